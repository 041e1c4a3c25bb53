using System.Diagnostics;
using Spindle.App.Hosting;
using Spindle.Platform.Engine;

namespace Spindle.App.Bench;

/// <summary>
/// The <c>--bench</c> mode: the start-up scene runs as usual, then the autoplay drivers play the levels (the menu
/// driver starts the highest open level, the bot plays it) until the run stops (--max-levels, default 3; --seconds; --frames; in a window 10 s, the bot cannot play there).
/// It measures simulated seconds per wall second, bytes allocated on the main thread per steady-state frame
/// (frames at least <see cref="SettleFrames"/> after a scene load), collections per minute of play, the time from
/// process start to the first drawn frame (window runs) and the peak working set, and prints them as a table.
/// </summary>
public sealed class BenchSystem : IRuntimeSystem
{
    public const int DefaultMaxLevels = 3;
    public const int SettleFrames = 60;
    public const double WindowSeconds = 10;

    private readonly StopCheck _stop;
    private readonly TextWriter _output;
    private readonly bool _window;
    private readonly Stopwatch _wall = new();
    // bytes per steady-state frame as counts of each value: recording a frame allocates nothing (most frames are 0 B)
    private readonly Dictionary<long, long> _frameBytes = new() { [0] = 0 };
    private long _steadyFrames;
    private long _steadyBytes;
    private long _lastBytes;
    private int _sinceLoad;
    private int _gen0, _gen1, _gen2;
    private double? _firstFrame;
    private bool _reported;
    private long _frames;

    public BenchSystem(StopCheck stop, TextWriter output, bool window)
    {
        _stop = stop;
        _output = output;
        _window = window;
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
        session.Runtime.AddSystem(new BenchSystem(session.StopCheck(), Console.Out, !o.Headless));
    }

    public BenchFigures? Figures { get; private set; }

    public void SceneLoaded(Runtime runtime, string sceneName) => _sinceLoad = 0;

    public void BeforeFrame(Runtime runtime, float dt)
    {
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
        if (_sinceLoad >= SettleFrames && !runtime.LoadingScene)
        {
            long frameBytes = bytes - _lastBytes;
            _frameBytes[frameBytes] = _frameBytes.GetValueOrDefault(frameBytes) + 1;
            _steadyFrames++;
            _steadyBytes += frameBytes;
        }
        _lastBytes = bytes;
        _sinceLoad++;
        if (_reported) return;
        // the same check the loop makes after this frame (frame count and time already include it)
        if (_stop.Reason(runtime.Time.FrameCount + 1, runtime.Time.TotalTime + dt) is null) return;
        Report(runtime);
    }

    /// <summary>The middle value of the frames' bytes (the upper one of an even count).</summary>
    private long Median()
    {
        long seen = 0;
        foreach (var (value, count) in _frameBytes.OrderBy(kv => kv.Key))
        {
            seen += count;
            if (seen > _steadyFrames / 2) return value;
        }
        return 0;
    }

    private void Report(Runtime runtime)
    {
        _reported = true;
        _wall.Stop();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Figures = new BenchFigures(
            runtime.Time.TotalTime, _wall.Elapsed.TotalSeconds, _steadyFrames,
            _steadyFrames > 0 ? _steadyBytes / (double)_steadyFrames : 0, Median(),
            GC.CollectionCount(0) - _gen0, GC.CollectionCount(1) - _gen1, GC.CollectionCount(2) - _gen2,
            self.PeakWorkingSet64 / (1024.0 * 1024.0), _firstFrame, (int)runtime.Stats.Get("levels_completed"));
        _output.Write(Figures.Table());
        _output.Flush();
    }
}
