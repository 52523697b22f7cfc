using System.Numerics;
using System.Text.Json.Nodes;
using GuildTotalResults;
using Platform;
using Platform.Graphs;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The guild battle's result announcements over home against the server, on a held server clock: a day the guild fought
/// is settled once the server day has turned; home's start-up chain plays its pages by taps (the daily result, the
/// guild's level-up, the weekly ranking after its announcer), the rewards wait in the gift box, and after a restart
/// nothing shows again. A failed fetch shows its dialog, keeps nothing and lets home go on.
/// </summary>
public sealed class GuildResultsFlowTests : MenuScreenTest
{
    // Sunday 10 January 2027 at noon, Japan time: a fight today closes the week when it is settled tomorrow.
    private static readonly DateTimeOffset SundayNoon = new(2027, 1, 10, 12, 0, 0, TimeSpan.FromHours(9));

    private readonly HeldClock _clock = new(SundayNoon);
    private string _key = "";

    /// <summary>The guild's notice the built-in server names.</summary>
    private const int GuildLeaflet = 3201;
    // The guild battle's event runs on the day after the fight: its leaflet comes before the result.
    private const int EventLeaflet = 3202;
    private bool _held;

    public GuildResultsFlowTests(ServerFixture fixture) : base(fixture) => Server.Clock = _clock;

    protected override void OnDispose() => Server.Clock = TimeProvider.System;

    private static string GraphState => Manager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";
    private static GuildTotalResults.UI.UICanvas Pages => Manager.Instance!.Parts.UI;
    private static string HomeState => HomeEngine.HomeManager.State?.Owner?.CurrentRootStateName ?? "";

    private T Stored<T>(Func<PlayerState, T> read) => Server.Store.Transact(Server.Store.FindAccount(_key)!, read);

    /// <summary>The guild's fights of a day, as the battle finish stores them.</summary>
    private void Fought(DateTimeOffset day, params long[] scores) => Stored(s =>
    {
        var doc = s.Json("guild");
        var battle = doc[GuildBattleRoutes.Battle] as JsonObject ?? new JsonObject();
        doc[GuildBattleRoutes.Battle] = battle;
        var histories = battle["histories"] as JsonArray ?? [];
        battle["histories"] = histories;
        foreach (var score in scores)
            histories.Add(new JsonObject
            {
                ["id"] = histories.Count + 1, ["monster_level"] = 1, ["score"] = score, ["result"] = "win",
                ["date"] = day.ToOffset(TimeSpan.FromHours(9)).ToString("yyyy/MM/dd", System.Globalization.CultureInfo.InvariantCulture),
            });
        return true;
    });

    private JsonObject[] Gifts() => Stored(s => (s.Json(GiftRoutes.Document)["user_gifts"] as JsonArray ?? []).OfType<JsonObject>().Select(g => (JsonObject)g.DeepClone()).ToArray());

    private int Asked() => Server.Requests.Count(r => r.Path == "/guild_battle/daily_result");

    /// <summary>A finger let go every other frame.</summary>
    private void Tap()
    {
        _held = !_held;
        Engine.Current.Input.Feed(new Vector2(320, 568), _held);
    }

    private void TapUntil(Func<bool> done, string what) => RunUntil(() =>
    {
        if (done()) return true;
        Tap();
        return false;
    }, what);

    private void Untouched() => Engine.Current.Input.Feed(new Vector2(320, 568), _held = false);

    [Fact]
    public void A_day_fought_shows_once_over_home_the_next_day_with_its_pages_and_its_rewards_wait_in_the_gift_box()
    {
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        RunUntil(() => HomeState == "Home", "home's chain at its end");
        var giftsBefore = Gifts().Length;
        Fought(SundayNoon, 12000, 9000);

        _clock.Now = SundayNoon.AddDays(1);
        StartNewRun();
        EnterHome(_key);
        RunUntil(() => GraphState == "DailyResult" && Pages.DailyResult.Flashing, "the daily page's entrance");
        Assert.Equal("GuildBattleDailyResult", HomeState);
        var daily = Pages.DailyResult;
        var rank = Stored(s => (s.Json("guild")[GuildBattleResults.Member]![GuildBattleResults.Pending] as JsonObject)!.Int("rank"));
        // The first week's grade comes from D, the grade a guild starts at: every band's grade is above it.
        var grades = Stored(s => s.Json("guild")[GuildBattleResults.Member]![GuildBattleResults.Pending] is JsonObject p
            ? ((string?)p["before_guild_rank_code"], (string?)p["guild_rank_code"], (string?)p["guild_rank_change"]) : default);
        Assert.Equal(("d", "up"), (grades.Item1, grades.Item3));
        Assert.NotEqual("d", grades.Item2);
        // 21,000 experience from level 1 passes the first level, ending at 1,000: 20,000 of the next 40,000.
        Assert.Equal(("ギルドLv2", "50%", "21,000", rank + "位", true), (daily.LevelText, daily.PercentText, daily.ScoreText, daily.RankText, daily.RankShown));
        Assert.InRange(daily.GaugeFill, 0.49f, 0.51f);
        Assert.Equal((" + <color=yellow>21,000</color>", 1f), daily.ExpGain);
        Assert.Equal((" (<color=yellow>+21,000</color>)", 1f), daily.ScoreGain);

        TapUntil(() => GraphState == "Levelup" && Pages.LevelupResult.EffectCopy is not null, "the level-up page");
        Assert.Equal(("2", "ギルドLvが1→<color=yellow>2</color>になりました", "ギルドメンバーの上限が1人増えました", 1),
            (Pages.LevelupResult.LevelText, Pages.LevelupResult.InfoText, Pages.LevelupResult.EffectText, Pages.LevelupResult.EffectCopies));
        // What the page says is what the guild got: one more place.
        Assert.Equal(GuildRoutes.MaxMembers + 1, Stored(s => (s.Json("guild")["guild"] as JsonObject)!.Int("max_member_count")));

        // A tap during the announcer's entrance skips her words and the pause after them.
        TapUntil(() => GraphState == "WeeklyResult" && Pages.CharacterTalk.GameObject.ActiveSelf, "the announcer");
        Assert.Equal(GuildTotalResults.Node.WeeklyResult.Messages, Pages.CharacterTalk.ShownLines);
        TapUntil(() => Pages.WeeklyResult.GameObject.ActiveSelf, "the weekly page");
        Untouched();
        var weekly = Pages.WeeklyResult;
        RunUntil(() => weekly.ShownIcons > 0 && weekly.ContentInstances.All(i => !i.GameObject.ActiveSelf || i.Icon?.Sprite is not null), "the rewards' pictures");
        var weeklyGifts = Gifts().Where(g => (string?)g["message"] == GuildBattleResults.WeeklyMessage).ToArray();
        Assert.Equal((rank + "位", "21,000", weeklyGifts.Length), (weekly.RankText, weekly.ScoreText, weekly.ShownIcons));
        Assert.NotNull(weekly.StampSprite);

        TapUntil(() => GraphState == "Standby" && Manager.Instance!.IsParked, "the announcements closed");
        RunUntil(() => HomeState == "Home", "home's chain at its end");
        Assert.False(Pages.GameObject.ActiveSelf);
        Assert.Null(Manager.Instance!.Parts.Data.Result);
        Assert.Null(Manager.Instance.Parts.Asset.StateStamp);

        // The day's band and the week's band, each as gifts of the box.
        var gifts = Gifts();
        Assert.Contains(gifts, g => (string?)g["message"] == GuildBattleResults.DailyMessage);
        Assert.NotEmpty(weeklyGifts);
        Assert.Equal(giftsBefore + gifts.Count(g => (string?)g["message"] is GuildBattleResults.DailyMessage or GuildBattleResults.WeeklyMessage), gifts.Length);
        Assert.False(Stored(GuildBattleResults.Waiting));

        // After a restart the seen result does not show again.
        var asked = Asked();
        StartNewRun();
        EnterHome(_key);
        RunUntil(() => HomeState == "Home", "home's chain at its end");
        Assert.Equal((asked, gifts.Length), (Asked(), Gifts().Length));
        Assert.Null(Manager.Instance);
    }

    private static string GuildState => Guild.GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";

    [Fact]
    public void A_result_settled_while_at_home_opens_over_the_guild_lobby_then_the_guilds_popup_and_the_join_question_follow_once()
    {
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        RunUntil(() => HomeState == "Home", "home's chain at its end");
        Fought(SundayNoon, 7000);
        // The day turns while the player is at home: the guild's record says a result waits.
        _clock.Now = SundayNoon.AddDays(1);
        // The guild's notice and its battle event's read on an earlier visit: the result is the lobby's first notice.
        LeafletData.Subscribe(GuildLeaflet, 1, true);
        LeafletData.Subscribe(EventLeaflet, 1, true);
        Go(SceneSendKey.Guild);
        RunUntil(() => GraphState == "DailyResult" && Pages.DailyResult.Flashing, "the daily page over the lobby");
        Assert.Equal("Lobby", GuildState);
        var guild = Guild.GuildManager.Data!.MyGuild!;
        Assert.True(guild.has_guild_battle_daily_result);
        // The guild's own popup and new join requests in the record the lobby reads, to follow the result.
        (guild.popup_title, guild.popup_message, guild.has_new_guild_join_requests) = ("お知らせ", "今夜は総力戦です", true);
        var popup = Guild.GuildManager.Instance!.Front.Popup;
        Assert.False(popup.IsOpen);
        TapUntil(() => GraphState == "Standby" && Manager.Instance!.IsParked, "the announcements closed");
        Untouched();

        RunUntil(() => popup.IsOpen && !popup.IsClosing, "the guild's popup");
        Assert.Equal(("お知らせ", "今夜は総力戦です", false), (popup.Header, popup.Message, popup.CancelShown));
        Assert.False(guild.has_guild_battle_daily_result);
        popup.BtnEvent(true);
        RunUntil(() => popup.IsOpen && !popup.IsClosing && popup.CancelShown, "the join question");
        Assert.Equal(Vorel.Message.Confirm("guild_new_join_request_message"), popup.Message);
        Assert.Null(guild.popup_message);
        // No: the lobby stays.
        popup.BtnEvent(false);
        RunUntil(() => !popup.IsOpen, "the question closed");
        Host.Step(10);
        Assert.Equal(("Lobby", false), (GuildState, guild.has_new_guild_join_requests));

        // Seen: a second visit of the lobby asks nothing and shows nothing.
        var asked = Asked();
        ThroughGuildLobby();
        Back();
        RunUntil(() => GuildState == "Lobby", "the lobby again");
        Host.Step(30);
        Assert.Equal((asked, false, false), (Asked(), popup.IsOpen, Manager.Instance!.Parts.UI.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_yes_to_the_join_question_opens_the_join_requests()
    {
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        RunUntil(() => HomeState == "Home", "home's chain at its end");
        Go(SceneSendKey.Guild);
        ThroughGuildLobby();
        RunUntil(() => Shown == SceneSendKey.Guild && GuildState == "GuildMenu", "the guild menu");
        var guild = Guild.GuildManager.Data!.MyGuild!;
        (guild.leaflet, guild.event_leaflet, guild.has_guild_battle_daily_result, guild.popup_message) = (null, null, false, null);
        guild.has_new_guild_join_requests = true;
        var popup = Guild.GuildManager.Instance!.Front.Popup;
        // Back from the menu is the lobby, which asks.
        Back();
        RunUntil(() => popup.IsOpen && !popup.IsClosing && popup.CancelShown, "the join question");
        popup.BtnEvent(true);
        RunUntil(() => GuildState == "ApplicantList", "the join requests");
        Assert.Equal(0, Asked());
    }

    public static TheoryData<string, int, string[]> Days => new()
    {
        // What the guild fought, days before the settling day: the pages the result plays.
        { "Saturday's fight: no week closes", -1, ["DailyResult", "Levelup"] },
        { "a small score: no level gained", -2, ["DailyResult"] },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_result_plays_only_the_pages_its_day_raises(string what, int dayOffset, string[] pages)
    {
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        RunUntil(() => HomeState == "Home", "home's chain at its end");
        // Saturday: a level's worth; Friday: a few hundred points.
        var fight = SundayNoon.AddDays(dayOffset);
        Fought(fight, dayOffset == -1 ? 12000 : 300);
        _clock.Now = fight.AddDays(1);
        StartNewRun();
        EnterHome(_key);
        var seen = new List<string>();
        TapUntil(() =>
        {
            if (GraphState is "DailyResult" or "Levelup" or "WeeklyResult" && !seen.Contains(GraphState)) seen.Add(GraphState);
            return HomeState == "Home";
        }, what + ": home's chain at its end");
        Assert.Equal(pages, seen);
    }

    [Fact]
    public void A_failed_fetch_shows_its_dialog_keeps_nothing_and_lets_its_opener_go_on()
    {
        var closed = false;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                _key = Guid.NewGuid().ToString("N");
                EnterHome(_key);
                RunUntil(() => HomeState == "Home", "home's chain at its end");
                Fought(_clock.Now.AddDays(-1), 12000);
                closed = false;
            },
            Start = () => Manager.Show(Manager.OpenerDepth, () => closed = true),
            Drive = Tap,
            Finished = () => closed && Dialogs.Current is null && SceneFront.Instance?.Loading.IsActive != true,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            Include = r => r.Path == "/guild_battle/daily_result",
            NothingStored = _ => Assert.Null(Manager.Instance?.Parts.Data.Result),
        };
        Assert.Equal(["/guild_battle/daily_result"], sweep.Run().Select(c => c.Path).Distinct());
    }
}
