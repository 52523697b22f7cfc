using System.Globalization;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// A fresh device walks the tutorial by clicks, one program run per part: each run starts at the title again and the
/// tutorial resumes at the step the last run saved, so the walk also shows that a restart goes on where it stopped.
/// Every tap waits for what it taps (the battles end by battle time, downloads by the machine's speed), and each
/// run ends on a widget of the next part, by which time the step has been reported. Screenshots of every step are
/// kept under "screens" (tutorial-NN-NAME.png).
/// </summary>
public sealed class TutorialWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        ("covered-tap /Radaduzo/Effect/Receiver", "the tap-anywhere receiver lies under the machine's art by design"),
        .. ScreenChecks.BattlePopups,
    ];

    private const string Tap = "/ScenarioPlayer/TapArea";
    private const string PageCue = "/ScenarioPlayer/PageCue/Mark";
    private const string LeafletNext = "/RichLeaflet/Canvas/Pages/Page/ContentFrame/Bottom/Next";
    private const string Confirm = "/Downloader/Confirm/Dialog/Ok";
    private const string GirlInfo = "/Downloader/Main/GirlInfo";
    private const string Panel = "/Radaduzo/UI/TutorialRadaduzo/Root";
    private const string GirlCard = "/Radaduzo/Front/TutorialGirlInfo";
    // The result opens on the bonus page, which carries its own page arrow.
    private static readonly string ResultArrow = ResultArrowOf("Bonus");
    private const string ResultTap = "/Result/Root/Tap";
    private const string HomeMenu = "/Home/Page/Main/Menu/Bottom/Menu";
    private const string FooterParty = "/GlobalMenu/UI/Footer/Menu/Party";
    private const string PartyPower = "/Party/Base/Formation/General/Power";
    // The third row of the smithy's list, equipped first: a girl of the first deck.
    private const string SmithyRow = "/Smithy/Canvas/List/Scroll/Rows/Row2";
    private const string SmithyPanel = "/Smithy/Canvas/Workbench/Reinforce/";
    private static readonly string[] ToFormation = ["--click-when", FooterParty, "--click-when", "/FormationMenu/UI/Menu/Formation"];

    // A part that is stuck ends by its frame limit with what it waited for, long before the run's own guard.
    private const int FrameLimit = 9000;
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(4);

    private static string Shot(string name) => Path.Combine(Shots, $"tutorial-{name}.png");

    /// <summary>
    /// The tutorial's parts from the title to home, one program run each, with their screenshots named PREFIX-NN-NAME.png;
    /// each part starts with the tap on the title's menu.
    /// </summary>
    internal sealed class Road(string prefix)
    {
        private string Shot(string name) => Path.Combine(Shots, $"{prefix}-{name}.png");

        /// <summary>Waits for the widget, keeps a screenshot of it, then taps it.</summary>
        private string[] See(string name, string path) => ["--wait-for", path, "--screenshot-then", Shot(name), "--click-when", path];

        /// <summary>Waits for the widget and keeps a screenshot.</summary>
        private string[] Look(string name, string path) => ["--wait-for", path, "--screenshot-then", Shot(name)];

        /// <summary>A finished scenario page, its screenshot, and the tap that turns it.</summary>
        private string[] Page(string name) => [.. Look(name, PageCue), "--click-when", Tap];

        // The skip question, play; the first scenario (its prologue read page by page, a partner chosen, the name kept), the
        // second, the weapon download's confirm; the run ends on the quest leaflet.
        public string[][] Scenarios =>
        [
            See("01-skip-question", "/Tutorial/SkipConfirm/Panel/Play"),
            Page("02-prologue"),
            Page("03-prologue-2"),
            Page("04-monologue"),
            See("05-choice", "/ScenarioPlayer/Choices/Choice0"),
            See("06-name", "/ScenarioPlayer/NameEntry/Flame/Submit"),
            Page("07-greeting"),
            Page("08-scenario-b"),
            Page("09-scenario-b-2"),
            See("10-weapon-download", Confirm),
            Look("11-quest-leaflet", LeafletNext),
        ];

        // The quest leaflet, then the guided first quest into its battle, won by the party alone: it is the tutorial's
        // battle, so its finish saves the home leaflet's step. A tap turns the result's first page.
        public string[][] Quest =>
        [
            ["--click-when", LeafletNext, "--click-when", LeafletNext, "--click-when", LeafletNext],
            See("12-quest-areas", "/Quest/Base/AreaList/Scroll/Rows/Area1"),
            See("13-quest-difficulty", "/Quest/Base/QuestDifficulty/Solo"),
            See("14-quest-deck", "/Quest/Base/DeckList/Solo"),
            TapToStart,
            // Shot once the fight is on: the hit counter shows after the loading indicator has gone.
            ["--wait-for", "/Hud/Panels/Combo/Hits", .. BattleShot(Shot("15-quest-battle"))],
            Look("16-quest-result", ResultArrow), ["--click-when", ResultTap],
            ["--wait-for", "/Result/Root/Achieve"], Look("16b-quest-result-gains", ResultArrowOf("Achieve")),
        ];

        // The home leaflet, the gacha's leaflet, the free draw (its reveals play by themselves; the new spirits'
        // introductions are skipped), its confirm; the run ends on the last download's confirm.
        public string[][] Gacha =>
        [
            See("19-home-leaflet", LeafletNext), ["--click-when", LeafletNext, "--click-when", LeafletNext],
            See("20-gacha-leaflet", LeafletNext), ["--click-when", LeafletNext],
            // The panel's right arrow pages from the girls' picture to the first girl; then the draw.
            See("21-gacha", Panel + "/Right"),
            Look("21b-gacha-first-girl", Panel + "/Viewer/Detail0/Girl"),
            ["--click-when", Panel + "/Roll"],
            Look("22-gacha-new-spirit", "/Radaduzo/Effect/NewGirl"), ["--click-when", "/Radaduzo/Effect/Skip"],
            // A drawn girl opens her card (her voice tapped once); its background closes it.
            See("23-gacha-result", "/Radaduzo/Result/Icon0"),
            ["--click-when", GirlCard + "/Card/Voice"],
            See("23b-gacha-girl-card", GirlCard + "/Back"), ["--wait-gone", GirlCard + "/Card"],
            See("23c-gacha-result-again", "/Radaduzo/Result/Buttons/TutorialSubmit"),
            See("24-gacha-confirm", "/Forefront/Box/Yes"),
            Look("25-last-download", Confirm),
        ];

        // The last download with the weapon spirits' pages: the next page, her damaged picture, her voice, then start.
        public string[][] LastDownload =>
        [
            ["--click-when", Confirm],
            See("26-spirit-pages", GirlInfo + "/Next"),
            See("27-spirit-next", GirlInfo + "/Pages/Page/Buttons/State"),
            See("28-spirit-damaged", GirlInfo + "/Pages/Page/Buttons/Voice"),
            See("29-finish", GirlInfo + "/Finish"),
            Look("30-home", HomeMenu),
        ];
    }

    /// <summary>Waits for the widget and keeps a screenshot.</summary>
    private static string[] Look(string name, string path) => ["--wait-for", path, "--screenshot-then", Shot(name)];

    // What every part's program said, read at the walk's end for what a player's log should never hold.
    private readonly List<string> _logs = [];

    /// <summary>The lines of a faulty build or missing art: a bundle or clip named wrong, a wired call throwing.</summary>
    private static readonly string[] FaultLines = ["Bundle Load Error", "Create Bundle Error", "Event listener failed", "[Exception]"];

    private void Part(string[] device, string name, params string[][] steps)
    {
        string[] args = [.. device, "--click-when", MenuTap, .. steps.SelectMany(s => s), "--then-quit",
            "--frames", FrameLimit.ToString(CultureInfo.InvariantCulture)];
        var (code, output) = DesktopWindowTests.RunDesktopLong(Patience, args);
        Assert.True(code == 0, name + ": " + output);
        _logs.AddRange(output.Split('\n').Where(line => FaultLines.Any(line.Contains)).Select(line => name + ": " + line.Trim()));
    }

    [SkippableFact]
    public async Task A_fresh_device_walks_the_tutorial_by_clicks_each_part_resuming_at_the_saved_step()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-tutorial", Guid.NewGuid().ToString("N"));
        try
        {
            // The standalone server as it runs without options: its days bring their offers.
            await using var server = await GameServer.StartAsync(StandaloneOptions(Path.Combine(data, "server")));
            var (device, account) = NewPlayer(server, data);
            int Stage() => server.Store.Transact(account, s => s.Player.Int("tutorial_progress_stage"));
            Assert.Equal(0, Stage());

            var road = new Road("tutorial");
            Part(device, "scenarios", road.Scenarios);
            Assert.Equal(9, Stage());

            var ruby = server.Store.Transact(account, s => s.Player.Int("ruby_amount"));
            Part(device, "quest", road.Quest);
            Assert.Equal(10, Stage());
            // One battle on the whole road, started once and paid once.
            Assert.Single(server.Requests, r => r.Path == "/battle_sessions");
            Assert.Single(server.Requests, r => r.Path.EndsWith("/finish", StringComparison.Ordinal));
            var gained = server.Store.Transact(account, s => s.Player.Int("ruby_amount")) - ruby;
            Assert.True(gained > 0, "no rubies gained");

            Part(device, "gacha", road.Gacha);
            Assert.Equal(4, Stage());
            Assert.Single(server.Requests, r => r.Path == "/tutorial/gacha/confirm");
            Assert.Single(server.Requests, r => r.Path == "/battle_sessions");

            Part(device, "last-download", road.LastDownload);
            Assert.Equal(TutorialRoutes.EndStage, Stage());
            Assert.Single(server.Requests, r => r.Path == "/tutorial/done");

            // A second start goes home past the day's special bonus and information.
            Part(device, "again", DayBoards(Shot), Look("31-home-again", HomeMenu));
            Assert.Single(server.Requests, r => r.Path == "/tutorial/done");

            // Her first steps after it: the party's figures, a girl reinforced in the smithy, the party again.
            // The smithy's screen as its own walks allow it.
            using var screens = ScreenChecks.Allow([.. SmithyWindowTests.ScreenAllowed]);
            long Power() => server.Store.Transact(account, s => Armory.WireDeck(s, (System.Text.Json.Nodes.JsonObject)Armory.Decks(s)[0]!).Int("deck_power"));
            Part(device, "smithy",
                ["--wait-for", HomeMenu],
                ToFormation, Look("32-party", PartyPower),
                ["--click-when", FooterParty, "--click-when", "/FormationMenu/UI/Menu/Reinforce",
                    "--wait-for", SmithyRow + "/Name", "--click-when", SmithyRow,
                    "--wait-log", "/parameter_changes replied", "--wait-for", SmithyPanel + "AfterLevel"],
                ReadLeaflet(3, Shot("33-smithy-leaflet")),
                ["--click-when", SmithyPanel + "Plus", "--screenshot-then", Shot("34-smithy-target"),
                    "--click-when", SmithyPanel + "Submit", "--wait-log", "/reinforce replied",
                    "--wait-for", "/Smithy/Front/EffectReinforce/Label", "--wait-gone", "/Smithy/Front/EffectReinforce/Label"],
                ToFormation, Look("35-party-after-reinforce", PartyPower));
            Assert.Single(server.Requests, r => r.Path.EndsWith("/reinforce", StringComparison.Ordinal));
            // After a restart the party's 戦力 is the server's figure for the deck.
            Part(device, "party-again",
                ["--wait-for", HomeMenu], ToFormation,
                ["--wait-text", PartyPower, Power().ToString("#,0", CultureInfo.InvariantCulture)], Look("36-party-after-restart", PartyPower));
            Assert.True(_logs.Count == 0, string.Join("\n", _logs));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
