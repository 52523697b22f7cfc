using Global;
using Platform;
using Platform.Graphs;
using Vorel;

namespace GameMenu.Task;

/// <summary>Every task registers its back action for the menu's back key on entry; the base does nothing on back.</summary>
public abstract class GameMenuActionTask : ScreenTask<GameMenuManager>
{
    protected GameMenuScene Root => Manager.GetComponent<GameMenuScene>()!;
    protected UI.UICanvas Canvas => Manager.Parts.UI;

    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.GameMenu, OnBack);

    protected virtual void OnBack() { }
}

public sealed class ActionStandby : GameMenuActionTask
{
    protected override string DefaultLabel => "Standby";

    protected override void OnExecute()
    {
        base.OnExecute();
        Canvas.SetActive(false);
        Vorel.SceneManager.SetUnloadScene(GameMenuManager.SceneName);
        Global.Manager.SetBackButton(BackButtonKey.GameMenu, false);
        Global.Manager.SetNavigation(NavigationKey.GameMenu, null, null);
    }

    protected override void OnUpdate()
    {
        if (!Root.Loading) return;
        Canvas.SetActive(true);
        Vorel.SceneManager.CancelUnloadScene(GameMenuManager.SceneName);
        EndAction(true);
    }
}

public sealed class ActionSetup : GameMenuActionTask
{
    public const string Title = "メニュー";

    protected override string DefaultLabel => "Setup";

    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        // The captions are the buttons' own texts: nothing to load before the panel shows.
        Root.LoadFinish();
    }

    protected override void OnUpdate()
    {
        if (Root.IsShown) EndAction(true);
    }

    protected override void OnStop(bool interrupted)
    {
        SceneFront.TryShowLoading(false, true);
        if (interrupted) return;
        Canvas.Button.SetActive(true);
        Canvas.Button.Setup();
        Global.Manager.SetBackButton(BackButtonKey.GameMenu, true);
        Global.Manager.SetNavigation(NavigationKey.GameMenu, Global.UI.Navigation.Width.Long, Title, "");
    }
}

public sealed class ActionShow : GameMenuActionTask
{
    protected override string DefaultLabel => "Show";

    protected override void OnBack() => Vorel.SceneManager.TrySendEvent(SceneSendKey.Home);
}

/// <summary>True once the player has left the menu (not resting, neither shown nor being prepared).</summary>
public sealed class ConditionStandby : ConditionTask
{
    protected override string DefaultLabel => "Standby？";

    protected override bool OnCheck() =>
        GameMenuManager.Instance is { } m && m.GetComponent<GameMenuScene>() is { IsShown: false, Loading: false } && GameMenuManager.State is { IsStandby: false };
}
