using Vorel;

// The root graph's screen tasks of their own: a screen whose state needs no hook of its own runs ScreenSceneAction
// on its scene and has no line here (a test checks the table against the screen tasks the code has).

namespace Vorel
{
    /// <summary>A screen state's task for one send key's scene.</summary>
    public abstract class ScreenAction : ScreenSceneAction
    {
        protected ScreenAction(SceneSendKey key)
        {
            Key = key;
            Scene = key.SceneName() ?? "";
        }

        public SceneSendKey Key { get; }
    }

    /// <summary>Which task each key's state runs; a key not listed runs <see cref="ScreenSceneAction"/> on its scene.</summary>
    public static class ScreenActions
    {
        private static readonly Dictionary<SceneSendKey, Type> Types = new()
        {
            [SceneSendKey.Home] = typeof(HomeEngine.HomeAction),
            [SceneSendKey.Redirect] = typeof(Redirect.RedirectAction),
            [SceneSendKey.Smithy] = typeof(Smithy.SmithyAction),
            [SceneSendKey.WeaponHouse] = typeof(WeaponHouse.WeaponHouseSceneAction),
            [SceneSendKey.Radaduzo] = typeof(Radaduzo.RadaduzoAction),
        };

        public static Type? TypeFor(SceneSendKey key) => Types.GetValueOrDefault(key);
    }
}

namespace HomeEngine
{
    /// <summary>Home: loads without the shadow, shows it while home prepares, and hides the indicator once switched.</summary>
    public sealed class HomeAction() : ScreenAction(SceneSendKey.Home)
    {
        protected override void OnLoadBegin(bool mustLoad)
        {
            if (mustLoad) SceneFront.TryShowLoading(true, false);
        }

        protected override void OnWaiting() => SceneFront.TryShowLoading(true, true);

        protected override void OnSwitchStarted() => SceneFront.TryShowLoading(false, true);
    }
}

namespace Smithy
{
    /// <summary>The smithy: the shaded indicator while it prepares, hidden once switched.</summary>
    public sealed class SmithyAction() : ScreenAction(SceneSendKey.Smithy)
    {
        protected override void OnWaiting() => SceneFront.TryShowLoading(true, true);

        protected override void OnSwitchStarted() => SceneFront.TryShowLoading(false, true);
    }
}

namespace WeaponHouse
{
    /// <summary>The weapon house hides the indicator before the switch rather than after it.</summary>
    public sealed class WeaponHouseSceneAction() : ScreenAction(SceneSendKey.WeaponHouse)
    {
        // The house graph starts its flow on its manager's active mark, set once the graph stands by.
        protected override bool OnPrepareStarted(ISceneRootEnable root)
        {
            WeaponHouseManager.Instance?.TryActivate();
            return true;
        }

        protected override void OnWaiting() => WeaponHouseManager.Instance?.TryActivate();

        protected override void BeforeSwitch() => SceneFront.TryShowLoading(false, true);
    }
}

namespace Radaduzo
{
    /// <summary>
    /// The gacha: the shaded indicator from the start, loaded or not; asked again while it already runs (it is the
    /// screen shown), it is marked ready and left as it is, without a switch.
    /// </summary>
    public sealed class RadaduzoAction() : ScreenAction(SceneSendKey.Radaduzo)
    {
        protected override void OnLoadBegin(bool mustLoad) => SceneFront.TryShowLoading(true, true);

        protected override bool OnPrepareStarted(ISceneRootEnable root)
        {
            if (!ReferenceEquals(Manager?.LastScene, root)) return true;
            if (root is SceneRoot plain) plain.LoadFinish();
            SceneFront.TryShowLoading(false, true);
            return false;
        }
    }
}

