using System.Collections;
using Platform;
using Platform.Graphs;
using Vorel;

namespace WeaponRoomEngine;

/// <summary>What a widget asks the room's graph for; the tasks set Wait and Reload.</summary>
public enum RoomState
{
    Wait = 0,
    SendComment = 1,
    CancelComment = 2,
    Alert = 3,
    Like = 4,
    Reload = 5,
    Favorite = 6,
}

/// <summary>
/// A weapon girl's comment room over whatever screen is open: her stand picture, the room's counts, every comment; an
/// owner writes one comment, likes others' and marks her favourite; any comment is copied or reported. The caller's
/// close action runs once, as the close starts.
/// </summary>
public sealed class WeaponRoomManager : OverlayManager<WeaponRoomManager, WeaponRoomFSM, WeaponRoomData, WeaponRoomAsset, UI.UICanvas>
{
    public const string SceneName = "WeaponRoom";

    [SerializeField, Required] private UI.FrontCanvas _front = null!;

    private Action? _onClose;

    // A second opening waits for this one to rest, so each caller's close action runs once.
    protected override ShowWhileOpen WhileOpen => ShowWhileOpen.Queue;

    public static UI.FrontCanvas? Front => Instance?._front;

    /// <summary>
    /// Opens the room of master weapon <paramref name="weaponId"/>, or of the player's girl <paramref name="uw"/> when she
    /// owns one. The data are handed over once the graph's standby has cleared the last opening's.
    /// </summary>
    public static void ShowRoom(int weaponId, Model.UserWeapon? uw, Action? onClose) =>
        Open(SceneName, m => m.Take(weaponId, uw, onClose), null);

    private void Take(int weaponId, Model.UserWeapon? uw, Action? onClose)
    {
        var data = Parts.Data;
        if (uw is not null) data.SetUserWeapon(uw, Parts.State);
        else
        {
            data.SetWeapon(weaponId, MasterData.GetWeapon(weaponId));
            Parts.State.WeaponId = weaponId;
        }
        _onClose = onClose;
    }

    /// <summary>Runs the caller's close action, once.</summary>
    public void OnClose()
    {
        var close = _onClose;
        _onClose = null;
        close?.Invoke();
    }

    public static IEnumerator LoadScene() => LoadOnce(SceneName, true);

    protected override void OnDestroy()
    {
        // The scene went while open: the caller is told, once.
        if (IsOpen) OnClose();
        _onClose = null;
        base.OnDestroy();
    }
}

/// <summary>Holds once the room has been closed while its graph is out of standby and not closing already.</summary>
public sealed class ConditionActive : OverlayClosed<WeaponRoomManager>;

/// <summary>The room graph's variables.</summary>
public sealed class WeaponRoomFSM : ScreenGraphState
{
    private static readonly GraphVar<int> WeaponIdVar = new("weapon_id");
    private static readonly GraphVar<bool> IsWritingVar = new("is_writing");
    private static readonly GraphVar<bool> ShowConfirmVar = new("show_confirm");
    private static readonly GraphVar<int> RoomStateVar = new("room_state");
    private static readonly GraphVar<bool> HaveWeaponVar = new("have_weapon");
    private static readonly GraphVar<int> AlertCommentIdVar = new("alert_comment_id");
    private static readonly GraphVar<int> AuthorizeCommentIdVar = new("authorize_comment_id");
    private static readonly GraphVar<bool> IsFavoriteVar = new("is_favorite");

    public string name => Owner?.CurrentRootStateName ?? "";
    public int WeaponId { get => Get(WeaponIdVar); set => Set(WeaponIdVar, value); }
    public bool IsWriting { get => Get(IsWritingVar); set => Set(IsWritingVar, value); }
    public bool ShowConfirm { get => Get(ShowConfirmVar); set => Set(ShowConfirmVar, value); }
    public RoomState RoomState { get => (RoomState)Get(RoomStateVar); set => Set(RoomStateVar, (int)value); }
    public bool HaveWeapon { get => Get(HaveWeaponVar); set => Set(HaveWeaponVar, value); }
    public int AlertCommentId { get => Get(AlertCommentIdVar); set => Set(AlertCommentIdVar, value); }
    public int AuthorizeCommentId { get => Get(AuthorizeCommentIdVar); set => Set(AuthorizeCommentIdVar, value); }
    public bool isFavorite { get => Get(IsFavoriteVar); set => Set(IsFavoriteVar, value); }

    public void Clear()
    {
        WeaponId = 0;
        IsWriting = false;
        ShowConfirm = false;
        RoomState = RoomState.Wait;
        HaveWeapon = false;
        AlertCommentId = 0;
        isFavorite = false;
    }
}

/// <summary>The room's girl, the last room reply, the player's own comment and the text about to be posted.</summary>
public sealed class WeaponRoomData : ScreenData
{
    public int CurrentWeaponTextureId { get; private set; }
    public int CurretWeaponRoomId { get; private set; }
    public Model.Weapon? Weapon { get; private set; }
    public Model.UserWeapon? UserWeapon { get; private set; }
    public Model.WeaponRoomParam? RoomParam { get; private set; }
    public Model.UserWeaponRoomComment? MyComment { get; private set; }
    public string? SendMessage { get; private set; }

    public void SetWeapon(int weaponId, Model.Weapon? weapon)
    {
        CurrentWeaponTextureId = weaponId;
        Weapon = weapon;
    }

    public void SetUserWeapon(Model.UserWeapon uw, WeaponRoomFSM? state)
    {
        UserWeapon = uw;
        CurrentWeaponTextureId = uw.weapon_texture_id;
        if (state?.Owner is not null) state.WeaponId = uw.weapon_texture_id;
        Weapon = MasterData.GetWeapon(uw.weapon_id);
    }

    /// <summary>Keeps the reply, takes its room as the current one and writes the room into the player's room list.</summary>
    public void SetWeaponRoomParam(Model.WeaponRoomParam param)
    {
        RoomParam = param;
        if (param.weapon_room is not { } room) return;
        CurretWeaponRoomId = room.id;
        UserData.SetWeaponRoom(room.id, room);
    }

    public void SetMyComment(Model.UserWeaponRoomComment? mc) => MyComment = mc;

    public void SetMessage(string? m) => SendMessage = m is null ? null : RoomRules.OneLine(m);

    /// <summary>Everything but the current room id, which the next reply replaces.</summary>
    public void Clear()
    {
        SendMessage = null;
        CurrentWeaponTextureId = 0;
        Weapon = null;
        UserWeapon = null;
        RoomParam = null;
        MyComment = null;
    }
}

/// <summary>The room's background from its bundle and her stand pictures, each given back when the room rests.</summary>
public sealed class WeaponRoomAsset : ScreenAsset
{
    public const string BackgroundName = "background";

    public GirlsTexture girls { get; } = new();
    public Platform.Rendering.Texture2D? Background { get; private set; }

    public IEnumerator LoadBackground()
    {
        if (Background is not null) yield break;
        var loader = new AssetLoad.WeaponRoomParts();
        try
        {
            yield return loader.LoadBundle();
            var found = Platform.Load.Of<object>(loader.LoadTextureAsync(BackgroundName));
            yield return found;
            if (found.Value is Platform.Rendering.Texture2D texture) Background = texture;
            else Log.Warning("WeaponRoom: the room background is missing; the room shows without it");
        }
        finally
        {
            loader.Detach(null);
        }
    }

    public RVorelTexture LoadGirlStand(int id, bool damage) => girls.LoadStand(id, damage, true, false);

    public override void Clear()
    {
        Background = null;
        girls.AllRelease();
    }
}
