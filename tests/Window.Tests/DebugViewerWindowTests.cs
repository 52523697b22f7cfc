/*
 * Walks the debug viewer by clicks in one long run of the desktop program against a test server,
 * then checks the exit code, the server's requests and the log. The fighter, enemy and model step
 * lists are joined into that run, and their order matters: each starts on the top menu and ends by
 * waiting for the button the next one clicks. A second, short run without the development option
 * must be refused. The step helper for typing is also used by the longer debug tools walk.
 */
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The debug viewer in a development run: the top menu, a fighter built through the pickers, an enemy and a model.</summary>
public sealed class DebugViewerWindowTests
{
    private const string Top = "/DebugViewer/Canvas/TopMenu/";
    private const string Player = "/DebugViewer/Canvas/PlayerDebugTop/";
    private const string Enemy = "/DebugViewer/Canvas/EnemyDebugTop/";
    private const string Model = "/DebugViewer/Canvas/ModelDebugTop/";
    /// <summary>
    /// Pickers and motion stages hang here, while the entry pages are under Canvas, so a step waits
    /// on this side after Submit and on the page's own path after Back.
    /// </summary>
    private const string Front = "/DebugViewer/Front/";

    private static string Shot(string name) => Path.Combine(Shots, name + ".png");

    /// <summary>
    /// The typing step names no field, so the click before it has to pick the one that takes the
    /// text.
    /// </summary>
    internal static string[] Type(string field, string text) => ["--click-when", field, "--type-then", text];

    [SkippableFact]
    public async Task A_developer_builds_a_fighter_through_the_pickers_then_an_enemy_and_a_model()
    {
        // Checked here as well as in RunDesktop, so that without a display no server is started
        // first.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-viewer", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Shots);
        try
        {
            var (device, _) = NewPlayer(server, data, "--tutorial-done");
            // Each picker must be gone before the page behind it is clicked again. The speeds are
            // typed before Submit because an empty speed field holds the fighter back. The
            // trigger's log line shows that she attacks, which her presence on the stage alone
            // would not.
            string[] fighter =
            [
                "--click-when", Top + "Player", "--wait-for", Player + "Submit",
                .. Type(Player + "MotionId", "1"),
                "--click-when", Player + "SearchNpc", "--wait-for", Front + "NpcList/List/Content/Row0/Picture",
                "--screenshot-then", Shot("viewer-npc-picker"),
                "--click-when", Front + "NpcList/List/Content/Row0/Set", "--wait-gone", Front + "NpcList/Back",
                "--click-when", Player + "SearchWeapon", "--wait-for", Front + "WeaponList/List/Content/Row0/Picture",
                "--screenshot-then", Shot("viewer-weapon-picker"),
                "--click-when", Front + "WeaponList/List/Content/Row0/Set", "--wait-gone", Front + "WeaponList/Back",
                .. Type(Player + "Speed1", "1"), .. Type(Player + "Speed2", "1"), .. Type(Player + "Speed3", "0.5"),
                "--click-when", Player + "Effect", "--wait-for", Player + "Effect/Template", "--screenshot-then", Shot("viewer-effect-open"),
                "--click-when", Player + "Effect/Template/Item", "--wait-gone", Player + "Effect/Template",
                "--screenshot-then", Shot("viewer-fighter-entry"),
                "--click-when", Player + "Submit", "--wait-for", Front + "MotionField/Stage/Fighter",
                "--wait-log", "Debug viewer: trigger SM_AtkHit", "--screenshot-then", Shot("viewer-fighter"),
                "--click-when", Front + "MotionField/Attack2", "--wait-still",
                // The victory pose: the blade raised, not the rest.
                "--click-when", Front + "MotionField/Win", "--screenshot-then", Shot("viewer-fighter-win"),
                "--click-when", Front + "MotionField/Back", "--wait-for", Player + "Back",
                "--click-when", Player + "Back", "--wait-for", Top + "Enemy",
            ];
            // Here the ids are typed instead of picked, and a log line, not an object path, tells
            // that the figure is up.
            string[] enemy =
            [
                "--click-when", Top + "Enemy", "--wait-for", Enemy + "Submit",
                .. Type(Enemy + "MotionId", "1"), .. Type(Enemy + "NpcId", "1"), .. Type(Enemy + "WeaponId", "1001"),
                "--click-when", Enemy + "Submit", "--wait-log", "Debug viewer: enemy figure shown",
                "--click-when", Front + "EnemyMotionField/Reset",
                "--screenshot-then", Shot("viewer-enemy"),
                "--click-when", Front + "EnemyMotionField/Back", "--wait-for", Enemy + "Back",
                "--click-when", Enemy + "Back", "--wait-for", Top + "Model",
            ];
            // The clip id belongs to the motion field, so it is typed only after Show has put the
            // model on the stage.
            string[] model =
            [
                "--click-when", Top + "Model", "--wait-for", Model + "Show",
                .. Type(Model + "ModelId", "7"), .. Type(Model + "VoiceAsset", "1001"), "--click-when", Model + "LookAt",
                "--click-when", Model + "Show", "--wait-for", Front + "ModelMotionField/Stage/Character/ModelController",
                .. Type(Front + "ModelMotionField/ClipId", "1"), "--click-when", Front + "ModelMotionField/Play",
                "--screenshot-then", Shot("viewer-model"),
                "--click-when", Front + "ModelMotionField/Back", "--wait-for", Model + "Back",
                "--click-when", Model + "Back", "--wait-for", Top + "Back", "--screenshot-then", Shot("viewer-top"),
            ];
            // The frame cap ends a walk stuck on a step; a good one quits earlier, once the root
            // scene has loaded.
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--develop", "--scene", "DebugViewer",
                "--wait-log", "Debug viewer: top menu", .. fighter, .. enemy, .. model,
                // Out of the viewer: the root scene alone, the game's own screens.
                "--click-when", Top + "Back", "--wait-log", "Scene 'Root' loaded", "--then-quit", "--frames", "12000"]);
            Assert.True(code == 0, output);
            // Shows that the viewer's run loaded its master data from this test's server.
            Assert.Contains(server.Requests, r => r.Path == "/master_data");
            Assert.DoesNotContain("Scene 'Title' loaded", output);
        }
        finally
        {
            // A missing folder also raises an IOException, so a run that failed before creating it
            // still reports its own error.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public void Without_the_option_the_viewer_is_refused_in_one_line()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // With no data folder named, RunProgram adds a scratch one and deletes it afterwards.
        // Should the viewer open after all, ten frames end the run and the exit code fails the
        // test.
        var (code, output) = DesktopWindowTests.RunDesktop("--scene", "DebugViewer", "--frames", "10");
        // Status 2 is a refused option; an unknown scene name ends with 4, so a misspelt scene
        // would not pass here.
        Assert.Equal(2, code);
        Assert.Contains("--scene DebugViewer: a debug scene, opened only by a development run (--develop)", output);
    }
}
