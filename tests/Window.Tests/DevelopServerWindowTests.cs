/*
 * Drives the desktop program from outside in its development mode and checks what that mode adds:
 * a server chooser, debug scenes, an options page, a battle overlay and an event panel. A test
 * lists waits, clicks and screenshots as arguments, runs the program with them through
 * DesktopWindowTests, then judges the exit code, the output, the requests the test server recorded
 * or the files left behind. Where a player is needed, the server starts first and NewPlayer
 * follows, because the arguments it returns open the run's list. The options, battle and event
 * tests end with a second run without the option, where the addition must be absent.
 */
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>A development run: the server chooser before the boot, its asset-host drop-down, and the built-in server chosen.</summary>
public sealed class DevelopServerWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    // The house test scene and the options show as their own walks do.
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. HouseWindowTests.ScreenAllowed,
        .. MenusWindowTests.ScreenAllowed,
        .. WeaponStatusWindowTests.ScreenAllowed,
        .. BattleWindowTests.ScreenAllowed,
        .. TributeWindowTests.ScreenAllowed,
        ("covered-tap /Tribute/GUI/Top/", "the event's model panel lies over the top's buttons while it is open"),
        ("covered-tap /Tribute/GUI/Items/", "the event's model panel lies over the item rows while it is open"),
        ("see-through-panel /Hud/Front/Debug/Behavior", "the developer panel lets the paused fight show through it: a tool's panel, no player's box"),
        ("covered-tap /Hud/Front/Debug/Open", "the developer panel lies over the host's own controls while it is open"),
        ("covered-tap /Hud/Front/Debug/Speed/Switch", "the developer panel lies over the host's own controls while it is open"),
        ("covered-tap /Hud/Front/Debug/Behavior/EnemyAction/Action", "the open drop-down lies over the rows below it until a choice closes it"),
        ("covered-tap /DevelopServer/Canvas/Reload", "the open drop-down lies over the buttons below it until a choice closes it"),
        ("covered-tap /DevelopServer/Canvas/Develop", "the open drop-down lies over the buttons below it until a choice closes it"),
    ];

    /// <summary>
    /// Ends in a slash so that a node's name can be appended directly, as in Chooser + "Assets".
    /// </summary>
    private const string Chooser = "/DevelopServer/Canvas/";
    /// <summary>
    /// Row names count from zero in the order the chooser lists the servers: Row0 is the built-in
    /// one, Row1 to Row3 the presets, Row4 to Row6 the status file's environments.
    /// </summary>
    private const string Rows = Chooser + "Domains/Content/";

    /// <summary>
    /// Builds the path and nothing else; the name comes without its extension, and the folder has
    /// to exist by the time a picture is written.
    /// </summary>
    private static string Shot(string name) => Path.Combine(Shots, name + ".png");

    /// <summary>
    /// The list is scrolled by 5 to bring in Row6 and by -5 again before Row0 is clicked. In
    /// between, the asset-host drop-down is opened and closed by choosing Option0; the wait for its
    /// template to go keeps the next steps from reaching the rows while it still covers them.
    /// </summary>
    [SkippableFact]
    public void A_development_run_lists_the_servers_and_the_built_in_one_leads_to_the_title()
    {
        // Skipping comes before any folder is made or program started, so a machine without a
        // display reports the test as skipped and leaves nothing to clean up. An empty DISPLAY
        // counts the same as a missing one.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // A fresh GUID gives the run a data folder of its own, so saved state from an earlier or
        // parallel test cannot change which screens appear.
        var data = Path.Combine(Path.GetTempPath(), "vorel-develop", Guid.NewGuid().ToString("N"));
        // Does nothing when the folder is already there, so tests sharing it may call this in any
        // order.
        Directory.CreateDirectory(Shots);
        try
        {
            // The built-in server, three presets, then the status file's three environments.
            var (code, output) = DesktopWindowTests.RunDesktop("--develop", "--data", data, "--tutorial-done",
                "--wait-for", Rows + "Row4", "--screenshot-then", Shot("develop-chooser"),
                "--scroll-when", Chooser + "Domains", "5", "--wait-for", Rows + "Row6",
                "--click-when", Chooser + "Assets", "--wait-for", Chooser + "Assets/Template/Option3", "--screenshot-then", Shot("develop-assets-open"),
                "--click-when", Chooser + "Assets/Template/Option0", "--wait-gone", Chooser + "Assets/Template",
                "--scroll-when", Chooser + "Domains", "-5", "--click-when", Rows + "Row0", "--wait-for", AcceptTap, "--screenshot-then", Shot("develop-title"),
                "--then-quit", "--frames", "6000");
            // The program's output serves as the failure message, so a step that was not reached
            // can be read straight from the test report.
            Assert.True(code == 0, output);
            // Matched only as far as the loopback host, so whatever follows it in that line may
            // differ from run to run.
            Assert.Contains("Develop servers: API base https://127.0.0.1", output);
            var title = DesktopWindowTests.ReadPng(Shot("develop-title"));
            // Compares one pixel near the corner with the colour that stands for the chooser. It
            // shows that the picture changed from the chooser; that the title was reached rests on
            // the wait for AcceptTap before the screenshot.
            Assert.False(Near(At(title, 20, 20), 0x20242C), "still on the chooser");
        }
        finally
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException, so it is swallowed here too, and a failed clean-up of that kind does
            // not hide the test's own result.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Two runs share one registered device, one server and one data folder. In the first, the
    /// adjust switch is read as OFF before it is clicked and as ON afterwards, so the second
    /// reading proves the click changed it.
    /// </summary>
    [SkippableFact]
    public async Task The_house_test_scene_logs_a_registered_device_in_and_opens_the_house()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // Declared outside the try, so the server is disposed at the end of the method, after the
        // finally block has removed the data folder.
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-develop", Guid.NewGuid().ToString("N"));
        try
        {
            // The device arguments are spread at the head of both runs below, which is what makes
            // them the same player.
            var (device, account) = NewPlayer(server, data, "--tutorial-done");
            // Taken after NewPlayer and before the run, so logins made while registering are not
            // charged to the program. With one login here, the count after the run must be two.
            var logins = server.Requests.Count(r => r.Path == "/login");
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--develop", "--scene", "DebugHouse",
                "--wait-log", "Debug login: player and master data loaded", .. ReadLeaflet(2, Shot("develop-house-leaflet")),
                "--wait-for", "/WeaponHouse/Main/Top/Page/TopView/Record", "--screenshot-then", Shot("develop-house"),
                // The house's debug pop-up: the weapon-adjust switch, then her picture panel, dragged, its read-outs.
                "--click-when", "/WeaponHouse/Main/Top/Page/TopView/Debug",
                "--wait-text", "/WeaponHouse/Popups/DebugMenuTop/Frame/Adjust/State", "OFF", "--screenshot-then", Shot("develop-house-switch-off"),
                "--click-when", "/WeaponHouse/Popups/DebugMenuTop/Frame/Adjust",
                "--wait-text", "/WeaponHouse/Popups/DebugMenuTop/Frame/Adjust/State", "ON", "--screenshot-then", Shot("develop-house-switch-on"),
                "--click-when", "/WeaponHouse/Popups/DebugMenuTop/Frame/Ok", "--wait-for", "/WeaponHouse/Popups/DebugTop/Close",
                "--drag-when", "/WeaponHouse/Popups/DebugTop/Weapon", "40", "-60", "--screenshot-then", Shot("develop-house-adjust"),
                "--click-when", "/WeaponHouse/Popups/DebugTop/Close", "--wait-gone", "/WeaponHouse/Popups/DebugTop/Close",
                "--then-quit", "--frames", "8000"]);
            // The login count below has to be checked before the second run starts, because that
            // run logs in again on the same server and would raise it further.
            Assert.True(code == 0, output);
            // No title on the way: the debug login is the run's one login, as the registered player.
            Assert.Equal(logins + 1, server.Requests.Count(r => r.Path == "/login"));
            Assert.DoesNotContain("Scene 'Title' loaded", output);
            Assert.Contains(server.Requests, r => r.Path == "/master_data");

            // The status test scene: the same login, then her status, the player's first weapon spirit.
            var (status, shown) = DesktopWindowTests.RunDesktop([.. device, "--develop", "--scene", "DebugStatus",
                "--wait-for", "/WeaponStatus/Canvas/Panels/Header/Back", "--screenshot-then", Shot("develop-status"), "--then-quit", "--frames", "6000"]);
            Assert.True(status == 0, shown);
            // The trailing slash makes this match a path that goes on below user_weapons, not the
            // bare name.
            Assert.Contains(server.Requests, r => r.Path.StartsWith("/user_weapons/", StringComparison.Ordinal));
            Assert.NotNull(account);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Waiting for Row1 and then 20 more frames lets the screen settle before the picture is taken.
    /// Leaving is proved by Row1 going away after the tap on back.
    /// </summary>
    [SkippableFact]
    public async Task The_sample_shelf_opens_in_the_window_out_from_under_its_indicator_and_back_leaves_it()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-develop", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data, "--tutorial-done");
            // A tap on back lands only once nothing covers it: a screen left under "Now Loading..." runs out of frames here.
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--develop", "--scene", "DebugShelf",
                "--wait-for", "/Shelf/UI/List/Row1", "--wait-frames", "20", "--screenshot-then", Shot("develop-shelf"),
                "--click-when", "/Shelf/UI/Back", "--wait-gone", "/Shelf/UI/List/Row1", "--then-quit", "--frames", "4000"]);
            // A wait that is not met uses up the 4000 frames, so this exit code also covers the
            // steps in the argument list, not just the start of the program.
            Assert.True(code == 0, output);
            Assert.Contains(server.Requests, r => r.Path == "/tips");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The same button is clicked twice and must give the same message, which says that the story
    /// data was deleted: once with the file present, once without it. The box is closed and waited
    /// away in between; otherwise the second wait could be met by the first message still on
    /// screen.
    /// </summary>
    [SkippableFact]
    public async Task The_options_debug_page_deletes_a_device_file_and_says_so_also_when_it_was_not_there()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-develop", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data, "--tutorial-done", "--no-daily-offers");
            // The story file sits in a "data" folder inside the run's own data folder.
            // WriteAllText creates no folders, so NewPlayer has to come first and leave that one
            // in place.
            var story = Path.Combine(data, "data", Vorel.StoryData.FileName);
            // The content does not matter to the test; the file only has to exist so that the
            // first click has something to delete.
            File.WriteAllText(story, "old");
            const string page = "/Option/Canvas/DebugPage/Viewport/Content/";
            // Shared by both runs, and its order matters to the second: that run cuts the last
            // four entries with ..^4, which are the click on the Debug tab and the wait for
            // DeleteStory. Of the twelve entries eight remain, ending with the click on Option.
            // Steps added at the end would shift that cut.
            string[] toOptions = ["--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--key-then", "GameMenu",
                "--click-when", "/GameMenu/Canvas/Panel/Option", "--click-when", "/Option/Canvas/Debug", "--wait-for", page + "DeleteStory"];
            // The chooser first: its first row is the server the run was given.
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--develop", "--click-when", Rows + "Row0", .. toOptions, "--screenshot-then", Shot("develop-option-debug"),
                "--click-when", page + "DeleteStory", "--wait-text", "/Forefront/Box/Message", "ストーリーのデータを削除しました",
                "--screenshot-then", Shot("develop-option-deleted"), "--click-when", "/Forefront/Box/Ok", "--wait-gone", "/Forefront/Box/Ok",
                "--click-when", page + "DeleteStory", "--wait-text", "/Forefront/Box/Message", "ストーリーのデータを削除しました",
                "--then-quit", "--frames", "12000"]);
            Assert.True(code == 0, output);
            // Has to stand before the second run, so that the missing file is the work of the
            // debug page.
            Assert.False(File.Exists(story));

            // Outside a development run the tab stays hidden.
            var (plain, shown) = DesktopWindowTests.RunDesktop([.. device, .. toOptions[..^4], "--wait-for", "/Option/Canvas/ConfigTab",
                "--wait-gone", "/Option/Canvas/Debug", "--then-quit", "--frames", "12000"]);
            // That run waits for ConfigTab before it looks for the missing Debug tab, so the
            // absence is judged on opened options and not on a screen still loading.
            Assert.True(plain == 0, shown);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The panel is opened twice: over the cut-in, then closed, and again once the combo counter is
    /// up. PlayerHp is clicked a second time to shut its drop-down, which would otherwise lie over
    /// the rows below it, before ForceWin ends the fight.
    /// </summary>
    [SkippableFact]
    public async Task A_development_battle_offers_its_overlay_whose_panel_pauses_the_fight_and_wins_it_at_once()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-develop-battle", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Shots);
        // Local prefix for the overlay's nodes; Open is the button, and what lies under Behavior
        // belongs to the panel it opens.
        const string Debug = "/Hud/Front/Debug/";
        try
        {
            // Declared inside the try, so the server is disposed before the finally block deletes
            // the data folder.
            await using var server = await Vorel.TestServer.GameServer.StartAsync();
            var (device, _) = NewPlayer(server, data);
            // The fixture's party never guards and would fall: the panel's win comes first.
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(10), [.. device, "--develop",
                "--battle-walk", "content/battles/quest_defeat.json", "--click-when", MenuTap,
                // Opened while the opening's cut-in plays: the panel stands over the cut-in it stopped.
                "--wait-for", "/Hud/Front/Cutin/Ready", "--click-when", Debug + "Open", "--wait-for", Debug + "Behavior/ForceWin",
                "--screenshot-then", Shot("develop-battle-over-cutin"),
                "--click-when", Debug + "Behavior/Close", "--wait-gone", Debug + "Behavior/ForceWin",
                "--wait-for", "/Hud/Panels/Combo/Hits", "--click-when", Debug + "Open", "--wait-for", Debug + "Behavior/ForceWin",
                "--screenshot-then", Shot("develop-battle-panel"),
                "--click-when", Debug + "Behavior/Skill1", "--wait-for", Debug + "Behavior/Log/Viewport/Content/Row",
                "--click-when", Debug + "Behavior/PlayerHp", "--wait-for", Debug + "Behavior/PlayerHp/Template/Viewport/Content/Item",
                "--screenshot-then", Shot("develop-battle-report"),
                "--click-when", Debug + "Behavior/PlayerHp", "--wait-gone", Debug + "Behavior/PlayerHp/Template",
                "--click-when", Debug + "Behavior/ForceWin", "--wait-gone", Debug + "Behavior",
                "--wait-for", "/Result/Root/Bonus", "--wait-frames", "30", "--screenshot-then", Shot("develop-battle-won"),
                "--then-quit", "--frames", "12000"]);
            Assert.True(code == 0, output);
            // Single fails on no match as well as on two, so the forced win must be reported to
            // the server exactly once; it also returns that request for the check of its body.
            var finish = Assert.Single(server.Requests, r => r.Path.EndsWith("/finish", StringComparison.Ordinal));
            // A missing body or result yields null through the ?. chain and fails as a plain
            // mismatch with "win" instead of a null reference error.
            Assert.Equal("win", finish.Body?["result"]?.GetValue<string>());
            // Without the option the battle offers nothing of it.
            var (plain, shown) = DesktopWindowTests.RunDesktop("--battle", "content/battles/quest102.json", "--data", data,
                "--wait-for", "/Hud/Panels/Combo/Hits", "--wait-gone", Debug + "Open", "--then-quit", "--frames", "3000");
            // The combo counter is awaited before the button's absence is checked, since before
            // the battle display stands the button would be missing in any case.
            Assert.True(plain == 0, shown);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The open button also closes: its first click shows the panel, its second hides it, its third
    /// shows it over the item page. The last time no click closes it; going back to the top must
    /// take it away.
    /// </summary>
    [SkippableFact]
    public async Task The_present_event_offers_its_model_panel_in_a_development_run_only()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-develop", Guid.NewGuid().ToString("N"));
        const string Gui = "/Tribute/GUI/";
        // Nested under Gui, so a renamed root needs changing in one place.
        const string Panel = Gui + "ModelDebug/Panel/";
        try
        {
            var (device, _) = NewPlayer(server, data);
            // Leads from the title to the event through the first banner and ends by waiting for
            // the event's own title. Without that last wait, the plain run's check for a missing
            // button could pass before the event had opened.
            string[] toEvent = ["--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Banner/Strip/item_0/Picture",
                "--click-when", "/Home/Page/Main/Menu/Banner/Strip/item_0", "--wait-for", Gui + "Top/Left/Title"];
            // Row0 is clicked ahead of the shared steps because a development run stops at the
            // chooser first; the plain run goes without that click.
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--develop", "--click-when", Rows + "Row0", .. toEvent,
                "--click-when", Gui + "ModelDebugOpen", "--wait-for", Panel + "Play",
                "--click-when", Panel + "Motion", "--type-then", "2", "--wait-text", Panel + "MotionEcho", "2",
                "--screenshot-then", Shot("develop-tribute-panel"),
                // Played, the field empties; the button closes the panel again.
                "--click-when", Panel + "Play", "--wait-text", Panel + "MotionEcho", "",
                "--click-when", Gui + "ModelDebugOpen", "--wait-gone", Panel + "Play",
                // Opened over the item page, it goes when the top is laid out again.
                "--click-when", Gui + "Top/Filter/Present", "--wait-for", Gui + "Items/View/Rows/Item7",
                "--click-when", Gui + "ModelDebugOpen", "--wait-for", Panel + "Play", "--screenshot-then", Shot("develop-tribute-items"),
                "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", Gui + "Top/Filter/Present", "--wait-gone", Panel + "Play",
                "--then-quit", "--frames", "12000"]);
            Assert.True(code == 0, output);

            // Outside a development run the event offers no button.
            var (plain, shown) = DesktopWindowTests.RunDesktop([.. device, .. toEvent, "--wait-gone", Gui + "ModelDebugOpen",
                "--then-quit", "--frames", "12000"]);
            Assert.True(plain == 0, shown);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Needs no server, player or data folder, because the program is expected to turn the scene
    /// down at once.
    /// </summary>
    [SkippableFact]
    public void Without_the_option_the_chooser_is_refused_in_one_line()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // Ten frames keep the run short even if the scene were to open.
        var (code, output) = DesktopWindowTests.RunDesktop("--scene", "DevelopServer", "--frames", "10");
        // Expects 2 exactly, so neither a normal end with 0 nor another failure code passes for
        // the refusal.
        Assert.Equal(2, code);
        Assert.Contains("a debug scene, opened only by a development run (--develop)", output);
    }
}
