using System.Runtime.CompilerServices;

namespace Platform.Rendering;

/// <summary>
/// What a backend made for objects it does not own (a texture's GPU copy), found by the object. A handle is given back
/// once its object is released or nothing references the object any more: a picture dropped without
/// <c>Release()</c> does not keep its GPU copy, or itself, for the life of the window.
/// </summary>
public sealed class BackendHandles<TOwner, THandle> where TOwner : class
{
    private sealed class Entry(TOwner owner, THandle handle, int version)
    {
        public readonly WeakReference<TOwner> Owner = new(owner);
        public THandle Handle = handle;
        public int Version = version;
    }

    // The table holds its owners weakly; the list lets a sweep find the handles of owners already collected.
    private readonly ConditionalWeakTable<TOwner, Entry> _byOwner = [];
    private readonly List<Entry> _all = [];

    public int Count => _all.Count;

    public bool TryGet(TOwner owner, out THandle handle, out int version)
    {
        if (_byOwner.TryGetValue(owner, out var e))
        {
            (handle, version) = (e.Handle, e.Version);
            return true;
        }
        (handle, version) = (default!, 0);
        return false;
    }

    public void Set(TOwner owner, THandle handle, int version)
    {
        if (_byOwner.TryGetValue(owner, out var e))
        {
            (e.Handle, e.Version) = (handle, version);
            return;
        }
        e = new Entry(owner, handle, version);
        _byOwner.Add(owner, e);
        _all.Add(e);
    }

    /// <summary>Gives back (to <paramref name="free"/>) the handle of every owner collected or <paramref name="released"/>.</summary>
    public void Sweep(Func<TOwner, bool> released, Action<THandle> free)
    {
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            var e = _all[i];
            if (e.Owner.TryGetTarget(out var owner))
            {
                if (!released(owner)) continue;
                _byOwner.Remove(owner);
            }
            free(e.Handle);
            _all[i] = _all[^1];
            _all.RemoveAt(_all.Count - 1);
        }
    }

    public void Clear(Action<THandle> free)
    {
        foreach (var e in _all) free(e.Handle);
        _all.Clear();
        _byOwner.Clear();
    }
}
