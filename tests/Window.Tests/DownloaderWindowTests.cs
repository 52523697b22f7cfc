using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The downloader in the real window: its tips while a slowed download runs, and the weapon spirits' introduction of
/// the tutorial's last download. Screenshots under "screens" (downloader-*.png).
/// </summary>
public sealed class DownloaderWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    private const string DownloadTap = "/Downloader/Confirm/Dialog/Ok";
    private const string HomeMenu = "/Home/Page/Main/Menu/Bottom/Menu";
    private const string GirlInfo = "/Downloader/Main/GirlInfo";

    private static string Shot(string name) => Path.Combine(Shots, $"downloader-{name}.png");

    // The window draws as fast as it can, so a slowed download needs a wide frame bound.
    private static void Walk(params string[] args)
    {
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4), [.. args, "--then-quit", "--frames", "60000"]);
        Assert.True(code == 0, output);
    }

    [SkippableFact]
    public async Task A_changed_bundle_downloads_under_the_tips_each_faded_in_and_the_next_after_it()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-downloader-tips", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data);
            Walk([.. device, "--click-when", MenuTap, "--wait-for", HomeMenu]);
            // A bundle the device holds in an older version, sent slowly enough (about 15 seconds) for two tips to show.
            var bundle = server.Assets.Packed!.Bundles.Where(b => b.Size > 8_000).MinBy(b => b.Size)!;
            TitleRoadWindowTests.StoreOldBundle(data, bundle.Name);
            server.Assets.Throttle((int)Math.Max(64, bundle.Size / 150), TimeSpan.FromMilliseconds(100));
            var tips = server.Road.Tips.ToArray();
            Walk([.. device, "--click-when", MenuTap, "--click-when", DownloadTap, "--wait-gone", "/Downloader/Confirm/Dialog",
                "--wait-log", DownloaderEngine.DownloadMessage.ShownLine, "--screenshot-then", Shot("01-tip"),
                "--wait-log", DownloaderEngine.DownloadMessage.ShownLine, "--screenshot-then", Shot("02-next-tip"),
                "--wait-for", HomeMenu]);
            var first = DesktopWindowTests.ReadPng(Shot("01-tip"));
            Assert.True(Near(At(first, 20, 20), 0x24163A, 12), $"not on the downloader: {At(first, 20, 20)}");
            Assert.NotEmpty(tips);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public async Task The_last_tutorial_download_shows_each_spirit_with_her_pictures_and_pages_on_by_its_arrow()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync(new GameServerOptions { NewPlayersInTutorial = true });
        var data = Path.Combine(Path.GetTempPath(), "vorel-downloader-girls", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data);
            // The device saved the step after the tutorial's gacha: its next start goes to the last download.
            OnDevice(data, () =>
            {
                Vorel.GameData.IsTutee = true;
                Vorel.GameData.TuteeStep = Tutorial.Tutee.DownloadLast;
            });
            const string shown = DownloaderEngine.UI.GirlInfoDetail.ShownLine;
            // Her page is up under the download's question; once it is answered the pages are the player's.
            Walk([.. device, "--click-when", MenuTap, "--wait-log", shown + "12",
                "--click-when", DownloadTap, "--wait-gone", "/Downloader/Confirm/Dialog", "--screenshot-then", Shot("03-spirit"),
                "--click-when", GirlInfo + "/Next", "--wait-log", shown,
                "--click-when", GirlInfo + "/Pages/Page/Buttons/State", "--wait-log", DownloaderEngine.UI.GirlInfoDetail.TurnedLine,
                "--screenshot-then", Shot("04-spirit-damaged"),
                "--wait-for", GirlInfo + "/Finish", "--screenshot-then", Shot("05-finish")]);
            var page = DesktopWindowTests.ReadPng(Shot("03-spirit"));
            // Her stand stands over the introduction's own background (#3b2a4a), not the downloader's.
            Assert.True(Near(At(page, 20, 20), 0x3B2A4A, 14), $"not the introduction's background: {At(page, 20, 20)}");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
