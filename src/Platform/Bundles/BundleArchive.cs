using System.Buffers.Binary;
using System.Text;
using Platform.Saves;

namespace Platform.Bundles;

/// <summary>What an entry of a bundle holds; the number is stored in the file.</summary>
public enum BundleAssetKind : byte
{
    /// <summary>A picture as PNG or JPEG bytes.</summary>
    Texture = 1,

    /// <summary>A rectangle of a texture entry (payload: texture name, rectangle, pivot, pixels per unit).</summary>
    Sprite = 2,

    /// <summary>A named set of sprite entries (payload: the sprite names).</summary>
    Atlas = 3,
    Text = 4,
    Bytes = 5,

    /// <summary>WAV or Ogg Vorbis bytes.</summary>
    Audio = 6,

    /// <summary>Animator controller data (JSON).</summary>
    Animator = 7,

    /// <summary>Deformable model data (JSON).</summary>
    Model = 8,

    /// <summary>A movie in the placeholder movie format (JSON).</summary>
    Movie = 9,

    /// <summary>A bone-animated figure template (JSON).</summary>
    Figure = 10,

    /// <summary>A bone-animation texture atlas (JSON); its sheet is the texture entry its material names.</summary>
    BoneAtlas = 11,

    /// <summary>An object template: one scene-object subtree in the scene document form (JSON, one root).</summary>
    Object = 12,
}

/// <summary>One stored entry: its name, its kind and its payload bytes.</summary>
public sealed record BundleEntry(string Name, BundleAssetKind Kind, ReadOnlyMemory<byte> Payload);

/// <summary>A bundle file that cannot be read: damaged, cut short or of another format.</summary>
public sealed class BundleFormatException(string message) : Exception(message);

/// <summary>
/// The bundle container: "VORB", a format version, the entries (kind, name, payload), and a CRC-32 of all
/// that, so a damaged file fails as a whole instead of yielding a half-read asset.
/// </summary>
public static class BundleArchive
{
    public const ushort FormatVersion = 1;
    public const int MaxEntries = 65536;
    public const int MaxNameBytes = 1024;
    private static ReadOnlySpan<byte> Magic => "VORB"u8;
    private const int HeaderBytes = 4 + 2 + 2 + 4;

    public static byte[] Write(IReadOnlyList<BundleEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (entries.Count > MaxEntries) throw new ArgumentException($"a bundle holds at most {MaxEntries} entries");
        using var ms = new MemoryStream();
        Span<byte> head = stackalloc byte[HeaderBytes];
        Magic.CopyTo(head);
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], FormatVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(head[6..], 0);
        BinaryPrimitives.WriteInt32LittleEndian(head[8..], entries.Count);
        ms.Write(head);
        Span<byte> word = stackalloc byte[4];
        foreach (var e in entries)
        {
            var name = Encoding.UTF8.GetBytes(e.Name);
            if (name.Length is 0 or > MaxNameBytes) throw new ArgumentException($"entry name of {name.Length} bytes");
            if (!Enum.IsDefined(e.Kind)) throw new ArgumentException($"unknown kind {e.Kind}");
            ms.WriteByte((byte)e.Kind);
            BinaryPrimitives.WriteUInt16LittleEndian(word, (ushort)name.Length);
            ms.Write(word[..2]);
            ms.Write(name);
            BinaryPrimitives.WriteInt32LittleEndian(word, e.Payload.Length);
            ms.Write(word);
            ms.Write(e.Payload.Span);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(word, Crc32.Compute(ms.GetBuffer().AsSpan(0, (int)ms.Length)));
        ms.Write(word);
        return ms.ToArray();
    }

    /// <summary>
    /// The length of the bundle at the start of <paramref name="data"/>, for data that carries more after it (a
    /// block cipher's zero padding); null when the entries do not fit. The checksum is left to <see cref="Read"/>.
    /// </summary>
    public static int? Measure(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderBytes + 4 || !data[..4].SequenceEqual(Magic)) return null;
        var count = BinaryPrimitives.ReadInt32LittleEndian(data[8..]);
        if (count is < 0 or > MaxEntries) return null;
        long pos = HeaderBytes;
        for (var i = 0; i < count; i++)
        {
            if (data.Length - pos < 3) return null;
            int nameLen = BinaryPrimitives.ReadUInt16LittleEndian(data[(int)(pos + 1)..]);
            pos += 3 + nameLen;
            if (data.Length - pos < 4) return null;
            var size = BinaryPrimitives.ReadInt32LittleEndian(data[(int)pos..]);
            pos += 4;
            if (size < 0 || size > data.Length - pos) return null;
            pos += size;
        }
        pos += 4;
        return pos <= data.Length ? (int)pos : null;
    }

    /// <summary>Reads every entry; the payloads are slices of <paramref name="data"/>.</summary>
    public static List<BundleEntry> Read(ReadOnlyMemory<byte> data)
    {
        var span = data.Span;
        if (span.Length < HeaderBytes + 4 || !span[..4].SequenceEqual(Magic)) throw new BundleFormatException("not a bundle file");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(span[4..]);
        if (version != FormatVersion) throw new BundleFormatException($"bundle format {version} is not supported");
        var bodyEnd = span.Length - 4;
        if (Crc32.Compute(span[..bodyEnd]) != BinaryPrimitives.ReadUInt32LittleEndian(span[bodyEnd..]))
            throw new BundleFormatException("bundle checksum does not match");
        var count = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        if (count is < 0 or > MaxEntries) throw new BundleFormatException($"bundle claims {count} entries");
        var entries = new List<BundleEntry>(Math.Min(count, 1024));
        var pos = HeaderBytes;
        for (var i = 0; i < count; i++)
        {
            if (bodyEnd - pos < 3) throw new BundleFormatException("bundle cut short");
            var kind = (BundleAssetKind)span[pos];
            if (!Enum.IsDefined(kind)) throw new BundleFormatException($"entry {i} has unknown kind {(int)kind}");
            int nameLen = BinaryPrimitives.ReadUInt16LittleEndian(span[(pos + 1)..]);
            pos += 3;
            if (nameLen is 0 or > MaxNameBytes || bodyEnd - pos < nameLen + 4) throw new BundleFormatException($"entry {i} is damaged");
            string name;
            try
            {
                name = new UTF8Encoding(false, true).GetString(span.Slice(pos, nameLen));
            }
            catch (DecoderFallbackException)
            {
                throw new BundleFormatException($"entry {i} has a name that is not UTF-8");
            }
            pos += nameLen;
            var size = BinaryPrimitives.ReadInt32LittleEndian(span[pos..]);
            pos += 4;
            if (size < 0 || size > bodyEnd - pos) throw new BundleFormatException($"entry '{name}' runs past the end");
            entries.Add(new BundleEntry(name, kind, data.Slice(pos, size)));
            pos += size;
        }
        if (pos != bodyEnd) throw new BundleFormatException("bytes after the last entry");
        return entries;
    }

    // ---- payloads of the structured kinds ----

    public static byte[] SpritePayload(SpriteInfo s)
    {
        var name = Encoding.UTF8.GetBytes(s.Texture);
        var b = new byte[2 + name.Length + 7 * 4];
        BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)name.Length);
        name.CopyTo(b, 2);
        var p = 2 + name.Length;
        foreach (var f in new[] { s.X, s.Y, s.Width, s.Height, s.PivotX, s.PivotY, s.PixelsPerUnit })
        {
            BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(p), f);
            p += 4;
        }
        return b;
    }

    public static SpriteInfo ReadSprite(ReadOnlySpan<byte> b)
    {
        if (b.Length < 2) throw new BundleFormatException("sprite entry is damaged");
        int len = BinaryPrimitives.ReadUInt16LittleEndian(b);
        if (len == 0 || b.Length != 2 + len + 7 * 4) throw new BundleFormatException("sprite entry is damaged");
        var texture = Utf8(b.Slice(2, len));
        var f = new float[7];
        for (var i = 0; i < 7; i++)
        {
            f[i] = BinaryPrimitives.ReadSingleLittleEndian(b[(2 + len + i * 4)..]);
            if (!float.IsFinite(f[i])) throw new BundleFormatException("sprite entry has a number that is not finite");
        }
        if (f[2] < 0 || f[3] < 0) throw new BundleFormatException("sprite entry has a negative size");
        return new SpriteInfo(texture, f[0], f[1], f[2], f[3], f[4], f[5], f[6]);
    }

    public static byte[] AtlasPayload(IReadOnlyList<string> spriteNames)
    {
        using var ms = new MemoryStream();
        Span<byte> word = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(word, (ushort)spriteNames.Count);
        ms.Write(word);
        foreach (var n in spriteNames)
        {
            var bytes = Encoding.UTF8.GetBytes(n);
            BinaryPrimitives.WriteUInt16LittleEndian(word, (ushort)bytes.Length);
            ms.Write(word);
            ms.Write(bytes);
        }
        return ms.ToArray();
    }

    public static List<string> ReadAtlas(ReadOnlySpan<byte> b)
    {
        if (b.Length < 2) throw new BundleFormatException("atlas entry is damaged");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(b);
        var names = new List<string>(count);
        var p = 2;
        for (var i = 0; i < count; i++)
        {
            if (b.Length - p < 2) throw new BundleFormatException("atlas entry is damaged");
            int len = BinaryPrimitives.ReadUInt16LittleEndian(b[p..]);
            p += 2;
            if (len == 0 || b.Length - p < len) throw new BundleFormatException("atlas entry is damaged");
            names.Add(Utf8(b.Slice(p, len)));
            p += len;
        }
        if (p != b.Length) throw new BundleFormatException("atlas entry is damaged");
        return names;
    }

    private static string Utf8(ReadOnlySpan<byte> b)
    {
        try
        {
            return new UTF8Encoding(false, true).GetString(b);
        }
        catch (DecoderFallbackException)
        {
            throw new BundleFormatException("a name is not UTF-8");
        }
    }
}

/// <summary>Where a sprite lies on its texture, in pixels from the lower-left corner; the pivot as a fraction.</summary>
public sealed record SpriteInfo(string Texture, float X, float Y, float Width, float Height, float PivotX = 0.5f,
    float PivotY = 0.5f, float PixelsPerUnit = 100f);
