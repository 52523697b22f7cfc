/*
 * Draws one shop set in a scrolling list as a picture cell and passes its taps on. Setup fills the
 * cell from an item and must run after Awake, which records the authored sizes and button colour
 * that later sizing and tinting build on. The advert and the currency icon may arrive later, so
 * Update keeps polling for them and also re-checks whether a timed set still sells. The advert's
 * use is counted by the shop's asset holder: StartAdvertise asks for it, and ReleaseAdvertise
 * gives it back when the advert changes or the cell is disabled. A picture of another height
 * resizes the cell and flags the list for a refresh.
 */
using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace ShopEngine.UI;

/// <summary>What the item list fills: a plain set's cell or a girl set's advert cell.</summary>
public interface IShopListItem
{
    void Setup(ShopItem item, ShopData data, State? state);
}

/// <summary>
/// A girl's set shown by its advert picture (downloaded, shared with every cell showing it, fading in once it arrives),
/// with her maturity or a first-acquisition mark, a costume's count and owned stamp, the price and the buy button.
/// </summary>
public sealed class ItemVorel : ShopWidget, IShopListItem
{
    public const float FadeTime = 0.3f;
    public const string FirstText = "初入手";
    public const string StampText = "入手済";

    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private RawImage _advert = null!;
    [SerializeField, Required] private GameObject _loading = null!;
    [SerializeField, Required] private Text _loadingName = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _trade = null!;
    [SerializeField, Required] private Text _tradeText = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _detail = null!;
    [SerializeField, Required] private Text _price = null!;
    [SerializeField, Required] private Image _tradeIcon = null!;
    [SerializeField, Required] private GameObject _karmaLabel = null!;
    [SerializeField, Required] private Text _karmaText = null!;
    [SerializeField, Required] private GameObject _firstLabel = null!;
    [SerializeField, Required] private GameObject _possessionLabel = null!;
    [SerializeField, Required] private Text _possessionText = null!;
    [SerializeField, Required] private GameObject _remodeledStamp = null!;
    [SerializeField, Required] private Image _newIcon = null!;
    [SerializeField, Required] private GameObject _span = null!;
    [SerializeField, Required] private Text _spanText = null!;
    [SerializeField, Required] private GameObject _timerFrame = null!;
    [SerializeField, Required] private Image _additional = null!;
    [SerializeField, Required] private Image _additionalFilter = null!;
    [SerializeField] private GameObject[] _blackFilters = [];

    private ShopItem? _item;
    private ShopData? _data;
    private State? _state;
    /// <summary>
    /// The advert this cell has asked for and still has to give back; null when it holds none.
    /// </summary>
    private string? _advertise;
    private bool _waiting;
    /// <summary>
    /// Steps that found no picture since the request; zero on arrival means it was already held, so
    /// no fade is played.
    /// </summary>
    private int _waitFrames;
    private Platform.Tweening.Tweener<float>? _tween;
    /// <summary>
    /// _plate is the button's authored colour and _tradePlate the one chosen for the current item.
    /// Greying multiplies the latter each time, so repeated calls do not darken it further.
    /// </summary>
    private Color _plate = Color.White, _tradePlate = Color.White;
    private RVorelTexture? _tradeTexture;
    private System.Numerics.Vector2 _tradeIconSize;
    /// <summary>
    /// Height of the cell outside the advert, measured once in Awake. With a cell of 300 and an
    /// advert of 220 it is 80, so a picture 260 high makes the cell 340.
    /// </summary>
    private float _cellExtra;

    public ShopItem? Item => _item;
    public string ItemName => _loadingName.Value;
    public bool AdvertShown => _advert.Enabled && _advert.Texture is not null;
    public Texture? AdvertPicture => _advert.Texture;
    public float AdvertAlpha => _advert.Color.A;
    public bool LoadingShown => _loading.ActiveSelf;
    public System.Numerics.Vector2 AdvertSize => _advert.RectTransform.SizeDelta;
    public string Price => _price.Value;
    /// <summary>The maturity shown ("" when hidden), the first-acquisition mark, a costume's count ("" when hidden), the owned stamp.</summary>
    public (string Karma, bool First, string Possession, bool Stamp) Labels =>
        (_karmaLabel.ActiveSelf ? _karmaText.Value : "", _firstLabel.ActiveSelf, _possessionLabel.ActiveSelf ? _possessionText.Value : "", _remodeledStamp.ActiveSelf);
    public bool NewShown => _newIcon.GameObject.ActiveSelf && _newIcon.Sprite is not null;
    public bool DetailShown => _detail.GameObject.ActiveSelf;
    public string Span => _span.ActiveSelf ? _spanText.Value : "";
    public bool Greyed => _blackFilters.Any(f => f.ActiveSelf);
    public Global.UI.ButtonEvent BuyButton => _trade;
    public string? BuyPicture => _trade.GetComponent<Image>()?.Sprite?.Name;
    public string? Decoration => _additional.GameObject.ActiveSelf ? _additional.Sprite?.Name : null;

    /// <summary>Whether the decoration's dark copy lies over it, as the black filters do over the cell.</summary>
    public bool DecorationDark => _additionalFilter.GameObject.ActiveSelf;

    protected override void Awake()
    {
        _plate = _trade.GetComponent<Image>()?.Color ?? Color.White;
        _tradeIconSize = _tradeIcon.RectTransform.SizeDelta;
        var cell = (RectTransform)Transform;
        _cellExtra = cell.SizeDelta.Y - _advert.RectTransform.SizeDelta.Y;
        _trade.OnClick.AddListener(OnTrade);
        // A forbidden button reports its tap through OnTaboo, so both events lead to the same
        // request.
        _trade.OnTaboo.AddListener(OnTrade);
        _detail.OnClick.AddListener(OnDetail);
    }

    public void Setup(ShopItem item, ShopData data, State? state)
    {
        (_item, _data, _state) = (item, data, state);
        _loadingName.Value = item.ItemName;
        _tradeText.Value = item.IsPurchase ? "購入" : "交換";
        _tradePlate = ItemCell.ShowButtonPicture(_trade, _tradeText, Asset?.ShopButton(item.Button), _plate);
        // The same advert still held is left as it is, so refilling the cell neither blinks nor
        // fades again. A changed advert, or one not in yet, is released first and then asked for
        // anew, which keeps requests and releases paired.
        if (item.Advertise != _advertise || Asset?.GetAdvertise(_advertise) is null)
        {
            ReleaseAdvertise();
            _advertise = item.Advertise;
            StartAdvertise();
        }
        ShowLabels(item);
        _span.SetActive(item.SpanText.Length > 0);
        _spanText.Value = item.SpanText;
        _timerFrame.SetActive(false);
        ShowPrice(item);
        ItemCell.ShowDecoration(Asset, item.AdditionalTexture, _additional, _additionalFilter);
        _detail.GameObject.SetActive(item.WeaponId > 0 || item.JobId > 0);
        _newIcon.Sprite = Vorel.UI.IconAtlas.Find(ItemCell.NewBadge);
        // A costume already opened gets no new badge, and a badge missing from the atlas hides the
        // object rather than showing an empty image.
        _newIcon.GameObject.SetActive(item.IsNew && !(item.IsCostumeItem && item.IsCostumeOpened) && _newIcon.Sprite is not null);
        // Runs last because it reads the button colour and the decoration's visibility set above.
        EnableSale();
    }

    private void ShowLabels(ShopItem item)
    {
        // The first-acquisition mark and the maturity exclude each other: maturity 0 shows the
        // mark, 3 shows "3". A costume set shows neither, only its count and, once opened, the
        // stamp.
        var girl = item.WeaponId != 0 && !item.IsCostumeItem;
        _firstLabel.SetActive(girl && item.WeaponMature < 1);
        _karmaLabel.SetActive(girl && item.WeaponMature >= 1);
        _karmaText.Value = item.WeaponMature.ToString(CultureInfo.InvariantCulture);
        _possessionLabel.SetActive(item.IsCostumeItem);
        _possessionText.Value = item.CostumeItemQuantity.ToString(CultureInfo.InvariantCulture);
        _remodeledStamp.SetActive(item.IsCostumeItem && item.IsCostumeOpened);
    }

    private void ShowPrice(ShopItem item)
    {
        var paid = item.TradeItemId >= 1;
        _price.GameObject.SetActive(paid);
        // Thousands are grouped the same way in every locale: 1200 reads "×1,200".
        _price.Value = "×" + item.TradeQuantity.ToString("#,0", CultureInfo.InvariantCulture);
        _tradeIcon.GameObject.SetActive(paid);
        // Enabled doubles as the "icon is in" flag; clearing it makes ShowTradeIcon try again, now
        // and from Update, until the new texture is ready.
        _tradeIcon.Enabled = false;
        _tradeTexture = paid ? Asset?.LoadShopItemIcon(item.TradeItemId) : null;
        ShowTradeIcon();
    }

    private void ShowTradeIcon()
    {
        if (_tradeIcon.Enabled || !_tradeIcon.EnableSprite(_tradeTexture)) return;
        // Puts the authored size back once the sprite is in, so the icon's own dimensions do not
        // decide its size beside the price.
        _tradeIcon.RectTransform.SizeDelta = _tradeIconSize;
    }

    // The currency form: greyed when nothing is affordable, filtered when the set cannot sell, forbidden when not on sale.
    private void EnableSale()
    {
        if (_item is not { } item || _data is null) return;
        // The price is tested before the division, so a free set never divides by zero. Holding 90
        // at a price of 100 gives less than 1 and greys the button; holding 250 does not.
        var dark = item.IsSaleNoQuantity && item.TradeQuantity > 0 && _data.ItemQuantity(item.TradeItemId) / item.TradeQuantity < 1;
        _trade.SetColor(dark ? _tradePlate * Color.Gray : _tradePlate);
        foreach (var filter in _blackFilters) filter.SetActive(!item.IsSaleNoQuantity);
        _additionalFilter.GameObject.SetActive(_additional.GameObject.ActiveSelf && !item.IsSaleNoQuantity);
        _trade.Taboo = !item.IsSale;
    }

    // The first step runs at once: a picture already held shows opaque, one waited for fades in.
    private void StartAdvertise()
    {
        var asset = Asset;
        if (asset is null || string.IsNullOrEmpty(_advertise)) return;
        asset.LoadAdvertiseEnqueue(_advertise);
        // The cell takes the reported size before the picture is in; StepAdvertise corrects it if
        // the real height differs.
        Resize(asset.GetAdvertiseSize(_advertise));
        // A fade still running would go on writing its alpha over the new picture.
        _tween?.Kill();
        _tween = null;
        _loading.SetActive(true);
        _advert.Enabled = false;
        _advert.Texture = null;
        _waitFrames = 0;
        // Must be set before the step below, which returns at once when nothing is awaited.
        _waiting = true;
        StepAdvertise();
    }

    private void StepAdvertise()
    {
        if (!_waiting || Asset is not { } asset) return;
        if (asset.GetAdvertise(_advertise) is not { } picture)
        {
            // A picture that will not come leaves the placeholder with the set's name.
            if (asset.AdvertiseFailed(_advertise)) _waiting = false;
            else _waitFrames++;
            return;
        }
        _waiting = false;
        _loading.SetActive(false);
        _advert.Texture = picture;
        _advert.Enabled = true;
        // Only a differing height triggers this, since height is what moves the rows below.
        if (picture.Height != _advert.RectTransform.SizeDelta.Y)
        {
            Resize(new(picture.Width, picture.Height));
            _scrollRect.MarkForRefresh = true;
        }
        if (_waitFrames == 0)
        {
            Alpha = 1;
            return;
        }
        Alpha = 0;
        _tween = Platform.Tweening.Tweens.To(() => Alpha, a => Alpha = a, 1f, FadeTime);
    }

    private float Alpha
    {
        get => _advert.Color.A;
        set => _advert.Color = _advert.Color with { A = value };
    }

    // The cell grows or shrinks with its picture, the strip below it kept.
    private void Resize(System.Numerics.Vector2 size)
    {
        _advert.RectTransform.SizeDelta = size;
        var cell = (RectTransform)Transform;
        cell.SizeDelta = cell.SizeDelta with { Y = size.Y + _cellExtra };
        // The layout element, where there is one, has to follow, or a layout group would keep the
        // old height.
        if (GetComponent<LayoutElement>() is { } layout) layout.PreferredHeight = cell.SizeDelta.Y;
    }

    private void ReleaseAdvertise()
    {
        // The release needs the name, so it comes before the field is cleared.
        Asset?.ReleaseAdvertiseEnqueue(_advertise);
        _advertise = null;
        _waiting = false;
        _advert.Enabled = false;
        _advert.Texture = null;
    }

    /// <summary>
    /// Sale state is compared with the button's Taboo flag, so EnableSale runs on a change and not
    /// each frame. Sets with a negative SaleTimeLeft are not re-checked here and keep what Setup
    /// decided.
    /// </summary>
    protected override void Update()
    {
        StepAdvertise();
        if (_tradeIcon.GameObject.ActiveSelf) ShowTradeIcon();
        // The countdown writes nothing here: once the sale time runs out the set stops selling.
        if (_item is { SaleTimeLeft: >= 0 } item && _trade.Taboo != !item.IsSale) EnableSale();
    }

    public void OnTrade() => ItemCell.Request(_item, _state);

    /// <summary>The girl's book page, then the job's detail, as far as the set names them.</summary>
    public void OnDetail()
    {
        if (_item is not { } item) return;
        // An id absent from the master data opens nothing. A set naming both a girl and a job
        // opens both, the job second.
        if (item.WeaponId > 0 && MasterData.GetWeapon(item.WeaponId) is not null) WeaponBookDetail.WeaponBookDetailManager.ShowWeapon(item.WeaponId, null);
        if (item.JobId > 0 && MasterData.GetJob(item.JobId) is { } job) JobStatus.StatusManager.Show(job);
    }

    // A recycled or hidden cell gives its use of the picture back.
    protected override void OnDisable()
    {
        // This also forgets the advert's name, so the next Setup asks for the picture again even
        // when the advert is the same.
        ReleaseAdvertise();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        // The fade writes to this cell's image and must not outlive it.
        _tween?.Kill();
        base.OnDestroy();
    }
}
