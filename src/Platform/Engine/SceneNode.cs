using System.Numerics;

namespace Spindle.Platform.Engine;

/// <summary>Placement of a scene object: local position, rotation and scale under an optional parent.</summary>
/// <remarks>The world placement is kept once computed, until this node's or an ancestor's placement or parent changes
/// (a change marks the node and its descendants; a node whose world placement is current has current ancestors).</remarks>
public sealed class SceneNode
{
    private readonly List<SceneNode> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _worldStale = true;
    private int _worldStamp;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;

    internal SceneNode(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public SceneNode? Parent { get; private set; }
    public ListView<SceneNode> Children => new(_children);
    public int ChildCount => _children.Count;
    public SceneNode GetChild(int index) => _children[index];

    /// <summary>Incremented on every change of this node's local placement or parent.</summary>
    public int Version { get; private set; }

    /// <summary>Static colliders' bodies at or below this node (kept by the physics world): a change of such a node
    /// tells the runtime that static placements need a look.</summary>
    internal int PlacementWatchers { get; private set; }

    /// <summary>Adds <paramref name="delta"/> watchers to this node and its ancestors.</summary>
    internal void Watch(int delta)
    {
        for (var n = this; n is not null; n = n.Parent) n.PlacementWatchers += delta;
    }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Changed(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Changed(); } }

    public Vector3 Position
    {
        get
        {
            if (_worldStale) UpdateWorld();
            return _worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Parent.WorldToLocal(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_worldStale) UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Scale in world space, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 WorldScale
    {
        get
        {
            if (_worldStale) UpdateWorld();
            return _worldScale;
        }
    }

    /// <summary>Changes whenever the world placement changes (read it after the placement).</summary>
    public int WorldStamp
    {
        get
        {
            if (_worldStale) UpdateWorld();
            return _worldStamp;
        }
    }

    /// <summary>World position, rotation and scale at once.</summary>
    public void GetWorld(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (_worldStale) UpdateWorld();
        position = _worldPosition;
        rotation = _worldRotation;
        scale = _worldScale;
    }

    private void Changed()
    {
        Version++;
        MarkStale();
        if (PlacementWatchers > 0) Object.Runtime.StaticPlacementsTouched = true;
    }

    private void MarkStale()
    {
        if (_worldStale) return;
        _worldStale = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkStale();
    }

    // position = parent position + parent rotation · (local position × parent scale); rotation = parent · local
    private void UpdateWorld()
    {
        var parent = Parent;
        if (parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            if (parent._worldStale) parent.UpdateWorld();
            _worldPosition = parent._worldPosition + Vector3.Transform(_localPosition * parent._worldScale, parent._worldRotation);
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
            _worldScale = parent._worldScale * _localScale;
        }
        _worldStale = false;
        _worldStamp++;
    }

    /// <summary>World rotation as angles in degrees about the axes (Z, then X, then Y); each component read back in [0, 360).</summary>
    public Vector3 RotationDegrees { get => MathUtil.ToEulerDegrees(Rotation); set => Rotation = MathUtil.FromEulerDegrees(value); }
    /// <summary>Local rotation as angles in degrees, in the same order and range.</summary>
    public Vector3 LocalRotationDegrees { get => MathUtil.ToEulerDegrees(_localRotation); set => LocalRotation = MathUtil.FromEulerDegrees(value); }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Down => Vector3.Transform(-Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 LocalToWorld(Vector3 local)
    {
        if (_worldStale) UpdateWorld();
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public Vector3 WorldToLocal(Vector3 world)
    {
        var scale = WorldScale;
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Div(p.X, scale.X), Div(p.Y, scale.Y), Div(p.Z, scale.Z));
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Re-parent; with <paramref name="keepWorld"/> the world placement stays as it was.</summary>
    public void SetParent(SceneNode? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("cannot parent a node under itself");
        var pos = Position;
        var rot = Rotation;
        var scale = WorldScale;
        int watchers = PlacementWatchers;
        Parent?.Watch(-watchers);
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        parent?.Watch(watchers);
        MarkStale();
        Object.Runtime.HierarchyChanged();
        if (watchers > 0) Object.Runtime.StaticPlacementsTouched = true;
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.WorldScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Version++;
    }

    internal void DetachFromParent()
    {
        Parent?.Watch(-PlacementWatchers);
        Parent?._children.Remove(this);
        Parent = null;
        MarkStale();
        Object.Runtime.HierarchyChanged();
    }

    /// <summary>Turn in world space by Euler angles in degrees.</summary>
    public void RotateWorld(Vector3 eulerDegrees) => Rotation = MathUtil.FromEulerDegrees(eulerDegrees) * Rotation;

    /// <summary>Turn in local space by Euler angles in degrees.</summary>
    public void RotateLocal(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEulerDegrees(eulerDegrees);

    /// <summary>Turn around a world point about a world axis by an angle in degrees (position and rotation).</summary>
    public void TurnAboutPoint(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public SceneNode? FindChild(string name)
    {
        foreach (var c in _children)
            if (c.Object.Name == name) return c;
        return null;
    }
}
