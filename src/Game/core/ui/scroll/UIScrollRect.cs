using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.UI;
using Platform.Widgets;

namespace Vorel.UI;

/// <summary>
/// The game's scroll view. It moves like the canvas toolkit's scroll rect but takes its touches from the widget kit:
/// the kit calls OnDragStart/OnDrag/OnDragEnd by name on this object (or a forwarder does) and the current touch
/// gives the point and the camera that saw the press. A drag that the canvas event system finds on the view or an
/// item inside it, where the kit took no press (the scene has no UI camera, or no collider lay under the finger),
/// comes in through the same three entry points, with the event system's pointer as the touch.
/// </summary>
public class UIScrollRect : ScrollRect, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The smallest handle a scroll bar gets while the content has a size.</summary>
    public const float ScrollBarMinSize = 0.08f;

    // The base's own event-system drag stays off: such drags come in through the entry points below, as the kit's do.
    protected override bool TakesPointerEvents => false;

    private MouseOrTouch? _pointer;
    private MouseOrTouch? _handing;
    private bool _pointerDrag;

    /// <summary>The touch the entry points read: the event system's pointer while its drag is handed in, else the kit's.</summary>
    protected MouseOrTouch Touch => _handing ?? UICamera.CurrentTouch;

    // A press the widget kit took is the kit's drag alone, so no view is driven twice by one finger.
    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData)
    {
        _pointerDrag = !UICamera.TracksPress;
        if (_pointerDrag) HandIn(eventData, OnDragStart);
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (_pointerDrag) HandIn(eventData, () => OnDrag(eventData.Delta));
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData)
    {
        if (!_pointerDrag) return;
        _pointerDrag = false;
        HandIn(eventData, OnDragEnd);
    }

    // A view hidden mid-drag hears no end from the event system: its drag ends here, so no carousel stays held.
    protected override void OnDisable()
    {
        if (_pointerDrag && _pointer is not null)
        {
            _pointerDrag = false;
            HandIn(_pointer, OnDragEnd);
        }
        base.OnDisable();
    }

    private void HandIn(PointerEventData eventData, Action entry) => HandIn((_pointer ??= new MouseOrTouch()).Follow(eventData), entry);

    private void HandIn(MouseOrTouch touch, Action entry)
    {
        _handing = touch;
        try { entry(); }
        finally { _handing = null; }
    }

    public virtual void OnDragStart()
    {
        var touch = Touch;
        OnInitializePotentialDrag(touch);
        OnBeginDrag(touch);
    }

    public virtual void OnDrag(Vector2 delta) => OnDrag(Touch);

    public virtual void OnDragEnd() => OnEndDrag(Touch);

    public virtual void OnInitializePotentialDrag(MouseOrTouch touch) => StopMovement();

    public virtual void OnBeginDrag(MouseOrTouch touch) => BeginDragAt(touch.Pos, touch.PressedCam);

    public virtual void OnDrag(MouseOrTouch touch) => DragTo(touch.Pos, touch.PressedCam);

    public virtual void OnEndDrag(MouseOrTouch touch) => EndDrag();

    /// <summary>The content's anchored position, moved the way a drag would (disabled axes keep their value).</summary>
    public void MoveContentTo(Vector2 position) => SetContentAnchoredPosition(position);
}

/// <summary>The game's scroll bar: the toolkit's bar, dragged and paged by the widget kit's touch.</summary>
public class UIScrollbar : Scrollbar, IMoveHandler
{
    private Vector2 _dragOffset;
    private bool _pressedNotDragging;

    private RectTransform? Track => HandleRect?.Parent as RectTransform;
    private int Axis => Direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    /// <summary>
    /// A step by the arrow keys while the bar is selected: along its own axis only, in the direction its values run.
    /// </summary>
    public void OnMove(AxisEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        var step = eventData.MoveDir switch
        {
            MoveDirection.Left when Axis == 0 => Reversed ? StepSize : -StepSize,
            MoveDirection.Right when Axis == 0 => Reversed ? -StepSize : StepSize,
            MoveDirection.Up when Axis == 1 => Reversed ? -StepSize : StepSize,
            MoveDirection.Down when Axis == 1 => Reversed ? StepSize : -StepSize,
            _ => 0f,
        };
        if (step != 0) Set(Value + step);
    }

    public void OnDragStart()
    {
        _pressedNotDragging = false;
        if (!IsActiveAndEnabled || Track is null || HandleRect is null) return;
        _dragOffset = Vector2.Zero;
        var touch = UICamera.CurrentTouch;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(HandleRect, touch.Pos, touch.PressedCam, out var local)
            && HandleRect.Rect.Contains(local))
            _dragOffset = local - HandleRect.Rect.Center;
    }

    public void OnDrag(Vector2 delta)
    {
        if (!IsActiveAndEnabled || Track is not { } track || HandleRect is null) return;
        var touch = UICamera.CurrentTouch;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, touch.Pos, touch.PressedCam, out var local)) return;
        var p = local - _dragOffset - track.Rect.Position - (HandleRect.Rect.Size - HandleRect.SizeDelta) * 0.5f;
        var room = (Axis == 0 ? track.Rect.Width : track.Rect.Height) * (1 - Size);
        if (room <= 0) return;
        var v = (Axis == 0 ? p.X : p.Y) / room;
        Value = Reversed ? 1 - v : v;
    }

    public void OnPress(bool isDown)
    {
        _pressedNotDragging = isDown && IsActiveAndEnabled;
        if (_pressedNotDragging) StartCoroutine(ClickRepeat(UICamera.CurrentTouch));
    }

    public void OnPointerDown() => OnPress(true);

    public void OnPointerUp() => OnPress(false);

    // Pages by the handle's size toward the finger every frame until release.
    private System.Collections.IEnumerator ClickRepeat(MouseOrTouch touch)
    {
        while (_pressedNotDragging && HandleRect is { } handle)
        {
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, touch.Pos, touch.PressedCam, out var local)
                && !handle.Rect.Contains(local))
            {
                var c = Axis == 0 ? local.X : local.Y;
                Value += c < 0 ? -Size : Size;
            }
            yield return new WaitForEndOfFrame();
        }
    }
}
