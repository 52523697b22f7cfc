using Platform;
using Platform.Graphs;

namespace Vorel;

/// <summary>
/// The root scene's manager: turns send keys into typed events for the root state graph (closing any
/// floating scenes first), keeps the enabled and the previous screen root, the scenes the next change
/// unloads, and the change listeners.
/// </summary>
public sealed class SceneManager : SingletonBehaviour<SceneManager>
{
    // The run's values; a new engine starts with none of the last one's.
    private sealed class RunLists
    {
        public readonly List<string> UnloadScenes = [];
    }

    private static readonly EngineLocal<RunLists> Run = new();

    private static RunLists Lists => Run.Value;

    private readonly List<Action<SceneSendKey>> _changeSceneEvents = [];
    private readonly List<Action<SceneSendKey>> _changeSceneOnceEvents = [];

    /// <summary>The root graph's owner; found on this object when not set.</summary>
    [SerializeField] private GraphOwner? _owner;

    public GraphOwner? Owner => _owner;

    /// <summary>The screen root enabled now.</summary>
    public ISceneRootEnable? LastScene { get; set; }

    /// <summary>The screen root enabled before <see cref="LastScene"/>.</summary>
    public ISceneRootEnable? PreviousScene { get; set; }

    protected override void Awake()
    {
        base.Awake();
        _owner ??= GetComponent<GraphOwner>();
        // The root graph's screen states are made from the send-key map, not written in the graph file.
        if (_owner is { Graph: RootGraph.Name } && RootGraph.Load(Engine.Current.Content) is { } graph) _owner.Use(graph);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _owner = null;
        LastScene = null;
    }

    /// <summary>Sends the key to the root scene's manager; false when the root scene is not loaded.</summary>
    public static bool TrySendEvent(SceneSendKey key)
    {
        var instance = Instance;
        if (instance is null) return false;
        instance.SendEvent(key);
        return true;
    }

    /// <summary>Closes every floating scene, then hands the key to the root graph unless it is <see cref="SceneSendKey.None"/>.</summary>
    public void SendEvent(SceneSendKey key)
    {
        if (FloatingSceneManager.AactiveFloat) FloatingSceneManager.CloseAllFloating();
        if (key == SceneSendKey.None) return;
        if (!key.IsBuilt()) Log.Warning(ShellEvents.Unanswered(key));
        _owner?.SendEvent(string.Empty, key);
    }

    /// <summary>Tells the listeners of a screen change: permanent ones, then the one-shot ones, which are then dropped.</summary>
    public static void ExecuteChangeSceneEvent(SceneSendKey key)
    {
        var instance = Instance;
        if (instance is null)
        {
            Log.Error("scene manager instance not found.");
            return;
        }
        foreach (var listener in instance._changeSceneEvents.ToArray()) listener(key);
        var once = instance._changeSceneOnceEvents.ToArray();
        instance._changeSceneOnceEvents.Clear();
        foreach (var listener in once) listener(key);
    }

    public void AddChangeSceneEvent(Action<SceneSendKey> listener) => _changeSceneEvents.Add(listener);
    public void RemoveChangeSceneEvent(Action<SceneSendKey> listener) => _changeSceneEvents.Remove(listener);
    public void AddChangeSceneOnceEvent(Action<SceneSendKey> listener) => _changeSceneOnceEvents.Add(listener);
    public void RemoveChangeSceneOnceEvent(Action<SceneSendKey> listener) => _changeSceneOnceEvents.Remove(listener);

    /// <summary>Marks a scene to be unloaded by the next screen change.</summary>
    public static void SetUnloadScene(string scene)
    {
        if (!Lists.UnloadScenes.Contains(scene)) Lists.UnloadScenes.Add(scene);
    }

    public static void CancelUnloadScene(string name) => Lists.UnloadScenes.Remove(name);

    /// <summary>The scenes marked for unloading, in marking order; the set is empty afterwards.</summary>
    public static List<string> TakeOutList()
    {
        var list = new List<string>(Lists.UnloadScenes);
        Lists.UnloadScenes.Clear();
        return list;
    }

    /// <summary>The scenes marked for unloading now (for diagnostics and tests).</summary>
    public static IReadOnlyList<string> UnloadScenes => Lists.UnloadScenes;

    public static void SetLoading(bool value) => SceneFront.TryShowLoading(value, true);
}

/// <summary>Holds for one check when the root graph receives this key; tells the change listeners first.</summary>
public sealed class SceneSendCondition : EventCondition<SceneSendKey>
{
    public SceneSendKey SendKey { get; set; }

    protected override SceneSendKey Key => SendKey;

    protected override void OnGraphEvent(GraphEvent e)
    {
        if (e.Value is SceneSendKey value && value == SendKey)
        {
            SceneManager.ExecuteChangeSceneEvent(value);
            base.OnGraphEvent(e);
        }
    }
}

/// <summary>On its first frame, enables or disables the first direct child that carries a screen root.</summary>
public sealed class SubSceneEnable : Behaviour
{
    [SerializeField] private bool _sceneEnable;

    public bool SceneEnable { get => _sceneEnable; set => _sceneEnable = value; }

    protected override void Start()
    {
        foreach (var child in Transform.Children)
        {
            var root = child.GameObject.GetComponent<ISceneRootEnable>();
            if (root is null) continue;
            root.SetEnable(_sceneEnable);
            return;
        }
    }
}
