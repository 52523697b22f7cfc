using System.Globalization;
using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The guild's emblems and storage in the real window, from the guild menu: an emblem swapped, one reinforced with
/// Platinum (the cut-in seen), a gift to the storage; screenshots of each screen.
/// </summary>
public sealed class GuildEmblemWindowTests
{
    private const string GuildButton = "/Home/Page/Main/Menu/Right/Guild";
    private const string Top = "/Guild/Base/GuildEmblem";

    // The trail's shots after the emblem top's: 15 frames (half a second) apart, over its 4 s round.
    private const int TrailGap = 15;
    private static readonly int[] TrailShots = [1, 2, 3, 4, 5, 6, 7, 8];
    private const string List = "/Guild/Base/EmblemList/List/Rows/";
    private const string Form = "/Guild/Base/EmblemReinforce";
    private const string Back = "/GlobalMenu/Lift/Back";

    [SkippableFact]
    public async Task A_master_swaps_and_reinforces_an_emblem_and_gives_to_the_storage()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // README's development options --starter-guild and --guild-battle-all-day: each player masters a guild of her own,
        // whose battle is open at any hour.
        await using var server = await GameServer.StartAsync(new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true });
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild-emblem", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            server.Store.Transact(account, s => s.Player["platinum_amount"] = 5000);
            string Shot(string name) => Path.Combine(Shots, "guild-" + name + ".png");
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
                "--click-when", GuildButton, .. GuildLobbyToMenu(Shot("emblem-notice")), "--click-when", "/Guild/Base/GuildMenu/Emblem",
                "--wait-for", Top + "/Slots/Slot4/Icon", "--wait-frames", "30", "--screenshot-then", Shot("emblem-top"),
                .. TrailShots.SelectMany(n => (string[])["--wait-frames", TrailGap.ToString(CultureInfo.InvariantCulture), "--screenshot-then", Shot("emblem-trail-" + n)]),
                "--wait-frames", (240 - TrailShots.Length * TrailGap).ToString(CultureInfo.InvariantCulture), "--screenshot-then", Shot("emblem-top-later"),
                "--click-when", Top + "/Slots/Slot3/Equip", "--wait-for", List + "Row1/Icon", "--wait-frames", "20", "--screenshot-then", Shot("emblem-equip-list"),
                "--click-when", List + "Row1", "--wait-for", Top + "/Slots/Slot3/Icon", "--wait-text", Top + "/Slots/Slot3/Name", "森羅の葉",
                "--click-when", Top + "/Reinforce", "--wait-for", List + "Row5/Icon", "--wait-frames", "20", "--screenshot-then", Shot("emblem-reinforce-list"),
                "--click-when", List + "Row0", "--wait-for", Form + "/Head/Icon",
                "--click-when", Form + "/Buttons/Step0", "--wait-for", "/Guild/Front/ItemChooser/Box/List/Rows/Row1/Icon", "--wait-frames", "20",
                "--screenshot-then", Shot("emblem-item-chooser"),
                "--click-when", "/Guild/Front/ItemChooser/Box/List/Rows/Row0", "--wait-gone", "/Guild/Front/ItemChooser/Box",
                "--click-when", Form + "/Buttons/Step1", "--wait-text", Form + "/Level/After", "2", "--wait-frames", "60", "--screenshot-then", Shot("emblem-reinforce"),
                "--click-when", Form + "/Submit", "--wait-for", "/Guild/Front/EmblemEffect/Cutin/Label", "--screenshot-then", Shot("emblem-cutin"),
                "--wait-gone", "/Guild/Front/EmblemEffect/Cutin", "--wait-text", Form + "/Level/Before", "2", "--wait-frames", "20", "--screenshot-then", Shot("emblem-reinforced"),
                "--click-when", Back, "--wait-for", List + "Row0", "--click-when", Back, "--wait-for", Top + "/Reinforce", "--click-when", Back,
                "--click-when", "/Guild/Base/GuildMenu/Storage", "--wait-for", "/Guild/Base/Storage/List/Rows/Row2/Icon", "--wait-frames", "30", "--screenshot-then", Shot("storage"),
                "--click-when", "/Guild/Base/Storage/List/Rows/Row0/Button", "--wait-for", "/Guild/Front/StorageStock/Box/Max",
                "--click-when", "/Guild/Front/StorageStock/Box/Max", "--screenshot-then", Shot("storage-amount"),
                "--click-when", "/Guild/Front/StorageStock/Box/Ok", "--wait-for", "/Guild/Front/StorageConfirm/Box/Ok", "--wait-frames", "20", "--screenshot-then", Shot("storage-confirm"),
                "--click-when", "/Guild/Front/StorageConfirm/Box/Ok", "--wait-for", "/Forefront/Box/Ok", "--wait-frames", "20", "--screenshot-then", Shot("storage-given"),
                "--click-when", "/Forefront/Box/Ok", "--wait-gone", "/Forefront/Box/Ok",
                // The lamp is got in the guild's shop: its use opens that shop, whose back returns to the storage.
                "--wait-text", "/Guild/Base/Storage/List/Rows/Row2/Name", "祝福の灯火",
                "--click-when", "/Guild/Base/Storage/List/Rows/Row2/Button", "--wait-log", "/user_shop_item_sets?shop_id=501 replied",
                "--wait-for", "/Shop/View/Items/Rows/Content/Row1/IconFrame/Icon", "--wait-frames", "20", "--screenshot-then", Shot("storage-shop"),
                "--click-when", Back, "--wait-for", "/Guild/Base/Storage/List/Rows/Row3/Icon", "--wait-frames", "30", "--screenshot-then", Shot("storage-again"),
                "--then-quit", "--frames", "40000"]);
            Assert.True(code == 0, output);
            // The title bar's sub-text is longer than its box: it rests cut for its first 2 s, then scrolls on.
            Assert.True(Differs(Shot("emblem-top"), Shot("emblem-top-later"), 16, 58, 200, 80) > 40, "the title bar's sub-text should scroll");
            // The trail's lights run along the side margins for part of each 4 s round: shots half a second apart over a
            // whole round meet them, whatever moment of the round the screen's load left the first shot at.
            int Margins(string a, string b) => Differs(a, b, 0, 150, 20, 860) + Differs(a, b, 620, 150, 640, 860);
            string[] shots = [Shot("emblem-top"), .. TrailShots.Select(n => Shot("emblem-trail-" + n))];
            Assert.True(shots.Zip(shots.Skip(1), Margins).Max() > 200, "the emblem trail's lights should move along the margins");

            var state = server.Store.Transact(account, s => (JsonObject)s.Json("guild_emblem")["guilds"]!["500"]!.DeepClone());
            Assert.Equal(1000, state["emblems"]!.AsArray().First(e => e!["emblem_id"]!.GetValue<int>() == 101)!["exp"]!.GetValue<int>());
            Assert.Equal(43, state["storage"]!["5001"]!.GetValue<int>());
            Assert.Equal(4000, server.Store.Transact(account, s => s.Player["platinum_amount"]!.GetValue<int>()));
            Assert.Contains(server.Requests, r => r.Path == "/guilds/500/guild_emblems/replace");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The emblem lists' sort menu by clicks: the list to reinforce filtered to attack emblems, newest first (the equipped
    /// one leads), and a slot's list, whose menu offers no colour, cancelled.
    /// </summary>
    [SkippableFact]
    public async Task A_master_filters_and_orders_the_emblem_lists_from_their_sort_menu()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // README's development options --starter-guild and --guild-battle-all-day: each player masters a guild of her own,
        // whose battle is open at any hour.
        await using var server = await GameServer.StartAsync(new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true });
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild-emblem", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data);
            string Shot(string name) => Path.Combine(Shots, "guild-" + name + ".png");
            const string Menu = "/Guild/Front/SortEmblemMenu/Sheet";
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
                "--click-when", GuildButton, .. GuildLobbyToMenu(Shot("emblem-sort-notice")), "--click-when", "/Guild/Base/GuildMenu/Emblem",
                "--wait-for", Top + "/Slots/Slot4/Icon",
                "--click-when", Top + "/Reinforce", "--wait-for", List + "Row5/Icon",
                "--click-when", "/Guild/Base/EmblemList/Sort", "--wait-for", Menu + "/Descending", "--wait-frames", "20",
                "--screenshot-then", Shot("emblem-sort-menu"),
                "--click-when", Menu + "/Body/Sort/Sort1", "--click-when", Menu + "/Body/Effect/Effect1",
                "--screenshot-then", Shot("emblem-sort-chosen"),
                "--click-when", Menu + "/Descending", "--wait-gone", Menu, "--wait-text", List + "Row1/Name", "緋色の月",
                "--wait-for", List + "Row1/Icon", "--wait-frames", "20", "--screenshot-then", Shot("emblem-sorted"),
                "--click-when", Back, "--wait-for", Top + "/Slots/Slot3/Equip",
                "--click-when", Top + "/Slots/Slot3/Equip", "--wait-for", List + "Row1/Icon",
                "--click-when", "/Guild/Base/EmblemList/Sort", "--wait-for", Menu + "/Cancel", "--wait-frames", "20",
                "--screenshot-then", Shot("emblem-equip-sort-menu"),
                "--click-when", Menu + "/Cancel", "--wait-gone", Menu, "--wait-for", List + "Row1/Icon",
                "--then-quit", "--frames", "20000"]);
            Assert.True(code == 0, output);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    // How many pixels of the box (x0..x1, y0..y1) two screenshots show differently.
    private static int Differs(string a, string b, int x0, int y0, int x1, int y1) =>
        Differing(DesktopWindowTests.ReadPng(a), DesktopWindowTests.ReadPng(b), x0, y0, x1, y1);
}
