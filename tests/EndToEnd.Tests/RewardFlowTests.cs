using System.Text.Json.Nodes;
using Reward;
using Reward.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The reward lists of an event against the local server: the four tabs from the stored affection (paid score rewards in
/// the gift box), a tally and a final ranking, back to where the link came from; then the first and a later list failed.
/// </summary>
public sealed class RewardFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private const string ScorePath = "/events/1/event_score_rewards";
    private const string RandomPath = "/rider/events/1/rider_reward_contents";

    private static UICanvas Canvas => RewardManager.UI!;
    private static bool Idle => SceneFront.Instance?.Loading.IsActive != true;

    private static bool On(SceneType tab) => RewardManager.State is { } s && s.Owner?.CurrentRootStateName == tab.ToString()
        && RewardManager.Data!.Shown == tab && s.LoadScene == SceneType.None && Idle && Shown == SceneSendKey.Reward;

    private T Stored<T>(Func<PlayerState, T> read) => Server.Store.Transact(Server.Store.FindAccount(PersonalData.UUID!)!, read);

    private int Gifts(string message) => Stored(s => (s.Json(GiftRoutes.Document)["user_gifts"] as JsonArray ?? []).OfType<JsonObject>()
        .Count(g => g["message"]?.GetValue<string>() == message));

    /// <summary>The present event's affection as the server keeps it (its first visit made).</summary>
    private void SetAffection(int value)
    {
        Model.RiderEventTop? top = null;
        ApiCall.GetRiderEventTop(1, Replies.Handle<Model.RiderEventTop>(r => top = r, static () => { }));
        RunUntil(() => top is not null, "the event top");
        Stored(s => s.Json(TributeRoutes.Document)["events"]!["1"]!["affection"] = value);
    }

    private static void Open(SceneType tab)
    {
        SceneParameter.data.reward.eventId = 1;
        SceneParameter.data.reward.sceneType = tab;
    }

    private static void Link(string link) => Vorel.LinkTo.LinkManager.Action(link);

    private void Tap(SceneType tab)
    {
        Canvas.Menu.Sub.OnTab(Canvas.Menu.Sub.Button(tab));
        RunUntil(() => On(tab), tab.ToString());
    }

    private static T[] Rows<T>(Platform.Behaviour list) where T : Platform.Behaviour =>
        [.. list.GetComponentsInChildren<T>().Where(r => r.GameObject.ActiveInHierarchy).OrderBy(r => r.GameObject.Name, StringComparer.Ordinal)];

    private static readonly SceneType[] Tabs = [SceneType.ScoreReward, SceneType.RandomReward, SceneType.RankingReward, SceneType.RankingUser];

    /// <summary>The event's pictures on the tab row: the selected frame on the tab shown, its label beside the count.</summary>
    private static void AssertTabPictures(SceneType shown, string label)
    {
        var sub = Canvas.Menu.Sub;
        Assert.Equal(label, sub.LabelShown);
        Assert.Equal(Tabs.Select(t => t == shown ? "reward_tab_on" : "reward_tab_off"), Tabs.Select(t => sub.Button(t).FlameShown));
    }

    [Fact]
    public void The_four_tabs_show_the_stored_event_and_back_returns_home()
    {
        EnterHome();
        SetAffection(700);
        Link("Scene,Reward,1");
        RunUntil(() => On(SceneType.ScoreReward), "the score rewards");

        // Not received first, each group in the server's order; the three reached were paid into the gift box once.
        Assert.Equal([1000L, 12000, 100, 300, 600], Canvas.ScoreReward.Rewards.Select(r => r.score));
        Assert.Equal([false, false, true, true, true], Canvas.ScoreReward.Rewards.Select(r => r.received));
        Assert.Contains(Rows<ScoreRewardItem>(Canvas.ScoreReward), r => r.ScoreText == "12000");
        Assert.Equal(3, Gifts("イベントのスコア報酬です。"));
        var header = Canvas.Menu.Header;
        Assert.Equal("700 <size=80%>pt</size>", header.ValueText);
        Assert.Equal(SceneType.ScoreReward, Canvas.Menu.Sub.Selected);
        Assert.True(Canvas.Menu.Sub.TabsShown);
        Assert.Equal("3", Canvas.Menu.Sub.RewardQuantity);
        AssertTabPictures(SceneType.ScoreReward, "reward_label_score");

        // Each tap asks again, the shown tab's too; the gift box is not paid twice.
        Tap(SceneType.ScoreReward);
        Assert.Equal(2, Server.Requests.Count(r => r.Path == ScorePath));
        Assert.Equal(3, Gifts("イベントのスコア報酬です。"));

        Tap(SceneType.RandomReward);
        Assert.True(Canvas.RandomReward.GameObject.ActiveSelf);
        Assert.False(Canvas.ScoreReward.GameObject.ActiveSelf);
        Assert.Equal(3, Canvas.RandomReward.Rewards.Count);
        AssertTabPictures(SceneType.RandomReward, "reward_label_random");
        // The event's pictures on the pool: the cells' plates and icon frames, and the sort button's, which names what a tap lists.
        var cells = Rows<RandomRewardItem>(Canvas.RandomReward);
        Assert.NotEmpty(cells);
        Assert.All(cells, c => Assert.Equal("reward_cell", c.Plate));
        Assert.All(cells.Where(c => c.FrameShown), c => Assert.Equal("reward_icon_frame", c.FrameSprite));
        Assert.Equal(("reward_sort_rest", "すべて表示"), (Canvas.RandomReward.SortSprite, Canvas.RandomReward.SortLabel));
        Canvas.RandomReward.OnListChange();
        Assert.Equal(("reward_sort_all", "残りのみ表示"), (Canvas.RandomReward.SortSprite, Canvas.RandomReward.SortLabel));
        Canvas.RandomReward.OnListChange();

        Tap(SceneType.RankingReward);
        AssertTabPictures(SceneType.RankingReward, "reward_label_ranking_reward");
        var bands = Rows<RankingRewardItem>(Canvas.RankingReward);
        Assert.Equal(["1 位", "2〜5 位", "6〜30 位"], bands.Select(b => b.RangeText));
        Assert.Equal(["ボーダー : 6000 pt", "ボーダー : 900 pt", ""], bands.Select(b => b.BorderText));
        // Three contents take two lines, the second with its right slot empty; the last line has no separator.
        var lines = bands[0].Lines.Where(l => l.GameObject.ActiveSelf).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Equal([true, false], lines.Select(l => l.BorderShown));
        Assert.False(lines[1].Icons[1].GameObject.ActiveSelf);
        Assert.Equal("5 <size=80%>位</size>", Canvas.RankingReward.MyRanking);
        Assert.False(Canvas.RankingReward.FixedShown || Canvas.RankingReward.TallyingShown);

        Tap(SceneType.RankingUser);
        AssertTabPictures(SceneType.RankingUser, "reward_label_ranking_user");
        var ranking = Canvas.RankingUser;
        Assert.True(ranking.ListShown);
        Assert.Equal([6000, 3500, 1800, 900, 700, 300], ranking.Users.Select(u => u.score));
        Assert.True(ranking.Users[4].is_my_rank);
        // The player's row wears the event's own plate, every other row the others' one.
        var players = Rows<RankingUserItem>(ranking);
        Assert.Single(players, p => p.IsMine);
        Assert.All(players, p => Assert.Equal(p.IsMine ? "reward_user_mine" : "reward_user_other", p.Plate));
        Assert.Equal("reward_title_top", ranking.TitleSprite);
        ranking.OnNearRanking();
        Assert.Equal([1800, 900, 700, 300], ranking.Users.Select(u => u.score));
        Assert.Equal("周辺ランキング", ranking.Title);
        Assert.Equal("reward_title_near", ranking.TitleSprite);

        Back();
        RunUntil(() => Shown == SceneSendKey.Home, "home");
        // Standby drops every list, so the next event never shows this one's tab.
        RunUntil(() => RewardManager.Data is { ScoreRewardList: null, RandomRewardList: null, RankingRewardList: null, RankingUserList: null }, "the lists dropped");
    }

    [Fact]
    public void A_tally_shows_the_character_and_a_final_ranking_pays_its_band_once()
    {
        EnterHome();
        Link("Scene,Reward,3,RankingUser");
        RunUntil(() => On(SceneType.RankingUser), "the ranking");
        var ranking = Canvas.RankingUser;
        Assert.False(ranking.ListShown);
        Assert.True(ranking.Tallying.GameObject.ActiveSelf);
        Assert.Equal("いま集計しているから、もう少し待っていてね。", ranking.Tallying.Message);
        // A tap on the figure makes it hop and land, then stand again.
        var figure = ranking.Tallying;
        figure.OnCharacter();
        RunUntil(() => figure.Motion.GetCurrentAnimatorStateInfo(0).IsName("TapMotion") && figure.Rise > 10, "the figure's hop");
        RunUntil(() => figure.Motion.GetCurrentAnimatorStateInfo(0).IsName("Idle"), "the figure standing again");
        Assert.Equal(0f, figure.Rise, 0.5f);
        // The around-me button still switches the hidden list.
        ranking.OnNearRanking();
        Assert.Equal("周辺ランキング", ranking.Title);

        Back();
        RunUntil(() => Shown == SceneSendKey.Home, "home");
        Link("Scene,Reward,4,RankingReward");
        RunUntil(() => On(SceneType.RankingReward), "the final ranking rewards");
        Assert.True(Canvas.RankingReward.FixedShown);
        Assert.Equal("2 <size=80%>位</size>", Canvas.RankingReward.MyRanking);
        Tap(SceneType.RankingReward);
        Assert.Equal(1, Gifts("イベントのランキング報酬です。"));
    }

    // The list of an event without a ranking was laid under the empty tab band, its first row half hidden.
    [Theory]
    [InlineData("Scene,Reward,2,RandomReward", false)]
    [InlineData("Scene,Reward,1,RandomReward", true)]
    public void The_pool_begins_below_the_band_whether_it_holds_the_tabs_or_the_count_alone(string link, bool tabs)
    {
        EnterHome();
        Link(link);
        RunUntil(() => On(SceneType.RandomReward), "the pool");
        var sub = Canvas.Menu.Sub;
        Assert.Equal((tabs, !tabs), (sub.TabsShown, sub.CountAloneShown));
        Assert.InRange(sub.Bottom, 0, -Canvas.RandomReward.ListTop);
        // Close below it: no empty strip is left either.
        Assert.InRange(-Canvas.RandomReward.ListTop - sub.Bottom, 0, 16);
    }

    [Fact]
    public void A_tab_that_the_link_does_not_name_opens_the_score_rewards_and_back_returns_to_the_present_event()
    {
        EnterHome();
        SceneParameter.data.reward.previous = SceneSendKey.Tribute;
        SceneParameter.data.tribute.eventId = 1;
        Link("Scene,Reward,1,zzz");
        RunUntil(() => On(SceneType.ScoreReward), "the score rewards");
        Back();
        RunUntil(() => Shown == SceneSendKey.Tribute, "the present event");
    }

    [Fact]
    public void Each_failure_of_the_first_list_shows_its_dialog_and_gives_the_screen_up()
    {
        var opened = false;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                opened = false;
                Open(SceneType.ScoreReward);
            },
            Start = () => ShellEvents.TrySendEvent(SceneSendKey.Reward),
            Include = r => r.Path == ScorePath,
            Drive = () => opened |= RewardManager.Scene?.IsLoad == true,
            Finished = () => Dialogs.Current is null && (On(SceneType.ScoreReward) || (opened && Shown == SceneSendKey.Home && RewardManager.State?.IsStandby != false)),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => Assert.Null(RewardManager.Data?.ScoreRewardList),
        };
        Assert.Equal([ScorePath], sweep.Run().Select(c => c.Path).Distinct());
    }

    public static TheoryData<SceneType, string> LaterTabs => new()
    {
        { SceneType.RandomReward, RandomPath },
        { SceneType.RankingReward, "/events/1/event_ranking_rewards" },
        { SceneType.RankingUser, "/events/1/event_ranking_users" },
    };

    [Theory]
    [MemberData(nameof(LaterTabs))]
    public void Each_failure_of_a_later_tab_shows_its_dialog_and_returns_to_the_tab_shown(SceneType tab, string path)
    {
        var asked = false;
        object? Held() => tab switch
        {
            SceneType.RandomReward => RewardManager.Data?.RandomRewardList,
            SceneType.RankingReward => RewardManager.Data?.RankingRewardList,
            _ => RewardManager.Data?.RankingUserList,
        };
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                asked = false;
                Open(SceneType.ScoreReward);
            },
            Start = () => ShellEvents.TrySendEvent(SceneSendKey.Reward),
            Include = r => r.Path == path,
            // The player taps the tab once the first list is up, as a player would.
            Drive = () =>
            {
                if (asked || !On(SceneType.ScoreReward)) return;
                asked = true;
                Canvas.Menu.Sub.OnTab(Canvas.Menu.Sub.Button(tab));
            },
            Finished = () => Dialogs.Current is null && asked && (On(tab) || (On(SceneType.ScoreReward) && Canvas.ScoreReward.GameObject.ActiveSelf)),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => Assert.Null(Held()),
        };
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct());
    }
}
