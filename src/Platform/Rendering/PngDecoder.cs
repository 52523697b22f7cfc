using System.Buffers.Binary;
using System.IO.Compression;

namespace Platform.Rendering;

/// <summary>
/// Reads PNG pictures (8-bit grey, grey+alpha, RGB, RGBA and palette; 16-bit channels are cut to 8; no interlacing)
/// into RGBA rows from the top down. Refuses anything else with a reason instead of throwing.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    // Pictures larger than this are refused so a corrupt header cannot ask for gigabytes.
    private const long MaxPixels = 16384L * 16384L;

    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out byte[] rgba, out string error)
    {
        width = height = 0;
        rgba = [];
        try
        {
            return Decode(data, out width, out height, out rgba, out error);
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            error = $"corrupt PNG ({e.Message})";
            return false;
        }
    }

    private static bool Decode(ReadOnlySpan<byte> data, out int width, out int height, out byte[] rgba, out string error)
    {
        width = height = 0;
        rgba = [];
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) { error = "not a PNG"; return false; }
        int bitDepth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var idat = new MemoryStream();
        var pos = 8;
        var sawHeader = false;
        while (pos + 8 <= data.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            if (len < 0 || pos + 12L + len > data.Length) { error = "truncated chunk"; return false; }
            var type = System.Text.Encoding.ASCII.GetString(data.Slice(pos + 4, 4));
            var body = data.Slice(pos + 8, len);
            pos += 12 + len;
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    interlace = body[12];
                    sawHeader = true;
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": paletteAlpha = body.ToArray(); break;
                case "IDAT": idat.Write(body); break;
                case "IEND": pos = data.Length; break;
            }
        }
        if (!sawHeader || width <= 0 || height <= 0 || (long)width * height > MaxPixels) { error = "bad header"; return false; }
        if (interlace != 0) { error = "interlaced PNG is not supported"; return false; }
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || bitDepth is not (8 or 16) || (colorType == 3 && bitDepth != 8)) { error = $"unsupported PNG format (type {colorType}, depth {bitDepth})"; return false; }
        if (colorType == 3 && palette is null) { error = "palette missing"; return false; }

        var bpp = channels * bitDepth / 8;
        var stride = width * bpp;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) { error = "image data too short"; return false; }
                read += n;
            }
        }

        var cur = new byte[stride];
        var prev = new byte[stride];
        rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            if (!Unfilter(filter, cur, prev, bpp)) { error = $"bad filter {filter}"; return false; }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                byte Ch(int c) => cur[x * bpp + c * (bitDepth / 8)];
                switch (colorType)
                {
                    case 0: rgba[o] = rgba[o + 1] = rgba[o + 2] = Ch(0); rgba[o + 3] = 255; break;
                    case 2: rgba[o] = Ch(0); rgba[o + 1] = Ch(1); rgba[o + 2] = Ch(2); rgba[o + 3] = 255; break;
                    case 4: rgba[o] = rgba[o + 1] = rgba[o + 2] = Ch(0); rgba[o + 3] = Ch(1); break;
                    case 6: rgba[o] = Ch(0); rgba[o + 1] = Ch(1); rgba[o + 2] = Ch(2); rgba[o + 3] = Ch(3); break;
                    case 3:
                        var idx = cur[x];
                        if (idx * 3 + 2 >= palette!.Length) { error = "palette index out of range"; return false; }
                        rgba[o] = palette[idx * 3];
                        rgba[o + 1] = palette[idx * 3 + 1];
                        rgba[o + 2] = palette[idx * 3 + 2];
                        rgba[o + 3] = paletteAlpha is not null && idx < paletteAlpha.Length ? paletteAlpha[idx] : (byte)255;
                        break;
                }
            }
            (cur, prev) = (prev, cur);
        }
        error = string.Empty;
        return true;
    }

    private static bool Unfilter(byte filter, byte[] cur, byte[] prev, int bpp)
    {
        for (var i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + b),
                3 => (byte)(cur[i] + (a + b) / 2),
                4 => (byte)(cur[i] + Paeth(a, b, c)),
                _ => cur[i],
            };
            if (filter > 4) return false;
        }
        return true;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Encodes RGBA rows (top down) as an uncompressed-filter PNG; tests and tools use it to make pictures.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgbaTopDown)
    {
        using var ms = new MemoryStream();
        ms.Write(Signature);
        Span<byte> hdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(hdr, width);
        BinaryPrimitives.WriteInt32BigEndian(hdr[4..], height);
        hdr[8] = 8;
        hdr[9] = 6;
        Chunk(ms, "IHDR", hdr);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgbaTopDown.Slice(y * width * 4, width * 4));
            }
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        var crc = Crc(typeBytes, body);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint[]? _crcTable;

    private static uint Crc(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        var table = _crcTable ??= MakeTable();
        var c = 0xFFFFFFFFu;
        foreach (var x in a) c = table[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (var x in b) c = table[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
