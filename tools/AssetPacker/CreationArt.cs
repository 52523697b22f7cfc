using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The item compose panel's pictures: the create button (a plate with its word, greyed by the panel's material when
/// forbidden), the arrow between the counts (a chevron) and the burst behind the item (a ring with eight rays, white
/// so the scene tints it); --masks writes them under content/pictures/creation, and the help leaflet's page-button
/// chevrons under content/pictures/leaflet.
/// </summary>
public static class CreationArt
{
    public const string Folder = "pictures/creation";

    /// <summary>The help leaflet's page buttons: a light chevron beside "前へ" and "次へ".</summary>
    public const string LeafletFolder = "pictures/leaflet";

    public static void Write(string contentRoot)
    {
        var leaflet = Path.Combine(contentRoot, LeafletFolder);
        Directory.CreateDirectory(leaflet);
        File.WriteAllBytes(Path.Combine(leaflet, "icon_back.png"), Arrow(24, 24, 0xF4E9C9FF, 0x5A3A1AFF, true).EncodePng());
        File.WriteAllBytes(Path.Combine(leaflet, "icon_next.png"), Arrow(24, 24, 0xF4E9C9FF, 0x5A3A1AFF, false).EncodePng());
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "btn_create.png"), StatusArt.Draw("plate", 320, 90, 0xC0701CFF, "生成する").EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "compose_arrow.png"), Arrow(40, 50, 0xC05000FF, 0x5A2400FF, false).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "compose_burst.png"), Burst(200).EncodePng());
    }

    /// <summary>A chevron pointing right (or left), filled with <paramref name="fill"/> inside a <paramref name="rim"/> line.</summary>
    public static Picture Arrow(int width, int height, uint fill, uint rim, bool left)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            float X(float u) => (left ? 1 - u : u) * width;
            using var path = new SKPath();
            path.MoveTo(X(0.15f), height * 0.1f);
            path.LineTo(X(0.9f), height * 0.5f);
            path.LineTo(X(0.15f), height * 0.9f);
            path.LineTo(X(0.35f), height * 0.5f);
            path.Close();
            using var body = new SKPaint { Color = Colour(fill), IsAntialias = true };
            using var line = new SKPaint { Color = Colour(rim), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1, height / 25f) };
            canvas.DrawPath(path, body);
            canvas.DrawPath(path, line);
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

    private static SKColor Colour(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    private static Picture ToPicture(SKBitmap bitmap, int width, int height)
    {
        var p = new Picture(width, height);
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        return p;
    }
}
