/*
 * Checks the home screen's rules through static methods and plain data objects, without building a
 * scene. Texts, layouts and status words are compared directly with expected values, while retry
 * and link tests also look at the parameters written for the next screen. Links are observed from
 * outside: scene changes through the recorded shell events, and web addresses through a replaced
 * browser opener. Those tests clear the recorded events, and the routing test also the parameters,
 * before acting.
 */
using System.Numerics;
using Game.Tests.Shell;
using HomeEngine;
using HomeEngine.Task;
using HomeEngine.UI;
using Platform;
using Platform.Rendering;
using Vorel;
using Vorel.LinkTo;

namespace Game.Tests.Screens.Home;

/// <summary>The home screen's rules that need no scene: texts, ticket rows, prize tables, bonus layouts, the girl's tap test, retries and links.</summary>
public sealed class HomeRulesTests : ShellTest
{
    /// <summary>
    /// Filled by the replaced browser opener. xUnit creates a new instance for each case, so the
    /// list starts empty every time.
    /// </summary>
    private readonly List<string> _opened = [];

    public HomeRulesTests()
    {
        // OriginalString keeps the address as it was written, without the normalising that Uri
        // applies elsewhere.
        Browser.Opener = u => _opened.Add(u.OriginalString);
        // With the confirmation answering false, an address goes to the opener within the same
        // call.
        VorelUtil.OpenUrlConfirm = static () => false;
    }

    /// <summary>
    /// Units start at the largest one that is not zero, and the smaller ones stay even at zero:
    /// 3725 is 1 hour, 2 minutes and 5 seconds, while 3600 keeps 00分00秒. Zero seconds leaves the
    /// colour tags empty.
    /// </summary>
    [Theory]
    [InlineData(3725, "次のお給料は<color=yellow>01時間02分05秒</color>後です")]
    [InlineData(45, "次のお給料は<color=yellow>45秒</color>後です")]
    [InlineData(3600, "次のお給料は<color=yellow>01時間00分00秒</color>後です")]
    [InlineData(0, "次のお給料は<color=yellow></color>後です")]
    public void The_next_salary_warning_names_the_hours_minutes_and_seconds_left(int seconds, string text) =>
        Assert.Equal(text, HomeMenu.NextSalaryText(seconds));

    /// <summary>
    /// Both limits belong to the larger units. 360,000 seconds is exactly 100 hours and reads as 4
    /// days 4 hours; 6,000 is exactly 100 minutes and reads as 1 hour 40, and one second less falls
    /// back to minutes and seconds.
    /// </summary>
    [Theory]
    [InlineData(360_000, "<size=80%>あと </size>4<size=90%>日</size>4<size=90%>時間</size>")]
    [InlineData(6_000, "<size=80%>あと </size>1<size=90%>時間</size>40<size=90%>分</size>")]
    [InlineData(5_999, "<size=80%>あと </size>99<size=90%>分</size>59<size=90%>秒</size>")]
    public void The_sale_balloon_changes_its_units_at_100_hours_and_100_minutes(int seconds, string text) =>
        Assert.Equal(text, HomeMenu.SaleView(seconds));

    [Theory]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(0, "00:00")]
    public void The_guild_countdown_shows_hours_only_from_one_hour(int seconds, string text) => Assert.Equal(text, HomeMenu.GuildTimeText(seconds));

    /// <summary>
    /// The first rank has a winning text and the second an empty one, so a rank can be listed among
    /// the prizes and still not win. Tickets are numbered from No.0 in the order of the given
    /// ranks.
    /// </summary>
    private static global::Model.UserLotteryTicketResult Tickets(bool open, params string[] ranks) => new()
    {
        open_result = open,
        lottery_prize_tables = [new() { name = "1等", description = "A", winning_text = "当選", number = "1" }, new() { name = "参加賞", description = "B", winning_text = "" }],
        user_lottery_tickets = [.. ranks.Select((r, i) => new global::Model.UserLotteryTicket { formatted_number = $"No.{i}", rank_name = r })],
    };

    [Fact]
    public void Tickets_come_in_rows_of_three_and_only_winning_ranks_with_open_results_count_as_won()
    {
        var data = new HomeData { UserLotteryResult = Tickets(true, "1等", "参加賞", "x", "1等", "x", "x", "x") };
        // False keeps all seven tickets, giving rows of 3, 3 and 1. Only filled places are
        // counted, since a row can hold nulls.
        data.CreateTicketsUnit(false);
        Assert.Equal([3, 3, 1], data.SliceTickets.Select(r => r.Tickets.Count(t => t is not null)));
        // True keeps the winners only and rebuilds the rows from them: the tickets at index 0 and
        // 3 have the one rank with a winning text.
        data.CreateTicketsUnit(true);
        Assert.Equal(["No.0", "No.3"], data.SliceTickets.SelectMany(r => r.Tickets).OfType<global::Model.UserLotteryTicket>().Select(t => t.formatted_number));
        // A rank with prizes but no winning text, and a rank no table names, win nothing.
        Assert.True(string.IsNullOrEmpty(data.WinTicketText("参加賞")));
        Assert.Equal("", data.WinTicketText("x"));

        // Before the results are open even a winning rank gives no rows, and its text is null,
        // unlike the empty string for an unknown rank.
        data.UserLotteryResult = Tickets(false, "1等", "1等");
        data.CreateTicketsUnit(true);
        Assert.Empty(data.SliceTickets);
        Assert.Null(data.WinTicketText("1等"));
    }

    // Entries as "rank:prize" pairs; rows as "look name|prizes joined by /|number", one label per prize.
    [Theory]
    [InlineData("A:1,A:2,B:3", "Header 順位|賞品|当選数", "Row0 A|1/2|5", "Row1 B|3|5", "Footer フッター||")]
    [InlineData("B:3,A:1,B:4", "Header 順位|賞品|当選数", "Row0 B|3/4|5", "Row1 A|1|5", "Footer フッター||")]
    [InlineData("A:1,B:2,C:3", "Header 順位|賞品|当選数", "Row0 A|1|5", "Row1 B|2|5", "Row0 C|3|5", "Footer フッター||")]
    [InlineData("", "Header 順位|賞品|当選数", "Footer フッター||")]
    public void The_prize_table_groups_prizes_by_rank_in_order_of_first_mention_between_header_and_footer(string entries, params string[] rows)
    {
        // Removing empty entries turns the empty case into a list without prizes. The count is the
        // same for every prize, so a merged row shows 5 once however many prizes it joins.
        var prizes = entries.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => new global::Model.LotteryPrizeTable { name = e.Split(':')[0], description = e.Split(':')[1], number = "5" }).ToArray();
        // Row looks alternate by rank and not by prize, so the third rank is Row0 again. In
        // B:3,A:1,B:4 the later B joins the first B row although A stands between them.
        Assert.Equal(rows, HomeEngine.UI.PrizeTableV2.Layout(prizes).Select(r => $"{r.Look} {string.Join("|", r.Columns.Select(c => string.Join("/", c)))}"));
    }

    [Fact]
    public void A_lottery_reply_without_a_prize_list_is_logged_and_shows_header_and_footer()
    {
        // A null list is accepted and laid out like an empty one, but it also leaves a log entry.
        Assert.Equal(2, HomeEngine.UI.PrizeTableV2.Layout(null).Count);
        Assert.Contains(Log.Entries, e => e.Message.Contains("prize list", StringComparison.Ordinal));
    }

    /// <summary>
    /// The ids are joined without sorting: 1 and 4 come first as the regular ones, then 2.
    /// </summary>
    [Fact]
    public void Regular_and_renewed_bonus_ids_join_in_one_request_regular_first() =>
        Assert.Equal([1, 4, 2], ActionDailyBonus.JoinedIds(new global::Model.MyData { unreceived_login_bonus_ids = [1, 4], unreceived_renovate_login_bonus_ids = [2] }));

    [Fact]
    public void A_tap_counts_only_on_an_opaque_pixel_and_the_tap_voices_go_5_6_7_in_turn()
    {
        // Only pixel (1, 1) is painted. The pivot lies 2 pixels in on a 4 pixel side, so local (0,
        // 0) is the unpainted pixel (2, 2), and (5, 5) is (7, 7), outside the texture and
        // therefore no hit.
        var t = new Texture2D(4, 4);
        t.SetPixel(1, 1, new Color(1, 0, 0, 1));
        var pivot = new Vector2(0.5f, 0.5f);
        // Local coordinates count from the pivot: (-1, -1) is pixel (1, 1).
        Assert.True(AssistantGirl.IsOpaque(t, pivot, new Vector2(-1, -1)));
        Assert.False(AssistantGirl.IsOpaque(t, pivot, new Vector2(0, 0)));
        Assert.False(AssistantGirl.IsOpaque(t, pivot, new Vector2(5, 5)));
        Assert.False(AssistantGirl.IsOpaque(null, pivot, Vector2.Zero));
        // The voice index is kept between calls, so the fourth call shows it wrapping back to the
        // first voice.
        Assert.Equal([5, 6, 7, 5], Enumerable.Range(0, 4).Select(_ => AssistantGirl.MypageVoice[AssistantGirl.IncrementVoiceId()]));
    }

    /// <summary>
    /// Retry returns the scene to open and writes the entry into the given parameter object. Single
    /// play stores area and quest, and a multiplayer guest gets the area as the only one to search.
    /// An unhandled type returns null.
    /// </summary>
    [Fact]
    public void Retry_repeats_the_last_battles_entry_by_its_type()
    {
        var quest = new QuestParameter();
        Assert.Equal(SceneSendKey.Quest, HomeQuest.Retry(new global::Model.MyData { last_battle_type = "Normal", last_battle_area_id = 2, last_battle_quest_id = 102 }, quest));
        Assert.Equal((2, 102, Quest.EntryType.Single), (quest.areaId, quest.questId, quest.entryType));
        // Set beforehand to show that a guest retry leaves the search area's name as it was.
        quest.searchAreaName = "前";
        Assert.Equal(SceneSendKey.Quest, HomeQuest.Retry(new global::Model.MyData { last_battle_type = "MultiGuest", last_battle_area_id = 5 }, quest));
        Assert.Equal((true, "前"), (quest.guest, quest.searchAreaName));
        Assert.Equal([5], quest.searchAreaIds!);
        Assert.Equal(SceneSendKey.AreaBattle, HomeQuest.Retry(new global::Model.MyData { last_battle_type = "Pvp" }, quest));
        Assert.Null(HomeQuest.Retry(new global::Model.MyData { last_battle_type = "Tower" }, quest));
    }

    /// <summary>
    /// Groups and days read the same word differently. A group is open for anything but not_yet, so
    /// even an unknown word opens it; a day is open only for not_yet and get. in_time counts as
    /// received for a group but not for a day.
    /// </summary>
    [Theory]
    [InlineData("not_yet", false, false, false, true, false, false)]
    [InlineData("in_time", true, true, false, false, false, false)]
    [InlineData("get", true, true, true, true, true, true)]
    [InlineData("received", true, true, false, false, true, false)]
    [InlineData("other", true, false, false, false, false, false)]
    public void Special_bonus_groups_and_days_read_their_status_words(string status, bool opened, bool received, bool get,
        bool dayOpened, bool dayReceived, bool dayGet)
    {
        var group = new global::Model.DailyLoginBonusGroup { status = status };
        Assert.Equal((opened, received, get), (group.IsOpened(), group.IsReceived(), group.IsGet()));
        var day = new global::Model.DailyLoginBonus { status = status };
        Assert.Equal((dayOpened, dayReceived, dayGet), (day.IsOpened(), day.IsReceived(), day.IsGet()));
    }

    /// <summary>
    /// The image address decides first: without one the entry is a message even if its text is
    /// empty too. With one, the text separates thumbnail from banner.
    /// </summary>
    [Theory]
    [InlineData("", "本文", InfoList.Message)]
    [InlineData("", "", InfoList.Message)]
    [InlineData("https://x/a.png", "", InfoList.Banner)]
    [InlineData("https://x/a.png", "本文", InfoList.Thumbnail)]
    public void An_information_entry_is_drawn_as_text_picture_or_picture_with_text_by_its_fields(string image, string text, int type) =>
        Assert.Equal(type, InfoList.ItemType(new global::Model.Information { image_url = image, text = text }));

    /// <summary>
    /// Each case lists the link, the scene events expected, a check of the written parameters and
    /// the addresses opened. The check is a function because it must read the parameters after the
    /// link has run. Words are case-sensitive: gacha in lower case sends nothing. The weapon that
    /// does not exist still opens the smithy, but its id stays 0.
    /// </summary>
    public static TheoryData<string, SceneSendKey[], Func<bool>, string[]> HomeLinks() => new()
    {
        { "Scene,Gacha,Slot,3,5", [SceneSendKey.Factory], () => SceneParameter.data.gacha is { groupId: -2, searchSlotIds: [3, 5] }, [] },
        { "Scene,Gacha,12", [SceneSendKey.Radaduzo], () => SceneParameter.data.gacha.groupId == 12, [] },
        { "Scene,gacha,12", [], () => SceneParameter.data.gacha.groupId == 0, [] },
        // Not a screen link: a web address, which this is not.
        { "scene,Gacha,12", [], () => SceneParameter.data.gacha.groupId == 0, [] },
        { "https://example.com/a", [], () => true, ["https://example.com/a"] },
        { "Scene,Shop,ShopCategoryId:4", [SceneSendKey.Shop], () => true, [] },
        // Screens not built yet, unknown targets and weapons that do not exist are logged and skipped.
        { "Scene,Blacksmith,Reinforce,999999", [SceneSendKey.Smithy], () => SceneParameter.data.smithy.weaponBaseId == 0, [] },
        { "Scene,Leaflet,x,Title,True", [], () => true, [] },
        { "Scene,Status", [], () => true, [] },
        { "Scene,Nothing,1", [], () => true, [] },
    };

    [Theory]
    [MemberData(nameof(HomeLinks))]
    public void Home_links_route_by_the_routers_table(string link, SceneSendKey[] sent, Func<bool> written, string[] opened)
    {
        // Several cases expect an untouched group id of 0, so values left by an earlier case must
        // go first.
        SceneParameter.data.Init();
        ShellEvents.Clear();
        LinkManager.Action(link);
        Assert.Equal(sent, ShellEvents.SentEvents);
        Assert.True(written(), $"{link}: the parameters are not as expected");
        // Comparing the whole list also proves that scene links open no web address.
        Assert.Equal(opened, _opened);
    }

    /// <summary>
    /// No home top is set up here, so a named link and an empty one must both pass without sending
    /// an event.
    /// </summary>
    [Theory]
    [InlineData("Lottery", PageType.None)]
    [InlineData("", PageType.None)]
    public void A_home_icon_link_outside_the_home_top_changes_nothing(string link, PageType page)
    {
        ShellEvents.Clear();
        LeftMenu.BtnLinkTo(link);
        Assert.Empty(ShellEvents.SentEvents);
        Assert.Equal(PageType.None, page);
    }
}
