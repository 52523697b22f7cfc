using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The area war in the real window: from the quest menu's area-war page to the top, the area move, the match with its
/// items, the defence plans, the rankings and the reward bands, then the duel entered.
/// </summary>
public sealed class AreaBattleWindowTests
{
    private const string Base = "/AreaBattle/Base";
    private const string Top = Base + "/Top";

    [SkippableFact]
    public async Task The_war_is_walked_from_the_quest_menu_to_a_duel_by_taps()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        // Noon in Japan: the war is open.
        server.Clock = new FixedClock(new DateTimeOffset(2027, 1, 10, 3, 0, 0, TimeSpan.Zero));
        var data = Path.Combine(Path.GetTempPath(), "vorel-area-battle", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data, "--scene", "QuestWalk");
            server.Store.Transact(account, s => s.Player["mp"] = s.Player.Int("max_mp", 60));
            string Shot(string name) => Path.Combine(Shots, $"area-battle-{name}.png");
            var (code, output) = DesktopWindowTests.RunDesktop([.. device,
                "--click-when", MenuTap,
                "--click-when", "/QuestMenu/Base/QuestMenu/AreaBattle",
                "--click-when", "/QuestMenu/Base/AreaBattleMenu/Battle",
                "--wait-for", $"{Top}/Battle", "--wait-text", $"{Top}/Battle/Label", "バトル",
                "--screenshot-then", Shot("top"),
                // The move: the list of areas, one chosen, the top of the new area.
                "--click-when", $"{Top}/AreaMove",
                "--wait-for", $"{Base}/AreaMove/View/Rows/Row1/Tap",
                "--screenshot-then", Shot("areas"),
                "--click-when", $"{Base}/AreaMove/View/Rows/Row1/Tap",
                "--wait-text", $"{Top}/Area/Name", "蒼氷の湖畔", "--wait-gone", $"{Base}/Receiver",
                "--screenshot-then", Shot("moved"),
                // The match and its items.
                "--click-when", $"{Top}/Battle",
                "--wait-for", $"{Base}/Match/Other/Plate/Name", "--wait-frames", "40",
                "--screenshot-then", Shot("match"),
                "--click-when", $"{Base}/Match/Item",
                "--wait-for", "/AreaBattle/Front/ItemSelect/View/Rows/Row0/Tap",
                "--click-when", "/AreaBattle/Front/ItemSelect/View/Rows/Row0/Tap",
                "--wait-for", "/AreaBattle/Front/ItemSelect/Slots/Grid/Slot0",
                "--screenshot-then", Shot("items"),
                "--click-when", "/AreaBattle/Front/ItemSelect/Close",
                "--wait-gone", "/AreaBattle/Front/ItemSelect/Frame",
                "--click-when", "/GlobalMenu/Lift/Back",
                // The defence plans: a position's list, another plan swapped in.
                "--click-when", $"{Top}/Defense",
                "--wait-for", $"{Base}/DeckPlan/Partner0/Tap",
                // Each position's pictures are in once their objects show; then their fade-in.
                "--wait-for", $"{Base}/DeckPlan/Partner2/Weapon",
                "--wait-for", $"{Base}/DeckPlan/Partner2/Job",
                "--wait-frames", "20",
                "--screenshot-then", Shot("defence"),
                "--click-when", $"{Base}/DeckPlan/Partner0/Tap",
                "--wait-for", $"{Base}/DefensePolicy/View/Rows/Row1/Button",
                "--screenshot-then", Shot("plans"),
                "--click-when", $"{Base}/DefensePolicy/View/Rows/Row1/Button",
                "--wait-log", "/user_decks/update_defense_plan replied",
                "--wait-for", $"{Base}/DeckPlan/Partner0/Tap",
                "--click-when", "/GlobalMenu/Lift/Back",
                // The rankings and the rewards.
                "--click-when", $"{Top}/Ranking",
                "--wait-for", $"{Base}/AreaRanking/View/Rows/Row0/Name", "--wait-frames", "40",
                "--screenshot-then", Shot("area-ranking"),
                "--click-when", $"{Base}/AreaRanking/Total",
                "--wait-for", $"{Base}/RankingCanvas/View/Layout/Entry0/Root/Battle", "--wait-frames", "40",
                "--screenshot-then", Shot("total-ranking"),
                // Down to the sixth to tenth, their small pictures each at its own size; then to the last ranked player:
                // entries come on screen as the camera reaches them.
                "--scroll-when", $"{Base}/RankingCanvas/View", "23",
                "--wait-for", $"{Base}/RankingCanvas/View/Layout/Entry8/Root/Job",
                "--wait-gone", $"{Base}/RankingCanvas/View/Layout/Entry0/Root/Name", "--wait-frames", "40",
                "--screenshot-then", Shot("total-ranking-b"),
                "--scroll-when", $"{Base}/RankingCanvas/View", "40",
                "--wait-for", $"{Base}/RankingCanvas/View/Layout/Entry12/Root/Name",
                "--wait-gone", $"{Base}/RankingCanvas/View/Layout/Entry0/Root/Name",
                "--screenshot-then", Shot("total-ranking-end"),
                "--click-when", $"{Base}/TotalRanking/First",
                "--wait-for", $"{Base}/FirstRankers/View/Rows/Row0/Name", "--wait-frames", "40",
                "--screenshot-then", Shot("first-rankers"),
                "--click-when", "/GlobalMenu/Lift/Back",
                "--wait-for", $"{Base}/RankingCanvas/View/Layout/Entry0/Root/Battle",
                "--click-when", "/GlobalMenu/Lift/Back",
                "--wait-for", $"{Base}/AreaRanking/View/Rows/Row0/Name",
                "--click-when", "/GlobalMenu/Lift/Back",
                "--click-when", $"{Top}/Reward",
                "--wait-for", $"{Base}/RankReward/View/Rows/Row0/Gold",
                "--screenshot-then", Shot("rewards"),
                "--click-when", "/GlobalMenu/Lift/Back",
                // The duel: the match again and its battle entered.
                "--click-when", $"{Top}/Battle",
                "--wait-for", $"{Base}/Match/Other/Plate/Name", "--wait-frames", "40",
                "--click-when", $"{Base}/Match/Battle",
                .. TapToStart,
                "--wait-for", "/Hud/Panels/Combo/Hits", .. BattleShot(Shot("duel")),
                "--then-quit", "--frames", "16000"]);
            Assert.True(code == 0, output);
            var (area, plans) = server.Store.Transact(account, s =>
            {
                var war = s.Json(AreaBattleRoutes.Document);
                return (war.Int("area_id"), war["plans"]!.ToJsonString());
            }, keep: false);
            Assert.Equal((102, "[2,1,3]"), (area, plans));
            Assert.Single(server.Requests, r => r.Path == "/pvp/start_battle");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private const string Result = "/Result/Root";

    /// <summary>One result page: shown with its arrow, kept as a screenshot, tapped on.</summary>
    private static string[] Page(string page, string shot) =>
        ["--wait-for", $"{Result}/{page}", "--wait-for", ResultArrowOf(page), "--screenshot-then", shot, "--click-when", $"{Result}/Tap"];

    /// <summary>
    /// From the title (the quest menu's scene) to the war's top, its rule leaflet read, a duel with the server's pick fought
    /// with deck one and won: its bonus, rank and fame pages, each shot and tapped on.
    /// </summary>
    private static string[] DuelWon(Func<string, string> shot) =>
    [
        "--click-when", MenuTap,
        "--click-when", "/QuestMenu/Base/QuestMenu/AreaBattle",
        "--click-when", "/QuestMenu/Base/AreaBattleMenu/Battle",
        "--wait-text", $"{Top}/Battle/Label", "バトル",
        // The rule button: the war's rule leaflet, read to its end.
        "--click-when", $"{Top}/Area/RuleButton", .. ReadLeaflet(2, shot("0-rules")),
        // The server's pick, fought with deck one.
        "--click-when", $"{Top}/Battle",
        "--wait-for", $"{Base}/Match/Other/Plate/Name", "--wait-frames", "40",
        "--click-when", $"{Base}/Match/Battle",
        .. TapToStart,
        "--wait-for", "/Hud/Panels/Combo/Hits", .. BattleShot(shot("1-fight")),
        // Won: the bonus, the rank, the fame counted up.
        .. Page("Bonus", shot("2-bonus")), .. Page("Achieve", shot("3-rank")), .. Page("Fame", shot("4-fame")),
    ];

    /// <summary>
    /// A new player of a normal run (the server's own clock, her own stamina) wins a duel of the war: the win's fame
    /// bonuses by the area's rules stand on the result's bonus page, as the server sent them.
    /// </summary>
    [SkippableFact]
    public async Task A_new_players_won_duel_shows_the_fame_bonuses_the_areas_rules_give()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-area-battle-fame", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data, "--scene", "QuestWalk");
            string Shot(string name) => Path.Combine(Shots, $"area-battle-fame-{name}.png");
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(10), [.. device, .. DuelWon(Shot),
                "--then-quit", "--frames", "16000"]);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path == "/pvp/finish_battle");
            Assert.True(server.Store.Transact(account, s => s.Json(AreaBattleRoutes.Document)["score"]?.GetValue<long>() ?? 0, keep: false) > 0, "no fame won");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public async Task The_rules_are_read_a_duel_is_won_its_fame_counted_and_the_rematch_and_the_rankings_follow_by_taps()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        server.Clock = new FixedClock(new DateTimeOffset(2027, 1, 10, 3, 0, 0, TimeSpan.Zero));
        var data = Path.Combine(Path.GetTempPath(), "vorel-area-battle", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data, "--scene", "QuestWalk");
            server.Store.Transact(account, s => s.Player["mp"] = s.Player.Int("max_mp", 60));
            string Shot(string name) => Path.Combine(Shots, $"area-battle-duel-{name}.png");
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(10), [.. device,
                .. DuelWon(Shot),
                .. Page("Damage", Shot("5-damage")),
                .. Page("Valtor", Shot("6-valtor")),
                "--wait-for", $"{Result}/Buttons/Restart", "--screenshot-then", Shot("7-buttons"),
                // The rematch: another opponent in the war's match.
                "--click-when", $"{Result}/Buttons/Restart",
                "--wait-for", $"{Base}/Match/Other/Plate/Name", "--wait-frames", "40",
                "--screenshot-then", Shot("8-rematch"),
                // Back to the top, then the area ranking with the fame the duel won.
                "--click-when", "/GlobalMenu/Lift/Back",
                "--click-when", $"{Top}/Ranking",
                "--wait-for", $"{Base}/AreaRanking/View/Rows/Row0/Name", "--wait-frames", "40",
                "--screenshot-then", Shot("9-ranking"),
                "--then-quit", "--frames", "16000"]);
            Assert.True(code == 0, output);
            var (score, wins) = server.Store.Transact(account, s =>
            {
                var war = s.Json(AreaBattleRoutes.Document);
                return (war["score"]?.GetValue<long>() ?? 0, war.Int("wins"));
            }, keep: false);
            Assert.True(score > 0, "no fame won");
            Assert.Equal(1, wins);
            Assert.Single(server.Requests, r => r.Path == "/pvp/finish_battle");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
