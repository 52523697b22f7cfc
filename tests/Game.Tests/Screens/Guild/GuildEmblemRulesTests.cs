/*
 * Checks the emblem and storage arithmetic as pure functions: each test feeds a table of inputs to
 * a static method and compares the result, with no scene or prefab. The experience rows are shared
 * by the gauge test, which looks up a row by total first, and by the maximum test. Tables whose
 * first column is a case name pass it on as the assertion message, so a failure says which rule
 * broke.
 */
using Guild.UI;
using Model;
using Platform;

namespace Game.Tests.Screens.Guild;

/// <summary>The emblem preview's and the storage dialog's arithmetic, and the small parsers the emblem screens lean on.</summary>
public sealed class GuildEmblemRulesTests
{
    // Levels 1..4 at 0, 1000, 3000, 6000 (the last row's band ends where it starts).
    private static readonly GuildEmblemParameterChange[] Rows =
    [
        new() { level = 1, min_exp = 0, max_exp = 999 },
        new() { level = 2, min_exp = 1000, max_exp = 2999 },
        new() { level = 3, min_exp = 3000, max_exp = 5999 },
        new() { level = 4, min_exp = 6000, max_exp = 6000 },
    ];

    /// <summary>
    /// The result is the wanted amount held between 0 and the smaller of room left and items held.
    /// Wanting 9000 with 1000 of 6000 filled leaves room for 5000; at 7000 of 6000 the room is
    /// negative and the answer is 0. The wanted amount is a long, so it has to be bounded before it
    /// is narrowed to an int.
    /// </summary>
    public static TheoryData<string, long, int, int, int, int> AdditiveCases => new()
    {
        // case, wanted, current, maximum, held → invested
        { "within the room and the purse", 500, 0, 6000, 10_000, 500 },
        { "more than the emblem can take", 9000, 1000, 6000, 10_000, 5000 },
        { "more than held", 5000, 0, 6000, 1200, 1200 },
        { "negative is none", -50, 0, 6000, 100, 0 },
        { "an emblem past its cap takes nothing", 100, 7000, 6000, 100, 0 },
        { "beyond an int", long.MaxValue, 0, 6000, int.MaxValue, 6000 },
    };

    [Theory, MemberData(nameof(AdditiveCases))]
    public void The_amount_invested_is_capped_by_the_room_left_and_by_what_is_held(string what, long wanted, int current, int maximum, int held, int expected) =>
        Assert.True(EmblemPreview.Additive(wanted, current, maximum, held) == expected, what);

    /// <summary>
    /// The gauge is levels gained plus the filled share of the current band. 4500 lies in level 3,
    /// so from level 1 that is 2 + (4500 - 3000) / (5999 - 3000) = 2.5001667. At 6000 the last band
    /// has no width, so its share must count as 0 instead of being divided out.
    /// </summary>
    public static TheoryData<long, int, float, float> GaugeCases => new()
    {
        // total, level now → gauge, tween seconds
        { 500, 1, 0.5005005f, 0.25025025f },
        { 1000, 1, 1f, 0.5f },
        { 3000, 1, 2f, 1f },
        { 4500, 1, 2.5001667f, 1.2500834f },
        { 6000, 2, 2f, 1f },
        { 5999, 1, 3f, 1.5f },
    };

    [Theory, MemberData(nameof(GaugeCases))]
    public void The_gauge_counts_levels_gained_in_its_whole_part_and_tweens_half_a_second_a_level_up_to_one_and_a_half(long total, int level, float gauge, float seconds)
    {
        var row = EmblemPreview.RowAt(Rows, total)!;
        var g = EmblemPreview.Gauge(total, row, level);
        Assert.Equal(gauge, g, 4);
        Assert.Equal(seconds, EmblemPreview.TweenSeconds(g), 4);
        // Half a second a level would give 1.75 here; the cap holds it at 1.5.
        Assert.Equal(1.5f, EmblemPreview.TweenSeconds(3.5f));
    }

    /// <summary>
    /// A cap of 10 lies beyond the table, so the last row's min_exp of 6000 counts; a cap of 3
    /// stops at level 3's min_exp of 3000.
    /// </summary>
    [Fact]
    public void The_maximum_is_the_start_of_the_last_level_up_to_the_cap() =>
        Assert.Equal((6000, 3000), (EmblemPreview.Maximum(Rows, 10), EmblemPreview.Maximum(Rows, 3)));

    /// <summary>
    /// The order of the checks matters: the cap refuses even when no item is chosen, and a missing
    /// item passes before the held amount is looked at. After that a step needs invested + step
    /// &lt;= held, so 900 + 100 fits 1000 and 901 + 100 does not. ALL needs at least one held item
    /// that is not yet invested.
    /// </summary>
    public static TheoryData<string, int, bool, bool, int, int, string?> StepCases => new()
    {
        // case, step (-1 = ALL), at the cap, item chosen, held, invested → refusal
        { "the cap refuses every step", 100, true, true, 10_000, 0, "emblem_item_maximum" },
        { "ALL at the cap", -1, true, false, 0, 0, "emblem_item_maximum" },
        { "no item: the step opens the chooser", 100_000, false, false, 0, 0, null },
        { "+100 with enough", 100, false, true, 1000, 900, null },
        { "+100 one short", 100, false, true, 1000, 901, "emblem_item_short" },
        { "ALL with more held than invested", -1, false, true, 1000, 999, null },
        { "ALL with everything already in", -1, false, true, 1000, 1000, "emblem_item_short" },
    };

    [Theory, MemberData(nameof(StepCases))]
    public void An_amount_step_is_refused_at_the_cap_or_when_the_held_items_do_not_cover_it(string what, int step, bool limit, bool chosen, int held, int additive, string? refusal) =>
        Assert.True(EmblemPreview.StepRefusal(step, limit, chosen, held, additive) == refusal, what);

    /// <summary>
    /// The limit is the smaller of capacity - stock and held / cost in whole gifts, never below 0.
    /// Holding 10 at cost 3 pays for 3 although there is room for 5. A cost of 0 must skip the
    /// division and leave only the room.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int> MaximumCases => new()
    {
        // case, capacity, stock, held, cost → most to give
        { "room 5, held pays 3", 100, 95, 10, 3, 3 },
        { "room bounds it", 100, 98, 100, 3, 2 },
        { "a full stock", 100, 100, 100, 1, 0 },
        { "nothing held", 100, 0, 0, 3, 0 },
        { "a free stock is bounded by room alone", 50, 20, 0, 0, 30 },
        { "a stock over its capacity", 10, 12, 100, 1, 0 },
    };

    [Theory, MemberData(nameof(MaximumCases))]
    public void A_gift_runs_up_to_the_storage_room_and_what_the_held_items_pay(string what, int capacity, int stock, int held, int cost, int expected) =>
        Assert.True(StorageStock.MaximumOf(capacity, stock, held, cost) == expected, what);

    /// <summary>
    /// A negative counter wraps from the end, which the plain remainder operator does not do: -7 %
    /// 3 is -1, and the index must be 2. An empty list gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(4, 3, 1)]
    [InlineData(-1, 3, 2)]
    [InlineData(-7, 3, 2)]
    [InlineData(5, 0, 0)]
    public void The_cycler_wraps_its_counter_into_the_list(int value, int max, int index) =>
        Assert.Equal(index, Vorel.GenericExtensions.WrapIndex(value, max));

    /// <summary>
    /// Six digits imply full alpha, a fourth pair sets it, and three digits are each doubled, so
    /// 0F0 reads as 00FF00. Other lengths, words and null are refused.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", true, 1f, 0f, 0f, 1f)]
    [InlineData("#8FE38880", true, 0x8F / 255f, 0xE3 / 255f, 0x88 / 255f, 0x80 / 255f)]
    [InlineData("#0F0", true, 0f, 1f, 0f, 1f)]
    [InlineData("not-a-colour", false, 1f, 1f, 1f, 1f)]
    [InlineData("#12345", false, 1f, 1f, 1f, 1f)]
    [InlineData(null, false, 1f, 1f, 1f, 1f)]
    public void A_condition_colour_that_does_not_parse_is_white(string? text, bool parses, float r, float g, float b, float a)
    {
        Assert.Equal(parses, HtmlColor.TryParse(text, out var color));
        Assert.Equal(new Color(r, g, b, a), color);
    }
}
