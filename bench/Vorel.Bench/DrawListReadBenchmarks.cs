using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Rendering;

namespace Vorel.Bench;

/// <summary>
/// Walking a whole frame of labels (a plate and a glyph run each, as a canvas of rows draws them) the two ways the
/// draw list reads: by index, which searches the runs, and in order, which steps through them.
/// </summary>
public class DrawListReadBenchmarks
{
    private readonly DrawList _frame = new();
    private readonly List<TextLayout> _labels = [];

    [Params(500, 2000)]
    public int Labels { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var settings = new TextSettings { FontSize = 22 };
        for (var i = 0; i < Labels; i++)
        {
            var layout = TextLayout.Build(Font.Default, $"武器 {i} ★3", new Rect(0, 0, 200, 40), settings);
            _labels.Add(layout);
            _frame.Rect(new Rect(0, i * 40, 200, 40), Color.White);
            layout.Emit(_frame, -1, new System.Numerics.Vector2(0, i * 40));
        }
    }

    [Benchmark(Baseline = true)]
    public int ByIndex()
    {
        var commands = _frame.Commands;
        var sum = 0;
        for (var i = 0; i < commands.Count; i++) sum += (int)commands[i].Kind;
        return sum;
    }

    [Benchmark]
    public int InOrder()
    {
        var sum = 0;
        foreach (var c in _frame.InOrder()) sum += (int)c.Kind;
        return sum;
    }
}
