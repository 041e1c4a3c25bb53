using System.Diagnostics;
using Spindle.Platform.Audio;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;
using Spindle.Platform.Input.Recording;
using Spindle.Platform.Services;
using Spindle.Platform.UI;

namespace Spindle.Platform.Host;

/// <summary>
/// Runs a runtime frame after frame until a stop: the one frame loop of the window and of headless runs. What differs
/// between them (the window, the renderer, input, audio and the clock) comes from the members a host overrides.
/// Constructing a host registers the core systems (physics world, tweens) on the runtime.
/// </summary>
/// <remarks>
/// Before each frame the loop stops when the window was closed, the app quit, or the stop function names a reason
/// (it is given the frames run and the game seconds they covered). A frame: the host's input and screen size, one
/// runtime step of the clock's frame time, the draw submission, present, then the clock's wait or step, and (when the
/// host holds its frames for web requests) the wait until none is in flight: no game time passes during that wait, so
/// an answer reaches the game at the frame after its request was sent, however long the network took.
/// A host may record its frames (<see cref="Recorder"/>) or play a recording's frames in place of its own
/// (<see cref="Replay"/>).
/// </remarks>
public abstract class GameHost
{
    private IFrameClock? _clock;

    /// <param name="deviceClock">When given, the device clock follows the frames' game time (it never reads the wall clock).</param>
    protected GameHost(Runtime runtime, ManualClock? deviceClock = null)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        DeviceClock = deviceClock;
        CoreSystems.Install(runtime);
    }

    public Runtime Runtime { get; }

    /// <summary>The device clock that follows the frames, or null.</summary>
    protected ManualClock? DeviceClock { get; }

    /// <summary>Writes each frame (its time step, the UI's screen size and the input as the behaviours saw it); null records nothing.</summary>
    public RecordingWriter? Recorder { get; set; }

    /// <summary>
    /// A recording to play back: its frames' time steps, screen sizes and input take the place of the host's own (the
    /// host's clock still paces a window), and the run ends after its last frame with its stop reason.
    /// </summary>
    public Recording? Replay { get; set; }

    /// <summary>Between two frames, wait (wall time) until no web request is in flight; on by default for headless hosts.</summary>
    public bool HoldsFramesForWebRequests { get; set; }

    /// <summary>Frame counts and timings of the last run.</summary>
    public FrameStats Stats { get; private set; } = new();

    protected PlatformLog Log => Runtime.Services.Log;

    /// <summary>Opens the window; false (logged) when it cannot.</summary>
    protected abstract bool OpenWindow();
    protected abstract IFrameClock CreateClock();
    protected abstract IFrameRenderer CreateRenderer();
    /// <summary>The input the runtime reads during the run; null keeps the runtime's own.</summary>
    protected abstract IInputSource? CreateInput();
    /// <summary>The audio output during the run; null keeps the current one.</summary>
    protected virtual IAudioOutput? CreateAudio() => null;
    protected virtual void CloseWindow() { }
    /// <summary>The window was asked to close (its close button).</summary>
    protected virtual bool CloseRequested => false;
    /// <summary>Reads the host's input and screen size for the coming frame.</summary>
    protected virtual void BeginFrame(UISystem ui) { }
    /// <summary>Frames per second a replay is paced at; 0 runs it as fast as it goes.</summary>
    protected virtual int ReplayFramesPerSecond => 0;
    /// <summary>Save the run's last frame here as a PNG.</summary>
    protected virtual string? ScreenshotPath => null;

    /// <summary>The screenshot asked for could not be written (the run said so in its log).</summary>
    public bool ScreenshotFailed { get; private set; }
    /// <summary>The frame loop is over, before the window closes.</summary>
    protected virtual void RunEnded(FrameStats stats) { }

    /// <summary>The frames' main-thread CPU time is measured (a system call or two per frame: window runs only).</summary>
    protected virtual bool MeasuresCpu => false;
    /// <summary>The log line of a run that threw.</summary>
    protected virtual string FailureText(long frame, Exception e) => $"frame {frame} failed: {e}";

    /// <summary>Runs until the window closes, the app quits or <paramref name="shouldStop"/> says so.</summary>
    public HostRun Run(Func<bool> shouldStop) => Run((_, _) => shouldStop() ? "stopped" : null);

    /// <summary>Runs until the window closes, the app quits or <paramref name="stopReason"/> (given the frames run and
    /// their game seconds) names a reason. A failure is logged and reported, never thrown.</summary>
    public HostRun Run(Func<long, double, string?> stopReason)
    {
        Stats = new FrameStats();
        _clock = null;
        try
        {
            return RunFrames(stopReason, Stats);
        }
        catch (Exception e)
        {
            Log.Error(FailureText(Stats.Frames, e));
            return new HostRun(Stats.Frames, _clock?.Seconds ?? 0, null, Failed: true);
        }
    }

    private HostRun RunFrames(Func<long, double, string?> stopReason, FrameStats stats)
    {
        if (!OpenWindow()) return new HostRun(0, 0, null, Failed: true);
        var replay = Replay;
        var clock = _clock = replay is not null ? new ReplayFrameClock(replay, DeviceClock, ReplayFramesPerSecond) : CreateClock();
        var previousAudio = Runtime.Audio;
        // the audio device opens once the first frame is up: the window shows without waiting for it
        IAudioOutput? audio = null;
        bool audioOpened = false;
        var previousInput = Runtime.RawInput;
        var replayInput = replay is not null ? new ReplayInput() : null;
        var input = replayInput ?? CreateInput();
        if (input is not null) Runtime.Input = input;
        var recorder = Recorder;
        var web = HoldsFramesForWebRequests ? Runtime.Services.Web as IInFlightRequests : null;
        var (ui, _) = PresentationSystems.Install(Runtime);
        var renderer = CreateRenderer();
        Runtime.Drawn = renderer.Draws;
        string? reason = null;
        bool cpu = MeasuresCpu;
        long frameCpu = cpu ? ThreadCpu.Nanoseconds() : 0;
        stats.Start();
        try
        {
            while (!CloseRequested && !Runtime.Services.App.QuitRequested &&
                   (reason = stopReason(stats.Frames, clock.Seconds) ?? ReplayEnded(replay, stats.Frames)) is null)
            {
                BeginFrame(ui);
                if (replay is not null)
                {
                    var recorded = replay.Frame(stats.Frames);
                    ui.ScreenSize = recorded.Screen;
                    replayInput!.Current = recorded.Input;
                }
                long start = Stopwatch.GetTimestamp();
                long startCpu = cpu ? ThreadCpu.Nanoseconds() : 0;
                float frameSeconds = clock.NextFrame();
                try
                {
                    Runtime.Step(frameSeconds);
                }
                finally
                {
                    // the input as the frame saw it, also for a frame that threw (its replay throws again)
                    recorder?.Frame(new RecordedFrame(InputSample.Read(Runtime.RawInput), frameSeconds, ui.ScreenSize));
                }
                Runtime.Audio.Update();
                renderer.Draw(Runtime, ui);
                long work = Stopwatch.GetTimestamp() - start;
                long workCpu = cpu ? ThreadCpu.Nanoseconds() : 0;
                renderer.Present();
                if (!audioOpened)
                {
                    audioOpened = true;
                    audio = CreateAudio();
                    if (audio is not null) Runtime.Audio = audio;
                }
                clock.FrameDone();
                web?.WaitUntilIdle();
                if (cpu)
                {
                    // a frame's CPU runs from the end of the last one (the input sampling comes first)
                    long now = ThreadCpu.Nanoseconds();
                    stats.FrameDone(work, workCpu - startCpu, now - frameCpu);
                    frameCpu = now;
                }
                else stats.FrameDone(work);
            }
            stats.LoopEnded();
            if (ScreenshotPath is { } path && !renderer.SaveScreenshot(Runtime, ui, path)) ScreenshotFailed = true;
        }
        finally
        {
            stats.LoopEnded();
            RunEnded(stats);
            renderer.Dispose();
            if (audio is not null)
            {
                (audio as IDisposable)?.Dispose();
                Runtime.Audio = previousAudio;
            }
            if (input is not null) Runtime.Input = previousInput;
            CloseWindow();
        }
        return new HostRun(stats.Frames, clock.Seconds, reason, Failed: false);
    }

    private static string? ReplayEnded(Recording? replay, long frames) =>
        replay is not null && frames >= replay.FrameCount ? replay.EndReason : null;
}
