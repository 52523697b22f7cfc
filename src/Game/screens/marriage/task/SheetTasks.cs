using System.Collections;
using Platform;
using Platform.Graphs;
using Vorel;

namespace MarriageRegistration.Task;

/// <summary>The sheet's tasks reach its parts through the manager; the back key runs the sheet's own back action.</summary>
public abstract class DetailActionTask : ScreenTask<Manager>
{
    protected FSM Fsm => Manager.Parts.State;
    protected Data Data => Manager.Parts.Data;
    protected Asset Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;
    protected UI.FrontCanvas Front => Manager.Front!;
    protected UI.NoStretch NoStretch => Manager.NoStretch!;

    /// <summary>Stays until the any-state close takes the graph away: a task that gave the sheet up waits there.</summary>
    protected static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>The sheet gives up (logged by the caller): closed, so its caller hears of it once.</summary>
    protected IEnumerator GiveUp()
    {
        SceneFront.TryShowLoading(false, true);
        Manager.Close();
        yield return Forever();
    }
}

/// <summary>Hidden, its pictures let go and its record cleared (the opening that is starting keeps its girl).</summary>
public sealed class Standby : OverlayStandby<Manager>
{
    protected override void Hide()
    {
        var p = Manager.Parts;
        p.UI.SetActive(false);
        Manager.Front?.SetActive(false);
        Manager.NoStretch?.SetActive(false);
        p.Asset.AllRelease();
        var id = p.Data.TargetUserWeaponID;
        p.Data.Clear();
        if (Manager.IsOpen) p.Data.TargetUserWeaponID = id;
    }
}

/// <summary>
/// The chrome laid out, her contract fetched, the sheet's pictures and music loaded together, the sheet filled.
/// On a refresh (back from the shop) only the contract is fetched again and the sheet shown at once.
/// </summary>
public sealed class Initialize : DetailActionTask
{
    protected override string DefaultLabel => "Initialize";

    protected override void OnExecute() => RunNow(Load());

    private IEnumerator Load()
    {
        var fromRefresh = Fsm.CurrentState == State.Refresh;
        // The chrome (its back button at the bottom) stands just above the sheet, as the sheet's cameras are lifted above the depth.
        SharedActions.GlobalMenuSetting(!fromRefresh, true, Canvas.CameraDepth + 0.5f);
        Global.Manager.SetBackAction(Global.BackButtonKey.MarriageRegistration, Fsm.BackAction);
        Vorel.SceneManager.CancelUnloadScene(Manager.SceneName);
        SceneFront.TryShowLoading(true, true);
        var arrived = false;
        yield return SharedActions.GetMarriageContract(Data, a => arrived = a);
        // No contract (an "Error" after its dialog, a failure): the sheet closes and its caller gets her own record.
        if (!arrived) { yield return GiveUp(); yield break; }
        if (Data.APIResult!.used_item is { } used) Data.SetSelectFlower(used);
        if (fromRefresh)
        {
            Fsm.ChangeState(State.Wait);
            Canvas.Setup(Data.APIResult, true);
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        yield return Asset.LoadExternal();
        if (Asset.Data is not { } external)
        {
            Log.Error("MarriageRegistration: the sheet cannot be drawn without its external data; closing");
            yield return GiveUp();
            yield break;
        }
        Data.EmptyFlowerItemID = external.emptyFlowerItemID;
        Data.DisplayRingItemID = external.emptyRingItemID;
        Data.LastPlayingBGM = SoundController.PlayBgmId;
        var musicReady = false;
        SoundController.LoadBGM(() => musicReady = true, (int)Vorel.Sound.BGM.Marriage);
        yield return AssetLoad.LoadSteps.Together(
            Asset.LoadGirl(Data.DisplayWeaponID),
            Asset.LoadItem(Data.DisplayRingItemID),
            Asset.LoadItem(Data.DisplayFlowerItemID),
            Asset.LoadBG(Asset.BackgroundID, Asset.Church, false));
        while (!musicReady) yield return null;
        SoundController.PlayBGM(Vorel.Sound.BGM.Marriage);
        Canvas.Setup(Data.APIResult, false);
        NoStretch.Setup();
        SceneFront.TryShowLoading(false, true);
    }
}

/// <summary>The sheet and its leaflet button fade in; the leaflet opens by itself until it has been read once.</summary>
public sealed class Show : DetailActionTask
{
    protected override string DefaultLabel => "Show";

    protected override void OnExecute() => Run(Fade());

    private IEnumerator Fade()
    {
        var done = false;
        Canvas.Show(() => done = true, true);
        NoStretch.Show();
        while (!done) yield return null;
        UI.NoStretch.ExecuteOpenLeaflet(true);
    }
}

/// <summary>One frame on, the sheet waits for the player (the state that lets back close it).</summary>
public sealed class Wait : DetailActionTask
{
    protected override string DefaultLabel => "Wait";

    protected override void OnExecute() => Run(Next());

    private IEnumerator Next()
    {
        yield return null;
        Fsm.ChangeState(State.Wait);
    }
}

/// <summary>The flower list: opened (asked of the server once per opening) or closed back to the sheet.</summary>
public sealed class FlowerSelect : DetailActionTask
{
    public enum StateType { Show = 0, Hide = 1 }

    public StateType state { get; set; }

    protected override string DefaultLabel => "Flower " + state;

    protected override void OnExecute() => RunNow(state == StateType.Show ? Open() : CloseList());

    private IEnumerator Open()
    {
        SceneFront.TryShowLoading(true, true);
        var background = Asset.LoadBG(Asset.BackgroundID, Asset.FlowerBackground, true);
        if (Data.FlowerList is null)
        {
            var wait = Replies.Wait<Model.UserItemList>(ApiCall.GetMarriageFlowerUserItems);
            yield return wait;
            if (!wait.Arrived)
            {
                // The sheet stays; the list is not shown and is asked again next time.
                SceneFront.TryShowLoading(false, true);
                Fsm.ChangeState(State.Hide);
                yield break;
            }
            Data.SetFLowerList(wait.Value);
        }
        var list = Data.FlowerList!;
        var loads = new List<IEnumerator> { background };
        foreach (var row in list.user_items ?? []) if (row is not null) loads.Add(Asset.LoadItem(row.item_id));
        yield return AssetLoad.LoadSteps.Together([.. loads]);
        Front.Setup(list);
        Front.Show(null);
        SceneFront.TryShowLoading(false, true);
        while (true) yield return null;
    }

    private IEnumerator CloseList()
    {
        if (Data.APIResult is { } contract) Canvas.Setup(contract, true);
        var done = false;
        Front.Hide(() => done = true);
        while (!done) yield return null;
        Fsm.ChangeState(State.Wait);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (interrupted && state == StateType.Show) SceneFront.TryShowLoading(false, true);
    }
}

/// <summary>
/// A trip to the shop: with <see cref="ActionType.Wait"/> the sheet rests while the player shops; with
/// <see cref="ActionType.EndShopping"/> her contract is asked again and the sheet shows what was bought.
/// </summary>
public sealed class Shopping : DetailActionTask
{
    public enum ActionType { Wait = 0, EndShopping = 1 }

    public ActionType state { get; set; }

    protected override string DefaultLabel => "Shopping " + state;

    protected override void OnExecute() => RunNow(state == ActionType.EndShopping ? Refresh() : Forever());

    private IEnumerator Refresh()
    {
        var arrived = false;
        yield return SharedActions.GetMarriageContract(Data, a => arrived = a);
        // Without a new contract the sheet keeps the one it shows.
        if (arrived && Data.APIResult is { } contract) Canvas.Setup(contract, false);
        Fsm.ChangeState(State.Wait);
    }
}

/// <summary>
/// Closing: the chrome and the earlier music back, her record to the caller (before the fade), the fade, and the sheet
/// parked (its scene goes at the next screen change).
/// </summary>
public sealed class Hide : DetailActionTask
{
    protected override string DefaultLabel => "Hide";

    protected override void OnExecute() => RunNow(Close());

    private IEnumerator Close()
    {
        Manager.Actions.AllClearAddedEvent();
        Global.Manager.SetBackButton(Global.BackButtonKey.MarriageRegistration, false);
        Global.Manager.SetBackAction(Global.BackButtonKey.MarriageRegistration, null);
        Global.Manager.ResetLiftCameraDepth(Global.LiftDepthKey.MarriageRegistration);
        Global.Manager.RemoveHideKey(Global.HideKey.MarriageRegistration);
        Global.Manager.Lift?.Navigation.SetConcealed(false);
        if (Data.LastPlayingBGM > 0) SoundController.PlayBGM(Data.LastPlayingBGM);
        Manager.ExecuteFinishEvent();
        Fsm.ChangeState(State.Hide);
        if (Canvas.GameObject.ActiveSelf)
        {
            var done = false;
            Canvas.Hide(() => done = true);
            NoStretch.Hide();
            while (!done) yield return null;
        }
        Manager.Close();
    }
}

/// <summary>Holds once when the graph receives its state's event.</summary>
public sealed class Condition : EventCondition<State>
{
    public State State { get; set; }

    protected override State Key => State;
}

/// <summary>The sheet was closed from outside (a screen change): the graph goes to its closing.</summary>
public sealed class ConditionClosed : OverlayClosed<Manager>;
