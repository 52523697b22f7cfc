using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Vorel.TestServer;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// The standalone server killed by its pid while twelve players write at once, again and again on one data folder.
/// Each player retries the write the kill cut off with its token, as the client does; at the end every girl's level
/// must be her first one plus the writes answered as done, each counted once: nothing lost, nothing doubled.
/// </summary>
public sealed class KillProbeTests(ServerFixture fixture, ITestOutputHelper output) : ApiTest(fixture)
{
    private const int Players = 12;
    private static readonly int[] Girls = [11, 12];

    /// <summary>CI's few kills; a longer probe sets VOREL_KILL_PROBE_KILLS.</summary>
    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("VOREL_KILL_PROBE_KILLS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 4;

    private sealed class Writer(string sessionId)
    {
        public string SessionId { get; } = sessionId;
        public Dictionary<int, int> Done { get; } = Girls.ToDictionary(g => g, _ => 0);
        public (int Girl, string Token)? CutOff { get; set; }
        public bool Finished { get; set; }
        public int Sent { get; set; }
        public int Retried { get; set; }
        public int RetriesAnsweredDone { get; set; }
        public long LastRubies { get; set; } = -1;
    }

    [Fact]
    public async Task Kills_under_twelve_writing_players_lose_and_double_nothing()
    {
        var folder = Path.Combine(Scratch, "kill-db");
        var writers = new List<Writer>();
        var keys = new List<string>();
        var first = new List<Dictionary<int, int>>();
        await using (var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = folder }))
            for (var i = 0; i < Players; i++)
            {
                using var c = ServerClient.NewPlayer(server);
                // Room for every write the longest probe sends: her cap and the purse are not what is probed.
                c.Stored(s =>
                {
                    s.Player["ruby_amount"] = 100_000_000;
                    foreach (var g in Girls) Armory.Weapon(s, g)!["max_level"] = 99;
                    return 0;
                });
                keys.Add(c.UniqueKey);
                writers.Add(new Writer(c.SessionId!));
                first.Add(Girls.ToDictionary(g => g, g => c.Stored(s => Armory.Weapon(s, g)!.Int("level"))));
            }

        var random = new Random(20270102);
        int kills = 0, appliedBeforeKill = 0;
        for (var round = 0; round <= Kills; round++)
        {
            var port = FreePort();
            using var process = StartServer(folder, port);
            try
            {
                await ReadyAsync(process, port);
                using var http = LoopbackClient();
                var url = $"https://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}";
                var done = 0;
                // Each round but the last is cut off after a random number of writes.
                var killAt = round < Kills ? random.Next(Players, Players * 4) : int.MaxValue;
                using var enough = new SemaphoreSlim(0);
                // The last round retries what the last kill cut off and writes a little more.
                var limit = round < Kills ? int.MaxValue : 3;
                var work = writers.Select(w => Task.Run(() => WriteUntilCut(http, url, w, limit, () =>
                {
                    if (Interlocked.Increment(ref done) == killAt) enough.Release();
                }))).ToList();
                if (killAt != int.MaxValue)
                {
                    await Task.WhenAny(enough.WaitAsync(), Task.WhenAll(work));
                    process.Kill(entireProcessTree: true);
                    await process.WaitForExitAsync();
                    kills++;
                    appliedBeforeKill += done;
                }
                await Task.WhenAll(work);
            }
            finally
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
            }
        }

        await using (var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = folder }))
            for (var i = 0; i < Players; i++)
            {
                using var c = ServerClient.Returning(server, keys[i]);
                foreach (var g in Girls)
                {
                    var level = c.Stored(s => Armory.Weapon(s, g)!.Int("level"));
                    Assert.True(level == first[i][g] + writers[i].Done[g],
                        $"player {i} girl {g}: level {level}, first {first[i][g]} + {writers[i].Done[g]} writes answered done");
                }
                var rubies = c.Stored(s => s.Player.Int("ruby_amount"));
                Assert.True(rubies >= 0 && (writers[i].LastRubies < 0 || rubies == writers[i].LastRubies), $"player {i}: {rubies} rubies, the last reply said {writers[i].LastRubies}");
            }
        output.WriteLine($"kills {kills}, players {Players}, writes sent {writers.Sum(w => w.Sent)}, answered done {writers.Sum(w => w.Done.Values.Sum())} " +
            $"({appliedBeforeKill} before the kills), cut off and retried with their tokens {writers.Sum(w => w.Retried)}, answered done {writers.Sum(w => w.RetriesAnsweredDone)}");
        Assert.True(kills == Kills, $"{kills} kills of {Kills}: the players ran out of writes first");
    }

    /// <summary>Writes until the server goes or the player can write no more; a write the kill cut off is kept to retry.</summary>
    private static async Task WriteUntilCut(HttpClient http, string url, Writer w, int limit, Action answered)
    {
        for (var n = 0; n < limit && !w.Finished; n++)
        {
            var (girl, token, retry) = w.CutOff is { } cut ? (cut.Girl, cut.Token, true) : (Girls[w.Sent % Girls.Length], Guid.NewGuid().ToString("N"), false);
            w.CutOff = (girl, token);
            JsonObject? reply;
            try
            {
                reply = await Reinforce(http, url, w.SessionId, girl, token);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
            {
                return;
            }
            w.CutOff = null;
            if (retry) w.Retried++;
            else w.Sent++;
            if (reply is null || !RepeatRuleTests.Applied(HttpStatusCode.OK, reply))
            {
                // Her cap or the rubies: this player is through. A retry refused did not apply before the kill either.
                if (!retry) w.Finished = true;
                continue;
            }
            if (retry) w.RetriesAnsweredDone++;
            w.Done[girl]++;
            w.LastRubies = reply.Int("ruby_amount");
            answered();
        }
    }

    private static async Task<JsonObject?> Reinforce(HttpClient http, string url, string session, int girl, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, $"{url}/user_weapons/{girl.ToString(CultureInfo.InvariantCulture)}/reinforce");
        request.Headers.Add("X-Session", session);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue(WireFormat.Msgpack));
        request.Content = new ByteArrayContent(WireFormat.Encode(new JsonObject { ["up_level"] = 1, ["request_token"] = token }));
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(WireFormat.Msgpack);
        using var answer = await http.SendAsync(request);
        var bytes = await answer.Content.ReadAsByteArrayAsync();
        Assert.True(answer.StatusCode == HttpStatusCode.OK, $"reinforce answered {(int)answer.StatusCode}");
        return bytes.Length > 0 ? WireFormat.Decode(bytes) as JsonObject : null;
    }

    private static Process StartServer(string folder, int port) =>
        Process.Start(new ProcessStartInfo("dotnet", [typeof(GameServer).Assembly.Location, "--port", port.ToString(CultureInfo.InvariantCulture), "--data", folder])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        })!;

    private static async Task ReadyAsync(Process server, int port)
    {
        using var ready = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        string? line;
        do line = await server.StandardOutput.ReadLineAsync(ready.Token);
        while (line is not null && !line.StartsWith("Vorel test server on", StringComparison.Ordinal));
        Assert.Equal($"Vorel test server on https://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}", line);
        // The rest of its output is drained so a full pipe never stalls it.
        _ = server.StandardOutput.ReadToEndAsync();
        _ = server.StandardError.ReadToEndAsync();
    }

    // Each start makes its own root; only loopback is asked, and only what the kills do to the store matters here.
    private static HttpClient LoopbackClient() =>
        new(new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, cert, _, _) => cert is not null, MaxConnectionsPerServer = Players })
        { Timeout = TimeSpan.FromSeconds(60) };

    private static int FreePort()
    {
        using var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
