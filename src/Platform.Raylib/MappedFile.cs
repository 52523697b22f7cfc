using System.Buffers;
using System.IO.MemoryMappedFiles;

namespace Platform.RaylibBackend;

/// <summary>
/// A file's bytes mapped read-only for the life of the process. Only the pages read stay resident, and the kernel
/// may drop them again: the 6 MB font is read a few glyphs at a time, so holding it whole in the managed heap wasted
/// most of it.
/// </summary>
public sealed unsafe class MappedFile : MemoryManager<byte>
{
    private readonly MemoryMappedFile? _map;
    private readonly MemoryMappedViewAccessor? _view;
    private readonly byte* _at;
    private readonly int _length;

    private MappedFile(MemoryMappedFile? map, MemoryMappedViewAccessor? view, int length)
    {
        _map = map;
        _view = view;
        _length = length;
        if (view is null) return;
        byte* p = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
        _at = p + view.PointerOffset;
    }

    /// <summary>Maps a whole file; an empty file gives no bytes (a map cannot be empty).</summary>
    public static MappedFile Open(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > int.MaxValue) throw new IOException($"'{path}' is too large to map");
        var length = (int)stream.Length;
        if (length == 0) return new MappedFile(null, null, 0);
        var map = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
        return new MappedFile(map, map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read), length);
    }

    public int Length => _length;

    public override Span<byte> GetSpan() => new(_at, _length);

    // The view stays mapped until disposed, so pinning has nothing to do.
    public override MemoryHandle Pin(int elementIndex = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(elementIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(elementIndex, _length);
        return new MemoryHandle(_at + elementIndex);
    }

    public override void Unpin() { }

    protected override void Dispose(bool disposing)
    {
        if (!disposing || _view is null) return;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _map!.Dispose();
    }
}
