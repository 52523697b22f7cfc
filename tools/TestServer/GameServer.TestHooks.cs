using System.Text.Json.Nodes;

namespace Vorel.TestServer;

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

public sealed partial class GameServer
{
    private readonly List<RecordedRequest> _log = [];
    private bool _keepsLog = true;
    private TaskCompletionSource? _hold;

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
}
