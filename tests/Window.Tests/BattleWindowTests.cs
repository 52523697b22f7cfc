namespace Window.Tests;

/// <summary>
/// A short fixture battle played by clicks in the window: a target tap on an enemy, the drive button, double speed.
/// Each run keeps one screenshot (the opening, the first damage number, the ready drive button, the drive cut-in and effect, the route map of the wave change) under
/// VOREL_SCREENSHOTS or the temp folder.
/// </summary>
public class BattleWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. ScreenChecks.BattlePopups,
        ("picture-over-words /Hud/Panels/Control/Buffs/", "a new buff pops in past its size (BuffIcon's animator, to 1.15) over its neighbour's count for a moment"),
    ];

    private static string Folder => Environment.GetEnvironmentVariable("VOREL_SCREENSHOTS") is { Length: > 0 } f ? f : Path.GetTempPath();

    private const string Enemy = "/Stage/Field/Shaker/Figures/Enemy1";
    private const string Drive = "/Hud/Panels/Control/Drive";

    // The target tap lands while the opening's cut-ins play; the drive button takes a tap only once the gauge pays for it.
    private static readonly string[] DriveWhenReady = ["--wait-log", BattleEngine.UI.PyrelButton.ReadyLine, "--click-when", Drive];

    public static TheoryData<string, string[]> Moments => new()
    {
        { "battle-opening", ["--click-when", Enemy, "--wait-for", "/Hud/Front/Cutin/Ready/Title"] },
        // The first blow's number over its enemy, from the layer's prewarmed labels.
        { "battle-numbers", ["--click-when", Enemy, "--wait-for", "/Hud/Panels/Numbers/AttackNormal"] },
        { "battle-drive-cutin", ["--click-when", Enemy, .. DriveWhenReady, "--wait-for", "/Hud/Front/Cutin/PyrelDrive/Name"] },
        // A paid-for drive: the charge burns behind the button.
        { "battle-drive-ready", ["--click-when", Enemy, "--wait-log", BattleEngine.UI.PyrelButton.ReadyLine, "--wait-frames", "12"] },
        // Her large picture has slid in after the cut-in: the drive's effect starts under her.
        { "battle-drive-girl", ["--click-when", Enemy, .. DriveWhenReady, "--wait-log", BattleEngine.UI.PyrelDriveCutin.PlayLine, "--wait-log", BattleEngine.UI.PyrelEffect.PlayLine] },
        // The drive's own effect over the troop, after the cut-in and before the blow.
        { "battle-drive-effect", ["--click-when", Enemy, .. DriveWhenReady, "--wait-log", BattleEngine.UI.PyrelEffect.PlayLine, "--wait-frames", "30"] },
        // The speed button's doubled look and its running arrows.
        { "battle-double-speed", ["--click-when", Enemy, "--click-when", "/Hud/Panels/Header/Speed", "--wait-for", "/Hud/Panels/Header/Speed/Arrow"] },
        // A tap on an enemy locks the party on it: the marker turns red and slides onto it.
        { "battle-marker-locked", ["--wait-for", "/Hud/Panels/Combo/Hits", "--click-when", Enemy, "--wait-log", BattleEngine.UI.Adversarial.LockedLine + " Enemy1", "--wait-frames", "12"] },
        // The wave is won: the main girl's large picture slides in with the stage's zoom.
        { "battle-wave-finish", ["--click-when", Enemy, "--click-when", "/Hud/Panels/Header/Speed", .. DriveWhenReady, "--wait-log", BattleEngine.UI.BattleWeaponGirl.FinishLine] },
        { "battle-wave-change", ["--click-when", Enemy, "--click-when", "/Hud/Panels/Header/Speed", .. DriveWhenReady, "--wait-for", "/Hud/Front/Route/Header/WaveLabel"] },
        // The next wave opens: the main girl is back on the field under its cut-ins, its troop slid in.
        { "battle-wave-start", ["--click-when", Enemy, "--click-when", "/Hud/Panels/Header/Speed", .. DriveWhenReady, "--wait-for", "/Hud/Front/Route/Header/WaveLabel",
            "--wait-gone", "/Hud/Front/Route/Header/WaveLabel", "--wait-for", "/Hud/Front/Cutin/Ready/Title"] },
    };

    [SkippableTheory]
    [MemberData(nameof(Moments))]
    public void A_fixture_battle_is_played_by_clicks(string name, string[] steps)
    {
        var shot = Path.Combine(Folder, $"{name}.png");
        var data = Directory.CreateTempSubdirectory("vorel-battle-");
        try
        {
            string[] args = ["--battle", "content/battles/quest102.json", "--data", data.FullName, .. steps,
                .. WindowRoad.BattleShot(shot), "--then-quit", "--frames", "6000"];
            var (code, output) = DesktopWindowTests.RunDesktop(args);
            Assert.True(code == 0, output);
            var px = DesktopWindowTests.ReadPng(shot);
            var h = px.GetLength(1);
            // The header band and the control field are drawn, not a black screen.
            var header = px[320, 30];
            var control = px[20, h - 1 - 200];
            Assert.True(header.R + header.G + header.B > 0 || control.R + control.G + control.B > 0, "the battle is drawn");
        }
        finally
        {
            data.Delete(true);
        }
    }

    /// <summary>
    /// The drive's camera at its full zoom, as its effect plays: the background still reaches both edges of the screen
    /// down the whole field (it once bared a black band 40 px wide at the left, where the zoom moved it past its edge).
    /// </summary>
    [SkippableFact]
    public void The_drive_s_zoom_leaves_no_bare_band_at_the_screen_s_edges()
    {
        var shot = Path.Combine(WindowRoad.Shots, "battle-drive-zoom-edges.png");
        Directory.CreateDirectory(WindowRoad.Shots);
        var data = Directory.CreateTempSubdirectory("vorel-battle-zoom-");
        try
        {
            string[] args = ["--battle", "content/battles/quest102.json", "--data", data.FullName, "--click-when", Enemy, .. DriveWhenReady,
                "--wait-log", BattleEngine.UI.PyrelEffect.PlayLine, .. WindowRoad.BattleShot(shot), "--then-quit", "--frames", "6000"];
            var (code, output) = DesktopWindowTests.RunDesktop(args);
            Assert.True(code == 0, output);
            var px = DesktopWindowTests.ReadPng(shot);
            var (w, h) = (px.GetLength(0), px.GetLength(1));
            // From under the header to the control panel's top: black is the window's clear, the navy the stage's own plate.
            var bare = new List<string>();
            for (var y = h * 80 / 1136; y < h * 620 / 1136; y += 10)
                foreach (var x in new[] { 0, 3, w - 4, w - 1 })
                    if (WindowRoad.At(px, x, y) is var c && (WindowRoad.Near(c, 0x000000, 6) || WindowRoad.Near(c, 0x181E34, 6))) bare.Add($"({x}, {y})");
            Assert.True(bare.Count == 0, $"the background does not reach {string.Join(", ", bare)}");
        }
        finally
        {
            data.Delete(true);
        }
    }

    /// <summary>
    /// The enemies' side: a drive that stuns and stops time over a troop that swaps attack and defence. The target's
    /// status marks are pictures (the time-stop mark's violet plate is looked for) and the enemies' labels show over
    /// them; one screenshot when the time stop shows, one when the stun does.
    /// </summary>
    [SkippableFact]
    public void Enemy_status_marks_and_labels_show_over_a_stunned_troop()
    {
        var stopped = Path.Combine(Folder, "battle-enemy-time-stop.png");
        var stunned = Path.Combine(Folder, "battle-enemy-stun.png");
        var data = Directory.CreateTempSubdirectory("vorel-battle-status-");
        try
        {
            const string Marks = "/Hud/Panels/Control/EnemyHP/EnemyStatus/";
            // The fight starts after the opening cut-ins: target, and drive once the gauge pays for it.
            string[] args = ["--battle", "content/battles/quest_status.json", "--data", data.FullName,
                "--wait-for", "/Hud/Panels/Combo/Hits", "--click-when", "/Stage/Field/Shaker/Figures/Enemy1",
                .. DriveWhenReady, "--wait-for", Marks + "TheWorld", .. WindowRoad.BattleShot(stopped), "--wait-for", Marks + "Mez", .. WindowRoad.BattleShot(stunned),
                "--then-quit", "--frames", "4000"];
            var (code, output) = DesktopWindowTests.RunDesktop(args);
            Assert.True(code == 0, output);
            Assert.True(File.Exists(stopped) && File.Exists(stunned), output);
            var px = DesktopWindowTests.ReadPng(stopped);
            var (w, h) = (px.GetLength(0), px.GetLength(1));
            // The marks stand over the HP panel's top edge; the time-stop picture's dark violet plate is among them.
            var violet = false;
            for (var x = w / 2; x < w && !violet; x++)
                for (var y = h * 650 / 1136; y < h * 690 / 1136 && !violet; y++)
                    violet = WindowRoad.Near(WindowRoad.At(px, x, y), 0x423C7E, 20);
            Assert.True(violet, "the time-stop mark is drawn as its picture");
        }
        finally
        {
            data.Delete(true);
        }
    }

    /// <summary>
    /// The buff row: the drive of the fixture's girl starts a buff of each kind, and the row shows one picture icon per
    /// shown buff (seven: an instant heal and a stun on the enemies have none) with its mark and count.
    /// </summary>
    [SkippableFact]
    public void A_drive_fills_the_buff_row_with_its_buffs()
    {
        var shot = Path.Combine(Folder, "battle-buff-row.png");
        var data = Directory.CreateTempSubdirectory("vorel-battle-buffs-");
        try
        {
            const string Row = "/Hud/Panels/Control/Buffs/";
            string[] args = ["--battle", "content/battles/quest_buffs.json", "--data", data.FullName,
                "--wait-for", "/Hud/Panels/Combo/Hits", "--click-when", Enemy, .. DriveWhenReady,
                "--wait-for", Row + "Buff6/Parameter", "--wait-frames", "20", .. WindowRoad.BattleShot(shot), "--then-quit", "--frames", "5000"];
            var (code, output) = DesktopWindowTests.RunDesktop(args);
            Assert.True(code == 0, output);
            var px = DesktopWindowTests.ReadPng(shot);
            // The attack badge's red disc sits in the row's first place (its pictures arrived, not the grey stand-in).
            var h = px.GetLength(1);
            var red = false;
            for (var x = 20; x < 80 && !red; x++)
                for (var y = h * 740 / 1136; y < h * 800 / 1136 && !red; y++)
                {
                    var c = WindowRoad.At(px, x, y);
                    red = c.R > 140 && c.G < 90 && c.B < 90;
                }
            Assert.True(red, "the attack buff's picture is drawn in the row");
        }
        finally
        {
            data.Delete(true);
        }
    }

    /// <summary>
    /// The route map of quest 103: after the first wave the party's marker walks on between lit steps; after the second,
    /// cleared without a drive, the attention node bursts, the secret route's banner shows and the map turns violet.
    /// </summary>
    [SkippableFact]
    public void The_route_map_walks_on_and_turns_to_the_secret_route()
    {
        var first = Path.Combine(Folder, "battle-route-walk.png");
        var turn = Path.Combine(Folder, "battle-route-turn.png");
        var data = Directory.CreateTempSubdirectory("vorel-battle-route-");
        try
        {
            const string Route = "/Hud/Front/Route";
            var (code, output) = DesktopWindowTests.RunDesktop(["--battle", "content/battles/quest103.json", "--data", data.FullName,
                "--wait-for", Route + "/Header/WaveLabel", "--wait-frames", "30", .. WindowRoad.BattleShot(first),
                "--wait-gone", Route + "/Header/WaveLabel", "--wait-for", Route + "/Header/WaveLabel",
                "--wait-log", BattleEngine.UI.RouteCutin.PlayLine, "--wait-frames", "20", .. WindowRoad.BattleShot(turn), "--then-quit", "--frames", "9000"]);
            Assert.True(code == 0, output);
            var px = DesktopWindowTests.ReadPng(turn);
            var h = px.GetLength(1);
            // The banner's violet frame stands over the road, a little above the screen's middle.
            var violet = false;
            for (var x = 200; x < 440 && !violet; x += 4)
                for (var y = h * 440 / 1136; y < h * 520 / 1136 && !violet; y += 2)
                {
                    var (r, g, b) = WindowRoad.At(px, x, y);
                    violet = b > 150 && r > 120 && g < r - 30;
                }
            Assert.True(violet, "the secret route's banner is drawn");
        }
        finally
        {
            data.Delete(true);
        }
    }

    /// <summary>
    /// An enemy's special attack: the serpent of the fixture opens with one, and the warning band stands across the stage
    /// in the drive's own gradient (a fixture battle has no element master) while the attack plays, then folds away.
    /// </summary>
    [SkippableFact]
    public void An_enemy_special_attack_shows_its_warning_while_it_plays()
    {
        var shot = Path.Combine(Folder, "battle-enemy-special.png");
        var data = Directory.CreateTempSubdirectory("vorel-battle-special-");
        try
        {
            const string Warning = "/Hud/Panels/EnemySpecial";
            var (code, output) = DesktopWindowTests.RunDesktop(["--battle", "content/battles/quest_special.json", "--data", data.FullName,
                "--wait-for", Warning + "/Lines", "--wait-frames", "12", .. WindowRoad.BattleShot(shot), "--wait-gone", Warning + "/Lines",
                "--then-quit", "--frames", "3000"]);
            Assert.True(code == 0, output);
            var px = DesktopWindowTests.ReadPng(shot);
            var h = px.GetLength(1);
            // The band's middle, right of the action's name and below the hit counter, is the gradient's warm orange.
            var (r, g, b) = WindowRoad.At(px, 450, h * 250 / 1136);
            Assert.True(r > 150 && r - b > 70 && g < r, $"the warning is drawn in its gradient, not ({r}, {g}, {b})");
        }
        finally
        {
            data.Delete(true);
        }
    }

    /// <summary>
    /// The pause menu by clicks once the fight runs: its retire asks first, No goes back, Close resumes. One screenshot of
    /// the pause (its frame drawn over the dimmed field) and one of the confirmation.
    /// </summary>
    [SkippableFact]
    public void The_pause_menu_opens_asks_before_a_retire_and_closes()
    {
        const string Menu = "/Hud/Front/Menu";
        var pause = Path.Combine(Folder, "battle-menu-pause.png");
        var confirm = Path.Combine(Folder, "battle-menu-retire.png");
        var data = Directory.CreateTempSubdirectory("vorel-battle-menu-");
        try
        {
            var (code, output) = DesktopWindowTests.RunDesktop("--battle", "content/battles/quest102.json", "--data", data.FullName,
                "--click-when", Enemy, "--wait-for", "/Hud/Panels/Numbers/AttackNormal",
                "--click-when", "/Hud/Panels/Header/Menu", "--wait-for", Menu + "/Pause/Retire", "--screenshot-then", pause,
                "--click-when", Menu + "/Pause/Retire", "--wait-for", Menu + "/RetireConfirm/No", "--screenshot-then", confirm,
                "--click-when", Menu + "/RetireConfirm/No", "--click-when", Menu + "/Pause/Close", "--wait-gone", Menu + "/Pause",
                "--then-quit", "--frames", "6000");
            Assert.True(code == 0, output);
            var px = DesktopWindowTests.ReadPng(pause);
            var h = px.GetLength(1);
            // The popup's frame is its dark violet, inside the dimmed field.
            var (r, g, b) = WindowRoad.At(px, 60, h * 640 / 1136);
            Assert.True(b > r && b > g && b > 30, $"the pause frame is drawn, not ({r}, {g}, {b})");
        }
        finally
        {
            data.Delete(true);
        }
    }

    /// <summary>
    /// A guild battle fixture: the header gives way to the guild counter (hundredths) and the guild timer, whose white
    /// digits are drawn on the stage's top.
    /// </summary>
    [SkippableFact]
    public void A_guild_battle_shows_its_counter_and_timer_instead_of_the_header()
    {
        var shot = Path.Combine(Folder, "battle-guild.png");
        var data = Directory.CreateTempSubdirectory("vorel-battle-guild-");
        try
        {
            var (code, output) = DesktopWindowTests.RunDesktop("--battle", "content/battles/quest_guild.json", "--data", data.FullName,
                "--wait-for", "/Hud/Panels/GuildCounter/White", "--wait-for", "/Hud/Panels/GuildTimer/Time",
                "--screenshot-then", shot, "--then-quit", "--frames", "1200");
            Assert.True(code == 0, output);
            Assert.True(File.Exists(shot), output);
            var px = DesktopWindowTests.ReadPng(shot);
            // The menu button's purple would be at the top right with a header; the timer's dark plate is there instead.
            var corner = px[600, 30];
            Assert.False(corner.R > 60 && corner.B > 80 && corner.G < 80, "the header is hidden in a guild battle");
        }
        finally
        {
            data.Delete(true);
        }
    }

    /// <summary>
    /// The full party against the full troop with effects under way, measured from the curtain's opening (the loads behind
    /// it are not what a player watches): the run reports the frame rate it reached (a machine shared with other work
    /// cannot promise a rate, so nothing is asserted on it) and keeps a screenshot of the fight.
    /// </summary>
    [SkippableFact]
    public void A_full_battle_reports_its_frame_rate()
    {
        var shot = Path.Combine(Folder, "battle-full-troop.png");
        var data = Directory.CreateTempSubdirectory("vorel-battle-full-");
        try
        {
            var (code, text) = DesktopWindowTests.RunDesktop("--battle", "content/battles/quest_full.json", "--data", data.FullName,
                "--frame-stats-after", "battle: the curtain is open", "--frames", "900", "--screenshot", shot, "--screenshot-frame", "600");
            Assert.True(code == 0, text);
            var stats = text.Split('\n').FirstOrDefault(l => l.StartsWith("Frame stats", StringComparison.Ordinal));
            Assert.True(stats is not null, text);
            // Counted from the opening on: the frames of the loading behind the curtain are left out.
            var measured = int.Parse(System.Text.RegularExpressions.Regex.Match(stats, @"frames (\d+),").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(measured, 1, 899);
            output.WriteLine(stats);
            Console.WriteLine(stats);
            // The slowest frames come with what they did, so a hitch names its phase and its behaviour.
            var slow = text.Split('\n').Where(l => l.StartsWith("Slow frame: frame ", StringComparison.Ordinal)).ToList();
            Assert.InRange(slow.Count, 1, Platform.RaylibBackend.RaylibHost.SlowFramesKept);
            Assert.All(slow, l => Assert.Contains(" present ", l));
            foreach (var l in slow) output.WriteLine(l);
            // Beside them the frame whose own work was longest, which a busy renderer's slow presents would hide.
            var work = Assert.Single(text.Split('\n'), l => l.StartsWith("Slowest work frame: frame ", StringComparison.Ordinal));
            Assert.Contains("; own work ", work);
            output.WriteLine(work);
            var px = DesktopWindowTests.ReadPng(shot);
            var stage = px[320, 400];
            Assert.True(stage.R + stage.G + stage.B > 0, "the stage is drawn");
        }
        finally
        {
            data.Delete(true);
        }
    }
}
