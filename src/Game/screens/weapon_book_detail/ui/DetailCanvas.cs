/*
 * Drives the weapon detail overlay and the buttons that lead out of it. UICanvas fills the
 * description, picture, background and header from the shared Data, Asset and State; its buttons
 * either write the State's DetailKey or IsZoom, or open another screen with callbacks that bring
 * changed likes back. FrontCanvas owns the two close buttons and routes them through
 * WeaponBookDetailManager.UI to the UICanvas methods that set the key back to Top. SetGirlImage
 * works by polling: Setup requests both textures, Update waits for the pair, and SetPicture shows
 * the one that Type selects.
 */
using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace WeaponBookDetail.UI;

/// <summary>
/// The detail's main canvas: background, her picture, the description pages and the header with her room's likes,
/// the room button and the shortcut to her status (forbidden while she is not owned).
/// </summary>
public sealed class UICanvas : WeaponBookDetailWidget
{
    /// <summary>
    /// The largest count shown as a plain number. LikeLabel spells its capped text out separately,
    /// so the two must change together.
    /// </summary>
    public const int LikeCap = 255;

    // The canvas's own camera when it draws through one; the lift depths follow it.
    [SerializeField] private Camera? _cameraComponent = null;
    [SerializeField, Required] private DescriptionUI _description = null!;
    [SerializeField, Required] private SetGirlImage _girl = null!;
    [SerializeField, Required] private GameObject _background = null!;
    [SerializeField, Required] private GameObject _header = null!;
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private Animator _uiAnimator = null!;
    [SerializeField, Required] private Text _likeText = null!;
    [SerializeField, Required] private RawImage _backgroundImage = null!;
    [SerializeField, Required] private Image _arsenalImage = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _arsenalButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _weaponRoomButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _davuButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _motionButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _zoomButton = null!;
    // Atlas names of the status button: not owned, owned.
    [SerializeField] private string[] _hedderSprites = [];

    /// <summary>
    /// The weapon to reopen when the player comes back from the status. It is kept here because
    /// OnBackArsenal runs after the detail has closed; 0 means there is nothing to reopen.
    /// </summary>
    private int _weaponId;

    public Camera? Camera => _cameraComponent;
    // Without a camera of its own the overlay is ordered by its canvas: the chrome is lifted relative to that.
    public float CameraDepth => _cameraComponent?.Depth ?? GetComponentInParent<Platform.UI.Canvas>(includeInactive: true)?.SortingOrder ?? 0;
    public Animator UIAnimator => _uiAnimator;
    public SetGirlImage Girl => _girl;
    public DescriptionUI Description => _description;
    public string LikeText => _likeText.Value;
    public bool ArsenalForbidden => _arsenalButton.Taboo;

    protected override void Awake()
    {
        _arsenalButton.OnClick.AddListener(OnArsenalButton);
        _weaponRoomButton.OnClick.AddListener(OnWeaponRoomButton);
        _davuButton.OnClick.AddListener(OnShowDavu);
        _motionButton.OnClick.AddListener(OnShowMotion);
        _zoomButton.OnClick.AddListener(OnZoomButton);
    }

    /// <summary>
    /// Switches the five parts one by one as well as the canvas's own object, and the camera only
    /// when the canvas has one.
    /// </summary>
    public void SetActive(bool value)
    {
        foreach (var part in new[] { _description.GameObject, _girl.GameObject, _background, _header, _receiver }) part.SetActive(value);
        _cameraComponent?.GameObject.SetActive(value);
        GameObject.SetActive(value);
    }

    public void SetShow(bool value) => _uiAnimator.SetBool("IsShow", value);

    /// <summary>
    /// Every setup starts from the stand picture, whatever was shown before. The status tween
    /// starts only after the description has been set up, and a missing background disables the
    /// image rather than leaving it drawn without a texture.
    /// </summary>
    public void Setup()
    {
        _description.Setup();
        _girl.Setup(SetGirlImage.PictureType.Girl);
        _description.Profile.Status.StartTween(0.8f);
        _backgroundImage.Texture = Asset?.Background;
        _backgroundImage.Enabled = _backgroundImage.Texture is not null;
    }

    /// <summary>
    /// Switches both header buttons back on, since OnZoomButton may have hidden them. The like
    /// count comes from Data, so whoever changes the likes must store them there as well as in the
    /// label.
    /// </summary>
    public void SetHedder(bool haveWeapon)
    {
        _weaponRoomButton.GameObject.SetActive(true);
        _arsenalButton.GameObject.SetActive(true);
        SetLikeCount(Data?.WeaponLikeCount ?? 0);
        var index = haveWeapon ? 1 : 0;
        // Sprite 0 is for a weapon not owned and 1 for an owned one; a list too short for the
        // index gives no sprite instead of throwing.
        _arsenalImage.Sprite = index < _hedderSprites.Length ? Vorel.UI.IconAtlas.Find(_hedderSprites[index]) : null;
        if (_arsenalImage.Sprite is not null) _arsenalImage.SetNativeSize();
        _arsenalButton.Taboo = !haveWeapon;
    }

    public void SetLikeCount(int likeCount) => _likeText.Value = LikeLabel(likeCount);

    /// <summary>
    /// The cap itself is still printed: 255 gives "255" and 256 gives "255+".
    /// </summary>
    public static string LikeLabel(int likeCount) => likeCount > LikeCap ? "255+" : likeCount.ToString(CultureInfo.InvariantCulture);

    /// <summary>Her status over the book: the detail closes once it is open, and the status's back opens the detail again.</summary>
    public async void OnArsenalButton()
    {
        // Only an owned weapon has a status to open, so an id below 1 leaves the detail as it is.
        if (State is not { UserWeaponId: >= 1 } state) return;
        _weaponId = state.WeaponId;
        try
        {
            await global::WeaponStatus.StatusManager.ShowUserWeaponAsync(state.UserWeaponId, null, OnCloseArsenal, OnBackArsenal);
        }
        catch (OperationCanceledException)
        {
            // A cancelled opening leaves the detail on screen, because the close and unload below
            // are skipped.
            return;
        }
        WeaponBookDetailManager.Close();
        Vorel.SceneManager.SetUnloadScene(WeaponBookDetailManager.SceneName);
    }

    /// <summary>
    /// The detail is shown again before onCompleted is called, so the status is told to finish only
    /// when the detail is back or its showing was cancelled. Without a remembered id, onCompleted
    /// is called at once.
    /// </summary>
    private async void OnBackArsenal(Action onCompleted)
    {
        if (_weaponId >= 1)
        {
            try
            {
                await WeaponBookDetailManager.ShowWeaponAsync(_weaponId, null);
            }
            catch (OperationCanceledException)
            {
                // The scene went meanwhile: the status still closes.
            }
        }
        onCompleted();
    }

    /// <summary>
    /// Copies the like count and the favourite mark from UserData into this screen's data, as both
    /// may have changed while the status was open. A record that is not found leaves the held value
    /// alone.
    /// </summary>
    private void OnCloseArsenal()
    {
        if (Data is not { Weapon: { } weapon } data) return;
        if (UserData.FindWeaponRoomById(weapon.base_id) is { } room)
        {
            data.WeaponLikeCount = room.like_count;
            SetLikeCount(room.like_count);
        }
        if (data.UserWeapon is { } mine && UserData.FindUserWeaponByBaseId(weapon.base_id) is { } stored) mine.favorite = stored.favorite;
    }

    /// <summary>Her comment room, with the player's girl when she owns one.</summary>
    public void OnWeaponRoomButton()
    {
        if (Data is not { } data) return;
        // The girl is passed along only while the State names an owned one; otherwise the room
        // gets null, even if Data holds a record.
        var owned = State?.UserWeaponId >= 1 ? data.UserWeapon : null;
        WeaponRoomEngine.WeaponRoomManager.ShowRoom(data.CurrentWeaponId, owned, RoomCloseAction);
    }

    /// <summary>
    /// Updates the stored count together with the label, so a later SetHedder, which reads Data,
    /// shows the same number.
    /// </summary>
    public void RoomCloseAction()
    {
        if (Data is not { Weapon: { } weapon } data) return;
        if (UserData.FindWeaponRoomById(weapon.base_id) is not { } room) return;
        data.WeaponLikeCount = room.like_count;
        SetLikeCount(room.like_count);
    }

    /// <summary>
    /// Gives up the lifted camera depth while the commentary is open; OnCloseDavu takes it again,
    /// so the two must stay paired.
    /// </summary>
    public void OnShowDavu()
    {
        Analytics.TrackEvent(global::WeaponStatus.UI.Menu.DavuEvent);
        Global.Manager.ResetLiftCameraDepth(Global.LiftDepthKey.WeaponBookDetail);
        if (State is { } state) state.DetailKey = DetailKey.Davu;
    }

    public void OnCloseDavu()
    {
        // The lift sits two above this canvas's own depth: a CameraDepth of 10 lifts to 12.
        Global.Manager.SetLiftCameraDepth(Global.LiftDepthKey.WeaponBookDetail, CameraDepth + 2);
        if (State is { } state) state.DetailKey = DetailKey.Top;
    }

    /// <summary>
    /// Changes only the key. Unlike the commentary, the motion preview leaves the lift depth
    /// untouched, so closing it has nothing to restore.
    /// </summary>
    public void OnShowMotion()
    {
        if (State is { } state) state.DetailKey = DetailKey.Motion;
    }

    public void OnCloseMotion()
    {
        if (State is { } state) state.DetailKey = DetailKey.Top;
    }

    public void OnZoomButton()
    {
        if (State is not { } state) return;
        // The value before the tap is also the visibility the description and buttons need after
        // it. From the normal view it is false: the picture moves to the centre, the rest is
        // hidden and IsZoom becomes true.
        var zoomed = state.IsZoom;
        if (zoomed) _girl.MoveGirlLeft();
        else _girl.MoveGirlCenter();
        _description.FadeActive(zoomed);
        _arsenalButton.GameObject.SetActive(zoomed);
        _weaponRoomButton.GameObject.SetActive(zoomed);
        state.IsZoom = !zoomed;
    }
}

/// <summary>The front canvas: the navigator's commentary and the attack preview, the weapon status's own widgets.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private global::WeaponStatus.UI.Davu _davu = null!;
    [SerializeField, Required] private global::WeaponStatus.UI.Motion _motion = null!;
    [SerializeField, Required] private GameObject _frontCamera = null!;

    public global::WeaponStatus.UI.Davu Davu => _davu;
    public global::WeaponStatus.UI.Motion Motion => _motion;

    protected override void Awake()
    {
        // The manager's UI is looked up at each click, not when this wakes, so a click while there
        // is none does nothing.
        _davu.CloseButton.OnClick.AddListener(() => WeaponBookDetailManager.UI?.OnCloseDavu());
        _motion.BackButton.OnClick.AddListener(() => WeaponBookDetailManager.UI?.OnCloseMotion());
    }

    /// <summary>
    /// The camera is an object of its own and has to be switched along with the canvas.
    /// </summary>
    public void SetActive(bool value)
    {
        _frontCamera.SetActive(value);
        GameObject.SetActive(value);
    }
}

/// <summary>Her stand picture, or her weapon card after a tap; both are asked for each time and shown once both are in.</summary>
public sealed class SetGirlImage : WeaponBookDetailWidget
{
    public enum PictureType
    {
        Girl = 0,
        Weapon = 1,
    }

    /// <summary>
    /// Local X positions the picture slides between: LeftX beside the description, CenterX while
    /// zoomed.
    /// </summary>
    public const float LeftX = 0f;
    public const float CenterX = 185f;
    public const float MoveSeconds = 0.3f;

    [SerializeField, Required] private RawImage _picture = null!;
    [SerializeField, Required] private GameObject _loading = null!;
    [SerializeField, Required] private Button _button = null!;

    /// <summary>
    /// Handles of the running loads; the two textures below are filled from them once they report
    /// complete.
    /// </summary>
    private RVorelTexture? _girlStand;
    private RVorelTexture? _weaponCard;
    private Texture2D? _girlTexture;
    private Texture2D? _weaponTexture;
    /// <summary>
    /// Set by Setup and cleared by Update just before showing, so one Setup leads to one SetPicture
    /// call from there.
    /// </summary>
    private bool _settingPicture;

    public PictureType Type { get; private set; }
    public Texture? Shown => _picture.Enabled ? _picture.Texture : null;
    /// <summary>
    /// Counts the Setup calls that asked for pictures; the stand and the card together count as
    /// one.
    /// </summary>
    public int Requests { get; private set; }

    protected override void Awake() => _button.OnClick.AddListener(OnClickGirl);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void MoveGirlLeft() => Transform.DOLocalMoveX(LeftX, MoveSeconds);

    public void MoveGirlCenter() => Transform.DOLocalMoveX(CenterX, MoveSeconds);

    public void OnClickGirl() => Setup(Type == PictureType.Girl ? PictureType.Weapon : PictureType.Girl);

    /// <summary>
    /// Forgets the old textures first, so Update has to wait for the new loads. The picture is then
    /// hidden behind the loading mark, and hiding it is also what lets Update poll again.
    /// </summary>
    public void Setup(PictureType pictType)
    {
        _girlTexture = _weaponTexture = null;
        if (Data?.Weapon is { } weapon && Asset is { } asset)
        {
            _girlStand = asset.LoadGirlStand(weapon.id, false);
            _weaponCard = asset.LoadWeaponCard(weapon.id);
            Requests++;
        }
        _picture.Enabled = false;
        _loading.SetActive(true);
        _settingPicture = true;
        Type = pictType;
    }

    protected override void Update()
    {
        // A visible picture means there is nothing to wait for, so polling stops here until the
        // next Setup.
        if (_picture.Enabled) return;
        if (_girlStand is { complete: true }) _girlTexture ??= _girlStand.texture;
        if (_weaponCard is { complete: true }) _weaponTexture ??= _weaponCard.texture;
        // Waits for both textures although one is shown, so neither appears before the other is
        // in.
        if (_girlTexture is not null && _weaponTexture is not null && _settingPicture)
        {
            _settingPicture = false;
            SetPicture();
        }
    }

    public void SetPicture()
    {
        if (Type == PictureType.Weapon)
        {
            _picture.Texture = _weaponTexture;
        }
        else
        {
            _picture.Texture = _girlTexture;
            if (Data?.Weapon is { } weapon) _picture.RectTransform.Pivot = weapon.StandPivot;
            // The costume waiting to be unloaded is released only after the new stand has replaced
            // it in the picture. Zeroing the id keeps the next call from unloading it again.
            if (State is { UnloadWeaponId: > 0 } state)
            {
                Asset?.UnloadCostumeGirl(state.UnloadWeaponId);
                state.UnloadWeaponId = 0;
            }
        }
        // Update calls this only with both textures in hand, so this covers a direct call made too
        // early: the same type is requested again and shown later.
        if (_picture.Texture is null)
        {
            Setup(Type);
            return;
        }
        _picture.Enabled = true;
        _picture.SetNativeSize();
        _loading.SetActive(false);
    }
}
