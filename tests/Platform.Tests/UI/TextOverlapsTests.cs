using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.UI;

/// <summary>What the layout check counts as a fault: only what a player can see.</summary>
public sealed class TextOverlapsTests
{
    private static readonly Color Panel = new(0.1f, 0.1f, 0.2f, 1f);

    public static TheoryData<string, float, int> Covers => new()
    {
        // A popup over the whole screen hides the labels under it: the popup's own labels cross nothing.
        { "opaque popup over the screen", 1f, 0 },
        // A see-through shade leaves them readable: the popup's label crosses the one under it, and its button cuts it.
        { "see-through shade", 0.5f, 2 },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_label_hidden_whole_under_a_later_panel_takes_part_in_no_fault(string what, float alpha, int faults)
    {
        var frame = new DrawList();
        frame.Text(new Rect(20, 100, 200, 30), "ショップ", 24, Color.White);
        frame.Rect(new Rect(0, 0, 640, 1136), Panel with { A = alpha });
        frame.Rect(new Rect(10, 90, 60, 60), Panel);
        frame.Text(new Rect(24, 104, 200, 30), "名前変更", 24, Color.White);
        Assert.True(TextOverlaps.Describe(frame).Count == faults, what + ": " + string.Join("; ", TextOverlaps.Describe(frame)));
    }
}
