namespace Vorel.Sort;

// Sort and filter choices of the list screens. Plain data: the menus edit a Copy() and hand it back,
// the screens save it and re-sort. A copy shares no set with its source.

/// <summary>Sort and filter of the weapon-spirit lists.</summary>
public sealed class WeaponSort
{
    public enum Order
    {
        Number = 0, Element = 1, Level = 2, MaxLevel = 3, WeaponType = 4, Rank = 5, Hp = 6, MaxHP = 7,
        LP = 8, MaxLP = 9, Attack = 10, Hit = 11, FullHit = 12, Break = 13, Defense = 14, Memory = 15,
        Karma = 16, Get = 17, Favorite = 18, MP = 19, MaxMP = 20, PDLv = 21, PDCost = 22, Kana = 23,
        HpRate = 24, LPRate = 25, Slot = 26, Cyouka = 27, Zansuu = 28, Evolve = 29, UsingMP = 30, MemorySlot = 31,
    }

    public enum View
    {
        Condition = 0,
        Parameter = 1,
    }

    public HashSet<Rank> ranks = [];
    public HashSet<Element> elements = [];
    public HashSet<WeaponType> types = [];
    public HashSet<SkillCategory> skillCategories = [];
    public Order order = Order.Number;
    public Switch skill = Switch.None;
    public Switch favorite = Switch.None;
    public View view = View.Condition;
    public bool equip;
    public bool reverse = true;

    public void Clear()
    {
        ranks.Clear();
        elements.Clear();
        types.Clear();
        skillCategories.Clear();
        order = Order.Number;
        skill = Switch.None;
        favorite = Switch.None;
        view = View.Condition;
        equip = false;
        reverse = true;
    }

    public WeaponSort Copy() => new()
    {
        ranks = [.. ranks],
        elements = [.. elements],
        types = [.. types],
        skillCategories = [.. skillCategories],
        order = order,
        skill = skill,
        favorite = favorite,
        view = view,
        equip = equip,
        reverse = reverse,
    };

    /// <summary>The girl menu's toggle value: category c is bit c − 1.</summary>
    public int GetSkillCategoriesFlag()
    {
        var flag = 0;
        foreach (var c in skillCategories)
        {
            if (c > SkillCategory.None) flag |= 1 << ((int)c - 1);
        }
        return flag;
    }

    /// <summary>Reads the toggle value back; the toggle past the last category (64) means all.</summary>
    public void SetSkillCategoriesFlag(int toggles)
    {
        skillCategories.Clear();
        var members = Enum.GetValues<SkillCategory>();
        if (toggles == 1 << (members.Length - 1)) return;
        foreach (var c in members)
        {
            if (c > SkillCategory.None && (toggles & (1 << ((int)c - 1))) != 0) skillCategories.Add(c);
        }
    }
}

/// <summary>Sort and filter of the job lists.</summary>
public sealed class JobSort
{
    public enum Order
    {
        Level = 0, Class = 1, Skill = 2, Kana = 3, Get = 4, Good = 5, Power = 6, FullHit = 7, Speed = 8,
        Break = 9, Defense = 10, HitCount = 11,
    }

    public Element element = Element.None;
    public WeaponType type = WeaponType.None;
    public Order order = Order.Get;
    public JobView view = JobView.Level;
    public int weaponElementId;
    public int weaponTypeId;
    public bool reverse = true;
    public bool limit;

    public void Clear()
    {
        element = Element.None;
        type = WeaponType.None;
        order = Order.Get;
        view = JobView.Level;
        weaponElementId = 0;
        weaponTypeId = 0;
        reverse = true;
        limit = false;
    }

    public JobSort Copy() => (JobSort)MemberwiseClone();

    /// <summary>Takes the element and weapon type of the girl the list is for (none gives 0 and 0).</summary>
    public void SetWeapon(Model.Weapon? weapon)
    {
        weaponElementId = weapon?.element_id ?? 0;
        weaponTypeId = weapon?.weapon_type_id ?? 0;
    }
}

/// <summary>Sort of the picture list.</summary>
public class PictureSort
{
    public enum Order
    {
        Number = 0,
        Get = 1,
        Rarity = 2,
    }

    public Order order = Order.Get;
    public PictureView view = PictureView.Name;
    public bool reverse;

    public void Clear()
    {
        order = Order.Get;
        view = PictureView.Name;
        reverse = true;
    }

    public PictureSort Copy() => (PictureSort)MemberwiseClone();

    public string SortText
    {
        get
        {
            var label = order switch
            {
                Order.Number => "ID",
                Order.Get => "入手",
                Order.Rarity => "レア度",
                _ => "",
            };
            return label + (reverse ? "降順" : "昇順");
        }
    }

    /// <summary>Get descending → Rarity ascending → Rarity descending → Get ascending → Get descending.</summary>
    public void NextSort()
    {
        if (reverse) order = order == Order.Get ? Order.Rarity : Order.Get;
        reverse = !reverse;
    }
}

/// <summary>Sort and filter of the memory-crystal lists.</summary>
public sealed class MateriaSort
{
    public enum Order
    {
        Effect = 0, Karat = 1, Level = 2, Rarity = 3, Weight = 4, Get = 5, Quantity = 6,
    }

    public HashSet<WeaponType> weaponTypes = [];
    public HashSet<Element> elements = [];
    public HashSet<MateriaType> types = [];
    public MateriaCondition condition = MateriaCondition.All;
    public Order order = Order.Effect;
    public bool reverse = true;

    public void Clear()
    {
        weaponTypes.Clear();
        elements.Clear();
        types.Clear();
        condition = MateriaCondition.All;
        order = Order.Effect;
        reverse = true;
    }

    /// <summary>The copy's reverse is on: the menus that edit it set it when they close.</summary>
    public MateriaSort Copy() => new()
    {
        weaponTypes = [.. weaponTypes],
        elements = [.. elements],
        types = [.. types],
        condition = condition,
        order = order,
    };

    public int GetWeaponType() => SortFlags.ToFlag(weaponTypes);
    public int GetElement() => SortFlags.ToFlag(elements);
    public new int GetType() => SortFlags.ToFlag(types);

    public void SetWeaponType(int bitFlag) => SortFlags.FromFlag(weaponTypes, bitFlag);
    public void SetElement(int bitFlag) => SortFlags.FromFlag(elements, bitFlag);
    public void SetMateriaType(int bitFlag) => SortFlags.FromFlag(types, bitFlag);
}

/// <summary>Sort and filter of the crystal recipe list.</summary>
public sealed class RecipeSort
{
    public enum Order
    {
        Effect = 0,
        Rarity = 1,
        Quantity = 2,
    }

    public HashSet<Element> elements = [];
    public HashSet<MateriaType> types = [];
    public MateriaCondition condition = MateriaCondition.All;
    public Order order = Order.Effect;
    public bool reverse = true;

    public void Clear()
    {
        elements.Clear();
        types.Clear();
        condition = MateriaCondition.All;
        order = Order.Effect;
        reverse = true;
    }

    public RecipeSort Copy() => new() { elements = [.. elements], types = [.. types], condition = condition, order = order };
}

/// <summary>Filter of the item list.</summary>
public sealed class ItemSort
{
    public enum Filter
    {
        None = 0, Stone = 1, Key = 2, Slate = 3, Drag = 4, Matter = 5, Ticket = 6, Etc = 7,
    }

    public Filter filter = Filter.None;
    public bool generate;
    public bool empty;

    public void Clear()
    {
        filter = Filter.None;
        generate = false;
        empty = true;
    }

    public ItemSort Copy() => (ItemSort)MemberwiseClone();
}

/// <summary>Filter of the item-creation list.</summary>
public sealed class CreationSort
{
    public enum Filter
    {
        None = 0, Job = 1, Weapon = 2, Stone = 3, Matter = 4, Drag = 5, Etc = 6,
    }

    public Filter filter = Filter.None;
    public bool limited;
    public bool create;

    public void Clear()
    {
        filter = Filter.None;
        limited = false;
        create = false;
    }

    public CreationSort Copy() => (CreationSort)MemberwiseClone();
}

/// <summary>Filter of the mini-mission list.</summary>
public sealed class MiniMissionSort
{
    public enum Filter
    {
        All = 0, Once = 1, Daily = 2, Weekly = 3, Monthly = 4, Limited = 5, Event = 6,
    }

    public Filter filter = Filter.All;

    public void Clear() => filter = Filter.All;

    public MiniMissionSort Copy() => (MiniMissionSort)MemberwiseClone();
}

/// <summary>Sort of the title list.</summary>
public sealed class TitleSort
{
    public enum Order
    {
        Number = 0,
        Kane = 1,
        Get = 2,
    }

    public Order order = Order.Number;
    public bool reverse = true;

    public void Clear()
    {
        order = Order.Number;
        reverse = true;
    }

    public TitleSort Copy() => (TitleSort)MemberwiseClone();
}

/// <summary>Area filter of the co-op room list and the area lists.</summary>
public sealed class AreaSort
{
    public HashSet<int> filterIds = [];

    /// <summary>On keeps the areas that carry none of the chosen ids; off those that carry one.</summary>
    public bool exceptFilter;

    public AreaSort Copy() => new() { filterIds = [.. filterIds], exceptFilter = exceptFilter };
}

/// <summary>Filter of the event quest menu.</summary>
public sealed class EventQuestSort
{
    public enum Order
    {
        All = 0,
        Limited = 1,
        Lasted = 2,
    }

    public HashSet<Bonus> bonuses = [];
    public Order order = Order.All;

    public EventQuestSort Copy() => new() { bonuses = [.. bonuses], order = order };
}

/// <summary>Sets of plain values to and from the flag form (value v is bit v).</summary>
internal static class SortFlags
{
    public static int ToFlag<T>(HashSet<T> set) where T : struct, Enum
    {
        var flag = 0;
        foreach (var e in set)
        {
            var v = Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture);
            if (v > 0) flag |= 1 << v;
        }
        return flag;
    }

    /// <summary>Exactly 1 means all (an empty set); None is never added.</summary>
    public static void FromFlag<T>(HashSet<T> set, int flag) where T : struct, Enum
    {
        set.Clear();
        if (flag == 1) return;
        foreach (var e in Enum.GetValues<T>())
        {
            var v = Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture);
            if (v > 0 && v < 32 && (flag & (1 << v)) != 0) set.Add(e);
        }
    }
}
