using System.Text.Json.Nodes;
using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The account transfer from the title, and the game menu with the options, the item list and item creation, tapped
/// in the real window against a local server. The runs tap home's menu button once home shows, and tap on from the
/// game menu.
/// </summary>
public sealed class MenusWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    private const string Menu = "/GameMenu/Canvas/Panel/";
    private const string Takeover = "/Takeover/UI/";

    // Home once the title is tapped, then a tap on its menu button.
    private static readonly string[] Home = ["--click-when", MenuTap, "--click-when", "/Home/Page/Main/Menu/Bottom/Menu"];

    private static string Shot(string name) => Path.Combine(Shots, name + ".png");

    // A walk ends once its last step is done; the frame bound only stops one whose step never comes.
    private static void Walk(string[] device, params string[] steps)
    {
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. steps, "--then-quit", "--frames", "12000"]);
        Assert.True(code == 0, output);
    }

    private static Raylib_cs.Color[,] Run(string name, string[] device, params string[] steps)
    {
        Walk(device, [.. steps, "--screenshot-then", Shot(name)]);
        return DesktopWindowTests.ReadPng(Shot(name));
    }

    private static void Cleanup(params string[] folders)
    {
        foreach (var folder in folders)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public async Task A_password_issued_from_the_game_menu_and_typed_on_another_device_moves_the_account_there()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var oldData = Path.Combine(Path.GetTempPath(), "vorel-takeover", Guid.NewGuid().ToString("N"));
        var newData = Path.Combine(Path.GetTempPath(), "vorel-takeover", Guid.NewGuid().ToString("N"));
        try
        {
            // The old device: home, the game menu, the password button, issue, yes.
            var (oldDevice, account) = NewPlayer(server, oldData);
            var issued = Run("takeover-issued", oldDevice, [.. Home, "--click-when", $"{Menu}Password", "--click-when", $"{Takeover}RegisterConfirm/Frame/Issue",
                "--click-when", "/Forefront/Box/Yes", "--wait-for", $"{Takeover}RegisterResult/Frame/Copy"]);
            Assert.Single(server.Requests, r => r.Path == "/user_account");
            Assert.True(Near(At(issued, 320, 568), 0xF4E9C9), $"no issued credentials: {At(issued, 320, 568)}");

            // The password shown there is known only to the screen; the test issues the next one itself.
            var password = server.Store.Transact(account, TakeoverRoutes.IssuePassword);

            // The new device: the title's transfer button, the attention, the two fields typed, confirm, the result, the restart.
            var (newDevice, own) = NewPlayer(server, newData);
            Assert.NotEqual(account.UserId, own.UserId);
            string[] typed = ["--click-when", "/Title/TitleMenu/Takeover", "--click-when", $"{Takeover}Attention/Frame/Yes",
                "--click-when", $"{Takeover}UserInput/Frame/Key", "--type-then", account.UserCode,
                "--click-when", $"{Takeover}UserInput/Frame/Pass", "--type-then", password];
            var input = Run("takeover-input", newDevice, [.. typed, "--wait-for", $"{Takeover}UserInput/Frame/Ok"]);
            Assert.True(Near(At(input, 320, 350), 0xF4E9C9), $"no input panel: {At(input, 320, 350)}");
            Assert.Equal(own.UserId, server.Store.FindAccount(DeviceKey(newData))!.UserId);

            // The restart logs in afresh before the title's menu is up again.
            var done = Run("takeover-done", newDevice, [.. typed, "--click-when", $"{Takeover}UserInput/Frame/Ok",
                "--click-when", $"{Takeover}Confirm/Frame/Yes", "--click-when", $"{Takeover}Result/Frame/Ok", "--click-when", "/Forefront/Box/Ok",
                "--wait-log", "/login replied", "--wait-for", MenuTap]);
            Assert.Single(server.Requests, r => r.Path == "/takeovers" && r.Body?["user_code"]?.GetValue<string>() == account.UserCode);
            // The new device's registration now logs in to the old account, at the title again.
            Assert.Equal(account.UserId, server.Store.FindAccount(DeviceKey(newData))!.UserId);
            Assert.Null(server.Store.FindAccount(DeviceKey(oldData)));
            Assert.True(Near(At(done, 20, 20), 0x1B1F3A), $"not back at the title: {At(done, 20, 20)}");
        }
        finally
        {
            Cleanup(oldData, newData);
        }
    }

    [SkippableFact]
    public async Task A_player_with_more_stacks_than_fit_scrolls_the_item_list_to_the_last_one()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-menus", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            // A stack of every item the server knows: 18 held stacks (a new player's present-event letter among them),
            // about six rows in view.
            server.Store.Transact(account, s =>
            {
                foreach (var id in new[] { 2000, 2001, 2002, 2003, 2004, 3202, 4102 }) Inventory.Add(s, id, 2);
                return 0;
            });
            const string Rows = "/Item/Canvas/List/Scroll/Rows/";
            var top = Run("items-long-top", device, [.. Home, "--click-when", $"{Menu}Item", "--wait-for", Rows + "Row0"]);
            Assert.True(Near(At(top, 320, 300), 0x2E2A48) || Near(At(top, 40, 300), 0x2E2A48), $"no item rows: {At(top, 40, 300)}");
            var end = Run("items-long-end", device, [.. Home, "--click-when", $"{Menu}Item", "--wait-for", Rows + "Row0",
                "--scroll-when", "/Item/Canvas/List/Scroll", "1000", "--wait-still",
                "--scroll-when", "/Item/Canvas/List/Scroll", "1000", "--wait-for", Rows + "Row17", "--wait-frames", "20"]);
            Assert.True(Near(At(end, 320, 300), 0x2E2A48) || Near(At(end, 40, 300), 0x2E2A48), $"no item rows at the end: {At(end, 40, 300)}");
            // The view-mode button swaps to the grid, showing the grid mode's picture; the mode is kept on the device.
            Walk(device, [.. Home, "--click-when", $"{Menu}Item", "--wait-for", Rows + "Row0",
                "--click-when", "/Item/Canvas/List/Grid", "--wait-for", Rows + "Row0/I0", "--wait-frames", "20", "--screenshot-then", Shot("items-grid")]);
            Walk(device, [.. Home, "--click-when", $"{Menu}Item", "--wait-for", Rows + "Row0/I0",
                "--click-when", "/Item/Canvas/List/Grid", "--wait-gone", Rows + "Row0/I0", "--wait-frames", "20", "--screenshot-then", Shot("items-rows-again")]);
        }
        finally
        {
            Cleanup(data);
        }
    }

    [SkippableFact]
    public Task The_item_and_creation_filter_panels_draw_their_category_pictures_and_a_tap_lights_the_chosen_one() => OnNormalServer("vorel-menus-filters", (server, device, _) =>
    {
        const string Frame = "/Item/Canvas/SortPanel/Frame/";
        Walk(device, [.. Home, "--click-when", $"{Menu}Item", "--click-when", "/Item/Canvas/List/Sort",
            "--wait-for", $"{Frame}All/LabelImage", "--screenshot-then", Shot("item-filter"),
            "--click-when", $"{Frame}Key", "--click-when", $"{Frame}Empty", "--screenshot-then", Shot("item-filter-key"),
            "--click-when", $"{Frame}Ok", "--wait-gone", $"{Frame}Ok"]);
        // The lit plate moved from "all" (upper left) to "key" (below it).
        var before = DesktopWindowTests.ReadPng(Shot("item-filter"));
        var after = DesktopWindowTests.ReadPng(Shot("item-filter-key"));
        Assert.NotEqual(At(before, 40, 418), At(after, 40, 418));
        Assert.NotEqual(At(before, 40, 498), At(after, 40, 498));

        // The creation list's panel: its categories and switches drawn the same way.
        const string Creation = "/Creation/Canvas/SortPanel/Frame/";
        Walk(device, [.. Home, "--click-when", $"{Menu}Item", "--click-when", "/Item/Canvas/List/Make", "--click-when", "/Creation/Canvas/List/Sort",
            "--wait-for", $"{Creation}All/LabelImage", "--click-when", $"{Creation}Etc", "--click-when", $"{Creation}Limited",
            "--screenshot-then", Shot("creation-filter"), "--click-when", $"{Creation}Cancel", "--wait-gone", $"{Creation}Cancel"]);
        Assert.True(File.Exists(Shot("creation-filter")));
    });

    [SkippableFact]
    public Task The_game_menu_opens_the_options_whose_change_the_server_keeps_and_the_item_screens_make_an_item() => OnNormalServer("vorel-menus", (server, device, account) =>
    {
        var menu = Run("game-menu", device, [.. Home, "--wait-for", $"{Menu}Option"]);
        Assert.True(Near(At(menu, 320, 900), 0x22203A) || Near(At(menu, 40, 900), 0x22203A), $"not on the game menu: {At(menu, 40, 900)}");

        // The options: the frame-rate switch, then back; leaving sends the options once and the server keeps them.
        Walk(device, [.. Home, "--click-when", $"{Menu}Option", "--click-when", "/Option/Canvas/Config/Viewport/Content/HighFps/Switch",
            "--screenshot-then", Shot("options"), "--click-when", "/GlobalMenu/Lift/Back", "--wait-log", "/user_options/bulk_update replied"]);
        var options = DesktopWindowTests.ReadPng(Shot("options"));
        var saved = server.Store.Transact(account, s => s.Json(OptionRoutes.Document)["user_options"]?.DeepClone());
        Assert.True(saved?["enable_high_fps"]?.GetValue<bool>(), saved?.ToJsonString());
        Assert.Single(server.Requests, r => r.Path == "/user_options/bulk_update");
        Assert.True(Near(At(options, 20, 600), 0x20182A) || Near(At(options, 320, 300), 0x1A1830), $"not on the options: {At(options, 20, 600)}");

        // The notice page: the navigator's sound chosen shows its mark beside the row.
        var notice = Run("options-notice", device, [.. Home, "--click-when", $"{Menu}Option", "--click-when", "/Option/Canvas/NoticeTab",
            "--click-when", "/Option/Canvas/Notice/Viewport/Content/Sound/C3", "--wait-for", "/Option/Canvas/Notice/Viewport/Content/Sound/Marks/Davu", "--wait-frames", "5"]);
        Assert.NotNull(notice);

        // The config page scrolled to its blur buttons (a level icon and word on each plate), then the supply page.
        var blur = Run("options-blur", device, [.. Home, "--click-when", $"{Menu}Option", "--scroll-when", "/Option/Canvas/Config/Viewport/Content/Gyro", "26",
            "--click-when", "/Option/Canvas/Config/Viewport/Content/Blur/C2"]);
        Assert.True(Near(At(blur, 320, 300), 0x1A1830) || Near(At(blur, 20, 600), 0x20182A), $"not on the options: {At(blur, 20, 600)}");
        // The data page's bulk download: the question dialog with its OK plate, greyed or usable.
        var download = Run("options-download", device, [.. Home, "--click-when", $"{Menu}Option", "--scroll-when", "/Option/Canvas/Config/Viewport/Content/Gyro", "80",
            "--click-when", "/Option/Canvas/Config/Viewport/Content/Data/Download", "--wait-for", "/Forefront/AssetDownload/Yes", "--wait-frames", "40"]);
        Assert.NotNull(download);
        var supply = Run("options-supply", device, [.. Home, "--click-when", $"{Menu}Option", "--click-when", "/Option/Canvas/SupplyTab",
            "--click-when", "/Option/Canvas/Supply/Viewport/Content/Notice/C2"]);
        Assert.NotNull(supply);

        // The item list, then creation from it: one key made from its materials.
        var items = Run("items", device, [.. Home, "--click-when", $"{Menu}Item", "--wait-for", "/Item/Canvas/List/Scroll/Rows/Row0"]);
        Assert.Contains(server.Requests, r => r.Path == "/user_items");
        Assert.True(Near(At(items, 320, 300), 0x2E2A48) || Near(At(items, 40, 300), 0x2E2A48), $"no item rows: {At(items, 40, 300)}");

        var content = "/Creation/Canvas/List/Scroll/Rows/";
        string[] creation = [.. Home, "--click-when", $"{Menu}Item", "--click-when", "/Item/Canvas/List/Make", "--click-when", $"{content}Row0",
            "--click-when", "/Creation/Canvas/Compose/Frame/Create"];
        // The create button ignores a tap while its bounce plays: the next waits it out.
        var compose = Run("creation-compose", device, [.. creation, "--wait-frames", "40"]);
        Assert.True(Near(At(compose, 320, 568), 0xF4E9C9) || Near(At(compose, 40, 568), 0xF4E9C9), $"no compose panel: {At(compose, 40, 568)}");
        // Leaving the panel sends what it counted up; the creation list is back once the reply is in.
        var made = Run("creation-made", device, [.. creation, "--wait-frames", "40", "--click-when", "/Creation/Canvas/Compose/Frame/Create",
            "--click-when", "/GlobalMenu/Lift/Back", "--wait-log", "/user_items/compose replied", "--wait-for", $"{content}Row0"]);
        Assert.Single(server.Requests, r => r.Path == "/user_items/compose");
        Assert.Equal(2, server.Store.Transact(account, s => Inventory.Count(s, 3201)));
        Assert.NotNull(made);
        // Held, the create button runs the arrow's beat: the first hit adds one and bursts behind the item.
        var held = Run("creation-held", device, [.. Home, "--click-when", $"{Menu}Item", "--click-when", "/Item/Canvas/List/Make", "--click-when", $"{content}Row0",
            "--hold-when", "/Creation/Canvas/Compose/Frame/Create"]);
        Walk(device, [.. Home, "--click-when", $"{Menu}Item", "--click-when", "/Item/Canvas/List/Make", "--click-when", $"{content}Row0",
            "--hold-when", "/Creation/Canvas/Compose/Frame/Create", "--click-when", "/GlobalMenu/Lift/Back", "--wait-log", "/user_items/compose replied", "--wait-for", $"{content}Row0"]);
        Assert.Equal(3, server.Store.Transact(account, s => Inventory.Count(s, 3201)));
        Assert.NotNull(held);
    });
}
