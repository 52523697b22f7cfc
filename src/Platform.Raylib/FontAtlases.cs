using PFont = Platform.Rendering.Font;

namespace Platform.RaylibBackend;

/// <summary>
/// The atlases of the fonts a frame draws from: the default font's, made with the host, and one per other font the
/// first time a glyph names it, kept for the window's life.
/// </summary>
internal sealed class FontAtlases(ReadOnlyMemory<byte> defaultData) : IDisposable
{
    private readonly Dictionary<PFont, FontAtlas> _others = new(ReferenceEqualityComparer.Instance);
    private PFont? _last;
    private FontAtlas? _lastAtlas;

    public FontAtlas Default { get; } = new(defaultData);

    /// <summary>The atlas of a glyph's font; fonts without a file of their own draw from the default atlas.</summary>
    public FontAtlas For(PFont? font)
    {
        if (font is { DistanceField: true }) return DistanceFieldOf(font);
        if (font is null || font.DataMemory.IsEmpty || font.DataMemory.Equals(defaultData)) return Default;
        // Glyphs of one text come in runs: the last font answers most lookups without hashing.
        if (ReferenceEquals(font, _last)) return _lastAtlas!;
        if (!_others.TryGetValue(font, out var atlas))
        {
            atlas = new FontAtlas(font.DataMemory);
            _others.Add(font, atlas);
            Log.Info($"Font atlas for '{font.Name}' made");
        }
        (_last, _lastAtlas) = (font, atlas);
        return atlas;
    }

    private readonly Dictionary<PFont, FontAtlas> _distanceFields = new(ReferenceEqualityComparer.Instance);

    // A distance-field face's own atlas; one without a file of its own draws from the default font's data.
    private FontAtlas DistanceFieldOf(PFont font)
    {
        if (!_distanceFields.TryGetValue(font, out var atlas))
        {
            atlas = new FontAtlas(font.DataMemory.IsEmpty ? defaultData : font.DataMemory, distanceField: true);
            _distanceFields.Add(font, atlas);
            Log.Info($"Distance-field font atlas for '{font.Name}' made");
        }
        return atlas;
    }

    /// <summary>Rebuilds every atlas that took new characters, so no pass starts in the middle of one; returns how many were.</summary>
    public int Build()
    {
        var built = Default.Dirty ? 1 : 0;
        _ = Default.Font;
        foreach (var atlas in _others.Values) built += Built(atlas);
        foreach (var atlas in _distanceFields.Values) built += Built(atlas);
        return built;
    }

    private static int Built(FontAtlas atlas)
    {
        var dirty = atlas.Dirty;
        _ = atlas.Font;
        return dirty ? 1 : 0;
    }

    public void Dispose()
    {
        Default.Dispose();
        foreach (var atlas in _others.Values.Concat(_distanceFields.Values)) atlas.Dispose();
        _others.Clear();
        _distanceFields.Clear();
    }
}
