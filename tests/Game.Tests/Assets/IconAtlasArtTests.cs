using Platform;
using Vorel;
using Vorel.AssetPacker;
using Vorel.UI;

namespace Game.Tests.Assets;

/// <summary>The shared icon atlas in content is the packer's drawing, and every element and weapon type has its icon in each family.</summary>
public sealed class IconAtlasArtTests
{
    [Fact]
    public void The_content_atlas_is_what_the_packer_draws_and_its_icons_do_not_overlap()
    {
        var content = ContentLoader.FromRepository();
        var (_, json) = IconArt.Draw(content.Root);
        Assert.True(json == content.TryReadText(IconArt.JsonPath), "content/atlases/IconAtlas is stale: redraw it with the packer's --icons");
        var atlas = IconAtlas.Load(content, IconAtlas.ResourcePath)!;
        var sprites = atlas.sprites;
        foreach (var a in sprites)
        {
            Assert.True(a.Rect.X >= 0 && a.Rect.Y >= 0 && a.Rect.X + a.Rect.Width <= a.Texture.Width && a.Rect.Y + a.Rect.Height <= a.Texture.Height, a.Name);
            foreach (var b in sprites)
                if (!ReferenceEquals(a, b))
                    Assert.False(a.Rect.X < b.Rect.X + b.Rect.Width && b.Rect.X < a.Rect.X + a.Rect.Width
                        && a.Rect.Y < b.Rect.Y + b.Rect.Height && b.Rect.Y < a.Rect.Y + a.Rect.Height, $"{a.Name} overlaps {b.Name}");
        }
        // No empty rows under the last shelf: the window holds every row of the atlas.
        Assert.Equal(0f, sprites.Min(s => s.Rect.Y));
    }

    [Fact]
    public void The_read_ahead_makes_the_runs_atlas_and_a_first_use_before_it_lands_keeps_its_own()
    {
        using (var host = new Platform.Hosting.HeadlessHost())
        {
            var ahead = IconAtlas.Preload();
            // The worker reads it and nothing waits for it here; on a fast worker the first step already finds it read.
            if (ahead.MoveNext())
            {
                Assert.False(IconAtlas.Loaded);
                Finish(ahead, host);
            }
            Assert.True(IconAtlas.Loaded);
            var read = IconAtlas.Instance;
            Assert.NotNull(read?.FindSprite("icon_loading"));
            Assert.False(IconAtlas.Preload().MoveNext()); // read already: ends at once
            Assert.Same(read, IconAtlas.Instance);
        }
        using (var host = new Platform.Hosting.HeadlessHost())
        {
            var ahead = IconAtlas.Preload();
            ahead.MoveNext();
            var first = IconAtlas.Instance; // asked for before the worker is done: read on the spot
            Finish(ahead, host);
            Assert.NotNull(first);
            Assert.Same(first, IconAtlas.Instance);
        }
    }

    // Steps until the read ahead ends: the worker's decode takes what the machine gives it, so the bound is only
    // against a hang, never a step count (empty frames are a few microseconds each).
    private static void Finish(System.Collections.IEnumerator ahead, Platform.Hosting.HeadlessHost host)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (ahead.MoveNext())
        {
            Assert.True(DateTime.UtcNow < until, "the atlas's read ahead never ended");
            host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void The_sort_sheets_atlas_is_what_the_packer_draws_and_its_plates_slice()
    {
        var content = ContentLoader.FromRepository();
        Assert.True(SortArt.Draw().Json == content.TryReadText(SortArt.JsonPath), "content/atlases/SortAtlas is stale: redraw it with the packer's --icons");
        var atlas = IconAtlas.Load(content, Vorel.Sort.UI.SortFilterPanel.AtlasPath)!;
        foreach (var name in new[] { "sort_frame", "sort_toggle_on", "sort_toggle_off", "sort_button_order", "sort_step_non" })
            Assert.True(atlas.FindSprite(name) is { Border.X: > 0 }, name + " has no nine-slice border");
        Assert.NotNull(atlas.FindSprite("sort_arrow_up"));
        Assert.Equal(0f, atlas.sprites.Min(s => s.Rect.Y));
    }

    [Fact]
    public void Every_element_and_weapon_type_has_an_icon_in_each_family_the_screens_ask_for()
    {
        var content = ContentLoader.FromRepository();
        var atlas = IconAtlas.Load(content, IconAtlas.ResourcePath)!;
        var names = atlas.sprites.Select(s => s.Name).ToHashSet();
        foreach (var (id, _, _) in IconArt.Elements(content.Root))
            foreach (var family in new[] { "icon_element_64_", "icon_element_84_", "icon_element_enemy_", "icon_element_list_", "icon_element_small_", "label_element_" })
                Assert.Contains(family + id, names);
        foreach (var (id, _) in IconArt.WeaponTypes(content.Root))
            foreach (var family in new[] { "icon_weapon_type_", "icon_weapon_type_42_", "icon_weapon_84_", "label_weapontype_" })
                Assert.Contains(family + id, names);
        Assert.Equal(Enum.GetValues<Vorel.Sort.WeaponType>().Max(t => (int)t), IconArt.WeaponTypes(content.Root).Max(t => t.Id));
        foreach (var code in new[] { "N", "R", "SR", "UR" }) Assert.Contains("rarity_" + code, names);
        // A guild's rank code is one of the codes the guild search orders by; each has its badge.
        foreach (var (code, _, _) in IconArt.GuildRanks)
        {
            Assert.NotEqual(0, code.SortRankNumber());
            Assert.Contains("guild_rank_text_" + code, names);
        }
        Assert.Equal(11, IconArt.GuildRanks.Select(r => r.Code.SortRankNumber()).Distinct().Count());
    }
}
