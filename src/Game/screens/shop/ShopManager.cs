using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;

namespace ShopEngine;

/// <summary>The shop: the portal's categories and secret shops, a category's shops, a shop's item sets and their purchase.</summary>
public sealed class ShopManager : ScreenManager<ShopManager, State, ShopData, ShopAsset, UI.ShopView, UI.ShopScene>
{
    public const string SceneName = "Shop";

    public static UI.ShopView? View => UI;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Shop, Global.NavigationKey.Shop);

    [SerializeField, Required] private Platform.UI.Canvas _canvas = null!;

    private int? _screenOrder;
    private bool _floatingVisit;

    /// <summary>True while the shop stands over another screen on the floating stack rather than being the screen.</summary>
    public static bool Floating => FloatingSceneManager.CheckSceneFlating(SceneName);

    /// <summary>The shop's canvas order: the screens' own while it is a screen, above the stack's base while it floats.</summary>
    public int CanvasOrder => _canvas.SortingOrder;

    /// <summary>Opens the shop over the current screen without a screen change (the caller filled <c>Params.shop</c>).</summary>
    public static void OpenFloating()
    {
        if (Floating || Scene is { IsShown: true })
        {
            Log.Info("Shop: already open; the floating shop is not opened twice");
            return;
        }
        FloatingSceneManager.Open<ShopManager>(SceneName, null);
    }

    protected override void OnStandby()
    {
        // The pictures are given back after this: nothing shown may keep drawing them into the next visit.
        Parts.UI.ForgetPictures();
        Parts.Data.Clear();
        Parts.State.Reset();
        Parts.UI.HideAllHeaderItem();
        // A floating visit leaves the stack (which unloads its scene) instead of waiting for the next screen change. The
        // standby of a scene just loaded for the stack is not a visit's end: it runs before the visit is prepared.
        if (_floatingVisit && Floating) FloatingSceneManager.CloseForeground(() => Vorel.SceneManager.CancelUnloadScene(SceneName));
        _floatingVisit = false;
    }

    protected override bool OnPrepare()
    {
        _floatingVisit = Floating;
        Parts.Data.Open(SceneParameter.data.shop);
        SceneParameter.data.shop.Reset();
        return true;
    }

    // Over the screen below and under the chrome, which is lifted above the shop when the base is above it already.
    public override void FloatingSetup()
    {
        _screenOrder ??= _canvas.SortingOrder;
        var order = (int)Math.Floor(FloatingSceneManager.BaseDepth) + 1;
        _canvas.SortingOrder = Math.Max(_screenOrder.Value + 1, order);
        Global.Manager.SetLiftCameraDepth(Global.LiftDepthKey.Shop, _canvas.SortingOrder + 0.5f);
    }

    public override void FloatingFinalize()
    {
        if (_screenOrder is { } order) _canvas.SortingOrder = order;
        Global.Manager.ResetLiftCameraDepth(Global.LiftDepthKey.Shop);
    }
}

/// <summary>The shop's graph: the open category and shop, and the set the player asked to buy (0 for none).</summary>
public sealed class State : ScreenGraphState
{
    private static readonly GraphVar<int> CategoryIdVar = new("category_id");
    private static readonly GraphVar<int> ShopIdVar = new("shop_id");
    private static readonly GraphVar<int> ShopItemIdVar = new("shop_item_id");
    private static readonly GraphVar<bool> OpenPortalVar = new("open_portal");
    private static readonly GraphVar<bool> UnderShopVar = new("under_shop");
    private static readonly GraphVar<bool> PhotoTradeVar = new("photo_trade");
    private static readonly GraphVar<bool> VoiceTradeVar = new("voice_trade");
    private static readonly GraphVar<int> WeaponIdVar = new("weapon_id");
    private static readonly GraphVar<bool> ResetPositionVar = new("reset_position");
    private static readonly GraphVar<bool> LinkShopVar = new("link_shop");

    public int CategoryId { get => Get(CategoryIdVar); set => Set(CategoryIdVar, value); }
    public int ShopId { get => Get(ShopIdVar); set => Set(ShopIdVar, value); }
    public int ShopItemId { get => Get(ShopItemIdVar); set => Set(ShopItemIdVar, value); }

    /// <summary>Whether this visit showed the portal: backing out of a list then returns to it instead of leaving.</summary>
    public bool OpenPortal { get => Get(OpenPortalVar); set => Set(OpenPortalVar, value); }

    /// <summary>Which side the portal shows: the secret shops (true) or the categories; kept for the visit.</summary>
    public bool UnderShop { get => Get(UnderShopVar); set => Set(UnderShopVar, value); }

    /// <summary>The photo girl list is open.</summary>
    public bool PhotoTrade { get => Get(PhotoTradeVar); set => Set(PhotoTradeVar, value); }

    /// <summary>The voice girl list is open.</summary>
    public bool VoiceTrade { get => Get(VoiceTradeVar); set => Set(VoiceTradeVar, value); }

    /// <summary>The master weapon (her form on offer) whose photo or voices a tap asked for; 0 for none.</summary>
    public int WeaponId { get => Get(WeaponIdVar); set => Set(WeaponIdVar, value); }

    /// <summary>Whether the next girl list shown starts at its top (a fresh load) or keeps its place (after a trade).</summary>
    public bool ResetPosition { get => Get(ResetPositionVar); set => Set(ResetPositionVar, value); }

    /// <summary>The header's link button opened the shop now in "shop_id": its banner fades from the last shop's.</summary>
    public bool LinkShop { get => Get(LinkShopVar); set => Set(LinkShopVar, value); }

    public bool IsStandby => Owner?.CurrentRootStateName == "Standby";

    public string? Current => Owner?.CurrentRootStateName;

    public void Reset()
    {
        if (Owner is null) return;
        (CategoryId, ShopId, ShopItemId, OpenPortal, UnderShop) = (0, 0, 0, false, false);
        (PhotoTrade, VoiceTrade, WeaponId, ResetPosition, LinkShop) = (false, false, 0, false, false);
    }
}

/// <summary>
/// The shop's pictures: the item sets' icons by texture id and the girls' icons of the photo and voice lists, each held
/// once for the visit; the portal's base and characters and the last two backgrounds shown; and the pictures of the
/// last purchase's cut-in (her eye close-up, her face before and after), held until the trade ends.
/// </summary>
public sealed partial class ShopAsset : ScreenAsset
{
    public const string SaleIcon = "icon_sale";

    /// <summary>An item cell's frame: index 0 plain, 1 on sale.</summary>
    public static string FrameName(bool sale) => sale ? "frame_base_1" : "frame_base_0";

    /// <summary>A cell's stock plate and sale-time plate: index 0 plain, 1 on sale.</summary>
    public static string StockFrameName(bool sale) => sale ? "frame_stock_1" : "frame_stock_0";

    public static string TimerFrameName(bool sale) => sale ? "frame_timer_1" : "frame_timer_0";

    /// <summary>What a set's icon place shows until its picture is in.</summary>
    public const string LoadingIcon = "icon_loading";

    /// <summary>The plate of the header's event-item ticker.</summary>
    public const string TickerFrame = "frame_item_ticker";

    /// <summary>The button types the bundle draws a buy button for, and those it draws a dialog's submit for.</summary>
    private static readonly string[] ShopButtonTypes = ["purchase", "vorel", "voice"], ConfirmButtonTypes = ["purchase"];

    private static readonly string[] PartNames =
        [SaleIcon, FrameName(false), FrameName(true), StockFrameName(false), StockFrameName(true), TimerFrameName(false), TimerFrameName(true), LoadingIcon, TickerFrame,
            .. ShopButtonTypes.Select(t => "btn_shop_" + t), .. ConfirmButtonTypes.Select(t => "btn_confirm_" + t), SwitchName(false), SwitchName(true), LeafletButton];

    public const string LeafletButton = "btn_leaflet";

    /// <summary>The portal's switch: on the secret side it leads back to the front, on the front to the secret side.</summary>
    public static string SwitchName(bool under) => under ? "btn_switch_front" : "btn_switch_secret";

    /// <summary>A cell's buy button of the set's button type; none for a type the bundle does not draw.</summary>
    public Sprite? ShopButton(string type) => ShopSprite("btn_shop_" + type);

    /// <summary>The quantity dialog's submit of the set's button type; none for a type the bundle does not draw.</summary>
    public Sprite? ConfirmButton(string type) => ShopSprite("btn_confirm_" + type);

    private readonly ShopItemIcons _icons = new();
    private readonly Dictionary<string, Sprite> _parts = [];
    private readonly Dictionary<string, Texture2D> _signboards = [];
    private readonly Dictionary<string, IVorelImage> _downloadedSignboards = [];
    private readonly Dictionary<string, Sprite> _linkButtons = [];
    private IVorelImage? _shopInfo;
    private bool _partsOpened;
    private readonly GirlsTexture _girls = new();
    private readonly Texture2D?[] _result = new Texture2D?[3];

    public Texture2D? GetResultEyeup() => _result[0];
    public Texture2D? GetResultBefore() => _result[1];

    /// <summary>The face after the thanks; the before face when the purchase names the same face twice.</summary>
    public Texture2D? GetResultAfter() => _result[2] ?? _result[1];

    /// <summary>
    /// The cut-in's pictures from her character bundle and her two voices preloaded; a missing picture is logged and
    /// left empty (the cut-in plays without it).
    /// </summary>
    public IEnumerator LoadResultCutin(Model.BuyResult result)
    {
        UnloadResultCutin();
        if (result.character_asset_id >= 1)
        {
            using var parts = new AssetLoad.CharacterParts(result.character_asset_id);
            yield return parts.LoadBundle();
            var names = new List<(int Slot, IEnumerator Load)> { (0, parts.LoadTextureAsync(AssetLoad.CharacterParts.Eyeup)), (1, parts.LoadTextureFaceAsync(result.character_face1_id)) };
            if (result.character_face2_id != result.character_face1_id) names.Add((2, parts.LoadTextureFaceAsync(result.character_face2_id)));
            foreach (var (slot, load) in names)
            {
                var found = Platform.Load.Of<object>(load);
                yield return found;
                _result[slot] = found.Value as Texture2D;
                if (_result[slot] is null) Log.Warning($"Shop: cut-in picture {slot} of character {result.character_asset_id} is missing");
            }
        }
        if (result.voice_asset_id < 1) yield break;
        if (result.voice_audio1_id > 0) yield return SoundController.LoadVoice(result.voice_asset_id, result.voice_audio1_id);
        if (result.voice_audio2_id >= 1 && result.voice_audio2_id != result.voice_audio1_id)
            yield return SoundController.LoadVoice(result.voice_asset_id, result.voice_audio2_id);
    }

    public void UnloadResultCutin()
    {
        for (var i = 0; i < _result.Length; i++)
        {
            AssetLoad.Unloader.Texture(_result[i]);
            _result[i] = null;
        }
    }

    /// <summary>The set's icon (the item icon of its texture id); one use held until the shop clears.</summary>
    public RVorelTexture LoadShopItemIcon(int textureId) => _icons.Load(textureId);

    public int IconCount => _icons.textures.Count;

    /// <summary>A girl's icon for the photo and voice lists; one use held until the shop clears.</summary>
    public void LoadWeaponIcon(int textureId)
    {
        if (_girls.GetIcon(textureId, false) is null) _girls.LoadIcon(textureId, false, true, false);
    }

    /// <summary>Her icon once it is in, else none.</summary>
    public Texture? GetWeaponIcon(int textureId) =>
        _girls.GetIcon(textureId, false) is { complete: true } t ? t.TryGetTexture() : null;

    /// <summary>The "shop" bundle's sale tag and cell frames, read once a visit; a missing one is logged and left out.</summary>
    public IEnumerator LoadShopAsset()
    {
        if (_partsOpened) yield break;
        _partsOpened = true;
        var stores = PartNames.Select(n => (n, (Action<Texture2D?>)(t => { if (t is not null) _parts[n] = Named(Sprite.Create(t, new Rect(0, 0, t.Width, t.Height), new System.Numerics.Vector2(0.5f, 0.5f), 100f), n); }))).ToArray();
        yield return new AssetLoad.ShopParts().LoadTexturesAndLetGo("Shop", stores);
    }

    private static Sprite Named(Sprite sprite, string name)
    {
        sprite.Name = name;
        return sprite;
    }

    /// <summary>A picture of the "shop" bundle once it is read, else none.</summary>
    public Sprite? ShopSprite(string name) => _parts.GetValueOrDefault(name);

    /// <summary>
    /// The signboards of the plates to show: from the "signboard" bundle, each under its texture name (".png" added when
    /// it has none); one the bundle lacks is downloaded from the asset host's signboard folder, its name one escaped segment.
    /// </summary>
    public IEnumerator LoadSignboard(IEnumerable<string?> names)
    {
        var wanted = names.OfType<string>().Where(n => n.Length > 0 && !_signboards.ContainsKey(n) && !_downloadedSignboards.ContainsKey(n)).Distinct().ToArray();
        if (wanted.Length == 0) yield break;
        // One opening: its names say which signboards it holds, those are read from it and the rest downloaded.
        var parts = new AssetLoad.SignboardParts();
        try
        {
            yield return parts.LoadBundle();
            var files = new HashSet<string>(parts.AllAssetNames() ?? [], StringComparer.Ordinal);
            var inBundle = wanted.Where(n => files.Contains(SignboardFile(n)) || files.Contains(n)).ToArray();
            foreach (var name in wanted.Except(inBundle))
            {
                var url = ("images/signboard/" + Uri.EscapeDataString(SignboardFile(name))).ToAssetHttpsURL();
                if (url.Length > 0) _downloadedSignboards[name] = AssetLoad.Downloader.TextureLoad(url, SignboardRetries, null);
            }
            if (inBundle.Length == 0) yield break;
            yield return parts.LoadTextures("Shop", [.. inBundle.Select(n => (n, (Action<Texture2D?>)(t => { if (t is not null) _signboards[n] = t; })))]);
        }
        finally
        {
            parts.Dispose();
        }
    }

    private const int SignboardRetries = 3;

    private static string SignboardFile(string name) => Path.HasExtension(name) ? name : name + ".png";

    /// <summary>The signboard of that name once it is in, else none.</summary>
    public Texture2D? GetSignboard(string? name) =>
        string.IsNullOrEmpty(name) ? null
        : _signboards.TryGetValue(name, out var t) ? t
        : _downloadedSignboards.TryGetValue(name, out var d) && d.complete ? d.texture : null;

    /// <summary>
    /// The open shop's information banner: the server's path on the asset host (another host gives none), its download
    /// started; the banner it replaces is let go once the list has put the new one in its place. Not waited for: the
    /// list shows it when it arrives.
    /// </summary>
    public IVorelImage? LoadShopInfo(string? path)
    {
        var url = path.ToAssetHttpsURL();
        var next = url.Length == 0 ? null : AssetLoad.Downloader.TextureLoad(url, SignboardRetries, null);
        UnloadShopInfo();
        _shopInfo = next;
        return next;
    }

    /// <summary>The banner goes: its picture is kept while the list fades it out (<see cref="ReleaseLeavingShopInfo"/>).</summary>
    public void UnloadShopInfo()
    {
        ReleaseLeavingShopInfo();
        _shopInfoLeaving = _shopInfo;
        _shopInfo = null;
    }

    /// <summary>The banner faded out is no longer drawn: its picture is given back.</summary>
    public void ReleaseLeavingShopInfo()
    {
        _shopInfoLeaving?.Release();
        _shopInfoLeaving = null;
    }

    private IVorelImage? _shopInfoLeaving;

    public IVorelImage? GetShopInfo() => _shopInfo;

    /// <summary>
    /// The header's link button picture: the game's own of that texture name, else the sprite "button" of the bundle the
    /// name names; read once a visit.
    /// </summary>
    public IEnumerator LoadShopLinkButton(string? textureName)
    {
        if (string.IsNullOrEmpty(textureName) || _linkButtons.ContainsKey(textureName)) yield break;
        var name = textureName;
        if (BuiltInLinkButton(name) is { } own)
        {
            _linkButtons[name] = own;
            yield break;
        }
        yield return new AssetLoad.LinkShopButtonParts(name).LoadTexturesAndLetGo("Shop", (AssetLoad.LinkShopButtonParts.SpriteName, t =>
        {
            if (t is not null) _linkButtons[name] = Sprite.Create(t, new Rect(0, 0, t.Width, t.Height), new System.Numerics.Vector2(0.5f, 0.5f), 100f);
        }));
    }

    /// <summary>Where the link buttons the game carries itself lie under content/, one "NAME.png" each.</summary>
    public const string BuiltInLinkFolder = "pictures/shop_link/";

    /// <summary>
    /// The link button of that texture name the game carries, or none; a name that is not a plain file name (a path, a
    /// dot segment) is not looked up.
    /// </summary>
    public static Sprite? BuiltInLinkButton(string name)
    {
        if (name.Length is 0 or > 64 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return null;
        var path = BuiltInLinkFolder + name + ".png";
        if (!Engine.HasCurrent || !Engine.Current.Content.Exists(path)) return null;
        if (Engine.Current.Content.Load<Texture2D>(path) is not { } texture) return null;
        return Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f), 100f);
    }

    /// <summary>
    /// The decorations the sets and plates name, the sprite "add-icon" of the bundle each names, each read
    /// once a visit (a list fetched again after a purchase shows at once); a bundle or sprite that is not there is held as
    /// none, so its widget hides the decoration.
    /// </summary>
    public IEnumerator LoadAdditional(IEnumerable<string?> names)
    {
        foreach (var name in names.OfType<string>().Where(n => n.Length > 0 && !_additional.ContainsKey(n)).Distinct(StringComparer.Ordinal).ToArray())
        {
            Sprite? found = null;
            yield return new AssetLoad.EventDecorationPartsShopAdditional(name).LoadTexturesAndLetGo("Shop", (AdditionalSpriteName, t =>
            {
                if (t is not null) found = Sprite.Create(t, new Rect(0, 0, t.Width, t.Height), new System.Numerics.Vector2(0.5f, 0.5f), 100f);
            }));
            Log.Debug("LoadAddition :" + name + " sp:" + (found is null ? "null" : "ok"));
            if (found is not null) found.Name = name;
            _additional[name] = found;
        }
    }

    public const string AdditionalSpriteName = "add-icon";

    private readonly Dictionary<string, Sprite?> _additional = new(StringComparer.Ordinal);

    /// <summary>The decoration of that name once it is read; none for an empty name or one that had none.</summary>
    public Sprite? GetAdditionalSprite(string? name) => string.IsNullOrEmpty(name) ? null : _additional.GetValueOrDefault(name);

    public Sprite? GetShopLinkButton(string? textureName) => string.IsNullOrEmpty(textureName) ? null : _linkButtons.GetValueOrDefault(textureName);

    // The kept pictures first, the bundle after them, the caches' uses, then what a visit's trades and lists held.
    public override void Clear()
    {
        foreach (var t in _signboards.Values) AssetLoad.Unloader.Texture(t);
        foreach (var d in _downloadedSignboards.Values) d.Release();
        foreach (var sprite in _parts.Values) AssetLoad.Unloader.Texture(sprite.Texture as Texture2D);
        UnloadResultCutin();
        (_backgroundNames[0], _backgroundNames[1]) = (null, null);
        _partsOpened = false;
        UnloadPortalPictures();
        foreach (var sprite in _linkButtons.Values) AssetLoad.Unloader.Texture(sprite.Texture as Texture2D);
        foreach (var sprite in _additional.Values) AssetLoad.Unloader.Texture(sprite?.Texture as Texture2D);
        _parts.Clear();
        _signboards.Clear();
        _downloadedSignboards.Clear();
        _girls.AllRelease();
        _icons.AllRelease();
        _backgrounds.AllRelease();
        _linkButtons.Clear();
        _additional.Clear();
        ReleaseNewWeapon();
        UnloadAdvertise();
        UnloadShopInfo();
        ReleaseLeavingShopInfo();
    }

    private sealed class ShopItemIcons : PictureCache<int>
    {
        public RVorelTexture Load(int textureId) =>
            Load(textureId, id => Asset.ItemLoader.LoadRetainVorelTexture(new(Asset.ItemLoader.Type.Default, id), true), false);
    }
}
