using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Platform;

namespace Vorel;

/// <summary>Text helpers: number lists, colours, groups of characters, rank codes and width conversion.</summary>
public static partial class StringExtensions
{
    public static readonly char[] Delimiter = ['[', ',', ']'];

    private static readonly Dictionary<string, int> RankNumbers = new(StringComparer.Ordinal)
    {
        ["d"] = 1, ["dplus"] = 2, ["c"] = 3, ["cplus"] = 4, ["b"] = 5, ["bplus"] = 6,
        ["a"] = 7, ["aplus"] = 8, ["s"] = 9, ["splus"] = 10, ["ss"] = 11,
    };

    private const int WidthShift = 0xFEE0;

    private delegate bool TryParsePiece<T>(string piece, out T value);

    /// <summary>Reads "[1,2,3]": every piece that parses as an integer, in order.</summary>
    public static int[] ToIntArray(this string? text) =>
        ParseList(text, static (string p, out int v) => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out v));

    /// <summary>Reads "[1.5,2]". The lists come from the server, so the decimal point is always ".".</summary>
    public static float[] ToFloatArray(this string? text) =>
        ParseList(text, static (string p, out float v) => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out v));

    private static T[] ParseList<T>(string? text, TryParsePiece<T> parse)
    {
        if (string.IsNullOrEmpty(text)) return [];
        var result = new List<T>();
        foreach (var piece in text.Split(Delimiter))
            if (parse(piece, out var v)) result.Add(v);
        return [.. result];
    }

    public static string PathCombine(this string path, params string[] parts)
    {
        var result = path;
        foreach (var part in parts) result = Path.Combine(result, part);
        return result;
    }

    /// <summary>
    /// Reads "RRGGBB" or "RRGGBBAA", "#" optional; a code too short for three pairs is opaque white.
    /// A pair that is not hexadecimal throws <see cref="FormatException"/>.
    /// </summary>
    public static Color ToColor32(this string code)
    {
        var p = code.StartsWith('#') ? 1 : 0;
        if (code.Length < p + 6) return Color.FromBytes(255, 255, 255, 255);
        var r = Pair(code, p);
        var g = Pair(code, p + 2);
        var b = Pair(code, p + 4);
        var a = code.Length == p + 8 ? Pair(code, p + 6) : (byte)255;
        return Color.FromBytes(r, g, b, a);
    }

    private static byte Pair(string code, int at) =>
        byte.Parse(code.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    /// <summary>"#RGB", "#RRGGBB" or "#RRGGBBAA"; an unreadable code gives a clear colour, unreported.</summary>
    public static Color ParseHtmlColor(this string? code) => Color.TryParseHex(code, out var c) ? c : default;

    /// <summary>Cuts the text into pieces of <paramref name="count"/> characters (the last may be shorter).</summary>
    public static List<string> SubstringAtCount(this string? source, int count)
    {
        var list = new List<string>();
        if (string.IsNullOrEmpty(source) || count < 1) return list;
        for (var i = 0; i < source.Length; i += count)
            list.Add(source.Substring(i, Math.Min(count, source.Length - i)));
        return list;
    }

    /// <summary>Sort number of a parameter-rank code ("d" 1 … "ss" 11; case matters); 0 for anything else.</summary>
    public static int SortRankNumber(this string? rank) =>
        rank is not null && RankNumbers.TryGetValue(rank, out var n) ? n : 0;

    [GeneratedRegex("<color=#([0-9A-Za-z]{6})>(.*?)</color>", RegexOptions.Singleline)]
    private static partial Regex ColorSpan();

    /// <summary>Rewrites rich-text colour spans into the bracket form "[RRGGBB]text[-]".</summary>
    public static bool ToBracketColor(this string? text, out string bbtext)
    {
        if (string.IsNullOrEmpty(text))
        {
            bbtext = text ?? string.Empty;
            return false;
        }
        bbtext = ColorSpan().Replace(text, "[$1]$2[-]");
        return !string.Equals(bbtext, text, StringComparison.Ordinal);
    }

    public static string HanToZenNum(this string s) => Shift(s, '0', '9', WidthShift);

    public static string ZenToHanNum(this string s) => Shift(s, '０', '９', -WidthShift);

    public static string HanToZenAlpha(this string s) => Shift(Shift(s, 'a', 'z', WidthShift), 'A', 'Z', WidthShift);

    public static string ZenToHanAlpha(this string s) => Shift(Shift(s, 'ａ', 'ｚ', -WidthShift), 'Ａ', 'Ｚ', -WidthShift);

    private static string Shift(string s, char first, char last, int by)
    {
        if (string.IsNullOrEmpty(s)) return s;
        var sb = new StringBuilder(s.Length);
        foreach (var c in s) sb.Append(c >= first && c <= last ? (char)(c + by) : c);
        return sb.ToString();
    }

    /// <summary>The navigator's lines are shown on one line.</summary>
    public static string ToDavuText(this string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal);
    }

    public static string FormatVoiceActor(this string? name) => "CV " + name;
}
