/*
 * Checks that an engine left current by a constructor that threw doesn't stop the next set-up,
 * whose disposal leaves none.
 */
using Platform;

namespace EndToEnd.Tests;

[Collection("server")]
public sealed class ApiTestSetUpTests(ServerFixture fixture)
{
    private sealed class ThrowingSetUp : ApiTest
    {
        /// <summary>
        /// The base constructor has already run when this throws.
        /// </summary>
        public ThrowingSetUp(ServerFixture fixture) : base(fixture) => throw new InvalidOperationException("set-up failed");
    }

    private sealed class PlainSetUp(ServerFixture fixture) : ApiTest(fixture);

    [Fact]
    public void The_set_up_after_one_that_threw_tears_that_one_down_and_starts()
    {
        Assert.Throws<InvalidOperationException>(() => new ThrowingSetUp(fixture));
        // The throw left the caller no instance to dispose, so the engine stays current.
        Assert.True(Engine.HasCurrent);
        using (new PlainSetUp(fixture)) Assert.True(Engine.HasCurrent);
        Assert.False(Engine.HasCurrent);
    }
}
