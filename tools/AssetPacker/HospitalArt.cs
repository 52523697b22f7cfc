using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The repair hospital's free bed (a made bed with its pillow) and the curtain drawn round a bed while a girl is laid in;
/// --masks writes them under content/pictures/hospital.
/// </summary>
public static class HospitalArt
{
    public const string Folder = "pictures/hospital";

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        NoteArt.Save(dir, "bed_empty", 200, 120, Bed);
        NoteArt.Save(dir, "curtain", 600, 170, Curtain);
    }

    // Seen from the side: a white metal frame with its head rail on the left, the mattress, the pillow at the head and a
    // pale blanket folded back from it.
    private static void Bed(SKCanvas c, int w, int h)
    {
        using var metal = new SKPaint { Color = new SKColor(0xE4, 0xE8, 0xEE), IsAntialias = true };
        using var shade = new SKPaint { Color = new SKColor(0x8A, 0x94, 0xA4), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        // Legs and the frame's long rail.
        foreach (var x in new[] { 14f, w - 18f })
        {
            c.DrawRoundRect(new SKRect(x, h * 0.62f, x + 6, h - 6), 2, 2, metal);
            c.DrawRoundRect(new SKRect(x, h * 0.62f, x + 6, h - 6), 2, 2, shade);
        }
        var rail = new SKRect(8, h * 0.58f, w - 8, h * 0.70f);
        c.DrawRoundRect(rail, 4, 4, metal);
        c.DrawRoundRect(rail, 4, 4, shade);
        // The head rail: two posts and the bars between them.
        var head = new SKRect(6, h * 0.12f, 22, h * 0.70f);
        c.DrawRoundRect(head, 6, 6, metal);
        c.DrawRoundRect(head, 6, 6, shade);
        // The mattress, then the pillow and the blanket over it.
        using var mattress = new SKPaint { Color = new SKColor(0xF8, 0xF6, 0xF0), IsAntialias = true };
        var top = new SKRect(22, h * 0.40f, w - 10, h * 0.60f);
        c.DrawRoundRect(top, 8, 8, mattress);
        c.DrawRoundRect(top, 8, 8, shade);
        using var pillow = new SKPaint { Color = SKColors.White, IsAntialias = true };
        var p = new SKRect(26, h * 0.26f, 70, h * 0.44f);
        c.DrawRoundRect(p, 10, 10, pillow);
        c.DrawRoundRect(p, 10, 10, shade);
        using var blanket = new SKPaint { Color = new SKColor(0x9C, 0xCC, 0xC4), IsAntialias = true };
        using var fold = new SKPaint { Color = new SKColor(0x6A, 0xA8, 0xA0), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        var cover = new SKRect(84, h * 0.34f, w - 8, h * 0.66f);
        c.DrawRoundRect(cover, 10, 10, blanket);
        c.DrawRoundRect(cover, 10, 10, fold);
        // The folded-back edge of the sheet over the blanket.
        using var sheet = new SKPaint { Color = new SKColor(0xF4, 0xF8, 0xF8), IsAntialias = true };
        var edge = new SKRect(84, h * 0.34f, 104, h * 0.66f);
        c.DrawRoundRect(edge, 8, 8, sheet);
        c.DrawRoundRect(edge, 8, 8, fold);
    }

    // Pale lavender cloth hanging in soft folds from a rail with its rings, a darker hem along the foot.
    private static void Curtain(SKCanvas c, int w, int h)
    {
        const int folds = 12;
        var foldWidth = w / (float)folds;
        var light = new SKColor(0xEE, 0xE2, 0xF6);
        var dark = new SKColor(0xD6, 0xC4, 0xE6);
        for (var i = 0; i < folds; i++)
        {
            var x = i * foldWidth;
            using var cloth = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(x, 0), new SKPoint(x + foldWidth, 0), [dark, light, dark], [0, 0.5f, 1], SKShaderTileMode.Clamp),
            };
            c.DrawRect(new SKRect(x, 8, x + foldWidth + 0.5f, h - 6), cloth);
        }
        using var hem = new SKPaint { Color = new SKColor(0xB8, 0xA0, 0xD0), IsAntialias = true };
        c.DrawRect(new SKRect(0, h - 12, w, h), hem);
        using var rail = new SKPaint { Color = new SKColor(0x9A, 0xA2, 0xB0), IsAntialias = true };
        c.DrawRoundRect(new SKRect(0, 0, w, 8), 3, 3, rail);
        using var ring = new SKPaint { Color = new SKColor(0xC8, 0xCE, 0xD8), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        for (var i = 0; i <= folds; i++) c.DrawCircle(Math.Clamp(i * foldWidth, 5, w - 5), 8, 4, ring);
    }
}
