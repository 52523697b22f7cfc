namespace Platform;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Assert = 3,
    Error = 4,
    Exception = 5,
}

public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception);

/// <summary>
/// The engine log. Messages below <see cref="Filter"/> are dropped before they reach any sink.
/// Safe to call from background tasks.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Action<LogEntry>[] _sinks = [ConsoleSink];

    // Sinks that see every level whatever the filter: a scripted walk waits for lines the game logs below it.
    private static Action<LogEntry>[] _everyLevel = [];

    public static LogLevel Filter { get; set; } = LogLevel.Debug;

    public static bool IsEnabled(LogLevel level) => level >= Filter;

    public static void Debug(string message) => Write(LogLevel.Debug, message, null);
    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Exception, context is null ? exception.Message : $"{context}: {exception.Message}", exception);

    public static void Assert(bool condition, string message)
    {
        if (!condition) Write(LogLevel.Assert, message, null);
    }

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        var enabled = IsEnabled(level);
        var every = Volatile.Read(ref _everyLevel);
        if (!enabled && every.Length == 0) return;
        var entry = new LogEntry(level, message, exception);
        if (enabled) Send(Volatile.Read(ref _sinks), entry);
        Send(every, entry);
    }

    private static void Send(Action<LogEntry>[] sinks, LogEntry entry)
    {
        foreach (var sink in sinks)
        {
            try { sink(entry); }
            catch (IOException) { /* a closed console must not take the game down */ }
        }
    }

    /// <summary>
    /// Adds a sink; dispose the result to remove it (tests capture the log this way). With <paramref name="everyLevel"/>
    /// it also gets the messages below <see cref="Filter"/>.
    /// </summary>
    public static IDisposable AddSink(Action<LogEntry> sink, bool everyLevel = false)
    {
        lock (Gate)
        {
            if (everyLevel) _everyLevel = [.. _everyLevel, sink];
            else _sinks = [.. _sinks, sink];
        }
        return new SinkHandle(sink);
    }

    /// <summary>Removes the console sink, for hosts that route the log elsewhere.</summary>
    public static void RemoveConsole()
    {
        lock (Gate) _sinks = Array.FindAll(_sinks, s => s != (Action<LogEntry>)ConsoleSink);
    }

    private static void ConsoleSink(LogEntry e)
    {
        var text = e.Exception is null ? e.Message : $"{e.Message}\n{e.Exception}";
        var line = $"[{e.Level}] {text}";
        if (e.Level >= LogLevel.Warning) Console.Error.WriteLine(line);
        else Console.Out.WriteLine(line);
    }

    private sealed class SinkHandle(Action<LogEntry> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
            {
                _sinks = Array.FindAll(_sinks, s => s != sink);
                _everyLevel = Array.FindAll(_everyLevel, s => s != sink);
            }
        }
    }
}

/// <summary>Collects log entries while alive; used by tests and the crash reporter.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private readonly IDisposable _handle;

    public LogCapture() => _handle = Log.AddSink(e => { lock (_entries) _entries.Add(e); });

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public bool Contains(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => _handle.Dispose();
}
