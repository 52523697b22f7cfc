namespace Platform;

/// <summary>
/// Loads scenes by name from content (scenes/NAME.json) additively or alone, unloads them by name,
/// and keeps the hidden scene of objects that live across loads.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Engine _engine;
    private readonly List<Scene> _scenes = [];
    private readonly Queue<PendingOp> _pending = new();
    private Scene? _active;

    internal SceneRegistry(Engine engine, string initialScene)
    {
        _engine = engine;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true);
        var first = new Scene(initialScene);
        _scenes.Add(first);
        _active = first;
    }

    internal Scene Persistent { get; }

    /// <summary>Raised after a scene's objects are built and awake.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects are destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public Scene ActiveScene => _active is { IsLoaded: true } ? _active : (_active = _scenes.FirstOrDefault() ?? CreateScene("Untitled"));

    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    public int SceneCount => _scenes.Count;

    internal IEnumerable<Scene> LoadedScenesWithPersistent()
    {
        foreach (var s in _scenes.ToArray()) yield return s;
        yield return Persistent;
    }

    public Scene? GetSceneByName(string name) => _scenes.FirstOrDefault(s => s.Name == name);

    public bool IsLoaded(string name) => GetSceneByName(name) is not null;

    public bool SetActiveScene(Scene scene)
    {
        if (!_scenes.Contains(scene)) return false;
        _active = scene;
        return true;
    }

    /// <summary>An empty scene made at run time, for objects built by code.</summary>
    public Scene CreateScene(string name)
    {
        var s = new Scene(name);
        _scenes.Add(s);
        return s;
    }

    /// <summary>
    /// When on, a queued load is first prepared (<see cref="ContentLoader.PrepareScene"/>: its documents parsed on a worker,
    /// the prefabs' templates a few a frame) and builds in the frame after; off, it builds on the next frame. Queued
    /// operations keep their order either way.
    /// </summary>
    public bool PreparesLoads { get; set; }

    /// <summary>The main thread's time a frame for a prepared load's templates.</summary>
    public static readonly TimeSpan PreparationBudget = TimeSpan.FromMilliseconds(8);

    /// <summary>Starts loading a scene; the objects appear on the next frame, or once prepared (<see cref="PreparesLoads"/>).</summary>
    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation { Preparation = PreparesLoads ? _engine.Content.PrepareScene(name) : null };
        _pending.Enqueue(new PendingOp(name, mode, op, Unload: false));
        return op;
    }

    public AsyncOperation UnloadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        _pending.Enqueue(new PendingOp(name, LoadSceneMode.Additive, op, Unload: true));
        return op;
    }

    /// <summary>Whether a load or unload is queued and not yet run.</summary>
    public bool HasPending => _pending.Count > 0;

    /// <summary>Loads now, inside the call (for boot code and tests).</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        Load(name, mode, op);
        return op.Scene ?? throw new ContentException(op.Error ?? $"scene '{name}' failed to load");
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == Persistent) return;
        if (root.Transform.Parent is not null) throw new InvalidOperationException("Only root objects can be kept across loads");
        root.Scene.RemoveRoot(root);
        root.Transform.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
    }

    /// <summary>Runs queued loads and unloads; an operation waiting for activation stays queued.</summary>
    internal void ProcessPending()
    {
        var count = _pending.Count;
        for (var i = 0; i < count; i++)
        {
            var p = _pending.Dequeue();
            if (!p.Unload && !p.Op.AllowSceneActivation)
            {
                _pending.Enqueue(p);
                continue;
            }
            if (p.Op.Preparation is { } preparation && !preparation.Step(PreparationBudget))
            {
                // Nothing queued behind it runs before it: the rest keep their places.
                _pending.Enqueue(p);
                for (i++; i < count; i++) _pending.Enqueue(_pending.Dequeue());
                return;
            }
            if (p.Unload) Unload(p.Name, p.Op);
            else Load(p.Name, p.Mode, p.Op);
        }
    }

    private void Load(string name, LoadSceneMode mode, AsyncOperation op)
    {
        SceneDocument doc;
        Moments.Trace($"scene {name} loading");
        try
        {
            doc = _engine.Content.LoadScene(name);
            Moments.Trace($"scene {name} read");
        }
        catch (ContentException e)
        {
            Log.Error($"Scene '{name}' could not be loaded: {e.Message}");
            op.Finish(e.Message);
            return;
        }

        if (mode == LoadSceneMode.Single)
            foreach (var s in _scenes.ToArray()) UnloadScene(s);

        var scene = new Scene(name);
        _scenes.Add(scene);
        if (mode == LoadSceneMode.Single || _active is null || !_active.IsLoaded) _active = scene;
        try
        {
            SceneBuilder.Build(doc, scene, parent: null, _engine.Content);
        }
        catch (ContentException e)
        {
            Log.Error($"Scene '{name}' is malformed: {e.Message}");
            UnloadScene(scene);
            op.Finish(e.Message);
            return;
        }
        op.Scene = scene;
        Moments.Trace($"scene {name} built");
        Log.Debug($"Scene '{name}' loaded");
        SceneLoaded?.Invoke(scene, mode);
        op.Finish();
    }

    private void Unload(string name, AsyncOperation op)
    {
        var scene = GetSceneByName(name);
        if (scene is null)
        {
            op.Finish($"scene '{name}' is not loaded");
            return;
        }
        op.Scene = scene;
        UnloadScene(scene);
        op.Finish();
    }

    private void UnloadScene(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
            _engine.DestroyNow(root);
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (_active == scene) _active = _scenes.FirstOrDefault();
        SceneUnloaded?.Invoke(scene);
    }

    private readonly record struct PendingOp(string Name, LoadSceneMode Mode, AsyncOperation Op, bool Unload);
}

/// <summary>Static access to the running engine's scenes, as game code expects.</summary>
public static class SceneManager
{
    private static SceneRegistry RunningScenes => Engine.Current.Scenes;

    public static Scene ActiveScene => RunningScenes.ActiveScene;
    public static int SceneCount => RunningScenes.SceneCount;
    public static IReadOnlyList<Scene> LoadedScenes => RunningScenes.LoadedScenes;
    public static Scene? GetSceneByName(string name) => RunningScenes.GetSceneByName(name);
    public static bool SetActiveScene(Scene scene) => RunningScenes.SetActiveScene(scene);
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => RunningScenes.LoadSceneAsync(name, mode);
    public static AsyncOperation UnloadSceneAsync(string name) => RunningScenes.UnloadSceneAsync(name);
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => RunningScenes.LoadScene(name, mode);
}
