namespace EndToEnd.Tests;

/// <summary>A server clock that stands still until the test moves it, so a stored time is exact to the second.</summary>
public sealed class HeldClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;
}
