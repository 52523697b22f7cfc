using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using MessagePack;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The local server's own handling of hostile requests and of being stopped.</summary>
public sealed class TestServerTests(ServerFixture fixture) : ApiTest(fixture)
{
    public static TheoryData<string, byte[]> MalformedBodies => new()
    {
        // {"a": uint64 max}: past what the server's numbers hold.
        { "a map value of uint64 max", [0x81, 0xa1, (byte)'a', 0xcf, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff] },
        // An array declaring 2^32 - 1 elements in five bytes.
        { "an array declaring 2^32 - 1 elements", [0xdd, 0xff, 0xff, 0xff, 0xff] },
        { "a map declaring more entries than it has", [0x83, 0xa1, (byte)'a', 0x01] },
        { "a cut string", [0x81, 0xa1, (byte)'a', 0xa5, (byte)'x'] },
    };

    [Theory]
    [MemberData(nameof(MalformedBodies))]
    public async Task A_malformed_body_is_the_client_s_fault(string why, byte[] body)
    {
        Assert.NotEmpty(why);
        Assert.Throws<MessagePackSerializationException>(() => WireFormat.Decode(body));
        var good = Server.Certificates.Good.Leaf.RawData;
        using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, cert, _, _) => cert is not null && cert.RawData.AsSpan().SequenceEqual(good) };
        using var http = new HttpClient(handler);
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue(WireFormat.Msgpack);
        using var reply = await http.PostAsync(Url("/service_status/check"), content);
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
    }

    [Fact]
    public void A_held_request_is_logged_but_neither_run_nor_answered_until_it_is_let_go()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        int Stage() => Server.Store.Transact(Server.Store.FindAccount(key)!, s => s.Player.Int("tutorial_progress_stage"));
        // Let go by its handle, then by clearing the faults (which a new test does, so a hold never outlives its test).
        var lets = new (int Stage, Action<IDisposable> LetGo)[] { (5, h => h.Dispose()), (6, _ => Server.ClearFaults()) };
        foreach (var (stage, letGo) in lets)
        {
            var before = Stage();
            var sent = Server.Requests.Count(r => r.Path == "/tutorial/progress");
            var hold = Server.HoldRequests();
            var reply = Replies.Wait<Model.EmptyResponse>(cb => ApiCall.PutTutorialProgress(stage, cb));
            RunUntil(() => Server.Requests.Count(r => r.Path == "/tutorial/progress") > sent, "the request at the server");
            Host.Step(10);
            Assert.False(reply.IsDone, "answered while held");
            Assert.Equal(before, Stage());
            letGo(hold);
            RunUntil(() => reply.IsDone, "the reply once let go");
            Assert.True(reply.Arrived);
            Assert.Equal(stage, Stage());
        }
        using (Server.HoldRequests()) Assert.Throws<InvalidOperationException>(() => Server.HoldRequests());
    }

    [Fact]
    public async Task The_standalone_server_stops_cleanly_on_sigterm()
    {
        var dll = typeof(GameServer).Assembly.Location;
        var start = new ProcessStartInfo("dotnet", [dll]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var server = Process.Start(start)!;
        try
        {
            using var ready = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            string? line;
            do line = await server.StandardOutput.ReadLineAsync(ready.Token);
            while (line is not null && !line.StartsWith("Vorel test server on", StringComparison.Ordinal));
            Assert.NotNull(line);

            using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            using var stopped = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await server.WaitForExitAsync(stopped.Token);
            Assert.Equal(0, server.ExitCode);
            Assert.Contains("Vorel test server stopped", await server.StandardOutput.ReadToEndAsync(), StringComparison.Ordinal);
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
        }
    }
}
