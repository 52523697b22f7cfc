/*
 * Checks that a drag begun on one object reaches the scroll rect meant to move. MakeScroll builds
 * a vertical-only view, 640 by 400 with content 2000 high. The tests then either swipe through the
 * host, so that raycast and relay both take part, or call a relay's drag methods directly. No
 * state is shared: each test builds its own objects.
 */
using System.Numerics;
using Platform;
using Platform.Widgets;
using Vorel.UI;

namespace Game.Tests.CoreUi.Scroll;

public class DragForwardTests : ScrollTest
{
    private (UIScrollRect Rect, RectTransform Content) MakeScroll(string name)
    {
        var view = Rect(Root.Transform, name, new Vector2(320, 568), new Vector2(640, 400));
        var rect = view.GameObject.AddComponent<UIScrollRect>();
        var content = TopContent(view);
        content.SizeDelta = new Vector2(0, 2000);
        rect.Content = content;
        rect.Horizontal = false;
        return (rect, content);
    }

    [Fact]
    public void A_drag_on_a_cell_moves_the_scroll_rect_behind_it()
    {
        var (rect, content) = MakeScroll("List");
        var cell = Rect(content, "Cell", new Vector2(320, -100), new Vector2(600, 100));
        // Anchored to the content's top left, the cell lies 100 units below the view's top edge at
        // 568 + 200 = 768, so the press at height 668 meets it.
        cell.AnchorMin = cell.AnchorMax = new Vector2(0, 1);
        cell.GameObject.AddComponent<UIWidget>().Depth = 5;
        cell.GameObject.AddComponent<BoxCollider>().Size = new Vector3(600, 100, 0);
        cell.GameObject.AddComponent<UIDragRect>().UiScrollRect = rect;
        Host.Step();
        Assert.Equal("Cell", UICamera.Raycast(new Vector2(320, 668), out _)!.Name);
        Swipe(new Vector2(320, 668), new Vector2(320, 868), 10);
        // The finger travels 868 - 668 = 200 units; the check is a band around that, not an exact
        // figure.
        Assert.InRange(content.AnchoredPosition.Y, 150, 260);
    }

    /// <summary>
    /// The larger of |dx| and |dy| decides: along the fork's direction the drag goes to the fork,
    /// across it to the main rect. Signs do not count, and a tie such as 1 and 1 picks neither.
    /// </summary>
    [Theory]
    [InlineData(UIForkDragRect.Direction.Horizontal, 3f, 0.5f, "Fork")]
    [InlineData(UIForkDragRect.Direction.Horizontal, 0.5f, 3f, "Main")]
    [InlineData(UIForkDragRect.Direction.Horizontal, 1f, 1f, null)]
    [InlineData(UIForkDragRect.Direction.Vertical, -3f, 0.2f, "Main")]
    [InlineData(UIForkDragRect.Direction.Vertical, 0.2f, -3f, "Fork")]
    public void A_fork_sends_the_drag_by_its_direction(UIForkDragRect.Direction direction, float dx, float dy, string? expected)
    {
        var (main, _) = MakeScroll("Main");
        var (fork, _) = MakeScroll("Fork");
        var go = new GameObject("Forker");
        var forker = go.AddComponent<UIForkDragRect>();
        forker.UiScrollRect = main;
        forker.ForkScrollRect = fork;
        forker.ForkDirection = direction;
        forker.OnDragStart();
        forker.OnDrag(new Vector2(dx, dy));
        Assert.Equal(expected, forker.Drag?.GameObject.Name);
    }

    [Fact]
    public void Disabling_a_drag_relay_mid_drag_ends_the_drag_once()
    {
        var go = new GameObject("Relay");
        var relay = go.AddComponent<UIDragEvent>();
        var ends = 0;
        relay.OnDragEndEvent.AddListener(() => ends++);
        relay.OnDragStart();
        // Deactivation has to end the running drag itself, as no OnDragEnd call follows; switching
        // back on must not raise the event a second time.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(1, ends);
        Assert.True(relay.DragEnable);
        Assert.False(relay.Dragging);
    }
}
