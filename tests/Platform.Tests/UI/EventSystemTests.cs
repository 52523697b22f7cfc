/*
 * Drives the event system with fed pointer positions and checks what is hit, which events are sent
 * and how buttons, toggles and sliders answer. The pointer tests build a canvas, settle it so that
 * there is a layout to hit, then tap, or press, feed and release, and read the results from
 * PointerLog or from listeners. The last three tests need no pointer: they raise events directly
 * to check how calls wired by name find their method on a CallLog.
 */
using System.Numerics;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Writes every pointer event it gets as "Name.Event".</summary>
public sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, ILongPressHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Shared by all instances, so that events on different objects land in one list in the order
    /// they were sent. A test therefore has to start with it empty.
    /// </summary>
    public static List<string> Log { get; } = [];
    /// <summary>
    /// Gets one entry for each "Drag" in the log, in the same order.
    /// </summary>
    public static List<Vector2> Deltas { get; } = [];

    public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}.Down");
    public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}.Up");
    public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}.Click");
    public void OnBeginDrag(PointerEventData e) => Log.Add($"{Name}.BeginDrag");

    public void OnDrag(PointerEventData e)
    {
        Log.Add($"{Name}.Drag");
        Deltas.Add(e.Delta);
    }

    public void OnEndDrag(PointerEventData e) => Log.Add($"{Name}.EndDrag");
    public void OnLongPress(PointerEventData e) => Log.Add($"{Name}.LongPress");
    public void OnPointerEnter(PointerEventData e) => Log.Add($"{Name}.Enter");
    public void OnPointerExit(PointerEventData e) => Log.Add($"{Name}.Exit");
}

public class EventSystemTests : UiTest
{
    public EventSystemTests()
    {
        // xUnit makes a new instance of the class for each test, so this runs before each one and
        // drops what an earlier test left in the static lists.
        PointerLog.Log.Clear();
        PointerLog.Deltas.Clear();
    }

    /// <summary>
    /// The middle of the 640×1136 screen.
    /// </summary>
    private static readonly Vector2 Centre = new(320, 568);

    /// <summary>
    /// Asks for the hits at a screen point without pressing anything, and gives the objects' names
    /// in the order of the results, front first.
    /// </summary>
    private List<string> HitsAt(Vector2 p)
    {
        var data = new PointerEventData(EventSystem) { Position = p };
        var hits = new List<RaycastResult>();
        EventSystem.RaycastAll(data, hits);
        return hits.Select(h => h.GameObject!.Name).ToList();
    }

    [Fact]
    public void Hits_come_front_to_back_across_siblings_children_and_canvas_orders()
    {
        var back = MakeCanvas("Back", order: 0);
        var front = MakeCanvas("Front", order: 5);
        Make<Image>(back.Transform, "Floor", Centre, new Vector2(300, 300));
        var panel = Make<Image>(back.Transform, "Panel", Centre, new Vector2(200, 200));
        // Positions count from the parent's lower left corner: (100, 100) in the 200-wide panel is
        // its middle, so the child lies on the same screen point as the others.
        Make<Image>(panel.Transform, "PanelChild", new Vector2(100, 100), new Vector2(50, 50));
        Make<Image>(front.Transform, "Popup", Centre, new Vector2(100, 100));
        Settle();
        Assert.Equal(["Popup", "PanelChild", "Panel", "Floor"], HitsAt(Centre));
        // At x = 460 the point is still inside the floor, which ends at 470, but past the panel's
        // edge at 420 and the popup's at 370.
        Assert.Equal(["Floor"], HitsAt(Centre + new Vector2(140, 0)));

        // The back canvas raised above the front one wins.
        back.SortingOrder = 10;
        // No frame is stepped after the order changes, so the raycast has to use the current
        // sorting order and not the one last drawn.
        Assert.Equal("PanelChild", HitsAt(Centre)[0]);
    }

    [Fact]
    public void Taps_reach_a_camera_canvas_through_its_camera_and_overlays_stay_in_front()
    {
        var cam = new GameObject("Camera", typeof(Camera)).GetComponent<Camera>()!;
        cam.Rect = new Rect(0.5f, 0, 0.5f, 1); // the right half of the screen
        var canvas = MakeCanvas("World");
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        Settle();
        // The canvas covers the camera's 320×1136 view; its centre is the screen point (480, 568).
        var button = Make<Image>(canvas.Transform, "Button", new Vector2(160, 568), new Vector2(100, 100)).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Settle();
        // The camera's view starts at x = 320, so the button's 160 on the canvas is 480 on the
        // screen.
        Assert.Equal(["Button"], HitsAt(new Vector2(480, 568)));
        Assert.Empty(HitsAt(new Vector2(160, 568))); // outside the camera's view
        // Off the button's centre on purpose: screen (500, 590) is (180, 590) on the canvas,
        // inside the button's 130 to 210 by 518 to 618.
        Tap(new Vector2(500, 590));
        Assert.Equal(1, clicks);

        var overlay = MakeCanvas("Overlay");
        Make<Image>(overlay.Transform, "Popup", new Vector2(480, 568), new Vector2(50, 50));
        Settle();
        Assert.Equal(["Popup", "Button"], HitsAt(new Vector2(480, 568)));
    }

    [Fact]
    public void Groups_targets_and_masks_decide_what_can_be_hit()
    {
        var canvas = MakeCanvas();
        Make<Image>(canvas.Transform, "Floor", Centre, new Vector2(600, 600));
        var passThrough = Make<Image>(canvas.Transform, "NotATarget", Centre, new Vector2(100, 100));
        // Still drawn over the floor, but it must be missing from the hits at the centre.
        passThrough.RaycastTarget = false;
        var grouped = Make<Image>(canvas.Transform, "Grouped", Centre, new Vector2(100, 100));
        var group = grouped.GameObject.AddComponent<CanvasGroup>();
        var invisible = Make<Image>(canvas.Transform, "Invisible", Centre + new Vector2(200, 0), new Vector2(60, 60));
        invisible.Color = Color.Clear;
        var mask = Make<RectMask2D>(canvas.Transform, "Mask", Centre + new Vector2(0, 200), new Vector2(50, 50));
        // The child is 200 wide in a mask 50 wide, so it spans x = 220 to 420 on the screen while
        // the mask shows 295 to 345.
        Make<Image>(mask.Transform, "Clipped", new Vector2(25, 25), new Vector2(200, 50));
        Settle();

        Assert.Equal(["Grouped", "Floor"], HitsAt(Centre));
        // The group's changes are seen by the next raycast without a step in between.
        group.BlocksRaycasts = false;
        Assert.Equal(["Floor"], HitsAt(Centre));
        group.BlocksRaycasts = true;
        group.Alpha = 0; // a faded group still takes hits
        Assert.Equal(["Grouped", "Floor"], HitsAt(Centre));

        // A fully transparent image is still a hit area, unless it asks for a minimum alpha.
        Assert.Equal("Invisible", HitsAt(Centre + new Vector2(200, 0))[0]);
        // The image's alpha is 0, below the minimum of 0.1, so the hit now passes through to the
        // floor.
        invisible.AlphaHitTestMinimumThreshold = 0.1f;
        Assert.Equal("Floor", HitsAt(Centre + new Vector2(200, 0))[0]);

        // Inside the mask the child is hit; outside the mask's box it is clipped away.
        Assert.Equal("Clipped", HitsAt(Centre + new Vector2(10, 200))[0]);
        // x = 400 lies inside the child's own rectangle but outside the mask, so it is the mask
        // that rejects the hit.
        Assert.Equal("Floor", HitsAt(Centre + new Vector2(80, 200))[0]);
    }

    [Fact]
    public void A_tap_sends_down_up_and_click_to_the_pressed_object_only()
    {
        var canvas = MakeCanvas();
        var a = Make<Image>(canvas.Transform, "A", Centre, new Vector2(100, 100));
        a.GameObject.AddComponent<PointerLog>();
        var b = Make<Image>(canvas.Transform, "B", Centre + new Vector2(200, 0), new Vector2(100, 100));
        b.GameObject.AddComponent<PointerLog>();
        Settle();

        Tap(Centre);
        Assert.Equal(["A.Enter", "A.Down", "A.Up", "A.Click"], PointerLog.Log);
        // The pair holds the object that was pressed and whether the release was taken as its
        // click.
        Assert.Equal((a.GameObject, true), EventSystem.LastRelease);

        // Pressed on A, released on B: no click anywhere, and the release says A's press was not taken.
        PointerLog.Log.Clear();
        Press(Centre);
        Release(Centre + new Vector2(200, 0));
        // Checks single entries and not the whole log, as moving from A to B can bring drag, enter
        // and exit events as well.
        Assert.DoesNotContain("A.Click", PointerLog.Log);
        Assert.DoesNotContain("B.Click", PointerLog.Log);
        Assert.Contains("A.Up", PointerLog.Log);
        Assert.Equal((a.GameObject, false), EventSystem.LastRelease);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_reports_deltas_and_cancels_the_click()
    {
        var canvas = MakeCanvas();
        var a = Make<Image>(canvas.Transform, "A", Centre, new Vector2(400, 400));
        a.GameObject.AddComponent<PointerLog>();
        Settle();

        Press(Centre);
        Feed(Centre + new Vector2(5, 0), true); // under the threshold of 10
        Assert.DoesNotContain("A.BeginDrag", PointerLog.Log);
        // Passes the threshold, as 15 is more than 10. The first delta is 10, counted from the
        // position fed before (5), not from where the press began.
        Feed(Centre + new Vector2(15, 0), true);
        Feed(Centre + new Vector2(15, 20), true);
        Release(Centre + new Vector2(15, 20));
        // The release is at the last fed position, so it adds no third drag. Up comes before
        // EndDrag.
        Assert.Equal(["A.Enter", "A.Down", "A.BeginDrag", "A.Drag", "A.Drag", "A.Up", "A.EndDrag"], PointerLog.Log);
        Assert.DoesNotContain("A.Click", PointerLog.Log);
        Assert.Equal([new Vector2(10, 0), new Vector2(0, 20)], PointerLog.Deltas);
    }

    [Fact]
    public void What_the_pointer_moves_in_the_frame_it_lifts_reaches_the_drag_before_it_ends()
    {
        var canvas = MakeCanvas();
        var a = Make<Image>(canvas.Transform, "A", Centre, new Vector2(400, 400));
        a.GameObject.AddComponent<PointerLog>();
        Settle();

        Press(Centre);
        Feed(Centre + new Vector2(15, 0), true);
        // Moves and lifts in the same frame. The last 90 - 15 = 75 units must still arrive as a
        // drag before the up event.
        Release(Centre + new Vector2(90, 0));
        Assert.Equal(["A.Enter", "A.Down", "A.BeginDrag", "A.Drag", "A.Drag", "A.Up", "A.EndDrag"], PointerLog.Log);
        Assert.Equal([new Vector2(15, 0), new Vector2(75, 0)], PointerLog.Deltas);
        // Pressed and lifted 90 units on, a frame later: a drag of its own, not a tap.
        PointerLog.Log.Clear();
        PointerLog.Deltas.Clear();
        Press(Centre);
        Release(Centre + new Vector2(90, 0));
        // There is no Enter this time, because the pointer never left A between the two gestures.
        Assert.Equal(["A.Down", "A.BeginDrag", "A.Drag", "A.Up", "A.EndDrag"], PointerLog.Log);
        Assert.Equal([new Vector2(90, 0)], PointerLog.Deltas);
        // Lifted within the threshold it stays a tap.
        PointerLog.Log.Clear();
        Press(Centre);
        Release(Centre + new Vector2(5, 0));
        // Lifted 5 units away, under the threshold of 10, so no drag begins and the click is kept.
        Assert.Equal(["A.Down", "A.Up", "A.Click"], PointerLog.Log);
    }

    [Fact]
    public void A_long_press_fires_once_after_the_hold_time_and_drops_the_click()
    {
        var canvas = MakeCanvas();
        var a = Make<Image>(canvas.Transform, "A", Centre, new Vector2(100, 100));
        a.GameObject.AddComponent<PointerLog>();
        Settle();
        Press(Centre);
        for (var i = 0; i < 20; i++) Feed(Centre, true); // 1/3 s
        Assert.DoesNotContain("A.LongPress", PointerLog.Log);
        // Together with the first 20 this makes 60 frames, or one second. The hold time falls
        // within these frames, and holding on after it must not fire again.
        for (var i = 0; i < 40; i++) Feed(Centre, true);
        Release(Centre);
        Assert.Single(PointerLog.Log, "A.LongPress");
        Assert.DoesNotContain("A.Click", PointerLog.Log);
    }

    [Fact]
    public void Buttons_click_report_forbidden_taps_and_ignore_taps_when_not_interactable()
    {
        var canvas = MakeCanvas();
        var button = Make<Image>(canvas.Transform, "Button", Centre, new Vector2(100, 100)).GameObject.AddComponent<Button>();
        var clicks = 0;
        var taboos = 0;
        button.OnClick.AddListener(() => clicks++);
        button.OnTaboo.AddListener(() => taboos++);
        Settle();

        Tap(Centre);
        Assert.Equal((1, 0), (clicks, taboos));
        // A taboo button still takes the tap but reports it through OnTaboo in place of OnClick,
        // and it shows as disabled.
        button.Taboo = true;
        Tap(Centre);
        Assert.Equal((1, 1), (clicks, taboos));
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        // Cleared before Interactable is turned off, so that the next tap tests that switch alone.
        // Here neither event may fire, unlike with a taboo.
        button.Taboo = false;
        button.Interactable = false;
        Tap(Centre);
        Assert.Equal((1, 1), (clicks, taboos));
        // Switched back on, so that the canvas group is the one thing left that can block the tap.
        button.Interactable = true;
        button.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        Tap(Centre);
        Assert.Equal((1, 1), (clicks, taboos));
    }

    [Fact]
    public void Pressing_tints_the_target_graphic_and_release_restores_it()
    {
        var canvas = MakeCanvas();
        var image = Make<Image>(canvas.Transform, "Button", Centre, new Vector2(100, 100));
        var button = image.GameObject.AddComponent<Button>();
        Settle();
        Press(Centre);
        // Six frames are a tenth of a second; checking sooner could catch the colour part of the
        // way.
        Host.Step(6); // the tint's fade
        Assert.Equal(button.Colors.PressedColor, image.TintColor);
        // Reads the drawn quad too, so that the tint is shown to reach the screen and not just the
        // property.
        var drawn = Host.Engine.Renderer.LastFrame.Commands.Last(c => c.Kind == DrawKind.Quad);
        Assert.Equal(button.Colors.PressedColor, drawn.Color);
        Release(Centre);
        Host.Step(6);
        Assert.NotEqual(button.Colors.PressedColor, image.TintColor);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        var canvas = MakeCanvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var a = Make<Image>(canvas.Transform, "A", Centre, new Vector2(100, 100)).GameObject.AddComponent<Toggle>();
        var b = Make<Image>(canvas.Transform, "B", Centre + new Vector2(0, 200), new Vector2(100, 100)).GameObject.AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;
        // Set before the listener is added and on the other toggle, so the recorded changes hold
        // what the taps do to B.
        a.IsOn = true;
        var changes = new List<bool>();
        b.OnValueChanged.AddListener(changes.Add);
        Settle();
        Tap(Centre + new Vector2(0, 200));
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        Tap(Centre + new Vector2(0, 200)); // the last one on stays on
        Assert.True(b.IsOn);
        // One entry for two taps: the second leaves B on, so it must not report a change either.
        Assert.Equal([true], changes);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_snaps_to_whole_numbers()
    {
        var canvas = MakeCanvas();
        var track = Rect(canvas.Transform, "Track", Centre, new Vector2(200, 20));
        // Fill and handle need no placing of their own; the slider sets them from its value, as
        // the fill's anchor shows at the end.
        var fill = Rect(track, "Fill", default, default);
        var handle = Make<Image>(track, "Handle", default, new Vector2(20, 20));
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = (RectTransform)handle.Transform;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        // The track has no graphic, so this image gives the pointer something to hit, and the
        // press reaches the slider on its parent. Placed first, it lies behind the handle.
        Make<Image>(track, "Hit", new Vector2(100, 10), new Vector2(200, 20)).Transform.SetAsFirstSibling();
        Settle();
        // The track starts 100 left of the centre, so this is 63 of its 200 units: 63 / 200 × 10 =
        // 3.15, which snaps to 3.
        Press(Centre + new Vector2(-100 + 63, 0));
        Assert.Equal(3, slider.Value);
        // Now 190 of 200 units along, or 9.5, which rounds to the maximum of 10.
        Feed(Centre + new Vector2(90, 0), true);
        Release(Centre + new Vector2(90, 0));
        Assert.Equal(10, slider.Value);
        // The fill's right anchor is the value as a share of the range: 10 of 10 is 1.
        Near(1, fill.AnchorMax.X);
    }

    [Fact]
    public void A_wired_call_on_a_value_event_goes_to_the_overload_taking_it_else_to_one_taking_nothing()
    {
        var slider = new GameObject("Slider", typeof(RectTransform), typeof(Slider)).GetComponent<Slider>()!;
        var target = new GameObject("Target").AddComponent<CallLog>();
        // "Take" has an overload for a float, "Bare" has none, "Both" has one of each kind and
        // "Missing" does not exist.
        foreach (var method in new[] { "Take", "Bare", "Both", "Missing" })
            slider.OnValueChanged.Calls.Add(new PersistentCall { Target = target.GameObject, Component = nameof(CallLog), Method = method });
        // An argument written on the call replaces the event's value: the text "0.25" is turned
        // into a float and passed in place of 0.5.
        slider.OnValueChanged.Calls.Add(new PersistentCall { Target = target.GameObject, Component = nameof(CallLog), Method = "Take", Argument = "0.25" });
        slider.Value = 0.5f;
        // Calls run in the order they were added. "Both" appears once, with the value, and
        // "Missing" adds nothing and does not stop the call after it.
        Assert.Equal(["Take 0.5", "Bare", "Both 0.5", "Take 0.25"], target.Calls);
    }

    [Fact]
    public void A_wired_call_hands_over_its_object_or_that_objects_component_of_the_parameters_type()
    {
        // Opened before the event is raised, so that the warnings checked below are captured.
        using var log = new LogCapture();
        var button = new GameObject("Button", typeof(RectTransform), typeof(Button)).GetComponent<Button>()!;
        var target = new GameObject("Target").AddComponent<CallLog>();
        var block = new GameObject("Block").AddComponent<CallLog>();
        var plain = new GameObject("Plain");
        // The four pairs are a component found on the given object, the object itself, an object
        // lacking the component, and a method with no parameter to receive it.
        foreach (var (method, given) in new[] { ("Block", block.GameObject), ("Object", plain), ("Block", plain), ("Bare", block.GameObject) })
            button.OnClick.Calls.Add(new PersistentCall { Target = target.GameObject, Component = nameof(CallLog), Method = method, ObjectArgument = given });
        button.OnClick.Invoke();
        // An object without that component, or a handler taking nothing, is not called with the wrong thing: it is logged.
        Assert.Equal(["Block Block", "Object Plain"], target.Calls);
        foreach (var refused in new[] { "'Block'", "'Bare'" })
            Assert.True(log.Contains(LogLevel.Warning, refused + " taking that argument"), refused);
    }

    [Fact]
    public void A_wired_call_naming_no_member_is_logged_and_the_buttons_own_listener_still_runs()
    {
        using var log = new LogCapture();
        var button = new GameObject("Button", typeof(RectTransform), typeof(Button)).GetComponent<Button>()!;
        var target = new GameObject("Target").AddComponent<CallLog>();
        var heard = 0;
        // A call with a target but neither component nor method, set up before the listener so
        // that it could get in the listener's way.
        button.OnClick.Calls.Add(new PersistentCall { Target = target.GameObject, Component = null!, Method = null! });
        button.OnClick.AddListener(() => heard++);
        button.OnClick.Invoke();
        Assert.Equal(1, heard);
        Assert.True(log.Contains(LogLevel.Warning, "'Target' names no member"));
        // The empty call has to be recognised and warned about, not tried and caught as a failing
        // listener.
        Assert.False(log.Contains(LogLevel.Exception, "Event listener failed"));
    }
}

/// <summary>
/// Target for calls wired by method name: each method records its own name and argument, so a test
/// can tell which overload ran and with what. The names and parameter types are part of the tests,
/// since calls are matched on them.
/// </summary>
public sealed class CallLog : Behaviour
{
    /// <summary>
    /// Belongs to the instance, unlike PointerLog's lists, so it starts empty with each new
    /// component and needs no clearing.
    /// </summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Formatted with the invariant culture, so 0.5 is not written as "0,5" on a machine with other
    /// settings.
    /// </summary>
    public void Take(float value) => Calls.Add(FormattableString.Invariant($"Take {value}"));
    public void Bare() => Calls.Add("Bare");
    public void Both() => Calls.Add("Both");
    public void Both(float value) => Calls.Add(FormattableString.Invariant($"Both {value}"));
    /// <summary>
    /// Asks for a component, so a wired GameObject has to be searched for its CallLog first, while
    /// the method below takes the object as it is.
    /// </summary>
    public void Block(CallLog block) => Calls.Add("Block " + block.GameObject.Name);
    public void Object(GameObject given) => Calls.Add("Object " + given.Name);
}
