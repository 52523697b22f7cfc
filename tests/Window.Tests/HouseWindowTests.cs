/*
 * Drives the weapon house screens in a desktop window through lists of command-line steps, then
 * judges the walks by the window's exit code and by the requests the test server recorded.
 * OnNormalServer hands a test its server, the device's arguments and the account; the test adds
 * its steps and passes the lot to RunDesktop. The path constants and the short step arrays are the
 * shared pieces those lists are built from. The long walk runs the window twice against one server
 * and one device, and its request checks stand between the two runs, so they count the first run
 * alone.
 */
using Platform;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The weapon house tapped in the real window: from home's menu, two gifts, a crystal, the memory slots with two
/// opened and a skill set and changed, another girl; and from her status overlay straight onto her slots and back.
/// </summary>
public sealed class HouseWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    /// <summary>
    /// Ends in a slash, as the other path prefixes do, because object names are appended directly:
    /// House + "Girl/View/Reaction/Picture" is "/WeaponHouse/Main/Girl/View/Reaction/Picture".
    /// </summary>
    private const string House = "/WeaponHouse/Main/";
    /// <summary>
    /// Rows count from zero by place in the list, not on the screen: Row4 is the fifth gift and is
    /// waited for only after the wheel has turned.
    /// </summary>
    private const string Gifts = House + "Top/Page/Present/Items/Gifts/Viewport/Content/";
    /// <summary>
    /// Row1 is the second memory slot and Row2 the third; the walk sets and then changes a skill on
    /// both.
    /// </summary>
    private const string Slots = House + "MemorySlot/Page/List/Viewport/Content/";
    /// <summary>
    /// Pop-ups hang beside Main, not under it, so their paths cannot be built from House.
    /// </summary>
    private const string Popups = "/WeaponHouse/Popups/";
    /// <summary>
    /// The skill list is a pop-up over the slots page and uses the same row names as Slots: Slots +
    /// "Row1" picks a slot, Skills + "Row1" picks the skill to put in it.
    /// </summary>
    private const string Skills = Popups + "SelectSkill/Frame/List/Viewport/Content/";

    /// <summary>
    /// Stops once the house button is there and leaves it untouched; a walk adds its own tap on
    /// that button after these steps.
    /// </summary>
    private static readonly string[] Home = ["--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Right/WeaponHouse"];

    /// <summary>
    /// Takes a bare name: "house-top" becomes house-top.png in the shots folder. Both tests write
    /// to that folder, so a name must not be used twice, or two pictures share one path.
    /// </summary>
    private static string Shot(string name) => Path.Combine(Shots, name + ".png");

    /// <summary>
    /// Runs the function inside the store's transaction and returns its int. Despite the
    /// parameter's name the function may also change the player's state, as the long walk does to
    /// add items.
    /// </summary>
    private static int Stored(GameServer server, Account account, Func<PlayerState, int> read) => server.Store.Transact(account, read);

    // A button's bounce swallows a second tap: the walk waits it out.
    private static readonly string[] Bounce = ["--wait-frames", "40"];

    // The girl list's rows come in one after another behind the touch blocker.
    private static readonly string[] Settled = ["--wait-gone", "/WeaponHouse/TouchBlocker", "--wait-frames", "30"];

    /// <summary>
    /// Both window runs share the server and device arguments, which is what makes the second a
    /// restart and not a new player. The order inside the walk matters too: the gifts and the
    /// crystal raise her memory before the slots page opens, and the later steps count on two slots
    /// opening normally and the third only by force. Larger gifts or a larger crystal could lift
    /// her past the third threshold, and the pop-ups waited for there would no longer fit.
    /// </summary>
    [SkippableFact]
    public Task Home_to_the_house_two_gifts_a_crystal_two_slots_opened_a_skill_set_and_changed_and_another_girl() => OnNormalServer("vorel-house", (server, device, account) =>
    {
        // Done before the window starts, so the player already owns the items when the program
        // first asks. The sum is not used; adding the two results only lets one int-returning
        // expression make both changes.
        Stored(server, account, s => Inventory.Add(s, 13, 2) + Inventory.Add(s, 15, 4));
        // Steps run in order, and a tap mostly follows a wait for what the tap before it brings.
        // Bounce stands between taps on the same button: Row1/Add is tapped three times with two
        // waits, while the tap on Row2/Add needs none, being another button. After a present is
        // sent, the walk waits for the server's reply in the log, and then for the memory-up
        // direction to go before it taps the page again.
        string[] steps =
        [
            .. Home, "--click-when", "/Home/Page/Main/Menu/Right/WeaponHouse",
            // A fresh device reads the house's leaflet on its first visit.
            .. ReadLeaflet(2, Shot("house-leaflet")),
            "--wait-for", House + "Top/Page/TopView/MemoryUp", "--wait-frames", "60", "--screenshot-then", Shot("house-top"),
            "--click-when", House + "Girl/View/Reaction/Picture", "--wait-log", "WeaponHouse: the girl reacts",
            "--click-when", House + "Top/Page/TopView/MemoryPanel/UpRank", "--wait-for", House + "Top/Page/TopView/MemoryBonusTip",
            "--screenshot-then", Shot("house-rank-tip"), "--click-when", House + "Top/Page/TopView/Record",
            "--wait-gone", House + "Top/Page/TopView/MemoryBonusTip", "--wait-for", Popups + "Record/Frame/Close", "--wait-frames", "20",
            "--screenshot-then", Shot("house-record"), "--click-when", Popups + "Record/Frame/Close", "--wait-gone", Popups + "Record",
            "--click-when", House + "Top/Page/TopView/MemoryUp",
            "--click-when", Gifts + "Row1/Add", .. Bounce, "--click-when", Gifts + "Row1/Add", .. Bounce, "--click-when", Gifts + "Row1/Add",
            "--click-when", Gifts + "Row2/Add", "--screenshot-then", Shot("house-gifts"),
            // Five gifts overflow the view: the rows that scroll in are the reused ones, each with its own icon.
            "--scroll-when", House + "Top/Page/Present/Items/Gifts/Viewport", "40", "--wait-for", Gifts + "Row4", "--wait-frames", "30",
            "--screenshot-then", Shot("house-gifts-end"),
            "--scroll-when", House + "Top/Page/Present/Items/Gifts/Viewport", "-40", "--wait-for", Gifts + "Row0", "--wait-frames", "30",
            "--screenshot-then", Shot("house-gifts-top-again"),
            "--click-when", House + "Top/Page/Present/Items/Send", "--wait-for", Popups + "PresentConfirm/Frame/Send",
            "--screenshot-then", Shot("house-gift-confirm"), "--click-when", Popups + "PresentConfirm/Frame/Send",
            "--wait-log", "/user_items/presents replied", "--wait-frames", "30", "--screenshot-then", Shot("house-memory-up"),
            "--wait-gone", "/WeaponHouse/Direction/MemoryUp",
            "--click-when", House + "Top/Page/Present/Tabs/Material", "--click-when", House + "Top/Page/Present/Materials/Select",
            "--wait-for", House + "SelectMaterial/Page/List/Viewport/Content/Row0", "--screenshot-then", Shot("house-crystals"),
            // The list makes only the rows in view: down to the last crystal and back up.
            "--scroll-when", House + "SelectMaterial/Page/List/Viewport", "40", "--wait-for", House + "SelectMaterial/Page/List/Viewport/Content/Row12",
            "--screenshot-then", Shot("house-crystals-end"),
            "--scroll-when", House + "SelectMaterial/Page/List/Viewport", "-40", "--wait-for", House + "SelectMaterial/Page/List/Viewport/Content/Row0",
            "--click-when", House + "SelectMaterial/Page/Label", "--click-when", House + "SelectMaterial/Page/Sort",
            "--wait-for", Popups + "SortMaterial/Sheet/Cancel", "--wait-frames", "30", "--screenshot-then", Shot("house-crystal-sort"),
            "--click-when", Popups + "SortMaterial/Sheet/Cancel", "--wait-gone", Popups + "SortMaterial",
            // A +60 crystal (the list starts with the largest effect), so her third slot stays above her memory.
            "--click-when", House + "SelectMaterial/Page/List/Viewport/Content/Row2",
            "--wait-for", House + "Top/Page/Present/Materials/Selected/Display", "--wait-frames", "30", "--screenshot-then", Shot("house-crystal-chosen"),
            "--click-when", House + "Top/Page/Present/Materials/Send", "--wait-for", Popups + "ConfirmPresentMaterial/Frame/Ok",
            "--wait-frames", "40", "--screenshot-then", Shot("house-crystal-confirm"), "--click-when", Popups + "ConfirmPresentMaterial/Frame/Ok",
            "--wait-log", "/user_materials/presents replied", "--wait-frames", "30", "--screenshot-then", Shot("house-memory-up-crystal"),
            "--wait-gone", "/WeaponHouse/Direction/MemoryUp", "--wait-for", House + "Top/Page/TopView/MemorySlot",
            "--click-when", House + "Top/Page/TopView/MemorySlot", "--wait-for", Slots + "Row1", "--screenshot-then", Shot("house-slots"),
            // Both closed slots open at once: the confirmation lists the two over the slot's skills.
            "--click-when", Slots + "Row1", "--click-when", Popups + "ConfirmSkill/Frame/Open",
            "--wait-for", Popups + "ConfirmOpenSlot/Frame/List/Viewport/Content/Row1", "--wait-frames", "40", "--screenshot-then", Shot("house-open-two-slots"),
            "--click-when", Popups + "ConfirmOpenSlot/Frame/Ok",
            "--wait-for", "/WeaponHouse/Direction/Release/Title", "--screenshot-then", Shot("house-slot-release"),
            "--wait-for", Skills + "Row0", "--click-when", Skills + "Row0", "--click-when", Popups + "SelectSkill/Frame/Ok",
            "--wait-log", SkillSet, "--wait-frames", "8", "--screenshot-then", Shot("house-heart-light"),
            "--click-when", Slots + "Row1", "--click-when", Skills + "Row1", "--screenshot-then", Shot("house-skill-change"),
            "--click-when", Popups + "SelectSkill/Frame/Ok", "--wait-log", SkillSet, "--wait-frames", "30",
            "--screenshot-then", Shot("house-slots-set"),
            // Below its threshold the third slot opens by force; its skill is confirmed by the item-use pop-up, then changed for items.
            "--click-when", Slots + "Row2", "--wait-for", Popups + "ConfirmSkill/Frame/List/Viewport/Content/Row1",
            "--screenshot-then", Shot("house-slot-skills"), "--click-when", Popups + "ConfirmSkill/Frame/Open",
            "--wait-for", Popups + "ConfirmOpenSlot/Frame/List/Viewport/Content/Row0", "--wait-frames", "40", "--screenshot-then", Shot("house-open-slot"),
            "--click-when", Popups + "ConfirmOpenSlot/Frame/Ok",
            "--wait-for", Skills + "Row0", "--click-when", Skills + "Row0", "--click-when", Popups + "SelectSkill/Frame/Ok",
            "--wait-for", Popups + "ConfirmItemUse/Frame/SkillNode/Skill", "--screenshot-then", Shot("house-item-use-acquire"),
            "--click-when", Popups + "ConfirmItemUse/Frame/Ok", "--wait-log", SkillSet, .. Bounce,
            "--click-when", Slots + "Row2", "--click-when", Skills + "Row1", "--click-when", Popups + "SelectSkill/Frame/Ok",
            "--wait-for", Popups + "ConfirmItemUse/Frame/ConsumeItem/Line/Icon", "--screenshot-then", Shot("house-item-use-change"),
            "--click-when", Popups + "ConfirmItemUse/Frame/Ok", "--wait-log", SkillSet, "--wait-frames", "30",
            "--click-when", House + "MemorySlot/Page/ChangeWeapon", "--wait-for", House + "SelectWeapon/Page/List/Viewport/Content/Row1",
            .. Settled, "--screenshot-then", Shot("house-girls"),
            "--click-when", House + "SelectWeapon/Page/Sort", "--wait-for", Popups + "SortWeapon/Sheet/Cancel", "--wait-frames", "30",
            "--screenshot-then", Shot("house-girl-sort"), "--click-when", Popups + "SortWeapon/Sheet/Cancel", "--wait-gone", Popups + "SortWeapon",
            "--click-when", House + "SelectWeapon/Page/Equip", "--wait-log", "WeaponHouse: girls sorted", .. Settled,
            "--screenshot-then", Shot("house-girls-equipped"),
            "--click-when", House + "SelectWeapon/Page/List/Viewport/Content/Row1", "--wait-log", "/top replied", "--wait-for", Slots + "Row0",
            "--screenshot-then", Shot("house-another-girl"),
        ];
        // The device arguments come first and are passed again for the restart below; the quit
        // follows the last step, so a clean end means the walk got through its list.
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. steps, "--then-quit", "--frames", "20000"]);
        // The window's output is the failure message, since it tells where a walk stopped. Checked
        // before the requests, because a walk cut short would also leave those incomplete.
        Assert.True(code == 0, output);

        // Single fails on none and on more than one: four taps on the add buttons must end in one
        // request that carries both gifts.
        var sent = server.Requests.Single(r => r.Path.EndsWith("/user_items/presents", StringComparison.Ordinal));
        // Row1 and Row2 hold items 7 and 9. The comparison is on JSON text, so the order of the
        // ids counts.
        Assert.Equal("[7,9]", sent.Body!["item_ids"]!.ToJsonString());
        // Quantities pair with the ids by position: three taps on Row1 give item 7 a 3, one tap on
        // Row2 gives item 9 a 1.
        Assert.Equal("[3,1]", sent.Body!["quantities"]!.ToJsonString());
        // The crystal goes by its own route, apart from the gifts, and is sent once.
        Assert.Single(server.Requests, r => r.Path.EndsWith("/user_materials/presents", StringComparison.Ordinal));
        // Four skill choices, one PUT apiece: set and changed on Row1, then set and changed on
        // Row2.
        Assert.Equal(4, server.Requests.Count(r => r.Method == "PUT" && r.Path.Contains("/user_weapon_memory_slots/", StringComparison.Ordinal)));
        // Two confirmations for three slots: the first opens two together in one request, the
        // second opens the third by force.
        Assert.Equal(2, server.Requests.Count(r => r.Path.EndsWith("/bulk_create", StringComparison.Ordinal)));
        // Distinct paths are counted, not requests, so asking again for the same girl's top does
        // not pass for a second girl.
        var girls = server.Requests.Where(r => r.Path.EndsWith("/top", StringComparison.Ordinal)).Select(r => r.Path).Distinct().Count();
        // At least two: the girl the house opened on and the one picked from the list. A lower
        // bound leaves room for tops asked for along the way.
        Assert.True(girls >= 2, "another girl's house top was not asked for");

        // A restart on the same device: the house opens on the girl chosen last, without its leaflet, and her slots
        // page draws her picture and its figures as before.
        string[] again =
        [
            .. Home, "--click-when", "/Home/Page/Main/Menu/Right/WeaponHouse",
            "--wait-for", House + "Top/Page/TopView/MemorySlot", "--wait-frames", "60", "--screenshot-then", Shot("house-top-after-restart"),
            "--click-when", House + "Top/Page/TopView/MemorySlot", "--wait-for", Slots + "Row0", "--wait-frames", "60",
            "--screenshot-then", Shot("house-slots-after-restart"),
        ];
        (code, output) = DesktopWindowTests.RunDesktop([.. device, .. again, "--then-quit", "--frames", "8000"]);
        // The restart's steps hold no leaflet reading, since this device read it in the first run;
        // the waits for the top page's slot button and for the first slot row carry the check.
        Assert.True(code == 0, output);
    });

    /// <summary>
    /// Taken from the controller's own constant, so the walk's four log waits follow the wording if
    /// it changes there.
    /// </summary>
    private const string SkillSet = WeaponHouse.Controller.MemorySlotController.SkillSetLine;

    /// <summary>
    /// Needs no prepared items, so the account is ignored. As a new device it still has to read the
    /// leaflet before the top page can be tapped.
    /// </summary>
    [SkippableFact]
    public Task The_overlay_opens_the_house_on_her_slots_and_back_shows_the_overlay_again() => OnNormalServer("vorel-house-overlay", (server, device, _) =>
    {
        // Goes in through the status overlay's house button and ends on the tap on Back; the wait
        // for what Back brings is added where the window is run.
        string[] steps =
        [
            .. Home, "--click-when", "/Home/Page/Main/Menu/Right/WeaponHouse", .. ReadLeaflet(2, Shot("house-overlay-leaflet")),
            "--wait-for", House + "Top/Page/TopView/WeaponDetail",
            "--wait-frames", "60", "--screenshot-then", Shot("house-overlay-top"), "--click-when", House + "Top/Page/TopView/WeaponDetail",
            "--click-when", "/WeaponStatus/Canvas/Panels/SubMenu/Layout/House",
            "--wait-for", House + "MemorySlot/Page/House", "--screenshot-then", Shot("house-from-overlay"),
            "--click-when", "/GlobalMenu/Lift/Back",
        ];
        // The overlay's house button, tapped on the way in, is waited for again here: its return
        // after Back shows that the walk left the house for the overlay and not for home.
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. steps, "--wait-for", "/WeaponStatus/Canvas/Panels/SubMenu/Layout/House",
            "--screenshot-then", Shot("house-overlay-again"), "--then-quit", "--frames", "12000"]);
        Assert.True(code == 0, output);
        // The part of the path between the two ends is the girl's own and is left open, so the
        // check does not depend on which girl the house shows.
        Assert.Contains(server.Requests, r => r.Path.StartsWith("/house/user_weapons/", StringComparison.Ordinal) && r.Path.EndsWith("/top", StringComparison.Ordinal));
    });
}
