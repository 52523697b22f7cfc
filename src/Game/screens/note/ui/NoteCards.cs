using System.Globalization;
using System.Numerics;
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

/// <summary>The card of one deck: its list label, its summed karma and its pairs.</summary>
public sealed class DeckParts : Behaviour
{
    [SerializeField, Required] private Image _listLabel = null!;
    // Deck number pictures, index = sequence - 1.
    [SerializeField] private Sprite?[] _labelSprites = [];
    [SerializeField, Required] private Text _karmaText = null!;
    [SerializeField, Required] private DeckPartsPair[] _pairs = [];

    public UserDeck? Deck { get; private set; }
    public IReadOnlyList<DeckPartsPair> Pairs => _pairs;
    public int Sequence => Deck?.sequence ?? 0;
    public Sprite? LabelShown => _listLabel.Enabled ? _listLabel.Sprite : null;
    public string KarmaShown => _karmaText.Value;

    public void Setup(UserDeck? deck)
    {
        Clear();
        if (deck is null) return;
        Deck = deck;
        var label = Vorel.UI.UserWeaponListItem.DeckPicture(_labelSprites, deck.sequence);
        _listLabel.Sprite = label;
        _listLabel.Enabled = label is not null;
        if (label is not null) _listLabel.SetNativeSize();
        _karmaText.Value = deck.mature.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < _pairs.Length; i++)
        {
            _pairs[i].SetActive(true);
            _pairs[i].Setup(At(deck.user_jobs, i), At(deck.user_weapons, i));
        }
    }

    public void Clear()
    {
        Deck = null;
        foreach (var pair in _pairs) pair.SetActive(false);
    }

    // The store may hold a new record for the deck after an equip, so it is read again by its number.
    public void Refresh()
    {
        if (Deck is { } d) Setup(NoteData.GetUserDeck(d.sequence) ?? d);
    }

    public static T? At<T>(T?[]? list, int index) where T : class => list is not null && index < list.Length ? list[index] : null;
}

/// <summary>
/// One slot card of the detail panel: with a girl and a job, her face, name, level, gauges, icons, marks and sparks
/// beside the job's stand, level and class; without them, the empty frame (with the change icon when the slot can be
/// filled) or the locked frame. Taps and long presses on either side go to the actions its owner sets.
/// </summary>
public sealed class EditPartyPair : Vorel.UI.UserWeaponListItem
{
    public const float FadeSeconds = 0.3f;

    /// <summary>Frame pictures: complete, empty and changeable, empty and locked.</summary>
    public enum Flame { Complete = 0, Changeable = 1, Locked = 2 }

    [SerializeField, Required] private Text _weaponName = null!;
    [SerializeField, Required] private Text _jobLevel = null!;
    [SerializeField, Required] private Image _jobClass = null!;
    [SerializeField, Required] private RawImage _jobImage = null!;
    [SerializeField, Required] private GameObject _jobLoading = null!;
    // Class pictures by job rarity; the icon atlas's when the template names none.
    [SerializeField] private Sprite?[] _classIcons = [];
    [SerializeField, Required] private GameObject _partnerRoot = null!;
    [SerializeField, Required] private GameObject _changeIcon = null!;
    [SerializeField, Required] private GameObject _firstLabel = null!;
    [SerializeField, Required] private Image _flameImage = null!;
    [SerializeField] private Sprite?[] _flameSprites = [];
    [SerializeField] private Platform.Widgets.UIDragScrollView?[] _dragViews = [];
    [SerializeField] private Vorel.UI.UIDragRect?[] _dragRects = [];

    private Platform.Tweening.Tweener<float>? _faceTween;
    private Platform.Tweening.Tweener<float>? _jobTween;
    private Vector2? _faceFrame;
    private Vector2? _jobFrame;

    /// <summary>How many class pictures the atlas holds (one for each job rarity).</summary>
    public const int AtlasClassPictures = 6;

    public Action? onEmptyClick { get; set; }
    public Action? onWeaponClick { get; set; }
    public Action? onWeaponLongPress { get; set; }
    public Action? onJobClick { get; set; }
    public Action? onJobLongPress { get; set; }

    public Flame FlameShown { get; private set; }
    public bool WeaponLocked => !_partnerRoot.ActiveSelf && FlameShown == Flame.Locked;
    public bool PartnerShown => _partnerRoot.ActiveSelf;
    public bool ChangeShown => _changeIcon.ActiveSelf;
    public bool FirstShown => _firstLabel.ActiveSelf;
    public string WeaponShown => _weaponName.Value;
    public string LevelShown => LevelNumber?.Value ?? "";
    public string JobLevelShown => _jobLevel.Value;
    public Sprite? JobClassShown => _jobClass.Enabled ? _jobClass.Sprite : null;
    public Sprite? FlameSprite => _flameImage.Sprite;
    public bool FaceShown => FaceImage is { Enabled: true };
    public bool StandShown => _jobImage.Enabled;
    public bool FaceLoadingShown => FaceLoading is { ActiveSelf: true };
    public bool JobLoadingShown => _jobLoading.ActiveSelf;
    public float FaceAlpha => FaceImage?.Color.A ?? 0f;
    public float StandAlpha => _jobImage.Color.A;

    protected override void Awake()
    {
        if (_classIcons.Length == 0)
            _classIcons = [.. Enumerable.Range(1, AtlasClassPictures).Select(Vorel.UI.IconAtlas.JobRarityIcon)];
    }

    /// <summary>Both given: the complete card. Otherwise the empty frame, changeable only with an empty-tap action.</summary>
    public void Setup(UserJob? job, UserWeapon? weapon)
    {
        _partnerRoot.SetActive(job is not null && weapon is not null);
        if (job is not null && weapon is not null)
        {
            SetFlame(Flame.Complete);
            _changeIcon.SetActive(false);
            InActive();
            SetJob(job);
            SetWeapon(weapon);
            return;
        }
        _changeIcon.SetActive(onEmptyClick is not null);
        SetFlame(onEmptyClick is not null ? Flame.Changeable : Flame.Locked);
    }

    private void SetFlame(Flame flame)
    {
        FlameShown = flame;
        if (_flameSprites.Length > 0) _flameImage.Sprite = _flameSprites[Math.Clamp((int)flame, 0, _flameSprites.Length - 1)];
    }

    /// <summary>The job side: level and class picture by rarity; the stand waits behind its loading mark.</summary>
    public void SetJob(UserJob job)
    {
        _jobTween?.Pause();
        _jobImage.Enabled = false;
        _jobImage.Texture = null;
        _jobLoading.SetActive(true);
        _jobLevel.Value = job.level.ToString(CultureInfo.InvariantCulture);
        ShowIcon(_jobClass, DeckPicture(_classIcons, job.TryGetJob()?.rarity ?? 1));
    }

    /// <summary>The girl's side as the choosing list's cell shows her, with one "Lv." text and the depot label.</summary>
    public void SetWeapon(UserWeapon weapon)
    {
        _faceTween?.Pause();
        _weaponName.Value = weapon.TryGetWeapon()?.name ?? "";
        if (LevelNumber is not null) LevelNumber.Value = "Lv." + weapon.level.ToString(CultureInfo.InvariantCulture);
        StorageLabel?.SetActive(weapon.in_depot);
        FillWeapon(weapon, MpBar, []);
    }

    public void EnableFirst(bool value) => _firstLabel.SetActive(value);

    /// <summary>Takes her face: false while there is no picture yet (offer it again next frame).</summary>
    public bool SetFace(Texture? texture, bool tween) =>
        FaceImage is null || Show(FaceImage, FaceLoading, texture, tween, ref _faceTween, ref _faceFrame);

    /// <summary>Takes the job's standing picture, as <see cref="SetFace"/>.</summary>
    public bool SetJob(Texture? texture, bool tween) => Show(_jobImage, _jobLoading, texture, tween, ref _jobTween, ref _jobFrame);

    // A picture already there stays; one that arrives fades in, kept to its frame's box with its shape.
    private static bool Show(RawImage image, GameObject? loading, Texture? texture, bool tween, ref Platform.Tweening.Tweener<float>? fade, ref Vector2? frame)
    {
        if (image.Enabled) return true;
        image.Texture = texture;
        if (texture is null) return false;
        image.Enabled = true;
        FitInto(image, texture, ref frame);
        loading?.SetActive(false);
        fade?.Pause();
        image.Color = tween ? Color.White with { A = 0 } : Color.White;
        if (tween) Vorel.UI.KeptFade.Play(ref fade, () => image.Color.A, a => image.Color = image.Color with { A = a }, FadeSeconds);
        return true;
    }

    public void SetScrollView(Platform.Widgets.UIScrollView? scrollView)
    {
        foreach (var view in _dragViews)
            if (view is not null) view.ScrollView = scrollView;
    }

    public void SetScrollRect(Vorel.UI.UIScrollRect? scrollRect)
    {
        foreach (var rect in _dragRects)
            if (rect is not null) rect.UiScrollRect = scrollRect;
    }

    // Bound on the card's tap areas.
    public void OnEmptyClickAction() => onEmptyClick?.Invoke();
    public void OnWeaponClickAction() => onWeaponClick?.Invoke();
    public void OnWeaponLongPressAction() => onWeaponLongPress?.Invoke();
    public void OnJobClickAction() => onJobClick?.Invoke();
    public void OnJobLongPressAction() => onJobLongPress?.Invoke();

    protected override void OnDestroy()
    {
        base.OnDestroy();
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

    /// <param name="onChange">Lets her status overlay page through the page's girls.</param>
    public void Setup(UserJob? job, UserWeapon? weapon, WeaponStatus.ChangeDelegate? onChange)
    {
        Job = job;
        Weapon = weapon;
        StatusChange = onChange;
        _pair.onEmptyClick = OnEmptyChange;
        _pair.onWeaponClick = OnWeaponChange;
        _pair.onWeaponLongPress = OnWeaponStatus;
        _pair.onJobClick = OnJobChange;
        _pair.onJobLongPress = OnJobStatus;
        _pair.Setup(job, weapon);
        _pair.EnableFirst(_index == Index.First && (job is null || weapon is null));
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
        _pair.onEmptyClick = null;
        _pair.onWeaponClick = null;
        _pair.onWeaponLongPress = null;
        _pair.onJobClick = null;
        _pair.onJobLongPress = null;
        _pair.Setup(null, null);
        _pair.EnableFirst(_index == Index.First);
        _finished = true;
    }

    // An empty slot takes a girl first, as a tap on her face would.
    private void OnEmptyChange() => OnWeaponChange();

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

    // The long presses: her status overlay, the job's detail.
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
