/*
 * Exercises EnemyGuard by itself, without a battle or host. Points fill the gauge until it breaks,
 * or ForceBreak breaks it outright, and either starts the break timer. Time passes only through
 * calls: TimeoutBreak runs the break down and RecoverGuardPoint drains the points.
 */
using BattleEngine;

namespace Game.Tests.Battle;

/// <summary>An enemy's guard gauge: filling, the break and its renewals, the drain and the break clock.</summary>
public sealed class EnemyGuardTests
{
    private static EnemyGuard Guard(float[]? breakTimes = null, float recover = 0.5f) => new(100, 50, recover, 0.5f, breakTimes ?? [8, 3]);

    [Theory]
    [InlineData(95, 10, true, 0, true)]
    [InlineData(90, 3, false, 93, false)]
    [InlineData(10, -30, false, 0, false)]
    [InlineData(0, 100, true, 0, true)]
    public void Guard_points_fill_the_gauge_and_a_full_one_breaks(int before, int hit, bool broke, int point, bool isBreak)
    {
        // The first call only brings the gauge to its starting value. Then 95 + 10 passes 100,
        // which breaks the guard and empties the points, while 10 - 30 stops at 0.
        var guard = Guard();
        guard.BreakDamage(before);
        Assert.Equal(broke, guard.BreakDamage(hit));
        Assert.Equal((point, isBreak), (guard.Point, guard.IsBreak));
        if (broke) Assert.Equal(8, guard.BreakTimer);
    }

    [Fact]
    public void While_broken_the_rates_swap_and_a_forced_break_renews_it_within_the_first_length()
    {
        var guard = Guard();
        Assert.Equal(1, guard.BreakRate);
        guard.ForceBreak();
        Assert.True(guard.IsBreak);
        Assert.Equal(1, guard.GuardRate);
        // 25 points read as a rate of 0.5, so a broken guard is measured against 50 rather than
        // 100.
        guard.BreakDamage(25);
        Assert.Equal(0.5f, guard.Rate);
        guard.TimeoutBreak(6);
        guard.ForceBreak();
        // 2 s left plus the second step (3 s).
        Assert.Equal(5, guard.BreakTimer, 3);
        // The second step applies again: 5 + 3 = 8, just reaching the cap.
        guard.ForceBreak();
        Assert.Equal(8, guard.BreakTimer, 3);
    }

    [Fact]
    public void One_break_time_renews_by_itself_capped_by_itself()
    {
        var guard = Guard([4]);
        guard.ForceBreak();
        // Leaves 3 s; renewing adds 4, and the 7 is cut to 4. Later 1 + 4 = 5 is cut the same way.
        guard.TimeoutBreak(1);
        guard.ForceBreak();
        Assert.Equal(4, guard.BreakTimer, 3);
        guard.TimeoutBreak(3);
        guard.ForceBreak();
        Assert.Equal(4, guard.BreakTimer, 3);
    }

    [Fact]
    public void Points_drain_one_per_recovery_interval_and_the_timer_keeps_the_rest()
    {
        var guard = Guard();
        guard.BreakDamage(10);
        // Two calls make 0.4 s, short of the 0.5 s interval. The third makes 0.6, which takes one
        // point and leaves 0.1.
        guard.RecoverGuardPoint(0.2f);
        guard.RecoverGuardPoint(0.2f);
        Assert.Equal(10, guard.Point);
        guard.RecoverGuardPoint(0.2f);
        Assert.Equal(9, guard.Point);
        Assert.Equal(0.1f, guard.RecoverTimer, 4);
    }

    [Theory]
    [InlineData(2.1f, 3)]
    [InlineData(2f, 2)]
    [InlineData(0.01f, 1)]
    public void The_break_clock_shows_whole_seconds_rounded_up(float left, int shown)
    {
        var guard = Guard([left]);
        guard.ForceBreak();
        Assert.Equal(shown, guard.BreakTimerSec);
    }
}
