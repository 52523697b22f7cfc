using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.Sort;
using Vorel.Sort.UI;

namespace Creation.UI;

public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private ItemList _itemList = null!;
    [SerializeField, Required] private Compose _compose = null!;
    [SerializeField, Required] private CreationSortPanel _creationSort = null!;

    public ItemList List => _itemList;
    public Compose Compose => _compose;
    public CreationSortPanel Sort => _creationSort;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// The items that can be made, in the server's order, in the pooled list: only the rows in view exist, named "Row" and
/// their place in the list, filled by index from the ids sorted once per change. Choosing one opens the compose panel.
/// </summary>
public sealed class ItemList : Behaviour, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scroll = null!;
    [SerializeField, Required] private GameObject _listObject = null!;
    [SerializeField, Required] private ItemParts _itemObject = null!;
    [SerializeField, Required] private GameObject _emptyObject = null!;
    [SerializeField, Required] private Button _sortButton = null!;
    [SerializeField, Required] private Button _itemListButton = null!;


    public int[] SortItemIds { get; private set; } = [];
    public ListScrollRect Scroll => _scroll;

    public IReadOnlyList<ItemParts> Rows =>
        [.. _scroll.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!.GetComponent<ItemParts>()!)];

    public bool EmptyShown => _emptyObject.ActiveSelf;
    public int FirstShown { get; private set; }

    protected override void Awake()
    {
        _itemObject.GameObject.SetActive(false);
        _sortButton.OnClick.AddListener(BtnSort);
        _itemListButton.OnClick.AddListener(BtnItemList);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Sorts the stacks again; the list starts at <paramref name="itemId"/>, the item just made, else at the top.</summary>
    public void Setup(int itemId)
    {
        if (CreationManager.Data is not { } data) return;
        SortItemIds = data.SortItemIds();
        var empty = SortItemIds.Length == 0;
        _emptyObject.SetActive(empty);
        _listObject.SetActive(!empty);
        FirstShown = Math.Max(0, Array.IndexOf(SortItemIds, itemId));
        _scroll.StopMovement();
        _scroll.RebuildWhenShown(FirstShown);
    }

    public int GetItemCount() => SortItemIds.Length;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        obj ??= _scroll.InstantiateContent(_itemObject.GameObject);
        obj.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
        if (index < SortItemIds.Length && CreationManager.Data?.GetUserItem(SortItemIds[index]) is { } stack)
            obj.GetComponent<ItemParts>()!.Setup(stack);
        return obj;
    }

    public void BtnSort() => CreationManager.UI?.Sort.SetActive(true);

    /// <summary>The item list, without a screen to return to (it then leads home).</summary>
    public static void BtnItemList() => Vorel.SceneManager.TrySendEvent(SceneSendKey.Item);
}

public sealed class ItemParts : Behaviour
{
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _itemName = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required, DistanceField] private Text _quantity = null!;
    [SerializeField, Required] private GameObject _limitedLabel = null!;
    [SerializeField, Required] private Button _button = null!;

    public int ItemId { get; private set; }
    public string QuantityShown => _quantity.Value;
    public bool LimitedShown => _limitedLabel.ActiveSelf;

    protected override void Awake() => _button.OnClick.AddListener(BtnCompose);

    public void Setup(Model.UserItem stack)
    {
        ArgumentNullException.ThrowIfNull(stack);
        ItemId = stack.item_id;
        var item = stack.TryGetItem();
        _itemName.Value = item?.name ?? "";
        _description.Value = item?.description ?? "";
        _quantity.Value = stack.quantity.ToString("#,0", CultureInfo.InvariantCulture);
        _limitedLabel.SetActive(item?.time_limited == true);
        _itemIcon.Enabled = false;
        CreationManager.Asset?.Items.LoadIcon(ItemId, false, false);
        UpdateIcon();
    }

    protected override void Update() => UpdateIcon();

    private void UpdateIcon()
    {
        if (CreationManager.Asset is { } asset) ItemEngine.UI.ItemStackAction.UpdateIcon(_itemIcon, asset.Items, ItemId);
    }

    public void BtnCompose()
    {
        if (CreationManager.State is { } state) state.ItemId = ItemId;
    }
}

/// <summary>
/// The chosen item with its recipe: each tap on create adds one to the quantity, shown as if already made, and holding
/// it runs the arrow, which adds one at each beat, faster as the hold goes on; nothing is sent until the panel is left.
/// </summary>
public sealed class Compose : Behaviour
{
    public const string LimitWarning = "所持限界に達しました";
    public const string ShortageWarning = "素材が不足しています";
    public const string CountState = "Count";

    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _itemName = null!;
    [SerializeField, Required, DistanceField] private Text _beforeCount = null!;
    [SerializeField, Required, DistanceField] private Text _afterCount = null!;
    [SerializeField, Required] private GameObject _limitedLabel = null!;
    [SerializeField, Required] private RecipeItem[] _recipeItems = [];
    [SerializeField, Required] private Platform.Animation.Animator _itemAnimator = null!;
    [SerializeField, Required] private RectTransform _effectRoot = null!;
    [SerializeField, Required] private List<ComposeEffect> _effectPool = null!;
    [SerializeField, Required] private ComposeArrow _composeArrow = null!;
    [SerializeField, Required] private Global.UI.PushButton _createButton = null!;
    [SerializeField] private Material? _grayscale = null;

    public bool IsMaxQuantity { get; private set; }
    public bool IsNotEnoughItem { get; private set; }
    public bool IsForbidden => _createButton.Taboo;
    public string BeforeShown => _beforeCount.Value;
    public string AfterShown => _afterCount.Value;
    public bool LimitShown => _limitedLabel.ActiveSelf;
    public IReadOnlyList<RecipeItem> Recipe => _recipeItems;
    public Global.UI.PushButton CreateButton => _createButton;

    /// <summary>Whether the create button wears the forbidden (grey) look.</summary>
    public bool ButtonGrey => _createButton.GetComponent<Image>() is { } look && look.Material is { } m && ReferenceEquals(m, _grayscale);
    public ComposeArrow Arrow => _composeArrow;
    public IReadOnlyList<ComposeEffect> Effects => _effectPool;
    public Platform.Animation.Animator ItemAnimator => _itemAnimator;

    private static readonly EngineSlot<Action<string>> WarnSlot = new(static text => SceneFront.TryShowWarn(text));

    /// <summary>Warnings shown (the front layer's banner); tests read it.</summary>
    public static Action<string> Warn { get => WarnSlot.Value; set => WarnSlot.Value = value; }

    // A tap adds one; a hold runs the arrow until released (or stopped at a limit); a tap while forbidden says why.
    protected override void Awake()
    {
        _grayscale ??= Material.FromShader(Shader.Grayscale);
        _createButton.ClickRelease.AddListener(BtnClick);
        _createButton.AutoPress.AddListener(() => BtnAuto(true));
        _createButton.AutoRelease.AddListener(() => BtnAuto(false));
        _createButton.OnTaboo.AddListener(TabooCreation);
        _composeArrow.ImpactEvent.AddListener(Increment);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    private static CreationFSM? State => CreationManager.State;
    private static (Model.UserItem Stack, Model.Item Item)? Chosen =>
        State is { } s && CreationManager.Data?.GetUserItem(s.ItemId) is { } stack && stack.TryGetItem() is { } item ? (stack, item) : null;

    public void Setup()
    {
        if (State is not { } state || Chosen is not var (_, item)) return;
        _itemName.Value = item.name ?? "";
        _itemIcon.Enabled = false;
        CreationManager.Asset?.Items.LoadIcon(item.id, false, false);
        state.Quantity = ValidateQuantity(state.Quantity);
        foreach (var effect in _effectPool) effect.SetActive(false);
        _composeArrow.SetAuto(false);
        SetRecipeIcon();
        RefreshView();
    }

    protected override void Update()
    {
        if (CreationManager.Asset is { } asset && State is { } s) ItemEngine.UI.ItemStackAction.UpdateIcon(_itemIcon, asset.Items, s.ItemId);
    }

    /// <summary>The quantity capped at what can be made now.</summary>
    public static int ValidateQuantity(int quantity) =>
        Chosen is var (_, item) && CreationManager.Data is { } data ? Math.Min(quantity, item.CreateMaximum(data.UserItems)) : Math.Min(quantity, 0);

    public void SetRecipeIcon()
    {
        var materials = Chosen?.Item.item_materials ?? [];
        for (var i = 0; i < _recipeItems.Length; i++)
        {
            if (i < materials.Length && materials[i] is { } m) _recipeItems[i].SetItem(m.material_item_id);
            else _recipeItems[i].SetEmpty();
        }
    }

    public void RefreshView()
    {
        if (State is not { } state || Chosen is not var (stack, item) || CreationManager.Data is not { } data) return;
        var q = state.Quantity;
        var held = (long)stack.quantity + q;
        _beforeCount.Value = held.ToString("#,0", CultureInfo.InvariantCulture);
        IsMaxQuantity = held >= item.max_quantity;
        _limitedLabel.SetActive(IsMaxQuantity);
        _afterCount.Value = IsMaxQuantity ? _beforeCount.Value : (held + 1).ToString("#,0", CultureInfo.InvariantCulture);
        IsNotEnoughItem = false;
        var materials = item.item_materials ?? [];
        for (var i = 0; i < Math.Min(materials.Length, _recipeItems.Length); i++)
        {
            if (materials[i] is not { } m) continue;
            var have = data.GetUserItem(m.material_item_id)?.quantity ?? 0;
            var remainder = have - (long)m.quantity * q;
            _recipeItems[i].SetQuantity(remainder, m.quantity);
            if (remainder < m.quantity) IsNotEnoughItem = true;
        }
        var forbidden = IsMaxQuantity || IsNotEnoughItem;
        if (forbidden)
        {
            if (q != 0) Warn(IsMaxQuantity ? LimitWarning : ShortageWarning);
            // A hold that reached a limit ends here: its release event stops the arrow.
            _createButton.TouchRelease();
        }
        _createButton.SetTaboo(forbidden);
        if (_createButton.GetComponent<Image>() is { } look) look.Material = forbidden ? _grayscale : null;
    }

    /// <summary>One more: counted, shown, and played on the item with a burst behind it.</summary>
    public void Increment()
    {
        if (State is not { } state) return;
        state.Quantity = ValidateQuantity(state.Quantity + 1);
        RefreshView();
        PlayCompose();
        SpownEffect();
    }

    public void BtnClick()
    {
        Increment();
        _composeArrow.PlayClick();
    }

    public void BtnAuto(bool value) => _composeArrow.SetAuto(value);

    public void PlayCompose()
    {
        SoundController.PlaySE(Vorel.Sound.SE.PowerUp);
        _itemAnimator.Play(CountState, 0, 0);
    }

    /// <summary>A free effect of the pool, or a new copy of the first when every one still plays; the pool only grows.</summary>
    public void SpownEffect()
    {
        var effect = _effectPool.FirstOrDefault(e => !e.IsActive);
        if (effect is null)
        {
            effect = Instantiate(_effectPool[0], _effectRoot);
            _effectPool.Add(effect);
        }
        effect.Show();
    }

    public void TabooCreation()
    {
        if (IsMaxQuantity) Warn(LimitWarning);
        else if (IsNotEnoughItem) Warn(ShortageWarning);
        SoundController.PlaySE(Vorel.Sound.SE.KeyOpen);
    }
}

/// <summary>
/// The arrow between the counts: a tap plays its "Click"; held, its automatic animation beats, each beat adding one
/// (<see cref="OnImpact"/>) and setting the next beat's speed from the speed curve (<see cref="OnSpeed"/>).
/// </summary>
public sealed class ComposeArrow : Behaviour
{
    public const string AutoFlag = "auto";
    public const string SpeedValue = "speed";
    public const string ClickState = "Click";

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField] private string _speedCurve = "ComposeArrowSpeed";

    private float _counter;

    public UIEvent ImpactEvent { get; set; } = new();

    /// <summary>Beats of the hold so far.</summary>
    public float Counter => _counter;
    public Platform.Animation.Animator Animator => _animator;

    public void SetAuto(bool value)
    {
        _counter = 0;
        _animator.SetBool(AutoFlag, value);
    }

    public void PlayClick()
    {
        SetAuto(false);
        _animator.Play(ClickState, 0, 0);
    }

    public void OnSpeed()
    {
        _animator.SetFloat(SpeedValue, Curve.Get(_speedCurve).Evaluate(_counter));
        _counter += 1;
    }

    public void OnImpact() => ImpactEvent.Invoke();
}

/// <summary>One burst behind the item: drawn behind the others, free again once its "Effect" has played.</summary>
public sealed class ComposeEffect : Behaviour
{
    public const string EffectState = "Effect";

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;

    public bool IsActive => GameObject.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetParent(RectTransform rect) => Transform.SetParent(rect, worldPositionStays: false);

    public void Show()
    {
        SetActive(true);
        Transform.SetAsFirstSibling();
        _animator.Play(EffectState, 0, 0);
    }

    protected override void Update()
    {
        if (!_animator.IsActiveAndEnabled) return;
        var state = _animator.GetCurrentAnimatorStateInfo(0);
        if (state.IsName(EffectState) && state.NormalizedTime >= 1) SetActive(false);
    }
}

/// <summary>One recipe slot: the material, what is left of it after the quantity, and what one needs.</summary>
public sealed class RecipeItem : Behaviour
{
    [SerializeField, Required] private GameObject _emptyObject = null!;
    [SerializeField, Required] private GameObject _itemObject = null!;
    [SerializeField, Required] private GameObject _shortage = null!;
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required, DistanceField] private Text _numerText = null!;
    [SerializeField, Required, DistanceField] private Text _denomText = null!;

    private int _itemId;

    public bool ShortageShown => _shortage.ActiveSelf;
    public bool IsEmpty => _emptyObject.ActiveSelf;
    public string Shown => _numerText.Value + "/" + _denomText.Value;

    public void SetItem(int itemId)
    {
        _itemId = itemId;
        _emptyObject.SetActive(false);
        _itemObject.SetActive(true);
        _itemIcon.Enabled = false;
        CreationManager.Asset?.Items.LoadIcon(itemId, true, false);
    }

    public void SetEmpty()
    {
        _itemId = 0;
        _emptyObject.SetActive(true);
        _itemObject.SetActive(false);
    }

    public void SetQuantity(long itemQuantity, int materialQuantity)
    {
        _shortage.SetActive(itemQuantity < materialQuantity);
        _numerText.Value = itemQuantity.ToString(CultureInfo.InvariantCulture);
        _denomText.Value = materialQuantity.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (CreationManager.Asset is { } asset) ItemEngine.UI.ItemStackAction.UpdateIcon(_itemIcon, asset.Items, _itemId);
    }
}

/// <summary>
/// The filter panel: category, time-limited only, creatable only (remembered on the device). Its buttons are pictures
/// from the sort bundle; the words and plain colours stand in while those are missing.
/// </summary>
public sealed class CreationSortPanel : Behaviour
{
    public const string PictureBundle = "creation-sort";

    // The sheet's menu: its blocks' and buttons' clicks are bound to it in the scene.
    [SerializeField, Required] private CreationMenu _menu = null!;
    [SerializeField, Required] private Text _createLabel = null!;
    [SerializeField, Required] private Text _limitedLabel = null!;
    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;

    private Vorel.Sort.UI.PopupHide? _hide;
    private readonly BundleSprites _pictures = new(PictureBundle);
    private bool _picturesBound;

    public CreationMenu Menu => _menu;
    public bool IsActive => GameObject.ActiveSelf;
    public IReadOnlyList<Vorel.Sort.UI.SelectCreation> SelectCreations => _menu.selectCreations;
    public (Platform.Rendering.Sprite? Create, Platform.Rendering.Sprite? Limited) TogglesShown => (_menu.createButton?.Sprite, _menu.limitedButton?.Sprite);

    /// <summary>The two switches' pictures: [0] off, [1] on.</summary>
    public Platform.Rendering.Sprite?[] ToggleSprites { get; private set; } = [null, null];

    protected override void Awake()
    {
        _hide = new Vorel.Sort.UI.PopupHide(_animator);
        _menu.Redrawn += Show;
    }

    /// <summary>The panel's pictures, loaded with the screen.</summary>
    public System.Collections.IEnumerator LoadPictures() => _pictures.Load();

    protected override void OnDestroy() => _pictures.Release();

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (!value || CreationManager.Data is not { } data) return;
        BindPictures();
        _menu.onClose = MenuClose;
        _menu.Setup(data.Sort);
        _hide?.Open();
    }

    // Blocks are named by their category: creation_label_{filter}_{0|1} on the shared plate creation_filter_{0|1}.
    private void BindPictures()
    {
        if (_picturesBound || !_pictures.Loaded) return;
        _picturesBound = true;
        foreach (var block in _menu.selectCreations) block.BindPictures(_pictures, "creation", block.filter.ToString().ToLowerInvariant());
        ToggleSprites = [_pictures.Get("creation_toggle_0"), _pictures.Get("creation_toggle_1")];
        _menu.toggleSprites = ToggleSprites;
    }

    // After each redraw of the menu: the switch plates are the bundle's pictures, their state written over them.
    private void Show()
    {
        if (_menu.createButton is { } create) ShowToggle(create, Menu.CreateSprite);
        if (_menu.limitedButton is { } limited) ShowToggle(limited, Menu.LimitedSprite);
        _createLabel.Value = Menu.CreateSprite == 1 ? "生成可能のみ：ON" : "生成可能のみ：OFF";
        _limitedLabel.Value = Menu.LimitedSprite == 1 ? "期間限定のみ：ON" : "期間限定のみ：OFF";
        foreach (var block in _menu.selectCreations) block.Draw(block.SelectShown);
    }

    // The menu draws the switch's picture; a colour stands in only when the bundle failed to load.
    private void ShowToggle(Image image, int index)
    {
        var sprite = ToggleSprites[index];
        if (sprite is null) image.Sprite = null;
        image.Color = sprite is not null ? Color.White : index == 1 ? new Color(0.85f, 0.6f, 0.1f, 1f) : new Color(0.23f, 0.29f, 0.42f, 1f);
    }

    /// <summary>OK or cancel: applied at once, then the panel plays its hiding; a second close meanwhile is ignored.</summary>
    public void MenuClose(CreationSort? sort)
    {
        if (!IsActive || _hide is { Hiding: true }) return;
        if (sort is not null && CreationManager.Data is { } data)
        {
            GameData.CreationSortCreate = sort.create;
            data.SetCreationSort(sort);
            CreationManager.UI?.List.Setup(0);
        }
        if (_hide is null || !_hide.Close()) GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_hide is not null && _hide.Ended()) GameObject.SetActive(false);
    }
}
