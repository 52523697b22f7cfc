/*
 * Checks that a DataTest whose constructor threw, and so can never be disposed by its caller, is
 * torn down by the next set-up.
 */
using Platform;

namespace Game.Tests.Data;

public sealed class DataTestSetUpTests
{
    private sealed class ThrowingSetUp : DataTest
    {
        /// <summary>
        /// The base constructor has already finished here, so device and engine are in place.
        /// </summary>
        public ThrowingSetUp() => throw new InvalidOperationException("set-up failed");
    }

    private sealed class PlainSetUp : DataTest;

    [Fact]
    public void The_set_up_after_one_that_threw_tears_that_one_down_device_and_engine_included()
    {
        var device = Platform.Device.Device.Current;
        Assert.Throws<InvalidOperationException>(() => new ThrowingSetUp());
        Assert.NotSame(device, Platform.Device.Device.Current);
        using (new PlainSetUp()) Assert.True(Engine.HasCurrent);
        Assert.False(Engine.HasCurrent);
        // PlainSetUp restores the device it found, which is this one only if the failed set-up was
        // undone first.
        Assert.Same(device, Platform.Device.Device.Current);
    }
}
