using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>
/// Sizes a rectangle to its label's text (its width by default, its height when asked), once per text change.
/// A label found on its own object counts its first text as handled; one set in the scene is fitted in its first frame.
/// </summary>
public sealed class TextFitter : Behaviour
{
    [SerializeField] private RectTransform? _uiRect;
    [SerializeField] private Text? _uiText;
    [SerializeField] private bool _fitWidth = true;
    [SerializeField] private bool _fitHeight;
    private string? _text;

    /// <summary>The size last applied.</summary>
    public Vector2 Size { get; private set; }

    public bool FitWidth { get => _fitWidth; set => _fitWidth = value; }

    /// <summary>As set in the scene: the rect and label given, fitted in the next frame.</summary>
    internal void Bind(RectTransform rect, Text text)
    {
        _uiRect = rect;
        _uiText = text;
        _text = null;
    }
    public bool FitHeight { get => _fitHeight; set => _fitHeight = value; }

    protected override void Awake()
    {
        _uiRect ??= GetComponent<RectTransform>();
        if (_uiText is not null) return;
        _uiText = GetComponent<Text>();
        _text = _uiText?.Value;
    }

    protected override void Update()
    {
        if (_uiText is null || _uiRect is null || _uiText.Value == _text) return;
        _text = _uiText.Value;
        var current = _uiRect.SizeDelta;
        Size = new Vector2(_fitWidth ? _uiText.PreferredWidth : current.X, _fitHeight ? _uiText.PreferredHeight : current.Y);
        _uiRect.SizeDelta = Size;
    }
}

/// <summary>
/// Shrinks a label so its text fits its rectangle, between <see cref="MinScale"/> and <see cref="MaxScale"/>, keeping
/// the text's proportions unless told otherwise; acts once per text change.
/// </summary>
/// <remarks>A maximum of 0 or below in an axis is used as that axis's scale as it stands.</remarks>
public sealed class TextScaler : Behaviour
{
    private const float Epsilon = 1e-5f;

    [SerializeField] private RectTransform? _uiRect;
    [SerializeField] private Text? _uiText;
    [SerializeField] private Vector2 _maxScale = Vector2.One;
    [SerializeField] private Vector2 _minScale = Vector2.Zero;
    [SerializeField] private bool _preserveAspect = true;
    private string _text = "";

    public Vector2 MaxScale { get => _maxScale; set => _maxScale = value; }
    public Vector2 MinScale { get => _minScale; set => _minScale = value; }
    public bool PreserveAspect { get => _preserveAspect; set => _preserveAspect = value; }

    protected override void Awake()
    {
        _uiRect ??= GetComponent<RectTransform>();
        _uiText ??= GetComponent<Text>();
    }

    protected override void Update()
    {
        if (_uiText is null || _uiRect is null || _uiText.Value == _text) return;
        var area = _uiRect.Rect;
        var x = Fit(_maxScale.X, _minScale.X, _uiText.PreferredWidth, area.Width);
        var y = Fit(_maxScale.Y, _minScale.Y, _uiText.PreferredHeight, area.Height);
        if (_preserveAspect) x = y = MathF.Min(x, y);
        var scale = _uiRect.LocalScale;
        // The depth scale is kept: a flat one would make the label's matrix singular.
        if (MathF.Abs(scale.X - x) > Epsilon || MathF.Abs(scale.Y - y) > Epsilon) _uiRect.LocalScale = new Vector3(x, y, scale.Z);
        _text = _uiText.Value;
    }

    private static float Fit(float max, float min, float preferred, float room) =>
        max > 0 && preferred * max > room && preferred > 0 ? MathF.Max(room / preferred, min) : max;
}

/// <summary>
/// One mark of an enemy's reserve lives on the HP panel. Its animator's bool "isHide" plays the hide animation while the
/// mark stays active; showing the mark clears it.
/// </summary>
public sealed class Lifestock : Behaviour
{
    public const string HideParameter = "isHide";
    public const string ControllerName = "Lifestock";

    [SerializeField] private Animator? _animator;

    public Animator? Animator { get => _animator; set => _animator = value; }

    public bool IsHide => _animator is { HasController: true } a && a.GetBool(HideParameter);

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value && _animator is { HasController: true } a) a.SetBool(HideParameter, false);
    }

    public void SetHide(bool value)
    {
        if (_animator is { IsActiveAndEnabled: true, HasController: true } a) a.SetBool(HideParameter, value);
    }
}
