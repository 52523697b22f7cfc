using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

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
    public static double SinceProcessStart() => Clock.AtAnchor + Stopwatch.GetElapsedTime(Clock.Anchor).TotalSeconds;

    // Read once, then a monotonic clock: the process table and the local time zone cost the first moment (printed on
    // the main thread before the window opens) some 15 ms.
    private static class Clock
    {
        public static readonly long Anchor;
        public static readonly double AtAnchor;

        // Read together, so the anchor is the moment the age was read.
        static Clock() => (AtAnchor, Anchor) = ProcessAge();

        private const int BootClock = 7; // CLOCK_BOOTTIME: the clock the kernel's process start times count on
        private const int ClockTicksName = 2; // _SC_CLK_TCK

        private static (double Age, long At) ProcessAge()
        {
            if (OperatingSystem.IsLinux())
                try
                {
                    // Field 22 of /proc/self/stat, counted after the command's closing parenthesis (a name may hold spaces).
                    var stat = File.ReadAllText("/proc/self/stat");
                    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    var ticks = long.Parse(fields[19], CultureInfo.InvariantCulture);
                    var perSecond = SysConf(ClockTicksName);
                    if (perSecond > 0 && ClockGetTime(BootClock, out var now) == 0)
                        return (now.Seconds + now.Nanoseconds * 1e-9 - (double)ticks / perSecond, Stopwatch.GetTimestamp());
                }
                catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException or DllNotFoundException or EntryPointNotFoundException)
                {
                    // The portable way below.
                }
            using var self = Process.GetCurrentProcess();
            // Both in UTC, so a change to or from summer time since the start is not counted.
            return ((DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds, Stopwatch.GetTimestamp());
        }

        [StructLayout(LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec time);

        [DllImport("libc", EntryPoint = "sysconf")]
        private static extern long SysConf(int name);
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
                $"{Prefix}{name} at {SinceProcessStart():0.000} s (jit {System.Runtime.JitInfo.GetCompilationTime(true).TotalMilliseconds:0} ms here, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms in all, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods)"));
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
