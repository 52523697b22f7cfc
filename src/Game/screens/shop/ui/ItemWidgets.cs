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
public sealed class ItemScroll : Behaviour, IContentFiller
{
    public const float BannerTweenTime = 0.2f;

    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private GameObject _cell = null!;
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

    public IReadOnlyList<ItemCell> Rows =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!.GetComponent<ItemCell>()!)];

    // The banner is authored hidden: it may be set before the list first wakes.
    protected override void Awake() => _cell.SetActive(false);

    public void Setup(ShopData data, State state, bool reset)
    {
        (_data, _state) = (data, state);
        _cell.SetActive(false);
        _empty.SetActive(GetItemCount() == 0);
        if (reset) _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown();
    }

    public int GetItemCount() => _data?.ShopItems.Count ?? 0;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var row = _scrollRect.RowFor(obj, _cell, index);
        if (_data is { } data && index < data.ShopItems.Count) row.GetComponent<ItemCell>()!.Setup(data.ShopItems[index], data, _state);
        return row;
    }
}

/// <summary>
/// One set: its icon (a NEW badge on a new set), name, description, price with its currency's icon (the price before a
/// sale beside it), stock and sale time, and its buy button.
/// </summary>
public sealed class ItemCell : Behaviour
{
    public const string OutOfTime = "購入できる時間外です";
    public const string SoldOut = "売り切れ";

    [SerializeField, Required] private Text _name = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Text _price = null!;
    [SerializeField, Required] private Text _status = null!;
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

    public const string NewBadge = "icon_badge_new";

    private Color _plate = Color.White;
    private Color _framePlate = Color.White;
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
    public string Status => _status.Value;
    public Global.UI.ButtonEvent BuyButton => _buy;
    public bool IconShown => _icon.Enabled && _icon.Sprite is not null;
    public bool SaleIconShown => _saleIcon.GameObject.ActiveSelf && _saleIcon.Sprite is not null;
    /// <summary>The frame's picture: "frame_base_0" plain, "frame_base_1" on sale; none while the shop's pictures are not in.</summary>
    public string? FrameShown =>
        _baseFrame.Sprite is not { } frame ? null
        : frame == ShopManager.Asset?.ShopSprite(ShopAsset.FrameName(true)) ? ShopAsset.FrameName(true)
        : frame == ShopManager.Asset?.ShopSprite(ShopAsset.FrameName(false)) ? ShopAsset.FrameName(false) : "?";

    protected override void Awake()
    {
        _plate = _buy.GetComponent<Image>()?.Color ?? Color.White;
        _framePlate = _baseFrame.Color;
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
        _iconTexture = ShopManager.Asset?.LoadShopItemIcon(item.IconId);
        _icon.EnableSprite(_iconTexture);
        _name.Value = item.ItemName;
        _description.Value = item.Description;
        ShowPrice(item);
        // A sale's mark stands for a new one.
        _newIcon.Sprite = Vorel.UI.IconAtlas.Find(NewBadge);
        _newIcon.GameObject.SetActive(item.IsNew && !item.OnSale && _newIcon.Sprite is not null);
        ShowFrames(item);
        _buyText.Value = item.IsPurchase ? "購入" : "交換";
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
        _tradeTexture = paid ? ShopManager.Asset?.LoadShopItemIcon(item.TradeItemId) : null;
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
        var asset = ShopManager.Asset;
        var frame = asset?.ShopSprite(ShopAsset.FrameName(item.OnSale));
        _baseFrame.Sprite = frame;
        _baseFrame.Color = frame is null ? _framePlate : Color.White;
        var tag = item.OnSale ? asset?.ShopSprite(ShopAsset.SaleIcon) : null;
        _saleIcon.Sprite = tag;
        _saleIcon.GameObject.SetActive(tag is not null);
    }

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
        _buy.SetColor(reachable ? _plate : _plate * Color.Gray);
    }

    // The status is written again each time the whole seconds left change; at 0 the set stops selling.
    private void ShowTime()
    {
        if (_item is not { } item) return;
        var seconds = (long)item.CurrentTimeLeft;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _status.Value = StatusText(item);
        if (seconds == 0) EnableSale();
    }

    protected override void Update()
    {
        if (!_icon.Enabled) _icon.EnableSprite(_iconTexture);
        if (_tradeIcon.GameObject.ActiveSelf) ShowTradeIcon();
        if (_item is { SaleTimeLeft: >= 0 }) ShowTime();
    }

    /// <summary>The stock, the possession rest and the sale's time left ("00:00:00" once it ended), as far as the set has them.</summary>
    public static string StatusText(ShopItem item)
    {
        var parts = new List<string>();
        if (item.StockQuantity == 0 || item.PosessionRestCount == 0) parts.Add(SoldOut);
        else if (item.StockQuantity > 0) parts.Add("残り" + item.StockQuantity.ToString(CultureInfo.InvariantCulture) + "個");
        var left = item.CurrentTimeLeft;
        if (left >= 0) parts.Add("販売終了まで " + ShopData.SaleHeader((int)left));
        if (!string.IsNullOrEmpty(item.SpanText)) parts.Add(item.SpanText);
        return string.Join("　", parts);
    }

    /// <summary>
    /// Asks the graph for the purchase, or for a photo or voice set its girl list; a set out of its sale time says so and
    /// asks nothing.
    /// </summary>
    public void OnBuy()
    {
        if (_item is null || _state is null || _state.ShopItemId >= 1 || _state.PhotoTrade || _state.VoiceTrade) return;
        if (_item.CurrentTimeLeft == 0)
        {
            SceneFront.TryShowWarn(OutOfTime);
            return;
        }
        if (!_item.IsSaleNoQuantity)
        {
            SceneFront.TryShowWarn(string.IsNullOrEmpty(_item.BuyErrorMessage) ? SoldOut : _item.BuyErrorMessage);
            return;
        }
        if (_item.IsPhoto) _state.PhotoTrade = true;
        else if (_item.IsVoice) _state.VoiceTrade = true;
        else _state.ShopItemId = _item.ItemId;
    }
}

/// <summary>
/// The quantity dialog: the count between 1 and the buy limit (−5, −1, +1, +5, reset and max), the total, the amount
/// owned before and after, and one extra question when the set asks for it before the purchase is confirmed.
/// </summary>
public sealed class ItemConfirm : Behaviour
{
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

    private readonly Dictionary<Global.UI.ButtonEvent, Color> _plates = [];
    private ShopItem? _item;
    private ShopData? _data;
    private Action<bool, int>? _onClose;
    private bool _submit;

    private CountStepper? _stepper;

    private CountStepper Steps => _stepper ??= new CountStepper(_decrement1, _decrement5, _resetButton, _increment1, _increment5, _maxButton) { Forbid = Forbid };

    public int Count { get; private set; }
    public bool IsOpen => GameObject.ActiveSelf;
    public string Question => _tradeText.Value;
    public string Cost => _tradeCost.Value;
    public string Owned => _quantityText.Value;
    public bool LimitShown => _tradeLimit.GameObject.ActiveSelf;

    /// <summary>Which of −1, −5, reset, +1, +5, max and submit are forbidden, in that order.</summary>
    public bool[] Forbidden => [.. Buttons.Select(b => b.Taboo)];

    /// <summary>The stepper of <paramref name="step"/> (−5, −1, +1 or +5).</summary>
    public Global.UI.ButtonEvent Stepper(int step) => Steps.Of(step);

    private Global.UI.ButtonEvent[] Buttons => [_decrement1, _decrement5, _resetButton, _increment1, _increment5, _maxButton, _submitButton];

    protected override void Awake()
    {
        foreach (var b in Buttons) _plates[b] = b.GetComponent<Image>()?.Color ?? Color.White;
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
        GameObject.SetActive(true);
        _titleText.Value = title;
        var currency = ShopView.CurrencyName(item.TradeItemId, item.TradeItemName);
        _tradeText.Value = !string.IsNullOrEmpty(item.PopupMessage)
            ? item.PopupMessage
            : string.Format(CultureInfo.InvariantCulture, item.IsPurchase ? Purchase : Trade, item.ItemName, currency, item.TradeQuantity);
        _maxText.GameObject.SetActive(item.StockQuantity >= 0);
        _maxText.Value = string.Format(CultureInfo.InvariantCulture, Max, item.StockQuantity);
        _tradeLimit.Value = LimitText;
        SetCount(1);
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
        if (_submit || _item is not { } item || !IsOpen) return;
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
                var currency = ShopView.CurrencyName(item.TradeItemId, item.TradeItemName);
                Ask(string.Format(CultureInfo.InvariantCulture, ReConfirm, item.ItemName, count, currency, (long)item.TradeQuantity * count));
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

    // A no leaves the dialog open for another count.
    private void Ask(string text) => SceneFront.TryShowSelect(text, ConfirmTitle, yes =>
    {
        if (yes) Close(true);
    });

    private void Close(bool submit)
    {
        _submit = submit;
        GameObject.SetActive(false);
        var close = _onClose;
        _onClose = null;
        close?.Invoke(submit, Count);
    }
}
