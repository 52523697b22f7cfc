using System.Globalization;
using HomeEngine.Task;
using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;
using static Window.Tests.GuildPortalWindowTests;

namespace Window.Tests;

/// <summary>
/// One long walk of a newcomer's guild life on the program's own built-in server, by clicks from home: the tutorial to
/// home, another guild found by the portal's search, joined and left, a guild of her own founded, its battle fought under
/// a prayer and the barrier, a post on its chat; a restart whose lobby shows the guild and the battle's points, and the
/// next server day's result of the battle. Each segment is a program run of its own on the same data folder.
/// Screenshots are kept as screens/guild-road-*.png.
/// </summary>
public sealed class GuildRoadWindowTests
{
    // What the screen check finds on these screens and lets pass: each screen's own walks say why.
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. WholeRoadWindowTests.ScreenAllowed, .. GuildBattleWindowTests.ScreenAllowed,
    ];

    private const string Lobby = "/Guild/Base/Lobby";
    private const string Battle = "/Guild/Base/GuildBattle";
    private const string Preparation = "/Guild/Base/Preparation";
    private const string Chat = "/LogChat/Window/";
    private const string ChatRow0 = Chat + "List/Rows/Content/Row0";

    private const string Joined = "蒼月の誓い";
    private const string Founded = "白夜の灯";
    private const string Post = "今夜も守護獣に挑みます";

    private static string Shot(string name) => Path.Combine(Shots, $"guild-road-{name}.png");

    /// <summary>The search by a part of the name, and the guild of the first row joined from its detail, which closes on its lobby.</summary>
    private static readonly string[] JoinBySearch =
    [
        "--click-when", Portal + "Search", "--wait-for", Front + "Search/Panel/Name", "--wait-frames", "30",
        "--click-when", Front + "Search/Panel/Name", "--type-then", "蒼月",
        "--click-when", Front + "Search/Panel/SearchButton", "--wait-for", Rows + "Row0", "--wait-frames", "20",
        "--screenshot-then", Shot("05-search"),
        "--click-when", Rows + "Row0", "--wait-for", Detail + "Join", "--wait-frames", "60", "--screenshot-then", Shot("06-detail"),
        "--click-when", Detail + "Join", "--wait-for", BoxYes, "--wait-frames", "30",
        "--click-when", BoxYes, "--wait-for", BoxOk, "--wait-frames", "30", "--click-when", BoxOk, "--wait-gone", BoxOk,
        "--wait-for", Detail + "Leave", "--wait-frames", "20", "--click-when", Detail + "Close", "--wait-gone", Detail + "Close",
        "--wait-for", Lobby + "/Menu/Time", "--wait-text", Lobby + "/Title/Name", Joined, "--wait-frames", "20", "--screenshot-then", Shot("07-joined-lobby"),
    ];

    /// <summary>From the lobby, the guild's detail by its menu, the leave confirmed: the detail closes on the portal.</summary>
    private static readonly string[] LeaveFromDetail =
    [
        .. GuildLobbyToMenu(), "--wait-for", MenuName, "--wait-frames", "30",
        .. LeaveFromMenuDetail(Shot("08-leave-confirm"), Shot("09-portal-after-leave")),
    ];

    /// <summary>
    /// The founding's explanation, its form (a name, one active time), its confirmation, the prologue ended, the menu
    /// naming the guild, then back on the lobby; <paramref name="shot"/> names each screenshot.
    /// </summary>
    internal static string[] Founding(string name, Func<string, string> shot) =>
    [
        "--click-when", Portal + "Create", "--wait-for", Submit, "--wait-frames", "30",
        "--click-when", Submit, "--wait-gone", Front + "Popup", "--wait-for", Front + "Create/Panel/Name", "--wait-frames", "30",
        "--click-when", Front + "Create/Panel/Name", "--type-then", name,
        "--click-when", Front + "Create/Panel/Active", "--wait-for", Front + "SelectActiveTime/Window/Boxes/Box7", "--wait-frames", "30",
        "--click-when", Front + "SelectActiveTime/Window/Boxes/Box7",
        "--click-when", Front + "SelectActiveTime/Window/Submit", "--wait-gone", Front + "SelectActiveTime", "--wait-for", Front + "Create/Panel/Ok",
        "--wait-frames", "20", "--screenshot-then", shot("10-found-form"),
        "--click-when", Front + "Create/Panel/Ok", "--wait-for", Front + "CreateConfirm/Panel/Ok", "--wait-frames", "30",
        "--click-when", Front + "CreateConfirm/Panel/Ok", "--wait-gone", Front + "CreateConfirm", "--wait-for", Submit, "--wait-frames", "30",
        "--screenshot-then", shot("11-founded"), "--click-when", Submit,
        "--wait-for", "/ScenarioPlayer/PageCue/Mark", "--screenshot-then", shot("12-prologue"),
        "--click-when", "/ScenarioPlayer/Menu/End", "--click-when", "/ScenarioPlayer/EndConfirm/Box/Yes",
        .. GuildLobbyToMenu(), "--wait-for", MenuName, "--wait-text", MenuName, name, "--wait-frames", "30", "--screenshot-then", shot("13-founded-menu"),
        "--click-when", Back, "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "20",
    ];

    /// <summary>
    /// On the battle screen: a prayer (its line on the stage fades by itself, so its shot takes it as it is), then the
    /// barrier raised; then the first deck's entry, fought to its time, its result, and the battle screen again.
    /// </summary>
    private static readonly string[] FightUnderPrayerAndBarrier =
    [
        "--click-when", Lobby + "/Battle", "--wait-for", Battle + "/Menu/Pray", "--wait-for", Battle + "/Emblems/Emblem4/Icon",
        "--wait-frames", "20", "--screenshot-then", Shot("15-battle-screen"),
        "--click-when", Battle + "/Menu/Pray", "--wait-log", "Guild prayer kept", "--wait-for", Battle + "/Stage/PrayLog/Text",
        "--wait-frames", "10", "--while-moving", "--screenshot-then", Shot("16-prayer"), "--wait-gone", Battle + "/Stage/PrayLog/Text",
        "--click-when", Battle + "/Stage/Shield/Invoke", "--wait-for", Submit, "--wait-frames", "15",
        "--click-when", Submit, "--wait-log", "Guild barrier invoked", "--wait-gone", "/Guild/Front/ShieldEffect/Cutin/Face",
        "--wait-for", Battle + "/Stage/Shield/Time/Text", "--wait-frames", "10", "--screenshot-then", Shot("17-barrier"),
        "--click-when", Battle + "/Menu/Battle", "--wait-for", Preparation + "/Entries/Entry1", "--wait-frames", "20",
        "--screenshot-then", Shot("18-preparation"), "--click-when", Preparation + "/Entries/Entry0",
        "--wait-for", TouchStart, "--wait-frames", "30", "--click-when", "/Forefront/Tips/Panel",
        "--wait-gone", "/Forefront/Tips/Panel", "--wait-for", "/Hud/Panels/GuildTimer", .. BattleShot(Shot("19-fight")),
        "--wait-for", "/Result/Root/Guild/Next", "--screenshot-then", Shot("20-result"),
        "--click-when", "/Result/Root/Tap",
        "--wait-for", Battle + "/Stage/Log/Lines/Line0/Frame/Message", "--wait-frames", "40", "--screenshot-then", Shot("21-battle-after"),
        "--click-when", Back, "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "20",
    ];

    /// <summary>The footer's chat on the guild's channel: a post, shown at the top of the list once the channel has it.</summary>
    private static readonly string[] GuildChatPost =
    [
        "--click-when", "/GlobalMenu/UI/Footer/Menu/Log", "--wait-log", "/messages", "--wait-for", Chat + "Tabs/Guild",
        "--click-when", Chat + "Tabs/Guild", "--wait-log", "/guild_messages replied", "--wait-frames", "20", "--screenshot-then", Shot("23-guild-chat"),
        "--click-when", Chat + "Input/Field", "--type-then", Post, "--click-when", Chat + "Input/Send",
        "--wait-text", ChatRow0 + "/Body", LogChatEngine.UI.ChatMessage.PlayerBodyFormat.Replace("{0}", Post, StringComparison.Ordinal),
        "--wait-frames", "20", "--screenshot-then", Shot("24-guild-chat-posted"),
    ];

    /// <summary>The player's guild as the store keeps it: a house every member shares, by the guild's id.</summary>
    private static JsonObject House(PlayerState s) =>
        s.Shared(GuildRoutes.HousesDocument, () => [])["houses"]?[(s.Player["guild"]?["id"]?.GetValue<int>() ?? 0).ToString(CultureInfo.InvariantCulture)] as JsonObject ?? [];

    [SkippableFact]
    public void A_newcomer_joins_and_leaves_a_guild_founds_her_own_fights_its_battle_under_a_prayer_and_the_barrier_and_posts_on_its_chat() =>
        OnFreshDevice("vorel-guild-road", data =>
        {
            using var allowed = ScreenChecks.Allow(ScreenAllowed);
            Directory.CreateDirectory(Shots);
            // The battle's hours (19:00 to 23:00 Japan time) by the built-in server's clock option, the same for every run
            // from the first, so the whole walk is one server day and the restart's day the next.
            var ahead = GuildDayWindowTests.AheadOf(19.5);
            string[] device = ["--data", data, "--server-clock-hours", GuildDayWindowTests.Written(ahead)];
            // A battle on a Sunday (the server's day) closes its week: the next day's result has the week's pages too.
            var closesWeek = (DateTime.UtcNow + TimeSpan.FromHours(ahead) + HomeRoutes.DayStartsAfterUtc).DayOfWeek == DayOfWeek.Sunday;
            WholeRoadWindowTests.ThroughTutorial(device, Shot, "guild-road-tutorial");

            // Her first guild is found by the search and joined, then left; the one she founds is hers to fight for.
            // (A barrier is a master's or sub-master's to raise, so the battle is fought in the guild she founded.)
            WholeRoadWindowTests.Run("join, leave and found", device,
                ["--click-when", MenuTap, .. WholeRoadWindowTests.AtHomeShot(Shot("03-home"))],
                ["--click-when", GuildButton, "--wait-for", PortalMessage, .. ReadLeaflet(2, Shot("04-guild-leaflet")), "--wait-frames", "20"],
                JoinBySearch, LeaveFromDetail, Founding(Founded, Shot),
                ["--wait-frames", "20", "--screenshot-then", Shot("14-founded-lobby"), .. WholeRoadWindowTests.BackHome]);

            // The battle runs for its whole time on the server's clock, which keeps the wall's time under the stepped frames:
            // most of its run's time, so what follows it is a run of its own, which a slow machine does not leave too little.
            string[] toLobby = ["--click-when", MenuTap, .. WholeRoadWindowTests.AtHome(), "--click-when", GuildButton, "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "20"];
            WholeRoadWindowTests.Run("the guild battle", device, 200_000, toLobby, FightUnderPrayerAndBarrier);
            WholeRoadWindowTests.Run("after the battle", device,
                toLobby, ["--screenshot-then", Shot("22-lobby-after"), .. WholeRoadWindowTests.BackHome],
                GuildChatPost, WholeRoadWindowTests.BackHome);

            // The server's record after the walk: her guild, its battle's points, her post on its chat, her prayer of the day.
            var (guild, score, posted, prayers) = WholeRoadWindowTests.Stored(data, s =>
            {
                var house = House(s);
                var battle = house[GuildBattleRoutes.Battle] as JsonObject ?? [];
                var today = s.Json(GuildRoutes.Document)[GuildBattleDay.Document] as JsonObject ?? [];
                return ((string?)house["guild"]?["name"], battle["score"]?.GetValue<long>() ?? 0,
                    (house["messages"] as JsonArray ?? []).Any(m => (string?)m?["body"] == Post), today.Int("prayers"));
            });
            Assert.Equal(Founded, guild);
            Assert.True(score > 0, "the battle scored nothing");
            Assert.True(posted, "the post is not on the guild's chat");
            Assert.Equal(1, prayers);

            // A restart: the guild's lobby names her guild and shows the points its battle scored.
            WholeRoadWindowTests.Run("restart", device,
                ["--click-when", MenuTap, .. WholeRoadWindowTests.AtHomeShot(Shot("25-home-again")),
                    "--click-when", GuildButton, "--wait-text", Lobby + "/Title/Name", Founded,
                    "--wait-text", Lobby + "/Menu/Score", Guild.GuildBattleRules.Points(score), "--wait-frames", "20",
                    "--screenshot-then", Shot("26-lobby-again"), .. WholeRoadWindowTests.BackHome]);

            // The next server day: the day's result of the battle over home (its points, the guild's level risen, the
            // week's pages on a Monday), then the day's login boards, the special bonus and the information, and home.
            const string Receiver = GuildResultsWindowTests.Receiver;
            const string Shown = GuildResultsWindowTests.Shown;
            string[] week = closesWeek
                ? ["--wait-log", Shown + "CharacterTalk", "--click-when", Receiver, "--wait-log", Shown + "WeeklyResult", "--wait-frames", "40",
                    "--screenshot-then", Shot("29-day-weekly"), "--click-when", Receiver]
                : [];
            string[] Board(string name) => ["--wait-log", ActionDailyBonus.BoardWaitsLine + name, "--click-when", "/Front/DailyBonus/Close"];
            WholeRoadWindowTests.Run("next day", [.. device, "--server-clock-days", "1"],
                ["--click-when", MenuTap, "--wait-log", Shown + "DailyResult", "--wait-frames", "20", "--screenshot-then", Shot("27-day-result"),
                    "--click-when", Receiver, "--wait-log", Shown + "Levelup", "--wait-frames", "30", "--screenshot-then", Shot("28-day-levelup"),
                    "--click-when", Receiver, .. week, "--wait-gone", Receiver],
                Board("StampBoard"), Board("ProgressBoard"), Board("CustomBoard"),
                ["--wait-log", ActionSpecialBonus.WaitsLine, "--click-when", "/Front/SpecialBonus/Close", "--wait-gone", "/Front/SpecialBonus/Close"],
                // The information opens by itself on the day's first login until it is read.
                ["--wait-for", "/Front/Information/List/Content/MessageRow", "--wait-frames", "30", "--screenshot-then", Shot("30-day-information"),
                    "--click-when", "/Front/Information/Close", "--wait-gone", "/Front/Information/Close"],
                WholeRoadWindowTests.AtHomeShot(Shot("31-home-next-day")));
            // The day settled: the guild rose from its first level by the battle's points.
            var level = WholeRoadWindowTests.Stored(data, s => House(s)["guild"]?["level"]?.GetValue<int>() ?? 0);
            Assert.True(level > 1, $"the guild's level: {level}");
        });
}
