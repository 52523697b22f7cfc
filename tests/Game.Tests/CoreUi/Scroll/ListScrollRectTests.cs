/*
 * Checks a list that creates row objects only for the part in view and takes them back for reuse
 * when they leave it. Two fillers supply the rows: RowFiller makes plain ones of mixed heights and
 * counts them, TemplateRowFiller copies a template through the list's own helper. The tests scroll
 * by position, jump, timed scroll or finger, step the host, and compare the visible rows with
 * their places in the content. Lowering ContentPosition scrolls forward, and SpaceAbove and
 * SpaceBelow tell how much content lies beyond each end of the view.
 */
using System.Numerics;
using Platform;

namespace Game.Tests.CoreUi.Scroll;

/// <summary>Rows of mixed heights (40, 60, 80, 100 by index); counts the objects it creates.</summary>
public sealed class RowFiller : Behaviour, IContentFiller
{
    public int Count { get; set; }
    /// <summary>
    /// Grows only when the list passes no object to reuse, so it measures how well the pool works.
    /// </summary>
    public int Created { get; private set; }
    /// <summary>
    /// Every index requested, repeats and refused requests included.
    /// </summary>
    public List<int> Asked { get; } = [];
    public ListScrollRect? List { get; set; }
    public bool ReturnNull { get; set; }

    /// <summary>
    /// Repeats every four rows as 40, 60, 80, 100: 280 units for four, 70 on average. The expected
    /// sizes and places in the tests rest on this.
    /// </summary>
    public static float HeightOf(int index) => 40 + 20 * (index % 4);

    /// <summary>
    /// A null obj means the pool had nothing to offer and a new row is made; otherwise the given
    /// object is refilled for the new index.
    /// </summary>
    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        Asked.Add(index);
        if (ReturnNull) return null;
        if (obj is null)
        {
            obj = new GameObject("Row", typeof(RectTransform));
            Created++;
        }
        obj.Name = "Row " + index;
        var rt = obj.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        // With the anchors stretched across the width, a width of 0 here means as wide as the
        // content; the height is the row's real height.
        rt.SizeDelta = new Vector2(0, HeightOf(index));
        return obj;
    }

    public int GetItemCount() => Count;

    /// <summary>
    /// Two types, for even and odd rows, so the list has to keep their objects apart when it reuses
    /// them.
    /// </summary>
    public int GetItemType(int index) => index % 2;
}

/// <summary>Rows copied from an inactive template through <see cref="ListScrollRect.RowFor"/>; notes whether each row was live when filled.</summary>
public sealed class TemplateRowFiller : Behaviour, IContentFiller
{
    public int Count { get; set; }
    public ListScrollRect? List { get; set; }
    public GameObject? Template { get; set; }
    public List<(int Index, bool Reused, bool Live)> Filled { get; } = [];

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var row = List!.RowFor(obj, Template!, index);
        // Noted before the row goes back to the list, so Live tells whether RowFor itself had
        // already made it active.
        Filled.Add((index, obj is not null, row.ActiveInHierarchy));
        return row;
    }

    public int GetItemCount() => Count;

    public int GetItemType(int index) => 0;
}

public class ListScrollRectTests : ScrollTest
{
    private const float ViewHeight = 400;

    private (ListScrollRect List, RowFiller Filler) MakeList(int count, float spacing = 0, Vector4 padding = default)
    {
        var view = Rect(Root.Transform, "List", new Vector2(320, 568), new Vector2(640, ViewHeight));
        view.GameObject.AddComponent<Platform.Widgets.BoxCollider>().Size = new Vector3(640, ViewHeight, 0);
        var filler = view.GameObject.AddComponent<RowFiller>();
        filler.Count = count;
        var list = view.GameObject.AddComponent<ListScrollRect>();
        list.Content = TopContent(view);
        list.Horizontal = false;
        // The filler is given as the game object that carries it; the list finds the interface
        // there.
        list.ContentFillerInterfaceObject = view.GameObject;
        list.Spacing = spacing;
        list.Padding = padding;
        filler.List = list;
        Host.Step();
        return (list, filler);
    }

    /// <summary>
    /// Distance from the content's top to the row's, as a positive number; positions below a top
    /// anchor are negative.
    /// </summary>
    private static float Start(GameObject row) => -row.RectTransform!.AnchoredPosition.Y;

    [Fact]
    public void Five_thousand_mixed_rows_create_only_the_rows_that_cover_the_view()
    {
        var (list, filler) = MakeList(5000);
        // Heights 40..100 over a 400-high view: at most 10 rows overlap it; one more may wait at an edge.
        Assert.InRange(list.VisiBleObjsCount, 5, 11);
        // Equal counts mean that no row was made only to be put away again.
        Assert.Equal(filler.Created, list.VisiBleObjsCount);
        Assert.Equal(0, list.VisibleObjs.Min(r => r.index));
        // The unseen rows are estimated from the average height, so the content is about the whole list long.
        Assert.InRange(list.ContentSize, 5000 * 55f, 5000 * 85f);
    }

    [Fact]
    public void A_jump_to_row_4000_shows_it_at_the_view_start_and_creates_no_more_rows_than_a_view()
    {
        var (list, filler) = MakeList(5000);
        list.GoToListItem(4000);
        Host.Step();
        var row = list.VisibleObjs.Single(r => r.index == 4000).obj!;
        Assert.Equal(list.SpaceAbove, Start(row), 2);
        // Leaves room for two views of at most 11 rows each: the one built at the top before the
        // jump and the one at row 4000.
        Assert.InRange(filler.Created, 1, 24);
        Assert.All(list.VisibleObjs, r => Assert.InRange(r.index, 3990, 4012));
    }

    [Fact]
    public void Scrolling_through_recycles_objects_and_measures_the_content_exactly()
    {
        // Uneven padding and a spacing make each part show up in the total: 16 of padding, 4200 of
        // rows and 59 gaps of 4 come to 4452.
        var (list, filler) = MakeList(60, spacing: 4, padding: new Vector4(0, 0, 10, 6));
        // The view has 4452 - 400 = 4052 units to travel, about 110 steps of 37. The cap of 200
        // only stops a list that never reaches its end.
        for (var i = 0; i < 200 && list.SpaceBelow > 0.5f; i++)
        {
            list.ContentPosition -= 37;
            Host.Step();
        }
        var heights = Enumerable.Range(0, 60).Sum(RowFiller.HeightOf);
        Assert.Equal(10 + 6 + heights + 59 * 4, list.ContentSize, 1);
        Assert.InRange(filler.Created, 1, 16);
        Assert.Contains(list.VisibleObjs, r => r.index == 59);
    }

    [Fact]
    public void A_jump_to_the_last_row_ends_with_it_at_the_view_end()
    {
        var (list, _) = MakeList(500);
        list.GoToListItem(499);
        Host.Step();
        var row = list.VisibleObjs.Single(r => r.index == 499).obj!;
        // Row 499 is 100 high, so putting its start at the view's start would leave 300 units
        // empty. The jump stops when the row's end meets the view's end.
        Assert.Equal(list.SpaceAbove + ViewHeight, Start(row) + RowFiller.HeightOf(499), 1);
        Assert.Equal(0, list.SpaceBelow, 1);
    }

    /// <summary>
    /// The first index past the end and a negative one both raise. An empty list accepts a jump to
    /// 0 and stays empty.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(5, -1, true)]
    [InlineData(0, 0, false)]
    public void Jumps_outside_the_list_raise_a_range_error(int count, int index, bool raises)
    {
        var (list, _) = MakeList(count);
        var error = Record.Exception(() => list.GoToListItem(index));
        Assert.Equal(raises, error is ArgumentOutOfRangeException);
        if (!raises) Assert.Equal(0, list.VisiBleObjsCount);
    }

    [Fact]
    public void Rows_from_RowFor_are_live_when_filled_whether_new_or_reused_from_the_pool()
    {
        var view = Rect(Root.Transform, "List", new Vector2(320, 568), new Vector2(640, ViewHeight));
        var content = TopContent(view);
        var template = Rect(content, "Template", Vector2.Zero, new Vector2(600, 90)).GameObject;
        // The template is inactive, so a row copied from it is live only if RowFor activates it.
        template.SetActive(false);
        var filler = view.GameObject.AddComponent<TemplateRowFiller>();
        filler.Count = 40;
        filler.Template = template;
        var list = view.GameObject.AddComponent<ListScrollRect>();
        list.Content = content;
        list.Horizontal = false;
        list.ContentFillerInterfaceObject = view.GameObject;
        filler.List = list;
        Host.Step();
        for (var i = 0; i < 100 && list.SpaceBelow > 0.5f; i++)
        {
            list.ContentPosition -= 53;
            Host.Step();
        }
        // The jump back to the top makes the list fill many rows again from pooled objects, after
        // the scroll down has filled the pool.
        list.GoToListItem(0);
        Host.Step();

        Assert.Contains(filler.Filled, f => f.Reused);
        Assert.All(filler.Filled, f => Assert.True(f.Live, $"row {f.Index} (reused: {f.Reused}) was filled inactive"));
        Assert.All(list.VisibleObjs, r => Assert.Same(content, r.obj!.Transform.Parent));
    }

    /// <summary>
    /// A refresh pools every shown row and takes them again; each item must get its own object back (rows of two
    /// types here), or a row's fill, fade and picture load would move to another item, as a list refreshed in the
    /// frame after its first build once showed.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(23)]
    public void A_refresh_gives_every_shown_item_its_own_object_back(int firstShown)
    {
        var (list, _) = MakeList(60);
        if (firstShown > 0)
        {
            list.GoToListItem(firstShown);
            Host.Step();
        }
        // Keyed by item index, so the later comparison is of object references for each item. If
        // the pool gave objects back in another order, rows 24 and 26, both of type 0, could swap
        // unnoticed by their count.
        var before = list.VisibleObjs.ToDictionary(r => r.index, r => r.obj);
        list.RefreshRows(false);
        Host.Step();
        var after = list.VisibleObjs.ToDictionary(r => r.index, r => r.obj);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(after, p => Assert.Same(before[p.Key], p.Value));
    }

    [Fact]
    public void A_rebuild_with_a_new_filler_direction_padding_and_spacing_lays_out_from_the_bottom()
    {
        var (list, _) = MakeList(50);
        var other = list.GameObject.AddComponent<RowFiller>();
        other.Count = 3;
        // Everything changes in one call, and the top and bottom paddings differ, so swapped
        // arguments would show.
        list.RebuildContent(other, ListScrollRect.ScrollDirection.VerticalBottom, 0, 0, 5, 7, 3);
        Host.Step();
        Assert.Same(other, list.ContentFillerInterface);
        Assert.Equal((ListScrollRect.ScrollDirection.VerticalBottom, 5f, 7f, 3f), (list.ScrollDir, list.PaddingTop, list.PaddingBottom, list.Spacing));
        // Built from the bottom, the content's pivot moves to its lower edge, and row positions
        // count upwards from there.
        Assert.Equal(0, list.Content!.Pivot.Y);
        var rows = list.VisibleObjs.OrderBy(r => r.index).Select(r => r.obj!.RectTransform!.AnchoredPosition.Y).ToArray();
        // Each row stands on the one below it, the first on the bottom padding.
        Assert.Equal([7f, 7 + 40 + 3, 7 + 40 + 3 + 60 + 3], rows);
        Assert.Equal(7 + 5 + 40 + 60 + 80 + 2 * 3, list.ContentSize, 1);
    }

    [Fact]
    public void An_empty_list_keeps_its_padding_as_content_size()
    {
        var (list, _) = MakeList(0, padding: new Vector4(0, 0, 12, 8));
        Assert.Equal(0, list.VisiBleObjsCount);
        // With no rows only the padding is left: 12 + 8 = 20.
        Assert.Equal(20, list.ContentSize);
    }

    [Fact]
    public void A_filler_that_gives_no_object_is_logged_and_does_not_hang()
    {
        var view = Rect(Root.Transform, "List", new Vector2(320, 568), new Vector2(640, ViewHeight));
        var filler = view.GameObject.AddComponent<RowFiller>();
        filler.Count = 100;
        filler.ReturnNull = true;
        var list = view.GameObject.AddComponent<ListScrollRect>();
        list.Content = TopContent(view);
        list.ContentFillerInterfaceObject = view.GameObject;
        // Several frames, because a list that kept asking for the missing row would hang here or
        // in a later frame.
        Host.Step(3);
        Assert.Equal(0, list.VisiBleObjsCount);
        Assert.Contains(Log.Entries, e => e.Message.Contains("GetListItem returned a null object for item at index 0"));
    }

    [Fact]
    public void A_list_without_a_filler_logs_why_and_stays_empty()
    {
        var view = Rect(Root.Transform, "List", new Vector2(320, 568), new Vector2(640, ViewHeight));
        var list = view.GameObject.AddComponent<ListScrollRect>();
        list.Content = TopContent(view);
        Host.Step();
        Assert.False(list.Initialized);
        Assert.Contains(Log.Entries, e => e.Message == "ListScrollRect does not have an Content Filler Interface object attached to it.");
    }

    [Fact]
    public void A_finger_drag_scrolls_the_list_and_new_rows_appear()
    {
        var (list, _) = MakeList(200);
        Swipe(new Vector2(320, 500), new Vector2(320, 800), 10);
        Host.Step(5);
        Assert.True(list.SpaceAbove > 250, $"scrolled {list.SpaceAbove}");
        // Row 0 is 40 high and far behind after more than 250 units, so it must no longer be among
        // the visible rows.
        Assert.DoesNotContain(list.VisibleObjs, r => r.index == 0);
    }

    [Fact]
    public void A_fling_far_past_the_shown_rows_jumps_there_instead_of_making_every_row_between()
    {
        var (list, filler) = MakeList(5000);
        // Forgets the rows asked for by the first build, so the count covers the jump alone.
        filler.Asked.Clear();
        // At 70 units a row this lands near row 2140. The wide index range below allows for the
        // estimate used for rows not yet measured.
        list.ContentPosition = -150000;
        Host.Step();
        // Only the rows around the new place were asked for, not the two thousand before them.
        Assert.InRange(filler.Asked.Count, 1, 40);
        Assert.All(list.VisibleObjs, r => Assert.InRange(r.index, 1000, 5000));
        var s = list.SpaceAbove;
        // Together these two checks prove the view is covered: one row starts at or before its top
        // and one ends at or past its bottom, each within a unit.
        Assert.Contains(list.VisibleObjs, r => Start(r.obj!) <= s + 1);
        Assert.Contains(list.VisibleObjs, r => Start(r.obj!) + RowFiller.HeightOf(r.index) >= s + ViewHeight - 1);
    }

    [Fact]
    public void A_refresh_during_a_drag_keeps_the_finger_dragging_from_the_new_place()
    {
        var (list, _) = MakeList(200);
        var from = new Vector2(320, 500);
        Touch(from, true);
        for (var i = 1; i <= 5; i++) Touch(from + new Vector2(0, 20 * i), true);
        var before = list.SpaceAbove;
        // The refresh may move the content while the finger is down, so the drag has to count from
        // the new place; counted from the old one, the next touch would make the list jump.
        list.RefreshContent();
        var after = list.SpaceAbove;
        for (var i = 6; i <= 10; i++) Touch(from + new Vector2(0, 20 * i), true);
        // The last 100 units of finger movement move the content 100 units on from where the refresh left it.
        Assert.Equal(after + 100, list.SpaceAbove, 1);
        Assert.True(before > 0);
        Touch(from + new Vector2(0, 200), false);
    }

    [Fact]
    public void Widening_the_content_refreshes_next_frame_and_a_height_change_does_not()
    {
        var (list, _) = MakeList(50);
        list.Content!.SizeDelta = list.Content.SizeDelta with { X = 20 };
        // Read before any step: the change of width has to set the mark by itself, and the next
        // frame does the refresh and clears it.
        Assert.True(list.MarkForRefresh);
        Host.Step();
        Assert.False(list.MarkForRefresh);
        list.Content.SizeDelta = list.Content.SizeDelta with { Y = list.Content.SizeDelta.Y + 30 };
        Assert.False(list.MarkForRefresh);
    }

    [Theory]
    [InlineData(ListScrollRect.ListAnchor.Beginning)]
    [InlineData(ListScrollRect.ListAnchor.End)]
    public void A_timed_scroll_brings_the_row_to_the_anchor(ListScrollRect.ListAnchor anchor)
    {
        var (list, _) = MakeList(300);
        list.ScrollToListItem(40, anchor, 0, 300);
        Host.StepSeconds(1);
        // An index of -1 says the timed scroll is over; without this the place could be read in
        // mid scroll.
        Assert.Equal(-1, list.Info.scrollToIndex);
        var row = list.VisibleObjs.SingleOrDefault(r => r.index == 40)?.obj;
        Assert.True(row is not null, $"s={list.SpaceAbove} shown {string.Join(",", list.VisibleObjs.Select(r => r.index))}");
        // With exact heights row 40 starts at 10 × 280 = 2800 and is 40 high. Anchored at the
        // beginning the view starts at 2800, at the end it starts at 2800 + 40 - 400 = 2440.
        var edge = anchor == ListScrollRect.ListAnchor.Beginning ? Start(row) : Start(row) + RowFiller.HeightOf(40) - ViewHeight;
        Assert.Equal(edge, list.SpaceAbove, 0);
    }
}
