using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The global chrome over the home screen in the real window, against a local server holding the player.</summary>
public sealed partial class ChromeWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    private const string Footer = "/GlobalMenu/UI/Footer/Menu/";
    private const string HomeMenu = "/Home/Page/Main/Menu/Bottom/Menu";

    // A footer tap the footer took (it logs each); it takes no other for a second, so the next waits that out at either frame rate.
    private static string[] FooterTap(string button) => ["--click-when", Footer + button, "--wait-log", "Footer : " + button];
    private static readonly string[] FooterLock = ["--wait-frames", "90"];

    [SkippableFact]
    public async Task The_chrome_frames_home_with_the_players_amounts_and_footer_buttons_to_unbuilt_screens_leave_the_player_home()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-chrome", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            server.Store.Transact(account, s =>
            {
                s.Player["ruby_amount"] = 1234567;
                s.Player["diamond_amount"] = 4321;
                return 0;
            });

            // Home with its chrome and the leader's face; the supply button opens the party screen's supply page (its leaflet read first), whose
            // footer takes the taps to the screens not built yet (each path is drawn, else the run ends with status 6),
            // and the home button leads home, chrome and all (the workshop's and the hospital's first visits open their leaflets, read first). The party and gacha buttons open their screens
            // (PartyWindowTests, GachaWindowTests).
            var shot = Path.Combine(Shots, "chrome-home.png");
            var (code, output) = DesktopWindowTests.RunDesktop(
                [.. device, "--click-when", MenuTap, "--wait-log", Global.UI.LeaderJob.FaceShownLine, "--wait-for", HomeMenu,
                    .. FooterTap("Supply"), .. ReadLeaflet(2, Path.Combine(Shots, "chrome-supply-leaflet.png")),
                    "--wait-for", "/Party/Base/Supply/Execute", .. FooterLock,
                    .. FooterTap("Factory"), .. ReadLeaflet(2, Path.Combine(Shots, "chrome-factory-leaflet.png")), .. FooterLock,
                    .. FooterTap("Repair"), .. ReadLeaflet(2, Path.Combine(Shots, "chrome-repair-leaflet.png")), .. FooterLock,
                    .. FooterTap("MyPage"), "--wait-for", HomeMenu, "--screenshot-then", shot, "--then-quit", "--frames", "6000"]);
            Assert.True(code == 0, output);
            var px = DesktopWindowTests.ReadPng(shot);
            Assert.True(Near(At(px, 320, 766), 0xB04A2A), $"not on the home screen: {At(px, 320, 766)}");
            // The header's dark band over the top, the footer's buttons at the bottom.
            Assert.False(Near(At(px, 320, 4), 0xB04A2A), $"no header: {At(px, 320, 4)}");
            Assert.True(Near(At(px, 50, 1080), 0x783E00), $"no footer button: {At(px, 50, 1080)}");
            // The leader's face (the new player's job 3) has replaced the empty frame.
            Assert.False(Near(At(px, 20, 16), 0x8A6A3A) || Near(At(px, 20, 16), 0x2B1B10), $"no leader face: {At(px, 20, 16)}");
            Assert.Contains(server.Requests, r => r.Path == "/messages/recent");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The footer stands its screen's button raised: the first home plays its intro and raises none, the formation menu
    /// the party's, the factory its own, home again my page.
    /// </summary>
    [SkippableFact]
    public Task The_footer_raises_the_button_of_the_screen_shown() => OnNormalServer("vorel-footer", (server, device, _) =>
    {
        var (code, output) = DesktopWindowTests.RunDesktop(
            [.. device, "--click-when", MenuTap, "--wait-for", HomeMenu, "--wait-frames", "30",
                "--point-when", Footer + "MyPage", "--point-when", Footer + "Party", "--screenshot-then", Path.Combine(Shots, "footer-home.png"),
                .. FooterTap("Party"), "--wait-for", "/FormationMenu/UI/Menu/Formation", .. FooterLock,
                "--point-when", Footer + "MyPage", "--point-when", Footer + "Party", "--screenshot-then", Path.Combine(Shots, "footer-formation.png"),
                .. FooterTap("Factory"), .. ReadLeaflet(2, Path.Combine(Shots, "footer-factory-leaflet.png")), .. FooterLock,
                "--point-when", Footer + "Party", "--point-when", Footer + "Factory", "--screenshot-then", Path.Combine(Shots, "footer-factory.png"),
                .. FooterTap("MyPage"), "--wait-for", HomeMenu, .. FooterLock,
                "--point-when", Footer + "MyPage", "--point-when", Footer + "Factory", "--screenshot-then", Path.Combine(Shots, "footer-home-again.png"),
                "--then-quit", "--frames", "7200"]);
        Assert.True(code == 0, output);
        var ys = PointRegex().Matches(output).Select(m => (m.Groups[1].Value, int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture))).ToList();
        Assert.True(ys.Count == 8, output);
        var seen = string.Join(", ", ys);
        Assert.True(ys[0].Item2 == ys[1].Item2, $"a button moved under the intro: {seen}");
        Assert.True(ys[3].Item2 < ys[2].Item2, $"the party's button not raised on the formation menu: {seen}");
        Assert.True(ys[5].Item2 < ys[4].Item2, $"the factory's button not raised on the factory: {seen}");
        Assert.True(ys[6].Item2 < ys[7].Item2, $"my page not raised at home again: {seen}");
    });

    [System.Text.RegularExpressions.GeneratedRegex(@"Widget (\S+) at screen -?\d+ (-?\d+)")]
    private static partial System.Text.RegularExpressions.Regex PointRegex();

    [SkippableFact]
    public Task The_stamina_button_opens_the_recovery_box_and_its_yes_spends_one_diamond() => OnNormalServer("vorel-recovery", (server, device, account) =>
    {
        var before = server.Store.Transact(account, s => s.Player.Int("diamond_amount"));

        // The new player's stamina is below its maximum, so the header offers the recovery.
        var shot = Path.Combine(Shots, "recovery-box.png");
        // The reply to the yes fills the stamina, which takes the recovery button away.
        const string Recover = "/GlobalMenu/UI/Header/Mp/Recover";
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap, "--click-when", Recover,
            "--wait-for", "/Forefront/Recovery/Panel/Window/ItemIcon", "--wait-frames", "40", "--screenshot-then", shot, "--click-when", "/Forefront/Recovery/Panel/Window/Yes",
            "--wait-gone", Recover, "--then-quit", "--frames", "6000"]);
        Assert.True(code == 0, output);
        var px = DesktopWindowTests.ReadPng(shot);
        Assert.True(Near(At(px, 320, 568), 0xF4E9C9), $"no recovery box: {At(px, 320, 568)}");
        // The Diamond's icon beside its count, faded in over the frame.
        Assert.False(Near(At(px, 120, 578), 0xF4E9C9), $"no diamond icon: {At(px, 120, 578)}");
        Assert.Single(server.Requests, r => r.Path == "/mp_recovery/confirm");
        Assert.Single(server.Requests, r => r.Path == "/mp_recovery/execute");
        Assert.Equal(before - 1, server.Store.Transact(account, s => s.Player.Int("diamond_amount")));
    });
}
