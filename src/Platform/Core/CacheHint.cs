using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Platform;

/// <summary>
/// Asks the processor to start loading an object before a walk reaches it. A walk over thousands of widgets meets
/// objects that have left the caches one after another, and each stalls it in turn; hints issued a few widgets ahead
/// let those loads overlap. A hint reads nothing and never faults, so a wrong one only costs its own time.
/// </summary>
internal static class CacheHint
{
    private const int Line = 64, MaxBytes = 1024;

    /// <summary>The first <paramref name="bytes"/> of an object (its header and the fields after it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? o, int bytes)
    {
        if (!Sse.IsSupported || o is null) return;
        // The reference is the object's address at this moment; should a collection move it meanwhile, the hint is wasted.
        Lines(Unsafe.As<object, nint>(ref o), bytes);
    }

    /// <summary>The <paramref name="bytes"/> from an array element on (where a list is about to write).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void PrefetchAt<T>(ref T at, int bytes)
    {
        if (Sse.IsSupported) Lines((nint)Unsafe.AsPointer(ref at), bytes);
    }

    // Every line the range touches, from the one it starts in (objects need not start on a line); a long array's head
    // only, since a hint for more than the walk reads soon would push out what it still needs.
    private static unsafe void Lines(nint start, int bytes)
    {
        var end = start + Math.Min(bytes, MaxBytes) - 1;
        for (var p = start & ~(nint)(Line - 1); p <= end; p += Line) Sse.Prefetch0((void*)p);
    }

    /// <summary>An array's first <paramref name="count"/> elements of <paramref name="size"/> bytes each (and its header).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PrefetchArray(Array? a, int count, int size) => Prefetch(a, (int)Math.Min(2 * sizeof(long) + (long)count * size, MaxBytes));
}
