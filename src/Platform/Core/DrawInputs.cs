namespace Platform;

/// <summary>
/// Counts every change to what a canvas draws from: transforms, activity, components, the hierarchy, and the settings of
/// the stock graphics, groups, masks and shadows. A canvas keeps the commands it built while the count holds. Bumped
/// atomically: engines run side by side in tests, and a lost bump would leave a canvas drawing what was.
/// </summary>
public static class DrawInputs
{
    private static int _epoch;

    public static int Epoch => Volatile.Read(ref _epoch);

    public static void Changed() => Interlocked.Increment(ref _epoch);
}
