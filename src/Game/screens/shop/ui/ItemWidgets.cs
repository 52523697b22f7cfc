using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace ShopEngine.UI;

/// <summary>
/// A shop's item sets, every one the server gave, in its order, under the shop's information banner when it has one;
/// after a purchase the list keeps its place. A linked shop opened from the header fades the old banner out and the new
/// one in.
/// </summary>
public sealed class ItemScroll : ShopWidget, IContentFiller
{
    public const float BannerTweenTime = 0.2f;

    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private GameObject _cell = null!;
    [SerializeField, Required] private GameObject _advertCell = null!;
    [SerializeField, Required] private GameObject _empty = null!;
    [SerializeField, Required] private RawImage _banner = null!;

    private ShopData? _data;
    private State? _state;
    private IVorelImage? _bannerTarget;
    private Platform.Tweening.Tweener<float>? _bannerTween;
    private bool _swapWaiting;
    private (System.Numerics.Vector2 Position, System.Numerics.Vector2 Size)? _rowsPlace;

    public bool BannerShown => _banner.GameObject.ActiveSelf && _banner.Texture is not null;
    public Texture? BannerPicture => _banner.Texture;
    public float BannerAlpha => _banner.Color.A;

    private float Alpha
    {
        get => _banner.Color.A;
        set => _banner.Color = _banner.Color with { A = value };
    }

    /// <summary>
    /// The banner to show: at once (as soon as it has arrived), or, for a linked shop, after the shown one has faded out
    /// over <see cref="BannerTweenTime"/>, fading in over as long.
    /// </summary>
    public void SetBanner(IVorelImage? picture, bool changeAnimation)
    {
        _bannerTween?.Kill();
        _bannerTween = null;
        _bannerTarget = picture;
        _swapWaiting = false;
        if (changeAnimation && BannerShown)
        {
            _bannerTween = Platform.Tweening.Tweens.To(() => Alpha, a => Alpha = a, 0f, BannerTweenTime).OnComplete(() => _swapWaiting = true);
            return;
        }
        Alpha = 1;
        ShowBanner(picture is { complete: true } ? picture.texture : null);
    }

    // The rows give the banner the top of the frame from the moment a shop names one, so they keep their place when it arrives.
    private void ShowBanner(Texture? picture)
    {
        _banner.Texture = picture;
        _banner.GameObject.SetActive(picture is not null);
        // The banner before this one is drawn no more.
        Asset?.ReleaseLeavingShopInfo();
        var rows = ((RectTransform)_scrollRect.Transform);
        // The authored place, taken before the first change (the list may not have woken yet).
        _rowsPlace ??= (rows.AnchoredPosition, rows.SizeDelta);
        var (position, size) = _rowsPlace.Value;
        var lift = _bannerTarget is null ? 0 : _banner.RectTransform.SizeDelta.Y + 8;
        rows.AnchoredPosition = position with { Y = position.Y - lift };
        rows.SizeDelta = size with { Y = size.Y - lift };
    }

    protected override void Update()
    {
        if (_bannerTween is { IsActive: true, IsPlaying: true }) return;
        if (_swapWaiting)
        {
            if (_bannerTarget is { complete: false }) return;
            _swapWaiting = false;
            ShowBanner(_bannerTarget?.texture);
            Alpha = 0;
            _bannerTween = Platform.Tweening.Tweens.To(() => Alpha, a => Alpha = a, 1f, BannerTweenTime);
            return;
        }
        if (_banner.Texture is null && _bannerTarget is { complete: true } arrived) ShowBanner(arrived.texture);
    }

    protected override void OnDestroy()
    {
        _bannerTween?.Kill();
        base.OnDestroy();
    }

    public ListScrollRect Scroll => _scrollRect;
    public bool EmptyShown => _empty.ActiveSelf;

    /// <summary>The plain cells shown, in list order.</summary>
    public IReadOnlyList<ItemCell> Rows => Shown<ItemCell>();

    /// <summary>The advert cells shown, in list order.</summary>
    public IReadOnlyList<ItemVorel> Adverts => Shown<ItemVorel>();

    private T[] Shown<T>() where T : Component =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!.GetComponent<T>()).OfType<T>()];

    // The banner is authored hidden: it may be set before the list first wakes.
    protected override void Awake()
    {
        _cell.SetActive(false);
        _advertCell.SetActive(false);
    }

    public void Setup(ShopData data, State state, bool reset)
    {
        (_data, _state) = (data, state);
        _cell.SetActive(false);
        _advertCell.SetActive(false);
        _empty.SetActive(GetItemCount() == 0);
        // The same shop's sets fetched again (after a purchase) keep the list where the player left it.
        if (reset || !_scrollRect.Initialized)
        {
            _scrollRect.StopMovement();
            _scrollRect.RebuildWhenShown();
        }
        else
        {
            // The cells go back to the pool and out again: their pictures are held meanwhile, so none is fetched again.
            var held = Adverts.Select(a => a.Item?.Advertise).OfType<string>().Where(a => a.Length > 0).ToList();
            var asset = Asset;
            foreach (var advert in held) asset?.LoadAdvertiseEnqueue(advert);
            _scrollRect.RefreshContent();
            foreach (var advert in held) asset?.ReleaseAdvertiseEnqueue(advert);
        }
    }

    public int GetItemCount() => _data?.ShopItems.Count ?? 0;

    /// <summary>1 for a set shown by its advert picture, 0 for a plain one.</summary>
    public int GetItemType(int index) => _data is { } data && index < data.ShopItems.Count && data.ShopItems[index].Advertise.Length > 0 ? 1 : 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var row = _scrollRect.RowFor(obj, itemType == 1 ? _advertCell : _cell, index);
        BindRow(row);
        if (_data is { } data && index < data.ShopItems.Count) row.GetComponent<IShopListItem>()?.Setup(data.ShopItems[index], data, _state);
        return row;
    }
}

/// <summary>
/// One set: its icon (a NEW badge on a new set), name, description, price with its currency's icon (the price before a
/// sale beside it), stock and sale time, and its buy button.
/// </summary>
public sealed class ItemCell : ShopWidget, IShopListItem
{
    public const string OutOfTime = "購入できる時間外です";
    public const string SoldOut = "売り切れ";

    [SerializeField, Required] private Text _name = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Text _price = null!;
    [SerializeField, Required] private Image _stockFrame = null!;
    [SerializeField, Required] private Text _stockQuantity = null!;
    [SerializeField, Required] private Image _timerFrame = null!;
    [SerializeField, Required] private Text _timeLeftCount = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _buy = null!;
    [SerializeField, Required] private Text _buyText = null!;
    [SerializeField, Required] private Image _icon = null!;
    [SerializeField, Required] private Image _tradeIcon = null!;
    [SerializeField, Required] private GameObject _saleRect = null!;
    [SerializeField, Required] private Text _beforeQuantity = null!;
    [SerializeField, Required] private Text _afterQuantity = null!;
    [SerializeField, Required] private Image _newIcon = null!;
    [SerializeField, Required] private Image _saleIcon = null!;
    [SerializeField, Required] private Image _baseFrame = null!;
    [SerializeField, Required] private Image _additional = null!;
    [SerializeField, Required] private Image _additionalFilter = null!;
    [SerializeField, Required] private Image _loading = null!;

    public const string NewBadge = "icon_badge_new";

    private Color _plate = Color.White, _buyPlate = Color.White;
    private Color _framePlate = Color.White;
    private Color _stockPlate = Color.White, _timerPlate = Color.White;
    private RVorelTexture? _tradeTexture;
    private System.Numerics.Vector2 _tradeIconSize;
    private ShopItem? _item;
    private ShopData? _data;
    private State? _state;
    private RVorelTexture? _iconTexture;
    private long _shownSeconds = -1;

    public ShopItem? Item => _item;
    public string ItemName => _name.Value;
    /// <summary>The price as it shows: the plain price, or the discounted one beside the price before the sale; "" for none.</summary>
    public string Price => _saleRect.ActiveSelf ? _afterQuantity.Value : _price.GameObject.ActiveSelf ? _price.Value : "";
    public string BeforePrice => _saleRect.ActiveSelf ? _beforeQuantity.Value : "";
    public bool NewShown => _newIcon.GameObject.ActiveSelf && _newIcon.Sprite is not null;
    public bool TradeIconShown => _tradeIcon.GameObject.ActiveSelf && _tradeIcon.Enabled && _tradeIcon.Sprite is not null;
    /// <summary>The stock and the sale's time left (or the span), as far as the cell shows them.</summary>
    public string Status => string.Join("　", new[] { (_stockFrame, _stockQuantity), (_timerFrame, _timeLeftCount) }
        .Where(f => f.Item1.GameObject.ActiveSelf).Select(f => f.Item2.Value));

    /// <summary>The stock's and the timer's plates: "frame_stock_N", "frame_timer_N" (1 on sale); null when hidden or not in.</summary>
    public (string? Stock, string? Timer) StripFrames =>
        (_stockFrame.GameObject.ActiveSelf ? _stockFrame.Sprite?.Name : null, _timerFrame.GameObject.ActiveSelf ? _timerFrame.Sprite?.Name : null);
    public Global.UI.ButtonEvent BuyButton => _buy;
    public bool IconShown => _icon.Enabled && _icon.Sprite is not null;
    /// <summary>The icon's placeholder, shown (its picture from the shop's bundle) until the icon is in.</summary>
    public bool LoadingShown => _loading.GameObject.ActiveSelf && _loading.Sprite is not null;
    /// <summary>The buy button's picture ("btn_shop_" and the set's button type); null while it shows the plain plate.</summary>
    public string? BuyPicture => _buy.GetComponent<Image>()?.Sprite?.Name;
    public bool BuyTextShown => _buyText.GameObject.ActiveSelf;
    public bool SaleIconShown => _saleIcon.GameObject.ActiveSelf && _saleIcon.Sprite is not null;
    /// <summary>The frame's picture: "frame_base_0" plain, "frame_base_1" on sale; none while the shop's pictures are not in.</summary>
    public string? FrameShown =>
        _baseFrame.Sprite is not { } frame ? null
        : frame == Asset?.ShopSprite(ShopAsset.FrameName(true)) ? ShopAsset.FrameName(true)
        : frame == Asset?.ShopSprite(ShopAsset.FrameName(false)) ? ShopAsset.FrameName(false) : "?";

    protected override void Awake()
    {
        _plate = _buy.GetComponent<Image>()?.Color ?? Color.White;
        _framePlate = _baseFrame.Color;
        (_stockPlate, _timerPlate) = (_stockFrame.Color, _timerFrame.Color);
        // The currency's picture comes at its own size; it shows at the size authored beside the price.
        _tradeIconSize = _tradeIcon.RectTransform.SizeDelta;
        _buy.OnClick.AddListener(OnBuy);
        _buy.OnTaboo.AddListener(OnBuy);
    }

    public void Setup(ShopItem item, ShopData data, State? state)
    {
        (_item, _data, _state) = (item, data, state);
        // A recycled cell shows nothing of its last set's icon while this one's loads.
        _icon.Enabled = false;
        _iconTexture = Asset?.LoadShopItemIcon(item.IconId);
        _icon.EnableSprite(_iconTexture);
        ShowPlaceholder(Asset, _loading, !_icon.Enabled);
        _name.Value = item.ItemName;
        _description.Value = item.Description;
        ShowPrice(item);
        // A sale's mark stands for a new one.
        _newIcon.Sprite = Vorel.UI.IconAtlas.Find(NewBadge);
        _newIcon.GameObject.SetActive(item.IsNew && !item.OnSale && _newIcon.Sprite is not null);
        ShowFrames(item);
        ShowDecoration(Asset, item.AdditionalTexture, _additional, _additionalFilter);
        _buyText.Value = item.IsPurchase ? "購入" : "交換";
        _buyPlate = ShowButtonPicture(_buy, _buyText, Asset?.ShopButton(item.Button), _plate);
        _stockFrame.GameObject.SetActive(item.StockQuantity >= 0 || item.PosessionRestCount == 0);
        _stockQuantity.Value = StockText(item);
        // A span stands in the timer's place and stops any countdown of the set this cell showed before.
        _timerFrame.GameObject.SetActive(item.SpanText.Length > 0 || item.SaleTimeLeft >= 0);
        _timeLeftCount.Value = item.SpanText;
        _shownSeconds = -2;
        ShowTime();
        EnableSale();
    }

    // The price with its currency's icon: plain, or the discount (the price before it, then the price now). A set paid
    // in nothing (the photo and voice sets, which open their girl lists) shows none.
    private void ShowPrice(ShopItem item)
    {
        var paid = item.TradeItemId >= 1;
        var discount = paid && item.BaseQuantity > 0;
        _tradeIcon.GameObject.SetActive(paid);
        _tradeIcon.Enabled = false;
        _tradeTexture = paid ? Asset?.LoadShopItemIcon(item.TradeItemId) : null;
        ShowTradeIcon();
        _price.GameObject.SetActive(paid && !discount);
        _saleRect.SetActive(discount);
        _price.Value = "×" + item.TradeQuantity.ToString("#,0", CultureInfo.InvariantCulture);
        _beforeQuantity.Value = item.BaseQuantity.ToString("#,0", CultureInfo.InvariantCulture);
        _afterQuantity.Value = "×" + item.TradeQuantity.ToString("#,0", CultureInfo.InvariantCulture);
    }

    // A set on sale wears the sale frame and tag; the plain plate stays until the shop's pictures are in.
    private void ShowFrames(ShopItem item)
    {
        var asset = Asset;
        var frame = asset?.ShopSprite(ShopAsset.FrameName(item.OnSale));
        _baseFrame.Sprite = frame;
        _baseFrame.Color = frame is null ? _framePlate : Color.White;
        foreach (var (image, name, plate) in new[] { (_stockFrame, ShopAsset.StockFrameName(item.OnSale), _stockPlate), (_timerFrame, ShopAsset.TimerFrameName(item.OnSale), _timerPlate) })
        {
            image.Sprite = asset?.ShopSprite(name);
            image.Color = image.Sprite is null ? plate : Color.White;
            if (image.Sprite is not null) image.SetNativeSize();
        }
        var tag = item.OnSale ? asset?.ShopSprite(ShopAsset.SaleIcon) : null;
        _saleIcon.Sprite = tag;
        _saleIcon.GameObject.SetActive(tag is not null);
    }

    /// <summary>The set's decoration on its image and dark copy, its own pivot on the authored anchor; hidden when it has none.</summary>
    internal static void ShowDecoration(ShopAsset? asset, string name, Image decoration, Image filter)
    {
        var sprite = asset?.GetAdditionalSprite(name);
        foreach (var image in new[] { decoration, filter })
        {
            image.Sprite = sprite;
            image.GameObject.SetActive(sprite is not null);
            if (sprite is null) continue;
            image.SetNativeSize();
            image.RectTransform.Pivot = sprite.GetNormalizePivot();
            image.RectTransform.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
    }

    /// <summary>
    /// A button's picture at its own size, the word drawn on it; without one (a type the bundle lacks, or the bundle not
    /// in) the authored plate and its word. Gives the tint the button is darkened from.
    /// </summary>
    internal static Color ShowButtonPicture(Global.UI.ButtonEvent button, Text word, Sprite? picture, Color plate)
    {
        word.GameObject.SetActive(picture is null);
        if (button.GetComponent<Image>() is not { } image) return plate;
        image.Sprite = picture;
        if (picture is null)
        {
            image.Color = plate;
            return plate;
        }
        image.Color = Color.White;
        image.SetNativeSize();
        return Color.White;
    }

    /// <summary>An icon's placeholder: the shop's loading picture while the icon is on its way.</summary>
    internal static void ShowPlaceholder(ShopAsset? asset, Image placeholder, bool waiting)
    {
        placeholder.Sprite = asset?.ShopSprite(ShopAsset.LoadingIcon);
        placeholder.GameObject.SetActive(waiting && placeholder.Sprite is not null);
    }

    public string? Decoration => _additional.GameObject.ActiveSelf ? _additional.Sprite?.Name : null;

    /// <summary>Whether the decoration's dark copy lies over it (the set cannot be bought).</summary>
    public bool DecorationDark => _additionalFilter.GameObject.ActiveSelf;

    private void ShowTradeIcon()
    {
        if (_tradeIcon.Enabled || !_tradeIcon.EnableSprite(_tradeTexture)) return;
        _tradeIcon.RectTransform.SizeDelta = _tradeIconSize;
    }

    private void EnableSale()
    {
        if (_item is not { } item || _data is null) return;
        var reachable = item.IsSaleNoQuantity && !item.OutOfReach(_data.ItemQuantity(item.TradeItemId));
        _buy.Taboo = !item.IsSaleNoQuantity;
        _buy.SetColor(reachable ? _buyPlate : _buyPlate * Color.Gray);
        // The decoration's dark copy goes dark with the set, not with every set that wears one.
        _additionalFilter.GameObject.SetActive(_additional.GameObject.ActiveSelf && !item.IsSaleNoQuantity);
    }

    // The status is written again each time the whole seconds left change; at 0 the set stops selling.
    private void ShowTime()
    {
        if (_item is not { SpanText.Length: 0, SaleTimeLeft: >= 0 } item) return;
        var seconds = (long)item.CurrentTimeLeft;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _timeLeftCount.Value = TimeText(item);
        if (seconds == 0)
        {
            _stockQuantity.Value = StockText(item);
            EnableSale();
        }
    }

    protected override void Update()
    {
        if (!_icon.Enabled && _icon.EnableSprite(_iconTexture)) _loading.GameObject.SetActive(false);
        if (_tradeIcon.GameObject.ActiveSelf) ShowTradeIcon();
        ShowTime();
    }

    /// <summary>The stock's line: sold out (the stock or the possession rest used up), else what is left.</summary>
    public static string StockText(ShopItem item) =>
        item.StockQuantity == 0 || item.PosessionRestCount == 0 ? SoldOut
        : item.StockQuantity > 0 ? "残り" + item.StockQuantity.ToString(CultureInfo.InvariantCulture) + "個" : "";

    /// <summary>The timer's line: the sale's time left, "00:00:00" once it ended.</summary>
    public static string TimeText(ShopItem item) => "販売終了まで " + ShopData.SaleHeader((int)Math.Max(0, item.CurrentTimeLeft));

    /// <summary>
    /// Asks the graph for the purchase, or for a photo or voice set its girl list; a set out of its sale time says so and
    /// asks nothing.
    /// </summary>
    public void OnBuy() => Request(_item, _state);

    /// <summary>The buy button of either kind of cell: the purchase or girl list asked for, or why the set cannot be had.</summary>
    internal static void Request(ShopItem? item, State? state)
    {
        if (item is null || state is null || state.ShopItemId >= 1 || state.PhotoTrade || state.VoiceTrade) return;
        if (item.CurrentTimeLeft == 0)
        {
            SceneFront.TryShowWarn(OutOfTime);
            return;
        }
        if (!item.IsSaleNoQuantity)
        {
            SceneFront.TryShowWarn(string.IsNullOrEmpty(item.BuyErrorMessage) ? SoldOut : item.BuyErrorMessage);
            return;
        }
        if (item.IsPhoto) state.PhotoTrade = true;
        else if (item.IsVoice) state.VoiceTrade = true;
        else state.ShopItemId = item.ItemId;
    }
}

/// <summary>
/// The quantity dialog: the count between 1 and the buy limit (−5, −1, +1, +5, reset and max), the total, the amount
/// owned before and after, and one extra question when the set asks for it before the purchase is confirmed.
/// </summary>
public sealed class ItemConfirm : AnimatedBox, IShows<ShopAsset>
{
    private ShopAsset? _asset;

    public void Bind(ShopAsset value) => _asset = value;

    public const string PurchaseFormat = "{0}を{1}{2}個で購入しますか？";
    public const string TradeFormat = "{0}を{1}{2}個と交換しますか？";
    public const string MaxFormat = "残り{0}個";
    public const string LimitText = "これ以上所持できません";
    public const string ReConfirmFormat = "{0}を{1}個、{2}{3}個で購入します。よろしいですか？";
    public const string ThresholdText = "{0}を{1}個購入します。よろしいですか？";
    public const string ConfirmTitle = "購入確認";

    private static readonly System.Text.CompositeFormat Purchase = System.Text.CompositeFormat.Parse(PurchaseFormat);
    private static readonly System.Text.CompositeFormat Trade = System.Text.CompositeFormat.Parse(TradeFormat);
    private static readonly System.Text.CompositeFormat Max = System.Text.CompositeFormat.Parse(MaxFormat);
    private static readonly System.Text.CompositeFormat ReConfirm = System.Text.CompositeFormat.Parse(ReConfirmFormat);
    private static readonly System.Text.CompositeFormat Threshold = System.Text.CompositeFormat.Parse(ThresholdText);

    [SerializeField, Required] private Text _titleText = null!;
    [SerializeField, Required] private Text _tradeText = null!;
    [SerializeField, Required] private Text _maxText = null!;
    [SerializeField, Required] private Text _tradeCount = null!;
    [SerializeField, Required] private Text _tradeCost = null!;
    [SerializeField, Required] private Text _tradeLimit = null!;
    [SerializeField, Required] private Text _quantityText = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _decrement1 = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _decrement5 = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _increment1 = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _increment5 = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _resetButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _maxButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _submitButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _cancelButton = null!;
    [SerializeField, Required] private Image _shopItemIcon = null!;
    [SerializeField, Required] private Image _loading = null!;
    [SerializeField, Required] private Text _submitText = null!;
    [SerializeField, Required] private RawImage _weaponIcon = null!;
    [SerializeField, Required] private Image _weaponTypeIcon = null!;
    [SerializeField, Required] private Image _weaponElementIcon = null!;
    [SerializeField] private Image[] _tradeItemIcons = [];
    [SerializeField, Required] private UseResourceConfirm _resourceConfirm = null!;

    private readonly Dictionary<Global.UI.ButtonEvent, Color> _plates = [];
    private Color _submitPlate = Color.White;
    private System.Numerics.Vector2 _resourceIconSize;
    private RVorelTexture? _iconTexture;
    private RVorelTexture? _tradeTexture;
    private ShopItem? _item;
    private ShopData? _data;
    private Action<bool, int>? _onClose;
    private bool _submit;

    private CountStepper? _stepper;

    private CountStepper Steps => _stepper ??= new CountStepper(_decrement1, _decrement5, _resetButton, _increment1, _increment5, _maxButton) { Forbid = Forbid };

    public int Count { get; private set; }
    public bool IsOpen => GameObject.ActiveSelf;
    public string TitleText => _titleText.Value;
    public string Question => _tradeText.Value;
    public string Cost => _tradeCost.Value;
    public string Owned => _quantityText.Value;
    public bool LimitShown => _tradeLimit.GameObject.ActiveSelf;
    /// <summary>The dialog's scale as its opening and closing play it (1 at rest).</summary>
    public float Scale => animator?.Transform.LocalScale.X ?? 1f;
    /// <summary>The submit's picture ("btn_confirm_" and the set's button type); null while it shows the plain plate.</summary>
    public string? SubmitPicture => _submitButton.GetComponent<Image>()?.Sprite?.Name;

    /// <summary>The set's own picture, its placeholder, her icon with its type and element, and the currency icons shown.</summary>
    public (bool Picture, bool Loading, bool Weapon, bool Type, bool Element, int TradeIcons) Pictures =>
        (_shopItemIcon.GameObject.ActiveSelf && _shopItemIcon.Enabled && _shopItemIcon.Sprite is not null, _loading.GameObject.ActiveSelf && _loading.Sprite is not null,
            _weaponIcon.GameObject.ActiveSelf && _weaponIcon.Enabled && _weaponIcon.Texture is not null,
            _weaponTypeIcon.GameObject.ActiveSelf, _weaponElementIcon.GameObject.ActiveSelf,
            _tradeItemIcons.Count(i => i.Enabled && i.Sprite is not null));

    /// <summary>Which of −1, −5, reset, +1, +5, max and submit are forbidden, in that order.</summary>
    public bool[] Forbidden => [.. Buttons.Select(b => b.Taboo)];

    /// <summary>The stepper of <paramref name="step"/> (−5, −1, +1 or +5).</summary>
    public Global.UI.ButtonEvent Stepper(int step) => Steps.Of(step);

    private Global.UI.ButtonEvent[] Buttons => [_decrement1, _decrement5, _resetButton, _increment1, _increment5, _maxButton, _submitButton];

    protected override void Awake()
    {
        foreach (var b in Buttons) _plates[b] = b.GetComponent<Image>()?.Color ?? Color.White;
        _submitPlate = _plates[_submitButton];
        _resourceIconSize = _resourceConfirm.ItemIcon?.RectTransform.SizeDelta ?? default;
        _decrement1.OnClick.AddListener(() => AddCount(-1));
        _decrement5.OnClick.AddListener(() => AddCount(-5));
        _increment1.OnClick.AddListener(() => AddCount(1));
        _increment5.OnClick.AddListener(() => AddCount(5));
        foreach (var b in new[] { _decrement1, _decrement5, _increment1, _increment5 }) Repeat(b);
        _resetButton.OnClick.AddListener(ResetCount);
        _maxButton.OnClick.AddListener(MaxCount);
        _submitButton.OnClick.AddListener(() => OnButton(true));
        _cancelButton.OnClick.AddListener(() => OnButton(false));
    }

    // Held down, a stepper taps itself again and again (its sound each time) until it is forbidden or the count is confirmed.
    private void Repeat(Global.UI.ButtonEvent button)
    {
        if (button.GetComponent<Global.UI.LongBarrageEvent>() is not { } repeater)
        {
            Log.Warning($"Shop: '{button.GameObject.Name}' has no repeater");
            return;
        }
        repeater.OnEvent += (_, barrage) =>
        {
            if (_submit || button.Taboo) barrage.Cancel();
            else button.TapAction();
        };
    }

    private int OwnedOf(ShopItem item) => _data?.ItemQuantity(item.TradeItemId) ?? 0;

    public void Show(string title, ShopItem item, ShopData data, Action<bool, int> onClose)
    {
        (_item, _data, _onClose, _submit) = (item, data, onClose, false);
        // It pops in, and its answer is given once the closing has played.
        Open(Answered);
        _titleText.Value = title;
        var currency = ShopView.CurrencyName(item.TradeItemId, item.TradeItemName);
        _tradeText.Value = !string.IsNullOrEmpty(item.PopupMessage)
            ? item.PopupMessage
            // Amounts read as the list and the cost below write them (5,000).
            : string.Format(CultureInfo.InvariantCulture, item.IsPurchase ? Purchase : Trade, item.ItemName, currency, item.TradeQuantity.ToString("#,0", CultureInfo.InvariantCulture));
        _maxText.GameObject.SetActive(item.StockQuantity >= 0);
        _maxText.Value = string.Format(CultureInfo.InvariantCulture, Max, item.StockQuantity);
        _tradeLimit.Value = LimitText;
        ShowPictures(item);
        _plates[_submitButton] = ItemCell.ShowButtonPicture(_submitButton, _submitText, _asset?.ConfirmButton(item.Button), _submitPlate);
        SetCount(1);
    }

    // A girl's set shows her icon with her type and element; any other its picture, the placeholder until it is in.
    private void ShowPictures(ShopItem item)
    {
        var asset = _asset;
        var weapon = item.WeaponId >= 1 ? MasterData.GetWeapon(item.WeaponId) : null;
        _weaponIcon.GameObject.SetActive(weapon is not null);
        // Her icon draws once it is in; the placeholder stands in its place meanwhile.
        _weaponIcon.Texture = null;
        _weaponIcon.Enabled = false;
        _weaponTypeIcon.GameObject.SetActive(false);
        _weaponElementIcon.GameObject.SetActive(false);
        if (weapon is not null)
        {
            asset?.LoadWeaponIcon(weapon.id);
            Put(_weaponTypeIcon, Vorel.UI.IconAtlas.WeaponTypeIcon(weapon.weapon_type_id) ?? Vorel.UI.IconAtlas.WeaponTypeMiniIcon(weapon.weapon_type_id));
            Put(_weaponElementIcon, Vorel.UI.IconAtlas.ElementSmallIcon(weapon.element_id) ?? Vorel.UI.IconAtlas.ElementIcon(weapon.element_id));
        }
        var picture = weapon is null && item.IconId >= 1;
        _shopItemIcon.GameObject.SetActive(picture);
        _shopItemIcon.Enabled = false;
        _iconTexture = picture ? asset?.LoadShopItemIcon(item.IconId) : null;
        ItemCell.ShowPlaceholder(_asset, _loading, picture || weapon is not null);
        _tradeTexture = item.TradeItemId >= 1 ? asset?.LoadShopItemIcon(item.TradeItemId) : null;
        foreach (var icon in _tradeItemIcons)
        {
            icon.GameObject.SetActive(_tradeTexture is not null);
            icon.Enabled = false;
        }
        ShowArrived();
    }

    private static void Put(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.GameObject.SetActive(sprite is not null);
    }

    // Pictures still on their way are tried again each frame.
    private void ShowArrived()
    {
        if (_shopItemIcon.GameObject.ActiveSelf && !_shopItemIcon.Enabled && Enable(_shopItemIcon, _iconTexture)) _loading.GameObject.SetActive(false);
        if (_weaponIcon.GameObject.ActiveSelf && _weaponIcon.Texture is null && _item is { } item
            && _asset?.GetWeaponIcon(item.WeaponId) is { } face)
        {
            _weaponIcon.Texture = face;
            _weaponIcon.Enabled = true;
            _loading.GameObject.SetActive(false);
        }
        foreach (var icon in _tradeItemIcons)
        {
            if (icon.GameObject.ActiveSelf && !icon.Enabled) Enable(icon, _tradeTexture);
        }
    }

    // A picture keeps the place the dialog gives it, whatever the size it comes in.
    private static bool Enable(Image image, RVorelTexture? handle)
    {
        var size = image.RectTransform.SizeDelta;
        if (!image.EnableSprite(handle)) return false;
        image.RectTransform.SizeDelta = size;
        return true;
    }

    protected override void Update()
    {
        if (IsOpen) ShowArrived();
        base.Update();
    }

    public void AddCount(int num)
    {
        if (!_submit) SetCount(Count + num);
    }

    public void MaxCount()
    {
        if (!_submit && _item is { } item) SetCount(item.BuyLimit(OwnedOf(item)));
    }

    public void ResetCount()
    {
        if (!_submit) SetCount(1);
    }

    private void Forbid(Global.UI.ButtonEvent button, bool forbidden)
    {
        button.Taboo = forbidden;
        var plate = _plates.GetValueOrDefault(button, Color.White);
        button.SetColor(forbidden ? plate * Color.Gray : plate);
    }

    public void SetCount(int value)
    {
        if (_item is not { } item) return;
        var owned = OwnedOf(item);
        var limit = item.BuyLimit(owned);
        if (limit > 0)
        {
            Count = Steps.Set(value, 1, limit);
            Forbid(_submitButton, false);
        }
        else
        {
            Steps.Lock(Count = 1);
            Forbid(_submitButton, true);
        }
        // The notice tells the player it is the possession cap, not the currency or the stock, that stops the count.
        var capped = item.PosessionRestCount >= 0 && item.PosessionRestCount <= limit;
        _tradeLimit.GameObject.SetActive(capped && (Count >= limit || item.PosessionRestCount == 0) || item.PosessionRestCount == 0);
        _tradeCount.Value = Count.ToString(CultureInfo.InvariantCulture);
        _tradeCost.Value = "×" + ((long)item.TradeQuantity * Count).ToString("#,0", CultureInfo.InvariantCulture);
        var text = "×" + owned.ToString("#,0", CultureInfo.InvariantCulture);
        if (limit >= 1) text += " → ×" + (owned - (long)item.TradeQuantity * Count).ToString("#,0", CultureInfo.InvariantCulture);
        _quantityText.Value = text;
    }

    /// <summary>Submit (true) asks the set's extra question first when it has one; cancel (false) closes unconfirmed.</summary>
    public void OnButton(bool value)
    {
        if (_submit || IsClosing || _item is not { } item || !IsOpen) return;
        if (!value)
        {
            Close(false);
            return;
        }
        if (_submitButton.Taboo) return;
        var count = Count;
        switch (item.ExtraConfirmation(count))
        {
            case ShopItem.Confirmation.Resource:
                AskResource(item, count);
                break;
            case ShopItem.Confirmation.Costume:
                Ask(item.ConfirmText);
                break;
            case ShopItem.Confirmation.Threshold:
                Ask(string.Format(CultureInfo.InvariantCulture, Threshold, item.ItemName, count));
                break;
            default:
                Close(true);
                break;
        }
    }

    /// <summary>The resource dialog asking for the set: the currency's icon and the amount owned before and after.</summary>
    public UseResourceConfirm ResourceConfirm => _resourceConfirm;

    // The currency spent is shown as it goes: its icon, the amount owned now and what is left after. A no leaves the
    // quantity dialog open for another count.
    private void AskResource(ShopItem item, int count)
    {
        var currency = ShopView.CurrencyName(item.TradeItemId, item.TradeItemName);
        var cost = (long)item.TradeQuantity * count;
        var owned = OwnedOf(item);
        var icon = _tradeItemIcons.FirstOrDefault() is { Enabled: true } first ? first.Sprite : null;
        _resourceConfirm.Show(string.Format(CultureInfo.InvariantCulture, ReConfirm, item.ItemName, count, currency, cost.ToString("#,0", CultureInfo.InvariantCulture)), icon,
            owned, (int)Math.Max(int.MinValue, owned - cost), ConfirmTitle, yes =>
            {
                if (yes) Close(true);
            });
        // The currency's icon comes at its own size; it shows at the size authored beside the amounts.
        if (icon is not null && _resourceConfirm.ItemIcon is { } shown) shown.RectTransform.SizeDelta = _resourceIconSize;
    }

    // A no leaves the dialog open for another count.
    private void Ask(string text) => SceneFront.TryShowSelect(text, ConfirmTitle, yes =>
    {
        if (yes) Close(true);
    });

    private void Close(bool submit)
    {
        _submit = submit;
        Close();
    }

    private void Answered()
    {
        var close = _onClose;
        _onClose = null;
        close?.Invoke(_submit, Count);
    }
}
