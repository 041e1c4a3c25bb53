/*
 * Composes a run from a list of system installers and checks the order in which the runtime keeps
 * the resulting systems. Compose always uses the same options, so only the list of installers
 * varies between calls. One test shuffles the installers and then the finished systems, one checks
 * the pairs whose order has a reason, and one leaves out the advert simulation and expects a
 * refusal.
 */
using App.Tests.Flow;
using Spindle.App.Autoplay;
using Spindle.App.Bench;
using Spindle.App.Cli;
using Spindle.App.Debugger;
using Spindle.App.Hosting;
using Spindle.App.HostLayer;
using Spindle.App.Pause;
using Spindle.App.Scenes.Menu;
using Spindle.App.Sound;
using Spindle.Game;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;
using Spindle.Platform.Rendering;
using Spindle.Platform.Tweening;
using Spindle.Platform.UI;

namespace App.Tests.Hosting;

/// <summary>A run composed with every app system its options can ask for: their order, and what the composer refuses.</summary>
[Collection(FlowCollection.Name)]
public sealed class RunComposerTests : IDisposable
{
    private readonly CapturingLogSink _log = new();

    public RunComposerTests() => ClassWideState.Reset();

    public void Dispose() => ClassWideState.Reset();

    /// <summary>Options that bring in every optional system: the bench, both autoplay drivers, the debugger; recorded, so
    /// the replay checkpoints come too.</summary>
    private ComposedRun Compose(IReadOnlyList<Action<AppSession>> systems)
    {
        // A single test composes many runs, so the reset in the constructor is not enough.
        ClassWideState.Reset();
        var services = InMemoryPlatform.Create(_log);
        return RunComposer.Compose(new RunPlan
        {
            Options = new AppOptions { Headless = true, Autoplay = true, Bench = true, Debugger = true },
            Services = services,
            Scenes = new SceneRegistry(),
            Systems = systems,
            AdSandbox = RunPlan.BlankAdSandbox,
            Checkpoints = new ReplayCheckpoints(null, null, services.Log),
            Output = TextWriter.Null,
        });
    }

    /// <summary>
    /// Rotated by 1, [a, b, c] becomes [b, c, a]. A shift of 0 would repeat the given order, so the
    /// loops below start at 1.
    /// </summary>
    private static List<T> Rotated<T>(IReadOnlyList<T> items, int by) => [.. items.Skip(by), .. items.Take(by)];

    [Fact]
    public void The_order_of_the_systems_does_not_follow_the_order_they_are_added_in()
    {
        var reference = Compose(AppSystems.All).Runtime.Systems.ToList();
        // Guards the comparisons below, which would still pass if a system dropped out of every
        // composition. The number has to change when a system is added to or removed from this
        // setup.
        Assert.Equal(15, reference.Count);
        var orders = new List<List<Action<AppSession>>> { AppSystems.All.Reverse().ToList() };
        for (int i = 1; i < AppSystems.All.Count; i++) orders.Add(Rotated(AppSystems.All, i));
        // The fixed seed makes a failing shuffle come back on the next run.
        var random = new Random(21);
        for (int i = 0; i < 5; i++) orders.Add(AppSystems.All.OrderBy(_ => random.Next()).ToList());
        // Types are compared because each composition creates its own system objects.
        foreach (var order in orders)
            Assert.Equal(reference.Select(s => s.GetType()), Compose(order).Runtime.Systems.Select(s => s.GetType()));

        // the same systems, the physics world and the tweens among them, added to a runtime in any order: every phase
        // visits them in one order
        var sets = new List<List<IRuntimeSystem>> { Enumerable.Reverse(reference).ToList() };
        for (int i = 1; i < reference.Count; i++) sets.Add(Rotated(reference, i));
        foreach (var set in sets)
        {
            // Here the very same objects are added to a fresh runtime, so the systems themselves
            // can be compared and not just their types.
            var again = new Runtime(InMemoryPlatform.Create());
            foreach (var system in set) again.AddSystem(system);
            Assert.Equal(reference, again.Systems);
        }
    }

    /// <summary>
    /// A pair need not be adjacent, only in this order. The third value is the reason, printed when
    /// the order is broken.
    /// </summary>
    [Theory]
    [InlineData(typeof(PhysicsWorld), typeof(TweenSystem), "tweens follow the bodies the physics step moved")]
    [InlineData(typeof(ReplayCheckpoints), typeof(PreferenceFlushSystem), "a scene load is noted before the preferences are written")]
    [InlineData(typeof(UISystem), typeof(ParticleSystem), "particles after the interface")]
    [InlineData(typeof(UISystem), typeof(ToastSystem), "a notice a click posted shows in the same frame")]
    [InlineData(typeof(ParticleSystem), typeof(BenchSystem), "the bench's frame counts the players' work")]
    [InlineData(typeof(UISystem), typeof(AutoplayBot), "the bot presses for the next frame, after the UI read this frame's clicks")]
    [InlineData(typeof(BenchSystem), typeof(AutoplayBot), "the bench's frame counts the bot's work")]
    [InlineData(typeof(AutoplayBot), typeof(MenuAutoplay), "the level bot before the menu driver")]
    [InlineData(typeof(MenuAutoplay), typeof(AdSimulationSystem), "the menu driver watches an advert before it advances")]
    [InlineData(typeof(UISystem), typeof(AdSimulationSystem), "a click on an advert's close button closes it in the same frame")]
    [InlineData(typeof(AdSimulationSystem), typeof(DebuggerSystem), "the debugger sees the frame's advert state")]
    [InlineData(typeof(AdSimulationSystem), typeof(PauseSystem), "an advert that opened this frame holds the pause off")]
    [InlineData(typeof(DebuggerSystem), typeof(PauseSystem), "the debugger before the pause")]
    [InlineData(typeof(PauseSystem), typeof(AppSound), "the music last")]
    public void Orders_that_matter(Type first, Type then, string why)
    {
        var types = Compose(AppSystems.All).Runtime.Systems.Select(s => s.GetType()).ToList();
        // IndexOf gives -1 for a missing type. Without the first check an absent first system
        // would count as early; an absent second one already fails the comparison.
        Assert.True(types.IndexOf(first) >= 0 && types.IndexOf(first) < types.IndexOf(then),
            $"{first.Name} before {then.Name}: {why}; the order is {string.Join(", ", types.Select(t => t.Name))}");
    }

    [Fact]
    public void A_run_whose_mediation_is_handed_no_ad_simulation_is_refused_in_one_line()
    {
        // Delegates are equal when target and method are, so this newly made one matches the entry
        // in the list.
        var without = AppSystems.All.Where(s => !s.Equals((Action<AppSession>)RunAdSandbox.Install)).ToList();
        // Proves that the filter removed exactly one installer; otherwise the full list would be
        // composed.
        Assert.Equal(AppSystems.All.Count - 1, without.Count);
        var refused = Assert.Throws<RunCompositionException>(() => Compose(without));
        Assert.StartsWith(RunComposer.NoAdSimulation + ": ", refused.Message);
        Assert.DoesNotContain('\n', refused.Message);
    }
}
