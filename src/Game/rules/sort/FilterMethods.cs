/*
 * Narrows record lists by the flags of the filter panel and supplies generic sort stages.
 * Overloads that take a SortFilterMenu only read the flags and forward to the ones that take
 * numbers, where the tests are. Element and weapon ids are bit positions in the flag, while effect
 * types are bit masks compared directly. The time filters either check windows against the current
 * time of day or match their hours to bands, never both. DoSort takes a main key and further
 * ThenSort stages, so it can be chained after the filters.
 */
using Vorel.Sort.Extension;
using Vorel.Sort.Interfaces;
using Vorel.Sort.UI;

namespace Vorel.Sort;

// Filters of the sort and filter panel. Each keeps source order and evaluates lazily; a flag of 1
// (the lowest bit alone) never narrows. Element flags of 1 or less pass everything; weapon flags only at exactly 1.

public static class FilterMethodsElements
{
    /// <summary>
    /// A flag of 12 has bits 2 and 3 set, so ids 2 and 3 pass; 5 passes ids 0 and 2, as bit 0 opens
    /// everything only when alone. HasBit checks the range because C# uses just the low five bits
    /// of a shift count, and id 33 would otherwise test bit 1.
    /// </summary>
    public static IEnumerable<T> ApplyElementFilter<T>(this IEnumerable<T> self, int element) where T : IHasElementFilter =>
        element <= 1 ? self : self.Where(x => HasBit(element, x.GetCheckElementID()));

    /// <summary>
    /// One matching id is enough, and a record with no ids is dropped once the flag narrows.
    /// </summary>
    public static IEnumerable<T> ApplyElementsFilter<T>(this IEnumerable<T> self, int element) where T : IHasElementsFilter =>
        element <= 1 ? self : self.Where(x => x.GetCheckElementIDs().Any(id => HasBit(element, id)));

    public static IEnumerable<T> ApplyElementFilter<T>(this IEnumerable<T> self, SortFilterMenu menu) where T : IHasElementFilter =>
        self.ApplyElementFilter(menu.GetContentFilterFlag(SortFilterMenu.ContentType.Elements));

    public static IEnumerable<T> ApplyElementsFilter<T>(this IEnumerable<T> self, SortFilterMenu menu) where T : IHasElementsFilter =>
        self.ApplyElementsFilter(menu.GetContentFilterFlag(SortFilterMenu.ContentType.Elements));

    // Ids outside 0..31 have no bit and never match a narrowing flag.
    internal static bool HasBit(int flag, int id) => id is >= 0 and < 32 && (flag & (1 << id)) != 0;
}

public static class FilterMethodsWeaponCategory
{
    /// <summary>
    /// A flag of 0 has no bit to match, so the result is empty; the element filter passes
    /// everything for the same value.
    /// </summary>
    public static IEnumerable<T> ApplyWeaponFilter<T>(this IEnumerable<T> self, int weapon) where T : IHasWeaponTypeFilter =>
        weapon == 1 ? self : self.Where(x => FilterMethodsElements.HasBit(weapon, x.GetCheckWeaponType()));

    public static IEnumerable<T> ApplyWeaponsFilter<T>(this IEnumerable<T> self, int weapon) where T : IHasWeaponTypesFilter =>
        weapon == 1 ? self : self.Where(x => x.GetCheckWeaponTypes().Any(id => FilterMethodsElements.HasBit(weapon, id)));

    public static IEnumerable<T> ApplyWeaponFilter<T>(this IEnumerable<T> self, SortFilterMenu menu) where T : IHasWeaponTypeFilter =>
        self.ApplyWeaponFilter(menu.GetContentFilterFlag(SortFilterMenu.ContentType.Weapons));

    public static IEnumerable<T> ApplyWeaponsFilter<T>(this IEnumerable<T> self, SortFilterMenu menu) where T : IHasWeaponTypesFilter =>
        self.ApplyWeaponsFilter(menu.GetContentFilterFlag(SortFilterMenu.ContentType.Weapons));
}

public static class FilterMethodsWeaponAndElement
{
    public static IEnumerable<T> ApplyElementAndWeaponFilter<T>(this IEnumerable<T> self, int element, int weapon)
        where T : IHasElementFilter, IHasWeaponTypeFilter =>
        self.ApplyElementFilter(element).ApplyWeaponFilter(weapon);

    public static IEnumerable<T> ApplyElementAndWeaponsFilter<T>(this IEnumerable<T> self, int element, int weapon)
        where T : IHasElementsFilter, IHasWeaponTypesFilter =>
        self.ApplyElementsFilter(element).ApplyWeaponsFilter(weapon);

    /// <summary>
    /// The flags come from GetTargetContentSelected here, not from GetContentFilterFlag as in the
    /// single filters, and are tested with the same bit layout.
    /// </summary>
    public static IEnumerable<T> ApplyElementAndWeaponFilter<T>(this IEnumerable<T> self, SortFilterMenu menu)
        where T : IHasElementFilter, IHasWeaponTypeFilter =>
        self.ApplyElementAndWeaponFilter(menu.GetTargetContentSelected(SortFilterMenu.ContentType.Elements),
            menu.GetTargetContentSelected(SortFilterMenu.ContentType.Weapons));

    public static IEnumerable<T> ApplyElementAndWeaponsFilter<T>(this IEnumerable<T> self, SortFilterMenu menu)
        where T : IHasElementsFilter, IHasWeaponTypesFilter =>
        self.ApplyElementAndWeaponsFilter(menu.GetTargetContentSelected(SortFilterMenu.ContentType.Elements),
            menu.GetTargetContentSelected(SortFilterMenu.ContentType.Weapons));
}

public static class FilterMethodsEffectType
{
    /// <summary>Conditional 1 keeps conditional effects, 2 unconditional ones; then the effect flag narrows unless it is 1.</summary>
    public static IEnumerable<T> ApplyEffectTypeFilter<T>(this IEnumerable<T> self, int effect, int conditional) where T : IHasEffectTypeFilter
    {
        // Applied before the effect flag is looked at, so it narrows even when effect is 1. Values
        // other than 1 and 2 leave the list as it is.
        var result = conditional switch
        {
            1 => self.Where(x => x.GetCheckEffectConditional()),
            2 => self.Where(x => !x.GetCheckEffectConditional()),
            _ => self,
        };
        // Effect types are masks: a flag of 6 keeps types 2 and 4, and a type of 0 matches no
        // flag.
        return effect == 1 ? result : result.Where(x => (x.GetCheckEffectType() & effect) != 0);
    }

    /// <summary>With effect 1 nothing is narrowed, the conditional included.</summary>
    public static IEnumerable<T> ApplyEffectTypesFilter<T>(this IEnumerable<T> self, int effect, int conditional) where T : IHasEffectTypesFilter
    {
        if (effect == 1) return self;
        var result = conditional switch
        {
            1 => self.Where(x => x.GetCheckEffectConditionals().Any(c => c)),
            2 => self.Where(x => x.GetCheckEffectConditionals().Any(c => !c)),
            _ => self,
        };
        // Conditionals and types are tested separately, so they need not match on the same effect:
        // types 2 and 4 with conditionals false and true pass effect 2 with conditional 1.
        return result.Where(x => x.GetCheckEffectTypes().Any(t => (t & effect) != 0));
    }

    public static IEnumerable<T> ApplyEffectTypeFilter<T>(this IEnumerable<T> self, SortFilterMenu menu, int conditional) where T : IHasEffectTypeFilter =>
        self.ApplyEffectTypeFilter(menu.GetContentFilterFlag(SortFilterMenu.ContentType.EffectCategorys), conditional);

    public static IEnumerable<T> ApplyEffectTypesFilter<T>(this IEnumerable<T> self, SortFilterMenu menu, int conditional) where T : IHasEffectTypesFilter =>
        self.ApplyEffectTypesFilter(menu.GetContentFilterFlag(SortFilterMenu.ContentType.EffectCategorys), conditional);
}

public static class FilterMethodsEffectTime
{
    public static readonly TimeSpan OneDayTimeSpan = TimeSpan.FromDays(1);

    // The server's time of day in the device's zone, read once per filter call.
    private static TimeSpan Now() => ServerClock.LocalNow.TimeOfDay;

    /// <summary>
    /// The clock is read at the call, not during enumeration, so a result kept for later still
    /// tests the earlier time. Without filterInAction the time is not used.
    /// </summary>
    public static IEnumerable<T> ApplyEffectTime<T>(this IEnumerable<T> self, int effectTime, bool filterInAction) where T : IHasEffectTimeRangeFilter =>
        self.ApplyEffectTime(effectTime, filterInAction, filterInAction ? Now() : default);

    public static IEnumerable<T> ApplyEffectTimes<T>(this IEnumerable<T> self, int effectTime, bool filterInAction) where T : IHasEffectTimeRangesFilter =>
        self.ApplyEffectTimes(effectTime, filterInAction, filterInAction ? Now() : default);

    /// <summary>The same with the time of day given.</summary>
    public static IEnumerable<T> ApplyEffectTime<T>(this IEnumerable<T> self, int effectTime, bool filterInAction, TimeSpan now)
        where T : IHasEffectTimeRangeFilter
    {
        // This test comes first, so the selected bands are ignored while filterInAction is set.
        if (filterInAction) return self.Where(x => InForce(x.GetCheckTimeRange(), now));
        // Bit 0 opens the filter even beside other bits: 5 passes everything here, while an
        // element flag of 5 still narrows.
        if ((effectTime & 1) != 0) return self;
        return self.Where(x => InBand(x.GetCheckTimeRange(), effectTime));
    }

    public static IEnumerable<T> ApplyEffectTimes<T>(this IEnumerable<T> self, int effectTime, bool filterInAction, TimeSpan now)
        where T : IHasEffectTimeRangesFilter
    {
        if (filterInAction) return self.Where(x => x.GetCheckTimeRanges().Any(r => InForce(r, now)));
        if ((effectTime & 1) != 0) return self;
        return self.Where(x => x.GetCheckTimeRanges().Any(r => InBand(r, effectTime)));
    }

    public static IEnumerable<T> ApplyEffectTime<T>(this IEnumerable<T> self, SortFilterMenu menu, bool filterInAction) where T : IHasEffectTimeRangeFilter =>
        self.ApplyEffectTime(menu.GetContentFilterFlag(SortFilterMenu.ContentType.EffectTimes), filterInAction);

    public static IEnumerable<T> ApplyEffectTimes<T>(this IEnumerable<T> self, SortFilterMenu menu, bool filterInAction) where T : IHasEffectTimeRangesFilter =>
        self.ApplyEffectTimes(menu.GetContentFilterFlag(SortFilterMenu.ContentType.EffectTimes), filterInAction);

    /// <summary>Whether the window is in force at a time of day; the part past midnight counts a day later.</summary>
    public static bool CheckTimeSpan(TimeSpanRange range, TimeSpan now) =>
        (range.start <= now && now <= range.end) || (range.start <= now + OneDayTimeSpan && now + OneDayTimeSpan <= range.end);

    private static bool InForce(TimeSpanRange range, TimeSpan now) => range.alwaysEffect || CheckTimeSpan(range, now);

    // An always-on window belongs to no band.
    private static bool InBand(TimeSpanRange range, int effectTime) =>
        !range.alwaysEffect && range.RangeInHourNums.Any(h => SortExtensions.ContainsTimeHours(effectTime, h));
}

/// <summary>The generic sort stages of every ordered list.</summary>
public static class SortFilterCommonExtensions
{
    /// <summary>
    /// Any order but Ascending sorts downwards. The later stages run in the order given, each
    /// breaking ties left by those before it, and are skipped with the main key when execute is
    /// false. Ties that remain keep the source order, as LINQ sorting is stable.
    /// </summary>
    public static IEnumerable<T> DoSort<T, TKey>(this IEnumerable<T> self, bool execute, Order order, Func<T, TKey> func,
        params Func<IOrderedEnumerable<T>, IOrderedEnumerable<T>>[] thenSortings)
    {
        if (!execute) return self;
        var sorted = order == Order.Ascending ? self.OrderBy(func) : self.OrderByDescending(func);
        foreach (var then in thenSortings) sorted = then(sorted);
        return sorted;
    }

    /// <summary>
    /// Takes its own direction, so a tie-breaker can rise while the main key falls.
    /// </summary>
    public static IOrderedEnumerable<T> ThenSort<T, TKey>(this IOrderedEnumerable<T> source, Order order, Func<T, TKey> keySelector) =>
        order == Order.Ascending ? source.ThenBy(keySelector) : source.ThenByDescending(keySelector);
}
