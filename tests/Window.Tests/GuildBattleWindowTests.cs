using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The guild battle in the real window, by clicks from the guild menu: the lobby, the guardian's detail, the battle
/// screen, the deck preparation, an entry fought to its end and back on the battle screen, the repair of the deck it hurt,
/// a prayer, the barrier, the rankings and the day's battle in the guild's history; screenshots of each.
/// </summary>
public sealed class GuildBattleWindowTests
{
    // The battle this walk fights raises the battle's pop-ups over its captions (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. ScreenChecks.BattlePopups,
    ];

    private const string GuildButton = "/Home/Page/Main/Menu/Right/Guild";
    private const string Lobby = "/Guild/Base/Lobby";
    private const string Battle = "/Guild/Base/GuildBattle";
    private const string Preparation = "/Guild/Base/Preparation";
    private const string Ranking = "/Guild/Base/Ranking";
    private const string Reward = "/Guild/Base/RankingReward";
    private const string Repair = "/Guild/Front/RepairDeck/Box";
    private const string History = "/Guild/Base/HistoryList";
    private const string Record = "/Guild/Front/BattleRecord/Window";

    [SkippableFact]
    public async Task A_member_enters_the_guild_battle_from_the_lobby_and_comes_back_to_the_battle_screen()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // Its players each master a guild of their own, whose battle is open at any hour (the server's development options).
        await using var server = await GameServer.StartAsync(new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true });
        // The battle's timer counts on the server's clock, which keeps the wall's time while the walk's frames are stepped:
        // its three minutes took three minutes of every run. A shorter battle reaches the same result.
        server.GuildBattleSeconds = 40;
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild-battle", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            string Shot(string name) => Path.Combine(Shots, "guild-battle-" + name + ".png");
            string[] args = [.. device, "--click-when", MenuTap,
                // A member's guild opens on the lobby; the guild's leaflet opens over it on its first visit.
                "--click-when", GuildButton,
                .. ReadLeaflet(2, Shot("00-leaflet")),
                "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "20", "--screenshot-then", Shot("01-lobby"),
                "--click-when", Lobby + "/Conference", "--wait-for", "/BeastDetail/Canvas/Detail/Info/Name/Text", "--wait-frames", "40",
                "--screenshot-then", Shot("02-guardian"),
                "--click-when", "/BeastDetail/Canvas/Detail/Back", "--wait-gone", "/BeastDetail/Canvas/Detail/Back",
                "--click-when", Lobby + "/Battle", "--wait-for", Battle + "/Menu/Battle",
                // The guild's emblem effects in force along the top, each with its emblem's icon.
                "--wait-for", Battle + "/Emblems/Emblem4/Icon", "--wait-frames", "20", "--screenshot-then", Shot("03-battle"),
                // A tap on the guardian: its skills in force, one plate each.
                "--click-when", Battle + "/Stage/Guardian/Picture", "--wait-for", "/Guild/Front/SkillList/Box/List/Rows/Row0/Thumb/Picture",
                "--wait-frames", "40", "--screenshot-then", Shot("03a-guardian-skills"),
                "--click-when", "/Guild/Front/SkillList/Box/Close", "--wait-gone", "/Guild/Front/SkillList/Box",
                // A training's preparation carries the barrier switch: switched on, then back to the battle screen.
                "--click-when", Battle + "/Menu/Training", "--wait-for", Preparation + "/Shield", "--click-when", Preparation + "/Shield",
                "--screenshot-then", Shot("04a-training"),
                "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", Battle + "/Menu/Battle", "--wait-frames", "10",
                // The guild's entry conditions put their lock mark on each entry, open for this deck.
                "--click-when", Battle + "/Menu/Battle", "--wait-for", Preparation + "/Entries/Entry1", "--wait-for", Preparation + "/Entries/Entry0/LockIcon/UnLock",
                "--wait-frames", "20", "--screenshot-then", Shot("04-preparation"),
                // The preparation's 編成 leaves the guild for the party screen; its 戻る comes back to the battle screen,
                // whose emblem plates load their pictures again (the visit left gave them back).
                "--click-when", Preparation + "/Formation", "--wait-log", "Scene 'Party' loaded", "--click-when", "/GlobalMenu/Lift/Back",
                "--wait-for", Battle + "/Emblems/Emblem4/Icon", "--wait-frames", "20", "--screenshot-then", Shot("04b-battle-after-party"),
                "--click-when", Battle + "/Menu/Battle", "--wait-for", Preparation + "/Entries/Entry1", "--wait-frames", "20",
                "--click-when", Preparation + "/Entries/Entry0",
                // Ready, the battle waits under the tips for a tap.
                "--wait-for", TouchStart, "--wait-frames", "30", "--click-when", "/Forefront/Tips/Panel",
                "--wait-gone", "/Forefront/Tips/Panel", "--wait-for", "/Hud/Panels/GuildTimer", "--while-moving", "--screenshot-then", Shot("05-fight"),
                "--wait-for", "/Result/Root/Guild/Next", "--screenshot-then", Shot("06-result"),
                "--click-when", "/Result/Root/Tap",
                // The won battle's news stands in the stage's log.
                "--wait-for", Battle + "/Stage/Log/Lines/Line0/Frame/Message", "--wait-frames", "40", "--screenshot-then", Shot("07-battle-again"),
                // The fight left her girls hurt: the repair opens on the deck that fought, spends an item and plays its cut-in.
                "--click-when", Battle + "/Menu/Repair", "--wait-for", Repair + "/Cost/Icon", "--wait-frames", "20", "--screenshot-then", Shot("07a-repair"),
                "--click-when", Repair + "/Submit", "--wait-log", "Guild deck repaired", "--wait-for", "/Guild/Front/RepairEffect/Label",
                "--wait-frames", "45", "--screenshot-then", Shot("07b-repair-cutin"), "--wait-gone", "/Guild/Front/RepairEffect/P1",
                "--wait-frames", "10", "--screenshot-then", Shot("07c-repaired"),
                // A prayer: its effect stands on the stage, then fades.
                "--click-when", Battle + "/Menu/Pray", "--wait-log", "Guild prayer kept", "--wait-frames", "15",
                // Caught half-way through the prayer's cut-in.
                "--while-moving", "--screenshot-then", Shot("08a-prayer-cutin"),
                "--wait-for", Battle + "/Stage/PrayLog/Text",
                // The guardian's gauge eases on under the prayer's line, which fades by itself: the shot takes it as it is.
                "--wait-frames", "10", "--while-moving", "--screenshot-then", Shot("08-prayer"), "--wait-gone", Battle + "/Stage/PrayLog/Text",
                "--screenshot-then", Shot("09-log"),
                // Today's prayers: the player's own row among the members who prayed, the barrier and the bonus rates.
                "--click-when", Battle + "/Menu/Skill", "--wait-log", "Guild prayers of today shown",
                "--wait-for", "/Guild/Front/PrayInfo/Box/List/Rows/Row0/Name", "--wait-frames", "20", "--screenshot-then", Shot("10-prayers"),
                "--click-when", "/Guild/Front/PrayInfo/Box/Close", "--wait-gone", "/Guild/Front/PrayInfo/Box/Close",
                // The barrier: the server's question, the cut-in, then its time on the stage.
                "--click-when", Battle + "/Stage/Shield/Invoke", "--wait-for", "/Guild/Front/Popup/Panel/Submit", "--wait-frames", "15",
                "--click-when", "/Guild/Front/Popup/Panel/Submit", "--wait-log", "Guild barrier invoked", "--wait-gone", "/Guild/Front/ShieldEffect/Cutin/Face",
                "--wait-for", Battle + "/Stage/Shield/Time/Text", "--wait-frames", "10", "--screenshot-then", Shot("11-barrier"),
                // Back to the lobby and on to the rankings.
                "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "10",
                "--click-when", Lobby + "/Ranking", "--wait-for", Ranking + "/List/Rows/Row0/Girl", "--wait-frames", "20", "--screenshot-then", Shot("12-rankings"),
                // Today's battle in the guild's history, and its record: the prayer, the barrier and the fight counted.
                "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", Lobby + "/Menu/Time",
                "--click-when", Lobby + "/GuildMenu", "--click-when", "/Guild/Base/GuildMenu/Achievement",
                "--click-when", "/Guild/Base/Achievement/History", "--wait-for", History + "/List/Rows/Row0/Name", "--wait-frames", "30",
                "--screenshot-then", Shot("13-history"),
                "--click-when", History + "/List/Rows/Row0", "--wait-log", "Guild battle record shown: 1",
                "--wait-for", Record + "/Awards/Rows/Row0/Award", "--wait-frames", "40", "--screenshot-then", Shot("14-record"),
                "--then-quit", "--frames", "60000"];
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4), args);
            Assert.True(code == 0, output);

            // The start went out with the prepare's token and the option's GP was spent.
            var start = Assert.Single(server.Requests, r => r.Path == "/guild_battle/battle_sessions");
            Assert.Single(server.Requests, r => r.Path == "/guild_battle/battle_sessions/prepare");
            var today = server.Store.Transact(account, s => (JsonObject)s.Json("guild")[GuildBattleDay.Document]!.DeepClone());
            // One for the entry, one for the prayer.
            Assert.Equal(3, today["guild_battle_point"]!.GetValue<int>());
            Assert.Contains(server.Requests, r => r.Path.StartsWith("/guild_battle/battle_sessions/", StringComparison.Ordinal) && r.Method == "PUT");
            Assert.NotNull(start);
            Assert.Equal(1, today["prayers"]!.GetValue<int>());
            Assert.Single(server.Requests, r => r.Path == "/guild_battle/prays");
            Assert.Single(server.Requests, r => r.Path == "/guild_battle/barrier/invoke");
            Assert.Single(server.Requests, r => r.Path == "/guild_battle_histories/1");

            // The finish reported a girl below her most health, and the repair made the deck that fought whole again.
            var finish = server.Requests.Single(r => r.Path.StartsWith("/guild_battle/battle_sessions/", StringComparison.Ordinal) && r.Method == "PUT");
            static long Whole(JsonNode? n) => JsonFields.Whole(n, out var v) ? v : -1;
            var sequence = (int)Whole(Assert.Single(server.Requests, r => r.Path == "/guild_battle/user_decks/repair").Body!["user_deck_sequence"]);
            server.Store.Transact(account, s =>
            {
                var girls = ((JsonArray)Armory.Deck(s, sequence)!["user_weapon_ids"]!).Select(n => Armory.Weapon(s, (int)Whole(n))!).ToList();
                var reported = ((JsonArray)finish.Body!["weapon_hps"]!).Select(Whole).ToList();
                Assert.Contains(girls.Zip(reported), p => p.Second < p.First.Int("max_hp"));
                Assert.All(girls, g => Assert.Equal((g.Int("max_hp"), g.Int("max_lp")), (g.Int("hp"), g.Int("lp"))));
                return true;
            });
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public async Task A_member_reads_the_three_rankings_and_the_reward_table_from_the_lobby()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // Its players each master a guild of their own, whose battle is open at any hour (the server's development options).
        await using var server = await GameServer.StartAsync(new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true });
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild-ranking", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data);
            string Shot(string name) => Path.Combine(Shots, "guild-ranking-" + name + ".png");
            string[] args = [.. device, "--click-when", MenuTap,
                // A member's guild opens on the lobby; the guild's leaflet opens over it on its first visit.
                "--click-when", GuildButton,
                .. ReadLeaflet(2, Shot("00-leaflet")),
                "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "10", "--screenshot-then", Shot("01-lobby"),
                "--click-when", Lobby + "/Ranking", "--wait-log", "Guild ranking shown: Top",
                "--wait-for", Ranking + "/List/Rows/Row0/Girl", "--wait-frames", "20", "--screenshot-then", Shot("02-top"),
                "--click-when", Ranking + "/TabNear", "--wait-log", "Guild ranking shown: Near", "--wait-frames", "20", "--screenshot-then", Shot("03-near"),
                "--click-when", Ranking + "/TabMyGuild", "--wait-log", "Guild ranking shown: MyGuild", "--wait-frames", "20", "--screenshot-then", Shot("04-members"),
                "--click-when", Ranking + "/Reward", "--wait-log", "Guild ranking rewards shown",
                "--wait-for", Reward + "/List/Rows/Row0/Items/Item/Icon", "--wait-frames", "20", "--screenshot-then", Shot("05-rewards"),
                "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", Ranking + "/List/Rows/Row0/Name", "--wait-frames", "5",
                "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "10", "--screenshot-then", Shot("06-lobby-again"),
                "--then-quit", "--frames", "20000"];
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), args);
            Assert.True(code == 0, output);
            Assert.Equal(2, server.Requests.Count(r => r.Path == "/guild_battle/my_guild_ranking"));
            Assert.Single(server.Requests, r => r.Path == "/guild_battle/ranking_rewards");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The battle's event: its leaflet after the guild's, the logo and the event's button in the lobby; then the guild's shop and back.</summary>
    [SkippableFact]
    public async Task A_member_reads_the_guild_battles_event_in_the_lobby_and_visits_the_guild_shop()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // Its players each master a guild of their own, whose battle is open at any hour (the server's development options).
        await using var server = await GameServer.StartAsync(new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true });
        server.GuildBattleEvent = true;
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild-event", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data);
            string Shot(string name) => Path.Combine(Shots, "guild-event-" + name + ".png");
            const string ShopItems = "/Shop/View/Items/Rows/Content/";
            string[] args = [.. device, "--click-when", MenuTap,
                "--click-when", GuildButton,
                // The guild's leaflet, and the event's opens as it closes.
                .. ReadGuildAndEventLeaflets(Shot("00-leaflet"), Shot("01-event-leaflet")),
                "--wait-for", Lobby + "/EventInfo", "--wait-frames", "20", "--screenshot-then", Shot("02-lobby"),
                "--click-when", Lobby + "/EventLogo", .. ReadLeaflet(1, Shot("03-from-logo")),
                "--click-when", Lobby + "/Shop", "--wait-log", "/user_shop_item_sets?shop_id=501 replied",
                "--wait-for", ShopItems + "Row1/IconFrame/Icon", "--wait-frames", "20", "--screenshot-then", Shot("04-shop"),
                "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "10", "--screenshot-then", Shot("05-guild-again"),
                "--then-quit", "--frames", "20000"];
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), args);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path == "/user_shop_item_sets");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public async Task A_member_reads_her_guilds_achievement_its_battle_history_and_one_battles_record()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild-history", Guid.NewGuid().ToString("N"));
        var store = Path.Combine(data, "store");
        // Her guild fights on two days running (a history row is one day), the first not a Sunday (the server's day turns
        // at midnight Japan time), so the second day's results are the daily result and the level-up alone.
        var offset = (DateTime.UtcNow + HomeRoutes.DayStartsAfterUtc).DayOfWeek == DayOfWeek.Sunday ? 1 : 0;
        // Its players each master a guild of their own, whose battle is open at any hour (the server's development options);
        // each battle shorter than its three minutes reaches the same result.
        static Task<GameServer> OnDay(string store, int day) => GameServer.StartAsync(new GameServerOptions
        {
            DataFolder = store, StarterGuild = true, GuildBattleAllDay = true, ClockOffset = TimeSpan.FromDays(day),
        });
        try
        {
            await using (var dayOne = await OnDay(store, offset))
            {
                dayOne.GuildBattleSeconds = 25;
                GuildResultsWindowTests.FightOnce(NewPlayer(dayOne, data).Device);
            }
            // The next day: the same device on the same store. Yesterday's results play over home first, each page closed by
            // a tap. They come before the second fight: that fight's walk leaves home for the battle while home's start-up
            // may or may not have fetched them yet (which counts them seen), so after it they may no longer wait.
            await using var server = await OnDay(store, offset + 1);
            server.GuildBattleSeconds = 25;
            string[] device = ["--server", server.BaseUrl, "--assets", server.BaseUrl, "--trust-root", server.RootCertificatePath, "--data", data];
            const string Results = GuildResultsWindowTests.Receiver;
            var (seenCode, seenOutput) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device, "--click-when", MenuTap,
                "--wait-log", GuildResultsWindowTests.Shown + "DailyResult", "--click-when", Results,
                "--wait-log", GuildResultsWindowTests.Shown + "Levelup", "--click-when", Results, "--wait-gone", Results,
                "--then-quit", "--frames", "20000"]);
            Assert.True(seenCode == 0, seenOutput);
            // A second fight.
            GuildResultsWindowTests.FightOnce(device);
            string Shot(string name) => Path.Combine(Shots, "guild-history-" + name + ".png");
            // The second day is one of the guild battle event's: its leaflet follows the guild's.
            string[] args = [.. device, "--click-when", MenuTap,
                "--click-when", GuildButton, .. ReadGuildAndEventLeaflets(Shot("00-leaflet"), Shot("00-event-leaflet")),
                // The applicant who asked since her first day: the lobby tells her; she leaves the requests for later.
                "--wait-for", "/Guild/Front/Popup/Panel/Cancel", "--wait-frames", "30", "--screenshot-then", Shot("00a-new-request"),
                "--click-when", "/Guild/Front/Popup/Panel/Cancel", "--wait-gone", "/Guild/Front/Popup",
                "--wait-frames", "20", "--click-when", GuildLobbyMenu, "--click-when", "/Guild/Base/GuildMenu/Achievement",
                // The member display has its first member up: the fighter runs in on the base.
                "--wait-for", "/Guild/Base/Achievement/History", "--wait-for", "/Guild/Base/Achievement/Member/Card/Stage/FighterRoot/Fighter",
                // Founded on her first day: a day old on the second, however few hours lie between.
                "--wait-text", "/Guild/Base/Achievement/Days/Value", "1日",
                "--wait-frames", "90", "--screenshot-then", Shot("01-achievement"),
                "--click-when", "/Guild/Base/Achievement/History", "--wait-for", History + "/List/Rows/Row1/Name", "--wait-frames", "30",
                "--screenshot-then", Shot("02-list"),
                "--click-when", History + "/List/Rows/Row0", "--wait-log", "Guild battle record shown: 2",
                "--wait-for", Record + "/Awards/Rows/Row0/Award", "--wait-frames", "40", "--screenshot-then", Shot("03-record"),
                "--click-when", Record + "/Close", "--wait-gone", Record + "/Close", "--wait-frames", "10", "--screenshot-then", Shot("04-list-again"),
                "--then-quit", "--frames", "20000"];
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), args);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path == "/guild_battle_histories");
            Assert.Single(server.Requests, r => r.Path == "/guild_battle_histories/2");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public async Task An_officer_plans_the_barrier_and_raises_it_from_the_battle_screen()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // Its players each master a guild of their own, whose battle is open at any hour (the server's development options).
        await using var server = await GameServer.StartAsync(new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true });
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild-barrier", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            const string Plan = "/Guild/Front/PreserveShieldConfirm/Box";
            const string Popup = "/Guild/Front/Popup/Panel";
            string Shot(string name) => Path.Combine(Shots, "guild-barrier-" + name + ".png");
            string[] args = [.. device, "--click-when", MenuTap,
                "--click-when", GuildButton, .. GuildLobbyToMenu(Shot("00-leaflet")), "--wait-for", "/Guild/Base/GuildMenu/ShieldPreserve", "--wait-frames", "10", "--screenshot-then", Shot("01-menu"),
                "--click-when", "/Guild/Base/GuildMenu/ShieldPreserve", "--wait-for", Plan + "/Rows/Row2/Toggle", "--wait-frames", "20",
                "--click-when", Plan + "/Rows/Row0/Toggle", "--click-when", Plan + "/Rows/Row0/HourOps/Up",
                "--click-when", Plan + "/Rows/Row0/CountOps/Up", "--wait-text", Plan + "/Rows/Row0/Count", "03",
                "--screenshot-then", Shot("02-plan"),
                "--click-when", Plan + "/OkMaster", "--wait-log", "Guild barrier plan saved", "--wait-gone", Plan + "/OkMaster",
                // Back from the menu is the lobby.
                "--click-when", "/GlobalMenu/Lift/Back",
                "--wait-for", Lobby + "/Guardian/ShieldDisplay/Condition", "--wait-frames", "20",
                "--screenshot-then", Shot("03-lobby"),
                "--click-when", Lobby + "/Battle", "--wait-for", Battle + "/Stage/Shield/Invoke", "--wait-frames", "20", "--screenshot-then", Shot("04-battle"),
                "--click-when", Battle + "/Stage/Shield/Invoke", "--wait-for", Popup + "/Submit", "--wait-frames", "15", "--screenshot-then", Shot("05-question"),
                "--click-when", Popup + "/Submit", "--wait-log", "Guild barrier invoked", "--wait-log", "Guild barrier music started",
                "--wait-frames", "5", "--screenshot-then", Shot("06-barrier-cutin"), "--wait-gone", "/Guild/Front/ShieldEffect/Cutin/Face",
                "--wait-for", Battle + "/Stage/Shield/Time/Text", "--wait-frames", "10", "--screenshot-then", Shot("07-barrier-up"),
                "--then-quit", "--frames", "30000"];
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), args);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path == "/guild_battle/barrier/invoke");
            server.Store.Transact(account, s =>
            {
                var plan = (JsonArray)s.Json("guild")["barrier_schedules"]!;
                Assert.Equal((3, 2, true), (plan[0]!.AsObject().Int("time_id"), plan[0]!.AsObject().Int("count"), (bool)plan[0]!["enabled"]!));
                return true;
            });
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>A day whose battle has closed and that holds no training: the lobby shows the members in turn on the shared card.</summary>
    [SkippableFact]
    public async Task Outside_the_battle_with_no_training_the_lobby_shows_the_members_with_their_weekly_score()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // Its players each master a guild of their own, whose battle is open at any hour (the server's development options).
        await using var server = await GameServer.StartAsync(new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true });
        server.GuildBattleTraining = false;
        server.GuildBattleHours = ClosedForHours(server);
        WalkFromTheLobby(server, "guild-showcase", shot =>
        [
            "--wait-text", Lobby + "/Menu/TimeLabel", "ギルドバトル開戦まで",
            "--wait-for", Lobby + "/Showcase/Card/Stage/FighterRoot/Fighter", "--wait-for", Lobby + "/Showcase/Card/Labels/Score/Value",
            "--wait-frames", "90", "--screenshot-then", shot("01-lobby"),
        ]);
        Assert.DoesNotContain(server.Requests, r => r.Path == "/guild_battle/battle_sessions/prepare");
    }

    /// <summary>The guild's entry conditions (the server's own): the preparation's 出撃条件 button opens them; OK closes them again.</summary>
    [SkippableFact]
    public async Task A_member_reads_her_guilds_entry_conditions_from_the_battles_preparation()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // Its players each master a guild of their own, whose battle is open at any hour (the server's development options).
        await using var server = await GameServer.StartAsync(new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true });
        const string Terms = "/Guild/Front/TermsConfirm/Panel";
        WalkFromTheLobby(server, "guild-conditions", shot =>
        [
            "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "10",
            "--click-when", Lobby + "/Battle", "--wait-for", Battle + "/Menu/Battle", "--wait-frames", "10",
            "--click-when", Battle + "/Menu/Battle", "--wait-for", Preparation + "/Condition", "--wait-for", Preparation + "/Entries/Entry1",
            "--wait-frames", "20", "--screenshot-then", shot("01-preparation"),
            "--click-when", Preparation + "/Condition", "--wait-for", Terms + "/Ok", "--wait-frames", "30", "--screenshot-then", shot("02-conditions"),
            "--click-when", Terms + "/Ok", "--wait-gone", Terms + "/Ok", "--wait-frames", "10", "--screenshot-then", shot("03-closed"),
        ]);
        Assert.DoesNotContain(server.Requests, r => r.Path == "/guild_battle/battle_sessions/prepare");
    }

    /// <summary>A new member opens her guild, reads its leaflet and walks <paramref name="steps"/> from the lobby; shots named after <paramref name="name"/>.</summary>
    private static void WalkFromTheLobby(GameServer server, string name, Func<Func<string, string>, string[]> steps)
    {
        var data = Path.Combine(Path.GetTempPath(), "vorel-" + name, Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data);
            string Shot(string step) => Path.Combine(Shots, name + "-" + step + ".png");
            string[] args = [.. device, "--click-when", MenuTap, "--click-when", GuildButton, .. ReadLeaflet(2, Shot("00-leaflet")),
                .. steps(Shot), "--then-quit", "--frames", "20000"];
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), args);
            Assert.True(code == 0, output);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Battle hours that leave the server's present hour closed, with the next battle hours away (not at 0, which reloads the lobby).</summary>
    private static (int Opens, int Closes) ClosedForHours(GameServer server)
    {
        var now = (int)(server.Clock.GetUtcNow().UtcDateTime + HomeRoutes.DayStartsAfterUtc).TimeOfDay.TotalSeconds;
        return now + 7200 < GuildBattleDay.DaySeconds ? (now + 7200, GuildBattleDay.DaySeconds) : (0, now - 3600);
    }
}
