/*
 * Loads pictures of several families through one GuildAsset and checks which can still be fetched
 * after a release. The load methods fill the hub, the get methods return null for a picture it no
 * longer holds, and the unload methods each let go of one family. Clear is checked on content
 * pictures, which are kept by type and id together.
 */
using Game.Tests.CoreUi;

namespace Game.Tests.Screens.Guild;

/// <summary>The guild asset hub's picture families: what each release gives back and what it keeps.</summary>
public sealed class GuildAssetHubTests : WidgetTest
{
    [Fact]
    public void The_slot_icon_release_keeps_the_title_icons_the_wallpaper_icon_release_keeps_the_wallpapers_and_the_list_release_the_large_guardians()
    {
        // Each family is loaded next to its closest relative under the same id, 7, 3 or 5, so a
        // release that reaches too far turns one of the NotNull checks below into a failure.
        var hub = new global::Guild.GuildAsset();
        foreach (var slot in new[] { 1, 2, 3, 4 }) hub.LoadEmblemIcon(slot, 7, true);
        hub.LoadEmblemTitleIcon(7, true);
        hub.LoadWallpaperIcon(3);
        hub.LoadWallpaper(3);
        hub.LoadGuardianList(5);
        hub.LoadGuardian(5);

        hub.AllUnloadEmblemIcon();
        hub.AllUnloadWallpaperIcon();
        hub.AllUnloadGuardianList();

        Assert.All(new[] { 1, 2, 3, 4 }, slot => Assert.Null(hub.Emblems.GetIcon(slot, 7)));
        Assert.NotNull(hub.Emblems.GetTitleIcon(1, 7));
        Assert.Null(hub.Wallpapers.GetIcon(3));
        Assert.NotNull(hub.GetWallpaper(3));
        Assert.Null(hub.GetGuardianList(5));
        Assert.NotNull(hub.GetGuardian(5));
    }

    [Fact]
    public void A_content_picture_is_loaded_once_per_type_and_id_and_a_clear_lets_them_all_go()
    {
        var hub = new global::Guild.GuildAsset();
        var weapon = hub.LoadContent("Weapon", 1);
        Assert.NotNull(weapon);
        Assert.Same(weapon, hub.LoadContent("Weapon", 1));
        Assert.Same(weapon, hub.GetContent("Weapon", 1));
        Assert.NotSame(weapon, hub.LoadContent("Weapon", 2));
        // Nothing was loaded for this type, and the get does not load on demand: it gives null
        // although id 1 is held for another type.
        Assert.Null(hub.GetContent("Job", 1));

        hub.Clear();
        Assert.Null(hub.GetContent("Weapon", 1));
        Assert.Null(hub.GetContent("Weapon", 2));
    }
}
