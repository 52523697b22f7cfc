using System.Collections;
using Global;
using Platform.Graphs;
using Vorel;

namespace WeaponHouse.Task;

/// <summary>Every house task records itself as the running one and binds the back button to its own back.</summary>
public abstract class CustomActionTask : ScreenTask<WeaponHouseManager>
{
    protected WeaponHouseFSM State => Manager.Parts.State;
    protected MainData Data => Manager.Parts.Data;
    protected UI.CanvasMain Canvas => Manager.Parts.UI;

    protected abstract string Info { get; }

    protected override void OnExecute()
    {
        State.PrevAction = State.SaveAction;
        State.SaveAction = Info;
        Global.Manager.SetBackAction(BackButtonKey.WeaponHouse, OnBack);
        OnStart();
    }

    protected abstract void OnStart();

    protected virtual void OnBack() { }
}

/// <summary>
/// Resets the house (chrome down, data and pages cleared, the scene marked for unloading) and waits until an entry marks
/// it active; then the scene is kept and the flow starts.
/// </summary>
public sealed class ActionStandby : CustomActionTask
{
    // As the graph's logs have always read it.
    public const string ActionName = "Stanby";

    protected override string Info => ActionName;

    protected override void OnStart() => ((IRootScreen)Manager).Standby();

    protected override void OnUpdate()
    {
        if (!WeaponHouseManager.IsActive) return;
        ((IRootScreen)Manager).Prepare();
        EndAction(true);
    }
}

/// <summary>True once the graph is asked for this page; the request is consumed.</summary>
public sealed class ConditionRequest : ConditionTask
{
    public StateRequest Request { get; set; }

    protected override bool OnCheck()
    {
        if (WeaponHouseManager.State is not { } state || state.StateReq != Request) return false;
        state.StateReq = StateRequest.None;
        return true;
    }
}

/// <summary>Chrome, music and the girl to show; straight onto the memory slots from the overlay or the shop.</summary>
public sealed class ActionSetup : CustomActionTask
{
    public const string ActionName = "Setup";
    public const int BgmId = (int)Vorel.Sound.BGM.WeaponHouse;

    protected override string Info => ActionName;

    protected override void OnStart() => Run(Setup());

    private IEnumerator Setup()
    {
        var p = SceneParameter.data.weaponHouse;
        var (requested, previous) = (p.UserWeaponId, p.PreviousScene);
        var jumpToMemorySlot = previous is WeaponHouseFSM.FromShop or WeaponHouseFSM.FromWeaponStatus;
        Global.Manager.SetHideKey(HideKey.WeaponHouse, HideType.Header);
        Global.Manager.SetBackButton(BackButtonKey.WeaponHouse, ButtonPosition.Top, true);
        if (jumpToMemorySlot)
            Global.Manager.SetNavigation(NavigationKey.WeaponHouse, Global.UI.Navigation.Width.Short, Global.UI.Navigation.Position.Top, MainDefine.MemorySlotTitle, MainDefine.MemorySlotNavi, 0);
        else
            Global.Manager.SetNavigation(NavigationKey.WeaponHouse, Global.UI.Navigation.Width.Long, Global.UI.Navigation.Position.Top, MainDefine.SceneName, MainDefine.TopNavi, 0);
        State.PreviousScene = previous;
        Canvas.PageBg.Show();
        Canvas.Weapon.Setup();
        p.Reset();
        Data.SelectedUserWeaponId = ChooseGirl(requested, jumpToMemorySlot);

        var loaded = false;
        SoundController.LoadBGM(() => loaded = true, BgmId);
        while (!loaded) yield return null;
        SoundController.PlayBGM(BgmId, -1);

        if (previous == WeaponHouseFSM.FromWeaponStatus && WeaponStatus.StatusManager.IsActive)
        {
            WeaponStatus.StatusManager.Close();
            Vorel.SceneManager.SetUnloadScene(WeaponStatus.StatusManager.SceneName);
        }
        if (Data.SelectedUserWeaponId < 1)
        {
            // No girl at all to show: the list instead of asking the server for girl 0.
            State.StateReq = StateRequest.WeaponSelect;
            while (true) yield return null;
        }
        if (jumpToMemorySlot)
        {
            State.StateReq = StateRequest.MemorySlot;
            while (true) yield return null;
        }
    }

    /// <summary>The girl asked for, else the saved one, else the assistant (saved then); the overlay's choice is not saved.</summary>
    public static int ChooseGirl(int requested, bool jumpToMemorySlot)
    {
        if (requested >= 1)
        {
            if (!jumpToMemorySlot) WeaponHouseData.SetLastSelectedUserWeaponId(requested);
            return requested;
        }
        var saved = WeaponHouseData.GetLastSelectedUserWeaponId();
        if (saved >= 1) return saved;
        var assistant = GameData.AssistantUserWeaponId;
        if (assistant >= 1) WeaponHouseData.SetLastSelectedUserWeaponId(assistant);
        return assistant;
    }
}

/// <summary>The top page: shown afresh, or only refreshed when the same girl comes back from a list.</summary>
public sealed class ActionTop : CustomActionTask
{
    public const string ActionName = "Top";

    protected override string Info => ActionName;

    protected override void OnStart()
    {
        var top = Canvas.Top;
        if (State.PrevAction == ActionSelectWeapon.ActionName && Data.HouseTop?.user_weapon?.id == Data.SelectedUserWeaponId)
        {
            Canvas.SelectWeapon.HideAnim();
            top.Refresh();
            return;
        }
        if (State.PrevAction == ActionSelectMaterial.ActionName)
        {
            Canvas.SelectMaterial.HideAnim();
            top.Refresh();
            return;
        }
        Canvas.Made<Controller.SelectWeaponController>()?.HideAnim();
        // Shown at once, so nothing reads the last visit's readiness meanwhile.
        var fromMemorySlot = State.PrevAction == ActionMemorySlot.ActionName;
        top.ShowTop(fromMemorySlot);
        Run(Show());
    }

    private IEnumerator Show()
    {
        while (!Canvas.Top.IsReady) yield return null;
        Manager.Root.LoadFinish();
        while (true) yield return null;
    }

    protected override void OnBack()
    {
        var top = Canvas.Top;
        if (State.PreviousScene == WeaponHouseFSM.FromWeaponStatus && top.PageView == UI.PageView.Top) State.StateReq = StateRequest.MemorySlot;
        else if (top.PageView != UI.PageView.Top) top.ChangePageView(UI.PageView.Top);
        else Vorel.SceneManager.TrySendEvent(SceneSendKey.Home);
    }
}

/// <summary>The memory slots; back from the overlay's entry reopens the overlay.</summary>
public sealed class ActionMemorySlot : CustomActionTask
{
    public const string ActionName = "MemorySlot";

    private bool _isBackToHome;

    protected override string Info => ActionName;

    protected override void OnStart()
    {
        if (State.PrevAction == ActionSelectWeapon.ActionName && Data.HouseTop?.user_weapon?.id == Data.SelectedUserWeaponId)
        {
            Canvas.SelectWeapon.HideAnim();
            Canvas.MemorySlot.Refresh(true);
            return;
        }
        var direct = State.PrevAction == ActionSetup.ActionName && State.PreviousScene is WeaponHouseFSM.FromShop or WeaponHouseFSM.FromWeaponStatus;
        var useShowAnim = !direct && State.PrevAction != ActionSelectWeapon.ActionName;
        Canvas.Made<Controller.SelectWeaponController>()?.HideAnim();
        Canvas.MemorySlot.Show(useShowAnim);
        Manager.Root.LoadFinish();
    }

    protected override void OnBack()
    {
        if (State.PreviousScene == WeaponHouseFSM.FromWeaponStatus)
        {
            if (!_isBackToHome)
            {
                var id = Data.SelectedUserWeaponId;
                WeaponStatus.StatusManager.ShowUserWeaponNoOverrideBackAction(id, null);
                var before = Vorel.SceneManager.Instance?.PreviousScene?.GetName() ?? SceneSendKey.Home;
                if (before == SceneSendKey.Home || before == SceneSendKey.WeaponHouse) _isBackToHome = true;
                else Vorel.SceneManager.TrySendEvent(before);
                return;
            }
            State.PreviousScene = WeaponHouseFSM.FromHome;
        }
        _isBackToHome = false;
        State.StateReq = StateRequest.Top;
    }
}

/// <summary>The girl list; ends once a girl is chosen, on back, or when the list could not be fetched.</summary>
public sealed class ActionSelectWeapon : CustomActionTask
{
    public const string ActionName = "SelectWeapon";

    protected override string Info => ActionName;

    protected override void OnStart() => Run(Select());

    private IEnumerator Select()
    {
        Canvas.SelectWeapon.Show();
        while (!Canvas.SelectWeapon.IsEndRequest && !Canvas.SelectWeapon.GaveUp) yield return null;
    }

    protected override void OnBack() => EndAction(true);
}

/// <summary>The crystal list for a present; ends once one is chosen (or the list closes) or on back.</summary>
public sealed class ActionSelectMaterial : CustomActionTask
{
    public const string ActionName = "SelectMaterial";

    protected override string Info => ActionName;

    protected override void OnStart() => Run(Select());

    private IEnumerator Select()
    {
        Canvas.SelectMaterial.Show();
        while (Canvas.SelectMaterial.IsShowing) yield return null;
    }

    protected override void OnBack() => EndAction(true);
}
