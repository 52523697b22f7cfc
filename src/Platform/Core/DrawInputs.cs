namespace Platform;

/// <summary>
/// Counts every change to what a canvas draws from: transforms, activity, components, the hierarchy, and the settings of
/// the stock graphics, groups, masks and shadows. A canvas keeps the commands it built while the count holds. Bumped
/// atomically: engines run side by side in tests, and a lost bump would leave a canvas drawing what was.
/// </summary>
public static class DrawInputs
{
    private static int _epoch;
    private static int _placement;
    private static int _structure;

    public static int Epoch => Volatile.Read(ref _epoch);

    /// <summary>
    /// The same changes less those known to leave every graphic's drawn box inside the box it had (a label's new text
    /// whose glyphs stay where its old ones reached): what a canvas skipped as wholly off its target stays skipped.
    /// </summary>
    internal static int PlacementEpoch => Volatile.Read(ref _placement);

    /// <summary>
    /// The same changes less those that leave which objects and components a canvas walks, and in what order, as they
    /// were (a moved transform, a graphic's setting): a canvas keeps its list of what it draws while this holds.
    /// </summary>
    internal static int StructureEpoch => Volatile.Read(ref _structure);

    /// <summary>A change to the objects a canvas walks: activity, enabling, components, children, destruction.</summary>
    internal static void StructureChanged()
    {
        Interlocked.Increment(ref _structure);
        Changed();
    }

    public static void Changed()
    {
        Interlocked.Increment(ref _epoch);
        Interlocked.Increment(ref _placement);
    }

    /// <summary>A change to what is drawn whose drawn box is checked later (see <see cref="PlacementChanged"/>).</summary>
    internal static void ContentChanged() => Interlocked.Increment(ref _epoch);

    internal static void PlacementChanged() => Interlocked.Increment(ref _placement);
}
