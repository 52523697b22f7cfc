using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The battle HUD's marks, drawn white and grey so the scene's colour (and the drive button's animator) tints them: the
/// drive button's round plate and its additive glow, the drive gauge's gem, the enemy's guard-level shields and its
/// reserve gems; --masks writes them under content/pictures/battle.
/// </summary>
public static class BattleHudArt
{
    public const string Folder = "pictures/battle";

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "drive_button.png"), DriveButton(140).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "drive_glow.png"), DriveGlow(140).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "drive_gem.png"), Gem(28).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "guard_mark.png"), Shield(40).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "reserve_mark.png"), Orb(20).EncodePng());
    }

    /// <summary>A round plate: a bright rim, a face lit from above, a thin inner ring; opaque inside its circle.</summary>
    public static Picture DriveButton(int size) => Draw(size, size, canvas =>
    {
        var c = size / 2f;
        var r = size * 0.48f;
        using var rim = new SKPaint { Color = new SKColor(0xE8, 0xE8, 0xE8), IsAntialias = true };
        canvas.DrawCircle(c, c, r, rim);
        using var face = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(c, c - r), new SKPoint(c, c + r),
                [SKColors.White, new SKColor(0xB8, 0xB8, 0xB8)], [0f, 1f], SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(c, c, r * 0.9f, face);
        using var ring = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 0xB0), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, size / 70f) };
        canvas.DrawCircle(c, c, r * 0.78f, ring);
    });

    /// <summary>A soft ring of light around the button, white (drawn additive, its grey set by the glow's pulse).</summary>
    public static Picture DriveGlow(int size) => Draw(size, size, canvas =>
    {
        var c = size / 2f;
        using var glow = new SKPaint
        {
            Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.07f,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.03f),
        };
        canvas.DrawCircle(c, c, size * 0.42f, glow);
    });

    /// <summary>A cut gem: a diamond with a lighter upper facet.</summary>
    public static Picture Gem(int size) => Draw(size, size, canvas =>
    {
        var c = size / 2f;
        var r = size * 0.46f;
        using var body = new SKPath();
        body.MoveTo(c, c - r);
        body.LineTo(c + r, c);
        body.LineTo(c, c + r);
        body.LineTo(c - r, c);
        body.Close();
        using var fill = new SKPaint { Color = new SKColor(0xD0, 0xD0, 0xD0), IsAntialias = true };
        canvas.DrawPath(body, fill);
        using var facet = new SKPath();
        facet.MoveTo(c, c - r);
        facet.LineTo(c + r * 0.5f, c - r * 0.1f);
        facet.LineTo(c - r * 0.5f, c - r * 0.1f);
        facet.Close();
        using var light = new SKPaint { Color = SKColors.White, IsAntialias = true };
        canvas.DrawPath(facet, light);
    });

    /// <summary>A small shield, white with a grey edge.</summary>
    public static Picture Shield(int size) => Draw(size, size, canvas =>
    {
        var w = (float)size;
        using var path = new SKPath();
        path.MoveTo(w * 0.5f, w * 0.06f);
        path.LineTo(w * 0.88f, w * 0.2f);
        path.CubicTo(w * 0.88f, w * 0.6f, w * 0.7f, w * 0.82f, w * 0.5f, w * 0.95f);
        path.CubicTo(w * 0.3f, w * 0.82f, w * 0.12f, w * 0.6f, w * 0.12f, w * 0.2f);
        path.Close();
        using var fill = new SKPaint { Color = SKColors.White, IsAntialias = true };
        canvas.DrawPath(path, fill);
        using var edge = new SKPaint { Color = new SKColor(0x90, 0x90, 0x90), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, w / 16f) };
        canvas.DrawPath(path, edge);
    });

    /// <summary>A round bead lit at its upper left.</summary>
    public static Picture Orb(int size) => Draw(size, size, canvas =>
    {
        var c = size / 2f;
        using var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(c * 0.75f, c * 0.7f), size * 0.55f,
                [SKColors.White, new SKColor(0xB0, 0xB0, 0xB0)], [0f, 1f], SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(c, c, size * 0.46f, body);
    });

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
