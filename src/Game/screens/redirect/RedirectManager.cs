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
    /// The root graph's state for the redirect key: the common screen action, which never unloads its own scene (so a
    /// visit while "Redirect" is still queued shows the same scene again, loading it only when it is gone) and leaves
    /// the loading indicator to whoever showed it, as the deferred action usually leads on under it.
    /// </summary>
    public sealed class RedirectAction : ScreenSceneAction
    {
        public RedirectAction() => Scene = RedirectScene.SceneName;
    }
}
