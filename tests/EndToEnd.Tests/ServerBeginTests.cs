using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The built-in server as the program starts it: its address settled first, the HTTPS stack starting behind it.</summary>
public sealed class ServerBeginTests
{
    [Fact]
    public async Task A_request_sent_before_the_server_listens_waits_for_it_and_is_answered()
    {
        var starting = await GameServer.BeginAsync(new GameServerOptions { BadCertificateEndpoints = false });
        GameServer? server = null;
        try
        {
            // Sent at once: the connection waits in the bound socket's backlog while the stack starts.
            Assert.False(starting.Listening.IsCompleted);
            using var root = X509CertificateLoader.LoadCertificateFromFile(starting.RootCertificatePath);
            using var http = ServerClient.TrustingRoot(root);
            using var answer = await http.GetAsync(starting.BaseUrl + "/no/such/path");
            Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
            server = await starting.Listening;
            Assert.Equal(starting.BaseUrl, server.BaseUrl);
            Assert.Contains(server.Requests, r => r.Path == "/no/such/path");
        }
        finally
        {
            server ??= await starting.Listening;
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task The_development_status_file_is_the_asset_hosts_while_the_server_still_packs() => await WhilePacking(async starting =>
    {
        using var root = X509CertificateLoader.LoadCertificateFromFile(starting.RootCertificatePath);
        using var http = ServerClient.TrustingRoot(root);
        using var answer = await http.GetAsync(starting.BaseUrl + AssetHost.DevelopStatusPath);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("staging,develop,production\n", await answer.Content.ReadAsStringAsync());
    });

    [Fact]
    public async Task A_registration_answered_while_the_server_still_packs_meets_its_options() => await WhilePacking(async starting =>
    {
        // The program's first request is its registration, often answered before the art is packed: a new player must
        // start in the tutorial then too, not as the fixture's finished one (the device would go straight home).
        var key = Guid.NewGuid().ToString("N");
        using var root = X509CertificateLoader.LoadCertificateFromFile(starting.RootCertificatePath);
        using var http = ServerClient.TrustingRoot(root);
        using var request = new HttpRequestMessage(HttpMethod.Post, starting.BaseUrl + "/register");
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue(WireFormat.Msgpack));
        request.Content = new ByteArrayContent(WireFormat.Encode(new JsonObject { ["unique_key"] = key }));
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(WireFormat.Msgpack);
        using var answer = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.False(starting.Listening.IsCompleted, "the server had packed before the registration was answered");
        var server = await starting.Listening;
        var account = server.Store.FindAccount(key)!;
        Assert.Equal(TutorialRoutes.StartStage, server.Store.Transact(account, s => s.Player.Int("tutorial_progress_stage"), keep: false));
    }, new GameServerOptions { BadCertificateEndpoints = false, NewPlayersInTutorial = true });

    // Packed afresh the host takes seconds, and the program's first requests come once the server listens.
    private static async Task WhilePacking(Func<GameServer.Starting, Task> body, GameServerOptions? options = null)
    {
        var cache = Environment.GetEnvironmentVariable("VOREL_PACK_CACHE");
        Environment.SetEnvironmentVariable("VOREL_PACK_CACHE", "off");
        var starting = await GameServer.BeginAsync(options ?? new GameServerOptions { BadCertificateEndpoints = false });
        try
        {
            await body(starting);
        }
        finally
        {
            Environment.SetEnvironmentVariable("VOREL_PACK_CACHE", cache);
            await (await starting.Listening).DisposeAsync();
        }
    }

    [Fact]
    public async Task A_taken_port_or_the_refused_chains_fail_before_anything_is_started()
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        await Assert.ThrowsAsync<SocketException>(() => GameServer.BeginAsync(new GameServerOptions { Port = port, BadCertificateEndpoints = false }));
        // The refused chains need ports of their own, which only the full start gives.
        await Assert.ThrowsAsync<ArgumentException>(() => GameServer.BeginAsync(new GameServerOptions { BadCertificateEndpoints = true }));
    }
}
