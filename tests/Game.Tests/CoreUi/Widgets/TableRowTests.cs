/*
 * Checks how a table row spreads texts over the labels of its columns and how a chosen look
 * changes colours, spacing, anchors and height. Row builds a row with one label per column, and
 * the tests then apply a look with SetVisual, fill a column with SetColumnLabel and inspect the
 * column's parts. The look matters to the texts as well, because one that uses no labels keeps
 * them from being shown.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI.Table.Parts;

namespace Game.Tests.CoreUi.Widgets;

public class TableRowTests : WidgetTest
{
    /// <summary>
    /// Each column starts with exactly one label, the baseline for the tests that count how many
    /// labels were added or removed. Three cells of 200 fill the row's width of 600.
    /// </summary>
    private TableRow Row(int columns)
    {
        var row = Make<TableRow>("Row", size: new Vector2(600, 60));
        row.GameObject.AddComponent<HorizontalLayoutGroup>();
        var rowRect = row.GameObject.GetComponent<RectTransform>()!;
        row.Columns = [.. Enumerable.Range(0, columns).Select(i =>
        {
            var visual = Make<Image>("Cell" + i, rowRect, new Vector2(200, 60));
            var label = Make<TickerText>("Label", visual.RectTransform, new Vector2(200, 30));
            label.Description = Make<Text>("Text", label.RectTransform, new Vector2(200, 30));
            return new TableRow.ColumnItem
            {
                Root = visual.RectTransform,
                Visual = visual,
                Layout = visual.GameObject.AddComponent<VerticalLayoutGroup>(),
                Element = visual.GameObject.AddComponent<LayoutElement>(),
                Labels = [label],
            };
        })];
        return row;
    }

    /// <summary>
    /// Skips inactive labels, so spare ones kept by a column do not count as shown text.
    /// </summary>
    private static string[] Shown(TableRow.ColumnItem column) =>
        [.. column.Labels.Where(l => l.GameObject.ActiveSelf).Select(l => l.Text)];

    [Fact]
    public void A_fresh_row_or_a_column_outside_it_refuses_texts()
    {
        // No columns are assigned here, so even index 0 is refused. With two columns the valid
        // indices are 0 and 1, which makes -1 and 2 the nearest misses on either side.
        var fresh = Make<TableRow>("Fresh");
        Assert.False(fresh.SetColumnLabel(0, ["a"]));
        var row = Row(2);
        Assert.False(row.SetColumnLabel(-1, ["a"]));
        Assert.False(row.SetColumnLabel(2, ["a"]));
    }

    [Fact]
    public void A_column_shows_exactly_its_non_empty_texts_growing_and_hiding_labels()
    {
        var row = Row(1);
        row.SetVisual(TableRow.VisualType.Row0);
        Assert.True(row.SetColumnLabel(0, ["1等", "", "ルビー"]));
        var column = row.Columns[0]!;
        // The empty middle text still takes a label, which stays hidden: three labels exist and
        // two are shown.
        Assert.Equal(3, column.Labels.Count);
        Assert.Equal(["1等", "ルビー"], Shown(column));
        Assert.Same(column.Labels[0].Transform.Parent, column.Labels[2].Transform.Parent);

        // One text after three hides the surplus labels; they are removed only by
        // DeleteLabelInstances, which leaves a single label.
        row.SetColumnLabel(0, ["賞品"]);
        Assert.Equal(["賞品"], Shown(column));
        column.DeleteLabelInstances();
        Assert.Single(column.Labels);
    }

    [Fact]
    public void Looks_set_backgrounds_colours_and_per_column_anchors()
    {
        var row = Row(3);
        // Two anchors serve three columns: the last one given is repeated, so column 2 is also
        // MiddleRight.
        row.HeaderVisual = new TableRow.VisualData { LabelColor = Color.Red, MinimumHeight = 44, Space = 4, ColumnTextAnchors = [TextAnchor.MiddleCenter, TextAnchor.MiddleRight] };
        row.SetVisual(TableRow.VisualType.Header);
        Assert.Equal([TextAnchor.MiddleCenter, TextAnchor.MiddleRight, TextAnchor.MiddleRight], row.Columns.Select(c => c!.Labels[0].Alignment));
        Assert.All(row.Columns, c => Assert.Equal((Color.Red, 44f, 4f), (c!.Labels[0].Color, c.Element!.MinHeight, c.Layout!.Spacing)));

        // No look was assigned for Row1, and the labels go to MiddleLeft, so the header's anchors
        // do not linger.
        row.SetVisual(TableRow.VisualType.Row1);
        Assert.All(row.Columns, c => Assert.Equal(TextAnchor.MiddleLeft, c!.Labels[0].Alignment));

        // A value outside the enum is reported in the log and does not throw.
        row.SetVisual((TableRow.VisualType)7);
        Assert.Contains(Log.Entries, e => e.Message == "no match visual type. (7)");
    }

    [Fact]
    public void A_look_without_labels_is_its_minimum_height_however_tall_its_picture()
    {
        var row = Row(1);
        var tall = Sprite.Create(new Texture2D(8, 36), new Rect(0, 0, 8, 36), new Vector2(0.5f, 0.5f), 100f);
        // Both looks share the 36-high picture and the minimum of 12, so UseLabel alone explains
        // the difference: at least 30, the label's height, with labels, and exactly 12 without.
        row.Row0Visual = new TableRow.VisualData { Sprite = tall, MinimumHeight = 12 };
        row.FooterVisual = new TableRow.VisualData { Sprite = tall, UseLabel = false, MinimumHeight = 12 };
        var cell = row.Columns[0]!.Root!;
        row.SetVisual(TableRow.VisualType.Row0);
        Assert.True(LayoutUtility.GetPreferredHeight(cell) >= 30, "a row with labels keeps its label's height");
        row.SetVisual(TableRow.VisualType.Footer);
        Assert.Equal(12f, LayoutUtility.GetPreferredHeight(cell));
    }

    [Fact]
    public void Under_a_look_without_labels_texts_leave_the_labels_alone()
    {
        var row = Row(1);
        row.FooterVisual = new TableRow.VisualData { UseLabel = false };
        row.SetVisual(TableRow.VisualType.Footer);
        // Two texts would normally grow a second label; here none is added and the existing one
        // stays hidden.
        row.SetColumnLabel(0, ["a", "b"]);
        Assert.Single(row.Columns[0]!.Labels);
        Assert.False(row.Columns[0]!.Labels[0].GameObject.ActiveSelf);
    }
}
