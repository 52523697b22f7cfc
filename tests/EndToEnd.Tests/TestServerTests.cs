/*
 * Tests the local server at its edges: bodies it cannot read or that are too large, files, rooms,
 * draws and battles asked for with bad values, requests held back, and the standalone program's
 * start and stop. Many tests send a request that must be refused and then compare stored state
 * with what it was before, so a refusal that still wrote something fails. Rooms are reached
 * directly as well as by request, and tests close the rooms they open. The process tests start the
 * server's assembly with dotnet and judge it by its output and exit code.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using MessagePack;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The local server's own handling of hostile requests and of being stopped.</summary>
public sealed class TestServerTests(ServerFixture fixture) : ApiTest(fixture)
{
    /// <summary>
    /// Raw MessagePack bodies, each broken in a different way. The label comes first so that a
    /// failing case can be recognised in the test report.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedBodies => new()
    {
        // {"a": uint64 max}: past what the server's numbers hold.
        { "a map value of uint64 max", [0x81, 0xa1, (byte)'a', 0xcf, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff] },
        // An array declaring 2^32 - 1 elements in five bytes.
        { "an array declaring 2^32 - 1 elements", [0xdd, 0xff, 0xff, 0xff, 0xff] },
        { "a map declaring more entries than it has", [0x83, 0xa1, (byte)'a', 0x01] },
        { "a cut string", [0x81, 0xa1, (byte)'a', 0xa5, (byte)'x'] },
    };

    /// <summary>
    /// Looks at both halves: the decoder has to fail with its own exception type, and the server
    /// has to answer that with a 400 and not a 500.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedBodies))]
    public async Task A_malformed_body_is_the_client_s_fault(string why, byte[] body)
    {
        Assert.NotEmpty(why);
        // Assert.Throws wants exactly this type, so an overflow or out-of-memory exception
        // escaping from the decoder would fail here, before the server is asked.
        Assert.Throws<MessagePackSerializationException>(() => WireFormat.Decode(body));
        var good = Server.Certificates.Good.Leaf.RawData;
        // The certificate is compared byte for byte with the server's own, and the chain errors
        // passed to the callback are ignored. The machine therefore need not have the root
        // installed, while a different certificate still ends the connection.
        using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, cert, _, _) => cert is not null && cert.RawData.AsSpan().SequenceEqual(good) };
        using var http = new HttpClient(handler);
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue(WireFormat.Msgpack);
        using var reply = await http.PostAsync(Url("/service_status/check"), content);
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
    }

    /// <summary>A body past the limit, said in its length or only found while reading, is a 413 (not a 500 and its trace); the server goes on.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_body_over_the_limit_is_refused_and_the_server_goes_on(bool lengthSaid)
    {
        var good = Server.Certificates.Good.Leaf.RawData;
        using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, cert, _, _) => cert is not null && cert.RawData.AsSpan().SequenceEqual(good) };
        using var http = new HttpClient(handler);
        // One byte past the limit is the smallest body that has to be refused.
        var body = new byte[GameServer.MaxBodyBytes + 1];
        HttpContent content = lengthSaid ? new ByteArrayContent(body) : new StreamContent(new MemoryStream(body));
        using (content)
        {
            content.Headers.ContentType = new MediaTypeHeaderValue(WireFormat.Msgpack);
            using var request = new HttpRequestMessage(HttpMethod.Post, Url("/service_status/check")) { Content = content };
            // A stream over memory can tell its length, so HttpClient would still send a
            // Content-Length. Chunked transfer leaves it out, and the server can find the excess
            // only while reading.
            if (!lengthSaid) request.Headers.TransferEncodingChunked = true;
            using var reply = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
        }
        // The status itself does not matter as long as it is not a 500; the point is that the
        // server still answers after the refusal.
        using var after = await http.GetAsync(Url("/service_status/check"));
        Assert.NotEqual(HttpStatusCode.InternalServerError, after.StatusCode);
    }

    /// <summary>
    /// A root folder the server made for itself goes with it, while one handed in through the
    /// options belongs to the caller and stays.
    /// </summary>
    [Fact]
    public async Task A_stopped_server_leaves_no_root_folder_behind_but_one_it_was_given()
    {
        var server = await GameServer.StartAsync();
        // The path is taken while the server is running, to be looked for after it is gone.
        var own = Path.GetDirectoryName(server.RootCertificatePath)!;
        Assert.True(File.Exists(server.RootCertificatePath));
        await server.DisposeAsync();
        Assert.False(Directory.Exists(own), own);

        var given = Directory.CreateTempSubdirectory("vorel-root-").FullName;
        try
        {
            var kept = await GameServer.StartAsync(new GameServerOptions { RootFolder = given });
            var path = kept.RootCertificatePath;
            await kept.DisposeAsync();
            Assert.True(File.Exists(path));
        }
        finally
        {
            // Deleted with its contents, since the certificate was left in it on purpose.
            Directory.Delete(given, true);
        }
    }

    [Fact]
    public void A_held_request_is_logged_but_neither_run_nor_answered_until_it_is_let_go()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        // Reads the stored stage at the server, so it tells whether the request was carried out
        // and not what the client believes.
        int Stage() => Server.Store.Transact(Server.Store.FindAccount(key)!, s => s.Player.Int("tutorial_progress_stage"));
        // Let go by its handle, then by clearing the faults (which a new test does, so a hold never outlives its test).
        var lets = new (int Stage, Action<IDisposable> LetGo)[] { (5, h => h.Dispose()), (6, _ => Server.ClearFaults()) };
        // The two rounds write different stages, 5 and then 6, so that the second one also changes
        // the stored value.
        foreach (var (stage, letGo) in lets)
        {
            var before = Stage();
            // In the second round the log may already hold the first round's request, so the wait
            // below looks for more than this count instead of for any.
            var sent = Server.Requests.Count(r => r.Path == "/tutorial/progress");
            // The hold is in place before the call is made; otherwise the request could be
            // answered first.
            var hold = Server.HoldRequests();
            var reply = Replies.Wait<Model.EmptyResponse>(cb => ApiCall.PutTutorialProgress(stage, cb));
            RunUntil(() => Server.Requests.Count(r => r.Path == "/tutorial/progress") > sent, "the request at the server");
            // Gives a reply sent too early time to arrive, so that the check after it means
            // something.
            Host.Step(10);
            Assert.False(reply.IsDone, "answered while held");
            Assert.Equal(before, Stage());
            letGo(hold);
            RunUntil(() => reply.IsDone, "the reply once let go");
            Assert.True(reply.Arrived);
            Assert.Equal(stage, Stage());
        }
        // Only one hold can stand at a time, so a second is refused with an exception; the using
        // lets the first one go.
        using (Server.HoldRequests()) Assert.Throws<InvalidOperationException>(() => Server.HoldRequests());
    }

    /// <summary>
    /// Sleeps and polls on the test's own thread, so the condition has to come true through work on
    /// other threads. One that already holds returns at once, and one that never does fails with
    /// its description after Patience.
    /// </summary>
    private void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, $"timed out waiting for {what}");
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// A missing node, a text or a number such as 1.5 in a parsed reply gives -1 and does not
    /// throw, so a reply without the expected id fails in the comparison that follows.
    /// </summary>
    private static long N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? n : -1;

    /// <summary>
    /// The server runs inside the test process, so the allocation count covers both the sending and
    /// the reading side.
    /// </summary>
    [Fact]
    public async Task A_file_is_sent_only_to_a_session_and_streamed_never_made_whole()
    {
        using var stranger = ServerClient.Stranger(Server);
        using var player = ServerClient.NewPlayer(Server);
        // The number in the name is the size asked for: blob-10.bin has 10 bytes. This one is the
        // largest allowed, and one byte more falls back to 64 bytes, as checked at the end.
        var name = $"/files/blob-{GameServer.MaxFileBytes}.bin";
        // Allocations of the whole process, the client's reading side included: well under the file's size.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        Assert.Equal((HttpStatusCode.Forbidden, 0L), await stranger.Fetch(name));
        Assert.Equal((HttpStatusCode.OK, (long)GameServer.MaxFileBytes), await player.Fetch(name));
        // This counter only grows and is not lowered by a collection, so a large buffer that was
        // already freed still shows.
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        // A quarter of the file is the bound, so a single whole copy on either side is far over
        // it.
        Assert.True(allocated < GameServer.MaxFileBytes / 4, $"{allocated} bytes allocated for a file of {GameServer.MaxFileBytes}");
        // A size past the limit is not what the name asks for.
        Assert.Equal((HttpStatusCode.OK, 64L), await player.Fetch($"/files/blob-{GameServer.MaxFileBytes + 1L}.bin"));
    }

    /// <summary>
    /// Takes all the places with stalled downloads, tries one more, then frees the places and
    /// checks that the next file is sent.
    /// </summary>
    [Fact]
    public async Task Files_sent_at_once_are_bounded_and_one_past_the_bound_waits_then_is_refused()
    {
        using var player = ServerClient.NewPlayer(Server);
        using var stop = new CancellationTokenSource();
        // The stall is limited to as many requests as there are places and to this one path, so
        // the extra fetch below is refused for want of a place and not because of the fault. It is
        // far longer than the test, so the downloads end only by being cancelled.
        Server.Inject("/files/held-1000.bin", new Fault { Stall = TimeSpan.FromMinutes(5) }, times: GameServer.FileSlots);
        // ToList starts all the fetches now; the bare query would start none until it was read.
        var held = Enumerable.Range(0, GameServer.FileSlots).Select(_ => player.Fetch("/files/held-1000.bin", stop.Token)).ToList();
        // The extra fetch may go out only when all places are taken, or it would get one itself.
        WaitFor(() => Server.FilesInFlight == GameServer.FileSlots, "every place taken");
        Assert.Equal((HttpStatusCode.ServiceUnavailable, 0L), await player.Fetch("/files/blob-10.bin"));
        await stop.CancelAsync();
        // Each cancelled fetch is awaited before the client is disposed. The exception type is
        // left open, since a cancelled transfer can end as a cancellation or as a connection
        // error.
        foreach (var fetch in held) await Assert.ThrowsAnyAsync<Exception>(() => fetch);
        // The server learns of the cancelled downloads a little later than the client, so the
        // places are polled for and not checked at once.
        WaitFor(() => Server.FilesInFlight == 0, "the places given back");
        Assert.Equal((HttpStatusCode.OK, 10L), await player.Fetch("/files/blob-10.bin"));
    }

    /// <summary>
    /// The "path" entry is no part of the report: the test takes it out and puts it in the address
    /// in place of the room id. 4294967297 is 2^32 + 1, which would turn into room 1 if it were cut
    /// to 32 bits.
    /// </summary>
    public static TheoryData<string, string> UnreadableDamageReports => new()
    {
        { "a room id that is not a number", """{ "path": "x", "damages": [{ "quest_wave_enemy_id": 20101, "damage": 10 }] }""" },
        { "a room id past an int", """{ "path": "4294967297", "damages": [] }""" },
        { "a damage that is not whole", """{ "damages": [{ "quest_wave_enemy_id": 20101, "damage": 1.5 }] }""" },
        { "an enemy id that is text", """{ "damages": [{ "quest_wave_enemy_id": "boss", "damage": 10 }] }""" },
        { "a damage left out", """{ "damages": [{ "quest_wave_enemy_id": 20101 }] }""" },
        { "damages that are not a list", """{ "damages": 12 }""" },
        { "a status that is not whole", """{ "damages": [], "status": "paused" }""" },
    };

    [Theory]
    [MemberData(nameof(UnreadableDamageReports))]
    public async Task An_unreadable_damage_report_is_a_400_and_writes_nothing(string why, string request)
    {
        using var player = ServerClient.NewPlayer(Server);
        var room = Rooms.Create(BattleRoutes.CoopQuest, 1, false, 1, new Rooms.Member { UserId = player.Account.UserId, Name = "あなた" });
        try
        {
            var body = JsonNode.Parse(request)!.AsObject();
            // Cases without a "path" go to the room just opened, so there the body is the only
            // thing wrong with the request.
            var path = body["path"]?.GetValue<string>() ?? room.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            body.Remove("path");
            var (status, _) = await player.Send(HttpMethod.Post, $"/rooms/{path}/update_damages", body);
            Assert.True(status == HttpStatusCode.BadRequest, $"{why}: {(int)status}");
            // A report that was read halfway must not leave its first part in the totals.
            Assert.Empty(Rooms.With(room.Id, r => r!.Damages));
        }
        finally
        {
            // Run even when a check fails, so the room does not stay open for later tests.
            Rooms.Quit(room.Id, player.Account.UserId);
        }
    }

    [Fact]
    public async Task Only_a_member_of_a_room_writes_its_damage_and_the_totals_go_with_the_room()
    {
        using var owner = ServerClient.NewPlayer(Server);
        using var stranger = ServerClient.NewPlayer(Server);
        // Serves as a pattern: each post sends a deep copy, so no call can change what the next
        // one sends.
        var report = new JsonObject { ["damages"] = new JsonArray(new JsonObject { ["quest_wave_enemy_id"] = 20101, ["damage"] = 500 }) };
        var room = Rooms.Create(BattleRoutes.CoopQuest, 1, false, 1, new Rooms.Member { UserId = owner.Account.UserId, Name = "あなた" });
        var path = $"/rooms/{room.Id}/update_damages";
        Assert.NotNull((await stranger.Post(path, (JsonObject)report.DeepClone()))["error_type"]);
        Assert.Empty(Rooms.With(room.Id, r => r!.Damages));
        var mine = await owner.Post(path, (JsonObject)report.DeepClone());
        // A single total of exactly 500 also shows that the stranger's equal report was not added;
        // with it the value would be 1000.
        Assert.Equal(500, N(Assert.Single(mine["room_damages"]!.AsArray())!["value"]));

        // Closed by its owner, the room and its totals are gone; a report to it stores nothing anywhere.
        Rooms.Quit(room.Id, owner.Account.UserId);
        var gone = await owner.Post(path, (JsonObject)report.DeepClone());
        // A report to a closed room is no error: it is answered with the status NoOwner and an
        // empty list.
        Assert.Equal("NoOwner", gone["room_status"]?.GetValue<string>());
        Assert.Empty(gone["room_damages"]!.AsArray());
        // With calls the function with null when the id has no room, so handing the room back
        // tells whether it still exists.
        Assert.Null(Rooms.With(room.Id, r => r));
        // The same owner opens another room, so that totals kept under the owner instead of the
        // room would turn up in it.
        var next = Rooms.Create(BattleRoutes.CoopQuest, 1, false, 1, new Rooms.Member { UserId = owner.Account.UserId, Name = "あなた" });
        try
        {
            Assert.Empty((await owner.Post($"/rooms/{next.Id}/update_damages"))["room_damages"]!.AsArray());
        }
        finally
        {
            Rooms.Quit(next.Id, owner.Account.UserId);
        }
    }

    /// <summary>A seated member who has not hit yet is still in the fight; one who left the room is not.</summary>
    [Fact]
    public async Task A_damage_exchange_lists_every_seated_member_whether_she_has_hit_yet_or_not()
    {
        using var owner = ServerClient.NewPlayer(Server);
        using var guest = ServerClient.NewPlayer(Server);
        var room = Rooms.Create(BattleRoutes.CoopQuest, 1, false, 1, new Rooms.Member { UserId = owner.Account.UserId, Name = "あなた" });
        try
        {
            // The guest is seated directly in the stored room, without a request. The 0 is
            // returned only because With expects a value.
            Rooms.With(room.Id, r => { r!.Members.Add(new Rooms.Member { UserId = guest.Account.UserId, Name = "ともだち" }); return 0; });
            var path = $"/rooms/{room.Id}/update_damages";
            // Keeps the order of the reply, because the order is checked too: whoever asks comes
            // first, so the owner gets owner, guest and the guest gets guest, owner.
            static List<long> Seated(JsonObject reply) => [.. reply["room_members"]!.AsArray().Select(m => N(m!["user_id"]))];
            var first = await owner.Post(path, new JsonObject { ["damages"] = new JsonArray(new JsonObject { ["quest_wave_enemy_id"] = 20101, ["damage"] = 300 }) });
            Assert.Equal([owner.Account.UserId, guest.Account.UserId], Seated(first).Select(n => (int)n));
            Assert.Equal([guest.Account.UserId, owner.Account.UserId], Seated(await guest.Post(path, new JsonObject { ["damages"] = new JsonArray() })).Select(n => (int)n));

            Rooms.Quit(room.Id, guest.Account.UserId);
            // After leaving, the guest is missing from the next exchange, although her earlier one
            // was answered.
            Assert.Equal([owner.Account.UserId], Seated(await owner.Post(path, new JsonObject { ["damages"] = new JsonArray() })).Select(n => (int)n));
        }
        finally
        {
            Rooms.Quit(room.Id, owner.Account.UserId);
        }
    }

    /// <summary>
    /// The large values are chosen to look valid once cut to 32 bits: 4294967297 becomes 1,
    /// 4294967306 becomes 10, and 4101 + 4294967296 becomes 4101. The server must judge the full
    /// number.
    /// </summary>
    public static TheoryData<string, long, long> TicketDraws => new()
    {
        { "a count that wraps to one", 4294967297, 4101 },
        { "a count that wraps to ten", 4294967306, 4101 },
        { "a negative count", -1, 4101 },
        { "a count between the allowed", 5, 4101 },
        { "a ticket id that wraps to the ticket's", 1, 4101 + 4294967296 },
    };

    [Theory]
    [MemberData(nameof(TicketDraws))]
    public async Task A_ticket_draw_outside_the_allowed_counts_is_refused_before_anything_is_spent(string why, long count, long item)
    {
        using var player = ServerClient.NewPlayer(Server);
        // Takes what a draw costs together with what it gives, the tickets and the weapons, so
        // neither may change in a refused draw.
        var before = player.Stored(s => (Inventory.Count(s, 4101), Armory.Weapons(s).Count));
        var reply = await player.Post("/gachas/draw_by_ticket", new JsonObject { ["item_id"] = item, ["draw_count"] = count });
        Assert.True(reply["error_type"] is not null, $"{why}: {reply.ToJsonString()}");
        Assert.Equal(before, player.Stored(s => (Inventory.Count(s, 4101), Armory.Weapons(s).Count)));
    }

    [Fact]
    public async Task A_battle_for_a_quest_nobody_knows_is_refused_with_nothing_spent()
    {
        using var player = ServerClient.NewPlayer(Server);
        var before = player.Stored(s => (s.Player.Int("mp"), Inventory.Count(s, 3001)));
        // 4294967397 is 2^32 + 101 and would become quest 101, which can be played, if it were cut
        // to 32 bits; -101 would do so if its sign were dropped.
        foreach (var quest in new long[] { 999, 0, -101, 4294967397 })
        {
            var reply = await player.Post("/battle_sessions", new JsonObject { ["quest_id"] = quest, ["user_deck_sequence"] = 1, ["item_ids"] = new JsonArray(3001) });
            Assert.True(reply["error_type"] is not null, $"quest {quest}: {reply.ToJsonString()}");
        }
        // Compared once after all four requests, so none of them may have spent the points or the
        // item named in the request.
        Assert.Equal(before, player.Stored(s => (s.Player.Int("mp"), Inventory.Count(s, 3001))));
    }

    /// <summary>
    /// Both battles are for the same quest and are open at the same time, so only the session id
    /// can tell them apart.
    /// </summary>
    [Fact]
    public async Task Each_battle_has_its_own_session_and_settling_one_never_settles_another()
    {
        using var player = ServerClient.NewPlayer(Server);
        var start = new JsonObject { ["quest_id"] = 101, ["user_deck_sequence"] = 1 };
        var first = N((await player.Post("/battle_sessions", (JsonObject)start.DeepClone()))["id"]);
        var second = N((await player.Post("/battle_sessions", (JsonObject)start.DeepClone()))["id"]);
        // Two replies without an id would both read as -1 and fail here.
        Assert.NotEqual(first, second);
        // Falls back to the whole reply when there is no result, so a failed comparison shows what
        // the server said.
        string Finish(JsonObject reply) => reply["result"]?.GetValue<string>() ?? reply.ToJsonString();
        Assert.Equal("win", Finish(await player.Post($"/battle_sessions/{first}/finish", new JsonObject { ["result"] = "win" })));
        Assert.Equal("lose", Finish(await player.Post($"/battle_sessions/{second}/finish", new JsonObject { ["result"] = "lose" })));
        // Each answers its own settlement again.
        Assert.Equal("win", Finish(await player.Post($"/battle_sessions/{first}/finish", new JsonObject { ["result"] = "lose" })));
        // Started after both were settled: if it got a used id, it would be answered with the old
        // settlement.
        var third = N((await player.Post("/battle_sessions", (JsonObject)start.DeepClone()))["id"]);
        Assert.DoesNotContain(third, new[] { first, second });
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
            // Reads on until the line that says the server is listening. A null means the output
            // ended first, so the program stopped before it was ready, and the check below fails.
            do line = await server.StandardOutput.ReadLineAsync(ready.Token);
            while (line is not null && !line.StartsWith("Vorel test server on", StringComparison.Ordinal));
            Assert.NotNull(line);

            // Sends a real SIGTERM through the kill command, because Process.Kill ends a process
            // on Unix without letting it clean up.
            using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            using var stopped = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await server.WaitForExitAsync(stopped.Token);
            // A process ended by the signal itself would report 143, which is 128 + 15; 0 means
            // that it handled the signal and finished in order.
            Assert.Equal(0, server.ExitCode);
            Assert.Contains("Vorel test server stopped", await server.StandardOutput.ReadToEndAsync(), StringComparison.Ordinal);
        }
        finally
        {
            // Matters only when a check above failed, so that the server does not outlive the test
            // run.
            if (!server.HasExited) server.Kill(entireProcessTree: true);
        }
    }
    /// <summary>
    /// Starts the server as a process of its own with both outputs redirected. The caller has to
    /// end and dispose it.
    /// </summary>
    private static Process StartProgram(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet", [typeof(GameServer).Assembly.Location, .. args])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        return Process.Start(start)!;
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free one. The listener is disposed on return, which leaves
        // the number free for the server to bind.
        using var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        return ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
    }

    [Fact]
    public async Task A_sigterm_mid_request_stops_the_server_and_a_busy_port_is_one_line_and_status_3()
    {
        var port = FreePort();
        using var server = StartProgram("--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using var ready = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            string? line;
            do line = await server.StandardOutput.ReadLineAsync(ready.Token);
            while (line is not null && !line.StartsWith("Vorel test server on", StringComparison.Ordinal));
            Assert.Equal($"Vorel test server on https://127.0.0.1:{port}", line);

            // A second server on the same port says so in one line and ends with status 3.
            using (var second = StartProgram("--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            {
                using var ends = new CancellationTokenSource(TimeSpan.FromSeconds(60));
                await second.WaitForExitAsync(ends.Token);
                // The last line break is trimmed, or the split below would count an empty second
                // line.
                var said = (await second.StandardError.ReadToEndAsync()).TrimEnd();
                Assert.Equal(3, second.ExitCode);
                Assert.Single(said.Split('\n'));
                Assert.Contains($"port {port}", said, StringComparison.Ordinal);
            }

            // A request left half sent: the server is in the middle of it when the stop comes.
            using var tcp = new System.Net.Sockets.TcpClient();
            await tcp.ConnectAsync(System.Net.IPAddress.Loopback, port);
            using var tls = new System.Net.Security.SslStream(tcp.GetStream(), false, (_, cert, _, _) => cert is not null); // the run's own root; only the stop matters here
            await tls.AuthenticateAsClientAsync("127.0.0.1");
            // The header promises 1000 bytes and only 10 follow, so the server is left waiting for
            // the other 990.
            await tls.WriteAsync("POST /my HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: 1000\r\n\r\n0123456789"u8.ToArray());
            await tls.FlushAsync();

            // Sent only after the flush, so the unfinished request is on its way before the
            // signal.
            using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            // Bounded well below the host's former half minute of waiting for that request.
            using var stopped = new CancellationTokenSource(TimeSpan.FromSeconds(15));
            await server.WaitForExitAsync(stopped.Token);
            Assert.Equal(0, server.ExitCode);
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
        }
    }
}
