using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Https;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Vorel.TestServer;

public sealed record GameServerOptions
{
    /// <summary>Port of the main endpoint; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Where the root certificate is written; a fresh temporary folder when null.</summary>
    public string? RootFolder { get; init; }

    /// <summary>Folder of the fixture files; found beside the program or in the repository when null.</summary>
    public string? FixturesFolder { get; init; }

    /// <summary>Folder of the player database (<see cref="PlayerStore.FileName"/>); a private in-memory one when null.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Route modules besides those the server finds in its own assembly (a trial screen's, in a test).</summary>
    public IReadOnlyList<IRouteModule> Modules { get; init; } = [];

    public bool ConsoleLog { get; init; }

    /// <summary>A newly registered player starts the tutorial; off, new players have finished it (what most tests want).</summary>
    public bool NewPlayersInTutorial { get; init; }

    /// <summary>
    /// The chains a client must refuse are served on ports of their own (<see cref="GameServer.BadCertificateUrls"/>), for the
    /// transport tests; the program leaves them out, and their certificates are then never made.
    /// </summary>
    public bool BadCertificateEndpoints { get; init; } = true;

    /// <summary>
    /// Whether every request is kept for <see cref="GameServer.Requests"/> (what tests read). The program leaves it off:
    /// a long session's requests, bodies and all, would otherwise stay in memory until it quits.
    /// </summary>
    public bool KeepsRequestLog { get; init; } = true;

    /// <summary>
    /// Whether each server day brings the home's offers by itself (<see cref="HomeRoutes.Refresh"/>): the login bonuses,
    /// the player's campaign and special bonus, the information pop-up. The program's server does; a test's server
    /// leaves them off, so a walk to another screen meets no boards, and a test turns them on or sets them up itself.
    /// </summary>
    public bool DailyOffers { get; init; }

    /// <summary>
    /// A development option: each new player masters her own guild 白銀の剣団 (fixtures/guild/guild.json) with a scripted
    /// member and applicant, for walks of a guild's inside that would otherwise wait on other players. Off, a new player
    /// has no guild and meets the portal, as a player of the program's server does.
    /// </summary>
    public bool StarterGuild { get; init; }

    /// <summary>
    /// A development option: each new player's first girl of her first party stands at level 50 (the marriage's level)
    /// with her memories full, for walks of the marriage sheet that would otherwise wait on long play; her ring is still
    /// bought in the shop, as a player buys it.
    /// </summary>
    public bool MarriageReady { get; init; }

    /// <summary>
    /// A development option: the guild battle and its training open at every hour instead of the day's schedule, for
    /// walks of the battle that should not wait for the evening's hours.
    /// </summary>
    public bool GuildBattleAllDay { get; init; }

    /// <summary>How far the server's clock runs ahead of the machine's: a walk that plays on two days moves it by one.</summary>
    public TimeSpan ClockOffset { get; init; }

    /// <summary>
    /// Test-only: the gacha, the crystal gacha and the workshop draw one fixed sequence from their fixtures' seeds (or
    /// VOREL_GACHA_SEED), whoever draws, so a test knows what comes out. Off, each player's draws are her own, seeded
    /// by the world's secret, the player and the draw's number.
    /// </summary>
    public bool FixedDraws { get; init; }
}

/// <summary>One request as the server saw it, body deciphered and decoded when it could be.</summary>
public sealed record RecordedRequest(
    string Method,
    string Path,
    string Query,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    byte[] RawBody,
    JsonNode? Body,
    DateTime ReceivedUtc)
{
    public string? Header(string name) =>
        Headers.Where(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();

    public string? Field(string name) => Body is JsonObject o && o[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
}

/// <summary>One request as it came in, over HTTPS or in process: the path decoded, the query with its "?".</summary>
internal sealed record IncomingRequest(string Method, string Path, string Query, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    public string? Header(string name) =>
        Headers.Where(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
}

/// <summary>
/// The server's answer to one request: status, content type and body. <see cref="CutShort"/>: a fault drops the
/// connection half-way through the body, so the client gets no reply.
/// </summary>
public sealed record ServerReply(int Status, string? ContentType, byte[] Body, bool CutShort = false)
{
    internal static ServerReply Text(int status, string text) => new(status, "text/plain", Encoding.UTF8.GetBytes(text));
}

/// <summary>
/// A file the server sends: its bytes, or a file on disk streamed (neither: not there, a 404), type, and the throttle
/// that paces it; a blob's stall comes half-way, an asset's only at a throttled piece's edge.
/// </summary>
internal sealed record FileTransfer(byte[]? Bytes, string ContentType, (int Bytes, TimeSpan Delay)? Throttle, bool StallsHalfway = false)
{
    /// <summary>The file on disk the bytes are streamed from, when they are not held.</summary>
    public string? Path { get; private init; }

    private long _fileLength;

    public static FileTransfer OnDisk(string path, long length, string type, (int Bytes, TimeSpan Delay)? throttle) =>
        new(null, type, throttle) { Path = path, _fileLength = length };

    public bool Found => Bytes is not null || Path is not null;

    /// <summary>Done when the file may go: a test's hold on it (<see cref="AssetHost.HoldTransfers"/>), or null.</summary>
    public Task? Held { get; init; }

    public long Length => Bytes?.LongLength ?? _fileLength;

    /// <summary>The whole file (read from disk for one streamed).</summary>
    public byte[] ReadAll() => Bytes ?? File.ReadAllBytes(Path!);

    /// <summary>"/files/NAME-SIZE.EXT": SIZE bytes of repeated text (64 when the name gives none, at most 64 MiB).</summary>
    public static FileTransfer Blob(string name)
    {
        var size = BlobSize(name);
        var bytes = new byte[size];
        for (var i = 0; i < size; i++) bytes[i] = (byte)('a' + i % 26);
        return new FileTransfer(bytes, "application/octet-stream", null, StallsHalfway: true);
    }

    public static int BlobSize(string name)
    {
        var dash = name.LastIndexOf('-');
        var dot = name.LastIndexOf('.');
        return dash > 0 && dot > dash && int.TryParse(name[(dash + 1)..dot], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            && n <= GameServer.MaxFileBytes ? n : 64;
    }

    /// <summary>The pieces the file goes out in, each with the wait before it.</summary>
    public IEnumerable<(int At, int Count, TimeSpan Wait)> Pieces(TimeSpan? stall)
    {
        var length = (int)Length;
        if (StallsHalfway && stall is { } halfway)
        {
            yield return (0, length / 2, TimeSpan.Zero);
            yield return (length / 2, length - length / 2, halfway);
            yield break;
        }
        var piece = Throttle?.Bytes ?? Math.Max(length, 1);
        for (var at = 0; at < length; at += piece)
        {
            var wait = TimeSpan.Zero;
            if (at > 0 && Throttle is { } t) wait += t.Delay;
            if (at > 0 && stall is { } s && at >= length / 2 && at - piece < length / 2) wait += s;
            yield return (at, Math.Min(piece, length - at), wait);
        }
    }
}

/// <summary>
/// The local game server: HTTPS on 127.0.0.1 with a chain made at start, fixtures as a new player's data, the
/// players kept in a <see cref="PlayerStore"/>, the endpoints in <see cref="IRouteModule"/>s, a request log and
/// fault injection. <see cref="StartAsync"/> starts it listening; <see cref="InProcess"/> makes one that answers calls
/// of <see cref="AnswerAsync(string, Uri, IReadOnlyList{KeyValuePair{string, string}}, byte[], CancellationToken)"/>
/// instead, with no socket (the client's headless screen tests).
/// </summary>
public sealed partial class GameServer : IAsyncDisposable
{
    /// <summary>The address an in-process server's replies name (pages, pictures): loopback, where nothing answers.</summary>
    public const string InProcessUrl = "https://127.0.0.1:9";

    private readonly IHost? _app;
    private readonly RouteTable _routes;
    private readonly byte[] _loginKey;
    private readonly List<RecordedRequest> _log = [];
    private bool _keepsLog = true;
    private readonly List<Injection> _faults = [];
    private readonly object _gate = new();
    private TaskCompletionSource? _hold;

    private readonly Certificates? _certificates;
    private readonly string? _rootCertificatePath;

    // The temporary folder the server made for its root file, removed when it stops; a folder the caller named is theirs.
    private string? _ownRootFolder;

    private GameServer(IHost? app, RouteTable routes, PlayerStore store, ServerConfig config, Certificates? certs, string? rootPath,
        string baseUrl, IReadOnlyDictionary<string, string> badUrls)
    {
        _app = app;
        _routes = routes;
        Store = store;
        _loginKey = Encoding.UTF8.GetBytes(config.LoginKey);
        CommitVersion = config.CommitVersion;
        _certificates = certs;
        _rootCertificatePath = rootPath;
        BaseUrl = baseUrl;
        BadCertificateUrls = badUrls;
        Calendar = new EventCalendar(routes.FixturesOf(EventCalendar.Module));
        CoopRooms = Rooms.Open();
    }

    /// <summary>This server's co-op rooms, which no other server of the process sees.</summary>
    public RoomTable CoopRooms { get; }

    /// <summary>The events' days (fixtures/calendar/events.json).</summary>
    public EventCalendar Calendar { get; }

    /// <summary>The API base address, without a trailing slash (<see cref="InProcessUrl"/> for an in-process server).</summary>
    public string BaseUrl { get; }

    /// <summary>The root (DER) the client trusts for this run.</summary>
    public string RootCertificatePath => _rootCertificatePath ?? throw NoEndpoint();

    public Certificates Certificates => _certificates ?? throw NoEndpoint();

    private static InvalidOperationException NoEndpoint() => new("an in-process server has no HTTPS endpoint");

    /// <summary>Whether a registration starts a player in the tutorial (<see cref="GameServerOptions.NewPlayersInTutorial"/>; a test may switch it).</summary>
    public bool NewPlayersInTutorial { get; set; }

    /// <summary>The server's clock for rules that count time across requests (a transfer lock, the server day); tests set their own.</summary>
    public TimeProvider Clock { get => Store.Clock; set => Store.Clock = value; }

    /// <summary>Whether the server days bring the home's offers (<see cref="GameServerOptions.DailyOffers"/>; a test may switch it).</summary>
    public bool DailyOffers { get => Store.DailyOffers; set => Store.DailyOffers = value; }

    /// <summary>Whether a new player masters a guild of her own (<see cref="GameServerOptions.StarterGuild"/>; a test may switch it).</summary>
    public bool StarterGuild { get => Store.StarterGuild; set => Store.StarterGuild = value; }

    /// <summary>Whether a new player's first girl is ready to marry but for her ring (<see cref="GameServerOptions.MarriageReady"/>).</summary>
    public bool MarriageReady { get => Store.MarriageReady; set => Store.MarriageReady = value; }

    private void Apply(GameServerOptions options)
    {
        StarterGuild = options.StarterGuild;
        MarriageReady = options.MarriageReady;
        if (options.GuildBattleAllDay) GuildBattleHours = GuildTrainingHours = GuildBattleDay.AllDay;
        NewPlayersInTutorial = options.NewPlayersInTutorial;
        DailyOffers = options.DailyOffers;
        // A seed given to the program fixes its draws too, so a run can be played again draw for draw.
        Store.FixedDraws = options.FixedDraws || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("VOREL_GACHA_SEED"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("VOREL_MATERIA_SEED"));
        Store.ClockOffset = options.ClockOffset;
        if (options.ClockOffset != TimeSpan.Zero) Clock = new OffsetClock(TimeProvider.System, options.ClockOffset);
    }

    /// <summary>A clock a fixed span ahead of another (behind for a negative span).</summary>
    private sealed class OffsetClock(TimeProvider inner, TimeSpan offset) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => inner.GetUtcNow() + offset;
    }

    /// <summary>Seconds a guild battle allows (<see cref="BattleRoutes.GuildSeconds"/>; a test may shorten it).</summary>
    public int GuildBattleSeconds { get; set; } = BattleRoutes.GuildSeconds;

    /// <summary>
    /// The hours of each server day the guild battle is fought, as seconds from the day's start (Japan midnight): 19:00
    /// to 23:00, the rest of the day until midnight its tally (<see cref="GuildBattleDay.Tallying"/>). A test may move them.
    /// </summary>
    public (int Opens, int Closes) GuildBattleHours { get; set; } = GuildBattleDay.BattleHours;

    /// <summary>
    /// The hours of each server day the guild's training is open (with its guardian), as seconds from the day's start:
    /// 08:00 to 23:00, through the battle's hours; before it the guild battle is closed. A test may move them.
    /// </summary>
    public (int Opens, int Closes) GuildTrainingHours { get; set; } = GuildBattleDay.TrainingHours;

    /// <summary>
    /// Whether the guild battle's event (fixtures/guild_battle/day.json "event": its leaflet and decoration) runs while
    /// the battle is open, whatever the day; null (the default) runs it on its days of the events' calendar.
    /// </summary>
    public bool? GuildBattleEvent { get; set; }

    /// <summary>Whether the guild's training opens in its hours. On by default; off, a closed battle's lobby shows the members instead.</summary>
    public bool GuildBattleTraining { get; set; } = true;

    /// <summary>
    /// The guild battle's entry conditions ("/my/guild" and the battle top's <c>condition_text</c>); null (the default)
    /// sends the day's own (fixtures/guild_battle/day.json), "" none.
    /// </summary>
    public string? GuildBattleConditions { get; set; }

    /// <summary>The players: accounts, sessions and each player's documents.</summary>
    public PlayerStore Store { get; }

    /// <summary>The master data the server answers, joined from its fixture files.</summary>
    public JsonObject MasterData() => _routes.MasterData();

    /// <summary>Every mapped route with its rules, for tests that walk the table.</summary>
    public IReadOnlyList<MappedRoute> RouteList => _routes.All.ToList();

    /// <summary>The version the service status and registration report.</summary>
    public string CommitVersion { get; }

    /// <summary>Addresses served with chains the client must refuse: "untrusted-root", "expired", "leaf-signed", "wrong-host".</summary>
    public IReadOnlyDictionary<string, string> BadCertificateUrls { get; }

    /// <summary>Every request since the last <see cref="ClearLog"/>; empty when <see cref="GameServerOptions.KeepsRequestLog"/> is off.</summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get { lock (_gate) return _log.ToArray(); }
    }

    public void ClearLog()
    {
        lock (_gate) _log.Clear();
    }

    private readonly List<(Func<RecordedRequest, bool> Match, TaskCompletionSource<RecordedRequest> Heard)> _awaited = [];

    /// <summary>
    /// The next request from now on that <paramref name="match"/> takes, as it arrives (before it is answered): a test
    /// that plays another device paces it by what this client asks, not by the clock. Cancelled with the token.
    /// </summary>
    public Task<RecordedRequest> NextRequest(Func<RecordedRequest, bool> match, CancellationToken cancel = default)
    {
        var heard = new TaskCompletionSource<RecordedRequest>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate) _awaited.Add((match, heard));
        if (!cancel.CanBeCanceled) return heard.Task;
        var registration = cancel.Register(() =>
        {
            lock (_gate) _awaited.RemoveAll(a => a.Heard == heard);
            heard.TrySetCanceled(cancel);
        });
        _ = heard.Task.ContinueWith(_ => registration.Dispose(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return heard.Task;
    }

    /// <summary>
    /// Applies the fault to the next <paramref name="times"/> requests of the path, after letting the first
    /// <paramref name="skip"/> of them through untouched (skip 2 faults the third request from now).
    /// Injections of one path apply in the order they were made.
    /// </summary>
    public void Inject(string path, Fault fault, int times = 1, int skip = 0, string? method = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(skip);
        lock (_gate)
            if (times > 0) _faults.Add(new Injection(path, fault, times, skip, method));
    }

    /// <summary>Drops every injection and lets held requests go (a test's faults never outlive it).</summary>
    public void ClearFaults()
    {
        TaskCompletionSource? hold;
        lock (_gate)
        {
            _faults.Clear();
            (hold, _hold) = (_hold, null);
        }
        hold?.TrySetResult();
    }

    /// <summary>
    /// Holds every request that arrives from now on right after it is logged, before it is run or faulted, until the
    /// handle is disposed: while held, no new reply reaches the client and no new request changes a player, so a test
    /// can look at both sides at a moment nothing can move under it. Requests already being run are not held.
    /// </summary>
    public IDisposable HoldRequests()
    {
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            if (_hold is not null) throw new InvalidOperationException("requests are already held");
            _hold = hold;
        }
        return new Held(this, hold);
    }

    private sealed class Held(GameServer server, TaskCompletionSource hold) : IDisposable
    {
        public void Dispose()
        {
            lock (server._gate)
                if (ReferenceEquals(server._hold, hold)) server._hold = null;
            hold.TrySetResult();
        }
    }

    /// <summary>Adds a player under the registration key (as a registration would) and returns its user id.</summary>
    public int AddPlayer(string uniqueKey) => Store.Register(uniqueKey).UserId;

    public bool HasSession(string sessionId) => Store.FindSession(sessionId) is not null;

    /// <summary>
    /// A server being started: its address and root are settled and its socket already takes connections, while the
    /// HTTPS stack starts on a worker (most of a start). A client may send at once: its first connection waits in the
    /// socket's backlog. A store that cannot be opened fails here; a stack that cannot start faults
    /// <see cref="Starting.Listening"/> and closes the socket, so waiting clients are refused rather than left hanging.
    /// </summary>
    public static async Task<Starting> BeginAsync(GameServerOptions? options = null)
    {
        options ??= new GameServerOptions();
        if (options.BadCertificateEndpoints) throw new ArgumentException("a begun server serves its main endpoint only; use StartAsync", nameof(options));
        var (home, config, routes, store, certs, rootPath) = await PrepareAsync(options).ConfigureAwait(false);
        Socket socket;
        try
        {
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                // Bound here rather than picked and bound later: no other process can take the port in between.
                socket.Bind(new IPEndPoint(IPAddress.Loopback, options.Port));
                socket.Listen(512);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        }
        catch
        {
            store.Dispose();
            RemoveRootFolder(OwnRootFolder(options, rootPath));
            throw;
        }
        var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        var listening = Task.Run(async () =>
        {
            GameServer? server = null;
            try
            {
                server = BuildServer(options, home, routes, store, config, certs, rootPath, port, socket);
                // Before the first request is served: a registration that waited in the backlog while the art packs
                // must meet the options (a new player in the tutorial), not the defaults.
                server.Apply(options);
                var packing = Task.Run(() => server.Assets);
                await server._app!.StartAsync().ConfigureAwait(false);
                await packing.ConfigureAwait(false);
                return server;
            }
            catch
            {
                socket.Dispose();
                if (server is not null) await DisposeHostAsync(server._app!).ConfigureAwait(false);
                store.Dispose();
                RemoveRootFolder(OwnRootFolder(options, rootPath));
                throw;
            }
        });
        return new Starting($"https://127.0.0.1:{port}", rootPath, listening);
    }

    /// <summary>What <see cref="BeginAsync"/> settles before the server listens: where to send, what to trust, and the server once up.</summary>
    public sealed record Starting(string BaseUrl, string RootCertificatePath, Task<GameServer> Listening);

    public static async Task<GameServer> StartAsync(GameServerOptions? options = null)
    {
        options ??= new GameServerOptions();
        var (home, config, routes, store, certs, rootPath) = await PrepareAsync(options).ConfigureAwait(false);

        // Free ports are picked before binding, so another process can take one in between: pick again.
        for (var attempt = 1; ; attempt++)
        {
            var server = BuildServer(options, home, routes, store, config, certs, rootPath, options.Port == 0 ? FreePort() : options.Port, null);
            try
            {
                server.Apply(options);
                // The packer runs now rather than at the first asset request, beside Kestrel's start.
                var packing = Task.Run(() => server.Assets);
                await server._app!.StartAsync().ConfigureAwait(false);
                await packing.ConfigureAwait(false);
                return server;
            }
            // Kestrel reports a port taken since it was picked as an IOException.
            catch (IOException) when (attempt < 5 && options.Port == 0)
            {
                await DisposeHostAsync(server._app!).ConfigureAwait(false);
            }
            catch
            {
                await DisposeHostAsync(server._app!).ConfigureAwait(false);
                store.Dispose();
                RemoveRootFolder(OwnRootFolder(options, rootPath));
                throw;
            }
        }
    }

    private static async Task<(string Home, ServerConfig Config, RouteTable Routes, PlayerStore Store, Certificates Certs, string RootPath)> PrepareAsync(
        GameServerOptions options)
    {
        // The key pairs and their PKCS#12 round trips take longer than the fixtures and the database: made meanwhile on a worker.
        var making = Task.Run(() => new Certificates());
        (string Home, ServerConfig Config, RouteTable Routes, PlayerStore Store) opened;
        try
        {
            opened = Open(options);
        }
        catch
        {
            await making.ContinueWith(_ => { }, TaskScheduler.Default).ConfigureAwait(false);
            throw;
        }
        var (home, config, routes, store) = opened;
        Certificates certs;
        try
        {
            certs = await making.ConfigureAwait(false);
        }
        catch
        {
            store.Dispose();
            throw;
        }
        string rootPath;
        try
        {
            rootPath = certs.WriteRoot(options.RootFolder ?? Path.Combine(Path.GetTempPath(), "vorel-test-server", Guid.NewGuid().ToString("N")));
        }
        catch
        {
            store.Dispose();
            throw;
        }
        return (home, config, routes, store, certs, rootPath);
    }

    /// <summary>
    /// The same routes, store, log and faults with no HTTPS endpoint: requests come in through <see cref="AnswerAsync(string, Uri,
    /// IReadOnlyList{KeyValuePair{string, string}}, byte[], CancellationToken)"/>. Its players are its own (in memory unless
    /// <see cref="GameServerOptions.DataFolder"/> is given), so servers made side by side share nothing. The asset host is
    /// packed on first use.
    /// </summary>
    public static GameServer InProcess(GameServerOptions? options = null)
    {
        options ??= new GameServerOptions();
        var (_, config, routes, store) = Open(options);
        var server = new GameServer(null, routes, store, config, null, null, InProcessUrl, new Dictionary<string, string>())
        {
            _keepsLog = options.KeepsRequestLog,
        };
        server.Apply(options);
        return server;
    }

    private static (string Home, ServerConfig Config, RouteTable Routes, PlayerStore Store) Open(GameServerOptions options)
    {
        var home = FindHome();
        var config = ServerConfig.Load(Path.Combine(home, "appsettings.json"));
        var fixtures = new Fixtures(options.FixturesFolder ?? Path.Combine(home, "fixtures"));
        var store = PlayerStore.Open(options.DataFolder);
        try
        {
            var routes = new RouteTable(fixtures, store);
            routes.MapAll(RouteTable.Discover().Concat(options.Modules));
            return (home, config, routes, store);
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    // A bound socket, when given, is the main endpoint's listener (on mainPort); without one Kestrel binds mainPort itself.
    private static GameServer BuildServer(GameServerOptions options, string home, RouteTable routes, PlayerStore store, ServerConfig config,
        Certificates certs, string rootPath, int mainPort, Socket? bound)
    {
        var bad = options.BadCertificateEndpoints
            ? new Dictionary<string, ServedChain>
            {
                ["untrusted-root"] = certs.UntrustedRoot,
                ["expired"] = certs.Expired,
                ["leaf-signed"] = certs.LeafSigned,
                ["wrong-host"] = certs.WrongHost,
            }
            : [];
        var badPorts = bad.Keys.ToDictionary(k => k, _ => FreePort());
        GameServer? made = null;
        // A bare host with Kestrel's core and one handler: the server reads its own settings and routes its own
        // requests, so the web application's configuration sources, routing and middleware would only cost memory
        // (and start-up work) in the window's process.
        var host = new HostBuilder()
            // A stop waits this long for requests still running, not the host's default half minute.
            .ConfigureServices(services => services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2)))
            .ConfigureLogging(logging =>
            {
                logging.ClearProviders();
                if (options.ConsoleLog) logging.AddConsole().SetMinimumLevel(LogLevel.Warning);
            })
            .ConfigureWebHost(web =>
            {
                web.UseKestrelCore();
                web.UseContentRoot(home);
                if (bound is not null)
                    web.UseSockets(o => o.CreateBoundListenSocket = endPoint =>
                        endPoint is IPEndPoint { Port: var p } && p == mainPort ? bound : SocketTransportOptions.CreateDefaultBoundListenSocket(endPoint));
                web.ConfigureKestrel(k =>
                {
                    k.AddServerHeader = false;
                    Listen(k, mainPort, certs.Good);
                    foreach (var (name, chain) in bad) Listen(k, badPorts[name], chain);
                });
                // The pipeline is built when the host starts, after the server below is made.
                web.Configure(app => app.Run(ctx => made!.HandleAsync(ctx)));
            }, web => web.SuppressEnvironmentConfiguration = true)
            .Build();
        made = new GameServer(host, routes, store, config, certs, rootPath, $"https://127.0.0.1:{mainPort}",
            badPorts.ToDictionary(p => p.Key, p => $"https://127.0.0.1:{p.Value}")) { _keepsLog = options.KeepsRequestLog, _ownRootFolder = OwnRootFolder(options, rootPath) };
        return made;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (_app is not null)
            {
                await _app.StopAsync().ConfigureAwait(false);
                await DisposeHostAsync(_app).ConfigureAwait(false);
            }
        }
        finally
        {
            Rooms.Close(CoopRooms);
            Store.Dispose();
            RemoveRootFolder(_ownRootFolder);
        }
    }

    /// <summary>The root's temporary folder (when the server made it) for <paramref name="rootPath"/>; null for a folder the options named.</summary>
    private static string? OwnRootFolder(GameServerOptions options, string rootPath) => options.RootFolder is null ? Path.GetDirectoryName(rootPath) : null;

    private static void RemoveRootFolder(string? folder)
    {
        if (folder is null) return;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"the root certificate's folder {folder} stays: {e.Message}");
        }
    }

    private static async ValueTask DisposeHostAsync(IHost host)
    {
        if (host is IAsyncDisposable a) await a.DisposeAsync().ConfigureAwait(false);
        else host.Dispose();
    }

    private static void Listen(KestrelServerOptions k, int port, ServedChain chain) =>
        k.Listen(IPAddress.Loopback, port, l =>
        {
            l.Protocols = HttpProtocols.Http1;
            l.UseHttps(new HttpsConnectionAdapterOptions { ServerCertificate = chain.Leaf, ServerCertificateChain = chain.Intermediates });
        });

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>The folder holding appsettings.json and fixtures: beside the program, else in the repository.</summary>
    /// <summary>The fixture folder the server reads when none is given (a test copies it to add its own tables).</summary>
    public static string DefaultFixturesFolder => Path.Combine(FindHome(), "fixtures");

    private static string FindHome()
    {
        var here = AppContext.BaseDirectory;
        if (File.Exists(Path.Combine(here, "appsettings.json")) && Directory.Exists(Path.Combine(here, "fixtures"))) return here;
        for (var d = new DirectoryInfo(here); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "tools", "TestServer");
            if (File.Exists(Path.Combine(candidate, "appsettings.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("tools/TestServer with appsettings.json and fixtures not found");
    }

    // ---- request handling ----

    /// <summary>
    /// Answers one request in this process exactly as the HTTPS endpoint answers it: the same log, holds, faults, routes
    /// and wire (the session's key, the reply enciphered and compressed as the request's Accept asks), the asset host's
    /// files whole, after the waits a throttle or stall would have spread over their transfer.
    /// </summary>
    public async Task<ServerReply> AnswerAsync(string method, Uri uri, IReadOnlyList<KeyValuePair<string, string>> headers, byte[] body,
        CancellationToken cancel = default)
    {
        // Decoded as the endpoint decodes a request target, so the routes see the same path.
        var path = PathString.FromUriComponent(uri).Value is { Length: > 0 } p ? p : "/";
        try
        {
            return (await AnswerAsync(new IncomingRequest(method, path, uri.Query, headers, body), null, cancel).ConfigureAwait(false))!;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A route that throws is the server's own fault: the endpoint answers it with a bare 500, and so does this.
            Console.Error.WriteLine($"{method} {path} failed: {e}");
            return new ServerReply(500, null, []);
        }
    }

    private async Task HandleAsync(HttpContext ctx)
    {
        var req = ctx.Request;
        if (await ReadBodyAsync(req).ConfigureAwait(false) is not { } raw)
        {
            // A refusal, not a fault of the server: one line, no stack trace.
            var path = new string([.. (req.Path.Value ?? "/").Take(200).Select(c => char.IsControl(c) ? '?' : c)]);
            Console.Error.WriteLine($"{req.Method} {path}: a body over {MaxBodyBytes / (1024 * 1024)} MB refused");
            ctx.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return;
        }
        var headers = req.Headers.SelectMany(h => h.Value.Select(v => new KeyValuePair<string, string>(h.Key, v ?? ""))).ToList();
        var incoming = new IncomingRequest(req.Method, req.Path.Value ?? "/", req.QueryString.Value ?? "", headers, raw);
        var reply = await AnswerAsync(incoming, ctx, ctx.RequestAborted).ConfigureAwait(false);
        if (reply is null) return;
        ctx.Response.StatusCode = reply.Status;
        if (reply.ContentType is not null) ctx.Response.ContentType = reply.ContentType;
        if (reply.Body.Length == 0) return;
        ctx.Response.ContentLength = reply.Body.Length;
        if (reply.CutShort)
        {
            await ctx.Response.Body.WriteAsync(reply.Body.AsMemory(0, reply.Body.Length / 2)).ConfigureAwait(false);
            await ctx.Response.Body.FlushAsync().ConfigureAwait(false);
            ctx.Abort();
            return;
        }
        await ctx.Response.Body.WriteAsync(reply.Body).ConfigureAwait(false);
    }

    /// <summary>A file of the asset host.</summary>
    private FileTransfer? FindFile(string method, string path) =>
        // Before the host is packed only its folders can hold a file: an API request does not pack it.
        _assets.IsValueCreated || AssetHost.InFolders(path) ? Assets.Find(method, path) : null;

    /// <summary>Streams a file, in the throttle's pieces, stalled or cut short by the fault.</summary>
    private static async Task WriteFileAsync(HttpContext ctx, FileTransfer file, Fault? fault)
    {
        if (!file.Found)
        {
            ctx.Response.StatusCode = 404;
            return;
        }
        FileStream? disk = null;
        try
        {
            if (file.Path is { } path) disk = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The packer's cache lost the file under the server: a 404, as for a file the host does not have.
            Console.Error.WriteLine($"asset host: {file.Path} cannot be read ({e.Message})");
            ctx.Response.StatusCode = 404;
            return;
        }
        await using var _ = disk;
        if (file.Held is { } held) await held.WaitAsync(ctx.RequestAborted).ConfigureAwait(false);
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = file.ContentType;
        ctx.Response.ContentLength = file.Length;
        var body = ctx.Response.Body;
        var buffer = disk is null ? null : System.Buffers.ArrayPool<byte>.Shared.Rent(StreamPiece);
        try
        {
            // A piece of the file: from the held bytes, or read from disk in pooled pieces.
            async Task SendAsync(int at, int count)
            {
                if (file.Bytes is { } bytes)
                {
                    await body.WriteAsync(bytes.AsMemory(at, count), ctx.RequestAborted).ConfigureAwait(false);
                    return;
                }
                disk!.Position = at;
                while (count > 0)
                {
                    var read = await disk.ReadAsync(buffer.AsMemory(0, Math.Min(count, buffer!.Length)), ctx.RequestAborted).ConfigureAwait(false);
                    if (read == 0) throw new IOException("the file ended early");
                    await body.WriteAsync(buffer.AsMemory(0, read), ctx.RequestAborted).ConfigureAwait(false);
                    count -= read;
                }
            }
            if (fault?.Truncate == true)
            {
                await SendAsync(0, (int)(file.Length / 2)).ConfigureAwait(false);
                await body.FlushAsync(ctx.RequestAborted).ConfigureAwait(false);
                ctx.Abort();
                return;
            }
            foreach (var (at, count, wait) in file.Pieces(fault?.Stall))
            {
                if (wait > TimeSpan.Zero) await Task.Delay(wait, ctx.RequestAborted).ConfigureAwait(false);
                await SendAsync(at, count).ConfigureAwait(false);
                await body.FlushAsync(ctx.RequestAborted).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            // The client went away.
        }
        catch (IOException e) when (disk is not null)
        {
            // A cache file cut short under the server: the transfer ends early, which the client's digest catches.
            Console.Error.WriteLine($"asset host: {file.Path}: {e.Message}");
            ctx.Abort();
        }
        finally
        {
            if (buffer is not null) System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private const int StreamPiece = 64 * 1024;

    /// <summary>A file answered in process: whole, after the waits its pieces would have taken.</summary>
    private static async Task<ServerReply> FileReplyAsync(FileTransfer file, Fault? fault, CancellationToken cancel)
    {
        if (!file.Found) return new ServerReply(404, null, []);
        if (file.Held is { } held) await held.WaitAsync(cancel).ConfigureAwait(false);
        byte[] bytes;
        try { bytes = file.ReadAll(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new ServerReply(404, null, []); }
        if (fault?.Truncate == true) return new ServerReply(200, file.ContentType, bytes, CutShort: true);
        var wait = file.Pieces(fault?.Stall).Aggregate(TimeSpan.Zero, (sum, p) => sum + p.Wait);
        if (wait > TimeSpan.Zero) await Task.Delay(wait, cancel).ConfigureAwait(false);
        return new ServerReply(200, file.ContentType, bytes);
    }

    /// <summary>
    /// One request, whichever way it came in. Files are streamed on <paramref name="stream"/> where there is a
    /// connection to stream them on; the reply is null when they were.
    /// </summary>
    private async Task<ServerReply?> AnswerAsync(IncomingRequest req, HttpContext? stream, CancellationToken cancel)
    {
        // The routes' rooms are this server's for the rest of the request.
        Rooms.Ambient.Value = CoopRooms;
        var raw = req.Body;
        var sessionId = req.Header("X-Session");
        byte[]? key = null;
        Account? sessionPlayer = null;
        var path = req.Path;
        PlayerStoreException? storeFault = null;
        try
        {
            if (Store.FindSession(sessionId) is { } s) (sessionPlayer, key) = s;
        }
        catch (PlayerStoreException e)
        {
            // Logged and open to faults like any request; answered with a 500 below.
            storeFault = e;
        }
        // The service status is always asked under the login key, session or not.
        if (string.IsNullOrEmpty(sessionId) || path.StartsWith("/service_status", StringComparison.Ordinal)) key = _loginKey;

        JsonNode? body = null;
        var bodyOk = true;
        if (raw.Length > 0)
        {
            try
            {
                var plain = IsType(req.Header("Content-Type"), WireFormat.Encrypted) && key is not null ? WireFormat.Decrypt(raw, key) : raw;
                body = WireFormat.Decode(plain);
            }
            catch (Exception e) when (e is CryptographicException or MessagePack.MessagePackSerializationException or EndOfStreamException)
            {
                bodyOk = false;
            }
        }
        var recorded = new RecordedRequest(req.Method, path, req.Query, req.Headers, raw, body, Clock.GetUtcNow().UtcDateTime);
        Fault? fault;
        Task? held;
        List<TaskCompletionSource<RecordedRequest>>? heard = null;
        lock (_gate)
        {
            if (_keepsLog) _log.Add(recorded);
            for (var w = _awaited.Count - 1; w >= 0; w--)
            {
                if (!_awaited[w].Match(recorded)) continue;
                (heard ??= []).Add(_awaited[w].Heard);
                _awaited.RemoveAt(w);
            }
            var i = _faults.FindIndex(f => f.Path == path && (f.Method is null || f.Method == req.Method));
            fault = i >= 0 ? _faults[i].Take() : null;
            if (i >= 0 && _faults[i].Times == 0) _faults.RemoveAt(i);
            held = _hold?.Task;
        }

        if (heard is not null) foreach (var h in heard) h.TrySetResult(recorded);
        if (held is not null) await held.WaitAsync(cancel).ConfigureAwait(false);
        if (fault?.Delay is { } delay) await Task.Delay(delay, cancel).ConfigureAwait(false);
        if (fault?.Status is { } status) return ServerReply.Text(status, $"injected status {status}");
        if (storeFault is not null) return StoreFailed(storeFault);
        if (!bodyOk) return new ServerReply(400, null, []);

        if (FindFile(req.Method, path) is { } file)
        {
            if (stream is null) return await FileReplyAsync(file, fault, cancel).ConfigureAwait(false);
            await WriteFileAsync(stream, file, fault).ConfigureAwait(false);
            return null;
        }
        if (path.StartsWith("/files/", StringComparison.Ordinal) && req.Method == "GET")
        {
            // Checked before anything is made for the name: a stranger's request costs nothing.
            if (sessionPlayer is null && !FilesWithoutSession) return new ServerReply(403, null, []);
            var name = path["/files/".Length..];
            // In process the file is handed over whole; a connection gets it streamed from one small buffer.
            if (stream is null) return await FileReplyAsync(FileTransfer.Blob(name), fault, cancel).ConfigureAwait(false);
            await ServeFileAsync(stream, name, fault).ConfigureAwait(false);
            return null;
        }

        JsonObject? reply;
        try
        {
            if (string.IsNullOrEmpty(sessionId) || sessionPlayer is not null || key is not null)
                reply = Route(req.Method, path, body ?? QueryFields(req.Query), sessionPlayer, fault);
            else
                reply = SessionExpired();
        }
        catch (PlayerStoreException e)
        {
            return StoreFailed(e);
        }
        catch (BadRequestException e)
        {
            return ServerReply.Text(400, e.Message);
        }
        // A fault answers any path, one the server has no route for included.
        if (reply is null && fault is { ErrorType: not null } or { Truncate: true }) reply = [];
        if (reply is null) return new ServerReply(404, null, []);
        if (fault is { ErrorOnly: true }) reply = [];
        // Every reply announces the asset list the host serves, as the real server does; a fault may set another.
        if (ResourceVersion is { } announced) reply["resource_version"] = announced;
        fault?.ApplyTo(reply);

        var encoded = WireFormat.Encode(reply);
        var accept = req.Header("Accept") ?? "";
        string type;
        if (key is not null && IsType(accept, WireFormat.Compressed))
        {
            encoded = WireFormat.Encrypt(WireFormat.Gzip(encoded), key);
            type = WireFormat.Compressed;
        }
        else if (key is not null && IsType(accept, WireFormat.Encrypted))
        {
            encoded = WireFormat.Encrypt(encoded, key);
            type = WireFormat.Encrypted;
        }
        else type = WireFormat.Msgpack;
        return new ServerReply(200, fault?.ContentType ?? type, encoded, fault?.Truncate == true);
    }

    /// <summary>The most bytes a file's name may ask for.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>Files sent at once; a request beyond them waits up to <see cref="FileQueueWait"/> for a place, then gets 503.</summary>
    public const int FileSlots = 4;

    public static readonly TimeSpan FileQueueWait = TimeSpan.FromSeconds(5);

    // A whole number of the pattern's 26 letters, so every chunk starts where the last ended.
    private const int FileChunk = 26 * 2520;

    private readonly SemaphoreSlim _fileSlots = new(FileSlots, FileSlots);

    /// <summary>
    /// Whether <c>/files/</c> answers a request without a session. Off, only a logged-in device gets files; the tests of
    /// the download layer, which sends no session, turn it on.
    /// </summary>
    public bool FilesWithoutSession { get; set; }

    /// <summary>How many files are being sent now.</summary>
    public int FilesInFlight => FileSlots - _fileSlots.CurrentCount;

    /// <summary>
    /// The file side: repeated text whose size the name gives ("blob-4096.bin"), streamed in chunks from one small
    /// buffer (never made whole), at most <see cref="FileSlots"/> at once.
    /// </summary>
    private async Task ServeFileAsync(HttpContext ctx, string name, Fault? fault)
    {
        var size = FileTransfer.BlobSize(name);
        bool entered;
        try { entered = await _fileSlots.WaitAsync(FileQueueWait, ctx.RequestAborted).ConfigureAwait(false); }
        catch (OperationCanceledException) { return; }
        if (!entered)
        {
            ctx.Response.StatusCode = 503;
            ctx.Response.Headers.RetryAfter = "5";
            return;
        }
        try
        {
            ctx.Response.StatusCode = 200;
            ctx.Response.ContentType = "application/octet-stream";
            ctx.Response.ContentLength = size;
            var body = ctx.Response.Body;
            var token = ctx.RequestAborted;
            if (fault?.Truncate == true)
            {
                await WritePatternAsync(body, 0, size / 2, token).ConfigureAwait(false);
                await body.FlushAsync(token).ConfigureAwait(false);
                ctx.Abort();
                return;
            }
            if (fault?.Stall is { } stall)
            {
                await WritePatternAsync(body, 0, size / 2, token).ConfigureAwait(false);
                await body.FlushAsync(token).ConfigureAwait(false);
                await Task.Delay(stall, token).ConfigureAwait(false);
                await WritePatternAsync(body, size / 2, size, token).ConfigureAwait(false);
                return;
            }
            await WritePatternAsync(body, 0, size, token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client went away; nothing to answer.
        }
        finally
        {
            _fileSlots.Release();
        }
    }

    /// <summary>Bytes <paramref name="from"/> to <paramref name="to"/> of the letters a to z repeated.</summary>
    private static async Task WritePatternAsync(Stream body, long from, long to, CancellationToken token)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(FileChunk + 26);
        try
        {
            for (var i = 0; i < FileChunk + 26; i++) buffer[i] = (byte)('a' + i % 26);
            for (var at = from; at < to;)
            {
                var count = (int)Math.Min(FileChunk, to - at);
                await body.WriteAsync(buffer.AsMemory((int)(at % 26), count), token).ConfigureAwait(false);
                at += count;
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>A bodiless request's query as the fields a route reads (numbers as numbers); null without a query.</summary>
    private static JsonObject? QueryFields(string queryString)
    {
        var query = QueryHelpers.ParseQuery(queryString);
        if (query.Count == 0) return null;
        var fields = new JsonObject();
        foreach (var (name, values) in query)
        {
            var value = values.ToString();
            fields[name] = long.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)
                ? JsonValue.Create(n)
                : JsonValue.Create(value);
        }
        return fields;
    }

    /// <summary>Hands the request to the module route mapped for it; null when none is (a 404).</summary>
    private JsonObject? Route(string method, string path, JsonNode? body, Account? player, Fault? fault)
    {
        var route = _routes.Find(method, path, out var segments);
        if (route is null) return null;
        if (route.Access == RouteAccess.Session && player is null) return SessionExpired();
        if (route.Mapped.Check(body, segments) is { } refused) return refused;
        var request = new RouteRequest(this, method, path, body, player, fault, segments);
        if (route.Mapped.Writes != RouteWrites.Kept || player is null || RequestToken(body) is not { } token)
            return route.Handler(request);
        return KeptWrite(route, request, player, token);
    }

    /// <summary>The longest request token kept; a longer one is refused.</summary>
    public const int MaxRequestToken = 64;

    private static string? RequestToken(JsonNode? body)
    {
        if (body is not JsonObject o || !o.TryGetPropertyValue("request_token", out var node) || node is null) return null;
        if (node is not JsonValue v || !v.TryGetValue<string>(out var token) || token.Length > MaxRequestToken)
            throw new BadRequestException("request_token is not a token");
        return token.Length == 0 ? null : token;
    }

    /// <summary>
    /// The one repeat rule for writes: a token the player already spent is answered with the reply first given for
    /// it (its encoded bytes, so byte for byte), and the handler does not run again. A first request runs its
    /// handler in this transaction and its reply is kept in it: the work and its kept reply land together. An error
    /// reply (the route's refusal or an injected one) keeps neither, so a retry after it is a first request again.
    /// </summary>
    private JsonObject? KeptWrite(RouteTable.Route route, RouteRequest request, Account player, string token)
    {
        // The path as asked: a token spent on one girl's reinforcement is no answer for another's.
        var name = route.Method + " " + request.Path;
        return Store.Transact(player, state =>
        {
            if (Store.FindKeptReply(state, token) is { } kept)
            {
                if (kept.Route != name) throw new BadRequestException("request_token was spent on another request");
                try
                {
                    return WireFormat.Decode(kept.Reply) as JsonObject ?? throw new MessagePack.MessagePackSerializationException("not a reply");
                }
                catch (MessagePack.MessagePackSerializationException e)
                {
                    throw new PlayerStoreException($"the player database {Store.Where} holds a broken kept reply for user {player.UserId}: {e.Message}", e);
                }
            }
            request.Kept = state;
            var reply = route.Handler(request);
            if (reply is not null && reply["error_type"] is null && request.Fault?.ErrorType is null)
                Store.KeepReply(state, token, name, WireFormat.Encode(reply), Clock.GetUtcNow());
            return reply;
        }, keep: request.Fault?.ErrorType is null, keepResult: static reply => reply is not null && reply["error_type"] is null);
    }

    /// <summary>A database the server cannot use is a 500 the client reports, and a line in the server's log.</summary>
    private static ServerReply StoreFailed(PlayerStoreException e)
    {
        // Said even without the console log: the player sees only the client's error box.
        Console.Error.WriteLine(e.Message);
        return ServerReply.Text(500, "the server cannot read its players");
    }

    private static JsonObject SessionExpired() => RouteRequest.Error("SessionExpired", "セッションの有効期限が切れました");

    private static bool IsType(string? header, string type) =>
        header is not null && header.Split(';')[0].Trim().Equals(type, StringComparison.OrdinalIgnoreCase);

    /// <summary>The largest request body read; a longer one is answered 413.</summary>
    public const int MaxBodyBytes = 4 * 1024 * 1024;

    /// <summary>The whole body; null when it is longer than <see cref="MaxBodyBytes"/> (said, or found while reading).</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpRequest req)
    {
        if (req.ContentLength > MaxBodyBytes) return null;
        using var ms = new MemoryStream();
        var buffer = new byte[16384];
        int n;
        while ((n = await req.Body.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            ms.Write(buffer, 0, n);
            if (ms.Length > MaxBodyBytes) return null;
        }
        return ms.ToArray();
    }

    private sealed record ServerConfig(string LoginKey, string CommitVersion)
    {
        public static ServerConfig Load(string path)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var v = doc.RootElement.GetProperty("Vorel");
            var key = Environment.GetEnvironmentVariable("VOREL_LOGIN_KEY") is { Length: > 0 } env ? env : v.GetProperty(nameof(LoginKey)).GetString()!;
            return new ServerConfig(key, v.TryGetProperty(nameof(CommitVersion), out var c) ? c.GetString() ?? "" : "");
        }
    }
}

/// <summary>
/// One <see cref="GameServer.Inject"/>: the requests it still lets through, then the ones it still faults; with a method,
/// only that method's requests count (a screen may read a path while it posts to it).
/// </summary>
internal sealed class Injection(string path, Fault fault, int times, int skip, string? method)
{
    public string Path { get; } = path;
    public string? Method { get; } = method;
    public int Times { get; private set; } = times;

    /// <summary>The fault for this request, or null while requests are still let through.</summary>
    public Fault? Take()
    {
        if (skip > 0)
        {
            skip--;
            return null;
        }
        Times--;
        return fault;
    }
}

/// <summary>What to do to a reply instead of, or on top of, answering normally.</summary>
public sealed record Fault
{
    public int? Status { get; init; }
    public TimeSpan? Delay { get; init; }
    public bool Truncate { get; init; }

    /// <summary>A file sends half its bytes, then waits this long before the rest.</summary>
    public TimeSpan? Stall { get; init; }
    public string? ContentType { get; init; }
    public string? ErrorType { get; init; }
    public string? ErrorMessage { get; init; }
    public string? ErrorReason { get; init; }
    public bool NeedRetry { get; init; }
    public int? ResourceVersion { get; init; }
    public IReadOnlyList<string>? NoticeTitles { get; init; }

    /// <summary>The injected notices' sound effect and system voice (bundle, voice); none when 0.</summary>
    public int NoticeSoundId { get; init; }
    public (int Asset, int Id) NoticeVoice { get; init; }
    public bool OmitSessionId { get; init; }

    /// <summary>The reply carries only the error fields, none of the route's data.</summary>
    public bool ErrorOnly { get; init; }

    /// <summary>Adds a filler field of this many characters, to make a large reply.</summary>
    public int PadBytes { get; init; }

    /// <summary>Changes the route's reply before it is sent, to serve a reply the routes would never make.</summary>
    public Action<JsonObject>? Rewrite { get; init; }

    internal void ApplyTo(JsonObject reply)
    {
        if (ErrorType is not null) reply["error_type"] = ErrorType;
        if (ErrorMessage is not null) reply["error_message"] = ErrorMessage;
        if (ErrorReason is not null) reply["error_reason"] = ErrorReason;
        if (NeedRetry) reply["need_retry"] = true;
        if (PadBytes > 0) reply["filler"] = new string('x', PadBytes);
        Rewrite?.Invoke(reply);
        if (ResourceVersion is { } v) reply["resource_version"] = v;
        if (NoticeTitles is not null)
            reply["notices"] = new JsonArray([.. NoticeTitles.Select(t => (JsonNode)new JsonObject
            {
                ["title"] = t, ["body"] = t + "の本文", ["icon_id"] = 1,
                ["sound_id"] = NoticeSoundId, ["voice_asset_id"] = NoticeVoice.Asset, ["voice_id"] = NoticeVoice.Id,
            })]);
    }
}
