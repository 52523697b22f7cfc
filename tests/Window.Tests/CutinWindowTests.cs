using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The battle cut-ins in the window: the opening's four titles one after the other, then a wave that runs out of time
/// (the alert under the clock, then the time-up). Each step waits for its cut-in's title to come to rest and keeps a
/// screenshot under the screens folder; the checks read the band's colour where the title sits.
/// </summary>
public class CutinWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. ScreenChecks.BattlePopups,
    ];

    private const string Cutin = "/Hud/Front/Cutin";

    private static string Shot(string name) => Path.Combine(Shots, $"cutin-{name}.png");

    private static void Play(string fixture, params string[] steps)
    {
        Directory.CreateDirectory(Shots);
        var data = Directory.CreateTempSubdirectory("vorel-cutin-");
        try
        {
            var (code, output) = DesktopWindowTests.RunDesktop(["--battle", $"content/battles/{fixture}.json", "--data", data.FullName, .. steps, "--then-quit", "--frames", "3000"]);
            Assert.True(code == 0, output);
        }
        finally
        {
            data.Delete(true);
        }
    }

    // The band behind a title is dark: on the stage's light ground a dark row at the title's height means it shows.
    private static bool BandShown(string shot, int y)
    {
        var px = DesktopWindowTests.ReadPng(shot);
        var scale = px.GetLength(1) / 1136.0;
        var row = (int)(y * scale);
        var dark = 0;
        for (var x = 10; x < px.GetLength(0) - 10; x += 20)
        {
            var c = At(px, x, row);
            if (c.R + c.G + c.B < 240) dark++;
        }
        return dark > 20;
    }

    [SkippableFact]
    public void The_opening_shows_its_title_the_wave_the_ready_call_and_the_start_in_turn()
    {
        string[] names = ["Valtor", "Wave", "Ready", "Pyrel"];
        Play("quest102", [.. names.SelectMany(n => BattleShot(Shot($"opening-{n.ToLowerInvariant()}")).Prepend($"{Cutin}/{n}/Title").Prepend("--wait-for"))]);
        foreach (var n in names)
        {
            var shot = Shot($"opening-{n.ToLowerInvariant()}");
            Assert.True(File.Exists(shot), shot);
            // The band runs across the stage at the title's height (canvas y 220 above the centre, 190 high: the lower part of
            // its body, inside the rims' glow).
            Assert.True(BandShown(shot, 420), $"{n}: no band behind the title");
        }
    }

    [SkippableFact]
    public void A_wave_out_of_time_shows_the_alert_then_the_time_up()
    {
        Play("quest_timeup", [
            "--wait-for", $"{Cutin}/Timeup/AlertLabel/Picture", .. BattleShot(Shot("time-alert")),
            "--wait-for", $"{Cutin}/Timeup/Title/Picture", .. BattleShot(Shot("time-up"))]);
        Assert.True(File.Exists(Shot("time-alert")));
        Assert.True(BandShown(Shot("time-up"), 420), "no time-up band");
        // The alert tints the whole screen red, down to the dark control panel.
        var px = DesktopWindowTests.ReadPng(Shot("time-up"));
        var (r, g, b) = At(px, 20, px.GetLength(1) - 30);
        Assert.True(r > g + 25 && r > b, $"no red tint ({r}, {g}, {b})");
    }
}
