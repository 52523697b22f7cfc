using Global;
using Platform.Graphs;
using Vorel;

namespace FormationMenu.Task;

/// <summary>Every step binds the hub's back key on entry; only the shown hub answers it.</summary>
public abstract class FormationMenuActionTask : ScreenTask<FormationMenuManager>
{
    protected FormationMenuScene Root => Manager.Root;
    protected UI.UICanvas Canvas => Manager.Parts.UI;

    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.FormationMenu, OnBack);

    protected virtual void OnBack() { }
}

/// <summary>Hidden, the girl released and the scene queued for unloading; a load request takes the scene back out of the queue.</summary>
public sealed class ActionStandby : FormationMenuActionTask
{
    protected override string DefaultLabel => "Standby";

    protected override void OnExecute()
    {
        base.OnExecute();
        ((IRootScreen)Manager).Standby();
    }

    protected override void OnUpdate()
    {
        if (!Root.IsLoad) return;
        ((IRootScreen)Manager).Prepare();
        EndAction(true);
    }
}

/// <summary>Ready at once (nothing to ask the server); ends once the root has switched to the hub.</summary>
public sealed class ActionLoad : FormationMenuActionTask
{
    protected override string DefaultLabel => "Load";

    protected override void OnExecute()
    {
        base.OnExecute();
        Root.LoadFinish();
    }

    protected override void OnUpdate()
    {
        if (Root.IsEnable) EndAction(true);
    }
}

public sealed class ActionShow : FormationMenuActionTask
{
    public const string Title = "魔剣";
    public const string Guide = "魔剣の装備、強化、改造ができます。メニューを選択してください。";

    protected override string DefaultLabel => "Show";

    protected override void OnExecute()
    {
        base.OnExecute();
        Canvas.SetActive(true);
        Canvas.Setup();
        // The home's music carries on (a music already playing is left as it is).
        SoundController.PlayBGM(UserManager.HomeBgmId);
        Global.Manager.SetBackButton(BackButtonKey.FormationMenu, true);
        Global.Manager.SetNavigation(NavigationKey.FormationMenu, Title, Guide);
        Global.Manager.HomebasePosition(Global.UI.Location.Position.Center);
    }

    protected override void OnBack() => ShellEvents.TrySendEvent(SceneSendKey.Home);
}

/// <summary>True once the player has left the hub: out of standby, its root neither shown nor asked to load.</summary>
public sealed class ConditionStandby : ScreenCondition<FormationMenuManager>
{
    protected override string DefaultLabel => "Active？";

    protected override bool OnCheck() =>
        Manager.Root is { IsEnable: false, IsLoad: false } && !(FormationMenuManager.State?.IsStandby ?? true);
}
