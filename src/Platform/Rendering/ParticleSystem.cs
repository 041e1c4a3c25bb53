using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Rendering;

/// <summary>
/// Emits the shards of every <see cref="ParticleBurst"/> once, the frame its object appears, at the object's world position:
/// each flies outwards at up to Speed, falls with Gravity, spins, and fades and shrinks over Lifetime.
/// Runs headless; the window's renderer draws <see cref="Particles"/> as small cubes.
/// </summary>
public sealed class ParticleSystem : IRuntimeSystem
{
    /// <summary>Upper bound of live shards; the oldest go first.</summary>
    public const int MaxParticles = 4000;

    /// <summary>After the UI system: shards drawn from what the frame left.</summary>
    public SystemOrder Order => new(SystemStage.UI, 1);

    // room for a few bursts at once from the start: growing it would allocate in the middle of play
    private readonly List<Particle> _particles = new(512);
    private readonly HashSet<ParticleBurst> _emitted = new(ReferenceEqualityComparer.Instance);
    private Runtime? _runtime;
    private ComponentList<ParticleBurst>? _bursts;

    public IReadOnlyList<Particle> Particles => _particles;

    public void AfterFrame(Runtime runtime, float dt)
    {
        if (runtime.Paused) return;
        Advance(dt);
        if (!ReferenceEquals(_runtime, runtime))
        {
            _runtime = runtime;
            _bursts = runtime.Track<ParticleBurst>();
        }
        var bursts = _bursts!;
        for (int i = 0; i < bursts.Count; i++)
        {
            var burst = bursts[i];
            var o = burst.Object;
            if (o.IsDestroyed || !o.IsShown || !_emitted.Add(burst)) continue;
            Emit(runtime, burst);
        }
    }

    public void ObjectDestroyed(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is ParticleBurst b) _emitted.Remove(b);
    }

    public void SceneLoaded(Runtime runtime, string sceneName)
    {
        _particles.Clear();
        _emitted.RemoveWhere(b => !b.IsAttached || b.Object.IsDestroyed);
    }

    /// <summary>Moves every shard by <paramref name="dt"/> and drops the expired ones.</summary>
    public void Advance(float dt)
    {
        if (dt <= 0 || _particles.Count == 0) return;
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_particles);
        int w = 0;
        for (int i = 0; i < all.Length; i++)
        {
            ref var p = ref all[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity.Y -= p.Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Angle += p.SpinSpeed * dt;
            if (w != i) all[w] = p;
            w++;
        }
        _particles.RemoveRange(w, _particles.Count - w);
    }

    private void Emit(Runtime runtime, ParticleBurst burst)
    {
        var rnd = runtime.Services.Random;
        var origin = burst.Node.Position + burst.Offset;
        int count = Math.Clamp(burst.Count, 0, MaxParticles);
        float lifetime = MathF.Max(0f, burst.Lifetime);
        if (count == 0 || lifetime == 0) return;
        int overflow = _particles.Count + count - MaxParticles;
        if (overflow > 0) _particles.RemoveRange(0, overflow);
        for (int i = 0; i < count; i++)
        {
            var dir = RandomDirection(rnd);
            // A slight upward bias makes bursts read as "popping" rather than sinking.
            dir = Vector3.Normalize(dir + new Vector3(0, 0.35f, 0));
            _particles.Add(new Particle
            {
                Position = origin + dir * (burst.Size + burst.Spread * rnd.Range(0f, 1f)),
                Velocity = dir * burst.Speed * rnd.Range(0.45f, 1f),
                SpinAxis = RandomDirection(rnd),
                SpinSpeed = rnd.Range(3f, 9f),
                Angle = rnd.Range(0f, MathF.Tau),
                Lifetime = lifetime * rnd.Range(0.75f, 1f),
                Size = burst.Size * rnd.Range(0.7f, 1.3f),
                Gravity = burst.Gravity,
                Scale = burst.ShardScale,
                Color = burst.Color,
                Material = burst.Material,
            });
        }
    }

    private static Vector3 RandomDirection(Services.RandomSource rnd)
    {
        float z = rnd.Range(-1f, 1f);
        float t = rnd.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(t), z, r * MathF.Sin(t));
    }
}
