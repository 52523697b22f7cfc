/*
 * Paints the title logo in memory with SkiaSharp and stores it as a PNG below the content root.
 * Write creates the folder if needed and overwrites the file with what Logo returns. Logo draws
 * blades, ring, name and underline in that order, so later shapes cover earlier ones, then copies
 * the raw pixels into a Picture.
 */
using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>The company logo the title shows after the splash: two crossed blades over the studio's name, in gold on clear.</summary>
public static class TitleArt
{
    public const string Folder = "pictures/title";
    /// <summary>
    /// Only the horizontal centre follows the width; vertical positions in Logo are fixed numbers,
    /// so another height crops or pads the bottom.
    /// </summary>
    public const int LogoWidth = 560, LogoHeight = 240;

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "company_logo.png"), Logo().EncodePng());
    }

    public static Picture Logo()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(LogoWidth, LogoHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var gold = new SKColor(0xF4, 0xE9, 0xC9);
            var deep = new SKColor(0xC8, 0x9A, 0x3C);
            var cx = LogoWidth / 2f;
            // The blades: each a long tapered shape with a guard bar, crossed at the emblem's centre.
            foreach (var angle in new[] { -35f, 35f })
            {
                // Without Save and Restore the turns would add up, -35 + 35 = 0, leaving the
                // second blade upright.
                canvas.Save();
                canvas.RotateDegrees(angle, cx, 78);
                using var blade = new SKPath();
                blade.MoveTo(cx, 8);
                blade.LineTo(cx + 7, 26);
                blade.LineTo(cx + 6, 112);
                blade.LineTo(cx - 6, 112);
                blade.LineTo(cx - 7, 26);
                blade.Close();
                using var fill = new SKPaint { Color = gold, IsAntialias = true };
                using var edge = new SKPaint { Color = deep, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
                canvas.DrawPath(blade, fill);
                canvas.DrawPath(blade, edge);
                using var guard = new SKPaint { Color = deep, IsAntialias = true };
                canvas.DrawRoundRect(new SKRect(cx - 22, 112, cx + 22, 120), 3, 3, guard);
                canvas.DrawRect(new SKRect(cx - 4, 120, cx + 4, 142), guard);
                canvas.DrawCircle(cx, 146, 6, guard);
                canvas.Restore();
            }
            using var ring = new SKPaint { Color = gold, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
            // Shares the blades' pivot: tips reach 78 - 8 = 70 out, so they show past the radius
            // of 62.
            canvas.DrawCircle(cx, 78, 62, ring);
            using var font = new SKFont(LabelArt.Typeface, 44) { Embolden = true };
            using var text = new SKPaint { Color = gold, IsAntialias = true };
            const string name = "VOREL GAMES";
            var width = font.MeasureText(name);
            // The x is the left edge and 206 the baseline, so half the measured width centres the
            // name.
            canvas.DrawText(name, cx - width / 2, 206, font, text);
            using var rule = new SKPaint { Color = deep, IsAntialias = true, StrokeWidth = 2 };
            canvas.DrawLine(cx - width / 2, 220, cx + width / 2, 220, rule);
        }
        var p = new Picture(LogoWidth, LogoHeight);
        // Copies 560 * 240 * 4 = 537,600 bytes; CopyTo throws if Pixels is shorter.
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        return p;
    }
}
