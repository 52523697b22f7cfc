namespace Platform.Saves;

/// <summary>
/// Entry writes taken off the caller's thread. Each is encoded when it is queued (later changes to the value do not
/// reach the file), written by one worker in the order queued, and every run of queued entries for one file costs one
/// atomic write (temporary file, flush, rename), so a crash leaves either the new file or the old one whole.
/// Any direct access to a file with queued entries waits for them first, so a read never sees an older value and a
/// direct write never overtakes a queued one. <see cref="Flush"/> waits for everything queued (the engine calls it
/// when it is disposed, the process on exit).
/// </summary>
public static class SaveWorker
{
    private sealed record Entry(string Path, string Tag, byte[]? Payload, SaveFileSettings Settings);

    private static readonly object QueueGate = new();
    private static readonly Queue<Entry> Queued = new();
    private static readonly Dictionary<string, int> PendingByPath = new(StringComparer.Ordinal);
    private static bool _running;

    static SaveWorker() => AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush(TimeSpan.FromSeconds(10));

    /// <summary>Entries queued or being written.</summary>
    public static int Pending
    {
        get
        {
            lock (QueueGate) return PendingByPath.Values.Sum();
        }
    }

    internal static void Enqueue(string tag, byte[]? payload, SaveFileSettings settings)
    {
        lock (QueueGate)
        {
            Queued.Enqueue(new Entry(settings.Path, tag, payload, settings));
            PendingByPath[settings.Path] = PendingByPath.GetValueOrDefault(settings.Path) + 1;
            if (_running) return;
            _running = true;
        }
        _ = Task.Run(Run);
    }

    /// <summary>Waits until nothing queued for <paramref name="path"/> is left unwritten.</summary>
    internal static void WaitFor(string path)
    {
        lock (QueueGate)
            while (PendingByPath.GetValueOrDefault(path) > 0) Monitor.Wait(QueueGate);
    }

    /// <summary>Waits for every queued entry; false when the time ran out first.</summary>
    public static bool Flush(TimeSpan timeout)
    {
        // A real wait, so a monotonic clock: a wall clock set back would stretch it.
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (QueueGate)
        {
            while (PendingByPath.Count > 0)
            {
                var left = timeout - System.Diagnostics.Stopwatch.GetElapsedTime(start);
                if (left <= TimeSpan.Zero || !Monitor.Wait(QueueGate, left)) return PendingByPath.Count == 0;
            }
            return true;
        }
    }

    private static void Run()
    {
        while (true)
        {
            List<Entry> batch;
            lock (QueueGate)
            {
                if (Queued.Count == 0)
                {
                    _running = false;
                    return;
                }
                // Everything queued for the first entry's file goes in one write, in the order it was queued.
                var path = Queued.Peek().Path;
                batch = [.. Queued.Where(e => e.Path == path)];
                var rest = Queued.Where(e => e.Path != path).ToList();
                Queued.Clear();
                foreach (var e in rest) Queued.Enqueue(e);
            }
            try
            {
                SaveStore.WriteQueued(batch[0].Path, batch.Select(e => (e.Tag, e.Payload, e.Settings)).ToList());
            }
            catch (Exception e)
            {
                // A fault in one file's write must not stop the others, nor leave their waiters waiting.
                Log.Error($"Save file '{batch[0].Path}' could not be written: {e.Message}");
            }
            lock (QueueGate)
            {
                var left = PendingByPath[batch[0].Path] - batch.Count;
                if (left > 0) PendingByPath[batch[0].Path] = left;
                else PendingByPath.Remove(batch[0].Path);
                Monitor.PulseAll(QueueGate);
            }
        }
    }
}
