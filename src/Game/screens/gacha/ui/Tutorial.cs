using System.Collections;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Radaduzo.External;

/// <summary>
/// The tutorial's gacha panel: its title, message and roll button, with the topic, info and leaflet buttons shown
/// only when the panel names one. Presses are reported through the four events; a forbidden press says so.
/// The panel is a template from its bundle; <see cref="Generate"/> puts a copy on the gacha's canvas.
/// </summary>
public sealed class TutorialRadaduzo : Behaviour
{
    public const int InitialScheduleID = -1;
    public const float ShowSeconds = 0.5f;
    public const float ShowRise = 50f;

    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private RectTransform _selfRect = null!;
    [SerializeField, Required] private RectTransform _root = null!;
    [SerializeField, Required] private RectTransform _menuRoot = null!;
    [SerializeField, Required] private Text _titleLabel = null!;
    [SerializeField, Required] private Text _messageLabel = null!;
    [SerializeField, Required] private Button _roll = null!;
    [SerializeField, Required] private Button _topic = null!;
    [SerializeField, Required] private Button _info = null!;
    [SerializeField, Required] private Button _leaflet = null!;
    [SerializeField, Required] private CanvasGroup _characters = null!;
    [SerializeField, Required] private RawImage _charactersPicture = null!;
    [SerializeField, Required] private Text _charactersLabel = null!;
    [SerializeField, Required] private TutorialGirlViewer _viewer = null!;
    [SerializeField, Required] private Button _rightArrow = null!;
    [SerializeField, Required] private Button _leftArrow = null!;
    [SerializeField, Required] private Global.UI.FlickEvent _flicker = null!;
    [SerializeField] private Vorel.Sound.SE _flickSound = Vorel.Sound.SE.SlideIn;
    [SerializeField] private TutorialRadaduzoViewGirlData _data = new();

    [SerializeField] private string _title = "";
    [SerializeField] private string _message = "";
    [SerializeField] private string _leafletTitle = "";
    [SerializeField] private int _bgmID = 0;
    [SerializeField] private string _topicCode = "";
    [SerializeField] private int _scheduleId = InitialScheduleID;
    [SerializeField] private int _detailLeaflet = 0;

    private Vector2 _rootPlace;
    private bool _placed;
    private Tween? _characterAnim;

    public event Action<bool>? RollEvent;
    public event Action<bool, string>? TopicEvent;
    public event Action<bool, int>? InfoEvent;
    public event Action<bool, int, string>? LeafletEvent;

    public float Opacity => _group.Alpha;
    public bool IsShown => GameObject.ActiveSelf;
    public bool TopicShown => _topic.GameObject.ActiveSelf;
    public bool InfoShown => _info.GameObject.ActiveSelf;
    public bool LeafletShown => _leaflet.GameObject.ActiveSelf;
    public TutorialGirlViewer Viewer => _viewer;
    public bool CharactersShown => _characters.GameObject.ActiveSelf;
    public Texture? CharactersPicture => _charactersPicture.Texture;

    /// <summary>The girls' picture from the panel's bundle; without it the area keeps its plain title.</summary>
    public void SetCharactersPicture(Texture? picture)
    {
        _charactersPicture.Texture = picture;
        _charactersPicture.GameObject.SetActive(picture is not null);
        _charactersLabel.GameObject.SetActive(picture is null);
    }

    protected override void Awake()
    {
        _roll.OnClick.AddListener(OnRoll);
        _roll.OnTaboo.AddListener(OnRollTaboo);
        _topic.OnClick.AddListener(OnTopic);
        _topic.OnTaboo.AddListener(OnTopicTaboo);
        _info.OnClick.AddListener(OnInfo);
        _info.OnTaboo.AddListener(OnInfoTaboo);
        _leaflet.OnClick.AddListener(OnLeaflet);
        _leaflet.OnTaboo.AddListener(OnLeafletTaboo);
        _rightArrow.OnClick.AddListener(OnRightArrow);
        _leftArrow.OnClick.AddListener(OnLeftArrow);
        _flicker.Callback += Flick;
    }

    public void OnRoll() => RollEvent?.Invoke(false);
    public void OnRollTaboo() => RollEvent?.Invoke(true);
    public void OnTopic() => TopicEvent?.Invoke(false, _topicCode);
    public void OnTopicTaboo() => TopicEvent?.Invoke(true, _topicCode);
    public void OnInfo() => InfoEvent?.Invoke(false, _scheduleId);
    public void OnInfoTaboo() => InfoEvent?.Invoke(true, _scheduleId);
    // The leaflet opens from either press.
    public void OnLeaflet() => LeafletEvent?.Invoke(false, _detailLeaflet, _leafletTitle);
    public void OnLeafletTaboo() => LeafletEvent?.Invoke(false, _detailLeaflet, _leafletTitle);

    /// <summary>A swipe turns the girls like the arrows: to the right is the left arrow, to the left the right arrow.</summary>
    public void Flick(Global.UI.FlickEvent.Vector vector)
    {
        SoundController.PlaySE(_flickSound);
        if (vector == Global.UI.FlickEvent.Vector.Right) OnLeftArrow();
        else if (vector == Global.UI.FlickEvent.Vector.Left) OnRightArrow();
    }

    /// <summary>A copy of this template under the canvas, keeping its own layout, stretched over it and set up from its authored values.</summary>
    public TutorialRadaduzo Generate(Transform uiCanvas)
    {
        var clone = Instantiate(this, uiCanvas);
        clone.SetActive(true);
        Stretch((RectTransform)clone.Transform);
        clone.Setup();
        clone.Rebuild();
        return clone;
    }

    internal static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The buttons come and go with the authored values, so the layouts holding them are fitted again.</summary>
    public void Rebuild()
    {
        _selfRect.ForceRebuild();
        _root.ForceRebuild();
        _menuRoot.ForceRebuild();
        ((RectTransform)_topic.Transform).ForceRebuild();
        ((RectTransform)_info.Transform).ForceRebuild();
    }

    private void Setup()
    {
        _titleLabel.Value = _title;
        _messageLabel.Value = _message;
        _topic.GameObject.SetActive(!string.IsNullOrEmpty(_topicCode));
        _info.GameObject.SetActive(_scheduleId != InitialScheduleID);
        _leaflet.GameObject.SetActive(_detailLeaflet > 0);
        _viewer.Setup(_data);
        _rightArrow.GameObject.SetActive(_data.Data.Count > 0);
        _leftArrow.GameObject.SetActive(_data.Data.Count > 0);
    }

    /// <summary>The characters' picture always comes back with the panel; the viewer waits for an arrow.</summary>
    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        _characterAnim?.Kill();
        _characterAnim = null;
        _characters.Alpha = 1;
        _characters.GameObject.SetActive(true);
        _viewer.SetActive(false);
    }

    public void ShowCharacters()
    {
        _characters.Alpha = 0;
        _characters.GameObject.SetActive(true);
        _characterAnim = _characters.DOFade(1, ShowSeconds).OnComplete(() => _characterAnim = null);
        _viewer.Hide();
    }

    public void HideCharacters()
    {
        _characterAnim = _characters.DOFade(0, ShowSeconds).OnComplete(() =>
        {
            _characters.GameObject.SetActive(false);
            _characterAnim = null;
        });
        _viewer.Show();
    }

    /// <summary>From the characters into the viewer's first girl; past the last girl back to the characters.</summary>
    public void OnRightArrow()
    {
        if (_characterAnim is not null || _viewer.Count == 0) return;
        if (CharactersShown)
        {
            HideCharacters();
            if (_viewer.Index == 0) _viewer.RefreshView();
            else if (_viewer.IsLast) _viewer.Next();
            return;
        }
        if (_viewer.IsLast) ShowCharacters();
        _viewer.Next();
    }

    /// <summary>From the characters into the viewer's last girl; before the first girl back to the characters.</summary>
    public void OnLeftArrow()
    {
        if (_characterAnim is not null || _viewer.Count == 0) return;
        if (CharactersShown)
        {
            HideCharacters();
            if (_viewer.IsLast) _viewer.RefreshView();
            else if (_viewer.Index == 0) _viewer.Prev();
            return;
        }
        if (_viewer.Index == 0) ShowCharacters();
        _viewer.Prev();
    }

    /// <summary>Rises 50 units into its place while fading in, both over half a second.</summary>
    public void Show()
    {
        if (_bgmID > 0) SoundController.PlayBGM(_bgmID, -1);
        if (!_placed) { _rootPlace = _root.AnchoredPosition; _placed = true; }
        Tweens.Kill(_group);
        Tweens.Kill(_root);
        _root.AnchoredPosition = _rootPlace - new Vector2(0, ShowRise);
        _group.Alpha = 0;
        SetActive(true);
        _group.DOFade(1, ShowSeconds);
        _root.DOAnchorPos(_rootPlace, ShowSeconds);
    }
}

/// <summary>
/// One page of the tutorial's girl viewer: her stand picture, element icon, name plate, speech (from rarity 4) and
/// voice actor, fading in and out over half a second.
/// </summary>
public sealed class TutorialGirlDetail : Behaviour
{
    public const float FadeSeconds = 0.5f;

    [SerializeField, Required] private RectTransform _root = null!;
    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private Image _bgImage = null!;
    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField, Required] private RawImage _elementImage = null!;
    [SerializeField, Required] private RawImage _nameImage = null!;
    [SerializeField, Required] private RawImage _messageImage = null!;
    [SerializeField, Required] private RectTransform _messageRoot = null!;
    [SerializeField, Required] private RectTransform _nameRoot = null!;
    [SerializeField, Required] private RectTransform _girlRect = null!;
    [SerializeField, Required] private RectTransform _elementRect = null!;
    // The speech and the name/element/voice-actor block fade with the page but never take a tap from the flick area.
    [SerializeField, Required] private CanvasGroup _messageGroup = null!;
    [SerializeField, Required] private CanvasGroup _infoGroup = null!;
    [SerializeField, Required] private Text _labelVoiceActor = null!;

    private Vector2 _girlPlace;
    private bool _girlPlaced;

    private Tween? _anim;

    public bool IsShowing { get; private set; }
    public CanvasGroup Group => _group;
    public bool MessageShown => _messageRoot.GameObject.ActiveSelf;
    public Platform.Rendering.Texture? Girl => _girlImage.Texture;
    public string VoiceActor => _labelVoiceActor.Value;
    public bool BackgroundShown => _bgImage.Enabled && _bgImage.Sprite is not null;
    public Vector2 GirlPosition => _girlRect.AnchoredPosition;
    public float ElementScale => _elementImage.Texture is { Width: > 0 } t ? _elementRect.SizeDelta.X / t.Width : 0;
    public RectTransform NameRoot => _nameRoot;
    public RectTransform Root => _root;
    public CanvasGroup MessageGroup => _messageGroup;
    public CanvasGroup InfoGroup => _infoGroup;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Platform.Rendering.Texture? message, Platform.Rendering.Texture? girl, Platform.Rendering.Texture? element,
        Platform.Rendering.Texture? name, string? voiceActor)
    {
        UI.Picture.Put(_messageImage, message, 0.88f);
        UI.Picture.Put(_girlImage, girl, 0.45f);
        UI.Picture.Put(_elementImage, element);
        UI.Picture.Put(_nameImage, name);
        _messageRoot.GameObject.SetActive(message is not null);
        // Sized rather than scaled, so the block stacking them makes room for what is seen.
        if (element is not null) Shrink(_elementRect, 0.8f);
        if (name is not null) Shrink((RectTransform)_nameImage.Transform, 0.7f);
        _labelVoiceActor.Value = string.IsNullOrEmpty(voiceActor) ? "" : "CV " + voiceActor;
        // Name plates differ in size: the block under them is stacked again.
        _nameRoot.ForceRebuild();
    }

    private static void Shrink(RectTransform rect, float share) => rect.SizeDelta *= share;

    /// <summary>The stand picture moved from its authored place by the entry's adjustment (pictures are drawn off-centre).</summary>
    public void Adjust(Vector2 offset)
    {
        if (!_girlPlaced)
        {
            _girlPlace = _girlRect.AnchoredPosition;
            _girlPlaced = true;
        }
        _girlRect.AnchoredPosition = _girlPlace + offset;
    }

    public void Show()
    {
        IsShowing = true;
        _group.Alpha = 0;
        SetActive(true);
        _anim?.Kill();
        _anim = _group.DOFade(1, FadeSeconds);
    }

    public void Hide(Action? finish)
    {
        _anim?.Kill();
        _anim = _group.DOFade(0, FadeSeconds).OnComplete(() =>
        {
            IsShowing = false;
            SetActive(false);
            finish?.Invoke();
        });
    }
}

/// <summary>The girls the tutorial viewer pages through, authored with the panel.</summary>
[Serializable]
public sealed class TutorialRadaduzoViewGirlData
{
    [Serializable]
    public sealed class Value
    {
        public int WeaponID;
        public Vector2 AdjustPosition;
    }

    [SerializeField] private List<Value> _values = [];

    public IReadOnlyList<Value> Data => _values;

    public TutorialRadaduzoViewGirlData() { }

    public TutorialRadaduzoViewGirlData(IEnumerable<int> weaponIds) => _values = weaponIds.Select(id => new Value { WeaponID = id }).ToList();
}

/// <summary>
/// The tutorial's girl viewer: pages through its authored girls, each loaded through the gacha's asset holder before
/// she fades in; a page in view fades out first. At most one load runs at a time.
/// </summary>
public sealed class TutorialGirlViewer : Behaviour
{
    public const float FadeSeconds = 0.5f;

    [SerializeField, Required] private CanvasGroup _group = null!;
    // The details made so far, cloned from the scene's source detail, which itself stays hidden.
    [SerializeField] private DetailPooler _pooler = new();
    private IReadOnlyList<TutorialRadaduzoViewGirlData.Value> _data = [];
    private IEnumerator? _load;
    private Tween? _anim;

    public int Index { get; private set; }
    public int Count => _data.Count;
    public bool IsLast => Index + 1 == _data.Count;
    public TutorialGirlDetail? Current { get; private set; }
    public bool Loading => _load is not null;
    public int Pooled => _pooler.Instances.Count;

    public void Setup(TutorialRadaduzoViewGirlData data)
    {
        _data = data.Data;
        Index = 0;
        _pooler.Source?.SetActive(false);
        foreach (var detail in _pooler.Instances) detail.SetActive(false);
        Current = null;
        RefreshView();
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Show()
    {
        _group.Alpha = 0;
        SetActive(true);
        _anim?.Kill();
        _anim = _group.DOFade(1, FadeSeconds);
    }

    public void Hide()
    {
        _anim?.Kill();
        _anim = _group.DOFade(0, FadeSeconds).OnComplete(() => SetActive(false));
    }

    public void Next()
    {
        Index = Index + 1 >= _data.Count ? 0 : Index + 1;
        RefreshView();
    }

    public void Prev()
    {
        Index = Index - 1 < 0 ? Math.Max(0, _data.Count - 1) : Index - 1;
        RefreshView();
    }

    public void RefreshView()
    {
        if (_load is not null) SceneFront.TryShowLoading(false, true);
        _load = _data.Count == 0 ? null : RoutineSteps.Flat(Load(_data[Index]));
    }

    protected override void Update()
    {
        if (_load is not null && !_load.MoveNext()) _load = null;
    }

    protected override void OnDisable()
    {
        if (_load is null) return;
        _load = null;
        SceneFront.TryShowLoading(false, true);
    }

    private IEnumerator Load(TutorialRadaduzoViewGirlData.Value entry)
    {
        var weaponId = entry.WeaponID;
        if (Current is { IsShowing: true } shown)
        {
            var hidden = false;
            shown.Hide(() => hidden = true);
            while (!hidden) yield return null;
        }
        SceneFront.TryShowLoading(true, true);
        var weapon = Vorel.MasterData.GetWeapon(weaponId);
        var asset = RadaduzoManager.Asset;
        if (weapon is not null && asset is not null)
        {
            var load = asset.LoadEffectElement(weapon.element_id);
            yield return load;
            load = asset.LoadEffectWeapon(weapon);
            yield return load;
        }
        var detail = _pooler.Get(d => !d.IsShowing, d =>
        {
            d.GameObject.Name = "Detail" + _pooler.Instances.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            d.Transform.SetParent(Transform, false);
        });
        Current = detail;
        detail.Group.Alpha = 0;
        detail.Setup(asset?.EffectWeaponSerif?.texture, asset?.EffectWeaponImage?.texture, asset?.EffectElemetIcon, asset?.EffectWeaponName?.texture, weapon?.cv);
        detail.Adjust(entry.AdjustPosition);
        detail.Show();
        SceneFront.TryShowLoading(false, true);
    }
}

public sealed class DetailPooler : Vorel.Pooler.BehaviourPooler<TutorialGirlDetail>;

/// <summary>
/// The card of a girl drawn in the tutorial, on the front canvas: her stand picture, name plate, weapon type and element
/// icons, voice actor and introduction; her voice button plays her lines 5, 6 and 7 in turn; a tap on the background closes it.
/// A template from the panel's bundle, copied onto the canvas by <see cref="Generate"/>.
/// </summary>
public sealed class TutorialGirlInfo : Behaviour
{
    public const float FadeSeconds = 0.5f;
    public static readonly int[] PlayTargets = [5, 6, 7];

    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private Button _bg = null!;
    [SerializeField, Required] private RawImage _weapon = null!;
    [SerializeField, Required] private RawImage _weaponName = null!;
    // "type" names a component in content, so the type icon's field says what it is.
    [SerializeField, Required] private Image _typeIcon = null!;
    [SerializeField, Required] private Image _element = null!;
    [SerializeField, Required] private Text _cvLabel = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private Button _voice = null!;
    [SerializeField, Required] private RectTransform _selfRect = null!;
    [SerializeField, Required] private RectTransform _headRect = null!;
    [SerializeField, Required] private RectTransform _messageRect = null!;

    private Tween? _anim;

    public bool IsShow { get; private set; }
    public int VoiceID { get; private set; }
    public int VoicePlayIndex { get; private set; }
    public string Message => _message.Value;
    public RectTransform SelfRect => _selfRect;
    public RectTransform HeadRect => _headRect;
    public RectTransform MessageRect => _messageRect;

    /// <summary>A copy of this template under the canvas, stretched over it, shown only when asked.</summary>
    public TutorialGirlInfo Generate(Transform uiCanvas, bool defaultActive)
    {
        var clone = Instantiate(this, uiCanvas);
        TutorialRadaduzo.Stretch((RectTransform)clone.Transform);
        clone.GameObject.SetActive(defaultActive);
        return clone;
    }

    protected override void Awake()
    {
        _bg.OnClick.AddListener(OnTapBackgroud);
        _voice.OnClick.AddListener(OnVoice);
    }

    public Sprite? TypeIcon => _typeIcon.Enabled ? _typeIcon.Sprite : null;
    public Sprite? ElementIcon => _element.Enabled ? _element.Sprite : null;

    public void Show(Platform.Rendering.Texture? weapon, Platform.Rendering.Texture? name, Sprite? type, Sprite? element, string? voiceActor, string? message, int voiceID)
    {
        VoiceID = voiceID;
        VoicePlayIndex = 0;
        IsShow = true;
        _group.Alpha = 0;
        GameObject.SetActive(true);
        UI.Picture.Put(_weapon, weapon, 0.6f);
        UI.Picture.Put(_weaponName, name, 0.7f);
        UI.Picture.Put(_typeIcon, type);
        UI.Picture.Put(_element, element);
        _cvLabel.Value = string.IsNullOrEmpty(voiceActor) ? "" : "CV " + voiceActor;
        _message.Value = message ?? "";
        // The plates and icons come at their own sizes and introductions run to several lines: the card is stacked again.
        _messageRect.ForceRebuild();
        _headRect.ForceRebuild();
        _selfRect.ForceRebuild();
        KillAnim();
        _anim = _group.DOFade(1, FadeSeconds);
    }

    public void Hide()
    {
        KillAnim();
        _anim = _group.DOFade(0, FadeSeconds).OnComplete(() =>
        {
            IsShow = false;
            GameObject.SetActive(false);
        });
    }

    public void OnTapBackgroud()
    {
        if (IsShow) Hide();
    }

    /// <summary>Her next line of the three, round again after the third.</summary>
    public void OnVoice()
    {
        var id = PlayTargets[VoicePlayIndex];
        VoicePlayIndex = (VoicePlayIndex + 1) % PlayTargets.Length;
        SoundController.StopVoice();
        SoundController.PlayVoice(VoiceID, id);
    }

    public void KillAnim()
    {
        _anim?.Kill();
        _anim = null;
    }
}
