using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Vorel;

/// <summary>
/// A one-line label that stays still while its text fits and otherwise scrolls it sideways in an endless loop:
/// rest, slide out to the left, jump to the right and slide back in.
/// </summary>
public class TickerText : Behaviour
{
    private const float Speed = 100f;
    private const float Pause = 2f;

    private RectTransform? _rectTransform;
    private bool _showCheck;
    private Sequence? _tween;
    private Vector2 _initialPos;

    public Text? Description { get; set; }
    public float MinWidth { get; set; }
    public RectTransform? ForceUpdateRectTr { get; set; }

    /// <summary>Absolute width of the ticker's own rectangle at the last set-up; 0 before the first.</summary>
    public float RectWidth { get; private set; }

    /// <summary>The running loop, or null while the text is still.</summary>
    public Sequence? Tween => _tween;

    public string Text
    {
        get => Description?.Value ?? string.Empty;
        set => SetText(value);
    }

    public Color Color
    {
        get => Description?.Color ?? Color.White;
        set { if (Description is not null) Description.Color = value; }
    }

    public RectTransform RectTransform => _rectTransform ??= GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException("A ticker needs a rectangle.");

    public TextAnchor Alignment
    {
        get => Description?.Alignment ?? TextAnchor.UpperLeft;
        set { if (Description is not null) Description.Alignment = value; }
    }

    public void SetText(string? text)
    {
        if (Description is not null) Description.Value = text ?? string.Empty;
        if (ForceUpdateRectTr is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(ForceUpdateRectTr);
        ShowCheck();
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void ShowCheck()
    {
        if (Description is null) return;
        if (string.IsNullOrEmpty(Description.Value))
        {
            Description.GameObject.SetActive(false);
            _showCheck = false;
            return;
        }
        Description.GameObject.SetActive(true);
        _showCheck = true;
    }

    public void ShowText()
    {
        if (Description is null) return;
        Stop();
        var label = Description.RectTransform;
        var w = MathF.Max(MinWidth, Description.PreferredWidth);
        _initialPos = label.AnchoredPosition;
        label.SizeDelta = new Vector2(w - (label.Rect.Width - label.SizeDelta.X), label.SizeDelta.Y);

        var own = RectTransform;
        var lowerLeft = new Vector3(label.Rect.X, label.Rect.Y, 0);
        var left = own.InverseTransformPoint(label.TransformPoint(lowerLeft)).X;
        RectWidth = MathF.Abs(own.Rect.Width);
        var overflow = w + MathF.Max(0, left - own.Rect.X);
        if (overflow < RectWidth) return;

        // A label centred on its box grows past both edges; while it scrolls it rests with its start at the left edge.
        var shift = MathF.Max(0, own.Rect.X - left);
        var rest = _initialPos.X + shift;
        var enter = new Vector2(shift > 0 ? rest + own.Rect.Width : w * label.Pivot.X + own.Rect.Width, _initialPos.Y);
        label.AnchoredPosition = new Vector2(rest, _initialPos.Y);
        var leave = label.DOAnchorPosX(rest - overflow, overflow / Speed).SetEase(Ease.Linear);
        leave.OnComplete(() => label.AnchoredPosition = enter);
        var back = label.DOAnchorPosX(rest, MathF.Abs(enter.X - rest) / Speed).SetEase(Ease.Linear);
        _tween = Tweens.Sequence().AppendInterval(Pause).Append(leave).Append(back);
        _tween.SetUpdate(true).SetLoops(-1, LoopType.Restart);
        _tween.Play();
    }

    protected override void OnEnable()
    {
        RectTransform.DimensionsChanged += OnDimensions;
        ShowCheck();
    }

    protected override void OnDisable()
    {
        RectTransform.DimensionsChanged -= OnDimensions;
        Stop();
    }

    protected override void OnDestroy() => Stop();

    protected override void LateUpdate()
    {
        if (!_showCheck) return;
        _showCheck = false;
        ShowText();
    }

    private void OnDimensions(RectTransform rect)
    {
        if (MathF.Abs(rect.Rect.Width) != RectWidth) ShowText();
    }

    private void Stop()
    {
        if (_tween is null) return;
        if (_tween.IsPlaying) _tween.Kill(false);
        _tween = null;
        if (Description is not null) Description.RectTransform.AnchoredPosition = _initialPos;
    }
}

/// <summary>The same ticker for distance-field labels: its label draws from the font's distance-field atlas.</summary>
public class TickerTextSdf : TickerText
{
    protected override void Awake()
    {
        base.Awake();
        if (Description is not null) Description.DistanceField = true;
    }
}
