using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// Asks the test server as a device would, with no engine in between: a new registered player's session, bodies in the
/// wire's plain form, replies as JSON trees. For checks of what a route answered against what it stored, and for
/// requests no client would send.
/// </summary>
public sealed class ServerClient : IDisposable
{
    private readonly HttpClient _http;
    private readonly GameServer _server;

    private ServerClient(GameServer server, Account account, string uniqueKey, string? sessionId)
    {
        _server = server;
        Account = account;
        UniqueKey = uniqueKey;
        SessionId = sessionId;
        var good = server.Certificates.Good.Leaf.RawData;
        var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, cert, _, _) => cert is not null && cert.RawData.AsSpan().SequenceEqual(good) };
        _http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(60) };
    }

    /// <summary>A plain client that trusts the server's root file as the device does (the whole chain built to it).</summary>
    public static HttpClient TrustingRoot(X509Certificate2 root)
    {
        var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, leaf, chain, _) =>
            {
                chain!.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
                chain.ChainPolicy.CustomTrustStore.Add(root);
                chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
                return leaf is not null && chain.Build(leaf);
            },
        };
        return new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
    }

    public Account Account { get; }

    /// <summary>The device's registration key.</summary>
    public string UniqueKey { get; }

    /// <summary>The session the requests carry; null for a stranger's requests.</summary>
    public string? SessionId { get; }

    /// <summary>A newly registered player with a session of its own.</summary>
    public static ServerClient NewPlayer(GameServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        var key = Guid.NewGuid().ToString("N");
        var account = server.Store.Register(key);
        return new ServerClient(server, account, key, server.Store.OpenSession(account).SessionId);
    }

    /// <summary>The player registered with <paramref name="uniqueKey"/>, with a new session (a device back after a restart).</summary>
    public static ServerClient Returning(GameServer server, string uniqueKey)
    {
        ArgumentNullException.ThrowIfNull(server);
        var account = server.Store.FindAccount(uniqueKey) ?? throw new Xunit.Sdk.XunitException("no player with that key");
        return new ServerClient(server, account, uniqueKey, server.Store.OpenSession(account).SessionId);
    }

    /// <summary>Requests without any session, as from someone who never logged in.</summary>
    public static ServerClient Stranger(GameServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        return new ServerClient(server, new Account(0, ""), "", null);
    }

    /// <summary>Reads and changes the player's stored state directly (setting a case up, reading it back).</summary>
    public T Stored<T>(Func<PlayerState, T> work) => _server.Store.Transact(Account, work);

    public Task<JsonObject> Get(string path) => Ask(HttpMethod.Get, path, null);

    public Task<JsonObject> Post(string path, JsonObject? body = null) => Ask(HttpMethod.Post, path, body ?? []);

    public Task<JsonObject> Put(string path, JsonObject? body = null) => Ask(HttpMethod.Put, path, body ?? []);

    /// <summary>One request that must be answered 200 with a reply; returns the reply.</summary>
    public async Task<JsonObject> Ask(HttpMethod method, string path, JsonObject? body)
    {
        var (status, reply) = await Send(method, path, body);
        Assert.True(status == HttpStatusCode.OK, $"{method} {path} answered {(int)status}");
        return reply ?? throw new Xunit.Sdk.XunitException($"{method} {path} answered no reply");
    }

    /// <summary>One request; its status, and its reply when it carried one.</summary>
    public async Task<(HttpStatusCode Status, JsonObject? Reply)> Send(HttpMethod method, string path, JsonObject? body)
    {
        using var request = Request(method, path);
        if (body is not null)
        {
            request.Content = new ByteArrayContent(WireFormat.Encode(body));
            request.Content.Headers.ContentType = new MediaTypeHeaderValue(WireFormat.Msgpack);
        }
        using var answer = await _http.SendAsync(request);
        var bytes = await answer.Content.ReadAsByteArrayAsync();
        var isWire = answer.Content.Headers.ContentType?.MediaType == WireFormat.Msgpack;
        return (answer.StatusCode, isWire && bytes.Length > 0 ? WireFormat.Decode(bytes) as JsonObject : null);
    }

    /// <summary>One request as it goes on the wire; its status and the reply's bytes as they came.</summary>
    public async Task<(HttpStatusCode Status, byte[] Bytes)> SendRaw(HttpMethod method, string path, JsonObject? body)
    {
        using var request = Request(method, path);
        if (body is not null)
        {
            request.Content = new ByteArrayContent(WireFormat.Encode(body));
            request.Content.Headers.ContentType = new MediaTypeHeaderValue(WireFormat.Msgpack);
        }
        using var answer = await _http.SendAsync(request);
        return (answer.StatusCode, await answer.Content.ReadAsByteArrayAsync());
    }

    /// <summary>A GET whose body is read and counted, never kept; its status and length.</summary>
    public async Task<(HttpStatusCode Status, long Length)> Fetch(string path, CancellationToken token = default)
    {
        using var request = Request(HttpMethod.Get, path);
        using var answer = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token);
        await using var body = await answer.Content.ReadAsStreamAsync(token);
        var buffer = new byte[64 * 1024];
        long length = 0;
        int n;
        while ((n = await body.ReadAsync(buffer, token)) > 0) length += n;
        return (answer.StatusCode, length);
    }

    private HttpRequestMessage Request(HttpMethod method, string path)
    {
        var request = new HttpRequestMessage(method, _server.BaseUrl + path);
        if (SessionId is not null) request.Headers.Add("X-Session", SessionId);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue(WireFormat.Msgpack));
        return request;
    }

    public void Dispose() => _http.Dispose();
}
