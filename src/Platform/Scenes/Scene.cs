namespace Platform;

/// <summary>A loaded set of root objects with a name.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];
    private static int _nextHandle;

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
        Handle = Interlocked.Increment(ref _nextHandle);
    }

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The hidden scene of objects kept across loads.</summary>
    public bool IsPersistent { get; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public int RootCount => _roots.Count;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>Finds an object by path from a root ("Canvas/Panel"), active or not; a bare name matches any root first, then any depth.</summary>
    public GameObject? FindByPath(string path)
    {
        var trimmed = path.TrimStart('/');
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var root in _roots)
        {
            if (root.IsDestroyed || root.Name != rootName) continue;
            if (slash < 0) return root;
            var found = root.Transform.Find(trimmed[(slash + 1)..]);
            if (found is not null) return found.GameObject;
        }
        if (slash < 0)
            foreach (var root in _roots)
            {
                var deep = root.Transform.FindDeep(trimmed);
                if (deep is not null) return deep.GameObject;
            }
        return null;
    }

    public override string ToString() => Name;
}

public enum LoadSceneMode
{
    /// <summary>Unloads every other scene (but the kept objects) first.</summary>
    Single,
    /// <summary>Adds the scene beside those loaded.</summary>
    Additive,
}

/// <summary>A load or unload that completes on a later frame; poll <see cref="IsDone"/> or wait on it in a routine.</summary>
public sealed class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>When false, a finished load waits before its objects become part of the world.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Why it failed, or null when it succeeded.</summary>
    public string? Error { get; private set; }

    public Scene? Scene { get; internal set; }

    /// <summary>A load's work before its build (<see cref="SceneRegistry.PreparesLoads"/>), else null.</summary>
    internal ScenePreparation? Preparation { get; init; }

    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(string? error = null)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }
}
