/*
 * Checks text glyph runs in draw lists from two sides. The first two tests compare contents: a
 * laid-out label is emitted between other commands, and the list is read back by index, by
 * enumeration and by partial copy. The last two compare lifetimes: glyphs are drawn, the same text
 * is laid out again, and the earlier commands must not change. OneByOne builds the expected
 * commands for the first test, while Shown turns a list's glyphs back into a string for the last
 * two.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// A laid-out text adds its glyphs to a frame by reference: what the frame reads back must be what drawing each glyph
/// would have added, and stay so while the text is laid out again before the next frame.
/// </summary>
public class GlyphRunTests : UiTest
{
    /// <summary>
    /// Gives nine glyphs: the two spaces and the line break draw nothing, and the colour tag is
    /// markup.
    /// </summary>
    private static TextLayout Label(string text = "武器 12 <color=#FFCC00>★3</color>\n二行目") =>
        TextLayout.Build(Font.Default, text, new Platform.Rect(0, 0, 200, 80), new TextSettings { FontSize = 22 });

    // What the run stands for: each glyph through DrawList.Glyph.
    private static List<DrawCommand> OneByOne(TextLayout layout, Matrix4x4 m, int visible, Vector2 origin, Color? tint, Vector2 offset, float alpha)
    {
        var list = new DrawList { Matrix = m };
        foreach (var g in layout.Glyphs)
        {
            // Stopping at the first hidden glyph relies on Glyphs being in rising Index order. A
            // negative limit shows all of them.
            if (visible >= 0 && g.Index >= visible) break;
            var cell = TextLayout.Cell(g, origin, offset, layout.Font.Ascent, layout.Font.Descent);
            // A tint replaces the glyph's colour outright, so alpha counts only without one: red
            // with alpha 0.4 is expected as plain red.
            list.Glyph(g.Codepoint, cell, g.Size, tint ?? g.Color.WithAlpha(g.Color.A * alpha), g.Bold, layout.Font);
        }
        return [.. list.Commands];
    }

    /// <summary>
    /// Each name picks an arm of the switch in the test. A name without its own arm falls to the
    /// last one, which shows no glyphs, and then fails the count of nine.
    /// </summary>
    public static TheoryData<string> Placements => ["on the screen", "moved and scaled", "rotated", "typed half way", "tinted and faded", "nothing typed yet"];

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_run_reads_back_as_its_glyphs_drawn_one_by_one(string placement)
    {
        var layout = Label();
        var (m, visible, tint, alpha) = placement switch
        {
            "on the screen" => (Matrix4x4.Identity, -1, (Color?)null, 1f),
            "moved and scaled" => (Matrix4x4.CreateScale(0.37f) * Matrix4x4.CreateTranslation(13.3f, 700.1f, 0), -1, null, 1f),
            "rotated" => (Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(100, 50, 0), -1, null, 1f),
            "typed half way" => (Matrix4x4.CreateTranslation(5, 5, 0), 4, null, 1f),
            "tinted and faded" => (Matrix4x4.Identity, -1, Color.Red, 0.4f),
            _ => (Matrix4x4.Identity, 0, null, 1f),
        };
        var (origin, offset) = (new Vector2(-100.25f, -40), new Vector2(1, -1));
        var list = new DrawList { Matrix = m };
        // The rectangles on either side show that a run shifts the indexes after it by exactly its
        // glyph count, even when that is zero.
        list.Rect(new Platform.Rect(0, 0, 10, 10), Color.Blue);
        layout.Emit(list, visible, origin, tint, offset, alpha);
        list.Rect(new Platform.Rect(20, 0, 10, 10), Color.Green);

        var glyphs = OneByOne(layout, m, visible, origin, tint, offset, alpha);
        // Index counts spaces too: a limit of 4 covers 武, 器, the space and 1, hence three glyphs.
        Assert.Equal(placement == "nothing typed yet" ? 0 : placement == "typed half way" ? 3 : 9, glyphs.Count);
        var all = list.Commands;
        Assert.Equal(glyphs.Count + 2, all.Count);
        Assert.Equal(glyphs, Enumerable.Range(1, glyphs.Count).Select(i => all[i]));
        Assert.Equal([all[0], .. glyphs, all[^1]], [.. all]);
        Assert.Equal(Color.Green, all[^1].Color);
    }

    [Fact]
    public void Lent_commands_runs_and_own_entries_read_the_same_by_index_enumeration_and_copy()
    {
        var list = new DrawList();
        var kept = new DrawList();
        kept.Rect(new Platform.Rect(0, 0, 1, 1), Color.Red);
        kept.Rect(new Platform.Rect(0, 0, 2, 2), Color.Red);
        var keptCommands = kept.Commands.ToArray();
        var (a, b) = (Label("あい"), Label("うえお"));
        list.Rect(new Platform.Rect(0, 0, 3, 3), Color.White);
        a.Emit(list, -1);
        list.AddKept(keptCommands, keptCommands.Length);
        b.Emit(list, -1);
        b.Emit(list, 0); // nothing: no splice
        list.Rect(new Platform.Rect(0, 0, 4, 4), Color.White);
        a.Emit(list, -1, new Vector2(50, 0));

        var walked = list.Commands.ToList();
        // In order: rectangle 0, a at 1-2, kept at 3-4, b at 5-7, rectangle 8, a again at 9-10.
        Assert.Equal(1 + 2 + 2 + 3 + 1 + 2, walked.Count);
        Assert.Equal(walked, Enumerable.Range(0, list.Count).Select(i => list.Commands[i]));
        Assert.Equal(keptCommands, walked.GetRange(3, 2));
        Assert.Equal(4, walked[8].P2.X);
        // Starts at every position, so copies also begin inside a run or the kept block; the last
        // start, equal to the count, copies nothing.
        for (var start = 0; start <= walked.Count; start++)
        {
            var copy = new DrawCommand[walked.Count - start];
            list.CopySince(start, copy);
            Assert.Equal(walked.Skip(start), copy);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Commands[walked.Count]);
    }

    private static string Shown(DrawList frame) =>
        string.Concat(frame.Commands.Where(c => c.Kind == DrawKind.Glyph).Select(c => char.ConvertFromUtf32(c.Codepoint)));

    [Fact]
    public void A_frame_keeps_the_glyphs_it_drew_while_the_label_is_laid_out_again()
    {
        var canvas = MakeCanvas();
        var label = Make<Text>(canvas.Transform, "Label", new Vector2(200, 300), new Vector2(300, 60));
        label.Value = "一番";
        Host.Step();
        var frame = Host.Engine.Renderer.LastFrame;
        // A copy is needed because the next step refills this same frame object, as the later
        // checks on it show.
        var drawn = frame.Commands.ToArray();
        Assert.Equal("一番", Shown(frame));

        // Laid out twice before the next frame: neither may write over what the last frame holds.
        foreach (var next in new[] { "二番目", "三" })
        {
            label.Value = next;
            _ = label.Layout;
        }
        Assert.Equal(drawn, frame.Commands.ToArray());
        Host.Step();
        Assert.Equal("三", Shown(frame));
        label.Value = "四番目の";
        _ = label.Layout;
        Assert.Equal("三", Shown(frame));
        Host.Step();
        Assert.Equal("四番目の", Shown(frame));
    }

    [Fact]
    public void A_layout_drawn_into_two_lists_leaves_both_as_drawn_when_laid_out_again()
    {
        var layout = Label("前の字");
        var (first, second) = (new DrawList(), new DrawList());
        layout.Emit(first, -1);
        layout.Emit(second, -1);
        // Two rebuilds, since a layout that merely swapped between two buffers would survive one
        // and overwrite the drawn glyphs on the second.
        layout.Rebuild(Font.Default, "次の文字列", new Platform.Rect(0, 0, 200, 80), new TextSettings { FontSize = 22 });
        layout.Rebuild(Font.Default, "更に次", new Platform.Rect(0, 0, 200, 80), new TextSettings { FontSize = 22 });
        Assert.Equal("前の字", Shown(first));
        Assert.Equal("前の字", Shown(second));
        // Clearing one list must not release glyphs that the other still refers to.
        first.Clear();
        layout.Emit(first, -1);
        Assert.Equal("更に次", Shown(first));
        Assert.Equal("前の字", Shown(second));
    }
}
