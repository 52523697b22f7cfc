using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The home page's decorations, drawn on a clear ground so the page shows round them: the page's garland of pennants and
/// the marriage's ribbon with its heart; --masks writes them under content/pictures/home.
/// </summary>
public static class HomeArt
{
    public const string Folder = "pictures/home";

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "decoration.png"), Garland(160, 64).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "marriage_decoration.png"), MarriageRibbon(160, 64).EncodePng());
    }

    /// <summary>A cord sagging across the picture with pennants of three colours hung from it, a bead at each end.</summary>
    public static Picture Garland(int w, int h) => BattleHudArt.Draw(w, h, canvas =>
    {
        float Cord(float x) => h * 0.14f + h * 0.22f * (1 - MathF.Pow(2 * x / w - 1, 2));
        using var cord = new SKPath();
        cord.MoveTo(4, Cord(4));
        for (var x = 8; x <= w - 4; x += 4) cord.LineTo(x, Cord(x));
        using (var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = new SKColor(0xF4, 0xE6, 0xC8) })
            canvas.DrawPath(cord, line);
        SKColor[] colours = [new(0xF0, 0x6C, 0x8C), new(0xF6, 0xC8, 0x4C), new(0x6C, 0xB8, 0xF0)];
        const int flags = 6;
        var step = (w - 16f) / flags;
        for (var i = 0; i < flags; i++)
        {
            var left = 8 + i * step + 2;
            var right = left + step - 4;
            var mid = (left + right) / 2;
            using var flag = new SKPath();
            flag.MoveTo(left, Cord(left));
            flag.LineTo(right, Cord(right));
            flag.LineTo(mid, Cord(mid) + h * 0.46f);
            flag.Close();
            using (var fill = new SKPaint { IsAntialias = true, Color = colours[i % colours.Length] })
                canvas.DrawPath(flag, fill);
            using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = new SKColor(0xFF, 0xFF, 0xFF, 0xC0) })
                canvas.DrawPath(flag, edge);
        }
        using var bead = new SKPaint { IsAntialias = true, Color = new SKColor(0xF4, 0xE6, 0xC8) };
        canvas.DrawCircle(5, Cord(5), 4, bead);
        canvas.DrawCircle(w - 5, Cord(w - 5), 4, bead);
    });

    /// <summary>A white ribbon bow across the middle, its tails to both sides, a pink heart at its knot.</summary>
    public static Picture MarriageRibbon(int w, int h) => BattleHudArt.Draw(w, h, canvas =>
    {
        var c = new SKPoint(w / 2f, h / 2f);
        using var ribbon = new SKPaint { IsAntialias = true, Color = new SKColor(0xFA, 0xF4, 0xF6) };
        using var shade = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = new SKColor(0xD8, 0x9C, 0xB0) };
        foreach (var side in new[] { -1f, 1f })
        {
            // A loop of the bow, then the tail below it, cut in a notch at its end.
            using var loop = new SKPath();
            loop.MoveTo(c.X, c.Y);
            loop.CubicTo(c.X + side * w * 0.12f, c.Y - h * 0.5f, c.X + side * w * 0.3f, c.Y - h * 0.3f, c.X + side * w * 0.22f, c.Y);
            loop.Close();
            canvas.DrawPath(loop, ribbon);
            canvas.DrawPath(loop, shade);
            using var tail = new SKPath();
            tail.MoveTo(c.X, c.Y);
            tail.LineTo(c.X + side * w * 0.46f, c.Y + h * 0.12f);
            tail.LineTo(c.X + side * w * 0.4f, c.Y + h * 0.26f);
            tail.LineTo(c.X + side * w * 0.48f, c.Y + h * 0.4f);
            tail.LineTo(c.X + side * w * 0.06f, c.Y + h * 0.2f);
            tail.Close();
            canvas.DrawPath(tail, ribbon);
            canvas.DrawPath(tail, shade);
        }
        var r = h * 0.2f;
        using var heart = new SKPath();
        heart.MoveTo(c.X, c.Y + r * 1.1f);
        heart.CubicTo(c.X - r * 1.6f, c.Y, c.X - r * 0.9f, c.Y - r * 1.3f, c.X, c.Y - r * 0.45f);
        heart.CubicTo(c.X + r * 0.9f, c.Y - r * 1.3f, c.X + r * 1.6f, c.Y, c.X, c.Y + r * 1.1f);
        heart.Close();
        using var pink = new SKPaint { IsAntialias = true, Color = new SKColor(0xF0, 0x5A, 0x8C) };
        canvas.DrawPath(heart, pink);
    });
}
