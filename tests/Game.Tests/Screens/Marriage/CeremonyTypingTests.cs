/*
 * Runs the typing coroutine by hand, with no engine, and compares its side effects as text. Trace
 * plays both the text frame and the voice and writes down each call with the frame number; the
 * Type helpers step the coroutine, advance the trace after each step and return the joined events
 * with the frame in which the coroutine ended. Taps come in through a delegate that looks up the
 * trace's current frame, so the frame counter has to restart at zero before a line is typed. The
 * theory covers single lines on fresh objects, the last test two lines on one Typing.
 */
using Marriage;

namespace Game.Tests.Screens.Marriage;

/// <summary>
/// Her marriage line typed frame by frame: speeds, tap waits and pages, escapes, the skip tap, the voice's start and
/// its hold point. Each case drives the typing one step a frame with taps in the frames given and reads back what the
/// frame and the voice were told, and in which frame.
/// </summary>
public sealed class CeremonyTypingTests
{
    /// <summary>
    /// Frame and voice share one recorder, so the order of their calls within a single frame shows
    /// up in the expected text, as in "0:voice 0:a".
    /// </summary>
    private sealed class Trace : ITypingFrame, ITypingVoice
    {
        public readonly List<string> Events = [];
        public int Frame;
        public bool Paused;
        public bool Playing;
        private float _time;

        private void Add(string what) => Events.Add($"{Frame}:{what}");
        public void SetText(string shown) => Add(shown);
        public void ShowTapIcon() => Add("tap-icon");
        public void HideTapAndNextIcon() => Add("hide-icons");
        public void ShowNext() => Add("next");

        public float Time
        {
            get => _time;
            // Only an assignment from the typing is recorded. Advance writes the field directly,
            // so ordinary playback leaves no event behind.
            set { _time = value; Add($"time={value.ToString(System.Globalization.CultureInfo.InvariantCulture)}"); }
        }

        public void Pause() { Paused = true; Add("pause"); }
        public void UnPause() { Paused = false; Add("unpause"); }
        public void Stop() { Playing = false; Add("stop"); }

        /// <summary>
        /// Passed to Typing as the delegate that starts the voice. It returns this recorder, so
        /// later pauses, stops and time changes land in the same list.
        /// </summary>
        public ITypingVoice Start()
        {
            Playing = true;
            Add("voice");
            return this;
        }

        /// <summary>A quarter second of voice a frame while it plays.</summary>
        public void Advance()
        {
            Frame++;
            // A quarter is exact in binary, so six frames give exactly 1.5: a voice begun in frame
            // 0 reaches voice_wait=1.5 in frame 6, where the case expects "6:pause".
            if (Playing && !Paused) _time += 0.25f;
        }
    }

    /// <summary>
    /// The end frame counts the steps that returned true. The step that finishes the coroutine does
    /// not advance the trace, so a closing tap in frame 8 gives 8.
    /// </summary>
    private static (string Events, int EndFrame) Type(Typing typing, Trace trace, string line, int[] taps)
    {
        trace.Events.Clear();
        trace.Frame = 0;
        var run = typing.WardAnimation(line);
        while (run.MoveNext())
        {
            trace.Advance();
            // A line still waiting for a tap that is not in the list would loop forever; the limit
            // turns that into a failure showing the events so far.
            Assert.True(trace.Frame < 200, $"the typing of '{line}' never ended: {string.Join(" ", trace.Events)}");
        }
        return (string.Join(" ", trace.Events), trace.Frame);
    }

    private static (string Events, int EndFrame) Type(string line, params int[] taps)
    {
        var trace = new Trace();
        var typing = new Typing(trace, () => taps.Contains(trace.Frame), trace.Start);
        return Type(typing, trace, line, taps);
    }

    /// <summary>
    /// The columns are the case name, the line, the tap frames, the events as "frame:what" and the
    /// end frame. The last tap is the one that closes the line, so it equals the end frame. In
    /// "a&lt;speed=3&gt;bc", b appears in frame 1 and holds three frames, c follows in 4, "next" in
    /// 7, and the tap in 8 ends it.
    /// </summary>
    public static TheoryData<string, string, int[], string, int> Cases => new()
    {
        // a at speed 1, then b and c three frames each
        { "speed", "a<speed=3>bc", [8], "0:a 1:ab 4:abc 7:next", 8 },
        { "speed 0 keeps one frame", "<speed=0>ab", [3], "0:a 1:ab 2:next", 3 },
        { "speed -1 types the rest at once", "<speed=-1>abc", [1], "0:a 0:ab 0:abc 0:next", 1 },
        { "no integer keeps the speed", "<speed=x>ab", [3], "0:a 1:ab 2:next", 3 },
        { "a page waits for its tap and starts afresh", "ab<wait_input page>cd", [5, 9], "0:a 1:ab 2:tap-icon 5:hide-icons 6:c 7:cd 8:next", 9 },
        { "a tap wait without a page keeps the text", "ab<wait_input>c", [3, 6], "0:a 1:ab 2:tap-icon 3:hide-icons 4:abc 5:next", 6 },
        { "escaped brackets and backslashes are text", @"\<a\>", [4], @"0:\< 1:\<a 2:\<a\> 3:next", 4 },
        { "a tap shows the rest of the page", "abcd", [1, 4], "0:a 2:abcd 3:next", 4 },
        { "a skip stops at a tap wait", "ab<wait_input>cd", [1, 5, 9], "0:a 2:tap-icon 2:ab 5:hide-icons 6:abc 7:abcd 8:next", 9 },
        { "an empty line waits for one tap", "", [1], "0:next", 1 },
        { "a tap inside a character's wait is not taken", "<speed=3>ab", [2, 7], "0:a 3:ab 6:next", 7 },
        { "an unclosed tag swallows the rest", "a<speed=3 bc", [3], "0:a 1:next", 3 },
        { "the voice starts with the first character after its tag", "<play_voice>ab", [3], "0:voice 0:a 1:ab 2:next 3:stop", 3 },
        { "a released character does not start the voice", "<wait_input play_voice>abc", [2, 7], "0:tap-icon 2:hide-icons 3:a 4:voice 4:ab 5:abc 6:next 7:stop", 7 },
        { "a tap before the hold point moves the voice there", "<play_voice>a<wait_input voice_wait=1.5>b", [2, 5], "0:voice 0:a 1:tap-icon 2:time=1.5 2:hide-icons 2:unpause 3:ab 4:next 5:stop", 5 },
        { "the voice holds at its point until the tap", "<play_voice>a<wait_input voice_wait=1.5>b", [10, 13], "0:voice 0:a 1:tap-icon 6:pause 10:hide-icons 10:unpause 11:ab 12:next 13:stop", 13 },
        { "a hold point that is no number holds nothing", "<play_voice>a<wait_input voice_wait=x>b", [2, 5], "0:voice 0:a 1:tap-icon 2:hide-icons 2:unpause 3:ab 4:next 5:stop", 5 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_line_is_typed_as_its_tags_say(string what, string line, int[] taps, string expected, int endFrame)
    {
        var (events, end) = Type(line, taps);
        Assert.True(expected == events, $"{what}: expected {expected}, was {events}");
        Assert.Equal(endFrame, end);
    }

    [Fact]
    public void A_tag_left_open_by_one_line_does_not_swallow_the_next()
    {
        var trace = new Trace();
        int[] taps = [3];
        var typing = new Typing(trace, () => taps.Contains(trace.Frame), trace.Start);
        Type(typing, trace, "a<speed=3", taps);
        Assert.Equal("<speed=3", typing.PendingTag);
        // The same tap frame serves both lines because the helper resets the counter. Had the
        // pending "<speed=3" survived, x and y would have been taken as part of the tag.
        var (events, _) = Type(typing, trace, "xy", taps);
        Assert.Equal("0:x 1:xy 2:next", events);
    }
}
