using System.Globalization;
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A text being edited with a caret and a selection, in UTF-16 indexes that always stand between whole characters
/// (a character outside the basic plane or a letter with its combining marks moves and goes as one).
/// </summary>
public sealed class TextEditing
{
    public string Text { get; private set; } = string.Empty;

    /// <summary>Where typing goes in.</summary>
    public int Caret { get; private set; }

    /// <summary>The selection's other end; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor { get; private set; }

    public bool HasSelection => Caret != Anchor;
    public int SelectionStart => Math.Min(Caret, Anchor);
    public int SelectionEnd => Math.Max(Caret, Anchor);

    /// <summary>A new text (set from outside): the caret at its end, nothing selected.</summary>
    public void Reset(string text)
    {
        Text = text;
        Caret = Anchor = text.Length;
    }

    public void SelectAll()
    {
        Anchor = 0;
        Caret = Text.Length;
    }

    /// <summary>The caret to <paramref name="index"/>; with <paramref name="extend"/> the selection grows or shrinks to it.</summary>
    public void MoveTo(int index, bool extend)
    {
        Caret = Math.Clamp(index, 0, Text.Length);
        if (!extend) Anchor = Caret;
    }

    /// <summary>One character left; without <paramref name="extend"/> a selection collapses to its left end instead.</summary>
    public void Left(bool extend)
    {
        if (!extend && HasSelection) MoveTo(SelectionStart, false);
        else MoveTo(Previous(Caret), extend);
    }

    public void Right(bool extend)
    {
        if (!extend && HasSelection) MoveTo(SelectionEnd, false);
        else MoveTo(Next(Caret), extend);
    }

    /// <summary>The start of the caret's line (the text's start on a single line).</summary>
    public void Home(bool extend) => MoveTo(Caret == 0 ? 0 : Text.LastIndexOf('\n', Caret - 1) + 1, extend);

    public void End(bool extend)
    {
        var next = Text.IndexOf('\n', Caret);
        MoveTo(next < 0 ? Text.Length : next, extend);
    }

    // The column a run of Up and Down keeps (through a short line and back out to it), and the caret it was left at.
    private float _goalX;
    private int _goalCaret = -1;

    /// <summary>
    /// The caret <paramref name="lines"/> lines down (negative: up), to the stop nearest the column it stood at; past the
    /// first line it goes to the start, past the last to the end. <paramref name="at"/> gives where each stop (a UTF-16
    /// index) is drawn, so wrapped lines count as lines; without it, or where it knows no place, the lines are the
    /// text's own and a column is a count of characters.
    /// </summary>
    public void Vertical(int lines, bool extend, Func<int, Vector2?>? at = null)
    {
        if (lines == 0) return;
        var stops = Stops();
        var places = new Vector2[stops.Count];
        var drawn = at is not null;
        for (var i = 0; i < stops.Count && drawn; i++)
            if (at!(stops[i]) is { } p) places[i] = p;
            else drawn = false;
        if (!drawn) Logical(stops, places);
        // Rows in reading order: a new one wherever the baseline moves.
        var row = new int[stops.Count];
        for (var i = 1; i < stops.Count; i++) row[i] = row[i - 1] + (MathF.Abs(places[i].Y - places[i - 1].Y) > 0.5f ? 1 : 0);
        var here = Math.Max(0, stops.IndexOf(Caret));
        var goal = _goalCaret == Caret ? _goalX : places[here].X;
        var target = row[here] + lines;
        int index;
        if (target < 0) index = 0;
        else if (target > row[^1]) index = Text.Length;
        else
        {
            var best = -1;
            for (var i = 0; i < stops.Count; i++)
                if (row[i] == target && (best < 0 || MathF.Abs(places[i].X - goal) < MathF.Abs(places[best].X - goal))) best = i;
            index = stops[best];
        }
        MoveTo(index, extend);
        (_goalX, _goalCaret) = (goal, Caret);
    }

    // Every place the caret may stand, in order: between whole characters, and both ends.
    private List<int> Stops()
    {
        var stops = new List<int>(Text.Length + 1);
        foreach (var start in StringInfo.ParseCombiningCharacters(Text)) stops.Add(start);
        stops.Add(Text.Length);
        return stops;
    }

    // The text's own lines: a stop's column is the characters before it on its line, its row the line breaks before it.
    private void Logical(List<int> stops, Vector2[] places)
    {
        var (line, column) = (0, 0);
        for (var i = 0; i < stops.Count; i++)
        {
            places[i] = new Vector2(column, -line);
            if (stops[i] < Text.Length && Text[stops[i]] == '\n') (line, column) = (line + 1, 0);
            else column++;
        }
    }

    /// <summary>The text with the selection (or the character before the caret) taken out; null when there is nothing to take.</summary>
    public string? Backspace() =>
        HasSelection ? WithSelectionReplaced("") : Caret == 0 ? null : Text.Remove(Previous(Caret), Caret - Previous(Caret));

    /// <summary>The text with the selection (or the character after the caret) taken out; null when there is nothing to take.</summary>
    public string? Delete() =>
        HasSelection ? WithSelectionReplaced("") : Caret == Text.Length ? null : Text.Remove(Caret, Next(Caret) - Caret);

    /// <summary>The text with <paramref name="s"/> in place of the selection, or at the caret.</summary>
    public string WithSelectionReplaced(string s) => string.Concat(Text.AsSpan(0, SelectionStart), s, Text.AsSpan(SelectionEnd));

    /// <summary>
    /// Takes an edit the owner accepted (after its filters and limits): the caret goes after what was put in place of the
    /// selection, which is read from where the two texts begin and end alike.
    /// </summary>
    public void Accept(string edited)
    {
        var keptEnd = Text.Length - SelectionEnd;
        var start = Math.Min(SelectionStart, edited.Length);
        // What followed the selection is still the edited text's end, unless a filter changed that too.
        var after = edited.Length >= keptEnd && edited.AsSpan(edited.Length - keptEnd).SequenceEqual(Text.AsSpan(SelectionEnd))
            ? edited.Length - keptEnd : edited.Length;
        Text = edited;
        Caret = Anchor = Math.Max(start, after);
    }

    /// <summary>The caret after a character was taken back before it (a Backspace), or one after it (a Delete).</summary>
    public void AcceptRemoval(string edited, bool forward)
    {
        var at = HasSelection ? SelectionStart : forward ? Caret : Previous(Caret);
        Text = edited;
        Caret = Anchor = Math.Clamp(at, 0, edited.Length);
    }

    /// <summary>How many characters (Unicode scalar values) come before <paramref name="index"/>: the label's glyph index.</summary>
    public int RunesBefore(int index)
    {
        var n = 0;
        foreach (var _ in Text.AsSpan(0, Math.Clamp(index, 0, Text.Length)).EnumerateRunes()) n++;
        return n;
    }

    private int Previous(int index)
    {
        if (index <= 0) return 0;
        var last = 0;
        foreach (var start in StringInfo.ParseCombiningCharacters(Text))
        {
            if (start >= index) break;
            last = start;
        }
        return last;
    }

    private int Next(int index)
    {
        if (index >= Text.Length) return Text.Length;
        return index + StringInfo.GetNextTextElementLength(Text, index);
    }
}
