/*
 * Lets the filter methods accept any record type that can answer for a criterion: plural contracts
 * return several values, of which one must match, singular ones a single value.
 */
namespace Vorel.Sort.Interfaces;

// The queries the sort and filter menus ask of a record.

public interface IHasElementsFilter
{
    IEnumerable<int> GetCheckElementIDs();
}

public interface IHasWeaponTypesFilter
{
    IEnumerable<int> GetCheckWeaponTypes();
}

public interface IHasEffectTimeRangesFilter
{
    IEnumerable<TimeSpanRange> GetCheckTimeRanges();
}

public interface IHasEffectTypesFilter
{
    /// <summary>
    /// Values are bit masks, not bit positions like the element and weapon ids.
    /// </summary>
    IEnumerable<int> GetCheckEffectTypes();
    IEnumerable<bool> GetCheckEffectConditionals();
}

public interface IHasEffectTypeFilter
{
    int GetCheckEffectType();
    bool GetCheckEffectConditional();
}

public interface IHasElementFilter
{
    int GetCheckElementID();
}

public interface IHasWeaponTypeFilter
{
    int GetCheckWeaponType();
}

public interface IHasEffectTimeRangeFilter
{
    TimeSpanRange GetCheckTimeRange();
}
