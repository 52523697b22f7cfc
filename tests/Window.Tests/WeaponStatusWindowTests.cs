/*
 * Walks the status overlay from the deck's first girl to the second, tries her pictures and the
 * zoom view, and makes her the home assistant. The deck is read from the store before the run,
 * because the request paths waited for contain the second girl's id, and the home leader is read
 * after it. The Status prefix and the OpenFirstDeckGirl steps are also used by the room, costume
 * and voice walks, so a change to either reaches all of them.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The weapon status overlay in the real window: opened by a long press on a party card, her pictures swiped, paged, zoomed, and her look made the home assistant.</summary>
public sealed class WeaponStatusWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    /// <summary>
    /// The formation page, where OpenFirstDeckGirl picks the weapon tab and holds the first card.
    /// </summary>
    internal const string Formation = "/Party/Base/Formation/";
    /// <summary>
    /// The overlay's root, with its closing slash. The other walks build their paths on it,
    /// including their waits for the overlay to be gone.
    /// </summary>
    internal const string Status = "/WeaponStatus/Canvas/";

    /// <summary>From the title to her overlay: the party's weapon tab, a long press on the deck's first girl, her picture in.</summary>
    internal static readonly string[] OpenFirstDeckGirl =
    [
        "--click-when", MenuTap,
        "--click-when", "/GlobalMenu/UI/Footer/Menu/Party",
        "--click-when", "/FormationMenu/UI/Menu/Formation",
        "--click-when", $"{Formation}Tabs/Weapon", "--hold-when", $"{Formation}Weapons/Pos1",
        "--wait-for", $"{Status}Picture/Scroll/Content/Picture0/Image",
    ];

    /// <summary>
    /// The swipe moves between pictures of the same girl, while Paging/Next goes on to the next
    /// girl, so everything after it concerns deck[1]. The header's Back has two uses: the first
    /// press leaves the zoom view and the later one closes the overlay, so the wait for the zoom
    /// image to go must stay between them.
    /// </summary>
    [SkippableFact]
    public void A_long_press_on_a_deck_girl_opens_her_status_a_swipe_moves_her_pictures_the_next_button_pages_and_her_chosen_look_stands_at_home() => OnNormalRun("vorel-wstatus", (device, data) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"weapon-status-{name}.png");
        // Ids of zero or below are dropped and the order is kept: [5, 0, 9] would give [5, 9],
        // with deck[1] being 9. Only plain numbers leave the callback, so nothing needs cloning.
        var deck = WholeRoadWindowTests.Stored(data, s => Armory.Deck(s, 1)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>()).Where(i => i > 0).ToArray());
        // deck[1] is used in the steps and in the last check, so a shorter deck fails here with a
        // clear message and not with an index error.
        Assert.True(deck.Length >= 2, "the new player's first deck holds two girls");
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
            .. OpenFirstDeckGirl,
            "--wait-frames", "60", "--screenshot-then", Shot("open"),
            "--drag-when", $"{Status}Picture/Scroll", "-300", "0",
            "--screenshot-then", Shot("swiped"),
            "--click-when", $"{Status}Picture/Paging/Next",
            "--wait-log", $"/user_weapons/{deck[1]}/detail replied",
            "--wait-for", $"{Status}Picture/Scroll/Content/Picture0/Image",
            "--wait-frames", "60", "--screenshot-then", Shot("paged"),
            "--click-when", $"{Status}Panels/Parameter/Status/Figure",
            "--screenshot-then", Shot("figure"),
            "--click-when", $"{Status}Panels/SubMenu/Layout/Favorite",
            "--wait-log", $"/user_weapons/{deck[1]}/favorite replied",
            "--wait-frames", "20", "--screenshot-then", Shot("favourite"),
            "--click-when", $"{Status}Panels/Menu/Zoom",
            "--wait-for", $"{Status}Zoom/Image",
            "--wait-frames", "60", "--screenshot-then", Shot("zoom"),
            "--scroll-when", $"{Status}Zoom/Image", "-3",
            "--drag-when", $"{Status}Zoom/Image", "120", "-80",
            "--screenshot-then", Shot("zoom-pinched"),
            "--click-when", $"{Status}Zoom/Next",
            "--screenshot-then", Shot("zoom-next"),
            // The background's second tint.
            "--click-when", $"{Status}Zoom/Tint",
            "--screenshot-then", Shot("zoom-tint"),
            "--click-when", $"{Status}Panels/Header/Back",
            "--wait-gone", $"{Status}Zoom/Image",
            "--click-when", $"{Status}Panels/SubMenu/Layout/Assistant",
            "--wait-for", $"{Status}Assistant/Frame/List/Viewport/Content/Row0",
            "--wait-frames", "20", "--screenshot-then", Shot("assistant"),
            "--click-when", $"{Status}Assistant/Frame/List/Viewport/Content/Row0",
            "--wait-log", "/my/leader_user_weapon replied",
            "--wait-gone", $"{Status}Assistant",
            "--click-when", $"{Status}Panels/Header/Back",
            "--wait-gone", $"{Status}Panels/Header",
            "--click-when", "/GlobalMenu/UI/Footer/Menu/MyPage",
            "--wait-log", "Scene 'Home' loaded",
            "--wait-frames", "120", "--screenshot-then", Shot("home"),
            "--then-quit", "--frames", "12000"]);
        Assert.True(code == 0, output);
        // Null when the home document has no leader, which the next check reports by itself.
        var leader = WholeRoadWindowTests.Stored(data, s => (JsonObject?)s.Json(HomeRoutes.Document)["leader"]?.DeepClone());
        Assert.NotNull(leader);
        // The overlay was opened on deck[0], so finding deck[1] here shows that the paging took
        // effect and that the choice was stored for the girl then on screen.
        Assert.Equal(deck[1], leader!["user_weapon_id"]!.GetValue<int>());
    });
}
