using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The weapon house's effect pictures: the heart light that swells over the girl when a skill is set (a glowing heart,
/// white at its centre), and the memory-slot release's ring, rays and title ribbon; --masks writes them under
/// content/pictures/house.
/// </summary>
public static class HouseArt
{
    public const string Folder = "pictures/house";

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "heart_light.png"), HeartLight(128).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "slot_release_ring.png"), Ring(256).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "slot_release_rays.png"), Rays(256, 12).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "slot_release_ribbon.png"), Ribbon(560, 96).EncodePng());
    }

    /// <summary>A heart with a soft pink glow around it, its body white at the centre turning pink at the rim.</summary>
    public static Picture HeartLight(int size) => Draw(size, size, canvas =>
    {
        using var heart = HeartPath(size * 0.18f, size * 0.2f, size * 0.64f);
        using var glow = new SKPaint { Color = new SKColor(0xFF, 0x7A, 0xA8, 0xC0), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.07f) };
        canvas.DrawPath(heart, glow);
        using var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(size * 0.5f, size * 0.45f), size * 0.36f,
                [SKColors.White, new SKColor(0xFF, 0xC8, 0xDC), new SKColor(0xFF, 0x88, 0xB0)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        };
        canvas.DrawPath(heart, body);
    });

    /// <summary>A bright ring with a glow on both sides, white over pale gold.</summary>
    public static Picture Ring(int size) => Draw(size, size, canvas =>
    {
        var c = size / 2f;
        var r = size * 0.36f;
        using var glow = new SKPaint
        {
            Color = new SKColor(0xFF, 0xD8, 0x80, 0xD0), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.08f,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.035f),
        };
        canvas.DrawCircle(c, c, r, glow);
        using var line = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.025f };
        canvas.DrawCircle(c, c, r, line);
        using var inner = new SKPaint { Color = new SKColor(0xFF, 0xF0, 0xC8, 0xA0), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.008f };
        canvas.DrawCircle(c, c, r * 0.82f, inner);
    });

    /// <summary><paramref name="count"/> light rays from the centre, each fading out towards its tip.</summary>
    public static Picture Rays(int size, int count) => Draw(size, size, canvas =>
    {
        var c = size / 2f;
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(c, c), c,
                [SKColors.White.WithAlpha(230), new SKColor(0xFF, 0xE8, 0xA0, 120), SKColors.White.WithAlpha(0)], [0.1f, 0.5f, 1f], SKShaderTileMode.Clamp),
        };
        for (var i = 0; i < count; i++)
        {
            var a = i * 2 * Math.PI / count;
            var half = Math.PI / count * 0.35;
            using var ray = new SKPath();
            ray.MoveTo(c, c);
            ray.LineTo(c + (float)Math.Cos(a - half) * c, c + (float)Math.Sin(a - half) * c);
            ray.LineTo(c + (float)Math.Cos(a + half) * c, c + (float)Math.Sin(a + half) * c);
            ray.Close();
            canvas.DrawPath(ray, paint);
        }
    });

    /// <summary>A deep violet band under the title, fading out at both ends, with gold lines along its edges.</summary>
    public static Picture Ribbon(int width, int height) => Draw(width, height, canvas =>
    {
        SKColor[] fade(byte r, byte g, byte b, byte a) => [new(r, g, b, 0), new(r, g, b, a), new(r, g, b, a), new(r, g, b, 0)];
        float[] stops = [0f, 0.22f, 0.78f, 1f];
        using var band = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, 0), fade(0x3A, 0x1E, 0x6A, 0xD8), stops, SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(0, height * 0.14f, width, height * 0.72f, band);
        using var edge = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, 0), fade(0xFF, 0xD2, 0x7A, 0xFF), stops, SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(0, height * 0.1f, width, height * 0.04f, edge);
        canvas.DrawRect(0, height * 0.86f, width, height * 0.04f, edge);
    });

    // A heart whose box starts at (x, y) and is `side` wide, the point at the bottom.
    private static SKPath HeartPath(float x, float y, float side)
    {
        SKPoint P(float u, float v) => new(x + u * side, y + v * side);
        var path = new SKPath();
        path.MoveTo(P(0.5f, 0.28f));
        path.CubicTo(P(0.5f, 0.1f), P(0.22f, 0f), P(0.08f, 0.12f));
        path.CubicTo(P(-0.06f, 0.26f), P(0f, 0.52f), P(0.16f, 0.66f));
        path.LineTo(P(0.5f, 0.96f));
        path.LineTo(P(0.84f, 0.66f));
        path.CubicTo(P(1f, 0.52f), P(1.06f, 0.26f), P(0.92f, 0.12f));
        path.CubicTo(P(0.78f, 0f), P(0.5f, 0.1f), P(0.5f, 0.28f));
        path.Close();
        return path;
    }

    private static Picture Draw(int width, int height, Action<SKCanvas> paint)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }
        var p = new Picture(width, height);
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        return p;
    }
}
