/*
 * Drives the collection screens by handing the desktop program a list of steps as arguments, which
 * click, wait and take pictures in the order given. The long walk first changes the player's
 * stored girls, then works out from them which cell each girl will occupy, because its clicks name
 * cells by row and column. CellPaths does that and has to follow the armory's own layout, or the
 * clicks land on other girls. After the run the exit code is checked first, then the server's
 * requests and store. The shorter walk judges its screenshot by counting colours instead.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The collection book tapped in the real window: the armory from the game menu, its storage view with one girl put in
/// and one taken out and the move submitted, a girl's status paged on, the soul and picture books.
/// </summary>
public sealed class CollectionWindowTests
{
    private const string Book = "/Collection/Canvas/";
    private const string Armory = Book + "Lists/WeaponList/Rows/";

    /// <summary>
    /// Builds the path a step writes its picture to; the backdrop test reads its picture back
    /// through the same call, so both sides agree on the name.
    /// </summary>
    private static string Shot(string name) => Path.Combine(Shots, "collection-" + name + ".png");

    /// <summary>Where the armory shows each base in its first order (rarity, highest first): its row and cell.</summary>
    internal static Dictionary<int, string> CellPaths(JsonObject master, IEnumerable<JsonObject> girls, string rows = Armory)
    {
        // Every form of a weapon has its own row here, and the forms of one girl share a base; a
        // row without base_id counts as its own base.
        var weapons = master["weapons"]!.AsArray().OfType<JsonObject>().ToList();
        // Sorts ascending by rarity, then sort_order, and turns the whole list round, so both run
        // from high to low. The sort uses the girl's present form while Rarity comes from her
        // unevolved form, which decides the block she is placed in. A girl whose weapon is missing
        // from the master data makes First throw.
        var sets = girls.Select(g =>
        {
            var baseId = g.Int("weapon_base_id");
            var first = weapons.First(w => w.Int("base_id", w.Int("id")) == baseId && w.Int("evolve_count") == 0);
            var now = weapons.First(w => w.Int("id") == g.Int("weapon_id"));
            return (Base: baseId, Rarity: first.Int("rarity"), Key: (now.Int("rarity"), now.Int("sort_order")));
        }).OrderBy(s => s.Key.Item1).ThenBy(s => s.Key.Item2).Reverse().ToList();
        var paths = new Dictionary<int, string>();
        // With row at -1 and a rarity no girl is expected to have, the first girl opens a block
        // and lands on Row1/Cell0.
        int row = -1, cell = 0, rarity = -1;
        foreach (var s in sets)
        {
            // A change of rarity is tested before a full row, so a block that ends on exactly five
            // girls moves on by two rows, not three. Seven girls of one rarity take Row1/Cell0 to
            // Cell4 and Row2/Cell0 to Cell1; the next rarity starts at Row4/Cell0, leaving Row3
            // out.
            if (s.Rarity != rarity)
            {
                rarity = s.Rarity;
                row += 2;
                cell = 0;
            }
            else if (cell == 5)
            {
                row++;
                cell = 0;
            }
            // Keyed by base, so of two girls with the same base only the later one's cell is kept.
            paths[s.Base] = $"{rows}Row{row}/Cell{cell++}";
        }
        return paths;
    }

    [SkippableFact]
    public async Task The_armory_puts_one_girl_in_the_depot_takes_one_out_pages_a_status_and_shows_the_other_books()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        // A fresh folder name for each run keeps one run's player data from reaching another.
        var data = Path.Combine(Path.GetTempPath(), "vorel-collection", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            var master = server.MasterData();
            // Adds two girls of bases the player does not own, so that neither shares a key in the
            // paths. The master data must offer two such displayable weapons, or the indexing
            // below throws.
            var (goingIn, goingOut, paths) = server.Store.Transact(account, s =>
            {
                var owned = Vorel.TestServer.Armory.Weapons(s).OfType<JsonObject>().Select(w => w.Int("weapon_base_id")).ToHashSet();
                var free = master["weapons"]!.AsArray().OfType<JsonObject>()
                    .Where(w => w.Bool("displayable") && w.Int("evolve_count") == 0 && !owned.Contains(w.Int("base_id", w.Int("id")))).Take(2).ToList();
                var a = Vorel.TestServer.Armory.AddWeapon(s, free[0]);
                var b = Vorel.TestServer.Armory.AddWeapon(s, free[1]);
                // The second girl starts in the depot, so the walk has one to take out as well as
                // one to put in.
                b["in_depot"] = true;
                // The paths are computed after both additions, since each new girl shifts the
                // cells of those sorted after her.
                return (a, b, CellPaths(master, Vorel.TestServer.Armory.Weapons(s).OfType<JsonObject>()));
            });
            var cellIn = paths[goingIn.Int("weapon_base_id")];
            var cellOut = paths[goingOut.Int("weapon_base_id")];
            var inDeck = paths[1001];
            // A wait stands before most clicks, because a cell or button can be tapped only once
            // it is drawn.
            string[] steps =
            [
                "--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--key-then", "GameMenu",
                "--click-when", "/GameMenu/Canvas/Panel/Armory",
                "--wait-for", cellIn + "/Parts/Face", "--wait-for", inDeck + "/Parts/Face",
                "--screenshot-then", Shot("armory"),
                "--click-when", Book + "Menu/Storage",
                "--wait-for", Book + "Message",
                "--wait-for", cellOut + "/Parts/StorageMask",
                "--screenshot-then", Shot("storage"),
                // A girl in a deck is refused; the free one goes in and the stored one comes out.
                "--click-when", inDeck,
                "--click-when", cellIn, "--wait-for", cellIn + "/Parts/StorageMask",
                "--click-when", cellOut, "--wait-gone", cellOut + "/Parts/StorageMask",
                "--screenshot-then", Shot("storage-marked"),
                "--click-when", Book + "Menu/Storage",
                "--wait-log", "/user_weapon_depots/bulk_update replied",
                "--wait-gone", Book + "Message",
                "--wait-for", cellIn + "/Parts/Storage",
                "--screenshot-then", Shot("armory-after"),
                // The filter's order row stands clear of the back button and the ticker: each of its buttons takes the tap.
                "--click-when", Book + "Menu/Sort", "--wait-for", "/Collection/Front/WeaponSort/Menu/Cancel", "--wait-frames", "30",
                "--screenshot-then", Shot("armory-filter"),
                "--click-when", "/Collection/Front/WeaponSort/Menu/Ascending", "--wait-gone", "/Collection/Front/WeaponSort/Menu",
                // Her status, then the next girl of the armory.
                "--click-when", inDeck,
                "--wait-for", WeaponStatusWindowTests.Status + "Picture/Paging/Next",
                "--wait-frames", "60", "--screenshot-then", Shot("status"),
                "--click-when", WeaponStatusWindowTests.Status + "Picture/Paging/Next",
                "--wait-log", "detail replied",
                "--wait-frames", "60", "--screenshot-then", Shot("status-next"),
                "--click-when", WeaponStatusWindowTests.Status + "Panels/Header/Back",
                "--wait-gone", WeaponStatusWindowTests.Status + "Picture/Paging/Next",
                "--click-when", Book + "Menu/Job",
                "--wait-for", Book + "Lists/JobList/Rows/Row0/Job0/Picture",
                "--screenshot-then", Shot("souls"),
                "--click-when", Book + "Menu/Sort", "--wait-for", "/Collection/Front/JobMenu/Cancel", "--wait-frames", "30",
                "--screenshot-then", Shot("souls-filter"),
                "--click-when", "/Collection/Front/JobMenu/Ascending", "--wait-gone", "/Collection/Front/JobMenu",
                "--click-when", Book + "Menu/Picture",
                "--wait-for", Book + "Lists/PictureList/Rows/Row0/Picture0/Graphic",
                "--wait-frames", "30", "--screenshot-then", Shot("pictures"),
                // A picture opens the picture viewer over the book; its close returns there.
                "--click-when", Book + "Lists/PictureList/Rows/Row0/Picture0",
                "--wait-for", "/Picture/Canvas/Graphic/View/Strip/item_0/Picture",
                "--wait-for", "/Picture/Canvas/Description/Move", "--screenshot-then", Shot("picture-viewer"),
                "--click-when", "/Picture/Canvas/Menu/Close", "--wait-gone", "/Picture/Canvas",
                "--wait-for", Book + "Lists/PictureList/Rows/Row0/Picture0/Graphic",
                "--click-when", "/GlobalMenu/Lift/Back",
                "--wait-for", "/GameMenu/Canvas/Panel/Armory",
                "--then-quit", "--frames", "12000",
            ];
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device, .. steps]);
            Assert.True(code == 0, output);
            // Both moves travel in a single request, sent when Storage is tapped the second time;
            // marking the cells sends none of its own.
            Assert.Single(server.Requests, r => r.Path == "/user_weapon_depots/bulk_update");
            server.Store.Transact(account, s =>
            {
                Assert.True(Vorel.TestServer.Armory.Weapon(s, goingIn.Int("id"))!.Bool("in_depot"));
                Assert.False(Vorel.TestServer.Armory.Weapon(s, goingOut.Int("id"))!.Bool("in_depot"));
                // The tap on the deck girl has no wait after it, so her refusal shows only here,
                // in the store.
                Assert.False(Vorel.TestServer.Armory.Weapon(s, 11)!.Bool("in_depot"));
                return 0;
            });
        }
        finally
        {
            // A folder that cannot be deleted must not replace the test's own failure with an
            // IOException.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The storage view's backdrop is the warehouse behind the list, a picture of its own: crates on racks, not the
    /// room with its window the shop stands in (the player once read the depot as the shop).
    /// </summary>
    [SkippableFact]
    public Task The_storage_view_stands_on_the_warehouse_backdrop() => WithPlayer("vorel-collection-storage", (server, device, account) =>
    {
        string[] steps =
        [
            "--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--key-then", "GameMenu",
            "--click-when", "/GameMenu/Canvas/Panel/Armory",
            "--click-when", Book + "Menu/Storage", "--wait-for", Book + "Message", "--wait-frames", "30",
            "--screenshot-then", Shot("storage-backdrop"),
            "--then-quit", "--frames", "6000",
        ];
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. steps]);
        // Comes before the picture is read, so a walk that broke off reports its output and not a
        // missing or older picture.
        Assert.True(code == 0, output);
        var px = DesktopWindowTests.ReadPng(Shot("storage-backdrop"));
        var (w, h) = (px.GetLength(0), px.GetLength(1));
        int sky = 0, crates = 0;
        // Scans the band from 150 to 900 on a height of 1136, scaled to the picture: at a height
        // of 568 that is rows 75 to 449. Multiplying before dividing keeps the whole-number result
        // exact enough.
        for (var y = h * 150 / 1136; y < h * 900 / 1136; y++)
            for (var x = 0; x < w; x++)
            {
                var c = At(px, x, y);
                if (Near(c, 0x6E8BA9, 12)) sky++;
                // Counts brownish pixels of middling brightness: (120, 90, 60) passes, while a
                // grey (120, 120, 120) fails for want of warmth. No pixel can count as both sky
                // and crate, since the sky colour has more blue than red.
                if (c.R is > 60 and < 200 && c.R > c.B + 20 && c.G > c.B + 8) crates++;
            }
        // A few match on the cards; the room's window was thousands.
        Assert.True(sky < w * h / 2000, $"{sky} pixels of a window's sky behind the storage list");
        // Both limits are shares of the whole picture, though only the band is scanned. At 640 by
        // 1136 the sky must stay under 363 pixels and the crates exceed 14540.
        Assert.True(crates > w * h / 50, $"only {crates} pixels of crates behind the storage list");
        return Task.CompletedTask;
    });
}
