/*
 * Checks the rules behind the weapon status overlay: which pictures and looks a weapon offers, the
 * figures and bars shown for her, and when a button refuses or locks. StatusData is the state most
 * picture and look tests start from; it holds either an owned weapon or one known from master data
 * alone, and Holding builds both kinds. Rules that look up forms or costumes read master data,
 * which a test supplies through a MasterDataScope held until the test ends. The remaining rules
 * are static calls on plain values and need no setup.
 */
using Game.Tests.Model;
using Model;
using WeaponStatus;
using WeaponStatus.UI;

namespace Game.Tests.Screens;

/// <summary>The weapon status overlay's fixed rules: her pictures, looks, numbers, bars and the decisions of its buttons.</summary>
public sealed class WeaponStatusRulesTests
{
    /// <summary>
    /// The voice id 7 and the pivots are the same for each weapon built here, so a test that must
    /// tell two voices apart has to build the other weapon itself.
    /// </summary>
    private static Weapon W(int id, int baseId, int evolve, bool displayable = true) =>
        new() { id = id, base_id = baseId, evolve_count = evolve, displayable = displayable, base_name = "B" + baseId, voice_id = 7, pivot_x = 0.4, pivot_y = 0.3 };

    /// <summary>
    /// A null user weapon stands for a master weapon: weaponId is set together with an empty
    /// detail. For an owned weapon the id comes from the model and the weaponId argument is
    /// ignored.
    /// </summary>
    private static StatusData Holding(UserWeapon? u, int weaponId = 0)
    {
        var data = new StatusData();
        if (u is null) data.SetWeapon(weaponId, new WeaponDetail());
        else
        {
            data.UserWeaponDetail = new UserWeaponDetail { user_weapon = u };
            data.CurrentWeaponId = u.weapon_id;
        }
        return data;
    }

    /// <summary>
    /// The flags lie in pairs of stand and damaged, one pair per form. A texture id ending in 01
    /// reads indices 0 and 1, one ending in 02 reads 2 and 3; with three flags index 3 is past the
    /// end and counts as not owned. The last two columns are the expected stand and damaged
    /// results.
    /// </summary>
    public static TheoryData<string, int, bool[], bool, bool> Pictures() => new()
    {
        // A first form uses the first pair of flags.
        { "first form", 1001, [true, false], true, false },
        { "first form, damaged owned", 1001, [true, true], true, true },
        // A second form uses the second pair; three flags give her stand but not her damaged picture.
        { "second form, three flags", 1002, [true, true, true], true, false },
        { "second form, both", 1002, [false, false, true, true], true, true },
        // A texture id ending in 00 has no pair: both locked, no fault.
        { "texture ending 00", 1000, [true, true], false, false },
        { "no flags", 1001, [], false, false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Her_stand_and_damaged_pictures_follow_the_flag_pair_of_her_form_and_the_card_always_shows(string what, int textureId, bool[] statuses, bool stand, bool damaged)
    {
        // weapon_id stays 1001 in each case while the texture id varies, so the pair must be
        // picked by the texture id.
        var pictures = Holding(new UserWeapon { id = 5, weapon_id = 1001, weapon_texture_id = textureId, statuses = statuses }).CreateWeaponPictures();
        Assert.True(pictures.Select(p => p.type).SequenceEqual([PictureParts.Type.Stand, PictureParts.Type.Damage, PictureParts.Type.Card]), what);
        // The pictures are read by position, which is why their order of stand, damaged and card
        // is asserted first.
        Assert.Equal((stand, damaged, true), (pictures[0].show, pictures[1].show, pictures[2].show));
        Assert.All(pictures, p => Assert.Equal(textureId, p.imageId));
    }

    [Fact]
    public void A_master_weapon_shows_its_first_form_stand_and_a_later_form_only_its_card()
    {
        // A master weapon has no ownership flags, so the form in her id decides: 2001 shows the
        // stand and never the damaged picture, 2002 the card alone.
        var first = Holding(null, 2001).CreateWeaponPictures();
        Assert.Equal([true, false, true], first.Select(p => p.show));
        Assert.All(first, p => Assert.Equal((2001, 2001), (p.weaponId, p.imageId)));
        Assert.Equal([false, false, true], Holding(null, 2002).CreateWeaponPictures().Select(p => p.show));
    }

    [Fact]
    public void A_costume_shows_its_own_stand_her_owned_damaged_flag_and_the_card_of_her_form()
    {
        using var _ = new MasterDataScope(new MasterDataSet { weapons = [W(1001, 1001, 0)], weapon_costumes = [new WeaponCostume { id = 50, weapon_base_id = 1001, weapon_texture_id = 9050 }] });
        var u = new UserWeapon { id = 5, weapon_id = 1001, weapon_texture_id = 1001, current_weapon_costume_id = 50, user_weapon_costumes = [new UserWeaponCostume { weapon_costume_id = 50, damaged = true }] };
        var pictures = Holding(u).CreateWeaponPictures();
        // The first two pictures take the costume's texture 9050, while the card keeps her own
        // 1001. The weapon id is 0 because the costume id names the look, and the damaged picture
        // shows because her owned costume record has damaged set.
        Assert.Equal([(0, 50, 9050, true), (0, 50, 9050, true), (0, 50, 1001, true)], pictures.Select(p => (p.weaponId, p.costumeId, p.imageId, p.show)));
    }

    [Fact]
    public void Her_looks_are_the_displayable_forms_by_evolution_then_the_still_costumes_by_sort_order()
    {
        using var _ = new MasterDataScope(new MasterDataSet
        {
            weapons = [W(1003, 10, 2), W(1001, 10, 0), W(1009, 10, 1, displayable: false), W(1002, 10, 1), W(2001, 20, 0)],
            weapon_costumes =
            [
                new WeaponCostume { id = 61, weapon_base_id = 10, sort_order = 20 },
                new WeaponCostume { id = 62, weapon_base_id = 10, sort_order = 10 },
                new WeaponCostume { id = 63, weapon_base_id = 10, sort_order = 5, kinemo = true },
                new WeaponCostume { id = 64, weapon_base_id = 20, sort_order = 1 },
            ],
        });
        var data = Holding(new UserWeapon { id = 5, weapon_id = 1002, weapon_texture_id = 1002 });
        // The master data is listed out of order on purpose. Forms come out by evolve_count 0, 1,
        // 2 without 1009, which is not displayable; costume 62 (order 10) precedes 61 (order 20).
        // Weapon 2001 and costume 64 belong to base 20, and 63 is left out as kinemo.
        Assert.Equal([new(1001, 0), new(1002, 0), new(1003, 0), new(0, 62), new(0, 61)], data.CreateCostumeList());
        // The assistant chooser lists the animated costume too.
        Assert.Equal([new(1001, 0), new(1002, 0), new(1003, 0), new(0, 63), new(0, 62), new(0, 61)], StatusData.Looks(10, withAnimated: true).ToList());
    }

    [Fact]
    public void Clearing_drops_the_girl_and_the_reload_ids_an_opener_reads_after_the_close()
    {
        var data = Holding(new UserWeapon { id = 5, weapon_id = 1001 });
        (data.ReloadWeaponId, data.ReloadCostumeId) = (1002, 3);
        // One voice play is counted beforehand, so that Clear has a play to forget and IsVoicePlay
        // can be seen to be false afterwards.
        data.VoicePlayIncrement(4);
        data.Clear();
        Assert.Equal((0, 0, 0, false), (data.ReloadWeaponId, data.ReloadCostumeId, data.CurrentWeaponId, data.IsVoicePlay));
        Assert.Null(data.UserWeapon);
    }

    [Fact]
    public void Voice_plays_are_counted_per_voice()
    {
        var data = new StatusData();
        foreach (var v in new[] { 4, 4, 9, 4 }) data.VoicePlayIncrement(v);
        Assert.Equal(new Dictionary<int, int> { [4] = 3, [9] = 1 }, data.VoicePlayCounts);
    }

    [Fact]
    public void Her_numbers_are_her_buffed_values_their_deltas_and_32_bit_full_hit_figures()
    {
        var weapon = new Weapon { id = 1001, hit_counts = [1, 1, 1], max_max_level = 80 };
        var u = new UserWeapon { level = 12, max_hp = 900, raw_attack = 300, raw_defense = 200, break_value = 100 };
        var detail = new UserWeaponDetail
        {
            buffed_hp = 1000, buffed_attack = 250, buffed_defense = 200, buffed_break = 150, buffed_hit_counts = [2, 3, 4],
            hp_ceiling = 2000, attack_ceiling = 600, defense_ceiling = 0, break_ceiling = 300,
        };
        var n = ParameterNumbers.From(weapon, u, detail, null);
        Assert.Equal(12, n.Level);
        // Each delta is the buffed value less the raw one, in the order HP, attack, defence,
        // break: 1000 - 900, 250 - 300, 200 - 200 and 150 - 100.
        Assert.Equal([100, -50, 0, 50], n.Delta);
        // The buffed hit counts add up to 2 + 3 + 4 = 9. Attack and break are each multiplied by
        // that total, and Power is their sum times the total: (250 + 150) * 9 = 3600.
        Assert.Equal((9, 250 * 9, 9 * 150, 9 * 400), (n.TotalHitCount, n.TotalHitAttack, n.TotalHitBreak, n.Power));
        // The gauge runs to the larger of buffed and raw.
        Assert.Equal(300, n.Top(1));
        // The defence ceiling is 0, and the rate must then be 0 instead of the result of a
        // division by zero.
        Assert.Equal(0f, ParameterNumbers.Rate(n.Top(2), n.Ceiling[2]));
        var huge = ParameterNumbers.From(weapon, u, new UserWeaponDetail { buffed_attack = int.MaxValue, buffed_break = 1, buffed_hit_counts = [2] }, null);
        // int.MaxValue + 1 wraps to int.MinValue, and doubling that wraps again to 0, so Power is
        // 0 here. The unchecked is needed because the compiler rejects a constant expression that
        // overflows.
        Assert.Equal(unchecked(2 * (int.MaxValue + 1)), huge.Power);
        // A master weapon shows its level ceiling and the master hit counts.
        var master = ParameterNumbers.From(weapon, null, null, new WeaponDetail { buffed_attack = 10 });
        // Without a user weapon the level comes from max_max_level, 80. The hits come from the
        // weapon's own hit_counts, 1 + 1 + 1 = 3, so an attack of 10 gives 30.
        Assert.Equal((80, 3, 30), (master.Level, master.TotalHitCount, master.TotalHitAttack));
    }

    [Theory]
    [InlineData(0f, 470f, 10f)]
    [InlineData(0.5f, 470f, 245f)]
    [InlineData(1f, 470f, 480f)]
    [InlineData(1.7f, 466f, 476f)]
    [InlineData(-0.4f, 461f, 10f)]
    [InlineData(1f, 461f, 471f)]
    public void A_bar_is_its_clamped_rate_of_its_span_plus_the_empty_width(float rate, float span, float width) =>
        Assert.Equal(width, ParameterStatus.Width(rate, span), 3);

    [Theory]
    [InlineData(1234.9f, "1,234", "(+1,234)")]
    [InlineData(0f, "0", "(+0)")]
    [InlineData(-56.2f, "-57", "(-56)")]
    public void Values_and_deltas_are_floored_and_grouped(float value, string shown, string delta)
    {
        Assert.Equal(shown, ParameterStatus.ValueText(value));
        // The two texts differ below zero: -56.2 is shown as -57 as a value but as -56 as a delta,
        // where the fraction is dropped toward zero. A delta of 0 still carries a plus sign.
        Assert.Equal(delta, ParameterStatus.DeltaText(value));
    }

    [Theory]
    [InlineData(3, 3, WeaponStatus.UI.DetailParts.MotionHitValueFrame.Buff.Non)]
    [InlineData(2, 3, WeaponStatus.UI.DetailParts.MotionHitValueFrame.Buff.Up)]
    [InlineData(3, 0, WeaponStatus.UI.DetailParts.MotionHitValueFrame.Buff.Down)]
    public void A_hit_count_above_the_master_is_up_below_it_down(int baseHits, int current, WeaponStatus.UI.DetailParts.MotionHitValueFrame.Buff buff)
    {
        // The master count comes first and the current one second; swapping the arguments would
        // turn each rise into a fall.
        Assert.Equal(buff, ParameterData.HitBuff(baseHits, current));
        // Down takes the first arrow, up the second.
        if (buff != WeaponStatus.UI.DetailParts.MotionHitValueFrame.Buff.Non)
            Assert.Equal(buff == WeaponStatus.UI.DetailParts.MotionHitValueFrame.Buff.Up ? 1 : 0, WeaponStatus.UI.DetailParts.MotionHitValueFrame.ArrowIndex(buff));
    }

    [Theory]
    [InlineData(false, 3, 3, null)]
    [InlineData(true, 3, 3, SubMenu.DepotRefusal)]
    [InlineData(true, 0, 3, SubMenu.DepotRefusal)]
    [InlineData(false, 0, 3, SubMenu.BrokenRefusal)]
    [InlineData(false, 1, 3, null)]
    public void The_weapon_house_refuses_a_girl_in_the_depot_first_then_a_broken_core(bool depot, int lp, int maxLp, string? why) =>
        Assert.Equal(why, SubMenu.HouseRefusal(new UserWeapon { in_depot = depot, lp = lp, max_lp = maxLp }));

    [Theory]
    [InlineData(1, 1024f)]
    [InlineData(-1, -1024f)]
    public void The_paged_girl_slides_in_from_the_side_she_comes_from(int step, float x) => Assert.Equal(x, WeaponStatus.Task.ActionChange.SlideStart(step));

    [Theory]
    [InlineData(PictureParts.Type.Card, 1.0f)]
    [InlineData(PictureParts.Type.Stand, 0.6f)]
    [InlineData(PictureParts.Type.Damage, 0.6f)]
    public void A_card_is_drawn_whole_and_a_stand_at_six_tenths(PictureParts.Type type, float scale) => Assert.Equal(scale, PictureParts.ScaleOf(type));

    [Fact]
    public void Unreached_forms_and_unowned_or_too_early_animated_costumes_are_locked()
    {
        // She stands at evolution 1, so forms at 0 and 1 are open and the one at 2 is locked.
        var own = W(1002, 10, 1);
        Assert.False(AssistantButton.IsLocked(own, W(1001, 10, 0)));
        Assert.False(AssistantButton.IsLocked(own, W(1002, 10, 1)));
        Assert.True(AssistantButton.IsLocked(own, W(1003, 10, 2)));
        var u = new UserWeapon { weapon_costume_ids = [61, 63] };
        Assert.False(AssistantButton.IsLocked(own, u, new WeaponCostume { id = 61 }));
        Assert.True(AssistantButton.IsLocked(own, u, new WeaponCostume { id = 62 }));
        // Costume 63 is in her list of owned ids, yet it needs evolution 2 while she has 1. A need
        // equal to her evolution is enough, as the next case shows.
        Assert.True(AssistantButton.IsLocked(own, u, new WeaponCostume { id = 63, kinemo = true, need_evolve_count = 2 }));
        Assert.False(AssistantButton.IsLocked(own, u, new WeaponCostume { id = 63, kinemo = true, need_evolve_count = 1 }));
    }

    [Fact]
    public void A_chosen_form_stands_as_itself_and_a_costume_as_its_picture_with_her_own_voice()
    {
        using var _ = new MasterDataScope(new MasterDataSet
        {
            weapons = [W(1001, 10, 0), new Weapon { id = 1002, base_id = 10, voice_id = 9, pivot_x = 0.5, pivot_y = 0.6 }],
            weapon_costumes = [new WeaponCostume { id = 61, weapon_base_id = 10, weapon_texture_id = 9061, pivot_x = 0.2, pivot_y = 0.1 }],
        });
        var u = new UserWeapon { id = 5, weapon_id = 1001 };
        // A form brings its own id, voice 9 and pivot, even though the weapon she holds is 1001
        // with voice 7.
        Assert.Equal(new SubMenu.Look(1002, 9, 0.5f, 0.6f), SubMenu.AssistantLook(u, new CostumeContent(1002, 0)));
        // A costume stands under its texture id 9061 with its own pivot, but the voice 7 comes
        // from weapon 1001, the form she holds. A costume id missing from the master data gives
        // null.
        Assert.Equal(new SubMenu.Look(9061, 7, 0.2f, 0.1f), SubMenu.AssistantLook(u, new CostumeContent(0, 61)));
        Assert.Null(SubMenu.AssistantLook(u, new CostumeContent(0, 99)));
    }

    [Fact]
    public void The_party_card_pages_round_its_deck_and_redraws_only_for_a_changed_look()
    {
        var deck = new UserDeck { user_weapons = [new UserWeapon { id = 1 }, null, new UserWeapon { id = 3 }, new UserWeapon { id = 4 }] };
        // The empty second slot is skipped, so one step on from 1 lands on 3. Paging wraps at both
        // ends: back from 1 gives 4, on from 4 gives 1. She is matched by id, since each call
        // passes a new object, and an id not in the deck or a null deck gives null.
        Assert.Equal(3, Party.UI.PairWeaponButton.DeckNeighbour(deck, new UserWeapon { id = 1 }, 1)!.id);
        Assert.Equal(4, Party.UI.PairWeaponButton.DeckNeighbour(deck, new UserWeapon { id = 1 }, -1)!.id);
        Assert.Equal(1, Party.UI.PairWeaponButton.DeckNeighbour(deck, new UserWeapon { id = 4 }, 1)!.id);
        Assert.Null(Party.UI.PairWeaponButton.DeckNeighbour(deck, new UserWeapon { id = 9 }, 1));
        Assert.Null(Party.UI.PairWeaponButton.DeckNeighbour(null, new UserWeapon { id = 1 }, 1));
        var girl = new UserWeapon { weapon_texture_id = 1001, current_weapon_costume_id = 0 };
        // The arguments are the chosen weapon id, the chosen costume id and the girl as drawn now.
        // Null means nothing to redraw, either because both ids are 0 or because the form is the
        // one she wears. Otherwise the result is the id to show, with true marking a costume.
        Assert.Null(Party.UI.PairWeaponButton.LookChange(0, 0, girl));
        Assert.Null(Party.UI.PairWeaponButton.LookChange(1001, 0, girl));
        Assert.Equal((1002, false), Party.UI.PairWeaponButton.LookChange(1002, 0, girl));
        Assert.Equal((61, true), Party.UI.PairWeaponButton.LookChange(0, 61, girl));
        // A form she already wears leaves the costume to decide; a changed form wins over a costume.
        Assert.Equal((61, true), Party.UI.PairWeaponButton.LookChange(1001, 61, girl));
        Assert.Equal((1002, false), Party.UI.PairWeaponButton.LookChange(1002, 61, girl));
    }
}
