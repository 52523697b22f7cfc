using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The tower in the real window: from the quest menu to its top, a stage's preparation, its deck's party skills and the
/// tower's supply, the entry and its battle won, back to the tower on the stage by the stage the battle kept, now cleared for the day;
/// then the enemy reset.
/// </summary>
public sealed class TowerWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [];

    private const string Top = "/Tower/GUI/Stages/View/Rows/Stage1/Banner";
    private const int Diamonds = 10;

    [SkippableFact]
    public async Task A_stage_is_entered_won_shown_cleared_and_reset_by_taps()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-tower", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data, "--scene", "QuestWalk");
            server.Store.Transact(account, s =>
            {
                s.Player["diamond_amount"] = Diamonds;
                // A girl of the first deck 30 MP short, for the tower's supply.
                var needy = Armory.Weapon(s, Armory.Deck(s, 1)!["user_weapon_ids"]![2]!.GetValue<int>())!;
                (needy["max_mp"], needy["mp"]) = (200, 170);
                s.Player["mp"] = s.Player.Int("max_mp", 60);
                // A monthly pack, so the top wears its TP badge.
                HomeRoutes.StartMonthlyPack(s);
                return 0;
            });
            string Shot(string name) => Path.Combine(Shots, $"tower-{name}.png");
            var (code, output) = DesktopWindowTests.RunDesktop([.. device,
                "--click-when", MenuTap,
                "--click-when", "/QuestMenu/Base/QuestMenu/Tower",
                "--wait-for", Top, "--wait-for", "/Tower/GUI/Menu/Logo",
                "--screenshot-then", Shot("top"),
                // A locked stage shows what opens it.
                "--click-when", "/Tower/GUI/Stages/View/Rows/Stage2/Banner",
                "--wait-for", "/Tower/Front/StageMission/Frame/View/Rows/Mission0",
                "--screenshot-then", Shot("missions"),
                "--click-when", "/Tower/Front/StageMission/Frame/Close",
                "--wait-gone", "/Tower/Front/StageMission/Frame",
                "--click-when", Top,
                "--wait-for", "/Tower/GUI/Preparation/Decks/Strip/item_0/DeckWeapon/Weapon1/Card",
                // The blurred world map shows at the sides of the stage picture.
                "--wait-for", "/Tower/GUI/WorldMap/Left", "--wait-for", "/Tower/GUI/WorldMap/Right",
                "--screenshot-then", Shot("preparation"),
                // The centred deck's party skills, closed back to the preparation.
                "--click-when", "/Tower/GUI/Preparation/PartySkill",
                "--wait-for", "/Tower/Front/PartySkill/Panel/Skills/Scroll/Rows/Row1/Face1",
                "--screenshot-then", Shot("party-skills"),
                "--click-when", "/Tower/Front/PartySkill/Panel/Close",
                "--wait-gone", "/Tower/Front/PartySkill/Panel",
                // The tower's own supply: the short girl picked, supplied, then back to the preparation.
                "--click-when", "/Tower/GUI/Preparation/TowerSupply",
                "--wait-for", "/Tower/GUI/Supply/Decks/Strip/item_0/Weapon3/Card",
                "--screenshot-then", Shot("supply"),
                "--click-when", "/Tower/GUI/Supply/Execute",
                "--wait-log", "/user_weapons/supply replied",
                "--wait-frames", "20",
                "--screenshot-then", Shot("supplied"),
                "--click-when", "/GlobalMenu/Lift/Back",
                "--wait-for", "/Tower/GUI/Preparation/Entry1",
                "--click-when", "/Tower/GUI/Preparation/Entry1",
                "--wait-for", "/Tower/Front/EntryConfirm/Frame/Ok",
                "--screenshot-then", Shot("entry"),
                "--click-when", "/Tower/Front/EntryConfirm/Frame/Ok",
                .. TapToStart,
                "--wait-for", "/Hud/Panels/Combo/Hits", .. BattleShot(Shot("battle")),
                .. BattleResultWindowTests.WonPages("tower"),
                "--click-when", "/Result/Root/Buttons/Home",
                // The battle kept the stage: the way back is the tower, where the stage now stands cleared for the day.
                "--wait-for", "/Tower/GUI/Stages/View/Rows/Stage1/Cleared",
                "--screenshot-then", Shot("cleared"),
                // The battle spent TP: the recovery offers the maximum on top for one Diamond, and its window closes on the answer.
                "--click-when", "/Tower/GUI/Menu/Points/Recovery",
                "--wait-for", "/Forefront/TpRecovery/Panel/Window/TpAfter",
                "--screenshot-then", Shot("tp-recovery"),
                "--click-when", "/Forefront/TpRecovery/Panel/Window/Yes",
                "--wait-log", "/tower_battle_point_recovery/execute replied",
                "--wait-gone", "/Forefront/TpRecovery/Panel/Window",
                "--wait-gone", "/Tower/GUI/Menu/Points/Recovery",
                "--scroll-when", "/Tower/GUI/Stages/View", "12",
                "--click-when", "/Tower/GUI/Stages/View/Rows/Reset/Plate",
                "--wait-for", "/Tower/Front/ResetConfirm/Frame/Ok",
                "--screenshot-then", Shot("reset"),
                "--click-when", "/Tower/Front/ResetConfirm/Frame/Ok",
                "--wait-log", "/tower_stage_enemy_reset/execute replied",
                "--wait-for", Top, "--wait-gone", "/Tower/GUI/Stages/View/Rows/Stage1/Cleared",
                "--screenshot-then", Shot("after-reset"),
                "--then-quit", "--frames", "16000"]);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Method == "PUT" && r.Path.StartsWith("/tower/battle_sessions/", StringComparison.Ordinal));
            var (cleared, resets, diamonds) = server.Store.Transact(account, s =>
            {
                var doc = s.Json(RecoveryRoutes.TowerDocument);
                var stage = doc["stages"]?["1"] as JsonObject;
                return (stage?["completed"]?.GetValue<bool>() == true, doc.Int("resets_used"), s.Player.Int("diamond_amount"));
            });
            Assert.Equal((true, 1, Diamonds - TowerRoutes.ResetPrice - Vorel.TowerRecoveryConfirm.DiamondQuantity), (cleared, resets, diamonds));
            Assert.Single(server.Requests, r => r.Path == "/tower_battle_point_recovery/execute");
            Assert.Single(server.Requests, r => r.Path == "/user_weapons/supply");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
