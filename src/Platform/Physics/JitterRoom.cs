using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Spindle.Platform.Physics;

/// <summary>
/// Makes room ahead in the collections Jitter grows as contacts come and go, so that play allocates nothing: a new
/// body's set of contacts (Jitter makes it empty and grows it with the first contact, that is with every piece the ball
/// first lands on), the world's table of contact pairs (split in shards that each grow by themselves), its per-step
/// lists, its pools of contact and island objects and the broad phase tree's list of free nodes. The room is taken when the world or the body is made, with the
/// scene. These are Jitter's internal fields: a field a Jitter version does not have is left alone, and that
/// collection grows as usual.
/// </summary>
internal static class JitterRoom
{
    /// <summary>Room for the contacts a piece usually has at once (the ball and a falling neighbour or two).</summary>
    public const int Contacts = 3;

    /// <summary>Room for the contacts of a moving body (the ball among the pieces of a turned block).</summary>
    public const int MovingContacts = 8;

    /// <summary>Contact pairs each shard of the world's pair table has room for.</summary>
    public const int PairsPerShard = 32;

    /// <summary>Entries of the world's per-step lists and of the tree's free list.</summary>
    public const int ListRoom = 64;

    /// <summary>Islands the world's pool has room for: every body taken out gives its island back to it.</summary>
    public const int IslandRoom = 1024;

    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;

    private static readonly FieldInfo? ContactsField = typeof(JitterBody).GetField("InternalContacts", Private);
    private static readonly FieldInfo? ArbitersField = typeof(World).GetField("arbiters", Private);
    private static readonly FieldInfo? ShardsField = ArbitersField?.FieldType.GetField("dictionaries", Private);
    private static readonly FieldInfo?[] WorldLists =
        [.. new[] { "islandRanges", "sortedContacts", "dispatchArbiters", "retiredArbiters" }.Select(n => typeof(World).GetField(n, Private))];
    private static readonly FieldInfo? ArbiterPoolField = typeof(World).GetField("arbiterPool", Private);
    private static readonly FieldInfo? IslandPoolField = typeof(World).GetField("islandPool", Private);
    private static readonly FieldInfo? FreeNodesField = typeof(DynamicTree).GetField("freeNodes", Private);

    public static void Reserve(JitterBody body, bool moving)
    {
        if (ContactsField?.GetValue(body) is HashSet<Arbiter> set) set.EnsureCapacity(moving ? MovingContacts : Contacts);
    }

    public static void Reserve(World world)
    {
        if (ArbitersField?.GetValue(world) is { } table && ShardsField?.GetValue(table) is Array shards)
            foreach (var shard in shards)
                shard?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(shard, [PairsPerShard]);
        foreach (var field in WorldLists)
            if (field?.GetValue(world) is IList list) list.GetType().GetProperty("Capacity")?.SetValue(list, Math.Max(ListRoom, list.Count));
        if (FreeNodesField?.GetValue(world.DynamicTree) is Stack<int> free) free.EnsureCapacity(ListRoom * 4);
        if (ArbiterPoolField?.GetValue(world) is Stack<Arbiter> arbiters) arbiters.EnsureCapacity(ListRoom);
        if (IslandPoolField?.GetValue(world) is Stack<Island> islands) islands.EnsureCapacity(IslandRoom);
    }
}
