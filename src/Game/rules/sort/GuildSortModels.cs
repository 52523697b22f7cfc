/*
 * Keeps the sort and filter choices of the guild lists, one model per list. Each constructor calls
 * Reset, so a new model starts at its defaults; Copy() builds such a model and then passes itself
 * to the overridable Copy(source), which overwrites the fields. A new field therefore has to be
 * added to both Reset and Copy(source), or it keeps its old value after a reset and falls back to
 * its default in a copy. Fields typed int hold combined bit flags, and enum-typed ones hold a
 * single choice.
 */
namespace Vorel.Sort;

/// <summary>Base of the guild lists' sort models: an order, reset, and copies.</summary>
public abstract class SortModelBase<T> where T : SortModelBase<T>, new()
{
    public Order order = Order.Descending;

    public virtual void Reset() => order = Order.Descending;

    /// <summary>A new model carrying every field of this one.</summary>
    public T Copy()
    {
        var copy = new T();
        // The cast holds only if a subclass names itself as T; with another class there it would
        // throw at run time.
        copy.Copy((T)this);
        return copy;
    }

    public virtual void Copy(T source) => order = source.order;
}

public sealed class GuildEmblemSortFilter : SortModelBase<GuildEmblemSortFilter>
{
    public enum Category
    {
        emblemColor = 0,
        element = 1,
        effectType = 2,
        range = 3,
        sort = 4,
    }

    public Category[] hideCategorys = [];
    public int emblemColor;
    public int element;
    public int weaponCategory;
    public int effectType;
    public int range;
    public EmblemSort sort;

    public GuildEmblemSortFilter() => Reset();

    public override void Reset()
    {
        base.Reset();
        hideCategorys = [];
        emblemColor = (int)EmblemColor.all;
        element = (int)F_Element.None;
        weaponCategory = (int)F_WeaponType.None;
        effectType = (int)EmblemEffectType.all;
        range = (int)EmblemEffectRange.all;
        sort = EmblemSort.level;
    }

    public override void Copy(GuildEmblemSortFilter source)
    {
        base.Copy(source);
        // Makes a new array, so changing the copy's entries leaves the source alone; a null source
        // array becomes an empty one.
        hideCategorys = [.. source.hideCategorys ?? []];
        emblemColor = source.emblemColor;
        element = source.element;
        weaponCategory = source.weaponCategory;
        effectType = source.effectType;
        range = source.range;
        sort = source.sort;
    }

    // A category narrows the list while its "all" bit is clear.
    public bool IsFilteredColor => (emblemColor & 1) == 0;
    /// <summary>
    /// Tests bit 0 only: 1 and 7 do not narrow, 6 does, and so does 0, because its bit is clear
    /// too.
    /// </summary>
    public bool IsFilteredElement => (element & 1) == 0;
    public bool IsFilteredWeapon => (weaponCategory & 1) == 0;
    public bool IsFilteredEffect => (effectType & 1) == 0;
    public bool IsFilteredRange => (range & 1) == 0;

    public bool IsHideCategoryColor => hideCategorys.Contains(Category.emblemColor);
    /// <summary>
    /// Weapons have no Category of their own, so hiding element hides both.
    /// </summary>
    public bool IsHideCategoryElementAndWeapon => hideCategorys.Contains(Category.element);
    public bool IsHideCategoryEffect => hideCategorys.Contains(Category.effectType);
    public bool IsHideCategoryRange => hideCategorys.Contains(Category.range);

    /// <summary>
    /// The weapon flags cannot be fetched here, since no Category stands for them; an undefined
    /// value gives 0.
    /// </summary>
    public int GetCategoryDataToInt(Category c) => c switch
    {
        Category.emblemColor => emblemColor,
        Category.element => element,
        Category.effectType => effectType,
        Category.range => range,
        Category.sort => (int)sort,
        _ => 0,
    };
}

public sealed class GuildMemberSort : SortModelBase<GuildMemberSort>
{
    public enum Category
    {
        Contribute = 0,
        Days = 1,
        Rank = 2,
        Login = 3,
        Power = 4,
    }

    public Category category;

    public GuildMemberSort() => Reset();

    public override void Reset()
    {
        base.Reset();
        category = Category.Contribute;
    }

    public override void Copy(GuildMemberSort source)
    {
        base.Copy(source);
        category = source.category;
    }
}

public sealed class GuildMonsterSortFilter : SortModelBase<GuildMonsterSortFilter>
{
    /// <summary>
    /// Values are single bits so that several can be joined: 6 means earlier and normal together.
    /// </summary>
    public enum Growth
    {
        all = 1,
        earlier = 2,
        normal = 4,
        later = 8,
    }

    public enum Prayer
    {
        all = 1,
        attack = 2,
        defense = 4,
        hp = 8,
        speed = 16,
        bonus = 32,
        special = 64,
    }

    public enum Skill
    {
        all = 1,
        water = 2,
        specialDefense = 4,
    }

    /// <summary>
    /// Plain alternatives, not bits: all is 0 here, so a test of bit 0 as for the other filters
    /// would pick need.
    /// </summary>
    public enum SkillCondition
    {
        all = 0,
        need = 1,
        noNeed = 2,
    }

    public enum Sort
    {
        hp = 0,
        attack = 1,
        gurd = 2,
        rare = 3,
        getDate = 4,
    }

    public int element;
    public int growth;
    public int prayer;
    public int skill;
    public SkillCondition skillCondition;
    public Sort sort;

    public GuildMonsterSortFilter() => Reset();

    public override void Reset()
    {
        base.Reset();
        // Bit 0 alone, the value ApplyElementFilter treats as no narrowing.
        element = 1;
        growth = (int)Growth.all;
        prayer = (int)Prayer.all;
        skill = (int)Skill.all;
        skillCondition = SkillCondition.all;
        sort = Sort.getDate;
    }

    public override void Copy(GuildMonsterSortFilter source)
    {
        base.Copy(source);
        element = source.element;
        growth = source.growth;
        prayer = source.prayer;
        skill = source.skill;
        skillCondition = source.skillCondition;
        sort = source.sort;
    }
}

public sealed class GuildRoleSort : SortModelBase<GuildRoleSort>
{
    public enum Sort
    {
        getDate = 0,
        id = 1,
    }

    public Sort sort;

    /// <summary>Which tab: on lists the roles some member holds, off those nobody holds.</summary>
    public bool appointed;

    public GuildRoleSort() => Reset();

    public override void Reset()
    {
        base.Reset();
        sort = Sort.getDate;
        // A reset also goes back to the tab of roles nobody holds.
        appointed = false;
    }

    public override void Copy(GuildRoleSort source)
    {
        base.Copy(source);
        sort = source.sort;
        appointed = source.appointed;
    }
}

public sealed class SearchGuildSort : SortModelBase<SearchGuildSort>
{
    public enum Sort
    {
        rank = 0,
        member = 1,
        level = 2,
        date = 3,
    }

    public Sort sort = Sort.date;

    public SearchGuildSort() => Reset();

    public override void Reset()
    {
        base.Reset();
        // Has to be set by name, since date is 3 and a zero value would mean rank.
        sort = Sort.date;
    }

    public override void Copy(SearchGuildSort source)
    {
        base.Copy(source);
        sort = source.sort;
    }
}

public sealed class SearchMemberSort : SortModelBase<SearchMemberSort>
{
    public enum Sort
    {
        postDate = 0,
        rank = 1,
        power = 2,
        mature = 3,
    }

    public Sort sort;

    /// <summary>
    /// Reset leaves the order alone in this class, so a new model gets Descending from the base
    /// field's initialiser.
    /// </summary>
    public SearchMemberSort() => Reset();

    // The order is kept: only the key goes back to its default.
    public override void Reset() => sort = Sort.postDate;


    /// <summary>
    /// The order is still copied, although Reset does not touch it.
    /// </summary>
    public override void Copy(SearchMemberSort source)
    {
        base.Copy(source);
        sort = source.sort;
    }
}
