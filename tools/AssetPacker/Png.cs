using System.Buffers.Binary;
using System.IO.Compression;

namespace Vorel.AssetPacker;

/// <summary>A picture in memory, rows from the top, RGBA; written as an 8-bit RGBA PNG.</summary>
public sealed class Picture
{
    public Picture(int width, int height)
    {
        if (width is < 1 or > 4096 || height is < 1 or > 4096) throw new ArgumentOutOfRangeException(nameof(width), "pictures are 1 to 4096 pixels a side");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>
    /// Where words were printed into the picture (pixels from its top left), written into its file so that a screen
    /// check can tell a text laid over them.
    /// </summary>
    public List<Platform.Rect> Captions { get; } = [];

    /// <summary>The caption chunk's keyword and its text: "x,y,w,h" per area, joined by ';'.</summary>
    public const string CaptionsKeyword = "Captions";

    /// <summary>
    /// Where the picture is the bare placeholder card (an asset described by nothing but its size: no art was made for
    /// it), written into its file so that a screen check can tell a screen showing a picture that is missing.
    /// </summary>
    public List<Platform.Rect> Placeholders { get; } = [];

    /// <summary>The placeholder chunk's keyword; its text is written as the captions' is.</summary>
    public const string PlaceholderKeyword = "Placeholder";

    internal void AddCaption(float x, float y, float w, float h)
    {
        var x0 = Math.Clamp((int)MathF.Floor(x), 0, Width);
        var y0 = Math.Clamp((int)MathF.Floor(y), 0, Height);
        var x1 = Math.Clamp((int)MathF.Ceiling(x + w), 0, Width);
        var y1 = Math.Clamp((int)MathF.Ceiling(y + h), 0, Height);
        if (x1 > x0 && y1 > y0) Captions.Add(new Platform.Rect(x0, y0, x1 - x0, y1 - y0));
    }

    public void Set(int x, int y, uint rgba)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        BinaryPrimitives.WriteUInt32BigEndian(Pixels.AsSpan((y * Width + x) * 4), rgba);
    }

    /// <summary>Lays a colour over what is there (its alpha mixing), so a faint mark on an opaque picture leaves it opaque.</summary>
    public void Over(int x, int y, uint rgba)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var at = Pixels.AsSpan((y * Width + x) * 4, 4);
        double sa = (rgba & 0xFF) / 255.0, da = at[3] / 255.0;
        var oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        for (var i = 0; i < 3; i++)
        {
            var sc = (rgba >> (24 - 8 * i)) & 0xFF;
            at[i] = (byte)Math.Round((sc * sa + at[i] * da * (1 - sa)) / oa);
        }
        at[3] = (byte)Math.Round(oa * 255);
    }

    public void FillOver(int x0, int y0, int w, int h, uint rgba)
    {
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++) Over(x, y, rgba);
    }

    public void Fill(int x0, int y0, int w, int h, uint rgba)
    {
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++) Set(x, y, rgba);
    }

    public byte[] EncodePng()
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), Height);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // RGBA
        Chunk(ms, "IHDR", ihdr);
        Areas(ms, CaptionsKeyword, Captions);
        Areas(ms, PlaceholderKeyword, Placeholders);
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                var row = Width * 4;
                for (var y = 0; y < Height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(Pixels, y * row, row);
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    // A text chunk listing areas as "x,y,w,h" joined by ';'; none when there are none.
    private static void Areas(Stream s, string keyword, List<Platform.Rect> areas)
    {
        if (areas.Count == 0) return;
        Chunk(s, "tEXt", System.Text.Encoding.Latin1.GetBytes(keyword + "\0" + string.Join(';',
            areas.Select(r => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{r.X:0},{r.Y:0},{r.Width:0},{r.Height:0}")))));
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        s.Write(word);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}

/// <summary>A 5×7 capital-letter font, enough to label placeholder pictures with their asset names.</summary>
public static class LabelFont
{
    private static readonly Dictionary<char, byte[]> Glyphs = new()
    {
        ['A'] = [0x0E, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11], ['B'] = [0x1E, 0x11, 0x11, 0x1E, 0x11, 0x11, 0x1E],
        ['C'] = [0x0E, 0x11, 0x10, 0x10, 0x10, 0x11, 0x0E], ['D'] = [0x1E, 0x11, 0x11, 0x11, 0x11, 0x11, 0x1E],
        ['E'] = [0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x1F], ['F'] = [0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x10],
        ['G'] = [0x0E, 0x11, 0x10, 0x17, 0x11, 0x11, 0x0F], ['H'] = [0x11, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11],
        ['I'] = [0x0E, 0x04, 0x04, 0x04, 0x04, 0x04, 0x0E], ['J'] = [0x07, 0x02, 0x02, 0x02, 0x02, 0x12, 0x0C],
        ['K'] = [0x11, 0x12, 0x14, 0x18, 0x14, 0x12, 0x11], ['L'] = [0x10, 0x10, 0x10, 0x10, 0x10, 0x10, 0x1F],
        ['M'] = [0x11, 0x1B, 0x15, 0x15, 0x11, 0x11, 0x11], ['N'] = [0x11, 0x11, 0x19, 0x15, 0x13, 0x11, 0x11],
        ['O'] = [0x0E, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E], ['P'] = [0x1E, 0x11, 0x11, 0x1E, 0x10, 0x10, 0x10],
        ['Q'] = [0x0E, 0x11, 0x11, 0x11, 0x15, 0x12, 0x0D], ['R'] = [0x1E, 0x11, 0x11, 0x1E, 0x14, 0x12, 0x11],
        ['S'] = [0x0F, 0x10, 0x10, 0x0E, 0x01, 0x01, 0x1E], ['T'] = [0x1F, 0x04, 0x04, 0x04, 0x04, 0x04, 0x04],
        ['U'] = [0x11, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E], ['V'] = [0x11, 0x11, 0x11, 0x11, 0x11, 0x0A, 0x04],
        ['W'] = [0x11, 0x11, 0x11, 0x15, 0x15, 0x15, 0x0A], ['X'] = [0x11, 0x11, 0x0A, 0x04, 0x0A, 0x11, 0x11],
        ['Y'] = [0x11, 0x11, 0x11, 0x0A, 0x04, 0x04, 0x04], ['Z'] = [0x1F, 0x01, 0x02, 0x04, 0x08, 0x10, 0x1F],
        ['0'] = [0x0E, 0x11, 0x13, 0x15, 0x19, 0x11, 0x0E], ['1'] = [0x04, 0x0C, 0x04, 0x04, 0x04, 0x04, 0x0E],
        ['2'] = [0x0E, 0x11, 0x01, 0x02, 0x04, 0x08, 0x1F], ['3'] = [0x1F, 0x02, 0x04, 0x02, 0x01, 0x11, 0x0E],
        ['4'] = [0x02, 0x06, 0x0A, 0x12, 0x1F, 0x02, 0x02], ['5'] = [0x1F, 0x10, 0x1E, 0x01, 0x01, 0x11, 0x0E],
        ['6'] = [0x06, 0x08, 0x10, 0x1E, 0x11, 0x11, 0x0E], ['7'] = [0x1F, 0x01, 0x02, 0x04, 0x08, 0x08, 0x08],
        ['8'] = [0x0E, 0x11, 0x11, 0x0E, 0x11, 0x11, 0x0E], ['9'] = [0x0E, 0x11, 0x11, 0x0F, 0x01, 0x02, 0x0C],
        ['-'] = [0, 0, 0, 0x1F, 0, 0, 0], ['_'] = [0, 0, 0, 0, 0, 0, 0x1F], ['.'] = [0, 0, 0, 0, 0, 0x0C, 0x0C],
        [' '] = [0, 0, 0, 0, 0, 0, 0],
    };

    private static readonly byte[] Unknown = [0x1F, 0x11, 0x11, 0x11, 0x11, 0x11, 0x1F];

    /// <summary>Draws the text centred at (cx, cy), wrapped and scaled to fit <paramref name="maxWidth"/>, laid over the picture.</summary>
    public static void DrawCentred(Picture p, string text, int cx, int cy, int maxWidth, uint rgba)
    {
        text = text.ToUpperInvariant();
        // Letters this font has no cells for (Japanese names) would print as boxes: the words are drawn as text instead.
        if (text.Any(ch => !char.IsWhiteSpace(ch) && !Glyphs.ContainsKey(ch)))
        {
            LabelArt.Centred(p, text, cx, cy, maxWidth, rgba);
            return;
        }
        var perLine = Math.Max(1, (maxWidth + 1) / 6);
        var lines = Enumerable.Range(0, (text.Length + perLine - 1) / perLine).Select(i => text.Substring(i * perLine, Math.Min(perLine, text.Length - i * perLine))).ToList();
        var longest = lines.Count == 0 ? 1 : lines.Max(l => l.Length);
        var scale = Math.Clamp((maxWidth + 1) / Math.Max(1, longest * 6), 1, 4);
        var lineHeight = 9 * scale;
        var top = cy - lines.Count * lineHeight / 2;
        if (longest > 0 && lines.Count > 0)
            p.AddCaption(cx - (longest * 6 * scale - scale) / 2, top, longest * 6 * scale - scale, (lines.Count - 1) * lineHeight + 7 * scale);
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var left = cx - (line.Length * 6 * scale - scale) / 2;
            for (var ci = 0; ci < line.Length; ci++)
            {
                var g = Glyphs.GetValueOrDefault(line[ci], Unknown);
                for (var row = 0; row < 7; row++)
                    for (var col = 0; col < 5; col++)
                        if ((g[row] & (0x10 >> col)) != 0)
                            p.FillOver(left + (ci * 6 + col) * scale, top + li * lineHeight + row * scale, scale, scale, rgba);
            }
        }
    }
}
