/*
 * Exercises the zoom view's gestures by feeding finger positions frame by frame, then checks the
 * voice rules a second time in a class of their own. Flick and NextShown are static and take plain
 * values. The gesture tests go through Fingers, which builds a 400 by 600 picture under a parent
 * and hands each finger list to PinchDragRect.Step. What a frame does depends on the frames before
 * it, so the order of Frame calls is the test. WorldRect and Local turn the picture's corners into
 * values that stay comparable when the pivot moves.
 */
using System.Numerics;
using Platform;
using Platform.Hosting;
using WeaponStatus.Task;
using WeaponStatus.UI;

namespace Game.Tests.Screens;

/// <summary>The zoom view's gestures: tap, drag and pinch of the picture, the flick that pages or closes, the next picture.</summary>
public sealed class WeaponStatusZoomTests
{
    private static readonly Rect Screen = new(0, 0, 1080, 1920);

    /// <summary>
    /// Null means the picture stays, 0 closes the view and +1 or -1 pages. At x = -399 the right
    /// edge is at 1, still on the screen; at -500 it is at -100, wholly off. Y grows upwards, so
    /// 2000 lies above the 1920 top edge. In the corner case both axes are off, and with paging on
    /// the sideways one decides.
    /// </summary>
    public static TheoryData<string, Rect, bool, int?> Flicks() => new()
    {
        { "still overlapping", new Rect(-300, 800, 400, 600), true, null },
        { "touching the edge from inside", new Rect(-399, 800, 400, 600), true, null },
        { "wholly left, paging", new Rect(-500, 800, 400, 600), true, +1 },
        { "wholly right, paging", new Rect(1100, 800, 400, 600), true, -1 },
        { "wholly left, no paging", new Rect(-500, 800, 400, 600), false, 0 },
        { "wholly right, no paging", new Rect(1100, 800, 400, 600), false, 0 },
        { "off the top", new Rect(300, 2000, 400, 600), true, 0 },
        { "off the bottom", new Rect(300, -700, 400, 600), true, 0 },
        { "off a corner, top left", new Rect(-500, 2000, 400, 600), true, +1 },
    };

    [Theory]
    [MemberData(nameof(Flicks))]
    public void A_dropped_picture_stays_pages_or_closes_by_where_its_inner_part_lies(string what, Rect picture, bool paging, int? result) =>
        Assert.True(result == PicturePinch.Flick(Screen, picture, paging), what);

    /// <summary>
    /// From index 2 the search wraps to 0. When no other picture is shown it ends where it began,
    /// even if the current one is locked too, so the caller gets a valid index back.
    /// </summary>
    public static TheoryData<bool[], int, int> NextPictures() => new()
    {
        { [true, true, true], 0, 1 },
        { [true, false, true], 0, 2 },
        { [true, false, true], 2, 0 },
        { [false, true, false], 1, 1 },
        { [false, false, false], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(NextPictures))]
    public void Next_picture_skips_locked_ones_and_wraps_once(bool[] shows, int current, int next) =>
        Assert.Equal(next, ActionZoom.NextShown(shows, current));

    /// <summary>
    /// A picture with simulated fingers. It owns the host its objects live in, so each test must
    /// dispose it.
    /// </summary>
    private sealed class Fingers : IDisposable
    {
        private readonly HeadlessHost _host = new();
        public readonly List<Vector2> Down = [];
        public PinchDragRect Pinch { get; }
        public RectTransform Rect => Pinch.SelfRect;
        public int Taps { get; private set; }

        public Fingers()
        {
            var parent = new GameObject("Zoom", typeof(RectTransform));
            var image = new GameObject("Image", typeof(RectTransform));
            image.Transform.SetParent(parent.Transform, false);
            Pinch = image.AddComponent<PinchDragRect>();
            // Switched off while it is set up, so that it is enabled only once its touch source,
            // size and tap listener are in place.
            Pinch.Enabled = false;
            Pinch.Touches = () => Down.ToArray();
            Pinch.SetOriginalSize(new Vector2(400, 600));
            Pinch.OnTap.AddListener(() => Taps++);
            Pinch.Enabled = true;
        }

        /// <summary>
        /// One call is one gesture step. Down is refilled rather than replaced, since the Touches
        /// delegate reads the same list; a call without arguments lifts all the fingers.
        /// </summary>
        public void Frame(params Vector2[] fingers)
        {
            Down.Clear();
            Down.AddRange(fingers);
            Pinch.Step(Down);
        }

        public void Dispose() => _host.Dispose();
    }

    public static TheoryData<string, float[], int, Vector2> Touches() => new()
    {
        // Steps of a finger moving right; the last frame lifts it.
        { "still", [0, 0, 0], 1, Vector2.Zero },
        { "9.9 units in all is a tap", [3, 3, 3.9f], 1, Vector2.Zero },
        // Ten units end the tap; that frame only records the finger, so the steps after it move her.
        { "10 units is a drag", [5, 5, 7, 7], 0, new Vector2(14, 0) },
        { "a long drag", [20, 20, 20], 0, new Vector2(40, 0) },
    };

    /// <summary>
    /// The first frame puts the finger down at x = 100 and the empty one lifts it. In the long drag
    /// the first step of 20 passes the ten unit limit and moves nothing, so only the other two
    /// count: 20 + 20 = 40.
    /// </summary>
    [Theory]
    [MemberData(nameof(Touches))]
    public void A_touch_is_a_tap_under_ten_units_and_a_drag_from_the_frame_after(string what, float[] steps, int taps, Vector2 moved)
    {
        using var f = new Fingers();
        var x = 100f;
        f.Frame(new Vector2(x, 100));
        foreach (var s in steps) f.Frame(new Vector2(x += s, 100));
        f.Frame();
        Assert.True(taps == f.Taps, what);
        Assert.True(Vector2.Distance(moved, f.Rect.AnchoredPosition) < 1e-3f, $"{what}: {f.Rect.AnchoredPosition}");
    }

    [Fact]
    public void A_second_finger_ends_the_tap_and_a_pinch_scales_about_the_point_between_the_fingers()
    {
        using var f = new Fingers();
        f.Frame(new Vector2(0, 0));
        // The midpoint (0, 0) is the picture's centre, hence the pivot of one half. The fingers
        // are 200 apart here and 400 in the next pinch frame, which gives scale 2 and a size of
        // 800 by 1200.
        f.Frame(new Vector2(-100, 0), new Vector2(100, 0));
        Assert.True(f.Pinch.IsPinch);
        // The pivot moved under the fingers without moving her on the screen.
        var before = WorldRect(f.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), f.Rect.Pivot);
        f.Frame(new Vector2(-200, 0), new Vector2(200, 0));
        Assert.Equal(2f, f.Pinch.Scale, 3);
        Assert.Equal(new Vector2(800, 1200), f.Rect.SizeDelta);
        Assert.Equal(before.Center, WorldRect(f.Rect).Center);
        f.Frame();
        Assert.Equal(0, f.Taps);
    }

    [Fact]
    public void A_pinch_started_off_centre_keeps_her_in_place_and_after_it_the_remaining_finger_drags()
    {
        using var f = new Fingers();
        var before = WorldRect(f.Rect);
        // The midpoint is (100, 200) on a picture spanning -200 to 200 and -300 to 300, so the
        // pivot becomes 300/400 = 0.75 and 500/600 = 0.8333. Moving a pivot alone would shift the
        // picture; the unchanged corner shows that the position is corrected with it.
        f.Frame(new Vector2(100, 150), new Vector2(100, 250));
        Assert.Equal(new Vector2(0.75f, 0.8333f), f.Rect.Pivot, new Vec2Close());
        Assert.Equal(before.Min, WorldRect(f.Rect).Min, new Vec2Close());
        f.Frame(new Vector2(100, 100), new Vector2(100, 300));
        Assert.Equal(2f, f.Pinch.Scale, 3);
        // The pinch ends with one finger still down. Its next move must count as a drag and leave
        // the scale at 2.
        f.Frame(new Vector2(100, 100));
        f.Frame(new Vector2(130, 100));
        Assert.True(f.Pinch.IsDrag);
        Assert.Equal(2f, f.Pinch.Scale, 3);
    }

    [Fact]
    public void Fingers_that_come_down_on_one_point_wait_until_they_part_and_never_break_the_size()
    {
        using var f = new Fingers();
        // A distance of 0 cannot serve as the base of a ratio. The base is taken once the fingers
        // are 20 apart, and 40 then gives scale 2.
        f.Frame(new Vector2(50, 50), new Vector2(50, 50));
        f.Frame(new Vector2(50, 50), new Vector2(50, 50));
        Assert.Equal(1f, f.Pinch.Scale);
        f.Frame(new Vector2(40, 50), new Vector2(60, 50));
        f.Frame(new Vector2(30, 50), new Vector2(70, 50));
        Assert.Equal(2f, f.Pinch.Scale, 3);
        Assert.True(float.IsFinite(f.Rect.SizeDelta.X));
    }

    [Fact]
    public void The_wheel_pinches_about_the_pointer()
    {
        using var f = new Fingers();
        var pointer = new Vector2(150, -200);
        var local = Local(f.Rect, pointer);
        f.Pinch.WheelPinch(pointer, 2);
        Assert.Equal(PinchDragRect.WheelStep * PinchDragRect.WheelStep, f.Pinch.Scale, 3);
        // The point under the pointer is the same point of her picture.
        Assert.Equal(local, Local(f.Rect, pointer), new Vec2Close());
        // Two steps back divide by the same factor, so the scale returns to 1.
        f.Pinch.WheelPinch(pointer, -2);
        Assert.Equal(1f, f.Pinch.Scale, 3);
    }

    private static Rect WorldRect(RectTransform rt)
    {
        // Taking the minimum and maximum makes the result independent of the order of the corners.
        var c = rt.GetWorldCorners();
        return Rect.MinMax(c.Min(v => v.X), c.Min(v => v.Y), c.Max(v => v.X), c.Max(v => v.Y));
    }

    // Where a world point falls on her picture, from 0 to 1 across it.
    private static Vector2 Local(RectTransform rt, Vector2 world)
    {
        var r = WorldRect(rt);
        return (world - r.Min) / r.Size;
    }

    /// <summary>
    /// Allows for rounding in float arithmetic. The hash is constant because two vectors that
    /// compare as equal must not have different hashes.
    /// </summary>
    private sealed class Vec2Close : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector2 v) => 0;
    }
}

/// <summary>The voice list's rules: the gauge of the line playing and the play report.</summary>
public sealed class WeaponStatusVoiceRulesTests
{
    public static TheoryData<string, VoiceSelect.VoicePlayData, int, float, float> Gauges() => new()
    {
        // A 4 s line started at 10.
        { "at its start", new(7, 5, 4, 10), 5, 10, 1 },
        { "a second in", new(7, 5, 4, 10), 5, 11, 0.75f },
        { "at its end", new(7, 5, 4, 10), 5, 14, 0 },
        { "past its end", new(7, 5, 4, 10), 5, 20, 0 },
        { "another row", new(7, 5, 4, 10), 6, 11, 0 },
        { "no length", new(7, 5, 0, 10), 5, 11, 0 },
        { "nothing playing", default, 5, 11, 0 },
    };

    [Theory]
    [MemberData(nameof(Gauges))]
    public void The_gauge_runs_down_over_the_line_on_its_own_row_only(string what, VoiceSelect.VoicePlayData playing, int voiceId, float now, float gauge) =>
        Assert.True(MathF.Abs(gauge - VoiceSelect.Gauge(playing, 7, voiceId, now)) < 1e-4f, what);

    [Fact]
    public void The_play_report_counts_each_line_and_the_voice_lists_are_kept_per_form_until_the_overlay_clears()
    {
        var data = new WeaponStatus.StatusData();
        Assert.False(data.IsVoicePlay);
        Assert.Empty(data.GetVoicePlayCount());
        data.VoicePlayIncrement(5);
        data.VoicePlayIncrement(7);
        data.VoicePlayIncrement(5);
        // Sorted first, so the test does not depend on the order of the report.
        Assert.Equal([(5, 2), (7, 1)], data.GetVoicePlayCount().Select(c => (c.weapon_voice_id, c.count)).Order());

        // The null entry checks that a gap in the reply is passed over instead of throwing.
        data.SetUserWeaponVoice(new global::Model.UserWeaponVoice { voice_lists = [new() { weapon_id = 1001, voices = [new() { weapon_voice_id = 5 }] }, null!] });
        Assert.Single(data.GetVoices(1001)!);
        Assert.Null(data.GetVoices(1002));
        data.Clear();
        Assert.Null(data.GetVoices(1001));
        Assert.False(data.IsVoicePlay);
    }
}
