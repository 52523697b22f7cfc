using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Vorel.TestServer;

/// <summary>A registered device: the account a registration key stands for.</summary>
public sealed record Account(int UserId, string UserCode);

/// <summary>The player database could not be opened, read or written; the message names the file.</summary>
public sealed class PlayerStoreException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The server's players in one SQLite database: accounts, sessions, and each player's state as named JSON documents
/// (the player record "player", and one document per screen that keeps state of its own). A document a player has
/// not got yet is made from the seed its module registered, so fixtures describe a new player only; from then on
/// the stored document is the truth. Registration keys and session ids are kept only as hashes.
/// </summary>
public sealed partial class PlayerStore : IDisposable
{
    /// <summary>The database's file name inside the folder it is kept in.</summary>
    public const string FileName = "local-server.db";

    private const int SchemaVersion = 3;
    private const int FirstUserId = 1000;

    // A session older than this is forgotten at the player's next login; its kept replies go with it (KeptReplyLifetime).
    private static readonly TimeSpan SessionLifetime = TimeSpan.FromDays(7);

    /// <summary>
    /// How long a request waits for the database while another server on the same file writes: longer than any
    /// request's bounded work, well short of the client's time-out, so a lock another program never lets go is a
    /// prompt 500 still.
    /// </summary>
    public static readonly TimeSpan RequestLockWait = TimeSpan.FromSeconds(10);

    private static readonly JsonSerializerOptions TypedDocuments = new() { PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower };

    private readonly SqliteConnection _db;
    private readonly object _gate = new();
    private readonly Dictionary<string, Func<Account, JsonObject>> _seeds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DocumentView> _views = new(StringComparer.Ordinal);
    private bool _inTransaction;

    private PlayerStore(SqliteConnection db, string where)
    {
        _db = db;
        Where = where;
    }

    /// <summary>The database file, or ":memory:".</summary>
    public string Where { get; }

    /// <summary>The server's clock, which a player's rules read through <see cref="PlayerState.Now"/>.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>How far <see cref="Clock"/> runs ahead of the machine's (<see cref="GameServerOptions.ClockOffset"/>).</summary>
    public TimeSpan ClockOffset { get; set; }

    /// <summary>Whether draws follow one fixed sequence (<see cref="GameServerOptions.FixedDraws"/>).</summary>
    public bool FixedDraws { get; set; }

    /// <summary>Whether the server days bring the home's offers (<see cref="GameServerOptions.DailyOffers"/>).</summary>
    public bool DailyOffers { get; set; }

    /// <summary>Whether a new player masters a guild of her own (<see cref="GameServerOptions.StarterGuild"/>).</summary>
    public bool StarterGuild { get; set; }

    /// <summary>
    /// For tests sharing one server, whose every test plays its players as the server's first: each starter guild keeps
    /// the fixture's id, as their requests name it, and none stands in another's rankings.
    /// </summary>
    public bool StarterIdsShared { get; set; }

    /// <summary>Whether a new player's first girl is ready to marry but for her ring (<see cref="GameServerOptions.MarriageReady"/>).</summary>
    public bool MarriageReady { get; set; }

    /// <summary>
    /// Test-only: called at named points inside a store operation's transaction (<see cref="AccountMoving"/>); a hook that
    /// throws stops the operation there, as a server stopped at that moment would, and its transaction is rolled back.
    /// </summary>
    public Action<string>? FaultHook { get; set; }

    /// <summary>
    /// Opens (creating when absent) the database in <paramref name="folder"/>, or a private in-memory one when null.
    /// A file that is not a database, one made by a newer server, or one another program keeps locked for longer
    /// than <paramref name="busyTimeout"/> (3 s by default) is a <see cref="PlayerStoreException"/>.
    /// </summary>
    public static PlayerStore Open(string? folder, TimeSpan? busyTimeout = null)
    {
        var path = folder is null ? ":memory:" : Path.GetFullPath(Path.Combine(folder, FileName));
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One connection for the server's life: pooling would keep the file open after it stops.
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling((busyTimeout ?? TimeSpan.FromSeconds(3)).TotalSeconds)),
            ForeignKeys = true,
        };
        SqliteConnection? db = null;
        try
        {
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
                // SQLite would take an empty file for a new database and answer as if every player were new.
                if (File.Exists(path) && new FileInfo(path).Length == 0)
                    throw new PlayerStoreException($"the player database {path} cannot be opened: it is empty (a database file is never empty)");
                RefuseReadOnly(path);
                CreateOwnerOnly(path);
            }
            db = new SqliteConnection(builder.ToString());
            db.Open();
            var store = new PlayerStore(db, path);
            store.Migrate();
            // Past the start, a request waits for another server on the same file to finish its write rather than failing.
            db.DefaultTimeout = (int)RequestLockWait.TotalSeconds;
            return store;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            db?.Dispose();
            throw new PlayerStoreException($"the player database {path} cannot be opened: {Describe(e)}", e);
        }
        catch (PlayerStoreException)
        {
            db?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Registration keys' hashes, session ids and cipher keys live in the file: only its owner may read it, from the
    /// moment it exists (SQLite gives its journal the file's mode). An older file is narrowed to that.
    /// </summary>
    private static void CreateOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (new FileStream(path, new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, UnixCreateMode = ownerOnly }))
        {
        }
        File.SetUnixFileMode(path, ownerOnly);
    }

    /// <summary>
    /// A file or folder marked read-only is refused at once, as a damaged one is: SQLite would open it and fail every
    /// write, and a server running as root would write it anyway.
    /// </summary>
    private static void RefuseReadOnly(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        if (File.Exists(path) && ReadOnly(path, isFolder: false)) throw new PlayerStoreException($"the player database {path} cannot be opened: it cannot be written (the file is read-only)");
        if (ReadOnly(folder, isFolder: true)) throw new PlayerStoreException($"the player database {path} cannot be opened: it cannot be written (its folder is read-only)");
    }

    private static bool ReadOnly(string path, bool isFolder)
    {
        if (OperatingSystem.IsWindows()) return !isFolder && File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly);
        return !File.GetUnixFileMode(path).HasFlag(UnixFileMode.UserWrite);
    }

    private void Migrate()
    {
        using var tx = _db.BeginTransaction();
        var version = Convert.ToInt32(Scalar("PRAGMA user_version", tx), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
            throw new PlayerStoreException($"the player database {Where} was made by a newer server (schema {version}, this one knows {SchemaVersion})");
        // A write at start, even with nothing to change: a database that cannot be written fails here, not on every request.
        if (version >= 1) Execute(tx, $"PRAGMA user_version = {version.ToString(CultureInfo.InvariantCulture)}");
        if (version < 1)
        {
            Execute(tx, """
                CREATE TABLE IF NOT EXISTS accounts (
                    user_id INTEGER PRIMARY KEY,
                    key_hash TEXT NOT NULL UNIQUE,
                    user_code TEXT NOT NULL,
                    created_utc TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS sessions (
                    id_hash TEXT PRIMARY KEY,
                    user_id INTEGER NOT NULL REFERENCES accounts(user_id) ON DELETE CASCADE,
                    cipher_key BLOB NOT NULL,
                    created_utc TEXT NOT NULL);
                CREATE INDEX IF NOT EXISTS sessions_by_user ON sessions(user_id);
                CREATE TABLE IF NOT EXISTS player_documents (
                    user_id INTEGER NOT NULL REFERENCES accounts(user_id) ON DELETE CASCADE,
                    name TEXT NOT NULL,
                    body TEXT NOT NULL,
                    PRIMARY KEY (user_id, name));
                PRAGMA user_version = 1;
                """);
        }
        if (version < 2)
        {
            // The replies of writes kept for their request tokens: a repeat is answered with them, not done again.
            Execute(tx, """
                CREATE TABLE IF NOT EXISTS kept_replies (
                    user_id INTEGER NOT NULL REFERENCES accounts(user_id) ON DELETE CASCADE,
                    token TEXT NOT NULL,
                    route TEXT NOT NULL,
                    reply BLOB NOT NULL,
                    kept_utc TEXT NOT NULL,
                    PRIMARY KEY (user_id, token));
                PRAGMA user_version = 2;
                """);
        }
        if (version < 3)
        {
            // What several players hold together (a guild's storage and emblems), by name.
            Execute(tx, """
                CREATE TABLE IF NOT EXISTS shared_documents (
                    name TEXT PRIMARY KEY,
                    body TEXT NOT NULL);
                PRAGMA user_version = 3;
                """);
        }
        tx.Commit();
    }

    /// <summary>Says how to make a player's document <paramref name="name"/> the first time it is read.</summary>
    public void Seed(string name, Func<Account, JsonObject> seed)
    {
        CheckName(name);
        lock (_gate)
            if (!_seeds.TryAdd(name, seed)) throw new InvalidOperationException($"the player document '{name}' already has a seed");
    }

    /// <summary>
    /// Lets a module keep part of a player's document <paramref name="name"/> elsewhere (a shared document): every read
    /// of it goes through <paramref name="load"/> once a transaction, and what is saved goes through
    /// <paramref name="save"/>, which takes the shared part out again. Routes read and change the one document as if it
    /// were all the player's.
    /// </summary>
    public void View(string name, Action<PlayerState, JsonObject> load, Action<PlayerState, JsonObject> save)
    {
        CheckName(name);
        lock (_gate)
            if (!_views.TryAdd(name, new DocumentView(load, save))) throw new InvalidOperationException($"the player document '{name}' already has a view");
    }

    internal DocumentView? ViewOf(string name)
    {
        lock (_gate) return _views.GetValueOrDefault(name);
    }

    internal sealed record DocumentView(Action<PlayerState, JsonObject> Load, Action<PlayerState, JsonObject> Save);

    /// <summary>The account of the registration key, made when absent (a registration).</summary>
    public Account Register(string uniqueKey) => Guard(() =>
    {
        using var tx = _db.BeginTransaction();
        var found = FindAccount(KeyHash(uniqueKey), tx);
        if (found is not null) return found;
        var id = Convert.ToInt32(Scalar("SELECT COALESCE(MAX(user_id), $first - 1) + 1 FROM accounts", tx, ("$first", FirstUserId)), CultureInfo.InvariantCulture);
        var account = new Account(id, $"U{id:D8}");
        Execute(tx, "INSERT INTO accounts (user_id, key_hash, user_code, created_utc) VALUES ($id, $hash, $code, $now)",
            ("$id", id), ("$hash", KeyHash(uniqueKey)), ("$code", account.UserCode), ("$now", Now()));
        tx.Commit();
        return account;
    });

    /// <summary>The account of the registration key, or null when it never registered.</summary>
    public Account? FindAccount(string? uniqueKey) =>
        string.IsNullOrEmpty(uniqueKey) ? null : Guard(() => FindAccount(KeyHash(uniqueKey), null));

    /// <summary>Starts a session for the account; returns its id and cipher key. The player's stale sessions go.</summary>
    public (string SessionId, byte[] Key) OpenSession(Account account) => Guard(() =>
    {
        var sessionId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var key = RandomNumberGenerator.GetBytes(32);
        using var tx = _db.BeginTransaction();
        Execute(tx, "DELETE FROM sessions WHERE user_id = $id AND created_utc < $limit",
            ("$id", account.UserId), ("$limit", Stamp(Clock.GetUtcNow() - SessionLifetime)));
        Execute(tx, "INSERT INTO sessions (id_hash, user_id, cipher_key, created_utc) VALUES ($hash, $id, $key, $now)",
            ("$hash", Hash(sessionId)), ("$id", account.UserId), ("$key", key), ("$now", Now()));
        tx.Commit();
        return (sessionId, key);
    });

    /// <summary>The account and cipher key of a session, or null when the session is unknown.</summary>
    public (Account Account, byte[] Key)? FindSession(string? sessionId)
    {
        if (string.IsNullOrEmpty(sessionId)) return null;
        return Guard<(Account, byte[])?>(() =>
        {
            using var cmd = Command(null, """
                SELECT a.user_id, a.user_code, s.cipher_key FROM sessions s JOIN accounts a ON a.user_id = s.user_id
                WHERE s.id_hash = $hash
                """, ("$hash", Hash(sessionId)));
            using var r = cmd.ExecuteReader();
            return r.Read() ? (new Account(r.GetInt32(0), r.GetString(1)), (byte[])r.GetValue(2)) : null;
        });
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the player's documents in one transaction: what it reads is what is stored,
    /// and every document it read or put is written back (when changed) before the transaction commits. An exception
    /// leaves the store as it was, and so does <paramref name="keep"/> false (a reply the server turns into an error) or
    /// <paramref name="keepResult"/> refusing the result (a route's own refusal).
    /// </summary>
    public T Transact<T>(Account account, Func<PlayerState, T> work, bool keep = true, Func<T, bool>? keepResult = null) => Guard(() =>
    {
        if (_inTransaction) throw new InvalidOperationException("a player transaction is already open; pass its PlayerState instead");
        _inTransaction = true;
        try
        {
            using var tx = _db.BeginTransaction();
            var state = new PlayerState(this, account, tx);
            var result = work(state);
            if (!keep || keepResult?.Invoke(result) == false) return result;
            state.Save();
            tx.Commit();
            return result;
        }
        finally
        {
            _inTransaction = false;
        }
    });

    /// <summary>A copy of one stored document (seeded when absent), for tests and tools.</summary>
    public JsonObject Read(Account account, string name) => Transact(account, s => (JsonObject)s.Json(name).DeepClone());

    /// <summary>How many accounts the database holds.</summary>
    public int AccountCount => Guard(() => Convert.ToInt32(Scalar("SELECT COUNT(*) FROM accounts", null), CultureInfo.InvariantCulture));

    public void Dispose()
    {
        lock (_gate) _db.Dispose();
    }

    // ---- inside a transaction ----

    internal JsonObject? LoadDocument(Account account, string name, SqliteTransaction tx)
    {
        var body = Scalar("SELECT body FROM player_documents WHERE user_id = $id AND name = $name", tx, ("$id", account.UserId), ("$name", name));
        if (body is not string text) return null;
        try
        {
            return StoredJson.Parse(text) as JsonObject ?? throw new JsonException("not an object");
        }
        catch (JsonException e)
        {
            throw new PlayerStoreException($"the player database {Where} holds a broken '{name}' document for user {account.UserId}: {e.Message}", e);
        }
    }

    internal JsonObject SeedDocument(Account account, string name)
    {
        Func<Account, JsonObject>? seed;
        lock (_gate) _seeds.TryGetValue(name, out seed);
        return seed?.Invoke(account) ?? [];
    }

    internal JsonObject? LoadSharedDocument(string name, SqliteTransaction tx)
    {
        var body = Scalar("SELECT body FROM shared_documents WHERE name = $name", tx, ("$name", name));
        if (body is not string text) return null;
        try
        {
            return StoredJson.Parse(text) as JsonObject ?? throw new JsonException("not an object");
        }
        catch (JsonException e)
        {
            throw new PlayerStoreException($"the player database {Where} holds a broken shared '{name}' document: {e.Message}", e);
        }
    }

    internal void StoreSharedDocument(string name, string body, SqliteTransaction tx) =>
        Execute(tx, """
            INSERT INTO shared_documents (name, body) VALUES ($name, $body)
            ON CONFLICT (name) DO UPDATE SET body = excluded.body
            """, ("$name", name), ("$body", body));

    internal void StoreDocument(Account account, string name, string body, SqliteTransaction tx) =>
        Execute(tx, """
            INSERT INTO player_documents (user_id, name, body) VALUES ($id, $name, $body)
            ON CONFLICT (user_id, name) DO UPDATE SET body = excluded.body
            """, ("$id", account.UserId), ("$name", name), ("$body", body));

    internal static T FromJson<T>(JsonObject doc) where T : new() => doc.Deserialize<T>(TypedDocuments) ?? new T();

    internal static JsonObject ToJson<T>(T value) => JsonSerializer.SerializeToNode(value, TypedDocuments) as JsonObject ?? [];

    /// <summary>The account of a user id, or null when no player has it.</summary>
    internal Account? AccountOf(int userId, SqliteTransaction tx)
    {
        using var cmd = Command(tx, "SELECT user_id, user_code FROM accounts WHERE user_id = $id", ("$id", userId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new Account(r.GetInt32(0), r.GetString(1)) : null;
    }

    // The lowest id that stands among others in rankings (see ForgetEarlierPlayers).
    private volatile int _firstRanked;

    /// <summary>The players who have a stored document <paramref name="name"/>, lowest id first.</summary>
    internal List<int> UsersWith(string name, SqliteTransaction tx)
    {
        using var cmd = Command(tx, "SELECT user_id FROM player_documents WHERE name = $name AND user_id >= $first ORDER BY user_id",
            ("$name", name), ("$first", _firstRanked));
        using var r = cmd.ExecuteReader();
        var ids = new List<int>();
        while (r.Read()) ids.Add(r.GetInt32(0));
        return ids;
    }

    /// <summary>When the player last logged in (her newest session), or null when she never did.</summary>
    internal DateTimeOffset? LastLogin(int userId, SqliteTransaction tx) =>
        Scalar("SELECT MAX(created_utc) FROM sessions WHERE user_id = $id", tx, ("$id", userId)) is string at
        && DateTimeOffset.TryParse(at, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var when) ? when : null;

    internal static void CheckName(string name)
    {
        if (!DocumentName().IsMatch(name)) throw new ArgumentException($"a player document name is lower-case letters, digits and '_', not '{name}'", nameof(name));
    }

    // ---- plumbing ----

    private Account? FindAccount(string keyHash, SqliteTransaction? tx)
    {
        using var cmd = Command(tx, "SELECT user_id, user_code FROM accounts WHERE key_hash = $hash", ("$hash", keyHash));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new Account(r.GetInt32(0), r.GetString(1)) : null;
    }

    /// <summary>Every use of the connection goes through here: one at a time, and a database fault named as such.</summary>
    private T Guard<T>(Func<T> work)
    {
        lock (_gate)
        {
            try
            {
                return work();
            }
            catch (SqliteException e)
            {
                throw new PlayerStoreException($"the player database {Where} cannot be used: {Describe(e)}", e);
            }
        }
    }

    private static string Describe(Exception e) => e is SqliteException s
        ? s.SqliteErrorCode switch
        {
            5 or 6 => "it is locked by another program (" + s.Message + ")",
            8 => "it cannot be written (" + s.Message + ")",
            11 or 26 => "it is not a readable database (" + s.Message + ")",
            _ => s.Message,
        }
        : e.Message;

    private SqliteCommand Command(SqliteTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        var cmd = _db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    private void Execute(SqliteTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = Command(tx, sql, args);
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql, SqliteTransaction? tx, params (string Name, object Value)[] args)
    {
        using var cmd = Command(tx, sql, args);
        return cmd.ExecuteScalar();
    }

    private static string KeyHash(string uniqueKey) => Hash(uniqueKey);

    private static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    // Stamps and ages on the server's clock, so a server whose days are moved on ages its sessions by its own days.
    private string Now() => Stamp(Clock.GetUtcNow());

    [GeneratedRegex(@"^[a-z0-9_]+\z")]
    private static partial Regex DocumentName();
}

/// <summary>
/// One player's documents inside a <see cref="PlayerStore.Transact"/>. <see cref="Json"/> hands out the stored
/// document to change in place; <see cref="Get{T}"/> and <see cref="Put{T}"/> read and replace it as a typed
/// record (snake_case fields). Everything touched is saved when the transaction commits.
/// </summary>
public sealed class PlayerState
{
    private readonly PlayerStore _store;
    private readonly SqliteTransaction _tx;
    private readonly Dictionary<string, (JsonObject Doc, string? Stored)> _docs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (JsonObject Doc, string? Stored)> _shared = new(StringComparer.Ordinal);
    private readonly Dictionary<int, PlayerState?> _peers = [];

    internal PlayerState(PlayerStore store, Account account, SqliteTransaction tx)
    {
        _store = store;
        _tx = tx;
        Account = account;
    }

    public Account Account { get; }

    /// <summary>The server's time now.</summary>
    public DateTimeOffset Now => _store.Clock.GetUtcNow();

    /// <summary>How far the server's clock runs ahead of the machine's.</summary>
    public TimeSpan ClockOffset => _store.ClockOffset;

    /// <summary>Whether draws follow one fixed sequence rather than the player's own.</summary>
    public bool FixedDraws => _store.FixedDraws;

    /// <summary>Whether the server days bring the home's offers by themselves.</summary>
    public bool DailyOffers => _store.DailyOffers;

    /// <summary>Whether every starter guild keeps the fixture's id (<see cref="PlayerStore.StarterIdsShared"/>).</summary>
    public bool StarterIdsShared => _store.StarterIdsShared;

    internal SqliteTransaction Transaction => _tx;

    /// <summary>The player record (what "/my/data" answers).</summary>
    public JsonObject Player => Json("player");

    /// <summary>The document <paramref name="name"/>, seeded when the player has none yet; changes are saved.</summary>
    public JsonObject Json(string name)
    {
        if (_docs.TryGetValue(name, out var held)) return held.Doc;
        PlayerStore.CheckName(name);
        var stored = _store.LoadDocument(Account, name, _tx);
        var doc = stored ?? _store.SeedDocument(Account, name);
        _docs[name] = (doc, stored is null ? null : StoredJson.Write(stored));
        // Held before its view runs, so the view's own reads of it find it rather than load it again.
        _store.ViewOf(name)?.Load(this, doc);
        return doc;
    }

    /// <summary>
    /// A document several players share (<paramref name="name"/> as <see cref="Json"/>'s), made by
    /// <paramref name="seed"/> when none is stored yet; changes are saved with the player's, in the same transaction.
    /// </summary>
    public JsonObject Shared(string name, Func<JsonObject> seed)
    {
        if (_shared.TryGetValue(name, out var held)) return held.Doc;
        PlayerStore.CheckName(name);
        var stored = _store.LoadSharedDocument(name, _tx);
        var doc = stored ?? seed();
        _shared[name] = (doc, stored is null ? null : StoredJson.Write(stored));
        return doc;
    }

    /// <summary>
    /// Another real player's documents, to read what the others meet of her in this transaction; none of it is saved
    /// (a document she has not made yet reads as seeded). Null for the player herself and for an id no player has.
    /// </summary>
    public PlayerState? Peer(int userId)
    {
        if (userId == Account.UserId || userId <= 0) return null;
        if (_peers.TryGetValue(userId, out var held)) return held;
        var peer = _store.AccountOf(userId, _tx) is { } account ? new PlayerState(_store, account, _tx) : null;
        _peers[userId] = peer;
        return peer;
    }

    /// <summary>
    /// The other real players who have stored the document <paramref name="name"/> (who have played that part of the
    /// game), lowest id first, as <see cref="Peer"/> reads them: for the rankings that place them among the others.
    /// </summary>
    public IEnumerable<PlayerState> PeersWith(string name)
    {
        PlayerStore.CheckName(name);
        foreach (var id in _store.UsersWith(name, _tx))
            if (Peer(id) is { } peer) yield return peer;
    }

    /// <summary>When the player last logged in, or null when she never did.</summary>
    public DateTimeOffset? LastLogin => _store.LastLogin(Account.UserId, _tx);

    /// <summary>The document as a typed record; a missing field keeps the record's default.</summary>
    public T Get<T>(string name) where T : new() => PlayerStore.FromJson<T>(Json(name));

    /// <summary>Replaces the document with the record.</summary>
    public void Put<T>(string name, T value)
    {
        var stored = _docs.TryGetValue(name, out var held) ? held.Stored : _store.LoadDocument(Account, name, _tx) is { } old ? StoredJson.Write(old) : null;
        PlayerStore.CheckName(name);
        _docs[name] = (PlayerStore.ToJson(value), stored);
    }

    internal void Save()
    {
        // Views first: they hand their shared part to shared documents, saved below.
        foreach (var name in _docs.Keys.ToList())
            _store.ViewOf(name)?.Save(this, _docs[name].Doc);
        foreach (var (name, (doc, stored)) in _docs)
        {
            var body = StoredJson.Write(doc, stored?.Length ?? 0);
            if (body != stored) _store.StoreDocument(Account, name, body, _tx);
        }
        foreach (var (name, (doc, stored)) in _shared)
        {
            var body = StoredJson.Write(doc, stored?.Length ?? 0);
            if (body != stored) _store.StoreSharedDocument(name, body, _tx);
        }
    }
}
