/*
 * Exercises the battle's screen effects by moving a headless host forward and looking at the
 * colour, position, text or active flag that results. A test makes its widgets, fills their
 * private fields through Wire, usually runs a frame, starts an effect and then advances by frames
 * or by seconds. Time.TimeScale is shared by the tests: setting it to 0 stands for a paused
 * battle, and the tests that do so set it back to 1. Waits are chosen to fall clearly before or
 * after an effect's end.
 */
using System.Numerics;
using System.Reflection;
using BattleEngine.UI;
using Game.Tests.CoreUi;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Battle;

/// <summary>The HUD's curtain and clocks and the stage's movers, on a headless canvas, wired as the scene wires them.</summary>
public class StageHudTests : WidgetTest
{
    /// <summary>
    /// Looks the private field up by name on the component's own type; private fields of a base
    /// class are not found this way. A renamed field gives null and the test stops with a
    /// NullReferenceException.
    /// </summary>
    private static void Wire(Component component, string field, object value) =>
        component.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(component, value);

    private (CanvasCurtain Curtain, Image Image) HudCurtain(bool shown, float alpha)
    {
        var image = Make<Image>("Curtain");
        image.Color = new Color(0, 0, 0, alpha);
        var curtain = image.GameObject.AddComponent<CanvasCurtain>();
        Wire(curtain, "_curtain", image);
        // The curtain component sits on the image's own object, so this hides both. It comes last,
        // after the field is wired.
        image.GameObject.SetActive(shown);
        return (curtain, image);
    }

    /// <summary>
    /// Both conditions are needed: a hidden curtain is open even at alpha 1, and a shown one is
    /// open at alpha 0. Half transparent already counts as closed.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, false)]
    [InlineData(true, 0f, false)]
    [InlineData(true, 0.5f, true)]
    public void The_curtain_is_closed_only_when_shown_and_not_transparent(bool shown, float alpha, bool closed) =>
        Assert.Equal(closed, HudCurtain(shown, alpha).Curtain.IsClosed);

    [Fact]
    public void A_timed_open_runs_while_the_battle_is_paused_then_hides_the_curtain_and_reports_once()
    {
        var (curtain, image) = HudCurtain(true, 1);
        Host.Step(1);
        // With scaled time stopped, the opening can finish only if it runs on unscaled time.
        Time.TimeScale = 0;
        var done = 0;
        curtain.Open(0.5f, () => done++);
        // 0.3 of 0.5 seconds: the callback must not have run yet. The next 0.3 passes the end.
        Host.StepSeconds(0.3);
        Assert.Equal(0, done);
        Host.StepSeconds(0.3);
        Assert.Equal(1, done);
        Assert.False(image.GameObject.ActiveSelf);
        Assert.False(curtain.IsClosed);
        Time.TimeScale = 1;
    }

    [Fact]
    public void A_timed_close_leaves_the_curtain_shown_and_an_instant_open_leaves_it_shown_and_clear()
    {
        var (curtain, image) = HudCurtain(false, 0);
        Host.Step(1);
        var done = 0;
        curtain.Close(0.3f, () => done++);
        Host.StepSeconds(0.5);
        Assert.Equal(1, done);
        Assert.True(curtain.IsClosed);
        Assert.Equal(1, image.Color.A, 3);
        // Without a duration, opening takes effect within the call, before another frame. It
        // clears the alpha but keeps the object active, unlike the timed opening, which
        // deactivates it.
        curtain.Open();
        Assert.True(image.GameObject.ActiveSelf);
        Assert.Equal(0, image.Color.A);
    }

    [Fact]
    public void A_white_flash_on_a_hidden_curtain_puts_it_back_and_stands_still_while_paused()
    {
        var (curtain, image) = HudCurtain(false, 0.7f);
        // Distinct channel values make the last assertion prove that colour and alpha are both
        // restored, not just reset to some default.
        image.Color = new Color(0.2f, 0.1f, 0.3f, 0.7f);
        Host.Step(1);
        Time.TimeScale = 0;
        curtain.WhiteFlash();
        // Longer than the 0.5 seconds in which the flash completes below, so a flash on unscaled
        // time would be gone by now. Red is already 1 because the white is set at the start.
        Host.StepSeconds(0.6);
        Assert.True(image.GameObject.ActiveSelf, "a paused flash does not advance");
        Assert.Equal(1, image.Color.R, 3);
        Time.TimeScale = 1;
        Host.StepSeconds(0.2);
        Assert.True(image.Color.A > 0.5f, "half way the flash is bright");
        Host.StepSeconds(0.3);
        Assert.False(image.GameObject.ActiveSelf);
        Assert.Equal(new Color(0.2f, 0.1f, 0.3f, 0.7f), image.Color);
    }

    private GuildCounter Counter()
    {
        var counter = Make<GuildCounter>("GuildCounter");
        var red = Make<Text>("Red", (RectTransform)counter.Transform);
        var white = Make<Text>("White", (RectTransform)counter.Transform);
        Wire(counter, "_counterRed", red);
        Wire(counter, "_counterWhite", white);
        Host.Step(1);
        return counter;
    }

    /// <summary>
    /// Three seconds exactly is still red. Hundredths are cut, not rounded: 12.345 shows 34.
    /// </summary>
    [Theory]
    [InlineData(3.00f, "3″00", true)]
    [InlineData(3.01f, "3″01", false)]
    [InlineData(0f, "0″00", true)]
    [InlineData(12.345f, "12″34", false)]
    public void The_guild_counter_shows_hundredths_in_red_for_the_last_three_seconds(float seconds, string shown, bool red)
    {
        var counter = Counter();
        counter.SetCounter(seconds);
        Assert.Equal(shown, counter.Shown);
        Assert.Equal(red, counter.IsRed);
    }

    [Fact]
    public void The_guild_counter_writes_once_per_hundredth_and_not_while_hidden()
    {
        var counter = Counter();
        counter.SetCounter(12.341f);
        var white = (Text)typeof(GuildCounter).GetField("_counterWhite", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(counter)!;
        // Plants a text the counter would never write, so any write becomes visible. 12.341 and
        // 12.349 fall in the same hundredth and must not cause one.
        white.Value = "marked";
        counter.SetCounter(12.349f);
        Assert.Equal("marked", white.Value);
        counter.SetActive(false);
        counter.SetCounter(20f);
        Assert.Equal("marked", white.Value);
        counter.SetActive(true);
        Host.Step(1);
        // The same 20 was passed while hidden. It must be written now, so the hidden call may not
        // have been remembered as already shown.
        counter.SetCounter(20f);
        Assert.Equal("20″00", counter.Shown);
    }

    /// <summary>
    /// 3725 = 1*3600 + 2*60 + 5. The 90000 row shows that hours run past 24 instead of wrapping to
    /// a day.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(90000, "25:00:00")]
    public void The_guild_timer_shows_hours_minutes_and_seconds(int seconds, string shown)
    {
        var timer = Make<GuildTimer>("GuildTimer");
        Wire(timer, "_battleTime", Make<Text>("Time", (RectTransform)timer.Transform));
        Host.Step(1);
        timer.SetTime(seconds);
        Assert.Equal(shown, timer.Shown);
    }

    [Fact]
    public void The_mover_resets_at_once_and_a_new_zoom_starts_where_the_old_one_stood()
    {
        var mover = Make<BattleMover>("Field", size: new Vector2(640, 960));
        Host.Step(1);
        // A duration of zero returns no tween and sets the rest pose within the call.
        Assert.Null(mover.FadeBack(0));
        Assert.Equal(new Vector3(0, BattleMover.HomeY, 0), mover.Transform.LocalPosition);
        Assert.Equal(Vector3.One, mover.Transform.LocalScale);
        mover.FadeAttention(1, 180, 1.6f);
        Host.StepSeconds(0.5);
        var half = mover.Transform.LocalPosition;
        Assert.InRange(half.X, 1, 179);
        mover.FadeAttention(1, -100, 1.2f);
        Host.Step(1);
        // One frame into the new zoom, X must still be near the pose reached. Starting over from
        // rest at 0, or jumping to the target, would move it much further than 20.
        Assert.True(Math.Abs(mover.Transform.LocalPosition.X - half.X) < 20, "the new zoom starts from the pose reached");
        // More than the half second the first zoom had left, so a new zoom that inherited the old
        // remaining time would have arrived at -100.
        Host.StepSeconds(0.6);
        Assert.True(mover.Transform.LocalPosition.X > -100, "the new zoom takes its full time");
        Host.StepSeconds(0.6);
        Assert.Equal(-100, mover.Transform.LocalPosition.X, 2);
        Assert.Equal(1.2f, mover.Transform.LocalScale.X, 3);
        mover.FadeBack(0.2f);
        Host.StepSeconds(0.4);
        Assert.Equal(new Vector3(0, BattleMover.HomeY, 0), mover.Transform.LocalPosition);
    }

    // Position and scale share one ease, so a zoom's in-between poses lie on the line from rest to its end.
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(Stage.DriveZoomX, Stage.DriveZoomSize)]
    [InlineData(Stage.WaveZoomX, Stage.WaveZoomSize)]
    public void The_background_reaches_past_the_screen_s_edges_through_a_zoom_and_a_shake(float x, float size)
    {
        // Samples 21 poses from rest to full zoom; with a size of 1.6, for instance, e = 0.5 gives
        // a scale of 1.3. The shake's full strength is added at each pose, and the row with x 0
        // and size 1 tests the shake alone.
        for (var step = 0; step <= 20; step++)
        {
            var e = step / 20f;
            var spare = Stage.BackdropSpare(x * e, 1 + (size - 1) * e, BattleShaker.Strength);
            Assert.True(spare >= 0, $"at {e:0.00} of the zoom to {x} × {size} the screen's edge lies {-spare} past the background");
        }
    }

    [Fact]
    public void A_shake_during_a_shake_restarts_the_one_tween_and_ends_where_it_began()
    {
        var shaker = Make<BattleShaker>("Shaker");
        var rect = (RectTransform)shaker.Transform;
        // A rest position away from zero, so that returning to the start differs from being reset
        // to the origin.
        rect.AnchoredPosition = new Vector2(0, -50);
        Host.Step(1);
        shaker.Shake();
        Host.StepSeconds(0.2);
        Assert.True(shaker.IsPlaying);
        // The count before the second shake: an equal count afterwards means the tween was
        // restarted, not joined by another.
        var running = Platform.Tweening.Tweens.PlayingCount;
        shaker.Shake();
        Assert.Equal(running, Platform.Tweening.Tweens.PlayingCount);
        // 0.5 seconds since the first shake but 0.3 since the second, so it is still playing only
        // if the restart took effect.
        Host.StepSeconds(0.3);
        Assert.True(shaker.IsPlaying, "the restart runs the full 0.4 s again");
        Host.StepSeconds(0.2);
        Assert.False(shaker.IsPlaying);
        // A restart that took the displaced mid-shake position as its rest would end off this
        // point.
        Assert.Equal(new Vector2(0, -50), rect.AnchoredPosition);
    }

    [Fact]
    public void The_stage_curtain_fades_in_from_clear_and_hides_after_opening()
    {
        var image = Make<Image>("Curtain");
        // Starts opaque and hidden, so the close has to clear the alpha itself before fading in;
        // otherwise the low alpha two frames later would not be seen.
        image.Color = new Color(0, 0, 0, 1);
        var curtain = image.GameObject.AddComponent<BattleCurtain>();
        Wire(curtain, "_curtain", image);
        curtain.SetActive(false);
        Host.Step(1);
        var closed = 0;
        curtain.Close(0.5f, () => closed++);
        Host.Step(2);
        Assert.True(image.Color.A < 0.2f, "a close starts from transparent");
        Host.StepSeconds(0.6);
        Assert.Equal(1, closed);
        Assert.True(curtain.IsShown);
        var opened = 0;
        curtain.Open(0.4f, () => opened++);
        Host.StepSeconds(0.6);
        Assert.Equal(1, opened);
        // Opening must not run the earlier close callback a second time.
        Assert.Equal(1, closed);
        Assert.False(curtain.IsShown);
    }

    private static Sprite[] Frames(int n)
    {
        // One strip of n 4×4 cells side by side, each cut out as its own sprite.
        var texture = new Texture2D(4 * n, 4);
        return [.. Enumerable.Range(0, n).Select(i => new Sprite(texture, new Rect(4 * i, 0, 4, 4), new Vector2(0.5f, 0.5f)) { Name = "line_" + i })];
    }

    /// <summary>
    /// With three frames, the index is the floor of speed times seconds, wrapped. 10 * 0.25 = 2.5
    /// gives 2; 10 * 1.05 = 10.5 gives 10, which wraps to 1. Going backwards, -0.5 floors to -1 and
    /// wraps to 2, and a negative speed does the same as Reverse.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, 0.25f, 2)]
    [InlineData(true, 10f, 0.05f, 2)]
    [InlineData(false, -10f, 0.05f, 2)]
    [InlineData(false, 10f, 1.05f, 1)]
    public void Speed_lines_cycle_their_frames_and_wrap_both_ways(bool reverse, float speed, float seconds, int frame)
    {
        var image = Make<Image>("Lines");
        var lines = image.GameObject.AddComponent<SpeedLine>();
        Wire(lines, "_image", image);
        lines.Reverse = reverse;
        lines.Speed = speed;
        var frames = Frames(3);
        lines.SetSprites(frames);
        lines.Step(seconds);
        Assert.Equal(frame, lines.Frame);
        Assert.InRange(lines.Frame, 0, 2);
        // A zero step adds no time, so the frame stays put and the image must show that frame's
        // sprite.
        lines.Step(0);
        Assert.Same(frames[frame], image.Sprite);
    }

    [Fact]
    public void Speed_lines_without_frames_leave_the_picture_alone()
    {
        var image = Make<Image>("Lines");
        var lines = image.GameObject.AddComponent<SpeedLine>();
        Wire(lines, "_image", image);
        var own = Frames(1)[0];
        image.Sprite = own;
        // Stepping before any frames are set, and again with an empty array, must neither throw on
        // a frame count of zero nor replace the image's own sprite.
        lines.Step(1);
        lines.SetSprites([]);
        lines.Step(1);
        Assert.Same(own, image.Sprite);
    }
}
