using System.Collections;
using Platform;
using Vorel;

namespace Redirect
{
    /// <summary>
    /// The stopover's root: it has nothing to show, so enabling it only marks it shown (the graph reads the flags).
    /// </summary>
    public sealed class RedirectScene : GraphScreenRoot
    {
        public const string SceneName = "Redirect";

        protected override void Awake() => Key = SceneSendKey.Redirect;
    }

    /// <summary>The stopover's graph: only its standby state is read by name.</summary>
    public sealed class RedirectFSM : ScreenGraphState
    {
        public const string StandbyState = "Standby";

        public bool IsStandby => Owner?.CurrentRootStateName == StandbyState;
    }

    /// <summary>
    /// The redirect screen: an empty screen between two others, so that the one left is unloaded before the
    /// deferred action (<see cref="SceneParameter.redirect"/>) leads anywhere.
    /// </summary>
    public sealed class RedirectManager : ScreenManager<RedirectManager, RedirectFSM, ScreenData, ScreenAsset, RedirectScene, RedirectScene>;

    /// <summary>
    /// The root graph's state for the redirect key: never unloads "Redirect" (so a visit while it is still queued
    /// shows the same scene again), and leaves the loading indicator to whoever showed it, as the deferred action
    /// usually leads on under it.
    /// </summary>
    public sealed class RedirectAction : ScreenSceneAction
    {
        public RedirectAction() => Scene = RedirectScene.SceneName;

        protected override bool UnloadSceneValidation(Scene scene) => scene.Name != RedirectScene.SceneName;

        protected override IEnumerator LoadScene()
        {
            if (RedirectManager.Instance is null)
            {
                SceneFront.TryShowLoading(true, true);
                var op = Platform.SceneManager.LoadSceneAsync(RedirectScene.SceneName, LoadSceneMode.Additive);
                while (!op.IsDone) yield return null;
            }
            if (RedirectManager.Scene is not { } root)
            {
                Log.Error($"Scene '{RedirectScene.SceneName}' has no redirect screen");
                SceneFront.TryShowLoading(false, true);
                yield break;
            }
            root.LoadStart();
            while (!root.IsReady) yield return null;
            Coroutine.Start(SwitchScene(root));
        }
    }
}
