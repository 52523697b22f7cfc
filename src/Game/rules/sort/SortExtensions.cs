/*
 * Holds the small conversions that the list filters and sorts build on: effect texts to flag bits,
 * times of day to bands, mask tests and directed ordering. A choice is kept as an int mask, and an
 * entry matches when its own bit is in that mask. A converter's 0 therefore matches nothing, while
 * 1 is the no-narrowing bit.
 */
namespace Vorel.Sort.Extension;

public static class SortExtensions
{
    /// <summary>One band of the day; both ends are inclusive.</summary>
    public readonly struct TimeRange(TimeSpan start, TimeSpan end)
    {
        public readonly TimeSpan start = start;
        public readonly TimeSpan end = end;

        public bool Contains(TimeSpan time) => start <= time && time <= end;
    }

    private static TimeRange Band(int fromHour, int toHour) =>
        new(TimeSpan.FromHours(fromHour), new TimeSpan(toHour, 59, 0));

    public static readonly TimeRange TimeRange_0600_0859 = Band(6, 8);
    public static readonly TimeRange TimeRange_0900_1159 = Band(9, 11);
    public static readonly TimeRange TimeRange_1200_1459 = Band(12, 14);
    public static readonly TimeRange TimeRange_1500_1759 = Band(15, 17);
    public static readonly TimeRange TimeRange_1800_2059 = Band(18, 20);
    public static readonly TimeRange TimeRange_2100_2359 = Band(21, 23);
    public static readonly TimeRange TimeRange_0000_0259 = Band(0, 2);
    public static readonly TimeRange TimeRange_0300_0559 = Band(3, 5);

    /// <summary>
    /// Must stay below the TimeRange fields: static initialisers run in textual order, so placed
    /// above them it would copy empty ranges.
    /// </summary>
    private static readonly (EffectTimeRange Flag, TimeRange Range)[] Bands =
    [
        (EffectTimeRange.range_0600_0859, TimeRange_0600_0859),
        (EffectTimeRange.range_0900_1159, TimeRange_0900_1159),
        (EffectTimeRange.range_1200_1459, TimeRange_1200_1459),
        (EffectTimeRange.range_1500_1759, TimeRange_1500_1759),
        (EffectTimeRange.range_1800_2059, TimeRange_1800_2059),
        (EffectTimeRange.range_2100_2359, TimeRange_2100_2359),
        (EffectTimeRange.range_0000_0259, TimeRange_0000_0259),
        (EffectTimeRange.range_0300_0559, TimeRange_0300_0559),
    ];

    /// <summary>Whether h:00 lies in one of the chosen bands; the "non" bit matches nothing.</summary>
    public static bool ContainsTimeHours(int effectTime, int timeHours) => ContainsTime(effectTime, TimeSpan.FromHours(timeHours));

    public static bool ContainsTime(int effectTime, TimeSpan time)
    {
        foreach (var (flag, range) in Bands)
        {
            // Bands combine as bits: 6 is 2 + 4, so 10:30 matches through the second band and
            // 12:00 matches neither.
            if ((effectTime & (int)flag) != 0 && range.Contains(time)) return true;
        }
        return false;
    }

    /// <summary>The effect-type flag of an effect text; unknown texts fall in the no-narrowing flag.</summary>
    public static int ToEffectType(string? text) => text switch
    {
        "Attack" => 2,
        "Defense" => 4,
        "HP" => 8,
        "Speed" => 16,
        "Bonus" => 32,
        "Special" => 64,
        _ => 1,
    };

    /// <summary>As <see cref="ToEffectType"/>, but an unknown text matches no flag at all.</summary>
    public static int ToEmblemEffect(string? text) => text is "Attack" or "Defense" or "HP" or "Speed" or "Bonus" or "Special" ? ToEffectType(text) : 0;

    public static int ToPrayerEffect(string? text) => ToEmblemEffect(text);

    /// <summary>
    /// The text "all" becomes the always bit (2), not the no-narrowing bit (1); null and unknown
    /// texts match nothing.
    /// </summary>
    public static int ToGuildEffectRange(string? text) => text switch
    {
        "all" => (int)EmblemEffectRange.always,
        "guild_battle" => (int)EmblemEffectRange.battle,
        _ => 0,
    };

    /// <summary>
    /// True when the two share at least one bit, not when they are equal: 6 against 4 passes, and 0
    /// on either side fails.
    /// </summary>
    public static bool EqualFlag(this int self, int value) => (self & value) != 0;

    /// <summary>
    /// Any value but Ascending sorts descending. Both directions keep entries with equal keys in
    /// source order, so descending is not simply the ascending list reversed.
    /// </summary>
    public static IOrderedEnumerable<T> SortOrder<T, TKey>(this IEnumerable<T> self, Order order, Func<T, TKey> func) =>
        order == Order.Ascending ? self.OrderBy(func) : self.OrderByDescending(func);
}
