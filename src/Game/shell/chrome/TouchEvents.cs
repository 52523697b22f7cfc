using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.Tweening;
using Platform.UI;

namespace Global.UI;

/// <summary>
/// Press and hold: a short tap is a click; held past <see cref="Click"/> seconds it repeats every
/// <see cref="Interval"/> seconds (once only when the interval is 0). A drag ends the hold as a late release.
/// </summary>
public sealed class PushButton : DragWatcher, IPointerDownHandler, IPointerUpHandler
{
    public float Click { get; set; } = 0.5f;
    public float Interval { get; set; } = 0.1f;
    public bool Taboo { get; set; }
    public bool Sound { get; set; } = true;

    public UIEvent AutoPress { get; set; } = new();
    public UIEvent AutoRelease { get; set; } = new();
    public UIEvent ClickRelease { get; set; } = new();
    public UIEvent OnTaboo { get; set; } = new();

    /// <summary>The rectangle that is scaled; the button's own when unset.</summary>
    public RectTransform? Target { get; set; }

    private bool _pressed;
    private bool _released = true;
    private float _clickTime;
    private float _autoTime;
    private Platform.Tweening.Tween? _tween;

    private Transform Scaled => (Transform?)Target ?? Transform;

    // Each tween starts from where the last one left the target; a shake completes first.
    private float Width => Math.Max(1f, (Target ?? GameObject.RectTransform)?.Rect.Width ?? 100f);

    private void Play(Platform.Tweening.Tween tween)
    {
        _tween?.Kill(complete: false);
        _tween = tween;
    }

    private Platform.Tweening.Tween ScaleTween(float k, float seconds, Platform.Tweening.Ease ease) =>
        Platform.Tweening.TweenShortcuts.DOScale(Scaled, new Vector3(k, k, 1), seconds).SetEase(ease);

    /// <summary>The scale the target shrinks to while pressed: 10 units narrower.</summary>
    public float PressScale => (Width - 10) / Width;

    public void SetTaboo(bool taboo) => Taboo = taboo;
    public void SetActive(bool value) => GameObject.SetActive(value);

    private Graphic? _graphic;
    private Graphic? Graphic => _graphic is { IsDestroyed: false } ? _graphic : _graphic = GetComponent<Graphic>();

    public void SetColor(Color color)
    {
        if (Graphic is { } g) g.Color = color;
    }

    /// <summary>Null gives the graphic its default look back.</summary>
    public void SetMaterial(Platform.Rendering.Material? material)
    {
        if (Graphic is { } g) g.Material = material;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        _released = false;
        if (Taboo) return;
        _autoTime = 0;
        _clickTime = Time.RealtimeSinceStartup + Click;
        Play(ScaleTween(PressScale, 0.06f, Platform.Tweening.Ease.OutQuad));
    }

    protected override void Update()
    {
        if (!_pressed || _released || Taboo) return;
        var now = Time.RealtimeSinceStartup;
        if (now <= _clickTime || now <= _autoTime) return;
        AutoPress.Invoke();
        _autoTime = Interval > 0 ? now + Interval : float.MaxValue;
        if (Sound) Vorel.SoundController.PlaySE(Vorel.Sound.SE.TapNext);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        if (_released) return;
        _released = true;
        if (Taboo)
        {
            OnTaboo.Invoke();
            if (Sound) Vorel.SoundController.PlaySE(Vorel.Sound.SE.KeyOpen);
            _tween?.Kill(complete: true);
            _tween = Platform.Tweening.TweenShortcuts.DOShakePosition(Scaled, 0.2f, 8f, 30, 90f, fadeOut: true);
            return;
        }
        if (Time.RealtimeSinceStartup < _clickTime)
        {
            if (Sound) Vorel.SoundController.PlaySE(Vorel.Sound.SE.TapNext);
            ClickRelease.Invoke();
            Play(Platform.Tweening.Tweens.Sequence()
                .Append(ScaleTween(PressScale, 0.06f, Platform.Tweening.Ease.OutQuad))
                .Append(ScaleTween((Width + 8) / Width, 0.08f, Platform.Tweening.Ease.OutQuad))
                .Append(ScaleTween(1f, 0.1f, Platform.Tweening.Ease.InOutSine)));
        }
        else
        {
            AutoRelease.Invoke();
            Play(ScaleTween(1f, 0.08f, Platform.Tweening.Ease.OutQuad));
        }
    }

    protected override void Watch(PointerEventData eventData) => TouchRelease();

    public void TouchRelease()
    {
        if (_released || Taboo) return;
        _released = true;
        AutoRelease.Invoke();
        Play(ScaleTween(1f, 0.08f, Platform.Tweening.Ease.OutQuad));
    }
}

/// <summary>A tap, or with an interval above 0 a long press instead (the click after it is ignored).</summary>
public sealed class TapEvent : Behaviour, IPointerDownHandler, IPointerClickHandler, IBeginDragHandler
{
    public float Interval { get; set; }
    public UIEvent OnPress { get; set; } = new();
    public UIEvent OnClick { get; set; } = new();
    public UIEvent OnLongPress { get; set; } = new();

    private float _time;

    public void OnPointerDown(PointerEventData eventData)
    {
        _time = Time.RealtimeSinceStartup;
        if (IsActiveAndEnabled) OnPress.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_time <= 0) return;
        _time = 0;
        if (IsActiveAndEnabled) OnClick.Invoke();
    }

    public void OnBeginDrag(PointerEventData eventData) => Cancel();

    /// <summary>Forgets the press under way: neither a click nor a long press follows it.</summary>
    public void Cancel() => _time = 0;

    protected override void OnDisable() => _time = 0;

    protected override void Update()
    {
        if (Interval <= 0 || _time <= 0 || Time.RealtimeSinceStartup < _time + Interval) return;
        _time = 0;
        if (IsActiveAndEnabled) OnLongPress.Invoke();
    }
}

/// <summary>One long press; any drag during the hold cancels it.</summary>
public sealed class LongTapEvent : DragWatcher, IPointerDownHandler, IPointerUpHandler
{
    public float Interval { get; set; } = 0.5f;
    public UIEvent OnEvent { get; set; } = new();

    private float _drag;
    private bool _isTap;
    private float _time;

    public void OnPointerDown(PointerEventData eventData)
    {
        _isTap = true;
        _time = Time.RealtimeSinceStartup + Interval;
        _drag = 0;
    }

    protected override void Watch(PointerEventData eventData) => _drag += MathF.Abs(eventData.Delta.X) + MathF.Abs(eventData.Delta.Y);

    public void OnPointerUp(PointerEventData eventData) => _isTap = false;

    protected override void Update()
    {
        if (!_isTap || Time.RealtimeSinceStartup <= _time || _drag != 0) return;
        _isTap = false;
        OnEvent.Invoke();
    }
}

public interface ILongBarrage
{
    void Cancel();
}

/// <summary>A long press that repeats, counting from 1; a listener may cancel it until the next press.</summary>
public sealed class LongBarrageEvent : DragWatcher, ILongBarrage, IPointerDownHandler, IPointerUpHandler
{
    public float Press { get; set; } = 0.5f;
    public float Interval { get; set; } = 0.1f;

    public event Action<int, ILongBarrage>? OnEvent;

    private float _drag;
    private bool _isTap;
    private int _counter;
    private float _time;
    private float _wait;

    public void OnPointerDown(PointerEventData eventData)
    {
        var now = Time.RealtimeSinceStartup;
        _isTap = true;
        _time = now + Press;
        _wait = now;
        _drag = 0;
        _counter = 0;
    }

    protected override void Watch(PointerEventData eventData) => _drag += MathF.Abs(eventData.Delta.X) + MathF.Abs(eventData.Delta.Y);

    public void OnPointerUp(PointerEventData eventData) => _isTap = false;

    public void Cancel() => _isTap = false;

    protected override void Update()
    {
        var now = Time.RealtimeSinceStartup;
        if (!_isTap || now <= _time || _drag != 0 || now <= _wait) return;
        _counter++;
        _wait = now + Interval;
        OnEvent?.Invoke(_counter, this);
    }
}

/// <summary>A quick drag in one of four directions, measured on the game clock.</summary>
public sealed class FlickEvent : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum Vector { Non = 0, Up = 1, Right = 2, Down = 3, Left = 4 }

    public const string UndecidedWarning = "flick check method is undecided.\nplease checking \"vertical\" and \"horizontal\" field.";

    public float FlickTimeThreshold { get; set; } = 0.3f;
    public float FlickVectorThreshold { get; set; } = 80f;
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    public event Action<Vector>? Callback;

    private float _start;
    private Vector2 _delta;

    public bool isCheking { get; private set; }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (isCheking) return;
        isCheking = true;
        _start = Time.TimeSinceStart;
        _delta = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData) => _delta += eventData.Delta;

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!isCheking) return;
        isCheking = false;
        if (!Horizontal && !Vertical)
        {
            Log.Warning(UndecidedWarning);
            return;
        }
        if (Time.TimeSinceStart - _start > FlickTimeThreshold || _delta.Length() < FlickVectorThreshold) return;
        Callback?.Invoke(Direction(_delta, Horizontal, Vertical));
    }

    /// <summary>Fits the touch widget (whole units) and the box collider to the rectangle after a layout change.</summary>
    public void RefreshCollider()
    {
        if (GameObject.RectTransform is not { } rt) return;
        var (w, h) = (rt.Rect.Width, rt.Rect.Height);
        GetComponent<Platform.Widgets.UIWidget>()?.SetDimensions((int)MathF.Floor(w), (int)MathF.Floor(h));
        if (GetComponent<Platform.Widgets.BoxCollider>() is { } box) box.Size = new Vector3(w, h, 1);
    }

    public static Vector Direction(Vector2 delta, bool horizontal, bool vertical)
    {
        var byY = vertical && (!horizontal || MathF.Abs(delta.Y) > MathF.Abs(delta.X));
        return byY ? (delta.Y > 0 ? Vector.Up : Vector.Down) : (delta.X > 0 ? Vector.Right : Vector.Left);
    }
}

/// <summary>
/// A touch widget that only watches a drag (to end a hold or a repeat): it passes the drag on to the drag handler above
/// it, so the list or carousel the widget sits in still moves under the finger. That handler is found as the press lands.
/// </summary>
public abstract class DragWatcher : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private GameObject? _passTo;

    /// <summary>What the widget makes of the drag's movement.</summary>
    protected abstract void Watch(PointerEventData eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        _passTo = ExecuteEvents.GetEventHandler<IDragHandler>(Transform.Parent?.GameObject);
        ExecuteEvents.Execute<IInitializePotentialDragHandler>(_passTo, eventData, static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d));
    }

    public void OnBeginDrag(PointerEventData eventData) =>
        ExecuteEvents.Execute<IBeginDragHandler>(_passTo, eventData, static (h, d) => h.OnBeginDrag((PointerEventData)d));

    public void OnDrag(PointerEventData eventData)
    {
        Watch(eventData);
        ExecuteEvents.Execute<IDragHandler>(_passTo, eventData, static (h, d) => h.OnDrag((PointerEventData)d));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        ExecuteEvents.Execute<IEndDragHandler>(_passTo, eventData, static (h, d) => h.OnEndDrag((PointerEventData)d));
        _passTo = null;
    }
}
