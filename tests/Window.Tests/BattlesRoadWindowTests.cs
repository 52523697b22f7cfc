using System.Globalization;
using System.Text.Json.Nodes;
using HomeEngine.Task;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;
using static Window.Tests.WholeRoadWindowTests;

namespace Window.Tests;

/// <summary>
/// One long walk of a newcomer's battles on the program's own built-in server, by clicks: after the terms, the title and
/// the tutorial, from home a quest won (its story, its new girl, its next quest offered), a quest given up, the girl the
/// win brought put into the party in place of the one who fell, a tower stage won, and a duel of the area war won; a
/// restart whose header shows what the battles spent and gained and whose party still holds the change; and the next
/// server day, where the tower's stage is open again, the war's counts start again and its ranking reward waits in the
/// gift box. Each segment is a program run of its own on the same data folder; shots are screens/battles-road-*.png.
/// </summary>
public sealed class BattlesRoadWindowTests
{
    // What the screen check finds on these screens and lets pass: each screen's own walks say why.
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. WholeRoadWindowTests.ScreenAllowed, .. BattleResultWindowTests.ScreenAllowed, .. WeaponDropWindowTests.ScreenAllowed,
        .. TowerWindowTests.ScreenAllowed, .. ScenarioWindowTests.ScreenAllowed,
    ];

    internal const string HomeQuest = "/Home/Page/Main/Menu/Quest/QuestFull";
    internal const string QuestMenu = "/QuestMenu/Base/QuestMenu/";
    internal const string Areas = "/Quest/Base/AreaList/Scroll/Rows/";
    internal const string Quests = "/Quest/Base/QuestList/Scroll/Rows/";
    internal const string Solo = "/Quest/Base/QuestDifficulty/Solo";
    internal const string DeckSolo = "/Quest/Base/DeckList/Solo";
    internal const string FightOn = "/Hud/Panels/Combo/Hits";
    internal const string Result = "/Result/Root";
    private const string Formation = "/Party/Base/Formation/";
    private const string Tower = "/Tower/GUI/";
    private const string War = "/AreaBattle/Base";
    private const string Header = "/GlobalMenu/UI/Header/";

    private static string Shot(string name) => Path.Combine(Shots, $"battles-road-{name}.png");

    /// <summary>Waits for the widget, keeps a screenshot once the screen is at rest.</summary>
    private static string[] Look(string name, params string[] widgets) =>
        [.. widgets.SelectMany(w => new[] { "--wait-for", w }), "--wait-gone", Loading, "--screenshot-then", Shot(name)];

    /// <summary>One result page: shown with its own arrow, kept as a screenshot, tapped on.</summary>
    private static string[] Page(string page, string name) =>
        ["--wait-for", $"{Result}/{page}", "--wait-for", ResultArrowOf(page), "--screenshot-then", Shot(name), "--click-when", $"{Result}/Tap"];

    /// <summary>A run's start: the title's tap, then home at rest.</summary>
    private static readonly string[] FromTitle = ["--click-when", MenuTap, .. AtHome()];

    /// <summary>From home to the first area's quests.</summary>
    private static string[] ToAreaQuests(bool shots = false) =>
    [
        "--click-when", HomeQuest, .. shots ? Look("04-quest-menu", QuestMenu + "Quest/Banner") : [],
        "--click-when", QuestMenu + "Quest", .. shots ? Look("05-areas", Areas + "Area1") : [],
        "--click-when", Areas + "Area1",
    ];

    /// <summary>
    /// The second quest, new to the player: its prologue read, its battle won by the party alone, every result page, the
    /// girl it brought presented, the next quest it opened offered and declined, then home through its epilogue.
    /// </summary>
    private static readonly string[][] QuestWon =
    [
        FromTitle, ["--screenshot-then", Shot("03-home")],
        ToAreaQuests(shots: true),
        Look("06-dungeon", Quests + "Quest102"), ["--click-when", Quests + "Quest102"],
        Look("07-difficulty", Solo), ["--click-when", Solo],
        Look("08-deck", DeckSolo), ["--click-when", DeckSolo],
        Look("09-prologue", "/Story/UI/Cover"),
        ["--click-when", "/Story/UI/Cover", "--click-when", "/Story/UI/Footer/Next"],
        Look("10-prologue-page", "/Story/UI/StoryView/Viewport/Content/Button"), ["--click-when", "/Story/UI/StoryView/Viewport/Content/Button"],
        Look("11-story-reward", "/Forefront/ContentGet/Ok"), ["--click-when", "/Forefront/ContentGet/Ok"],
        ["--wait-for", TouchStart, "--screenshot-then", Shot("12-tips"), "--click-when", "/Forefront/Tips/Panel"],
        ["--wait-for", FightOn, .. BattleShot(Shot("13-battle"))],
        Page("Bonus", "14-result-bonus"), Page("Achieve", "15-result-gains"), Page("Character", "16-result-party"),
        Page("Materia", "17-result-crystals"), Page("Damage", "18-result-damage"), Page("Valtor", "19-result-valtor"),
        Page("Item", "20-result-items"),
        Look("21-new-girl", "/NewGirl/Canvas/Girl/NamePlate"), ["--click-when", "/NewGirl/Canvas/Receiver"],
        ["--wait-for", $"{Result}/Weapon/Grid/Unit1", .. Page("Weapon", "22-result-drop")],
        Look("23-next-quest", "/Forefront/QuestSelect/Panel/List/Content/Area0/Quest0"), ["--click-when", "/Forefront/QuestSelect/Panel/Cancel"],
        Look("24-result-buttons", $"{Result}/Buttons/Home"), ["--click-when", $"{Result}/Buttons/Home"],
        Look("25-epilogue", "/Story/UI/StoryView/Viewport/Content/Button"), ["--click-when", "/Story/UI/StoryView/Viewport/Content/Button"],
        AtHome(),
    ];

    /// <summary>The first quest again, given up from the battle's menu once the fight is on: its defeat page, then home.</summary>
    private static readonly string[][] QuestLost =
    [
        ToAreaQuests(), ["--click-when", Quests + "Quest101", "--click-when", Solo, "--click-when", DeckSolo], TapToStart,
        ["--wait-for", FightOn, "--click-when", BattleMenu],
        Look("26-battle-menu", "/Hud/Front/Menu/Pause/Retire"), ["--click-when", "/Hud/Front/Menu/Pause/Retire"],
        Look("27-give-up", "/Hud/Front/Menu/RetireConfirm/Yes"), ["--click-when", "/Hud/Front/Menu/RetireConfirm/Yes"],
        Look("28-defeat", $"{Result}/Defeat/Text", $"{Result}/Buttons/Home"), ["--click-when", $"{Result}/Buttons/Home"],
        AtHome(),
    ];

    /// <summary>
    /// The party: the third place's girl, who fell in the won quest and would burn her last lives at 0 HP in the next
    /// battle, changed for a girl of the second deck at full health (the list's sixth row, newest first, once scrolled);
    /// the save's shade lifted, the formation shows her.
    /// </summary>
    private static readonly string[][] DeckEdit =
    [
        FromTitle, ["--click-when", Footer + "Party"], Look("29-party-menu", "/FormationMenu/UI/Menu/Formation"),
        ["--click-when", "/FormationMenu/UI/Menu/Formation"], Look("30-formation", Formation + "Weapons/Pos3/Card/Name/Text"),
        ["--click-when", Formation + "Tabs/Weapon", "--click-when", Formation + "Weapons/Pos3"],
        Look("31-weapon-list", "/Party/Front/WeaponList/Scroll/Rows/Row1/Weapon/Affection"),
        ["--scroll-when", "/Party/Front/WeaponList/Scroll", "3", "--wait-still"], Look("32-weapon-list-scrolled", "/Party/Front/WeaponList/Scroll/Rows/Row5"),
        ["--click-when", "/Party/Front/WeaponList/Scroll/Rows/Row5", "--wait-log", "/user_decks/bulk_update replied"],
        ["--wait-text", Formation + "Weapons/Pos3/Card/Name/Text", ChosenGirlName], Look("33-formation-changed"),
        BackHome,
    ];

    /// <summary>The tower's first stage: its preparation, the entry for one TP, its battle won, back on the tower with the stage cleared.</summary>
    private static readonly string[][] TowerStage =
    [
        FromTitle, ["--click-when", HomeQuest, "--click-when", QuestMenu + "Tower"],
        Look("34-tower", Tower + "Stages/View/Rows/Stage1/Banner", Tower + "Menu/Logo"), ["--click-when", Tower + "Stages/View/Rows/Stage1/Banner"],
        Look("35-tower-preparation", Tower + "Preparation/Decks/Strip/item_0/DeckWeapon/Weapon1/Card", Tower + "Preparation/Entry1"),
        ["--click-when", Tower + "Preparation/Entry1"],
        Look("36-tower-entry", "/Tower/Front/EntryConfirm/Frame/Ok"), ["--click-when", "/Tower/Front/EntryConfirm/Frame/Ok"], TapToStart,
        ["--wait-for", FightOn, .. BattleShot(Shot("37-tower-battle"))],
        Page("Bonus", "38-tower-bonus"), Page("Achieve", "39-tower-gains"), Page("Character", "40-tower-party"),
        Page("Materia", "41-tower-crystals"), Page("Damage", "42-tower-damage"), Page("Valtor", "43-tower-valtor"),
        ["--wait-for", $"{Result}/Buttons/Home", "--screenshot-then", Shot("44-tower-buttons"), "--click-when", $"{Result}/Buttons/Home"],
        Look("45-tower-cleared", Tower + "Stages/View/Rows/Stage1/Cleared"),
        BackHome,
    ];

    /// <summary>The area war's page of the quest menu, the war's top, the match the server picked, the duel won, home.</summary>
    private static readonly string[][] Duel =
    [
        FromTitle, ["--click-when", HomeQuest, "--click-when", QuestMenu + "AreaBattle"],
        Look("46-war-menu", "/QuestMenu/Base/AreaBattleMenu/Battle/Banner"), ["--click-when", "/QuestMenu/Base/AreaBattleMenu/Battle"],
        ["--wait-text", $"{War}/Top/Battle/Label", "バトル"], Look("47-war-top"), ["--click-when", $"{War}/Top/Battle"],
        ["--wait-for", $"{War}/Match/Other/Plate/Name", "--wait-frames", "40"], Look("48-war-match"), ["--click-when", $"{War}/Match/Battle"],
        TapToStart, ["--wait-for", FightOn, .. BattleShot(Shot("49-duel"))],
        Page("Bonus", "50-duel-bonus"), Page("Achieve", "51-duel-rank"), Page("Fame", "52-duel-fame"), Page("Damage", "53-duel-damage"),
        Page("Valtor", "54-duel-valtor"),
        Look("55-duel-buttons", $"{Result}/Buttons/Restart", $"{Result}/Buttons/Home"), ["--click-when", $"{Result}/Buttons/Home"],
        AtHome(),
    ];

    /// <summary>
    /// The walk's runs keep to one server day and find the area war open. The war is shut from 03:00 to 05:00 Japan
    /// time (its tally, then the next day's opening), and a day that turns at midnight between two runs would open the
    /// information over home by itself. A walk begun near those hours runs the built-in server's clock on (README's
    /// --server-clock-hours): to 06:00 the same day, or to just past midnight; at any other hour the clock is as it is.
    /// </summary>
    private static string[] ServerClock()
    {
        var hour = (DateTime.UtcNow + TimeSpan.FromHours(9)).TimeOfDay.TotalHours;
        var to = hour is >= 2.5 and < 5 ? 6 : hour >= 23.9 ? 24.1 : hour;
        return to == hour ? [] : ["--server-clock-hours", (to - hour).ToString("0.######", CultureInfo.InvariantCulture)];
    }

    private sealed record Standing(int Mp, int Ruby, int Rank, long Exp, double ExpRate, int[] Deck, int Girls);

    private static Standing Read(string data) => Stored(data, s => new Standing(
        s.Player.Int("mp"), s.Player.Int("ruby_amount"), s.Player.Int("rank"), s.Player["exp"]?.GetValue<long>() ?? 0,
        s.Player["exp_rate"]?.GetValue<double>() ?? 0,
        [.. Armory.Deck(s, 1)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>())], Armory.Weapons(s).Count));

    // The girl the second quest brings a player who lacks her (its drop fixture), and the one the party takes in: the
    // draw's girl of the second deck.
    private const int DroppedGirl = 1008;
    private const int ChosenGirl = 1005;
    private const string ChosenGirlName = "風笛ゼフィル";

    [SkippableFact]
    public void A_fresh_device_wins_and_gives_up_quests_edits_its_party_climbs_the_tower_and_duels_then_restarts_and_meets_the_next_day()
    {
        using var allowed = ScreenChecks.Allow(ScreenAllowed);
        OnFreshDevice("vorel-battles-road", data =>
        {
            Directory.CreateDirectory(Shots);
            string[] device = ["--data", data, .. ServerClock()];
            ThroughTutorial(device, Shot, "battles-road-tutorial");
            var before = Read(data);
            Run("a quest won and one given up", device, [.. QuestWon, .. QuestLost]);
            Assert.True(Stored(data, s => Armory.Weapons(s).OfType<JsonObject>().Any(w => w.Int("weapon_id") == DroppedGirl)), "the won quest brought no girl");
            var (chosen, secondDeck) = Stored(data, s => (Armory.Weapons(s).OfType<JsonObject>().Single(w => w.Int("weapon_id") == ChosenGirl).Int("id"),
                Armory.Deck(s, 2)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray()));
            Assert.Contains(chosen, secondDeck);
            Run("the party", device, [.. DeckEdit]);
            Run("a tower stage", device, [.. TowerStage]);
            Run("a duel", device, [.. Duel]);
            var after = Read(data);

            // What the battles did, on the server's record: a girl more, she in the third place, the stamina spent (the
            // quests' and the duel's, far more than it recovers meanwhile), rubies and experience gained, the tower's
            // first stage won, a tower point spent, the duel counted.
            Assert.Equal(before.Girls + 1, after.Girls);
            Assert.Equal([before.Deck[0], before.Deck[1], chosen], after.Deck);
            Assert.True(after.Mp < before.Mp, $"no stamina spent: {before.Mp} then {after.Mp}");
            Assert.True(after.Ruby > before.Ruby, $"no rubies won: {before.Ruby} then {after.Ruby}");
            Assert.True(after.Exp > before.Exp, $"no experience won: {before.Exp} then {after.Exp}");
            var (towerWon, points, duels) = Stored(data, s =>
            {
                var tower = s.Json(RecoveryRoutes.TowerDocument);
                return (tower["stages"]?["1"]?["completed"]?.GetValue<bool>() == true, tower.Int("tower_battle_point"), s.Json(AreaBattleRoutes.Document).Int("wins"));
            });
            Assert.True(towerWon, "the tower's first stage is not won");
            Assert.True(points < 5, $"the tower took no point: {points}");
            Assert.Equal(1, duels);

            // A restart: home's header shows the rubies and the rank the battles left, and the party the change.
            Run("a restart", device,
                ["--click-when", MenuTap,
                    "--wait-text", Header + "Ruby/Value", after.Ruby.ToString("#,0", CultureInfo.InvariantCulture),
                    "--wait-text", Header + "Rank/Value", after.Rank.ToString(CultureInfo.InvariantCulture),
                    "--wait-text", Header + "Rank/Exp", ((int)(Math.Clamp((float)after.ExpRate, 0f, 1f) * 100)).ToString(CultureInfo.InvariantCulture) + "%",
                    .. AtHome(), "--screenshot-then", Shot("56-home-again")],
                ["--click-when", Footer + "Party", "--click-when", "/FormationMenu/UI/Menu/Formation",
                    "--wait-text", Formation + "Weapons/Pos3/Card/Name/Text", ChosenGirlName], Look("57-formation-kept"), BackHome);

            // The next server day: its boards on the way home, the tower's stage open to fight again, the war's day
            // begun with no wins, and yesterday's ranking reward in the gift box.
            Run("the next day", [.. device, "--server-clock-days", "1"],
                ["--click-when", MenuTap],
                ["--wait-log", ActionDailyBonus.BoardWaitsLine + "StampBoard", "--screenshot-then", Shot("58-day-campaign"), "--click-when", BoardClose],
                ["--wait-log", ActionDailyBonus.BoardWaitsLine + "ProgressBoard", "--screenshot-then", Shot("59-day-daily"), "--click-when", BoardClose],
                ["--wait-log", ActionDailyBonus.BoardWaitsLine + "CustomBoard", "--screenshot-then", Shot("60-day-renewed"), "--click-when", BoardClose],
                ["--wait-log", ActionSpecialBonus.WaitsLine, "--screenshot-then", Shot("61-day-special"), "--click-when", "/Front/SpecialBonus/Close", "--wait-gone", "/Front/SpecialBonus/Close"],
                // The information opens by itself on a day it has news the player has not read.
                Look("62-information", "/Front/Information/List/Content/MessageRow"),
                ["--click-when", "/Front/Information/Close", "--wait-gone", "/Front/Information/Close"],
                AtHome(), ["--screenshot-then", Shot("63-home-next-day")],
                ["--click-when", HomeQuest, "--click-when", QuestMenu + "Tower", "--wait-for", Tower + "Stages/View/Rows/Stage1/Banner",
                    "--wait-gone", Tower + "Stages/View/Rows/Stage1/Cleared"], Look("64-tower-next-day"),
                ["--click-when", "/GlobalMenu/Lift/Back", "--click-when", QuestMenu + "AreaBattle", "--click-when", "/QuestMenu/Base/AreaBattleMenu/Battle",
                    "--wait-text", $"{War}/Top/Battle/Label", "バトル", "--wait-text", $"{War}/Top/Standing/Results", AreaBattle.AreaBattleRules.Wins(0, 0)],
                Look("65-war-next-day"),
                ["--click-when", Footer + "MyPage", .. AtHome(), "--click-when", "/Home/Page/Main/Menu/Bottom/Gift", "--wait-log", "/user_gifts replied",
                    "--wait-text", "/Gift/List/Rows/Content/Row0/Message", AreaBattleRoutes.RewardMessage], Look("66-gift-reward"),
                BackHome);
            var (wins, resets) = Stored(data, s => (s.Json(AreaBattleRoutes.Document).Int("wins"), s.Json(RecoveryRoutes.TowerDocument).Int("resets_used")));
            Assert.Equal((0, 0), (wins, resets));
        });
    }
}
