using System.Globalization;
using System.Numerics;
using Platform;
using Global.UI;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace DownloaderEngine.UI;

/// <summary>
/// The weapon-spirit introduction of the tutorial's last download: one page per spirit being handed out, turned by a
/// flick or the arrows, with her voices and her damaged picture; the finish button continues the tutorial. Pages are
/// clones of a source page kept in a pool: the page left fades out while the next fades in.
/// </summary>
public sealed class GirlInfo : Behaviour, IBuildCheck
{
    /// <summary>The introduction's pages, cloned from the source page the scene names.</summary>
    [Serializable]
    public sealed class CharacterViewPooler : Vorel.Pooler.BehaviourPooler<GirlInfoDetail>;

    public const float FadeSeconds = 1f;

    [SerializeField] private CharacterViewPooler _scrollObjectPooler = new();
    [SerializeField, Required] private Transform _contentRoot = null!;
    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private FixedScrollPoint _scrollPosition = null!;
    [SerializeField, Required] private Button _finishButton = null!;
    [SerializeField, Required] private Button _previousButton = null!;
    [SerializeField, Required] private Button _nextButton = null!;
    [SerializeField] private Vorel.Sound.SE _flickSound = Vorel.Sound.SE.SlideIn;

    private static readonly int[] PlayTargets = [5, 6, 7];

    private int[] _girlIds = [];
    private int _voicePlayIndex;
    private ISoundPlayer? _sound;
    private GirlInfoDetail? _currentDetail;
    private Tween? _anim;

    public event Action? FinishButtonTapEvent;

    public int Index { get; private set; }
    public int Max { get; private set; }
    public IReadOnlyList<int> GirlIds => _girlIds;

    /// <summary>The page on show (the source page before the first is built).</summary>
    public GirlInfoDetail Page => _currentDetail ?? Source;

    private GirlInfoDetail Source => _scrollObjectPooler.Source ?? throw new InvalidOperationException("GirlInfo has no source page");

    public IReadOnlyList<GirlInfoDetail> Pool => _scrollObjectPooler.Instances;
    public Button FinishButton => _finishButton;
    public FixedScrollPoint Dots => _scrollPosition;
    public float Alpha => _group.Alpha;
    public bool IsFading => _anim is not null;

    /// <summary>The audio ids played so far, in order (what the voice button asked for).</summary>
    public List<int> PlayedAudioIds { get; } = [];

    public IEnumerable<string> BuildFaults(ContentLoader content)
    {
        if (_scrollObjectPooler.Source is null) yield return "the page pool has no source page";
    }

    protected override void Awake()
    {
        _finishButton.OnClick.AddListener(OnFinish);
        _previousButton.OnClick.AddListener(OnChangePreviouCharacter);
        _nextButton.OnClick.AddListener(OnChangeNextCharacter);
    }

    protected override void OnDestroy() => KillAnimation();

    public void SetActive(bool active)
    {
        GameObject.SetActive(active);
        Source.GameObject.SetActive(false);
        _finishButton.GameObject.SetActive(false);
    }

    /// <summary>Page order: the longest descriptions first (length times the number of its lines), ties as given.</summary>
    public static int[] Order(IReadOnlyList<int> ids, Func<int, string?> description) =>
        [.. ids.Select((id, i) => (id, i, w: Weight(description(id)))).OrderByDescending(t => t.w).ThenBy(t => t.i).Select(t => t.id)];

    public static long Weight(string? description)
    {
        if (string.IsNullOrEmpty(description)) return 0;
        var lines = description.Count(c => c == '\n');
        return (long)description.Length * Math.Max(1, lines);
    }

    public void Setup(IReadOnlyList<int> ids)
    {
        Index = 0;
        _girlIds = Order(ids, id => MasterData.GetWeapon(id)?.description);
        Max = _girlIds.Length;
        _scrollPosition.SetActive(Max > 1);
        _scrollPosition.Setup(Max);
        _previousButton.GameObject.SetActive(Max > 1);
        _nextButton.GameObject.SetActive(Max > 1);
        RefreshDots();
    }

    /// <summary>Builds the current page and fades the whole introduction in.</summary>
    public void Show()
    {
        KillAnimation();
        _group.Alpha = 0;
        RefreshView();
        GameObject.SetActive(true);
        _anim = _group.DOFade(1, FadeSeconds).SetTarget(this).OnComplete(() => _anim = null);
    }

    public void Hide()
    {
        KillAnimation();
        _anim = _group.DOFade(0, FadeSeconds).SetTarget(this).OnComplete(() =>
        {
            _anim = null;
            GameObject.SetActive(false);
        });
    }

    public void KillAnimation()
    {
        _anim?.Kill();
        _anim = null;
    }

    public void ShowFinishButton() => _finishButton.GameObject.SetActive(true);

    /// <summary>The themed start button under its label; without the part the plain button stays.</summary>
    public void SetFinishSprite(Sprite? sprite)
    {
        if (sprite is null || _finishButton.GetComponent<Image>() is not { } image) return;
        image.Sprite = sprite;
        image.Color = Color.White;
    }

    public void ClearFinishButtonEvent() => FinishButtonTapEvent = null;

    public void OnFinish() => FinishButtonTapEvent?.Invoke();

    public void OnFlick(FlickEvent.Vector vector)
    {
        SoundController.PlaySE(_flickSound);
        if (vector == FlickEvent.Vector.Right) OnChangePreviouCharacter();
        else if (vector == FlickEvent.Vector.Left) OnChangeNextCharacter();
    }

    public void OnChangePreviouCharacter() => Turn(-1);

    public void OnChangeNextCharacter() => Turn(1);

    private void Turn(int by)
    {
        if (Max == 0) return;
        _currentDetail?.Hide();
        Index = ((Index + by) % Max + Max) % Max;
        RefreshDots();
        RefreshView();
    }

    private void RefreshDots() => _scrollPosition.OnScrollChange(Index, Index);

    /// <summary>Each tap plays her next voice of 5, 6 and 7 in turn; a new page starts at 5 again.</summary>
    public void CallVoice(int voiceId)
    {
        _sound?.Stop();
        _sound = null;
        var audioId = PlayTargets[_voicePlayIndex];
        PlayedAudioIds.Add(audioId);
        _sound = WeaponVoice.PlayVoice(voiceId, audioId, false, 0);
        _voicePlayIndex = (_voicePlayIndex + 1) % PlayTargets.Length;
    }

    /// <summary>The first pooled page not on show, else a new clone of the source page.</summary>
    public GirlInfoDetail Take() => _scrollObjectPooler.Get(page => !page.GameObject.ActiveSelf, clone =>
    {
        clone.Transform.SetParent(_contentRoot, worldPositionStays: false);
        clone.FlickEvent += OnFlick;
        clone.CharacterVoiceEvent += CallVoice;
    });

    private void RefreshView()
    {
        _voicePlayIndex = 0;
        _sound?.Stop();
        _sound = null;
        if (Max == 0) return;
        var id = _girlIds[Index];
        if (MasterData.GetWeapon(id) is not { } weapon)
        {
            Log.Warning($"Introduced weapon {id} is not in the master data");
            return;
        }
        // The description area never shrinks while the player pages through (the longest comes first).
        var height = _currentDetail?.DescriptionHeight ?? 0;
        var page = Take();
        page.SetDescriptionMinimumHeight(height);
        // The pictures were loaded by the screen before the pages were shown; a missing one is passed on as null.
        var assets = DownloaderManager.Asset;
        var pivot = weapon.StandPivot;
        page.Setup(assets?.GetGirlStand(id, false), assets?.GetGirlStand(id, true), assets?.GetGirlName(weapon.base_id),
            Vorel.UI.IconAtlas.ElementIcon(weapon.element_id), Vorel.UI.IconAtlas.WeaponTypeIcon(weapon.weapon_type_id),
            Vorel.UI.IconAtlas.RarityIcon(weapon.rarity), weapon.cv, weapon.description, weapon.voice_id,
            // A master row without a pivot (0, 0) keeps the page's own placement rather than hanging her off a corner.
            pivot == Vector2.Zero ? null : pivot, false);
        _currentDetail = page;
        page.Show();
    }

    public static string CountText(int index, int max) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", index + 1, max);
}

/// <summary>
/// One introduction page: stand picture (or the damaged one), name picture, icons, voice actor and description. It
/// fades in and out; its buttons refuse taps while it animates.
/// </summary>
public sealed class GirlInfoDetail : Behaviour
{
    public const string AnimatingWarning = "already animated change.";
    public const float FadeSeconds = 0.5f;
    public const float SqueezeSeconds = 0.3f;
    /// <summary>Logged once a page has faded in, with her voice id (window walks wait on it).</summary>
    public const string ShownLine = "Introduction page shown: ";
    public const string TurnedLine = "Introduction picture turned, damaged: ";

    [SerializeField, Required] private RawImage _character = null!;
    [SerializeField, Required] private RawImage _characterName = null!;
    [SerializeField, Required] private Image _element = null!;
    [SerializeField, Required] private Image _weaponType = null!;
    [SerializeField, Required] private Image _rarity = null!;
    [SerializeField, Required] private Text _labelVoiceActor = null!;
    [SerializeField, Required] private Text _labelDescriotion = null!;
    [SerializeField, Required] private Button _voiceButton = null!;
    [SerializeField, Required] private Button _stateButton = null!;
    [SerializeField, Required] private Image _characterStateBtnImag = null!;
    // 0 while the damaged picture is up (the way back), 1 otherwise.
    [SerializeField, Required] private Sprite[] _stateButtonIcons = [];
    [SerializeField, Required] private FlickEvent _flick = null!;
    [SerializeField, Required] private RectTransform _descriptionMainRect = null!;
    [SerializeField, Required] private RectTransform _weaponInfoRect = null!;
    [SerializeField, Required] private RectTransform _buttonsRect = null!;
    [SerializeField, Required] private RectTransform _nameImageRect = null!;
    [SerializeField, Required] private RectTransform _voiceActorRect = null!;
    [SerializeField, Required] private RectTransform _descriptionTextRect = null!;
    [SerializeField, Required] private CanvasGroup _selfGroup = null!;
    [SerializeField, Required] private CanvasGroup _weaponInfoGroup = null!;
    [SerializeField, Required] private CanvasGroup _buttonsGroup = null!;
    [SerializeField, Required] private CanvasGroup _nameImageGroup = null!;
    [SerializeField, Required] private CanvasGroup _voiceActorGroup = null!;
    [SerializeField, Required] private CanvasGroup _descriptionTextGroup = null!;
    [SerializeField, Required] private LayoutElement _descriptionElement = null!;

    // The stand picture kept back (normal or damaged); a flip exchanges it with the one shown.
    private Texture? _tempTexture;
    private Tween? _anim;

    public event Action<FlickEvent.Vector>? FlickEvent;
    public event Action<int>? CharacterVoiceEvent;
    public event Action<bool>? CharacterStateChangeEvent;

    public int VoiceID { get; private set; }
    public bool IsDamage { get; private set; }
    public bool isAnimating => _anim is not null;
    public float Alpha => _selfGroup.Alpha;
    public float CharacterScaleX => _character.Transform.LocalScale.X;
    public string VoiceActorText => _labelVoiceActor.Value;
    public string DescriptionText => _labelDescriotion.Value;
    public bool PicturesShown => _character is { Enabled: true, Texture: not null } && _characterName is { Enabled: true, Texture: not null };

    public Texture? CharacterTexture => _character.Texture;
    public Texture? NameTexture => _characterName.Texture;
    public RectTransform CharacterRect => _character.RectTransform;
    public RectTransform NameRect => _characterName.RectTransform;
    public Sprite? StateButtonSprite => _characterStateBtnImag.Sprite;
    public IReadOnlyList<Sprite> StateButtonIcons => _stateButtonIcons;
    public float DescriptionMinimumHeight => _descriptionElement.MinHeight;
    public IReadOnlyList<CanvasGroup> PartGroups => [_weaponInfoGroup, _buttonsGroup, _nameImageGroup, _voiceActorGroup, _descriptionTextGroup];

    /// <summary>The height of the description's area.</summary>
    public float DescriptionHeight => _descriptionTextRect.Rect.Height;

    protected override void Awake()
    {
        _voiceButton.OnClick.AddListener(OnPlayVoice);
        _stateButton.OnClick.AddListener(OnChangeCharacterState);
        _flick.Callback += OnFlick;
    }

    protected override void OnDestroy() => KillAnimation();

    /// <param name="pivot">Her stand's pivot; given, the picture stands on it at the middle of its parent.</param>
    public void Setup(Texture? characterTexture, Texture? characterDamageTexture, Texture? characterNameTexture, Sprite? element, Sprite? type,
        Sprite? rarity, string? voiceActor, string? description, int voiceID, Vector2? pivot, bool isDamage)
    {
        IsDamage = isDamage;
        (var shown, _tempTexture) = isDamage ? (characterDamageTexture, characterTexture) : (characterTexture, characterDamageTexture);
        _character.Transform.LocalScale = _character.Transform.LocalScale with { X = 1 };
        ShowTexture(_character, shown);
        if (pivot is { } p)
        {
            _character.RectTransform.Pivot = p;
            _character.RectTransform.AnchoredPosition = Vector2.Zero;
        }
        ShowTexture(_characterName, characterNameTexture);
        SetIcon(_element, element);
        SetIcon(_weaponType, type);
        SetIcon(_rarity, rarity);
        _labelVoiceActor.Value = voiceActor.FormatVoiceActor();
        _labelDescriotion.Value = description ?? "";
        VoiceID = voiceID;
        RefreshStateButton();
    }

    // At the picture's own size; without one the image is hidden rather than drawn as a white box.
    private static void ShowTexture(RawImage image, Texture? texture)
    {
        image.Texture = texture;
        image.Enabled = texture is not null;
        image.SetNativeSize();
    }

    /// <summary>The description area keeps at least this height (the tallest shown so far).</summary>
    public void SetDescriptionMinimumHeight(float height) => _descriptionElement.MinHeight = height;

    private static void SetIcon(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
        image.SetNativeSize();
    }

    public void Show()
    {
        KillAnimation();
        _selfGroup.Alpha = 0;
        GameObject.SetActive(true);
        // Inner rows first, so the column sees their final sizes.
        foreach (var rect in (ReadOnlySpan<RectTransform>)[_descriptionTextRect, _voiceActorRect, _nameImageRect, _buttonsRect, _weaponInfoRect, _descriptionMainRect])
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        _anim = _selfGroup.DOFade(1, FadeSeconds).SetTarget(this).OnComplete(() =>
        {
            _anim = null;
            Log.Debug(ShownLine + VoiceID.ToString(CultureInfo.InvariantCulture));
        });
    }

    public void Hide()
    {
        KillAnimation();
        _anim = _selfGroup.DOFade(0, FadeSeconds).SetTarget(this).OnComplete(() =>
        {
            _anim = null;
            GameObject.SetActive(false);
        });
    }

    public void KillAnimation()
    {
        _anim?.Kill();
        _anim = null;
    }

    private bool Refused()
    {
        if (!isAnimating) return false;
        Log.Warning(AnimatingWarning);
        return true;
    }

    public void OnFlick(FlickEvent.Vector vector)
    {
        if (Refused()) return;
        FlickEvent?.Invoke(vector);
    }

    public void OnPlayVoice()
    {
        if (Refused()) return;
        CharacterVoiceEvent?.Invoke(VoiceID);
    }

    /// <summary>Her picture turns edge-on, changes between the normal and the damaged one, and turns back.</summary>
    public void OnChangeCharacterState()
    {
        if (Refused()) return;
        CharacterStateChangeEvent?.Invoke(!IsDamage);
        var picture = _character.Transform;
        _anim = Tweens.Sequence().SetTarget(this)
            .Append(picture.DOScaleX(0, SqueezeSeconds))
            .AppendCallback(() =>
            {
                IsDamage = !IsDamage;
                RefreshStateButton();
                var shown = _character.Texture;
                ShowTexture(_character, _tempTexture);
                _tempTexture = shown;
            })
            .Append(picture.DOScaleX(1, SqueezeSeconds))
            .OnComplete(() =>
            {
                _anim = null;
                Log.Debug(TurnedLine + IsDamage);
            });
    }

    public void RefreshStateButton()
    {
        var icon = StateIconIndex(IsDamage);
        if (icon < _stateButtonIcons.Length) _characterStateBtnImag.Sprite = _stateButtonIcons[icon];
    }

    public static int StateIconIndex(bool isDamage) => isDamage ? 0 : 1;
}
