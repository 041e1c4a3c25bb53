using Jitter2.Dynamics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Physics;

// Which colliders and bodies are known, and how they join and leave.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<ulong, ColliderEntry> _byShape = new();
    private readonly Dictionary<int, ColliderEntry> _byId = new();
    private readonly Dictionary<Collider, ColliderEntry> _colliders = new();
    private readonly Dictionary<SceneObject, List<ColliderEntry>> _collidersByObject = new();
    private readonly Dictionary<RigidBody, BodyEntry> _rigidBodies = new();
    private readonly Dictionary<SceneObject, BodyEntry> _rigidByObject = new();
    private readonly Dictionary<SceneObject, BodyEntry> _staticBodies = new();
    /// <summary>Every body, in registration order.</summary>
    private readonly List<BodyEntry> _bodies = new();
    /// <summary>Bodies with a <see cref="RigidBody"/>, in registration order.</summary>
    private readonly List<BodyEntry> _moving = new();
    private readonly List<Component> _pending = new();
    private bool _scanned;
    private bool _compact;
    private int _nextId = 1;

    /// <summary>The world steps before every other system and hears of new components and destroyed objects first.</summary>
    public SystemOrder Order => new(SystemStage.Simulation);

    /// <summary>A collider or rigid body was added to an object (scene build, template copy, Attach);
    /// it joins the world before the next step or ray cast.</summary>
    public void ComponentAdded(Component component)
    {
        if (component is Collider collider) collider.ReportRefusedSize();
        if (component is Collider or RigidBody) _pending.Add(component);
    }

    /// <summary>An object left the world: its colliders and body (and those of its descendants) go at once,
    /// and their contacts end without callbacks.</summary>
    public void ObjectDestroyed(SceneObject obj) => RemoveObject(obj);

    /// <summary>A new scene: everything is forgotten and the live objects are read again and brought into the
    /// simulation now, as part of the load (their hulls, Jitter's bodies and shapes), so its first frame finds them made.</summary>
    public void SceneLoaded(Runtime runtime, string sceneName)
    {
        Clear();
        Sync(full: false);
    }

    private void Clear()
    {
        foreach (var body in _bodies)
        {
            if (body.Rigid is not null) body.Rigid.Backend = null;
            else if (!body.Removed) body.Owner.Node.Watch(-1);
        }
        if (_world is not null)
        {
            _world.Clear();
            BroadPhaseTuning.ShrinkPairTable(_world);
            JitterRoom.Reserve(_world);
        }
        _byShape.Clear();
        _byId.Clear();
        _colliders.Clear();
        _collidersByObject.Clear();
        _rigidBodies.Clear();
        _rigidByObject.Clear();
        _staticBodies.Clear();
        _bodies.Clear();
        _moving.Clear();
        _pending.Clear();
        _previous.Clear();
        _current.Clear();
        _filter.Touching.Clear();
        _deferred.Clear();
        _scanned = false;
        _lookAgain = true;
    }

    private readonly List<SceneObject> _scan = new();

    private void FullScan()
    {
        Runtime.CollectAllObjects(_scan);
        for (int i = 0; i < _scan.Count; i++)
            foreach (var component in _scan[i].Components)
                if (component is Collider or RigidBody) _pending.Add(component);
        _scan.Clear();
    }

    private void ProcessPending()
    {
        if (_pending.Count == 0) return;
        // new bodies join the world in the look at every static body that follows
        _lookAgain = true;
        // In the order the components were added; a collider whose body is not known yet brings the body (and the
        // body's other colliders) in with it, so colliders are numbered in creation order.
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i] is RigidBody rb) RegisterRigidBody(rb);
            else if (_pending[i] is Collider c) RegisterCollider(c);
        }
        _pending.Clear();
    }

    private void RegisterRigidBody(RigidBody rb)
    {
        if (!rb.IsAttached || rb.Object.IsDestroyed || _rigidBodies.ContainsKey(rb)) return;
        if (_rigidByObject.ContainsKey(rb.Object)) return; // one body per object: a second RigidBody is ignored
        var body = new BodyEntry(rb.Object, rb);
        _rigidBodies[rb] = body;
        _rigidByObject[rb.Object] = body;
        _bodies.Add(body);
        _moving.Add(body);
        CollectColliders(rb.Object, body, root: true);
    }

    private void CollectColliders(SceneObject obj, BodyEntry body, bool root)
    {
        if (obj.IsDestroyed) return;
        if (!root && obj.Find<RigidBody>() is not null) return;
        foreach (var component in obj.Components)
            if (component is Collider c) Attach(c, body);
        foreach (var child in obj.Node.Children)
            CollectColliders(child.Object, body, root: false);
    }

    private void RegisterCollider(Collider collider)
    {
        if (!collider.IsAttached || collider.Object.IsDestroyed || _colliders.ContainsKey(collider)) return;
        for (var n = collider.Node; n is not null; n = n.Parent)
        {
            var rb = n.Object.Find<RigidBody>();
            if (rb is null) continue;
            RegisterRigidBody(rb);
            if (!_colliders.ContainsKey(collider) && _rigidBodies.TryGetValue(rb, out var owner)) Attach(collider, owner);
            return;
        }
        if (!_staticBodies.TryGetValue(collider.Object, out var body))
        {
            body = new BodyEntry(collider.Object, null);
            _staticBodies[collider.Object] = body;
            _bodies.Add(body);
            // a change above the body now tells the runtime that static placements need a look
            collider.Node.Watch(1);
        }
        Attach(collider, body);
    }

    private void Attach(Collider collider, BodyEntry body)
    {
        if (_colliders.TryGetValue(collider, out var entry))
        {
            if (entry.Body == body) return;
            DetachFromBody(entry);
        }
        else
        {
            entry = new ColliderEntry(_nextId++, collider);
            _colliders[collider] = entry;
            _byId[entry.Id] = entry;
            if (!_collidersByObject.TryGetValue(collider.Object, out var list))
                _collidersByObject[collider.Object] = list = new List<ColliderEntry>(1);
            list.Add(entry);
        }
        entry.Body = body;
        body.Colliders.Add(entry);
        // The body picks the new shape up at its next sync.
    }

    /// <summary>Takes the collider's shape off its body and the collider out of the body's list.</summary>
    private void DetachFromBody(ColliderEntry entry)
    {
        var body = entry.Body;
        if (body is null) return;
        if (entry.Shape is not null) RemoveShape(body, entry);
        body.Colliders.Remove(entry);
        if (body.Rigid is null && body.Colliders.Count == 0) RemoveBody(body);
    }

    private void RemoveCollider(ColliderEntry entry)
    {
        if (entry.Removed) return;
        DetachFromBody(entry);
        entry.Removed = true;
        _colliders.Remove(entry.Collider);
        _byId.Remove(entry.Id);
        if (_collidersByObject.TryGetValue(entry.Collider.Object, out var list))
        {
            list.Remove(entry);
            if (list.Count == 0) _collidersByObject.Remove(entry.Collider.Object);
        }
    }

    private void RemoveBody(BodyEntry body)
    {
        if (body.Removed) return;
        if (body.J is not null) TakeOut(body);
        body.Removed = true;
        _compact = true;
        if (body.Rigid is not null)
        {
            _rigidBodies.Remove(body.Rigid);
            _rigidByObject.Remove(body.Owner);
            body.Rigid.Backend = null;
            // Colliders of live descendants find their new body (an ancestor's, or static) at the next sync.
            for (int i = body.Colliders.Count - 1; i >= 0; i--)
            {
                var entry = body.Colliders[i];
                bool live = !entry.Collider.Object.IsDestroyed && entry.Collider.Object != body.Owner;
                RemoveCollider(entry);
                if (live) _pending.Add(entry.Collider);
            }
        }
        else
        {
            _staticBodies.Remove(body.Owner);
            body.Owner.Node.Watch(-1);
            for (int i = body.Colliders.Count - 1; i >= 0; i--) RemoveCollider(body.Colliders[i]);
        }
    }

    private void RemoveObject(SceneObject obj)
    {
        if (_collidersByObject.TryGetValue(obj, out var list))
            for (int i = list.Count - 1; i >= 0; i--)
                if (i < list.Count) RemoveCollider(list[i]);
        if (_rigidByObject.TryGetValue(obj, out var rigid)) RemoveBody(rigid);
        if (_staticBodies.TryGetValue(obj, out var body)) RemoveBody(body);
        foreach (var child in obj.Node.Children) RemoveObject(child.Object);
    }

    private void CompactBodies()
    {
        if (!_compact) return;
        _compact = false;
        _bodies.RemoveAll(static b => b.Removed);
        _moving.RemoveAll(static b => b.Removed);
    }

    /// <summary>Jitter's motion restrictions for a body's settings.</summary>
    private static MotionAxes AxesOf(RigidBody rb) =>
        (rb.ConstrainHorizontal ? MotionAxes.LinearY : MotionAxes.Linear) | (rb.LocksTurning ? MotionAxes.None : MotionAxes.Angular);

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var n = obj.Node; n is not null; n = n.Parent) names.Add(n.Object.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
