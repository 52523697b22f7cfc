using System.Diagnostics;
using System.Globalization;

namespace Platform;

/// <summary>
/// The moments a player waits between (the process started, the title answers a tap, the tap, home answers), logged
/// once each with the seconds since the operating system started the process, runtime start-up included, so a
/// benchmark that starts the program reads them from its output.
/// </summary>
public static class Moments
{
    public const string Prefix = "Moment ";

    private static readonly HashSet<string> Marked = [];

    /// <summary>Seconds since the process was started (the kernel's start time, so the runtime's own start counts).</summary>
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    /// <summary>Set by VOREL_TRACE_MOMENTS=1: the finer moments of <see cref="Trace"/> are printed too.</summary>
    public static readonly bool Tracing = Environment.GetEnvironmentVariable("VOREL_TRACE_MOMENTS") is "1";

    /// <summary>A finer moment (a state entered, a boot step), printed only when <see cref="Tracing"/>, each time.</summary>
    public static void Trace(string name)
    {
        if (!Tracing) return;
        // With the just-in-time compiler's share so far (this thread's, and all threads'), since it is most of a cold start.
        try
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Prefix}{name} at {SinceProcessStart():0.000} s (jit {System.Runtime.JitInfo.GetCompilationTime(true).TotalMilliseconds:0} ms here, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms in all)"));
        }
        catch (IOException) { }
    }

    /// <summary>Prints "Moment NAME at S s" the first time <paramref name="name"/> is marked in this process.</summary>
    public static void Mark(string name)
    {
        lock (Marked)
            if (!Marked.Add(name)) return;
        // Past the log's filter: the release boot keeps only warnings, and these lines are what a benchmark reads.
        var line = string.Create(CultureInfo.InvariantCulture, $"{Prefix}{name} at {SinceProcessStart():0.000} s");
        try { Console.Out.WriteLine(line); }
        catch (IOException) { /* a closed console must not take the game down */ }
    }
}
