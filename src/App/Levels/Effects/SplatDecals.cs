/*
 * Shows short-lived splats by recycling ten decal objects built in the constructor, so a landing
 * creates no scene objects. Place takes the slot at _next, stores the hit point and a random turn
 * in the surface's own frame and shows the decal; Update turns both back into world space, fades
 * the colour and hides what is spent. Index i means the same splat in all the parallel arrays, and
 * ShownSelf on its decal marks it as live. Update needs the elapsed seconds each frame for splats
 * to follow and expire.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;
using Spindle.Platform.Rendering;

namespace Spindle.App.Levels.Effects;

/// <summary>
/// A fixed pool of splats: a flat blob with a few droplets, laid on the surface the ball lands on. A splat follows its
/// surface (the tower's turn, the safe sector's punch), fades over <see cref="Life"/> seconds, and goes at once when
/// its surface breaks.
/// </summary>
public sealed class SplatDecals
{
    public const int Capacity = 10;
    public const float Life = 2.4f;
    private const int Droplets = 6;
    private const float Lift = 0.012f;

    private readonly SceneObject[] _decals = new SceneObject[Capacity];
    private readonly Material[] _materials = new Material[Capacity];
    private readonly SceneObject?[] _surfaces = new SceneObject?[Capacity];
    private readonly float[] _age = new float[Capacity];
    private readonly Vector3[] _local = new Vector3[Capacity];
    private readonly Quaternion[] _localTurn = new Quaternion[Capacity];
    private readonly Random _random;
    private readonly Color4 _colour;
    private int _next;

    public SplatDecals(Runtime rt, Color4 colour, int seed)
    {
        _random = new Random(seed);
        _colour = colour;
        for (int i = 0; i < Capacity; i++)
        {
            // One material per decal, because Update writes that splat's alpha into it; the seven
            // blobs share it and fade together.
            var material = new Material("Splat", colour with { A = 0f }) { Shininess = 0.15f };
            var decal = rt.CreateObject("Splat");
            decal.Layer = Layers.RaySkipped;
            // The large blob has to be created first: Place leaves child 0 alone and scatters the
            // children after it.
            Blob(rt, decal, material, 0.6f);
            for (int d = 0; d < Droplets; d++) Blob(rt, decal, material, 0.14f);
            decal.SetShown(false);
            _decals[i] = decal;
            _materials[i] = material;
            _age[i] = Life;
        }
    }

    private static void Blob(Runtime rt, SceneObject decal, Material material, float diameter)
    {
        var o = rt.CreateObject("Blob", decal);
        o.Layer = Layers.RaySkipped;
        o.Attach(new ShapeRenderer { Shape = ShapeKind.Cylinder, Material = material, Size = new Vector3(diameter, 0.01f, diameter) });
    }

    /// <summary>Splats currently shown.</summary>
    public int Active
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Capacity; i++) if (_decals[i].ShownSelf) n++;
            return n;
        }
    }

    /// <summary>Lays the next splat of the pool (the oldest) at <paramref name="point"/> on <paramref name="surface"/>.</summary>
    public void Place(Vector3 point, SceneObject surface)
    {
        int i = _next;
        _next = (_next + 1) % Capacity;
        var decal = _decals[i];
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)_random.NextDouble() * MathF.Tau);
        _local[i] = surface.Node.WorldToLocal(point + new Vector3(0, Lift, 0));
        // With the surface's rotation cancelled here, Update can multiply by its current rotation;
        // while the surface has not turned, that gives back turn itself.
        _localTurn[i] = Quaternion.Inverse(surface.Node.Rotation) * turn;
        var blobs = decal.Node.Children;
        for (int d = 1; d < blobs.Count; d++)
        {
            float a = (float)_random.NextDouble() * MathF.Tau;
            float r = 0.34f + 0.2f * (float)_random.NextDouble();
            var blob = blobs[d];
            // Droplets land 0.34 to 0.54 from the centre, each 0.001 higher than the last so
            // overlapping ones do not share a plane.
            blob.LocalPosition = new Vector3(MathF.Cos(a) * r, 0.001f * d, MathF.Sin(a) * r);
            float s = 0.7f + 0.7f * (float)_random.NextDouble();
            blob.LocalScale = new Vector3(s, 1, s);
        }
        _surfaces[i] = surface;
        _age[i] = 0f;
        decal.SetShown(true);
        // A zero step poses and colours the new splat at once without ageing the others.
        Update(0f);
    }

    public void Update(float dt)
    {
        for (int i = 0; i < Capacity; i++)
        {
            var decal = _decals[i];
            if (!decal.ShownSelf) continue;
            _age[i] += dt;
            if (_age[i] >= Life || !SceneObject.Exists(_surfaces[i]) || !_surfaces[i]!.IsShown)
            {
                decal.SetShown(false);
                _surfaces[i] = null;
                continue;
            }
            var node = _surfaces[i]!.Node;
            decal.Node.Position = node.LocalToWorld(_local[i]);
            decal.Node.Rotation = node.Rotation * _localTurn[i];
            float t = _age[i] / Life;
            // Squaring t holds the colour early on: alpha is 0.92 at first, 0.69 at half of Life
            // and 0 at the end.
            _materials[i].Color = _colour with { A = 0.92f * (1f - t * t) };
            // a quick spread on impact
            float grow = MathF.Min(1f, 0.55f + _age[i] / 0.09f * 0.45f);
            // Grows from 0.55 to full size in 0.09 s, for example 0.775 at 0.045 s; height stays
            // unscaled.
            decal.Node.LocalScale = new Vector3(grow, 1, grow);
        }
    }
}
