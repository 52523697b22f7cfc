using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The battle's background and control strip as a player sees them: a quest entered by clicks shows its animated
/// background and the strip under the panels; the won battle's finish shows the ranking's girls (the background's
/// row while the stage is shown, else the result's own) and goes on to the result pages.
/// </summary>
public sealed class SceneryWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. ScreenChecks.BattlePopups,
    ];

    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(4);

    private static string Shot(string name) => Path.Combine(Shots, $"scenery-{name}.png");

    [SkippableFact]
    public void A_quest_shows_its_background_and_strip_and_its_finish_goes_on_to_the_result() => OnNormalRun("vorel-scenery", (device, data) =>
    {
        var (code, output) = DesktopWindowTests.RunDesktopLong(Patience,
        [
            .. device, .. ToFirstQuestAgain[..^2],
            // The strip never stands still, so the wait is for the fight's hit counter; the strip is in the picture.
            "--wait-for", "/Hud/Panels/Combo/Hits",
            .. BattleShot(Shot("01-battle")),
            // The finish's title settles once the girls are coming in; the first page follows the finish.
            "--wait-for", "/Result/Root/Cutin/Victory",
            "--screenshot-then", Shot("02-finish"),
            "--wait-for", "/Result/Root/Bonus",
            "--then-quit", "--frames", "9000",
        ]);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(Shot("02-finish")));
        // The quest's background is drawn: the band of its sky above the fighters and the quest's name shows its clouds'
        // shades, where a missing background leaves a flat plate.
        var sky = Colours(DesktopWindowTests.ReadPng(Shot("01-battle")), 0, 70, 640, 120);
        Assert.True(sky > 100, $"the sky above the fight shows {sky} colours: no background drawn");
    });
}
