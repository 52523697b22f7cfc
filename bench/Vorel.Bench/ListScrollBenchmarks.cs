using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Hosting;
using Platform.UI;
using Vorel.UI;

namespace Vorel.Bench;

/// <summary>
/// One frame of the recycling list scrolling by 37 units: window update (rows pooled and refilled as they cross the
/// edges) plus the engine's frame with draw commands. The cost must not depend on the number of rows.
/// </summary>
[MemoryDiagnoser]
public class ListScrollBenchmarks
{
    private HeadlessHost _host = null!;
    private ListScrollRect _list = null!;
    private float _step = 37;

    [Params(50, 500, 5000, 50000)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var (view, cr, row) = ListView(60);
        _list = view.AddComponent<ListScrollRect>();
        _list.Content = cr;
        _list.Horizontal = false;
        _list.Inertia = false;
        _list.MovementType = MovementType.Unrestricted;
        _list.Spacing = 4;
        _list.ContentFillerInterfaceObject = view;
        var filler = view.AddComponent<GalleryListFiller>();
        filler.Template = row;
        filler.List = _list;
        filler.Count = Rows;
        _host.Step(2);
    }

    /// <summary>A 600×900 masked view with a top-anchored content and a hidden row template (an image and a label).</summary>
    internal static (GameObject View, RectTransform Content, GameObject Row) ListView(float rowHeight)
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var view = new GameObject("List", typeof(RectTransform));
        view.Transform.SetParent(canvas.Transform, false);
        var vr = view.RectTransform!;
        vr.AnchorMin = vr.AnchorMax = new Vector2(0.5f, 0.5f);
        vr.SizeDelta = new Vector2(600, 900);
        view.AddComponent<RectMask2D>();
        var content = new GameObject("Content", typeof(RectTransform));
        content.Transform.SetParent(view.Transform, false);
        var cr = content.RectTransform!;
        cr.AnchorMin = new Vector2(0, 1);
        cr.AnchorMax = new Vector2(1, 1);
        cr.Pivot = new Vector2(0.5f, 1);
        var row = new GameObject("Row", typeof(RectTransform));
        row.Transform.SetParent(content.Transform, false);
        var rr = row.RectTransform!;
        rr.AnchorMin = new Vector2(0, 1);
        rr.AnchorMax = new Vector2(1, 1);
        rr.SizeDelta = new Vector2(-10, rowHeight);
        row.AddComponent<Image>();
        var label = new GameObject("Label", typeof(RectTransform));
        label.Transform.SetParent(row.Transform, false);
        var lr = label.RectTransform!;
        lr.AnchorMin = Vector2.Zero;
        lr.AnchorMax = Vector2.One;
        lr.SizeDelta = Vector2.Zero;
        label.AddComponent<Text>().FontSize = 24;
        row.SetActive(false);
        return (view, cr, row);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void ScrollOneFrame()
    {
        // Back and forth between the ends, so every frame moves rows across the view's edges.
        if (_list.SpaceBelow < 200) _step = -37;
        else if (_list.SpaceAbove < 200) _step = 37;
        _list.ContentPosition -= _step;
        _host.Step();
    }
}
