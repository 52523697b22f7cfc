using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel.UI;

namespace Vorel.Sort.UI;

// The list screens' sort menus: each edits its own copy of the screen's model and hands that copy to
// onClose (none on cancel). Button blocks hold a value and whether they show pressed; the drawing layer
// turns that into sprites.

/// <summary>One button of a sort menu: the value it stands for and how it shows.</summary>
public sealed class SortButton<T>(T value)
{
    public T value = value;

    public bool Pressed { get; internal set; }

    public bool Active { get; internal set; } = true;
}

/// <summary>A button that shows a three-valued switch or condition.</summary>
public sealed class StateButton<T> where T : struct, Enum
{
    public T Shown { get; internal set; }
}

/// <summary>Common shape of a menu: a copy made at each Setup, handed over on close.</summary>
public abstract class ListMenu<TSort> where TSort : class
{
    public Action<TSort?>? onClose;

    protected TSort copy;

    protected ListMenu(TSort initial) => copy = initial;

    /// <summary>The copy being edited.</summary>
    public TSort Model => copy;

    public void OnCancel() => onClose?.Invoke(null);

    protected void Close() => onClose?.Invoke(copy);

    public abstract void Refresh();

    /// <summary>A switch image showing its sprite for the state, at the sprite's own size; nothing while unset.</summary>
    protected static void Show(Image? image, Sprite?[] sprites, int index)
    {
        if (image is null || index >= sprites.Length || sprites[index] is not { } sprite) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }

    protected static void Toggle<T>(HashSet<T> set, T value)
    {
        if (!set.Remove(value)) set.Add(value);
    }

    protected static void Press<T>(IEnumerable<SortButton<T>> buttons, Func<T, bool> pressed)
    {
        foreach (var b in buttons) b.Pressed = pressed(b.value);
    }
}

public sealed class WeaponMenu(SortButton<Element>[] selectAll, SortButton<Rank>[] selectRanks, SortButton<Element>[] selectElements,
    SortButton<WeaponType>[] selectTypes, SortButton<WeaponSort.Order>[] selectWeapons, SortButton<SkillCategory>[] selectSkillCategories,
    SortFilterContent? skillCategoryContent) : ListMenu<WeaponSort>(new WeaponSort())
{
    public readonly StateButton<Switch> skillSwitch = new();
    public readonly StateButton<Switch> favoriteSwitch = new();

    private bool _subscribed;

    /// <summary>Whether the rank row is usable (rankOn shown) or disabled (rankOff shown).</summary>
    public bool RankEnabled { get; private set; } = true;

    /// <summary>Shown while the rank row is usable, and while it is not; either may be left unset.</summary>
    public GameObject? rankOn;
    public GameObject? rankOff;

    /// <summary>The sheet's scroll view, sent back to its top at each set-up.</summary>
    public UIScrollRect? sortScroll;

    public void Setup(WeaponSort sort, bool disableRank = false, IReadOnlyCollection<WeaponSort.Order>? disableOrders = null)
    {
        copy = sort.Copy();
        RankEnabled = !disableRank;
        rankOn?.SetActive(!disableRank);
        rankOff?.SetActive(disableRank);
        if (!_subscribed && skillCategoryContent is not null)
        {
            // The category block's changes reach the menu as the player makes them.
            skillCategoryContent.SelectToggle += (_, _) => OnSkillCategory();
            _subscribed = true;
        }
        foreach (var b in selectWeapons) b.Active = disableOrders is not { Count: > 0 } || !disableOrders.Contains(b.value);
        if (skillCategoryContent is not null)
        {
            var flag = copy.GetSkillCategoriesFlag();
            // A bit-set group adds to what it holds: start from its all toggle so an earlier opening's choice does not stay.
            skillCategoryContent.SelectReset(false);
            skillCategoryContent.FoceOverrideSelect(flag == 0 ? 1 : flag << 1, false, false);
        }
        Refresh();
        if (sortScroll is not null) sortScroll.VerticalNormalizedPosition = 1f;
    }

    public void OnClose(bool reverse)
    {
        copy.reverse = reverse;
        Close();
    }

    public void OnRank(SortButton<Rank> block) => Edit(() => Toggle(copy.ranks, block.value));
    public void OnElement(SortButton<Element> block) => Edit(() => Toggle(copy.elements, block.value));
    public void OnType(SortButton<WeaponType> block) => Edit(() => Toggle(copy.types, block.value));
    public void OnWeapon(SortButton<WeaponSort.Order> block) => Edit(() => copy.order = block.value);
    public void OnSKill() => Edit(() => copy.skill = copy.skill.Next());
    public void OnFavorite() => Edit(() => copy.favorite = copy.favorite.Next());

    public void SelectAll() => Edit(() =>
    {
        if (RankEnabled) copy.ranks.Clear();
        copy.elements.Clear();
        copy.types.Clear();
    });

    /// <summary>The skill-category block's bit 0 is its all toggle.</summary>
    public void OnSkillCategory()
    {
        if (skillCategoryContent is null) return;
        Edit(() => copy.SetSkillCategoriesFlag(skillCategoryContent.SelectedToggle >> 1));
    }

    private void Edit(Action change)
    {
        change();
        Refresh();
    }

    public override void Refresh()
    {
        var all = (!RankEnabled || copy.ranks.Count == 0) && copy.elements.Count == 0 && copy.types.Count == 0;
        foreach (var b in selectAll) b.Pressed = all;
        Press(selectRanks, copy.ranks.Contains);
        Press(selectElements, copy.elements.Contains);
        Press(selectTypes, copy.types.Contains);
        Press(selectWeapons, o => o == copy.order);
        for (var i = 0; i < selectSkillCategories.Length; i++)
        {
            selectSkillCategories[i].Pressed = i == 0 ? copy.skillCategories.Count == 0 : copy.skillCategories.Contains(selectSkillCategories[i].value);
        }
        skillSwitch.Shown = copy.skill;
        favoriteSwitch.Shown = copy.favorite;
    }
}

public sealed class JobMenu(SortButton<Element> selectAll, SortButton<Element>[] selectElements, SortButton<WeaponType>[] selectTypes,
    SortButton<JobSort.Order>[] selectJobs) : ListMenu<JobSort>(new JobSort())
{
    /// <summary>The limit switch's image: <see cref="limitSprites"/>[0] while the limit is on, [1] while off.</summary>
    public Image? limit;
    public Sprite?[] limitSprites = new Sprite?[2];

    public void Setup(JobSort sort) => Setup(sort, null);

    public void Setup(JobSort sort, IReadOnlyCollection<JobSort.Order>? hideOrders)
    {
        foreach (var b in selectJobs) b.Active = hideOrders is not { Count: > 0 } || !hideOrders.Contains(b.value);
        copy = sort.Copy();
        Refresh();
    }

    public void OnClose(bool reverse)
    {
        copy.reverse = reverse;
        Close();
    }

    // One choice per row.
    public void OnElement(SortButton<Element> block) => Edit(() => copy.element = block.value);
    public void OnType(SortButton<WeaponType> block) => Edit(() => copy.type = block.value);
    public void OnJob(SortButton<JobSort.Order> block) => Edit(() => copy.order = block.value);
    public void OnLimit() => Edit(() => copy.limit = !copy.limit);

    public void SelectAll() => Edit(() =>
    {
        copy.element = Element.None;
        copy.type = WeaponType.None;
    });

    private void Edit(Action change)
    {
        change();
        Refresh();
    }

    public override void Refresh()
    {
        selectAll.Pressed = copy.element == Element.None && copy.type == WeaponType.None;
        Press(selectElements, e => e == copy.element);
        Press(selectTypes, t => t == copy.type);
        Press(selectJobs, o => o == copy.order);
        if (limit is not null) limit.Sprite = limitSprites[copy.limit ? 0 : 1];
    }
}

/// <summary>The crystal menu; the recipe menu shares its rules.</summary>
public abstract class CrystalMenuBase<TSort, TOrder>(TSort initial, SortButton<MateriaType> typeAll, SortButton<Element> elementAll,
    SortButton<MateriaType>[] selectTypes, SortButton<Element>[] selectElements, SortButton<TOrder>[] sortButtons)
    : ListMenu<TSort>(initial) where TSort : class
{
    public readonly StateButton<MateriaCondition> sortCondition = new();

    protected abstract HashSet<MateriaType> Types(TSort sort);
    protected abstract HashSet<Element> Elements(TSort sort);
    protected abstract MateriaCondition GetCondition(TSort sort);
    protected abstract void SetCondition(TSort sort, MateriaCondition condition);
    protected abstract TOrder GetOrder(TSort sort);
    protected abstract void SetOrder(TSort sort, TOrder order);
    protected abstract void SetReverse(TSort sort, bool reverse);
    protected abstract TSort CopyOf(TSort sort);

    public void Setup(TSort sort)
    {
        copy = CopyOf(sort);
        Refresh();
    }

    public void OnClose(bool reverse)
    {
        SetReverse(copy, reverse);
        Close();
    }

    public void OnType(SortButton<MateriaType> block)
    {
        if (block.value == MateriaType.None) Types(copy).Clear();
        else Toggle(Types(copy), block.value);
        Refresh();
    }

    public void OnElement(SortButton<Element> block)
    {
        if (block.value == Element.None) Elements(copy).Clear();
        else Toggle(Elements(copy), block.value);
        Refresh();
    }

    public void OnMateria(SortButton<TOrder> block)
    {
        SetOrder(copy, block.value);
        Refresh();
    }

    public void OnCondition()
    {
        SetCondition(copy, GetCondition(copy).Next());
        Refresh();
    }

    public override void Refresh()
    {
        elementAll.Pressed = Elements(copy).Count == 0;
        Press(selectElements, Elements(copy).Contains);
        typeAll.Pressed = Types(copy).Count == 0;
        Press(selectTypes, Types(copy).Contains);
        var order = GetOrder(copy);
        Press(sortButtons, o => EqualityComparer<TOrder>.Default.Equals(o, order));
        sortCondition.Shown = GetCondition(copy);
    }
}

public sealed class MateriaMenu(SortButton<MateriaType> materiaAll, SortButton<Element> elementAll, SortButton<MateriaType>[] selectMaterias,
    SortButton<Element>[] selectElements, SortButton<MateriaSort.Order>[] sortMaterias)
    : CrystalMenuBase<MateriaSort, MateriaSort.Order>(new MateriaSort(), materiaAll, elementAll, selectMaterias, selectElements, sortMaterias)
{
    protected override HashSet<MateriaType> Types(MateriaSort sort) => sort.types;
    protected override HashSet<Element> Elements(MateriaSort sort) => sort.elements;
    protected override MateriaCondition GetCondition(MateriaSort sort) => sort.condition;
    protected override void SetCondition(MateriaSort sort, MateriaCondition condition) => sort.condition = condition;
    protected override MateriaSort.Order GetOrder(MateriaSort sort) => sort.order;
    protected override void SetOrder(MateriaSort sort, MateriaSort.Order order) => sort.order = order;
    protected override void SetReverse(MateriaSort sort, bool reverse) => sort.reverse = reverse;
    protected override MateriaSort CopyOf(MateriaSort sort) => sort.Copy();
}

public sealed class RecipeMenu(SortButton<MateriaType> recipeAll, SortButton<Element> elementAll, SortButton<MateriaType>[] selectRecipes,
    SortButton<Element>[] selectElements, SortButton<RecipeSort.Order>[] sortRecipes)
    : CrystalMenuBase<RecipeSort, RecipeSort.Order>(new RecipeSort(), recipeAll, elementAll, selectRecipes, selectElements, sortRecipes)
{
    protected override HashSet<MateriaType> Types(RecipeSort sort) => sort.types;
    protected override HashSet<Element> Elements(RecipeSort sort) => sort.elements;
    protected override MateriaCondition GetCondition(RecipeSort sort) => sort.condition;
    protected override void SetCondition(RecipeSort sort, MateriaCondition condition) => sort.condition = condition;
    protected override RecipeSort.Order GetOrder(RecipeSort sort) => sort.order;
    protected override void SetOrder(RecipeSort sort, RecipeSort.Order order) => sort.order = order;
    protected override void SetReverse(RecipeSort sort, bool reverse) => sort.reverse = reverse;
    protected override RecipeSort CopyOf(RecipeSort sort) => sort.Copy();
}

public sealed class ItemMenu(SortButton<ItemSort.Filter>[] selectItems) : ListMenu<ItemSort>(new ItemSort())
{
    /// <summary>Index of the empty button's sprite: 1 while empty stacks are listed.</summary>
    public int EmptySprite { get; private set; }

    public Image? emptyButton;
    public Sprite?[] emptySprites = new Sprite?[2];

    public void Setup(ItemSort sort)
    {
        copy = sort.Copy();
        UpdateView();
    }

    public void OnClose() => Close();

    public void OnFilter(SortButton<ItemSort.Filter> block)
    {
        copy.filter = block.value;
        UpdateView();
    }

    public void OnEmpty()
    {
        copy.empty = !copy.empty;
        UpdateView();
    }

    public void UpdateView()
    {
        Press(selectItems, f => f == copy.filter);
        EmptySprite = copy.empty ? 1 : 0;
        Show(emptyButton, emptySprites, EmptySprite);
    }

    public override void Refresh() => UpdateView();
}

public sealed class TitleMenu(SortButton<TitleSort.Order>[] selectTitles) : ListMenu<TitleSort>(new TitleSort())
{
    public void Setup(TitleSort sort)
    {
        copy = sort.Copy();
        Refresh();
    }

    public void OnClose(bool reverse)
    {
        copy.reverse = reverse;
        Close();
    }

    public void OnTitle(SortButton<TitleSort.Order> block)
    {
        copy.order = block.value;
        Refresh();
    }

    public override void Refresh() => Press(selectTitles, o => o == copy.order);
}

public sealed class CreationMenu(SortButton<CreationSort.Filter>[] selectCreations) : ListMenu<CreationSort>(new CreationSort())
{
    public int CreateSprite { get; private set; }
    public int LimitedSprite { get; private set; }

    public Image? createButton;
    public Image? limitedButton;
    public Sprite?[] toggleSprites = new Sprite?[2];

    public void Setup(CreationSort sort)
    {
        copy = sort.Copy();
        UpdateView();
    }

    public void OnClose() => Close();

    public void OnFilter(SortButton<CreationSort.Filter> block)
    {
        copy.filter = block.value;
        UpdateView();
    }

    public void OnCollected()
    {
        copy.create = !copy.create;
        UpdateView();
    }

    public void OnLimited()
    {
        copy.limited = !copy.limited;
        UpdateView();
    }

    public void UpdateView()
    {
        Press(selectCreations, f => f == copy.filter);
        CreateSprite = copy.create ? 1 : 0;
        LimitedSprite = copy.limited ? 1 : 0;
        Show(createButton, toggleSprites, CreateSprite);
        Show(limitedButton, toggleSprites, LimitedSprite);
    }

    public override void Refresh() => UpdateView();
}

public sealed class EventQuestMenu(SortButton<EventQuestSort.Order>[] selectPeriod, SortButton<Bonus>[] selectBonus)
    : ListMenu<EventQuestSort>(new EventQuestSort())
{
    /// <summary>The sort being edited; it becomes the list's sort only when the menu closes.</summary>
    public EventQuestSort QuestSort => copy;

    public void SetUp(EventQuestSort sort)
    {
        copy = sort.Copy();
        Refresh();
    }

    public void OnClose() => Close();

    public void OnPeriod(SortButton<EventQuestSort.Order> block)
    {
        copy.order = block.value;
        Refresh();
    }

    public void OnBonus(SortButton<Bonus> block)
    {
        Toggle(copy.bonuses, block.value);
        Refresh();
    }

    public override void Refresh()
    {
        Press(selectPeriod, p => p == copy.order);
        Press(selectBonus, copy.bonuses.Contains);
    }
}
