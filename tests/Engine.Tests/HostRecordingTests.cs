/*
 * Checks that a run recorded by the headless host plays back to the same frames, and that waiting
 * in real time adds no game time. A probe system notes the input, time step and clock of each
 * frame, and the tests compare those notes between two runs or against hand-made steps. World
 * builds a fresh world for each run. The manual clock it returns must also be handed to the host,
 * which moves it on, or the probe's ticks would stand still.
 */
using System.Collections;
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Input;
using Spindle.Platform.Input.Recording;
using Spindle.Platform.Services;

namespace Engine.Tests;

public class HostRecordingTests
{
    /// <summary>Notes what the behaviours see each frame: the input, the time step and the device clock.</summary>
    private sealed class Probe(IClock clock) : IRuntimeSystem
    {
        public SystemOrder Order => new(SystemStage.Tools);
        public List<(InputSample Input, float Dt, long Ticks)> Frames { get; } = new();
        public void BeforeFrame(Runtime runtime, float dt) => Frames.Add((InputSample.Read(runtime.Input), dt, clock.NowTicks));
    }

    /// <summary>Plays a short session on the scripted input: a tap, a drag to the right, a release, a key, the focus lost and back.</summary>
    private sealed class Player(ScriptedInput input) : IRuntimeSystem
    {
        /// <summary>After the probe, which sees this frame's input before the player presses for the next.</summary>
        public SystemOrder Order => new(SystemStage.Tools, 1);
        /// <summary>
        /// The script depends on the frame count alone. The five drags of frames 4 to 8 add up to
        /// (62.5, -1.25), so the pointer goes from (270, 480) to (332.5, 478.75) before the release
        /// in frame 9.
        /// </summary>
        public void BeforeFrame(Runtime runtime, float dt)
        {
            long f = runtime.Time.FrameCount;
            if (f == 3) input.Press(new Vector2(270, 480));
            else if (f is > 3 and < 9) { input.Hold(); input.MoveBy(12.5f, -0.25f); }
            else if (f == 9) input.Release();
            else if (f == 12) input.KeyDown(InputKey.Escape);
            else if (f is 14 or 16) input.SetFocus(f == 16);
        }
    }

    private static (TestWorld World, Probe Probe, ManualClock Clock) World()
    {
        var clock = new ManualClock(5_000);
        var w = new TestWorld();
        var probe = new Probe(clock);
        w.Runtime.AddSystem(probe);
        return (w, probe, clock);
    }

    [Fact]
    public void A_recorded_headless_run_replays_frame_for_frame_and_ends_where_it_did()
    {
        var (w, probe, clock) = World();
        w.Runtime.AddSystem(new Player(w.Input));
        var stream = new MemoryStream();
        var recorder = new RecordingWriter(stream, "{}", fixedStep: true);
        var host = new HeadlessHost(w.Runtime, clock) { Recorder = recorder };
        // The callback is asked with the frame count; the first text that is not null ends the run
        // and becomes its reason, here after 20 frames.
        var run = host.Run((frames, _) => frames == 20 ? "enough" : null);
        recorder.Finish("enough", "summary");
        // These three checks guard the comparison below: if the script never reached the input,
        // two uneventful runs would match and prove nothing.
        Assert.Contains(probe.Frames, f => f.Input.Pressed);
        Assert.Contains(probe.Frames, f => f.Input.KeyPressed(InputKey.Escape));
        Assert.Contains(probe.Frames, f => f.Input.Unfocused);

        // No Player is added to this world, so a press or key the second probe sees can only have
        // come from the recording.
        var (again, replayed, replayClock) = World();
        var replay = new HeadlessHost(again.Runtime, replayClock) { Replay = RecordingReader.Parse(stream.ToArray()) };
        // This callback never asks for an end. The run stops when the recorded frames are used up,
        // with the reason given to Finish, which is why both results can be equal.
        var second = replay.Run((_, _) => null);

        Assert.Equal(run, second);
        Assert.Equal(probe.Frames, replayed.Frames);
        // Once the replay is over the world's own scripted input is back in place as the raw
        // input.
        Assert.Same(again.Input, again.Runtime.RawInput);
    }

    [Fact]
    public void A_timed_recording_replays_its_time_steps_and_the_device_clock_follows_them()
    {
        float[] steps = [1f / 60f, 0.1f, 0.016654747f, 0.033f, 0f];
        // The frame's index is stored as the pointer's X, so the last of the five frames can be
        // recognised by X = 4.
        var frames = steps.Select((dt, i) => new RecordedFrame(new InputSample(false, false, false, new Vector2(i, 0), 0f, 0f, 0), dt, new Vector2(540, 960))).ToArray();
        var (w, probe, clock) = World();

        var run = new HeadlessHost(w.Runtime, clock) { Replay = new Recording("{}", false, frames, "window_closed", "") }.Run((_, _) => null);

        Assert.Equal(steps, probe.Frames.Select(f => f.Dt));
        double seconds = 0;
        var ticks = new List<long>();
        foreach (var dt in steps)
        {
            // The tick is taken before the step is added, because a frame sees the clock as the
            // earlier steps left it: 5,000 for the first, then 5,000 + 166,667 = 171,667 after
            // 1/60 s. Rounding the running total, not each step, keeps errors from piling up.
            ticks.Add(5_000 + (long)Math.Round(seconds * TimeSpan.TicksPerSecond));
            seconds += dt;
        }
        Assert.Equal(ticks, probe.Frames.Select(f => f.Ticks));
        Assert.Equal(new HostRun(5, seconds, "window_closed", Failed: false), run);
        Assert.Equal(new Vector2(4, 0), probe.Frames[^1].Input.Position);
    }

    /// <summary>Web requests answered on another thread after a wall-clock delay.</summary>
    private sealed class SlowWeb(int delayMs) : IWebRequests, IInFlightRequests
    {
        private int _inFlight;
        public int InFlight => Volatile.Read(ref _inFlight);
        public WebRequest Get(string url)
        {
            var request = new WebRequest(url);
            // Counted before the thread starts, so the request is already in flight when Get
            // returns and the host cannot miss it.
            Interlocked.Increment(ref _inFlight);
            new Thread(() =>
            {
                Thread.Sleep(delayMs);
                request.Complete(200, "{}"u8.ToArray());
                // Counted down only after Complete, so whoever sees zero also finds the answer in
                // place.
                Interlocked.Decrement(ref _inFlight);
            }).Start();
            return request;
        }
        public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form) => Get(url);
        public void WaitUntilIdle()
        {
            while (InFlight > 0) Thread.Sleep(1);
        }
    }

    private sealed class Fetcher : Behaviour
    {
        /// <summary>
        /// -1 stands for not reached yet, as frame counts here begin at 1.
        /// </summary>
        public long SentAt = -1, AnsweredAt = -1;
        public override void OnStart() => StartRoutine(Fetch());
        private IEnumerator Fetch()
        {
            SentAt = Runtime.Time.FrameCount;
            yield return Runtime.Services.Web.Get("http://127.0.0.1/slow");
            AnsweredAt = Runtime.Time.FrameCount;
        }
    }

    [Fact]
    public void A_headless_host_holds_the_next_frame_until_the_request_in_flight_is_answered()
    {
        var clock = new ManualClock(0);
        var services = InMemoryPlatform.Create(web: new SlowWeb(delayMs: 300), clock: clock);
        var runtime = CoreSystems.NewRuntime(services);
        var fetcher = runtime.CreateObject("fetcher").Attach(new Fetcher());

        var run = new HeadlessHost(runtime, clock).Run((frames, _) => frames == 4 ? "done" : null);

        // the request went out in the first frame and its answer was there for the second: no game time passed while waiting
        Assert.Equal((1, 2), (fetcher.SentAt, fetcher.AnsweredAt));
        // Four frames of 1/60 s, although the run took at least 300 ms of real time.
        Assert.Equal(new HostRun(4, 4 / 60.0, "done", Failed: false), run);
    }
}
