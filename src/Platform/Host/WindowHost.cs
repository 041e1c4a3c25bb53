using Spindle.Platform.Engine;

namespace Spindle.Platform.Host;

public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Spindle";
    /// <summary>Save the run's last frame as a PNG here.</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>Runs the runtime in a native window: real input, frame time measured and capped, drawing after each frame.</summary>
public static class WindowHost
{
    /// <summary>Open the window and run frames until it closes, the app quits, or <paramref name="shouldStop"/> says so.</summary>
    public static void Run(Runtime runtime, WindowOptions options, Func<bool> shouldStop) => throw new NotImplementedException();
}
