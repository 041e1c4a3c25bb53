/*
 * Pins down when the engine calls behaviours and systems: created, started, physics, frame, after
 * frame, destroyed. Most tests attach recorders that write "name.Event" entries into one shared
 * journal, run a known number of frames, and compare the journal with the expected order. Journals
 * are often cleared after the set-up so that only the calls under test remain. The counts of
 * physics steps rest on two lengths: a frame of 1/60 s and a fixed step of 0.02 s.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Physics;
using Spindle.Platform.Tweening;

namespace Engine.Tests;

public class LifecycleTests
{
    private sealed class Controller : Recorder { }

    private sealed class Authored : Recorder
    {
        public int Value;
        /// <summary>
        /// -1 tells a component that was never created from one created while Value was still 0.
        /// </summary>
        public int SeenAtCreated = -1;
        public Vector3 PositionAtCreated;
        public override void OnCreated()
        {
            SeenAtCreated = Value;
            PositionAtCreated = Node.Position;
            // The base call writes the Created entry to the journal; without it the order could
            // not be checked for this type.
            base.OnCreated();
        }
    }

    [Fact]
    public void Scene_load_runs_created_in_authored_order_then_start_before_the_first_frame()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        Authored? block = null;
        w.Runtime.Scenes.Register("1", rt =>
        {
            var ctrl = rt.CreateObject("ctrl");
            ctrl.Attach(new Controller { Journal = journal });
            var blockObj = rt.CreateObject("block");
            block = blockObj.Attach(new Authored { Journal = journal });
            block.Value = 7; // authored after Attach
            // a second component on the first object, added later, still runs before the later object's
            ctrl.Attach(new Recorder { Journal = journal, Label = "ctrl2" });
            // This entry comes first in the journal, which shows that the Created calls are held
            // back until the builder has returned.
            journal.Add("builder done");
        });

        Assert.True(w.Runtime.LoadScene("1"));
        Assert.Equal(new[] { "builder done", "ctrl.Created", "ctrl2.Created", "block.Created" }, journal);
        // Value was set after Attach and is still seen, because Created ran only after the
        // builder. Scene code may rely on this to fill in fields.
        Assert.Equal(7, block!.SeenAtCreated);

        journal.Clear();
        w.Runtime.Step(TestWorld.Frame);
        Assert.Equal(new[]
        {
            "ctrl.Start", "ctrl2.Start", "block.Start",
            "ctrl.Frame", "ctrl2.Frame", "block.Frame",
            "ctrl.AfterFrame", "ctrl2.AfterFrame", "block.AfterFrame",
        }, journal);
    }

    [Fact]
    public void Component_added_at_run_time_is_created_at_once_and_started_before_its_first_frame()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        var host = w.Runtime.CreateObject("host");
        host.Attach(new Recorder
        {
            Journal = journal,
            OnFrameDo = r =>
            {
                // Attaches just once, in the first frame; otherwise every frame would add another
                // component.
                if (w.Runtime.Time.FrameCount != 1) return;
                r.Object.Attach(new Recorder { Journal = journal, Label = "late" });
                r.Journal.Add("added");
            },
        });
        // Outside a scene builder nothing is held back: Created has run by the time Attach
        // returns.
        Assert.Equal(new[] { "host.Created" }, journal);

        w.Frames(2);
        // Frame 1 lasts 0.0167 s, short of a physics step, so it has no Physics entry. Frame 2
        // brings the total to 0.0333 s and one step falls due. The late component is created
        // inside the host's frame but gets neither Frame nor AfterFrame in it; its Start comes at
        // the head of frame 2, before physics.
        Assert.Equal(new[]
        {
            "host.Created", "host.Start", "host.Frame", "late.Created", "added", "host.AfterFrame",
            "late.Start", "host.Physics", "late.Physics", "host.Frame", "late.Frame", "host.AfterFrame", "late.AfterFrame",
        }, journal);
    }

    [Fact]
    public void CopyTemplate_places_the_copy_before_created_runs_and_starts_it_later()
    {
        var w = new TestWorld();
        var template = new ObjectTemplate("piece", rt =>
        {
            var root = rt.CreateObject("piece");
            var child = rt.CreateObject("child", root);
            child.Node.LocalPosition = new Vector3(0, 1, 0);
            // Set after Attach, yet the check below sees 3: the template's Created calls wait
            // until the whole copy is built and placed.
            root.Attach(new Authored()).Value = 3;
            child.Attach(new Authored());
            return root;
        });
        var copy = w.Runtime.CopyTemplate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var a = copy.Find<Authored>()!;
        var b = copy.Node.GetChild(0).Object.Find<Authored>()!;
        Assert.Equal(3, a.SeenAtCreated);
        Assert.Equal(new Vector3(5, 0, 0), a.PositionAtCreated);
        // The child's local (0, 1, 0) on top of the root's (5, 0, 0): the root had been moved
        // before the child's Created ran too.
        Assert.Equal(new Vector3(5, 1, 0), b.PositionAtCreated);
        Assert.False(a.Started);
        w.Frames(1);
        Assert.True(a.Started && b.Started);
    }

    [Fact]
    public void Physics_steps_are_fixed_run_before_the_frame_and_capped_per_frame()
    {
        var w = new TestWorld();
        var counter = w.Runtime.CreateObject("c").Attach(new StepCounter());
        w.Frames(60);
        // 60 frames of 1/60 s make 1 s, and 1 / 0.02 = 50 steps.
        Assert.Equal(50, counter.PhysicsSteps);
        Assert.Equal(60, counter.Frames);
        Assert.All(counter.PhysicsDeltas, d => Assert.Equal(Time.FixedStep, d));
        Assert.All(counter.FrameDeltas, d => Assert.Equal(TestWorld.Frame, d));
        Assert.True(counter.InPhysicsDuringStep && !counter.InPhysicsDuringFrame);

        counter.PhysicsSteps = 0;
        // One second would be worth 50 steps.
        w.Runtime.Step(1f); // a hitch: at most the cap, and no backlog afterwards
        Assert.Equal(Runtime.MaxPhysicsStepsPerFrame, counter.PhysicsSteps);
        counter.PhysicsSteps = 0;
        // Exactly one step's worth of time. More than one step here would mean that time cut off
        // by the cap had been carried over.
        w.Runtime.Step(0.02f);
        Assert.Equal(1, counter.PhysicsSteps);
        Assert.Equal(62, w.Runtime.Time.FrameCount);
    }

    /// <summary>Frames that add up to an exact multiple of the 0.02 s step have run exactly that many steps (a replay
    /// repeats a run only if its steps fall in the same frames).</summary>
    [Theory]
    [InlineData(50, 1, 1)]
    [InlineData(25, 1, 2)]
    [InlineData(10, 1, 5)]
    [InlineData(55, 11, 10)]
    [InlineData(31, 31, 50)]
    [InlineData(60, 60, 50)]
    public void Frames_that_add_up_to_a_multiple_of_the_step_run_exactly_that_many_steps(int fps, int frames, int steps)
    {
        var w = new TestWorld();
        var counter = w.Runtime.CreateObject("c").Attach(new StepCounter());
        // 1f / fps is mostly not exact, so a plain float sum could land just below a multiple and
        // lose a step. For example, 11 frames at 55 per second are 0.2 s and must give 10 steps.
        for (int i = 0; i < frames; i++) w.Runtime.Step(1f / fps);
        Assert.Equal(steps, counter.PhysicsSteps);
        // The second round shows that the first left no remainder that would move a later step
        // into another frame.
        for (int i = 0; i < frames; i++) w.Runtime.Step(1f / fps);
        Assert.Equal(2 * steps, counter.PhysicsSteps);
    }

    private sealed class StepCounter : Behaviour
    {
        public int PhysicsSteps, Frames;
        public List<float> PhysicsDeltas = new(), FrameDeltas = new();
        public bool InPhysicsDuringStep, InPhysicsDuringFrame;
        public override void OnPhysicsStep()
        {
            PhysicsSteps++;
            PhysicsDeltas.Add(DeltaTime);
            // Holds the value from the latest step only, while the flag in OnFrame uses |= and so
            // remembers a single wrong frame for good.
            InPhysicsDuringStep = Runtime.Time.InPhysicsStep;
        }
        public override void OnFrame()
        {
            Frames++;
            FrameDeltas.Add(DeltaTime);
            InPhysicsDuringFrame |= Runtime.Time.InPhysicsStep;
        }
    }

    [Fact]
    public void Hidden_objects_and_disabled_behaviours_get_no_calls_and_start_when_shown()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        var parent = w.Runtime.CreateObject("parent");
        var child = w.Runtime.CreateObject("child", parent);
        child.Attach(new Recorder { Journal = journal });
        var off = w.Runtime.CreateObject("off").Attach(new Recorder { Journal = journal, Enabled = false });
        var other = w.Runtime.CreateObject("other");
        parent.SetShown(false);
        // Drops the entries made while the objects were set up, so the empty check below covers
        // only the hidden time.
        journal.Clear();

        w.Frames(3);
        // The contact is not kept for later either: no ContactBegin shows up in the journal once
        // the parent is shown.
        w.Runtime.SendContactBegin(child, other);
        Assert.Empty(journal);

        parent.SetShown(true);
        off.Enabled = true;
        w.Frames(1);
        // Physics entries are left out because a step falls due in this frame and only the order
        // of starts and frames matters here.
        Assert.Equal(new[] { "child.Start", "off.Start", "child.Frame", "off.Frame", "child.AfterFrame", "off.AfterFrame" },
            journal.Where(j => !j.EndsWith(".Physics")));
    }

    [Fact]
    public void Exceptions_are_logged_with_the_object_name_and_the_loop_goes_on()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        w.Runtime.CreateObject("bad").Attach(new Recorder
        {
            Journal = journal,
            OnFrameDo = _ => throw new InvalidOperationException("boom"),
        });
        // Created after the failing object, so its turn in each frame comes after the throw.
        w.Runtime.CreateObject("good").Attach(new Recorder { Journal = journal });
        w.Frames(2);
        Assert.Equal(2, journal.Count(j => j == "good.Frame"));
        // The object that threw still gets its AfterFrame in the same frame; a failed call does
        // not disable the behaviour.
        Assert.Equal(2, journal.Count(j => j == "bad.AfterFrame"));
        var errors = w.Errors.ToList();
        // One error for each throw, so a behaviour that fails in every frame logs in every frame.
        Assert.Equal(2, errors.Count);
        Assert.Contains("'bad'", errors[0]);
        Assert.Contains("OnFrame", errors[0]);
        Assert.Contains("boom", errors[0]);
    }

    [Fact]
    public void Contacts_reach_every_enabled_behaviour_of_a_live_object()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        var ball = w.Runtime.CreateObject("ball");
        ball.Attach(new Recorder { Journal = journal });
        ball.Attach(new Recorder { Journal = journal, Label = "second" });
        var piece = w.Runtime.CreateObject("piece");
        journal.Clear();
        // No frame has run yet, so the behaviours have not started. Each one is started just
        // before it receives the contact, not all of them first.
        w.Runtime.SendContactBegin(ball, piece);
        w.Runtime.SendContactEnd(ball, piece);
        // a contact before the first frame still comes after the behaviour's start
        Assert.Equal(new[] { "ball.Start", "ball.ContactBegin:piece", "second.Start", "second.ContactBegin:piece", "ball.ContactEnd:piece", "second.ContactEnd:piece" }, journal);
        journal.Clear();
        // Destroyed is journaled without a frame being run, and the contact sent afterwards
        // reaches nobody.
        w.Runtime.Destroy(ball);
        w.Runtime.SendContactBegin(ball, piece);
        Assert.Equal(new[] { "ball.Destroyed", "second.Destroyed" }, journal);
    }
}

/// <summary>
/// Checks the order of the phases within a frame, the order of systems within a phase, and the
/// order of scene loads that overlap.
/// </summary>
public class FrameOrderTests
{
    /// <summary>
    /// Writes an entry for each phase it is called in. The name tells several instances apart, and
    /// without an order it runs in the Tools stage.
    /// </summary>
    private sealed class PhaseSystem(List<string> journal, string name = "sys", SystemOrder? order = null) : IRuntimeSystem
    {
        public SystemOrder Order => order ?? new(SystemStage.Tools);
        public override string ToString() => name;
        public void PhysicsStep(Runtime runtime, float dt) =>
            journal.Add($"{name}.Physics dt={dt} in={runtime.Time.InPhysicsStep} delta={runtime.Time.DeltaTime}");
        public void BeforeFrame(Runtime runtime, float dt) => journal.Add($"{name}.Before");
        public void Animate(Runtime runtime, float dt) => journal.Add($"{name}.Animate");
        public void AfterFrame(Runtime runtime, float dt) => journal.Add($"{name}.After");
        public void FrameEnded(Runtime runtime) => journal.Add($"{name}.FrameEnded");
    }

    /// <summary>
    /// Never ends, and writes one entry each time it is resumed, so the journal shows where
    /// routines run within a frame.
    /// </summary>
    private static System.Collections.IEnumerator Routine(List<string> journal)
    {
        while (true)
        {
            journal.Add("routine");
            yield return null;
        }
    }

    [Fact]
    public void One_frame_runs_physics_then_before_frame_then_frame_animation_routines_delayed_calls_after_frame()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        w.Runtime.AddSystem(new PhaseSystem(journal));
        var o = w.Runtime.CreateObject("o");
        o.Attach(new Recorder { Journal = journal });
        w.Frames(1); // 1/60 s: no physics step due yet
        w.Runtime.StartRoutine(o, Routine(journal));
        // Shorter than one frame of 1/60 s, so the call falls due in the very next frame.
        w.Runtime.CallAfter(o, 0.01f, () => journal.Add("delayed"));
        // Also drops whatever starting the routine may have written, so the entries below belong
        // to one frame only.
        journal.Clear();
        w.Frames(1);
        // The two frames add up to 0.0333 s, so this one has a single physics step. During it
        // DeltaTime reads 0.02, not the frame's length, and behaviours step before systems.
        Assert.Equal(new[]
        {
            "o.Physics", "sys.Physics dt=0.02 in=True delta=0.02",
            "sys.Before", "o.Frame", "sys.Animate", "routine", "delayed", "o.AfterFrame", "sys.After", "sys.FrameEnded",
        }, journal);
    }

    [Fact]
    public void Systems_run_by_stage_then_place_whatever_order_they_were_added_in_and_a_taken_place_is_refused()
    {
        var w = new TestWorld();
        // A bare runtime on the same services, so that the test decides when the core systems are
        // installed.
        var runtime = new Runtime(w.Services);
        var journal = new List<string>();
        runtime.AddSystem(new PhaseSystem(journal, "b", new(SystemStage.Tools, 2)));
        runtime.AddSystem(new PhaseSystem(journal, "tweens", new(SystemStage.Animation, 1)));
        runtime.AddSystem(new PhaseSystem(journal, "a", new(SystemStage.Tools, -1)));
        CoreSystems.Install(runtime);   // registered last, still first in every phase
        runtime.AddSystem(new PhaseSystem(journal, "late", new(SystemStage.Simulation, 1)));
        // Stage decides first, then place: "late" follows the physics in Simulation, "tweens"
        // follows the tween system in Animation, and in Tools -1 puts "a" before "b" at 2.
        string[] expected = [nameof(PhysicsWorld), "late", nameof(TweenSystem), "tweens", "a", "b"];
        Assert.Equal(expected, runtime.Systems.Select(s => s is PhaseSystem ? s.ToString() : s.GetType().Name));
        runtime.Step(TestWorld.Frame);
        Assert.Equal(new[] { "late.Before", "tweens.Before", "a.Before", "b.Before" }, journal.Where(j => j.EndsWith(".Before")));
        Assert.Equal(new[] { "late.FrameEnded", "tweens.FrameEnded", "a.FrameEnded", "b.FrameEnded" }, journal.Where(j => j.EndsWith(".FrameEnded")));

        // Stage Tools, place 2 already belongs to "b". Two systems in one place would have no
        // defined order, so the second is refused.
        var refused = Assert.Throws<InvalidOperationException>(() => runtime.AddSystem(new PhaseSystem(journal, "c", new(SystemStage.Tools, 2))));
        Assert.Equal("system PhaseSystem cannot run at Tools 2: PhaseSystem runs there", refused.Message);
        runtime.AddSystem(runtime.Systems[1]);   // the same system again changes nothing
        Assert.Equal(expected, runtime.Systems.Select(s => s is PhaseSystem ? s.ToString() : s.GetType().Name));
        // Without the core systems there is no physics world to return, and asking for it throws.
        Assert.Throws<InvalidOperationException>(() => new Runtime(w.Services).Physics());
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_builds_follows_once_it_is_built()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        w.Runtime.Scenes.Register("Boot", rt =>
        {
            // Asks for the next scene from within Created, while the load of Boot is still under
            // way.
            rt.CreateObject("boot").Attach(new Recorder { Journal = journal, OnCreatedDo = r => r.Runtime.LoadScene("Menu") });
        });
        w.Runtime.Scenes.Register("Menu", rt => rt.CreateObject("menu").Attach(new Recorder { Journal = journal }));
        w.Runtime.LoadScene("Boot");
        Assert.Equal("Menu", w.Runtime.ActiveSceneName);
        // The first scene is created in full and then destroyed before the second one is created;
        // the two never overlap, and the single outer LoadScene call returns with Menu active.
        Assert.Equal(new[] { "boot.Created", "boot.Destroyed", "menu.Created" }, journal);
    }
}
