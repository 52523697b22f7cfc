/*
 * Checks the debug viewer's pure rules by calling them with plain values, so no host or scene is
 * needed. The cases cover how names become ids and atlas names, how a list position and an id map
 * to each other, how drop-down entries and attacks select numbers, and which typed texts are
 * accepted as numbers.
 */
using AssetLoad;
using DebugScene;
using DebugScene.UI;

namespace Game.Tests.Debug;

/// <summary>The viewer's plain rules: ids from bundle names, atlas names, drop-down entries and hit counts.</summary>
public class DebugViewerRulesTests
{
    /// <summary>
    /// Digits are gathered from the whole name, so "v2-npc-stand-15" gives 2, 1, 5 and so 215. A
    /// name without digits gives 0, and so does one whose number does not fit an int, such as
    /// 99999999999.
    /// </summary>
    [Theory]
    [InlineData("weapon-stand-s-1001", 1001)]
    // Every digit of the name counts, wherever it stands.
    [InlineData("weapon-stand-s-1001b", 1001)]
    [InlineData("v2-npc-stand-15", 215)]
    [InlineData("npc-stand-", 0)]
    [InlineData("weapon-stand-s-99999999999", 0)]
    public void An_entry_id_is_the_digits_of_its_bundle_name(string name, int id) => Assert.Equal(id, DebugAsset.IdOf(name));

    /// <summary>
    /// The name must begin with the prefix and go on with a number: a size part such as "m-" after
    /// the prefix, nothing after it, or a letter before it each rule the bundle out.
    /// </summary>
    [Theory]
    [InlineData("npc-stand-21", true)]
    [InlineData("npc-stand-m-21", false)]
    [InlineData("npc-stand-ll-21", false)]
    [InlineData("npc-stand-", false)]
    [InlineData("xnpc-stand-21", false)]
    public void A_picker_lists_only_the_pictures_own_bundle(string name, bool listed) =>
        Assert.Equal(listed, DebugAsset.IsOwnBundle(name, DebugAsset.NpcStandPrefix));

    [Fact]
    public void A_typed_id_finds_only_the_exact_bundle_name()
    {
        var asset = new DebugAsset();
        asset.WeaponStandInfo.AddRange([new AssetInfo { name = "weapon-stand-s-1001b" }, new AssetInfo { name = "weapon-stand-s-1001" }]);
        asset.NpcIconInfo.Add(new AssetInfo { name = "npc-stand-7" });
        Assert.Equal(1001, asset.ChangeInfoToWeaponId(0));
        // Both entries read as id 1001 by their digits, yet the search skips entry 0 because of
        // its trailing "b" and gives index 1. An id without an exact name gives -1.
        Assert.Equal(1, asset.ChangeWeaponIdToListIndex(1001));
        Assert.Equal(-1, asset.ChangeWeaponIdToListIndex(1002));
        Assert.Equal(0, asset.ChangeNpcIdToListIndex(7));
        Assert.Equal(-1, asset.ChangeNpcIdToListIndex(8));
    }

    [Theory]
    [InlineData("npc-atlas-5", "npc_5")]
    [InlineData("weapon-atlas-1001", "weapon_1001")]
    [InlineData("enemy-npc-atlas-2", "enemy_npc_2")]
    public void An_atlas_is_named_after_its_bundle(string bundle, string atlas) => Assert.Equal(atlas, DebugPlayerAsset.AtlasName(bundle));

    /// <summary>
    /// The two mappings end at different entries: entry 4 still has effect 7 and type 5, entry 5
    /// has only type 6, and entry 6 has neither. A negative entry gives null for both.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1)]
    [InlineData(4, 7, 5)]
    [InlineData(5, null, 6)]
    [InlineData(6, null, null)]
    [InlineData(-1, null, null)]
    public void Drop_down_entries_map_to_effects_and_to_types(int entry, int? effect, int? type)
    {
        Assert.Equal(effect, PlayerDebugTop.EffectOf(entry));
        Assert.Equal(type, PlayerDebugTop.TypeOf(entry));
    }

    /// <summary>
    /// Attacks count from 1 while the array counts from 0, so attack 2 reads the middle entry, 2.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 2)]
    [InlineData(3, 5)]
    // The guard (4) and before any attack (0): no hits.
    [InlineData(4, 0)]
    [InlineData(0, 0)]
    public void A_hit_trigger_lands_its_attacks_entry_of_the_hit_counts(int attack, int hits) =>
        Assert.Equal(hits, FighterMaker.HitCount([3, 2, 5], attack));

    [Theory]
    [InlineData("12", true, 12)]
    [InlineData(" 7 ", true, 7)]
    [InlineData("1.5", false, 0)]
    [InlineData("abc", false, 0)]
    [InlineData("", false, 0)]
    public void Whole_number_fields(string text, bool ok, int value)
    {
        Assert.Equal(ok, DebugInput.Whole(text, out var v));
        // The parsed value is compared only on success; for refused text the 0 in the row is just
        // a filler.
        if (ok) Assert.Equal(value, v);
    }

    [Theory]
    [InlineData("0.5", true)]
    [InlineData("1e3", true)]
    [InlineData("NaN", false)]
    [InlineData("1,5", false)]
    public void Decimal_fields_take_finite_numbers_only(string text, bool ok) => Assert.Equal(ok, DebugInput.Decimal(text, out _));
}
