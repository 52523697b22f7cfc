/*
 * Paints a straw training dummy with Skia and saves it as a PNG under the content root. Write
 * makes the folder, asks Dummy for a 110 by 170 picture and writes its encoded bytes. Dummy draws
 * back to front on a temporary bitmap, then copies the raw pixels into a Picture, so the drawing
 * order decides which part covers which.
 */
using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The attack-motion preview's target (the book's and the status overlay's): a straw training dummy on its post, with
/// rope bands and a painted mark; --masks writes it under content/pictures/motion.
/// </summary>
public static class MotionArt
{
    public const string Folder = "pictures/motion";

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "dummy_enemy.png"), Dummy(110, 170).EncodePng());
    }

    /// <summary>
    /// Positions and radii are fractions of the width or height, but stroke widths and the ropes'
    /// 3-pixel inset are fixed, so outlines look thinner on a larger picture.
    /// </summary>
    public static Picture Dummy(int width, int height)
    {
        // Four bytes per pixel with straight alpha last, the layout Picture.Pixels uses, which
        // lets the final copy go without conversion.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            float w = width, h = height, cx = w / 2;
            using var wood = new SKPaint { Color = new SKColor(0x7A, 0x4E, 0x2A), IsAntialias = true };
            using var woodDark = new SKPaint { Color = new SKColor(0x4A, 0x2E, 0x18), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
            // The gradient spans the body's width, 22 to 88 at width 110; the narrower head reuses
            // it and shows only its middle part.
            using var straw = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(cx - w * 0.3f, 0), new SKPoint(cx + w * 0.3f, 0),
                    [new SKColor(0xC8, 0xA0, 0x50), new SKColor(0xE8, 0xCC, 0x80), new SKColor(0xB0, 0x86, 0x3C)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
            };
            using var rim = new SKPaint { Color = new SKColor(0x6A, 0x4A, 0x1E), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
            using var rope = new SKPaint { Color = new SKColor(0x8A, 0x5A, 0x2A), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
            // The post and its foot.
            canvas.DrawRect(cx - w * 0.06f, h * 0.55f, w * 0.12f, h * 0.4f, wood);
            canvas.DrawRect(cx - w * 0.06f, h * 0.55f, w * 0.12f, h * 0.4f, woodDark);
            canvas.DrawRect(cx - w * 0.3f, h * 0.93f, w * 0.6f, h * 0.06f, wood);
            canvas.DrawRect(cx - w * 0.3f, h * 0.93f, w * 0.6f, h * 0.06f, woodDark);
            // The arms: a crossbar through the body.
            canvas.DrawRect(w * 0.04f, h * 0.33f, w * 0.92f, h * 0.06f, wood);
            canvas.DrawRect(w * 0.04f, h * 0.33f, w * 0.92f, h * 0.06f, woodDark);
            // The body: a straw sack with two rope bands and a red mark.
            var body = new SKRect(cx - w * 0.3f, h * 0.24f, cx + w * 0.3f, h * 0.66f);
            // Painted after the post and crossbar, so the sack hides the post's top and the bar's
            // middle.
            canvas.DrawRoundRect(body, w * 0.14f, w * 0.14f, straw);
            canvas.DrawRoundRect(body, w * 0.14f, w * 0.14f, rim);
            canvas.DrawLine(body.Left + 3, h * 0.31f, body.Right - 3, h * 0.31f, rope);
            canvas.DrawLine(body.Left + 3, h * 0.59f, body.Right - 3, h * 0.59f, rope);
            using var ring = new SKPaint { Color = new SKColor(0xC0, 0x30, 0x30), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
            canvas.DrawCircle(cx, h * 0.46f, w * 0.14f, ring);
            using var dot = new SKPaint { Color = new SKColor(0xC0, 0x30, 0x30), IsAntialias = true };
            canvas.DrawCircle(cx, h * 0.46f, w * 0.05f, dot);
            // The head: a straw ball tied at the neck.
            canvas.DrawCircle(cx, h * 0.13f, w * 0.18f, straw);
            canvas.DrawCircle(cx, h * 0.13f, w * 0.18f, rim);
            // Covers the join: at 110 by 170 the head ends near y 41.9, the body starts at 40.8,
            // and this 4-pixel rope is centred near 40.
            canvas.DrawLine(cx - w * 0.1f, h * 0.235f, cx + w * 0.1f, h * 0.235f, rope);
        }
        var p = new Picture(width, height);
        // CopyTo throws if the destination is shorter than the bitmap's pixels, so both must have
        // the same size.
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        return p;
    }
}
