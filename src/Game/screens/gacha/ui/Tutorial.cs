using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Radaduzo.External;

/// <summary>
/// The tutorial's gacha panel: its title, message and roll button, with the topic, info and leaflet buttons shown
/// only when the panel names one. Presses are reported through the four events; a forbidden press says so.
/// </summary>
public sealed class TutorialRadaduzo : Behaviour
{
    public const int InitialScheduleID = -1;
    public const float ShowSeconds = 0.5f;
    public const float ShowRise = 50f;

    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private RectTransform _root = null!;
    [SerializeField, Required] private Text _titleLabel = null!;
    [SerializeField, Required] private Text _messageLabel = null!;
    [SerializeField, Required] private Button _roll = null!;
    [SerializeField, Required] private Button _topic = null!;
    [SerializeField, Required] private Button _info = null!;
    [SerializeField, Required] private Button _leaflet = null!;

    [SerializeField] private string _title = "";
    [SerializeField] private string _message = "";
    [SerializeField] private string _leafletTitle = "";
    [SerializeField] private int _bgmID = 0;
    [SerializeField] private string _topicCode = "";
    [SerializeField] private int _scheduleId = InitialScheduleID;
    [SerializeField] private int _detailLeaflet = 0;

    private Vector2 _rootPlace;
    private bool _placed;

    public event Action<bool>? RollEvent;
    public event Action<bool, string>? TopicEvent;
    public event Action<bool, int>? InfoEvent;
    public event Action<bool, int, string>? LeafletEvent;

    public float Opacity => _group.Alpha;
    public bool IsShown => GameObject.ActiveSelf;
    public bool TopicShown => _topic.GameObject.ActiveSelf;
    public bool InfoShown => _info.GameObject.ActiveSelf;
    public bool LeafletShown => _leaflet.GameObject.ActiveSelf;

    protected override void Awake()
    {
        _roll.OnClick.AddListener(() => RollEvent?.Invoke(false));
        _roll.OnTaboo.AddListener(() => RollEvent?.Invoke(true));
        _topic.OnClick.AddListener(() => TopicEvent?.Invoke(false, _topicCode));
        _topic.OnTaboo.AddListener(() => TopicEvent?.Invoke(true, _topicCode));
        _info.OnClick.AddListener(() => InfoEvent?.Invoke(false, _scheduleId));
        _info.OnTaboo.AddListener(() => InfoEvent?.Invoke(true, _scheduleId));
        // The leaflet opens from either press.
        _leaflet.OnClick.AddListener(() => LeafletEvent?.Invoke(false, _detailLeaflet, _leafletTitle));
        _leaflet.OnTaboo.AddListener(() => LeafletEvent?.Invoke(false, _detailLeaflet, _leafletTitle));
    }

    /// <summary>Sets the panel up from its authored values; every handler of an earlier visit is dropped.</summary>
    public void Generate()
    {
        RollEvent = null;
        TopicEvent = null;
        InfoEvent = null;
        LeafletEvent = null;
        _titleLabel.Value = _title;
        _messageLabel.Value = _message;
        _topic.GameObject.SetActive(!string.IsNullOrEmpty(_topicCode));
        _info.GameObject.SetActive(_scheduleId != InitialScheduleID);
        _leaflet.GameObject.SetActive(_detailLeaflet > 0);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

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
