/*
 * Checks the tween engine from single eases up to sequences, loops, playback control and failure
 * handling. The tests start tweens on local variables or components, advance the engine with
 * Host.Step, and compare the values written with ones worked by hand. The arithmetic takes 60
 * frames as one second, so 30 steps are half of a one-second tween. A tween reads its start
 * through the getter when it begins, not when it is created, and some tests change the value in
 * between to show this. Most tweens are given a linear ease so that elapsed time maps directly to
 * the value.
 */
using System.Numerics;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Tests.Tweening;

public class TweenTests : EngineTest
{
    /// <summary>
    /// Absorbs rounding in the summed frame times, yet stays far below one frame of a one-second
    /// tween from 0 to 1, which is 1/60 or about 0.017. A tween that is one frame early or late
    /// still fails.
    /// </summary>
    private const float Tolerance = 2e-4f;

    // Published values of the standard eases at chosen progress points.
    public static TheoryData<Ease, float, float> EaseValues => new()
    {
        { Ease.Linear, 0.25f, 0.25f },
        { Ease.InSine, 0.5f, 1f - MathF.Cos(MathF.PI / 4f) },
        { Ease.OutSine, 0.5f, MathF.Sin(MathF.PI / 4f) },
        { Ease.InOutSine, 0.25f, 0.5f * (1f - MathF.Cos(MathF.PI / 4f)) },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InQuart, 0.5f, 0.0625f },
        { Ease.OutQuart, 0.5f, 0.9375f },
        { Ease.InOutQuart, 0.25f, 0.03125f },
        { Ease.InOutQuart, 0.75f, 0.96875f },
        { Ease.InQuint, 0.5f, 0.03125f },
        { Ease.OutQuint, 0.5f, 0.96875f },
        { Ease.InOutQuint, 0.25f, 0.015625f },
        { Ease.InExpo, 0.5f, 0.03125f },
        { Ease.OutExpo, 0.5f, 0.96875f },
        { Ease.InOutExpo, 0.25f, 0.015625f },
        { Ease.InCirc, 0.5f, 1f - MathF.Sqrt(0.75f) },
        { Ease.OutCirc, 0.5f, MathF.Sqrt(0.75f) },
        { Ease.InOutCirc, 0.25f, 0.5f * (1f - MathF.Sqrt(0.75f)) },
        { Ease.OutElastic, 0.5f, 1.015625f },
        { Ease.InElastic, 0.5f, -0.015625f },
        { Ease.InOutElastic, 0.75f, 1.015625f * 0.5f + 0.5f },
        { Ease.InBack, 0.5f, -0.0876975f },
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.InOutBack, 0.25f, -0.0996818f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.InBounce, 0.5f, 0.234375f },
        { Ease.InOutBounce, 0.25f, 0.1171875f },
        { Ease.InOutBounce, 0.75f, 0.8828125f },
    };

    /// <summary>
    /// Running from 0 to 1 over one second makes the value equal to the eased progress, so a row's
    /// progress turns into frames directly: 0.25 is 15 steps and 0.75 is 45.
    /// </summary>
    [Theory]
    [MemberData(nameof(EaseValues))]
    public void A_tween_of_each_ease_has_the_published_value_at_a_chosen_time(Ease ease, float progress, float expected)
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(ease);
        Host.Step((int)MathF.Round(progress * 60f));
        Assert.Equal(expected, value, Tolerance);
    }

    [Fact]
    public void Every_ease_starts_at_the_start_and_ends_exactly_at_the_end()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 1e-5f);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 1e-5f);
            // Starts at a value outside the tween's range, so the final check passes only if the
            // setter was called.
            var value = -1f;
            Tweens.To(() => 3f, v => value = v, 7f, 0.5f).SetEase(ease);
            // Half a second is 30 frames; the extra one makes sure the end is passed despite
            // rounding. The result is compared without a tolerance, as the last write must be the
            // exact end value.
            Host.Step(31);
            Assert.Equal(7f, value);
        }
    }

    [Fact]
    public void An_authored_curve_maps_the_progress()
    {
        // The curve peaks at 1 halfway and falls to 0.5 at the end. The tween therefore reaches
        // its target of 10 after 30 frames and finishes at 5: with a curve, the end value is
        // whatever the last key gives.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(0.5f, 1, 0, 0), new Keyframe(1, 0.5f, 0, 0));
        var value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(curve);
        Host.Step(30);
        Assert.Equal(10f, value, 1e-3f);
        Host.Step(30);
        Assert.Equal(5f, value, 1e-3f);
    }

    [Fact]
    public void Value_types_are_blended_and_whole_numbers_rounded()
    {
        int i = 0;
        long l = 0;
        var v2 = Vector2.Zero;
        var c = Color.Black;
        Tweens.To(() => i, x => i = x, 10, 1f).SetEase(Ease.Linear);
        Tweens.To(() => l, x => l = x, 3_000_000_000L, 1f).SetEase(Ease.Linear);
        Tweens.To(() => v2, x => v2 = x, new Vector2(4, -8), 1f).SetEase(Ease.Linear);
        Tweens.To(() => c, x => c = x, Color.White, 1f).SetEase(Ease.Linear);
        Host.Step(15);
        Assert.Equal(2, i); // 2.5 rounds to even
        // The target exceeds the range of int. A margin of 10 in 3,000,000,000 allows a progress
        // error of about 3e-9, finer than the float spacing near 0.25, so blending long values in
        // single precision could miss it.
        Assert.Equal(750_000_000L, l, 10L);
        Assert.Equal(1f, v2.X, Tolerance);
        Assert.Equal(-2f, v2.Y, Tolerance);
        Assert.Equal(0.25f, c.G, Tolerance);
    }

    [Fact]
    public void Append_join_and_insert_place_tweens_on_one_timeline()
    {
        float a = 0, b = 0, c = 0, d = 0;
        var calls = new List<(string What, int Frame)>();
        // The resulting timeline in seconds: a runs 0 to 1, b joins it from 0 to 0.5, c follows
        // from 1 to 2, and d is inserted from 0.25 to 0.75. Insert leaves the end of the sequence
        // where it was, so the duration is 2.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => c, v => c = v, 1f, 1f).SetEase(Ease.Linear))
            .Insert(0.25f, Tweens.To(() => d, v => d = v, 1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(1.5f, () => calls.Add(("mid", Time.FrameCount)))
            .AppendCallback(() => calls.Add(("end", Time.FrameCount)))
            .OnComplete(() => calls.Add(("complete", Time.FrameCount)));
        Assert.Equal(2f, seq.Duration, Tolerance);

        // Frames count from the start of the sequence. At frame 30, which is 0.5 s, d is (0.5 -
        // 0.25) / 0.5 = 0.5 of the way; at frame 75 c has run for 0.25 s.
        var rows = new (int Frame, float A, float B, float C, float D)[]
        {
            (15, 0.25f, 0.5f, 0f, 0f),
            (30, 0.5f, 1f, 0f, 0.5f),
            (45, 0.75f, 1f, 0f, 1f),
            (75, 1f, 1f, 0.25f, 1f),
            (120, 1f, 1f, 1f, 1f),
        };
        var frame = 0;
        foreach (var row in rows)
        {
            // Rows hold absolute frames, so only the difference to the previous row is stepped.
            Host.Step(row.Frame - frame);
            frame = row.Frame;
            Assert.Equal(row.A, a, Tolerance);
            Assert.Equal(row.B, b, Tolerance);
            Assert.Equal(row.C, c, Tolerance);
            Assert.Equal(row.D, d, Tolerance);
        }
        // The callback at the very end of the timeline must come before OnComplete, though both
        // fall in frame 120.
        Assert.Equal([("mid", 90), ("end", 120), ("complete", 120)], calls);
        Host.Step(5);
        Assert.False(seq.IsActive);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void A_tween_in_a_sequence_starts_from_the_value_it_finds_when_reached()
    {
        var go = new GameObject("Mover");
        var seq = Tweens.Sequence()
            .Append(go.Transform.DOLocalMoveX(5f, 1f).SetEase(Ease.Linear))
            .Append(go.Transform.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear));
        Host.Step(90);
        // The second move starts from the 5 that the first one left, so halfway it is at 7.5. Had
        // it read its start on creation, it would run from 0 and be at 5.
        Assert.Equal(7.5f, go.Transform.LocalPosition.X, Tolerance);
        // Jumping back into the first move must undo the second one as well, without a further
        // step.
        seq.Goto(0.5f);
        Assert.Equal(2.5f, go.Transform.LocalPosition.X, Tolerance);
    }

    /// <summary>
    /// Frame 75 is a quarter into the second loop: Yoyo runs back from 10 to 7.5, while Restart
    /// begins again at 0 and reaches 2.5. After the last loop, Yoyo rests at 10 for an odd count
    /// and at 0 for an even one.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 3, 30, 5f)]
    [InlineData(LoopType.Yoyo, 3, 75, 7.5f)]
    [InlineData(LoopType.Yoyo, 3, 90, 5f)]
    [InlineData(LoopType.Yoyo, 3, 135, 2.5f)]
    [InlineData(LoopType.Yoyo, 3, 200, 10f)]
    [InlineData(LoopType.Yoyo, 2, 200, 0f)]
    [InlineData(LoopType.Restart, 3, 75, 2.5f)]
    [InlineData(LoopType.Restart, 2, 200, 10f)]
    public void Loops_restart_or_retrace_and_end_where_the_last_loop_ends(LoopType type, int loops, int frames, float expected)
    {
        var value = 0f;
        var steps = 0;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        Host.Step(frames);
        Assert.Equal(expected, value, 1e-3f);
        // One step is counted for each full second, up to the number of loops. The small addition
        // keeps a quotient just under a whole number from being cut down to the one below.
        Assert.Equal(Math.Min(loops, (int)(frames / 60f + 1e-4)), steps);
    }

    [Fact]
    public void A_yoyo_sequence_loops_forever_until_killed()
    {
        var alpha = 0f;
        var image = new GameObject("Blink").AddComponent<Image>();
        image.Color = Color.White.WithAlpha(0);
        var seq = Tweens.Sequence().Append(image.DOFade(1f, 0.5f).SetEase(Ease.Linear)).SetLoops(-1, LoopType.Yoyo);
        // 45 frames are 0.75 s, or one and a half loops of 0.5 s, so the fade is halfway back.
        Host.Step(45);
        alpha = image.Color.A;
        Assert.Equal(0.5f, alpha, 1e-3f);
        Host.Step(600);
        Assert.True(seq.IsPlaying);
        seq.Kill();
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Columns are the action, the final value and the callbacks in order. Completing also kills,
    /// unless auto-kill is off; a plain kill leaves the value where it was and skips the complete
    /// callback.
    /// </summary>
    public static TheoryData<string, float, string> KillCases => new()
    {
        { "kill", 0.5f, "kill" },
        { "kill-complete", 1f, "complete,kill" },
        { "complete", 1f, "complete,kill" },
        { "complete-keep", 1f, "complete" },
    };

    [Theory]
    [MemberData(nameof(KillCases))]
    public void Kill_and_complete_set_the_value_and_call_back_in_order(string action, float expectedValue, string expectedCalls)
    {
        var value = 0f;
        var calls = new List<string>();
        var t = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"))
            .SetAutoKill(action != "complete-keep");
        Host.Step(30);
        switch (action)
        {
            case "kill": t.Kill(); break;
            case "kill-complete": t.Kill(complete: true); break;
            default: t.Complete(); break;
        }
        // A tween that survived its kill would go on to 1 in these frames and fail the "kill" row,
        // which expects 0.5.
        Host.Step(30);
        Assert.Equal(expectedValue, value, Tolerance);
        Assert.Equal(expectedCalls, string.Join(",", calls));
        Assert.Equal(action == "complete-keep", t.IsActive);
    }

    /// <summary>
    /// An endless tween has no last loop, so the current one decides. At frame 75 Yoyo is on its
    /// way back and ends at 0; at frame 30 it is still going forward and ends at 1.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 75, 1f)]
    [InlineData(LoopType.Yoyo, 75, 0f)]
    [InlineData(LoopType.Yoyo, 30, 1f)]
    public void Completing_an_endless_tween_ends_its_current_loop(LoopType type, int frames, float expected)
    {
        var value = 0f;
        var completed = 0;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, type).OnComplete(() => completed++)
            .SetId("endless");
        Host.Step(frames);
        // Kill returns how many tweens matched the id.
        Assert.Equal(1, Tweens.Kill("endless", complete: true));
        Assert.Equal(expected, value, Tolerance);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_kept_tween_restarts_with_new_values()
    {
        var value = 0f;
        var completes = 0;
        var t = Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completes++);
        Host.Step(40);
        Assert.Equal(1f, value);
        Assert.True(t.IsComplete);
        Assert.False(t.IsPlaying);

        // Both ends and the duration are replaced, so 30 frames now give 15, halfway from 10 to
        // 20. The completion callback stays attached and fires again, which makes two in total.
        t.ChangeValues(10f, 20f, 1f).Restart();
        Host.Step(30);
        Assert.Equal(15f, value, 1e-3f);
        Host.Step(40);
        Assert.Equal(20f, value);
        Assert.Equal(2, completes);
        Assert.True(t.IsActive);
    }

    [Fact]
    public void Pause_play_flip_rewind_and_restart_move_the_playhead()
    {
        var value = 0f;
        var rewinds = 0;
        var t = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnRewind(() => rewinds++);
        Host.Step(30);
        t.Pause();
        Host.Step(30);
        Assert.Equal(0.5f, value, Tolerance);
        t.Play();
        Host.Step(15);
        Assert.Equal(0.75f, value, Tolerance);
        // Reverses the direction from 0.75: 30 frames lead to 0.25, and 15 of the next 30 reach
        // the start, where the tween stops and reports a rewind.
        t.Flip();
        Host.Step(30);
        Assert.Equal(0.25f, value, Tolerance);
        Host.Step(30);
        Assert.Equal(0f, value, Tolerance);
        Assert.False(t.IsPlaying);
        Assert.Equal(1, rewinds);
        // Restart must also restore the forward direction after the flip, or the value would stay
        // at 0. It adds no rewind call: the count goes from 1 to 2 only with the explicit Rewind
        // below.
        t.Restart();
        Host.Step(15);
        Assert.Equal(0.25f, value, Tolerance);
        t.Rewind();
        Assert.Equal(0f, value, Tolerance);
        Assert.Equal(2, rewinds);
        // Goto writes the value immediately, with no frame stepped in between.
        t.Goto(0.8f);
        Assert.Equal(0.8f, value, Tolerance);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_it_ends()
    {
        var value = 2f;
        var started = -1;
        Tweens.To(() => value, v => value = v, 4f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = Time.FrameCount);
        Host.Step(15);
        value = 0f; // changed during the delay: the tween starts from here
        Host.Step(15);
        Assert.Equal(30, started);
        Host.Step(30);
        // Halfway from 0 to 4. Had the start been read on creation, the tween would run from 2 to
        // 4 and be at 3 here.
        Assert.Equal(2f, value, Tolerance);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_time_scale_is_zero()
    {
        float scaled = 0, unscaled = 0;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        var called = false;
        // Takes no SetUpdate, yet is expected to fire with the time scale at zero: delayed calls
        // count unscaled time by default.
        Tweens.DelayedCall(0.25f, () => called = true);
        Time.TimeScale = 0f;
        Host.Step(30);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, Tolerance);
        Assert.True(called);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_dies_quietly_and_a_failing_setter_is_logged_and_killed()
    {
        using var log = new LogCapture();
        var go = new GameObject("Gone");
        var killed = false;
        go.Transform.DOScale(2f, 1f).OnKill(() => killed = true);
        var failing = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        var other = 0f;
        // Shares its frames with the throwing tween and the one whose object is destroyed.
        // Reaching 3/60 after three steps shows that neither held up the remaining tweens.
        Tweens.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear);
        Host.Step(1);
        EngineObject.Destroy(go);
        Host.Step(2);
        Assert.True(killed);
        Assert.False(failing.IsActive);
        Assert.True(log.Contains(LogLevel.Exception, "failed and was killed"));
        Assert.Equal(3f / 60f, other, Tolerance);
    }

    [Fact]
    public void Kill_by_target_or_id_reaches_only_those_tweens()
    {
        var rt = new GameObject("Panel", typeof(RectTransform)).GetComponent<RectTransform>()!;
        rt.DOAnchorPos(new Vector2(100, 0), 1f);
        rt.DOSizeDelta(new Vector2(10, 10), 1f);
        var other = Tweens.Value(0, 1, 1f, _ => { }).SetId("keep");
        Assert.True(Tweens.IsTweening(rt));
        // Matches the two tweens started on this component and returns their count; the value
        // tween has a different target and must survive.
        Assert.Equal(2, Tweens.Kill(rt));
        Assert.False(Tweens.IsTweening(rt));
        Assert.True(other.IsActive);
    }

    [Fact]
    public void Shortcuts_reach_their_properties()
    {
        var go = new GameObject("Widget", typeof(RectTransform));
        var rt = go.GetComponent<RectTransform>()!;
        var image = go.AddComponent<Image>();
        var alpha = new AlphaHolder();
        var volume = new VolumeHolder();
        var uv = new UvHolder();
        var source = go.AddComponent<Platform.Audio.AudioSource>();
        source.Volume = 1f;
        source.DOFade(0f, 1f).SetEase(Ease.Linear);
        rt.DOAnchorPosX(100f, 1f).SetEase(Ease.Linear);
        go.Transform.DOLocalRotate(new Vector3(0, 0, 270), 1f).SetEase(Ease.Linear);
        image.DOColor(Color.Red, 1f).SetEase(Ease.Linear);
        alpha.DOFade(0f, 1f).SetEase(Ease.Linear);
        volume.DOFadeVolume(0.5f, 1f).SetEase(Ease.Linear);
        uv.DOUVRect(new Rect(1, 1, 2, 2), 1f).SetEase(Ease.Linear);
        // Half of each one-second tween, so the expected values below are midpoints: the volume
        // going from 1 to 0.5, for example, is at 0.75.
        Host.Step(30);
        Assert.Equal(50f, rt.AnchoredPosition.X, Tolerance);
        // 270 degrees is reached the short way: -90, so halfway is -45 (315).
        Assert.Equal(315f, go.Transform.LocalEulerAngles.Z, 0.05f);
        Assert.Equal(0.5f, image.Color.G, Tolerance);
        Assert.Equal(0.5f, alpha.Alpha, Tolerance);
        Assert.Equal(0.75f, volume.Volume, Tolerance);
        Assert.Equal(new Rect(0.5f, 0.5f, 1.5f, 1.5f), uv.UVRect);
        Assert.Equal(0.5f, source.Volume, Tolerance);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_and_ends_where_it_began()
    {
        var go = new GameObject("Shaken");
        go.Transform.LocalPosition = new Vector3(10, 20, 0);
        go.Transform.DOShakePosition(0.5f, strength: 4f, vibrato: 20);
        var moved = false;
        // The shake lasts 30 frames, so 29 steps stay inside it and the two after the loop pass
        // its end.
        for (var i = 0; i < 29; i++)
        {
            Host.Step();
            var d = go.Transform.LocalPosition - new Vector3(10, 20, 0);
            // The strength limits X and Y separately, so the longest offset is the diagonal, 4 *
            // sqrt(2) or about 5.66.
            Assert.True(d.Length() <= 4f * MathF.Sqrt(2f) + 1e-3f);
            moved |= d.Length() > 0.5f;
        }
        Host.Step(2);
        // Without this check, a shake that did nothing would satisfy both the bound and the exact
        // return to the start.
        Assert.True(moved);
        Assert.Equal(new Vector3(10, 20, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_goes_on()
    {
        using var log = new LogCapture();
        var value = 0f;
        // The exception comes from a callback, not from the setter, so it is logged but the tween
        // still runs to its end value.
        Tweens.To(() => value, v => value = v, 1f, 0.5f).OnStart(() => throw new InvalidOperationException("bad"));
        Host.Step(31);
        Assert.Equal(1f, value);
        Assert.True(log.Contains(LogLevel.Exception, "Tween callback failed"));
    }

    /// <summary>
    /// This holder and the two below implement just the interface a shortcut needs, showing that
    /// the shortcuts work on targets that are not engine components. Their initial values are the
    /// tweens' start values.
    /// </summary>
    private sealed class AlphaHolder : IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    private sealed class VolumeHolder : IVolumeTarget
    {
        public float Volume { get; set; } = 1f;
    }

    private sealed class UvHolder : IUVRectTarget
    {
        public Rect UVRect { get; set; } = new(0, 0, 1, 1);
    }
}
