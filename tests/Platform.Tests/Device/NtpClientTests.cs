/*
 * Tests the time client against a UDP server on the loopback address, so no network is needed.
 * FakeTimeServer records each request and sends back whatever the test's function returns, and
 * Reply builds a packet with a chosen time, mode and fraction. The client gets a fixed device
 * time, which makes the expected offsets exact.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Platform.Device;

namespace Platform.Tests.Device;

/// <summary>A time server on 127.0.0.1 that answers each request with a packet the test made.</summary>
public sealed class FakeTimeServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly UdpClient _udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly Task _loop;

    public FakeTimeServer(Func<byte[], byte[]?> answer)
    {
        // The socket is already bound at this point, so a request that arrives before the loop
        // starts waits in its buffer.
        Port = ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;
        _loop = Task.Run(() =>
        {
            try
            {
                while (true)
                {
                    // Receive overwrites this with the sender's address, which is where the reply
                    // has to go.
                    var from = new IPEndPoint(IPAddress.Any, 0);
                    var request = _udp.Receive(ref from);
                    // Recorded before the reply is sent, so a client that has its answer can count
                    // on its request being in the list.
                    lock (Requests) Requests.Add(request);
                    // A null answer sends nothing, which is how a test plays a silent server.
                    if (answer(request) is { } reply) _udp.Send(reply, reply.Length, from);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
    }

    public int Port { get; }
    public List<byte[]> Requests { get; } = [];

    /// <summary>
    /// Fills only the first byte and the transmit time. The fraction counts in units of 1/2^32
    /// second and defaults to 0, so any part of a second in transmitUtc is dropped.
    /// </summary>
    public static byte[] Reply(DateTime transmitUtc, int mode = 4, uint? fraction = null)
    {
        var packet = new byte[48];
        // The mode sits in the low three bits: 0x18 | 4 gives 0x1C, a server's answer.
        packet[0] = (byte)(0x18 | mode); // version 3
        // NTP counts seconds from the start of 1900, big-endian, at byte 40, with the fraction at
        // byte 44.
        var since = transmitUtc - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(40), (uint)Math.Floor(since.TotalSeconds));
        BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(44), fraction ?? 0);
        return packet;
    }

    public void Dispose()
    {
        // Closing the socket makes the blocked Receive throw, and the loop's catch then ends the
        // task.
        _udp.Dispose();
        _loop.Wait(TimeSpan.FromSeconds(2));
    }
}

public sealed class NtpClientTests
{
    private static readonly DateTime Device = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    [Fact]
    public void The_offset_is_the_device_clock_minus_the_servers_transmit_time()
    {
        // A fraction of 2^31 is half a second, so the server is 89.5 seconds behind the device and
        // the offset is positive.
        using var server = new FakeTimeServer(_ => FakeTimeServer.Reply(Device.AddSeconds(-90), fraction: 1u << 31));
        var client = new NtpClient("127.0.0.1", server.Port);

        var offset = client.QueryOffsetSeconds(() => Device);

        Assert.Equal(89.5, offset, 6);
        var request = Assert.Single(server.Requests);
        Assert.Equal(48, request.Length);
        // 0x1B is version 3 (0x18) with client mode 3; the rest of the request is zero.
        Assert.Equal(0x1B, request[0]);
        Assert.All(request[1..], b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_query_runs_as_a_background_job()
    {
        using var server = new FakeTimeServer(_ => FakeTimeServer.Reply(Device.AddSeconds(30)));
        var client = new NtpClient("127.0.0.1", server.Port);
        var job = BackgroundJob<double>.Run(() => client.QueryOffsetSeconds(() => Device));
        Assert.True(SpinWait.SpinUntil(() => job.IsDone, TimeSpan.FromSeconds(10)));
        Assert.Equal(-30, job.Result, 6);
    }

    /// <summary>
    /// The zero-time packet has a valid first byte, so it can be refused only for its transmit
    /// time. The short one ends at byte 40, just where that time would begin.
    /// </summary>
    public static TheoryData<string, byte[]> BadReplies => new()
    {
        { "client mode", FakeTimeServer.Reply(Device, mode: 3) },
        { "symmetric mode", FakeTimeServer.Reply(Device, mode: 1) },
        { "zero transmit time", new byte[48] { 0x1C, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 } },
        { "short", FakeTimeServer.Reply(Device)[..40] },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void Replies_that_are_not_server_answers_are_refused(string name, byte[] reply)
    {
        using var server = new FakeTimeServer(_ => reply);
        var e = Assert.Throws<NtpException>(() => new NtpClient("127.0.0.1", server.Port).QueryOffsetSeconds(() => Device));
        Assert.False(string.IsNullOrEmpty(e.Message), name);
    }

    [Fact]
    public void A_silent_server_times_out()
    {
        using var server = new FakeTimeServer(_ => null);
        // Shortened from the default of five seconds, which the last assertion checks, to keep the
        // test quick.
        var client = new NtpClient("127.0.0.1", server.Port) { Timeout = TimeSpan.FromMilliseconds(300) };
        var e = Assert.Throws<SocketException>(() => client.QueryTime());
        Assert.Equal(SocketError.TimedOut, e.SocketErrorCode);
        Assert.Equal(TimeSpan.FromSeconds(5), new NtpClient("pool.example").Timeout);
    }

    [Fact]
    public void Transmit_time_reads_whole_milliseconds_from_seconds_and_fraction()
    {
        var t = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(t, NtpClient.ParseTransmitTime(FakeTimeServer.Reply(t)));
        Assert.Equal(t.AddMilliseconds(500), NtpClient.ParseTransmitTime(FakeTimeServer.Reply(t, fraction: 1u << 31)));
        // The largest fraction is about 999.9999998 ms; it is cut to 999 and not rounded up into
        // the next second.
        Assert.Equal(t.AddMilliseconds(999), NtpClient.ParseTransmitTime(FakeTimeServer.Reply(t, fraction: uint.MaxValue)));
    }
}
