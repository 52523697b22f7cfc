using System.Collections;
using Global;
using Platform;
using Vorel;

namespace Reward.Task;

/// <summary>Every task of the reward screen binds the back button to its own back when it starts.</summary>
public abstract class RewardActionTask : ScreenTask<RewardManager>
{
    protected RewardFSM Fsm => Manager.Parts.State;
    protected RewardData Data => Manager.Parts.Data;
    protected RewardAsset Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;

    protected override void OnExecute()
    {
        Global.Manager.SetBackAction(BackButtonKey.Reward, OnBack);
        OnStart();
    }

    protected abstract void OnStart();

    public virtual void OnBack() { }

    /// <summary>The header, the tab row with the count of rewards left and the background, from a tab's reply.</summary>
    protected void SetMenu(SceneType tab, int quantity)
    {
        var sub = Canvas.Menu.Sub;
        Canvas.Menu.SetActive(true);
        sub.SetActive(true);
        sub.Setup(Data.RandomRewardList is null || Data.RandomRewardList.show_ranking);
        sub.SelectTab(tab);
        sub.SetRewardQuantity(quantity);
    }

    protected void SetBG(int id, string? name)
    {
        Canvas.BG.SetActive(true);
        Canvas.BG.Setup(id, name);
    }
}

/// <summary>
/// One tab: its list requested afresh (each visit to a tab, also the one shown), the pictures it names loaded, then the list
/// shown with the frame; it stays until another tab is asked for. The first list of a visit makes the screen ready; a
/// later one that does not come back returns to the tab shown before, whose list is still held.
/// </summary>
public abstract class ActionTab<TList> : RewardActionTask where TList : Model.EventListHead
{
    protected abstract SceneType Tab { get; }
    protected abstract void Send(int eventId, ReplyHandler<TList> callback);
    protected abstract TList? Held { get; }
    protected abstract void Store(TList list);
    protected virtual IEnumerator LoadPictures(TList list, IReadOnlyList<string> names) => Asset.LoadEventAsset(list, names);
    protected abstract void ShowList(TList list);

    private bool _shown;

    protected override string DefaultLabel => Tab + "\n[Load]";

    protected override void OnStart()
    {
        _shown = false;
        SceneFront.TryShowLoading(true, true);
        RunNow(LoadAndShow());
    }

    /// <summary>Back leaves for the screen the link came from, once a list is shown; while one loads it does nothing.</summary>
    public override void OnBack()
    {
        if (_shown) ShellEvents.TrySendEvent(Data.PreviousKey);
    }

    private IEnumerator LoadAndShow()
    {
        Fsm.LoadScene = SceneType.None;
        var restore = Data.Restore == Tab;
        Data.Restore = SceneType.None;
        TList? list;
        if (restore && Held is { } kept) list = kept;
        else
        {
            var wait = Replies.Wait<TList>(cb => Send(Fsm.EventId, cb));
            yield return wait;
            if (!wait.Arrived)
            {
                if (Data.Shown == SceneType.None)
                {
                    // Nothing to show without a first list.
                    GiveWayTo(Manager.Root, Data.PreviousKey);
                    yield break;
                }
                SceneFront.TryShowLoading(false, true);
                Data.Restore = Data.Shown;
                Fsm.LoadScene = Data.Shown;
                yield break;
            }
            list = wait.Value!;
            Fsm.AssetId = list.asset_id;
            yield return LoadPictures(list, Manager.InjectorManager.GetNameList(true));
            Store(list);
        }
        // Shown, the root takes the indicator down.
        Manager.Root.LoadFinish();
        while (!Manager.Root.IsEnable) yield return null;
        Show(list);
        _shown = true;
        while (Fsm.LoadScene == SceneType.None) yield return null;
    }

    private void Show(TList list)
    {
        Data.Shown = Tab;
        SetMenu(Tab, list.rider_reward_content_quantity);
        SetBG(list.asset_id, list.background_image_name);
        Canvas.Menu.Header.SetActive(true);
        Canvas.Menu.Header.Setup(list.affection_value, list.affection_level, list.affection_gauge, list.affection_level_max);
        Canvas.AllDisable();
        ShowList(list);
        Global.Manager.SetBackButton(BackButtonKey.Reward, ButtonPosition.Top, true);
        if (list.bgm_id >= 1) SoundController.PlayBGM(list.bgm_id, -1);
    }
}

public sealed class ActionScoreReward : ActionTab<Model.EventScoreRewardList>
{
    protected override SceneType Tab => SceneType.ScoreReward;
    protected override void Send(int eventId, ReplyHandler<Model.EventScoreRewardList> callback) => ApiCall.GetEventScoreRewards(eventId, callback);
    protected override Model.EventScoreRewardList? Held => Data.ScoreRewardList;
    protected override void Store(Model.EventScoreRewardList list) => Data.SetEventScoreRewardList(list);

    protected override void ShowList(Model.EventScoreRewardList list)
    {
        Canvas.ScoreReward.SetActive(true);
        Canvas.ScoreReward.Setup();
    }
}

public sealed class ActionRandomReward : ActionTab<Model.RiderRewardContentList>
{
    protected override SceneType Tab => SceneType.RandomReward;
    protected override void Send(int eventId, ReplyHandler<Model.RiderRewardContentList> callback) => ApiCall.GetRiderRewardContents(eventId, callback);
    protected override Model.RiderRewardContentList? Held => Data.RandomRewardList;
    protected override void Store(Model.RiderRewardContentList list) => Data.SetRiderRewardContentList(list);

    protected override void ShowList(Model.RiderRewardContentList list)
    {
        Canvas.RandomReward.SetActive(true);
        Canvas.RandomReward.Setup();
    }
}

public sealed class ActionRankingReward : ActionTab<Model.EventRankingRewardList>
{
    protected override SceneType Tab => SceneType.RankingReward;
    protected override void Send(int eventId, ReplyHandler<Model.EventRankingRewardList> callback) => ApiCall.GetEventRankingRewards(eventId, callback);
    protected override Model.EventRankingRewardList? Held => Data.RankingRewardList;
    protected override void Store(Model.EventRankingRewardList list) => Data.SetEventRankingRewardList(list);

    protected override void ShowList(Model.EventRankingRewardList list)
    {
        Canvas.RankingReward.SetActive(true);
        Canvas.RankingReward.Setup(list);
    }
}

public sealed class ActionRankingUser : ActionTab<Model.EventRankingUserList>
{
    protected override SceneType Tab => SceneType.RankingUser;
    protected override void Send(int eventId, ReplyHandler<Model.EventRankingUserList> callback) => ApiCall.GetEventRankingUsers(eventId, callback);
    protected override Model.EventRankingUserList? Held => Data.RankingUserList;
    protected override void Store(Model.EventRankingUserList list) => Data.SetEventRankingUserList(list);
    protected override IEnumerator LoadPictures(Model.EventRankingUserList list, IReadOnlyList<string> names) => Asset.LoadEventAsset(list, names);

    protected override void ShowList(Model.EventRankingUserList list)
    {
        Canvas.RankingUser.SetActive(true);
        Canvas.RankingUser.Setup(list);
    }
}
