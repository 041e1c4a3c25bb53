namespace Spindle.Platform.Host;

public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Spindle";
    /// <summary>Save the run's last frame as a PNG here.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Frames per second the loop waits for; 0 runs unthrottled (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>4× multisampled edges. Off by default: on software rendering (Xvfb) it costs the frame rate.</summary>
    public bool Antialias { get; init; }
}
