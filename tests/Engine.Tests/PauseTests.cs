/*
 * Checks that pausing stops behaviours, physics, tweens, timers and routines but not the runtime
 * systems, and that loading a scene lifts the pause. The main test sets one of each going,
 * compares a snapshot taken early in the pause with one taken 120 frames later, then lets the game
 * run on until the timers fire.
 */
using System.Collections;
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;
using Spindle.Platform.Tweening;

namespace Engine.Tests;

public class PauseTests
{
    private sealed class Counter : Behaviour
    {
        public int Frames, Steps, AfterFrames;
        public override void OnFrame() => Frames++;
        public override void OnPhysicsStep() => Steps++;
        public override void OnAfterFrame() => AfterFrames++;
    }

    private sealed class SystemCounter : IRuntimeSystem
    {
        public SystemOrder Order => new(SystemStage.Tools);
        public int Before, After;
        public void BeforeFrame(Runtime runtime, float dt) => Before++;
        public void AfterFrame(Runtime runtime, float dt) => After++;
    }

    [Fact]
    public void While_paused_nothing_of_the_game_runs_or_moves_and_everything_resumes_where_it_stood()
    {
        var w = new TestWorld();
        var rt = w.Runtime;
        rt.Scenes.Register("Level", _ => { });
        rt.LoadScene("Level");
        var systems = new SystemCounter();
        rt.AddSystem(systems);
        var counter = rt.CreateObject("counter").Attach(new Counter());
        var ball = rt.CreateObject("ball");
        ball.Node.Position = new Vector3(0, 10, 0);
        ball.Attach(new RigidBody());
        ball.Attach(new SphereCollider { Radius = 0.5f });
        var mover = rt.CreateObject("mover");
        Tweens.MoveTo(mover, TweenArgs.Named("y", 5f, "time", 1f, "easeType", EaseType.Linear));
        var log = new List<string>();
        rt.CallAfter(counter.Object, 0.5f, () => log.Add("delayed"));
        rt.StartRoutine(counter.Object, Waiting(log));
        // 0.1 s of play, so that everything is under way but neither delay has run out.
        w.Frames(6);

        rt.Paused = true;
        // The snapshot is taken after one paused frame, so the comparison covers paused frames
        // only.
        w.Frames(1);
        var before = (counter.Frames, counter.Steps, counter.AfterFrames, ball.Node.Position, mover.Node.Position, rt.Time.TotalTime, rt.Time.TimeSinceSceneLoad);
        // Two seconds, far longer than both delays; if timers went on during the pause, the log
        // would not be empty.
        w.Frames(120);
        Assert.Equal(before, (counter.Frames, counter.Steps, counter.AfterFrames, ball.Node.Position, mover.Node.Position, rt.Time.TotalTime, rt.Time.TimeSinceSceneLoad));
        Assert.Empty(log);
        // systems still run (the UI takes clicks while paused)
        Assert.Equal(127, systems.Before);
        Assert.Equal(127, systems.After);

        rt.Paused = false;
        // 0.1 s and 0.33 s make about 0.43 s of game time, still short of the 0.5 s delay, so the
        // log must stay empty.
        w.Frames(20);
        Assert.True(ball.Node.Position.Y < before.Item4.Y);
        Assert.True(mover.Node.Position.Y > before.Item5.Y);
        Assert.True(counter.Frames > before.Item1);
        Assert.Empty(log);
        w.Frames(20);
        // About 0.77 s of game time has now passed, beyond both 0.5 s and 0.55 s, and the entries
        // come in the order of their delays.
        Assert.Equal(["delayed", "resumed"], log);
    }

    private static IEnumerator Waiting(List<string> log)
    {
        yield return new WaitSeconds(0.55f);
        log.Add("resumed");
    }

    [Fact]
    public void Loading_a_scene_ends_the_pause()
    {
        var w = new TestWorld();
        w.Runtime.Scenes.Register("A", _ => { });
        w.Runtime.LoadScene("A");
        w.Runtime.Paused = true;
        w.Frames(1);
        // The scene is already the active one; loading it again still ends the pause.
        w.Runtime.LoadScene("A");
        Assert.False(w.Runtime.Paused);
    }
}
