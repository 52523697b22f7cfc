using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Https;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Vorel.TestServer;

public sealed partial class GameServer
{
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
