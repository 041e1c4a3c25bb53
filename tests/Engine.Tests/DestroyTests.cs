/*
 * Checks that destroying an object takes effect at once for its children, its systems, its
 * routines and its delayed calls, also when done in the middle of a frame. Objects carry Recorder
 * components that write to a shared journal, and the tests compare the journal after stepping a
 * TestWorld. Time passes just through Frames, at a sixtieth of a second a frame.
 */
using Spindle.Platform.Engine;

namespace Engine.Tests;

public class DestroyTests
{
    /// <summary>
    /// Keeps the names in the order the runtime reports them, so both the order and a repeated
    /// report show.
    /// </summary>
    private sealed class DestroyLog : IRuntimeSystem
    {
        public SystemOrder Order => new(SystemStage.Tools);
        public List<string> Names = new();
        public void ObjectDestroyed(SceneObject obj) => Names.Add(obj.Name);
    }

    [Fact]
    public void Destroy_takes_the_children_tells_systems_and_no_further_call_reaches_them()
    {
        var w = new TestWorld();
        var systems = new DestroyLog();
        w.Runtime.AddSystem(systems);
        var journal = new List<string>();
        var holder = w.Runtime.CreateObject("holder");
        var parent = w.Runtime.CreateObject("parent", holder);
        var child = w.Runtime.CreateObject("child", parent);
        parent.Attach(new Recorder { Journal = journal });
        child.Attach(new Recorder { Journal = journal });
        var routineSteps = 0;
        var routine = w.Runtime.StartRoutine(child, Forever(() => routineSteps++));
        var called = false;
        w.Runtime.CallAfter(child, 0.1f, () => called = true);
        // One frame starts the components and the routine, while the call due after 0.1 s is still
        // pending. The journal is then cleared, so what follows comes from the destroy.
        w.Frames(1);
        journal.Clear();
        int stepsBefore = routineSteps;

        w.Runtime.Destroy(parent);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.False(SceneObject.Exists(child));
        Assert.True(SceneObject.Exists(holder));
        Assert.Equal(0, holder.Node.ChildCount);
        // The parent is told before its child, and both entries are there before another frame
        // runs.
        Assert.Equal(new[] { "parent.Destroyed", "child.Destroyed" }, journal);
        Assert.Equal(new[] { "parent", "child" }, systems.Names);
        Assert.Null(w.Runtime.Find("child"));
        Assert.True(routine.Finished);

        // Half a second, well past the 0.1 s of the delayed call, so a call or routine that
        // survived its owner would show.
        w.Frames(30);
        Assert.Equal(new[] { "parent.Destroyed", "child.Destroyed" }, journal);
        Assert.Equal(stepsBefore, routineSteps);
        Assert.False(called);
        w.Runtime.Destroy(parent); // twice is harmless
        Assert.Equal(2, systems.Names.Count);
    }

    /// <summary>
    /// Never finishes by itself, so the routine can be finished just because its owner was
    /// destroyed.
    /// </summary>
    private static System.Collections.IEnumerator Forever(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    [Fact]
    public void Delayed_destroy_uses_game_time()
    {
        var w = new TestWorld();
        var obj = w.Runtime.CreateObject("effect");
        w.Runtime.Destroy(obj, 1f);
        // 59 frames are 0.983 s, just short of the delay; the sixtieth reaches 1 s.
        w.Frames(59);
        Assert.True(SceneObject.Exists(obj));
        w.Frames(1);
        Assert.False(SceneObject.Exists(obj));
    }

    /// <summary>
    /// Destroys its victim and makes one copy of the template from inside its own frame call.
    /// </summary>
    private sealed class Killer : Behaviour
    {
        public SceneObject? Victim;
        public ObjectTemplate? Spawn;
        public override void OnFrame()
        {
            // Runs again in later frames with the same victim, relying on a repeated destroy doing
            // nothing.
            Runtime.Destroy(Victim);
            if (Spawn is not null) Runtime.CopyTemplate(Spawn);
            // Cleared so that later frames make no further copy.
            Spawn = null;
        }
    }

    [Fact]
    public void Destroying_and_creating_during_the_frame_is_safe_and_takes_effect_at_once()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        var killer = w.Runtime.CreateObject("killer").Attach(new Killer());
        var victim = w.Runtime.CreateObject("victim");
        victim.Attach(new Recorder { Journal = journal });
        killer.Victim = victim;
        killer.Spawn = new ObjectTemplate("spawned", rt =>
        {
            var o = rt.CreateObject("spawned");
            o.Attach(new Recorder { Journal = journal });
            return o;
        });
        w.Frames(2);
        // The victim starts but has no Frame entry, since the killer destroys it before its turn.
        // The new object has one Frame and one AfterFrame entry over the two frames. Physics
        // entries are left out of the comparison.
        Assert.Equal(new[] { "victim.Created", "victim.Start", "victim.Destroyed", "spawned.Created", "spawned.Start", "spawned.Frame", "spawned.AfterFrame" },
            journal.Where(j => !j.EndsWith(".Physics")));
        // The killer and the one spawned object remain.
        Assert.Equal(2, w.Runtime.ObjectCount);
    }
}
