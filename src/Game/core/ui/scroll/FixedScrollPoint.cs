using Platform;
using Platform.UI;

/// <summary>
/// A carousel's page dots: one copy of the dot template per item, the item in place lit. The dots follow the
/// carousel's own snap event, so a swipe and an automatic advance light the same dot.
/// </summary>
public sealed class FixedScrollPoint : Behaviour
{
    [SerializeField, Required] private FixedScrollRect _scrollRect = null!;
    [SerializeField, Required] private Image _pointTemplate = null!;
    [SerializeField] private Color _onColor = Color.White;
    [SerializeField] private Color _offColor = new(1, 1, 1, 0.35f);

    private readonly List<Image> _points = [];
    private int _count;

    public int Count => _count;
    public int Lit { get; private set; }

    protected override void Awake()
    {
        _pointTemplate.GameObject.SetActive(false);
        _scrollRect.OnFixedScroll.AddListener(e => SetPosition(e.ItemIndex));
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(int count)
    {
        _count = Math.Max(0, count);
        while (_points.Count < _count)
        {
            var point = Instantiate(_pointTemplate, _pointTemplate.Transform.Parent);
            point.GameObject.Name = "Point" + _points.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _points.Add(point);
        }
        for (var i = 0; i < _points.Count; i++) _points[i].GameObject.SetActive(i < _count);
        SetPosition(0);
    }

    /// <summary>Lights the dot of item <paramref name="index"/>, taken round the item count.</summary>
    public void SetPosition(int index)
    {
        Lit = InfiniteScroll.Wrap(index, _count);
        for (var i = 0; i < _count; i++) _points[i].Color = i == Lit ? _onColor : _offColor;
    }
}
