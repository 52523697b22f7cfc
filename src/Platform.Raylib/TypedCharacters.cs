using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>
/// Every character typed since the last read. The window library queues at most 16 characters a frame and drops the
/// rest, so an input method committing a long phrase at once, or a fast paste of keys, loses its end. Its window
/// layer hands each character to one callback; the library does not export the call that sets it, but ships its
/// symbol table, so on Linux this finds that call there, puts itself in front of the library's own callback and keeps
/// every character. Where the call cannot be found (another build, another system) <see cref="Install"/> gives null
/// and the library's queue serves.
/// </summary>
internal static unsafe partial class TypedCharacters
{
    private const string SetCharCallback = "glfwSetCharCallback";
    // Any exported function the symbol table also lists: the distance between the two addresses is the load offset.
    private const string Anchor = "InitWindow";

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("libc.so.6")] private static partial int dladdr(nint address, out DlInfo info);

    private static delegate* unmanaged[Cdecl]<nint, uint, void> _previous;
    private static readonly List<int> Taken = [];
    private static readonly object Gate = new();

    /// <summary>Stands in front of the window's character callback; false where it cannot, logged.</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var window = (nint)Raylib.GetWindowHandle();
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(library, Anchor);
            if (window == 0 || dladdr(anchor, out var info) == 0 || info.FileName == 0) return Refused("the library file is not known");
            var path = Marshal.PtrToStringUTF8(info.FileName)!;
            var symbols = FunctionSymbols(File.ReadAllBytes(path), Anchor, SetCharCallback);
            if (symbols is null) return Refused($"{Path.GetFileName(path)} has no symbol table with {SetCharCallback}");
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, uint, void>, delegate* unmanaged[Cdecl]<nint, uint, void>>)
                (anchor - (nint)symbols.Value.Anchor + (nint)symbols.Value.Target);
            _previous = set(window, &OnCharacter);
            Log.Info("Typed text: every character kept (read in front of the window library's queue)");
            return true;
        }
        // A file that is not what its header says is refused as a whole, never half read.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException
            or InvalidDataException or OverflowException or ArgumentOutOfRangeException)
        {
            return Refused(e.Message);
        }
    }

    private static bool Refused(string why)
    {
        Log.Info($"Typed text: from the window library's queue, at most 16 characters a frame ({why})");
        return false;
    }

    /// <summary>The characters typed since the last call, in order, as code points.</summary>
    public static void Drain(List<int> into)
    {
        lock (Gate)
        {
            into.AddRange(Taken);
            Taken.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCharacter(nint window, uint codepoint)
    {
        lock (Gate) Taken.Add((int)codepoint);
        // The library's own queue still fills, as it would without us.
        if (_previous != null) _previous(window, codepoint);
    }

    /// <summary>
    /// The values of two functions in a 64-bit little-endian ELF file's symbol table, or null where the file has no
    /// such table or either is missing.
    /// </summary>
    internal static (ulong Anchor, ulong Target)? FunctionSymbols(ReadOnlySpan<byte> elf, string anchor, string target)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return null;
        var sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        var sections = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (sectionSize < 64) return null;
        const uint SymbolTable = 2;
        for (var i = 0; i < sections; i++)
        {
            var header = Section(elf, sectionsAt, sectionSize, i);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            var table = Body(elf, header);
            var names = Body(elf, Section(elf, sectionsAt, sectionSize, (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..])));
            var (anchorName, targetName) = (System.Text.Encoding.ASCII.GetBytes(anchor), System.Text.Encoding.ASCII.GetBytes(target));
            ulong? a = null, t = null;
            for (var at = 0; at + 24 <= table.Length; at += 24)
            {
                var symbol = table.Slice(at, 24);
                // Functions only, and ones that are defined here.
                if ((symbol[4] & 0xF) != 2 || BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) == 0) continue;
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= names.Length) continue;
                var name = names[(int)nameAt..];
                var end = name.IndexOf((byte)0);
                if (end < 0) continue;
                name = name[..end];
                if (name.SequenceEqual(anchorName)) a = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                else if (name.SequenceEqual(targetName)) t = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
            return a is { } found && t is { } wanted ? (found, wanted) : null;
        }
        return null;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> elf, ulong sectionsAt, int sectionSize, int i)
    {
        var at = checked(sectionsAt + (ulong)i * (ulong)sectionSize);
        if (at > (ulong)elf.Length - 64) throw new InvalidDataException("section table past the end of the file");
        return elf.Slice((int)at, 64);
    }

    private static ReadOnlySpan<byte> Body(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> header)
    {
        var (offset, size) = (BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
        if (offset > (ulong)elf.Length || size > (ulong)elf.Length - offset) throw new InvalidDataException("section past the end of the file");
        return elf.Slice((int)offset, (int)size);
    }
}
