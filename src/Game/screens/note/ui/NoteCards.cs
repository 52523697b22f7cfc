using System.Globalization;
using Model;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Note.UI;

/// <summary>
/// One small pair of a deck or page card: the job's face and the girl's icon with her type and element, each fading in
/// as its picture arrives; the names below for a reader of the card.
/// </summary>
public sealed class DeckPartsPair : Behaviour
{
    public const float FadeSeconds = 0.2f;

    [SerializeField, Required] private Text _label = null!;
    [SerializeField, Required] private Image _frame = null!;
    [SerializeField, Required] private RawImage _jobImage = null!;
    [SerializeField, Required] private RawImage _weaponImage = null!;
    [SerializeField, Required] private CanvasGroup _weaponGroup = null!;
    [SerializeField, Required] private Image _weaponTypeIcon = null!;
    [SerializeField, Required] private Image _weaponElementIcon = null!;

    private RVorelTexture? _jobTexture;
    private RVorelTexture? _weaponTexture;
    private Platform.Tweening.Tweener<float>? _jobTween;
    private Platform.Tweening.Tweener<float>? _weaponTween;

    public string Shown => _label.Value;
    public bool FaceShown => _weaponImage.Enabled && _weaponImage.Texture is not null;
    public bool JobFaceShown => _jobImage.Enabled && _jobImage.Texture is not null;
    public float JobAlpha => _jobImage.Color.A;
    public float WeaponAlpha => _weaponGroup.Alpha;
    public bool TypeIconShown => _weaponTypeIcon.Enabled;
    public (RectTransform Picture, RectTransform Type, RectTransform Element) Layout =>
        (_weaponImage.RectTransform, _weaponTypeIcon.RectTransform, _weaponElementIcon.RectTransform);

    public static string Describe(UserJob? job, UserWeapon? weapon) =>
        weapon is null && job is null ? "－" : (weapon?.TryGetWeapon()?.name ?? "－") + "\n" + (job?.TryGetJob()?.name ?? "－");

    public void Setup(UserJob? job, UserWeapon? weapon)
    {
        _jobImage.Enabled = false;
        _weaponImage.Enabled = false;
        _weaponTypeIcon.Enabled = false;
        _weaponElementIcon.Enabled = false;
        _jobTexture = null;
        _weaponTexture = null;
        _jobTween?.Pause();
        _weaponTween?.Pause();
        _label.Value = Describe(job, weapon);
        var master = weapon?.TryGetWeapon();
        _frame.Color = master is null ? Party.UI.CardLook.Empty
            : Party.UI.CardLook.Frames[Party.UI.CardLook.Index(master.rarity, Party.UI.CardLook.Frames.Length)];
        // The screen's pictures hold each key once for the visit, however often the card is filled again.
        var asset = NoteManager.Asset;
        if (job is not null)
        {
            _jobTexture = asset?.LoadJobFace(job);
            UpdateJobImage(false);
        }
        if (weapon is not null)
        {
            Icon(_weaponTypeIcon, Vorel.UI.IconAtlas.WeaponTypeIcon(master?.weapon_type_id ?? 0));
            Icon(_weaponElementIcon, Vorel.UI.IconAtlas.ElementSmallIcon(master?.element_id ?? 0));
            _weaponTexture = asset?.LoadWeaponIcon(weapon);
            UpdateWeaponImage(false);
        }
    }

    protected override void Update()
    {
        UpdateJobImage(true);
        UpdateWeaponImage(true);
    }

    /// <summary>Once the face has loaded the image takes it, at once or fading in; until then nothing changes.</summary>
    public void UpdateJobImage(bool tween)
    {
        if (_jobTexture is not { complete: true } handle) return;
        _jobTexture = null;
        if (handle.TryGetTexture() is not { } texture) return;
        _jobImage.Texture = texture;
        _jobImage.Enabled = true;
        _jobImage.Color = _jobImage.Color with { A = tween ? 0f : 1f };
        if (tween) Vorel.UI.KeptFade.Play(ref _jobTween, () => _jobImage.Color.A, a => _jobImage.Color = _jobImage.Color with { A = a }, FadeSeconds);
    }

    /// <summary>As <see cref="UpdateJobImage"/>, the weapon side fading as one group with its icons.</summary>
    public void UpdateWeaponImage(bool tween)
    {
        if (_weaponTexture is not { complete: true } handle) return;
        _weaponTexture = null;
        if (handle.TryGetTexture() is not { } texture) return;
        _weaponImage.Texture = texture;
        _weaponImage.Enabled = true;
        _weaponGroup.Alpha = tween ? 0f : 1f;
        if (tween) Vorel.UI.KeptFade.Play(ref _weaponTween, () => _weaponGroup.Alpha, a => _weaponGroup.Alpha = a, FadeSeconds);
    }

    private static void Icon(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected override void OnDestroy()
    {
        _jobTween?.Kill();
        _weaponTween?.Kill();
    }
}

/// <summary>The card of one deck: its number and its three pairs.</summary>
public sealed class DeckParts : Behaviour
{
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private DeckPartsPair[] _pairs = [];

    public UserDeck? Deck { get; private set; }
    public IReadOnlyList<DeckPartsPair> Pairs => _pairs;

    public void Setup(UserDeck? deck)
    {
        Deck = deck;
        _title.Value = deck is null ? "" : string.Create(CultureInfo.InvariantCulture, $"装備リスト{deck.sequence}");
        for (var i = 0; i < _pairs.Length; i++)
            _pairs[i].Setup(At(deck?.user_jobs, i), At(deck?.user_weapons, i));
    }

    public void Refresh() => Setup(Deck is { } d ? NoteData.GetUserDeck(d.sequence) : null);

    public static T? At<T>(T?[]? list, int index) where T : class => list is not null && index < list.Length ? list[index] : null;
}

/// <summary>
/// One slot of the detail panel: the girl and the job, each a button that opens its choice list. A slot behind the
/// first incomplete one is locked; the first incomplete one offers the change.
/// </summary>
public sealed class EditPartyPair : Behaviour
{
    public const float FadeSeconds = 0.3f;

    [SerializeField, Required] private Button _weapon = null!;
    [SerializeField, Required] private Text _weaponLabel = null!;
    [SerializeField, Required] private Button _job = null!;
    [SerializeField, Required] private Text _jobLabel = null!;
    [SerializeField, Required] private GameObject _first = null!;
    [SerializeField, Required] private RawImage _faceImage = null!;
    [SerializeField, Required] private GameObject _faceLoading = null!;
    [SerializeField, Required] private RawImage _jobImage = null!;
    [SerializeField, Required] private GameObject _jobLoading = null!;
    // Holds on the two sides; the tap that ends a hold is not a tap.
    [SerializeField] private Global.UI.TapEvent? _weaponPress = null;
    [SerializeField] private Global.UI.TapEvent? _jobPress = null;
    [SerializeField] private GameObject? _partnerRoot = null;
    [SerializeField] private GameObject? _changeIcon = null;

    private Platform.Tweening.Tweener<float>? _faceTween;
    private Platform.Tweening.Tweener<float>? _jobTween;
    private bool _held;

    public Action? OnEmptyChange { get; set; }
    public Action? OnWeaponChange { get; set; }
    public Action? OnJobChange { get; set; }
    public Action? onWeaponLongPress { get; set; }
    public Action? onJobLongPress { get; set; }
    public bool PartnerRootShown => _partnerRoot?.ActiveSelf == true;
    public bool ChangeIconShown => _changeIcon?.ActiveSelf == true;
    public string WeaponShown => _weaponLabel.Value;
    public string JobShown => _jobLabel.Value;
    public bool WeaponLocked => _weapon.Taboo;
    public bool JobLocked => _job.Taboo;
    public bool FaceShown => _faceImage.Enabled;
    public bool StandShown => _jobImage.Enabled;
    public bool FaceLoadingShown => _faceLoading.ActiveSelf;
    public bool JobLoadingShown => _jobLoading.ActiveSelf;
    public float FaceAlpha => _faceImage.Color.A;
    public float StandAlpha => _jobImage.Color.A;

    protected override void Awake()
    {
        _weapon.OnClick.AddListener(() => { if (!EndHold()) (OnWeaponChange ?? OnEmptyChange)?.Invoke(); });
        _job.OnClick.AddListener(() => { if (!EndHold()) OnJobChange?.Invoke(); });
        Hold(_weaponPress, () => onWeaponLongPress);
        Hold(_jobPress, () => onJobLongPress);
    }

    private void Hold(Global.UI.TapEvent? press, Func<Action?> action)
    {
        if (press is null) return;
        press.OnPress.AddListener(() => _held = false);
        press.OnLongPress.AddListener(() =>
        {
            _held = true;
            action()?.Invoke();
        });
    }

    private bool EndHold()
    {
        var held = _held;
        _held = false;
        return held;
    }

    public void OnWeaponLongPressAction() => onWeaponLongPress?.Invoke();

    public void OnJobLongPressAction() => onJobLongPress?.Invoke();

    /// <summary>Both null with no change offered is the locked frame; both null with a change is the empty frame.</summary>
    public void Setup(UserJob? job, UserWeapon? weapon)
    {
        Hide(_faceImage, ref _faceTween);
        Hide(_jobImage, ref _jobTween);
        // A side with something to show marks its picture as on the way until it arrives.
        _faceLoading.SetActive(weapon is not null);
        _jobLoading.SetActive(job is not null);
        var changeable = OnEmptyChange is not null;
        var complete = job is not null && weapon is not null;
        _partnerRoot?.SetActive(complete);
        _changeIcon?.SetActive(!complete && changeable);
        _weaponLabel.Value = weapon?.TryGetWeapon()?.name ?? (changeable ? "＋ 魔剣を登録" : "🔒");
        _jobLabel.Value = job?.TryGetJob()?.name ?? (weapon is not null ? "＋ ソウルを登録" : "");
        _weapon.Taboo = !changeable;
        _job.Taboo = OnJobChange is null || weapon is null;
        _weapon.GetComponent<Image>()!.Color = weapon?.TryGetWeapon() is { } m
            ? Party.UI.CardLook.Frames[Party.UI.CardLook.Index(m.rarity, Party.UI.CardLook.Frames.Length)] : Party.UI.CardLook.Empty;
        _job.GetComponent<Image>()!.Color = job?.TryGetJob() is { } jm
            ? Party.UI.CardLook.Frames[Party.UI.CardLook.Index(jm.rarity, Party.UI.CardLook.Frames.Length)] : Party.UI.CardLook.Empty;
    }

    public void SetFirst(bool value) => _first.SetActive(value);

    /// <summary>Takes her face: false while there is no picture yet (offer it again next frame).</summary>
    public bool SetFace(Platform.Rendering.Texture? texture, bool tween) => Show(_faceImage, _faceLoading, texture, tween, ref _faceTween);

    /// <summary>Takes the job's standing picture, as <see cref="SetFace"/>.</summary>
    public bool SetJob(Platform.Rendering.Texture? texture, bool tween) => Show(_jobImage, _jobLoading, texture, tween, ref _jobTween);

    private static void Hide(RawImage image, ref Platform.Tweening.Tweener<float>? fade)
    {
        fade?.Pause();
        image.Enabled = false;
        image.Texture = null;
    }

    // A picture already there shows at once; one that arrives later fades in.
    private static bool Show(RawImage image, GameObject loading, Platform.Rendering.Texture? texture, bool tween, ref Platform.Tweening.Tweener<float>? fade)
    {
        if (image.Enabled) return true;
        if (texture is null) return false;
        image.Texture = texture;
        image.Enabled = true;
        loading.SetActive(false);
        image.Color = tween ? Color.White with { A = 0 } : Color.White;
        if (tween) Vorel.UI.KeptFade.Play(ref fade, () => image.Color.A, a => image.Color = image.Color with { A = a }, FadeSeconds);
        return true;
    }

    protected override void OnDestroy()
    {
        _faceTween?.Kill();
        _jobTween?.Kill();
    }
}

/// <summary>
/// One slot of the open page: a tap on a side opens its choice list, a hold opens the girl's status overlay (paging
/// through the page's girls) or the job's detail.
/// </summary>
public sealed class Partner : Behaviour
{
    public enum Index
    {
        None = 0,
        First = 1,
        Second = 2,
        Third = 3,
    }

    [SerializeField] private Index _index;
    [SerializeField, Required] private EditPartyPair _pair = null!;

    public Index Slot { get => _index; set => _index = value; }
    public EditPartyPair Pair => _pair;
    private bool _finished = true;

    public UserJob? Job { get; private set; }
    public UserWeapon? Weapon { get; private set; }
    public WeaponStatus.ChangeDelegate? StatusChange { get; private set; }
    public bool Finished => _finished;

    public void Setup(UserJob? job, UserWeapon? weapon, WeaponStatus.ChangeDelegate? onChange)
    {
        Job = job;
        Weapon = weapon;
        StatusChange = onChange;
        _pair.OnEmptyChange = OnWeaponChange;
        _pair.OnWeaponChange = weapon is null ? null : OnWeaponChange;
        _pair.OnJobChange = OnJobChange;
        _pair.onWeaponLongPress = OnWeaponStatus;
        _pair.onJobLongPress = OnJobStatus;
        _pair.Setup(job, weapon);
        _pair.SetFirst(_index == Index.First && (job is null || weapon is null));
        _finished = false;
        UpdateImage(false);
    }

    /// <summary>Hands the stand and the face in once loaded; a picture still loading is offered again next frame.</summary>
    public void UpdateImage(bool tween)
    {
        if (_finished || NoteManager.Asset is not { } asset) return;
        _finished = true;
        if (Job is { } job) _finished &= _pair.SetJob(asset.GetJobStand(job), tween);
        if (Weapon is { } weapon) _finished &= _pair.SetFace(asset.GetGirlFace(weapon), tween);
    }

    public void EmptySetup()
    {
        Job = null;
        Weapon = null;
        StatusChange = null;
        _pair.OnEmptyChange = null;
        _pair.OnWeaponChange = null;
        _pair.OnJobChange = null;
        _pair.onWeaponLongPress = null;
        _pair.onJobLongPress = null;
        _pair.Setup(null, null);
        _pair.SetFirst(_index == Index.First);
        _finished = true;
    }

    private void OnWeaponChange()
    {
        NoteSound.TapNext();
        if (NoteManager.State is { } s) s.PageWeaponIndex = (int)_index;
    }

    private void OnJobChange()
    {
        NoteSound.TapNext();
        if (NoteManager.State is { } s) s.PageJobIndex = (int)_index;
    }

    public void OnWeaponStatus()
    {
        if (Weapon is not { } weapon) return;
        NoteSound.TapNext();
        WeaponStatus.StatusManager.ShowUserWeapon(weapon.id, StatusChange, null, null);
    }

    public void OnJobStatus()
    {
        if (Job is not { } job) return;
        NoteSound.TapNext();
        JobStatus.StatusManager.Show(job);
    }
}

/// <summary>The memo screen's sounds, through the party screens' tap sounds.</summary>
public static class NoteSound
{
    public static void TapNext() => Party.UI.PartySound.TapNext();
}
