namespace Spindle.App.Hosting;

/// <summary>A run that cannot be composed as planned; the message is one line saying what is missing.</summary>
public sealed class RunCompositionException(string message) : Exception(message);
