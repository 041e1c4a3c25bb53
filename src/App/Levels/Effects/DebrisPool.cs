using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.App.Levels.Effects;

/// <summary>
/// The falling copies of a run (a <c>Runtime.RunState</c>), kept hidden once they have fallen and handed out again,
/// across level loads: a copy takes the shapes of its new source into the renderers it already has, so once the pool
/// has grown to what the levels need a block that falls away makes no new objects.
/// </summary>
public sealed class DebrisPool
{
    /// <summary>Copies kept at most; beyond them a copy is made for its fall and destroyed after it.</summary>
    public const int MaxCopies = 512;
    /// <summary>Copy names kept per source name; sources beyond them get a name made at the drop.</summary>
    public const int MaxNames = 64;

    private Runtime? _runtime;
    // copies without parts, and those with parts (for sources with child shapes): each source takes its own kind first
    private readonly Stack<FallingDebris> _flat = new();
    private readonly Stack<FallingDebris> _parted = new();
    private readonly List<FallingDebris> _all = new();
    /// <summary>Parts a copy that needs any is given room for (the most a warmed source had), so it grows once.</summary>
    private int _partsRoom;
    private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);

    /// <summary>The pool of <paramref name="runtime"/>'s run.</summary>
    public static DebrisPool Of(Runtime runtime)
    {
        var pool = runtime.RunState<DebrisPool>();
        pool._runtime = runtime;
        return pool;
    }

    /// <summary>Copies kept, and those of them waiting to be handed out.</summary>
    public int Count => _all.Count;
    public int Free => _flat.Count + _parted.Count;

    /// <summary>A copy of every shape under <paramref name="source"/> (its own and its children's), placed where they are,
    /// falling outwards along <paramref name="outward"/>.</summary>
    public FallingDebris Drop(SceneObject source, Vector3 outward, float speed)
    {
        var debris = Take(source);
        var flat = new Vector3(outward.X, 0, outward.Z);
        if (flat.LengthSquared() > 1e-6f) flat = Vector3.Normalize(flat);
        // tips over outwards: its outer side goes down first
        debris.Launch(flat * speed + new Vector3(0, -1.5f, 0), flat.LengthSquared() > 0 ? new Vector3(flat.Z, 0, -flat.X) : Vector3.UnitX);
        return debris;
    }

    /// <summary>Grows the pool to <paramref name="count"/> copies, each with room for <paramref name="own"/> shapes of its
    /// own and <paramref name="parts"/> parts, so the drops of a level that starts now make nothing new.</summary>
    public void Warm(int count, int own, int parts)
    {
        if (parts > 0) _partsRoom = Math.Max(_partsRoom, parts);
        var kind = parts > 0 ? _parted : _flat;
        int have = 0;
        for (int i = 0; i < _all.Count; i++)
            if (_all[i].HasParts == parts > 0) have++;
        foreach (var debris in kind) debris.Reserve(own, parts);
        for (int i = have; i < count && _all.Count < MaxCopies; i++)
        {
            var debris = Create("Debris");
            debris.Reserve(own, parts);
            Release(debris);
        }
    }

    /// <summary>Makes the copy name of <paramref name="source"/> ahead of its drop.</summary>
    public void Name(string source) => NameFor(source);

    /// <summary>Every copy still falling is put away (its level is leaving).</summary>
    public void Recall()
    {
        for (int i = 0; i < _all.Count; i++)
            if (_all[i].Object.ShownSelf) Release(_all[i]);
    }

    internal void Release(FallingDebris debris)
    {
        debris.Object.SetShown(false);
        (debris.HasParts ? _parted : _flat).Push(debris);
    }

    private FallingDebris Take(SceneObject source)
    {
        var (own, parts) = FallingDebris.ShapesOf(source.Node);
        bool parted = parts > 0;
        var debris = Pop(parted ? _parted : _flat) ?? Pop(parted ? _flat : _parted) ?? Create(NameFor(source.Name));
        if (parted) debris.Reserve(own, Math.Max(parts, _partsRoom));
        var obj = debris.Object;
        obj.Name = NameFor(source.Name);
        obj.Node.Position = source.Node.Position;
        obj.Node.Rotation = source.Node.Rotation;
        obj.Node.LocalScale = Vector3.One;
        debris.BeginShapes();
        debris.CopyShapes(source.Node, source.Node);
        debris.EndShapes();
        obj.SetShown(true);
        return debris;
    }

    private static FallingDebris? Pop(Stack<FallingDebris> free)
    {
        while (free.Count > 0)
        {
            var debris = free.Pop();
            if (SceneObject.Exists(debris.Object)) return debris;
        }
        return null;
    }

    private FallingDebris Create(string name)
    {
        var rt = _runtime ?? throw new InvalidOperationException("a debris pool is used through DebrisPool.Of");
        var o = rt.CreateObject(name);
        o.Layer = Spindle.Platform.Physics.Layers.RaySkipped;
        _all.RemoveAll(static d => !SceneObject.Exists(d.Object));
        if (_all.Count >= MaxCopies) return o.Attach(new FallingDebris());
        rt.KeepAcrossScenes(o);
        var debris = o.Attach(new FallingDebris { Pool = this });
        _all.Add(debris);
        return debris;
    }

    private string NameFor(string source)
    {
        if (_names.TryGetValue(source, out var name)) return name;
        name = "Debris " + source;
        if (_names.Count < MaxNames) _names[source] = name;
        return name;
    }
}
