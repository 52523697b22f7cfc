using System.Globalization;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace ShopEngine.UI;

/// <summary>The shop's root: shown once its graph has loaded the top, hidden in standby.</summary>
public sealed class ShopScene : GraphScreenRoot;

/// <summary>The shop's panels: the portal, a category's plates, a shop's item list with its currency header, the quantity dialog and the result popup.</summary>
public sealed class ShopView : Behaviour
{
    [SerializeField, Required] private PlateScroll _portal = null!;
    [SerializeField, Required] private ShopPortal _portalSide = null!;
    [SerializeField, Required] private PlateScroll _shops = null!;
    [SerializeField, Required] private ItemScroll _items = null!;
    [SerializeField, Required] private HeaderItems _header = null!;
    [SerializeField, Required] private ItemConfirm _confirm = null!;
    [SerializeField, Required] private PopupSuccess _success = null!;
    [SerializeField, Required] private BuyCutin _cutin = null!;
    [SerializeField, Required] private GirlScroll _girls = null!;
    [SerializeField, Required] private SetSortButton _sortButton = null!;
    [SerializeField, Required] private WeaponSort _weaponSort = null!;
    [SerializeField, Required] private PopupConfirm _photoConfirm = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _linkButton = null!;
    [SerializeField, Required] private SwitchItem _switchItem = null!;
    [SerializeField, Required] private RawImage _background = null!;

    private int _linkShopId;
    private State? _linkState;

    public PlateScroll Portal => _portal;
    public ShopPortal PortalSide => _portalSide;
    public PlateScroll Shops => _shops;
    public ItemScroll Items => _items;
    public ItemConfirm Confirm => _confirm;
    public PopupSuccess Success => _success;
    public BuyCutin Cutin => _cutin;
    public GirlScroll Girls => _girls;
    public SetSortButton SortButton => _sortButton;
    public WeaponSort WeaponSort => _weaponSort;
    public PopupConfirm PhotoConfirm => _photoConfirm;
    public string Header => _header.Text;
    public HeaderItems HeaderItems => _header;
    public SwitchItem SwitchItem => _switchItem;

    /// <summary>The background picture's name while one shows over the plain ground; none for the plain one.</summary>
    public string? BackgroundShown => _background.GameObject.ActiveSelf && _background.Enabled && _background.Texture is not null ? _background.Material?.Name : null;

    /// <summary>
    /// The level's background: a split picture over the whole screen; a material without its picture (none was held)
    /// leaves the authored plain ground, so no empty plate shows.
    /// </summary>
    public void SetBackground(Platform.Rendering.Material? material)
    {
        var picture = AssetLoad.MaterialExtensions.GetLuminanceTex(material);
        _background.Material = picture is null ? null : material;
        _background.Texture = picture;
        _background.Enabled = picture is not null;
    }

    /// <summary>Lets go of the visit's large pictures (the background, the portal's base and character).</summary>
    public void ForgetPictures()
    {
        SetBackground(null);
        _portalSide.ForgetPictures();
    }

    /// <summary>Shows or hides the background picture set last.</summary>
    public void EnableBackground(bool value) => _background.GameObject.SetActive(value);

    /// <summary>Names of the categories' signboards, for the plates drawn without their pictures.</summary>
    private static readonly Dictionary<string, string> CategoryNames = new()
    {
        ["shop_category_item"] = "アイテムショップ", ["shop_category_diamond"] = "ダイヤショップ", ["shop_category_event"] = "イベントショップ",
    };

    public static string CategoryName(Model.ShopCategory c) =>
        CategoryNames.GetValueOrDefault(c.texture_name ?? "") ?? (c.is_diamond ? "ダイヤショップ" : "ショップ");

    private void Show(Behaviour panel)
    {
        GameObject.SetActive(true);
        _switchItem.SetActive(true);
        foreach (var p in new Behaviour[] { _portal, _shops, _items, _girls }) p.GameObject.SetActive(p == panel);
        _sortButton.SetActive(panel == _girls);
        if (panel != _girls) _weaponSort.SetActive(false);
        _header.GameObject.SetActive(panel == _items || panel == _girls);
        // The link belongs to the shop's sets; every other level hides it until a reply names one again.
        if (panel != _items) HideLink();
    }

    /// <summary>
    /// The header's amounts read again from the player's record: a trade the server accepted shows what it spent while
    /// its result popup is up, not only once the list is fetched again.
    /// </summary>
    public void RefreshHeader(ShopData data, State state, Task.GirlList? list)
    {
        if (list is { } girls) ShowHeaderCurrency(data, girls);
        else if (data.GetShop(state.ShopId) is { } shop) _header.Show(HeaderCounters(data, shop));
    }

    private void ShowHeaderCurrency(ShopData data, Task.GirlList list)
    {
        var currency = list == Task.GirlList.Photo ? ShopData.Ruby : ShopData.Diamond;
        _header.Show([(currency, CurrencyName(currency, null), data.ItemQuantity(currency))]);
    }

    /// <summary>The photo or voice girl list, with what the player holds of its currency in the header.</summary>
    public void ShowGirls(ShopData data, State state, Task.GirlList list, bool reset)
    {
        Show(_girls);
        _girls.SetActive(true);
        ShowHeaderCurrency(data, list);
        _girls.Setup(data, state);
        _girls.Refresh(reset);
    }

    /// <summary>The portal on the side the state names: the categories in front, the secret shops behind.</summary>
    public void ShowPortal(ShopData data, State state)
    {
        Show(_portal);
        _portalSide.Setup(data, state);
    }

    /// <summary>The plates of one side of the portal.</summary>
    public static List<PlateScroll.Entry> PortalPlates(ShopData data, State state, bool under)
    {
        var plates = new List<PlateScroll.Entry>();
        if (under)
        {
            foreach (var s in data.ShopTop?.secret_shops ?? [])
            {
                if (s is null) continue;
                var id = s.id;
                plates.Add(new(s.name ?? "", "", () => state.ShopId = id, s.texture_name, s.additional_texture_name));
            }
            return plates;
        }
        foreach (var c in data.ShopTop?.shop_categories ?? [])
        {
            if (c is null) continue;
            var id = c.id;
            plates.Add(new(CategoryName(c), c.is_diamond ? "ダイヤで購入できます" : "", () => state.CategoryId = id, c.texture_name, c.additional_texture_name));
        }
        return plates;
    }

    public void ShowShops(ShopData data, State state)
    {
        Show(_shops);
        var plates = new List<PlateScroll.Entry>();
        foreach (var s in data.ShopList?.shops ?? [])
        {
            if (s is null) continue;
            var id = s.id;
            plates.Add(new(s.name ?? "", "", () => state.ShopId = id, s.texture_name, s.additional_texture_name,
                [.. (s.item_quantities ?? []).OfType<Model.ItemQuantity>()]));
        }
        _shops.Setup(plates, reset: true);
    }

    /// <summary>The header link button's fade in and out.</summary>
    public const float LinkFadeTime = 0.5f;

    /// <summary>The linked shop the header's button opens; none (hidden or fading out) for an id of 0 or less or without its picture.</summary>
    public int LinkShopId => _linkButton.GameObject.ActiveSelf && _linkShown ? _linkShopId : 0;

    public Global.UI.ButtonEvent LinkButton => _linkButton;

    public float LinkAlpha => LinkImage.Color.A;

    private Image LinkImage => _linkButton.GetComponent<Image>()!;

    private bool _linkShown;
    private Platform.Tweening.Tweener<float>? _linkTween;

    private float LinkImageAlpha
    {
        get => LinkImage.Color.A;
        set => LinkImage.Color = LinkImage.Color with { A = value };
    }

    /// <summary>
    /// The button fades in with the linked shop's picture, or out when the reply names no link (its id 0 or less, no
    /// picture); a picture named but not found changes nothing.
    /// </summary>
    public void SetupLinkButton(int shopId, string? textureName, Platform.Rendering.Sprite? picture)
    {
        if (!string.IsNullOrEmpty(textureName)) _linkShopId = shopId;
        if (string.IsNullOrEmpty(textureName) || shopId < 1)
        {
            FadeLink(false);
            return;
        }
        if (picture is null) return;
        LinkImage.Sprite = picture;
        LinkImage.SetNativeSize();
        FadeLink(true);
    }

    private void FadeLink(bool shown)
    {
        _linkTween?.Kill();
        _linkTween = null;
        _linkShown = shown;
        if (!_linkButton.GameObject.ActiveSelf)
        {
            if (!shown) return;
            LinkImageAlpha = 0;
            _linkButton.GameObject.SetActive(true);
        }
        _linkTween = Platform.Tweening.Tweens.To(() => LinkImageAlpha, a => LinkImageAlpha = a, shown ? 1f : 0f, LinkFadeTime);
        if (!shown) _linkTween.OnComplete(() => _linkButton.GameObject.SetActive(false));
    }

    /// <summary>The shop closes: the ticker is given nothing, and it and the link button go at once.</summary>
    public void HideAllHeaderItem()
    {
        _switchItem.Setup(null);
        _switchItem.Panel.SetActive(false);
        _switchItem.SetActive(false);
        HideLink();
    }

    // Another level takes the button away at once.
    private void HideLink()
    {
        _linkTween?.Kill();
        _linkTween = null;
        _linkShown = false;
        _linkButton.GameObject.SetActive(false);
    }

    /// <summary>The header's link button: the linked shop's sets in place of these.</summary>
    public void ChangeShopPage()
    {
        if (_linkState is not { ShopItemId: < 1, LinkShop: false } state || LinkShopId < 1) return;
        state.ShopId = _linkShopId;
        state.LinkShop = true;
    }

    public void ShowItems(ShopData data, State state, Model.Shop? shop, bool reset)
    {
        _linkState = state;
        Show(_items);
        _header.Show(shop is null ? [] : HeaderCounters(data, shop));
        _items.Setup(data, state, reset);
    }

    /// <summary>The amounts the shop's header names, "ルビー ×1,250　メダル ×30".</summary>
    public static string Counters(ShopData data, Model.Shop shop) =>
        string.Join("　", (shop.item_quantities ?? []).Where(q => q is not null)
            .Select(q => CurrencyName(q!.item_id, q.description) + " ×" + data.ItemQuantity(q.item_id).ToString("#,0", CultureInfo.InvariantCulture)));

    /// <summary>
    /// The amounts the shop's header names, each with its item id for its icon; an item the header's ticker already
    /// counts (the list's event items: the guild shop's currency) is shown there alone, not twice.
    /// </summary>
    public static List<(int ItemId, string Name, int Amount)> HeaderCounters(ShopData data, Model.Shop shop)
    {
        var ticked = (data.ItemList?.event_item_quantities ?? []).Where(q => q is not null).Select(q => q!.item_id).ToHashSet();
        return [.. (shop.item_quantities ?? []).Where(q => q is not null && !ticked.Contains(q.item_id))
            .Select(q => (q!.item_id, CurrencyName(q.item_id, q.description), data.ItemQuantity(q.item_id)))];
    }

    public static string CurrencyName(int itemId, string? name) => itemId switch
    {
        ShopData.Ruby => "ルビー",
        ShopData.Emerald => "エメラルド",
        ShopData.Medal => "メダル",
        ShopData.Diamond => "ダイヤ",
        _ => string.IsNullOrEmpty(name) ? "アイテム" : name,
    };
}

/// <summary>A scrolling list of plates, each a name, a line under it and what a tap does: the portal's and a category's.</summary>
public sealed class PlateScroll : ShopWidget, IContentFiller
{
    public sealed record Entry(string Name, string Line, Action Open, string? Signboard = null, string? Additional = null,
        IReadOnlyList<Model.ItemQuantity>? Counters = null);

    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private GameObject _plate = null!;

    private IReadOnlyList<Entry> _entries = [];

    public IReadOnlyList<Entry> Entries => _entries;

    public IReadOnlyList<ShopPlate> Rows =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!.GetComponent<ShopPlate>()!)];

    protected override void Awake() => _plate.SetActive(false);

    public void Setup(IReadOnlyList<Entry> entries, bool reset)
    {
        _entries = entries;
        _plate.SetActive(false);
        if (reset) _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown();
    }

    public int GetItemCount() => _entries.Count;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var row = _scrollRect.RowFor(obj, _plate, index);
        BindRow(row);
        if (index < _entries.Count) row.GetComponent<ShopPlate>()!.Setup(_entries[index]);
        return row;
    }
}

/// <summary>
/// One plate: its signboard (the name painted on it) and line; a tap opens what it names. Until its signboard is in, or
/// when there is none, the plate shows its name as text on a plain board.
/// </summary>
public sealed class ShopPlate : ShopWidget
{
    [SerializeField, Required] private Text _name = null!;
    [SerializeField, Required] private Text _line = null!;
    [SerializeField, Required] private Button _button = null!;
    [SerializeField, Required] private RawImage _signboard = null!;
    [SerializeField, Required] private Image _additional = null!;
    [SerializeField, Required] private Image _additionalFilter = null!;
    [SerializeField] private ShopItemQuantity? _counter = null;

    private PlateScroll.Entry? _entry;

    /// <summary>The shop's item counters on a shop's plate; none on the portal's.</summary>
    public ShopItemQuantity? Counter => _counter;

    /// <summary>The decoration's name while one is shown.</summary>
    public string? Decoration => _additional.GameObject.ActiveSelf ? _additional.Sprite?.Name : null;

    public string PlateName => _name.Value;
    public string Line => _line.Value;
    public bool SignboardShown => _signboard.GameObject.ActiveSelf && _signboard.Texture is not null;

    protected override void Awake() => _button.OnClick.AddListener(OnOpen);

    public void Setup(PlateScroll.Entry entry)
    {
        _entry = entry;
        _name.Value = entry.Name;
        _line.Value = entry.Line;
        _signboard.Texture = null;
        ShowSignboard();
        ItemCell.ShowDecoration(Asset, entry.Additional ?? "", _additional, _additionalFilter);
        // The plate's decoration sits on it as it is; only a set's goes dark with its cell.
        _additionalFilter.GameObject.SetActive(false);
        if (_counter is null) return;
        var counters = entry.Counters ?? [];
        _counter.GameObject.SetActive(counters.Count > 0);
        _counter.Setup(counters);
    }

    private void ShowSignboard()
    {
        var picture = Asset?.GetSignboard(_entry?.Signboard);
        _signboard.Texture = picture;
        _signboard.GameObject.SetActive(picture is not null);
        _name.GameObject.SetActive(picture is null);
    }

    protected override void Update()
    {
        if (_signboard.Texture is null && _entry?.Signboard is { Length: > 0 }) ShowSignboard();
    }

    public void OnOpen() => _entry?.Open();
}

/// <summary>
/// A shop plate's counters of what the shop trades in: the item's icon and the amount held, one at a time for the
/// player's switch interval and half a second each, faded out and in; every plate changes on the same real-time beat.
/// </summary>
public sealed class ShopItemQuantity : ShopWidget
{
    public const float FadeSeconds = 0.25f;

    [SerializeField, Required] private CanvasGroup _itemGroup = null!;
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _itemQuantity = null!;

    private IReadOnlyList<Model.ItemQuantity> _quantities = [];
    private Tween? _fadeTween;
    private RVorelTexture? _itemTexture;
    private System.Numerics.Vector2 _iconSize;
    private float _interval;
    private long _current = -1;
    private int _shown = -1;

    public int ShownItemId => _shown >= 0 && _shown < _quantities.Count ? _quantities[_shown].item_id : 0;
    public string ShownQuantity => _itemQuantity.Value;
    public bool IconShown => _itemIcon.Enabled && _itemIcon.Sprite is not null;
    public float Alpha => _itemGroup.Alpha;
    public float Interval => _interval;

    protected override void Awake() => _iconSize = _itemIcon.RectTransform.SizeDelta;

    public void Setup(IReadOnlyList<Model.ItemQuantity> quantities)
    {
        _quantities = quantities;
        _interval = UserManager.ItemSwitchInterval + 0.5f;
        _current = -1;
        _itemTexture = null;
        _fadeTween?.Kill();
        _fadeTween = null;
        _itemGroup.Alpha = 1;
        if (quantities.Count == 1) SetItemQuantity(0);
        else Step();
    }

    public void SetItemQuantity(int index)
    {
        _shown = index;
        var counter = _quantities[index];
        _itemQuantity.Value = counter.quantity.ToString("#,0", CultureInfo.InvariantCulture);
        _itemTexture = Asset?.LoadShopItemIcon(counter.item_id);
        _itemIcon.Enabled = false;
        SetItemIcon();
    }

    private void SetItemIcon()
    {
        if (_itemIcon.Enabled || !_itemIcon.EnableSprite(_itemTexture)) return;
        _itemIcon.RectTransform.SizeDelta = _iconSize;
    }

    // The beat is the real time since start-up cut into intervals, so plates set up apart still change together.
    private void Step()
    {
        if (_quantities.Count < 2 || _fadeTween is { IsActive: true } || _interval <= 0) return;
        var slot = (long)(Time.RealtimeSinceStartup / _interval);
        if (slot == _current) return;
        var index = (int)(slot % _quantities.Count);
        var first = _current < 0;
        _current = slot;
        if (first)
        {
            SetItemQuantity(index);
            _itemGroup.Alpha = 1;
            return;
        }
        _fadeTween = Tweens.Sequence()
            .Append(Tweens.To(() => _itemGroup.Alpha, a => _itemGroup.Alpha = a, 0f, FadeSeconds))
            .AppendCallback(() => SetItemQuantity(index))
            .Append(Tweens.To(() => _itemGroup.Alpha, a => _itemGroup.Alpha = a, 1f, FadeSeconds))
            .SetTarget(this);
    }

    protected override void Update()
    {
        SetItemIcon();
        Step();
    }

    protected override void OnDisable()
    {
        _fadeTween?.Kill();
        _fadeTween = null;
        _itemGroup.Alpha = 1;
    }
}

/// <summary>
/// The portal's two sides and the switch between them: the front lists the categories with the secret sale's balloon,
/// the back the secret shops with the sale's countdown. A switch turns the plates edge-on about the vertical axis
/// (0.25 s in), swaps the side there and turns them back (0.25 s out); taps are held off until the turn has ended.
/// </summary>
public sealed class ShopPortal : ShopWidget
{
    public const float TurnSeconds = 0.5f;

    /// <summary>Logged once a turn has ended (a walk waits for it).</summary>
    public const string TurnedLine = "Shop portal turned";

    /// <summary>Logged as a turn begins, the far side's pictures in.</summary>
    public const string TurningLine = "Shop portal turning";
    public const string ToSecret = "秘密のショップへ", ToFront = "表のショップへ";
    public const string BalloonFormat = "秘密のショップ セール中！ 残り{0}", HeaderFormat = "セール終了まで {0}";

    private static readonly System.Text.CompositeFormat Balloon = System.Text.CompositeFormat.Parse(BalloonFormat);
    private static readonly System.Text.CompositeFormat Header = System.Text.CompositeFormat.Parse(HeaderFormat);

    [SerializeField, Required] private PlateScroll _plates = null!;
    [SerializeField, Required] private RectTransform _rotateTransform = null!;
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private GameObject _headerSaleObject = null!;
    [SerializeField, Required] private Text _headerSale = null!;
    [SerializeField, Required] private GameObject _balloonSaleObject = null!;
    [SerializeField, Required] private Text _balloonSale = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _switchButton = null!;
    [SerializeField, Required] private Text _switchLabel = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _leafletBase = null!;
    [SerializeField, Required] private Text _leafletHeader = null!;
    private Color _switchPlate = Color.White;
    private Leaflet.Data? _leaflet;
    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;
    [SerializeField, Required] private RectTransform _buttonLayout = null!;
    [SerializeField, Required] private RawImage _baseImage = null!;
    [SerializeField, Required] private RawImage _illustration = null!;

    private ShopData? _data;
    private State? _state;
    private Tween? _rotateTween;
    private Tween? _menuTween;
    private int _saleTimeLeft = -1;
    private float _angle;

    /// <summary>The menu's fade and slide, in when the portal shows and out when a level below opens.</summary>
    public const float MenuSeconds = 0.3f;

    /// <summary>How far aside the plates stand while the menu is hidden.</summary>
    public const float MenuAsideX = 640f;

    public bool Turning => _rotateTween is { IsActive: true };
    public bool MenuMoving => _menuTween is { IsActive: true };
    public float MenuAlpha => _canvasGroup.Alpha;
    public float MenuX => _buttonLayout.AnchoredPosition.X;
    public bool Under => _state?.UnderShop == true;
    public float Angle => _angle;
    public string HeaderSale => _headerSaleObject.ActiveSelf ? _headerSale.Value : "";
    public string BalloonSale => _balloonSaleObject.ActiveSelf ? _balloonSale.Value : "";
    public string SwitchText => _switchLabel.Value;

    /// <summary>Whether the base picture stands behind the menu (only while it turns).</summary>
    public bool BaseShown => _baseImage.GameObject.ActiveSelf && _baseImage.Texture is not null;

    /// <summary>The side's character illustration shown, none while her picture is not there.</summary>
    public Platform.Rendering.Texture? Illustration => _illustration.GameObject.ActiveSelf ? _illustration.Texture : null;

    /// <summary>True from a switch's tap until its turn has ended: the next side's pictures load, then the menu turns.</summary>
    public bool Switching => _switching || Turning;

    private bool _switching;

    /// <summary>The switch's picture for the side shown; null while it shows the plain plate.</summary>
    public string? SwitchPicture => _switchButton.GetComponent<Image>()?.Sprite?.Name;

    protected override void Awake()
    {
        _switchPlate = _switchButton.GetComponent<Image>()?.Color ?? Color.White;
        _switchButton.OnClick.AddListener(BtnSwitchUnder);
        _leafletBase.OnClick.AddListener(BtnLeaflet);
    }

    /// <summary>The side's leaflet, or none (its button hidden).</summary>
    public Leaflet.Data? LeafletData => _leaflet;
    public bool LeafletShown => _leafletBase.GameObject.ActiveSelf;
    public string LeafletTitle => _leafletHeader.Value;

    private void SetLeafletData(Model.Leaflet? leaflet)
    {
        _leaflet = leaflet is { id: > 0 } ? new Leaflet.Data { assetId = leaflet.id, index = leaflet.index, title = leaflet.title } : null;
        _leafletBase.GameObject.SetActive(_leaflet is not null);
        if (_leaflet is null) return;
        _leafletHeader.Value = _leaflet.title ?? "";
        if (_leafletBase.GetComponent<Image>() is { } plate && Asset?.ShopSprite(ShopAsset.LeafletButton) is { } picture)
            (plate.Sprite, plate.Color) = (picture, Color.White);
    }

    /// <summary>Opens the side's leaflet in the front layer's viewer; nothing without one.</summary>
    public void BtnLeaflet()
    {
        if (_leaflet is { } data) SceneFront.TryAction(front => front.Leaflet.Show(data));
    }

    /// <summary>Fills the portal for the side the state names.</summary>
    public void Setup(ShopData data, State state)
    {
        (_data, _state) = (data, state);
        var under = state.UnderShop;
        _plates.Setup(ShopView.PortalPlates(data, state, under), reset: true);
        _switchLabel.Value = under ? ToFront : ToSecret;
        ItemCell.ShowButtonPicture(_switchButton, _switchLabel, Asset?.ShopSprite(ShopAsset.SwitchName(under)), _switchPlate);
        SetLeafletData(under ? data.ShopTop?.secret_shop_leaflet : data.ShopTop?.entrance_leaflet);
        // Only a shop with secret shops has a far side to turn to.
        _switchButton.GameObject.SetActive(under || (data.ShopTop?.secret_shops?.Any(s => s is not null) ?? false));
        _headerSaleObject.SetActive(under);
        _balloonSaleObject.SetActive(!under);
        _saleTimeLeft = -1;
        UpdateSaleTime();
        SetPictures(under);
        if (!Turning) ResetRotate();
    }

    // The base picture at its own size (shown only during a turn) and the side's character at hers.
    private void SetPictures(bool under)
    {
        var asset = Asset;
        var material = asset?.PortalBase;
        _baseImage.Material = material;
        _baseImage.Texture = AssetLoad.MaterialExtensions.GetLuminanceTex(material);
        if (_baseImage.Texture is not null) _baseImage.SetNativeSize();
        var illustration = under ? asset?.SecretIllustration : asset?.EntranceIllustration;
        _illustration.Texture = illustration;
        _illustration.GameObject.SetActive(illustration is not null);
        if (illustration is not null) _illustration.SetNativeSize();
    }

    public void ForgetPictures()
    {
        (_baseImage.Material, _baseImage.Texture) = (null, null);
        _baseImage.GameObject.SetActive(false);
        _illustration.Texture = null;
        _illustration.GameObject.SetActive(false);
    }

    /// <summary>The side's background name (the secret shops' or the front's).</summary>
    public static string? BackgroundName(ShopData data, bool under) =>
        under ? data.ShopTop?.secret_shop_background_name : data.ShopTop?.entrance_background_name;

    /// <summary>One of the side's characters at random; none when the side names none.</summary>
    public static Model.ShopTopCharacter? PickCharacter(ShopData data, bool under)
    {
        var characters = ((under ? data.ShopTop?.secret_shop_top_characters : data.ShopTop?.entrance_top_characters) ?? []).OfType<Model.ShopTopCharacter>().ToArray();
        return characters.Length > 0 ? characters[RandomSource.Shared.Range(0, characters.Length)] : null;
    }

    /// <summary>The character's illustration for her side, held until the shop clears.</summary>
    public static System.Collections.IEnumerator LoadIllustration(ShopAsset asset, Model.ShopTopCharacter? character, bool under) =>
        under ? asset.LoadSecretIllustration(character?.image_asset_id ?? 0) : asset.LoadEntranceIllustration(character?.image_asset_id ?? 0);

    /// <summary>
    /// The menu comes in from aside, fading in; taps are held off until it stands.
    /// </summary>
    public void EnterMenu()
    {
        HideMenu(MenuSeconds).Complete();
        _receiver.SetActive(true);
        ShowMenu(MenuSeconds).OnComplete(() =>
        {
            if (!Switching) _receiver.SetActive(false);
        });
    }

    public Tween ShowMenu(float duration)
    {
        _baseImage.GameObject.SetActive(false);
        return MoveMenu(1f, 0f, duration);
    }

    public Tween HideMenu(float duration) => MoveMenu(0f, MenuAsideX, duration);

    private Tween MoveMenu(float alpha, float x, float duration)
    {
        _menuTween?.Kill();
        _menuTween = Tweens.Sequence()
            .Append(Tweens.To(() => _canvasGroup.Alpha, a => _canvasGroup.Alpha = a, alpha, duration))
            .Join(Tweens.To(() => _buttonLayout.AnchoredPosition.X, v => _buttonLayout.AnchoredPosition = _buttonLayout.AnchoredPosition with { X = v }, x, duration))
            .SetTarget(this);
        return _menuTween;
    }

    public void BtnSwitchUnder()
    {
        if (Switching || _state is null || _data is null || Asset is not { } asset) return;
        _switching = true;
        _receiver.SetActive(true);
        StartCoroutine(SwitchPortal(asset, _data, _state));
    }

    // The far side's character and background are read before the turn, so the half turn swaps to pictures that are in.
    private System.Collections.IEnumerator SwitchPortal(ShopAsset asset, ShopData data, State state)
    {
        var under = !state.UnderShop;
        var character = PickCharacter(data, under);
        SceneFront.TryShowLoading(true, true);
        try
        {
            yield return LoadIllustration(asset, character, under);
            yield return asset.LoadBackground(BackgroundName(data, under));
        }
        finally
        {
            _switching = false;
            SceneFront.TryShowLoading(false, true);
        }
        RotateMenu(() =>
        {
            state.UnderShop = under;
            Setup(data, state);
            PlaySideMusic(data, under);
            PlayMenuVoice(character?.voice_asset_id ?? 0, character?.voice_id ?? 0);
            ShopManager.View?.SetBackground(asset.GetBackground(BackgroundName(data, under)));
        }, TurnSeconds);
    }

    private ISoundPlayer? _menuVoice;

    /// <summary>The last greeting asked for (its voice set and line); nothing for a side whose character names none.</summary>
    public (int AssetId, int AudioId) Greeting { get; private set; }

    /// <summary>The character's greeting; the one before is stopped first.</summary>
    public void Greet(Model.ShopTopCharacter? character) => PlayMenuVoice(character?.voice_asset_id ?? 0, character?.voice_id ?? 0);

    private void PlayMenuVoice(int assetId, int audioId)
    {
        if (_menuVoice is { IsPlaying: true }) _menuVoice.Stop();
        _menuVoice = null;
        Greeting = assetId > 0 && audioId > 0 ? (assetId, audioId) : default;
        if (Greeting != default) _menuVoice = SoundController.PlayVoice(assetId, audioId);
    }

    /// <summary>The side's music; a side naming none leaves what plays.</summary>
    public static void PlaySideMusic(ShopData data, bool under)
    {
        var bgm = under ? data.ShopTop?.secret_shop_bgm_id ?? 0 : data.ShopTop?.entrance_bgm_id ?? 0;
        if (bgm >= 1) SoundController.PlayBGM(bgm);
    }

    // The turn about the vertical axis as the flat screen shows it: the width follows the angle's cosine.
    private void SetAngle(float degrees)
    {
        _angle = degrees;
        var scale = _rotateTransform.LocalScale;
        _rotateTransform.LocalScale = scale with { X = MathF.Cos(degrees * MathF.PI / 180f) };
    }

    public void ResetRotate()
    {
        SetAngle(0);
        _receiver.SetActive(false);
    }

    /// <summary>The turn: edge-on with ease in-sine, the action, then back from the far edge with ease out-sine.</summary>
    public Tween RotateMenu(Action? action, float duration)
    {
        _rotateTween?.Kill();
        var half = duration * 0.5f;
        SetAngle(0);
        _receiver.SetActive(true);
        Log.Debug(TurningLine);
        _rotateTween = Tweens.Sequence()
            .AppendCallback(() => _baseImage.GameObject.SetActive(_baseImage.Texture is not null))
            .Append(Tweens.To(() => _angle, SetAngle, 90f, half).SetEase(Ease.InSine))
            .AppendCallback(() =>
            {
                action?.Invoke();
                SetAngle(-90f);
            })
            .Append(Tweens.To(() => _angle, SetAngle, 0f, half).SetEase(Ease.OutSine))
            .AppendCallback(() =>
            {
                _baseImage.GameObject.SetActive(false);
                _receiver.SetActive(false);
                _rotateTween = null;
                Log.Debug(TurnedLine + (Under ? " to the secret side" : " to the front"));
            })
            .SetTarget(this);
        return _rotateTween;
    }

    protected override void OnDisable()
    {
        _rotateTween?.Kill();
        _rotateTween = null;
        _menuTween?.Kill();
        _menuTween = null;
        _switching = false;
        _baseImage.GameObject.SetActive(false);
        ResetRotate();
    }

    protected override void Update() => UpdateSaleTime();

    /// <summary>The sale's texts, written again when its whole seconds change; both go once the sale has ended.</summary>
    public void UpdateSaleTime()
    {
        if (_data is null || (!_headerSaleObject.ActiveSelf && !_balloonSaleObject.ActiveSelf)) return;
        var left = _data.SaleTimeLeft;
        if (left == _saleTimeLeft) return;
        _saleTimeLeft = left;
        if (left < 1)
        {
            _headerSaleObject.SetActive(false);
            _balloonSaleObject.SetActive(false);
            return;
        }
        _headerSale.Value = string.Format(CultureInfo.InvariantCulture, Header, ShopData.SaleHeader(left));
        _balloonSale.Value = string.Format(CultureInfo.InvariantCulture, Balloon, ShopData.SaleText(left));
    }
}

/// <summary>
/// The amounts of a shop's currencies at the top of its list: each its icon and "×1,250", filled from the right; a
/// shop naming more than there are slots shows the first ones.
/// </summary>
public sealed class HeaderItems : ShopWidget
{
    [SerializeField] private GameObject[] _slots = [];
    [SerializeField] private Image[] _icons = [];
    [SerializeField] private Text[] _quantities = [];

    private readonly List<RVorelTexture?> _textures = [];
    private readonly List<System.Numerics.Vector2> _sizes = [];
    private string _text = "";

    /// <summary>What the header says, "ルビー ×1,250　メダル ×30".</summary>
    public string Text => GameObject.ActiveInHierarchy ? _text : "";

    public int IconsShown => _icons.Count(i => i.GameObject.ActiveInHierarchy && i.Enabled && i.Sprite is not null);

    protected override void Awake()
    {
        foreach (var icon in _icons) _sizes.Add(icon.RectTransform.SizeDelta);
    }

    public void Show(IReadOnlyList<(int ItemId, string Name, int Amount)> items)
    {
        var shown = items.Take(_slots.Length).ToList();
        _text = string.Join("　", shown.Select(i => i.Name + " ×" + i.Amount.ToString("#,0", CultureInfo.InvariantCulture)));
        _textures.Clear();
        var first = _slots.Length - shown.Count;
        for (var s = 0; s < _slots.Length; s++)
        {
            var k = s - first;
            _slots[s].SetActive(k >= 0);
            _icons[s].Enabled = false;
            var texture = k >= 0 ? Asset?.LoadShopItemIcon(shown[k].ItemId) : null;
            _textures.Add(texture);
            if (k >= 0) _quantities[s].Value = "×" + shown[k].Amount.ToString("#,0", CultureInfo.InvariantCulture);
        }
        Update();
    }

    // Each icon shows once its picture is in, at the size authored for it.
    protected override void Update()
    {
        for (var s = 0; s < _icons.Length && s < _textures.Count; s++)
            if (!_icons[s].Enabled && _icons[s].EnableSprite(_textures[s])) _icons[s].RectTransform.SizeDelta = _sizes[s];
    }
}

/// <summary>
/// The header's ticker of the player's event items the open level names: one at a time on the shared item panel, the
/// next every switch interval; a new list moves on to its next counter at once, an empty one fades the panel away.
/// </summary>
public sealed class SwitchItem : ShopWidget
{
    [SerializeField, Required] private HomeEngine.UI.ItemQuantity _itemQuantity = null!;
    [SerializeField, Required] private Image _frame = null!;

    private IReadOnlyList<Model.ItemQuantity?> _quantities = [];
    private Color _plate;

    public HomeEngine.UI.ItemQuantity Panel => _itemQuantity;
    public IReadOnlyList<Model.ItemQuantity?> Quantities => _quantities;
    /// <summary>The plate's picture, "frame_item_ticker" of the shop's bundle; none while the bundle is not in.</summary>
    public string? FrameShown => _frame.Sprite?.Name;

    protected override void Awake()
    {
        _plate = _frame.Color;
        _itemQuantity.SetActive(false);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(IReadOnlyList<Model.ItemQuantity?>? quantities)
    {
        _quantities = quantities ?? [];
        ItemTimerReset();
    }

    public void ItemTimerReset() => _itemQuantity.ItemTimerReset();

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float delta)
    {
        // The bundle's plate once it is in (it is let go with the visit), the authored colour meanwhile.
        var plate = Asset?.ShopSprite(ShopAsset.TickerFrame);
        if (_frame.Sprite != plate)
        {
            _frame.Sprite = plate;
            _frame.Color = plate is null ? _plate : Color.White;
        }
        _itemQuantity.UpdateItemQuantity(_quantities, delta);
        // Emptied, the panel goes once its fade out has played (at once when none plays).
        if (_quantities.Count == 0 && _itemQuantity.IsActive && !_itemQuantity.IsTween) _itemQuantity.SetActive(false);
    }
}
