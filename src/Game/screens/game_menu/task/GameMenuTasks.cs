/*
 * Drives the menu as two tasks: one loads the captions and brings the panel up, the other stays on
 * the shown menu and answers back by sending the Home key. Each registers its own OnBack through
 * the base's OnExecute, so back does nothing during setup. The panel appears in setup's OnStop
 * rather than in its coroutine.
 */
using Global;
using Vorel;

namespace GameMenu.Task;

/// <summary>Every task registers its back action for the menu's back key on entry; the base does nothing on back.</summary>
public abstract class GameMenuActionTask : ScreenTask<GameMenuManager>
{
    protected GameMenuScene Root => Manager.Root;
    protected UI.UICanvas Canvas => Manager.Parts.UI;

    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.GameMenu, OnBack);

    protected virtual void OnBack() { }
}

public sealed class ActionSetup : GameMenuActionTask
{
    public const string Title = "メニュー";
    public const float ShowSeconds = 0.3f;

    protected override string DefaultLabel => "Setup";

    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        Run(LoadSetup());
    }

    private System.Collections.IEnumerator LoadSetup()
    {
        yield return Manager.Parts.Asset.LoadButtonLabel();
        // Reported only once the captions are loaded; the coroutine then polls each frame until
        // the root counts as shown.
        Root.LoadFinish();
        while (!Root.IsShown) yield return null;
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        // An interrupted setup leaves panel, back button and navigation alone.
        if (interrupted) return;
        Canvas.Button.SetActive(true);
        Canvas.Button.Setup();
        Canvas.Button.ShowTween(ShowSeconds);
        Global.Manager.SetBackButton(BackButtonKey.GameMenu, true);
        Global.Manager.SetNavigation(NavigationKey.GameMenu, Global.UI.Navigation.Width.Long, Title, "");
        Global.Manager.HomebasePosition(Global.UI.Location.Position.Left);
    }
}

public sealed class ActionShow : GameMenuActionTask
{
    protected override string DefaultLabel => "Show";

    protected override void OnBack() => Vorel.SceneManager.TrySendEvent(SceneSendKey.Home);
}
