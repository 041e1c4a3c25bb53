namespace Spindle.Platform.Services;

/// <summary>The device's local clock.</summary>
public interface IClock
{
    /// <summary>Local time as 100-nanosecond ticks.</summary>
    long NowTicks { get; }
}

public sealed class SystemClock : IClock
{
    public long NowTicks => DateTime.Now.Ticks;
}

/// <summary>A clock a test (or the headless loop) sets.</summary>
public sealed class ManualClock(long startTicks = 638_000_000_000_000_000) : IClock
{
    public long NowTicks { get; set; } = startTicks;
    public void Advance(TimeSpan by) => NowTicks += by.Ticks;
}
