using System.Numerics;
using System.Text.Json;
using Platform;
using Platform.Rendering;

namespace Vorel;

/// <summary>An asset holding a sprite array, looked up by sprite name.</summary>
public sealed class AtlasData
{
    private Dictionary<string, Sprite>? _index;

    public AtlasData(IReadOnlyList<Sprite> sprites) => Sprites = sprites;

    public IReadOnlyList<Sprite> Sprites { get; }

    /// <summary>The sprite of the name, or null; the name index is built on the first call.</summary>
    public Sprite? FindSprite(string? name)
    {
        if (name is null) return null;
        if (_index is null)
        {
            _index = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            foreach (var s in Sprites) _index.TryAdd(s.Name, s);
        }
        return _index.GetValueOrDefault(name);
    }

    /// <summary>
    /// Reads an atlas description: <c>{ "texture": PNG path, "pixelsPerUnit": 100, "sprites": [ { "name", "rect": [x, y, w, h],
    /// "pivot": [px, py] } ] }</c>, rectangles in texture pixels from the lower-left corner. Null (logged) when the file or
    /// its picture is missing or malformed.
    /// </summary>
    public static AtlasData? Load(ContentLoader content, string path)
    {
        try
        {
            if (content.TryReadText(path) is not { } json)
            {
                Log.Error($"Atlas '{path}' not found.");
                return null;
            }
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var texturePath = root.GetProperty("texture").GetString() ?? "";
            var texture = content.TryReadBytes(texturePath) is { } bytes ? Texture2D.FromImageBytes(bytes, texturePath) : null;
            if (texture is null)
            {
                Log.Error($"Atlas '{path}': picture '{texturePath}' could not be read.");
                return null;
            }
            var ppu = root.TryGetProperty("pixelsPerUnit", out var p) ? p.GetSingle() : 100f;
            var sprites = new List<Sprite>();
            foreach (var s in root.GetProperty("sprites").EnumerateArray())
            {
                var r = s.GetProperty("rect");
                var pivot = s.TryGetProperty("pivot", out var pv) ? new Vector2(pv[0].GetSingle(), pv[1].GetSingle()) : new Vector2(0.5f);
                var rect = new Rect(r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle());
                sprites.Add(new Sprite(texture, rect, pivot, ppu) { Name = s.GetProperty("name").GetString() ?? "" });
            }
            return new AtlasData(sprites);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            Log.Error($"Atlas '{path}' is malformed: {e.Message}");
            return null;
        }
    }
}
