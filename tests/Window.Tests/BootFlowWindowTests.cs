using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The desktop program boots to the title by default; scripted taps go through the host's real input path.</summary>
public class BootFlowWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    // Widgets by object path, tapped where they are drawn: the terms' accept button, the title menu's password button,
    // the password panel's issue button (which asks first), the title's touch area and the home screen's button; the
    // select box's yes and a game menu button show that what was tapped opened.
    private const string PasswordTap = "/Title/TitleMenu/PasswordButton";
    private const string IssueTap = "/Title/Password/Confirm/Window/Issue";
    private const string StartTap = "/Home/Page/Main/Menu/Bottom/Menu";
    private const string SelectYes = "/Forefront/Box/Yes";
    private const string GameMenuOption = "/GameMenu/Canvas/Panel/Option";

    private static bool Near((int R, int G, int B) c, int r, int g, int b) => Math.Abs(c.R - r) < 12 && Math.Abs(c.G - g) < 12 && Math.Abs(c.B - b) < 12;

    // The built-in server's new players have finished the tutorial here: these runs go straight home.
    private static Raylib_cs.Color[,] Run(params string[] steps) => DesktopWindowTests.ScreenshotThen(["--tutorial-done", .. steps, "--frames", "6000"]);

    [SkippableFact]
    public void A_tap_on_start_opens_the_select_box_over_the_title()
    {
        var px = Run("--click-when", AcceptTap, "--click-when", FrameRateNoTap, "--click-when", PasswordTap, "--click-when", IssueTap, "--wait-for", SelectYes);
        Assert.True(Near(At(px, 320, 568), 0xF4, 0xE9, 0xC9), $"no box in the middle: {At(px, 320, 568)}");
        Assert.True(Near(At(px, 200, 678), 0x78, 0x3E, 0x00), $"no yes button: {At(px, 200, 678)}");
        // The title's background is covered by the shade, which also takes the taps meant for what lies under it.
        var corner = At(px, 20, 20);
        Assert.False(Near(corner, 0x1B, 0x1F, 0x3A), $"title not shaded: {corner}");
    }

    [SkippableFact]
    public void The_issued_password_shows_with_its_copy_and_mail_plates_and_closes_by_its_button()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var shot = Path.Combine(Shots, "title-password-result.png");
        var (code, output) = DesktopWindowTests.RunDesktop(["--tutorial-done", "--click-when", AcceptTap, "--click-when", FrameRateNoTap,
            "--click-when", PasswordTap, "--click-when", IssueTap, "--click-when", SelectYes, "--wait-for", "/Title/Password/Result/Window/Copy",
            "--wait-frames", "30", "--screenshot-then", shot, "--click-when", "/Title/Password/Result/Window/Back",
            "--wait-gone", "/Title/Password/Result/Window", "--then-quit", "--frames", "6000"]);
        Assert.True(code == 0, output);
        var px = DesktopWindowTests.ReadPng(shot);
        Assert.True(Near(At(px, 95, 705), 0x78, 0x3E, 0x00), $"no copy plate: {At(px, 95, 705)}");
        Assert.True(Near(At(px, 355, 705), 0x78, 0x3E, 0x00), $"no mail plate: {At(px, 355, 705)}");
    }

    [SkippableFact]
    public void The_home_menu_button_sends_the_game_menu_key()
    {
        // Through the title (terms accepted, the menu touched) to the home screen, whose menu button opens the game menu.
        var menu = Run("--click-when", AcceptTap, "--click-when", FrameRateNoTap, "--click-when", MenuTap, "--click-when", StartTap, "--wait-for", GameMenuOption);
        Assert.True(Near(At(menu, 320, 900), 0x22, 0x20, 0x3A) || Near(At(menu, 40, 900), 0x22, 0x20, 0x3A), $"not on the game menu: {At(menu, 40, 900)}");
    }
}
