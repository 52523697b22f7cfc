using Platform;
using Vorel;

namespace Redirect.Task;

public abstract class RedirectActionTask : ScreenTask<RedirectManager>;

/// <summary>
/// Idle: the scene stays queued for the next screen change to unload, until the root graph marks it loading
/// (a visit while it is still loaded takes it off the queue again).
/// </summary>
public sealed class ActionStandby : RedirectActionTask
{
    protected override string DefaultLabel => "Standby";

    protected override void OnExecute() => Vorel.SceneManager.SetUnloadScene(RedirectScene.SceneName);

    protected override void OnUpdate()
    {
        if (!Manager.Root.IsLoad) return;
        Vorel.SceneManager.CancelUnloadScene(RedirectScene.SceneName);
        EndAction(true);
    }
}

/// <summary>Nothing to prepare: ready at once, done once the root graph has switched to the stopover.</summary>
public sealed class ActionLoad : RedirectActionTask
{
    protected override string DefaultLabel => "Load";

    protected override void OnExecute() => Manager.Root.LoadFinish();

    protected override void OnUpdate()
    {
        if (Manager.Root.IsEnable) EndAction(true);
    }
}

/// <summary>
/// Runs the deferred action once, or goes home when there is none; then waits for the change the action made.
/// </summary>
public sealed class ActionShow : RedirectActionTask
{
    protected override string DefaultLabel => "Show";

    protected override void OnExecute()
    {
        var redirect = SceneParameter.data.redirect;
        // Taken before the call, so an action that defers another is not wiped.
        var action = redirect.action;
        redirect.action = null;
        if (action is null)
        {
            Vorel.SceneManager.TrySendEvent(SceneSendKey.Home);
            return;
        }
        try
        {
            action();
        }
        catch (Exception e)
        {
            // An empty stopover under the loading indicator would hold the player for ever; home takes the indicator down.
            Log.Error($"The redirect's action failed; going home: {e}");
            Vorel.SceneManager.TrySendEvent(SceneSendKey.Home);
        }
    }
}

/// <summary>True once the stopover has been left: out of standby, neither shown nor loading.</summary>
public sealed class ConditionActive : ScreenCondition<RedirectManager>
{
    protected override string DefaultLabel => "Active？";

    protected override bool OnCheck() => !Manager.Parts.State.IsStandby && Manager.Root is { IsEnable: false, IsLoad: false };
}
