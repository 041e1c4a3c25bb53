using Jitter2.Dynamics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Physics;

// Contact begin and end: the touching collider pairs of this step against the previous step's.
public sealed partial class PhysicsWorld
{
    // room for the contacts of a busy step from the start, so the first contacts of a run allocate nothing
    private const int ContactRoom = 32;
    private HashSet<long> _previous = new(ContactRoom);
    private HashSet<long> _current = new(ContactRoom);
    private readonly List<long> _began = new(ContactRoom);
    private readonly List<long> _ended = new(ContactRoom);

    /// <summary>Touching pairs after a step: solid pairs from the solver's contacts, trigger pairs from the narrow phase.</summary>
    private void CollectContacts()
    {
        _current.Clear();
        foreach (long key in _filter.Touching) _current.Add(key);
        foreach (var body in _moving)
        {
            if (body.Removed || !body.IsDynamic) continue;
            foreach (var arbiter in body.J!.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (_byShape.TryGetValue(data.Key.Key1, out var a) && _byShape.TryGetValue(data.Key.Key2, out var b))
                    _current.Add(PairKey(a.Id, b.Id));
            }
        }
    }

    private void DeliverContacts(Runtime runtime, float dt)
    {
        _began.Clear();
        _ended.Clear();
        foreach (long key in _previous)
            if (!_current.Contains(key)) _ended.Add(key);
        foreach (long key in _current)
            if (!_previous.Contains(key)) _began.Add(key);
        (_previous, _current) = (_current, _previous);
        if (_began.Count == 0 && _ended.Count == 0) return;
        _ended.Sort();
        _began.Sort();

        var time = runtime.Time;
        float savedDelta = time.DeltaTime;
        bool savedIn = time.InPhysicsStep;
        time.DeltaTime = dt;
        time.InPhysicsStep = true;
        try
        {
            foreach (long key in _ended) Deliver(key, begin: false);
            foreach (long key in _began) Deliver(key, begin: true);
        }
        finally
        {
            time.DeltaTime = savedDelta;
            time.InPhysicsStep = savedIn;
        }
    }

    /// <summary>Calls both sides of a pair, unless either collider has left the world meanwhile.</summary>
    private void Deliver(long key, bool begin)
    {
        if (!_byId.TryGetValue((int)(key >> 32), out var a) || !_byId.TryGetValue((int)(uint)key, out var b)) return;
        if (!Live(a) || !Live(b)) return;
        var objA = a.Collider.Object;
        var objB = b.Collider.Object;
        Notify(objA, objB, begin);
        if (a.Body.Owner != objA) Notify(a.Body.Owner, objB, begin);
        Notify(objB, objA, begin);
        if (b.Body.Owner != objB) Notify(b.Body.Owner, objA, begin);
    }

    /// <summary>
    /// Adds to <paramref name="result"/> the objects whose colliders touch a collider of <paramref name="obj"/> (its own
    /// or, for a body's object, any of the body's) as of the last step; inside a contact callback, the step being
    /// delivered. An object touched by several colliders is added once per pair.
    /// </summary>
    public void Touching(SceneObject obj, List<SceneObject> result)
    {
        foreach (long key in _previous)
        {
            if (!_byId.TryGetValue((int)(key >> 32), out var a) || !_byId.TryGetValue((int)(uint)key, out var b)) continue;
            if (!Live(a) || !Live(b)) continue;
            if (Owns(a, obj)) result.Add(b.Collider.Object);
            else if (Owns(b, obj)) result.Add(a.Collider.Object);
        }
    }

    private static bool Owns(ColliderEntry e, SceneObject obj) => e.Collider.Object == obj || e.Body.Owner == obj;

    private static bool Live(ColliderEntry e) => !e.Removed && e.InWorld && e.Collider.Object.IsShown;

    /// <summary>The engine calls the target's enabled behaviours (and logs a callback that throws).</summary>
    private void Notify(SceneObject target, SceneObject other, bool begin)
    {
        if (begin) Runtime.SendContactBegin(target, other);
        else Runtime.SendContactEnd(target, other);
    }
}
