using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class ScrollRectTests : UiTest
{
    private static readonly Vector2 Centre = new(320, 568);

    private (ScrollRect Scroll, RectTransform Content) MakeList(MovementType movement) => MakeScrollList(Centre, movement);

    [Fact]
    public void A_fling_keeps_moving_and_slows_by_the_deceleration_rate_each_second()
    {
        var (scroll, content) = MakeList(MovementType.Elastic);
        Drag(Centre, Centre + new Vector2(0, 100), steps: 10, release: true);
        var v0 = scroll.Velocity.Y;
        Assert.True(v0 > 300, $"a fling of 10 units a frame leaves a speed, was {v0}");

        var y0 = content.AnchoredPosition.Y;
        Host.Step(60);
        Near(v0 * 0.135f, scroll.Velocity.Y, v0 * 0.02f);
        Assert.True(content.AnchoredPosition.Y > y0 + 100);

        // It stops for good once the speed falls under 1 unit a second.
        Host.Step(600);
        Assert.Equal(0, scroll.Velocity.Y);
        var rest = content.AnchoredPosition.Y;
        Host.Step(10);
        Assert.Equal(rest, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Pulled_past_the_top_the_content_follows_by_the_rubber_band_and_springs_back()
    {
        var (scroll, content) = MakeList(MovementType.Elastic);
        Drag(Centre, Centre - new Vector2(0, 100), steps: 10, release: false);
        // 10 units go to the drag threshold; the 90 left stretch by (1 - 1 / (90 × 0.55 / 200 + 1)) × 200.
        Near(-39.679f, content.AnchoredPosition.Y, 0.01f);
        Near(39.679f, ScrollRect.RubberDelta(90, 200), 0.001f);

        Release(Centre - new Vector2(0, 100));
        Host.StepSeconds(0.5);
        Assert.True(MathF.Abs(content.AnchoredPosition.Y) < 0.5f, $"springs back, at {content.AnchoredPosition.Y}");
        Host.StepSeconds(1);
        Near(0, content.AnchoredPosition.Y, 0.01f);
        Near(1, scroll.VerticalNormalizedPosition, 0.001f);
    }

    [Fact]
    public void Clamped_content_never_shows_a_gap()
    {
        var (_, content) = MakeList(MovementType.Clamped);
        Drag(Centre, Centre - new Vector2(0, 100), steps: 10, release: true);
        Assert.Equal(0, content.AnchoredPosition.Y);
        for (var fling = 0; fling < 4; fling++)
        {
            Drag(Centre, Centre + new Vector2(0, 180), steps: 3, release: true);
            for (var i = 0; i < 120; i++)
            {
                Host.Step();
                Assert.InRange(content.AnchoredPosition.Y, 0, 800.01f);
            }
        }
        Near(800, content.AnchoredPosition.Y);
    }

    [Fact]
    public void The_normalised_position_reads_and_moves_the_content_and_the_bar()
    {
        var (scroll, content) = MakeList(MovementType.Elastic);
        var barGo = Make<Image>(scroll.Transform, "Bar", new Vector2(190, 100), new Vector2(20, 200));
        var bar = barGo.GameObject.AddComponent<Scrollbar>();
        bar.Direction = ScrollbarDirection.BottomToTop;
        bar.HandleRect = Rect(barGo.Transform, "Handle", default, default);
        scroll.VerticalScrollbar = bar;
        Host.Step(2);
        Near(1, scroll.VerticalNormalizedPosition);
        Near(0.2f, bar.Size);

        scroll.VerticalNormalizedPosition = 0;
        Near(800, content.AnchoredPosition.Y);
        scroll.VerticalNormalizedPosition = 0.5f;
        Near(400, content.AnchoredPosition.Y);
        Host.Step();
        Near(0.5f, bar.Value);

        // The bar drives the content back.
        bar.Value = 1;
        Near(0, content.AnchoredPosition.Y);
        // Writes within 0.01 of where it is move nothing.
        content.AnchoredPosition = new Vector2(0, 0.005f);
        scroll.VerticalNormalizedPosition = 1;
        Near(0.005f, content.AnchoredPosition.Y, 1e-5f);
    }

    [Fact]
    public void A_short_content_hangs_where_its_pivot_puts_it_and_needs_no_scrolling()
    {
        var (scroll, content) = MakeList(MovementType.Elastic);
        content.SizeDelta = new Vector2(0, 100);
        Host.Step();
        // Widened to the view, the content box and the view coincide: the position reads 0, never a fraction.
        Near(0, scroll.VerticalNormalizedPosition);
        Drag(Centre, Centre + new Vector2(0, 60), steps: 6, release: true);
        Host.StepSeconds(1);
        Near(0, content.AnchoredPosition.Y, 0.05f);
    }

    [Theory]
    [InlineData(ScrollbarVisibility.AutoHide, 1000f, true, 0f)]
    [InlineData(ScrollbarVisibility.AutoHide, 100f, false, 0f)]
    [InlineData(ScrollbarVisibility.AutoHideAndExpandViewport, 1000f, true, -24f)]
    [InlineData(ScrollbarVisibility.AutoHideAndExpandViewport, 100f, false, 0f)]
    public void An_auto_hidden_bar_shows_only_when_needed_and_an_expanding_one_gives_the_view_its_room_back(
        ScrollbarVisibility visibility, float contentHeight, bool barShown, float viewWidthDelta)
    {
        var canvas = MakeCanvas();
        var root = Make<Image>(canvas.Transform, "Scroll", Centre, new Vector2(200, 200));
        var scroll = root.GameObject.AddComponent<ScrollRect>();
        var view = Rect(root.Transform, "View", default, default);
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.One;
        var content = Rect(view.Transform, "Content", default, default);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, contentHeight);
        var barGo = Make<Image>(root.Transform, "Bar", new Vector2(190, 100), new Vector2(20, 200));
        var bar = barGo.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = Rect(barGo.Transform, "Handle", default, default);
        (scroll.Content, scroll.Viewport, scroll.Horizontal) = (content, view, false);
        scroll.VerticalScrollbar = bar;
        scroll.VerticalScrollbarVisibility = visibility;
        scroll.VerticalScrollbarSpacing = 4;
        Host.Step(2);
        Assert.Equal(barShown, bar.GameObject.ActiveSelf);
        Near(viewWidthDelta, view.SizeDelta.X);
        Near(0, view.SizeDelta.Y);

        // The content shrinks under the view: the bar hides and an expanding view takes its place again.
        content.SizeDelta = new Vector2(0, 100);
        Host.Step(2);
        Assert.False(bar.GameObject.ActiveSelf);
        Near(0, view.SizeDelta.X);
    }

    /// <summary>
    /// A 200×200 scroll rect with its view (top-left pivot) and both bars as its own children: the vertical bar 20 wide
    /// on the right with a gap of 4, the horizontal one 16 high along the bottom with a gap of 2, the content a fixed
    /// size hung from the view's top left.
    /// </summary>
    private (ScrollRect Scroll, RectTransform View, RectTransform Content, Scrollbar H, Scrollbar V) MakeBarred(
        Vector2 contentSize, ScrollbarVisibility vertical = ScrollbarVisibility.AutoHideAndExpandViewport,
        ScrollbarVisibility horizontal = ScrollbarVisibility.AutoHideAndExpandViewport)
    {
        var canvas = MakeCanvas();
        var root = Make<Image>(canvas.Transform, "Scroll", Centre, new Vector2(200, 200));
        var scroll = root.GameObject.AddComponent<ScrollRect>();
        var view = Rect(root.Transform, "View", default, default);
        (view.AnchorMin, view.AnchorMax, view.Pivot) = (Vector2.Zero, Vector2.One, new Vector2(0, 1));
        var content = Rect(view.Transform, "Content", default, contentSize);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        Scrollbar Bar(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
        {
            var rt = Make<Image>(root.Transform, name, default, size).RectTransform;
            (rt.AnchorMin, rt.AnchorMax, rt.Pivot) = (anchorMin, anchorMax, pivot);
            var bar = rt.GameObject.AddComponent<Scrollbar>();
            bar.HandleRect = Rect(rt, "Handle", default, default);
            return bar;
        }
        var v = Bar("Vertical", new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f), new Vector2(20, 0));
        v.Direction = ScrollbarDirection.BottomToTop;
        var h = Bar("Horizontal", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 16));
        (scroll.Content, scroll.Viewport) = (content, view);
        (scroll.VerticalScrollbar, scroll.HorizontalScrollbar) = (v, h);
        (scroll.VerticalScrollbarVisibility, scroll.HorizontalScrollbarVisibility) = (vertical, horizontal);
        (scroll.VerticalScrollbarSpacing, scroll.HorizontalScrollbarSpacing) = (4, 2);
        Host.Step(3);
        return (scroll, view, content, h, v);
    }

    public static TheoryData<float, float, bool, bool, float, float, float, float> BarLayoutCases => new()
    {
        // content width, height; horizontal, vertical bar shown; view size delta x, y; horizontal bar's width delta,
        // vertical bar's height delta (each bar gives up the other's room only while the other is needed)
        { 150, 1000, false, true, -24, 0, -24, 0 },
        { 1000, 150, true, false, 0, -18, 0, -18 },
        { 1000, 1000, true, true, -24, -18, -24, -18 },
        { 150, 150, false, false, 0, 0, 0, 0 },
        // 190 fits the full view's height but not the 182 left beside the horizontal bar: the vertical bar is needed too.
        { 1000, 190, true, true, -24, -18, -24, -18 },
    };

    [Theory, MemberData(nameof(BarLayoutCases))]
    public void Bars_that_give_their_room_back_share_the_corner_by_what_scrolling_needs(float width, float height,
        bool hShown, bool vShown, float viewX, float viewY, float hBarWidth, float vBarHeight)
    {
        var (_, view, _, h, v) = MakeBarred(new Vector2(width, height));
        Assert.Equal((hShown, vShown), (h.GameObject.ActiveSelf, v.GameObject.ActiveSelf));
        Near(new Vector2(viewX, viewY), view.SizeDelta);
        var hr = (RectTransform)h.Transform;
        var vr = (RectTransform)v.Transform;
        Near(hBarWidth, hr.SizeDelta.X);
        Near(vBarHeight, vr.SizeDelta.Y);
        // Each spans its side from the scroll rect's edge: anchored across it, not moved along it.
        Assert.Equal((0f, 1f, 0f), (hr.AnchorMin.X, hr.AnchorMax.X, hr.AnchoredPosition.X));
        Assert.Equal((0f, 1f, 0f), (vr.AnchorMin.Y, vr.AnchorMax.Y, vr.AnchoredPosition.Y));
        Near(200 + hBarWidth, hr.Rect.Width);
    }

    [Fact]
    public void A_bar_beside_one_that_keeps_its_place_is_left_as_authored()
    {
        var (_, view, _, h, _) = MakeBarred(new Vector2(1000, 1000), vertical: ScrollbarVisibility.AutoHide);
        var hr = (RectTransform)h.Transform;
        // Only the horizontal bar gives room back: the view loses its height, never the vertical bar's width, and the
        // horizontal bar keeps its full length under the vertical one.
        Near(new Vector2(0, -18), view.SizeDelta);
        Near(0, hr.SizeDelta.X);
    }

    public static TheoryData<CanvasUpdate, bool, bool> PhaseCases => new()
    {
        // phase; the bars are read again (a horizontal bar is laid out beside a vertical one now giving its room back);
        // the bounds and bars are brought up to date and taken as seen (the next frame reports no change)
        { CanvasUpdate.PreLayout, true, false },
        { CanvasUpdate.Layout, false, false },
        { CanvasUpdate.PostLayout, false, true },
        { CanvasUpdate.PreRender, false, false },
        { CanvasUpdate.LatePreRender, false, false },
    };

    [Theory, MemberData(nameof(PhaseCases))]
    public void Each_canvas_phase_does_its_own_part_of_a_rebuild(CanvasUpdate phase, bool recached, bool updated)
    {
        var (scroll, _, content, h, v) = MakeBarred(new Vector2(200, 1000), vertical: ScrollbarVisibility.Permanent);
        var hr = (RectTransform)h.Transform;
        Near(0, hr.SizeDelta.X);
        Near(0.2f, v.Size);
        var changes = 0;
        scroll.OnValueChanged.AddListener(_ => changes++);

        content.SizeDelta = new Vector2(200, 2000);
        scroll.VerticalScrollbarVisibility = ScrollbarVisibility.AutoHideAndExpandViewport;
        scroll.Rebuild(phase);
        scroll.SetLayoutVertical();
        Near(recached ? -24 : 0, hr.SizeDelta.X);
        Near(updated ? 0.1f : 0.2f, v.Size);
        Host.Step();
        Assert.Equal(updated ? 0 : 1, changes);
        Near(0.1f, v.Size);
    }

    [Fact]
    public void The_view_asks_nothing_of_a_layout_around_it()
    {
        var canvas = MakeCanvas();
        var row = Rect(canvas.Transform, "Row", Centre, new Vector2(400, 100));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        var scrollRt = Rect(row, "Scroll", default, new Vector2(30, 30));
        var scroll = scrollRt.GameObject.AddComponent<ScrollRect>();
        scrollRt.GameObject.AddComponent<LayoutElement>().PreferredWidth = 150;
        var content = Rect(scrollRt, "Content", default, new Vector2(150, 500));
        scroll.Content = content;
        Settle();
        // The layout element alone sizes it; the scroll rect reports -1 for every size and its priority.
        Near(150, scrollRt.Rect.Width);
        ILayoutElement e = scroll;
        Assert.Equal(new float[] { -1, -1, -1, -1, -1, -1, -1 },
            new float[] { e.MinWidth, e.PreferredWidth, e.FlexibleWidth, e.MinHeight, e.PreferredHeight, e.FlexibleHeight, e.LayoutPriority });
    }

    [Theory]
    // A vertical bar turned horizontal has its rectangle's axes swapped; a reversed one is mirrored on its axis.
    [InlineData(ScrollbarDirection.BottomToTop, ScrollbarDirection.LeftToRight, true, 0.9f, 1f, 0f, 1f, 8f)]
    [InlineData(ScrollbarDirection.BottomToTop, ScrollbarDirection.TopToBottom, true, 0f, 1f, 0f, 0.1f, -8f)]
    [InlineData(ScrollbarDirection.BottomToTop, ScrollbarDirection.LeftToRight, false, 0f, 1f, 0.9f, 1f, 8f)]
    public void Setting_a_direction_with_its_layouts_turns_the_bars_rectangle(
        ScrollbarDirection from, ScrollbarDirection to, bool includeRectLayouts,
        float minX, float maxX, float minY, float maxY, float posY)
    {
        var canvas = MakeCanvas();
        var rect = Rect(canvas.Transform, "Bar", default, default);
        rect.AnchorMin = new Vector2(0, 0.9f);
        rect.AnchorMax = new Vector2(1, 1);
        rect.AnchoredPosition = new Vector2(0, 8);
        var bar = rect.GameObject.AddComponent<Scrollbar>();
        bar.Direction = from;
        bar.SetDirection(to, includeRectLayouts);
        Assert.Equal(to, bar.Direction);
        Near(minX, rect.AnchorMin.X);
        Near(minY, rect.AnchorMin.Y);
        Near(maxX, rect.AnchorMax.X);
        Near(maxY, rect.AnchorMax.Y);
        Near(posY, includeRectLayouts && to == ScrollbarDirection.LeftToRight ? rect.AnchoredPosition.X : rect.AnchoredPosition.Y);
    }
    [Theory]
    [InlineData(ScrollbarDirection.LeftToRight, 0.25f, 0.125f, 0.625f, 0f, 1f)]
    [InlineData(ScrollbarDirection.RightToLeft, 0.25f, 0.375f, 0.875f, 0f, 1f)]
    [InlineData(ScrollbarDirection.BottomToTop, 0.25f, 0f, 1f, 0.125f, 0.625f)]
    [InlineData(ScrollbarDirection.TopToBottom, 1f, 0f, 1f, 0f, 0.5f)]
    public void A_new_direction_redraws_the_handle_at_once(ScrollbarDirection direction, float value,
        float minX, float maxX, float minY, float maxY)
    {
        var canvas = MakeCanvas();
        var track = Rect(canvas.Transform, "Bar", default, new Vector2(20, 200));
        var handle = Rect(track, "Handle", default, default);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.Size = 0.5f;
        bar.Value = value;
        bar.Direction = direction;
        Near(minX, handle.AnchorMin.X);
        Near(maxX, handle.AnchorMax.X);
        Near(minY, handle.AnchorMin.Y);
        Near(maxY, handle.AnchorMax.Y);
    }
}
