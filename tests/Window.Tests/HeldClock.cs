namespace Window.Tests;

/// <summary>
/// A server clock that stands still until the test moves it: what the server schedules by its clock (a scripted chat
/// line due some seconds on) comes when the walk's own state says, however slow the machine.
/// </summary>
public sealed class HeldClock(DateTimeOffset start) : TimeProvider
{
    private long _ticks = start.UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}
