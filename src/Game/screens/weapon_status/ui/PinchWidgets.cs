using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace WeaponStatus.UI;

/// <summary>
/// Moves and scales its own rectangle in its parent's space: one finger drags, two pinch about the point between them,
/// a short touch that barely moves is a tap. The desktop's mouse is the one finger; its wheel pinches about the pointer.
/// </summary>
public class PinchDragRect : Behaviour
{
    /// <summary>The size factor one wheel notch multiplies or divides by.</summary>
    public const float WheelStep = 1.1f;

    [SerializeField] private Camera? _camera;
    [SerializeField] private float _tapDelta = 10;

    public UIEvent OnTap { get; } = new();

    private float _scale = 1;
    private float _distance;
    private float _dragDelta;
    private int _maxTouch;
    private Vector2? _originalSize;
    private Vector3 _dragPosition;
    private RectTransform? _selfRect;

    /// <summary>The screen positions of the fingers down this frame; the mouse unless a test hands its own.</summary>
    public Func<IReadOnlyList<Vector2>> Touches { get; set; } = MouseTouches;

    public bool IsTouch { get; set; }
    public bool IsPinch { get; set; }
    public bool IsDrag { get; set; }
    public bool IsTap { get; set; }
    public float Scale => _scale;
    public float TapDelta { get => _tapDelta; set => _tapDelta = value; }

    public float SizeScale
    {
        get => _scale;
        set
        {
            _scale = value;
            if (_originalSize is { } size) SelfRect.SizeDelta = size * _scale;
        }
    }

    public Camera? TouchCamera => _camera;
    public void SetTouchCamera(Camera? camera) => _camera = camera;
    public RectTransform SelfRect => _selfRect ??= GameObject.RectTransform!;

    public void SetOriginalSize(Vector2 size)
    {
        _originalSize = size;
        SelfRect.SizeDelta = size * _scale;
    }

    private static IReadOnlyList<Vector2> MouseTouches() =>
        Input.TouchCount > 0 && Input.GetMouseButton(0) ? [Input.MousePosition] : [];

    protected override void Start() => _originalSize ??= SelfRect.SizeDelta;

    protected override void OnEnable()
    {
        ClearFlags();
        UpdateTouch(Touches());
    }

    protected override void OnDisable() => ClearFlags();

    private void ClearFlags() => IsTouch = IsPinch = IsDrag = IsTap = false;

    protected override void Update() => Step(Touches());

    /// <summary>One frame of the gesture with these fingers down.</summary>
    public void Step(IReadOnlyList<Vector2> touches)
    {
        UpdateTouch(touches);
        UpdateTap(touches);
        UpdateDrag(touches);
        UpdatePinch(touches);
    }

    protected void UpdateTouch(IReadOnlyList<Vector2> touches)
    {
        IsTouch = touches.Count > 0;
        if (touches.Count > _maxTouch) _maxTouch = touches.Count;
        else if (touches.Count == 0) _maxTouch = 0;
    }

    protected void UpdateTap(IReadOnlyList<Vector2> touches)
    {
        if (IsDrag || _maxTouch != 1)
        {
            if (IsTap && _maxTouch == 0) OnTap.Invoke();
            IsTap = false;
            return;
        }
        if (touches.Count == 0) return;
        var p = ToParent(touches[0]);
        if (IsTap)
        {
            _dragDelta += Vector2.Distance(new Vector2(_dragPosition.X, _dragPosition.Y), new Vector2(p.X, p.Y));
            if (_tapDelta <= _dragDelta) IsTap = false;
        }
        else
        {
            _dragDelta = 0;
            IsTap = true;
        }
        _dragPosition = p;
    }

    protected void UpdateDrag(IReadOnlyList<Vector2> touches)
    {
        if (IsTap || touches.Count != 1)
        {
            IsDrag = false;
            return;
        }
        var p = ToParent(touches[0]);
        if (IsDrag) SelfRect.AnchoredPosition += new Vector2(p.X - _dragPosition.X, p.Y - _dragPosition.Y);
        else IsDrag = true;
        _dragPosition = p;
    }

    protected virtual void UpdatePinch(IReadOnlyList<Vector2> touches)
    {
        if (touches.Count != 2)
        {
            IsPinch = false;
            return;
        }
        var (a, b) = (touches[0], touches[1]);
        var apart = Vector2.Distance(a, b);
        if (IsPinch)
        {
            // Fingers that came down on one point give no measure yet: the scale waits until they part.
            if (_distance > 0) SizeScale = apart / _distance;
            else if (apart > 0) _distance = apart / _scale;
            return;
        }
        IsPinch = true;
        _distance = _scale > 0 ? apart / _scale : 0;
        PivotAt((a + b) * 0.5f);
    }

    /// <summary>The wheel's pinch: the point under the pointer stays put while the size grows or shrinks a step per notch.</summary>
    public void WheelPinch(Vector2 screen, float notches)
    {
        if (notches == 0 || IsPinch) return;
        PivotAt(screen);
        SizeScale = _scale * MathF.Pow(WheelStep, notches);
    }

    /// <summary>Moves the pivot under a screen point without moving the rectangle on the screen.</summary>
    private void PivotAt(Vector2 screen)
    {
        var rect = SelfRect;
        var c = ToParent(screen);
        var size = rect.Rect.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        var k = rect.AnchoredPosition + rect.Rect.Min;
        var pivot = new Vector2((c.X - k.X) / size.X, (c.Y - k.Y) / size.Y);
        rect.AnchoredPosition -= size * (rect.Pivot - pivot);
        rect.Pivot = pivot;
    }

    private Vector3 ToParent(Vector2 screen)
    {
        var parent = SelfRect.Parent as RectTransform;
        if (parent is null) return new Vector3(screen, 0);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, _camera, out var local);
        return new Vector3(local, 0);
    }
}

/// <summary>The zoom view: the carousel's picture taken out in place, then dragged and pinched until it is flicked off.</summary>
public sealed class PicturePinch : Behaviour, IPointerDownHandler, IScrollHandler
{
    /// <summary>The share of the picture, about its pivot, that must leave the screen for a flick to count.</summary>
    public const float FlickShare = 0.7f;

    [SerializeField, Required] private GameObject _view = null!;
    [SerializeField, Required] private RawImage _image = null!;
    [SerializeField, Required] private PinchDragRect _pinchDrag = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _nextPicture = null!;

    private Vector2 _defaultPivot;
    private Vector2 _defaultPosition;
    private float _defaultSize = 1;
    private Tween? _scaleTween;

    public Tween? FadeTweener { get; private set; }
    public PinchDragRect PinchDrag => _pinchDrag;
    public RawImage Image => _image;
    private RectTransform Rect => _pinchDrag.SelfRect;

    protected override void Awake()
    {
        _pinchDrag.Enabled = false;
        _nextPicture.OnClick.AddListener(OnChangeIndex);
    }

    public void SetActive(bool value) => _view.SetActive(value);
    public void PinchDragEnable(bool value) => _image.RaycastTarget = value;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_image.RaycastTarget) _pinchDrag.Enabled = true;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (_image.RaycastTarget) _pinchDrag.WheelPinch(eventData.Position, eventData.ScrollDelta.Y);
    }

    public void OnChangeIndex()
    {
        if (StatusManager.State is { Owner: not null } state) state.ChangeIndex = true;
    }

    /// <summary>The zoomed picture starts exactly over the carousel's: same picture, pivot, place and scale.</summary>
    public void Setup(PictureParts parts)
    {
        FadeTweener?.Kill(complete: true);
        FadeTweener = null;
        _image.Texture = parts.Image.Texture;
        _image.Color = parts.Image.Color;
        Take(parts, movePicture: true);
    }

    /// <summary>Another picture at the current zoom; where it sits is kept.</summary>
    public void Replace(PictureParts parts)
    {
        _image.Texture = parts.Image.Texture;
        var c = parts.Image.Color;
        _image.Color = new Color(c.R, c.G, c.B, _image.Color.A);
        Take(parts, movePicture: false);
    }

    private void Take(PictureParts parts, bool movePicture)
    {
        if (_image.Texture is { } texture) _pinchDrag.SetOriginalSize(new Vector2(texture.Width, texture.Height));
        if (parts.Image.GameObject.RectTransform is not { } source) return;
        var parent = Rect.Parent;
        var world = source.Position;
        if (movePicture)
        {
            Rect.Pivot = source.Pivot;
            Rect.Position = world;
            _pinchDrag.SizeScale = parts.Scale;
        }
        _defaultPivot = source.Pivot;
        _defaultPosition = parent is null ? new Vector2(world.X, world.Y) : AnchoredAt(world);
        _defaultSize = parts.Scale;
    }

    // Where the rectangle's anchored position would be with its pivot on this world point.
    private Vector2 AnchoredAt(Vector3 world)
    {
        var keep = (Rect.Position, Rect.AnchoredPosition);
        Rect.Position = world;
        var anchored = Rect.AnchoredPosition;
        Rect.Position = keep.Position;
        return anchored;
    }

    public Tween ScaleTween(float scale, Vector2 position, float time)
    {
        _scaleTween?.Kill();
        var s = Tweens.Sequence();
        s.Append(Tweens.To(() => _pinchDrag.SizeScale, v => _pinchDrag.SizeScale = v, scale, time).SetEase(Ease.OutCubic));
        s.Join(Tweens.To(() => Rect.AnchoredPosition, v => Rect.AnchoredPosition = v, position, time).SetEase(Ease.OutCubic));
        return _scaleTween = s;
    }

    public Tween ScaleTween(float scale, Vector2 start, Vector2 end, float time)
    {
        Rect.AnchoredPosition = start;
        return ScaleTween(scale, end, time);
    }

    /// <summary>Back to the carousel's scale, pivot and place.</summary>
    public Tween DefaultTween(float time)
    {
        _scaleTween?.Kill();
        var s = Tweens.Sequence();
        s.Append(Tweens.To(() => _pinchDrag.SizeScale, v => _pinchDrag.SizeScale = v, _defaultSize, time).SetEase(Ease.OutCubic));
        s.Join(Tweens.To(() => Rect.Pivot, v => Rect.Pivot = v, _defaultPivot, time).SetEase(Ease.OutCubic));
        s.Join(Tweens.To(() => Rect.AnchoredPosition, v => Rect.AnchoredPosition = v, _defaultPosition, time).SetEase(Ease.OutCubic));
        return _scaleTween = s;
    }

    public Tween FadeTween(float alpha, float time)
    {
        FadeTweener?.Kill();
        FadeTweener = Tweens.To(() => _image.Color.A, a => _image.Color = new Color(_image.Color.R, _image.Color.G, _image.Color.B, a), alpha, time)
            .SetEase(Ease.Linear);
        return FadeTweener;
    }

    /// <summary>Once every finger has lifted: the picture's flick, or null while it stays where it was dropped.</summary>
    public int? Released()
    {
        if (!_pinchDrag.Enabled || _pinchDrag.IsTouch) return null;
        _pinchDrag.Enabled = false;
        return Flick(ScreenRect(), PictureRect(), StatusManager.Instance is { HasChange: true });
    }

    private Rect ScreenRect()
    {
        if (_pinchDrag.TouchCamera is not { } camera) return new Rect(0, 0, Screen.Width, Screen.Height);
        var a = camera.ViewportToWorldPoint(new Vector3(0, 0, 0));
        var b = camera.ViewportToWorldPoint(new Vector3(1, 1, 0));
        return Platform.Rect.MinMax(a.X, a.Y, b.X, b.Y);
    }

    private Rect PictureRect()
    {
        var r = Rect.Rect;
        var a = Rect.TransformPoint(new Vector3(r.XMin * FlickShare, r.YMin * FlickShare, 0));
        var b = Rect.TransformPoint(new Vector3(r.XMax * FlickShare, r.YMax * FlickShare, 0));
        return Platform.Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// A dropped picture whose inner part still overlaps the screen stays (null); wholly off the left pages on (+1), off the
    /// right back (−1), when paging is allowed; any other way off the screen closes the zoom (0).
    /// </summary>
    public static int? Flick(Rect screen, Rect picture, bool paging)
    {
        if (screen.Overlaps(picture)) return null;
        if (paging && screen.XMin > picture.XMax) return +1;
        if (paging && screen.XMax < picture.XMin) return -1;
        return 0;
    }
}
