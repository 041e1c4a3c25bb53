namespace Spindle.Platform.Input.Recording;

/// <summary>A recording that cannot be played: from another format version, damaged, or not a recording.</summary>
public sealed class RecordingException(string message) : Exception(message);
