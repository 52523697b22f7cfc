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

    private readonly byte[] _fontData;
    private readonly SortedSet<int> _codepoints = [];
    private Font _font;
    private bool _loaded;
    private bool _dirty = true;

    public FontAtlas(byte[] fontData)
    {
        _fontData = fontData;
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
        _codepoints.Add('…');
    }

    public int GlyphCount => _codepoints.Count;

    /// <summary>Notes a character; the atlas is rebuilt once before the next draw if any are new.</summary>
    public void Require(int codepoint)
    {
        if (codepoint >= 32 && _codepoints.Add(codepoint)) _dirty = true;
    }

    public Font Font
    {
        get
        {
            if (_dirty) Rebuild();
            return _font;
        }
    }

    private void Rebuild()
    {
        if (_loaded) Raylib.UnloadFont(_font);
        var cps = _codepoints.ToArray();
        _font = Raylib.LoadFontFromMemory(".ttf", _fontData, BaseSize, cps, cps.Length);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _loaded = true;
        _dirty = false;
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadFont(_font);
        _loaded = false;
    }
}
