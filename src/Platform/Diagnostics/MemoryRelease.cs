using System.Runtime;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// Keeps the process's resident memory down where the C heap and the managed heap would hold pages they no longer use.
/// Linux (glibc) only for the C heap; elsewhere those calls do nothing.
/// </summary>
public static class MemoryRelease
{
    private const int MMmapThreshold = -3, MArenaMax = -8;

    /// <summary>The pixels handed to the window between two collections at the end of a load.</summary>
    public const long UploadBatchBytes = 6L << 20;

    /// <summary>
    /// At the program's start, before the window and its renderer's threads: two C heap arenas instead of eight per core
    /// (each thread that allocated took one and kept its free pages), and blocks from 256 KB up (a picture's pixels in
    /// the driver) mapped on their own, so freeing one returns its pages instead of leaving them in an arena.
    /// </summary>
    public static void AtStart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MArenaMax, 2);
            MallOpt(MMmapThreshold, 256 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug($"memory: no mallopt here ({e.GetType().Name})");
        }
    }

    /// <summary>
    /// Off in a process with no window whose memory is kept down (the headless battle runner, one battle a process):
    /// there the collections only cost time, a third of a short battle's.
    /// </summary>
    public static bool CollectsAfterLoads { get; set; } = true;

    /// <summary>
    /// Once a long load is over, before the screen it loaded for shows: a compacting collection (the load's garbage and
    /// the holes it left), its decoded pictures handed to the window and their pixels collected, then the C heap's free
    /// pages back to the system. What it frees lowers the peak the screen then builds on.
    /// </summary>
    public static void AfterLoad()
    {
        if (!CollectsAfterLoads) return;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Compact();
        // Pictures decoded but not drawn yet would keep their managed copies through the collection and drop them once
        // drawn, where no collection comes for them: the window takes them now, once the load's garbage is gone (so
        // that and the window's copies are not resident together), a batch at a time with a collection after each, so
        // only one batch's pixels are resident twice at once, not the whole load's.
        var handed = 0;
        for (int n; (n = Rendering.Texture2D.UploadWaiting(UploadBatchBytes)) > 0;)
        {
            handed += n;
            Compact();
        }
        TrimNativeHeap();
        DropCleanCodeSoon();
        if (Moments.Tracing) Moments.Trace($"after load: {handed} pictures handed to the window, collected in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms");
        Log.Debug($"memory: {handed} pictures handed to the window, collected in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms");
    }

    /// <summary>
    /// During a long load whose last loads are under way: once a whole batch of decoded pictures waits, the window
    /// takes it and the copies are collected, as <see cref="AfterLoad"/> would at the end; there it would hold the
    /// screen, here it comes while the loads still wait on their workers. False when no batch was due.
    /// </summary>
    public static bool HandFullBatch() => HandFullBatch(UploadBatchBytes);

    internal static bool HandFullBatch(long batchBytes)
    {
        if (!CollectsAfterLoads || Rendering.Texture2D.WaitingBytes < batchBytes) return false;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var handed = Rendering.Texture2D.UploadWaiting(batchBytes);
        if (handed == 0) return false;
        Compact();
        if (Moments.Tracing) Moments.Trace($"during load: {handed} pictures handed to the window, collected in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms");
        return true;
    }

    private static void Compact()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Returns the C heap's free pages to the system.</summary>
    public static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // musl and other C libraries have no trim: their free pages stay, nothing else changes.
            Log.Debug($"memory: no malloc_trim here ({e.GetType().Name})");
        }
    }

    /// <summary>
    /// Hands back this process's mappings of native libraries' code pages (executable, private, file-backed and never
    /// written): the page cache keeps them, so the next use maps them again at a minor fault's cost. A library whose load
    /// touches far more of its code than it then runs (the software GL's compiler library maps about 35 MB as it loads
    /// and runs little of it once its shaders are made) then holds only what it uses. Returns the KiB handed back; 0
    /// where there is no such call.
    /// </summary>
    public static long DropCleanCode()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        long dropped = 0;
        try
        {
            foreach (var (start, length, residentKb) in CleanCodeMappings(File.ReadLines("/proc/self/smaps")))
                if (MAdvise((nint)start, (nuint)length, MAdvDontNeed) == 0) dropped += residentKb;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug($"memory: code pages kept ({e.GetType().Name})");
        }
        return dropped;
    }

    private static int _dropping;

    /// <summary>
    /// <see cref="DropCleanCode"/> on a worker (reading the process's map takes 10–20 ms), once the window's first
    /// frames have made its shaders and after each long load; a drop already under way is not doubled.
    /// </summary>
    public static void DropCleanCodeSoon()
    {
        if (!CollectsAfterLoads || !OperatingSystem.IsLinux() || Interlocked.Exchange(ref _dropping, 1) == 1) return;
        _ = Task.Run(() =>
        {
            try
            {
                var start = System.Diagnostics.Stopwatch.GetTimestamp();
                var kb = DropCleanCode();
                if (Moments.Tracing) Moments.Trace($"code pages: {kb / 1024.0:0.0} MiB handed back in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms");
            }
            finally { Volatile.Write(ref _dropping, 0); }
        });
    }

    private const int MAdvDontNeed = 4;

    /// <summary>
    /// The mappings of /proc/PID/smaps whose pages can be dropped and read again unchanged: executable and not writable,
    /// private, backed by a shared library's file, with no page of their own (a page written, as a text relocation
    /// would, exists only there and must stay). Each with its resident KiB.
    /// </summary>
    internal static IEnumerable<(ulong Start, ulong Length, long ResidentKb)> CleanCodeMappings(IEnumerable<string> smaps)
    {
        ulong start = 0, end = 0;
        var candidate = false;
        long rss = 0, anonymous = -1;
        foreach (var line in smaps)
        {
            // A mapping's header starts with its address range; each of its lines after starts with "Key:".
            var space = line.IndexOf(' ');
            if (space > 0 && line[space - 1] != ':')
            {
                if (candidate && rss > 0 && anonymous == 0) yield return (start, end - start, rss);
                candidate = ParseMapping(line, out start, out end);
                rss = 0;
                anonymous = -1;
            }
            else if (candidate && line.StartsWith("Rss:", StringComparison.Ordinal)) rss = Kb(line);
            else if (candidate && line.StartsWith("Anonymous:", StringComparison.Ordinal)) anonymous = Kb(line);
        }
        if (candidate && rss > 0 && anonymous == 0) yield return (start, end - start, rss);
    }

    // "7f0c2a000000-7f0c2a400000 r-xp 00012000 08:01 1234   /usr/lib/x86_64-linux-gnu/libfoo.so.1"
    private static bool ParseMapping(string line, out ulong start, out ulong end)
    {
        start = end = 0;
        var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 6 || parts[1] != "r-xp") return false;
        var path = parts[5].Trim();
        var name = Path.GetFileName(path);
        if (!path.StartsWith('/') || path.EndsWith(" (deleted)", StringComparison.Ordinal) || !(name.EndsWith(".so", StringComparison.Ordinal) || name.Contains(".so.", StringComparison.Ordinal))) return false;
        var dash = parts[0].IndexOf('-');
        return ulong.TryParse(parts[0].AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out start)
            && ulong.TryParse(parts[0].AsSpan(dash + 1), System.Globalization.NumberStyles.HexNumber, null, out end)
            && end > start;
    }

    private static long Kb(string line)
    {
        var digits = line.AsSpan(line.IndexOf(':') + 1).Trim();
        if (digits.EndsWith(" kB")) digits = digits[..^3];
        return long.TryParse(digits, out var kb) ? kb : -1;
    }

    [DllImport("libc", EntryPoint = "madvise", SetLastError = true)]
    private static extern int MAdvise(nint address, nuint length, int advice);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
