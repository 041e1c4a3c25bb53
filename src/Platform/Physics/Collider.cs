using System.Globalization;
using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Physics;

/// <summary>
/// A collision shape in the object's local space. A collider belongs to the rigid body on its own object or on the
/// nearest ancestor that has one; without such a body it is static and follows its object's world placement.
/// Trigger colliders report contacts but do not push.
/// </summary>
public abstract class Collider : Component
{
    private string? _unreported;

    private Vector3 _center;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }
    public bool IsTrigger { get; set; }
    private Bounds _bounds;
    private SceneNode? _boundsNode;
    private int _boundsStamp;
    private bool _boundsKnown;

    /// <summary>World-space axis-aligned bounds of the collider at its current placement (kept until the placement or
    /// the shape changes).</summary>
    public Bounds Bounds
    {
        get
        {
            var node = Node;
            int stamp = node.WorldStamp;
            if (_boundsKnown && stamp == _boundsStamp && ReferenceEquals(node, _boundsNode)) return _bounds;
            _bounds = ComputeBounds();
            _boundsNode = node;
            _boundsStamp = stamp;
            _boundsKnown = true;
            return _bounds;
        }
    }

    /// <summary>The bounds at the node's current world placement.</summary>
    private protected abstract Bounds ComputeBounds();

    /// <summary>The collider's shape changed: the physics world looks at it before the next step or ray cast.</summary>
    private protected void ShapeChanged()
    {
        _boundsKnown = false;
        if (IsAttached) Runtime.StaticPlacementsTouched = true;
    }

    /// <summary>A size was refused: logged at once when attached, else when the physics world takes the collider in.</summary>
    private protected void RefuseSize(string problem)
    {
        _unreported = problem;
        if (IsAttached) ReportRefusedSize();
    }

    internal void ReportRefusedSize()
    {
        if (_unreported is not { } problem) return;
        _unreported = null;
        Runtime.Services.Log.Error($"'{Object.Name}': {GetType().Name} {problem}");
    }

    private protected static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private protected static string Text(Vector3 v) => $"({Text(v.X)}, {Text(v.Y)}, {Text(v.Z)})";
}
