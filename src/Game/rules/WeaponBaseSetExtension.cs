/*
 * Narrows and orders weapon-book entries by one of two settings, WeaponSearch or WeaponNarrow,
 * each with its own SortWeapons overload. Both overloads first drop entries without a current
 * form, then stack one Where per active setting, and hand the result to Order for the key. Order
 * sorts upwards and SortWeapons reverses the finished sequence when asked, so a key that must
 * ignore direction has to allow for that. GetRowType serves the kana order by matching the first
 * character of the reading against Rows.
 */
using System.Text.RegularExpressions;
using CollectionEngine;
using Model;
using WeaponBook;

/// <summary>Filter and order of the weapon-book lists, and the kana row of an entry.</summary>
public static partial class WeaponBaseSetExtension
{
    private static bool Owned(WeaponBaseSet set, IReadOnlyDictionary<int, UserWeapon> userWeapons) => userWeapons.ContainsKey(set.BaseId);

    public static bool WhereStorage(this WeaponBaseSet baseSet, WeaponSearch search, IReadOnlyDictionary<int, UserWeapon> userWeapons) =>
        ByOwnedFlag(baseSet, search.storage, userWeapons, w => w.in_depot);

    public static bool WhereFavorite(this WeaponBaseSet baseSet, WeaponSearch search, IReadOnlyDictionary<int, UserWeapon> userWeapons) =>
        ByOwnedFlag(baseSet, search.favorite, userWeapons, w => w.favorite);

    // An unowned entry passes unless the select is On; an owned one when the flag agrees with the select.
    private static bool ByOwnedFlag(WeaponBaseSet baseSet, WeaponSearch.Select select, IReadOnlyDictionary<int, UserWeapon> userWeapons, Func<UserWeapon, bool> flag)
    {
        if (!userWeapons.TryGetValue(baseSet.BaseId, out var w)) return select != WeaponSearch.Select.On;
        // With None neither half holds and an owned entry is rejected, so SortWeapons adds this
        // filter only when the select is not None. For example, Off with the flag set gives false,
        // and Off with it clear gives true.
        return (select == WeaponSearch.Select.On && flag(w)) || (select == WeaponSearch.Select.Off && !flag(w));
    }

    /// <summary>
    /// A deck sequence of 0 or less counts as not equipped, and so does an entry the user does not
    /// own.
    /// </summary>
    private static bool Equipped(WeaponBaseSet baseSet, IReadOnlyDictionary<int, UserWeapon> userWeapons) =>
        userWeapons.TryGetValue(baseSet.BaseId, out var w) && w.UserDeckSequence() > 0;

    /// <summary>
    /// On keeps equipped entries, and any other value keeps the rest, unowned ones included. None
    /// would act like Off here, which is why the caller checks for it first.
    /// </summary>
    public static bool WhereEquipment(this WeaponBaseSet baseSet, WeaponSearch search, IReadOnlyDictionary<int, UserWeapon> userWeapons) =>
        Equipped(baseSet, userWeapons) == (search.equipment == WeaponSearch.Select.On);

    public static bool WhereEquipment(this WeaponBaseSet baseSet, WeaponNarrow narrow, IReadOnlyDictionary<int, UserWeapon> userWeapons) =>
        Equipped(baseSet, userWeapons) == (narrow.equipment == WeaponNarrow.Select.On);

    /// <summary>
    /// Only On narrows here; Off lets everything through, unlike the WeaponNarrow overload, where
    /// Off keeps just the unowned.
    /// </summary>
    public static bool WhereUnknown(this WeaponBaseSet baseSet, WeaponSearch search, IReadOnlyDictionary<int, UserWeapon> userWeapons) =>
        search.possess != WeaponSearch.Select.On || Owned(baseSet, userWeapons);

    /// <summary>
    /// Off together with inWarehouse leaves nothing, since that flag has already kept only owned
    /// entries.
    /// </summary>
    public static bool WhereUnknown(this WeaponBaseSet baseSet, WeaponNarrow narrow, IReadOnlyDictionary<int, UserWeapon> userWeapons) => narrow.possess switch
    {
        WeaponNarrow.Select.On => Owned(baseSet, userWeapons),
        WeaponNarrow.Select.Off => !Owned(baseSet, userWeapons),
        _ => true,
    };

    public static bool WhereModifySecond(this WeaponBaseSet baseSet, WeaponNarrow narrow, IReadOnlyCollection<int> isModifySecond) =>
        narrow.modifySecond != WeaponNarrow.Select.On || isModifySecond.Contains(baseSet.BaseId);

    // An entry without a current form has nothing to filter or order by; it is left out.
    private static IEnumerable<WeaponBaseSet> WithForm(IEnumerable<WeaponBaseSet> sets) => sets.Where(s => s?.Now is not null);

    public static IEnumerable<WeaponBaseSet> SortWeapons(this IEnumerable<WeaponBaseSet> weaponBaseSet, WeaponSearch search,
        IReadOnlyDictionary<int, UserWeapon> UserWeapons, bool inWarehouse)
    {
        // Must run before the other steps, which read Now without a null check. The selects and
        // counts below are read at the call, but the lambdas read search again during enumeration,
        // so changing it in between mixes old and new settings.
        var list = WithForm(weaponBaseSet);
        if (search.elements.Count > 0) list = list.Where(s => search.elements.Contains(s.Now!.element_id));
        if (search.types.Count > 0) list = list.Where(s => search.types.Contains(s.Now!.weapon_type_id));
        if (inWarehouse) list = list.Where(s => Owned(s, UserWeapons));
        if (search.storage != WeaponSearch.Select.None) list = list.Where(s => s.WhereStorage(search, UserWeapons));
        if (search.favorite != WeaponSearch.Select.None) list = list.Where(s => s.WhereFavorite(search, UserWeapons));
        if (search.equipment != WeaponSearch.Select.None) list = list.Where(s => s.WhereEquipment(search, UserWeapons));
        if (search.possess != WeaponSearch.Select.None) list = list.Where(s => s.WhereUnknown(search, UserWeapons));
        var ordered = Order(list, (int)search.order, search.reverse, UserWeapons, null);
        // Reversing the whole sequence turns the tie-breakers round as well: entries of equal
        // rarity then run from high sort_order to low.
        return search.reverse ? ordered.Reverse() : ordered;
    }

    public static IEnumerable<WeaponBaseSet> SortWeapons(this IEnumerable<WeaponBaseSet> weaponBaseSet, WeaponNarrow narrow,
        IReadOnlyCollection<int> isModifySecond, IReadOnlyDictionary<int, UserWeapon> userWeapons,
        IReadOnlyDictionary<int, WeaponRoom> weaponRooms, bool inWarehouse)
    {
        var list = WithForm(weaponBaseSet);
        if (narrow.elements.Count > 0) list = list.Where(s => narrow.elements.Contains(s.Now!.element_id));
        if (narrow.types.Count > 0) list = list.Where(s => narrow.types.Contains(s.Now!.weapon_type_id));
        if (inWarehouse) list = list.Where(s => Owned(s, userWeapons));
        if (narrow.equipment != WeaponNarrow.Select.None) list = list.Where(s => s.WhereEquipment(narrow, userWeapons));
        if (narrow.possess != WeaponNarrow.Select.None) list = list.Where(s => s.WhereUnknown(narrow, userWeapons));
        if (narrow.modifySecond != WeaponNarrow.Select.None) list = list.Where(s => s.WhereModifySecond(narrow, isModifySecond));
        // The numeric value of the order setting picks the case in Order, so renumbering it
        // changes the sorting.
        var ordered = Order(list, (int)narrow.order, narrow.reverse, userWeapons, weaponRooms);
        return narrow.reverse ? ordered.Reverse() : ordered;
    }

    // Orders 0 to 5 are shared; 6 to 8 only exist where rooms are given (the narrowing setting).
    private static IEnumerable<WeaponBaseSet> Order(IEnumerable<WeaponBaseSet> list, int order, bool reverse,
        IReadOnlyDictionary<int, UserWeapon> userWeapons, IReadOnlyDictionary<int, WeaponRoom>? rooms)
    {
        // Unowned entries end up last in both directions.
        var unowned = reverse ? int.MinValue : int.MaxValue;
        // Order 3 shows why unowned depends on direction: with reverse set, ids 5 and 9 and one
        // unowned entry sort as MinValue, 5, 9, and the caller's Reverse gives 9, 5, unowned.
        // Order 2 puts Others last because false sorts before true, but a reversed list starts
        // with them. A missing room counts as 0 likes.
        return order switch
        {
            0 => list.OrderBy(s => s.Now!.sort_order),
            1 => list.OrderBy(s => s.Now!.rarity).ThenBy(s => s.Now!.sort_order),
            2 => list.OrderBy(s => s.GetRowType() == UnitData.RowType.Others).ThenBy(s => s.Now!.kana).ThenBy(s => s.Now!.sort_order),
            3 => list.OrderBy(s => userWeapons.TryGetValue(s.Now!.base_id, out var w) ? w.id : unowned).ThenBy(s => s.Now!.sort_order),
            4 => list.OrderBy(s => s.Now!.bust).ThenBy(s => s.Now!.sort_order),
            5 => list.OrderBy(s => s.Now!.height_value).ThenBy(s => s.Now!.sort_order),
            6 when rooms is not null => list.OrderBy(s => s.Now!.MaxPower).ThenBy(s => s.Now!.sort_order),
            7 when rooms is not null => list.OrderBy(s => s.Now!.cv_kana).ThenBy(s => s.Now!.sort_order),
            8 when rooms is not null => list.OrderBy(s => rooms.TryGetValue(s.Now!.base_id, out var r) ? r.like_count : 0).ThenBy(s => s.Now!.sort_order),
            _ => list,
        };
    }

    /// <summary>
    /// Each pattern tests only the first character and the ranges do not overlap, so at most one
    /// row matches and the sequence of entries does not affect the result.
    /// </summary>
    private static readonly (UnitData.RowType Row, Regex Pattern)[] Rows =
    [
        (UnitData.RowType.A, RowA()),
        (UnitData.RowType.KA, RowKa()),
        (UnitData.RowType.SA, RowSa()),
        (UnitData.RowType.TA, RowTa()),
        (UnitData.RowType.NA, RowNa()),
        (UnitData.RowType.HA, RowHa()),
        (UnitData.RowType.MA, RowMa()),
        (UnitData.RowType.YA, RowYa()),
        (UnitData.RowType.RA, RowRa()),
        (UnitData.RowType.WA, RowWa()),
    ];

    /// <summary>The kana row of the entry's reading; anything outside the katakana rows is Others.</summary>
    public static UnitData.RowType GetRowType(this WeaponBaseSet weapon)
    {
        var kana = weapon.Now?.kana;
        if (string.IsNullOrEmpty(kana)) return UnitData.RowType.Others;
        foreach (var (row, pattern) in Rows)
        {
            if (pattern.IsMatch(kana)) return row;
        }
        return UnitData.RowType.Others;
    }

    /// <summary>
    /// ヴ is listed by itself because its code point lies after ン, far from the other vowels.
    /// </summary>
    [GeneratedRegex("^[ア-オヴァ-ォ]")] private static partial Regex RowA();
    [GeneratedRegex("^[カ-コガ-ゴ]")] private static partial Regex RowKa();
    [GeneratedRegex("^[サ-ソザ-ゾ]")] private static partial Regex RowSa();
    [GeneratedRegex("^[タ-トダ-ド]")] private static partial Regex RowTa();
    [GeneratedRegex("^[ナ-ノ]")] private static partial Regex RowNa();
    /// <summary>
    /// Voiced kana lie between the plain ones, so ハ-ホ already covers バ and パ; the other two ranges
    /// add only ボ and ポ.
    /// </summary>
    [GeneratedRegex("^[ハ-ホバ-ボパ-ポ]")] private static partial Regex RowHa();
    [GeneratedRegex("^[マ-モ]")] private static partial Regex RowMa();
    [GeneratedRegex("^[ヤ-ヨャ-ョ]")] private static partial Regex RowYa();
    [GeneratedRegex("^[ラ-ロ]")] private static partial Regex RowRa();
    /// <summary>
    /// Small ヮ comes just before ワ and is outside this range, so a reading that starts with it is
    /// Others.
    /// </summary>
    [GeneratedRegex("^[ワ-ン]")] private static partial Regex RowWa();
}
