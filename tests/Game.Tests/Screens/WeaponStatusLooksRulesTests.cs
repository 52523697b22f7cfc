/*
 * Checks the decisions behind the costume panel and the motion preview by calling them directly on
 * models built by hand, with no scene, host or master data. Most cases are table rows that pair
 * the inputs with the expected result, compared as one tuple where a rule gives several values.
 * The button and tile rules both take a wearable flag and an optional CostumeStatus, and the
 * tables pin down which of the two decides.
 */
using Model;
using WeaponStatus;
using WeaponStatus.UI;

namespace Game.Tests.Screens;

/// <summary>The costume panel's and the motion preview's fixed rules: the button, the tiles, the effect rows, the triggers.</summary>
public sealed class WeaponStatusLooksRulesTests
{
    /// <summary>
    /// Being wearable is decided first, so a status with a link changes nothing in the second row.
    /// Only an unowned, obtainable look hands the link on; with obtainable false the link is
    /// dropped although the status has one, and a null status counts as not obtainable.
    /// </summary>
    public static TheoryData<string, bool, CostumeStatus?, Costume.Face, bool, string?> Buttons() => new()
    {
        { "wearable", true, null, Costume.Face.Submit, false, null },
        { "wearable, a status with a link", true, new CostumeStatus { obtainable = true, link_to = "Scene,Item" }, Costume.Face.Submit, false, null },
        { "not owned, obtainable", false, new CostumeStatus { obtainable = true, link_to = "Scene,Item" }, Costume.Face.Link, false, "Scene,Item" },
        { "not owned, not obtainable", false, new CostumeStatus { obtainable = false, link_to = "Scene,Item" }, Costume.Face.NotSubmit, true, null },
        { "not owned, no status", false, null, Costume.Face.NotSubmit, true, null },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_button_puts_a_wearable_look_on_leads_to_an_obtainable_one_and_refuses_the_rest(string what, bool usable, CostumeStatus? status, Costume.Face face, bool forbidden, string? link) =>
        Assert.True((face, forbidden, link) == Costume.Decide(usable, status), what);

    /// <summary>
    /// The two marks depend on the status only while the look is not wearable, so row two is
    /// obtainable yet unmarked. Being chosen tints a wearable tile only: row three is chosen but
    /// keeps tint 0 under its mask.
    /// </summary>
    public static TheoryData<bool, bool, CostumeStatus?, bool, int, bool, bool> Tiles() => new()
    {
        // chosen, wearable, status → mask, tint, available, unavailable
        { true, true, null, false, 1, false, false },
        { false, true, new CostumeStatus { obtainable = true }, false, 0, false, false },
        { true, false, new CostumeStatus { obtainable = true }, true, 0, true, false },
        { false, false, new CostumeStatus { obtainable = false }, true, 0, false, true },
        { false, false, null, true, 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Tiles))]
    public void A_tile_is_shaded_until_she_can_wear_it_lighter_when_chosen_and_marked_with_how_it_is_obtained(bool chosen, bool wearable, CostumeStatus? status, bool mask, int tint, bool available, bool unavailable) =>
        Assert.Equal((mask, tint, available, unavailable), CostumeItem.Look(chosen, wearable, status));

    [Fact]
    public void The_effect_rows_list_the_means_at_18_before_the_effects_at_21_or_one_row_none()
    {
        var costume = new WeaponCostume { id = 1, weapon_costume_effects = [new() { effect_text = "攻撃力+50" }, new() { effect_text = "防御力+30" }] };
        var status = new CostumeStatus { obtaining_means = ["衣装チケットで開放できます"] };
        Assert.Equal([("衣装チケットで開放できます", 18), ("攻撃力+50", 21), ("防御力+30", 21)], CostumeEffectList.Rows(costume, status));
        // With neither means nor effects the list still gets one row, なし (none), at the effect
        // size of 21. A null costume or a null status is accepted and adds no rows.
        Assert.Equal([("なし", 21)], CostumeEffectList.Rows(new WeaponCostume { id = 2 }, null));
        Assert.Equal([("なし", 21)], CostumeEffectList.Rows(null, new CostumeStatus()));
    }

    [Fact]
    public void The_chosen_index_finds_a_form_by_its_weapon_and_a_costume_by_its_id()
    {
        // An entry carries either a weapon id or a costume id, with 0 in the other place. Costumes
        // 2 and 1 stand in reverse, so a lookup by position would fail; an entry not in the list
        // gives -1.
        CostumeContent[] list = [new(1001, 0), new(1002, 0), new(0, 2), new(0, 1)];
        Assert.Equal(1, Costume.IndexOf(list, new(1002, 0)));
        Assert.Equal(3, Costume.IndexOf(list, new(0, 1)));
        Assert.Equal(-1, Costume.IndexOf(list, new(0, 9)));
        Assert.Equal(-1, Costume.IndexOf([], new(1001, 0)));
    }

    [Theory]
    [InlineData("SM_AtkVo1", 11)]
    [InlineData("SM_AtkVo2", 12)]
    [InlineData("sm_atkvo2", 12)]
    [InlineData("SM_ATKVO3", 13)]
    [InlineData("SM_AtkVo4", null)]
    [InlineData("SM_AtkHit", null)]
    public void Attack_voice_triggers_play_audio_11_to_13_in_any_case(string tag, int? audio) => Assert.Equal(audio, Motion.VoiceAudio(tag));

    /// <summary>
    /// Attacks are counted from 1, so attack 2 reads the second entry and gives 3. Numbers outside
    /// the list, 0 and 4 here, give 0 hits instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    [InlineData(0, 0)]
    public void Each_attack_hits_as_often_as_its_hit_count_and_the_guard_not_at_all(int attack, int hits) =>
        Assert.Equal(hits, Motion.HitCount([2, 3, 1], attack));

    /// <summary>
    /// Type 3 gives 2 * 3 - 1 = 5 and type 6 gives 11. Types 0 and 7 are out of range and give 0,
    /// not the -1 and 13 of the formula.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 5)]
    [InlineData(6, 11)]
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    public void The_hit_sound_is_twice_the_attack_type_less_one(int type, int se) => Assert.Equal(se, BattleEngine.WeaponData.AttackTypeSE(type));

    [Fact]
    public void The_finishing_attack_shows_her_level_out_of_her_ceiling_and_a_master_weapon_its_name_alone()
    {
        var w = new Weapon { id = 1001, weapon_arts_suffix = "紅蓮一閃" };
        // The level part needs a UserWeapon and is set smaller from the ceiling on by a size tag
        // inside the text. Without one only the suffix remains, and a weapon with no suffix gives
        // an empty string, not null.
        Assert.Equal("紅蓮一閃 Lv.3<size=19>/10</size>", ParameterProfile.PyrelTitle(w, new UserWeapon { weapon_arts_level = 3, max_weapon_arts_level = 10 }));
        Assert.Equal("紅蓮一閃", ParameterProfile.PyrelTitle(w, null));
        Assert.Equal("", ParameterProfile.PyrelTitle(new Weapon(), null));
    }
}
