using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Platform.Rendering;

namespace Platform.Tests.Pictures;

/// <summary>Small pictures made on the spot, good and hostile.</summary>
internal static class PictureFixtures
{
    /// <summary>A first segment whose length runs past the end of an 8-byte file.</summary>
    public static byte[] CutJpeg => [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x05, 0x00, 0x00];

    public static byte[] Gradient(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var o = (y * w + x) * 4;
                (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = ((byte)(x * 255 / Math.Max(1, w - 1)), (byte)(y * 255 / Math.Max(1, h - 1)), (byte)((x ^ y) & 0xFF), 255);
            }
        return rgba;
    }

    public static byte[] Png(int w, int h) => PngDecoder.Encode(w, h, Gradient(w, h));

    public static byte[] Jpeg(int w, int h, int quality = 90)
    {
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(Gradient(w, h), w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, quality);
        return ms.ToArray();
    }

    /// <summary>A PNG of the given chunks after the signature, each with its CRC.</summary>
    public static byte[] PngOf(params (string Type, byte[] Body)[] chunks)
    {
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        foreach (var (type, body) in chunks)
        {
            var head = new byte[8];
            BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
            Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
            ms.Write(head);
            ms.Write(body);
            var crc = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(crc, Platform.Saves.Crc32.Compute([.. head.AsSpan(4), .. body]));
            ms.Write(crc);
        }
        return ms.ToArray();
    }

    public static byte[] Header(int w, int h, byte depth = 8, byte colorType = 6)
    {
        var b = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(b, w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(4), h);
        b[8] = depth;
        b[9] = colorType;
        return b;
    }

    public static byte[] Zlib(byte[] raw)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return ms.ToArray();
    }

    /// <summary>A 16000 × 16000 PNG header over a few bytes of image data: 68 bytes in all.</summary>
    public static byte[] HugeClaim => PngOf(("IHDR", Header(16000, 16000)), ("IDAT", Zlib(new byte[8])), ("IEND", []));

    /// <summary>Within the texture limit, but 4096 × 4096 cannot inflate from 16 bytes.</summary>
    public static byte[] ClaimPastItsData => PngOf(("IHDR", Header(4096, 4096)), ("IDAT", Zlib(new byte[8])), ("IEND", []));

    /// <summary>A 2 × 2 PNG whose zlib header asks for a preset dictionary (FDICT set, check bits kept right).</summary>
    public static byte[] PresetDictionary
    {
        get
        {
            var z = Zlib(new byte[2 * (1 + 8)]);
            var flg = (z[1] | 0x20) & ~0x1F;
            var rem = ((z[0] << 8) | flg) % 31;
            if (rem != 0) flg += 31 - rem;
            byte[] withDict = [z[0], (byte)flg, 0x12, 0x34, 0x56, 0x78, .. z.AsSpan(2)];
            return PngOf(("IHDR", Header(2, 2)), ("IDAT", withDict), ("IEND", []));
        }
    }
}
