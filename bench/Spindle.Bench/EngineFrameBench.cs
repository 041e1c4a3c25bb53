using BenchmarkDotNet.Attributes;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Input;
using Spindle.Platform.Testing;
using Spindle.Platform.Tweening;

namespace Spindle.Bench;

/// <summary>
/// One headless frame of a scene of 200 idle behaviours (each with OnFrame, OnPhysicsStep and OnAfterFrame,
/// half of them under a parent). "Allocated" is the bytes per steady-state frame (goal 0); the frames per
/// second are 1 s / Mean. Run: dotnet run -c Release --project bench/Spindle.Bench -- --filter '*EngineFrameBench*'
/// </summary>
[MemoryDiagnoser]
[OperationsPerSecond]
public class EngineFrameBench
{
    private Runtime _runtime = null!;
    private Runtime _busy = null!;

    [Params(200)]
    public int Behaviours { get; set; }

    private sealed class Idle : Behaviour
    {
        public int Frames;
        public override void OnPhysicsStep() { }
        public override void OnFrame() => Frames++;
        public override void OnAfterFrame() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = CoreSystems.NewRuntime(InMemoryPlatform.Create(), new ScriptedInput());
        int count = Behaviours;
        _runtime.Scenes.Register("idle", rt =>
        {
            var parent = rt.CreateObject("parent");
            for (int i = 0; i < count; i++)
            {
                var o = rt.CreateObject("idle " + i, i % 2 == 0 ? parent : null);
                o.Attach(new Idle());
            }
        });
        _runtime.LoadScene("idle");
        for (int i = 0; i < 120; i++) _runtime.Step(1f / 60f); // reach the steady state

        // the same scene plus 20 looping tweens and 20 routines waiting a frame at a time
        _busy = CoreSystems.NewRuntime(InMemoryPlatform.Create(), new ScriptedInput());
        _busy.Scenes.Register("busy", rt =>
        {
            for (int i = 0; i < count; i++)
            {
                var o = rt.CreateObject("idle " + i);
                o.Attach(new Idle());
                if (i % 10 != 0) continue;
                Tweens.MoveBy(o, TweenArgs.Named("y", 0.5f, "time", 1f, "loopType", LoopType.BackAndForth));
                rt.StartRoutine(o, EveryFrame());
            }
        });
        _busy.LoadScene("busy");
        for (int i = 0; i < 120; i++) _busy.Step(1f / 60f);
    }

    private static System.Collections.IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    [Benchmark(Description = "headless frame, 200 idle behaviours")]
    public void Frame() => _runtime.Step(1f / 60f);

    [Benchmark(Description = "headless frame, 200 behaviours + 20 tweens + 20 routines")]
    public void BusyFrame() => _busy.Step(1f / 60f);
}
