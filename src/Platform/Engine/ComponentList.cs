namespace Spindle.Platform.Engine;

/// <summary>
/// Every component of one type on the runtime's live objects, shown or hidden, in the order
/// <see cref="Runtime.FindComponents{T}(List{T})"/> visits them (object creation order, then attach order). The runtime
/// keeps it up to date as components are attached; components of destroyed objects go at the end of the frame, so
/// callers skip those whose object <see cref="SceneObject.IsDestroyed"/> (or is hidden) as the find would.
/// </summary>
public sealed class ComponentList<T> : IComponentTracker where T : class
{
    private readonly List<T> _items = new();
    private readonly List<(long Object, int Slot)> _keys = new();

    internal ComponentList() { }

    public int Count => _items.Count;
    /// <summary>Changes whenever a component joins or leaves the list.</summary>
    public long Version { get; private set; }
    public T this[int index] => _items[index];

    void IComponentTracker.Added(Component component)
    {
        if (component is not T item) return;
        var obj = component.Object;
        int slot = IndexIn(obj, component);
        var key = (obj.CreationIndex, slot);
        int at = _keys.Count;
        while (at > 0 && Compare(_keys[at - 1], key) > 0) at--;
        _items.Insert(at, item);
        _keys.Insert(at, key);
        Version++;
    }

    void IComponentTracker.Compact()
    {
        int w = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            if (((Component)(object)_items[i]).Object.IsDestroyed) continue;
            _items[w] = _items[i];
            _keys[w] = _keys[i];
            w++;
        }
        if (w == _items.Count) return;
        _items.RemoveRange(w, _items.Count - w);
        _keys.RemoveRange(w, _keys.Count - w);
        Version++;
    }

    private static int IndexIn(SceneObject obj, Component component)
    {
        var comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (ReferenceEquals(comps[i], component)) return i;
        return comps.Count;
    }

    private static int Compare((long Object, int Slot) a, (long Object, int Slot) b)
    {
        int c = a.Object.CompareTo(b.Object);
        return c != 0 ? c : a.Slot.CompareTo(b.Slot);
    }
}

internal interface IComponentTracker
{
    void Added(Component component);
    void Compact();
}
