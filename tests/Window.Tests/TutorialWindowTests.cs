using System.Globalization;
using Vorel.TestServer;

namespace Window.Tests;

/// <summary>
/// A fresh device walks the tutorial by clicks, one program run per part: each run starts at the title again and the
/// tutorial resumes at the step the last run saved, so the walk also shows that a restart goes on where it stopped.
/// Screenshots of every step are kept under "screens" (tutorial-NAME-FRAME.png).
/// </summary>
public sealed class TutorialWindowTests
{
    private const string Tap = "/ScenarioPlayer/TapArea";
    private const string LeafletNext = "/RichLeaflet/Canvas/Pages/Page/Bottom/Next";

    // The gacha presentation's skip button, by place: it shows only while a reveal plays.
    private const string GachaSkip = "575,1086";

    private static string[] Clicks(params (int Frame, string Where)[] clicks) =>
        [.. clicks.SelectMany(c => new[] { "--click", $"{c.Frame.ToString(CultureInfo.InvariantCulture)}:{c.Where}" })];

    private static string[] Every(int from, int to, int every, string where) =>
        Clicks([.. Enumerable.Range(0, (to - from) / every).Select(i => (from + i * every, where))]);

    private static void Part(string[] device, string name, int frames, string[] clicks)
    {
        List<string> args = [.. device, "--click", $"150:{WindowRoad.MenuTap}", .. clicks];
        for (var f = 300; f <= frames; f += 150)
            args.AddRange(["--screenshot-at", $"{f}:{Path.Combine(WindowRoad.Shots, $"tutorial-{name}-{f}.png")}"]);
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4), [.. args, "--frames", frames.ToString(CultureInfo.InvariantCulture)]);
        Assert.True(code == 0, name + ": " + output);
    }

    [SkippableFact]
    public async Task A_fresh_device_walks_the_tutorial_by_clicks_each_part_resuming_at_the_saved_step()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // Its parts end by frame number while the battles end by battle time (as the result's own window test).
        Skip.If(Environment.GetEnvironmentVariable("VOREL_TUTORIAL_WINDOW_TEST") != "1", "set VOREL_TUTORIAL_WINDOW_TEST=1 to run it");
        await using var server = await GameServer.StartAsync(new GameServerOptions { NewPlayersInTutorial = true });
        var data = Path.Combine(Path.GetTempPath(), "vorel-tutorial", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = WindowRoad.NewPlayer(server, data);
            int Stage() => server.Store.Transact(account, s => s.Player.Int("tutorial_progress_stage"));
            Assert.Equal(0, Stage());

            // The skip question, play, the first scenario (its prologue skipped, a partner chosen, the name kept).
            Part(device, "scenario-a", 1300, Clicks((520, "/Tutorial/SkipConfirm/Panel/Play"), (750, Tap), (820, "/ScenarioPlayer/SkipPrologue/Box/Yes"),
                (900, Tap), (980, "/ScenarioPlayer/Choices/Choice0"), (1080, "/ScenarioPlayer/NameEntry/Flame/Submit"), (1160, Tap)));
            Assert.Equal(6, Stage());
            // The second scenario, then the weapon download's confirm.
            Part(device, "scenario-b", 1500, Clicks((700, Tap), (770, Tap), (1000, "/Downloader/Confirm/Dialog/Ok")));
            Assert.Equal(9, Stage());
            // The quest leaflet, then the guided first quest into its battle; the battle is won by the party alone and the
            // result's finish saves the next step, so the run may end on the result's pages.
            Part(device, "quest", 2600, Clicks((400, LeafletNext), (470, LeafletNext), (540, LeafletNext), (900, "/Quest/Base/AreaList/Rows/Area1"),
                (1100, "/Quest/Base/QuestDifficulty/Solo"), (1300, "/Quest/Base/DeckList/Solo")));
            Assert.Equal(8, Stage());
            // The second battle, at once from the tutorial.
            Part(device, "battle", 1400, []);
            Assert.Equal(10, Stage());
            // The home leaflet.
            Part(device, "home-leaflet", 700, Clicks((400, LeafletNext), (470, LeafletNext), (540, LeafletNext)));
            Assert.Equal(17, Stage());
            // The gacha's leaflet, the free draw (each reveal skipped by the skip button's place), its confirm.
            Part(device, "gacha", 2700, [.. Clicks((450, LeafletNext), (520, LeafletNext), (640, "/Radaduzo/UI/Tutorial/Root/Roll")), .. Every(800, 1960, 20, GachaSkip),
                .. Clicks((2000, "/Radaduzo/Result/Buttons/TutorialSubmit"), (2060, "/Forefront/Box/Yes"))]);
            Assert.Equal(4, Stage());
            Assert.Single(server.Requests, r => r.Path == "/tutorial/gacha/confirm");
            // The last download with the weapon spirits' pages: the next page, her damaged picture, her voice, then start.
            Part(device, "last-download", 1300, Clicks((400, "/Downloader/Confirm/Dialog/Ok"), (560, "/Downloader/Main/GirlInfo/Next"),
                (640, "/Downloader/Main/GirlInfo/Page/State"), (700, "/Downloader/Main/GirlInfo/Page/Voice"), (800, "/Downloader/Main/GirlInfo/Finish")));
            Assert.Equal(TutorialRoutes.EndStage, Stage());
            Assert.Single(server.Requests, r => r.Path == "/tutorial/done");
            var home = DesktopWindowTests.ReadPng(Path.Combine(WindowRoad.Shots, "tutorial-last-download-1200.png"));
            // The home screen's quest button stands where the tutorial let go.
            Assert.True(WindowRoad.Near(WindowRoad.At(home, 320, 766), 0xB04A2A, 30), $"not on the home screen: {WindowRoad.At(home, 320, 766)}");

            // A second start goes straight home.
            Part(device, "again", 600, []);
            Assert.Single(server.Requests, r => r.Path == "/tutorial/done");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
