using System.Collections;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace WeaponStatus.UI;

/// <summary>
/// The actions on an owned girl: favourite, assistant, automatic supply, costume, comment room, marriage and the
/// weapon house, in one row of buttons that is two columns wide when the menu is tall and one long row when it is not.
/// </summary>
public sealed class SubMenu : Behaviour
{
    public const float TallRowWidth = 240;
    public const float FlatRowWidth = 600;
    public const float TallAbove = 120;

    /// <summary>The parts bundle's on and off faces of the favourite and assistant buttons.</summary>
    public const string FavoriteOn = "btn_favorite_on";
    public const string FavoriteOff = "btn_favorite_off";
    public const string AssistantOn = "btn_assistant_on";
    public const string AssistantOff = "btn_assistant_off";

    public const string DepotRefusal = "倉庫中の魔剣は潜在解放できません";
    public const string BrokenRefusal = "魔核崩壊した魔剣は潜在解放できません";

    [SerializeField, Required] private RectTransform _layoutTransform = null!;
    [SerializeField] private GameObject[] _userWeaponActiveList = [];
    [SerializeField, Required] private Global.UI.ButtonEvent _favoriteButton = null!;
    [SerializeField, Required] private RawImage _favoriteImage = null!;
    [SerializeField] private string[] _favoriteSprites = [FavoriteOn, FavoriteOff];
    [SerializeField, Required] private Global.UI.ButtonEvent _supplyButton = null!;
    [SerializeField, Required] private RawImage _supplyImage = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _assistantButton = null!;
    [SerializeField, Required] private RawImage _assistantImage = null!;
    [SerializeField] private string[] _assistantSprites = [AssistantOn, AssistantOff];
    [SerializeField, Required] private Global.UI.ButtonEvent _houseButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _costumeButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _roomButton = null!;
    [SerializeField, Required] private Text _likeCountText = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _marriageButton = null!;
    [SerializeField, Required] private RawImage _marriageImage = null!;

    private Model.UserWeapon? _userWeapon;
    private IEnumerator? _request;

    public bool IsFavorite { get; private set; }
    public bool IsSupply { get; private set; }
    public bool IsAssistant { get; private set; }
    public bool HouseTaboo => _houseButton.Taboo;
    public bool AssistantTaboo => _assistantButton.Taboo;

    protected override void Awake()
    {
        _favoriteButton.OnClick.AddListener(OnFavorite);
        _supplyButton.OnClick.AddListener(OnSupply);
        _assistantButton.OnClick.AddListener(OnAssistant);
        _houseButton.OnClick.AddListener(OnGoToWeaponHouse);
        _houseButton.OnTaboo.AddListener(OnGoToWeaponHouseTaboo);
        _costumeButton.OnClick.AddListener(OnCostume);
        _roomButton.OnClick.AddListener(OnRoom);
        _marriageButton.OnClick.AddListener(OnMarriage);
    }

    protected override void OnEnable()
    {
        ((RectTransform)Transform).DimensionsChanged += OnDimensions;
        OnDimensions((RectTransform)Transform);
    }

    protected override void OnDisable() => ((RectTransform)Transform).DimensionsChanged -= OnDimensions;

    /// <summary>The row's width for its height: a tall row wraps into two columns, a low one lies flat.</summary>
    public static float RowWidth(float height) => height > TallAbove ? TallRowWidth : FlatRowWidth;

    public RectTransform LayoutTransform => _layoutTransform;

    // Only the width follows; the row keeps the height the menu gives it.
    private void OnDimensions(RectTransform _)
    {
        var width = RowWidth(_layoutTransform.Rect.Height);
        if (_layoutTransform.SizeDelta.X != width) _layoutTransform.SizeDelta = _layoutTransform.SizeDelta with { X = width };
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value || _request is null) return;
        // A request dropped in flight would leave its loading indicator up for good.
        _request = null;
        SceneFront.TryShowLoading(false, true);
    }

    protected override void Update()
    {
        if (_request is not null && !_request.MoveNext()) _request = null;
    }

    public void Setup(Model.UserWeapon? userWeapon)
    {
        _userWeapon = userWeapon;
        foreach (var o in _userWeaponActiveList) o?.SetActive(userWeapon is not null);
        if (userWeapon is not null && StatusManager.Data?.UserWeaponDetail is { } detail) SetLikeCount(detail.weapon_room_like_count);
        if (userWeapon is null) return;
        // While the house's girl list is up the list owns the choice: the button shows forbidden.
        _houseButton.SetTaboo(HouseRefusal(userWeapon) is not null || WeaponHouse.WeaponHouseManager.CanvasMain?.SelectWeapon.IsReady == true);
    }

    /// <summary>Why the weapon house refuses her, or none: the depot first, then a broken core.</summary>
    public static string? HouseRefusal(Model.UserWeapon u) =>
        u.in_depot ? DepotRefusal : WeaponHealth.LpCheck(u.lp, u.max_lp) == WeaponHealth.Status.Broken ? BrokenRefusal : null;

    public void SetFavorite(bool value)
    {
        IsFavorite = value;
        SetFace(_favoriteImage, _favoriteSprites, value);
    }

    public void SetSupply(bool value)
    {
        IsSupply = value;
        var face = StatusManager.Asset?.GetExternal(value ? StatusAsset.ExternalParts.btn_supply_on : StatusAsset.ExternalParts.btn_supply_off);
        _supplyImage.Texture = face;
        _supplyImage.Enabled = face is not null;
        if (face is not null) _supplyImage.SetNativeSize();
    }

    public void SetAssistant(bool value)
    {
        IsAssistant = value;
        SetFace(_assistantImage, _assistantSprites, value);
    }

    public string FavoriteFace => _favoriteImage.Texture?.Name ?? "";
    public string AssistantFace => _assistantImage.Texture?.Name ?? "";

    // Entry 0 is the on face, entry 1 the off face; a face the bundle lacks leaves the button's label alone.
    private static void SetFace(RawImage image, string[] faces, bool on)
    {
        var name = faces.Length > (on ? 0 : 1) ? faces[on ? 0 : 1] : null;
        var face = name is null ? null : StatusManager.Asset?.GetPartsFace(name);
        image.Texture = face;
        image.Enabled = face is not null;
        if (face is not null) image.SetNativeSize();
    }

    public void AssistantLock(bool value) => _assistantButton.SetTaboo(value);

    public void OnFavorite() => Begin(Toggle(!IsFavorite, (id, v, h) => ApiCall.FavoriteUserWeapon(id, v, h), (u, v) => u.favorite = v, SetFavorite));

    public void OnSupply() => Begin(Toggle(!IsSupply, (id, v, h) => ApiCall.UpdateUserWeaponSupplyOption(id, v, h), (u, v) => u.enable_auto_supply = v, SetSupply));

    public void OnAssistant()
    {
        if (StatusManager.UI is { } canvas) canvas.Assistant.Show(AssistantClose);
    }

    /// <summary>
    /// Her memory slots in the house: over the house the overlay only closes onto them; elsewhere the house opens
    /// straight onto them for her.
    /// </summary>
    public void OnGoToWeaponHouse()
    {
        if (_userWeapon is not { } u) return;
        // While the house's girl list is up the list owns the choice.
        if (WeaponHouse.WeaponHouseManager.CanvasMain?.SelectWeapon.IsReady == true) return;
        if (WeaponHouse.WeaponHouseManager.State is { } house && WeaponHouse.WeaponHouseManager.Scene is { IsEnable: true })
        {
            if (WeaponHouse.WeaponHouseManager.Data is { } data) data.SelectedUserWeaponId = u.id;
            house.PreviousScene = WeaponHouse.WeaponHouseFSM.FromWeaponStatus;
            house.StateReq = WeaponHouse.StateRequest.MemorySlot;
            StatusManager.Close();
            return;
        }
        SceneParameter.data.weaponHouse.PreviousScene = WeaponHouse.WeaponHouseFSM.FromWeaponStatus;
        SceneParameter.data.weaponHouse.UserWeaponId = u.id;
        Vorel.SceneManager.TrySendEvent(SceneSendKey.WeaponHouse);
    }

    public void OnGoToWeaponHouseTaboo()
    {
        if (_userWeapon is not null && HouseRefusal(_userWeapon) is { } why) SceneFront.TryShowWarn(why);
    }

    private void Begin(IEnumerator routine)
    {
        _request = RoutineSteps.Flat(routine);
        if (!_request.MoveNext()) _request = null;
    }

    // The value is shown and written into her record only once the server has taken it.
    private static IEnumerator Toggle(bool value, Action<int, bool, ReplyHandler<Model.EmptyResponse>> send, Action<Model.UserWeapon, bool> write, Action<bool> show)
    {
        if (StatusManager.Data?.UserWeapon is not { } u) yield break;
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<Model.EmptyResponse>(h => send(u.id, value, h));
        while (!wait.IsDone) yield return null;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived) yield break;
        write(u, value);
        if (UserData.FindUserWeaponById(u.id) is { } stored && !ReferenceEquals(stored, u)) write(stored, value);
        show(value);
    }

    /// <summary>The chooser closed: a form or a costume becomes the home assistant once the server has taken it.</summary>
    public void AssistantClose(CostumeContent content)
    {
        if (content.IsNone) return;
        Begin(ChooseAssistant(content));
    }

    private IEnumerator ChooseAssistant(CostumeContent content)
    {
        if (StatusManager.Data?.UserWeapon is not { } u) yield break;
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<Model.UpdateLeaderUserWeaponResult>(h => ApiCall.UpdateLeaderUserWeapon(u.id, content.weaponId, content.costumeId, h));
        while (!wait.IsDone) yield return null;
        SceneFront.TryShowLoading(false, true);
        if (wait.Value is not { } reply) yield break;
        UserManager.AnimatedModel = reply.is_kinemo;
        UserManager.ModelCostumeMotion = reply.kinemo_costume_motion;
        if (AssistantLook(u, content) is { } look)
        {
            GameData.SetAssistantUserWeapon(u, look.TextureId, look.VoiceId, look.PivotX, look.PivotY);
            WeaponVoice.PlayVoice(look.VoiceId, VoiceClip, false, 0);
        }
        SetAssistant(true);
    }

    /// <summary>The clip the chosen assistant says.</summary>
    public const int VoiceClip = 8;

    public readonly record struct Look(int TextureId, int VoiceId, float PivotX, float PivotY);

    /// <summary>A form stands as itself; a costume as its own picture with her own voice.</summary>
    public static Look? AssistantLook(Model.UserWeapon u, CostumeContent content)
    {
        if (content.weaponId > 0)
            return MasterData.GetWeapon(content.weaponId) is { } w ? new Look(w.id, w.voice_id, (float)w.pivot_x, (float)w.pivot_y) : null;
        if (content.costumeId > 0 && MasterData.GetWeapon(u.weapon_id) is { } own && MasterData.GetCostume(content.costumeId) is { } c)
            return new Look(c.weapon_texture_id, own.voice_id, (float)c.pivot_x, (float)c.pivot_y);
        return null;
    }

    public void OnCostume()
    {
        if (StatusManager.State is { } state) state.StatusKey = StatusKey.Costume;
    }

    /// <summary>Her comment room over the overlay; its close brings her favourite mark and likes back here.</summary>
    public void OnRoom()
    {
        if (StatusManager.Data is not { } data) return;
        WeaponRoomEngine.WeaponRoomManager.ShowRoom(data.CurrentWeaponId, data.UserWeapon, RoomCloseAction);
    }

    /// <summary>
    /// The comment room closed: her favourite mark and the room's like count as the stored records now hold them, kept in
    /// the overlay's copies too.
    /// </summary>
    public void RoomCloseAction()
    {
        if (StatusManager.Data is not { UserWeapon: { } u } data) return;
        var favorite = UserData.FindUserWeaponByBaseId(u.weapon_base_id)?.favorite ?? u.favorite;
        SetFavorite(favorite);
        if (UserData.FindWeaponRoomById(u.weapon_base_id) is { } room)
        {
            SetLikeCount(room.like_count);
            if (data.UserWeaponDetail is { } detail) detail.weapon_room_like_count = room.like_count;
        }
        u.favorite = favorite;
    }

    /// <summary>Her marriage contract over the status; its close hands her record back to <see cref="MarriageClose"/>.</summary>
    public void OnMarriage()
    {
        if (StatusManager.Data?.UserWeaponDetail?.user_weapon is not { } girl) return;
        // Her flag as it stands now: the sheet merges its copy of her into the player's weapons, which may be this very record.
        var wasMarried = girl.married;
        MarriageRegistration.Manager.Show(girl.id, r => MarriageClose(r, wasMarried));
    }

    public string LikeCountText => _likeCountText.Value;
    public string MarriageFace => _marriageImage.Texture?.Name ?? "";

    public void SetLikeCount(int likeCount) => _likeCountText.Value = DisplayLimitData.ConvertLikeCountText(likeCount);

    /// <summary>The ring face when she is married, or when she may marry and a ring is held; the button works either way.</summary>
    public void SetMarriage(bool canMarriage, bool hasRing, bool marriaged)
    {
        var face = StatusManager.Asset?.GetExternal(MarriageFaceFor(canMarriage, hasRing, marriaged));
        _marriageImage.Texture = face;
        _marriageImage.Enabled = face is not null;
        if (face is not null) _marriageImage.SetNativeSize();
    }

    public static StatusAsset.ExternalParts MarriageFaceFor(bool canMarriage, bool hasRing, bool marriaged) =>
        marriaged || (canMarriage && hasRing) ? StatusAsset.ExternalParts.btn_marriage_on : StatusAsset.ExternalParts.btn_marriage_off;

    /// <summary>
    /// The registration's end: her returned record. A change of the married flag refreshes the overlay (her voices change
    /// with it); anything else, or an overlay no longer loaded, changes nothing.
    /// </summary>
    public static void MarriageClose(Model.UserWeapon? result) =>
        MarriageClose(result, StatusManager.Data?.UserWeaponDetail?.user_weapon?.married);

    /// <summary>The same, against the married flag she had when the registration opened (null: nothing was shown).</summary>
    public static void MarriageClose(Model.UserWeapon? result, bool? shownMarried)
    {
        if (result is null || StatusManager.Data is not { } data || StatusManager.State is not { } state) return;
        if (shownMarried == result.married) return;
        if (data.UserWeaponDetail is { } detail) detail.user_weapon = result;
        state.StatusKey = StatusKey.MarriageRefresh;
        data.ClearVoiceCache(result.weapon_id);
    }
}
