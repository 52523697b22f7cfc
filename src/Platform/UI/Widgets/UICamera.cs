using System.Numerics;
using System.Reflection;
using Platform.EventSystems;
using Platform.Rendering;

namespace Platform.Widgets;

/// <summary>The one touch (the mouse stands in for it) as the widget kit tracks it.</summary>
public sealed class MouseOrTouch
{
    public Vector2 Pos { get; internal set; }
    public Vector2 LastPos { get; internal set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Movement since the press.</summary>
    public Vector2 TotalDelta { get; internal set; }
    public GameObject? Pressed { get; internal set; }
    public GameObject? Current { get; internal set; }
    public GameObject? Dragged { get; internal set; }
    public bool DragStarted { get; internal set; }

    /// <summary>The camera that registered the press (null for a camera-less kit).</summary>
    public Camera? PressedCam { get; internal set; }
    public float PressTime { get; internal set; }

    /// <summary>
    /// Takes the place, movement and press of an event-system pointer: the touch of a drag that the canvas event system
    /// found and the widget kit did not take.
    /// </summary>
    public MouseOrTouch Follow(PointerEventData pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        LastPos = Pos;
        Pos = pointer.Position;
        Delta = pointer.Delta;
        TotalDelta = pointer.Position - pointer.PressPosition;
        Pressed = pointer.PointerPress ?? pointer.RawPointerPress;
        Current = pointer.PointerCurrentRaycast.GameObject;
        Dragged = pointer.PointerDrag;
        DragStarted = pointer.Dragging;
        PressedCam = pointer.PressEventCamera;
        PressTime = pointer.PressTime;
        return this;
    }
}

/// <summary>
/// The widget kit's eye: it finds the collider under the pointer (cameras by depth, front first; then widget depth) and
/// sends the touched object its events by name: OnPress(bool), OnClick(), OnDragStart(), OnDrag(Vector2 delta),
/// OnDragEnd(), and OnHover(bool). Any behaviour on the object with a public or private method of that name and
/// signature gets the call.
/// </summary>
public sealed class UICamera : Behaviour
{
    private static readonly List<UICamera> Cameras = [];
    private static int _processedFrame = -1;
    private static Engine? _engine;
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = [];

    /// <summary>Screen pixels a press must move before it becomes a drag.</summary>
    public float MouseDragThreshold { get; set; } = 4f;

    /// <summary>Layers whose colliders this camera answers for.</summary>
    public int EventReceiverMask { get; set; } = -1;

    public static MouseOrTouch CurrentTouch { get; private set; } = new();

    /// <summary>The camera that found the object of the event being sent.</summary>
    public static Camera? CurrentCamera { get; private set; }

    public static GameObject? HoveredObject { get; private set; }

    /// <summary>
    /// Whether a UI camera of the running engine took the press now held (a collider lay under it): its drag is the kit's,
    /// and other input leaves it alone. False once no camera has processed the touch for a frame.
    /// </summary>
    public static bool TracksPress => _engine == Engine.Current && _processedFrame >= Time.FrameCount - 1 && CurrentTouch.Pressed is not null;

    /// <summary>UI cameras, deepest first (the order in which they are asked for hits).</summary>
    public static IReadOnlyList<UICamera> List => Cameras;

    public Camera? CachedCamera => GetComponent<Camera>();

    private float Depth => CachedCamera?.Depth ?? 0;

    protected override void OnEnable()
    {
        if (_engine != Engine.Current)
        {
            _engine = Engine.Current;
            Cameras.Clear();
            CurrentTouch = new MouseOrTouch();
            HoveredObject = null;
            _processedFrame = -1;
        }
        Cameras.Add(this);
        SortByDepth();
    }

    /// <summary>Orders the cameras again after a camera's depth changed (deepest first, equal depths keep their order).</summary>
    public static void SortByDepth()
    {
        var sorted = Cameras.OrderByDescending(c => c.Depth).ToList();
        Cameras.Clear();
        Cameras.AddRange(sorted);
    }

    protected override void OnDisable() => Cameras.Remove(this);

    /// <summary>The object whose enabled collider lies under a screen point, front first; null when none.</summary>
    public static GameObject? Raycast(Vector2 screen, out Camera? camera)
    {
        camera = null;
        foreach (var uc in Cameras.ToArray())
        {
            if (!uc.IsActiveAndEnabled) continue;
            var cam = uc.CachedCamera;
            if (cam is not null && !cam.PixelRect.Contains(screen)) continue;
            GameObject? best = null;
            var bestDepth = int.MinValue;
            var order = 0;
            var bestOrder = -1;
            foreach (var box in Colliders(uc))
            {
                order++;
                if (!box.Contains(screen, cam) || !InsidePanels(box, screen, cam)) continue;
                var depth = WidgetDepth(box.GameObject);
                if (depth < bestDepth || (depth == bestDepth && order < bestOrder)) continue;
                best = box.GameObject;
                bestDepth = depth;
                bestOrder = order;
            }
            if (best is not null)
            {
                camera = cam;
                return best;
            }
        }
        return null;
    }

    private static IEnumerable<BoxCollider> Colliders(UICamera uc)
    {
        var mask = uc.EventReceiverMask & (uc.CachedCamera?.CullingMask ?? -1);
        foreach (var scene in Engine.Current.Scenes.LoadedScenesWithPersistent())
            foreach (var root in scene.RootObjects)
                foreach (var box in root.GetComponentsInChildren<BoxCollider>())
                    if (box.IsActiveAndEnabled && (mask & (1 << box.GameObject.Layer)) != 0) yield return box;
    }

    private static int WidgetDepth(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<UIWidget>() is { } w) return w.Depth;
        return 0;
    }

    private static bool InsidePanels(BoxCollider box, Vector2 screen, Camera? cam)
    {
        for (var t = box.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UIPanel>() is not { IsActiveAndEnabled: true, HasClipping: true } panel) continue;
            if (!UI.RectTransformUtility.ScreenPointToLocalPointInRectangle(panel.RectTransform, screen, cam, out var local)) return false;
            if (!panel.IsVisible(local)) return false;
        }
        return true;
    }

    protected override void Update()
    {
        // One camera processes the touch per frame for all of them.
        if (_processedFrame == Time.FrameCount) return;
        _processedFrame = Time.FrameCount;
        ProcessTouch(Engine.Current.Input);
    }

    private void ProcessTouch(InputState input)
    {
        var t = CurrentTouch;
        t.LastPos = t.Pos;
        t.Pos = input.PointerPosition;
        t.Delta = input.PointerPressedThisFrame ? Vector2.Zero : t.Pos - t.LastPos;
        var over = Raycast(t.Pos, out var cam);
        t.Current = over;

        if (!input.PointerHeld && !input.PointerReleasedThisFrame && over != HoveredObject)
        {
            if (HoveredObject is not null) Notify(HoveredObject, "OnHover", false);
            HoveredObject = over;
            if (over is not null) Notify(over, "OnHover", true);
        }

        if (input.PointerPressedThisFrame)
        {
            t.Pressed = over;
            t.PressedCam = cam;
            t.TotalDelta = Vector2.Zero;
            t.DragStarted = false;
            t.Dragged = null;
            t.PressTime = Time.UnscaledTime;
            CurrentCamera = cam;
            if (over is not null) Notify(over, "OnPress", true);
        }
        else if (input.PointerHeld && t.Pressed is not null)
        {
            t.TotalDelta += t.Delta;
            CurrentCamera = t.PressedCam;
            if (!t.DragStarted && t.TotalDelta.Length() > MouseDragThreshold)
            {
                t.DragStarted = true;
                t.Dragged = t.Pressed;
                Notify(t.Dragged, "OnDragStart");
            }
            if (t.DragStarted && t.Delta != Vector2.Zero && t.Dragged is not null) Notify(t.Dragged, "OnDrag", t.Delta);
        }

        if (input.PointerReleasedThisFrame && t.Pressed is not null)
        {
            CurrentCamera = t.PressedCam;
            var pressed = t.Pressed;
            if (t.DragStarted && t.Dragged is not null) Notify(t.Dragged, "OnDragEnd");
            Notify(pressed, "OnPress", false);
            if (!t.DragStarted && over == pressed) Notify(pressed, "OnClick");
            t.Pressed = null;
            t.Dragged = null;
            t.DragStarted = false;
        }
    }

    /// <summary>
    /// Drops the press this camera is tracking: the pressed object hears its release now, and the touch sends it no
    /// drag, release or click later (a press that opened another view does not stay pressed).
    /// </summary>
    public void ClearActivePresses()
    {
        var t = CurrentTouch;
        if (t.Pressed is null || (t.PressedCam is not null && t.PressedCam != CachedCamera)) return;
        var pressed = t.Pressed;
        var dragged = t.DragStarted ? t.Dragged : null;
        t.Pressed = null;
        t.Dragged = null;
        t.DragStarted = false;
        if (dragged is not null) Notify(dragged, "OnDragEnd");
        Notify(pressed, "OnPress", false);
    }

    /// <summary>Calls the method of that name on every enabled behaviour of the object.</summary>
    public static void Notify(GameObject? go, string method, object? arg = null)
    {
        if (go is null || go.IsDestroyed || !go.ActiveInHierarchy) return;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not Behaviour { IsActiveAndEnabled: true } b) continue;
            var m = Find(b.GetType(), method, arg?.GetType());
            if (m is null) continue;
            try { m.Invoke(b, m.GetParameters().Length == 0 ? null : [arg]); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{method} on '{go.Transform.Path}' failed"); }
        }
    }

    private static MethodInfo? Find(Type type, string name, Type? argType)
    {
        var key = (type, name + "/" + argType?.Name);
        if (Methods.TryGetValue(key, out var m)) return m;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && m is null; t = t.BaseType)
            foreach (var candidate in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (candidate.Name != name) continue;
                var ps = candidate.GetParameters();
                if (argType is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argType)) { m = candidate; break; }
            }
        Methods[key] = m;
        return m;
    }
}
