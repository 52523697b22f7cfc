using Model;

namespace Game.Tests.Model;

public class PlayerRecordTests
{
    [Theory]
    // mp, max, next, unit, elapsed -> stamina
    [InlineData(10, 50, 100, 300, 0, 10)]
    [InlineData(10, 50, 100, 300, 99, 10)]
    [InlineData(10, 50, 100, 300, 100, 11)]
    [InlineData(10, 50, 100, 300, 399, 11)]
    [InlineData(10, 50, 100, 300, 400, 12)]
    [InlineData(10, 50, 100, 300, 100_000, 50)] // capped
    [InlineData(60, 50, 100, 300, 10_000, 60)] // above the cap it stays as sent
    [InlineData(10, 50, 0, 300, 299, 10)] // no first point pending: whole units only
    [InlineData(10, 50, 0, 300, 600, 12)]
    [InlineData(10, 50, 60, 0, 59, 10)] // a unit time of 0 from the server: one point once due, then none
    [InlineData(10, 50, 60, 0, 100_000, 11)]
    [InlineData(10, 50, 0, 0, 100_000, 10)]
    [InlineData(10, 50, 100, 300, -5, 10)] // a clock that went back counts as no time
    [InlineData(0, int.MaxValue, 1, 1, long.MaxValue / 2, int.MaxValue)] // no overflow on huge spans
    public void Stamina_recovers_one_point_when_due_then_one_per_unit(int mp, int max, int next, int unit, long elapsed, int expected)
    {
        var data = new MyData { mp = mp, max_mp = max, next_mp_recovery_time = next, mp_recovery_unit_time = unit };
        Assert.Equal(expected, data.MpAt(elapsed));
    }

    [Theory]
    [InlineData(100, 0, 100)]
    [InlineData(100, 40, 60)]
    [InlineData(100, 100, 0)]
    [InlineData(100, 500, 0)]
    [InlineData(0, 10, 0)]
    [InlineData(30, -3, 30)]
    public void Second_counters_fall_with_elapsed_time_to_zero(int atReply, long elapsed, int expected) =>
        Assert.Equal(expected, MyData.SecondsLeft(atReply, elapsed));
}
