using System.Numerics;
using Platform.UI;

namespace Platform.Widgets;

public enum ScrollMovement
{
    Horizontal,
    Vertical,
    Unrestricted,
}

public enum DragEffect
{
    None,
    Momentum,
    MomentumAndSpring,
}

/// <summary>
/// A scroll view of the widget kit, on a clipping panel: a drag (from its own collider or a <see cref="UIDragScrollView"/>
/// below it) moves the content; after release it keeps its momentum and springs back inside the panel's region.
/// </summary>
public sealed class UIScrollView : Behaviour
{
    private bool _pressed;
    private Vector2 _velocity;
    private Vector2 _lastPos;

    public RectTransform? Content { get; set; }
    public ScrollMovement Movement { get; set; } = ScrollMovement.Vertical;
    public DragEffect DragEffect { get; set; } = DragEffect.MomentumAndSpring;

    /// <summary>How fast momentum dies (per second, exponential).</summary>
    public float DampenStrength { get; set; } = 9f;

    /// <summary>How hard the content springs back inside (per second, exponential).</summary>
    public float SpringStrength { get; set; } = 13f;
    public bool RestrictWithinPanel { get; set; } = true;
    public UIScrollBar? HorizontalScrollBar { get; set; }
    public UIScrollBar? VerticalScrollBar { get; set; }
    public UIEvent OnDragStarted { get; set; } = new();
    public UIEvent OnDragFinished { get; set; } = new();

    public bool IsDragging { get; private set; }
    public Vector2 Velocity => _velocity;

    private UIPanel? Panel => GetComponent<UIPanel>();

    private Rect View
    {
        get
        {
            var panel = Panel;
            return panel is { HasClipping: true } ? panel.ClipRect : ((RectTransform)Transform).Rect;
        }
    }

    /// <summary>The content's bounds in the view's local space.</summary>
    public Rect ContentBounds => Content is null ? default : RectTransformUtility.CalculateRelativeRectTransformBounds(Transform, Content);

    /// <summary>The move that brings the content back to cover the view (zero when it does).</summary>
    public Vector2 ConstrainOffset()
    {
        var view = View;
        var b = ContentBounds;
        var o = Vector2.Zero;
        if (Movement != ScrollMovement.Vertical)
        {
            if (b.Width <= view.Width) o.X = view.XMin - b.XMin;
            else if (b.XMin > view.XMin) o.X = view.XMin - b.XMin;
            else if (b.XMax < view.XMax) o.X = view.XMax - b.XMax;
        }
        if (Movement != ScrollMovement.Horizontal)
        {
            // A short content hangs from the top.
            if (b.Height <= view.Height) o.Y = view.YMax - b.YMax;
            else if (b.YMax < view.YMax) o.Y = view.YMax - b.YMax;
            else if (b.YMin > view.YMin) o.Y = view.YMin - b.YMin;
        }
        return o;
    }

    /// <summary>Stops momentum and the spring until the next drag or release.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Called by the kit (or a drag forwarder) when the touch goes down or up on the view.</summary>
    public void Press(bool pressed)
    {
        _pressed = pressed;
        if (pressed)
        {
            _velocity = Vector2.Zero;
            _lastPos = Content?.AnchoredPosition ?? default;
            return;
        }
        if (IsDragging)
        {
            IsDragging = false;
            OnDragFinished.Invoke();
        }
        if (DragEffect == DragEffect.None) _velocity = Vector2.Zero;
    }

    /// <summary>Called each frame the touch moves while pressed; reads the kit's current touch.</summary>
    public void Drag()
    {
        if (!_pressed || Content is null) return;
        if (!IsDragging)
        {
            IsDragging = true;
            OnDragStarted.Invoke();
        }
        var parent = Content.Parent ?? Transform;
        var scale = parent.LossyScale;
        var d = UICamera.CurrentTouch.Delta;
        var local = new Vector2(scale.X != 0 ? d.X / scale.X : d.X, scale.Y != 0 ? d.Y / scale.Y : d.Y);
        if (Movement == ScrollMovement.Horizontal) local.Y = 0;
        if (Movement == ScrollMovement.Vertical) local.X = 0;
        var offset = RestrictWithinPanel ? ConstrainOffset() : Vector2.Zero;
        // Past an edge the content follows at half speed.
        if (offset.X != 0 && MathF.Sign(offset.X) != MathF.Sign(local.X)) local.X *= 0.5f;
        if (offset.Y != 0 && MathF.Sign(offset.Y) != MathF.Sign(local.Y)) local.Y *= 0.5f;
        Content.AnchoredPosition += local;
    }

    // Touch events when the scroll view's own object has a collider.
    private void OnPress(bool pressed) => Press(pressed);
    private void OnDrag(Vector2 delta) => Drag();

    protected override void LateUpdate()
    {
        if (Content is null) return;
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        if (_pressed)
        {
            if (DragEffect != DragEffect.None)
                _velocity = Vector2.Lerp(_velocity, (Content.AnchoredPosition - _lastPos) / dt, MathF.Min(1, dt * 10));
        }
        else
        {
            if (_velocity != Vector2.Zero)
            {
                _velocity *= MathF.Exp(-DampenStrength * dt);
                if (_velocity.Length() < 1) _velocity = Vector2.Zero;
                Content.AnchoredPosition += _velocity * dt;
            }
            if (RestrictWithinPanel && DragEffect == DragEffect.MomentumAndSpring)
            {
                var o = ConstrainOffset();
                if (o != Vector2.Zero)
                {
                    _velocity = Vector2.Zero;
                    var step = o.Length() < 0.5f ? o : o * (1 - MathF.Exp(-SpringStrength * dt));
                    Content.AnchoredPosition += step;
                }
            }
        }
        _lastPos = Content.AnchoredPosition;
        UpdateScrollBars();
    }

    private void UpdateScrollBars()
    {
        var view = View;
        var b = ContentBounds;
        if (VerticalScrollBar is { } v)
        {
            var hidden = b.Height - view.Height;
            v.BarSize = b.Height > 0 ? Mathf.Clamp01(view.Height / b.Height) : 1;
            v.SetValueWithoutNotify(hidden > 0 ? Mathf.Clamp01((b.YMax - view.YMax) / hidden) : 0);
        }
        if (HorizontalScrollBar is { } h)
        {
            var hidden = b.Width - view.Width;
            h.BarSize = b.Width > 0 ? Mathf.Clamp01(view.Width / b.Width) : 1;
            h.SetValueWithoutNotify(hidden > 0 ? Mathf.Clamp01((view.XMin - b.XMin) / hidden) : 0);
        }
    }

    /// <summary>Moves the content so the given share (0 top or left, 1 bottom or right) of its hidden part is in view.</summary>
    public void SetDragAmount(float x, float y)
    {
        if (Content is null) return;
        var view = View;
        var b = ContentBounds;
        var pos = Content.AnchoredPosition;
        if (b.Width > view.Width) pos.X += view.XMin - Mathf.Clamp01(x) * (b.Width - view.Width) - b.XMin;
        if (b.Height > view.Height) pos.Y += view.YMax + Mathf.Clamp01(y) * (b.Height - view.Height) - b.YMax;
        Content.AnchoredPosition = pos;
        _velocity = Vector2.Zero;
    }
}

/// <summary>Passes the touches on its object to the scroll view it belongs to, so items can be dragged to scroll.</summary>
public sealed class UIDragScrollView : Behaviour
{
    public UIScrollView? ScrollView { get; set; }

    private UIScrollView? Target => ScrollView ??= GameObject.GetComponentInParent<UIScrollView>();

    private void OnPress(bool pressed) => Target?.Press(pressed);
    private void OnDrag(Vector2 delta) => Target?.Drag();
}

/// <summary>The kit's scroll bar: a foreground (handle) rectangle in its track, value 0..1 and a bar size.</summary>
public sealed class UIScrollBar : Behaviour
{
    private float _value;
    private float _size = 1f;

    public RectTransform? Foreground { get; set; }
    public bool Vertical { get; set; } = true;
    public FloatEvent OnChange { get; set; } = new();

    public float Value { get => _value; set => Set(value, true); }

    public float BarSize
    {
        get => _size;
        set
        {
            _size = Mathf.Clamp01(value);
            Redraw();
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        v = Mathf.Clamp01(v);
        if (v == _value) return;
        _value = v;
        Redraw();
        if (notify) OnChange.Invoke(v);
    }

    private void Redraw()
    {
        if (Foreground is null) return;
        var m = _value * (1 - _size);
        // Vertical bars read from the top down, as lists do.
        if (Vertical)
        {
            Foreground.AnchorMin = new Vector2(0, 1 - m - _size);
            Foreground.AnchorMax = new Vector2(1, 1 - m);
        }
        else
        {
            Foreground.AnchorMin = new Vector2(m, 0);
            Foreground.AnchorMax = new Vector2(m + _size, 1);
        }
    }
}
