using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel.UI;

namespace Vorel.Sort.UI;

// The list screens' sort menus, each a component of its sheet: it edits its own copy of the screen's model and
// hands that copy to onClose (none on cancel). Its button blocks are the sheet's objects, whose clicks the scene binds
// to the menu's handlers, each handing over the clicked block. The menus draw straight onto their blocks: a block's
// value is read when it is clicked and its pressed look is set from the copy at each redraw, so no second record of
// either is kept.

/// <summary>Common shape of a menu: a copy made at each Setup, handed over on close.</summary>
public abstract class ListMenu<TSort> : Behaviour where TSort : class
{
    /// <summary>Told the edited copy on closing, none on cancel; set by the screen before each Setup.</summary>
    public Action<TSort?>? onClose;

    // Made with the menu, replaced by a fresh copy at each Setup; never the screen's own model.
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

/// <summary>The weapon lists' menu: filters by rank, element, type, skill category, skill and favourite; one sort key.</summary>
public sealed class WeaponMenu() : ListMenu<WeaponSort>(new WeaponSort())
{
    /// <summary>The all buttons: they clear the rank, element and type filters together.</summary>
    public SelectElement[] selectAll = [];

    /// <summary>Shown while the rank row is usable; <see cref="rankOff"/> (when set) in its place while it is not.</summary>
    [Required] public GameObject? rankOn;
    public GameObject? rankOff;
    public SelectRank[] selectRanks = [];
    public SelectElement[] selectElements = [];
    public SelectType[] selectTypes = [];
    public SelectWeapon[] selectWeapons = [];

    /// <summary>The skill-category buttons, the first the category block's all toggle.</summary>
    public SelectSkillCategory[] selectSkillCategories = [];
    public SelectSwitch? skillSwitch;
    public SelectSwitch? favoriteSwitch;

    /// <summary>The sheet's scroll view, sent back to its top at each set-up.</summary>
    public UIScrollRect? sortScroll;

    /// <summary>The category block (bit 0 its all toggle, bit n category n), whose changes reach <see cref="OnSkillCategory"/>.</summary>
    public SortFilterContent? skillCategoryContent;

    private SortFilterContent? _subscribed;

    /// <summary>Whether the rank row is usable (rankOn shown) or disabled (rankOff shown).</summary>
    public bool RankEnabled { get; private set; } = true;

    public void Setup(WeaponSort sort, bool disableRank = false, IReadOnlyCollection<WeaponSort.Order>? disableOrders = null)
    {
        copy = sort.Copy();
        RankEnabled = !disableRank;
        rankOn?.SetActive(!disableRank);
        rankOff?.SetActive(disableRank);
        if (_subscribed != skillCategoryContent && skillCategoryContent is not null)
        {
            // The category block's changes reach the menu as the player makes them.
            skillCategoryContent.SelectToggle += (_, _) => OnSkillCategory();
            _subscribed = skillCategoryContent;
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

/// <summary>The job lists' menu: one element, one weapon type and one sort key at a time, and the limit switch.</summary>
public sealed class JobMenu() : ListMenu<JobSort>(new JobSort())
{
    [Required] public SelectElement? selectAll;
    public SelectElement[] selectElements = [];
    public SelectType[] selectTypes = [];
    public SelectJob[] selectJobs = [];

    /// <summary>The limit switch's image: <see cref="limitSprites"/>[0] while the limit is on, [1] while off.</summary>
    public Image? limit;
    public Sprite?[] limitSprites = new Sprite?[2];

    /// <summary>The limit switch's pictures from its sheet's atlas (on, off); pictures the scene gave stay.</summary>
    public void BindLimitPictures(Sprite? on, Sprite? off)
    {
        limitSprites = [limitSprites.ElementAtOrDefault(0) ?? on, limitSprites.ElementAtOrDefault(1) ?? off];
        Refresh();
    }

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
        if (limit is not null && limitSprites.Length == 2) limit.Sprite = limitSprites[copy.limit ? 0 : 1];
    }
}

/// <summary>The crystal menu; the recipe menu shares its rules. A row's all button is its block of value None.</summary>
public abstract class CrystalMenuBase<TSort, TTypeBlock, TOrderBlock, TOrder>(TSort initial)
    : ListMenu<TSort>(initial) where TSort : class where TTypeBlock : SortBlock where TOrderBlock : SortBlock
{
    protected abstract TTypeBlock? TypeAll { get; }
    protected abstract SelectElement? ElementAll { get; }
    protected abstract TTypeBlock[] TypeBlocks { get; }
    protected abstract SelectElement[] ElementBlocks { get; }
    protected abstract TOrderBlock[] OrderBlocks { get; }
    protected abstract SwitchCondition? Condition { get; }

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
        ElementAll?.SetPress(Elements(copy).Count == 0);
        Press(ElementBlocks, b => Elements(copy).Contains(b.element));
        TypeAll?.SetPress(Types(copy).Count == 0);
        Press(TypeBlocks, b => Types(copy).Contains(TypeOf(b)));
        var order = GetOrder(copy);
        Press(OrderBlocks, b => EqualityComparer<TOrder>.Default.Equals(OrderOf(b), order));
        Condition?.SetCondition(GetCondition(copy));
    }
}

/// <summary>The crystal lists' menu. The copy's weapon types are neither shown nor changed here.</summary>
public sealed class MateriaMenu() : CrystalMenuBase<MateriaSort, SelectMateria, SortMateria, MateriaSort.Order>(new MateriaSort())
{
    [Required] public SelectMateria? materiaAll;
    [Required] public SelectElement? elementAll;
    public SelectMateria[] selectMaterias = [];
    public SelectElement[] selectElements = [];
    public SortMateria[] sortMaterias = [];
    [Required] public SwitchCondition? sortCondition;

    protected override SelectMateria? TypeAll => materiaAll;
    protected override SelectElement? ElementAll => elementAll;
    protected override SelectMateria[] TypeBlocks => selectMaterias;
    protected override SelectElement[] ElementBlocks => selectElements;
    protected override SortMateria[] OrderBlocks => sortMaterias;
    protected override SwitchCondition? Condition => sortCondition;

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

/// <summary>The crystal recipe list's menu; its sort key's handler is named as the crystal menu's.</summary>
public sealed class RecipeMenu() : CrystalMenuBase<RecipeSort, SelectRecipe, SortRecipe, RecipeSort.Order>(new RecipeSort())
{
    [Required] public SelectRecipe? recipeAll;
    [Required] public SelectElement? elementAll;
    public SelectRecipe[] selectRecipes = [];
    public SelectElement[] selectElements = [];
    public SortRecipe[] sortRecipes = [];
    [Required] public SwitchCondition? sortCondition;

    protected override SelectRecipe? TypeAll => recipeAll;
    protected override SelectElement? ElementAll => elementAll;
    protected override SelectRecipe[] TypeBlocks => selectRecipes;
    protected override SelectElement[] ElementBlocks => selectElements;
    protected override SortRecipe[] OrderBlocks => sortRecipes;
    protected override SwitchCondition? Condition => sortCondition;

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

/// <summary>The item list's menu: one category, and whether empty stacks are listed.</summary>
public sealed class ItemMenu() : ListMenu<ItemSort>(new ItemSort())
{
    public SelectItem[] selectItems = [];
    [Required] public Image? emptyButton;
    public Sprite?[] emptySprites = new Sprite?[2];

    /// <summary>Index of the empty button's sprite: 1 while empty stacks are listed.</summary>
    public int EmptySprite { get; private set; }

    /// <summary>Told after each redraw, so a sheet can draw its stand-ins for pictures still missing.</summary>
    public event Action? Redrawn;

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
        Redrawn?.Invoke();
    }

    public override void Refresh() => UpdateView();
}

/// <summary>The profile's title list menu: one sort key.</summary>
public sealed class TitleMenu() : ListMenu<TitleSort>(new TitleSort())
{
    public SelectTitle[] selectTitles = [];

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

/// <summary>The item creation list's menu: one category, and the made-already and limited-time switches.</summary>
public sealed class CreationMenu() : ListMenu<CreationSort>(new CreationSort())
{
    public SelectCreation[] selectCreations = [];
    [Required] public Image? createButton;
    [Required] public Image? limitedButton;
    public Sprite?[] toggleSprites = new Sprite?[2];

    public int CreateSprite { get; private set; }
    public int LimitedSprite { get; private set; }

    /// <summary>Told after each redraw, so a sheet can draw its stand-ins for pictures still missing.</summary>
    public event Action? Redrawn;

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
        Redrawn?.Invoke();
    }

    public override void Refresh() => UpdateView();
}

/// <summary>The event quest areas' menu: one period and any bonuses.</summary>
public sealed class EventQuestMenu() : ListMenu<EventQuestSort>(new EventQuestSort())
{
    public SelectPeriod[] selectPeriod = [];
    public SelectBonus[] selectBonus = [];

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
