using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>A reply's notices on the front layer's banner in the real window: icon, title and body, gone once it has hidden.</summary>
public sealed class NoticeWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    private const string Banner = "/Forefront/Notice/Banner";

    [SkippableFact]
    public async Task A_replys_notice_drops_in_with_its_icon_and_leaves_once_its_banner_has_hidden()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-notice", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data);
            server.Inject("/my/data", new Fault { NoticeTitles = ["ログインボーナス"] }, times: 10);
            var shot = Path.Combine(Shots, "notice-banner.png");
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap, "--wait-for", Banner + "/Icon",
                // The banner drops in and leaves by itself: it is caught while it shows.
                "--while-moving", "--screenshot-then", shot, "--wait-gone", Banner, "--then-quit", "--frames", "6000"]);
            Assert.True(code == 0, output);
            var px = DesktopWindowTests.ReadPng(shot);
            // The banner's plate at the top, navy over whatever home shows behind it (black while it loads, its
            // picture once it has), as wide as its short lines (the screen beside it keeps its own colour), and the
            // notice bundle's icon at its left.
            var (plate, beside, icon) = (At(px, 490, 120), At(px, 600, 120), At(px, 160, 60));
            static int Blueness((int R, int G, int B) c) => c.B - Math.Max(c.R, c.G);
            Assert.True(Blueness(plate) >= 12, $"no banner plate: {plate}");
            Assert.True(Blueness(beside) < 8, $"the banner is wider than its lines: {beside} beside it");
            Assert.True(icon.R + icon.G + icon.B > plate.R + plate.G + plate.B + 60, $"no icon: {icon} on {plate}");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
