using System.Collections;
using System.Globalization;
using System.Numerics;
using Global.UI;
using Model;
using Platform;
using Platform.Animation;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace AreaBattle.UI;

/// <summary>
/// The overall ranking's canvas: an entry for every ranked player, from the template of the player's band (S for the
/// first, A to the fifth, B to the tenth, C for the rest and the unranked), stacked under the camera that scrolls over
/// them. Entries show their content only while on screen, and ask for their pictures the first time they are.
/// </summary>
public sealed class RankingCanvas : AreaBattleWidget
{
    [SerializeField, Required] private TotalRankingParts _templateS = null!;
    [SerializeField, Required] private TotalRankingParts _templateA = null!;
    [SerializeField, Required] private TotalRankingParts _templateB = null!;
    [SerializeField, Required] private TotalRankingParts _templateC = null!;
    [SerializeField, Required] private RectTransform _layout = null!;
    [SerializeField, Required] private RankingCamera _uiCamera = null!;
    [SerializeField] private float _spacing = 8;

    private readonly List<TotalRankingParts> _entries = [];

    public IReadOnlyList<TotalRankingParts> Entries => _entries;
    public RankingCamera Camera => _uiCamera;

    protected override void Awake()
    {
        foreach (var t in Templates) t.GameObject.SetActive(false);
    }

    private TotalRankingParts[] Templates => [_templateS, _templateA, _templateB, _templateC];

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Every ranked player of the store, in order.</summary>
    public void Setup()
    {
        Clear();
        foreach (var user in Data?.TotalRanks ?? [])
            if (user is not null) Add(user);
    }

    /// <summary>One entry more, under the last.</summary>
    public TotalRankingParts Add(RankingUser user)
    {
        var band = AreaBattleRules.Template(user.rank);
        var entry = Instantiate(Templates[(int)band], _layout);
        BindRow(entry.GameObject);
        entry.GameObject.Name = "Entry" + _entries.Count.ToString(CultureInfo.InvariantCulture);
        var rect = entry.GameObject.RectTransform!;
        var top = _uiCamera.Extent > 0 ? _uiCamera.Extent + _spacing : 0;
        rect.AnchorMin = new Vector2(0.5f, 1);
        rect.AnchorMax = new Vector2(0.5f, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = new Vector2(0, -top);
        rect.LocalScale = Vector3.One;
        _uiCamera.Extent = top + rect.SizeDelta.Y;
        entry.Band = band;
        entry.GameObject.SetActive(true);
        entry.Setup(user, _uiCamera);
        _entries.Add(entry);
        return entry;
    }

    /// <summary>No entries left (standby, or before the next set-up).</summary>
    public void Clear()
    {
        foreach (var e in _entries)
        {
            // Out of the layout at once: a destroy waits for the frame's end.
            e.GameObject.SetActive(false);
            e.Transform.SetParent(null, false);
            Destroy(e.GameObject);
        }
        _entries.Clear();
        _uiCamera.Extent = 0;
    }

    public void ResetScrollPosition() => _uiCamera.ResetPosition();

    protected override void OnDestroy() => _entries.Clear();
}

/// <summary>
/// The camera over the ranking's entries: a drag (on the view or an entry's buttons) or the wheel moves it down the
/// entries, which stay where they stand; released, it runs on a moment. It never leaves the entries' extent.
/// </summary>
public sealed class RankingCamera : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const float Dampen = 9f;
    private const float WheelStep = 40f;

    [SerializeField, Required] private RectTransform _layout = null!;

    private float _position;
    private float _velocity;
    private bool _dragging;
    private float _pointerStart;
    private float _positionStart;

    /// <summary>How far below the first entry's top the camera stands, in canvas units.</summary>
    public float LocalPosition => _position;

    /// <summary>The height the entries fill.</summary>
    public float Extent { get; set; }

    public float Limit => Math.Max(0, Extent - (GameObject.RectTransform?.Rect.Height ?? 0));

    public void ResetPosition()
    {
        _velocity = 0;
        MoveTo(0);
    }

    public void MoveTo(float position)
    {
        _position = Math.Clamp(position, 0, Limit);
        _layout.AnchoredPosition = new Vector2(_layout.AnchoredPosition.X, _position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = 0;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!Local(eventData, out var y)) return;
        _dragging = true;
        _pointerStart = y;
        _positionStart = _position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !Local(eventData, out var y)) return;
        var before = _position;
        // The finger goes up, the camera goes down the entries.
        MoveTo(_positionStart + (y - _pointerStart));
        if (Time.DeltaTime > 0) _velocity = (_position - before) / Time.DeltaTime;
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        _velocity = 0;
        MoveTo(_position - eventData.ScrollDelta.Y * WheelStep);
    }

    private bool Local(PointerEventData e, out float y)
    {
        y = 0;
        if (GameObject.RectTransform is not { } rect) return false;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, e.Position, e.PressEventCamera, out var local)) return false;
        y = local.Y;
        return true;
    }

    protected override void Update()
    {
        if (_dragging || _velocity == 0) return;
        MoveTo(_position + _velocity * Time.DeltaTime);
        _velocity *= MathF.Exp(-Dampen * Time.DeltaTime);
        if (MathF.Abs(_velocity) < 1 || _position <= 0 || _position >= Limit) _velocity = 0;
    }
}

/// <summary>Hands the drags that begin on an entry's button to the ranking's camera, so the entries scroll from anywhere.</summary>
public sealed class RankingDrag : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RankingCamera? Camera { get; set; }

    public void OnInitializePotentialDrag(PointerEventData eventData) => Camera?.OnInitializePotentialDrag(eventData);
    public void OnBeginDrag(PointerEventData eventData) => Camera?.OnBeginDrag(eventData);
    public void OnDrag(PointerEventData eventData) => Camera?.OnDrag(eventData);
    public void OnEndDrag(PointerEventData eventData) => Camera?.OnEndDrag(eventData);
    public void OnScroll(PointerEventData eventData) => Camera?.OnScroll(eventData);
}

/// <summary>
/// One entry of the overall ranking: the player's girl and job, rank, title, name, fame and today's results, and the
/// challenge. Its content shows only while a corner of it is on screen; its pictures are asked for the first time it is.
/// </summary>
public sealed class TotalRankingParts : AreaBattleWidget
{
    public enum ImageType { Stand = 0, Thumbnail = 1 }

    public const string SetGirl = "SetGirl";
    public const string SetJob = "SetJob";
    public const string ShowState = "Show";

    public static readonly Color SelfColor = new(0.42f, 0.32f, 0.1f, 1f);
    public static readonly Color OtherColor = new(0.1f, 0.12f, 0.2f, 1f);

    [SerializeField, Required] private GameObject _root = null!;
    [SerializeField] private RankingDrag? _battleDrag = null;
    [SerializeField] private RankingDrag? _statusDrag = null;
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField, Required] private RawImage _jobImage = null!;
    [SerializeField, Required] private Image _statusFlame = null!;
    [SerializeField, Required] private GameObject _numberNone = null!;
    [SerializeField, Required] private Text _numberText = null!;
    [SerializeField, Required] private Text _titleText = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _fameValue = null!;
    [SerializeField, Required] private Text _resultCount = null!;
    [SerializeField, Required] private ButtonEvent _battleButton = null!;
    [SerializeField, Required] private LogChatEngine.UI.WillRender _renderLT = null!;
    [SerializeField, Required] private LogChatEngine.UI.WillRender _renderRB = null!;
    [SerializeField] private Image? _weaponTypeIcon = null;
    [SerializeField] private Image? _weaponElementIcon = null;
    [SerializeField] private ImageType _imageType = ImageType.Thumbnail;

    private IEnumerator? _initAnimator;
    private IEnumerator? _setupWeapon;
    private IEnumerator? _setupNPC;
    private bool _weaponAsked;
    private bool _npcAsked;
    private int _weaponTextureId;
    private int _jobTextureId;

    public AreaBattleRules.Band Band { get; set; }
    public int UserId { get; private set; }
    public bool IsSelf => UserId == UserManager.UserId;
    public bool BattleRefused => _battleButton.IsTaboo;
    public string Number => _numberText.Value;
    public float NumberSize => _numberText.FontSize;
    public string PlayerName => _nameText.Value;
    public bool IsRender => _renderLT.IsRender || _renderRB.IsRender;
    public bool ContentShown => _root.ActiveSelf;
    public bool PicturesAsked => _weaponAsked || _npcAsked;
    public bool GirlShown => _girlImage.Enabled && _girlImage.Texture is not null;
    /// <summary>The part of the girl's picture shown and the size it is drawn at.</summary>
    public (Rect Uv, Vector2 Size) GirlLook => (_girlImage.UvRect, _girlImage.RectTransform.SizeDelta);
    /// <summary>The same of the job's picture.</summary>
    public (Rect Uv, Vector2 Size) JobLook => (_jobImage.UvRect, _jobImage.RectTransform.SizeDelta);
    public bool JobShown => _jobImage.Enabled && _jobImage.Texture is not null;
    public string? FrameShown => _statusFlame.Sprite?.Name;

    protected override void Awake()
    {
        _girlImage.Enabled = false;
        _jobImage.Enabled = false;
    }

    public void Setup(RankingUser user, RankingCamera camera)
    {
        UserId = user.user_id;
        _jobTextureId = MasterData.GetJob(user.job_id)?.texture_id ?? 0;
        _weaponTextureId = user.weapon_texture_id;
        _girlImage.Texture = null;
        _jobImage.Texture = null;
        _titleText.Value = "[" + AreaBattleRules.Plain(user.title_name) + "]";
        _nameText.Value = AreaBattleRules.Plain(user.name);
        _fameValue.Value = user.score.ToString(CultureInfo.InvariantCulture);
        _resultCount.Value = AreaBattleRules.Wins(user.daily_attack_win_count, user.daily_attack_lose_count);
        var weapon = MasterData.GetWeapon(user.weapon_id);
        if (_weaponTypeIcon is not null) Look.Icon(_weaponTypeIcon, weapon is null ? null : IconAtlas.WeaponTypeIcon(weapon.weapon_type_id));
        if (_weaponElementIcon is not null) Look.Icon(_weaponElementIcon, weapon is null ? null : IconAtlas.ElementSmallIcon(weapon.element_id));
        _numberNone.SetActive(user.rank == 0);
        _numberText.GameObject.SetActive(user.rank != 0);
        _numberText.Value = user.rank.ToString(CultureInfo.InvariantCulture);
        _numberText.FontSize = AreaBattleRules.RankFontSize(user.rank);
        if (_battleDrag is not null) _battleDrag.Camera = camera;
        if (_statusDrag is not null) _statusDrag.Camera = camera;
        RankFrame.Apply(_statusFlame, IsSelf, SelfColor, OtherColor, Asset);
        SetBattleButton(!IsSelf && UserManager.EnableEventQuest && AreaBattleData.Timer.opened);
    }

    public void SetBattleButton(bool value) => Look.Allow(_battleButton, value, Look.Battle);

    protected override void OnEnable() => _initAnimator = InitActiveAnimator();

    protected override void Update()
    {
        var render = IsRender;
        if (_root.ActiveSelf != render)
        {
            _root.SetActive(render);
            if (render) _initAnimator = InitActiveAnimator();
        }
        if (_initAnimator is not null)
        {
            if (!_initAnimator.MoveNext()) _initAnimator = null;
            return;
        }
        if (render)
        {
            if (!_weaponAsked && _girlImage.Texture is null)
            {
                _weaponAsked = true;
                _setupWeapon = RoutineSteps.Flat(SetupWeapon(_weaponTextureId));
            }
            if (!_npcAsked && _jobImage.Texture is null)
            {
                _npcAsked = true;
                _setupNPC = RoutineSteps.Flat(SetupNPC(_jobTextureId));
            }
        }
        if (_setupWeapon is not null && !_setupWeapon.MoveNext()) _setupWeapon = null;
        if (_setupNPC is not null && !_setupNPC.MoveNext()) _setupNPC = null;
    }

    /// <summary>The animator follows the pictures already in; with both, it stands at the end of its showing.</summary>
    public IEnumerator InitActiveAnimator()
    {
        while (!_animator.IsActiveAndEnabled) yield return null;
        _animator.SetBool(SetGirl, _girlImage.Enabled);
        _animator.SetBool(SetJob, _jobImage.Enabled);
        if (_girlImage.Enabled && _jobImage.Enabled)
            for (var layer = 0; layer < _animator.LayerCount; layer++) _animator.Play(ShowState, layer, 1);
    }

    public IEnumerator SetupWeapon(int id)
    {
        var asset = Asset;
        if (asset is null) yield break;
        var handle = _imageType == ImageType.Thumbnail ? asset.LoadWeaponStandS(id) : asset.LoadWeaponStandLL(id);
        yield return Picture(_girlImage, handle, SetGirl);
    }

    public IEnumerator SetupNPC(int id)
    {
        var asset = Asset;
        if (asset is null) yield break;
        var handle = _imageType == ImageType.Thumbnail ? asset.LoadNPCThumbnail(id) : asset.LoadNPCStand(id);
        yield return Picture(_jobImage, handle, SetJob);
    }

    // The image stays off until its picture is in (an empty one would draw a white box), in the template's frame.
    private IEnumerator Picture(RawImage image, RVorelTexture handle, string parameter)
    {
        image.Enabled = false;
        image.Texture = null;
        while (!handle.complete) yield return null;
        if (handle.texture is null) yield break;
        // Both show pixel for pixel: a large stand the part of it its frame holds, a thumbnail its whole self.
        if (_imageType == ImageType.Stand) NativeInFrame(image, handle.texture);
        else Native(image, handle.texture);
        image.Enabled = true;
        if (_root.ActiveSelf) _animator.SetBool(parameter, true);
    }

    // Where a stand's face sits, from its top, as a share of its height.
    private const float FaceAt = 0.4f;

    /// <summary>
    /// The picture at its native size, as much of it as the template's frame holds: a stand larger than the frame shows
    /// the part around the face, pixel for pixel; a smaller picture its whole self.
    /// </summary>
    public static void NativeInFrame(RawImage image, Texture2D texture)
    {
        var frame = image.RectTransform.SizeDelta;
        var w = Math.Min(1f, frame.X / texture.Width);
        var h = Math.Min(1f, frame.Y / texture.Height);
        var fromTop = Math.Clamp(FaceAt - h / 2, 0, 1 - h);
        image.Texture = texture;
        image.UvRect = new Rect((1 - w) / 2, 1 - h - fromTop, w, h);
        image.SetNativeSize();
    }

    /// <summary>The whole picture at its native size, wherever the template put the image.</summary>
    public static void Native(RawImage image, Texture2D texture)
    {
        image.Texture = texture;
        image.UvRect = new Rect(0, 0, 1, 1);
        image.SetNativeSize();
    }

    public void OnBattle()
    {
        if (Data is not { } data || State is not { } state || BattleRefused) return;
        data.SelectUserId = UserId;
        state.SendEvent(Task.EventKey.MatchView);
    }

    public void OnStatus()
    {
        if (UserId > 0) PlayerStatus.Manager.Show(UserId, null);
    }
}

/// <summary>A ranked player's frame: the sheet's own or another's, or the plain colours while the sheet is not in.</summary>
public static class RankFrame
{
    public const string SelfFlame = "rank_frame_self";
    public const string OtherFlame = "rank_frame_other";

    public static void Apply(Image frame, bool self, Color selfColor, Color otherColor, AreaBattleAsset? asset)
    {
        var sprite = asset?.ExternalSprite(self ? SelfFlame : OtherFlame);
        frame.Sprite = sprite;
        frame.Color = sprite is not null ? Color.White : self ? selfColor : otherColor;
    }
}

/// <summary>A row of a player's past duels, laid out as a ranking row; no view fills it yet, it only keeps its player.</summary>
public sealed class PlayHistoryListItem : Behaviour
{
    // The sheet's frames for the player's own row and another's.
    public const string SelfFlame = RankFrame.SelfFlame;
    public const string OtherFlame = RankFrame.OtherFlame;

    [SerializeField, Required] private Image _flameImage = null!;
    [SerializeField, Required] private RawImage _jobImage = null!;
    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField, Required] private GameObject _numberNone = null!;
    [SerializeField, Required] private Image _weaponTypeIcon = null!;
    [SerializeField, Required] private Image _weaponElementIcon = null!;
    [SerializeField, Required] private Text _numberText = null!;
    [SerializeField, Required] private Text _titleText = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _fameValue = null!;
    [SerializeField, Required] private UIDragRect _statusDrag = null!;
    [SerializeField, Required] private Animator _animator = null!;

    // The pictures a filling view asks for; each shows, and fades in, once it has come.
    private readonly LazyPicture _girl = new();
    private readonly LazyPicture _job = new();

    public User? UserData { get; private set; }

    // The row's parts, for the view that will fill it.
    public Image FlameImage => _flameImage;
    public RawImage JobImage => _jobImage;
    public RawImage GirlImage => _girlImage;
    public GameObject NumberNone => _numberNone;
    public Image WeaponTypeIcon => _weaponTypeIcon;
    public Image WeaponElementIcon => _weaponElementIcon;
    public Text NumberText => _numberText;
    public Text TitleText => _titleText;
    public Text NameText => _nameText;
    public Text FameValue => _fameValue;
    public UIDragRect StatusDrag => _statusDrag;

    public LazyPicture GirlTexture => _girl;
    public LazyPicture JobTexture => _job;

    public void SetUser(User user) => UserData = user;

    protected override void Update()
    {
        if (_girl.Update(_girlImage)) _animator.SetBool(TotalRankingParts.SetGirl, true);
        if (_job.Update(_jobImage)) _animator.SetBool(TotalRankingParts.SetJob, true);
    }

    public void OnStatus()
    {
        if (UserData is { id: > 0 } user) PlayerStatus.Manager.Show(user.id, null);
    }
}

/// <summary>An empty marker component of ranking rows.</summary>
public sealed class RankingParts : Behaviour;
