using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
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
    public async Task The_development_status_file_is_the_asset_hosts_while_the_server_still_packs()
    {
        // Packed afresh the host takes seconds, and a development run's chooser asks for the file once the server listens.
        var cache = Environment.GetEnvironmentVariable("VOREL_PACK_CACHE");
        Environment.SetEnvironmentVariable("VOREL_PACK_CACHE", "off");
        var starting = await GameServer.BeginAsync(new GameServerOptions { BadCertificateEndpoints = false });
        try
        {
            using var root = X509CertificateLoader.LoadCertificateFromFile(starting.RootCertificatePath);
            using var http = ServerClient.TrustingRoot(root);
            using var answer = await http.GetAsync(starting.BaseUrl + AssetHost.DevelopStatusPath);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal("staging,develop,production\n", await answer.Content.ReadAsStringAsync());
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
