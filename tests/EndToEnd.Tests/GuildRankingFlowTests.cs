using Guild;
using Guild.UI;
using Platform.Graphs;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The guild battle's rankings and reward table against the server, by presses from the lobby: each tab fetches its
/// kind, the reward table returns to the kind it came from, a tallied day shows the notice and tallied borders, and a
/// failed fetch shows its dialog and goes back with nothing shown.
/// </summary>
public sealed class GuildRankingFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private static string GraphState => GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";
    private static BaseCanvas UI => GuildManager.UIBase!;
    private bool Settled => Dialogs.Current is null && SceneFront.Instance?.Loading.IsActive != true;

    protected override void OnDispose() => Server.GuildBattleHours = (0, GuildBattleDay.DaySeconds);

    private void EnterLobby()
    {
        EnterHome(Guid.NewGuid().ToString("N"));
        Go(SceneSendKey.Guild);
        RunUntil(() => Shown == SceneSendKey.Guild && GraphState == "Lobby", "the lobby");
        Reach("Lobby");
    }

    private static void Tap(string path) => UI.GameObject.Transform.Find(path)!.GetComponent<Platform.UI.Button>()!.Press();

    private void Reach(string state) => RunUntil(() => GraphState == state && Settled, "the guild's " + state);

    private void ReachRows(Func<int> count, int atLeast, string what) => RunUntil(() => count() >= atLeast, what);

    [Fact]
    public void The_tabs_show_each_ranking_and_the_reward_table_goes_back_to_the_kind_it_came_from()
    {
        EnterLobby();
        // The lobby's place is the one the rankings give.
        Assert.Equal("13", UI.Lobby.Menu.RankingText);
        Tap("Lobby/Ranking");
        Reach("RankingTop");
        var ranking = UI.Ranking;
        Assert.True(ranking.IsActive);
        Assert.Equal((1, 0, 0), ranking.TabStates);
        // Twelve scripted guilds above a new guild's 0pt: the player's is thirteenth, of grade D (the lowest).
        Assert.Equal(("13位 (D)", "0pt"), (ranking.Header.RankingText, ranking.Header.ScoreText));
        ReachRows(() => ranking.GuildRows.Count, 3, "the top guilds' rows");
        var first = ranking.GuildRows[0].Content;
        Assert.Equal(("1", "蒼月の誓い", "Lv12", "980,000pt", "1位 (S)"), (first.RankText, first.GuildName, first.LevelText, first.PointText, first.PrevText));
        // An s-grade first place wears its number and the numbered frame; an a-grade second place does not.
        Assert.Equal((true, "pictures/guild_battle/row_ranking_2.png", "keep", true), (first.Numbered, first.FrameName, first.ChangeShown, first.RankIconShown));
        var second = ranking.GuildRows[1].Content;
        Assert.Equal((false, "pictures/guild_battle/row_ranking_0.png"), (second.Numbered, second.FrameName));
        RunUntil(() => first.GirlShown, "the first guild master's weapon girl");

        Tap("Ranking/TabNear");
        Reach("RankingNear");
        Assert.Equal((0, 1, 0), ranking.TabStates);
        ReachRows(() => ranking.GuildRows.Count, 3, "the near guilds' rows");
        Assert.True(ranking.MyGuildIndex >= 0);
        var own = ranking.GuildRows.Single(r => r.Content.Guild!.is_my_rank).Content;
        Assert.Equal(("13", "pictures/guild_battle/row_ranking_1.png", "new", ""), (own.RankText, own.FrameName, own.ChangeShown, own.PrevText));

        Tap("Ranking/TabMyGuild");
        Reach("RankingMyGuild");
        Assert.Equal((0, 0, 1), ranking.TabStates);
        ReachRows(() => ranking.MemberRows.Count, 1, "the members' rows");
        Assert.Equal(("1", "0pt"), (ranking.MemberRows[0].NumberText, ranking.MemberRows[0].ScoreText));
        Assert.False(ranking.EmptyShown);

        Tap("Ranking/Reward");
        Reach("RankingReward");
        var reward = UI.RankingReward;
        Assert.True(reward.IsActive);
        Assert.False(ranking.IsActive);
        Assert.Equal(("13位 (D)", "0pt"), (reward.Header.RankingText, reward.Header.ScoreText));
        ReachRows(() => reward.Rows.Count, 4, "the reward bands");
        var bands = reward.Rows.Select(r => (r.Content.NumberText, r.Content.BorderText)).ToArray();
        Assert.Equal("1位", bands[0].NumberText);
        Assert.Equal("2〜3位", bands[1].NumberText);
        Assert.Equal(("11位〜", (string?)null), bands[3]);
        Assert.All(bands.Take(3), b => Assert.EndsWith("pt", b.BorderText));
        Assert.False(reward.Rows[3].Content.BorderLabelShown);
        Assert.All(reward.Rows, r => Assert.NotEmpty(r.Content.ShownItems));
        RunUntil(() => reward.Rows[0].Content.ShownItems.All(i => i.IconShown), "the first band's reward pictures");

        Back();
        Reach("RankingMyGuild");
        Back();
        Reach("Lobby");
        // No kind was being tallied: the notice's figure was never loaded.
        Assert.Equal(0, GuildManager.Asset!.TallyingLoads);
    }

    [Fact]
    public void A_tallied_day_shows_the_notice_in_every_kind_and_tallied_borders_in_the_reward_table()
    {
        EnterLobby();
        // The battle hours over: the server tallies.
        Server.GuildBattleHours = (0, 0);
        Tap("Lobby/Ranking");
        Reach("RankingTop");
        var ranking = UI.Ranking;
        foreach (var (tab, state) in new[] { ("TabNear", "RankingNear"), ("TabMyGuild", "RankingMyGuild"), ("TabTop", "RankingTop") })
        {
            Assert.True((ranking.Tallying, ranking.ListShown, ranking.EmptyShown, ranking.TallyingNotice.Shown) == (true, false, false, true), GraphState);
            Assert.Equal(GuildBattleRules.TallyingText, ranking.Header.RankingText);
            Assert.Equal("0pt", ranking.Header.ScoreText);
            Assert.False(string.IsNullOrEmpty(ranking.TallyingNotice.Message));
            Assert.True(ranking.TallyingNotice.CharacterShown, "the tallying figure");
            Tap("Ranking/" + tab);
            Reach(state);
        }
        Tap("Ranking/Reward");
        Reach("RankingReward");
        var reward = UI.RankingReward;
        ReachRows(() => reward.Rows.Count, 4, "the reward bands");
        // Every border, the open band's too, reads the tally.
        Assert.All(reward.Rows, r => Assert.Equal(GuildBattleRules.TallyingText, r.Content.BorderText));
        Assert.Equal(GuildBattleRules.TallyingText, reward.Header.RankingText);
        // One figure for the visit, however many kinds showed it.
        Assert.Equal(1, GuildManager.Asset!.TallyingLoads);
    }

    [Fact]
    public void Each_failed_ranking_fetch_shows_its_dialog_and_goes_back_with_nothing_shown()
    {
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterLobby();
            },
            Start = () => Tap("Lobby/Ranking"),
            Include = r => r.Path is "/guild_battle/top_ranking" or "/guild_battle/near_ranking" or "/guild_battle/my_guild_ranking" or "/guild_battle/ranking_rewards",
            // The player goes on by the next tab once a kind is shown; turned back, she taps again.
            Drive = () =>
            {
                if (!Settled || GuildManager.State!.Condition != GuildFSM.ConditionKey.None) return;
                switch (GraphState)
                {
                    case "Lobby": Tap("Lobby/Ranking"); break;
                    case "RankingTop": Tap("Ranking/TabNear"); break;
                    case "RankingNear": Tap("Ranking/TabMyGuild"); break;
                    case "RankingMyGuild" when UI.Ranking.IsActive: Tap("Ranking/Reward"); break;
                }
            },
            Finished = () => GraphState == "RankingReward" && UI.RankingReward.IsActive && Settled,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The failed kind is not on the screen: a failed first fetch leaves the ranking screen unshown.
                if (c.Path == "/guild_battle/top_ranking") Assert.False(UI.Ranking.IsActive);
                if (c.Path == "/guild_battle/near_ranking") Assert.NotEqual(Ranking.RankingType.Near, UI.Ranking.Type);
                if (c.Path == "/guild_battle/my_guild_ranking") Assert.NotEqual(Ranking.RankingType.MyGuild, UI.Ranking.Type);
                if (c.Path == "/guild_battle/ranking_rewards") Assert.False(UI.RankingReward.IsActive);
            },
        };
        var cases = sweep.Run();
        Assert.Contains(cases, c => c.Path == "/guild_battle/top_ranking");
        Assert.Contains(cases, c => c.Path == "/guild_battle/near_ranking");
        Assert.Contains(cases, c => c.Path == "/guild_battle/my_guild_ranking");
        Assert.Contains(cases, c => c.Path == "/guild_battle/ranking_rewards");
    }
}
