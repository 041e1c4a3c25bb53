/*
 * Checks that a headless run depends on its seed alone. Run builds a world from a seed, registers
 * a scene whose spawner carries a Wanderer, steps 300 frames and returns the positions of the
 * tagged walkers still there. The test compares two runs with one seed, then one with another.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Tweening;

namespace Engine.Tests;

public class DeterminismTests
{
    /// <summary>Spawns objects at random places, moves them by random steps and noise, tweens some.</summary>
    private sealed class Wanderer : Behaviour
    {
        public ObjectTemplate? Template;
        public override void OnStart()
        {
            var rnd = Runtime.Services.Random;
            for (int i = 0; i < 8; i++)
            {
                var copy = Runtime.CopyTemplate(Template!, new Vector3(rnd.Range(-5f, 5f), rnd.Range(0, 10), 0), Quaternion.Identity);
                if (rnd.Range(0, 2) == 0) Tweens.Punch(copy, TweenArgs.Named("y", -0.2f, "time", 0.8f));
            }
        }

        public override void OnFrame()
        {
            var rnd = Runtime.Services.Random;
            foreach (var o in Runtime.FindAllByTag("Walker"))
            {
                var p = o.Node.Position;
                o.Node.Position = p + new Vector3(rnd.Range(-0.1f, 0.1f), Noise.Perlin(p.X, p.Y) - 0.5f, 0);
                // The draw is made for each walker in each frame, removed or not, so a change in
                // the number or order of walkers shifts the later draws and shows in the final
                // positions.
                if (rnd.Range(0, 1000) == 0) Runtime.Destroy(o);
            }
        }
    }

    private static List<Vector3> Run(int seed)
    {
        var w = new TestWorld(seed);
        var walker = new ObjectTemplate("walker", rt =>
        {
            var o = rt.CreateObject("walker");
            o.Tag = "Walker";
            return o;
        });
        w.Runtime.Scenes.Register("1", rt => rt.CreateObject("spawner").Attach(new Wanderer { Template = walker }));
        w.Runtime.LoadScene("1");
        w.Frames(300);
        return w.Runtime.FindAllByTag("Walker").Select(o => o.Node.Position).ToList();
    }

    [Fact]
    public void A_headless_run_is_the_same_twice_with_the_same_seed()
    {
        var first = Run(42);
        // Two empty lists would be equal too, so the comparison needs walkers left over.
        Assert.NotEmpty(first);
        Assert.Equal(first, Run(42));
        Assert.NotEqual(first, Run(43));
    }
}
