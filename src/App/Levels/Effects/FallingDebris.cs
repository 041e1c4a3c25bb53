using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;

namespace Spindle.App.Levels.Effects;

/// <summary>
/// A look-alike of a piece that fell away with its block (the ball fell below it): it drops, drifts outwards and
/// tumbles, then leaves. It copies only the shapes; nothing of it collides or counts.
/// </summary>
public sealed class FallingDebris : Behaviour
{
    public const float Lifetime = 1.1f;
    public const float Gravity = 14f;

    public Vector3 Velocity;
    /// <summary>World axis the copy tips over about (through its own origin), and how fast in degrees per second.</summary>
    public Vector3 TipAxis = Vector3.UnitX;
    public float TipSpeed = 80f;
    private float _age;

    /// <summary>A copy of every shape under <paramref name="source"/> (its own and its children's), placed where they are.</summary>
    public static void Drop(Runtime rt, SceneObject source, Vector3 outward, float speed)
    {
        var debris = rt.CreateObject("Debris " + source.Name);
        debris.Layer = Spindle.Platform.Physics.Layers.RaySkipped;
        debris.Node.Position = source.Node.Position;
        debris.Node.Rotation = source.Node.Rotation;
        CopyShapes(rt, source.Node, debris, source.Node);
        var flat = new Vector3(outward.X, 0, outward.Z);
        if (flat.LengthSquared() > 1e-6f) flat = Vector3.Normalize(flat);
        debris.Attach(new FallingDebris
        {
            Velocity = flat * speed + new Vector3(0, -1.5f, 0),
            // tips over outwards: its outer side goes down first
            TipAxis = flat.LengthSquared() > 0 ? new Vector3(flat.Z, 0, -flat.X) : Vector3.UnitX,
        });
    }

    private static void CopyShapes(Runtime rt, SceneNode node, SceneObject into, SceneNode root)
    {
        foreach (var c in node.Object.Components)
        {
            if (c is not ShapeRenderer r || !r.Visible) continue;
            var part = ReferenceEquals(node, root) ? into : rt.CreateObject("Part", into);
            if (!ReferenceEquals(part, into))
            {
                part.Node.Position = node.Position;
                part.Node.Rotation = node.Rotation;
                part.Node.LocalScale = node.LocalScale;
            }
            part.Attach(new ShapeRenderer
            {
                Shape = r.Shape, Material = r.Material, Offset = r.Offset, Size = r.Size, InnerRadius = r.InnerRadius,
                OuterRadius = r.OuterRadius, Thickness = r.Thickness, StartAngle = r.StartAngle, SweepAngle = r.SweepAngle,
            });
        }
        foreach (var child in node.Children) CopyShapes(rt, child, into, root);
    }

    public override void OnFrame()
    {
        float dt = Runtime.Time.FrameTime;
        _age += dt;
        if (_age >= Lifetime)
        {
            Runtime.Destroy(Object);
            return;
        }
        Velocity += new Vector3(0, -Gravity * dt, 0);
        Node.Position += Velocity * dt;
        var tip = Quaternion.CreateFromAxisAngle(TipAxis, TipSpeed * dt * (MathF.PI / 180f));
        Node.Rotation = Quaternion.Normalize(tip * Node.Rotation);
        // shrinks away over its last third
        float k = _age / Lifetime;
        Node.LocalScale = Vector3.One * (k < 0.66f ? 1f : MathF.Max(0.05f, 1f - (k - 0.66f) / 0.34f));
    }
}
