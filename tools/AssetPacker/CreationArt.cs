using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The item compose panel's pictures: the create button (a plate with its word, greyed by the panel's material when
/// forbidden), the arrow between the counts (a chevron) and the burst behind the item (a ring with eight rays, white
/// so the scene tints it); --masks writes them under content/pictures/creation.
/// </summary>
public static class CreationArt
{
    public const string Folder = "pictures/creation";

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "btn_create.png"), StatusArt.Draw("plate", 320, 90, 0xC0701CFF, "生成する").EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "compose_arrow.png"), Arrow(40, 50).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "compose_burst.png"), Burst(200).EncodePng());
    }

    public static Picture Arrow(int width, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var path = new SKPath();
            path.MoveTo(width * 0.15f, height * 0.1f);
            path.LineTo(width * 0.9f, height * 0.5f);
            path.LineTo(width * 0.15f, height * 0.9f);
            path.LineTo(width * 0.35f, height * 0.5f);
            path.Close();
            using var fill = new SKPaint { Color = new SKColor(0xC0, 0x50, 0x00), IsAntialias = true };
            using var rim = new SKPaint { Color = new SKColor(0x5A, 0x24, 0x00), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
            canvas.DrawPath(path, fill);
            canvas.DrawPath(path, rim);
        }
        return ToPicture(bitmap, width, height);
    }

    public static Picture Burst(int size)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var c = size / 2f;
            using var ring = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.06f };
            canvas.DrawCircle(c, c, size * 0.3f, ring);
            using var ray = new SKPaint { Color = SKColors.White.WithAlpha(200), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.035f, StrokeCap = SKStrokeCap.Round };
            for (var i = 0; i < 8; i++)
            {
                var a = i * Math.PI / 4;
                var (dx, dy) = ((float)Math.Cos(a), (float)Math.Sin(a));
                canvas.DrawLine(c + dx * size * 0.37f, c + dy * size * 0.37f, c + dx * size * 0.47f, c + dy * size * 0.47f, ray);
            }
        }
        return ToPicture(bitmap, size, size);
    }

    private static Picture ToPicture(SKBitmap bitmap, int width, int height)
    {
        var p = new Picture(width, height);
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        return p;
    }
}
