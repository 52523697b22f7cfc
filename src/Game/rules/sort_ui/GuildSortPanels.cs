using Platform;
using Platform.Rendering;
using Platform.UI;
using ToggleGroup = Vorel.UI.ToggleGroup;
using Vorel.Data.LabelSetting;
using Vorel.UI;

namespace Vorel.Sort.UI;

// The guild lists' panels: each edits its own model object and hands that very object to OnClose. Their toggle groups
// are authored in the scene; the selected index (or bit set) is the value the model keeps.

/// <summary>A panel with one toggle group whose selected index is the model's sort key.</summary>
public abstract class SingleKeyGuildPanel<T> : SortBehaviourBase<T> where T : SortModelBase<T>, new()
{
    [Required] public ToggleGroup SortButtons { get; set; } = null!;

    protected abstract int GetKey(T model);
    protected abstract void SetKey(T model, int key);

    protected override void Awake()
    {
        base.Awake();
        BindToggles(SortButtons);
    }

    public void Setup(T? source)
    {
        if (source is not null) model.Copy(source);
        else model.Reset();
        SortButtons.Change(GetKey(model));
    }

    protected override void WriteSelections(T model) => SetKey(model, SortButtons.Select);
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
    private const int CategoryCount = 5;

    public readonly string[] indexText = ["①", "②", "③", "④", "⑤", "⑥", "⑦", "⑧", "⑨", "⑩"];

    /// <summary>One header object and one number text per category, by <see cref="GuildEmblemSortFilter.Category"/>.</summary>
    [Required] public GameObject?[] HeadlineObjects { get; set; } = [];
    [Required] public Text?[] HeadlineNumbers { get; set; } = [];
    [Required] public MultiToggleGroup Colors { get; set; } = null!;
    /// <summary>The all-types image's pictures: 0 off, 1 on.</summary>
    public Sprite?[] ToggleSprites { get; set; } = [];
    [Required] public Image AllTypeToggle { get; set; } = null!;
    [Required] public MultiToggleGroup Elements { get; set; } = null!;
    [Required] public MultiToggleGroup Weapons { get; set; } = null!;
    [Required] public MultiToggleGroup Types { get; set; } = null!;
    [Required] public MultiToggleGroup Ranges { get; set; } = null!;
    [Required] public ToggleGroup Sort { get; set; } = null!;

    /// <summary>Index of the all-types image's picture (1 on, 0 off).</summary>
    public int AllTypeSprite { get; private set; } = 1;

    protected override void Awake()
    {
        base.Awake();
        foreach (var group in new ToggleGroup[] { Colors, Elements, Weapons, Types, Ranges, Sort }) BindToggles(group);
        (Elements.ChangeEvent ??= new UIEvent()).AddListener(OnElementToggle);
        (Weapons.ChangeEvent ??= new UIEvent()).AddListener(OnWeaponToggle);
    }

    public void Setup(GuildEmblemSortFilter? source)
    {
        if (source is not null) model.Copy(source);
        else model.Reset();
        var n = 0;
        for (var c = GuildEmblemSortFilter.Category.emblemColor; c <= GuildEmblemSortFilter.Category.sort; c++)
        {
            var shown = !model.hideCategorys.Contains(c);
            var i = (int)c;
            if (i < HeadlineObjects.Length) HeadlineObjects[i]?.SetActive(shown);
            if (i < HeadlineNumbers.Length) HeadlineNumbers[i]?.GameObject.SetActive(shown);
            GetCategoryGroup(c)?.GameObject.SetActive(shown);
            if (c == GuildEmblemSortFilter.Category.element) Weapons.GameObject.SetActive(shown);
            if (!shown) continue;
            if (i < HeadlineNumbers.Length && HeadlineNumbers[i] is { } number) number.Value = indexText[n];
            n++;
            var value = model.GetCategoryDataToInt(c);
            if (GetCategoryGroup(c) is MultiToggleGroup multi)
            {
                multi.SelectReset(false);
                multi.ChangeFromFlag(value, false, true);
            }
            else
            {
                Sort.Change(value);
            }
            if (c == GuildEmblemSortFilter.Category.element)
            {
                Weapons.SelectReset(false);
                Weapons.ChangeFromFlag(model.weaponCategory, false, true);
            }
        }
    }

    public void Setup(GuildEmblemSortFilter.Category[] hideCategorys)
    {
        model.hideCategorys = [.. hideCategorys ?? []];
        Setup(model);
    }

    public ToggleGroup? GetCategoryGroup(GuildEmblemSortFilter.Category c) => c switch
    {
        GuildEmblemSortFilter.Category.emblemColor => Colors,
        GuildEmblemSortFilter.Category.element => Elements,
        GuildEmblemSortFilter.Category.effectType => Types,
        GuildEmblemSortFilter.Category.range => Ranges,
        GuildEmblemSortFilter.Category.sort => Sort,
        _ => null,
    };

    public void OnAllToggle()
    {
        ShowAllType(1);
        Elements.ChangeFromFlag(1, true, true);
        Weapons.ChangeFromFlag(1, true, true);
    }

    public void OnElementToggle() => FollowAll(Elements, Weapons);

    public void OnWeaponToggle() => FollowAll(Weapons, Elements);

    private void FollowAll(ToggleGroup changed, ToggleGroup other)
    {
        if ((changed.Select & 1) == 0) ShowAllType(0);
        else if ((other.Select & 1) != 0) ShowAllType(1);
    }

    private void ShowAllType(int index)
    {
        AllTypeSprite = index;
        if (index < ToggleSprites.Length) AllTypeToggle.Sprite = ToggleSprites[index];
    }

    // Only what is shown is written back; the sort key always.
    protected override void WriteSelections(GuildEmblemSortFilter model)
    {
        if (!model.IsHideCategoryColor) model.emblemColor = Colors.Select;
        if (!model.IsHideCategoryElementAndWeapon)
        {
            model.element = Elements.Select;
            model.weaponCategory = Weapons.Select;
        }
        if (!model.IsHideCategoryEffect) model.effectType = Types.Select;
        if (!model.IsHideCategoryRange) model.range = Ranges.Select;
        model.sort = (EmblemSort)Sort.Select;
    }
}

public sealed class SortFilterGuildMonster : SortBehaviourBase<GuildMonsterSortFilter>
{
    public readonly string[] skillConditionLabel = ["指定なし", "条件あり", "条件なし"];

    /// <summary>The condition button's picture and label look, by skill condition.</summary>
    public Sprite?[] ConditionToggleSprites { get; set; } = [];
    public SdfLabelSettingData?[] ConditionToggleLabelData { get; set; } = [];
    [Required] public MultiToggleGroup Elements { get; set; } = null!;
    [Required] public MultiToggleGroup Growth { get; set; } = null!;
    [Required] public MultiToggleGroup Prayer { get; set; } = null!;
    [Required] public MultiToggleGroup Skill { get; set; } = null!;
    [Required] public SdfLabelButton ConditionToggle { get; set; } = null!;
    [Required] public ToggleGroup Sort { get; set; } = null!;

    public GuildMonsterSortFilter.SkillCondition skillCondition;

    public string ConditionLabel => ConditionToggle.Label;

    protected override void Awake()
    {
        base.Awake();
        foreach (var group in new ToggleGroup[] { Elements, Growth, Prayer, Skill, Sort }) BindToggles(group);
    }

    public void Setup(GuildMonsterSortFilter? source)
    {
        if (source is not null) model.Copy(source);
        else model.Reset();
        foreach (var (group, value) in new[] { (Elements, model.element), (Growth, model.growth), (Prayer, model.prayer), (Skill, model.skill) })
        {
            group.SelectReset(false);
            group.ChangeFromFlag(value, false, true);
        }
        Sort.Change((int)model.sort);
        ChangeConditionToggle(model.skillCondition);
    }

    public void ChangeConditionToggle(GuildMonsterSortFilter.SkillCondition condition)
    {
        skillCondition = condition;
        var i = (int)condition;
        if (ConditionToggle.Img is { } image && i < ConditionToggleSprites.Length) image.Sprite = ConditionToggleSprites[i];
        ConditionToggle.Label = skillConditionLabel[i];
        if (i < ConditionToggleLabelData.Length) ConditionToggle.SettingFromData(ConditionToggleLabelData[i]);
    }

    public void OnConditionToggle() =>
        ChangeConditionToggle((GuildMonsterSortFilter.SkillCondition)(((int)skillCondition + 1) % Enum.GetValues<GuildMonsterSortFilter.SkillCondition>().Length));

    protected override void WriteSelections(GuildMonsterSortFilter model) => SettingToModel(model);

    /// <summary>The five groups go into the model; the skill condition shown on the button does not.</summary>
    public void SettingToModel(GuildMonsterSortFilter model)
    {
        model.element = Elements.Select;
        model.growth = Growth.Select;
        model.prayer = Prayer.Select;
        model.skill = Skill.Select;
        model.sort = (GuildMonsterSortFilter.Sort)Sort.Select;
    }
}
