using static Window.Tests.DebugViewerWindowTests;
using static Window.Tests.WholeRoadWindowTests;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// A long walk of the development run's tools on the program's own built-in server, by clicks: the server chooser before
/// the boot (the built-in server chosen), home, the options' debug tab, the present event's model panel, then each debug
/// scene a development run opens (the chooser itself, the house, her status, the viewer); then a normal run on the same
/// folder, which shows none of them and refuses the scenes. Screenshots are kept as screens/debug-road-*.png.
/// </summary>
public sealed class DebugToolsRoadWindowTests
{
    private const string Chooser = "/DevelopServer/Canvas/";
    private const string Rows = Chooser + "Domains/Content/";
    private const string DebugPage = "/Option/Canvas/DebugPage/Viewport/Content/";
    private const string Tribute = "/Tribute/GUI/";
    private const string ModelPanel = Tribute + "ModelDebug/Panel/";
    private const string Banner = "/Home/Page/Main/Menu/Banner/Strip/item_0";
    private const string Viewer = "/DebugViewer/Canvas/";
    private const string ViewerFront = "/DebugViewer/Front/";
    // The blue pennants of the home decoration this player's record names.
    private const int DecorationBlue = 0x6CB8F0;

    private static string Shot(string name) => Path.Combine(Shots, $"debug-road-{name}.png");

    private static readonly string[] ToOptions =
        ["--click-when", "/Home/Page/Main/Menu/Bottom/Menu", "--click-when", "/GameMenu/Canvas/Panel/Option", "--wait-for", "/Option/Canvas/ConfigTab"];

    [SkippableFact]
    public void A_development_run_chooses_the_built_in_server_walks_its_debug_tools_and_a_normal_run_shows_none()
    {
        using var allowed = ScreenChecks.Allow([.. WholeRoadWindowTests.ScreenAllowed, .. DevelopServerWindowTests.ScreenAllowed]);
        OnFreshDevice("vorel-debug-road", data =>
        {
            Directory.CreateDirectory(Shots);
            // The built-in server's development options: the tutorial and the day's boards are the whole road's walk, not
            // this one's, and would only make it long.
            string[] device = ["--data", data, "--tutorial-done", "--no-daily-offers"];
            string[] develop = [.. device, "--develop"];

            Run("chooser, home and the debug tab", develop,
                ["--wait-for", Rows + "Row4", "--wait-frames", "20", "--screenshot-then", Shot("01-chooser"),
                    "--click-when", Chooser + "Assets", "--wait-for", Chooser + "Assets/Template/Option3", "--screenshot-then", Shot("02-chooser-assets"),
                    "--click-when", Chooser + "Assets/Template/Option0", "--wait-gone", Chooser + "Assets/Template",
                    "--click-when", Rows + "Row0"],
                ["--wait-for", AcceptTap, "--wait-frames", "20", "--screenshot-then", Shot("03-terms"), "--click-when", AcceptTap,
                    "--click-when", FrameRateNoTap, "--wait-for", MenuTap, "--wait-frames", "20", "--screenshot-then", Shot("04-title"),
                    "--click-when", MenuTap, .. AtHome(), "--screenshot-then", Shot("05-home")],
                [.. ToOptions, "--click-when", "/Option/Canvas/Debug", "--wait-for", DebugPage + "DeleteStory", "--wait-frames", "20",
                    "--screenshot-then", Shot("06-option-debug"),
                    "--click-when", DebugPage + "DeleteStory", "--wait-text", "/Forefront/Box/Message", "ストーリーのデータを削除しました",
                    "--screenshot-then", Shot("07-story-deleted"), "--click-when", "/Forefront/Box/Ok", "--wait-gone", "/Forefront/Box/Ok",
                    .. BackHome],
                ["--wait-for", Banner + "/Picture", "--click-when", Banner, "--wait-for", Tribute + "Top/Left/Title",
                    "--click-when", Tribute + "ModelDebugOpen", "--wait-for", ModelPanel + "Play",
                    "--click-when", ModelPanel + "Motion", "--type-then", "2", "--wait-text", ModelPanel + "MotionEcho", "2",
                    "--screenshot-then", Shot("08-event-model-panel"),
                    "--click-when", ModelPanel + "Play", "--wait-text", ModelPanel + "MotionEcho", "",
                    "--click-when", Tribute + "ModelDebugOpen", "--wait-gone", ModelPanel + "Play", .. BackHome]);
            Assert.False(File.Exists(Path.Combine(data, "data", Vorel.StoryData.FileName)));
            // Home's decoration stands clear of the event icons and the girl: most of its blue pennants show.
            var decoration = GirlsRoadWindowTests.ShareShown(Shot("05-home"), "pictures/home/decoration.png", DecorationBlue);
            Assert.True(decoration > 0.8, $"{decoration:P0} of home's decoration pennants show");

            // The chooser as a scene of its own: the built-in server chosen again leads to the title.
            Run("the chooser's scene", [.. develop, "--scene", "DevelopServer"],
                ["--wait-for", Rows + "Row4", "--click-when", Rows + "Row0", "--wait-for", MenuTap, "--wait-frames", "20", "--screenshot-then", Shot("09-chooser-scene-title")]);

            // The house's scene: the debug login, the house's debug pop-up and its weapon-adjust switch turned on.
            Run("the house's scene", [.. develop, "--scene", "DebugHouse"],
                ["--wait-log", "Debug login: player and master data loaded", .. ReadLeaflet(2, Shot("10-house-leaflet")),
                    "--wait-for", "/WeaponHouse/Main/Top/Page/TopView/Record", "--wait-frames", "20", "--screenshot-then", Shot("11-house"),
                    "--click-when", "/WeaponHouse/Main/Top/Page/TopView/Debug",
                    "--wait-text", "/WeaponHouse/Popups/DebugMenuTop/Frame/Adjust/State", "OFF",
                    "--click-when", "/WeaponHouse/Popups/DebugMenuTop/Frame/Adjust",
                    "--wait-text", "/WeaponHouse/Popups/DebugMenuTop/Frame/Adjust/State", "ON", "--screenshot-then", Shot("12-house-debug-on"),
                    "--click-when", "/WeaponHouse/Popups/DebugMenuTop/Frame/Ok", "--wait-for", "/WeaponHouse/Popups/DebugTop/Close",
                    "--drag-when", "/WeaponHouse/Popups/DebugTop/Weapon", "40", "-60", "--screenshot-then", Shot("13-house-adjust"),
                    "--click-when", "/WeaponHouse/Popups/DebugTop/Close", "--wait-gone", "/WeaponHouse/Popups/DebugTop/Close"]);

            // Her status's scene: the first girl, paged to the next.
            Run("the status's scene", [.. develop, "--scene", "DebugStatus"],
                ["--wait-for", WeaponStatusWindowTests.Status + "Picture/Scroll/Content/Picture0/Image", "--wait-for", WeaponStatusWindowTests.Status + "Panels/Header/Back",
                    "--wait-frames", "40", "--screenshot-then", Shot("14-status")]);

            // The viewer: a fighter from a motion, the first job and weapon of the pickers, playing her attack.
            Run("the viewer", [.. develop, "--scene", "DebugViewer"],
                ["--wait-log", "Debug viewer: top menu", "--wait-frames", "20", "--screenshot-then", Shot("15-viewer-top"),
                    "--click-when", Viewer + "TopMenu/Player", "--wait-for", Viewer + "PlayerDebugTop/Submit",
                    .. Type(Viewer + "PlayerDebugTop/MotionId", "1"),
                    "--click-when", Viewer + "PlayerDebugTop/SearchNpc", "--wait-for", ViewerFront + "NpcList/List/Content/Row0/Picture",
                    "--click-when", ViewerFront + "NpcList/List/Content/Row0/Set", "--wait-gone", ViewerFront + "NpcList/Back",
                    "--click-when", Viewer + "PlayerDebugTop/SearchWeapon", "--wait-for", ViewerFront + "WeaponList/List/Content/Row0/Picture",
                    "--click-when", ViewerFront + "WeaponList/List/Content/Row0/Set", "--wait-gone", ViewerFront + "WeaponList/Back",
                    // An empty speed field holds the fighter back: each is typed, as a developer does.
                    .. Type(Viewer + "PlayerDebugTop/Speed1", "1"), .. Type(Viewer + "PlayerDebugTop/Speed2", "1"), .. Type(Viewer + "PlayerDebugTop/Speed3", "0.5"),
                    "--screenshot-then", Shot("16-viewer-entry"),
                    "--click-when", Viewer + "PlayerDebugTop/Submit", "--wait-for", ViewerFront + "MotionField/Stage/Fighter",
                    "--wait-log", "Debug viewer: trigger SM_AtkHit", "--screenshot-then", Shot("17-viewer-fighter"),
                    "--click-when", ViewerFront + "MotionField/Back", "--wait-for", Viewer + "PlayerDebugTop/Back",
                    "--click-when", Viewer + "PlayerDebugTop/Back", "--wait-for", Viewer + "TopMenu/Back",
                    "--click-when", Viewer + "TopMenu/Back", "--wait-log", "Scene 'Root' loaded"]);

            // A normal run on the same folder: no chooser, no debug tab, no model panel; each debug scene refused.
            Run("a normal run", device,
                ["--click-when", MenuTap, .. AtHome(), .. ToOptions, "--wait-gone", "/Option/Canvas/Debug", "--screenshot-then", Shot("18-normal-options"), .. BackHome,
                    "--wait-for", Banner + "/Picture", "--click-when", Banner, "--wait-for", Tribute + "Top/Left/Title",
                    "--wait-gone", Tribute + "ModelDebugOpen", "--screenshot-then", Shot("19-normal-event"), .. BackHome]);
            foreach (var scene in Vorel.Debug.DebugScenes.Names)
            {
                var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--scene", scene, "--frames", "10"]);
                Assert.Equal(2, code);
                Assert.Contains($"--scene {scene}: a debug scene, opened only by a development run (--develop)", output);
            }
        });
    }
}
