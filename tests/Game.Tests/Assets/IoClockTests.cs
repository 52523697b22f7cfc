using System.Net;
using System.Net.Sockets;
using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.Testing;

namespace Game.Tests.Assets;

/// <summary>
/// Network time-outs read the engine's I/O clock, not its game clock: a window on a stepped clock runs game time far ahead
/// of the network, and a reply must not time out because frames came quickly.
/// </summary>
public sealed class IoClockTests : IDisposable
{
    private readonly ManualClock _io = new();
    private readonly HeadlessHost _host;
    private readonly TcpListener _silent = new(IPAddress.Loopback, 0);

    public IoClockTests()
    {
        TestEngines.SetUp(this);
        _host = new HeadlessHost(new EngineOptions { Content = ContentLoader.FromRepository(), IoClock = _io });
        _silent.Start(); // accepts connections and never answers
    }

    [Fact]
    public void A_request_times_out_after_its_seconds_on_the_io_clock_however_many_frames_pass()
    {
        var port = ((IPEndPoint)_silent.LocalEndpoint).Port;
        var attempt = new HttpAttempt(HttpMethod.Get, new Uri($"http://127.0.0.1:{port}/never")) { RequestTimeoutSeconds = 5 };
        attempt.Send();
        _host.Step(60 * 30); // half a minute of game time
        Assert.False(attempt.Poll());
        _io.Advance(5);
        Assert.True(attempt.Poll());
        Assert.Equal(HttpState.TimedOut, attempt.State);
    }

    public void Dispose()
    {
        TestEngines.TornDown(this);
        _silent.Stop();
        _host.Dispose();
    }
}
