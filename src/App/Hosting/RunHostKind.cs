namespace Spindle.App.Hosting;

/// <summary>What runs a composed run's frames.</summary>
public enum RunHostKind
{
    /// <summary>No host: the caller steps the runtime itself (tests, benchmarks).</summary>
    None,
    /// <summary>A <see cref="Spindle.Platform.Host.HeadlessHost"/>: 1/60 s frames, nothing drawn.</summary>
    Headless,
    /// <summary>A <see cref="Spindle.Platform.Host.WindowHost"/>.</summary>
    Window,
}
