using System.Globalization;
using System.Text;

namespace Vorel.AssetPacker;

/// <summary>Placeholder art and sound: a coloured card with a silhouette and the asset's name; a plain tone.</summary>
public static class Placeholders
{
    public static readonly string[] Silhouettes = ["circle", "diamond", "figure", "sword"];

    public static Picture Card(string label, int width, int height, uint rgba, string? silhouette)
    {
        var p = new Picture(width, height);
        p.Fill(0, 0, width, height, rgba);
        var border = Darker(rgba, 0.6);
        // One 32nd of the shorter side, but at least 1 pixel: a 256 by 128 card gets 4.
        var b = Math.Max(1, Math.Min(width, height) / 32);
        p.Fill(0, 0, width, b, border);
        p.Fill(0, height - b, width, b, border);
        p.Fill(0, 0, b, height, border);
        p.Fill(width - b, 0, b, height, border);
        silhouette ??= SilhouetteOf(label);
        DrawSilhouette(p, silhouette, Darker(rgba, 0.75));
        LabelFont.DrawCentred(p, label, width / 2, height * 4 / 5, width - 2 * b - 4, 0xFFFFFFFF);
        return p;
    }

    /// <summary>The silhouette a card without one takes from its name.</summary>
    public static string SilhouetteOf(string label) => Silhouettes[(int)(StableHash(label) % (uint)Silhouettes.Length)];

    private static void DrawSilhouette(Picture p, string kind, uint rgba)
    {
        int w = p.Width, h = p.Height;
        var cx = w / 2;
        var cy = h * 2 / 5;
        var r = Math.Max(1, Math.Min(w, h) / 4);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                int dx = x - cx, dy = y - cy;
                // Offsets are from a centre two fifths down, with dy growing downwards. For r = 25
                // the figure is a head of radius about 12 above a body widening to 19 either side;
                // the sword's guard sits 12 below centre. An unknown kind draws nothing.
                var inside = kind switch
                {
                    "circle" => dx * dx + dy * dy <= r * r,
                    "diamond" => Math.Abs(dx) + Math.Abs(dy) <= r,
                    "figure" => dx * dx + (dy + r / 2) * (dy + r / 2) <= r * r / 4 || (dy >= 0 && dy <= r && Math.Abs(dx) <= dy * 3 / 4 + 1),
                    "sword" => (Math.Abs(dx) <= Math.Max(1, r / 8) && dy >= -r && dy <= r) || (Math.Abs(dy - r / 2) <= Math.Max(1, r / 10) && Math.Abs(dx) <= r / 2),
                    _ => false,
                };
                if (inside) p.Set(x, y, rgba);
            }
    }

    /// <summary>A mono 16-bit WAV tone.</summary>
    public static byte[] ToneWav(double frequency, double seconds, int rate = 22050)
    {
        // Zero or negative lengths still give one sample, and long ones stop at 60 seconds.
        var samples = (int)Math.Clamp(seconds * rate, 1, rate * 60);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 44 header bytes less 8 is 36, plus 2 per
        // sample.
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        for (var i = 0; i < samples; i++) w.Write((short)(Math.Sin(2 * Math.PI * frequency * i / rate) * 8000));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Only # and six hex digits are parsed, so #3366CC gives 0x3366CCFF; null, short forms and bad
    /// digits take the fallback.
    /// </summary>
    public static uint ParseColour(string? text, string fallbackKey)
    {
        if (text is { Length: 7 } && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            return (rgb << 8) | 0xFF;
        // A stable colour per name, so the same asset always looks the same.
        var h = StableHash(fallbackKey);
        // Each channel lands between 0x40 and 0xBF, leaving contrast for the white label and
        // darker border.
        return ((0x40 + (h & 0x7F)) << 24) | ((0x40 + ((h >> 8) & 0x7F)) << 16) | ((0x40 + ((h >> 16) & 0x7F)) << 8) | 0xFF;
    }

    private static uint Darker(uint rgba, double f) =>
        ((uint)((rgba >> 24) * f) << 24) | ((uint)(((rgba >> 16) & 0xFF) * f) << 16) | ((uint)(((rgba >> 8) & 0xFF) * f) << 8) | 0xFF;

    /// <summary>
    /// Unlike string.GetHashCode, this gives the same value in every run. Changing it would change
    /// the fallback colours and silhouettes.
    /// </summary>
    public static uint StableHash(string s)
    {
        var h = 2166136261u;
        foreach (var c in s) h = (h ^ c) * 16777619u;
        return h;
    }
}
