/*
 * Checks the master record Weapon and the player's UserWeapon that refers to it. Weapon derives
 * combo power, ids and placement vectors from its own fields. UserWeapon finds its master, or a
 * worn costume, by id in the master data, so those tests open a MasterDataScope before reading
 * anything that depends on it. The rest covers the rounding of hit point percentages and the
 * crystal slots, whose array is replaced on change.
 */
using System.Numerics;
using Model;
using Platform;

namespace Game.Tests.Model;

public class WeaponTests
{
    /// <summary>
    /// Power is the sum of the hits times attack plus break: 1 + 2 + 3 = 6 hits, 6 * 570 = 3420.
    /// Null and empty hit lists both count as no hits and give 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(new int[0], 0, 0)]
    [InlineData(new[] { 1, 2, 3 }, 6, 6 * (500 + 70))]
    public void Combo_hits_and_power_of_a_master_weapon(int[]? hits, int totalHit, int maxPower)
    {
        var weapon = new Weapon { hit_counts = hits, max_attack = 500, max_break = 70 };
        Assert.Equal(totalHit, weapon.TotalHit);
        Assert.Equal(maxPower, weapon.MaxPower);
    }

    [Fact]
    public void The_placeholder_weapon_has_ids_but_no_name()
    {
        var sword = Weapon.GetBroadsword();
        Assert.Equal((105201, 1052, 1052), (sword.id, sword.base_id, sword.voice_id));
        Assert.Equal((1052, 105201, 1052), (sword.BaseID, sword.TextureID, sword.VoiceID));
        Assert.Null(sword.name);
        // Each call gives a new object, so a change to one placeholder does not reach the next.
        Assert.NotSame(sword, Weapon.GetBroadsword());
    }

    /// <summary>
    /// Positions and pivots copy x and y; a scale is one number used for both x and y, with z kept
    /// at 1.
    /// </summary>
    [Fact]
    public void Placement_vectors_follow_the_master_fields()
    {
        var weapon = new Weapon
        {
            deck_x = 3, deck_y = -4, pivot_x = 0.25, pivot_y = 0.75, deck_scale = 1.5,
            marriage_contract_x = 7, marriage_contract_y = 8, marriage_contract_scale = 2, marriage_animation_x = 9, marriage_animation_y = 10,
        };
        Assert.Equal(new Vector2(3, -4), weapon.DeckPosition);
        Assert.Equal(new Vector2(0.25f, 0.75f), weapon.StandPivot);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), weapon.DeckScale);
        Assert.Equal(new Vector2(7, 8), weapon.MarriageContactPosition);
        Assert.Equal(new Vector3(2, 2, 1), weapon.MarriageContactScale);
        Assert.Equal(new Vector2(9, 10), weapon.MarriageAniamtionPosition);
    }

    /// <summary>
    /// The first percentage is cut off and the view is rounded up: 999 of 1000 is 99.9, so 99 and
    /// 100. With 1 of 1000 the view still shows 1, so a weapon with hit points left is not
    /// displayed at zero.
    /// </summary>
    [Theory]
    // hp, max -> floor percent, view percent
    [InlineData(0, 1000, 0, 0)]
    [InlineData(1, 1000, 0, 1)]
    [InlineData(999, 1000, 99, 100)]
    [InlineData(1000, 1000, 100, 100)]
    [InlineData(53, 100, 53, 53)]
    [InlineData(7, 100, 7, 7)]
    [InlineData(29, 100, 29, 29)]
    [InlineData(5, 0, 0, 0)] // a cap of 0 from the server
    public void Hit_point_percentages_floor_and_round_up(int hp, int max, int percent, int view)
    {
        var weapon = new UserWeapon { hp = hp, max_hp = max, mp = hp, max_mp = max };
        Assert.Equal((percent, view), (weapon.HpPercent, weapon.HpPercentView));
        Assert.Equal((percent, view), (weapon.MpPercent, weapon.MpPercentView));
        // 5 divided by a cap of 0 would be infinite in float, so the rate has to handle that cap
        // itself.
        Assert.True(float.IsFinite(weapon.HpRate));
    }

    [Fact]
    public void A_percentage_view_of_a_float_rate_equals_the_exact_rounded_up_percentage()
    {
        // Float rates carry rounding errors; none may push a whole percentage to the next one.
        for (var max = 1; max <= 1000; max++)
        {
            for (var value = 0; value <= max; value++)
            {
                // Rounds up in whole numbers, free of float error: 1 of 1000 gives (100 + 999) /
                // 1000 = 1, and 7 of 100 gives (700 + 99) / 100 = 7. A plain ceiling can miss
                // this: 0.07f lies slightly above 0.07, so multiplied in double it would end at 8.
                var exact = (value * 100 + max - 1) / max;
                Assert.True(exact == UserWeapon.GetPercentViewValue((float)value / max), $"{value}/{max}");
            }
        }
        // Rates outside 0 to 1 are held to 0 and 100.
        Assert.Equal(0, UserWeapon.GetPercentViewValue(-0.5f));
        Assert.Equal(100, UserWeapon.GetPercentViewValue(3f));
    }

    [Fact]
    public void The_master_weapon_is_looked_up_once_and_kept()
    {
        var master = new Weapon { id = 11, hit_counts = [2, 3] };
        using (new MasterDataScope(master))
        {
            var weapon = new UserWeapon { weapon_id = 11, attack = 10, break_value = 4 };
            // Asked before the totals, because reading them is what fetches the master. It is
            // false although weapon 11 exists, so it tells whether the master is already held.
            Assert.False(weapon.HasWeapon);
            // The master has 2 + 3 = 5 hits: attack 10 * 5 = 50, break 4 * 5 = 20, and power is
            // their sum.
            Assert.Equal((50, 20, 70), (weapon.TotalAttack, weapon.TotalBreak, weapon.Power));
            Assert.Same(master, weapon.weapon);
        }
        // No master with id 12 can be found, so the power is 0 despite an attack of 10, and
        // nothing throws.
        var missing = new UserWeapon { weapon_id = 12, attack = 10 };
        Assert.Null(missing.TryWeapon);
        Assert.Equal(0, missing.Power);
    }

    [Fact]
    public void Without_costume_the_placement_comes_from_the_stage_shown_not_the_weapon_itself()
    {
        var own = new Weapon { id = 100, deck_x = 1 };
        var shown = new Weapon { id = 101, deck_x = 2, pivot_x = 0.1, deck_scale = 3 };
        using var scope = new MasterDataScope(own, shown);
        // The two ids point at different masters. Placement follows weapon_texture_id, hence deck
        // x 2 from weapon 101 and not 1 from weapon 100.
        var weapon = new UserWeapon { weapon_id = 100, weapon_texture_id = 101 };
        Assert.Same(shown, weapon.CurrentWeapon);
        Assert.Equal(new Vector2(2, 0), weapon.DeckPosition);
        Assert.Equal(new Vector3(3, 3, 1), weapon.DeckScale);
        Assert.Equal(101, weapon.TextureID);
    }

    [Fact]
    public void A_worn_costume_gives_the_picture_and_placement()
    {
        var costume = new WeaponCostume { id = 7, weapon_texture_id = 555, deck_x = 9, deck_y = 8, pivot_x = 0.3, pivot_y = 0.4, deck_scale = 2 };
        using var scope = new MasterDataScope(new MasterDataSet { weapons = [new Weapon { id = 100 }], weapon_costumes = [costume] });
        // The costume's picture 555 takes precedence over the weapon's own 101. The scope holds no
        // weapon with either id, yet CurrentWeapon still gives weapon 100, the one named by
        // weapon_id.
        var weapon = new UserWeapon { weapon_id = 100, weapon_texture_id = 101, current_weapon_costume_id = 7 };
        Assert.Equal(555, weapon.TextureID);
        Assert.Equal(555, weapon.GetDisplayTextureID());
        Assert.Same(costume, weapon.CurrentWeaponCostume);
        Assert.Equal(100, weapon.CurrentWeapon!.id);
        Assert.Equal(new Vector2(9, 8), weapon.DeckPosition);
        Assert.Equal(new Vector2(0.3f, 0.4f), weapon.StandPivot);

        // Opened before the call so that it catches the message, which tells the costume branch
        // from the master branch.
        using var log = new LogCapture();
        weapon.GetPositionData(out var position);
        Assert.Equal(new Vector2(9, 8), position.Deck);
        Assert.True(log.Contains(LogLevel.Debug, "GetPositionData result from costume data. (7)"));
    }

    [Fact]
    public void Position_data_without_costume_comes_from_the_master_of_the_picture_id()
    {
        using var scope = new MasterDataScope(new Weapon { id = 101, deck_x = 4, marriage_contract_scale = 2 });
        using var log = new LogCapture();
        new UserWeapon { weapon_texture_id = 101 }.GetPositionData(out var position);
        Assert.Equal(new Vector2(4, 0), position.Deck);
        Assert.Equal(new Vector3(2, 2, 1), position.MarriageContractScale);
        Assert.True(log.Contains(LogLevel.Debug, "GetPositionData result from weapon master. (101)"));

        // An unknown picture id leaves the position at its default value and does not throw.
        new UserWeapon { weapon_texture_id = 999 }.GetPositionData(out var none);
        Assert.Equal(default, none);
    }

    [Fact]
    public void Crystals_are_added_up_to_the_slot_count_and_removed_by_id()
    {
        UserMaterial A(int id) => new() { id = id };
        var weapon = new UserWeapon { slot = 2, user_materials = [A(1)] };
        weapon.AddMaterial(A(2));
        Assert.Equal([1, 2], weapon.user_materials!.Select(m => m.id));
        // Both slots are taken, so the third crystal is dropped without an error; a null crystal
        // is ignored too.
        weapon.AddMaterial(A(3));
        Assert.Equal([1, 2], weapon.user_materials!.Select(m => m.id));
        weapon.AddMaterial(null);
        Assert.Equal(2, weapon.user_materials!.Length);

        // Removing an id that is not there keeps the content but still replaces the array, so a
        // reference taken earlier must not be relied on as the current list.
        var before = weapon.user_materials;
        weapon.RemoveMaterial(A(9));
        Assert.NotSame(before, weapon.user_materials);
        Assert.Equal([1, 2], weapon.user_materials!.Select(m => m.id));
        weapon.RemoveMaterial(A(1));
        Assert.Equal([2], weapon.user_materials!.Select(m => m.id));
        weapon.RemoveAllMaterials();
        Assert.Empty(weapon.user_materials!);
    }

    [Fact]
    public void Crystal_changes_accept_a_reply_without_the_crystal_list()
    {
        var weapon = new UserWeapon { slot = 1 };
        weapon.RemoveMaterial(new UserMaterial { id = 1 });
        Assert.Empty(weapon.user_materials!);
        // With the list null, adding starts a new one, and the slot count still has to leave room.
        weapon.user_materials = null;
        weapon.AddMaterial(new UserMaterial { id = 5 });
        Assert.Equal(5, Assert.Single(weapon.user_materials!).id);
    }
}
