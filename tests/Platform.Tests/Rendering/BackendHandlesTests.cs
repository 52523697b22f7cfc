/*
 * Checks how BackendHandles ties a handle and a version to an owner object, and when it gives the
 * handle back through the callback passed to Sweep or Clear. A sweep frees a handle when its
 * predicate, here the Released flag, holds for the owner, or when the owner has been garbage
 * collected. The handles are plain numbers, so the freed ones can be compared exactly.
 */
using System.Runtime.CompilerServices;
using Platform.Rendering;
using Xunit;

namespace Platform.Tests.Rendering;

public class BackendHandlesTests
{
    private sealed class Owner
    {
        public bool Released;
    }

    [Fact]
    public void A_sweep_gives_back_only_released_owners_handles()
    {
        var handles = new BackendHandles<Owner, int>();
        var kept = new Owner();
        var released = new Owner();
        handles.Set(kept, 1, 0);
        handles.Set(released, 2, 0);
        released.Released = true;
        var freed = new List<int>();

        handles.Sweep(o => o.Released, freed.Add);

        Assert.Equal([2], freed);
        Assert.True(handles.TryGet(kept, out var h, out _));
        Assert.Equal(1, h);
        Assert.False(handles.TryGet(released, out _, out _));
        Assert.Equal(1, handles.Count);
    }

    [Fact]
    public void An_owner_dropped_without_release_has_its_handle_given_back()
    {
        var handles = new BackendHandles<Owner, int>();
        var kept = new Owner();
        handles.Set(kept, 1, 0);
        SetForgotten(handles);
        // The second collection takes objects that the first one had to leave for their
        // finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var freed = new List<int>();

        handles.Sweep(o => o.Released, freed.Add);

        Assert.Equal([7], freed);
        Assert.Equal(1, handles.Count);
        // Without this the runtime may treat kept as dead after its last use and collect it too,
        // and the count would not be 1.
        GC.KeepAlive(kept);
    }

    [Fact]
    public void Setting_again_replaces_the_handle_and_version_and_clear_frees_each_once()
    {
        var handles = new BackendHandles<Owner, int>();
        var o = new Owner();
        handles.Set(o, 1, 0);
        handles.Set(o, 5, 3);

        Assert.True(handles.TryGet(o, out var h, out var v));
        Assert.Equal((5, 3), (h, v));
        var freed = new List<int>();
        handles.Clear(freed.Add);
        // Handle 1 was overwritten by 5, and Clear reports only the current one.
        Assert.Equal([5], freed);
        Assert.False(handles.TryGet(o, out _, out _));
    }

    /// <summary>
    /// Not inlined, so that no reference to the new owner lingers in the test's own stack frame and
    /// keeps it alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void SetForgotten(BackendHandles<Owner, int> handles) => handles.Set(new Owner(), 7, 0);
}
