using System.Collections;
using Platform;
using Platform.Graphs;
using Vorel;

namespace Redirect
{
    /// <summary>The stopover's root: hidden, it has nothing to show; it only has to be switched to.</summary>
    public sealed class RedirectScene : SceneRoot
    {
        public const string SceneName = "Redirect";

        protected override void Awake() => Key = SceneSendKey.Redirect;
    }

    public sealed class RedirectFSM : ScreenGraphState
    {
        public const string StandbyState = "Standby";

        public bool IsStandby => Owner?.CurrentRootStateName == StandbyState;
    }

    /// <summary>
    /// The redirect screen: an empty screen between two others, so that the one left is unloaded before the
    /// deferred action (<see cref="SceneParameter.redirect"/>) leads anywhere.
    /// </summary>
    public sealed class RedirectManager : ScreenManager<RedirectManager, RedirectFSM, ScreenData, ScreenAsset, RedirectScene>
    {
        public static RedirectScene? Scene => UI;
    }

    /// <summary>
    /// The root graph's state for the redirect key: never unloads "Redirect", and leaves the loading indicator
    /// to whoever showed it (the deferred action usually leads on under it).
    /// </summary>
    public sealed class RedirectAction : ScreenSceneAction
    {
        public RedirectAction() => Scene = RedirectScene.SceneName;

        protected override void OnSwitchStarted() { }
    }
}

namespace Redirect.Task
{
    public abstract class RedirectActionTask : ScreenTask<RedirectManager>;

    /// <summary>Idle: queued for unloading until the screen action asks the screen to prepare.</summary>
    public sealed class ActionStandby : RedirectActionTask
    {
        protected override void OnExecute()
        {
            Vorel.SceneManager.SetUnloadScene(RedirectScene.SceneName);
            Run(Wait());
        }

        private IEnumerator Wait()
        {
            while (!Manager.Parts.UI.Loading) yield return null;
            Vorel.SceneManager.CancelUnloadScene(RedirectScene.SceneName);
        }
    }

    public sealed class ActionLoad : RedirectActionTask
    {
        protected override void OnExecute()
        {
            Manager.Parts.UI.LoadFinish();
            Run(Wait());
        }

        private IEnumerator Wait()
        {
            while (!Manager.Parts.UI.IsShown) yield return null;
        }
    }

    /// <summary>Runs the deferred action once, or goes home when there is none.</summary>
    public sealed class ActionShow : RedirectActionTask
    {
        protected override void OnExecute()
        {
            var redirect = SceneParameter.data.redirect;
            if (redirect.action is { } action)
            {
                redirect.action = null;
                action();
            }
            else
            {
                ShellEvents.TrySendEvent(SceneSendKey.Home);
            }
        }
    }

    /// <summary>The screen has been left: back to standby.</summary>
    public sealed class ConditionActive : ConditionTask
    {
        protected override bool OnCheck()
        {
            var manager = RedirectManager.Instance;
            if (manager is null) return false;
            var root = manager.Parts.UI;
            return !manager.Parts.State.IsStandby && !root.IsShown && !root.Loading;
        }
    }
}
