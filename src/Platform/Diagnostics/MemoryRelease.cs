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

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
