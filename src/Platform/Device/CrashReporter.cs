using System.Text.Json;
using Platform.Saves;

namespace Platform.Device;

public sealed record Breadcrumb(DateTime TimeUtc, string Message, string? Category);

/// <summary>One report: what failed, the breadcrumbs left before it, and metadata that hooks add.</summary>
public sealed class CrashReport
{
    internal CrashReport(string id, DateTime timeUtc, string message, Exception? exception, IReadOnlyList<Breadcrumb> breadcrumbs)
    {
        Id = id;
        TimeUtc = timeUtc;
        Message = message;
        ExceptionType = exception?.GetType().FullName;
        StackTrace = exception?.ToString();
        Breadcrumbs = breadcrumbs;
    }

    public string Id { get; }
    public DateTime TimeUtc { get; }
    public string Message { get; }
    public string? ExceptionType { get; }
    public string? StackTrace { get; }
    public IReadOnlyList<Breadcrumb> Breadcrumbs { get; }
    public Dictionary<string, string> Metadata { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// The crash-reporting client of the desktop build: keeps the last breadcrumbs, lets before-send hooks add
/// metadata or drop a report, and writes each report as JSON into a local folder (crash-TIME-ID.json).
/// </summary>
public sealed class CrashReporter
{
    [ThreadStatic] private static bool _reporting;

    private readonly Queue<Breadcrumb> _breadcrumbs = new();
    private readonly List<Func<CrashReport, bool>> _beforeSend = [];
    private readonly Func<DateTime> _utcNow;
    private readonly object _gate = new();

    public CrashReporter(string directory, int maxBreadcrumbs = 100, Func<DateTime>? utcNow = null)
    {
        ReportDirectory = directory;
        MaxBreadcrumbs = maxBreadcrumbs;
        _utcNow = utcNow ?? (() => DateTime.UtcNow); // a report's time stamp is the device's
    }

    public string ReportDirectory { get; }
    public int MaxBreadcrumbs { get; }

    public IReadOnlyList<Breadcrumb> Breadcrumbs
    {
        get { lock (_gate) return [.. _breadcrumbs]; }
    }

    public void LeaveBreadcrumb(string message, string? category = null)
    {
        lock (_gate)
        {
            _breadcrumbs.Enqueue(new Breadcrumb(_utcNow(), message, category));
            while (_breadcrumbs.Count > MaxBreadcrumbs) _breadcrumbs.Dequeue();
        }
    }

    /// <summary>Adds a hook that sees every report before it is written; returning false drops the report.</summary>
    public void AddBeforeSend(Func<CrashReport, bool> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        lock (_gate) _beforeSend.Add(hook);
    }

    public string? Notify(Exception exception, string? context = null) =>
        Report(context is null ? exception.Message : $"{context}: {exception.Message}", exception);

    public string? NotifyMessage(string message) => Report(message, null);

    /// <summary>Reports every exception the log receives; dispose the result to stop.</summary>
    public IDisposable CaptureLog() => Log.AddSink(e =>
    {
        if (e.Level == LogLevel.Exception) Report(e.Message, e.Exception);
    });

    /// <summary>Reports exceptions nothing caught (the process ends after those) and task exceptions nobody observed.</summary>
    public void CaptureUnhandled()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, a) =>
        {
            if (a.ExceptionObject is Exception e) Notify(e, "Unhandled");
        };
        TaskScheduler.UnobservedTaskException += (_, a) => Notify(a.Exception, "Unobserved task");
    }

    /// <summary>Writes the report; returns its file, or null when a hook dropped it or it could not be written.</summary>
    private string? Report(string message, Exception? exception)
    {
        // A failure while reporting logs; that log line must not report again.
        if (_reporting) return null;
        _reporting = true;
        try
        {
            CrashReport report;
            Func<CrashReport, bool>[] hooks;
            lock (_gate)
            {
                report = new CrashReport(Guid.NewGuid().ToString("N"), _utcNow(), message, exception, [.. _breadcrumbs]);
                hooks = [.. _beforeSend];
            }
            foreach (var hook in hooks)
            {
                try
                {
                    if (!hook(report)) return null;
                }
                catch (Exception e)
                {
                    Log.Warning($"A crash-report hook failed: {e.Message}");
                }
            }
            var path = Path.Combine(ReportDirectory, $"crash-{report.TimeUtc:yyyyMMdd-HHmmss}-{report.Id[..8]}.json");
            try
            {
                AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(report, Json));
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"A crash report could not be written to '{path}': {e.Message}");
                return null;
            }
        }
        finally
        {
            _reporting = false;
        }
    }

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };
}
