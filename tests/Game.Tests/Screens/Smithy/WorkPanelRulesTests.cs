/*
 * Checks the rules behind the smithy's work panels without building any screen. ItemCounter,
 * Refusal, WorkContent, WeaponList and SmithyAsset are called directly with plain values, and the
 * tests compare the limits, warning keys, arguments, indexes and ranks that come back. Much of
 * what is pinned down is precedence: which warning or refusal wins when several apply, whether a
 * requested content beats the position held, and which row wins when two ranges overlap.
 */
using Smithy;
using Smithy.UI;

namespace Game.Tests.Screens.Smithy;

/// <summary>The limit-break and arts counters, the refusals of a recipe and a costume, and where the carousel opens.</summary>
public sealed class WorkPanelRulesTests
{
    /// <summary>
    /// The limit is the smaller of the maximum and the value plus the items owned: 2 + 10 is cut to
    /// 5, while 2 + 1 gives 3. A locked girl keeps her computed limit of 5, but all three warnings
    /// change to the locked key. A lost girl changes only the submit warning, and that one wins
    /// over the maximum.
    /// </summary>
    public static IEnumerable<object?[]> KarmaCases => new object?[][]
    {
        // why, value, max, owned, lost, locked, asked, limit, plus warning, minus warning, submit warning
        [ "capped by her maximum", 2, 5, 10, false, false, 99, 5, "karma_item_maximum", "karma_item_maximum", "karma_item_not_set" ],
        [ "capped by the items", 2, 5, 1, false, false, 99, 3, "item_short", null, "karma_item_not_set" ],
        [ "no items", 2, 5, 0, false, false, 3, 2, "item_short", "karma_item_minimum", "karma_item_not_set" ],
        [ "already at her maximum", 5, 5, 3, false, false, 6, 5, "karma_item_maximum", "karma_item_maximum", "karma_item_maximum" ],
        [ "at her maximum and lost", 5, 5, 3, true, false, 6, 5, "karma_item_maximum", "karma_item_maximum", "karma_item_lost_weapon" ],
        [ "locked with items", 2, 5, 10, false, true, 2, 5, "karma_item_locked", "karma_item_locked", "karma_item_locked" ],
    };

    [Theory]
    [MemberData(nameof(KarmaCases))]
    public void The_limit_break_counter_pays_one_item_a_step_and_a_locked_girl_forbids_every_button(string why, int value, int max, int owned,
        bool lost, bool locked, int asked, int limit, string? plus, string? minus, string submit)
    {
        var c = ItemCounter.Create(value, max, owned, lost, locked, CounterKeys.Karma).To(asked);
        Assert.True(limit == c.Limit, why);
        Assert.Equal(plus, c.IncrementWarning);
        Assert.Equal(minus, c.DecrementWarning);
        Assert.Equal(submit, c.SubmitWarning);
        Assert.Equal(c.Next == value || lost || locked, c.SubmitForbidden);
        // Being lost blocks only the submit button; the plus and minus buttons still follow the
        // range, while a lock blocks all three.
        Assert.Equal(c.Next == value || locked, c.DecrementForbidden);
        Assert.Equal(c.Next == c.Limit || locked, c.IncrementForbidden);
    }

    [Fact]
    public void Maturity_2_of_5_with_ten_items_reaches_5_for_three_items()
    {
        // Asking for 99 is clamped to 5, and Steps counts the levels gained from the starting
        // value, 5 - 2 = 3, which is also the number of items to pay.
        var c = ItemCounter.Create(2, 5, 10, false, false, CounterKeys.Karma).To(99);
        Assert.Equal((5, 3), (c.Next, c.Steps));
    }

    [Theory]
    [InlineData(10, 10, 3, "bd_level_item_maximum", "bd_level_item_maximum")]
    [InlineData(3, 10, 0, "item_short", "bd_level_item_not_set")]
    public void The_arts_counter_warns_with_its_own_keys(int level, int max, int owned, string plus, string submit)
    {
        // To is not called, so the counter still stands on its starting level. That is why submit
        // is forbidden in both rows, with the maximum key at level 10 of 10 and the not-set key at
        // level 3.
        var c = ItemCounter.Create(level, max, owned, false, false, CounterKeys.Arts);
        Assert.Equal(plus, c.IncrementWarning);
        Assert.Equal(submit, c.SubmitWarning);
        Assert.True(c.SubmitForbidden);
    }

    /// <summary>
    /// Several requirements fail at once in some rows, to fix the order in which a later check
    /// overrides an earlier one: items, then level, then the earlier form. Lost replaces only the
    /// key, so the row short of a level still carries 10 as its argument.
    /// </summary>
    public static TheoryData<string, bool, int, int, bool, bool, string, object?[]> RecipeCases => new()
    {
        // why, items short, level (10 needed), the starting form's evolve count (hers is 0), done, lost → key, args
        { "ready", false, 20, 0, false, false, "", [] },
        { "items short", true, 20, 0, false, false, "remodel_not_item", [] },
        { "level short wins over items", true, 5, 0, false, false, "remodel_required_level", [10] },
        { "an earlier form first wins over items and level", true, 5, 1, false, false, "remodel_required_evolve", ["前の姿"] },
        { "done", false, 20, 0, true, false, "remodel_complete", ["今の姿"] },
        { "lost keeps the arguments before it", true, 5, 0, false, true, "remodel_lost_weapon", [10] },
    };

    [Theory]
    [MemberData(nameof(RecipeCases))]
    public void A_recipe_reports_the_last_unmet_requirement(string why, bool itemsShort, int level, int beforeCount, bool done, bool lost,
        string key, object?[] args)
    {
        // The maturity pair 3 and 2 means three held and two needed, so maturity is met in each
        // row and cannot hide the other reasons.
        var r = Refusal.ForRecipe(itemsShort, 3, 2, level, 10, 0, beforeCount, "前の姿", done, "今の姿", lost);
        Assert.True(key == r.Key, why);
        Assert.Equal(args, r.Args);
        Assert.Equal(key.Length > 0, r.Forbidden);
    }

    [Fact]
    public void Too_little_maturity_is_reported_with_the_maturity_needed()
    {
        // Maturity 1 is below the needed 2 while items, level and form are all in order, so this
        // key can only come from the maturity check. The argument is the amount needed, not the
        // amount held.
        var r = Refusal.ForRecipe(false, 1, 2, 20, 10, 0, 0, "", false, "", false);
        Assert.Equal("remodel_required_mature", r.Key);
        Assert.Equal([2], r.Args);
    }

    [Theory]
    [InlineData(false, false, false, "")]
    [InlineData(true, false, false, "costume_not_item")]
    [InlineData(true, true, false, "costume_complete")]
    [InlineData(false, true, true, "costume_lost_weapon")]
    public void A_costume_reports_the_last_reason(bool itemsShort, bool owned, bool lost, string key)
    {
        var r = Refusal.ForCostume(itemsShort, owned, "浴衣", lost);
        Assert.Equal(key, r.Key);
        // The name is checked only for owned costumes. In the lost row the key belongs to the lost
        // reason, yet the arguments still hold the costume name set by the check before it.
        if (owned) Assert.Equal(["浴衣"], r.Args);
    }

    /// <summary>
    /// Positions matter here, since the theory below expects indexes: items are 0 to 3, recipes 4
    /// and 5, costumes 6 and 7.
    /// </summary>
    private static readonly WorkContent[] Contents =
    [
        new(WorkType.Item, 2000), new(WorkType.Item, 1010), new(WorkType.Item, 1006), new(WorkType.Item, 1002),
        new(WorkType.Recipe, 2001), new(WorkType.Recipe, 3001), new(WorkType.Costume, 2), new(WorkType.Costume, 1),
    ];

    /// <summary>
    /// Id 0 takes the first content of the type, so a recipe opens at 4. A named target beats the
    /// held index: item 1006 opens at 2 although 3 was held. Without a target the held index is
    /// used if it lies inside the list, so 3 stays 3 and 42 falls back to 0, as does the unknown
    /// costume 99.
    /// </summary>
    [Theory]
    [InlineData(WorkType.Recipe, 0, -1, 4)]
    [InlineData(WorkType.Recipe, 3001, -1, 5)]
    [InlineData(WorkType.Costume, 1, -1, 7)]
    [InlineData(WorkType.Costume, 99, -1, 0)]
    [InlineData(WorkType.Item, 1006, 3, 2)]
    [InlineData(WorkType.None, 0, 3, 3)]
    [InlineData(WorkType.None, 0, 42, 0)]
    public void The_carousel_opens_on_the_target_content(WorkType type, int id, int held, int index) =>
        Assert.Equal(index, WorkContent.StartIndex(Contents, type, id, held));

    [Fact]
    public void A_rank_fixed_for_the_visit_is_not_saved_with_the_list_s_switches()
    {
        var saved = new Vorel.Sort.WeaponSort { ranks = [Vorel.Sort.Rank.S, Vorel.Sort.Rank.SS] };
        var shown = new Vorel.Sort.WeaponSort { ranks = [Vorel.Sort.Rank.AA], equip = true };
        // With the rank fixed to AA, the ranks to save come from the earlier saved sort, while the
        // other switches, such as equip, come from the sort shown. With Rank.None nothing is
        // fixed, so the shown ranks are saved too.
        Assert.Equal([Vorel.Sort.Rank.S, Vorel.Sort.Rank.SS], WeaponList.ToSave(shown, Vorel.Sort.Rank.AA, saved).ranks.Order());
        Assert.True(WeaponList.ToSave(shown, Vorel.Sort.Rank.AA, saved).equip);
        Assert.Equal([Vorel.Sort.Rank.AA], WeaponList.ToSave(shown, Vorel.Sort.Rank.None, saved).ranks);
    }

    /// <summary>
    /// Both ends of a range count as inside. The value 300 fits b (300 to 599) and a (300 to 999),
    /// and b wins because its row comes first. In the defense row the same 300 gives d, so the
    /// category is matched before the range.
    /// </summary>
    public static TheoryData<string, string, int, string?> RankCases => new()
    {
        // why, category, value, rank
        { "inside a range", "attack", 150, "c" },
        { "on a shared edge the first row wins", "attack", 300, "b" },
        { "another category's rows", "defense", 300, "d" },
        { "outside every row", "attack", 5000, null },
        { "a category without rows", "break", 10, null },
    };

    [Theory]
    [MemberData(nameof(RankCases))]
    public void A_value_takes_the_rank_of_the_first_row_of_its_category_that_holds_it(string why, string category, int value, string? rank)
    {
        global::Model.WeaponParameterRank Row(string c, string r, int min, int max) => new() { category = c, rank = r, min = min, max = max };
        // The null row stands before the defense row, so the search has to step over it to find d.
        global::Model.WeaponParameterRank?[] rows = [Row("attack", "c", 100, 299), Row("attack", "b", 300, 599), Row("attack", "a", 300, 999), null, Row("defense", "d", 0, 999)];
        Assert.True(rank == SmithyAsset.RankOf(rows, category, value), why);
    }
}
