namespace Spindle.Platform.Input.Recording;

/// <summary>A recording read back: the app's header, the frames, and how the recorded run ended.</summary>
public sealed class Recording(string header, bool fixedStep, RecordedFrame[] frames, string endReason, string summary,
    IReadOnlyList<RecordingNote>? notes = null)
{
    /// <summary>The app's description of the run (JSON).</summary>
    public string Header { get; } = header;
    /// <summary>Frames of exactly 1/60 s (a headless run); otherwise each frame carries its own time step.</summary>
    public bool FixedStep { get; } = fixedStep;
    public RecordedFrame[] Frames { get; } = frames;
    /// <summary>Why the recorded run ended (the summary's exit).</summary>
    public string EndReason { get; } = endReason;
    /// <summary>The recorded run's summary line.</summary>
    public string Summary { get; } = summary;

    /// <summary>The app's checkpoints, in the order written.</summary>
    public IReadOnlyList<RecordingNote> Notes { get; } = notes ?? [];

    /// <summary>Game seconds of frame <paramref name="index"/>.</summary>
    public float FrameSeconds(int index) => FixedStep ? RecordingFormat.FixedStepSeconds : Frames[index].Seconds;
}

/// <summary>A checkpoint the app wrote into a recording: the frame count then and what happened.</summary>
public readonly record struct RecordingNote(long Frame, string Text);
