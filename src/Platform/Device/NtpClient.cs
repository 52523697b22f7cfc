using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Platform.Device;

/// <summary>A reply that is not a usable time-server answer.</summary>
public sealed class NtpException(string message) : Exception(message);

/// <summary>
/// One SNTP query over UDP/IPv4: a 48-byte client request, the server's transmit time back. Blocking; run it
/// on a background job. Replies that are short, not from a server, or carry no transmit time are refused.
/// </summary>
public sealed class NtpClient(string host, int port = NtpClient.DefaultPort)
{
    public const int DefaultPort = 123;
    public const int PacketSize = 48;

    private static readonly DateTime Epoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public string Host { get; } = host;
    public int Port { get; } = port;

    /// <summary>Send and receive time-out each.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The device clock minus the server's time, in seconds: positive when the device runs ahead.
    /// Throws <see cref="SocketException"/> (no answer, no route, unknown host) or <see cref="NtpException"/>.
    /// </summary>
    public double QueryOffsetSeconds(Func<DateTime> deviceUtcNow)
    {
        var network = QueryTime();
        return (deviceUtcNow() - network).TotalSeconds;
    }

    /// <summary>The server's transmit time (UTC).</summary>
    public DateTime QueryTime()
    {
        var address = Resolve(Host);
        var buffer = new byte[PacketSize];
        buffer[0] = 0x1B; // leap 0, version 3, mode 3 (client)
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.ReceiveTimeout = socket.SendTimeout = (int)Timeout.TotalMilliseconds;
        socket.Connect(new IPEndPoint(address, Port));
        socket.Send(buffer);
        var reply = new byte[PacketSize + 16];
        var received = socket.Receive(reply);
        return ParseTransmitTime(reply.AsSpan(0, received));
    }

    /// <summary>Reads the transmit timestamp of a reply, refusing anything but a full server answer.</summary>
    public static DateTime ParseTransmitTime(ReadOnlySpan<byte> reply)
    {
        if (reply.Length < PacketSize) throw new NtpException($"the reply has {reply.Length} bytes, not {PacketSize}");
        var mode = reply[0] & 0x7;
        if (mode != 4) throw new NtpException($"the reply is not a server reply (mode {mode})");
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(reply[40..]);
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(reply[44..]);
        if (seconds == 0 && fraction == 0) throw new NtpException("the reply has no transmit time");
        var milliseconds = seconds * 1000 + fraction * 1000 / 0x1_0000_0000UL;
        return Epoch.AddMilliseconds(milliseconds);
    }

    private static IPAddress Resolve(string host)
    {
        if (IPAddress.TryParse(host, out var literal))
            return literal.AddressFamily == AddressFamily.InterNetwork ? literal : throw new NtpException("only IPv4 time servers are asked");
        return Dns.GetHostAddresses(host, AddressFamily.InterNetwork).FirstOrDefault() ??
            throw new SocketException((int)SocketError.HostNotFound);
    }
}
