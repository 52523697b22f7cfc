using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The road a player walks, tapped in the real window against one local server shared by the runs, so that later
/// starts find the player the first one registered. Screenshots stay in the test output's "screens" folder.
/// </summary>
public sealed class TitleRoadWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    // Widgets by object path: the terms' accept button, the title menu's touch area, the download button, the home
    // screen's menu button.
    private const string DownloadTap = "/Downloader/Confirm/Dialog/Ok";
    private const string HomeMenu = "/Home/Page/Main/Menu/Bottom/Menu";

    private static bool Near((int R, int G, int B) c, int rgb) => WindowRoad.Near(c, rgb, 12);

    /// <summary>One start through the steps, then its screenshot and the end.</summary>
    private static Raylib_cs.Color[,] Run(string name, string[] device, params string[] steps)
    {
        Directory.CreateDirectory(Shots);
        var shot = Path.Combine(Shots, name + ".png");
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. steps, "--screenshot-then", shot, "--then-quit", "--frames", "6000"]);
        Assert.True(code == 0, output);
        return DesktopWindowTests.ReadPng(shot);
    }

    /// <summary>Marks a stored bundle as an older version, as a device would have it after the host published a new one.</summary>
    internal static void StoreOldBundle(string dataFolder, string name) => OnDevice(dataFolder, () => VersionData.Set(name, 1000));

    [SkippableFact]
    public async Task An_event_start_shows_its_special_start_picture_then_plays_the_movie_and_the_events_scenario()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-event-start", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data);
            // Once home, the device knows the player is past the tutorial, which a tutee's title never offers the event to.
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap, "--wait-for", HomeMenu, "--then-quit", "--frames", "6000"]);
            Assert.True(code == 0, output);
            server.Road.MovieStartImagePath = "/images/title/april_start.png";
            server.Road.MovieFileName = "event_opening.webm";
            server.Road.AfterMovieSheetName = "quest_0101_prologue";
            string[] shots = ["event-start-01-button", "event-start-02-movie", "event-start-03-scenario"];
            var paths = shots.Select(n => Path.Combine(Shots, n + ".png")).ToArray();
            (code, output) = DesktopWindowTests.RunDesktop([.. device,
                "--wait-for", "/Title/TitleMenu/StartButton/Picture", "--wait-frames", "10", "--screenshot-then", paths[0],
                "--click-when", "/Title/TitleMenu/StartButton",
                "--wait-log", Vorel.LinkTo.Actions.Movie.PlayingLine + "event_opening.webm", "--wait-frames", "2", "--while-moving", "--screenshot-then", paths[1],
                "--wait-log", "Title finished: the event's scenario quest_0101_prologue",
                "--wait-for", "/ScenarioPlayer/PageCue/Mark", "--screenshot-then", paths[2], "--then-quit", "--frames", "9000"]);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path == "/images/title/april_start.png");
            Assert.Single(server.Requests, r => r.Path == "/movies/event_opening.webm");
            // The special start picture (#E05090) in place of the plain start button; then the movie's first scene (#402040).
            Assert.True(Near(At(DesktopWindowTests.ReadPng(paths[0]), 200, 870), 0xE05090), $"no special start picture: {At(DesktopWindowTests.ReadPng(paths[0]), 200, 870)}");
            Assert.True(Near(At(DesktopWindowTests.ReadPng(paths[1]), 20, 420), 0x402040), "no movie picture");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The built-in server's own title event, reached by its calendar day: on its day the special start button with its
    /// picture from the asset host, its movie, and home; started again the same day, the title starts by a touch as on
    /// any day.
    /// </summary>
    [SkippableFact]
    public void On_the_title_events_day_the_special_start_plays_its_movie_and_the_next_start_that_day_is_plain() => OnNormalRun("vorel-title-event", device =>
    {
        string Shot(string name) => Path.Combine(Shots, $"title-event-{name}.png");
        // The day before: home, past the tutorial (a tutee's title never offers the event).
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--server-clock-days", "19",
            "--click-when", MenuTap, "--wait-log", "Scene 'Home' loaded", "--then-quit", "--frames", "9000"]);
        Assert.True(code == 0, output);
        string[] onDay = [.. device, "--server-clock-days", "20"];
        (code, output) = DesktopWindowTests.RunDesktop([.. onDay, "--wait-for", "/Title/TitleMenu/StartButton/Picture", "--screenshot-then", Shot("01-button"),
            "--click-when", "/Title/TitleMenu/StartButton",
            "--wait-log", Vorel.LinkTo.Actions.Movie.PlayingLine + "event_opening.webm", "--wait-frames", "2", "--while-moving", "--screenshot-then", Shot("02-movie"),
            "--wait-log", "Scene 'Home' loaded", "--then-quit", "--frames", "9000"]);
        Assert.True(code == 0, output);
        Assert.True(Near(At(DesktopWindowTests.ReadPng(Shot("01-button")), 200, 870), 0xE05090), "no special start picture");
        var again = Path.Combine(Shots, "title-event-03-plain.png");
        (code, output) = DesktopWindowTests.RunDesktop([.. onDay, "--wait-for", MenuTap, "--screenshot-then", again,
            "--click-when", MenuTap, "--wait-log", "Scene 'Home' loaded", "--then-quit", "--frames", "9000"]);
        Assert.True(code == 0, output);
        Assert.False(Near(At(DesktopWindowTests.ReadPng(again), 200, 870), 0xE05090), "the special start again");
    });

    [SkippableFact]
    public async Task A_new_player_taps_through_the_title_to_root_and_a_changed_bundle_passes_the_downloader()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-road", Guid.NewGuid().ToString("N"));
        string[] device = ["--server", server.BaseUrl, "--assets", server.BaseUrl, "--trust-root", server.RootCertificatePath, "--data", data];
        try
        {
            // First start: registration, login, the logo, the terms (refused, the warning closed, then accepted by a tap),
            // then the title menu once its show has played.
            var title = Run("title", device, "--click-when", "/Title/UserPolicy/Confirm/No", "--wait-for", "/Title/UserPolicy/Warning/Ok",
                "--screenshot-then", Path.Combine(Shots, "title-terms-warning.png"), "--click-when", "/Title/UserPolicy/Warning/Ok",
                "--wait-gone", "/Title/UserPolicy/Warning", "--screenshot-then", Path.Combine(Shots, "title-terms.png"), "--click-when", AcceptTap,
                "--wait-for", FrameRateNoTap, "--screenshot-then", Path.Combine(Shots, "title-frame-rate.png"), "--click-when", FrameRateNoTap,
                "--wait-log", "Title menu shown", "--wait-for", MenuTap);
            Assert.Single(server.Requests, r => r.Path == "/register");
            Assert.True(Near(At(title, 20, 20), 0x1B1F3A), $"not on the title: {At(title, 20, 20)}");
            // The menu picture at its own size (640 × 960 from y 70): the whole width, the background only above and below it.
            Assert.True(Near(At(title, 320, 568), 0x377054), $"a panel is still up: {At(title, 320, 568)}");
            Assert.False(Near(At(title, 5, 500), 0x1B1F3A), $"the picture is not at its own width: {At(title, 5, 500)}");
            Assert.True(Near(At(title, 320, 60), 0x1B1F3A) && Near(At(title, 320, 1045), 0x1B1F3A),
                $"the picture is not at its own height: {At(title, 320, 60)} {At(title, 320, 1045)}");

            // Second start: login only, a touch on the menu, and on to the root scene's home screen.
            var root = Run("root", device, "--click-when", MenuTap, "--wait-for", HomeMenu);
            Assert.Single(server.Requests, r => r.Path == "/register");
            Assert.True(Near(At(root, 320, 766), 0xB04A2A), $"not on the home screen: {At(root, 320, 766)}");

            // A stored bundle the host has since replaced: the downloader asks first.
            var bundle = server.Assets.Packed!.Bundles[0].Name;
            StoreOldBundle(data, bundle);
            var downloader = Run("downloader", device, "--click-when", MenuTap, "--wait-for", DownloadTap);
            Assert.True(Near(At(downloader, 20, 20), 0x24163A) || Near(At(downloader, 20, 20), 0x0E0917), $"not on the downloader: {At(downloader, 20, 20)}");
            Assert.True(Near(At(downloader, 320, 568), 0xF4E9C9), $"no download confirm: {At(downloader, 320, 568)}");

            var after = Run("downloaded", device, "--click-when", MenuTap, "--click-when", DownloadTap, "--wait-for", HomeMenu);
            Assert.True(Near(At(after, 320, 766), 0xB04A2A), $"not on the home screen after the download: {At(after, 320, 766)}");
            Assert.Contains(server.Requests, r => r.Path.StartsWith(AssetHost.PackageFolder + bundle, StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
