/*
 * Styles and fills the cells of one table row. SetVisual chooses a VisualData and pushes its
 * sprite, spacing, height and label style into each ready column; SetColumnLabel then writes texts
 * into one column and rebuilds the layout. SetVisual has to come first, because a column drops its
 * texts until its labels have been activated. Each column grows its label list on demand by
 * cloning label 0.
 */
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Vorel.UI.Table.Parts;

/// <summary>One row of a table built from scene objects: column cells of ticker labels over backgrounds, in one of four looks.</summary>
public class TableRow : Behaviour
{
    public enum VisualType { Header = 0, Row0 = 1, Row1 = 2, Footer = 3 }

    [Serializable]
    public sealed class VisualData
    {
        public Sprite? Sprite { get; set; }
        public RectOffset Offset { get; set; } = new();
        public float Space { get; set; }
        public Color LabelColor { get; set; } = Color.White;
        public bool UseLabel { get; set; } = true;
        public float MinimumHeight { get; set; }
        /// <summary>
        /// Alignment per column index; columns beyond the end reuse the last entry, and a null or
        /// empty array means middle left.
        /// </summary>
        public TextAnchor[]? ColumnTextAnchors { get; set; }
    }

    [Serializable]
    public sealed class ColumnItem
    {
        public RectTransform? Root { get; set; }
        public VerticalLayoutGroup? Layout { get; set; }
        public LayoutElement? Element { get; set; }
        public Image? Visual { get; set; }
        public List<TickerText> Labels { get; set; } = [];

        [NotSerialized]
        public bool IsLabelActive { get; private set; }

        /// <summary>
        /// SetVisual skips a column that fails this test, which is what makes its null-forgiving
        /// accesses valid.
        /// </summary>
        public bool Ready => Root is not null && Layout is not null && Element is not null && Visual is not null && Labels.Count > 0;

        /// <summary>
        /// Writes one text per label, with null treated as no texts. With one label and three
        /// texts, two clones are added; a later call with one text hides those two and keeps them
        /// for reuse.
        /// </summary>
        public void SetLabelText(string[]? texts)
        {
            // IsLabelActive starts false and is set by SetLabelActives, so texts sent before that,
            // or in a look without labels, are discarded.
            if (Labels.Count == 0 || !IsLabelActive) return;
            texts ??= [];
            var template = Labels[0];
            // Running to the longer of the two counts also hides the labels left over from a
            // longer earlier text list.
            for (var i = 0; i < Math.Max(texts.Length, Labels.Count); i++)
            {
                var text = i < texts.Length ? texts[i] : null;
                if (i >= Labels.Count)
                {
                    // The clone joins the template's parent, so the column's layout places it with
                    // the others.
                    var copy = EngineObject.Instantiate(template.GameObject, template.Transform.Parent, worldPositionStays: false);
                    Labels.Add(copy.GetComponent<TickerText>()!);
                }
                var label = Labels[i];
                var show = !string.IsNullOrEmpty(text);
                label.SetActive(show);
                if (show) label.SetText(text);
            }
        }

        public void SetLabelActives(bool active)
        {
            IsLabelActive = active;
            foreach (var label in Labels) label.SetActive(active);
        }

        public void SetLabelColor(Color color)
        {
            foreach (var label in Labels) label.Color = color;
        }

        public void SetLabelAnchors(TextAnchor anchor)
        {
            foreach (var label in Labels) label.Alignment = anchor;
        }

        /// <summary>
        /// Label 0 is kept as the template that SetLabelText clones. The objects are destroyed
        /// before the list entries go, because the list is how they are reached.
        /// </summary>
        public void DeleteLabelInstances()
        {
            for (var i = 1; i < Labels.Count; i++) EngineObject.Destroy(Labels[i].GameObject);
            if (Labels.Count > 1) Labels.RemoveRange(1, Labels.Count - 1);
        }
    }

    public RectTransform? SelfTransform { get; set; }
    public VisualType Visual { get; private set; }
    public VisualData HeaderVisual { get; set; } = new();
    public VisualData Row0Visual { get; set; } = new();
    public VisualData Row1Visual { get; set; } = new();
    public VisualData FooterVisual { get; set; } = new();
    public ColumnItem?[] Columns { get; set; } = [];

    public void SetVisual(VisualType type)
    {
        Visual = type;
        var data = type switch
        {
            VisualType.Header => HeaderVisual,
            VisualType.Row0 => Row0Visual,
            VisualType.Row1 => Row1Visual,
            VisualType.Footer => FooterVisual,
            _ => null,
        };
        if (data is null)
        {
            // An undefined type is logged and drawn as Row0, although Visual keeps the value that
            // was passed.
            Log.Error("no match visual type. (" + type + ")");
            data = Row0Visual;
        }
        for (var i = 0; i < Columns.Length; i++)
        {
            if (Columns[i] is not { Ready: true } column) continue;
            var anchors = data.ColumnTextAnchors;
            // With anchors for two columns, columns 0 and 1 take their own and column 4 takes
            // index 1.
            var anchor = anchors is null || anchors.Length == 0 ? TextAnchor.MiddleLeft : anchors[Math.Min(i, anchors.Length - 1)];
            column.Visual!.Sprite = data.Sprite;
            column.Layout!.Padding = data.Offset;
            column.Layout.Spacing = data.Space;
            column.Element!.MinHeight = data.MinimumHeight;
            // A look without labels (a closing strip) is its minimum height: its background's picture does not stretch it.
            if (!data.UseLabel) column.Element.PreferredHeight = data.MinimumHeight;
            // This also sets the flag SetLabelText checks, so it must run before the early
            // continue for looks without labels.
            column.SetLabelActives(data.UseLabel);
            if (!data.UseLabel) continue;
            column.SetLabelColor(data.LabelColor);
            column.SetLabelAnchors(anchor);
        }
    }

    /// <summary>
    /// Returns false for a bad index or an empty slot. True means the column exists, not that its
    /// texts were shown.
    /// </summary>
    public bool SetColumnLabel(int column, string[] texts)
    {
        if (column < 0 || column >= Columns.Length || Columns[column] is not { } item) return false;
        item.SetLabelText(texts);
        Rebuild();
        return true;
    }

    /// <summary>
    /// Cells are rebuilt before the row, since the row's size may depend on theirs.
    /// </summary>
    public void Rebuild()
    {
        foreach (var column in Columns)
            if (column?.Root is { } root) LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        var self = SelfTransform ?? GameObject.GetComponent<RectTransform>();
        if (self is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(self);
    }
}
