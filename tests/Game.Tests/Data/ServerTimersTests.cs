/*
 * Checks the named countdowns that ServerTimers runs on the server clock. Each timer is set, read,
 * stopped and listened to through its TimerName. Readings are checked after Wait, end callbacks by
 * stepping the host, and a held clock through ServerClock.Step.
 */
using Vorel;
using Xunit;

namespace Game.Tests.Data;

public sealed class ServerTimersTests : DataTest
{
    // The last column is what a countdown reads as a Vorel.Timer does: -1 for one never set, 0 for one run out.
    public static TheoryData<string, double, double, int, int> Countdowns() => new()
    {
        { "a fresh timer shows its whole seconds", 30, 0, 30, 30 },
        { "a started second counts whole", 30, 10.5, 20, 20 },
        { "the last second shows 1", 30, 29.2, 1, 1 },
        { "over at its end", 30, 30, 0, 0 },
        { "never below zero", 30, 500, 0, 0 },
        { "under a second is never set", 0.5, 0, 0, -1 },
        { "nor is a negative time", -10, 0, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void A_timer_counts_down_on_the_server_clock_and_never_below_zero(string why, double set, double elapsed, int left, int asTimer)
    {
        ServerTimers.Set(TimerName.EventEnd, set);
        Wait(elapsed);
        // Part seconds round up: 30 less 10.5 leaves 19.5 and reads 20, so a reading of 0 means
        // the timer is over.
        Assert.True(left == ServerTimers.SecondsLeft(TimerName.EventEnd), why);
        Assert.True(asTimer == new NamedTimer(TimerName.EventEnd).TimeLeftSeconds, why);
        Assert.True(ServerTimers.Left(TimerName.EventEnd) >= TimeSpan.Zero, why);
        Assert.Equal(left > 0, ServerTimers.IsRunning(TimerName.EventEnd));
    }

    [Fact]
    public void Each_setting_ends_once_in_the_first_frame_past_its_end_and_a_stopped_or_replaced_one_is_not_heard()
    {
        var heard = new List<TimerName>();
        using var tower = ServerTimers.OnEnded(TimerName.TowerEnd, () => heard.Add(TimerName.TowerEnd));
        var sale = ServerTimers.OnEnded(TimerName.SaleEnd, () => heard.Add(TimerName.SaleEnd));
        ServerTimers.Set(TimerName.TowerEnd, 2);
        ServerTimers.Set(TimerName.SaleEnd, 1);
        ServerTimers.Set(TimerName.GiftExpiry, 1);
        ServerTimers.Stop(TimerName.GiftExpiry);
        using var gift = ServerTimers.OnEnded(TimerName.GiftExpiry, () => heard.Add(TimerName.GiftExpiry));

        // At 0.9 s the one-second sale still runs; the next step reaches 1.1 s, past its end but
        // short of the tower's 2 s.
        Host.StepSeconds(0.9);
        Assert.Empty(heard);
        Host.StepSeconds(0.2);
        Assert.Equal([TimerName.SaleEnd], heard);
        // Set again, it runs again; a disposed listener hears nothing.
        ServerTimers.Set(TimerName.SaleEnd, 1);
        sale.Dispose();
        // A new end before the old one came moves it.
        ServerTimers.Set(TimerName.TowerEnd, 3);
        // Ten seconds pass both the sale's second end and the tower's moved one, so a leftover
        // listener or a leftover old end would add an extra entry.
        Host.StepSeconds(10);
        Assert.Equal([TimerName.SaleEnd, TimerName.TowerEnd], heard);
        Assert.Equal(0, ServerTimers.SecondsLeft(TimerName.TowerEnd));
    }

    [Fact]
    public void A_held_server_clock_moves_every_timer_and_an_end_already_past_is_not_set()
    {
        ServerTimers.Set(TimerName.GuildBattleStart, 100);
        // While held, the clock moves by Step, so 40 s off 100 leaves 60 without any waiting.
        ServerClock.Hold(ServerClock.UtcNow);
        ServerClock.Step(40);
        Assert.Equal(60, ServerTimers.SecondsLeft(TimerName.GuildBattleStart));
        ServerTimers.SetEnd(TimerName.GuildBattleEnd, ServerClock.UtcNow.AddSeconds(-1));
        Assert.False(ServerTimers.IsRunning(TimerName.GuildBattleEnd));
    }
}
