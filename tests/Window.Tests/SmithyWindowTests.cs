/*
 * Walks the smithy's list and workbench in the desktop program and checks what reached the server.
 * Each test goes through Walk, which starts a server under a name made from the calling test's own
 * name and passes on the server, the account and the device arguments. The walks begin with
 * FromFormationMenu, choose a girl's row, and read the leaflet before using her workbench, because
 * it opens over the ruby panel on the first visit. Afterwards the tests look at the recorded
 * requests, and those that change a girl's level or form also read her stored record.
 */
using Platform.Hosting;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The smithy in the real window: formation menu → smithy → a girl → rubies, the level stored on the server.</summary>
public sealed class SmithyWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        ("covered-tap /Smithy/Canvas/Workbench/Banner/View/Strip/item_0", ScreenChecks.CarouselPeek),
        ("covered-tap /Smithy/Canvas/Workbench/Banner/View/Strip/item_1", ScreenChecks.CarouselPeek),
        ("covered-tap /Smithy/Canvas/Workbench/Banner/View/Strip/item_2", ScreenChecks.CarouselPeek),
        ("covered-tap /Smithy/Canvas/Workbench/Banner/View/Strip/item_3", ScreenChecks.CarouselPeek),
        ("covered-tap /Smithy/Canvas/Workbench/Banner/View/Strip/item_4", ScreenChecks.CarouselPeek),
        ("is cut by the opaque /Smithy/Front/EffectRemodel/Page", "the remodel effect's comic pages land over the workbench while its black back is still fading in; the banner's arrows peek past the pages' edges for those frames"),
    ];

    /// <summary>
    /// Rows are counted from 0 and belong to the place in the list, not to a girl: after sorting,
    /// Row0 may be someone else.
    /// </summary>
    private const string Row = "/Smithy/Canvas/List/Scroll/Rows/";
    private const string Panel = "/Smithy/Canvas/Workbench/Reinforce/";

    /// <summary>The smithy's first-visit leaflet, which its ruby panel opens once on this device, read to its end.</summary>
    private static string[] Leaflet(string shot) => ReadLeaflet(3, Path.Combine(Shots, shot + ".png"));

    /// <summary>Home → formation menu → the smithy, by clicks.</summary>
    private static readonly string[] FromFormationMenu =
        ["--click-when", MenuTap, "--click-when", "/GlobalMenu/UI/Footer/Menu/Party", "--click-when", "/FormationMenu/UI/Menu/Reinforce"];

    /// <summary>A new player on a server of her own, the walk run, its folder removed after.</summary>
    private static Task Walk(Action<GameServer, Account, string[]> walk, [System.Runtime.CompilerServices.CallerMemberName] string name = "") =>
        OnNormalServer("vorel-smithy-" + name, (server, device, account) => walk(server, account, device));

    /// <summary>
    /// Raises the first girl by two levels in one request, then looks through the levels of the
    /// whole armory to see that nobody else was raised to the same level.
    /// </summary>
    [SkippableFact]
    public Task A_girl_is_reinforced_with_rubies_by_clicks_from_the_formation_menu() =>
        Walk((server, account, device) =>
        {
            // The tests of this class share one folder, so each puts its own prefix before the
            // shot's name: "smithy-", "smithy-work-", "smithy-costume-" or "smithy-sort-".
            string Shot(string name) => Path.Combine(Shots, $"smithy-{name}.png");
            // The effect's label is waited for first and only then waited to be gone. Waiting for
            // its absence alone could pass before the effect had begun, and the last shot would
            // miss the workbench as it stands afterwards.
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(2), [.. device, .. FromFormationMenu,
                "--wait-for", Row + "Row0/Name", "--screenshot-then", Shot("list"),
                "--click-when", Row + "Row0",
                "--wait-log", "/parameter_changes replied", "--wait-for", Panel + "AfterLevel", .. Leaflet("smithy-leaflet"), "--screenshot-then", Shot("workbench"),
                "--click-when", Panel + "Plus",
                "--click-when", Panel + "Plus", "--screenshot-then", Shot("target"),
                "--click-when", Panel + "Submit",
                "--wait-log", "/reinforce replied",
                "--wait-log", "/parameter_changes replied",
                "--wait-for", "/Smithy/Front/EffectReinforce/Label", "--wait-gone", "/Smithy/Front/EffectReinforce/Label", "--screenshot-then", Shot("reinforced"),
                "--then-quit", "--frames", "30000"]);
            Assert.True(code == 0, output);
            // Single fails on none and on more than one, so this also proves that two clicks on
            // Plus and one Submit sent one request. Only the end of the path is compared, which
            // leaves the girl's id open.
            var reinforced = server.Requests.Single(r => r.Path.EndsWith("/reinforce", StringComparison.Ordinal));
            // Plus only raises the target, and Submit sends it: two clicks give an up_level of 2.
            Assert.Equal(2L, reinforced.Body!["up_level"]!.GetValue<long>());
            // The first row's girl is the one raised by two levels, and only she.
            var levels = server.Store.Transact(account, s => Armory.Weapons(s).OfType<System.Text.Json.Nodes.JsonObject>().Select(g => g.Int("level")).ToList());
            // Counts the levels equal to 12 and wants exactly one; other levels may be present.
            // The girl starts at 10, and 10 + 2 = 12.
            Assert.Single(levels, 12);
        });

    /// <summary>
    /// The workbench's pages share this prefix with the banner that switches between them. For the
    /// girl in Row0, two clicks on Next from the ruby panel reach PyrelDrive, a third Karma and a
    /// fourth Remodel.
    /// </summary>
    private const string Bench = "/Smithy/Canvas/Workbench/";

    /// <summary>The first row is her (base 1005): one ruby level, her two limit-break items, then her remodel.</summary>
    [SkippableFact]
    public Task A_girl_takes_rubies_a_limit_break_and_an_evolution_by_clicks() =>
        Walk((server, account, device) =>
        {
            string Shot(string name) => Path.Combine(Shots, $"smithy-work-{name}.png");
            (int Mature, int Held) Karma() => server.Store.Transact(account, s => (Armory.Weapon(s, 15)!.Int("mature"), Inventory.Count(s, 1002)), keep: false);
            // Her mature value and the stock of item 1002 before the walk. The same local function
            // reads them again at the end, so the two readings can be compared directly.
            var before = Karma();
            // The stages depend on each other's order: the rubies are spent first, then the items,
            // and the remodel comes last, so the final record must show the results of the earlier
            // work carried over. The walk waits for her table to be answered again after the
            // rubies and after the items before it goes on.
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device, .. FromFormationMenu,
                "--wait-for", "/Smithy/Front/CutinGreet/Panel/Face", "--screenshot-then", Shot("greeting"),
                "--click-when", Row + "Row0",
                "--wait-log", "/parameter_changes replied", "--wait-for", Panel + "AfterLevel", .. Leaflet("smithy-work-leaflet"),
                "--click-when", Panel + "Plus",
                "--click-when", Panel + "Submit",
                "--wait-log", "/reinforce replied",
                "--wait-log", "/parameter_changes replied", "--wait-for", Panel + "AfterLevel",
                "--click-when", Bench + "Banner/Next",
                "--click-when", Bench + "Banner/Next",
                "--wait-for", Bench + "PyrelDrive/AfterLv", "--wait-frames", "20", "--screenshot-then", Shot("arts"),
                "--click-when", Bench + "Banner/Next",
                "--wait-for", Bench + "Karma/AfterKarma", "--screenshot-then", Shot("karma"),
                "--click-when", Bench + "Karma/Max",
                "--click-when", Bench + "Karma/Submit",
                "--wait-log", "/user_items/use replied",
                // Her table comes again before the cut-in plays.
                "--wait-log", "/parameter_changes replied",
                "--wait-for", "/Smithy/Front/EffectReinforce/Label", "--wait-frames", "60", "--screenshot-then", Shot("cutin"),
                "--wait-gone", "/Smithy/Front/EffectReinforce/Label", "--wait-for", Bench + "Karma/AfterKarma", "--screenshot-then", Shot("karma-done"),
                "--click-when", Bench + "Banner/Next",
                "--wait-for", Bench + "Remodel/Items/Item0/Have", "--screenshot-then", Shot("remodel"),
                "--click-when", Bench + "Remodel/Submit",
                "--wait-log", "/evolve replied",
                "--wait-for", "/NewGirl/Canvas/Girl/NamePlate", "--screenshot-then", Shot("new-form"),
                "--click-when", "/NewGirl/Canvas/Receiver",
                "--click-when", "/WeaponStatus/Canvas/Panels/Header/Back", "--wait-gone", "/WeaponStatus/Canvas/Panels/Header",
                "--wait-for", Bench + "Remodel/Complete", "--screenshot-then", Shot("remodel-done"),
                "--then-quit", "--frames", "40000"]);
            Assert.True(code == 0, output);
            // The full path holds her id, so this also checks that the list's first row is girl
            // 15, the one whose record is read below.
            Assert.Equal(1L, server.Requests.Single(r => r.Path == "/user_weapons/15/reinforce").Body!["up_level"]!.GetValue<long>());
            var used = server.Requests.Single(r => r.Path == "/user_items/use").Body!;
            // The most her karma takes of the items held: each one a step, taken from the stock.
            var quantity = (int)used["quantity"]!.GetValue<long>();
            Assert.Equal((1002L, 15L), (used["item_id"]!.GetValue<long>(), used["user_weapon_id"]!.GetValue<long>()));
            // Max decides the number, so it is not fixed here: at least one item must have been
            // used, and no more than were held.
            Assert.InRange(quantity, 1, before.Held);
            // Each item used adds one to her mature value and leaves the stock. Starting from 0
            // with 5 held, a quantity of 2 would have to end at 2 and 3.
            Assert.Equal((before.Mature + quantity, before.Held - quantity), Karma());
            var (form, level) = server.Store.Transact(account, s => (Armory.Weapon(s, 15)!.Int("weapon_id"), Armory.Weapon(s, 15)!.Int("level")));
            // The remodel changes her form from 1005 to 2005 under the same id, 15. Level 11 is
            // her starting 10 and the one bought with rubies, so the remodel must keep the level.
            Assert.Equal((2005, 11), (form, level));
        });
    /// <summary>
    /// The next costume banner shows its effects under this same path. After moving on, the walk
    /// therefore waits for Skill1, since Skill0 was already there for the costume before it.
    /// </summary>
    private const string Costume = Bench + "Costume/";

    /// <summary>Her fifth row (base 1001): the greeting skipped, her costume banners, one costume opened for its item.</summary>
    [SkippableFact]
    public Task A_costume_is_opened_for_its_item_by_clicks() =>
        Walk((server, account, device) =>
        {
            string Shot(string name) => Path.Combine(Shots, $"smithy-costume-{name}.png");
            // The greeting is tapped away and its panel waited to be gone before the row is
            // clicked. For the girl in Row4 the fourth click on Next reaches a costume, where the
            // girl in Row0 has her remodel.
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(2), [.. device, .. FromFormationMenu,
                "--click-when", "/Smithy/Front/CutinGreet/Tap",
                "--wait-gone", "/Smithy/Front/CutinGreet/Panel",
                "--click-when", Row + "Row4",
                "--wait-log", "/parameter_changes replied", "--wait-for", Panel + "AfterLevel", .. Leaflet("smithy-costume-leaflet"),
                "--click-when", Bench + "Banner/Next",
                "--click-when", Bench + "Banner/Next",
                "--click-when", Bench + "Banner/Next",
                "--click-when", Bench + "Banner/Next",
                "--wait-for", Costume + "Effects/Content/Skill0/Ticker", "--wait-frames", "40", "--screenshot-then", Shot("plain"),
                "--click-when", Costume + "Submit",
                "--wait-log", "/open_costume replied",
                "--wait-for", "/NewGirl/Canvas/Girl/NamePlate", "--screenshot-then", Shot("presented"),
                "--click-when", "/NewGirl/Canvas/Receiver",
                "--click-when", "/WeaponStatus/Canvas/Panels/Header/Back", "--wait-gone", "/WeaponStatus/Canvas/Panels/Header",
                "--wait-for", Costume + "Complete", "--screenshot-then", Shot("opened"),
                "--click-when", Bench + "Banner/Next",
                "--wait-for", Costume + "Effects/Content/Skill1", "--wait-frames", "40", "--screenshot-then", Shot("effects"),
                "--then-quit", "--frames", "30000"]);
            Assert.True(code == 0, output);
            var opened = server.Requests.Single(r => r.Path.EndsWith("/open_costume", StringComparison.Ordinal));
            // The id of the costume sent, which ties the request to the banner reached by exactly
            // four clicks on Next.
            Assert.Equal(2L, opened.Body!["weapon_costume_id"]!.GetValue<long>());
        });

    /// <summary>
    /// The sort sheet's own prefix. It lies under Front, apart from the list under Canvas that it
    /// sorts.
    /// </summary>
    private const string Sheet = "/Smithy/Front/WeaponSort/";

    /// <summary>The list sorted by level through its menu, then her banners swiped to the next one.</summary>
    [SkippableFact]
    public Task The_list_is_sorted_through_its_menu_and_the_banners_are_swiped() =>
        Walk((server, account, device) =>
        {
            string Shot(string name) => Path.Combine(Shots, $"smithy-sort-{name}.png");
            // Descending is the last click on the sheet, which then closes with no separate
            // confirmation. Row0 exists before and after sorting, so the walk waits for the sheet
            // to go before it trusts the row. The check at the end allows one /parameter_changes
            // request in the whole run, so neither the sorting nor the swipe may send another.
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(2), [.. device, .. FromFormationMenu,
                "--wait-for", Row + "Row0/Name",
                "--click-when", "/Smithy/Canvas/List/Sort",
                "--wait-for", Sheet + "Scroll/Content/Order1", "--wait-frames", "30", "--screenshot-then", Shot("menu"),
                "--click-when", Sheet + "Scroll/Content/Order1",
                "--click-when", Sheet + "Descending",
                "--wait-gone", Sheet + "Scroll", "--wait-for", Row + "Row0/Name", "--screenshot-then", Shot("sorted"),
                "--click-when", Row + "Row0",
                "--wait-log", "/parameter_changes replied", .. Leaflet("smithy-sort-leaflet"),
                "--wait-for", Bench + "Banner/View/Strip/item_0/Flame", "--wait-frames", "40", "--screenshot-then", Shot("banners"),
                "--drag-when", Bench + "Banner/View", "-300", "0", "--screenshot-then", Shot("swiped"),
                "--then-quit", "--frames", "30000"]);
            Assert.True(code == 0, output);
            // The sorted list's first row still opens her workbench.
            Assert.Single(server.Requests, r => r.Path.EndsWith("/parameter_changes", StringComparison.Ordinal));
        });
}
