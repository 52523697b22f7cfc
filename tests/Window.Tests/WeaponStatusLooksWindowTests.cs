/*
 * Dresses the deck's first girl in a costume from her status overlay, plays her attack motion,
 * makes her the home assistant and goes home. The store is read before the run to learn which girl
 * the deck starts with, and again after it to check the costume on her record and on the home
 * leader. Navigation to the overlay and its path prefix come from WeaponStatusWindowTests.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WeaponStatusWindowTests;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The overlay's costume change and attack motion in the real window, and the worn costume standing at home.</summary>
public sealed class WeaponStatusLooksWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    /// <summary>
    /// The costume tiles, numbered by their place in the panel. A tile's number is not the
    /// costume's id: Tile2 is submitted below, and the stored id is 1.
    /// </summary>
    private const string Tiles = Status + "Costume/Tiles/Viewport/Content/";

    /// <summary>
    /// Tile1 is tapped only for the "not-owned" shot; Tile2 is the one submitted. The costume goes
    /// on before the assistant is chosen, since the home check expects her in it. ProfileTab is
    /// tapped twice, the second time to close the profile list before the motion button is used.
    /// </summary>
    [SkippableFact]
    public void A_long_pressed_girl_puts_on_her_costume_plays_her_attacks_and_stands_at_home_in_it() => OnNormalRun("vorel-wlooks", (device, data) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"weapon-looks-{name}.png");
        // Follows the first id in deck 1 to the girl's record. The clone lets that record be read
        // after Stored has closed the store.
        var first = WholeRoadWindowTests.Stored(data, s => Armory.Weapon(s, Armory.Deck(s, 1)!["user_weapon_ids"]!.AsArray()[0]!.GetValue<int>())!.DeepClone().AsObject());
        // The tile numbers and the expected costume below fit this girl, so a different first girl
        // stops the test here, before the window is started.
        Assert.Equal(1001, first.Int("weapon_id"));
        // Her id among the player's girls, not the weapon number 1001. The request path and both
        // lookups after the run use it.
        var girl = first.Int("id");
        // The costume's reply is waited for before Submit is expected to go, and the picture must
        // be back before the "worn" shot.
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
            .. OpenFirstDeckGirl,
            "--click-when", $"{Status}Panels/SubMenu/Layout/Costume",
            "--wait-for", $"{Tiles}Tile2/Face",
            "--wait-for", $"{Status}Costume/Girl/Image",
            "--wait-frames", "30", "--screenshot-then", Shot("panel"),
            "--click-when", $"{Tiles}Tile1",
            "--wait-for", $"{Status}Costume/Girl/Image",
            "--wait-frames", "20", "--screenshot-then", Shot("not-owned"),
            "--click-when", $"{Tiles}Tile2",
            "--wait-for", $"{Status}Costume/Girl/Image",
            "--wait-frames", "20", "--screenshot-then", Shot("yukata"),
            "--click-when", $"{Status}Costume/Submit",
            "--wait-log", $"/user_weapons/{girl}/change_costume replied",
            "--wait-gone", $"{Status}Costume/Submit",
            "--wait-for", $"{Status}Picture/Scroll/Content/Picture0/Image",
            "--wait-frames", "60", "--screenshot-then", Shot("worn"),
            "--click-when", $"{Status}Panels/Parameter/ProfileTab",
            "--wait-for", $"{Status}Panels/Parameter/Profile/List/Viewport/Content/Skill/Name",
            "--wait-frames", "20", "--screenshot-then", Shot("profile"),
            "--drag-when", $"{Status}Panels/Parameter/Profile/List", "0", "400",
            "--screenshot-then", Shot("profile-skills"),
            "--click-when", $"{Status}Panels/Parameter/ProfileTab",
            "--wait-gone", $"{Status}Panels/Parameter/Profile/List",
            "--click-when", $"{Status}Panels/Menu/Motion",
            "--wait-for", $"{Status}Motion/Stage/Enemy",
            "--wait-frames", "100", "--screenshot-then", Shot("motion"),
            "--click-when", $"{Status}Motion/Back",
            "--wait-gone", $"{Status}Motion/Stage",
            "--click-when", $"{Status}Panels/SubMenu/Layout/Assistant",
            "--wait-for", $"{Status}Assistant/Frame/List/Viewport/Content/Row2",
            "--click-when", $"{Status}Assistant/Frame/List/Viewport/Content/Row2",
            "--wait-log", "/my/leader_user_weapon replied",
            "--wait-gone", $"{Status}Assistant",
            "--click-when", $"{Status}Panels/Header/Back",
            "--wait-gone", $"{Status}Panels/Header",
            "--click-when", "/GlobalMenu/UI/Footer/Menu/MyPage",
            "--wait-log", "Scene 'Home' loaded",
            "--wait-frames", "120", "--screenshot-then", Shot("home"),
            "--then-quit", "--frames", "14000"]);
        Assert.True(code == 0, output);
        // Her own record must wear costume 1, whatever the home screen holds.
        Assert.Equal(1, WholeRoadWindowTests.Stored(data, s => Armory.Weapon(s, girl)!.Int("current_weapon_costume_id")));
        // The clone is null if no leader was stored, and the next line then fails.
        var leader = WholeRoadWindowTests.Stored(data, s => (JsonObject?)s.Json(HomeRoutes.Document)["leader"]?.DeepClone());
        // Girl and costume are compared as a pair, so the right girl with another costume still
        // fails.
        Assert.Equal((girl, 1), (leader!["user_weapon_id"]!.GetValue<int>(), leader["weapon_costume_id"]!.GetValue<int>()));
    });
}
