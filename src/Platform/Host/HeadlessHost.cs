using Spindle.Platform.Input;
using Spindle.Platform.Services;

namespace Spindle.Platform.Host;

/// <summary>
/// The host without a window: frames of exactly 1/60 s as fast as they run, nothing drawn, the runtime's own
/// (scripted) input and silent audio. The device clock, when given, follows the simulated frames, so a run repeats;
/// for the same reason the host holds its frames while a web request is in flight.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(Engine.Runtime runtime, ManualClock? deviceClock = null) : base(runtime, deviceClock) =>
        HoldsFramesForWebRequests = true;

    public const int FramesPerSecond = 60;
    public const float FrameSeconds = 1f / FramesPerSecond;

    protected override bool OpenWindow() => true;
    protected override IFrameClock CreateClock() => new SteppedFrameClock(DeviceClock);
    protected override IFrameRenderer CreateRenderer() => new NoRenderer();
    protected override IInputSource? CreateInput() => null;
}
