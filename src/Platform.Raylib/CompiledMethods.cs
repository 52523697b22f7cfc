using System.Diagnostics.Tracing;

namespace Platform.RaylibBackend;

/// <summary>
/// Names the methods the runtime compiles on the main thread, with when, so the frame statistics can say which
/// methods a slow frame compiled (the count alone does not say what to compile ahead). The runtime hands its events
/// over late, on a thread of its own: the names are read once the run has ended.
/// </summary>
internal sealed class CompiledMethods : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private const int MethodJittingStarted = 145;

    // On Linux the main thread's id is the process's.
    private readonly long _mainThread = Environment.ProcessId;
    private readonly List<(DateTime At, string Name)> _seen = [];

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != MethodJittingStarted || e.OSThreadId != _mainThread || e.PayloadNames is not { } names || e.Payload is not { } p) return;
        var type = names.IndexOf("MethodNamespace");
        var method = names.IndexOf("MethodName");
        if (type < 0 || method < 0) return;
        var name = $"{p[type]}::{p[method]}";
        lock (_seen)
        {
            _seen.Add((e.TimeStamp.ToUniversalTime(), name));
            Monitor.PulseAll(_seen);
        }
    }

    /// <summary>
    /// The methods whose compiling started between the two moments (UTC), in order; waits a little for events still
    /// on their way (until one later than <paramref name="to"/> arrives).
    /// </summary>
    public IReadOnlyList<string> Between(DateTime from, DateTime to)
    {
        lock (_seen)
        {
            // The runtime stamps its events by the wall clock, so the moments compared are on it too.
            var giveUp = DateTime.UtcNow.AddSeconds(2);
            while ((_seen.Count == 0 || _seen[^1].At <= to) && DateTime.UtcNow < giveUp) Monitor.Wait(_seen, 100);
            return [.. _seen.Where(s => s.At >= from && s.At <= to).Select(s => s.Name)];
        }
    }
}
