using System.Collections;
using Api;
using Model;
using Platform;
using Vorel;

namespace Guild.Task;

/// <summary>
/// One kind of the guild battle's rankings, fetched afresh at each entry: the reply fills the ranking screen and the
/// step ends. Without a reply (its dialog shown) the screen goes back to the lobby.
/// </summary>
public sealed class ActionRanking : GuildActionTask
{
    public enum Type
    {
        Top = 0,
        Near = 1,
        MyGuild = 2,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Ranking" + Kind;

    protected override void OnExecute()
    {
        base.OnExecute();
        RunLoading(Kind switch
        {
            Type.Near => Show<GuildBattleNearRanking>(ApiCall.GetGuildBattleNearRanking, r => r.tallying, (ui, r) => ui.Setup(r), "guild_ranking_near"),
            Type.MyGuild => Show<GuildBattleMyGuildRanking>(ApiCall.GetGuildBattleMyGuildRanking, r => r.tallying, (ui, r) => ui.Setup(r), "guild_ranking_my_guild"),
            _ => Show<GuildBattleTopRanking>(ApiCall.GetGuildBattleTopRanking, r => r.tallying, (ui, r) => ui.Setup(r), "guild_ranking_top"),
        });
    }

    protected override void OnStop(bool interrupted)
    {
        SceneFront.TryShowLoading(false, true);
        base.OnStop(interrupted);
    }

    protected override void OnBack() => State.Condition = GuildFSM.ConditionKey.Back;

    private IEnumerator Show<T>(Action<ReplyHandler<T>> request, Func<T, bool> tallying, Action<UI.Ranking, T> setup, string title) where T : ApiResponse
    {
        var wait = Replies.Wait<T>(request);
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        // A ranking being tallied shows its notice's figure, in before the screen shows it.
        var tallied = tallying(wait.Value!);
        if (tallied && GuildManager.Asset is { } asset) yield return asset.LoadTallyingCharacter();
        var ui = Manager.Parts.UI;
        ui.SetActiveUI(ui.Ranking);
        setup(ui.Ranking, wait.Value!);
        ShowTitle(title + "_main", title + "_sub");
        Log.Info(ShownLine + Kind + (tallied ? TallyingLine : ""));
    }

    /// <summary>Logged once a ranking's reply is on the screen, for the walks; a tallied one adds <see cref="TallyingLine"/>.</summary>
    public const string ShownLine = "Guild ranking shown: ";
    public const string TallyingLine = " (tallying)";
}

/// <summary>
/// The ranking reward table, fetched at each entry. Back returns to the ranking kind last shown; without a reply the
/// screen goes back there too.
/// </summary>
public sealed class ActionRankingReward : GuildActionTask
{
    protected override string DefaultLabel => "RankingReward";

    protected override void OnExecute()
    {
        base.OnExecute();
        RunLoading(Show());
    }

    protected override void OnStop(bool interrupted)
    {
        SceneFront.TryShowLoading(false, true);
        base.OnStop(interrupted);
    }

    protected override void OnBack() => State.Condition = Manager.Parts.UI.Ranking.KindKey;

    private IEnumerator Show()
    {
        var wait = Replies.Wait<GuildBattleRankingRewardList>(ApiCall.GetGuildBattleRankingRewards);
        yield return wait;
        if (!wait.Arrived)
        {
            SceneFront.TryShowLoading(false, true);
            OnBack();
            yield break;
        }
        var ui = Manager.Parts.UI;
        ui.SetActiveUI(ui.RankingReward);
        ui.RankingReward.Setup(wait.Value!);
        ShowTitle("guild_ranking_reward_main", "guild_ranking_reward_sub");
        Log.Info(ShownLine);
    }

    public const string ShownLine = "Guild ranking rewards shown";
}
