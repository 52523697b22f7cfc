using System.Text.Json.Nodes;

namespace Vorel.TestServer;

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

public sealed partial class GameServer
{
    private readonly List<Injection> _faults = [];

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
}
