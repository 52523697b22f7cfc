/*
 * Checks the null-tolerant tween helpers, the shared flashing and entrance tweens, and the
 * particle and animator effects built on the same engine host. Time moves only when a test calls
 * Host.Step or Host.StepSeconds, so each test builds its objects, starts the effect, advances the
 * clock and then reads the state. Two small helper types stand in for real widgets: TapChanger
 * answers the tap effect's question, and FlashWidget hands a rect and a canvas group to
 * CommonTween. Static switches such as TapEffect.SetEnable and Time.TimeScale outlast a single
 * test, so the tests that change them set them back.
 */
using System.Numerics;
using Common;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Platform.Widgets;
using Vorel;
using Vorel.UI;

namespace Game.Tests.Core;

/// <summary>A widget that asks for the second tap effect when <see cref="Answer"/> is set.</summary>
public sealed class TapChanger : Behaviour, ITapEffectChange
{
    public bool Answer { get; set; }
    /// <summary>
    /// Counts the questions, so that a test can tell a widget that was asked and said no from one
    /// that was never asked.
    /// </summary>
    public int Asked { get; private set; }

    public bool IsEffectChange(TapHit hit)
    {
        Asked++;
        return Answer;
    }
}

/// <summary>
/// Exposes an existing rect and canvas group through the interface CommonTween takes, without
/// needing a component of its own.
/// </summary>
public sealed class FlashWidget(RectTransform rect, CanvasGroup group) : CommonTween.ITweenerObject
{
    public RectTransform RectTransform => rect;
    public CanvasGroup CanvasGroup => group;
}

public class TweenGuardTests : GameEngineTest
{
    /// <summary>
    /// The tweens from Make write here, so a value of 1 shows that a tween reached its end.
    /// </summary>
    private float _value;

    private Tweener<float> Make(float duration = 1f) => Tweens.To(() => _value, v => _value = v, 1f, duration);

    [Fact]
    public void TryKill_clears_the_field_only_when_asked()
    {
        Sequence? field = null;
        Assert.Null(field.TryKill());
        // TryAppend accepts null and then creates the sequence, so the result has to be assigned
        // back to the field.
        field = field.TryAppend(Make());
        Assert.NotNull(field);
        // With toNull false the killed sequence itself is returned. By default the result is null,
        // so that "field = field.TryKill()" stops the tween and clears the field in one step.
        var kept = field.TryKill(toNull: false);
        Assert.Same(field, kept);
        Assert.False(kept!.IsActive);
        Assert.Null(kept.TryKill()); // killing a killed sequence again is harmless
    }

    [Fact]
    public void TryPlayingKill_leaves_finished_paused_and_missing_tweens_alone()
    {
        // Without auto-kill a finished tween stays active, so finding it still active after
        // TryPlayingKill proves that the call left it alone.
        var finished = Make(0.1f).SetAutoKill(false);
        var paused = Make();
        paused.Pause();
        var playing = Make();
        Host.Step(20);
        Assert.True(finished.IsComplete);

        foreach (var t in new Tween?[] { finished, paused, null }) t.TryPlayingKill(complete: true);
        Assert.True(finished.IsActive);
        Assert.True(paused.IsActive);
        Assert.False(paused.IsComplete);

        playing.TryPlayingKill(complete: true);
        Assert.False(playing.IsActive);
        Assert.Equal(1f, _value); // completed before the kill
        Assert.False(((Tween?)null).TryIsPlaying());
    }

    [Fact]
    public void TryJoin_runs_the_tween_with_the_last_appended_one()
    {
        // The joined tween starts together with the appended one, so two tweens of one second last
        // 1 second in all. The next append goes after both and makes it 1.5.
        var s = ((Sequence?)null).TryAppend(Make(1f));
        s = s.TryJoin(Tweens.Value(0, 1, 1f, _ => { }));
        Assert.Equal(1f, s.Duration, 3);
        s = s.TryAppend(Tweens.Value(0, 1, 0.5f, _ => { }));
        Assert.Equal(1.5f, s.Duration, 3);
    }

    [Fact]
    public void Guarded_tweens_on_a_destroyed_target_never_throw()
    {
        var go = new GameObject("Panel", typeof(RectTransform));
        var group = go.AddComponent<CanvasGroup>();
        var rect = (RectTransform)go.Transform;
        Sequence? seq = null;
        seq = seq.TryAppend(rect.DOAnchorPosX(100, 1f)).TryJoin(group.DOFade(0, 1f));
        var lone = group.DOFade(0.5f, 2f);
        Host.Step(10);
        // The object goes away while both the sequence and the lone tween are in flight. Killing
        // with complete then asks them to finish on a target that no longer exists, which must
        // neither throw nor log an error.
        EngineObject.Destroy(go);
        Host.Step(10);
        lone.TryPlayingKill(complete: true);
        seq = seq.TryKill(complete: true);
        Assert.Null(seq);
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Flashing_three_times_takes_three_flashes_of_one_point_eight_seconds()
    {
        var group = new GameObject("Flash").AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var seq = CommonTween.DoFlashing(null, group, 3);
        // Duration is the length of one loop, not of the whole run. Three loops end at 5.4
        // seconds, so by the last row, at 5.5, the sequence is no longer active.
        Assert.Equal(1.8f, seq.Duration, 3);
        // At the middle of the hold of each flash the group is fully shown; between flashes hidden.
        var rows = new (float At, float Alpha)[] { (0.9f, 1f), (1.79f, 0f), (2.7f, 1f), (4.5f, 1f), (5.5f, 0f) };
        var now = 0f;
        foreach (var (at, alpha) in rows)
        {
            // The rows hold absolute times while StepSeconds takes an interval, so only the
            // distance from the previous row is stepped.
            Host.StepSeconds(at - now);
            now = at;
            Assert.Equal(alpha, group.Alpha, 1);
        }
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Endless_flashing_goes_on_until_killed()
    {
        var image = new GameObject("Flash", typeof(RectTransform)).AddComponent<Image>();
        image.SetAlpha(0);
        // A count of -1 repeats without end: 18.9 seconds is ten full flashes of 1.8 plus 0.9.
        var seq = CommonTween.DoFlashing(null, image, -1);
        Host.StepSeconds(18.9f); // the middle of the eleventh flash's hold
        Assert.True(seq.IsActive);
        Assert.Equal(1f, image.Color.A, 2);
        // A kill without complete leaves the alpha where it stood, so the image is still fully
        // shown a second later.
        seq = seq.TryKill();
        Host.StepSeconds(1);
        Assert.Equal(1f, image.Color.A, 2);
    }

    [Fact]
    public void An_entrance_jumps_to_its_offset_then_moves_back_then_scales_back()
    {
        var go = new GameObject("Card", typeof(RectTransform));
        var rect = (RectTransform)go.Transform;
        rect.AnchoredPosition = new Vector2(10, 20);
        var widget = new FlashWidget(rect, go.AddComponent<CanvasGroup>());
        // The offset is added to the resting position at once: (10, 20) plus (0, -100) gives (10,
        // -80). The position and scale from before the call are where the card ends up.
        CommonTween.DOMoveAndScaleFrom(null, widget, new Vector2(0, -100), 2f, 0.5f, 0.5f);
        Assert.Equal(new Vector2(10, -80), rect.AnchoredPosition);
        Assert.Equal(new Vector3(2), rect.LocalScale);
        // Just past the half-second move, the scale has had only about 0.05 seconds to fall from
        // 2, so it must still be above 1.5.
        Host.StepSeconds(0.55f);
        Assert.Equal(new Vector2(10, 20), rect.AnchoredPosition);
        Assert.True(rect.LocalScale.X > 1.5f); // the scale starts after the move
        Host.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, rect.LocalScale);

        // Here the scale runs first and the values are targets, not offsets: the card ends at (50,
        // 50) and not at (60, 70). At 0.25 seconds the scale is done and the move is under way; at
        // 0.45 both are over.
        CommonTween.DOScaleAndMoveTo(null, widget, new Vector2(50, 50), 0.5f, 0.2f, 0.2f);
        Host.StepSeconds(0.25f);
        Assert.Equal(new Vector3(0.5f), rect.LocalScale);
        Assert.NotEqual(new Vector2(50, 50), rect.AnchoredPosition);
        Host.StepSeconds(0.2f);
        Assert.Equal(new Vector2(50, 50), rect.AnchoredPosition);
    }
}

public class TapEffectTests : GameEngineTest
{
    private readonly TapEffect _tap;

    public TapEffectTests()
    {
        TapEffect.SetEnable(true);
        var root = new GameObject("TapEffect");
        // The depth of 5 lets the pool test check that an entry added later keeps the depth of its
        // parent.
        root.Transform.Position = new Vector3(0, 0, 5);
        _tap = root.AddComponent<TapEffect>();
        // Each pool starts with a single entry, so a second tap during the first effect has to add
        // one.
        _tap.effects1 = [Effect(root, "Normal")];
        _tap.effects2 = [Effect(root, "Girl")];
        new GameObject("UIRoot", typeof(RectTransform), typeof(UIRoot), typeof(UICamera));
        Host.Step();
    }

    protected override void Dispose(bool disposing)
    {
        // One test turns the effect off through this static call, so it is turned on again for
        // whatever runs next.
        TapEffect.SetEnable(true);
        base.Dispose(disposing);
    }

    private static ParticleSystem Effect(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var p = go.AddComponent<ParticleSystem>();
        // One burst emits for 0.5 seconds and its particles live 0.5 more, so the 1.5 seconds the
        // tests wait is enough for it to play out.
        p.Loop = false;
        p.Duration = 0.5f;
        p.StartLifetime = 0.5f;
        // An active entry counts as in use, so a pooled effect has to start inactive.
        go.SetActive(false);
        return p;
    }

    /// <summary>
    /// Press and release are fed in separate frames, so that the engine sees the pointer down for a
    /// whole frame before it goes up.
    /// </summary>
    private void Tap(Vector2 at)
    {
        Engine.Input.Feed(at, true);
        Host.Step();
        Engine.Input.Feed(at, false);
        Host.Step();
    }

    private static int Active(List<ParticleSystem> pool) => pool.Count(p => p.GameObject.ActiveSelf);

    [Fact]
    public void Overlapping_taps_grow_the_pool_and_a_later_tap_reuses_a_released_entry()
    {
        Tap(new Vector2(100, 100));
        Tap(new Vector2(200, 200));
        Assert.Equal(2, _tap.effects1.Count);
        Assert.Equal(2, Active(_tap.effects1));
        Assert.Equal(5f, _tap.effects1[1].Transform.Position.Z);
        Assert.Same(_tap.Transform, _tap.effects1[1].Transform.Parent);

        Host.StepSeconds(1.5f); // both played out and were released
        Assert.Equal(0, Active(_tap.effects1));
        // Both entries are free again, so the first one is reused and the pool stays at two.
        Tap(new Vector2(300, 300));
        Assert.Equal(2, _tap.effects1.Count);
        Assert.True(_tap.effects1[0].GameObject.ActiveSelf);
        Assert.Equal(0, Active(_tap.effects2));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_tap_on_a_widget_that_asks_for_it_shows_the_second_effect(bool answer, int kind)
    {
        var girl = new GameObject("Girl", typeof(RectTransform));
        girl.Transform.SetParent(GameObject.Find("UIRoot")!.Transform, false);
        var rect = (RectTransform)girl.Transform;
        // With both anchors at zero the position is measured from the parent's corner, which puts
        // the widget under the tap at (300, 300) and well away from the later one at (800, 800).
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(200, 200);
        rect.AnchoredPosition = new Vector2(300, 300);
        girl.AddComponent<UIWidget>();
        girl.AddComponent<BoxCollider>().Size = new Vector3(200, 200, 0);
        var changer = girl.AddComponent<TapChanger>();
        changer.Answer = answer;
        Host.Step();
        Tap(new Vector2(300, 300));
        // One tap asks once, although it spans a press frame and a release frame.
        Assert.Equal(1, changer.Asked);
        Assert.Equal(kind == 2 ? 1 : 0, Active(_tap.effects2));
        Assert.Equal(kind == 1 ? 1 : 0, Active(_tap.effects1));

        Tap(new Vector2(800, 800)); // over no widget
        // The second tap shows the normal effect either way. If the first tap did so too, that one
        // is still playing and the count is 2.
        Assert.Equal(kind == 1 ? 2 : 1, Active(_tap.effects1));
    }

    [Fact]
    public void Switched_off_no_new_effect_shows_and_playing_ones_finish()
    {
        Tap(new Vector2(100, 100));
        TapEffect.SetEnable(false);
        // While switched off, this tap neither adds an entry nor stops the effect already playing,
        // which is released when it ends.
        Tap(new Vector2(100, 100));
        Assert.Single(_tap.effects1);
        Assert.Equal(1, Active(_tap.effects1));
        Host.StepSeconds(1.5f);
        Assert.Equal(0, Active(_tap.effects1));
    }
}

public class OneShotEffectTests : GameEngineTest
{
    /// <summary>
    /// Builds an inactive template that emits for the given seconds; its particles live 0.1 seconds
    /// more.
    /// </summary>
    private static GameObject FxTemplate(string name, float seconds)
    {
        var go = new GameObject(name);
        var p = go.AddComponent<ParticleSystem>();
        p.Loop = false;
        p.PlayOnAwake = false;
        p.Duration = seconds;
        p.StartLifetime = 0.1f;
        go.AddComponent<HeartEffect>();
        go.SetActive(false);
        return go;
    }

    [Fact]
    public void Affection_growth_picks_its_effect_and_stops_playing_with_the_first_stop()
    {
        var fx = new GameObject("MemoryUp").AddComponent<MemoryUpFx>();
        var node = new GameObject("Node");
        node.Transform.Position = new Vector3(40, 0, 0);
        fx.effectNode = node.Transform;
        // The order matters: small growth plays the first entry and other growth the second.
        fx.fxList = [new TemplateObject { gameObject = FxTemplate("Small", 0.5f) }, new TemplateObject { gameObject = FxTemplate("Large", 1.5f) }];
        Host.Step();

        fx.Play(new global::Model.AffectionGrowth { is_small_growth = true }, 3);
        Host.Step(30);
        // The second play begins while the first still runs, so the node holds two copies at once.
        fx.Play(new global::Model.AffectionGrowth { is_small_growth = false }, 3);
        Assert.True(fx.IsPlaying);
        Assert.Equal(3, fx.particleLayerId);
        Assert.Equal(2, node.Transform.ChildCount);
        Assert.Equal(new Vector3(40, 0, 0), node.Transform.GetChild(1).Position);

        Host.StepSeconds(0.4f); // the small one has stopped and gone; the large still plays
        // IsPlaying turns false at the first stop even though the large copy is still there, so it
        // does not tell that the node is empty.
        Assert.False(fx.IsPlaying);
        Assert.Equal(1, node.Transform.ChildCount);
        Assert.StartsWith("Large", node.Transform.GetChild(0).GameObject.Name);
        Host.StepSeconds(2f);
        Assert.Equal(0, node.Transform.ChildCount);
    }

    [Fact]
    public void A_one_shot_effect_hides_until_played_then_calls_back_once_and_stays_shown()
    {
        // The controller waits in a loop until the play trigger, then enters a half-second state
        // with no way out. The file has to be written before AnimatorController.Load reads it.
        WriteContent("animators/OneShot.json", """
            { "parameters": { "play": "trigger" },
              "layers": [ { "default": "Wait", "states": [
                { "name": "Wait", "loop": true, "transitions": [ { "to": "OneShotAnimation", "hasExitTime": false, "conditions": [ { "parameter": "play", "mode": "if" } ] } ] },
                { "name": "OneShotAnimation", "length": 0.5 } ] } ] }
            """);
        var go = new GameObject("Burst", typeof(RectTransform));
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Load(Engine.Content, "OneShot");
        var effect = go.AddComponent<OneShotEffect>();
        // Adding the component is enough to hide the object; no frame has been stepped yet.
        Assert.False(go.ActiveSelf);

        effect.LocalPosition = new Vector2(3, 4);
        Assert.Equal(new Vector3(3, 4, 0), go.Transform.LocalPosition);
        var finished = 0;
        effect.Play(() => finished++);
        Assert.True(go.ActiveSelf);
        Host.StepSeconds(0.3f);
        Assert.Equal(0, finished);
        Host.StepSeconds(0.5f);
        Assert.Equal(1, finished);
        // One more second shows that staying in the finished state does not call back again.
        Host.StepSeconds(1f);
        Assert.Equal(1, finished);
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void A_real_time_effect_keeps_moving_while_the_game_is_paused_and_stops_at_one_second()
    {
        var go = new GameObject("Realtime");
        var p = go.AddComponent<ParticleSystem>();
        p.Loop = false;
        p.Duration = 1f;
        p.PlayOnAwake = false;
        var efx = go.AddComponent<RealtimeEFX>();
        efx.particle = p;
        Host.Step();
        // At scale 0 game time stands still and PlayOnAwake is off, so whatever moves the
        // particles has to run on real time.
        Time.TimeScale = 0;
        try
        {
            Host.StepSeconds(0.5f);
            Assert.InRange(p.Time, 0.45f, 0.55f);
            Host.StepSeconds(0.6f);
            // 1.1 seconds have been stepped by now, but the particle time stops exactly at the
            // duration of 1.
            Assert.Equal(1f, p.Time);
            Assert.False(p.IsEmitting);
        }
        finally
        {
            Time.TimeScale = 1;
        }
    }
}
