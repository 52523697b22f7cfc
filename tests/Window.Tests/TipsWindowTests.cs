using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The tips screen a battle entry shows while the battle is prepared. Screenshot under "screens" (tips-*.png).</summary>
public sealed class TipsWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. ScreenChecks.BattlePopups,
    ];

    [SkippableFact]
    public void A_solo_battle_entry_shows_the_tips_screen_with_its_pictures_before_the_battle() => OnNormalRun("vorel-tips", (device, data) =>
    {
        // The battle entry's steps without its last wait: the tips screen stands between the deck and the battle.
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(6),
        [
            .. device, .. ToFirstQuestAgain[..^6],
            "--wait-log", Vorel.UI.TipsAnimator.ShownLine,
            "--screenshot-then", Path.Combine(Shots, "tips-01-screen.png"),
            // Ready, the battle waits under the tips for a tap.
            "--wait-for", TouchStart, "--wait-frames", "30",
            "--screenshot-then", Path.Combine(Shots, "tips-02-touch-start.png"),
            "--click-when", "/Forefront/Tips/Panel",
            "--wait-for", BattleMenu, "--wait-gone", "/Forefront/Tips/Panel",
            "--then-quit", "--frames", "12000",
        ]);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("did not arrive", output, StringComparison.Ordinal);
    });
}
