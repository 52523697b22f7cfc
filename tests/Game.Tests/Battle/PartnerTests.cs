/*
 * Drives one party slot through its setters and checks what its gauges, marks and texts show. The
 * constructor makes a fresh slot from the prefab on the test canvas, resets it and steps a frame;
 * each test then sets values and steps the host wherever a tween has to run. No battle data is
 * involved, so HP, speed and time are plain arguments.
 */
using BattleEngine.UI;
using Game.Tests.CoreUi;
using Platform;

namespace Game.Tests.Battle;

/// <summary>A party slot built from its authored prefab without a battle: HP gauge, wait gauge, down, burn-up and LP pop.</summary>
public sealed class PartnerTests : WidgetTest
{
    private readonly Partner _slot;

    public PartnerTests()
    {
        _slot = EngineObject.Instantiate(Engine.Current.Content.LoadPrefab(Partner.PrefabName)!, Canvas).GetComponent<Partner>()!;
        _slot.Reset();
        Host.Step();
    }

    [Fact]
    public void The_hp_gauge_counts_along_one_kept_tween_and_grades_its_marks()
    {
        var hp = _slot.HP;
        // With no maximum set yet there is no ratio to move to, so no tween is made.
        hp.SetCurrent(50);
        Assert.Null(hp.GaugeTween);
        hp.SetMaximum(1000);
        hp.SetCurrent(600);
        var tween = hp.GaugeTween;
        Assert.NotNull(tween);
        Host.StepSeconds(2);
        Assert.Equal(("600", false, false, false), (hp.CurrentText, hp.Warning, hp.Danger, hp.DamageBarShown));

        // 60 % to 40 %: 0.2 × 3 = 0.6 s, the damaged bar from the moment the shown value passes half.
        hp.SetCurrent(400);
        Assert.Same(tween, hp.GaugeTween);
        Assert.Equal(0.6f, tween!.Duration, 3);
        // The warning follows the new target of 40 % at once, while the damaged bar waits for the
        // counting value.
        Assert.True(hp.Warning);
        var sawHalf = false;
        // The 40 steps have to outlast the 0.6 s tween, since the text must read 400 afterwards.
        for (var i = 0; i < 40; i++)
        {
            Host.Step();
            if (hp.Shown > 500) Assert.False(hp.DamageBarShown);
            if (hp.Shown <= 500) sawHalf |= hp.DamageBarShown;
        }
        Assert.True(sawHalf);
        Assert.Equal("400", hp.CurrentText);
        // Setting the value already shown must not start the tween again.
        hp.SetCurrent(400);
        Assert.False(tween.IsPlaying);

        hp.SetCurrent(200);
        Assert.True(hp.Danger);
        hp.SetCurrent(0);
        Host.StepSeconds(2);
        // At zero both marks go out, though 0 is below the danger level, and the damaged bar
        // stays.
        Assert.Equal(("0", false, false, true), (hp.CurrentText, hp.Warning, hp.Danger, hp.DamageBarShown));
    }

    [Fact]
    public void The_wait_gauge_shows_its_arrow_up_for_faster_down_for_slower_and_tints_once_per_direction()
    {
        _slot.SetWait(0.5f, 1.0f);
        // IsBoost has three states: null at normal speed, which also hides the arrow, true for
        // faster and false for slower.
        Assert.Null(_slot.IsBoost);
        Assert.False(_slot.WaitSpeed.GameObject.ActiveSelf);
        _slot.SetWait(0.5f, 1.2f);
        Assert.True(_slot.IsBoost);
        var tint = _slot.WaitFilter.Color;
        // The channels are floats, so adding 0.5 before the cast rounds them to the nearest byte
        // value.
        Assert.Equal((255, 90, 155, 180), ((int)(tint.R * 255 + 0.5f), (int)(tint.G * 255 + 0.5f), (int)(tint.B * 255 + 0.5f), (int)(tint.A * 255 + 0.5f)));
        // White serves as a marker: a second faster call must leave it alone while still writing
        // the fill amount, and the change to slower must replace it.
        _slot.WaitFilter.Color = Color.White;
        _slot.SetWait(0.6f, 1.3f);
        Assert.Equal(Color.White, _slot.WaitFilter.Color);
        Assert.Equal(0.6f, _slot.WaitFilter.FillAmount);
        _slot.SetWait(0.7f, 0.8f);
        Assert.False(_slot.IsBoost);
        // One arrow serves both directions; a Y scale of −1 turns it downwards.
        Assert.Equal(-1, _slot.WaitSpeed.Transform.LocalScale.Y);
        Assert.NotEqual(Color.White, _slot.WaitFilter.Color);
    }

    [Fact]
    public void Down_and_lost_hide_the_timer_and_the_stun_mark_and_empty_the_wait_gauge()
    {
        _slot.SetWait(0.7f, 1.2f);
        _slot.SetMez(true);
        _slot.Burnup.SetActive(true);
        _slot.SetDown(true, true);
        Assert.True(_slot.IsDownShown && _slot.IsLostShown);
        Assert.False(_slot.IsMezShown || _slot.Burnup.TimerShown);
        Assert.Equal(0, _slot.WaitFilter.FillAmount);
        _slot.SetDown(false, false);
        Assert.False(_slot.IsDownShown);
    }

    [Fact]
    public void The_burn_up_timer_writes_hundredths_with_a_double_quote_only_while_shown_and_the_lp_pop_plays_once_at_a_time()
    {
        _slot.Burnup.SetTime(3.0f);
        // SetTime has no effect on the text while the timer is hidden, so the same time is set
        // again after activation.
        Assert.NotEqual("3\"00", _slot.Burnup.TimeText);
        _slot.Burnup.SetActive(true);
        _slot.Burnup.SetTime(3.0f);
        Assert.Equal("3\"00", _slot.Burnup.TimeText);
        _slot.Burnup.SetTime(12.5f);
        Assert.Equal("12\"50", _slot.Burnup.TimeText);
        _slot.Burnup.SetLp(4);
        Assert.Equal("4", _slot.Burnup.LpText);

        _slot.ShowLpMinus();
        Host.Step();
        Assert.True(_slot.LpMinusPlaying);
        // Asked for again while the pop is playing; it must still be over within the next 1.2 s.
        _slot.ShowLpMinus();
        Host.StepSeconds(1.2f);
        Assert.False(_slot.LpMinusPlaying);
        Assert.False(_slot.Transform.Find("LpMinus")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_member_in_front_stands_fourteen_units_higher()
    {
        var rect = _slot.GameObject.RectTransform!;
        // The second argument is the move's duration: 0 places the slot at once, 0.2 s needs the
        // frames stepped below.
        _slot.MovePosition(true, 0);
        Assert.Equal(Partner.MainRise, rect.AnchoredPosition.Y);
        _slot.MovePosition(false, 0.2f);
        Host.StepSeconds(0.5f);
        Assert.Equal(0, rect.AnchoredPosition.Y, 3);
    }
}
