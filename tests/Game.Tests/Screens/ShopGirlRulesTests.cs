/*
 * Tests two rules of the secret shop on plain data: which photo GirlParts offers for a girl, and
 * how ShopData turns the master weapons and the player's own into list rows. The list tests first
 * set the master data, then hand ShopData the player's weapons, and only then build or look up,
 * because the girls are matched against the master weapons. Both of them keep a headless host open
 * while they run.
 */
using CollectionEngine;
using Platform.Hosting;
using ShopEngine;
using ShopEngine.UI;
using Vorel;

namespace Game.Tests.Screens;

/// <summary>The secret shop's girl lists apart from their scene: which photo a girl is offered, and how her list is cut into rows.</summary>
public sealed class ShopGirlRulesTests
{
    /// <summary>
    /// The flags come in pairs, one pair for each form, and the second of a pair says that the
    /// photo is owned. The form counts from 0, and the answer is the form whose photo is offered,
    /// or -2 for none. With [true, false, true, true, true, false] and form 2, the first pair is
    /// already unowned, so the answer is 0 although the third is unowned too.
    /// </summary>
    public static TheoryData<string, bool[]?, int, int> Photos() => new()
    {
        { "her first photo first", [true, false], 0, 0 },
        { "first form, its photo owned: nothing more", [true, true], 0, -2 },
        { "evolved once: the second form's photo", [true, true, true, false], 1, 1 },
        { "third form owning only the second's photo: the first's first", [true, false, true, true, true, false], 2, 0 },
        { "third form, the first two owned: the third's", [true, true, true, true, true, false], 2, 2 },
        { "a flag for a form she has not reached is not sold", [true, true, true, false], 0, -2 },
        { "no flags at all", null, 0, -2 },
    };

    [Theory]
    [MemberData(nameof(Photos))]
    public void A_girl_is_offered_the_earliest_photo_of_a_form_she_reached_and_lacks(string why, bool[]? flags, int form, int offer) =>
        Assert.True(offer == GirlParts.SaleCheckPhoto(flags, form), why);

    /// <summary>
    /// Kana and id go together, and evolve says which form of the base weapon this is, with 0 for
    /// the first.
    /// </summary>
    private static global::Model.Weapon W(int id, int baseId, int rarity, bool shown = true, int evolve = 0) =>
        new() { id = id, base_id = baseId, rarity = rarity, displayable = shown, evolve_count = evolve, kana = "ア" + id };

    [Fact]
    public void The_list_by_rank_starts_with_a_bar_then_rows_of_five_and_leaves_out_what_is_not_displayable()
    {
        using var host = new HeadlessHost();
        // Seven girls of one rarity (one of them evolved), and one only through a weapon not displayed.
        var weapons = Enumerable.Range(1, 7).Select(i => W(i, i, 3)).Append(W(17, 7, 3, evolve: 1)).Append(W(8, 8, 3, shown: false)).ToArray();
        MasterData.Set(new global::Model.MasterDataSet { weapons = weapons });
        var data = new ShopData { WeaponSearch = new WeaponSearch { order = WeaponSearch.Order.Rank } };
        // The player holds weapons 1 to 8 but not 17, the evolved form of 7. Weapon 8 is held but
        // not displayable, so it must not get a cell.
        data.SetUserWeapon([.. Enumerable.Range(1, 8).Select(i => new global::Model.UserWeapon { id = 100 + i, weapon_id = i, weapon_base_id = i })]);
        data.CreateSortWeaponBaseSet(false);
        Assert.Equal([UnitData.Kind.RankBar, UnitData.Kind.Cells, UnitData.Kind.Cells], data.SliceWeapons.Select(r => r.ViewKind));
        // Seven girls cut into rows of five make one full row and one of two, and Index carries
        // those counts.
        Assert.Equal([5, 2], data.SliceWeapons.Skip(1).Select(r => r.Index));
        Assert.DoesNotContain(data.SliceWeapons.SelectMany(r => r.Weapons), s => s?.BaseId == 8);
        // The evolved girl is one cell with both her forms.
        var both = data.SliceWeapons.SelectMany(r => r.Weapons).Single(s => s?.BaseId == 7)!;
        // The cell is indexed by evolve count. It holds form 17 although the player has only 7, so
        // the forms come from the master data.
        Assert.Equal((7, 17), (both[0]?.id, both[1]?.id));
    }

    [Fact]
    public void Lookups_of_what_the_visit_does_not_hold_find_nothing_and_a_reset_forgets_the_girls()
    {
        using var host = new HeadlessHost();
        MasterData.Set(new global::Model.MasterDataSet { weapons = [W(1, 1, 3), W(2, 2, 2)] });
        var data = new ShopData();
        // Weapon 99 is not in the master data set above, so of these two girls only the first is
        // kept.
        data.SetUserWeapon([new global::Model.UserWeapon { id = 11, weapon_id = 1 }, new global::Model.UserWeapon { id = 12, weapon_id = 99 }]);
        // The null entry must be passed over, not fail the whole list.
        data.SetLockedVoices([new global::Model.LockedVoiceCount { weapon_base_id = 1, count = 5, needed_diamond = 50 }, null]);
        Assert.Equal(11, data.GetUserWeapon(1)?.id);
        // A girl naming no master weapon is not listed.
        Assert.Single(data.UserWeapons);
        Assert.Null(data.GetUserWeapon(2));
        Assert.Null(data.GetLockedVoice(W(2, 2, 2)));
        Assert.Equal(5, data.GetLockedVoice(W(1, 1, 3))?.count);
        data.ResetShop();
        Assert.Empty(data.UserWeapons);
        Assert.Empty(data.LockedVoices);
    }
}
