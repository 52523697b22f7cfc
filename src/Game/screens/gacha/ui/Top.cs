using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Radaduzo.UI;

/// <summary>
/// The banner carousel: one banner per schedule on a snapping strip that never ends; the banner that comes to rest in
/// front selects its schedule, the others are whitened. The arrows move it by one, the page dots tell where it stands and take a tap.
/// </summary>
public sealed class BannerScroll : RadaduzoWidget
{
    public const float FadeSeconds = 0.3f;
    public const float ArrowSeconds = 0.25f;

    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;
    [SerializeField, Required] private InfiniteScroll _infiniteScroll = null!;
    [SerializeField, Required] private FixedScrollRect _fixedScroll = null!;
    [SerializeField, Required] private FixedScrollPoint _scrollPosition = null!;
    [SerializeField, Required] private Button _nextArrow = null!;
    [SerializeField, Required] private Button _prevArrow = null!;

    private Tween? _fadeCanvas;

    /// <summary>The schedule now in front (a kind this client knows), after it set the blackboard.</summary>
    public event Action<Model.GachaTopElement>? Selected;

    public int FrontIndex { get; private set; } = -1;

    private Model.GachaTopElement?[] Elements => Data?.GachaTop?.elements ?? [];

    protected override void Awake()
    {
        _infiniteScroll.OnUpdateItem.AddListener(u => OnUpdateImage(u.Index, u.Item));
        _fixedScroll.OnFixedScroll.AddListener(e => OnScrollChange(e.ItemIndex, e.ListIndex));
        _nextArrow.OnClick.AddListener(() => _fixedScroll.MoveNext(ArrowSeconds));
        _prevArrow.OnClick.AddListener(() => _fixedScroll.MovePrev(ArrowSeconds));
    }

    /// <summary>Lays the banners out with <paramref name="index"/> in front (the first when negative) and fades the carousel in.</summary>
    public void Setup(int index)
    {
        var count = Elements.Length;
        _infiniteScroll.Setup(count);
        _scrollPosition.Setup(count);
        _scrollPosition.SetActive(count > 1);
        _nextArrow.GameObject.SetActive(count > 1);
        _prevArrow.GameObject.SetActive(count > 1);
        // A lone banner does not scroll: there is nothing beside it.
        _fixedScroll.Horizontal = count > 1;
        // The carousel counts positions towards the negative.
        _fixedScroll.FixedScrollPosition = index < 0 ? 0 : -index;
        // The banner put in front reports itself even when it is the one that was there before.
        _fixedScroll.ResetScrollNumber();
        FrontIndex = -1;
        _fadeCanvas?.Kill();
        _canvasGroup.Alpha = 0;
        _fadeCanvas = Tweens.To(() => _canvasGroup.Alpha, a => _canvasGroup.Alpha = a, 1, FadeSeconds);
    }

    public void OnUpdateImage(int num, GameObject obj)
    {
        var elements = Elements;
        if (num >= 0 && num < elements.Length && elements[num] is { } element) obj.GetComponent<BannerImage>()?.Setup(element);
    }

    public void OnScrollChange(int itemNum, int listNum)
    {
        if (_infiniteScroll.FindObject(listNum) is { } front)
            foreach (var item in _infiniteScroll.Items)
                item.GameObject.GetComponent<BannerImage>()?.SetWhiteMask(item.GameObject.Name != front.Name);
        var elements = Elements;
        FrontIndex = itemNum;
        if (itemNum < 0 || itemNum >= elements.Length || elements[itemNum] is not { } element || State is not { } fsm) return;
        // A schedule of a kind this client does not know is never selected.
        var type = GachaRules.ParseType(element.gacha_schedule_type);
        if (type == ScheduleType.None) return;
        fsm.ScheduleId = element.gacha_schedule_id;
        fsm.ScheduleType = type;
        fsm.ChangeSelect = true;
        Selected?.Invoke(element);
    }

    protected override void OnDisable() => _fadeCanvas?.Kill();
}

/// <summary>One banner of the carousel: its picture once loaded, and a white veil while it is not the one in front.</summary>
public sealed class BannerImage : Behaviour
{
    [SerializeField, Required] private RawImage _banner = null!;
    // Her banner again, whitened by its material: the veil keeps the banner's shape.
    [SerializeField, Required] private RawImage _whiteMask = null!;

    private RVorelImage? _image;

    public bool IsMask { get; private set; }
    public Texture? MaskShown => _whiteMask.GameObject.ActiveSelf ? _whiteMask.Texture : null;
    public string? Url { get; private set; }

    public void Setup(Model.GachaTopElement element)
    {
        Url = element.banner_image_url;
        _image = RadaduzoManager.Asset?.LoadTextureImage(Url);
        _banner.Texture = null;
        _banner.GameObject.SetActive(false);
        _whiteMask.Texture = null;
        _whiteMask.GameObject.SetActive(false);
        Step();
    }

    public void SetWhiteMask(bool value)
    {
        IsMask = value;
        Step();
    }

    protected override void Update() => Step();

    private void Step()
    {
        if (!_banner.GameObject.ActiveSelf && _image is { complete: true, texture: { } texture })
        {
            _banner.Texture = texture;
            _banner.SetNativeSize();
            _banner.GameObject.SetActive(true);
            _whiteMask.Texture = texture;
            _whiteMask.SetNativeSize();
        }
        var masked = IsMask && _banner.GameObject.ActiveSelf;
        if (_whiteMask.GameObject.ActiveSelf != masked) _whiteMask.GameObject.SetActive(masked);
    }
}

/// <summary>
/// The full-screen background of the schedule in front: a new picture fades in over the one it replaces, which is
/// released once the fade is done. A picture equal to the one shown is not loaded again.
/// </summary>
public sealed class Background : RadaduzoWidget
{
    public const float FadeSeconds = 0.2f;

    [SerializeField, Required] private RawImage _imageBack = null!;
    [SerializeField, Required] private RawImage _imageFront = null!;

    private string? _backUrl, _frontUrl, _nextUrl, _loadingUrl;
    private Tween? _tween;
    private RVorelImage? _image;

    public string? NextUrl { get => _nextUrl; set => _nextUrl = value; }
    public string? FrontUrl => _frontUrl;
    public bool NextLoading => _tween is { IsActive: true } || !string.IsNullOrEmpty(_nextUrl);
    public Texture? Texture => _imageBack.Texture ?? _imageFront.Texture;

    public void Setup(string? imageUrl)
    {
        _nextUrl = imageUrl;
        UpdateImage();
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected override void Update() => UpdateImage();

    public void UpdateImage()
    {
        if (_tween is { IsActive: true }) return;
        if (_image is null)
        {
            if (_nextUrl is null) return;
            var url = _nextUrl.Length == 0 ? "" : _nextUrl.ToAssetHttpsURL();
            // An empty address keeps what is shown; the picture shown already is not loaded again.
            if (url.Length == 0 || url == _frontUrl)
            {
                _nextUrl = null;
                return;
            }
            _loadingUrl = url;
            _image = Asset?.LoadTextureImage(url);
            if (_image is null)
            {
                _nextUrl = null;
                return;
            }
        }
        if (!_image.complete) return;
        ClearBack();
        if (_imageFront.GameObject.ActiveSelf)
        {
            _imageBack.Texture = _imageFront.Texture;
            _imageBack.SetNativeSize();
            _imageBack.GameObject.SetActive(true);
            _backUrl = _frontUrl;
        }
        _imageFront.Texture = _image.texture;
        _imageFront.Color = _imageFront.Color with { A = 0 };
        _imageFront.SetNativeSize();
        _imageFront.GameObject.SetActive(true);
        _frontUrl = _loadingUrl;
        _nextUrl = null;
        _image = null;
        _tween = _imageFront.DOFade(1, FadeSeconds).OnComplete(ClearBack);
    }

    public void Clear()
    {
        _tween?.Complete();
        _tween = null;
        if (_image is not null) Asset?.ClearTextureImage(_loadingUrl);
        _image = null;
        _nextUrl = null;
        ClearFront();
        ClearBack();
    }

    public void ClearFront() => Drop(_imageFront, ref _frontUrl);

    public void ClearBack() => Drop(_imageBack, ref _backUrl);

    private void Drop(RawImage image, ref string? url)
    {
        image.GameObject.SetActive(false);
        image.Texture = null;
        Asset?.ClearTextureImage(url);
        url = null;
    }
}

/// <summary>
/// A schedule's item panel: the star jewels it pays out, how many the player holds, the leaflet that explains them
/// and a way to the shop that exchanges them.
/// </summary>
public sealed class RadaduzoItem : Behaviour
{
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _itemName = null!;
    [SerializeField, Required] private Text _quantity = null!;
    [SerializeField, Required] private Button _leafletButton = null!;
    [SerializeField, Required] private Button _starJewelButton = null!;
    [SerializeField, Required] private Text _infoIcon = null!;

    private readonly Leaflet.Data _leaflet = new();
    private RVorelTexture? _itemTex;

    public int ShopId { get; private set; }
    public int ShopCategoryId { get; private set; }

    protected override void Awake()
    {
        _leafletButton.OnClick.AddListener(BtnInfo);
        _starJewelButton.OnClick.AddListener(BtnStarJewel);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.ItemQuantity itemQuantity, Model.GachaTopElement element)
    {
        _leaflet.assetId = element.leaflet_id;
        _leaflet.title = element.leaflet_title;
        _leaflet.index = element.leaflet_page;
        _leafletButton.Taboo = element.leaflet_id < 1;
        _infoIcon.GameObject.SetActive(element.leaflet_id >= 1);
        _itemName.Value = itemQuantity.item_name ?? Vorel.MasterData.GetItem(itemQuantity.item_id)?.name ?? "";
        _quantity.Value = itemQuantity.quantity.ToString("#,0", CultureInfo.InvariantCulture);
        ShopId = element.star_jewel_shop_id;
        ShopCategoryId = element.star_jewel_shop_category_id;
        _starJewelButton.Taboo = ShopId < 1 || ShopCategoryId < 1;
        _itemIcon.GameObject.SetActive(false);
        _itemTex = RadaduzoManager.Asset?.LoadItemTexture(itemQuantity.item_id);
        Update();
    }

    protected override void Update()
    {
        if (_itemIcon.GameObject.ActiveSelf || _itemTex is not { complete: true }) return;
        _itemIcon.Sprite = _itemTex.sprite;
        if (_itemTex.sprite is not null) _itemIcon.GameObject.SetActive(true);
    }

    public void BtnInfo() => SceneFront.Instance?.Leaflet.Show(_leaflet);

    public void BtnStarJewel()
    {
        var shop = SceneParameter.data.shop;
        shop.shopId = ShopId;
        shop.shopCategoryId = ShopCategoryId;
        shop.previous = SceneSendKey.Radaduzo;
        ShellEvents.TrySendEvent(SceneSendKey.Shop);
    }
}

/// <summary>
/// A draw button's two looks: the normal one (the default plate under the lot and price texts, the off plate stretched
/// over it) and an override set's picture, which carries its own texts, at its own size and pivot.
/// </summary>
public sealed class DrawButtonLook
{
    private readonly Image _image;
    private readonly Image _off;
    private readonly Text _lot;
    private readonly Text _price;
    private readonly Image _icon;
    private readonly Sprite? _default;
    private readonly Sprite? _defaultOff;
    // Where the plate sits in the button while it takes part in the layout.
    private readonly (Vector2 Min, Vector2 Max, Vector2 Size, Vector2 Pos) _rect;

    public DrawButtonLook(Image image, Image off, Text lot, Text price, Image icon, Sprite? defaultSprite, Sprite? defaultOffSprite)
    {
        (_image, _off, _lot, _price, _icon) = (image, off, lot, price, icon);
        (_default, _defaultOff) = (defaultSprite, defaultOffSprite);
        var rt = image.RectTransform;
        _rect = (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta, rt.AnchoredPosition);
    }

    public bool Overridden { get; private set; }
    public Sprite? Plate => _image.Sprite;
    public Sprite? OffPlate => _off.Sprite;

    public void SetupOverrideButton(Sprite change, Sprite? changeMask)
    {
        Overridden = true;
        var layout = _image.GetComponent<LayoutElement>() ?? _image.GameObject.AddComponent<LayoutElement>();
        layout.IgnoreLayout = true;
        _image.Sprite = change;
        var rt = _image.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = change.GetNormalizePivot();
        rt.AnchoredPosition = Vector2.Zero;
        _image.SetNativeSize();
        if (changeMask is not null)
        {
            _off.Sprite = changeMask;
            _off.ImageType = ImageType.Simple;
            _off.RectTransform.AnchorMin = _off.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
            _off.SetNativeSize();
        }
        _lot.GameObject.SetActive(false);
        _price.GameObject.SetActive(false);
        _icon.GameObject.SetActive(false);
        RebuildParent();
    }

    public void SetupNormalButton()
    {
        Overridden = false;
        _image.Sprite = _default;
        var rt = _image.RectTransform;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        if (_image.GetComponent<LayoutElement>() is { } layout) layout.IgnoreLayout = false;
        (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta, rt.AnchoredPosition) = _rect;
        var off = _off.RectTransform;
        (off.AnchorMin, off.AnchorMax, off.SizeDelta, off.AnchoredPosition) = (Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        _off.Sprite = _defaultOff;
        _off.ImageType = ImageType.Sliced;
        _lot.GameObject.SetActive(true);
        _price.GameObject.SetActive(true);
        _icon.GameObject.SetActive(true);
        RebuildParent();
    }

    private void RebuildParent()
    {
        if (_image.Transform.Parent?.GameObject.RectTransform is { } parent) LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
    }

    /// <summary>The off overlay shows exactly when the button is blocked.</summary>
    public void SetOff(bool blocked) => _off.GameObject.SetActive(blocked);
}

/// <summary>A picture put on its image at its own size (then scaled); no picture hides the image.</summary>
internal static class Picture
{
    /// <summary>A sprite at its own size; none leaves the image switched off.</summary>
    public static void Put(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }

    public static void Put(RawImage image, Texture? texture, float scale = 1)
    {
        image.Texture = texture;
        image.GameObject.SetActive(texture is not null);
        if (texture is null) return;
        image.SetNativeSize();
        image.RectTransform.LocalScale = new Vector3(scale, scale, 1);
    }
}
