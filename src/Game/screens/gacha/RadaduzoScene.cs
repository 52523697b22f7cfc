/*
 * Holds what the gacha screen shares while it runs: the selection and draw flags on the graph's
 * blackboard, the server replies, the retained pictures, and the root and manager that tie them to
 * the canvases. Tasks of the screen's graph read a reply from the data object, write their choices
 * to the blackboard, and show the outcome through the manager's canvases. Blackboard, replies and
 * pictures are cleared separately, and the two state clears are partial, so a value can outlive
 * the visit that set it. Leaving the screen goes through the root, which reads the blackboard's
 * tutorial flag for its hide event.
 */
using Platform;
using Vorel;

namespace Radaduzo;

/// <summary>The kind of a gacha schedule; the server sends the member's name (any letter case).</summary>
public enum ScheduleType
{
    /// <summary>
    /// The blackboard stores these numbers and the graph's conditions compare them, so renumbering
    /// a member changes which branch is taken, while renaming one breaks the match with the
    /// server's text.
    /// </summary>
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

    /// <summary>
    /// False while no graph owns this state, because a null state name never equals "Standby".
    /// </summary>
    public bool IsStandby => Owner?.CurrentRootStateName == StandbyState;

    public SceneSendKey PreviousKey { get => (SceneSendKey)Get<int>("previous_key"); set => Set("previous_key", (int)value); }
    public bool ChangeSelect { get => Get<bool>("change_select"); set => Set("change_select", value); }
    public int ScheduleId { get => Get<int>("schedule_id"); set => Set("schedule_id", value); }
    public ScheduleType ScheduleType { get => (ScheduleType)Get<int>("schedule_type"); set => Set("schedule_type", (int)value); }
    public int GachaId { get => Get<int>("gacha_id"); set => Set("gacha_id", value); }
    public int GachaTransaction { get => Get<int>("gacha_transaction"); set => Set("gacha_transaction", value); }
    public int MateriaTransaction { get => Get<int>("materia_transaction"); set => Set("materia_transaction", value); }
    public int GachaDetail { get => Get<int>("gacha_detail"); set => Set("gacha_detail", value); }
    public int SerialPage { get => Get<int>("serial_page"); set => Set("serial_page", value); }
    public string? SerialCode { get => Get<string>("serial_code"); set => Set("serial_code", value); }
    public int TicketItemId { get => Get<int>("ticket_item_id"); set => Set("ticket_item_id", value); }
    public int TicketCount { get => Get<int>("ticket_count"); set => Set("ticket_count", value); }
    public bool DrawConfirm { get => Get<bool>("draw_confirm"); set => Set("draw_confirm", value); }
    public bool DrawApprove { get => Get<bool>("draw_approve"); set => Set("draw_approve", value); }
    public DrawEffect DrawEffect { get => (DrawEffect)Get<int>("draw_effect"); set => Set("draw_effect", (int)value); }
    /// <summary>
    /// Zero means no crystal is open. The detail step looks this id up in the material result and
    /// sets it back to zero when nothing matches or when its window's callback runs.
    /// </summary>
    public int ResultUserMateriaId { get => Get<int>("result_user_materia_id"); set => Set("result_user_materia_id", value); }
    /// <summary>
    /// Going back from the crystal result copies ScheduleId here before the draw effect is reset,
    /// which keeps the schedule known until Clear.
    /// </summary>
    public int InitializeScheduleId { get => Get<int>("initialize_schedule_id"); set => Set("initialize_schedule_id", value); }
    public int InitializeTicketItemId { get => Get<int>("initialize_ticket_item_id"); set => Set("initialize_ticket_item_id", value); }
    public bool isTutee { get => Get<bool>("isTutee"); set => Set("isTutee", value); }

    /// <summary>
    /// Resets the selection, serial and ticket input only. The transactions, GachaId, DrawConfirm,
    /// DrawEffect and ResultUserMateriaId keep their values, so a step that needs them empty has to
    /// reset them itself.
    /// </summary>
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
        // The root's hide event passes this flag on, so clearing it before the root is disabled
        // would report false to the handlers.
        isTutee = false;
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
        // Rewrites the addresses inside the reply itself before it is stored, so readers of
        // GachaTop and the picture cache use the same string as key. A null list counts as empty.
        foreach (var element in top.elements ?? [])
            if (element is not null) element.banner_image_url = element.banner_image_url.ToAssetHttpsURL();
        GachaTop = top;
    }

    public void SetGachaResult(Model.GachaResult result) => GachaResult = result;

    public void SetUsedUserInviteSerialList(Model.UsedUserInviteSerialList list) => InviteSerialList = list;

    public void SetUserTicketItemList(Model.UserItemList list)
    {
        UserTicketItemList = list;
        // Keeps only tickets the player still has: rows of item 5 with quantity 3 and item 6 with
        // quantity 0 give [5]. The full list keeps the zero rows, so FindUserTicketItem can still
        // return item 6.
        ListTicketItemIds = [.. (list.user_items ?? []).Where(i => i is { quantity: > 0 }).Select(i => i.item_id)];
    }

    public Model.UserItem? FindUserTicketItem(int itemId) => UserTicketItemList?.user_items?.FirstOrDefault(i => i?.item_id == itemId);

    public void SetTutorialGachaResult(Model.TutorialGachaResult result)
    {
        TutorialGachaResult = result;
        // Repacks the tutorial reply as an ordinary result so that code reading GachaResult works
        // for both. Fields not copied here keep the model's defaults, and the weapons are shared
        // with the tutorial reply.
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
        // Runs before the result is stored because the detail step finds a crystal by id and takes
        // the first match; crystals sharing an id would all open the same one.
        GachaRules.NumberUnsavedMaterials(result.user_materials);
        MaterialResult = result;
    }

    public Model.GachaTopElement? FindGachaElement(int scheduleId) => GachaRules.FindElement(GachaTop, scheduleId);

    public Model.Gacha? FindGacha(int gachaId) => GachaRules.FindGacha(GachaTop, gachaId);

    /// <summary>
    /// Drops only the top and the invite list. Draw results and tickets stay until their next Set
    /// call replaces them.
    /// </summary>
    public void Clear()
    {
        InviteSerialList = null;
        GachaTop = null;
    }
}

/// <summary>
/// The gacha's asset holder: web pictures by address (one retained handle per address) and the screen's own item
/// icon cache. <see cref="Clear"/> gives everything back in its fixed order each time the screen stands by.
/// </summary>
public sealed class RadaduzoAsset : ScreenAsset
{
    private readonly Dictionary<string, IVorelImage> _banners = new(StringComparer.Ordinal);
    private readonly ItemTexture _items = new();

    public int HeldImages => _banners.Count;

    /// <summary>
    /// A repeated address returns the handle already held without another load, so the cache owns
    /// it: callers share one handle, and a single ClearTextureImage releases it for all of them.
    /// Addresses are compared case-sensitively.
    /// </summary>
    public RVorelImage? LoadTextureImage(string? url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        if (_banners.TryGetValue(url, out var held)) return held;
        var image = AssetLoad.Downloader.TextureLoad(url, 3, null);
        _banners[url] = image;
        return image;
    }

    /// <summary>
    /// Only looks up; an address that was not loaded gives null and starts no download.
    /// </summary>
    public RVorelImage? GetTextureImage(string? url) => !string.IsNullOrEmpty(url) && _banners.TryGetValue(url, out var held) ? held : null;

    public void ClearTextureImage(string? url)
    {
        // The entry leaves the cache before its release, so a later load fetches the picture anew
        // instead of returning a released handle.
        if (string.IsNullOrEmpty(url) || !_banners.Remove(url, out var held)) return;
        held.Release();
    }

    public RVorelTexture LoadItemTexture(int itemId) => _items.LoadIcon(itemId, false, false);

    public override void Clear()
    {
        // Web pictures, then the counted icon uses; the presentation's pictures are the presentation's to drop.
        foreach (var image in _banners.Values) image.Release();
        // Without this, the next load would return a released handle and a second Clear would
        // release it again.
        _banners.Clear();
        _items.AllRelease();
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

    /// <summary>
    /// Drops the handlers without calling them, unlike disabling the scene.
    /// </summary>
    public void ClearEvent() => _hide = null;

    public override void SetEnable(bool value)
    {
        base.SetEnable(value);
        if (value) return;
        var handlers = _hide;
        // Emptied before the call, so a handler that disables the scene again is not run twice,
        // and one that subscribes during the call is kept for the next hide. Subscribers must
        // register again for each showing.
        _hide = null;
        // Passes true only for a tutorial visit; a missing state or one without an owner gives
        // false.
        handlers?.Invoke(RadaduzoManager.State is { Owner: not null } fsm && fsm.isTutee);
    }

    protected override void OnEnableChanged(bool value) { }
}

/// <summary>The gacha's manager: its graph's blackboard, replies, assets and four canvases.</summary>
public sealed class RadaduzoManager : ScreenManager<RadaduzoManager, RadaduzoFSM, RadaduzoData, RadaduzoAsset, UI.UICanvas>
{
    public const string SceneName = "Radaduzo";

    [SerializeField, Required] private RadaduzoScene _scene = null!;
    [SerializeField, Required] private UI.UIFront _frontCanvas = null!;
    [SerializeField, Required] private UI.UIEffect _effectCanvas = null!;
    [SerializeField, Required] private UI.UIResult _resultCanvas = null!;

    /// <summary>
    /// The static shortcuts give null while no manager instance exists; code that already holds the
    /// manager, as the tasks do, uses the instance properties below instead.
    /// </summary>
    public static RadaduzoScene? Scene => Instance?._scene;
    public static UI.UIFront? Front => Instance?._frontCanvas;
    public static UI.UIEffect? Effect => Instance?._effectCanvas;
    public static UI.UIResult? Result => Instance?._resultCanvas;

    public RadaduzoScene Root => _scene;
    public UI.UIFront FrontCanvas => _frontCanvas;
    public UI.UIEffect EffectCanvas => _effectCanvas;
    public UI.UIResult ResultCanvas => _resultCanvas;
}
