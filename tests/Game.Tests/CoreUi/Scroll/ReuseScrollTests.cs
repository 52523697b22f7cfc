/*
 * Exercises a list that shows many rows through a fixed set of item objects, moving them along as
 * the content scrolls. MakeList builds the view, content, grid and item template, and records
 * every fill in _fills, which tests clear when only later fills matter. Tests then step the host,
 * move the content directly or by a swipe, step again and read where the objects stand. Rows run
 * downwards: row k lies at y = -100k under the grid, and scrolling forward raises the content's
 * AnchoredPosition.Y.
 */
using System.Numerics;
using Platform;
using Platform.Widgets;
using Vorel;

namespace Game.Tests.CoreUi.Scroll;

/// <summary>A widget-kit scroll view 400 high over a grid of 100-high cells, 8 item objects.</summary>
public class ReuseScrollTests : ScrollTest
{
    /// <summary>
    /// Row index and object name of each fill, in the order they came. xUnit makes a new instance
    /// of the class for each test, so it starts empty.
    /// </summary>
    private readonly List<(int Index, string Item)> _fills = [];

    private (ReuseScroll Reuse, UIScrollView View, RectTransform Content) MakeList(int quantity)
    {
        var viewRt = Rect(Root.Transform, "View", new Vector2(320, 568), new Vector2(640, 400));
        var view = viewRt.GameObject.AddComponent<UIScrollView>();
        viewRt.GameObject.AddComponent<BoxCollider>().Size = new Vector3(640, 400, 0);
        var content = TopContent(viewRt);
        var widget = content.GameObject.AddComponent<UIWidget>();
        view.Content = content;
        var grid = TopContent(content).GameObject.AddComponent<UIGrid>();
        grid.GameObject.Name = "Grid";
        (grid.CellWidth, grid.CellHeight) = (600, 100);
        var template = Rect(viewRt, "ItemBase", Vector2.Zero, new Vector2(600, 100));
        // With anchors and pivot at the top centre, AnchoredPosition.Y is the offset of the
        // template's top edge from its parent's top edge, negative downwards.
        template.AnchorMin = template.AnchorMax = template.Pivot = new Vector2(0.5f, 1);
        var reuse = viewRt.GameObject.AddComponent<ReuseScroll>();
        reuse.ItemBase = template.GameObject;
        reuse.ScrollView = view;
        reuse.UiWidget = widget;
        reuse.UiGrid = grid;
        // Added before Setup, so that a fill made during that call is recorded too.
        reuse.OnReuseItem.AddListener(e => _fills.Add((e.Index, e.Item.Name)));
        reuse.Setup(quantity, 8);
        return (reuse, view, content);
    }

    /// <summary>
    /// Row numbers of the active objects, worked back from where they stand and not from what they
    /// were filled with: y = -300 gives row 3. Rounding takes up small float errors.
    /// </summary>
    private static int[] Shown(ReuseScroll r) =>
        r.ListItems.Where(i => i.GameObject.ActiveSelf).Select(i => (int)MathF.Round(-i.AnchoredPosition.Y / 100)).ToArray();

    [Fact]
    public void Setup_fills_every_object_once_and_keeps_two_hidden_before_the_start()
    {
        var (reuse, _, content) = MakeList(50);
        Host.Step();
        Assert.Equal(5000, content.SizeDelta.Y);
        // The eight objects take slots -2 to 5. Slots -2 and -1 have no row, so their objects stay
        // hidden and unfilled, which leaves one fill each for rows 0 to 5; a double fill would
        // lengthen the sequence and fail.
        Assert.Equal([0, 1, 2, 3, 4, 5], _fills.Select(f => f.Index).Order());
        Assert.False(reuse.ListItems[0].GameObject.ActiveSelf);
        Assert.False(reuse.ListItems[1].GameObject.ActiveSelf);
        Assert.Equal([0, 1, 2, 3, 4, 5], Shown(reuse));
    }

    [Fact]
    public void Scrolling_moves_objects_to_the_end_with_new_indices()
    {
        var (reuse, _, content) = MakeList(50);
        Host.Step();
        _fills.Clear();
        // Ten rows are now above the view's top. With two slots kept before the first visible row,
        // the eight objects cover rows 8 to 15, so row 15 must have been filled anew.
        content.AnchoredPosition = new Vector2(0, 1000);
        Host.Step();
        Assert.Equal(8, reuse.ListItems.Count);
        Assert.Contains(_fills, f => f.Index == 15);
        Assert.All(Shown(reuse), i => Assert.InRange(i, 8, 15));
    }

    [Fact]
    public void A_drag_on_the_kit_scrolls_the_reuse_list()
    {
        var (reuse, _, _) = MakeList(50);
        Host.Step();
        // The finger goes up 260 inside the view, which spans y 368 to 768. Only rows 0 to 5 have
        // objects at the start, so a row of 6 or more shows that one was moved on. ScrollPosition
        // falls below zero when scrolling forward; the bound of -200 leaves room for the drag
        // threshold.
        Swipe(new Vector2(320, 500), new Vector2(320, 760), 10);
        Host.Step(3);
        Assert.Contains(Shown(reuse), i => i >= 6);
        Assert.True(reuse.ScrollPosition < -200);
    }

    [Fact]
    public void Refresh_fills_only_objects_that_show_a_valid_index()
    {
        var (reuse, _, _) = MakeList(3);
        Host.Step();
        _fills.Clear();
        // Slots -2 to 5 are laid out but only rows 0 to 2 exist. The fills are read without a
        // step, so Refresh has to make them within the call.
        reuse.Refresh();
        Assert.Equal([0, 1, 2], _fills.Select(f => f.Index).Order());
    }

    [Fact]
    public void Shortening_to_fit_the_view_resets_it_to_the_start()
    {
        var (reuse, _, content) = MakeList(50);
        Host.Step();
        content.AnchoredPosition = new Vector2(0, 2000);
        Host.Step();
        // Two rows take 200 of the 400 view, so there is nothing left to scroll and the content
        // has to return from 2000 to 0.
        reuse.Reset(2);
        Host.Step(2);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        Assert.Equal([0, 1], Shown(reuse).Order());
    }

    [Fact]
    public void A_pitch_of_zero_is_logged_and_does_not_hang()
    {
        var (reuse, _, _) = MakeList(10);
        reuse.UiGrid!.CellHeight = 0;
        // An ItemScale above 0 is used in place of the grid's cell, so both must be 0 to leave the
        // list without a pitch.
        reuse.ItemScale = 0;
        reuse.Setup(10, 4);
        Host.Step();
        Assert.Contains(Log.Entries, e => e.Message.Contains("pitch must be above 0"));
    }

    /// <summary>
    /// Cell width and height differ in each case, so a pitch taken from the wrong axis shows. The
    /// last case sets 90 against a cell height of 80 and must keep its own 90.
    /// </summary>
    public static TheoryData<ScrollMovement, float, float, float, float> Pitches => new()
    {
        // list axis, itemScale set, grid cell width, height; the pitch the list places by
        { ScrollMovement.Vertical, 0, 300, 80, 80 },
        { ScrollMovement.Horizontal, 0, 120, 80, 120 },
        { ScrollMovement.Vertical, 90, 300, 80, 90 },
    };

    [Theory, MemberData(nameof(Pitches))]
    public void Without_its_own_pitch_the_list_takes_the_grids_cell_along_its_axis_and_keeps_it(ScrollMovement movement,
        float itemScale, float cellWidth, float cellHeight, float pitch)
    {
        var viewRt = Rect(Root.Transform, "View", new Vector2(320, 568), new Vector2(400, 400));
        var view = viewRt.GameObject.AddComponent<UIScrollView>();
        view.Movement = movement;
        var content = Rect(viewRt, "Content", Vector2.Zero, new Vector2(400, 400));
        // Held at the top left, the same content can grow downwards for a vertical list and to the
        // right for a horizontal one.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        view.Content = content;
        var grid = Rect(content, "Grid", Vector2.Zero, Vector2.Zero).GameObject.AddComponent<UIGrid>();
        (grid.CellWidth, grid.CellHeight) = (cellWidth, cellHeight);
        var template = Rect(viewRt, "ItemBase", Vector2.Zero, new Vector2(50, 50));
        var reuse = viewRt.GameObject.AddComponent<ReuseScroll>();
        (reuse.ItemBase, reuse.ScrollView, reuse.UiWidget, reuse.UiGrid) = (template.GameObject, view, content.GameObject.AddComponent<UIWidget>(), grid);
        reuse.ItemScale = itemScale;
        reuse.Setup(20, 6);
        Host.Step();

        var vertical = movement == ScrollMovement.Vertical;
        Assert.Equal(pitch, reuse.ItemScale);
        Assert.Equal(20 * pitch, vertical ? content.SizeDelta.Y : content.SizeDelta.X);
        // The items are made under the grid, one pitch apart along the axis.
        Assert.All(reuse.ListItems, i => Assert.Same(grid.Transform, i.Parent));
        // Distance from the start along the list's axis: y is negated because rows run down, while
        // x already grows forward. Sorted, so the check doesn't depend on the order of ListItems.
        var along = reuse.ListItems.Select(i => vertical ? -i.AnchoredPosition.Y : i.AnchoredPosition.X).Order().ToArray();
        // Six objects take slots -2 to 3; a pitch of 80 puts them at -160, -80, 0, 80, 160 and
        // 240.
        Assert.Equal(Enumerable.Range(-2, 6).Select(k => k * pitch), along);
        // Taken once: a later change of the cell does not move a list already laid out.
        (grid.CellWidth, grid.CellHeight) = (cellWidth * 2, cellHeight * 2);
        Assert.Equal(pitch, reuse.ItemScale);
    }

    // 50 rows of 100 in a 400 view, shortened to 30: a view past the new end moves to it (the last row's bottom at the
    // view's bottom); one still inside the new list stays.
    [Theory]
    [InlineData(4600, 2600)]
    [InlineData(300, 300)]
    public void Shortening_brings_a_view_past_the_new_end_back_to_it(float scrolled, float expected)
    {
        var (reuse, view, content) = MakeList(50);
        Host.Step();
        content.AnchoredPosition = new Vector2(0, scrolled);
        Host.Step();
        // Thirty rows are 3000 high, so the furthest scroll is 3000 - 400 = 2600. The old end,
        // 4600, is past that; 300 is not.
        reuse.Reset(30);
        Host.Step(2);
        Assert.Equal(expected, content.AnchoredPosition.Y, 1);
        // The fourth row from the view's top: 2600 gives row 29, the last of the shortened list,
        // and 300 gives row 6.
        Assert.Contains((int)(expected / 100) + 3, Shown(reuse));
        // Speed left over would carry the content on after it was put in place.
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    /// <summary>
    /// The content is as wide as the view, so nothing is hidden sideways and the width is 0 until
    /// soft edges add 4 on each side: 8 wide and 4608 high.
    /// </summary>
    public static TheoryData<Clipping, float, float> Squares => new()
    {
        // clipping, expected top − bottom, expected right − left, for 5000 of content in a 640 × 400 view
        { Clipping.None, 5000 - 400, 0 },
        { Clipping.SoftClip, 5000 - 400 + 2 * 4, 2 * 4 },
    };

    [Theory, MemberData(nameof(Squares))]
    public void The_scroll_square_spans_the_content_less_the_view_widened_by_soft_edges(Clipping clipping, float height, float width)
    {
        var (reuse, _, _) = MakeList(50);
        var panel = reuse.GameObject.AddComponent<UIPanel>();
        panel.Clipping = clipping;
        reuse.ResizePanel();
        Host.Step();
        var sq = reuse.ScrollSquare();
        Assert.Equal(height, sq.Top - sq.Bottom, 1);
        Assert.Equal(width, sq.Right - sq.Left, 1);
    }

    [Fact]
    public void An_auto_resized_panel_follows_the_own_rectangle()
    {
        var (reuse, _, _) = MakeList(50);
        var panel = reuse.GameObject.AddComponent<UIPanel>();
        panel.Clipping = Clipping.SoftClip;
        reuse.AutoResizePanel = true;
        var own = (RectTransform)reuse.Transform;
        own.SizeDelta = new Vector2(500, 300);
        // BaseClipRegion holds the centre in X and Y and the size in Z and W. It is read without a
        // step, so the panel must follow as soon as SizeDelta is written.
        Assert.Equal(new Vector2(500, 300), new Vector2(panel.BaseClipRegion.Z, panel.BaseClipRegion.W));
        Assert.Equal(own.Rect.Center, new Vector2(panel.BaseClipRegion.X, panel.BaseClipRegion.Y));
        reuse.AutoResizePanel = false;
        own.SizeDelta = new Vector2(200, 200);
        // With the switch off, the region keeps the 500 of the earlier resize although the
        // rectangle is now 200 wide.
        Assert.Equal(500, panel.BaseClipRegion.Z);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Auto_sibling_orders_the_objects_by_slot(bool reverse)
    {
        var (reuse, _, content) = MakeList(50);
        reuse.AutoSibling = true;
        reuse.SiblingReverse = reverse;
        Host.Step();
        // Seven rows is no multiple of the eight objects, so after recycling they no longer stand
        // in the order they were made, and sibling indices left alone would not match the slots.
        content.AnchoredPosition = new Vector2(0, 700);
        Host.Step();
        var bySlot = reuse.ListItems.Select(i => i.GetSiblingIndex()).ToArray();
        var expected = Enumerable.Range(0, bySlot.Length).ToArray();
        // Reversed, the first slot has the highest sibling index, 7, and the last has 0.
        if (reverse) Array.Reverse(expected);
        Assert.Equal(expected, bySlot);
    }
    [Theory]
    [InlineData(0.5f, -1f, 0.5f)] // the vertical bar alone
    [InlineData(-1f, 0.3f, 0.3f)] // the horizontal bar alone
    [InlineData(0.5f, 0.3f, 0.5f)] // both differ: the vertical one leads
    [InlineData(1f, 0.3f, 0.3f)] // the vertical one as the list already is: the horizontal one is followed
    public void The_list_alpha_follows_the_scroll_bars(float vertical, float horizontal, float expected)
    {
        var (reuse, view, _) = MakeList(20);
        // A negative alpha in the case data means no bar on that axis, and the view gets null for
        // it.
        UIScrollBar? Bar(string name, float alpha)
        {
            if (alpha < 0) return null;
            var rt = Rect(Root.Transform, name, Vector2.Zero, new Vector2(10, 100));
            rt.GameObject.AddComponent<Platform.UI.CanvasGroup>().Alpha = alpha;
            return rt.GameObject.AddComponent<UIScrollBar>();
        }
        view.VerticalScrollBar = Bar("Vertical", vertical);
        view.HorizontalScrollBar = Bar("Horizontal", horizontal);
        var group = Rect(Root.Transform, "ListAlpha", Vector2.Zero, Vector2.One).GameObject.AddComponent<Platform.UI.CanvasGroup>();
        // The list's group starts at alpha 1. That is why a vertical bar at 1 counts as unchanged
        // in the last case, and the horizontal bar's 0.3 is taken.
        reuse.ScrollAlpha = group;
        Host.Step();
        Assert.Equal(expected, group.Alpha, 3);
    }
}
