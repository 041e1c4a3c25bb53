using System.Numerics;

namespace Spindle.Platform.Engine;

public sealed partial class Runtime
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _batchCreated = new();
    private readonly Stack<List<SceneObject>> _scratchPool = new();
    private readonly List<SceneObject> _recycling = new(16);
    private long _nextObjectIndex;
    private long _nextBehaviourSequence;
    private int _batchDepth;
    private bool _objectsDirty;
    private bool _behavioursDirty;

    /// <summary>True while a scene builder or a template build runs (OnCreated calls are deferred).</summary>
    public bool InBuildBatch => _batchDepth > 0;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent is not null && parent.IsDestroyed)
            throw new InvalidOperationException($"cannot create '{name}' under the destroyed object '{parent.Name}'");
        var obj = new SceneObject(this, name ?? "")
        {
            CreationIndex = _nextObjectIndex++,
            SceneName = ActiveSceneName,
        };
        _objects.Add(obj);
        if (parent is not null) obj.Node.SetParent(parent.Node, keepWorld: false);
        return obj;
    }

    /// <summary>Copy a template at a world position and rotation; OnCreated runs once the copy is placed.</summary>
    public SceneObject CopyTemplate(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        BeginBuildBatch();
        try
        {
            var root = Copy(template);
            root.Node.Position = position;
            root.Node.Rotation = rotation;
            return root;
        }
        finally
        {
            EndBuildBatch();
        }
    }

    /// <summary>Copy a template at its own authored placement.</summary>
    public SceneObject CopyTemplate(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        BeginBuildBatch();
        try
        {
            return Copy(template);
        }
        finally
        {
            EndBuildBatch();
        }
    }

    private SceneObject Copy(ObjectTemplate template)
    {
        if (template.Recycled && template.TakeSpare(this) is { } spare)
        {
            Revive(spare.Node);
            HierarchyChanged();
            return spare;
        }
        var root = template.Build(this);
        if (template.Recycled)
        {
            root.Template = template;
            root.TreeSize = TreeSize(root.Node);
        }
        return root;
    }

    /// <summary>A kept copy comes back: live again, newest in creation order, its components known again.</summary>
    private void Revive(SceneNode node)
    {
        var o = node.Object;
        o.IsDestroyed = false;
        o.CreationIndex = _nextObjectIndex++;
        o.SceneName = ActiveSceneName;
        _objects.Add(o);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) OnComponentAdded(comps[i]);
        for (int i = 0; i < node.ChildCount; i++) Revive(node.GetChild(i));
    }

    private static int TreeSize(SceneNode node)
    {
        int n = 1;
        for (int i = 0; i < node.ChildCount; i++) n += TreeSize(node.GetChild(i));
        return n;
    }

    /// <summary>Open a build batch: OnCreated of behaviours added until the matching <see cref="EndBuildBatch"/>
    /// is deferred and then run in authored order (object creation order, then component order).</summary>
    public void BeginBuildBatch() => _batchDepth++;

    public void EndBuildBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("no build batch is open");
        if (--_batchDepth > 0) return;
        if (_batchCreated.Count > 0)
        {
            var created = _batchCreated.ToArray();
            _batchCreated.Clear();
            Array.Sort(created, AuthoredOrder);
            _behaviours.AddRange(created);
            foreach (var b in created)
                RunCreated(b);
        }
        if (!_inFrame && _loadingDepth == 0) RunPendingSceneLoad();
    }

    private static readonly Comparison<Behaviour> AuthoredOrder = (a, b) =>
    {
        int c = a.Object.CreationIndex.CompareTo(b.Object.CreationIndex);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private readonly Dictionary<Type, IComponentTracker> _trackers = new();
    private readonly List<IComponentTracker> _trackerList = new();

    /// <summary>The kept list of every component of type T on live objects (made on first use, then kept current):
    /// a per-frame walk over it replaces <see cref="FindComponents{T}(List{T})"/>'s walk over every object.</summary>
    public ComponentList<T> Track<T>() where T : class
    {
        if (_trackers.TryGetValue(typeof(T), out var known)) return (ComponentList<T>)known;
        var list = new ComponentList<T>();
        IComponentTracker tracker = list;
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed) continue;
            var comps = o.Components;
            for (int k = 0; k < comps.Count; k++) tracker.Added(comps[k]);
        }
        _trackers[typeof(T)] = tracker;
        _trackerList.Add(tracker);
        return list;
    }

    internal void OnComponentAdded(Component component)
    {
        _findVersion++;
        for (int i = 0; i < _trackerList.Count; i++) _trackerList[i].Added(component);
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].ComponentAdded(component); }
            catch (Exception e) { Services.Log.Error($"system {_systems[i].GetType().Name} failed on a component of '{component.Object.Name}': {e.GetType().Name}: {e.Message}"); }
        }
        if (component is not Behaviour b) return;
        b.Sequence = _nextBehaviourSequence++;
        if (_batchDepth > 0)
        {
            _batchCreated.Add(b);
            return;
        }
        _behaviours.Add(b);
        RunCreated(b);
    }

    private void RunCreated(Behaviour b)
    {
        if (b.Created || b.Object.IsDestroyed) return;
        b.Created = true;
        Invoke(b, Callback.Created);
        if (!b.Object.IsDestroyed && !b.StartQueued && !b.Started)
        {
            b.StartQueued = true;
            _pendingStart.Add(b);
        }
    }

    /// <summary>Destroy now (children too); with a delay, after that many seconds of game time.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj.Runtime != this) throw new InvalidOperationException($"'{obj.Name}' belongs to another runtime");
        if (delaySeconds > 0f)
        {
            AddDelayed(obj, delaySeconds, null, destroyOwner: true);
            return;
        }
        DestroyNow(obj);
    }

    private void DestroyNow(SceneObject obj)
    {
        var tree = _scratchPool.Count > 0 ? _scratchPool.Pop() : new List<SceneObject>();
        CollectTree(obj.Node, tree);
        foreach (var o in tree) o.IsDestroyed = true;
        HierarchyChanged();
        obj.Node.DetachFromParent();
        _objectsDirty = true;
        _behavioursDirty = true;
        foreach (var o in tree)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && b.Created)
                    Invoke(b, Callback.Destroyed);
            for (int i = 0; i < _systems.Count; i++)
            {
                try { _systems[i].ObjectDestroyed(o); }
                catch (Exception e) { Services.Log.Error($"system {_systems[i].GetType().Name} failed on destroying '{o.Name}': {e.GetType().Name}: {e.Message}"); }
            }
        }
        if (obj.Template is not null && Recyclable(obj, tree))
        {
            for (int i = 0; i < tree.Count; i++) CancelCalls(tree[i]);
            // handed out again once the end of the frame has taken it out of the object list
            _recycling.Add(obj);
        }
        tree.Clear();
        _scratchPool.Push(tree);
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner.IsDestroyed) _routines[i].Finished = true;
    }

    private static bool Recyclable(SceneObject root, List<SceneObject> tree)
    {
        if (tree.Count != root.TreeSize) return false;
        for (int i = 0; i < tree.Count; i++)
        {
            var comps = tree[i].Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Behaviour) return false;
        }
        return true;
    }

    private static void CollectTree(SceneNode node, List<SceneObject> into)
    {
        into.Add(node.Object);
        for (int i = 0; i < node.ChildCount; i++)
            CollectTree(node.GetChild(i), into);
    }

    /// <summary>Mark an object to survive scene loads; a child is first moved to the root, keeping its world placement.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed) return;
        if (obj.Node.Parent is not null) obj.Node.SetParent(null, keepWorld: true);
        obj.Persistent = true;
    }

    /// <summary>First active object with this name, in creation order.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.Name == name && o.IsShown) return o;
        }
        return null;
    }

    /// <summary>First active object with this tag, in creation order.</summary>
    public SceneObject? FindByTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.Tag == tag && o.IsShown) return o;
        }
        return null;
    }

    /// <summary>Every active object with this tag, in creation order.</summary>
    public List<SceneObject> FindAllByTag(string tag)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.Tag == tag && o.IsShown) list.Add(o);
        }
        return list;
    }

    /// <summary>First component of type T on an active object, in creation order.</summary>
    /// <remarks>The answer is kept until a component is added or an object is shown, hidden, re-parented or
    /// destroyed: the players and systems that ask every frame do not scan the scene each time.</remarks>
    public T? FindComponent<T>() where T : class
    {
        if (!_found.TryGetValue(typeof(T), out var kept)) _found[typeof(T)] = kept = new FoundComponent();
        else if (kept.Version == _findVersion) return (T?)kept.Component;
        T? found = null;
        for (int i = 0; i < _objects.Count && found is null; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || !o.IsShown) continue;
            found = o.Find<T>();
        }
        kept.Version = _findVersion;
        kept.Component = found;
        return found;
    }

    /// <summary>The kept answer for one type (a class: the table's code is the runtime's own, not compiled at start).</summary>
    private sealed class FoundComponent
    {
        public long Version = -1;
        public object? Component;
    }

    private readonly Dictionary<Type, FoundComponent> _found = new();
    /// <summary>Changes whenever an answer of <see cref="FindComponent{T}"/> may have changed.</summary>
    private long _findVersion;

    /// <summary>Every component of type T on active objects, in creation order.</summary>
    public List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.IsShown) o.FindAll(list);
        }
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) as <see cref="FindComponents{T}()"/> does, without a new list.</summary>
    public void FindComponents<T>(List<T> into) where T : class
    {
        into.Clear();
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.IsShown) o.FindAll(into);
        }
    }

    /// <summary>Every live object, roots first then children, in creation order.</summary>
    public IEnumerable<SceneObject> AllObjects
    {
        get
        {
            var snapshot = _objects.ToArray();
            foreach (var o in snapshot)
            {
                if (o.IsDestroyed || o.Node.Parent is not null) continue;
                foreach (var d in Descendants(o.Node)) yield return d;
            }
        }
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the objects of <see cref="AllObjects"/>, in its order,
    /// without an enumerator; the caller must not change the scene while it fills.</summary>
    public void CollectAllObjects(List<SceneObject> into)
    {
        into.Clear();
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.Node.Parent is null) AddDescendants(o.Node, into);
        }
    }

    private static void AddDescendants(SceneNode node, List<SceneObject> into)
    {
        if (node.Object.IsDestroyed) return;
        into.Add(node.Object);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) AddDescendants(children[i], into);
    }

    private static IEnumerable<SceneObject> Descendants(SceneNode node)
    {
        if (node.Object.IsDestroyed) yield break;
        yield return node.Object;
        var children = node.Children.ToArray();
        foreach (var c in children)
            foreach (var d in Descendants(c))
                yield return d;
    }

    /// <summary>Number of live objects (active or not).</summary>
    public int ObjectCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _objects.Count; i++) if (!_objects[i].IsDestroyed) n++;
            return n;
        }
    }

    private void CompactObjects()
    {
        if (_objectsDirty)
        {
            _objectsDirty = false;
            _objects.RemoveAll(IsDestroyedObject);
            for (int i = 0; i < _trackerList.Count; i++) _trackerList[i].Compact();
            for (int i = 0; i < _recycling.Count; i++) _recycling[i].Template!.KeepSpare(_recycling[i]);
            _recycling.Clear();
        }
        if (_behavioursDirty)
        {
            _behavioursDirty = false;
            _behaviours.RemoveAll(IsDestroyedBehaviour);
        }
    }

    private static readonly Predicate<SceneObject> IsDestroyedObject = o => o.IsDestroyed;
    private static readonly Predicate<Behaviour> IsDestroyedBehaviour = b => b.Object.IsDestroyed;
}
