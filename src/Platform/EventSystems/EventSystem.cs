using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.EventSystems;

/// <summary>Finds what lies under a screen point for one kind of scene content (a canvas, a collider kit's camera).</summary>
public abstract class BaseRaycaster : Behaviour
{
    /// <summary>The camera that shows this content (null: the screen itself).</summary>
    public abstract Camera? EventCamera { get; }

    /// <summary>Whole-module order: screen overlays (and cameras ordered among them) above world camera content.</summary>
    public virtual bool IsOverlay => EventCamera is not { DepthIsOverlayOrder: false };
    public virtual int SortOrderPriority => 0;

    /// <summary>Where an overlay module stands among the others, as the frame renderer draws them: (sorting layer, order).</summary>
    public virtual (int Layer, float Order) OverlayOrder => EventCamera is { } cam ? (0, cam.Depth) : (0, SortOrderPriority);

    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    protected override void OnEnable() => EventSystem.Raycasters.Add(this);
    protected override void OnDisable() => EventSystem.Raycasters.Remove(this);
}

/// <summary>
/// Routes the pointer to the UI: each frame it raycasts all hits under the pointer front to back and sends enter,
/// exit, down, up, click, long press, drag and scroll events, and keeps the selected object.
/// </summary>
public sealed class EventSystem : Behaviour
{
    internal static readonly List<BaseRaycaster> Raycasters = [];
    private readonly List<RaycastResult> _hits = [];
    private PointerEventData? _pointer;
    private GameObject? _selected;
    private bool _selecting;

    public static EventSystem? Current { get; private set; }

    /// <summary>Logical pixels the pointer must move before a press becomes a drag.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    public float LongPressSeconds { get; set; } = 0.5f;

    /// <summary>Presses closer together than this count as a double click.</summary>
    public float DoubleClickSeconds { get; set; } = 0.3f;

    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>
    /// What the last release did: the object its press went to and whether the release clicked it (a scripted tap checks
    /// that it was taken; a release over something else clicks nothing).
    /// </summary>
    public (GameObject? Pressed, bool Clicked) LastRelease { get; private set; }

    public GameObject? CurrentSelectedGameObject => _selected is { IsDestroyed: false } s ? s : null;

    public bool AlreadySelecting => _selecting;

    /// <summary>The pointer's current state (null before the first frame).</summary>
    public PointerEventData? Pointer => _pointer;

    protected override void OnEnable()
    {
        if (Current is null || Current.IsDestroyed || !Current.IsActiveAndEnabled) Current = this;
        Raycasters.RemoveAll(r => r.IsDestroyed);
    }

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
    }

    /// <summary>All hits at the event's position, front first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        foreach (var r in Raycasters.ToArray())
        {
            if (r.IsDestroyed || !r.IsActiveAndEnabled) continue;
            try { r.Raycast(eventData, results); }
            catch (Exception e) { Log.Exception(e, $"Raycast of {r.GetType().Name} failed"); }
        }
        results.Sort(Compare);
    }

    private static int Compare(RaycastResult a, RaycastResult b)
    {
        if (a.Module != b.Module && a.Module is { } ma && b.Module is { } mb)
        {
            if (ma.IsOverlay != mb.IsOverlay) return ma.IsOverlay ? -1 : 1;
            if (ma.IsOverlay)
            {
                // The reverse of the draw order: higher layer and order first, and at one order a camera over the canvases.
                var (la, oa) = ma.OverlayOrder;
                var (lb, ob) = mb.OverlayOrder;
                if (la != lb) return lb.CompareTo(la);
                if (oa != ob) return ob.CompareTo(oa);
                var camA = ma.EventCamera is not null;
                if (camA != (mb.EventCamera is not null)) return camA ? -1 : 1;
            }
            else if (ma.EventCamera is { } ca && mb.EventCamera is { } cb && ca != cb && ca.Depth != cb.Depth) return cb.Depth.CompareTo(ca.Depth);
            if (ma.SortOrderPriority != mb.SortOrderPriority) return mb.SortOrderPriority.CompareTo(ma.SortOrderPriority);
        }
        if (a.SortingLayer != b.SortingLayer) return b.SortingLayer.CompareTo(a.SortingLayer);
        if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        if (a.Distance != b.Distance) return a.Distance.CompareTo(b.Distance);
        return a.Index.CompareTo(b.Index);
    }

    public bool IsPointerOverGameObject() => _pointer?.PointerEnter is not null;

    /// <summary>The object under the pointer as of the last update; null over nothing.</summary>
    public GameObject? HoveredObject => _pointer?.PointerEnter is { IsDestroyed: false } over ? over : null;

    public void SetSelectedGameObject(GameObject? selected, BaseEventData? data = null)
    {
        if (_selecting)
        {
            Log.Warning($"Selecting '{selected?.Name}' while already selecting; ignored");
            return;
        }
        if (selected == CurrentSelectedGameObject) return;
        _selecting = true;
        data ??= new BaseEventData(this);
        try
        {
            ExecuteEvents.Execute<IDeselectHandler>(CurrentSelectedGameObject, data, static (h, d) => h.OnDeselect(d));
            _selected = selected;
            ExecuteEvents.Execute<ISelectHandler>(selected, data, static (h, d) => h.OnSelect(d));
        }
        finally { _selecting = false; }
    }

    protected override void Update()
    {
        if (Current != this) return;
        var input = Engine.Current.Input;
        var p = _pointer ??= new PointerEventData(this) { Position = input.PointerPosition };
        p.Reset();
        var pos = input.PointerPosition;
        p.Delta = pos - p.Position;
        p.Position = pos;
        p.ScrollDelta = new Vector2(0, input.ScrollDelta);
        RaycastAll(p, _hits);
        var current = _hits.Count > 0 ? _hits[0] : default;
        p.PointerCurrentRaycast = current;
        var over = current.GameObject;

        HandleEnterExit(p, over);
        if (input.PointerPressedThisFrame) Press(p, over);
        // What the pointer moved in the frame it lifts belongs to the drag, and begins one past the threshold: a quick
        // flick, lifted as it moves, had its last stretch cut off, and one of two frames (30 a second) was only a tap.
        if (input.PointerReleasedThisFrame) Drag(p);
        if (input.PointerReleasedThisFrame) Release(p, over);
        if (input.PointerHeld) HeldOrDragged(p);
        if (p.IsScrolling() && over is not null)
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(over, p, static (h, d) => h.OnScroll((PointerEventData)d));

        if (CurrentSelectedGameObject is { } sel)
            ExecuteEvents.Execute<IUpdateSelectedHandler>(sel, new BaseEventData(this), static (h, d) => h.OnUpdateSelected(d));
        if (CurrentSelectedGameObject is { } moved && MoveOf(input) is var (dir, vector))
            ExecuteEvents.Execute<IMoveHandler>(moved, new AxisEventData(this) { MoveDir = dir, MoveVector = vector }, static (h, d) => h.OnMove((AxisEventData)d));
    }

    // One step per key press; the first arrow pressed this frame wins.
    private static (MoveDirection, Vector2)? MoveOf(InputState input) =>
        input.GetKeyDown(KeyCode.Left) ? (MoveDirection.Left, -Vector2.UnitX)
        : input.GetKeyDown(KeyCode.Right) ? (MoveDirection.Right, Vector2.UnitX)
        : input.GetKeyDown(KeyCode.Up) ? (MoveDirection.Up, Vector2.UnitY)
        : input.GetKeyDown(KeyCode.Down) ? (MoveDirection.Down, -Vector2.UnitY)
        : null;

    private void Press(PointerEventData p, GameObject? over)
    {
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.UseDragThreshold = true;
        p.PressPosition = p.Position;
        p.PointerPressRaycast = p.PointerCurrentRaycast;
        p.LongPressed = false;
        p.PressTime = Time.UnscaledTime;

        // Pressing elsewhere drops the selection unless the press selects something new.
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != CurrentSelectedGameObject) SetSelectedGameObject(null, p);

        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(over, p, static (h, d) => h.OnPointerDown((PointerEventData)d))
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        var now = Time.UnscaledTime;
        if (pressed == p.LastPress && now - p.ClickTime < DoubleClickSeconds) p.ClickCount++;
        else p.ClickCount = 1;
        p.ClickTime = now;
        p.PointerPress = pressed;
        p.RawPointerPress = over;
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (p.PointerDrag is not null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(p.PointerDrag, p, static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d));
    }

    private void Release(PointerEventData p, GameObject? over)
    {
        ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, p, static (h, d) => h.OnPointerUp((PointerEventData)d));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        var clicked = p.PointerPress is not null && p.PointerPress == clickHandler && p.EligibleForClick;
        LastRelease = (p.PointerPress, clicked);
        if (clicked)
            ExecuteEvents.Execute<IPointerClickHandler>(p.PointerPress, p, static (h, d) => h.OnPointerClick((PointerEventData)d));
        else if (p.PointerDrag is not null && p.Dragging)
            ExecuteEvents.ExecuteHierarchy<IDropHandler>(over, p, static (h, d) => h.OnDrop((PointerEventData)d));
        p.LastPress = p.PointerPress;
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        if (p.PointerDrag is not null && p.Dragging)
            ExecuteEvents.Execute<IEndDragHandler>(p.PointerDrag, p, static (h, d) => h.OnEndDrag((PointerEventData)d));
        p.Dragging = false;
        p.PointerDrag = null;
    }

    private void HeldOrDragged(PointerEventData p)
    {
        Drag(p);
        if (!p.Dragging && !p.LongPressed && p.RawPointerPress is not null && Time.UnscaledTime - p.PressTime >= LongPressSeconds)
        {
            p.LongPressed = true;
            if (ExecuteEvents.ExecuteHierarchy<ILongPressHandler>(p.RawPointerPress, p, static (h, d) => h.OnLongPress((PointerEventData)d)) is not null)
                p.EligibleForClick = false;
        }
    }

    private void Drag(PointerEventData p)
    {
        if (p.PointerDrag is not null)
        {
            if (!p.Dragging && (!p.UseDragThreshold || (p.PressPosition - p.Position).LengthSquared() >= PixelDragThreshold * PixelDragThreshold))
            {
                ExecuteEvents.Execute<IBeginDragHandler>(p.PointerDrag, p, static (h, d) => h.OnBeginDrag((PointerEventData)d));
                p.Dragging = true;
                p.EligibleForClick = false; // a drag is never also a tap

            }
            if (p.Dragging)
            {
                // A drag takes the press away from what was pressed.
                if (p.PointerPress != p.PointerDrag)
                {
                    ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, p, static (h, d) => h.OnPointerUp((PointerEventData)d));
                    p.EligibleForClick = false;
                    p.PointerPress = null;
                    p.RawPointerPress = null;
                }
                if (p.IsPointerMoving())
                    ExecuteEvents.Execute<IDragHandler>(p.PointerDrag, p, static (h, d) => h.OnDrag((PointerEventData)d));
            }
        }
    }

    private static void HandleEnterExit(PointerEventData p, GameObject? target)
    {
        if (target == p.PointerEnter && (target is null || !target.IsDestroyed)) return;
        var newChain = new List<GameObject>();
        for (var t = target?.Transform; t is not null; t = t.Parent) newChain.Add(t.GameObject);
        for (var i = p.Hovered.Count - 1; i >= 0; i--)
        {
            var h = p.Hovered[i];
            if (newChain.Contains(h) && !h.IsDestroyed) continue;
            ExecuteEvents.Execute<IPointerExitHandler>(h, p, static (x, d) => x.OnPointerExit((PointerEventData)d));
            p.Hovered.RemoveAt(i);
        }
        p.PointerEnter = target;
        for (var i = newChain.Count - 1; i >= 0; i--)
        {
            var go = newChain[i];
            if (p.Hovered.Contains(go)) continue;
            p.Hovered.Add(go);
            ExecuteEvents.Execute<IPointerEnterHandler>(go, p, static (x, d) => x.OnPointerEnter((PointerEventData)d));
        }
    }
}

/// <summary>Hits the graphics of its canvas: raycast targets whose rectangle holds the point, inside every mask, not under a group that lets rays through.</summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    private Canvas? _canvas;

    public bool IgnoreReversedGraphics { get; set; } = true;

    private Canvas? Canvas => _canvas ??= GetComponent<Canvas>();

    public override Camera? EventCamera => Canvas?.DrawCamera;

    public override int SortOrderPriority => Canvas is { } c && EventCamera is null ? c.SortingOrder : int.MinValue;

    public override (int Layer, float Order) OverlayOrder =>
        EventCamera is { } cam ? (0, cam.Depth) : Canvas is { } c ? (c.SortKey.Layer, c.SortingOrder) : (0, 0);

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        var cam = EventCamera;
        if (cam is not null && !cam.PixelRect.Contains(eventData.Position)) return;
        var (layer, order) = canvas.SortKey;
        Walk(canvas.GameObject, eventData.Position, cam, results, layer, order, true);
    }

    private void Walk(GameObject go, Vector2 point, Camera? cam, List<RaycastResult> results, int layer, int order, bool isRoot)
    {
        if (!go.ActiveInHierarchy) return;
        Graphic? graphic = null;
        foreach (var c in go.Components)
        {
            switch (c)
            {
                case GraphicRaycaster { IsActiveAndEnabled: true } other when !isRoot && other != this:
                    return; // a nested canvas with its own raycaster answers for itself
                case Canvas { IsActiveAndEnabled: true, StandsAlone: true } when !isRoot:
                    return; // seen through its own camera, not this canvas's
                case CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false }:
                    return;
                case Mask { IsActiveAndEnabled: true } or RectMask2D { IsActiveAndEnabled: true }
                    when !RectTransformUtility.RectangleContainsScreenPoint(go.RectTransform!, point, cam):
                    return; // clipped away: nothing below can be hit here
                case Graphic { IsActiveAndEnabled: true } g:
                    graphic ??= g;
                    break;
            }
        }
        if (graphic is { RaycastTarget: true, Depth: >= 0 } && graphic.Raycast(point, cam) && !Reversed(graphic, cam))
        {
            RectTransformUtility.ScreenPointToWorldPointInRectangle(graphic.RectTransform, point, cam, out var world);
            var distance = cam is null ? 0 : Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward);
            results.Add(new RaycastResult
            {
                GameObject = graphic.GameObject, Module = this, Depth = graphic.Depth, SortingLayer = layer, SortingOrder = order,
                Distance = distance, Index = results.Count, WorldPosition = world, ScreenPosition = point,
            });
        }
        foreach (var child in go.Transform.Children) Walk(child.GameObject, point, cam, results, layer, order, false);
    }

    private bool Reversed(Graphic g, Camera? cam)
    {
        if (!IgnoreReversedGraphics) return false;
        var forward = cam?.Transform.Forward ?? Vector3.UnitZ;
        return Vector3.Dot(forward, g.Transform.Forward) <= 0;
    }
}
