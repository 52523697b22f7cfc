using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The guard held in a fixture battle by the Space key through the X server, as a player holds it: the guard picture
/// and its twinkle over the control field, kept as a screenshot while the fight runs on; released, the label goes.
/// </summary>
public sealed class GuardWindowTests
{
    private const string Enemy = "/Stage/Field/Shaker/Figures/Enemy1";
    private const string Label = "/Hud/Panels/GuardLabel";

    [SkippableFact]
    public void Holding_Space_in_a_battle_shows_the_guard_picture_with_its_twinkle_and_letting_go_hides_it()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        Skip.IfNot(QuickInputWindowTests.HasXDoTool(), "xdotool is not installed (.ci/run installs it)");
        Directory.CreateDirectory(Shots);
        var shot = Path.Combine(Shots, "battle-guard.png");
        var data = Directory.CreateTempSubdirectory("vorel-battle-guard-");
        try
        {
            // The enemy tapped once the fight stands, then Space held; pointed at again after the shot, Space let go.
            var actions = new Dictionary<string, Queue<string[][]>>
            {
                [Enemy] = new([[["click", "1"], ["keydown", "space"]]]),
                [BattleMenu] = new([[["keyup", "space"]]]),
            };
            string[] steps =
            [
                "--battle", "content/battles/quest102.json", "--data", data.FullName,
                "--wait-for", "/Hud/Front/Cutin/Ready/Title", "--wait-gone", "/Hud/Front/Cutin/Ready/Title", "--point-when", Enemy,
                // The twinkle is a few frames into its play.
                "--wait-for", Label, "--wait-frames", "8", .. BattleShot(shot),
                "--point-when", BattleMenu, "--wait-gone", Label, "--then-quit", "--frames", "6000",
            ];
            using var allowed = ScreenChecks.Allow(BattleWindowTests.ScreenAllowed);
            var (code, output, done, failures) = QuickInputWindowTests.Drive(steps, actions, stepped: true);
            Assert.True(failures.Count == 0, string.Join("\n", failures));
            Assert.True(code == 0, output);
            Assert.Equal([Enemy, BattleMenu], done);
            var px = DesktopWindowTests.ReadPng(shot);
            var (w, h) = (px.GetLength(0), px.GetLength(1));
            // The guard picture's pale blue word stands just under the screen's middle.
            var blue = 0;
            for (var y = h / 2; y < h / 2 + h * 80 / 1136; y++)
                for (var x = w / 4; x < w * 3 / 4; x++)
                    if (WindowRoad.Near(WindowRoad.At(px, x, y), 0x8CD2FF, 40)) blue++;
            Assert.True(blue > 200, $"the guard picture's word is drawn ({blue} pixels of its blue)");
        }
        finally
        {
            // A key left down would reach the next walk on this display.
            using (var up = System.Diagnostics.Process.Start("xdotool", ["keyup", "space"])) up.WaitForExit();
            data.Delete(true);
        }
    }
}
