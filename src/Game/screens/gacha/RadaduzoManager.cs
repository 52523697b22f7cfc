using Platform.Graphs;
using System.Globalization;
using System.Numerics;
using Asset;
using Platform;
using Platform.Rendering;
using Vorel;

namespace Radaduzo;

/// <summary>The kind of a gacha schedule; the server sends the member's name (any letter case).</summary>
public enum ScheduleType
{
    None = 0, PaymentWeapon = 1, PaymentMaterial = 2, Ticket = 3, Serial = 4, Payment = 5, LuckyBag = 6, Limited = 7,
    Material = 8, TicketV2 = 9, Free = 10,
}

/// <summary>Which presentation follows a draw.</summary>
public enum DrawEffect
{
    None = 0, Weapon = 1, Materia = 2, OldWeapon = 3, OldMateria = 4,
}

/// <summary>
/// The gacha's blackboard by name. The graph keeps the enum variables as ints (its conditions compare ints), so the
/// three enum properties convert on the way.
/// </summary>
public sealed class RadaduzoFSM : ScreenGraphState
{
    public const string StandbyState = "Standby";

    public bool IsStandby => Owner?.CurrentRootStateName == StandbyState;

    private static readonly GraphVar<int> PreviousKeyVar = new("previous_key");
    public SceneSendKey PreviousKey { get => (SceneSendKey)Get(PreviousKeyVar); set => Set(PreviousKeyVar, (int)value); }
    private static readonly GraphVar<bool> ChangeSelectVar = new("change_select");
    public bool ChangeSelect { get => Get(ChangeSelectVar); set => Set(ChangeSelectVar, value); }
    private static readonly GraphVar<int> ScheduleIdVar = new("schedule_id");
    public int ScheduleId { get => Get(ScheduleIdVar); set => Set(ScheduleIdVar, value); }
    private static readonly GraphVar<int> ScheduleTypeVar = new("schedule_type");
    public ScheduleType ScheduleType { get => (ScheduleType)Get(ScheduleTypeVar); set => Set(ScheduleTypeVar, (int)value); }
    private static readonly GraphVar<int> GachaIdVar = new("gacha_id");
    public int GachaId { get => Get(GachaIdVar); set => Set(GachaIdVar, value); }
    private static readonly GraphVar<int> GachaTransactionVar = new("gacha_transaction");
    public int GachaTransaction { get => Get(GachaTransactionVar); set => Set(GachaTransactionVar, value); }
    private static readonly GraphVar<int> MateriaTransactionVar = new("materia_transaction");
    public int MateriaTransaction { get => Get(MateriaTransactionVar); set => Set(MateriaTransactionVar, value); }
    private static readonly GraphVar<int> GachaDetailVar = new("gacha_detail");
    public int GachaDetail { get => Get(GachaDetailVar); set => Set(GachaDetailVar, value); }
    private static readonly GraphVar<int> GachaPanelCurrentVar = new("gacha_panel_current");
    public int GachaPanelCurrent { get => Get(GachaPanelCurrentVar); set => Set(GachaPanelCurrentVar, value); }
    private static readonly GraphVar<int> GachaPanelListVar = new("gacha_panel_list");
    public int GachaPanelList { get => Get(GachaPanelListVar); set => Set(GachaPanelListVar, value); }
    private static readonly GraphVar<int> SerialPageVar = new("serial_page");
    public int SerialPage { get => Get(SerialPageVar); set => Set(SerialPageVar, value); }
    private static readonly GraphVar<string> SerialCodeVar = new("serial_code");
    public string? SerialCode { get => Get(SerialCodeVar); set => Set(SerialCodeVar, value); }
    private static readonly GraphVar<int> TicketItemIdVar = new("ticket_item_id");
    public int TicketItemId { get => Get(TicketItemIdVar); set => Set(TicketItemIdVar, value); }
    private static readonly GraphVar<int> TicketCountVar = new("ticket_count");
    public int TicketCount { get => Get(TicketCountVar); set => Set(TicketCountVar, value); }
    private static readonly GraphVar<bool> DrawConfirmVar = new("draw_confirm");
    public bool DrawConfirm { get => Get(DrawConfirmVar); set => Set(DrawConfirmVar, value); }
    private static readonly GraphVar<bool> DrawApproveVar = new("draw_approve");
    public bool DrawApprove { get => Get(DrawApproveVar); set => Set(DrawApproveVar, value); }
    private static readonly GraphVar<int> DrawEffectVar = new("draw_effect");
    public DrawEffect DrawEffect { get => (DrawEffect)Get(DrawEffectVar); set => Set(DrawEffectVar, (int)value); }
    private static readonly GraphVar<int> ResultUserMateriaIdVar = new("result_user_materia_id");
    public int ResultUserMateriaId { get => Get(ResultUserMateriaIdVar); set => Set(ResultUserMateriaIdVar, value); }
    private static readonly GraphVar<int> InitializeScheduleIdVar = new("initialize_schedule_id");
    public int InitializeScheduleId { get => Get(InitializeScheduleIdVar); set => Set(InitializeScheduleIdVar, value); }
    private static readonly GraphVar<int> InitializeTicketItemIdVar = new("initialize_ticket_item_id");
    public int InitializeTicketItemId { get => Get(InitializeTicketItemIdVar); set => Set(InitializeTicketItemIdVar, value); }
    private static readonly GraphVar<bool> IsTuteeVar = new("isTutee");
    public bool isTutee { get => Get(IsTuteeVar); set => Set(IsTuteeVar, value); }
    private static readonly GraphVar<bool> ShowModelViewerVar = new("show_model_viewer");
    public bool ShowModelViewer { get => Get(ShowModelViewerVar); set => Set(ShowModelViewerVar, value); }

    public void Clear()
    {
        ChangeSelect = false;
        ScheduleId = 0;
        ScheduleType = ScheduleType.None;
        SerialPage = 0;
        SerialCode = null;
        TicketItemId = 0;
        TicketCount = 0;
        DrawApprove = false;
        isTutee = false;
        ShowModelViewer = false;
        InitializeScheduleId = 0;
        InitializeTicketItemId = 0;
    }
}

/// <summary>The server's replies the gacha keeps while it is open.</summary>
public sealed class RadaduzoData : ScreenData
{
    public const int MultiTicketDrawCount = 10;

    public Model.GachaTop? GachaTop { get; private set; }
    public Model.GachaResult? GachaResult { get; private set; }
    public Model.MaterialGachaResult? MaterialResult { get; private set; }
    public Model.UsedUserInviteSerialList? InviteSerialList { get; private set; }
    public Model.UserItemList? UserTicketItemList { get; private set; }
    public int[] ListTicketItemIds { get; private set; } = [];
    public Model.TutorialGachaResult? TutorialGachaResult { get; private set; }

    public void SetGachaTop(Model.GachaTop top)
    {
        foreach (var element in top.elements ?? [])
            if (element is not null) element.banner_image_url = element.banner_image_url.ToAssetHttpsURL();
        GachaTop = top;
        GachaTopTime = ServerClock.UtcNow;
    }

    private static readonly Platform.EngineSlot<DateTime> GachaTopTimeSlot = new(DateTime.MinValue);

    /// <summary>When the last top reply was stored; one for the whole program, as every element's time left counts from it.</summary>
    // UTC rather than the local clock, so a daylight-saving shift does not move the time left.
    public static DateTime GachaTopTime { get => GachaTopTimeSlot.Value; private set => GachaTopTimeSlot.Value = value; }

    public int ElementRealTimeLeft(Model.GachaTopElement element) => ElementRealTimeLeft(element, ServerClock.UtcNow);

    /// <summary>-1 without a time limit; else the reply's time left less the whole seconds since it came, never below 0.</summary>
    public int ElementRealTimeLeft(Model.GachaTopElement element, DateTime now)
    {
        if (!element.show_time_limit) return -1;
        var elapsed = (long)(now - GachaTopTime).TotalSeconds;
        return (int)Math.Max(0, element.time_left - elapsed);
    }

    public void SetGachaResult(Model.GachaResult result) => GachaResult = result;

    public void SetUsedUserInviteSerialList(Model.UsedUserInviteSerialList list) => InviteSerialList = list;

    public void SetUserTicketItemList(Model.UserItemList list)
    {
        UserTicketItemList = list;
        ListTicketItemIds = [.. (list.user_items ?? []).Where(i => i is { quantity: > 0 }).Select(i => i.item_id)];
    }

    public Model.UserItem? FindUserTicketItem(int itemId) => UserTicketItemList?.user_items?.FirstOrDefault(i => i?.item_id == itemId);

    public void SetTutorialGachaResult(Model.TutorialGachaResult result)
    {
        TutorialGachaResult = result;
        GachaResult = new Model.GachaResult
        {
            bgm_id = result.bgm_id,
            loading_image_asset_id = result.loading_image_asset_id,
            bukidasu_color_id = result.bukidasu_color_id,
            user_weapons = result.user_weapons,
        };
    }

    public void SetMaterialGachaResult(Model.MaterialGachaResult result)
    {
        GachaRules.NumberUnsavedMaterials(result.user_materials);
        MaterialResult = result;
    }

    public Model.GachaTopElement? FindGachaElement(int scheduleId) => GachaRules.FindElement(GachaTop, scheduleId);

    public Model.Gacha? FindGacha(int gachaId) => GachaRules.FindGacha(GachaTop, gachaId);

    public void Clear()
    {
        InviteSerialList = null;
        GachaTop = null;
    }
}

/// <summary>
/// The gacha's asset holder: web pictures by address (one retained handle per address), panel sheets, the
/// presentation's body, loading picture and crystal pictures, and the screen's icon caches. <see cref="Clear"/> gives
/// everything back in its fixed order each time the screen stands by.
/// </summary>
public sealed class RadaduzoAsset : ScreenAsset
{
    /// <summary>The information window's tab backgrounds and page labels, loaded once per visit before it first shows.</summary>
    public BundleSprites InfoTabs { get; } = new("gacha-info-tab");

    /// <summary>The machine's five body sprites; a body gives its sprites back before another takes their place.</summary>
    public sealed class RadaduzoBody
    {
        public static readonly string[] Names = ["base", "arm", "left", "right", "slit"];

        public Sprite? bodyBase { get; private set; }
        public Sprite? bodyArm { get; private set; }
        public Sprite? bodyLeft { get; private set; }
        public Sprite? bodyRight { get; private set; }
        public Sprite? bodySlit { get; private set; }

        public Sprite?[] All => [bodyBase, bodyArm, bodyLeft, bodyRight, bodySlit];

        internal void Set(Sprite?[] sprites) =>
            (bodyBase, bodyArm, bodyLeft, bodyRight, bodySlit) = (sprites[0], sprites[1], sprites[2], sprites[3], sprites[4]);

        public void Clear()
        {
            foreach (var sprite in All) AssetLoad.Unloader.Sprites([sprite]);
            Set(new Sprite?[5]);
        }
    }

    /// <summary>A draw-button override set: the single and ten-draw pictures and their masks (any may be missing).</summary>
    public sealed record OverrideMenu(int AssetID, Sprite? BtnDraw1, Sprite? BtnDraw1Mask, Sprite? BtnDraw10, Sprite? BtnDraw10Mask)
    {
        public static readonly OverrideMenu Empty = new(0, null, null, null, null);

        public void Release() => AssetLoad.Unloader.Sprites([BtnDraw1, BtnDraw1Mask, BtnDraw10, BtnDraw10Mask]);
    }

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IVorelImage> _banners = new(StringComparer.Ordinal);
    private readonly Dictionary<int, IVorelTexture> _itemIcons = [];
    private readonly Dictionary<AssetLoad.ContentKey, AssetLoad.ContentSprite> _contents = [];
    private readonly Dictionary<int, Material?> _panels = [];
    private readonly Dictionary<int, Sprite?> _panelMasks = [];
    private readonly Dictionary<int, Sprite?> _panelStamps = [];
    private readonly Dictionary<int, Sprite?> _shineMasks = [];
    private readonly Dictionary<int, Sprite?> _shineLines = [];
    private readonly GirlsTexture _girls = new();
    private readonly ItemTexture _items = new();
    private readonly MateriaTexture _materias = new();
    private readonly RadaduzoBody _body = new();
    private readonly List<OverrideMenu> _overrides = [];

    public int HeldImages => _banners.Count;
    public RadaduzoBody Body => _body;
    public Material? LoadingMaterial { get; set; }
    public IVorelTexture? ResultMateria { get; set; }

    public Texture2D? EffectElemetIcon { get; set; }
    public IVorelTexture? EffectWeaponImage { get; set; }
    public IVorelTexture? EffectWeaponName { get; set; }
    public IVorelTexture? EffectWeaponSerif { get; set; }

    /// <summary>The screen's own sprites by name, from its bundle "radaduzo"; a name the bundle lacks is not stored.</summary>
    public System.Collections.IEnumerator LoadSprite(IReadOnlyList<string> names)
    {
        var parts = new AssetLoad.RadaduzoParts();
        try
        {
            yield return parts.LoadBundle();
            foreach (var name in names)
                if (!_sprites.ContainsKey(name) && parts.FindSubAsset<Sprite>(name) is { } sprite) _sprites[name] = sprite;
        }
        finally
        {
            parts.Detach(null);
        }
    }

    public Sprite? FindSprite(string name) => _sprites.GetValueOrDefault(name);

    public int HeldSprites => _sprites.Count;

    /// <summary>A draw-button override set by its asset id, loaded once a visit.</summary>
    public System.Collections.IEnumerator LoadOverrideMenu(int assetID)
    {
        if (assetID < 1 || _overrides.Any(o => o.AssetID == assetID)) yield break;
        var found = Platform.Load.Of<object>(AssetLoad.RadaduzoMenuOverride.Load(assetID, AssetLoad.RadaduzoMenuOverride.Parts.All));
        yield return found;
        if (found.Value is not AssetLoad.RadaduzoMenuOverride.LoadResult set) yield break;
        // Two loads of one set in one visit: the later one gives its pictures back.
        if (_overrides.Any(o => o.AssetID == assetID))
        {
            set.Releas();
            yield break;
        }
        _overrides.Add(new OverrideMenu(assetID, set.BtnDraw1, set.BtnDraw1Mask, set.BtnDraw10, set.BtnDraw10Mask));
    }

    /// <summary>The held set of that id; one never loaded gives an empty set (id 0, no pictures), which is not stored.</summary>
    public OverrideMenu GetOverrideMenu(int assetID) => _overrides.FirstOrDefault(o => o.AssetID == assetID) ?? OverrideMenu.Empty;

    /// <summary>The element icon of the girl presented; the one shown already is not loaded again.</summary>
    public System.Collections.IEnumerator LoadEffectElement(int elementId)
    {
        var name = "element_" + elementId.ToString(CultureInfo.InvariantCulture);
        if (EffectElemetIcon is { } held && held.Name == name) yield break;
        AssetLoad.Unloader.Texture(EffectElemetIcon);
        EffectElemetIcon = null;
        var parts = new AssetLoad.RadaduzoElementParts();
        yield return parts.LoadBundle();
        EffectElemetIcon = parts.LoadElement(elementId);
        parts.Detach(null);
    }

    /// <summary>
    /// The girl's stand picture, name plate and (from rarity 4) speech picture. The new handles are held before the old
    /// ones are given back, so a girl shown twice in a row never drops her pictures in between.
    /// </summary>
    public System.Collections.IEnumerator LoadEffectWeapon(Model.Weapon weapon)
    {
        var before = (EffectWeaponImage, EffectWeaponName, EffectWeaponSerif);
        EffectWeaponImage = Asset.WeaponLoader.LoadStandLL(weapon.id, false);
        while (!EffectWeaponImage.complete && ((VorelTexture)EffectWeaponImage).loading) yield return null;
        EffectWeaponName = Asset.WeaponLoader.LoadName(weapon.base_id, false);
        while (!EffectWeaponName.complete && ((VorelTexture)EffectWeaponName).loading) yield return null;
        EffectWeaponSerif = weapon.rarity < 4 ? null : Asset.WeaponLoader.LoadSerif(weapon.base_id, false);
        while (EffectWeaponSerif is { complete: false } serif && ((VorelTexture)serif).loading) yield return null;
        before.EffectWeaponImage?.Release();
        before.EffectWeaponName?.Release();
        before.EffectWeaponSerif?.Release();
    }

    /// <summary>Frames one drawn girl's pre-fetch may take before the presentation goes on without it.</summary>
    public const int PrefetchFrameLimit = 1800;

    /// <summary>
    /// Before the presentation: each drawn girl once, in draw order, her icon held in the screen's cache, her large stand,
    /// name plate and (from rarity 4) speech bundles fetched onto the device without being held, and a new girl's
    /// introduction line loaded; one girl is finished before the next starts.
    /// </summary>
    public System.Collections.IEnumerator LoadResultWeapons(IReadOnlyList<Model.UserWeapon?>? userWeapons)
    {
        var met = new HashSet<int>();
        foreach (var weapon in userWeapons ?? [])
        {
            if (weapon is null || !met.Add(weapon.weapon_id)) continue;
            var icon = _girls.LoadIcon(weapon.weapon_id, false, false, false);
            var pending = 0;
            void Done() => pending--;
            if (Vorel.MasterData.GetWeapon(weapon.weapon_id) is { } master)
            {
                pending += 2;
                Asset.WeaponLoader.DownloadStandLL(weapon.weapon_id, Done);
                Asset.WeaponLoader.DownloadName(master.base_id, Done);
                if (master.rarity > 3)
                {
                    pending++;
                    Asset.WeaponLoader.DownloadSerif(master.base_id, Done);
                }
            }
            if (weapon.new_arrival)
            {
                var voiced = false;
                WeaponVoice.LoadVoice(() => voiced = true, weapon.weapon_voice_id, GachaRules.NewGirlVoice);
                for (var frames = 0; !voiced && frames < PrefetchFrameLimit; frames++) yield return null;
            }
            // A bundle that never answers must not hold the presentation back for good.
            for (var frames = 0; pending > 0 || (!icon.complete && ((VorelTexture)icon).loading); frames++)
            {
                if (frames >= PrefetchFrameLimit)
                {
                    Log.Warning("LoadResultWeapons: weapon " + weapon.weapon_id.ToString(CultureInfo.InvariantCulture) + " still loading; going on");
                    break;
                }
                yield return null;
            }
        }
    }

    /// <summary>The held icon of a drawn girl (not damaged), or null.</summary>
    public Texture2D? GetResultWeaponIcon(int weaponId) => _girls.GetIcon(weaponId, false)?.texture;

    public RVorelImage? LoadTextureImage(string? url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        if (_banners.TryGetValue(url, out var held)) return held;
        var image = AssetLoad.Downloader.TextureLoad(url, 3, null);
        _banners[url] = image;
        return image;
    }

    /// <summary>A bonus's content picture (an item, a girl, a job, a crystal or a picture), held until the screen stands by.</summary>
    public AssetLoad.ContentSprite GetContent(string? type, int id)
    {
        var key = new AssetLoad.ContentKey(type ?? "Item", id);
        if (!_contents.TryGetValue(key, out var content))
        {
            _contents[key] = content = new AssetLoad.ContentSprite(key.type, id);
            content.LoadStart(true);
        }
        return content;
    }

    /// <summary>Loads a bonus's content picture and waits until its handle is complete.</summary>
    public System.Collections.IEnumerator LoadContent(string? type, int id)
    {
        var content = GetContent(type, id);
        while (content.VorelTexture is { complete: false }) yield return null;
    }

    /// <summary>The picture of a spell kind's reward (an item by its id, a girl or a job by its picture), held until the screen stands by.</summary>
    public AssetLoad.ContentSprite LoadSerialRewardAsset(Model.InviteSerialReward reward) =>
        GetContent(reward.type, reward.type is null or "Item" ? reward.item_id : reward.texture_id);

    /// <summary>A ticket's large item picture (its rows and its view), held once per item until the screen stands by.</summary>
    public RVorelTexture LoadLargeItemAsset(int itemId)
    {
        if (!_itemIcons.TryGetValue(itemId, out var icon)) _itemIcons[itemId] = icon = Asset.ItemLoader.LoadIcon(itemId, true);
        return icon;
    }

    /// <summary>A rate page's "image" row: its picture, loaded by address on first ask (null until it arrives).</summary>
    public Texture2D? InfoImage(string? url) => LoadTextureImage(url) is { complete: true } image ? image.texture : null;

    public RVorelImage? GetTextureImage(string? url) => !string.IsNullOrEmpty(url) && _banners.TryGetValue(url, out var held) ? held : null;

    public void ClearTextureImage(string? url)
    {
        if (string.IsNullOrEmpty(url) || !_banners.Remove(url, out var held)) return;
        held.Release();
    }

    public RVorelTexture LoadItemTexture(int itemId) => _items.LoadIcon(itemId, false, false);

    public RVorelTexture LoadMateriaIcon(int id) => _materias.LoadIcon(id, false, false);

    public RVorelTexture? GetMateriaIcon(int id) => _materias.GetIcon(id);

    /// <summary>The presentation's loading picture, a split material; the one shown before is given back first.</summary>
    public System.Collections.IEnumerator LoadLoadingImage(int id)
    {
        UnloadLoadingImage();
        var parts = new AssetLoad.LoadingScreen(id);
        yield return parts.LoadBundle();
        var found = Platform.Load.Of<object>(parts.LoadLoadingScreenAsync());
        yield return found;
        LoadingMaterial = found.Value as Material;
        parts.Detach(null);
    }

    public void UnloadLoadingImage()
    {
        if (LoadingMaterial is not null) AssetLoad.Unloader.Material(LoadingMaterial);
        LoadingMaterial = null;
    }

    /// <summary>The machine's body of one colour. An earlier body's sprites are released first, so a visit with several
    /// colours holds only the last one.</summary>
    public System.Collections.IEnumerator LoadRadaduzoBody(int id)
    {
        Log.Info("LoadRadaduzoBody : " + id.ToString(CultureInfo.InvariantCulture));
        _body.Clear();
        var parts = new AssetLoad.RadaduzoBodyParts(id);
        yield return parts.LoadBundle();
        _body.Set([.. RadaduzoBody.Names.Select(parts.FindSubAsset<Sprite>)]);
        parts.Detach(null);
    }

    public System.Collections.IEnumerator LoadPanelSheet(int id)
    {
        if (_panels.ContainsKey(id)) yield break;
        var parts = new AssetLoad.GachaPanelParts(id);
        yield return parts.LoadBundle();
        var found = Platform.Load.Of<object>(parts.PanelMaterialAsync());
        yield return found;
        _panels[id] = found.Value as Material;
        parts.Detach(null);
    }

    public Material? GetPanelSheet(int id) => _panels.GetValueOrDefault(id);

    /// <summary>A panel's stamp, mask, shine mask and shine line; an id below 1, or one held already, opens nothing.
    /// A bundle without the picture leaves null under its id, so it is not asked for again.</summary>
    public System.Collections.IEnumerator LoadPanelStamp(int stampId, int maskId, int shineMaskId, int shineLineId)
    {
        foreach (var (table, prefix, name, id) in new[]
        {
            (_panelStamps, "gacha-panel-stamp-", "label_panel_stamp_get", stampId),
            (_panelMasks, "gacha-panel-mask-", "mask_panel_get", maskId),
            (_shineMasks, "gacha-panel-shine-mask-", "shine_mask", shineMaskId),
            (_shineLines, "gacha-panel-shine-line-", "shine_line", shineLineId),
        })
        {
            if (id < 1 || table.ContainsKey(id)) continue;
            var parts = new AssetLoad.ImageLoader(prefix + id.ToString(CultureInfo.InvariantCulture));
            yield return parts.LoadBundle();
            table[id] = parts.FindSubAsset<Sprite>(name);
            parts.Detach(null);
        }
    }

    public const int StampEffectId = 28;
    public const string StampEffectSprite = "effect";

    private AssetLoad.EffectAnimation? _stampEffectAnim;

    /// <summary>The burst a landing stamp copies (inactive): its picture comes from the stamp effect's bundle.</summary>
    public GameObject? StampEffectObj { get; set; }

    /// <summary>The burst's animator controller from the same bundle; each copy gets its own animator playing it.</summary>
    public Platform.Animation.AnimatorController? StampEffectController { get; private set; }

    /// <summary>A shown-ready copy of the burst under <paramref name="parent"/> (inactive), or null without the effect.</summary>
    public Platform.Animation.Animator? CopyStampEffect(Transform parent)
    {
        if (StampEffectObj is not { } template || StampEffectController is not { } controller) return null;
        var copy = EngineObject.Instantiate(template, parent, false);
        copy.Name = template.Name;
        var animator = copy.AddComponent<Platform.Animation.Animator>();
        animator.RuntimeAnimatorController = controller;
        UiParticles.Add(copy, UiParticles.GachaStamp);
        return animator;
    }

    /// <summary>
    /// The stamp effect's bundle, opened once and held until <see cref="Clear"/>; a second call, even while the first one
    /// loads, does nothing. A bundle without the animator or the picture leaves no effect object: stamps land without a burst.
    /// </summary>
    public System.Collections.IEnumerator LoadStampEffect()
    {
        if (_stampEffectAnim is not null) yield break;
        var loader = _stampEffectAnim = new AssetLoad.EffectAnimation(StampEffectId);
        yield return loader.LoadBundle();
        var found = new AssetLoad.LoadResult();
        var load = AssetLoad.LoadSteps.Drain(loader.LoadEffectAsync(AssetLoad.EffectAnimation.Medium), found);
        yield return load;
        // A clear during the load dropped this loader; what it found is not kept.
        if (!ReferenceEquals(_stampEffectAnim, loader)) yield break;
        if (found.Value is not Platform.Animation.AnimatorController controller || loader.FindSubAsset<Sprite>(StampEffectSprite) is not { } sprite)
        {
            Log.Warning("LoadStampEffect: effect-" + StampEffectId.ToString(CultureInfo.InvariantCulture) + " has no " + AssetLoad.EffectAnimation.Medium + " or picture");
            yield break;
        }
        StampEffectController = controller;
        StampEffectObj = MakeStampEffect(sprite);
    }

    private static GameObject MakeStampEffect(Sprite sprite)
    {
        var root = new GameObject(AssetLoad.EffectAnimation.Medium);
        root.SetActive(false);
        root.AddComponent<Platform.RectTransform>().SizeDelta = Vector2.Zero;
        var burst = new GameObject("Burst");
        var rect = burst.AddComponent<Platform.RectTransform>();
        rect.SetParent(root.Transform, worldPositionStays: false);
        var image = burst.AddComponent<Platform.UI.Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        image.SetNativeSize();
        return root;
    }

    private void ClearStampEffect()
    {
        _stampEffectAnim?.Close(null);
        _stampEffectAnim = null;
        if (StampEffectObj is not null) EngineObject.Destroy(StampEffectObj);
        StampEffectObj = null;
        StampEffectController = null;
    }

    public Sprite? GetPanelStamp(int id) => _panelStamps.GetValueOrDefault(id);
    public Sprite? GetPanelMask(int id) => _panelMasks.GetValueOrDefault(id);
    public Sprite? GetShineMask(int id) => _shineMasks.GetValueOrDefault(id);
    public Sprite? GetShineLine(int id) => _shineLines.GetValueOrDefault(id);

    /// <summary>The large crystal picture of a result's detail; the one held before is released once the new one is in.</summary>
    public System.Collections.IEnumerator LoadResultMateria(int id)
    {
        var before = ResultMateria;
        var next = MateriaLoader.LoadLarge(id, true);
        ResultMateria = next;
        while (!next.complete && ((VorelTexture)next).loading) yield return null;
        before?.Release();
    }

    public void UnloadResultMateria()
    {
        ResultMateria?.Release();
        ResultMateria = null;
    }

    /// <summary>What a presentation leaves behind when it stops: the element icon, the girl's three pictures, the loading picture.</summary>
    public void UnloadEffectAsset()
    {
        AssetLoad.Unloader.Texture(EffectElemetIcon);
        EffectWeaponImage?.Release();
        EffectWeaponName?.Release();
        EffectWeaponSerif?.Release();
        (EffectElemetIcon, EffectWeaponImage, EffectWeaponName, EffectWeaponSerif) = (null, null, null, null);
        UnloadLoadingImage();
    }

    public override void Clear()
    {
        // The screen's sprites, web pictures, panel sheets and their pieces, override sets, counted icon uses, the body,
        // the crystal picture, the presentation's leftovers.
        foreach (var sprite in _sprites.Values) AssetLoad.Unloader.Sprites([sprite]);
        foreach (var image in _banners.Values) image.Release();
        foreach (var material in _panels.Values) AssetLoad.Unloader.Material(material);
        foreach (var table in new[] { _panelStamps, _panelMasks, _shineMasks, _shineLines })
            foreach (var sprite in table.Values) AssetLoad.Unloader.Sprites([sprite]);
        foreach (var menu in _overrides) menu.Release();
        _overrides.Clear();
        InfoTabs.Release();
        foreach (var icon in _itemIcons.Values) icon.Release();
        _itemIcons.Clear();
        foreach (var content in _contents.Values) content.Unload();
        _contents.Clear();
        _sprites.Clear();
        _banners.Clear();
        _panels.Clear();
        foreach (var table in new[] { _panelStamps, _panelMasks, _shineMasks, _shineLines }) table.Clear();
        _girls.AllRelease();
        _items.AllRelease();
        _materias.AllRelease();
        _body.Clear();
        UnloadResultMateria();
        UnloadEffectAsset();
        ClearStampEffect();
    }
}

/// <summary>The gacha's screen root: the root scene and the tutorial drive it; leaving fires the hide event once.</summary>
public sealed class RadaduzoScene : SceneRoot
{
    private Action<bool>? _hide;

    public event Action<bool>? HideSceneEvent
    {
        add => _hide += value;
        remove => _hide -= value;
    }

    public void ClearEvent() => _hide = null;

    public override void SetEnable(bool value)
    {
        base.SetEnable(value);
        if (value) return;
        var handlers = _hide;
        _hide = null;
        var tutee = RadaduzoManager.State is { Owner: not null } fsm && fsm.isTutee;
        if (handlers is not null) handlers(tutee);
        else if (tutee) TutorialEntry.ContinueWithoutHandler();
    }

    protected override void OnEnableChanged(bool value) { }
}

/// <summary>
/// How the tutorial brings the gacha up and takes it back: the scene is loaded when it is not, the tutorial's handler is
/// called once with true when its draw has been confirmed (the saved step is then the gacha's end step), and the
/// scene root is asked to come up.
/// </summary>
public static class TutorialEntry
{
    public const string TutorialScene = "Tutorial";

    public static System.Collections.IEnumerator Enter(Action stepAction)
    {
        if (RadaduzoManager.Instance is null)
        {
            var op = Platform.SceneManager.LoadSceneAsync(RadaduzoManager.SceneName, Platform.LoadSceneMode.Additive);
            while (!op.IsDone) yield return null;
        }
        if (RadaduzoManager.Scene is not { } root) yield break;
        root.HideSceneEvent += tutee =>
        {
            if (!tutee) return;
            root.ClearEvent();
            stepAction();
        };
        root.LoadStart();
        root.SetEnable(true);
    }

    /// <summary>A tutee who drew without the tutorial's handler (entered from the footer) still goes on with the tutorial.</summary>
    internal static void ContinueWithoutHandler()
    {
        if (Engine.Current.Content.Exists($"scenes/{TutorialScene}.json"))
            Platform.SceneManager.LoadSceneAsync(TutorialScene, Platform.LoadSceneMode.Single);
        else
            ShellEvents.TrySendEvent(SceneSendKey.Home);
    }
}

/// <summary>The gacha's manager: its graph's blackboard, replies, assets and four canvases.</summary>
public sealed class RadaduzoManager : ScreenManager<RadaduzoManager, RadaduzoFSM, RadaduzoData, RadaduzoAsset, UI.RadaduzoView, RadaduzoScene>
{
    public const string SceneName = "Radaduzo";

    [SerializeField, Required] private UI.UIFront _frontCanvas = null!;
    [SerializeField, Required] private UI.UIEffect _effectCanvas = null!;
    [SerializeField, Required] private UI.DrawResult _resultCanvas = null!;

    public static UI.UIFront? Front => Instance?._frontCanvas;
    public static UI.UIEffect? Effect => Instance?._effectCanvas;
    public static UI.DrawResult? Result => Instance?._resultCanvas;

    public UI.UIFront FrontCanvas => _frontCanvas;
    public UI.UIEffect EffectCanvas => _effectCanvas;
    public UI.DrawResult ResultCanvas => _resultCanvas;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Radaduzo, Lift: Global.LiftDepthKey.RadaduzoTicket);

    protected override void OnStandby()
    {
        var (fsm, data, asset, ui) = Parts;
        ui.HidePages();
        _resultCanvas.SetActive(false);
        _frontCanvas.HideAll();
        _frontCanvas.SetActive(false);
        _effectCanvas.HideAll();
        _effectCanvas.SetActive(false);
        data.Clear();
        ui.Background.Clear();
        // The scene's sprite injectors look their pictures up in the holder.
        ui.Injector.spriteInject = asset.FindSprite;
        _frontCanvas.Injector.spriteInject = asset.FindSprite;
        fsm.Clear();
    }

    // The tutorial's own draw runs only at its gacha step; a tutee who reaches the gacha otherwise sees the normal top.
    // The tutee's draw leaves standby by the graph's own transition.
    protected override bool OnPrepare()
    {
        var fsm = Parts.State;
        fsm.isTutee = GameData.IsTutee && GameData.TuteeStep == Tutorial.Tutee.GotoRadaduzo;
        Parts.UI.SetActive(true);
        _frontCanvas.SetActive(true);
        var parameter = SceneParameter.data.gacha;
        fsm.InitializeScheduleId = parameter.groupId;
        fsm.PreviousKey = parameter.previous;
        parameter.Reset();
        Global.Manager.SetBackButton(Global.BackButtonKey.Radaduzo, true);
        return !fsm.isTutee;
    }
}
