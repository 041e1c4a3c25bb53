using System.Diagnostics;
using Spindle.App.Hosting;
using Spindle.Game;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Engine;

namespace Spindle.App.Bench;

/// <summary>
/// The <c>--bench</c> mode: the start-up scene runs as usual, then the autoplay drivers play the levels (the menu
/// driver starts the highest open level, the bot plays it) until the run stops (--max-levels, default 3; --seconds; --frames; in a window 10 s, the bot cannot play there).
/// It measures simulated seconds per wall second, bytes allocated on the main thread per frame, collections per minute
/// of play, the time from process start to the first drawn frame (window runs) and the peak working set, and prints
/// them as a table.
/// Frames at least <see cref="SettleFrames"/> after a scene load are counted in two groups: steady-state frames (the
/// play itself, in a level or a menu) and event frames (from a level's end, passed or lost, to the next load, a frame
/// that asks for a scene load, and any frame in which an ad network answered): those do the SDK's and the mediation's
/// work of writing log lines and analytics records, and start routines. A third group holds every frame from the first
/// scene load to the end, settling and event frames included; the work of a scene load itself (between one frame's
/// end and the next frame) is left out of it, the frames after the load are not.
/// </summary>
public sealed class BenchSystem : IRuntimeSystem, ILevelEventListener
{
    public const int DefaultMaxLevels = 3;
    public const int SettleFrames = 60;
    public const double WindowSeconds = 10;

    private readonly StopCheck _stop;
    private readonly TextWriter _output;
    private readonly bool _window;
    private readonly Stopwatch _wall = new();
    private readonly FrameBytes _steady = new();
    private readonly FrameBytes _events = new();
    private readonly FrameBytes _every = new();
    private long _lastBytes;
    /// <summary>Bytes at the last frame's end, and those the scene loads allocated since the last frame was counted.</summary>
    private long _endBytes;
    private long _loadBytes;
    private bool _loaded;
    private int _sinceLoad;
    private bool _levelEnded;
    private long _levelEnds;
    private LevelEvents? _levelEvents;
    private long _adAnswers;
    private int _gen0, _gen1, _gen2;
    private double? _firstFrame;
    private bool _reported;
    private long _frames;

    public BenchSystem(StopCheck stop, TextWriter output, bool window)
    {
        _stop = stop;
        _output = output;
        _window = window;
        _steady.Warm();
        _events.Warm();
        _every.Warm();
    }

    /// <summary>Runs before the autoplay bot is installed: a bench run is an autoplayed one.</summary>
    public static void Install(AppSession session)
    {
        var o = session.Options;
        if (!o.Bench) return;
        o.Autoplay = true;
        o.MaxLevels ??= DefaultMaxLevels;
        // in a window the pointer is the player's, so the bot cannot play: measure a fixed stretch instead
        if (!o.Headless && o.Frames is null) o.Seconds ??= WindowSeconds;
        session.Runtime.AddSystem(new BenchSystem(session.StopCheck(), session.Output, !o.Headless));
    }

    public BenchFigures? Figures { get; private set; }

    /// <summary>Before the players and the ad simulation, so their frame work counts in the frame measured.</summary>
    public SystemOrder Order => new(SystemStage.Measurement);

    public void SceneLoaded(Runtime runtime, string sceneName)
    {
        Listen(runtime);
        if (_frames > 0) _loadBytes += GC.GetAllocatedBytesForCurrentThread() - _endBytes;
        _loaded = true;
        _sinceLoad = 0;
        _levelEnded = false;
    }

    private void Listen(Runtime runtime)
    {
        if (_levelEvents is not null) return;
        _levelEvents = LevelEvents.Of(runtime);
        _levelEvents.Subscribe(this);
    }

    public void BeforeFrame(Runtime runtime, float dt)
    {
        Listen(runtime);
        if (_frames++ == 0)
        {
            _wall.Start();
            _lastBytes = GC.GetAllocatedBytesForCurrentThread();
            _gen0 = GC.CollectionCount(0);
            _gen1 = GC.CollectionCount(1);
            _gen2 = GC.CollectionCount(2);
        }
        // the first frame has been drawn and presented when the second one begins
        else if (_frames == 2 && _window)
            _firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    }

    public void AfterFrame(Runtime runtime, float dt)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long ends = runtime.Stats.Get("levels_completed") + runtime.Stats.Get("deaths");
        if (ends != _levelEnds) _levelEnded = true;
        _levelEnds = ends;
        long answers = runtime.GetSystem<AdSimulationSystem>()?.Sandbox.Delivered ?? 0;
        bool adAnswered = answers != _adAnswers;
        _adAnswers = answers;
        if (_sinceLoad >= SettleFrames && !runtime.LoadingScene)
        {
            bool ev = _levelEnded || adAnswered || runtime.SceneLoadAsked;
            (ev ? _events : _steady).Add(bytes - _lastBytes);
        }
        if (_loaded) _every.Add(bytes - _lastBytes - _loadBytes);
        _loadBytes = 0;
        // from here: what the recording itself allocated (a count table that grows) is not the next frame's
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        _sinceLoad++;
        if (_reported) return;
        // the same check the loop makes after this frame (frame count and time already include it)
        if (_stop.Reason(runtime.Time.FrameCount + 1, runtime.Time.TotalTime + dt) is null) return;
        Report(runtime);
    }

    /// <summary>A level is passed the moment its last block is cleared (the win follows half a second later).</summary>
    public void OnBlockCleared(in BlockClear e)
    {
        if (e.BlocksLeft == 0) _levelEnded = true;
    }

    /// <summary>The frame is over; a scene load asked for in it runs next (the unload inside a load ends no frame).</summary>
    public void FrameEnded(Runtime runtime)
    {
        if (!runtime.LoadingScene) _endBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    private void Report(Runtime runtime)
    {
        _reported = true;
        _wall.Stop();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Figures = new BenchFigures(
            runtime.Time.TotalTime, _wall.Elapsed.TotalSeconds, _steady.Summary(), _events.Summary(), _every.Summary(),
            GC.CollectionCount(0) - _gen0, GC.CollectionCount(1) - _gen1, GC.CollectionCount(2) - _gen2,
            self.PeakWorkingSet64 / (1024.0 * 1024.0), _firstFrame, (int)runtime.Stats.Get("levels_completed"));
        _output.Write(Figures.Table());
        _output.Flush();
    }
}
