namespace Platform;

/// <summary>A named object in a scene: a transform, components and children.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    /// <summary>Creates an object in the active scene, with a plain transform.</summary>
    public GameObject(string name = "GameObject") : this(name, rect: false, scene: null) { }

    /// <summary>Creates an object in the active scene with the given components added in order.</summary>
    public GameObject(string name, params Type[] components) :
        this(name, rect: components.Contains(typeof(RectTransform)), scene: null)
    {
        foreach (var t in components)
            if (t != typeof(RectTransform) && t != typeof(Transform)) AddComponent(t);
    }

    internal GameObject(string name, bool rect, Scene? scene)
    {
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = scene ?? Engine.Current.Scenes.ActiveScene;
        Scene.AddRoot(this);
        ActiveInHierarchy = true;
    }

    public Transform Transform { get; private set; }
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The scene this object belongs to (the scene of its root).</summary>
    public Scene Scene { get; internal set; }

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get => _activeInHierarchy;
        private set
        {
            _activeInHierarchy = value;
            DrawInputs.StructureChanged();
        }
    }

    private bool _activeInHierarchy;

    // A list, not an interface, so the per-frame walks over components do not allocate enumerators.
    internal List<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Transform.Parent?.ChildrenChanged();
        RefreshActive();
    }

    /// <summary>Recomputes the hierarchy flag after this object's or a parent's state changed.</summary>
    internal void RefreshActive()
    {
        if (IsDestroyed) return;
        var parent = Transform.Parent;
        var now = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now)
        {
            foreach (var c in _components.ToArray()) if (c is Behaviour b) b.OnHierarchyActivated();
        }
        else
        {
            foreach (var c in _components.ToArray()) if (c is Behaviour b) b.OnHierarchyDeactivated();
        }
        foreach (var child in Transform.Children.ToArray()) child.GameObject.RefreshActive();
    }

    // Building from content sets state without lifecycle calls; the builder wakes the tree once it is whole.
    internal void SetActiveSelfForBuild(bool value)
    {
        _activeSelf = value;
        Transform.Parent?.ChildrenChanged();
    }

    internal void RefreshActiveSilently()
    {
        var parent = Transform.Parent;
        ActiveInHierarchy = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        foreach (var child in Transform.Children) child.GameObject.RefreshActiveSilently();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (type == typeof(RectTransform)) return EnsureRectTransform();
        if (type == typeof(Transform)) return Transform;
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c, awaken: true);
        return c;
    }

    /// <summary>Attaches a constructed component; the scene loader awakens later, after references are set.</summary>
    /// <summary>Bumped whenever a component is added, removed or replaced, so per-object caches (layout) know to refresh.</summary>
    internal int ComponentsVersion
    {
        get => _componentsVersion;
        private set
        {
            _componentsVersion = value;
            ComponentsChangedAnywhere++;
            DrawInputs.StructureChanged();
        }
    }

    private int _componentsVersion;

    /// <summary>Bumped with every object's <see cref="ComponentsVersion"/>: layout skips clean subtrees only while it holds.</summary>
    internal static int ComponentsChangedAnywhere { get; private set; }

    /// <summary>A cache the UI layer keeps on the object, checked against <see cref="ComponentsVersion"/>.</summary>
    internal object? UiCache { get; set; }

    internal void AttachComponent(Component c, bool awaken)
    {
        c.Attach(this);
        _components.Add(c);
        ComponentsVersion++;
        if (awaken && c is Behaviour b && ActiveInHierarchy) b.OnHierarchyActivated();
    }

    internal void DetachComponent(Component c)
    {
        _components.Remove(c);
        ComponentsVersion++;
    }

    /// <summary>Replaces a plain transform by a rect transform, keeping place, parent and children.</summary>
    internal RectTransform EnsureRectTransform()
    {
        if (Transform is RectTransform r) return r;
        var old = Transform;
        var rect = new RectTransform();
        rect.Attach(this);
        rect.TakeOver(old);
        _components[_components.IndexOf(old)] = rect;
        ComponentsVersion++;
        Transform = rect;
        old.IsDestroyed = true;
        return rect;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>
    /// The component a reference of <paramref name="type"/> binds to: one of exactly that type when there is one,
    /// else the first that fits. An Outline is a Shadow too; a shadow reference must not take it.
    /// </summary>
    public Component? GetBindingComponent(Type type)
    {
        Component? fits = null;
        foreach (var c in _components)
        {
            if (c.IsDestroyed || !type.IsInstanceOfType(c)) continue;
            if (c.GetType() == type) return c;
            fits ??= c;
        }
        return fits;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(includeInactive, into);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
            if (includeInactive || t.GameObject.ActiveInHierarchy)
                foreach (var c in t.GameObject._components)
                    if (c is T x && !c.IsDestroyed) list.Add(x);
        return list;
    }

    /// <summary>Finds an active object by name or path ("Canvas/Panel") across loaded scenes.</summary>
    public static GameObject? Find(string nameOrPath)
    {
        foreach (var scene in Engine.Current.Scenes.LoadedScenesWithPersistent())
        {
            var found = scene.FindByPath(nameOrPath);
            if (found is not null && found.ActiveInHierarchy) return found;
        }
        return null;
    }
}
