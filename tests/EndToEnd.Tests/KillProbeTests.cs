using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Vorel.TestServer;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// The standalone server killed by its pid while twelve players write at once, again and again on one data folder.
/// Each player retries the write the kill cut off with its token, as the client does; at the end every girl's level
/// must be her first one plus the writes answered as done, each counted once: nothing lost, nothing doubled. A second
/// run has fourteen members of one guild giving to and taking from its shared storage, a document they all write.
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

        var (kills, appliedBeforeKill) = await KillRounds(folder, writers.Count, (http, url, limit, answered) =>
            writers.Select(w => Task.Run(() => WriteUntilCut(http, url, w, limit, answered))).ToList());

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

    private const int Members = 14;
    private const int Stone = 5001;      // the storage's stone, given by members and spent by officers on an emblem
    private const int GiveItem = 3101;   // what a member pays for one stone
    private const int StonePrice = 3;
    private const int Emblem = 101;
    private const int TakeAmount = 6;

    private sealed class Member(string sessionId, bool officer)
    {
        public string SessionId { get; } = sessionId;
        public bool Officer { get; } = officer;
        public string? CutOff { get; set; }
        public int Given { get; set; }
        public int Taken { get; set; }
        public int Sent { get; set; }
        public int Done { get; set; }
        public int Refused { get; set; }
        public int Retried { get; set; }
        public int RetriesAnsweredDone { get; set; }
    }

    [Fact]
    public async Task Kills_under_fourteen_members_giving_to_and_taking_from_one_guilds_storage_lose_and_double_nothing()
    {
        var folder = Path.Combine(Scratch, "kill-guild-db");
        var members = new List<Member>();
        var keys = new List<string>();
        var held = new List<int>();
        int guildId, storage0, exp0;
        await using (var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = folder }))
        {
            var clients = Enumerable.Range(0, Members).Select(_ => ServerClient.NewPlayer(server)).ToList();
            try
            {
                foreach (var c in clients)
                    c.Stored(s => Inventory.Add(s, GiveItem, 100_000));
                var founded = await clients[0].Post("/guilds", new JsonObject
                {
                    ["name"] = "灯の倉", ["description"] = "", ["plan_type"] = 1, ["join_type"] = 1, ["active_time_ids"] = new JsonArray(0),
                });
                guildId = ((JsonObject)founded["guild"]!).Int("id");
                foreach (var c in clients.Skip(1))
                    Assert.True(RepeatRuleTests.Applied(HttpStatusCode.OK, await c.Post($"/guilds/{guildId.ToString(CultureInfo.InvariantCulture)}/join")));
                // The master and her sub-master spend the stones; the other twelve give them.
                Assert.True(RepeatRuleTests.Applied(HttpStatusCode.OK, await clients[0].Post($"/guilds/{guildId.ToString(CultureInfo.InvariantCulture)}/guild_users/update_role",
                    new JsonObject { ["user_id"] = clients[1].Account.UserId, ["role"] = 2 })));
                // The storage is made on its first look.
                await clients[0].Get("/guild_shared_items");
                (storage0, exp0) = clients[0].Stored(s => GuildStock(s, guildId));
                for (var i = 0; i < Members; i++)
                {
                    members.Add(new Member(clients[i].SessionId!, officer: i < 2));
                    keys.Add(clients[i].UniqueKey);
                    held.Add(clients[i].Stored(s => Inventory.Count(s, GiveItem)));
                }
            }
            finally
            {
                foreach (var c in clients) c.Dispose();
            }
        }

        var (kills, answeredBeforeKills) = await KillRounds(folder, Members, (http, url, limit, answered) =>
            members.Select(m => Task.Run(() => GiveOrTakeUntilCut(http, url, guildId, m, limit, answered))).ToList());

        int storage, exp;
        await using (var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = folder }))
        {
            using (var master = ServerClient.Returning(server, keys[0]))
                (storage, exp) = master.Stored(s => GuildStock(s, guildId));
            for (var i = 0; i < Members; i++)
            {
                using var c = ServerClient.Returning(server, keys[i]);
                var left = c.Stored(s => Inventory.Count(s, GiveItem));
                Assert.True(left == held[i] - StonePrice * members[i].Given, $"member {i}: {left} held, {held[i]} before less {StonePrice} x {members[i].Given} gifts answered done");
            }
        }
        var given = members.Sum(m => m.Given);
        var taken = members.Sum(m => m.Taken);
        Assert.True(storage == storage0 + given - taken, $"storage {storage}: {storage0} + {given} given - {taken} taken");
        Assert.True(exp == exp0 + taken, $"emblem experience {exp}: {exp0} + {taken} taken");
        Assert.InRange(storage, 0, 100);
        Assert.Equal("ok", Integrity(Path.Combine(folder, PlayerStore.FileName)));
        output.WriteLine($"kills {kills}, members {Members}, writes sent {members.Sum(m => m.Sent)}, answered done {members.Sum(m => m.Done)} " +
            $"(gifts {given}, stones taken {taken}, {answeredBeforeKills} answered before the kills), refused {members.Sum(m => m.Refused)}, " +
            $"cut off and retried with their tokens {members.Sum(m => m.Retried)}, answered done {members.Sum(m => m.RetriesAnsweredDone)}; storage {storage0} -> {storage}, integrity ok");
        Assert.True(kills == Kills, $"{kills} kills of {Kills}: the members ran out of writes first");
    }

    private static (int Storage, int Exp) GuildStock(PlayerState s, int guildId)
    {
        var state = s.Shared(GuildEmblemRoutes.SharedName(guildId), () => throw new Xunit.Sdk.XunitException("the guild's storage is not kept"));
        var owned = ((JsonArray)state["emblems"]!).OfType<JsonObject>().Single(e => e.Int("emblem_id") == Emblem);
        return (((JsonObject)state["storage"]!).Int(Stone.ToString(CultureInfo.InvariantCulture)), owned.Int("exp"));
    }

    private static string Integrity(string file)
    {
        using var db = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var check = db.CreateCommand();
        check.CommandText = "PRAGMA integrity_check";
        return (string)check.ExecuteScalar()!;
    }

    /// <summary>
    /// A member gives one stone at a time, an officer spends a few on the emblem; a full or empty storage refuses and the
    /// member goes on. A write the kill cut off is retried with its token, and counted once when it is answered done.
    /// </summary>
    private static async Task GiveOrTakeUntilCut(HttpClient http, string url, int guildId, Member m, int limit, Action answered)
    {
        for (var n = 0; n < limit; n++)
        {
            var retry = m.CutOff is not null;
            var token = m.CutOff ??= Guid.NewGuid().ToString("N");
            JsonObject? reply;
            try
            {
                reply = m.Officer
                    ? await Write(http, url, m.SessionId, HttpMethod.Post, $"/guilds/{guildId.ToString(CultureInfo.InvariantCulture)}/guild_emblems/invest",
                        new JsonObject { ["emblem_id"] = Emblem, ["item_id"] = Stone, ["amount"] = TakeAmount, ["request_token"] = token })
                    : await Write(http, url, m.SessionId, HttpMethod.Post, "/guild_shared_items/give", new JsonObject { ["item_id"] = Stone, ["quantity"] = 1, ["request_token"] = token });
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
            {
                return;
            }
            m.CutOff = null;
            if (retry) m.Retried++;
            else m.Sent++;
            if (!RepeatRuleTests.Applied(HttpStatusCode.OK, reply)) m.Refused++;
            else
            {
                m.Done++;
                if (retry) m.RetriesAnsweredDone++;
                if (m.Officer) m.Taken += ((JsonObject)reply!["exp_growth"]!).Int("exp");
                else m.Given++;
            }
            // Refusals count too, so a round whose storage sits full or empty is still cut off.
            answered();
        }
    }

    private static async Task<JsonObject?> Write(HttpClient http, string url, string session, HttpMethod method, string path, JsonObject body)
    {
        using var request = new HttpRequestMessage(method, url + path);
        request.Headers.Add("X-Session", session);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue(WireFormat.Msgpack));
        request.Content = new ByteArrayContent(WireFormat.Encode(body));
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(WireFormat.Msgpack);
        using var answer = await http.SendAsync(request);
        var bytes = await answer.Content.ReadAsByteArrayAsync();
        Assert.True(answer.StatusCode == HttpStatusCode.OK, $"{method} {path} answered {(int)answer.StatusCode}");
        return bytes.Length > 0 ? WireFormat.Decode(bytes) as JsonObject : null;
    }

    /// <summary>
    /// Starts the standalone server on <paramref name="folder"/> again and again; each round but the last is killed by
    /// its pid after a random number of answered writes, and the last lets each player retry what the last kill cut off.
    /// </summary>
    private static async Task<(int Kills, int AnsweredBeforeKills)> KillRounds(string folder, int players, Func<HttpClient, string, int, Action, List<Task>> write)
    {
        var random = new Random(20270102);
        int kills = 0, appliedBeforeKill = 0;
        for (var round = 0; round <= Kills; round++)
        {
            var port = FreePort();
            using var process = StartServer(folder, port);
            try
            {
                await ReadyAsync(process, port);
                using var http = LoopbackClient(players);
                var url = $"https://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}";
                var done = 0;
                var killAt = round < Kills ? random.Next(players, players * 4) : int.MaxValue;
                using var enough = new SemaphoreSlim(0);
                var limit = round < Kills ? int.MaxValue : 3;
                var work = write(http, url, limit, () =>
                {
                    if (Interlocked.Increment(ref done) == killAt) enough.Release();
                });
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
        return (kills, appliedBeforeKill);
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

    private static Task<JsonObject?> Reinforce(HttpClient http, string url, string session, int girl, string token) =>
        Write(http, url, session, HttpMethod.Put, $"/user_weapons/{girl.ToString(CultureInfo.InvariantCulture)}/reinforce", new JsonObject { ["up_level"] = 1, ["request_token"] = token });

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
    private static HttpClient LoopbackClient(int players) =>
        new(new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, cert, _, _) => cert is not null, MaxConnectionsPerServer = players })
        { Timeout = TimeSpan.FromSeconds(60) };

    private static int FreePort()
    {
        using var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
