/*
 * Runs the mini mission screen as separate tasks: loading the pictures and the list, showing the
 * list, and collecting one reward or those of the current tab. The tasks meet only in
 * Manager.Parts: the list widgets write the tapped id or the collect-all flag to State, and a
 * collect task takes it, clears it, calls the server and merges the reply into Data. Loading has
 * to fill Data and State.ListType before the list is shown. Collecting ends by setting
 * NoChoiceTabTrriger, so that the next tab setup keeps the player's tab.
 */
using System.Collections;
using Global;
using Platform;
using Vorel;

namespace MiniMission.Task;

/// <summary>Every task registers its own back action when it starts; only the list gives it a body.</summary>
public abstract class MiniMissionActionTask : ScreenTask<MiniMissionManager>
{
    protected MiniMissionFSM State => Manager.Parts.State;
    protected MiniMissionData Data => Manager.Parts.Data;

    /// <summary>
    /// An override must call this first, or the back button keeps the action of the task before it.
    /// OnBack is virtual, so the subclass's version is the one registered.
    /// </summary>
    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.MiniMission, OnBack);

    /// <summary>
    /// The empty body makes a back press do nothing while a task loads or collects.
    /// </summary>
    public virtual void OnBack() { }
}

public sealed class ActionLoad : MiniMissionActionTask
{
    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        Run(Load());
    }

    private IEnumerator Load()
    {
        yield return Manager.Parts.Asset.LoadAtlasParts();
        // Data that is already loaded needs no request, and State.ListType then keeps its value.
        if (Data.IsLoaded)
        {
            Ready();
        }
        else
        {
            var wait = Replies.Wait<Model.UserMiniMissionList>(ApiCall.GetUserMiniMissions);
            yield return wait;
            if (!wait.Arrived)
            {
                // The request layer has shown its dialog; the screen gives way to home.
                GiveWayTo(Manager.Root, State.PreviousKey);
                yield break;
            }
            var list = wait.Value!;
            Data.AddAll(list.user_mini_missions);
            Data.AddGroups(list);
            Data.DisplayEventTab = list.in_event;
            // Without a running event there is no event tab to select, so a first tab of Event
            // falls back to All before it is copied to State.
            if (Data.FirstListType == MiniMissionListType.Event && !Data.DisplayEventTab) Data.FirstListType = MiniMissionListType.All;
            State.ListType = Data.FirstListType;
            foreach (var m in list.user_mini_missions ?? []) Manager.Parts.Asset.rewards.Add(MiniMissionAsset.RewardKey(m?.mini_mission?.reward));
            Ready();
        }
        while (!Manager.Root.IsEnable) yield return null;
    }

    /// <summary>
    /// Called on both the cached and the freshly loaded path.
    /// </summary>
    private void Ready()
    {
        Manager.Root.LoadFinish();
        Global.Manager.HomebasePosition(Global.UI.Location.Position.Center);
    }
}

public sealed class ActionShow : MiniMissionActionTask
{
    protected override void OnExecute()
    {
        base.OnExecute();
        // The saved filter goes in before the order is built, so list and label start from the
        // same value.
        Data.sort.filter = GameData.MiniMissionSort;
        Data.CreateSortData(State.ListType);
        Global.Manager.SetNavigation(NavigationKey.MiniMission, "ミニミッション", "ミニミッションの確認・達成報酬の受け取りができます。");
        Global.Manager.SetBackButton(BackButtonKey.MiniMission, ButtonPosition.Top, false);
        var ui = Manager.Parts.UI;
        ui.SetActive(true);
        // This also sets up the tabs, which may select the tab of FirstListType and write it to
        // State.ListType.
        ui.SetSortLabel(Data.sort.filter);
        ui.Scroll.SetActive(true);
        ui.Scroll.Refresh(true);
    }

    public override void OnBack() =>
        ShellEvents.TrySendEvent(State.PreviousKey == SceneSendKey.None ? SceneSendKey.Home : State.PreviousKey);
}

public sealed class ActionReceive : MiniMissionActionTask
{
    /// <summary>
    /// Raised before a dialog opens and lowered by Close; the coroutine polls it once a frame.
    /// </summary>
    private bool _waiting;

    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        Run(Receive());
    }

    private void Close()
    {
        _waiting = false;
        SceneFront.TryShowLoading(true, true);
    }

    private IEnumerator Receive()
    {
        var id = State.UserMiniMissionId;
        // The id is cleared before any early exit, so a finished or abandoned collection leaves no
        // stale selection.
        State.UserMiniMissionId = 0;
        if (Data.Find(id) is not { } mission) yield break;
        var wait = Replies.Wait<Model.ReceiveMiniMissionRewardResult>(done => ApiCall.ReceiveMiniMissionReward(id, done));
        // The popup's picture loads while the request is out.
        yield return Manager.Parts.Asset.LoadResultReward(mission.mini_mission?.reward);
        yield return wait;
        if (!wait.Arrived)
        {
            // Nothing was collected; the list stays as it was.
            Manager.Parts.Asset.UnloadResultReward();
            MiniMissionManager.NoChoiceTabTrriger = true;
            yield break;
        }
        var reply = wait.Value!;
        // The popup below uses the mission found before this merge, so it does not need the entry
        // to remain in Data.
        Data.Merge(reply, State.ListType);
        foreach (var m in reply.new_user_mini_missions ?? []) Manager.Parts.Asset.rewards.Add(MiniMissionAsset.RewardKey(m?.mini_mission?.reward));
        UserManager.SetReceiveMiniMissionRewardResult(reply);
        SceneFront.TryShowLoading(false, true);
        // Set before the dialog is shown, so even an immediate close is not lost.
        _waiting = true;
        if (!string.IsNullOrEmpty(reply.error_message))
        {
            SceneFront.TryShowConfirm(reply.error_message, Close);
            while (_waiting) yield return null;
        }
        else
        {
            var front = Manager.FrontCanvas;
            front.SetActive(true);
            front.RewardPopup.Show(mission, Close);
            while (_waiting) yield return null;
            front.SetActive(false);
        }
        // Released only after the dialog has closed, because the popup displays this picture.
        Manager.Parts.Asset.UnloadResultReward();
        MiniMissionManager.NoChoiceTabTrriger = true;
    }
}

public sealed class ActionReceiveAll : MiniMissionActionTask
{
    private bool _waiting;

    protected override void OnExecute()
    {
        base.OnExecute();
        State.OnReceiveAll = false;
        SceneFront.TryShowLoading(true, true);
        Run(Receive());
    }

    private IEnumerator Receive()
    {
        // The same array is sent and later counted for the box, so the number shown matches the
        // request.
        var ids = Data.GetCleardIds(State.ListType);
        var wait = Replies.Wait<Model.ReceiveMiniMissionRewardResult>(done => ApiCall.ReceiveMiniMissionRewards(ids, done));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        // Set ahead of the exits below, so a failed request keeps the current tab too.
        MiniMissionManager.NoChoiceTabTrriger = true;
        if (!wait.Arrived) yield break;
        var reply = wait.Value!;
        // A refused merge shows the server's message without a callback, and the task ends without
        // waiting for it.
        if (!Data.Merge(reply, State.ListType))
        {
            SceneFront.TryShowConfirm(reply.error_message ?? "", null);
            yield break;
        }
        Manager.FrontCanvas.SetActive(true);
        if (SceneFront.Instance?.GiftConfirm is not { } box)
        {
            Log.Warning("Mini missions: no present-received box; the collection is shown by the list alone");
            Manager.FrontCanvas.SetActive(false);
            yield break;
        }
        _waiting = true;
        // The box counts the missions sent; what each paid is already in the player's totals.
        box.ShowFromText(Message.Confirm("minimission_all_receive_result_title"), Message.Confirm("minimission_all_receive_result_top_message"),
            Message.Confirm("minimission_all_receive_result_bottom_message") + reply.error_message, ids.Length, () => _waiting = false);
        while (_waiting) yield return null;
        Manager.FrontCanvas.SetActive(false);
    }
}
