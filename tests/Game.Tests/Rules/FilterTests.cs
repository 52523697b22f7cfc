/*
 * Pins how flag filters narrow lists by element, weapon type, effect type and time of day, and how
 * texts are turned into those flags. Small records that implement the filter interfaces stand
 * beside real crystals and pictures, so a filter can be tested with or without master data. In the
 * element and weapon filters, bit n selects id n and the flag 1 means no narrowing. The filters
 * differ on zero and negative flags, and the tests hold those differences in place. A property
 * test at the end feeds arbitrary texts to the time window.
 */
using CsCheck;
using Model;
using Vorel.Sort;
using Vorel.Sort.Extension;
using Vorel.Sort.Interfaces;

namespace Game.Tests.Rules;

public class FilterTests
{
    private sealed record One(int Element, int Weapon, int Effect = 1, bool Conditional = false) : IHasElementFilter, IHasWeaponTypeFilter, IHasEffectTypeFilter
    {
        public int GetCheckElementID() => Element;
        public int GetCheckWeaponType() => Weapon;
        public int GetCheckEffectType() => Effect;
        public bool GetCheckEffectConditional() => Conditional;
    }

    private sealed record Many(int[] Elements, int[] Weapons) : IHasElementsFilter, IHasWeaponTypesFilter
    {
        public IEnumerable<int> GetCheckElementIDs() => Elements;
        public IEnumerable<int> GetCheckWeaponTypes() => Weapons;
    }

    /// <summary>
    /// Tests name these by index. The entries must stay distinct, because records compare by value
    /// and Array.IndexOf would give the first of two equal ones.
    /// </summary>
    private static readonly One[] Ones = [new(1, 1), new(2, 3), new(0, 0)];

    /// <summary>
    /// The flag 1 &lt;&lt; 2 selects element 2, which is entry 1. Zero and negative flags keep the
    /// whole list, including the entry with element 0.
    /// </summary>
    [Theory]
    [InlineData(1, "0,1,2")]
    [InlineData(0, "0,1,2")]
    [InlineData(-1, "0,1,2")]
    [InlineData(1 << 2, "1")]
    [InlineData((1 << 1) | (1 << 2), "0,1")]
    public void Element_flags_of_one_or_less_do_not_narrow(int flag, string kept)
    {
        var result = Ones.ApplyElementFilter(flag).Select(o => Array.IndexOf(Ones, o));
        Assert.Equal(kept, string.Join(",", result));
    }

    /// <summary>
    /// Unlike the element filter, a weapon flag of 0 keeps nothing; 1 &lt;&lt; 3 selects weapon
    /// type 3, which is entry 1.
    /// </summary>
    [Theory]
    [InlineData(1, "0,1,2")]
    [InlineData(0, "")]
    [InlineData(1 << 3, "1")]
    public void Weapon_flags_do_not_narrow_only_at_exactly_one(int flag, string kept)
    {
        var result = Ones.ApplyWeaponFilter(flag).Select(o => Array.IndexOf(Ones, o));
        Assert.Equal(kept, string.Join(",", result));
    }

    /// <summary>
    /// In -1 every bit is set, so a record passes the weapon filter if it has at least one weapon
    /// type, and the one with an empty list fails. The element filter does not narrow on -1.
    /// </summary>
    [Fact]
    public void A_negative_weapon_flag_keeps_every_record_with_a_weapon_type()
    {
        Many[] many = [new([1], [2]), new([1], [])];
        Assert.Single(many.ApplyWeaponsFilter(-1));
        Assert.Equal(2, many.ApplyElementsFilter(-1).Count());
        Assert.Single(many.ApplyElementAndWeaponsFilter(1 << 1, 1 << 2));
    }

    [Fact]
    public void A_crystal_without_master_is_dropped_by_any_narrowing_flag()
    {
        // The empty master set holds until the scope is disposed at the end of the test, so
        // material 99 cannot be resolved.
        using var scope = new Game.Tests.Model.MasterDataScope(new MasterDataSet());
        UserMaterial[] crystals = [new() { material_id = 99 }];
        Assert.Empty(crystals.ApplyElementFilter(1 << 1));
        Assert.Empty(crystals.ApplyWeaponFilter(2));
        Assert.Single(crystals.ApplyElementAndWeaponFilter(1, 1));
    }

    [Fact]
    public void Effect_filters_single_and_many_treat_the_conditional_differently()
    {
        One[] crystals = [new(0, 0, 2, true), new(0, 0, 4, false)];
        // For single-effect records the second argument works even when the type flag is 1: 1
        // keeps the conditional record, 2 the other, and 0 does not narrow.
        Assert.Equal([crystals[0]], crystals.ApplyEffectTypeFilter(1, 1));
        Assert.Equal([crystals[1]], crystals.ApplyEffectTypeFilter(1, 2));
        Assert.Equal([crystals[1]], crystals.ApplyEffectTypeFilter(4 | 8, 0));

        var pictures = new[] { Picture(("HP", "", "")), Picture(("Attack", "", "")) };
        // For pictures, a type flag of 1 leaves the condition out of account. Only with a real
        // type, here 8 for HP, does it decide.
        Assert.Equal(2, pictures.ApplyEffectTypesFilter(1, 1).Count());
        Assert.Empty(pictures.ApplyEffectTypesFilter(8, 1));
        Assert.Equal([pictures[0]], pictures.ApplyEffectTypesFilter(8, 2));
    }

    /// <summary>
    /// Matching is case-sensitive, and an unknown or null text gives 1 rather than 0.
    /// </summary>
    [Theory]
    [InlineData("HP", 8)]
    [InlineData("hp", 1)]
    [InlineData(null, 1)]
    [InlineData("Special", 64)]
    public void Effect_texts_map_to_flags(string? text, int flag) => Assert.Equal(flag, SortExtensions.ToEffectType(text));

    /// <summary>
    /// When the end lies before the start, a time counts if it is at or after the start or at or
    /// before the end. Equal start and end leave just that one moment.
    /// </summary>
    [Theory]
    [InlineData("22:00", "02:00", "23:30", true)]
    [InlineData("22:00", "02:00", "01:15", true)]
    [InlineData("22:00", "02:00", "02:01", false)]
    [InlineData("22:00", "02:00", "21:59", false)]
    [InlineData("06:00:00", "06:00:00", "06:00", true)]
    [InlineData("06:00:00", "06:00:00", "06:01", false)]
    public void A_window_past_midnight_is_in_force_on_both_sides(string start, string end, string now, bool inForce) =>
        Assert.Equal(inForce, FilterMethodsEffectTime.CheckTimeSpan(new TimeSpanRange(start, end), TimeSpan.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// The hour of the end is left out, even for 08:59, and a window past midnight goes on from 23
    /// to 0. Two empty texts list no hours but set alwaysEffect, which equal times do not.
    /// </summary>
    [Theory]
    [InlineData("06:00", "08:59", "6,7")]
    [InlineData("22:00", "02:00", "22,23,0,1")]
    [InlineData("06:00:00", "06:00:00", "")]
    [InlineData("", "", "")]
    public void A_window_lists_the_hours_it_touches(string start, string end, string hours)
    {
        var range = new TimeSpanRange(start, end);
        Assert.Equal(hours, string.Join(",", range.RangeInHourNums));
        Assert.Equal(start == "" && end == "", range.alwaysEffect);
    }

    [Fact]
    public void Effect_time_bands_match_the_hours_a_window_lists()
    {
        var bands = (int)(EffectTimeRange.range_0600_0859 | EffectTimeRange.range_2100_2359);
        Picture[] pictures = [Picture(("HP", "08:00", "10:00")), Picture(("HP", "12:00", "14:00")), Picture(("HP", "", "")), Picture(("HP", "06:00:00", "06:00:00"))];
        // The first picture matches through hour 8. The last two list no hours, so no band can
        // select them.
        Assert.Equal([pictures[0]], pictures.ApplyEffectTimes(bands, false, TimeSpan.Zero));
        Assert.Equal(4, pictures.ApplyEffectTimes(3, false, TimeSpan.Zero).Count());
        // In force now ignores the bands; an always-on window is always in force.
        Assert.Equal([pictures[1], pictures[2]], pictures.ApplyEffectTimes(bands, true, TimeSpan.FromHours(13)));
        Assert.False(SortExtensions.ContainsTimeHours(1, 6));
        Assert.True(SortExtensions.ContainsTimeHours(128, 2));
    }

    /// <summary>
    /// These texts are case-sensitive too, but an unknown one gives 0 here, not 1 as for effect
    /// types.
    /// </summary>
    [Fact]
    public void Guild_texts_and_flag_test()
    {
        Assert.Equal(4, SortExtensions.ToGuildEffectRange("guild_battle"));
        Assert.Equal(2, SortExtensions.ToGuildEffectRange("all"));
        Assert.Equal(0, SortExtensions.ToGuildEffectRange("All"));
        Assert.True(4.EqualFlag(4));
        Assert.False(2.EqualFlag(4));
        Assert.Equal(0, SortExtensions.ToEmblemEffect("Other"));
        Assert.Equal(16, SortExtensions.ToPrayerEffect("Speed"));
    }

    /// <summary>
    /// Empty start and end texts give a skill that is in effect all day.
    /// </summary>
    internal static Picture Picture(params (string Type, string Start, string End)[] skills) => new()
    {
        picture_skills = [.. skills.Select(s => new PictureSkill { parameter_type = s.Type, start_time = s.Start, end_time = s.End })],
    };
}

public class TimeWindowPropertyTests
{
    [Fact]
    public void Any_time_texts_give_a_window_whose_hours_lie_in_the_day()
    {
        // Arbitrary strings mostly do not parse as times, so this also requires that the
        // constructor never throws; the second generator adds valid times from 00:00 to 23:59.
        var text = Gen.OneOf(Gen.String, Gen.Select(Gen.Int[0, 23], Gen.Int[0, 59], (h, m) => $"{h:D2}:{m:D2}"));
        Gen.Select(text, text).Sample((start, end) =>
        {
            var range = new TimeSpanRange(start, end);
            return range.RangeInHourNums.All(h => h is >= 0 and < 24);
        });
    }
}
