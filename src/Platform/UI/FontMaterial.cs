using System.Numerics;
using System.Text.Json;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A text's look kept in its material rather than on the label: a face colour over the glyphs, an outline around them
/// and an underlay (a shadow) behind them. One label switches looks by switching materials; authored as
/// fonts/materials/NAME.json: { "faceColor", "outlineColor", "outlineWidth", "underlayColor", "underlayOffset": [x, y] }.
/// </summary>
public static class FontMaterial
{
    public const string FaceColor = "_FaceColor";
    public const string OutlineColor = "_OutlineColor";
    public const string OutlineWidth = "_OutlineWidth";
    public const string UnderlayColor = "_UnderlayColor";
    public const string UnderlayOffsetX = "_UnderlayOffsetX";
    public const string UnderlayOffsetY = "_UnderlayOffsetY";

    public static Material Create(string name, Color face, Color outline = default, float outlineWidth = 0, Color underlay = default, Vector2 underlayOffset = default)
    {
        var m = new Material(Shader.Find(Shader.UIDefault)!) { Name = name };
        m.SetColor(FaceColor, face);
        m.SetColor(OutlineColor, outline);
        m.SetFloat(OutlineWidth, outlineWidth);
        m.SetColor(UnderlayColor, underlay);
        m.SetFloat(UnderlayOffsetX, underlayOffset.X);
        m.SetFloat(UnderlayOffsetY, underlayOffset.Y);
        return m;
    }

    public static bool IsFontMaterial(Material? m) => m is not null && m.HasProperty(FaceColor);

    /// <summary>A font material from its file; a malformed one is a <see cref="ContentException"/> naming the file.</summary>
    internal static Material Parse(string json, string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            return Create(path,
                ColorOf(root, "faceColor", Color.White, path),
                ColorOf(root, "outlineColor", default, path),
                root.TryGetProperty("outlineWidth", out var w) ? w.GetSingle() : 0f,
                ColorOf(root, "underlayColor", default, path),
                root.TryGetProperty("underlayOffset", out var o) && o.GetArrayLength() == 2 ? new Vector2(o[0].GetSingle(), o[1].GetSingle()) : default);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new ContentException($"{path}: not a font material ({e.Message})");
        }
    }

    private static Color ColorOf(JsonElement root, string name, Color fallback, string path)
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        return Color.TryParseHex(v.GetString(), out var c) ? c : throw new ContentException($"{path}: {name} is not a colour");
    }

    /// <summary>Draws the underlay and the outline of a text laid out with this material, before its face.</summary>
    internal static void DrawBehind(Material m, TextLayout layout, DrawList list, int visible, Vector2 origin, Vector2 offset, float alpha)
    {
        var under = m.GetColor(UnderlayColor);
        var shift = new Vector2(m.GetFloat(UnderlayOffsetX), m.GetFloat(UnderlayOffsetY));
        if (under.A > 0 && shift != Vector2.Zero) layout.Emit(list, visible, origin, under.WithAlpha(under.A * alpha), offset + shift, alpha);
        var outline = m.GetColor(OutlineColor);
        var w = m.GetFloat(OutlineWidth);
        if (outline.A <= 0 || w <= 0) return;
        var c = outline.WithAlpha(outline.A * alpha);
        // Eight copies round the glyphs: four leave the diagonals thin at wider outlines.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            layout.Emit(list, visible, origin, c, offset + new Vector2(MathF.Cos(a) * w, MathF.Sin(a) * w), alpha);
        }
    }
}
