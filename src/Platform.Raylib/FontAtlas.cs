using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>
/// One font rasterised into an atlas that grows: a character is added the first time a glyph uses it,
/// so any Japanese text renders without a system font and without baking every glyph up front.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    // Glyphs are rasterised once at this size and scaled when drawn.
    private const int BaseSize = 48;

    private readonly ReadOnlyMemory<byte> _fontData;
    private readonly SortedSet<int> _codepoints = [];
    private Font _font;
    private bool _loaded;
    private bool _dirty = true;

    public FontAtlas(ReadOnlyMemory<byte> fontData, bool distanceField = false)
    {
        _fontData = fontData;
        _distanceField = distanceField;
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
        _codepoints.Add('…');
    }

    public int GlyphCount => _codepoints.Count;

    /// <summary>
    /// Whether the atlas holds each glyph's distance to its outline (alpha 0.5 on the edge, falling by a quarter a pixel
    /// away from it) instead of its coverage: drawn through the distance-field program, sharp at any scale.
    /// </summary>
    public bool DistanceField => _distanceField && !_standIn;

    private readonly bool _distanceField;
    // The library's own font stands in (the font data could not be read): a plain atlas, whatever was asked.
    private bool _standIn;

    /// <summary>Whether the next use rebuilds the atlas.</summary>
    public bool Dirty => _dirty;

    /// <summary>Notes a character; the atlas is rebuilt once before the next draw if any are new.</summary>
    public void Require(int codepoint)
    {
        if (codepoint >= 32 && !_index.ContainsKey(codepoint) && _codepoints.Add(codepoint)) _dirty = true;
    }

    /// <summary>
    /// The atlas texture and the texture coordinate of the middle of the small white block the atlas maker leaves in its
    /// lower right corner: plain shapes drawn with it batch with the glyphs instead of switching textures.
    /// </summary>
    /// <remarks>Without that block (another atlas maker) the plain white texture is returned, unbatched but right.</remarks>
    public (uint Id, System.Numerics.Vector2 Uv) White
    {
        get
        {
            var t = Font.Texture;
            if (!_hasWhite) return (Rlgl.GetTextureIdDefault(), System.Numerics.Vector2.Zero);
            return (t.Id, new System.Numerics.Vector2((t.Width - 1.5f) / t.Width, (t.Height - 1.5f) / t.Height));
        }
    }

    private bool _hasWhite;
    private readonly Dictionary<int, int> _index = [];

    /// <summary>Where a character's glyph sits in the atlas (source rectangle, drawing offset), padding included.</summary>
    public unsafe bool TryGlyph(int codepoint, out Rectangle source, out System.Numerics.Vector2 offset)
    {
        var font = Font;
        if (!_index.TryGetValue(codepoint, out var i) && !_index.TryGetValue('?', out i))
        {
            source = default;
            offset = default;
            return false;
        }
        var r = font.Recs[i];
        var p = font.GlyphPadding;
        source = new Rectangle(r.X - p, r.Y - p, r.Width + 2 * p, r.Height + 2 * p);
        offset = new System.Numerics.Vector2(font.Glyphs[i].OffsetX - p, font.Glyphs[i].OffsetY - p);
        return true;
    }

    public int BaseFontSize => Font.BaseSize;

    /// <summary>Whether the atlas draws the character as nothing: not in it (the stand-in '?' shows instead) or rasterised without ink.</summary>
    public unsafe bool DrawsBlank(int codepoint)
    {
        var font = Font;
        if (!_index.TryGetValue(codepoint, out var i)) return true;
        var r = font.Recs[i];
        return r.Width < 1 || r.Height < 1;
    }

    // Looked up per glyph drawn: a map instead of the library's search through every glyph.
    private unsafe void IndexGlyphs()
    {
        _index.Clear();
        for (var i = 0; i < _font.GlyphCount; i++) _index.TryAdd(_font.Glyphs[i].Value, i);
    }

    // Read from the atlas picture before it is uploaded: reading the texture back would copy the whole atlas out of the
    // renderer on the frame a new character appears.
    private static bool HasWhiteCorner(Image image)
    {
        if (image.Width < 3 || image.Height < 3) return false;
        for (var y = image.Height - 3; y < image.Height; y++)
            for (var x = image.Width - 3; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R < 255 || c.G < 255 || c.B < 255 || c.A < 255) return false;
            }
        return true;
    }

    public Font Font
    {
        get
        {
            if (_dirty) Rebuild();
            return _font;
        }
    }

    // The library's own padding round each glyph in the atlas.
    private const int GlyphPadding = 4;

    // Every glyph rasterised so far, kept across rebuilds: a new character rasterises only itself and the atlas is packed
    // again from these (rasterising the whole set again took most of a result page's frame).
    private unsafe GlyphInfo* _glyphs;
    private int _glyphCount, _glyphCapacity;
    private unsafe Rectangle* _recs;
    private Texture2D _texture;

    private unsafe void Rebuild()
    {
        Moments.Trace("font atlas building");
        _dirty = false;
        var fresh = new List<int>();
        foreach (var cp in _codepoints)
            if (!_index.ContainsKey(cp)) fresh.Add(cp);
        if (fresh.Count == 0 && _loaded) return;
        var cps = fresh.ToArray();
        var glyphs = cps.Length == 0 ? null : LoadGlyphs(_fontData, cps, _distanceField);
        if (glyphs == null)
        {
            if (_loaded)
            {
                // The font read before: the atlas it made stays and the new characters draw as the fallback (they stay
                // noted, so they are not tried again every frame).
                Log.Error($"Font: {cps.Length} new characters could not be rasterised");
                return;
            }
            Log.Error("Font: the font data could not be read; the library's own font stands in");
            _font = Raylib.GetFontDefault();
            _standIn = true;
            _hasWhite = false;
            IndexGlyphs();
            return;
        }
        if (_glyphCount + cps.Length > _glyphCapacity)
        {
            _glyphCapacity = Math.Max(_glyphCount + cps.Length, _glyphCapacity * 2);
            _glyphs = (GlyphInfo*)System.Runtime.InteropServices.NativeMemory.Realloc(_glyphs, (nuint)(_glyphCapacity * sizeof(GlyphInfo)));
        }
        for (var i = 0; i < cps.Length; i++) _glyphs[_glyphCount + i] = glyphs[i];
        _glyphCount += cps.Length;
        Raylib.MemFree(glyphs); // the array only: its pictures are ours now
        ReleaseAtlas();
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(_glyphs, &recs, _glyphCount, BaseSize, GlyphPadding, 0);
        _recs = recs;
        _hasWhite = HasWhiteCorner(atlas);
        _texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        _font = new Font { BaseSize = BaseSize, GlyphCount = _glyphCount, GlyphPadding = GlyphPadding, Texture = _texture, Recs = _recs, Glyphs = _glyphs };
        _loaded = true;
        IndexGlyphs();
        Moments.Trace($"font atlas {_glyphCount} glyphs, {cps.Length} new");
    }

    // Rasterises characters as the atlas holds them: coverage, or (distance field) 128 on the outline, 64 a pixel
    // further in or out, 4 pixels of room round the ink. Null when the font cannot be read.
    internal static unsafe GlyphInfo* LoadGlyphs(ReadOnlyMemory<byte> fontData, int[] codepoints, bool distanceField)
    {
        fixed (byte* data = fontData.Span)
        fixed (int* codes = codepoints)
            return Raylib.LoadFontData(data, fontData.Length, BaseSize, codes, codepoints.Length, distanceField ? FontType.Sdf : FontType.Default);
    }

    private unsafe void ReleaseAtlas()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
        if (_recs != null) Raylib.MemFree(_recs);
        _recs = null;
    }

    public unsafe void Dispose()
    {
        ReleaseAtlas();
        for (var i = 0; i < _glyphCount; i++) Raylib.UnloadImage(_glyphs[i].Image);
        System.Runtime.InteropServices.NativeMemory.Free(_glyphs);
        _glyphs = null;
        _glyphCount = _glyphCapacity = 0;
        _loaded = false;
    }
}

/// <summary>One glyph as an atlas rasterises it: one byte a pixel (coverage, or distance to the outline), and where it stands from the pen.</summary>
public sealed record GlyphPicture(int Width, int Height, int OffsetX, int OffsetY, byte[] Values)
{
    public int At(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height ? Values[y * Width + x] : 0;
}

/// <summary>The atlases' rasterising, one glyph at a time, for tools and tests that read the pictures.</summary>
public static class GlyphRaster
{
    /// <summary>The glyph of a character at the atlases' size; null when the font cannot be read.</summary>
    public static unsafe GlyphPicture? Rasterise(ReadOnlyMemory<byte> fontData, int codepoint, bool distanceField)
    {
        var glyphs = FontAtlas.LoadGlyphs(fontData, [codepoint], distanceField);
        if (glyphs == null) return null;
        try
        {
            var g = glyphs[0];
            var values = new byte[Math.Max(0, g.Image.Width * g.Image.Height)];
            if (g.Image.Data != null && g.Image.Format == PixelFormat.UncompressedGrayscale)
                new ReadOnlySpan<byte>(g.Image.Data, values.Length).CopyTo(values);
            return new GlyphPicture(g.Image.Width, g.Image.Height, g.OffsetX, g.OffsetY, values);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, 1);
        }
    }
}
