using System.Text.Json.Nodes;
using LogChatEngine.UI;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// Two real players of one server, each on a device of her own, meet each other by clicks: their guild's chat, each
/// one's profile, stamps, blocks and reports between them, one's invite code chanted by the other, and each one's row in
/// the event's and the area war's rankings. Their guild is founded and joined by requests their devices send (the
/// founding and joining by clicks are GuildWindowTests' walk).
/// Screenshots are kept as screens/two-players-*.png.
/// </summary>
public sealed class TwoPlayersWindowTests
{
    // What the screen check finds on these walks' screens and lets pass: the chat's and the co-op battle's own walks say why.
    internal static readonly (string Finding, string Reason)[] ScreenAllowed = [.. ChatWindowTests.ScreenAllowed, .. CoopBattleWindowTests.ScreenAllowed];

    private const string Chat = "/LogChat/Window/";
    private const string Rows = Chat + "List/Rows/Content/";
    private const string ChatFront = "/LogChat/Front/";
    private const string Profile = "/Status/Panel/Detail/";

    private static string Shot(string name) => Path.Combine(Shots, "two-players-" + name + ".png");

    private static string Row(int index) => Rows + "Row" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A fresh server (with <paramref name="options"/>) and a temporary folder for its devices under FOLDER, gone
    /// afterwards, for the body's walks. Skipped without a display.
    /// </summary>
    private static async Task OnServer(string folder, GameServerOptions? options, Func<GameServer, string, Task> body)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync(options ?? new GameServerOptions());
        var data = Path.Combine(Path.GetTempPath(), folder, Guid.NewGuid().ToString("N"));
        try
        {
            await body(server, data);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Two registered players with their names.</summary>
    private static async Task<(string[] First, Account FirstAccount, string[] Second, Account SecondAccount)> Named(GameServer server, string data)
    {
        var (first, firstAccount) = NewPlayer(server, Path.Combine(data, "first"));
        var (second, secondAccount) = NewPlayer(server, Path.Combine(data, "second"));
        await GuildWindowTests.Ask(server, firstAccount, HttpMethod.Put, "/my", new JsonObject { ["name"] = FirstName });
        await GuildWindowTests.Ask(server, secondAccount, HttpMethod.Put, "/my", new JsonObject { ["name"] = SecondName });
        return (first, firstAccount, second, secondAccount);
    }

    /// <summary>Two registered players with their names, in one guild the first founded (free to join) and the second joined.</summary>
    private static async Task<(string[] First, Account FirstAccount, string[] Second, Account SecondAccount)> Guildmates(GameServer server, string data)
    {
        var (first, firstAccount, second, secondAccount) = await Named(server, data);
        var founded = await GuildWindowTests.Ask(server, firstAccount, HttpMethod.Post, "/guilds", new JsonObject
        {
            ["name"] = "灯火の庭", ["description"] = "二人で始めました", ["plan_type"] = 1, ["join_type"] = 1, ["active_time_ids"] = new JsonArray(6),
        });
        await GuildWindowTests.Ask(server, firstAccount, HttpMethod.Post, "/user_scenarios/read", new JsonObject { ["sheet_name"] = GuildRoutes.PrologueSheet });
        await GuildWindowTests.Ask(server, secondAccount, HttpMethod.Post, $"/guilds/{founded["guild"]!["id"]!.GetValue<long>()}/join");
        return (first, firstAccount, second, secondAccount);
    }

    private const string FirstName = "アカネ";

    /// <summary>The scripted player whose stamp is the stamp channel's last scripted line.</summary>
    private const long LastStampSender = 900004;
    private const string SecondName = "ミナト";

    /// <summary>From the title to the footer's chat on one channel, its messages in.</summary>
    private static string[] ToChannel(string tab, string replied) =>
    [
        "--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu",
        "--click-when", "/GlobalMenu/UI/Footer/Menu/Log", "--wait-log", "/messages", "--wait-for", Chat + "Tabs/" + tab,
        "--click-when", Chat + "Tabs/" + tab, "--wait-log", replied + " replied", "--wait-frames", "20",
    ];

    /// <summary>A post on the open channel, shown at its top as the player's own.</summary>
    private static string[] Post(string text) =>
    [
        "--click-when", Chat + "Input/Field", "--type-then", text, "--click-when", Chat + "Input/Send",
        "--wait-text", Row(0) + "/Body", Mine(text),
    ];

    private static string Others(string text) => ChatMessage.OtherBodyFormat.Replace("{0}", text, StringComparison.Ordinal);

    private static string Mine(string text) => ChatMessage.PlayerBodyFormat.Replace("{0}", text, StringComparison.Ordinal);

    /// <summary>
    /// The row of the channel's list whose sender's name holds <paramref name="name"/>, wherever the list put it: a poll
    /// or a message of the same second may stand it a row away from where the server's list would.
    /// </summary>
    private static string RowFrom(string name) => Rows + "Row*[Name~" + name + "]";

    /// <summary>
    /// Waits until a player's channel list holds the message and what is still to come after it (a scripted answer, the
    /// script's last line), so no row comes in while the walk looks at it.
    /// </summary>
    private static async Task Settled(GameServer server, Account reader, string channel, Func<JsonObject, bool> which, Func<List<JsonObject>, int, bool> settled)
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        while (true)
        {
            var messages = ((await GuildWindowTests.Ask(server, reader, HttpMethod.Get, channel))["messages"] as JsonArray ?? []).OfType<JsonObject>().ToList();
            var at = messages.FindLastIndex(m => which(m));
            if (at >= 0 && settled(messages, at)) return;
            await Task.Delay(TimeSpan.FromMilliseconds(250), patience.Token);
        }
    }

    private static bool From(JsonObject m, Account sender) => m["user_id"]?.GetValue<long>() == sender.UserId;

    /// <summary>
    /// Guildmates on their guild's chat: the second reads the first's post and answers; the first reads the answer, opens
    /// the second's profile from its row and sends her a stamp, and reports the post; the second finds the stamp among
    /// her stamps and blocks its sender from it.
    /// </summary>
    [SkippableFact]
    public Task Guildmates_read_each_others_posts_and_one_stamps_and_reports_the_other_who_blocks_her_from_the_stamp() => OnServer("vorel-two-players-chat", null, async (server, data) =>
    {
        const string Hello = "今夜の守護獣、一緒に行きましょう";
        const string Answer = "了解です、21時に集合で";
        var (first, firstAccount, second, secondAccount) = await Guildmates(server, data);
        var (code, output) = DesktopWindowTests.RunDesktop([.. first, .. ToChannel("Guild", "/guild_messages"), .. Post(Hello),
            "--wait-frames", "20", "--screenshot-then", Shot("chat-01-first-posts"), "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);

        (code, output) = DesktopWindowTests.RunDesktop([.. second, .. ToChannel("Guild", "/guild_messages"),
            "--wait-text", Row(0) + "/Body", Others(Hello), "--wait-frames", "20", "--screenshot-then", Shot("chat-02-second-reads"),
            .. Post(Answer), "--wait-frames", "20", "--screenshot-then", Shot("chat-03-second-answers"), "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);

        (code, output) = DesktopWindowTests.RunDesktop([.. first, .. ToChannel("Guild", "/guild_messages"),
            "--wait-text", Row(0) + "/Body", Others(Answer), "--wait-text", Row(1) + "/Body", Mine(Hello),
            "--wait-frames", "20", "--screenshot-then", Shot("chat-04-first-reads"),
            // Her profile from her row: her own name and figures; its stamp button sends her one.
            "--click-when", RowFrom(SecondName) + "/Icon", "--wait-log", $"/users/{secondAccount.UserId} replied",
            "--wait-for", Profile + "Buttons/Stamp", "--wait-text", Profile + "Profile/Class", PartyRoutes.OwnClass, "--wait-frames", "30",
            "--screenshot-then", Shot("chat-05-profile-from-row"),
            "--click-when", Profile + "Buttons/Stamp", "--wait-for", "/Status/Front/Stamps/Stamp6/Picture",
            "--click-when", "/Status/Front/Stamps/Stamp2", "--wait-for", "/Status/Front/StampConfirm/Ok",
            "--click-when", "/Status/Front/StampConfirm/Ok", "--wait-log", "/user_chat_stamp_histories replied",
            "--wait-for", "/Status/Front/StampSent/Ok", "--screenshot-then", Shot("chat-06-stamp-sent"),
            "--click-when", "/Status/Front/StampSent/Ok", "--wait-gone", "/Status/Front/StampSent/Ok",
            "--click-when", "/Status/Panel/Back", "--wait-gone", "/Status/Panel/Back", "--wait-for", RowFrom(SecondName) + "/Clip", "--wait-frames", "20",
            // Her post reported from its clip.
            "--click-when", RowFrom(SecondName) + "/Clip", "--click-when", ChatFront + "Clip/Alert/Toggle", "--wait-for", ChatFront + "Clip/Alert/Report",
            "--click-when", ChatFront + "Clip/Alert/Report", "--wait-log", "/messages/reports replied", "--wait-for", ChatFront + "Alert",
            "--screenshot-then", Shot("chat-07-reported"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        Assert.Equal(2, server.Requests.Single(r => r.Path == "/user_chat_stamp_histories" && r.Method == "POST").Body!["chat_stamp_id"]!.GetValue<long>());
        Assert.Single(server.Requests, r => r.Path == "/messages/reports");

        // The stamp among hers, its row found by its sender's name.
        await Settled(server, secondAccount, "/user_chat_stamp_histories", m => From(m, firstAccount),
            (all, _) => all.Exists(m => m["user_id"]?.GetValue<long>() == LastStampSender));
        var stampRow = RowFrom(FirstName);
        (code, output) = DesktopWindowTests.RunDesktop([.. second, .. ToChannel("OneWord", "/user_chat_stamp_histories"),
            "--wait-for", stampRow + "/Stamp/Picture", "--wait-frames", "20", "--screenshot-then", Shot("chat-08-stamp-received"),
            "--click-when", stampRow + "/Stamp", "--wait-for", ChatFront + "StampWindow/Rank", "--wait-frames", "20",
            "--screenshot-then", Shot("chat-09-stamp-window"),
            "--click-when", ChatFront + "StampWindow/BlockOpen", "--click-when", ChatFront + "StampWindow/Block",
            "--click-when", "/Forefront/Box/Yes", "--wait-log", "/user_blockings replied",
            "--click-when", "/Forefront/Box/Ok", "--wait-for", stampRow + "/Block", "--wait-frames", "20",
            "--screenshot-then", Shot("chat-10-sender-blocked"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        Assert.Equal(firstAccount.UserId, (long)server.Requests.Single(r => r.Path == "/user_blockings").Body!["target_user_id"]!);
    });

    /// <summary>
    /// The second player's invite code posted as a spell from her serials; the first finds it on the spell channel and
    /// chants it from its clip, and is rewarded; the second's box holds the reward of that use.
    /// </summary>
    [SkippableFact]
    public Task One_players_invite_code_posted_as_a_spell_is_chanted_by_the_other_and_rewards_both() => OnServer("vorel-two-players-spell", null, async (server, data) =>
    {
        const string Serial = "/InviteSerial/UI/";
        var (first, firstAccount, second, secondAccount) = await Guildmates(server, data);
        var (code, output) = DesktopWindowTests.RunDesktop([.. second,
            "--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--key-then", "GameMenu",
            "--click-when", "/GameMenu/Canvas/Panel/Invite", "--wait-for", Serial + "Serials/Rows/Content/Row0/Reward1",
            .. ReadLeaflet(2, Shot("spell-01-serial-leaflet")),
            "--click-when", Serial + "Serials/Rows/Content/Row0", "--wait-for", Serial + "Confirm/Post", "--wait-frames", "20",
            "--click-when", Serial + "Confirm/Post", "--wait-for", ChatFront + "Spell/Submit",
            "--click-when", ChatFront + "Spell/Submit", "--wait-log", "/serial_messages replied", "--wait-for", Row(0), "--wait-frames", "20",
            "--screenshot-then", Shot("spell-02-posted"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);

        // The spell's scripted answer comes a few seconds after it, above it.
        await Settled(server, firstAccount, "/serial_messages", m => From(m, secondAccount), (all, at) => all.Count > at + 1);
        var spellRow = RowFrom(SecondName);
        (code, output) = DesktopWindowTests.RunDesktop([.. first, .. ToChannel("Spell", "/serial_messages"),
            "--wait-for", spellRow + "/Clip", "--screenshot-then", Shot("spell-03-first-finds"),
            "--click-when", spellRow + "/Clip", "--wait-for", ChatFront + "Clip/Spell/Use", "--wait-frames", "20",
            "--screenshot-then", Shot("spell-04-clip"),
            "--click-when", ChatFront + "Clip/Spell/Use", "--wait-log", "/serial_codes/use replied", "--wait-for", ChatFront + "SpellSuccess/OK",
            "--screenshot-then", Shot("spell-05-chanted"),
            "--click-when", ChatFront + "SpellSuccess/OK", "--wait-gone", ChatFront + "SpellSuccess/OK",
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        Assert.Single(server.Requests, r => r.Path == "/serial_codes/use");
        // Each use of her code is paid into her box, the first player's among them.
        var serial = (JsonObject)(await GuildWindowTests.Ask(server, secondAccount, HttpMethod.Get, "/user_invite_serials/data"))["user_invite_serials"]![0]!;
        Assert.Contains((JsonArray)serial["early_used_users"]!, u => (string?)u?["name"] == FirstName);
        var box = (await GuildWindowTests.Ask(server, secondAccount, HttpMethod.Get, "/user_gifts"))["user_gifts"] as JsonArray ?? [];
        Assert.Equal(serial["used_count"]!.GetValue<long>(), (long)box.Count(g => (string?)g?["message"] == ChatChannelRoutes.InviteGiftMessage));

        // Her box, opened from home, holds the reward of the use.
        (code, output) = DesktopWindowTests.RunDesktop([.. second, "--click-when", MenuTap,
            "--click-when", "/Home/Page/Main/Menu/Bottom/Gift", "--wait-log", "/user_gifts replied",
            "--wait-for", "/Gift/List/Rows/Content/Row0/Receive", "--wait-frames", "20", "--screenshot-then", Shot("spell-06-issuer-box"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
    });
    /// <summary>
    /// A co-op room the first player opens by clicks, which the second finds in her room list and joins by its card, the
    /// server's own players taking the other seats; the owner starts, and in each one's battle the other's attacks cut in.
    /// </summary>
    [SkippableFact]
    public Task A_co_op_room_one_player_opens_is_joined_by_the_other_and_each_meets_the_others_attacks() => OnServer("vorel-two-players-coop", null, async (server, data) =>
    {
        const string Slide = "/Hud/Panels/Friends/Entry/Slide/Message";
        const string Weapon = "/Hud/Panels/Friends/Entry/Slide/Weapon";
        var (first, firstAccount) = NewPlayer(server, Path.Combine(data, "first"), "--scene", "QuestWalk");
        var (second, secondAccount) = NewPlayer(server, Path.Combine(data, "second"), "--scene", "QuestWalk");
        await GuildWindowTests.Ask(server, firstAccount, HttpMethod.Put, "/my", new JsonObject { ["name"] = FirstName });
        await GuildWindowTests.Ask(server, secondAccount, HttpMethod.Put, "/my", new JsonObject { ["name"] = SecondName });
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(6));
        // Her seat is where she came among the server's players: the owner waits for her by name.
        var owner = Task.Run(() => DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(5), [.. first, .. ToOwnRoom,
            "--wait-log", Quest.UI.Room.EnteredLine + SecondName, "--wait-frames", "20", "--screenshot-then", Shot("coop-01-owner-room"),
            "--click-when", "/Quest/Base/Room/Start", .. TapToStart,
            "--wait-text", Slide, SecondName + "の攻撃!!", "--wait-for", Slide, "--wait-for", Weapon, .. BattleShot(Shot("coop-02-owner-meets-second")),
            "--then-quit", "--frames", "80000"]));
        var room = 0;
        while ((room = Rooms.WithAll(all => all.FirstOrDefault(r => r.OwnerId == firstAccount.UserId)?.Id ?? 0)) == 0)
            await server.NextRequest(_ => true, stop.Token);
        var card = $"/Quest/Base/RoomList/Scroll/Rows/Room{room}";
        var (code, output) = await Task.Run(() => DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(5), [.. second,
            "--click-when", MenuTap, "--click-when", "/QuestMenu/Base/QuestMenu/Multi", "--click-when", "/Quest/Base/DeckList/Guest/Random",
            "--wait-for", card + "/Face/Picture", "--wait-frames", "20", "--screenshot-then", Shot("coop-03-second-finds-room"),
            // The owner starts as soon as she sees her come in (her room is the owner's shot): her battle's start is waited for at once.
            "--click-when", card, "--wait-log", $"/rooms/{room}/enter replied",
            .. TapToStart,
            "--wait-text", Slide, FirstName + "の攻撃!!", "--wait-for", Slide, "--wait-for", Weapon, .. BattleShot(Shot("coop-04-second-meets-first")),
            // Her own hits, then the exchanges that carry them to the room, before she leaves.
            "--wait-for", "/Hud/Panels/Combo/Hits", "--wait-log", "/update_damages replied", "--wait-log", "/update_damages replied",
            "--then-quit", "--frames", "80000"]));
        Assert.True(code == 0, output);
        (code, output) = await owner;
        Assert.True(code == 0, output);
        // Both fought in the one room.
        Assert.Equal(2, server.Requests.Count(r => r.Path == $"/rooms/{room}/start_battle"));
    });

    /// <summary>Noon Japan time of the world's second day, as README's clock options put the server: yesterday's event ranked, the war open.</summary>
    private static GameServerOptions SecondDayNoon() => new()
    {
        ClockOffset = TimeSpan.FromDays(1) + TimeSpan.FromHours(12 - (DateTime.UtcNow + TimeSpan.FromHours(9)).TimeOfDay.TotalHours),
    };

    private const int RankedEvent = 3;
    private const string EventRows = "/Reward/UI/RankingUser/View/Rows/";
    private const string AreaRows = "/AreaBattle/Base/AreaRanking/View/Rows/";

    /// <summary>Where the other player's row stands in a ranking list as the reader's device is answered it.</summary>
    private static async Task<int> PlaceOf(GameServer server, Account reader, Account other, string path, string list)
    {
        var rows = ((await GuildWindowTests.Ask(server, reader, HttpMethod.Get, path))[list] as JsonArray ?? []).OfType<JsonObject>().ToList();
        var at = rows.FindIndex(r => r["user_id"]?.GetValue<long>() == other.UserId);
        Assert.True(at >= 0, $"{path}: no row of {other.UserId}");
        return at;
    }

    /// <summary>
    /// From the title to yesterday's event's ranking of players and to the area war's ranking, the other player's row
    /// tapped on each and her profile shown and closed.
    /// </summary>
    private static async Task<string[]> MeetInRankings(GameServer server, string who, Account reader, Account other, string otherName)
    {
        // Her rows are found by her name: players of equal scores may stand in another order on the device.
        await PlaceOf(server, reader, other, $"/events/{RankedEvent}/event_ranking_users", "event_ranking_users");
        var eventRow = EventRows + "Row*[Name~" + otherName + "]";
        var areaAt = await PlaceOf(server, reader, other, "/rankings/area?area_id=101", "ranking_users");
        var areaRow = AreaRows + "Row*[Name~" + otherName + "]";
        // The list scrolls about a third of a row a step: her row is brought to its middle, above the buttons over its foot.
        var steps = (3 * Math.Max(0, areaAt - 2)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string[] Profile(string shot) =>
        [
            "--wait-log", $"/users/{other.UserId} replied", "--wait-for", TwoPlayersWindowTests.Profile + "Buttons/Stamp",
            "--wait-text", TwoPlayersWindowTests.Profile + "Profile/Class", PartyRoutes.OwnClass, "--wait-frames", "30",
            "--screenshot-then", Shot(shot), "--click-when", "/Status/Panel/Back", "--wait-gone", "/Status/Panel/Back",
        ];
        return
        [
            "--click-when", MenuTap,
            "--wait-for", "/Home/Page/Main/Menu/Right/Info", "--wait-gone", "/Forefront/Loading/Label",
            "--wait-still", "--click-when", "/Home/Page/Main/Menu/Right/Info", "--wait-for", "/Front/Information/Close",
            "--click-when", "/Front/Information/Tabs/Events", "--click-when", "/Front/Information/List/Content/ThumbnailRow",
            "--wait-for", "/Reward/UI/RankingReward/View/Rows/Row0", "--click-when", "/Reward/UI/Menu/Sub/Tabs/RankingUserTab",
            "--wait-for", eventRow, "--wait-frames", "30", "--screenshot-then", Shot($"rankings-{who}-event"),
            "--click-when", eventRow, .. Profile($"rankings-{who}-event-profile"),
            "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", BattlesRoadWindowTests.HomeQuest, "--wait-gone", "/Forefront/Loading/Label",
            "--click-when", BattlesRoadWindowTests.HomeQuest, "--click-when", BattlesRoadWindowTests.QuestMenu + "AreaBattle",
            "--click-when", "/QuestMenu/Base/AreaBattleMenu/Battle", "--wait-text", "/AreaBattle/Base/Top/Battle/Label", "バトル",
            "--click-when", "/AreaBattle/Base/Top/Ranking", "--wait-for", AreaRows + "Row0/Name",
            // A player of no fame yet stands below the list's first screen.
            "--scroll-when", "/AreaBattle/Base/AreaRanking/View", steps, "--wait-for", areaRow + "/Name", "--wait-frames", "40",
            "--screenshot-then", Shot($"rankings-{who}-area"),
            "--click-when", areaRow + "/Status", .. Profile($"rankings-{who}-area-profile"),
            "--then-quit", "--frames", "30000",
        ];
    }

    /// <summary>
    /// Two players of one world find each other as rows of yesterday's event's ranking and of the area war's ranking, and
    /// each one's row opens her profile. The first has been to both (her device asked them), so the second meets her there;
    /// then the first meets the second, whose own walk put her in both.
    /// </summary>
    [SkippableFact]
    public Task Two_players_meet_each_other_in_the_event_and_area_war_rankings_and_each_row_opens_her_profile() => OnServer("vorel-two-players-rankings", SecondDayNoon(), async (server, data) =>
    {
        var (first, firstAccount, second, secondAccount) = await Named(server, data);
        await GuildWindowTests.Ask(server, firstAccount, HttpMethod.Get, $"/events/{RankedEvent}/event_ranking_users");
        await GuildWindowTests.Ask(server, firstAccount, HttpMethod.Get, "/pvp/my_rank");
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4), [.. second, .. await MeetInRankings(server, "second", secondAccount, firstAccount, FirstName)]);
        Assert.True(code == 0, output);
        (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4), [.. first, .. await MeetInRankings(server, "first", firstAccount, secondAccount, SecondName)]);
        Assert.True(code == 0, output);
    });

    /// <summary>19:30 Japan time of the world's second day, as README's clock options put the server: an event day's battle hour.</summary>
    private static GameServerOptions BattleHours() => new() { ClockOffset = TimeSpan.FromDays(1) + TimeSpan.FromHours(GuildDayWindowTests.AheadOf(19.5)) };

    /// <summary>
    /// The guild's battle on its hours (the server's clock run ahead to 19:30 Japan time of an event day, as README's
    /// clock options do): the founder prays on its screen; the member who joined by play reads the prayer in the stage's
    /// log, fights an entry, which pays her platinum, and with it reinforces an emblem: the guild's own stones are an
    /// officer's to spend, so their row says so and closes the chooser; her platinum's row raises the level and plays the cut-in.
    /// </summary>
    [SkippableFact]
    public Task Guildmates_meet_on_their_guilds_battle_and_the_member_reinforces_an_emblem_with_the_platinum_her_entry_paid() => OnServer("vorel-two-players-battle", BattleHours(), async (server, data) =>
    {
        const string Lobby = "/Guild/Base/Lobby";
        const string Battle = "/Guild/Base/GuildBattle";
        const string Preparation = "/Guild/Base/Preparation";
        const string Top = "/Guild/Base/GuildEmblem";
        const string List = "/Guild/Base/EmblemList/List/Rows/";
        const string Form = "/Guild/Base/EmblemReinforce";
        const string Chooser = "/Guild/Front/ItemChooser/Box/";
        var (first, _, second, secondAccount) = await Guildmates(server, data);
        string[] ToBattle(string who) =>
        [
            "--click-when", MenuTap, "--click-when", GuildPortalWindowTests.GuildButton,
            .. ReadGuildAndEventLeaflets(Shot($"battle-{who}-leaflet"), Shot($"battle-{who}-event-leaflet")),
            "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "20",
            "--click-when", Lobby + "/Battle", "--wait-for", Battle + "/Menu/Pray", "--wait-frames", "20",
        ];
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4), [.. first, .. ToBattle("first"),
            "--screenshot-then", Shot("battle-01-first-on-its-hours"),
            "--click-when", Battle + "/Menu/Pray", "--wait-log", "Guild prayer kept", "--wait-for", Battle + "/Stage/PrayLog/Text",
            "--wait-frames", "10", "--while-moving", "--screenshot-then", Shot("battle-02-first-prays"),
            "--then-quit", "--frames", "40000"]);
        Assert.True(code == 0, output);

        (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(6), [.. second, .. ToBattle("second"),
            "--wait-text", Battle + "/Stage/Log/Lines/Line0/Frame/Message", FirstName + "が祈りを捧げた", "--wait-frames", "20",
            "--screenshot-then", Shot("battle-03-second-reads-the-prayer"),
            // Her entry spends the guild's points and pays her platinum.
            "--click-when", Battle + "/Menu/Battle", "--wait-for", Preparation + "/Entries/Entry1", "--wait-frames", "20",
            "--click-when", Preparation + "/Entries/Entry0",
            .. TapToStart, "--wait-for", "/Hud/Panels/GuildTimer", .. BattleShot(Shot("battle-04-second-fights")),
            "--wait-for", "/Result/Root/Guild/Next", "--screenshot-then", Shot("battle-05-second-result"),
            "--click-when", "/Result/Root/Tap", "--wait-for", Battle + "/Menu/Pray", "--wait-frames", "40",
            "--click-when", GuildPortalWindowTests.Back, "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "20",
            .. GuildLobbyToMenu(), "--wait-for", GuildPortalWindowTests.MenuName, "--wait-frames", "20",
            "--click-when", "/Guild/Base/GuildMenu/Emblem", "--wait-for", Top + "/Reinforce", "--wait-frames", "30",
            "--click-when", Top + "/Reinforce", "--wait-for", List + "Row0/Icon", "--wait-frames", "20",
            "--click-when", List + "Row0", "--wait-for", Form + "/Head/Icon",
            "--click-when", Form + "/Buttons/Step0", "--wait-for", Chooser + "List/Rows/Row1/Icon", "--wait-frames", "20",
            "--screenshot-then", Shot("battle-06-member-chooser"),
            // The guild's stones are not hers to spend: the row says so and the chooser closes (the message fades by
            // itself as the chooser folds away: the shot takes them as they are).
            "--click-when", Chooser + "List/Rows/Row1", "--wait-for", "/Forefront/Toasts/Toast", "--wait-frames", "10",
            "--while-moving", "--screenshot-then", Shot("battle-07-member-refused"), "--wait-gone", Chooser.TrimEnd('/'),
            "--click-when", Form + "/Buttons/Step0", "--wait-for", Chooser + "List/Rows/Row0/Icon", "--wait-frames", "20",
            "--click-when", Chooser + "List/Rows/Row0", "--wait-gone", Chooser.TrimEnd('/'),
            "--click-when", Form + "/Buttons/Step1", "--wait-text", Form + "/Level/After", "2", "--wait-frames", "60",
            "--screenshot-then", Shot("battle-08-member-reinforce"),
            "--click-when", Form + "/Submit", "--wait-for", "/Guild/Front/EmblemEffect/Cutin/Label", "--screenshot-then", Shot("battle-09-member-cutin"),
            "--wait-gone", "/Guild/Front/EmblemEffect/Cutin", "--wait-text", Form + "/Level/Before", "2", "--wait-frames", "20",
            "--then-quit", "--frames", "90000"]);
        Assert.True(code == 0, output);
        Assert.Single(server.Requests, r => r.Path == "/guild_battle/prays");
        Assert.Contains(server.Requests, r => r.Path.EndsWith("/guild_emblems/invest", StringComparison.Ordinal));
    });
    private const string War = "/AreaBattle/Base";

    /// <summary>From the title through the quest menu's page of the war to its top.</summary>
    private static readonly string[] ToWar =
    [
        "--click-when", MenuTap, "--wait-for", BattlesRoadWindowTests.HomeQuest, "--wait-gone", "/Forefront/Loading/Label",
        "--click-when", BattlesRoadWindowTests.HomeQuest, "--click-when", BattlesRoadWindowTests.QuestMenu + "AreaBattle",
        "--click-when", "/QuestMenu/Base/AreaBattleMenu/Battle", "--wait-text", War + "/Top/Battle/Label", "バトル",
    ];

    /// <summary>
    /// Two players of one world meet in the area war: the second sets her defence plan and wins a duel; the first is
    /// offered her as the opponent, fights her deck and gives up, and the second reads the defence she held on her top;
    /// the next day (the server's clock a day on, as README's clock options put it) the second is the reigning champion on
    /// the quest menu and the newest of the first rankers.
    /// </summary>
    [SkippableFact]
    public Task Two_players_meet_in_the_area_war_one_fights_the_others_defence_and_she_reigns_the_next_day() => OnServer("vorel-two-players-war", SecondDayNoon(), async (server, data) =>
    {
        var clock = new HeldClock(server.Clock.GetUtcNow());
        server.Clock = clock;
        var (first, _, second, secondAccount) = await Named(server, data);
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(10), [.. second, .. ToWar,
            // Her defence: the first position takes the second plan.
            "--click-when", War + "/Top/Defense", "--wait-for", War + "/DeckPlan/Partner2/Weapon", "--wait-for", War + "/DeckPlan/Partner2/Job",
            "--click-when", War + "/DeckPlan/Partner0/Tap", "--click-when", War + "/DefensePolicy/View/Rows/Row1/Button",
            "--wait-log", "/user_decks/update_defense_plan replied", "--wait-for", War + "/DeckPlan/Partner0/Tap", "--wait-frames", "20",
            "--screenshot-then", Shot("war-01-second-defence"),
            "--click-when", "/GlobalMenu/Lift/Back",
            // A duel won against the server's pick: fame of the day.
            "--click-when", War + "/Top/Battle", "--wait-for", War + "/Match/Other/Plate/Name", "--wait-frames", "40",
            "--click-when", War + "/Match/Battle", .. TapToStart, "--wait-for", "/Hud/Panels/Combo/Hits",
            // Its bonus and rank pages tapped on to the fame it won.
            "--wait-for", "/Result/Root/Bonus", "--wait-for", ResultArrowOf("Bonus"), "--click-when", "/Result/Root/Tap",
            "--wait-for", "/Result/Root/Achieve", "--wait-for", ResultArrowOf("Achieve"), "--click-when", "/Result/Root/Tap",
            "--wait-for", "/Result/Root/Fame", "--wait-for", ResultArrowOf("Fame"), "--screenshot-then", Shot("war-02-second-won"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        var plans = server.Store.Transact(secondAccount, s => s.Json(AreaBattleRoutes.Document)["plans"]!.ToJsonString(), keep: false);
        Assert.Equal("[2,1,3]", plans);

        (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(10), [.. first, .. ToWar,
            // The pick offers the other player, her deck on the battle's other side.
            "--click-when", War + "/Top/Battle", "--wait-text", War + "/Match/Other/Plate/Name", SecondName, "--wait-frames", "40",
            "--screenshot-then", Shot("war-03-first-meets-second"),
            "--click-when", War + "/Match/Battle", .. TapToStart, "--wait-for", "/Hud/Panels/Combo/Hits", .. BattleShot(Shot("war-04-first-fights-her-deck")),
            "--click-when", BattleMenu, "--click-when", "/Hud/Front/Menu/Pause/Retire", "--click-when", "/Hud/Front/Menu/RetireConfirm/Yes",
            "--wait-log", "/pvp/finish_battle replied", "--wait-for", "/Result/Root/Defeat/Text", "--wait-frames", "20",
            "--screenshot-then", Shot("war-05-first-gave-up"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        Assert.Single(server.Requests, r => r.Path == "/pvp/start_battle" && r.Body?["user_id"]?.GetValue<long>() == secondAccount.UserId);

        (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4), [.. second, .. ToWar,
            "--wait-text", War + "/Top/Standing/Avenger", "返り討ち 1回", "--wait-frames", "20",
            "--screenshot-then", Shot("war-06-second-held"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);

        // The next day: the day's best real player reigns.
        clock.Advance(TimeSpan.FromDays(1));
        var rankers = (await GuildWindowTests.Ask(server, secondAccount, HttpMethod.Get, "/champions"))["champions"] as JsonArray ?? [];
        var newest = (rankers.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // To the list's foot, the newest at its bottom.
        var steps = (3 * rankers.Count).ToString(System.Globalization.CultureInfo.InvariantCulture);
        (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4), [.. first,
            "--click-when", MenuTap, "--wait-for", BattlesRoadWindowTests.HomeQuest, "--wait-gone", "/Forefront/Loading/Label",
            "--click-when", BattlesRoadWindowTests.HomeQuest, "--click-when", BattlesRoadWindowTests.QuestMenu + "AreaBattle",
            "--wait-text", "/QuestMenu/Base/AreaBattleMenu/Name", SecondName, "--wait-for", "/QuestMenu/Base/AreaBattleMenu/Champion/Job", "--wait-frames", "30",
            "--screenshot-then", Shot("war-07-second-reigns"),
            // The champion's button opens her profile.
            "--click-when", "/QuestMenu/Base/AreaBattleMenu/Champion/King", "--wait-log", $"/users/{secondAccount.UserId} replied",
            "--wait-for", Profile + "Buttons/Stamp", "--wait-text", Profile + "Profile/Class", PartyRoutes.OwnClass, "--wait-frames", "30",
            "--screenshot-then", Shot("war-07b-champions-profile"), "--click-when", "/Status/Panel/Back", "--wait-gone", "/Status/Panel/Back",
            "--click-when", "/QuestMenu/Base/AreaBattleMenu/Battle", "--wait-text", War + "/Top/Battle/Label", "バトル",
            "--click-when", War + "/Top/Ranking", "--wait-for", War + "/AreaRanking/View/Rows/Row0/Name",
            "--click-when", War + "/AreaRanking/Total", "--wait-for", War + "/RankingCanvas/View/Layout/Entry0/Root/Battle",
            "--click-when", War + "/TotalRanking/First", "--wait-for", War + "/FirstRankers/View/Rows/Row0/Name",
            "--scroll-when", War + "/FirstRankers/View", steps, "--wait-text", War + $"/FirstRankers/View/Rows/Row{newest}/Name", SecondName,
            // The list grows as its last rows come in: a second turn brings the newest whole.
            "--wait-frames", "20", "--scroll-when", War + "/FirstRankers/View", "6",
            "--wait-frames", "40", "--screenshot-then", Shot("war-08-first-rankers"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        Assert.Equal(secondAccount.UserId, rankers[^1]?["user_id"]?.GetValue<long>());
    });
}
