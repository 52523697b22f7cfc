using System.Buffers.Binary;

namespace Platform.Rendering;

/// <summary>
/// Glyph metrics read from a TrueType file (cmap, hmtx, hhea, head), so text is laid out the same with or
/// without a window. Sizes follow the window backend: a font size is the height from descent to ascent.
/// </summary>
public sealed class Font
{
    private readonly ReadOnlyMemory<byte> _data;
    private readonly ushort[] _advances = [];
    private readonly Func<int, int> _glyphOf;
    private readonly Dictionary<int, float> _advanceCache = [];
    private readonly float _unitsToSize;

    private Font(ReadOnlyMemory<byte> data, string name, int ascender, int descender, int lineGap, ushort[] advances, Func<int, int> glyphOf)
    {
        _data = data;
        Name = name;
        Plain = this;
        _advances = advances;
        _glyphOf = glyphOf;
        var height = Math.Max(1, ascender - descender);
        _unitsToSize = 1f / height;
        Ascent = ascender * _unitsToSize;
        Descent = descender * _unitsToSize;
        LineHeight = (height + Math.Max(0, lineGap)) * _unitsToSize;
    }

    // The same face drawn from a distance-field atlas: one metrics, one data, its own identity for the backend.
    private Font(Font plain)
    {
        _data = plain._data;
        Name = plain.Name;
        _advances = plain._advances;
        _glyphOf = plain._glyphOf;
        _advanceCache = plain._advanceCache;
        _unitsToSize = plain._unitsToSize;
        Ascent = plain.Ascent;
        Descent = plain.Descent;
        LineHeight = plain.LineHeight;
        DistanceField = true;
        Plain = plain;
        _distanceField = this;
    }

    private Font? _distanceField;

    public string Name { get; }

    /// <summary>Whether the window draws this font's glyphs from a distance-field atlas (sharp at any size).</summary>
    public bool DistanceField { get; }

    /// <summary>This face drawn from a distance-field atlas: the same metrics, so a label lays out alike either way.</summary>
    public Font AsDistanceField => _distanceField ??= new Font(this);

    /// <summary>This face drawn from the ordinary atlas.</summary>
    public Font Plain { get; }

    /// <summary>The TrueType bytes, for backends that rasterise the glyphs.</summary>
    public ReadOnlySpan<byte> Data => _data.Span;

    /// <summary>The same bytes as a block a backend can keep (a mapped file stays mapped, nothing is copied).</summary>
    public ReadOnlyMemory<byte> DataMemory => _data;

    /// <summary>Baseline to top as a share of the font size (descent below is <see cref="Descent"/>, negative).</summary>
    public float Ascent { get; }
    public float Descent { get; }

    /// <summary>Distance between baselines as a share of the font size.</summary>
    public float LineHeight { get; }

    /// <summary>The pen advance of a character at a font size; a character the font lacks advances as its missing glyph.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        if (IsZeroWidth(codepoint)) return 0;
        if (!_advanceCache.TryGetValue(codepoint, out var a))
        {
            var glyph = _glyphOf(codepoint);
            a = _advances.Length == 0 ? 0.5f : _advances[Math.Min(glyph, _advances.Length - 1)] * _unitsToSize;
            _advanceCache[codepoint] = a;
        }
        return a * fontSize;
    }

    public bool HasGlyph(int codepoint) => _glyphOf(codepoint) != 0;

    /// <summary>
    /// A format character (the zero-width space that keeps escaped markup literal, joiners, marks of direction, the
    /// byte-order mark): it takes no room and draws nothing, whatever glyph a font gives it (most give their missing one).
    /// </summary>
    public static bool IsZeroWidth(int codepoint) =>
        codepoint is >= 0x80 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)
        && System.Globalization.CharUnicodeInfo.GetUnicodeCategory(codepoint) == System.Globalization.UnicodeCategory.Format;

    private static Font? _default;
    private static ReadOnlyMemory<byte>? _defaultData;

    /// <summary>The shipped Japanese font; a fixed-advance stand-in (logged) when it cannot be read.</summary>
    public static Font Default
    {
        get => _default ??= LoadDefault();
        set => _default = value;
    }

    /// <summary>
    /// The shipped font's bytes when the host has them already (the window's glyph atlas draws from them): the
    /// layout parses those, so the 6 MB file is held once.
    /// </summary>
    public static void UseDefaultData(ReadOnlyMemory<byte> data)
    {
        _defaultData = data;
        _default = null;
    }

    private static Font LoadDefault()
    {
        try
        {
            return Parse(_defaultData ?? ContentLoader.FromRepository().ReadBytes(DefaultPath), "ipagp");
        }
        catch (Exception e) when (e is ContentException or IOException or InvalidDataException)
        {
            Log.Error($"Default font unavailable, using fixed advances: {e.Message}");
            return Fixed();
        }
    }

    // By full path: scenes made by several loaders share one parse (and one window atlas) per file.
    private static readonly Dictionary<string, Font?> Files = new(StringComparer.Ordinal);

    /// <summary>
    /// A font file from content, read once per process; the shipped default font's path gives <see cref="Default"/>.
    /// Null (logged) when the file is missing or is not a font, so a text keeps the default.
    /// </summary>
    public static Font? FromContent(ContentLoader content, string path)
    {
        if (path == DefaultPath) return Default;
        var full = content.Resolve(path);
        lock (Files)
        {
            if (Files.TryGetValue(full, out var known)) return known;
            Font? font = null;
            try
            {
                font = Parse(content.ReadBytes(path), Path.GetFileNameWithoutExtension(path));
            }
            catch (Exception e) when (e is ContentException or IOException or InvalidDataException)
            {
                Log.Error($"Font '{path}' unavailable, texts keep the default font: {e.Message}");
            }
            Files[full] = font;
            return font;
        }
    }

    public const string DefaultPath = "fonts/ipagp.ttf";

    /// <summary>A font without a file: half-width advances for ASCII, full width for the rest.</summary>
    public static Font Fixed() =>
        new(ReadOnlyMemory<byte>.Empty, "fixed", 880, -120, 0, [500, 500, 1000], cp => cp < 32 ? 0 : cp < 127 ? 1 : 2);

    /// <summary>Reads the metrics of a TrueType font; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static Font Parse(ReadOnlyMemory<byte> data, string name = "")
    {
        try
        {
            return ParseCore(data, name);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or ArgumentException)
        {
            throw new InvalidDataException($"font '{name}' is corrupt", e);
        }
    }

    private static Font ParseCore(ReadOnlyMemory<byte> data, string name)
    {
        var span = data.Span;
        var numTables = U16(span, 4);
        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(span.Slice(rec, 4));
            tables[tag] = ((int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]), (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 12)..]));
        }
        if (!tables.TryGetValue("hhea", out var hhea) || !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("cmap", out var cmap))
            throw new InvalidDataException($"font '{name}' lacks hhea, hmtx or cmap");
        var ascender = (short)U16(span, hhea.Offset + 4);
        var descender = (short)U16(span, hhea.Offset + 6);
        var lineGap = (short)U16(span, hhea.Offset + 8);
        var metrics = U16(span, hhea.Offset + 34);
        var advances = new ushort[metrics];
        for (var i = 0; i < metrics; i++) advances[i] = U16(span, hmtx.Offset + i * 4);
        return new Font(data, name, ascender, descender, lineGap, advances, ReadCmap(data, cmap.Offset));
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s[at..]);

    private static Func<int, int> ReadCmap(ReadOnlyMemory<byte> data, int cmap)
    {
        var s = data.Span;
        var n = U16(s, cmap + 2);
        int best = -1, bestFormat = 0;
        for (var i = 0; i < n; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(s, rec);
            var encoding = U16(s, rec + 2);
            var offset = cmap + (int)U32(s, rec + 4);
            var format = U16(s, offset);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            if (format == 12 && bestFormat != 12) { best = offset; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = offset; bestFormat = 4; }
        }
        return bestFormat switch
        {
            12 => Format12(data, best),
            4 => Format4(data, best),
            _ => throw new InvalidDataException("font has no Unicode character map"),
        };
    }

    private static Func<int, int> Format4(ReadOnlyMemory<byte> data, int at)
    {
        var s = data.Span;
        var segs = U16(s, at + 6) / 2;
        var ends = new ushort[segs];
        var starts = new ushort[segs];
        var deltas = new short[segs];
        var rangeOffsets = new ushort[segs];
        var endsAt = at + 14;
        var startsAt = endsAt + segs * 2 + 2;
        var deltasAt = startsAt + segs * 2;
        var rangesAt = deltasAt + segs * 2;
        for (var i = 0; i < segs; i++)
        {
            ends[i] = U16(s, endsAt + i * 2);
            starts[i] = U16(s, startsAt + i * 2);
            deltas[i] = (short)U16(s, deltasAt + i * 2);
            rangeOffsets[i] = U16(s, rangesAt + i * 2);
        }
        return cp =>
        {
            if (cp is < 0 or > 0xFFFF) return 0;
            var lo = 0;
            var hi = segs - 1;
            while (lo < hi)
            {
                var mid = (lo + hi) / 2;
                if (ends[mid] < cp) lo = mid + 1;
                else hi = mid;
            }
            if (segs == 0 || starts[lo] > cp || ends[lo] < cp) return 0;
            if (rangeOffsets[lo] == 0) return (cp + deltas[lo]) & 0xFFFF;
            var glyphAt = rangesAt + lo * 2 + rangeOffsets[lo] + (cp - starts[lo]) * 2;
            if (glyphAt + 2 > data.Length) return 0;
            var g = BinaryPrimitives.ReadUInt16BigEndian(data.Span[glyphAt..]);
            return g == 0 ? 0 : (g + deltas[lo]) & 0xFFFF;
        };
    }

    private static Func<int, int> Format12(ReadOnlyMemory<byte> data, int at)
    {
        var s = data.Span;
        var groups = (int)U32(s, at + 12);
        var g = new (uint Start, uint End, uint Glyph)[groups];
        for (var i = 0; i < groups; i++)
        {
            var o = at + 16 + i * 12;
            g[i] = (U32(s, o), U32(s, o + 4), U32(s, o + 8));
        }
        return cp =>
        {
            var lo = 0;
            var hi = groups - 1;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                if (g[mid].End < cp) lo = mid + 1;
                else if (g[mid].Start > cp) hi = mid - 1;
                else return (int)(g[mid].Glyph + (uint)cp - g[mid].Start);
            }
            return 0;
        };
    }
}
