using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

public class LayoutTests : UiTest
{
    private static LayoutElement Element(RectTransform parent, string name, float prefW, float prefH, float flexW = -1, float minW = -1)
    {
        var rt = Rect(parent, name, default, new Vector2(10, 10));
        var e = rt.GameObject.AddComponent<LayoutElement>();
        e.PreferredWidth = prefW;
        e.PreferredHeight = prefH;
        e.FlexibleWidth = flexW;
        e.MinWidth = minW;
        return e;
    }

    /// <summary>Left edge and width in the group's space (the group's lower-left corner at 0,0).</summary>
    private static (float X, float Y, float W, float H) Box(RectTransform group, Component c)
    {
        var b = RectTransformUtility.CalculateRelativeRectTransformBounds(group, (RectTransform)c.Transform);
        var r = group.Rect;
        return (b.X - r.X, b.Y - r.Y, b.Width, b.Height);
    }

    [Fact]
    public void A_horizontal_group_pads_spaces_and_shares_the_surplus_by_flexibility()
    {
        var g = Rect(MakeCanvas().Transform, "Row", new Vector2(300, 300), new Vector2(400, 100));
        var h = g.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new RectOffset(10, 20, 5, 5);
        h.Spacing = 10;
        h.ChildForceExpandWidth = false;
        h.ChildForceExpandHeight = false;
        var a = Element(g, "A", 50, 40);
        var b = Element(g, "B", 100, 60, flexW: 1);
        var c = Element(g, "C", 50, 80);
        Settle();

        // 400 - padding 30 - spacing 20 = 350 for preferred 200: B takes the 150 left over.
        Assert.Equal((10f, 55f, 50f, 40f), Box(g, a));
        Assert.Equal((70f, 35f, 250f, 60f), Box(g, b));
        Assert.Equal((330f, 15f, 50f, 80f), Box(g, c));
        Assert.Equal(10 + 20 + 200 + 20, h.PreferredWidth);
    }

    [Fact]
    public void A_vertical_group_aligns_its_block_and_reverses_on_request()
    {
        var g = Rect(MakeCanvas().Transform, "Column", new Vector2(300, 300), new Vector2(100, 300));
        var v = g.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 5;
        v.ChildForceExpandHeight = false;
        v.ChildForceExpandWidth = true;
        v.ChildAlignment = TextAnchor.MiddleCenter;
        var a = Element(g, "A", 40, 50);
        var b = Element(g, "B", 40, 70);
        Settle();
        // Block of 125 centred in 300: starts 87.5 from the top.
        Assert.Equal((0f, 300 - 87.5f - 50, 100f, 50f), Box(g, a));
        Assert.Equal((0f, 300 - 87.5f - 55 - 70, 100f, 70f), Box(g, b));

        v.ReverseArrangement = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(g);
        Assert.Equal(300 - 87.5f - 70, Box(g, b).Y);
    }

    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 4, 1, 1)]  // rows first: 5th cell in the second row
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 4, 0, 2)]    // columns of two first: 5th cell tops the third column
    [InlineData(GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, 0, 1, 2)] // first cell at the lower right
    public void A_grid_fills_cells_from_its_start_corner(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, int index, int row, int column)
    {
        var g = Rect(MakeCanvas().Transform, "Grid", new Vector2(300, 300), new Vector2(200, 130));
        var grid = g.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(60, 60);
        grid.Spacing = new Vector2(10, 10);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        grid.ConstraintCount = 3;
        var cells = Enumerable.Range(0, 6).Select(i => Rect(g, $"C{i}", default, new Vector2(5, 5))).ToArray();
        Settle();
        var box = Box(g, cells[index]);
        Assert.Equal(60f, box.W);
        Assert.Equal(column * 70f, box.X);
        Assert.Equal(130 - 60 - row * 70f, box.Y);
        Assert.Equal(130, grid.PreferredHeight);
    }

    [Fact]
    public void A_content_size_fitter_grows_with_its_group_and_ignored_children_keep_their_place()
    {
        var canvas = MakeCanvas();
        var content = Rect(canvas.Transform, "Content", new Vector2(300, 600), new Vector2(200, 0));
        var v = content.GameObject.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 3; i++) Element(content, $"I{i}", 10, 30);
        var ignored = Element(content, "Ignored", 10, 500);
        ignored.IgnoreLayout = true;
        Settle();
        Near(90, content.Rect.Height);
        Assert.Equal(new Vector2(10, 10), ignored.GetComponent<RectTransform>()!.SizeDelta);

        // Deferred: a new child waits for the next frame's pass; an immediate rebuild does it now.
        Element(content, "I3", 10, 30);
        Near(90, content.Rect.Height);
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        Near(120, content.Rect.Height);
        Element(content, "I4", 10, 30);
        Settle();
        Near(150, content.Rect.Height);
    }

    [Fact]
    public void A_text_asks_the_layout_for_its_preferred_size()
    {
        var canvas = MakeCanvas();
        var row = Rect(canvas.Transform, "Row", new Vector2(300, 600), new Vector2(10, 10));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.ChildForceExpandWidth = false;
        var fit = row.GameObject.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        var text = Make<Text>(row, "Label", default, new Vector2(10, 10));
        text.FontSize = 20;
        text.Value = "ABC";
        Settle();
        var expected = Font.Default.Advance('A', 20) + Font.Default.Advance('B', 20) + Font.Default.Advance('C', 20);
        Near(expected, row.Rect.Width);

        text.Value = "ABCABC";
        Settle();
        Near(expected * 2, row.Rect.Width);
    }

    /// <summary>
    /// A rebuild keeps the layout of subtrees that are neither marked nor resized: after each kind of change, the frame's
    /// layout must equal a full one, and must differ from the layout before the change.
    /// </summary>
    [Theory]
    [InlineData("a label wraps to two lines")]
    [InlineData("an element's size changes without a mark")]
    [InlineData("a row's spacing changes")]
    [InlineData("a padding is changed in place")]
    [InlineData("a cell is hidden")]
    [InlineData("the list gets narrower")]
    [InlineData("a row gets a new cell")]
    [InlineData("a label changes while the list lays out nothing")]
    [InlineData("a label changes and changes back")]
    public void A_rebuild_that_keeps_clean_subtrees_lays_out_as_a_full_one(string change)
    {
        var (root, v, rows, labels, icons) = MakeList();
        var before = Snapshot(root);

        switch (change)
        {
            case "a label wraps to two lines":
                labels[2].Value = "魔剣の少女たちが並ぶ長い長い名前の武器、二行にわたって折り返す説明文の行";
                break;
            case "an element's size changes without a mark":
                icons[3].PreferredWidth = 60;
                LayoutRebuilder.MarkLayoutForRebuild(root);
                break;
            case "a row's spacing changes":
                rows[1].Spacing = 20;
                LayoutRebuilder.MarkLayoutForRebuild(root);
                break;
            case "a padding is changed in place":
                rows[0].Padding.Left = 30;
                LayoutRebuilder.MarkLayoutForRebuild(root);
                break;
            case "a cell is hidden":
                icons[4].GameObject.SetActive(false);
                break;
            case "the list gets narrower":
                root.SizeDelta = new Vector2(300, root.SizeDelta.Y);
                break;
            case "a row gets a new cell":
                Element((RectTransform)rows[2].Transform, "Extra", 50, 50);
                break;
            case "a label changes while the list lays out nothing":
                // The row is laid out on its own meanwhile: what it asked of the list before is stale.
                v.Enabled = false;
                Settle();
                labels[2].Value = "魔剣の少女たちが並ぶ長い長い名前の武器、二行にわたって折り返す説明文の行";
                Settle();
                v.Enabled = true;
                break;
            case "a label changes and changes back":
                labels[1].Value = "魔剣の少女たちが並ぶ長い長い名前の武器、二行にわたって折り返す説明文の行";
                Settle();
                labels[1].Value = "武器 1";
                Settle();
                labels[3].Value = "魔剣の少女たちが並ぶ長い長い名前の武器、二行にわたって折り返す説明文の行";
                break;
        }
        Settle();
        var kept = Snapshot(root);
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        Assert.Equal(Snapshot(root), kept);
        Assert.NotEqual(before, kept);
    }

    /// <summary>
    /// A list whose rows all kept their layout twice running skips them without a visit; whatever reaches its rows
    /// another way must still be laid out as a full rebuild would (a row moved back, the block aligned anew).
    /// </summary>
    [Theory]
    [InlineData("a row is moved by hand", false)]
    [InlineData("a row is resized by hand", false)]
    [InlineData("the list's alignment changes", true)]
    [InlineData("two rows swap places", true)]
    [InlineData("the list is disabled, a row moved, then enabled", false)]
    public void A_list_that_skips_its_settled_rows_still_places_them(string change, bool changes)
    {
        var (root, v, rows, _, _) = MakeList();
        Assert.True(LayoutParts.Of(root.GameObject).Settled, "the list should skip its rows from here");
        var before = Snapshot(root);
        var row = (RectTransform)rows[2].Transform;
        switch (change)
        {
            case "a row is moved by hand":
                row.AnchoredPosition += new Vector2(7, -3);
                break;
            case "a row is resized by hand":
                row.SizeDelta += new Vector2(0, 25);
                break;
            case "the list's alignment changes":
                root.SizeDelta = new Vector2(root.SizeDelta.X, 2000);
                root.GameObject.GetComponent<ContentSizeFitter>()!.VerticalFit = FitMode.Unconstrained;
                Settle();
                LayoutRebuilder.MarkLayoutForRebuild(root);
                Settle();
                LayoutRebuilder.MarkLayoutForRebuild(root);
                Settle();
                before = Snapshot(root);
                v.ChildAlignment = TextAnchor.LowerCenter;
                break;
            case "two rows swap places":
                row.SetSiblingIndex(0);
                break;
            case "the list is disabled, a row moved, then enabled":
                v.Enabled = false;
                Settle();
                row.AnchoredPosition += new Vector2(0, 40);
                Settle();
                v.Enabled = true;
                break;
        }
        LayoutRebuilder.MarkLayoutForRebuild(root);
        Settle();
        var kept = Snapshot(root);
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        Assert.Equal(Snapshot(root), kept);
        if (changes) Assert.NotEqual(before, kept);
        else Assert.Equal(before, kept);
    }

    /// <summary>
    /// A list whose rows held since its last rebuild but for the marked lays out those alone, with the rows its placing
    /// moves; the rest keep the sizes and places the list kept for them. The frame must equal a full rebuild, and the
    /// rows after a grown one move down in that same frame.
    /// </summary>
    [Theory]
    [InlineData("a label wraps to two lines", true, 3)]
    [InlineData("a label gets wider on its line", true, -1)]
    [InlineData("two rows' labels change", true, 2)]
    [InlineData("a wrapped label is put back", true, 3)]
    [InlineData("the list gets narrower as a label changes", true, 3)]
    [InlineData("a marked row is hidden", false, 3)]
    [InlineData("a row is added as a label changes", false, 3)]
    [InlineData("the list is reversed as a label changes", false, -2)]
    public void A_list_lays_out_its_marked_rows_alone_as_a_full_rebuild_would(string change, bool markedOnly, int movedRow)
    {
        var (root, v, rows, labels, _) = MakeList();
        const string Long = "魔剣の少女たちが並ぶ長い長い名前の武器、二行にわたって折り返す説明文の行";
        if (change == "a wrapped label is put back")
        {
            labels[2].Value = Long;
            Settle();
        }
        var before = Snapshot(root);
        var topsBefore = Tops(root, rows);
        switch (change)
        {
            case "a label wraps to two lines":
                labels[2].Value = Long;
                break;
            case "a label gets wider on its line":
                labels[2].Value = "武器 2 の長い名前";
                break;
            case "two rows' labels change":
                labels[1].Value = Long;
                labels[3].Value = "武器 3 の長い名前";
                break;
            case "a wrapped label is put back":
                labels[2].Value = "武器 2";
                break;
            case "the list gets narrower as a label changes":
                labels[2].Value = "武器 2 の長い長い長い名前";
                root.SizeDelta = new Vector2(300, root.SizeDelta.Y);
                break;
            case "a marked row is hidden":
                labels[2].Value = Long;
                rows[2].GameObject.SetActive(false);
                break;
            case "a row is added as a label changes":
                labels[2].Value = Long;
                Element(root, "Row5", 40, 40);
                break;
            case "the list is reversed as a label changes":
                labels[4].Value = "武器 4 の長い名前";
                v.ReverseArrangement = true;
                break;
        }
        Assert.True(LayoutRebuilder.IsMarked(root));
        Settle();
        Assert.Equal(markedOnly, LayoutParts.Of(root.GameObject).MarkedOnly);
        var kept = Snapshot(root);
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        Assert.Equal(Snapshot(root), kept);
        // A flexible label that asks for more on its line still fills the same cell.
        if (movedRow != -1) Assert.NotEqual(before, kept);
        // From the first row that moves, every later one moves with it; the rows above keep their places.
        var tops = Tops(root, rows);
        for (var i = 0; movedRow >= -1 && i < rows.Count; i++)
        {
            if (movedRow >= 0 && i >= movedRow) Assert.NotEqual(topsBefore[i], tops[i]);
            else Assert.Equal(topsBefore[i], tops[i]);
        }
        // The next frame with one more label changed is laid out the same way again.
        labels[0].Value = "武器 0 の長い長い名前";
        Settle();
        kept = Snapshot(root);
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        Assert.Equal(Snapshot(root), kept);
    }

    /// <summary>
    /// A group keeps its list of children between rebuilds; whatever changes which children take part must reach it
    /// (the label starts where the icon, 36 wide and 4 apart, leaves room; an icon without an element asks for nothing).
    /// </summary>
    [Theory]
    [InlineData("the icon starts ignoring the layout", 0f)]
    [InlineData("the ignoring icon's element is disabled", 4f)]
    [InlineData("the ignoring icon's element is removed", 4f)]
    [InlineData("the icon is hidden while its list is hidden", 0f)]
    [InlineData("a cell is put in front of the icon", 50 + 4 + 36 + 4f)]
    public void A_group_lists_again_the_children_that_join_or_leave_its_layout(string change, float labelX)
    {
        var (root, _, rows, labels, icons) = MakeList();
        var row = (RectTransform)rows[2].Transform;
        var icon = icons[2];
        Assert.Equal(40f, Box(row, labels[2]).X);
        switch (change)
        {
            case "the icon starts ignoring the layout":
                icon.IgnoreLayout = true;
                LayoutRebuilder.MarkLayoutForRebuild(root);
                break;
            case "the ignoring icon's element is disabled":
                icon.IgnoreLayout = true;
                LayoutRebuilder.MarkLayoutForRebuild(root);
                Settle();
                icon.Enabled = false;
                break;
            case "the ignoring icon's element is removed":
                icon.IgnoreLayout = true;
                LayoutRebuilder.MarkLayoutForRebuild(root);
                Settle();
                EngineObject.DestroyImmediate(icon);
                break;
            case "the icon is hidden while its list is hidden":
                root.GameObject.SetActive(false);
                Settle();
                icon.GameObject.SetActive(false);
                Settle();
                root.GameObject.SetActive(true);
                break;
            case "a cell is put in front of the icon":
                Element(row, "Front", 50, 30).Transform.SetSiblingIndex(0);
                break;
        }
        Settle();
        Assert.Equal(labelX, Box(row, labels[2]).X);
    }

    /// <summary>
    /// What a rebuild really lays out, as the relayout benchmark counts it: a settled list marked at its root keeps its
    /// rows, so a figure measured that way is a constant; each row marked is each row laid out again on both axes. A long
    /// list's marks overflow its list of marked rows, and then every row is laid out, as in the benchmark's thousands.
    /// </summary>
    [Theory]
    [InlineData("the root", 0, 5)]
    [InlineData("one row", 1, 5)]
    [InlineData("every row", 5, 5)]
    [InlineData("one row", 1, 40)]
    [InlineData("every row", 40, 40)]
    public void A_rebuild_lays_out_the_rows_marked_and_keeps_the_rest(string marked, int rowsLaidOut, int rowCount)
    {
        var (root, _, rows, _, _) = MakeList(rowCount);
        Settle();
        var marks = marked switch
        {
            "the root" => [root],
            "one row" => [(RectTransform)rows[2].Transform],
            _ => rows.Select(r => (RectTransform)r.Transform).ToList(),
        };
        var before = LayoutRebuilder.LaidOutCount;
        foreach (var m in marks) LayoutRebuilder.MarkLayoutForRebuild(m);
        Settle();
        var laidOut = LayoutRebuilder.LaidOutCount - before;
        // The root and the list itself on each axis, then each marked row on each.
        Assert.InRange(laidOut, 2 * rowsLaidOut, 2 + 2 * rowsLaidOut + 2 * 3 * rowsLaidOut);
        if (rowsLaidOut == rows.Count) Assert.True(laidOut >= 2 * rows.Count, $"{laidOut} laid out for {rows.Count} rows");
    }

    /// <summary>
    /// Every row of a long list marked (the whole list laid out, as the relayout benchmark does) while something else
    /// changes in the same frame: the rows' new sizes must reach their places in that frame, as a full rebuild puts them.
    /// </summary>
    [Theory]
    [InlineData("a label wraps to two lines")]
    [InlineData("a row is removed")]
    [InlineData("a row is added")]
    [InlineData("a row holds a list of its own that grows")]
    [InlineData("the list is reversed")]
    [InlineData("the list gets narrower")]
    [InlineData("a cell gets an element that asks more")]
    [InlineData("a row's label and button swap places")]
    public void Every_row_marked_with_another_change_lays_out_as_a_full_rebuild_would(string change)
    {
        var (root, v, rows, labels, _) = MakeList(40);
        const string Long = "魔剣の少女たちが並ぶ長い長い名前の武器、二行にわたって折り返す説明文の行";
        VerticalLayoutGroup? inner = null;
        if (change == "a row holds a list of its own that grows")
        {
            // Row 5's label becomes a column of two lines, each asking its own height.
            var column = (RectTransform)labels[5].Transform;
            EngineObject.DestroyImmediate(labels[5]);
            inner = column.GameObject.AddComponent<VerticalLayoutGroup>();
            inner.ChildForceExpandHeight = false;
            Element(column, "Line0", 100, 20);
            Element(column, "Line1", 100, 20);
            Settle();
            LayoutRebuilder.MarkLayoutForRebuild(root);
            Settle();
        }
        var before = Snapshot(root);
        foreach (var r in rows) LayoutRebuilder.MarkLayoutForRebuild((RectTransform)r.Transform);
        switch (change)
        {
            case "a label wraps to two lines":
                labels[7].Value = Long;
                break;
            case "a row is removed":
                EngineObject.DestroyImmediate(rows[3].GameObject);
                break;
            case "a row is added":
                Element(root, "Extra", 40, 55).Transform.SetSiblingIndex(2);
                break;
            case "a row holds a list of its own that grows":
                Element((RectTransform)inner!.Transform, "Line2", 100, 35);
                break;
            case "the list is reversed":
                v.ReverseArrangement = true;
                break;
            case "the list gets narrower":
                labels[7].Value = "武器 7 の長い長い長い長い長い長い名前";
                root.SizeDelta = new Vector2(250, root.SizeDelta.Y);
                break;
            case "a cell gets an element that asks more":
                // After the marks took the rows' roles: the cell's and its row's are gathered again.
                var asks = ((RectTransform)rows[9].Transform).GetChild(0).GameObject.AddComponent<LayoutElement>();
                asks.LayoutPriority = 2;
                asks.PreferredHeight = 64;
                LayoutRebuilder.MarkLayoutForRebuild((RectTransform)rows[9].Transform);
                break;
            case "a row's label and button swap places":
                // The row's own children change order while its heights are asked with its widths.
                labels[6].Value = Long;
                labels[6].Transform.SetSiblingIndex(2);
                break;
        }
        Settle();
        var kept = Snapshot(root);
        Assert.NotEqual(before, kept);
        AssertStacked(root, reversed: change == "the list is reversed");
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        Assert.Equal(Snapshot(root), kept);
    }

    // Measured apart from any rebuild: each row as tall as its tallest cell asks (a cell holding a column, the sum of its
    // lines), and each starting where the one above it ends.
    private static void AssertStacked(RectTransform list, bool reversed)
    {
        var rows = list.Children.OfType<RectTransform>().Where(r => r.GameObject.ActiveInHierarchy).ToList();
        if (reversed) rows.Reverse();
        static float Asked(RectTransform r) => r.ChildCount == 0
            ? LayoutUtility.GetPreferredHeight(r)
            : r.Children.OfType<RectTransform>().Sum(LayoutUtility.GetPreferredHeight);
        var top = 0f;
        foreach (var row in rows)
        {
            var b = Box(list, row);
            var expected = row.ChildCount == 0 ? Asked(row) : row.Children.OfType<RectTransform>().Max(Asked);
            Assert.Equal(top, list.Rect.Height - b.Y - b.H, 2);
            Assert.Equal(expected, b.H, 2);
            top += b.H;
        }
    }

    /// <summary>A list of rows (icon, label, button), five unless asked, laid out and then rebuilt twice with nothing changed.</summary>
    private (RectTransform Root, VerticalLayoutGroup List, List<HorizontalLayoutGroup> Rows, List<Text> Labels, List<LayoutElement> Icons) MakeList(int count = 5)
    {
        var canvas = MakeCanvas();
        var root = Rect(canvas.Transform, "List", new Vector2(320, 1000), new Vector2(600, 0));
        var v = root.GameObject.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        root.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = new List<HorizontalLayoutGroup>();
        var labels = new List<Text>();
        var icons = new List<LayoutElement>();
        for (var i = 0; i < count; i++)
        {
            var row = Rect(root, $"Row{i}", default, new Vector2(10, 10));
            var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 4;
            h.ChildForceExpandWidth = false;
            h.ChildForceExpandHeight = false;
            rows.Add(h);
            icons.Add(Element(row, "Icon", 36, 36));
            var label = Rect(row, "Label", default, new Vector2(10, 10));
            var t = label.GameObject.AddComponent<Text>();
            t.Value = $"武器 {i}";
            t.FontSize = 22;
            label.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
            labels.Add(t);
            Element(row, "Button", 80, 30);
        }
        Settle();
        // Two rebuilds that keep every row: the second finds them all kept, so the next may skip them.
        for (var i = 0; i < 2; i++)
        {
            LayoutRebuilder.MarkLayoutForRebuild(root);
            Settle();
        }
        return (root, v, rows, labels, icons);
    }

    /// <summary>Each row's distance from the list's top edge.</summary>
    private static List<float> Tops(RectTransform root, List<HorizontalLayoutGroup> rows) =>
        [.. rows.Select(r => { var b = Box(root, r); return root.Rect.Height - b.Y - b.H; })];

    private static List<(string, Vector2, Vector2)> Snapshot(RectTransform root) =>
        [.. root.GameObject.GetComponentsInChildren<RectTransform>().Select(r => (r.Transform.Path, r.AnchoredPosition, r.SizeDelta))];
}
