/*
 * Tests a vertical scroll view and its linked scrollbar under widget-kit touches, arrow keys and
 * direct writes. Make builds both and steps the host, so the bar has taken its size and value from
 * the content before a test goes on. The two then move together: a bar value of 1 is the top of
 * the content and 0 its bottom, while the content's AnchoredPosition.Y runs from 0 to its height
 * less the 400 of the view.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using Platform.Widgets;
using Vorel.UI;

namespace Game.Tests.CoreUi.Scroll;

public class UIScrollRectTests : ScrollTest
{
    private (UIScrollRect Rect, RectTransform Content, UIScrollbar Bar) Make(float contentHeight)
    {
        var view = Rect(Root.Transform, "View", new Vector2(300, 568), new Vector2(400, 400));
        view.GameObject.AddComponent<BoxCollider>().Size = new Vector3(400, 400, 0);
        var rect = view.GameObject.AddComponent<UIScrollRect>();
        var content = TopContent(view);
        content.SizeDelta = new Vector2(0, contentHeight);
        rect.Content = content;
        rect.Horizontal = false;
        // The view covers x 100 to 500 and the track 550 to 570, both y 368 to 768. A touch at x
        // 300 therefore lands on the view and one at x 560 on the bar alone.
        var track = Rect(Root.Transform, "Track", new Vector2(560, 568), new Vector2(20, 400));
        var handle = Rect(track, "Handle", Vector2.Zero, Vector2.Zero);
        var bar = track.GameObject.AddComponent<UIScrollbar>();
        bar.HandleRect = handle;
        bar.Direction = ScrollbarDirection.BottomToTop;
        track.GameObject.AddComponent<BoxCollider>().Size = new Vector3(20, 400, 0);
        rect.VerticalScrollbar = bar;
        Host.Step(2);
        return (rect, content, bar);
    }

    public static TheoryData<ScrollbarDirection, KeyCode, float> MoveCases => new()
    {
        // bar direction, arrow pressed, change of the value (steps of 0.25)
        { ScrollbarDirection.BottomToTop, KeyCode.Up, 0.25f },
        { ScrollbarDirection.BottomToTop, KeyCode.Down, -0.25f },
        { ScrollbarDirection.TopToBottom, KeyCode.Up, -0.25f },
        { ScrollbarDirection.TopToBottom, KeyCode.Down, 0.25f },
        { ScrollbarDirection.BottomToTop, KeyCode.Left, 0f },
        { ScrollbarDirection.LeftToRight, KeyCode.Right, 0.25f },
        { ScrollbarDirection.LeftToRight, KeyCode.Left, -0.25f },
        { ScrollbarDirection.RightToLeft, KeyCode.Right, -0.25f },
        { ScrollbarDirection.RightToLeft, KeyCode.Up, 0f },
    };

    [Theory]
    [MemberData(nameof(MoveCases))]
    public void An_arrow_key_steps_a_selected_bar_along_its_own_axis_only(ScrollbarDirection direction, KeyCode key, float change)
    {
        var (rect, _, bar) = Make(2000);
        // Unlinked from the view, so that only the key moves the bar.
        rect.VerticalScrollbar = null;
        bar.Direction = direction;
        bar.NumberOfSteps = 5;
        // The middle of the five steps, 0, 0.25, 0.5, 0.75 and 1, leaves room for a move either
        // way.
        bar.Set(0.5f);
        var es = Platform.EventSystems.EventSystem.Current ?? Root.AddComponent<Platform.EventSystems.EventSystem>();
        Host.Step();
        es.SetSelectedGameObject(bar.GameObject);
        var moves = new List<float>();
        // Added after Set, so only the key's change is counted; a key across the bar's axis must
        // raise no event at all.
        bar.OnValueChanged.AddListener(moves.Add);
        Host.Engine.Input.Feed(Vector2.Zero, false, [key]);
        Host.Step();
        Host.Engine.Input.Feed(Vector2.Zero, false);
        Host.Step();
        Assert.Equal(0.5f + change, bar.Value, 3);
        Assert.Equal(change == 0 ? 0 : 1, moves.Count);
    }

    [Fact]
    public void A_very_long_content_gets_the_smallest_handle_and_a_short_one_a_full_bar()
    {
        var (_, _, bar) = Make(100000);
        // The view shows 400 of 100000, a share of 0.004, so the lower limit decides the size.
        // Content of 100 is shorter than the view and gives 1.
        Assert.Equal(UIScrollRect.ScrollBarMinSize, bar.Size, 3);
        var (_, _, shortBar) = Make(100);
        Assert.Equal(1, shortBar.Size, 3);
    }

    [Fact]
    public void A_kit_drag_past_the_top_edge_moves_the_content_by_the_rubber_band_only_and_it_springs_back()
    {
        var (rect, content, _) = Make(2000);
        Engine.Input.Feed(new Vector2(300, 600), true);
        Host.Step();
        // The finger goes down from 600 to 500 while the content is already at its top, so the
        // content may follow only as far as RubberDelta allows for 100 past the edge of a 400
        // view.
        for (var i = 1; i <= 10; i++)
        {
            Engine.Input.Feed(new Vector2(300, 600 - 10 * i), true);
            Host.Step();
        }
        // Pulled down 100 units past the top (minus the kit's drag threshold).
        Assert.InRange(-content.AnchoredPosition.Y, 1, ScrollRect.RubberDelta(100, 400) + 0.5f);
        Engine.Input.Feed(new Vector2(300, 500), false);
        Host.StepSeconds(1);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        Assert.False(rect.IsDragging);
    }

    [Fact]
    public void Dragging_the_bar_with_the_kit_moves_the_content()
    {
        var (rect, content, bar) = Make(4000);
        Assert.Equal(1, rect.VerticalNormalizedPosition, 2);
        // The handle is 400 / 4000 of the track, 40 units, and covers y 728 to 768 at the top. The
        // press at 740 lands on it and so drags it; a press beside it would page.
        Swipe(new Vector2(560, 740), new Vector2(560, 400), 10);
        Host.Step();
        Assert.True(bar.Value < 0.5f, $"bar at {bar.Value}");
        Assert.True(content.AnchoredPosition.Y > 1500, $"content at {content.AnchoredPosition.Y}");
    }
    [Fact]
    public void Holding_the_track_beside_the_handle_pages_by_the_handle_size_until_release()
    {
        var (_, content, bar) = Make(4000);
        Assert.Equal(1, bar.Value, 2);
        // The handle sits at the top end of the track; the press is near its bottom end.
        Touch(new Vector2(560, 390), true);
        Touch(new Vector2(560, 390), true);
        Touch(new Vector2(560, 390), true);
        var held = bar.Value;
        // At least one page down has happened by now, and the bar has a size of 0.1, so the value
        // is at most 0.9.
        Assert.InRange(held, 0.5f, 1 - bar.Size + 0.001f);
        // Every step is a whole handle's size.
        Assert.Equal(0, (1 - held) / bar.Size % 1, 2);
        Touch(new Vector2(560, 390), false);
        var released = bar.Value;
        Host.Step(5);
        Assert.Equal(released, bar.Value);
        // The content agrees with the bar: of 3600 hidden units, a value of 0.7 would put it at
        // 1080.
        Assert.Equal(released, 1 - content.AnchoredPosition.Y / (4000 - 400), 2);
    }

    /// <summary>
    /// Five steps lie 0.25 apart and the nearest is read: 0.3 × 4 = 1.2 goes to step 1, 0.4 × 4 =
    /// 1.6 to step 2 and 0.9 × 4 = 3.6 to step 4. A count of 1 leaves the value unstepped.
    /// </summary>
    [Theory]
    [InlineData(5, 0.3f, 0.25f)]
    [InlineData(5, 0.4f, 0.5f)]
    [InlineData(5, 0.9f, 1f)]
    [InlineData(1, 0.3f, 0.3f)]
    public void A_stepped_bar_reads_only_its_steps(int steps, float set, float read)
    {
        var (_, _, bar) = Make(4000);
        bar.NumberOfSteps = steps;
        bar.Set(set);
        Assert.Equal(read, bar.Value, 4);
    }

    [Fact]
    public void A_normalised_write_within_a_hundredth_moves_nothing_and_keeps_the_speed()
    {
        var (rect, content, _) = Make(2000);
        rect.VerticalNormalizedPosition = 0.5f;
        var at = content.AnchoredPosition;
        rect.Velocity = new Vector2(0, 100);
        // A write that would move the content by 0.005 units (of 1600 hidden) is under the hundredth the view ignores.
        rect.VerticalNormalizedPosition = 0.5f + 0.005f / 1600;
        Assert.Equal(at, content.AnchoredPosition);
        Assert.Equal(100, rect.Velocity.Y);
        // A write that does move the content, from 800 to 1200, also stops it.
        rect.VerticalNormalizedPosition = 0.25f;
        Assert.NotEqual(at, content.AnchoredPosition);
        Assert.Equal(0, rect.Velocity.Y);
    }

    [Fact]
    public void A_diagonal_kit_drag_leaves_the_disabled_axis_alone()
    {
        var (_, content, _) = Make(2000);
        // Both ends lie inside the view; the finger goes 150 left and 250 up, and X must stay
        // exactly 0.
        Swipe(new Vector2(300, 450), new Vector2(150, 700), 10);
        Assert.Equal(0, content.AnchoredPosition.X);
        Assert.True(content.AnchoredPosition.Y > 100, $"content at {content.AnchoredPosition.Y}");
    }
}
