using System.Numerics;
using Platform.EventSystems;
using Platform.Rendering;

namespace Platform.UI;

public enum ScrollbarDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A handle in a track showing and setting a value from 0 to 1; the handle's length is <see cref="Size"/>.</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _size = 0.2f;
    private int _steps;
    private Vector2 _offset;
    private bool _dragging;

    public RectTransform? HandleRect { get; set; }
    private ScrollbarDirection _direction;

    /// <summary>Axis and sense of the bar; a change redraws the handle at once.</summary>
    public ScrollbarDirection Direction
    {
        get => _direction;
        set
        {
            if (value == _direction) return;
            _direction = value;
            UpdateVisuals();
        }
    }
    public ScrollEvent OnValueChanged { get; set; } = new();

    public float Value
    {
        get => _steps > 1 ? MathF.Round(_value * (_steps - 1)) / (_steps - 1) : _value;
        set => Set(value, true);
    }

    public float Size
    {
        get => _size;
        set
        {
            var v = Mathf.Clamp01(value);
            if (v == _size) return;
            _size = v;
            UpdateVisuals();
        }
    }

    public int NumberOfSteps
    {
        get => _steps;
        set
        {
            if (value == _steps) return;
            _steps = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public float StepSize => _steps > 1 ? 1f / (_steps - 1) : 0.1f;

    private int Axis => Direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;
    private RectTransform? Track => HandleRect?.Parent as RectTransform;

    public void SetValueWithoutNotify(float input) => Set(input, false);

    public void Set(float input) => Set(input, true);

    public void Set(float input, bool sendCallback)
    {
        var before = Value;
        _value = Mathf.Clamp01(input);
        if (before == Value) return;
        UpdateVisuals();
        if (sendCallback) OnValueChanged.Invoke(Value);
    }

    /// <summary>
    /// Sets the direction; with <paramref name="includeRectLayouts"/> the bar's own rectangle (and its children)
    /// turns with it, so a bar laid out for one axis still fits the other.
    /// </summary>
    public void SetDirection(ScrollbarDirection direction, bool includeRectLayouts)
    {
        var oldAxis = Axis;
        var oldReversed = Reversed;
        Direction = direction;
        if (!includeRectLayouts || Transform is not RectTransform rect) return;
        if (Axis != oldAxis) FlipLayoutAxes(rect);
        if (Reversed != oldReversed) FlipLayoutOnAxis(rect, Axis);
        UpdateVisuals();
    }

    private static Vector2 Swap(Vector2 v) => new(v.Y, v.X);

    private static void FlipLayoutAxes(RectTransform rect)
    {
        foreach (var child in rect.Children)
            if (child is RectTransform r) FlipLayoutAxes(r);
        rect.Pivot = Swap(rect.Pivot);
        rect.SizeDelta = Swap(rect.SizeDelta);
        rect.AnchoredPosition = Swap(rect.AnchoredPosition);
        rect.AnchorMin = Swap(rect.AnchorMin);
        rect.AnchorMax = Swap(rect.AnchorMax);
    }

    private static void FlipLayoutOnAxis(RectTransform rect, int axis)
    {
        foreach (var child in rect.Children)
            if (child is RectTransform r) FlipLayoutOnAxis(r, axis);
        rect.Pivot = rect.Pivot.With(axis, 1 - rect.Pivot.Get(axis));
        rect.AnchoredPosition = rect.AnchoredPosition.With(axis, -rect.AnchoredPosition.Get(axis));
        var min = rect.AnchorMin.Get(axis);
        var max = rect.AnchorMax.Get(axis);
        rect.AnchorMin = rect.AnchorMin.With(axis, 1 - max);
        rect.AnchorMax = rect.AnchorMax.With(axis, 1 - min);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(_value, false);
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        if (HandleRect is null) return;
        var axis = Axis;
        var m = Value * (1 - _size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Reversed)
        {
            min = min.With(axis, 1 - m - _size);
            max = max.With(axis, 1 - m);
        }
        else
        {
            min = min.With(axis, m);
            max = max.With(axis, m + _size);
        }
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _offset = Vector2.Zero;
        if (HandleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(HandleRect, eventData.Position, eventData.PressEventCamera) &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(HandleRect, eventData.Position, eventData.PressEventCamera, out var local))
            _offset = local - HandleRect.Rect.Center;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || Track is not { } track) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, eventData.PressEventCamera, out var local)) return;
        var handleCorner = local - _offset - track.Rect.Position - (HandleRect!.Rect.Size - HandleRect.SizeDelta) * 0.5f;
        var room = track.Rect.Size.Get(Axis) * (1 - _size);
        if (room <= 0) return;
        var v = handleCorner.Get(Axis) / room;
        Set(Reversed ? 1 - v : v, true);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _dragging = false;
        PageTowards(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        _dragging = false;
    }

    protected override void Update()
    {
        // Holding on the track beside the handle keeps paging toward the pointer.
        if (IsPointerDown && !_dragging && EventSystem.Current?.Pointer is { } p) PageTowards(p);
    }

    private void PageTowards(PointerEventData e)
    {
        if (!IsInteractable() || HandleRect is null) return;
        if (RectTransformUtility.RectangleContainsScreenPoint(HandleRect, e.Position, e.PressEventCamera)) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(HandleRect, e.Position, e.PressEventCamera, out var local)) return;
        var below = local.Get(Axis) < 0;
        Set(Value + (below ^ Reversed ? -_size : _size), true);
    }
}

public enum MovementType
{
    Unrestricted,
    Elastic,
    Clamped,
}

public enum ScrollbarVisibility
{
    Permanent,
    AutoHide,

    /// <summary>As AutoHide, and the view takes the bar's place while it is hidden (view and bar children of the scroll rect).</summary>
    AutoHideAndExpandViewport,
}

/// <summary>
/// A view through which a larger content rectangle is dragged, with inertia after release, an elastic or hard stop
/// at the edges, optional scroll bars and an event with the normalised position.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _prevPosition;
    private (Vector2 Center, Vector2 Size) _contentBounds;
    private (Vector2 Center, Vector2 Size) _viewBounds;
    private (Vector2 Center, Vector2 Size) _prevContentBounds;
    private (Vector2 Center, Vector2 Size) _prevViewBounds;
    private Scrollbar? _hBar;
    private Scrollbar? _vBar;

    public RectTransform? Content { get; set; }
    private RectTransform? _viewport;
    private ScrollbarVisibility _hVisibility;
    private ScrollbarVisibility _vVisibility;
    private float _hSpacing;
    private float _vSpacing;

    public RectTransform? Viewport { get => _viewport; set { _viewport = value; SetDirtyCaching(); } }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds of the spring back to an edge (elastic only).</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed left after one second of free movement.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 1f;
    public ScrollbarVisibility HorizontalScrollbarVisibility { get => _hVisibility; set { _hVisibility = value; SetDirtyCaching(); } }
    public ScrollbarVisibility VerticalScrollbarVisibility { get => _vVisibility; set { _vVisibility = value; SetDirtyCaching(); } }

    /// <summary>Gap between the view and a horizontal bar that expands the view.</summary>
    public float HorizontalScrollbarSpacing { get => _hSpacing; set { _hSpacing = value; SetDirty(); } }

    /// <summary>Gap between the view and a vertical bar that expands the view.</summary>
    public float VerticalScrollbarSpacing { get => _vSpacing; set { _vSpacing = value; SetDirty(); } }
    public ScrollRectEvent OnValueChanged { get; set; } = new();

    public Scrollbar? HorizontalScrollbar
    {
        get => _hBar;
        set
        {
            _hBar?.OnValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
            _hBar = value;
            if (IsActiveAndEnabled) _hBar?.OnValueChanged.AddListener(SetHorizontalNormalizedPosition);
            SetDirtyCaching();
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _vBar;
        set
        {
            _vBar?.OnValueChanged.RemoveListener(SetVerticalNormalizedPosition);
            _vBar = value;
            if (IsActiveAndEnabled) _vBar?.OnValueChanged.AddListener(SetVerticalNormalizedPosition);
            SetDirtyCaching();
        }
    }

    [NotSerialized]
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    protected RectTransform ViewRect => Viewport ?? GameObject.EnsureRectTransform();

    protected override void OnEnable()
    {
        _hBar?.OnValueChanged.AddListener(SetHorizontalNormalizedPosition);
        _vBar?.OnValueChanged.AddListener(SetVerticalNormalizedPosition);
    }

    protected override void OnDisable()
    {
        _hBar?.OnValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
        _vBar?.OnValueChanged.RemoveListener(SetVerticalNormalizedPosition);
        _velocity = Vector2.Zero;
        _dragging = false;
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Marks the own rectangle for a layout pass, so bar and view changes are laid out next frame.</summary>
    protected void SetDirty()
    {
        if (IsActiveAndEnabled && Content is not null && GameObject.RectTransform is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>As <see cref="SetDirty"/>; bar sizes and the view are re-read on the pass anyway.</summary>
    protected void SetDirtyCaching() => SetDirty();

    // Canvas rebuild callbacks; the view registers for no canvas phase, so these stay empty.
    public virtual void LayoutComplete() { }

    public virtual void GraphicUpdateComplete() { }

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (TakesPointerEvents) BeginDragAt(eventData.Position, eventData.PressEventCamera);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (TakesPointerEvents) DragTo(eventData.Position, eventData.PressEventCamera);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (TakesPointerEvents) _dragging = false;
    }

    /// <summary>False for views driven by another input source, so the event system does not drive them twice.</summary>
    protected virtual bool TakesPointerEvents => true;

    /// <summary>Starts a drag at a screen point seen through <paramref name="camera"/>.</summary>
    protected void BeginDragAt(Vector2 screen, Camera? camera)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        UpdateBounds();
        _pointerStart = RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, screen, camera, out var p) ? p : Vector2.Zero;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    /// <summary>Follows the drag to a screen point, with the edge resistance of the movement type.</summary>
    protected void DragTo(Vector2 screen, Camera? camera)
    {
        if (Content is null || !IsActiveAndEnabled || !_dragging) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, screen, camera, out var local)) return;
        UpdateBounds();
        var target = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(target - Content.AnchoredPosition);
        target += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0) target.X -= RubberDelta(offset.X, _viewBounds.Size.X);
            if (offset.Y != 0) target.Y -= RubberDelta(offset.Y, _viewBounds.Size.Y);
        }
        SetContentAnchoredPosition(target);
    }

    protected void EndDrag() => _dragging = false;

    /// <summary>The view's box in its own space, as of the last bounds update.</summary>
    protected (Vector2 Center, Vector2 Size) ViewBounds => _viewBounds;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        delta.Y *= -1; // wheel up shows what is above
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
        // One wheel notch moves a fixed number of canvas units.
        var pos = Content.AnchoredPosition + delta * ScrollSensitivity * 40f;
        if (MovementType == MovementType.Clamped) pos += CalculateOffset(pos - Content.AnchoredPosition);
        SetContentAnchoredPosition(pos);
    }

    /// <summary>How far a rubber band lets the content go past an edge: never more than the view's size.</summary>
    public static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null) return;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        if (position == Content.AnchoredPosition) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    protected override void LateUpdate()
    {
        if (Content is null) return;
        UpdateBounds();
        UpdateScrollbarVisibility();
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var v = _velocity.Get(axis);
                if (MovementType == MovementType.Elastic && offset.Get(axis) != 0)
                {
                    var speed = v;
                    var cur = Content.AnchoredPosition.Get(axis);
                    position = position.With(axis, Mathf.SmoothDamp(cur, cur + offset.Get(axis), ref speed, Elasticity, float.PositiveInfinity, dt));
                    if (MathF.Abs(speed) < 1) speed = 0;
                    _velocity = _velocity.With(axis, speed);
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    _velocity = _velocity.With(axis, v);
                    position = position.With(axis, position.Get(axis) + v * dt);
                }
                else _velocity = _velocity.With(axis, 0);
            }
            if (MovementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            OnValueChanged.Invoke(NormalizedPosition);
            _prevPosition = Content.AnchoredPosition;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
        }
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        UpdateBar(_hBar, 0, offset.X);
        UpdateBar(_vBar, 1, offset.Y);
    }

    private void UpdateBar(Scrollbar? bar, int axis, float offset)
    {
        if (bar is null) return;
        var content = _contentBounds.Size.Get(axis);
        bar.Size = content > 0 ? MathF.Max(Mathf.Clamp01((_viewBounds.Size.Get(axis) - MathF.Abs(offset)) / content), 0.08f) : 1;
        // Without notification: the bar holds 0..1 only, and telling the view a clamped value back would pull a
        // content stretched past an edge onto the edge for a frame.
        bar.SetValueWithoutNotify(GetNormalizedPosition(axis));
    }

    private void UpdateScrollbarVisibility()
    {
        AutoHide(_hBar, HorizontalScrollbarVisibility, 0);
        AutoHide(_vBar, VerticalScrollbarVisibility, 1);
        ExpandViewport();
    }

    private void AutoHide(Scrollbar? bar, ScrollbarVisibility visibility, int axis)
    {
        if (bar is null || visibility == ScrollbarVisibility.Permanent) return;
        var need = _contentBounds.Size.Get(axis) > _viewBounds.Size.Get(axis) + 0.01f;
        if (bar.GameObject.ActiveSelf != need) bar.GameObject.SetActive(need);
    }

    private bool Expands(Scrollbar? bar, ScrollbarVisibility visibility) =>
        bar is not null && visibility == ScrollbarVisibility.AutoHideAndExpandViewport && Viewport is { } view && view.Parent == Transform && bar.Transform.Parent == Transform;

    // The view fills the scroll rect and gives up a bar's width (and its gap) only while that bar shows.
    private void ExpandViewport()
    {
        var h = Expands(_hBar, HorizontalScrollbarVisibility);
        var v = Expands(_vBar, VerticalScrollbarVisibility);
        if ((!h && !v) || Viewport is not { } view) return;
        var width = v && _vBar!.GameObject.ActiveSelf && _vBar.Transform is RectTransform vr ? -(vr.Size.X + VerticalScrollbarSpacing) : 0f;
        var height = h && _hBar!.GameObject.ActiveSelf && _hBar.Transform is RectTransform hr ? -(hr.Size.Y + HorizontalScrollbarSpacing) : 0f;
        var size = new Vector2(width, height);
        if (view.AnchorMin == Vector2.Zero && view.AnchorMax == Vector2.One && view.SizeDelta == size && view.AnchoredPosition == Vector2.Zero) return;
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.One;
        // Pinned to the top left, so the room given up is on the bars' sides (right, bottom).
        view.Pivot = new Vector2(0, 1);
        view.SizeDelta = size;
        view.AnchoredPosition = Vector2.Zero;
        UpdateBounds();
    }

    [NotSerialized]
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    [NotSerialized]
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    [NotSerialized]
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public void SetHorizontalNormalizedPosition(float value) => SetNormalizedPosition(value, 0);
    public void SetVerticalNormalizedPosition(float value) => SetNormalizedPosition(value, 1);

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var cs = _contentBounds.Size.Get(axis);
        var vs = _viewBounds.Size.Get(axis);
        var cmin = _contentBounds.Center.Get(axis) - cs / 2;
        var vmin = _viewBounds.Center.Get(axis) - vs / 2;
        if (cs <= vs) return vmin > cmin ? 1 : 0;
        return (vmin - cmin) / (cs - vs);
    }

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null) return;
        if (!CanvasUpdateRegistry.IsRebuildingLayout && LayoutRebuilder.IsMarked(Content)) LayoutRebuilder.ForceRebuildLayoutImmediate(Content);
        UpdateBounds();
        var hidden = _contentBounds.Size.Get(axis) - _viewBounds.Size.Get(axis);
        var wantedMin = _viewBounds.Center.Get(axis) - _viewBounds.Size.Get(axis) / 2 - value * hidden;
        var cmin = _contentBounds.Center.Get(axis) - _contentBounds.Size.Get(axis) / 2;
        var local = Content.LocalPosition;
        var cur = axis == 0 ? local.X : local.Y;
        var next = cur + wantedMin - cmin;
        if (MathF.Abs(next - cur) <= 0.01f) return;
        Content.LocalPosition = axis == 0 ? local with { X = next } : local with { Y = next };
        _velocity = _velocity.With(axis, 0);
        UpdateBounds();
    }

    /// <summary>Recomputes the view and content boxes in the view's space; a content smaller than the view sits where its pivot puts it.</summary>
    protected void UpdateBounds()
    {
        var vr = ViewRect.Rect;
        _viewBounds = (vr.Center, vr.Size);
        if (Content is null)
        {
            _contentBounds = default;
            return;
        }
        var (center, size) = GetBounds();
        var excess = _viewBounds.Size - size;
        if (excess.X > 0)
        {
            center.X -= excess.X * (Content.Pivot.X - 0.5f);
            size.X = _viewBounds.Size.X;
        }
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (Content.Pivot.Y - 0.5f);
            size.Y = _viewBounds.Size.Y;
        }
        _contentBounds = (center, size);
    }

    /// <summary>The content's corners in the view's space (a zero box without content).</summary>
    protected (Vector2 Center, Vector2 Size) GetBounds()
    {
        if (Content is null) return default;
        var b = RectTransformUtility.CalculateRelativeRectTransformBounds(ViewRect, Content);
        return (b.Center, b.Size);
    }

    /// <summary>The move that would bring the content, shifted by <paramref name="delta"/>, back inside the view.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var cmin = _contentBounds.Center - _contentBounds.Size / 2 + delta;
        var cmax = _contentBounds.Center + _contentBounds.Size / 2 + delta;
        var vmin = _viewBounds.Center - _viewBounds.Size / 2;
        var vmax = _viewBounds.Center + _viewBounds.Size / 2;
        if (Horizontal)
        {
            if (cmin.X > vmin.X) offset.X = vmin.X - cmin.X;
            else if (cmax.X < vmax.X) offset.X = vmax.X - cmax.X;
        }
        if (Vertical)
        {
            if (cmax.Y < vmax.Y) offset.Y = vmax.Y - cmax.Y;
            else if (cmin.Y > vmin.Y) offset.Y = vmin.Y - cmin.Y;
        }
        return offset;
    }
}
