/*
 * Answers questions about one owned spirit, edits her crystals, and filters and orders lists of
 * spirits. Owned spirits and weapon house entries share WeaponListSort.Sort, which filters into
 * rows of entry, spirit and master record, orders them, reverses if asked, and last moves spirits
 * in a deck to the front. Callers pass functions that unwrap an entry and choose what is returned
 * for it. Master records the player need not own go through a shorter path in WeaponExtensions,
 * which shares only the Passes test. Deck positions, skill categories and recipes come from the
 * static UserData and MasterData, so results depend on what those hold at the time of the call.
 */
using Model;
using Vorel;
using Vorel.Sort;
using Element = Vorel.Sort.Element;
using WeaponType = Vorel.Sort.WeaponType;

/// <summary>Rules over one owned weapon spirit, and the list order of many.</summary>
public static class UserWeaponExtensions
{
    /// <summary>Her master record, without caching it on the record.</summary>
    public static Weapon? TryGetWeapon(this UserWeapon? userWeapon) =>
        userWeapon is null ? null : userWeapon.weapon ?? MasterData.GetWeapon(userWeapon.weapon_id);

    /// <summary>
    /// Any status other than Normal counts, so the threshold lies in WeaponHealth.HpCheck and not
    /// here.
    /// </summary>
    public static bool IsBreak(this UserWeapon userWeapon) =>
        WeaponHealth.HpCheck(userWeapon.hp, userWeapon.max_hp) != WeaponHealth.Status.Normal;

    // A maximum of 0 from the server gives a rate of 0 rather than infinity or NaN.
    public static float HpRate(UserWeapon userWeapon) => Rate(userWeapon.hp, userWeapon.max_hp);
    public static float LpRate(this UserWeapon userWeapon) => Rate(userWeapon.lp, userWeapon.max_lp);
    public static float MpRate(UserWeapon userWeapon) => Rate(userWeapon.mp, userWeapon.max_mp);

    /// <summary>
    /// The cast comes before the division, or 710 of 1420 would be cut to 0 instead of giving 0.5.
    /// The result is not clamped, so a value above its maximum gives more than 1.
    /// </summary>
    internal static float Rate(int value, int max) => max == 0 ? 0f : (float)value / max;

    public static bool IsDown(this UserWeapon userWeapon) => userWeapon.hp == 0;
    /// <summary>
    /// Being lost implies being down: hp 0 with lp 3 is down only, hp 0 with lp 0 is both.
    /// </summary>
    public static bool IsLost(this UserWeapon userWeapon) => userWeapon.hp == 0 && userWeapon.lp == 0;
    public static bool IsLvMax(this UserWeapon userWeapon) => userWeapon.level == userWeapon.max_level;
    /// <summary>
    /// Only hp and lp count here; spent mp does not make her damaged, and SupplyCost covers that.
    /// </summary>
    public static bool NoDamage(this UserWeapon userWeapon) => userWeapon.hp == userWeapon.max_hp && userWeapon.lp == userWeapon.max_lp;

    /// <summary>Stamina needed to refill her.</summary>
    public static int SupplyCost(this UserWeapon userWeapon) => Math.Max(0, userWeapon.max_mp - userWeapon.mp);

    /// <summary>The cost of raising her to <paramref name="level"/>: the rows from her level up to, not including, the target.</summary>
    public static int ReinforceCost(this UserWeapon userWeapon, int level)
    {
        // A target at or below her present level costs nothing, and so does a missing cost table
        // below.
        if (level <= userWeapon.level) return 0;
        var rows = MasterData.ReinforceCosts;
        if (rows.IsNullOrEmpty()) return 0;
        // Without a master record the rarity becomes 0, which has no cost column, so the sum stays
        // 0 rather than the call failing.
        var rarity = userWeapon.TryGetWeapon()?.rarity ?? 0;
        var sum = 0;
        foreach (var row in rows!)
        {
            // Row n holds the price of the step from n to n + 1. Going from level 9 to 12
            // therefore adds rows 9, 10 and 11; including row 12 would charge a step too many.
            // Rows may come in any order.
            if (row is null || row.level < userWeapon.level || row.level >= level) continue;
            sum += rarity switch
            {
                1 => row.value1,
                2 => row.value2,
                3 => row.value3,
                4 => row.value4,
                _ => 0,
            };
        }
        return sum;
    }

    /// <summary>Adds a crystal while a slot is free; the record gets a new array.</summary>
    public static bool EquipUserMaterial(this UserWeapon userWeapon, UserMaterial userMaterial)
    {
        var list = new List<UserMaterial>(userWeapon.user_materials ?? []);
        // The slot count is the limit: with slot 1 and one crystal on her, the call returns false
        // and leaves the record untouched. Null entries in the array take up a place too.
        if (list.Count >= userWeapon.slot) return false;
        list.Add(userMaterial);
        // Assigning a fresh array leaves anyone still holding the previous one with the old
        // contents.
        userWeapon.user_materials = [.. list];
        return true;
    }

    /// <summary>Takes off every crystal with the id; the record gets a new array either way.</summary>
    public static bool RemoveUserMaterial(this UserWeapon userWeapon, int id)
    {
        var list = new List<UserMaterial>(userWeapon.user_materials ?? []);
        // Null entries are skipped rather than removed, so they stay in the array. The result
        // tells whether at least one crystal matched.
        var removed = list.RemoveAll(m => m is not null && m.id == id) > 0;
        userWeapon.user_materials = [.. list];
        return removed;
    }

    /// <summary>The deck she stands in, by her base: any record of the same base counts.</summary>
    public static int UserDeckSequence(this UserWeapon uWeapon) => UserData.WeaponEquipDeckSequence(uWeapon.weapon_base_id);

    public static int[] SortIds(this IEnumerable<UserWeapon> list, WeaponSort sort) => list.SortIds(sort, w => w.id);

    /// <summary>
    /// Plain spirits have no memory-slot quantity, so the key is 0 for all of them and the
    /// MemorySlot order falls back to the master sort order.
    /// </summary>
    public static TResult[] SortIds<TResult>(this IEnumerable<UserWeapon> list, WeaponSort sort, Func<UserWeapon, TResult> onSelect) =>
        WeaponListSort.Sort(list, w => w, _ => 0, sort, onSelect);

    /// <summary>Fills the record with a fixed sample spirit and her master record.</summary>
    public static UserWeapon SetDummyData(this UserWeapon self)
    {
        // Overwrites the given record in place, her ids included, so it should not be called on a
        // record whose own values are still needed.
        self.id = 16543;
        self.weapon_base_id = 1052;
        self.weapon_id = 105201;
        self.level = 9;
        self.max_level = 15;
        // Current and maximum are set together here and for mp, so the sample has full hp and
        // costs nothing to supply; lp stays at 0 of 9, so NoDamage is still false.
        self.hp = self.max_hp = 1420;
        self.lp = 0;
        self.max_lp = 9;
        self.mp = self.max_mp = 95;
        self.attack = self.raw_attack = 540;
        self.break_value = 300;
        self.defense = self.raw_defense = 700;
        self.speed = 17;
        self.slot = 1;
        self.affection = 0;
        self.weapon_arts_level = self.max_weapon_arts_level = 1;
        self.mature = 1;
        self.max_mature = 10;
        self.attack_rank = self.raw_attack_rank = "dplus";
        self.defense_rank = self.raw_defense_rank = self.break_rank = "c";
        self.hit_rate_rank = -2;
        self.weapon_texture_id = 105201;
        self.weapon_voice_id = 1052;
        self.rest_awakening_count = 36;
        self.enable_auto_supply = true;
        self.favorite = self.in_dock = self.hunting = self.new_arrival = false;
        self.auto_limit_break = self.limit_break_max = self.burning_heart = self.in_depot = false;
        self.weapon_costume_ids = [];
        self.user_materials = [];
        self.user_weapon_costumes = [];
        self.statuses = new bool[6];
        // With the master record attached, TryGetWeapon returns this one and does not look up the
        // id in MasterData. Its id, base and starting figures repeat those set above and should be
        // changed together with them.
        self.weapon = new Weapon
        {
            id = 105201, base_id = 1052, rarity = 1, element_id = 1, weapon_type_id = 1,
            name = "ブロードソード", base_name = "ブロードソード", kana = "ブロードソード",
            costume_name = "魔装", evolve_name = "通常", sort_order = 41052,
            initial_hp = 1420, max_hp = 3210, initial_attack = 540, max_attack = 1200,
            initial_break = 300, max_break = 730, initial_defense = 700, max_defense = 1100,
            initial_speed = 17, max_speed = 21, mp = 95, mp_cost = 6, guard_cost = 2,
            initial_max_level = 15, max_max_level = 99, attack_hits = "2,3,3",
            height = "148cm", weight = "44kg", weapon_arts = new WeaponArts(), weapon_skills = [],
        };
        return self;
    }
}

/// <summary>The weapon house's list order: the spirit list's, plus the memory-slot key.</summary>
public static class HouseUserWeaponExtension
{
    /// <summary>
    /// Returns the ids of the wrapped spirits; the overload it calls drops entries without a spirit
    /// before this selector runs, which is why the null-forgiving access holds.
    /// </summary>
    public static int[] SortIds(this IEnumerable<HouseUserWeapon> list, WeaponSort sort) => list.SortIds(sort, h => h.user_weapon!.id);

    public static TResult[] SortIds<TResult>(this IEnumerable<HouseUserWeapon> list, WeaponSort sort, Func<HouseUserWeapon, TResult> onSelect) =>
        WeaponListSort.Sort(list.Where(h => h?.user_weapon is not null), h => h.user_weapon!, h => h.unlocking_memory_slot_quantity, sort, onSelect);
}

/// <summary>Filter, order, reverse and equipped-first of any list of entries that wrap a spirit.</summary>
internal static class WeaponListSort
{
    /// <summary>
    /// Keeps the caller's entry beside the spirit and master record, so sorting needs no second
    /// lookup and onSelect still receives the entry it was given.
    /// </summary>
    private readonly record struct Row<T>(T Entry, UserWeapon Spirit, Weapon Master);

    public static TResult[] Sort<T, TResult>(IEnumerable<T> list, Func<T, UserWeapon> spiritOf, Func<T, int> memorySlotKey,
        WeaponSort sort, Func<T, TResult> onSelect)
    {
        var rows = Filter(list, spiritOf, sort);
        var ordered = Order(rows, memorySlotKey, sort.order);
        // Reversal must come before the deck grouping; done afterwards, it would send the spirits
        // in a deck to the end.
        if (sort.reverse) ordered.Reverse();
        var result = new TResult[ordered.Count];
        var n = 0;
        if (sort.equip)
        {
            // Spirits standing in a deck first, each group in its order.
            var sequences = ordered.ConvertAll(r => r.Spirit.UserDeckSequence());
            // Two passes over the same order make a stable split. For A, B, C, D with sequences 0,
            // 2, 0, 1 the result is B, D, A, C: the sequence number only decides the group, not
            // the place within it.
            for (var i = 0; i < ordered.Count; i++)
            {
                if (sequences[i] > 0) result[n++] = onSelect(ordered[i].Entry);
            }
            for (var i = 0; i < ordered.Count; i++)
            {
                // This test is the exact opposite of the one in the first pass, so each row is
                // written once and the array, sized to the row count, is filled completely.
                if (sequences[i] <= 0) result[n++] = onSelect(ordered[i].Entry);
            }
        }
        else
        {
            foreach (var r in ordered) result[n++] = onSelect(r.Entry);
        }
        return result;
    }

    /// <summary>
    /// Keeps the input order of the entries that pass. Within one set the choices are alternatives,
    /// while the different filters must all hold; an empty set filters nothing.
    /// </summary>
    private static List<Row<T>> Filter<T>(IEnumerable<T> list, Func<T, UserWeapon> spiritOf, WeaponSort sort)
    {
        var categories = UserData.UserSkillCategories;
        // When no category data is loaded the filter is switched off, since otherwise a chosen
        // category would reject every spirit.
        var useCategories = categories.Count > 0 && sort.skillCategories.Count > 0;
        var rows = new List<Row<T>>();
        foreach (var entry in list)
        {
            var spirit = spiritOf(entry);
            // The lookup caches the master record on the spirit.
            var master = spirit?.TryWeapon;
            // Later filters and sort keys read both objects without null checks, so this test has
            // to stay ahead of them.
            if (spirit is null || master is null) continue;
            if (sort.ranks.Count > 0 && !sort.ranks.Contains((Rank)master.rarity)) continue;
            if (sort.elements.Count > 0 && !sort.elements.Contains((Element)master.element_id)) continue;
            if (sort.types.Count > 0 && !sort.types.Contains((WeaponType)master.weapon_type_id)) continue;
            if (!Passes(sort.skill, master.has_event_weapon_skills)) continue;
            // Categories are keyed by the owned spirit's id, not her master id. One shared
            // category is enough; a spirit with no entry, or with a null category list, fails.
            if (useCategories && !(categories.TryGetValue(spirit.id, out var entryCategories)
                                   && (entryCategories?.category_ids ?? []).Any(c => sort.skillCategories.Contains((SkillCategory)c))))
                continue;
            if (!Passes(sort.favorite, spirit.favorite)) continue;
            rows.Add(new Row<T>(entry, spirit, master));
        }
        return rows;
    }

    /// <summary>
    /// On and Off demand a matching value; any other setting lets both through.
    /// </summary>
    internal static bool Passes(Switch s, bool value) => s switch
    {
        Switch.On => value,
        Switch.Off => !value,
        _ => true,
    };

    /// <summary>
    /// All orders are ascending, and descending lists come from the reversal in Sort. Being stable,
    /// rows equal in all keys keep their filtered order.
    /// </summary>
    private static List<Row<T>> Order<T>(List<Row<T>> rows, Func<T, int> memorySlotKey, WeaponSort.Order order)
    {
        static int SortOrder(Row<T> r) => r.Master.sort_order;
        // Gives the single-key orders the master sort order as tie-break, so spirits of equal
        // level, for example, still follow a fixed sequence.
        IOrderedEnumerable<Row<T>> By<TKey>(Func<Row<T>, TKey> key) => rows.OrderBy(key).ThenBy(SortOrder);
        // Bool keys put false first, so favourites come last until the list is reversed. The two
        // rate orders use each other's rate as second key. FullHit multiplies unchecked, so an
        // oversized product wraps instead of throwing during the sort. A spirit without weapon
        // arts counts as cost 0.
        IOrderedEnumerable<Row<T>> sorted = order switch
        {
            WeaponSort.Order.Element => By(r => r.Master.element_id),
            WeaponSort.Order.Level => By(r => r.Spirit.level),
            WeaponSort.Order.MaxLevel => By(r => r.Spirit.max_level),
            WeaponSort.Order.WeaponType => By(r => r.Master.weapon_type_id),
            WeaponSort.Order.Rank => By(r => r.Master.rarity),
            WeaponSort.Order.Hp => By(r => r.Spirit.hp),
            WeaponSort.Order.MaxHP => By(r => r.Spirit.max_hp),
            WeaponSort.Order.LP => By(r => r.Spirit.lp),
            WeaponSort.Order.MaxLP => By(r => r.Spirit.max_lp),
            WeaponSort.Order.Attack => By(r => r.Spirit.attack),
            WeaponSort.Order.Hit => By(r => r.Master.TotalHit),
            WeaponSort.Order.FullHit => By(r => unchecked(r.Master.TotalHit * r.Spirit.attack)),
            WeaponSort.Order.Break => By(r => r.Spirit.break_value),
            WeaponSort.Order.Defense => By(r => r.Spirit.defense),
            WeaponSort.Order.Memory => By(r => r.Spirit.affection),
            WeaponSort.Order.Karma => By(r => r.Spirit.mature),
            WeaponSort.Order.Get => rows.OrderBy(r => r.Spirit.id),
            WeaponSort.Order.Favorite => By(r => r.Spirit.favorite),
            WeaponSort.Order.MP => By(r => r.Spirit.mp),
            WeaponSort.Order.MaxMP => By(r => r.Spirit.max_mp),
            WeaponSort.Order.PDLv => By(r => r.Spirit.weapon_arts_level),
            WeaponSort.Order.PDCost => By(r => r.Master.weapon_arts?.cost ?? 0),
            WeaponSort.Order.Kana => By(r => r.Master.kana),
            WeaponSort.Order.HpRate => rows.OrderBy(r => UserWeaponExtensions.HpRate(r.Spirit)).ThenBy(r => r.Spirit.LpRate()).ThenBy(SortOrder),
            WeaponSort.Order.LPRate => rows.OrderBy(r => r.Spirit.LpRate()).ThenBy(r => UserWeaponExtensions.HpRate(r.Spirit)).ThenBy(SortOrder),
            WeaponSort.Order.Slot => By(r => r.Spirit.slot),
            WeaponSort.Order.Cyouka => By(r => r.Spirit.extra_mature),
            WeaponSort.Order.Zansuu => By(r => r.Spirit.rest_awakening_count),
            WeaponSort.Order.Evolve => EvolveOrder(rows),
            WeaponSort.Order.UsingMP => By(r => r.Master.mp_cost),
            WeaponSort.Order.MemorySlot => By(r => memorySlotKey(r.Entry)),
            _ => rows.OrderBy(SortOrder),
        };
        // The LINQ query runs here; the caller needs a real list to reverse in place and to index.
        return [.. sorted];
    }

    /// <summary>
    /// Sorts by her own evolve count, then by how far her base can go. Of two spirits at count 1,
    /// one whose base reaches 2 comes before one whose base reaches 4.
    /// </summary>
    private static IOrderedEnumerable<Row<T>> EvolveOrder<T>(List<Row<T>> rows)
    {
        // Built once per sort, because it walks all evolution recipes.
        var highest = HighestEvolveByBase();
        // A base that no recipe leads to is missing from the table and counts as 0, so it comes
        // ahead of bases with a higher reach.
        return rows.OrderBy(r => r.Master.evolve_count)
            .ThenBy(r => highest.GetValueOrDefault(r.Spirit.weapon_base_id))
            .ThenBy(r => r.Master.sort_order);
    }

    /// <summary>The highest evolve count each base reaches through the evolution recipes.</summary>
    internal static Dictionary<int, int> HighestEvolveByBase()
    {
        var highest = new Dictionary<int, int>();
        foreach (var recipe in MasterData.EvolutionRecipes ?? [])
        {
            // Recipes whose resulting spirit has no master record add nothing.
            if (recipe.AfterWeapon() is not { } after) continue;
            // Recipes may come in any order: results of 1, 3 and 2 for one base leave 3. The floor
            // is 0, the default for a base not yet seen.
            highest[after.base_id] = Math.Max(highest.GetValueOrDefault(after.base_id), after.evolve_count);
        }
        return highest;
    }
}

/// <summary>Rules over master weapon spirits the player need not own.</summary>
public static class WeaponExtensions
{
    /// <summary>
    /// A missing record gives the middle, 0.5 on both axes, so callers need no null check of their
    /// own.
    /// </summary>
    public static (float x, float y) Pivot(this Weapon? weapon) => weapon is null ? (0.5f, 0.5f) : ((float)weapon.pivot_x, (float)weapon.pivot_y);

    public static int[] SortIds(this IEnumerable<Weapon> list, WeaponSort sort) => list.SortIds(sort, w => w.id);

    /// <summary>The girl list's filter and order over master records: no favourite, category or equipped stage.</summary>
    public static int[] SortIds(this IEnumerable<Weapon> list, WeaponSort sort, Func<Weapon, int> onSelect)
    {
        // These filters only build up a query; the list is not walked until ToArray below, so it
        // must not change before then.
        var filtered = list.Where(w => w is not null);
        if (sort.ranks.Count > 0) filtered = filtered.Where(w => sort.ranks.Contains((Rank)w.rarity));
        if (sort.elements.Count > 0) filtered = filtered.Where(w => sort.elements.Contains((Element)w.element_id));
        if (sort.types.Count > 0) filtered = filtered.Where(w => sort.types.Contains((WeaponType)w.weapon_type_id));
        filtered = filtered.Where(w => WeaponListSort.Passes(sort.skill, w.has_event_weapon_skills));
        // Only orders that rest on master data have an arm. Those needing an owned record, such as
        // Level or Hp, fall back to the master sort order.
        var ordered = sort.order switch
        {
            WeaponSort.Order.Element => filtered.OrderBy(w => w.element_id).ThenBy(w => w.sort_order),
            WeaponSort.Order.WeaponType => filtered.OrderBy(w => w.weapon_type_id).ThenBy(w => w.sort_order),
            WeaponSort.Order.Rank => filtered.OrderBy(w => w.rarity).ThenBy(w => w.sort_order),
            WeaponSort.Order.Hit => filtered.OrderBy(w => w.TotalHit).ThenBy(w => w.sort_order),
            WeaponSort.Order.Kana => filtered.OrderBy(w => w.kana).ThenBy(w => w.sort_order),
            _ => filtered.OrderBy(w => w.sort_order),
        };
        var result = ordered.Select(onSelect).ToArray();
        // The selected values are reversed, not the rows, which gives the same sequence since
        // selection keeps one value per row.
        if (sort.reverse) Array.Reverse(result);
        return result;
    }
}

/// <summary>
/// Gives a costume the same centred fallback pivot as a spirit, so drawing code can treat a missing
/// costume like a missing weapon record.
/// </summary>
public static class WeaponCostumeExtensions
{
    public static (float x, float y) Pivot(this WeaponCostume? costume) =>
        costume is null ? (0.5f, 0.5f) : ((float)costume.pivot_x, (float)costume.pivot_y);
}
