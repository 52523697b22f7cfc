/*
 * Checks the SQLite player store, first through its own calls and then through game servers run in
 * the test process on the same kind of folder. Each test works in a folder of its own, opens the
 * store one or more times on it, and often looks at or damages the file through a separate raw
 * connection. State passes between stores only through the database file, so closing one and
 * opening another is how persistence is shown. Dispose then releases the pooled connections,
 * restores the file rights and removes the folder.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The local server's player database on its own: what it keeps, what it keeps apart, and what it refuses.</summary>
public sealed class PlayerStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so the random name gives each
    /// run its own database.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorel-store", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the file calls below are written with
    /// their full name.
    /// </summary>
    private string File => Path.Combine(_folder, PlayerStore.FileName);

    /// <summary>
    /// Gives each store the same seed, 150 diamonds and the account's own id, which the tests then
    /// expect to find. Tests that need another seed, or expect the opening to fail, call
    /// PlayerStore.Open themselves.
    /// </summary>
    private PlayerStore Open(TimeSpan? busy = null)
    {
        var store = PlayerStore.Open(_folder, busy);
        store.Seed("player", a => new JsonObject { ["id"] = a.UserId, ["diamond_amount"] = 150 });
        return store;
    }

    public void Dispose()
    {
        // Pooled connections can keep the file open after their store is disposed, and Windows
        // does not delete an open file.
        SqliteConnection.ClearAllPools();
        // A test that made the folder or file read-only gives it back, so it can be removed.
        if (!OperatingSystem.IsWindows() && Directory.Exists(_folder))
        {
            // The folder comes first: without its rights the file in it cannot be reached or
            // removed.
            System.IO.File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (System.IO.File.Exists(File)) System.IO.File.SetUnixFileMode(File, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        // The folder is missing if a test ended before anything created it; that is no failure of
        // the test.
        try { Directory.Delete(_folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void A_player_and_its_session_outlive_the_store_and_a_device_registering_again_stays_the_same_player()
    {
        Account player;
        (string Id, byte[] Key) session;
        using (var store = Open())
        {
            player = store.Register("device-a");
            session = store.OpenSession(player);
            // The assignment's value serves as the delegate's result; the calls with a block body
            // supply one with return 0.
            store.Transact(player, s => s.Player["diamond_amount"] = 149);
        }

        using var again = Open();
        Assert.Equal(player, again.FindAccount("device-a"));
        Assert.Equal(player, again.Register("device-a"));
        Assert.Equal(1, again.AccountCount);
        var found = again.FindSession(session.Id);
        Assert.Equal(player, found?.Account);
        Assert.Equal(session.Key, found?.Key);
        // Reading 149 and not 150 shows two things: the write reached the file, and seeding the
        // second store did not replace the document.
        Assert.Equal(149, again.Read(player, "player").Int("diamond_amount"));
        // Neither secret is kept as it was given.
        using var raw = new SqliteConnection($"Data Source={File};Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        // In SQLite a group_concat over no rows is NULL, and NULL joined to text stays NULL. An
        // empty table therefore fails the cast below instead of letting the two DoesNotContain
        // checks pass on nothing.
        cmd.CommandText = "SELECT (SELECT group_concat(key_hash) FROM accounts) || (SELECT group_concat(id_hash) FROM sessions)";
        var stored = (string)cmd.ExecuteScalar()!;
        Assert.DoesNotContain("device-a", stored, StringComparison.Ordinal);
        Assert.DoesNotContain(session.Id, stored, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_devices_are_two_players_whose_state_and_sessions_stay_apart()
    {
        using var store = Open();
        var a = store.Register("device-a");
        var b = store.Register("device-b");
        // Ids count up from 1000 in order of registration, and the code is a U with the id padded
        // to eight digits: 1000 gives U00001000.
        Assert.Equal((1000, 1001), (a.UserId, b.UserId));
        Assert.Equal(("U00001000", "U00001001"), (a.UserCode, b.UserCode));
        var sa = store.OpenSession(a);
        var sb = store.OpenSession(b);
        store.Transact(a, s =>
        {
            s.Player["diamond_amount"] = 0;
            s.Json("smithy")["hammer"] = 3;
            return 0;
        });
        Assert.Equal(150, store.Read(b, "player").Int("diamond_amount"));
        Assert.Equal(b.UserId, store.Read(b, "player").Int("id"));
        // Only the first player wrote this document and it has no seed, so for the second one the
        // read gives an empty object, not null or an error.
        Assert.Empty(store.Read(b, "smithy"));
        Assert.Equal(3, store.Read(a, "smithy").Int("hammer"));
        Assert.Equal(a, store.FindSession(sa.SessionId)?.Account);
        Assert.Equal(b, store.FindSession(sb.SessionId)?.Account);
        Assert.NotEqual(sa.Key, sb.Key);
        Assert.Null(store.FindSession("no-such-session"));
        Assert.Null(store.FindAccount("device-c"));
    }

    /// <summary>
    /// A typed document for the round trip. The two-word LastName is there to show the change of
    /// name to last_name.
    /// </summary>
    private sealed class Counter
    {
        public int Taps { get; set; }
        public string? LastName { get; set; }
    }

    [Fact]
    public void A_transaction_that_throws_changes_nothing_and_typed_documents_round_trip_in_snake_case()
    {
        using var store = Open();
        var a = store.Register("device-a");
        store.Transact(a, s =>
        {
            s.Put("counter", new Counter { Taps = 1, LastName = "剣" });
            return 0;
        });
        // The type argument is written out because a lambda that only throws has no return value
        // to infer it from.
        Assert.Throws<InvalidOperationException>(() => store.Transact<int>(a, s =>
        {
            s.Player["diamond_amount"] = 1;
            s.Put("counter", new Counter { Taps = 99 });
            throw new InvalidOperationException("the route failed half-way");
        }));
        // Both writes made before the throw must be gone: the seeded document is back at 150 and
        // the counter below still has 1 tap, not 99.
        Assert.Equal(150, store.Read(a, "player").Int("diamond_amount"));
        Assert.Equal("""{"taps":1,"last_name":"剣"}""", store.Read(a, "counter").ToJsonString(new System.Text.Json.JsonSerializerOptions
        {
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }));
        Assert.Equal(1, store.Transact(a, s => s.Get<Counter>("counter").Taps));
        // A transaction inside a transaction would deadlock the connection; it is refused.
        Assert.Throws<InvalidOperationException>(() => store.Transact(a, _ => store.Read(a, "player")));
        // The name itself is checked, not merely looked up: a valid name with no document reads as
        // empty, as smithy does for the second player above.
        Assert.Throws<ArgumentException>(() => store.Read(a, "../player"));
    }

    [Fact]
    public void A_seed_makes_only_a_new_players_document()
    {
        var a = default(Account);
        using (var store = Open())
        {
            a = store.Register("device-a");
            store.Transact(a, s => s.Player["diamond_amount"] = 7);
        }
        // A later fixture (here: another seed) does not touch the stored record.
        using var again = PlayerStore.Open(_folder);
        // The store is opened directly because Open would already have seeded this name, and a
        // second seed for one name is refused, as the last line of the test shows.
        again.Seed("player", _ => new JsonObject { ["diamond_amount"] = 500 });
        Assert.Equal(7, again.Read(a, "player").Int("diamond_amount"));
        // A player registered after the new seed gets its 500, so the 7 above is a kept record and
        // not a seed that was ignored.
        Assert.Equal(500, again.Read(again.Register("device-b"), "player").Int("diamond_amount"));
        Assert.Throws<InvalidOperationException>(() => again.Seed("player", _ => []));
    }

    [Fact]
    public void A_second_store_on_the_same_file_waits_for_the_first_ones_write_instead_of_failing()
    {
        using var first = Open();
        using var second = Open();
        var a = first.Register("device-a");
        var b = first.Register("device-b");
        // An exception that escapes a thread ends the whole test process, so it is carried over to
        // the test's thread and checked after the join.
        Exception? failed = null;
        var waiting = new Thread(() =>
        {
            try { second.Transact(b, s => s.Player["diamond_amount"] = 9); }
            catch (Exception e) { failed = e; }
        });
        first.Transact(a, s =>
        {
            s.Player["diamond_amount"] = 7;
            // The first write holds the file until the second is seen waiting on it.
            waiting.Start();
            // The loop has three ways out: the second thread is blocked, it has already ended, or
            // a minute has passed. The transaction is therefore always left, even when the second
            // write fails at once.
            var until = DateTime.UtcNow.AddMinutes(1);
            while (!waiting.ThreadState.HasFlag(System.Threading.ThreadState.WaitSleepJoin) && waiting.IsAlive && DateTime.UtcNow < until) Thread.Yield();
            return 0;
        });
        // The join must stand outside the first transaction: the second write can finish only once
        // the first has let the file go.
        Assert.True(waiting.Join(TimeSpan.FromMinutes(1)));
        Assert.Null(failed);
        // Each store reads the value the other one wrote, so both writes reached the shared file
        // and neither undid the other.
        Assert.Equal((7, 9), (second.Read(a, "player").Int("diamond_amount"), first.Read(b, "player").Int("diamond_amount")));
    }

    /// <summary>
    /// The torn header keeps SQLite's real 16-byte signature, so looking at the signature alone
    /// would accept it. The 200 bytes after it are i * 37 cut to a byte, for example 259 to 3 at i
    /// = 7, and so are the same in each run.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "text", "this is not a database, only some text that happens to be in the file"u8.ToArray() },
        { "a torn header", [.. "SQLite format 3\0"u8.ToArray(), .. new byte[200].Select((_, i) => (byte)(i * 37))] },
        // SQLite would take it for a new database: every player would start again.
        { "an empty file", [] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_is_not_a_player_database_is_a_clear_error(string what, byte[] bytes)
    {
        Directory.CreateDirectory(_folder);
        System.IO.File.WriteAllBytes(File, bytes);
        var e = Assert.Throws<PlayerStoreException>(() => PlayerStore.Open(_folder));
        // The path must be in the message, so that whoever starts the server knows which file to
        // look at.
        Assert.Contains(File, e.Message, StringComparison.Ordinal);
        // Which wording appears depends on where the damage is noticed, so one of the three is
        // enough; the failure text names the case and the message it got.
        Assert.True(e.Message.Contains("not a readable database", StringComparison.Ordinal) || e.Message.Contains("malformed", StringComparison.Ordinal)
            || e.Message.Contains("it is empty", StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void A_database_from_a_newer_server_or_with_a_broken_document_is_a_clear_error()
    {
        Account a;
        using (var store = Open())
        {
            a = store.Register("device-a");
            // The result is dropped: the call is here so that a stored player document exists for
            // the UPDATE below to break.
            store.Read(a, "player");
        }
        Sql("UPDATE player_documents SET body = '{broken' WHERE name = 'player'");
        // Opening still succeeds, since a broken document concerns one player; the error comes
        // only when that document is read.
        using (var store = Open())
        {
            var e = Assert.Throws<PlayerStoreException>(() => store.Read(a, "player"));
            Assert.Contains("broken 'player' document", e.Message, StringComparison.Ordinal);
        }
        // A schema number above the server's own is refused at opening, before any document is
        // read.
        Sql("PRAGMA user_version = 99");
        Assert.Contains("newer server", Assert.Throws<PlayerStoreException>(() => PlayerStore.Open(_folder)).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Mode 0600, the rights a database is expected to have after being opened.
    /// </summary>
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// Mode 0644, a database that others on the machine may read.
    /// </summary>
    private const UnixFileMode Everyone = OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>
    /// The second value is the reason in brackets at the end of the expected message.
    /// </summary>
    public static TheoryData<string, string> ReadOnlyPlaces => new() { { "file", "the file is read-only" }, { "folder", "its folder is read-only" } };

    [Theory]
    [MemberData(nameof(ReadOnlyPlaces))]
    public async Task A_database_the_server_cannot_write_is_refused_at_start_in_one_line(string place, string why)
    {
        // SetUnixFileMode is not supported on Windows and throws there, so the test ends early.
        if (OperatingSystem.IsWindows()) return;
        using (var store = Open()) store.Register("device-a");
        // A pooled connection opened while the file was writable must not be reused after the
        // rights change.
        SqliteConnection.ClearAllPools();
        // In the folder case the file itself stays writable. SQLite still cannot write it, because
        // it has to create its journal next to the database.
        if (place == "file") System.IO.File.SetUnixFileMode(File, UnixFileMode.UserRead | UnixFileMode.GroupRead);
        else System.IO.File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        var e = Assert.Throws<PlayerStoreException>(() => PlayerStore.Open(_folder));
        // The form a damaged database's refusal has: the file, then why.
        Assert.Equal($"the player database {File} cannot be opened: it cannot be written ({why})", e.Message);
        // Starting a whole server on the folder must give the very same text, so the store's
        // message is not wrapped or replaced on the way.
        var started = await Assert.ThrowsAsync<PlayerStoreException>(() => GameServer.StartAsync(new GameServerOptions { DataFolder = _folder }));
        Assert.Equal(e.Message, started.Message);
    }

    [Fact]
    public void The_database_is_readable_by_its_owner_only_from_its_making_and_an_older_one_is_narrowed()
    {
        if (OperatingSystem.IsWindows()) return;
        using (var store = Open()) store.Transact(store.Register("device-a"), s => s.Player["diamond_amount"] = 1);
        Assert.Equal(OwnerOnly, System.IO.File.GetUnixFileMode(File));
        SqliteConnection.ClearAllPools();
        // Widens the rights by hand to stand for the older database; the pools were cleared first,
        // so the next opening really opens the file again.
        System.IO.File.SetUnixFileMode(File, Everyone);
        // Opening alone must narrow the rights. The count of 1 shows that the file was kept and
        // not made anew.
        using (var store = Open()) Assert.Equal(1, store.AccountCount);
        Assert.Equal(OwnerOnly, System.IO.File.GetUnixFileMode(File));
    }

    [Fact]
    public void A_database_another_program_keeps_locked_is_a_clear_error_after_the_busy_wait()
    {
        using (var store = Open()) store.Register("device-a");
        // Without pooling, disposing the connection really closes it and ends its lock.
        using var other = new SqliteConnection($"Data Source={File};Pooling=False");
        other.Open();
        using var hold = other.CreateCommand();
        // The update sets a column to itself, so it is a write that changes no data. No COMMIT
        // follows, and the exclusive lock lasts as long as the connection.
        hold.CommandText = "BEGIN EXCLUSIVE; UPDATE accounts SET user_code = user_code;";
        hold.ExecuteNonQuery();

        var clock = Stopwatch.StartNew();
        var e = Assert.Throws<PlayerStoreException>(() => PlayerStore.Open(_folder, TimeSpan.FromSeconds(1)));
        Assert.Contains("locked by another program", e.Message, StringComparison.Ordinal);
        // The wait asked for is 1 second. The bound of 15 leaves room for a slow machine and still
        // fails if the given time is ignored for a much longer one.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), $"waited {clock.Elapsed}");
    }

    [Fact]
    public async Task A_second_server_on_the_same_file_waits_for_a_write_held_longer_than_the_start_wait_then_answers()
    {
        // Both servers are started before the lock is taken, because a start gives up after 3
        // seconds while a request has to wait longer.
        await using var first = GameServer.InProcess(new GameServerOptions { DataFolder = _folder });
        var player = first.Store.Register("device-a");
        // The session is opened on the first server and used on the second, which can know it only
        // through the shared file.
        var session = first.Store.OpenSession(player).SessionId;
        await using var second = GameServer.InProcess(new GameServerOptions { DataFolder = _folder });

        // Another server's write in progress, held past the 3 s a start waits.
        using var other = new SqliteConnection($"Data Source={File};Pooling=False");
        other.Open();
        using (var hold = other.CreateCommand())
        {
            hold.CommandText = "BEGIN EXCLUSIVE; UPDATE accounts SET user_code = user_code;";
            hold.ExecuteNonQuery();
        }
        var headers = new[] { KeyValuePair.Create("X-Session", session), KeyValuePair.Create("Content-Type", WireFormat.Msgpack), KeyValuePair.Create("Accept", WireFormat.Msgpack) };
        var body = WireFormat.Encode(new JsonObject { ["comment"] = "待ってた", ["request_token"] = Guid.NewGuid().ToString("N") });
        // Runs on a pool thread: if the request blocks its thread while waiting for the lock, the
        // test can still go on and release it.
        var answer = Task.Run(() => second.AnswerAsync("PUT", new Uri(GameServer.InProcessUrl + "/my"), headers, body));
        var held = Stopwatch.StartNew();
        // The request is still waiting when the hold has lasted past 3 s: neither answered nor refused with "database is locked".
        var early = await Task.WhenAny(answer, Task.Delay(TimeSpan.FromSeconds(3.5)));
        Assert.True(early != answer, $"answered while the lock was held, after {held.Elapsed}: {answer.Status} {answer.Exception?.Message}");
        using (var release = other.CreateCommand())
        {
            release.CommandText = "ROLLBACK";
            release.ExecuteNonQuery();
        }

        // The lock is gone by now, so the reply must come; the time limit turns a request that
        // never wakes into a failure instead of a hang.
        var reply = await answer.WaitAsync(PlayerStore.RequestLockWait);
        Assert.Equal(200, reply.Status);
        // Read through the first server's store, to show that the second server's write landed in
        // the shared file.
        Assert.Equal("待ってた", first.Store.Read(player, PartyRoutes.Document)["comment"]?.GetValue<string>());
    }

    /// <summary>
    /// Runs one statement on a connection of its own, past the store, to bring the file into a
    /// state the store would not write. Called between two stores, so that the next one meets the
    /// change on opening or reading.
    /// </summary>
    private void Sql(string sql)
    {
        using var c = new SqliteConnection($"Data Source={File};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public async Task A_server_whose_days_are_moved_on_stamps_and_ages_by_its_own_clock()
    {
        Account player;
        string old;
        await using (var today = GameServer.InProcess(new GameServerOptions { DataFolder = _folder }))
        {
            player = today.Store.Register("device-a");
            old = today.Store.OpenSession(player).SessionId;
        }

        // The same data on a server eight days on: the first session is past its week, a new one is stamped on the server's day.
        await using var later = GameServer.InProcess(new GameServerOptions { DataFolder = _folder, ClockOffset = TimeSpan.FromDays(8) });
        var fresh = later.Store.OpenSession(player).SessionId;
        // The old session is eight days old by this server's clock although it was made moments
        // ago, so its age is measured with the offset clock.
        Assert.Null(later.Store.FindSession(old));
        Assert.Equal(player, later.Store.FindSession(fresh)?.Account);
        // This request also supplies the entry read below as Requests[^1], whose time of receipt
        // is checked with the session's stamp.
        Assert.Equal(200, (await later.AnswerAsync("GET", new Uri(GameServer.InProcessUrl + "/service_status"), [], [])).Status);
        var now = later.Clock.GetUtcNow().UtcDateTime;
        using var raw = new SqliteConnection($"Data Source={File};Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        // ExecuteScalar takes only the first row, so the check counts on the expired session's row
        // being gone and the new one standing alone.
        cmd.CommandText = "SELECT created_utc FROM sessions";
        // RoundtripKind keeps a UTC stamp as UTC; a plain parse would turn it into local time and
        // shift it by the machine's zone.
        var stamped = DateTime.Parse((string)cmd.ExecuteScalar()!, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind);
        // The server's time was read after both events, so it is the upper bound itself. A stamp
        // taken from the machine's clock would lie eight days below the range.
        foreach (var at in new[] { stamped, later.Requests[^1].ReceivedUtc })
            Assert.InRange(at, now.AddMinutes(-1), now);
    }
}
