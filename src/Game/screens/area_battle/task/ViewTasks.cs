using System.Collections;
using Global;
using Model;
using Platform;
using Vorel;

namespace AreaBattle.Task;

/// <summary>A view that asks for its list when the store lacks it, then shows it until an event leaves.</summary>
public abstract class ListViewTask : AreaBattleActionTask
{
    protected abstract string State { get; }

    protected override void OnStart()
    {
        Fsm.Entered(State);
        RunNow(Load());
    }

    protected override void OnBack() => Fsm.PreviousEvent();

    protected abstract IEnumerator Load();

    /// <summary>The view's request; null when it came back with nothing (the view has gone back or away).</summary>
    protected IEnumerator Ask<T>(Action<ReplyHandler<T>> send, Action<T> store) where T : ApiResponse
    {
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<T>(send);
        yield return wait;
        if (!wait.Arrived)
        {
            GiveUp();
            yield break;
        }
        store(wait.Value!);
    }

    protected bool Stopped => !IsRunning;
}

/// <summary>The overall ranking: yesterday's fame, its top players' medals, a challenge from any other player's entry.</summary>
public sealed class ActionTotalRank : ListViewTask
{
    public const int Bgm = 3004;
    public const string Guide = "前日の名声獲得数ランキングです。上位者は1日だけ勲章を所有できます。";

    protected override string DefaultLabel => "TotalRank";
    protected override string State => "TotalRank";

    protected override IEnumerator Load()
    {
        if (Data.TotalRanks is null) yield return Ask<Ranking>(ApiCall.GetRanking, Data.SetTotalRanks);
        if (Stopped || Data.TotalRanks is null) yield break;
        // The entries' frames are on the screen's sheet.
        yield return Asset.LoadExternalResources();
        yield return LoadFinish();
        Canvas.RankingCanvas.Setup();
        Canvas.HideViews();
        Canvas.TotalRanking.SetActive(true);
        Canvas.RankingCanvas.SetActive(true);
        // Back from a match opened from an entry, the camera stays where the player left it.
        if (!Fsm.IsPreviousRankMatch) Canvas.RankingCanvas.ResetScrollPosition();
        Navigate("魔闘ランキング " + Data.TotalRankDate, Guide);
        Global.Manager.SetBackButton(BackButtonKey.AreaBattle, true);
        SoundController.PlayBGM(Bgm);
        while (true) yield return null;
    }
}

/// <summary>The ranking of one battle area (the battle area unless another was chosen), with the way to choose another.</summary>
public sealed class ActionAreaRank : ListViewTask
{
    public const string Guide = "バトルエリア毎の名声ランキングです。エリアを選択してください。";

    protected override string DefaultLabel => "AreaRank";
    protected override string State => "AreaRank";

    protected override IEnumerator Load()
    {
        if (Data.AreaRanks is null)
        {
            if (Data.RankingArea is null && Data.BattleArea is null)
            {
                yield return Ask<MyRanking>(ApiCall.GetMyRanking, Data.SetMyRanking);
                if (Stopped) yield break;
            }
            var areaId = (Data.RankingArea ?? Data.BattleArea)?.id ?? 0;
            yield return Ask<Ranking>(cb => ApiCall.GetAreaRanking(areaId, cb), Data.SetAreaRanks);
            if (Stopped || Data.AreaRanks is null) yield break;
        }
        if (Data.RankingArea is { } area) yield return Asset.LoadRankingAreaImage(area.pvp_background_id);
        yield return Asset.LoadExternalResources();
        yield return LoadFinish();
        Canvas.HideViews();
        Canvas.AreaImage.SetImage(Asset.RankingAreaTexture);
        Canvas.AreaImage.SetOverImage(null);
        Canvas.AreaImage.SetActive(true);
        Canvas.AreaRanking.SetActive(true);
        Canvas.AreaRanking.Setup(Data.RankingArea);
        Navigate("エリアランキング " + Data.AreaRankDate, Guide);
        Global.Manager.SetBackButton(BackButtonKey.AreaBattle, true);
        SoundController.PlayBGM(ActionTotalRank.Bgm);
        yield return WhiteOutReverse();
        while (true) yield return null;
    }
}

/// <summary>The first rankers: each day's winner, one more each day.</summary>
public sealed class ActionFirstRank : ListViewTask
{
    public const string Title = "歴代魔闘王";
    public const string Guide = "歴代の魔闘王の記録です。毎日1人ずつ増えていきます。";

    protected override string DefaultLabel => "FirstRank";
    protected override string State => "FirstRank";

    protected override IEnumerator Load()
    {
        if (Data.FirstRanks is null) yield return Ask<ChampionList>(ApiCall.GetChampions, Data.SetFirstRanks);
        if (Stopped || Data.FirstRanks is null) yield break;
        yield return Asset.LoadExternalResources();
        yield return LoadFinish();
        Canvas.HideViews();
        Canvas.FirstRankers.SetActive(true);
        Canvas.FirstRankers.Setup();
        Navigate(Title, Guide);
        Global.Manager.SetBackButton(BackButtonKey.AreaBattle, true);
        SoundController.PlayBGM(ActionTotalRank.Bgm);
        while (true) yield return null;
    }
}

/// <summary>What each band of the overall ranking receives (handed out from the next day on).</summary>
public sealed class ActionReward : ListViewTask
{
    public const string Title = "魔闘ランキング報酬";
    public const string Guide = "魔界統一戦のランキング報酬です。配布は翌日以降となります。";

    protected override string DefaultLabel => "Reward";
    protected override string State => "Reward";

    protected override IEnumerator Load()
    {
        if (Data.RankingRewards is null)
            yield return Ask<PvpRankingRewardList>(ApiCall.GetPvpRankingRewards, r => Data.SetRankingRewards(r.pvp_ranking_rewards));
        if (Stopped || Data.RankingRewards is null) yield break;
        foreach (var row in Data.RankingRewards)
            foreach (var content in row?.pvp_ranking_reward_contents ?? [])
                if (content is not null) yield return Asset.LoadReward(content);
        // The first bands' badges are the sheet's.
        yield return Asset.LoadExternalResources();
        SceneFront.TryShowLoading(false, true);
        Canvas.HideViews();
        Canvas.RankReward.SetActive(true);
        Canvas.RankReward.SetupList();
        Navigate(Title, Guide);
        SoundController.PlayBGM(ActionTotalRank.Bgm);
        while (true) yield return null;
    }
}

/// <summary>
/// The defence plans of the duel deck's three positions: loaded, the deck shown, a position's plan list, and the whole
/// assignment sent after a choice (a plan another position held swaps in the same request).
/// </summary>
public sealed class ActionDefense : AreaBattleActionTask
{
    public const int Bgm = 1003;
    public const string Title = "統一戦 防衛方針";
    public const string Guide = "防衛戦時の行動方針を確認・変更できます。方針を選択してください。";

    public enum Type { Load = 0, View = 1, List = 2, Setup = 3 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Defense" + Kind;

    protected override void OnStart()
    {
        switch (Kind)
        {
            case Type.Load:
                Fsm.Entered("Defense");
                RunNow(LoadDefense());
                break;
            case Type.View:
                SceneFront.TryShowLoading(false, true);
                Canvas.HideViews();
                Canvas.DeckPlan.SetActive(true);
                Canvas.DeckPlan.Setup(Data);
                EndAction(true);
                break;
            case Type.List:
                Canvas.DeckPlan.SetActive(false);
                Canvas.DefensePolicy.SetActive(true);
                Canvas.DefensePolicy.Setup();
                EndAction(true);
                break;
            case Type.Setup:
                RunNow(SelectDefense());
                break;
        }
    }

    protected override void OnBack()
    {
        if (Kind == Type.View) Fsm.PreviousEvent();
        // The plan list goes back to the deck without a change.
        else if (Kind == Type.List) Fsm.SendEvent(EventKey.DefenseView);
    }

    private IEnumerator LoadDefense()
    {
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<DefensePlanList>(ApiCall.GetDefensePlans);
        yield return wait;
        if (!wait.Arrived)
        {
            GiveUp();
            yield break;
        }
        Data.SetDefensePlans(wait.Value!);
        // The positions' role marks are the sheet's.
        yield return Asset.LoadExternalResources();
        yield return LoadFinish();
        Navigate(Title, Guide);
        Global.Manager.SetBackButton(BackButtonKey.AreaBattle, true);
        SoundController.PlayBGM(Bgm);
    }

    private IEnumerator SelectDefense()
    {
        SceneFront.TryShowLoading(true, true);
        var before = Data.SentPlans;
        var plans = Data.DeckPlans is { } p ? (int[])p.Clone() : [];
        var wait = Replies.Wait<EmptyResponse>(cb => ApiCall.UpdateUserDeckDefensePlan(plans, cb));
        yield return wait;
        // Kept only once the server took it: a lost request shows the assignment the server holds.
        if (wait.Arrived) Data.SentPlans = plans;
        else if (before is not null) Data.DeckPlans = (int[])before.Clone();
        yield return null;
    }
}

/// <summary>The battle item dialog: the items loaded once a visit, shown over the match, closed back to it.</summary>
public sealed class ActionItem : AreaBattleActionTask
{
    public enum Type { Setup = 0, Show = 1, Close = 2 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Item" + Kind;

    protected override void OnStart()
    {
        switch (Kind)
        {
            case Type.Setup:
                RunNow(ItemSetup());
                break;
            case Type.Close:
                RunNow(ItemClose());
                break;
            default:
                EndAction(true);
                break;
        }
    }

    protected override void OnBack()
    {
        if (Kind == Type.Show) Fsm.SendEvent(EventKey.ItemClose);
    }

    private IEnumerator ItemSetup()
    {
        SceneFront.TryShowLoading(true, true);
        if (Data.UserItems is not { Length: > 0 })
        {
            var wait = Replies.Wait<UserItemList>(ApiCall.GetPvpUserItems);
            yield return wait;
            if (!wait.Arrived)
            {
                SceneFront.TryShowLoading(false, true);
                Fsm.SendEvent(EventKey.ItemClose);
                EndAction(false);
                yield break;
            }
            Data.SetUserItems(wait.Value!.user_items);
            Front.ItemSelect.Clear();
        }
        Front.ItemSelect.SetActive(true);
        Front.ItemSelect.Setup(Canvas.BattleMatch);
        yield return Front.ItemSelect.Open();
        SceneFront.TryShowLoading(false, true);
    }

    private IEnumerator ItemClose()
    {
        yield return Front.ItemSelect.Close();
        Front.ItemSelect.SetActive(false);
    }
}
