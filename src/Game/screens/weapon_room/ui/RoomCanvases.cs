/*
 * Fills and switches the two canvases of the weapon room. Setup of the back canvas runs through
 * the picture, the header and the comment panel, and each reads WeaponRoomManager for itself. The
 * front canvas raises its receiver together with each dialog it shows. The favourite button passes
 * its request on through RoomState, whereas switching between her two pictures stays inside
 * GirlImage. A texture may not be ready when it is asked for, so GirlImage tries again each frame
 * until it can be shown.
 */
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace WeaponRoomEngine.UI;

/// <summary>The room's back canvas: the background, her picture, the header and the comment panel.</summary>
public sealed class UICanvas : Behaviour
{
    public const string ShowFlag = "IsShow";

    [SerializeField, Required] private RawImage _background = null!;
    [SerializeField, Required] private GirlImage _girl = null!;
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private Comment _comment = null!;
    [SerializeField, Required] private WeaponRoomHeader _header = null!;
    [SerializeField, Required] private Canvas _canvas = null!;
    [SerializeField, Required] private Platform.Animation.Animator _anim = null!;

    public Comment Comments => _comment;
    public WeaponRoomHeader Header => _header;
    public GirlImage Girl => _girl;
    public Platform.Animation.Animator Anim => _anim;

    /// <summary>The order the room draws at; the chrome is lifted just above it.</summary>
    public float Depth => _canvas.SortingOrder;

    /// <summary>
    /// The parts are switched one by one along with the canvas, so a part that was turned off on
    /// its own comes back when the canvas is shown.
    /// </summary>
    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        _girl.SetActive(value);
        _receiver.SetActive(value);
        _comment.SetActive(value);
        _header.SetActive(value);
    }

    /// <summary>
    /// Only sets the animator's flag; Reached tells when the state that follows has played out.
    /// </summary>
    public void SetShow(bool value) => _anim.SetBool(ShowFlag, value);

    /// <summary>True once layer 0 is in that state and has played it to its end.</summary>
    public bool Reached(string state)
    {
        var info = _anim.GetCurrentAnimatorStateInfo(0);
        return info.IsName(state) && info.NormalizedTime >= 1;
    }

    public void Setup()
    {
        if (WeaponRoomManager.Asset?.Background is { } texture)
        {
            _background.Texture = texture;
            _background.SetNativeSize();
            _background.Enabled = true;
        }
        else _background.Enabled = false;
        _girl.Setup();
        _header.Setup();
        _comment.Setup();
    }
}

/// <summary>The canvas over the room: its dialogs and the receiver that blocks taps behind them.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private SendConfirm _sendConfirm = null!;
    [SerializeField, Required] private WeaponRoomEngine.ClipConfirm _clip = null!;
    [SerializeField, Required] private AlertConfirm _alert = null!;

    public GameObject Receiver => _receiver;
    public SendConfirm Send => _sendConfirm;
    public WeaponRoomEngine.ClipConfirm Clip => _clip;
    public AlertConfirm Alert => _alert;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        // Showing the canvas opens no dialog. Hiding it also turns off the dialogs and the
        // receiver, without a closing animation, so the next showing starts with none open.
        if (value) return;
        _receiver.SetActive(false);
        _sendConfirm.SetActive(false);
        _clip.SetActive(false);
        _alert.SetActive(false);
    }

    public void ShowSendConfirm(int serialId, string text)
    {
        // The canvas itself lowers the receiver only when it is hidden; after an answer,
        // SendConfirm does so.
        _receiver.SetActive(true);
        _sendConfirm.Show(serialId, text);
    }

    public void ShowClipConfirm(string message, int id)
    {
        _receiver.SetActive(true);
        _clip.Show(message, id);
    }

    public void ShowAlertConfirm()
    {
        _receiver.SetActive(true);
        _alert.Show();
    }
}

/// <summary>Her name, rarity, the room's comment, like and favourite counts, and the owner's favourite mark.</summary>
public sealed class WeaponRoomHeader : Behaviour
{
    [SerializeField, Required] private Image _rankIcon = null!;
    [SerializeField, Required] private Text _weaponName = null!;
    [SerializeField, Required] private Text _commentCount = null!;
    [SerializeField, Required] private Text _authorizeCount = null!;
    [SerializeField, Required] private Text _lockCount = null!;
    [SerializeField, Required] private Image _favoriteIcon = null!;
    [SerializeField, Required] private Button _favoriteButton = null!;
    /// <summary>
    /// Index 1 is the favourite look and index 0 the other. SetFavorite reads both, so the array
    /// needs two names.
    /// </summary>
    [SerializeField] private string[] _favorites = ["room_favorite_0", "room_favorite_1"];

    public string NameShown => _weaponName.Value;
    public string CommentCountShown => _commentCount.Value;
    public string LikeCountShown => _authorizeCount.Value;
    public string FavoriteCountShown => _lockCount.Value;
    public bool FavoriteShown => _favoriteIcon.GameObject.ActiveSelf;
    public string FavoriteFace => _favoriteIcon.Sprite?.Name ?? "";

    protected override void Awake() => _favoriteButton.OnClick.AddListener(OnFavorite);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        // With no Data or State the former texts stay. In the same way, a missing weapon or room
        // record skips its own block and leaves the rest to be filled.
        if (WeaponRoomManager.Data is not { } data || WeaponRoomManager.State is not { } state) return;
        if (data.Weapon is { } weapon)
        {
            _weaponName.Value = weapon.base_name ?? "";
            var icon = IconAtlas.RarityDetailIcon(weapon.rarity_code ?? "");
            _rankIcon.Sprite = icon;
            _rankIcon.Enabled = icon is not null;
            if (icon is not null) _rankIcon.SetNativeSize();
        }
        if (data.RoomParam is { weapon_room: { } room } param)
        {
            _commentCount.Value = Plain(room.comment_count);
            _authorizeCount.Value = Plain(room.like_count);
            _lockCount.Value = Plain(param.favorite_count);
        }
        // Without HaveWeapon the mark is hidden and its sprite is left alone.
        _favoriteIcon.GameObject.SetActive(state.HaveWeapon);
        if (state.HaveWeapon) SetFavorite(state.isFavorite);
    }

    public void SetFavorite(bool value)
    {
        var sprite = IconAtlas.Find(_favorites[value ? 1 : 0]);
        _favoriteIcon.Sprite = sprite;
        if (sprite is not null) _favoriteIcon.SetNativeSize();
    }

    public void OnFavorite()
    {
        // Taps count only in Wait, so a second one cannot flip the value back while the first is
        // being handled.
        if (WeaponRoomManager.State is not { HaveWeapon: true } state || state.RoomState != RoomState.Wait) return;
        // The wanted value is written before RoomState changes, so whoever handles Favorite reads
        // the new one. The icon is not redrawn here; that takes a call to SetFavorite.
        state.isFavorite = !state.isFavorite;
        state.RoomState = RoomState.Favorite;
    }

    /// <summary>
    /// Invariant digits without separators, so 1234 gives "1234" under any system culture.
    /// </summary>
    private static string Plain(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Her large stand picture; a tap switches to her damaged picture and back when that one is open.</summary>
public sealed class GirlImage : Behaviour
{
    public const float FadeSeconds = 0.5f;

    [SerializeField, Required] private RawImage _picture = null!;
    [SerializeField, Required] private GameObject _loading = null!;
    [SerializeField, Required] private Button _button = null!;

    /// <summary>
    /// The texture wanted now, perhaps not ready yet; _picture.Enabled tells whether it has been
    /// put on.
    /// </summary>
    private RVorelTexture? _texture;
    private Tween? _fadeTween;

    public bool hasDamage { get; private set; }
    public bool showDamage { get; private set; }
    public System.Numerics.Vector2 pivot { get; private set; }
    public bool PictureShown => _picture.Enabled;
    public float PictureAlpha => _picture.Color.A;

    protected override void Awake() => _button.OnClick.AddListener(OnClickGirl);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        if (WeaponRoomManager.Data is not { } data) return;
        var uw = data.UserWeapon;
        // An id of 1 or more means a costume, with its own damage record and pivot. An id of 0, or
        // no user weapon, falls to the weapon's own pivot, and no user weapon also means no
        // damaged picture.
        if (uw is { current_weapon_costume_id: >= 1 })
        {
            // A costume she wears without its record among hers gives no damaged picture.
            var record = uw.user_weapon_costumes?.FirstOrDefault(c => c is not null && c.weapon_costume_id == uw.current_weapon_costume_id);
            hasDamage = record?.damaged ?? false;
            var costume = MasterData.GetCostume(uw.current_weapon_costume_id);
            // A costume not found in the master data gives the pivot (0, 0).
            pivot = new((float)(costume?.pivot_x ?? 0), (float)(costume?.pivot_y ?? 0));
        }
        else
        {
            hasDamage = uw is not null && RoomRules.DamageOpen(data.CurrentWeaponTextureId, uw.statuses);
            pivot = new((float)(data.Weapon?.pivot_x ?? 0), (float)(data.Weapon?.pivot_y ?? 0));
        }
        showDamage = false;
        SetPicture(false, false);
    }

    public void SetPicture(bool damage, bool fade)
    {
        if (WeaponRoomManager.Asset is not { } asset || WeaponRoomManager.Data is not { } data) return;
        _texture = asset.LoadGirlStand(data.CurrentWeaponTextureId, damage);
        // Turning the picture off is what sets UpdatePicture to work, as it returns at once while
        // the picture is on. The direct call below can show a ready texture in this same frame;
        // otherwise Update keeps trying.
        _picture.Enabled = false;
        _loading.SetActive(true);
        UpdatePicture(fade);
    }

    public void UpdatePicture(bool fade)
    {
        if (_picture.Enabled || _texture is null) return;
        // False leaves the loading mark up for another try in the next frame. The native size
        // waits for success, since it has to be that of the new texture.
        if (!_picture.EnableTexture(_texture, ref _fadeTween, fade, FadeSeconds)) return;
        _picture.SetNativeSize();
        _loading.SetActive(false);
    }

    /// <summary>
    /// Retries ask for a fade even if SetPicture was called without one: after Setup a ready
    /// texture appears at once, and a late one fades in over 0.5 s.
    /// </summary>
    protected override void Update() => UpdatePicture(true);

    public void OnClickGirl()
    {
        // Setup decides hasDamage; without it a tap changes nothing, and with it each tap swaps
        // the two pictures.
        if (!hasDamage) return;
        showDamage = !showDamage;
        SetPicture(showDamage, true);
    }
}
