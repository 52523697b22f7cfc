using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// Home's start-up holds its chain a second after the footer has come in, under the loading indicator without its
/// shade: the player's taps are not held with it.
/// </summary>
public sealed class HomeHoldWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    [SkippableFact]
    public void A_footer_tap_during_homes_hold_opens_its_screen_before_the_hold_ends() => OnNormalRun("vorel-hold", device =>
    {
        // A returning device past the tutorial and the day's boards, so the tap's road to home has no first-visit pages in it.
        var shot = Path.Combine(Shots, "home-hold-footer-tap.png");
        // Home's recent-messages request goes out before its setup; the footer's button is then tapped as soon as it
        // stands still, which is within the hold.
        var (code, output) = DesktopWindowTests.RunDesktopWith(new Dictionary<string, string> { ["VOREL_TRACE_MOMENTS"] = "1" },
            [.. device, "--click-when", MenuTap, "--wait-log", "messages/recent",
            "--click-when", "/GlobalMenu/UI/Footer/Menu/Party", "--wait-for", "/FormationMenu/UI/Menu/Formation",
            "--screenshot-then", shot, "--then-quit", "--frames", "3000"]);
        Assert.True(code == 0, output);

        var lines = output.Split('\n');
        int At(string moment) => Array.FindIndex(lines, l => l.StartsWith("Moment " + moment + " at ", StringComparison.Ordinal));
        var hold = At("home check start");
        var menu = At("state Root/FormationMenu");
        Assert.True(hold >= 0 && menu > hold, output);
        // The hold had not ended when the tap changed the screen (it may never end: home stands down).
        var settleEnd = At("home check end");
        Assert.True(settleEnd < 0 || settleEnd > menu, output);
    });
}
