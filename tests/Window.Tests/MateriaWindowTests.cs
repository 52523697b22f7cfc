using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The memory-crystal screen in the real window: from the party's crystal button to the weapon list, a girl's status
/// and its crystal tab, one crystal equipped and her stats with it; then from the formation menu's entry the top,
/// fusion of two crystals and its result.
/// </summary>
public sealed class MateriaWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        ("picture-over-words /WeaponStatus/Canvas/MateriaTab/Sort/Frame:", "the crystal tab's sort sheet opens over the list behind a clear blocker that takes the taps, its frame over the rows it covers"),
    ];

    private const string Materia = "/Materia/Base/";
    private const string Tab = "/WeaponStatus/Canvas/MateriaTab/";
    private const string Status = "/WeaponStatus/Canvas/";

    [SkippableFact]
    public void From_the_party_a_crystal_goes_onto_a_girl_through_her_crystal_tab_and_two_are_fused_from_the_top() => OnNormalRun("vorel-materia", (device, data) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"materia-{name}.png");
        // A list's sort sheet opened, a key chosen and shot, closed by a direction.
        string[] Sorted(string button, string sheet, string key, string direction, string shot) =>
        [
            "--click-when", button, "--click-when", $"{sheet}Scroll/Content/{key}",
            "--screenshot-then", Shot(shot),
            "--click-when", sheet + direction, "--wait-gone", sheet.TrimEnd('/'),
        ];
        // Crystals worn by any girl: a new player's first girl wears one.
        int Worn() => WholeRoadWindowTests.Stored(data, s =>
            Armory.Weapons(s).OfType<JsonObject>().Sum(w => (w["user_materials"] as JsonArray)?.Count ?? 0));
        var before = WholeRoadWindowTests.Stored(data, s => MateriaRoutes.All(s).Count);
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(5), [.. device,
            "--click-when", MenuTap,
            "--click-when", "/GlobalMenu/UI/Footer/Menu/Party",
            "--click-when", "/FormationMenu/UI/Menu/Formation",
            "--click-when", "/Party/Base/Formation/Material",
            "--wait-for", $"{Materia}Weapons/Scroll/Rows/Row0/Weapon/Face",
            "--wait-frames", "60", "--screenshot-then", Shot("weapons"),
            "--click-when", $"{Materia}Weapons/Sort",
            "--wait-for", "/Materia/Front/WeaponSort/Cancel",
            "--wait-frames", "30", "--screenshot-then", Shot("weapon-sort"),
            "--click-when", "/Materia/Front/WeaponSort/Cancel",
            "--wait-gone", "/Materia/Front/WeaponSort",
            "--click-when", $"{Materia}Weapons/Scroll/Rows/Row0",
            "--wait-for", $"{Status}Picture/Scroll/Content/Picture0/Image",
            "--wait-frames", "60", "--screenshot-then", Shot("status-before"),
            "--click-when", $"{Status}Panels/Parameter/MateriaButton",
            "--wait-for", $"{Tab}Slot/List/S1/Empty",
            "--wait-frames", "30", "--screenshot-then", Shot("slots"),
            "--click-when", $"{Tab}Slot/List/S1/Empty",
            "--wait-for", $"{Tab}List/Scroll/Rows/Row2",
            "--wait-frames", "30", "--screenshot-then", Shot("choice"),
            // Her choice list by purity, lowest first, on its own sheet.
            .. Sorted($"{Tab}List/Sort", $"{Tab}Sort/", "Sort/Sort1", "Ascending", "choice-sort"),
            "--wait-for", $"{Tab}List/Scroll/Rows/Row2",
            "--click-when", $"{Tab}List/Scroll/Rows/Row2",
            "--screenshot-then", Shot("chosen"),
            "--click-when", $"{Tab}List/Equip",
            "--wait-log", "bulk_update replied",
            "--wait-for", $"{Tab}Slot/List/S1/Crystal",
            "--wait-frames", "30", "--screenshot-then", Shot("equipped"),
            "--click-when", $"{Tab}Slot/List/Close",
            "--wait-gone", $"{Tab}Slot",
            "--wait-frames", "90", "--screenshot-then", Shot("status-after"),
            "--click-when", $"{Status}Panels/Header/Back",
            "--wait-gone", $"{Status}Panels/Header",
            "--click-when", "/GlobalMenu/UI/Footer/Menu/Party",
            "--click-when", "/FormationMenu/UI/Menu/Materia",
            // The top's first visit opens its leaflet: read to the last page, then closed.
            .. ReadLeaflet(5, Shot("leaflet")),
            "--wait-for", $"{Materia}Top/Fusion",
            "--wait-frames", "60", "--screenshot-then", Shot("top"),
            "--click-when", $"{Materia}Top/Fusion",
            "--wait-for", $"{Materia}List/Scroll/Rows/Row2",
            "--wait-frames", "30", "--screenshot-then", Shot("bases"),
            // The bases by level, highest first: the crystal menu hands its copy back as the sheet closes and the
            // list sorts again.
            "--click-when", $"{Materia}List/Sort", "--click-when", "/Materia/Front/MateriaSort/Scroll/Content/Sort/Sort2",
            "--screenshot-then", Shot("materia-sort"),
            "--click-when", "/Materia/Front/MateriaSort/Descending",
            "--wait-log", "Crystal list Master: by Level, descending",
            "--wait-gone", "/Materia/Front/MateriaSort",
            "--wait-for", $"{Materia}List/Scroll/Rows/Row2",
            "--wait-frames", "20", "--screenshot-then", Shot("bases-sorted"),
            // The third base is a fire crystal, a kind held five times (the first two are the only pair of theirs).
            "--click-when", $"{Materia}List/Scroll/Rows/Row2",
            "--wait-log", "material_purity_ranks replied",
            "--wait-for", $"{Materia}Fusion/Scroll/Rows/Row0/C0",
            // Its own list: the effect label on the cells, then sorted by purity on the sheet.
            // Purity, then weight, level, class and the effect: four taps.
            .. Enumerable.Repeat<string[]>(["--click-when", $"{Materia}Fusion/View"], 4).SelectMany(s => s),
            "--screenshot-then", Shot("fusion-effects"),
            "--click-when", $"{Materia}Fusion/Sort",
            "--click-when", "/Materia/Front/MateriaSort/Scroll/Content/Sort/Sort1",
            "--click-when", "/Materia/Front/MateriaSort/Ascending",
            "--wait-gone", "/Materia/Front/MateriaSort",
            // The two lowest are worn (locked): the next two are picked.
            "--wait-for", $"{Materia}Fusion/Scroll/Rows/Row0/C3",
            "--click-when", $"{Materia}Fusion/Scroll/Rows/Row0/C2",
            "--click-when", $"{Materia}Fusion/Scroll/Rows/Row0/C3",
            "--screenshot-then", Shot("fusion"),
            "--click-when", $"{Materia}Fusion/Fuse",
            "--wait-for", "/Materia/Front/FusionConfirm/Frame/Ok",
            "--wait-frames", "20", "--screenshot-then", Shot("fusion-confirm"),
            "--click-when", "/Materia/Front/FusionConfirm/Frame/Ok",
            "--wait-log", "fusions replied",
            "--wait-for", "/Materia/Front/FusionResult/Frame/Close",
            "--wait-frames", "40", "--screenshot-then", Shot("fusion-result"),
            "--click-when", "/Materia/Front/FusionResult/Frame/Close",
            "--wait-gone", "/Materia/Front/FusionResult",
            "--wait-frames", "30", "--screenshot-then", Shot("after-fusion"),
            // Back to the top and on to the recipes, sorted by class on their own sheet.
            "--wait-for", $"{Materia}List/Scroll/Rows/Row0",
            "--click-when", "/GlobalMenu/Lift/Back",
            "--wait-for", $"{Materia}Top/Creation",
            "--click-when", $"{Materia}Top/Creation",
            "--wait-for", $"{Materia}Recipes/Scroll/Rows/Row1",
            .. Sorted($"{Materia}Recipes/Sort", "/Materia/Front/RecipeSort/", "Sort/Sort1", "Ascending", "recipe-sort"),
            "--wait-for", $"{Materia}Recipes/Scroll/Rows/Row1",
            "--wait-frames", "20", "--screenshot-then", Shot("recipes-sorted"),
            "--then-quit", "--frames", "24000"]);
        Assert.True(code == 0, output);
        Assert.Equal(2, Worn());
        // Two or three picks were consumed (a pick past full purity is refused).
        var after = WholeRoadWindowTests.Stored(data, s => MateriaRoutes.All(s).Count);
        Assert.InRange(before - after, 1, 3);
    });
    [SkippableFact]
    public async Task A_girl_with_ten_places_has_her_slots_in_a_scroll_view()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-materia", Guid.NewGuid().ToString("N"));
        string Shot(string name) => Path.Combine(Shots, $"materia-{name}.png");
        try
        {
            await using var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = Path.Combine(data, "server") });
            var (device, account) = NewPlayer(server, data);
            server.Store.Transact(account, s =>
            {
                foreach (var girl in Armory.Weapons(s).OfType<JsonObject>()) girl["slot"] = 10;
                return 0;
            });
            var slots = $"{Tab}Slot/Tall/Scroll";
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
                "--click-when", MenuTap,
                "--click-when", "/GlobalMenu/UI/Footer/Menu/Party",
                "--click-when", "/FormationMenu/UI/Menu/Formation",
                "--click-when", "/Party/Base/Formation/Material",
                "--click-when", $"{Materia}Weapons/Scroll/Rows/Row0",
                "--click-when", $"{Status}Panels/Parameter/MateriaButton",
                "--wait-for", $"{slots}/Content/S1/Empty",
                "--wait-frames", "30", "--screenshot-then", Shot("tall-slots"),
                // The scroll view's own close button closes the pop-up; it opens again for the scroll.
                "--click-when", $"{Tab}Slot/Tall/Close",
                "--wait-gone", $"{Tab}Slot",
                "--click-when", $"{Status}Panels/Parameter/MateriaButton",
                "--wait-for", $"{slots}/Content/S1/Empty",
                "--scroll-when", slots, "12",
                "--wait-for", $"{slots}/Content/S10/Empty",
                "--wait-frames", "30", "--screenshot-then", Shot("tall-slots-end"),
                "--click-when", $"{slots}/Content/S10/Empty",
                "--wait-for", $"{Tab}List/Scroll/Rows/Row0",
                "--then-quit", "--frames", "12000"]);
            Assert.True(code == 0, output);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
