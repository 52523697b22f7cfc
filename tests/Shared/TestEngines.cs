using Platform;

namespace Vorel.Testing;

/// <summary>
/// The test whose set-up has begun and whose tear-down has not run yet. xUnit disposes a test only when its constructor
/// returned, so an engine made by a set-up that then threw (in the base or in a derived class) would stay running, and
/// every later test of the process would fail with "An engine is already running". Each test base that makes an engine
/// calls <see cref="SetUp"/> before it and <see cref="TornDown"/> in its Dispose; the next set-up tears the abandoned
/// one down first. An engine a test leaves behind by other means still fails the next one, as it should.
/// </summary>
internal static class TestEngines
{
    private static IDisposable? _open;

    /// <summary>Starts a test's set-up, first tearing down a test whose set-up threw.</summary>
    public static void SetUp(IDisposable test)
    {
        var abandoned = _open;
        _open = test;
        if (abandoned is null) return;
        try
        {
            abandoned.Dispose();
        }
#pragma warning disable CA1031 // a half-made test may fail to tear down; its set-up's failure is already reported
        catch (Exception)
#pragma warning restore CA1031
        {
        }
        // What a half-made tear-down did not reach.
        if (Engine.HasCurrent) Engine.Current.Dispose();
    }

    /// <summary>Ends the test begun by <see cref="SetUp"/>.</summary>
    public static void TornDown(IDisposable test)
    {
        if (ReferenceEquals(_open, test)) _open = null;
    }
}
