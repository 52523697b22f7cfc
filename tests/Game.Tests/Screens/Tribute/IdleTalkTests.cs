using Model;
using Platform;
using Tribute;

namespace Game.Tests.Screens.Tribute;

/// <summary>The character's idle talk: the first wait, the bag, the lines held back by their wait and the pause that counts only while she is idle.</summary>
public sealed class IdleTalkTests
{
    private const float Frame = 0.25f;

    private static RiderMessage Line(string text, int wait = 0) => new() { text = text, wait_time = wait };

    /// <summary>Steps <paramref name="frames"/> frames from <paramref name="elapsed"/>; the lines said, in order.</summary>
    private static List<string> Run(IdleTalk talk, int frames, ref float elapsed, Func<int, bool>? busy = null)
    {
        var said = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            elapsed += Frame;
            if (talk.Step(Frame, elapsed, busy?.Invoke(i) ?? false) is { } line) said.Add(line.text!);
        }
        return said;
    }

    [Fact]
    public void The_first_line_waits_a_second_and_each_line_of_the_bag_is_said_once_before_any_again()
    {
        var talk = new IdleTalk([Line("a"), Line("b"), Line("c")], new RandomSource(7));
        var elapsed = 0f;
        Assert.Empty(Run(talk, 3, ref elapsed));
        var first = Run(talk, 1, ref elapsed);
        Assert.Single(first);
        // A line every five seconds of idleness: twenty frames each, after the frame the line started in.
        var next = Run(talk, 42, ref elapsed);
        Assert.Equal(3, first.Concat(next).Distinct().Count());
        Assert.Equal(3, first.Count + next.Count);
    }

    [Fact]
    public void The_pause_counts_only_while_she_is_idle()
    {
        var talk = new IdleTalk([Line("a"), Line("b")], new RandomSource(1));
        var elapsed = 0f;
        Assert.Single(Run(talk, 4, ref elapsed));
        // Busy for 40 frames (a voice), then idle: the next line comes 20 idle frames later, not before.
        Assert.Empty(Run(talk, 40, ref elapsed, _ => true));
        Assert.Empty(Run(talk, 19, ref elapsed));
        Assert.Single(Run(talk, 1, ref elapsed));
    }

    public static TheoryData<string, RiderMessage[], int, string[]> Cases => new()
    {
        // what, the lines, frames stepped, the lines said
        { "no lines: nothing, ended", [], 100, [] },
        { "one line: said once, then the talk ends", [Line("only")], 200, ["only"] },
        { "a line held back by its wait comes once its time has passed", [Line("late", 12)], 100, ["late"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_are_said_by_the_rules(string what, RiderMessage[] lines, int frames, string[] said)
    {
        var talk = new IdleTalk(lines, new RandomSource(3));
        var elapsed = 0f;
        Assert.True(said.SequenceEqual(Run(talk, frames, ref elapsed)), what);
    }

    [Fact]
    public void Every_line_inside_its_wait_makes_the_draw_wait_a_frame_rather_than_spin()
    {
        var talk = new IdleTalk([Line("x", 10), Line("y", 10)], new RandomSource(5));
        var elapsed = 0f;
        // Before ten seconds nothing is said, and each frame returns.
        Assert.Empty(Run(talk, 39, ref elapsed));
        Assert.False(talk.Ended);
        Assert.Single(Run(talk, 2, ref elapsed));
    }
}
