using System.Globalization;
using Vorel.TestServer;
using static Window.Tests.BattlesRoadWindowTests;
using static Window.Tests.PointerRoadWindowTests;
using static Window.Tests.WindowRoad;
using static Window.Tests.WholeRoadWindowTests;

namespace Window.Tests;

/// <summary>
/// A newcomer's battles after the tutorial, pressed through the X server (xdotool) as a player's hand sends them: a quest
/// in which a girl of the starter party is knocked down, with its result; a quest given up by the battle's menu, with its
/// defeat page, the back key on the battle's menu and its confirm, and a restart; the knockdown quest again, given up on the
/// warning of a girl at her last life; and a duel whose leader, hurt in that
/// quest, lies in a repair bed, then is well again. The server is the program's own, set as the
/// program sets it on a fresh device (the tutorial first), run by the test so its requests are counted; the day's login
/// boards are left off, as every walk to another screen leaves them (--no-daily-offers).
/// </summary>
public sealed class PointerBattlesWindowTests
{
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. BattlesRoadWindowTests.ScreenAllowed, .. PointerRoadWindowTests.ScreenAllowed,
    ];

    private const string QuestMenu = BattlesRoadWindowTests.QuestMenu;
    private const string Rows = "/Hud/Panels/Control/Result/WeaponTmp/Weapons/Weapon";
    private const string Pause = "/Hud/Front/Menu/Pause/Retire";
    private const string RetireYes = "/Hud/Front/Menu/RetireConfirm/Yes";

    private static string Shot(string name) => Path.Combine(Shots, $"pointer-battles-{name}.png");

    /// <summary>The back key pressed with the pointer over the widget, then what it brings.</summary>
    internal static string[] Back(Dictionary<string, Queue<string[][]>> actions, string over, params string[] then)
    {
        if (!actions.TryGetValue(over, out var queue)) actions[over] = queue = new Queue<string[][]>();
        queue.Enqueue([["key", "Escape"]]);
        return ["--point-when", over, .. then];
    }

    /// <summary>One result page, shown with its own arrow and shot as FILE, turned by a click on the result.</summary>
    internal static string[] PressedPage(string page, string file) =>
        ["--wait-for", $"{Result}/{page}", "--wait-for", ResultArrowOf(page), "--screenshot-then", file, .. Click($"{Result}/Tap", "--wait-gone", ResultArrowOf(page))];

    private static string[] Page(string page, string name) => PressedPage(page, Shot(name));

    /// <summary>From the title by home's quest button to the first area's quests.</summary>
    private static readonly string[] ToAreaQuests =
    [
        .. Click(MenuTap, AtHome()),
        .. Click(HomeQuest, "--wait-for", QuestMenu + "Quest/Banner"),
        .. Click(QuestMenu + "Quest", "--wait-for", Areas + "Area1"),
        .. Click(Areas + "Area1", "--wait-for", Quests + "Quest101"),
    ];

    /// <summary>From the title to the battle of a quest with no prologue to read, its tips tapped away.</summary>
    private static string[] ToBattle(string quest) =>
    [
        .. ToAreaQuests,
        .. Click(Quests + quest, "--wait-for", Solo),
        .. Click(Solo, "--wait-for", DeckSolo),
        .. Click(DeckSolo, "--wait-for", TouchStart),
        .. Click("/Forefront/Tips/Panel", "--wait-gone", TouchStart),
    ];

    /// <summary>
    /// The server the program starts beside a fresh device (its store in the device's folder, the tutorial first), with its
    /// requests kept, and the device's options for it.
    /// </summary>
    internal static async Task OnFreshDevice(string folder, Func<GameServer, string[], string, Task> walk, bool throughTutorial = true,
        TimeProvider? clock = null)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        Skip.IfNot(QuickInputWindowTests.HasXDoTool(), "xdotool is not installed (.ci/run installs it)");
        var data = Path.Combine(Path.GetTempPath(), folder, Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await GameServer.StartAsync(new GameServerOptions
            {
                DataFolder = Path.Combine(data, "server"), NewPlayersInTutorial = true, BadCertificateEndpoints = false,
            });
            if (clock is not null) server.Clock = clock;
            Directory.CreateDirectory(Shots);
            string[] device = ["--server", server.BaseUrl, "--assets", server.BaseUrl, "--trust-root", server.RootCertificatePath, "--data", data];
            if (throughTutorial) ThroughTutorial(device, Shot, folder + "-tutorial");
            await walk(server, device, data);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>One program run of the steps, pressed through the X server where they point.</summary>
    internal static void Pressed(string part, string[] device, string[] steps, Dictionary<string, Queue<string[][]>>? actions = null)
    {
        var (code, output, _, failures) = QuickInputWindowTests.Drive(
            [.. device, .. steps, "--then-quit", "--frames", "20000"], actions ?? [], TimeSpan.FromMinutes(6), stepped: true);
        Assert.True(failures.Count == 0, part + ": " + string.Join("\n", failures));
        Assert.True(code == 0, part + ": " + output);
    }

    private static int Finishes(GameServer server) => server.Requests.Count(r => r.Path.EndsWith("/finish", StringComparison.Ordinal));

    /// <summary>The device's account and its first deck's girls as the server holds them before the walk.</summary>
    private static (Account Account, (int Id, int Max, int Lp)[] Party) StarterParty(GameServer server, string data)
    {
        var account = server.Store.FindAccount(DeviceKey(data))!;
        return (account, server.Store.Transact(account, s => Armory.Deck(s, 1)!["user_weapon_ids"]!.AsArray()
            .Select(n => Armory.Weapon(s, n!.GetValue<int>())!).Select(w => (Id: w.Int("id"), Max: w.Int("max_hp"), Lp: w.Int("lp"))).ToArray(), keep: false));
    }

    /// <summary>
    /// The second quest, new to the player, by the pointer: its prologue, its battle fought by the party alone, in which
    /// the starter party's third girl falls (her row on the result reads 0 of <paramref name="fallenMaxHp"/>), every
    /// result page, the girl it brings, the next quest declined, home through its epilogue.
    /// </summary>
    private static string[] SecondQuestWon(int fallenMaxHp, string shots) =>
    [
        .. ToAreaQuests,
        .. Click(Quests + "Quest102", "--wait-for", Solo),
        .. Click(Solo, "--wait-for", DeckSolo),
        .. Click(DeckSolo, "--wait-for", "/Story/UI/Cover"),
        .. Click("/Story/UI/Cover", "--wait-for", "/Story/UI/Footer/Next"),
        .. Click("/Story/UI/Footer/Next", "--wait-for", "/Story/UI/StoryView/Viewport/Content/Button"),
        // The page's button takes a click once the page's load is done.
        "--wait-gone", Loading, "--screenshot-then", Shot($"{shots}-00-prologue-page"),
        .. Click("/Story/UI/StoryView/Viewport/Content/Button", "--wait-for", "/Forefront/ContentGet/Ok"),
        .. Click("/Forefront/ContentGet/Ok", "--wait-for", TouchStart),
        .. Click("/Forefront/Tips/Panel", "--wait-gone", TouchStart),
        "--wait-for", FightOn, .. BattleShot(Shot($"{shots}-01-battle")),
        .. Page("Bonus", $"{shots}-02-bonus"), .. Page("Achieve", $"{shots}-03-gains"),
        "--wait-for", Rows + "2",
        "--wait-text", Rows + "2/Hp", $"0/{fallenMaxHp.ToString(CultureInfo.InvariantCulture)}",
        .. Page("Character", $"{shots}-04-party"),
        .. Page("Materia", $"{shots}-05-crystals"), .. Page("Damage", $"{shots}-06-damage"), .. Page("Valtor", $"{shots}-07-valtor"), .. Page("Item", $"{shots}-08-items"),
        "--wait-for", "/NewGirl/Canvas/Girl/NamePlate", "--screenshot-then", Shot($"{shots}-09-new-girl"),
        .. Click("/NewGirl/Canvas/Receiver", "--wait-for", $"{Result}/Weapon/Grid/Unit1"),
        .. Page("Weapon", $"{shots}-10-drop"),
        "--wait-for", "/Forefront/QuestSelect/Panel/List/Content/Area0/Quest0",
        .. Click("/Forefront/QuestSelect/Panel/Cancel", "--wait-for", $"{Result}/Buttons/Home"),
        .. Click($"{Result}/Buttons/Home", "--wait-for", "/Story/UI/StoryView/Viewport/Content/Button"), "--wait-gone", Loading,
        .. Click("/Story/UI/StoryView/Viewport/Content/Button", AtHome()), "--screenshot-then", Shot($"{shots}-11-home"),
    ];

    [SkippableFact]
    public Task A_starter_girl_knocked_down_in_the_second_quest_costs_the_no_knockdown_bonus_and_her_row_shows_her_at_zero() =>
        OnFreshDevice("vorel-pointer-knockdown", (server, device, data) =>
        {
            using var allowed = ScreenChecks.Allow(ScreenAllowed);
            var (account, party) = StarterParty(server, data);
            var finishes = Finishes(server);
            // The second quest's enemies fell the starter party's third girl: her row on the result reads 0 of her full health.
            var fallen = party[2];
            Pressed("the knockdown quest", device, SecondQuestWon(fallen.Max, "knockdown"));
            // One finish, which told the server that a girl fell, and the server paid no bonus for it.
            Assert.Equal(finishes + 1, Finishes(server));
            var finish = server.Requests.Last(r => r.Path.EndsWith("/finish", StringComparison.Ordinal));
            Assert.False(finish.Body!["no_knock_down"]!.GetValue<bool>(), "the finish claimed nobody fell");
            // She burned a life, and keeps the one point of health the server leaves a girl with lives left.
            var (hp, lp) = server.Store.Transact(account, s => (Armory.Weapon(s, fallen.Id)!.Int("hp"), Armory.Weapon(s, fallen.Id)!.Int("lp")), keep: false);
            Assert.Equal(1, hp);
            Assert.InRange(lp, 0, fallen.Lp - 1);
            return Task.CompletedTask;
        });

    [SkippableFact]
    public Task A_quest_given_up_from_the_battle_menu_shows_its_defeat_page_whose_home_button_sends_no_second_finish() =>
        OnFreshDevice("vorel-pointer-defeat", (server, device, data) =>
        {
            using var allowed = ScreenChecks.Allow(ScreenAllowed);
            var finishes = Finishes(server);
            var actions = new Dictionary<string, Queue<string[][]>>();
            Pressed("a quest given up", device,
            [
                .. ToBattle("Quest101"),
                "--wait-for", FightOn,
                // The back key opens the battle's menu, and closes it again as its close button does.
                .. Back(actions, BattleMenu, "--wait-for", Pause), "--screenshot-then", Shot("20-menu-by-back-key"),
                .. Back(actions, Pause, "--wait-gone", Pause),
                .. Click(BattleMenu, "--wait-for", Pause),
                .. Click(Pause, "--wait-for", RetireYes), "--screenshot-then", Shot("21-give-up"),
                // On the confirm the back key does nothing (the menu's key opens or closes the pause page alone): the
                // confirm's yes is still where it was for the next click.
                .. Back(actions, RetireYes),
                .. Click(RetireYes, "--wait-for", $"{Result}/Defeat/Text", "--wait-for", $"{Result}/Buttons/Home"),
                "--wait-gone", Loading, "--screenshot-then", Shot("22-defeat"),
                .. Click($"{Result}/Buttons/Home", AtHome()), "--screenshot-then", Shot("23-home"),
            ], actions);
            // A start after it: home reports no battle left over (the device kept none once the fight was decided).
            Pressed("a restart", device, [.. Click(MenuTap, AtHome()), "--screenshot-then", Shot("24-home-after-restart")]);
            // The give-up's finish went once; neither the defeat page's home button nor the restart sent another.
            Assert.Equal(finishes + 1, Finishes(server));
            var finish = server.Requests.Last(r => r.Path.EndsWith("/finish", StringComparison.Ordinal));
            Assert.NotEqual("win", finish.Body?["result"]?.GetValue<string>());
            return Task.CompletedTask;
        });

    [SkippableFact]
    public Task A_quest_given_up_as_a_girl_comes_in_sends_one_finish_though_her_hand_over_ends_behind_the_defeat_page() =>
        OnFreshDevice("vorel-pointer-switch-retire", (server, device, data) =>
        {
            using var allowed = ScreenChecks.Allow(ScreenAllowed);
            var finishes = Finishes(server);
            // The menu, pressed open as the incoming girl's hand-over begins, holds it half done; the give-up lets it end
            // behind the defeat page, and what it saves then must keep nothing for home to report.
            Pressed("a quest given up as a girl comes in", device,
            [
                .. ToBattle("Quest101"),
                "--wait-for", FightOn,
                "--wait-log", BattleEngine.Task.PlayerSwitchAction.StartLine,
                .. Click(BattleMenu, "--wait-for", Pause),
                .. Click(Pause, "--wait-for", RetireYes),
                // The press came inside the hand-over: it ends behind the give-up, not in the fight.
                .. Click(RetireYes, "--wait-log", BattleEngine.Task.PlayerSwitchAction.EndLine + "Retire",
                    "--wait-for", $"{Result}/Defeat/Text", "--wait-for", $"{Result}/Buttons/Home"),
                "--wait-gone", Loading, "--screenshot-then", Shot("switch-retire-defeat"),
                .. Click($"{Result}/Buttons/Home", AtHome()),
            ]);
            Pressed("a restart", device, [.. Click(MenuTap, AtHome()), "--screenshot-then", Shot("switch-retire-home-after-restart")]);
            Assert.Equal(finishes + 1, Finishes(server));
            Assert.Equal("retire", server.Requests.Last(r => r.Path.EndsWith("/finish", StringComparison.Ordinal)).Body?["result"]?.GetValue<string>());
            return Task.CompletedTask;
        });

    /// <summary>Pixels of the header's menu button (its label's box in the logical screen) brighter than its dimmed label.</summary>
    private static int BrightOnMenuButton(string shot)
    {
        var px = DesktopWindowTests.ReadPng(shot);
        var n = 0;
        for (var y = 8; y < 52; y++)
            for (var x = 525; x < 615; x++)
                if (At(px, x, y) is { R: > 200, G: > 200, B: > 200 }) n++;
        return n;
    }

    [SkippableFact]
    public Task The_tap_that_opens_the_battle_menu_leaves_no_sparkle_standing_on_its_button_while_the_battle_is_paused() =>
        OnFreshDevice("vorel-pointer-menu-tap", (server, device, data) =>
        {
            using var allowed = ScreenChecks.Allow(ScreenAllowed);
            string[] shots = [Shot("menu-tap-01-pause"), Shot("menu-tap-02-give-up")];
            Pressed("the battle's menu by a click", device,
            [
                .. ToBattle("Quest101"),
                "--wait-for", FightOn,
                .. Click(BattleMenu, "--wait-for", Pause), "--screenshot-then", shots[0],
                .. Click(Pause, "--wait-for", RetireYes), "--screenshot-then", shots[1],
            ]);
            // The pause stops the battle's time; a tap's sparkle runs on the screen's own, so it has faded before either shot
            // (frozen, it stood as a white blot over the ニ of メニュー under the shade).
            foreach (var shot in shots) Assert.True(BrightOnMenuButton(shot) == 0, $"{Path.GetFileName(shot)}: {BrightOnMenuButton(shot)} white pixels on the menu button");
            return Task.CompletedTask;
        });

    private const string LpRetire = "/Hud/Front/Menu/LpWarning/Retire";

    [SkippableFact]
    public Task A_quest_given_up_on_the_last_life_warning_sends_one_finish_and_home_none_again() =>
        OnFreshDevice("vorel-pointer-lp-retire", (server, device, data) =>
        {
            using var allowed = ScreenChecks.Allow(ScreenAllowed);
            var (account, party) = StarterParty(server, data);
            Pressed("the knockdown quest", device, SecondQuestWon(party[2].Max, "lp-retire"));
            var finishes = Finishes(server);
            // The same quest again, unrepaired: the girl who fell comes back on her last life, and the warning stops the
            // battle as it begins. Its give-up is the battle's one finish; what the fight still plays behind the defeat page
            // keeps nothing for home to report.
            Pressed("the quest given up on the warning", device,
            [
                .. ToBattle("Quest102"),
                "--wait-for", LpRetire, "--wait-frames", "20", "--screenshot-then", Shot("lp-retire-12-warning"),
                .. Click(LpRetire, "--wait-for", $"{Result}/Defeat/Text", "--wait-for", $"{Result}/Buttons/Home"),
                "--wait-gone", Loading, "--screenshot-then", Shot("lp-retire-13-defeat"),
                .. Click($"{Result}/Buttons/Home", AtHome()), "--screenshot-then", Shot("lp-retire-14-home"),
            ]);
            Pressed("a restart", device, [.. Click(MenuTap, AtHome()), "--screenshot-then", Shot("lp-retire-15-home-after-restart")]);
            // The give-up's one finish; the defeat page's home button and the restart found no battle left to report.
            Assert.Equal(finishes + 1, Finishes(server));
            Assert.Equal("retire", server.Requests.Last(r => r.Path.EndsWith("/finish", StringComparison.Ordinal)).Body?["result"]?.GetValue<string>());
            return Task.CompletedTask;
        });

    private const string War = "/AreaBattle/Base";
    private const string Beds = "/Hospital/Base/Beds/List/Content/";
    private const string Carte = "/Hospital/Front/CarteConfirm/Frame/";

    /// <summary>
    /// How far the server's clock stands ahead for the duel walk: the war is shut from 03:00 to 05:00 Japan time, and the
    /// walk moves the server's clock an hour on past a repair; begun near those hours, its clock starts at 06:00. A day
    /// that turned between two runs would open the information over home by itself: begun late in the day, the clock
    /// starts just past midnight.
    /// </summary>
    private static readonly TimeSpan WarOpenAhead = ((Func<TimeSpan>)(() =>
    {
        var hour = (DateTime.UtcNow + TimeSpan.FromHours(9)).TimeOfDay.TotalHours;
        return TimeSpan.FromHours(hour switch { >= 1.5 and < 5 => 6 - hour, >= 22 => 24.1 - hour, _ => 0 });
    }))();

    /// <summary>From the title by the quest menu to the war's match view, with the opponent the server picked.</summary>
    private static readonly string[] ToWarMatch =
    [
        .. Click(MenuTap, AtHome()),
        .. Click(HomeQuest, "--wait-for", QuestMenu + "AreaBattle"),
        .. Click(QuestMenu + "AreaBattle", "--wait-for", "/QuestMenu/Base/AreaBattleMenu/Battle/Banner"),
        .. Click("/QuestMenu/Base/AreaBattleMenu/Battle", "--wait-text", $"{War}/Top/Battle/Label", "バトル"), "--wait-gone", Loading,
        .. Click($"{War}/Top/Battle", "--wait-for", $"{War}/Match/Other/Plate/Name"), "--wait-gone", Loading, "--wait-frames", "40",
    ];

    private static int Asked(GameServer server, string path) => server.Requests.Count(r => r.Path == path);

    [SkippableFact]
    public Task A_duel_whose_leader_is_in_repair_is_refused_on_its_button_and_goes_once_the_repair_is_done() => OnDuelClock(clock =>
        OnFreshDevice("vorel-pointer-duel", (server, device, data) =>
        {
            using var allowed = ScreenChecks.Allow([.. ScreenAllowed, .. HospitalWindowTests.ScreenAllowed]);
            var (account, party) = StarterParty(server, data);
            // The second quest hurts the leader too, least of the three: by health the hospital lists her third.
            Pressed("the knockdown quest", device, SecondQuestWon(party[2].Max, "duel"));
            Pressed("the leader to repair", device,
            [
                .. Click(MenuTap, AtHome()),
                .. Click(Footer + "Repair", "--wait-log", "/docks/data replied"), .. ReadLeaflet(2, Shot("30-hospital-leaflet")),
                "--wait-for", Beds + "item_0/Empty", "--wait-frames", "20",
                .. Click(Beds + "item_0/Empty", "--wait-for", "/Hospital/Base/Weapons/List/Content/item_2/Weapon"), "--wait-frames", "20",
                "--screenshot-then", Shot("31-hospital-girls"),
                .. Click("/Hospital/Base/Weapons/List/Content/item_2/Weapon", "--wait-log", "/repair_confirm replied", "--wait-for", Carte + "SubmitBtn"),
                "--wait-frames", "20", "--screenshot-then", Shot("32-carte"),
                .. Click(Carte + "SubmitBtn", "--wait-log", "/repair replied", "--wait-for", Beds + "item_0/Dock/Timer"), "--wait-frames", "30",
                "--screenshot-then", Shot("33-in-repair"),
            ]);
            Assert.True(server.Store.Transact(account, s => Armory.Weapon(s, party[0].Id)!.Bool("in_dock"), keep: false), "the leader is not in repair");

            // The duel's button refuses her before any loading screen or request of the battle; one click on the
            // refusal's OK leaves the match view as it was.
            var (confirms, starts) = (Asked(server, "/pvp/confirm_target"), Asked(server, "/pvp/start_battle"));
            Pressed("the duel refused", device,
            [
                .. ToWarMatch, "--screenshot-then", Shot("34-match"),
                .. Click($"{War}/Match/Battle", "--wait-text", "/Forefront/Box/Message", GirlStates.InDockRefused),
                "--wait-frames", "20", "--screenshot-then", Shot("35-refused"),
                .. Click("/Forefront/Box/Ok", "--wait-gone", "/Forefront/Box/Ok"),
                "--wait-for", $"{War}/Match/Other/Plate/Name", "--wait-gone", TouchStart, "--wait-frames", "30", "--screenshot-then", Shot("36-match-again"),
                .. Click(Footer + "MyPage", AtHome()),
            ]);
            // The one pick of the opponent is the match view's own; the refused button sent nothing.
            Assert.Equal((confirms + 1, starts), (Asked(server, "/pvp/confirm_target"), Asked(server, "/pvp/start_battle")));

            // An hour on (the repair takes less), she is well again and the duel goes.
            clock.Advance(TimeSpan.FromHours(1));
            Pressed("the duel after the repair", device,
            [
                .. ToWarMatch,
                .. Click($"{War}/Match/Battle", "--wait-for", TouchStart),
                .. Click("/Forefront/Tips/Panel", "--wait-gone", TouchStart),
                "--wait-for", FightOn, .. BattleShot(Shot("37-duel")),
            ]);
            Assert.Equal(starts + 1, Asked(server, "/pvp/start_battle"));
            return Task.CompletedTask;
        }, clock: clock));

    /// <summary>
    /// The duel walk's server clock, held still until the walk moves it: her repair of some seconds must not end by itself
    /// while a slow machine walks to the duel's button.
    /// </summary>
    private static Task OnDuelClock(Func<HeldClock, Task> walk) => walk(new HeldClock(DateTimeOffset.UtcNow + WarOpenAhead));
}
