using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Spindle.Platform.Physics;

/// <summary>
/// Fits Jitter's broad phase to scenes of many static pieces and one or a few moving bodies.
/// </summary>
/// <remarks>
/// <para>Pairs of two static bodies never collide (Jitter's narrow phase skips them), yet Jitter's tree keeps every
/// overlapping pair of proxies, and a tower's neighbouring pieces overlap. The tree's filter here leaves them out.
/// A body made static stays static in this world, so the filter gives the same answer whenever the tree asks.</para>
/// <para>Jitter keeps its candidate pairs in an open-addressing table of at least 16,384 slots and walks every slot
/// in each step: about 20 µs of a step that has one ball to move. Without the static pairs a level has only a handful
/// of candidates, so the empty table is swapped for a small one; the table grows again by itself (to its usual size)
/// when more pairs come. The table is Jitter's internal field: when a Jitter version has no such field, nothing is
/// swapped and the world runs at Jitter's usual speed.</para>
/// </remarks>
internal static class BroadPhaseTuning
{
    /// <summary>Slots of the small pair table (a power of two; Jitter grows a table that is more than half full).</summary>
    public const int SmallTableSlots = 256;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? SlotsField = PairsField?.FieldType.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
    private static readonly PropertyInfo? CountProperty = PairsField?.FieldType.GetProperty("Count", BindingFlags.Public | BindingFlags.Instance);

    /// <summary>Leaves out static–static pairs and puts a small pair table in place (call while the tree is empty).</summary>
    public static void Apply(World world)
    {
        world.DynamicTree.Filter = Filter;
        world.DynamicTree.EnableAutomaticOptimization = false;
        ShrinkPairTable(world);
    }

    /// <summary>Swaps an empty pair table for a small one; false when the table holds pairs or cannot be reached.</summary>
    public static bool ShrinkPairTable(World world)
    {
        if (PairsField?.GetValue(world.DynamicTree) is not { } pairs || SlotsField is null || CountProperty is null) return false;
        if (CountProperty.GetValue(pairs) is not int count || count != 0) return false;
        if (SlotsField.GetValue(pairs) is Array slots && slots.Length <= SmallTableSlots) return true;
        SlotsField.SetValue(pairs, Array.CreateInstance(SlotsField.FieldType.GetElementType()!, SmallTableSlots));
        return true;
    }

    /// <summary>Number of slots of the world's pair table (0 when it cannot be read).</summary>
    public static int PairTableSlots(World world) =>
        PairsField?.GetValue(world.DynamicTree) is { } pairs && SlotsField?.GetValue(pairs) is Array slots ? slots.Length : 0;

    private static readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> Filter = static (a, b) =>
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        return ba != bb && (ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static);
    };
}
