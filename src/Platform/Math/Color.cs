/*
 * Holds a colour as four floats and converts it to and from bytes and hex text. Nothing clamps
 * components on construction or in arithmetic, so blends and products may leave 0..1 until ToBytes
 * limits them. Hex parsing and formatting both go through the byte conversions, so text carries 8
 * bits per channel.
 */
using System.Globalization;

namespace Platform;

/// <summary>A linear RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);
    /// <summary>
    /// Not pure (1, 1, 0): ToHex gives #FFEB04FF.
    /// </summary>
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0 to 1 at t = 1.5 gives 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Scales alpha along with the colour; follow with WithAlpha to keep the opacity.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public (byte R, byte G, byte B, byte A) ToBytes() =>
        (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Rounds before clamping, so 0.5 becomes 128 and an overbright 1.2 (306) becomes 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the leading '#' optional).</summary>
    public static bool TryParseHex(string? text, out Color color) => TryParseHex(text.AsSpan(), out color);

    /// <summary>The same, from characters in place (markup parsing reads tags without making strings).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.IsEmpty) return false;
        var s = text[0] == '#' ? text[1..] : text;
        Span<char> full = stackalloc char[8];
        switch (s.Length)
        {
            case 3:
                // Each short digit is doubled and alpha filled in as opaque: "#F80" becomes
                // FF8800FF, which reads as 255, 136, 0, 255.
                for (var i = 0; i < 3; i++) full[2 * i] = full[2 * i + 1] = s[i];
                full[6] = full[7] = 'F';
                break;
            case 6:
                s.CopyTo(full);
                full[6] = full[7] = 'F';
                break;
            case 8:
                s.CopyTo(full);
                break;
            default:
                return false;
        }
        // Eight hex digits exactly fill a uint, red in the top byte and alpha in the lowest. On
        // failure color stays all zero.
        if (!uint.TryParse(full, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public string ToHex()
    {
        var (r, g, b, a) = ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}{a:X2}");
    }
}
