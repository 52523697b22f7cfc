using System.Text.Json;
using Platform.Bundles;
using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The battle cut-ins' placeholder pictures (asset kind "cutin"): a title in big outlined letters with a bright
/// gradient ("style": "title", a slanted streak behind), a status plate with its word ("style": "plate"), or the band a
/// title stands on ("style": "band": "ground" its body, "color" the glowing rims; one column, stretched across the
/// screen). Titles are drawn on a clear ground so the band shows through; "text" is the word, "sub" a smaller line under it.
/// </summary>
public static class CutinArt
{
    public static void Add(string name, JsonElement a, List<BundleEntry> entries)
    {
        var w = a.TryGetProperty("width", out var wp) ? wp.GetInt32() : 480;
        var h = a.TryGetProperty("height", out var hp) ? hp.GetInt32() : 160;
        var text = a.TryGetProperty("text", out var t) ? t.GetString() ?? name : name;
        var sub = a.TryGetProperty("sub", out var s) ? s.GetString() ?? "" : "";
        var colour = Placeholders.ParseColour(a.TryGetProperty("color", out var c) ? c.GetString() : null, name);
        var style = a.TryGetProperty("style", out var st) ? st.GetString() : "title";
        var picture = style switch
        {
            "plate" => Plate(w, h, colour, text),
            "band" => Band(w, h, colour, Placeholders.ParseColour(a.TryGetProperty("ground", out var g) ? g.GetString() : null, name)),
            _ => Title(w, h, colour, text, sub),
        };
        var png = picture.EncodePng();
        entries.Add(new BundleEntry(name, BundleAssetKind.Texture, png));
        entries.Add(new BundleEntry(name, BundleAssetKind.Sprite, BundleArchive.SpritePayload(new SpriteInfo(name, 0, 0, w, h))));
    }

    private static SKColor Sk(uint rgba, byte alpha = 255) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), alpha);

    private static SKColor Lighter(uint rgba) =>
        new((byte)(255 - (255 - (rgba >> 24)) / 3), (byte)(255 - (255 - ((rgba >> 16) & 0xFF)) / 3), (byte)(255 - (255 - ((rgba >> 8) & 0xFF)) / 3));

    private static SKColor Darker(uint rgba) => new((byte)((rgba >> 24) / 2), (byte)(((rgba >> 16) & 0xFF) / 2), (byte)(((rgba >> 8) & 0xFF) / 2));

    public static Picture Title(int w, int h, uint rgba, string text, string sub)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // A slanted streak behind the letters, fading at both ends.
            using (var streak = new SKPaint { IsAntialias = true })
            {
                streak.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0),
                    [Sk(rgba, 0), Sk(rgba, 150), Sk(rgba, 0)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
                using var path = new SKPath();
                var top = h * 0.28f;
                var bottom = h * (sub.Length > 0 ? 0.70f : 0.80f);
                path.MoveTo(w * 0.06f, bottom);
                path.LineTo(w * 0.14f, top);
                path.LineTo(w * 0.94f, top);
                path.LineTo(w * 0.86f, bottom);
                path.Close();
                canvas.DrawPath(path, streak);
            }
            var face = LabelArt.Typeface;
            var mainHeight = sub.Length > 0 ? h * 0.62f : h * 0.78f;
            using var font = new SKFont(face, mainHeight * 0.8f) { Embolden = true };
            while (font.Size > 10 && font.MeasureText(text) > w * 0.9f) font.Size -= 1;
            var baseline = mainHeight * 0.5f + font.Size * 0.36f + h * 0.04f;
            using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(3, font.Size / 7), StrokeJoin = SKStrokeJoin.Round, Color = new SKColor(20, 10, 30) })
                canvas.DrawText(text, w / 2f, baseline, SKTextAlign.Center, font, outline);
            using (var fill = new SKPaint { IsAntialias = true })
            {
                fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, baseline - font.Size), new SKPoint(0, baseline),
                    [SKColors.White, Lighter(rgba), Sk(rgba)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
                canvas.DrawText(text, w / 2f, baseline, SKTextAlign.Center, font, fill);
            }
            if (sub.Length > 0)
            {
                using var small = new SKFont(face, h * 0.22f);
                while (small.Size > 8 && small.MeasureText(sub) > w * 0.8f) small.Size -= 1;
                var y = h * 0.93f;
                using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(20, 10, 30) };
                canvas.DrawText(sub, w / 2f, y, SKTextAlign.Center, small, outline);
                using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
                canvas.DrawText(sub, w / 2f, y, SKTextAlign.Center, small, fill);
            }
        }
        return ToPicture(bitmap);
    }

    public static Picture Plate(int w, int h, uint rgba, string text)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var rect = new SKRect(3, 3, w - 3, h - 3);
            using (var ground = new SKPaint { IsAntialias = true })
            {
                ground.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [Lighter(rgba), Sk(rgba), Darker(rgba)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
                canvas.DrawRoundRect(rect, h * 0.2f, h * 0.2f, ground);
            }
            using (var border = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = SKColors.White })
                canvas.DrawRoundRect(rect, h * 0.2f, h * 0.2f, border);
            using var font = new SKFont(LabelArt.Typeface, h * 0.6f) { Embolden = true };
            while (font.Size > 8 && font.MeasureText(text) > w * 0.85f) font.Size -= 1;
            var baseline = h / 2f + font.Size * 0.36f;
            using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(30, 0, 0) })
                canvas.DrawText(text, w / 2f, baseline, SKTextAlign.Center, font, outline);
            using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
            canvas.DrawText(text, w / 2f, baseline, SKTextAlign.Center, font, fill);
        }
        return ToPicture(bitmap);
    }

    /// <summary>
    /// A band across the screen: a dark body (its translucency is the image's) lighter towards its edges, then a thin bright rim and a soft glow at
    /// top and bottom, fading out past them. Every column is alike, so a narrow picture stretches to any width.
    /// </summary>
    public static Picture Band(int w, int h, uint rim, uint ground)
    {
        var p = new Picture(w, h);
        var rimTop = h * 0.06f;
        for (var y = 0; y < h; y++)
        {
            // Distance from the middle, 0 there and 1 at the rims.
            var d = MathF.Abs(y + 0.5f - h / 2f) / (h / 2f - rimTop);
            float r, g, b, alpha;
            var gr = (ground >> 24) / 255f;
            var gg = ((ground >> 16) & 0xFF) / 255f;
            var gb = ((ground >> 8) & 0xFF) / 255f;
            var rr = (rim >> 24) / 255f;
            var rg = ((rim >> 16) & 0xFF) / 255f;
            var rb = ((rim >> 8) & 0xFF) / 255f;
            if (d <= 1)
            {
                // The body, lifted towards the rim's colour just inside the rims.
                var lift = 0.3f * MathF.Pow(d, 8);
                (r, g, b) = (gr + (rr - gr) * lift, gg + (rg - gg) * lift, gb + (rb - gb) * lift);
                alpha = 1f;
            }
            else
            {
                // Past the body: a bright two-pixel rim, then a glow fading to clear.
                var past = (MathF.Abs(y + 0.5f - h / 2f) - (h / 2f - rimTop)) / rimTop;
                var line = past < 2f / rimTop ? 1f : 0f;
                var glow = MathF.Max(0, 1 - past);
                (r, g, b) = line > 0 ? (1 - (1 - rr) * 0.4f, 1 - (1 - rg) * 0.4f, 1 - (1 - rb) * 0.4f) : (rr, rg, rb);
                alpha = line > 0 ? 1f : 0.55f * glow * glow;
            }
            for (var x = 0; x < w; x++) p.Set(x, y, ((uint)(r * 255) << 24) | ((uint)(g * 255) << 16) | ((uint)(b * 255) << 8) | (uint)(alpha * 255));
        }
        return p;
    }

    private static Picture ToPicture(SKBitmap bitmap)
    {
        var p = new Picture(bitmap.Width, bitmap.Height);
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        return p;
    }
}
