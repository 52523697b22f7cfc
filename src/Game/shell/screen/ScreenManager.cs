using Platform;
using Platform.Graphs;

namespace Vorel;

/// <summary>The variables of a screen's graph, read and written by name on its blackboard.</summary>
public class ScreenGraphState
{
    /// <summary>The screen's graph; null until the manager has woken (or when the screen has no graph).</summary>
    public GraphOwner? Owner { get; private set; }

    internal void Attach(GraphOwner? owner) => Owner = owner;

    protected Blackboard Board => Owner?.Blackboard ?? throw new InvalidOperationException($"{GetType().Name}: the screen has no graph");

    protected T? Get<T>(string name) => Board.GetValue<T>(name);

    protected void Set<T>(string name, T value) => Board.SetValue(name, value);
}

/// <summary>What a screen learnt from the server while it is open; a screen with none uses this as it is.</summary>
public class ScreenData;

/// <summary>What a screen loaded; released with the screen's scene.</summary>
public class ScreenAsset
{
    public virtual void Clear() { }
}

/// <summary>A screen's parts as its tasks reach them: never null while the screen is loaded.</summary>
public sealed record ScreenParts<TState, TData, TAsset, TUI>(TState State, TData Data, TAsset Asset, TUI UI);

/// <summary>
/// Base of each screen's manager: the single instance that lives in the screen's scene (and goes with it), its
/// graph's state, its data, its assets and its widgets. The widgets' root is wired in the scene (<c>"ui": {"$ref": ...}</c>)
/// and required there; the manager's static members reach the live screen's parts, or null when it is not loaded.
/// </summary>
public abstract class ScreenManager<TSelf, TState, TData, TAsset, TUI> : SceneManagerSingletonBehaviour<TSelf>
    where TSelf : ScreenManager<TSelf, TState, TData, TAsset, TUI>
    where TState : ScreenGraphState, new()
    where TData : ScreenData, new()
    where TAsset : ScreenAsset, new()
    where TUI : Behaviour
{
    [SerializeField, Required] private TUI? _ui;

    private readonly TState _state = new();
    private readonly TData _data = new();
    private readonly TAsset _asset = new();
    private ScreenParts<TState, TData, TAsset, TUI>? _parts;

    public static TState? State => Instance?._state;
    public static TData? Data => Instance?._data;
    public static TAsset? Asset => Instance?._asset;
    public static TUI? UI => Instance?._ui;

    /// <summary>The parts of this screen; a manager whose widgets were not wired fails here, loudly.</summary>
    public ScreenParts<TState, TData, TAsset, TUI> Parts =>
        _parts ??= new(_state, _data, _asset, _ui ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' has no widgets wired"));

    /// <summary>The scene this screen owns.</summary>
    public Scene OwnScene => GameObject.Scene;

    /// <summary>The widgets' root, for wiring a screen built in code.</summary>
    protected void SetUI(TUI ui)
    {
        _ui = ui;
        _parts = null;
    }

    protected override void Awake()
    {
        base.Awake();
        _state.Attach(GetComponent<GraphOwner>());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _asset.Clear();
    }

    public override ISceneRootEnable? GetSceneRootEnableInstance() => GetComponentInChildren<ISceneRootEnable>(includeInactive: true);
}
