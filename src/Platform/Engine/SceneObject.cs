namespace Spindle.Platform.Engine;

/// <summary>An object of a scene: a node in the hierarchy carrying components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _shownSelf = true;

    internal SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Node = new SceneNode(this);
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    /// <summary>The tag of an object that was given none.</summary>
    public const string NoTag = "";

    public string Tag { get; set; } = NoTag;
    /// <summary>Physics layer index (the physics world names the layers).</summary>
    public int Layer { get; set; }
    public SceneNode Node { get; }
    public ListView<Component> Components => new(_components);
    public bool IsDestroyed { get; internal set; }
    /// <summary>Order of creation within the runtime; authored order for a scene or template build.</summary>
    internal long CreationIndex { get; set; }
    /// <summary>The recycled template this object is the root of a copy of, and the copy's object count.</summary>
    internal ObjectTemplate? Template { get; set; }
    internal int TreeSize { get; set; }
    /// <summary>Marked to survive scene loads.</summary>
    public bool Persistent { get; internal set; }
    /// <summary>Name of the scene this object was created in.</summary>
    public string SceneName { get; internal set; } = "";

    /// <summary>Cheap liveness check: a handle to a destroyed object counts as absent.</summary>
    public static bool Exists(SceneObject? o) => o is not null && !o.IsDestroyed;

    public bool ShownSelf => _shownSelf;

    public bool IsShown
    {
        get
        {
            for (var n = Node; n is not null; n = n.Parent)
                if (!n.Object._shownSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>Hide (false) or show (true) the object and its children.</summary>
    public void SetShown(bool active)
    {
        if (_shownSelf == active) return;
        _shownSelf = active;
        Runtime.HierarchyChanged();
        if (Node.PlacementWatchers > 0) Runtime.StaticPlacementsTouched = true;
    }

    public T Attach<T>() where T : Component, new() => Attach(new T());

    public T Attach<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException("component already attached");
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to the destroyed object '{Name}'");
        component.Object = this;
        _components.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    public T? Find<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T? FindInTree<T>() where T : class
    {
        var own = Find<T>();
        if (own is not null) return own;
        foreach (var child in Node.Children)
        {
            var found = child.Object.FindInTree<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void FindAll<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t) into.Add(t);
    }

    public override string ToString() => Name;
}
