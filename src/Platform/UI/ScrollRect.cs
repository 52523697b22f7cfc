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
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler, ICanvasElement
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

    // The handle is redrawn whenever what it shows changes, so the canvas phases have nothing left for the bar.
    public virtual void Rebuild(CanvasUpdate executing) { }

    public virtual void LayoutComplete() { }

    public virtual void GraphicUpdateComplete() { }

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
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler,
    ICanvasElement, ILayoutElement, ILayoutController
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
    private bool _hasRebuiltLayout;
    private Vector2 _ownSize;

    // Read before each layout: the bars' rectangles, whether each bar gives the view its room back while hidden, and
    // that room (the horizontal bar's height, the vertical bar's width).
    private RectTransform? _hBarRect;
    private RectTransform? _vBarRect;
    private bool _hBarExpand;
    private bool _vBarExpand;
    private float _hBarHeight;
    private float _vBarWidth;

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

    /// <summary>Whether the content still moves by itself: gliding on, or springing back past an edge (a drag is the finger's).</summary>
    public virtual bool IsMoving => Content is not null && !_dragging
        && (_velocity != Vector2.Zero || MovementType == MovementType.Elastic && CalculateOffset(Vector2.Zero) != Vector2.Zero);

    protected RectTransform ViewRect => Viewport ?? GameObject.EnsureRectTransform();

    /// <summary>Whether a post-layout rebuild has run since the view was last enabled.</summary>
    protected bool HasRebuiltLayout => _hasRebuiltLayout;

    protected override void OnEnable()
    {
        _hBar?.OnValueChanged.AddListener(SetHorizontalNormalizedPosition);
        _vBar?.OnValueChanged.AddListener(SetVerticalNormalizedPosition);
        var own = GameObject.EnsureRectTransform();
        _ownSize = own.Size;
        own.DimensionsChanged += OnOwnDimensions;
        // A view that gives a bar's room back is laid out once it shows, not only when a setting changes.
        SetDirty();
    }

    protected override void OnDisable()
    {
        _hBar?.OnValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
        _vBar?.OnValueChanged.RemoveListener(SetVerticalNormalizedPosition);
        _hasRebuiltLayout = false;
        _velocity = Vector2.Zero;
        _dragging = false;
        if (GameObject.RectTransform is { } rt)
        {
            rt.DimensionsChanged -= OnOwnDimensions;
            if (Engine.HasCurrent && !IsDestroyed) LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    private void OnOwnDimensions(RectTransform rt)
    {
        var size = rt.Size;
        if (size == _ownSize) return; // moving the view changes nothing it lays out
        _ownSize = size;
        SetDirty();
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Marks the own rectangle for a layout pass, so bar and view changes are laid out next frame.</summary>
    protected void SetDirty()
    {
        if (IsActiveAndEnabled && Content is not null && GameObject.RectTransform is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>As <see cref="SetDirty"/>; the bars' rectangles and sizes are read again when the layout runs.</summary>
    protected void SetDirtyCaching() => SetDirty();

    /// <summary>
    /// The canvas phases: before layout the bars are read again; after it the bounds and bars are brought up to date
    /// and taken as the last seen, so the next late step reports no change that the layout alone made.
    /// </summary>
    public virtual void Rebuild(CanvasUpdate executing)
    {
        if (executing == CanvasUpdate.PreLayout) UpdateCachedData();
        else if (executing == CanvasUpdate.PostLayout)
        {
            UpdateBounds();
            UpdateScrollbars(Vector2.Zero);
            UpdatePrevData();
            _hasRebuiltLayout = true;
        }
    }

    public virtual void LayoutComplete() { }

    public virtual void GraphicUpdateComplete() { }

    // The view asks nothing of a layout around it: every size and the priority are -1.
    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public virtual float MinWidth => -1;
    public virtual float PreferredWidth => -1;
    public virtual float FlexibleWidth => -1;
    public virtual float MinHeight => -1;
    public virtual float PreferredHeight => -1;
    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => -1;

    /// <summary>
    /// Widths: a view that gives a bar's room back first fills this object, then gives up the vertical bar's width
    /// and the horizontal bar's height (each with its gap) while scrolling is needed on that bar's axis.
    /// </summary>
    public virtual void SetLayoutHorizontal()
    {
        // Nothing registers the view for the pre-layout phase, so the bars are read here, where they are used.
        UpdateCachedData();
        if (!_hBarExpand && !_vBarExpand) return;
        var view = ViewRect;
        SetIfChanged(view, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        RebuildContentNow();
        MeasureBounds();
        if (_vBarExpand && ScrollingNeeded(1))
        {
            view.SizeDelta = new Vector2(-(_vBarWidth + VerticalScrollbarSpacing), view.SizeDelta.Y);
            RebuildContentNow();
            MeasureBounds();
        }
        if (_hBarExpand && ScrollingNeeded(0))
        {
            view.SizeDelta = new Vector2(view.SizeDelta.X, -(_hBarHeight + HorizontalScrollbarSpacing));
            MeasureBounds();
        }
        // The horizontal bar's room may be what made vertical scrolling needed.
        if (_vBarExpand && ScrollingNeeded(1) && view.SizeDelta.X == 0 && view.SizeDelta.Y < 0)
            view.SizeDelta = new Vector2(-(_vBarWidth + VerticalScrollbarSpacing), view.SizeDelta.Y);
    }

    /// <summary>Heights: the bars are laid out beside the view, then the bounds read again.</summary>
    public virtual void SetLayoutVertical()
    {
        UpdateScrollbarLayout();
        MeasureBounds();
    }

    // Beside a vertical bar that gives its room back, the horizontal bar spans the width less that bar (and its gap)
    // while the vertical one shows; mirrored for the vertical bar beside a horizontal one.
    private void UpdateScrollbarLayout()
    {
        if (_vBarExpand && _hBar is not null && _hBarRect is { } h)
        {
            var width = ScrollingNeeded(1) ? -(_vBarWidth + VerticalScrollbarSpacing) : 0;
            SetIfChanged(h, h.AnchorMin with { X = 0 }, h.AnchorMax with { X = 1 }, h.SizeDelta with { X = width }, h.AnchoredPosition with { X = 0 });
        }
        if (_hBarExpand && _vBar is not null && _vBarRect is { } v)
        {
            var height = ScrollingNeeded(0) ? -(_hBarHeight + HorizontalScrollbarSpacing) : 0;
            SetIfChanged(v, v.AnchorMin with { Y = 0 }, v.AnchorMax with { Y = 1 }, v.SizeDelta with { Y = height }, v.AnchoredPosition with { Y = 0 });
        }
    }

    // Values written only when they differ, so a layout that changes nothing unsettles nothing around it.
    private static void SetIfChanged(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 position)
    {
        if (rt.AnchorMin != anchorMin) rt.AnchorMin = anchorMin;
        if (rt.AnchorMax != anchorMax) rt.AnchorMax = anchorMax;
        if (rt.SizeDelta != sizeDelta) rt.SizeDelta = sizeDelta;
        if (rt.AnchoredPosition != position) rt.AnchoredPosition = position;
    }

    private void UpdateCachedData()
    {
        _hBarRect = _hBar?.Transform as RectTransform;
        _vBarRect = _vBar?.Transform as RectTransform;
        // Room is given back only among this object's own children: the view and every bar set hang from it.
        var own = Transform;
        var children = ViewRect.Parent == own && (_hBar is null || _hBar.Transform.Parent == own) && (_vBar is null || _vBar.Transform.Parent == own);
        _hBarExpand = children && _hBar is not null && HorizontalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport;
        _vBarExpand = children && _vBar is not null && VerticalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport;
        _hBarHeight = _hBarRect?.Rect.Height ?? 0;
        _vBarWidth = _vBarRect?.Rect.Width ?? 0;
    }

    private void RebuildContentNow()
    {
        if (Content is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(Content);
    }

    // The view and the content as they stand, the content not widened to the view: what the layout decides from.
    private void MeasureBounds()
    {
        var vr = ViewRect.Rect;
        _viewBounds = (vr.Center, vr.Size);
        _contentBounds = GetBounds();
    }

    /// <summary>Whether the content is longer than the view on an axis (by more than a hundredth).</summary>
    private bool ScrollingNeeded(int axis) => _contentBounds.Size.Get(axis) > _viewBounds.Size.Get(axis) + 0.01f;

    private void UpdatePrevData()
    {
        _prevPosition = Content?.AnchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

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
            UpdatePrevData();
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
        var flipped = AutoHide(_hBar, HorizontalScrollbarVisibility, 0) | AutoHide(_vBar, VerticalScrollbarVisibility, 1);
        // A bar that gives its room back changes the view (and the other bar's length) when it shows or hides.
        if (flipped && (HorizontalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport
                || VerticalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport))
            SetDirty();
    }

    // Shows the bar exactly while scrolling is needed on its axis; answers whether it changed.
    private bool AutoHide(Scrollbar? bar, ScrollbarVisibility visibility, int axis)
    {
        if (bar is null || visibility == ScrollbarVisibility.Permanent) return false;
        var need = ScrollingNeeded(axis);
        if (bar.GameObject.ActiveSelf == need) return false;
        bar.GameObject.SetActive(need);
        return true;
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
