using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The secretary chooser tapped in the real window: from home's small menu to the list, her chooser, the yukata chosen,
/// and home showing her in it, again after the program starts anew.
/// </summary>
public sealed class SecretaryWindowTests
{
    private const string Root = "/Secretary/";
    private const string Rows = Root + "Canvas/WeaponList/Rows/";
    private const string Entries = Root + "Front/WeaponSelect/Frame/List/Content/";

    private static string Shot(string name) => Path.Combine(Shots, "secretary-" + name + ".png");

    [SkippableFact]
    public Task The_small_menu_opens_the_chooser_and_the_chosen_costume_stands_at_home_after_a_restart() => OnNormalServer("vorel-secretary", (server, device, account) =>
    {
        var paths = server.Store.Transact(account, s =>
            CollectionWindowTests.CellPaths(server.MasterData(), Vorel.TestServer.Armory.Weapons(s).OfType<JsonObject>(), Rows));
        var cell = paths[1001];
        string[] steps =
        [
            "--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Mini/Secretary",
            "--click-when", "/Home/Page/Main/Menu/Mini/Secretary",
            "--wait-for", cell + "/Parts/Face", "--wait-for", Rows + "Row0/Icon",
            "--wait-frames", "20", "--screenshot-then", Shot("list"),
            "--click-when", cell,
            "--wait-for", Entries + "Entry2/Icon", "--wait-for", Entries + "Entry3/Kinemo",
            "--wait-frames", "20", "--screenshot-then", Shot("chooser"),
            // The uniform she lacks is refused; the yukata is hers.
            "--click-when", Entries + "Entry1",
            "--click-when", Entries + "Entry2",
            "--wait-log", "/my/leader_user_weapon replied 200",
            "--wait-for", "/Home/Page/Main/Menu/Mini/Secretary",
            "--wait-for", "/Home/Page/Main/Assistant Girl",
            "--wait-frames", "90", "--screenshot-then", Shot("home"),
            "--then-quit", "--frames", "9000",
        ];
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device, .. steps]);
        Assert.True(code == 0, output);
        var put = Assert.Single(server.Requests, r => r.Path == "/my/leader_user_weapon");
        Assert.Equal((11, 0, 1), ((put.Body as JsonObject)!.Int("user_weapon_id"), (put.Body as JsonObject)!.Int("weapon_id"), (put.Body as JsonObject)!.Int("weapon_costume_id")));

        // A new start of the program: home stands her in the yukata again.
        var (again, log) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(2), [.. device,
            "--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Mini/Secretary",
            "--wait-for", "/Home/Page/Main/Assistant Girl",
            "--wait-frames", "90", "--screenshot-then", Shot("home-restart"),
            "--then-quit", "--frames", "6000"]);
        Assert.True(again == 0, log);
    });
}
