using System.Collections;
using Vorel;

namespace Redirect
{
    /// <summary>The stopover's root: hidden, it has nothing to show; it only has to be switched to.</summary>
    public sealed class RedirectScene : SceneRoot
    {
        public const string SceneName = "Redirect";

        protected override void Awake() => Key = SceneSendKey.Redirect;
    }

    /// <summary>
    /// The redirect screen: an empty screen between two others, so that the one left is unloaded before the
    /// deferred action (<see cref="SceneParameter.redirect"/>) leads anywhere.
    /// </summary>
    public sealed class RedirectManager : ScreenManager<RedirectManager, ScreenGraphState, ScreenData, ScreenAsset, RedirectScene, RedirectScene>;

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

    public sealed class ActionLoad : RedirectActionTask
    {
        protected override void OnExecute()
        {
            Manager.Root.LoadFinish();
            Run(Wait());
        }

        private IEnumerator Wait()
        {
            while (!Manager.Root.IsShown) yield return null;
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
}
