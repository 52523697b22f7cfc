using System.Globalization;
using Platform;
using Platform.UI;

namespace Vorel.UI;

/// <summary>
/// A page-dot bar whose dots are keyed by a number or a name rather than by their place: dots are taken from the
/// hidden ones first and made only when none is left, so a bar set up again and again keeps a fixed set of objects.
/// </summary>
public sealed class ScrollPosition : Behaviour
{
    [SerializeField, Required] private TemplateObject _dotTemplate = null!;

    private readonly List<ScrollDot> _dots = [];

    public IReadOnlyList<ScrollDot> Dots => _dots;

    protected override void OnDestroy() => _dots.Clear();

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(IEnumerable<int> numbers)
    {
        AllDisable();
        foreach (var n in numbers) Add(n);
    }

    public void Setup(IEnumerable<string> names)
    {
        AllDisable();
        foreach (var n in names) Add(n);
    }

    public ScrollDot Add(int number)
    {
        var dot = Add(number.ToString(CultureInfo.InvariantCulture));
        dot.Number = number;
        return dot;
    }

    public ScrollDot Add(string name)
    {
        ScrollDot? dot = null;
        for (var i = _dots.Count - 1; i >= 0 && dot is null; i--)
            if (!_dots[i].GameObject.ActiveSelf) dot = _dots[i];
        if (dot is null)
        {
            GameObject made;
            if (_dots.Count == 0) made = _dotTemplate.CloneAsChildren(Transform, CloneMode.FollowParent);
            else
            {
                made = EngineObject.Instantiate(_dots[0].GameObject);
                made.Transform.SetParent(Transform, worldPositionStays: false);
            }
            made.Transform.LocalScale = System.Numerics.Vector3.One;
            dot = made.GetComponent<ScrollDot>() ?? made.AddComponent<ScrollDot>();
            _dots.Add(dot);
        }
        dot.SetActive(true);
        dot.GameObject.Name = name;
        dot.Transform.SetAsLastSibling();
        return dot;
    }

    public void ActiveNumber(int num)
    {
        foreach (var d in _dots) d.SetActiveDot(d.Number == num);
    }

    public void ActiveName(string name)
    {
        foreach (var d in _dots) d.SetActiveDot(d.GameObject.Name == name);
    }

    public void AllDisable()
    {
        foreach (var d in _dots) d.SetActive(false);
    }
}

/// <summary>One keyed dot: its on or off picture from the icon atlas at the picture's own size.</summary>
public sealed class ScrollDot : Behaviour
{
    [SerializeField] private Image? _image = null;
    [SerializeField] private string _pagedotsOn = FixedScrollDot.OnSprite;
    [SerializeField] private string _pagedotsOff = FixedScrollDot.OffSprite;

    public int Number { get; set; }
    public bool IsOn { get; private set; }

    protected override void OnDestroy() => _image = null;

    public void SetActiveDot(bool value)
    {
        IsOn = value;
        var image = _image ??= GetComponent<Image>();
        if (image is null) return;
        var sprite = IconAtlas.Find(value ? _pagedotsOn : _pagedotsOff);
        image.Sprite = sprite;
        if (sprite is not null) image.SetNativeSize();
        image.Color = sprite is null && !value ? new Color(1, 1, 1, 0.35f) : Color.White;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}
