using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;

namespace Spindle.App.Levels.Effects;

/// <summary>
/// A look-alike of a piece that fell away with its block (the ball fell below it): it drops, drifts outwards and
/// tumbles, then leaves (back to its <see cref="DebrisPool"/>). It copies only the shapes; nothing of it collides or
/// counts.
/// </summary>
public sealed class FallingDebris : Behaviour
{
    public const float Lifetime = 1.1f;
    public const float Gravity = 14f;

    public Vector3 Velocity;
    /// <summary>World axis the copy tips over about (through its own origin), and how fast in degrees per second.</summary>
    public Vector3 TipAxis = Vector3.UnitX;
    public float TipSpeed = 80f;
    public DebrisPool? Pool;
    private float _age;

    // the renderers on the copy itself and its "Part" children (one renderer each); those in use come first
    private readonly List<ShapeRenderer> _own = new();
    private readonly List<ShapeRenderer> _parts = new();
    private int _ownUsed, _partsUsed;

    /// <summary>True once the copy has room for parts.</summary>
    internal bool HasParts => _parts.Count > 0;

    internal void Launch(Vector3 velocity, Vector3 tipAxis)
    {
        Velocity = velocity;
        TipAxis = tipAxis;
        _age = 0f;
    }

    /// <summary>Room for this many shapes on the copy itself and in parts, made now and kept hidden.</summary>
    internal void Reserve(int own, int parts)
    {
        if (_own.Count >= own && _parts.Count >= parts) return;
        BeginShapes();
        for (int i = 0; i < own; i++) Take(_own, ref _ownUsed, Object);
        for (int i = 0; i < parts; i++) Take(_parts, ref _partsUsed, null);
        BeginShapes();
        EndShapes();
    }

    /// <summary>Visible shapes of <paramref name="root"/> itself, and of the objects under it.</summary>
    internal static (int Own, int Parts) ShapesOf(SceneNode root)
    {
        int own = Count(root), parts = 0;
        for (int c = 0; c < root.ChildCount; c++) parts += CountTree(root.GetChild(c));
        return (own, parts);
    }

    private static int CountTree(SceneNode node)
    {
        int n = Count(node);
        for (int c = 0; c < node.ChildCount; c++) n += CountTree(node.GetChild(c));
        return n;
    }

    private static int Count(SceneNode node)
    {
        int n = 0;
        var comps = node.Object.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is ShapeRenderer { Visible: true }) n++;
        return n;
    }

    internal void BeginShapes() => _ownUsed = _partsUsed = 0;

    internal void CopyShapes(SceneNode node, SceneNode root)
    {
        var comps = node.Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ShapeRenderer r || !r.Visible) continue;
            if (ReferenceEquals(node, root)) CopyInto(Take(_own, ref _ownUsed, Object), r);
            else
            {
                var copy = Take(_parts, ref _partsUsed, null);
                var part = copy.Object.Node;
                part.Position = node.Position;
                part.Rotation = node.Rotation;
                part.LocalScale = node.LocalScale;
                copy.Object.SetShown(true);
                CopyInto(copy, r);
            }
        }
        for (int c = 0; c < node.ChildCount; c++) CopyShapes(node.GetChild(c), root);
    }

    /// <summary>Renderers and parts left over from a larger source stay out of sight.</summary>
    internal void EndShapes()
    {
        for (int i = _ownUsed; i < _own.Count; i++) _own[i].Visible = false;
        for (int i = _partsUsed; i < _parts.Count; i++) _parts[i].Object.SetShown(false);
    }

    private static void CopyInto(ShapeRenderer to, ShapeRenderer r)
    {
        to.Shape = r.Shape;
        to.Material = r.Material;
        to.Offset = r.Offset;
        to.Size = r.Size;
        to.InnerRadius = r.InnerRadius;
        to.OuterRadius = r.OuterRadius;
        to.Thickness = r.Thickness;
        to.StartAngle = r.StartAngle;
        to.SweepAngle = r.SweepAngle;
        to.Visible = true;
    }

    private ShapeRenderer Take(List<ShapeRenderer> list, ref int used, SceneObject? on)
    {
        if (used < list.Count) return list[used++];
        var r = (on ?? Runtime.CreateObject("Part", Object)).Attach(new ShapeRenderer());
        list.Add(r);
        used++;
        return r;
    }

    public override void OnFrame()
    {
        float dt = Runtime.Time.FrameTime;
        _age += dt;
        if (_age >= Lifetime)
        {
            if (Pool is not null) Pool.Release(this);
            else Runtime.Destroy(Object);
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
