using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;

namespace Vorel.TestServer;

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

public sealed partial class GameServer
{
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
}
