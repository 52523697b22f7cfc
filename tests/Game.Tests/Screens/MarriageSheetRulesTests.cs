/*
 * Checks the contract sheet's decisions as plain functions of a MarriageContract, plus the two
 * data holders behind the sheet. SheetRules turns a contract, and where needed whether a flower is
 * chosen, into rows, slot states and texts; the Contract helper supplies a reply in which a case
 * changes just the flags it is about. The record test walks one Data object through empty, filled
 * and cleared, so its steps depend on their order. The last theory feeds raw text to
 * ExternalData.Parse.
 */
using MarriageRegistration;
using MarriageRegistration.UI;
using Model;

namespace Game.Tests.Screens;

/// <summary>The contract sheet's rules apart from its scene: the ticks, the slot looks, the effect text and the record's reset.</summary>
public sealed class MarriageSheetRulesTests
{
    /// <summary>
    /// The fixed values differ from one another on purpose of the assertions: level_cleared is the
    /// one false term, and the weapon's id 11 differs from its texture id 1001, so a mix-up of
    /// fields shows.
    /// </summary>
    private static MarriageContract Contract(bool ring = false, bool flower = false, bool married = false, int affection = 100, int maxAffection = 100) => new()
    {
        evolve_cleared = true, level_cleared = false, secret_voice_cleared = true, has_marriage_ring = ring, has_marriage_flower = flower,
        required_level = 50, marriage_effect_description = "marriage", marriage_flower_effect_description = "flower",
        user_weapon = new UserWeapon { id = 11, married = married, affection = affection, max_affection = maxAffection, weapon_texture_id = 1001 },
    };

    /// <summary>
    /// The memory tick compares affection with max_affection, and reaching the maximum is enough:
    /// 100 of 100 and 101 of 100 tick, 99 does not.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(101, 100, true)]
    [InlineData(99, 100, false)]
    public void The_memory_row_is_ticked_from_her_record_and_the_other_rows_from_the_reply(int affection, int max, bool ticked)
    {
        var rows = SheetRules.Terms(Contract(ring: true, affection: affection, maxAffection: max));
        // The row order is part of the rule. The third label is literal text with a leading space,
        // and its 900 is not taken from the contract, whose maximum here is 100.
        Assert.Equal([SheetRules.RemodelKey, SheetRules.LevelKey, " 思い出900以上", SheetRules.VoiceKey, SheetRules.RingKey], rows.Select(r => r.LabelKey));
        Assert.Equal([true, false, ticked, true, true], rows.Select(r => r.Ticked));
        Assert.Equal([50], rows[1].LabelParams);
    }

    /// <summary>
    /// Marriage alone blocks the click, and the balloon needs an unmarried contract with no flower
    /// chosen. The band follows the flowers still held, not the choice, so a married contract
    /// without flowers keeps FlowerNoHave even with one chosen. SpecialEmpty appears for the
    /// unmarried player holding none.
    /// </summary>
    public static TheoryData<string, MarriageContract, bool, VisualType, bool, bool, string> FlowerCases => new()
    {
        // why, contract, chosen → visual, blocked, balloon, band
        { "flowers held, none chosen", Contract(flower: true), false, VisualType.NoSelected, false, true, SheetRules.FlowerNoSelect },
        { "flowers held, one chosen", Contract(flower: true), true, VisualType.Possession, false, false, SheetRules.FlowerNoSelect },
        { "none held", Contract(), false, VisualType.SpecialEmpty, false, true, SheetRules.FlowerNoHave },
        { "married without flowers left", Contract(married: true), false, VisualType.NoSelected, true, false, SheetRules.FlowerNoHave },
        { "married with her flower", Contract(married: true), true, VisualType.Possession, true, false, SheetRules.FlowerNoHave },
    };

    [Theory]
    [MemberData(nameof(FlowerCases))]
    public void The_flower_slot_looks(string why, MarriageContract contract, bool chosen, VisualType visual, bool blocked, bool balloon, string band)
    {
        // The text only labels the case in the test's name, so it is discarded here.
        _ = why;
        Assert.Equal(new SlotState(visual, blocked, balloon, band), SheetRules.Flower(contract, chosen));
    }

    /// <summary>
    /// Either flag is enough for Possession, and an owned ring also blocks the click.
    /// </summary>
    [Theory]
    [InlineData(false, false, VisualType.Empty, false)]
    [InlineData(true, false, VisualType.Possession, true)]
    [InlineData(false, true, VisualType.Possession, true)]
    public void The_ring_is_owned_when_held_or_worn(bool held, bool married, VisualType visual, bool blocked)
    {
        var slot = SheetRules.Ring(Contract(ring: held, married: married));
        Assert.Equal((visual, blocked, false), (slot.Visual, slot.ClickBlock, slot.Balloon));
    }

    [Fact]
    public void The_effect_follows_the_chosen_flower_and_only_a_married_contract_is_stamped()
    {
        Assert.Equal(("marriage", "flower"), (SheetRules.EffectText(Contract(), false), SheetRules.EffectText(Contract(), true)));
        Assert.Equal((false, true), (SheetRules.DateStamped(Contract()), SheetRules.DateStamped(Contract(married: true))));
        // A contract with nothing filled in has to answer false here, not throw.
        Assert.False(SheetRules.DateStamped(new MarriageContract()));
    }

    [Fact]
    public void The_record_falls_back_to_the_empty_flower_and_its_reset_keeps_the_ring_icon()
    {
        var data = new MarriageRegistration.Data { EmptyFlowerItemID = 9200, DisplayRingItemID = 9101 };
        Assert.Equal(0, data.DisplayWeaponID);
        Assert.Equal(9200, data.DisplayFlowerItemID);
        data.TargetUserWeaponID = 11;
        data.SetAPIResult(Contract());
        data.SetSelectFlower(new global::Model.Item { id = 9201 });
        // An empty list still counts as set: isSettingedFlowerList tells whether a list was given,
        // not whether it holds anything.
        data.SetFLowerList(new UserItemList());
        data.LastPlayingBGM = 7;
        data.isBigamy = true;
        // The displayed weapon is the texture id 1001 from the reply, not the target id 11, and
        // the chosen item 9201 now takes precedence over the empty flower 9200.
        Assert.Equal((1001, 9201, true, true), (data.DisplayWeaponID, data.DisplayFlowerItemID, data.isSelectedFlower, data.isSettingedFlowerList));

        data.Clear();
        Assert.Equal((0, null, null, null, 0, false, 9101), (data.TargetUserWeaponID, data.APIResult, data.item, data.FlowerList, data.LastPlayingBGM, data.isBigamy, data.DisplayRingItemID));
    }
    /// <summary>
    /// A leading line comment is accepted, and a missing leafletID reads as 0. An array, text cut
    /// off midway and empty text give null, so a caller tests for null and needs no catch.
    /// </summary>
    [Theory]
    [InlineData("{\"emptyRingItemID\": 9101, \"emptyFlowerItemID\": 9200, \"leafletID\": 3060, \"leafletTitle\": \"誓約について\"}", true)]
    [InlineData("// the sheet's numbers\n{\"emptyRingItemID\": 9101}", true)]
    [InlineData("[1, 2]", false)]
    [InlineData("{\"emptyRingItemID\": ", false)]
    [InlineData("", false)]
    public void The_sheets_data_text_is_read_or_refused_whole_never_thrown(string text, bool read)
    {
        var data = ExternalData.Parse(text);
        Assert.Equal(read, data is not null);
        if (data is null) return;
        Assert.Equal(9101, data.emptyRingItemID);
        // Fields the text leaves out read as none.
        Assert.True(data.leafletID is 0 or 3060);
    }
}
