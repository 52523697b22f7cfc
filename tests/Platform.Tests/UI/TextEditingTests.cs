using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Up and Down in a text of several lines: the column kept through short lines, the ends past the first and last.</summary>
public class TextEditingTests
{
    private static TextEditing At(string text, int caret)
    {
        var edit = new TextEditing();
        edit.Reset(text);
        edit.MoveTo(caret, false);
        return edit;
    }

    public static TheoryData<string, int, int[], int[]> Moves => new()
    {
        // text, the caret, the moves (+1 Down, -1 Up), the caret after each
        { "abc\nde\nfghij", 2, [1, 1], [6, 9] },
        // Through a short line the column is kept, and taken up again on the long one.
        { "abc\nde\nfghij", 3, [1, 1, -1, -1], [6, 10, 6, 3] },
        { "abc\nde\nfghij", 9, [-1, -1], [6, 2] },
        // Up on the first line goes to the start, Down on the last to the end.
        { "abc\nde", 2, [-1], [0] },
        { "abc\nde", 5, [1], [6] },
        { "one line", 3, [1, -1], [8, 0] },
        // An empty line between: its only stop, then the column again.
        { "abcd\n\nabcd", 3, [1, 1], [5, 9] },
        // A character outside the basic plane is one column of two UTF-16 units.
        { "🌸a\n🌸b", 3, [1], [7] },
        { "", 0, [1, -1], [0, 0] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Up_and_down_follow_the_text_s_lines_and_keep_the_column(string text, int caret, int[] moves, int[] after)
    {
        var edit = At(text, caret);
        var seen = moves.Select(m =>
        {
            edit.Vertical(m, extend: false);
            return edit.Caret;
        }).ToArray();
        Assert.Equal(after, seen);
    }

    [Fact]
    public void Drawn_places_make_a_wrapped_line_two_and_a_column_is_the_nearest_x()
    {
        // "abcdef" drawn three a row, 10 wide each; the stop at 3 starts the second row.
        Vector2? Drawn(int i) => i < 3 ? new Vector2(i * 10, 0) : new Vector2((i - 3) * 10, -20);
        var edit = At("abcdef", 1);
        edit.Vertical(1, false, Drawn);
        Assert.Equal(4, edit.Caret);
        edit.Vertical(-1, false, Drawn);
        Assert.Equal(1, edit.Caret);

        // A narrower glyph: the nearest stop, not the same count.
        Vector2? Uneven(int i) => i < 3 ? new Vector2(i * 10, 0) : new Vector2((i - 3) * 4, -20);
        edit.MoveTo(2, false);
        edit.Vertical(1, false, Uneven);
        Assert.Equal(3 + 3, edit.Caret);

        // Where the label knows no place, the text's own lines count.
        edit.Reset("ab\ncd");
        edit.MoveTo(1, false);
        edit.Vertical(1, false, _ => null);
        Assert.Equal(4, edit.Caret);
    }

    [Fact]
    public void With_shift_the_selection_grows_by_lines_and_a_sideways_move_forgets_the_column()
    {
        var edit = At("abcd\nab\nabcd", 4);
        edit.Vertical(1, extend: true);
        Assert.Equal((4, 7), (edit.SelectionStart, edit.SelectionEnd));
        edit.Vertical(1, extend: true);
        Assert.Equal((4, 12), (edit.SelectionStart, edit.SelectionEnd));

        edit.MoveTo(4, false);
        edit.Vertical(1, false);
        edit.Left(false);
        edit.Vertical(1, false);
        // From column 1 of the short line, not the column 4 the run began with.
        Assert.Equal(9, edit.Caret);
    }
}
