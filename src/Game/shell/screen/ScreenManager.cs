using Global;
using Platform;
using Platform.Graphs;

namespace Vorel;

/// <summary>The variables of a screen's graph, each declared once as a static <see cref="GraphVar{T}"/> and checked against the graph at load.</summary>
public class ScreenGraphState
{
    /// <summary>The screen's graph; null until the manager has woken (or when the screen has no graph).</summary>
    public GraphOwner? Owner { get; private set; }

    internal void Attach(GraphOwner? owner) => Owner = owner;

    protected Blackboard Board => Owner?.Blackboard ?? throw new InvalidOperationException($"{GetType().Name}: the screen has no graph");

    // Variables are declared as static GraphVar fields, never spelled at the call: the scene's load checks them all.
    protected T? Get<T>(GraphVar<T> variable) => Board.Get(variable);

    protected void Set<T>(GraphVar<T> variable, T? value) => Board.Set(variable, value);

    /// <summary>A list variable, made empty on first use so callers can add to it.</summary>
    protected List<T> GetList<T>(GraphVar<List<T>> variable)
    {
        var list = Get(variable);
        if (list is null) Set(variable, list = []);
        return list;
    }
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
public abstract class ScreenManager<TSelf, TState, TData, TAsset, TUI> : SceneManagerSingletonBehaviour<TSelf>, IBuildCheck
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
        // The scene is built whole before anything in it wakes, so every widget is here to be given its parts.
        ScreenWidgets.BindAll(OwnScene, _data);
        ScreenWidgets.BindAll(OwnScene, _asset);
        ScreenWidgets.BindAll(OwnScene, _state);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _asset.Clear();
    }

    public override ISceneRootEnable? GetSceneRootEnableInstance() => GetComponentInChildren<ISceneRootEnable>(includeInactive: true);

    // Each variable the state reads must be in the graph beside the manager, so a renamed or retyped one fails the load.
    IEnumerable<string> IBuildCheck.BuildFaults(ContentLoader content)
    {
        if (GetComponent<GraphOwner>() is not { Graph: { Length: > 0 } graph }) return GraphVars.Of(typeof(TState)).Any() ? [$"{typeof(TState).FullName} reads graph variables but no graph is beside it"] : [];
        // A graph that does not load is reported by its owner.
        return GraphDefinition.Load(content, graph) is { } definition ? GraphVars.Faults(typeof(TState), definition.Variables, graph) : [];
    }
}

/// <summary>
/// The chrome entries a screen keeps under keys of its own; its standby takes them down: the back button (its action bound
/// to nothing), the navigation line, a hide request and a lift camera depth.
/// </summary>
public readonly record struct ScreenChrome(BackButtonKey? Back = null, NavigationKey? Navigation = null, HideKey? Hide = null, LiftDepthKey? Lift = null);

/// <summary>What the stock standby, prepare and left steps (<see cref="ScreenStandby"/>, <see cref="ScreenPrepare"/>, <see cref="ScreenLeft"/>) ask of a root-graph screen.</summary>
public interface IRootScreen
{
    SceneRoot Root { get; }

    /// <summary>Hides the screen, gives back what the visit loaded and marks its scene for unloading.</summary>
    void Standby();

    /// <summary>The root has been asked to load the screen: keeps the scene; false keeps the graph in standby.</summary>
    bool Prepare();
}

/// <summary>
/// A screen of the root graph: a screen manager with its root, wired in the scene (<c>"scene": {"$ref": ...}</c>) and
/// required there, and the hooks of the stock standby and prepare steps.
/// </summary>
public abstract class ScreenManager<TSelf, TState, TData, TAsset, TUI, TRoot> : ScreenManager<TSelf, TState, TData, TAsset, TUI>, IRootScreen
    where TSelf : ScreenManager<TSelf, TState, TData, TAsset, TUI, TRoot>
    where TState : ScreenGraphState, new()
    where TData : ScreenData, new()
    where TAsset : ScreenAsset, new()
    where TUI : Behaviour
    where TRoot : SceneRoot
{
    private static readonly Action NoBack = static () => { };

    [SerializeField, Required] private TRoot? _scene = null;

    /// <summary>The live screen's root; null when the screen is not loaded.</summary>
    public static TRoot? Scene => Instance?._scene;

    public TRoot Root => _scene ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' has no scene root wired");

    SceneRoot IRootScreen.Root => Root;

    /// <summary>The back button and navigation entries the screen sets; standby clears them.</summary>
    protected virtual ScreenChrome Chrome => default;

    /// <summary>The screen's sort menu, when it has one: standby closes it.</summary>
    protected virtual Behaviour? SortMenu => null;

    /// <summary>The screen's own standby steps: its other canvases and panels, its state and data.</summary>
    protected virtual void OnStandby() { }

    /// <summary>Reads what the screen was opened with; false stays in standby for a transition of the screen's own.</summary>
    protected virtual bool OnPrepare() => true;

    void IRootScreen.Standby()
    {
        var (back, navigation, hide, lift) = Chrome;
        // Back pressed while standing by does nothing, whatever the last step had bound.
        if (back is { } key) Global.Manager.SetBackAction(key, NoBack);
        SortMenu?.GameObject.SetActive(false);
        OnStandby();
        var ui = Parts.UI;
        // Widgets on the manager's own object (a screen with nothing to show) stay: hiding them would stop the graph.
        if (ui.GameObject != GameObject) ui.GameObject.SetActive(false);
        Parts.Asset.Clear();
        if (back is { } shown) Global.Manager.SetBackButton(shown, false);
        if (navigation is { } n) Global.Manager.SetNavigation(n, null, null);
        if (hide is { } h) Global.Manager.RemoveHideKey(h);
        if (lift is { } l) Global.Manager.ResetLiftCameraDepth(l);
        Vorel.SceneManager.SetUnloadScene(OwnScene.Name);
    }

    bool IRootScreen.Prepare()
    {
        var go = OnPrepare();
        Vorel.SceneManager.CancelUnloadScene(OwnScene.Name);
        return go;
    }

    public override ISceneRootEnable? GetSceneRootEnableInstance() => _scene;
}
