using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The emblem screens' backgrounds and their trails: for the top and the reinforcement form a dark picture with three
/// faint grooves, the grooves' glowing lines (white, by alpha) and their mask (per channel, how far along its path a
/// pixel lies, 0 off every path), all the screen's size so that one place in each matches; and the top's ring of light.
/// --masks writes them under content/pictures/guild.
/// </summary>
public static class GuildEmblemArt
{
    public const int Width = 640;
    public const int Height = 1136;

    // Paths as chains of cubic curves (pixels from the top left), one per channel: red, green, blue. The top's run
    // down the side margins and meet under the slots, the third weaves behind the slots; the form's first sweeps
    // through the open band of effect lines (it takes the emblem's colour), the others run up and down the margins.
    private static readonly (float X, float Y)[][] TopPaths =
    [
        [(10, 150), (10, 400), (10, 650), (10, 860), (10, 930), (200, 960), (320, 990)],
        [(630, 150), (630, 400), (630, 650), (630, 860), (630, 930), (440, 960), (320, 990)],
        [(320, 300), (80, 400), (560, 520), (320, 580), (80, 640), (560, 760), (320, 870)],
    ];

    private static readonly (float X, float Y)[][] ReinforcePaths =
    [
        [(0, 515), (160, 480), (220, 560), (320, 515), (420, 480), (480, 560), (640, 515)],
        [(10, 150), (10, 450), (10, 700), (10, 1000)],
        [(630, 1000), (630, 700), (630, 450), (630, 150)],
    ];

    private const float LineCore = 2.5f;
    private const float LineGlow = 9f;

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, GuildArt.Folder);
        Directory.CreateDirectory(dir);
        WriteSet(dir, "emblem_bg", TopPaths, new SKColor(0x16, 0x1C, 0x2E), new SKColor(0x2A, 0x22, 0x3A));
        WriteSet(dir, "emblem_bg_reinforce", ReinforcePaths, new SKColor(0x14, 0x22, 0x2C), new SKColor(0x26, 0x1E, 0x34));
        File.WriteAllBytes(Path.Combine(dir, "emblem_light.png"), Light(420).EncodePng());
    }

    private static void WriteSet(string dir, string name, (float X, float Y)[][] paths, SKColor top, SKColor bottom)
    {
        var samples = paths.Select(Sample).ToArray();
        var (line, mask) = Trail(samples);
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), Background(samples, top, bottom).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, name + "_trail.png"), line.EncodePng());
        File.WriteAllBytes(Path.Combine(dir, name + "_mask.png"), mask.EncodePng());
    }

    /// <summary>Points about a pixel apart along a chain of cubic curves, each with how far along the chain it lies (0 … 1).</summary>
    public static (float X, float Y, float T)[] Sample((float X, float Y)[] chain)
    {
        var points = new List<(float X, float Y)>();
        for (var i = 0; i + 3 < chain.Length; i += 3)
        {
            var (p0, p1, p2, p3) = (chain[i], chain[i + 1], chain[i + 2], chain[i + 3]);
            const int Steps = 600;
            for (var s = i == 0 ? 0 : 1; s <= Steps; s++)
            {
                var t = s / (float)Steps;
                var u = 1 - t;
                points.Add((u * u * u * p0.X + 3 * u * u * t * p1.X + 3 * u * t * t * p2.X + t * t * t * p3.X,
                    u * u * u * p0.Y + 3 * u * u * t * p1.Y + 3 * u * t * t * p2.Y + t * t * t * p3.Y));
            }
        }
        var along = new float[points.Count];
        for (var i = 1; i < points.Count; i++)
            along[i] = along[i - 1] + MathF.Sqrt(Sq(points[i].X - points[i - 1].X) + Sq(points[i].Y - points[i - 1].Y));
        var total = Math.Max(1f, along[^1]);
        return points.Select((p, i) => (p.X, p.Y, along[i] / total)).ToArray();
    }

    /// <summary>
    /// The lines (white, alpha a bright core and a soft glow) and the mask: each path's channel holds 1 + 254 × its
    /// distance along, wherever its glow reaches; the mask is opaque.
    /// </summary>
    public static (Picture Line, Picture Mask) Trail((float X, float Y, float T)[][] paths)
    {
        var line = new Picture(Width, Height);
        var mask = new Picture(Width, Height);
        for (var i = 3; i < mask.Pixels.Length; i += 4) mask.Pixels[i] = 255;
        for (var i = 0; i < line.Pixels.Length; i += 4) line.Pixels[i] = line.Pixels[i + 1] = line.Pixels[i + 2] = 255;
        var r = (int)MathF.Ceiling(LineGlow);
        for (var channel = 0; channel < paths.Length && channel < 3; channel++)
            foreach (var (x, y, t) in paths[channel])
            {
                var value = (byte)(1 + MathF.Round(t * 254));
                for (var py = (int)y - r; py <= (int)y + r; py++)
                    for (var px = (int)x - r; px <= (int)x + r; px++)
                    {
                        if (px < 0 || py < 0 || px >= Width || py >= Height) continue;
                        var d = MathF.Sqrt(Sq(px + 0.5f - x) + Sq(py + 0.5f - y));
                        if (d > LineGlow) continue;
                        var at = (py * Width + px) * 4;
                        var a = (byte)MathF.Round(255 * (d <= LineCore ? 1 : 0.55f * Sq(1 - (d - LineCore) / (LineGlow - LineCore))));
                        if (a > line.Pixels[at + 3]) line.Pixels[at + 3] = a;
                        if (value > mask.Pixels[at + channel]) mask.Pixels[at + channel] = value;
                    }
            }
        return (line, mask);
    }

    // A dark ground, lighter at the top, with a large faint crest ring and the paths as faint grooves the lights run in.
    private static Picture Background((float X, float Y, float T)[][] paths, SKColor top, SKColor bottom)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var c = new SKCanvas(bitmap))
        {
            using var ground = new SKPaint { IsAntialias = true };
            ground.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height), [top, bottom], [0f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, Width, Height, ground);
            using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0xD8, 0xB8, 0x70, 0x22) };
            c.DrawCircle(Width / 2f, Height * 0.48f, 250, ring);
            c.DrawCircle(Width / 2f, Height * 0.48f, 232, ring);
            for (var k = 0; k < 12; k++)
            {
                var a = k * MathF.PI / 6;
                c.DrawLine(Width / 2f + 232 * MathF.Cos(a), Height * 0.48f + 232 * MathF.Sin(a), Width / 2f + 290 * MathF.Cos(a), Height * 0.48f + 290 * MathF.Sin(a), ring);
            }
            using var groove = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round, Color = new SKColor(0xE8, 0xD8, 0xB0, 0x30) };
            foreach (var path in paths)
            {
                using var p = new SKPath();
                p.MoveTo(path[0].X, path[0].Y);
                for (var i = 1; i < path.Length; i++) p.LineTo(path[i].X, path[i].Y);
                c.DrawPath(p, groove);
            }
        }
        var picture = new Picture(Width, Height);
        bitmap.GetPixelSpan().CopyTo(picture.Pixels);
        return picture;
    }

    // The ring of light: twelve soft rays and a halo in warm gold, fading out to the edge.
    private static Picture Light(int size)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(SKColors.Transparent);
            var centre = size / 2f;
            var gold = new SKColor(0xFF, 0xD8, 0x80);
            using var rays = new SKPaint { IsAntialias = true };
            rays.Shader = SKShader.CreateRadialGradient(new SKPoint(centre, centre), centre, [gold.WithAlpha(0xC0), gold.WithAlpha(0x60), gold.WithAlpha(0)], [0.1f, 0.5f, 1f], SKShaderTileMode.Clamp);
            for (var k = 0; k < 12; k++)
            {
                var a = k * MathF.PI / 6;
                using var ray = new SKPath();
                ray.MoveTo(centre, centre);
                ray.LineTo(centre + centre * MathF.Cos(a - 0.07f), centre + centre * MathF.Sin(a - 0.07f));
                ray.LineTo(centre + centre * MathF.Cos(a + 0.07f), centre + centre * MathF.Sin(a + 0.07f));
                ray.Close();
                c.DrawPath(ray, rays);
            }
            using var halo = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10 };
            halo.Shader = SKShader.CreateRadialGradient(new SKPoint(centre, centre), centre * 0.5f, [gold.WithAlpha(0), gold.WithAlpha(0xB0), gold.WithAlpha(0)], [0.75f, 0.9f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(centre, centre, centre * 0.45f, halo);
        }
        var picture = new Picture(size, size);
        bitmap.GetPixelSpan().CopyTo(picture.Pixels);
        return picture;
    }

    private static float Sq(float v) => v * v;
}
