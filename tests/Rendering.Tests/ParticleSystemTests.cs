/*
 * These tests drive bursts of shards through a particle system in a seeded TestWorld, stepping
 * fixed frames and reading the live particle list after each run. Burst installs the presentation
 * systems before it creates the emitter, places the node and then attaches the burst. Nothing is
 * asserted until at least one frame has run. Expected times follow from frames of 1/60 s, so
 * lifetimes and fall speeds can be worked out by hand.
 */
using System.Numerics;
using Spindle.Platform.Host;
using Spindle.Platform.Rendering;

namespace Rendering.Tests;

public class ParticleSystemTests
{
    private static (TestWorld World, ParticleSystem Particles) Burst(int seed, int count = 20, float lifetime = 0.5f)
    {
        var w = new TestWorld(seed);
        var (_, particles) = PresentationSystems.Install(w.Runtime);
        var fx = w.Runtime.CreateObject("Effect");
        fx.Node.Position = new Vector3(1, 2, 3);
        fx.Attach(new ParticleBurst { Count = count, Lifetime = lifetime, Speed = 4f });
        return (w, particles);
    }

    [Fact]
    public void A_burst_emits_once_and_every_shard_is_gone_after_its_lifetime()
    {
        var (w, particles) = Burst(1);
        w.Frames(1);
        Assert.Equal(20, particles.Particles.Count);
        Assert.All(particles.Particles, p => Assert.True(Vector3.Distance(p.Position, new Vector3(1, 2, 3)) < 0.2f));

        // Eleven frames have run by now, about 0.18 s of the 0.5 s lifetime, so each fade must lie
        // strictly between its end values.
        w.Frames(10);   // 1/6 s: all alive, moving outwards, none re-emitted
        Assert.Equal(20, particles.Particles.Count);
        Assert.All(particles.Particles, p => Assert.InRange(p.Fade, 0.01f, 0.99f));
        Assert.True(particles.Particles.Average(p => Vector3.Distance(p.Position, new Vector3(1, 2, 3))) > 0.2f);

        // The total is now 31 frames, about 0.517 s, just beyond the lifetime.
        w.Frames(20);   // past 0.5 s
        Assert.Empty(particles.Particles);
    }

    [Fact]
    public void Shards_fall_under_gravity()
    {
        // The 5 s lifetime keeps the same shards alive through both samples; if some expired, the
        // two averages would cover different sets.
        var (w, particles) = Burst(3, lifetime: 5f);
        w.Frames(1);
        float vy0 = particles.Particles.Average(p => p.Velocity.Y);
        // Thirty frames make 0.5 s, so the mean vertical speed must drop by 9.81 * 0.5 = 4.905,
        // compared to one decimal.
        w.Frames(30);
        float vy1 = particles.Particles.Average(p => p.Velocity.Y);
        Assert.Equal(vy0 - 9.81f * 0.5f, vy1, 1);
    }

    [Fact]
    public void Same_seed_gives_the_same_burst()
    {
        var (a, pa) = Burst(7);
        var (b, pb) = Burst(7);
        var (c, pc) = Burst(8);
        a.Frames(5); b.Frames(5); c.Frames(5);
        Assert.Equal(pa.Particles.Select(p => p.Position), pb.Particles.Select(p => p.Position));
        Assert.NotEqual(pa.Particles.Select(p => p.Position), pc.Particles.Select(p => p.Position));
    }

    [Fact]
    public void Empty_or_lifeless_bursts_emit_nothing()
    {
        var (w, particles) = Burst(1, count: 0);
        var fx = w.Runtime.CreateObject("Lifeless");
        fx.Attach(new ParticleBurst { Count = 10, Lifetime = 0f });
        w.Frames(2);
        Assert.Empty(particles.Particles);
    }

    [Fact]
    public void A_recycled_burst_bursts_again_in_each_life()
    {
        var w = new TestWorld(4);
        var (_, particles) = PresentationSystems.Install(w.Runtime);
        var template = new Spindle.Platform.Engine.ObjectTemplate("fx", rt =>
        {
            var o = rt.CreateObject("fx");
            o.Attach(new ParticleBurst { Count = 12, Lifetime = 0.2f });
            return o;
        })
        { Recycled = true };
        var first = w.Runtime.CopyTemplate(template, new Vector3(0, 1, 0), Quaternion.Identity);
        w.Frames(1);
        Assert.Equal(12, particles.Particles.Count);
        w.Runtime.Destroy(first);
        // Twenty frames are about 0.33 s, enough for the 0.2 s shards to expire, so the next count
        // of 12 holds new shards only.
        w.Frames(20);
        Assert.Empty(particles.Particles);

        var again = w.Runtime.CopyTemplate(template, new Vector3(5, 1, 0), Quaternion.Identity);
        Assert.Same(first, again);
        w.Frames(1);
        Assert.Equal(12, particles.Particles.Count);
        // The second copy stands 5 units from the first, so this fails if the reused object emits
        // from its old position.
        Assert.All(particles.Particles, p => Assert.True(Vector3.Distance(p.Position, new Vector3(5, 1, 0)) < 0.3f));
    }
}
