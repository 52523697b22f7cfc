using System.Collections;
using Platform;
using Platform.Graphs;

namespace Vorel;

/// <summary>A screen root whose graph shows and hides the screen's canvas itself, named as its tasks read it.</summary>
public abstract class GraphScreenRoot : SceneRoot
{
    public bool IsLoad => Loading;
    public bool IsEnable => IsShown;

    protected override void OnEnableChanged(bool value) { }
}

/// <summary>The first-reply load a screen's graph shares with other screens.</summary>
public static class ScreenLoad
{
    /// <summary>
    /// The screen's first request under the loading indicator: with its reply, <paramref name="prepare"/> runs, the screen
    /// is marked ready and the indicator goes once the root has switched to it (the root takes it down). Without one the screen gives way to home
    /// and <paramref name="task"/> fails.
    /// </summary>
    public static IEnumerator FirstReply<T>(ActionTask task, GraphScreenRoot root, Action<ReplyHandler<T>> send, Func<T, IEnumerator> prepare)
        where T : Model.ApiResponse
    {
        var wait = Replies.Wait<T>(send);
        yield return wait;
        if (!wait.Arrived)
        {
            SceneFront.TryShowLoading(false, true);
            root.SetEnable(false);
            ShellEvents.TrySendEvent(SceneSendKey.Home);
            task.EndAction(false);
            yield break;
        }
        yield return prepare(wait.Value!);
        // The root takes the indicator down once it shows the screen.
        root.LoadFinish();
        while (!root.IsEnable) yield return null;
    }
}

/// <summary>Finds the root-graph screen a stock step belongs to: the manager above the graph's object.</summary>
internal static class RootScreens
{
    public static string? Find(GraphTask task, out IRootScreen? screen)
    {
        screen = task.Agent.GetComponentInParent<IRootScreen>(includeInactive: true);
        return screen is null ? $"'{task.Agent.Name}' is not part of a root-graph screen" : null;
    }
}

/// <summary>
/// The start of a root-graph screen's graph: hides the screen, gives back what the last visit loaded, takes down its chrome
/// entries and marks its scene for unloading, then ends. <see cref="ScreenPrepare"/> runs beside it in the same state.
/// </summary>
public sealed class ScreenStandby : ActionTask
{
    private IRootScreen? _screen;

    protected override string DefaultLabel => "Standby";

    protected override string? OnInit() => RootScreens.Find(this, out _screen);

    protected override void OnExecute()
    {
        _screen!.Standby();
        EndAction(true);
    }
}

/// <summary>Waits until the root graph loads the screen; then the screen reads what it was opened with and keeps its scene.</summary>
public sealed class ScreenPrepare : ActionTask
{
    private IRootScreen? _screen;
    private bool _prepared;

    protected override string DefaultLabel => "Prepare";

    protected override string? OnInit() => RootScreens.Find(this, out _screen);

    protected override void OnExecute() => _prepared = false;

    protected override void OnUpdate()
    {
        if (_prepared || !_screen!.Root.Loading) return;
        // Read once: a screen that stays in standby leaves by a transition of its own.
        _prepared = true;
        if (_screen.Prepare()) EndAction(true);
    }
}

/// <summary>
/// True once the screen has been left: the root neither shows nor loads it, and the graph is out of the standby state
/// (the state that runs <see cref="ScreenStandby"/>), to which it goes back.
/// </summary>
public sealed class ScreenLeft : ConditionTask
{
    private IRootScreen? _screen;

    protected override string DefaultLabel => "Left？";

    protected override string? OnInit() => RootScreens.Find(this, out _screen);

    protected override bool OnCheck() => _screen!.Root is { IsShown: false, Loading: false } && !InStandby(Graph.Owner.CurrentRootState);

    private static bool InStandby(StateNode? state)
    {
        if (state is null) return true;
        // Polled every frame: indexed, so no enumerator is made.
        var actions = state.Actions;
        for (var i = 0; i < actions.Count; i++)
            if (actions[i] is ScreenStandby) return true;
        return false;
    }
}
