/*
 * Checks the frame loop that hosts share: fixed headless time, the ways a run ends, when the audio
 * device opens, and how bad frame times are treated. A host asks its stop callback before a frame,
 * takes the frame time from its clock, steps the runtime and presents. Small GameHost subclasses
 * replace the clock, renderer and audio with scripted ones, and probe systems added to the runtime
 * note what each frame sees. The resulting HostRun is compared as a whole.
 */
using Spindle.Platform.Audio;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Input;
using Spindle.Platform.Physics;
using Spindle.Platform.Services;
using Spindle.Platform.Tweening;
using Spindle.Platform.UI;

namespace Engine.Tests;

public class HeadlessHostTests
{
    /// <summary>Notes each frame's time step and the device clock as the frame begins.</summary>
    private sealed class FrameProbe(IClock clock) : IRuntimeSystem
    {
        public SystemOrder Order => new(SystemStage.Tools);
        public List<(float Dt, long Ticks)> Frames { get; } = new();
        /// <summary>
        /// Reads the clock before the frame's work, so the first entry is the starting time and not
        /// one frame later.
        /// </summary>
        public void BeforeFrame(Runtime runtime, float dt) => Frames.Add((dt, clock.NowTicks));
    }

    /// <summary>Input whose frame advance fails from the given frame on.</summary>
    private sealed class FailingInput(int failAt) : IInputSource
    {
        private int _frames;
        public bool PrimaryPressedThisFrame => false;
        public bool PrimaryHeld => false;
        public bool PrimaryReleasedThisFrame => false;
        public System.Numerics.Vector2 PointerPosition => default;
        public float Axis(string name) => 0;
        public bool BackPressedThisFrame => false;
        public bool SpacePressedThisFrame => false;
        public bool KeyPressedThisFrame(InputKey key) => false;
        public void NewFrame()
        {
            // Compares the count before it is raised: with failAt 2 the first two calls pass and
            // the third throws.
            if (_frames++ == failAt) throw new InvalidOperationException("input device gone");
        }
    }

    [Fact]
    public void Frames_are_exactly_a_sixtieth_and_the_device_clock_follows_them()
    {
        var w = new TestWorld();
        // A start other than zero shows that the host moves the clock on from where it stands.
        var clock = new ManualClock(1_000);
        var runtime = new Runtime(w.Services, w.Input);
        var host = new HeadlessHost(runtime, clock);
        Assert.NotNull(runtime.GetSystem<PhysicsWorld>());
        Assert.NotNull(runtime.GetSystem<TweenSystem>());
        var probe = new FrameProbe(clock);
        runtime.AddSystem(probe);
        var asked = new List<(long, double)>();

        var run = host.Run((frames, seconds) =>
        {
            asked.Add((frames, seconds));
            return frames == 150 ? "enough" : null;
        });

        Assert.Equal(new HostRun(150, 2.5, "enough", Failed: false), run);
        // The callback is asked before the first frame, with 0, and once more after the last, with
        // 150: 151 calls for 150 frames.
        Assert.Equal(Enumerable.Range(0, 151).Select(f => ((long)f, f / 60.0)), asked);
        Assert.All(probe.Frames, f => Assert.Equal(1f / 60f, f.Dt));
        // The ticks are worked out from the frame number and rounded down, not summed. Frame 3
        // begins 500,000 ticks after the start, where three steps of 166,666 would give 499,998.
        Assert.Equal(Enumerable.Range(0, 150).Select(f => 1_000 + f * TimeSpan.TicksPerSecond / 60), probe.Frames.Select(f => f.Ticks));
        // 150 frames are 2.5 s, or 25,000,000 ticks, past the start.
        Assert.Equal(1_000 + 5 * TimeSpan.TicksPerSecond / 2, clock.NowTicks);
        Assert.Same(w.Input, runtime.RawInput);
        Assert.Equal(150, runtime.Time.FrameCount);
    }

    [Fact]
    public void A_quit_ends_the_run_before_the_next_frame_without_a_reason()
    {
        var w = new TestWorld();
        var host = new HeadlessHost(w.Runtime);
        // FrameCount includes the running frame, so the quit comes in the third frame. That frame
        // is completed and counted, and the run then ends.
        w.Runtime.CreateObject("quitter").Attach(new Recorder { OnFrameDo = r => { if (r.Runtime.Time.FrameCount == 3) r.Runtime.Services.App.Quit(); } });
        Assert.Equal(new HostRun(3, 3 / 60.0, null, Failed: false), host.Run(() => false));
    }

    [Fact]
    public void A_frame_that_throws_ends_the_run_as_failed_with_one_log_line()
    {
        var w = new TestWorld();
        var runtime = new Runtime(w.Services, new FailingInput(failAt: 2));
        var run = new HeadlessHost(runtime).Run(() => false);
        // Two frames were completed before the failure. The failing one is not counted, and its
        // zero-based number, 2, is the one in the log line.
        Assert.Equal(new HostRun(2, 2 / 60.0, null, Failed: true), run);
        Assert.StartsWith("frame 2 failed: System.InvalidOperationException: input device gone", Assert.Single(w.Errors));
    }

    /// <summary>Hands out the given frame times in turn.</summary>
    private sealed class ScriptedClock(params float[] frames) : IFrameClock
    {
        /// <summary>
        /// The number of frames done, raised in FrameDone. NextFrame does not move it, so asking
        /// twice gives the same time.
        /// </summary>
        private int _next;
        /// <summary>
        /// Counts frames as sixtieths whatever times were handed out, so a bad frame time does not
        /// reach the run's seconds.
        /// </summary>
        public double Seconds => _next / 60.0;
        /// <summary>
        /// The last time repeats once the list is used up; the list must hold at least one.
        /// </summary>
        public float NextFrame() => frames[Math.Min(_next, frames.Length - 1)];
        public void FrameDone() => _next++;
    }

    /// <summary>
    /// Runs the shared loop with a given clock and no window, input device or drawing of its own.
    /// </summary>
    private sealed class ClockHost(Runtime runtime, IFrameClock clock) : GameHost(runtime)
    {
        protected override bool OpenWindow() => true;
        protected override IFrameClock CreateClock() => clock;
        protected override IFrameRenderer CreateRenderer() => new NoRenderer();
        protected override IInputSource? CreateInput() => null;
    }

    /// <summary>A host with an audio device: notes when it is opened, against the frames presented.</summary>
    private sealed class AudioHost(Runtime runtime) : GameHost(runtime)
    {
        public readonly List<string> Journal = new();
        /// <summary>
        /// A separate instance from the runtime's own silent output, so a test can tell by
        /// reference which of the two is in use.
        /// </summary>
        public readonly SilentAudio Device = new();
        protected override bool OpenWindow() => true;
        protected override IFrameClock CreateClock() => new ScriptedClock(1 / 60f);
        protected override IFrameRenderer CreateRenderer() => new JournalRenderer(Journal);
        protected override IInputSource? CreateInput() => null;
        protected override IAudioOutput CreateAudio()
        {
            // Goes into the same journal as the renderer's entries, which shows the order of
            // opening and presenting.
            Journal.Add("audio");
            return Device;
        }
    }

    private sealed class JournalRenderer(List<string> journal) : IFrameRenderer
    {
        public bool Draws => false;
        public void Draw(Runtime runtime, UISystem ui) { }
        public void Present() => journal.Add("present");
        public bool SaveScreenshot(Runtime runtime, UISystem ui, string path) => false;
        public void Dispose() { }
    }

    /// <summary>Notes which audio output each frame sees.</summary>
    private sealed class AudioProbe : IRuntimeSystem
    {
        public SystemOrder Order => new(SystemStage.Tools);
        public List<IAudioOutput> Seen { get; } = new();
        public void BeforeFrame(Runtime runtime, float dt) => Seen.Add(runtime.Audio);
    }

    [Fact]
    public void The_audio_device_opens_once_the_first_frame_is_presented_and_closes_with_the_run()
    {
        var w = new TestWorld();
        var runtime = new Runtime(w.Services, w.Input);
        // Taken before the run, to check that the same output is back in place afterwards.
        var silent = runtime.Audio;
        var probe = new AudioProbe();
        runtime.AddSystem(probe);
        var host = new AudioHost(runtime);

        host.Run((frames, _) => frames == 3 ? "done" : null);

        // The first frame is on screen before the device opens, and the device is opened once in
        // three frames.
        Assert.Equal(["present", "audio", "present", "present"], host.Journal);
        // The first frame still ran with the silent output; the device serves from the second on.
        Assert.Equal([silent, host.Device, host.Device], probe.Seen);
        Assert.Same(silent, runtime.Audio);
    }

    /// <summary>Notes the frame time each frame runs with and counts physics steps.</summary>
    private sealed class StepProbe : IRuntimeSystem
    {
        public SystemOrder Order => new(SystemStage.Tools);
        public List<float> FrameTimes { get; } = new();
        public int PhysicsSteps;
        public void BeforeFrame(Runtime runtime, float dt) => FrameTimes.Add(dt);
        public void PhysicsStep(Runtime runtime, float dt) => PhysicsSteps++;
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_frame_time_below_zero_or_not_a_number_runs_as_a_frame_of_no_time(float bad)
    {
        var w = new TestWorld();
        var runtime = new Runtime(w.Services, w.Input);
        var probe = new StepProbe();
        // The bad time sits between two good ones, so the last frame shows whether it left
        // anything behind in the clock or the physics.
        var host = new ClockHost(runtime, new ScriptedClock(0.03f, bad, 0.03f));
        runtime.AddSystem(probe);

        var run = host.Run((frames, _) => frames == 3 ? "done" : null);

        // Three frames count as 3/60 s because the scripted clock reports frames done, not the
        // times it handed out.
        Assert.Equal(new HostRun(3, 3 / 60.0, "done", Failed: false), run);
        // Positive infinity also becomes 0 and is not cut to some longest frame.
        Assert.Equal([0.03f, 0f, 0.03f], probe.FrameTimes);
        // A NaN or infinity added to the total would stay in it, so 0.03 + 0 + 0.03 is checked
        // here.
        Assert.Equal(0.06f, runtime.Time.TotalTime, 5);
        Assert.Equal(3, probe.PhysicsSteps); // 0.06 s of fixed 0.02 s steps: the bad frame neither took nor added any
        Assert.Empty(w.Errors);
    }
}
