using Platform.Hosting;

namespace Platform.Tests;

/// <summary>A start or a test set-up that throws leaves no engine running to fail the tests after it.</summary>
public sealed class EngineSetUpTests
{
    private sealed class FailingClock : IHostClock
    {
        public double RealtimeSeconds => throw new InvalidOperationException("no clock");
        public DateTime UtcNow => DateTime.UnixEpoch;
    }

    private sealed class ThrowingSetUp : EngineTest
    {
        public ThrowingSetUp() => throw new InvalidOperationException("set-up failed");
    }

    private sealed class PlainSetUp : EngineTest;

    [Fact]
    public void An_engine_whose_start_throws_is_not_left_running()
    {
        Assert.Throws<InvalidOperationException>(() => new Engine(new EngineOptions { Clock = new FailingClock() }));
        Assert.False(Engine.HasCurrent);
        using (new HeadlessHost()) Assert.True(Engine.HasCurrent);
    }

    [Fact]
    public void The_set_up_after_one_that_threw_tears_that_one_down_and_starts()
    {
        // xUnit never disposes a test whose constructor threw: its engine is nobody's to dispose.
        Assert.Throws<InvalidOperationException>(() => new ThrowingSetUp());
        Assert.True(Engine.HasCurrent);
        var abandoned = Engine.Current;
        using (new PlainSetUp()) Assert.NotSame(abandoned, Engine.Current);
        Assert.False(Engine.HasCurrent);
    }
}
