using System.Collections;
using Platform;

namespace Vorel;

/// <summary>What a <c>Show</c> does while its overlay is open. A <c>Show</c> while it closes always waits until it has parked.</summary>
public enum ShowWhileOpen
{
    /// <summary>The open overlay stays as it is (logged); the new close action runs when it closes, after the pending one.</summary>
    Ignore,

    /// <summary>
    /// The new arguments are handed over (<c>OnShownAgain</c> decides what changes on screen); the new close action
    /// replaces the pending one, which never runs.
    /// </summary>
    Replace,

    /// <summary>The <c>Show</c> waits until the overlay has closed and parked, then opens with its own arguments.</summary>
    Queue,
}

/// <summary>What an overlay's graph tasks reach of it.</summary>
public interface IOverlay
{
    /// <summary>Wanted open: from a <c>Show</c>'s hand-over until it is closed or parks.</summary>
    bool IsOpen { get; }

    /// <summary>Resting hidden, its scene marked to go at the next screen change.</summary>
    bool IsParked { get; }

    /// <summary>Closed and at rest: the scene is marked to go and the pending close action runs.</summary>
    void Park();

    /// <summary>Taken up by an opening: the scene stays at the next screen change.</summary>
    void Unpark();
}

/// <summary>
/// Base of an overlay: a popup over whatever screen is open, in a scene of its own that the first <c>Show</c> loads
/// additively and that stays loaded, parked (hidden, marked to go at the next screen change), until the next
/// <c>Show</c> takes it up again. A <c>Show</c> hands over its arguments and a close action; each close action runs once:
/// when the overlay parks, when its scene goes while it is open, or at once when the scene cannot be loaded.
/// With a graph beside the manager, the graph's standby task (<see cref="OverlayStandby{TOverlay}"/>) unparks and parks
/// it and <see cref="OverlayClosed{TOverlay}"/> leads the graph out once it is closed; without one, <see cref="Present"/>
/// and <see cref="Dismiss"/> show and hide it.
/// </summary>
public abstract class OverlayManager<TSelf, TState, TData, TAsset, TUI> : ScreenManager<TSelf, TState, TData, TAsset, TUI>, IOverlay
    where TSelf : OverlayManager<TSelf, TState, TData, TAsset, TUI>
    where TState : ScreenGraphState, new()
    where TData : ScreenData, new()
    where TAsset : ScreenAsset, new()
    where TUI : Behaviour
{
    private sealed class SceneLoad
    {
        public AsyncOperation? Running;
        public string? Error;
    }

    // One load of the scene at a time: a Show that comes while it runs waits for it instead of loading a copy.
    private static readonly EngineLocal<SceneLoad> Loads = new();

    private readonly List<Action> _closeActions = [];
    private bool _open;
    private bool _parked = true;

    public bool IsOpen => _open;
    public bool IsParked => _parked;

    /// <summary>True while the overlay is loaded and open.</summary>
    public static bool IsActive => Instance is { IsOpen: true };

    protected virtual ShowWhileOpen WhileOpen => ShowWhileOpen.Ignore;

    /// <summary>True when the overlay's own set-up takes down the loading indicator the scene's load put up.</summary>
    protected virtual bool KeepsLoadingIndicator => false;

    /// <summary>True when the scene stays loaded, hidden, after it parks instead of going at the next screen change.</summary>
    protected virtual bool StaysLoaded => false;

    private bool DrivenByGraph => Parts.State.Owner is not null;

    private bool MustWait => (!_parked && !_open) || (WhileOpen == ShowWhileOpen.Queue && (_open || !_parked));

    /// <summary>Opens the overlay, loading its scene first when it is not there; <paramref name="take"/> hands the arguments over.</summary>
    protected static void Open(string sceneName, Action<TSelf> take, Action? onClose) => Coroutine.Start(Opening(sceneName, take, onClose));

    /// <summary>The routine of <see cref="Open"/>, for a caller that steps it itself.</summary>
    protected static IEnumerator Opening(string sceneName, Action<TSelf> take, Action? onClose)
    {
        var loaded = Instance is null;
        // Stepped here rather than yielded, so a caller that steps this routine by hand steps the load too.
        var load = LoadOnce(sceneName, true);
        yield return load;
        if (Instance is not { } m)
        {
            NotOpened(sceneName, onClose);
            yield break;
        }
        if (loaded && !m.KeepsLoadingIndicator) SceneFront.TryShowLoading(false, true);
        while (IsAlive(m) && m.MustWait) yield return null;
        if (!IsAlive(m))
        {
            Log.Warning($"Overlay '{sceneName}' went before it could open again");
            onClose?.Invoke();
            yield break;
        }
        if (m._open)
        {
            m.ShowAgain(take, onClose);
            yield break;
        }
        take(m);
        m._open = true;
        if (onClose is not null) m._closeActions.Add(onClose);
        // Held from the hand-over on, so a screen change before the graph takes it up leaves it loaded.
        Vorel.SceneManager.CancelUnloadScene(sceneName);
        if (m.DrivenByGraph) yield break;
        m.Unpark();
        m.Present();
    }

    /// <summary>Loads the overlay's scene unless its manager is there; ends when the load has ended, however it ended.</summary>
    protected static IEnumerator LoadOnce(string sceneName, bool showLoading)
    {
        if (Instance is not null) yield break;
        var load = Loads.Value;
        if (load.Running is null)
        {
            if (showLoading) SceneFront.TryShowLoading(true, true);
            load.Error = null;
            load.Running = Platform.SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        }
        var op = load.Running;
        while (!op.IsDone) yield return null;
        if (!ReferenceEquals(load.Running, op)) yield break;
        load.Running = null;
        load.Error = op.Error;
    }

    // Nothing of a scene that failed stays up: no indicator, no scene without its manager; the caller goes on.
    private static void NotOpened(string sceneName, Action? onClose)
    {
        var why = Loads.Value.Error ?? $"the scene has no {typeof(TSelf).Name}";
        Log.Error($"Overlay '{sceneName}' did not open: {why}");
        SceneFront.TryShowLoading(false, true);
        if (Platform.SceneManager.GetSceneByName(sceneName) is not null) Platform.SceneManager.UnloadSceneAsync(sceneName);
        onClose?.Invoke();
    }

    private void ShowAgain(Action<TSelf> take, Action? onClose)
    {
        if (WhileOpen != ShowWhileOpen.Replace)
        {
            Log.Info($"Overlay '{OwnScene.Name}' is open: this Show is ignored; its close action runs when the overlay closes");
            if (onClose is not null) _closeActions.Add(onClose);
            return;
        }
        if (_closeActions.Count > 0) Log.Debug($"Overlay '{OwnScene.Name}': a second Show drops the pending close action");
        _closeActions.Clear();
        if (onClose is not null) _closeActions.Add(onClose);
        take((TSelf)this);
        OnShownAgain();
    }

    /// <summary>Closes the overlay; a Close while it is not open does nothing.</summary>
    public static void Close() => Instance?.CloseOverlay();

    /// <summary>Closes this overlay; false when it was not open.</summary>
    protected bool CloseOverlay()
    {
        if (!_open) return false;
        _open = false;
        OnCloseRequested();
        if (!DrivenByGraph)
        {
            Dismiss();
            Park();
        }
        // Closed before its standby took it up: the graph stays there, so nothing else would run the close action.
        else if (_parked) RunCloseActions();
        return true;
    }

    /// <summary>Without a graph: shows the overlay for the arguments just handed over.</summary>
    protected virtual void Present() { }

    /// <summary>Without a graph: hides the overlay and forgets what this opening held.</summary>
    protected virtual void Dismiss() { }

    /// <summary>A <see cref="ShowWhileOpen.Replace"/> overlay has taken a second Show's arguments while open.</summary>
    protected virtual void OnShownAgain() { }

    /// <summary>A Close has just cleared <see cref="IsOpen"/>.</summary>
    protected virtual void OnCloseRequested() { }

    private void Park()
    {
        _open = false;
        _parked = true;
        // Marked before the close action runs: one that opens the overlay again takes the mark away.
        if (!StaysLoaded) Vorel.SceneManager.SetUnloadScene(OwnScene.Name);
        RunCloseActions();
    }

    private void Unpark()
    {
        _parked = false;
        Vorel.SceneManager.CancelUnloadScene(OwnScene.Name);
    }

    void IOverlay.Park() => Park();

    void IOverlay.Unpark() => Unpark();

    /// <summary>Runs the close actions now, for an overlay whose closing tells its caller before its fade.</summary>
    protected void RunCloseActionsNow() => RunCloseActions();

    private void RunCloseActions()
    {
        if (_closeActions.Count == 0) return;
        var actions = _closeActions.ToArray();
        _closeActions.Clear();
        foreach (var action in actions) action();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The scene went while open: its callers are told it is over rather than wait for good.
        _open = false;
        RunCloseActions();
    }
}
