/*
 * Sends pointer frames to the widget kit and checks which objects get its events, in what order,
 * and how panels, widgets and scroll views react. Each test builds widgets under a root with a
 * UICamera; the touch tests step once so they are in place, then call Kit for each pointer frame.
 * TouchLog sits on the widgets and appends the events it gets to one static list, which tests read
 * afterwards. The constructor clears that list, as it outlives a test.
 */
using System.Numerics;
using Platform.Widgets;

namespace Platform.Tests.UI;

/// <summary>Takes the widget kit's events by their names and writes them down.</summary>
public sealed class TouchLog : Behaviour
{
    public static List<string> Log { get; } = [];

    /// <summary>
    /// No code here calls these handlers directly: the kit finds them by name, so renaming one
    /// would silence it without a build error.
    /// </summary>
    private void OnPress(bool down) => Log.Add($"{Name}.OnPress({down})");
    private void OnClick() => Log.Add($"{Name}.OnClick");
    private void OnDragStart() => Log.Add($"{Name}.OnDragStart");
    private void OnDrag(Vector2 delta) => Log.Add($"{Name}.OnDrag({delta.X},{delta.Y})");
    private void OnDragEnd() => Log.Add($"{Name}.OnDragEnd");
}

public class WidgetKitTests : UiTest
{
    private readonly GameObject _root;

    public WidgetKitTests()
    {
        TouchLog.Log.Clear();
        _root = new GameObject("UIRoot", typeof(RectTransform), typeof(UIRoot), typeof(UICamera));
    }

    private GameObject Widget(Transform parent, string name, Vector2 centre, Vector2 size, int depth)
    {
        var rt = Rect(parent, name, centre, size);
        rt.GameObject.AddComponent<UIWidget>().Depth = depth;
        rt.GameObject.AddComponent<BoxCollider>().Size = new Vector3(size, 0);
        rt.GameObject.AddComponent<TouchLog>();
        return rt.GameObject;
    }

    /// <summary>
    /// Feeds the pointer without creating an EventSystem, as the base class's Feed would, so the
    /// kit's own camera is what handles the touch.
    /// </summary>
    private void Kit(Vector2 p, bool held)
    {
        Host.Engine.Input.Feed(p, held);
        Host.Step();
    }

    [Fact]
    public void A_tap_sends_press_down_press_up_and_click_by_name()
    {
        Widget(_root.Transform, "A", new Vector2(320, 568), new Vector2(100, 100), 0);
        Host.Step();
        Kit(new Vector2(320, 568), true);
        Kit(new Vector2(322, 568), true); // under the drag threshold
        Kit(new Vector2(322, 568), false);
        Assert.Equal(["A.OnPress(True)", "A.OnPress(False)", "A.OnClick"], TouchLog.Log);
    }

    /// <summary>
    /// A covers y 518 to 618, so 700 is outside it, yet the movement of 132 still goes to A. The
    /// drag's end comes before the release, and no click follows.
    /// </summary>
    [Fact]
    public void A_drag_sends_start_movements_and_end_to_the_pressed_object_even_off_it()
    {
        Widget(_root.Transform, "A", new Vector2(320, 568), new Vector2(100, 100), 0);
        Host.Step();
        Kit(new Vector2(320, 568), true);
        Kit(new Vector2(330, 568), true);
        Kit(new Vector2(330, 700), true); // far outside A
        Kit(new Vector2(330, 700), false);
        Assert.Equal(["A.OnPress(True)", "A.OnDragStart", "A.OnDrag(10,0)", "A.OnDrag(0,132)", "A.OnDragEnd", "A.OnPress(False)"], TouchLog.Log);
        Assert.Equal(new Vector2(10, 132), UICamera.CurrentTouch.TotalDelta);
    }

    [Fact]
    public void The_deepest_widget_and_only_the_visible_part_of_a_clipped_panel_take_the_touch()
    {
        Widget(_root.Transform, "Low", new Vector2(320, 568), new Vector2(200, 200), 1);
        Widget(_root.Transform, "High", new Vector2(320, 568), new Vector2(100, 100), 5);
        var panelRt = Rect(_root.Transform, "Panel", new Vector2(100, 100), new Vector2(100, 100));
        var panel = panelRt.GameObject.AddComponent<UIPanel>();
        panel.Clipping = Clipping.SoftClip;
        // The clip rectangle is measured from the panel's centre and covers x 50 to 150 on screen.
        // Inside reaches from -50 to 250, so 140 hits it and 200 meets just its clipped part.
        panel.SetRect(-50, -50, 100, 100);
        Widget(panelRt, "Inside", new Vector2(50, 50), new Vector2(300, 40), 9);
        Host.Step();
        Assert.Equal("High", UICamera.Raycast(new Vector2(320, 568), out _)!.Name);
        Assert.Equal("Low", UICamera.Raycast(new Vector2(400, 568), out _)!.Name);
        Assert.Equal("Inside", UICamera.Raycast(new Vector2(140, 100), out _)!.Name);
        Assert.Null(UICamera.Raycast(new Vector2(200, 100), out _)); // the collider goes on, the clip region does not

        Near(1, panel.SoftAlphaAt(Vector2.Zero));
        // Two units inside the edge at 50, the soft border has faded to half.
        Near(0.5f, panel.SoftAlphaAt(new Vector2(48, 0)));
        Near(0, panel.SoftAlphaAt(new Vector2(60, 0)));
    }

    [Fact]
    public void Widgets_report_whole_sizes_and_alpha_multiplies_down_the_tree()
    {
        var outer = Widget(_root.Transform, "Outer", new Vector2(320, 568), new Vector2(100.9f, 50), 0).GetComponent<UIWidget>()!;
        var inner = Widget(outer.Transform, "Inner", new Vector2(10, 10), new Vector2(10, 10), 0).GetComponent<UIWidget>()!;
        // 100.9 is rounded, not cut, to 101.
        Assert.Equal(101, outer.Width);
        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        Near(0.25f, inner.FinalAlpha);
        // Resizing the widget resizes its collider too, so the touch area keeps to the new size.
        inner.SetDimensions(30, 20);
        Assert.Equal((30, 20), (inner.Width, inner.Height));
        Assert.Equal(new Vector3(30, 20, 0), inner.GetComponent<BoxCollider>()!.Size);
    }

    [Fact]
    public void A_scroll_view_follows_drags_of_its_items_and_springs_back_inside_its_panel()
    {
        var view = Rect(_root.Transform, "View", new Vector2(320, 568), new Vector2(200, 200));
        var panel = view.GameObject.AddComponent<UIPanel>();
        panel.Clipping = Clipping.SoftClip;
        panel.SetRect(-100, -100, 200, 200);
        var scroll = view.GameObject.AddComponent<UIScrollView>();
        var content = Rect(view, "Content", default, default);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 600);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        // The item fills the top 100 units of the content, y 568 to 668 on screen, so the press at
        // 600 lands on it; UIDragScrollView passes its drags to the scroll view.
        var item = Widget(content, "Item", new Vector2(100, 550), new Vector2(200, 100), 1);
        item.AddComponent<UIDragScrollView>();
        Host.Step();

        Kit(new Vector2(320, 600), true);
        for (var i = 1; i <= 5; i++) Kit(new Vector2(320, 600 + 20 * i), true);
        Assert.True(scroll.IsDragging);
        Near(100, content.AnchoredPosition.Y, 0.01f); // the move that passes the threshold is applied whole
        Kit(new Vector2(320, 700), false);
        Assert.Contains("Item.OnDragStart", TouchLog.Log);

        // Momentum carries it on a little, inside the panel.
        Host.StepSeconds(2);
        // The content is 600 high in a view of 200, so 400 is the farthest offset that leaves no
        // gap below it.
        Assert.InRange(content.AnchoredPosition.Y, 100.01f, 400);

        // Pulled past the top: it comes back to hang from the top again.
        // The item has scrolled out of the clip region, so the view's own collider takes this drag.
        view.GameObject.AddComponent<BoxCollider>().Size = new Vector3(200, 200, 0);
        var at = new Vector2(320, 660);
        Assert.Equal("View", UICamera.Raycast(at, out _)!.Name);
        Kit(at, true);
        // Five moves of 150 pull down 750, more than the 400 the content can be scrolled, so its
        // top ends below the view's top wherever the momentum stopped.
        for (var i = 1; i <= 5; i++) Kit(at - new Vector2(0, 150 * i), true);
        Kit(at - new Vector2(0, 750), false);
        Assert.True(content.AnchoredPosition.Y < 0);
        Host.StepSeconds(1.5);
        Near(0, content.AnchoredPosition.Y, 0.01f);
    }
}
