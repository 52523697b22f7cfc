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

/// <summary>The steps a screen's standby, load and leave checks share with other screens.</summary>
public static class ScreenLoad
{
    /// <summary>
    /// Waits until the root graph loads the screen; <paramref name="take"/> then reads what it was opened with, and the
    /// scene is no longer to be unloaded at the next screen change.
    /// </summary>
    public static IEnumerator UntilLoading(GraphScreenRoot root, string sceneName, Action take)
    {
        while (!root.IsLoad) yield return null;
        take();
        Vorel.SceneManager.CancelUnloadScene(sceneName);
    }

    /// <summary>
    /// The screen's first request under the loading indicator: with its reply, <paramref name="prepare"/> runs, the screen
    /// is marked ready and the indicator goes once the root has switched to it. Without one the screen gives way to home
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
        root.LoadFinish();
        while (!root.IsEnable) yield return null;
        SceneFront.TryShowLoading(false, true);
    }

    /// <summary>True once the screen has been left: its graph is past standby and the root neither shows nor loads it.</summary>
    public static bool Left(bool inStandby, GraphScreenRoot root) => !inStandby && !root.IsEnable && !root.IsLoad;
}

/// <summary>A screen graph's check that the screen has been left (see <see cref="ScreenLoad.Left"/>), for its way back to standby.</summary>
public abstract class ScreenLeftCondition<TScreen> : ConditionTask where TScreen : Behaviour
{
    private TScreen? _screen;

    protected abstract bool InStandby(TScreen screen);

    protected abstract GraphScreenRoot RootOf(TScreen screen);

    protected override string? OnInit()
    {
        _screen = Agent.GetComponentInParent<TScreen>(includeInactive: true);
        return _screen is null ? $"'{Agent.Name}' is not part of a {typeof(TScreen).Name}" : null;
    }

    protected override bool OnCheck() => _screen is { } s && ScreenLoad.Left(InStandby(s), RootOf(s));
}
