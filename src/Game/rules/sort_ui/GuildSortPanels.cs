namespace Vorel.Sort.UI;

// The guild lists' panels: each edits its own model object and hands that very object to OnClose.

/// <summary>A panel with one toggle group whose index is the model's sort key.</summary>
public abstract class SingleKeyGuildPanel<T> : SortBehaviourBase<T> where T : SortModelBase<T>, new()
{
    public readonly ToggleState sortButtons = new();

    protected abstract int GetKey(T model);
    protected abstract void SetKey(T model, int key);

    public void Setup(T? source)
    {
        if (source is not null) model.Copy(source);
        else model.Reset();
        sortButtons.Change(GetKey(model));
    }

    protected override void WriteSelections(T model) => SetKey(model, sortButtons.Value);
}

public sealed class SortGuildMember : SingleKeyGuildPanel<GuildMemberSort>
{
    protected override int GetKey(GuildMemberSort model) => (int)model.category;
    protected override void SetKey(GuildMemberSort model, int key) => model.category = (GuildMemberSort.Category)key;
}

public sealed class SortGuildRole : SingleKeyGuildPanel<GuildRoleSort>
{
    protected override int GetKey(GuildRoleSort model) => (int)model.sort;
    protected override void SetKey(GuildRoleSort model, int key) => model.sort = (GuildRoleSort.Sort)key;
}

public sealed class SortSearchGuild : SingleKeyGuildPanel<SearchGuildSort>
{
    protected override int GetKey(SearchGuildSort model) => (int)model.sort;
    protected override void SetKey(SearchGuildSort model, int key) => model.sort = (SearchGuildSort.Sort)key;
}

public sealed class SortSearchMember : SingleKeyGuildPanel<SearchMemberSort>
{
    protected override int GetKey(SearchMemberSort model) => (int)model.sort;
    protected override void SetKey(SearchMemberSort model, int key) => model.sort = (SearchMemberSort.Sort)key;
}

public sealed class SortFilterGuildEmblem : SortBehaviourBase<GuildEmblemSortFilter>
{
    public readonly string[] indexText = ["①", "②", "③", "④", "⑤", "⑥", "⑦", "⑧", "⑨", "⑩"];
    public readonly MultiToggleState colors = new();
    public readonly MultiToggleState elements = new();
    public readonly MultiToggleState weapons = new();
    public readonly MultiToggleState types = new();
    public readonly MultiToggleState ranges = new();
    public readonly ToggleState sort = new();

    private const int CategoryCount = 5;

    /// <summary>Per category: whether its header, number and group are shown, and the number text.</summary>
    public bool[] HeadlineShown { get; } = new bool[CategoryCount];
    public string[] HeadlineNumbers { get; } = new string[CategoryCount];

    /// <summary>Index of the all-types image's sprite (1 on, 0 off).</summary>
    public int AllTypeSprite { get; private set; } = 1;

    public void Setup(GuildEmblemSortFilter? source)
    {
        if (source is not null) model.Copy(source);
        else model.Reset();
        var n = 0;
        for (var c = GuildEmblemSortFilter.Category.emblemColor; c <= GuildEmblemSortFilter.Category.sort; c++)
        {
            var hidden = model.hideCategorys.Contains(c);
            HeadlineShown[(int)c] = !hidden;
            if (hidden) continue;
            HeadlineNumbers[(int)c] = indexText[n++];
            var value = model.GetCategoryDataToInt(c);
            if (GetCategoryGroup(c) is MultiToggleState multi)
            {
                multi.SelectReset(false);
                multi.ChangeFromFlag(value, false, true);
            }
            else
            {
                sort.Change(value);
            }
            if (c == GuildEmblemSortFilter.Category.element)
            {
                weapons.SelectReset(false);
                weapons.ChangeFromFlag(model.weaponCategory, false, true);
            }
        }
    }

    public void Setup(GuildEmblemSortFilter.Category[] hideCategorys)
    {
        model.hideCategorys = [.. hideCategorys];
        Setup(model);
    }

    public ToggleState? GetCategoryGroup(GuildEmblemSortFilter.Category c) => c switch
    {
        GuildEmblemSortFilter.Category.emblemColor => colors,
        GuildEmblemSortFilter.Category.element => elements,
        GuildEmblemSortFilter.Category.effectType => types,
        GuildEmblemSortFilter.Category.range => ranges,
        GuildEmblemSortFilter.Category.sort => sort,
        _ => null,
    };

    public void OnAllToggle()
    {
        AllTypeSprite = 1;
        elements.ChangeFromFlag(1, true, true);
        weapons.ChangeFromFlag(1, true, true);
    }

    public void OnElementToggle() => FollowAll(elements, weapons);

    public void OnWeaponToggle() => FollowAll(weapons, elements);

    private void FollowAll(ToggleState changed, ToggleState other)
    {
        if ((changed.Value & 1) == 0) AllTypeSprite = 0;
        else if ((other.Value & 1) != 0) AllTypeSprite = 1;
    }

    // Only what is shown is written back; the sort key always.
    protected override void WriteSelections(GuildEmblemSortFilter model)
    {
        if (!model.IsHideCategoryColor) model.emblemColor = colors.Value;
        if (!model.IsHideCategoryElementAndWeapon)
        {
            model.element = elements.Value;
            model.weaponCategory = weapons.Value;
        }
        if (!model.IsHideCategoryEffect) model.effectType = types.Value;
        if (!model.IsHideCategoryRange) model.range = ranges.Value;
        model.sort = (EmblemSort)sort.Value;
    }
}

public sealed class SortFilterGuildMonster : SortBehaviourBase<GuildMonsterSortFilter>
{
    public readonly string[] skillConditionLabel = ["指定なし", "条件あり", "条件なし"];
    public readonly MultiToggleState elements = new();
    public readonly MultiToggleState growth = new();
    public readonly MultiToggleState prayer = new();
    public readonly MultiToggleState skill = new();
    public readonly ToggleState sort = new();

    public GuildMonsterSortFilter.SkillCondition skillCondition;

    public string ConditionLabel => skillConditionLabel[(int)skillCondition];

    public void Setup(GuildMonsterSortFilter? source)
    {
        if (source is not null) model.Copy(source);
        else model.Reset();
        foreach (var (group, value) in new[] { (elements, model.element), (growth, model.growth), (prayer, model.prayer), (skill, model.skill) })
        {
            group.SelectReset(false);
            group.ChangeFromFlag(value, false, true);
        }
        sort.Change((int)model.sort);
        ChangeConditionToggle(model.skillCondition);
    }

    public void ChangeConditionToggle(GuildMonsterSortFilter.SkillCondition condition) => skillCondition = condition;

    public void OnConditionToggle() =>
        ChangeConditionToggle((GuildMonsterSortFilter.SkillCondition)(((int)skillCondition + 1) % Enum.GetValues<GuildMonsterSortFilter.SkillCondition>().Length));

    protected override void WriteSelections(GuildMonsterSortFilter model) => SettingToModel(model);

    /// <summary>The five groups go into the model; the skill condition shown on the button does not.</summary>
    public void SettingToModel(GuildMonsterSortFilter model)
    {
        model.element = elements.Value;
        model.growth = growth.Value;
        model.prayer = prayer.Value;
        model.skill = skill.Value;
        model.sort = (GuildMonsterSortFilter.Sort)sort.Value;
    }
}
