using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The co-op fixture played in the window with <c>--battle</c>: no room and no server exchange, yet the friend's recorded
/// attacks cut in with her girl and "ともだちの攻撃!!", then leave the stage to the fight. Screenshots under "screens".
/// </summary>
public sealed class CoopFixtureWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. ScreenChecks.BattlePopups,
        ("is printed over the words of picture 'stand_m' at /Hud/Panels/Friends/Entry/Slide/Weapon",
            "the friend's cut-in slides in over the field for her attack, and the hit's number rises across her face for that moment"),
    ];

    private const string Friends = "/Hud/Panels/Friends";

    [SkippableFact]
    public void The_co_op_fixtures_friend_cuts_in_with_her_recorded_attack()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var cutin = Path.Combine(Shots, "coop-fixture-01-cutin.png");
        var after = Path.Combine(Shots, "coop-fixture-02-panel.png");
        var data = Directory.CreateTempSubdirectory("vorel-coop-fixture-");
        try
        {
            var (code, output) = DesktopWindowTests.RunDesktop(["--battle", "content/battles/quest_coop.json", "--data", data.FullName,
                "--wait-for", $"{Friends}/Grid/Friend0/Face",
                "--wait-for", $"{Friends}/Entry/Slide/Weapon", "--wait-for", $"{Friends}/Entry/Slide/Message",
                "--wait-frames", "20", .. BattleShot(cutin),
                "--wait-gone", $"{Friends}/Entry/Slide/Message", .. BattleShot(after),
                "--then-quit", "--frames", "6000"]);
            Assert.True(code == 0, output);
            // The cut-in's band crosses the stage with the friend's girl on its left.
            var cut = DesktopWindowTests.ReadPng(cutin);
            Assert.False(Near(At(cut, 120, 450), 0x0A1830, 20), $"no girl on the cut-in's band: {At(cut, 120, 450)}");
        }
        finally
        {
            data.Delete(true);
        }
    }
}
