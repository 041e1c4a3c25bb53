using System.Numerics;
using Raylib_cs;
using Spindle.Platform.Audio;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;
using Spindle.Platform.Services;
using Spindle.Platform.UI;

namespace Spindle.Platform.Host;

/// <summary>
/// The host of a native window: real input and sound, frame time measured and capped, a frame drawn after each step.
/// The device clock, when given, follows the frames' game time (a recorded run, so its replay reads the same clock).
/// </summary>
public sealed class WindowHost(Runtime runtime, WindowOptions? options = null, ManualClock? deviceClock = null) : GameHost(runtime, deviceClock)
{
    private readonly WindowOptions _options = options ?? new WindowOptions();
    private WindowInput? _input;

    protected override bool OpenWindow()
    {
        if (Raylib.IsWindowReady()) _early?.ReplayInto(Log);
        _early = null;
        RaylibTraceLog.Install(Log);
        AlsaErrorLog.Install(Log);
        if (Raylib.IsWindowReady() || Open(_options)) return true;
        Log.Error("could not open a window (is a display available? try xvfb-run)");
        return false;
    }

    private static EarlyLog? _early;

    /// <summary>Closes a window opened ahead whose host will not run.</summary>
    public static void CloseAhead()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        _early = null;
    }

    /// <summary>
    /// Opens the native window now, before its host runs (on the thread that will run the host): a run can prepare
    /// its scenes on another thread meanwhile. The host's run then uses this window, and its log gets raylib's messages
    /// of the opening in their order. False when none could be opened (the host tries again, and logs the failure).
    /// </summary>
    public static bool OpenAhead(WindowOptions? options = null)
    {
        if (Raylib.IsWindowReady()) return true;
        _early = new EarlyLog();
        RaylibTraceLog.Install(new PlatformLog(_early));
        return Open(options ?? new WindowOptions());
    }

    private static bool Open(WindowOptions options)
    {
        Raylib.SetConfigFlags(options.Antialias ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        // Raylib's own limiter (SetTargetFPS) loses a frame or two per second to sleep overshoot; the clock paces against deadlines instead.
        Raylib.SetTargetFPS(0);
        return true;
    }

    // Present polled the window's events: latch them, then keep polling while waiting, so quick clicks are not merged.
    protected override IFrameClock CreateClock()
    {
        var paced = new PacedFrameClock(_options.TargetFps, () => _input?.Latch(), () => _input?.Poll());
        return DeviceClock is null ? paced : new FollowingFrameClock(paced, DeviceClock);
    }
    protected override int ReplayFramesPerSecond => _options.TargetFps;
    protected override IAudioOutput CreateAudio() => new RaylibAudioOutput(Log);
    protected override IInputSource CreateInput() => _input = new WindowInput();
    protected override IFrameRenderer CreateRenderer() => new WindowRenderer(Log);
    // latched at every poll: raylib's flag holds only what the last poll saw, and the pacer polls many times a frame
    protected override bool CloseRequested => (_input?.CloseRequested ?? false) || Raylib.WindowShouldClose();
    protected override string? ScreenshotPath => _options.ScreenshotPath;

    protected override void BeginFrame(UISystem ui)
    {
        _input?.Sample();
        ui.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    protected override bool MeasuresCpu => true;

    protected override void RunEnded(FrameStats stats)
    {
        Log.Info($"window: {stats.Frames} frames in {stats.Seconds:0.00} s, {stats.Fps:0.0} fps, {stats.WorkMilliseconds:0.00} ms CPU per frame (update and draw submission)");
        Log.Info($"window: main thread CPU time per frame {stats.FrameCpuMilliseconds:0.000} ms, of it update and draw submission {stats.WorkCpuMilliseconds:0.000} ms");
    }

    protected override void CloseWindow()
    {
        _input?.Dispose();
        _input = null;
        Raylib.CloseWindow();
    }

    protected override string FailureText(long frame, Exception e) => $"window failed: {e}";

    /// <summary>Messages written before the run's log exists, kept in order until it does.</summary>
    private sealed class EarlyLog : ILogSink
    {
        private readonly List<(LogSeverity Severity, string Message)> _lines = new();

        public void Write(LogSeverity severity, string message)
        {
            lock (_lines) _lines.Add((severity, message));
        }

        public void ReplayInto(PlatformLog log)
        {
            lock (_lines)
            {
                foreach (var (severity, message) in _lines) log.Write(severity, message);
                _lines.Clear();
            }
        }
    }
}
