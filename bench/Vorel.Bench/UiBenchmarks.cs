using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.EventSystems;
using Platform.Hosting;
using Platform.UI;

namespace Vorel.Bench;

/// <summary>
/// One frame of layout and draw-command generation for a screen of 2,000 widgets: a vertical list of 500 rows, each a
/// row group holding an image, a label and a button image. The layout is marked dirty every frame so it is rebuilt.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;
    private RectTransform _list = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var list = new GameObject("List", typeof(RectTransform));
        list.Transform.SetParent(canvas.Transform, false);
        _list = list.RectTransform!;
        _list.AnchorMin = new Vector2(0, 1);
        _list.AnchorMax = new Vector2(1, 1);
        _list.Pivot = new Vector2(0.5f, 1);
        var v = list.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 500; i++)
        {
            var row = new GameObject($"Row{i}", typeof(RectTransform));
            row.Transform.SetParent(list.Transform, false);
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
            label.AddComponent<LayoutElement>().FlexibleWidth = 1;
            var button = new GameObject("Button", typeof(RectTransform));
            button.Transform.SetParent(row.Transform, false);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            button.AddComponent<LayoutElement>().PreferredWidth = 80;
        }
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int LayoutAndDrawOneFrame()
    {
        LayoutRebuilder.MarkLayoutForRebuild(_list);
        _host.Step();
        return _host.Engine.Renderer.LastFrame.Count;
    }

    /// <summary>The same frame when nothing changed: draw commands only.</summary>
    [Benchmark]
    public int DrawOnlyOneFrame()
    {
        _host.Step();
        return _host.Engine.Renderer.LastFrame.Count;
    }
}
