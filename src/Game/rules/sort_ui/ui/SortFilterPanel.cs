using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Platform.Tweening;
using Platform.Widgets;
using Vorel.UI;
using Global.UI;

namespace Vorel.Sort.UI;

/// <summary>
/// The slide-in sheet every list sorts and filters on. It either puts together a <see cref="SortFilterMenu"/> (the picture,
/// job and crystal lists: one <see cref="SortFilterContent"/> object per block, named as the block, holding its numbered
/// caption, its toggle group's buttons, block name + index, "Element/Element2", and its state buttons, block name +
/// "Switch" or "Condition") or slides the authored <see cref="WeaponMenu"/> it carries (the prefab "SortWeaponMenu": every
/// order, the all, element, rank and type buttons, the skill-category block and the skill and favourite switches, their
/// clicks bound to the menu in the prefab). The rows stand in a scroll view ("Scroll/Content") between the header and
/// the closing buttons "Cancel", "Descending" and "Ascending".
/// It holds no list and no sort logic: the opener puts the saved choices in and reads them back when it closes.
/// </summary>
public sealed class SortFilterPanel : Behaviour
{
    /// <summary>One block: its kind, the object name of its toggles, its title, toggle labels and optional switch.</summary>
    /// <remarks><paramref name="Blocks"/> makes each toggle's button block (given its index), whose label is the sheet's
    /// picture "sort_label_{Art}_{index}_{0|1}"; <paramref name="Condition"/> adds the crystal condition's three-way
    /// switch, block name + "Condition".</remarks>
    public sealed record Block(SortFilterMenu.ContentType Type, string Name, string Title, string[] Labels, bool Multi = false, string? Switch = null,
        Func<GameObject, int, LabelledSortBlock>? Blocks = null, string? Art = null, string? Condition = null, string? TitleKey = null);

    // A weapon block's toggles: bit 0 all, bit n the weapon type n (the flag form the filters read).
    private static readonly string[] WeaponTypeLabels = ["すべて", "剣", "大剣", "刀", "杖", "弓", "砲", "斧", "槍", "投擲", "拳", "双刃", "鎌"];

    // An effect block's toggles: bit 0 all, bit n the effect kind n.
    private static readonly string[] EffectLabels = ["すべて", "攻撃", "防御", "HP", "速度", "ボーナス", "特殊"];

    /// <summary>The picture list's blocks: elements, the sort key, the effect times with "in force now only", then the
    /// weapon types and effect kinds its skills may match (each several at once, 0 = all). New blocks stand last, so
    /// the first ones keep their places on the sheet.</summary>
    public static readonly Block[] PictureLayout =
    [
        new(SortFilterMenu.ContentType.Elements, "Element", "属性", ["すべて", "火", "水", "風", "光", "闇", "物理"], Multi: true, TitleKey: "sort_title_element"),
        new(SortFilterMenu.ContentType.Sort, "Sort", "並び順", ["レアリティ", "スキル値", "入手順"], TitleKey: "sort_title_order"),
        new(SortFilterMenu.ContentType.EffectTimes, "Time", "効果時間", ["すべて"], Multi: true, Switch: "発動中のみ", TitleKey: "sort_title_effect_time"),
        new(SortFilterMenu.ContentType.Weapons, "Weapon", "武器種", WeaponTypeLabels, Multi: true, TitleKey: "sort_title_weapon_type"),
        new(SortFilterMenu.ContentType.EffectCategorys, "Effect", "効果", EffectLabels, Multi: true, TitleKey: "sort_title_effect"),
    ];

    /// <summary>The switch of the job sheet's weapon block: on, the deck's figures count only the effects whose
    /// condition the deck meets.</summary>
    public const string JobConditionSwitch = "条件を反映";

    /// <summary>The job lists' blocks: elements, every sort key (the deck's figures last) and the weapon types with
    /// the effect-condition switch; the direction is the closing button.</summary>
    public static readonly Block[] JobLayout =
    [
        new(SortFilterMenu.ContentType.Elements, "Element", "属性", ["すべて", "火", "水", "風", "光", "闇", "物理"], Multi: true, TitleKey: "sort_title_element"),
        new(SortFilterMenu.ContentType.Sort, "Sort", "並び順", ["レベル", "クラス", "スキル数", "名前", "入手順", "相性", "戦力", "総攻撃", "速度", "ブレイク", "防御", "ヒット数"],
            Blocks: Make<SelectJob>((b, i) => b.order = (JobSort.Order)i), Art: "job_order", TitleKey: "sort_title_order"),
        new(SortFilterMenu.ContentType.Weapons, "Weapon", "武器種", WeaponTypeLabels, Multi: true, Switch: JobConditionSwitch, TitleKey: "sort_title_weapon_type"),
    ];

    /// <summary>The crystal lists' blocks: effect kinds and elements (several at once, 0 = all) and the sort key, in the
    /// order of the crystal sort's keys.</summary>
    public static readonly Block[] MateriaLayout =
    [
        new(SortFilterMenu.ContentType.EffectCategorys, "Effect", "効果", ["すべて", "攻撃", "防御", "HP", "速度", "ボーナス", "特殊"], Multi: true,
            Blocks: Make<SelectMateria>((b, i) => b.type = (MateriaType)i), Art: "materia_type", Condition: "条件", TitleKey: "sort_title_effect"),
        new(SortFilterMenu.ContentType.Elements, "Element", "属性", ["すべて", "火", "水", "風", "光", "闇", "物理"], Multi: true, TitleKey: "sort_title_element"),
        new(SortFilterMenu.ContentType.Sort, "Sort", "並び順", ["効果値", "純度", "レベル", "レアリティ", "重さ", "入手順", "所持数"],
            Blocks: Make<SortMateria>((b, i) => b.order = (MateriaSort.Order)i), Art: "materia_order", TitleKey: "sort_title_order"),
    ];

    /// <summary>A toggle's block of that kind, its value set from the toggle's index.</summary>
    public static Func<GameObject, int, LabelledSortBlock> Make<TBlock>(Action<TBlock, int> value) where TBlock : LabelledSortBlock, new() => (button, index) =>
    {
        var block = button.AddComponent<TBlock>();
        value(block, index);
        return block;
    };

    /// <summary>The condition switch's words by its step, where its pictures are missing.</summary>
    public static string ConditionLabel(string what, ThreeStepStateButton.Step step) => step switch
    {
        ThreeStepStateButton.Step.ON => what + "あり",
        ThreeStepStateButton.Step.Non => what + "なし",
        _ => what + ":全て",
    };

    // The seven most used orders first, where the weapon lists have always had them; then the rest in their own order.
    public static readonly (WeaponSort.Order Order, string Label)[] WeaponOrders =
    [
        (WeaponSort.Order.Get, "入手順"), (WeaponSort.Order.Level, "レベル"), (WeaponSort.Order.Rank, "レア度"), (WeaponSort.Order.Element, "属性"),
        (WeaponSort.Order.Attack, "攻撃"), (WeaponSort.Order.Hp, "HP"), (WeaponSort.Order.Number, "図鑑順"),
        (WeaponSort.Order.MaxLevel, "最大Lv"), (WeaponSort.Order.WeaponType, "武器種"), (WeaponSort.Order.MaxHP, "最大HP"),
        (WeaponSort.Order.LP, "LP"), (WeaponSort.Order.MaxLP, "最大LP"), (WeaponSort.Order.Hit, "ヒット数"), (WeaponSort.Order.FullHit, "総攻撃"),
        (WeaponSort.Order.Break, "ブレイク"), (WeaponSort.Order.Defense, "防御"), (WeaponSort.Order.Memory, "親愛度"), (WeaponSort.Order.Karma, "業"),
        (WeaponSort.Order.Favorite, "お気に入り"), (WeaponSort.Order.MP, "MP"), (WeaponSort.Order.MaxMP, "最大MP"), (WeaponSort.Order.PDLv, "奥義Lv"),
        (WeaponSort.Order.PDCost, "奥義コスト"), (WeaponSort.Order.Kana, "名前"), (WeaponSort.Order.HpRate, "HP率"), (WeaponSort.Order.LPRate, "LP率"),
        (WeaponSort.Order.Slot, "スロット"), (WeaponSort.Order.Cyouka, "超過業"), (WeaponSort.Order.Zansuu, "残覚醒"), (WeaponSort.Order.Evolve, "進化"),
        (WeaponSort.Order.UsingMP, "消費MP"), (WeaponSort.Order.MemorySlot, "メモリー枠"),
    ];

    public static readonly (Element Element, string Label)[] WeaponElements =
    [
        (Element.Fire, "火"), (Element.Water, "水"), (Element.Wind, "風"), (Element.Light, "光"), (Element.Dark, "闇"), (Element.Physics, "物理"),
    ];

    // Named as the cards' rarity plates name them.
    public static readonly (Rank Rank, string Label)[] WeaponRanks = [(Rank.A, "N"), (Rank.AA, "R"), (Rank.S, "SR"), (Rank.SS, "UR")];

    public static readonly (WeaponType Type, string Label)[] WeaponTypes =
    [
        (WeaponType.Sword, "剣"), (WeaponType.LongSword, "大剣"), (WeaponType.Katana, "刀"), (WeaponType.Staff, "杖"), (WeaponType.Bowgun, "弓"),
        (WeaponType.Ballista, "砲"), (WeaponType.Axe, "斧"), (WeaponType.Spear, "槍"), (WeaponType.Throw, "投擲"), (WeaponType.Fist, "拳"),
        (WeaponType.Tolvanek, "双刃"), (WeaponType.Scythe, "鎌"),
    ];

    /// <summary>The skill categories after the block's all toggle (bit 0), in their numbers' order.</summary>
    public static readonly (SkillCategory Category, string Label)[] WeaponSkillCategories =
    [
        (SkillCategory.Attack, "攻撃"), (SkillCategory.Defense, "防御"), (SkillCategory.HP, "HP"), (SkillCategory.Speed, "速度"),
        (SkillCategory.Bonus, "ボーナス"), (SkillCategory.Special, "特殊"),
    ];

    /// <summary>The three-step button's labels by its step: no filter, with, without.</summary>
    public static string StepLabel(string what, ThreeStepStateButton.Step step) => step switch
    {
        ThreeStepStateButton.Step.ON => what + "あり",
        ThreeStepStateButton.Step.Non => what + "なし",
        _ => what + ":指定なし",
    };

    /// <summary>The labels of a layout's sort block.</summary>
    public static string SortLabel(IReadOnlyList<Block> layout, int key)
    {
        var labels = layout.First(b => b.Type == SortFilterMenu.ContentType.Sort).Labels;
        return key >= 0 && key < labels.Length ? labels[key] : "";
    }

    /// <summary>The sheet's picture choices over <paramref name="before"/>; a filter the sheet has no block for keeps its
    /// value instead of becoming the missing block's −1, which would let nothing through.</summary>
    public static SortFilterDataPicture ReadPicture(SortFilterMenu menu, SortFilterDataPicture before)
    {
        var data = before;
        menu.GenerateSortFilterDataPicture(ref data);
        if (menu.GetTargetContent(SortFilterMenu.ContentType.Weapons) is null) data.weapon = before.weapon;
        if (menu.GetTargetContent(SortFilterMenu.ContentType.EffectCategorys) is null) data.effectType = before.effectType;
        if (menu.GetTargetContent(SortFilterMenu.ContentType.EffectTimes) is null) (data.effectTime, data.inActiveEffect) = (before.effectTime, before.inActiveEffect);
        return data;
    }

    /// <summary>The sheet's job choices over <paramref name="before"/>, missing blocks keeping their value likewise.</summary>
    public static SortFilterDataJob ReadJob(SortFilterMenu menu, SortFilterDataJob before)
    {
        var data = before;
        menu.GenerateSortFilterDataJob(ref data);
        if (menu.GetTargetContent(SortFilterMenu.ContentType.Weapons) is null) (data.weapon, data.effectCondition) = (before.weapon, before.effectCondition);
        if (menu.GetTargetContent(SortFilterMenu.ContentType.Elements) is null) data.element = before.element;
        return data;
    }

    /// <summary>The sheet's crystal choices over <paramref name="before"/>, missing blocks keeping their value likewise.</summary>
    public static SortFilterDataMateria ReadMateria(SortFilterMenu menu, SortFilterDataMateria before)
    {
        var data = before;
        menu.GenerateSortFilterDataMateria(ref data);
        if (menu.GetTargetContent(SortFilterMenu.ContentType.Weapons) is null) data.weapon = before.weapon;
        if (menu.GetTargetContent(SortFilterMenu.ContentType.Elements) is null) data.element = before.element;
        if (menu.GetTargetContent(SortFilterMenu.ContentType.EffectCategorys)?.GetUniqueParts<ThreeStepStateButton>() is null) data.effectConditional = before.effectConditional;
        return data;
    }

    /// <summary>One button of a row: its object name, its label (read again each frame; none leaves it to the button's
    /// own part), its picture, whether it shows and what a tap does.</summary>
    private sealed record Item(string Name, Func<string>? Label, Func<string> Look, Func<bool>? Shown, Action? Tap, Func<GameObject, Image, Action<string>>? Block = null);

    private sealed record Row(string Name, string Caption, IReadOnlyList<Item> Items, int PerLine = 4);

    public const string AtlasPath = "atlases/SortAtlas.json";
    private const string On = "sort_toggle_on", Off = "sort_toggle_off", Disabled = "sort_toggle_disabled";
    private const float Width = 560, ButtonHeight = 44, Gap = 8, HeaderHeight = 80, FootHeight = 100, CaptionHeight = 30;

    private sealed class RunState
    {
        public AtlasData? Atlas;
        public bool Tried;
    }

    private static readonly EngineLocal<RunState> Run = new();

    // The list menu on this sheet's authored objects (the prefabs SortWeaponMenu, SortJobMenu, SortMateriaMenu, SortRecipeMenu), at
    // most one; none on a sheet that builds a filter menu.
    [SerializeField] private WeaponMenu? _weaponMenu = null;
    [SerializeField] private JobMenu? _jobMenu = null;
    [SerializeField] private MateriaMenu? _materiaMenu = null;
    [SerializeField] private RecipeMenu? _recipeMenu = null;

    private readonly List<Action> _redraws = [];
    private SortFilterMenu? _menu;
    private bool _listReady;
    private bool _listClosing;
    private UIScrollRect? _scroll;
    private RectTransform? _rect;
    private CanvasGroup? _group;
    private RectTransform? _content;
    private Vector2 _rest;
    private Sequence? _anim;
    private bool _closeStarted;
    private bool _animatedByOwner;

    public SortFilterMenu? Menu => _menu;

    /// <summary>Set by a pop-up that shows and hides the sheet with its own animator: the sheet then neither slides
    /// nor hides itself, and the pop-up calls <see cref="EndHide"/> once its hide has played.</summary>
    public bool AnimatedByOwner
    {
        get => _animatedByOwner;
        set
        {
            _animatedByOwner = value;
            if (_menu is not null) _menu.AnimatedByOwner = value;
        }
    }

    /// <summary>The weapon menu this sheet slides, when it carries one.</summary>
    public WeaponMenu? Weapon => _weaponMenu;

    /// <summary>The job menu this sheet slides, when it carries one.</summary>
    public JobMenu? Job => _jobMenu;

    /// <summary>The crystal menu this sheet slides, when it carries one.</summary>
    public MateriaMenu? Materia => _materiaMenu;

    /// <summary>The recipe menu this sheet slides, when it carries one.</summary>
    public RecipeMenu? Recipe => _recipeMenu;

    private bool CarriesListMenu => _weaponMenu is not null || _jobMenu is not null || _materiaMenu is not null || _recipeMenu is not null;

    public UIScrollRect? Scroll => _scroll;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Builds the blocks of <paramref name="layout"/> once and lets <paramref name="open"/> put the saved
    /// choices in and call the menu's Show with its close callback.</summary>
    public void Show(IReadOnlyList<Block> layout, Action<SortFilterMenu> open)
    {
        if (_menu is { isShowing: true })
        {
            // Refused before the opener can put its choices into blocks still on screen.
            Log.Warning("already opened SortFilterMenu.");
            return;
        }
        if (CarriesListMenu)
        {
            Log.Error("SortFilterPanel: this sheet carries a list menu.");
            return;
        }
        _menu ??= BuildMenu(layout);
        open(_menu);
    }

    /// <summary>
    /// Opens the sheet on a copy of <paramref name="current"/> (the rank row disabled when <paramref name="disableRank"/>,
    /// the orders named hidden); <paramref name="onClose"/> gets the edited copy, or null on cancel, once per opening,
    /// while the sheet slides out. The skill categories are fetched again when their cache is old.
    /// </summary>
    public void ShowWeapon(WeaponSort current, Action<WeaponSort?> onClose, bool disableRank = false, IReadOnlyCollection<WeaponSort.Order>? disableOrders = null)
    {
        if (Open(_weaponMenu, onClose, menu => menu.Setup(current, disableRank, disableOrders))) UserData.LateUpdateUserSkillCategories();
    }

    /// <summary>As <see cref="ShowWeapon"/>, on the job menu, the sort keys named hidden.</summary>
    public void ShowJob(JobSort current, Action<JobSort?> onClose, IReadOnlyCollection<JobSort.Order>? hideOrders = null) =>
        Open(_jobMenu, onClose, menu => menu.Setup(current, hideOrders));

    /// <summary>As <see cref="ShowWeapon"/>, on the crystal menu.</summary>
    public void ShowMateria(MateriaSort current, Action<MateriaSort?> onClose) => Open(_materiaMenu, onClose, menu => menu.Setup(current));

    /// <summary>As <see cref="ShowWeapon"/>, on the recipe menu.</summary>
    public void ShowRecipe(RecipeSort current, Action<RecipeSort?> onClose) => Open(_recipeMenu, onClose, menu => menu.Setup(current));

    // The screen's close hears the menu's first close only: a second while the sheet slides out is ignored. A sheet
    // without that menu (a scene fault) hands back none at once, so its opener is never left waiting.
    private bool Open<TMenu, TSort>(TMenu? menu, Action<TSort?> onClose, Action<TMenu> setup) where TMenu : ListMenu<TSort> where TSort : class
    {
        if (IsOpen) return false;
        if (_menu is not null || menu is null)
        {
            Log.Error($"SortFilterPanel '{GameObject.Name}': this sheet carries no {typeof(TMenu).Name}.");
            onClose(null);
            return false;
        }
        PrepareList(menu);
        _listClosing = false;
        menu.onClose = sort =>
        {
            if (_listClosing) return;
            _listClosing = true;
            StartClose();
            onClose(sort);
        };
        setup(menu);
        _closeStarted = false;
        if (_rect is not null && _group is not null && !AnimatedByOwner)
        {
            _group.Alpha = 0;
            _rect.AnchoredPosition = _rest + new Vector2(SortFilterMenu.MoveRange, 0);
        }
        GameObject.SetActive(true);
        Slide(_rest, 1, null);
        return true;
    }

    private SortFilterMenu BuildMenu(IReadOnlyList<Block> layout)
    {
        var content = BuildFrame();
        var contents = new SortFilterContent[layout.Count];
        var y = -8f;
        for (var b = 0; b < layout.Count; b++)
        {
            var block = layout[b];
            contents[b] = AddBlock(content, block.Name, block.Type, block.Multi, block.Title, block.TitleKey ?? "", block.Labels.Length, (blockContent, events) =>
            {
                var items = new List<Item>();
                for (var i = 0; i < block.Labels.Length; i++)
                {
                    var index = i;
                    var label = block.Labels[i];
                    items.Add(new Item(block.Name + i, () => label,
                        () => !blockContent.ToggleGroupEnabled ? Disabled : IsChosen(blockContent, block, index) ? On : Off, Always, null,
                        (button, image) =>
                        {
                            events[index] = ToggleEvent(button);
                            return LabelBlock(block, index)?.Invoke(button, image) ?? (name => image.Sprite = Art(name));
                        }));
                }
                if (block.Condition is { } what) items.Add(new Item(block.Name + "Condition", null, () => "", Always, null, (button, image) => ConditionButton(button, image, what)));
                if (block.Switch is { } name) items.Add(new Item(block.Name + "Switch", null, () => "", Always, null, (button, image) => SwitchButton(button, image, name)));
                return items;
            }, numbered: true, ref y);
        }
        var menu = GameObject.AddComponent<SortFilterMenu>();
        menu.rectTransform = _rect;
        menu.group = _group;
        menu.contents = contents;
        menu.receiver = BuildReceiver();
        menu.AnimatedByOwner = AnimatedByOwner;
        Finish(y, () => _menu?.OnCancel(), () => _menu?.OnDescending(), () => _menu?.OnAscending());
        menu.scrollRect = _scroll;
        menu.rebuildTarget = [_content];
        menu.ApplyAuthoredValues();
        return menu;
    }

    // A content block's own object at the running height: its toggle group, caption and buttons; the toggles' buttons
    // fill the group's events as they are made.
    private SortFilterContent AddBlock(Transform content, string name, SortFilterMenu.ContentType type, bool multi, string title, string titleKey,
        int toggles, Func<SortFilterContent, ButtonEvent?[], IReadOnlyList<Item>> items, bool numbered, ref float y)
    {
        var top = y;
        var holder = (RectTransform)Child(content, name, Vector2.Zero, new Vector2(Width, 0), fromTop: true);
        holder.Pivot = new Vector2(0.5f, 1);
        holder.AnchoredPosition = new Vector2(0, top);
        var group = multi ? holder.GameObject.AddComponent<MultiToggleGroup>() : holder.GameObject.AddComponent<Vorel.UI.ToggleGroup>();
        group.InitialSelect = multi ? 1 : 0;
        group.SelectReset(false);
        var block = holder.GameObject.AddComponent<SortFilterContent>();
        block.contentType = type;
        (block.headerLabelText, block.headerLabelMessageKey) = (title, titleKey);
        var events = new ButtonEvent?[toggles];
        var header = AddRow(holder, top, new Row(name, title, items(block, events)), ref y, numbered);
        holder.SizeDelta = new Vector2(Width, top - y);
        (block.headerRect, block.headerLabel) = (header.Rect, header.Title);
        if (numbered) block.headerNumberLabel = header.Number;
        group.Events = events;
        block.toggle = group;
        block.BindToggle();
        block.ParseChiledUniqueParts();
        return block;
    }

    // A toggle's button: its taps go through the block's toggle group.
    private static ButtonEvent ToggleEvent(GameObject button)
    {
        var ev = button.AddComponent<ButtonEvent>();
        ev.IsWait = false;
        ev.Effect = ButtonEffect.None;
        ev.Sound = ButtonSound.TapNext;
        return ev;
    }

    // Behind the sheet over its whole parent: a tap beside the open sheet reaches nothing under it.
    private GameObject? BuildReceiver()
    {
        if (Transform.Parent is not { } parent) return null;
        var go = new GameObject(GameObject.Name + "Receiver", typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        go.Transform.SetSiblingIndex(Transform.GetSiblingIndex());
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        go.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        go.SetActive(false);
        return go;
    }

    // The authored sheet fitted between the chrome, once, its view's drag area taking its height.
    private void PrepareList(Behaviour menu)
    {
        if (_listReady) return;
        _listReady = true;
        _rect = (RectTransform)Transform;
        FitBetweenChrome(_rect);
        _rest = _rect.AnchoredPosition;
        _group = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _scroll = menu.GameObject.GetComponentInChildren<UIScrollRect>(true);
        if (_scroll?.GameObject.GetComponent<BoxCollider>() is { } drag && _scroll.Transform is RectTransform view)
            drag.Size = new Vector3(view.Size.X, view.Size.Y, 0);
    }

    // A toggle whose label is the sheet's picture: the words under it show only while that picture is missing.
    private static Func<GameObject, Image, Action<string>>? LabelBlock(Block block, int index)
    {
        if (block.Blocks is not { } make || block.Art is not { } art) return null;
        return (button, image) =>
        {
            var made = make(button, index);
            made.Bind(image, Art(On), Art(Off));
            var label = Child(button.Transform, "LabelImage", Vector2.Zero, new Vector2(110, 30)).GameObject.AddComponent<Image>();
            label.RaycastTarget = false;
            made.BindLabel(label, Art($"sort_label_{art}_{index}_1"), Art($"sort_label_{art}_{index}_0"));
            var wordsChecked = false;
            return look =>
            {
                if (!wordsChecked && SceneLookup.Find<Text>(button.Transform, "Label") is { } words)
                {
                    wordsChecked = true;
                    words.Enabled = !made.HasLabelPictures;
                }
                made.SetPress(look == On);
                if (look == Disabled) image.Sprite = Art(Disabled);
            };
        };
    }

    internal const string ConditionLook = "sort_condition_";
    internal const string PlateOn = On, PlateOff = Off;

    // The crystal condition's three-step button: all, with, without, each its own picture; the words under it show only
    // while those pictures are missing.
    private static Action<string> ConditionButton(GameObject button, Image image, string what)
    {
        var part = button.AddComponent<ThreeStepStateButton>();
        image.ImageType = ImageType.Simple;
        part.image = image;
        part.label = SceneLookup.Find<Text>(button.Transform, "Label");
        DistanceFieldLabels.Mark(part);
        (part.stepUndefinedSprite, part.stepOffSprite, part.stepOnSprite, part.stepNonSprite) =
            (Art(ConditionLook + 0), Art(ConditionLook + 0), Art(ConditionLook + 1), Art(ConditionLook + 2));
        (part.stepUndeifnedLabelText, part.stepOffLabelText, part.stepOnLabelText, part.stepNonLabelText) =
            (ConditionLabel(what, ThreeStepStateButton.Step.OFF), ConditionLabel(what, ThreeStepStateButton.Step.OFF),
                ConditionLabel(what, ThreeStepStateButton.Step.ON), ConditionLabel(what, ThreeStepStateButton.Step.Non));
        if (part.label is not null) part.label.Enabled = part.stepOffSprite is null;
        (button.GetComponent<Button>() ?? button.AddComponent<Button>()).OnClick.AddListener(part.OnNextStep);
        part.Redraw();
        return _ => { };
    }

    // An on/off switch of a block ("in force now only"), lit while on.
    private static Action<string> SwitchButton(GameObject button, Image image, string name)
    {
        var part = button.AddComponent<OnOffStateButton>();
        part.image = image;
        part.label = SceneLookup.Find<Text>(button.Transform, "Label");
        DistanceFieldLabels.Mark(part);
        (part.stepOffSprite, part.stepOnSprite) = (Art(Off), Art(On));
        (part.stepOffLabelText, part.stepOnLabelText) = (name, name);
        (button.GetComponent<Button>() ?? button.AddComponent<Button>()).OnClick.AddListener(part.OnSelectThis);
        part.Redraw();
        return _ => { };
    }

    private static bool Always() => true;

    /// <summary>A plain block's toggle is lit when it is the selection; a multi block's when its bit is set.</summary>
    public static bool IsChosen(SortFilterContent content, Block block, int index) =>
        block.Multi ? (content.SelectedToggle & (1 << index)) != 0 : content.SelectedToggle == index;

    // The frame, the header and the scroll view the rows stand in; gives the view's content.
    private RectTransform BuildFrame()
    {
        _rect = (RectTransform)Transform;
        FitBetweenChrome(_rect);
        _rest = _rect.AnchoredPosition;
        _group = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        var height = _rect.Size.Y;
        Picture(Box(Transform, "Frame", Vector2.Zero, new Vector2(Width + 40, height), null), "sort_frame");
        var header = Box(Transform, "Header", new Vector2(0, height / 2 - 40), new Vector2(Width, 52), null);
        Picture(header, "sort_header");
        Label(header, "並び替え・絞り込み", 28);

        var viewHeight = height - HeaderHeight - FootHeight;
        var view = Box(Transform, "Scroll", new Vector2(0, (FootHeight - HeaderHeight) / 2), new Vector2(Width + 20, viewHeight), null);
        view.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        view.GameObject.AddComponent<RectMask2D>();
        view.GameObject.AddComponent<BoxCollider>().Size = new Vector3(Width + 20, viewHeight, 0);
        // Pivot and anchors first: the position is placed from them when it is set.
        var content = (RectTransform)new GameObject("Content", typeof(RectTransform)).Transform;
        content.SetParent(view, false);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(Width, viewHeight);
        content.AnchoredPosition = Vector2.Zero;
        _content = content;
        return content;
    }

    /// <summary>
    /// Lays one row's caption and buttons under <paramref name="holder"/>, whose top edge stands at <paramref name="top"/>
    /// in the view's content; <paramref name="y"/> is the content's running height. Gives the caption, its number and title.
    /// </summary>
    private (RectTransform Rect, Text Number, Text Title) AddRow(Transform holder, float top, Row row, ref float y, bool numbered = false)
    {
        var caption = Box(holder, row.Name + "Caption", new Vector2(0, y - top - CaptionHeight / 2), new Vector2(Width, CaptionHeight), null, fromTop: true);
        Picture(caption, "sort_caption");
        var number = Label(caption, "", 22);
        number.GameObject.Name = "Number";
        number.Alignment = TextAnchor.MiddleLeft;
        ((RectTransform)number.Transform).AnchoredPosition = new Vector2(12, 0);
        var title = Label(caption, row.Caption, 22);
        title.Alignment = TextAnchor.MiddleLeft;
        ((RectTransform)title.Transform).AnchoredPosition = new Vector2(numbered ? 40 : 12, 0);
        y -= CaptionHeight + Gap + ButtonHeight / 2;
        var perLine = row.PerLine;
        var width = (Width - (perLine - 1) * Gap) / perLine;
        for (var i = 0; i < row.Items.Count; i++)
        {
            var item = row.Items[i];
            var column = i % perLine;
            if (i > 0 && column == 0) y -= ButtonHeight + Gap;
            var centre = new Vector2(-Width / 2 + width / 2 + column * (width + Gap), y - top);
            var button = Box(holder, item.Name, centre, new Vector2(width, ButtonHeight), item.Tap, fromTop: true);
            var image = Picture(button, Off);
            var text = Label(button, item.Label?.Invoke() ?? "", perLine > 4 ? 18 : 20);
            var draw = item.Block?.Invoke(button.GameObject, image) ?? (name => image.Sprite = Art(name));
            var look = "";
            _redraws.Add(() =>
            {
                if (item.Shown?.Invoke() is { } shown && button.GameObject.ActiveSelf != shown) button.GameObject.SetActive(shown);
                var name = item.Look();
                if (name != look) draw(look = name);
                if (item.Label is { } label) text.Value = label();
            });
        }
        y -= ButtonHeight / 2 + 20;
        return ((RectTransform)caption, number, title);
    }

    // The content's height, its scroll bar and the closing buttons; then the first drawing.
    private void Finish(float y, Action cancel, Action descending, Action ascending)
    {
        var content = _content!;
        var height = _rect!.Size.Y;
        var viewHeight = height - HeaderHeight - FootHeight;
        var view = content.Parent!;
        // Never shorter than the view: a clamped view centres content smaller than itself.
        content.SizeDelta = new Vector2(Width, Math.Max(-y, viewHeight));

        _scroll = view.GameObject.AddComponent<UIScrollRect>();
        _scroll.Content = content;
        _scroll.Viewport = (RectTransform)view;
        _scroll.Horizontal = false;
        _scroll.MovementType = MovementType.Clamped;
        if (-y > viewHeight) AddScrollBar(view, viewHeight);

        var foot = -height / 2 + 50;
        CloseButton("Cancel", "キャンセル", new Vector2(-180, foot), "sort_button_cancel", null, cancel);
        CloseButton("Descending", "降順", new Vector2(0, foot), "sort_button_order", "sort_arrow_down", descending);
        CloseButton("Ascending", "昇順", new Vector2(180, foot), "sort_button_order", "sort_arrow_up", ascending);
        foreach (var redraw in _redraws) redraw();
    }

    /// <summary>Room kept above the sheet for the header and the navigation title under it, and below it for the
    /// back button over the footer: the sheet covers neither, on any screen height.</summary>
    public const float ChromeTop = 182, ChromeBottom = 196;

    /// <summary>Stretches the sheet's height between the chrome's bands of its full-screen parent, keeping its width.</summary>
    public static void FitBetweenChrome(RectTransform rect)
    {
        var width = rect.SizeDelta.X;
        rect.AnchorMin = new Vector2(0.5f, 0);
        rect.AnchorMax = new Vector2(0.5f, 1);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, -(ChromeTop + ChromeBottom));
        rect.AnchoredPosition = new Vector2(0, (ChromeBottom - ChromeTop) / 2);
    }

    // A bar at the view's right edge, its handle following the scroll.
    private void AddScrollBar(Transform view, float viewHeight)
    {
        var track = Box(view, "Bar", new Vector2(Width / 2 + 4, 0), new Vector2(10, viewHeight - 8), null);
        Picture(track, "sort_scroll_track");
        var area = Child(track, "Area", Vector2.Zero, new Vector2(10, viewHeight - 8));
        var handle = (RectTransform)Child(area, "Handle", Vector2.Zero, Vector2.Zero);
        handle.AnchorMin = Vector2.Zero;
        handle.AnchorMax = Vector2.One;
        Picture(handle, "sort_scroll_handle");
        var bar = track.GameObject.AddComponent<UIScrollbar>();
        bar.HandleRect = handle;
        bar.Direction = ScrollbarDirection.BottomToTop;
        _scroll!.VerticalScrollbar = bar;
    }

    private void CloseButton(string name, string label, Vector2 centre, string look, string? arrow, Action tap)
    {
        var button = Box(Transform, name, centre, new Vector2(160, 64), tap);
        Picture(button, look);
        var text = Label(button, label, 22);
        if (arrow is null) return;
        ((RectTransform)text.Transform).AnchoredPosition = new Vector2(12, 0);
        var icon = Child(button, "Arrow", new Vector2(-34, 0), new Vector2(24, 24)).GameObject.AddComponent<Image>();
        icon.Sprite = Art(arrow);
        icon.RaycastTarget = false;
    }

    protected override void LateUpdate()
    {
        if (_menu is null) return;
        foreach (var redraw in _redraws) redraw();
    }

    // Out to (MoveRange, 0) itself, not past the resting place, from wherever the opening had got to.
    private void StartClose()
    {
        if (!_listClosing || _closeStarted) return;
        _closeStarted = true;
        Slide(new Vector2(SortFilterMenu.MoveRange, 0), 0, EndHide);
    }

    /// <summary>The open or close motion running, if any.</summary>
    public bool Sliding => _menu?.Sliding ?? _anim is { IsActive: true };

    /// <summary>The end of a close: the menu is told and the sheet hides, ready to open again.</summary>
    public void EndHide()
    {
        if (_menu is not null)
        {
            _menu.OnCloseAnimationEnd();
            return;
        }
        _anim?.Kill();
        _anim = null;
        _closeStarted = false;
        _listClosing = false;
        if (_rect is not null) _rect.AnchoredPosition = _rest;
        GameObject.SetActive(false);
    }

    // The weapon sheet's motion, the same as the filter menu's; the running one killed unfinished.
    private void Slide(Vector2 to, float alpha, Action? done)
    {
        if (_rect is null || _group is null || AnimatedByOwner) return;
        _anim?.Kill();
        _anim = SortFilterMenu.Slide(_rect, _group, to, alpha, 0.3f, done);
    }

    protected override void OnDestroy() => _anim?.Kill();

    /// <summary>The sheet's picture of that name; null (the atlas missing is logged once) leaves a plain white box.</summary>
    public static Sprite? Art(string name)
    {
        var run = Run.Value;
        if (!run.Tried)
        {
            run.Tried = true;
            run.Atlas = IconAtlas.Load(Engine.Current.Content, AtlasPath);
        }
        return run.Atlas?.FindSprite(name);
    }

    private static Image Picture(Transform target, string name)
    {
        var image = target.GameObject.GetComponent<Image>() ?? target.GameObject.AddComponent<Image>();
        image.Sprite = Art(name);
        image.ImageType = ImageType.Sliced;
        return image;
    }

    /// <summary>A child of <paramref name="parent"/> of that size, centred at <paramref name="centre"/> from the parent's
    /// centre, or from its top edge when <paramref name="fromTop"/>.</summary>
    public static Transform Child(Transform parent, string name, Vector2 centre, Vector2 size, bool fromTop = false)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, fromTop ? 1 : 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        return go.Transform;
    }

    private static Transform Box(Transform parent, string name, Vector2 centre, Vector2 size, Action? onTap, bool fromTop = false)
    {
        var t = Child(parent, name, centre, size, fromTop);
        if (onTap is not null)
        {
            Picture(t, Off);
            t.GameObject.AddComponent<Button>().OnClick.AddListener(onTap);
        }
        return t;
    }

    /// <summary>A white centred caption filling <paramref name="parent"/>, blind to taps.</summary>
    public static Text Label(Transform parent, string value, int fontSize)
    {
        var go = new GameObject("Label", typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = Color.FromBytes(0xFF, 0xFF, 0xFF);
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
