using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Spindle.Platform.Physics;

/// <summary>
/// Narrow-phase hook: a pair with a trigger collider is recorded as touching while the shapes overlap and is then
/// discarded, so triggers report contacts but never push. Runs on the stepping thread (single-threaded steps).
/// </summary>
internal sealed class TriggerFilter(Dictionary<ulong, ColliderEntry> byShape) : INarrowPhaseFilter
{
    /// <summary>Trigger pairs found overlapping in the current step.</summary>
    public HashSet<long> Touching { get; } = new(16);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!byShape.TryGetValue(shapeA.ShapeId, out var a) || !byShape.TryGetValue(shapeB.ShapeId, out var b)) return true;
        if (!a.Collider.IsTrigger && !b.Collider.IsTrigger) return true;
        if (penetration >= 0) Touching.Add(PhysicsWorld.PairKey(a.Id, b.Id));
        return false;
    }
}
