using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel.UI;

namespace Vorel.Sort.UI;

// The list screens' sort menus: each edits its own copy of the screen's model and hands that copy to
// onClose (none on cancel). The menus draw straight onto their button blocks: a block's value is read when it is
// clicked and its pressed look is set from the copy at each redraw, so no second record of either is kept.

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

    protected static void Press<TBlock>(IEnumerable<TBlock> blocks, Func<TBlock, bool> pressed) where TBlock : SortBlock
    {
        foreach (var b in blocks) b.SetPress(pressed(b));
    }
}

public sealed class WeaponMenu(SelectElement[] selectAll, SelectRank[] selectRanks, SelectElement[] selectElements,
    SelectType[] selectTypes, SelectWeapon[] selectWeapons, SelectSkillCategory[] selectSkillCategories,
    SortFilterContent? skillCategoryContent) : ListMenu<WeaponSort>(new WeaponSort())
{
    public SelectSwitch? skillSwitch;
    public SelectSwitch? favoriteSwitch;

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
        foreach (var b in selectWeapons) b.SetActive(disableOrders is not { Count: > 0 } || !disableOrders.Contains(b.order));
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

    public void OnRank(SelectRank block) => Edit(() => Toggle(copy.ranks, block.rank));
    public void OnElement(SelectElement block) => Edit(() => Toggle(copy.elements, block.element));
    public void OnType(SelectType block) => Edit(() => Toggle(copy.types, block.type));
    public void OnWeapon(SelectWeapon block) => Edit(() => copy.order = block.order);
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
        foreach (var b in selectAll) b.SetPress(all);
        Press(selectRanks, b => copy.ranks.Contains(b.rank));
        Press(selectElements, b => copy.elements.Contains(b.element));
        Press(selectTypes, b => copy.types.Contains(b.type));
        Press(selectWeapons, b => b.order == copy.order);
        for (var i = 0; i < selectSkillCategories.Length; i++)
        {
            selectSkillCategories[i].SetPress(i == 0 ? copy.skillCategories.Count == 0 : copy.skillCategories.Contains(selectSkillCategories[i].skillCategory));
        }
        skillSwitch?.SetType(copy.skill);
        favoriteSwitch?.SetType(copy.favorite);
    }
}

public sealed class JobMenu(SelectElement? selectAll, SelectElement[] selectElements, SelectType[] selectTypes,
    SelectJob[] selectJobs) : ListMenu<JobSort>(new JobSort())
{
    /// <summary>The limit switch's image: <see cref="limitSprites"/>[0] while the limit is on, [1] while off.</summary>
    public Image? limit;
    public Sprite?[] limitSprites = new Sprite?[2];

    public void Setup(JobSort sort) => Setup(sort, null);

    public void Setup(JobSort sort, IReadOnlyCollection<JobSort.Order>? hideOrders)
    {
        foreach (var b in selectJobs) b.SetActive(hideOrders is not { Count: > 0 } || !hideOrders.Contains(b.order));
        copy = sort.Copy();
        Refresh();
    }

    public void OnClose(bool reverse)
    {
        copy.reverse = reverse;
        Close();
    }

    // One choice per row.
    public void OnElement(SelectElement block) => Edit(() => copy.element = block.element);
    public void OnType(SelectType block) => Edit(() => copy.type = block.type);
    public void OnJob(SelectJob block) => Edit(() => copy.order = block.order);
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
        selectAll?.SetPress(copy.element == Element.None && copy.type == WeaponType.None);
        Press(selectElements, b => b.element == copy.element);
        Press(selectTypes, b => b.type == copy.type);
        Press(selectJobs, b => b.order == copy.order);
        if (limit is not null) limit.Sprite = limitSprites[copy.limit ? 0 : 1];
    }
}

/// <summary>The crystal menu; the recipe menu shares its rules.</summary>
public abstract class CrystalMenuBase<TSort, TTypeBlock, TOrderBlock, TOrder>(TSort initial, TTypeBlock? typeAll, SelectElement? elementAll,
    TTypeBlock[] selectTypes, SelectElement[] selectElements, TOrderBlock[] sortBlocks)
    : ListMenu<TSort>(initial) where TSort : class where TTypeBlock : SortBlock where TOrderBlock : SortBlock
{
    public SwitchCondition? sortCondition;

    protected abstract HashSet<MateriaType> Types(TSort sort);
    protected abstract HashSet<Element> Elements(TSort sort);
    protected abstract MateriaCondition GetCondition(TSort sort);
    protected abstract void SetCondition(TSort sort, MateriaCondition condition);
    protected abstract TOrder GetOrder(TSort sort);
    protected abstract void SetOrder(TSort sort, TOrder order);
    protected abstract void SetReverse(TSort sort, bool reverse);
    protected abstract TSort CopyOf(TSort sort);
    protected abstract MateriaType TypeOf(TTypeBlock block);
    protected abstract TOrder OrderOf(TOrderBlock block);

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

    public void OnType(TTypeBlock block)
    {
        var type = TypeOf(block);
        if (type == MateriaType.None) Types(copy).Clear();
        else Toggle(Types(copy), type);
        Refresh();
    }

    public void OnElement(SelectElement block)
    {
        if (block.element == Element.None) Elements(copy).Clear();
        else Toggle(Elements(copy), block.element);
        Refresh();
    }

    public void OnMateria(TOrderBlock block)
    {
        SetOrder(copy, OrderOf(block));
        Refresh();
    }

    public void OnCondition()
    {
        SetCondition(copy, GetCondition(copy).Next());
        Refresh();
    }

    public override void Refresh()
    {
        elementAll?.SetPress(Elements(copy).Count == 0);
        Press(selectElements, b => Elements(copy).Contains(b.element));
        typeAll?.SetPress(Types(copy).Count == 0);
        Press(selectTypes, b => Types(copy).Contains(TypeOf(b)));
        var order = GetOrder(copy);
        Press(sortBlocks, b => EqualityComparer<TOrder>.Default.Equals(OrderOf(b), order));
        sortCondition?.SetCondition(GetCondition(copy));
    }
}

public sealed class MateriaMenu(SelectMateria? materiaAll, SelectElement? elementAll, SelectMateria[] selectMaterias,
    SelectElement[] selectElements, SortMateria[] sortMaterias)
    : CrystalMenuBase<MateriaSort, SelectMateria, SortMateria, MateriaSort.Order>(new MateriaSort(), materiaAll, elementAll, selectMaterias, selectElements, sortMaterias)
{
    protected override HashSet<MateriaType> Types(MateriaSort sort) => sort.types;
    protected override HashSet<Element> Elements(MateriaSort sort) => sort.elements;
    protected override MateriaCondition GetCondition(MateriaSort sort) => sort.condition;
    protected override void SetCondition(MateriaSort sort, MateriaCondition condition) => sort.condition = condition;
    protected override MateriaSort.Order GetOrder(MateriaSort sort) => sort.order;
    protected override void SetOrder(MateriaSort sort, MateriaSort.Order order) => sort.order = order;
    protected override void SetReverse(MateriaSort sort, bool reverse) => sort.reverse = reverse;
    protected override MateriaSort CopyOf(MateriaSort sort) => sort.Copy();
    protected override MateriaType TypeOf(SelectMateria block) => block.type;
    protected override MateriaSort.Order OrderOf(SortMateria block) => block.order;
}

public sealed class RecipeMenu(SelectRecipe? recipeAll, SelectElement? elementAll, SelectRecipe[] selectRecipes,
    SelectElement[] selectElements, SortRecipe[] sortRecipes)
    : CrystalMenuBase<RecipeSort, SelectRecipe, SortRecipe, RecipeSort.Order>(new RecipeSort(), recipeAll, elementAll, selectRecipes, selectElements, sortRecipes)
{
    protected override HashSet<MateriaType> Types(RecipeSort sort) => sort.types;
    protected override HashSet<Element> Elements(RecipeSort sort) => sort.elements;
    protected override MateriaCondition GetCondition(RecipeSort sort) => sort.condition;
    protected override void SetCondition(RecipeSort sort, MateriaCondition condition) => sort.condition = condition;
    protected override RecipeSort.Order GetOrder(RecipeSort sort) => sort.order;
    protected override void SetOrder(RecipeSort sort, RecipeSort.Order order) => sort.order = order;
    protected override void SetReverse(RecipeSort sort, bool reverse) => sort.reverse = reverse;
    protected override RecipeSort CopyOf(RecipeSort sort) => sort.Copy();
    protected override MateriaType TypeOf(SelectRecipe block) => block.type;
    protected override RecipeSort.Order OrderOf(SortRecipe block) => block.order;
}

public sealed class ItemMenu(SelectItem[] selectItems) : ListMenu<ItemSort>(new ItemSort())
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

    public void OnFilter(SelectItem block)
    {
        copy.filter = block.filter;
        UpdateView();
    }

    public void OnEmpty()
    {
        copy.empty = !copy.empty;
        UpdateView();
    }

    public void UpdateView()
    {
        foreach (var b in selectItems) b.Select(b.filter == copy.filter);
        EmptySprite = copy.empty ? 1 : 0;
        Show(emptyButton, emptySprites, EmptySprite);
    }

    public override void Refresh() => UpdateView();
}

public sealed class TitleMenu(SelectTitle[] selectTitles) : ListMenu<TitleSort>(new TitleSort())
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

    public void OnTitle(SelectTitle block)
    {
        copy.order = block.order;
        Refresh();
    }

    public override void Refresh() => Press(selectTitles, b => b.order == copy.order);
}

public sealed class CreationMenu(SelectCreation[] selectCreations) : ListMenu<CreationSort>(new CreationSort())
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

    public void OnFilter(SelectCreation block)
    {
        copy.filter = block.filter;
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
        foreach (var b in selectCreations) b.Select(b.filter == copy.filter);
        CreateSprite = copy.create ? 1 : 0;
        LimitedSprite = copy.limited ? 1 : 0;
        Show(createButton, toggleSprites, CreateSprite);
        Show(limitedButton, toggleSprites, LimitedSprite);
    }

    public override void Refresh() => UpdateView();
}

public sealed class EventQuestMenu(SelectPeriod[] selectPeriod, SelectBonus[] selectBonus)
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

    public void OnPeriod(SelectPeriod block)
    {
        copy.order = block.period;
        Refresh();
    }

    public void OnBonus(SelectBonus block)
    {
        Toggle(copy.bonuses, block.bonus);
        Refresh();
    }

    public override void Refresh()
    {
        Press(selectPeriod, b => b.period == copy.order);
        Press(selectBonus, b => copy.bonuses.Contains(b.bonus));
    }
}
