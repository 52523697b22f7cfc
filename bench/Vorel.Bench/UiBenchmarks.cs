using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.EventSystems;
using Platform.Hosting;
using Platform.UI;

namespace Vorel.Bench;

/// <summary>
/// One headless frame of a canvas of rows, each a row group holding an image, a label and a button image (four
/// widgets a row with the row's own image). <see cref="Screen.List"/> is one tall list on a 640×1136 screen, so all
/// but the first rows are below the screen's edge; <see cref="Screen.Visible"/> puts the same rows in columns under a
/// scaled canvas so every widget is on the screen.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    public enum Screen
    {
        List,
        Visible,
    }

    private HeadlessHost _host = null!;
    private RectTransform _root = null!;
    private readonly List<Text> _labels = [];
    private readonly List<RectTransform> _rows = [];
    private string[][] _values = [];
    private int _frame;

    [Params(500, 2000, 8000)]
    public int Widgets { get; set; }

    /// <summary>Every label draws from its font's distance-field atlas (<see cref="DistanceFieldUiBenchmarks"/>).</summary>
    protected virtual bool DistanceFieldLabels => false;

    [Params(Screen.List, Screen.Visible)]
    public Screen Layout { get; set; }

    /// <summary>Canvases keep the commands they built while nothing they draw from changed (false: walked every frame).</summary>
    [Params(true, false)]
    public bool Kept { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Platform.UI.CanvasEmitter.Keeping = Kept;
        _host = new HeadlessHost();
        var rows = Widgets / 4;
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var root = new GameObject("Root", typeof(RectTransform));
        root.Transform.SetParent(canvas.Transform, false);
        _root = root.RectTransform!;
        if (Layout == Screen.List)
        {
            _root.AnchorMin = new Vector2(0, 1);
            _root.AnchorMax = new Vector2(1, 1);
            _root.Pivot = new Vector2(0.5f, 1);
            var v = root.AddComponent<VerticalLayoutGroup>();
            v.ChildForceExpandHeight = false;
            root.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            for (var i = 0; i < rows; i++) AddRow(root, i);
        }
        else
        {
            // Columns of 40-unit rows side by side; the canvas scale makes the whole block fit the screen.
            const float rowHeight = 40, columnWidth = 320;
            var columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(rows * rowHeight * 640f / (columnWidth * 1136f))));
            var perColumn = (rows + columns - 1) / columns;
            var scale = MathF.Min(640f / (columns * columnWidth), 1136f / (perColumn * rowHeight)) * 0.98f;
            var scaler = canvas.AddComponent<CanvasScaler>();
            scaler.ScaleFactor = scale;
            _root.Stretch();
            var h = root.AddComponent<HorizontalLayoutGroup>();
            h.ChildForceExpandHeight = false;
            for (var c = 0; c < columns; c++)
            {
                var column = new GameObject($"Column{c}", typeof(RectTransform));
                column.Transform.SetParent(root.Transform, false);
                var v = column.AddComponent<VerticalLayoutGroup>();
                v.ChildForceExpandHeight = false;
                for (var i = c * perColumn; i < Math.Min(rows, (c + 1) * perColumn); i++) AddRow(column, i);
            }
        }
        _values = [.. Enumerable.Range(0, 2).Select(k => _labels.Select((_, i) => $"武器 {i + k} <color=#FFCC00>★{(i + k) % 5 + 1}</color>").ToArray())];
        _host.Step(2);
        if (Layout == Screen.Visible) CheckAllOnScreen();
        CheckRelayoutLaysOutEveryRow();
    }

    // A relayout that kept its rows would measure a constant: each row is laid out on both axes, or the figure is void.
    private void CheckRelayoutLaysOutEveryRow()
    {
        var before = LayoutRebuilder.LaidOutCount;
        RelayoutFrame();
        var laidOut = LayoutRebuilder.LaidOutCount - before;
        if (laidOut < 2 * _rows.Count) throw new InvalidOperationException($"the relayout laid out {laidOut} objects, not every one of {_rows.Count} rows on both axes");
    }

    private void AddRow(GameObject parent, int i)
    {
        var row = new GameObject($"Row{i}", typeof(RectTransform));
        row.Transform.SetParent(parent.Transform, false);
        _rows.Add(row.RectTransform!);
        row.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.3f);
        row.AddComponent<LayoutElement>().PreferredHeight = 40;
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 4;
        h.ChildForceExpandWidth = false;
        var icon = new GameObject("Icon", typeof(RectTransform));
        icon.Transform.SetParent(row.Transform, false);
        icon.AddComponent<Image>();
        icon.AddComponent<LayoutElement>().PreferredWidth = 36;
        var label = new GameObject("Label", typeof(RectTransform));
        label.Transform.SetParent(row.Transform, false);
        var t = label.AddComponent<Text>();
        t.Value = $"武器 {i} <color=#FFCC00>★{i % 5 + 1}</color>";
        t.FontSize = 22;
        t.DistanceField = DistanceFieldLabels;
        label.AddComponent<LayoutElement>().FlexibleWidth = 1;
        _labels.Add(t);
        var button = new GameObject("Button", typeof(RectTransform));
        button.Transform.SetParent(row.Transform, false);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        button.AddComponent<LayoutElement>().PreferredWidth = 80;
    }

    private void CheckAllOnScreen()
    {
        var screen = new Rect(-0.5f, -0.5f, 641, 1137); // rounding at the edges
        var graphics = _root.GameObject.GetComponentsInChildren<Graphic>();
        foreach (var g in graphics)
        {
            var c = g.RectTransform.GetWorldCorners();
            if (!screen.Contains(new Vector2(c[0].X, c[0].Y)) || !screen.Contains(new Vector2(c[2].X, c[2].Y)))
                throw new InvalidOperationException($"{g.Transform.Path} is off the screen: {c[0]} {c[2]}");
        }
        if (graphics.Count != Widgets) throw new InvalidOperationException($"{graphics.Count} widgets, not {Widgets}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Platform.UI.CanvasEmitter.Keeping = true;
    }

    /// <summary>Every row is marked and the layout rebuilt: each row laid out again; texts keep their values, so their layouts are reused.</summary>
    [Benchmark]
    public int RelayoutFrame()
    {
        foreach (var row in _rows) LayoutRebuilder.MarkLayoutForRebuild(row);
        _host.Step();
        return _host.Engine.Renderer.LastFrame.Count;
    }

    /// <summary>Every label gets another text: each is laid out again and the layout around it rebuilt.</summary>
    [Benchmark]
    public int EveryLabelChangesFrame()
    {
        var values = _values[++_frame & 1];
        for (var i = 0; i < _labels.Count; i++) _labels[i].Value = values[i];
        _host.Step();
        return _host.Engine.Renderer.LastFrame.Count;
    }

    /// <summary>Nothing changed since the last frame: draw commands only.</summary>
    [Benchmark]
    public int UnchangedFrame()
    {
        _host.Step();
        return _host.Engine.Renderer.LastFrame.Count;
    }
}

/// <summary>
/// <see cref="UiBenchmarks"/> with every label a distance-field one: the engine's side of such text (layout, draw
/// list) beside the ordinary text's figures at the same settings. In the window each run of distance-field glyphs is one
/// batch through its own program; `--scene GalleryText --frame-stats N` shows that side.
/// </summary>
public class DistanceFieldUiBenchmarks : UiBenchmarks
{
    protected override bool DistanceFieldLabels => true;
}
