using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Physics;

/// <summary>
/// The physics simulation (Jitter2): keeps bodies and colliders of live objects in the world, steps it,
/// and reports contact begin and end to the behaviours of both objects.
/// </summary>
/// <remarks>
/// <para>Bodies: an object with a <see cref="RigidBody"/> is a dynamic or kinematic body made of the colliders on it
/// and on its descendants that have no body of their own. Colliders with no body on their object or above it are
/// static and follow their object's world placement. Placements changed by game code (turning the tower, tweens,
/// teleporting a dynamic body) reach the simulation before the next step and before every ray cast; only nodes
/// whose placement changed (by their and their ancestors' versions) are pushed, and a moved static body far from
/// every dynamic body gets its new placement when one comes near it or a ray cast may reach it. Pairs of two static
/// bodies never meet in the broad phase (<see cref="BroadPhaseTuning"/>), and static bodies sleep in Jitter.</para>
/// <para>Contacts: after each step the touching collider pairs are compared with the previous step's. Each new pair
/// calls OnContactBegin, each vanished pair OnContactEnd, on every enabled behaviour of both colliders' objects (and
/// of the body's object when a collider belongs to a compound body), each told the other collider's object. Ends are
/// delivered before begins, each list in registration order of the colliders, so a run repeats exactly. When a
/// collider leaves the world (its object destroyed or hidden) its contacts end silently: neither side is called. Time.DeltaTime is the physics step during these calls.</para>
/// <para>Only pairs with a dynamic body touch: kinematic and static colliders do not report contacts with each
/// other. A compound body's object is called once per touching pair of its colliders.</para>
/// <para>Ray casts ignore colliders that contain the ray's origin and hit trigger colliders.</para>
/// </remarks>
public sealed partial class PhysicsWorld : IRuntimeSystem, IDisposable
{
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    /// <summary>Made when the first body joins (a Jitter world holds about a megabyte of unmanaged buffers).</summary>
    private World? _world;
    private readonly TriggerFilter _filter;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private bool _disposed;

    public PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        _filter = new TriggerFilter(_byShape);
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    public Runtime Runtime { get; }

    private World JitterWorld => _world ??= NewWorld();

    private World NewWorld()
    {
        var world = new World
        {
            AllowDeactivation = false,
            Gravity = Gravity,
            NarrowPhaseFilter = _filter,
            // Jitter keeps its candidate pairs in a hash set seeded per process (System.HashCode), so the regular solver
            // meets simultaneous contacts in an order that changes from run to run; the deterministic mode solves them
            // sorted by shape ids, which keeps a seeded run repeatable.
            SolveMode = SolveMode.Deterministic,
        };
        BroadPhaseTuning.Apply(world);
        JitterRoom.Reserve(world);
        return world;
    }

    /// <summary>Slots of the broad phase's pair table, which the step walks (0 before the first body).</summary>
    internal int PairTableSlots => _world is null ? 0 : BroadPhaseTuning.PairTableSlots(_world);

    public Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>Nearest hit along a ray; maxDistance = float.PositiveInfinity for unlimited.</summary>
    /// <remarks>Only colliders whose object's layer is in <paramref name="layerMask"/> are seen. Placements changed
    /// since the last step are taken into account.</remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.SeenByRays)
    {
        hit = default;
        if (_disposed) return false;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !IsFinite(origin) || !(maxDistance > 0)) return false;
        var dir = direction / length;
        Sync(full: false);
        if (_world is null) return false;
        _rayMask = layerMask;
        // Deferred bodies stay out of the cast; those it may reach are pushed in, nearest first, until the hit is
        // nearer than the next of them.
        CollectRayCandidates(origin, dir, maxDistance, layerMask);
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        do
        {
            found = float.IsPositiveInfinity(maxDistance)
                ? _world.DynamicTree.RayCast(origin, dir, _rayPre, _rayPost, out proxy, out normal, out lambda)
                : _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        }
        while (PushRayCandidates(found ? lambda : maxDistance));
        _rayCandidates.Clear();
        if (!found || proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var entry)) return false;
        hit = new RayHit(entry.Collider, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>Ray cast limited to the named layer (for example "Circles"); unlike the list form it makes no array.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, string layerName)
    {
        int layer = Layers.IndexOf(layerName);
        return Raycast(origin, direction, out hit, maxDistance, layer >= 0 ? 1 << layer : 0);
    }

    /// <summary>Ray cast limited to the named layers (for example "Circles").</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, params string[] layerNames) =>
        Raycast(origin, direction, out hit, maxDistance, Layers.Mask(layerNames));

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var entry) || entry.Body.Deferred) return false;
        int layer = entry.Collider.Object.Layer;
        return layer is >= 0 and < 32 && (_rayMask & (1 << layer)) != 0;
    }

    /// <summary>A ray that starts inside a shape does not hit that shape.</summary>
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;

    /// <summary>Advance the simulation one fixed step and deliver contact begin/end callbacks.</summary>
    public void PhysicsStep(Runtime runtime, float dt)
    {
        if (_disposed || !(dt > 0) || !float.IsFinite(dt)) return;
        Sync(full: false);
        if (_world is null) return;
        if (_world.Gravity != (JVector)Gravity) _world.Gravity = Gravity;
        _filter.Touching.Clear();
        _world.Step(dt, multiThread: false);
        WriteBack();
        CollectContacts();
        DeliverContacts(runtime, dt);
    }

    /// <summary>Colliders that are in the simulation now (active objects with a valid shape).</summary>
    public int ColliderCount => _byShape.Count;

    /// <summary>True while the collider takes part in the simulation and ray casts.</summary>
    public bool IsInWorld(Collider collider) =>
        _colliders.TryGetValue(collider, out var entry) && entry.InWorld && !entry.Removed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var body in _bodies)
            if (body.Rigid is not null) body.Rigid.Backend = null;
        _world?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Frees the unmanaged buffers of a world nobody disposed (runtimes are usually just dropped).</summary>
    ~PhysicsWorld()
    {
        try { _world?.Dispose(); }
        catch { /* nothing to report from the finalizer */ }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
