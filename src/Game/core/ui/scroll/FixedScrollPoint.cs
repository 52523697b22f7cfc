using Platform;
using Platform.UI;
using Vorel.UI;

/// <summary>
/// A carousel's page dots: one <see cref="FixedScrollDot"/> per item (copies of the first, placed in the scene), the
/// item in place lit. The dots follow the carousel's own snap event, so a swipe, an arrow and an automatic advance
/// light the same dot; a tapped dot moves the carousel there. Without a carousel (pages turned some other way) the owner
/// lights the dot itself through <see cref="OnScrollChange"/>, and a tapped dot does nothing.
/// </summary>
public sealed class FixedScrollPoint : Behaviour
{
    public const float JumpSeconds = 0.5f;

    [SerializeField] private FixedScrollRect? _scrollRect = null;
    [SerializeField, Required] private List<FixedScrollDot> _dotIcons = null!;

    private int _count;

    public int Count => _count;

    /// <summary>The dot lit, or -1 when none is (no item, or the item beyond the dots).</summary>
    public int Lit { get; private set; } = -1;

    public IReadOnlyList<FixedScrollDot> Dots => _dotIcons;

    protected override void Awake()
    {
        _scrollRect?.OnFixedScroll.AddListener(e => OnScrollChange(e.ItemIndex, e.ListIndex));
        foreach (var dot in _dotIcons) Bind(dot);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(int maximum)
    {
        _count = Math.Max(0, maximum);
        foreach (var dot in _dotIcons)
        {
            dot.SetActive(false);
            dot.Switch(false);
        }
        for (var i = 0; i < _count; i++)
        {
            if (i >= _dotIcons.Count)
            {
                var copy = Instantiate(_dotIcons[0], Transform);
                copy.GameObject.Name = "Dot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                copy.Transform.LocalScale = System.Numerics.Vector3.One;
                copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                _dotIcons.Add(copy);
                Bind(copy);
            }
            var d = _dotIcons[i];
            d.SetActive(true);
            d.Setup(i);
            d.Switch(false);
        }
        Lit = -1;
    }

    public void OnScrollChange(int itemNum, int listNum)
    {
        Lit = itemNum >= 0 && itemNum < _count ? itemNum : -1;
        for (var i = 0; i < _dotIcons.Count; i++) _dotIcons[i].Switch(i == Lit);
    }

    public void JumpIndex(int index)
    {
        if (_scrollRect is null) return;
        _scrollRect.JumpIndex(index, JumpSeconds);
        Vorel.SoundController.PlaySE(Vorel.Sound.SE.TapNext);
    }

    private void Bind(FixedScrollDot dot) => dot.OnSelect = JumpIndex;
}

/// <summary>One page dot: the on or off picture from the icon atlas, and its index told back when tapped.</summary>
public sealed class FixedScrollDot : Behaviour
{
    public const string OnSprite = "icon_page_dot_on";
    public const string OffSprite = "icon_page_dot_off";

    [SerializeField, Required] private Image _dotImage = null!;
    [SerializeField] private Button? _button = null;
    [SerializeField] private string _imageOn = OnSprite;
    [SerializeField] private string _imageOff = OffSprite;

    private int _index;

    public int Index => _index;
    public bool IsOn { get; private set; }
    public Action<int>? OnSelect { get; set; }

    protected override void Awake() => _button?.OnClick.AddListener(OnClick);

    public void Setup(int index) => _index = index;

    public void Switch(bool on)
    {
        IsOn = on;
        // A missing atlas leaves the dot as a plain mark, dimmed when off, rather than nothing.
        var sprite = IconAtlas.Find(on ? _imageOn : _imageOff);
        _dotImage.Sprite = sprite;
        if (sprite is not null) _dotImage.SetNativeSize();
        _dotImage.Color = sprite is null && !on ? new Color(1, 1, 1, 0.35f) : Color.White;
    }

    public void OnClick() => OnSelect?.Invoke(_index);

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The slide sound after a swipe of the carousel on the same object: in when swiped forward, out when back.</summary>
public sealed class FixedScrollSound : Behaviour
{
    private FixedScrollRect? _scrollRect;
    private bool _dragged;
    private float _startPosition;

    /// <summary>The sound a swipe from <paramref name="start"/> to <paramref name="end"/> makes; none when too short to page.</summary>
    public static Vorel.Sound.SE? SlideSound(float start, float end) =>
        MathF.Abs(end - start) > FixedScrollRect.NextScrollDelta ? end < start ? Vorel.Sound.SE.SlideIn : Vorel.Sound.SE.SlideOut : null;

    public Vorel.Sound.SE? LastPlayed { get; private set; }

    protected override void Awake() => _scrollRect = GetComponent<FixedScrollRect>();

    protected override void Update()
    {
        if (_scrollRect is null) return;
        if (!_dragged)
        {
            if (!_scrollRect.IsDrag) return;
            _dragged = true;
            _startPosition = _scrollRect.ScrollPosition;
            return;
        }
        if (_scrollRect.IsDrag) return;
        _dragged = false;
        if (SlideSound(_startPosition, _scrollRect.ScrollPosition) is not { } se) return;
        LastPlayed = se;
        Vorel.SoundController.PlaySE(se);
    }
}
