using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// Quest battles started from the quest road against a local server and their results walked by clicks: one won
/// (every page, the first clear's popup, the next-quest chooser that opens by itself and is closed, the next-quest
/// button's chooser, the restart into the same battle) and one given up (the defeat page, the refused restart, home) and one whose girls run out of life (the defeat, each girl's farewell, home). Each step waits for what it taps or shows, so the walks hold whatever the machine's speed; the screenshots
/// are kept under the test's "screens" folder.
/// </summary>
public sealed class BattleResultWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. ScreenChecks.BattlePopups,
    ];

    private const string Result = "/Result/Root";
    private const string Tap = Result + "/Tap";

    // A page authored with an arrow of its own shows that one.
    private static string ArrowOf(string page) => ResultArrowOf(page);
    private const string Buttons = Result + "/Buttons";
    private const string Chooser = "/Forefront/QuestSelect/Panel";
    private const string FightOn = "/Hud/Panels/Combo/Hits";
    private const string LostLabel = "/Hud/Front/Cutin/WeaponLost/LostLabel";
    private const string HomebaseShown = "/Homebase/Lower";

    /// <summary>A guard against a hung walk, not a speed check: a battle under software rendering on a busy machine is slow.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(10);

    internal static string Shot(string name) => Path.Combine(Shots, $"result-{name}.png");

    /// <summary>One page: shown (its own object first, so an arrow left from the page before is not taken for its own), screenshot, tapped on.</summary>
    internal static string[] Page(string page, string name) =>
        ["--wait-for", $"{Result}/{page}", "--wait-for", ArrowOf(page), "--screenshot-then", Shot(name), "--click-when", Tap];

    /// <summary>The pages every won battle of this quest shows, in their order.</summary>
    internal static string[] WonPages(string round) =>
    [
        .. Page("Bonus", $"{round}-bonus"), .. Page("Achieve", $"{round}-gains"),
        // The party's weapon list stands in the result's control area under the pages.
        "--wait-for", "/Hud/Panels/Control/Result/WeaponTmp/Weapons/Weapon2", .. Page("Character", $"{round}-party"),
        // The leader's affection rose: the crystal count starts her hearts, shot while they rise over the result layer.
        "--wait-for", $"{Result}/Materia/Growth/Member0/MemoryUp", "--wait-frames", "24", "--screenshot-then", Shot($"{round}-crystals-hearts"),
        .. Page("Materia", $"{round}-crystals"), .. Page("Damage", $"{round}-damage"), .. Page("Valtor", $"{round}-valtor"),
    ];

    private static async Task Walk(Action<GameServer, Account, string[]> walk)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-result", Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await GameServer.StartAsync();
            var (device, account) = NewPlayer(server, data);
            walk(server, account, device);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Run(string[] device, string[] steps)
    {
        // The frame cap ends a stuck walk with the step it waited for (status 6) before the patience runs out, mostly.
        var (code, output) = DesktopWindowTests.RunDesktopLong(Patience, [.. device, .. steps, "--then-quit", "--frames", "12000"]);
        Assert.True(code == 0, output);
    }

    [SkippableFact]
    public Task A_won_quest_goes_through_its_pages_the_chooser_and_the_next_quest_button_and_restarts_by_clicks() =>
        Walk((server, account, device) =>
        {
            var ruby = server.Store.Transact(account, s => s.Player.Int("ruby_amount"));
            Run(device,
            [
                .. ToSoloBattle, "--wait-for", FightOn, .. BattleShot(Shot("01-battle")),
                .. WonPages("02"),
                "--wait-for", $"{Result}/ClearItem/Popup/Ok", "--screenshot-then", Shot("03-first-clear"),
                "--click-when", $"{Result}/ClearItem/Popup/Frame",
                .. Page("Item", "03-items"),
                // The first clear opened the next quest: the chooser opens by itself; closed, the result buttons follow.
                "--wait-for", $"{Chooser}/List/Content/Area0/Quest0", "--screenshot-then", Shot("04-chooser"),
                "--click-when", $"{Chooser}/Cancel",
                "--wait-for", $"{Buttons}/Home", "--screenshot-then", Shot("05-buttons"),
                // The next-quest button opens it again; closed again, the same quest once more.
                "--click-when", $"{Buttons}/NextQuest",
                "--wait-for", $"{Chooser}/List/Content/Area0/Quest0", "--screenshot-then", Shot("06-next-quest"),
                "--click-when", $"{Chooser}/Cancel",
                "--click-when", $"{Buttons}/Restart",
                .. TapToStart,
                "--wait-for", FightOn, .. BattleShot(Shot("07-restarted")),
            ]);
            Assert.Single(server.Requests, r => r.Path.EndsWith("/finish", StringComparison.Ordinal));
            Assert.Equal(2, server.Requests.Count(r => r.Path == "/battle_sessions"));
            Assert.True(server.Store.Transact(account, s => s.Player.Int("ruby_amount")) > ruby, "no rubies gained");
        });

    [SkippableFact]
    public Task Girls_whose_last_life_runs_out_in_a_won_battle_bid_farewell_after_the_result_and_stay_lost_by_clicks() =>
        Walk((server, account, device) =>
        {
            // The deck's girls come on their last life and nearly spent: the first blow that lands costs a girl her last life.
            var girls = server.Store.Transact(account, s =>
            {
                var ids = ((System.Text.Json.Nodes.JsonArray)Armory.Deck(s, 1)!["user_weapon_ids"]!).Select(n => n!.GetValue<int>()).Where(id => id > 0).ToArray();
                foreach (var id in ids)
                {
                    var girl = Armory.Weapon(s, id)!;
                    girl["lp"] = 1;
                    girl["hp"] = 1;
                }
                return ids;
            });
            Run(device,
            [
                .. ToSoloBattle, "--wait-for", FightOn, "--screenshot-then", Shot("30-battle"),
                .. WonPages("31"),
                "--click-when", $"{Result}/ClearItem/Popup/Frame",
                .. Page("Item", "32-items"),
                "--click-when", $"{Chooser}/Cancel",
                "--wait-for", $"{Buttons}/Home", "--screenshot-then", Shot("33-buttons"),
                "--click-when", $"{Buttons}/Home",
                "--wait-for", LostLabel, "--screenshot-then", Shot("34-farewell"),
                "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--screenshot-then", Shot("35-home"),
                // The battle's scene dropped the chrome with its home-base pictures: the way back makes the picture
                // again, and its lower image is shown once the cross-fade has ended.
                "--wait-for", HomebaseShown, "--screenshot-then", Shot("36-home-base"),
            ]);
            Assert.Single(server.Requests, r => r.Path.EndsWith("/finish", StringComparison.Ordinal));
            var lives = server.Store.Transact(account, s => girls.Select(id => Armory.Weapon(s, id)!.Int("lp")).ToArray());
            Assert.Contains(0, lives);
            Assert.All(lives, lp => Assert.InRange(lp, 0, 1));
        });

    [SkippableFact]
    public Task A_quest_given_up_shows_the_defeat_page_refuses_a_restart_and_goes_home_by_clicks() =>
        Walk((server, account, device) =>
        {
            var ruby = server.Store.Transact(account, s => s.Player.Int("ruby_amount"));
            Run(device,
            [
                .. ToSoloBattle,
                // The menu opens only once the fight is on, which the first hits' counter announces.
                "--wait-for", FightOn,
                "--click-when", BattleMenu,
                "--click-when", "/Hud/Front/Menu/Pause/Retire",
                "--click-when", "/Hud/Front/Menu/RetireConfirm/Yes",
                "--wait-for", $"{Result}/Defeat/Text", "--wait-for", $"{Buttons}/Restart", "--screenshot-then", Shot("20-defeat"),
                // A battle given up offers no rematch: the restart is refused with a banner and the result stays.
                "--click-when", $"{Buttons}/Restart",
                "--click-when", $"{Buttons}/Home",
                "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--screenshot-then", Shot("21-home"),
            ]);
            Assert.Single(server.Requests, r => r.Path.EndsWith("/finish", StringComparison.Ordinal));
            Assert.Equal(ruby, server.Store.Transact(account, s => s.Player.Int("ruby_amount")));
        });

    [SkippableFact]
    public Task A_fixture_battle_entered_from_home_is_lost_and_settled_on_the_server_and_shows_its_defeat_page() =>
        Walk((server, account, device) =>
        {
            var mp = server.Store.Transact(account, s => s.Player.Int("mp"));
            Run(device,
            [
                "--battle-walk", "content/battles/quest_defeat.json", "--click-when", MenuTap,
                "--wait-for", FightOn, "--screenshot-then", Shot("40-fixture-fight"),
                // The party never guards: it falls, and the defeat page comes in with the lead girl over the closed HUD.
                "--wait-for", $"{Result}/Defeat/Title", "--wait-for", $"{Buttons}/Home", "--screenshot-then", Shot("41-fixture-defeat"),
                "--click-when", $"{Buttons}/Home",
                "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu",
            ]);
            // The quest the fixture names was started and its session settled as lost.
            var finish = Assert.Single(server.Requests, r => r.Path.EndsWith("/finish", StringComparison.Ordinal));
            Assert.Equal("lose", finish.Body?["result"]?.GetValue<string>());
            Assert.True(server.Store.Transact(account, s => s.Player.Int("mp")) < mp, "the start was spent on the server");
        });
}
