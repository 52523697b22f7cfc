using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The job detail's element chart as one sheet of two 200 × 200 cells: the base (a hexagon in warm bands, a vertex
/// straight up, its radius half the cell as the popup's chart draws it) and the lines (the outline, the half and quarter
/// rings and the six spokes) that stand over the drawn values; and the four class pedestals (a stone disc in the class's
/// colour with one gem per step), the label over the experience still needed and the sparkle of a good weapon type,
/// all written by --masks under content/pictures/job_detail.
/// </summary>
public static class JobDetailArt
{
    public const string Folder = "pictures/job_detail";
    public const int Cell = 200;

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "chart_six.png"), Sheet().EncodePng());
        for (var i = 0; i < Pedestals.Length; i++)
            File.WriteAllBytes(Path.Combine(dir, $"pedestal_{i + 1}.png"), Pedestal(Pedestals[i], i + 1).EncodePng());
        LabelArt.ContentRoot ??= contentRoot;
        File.WriteAllBytes(Path.Combine(dir, "label_next_exp.png"), Render(IconArt.Plate("label_next_exp", 144, 32, "次のLvまで", 0x8A5A2AFF)));
        File.WriteAllBytes(Path.Combine(dir, "sparkle.png"), Render(Sparkle()));
    }

    public const int PedestalWidth = 240, PedestalHeight = 72;

    /// <summary>The pedestals' stone colours, from the lowest class up.</summary>
    public static readonly uint[] Pedestals = [0x6A6A74FFu, 0x3A6AA0FFu, 0xB08A2AFFu, 0xA040A0FFu];

    /// <summary>A flat disc seen from the front: a lit top ellipse over a darker rim, the class's gems along the rim.</summary>
    public static Picture Pedestal(uint rgba, int gems)
    {
        var p = new Picture(PedestalWidth, PedestalHeight);
        double cx = PedestalWidth / 2.0, rx = PedestalWidth / 2.0 - 4, ry = 20, top = 24, rim = 20;
        uint Shade(double f) => (uint)Math.Clamp(((rgba >> 24) & 0xFF) * f, 0, 255) << 24
            | (uint)Math.Clamp(((rgba >> 16) & 0xFF) * f, 0, 255) << 16 | (uint)Math.Clamp(((rgba >> 8) & 0xFF) * f, 0, 255) << 8 | 0xFF;
        for (var y = 0; y < PedestalHeight; y++)
            for (var x = 0; x < PedestalWidth; x++)
            {
                var u = (x + 0.5 - cx) / rx;
                if (Math.Abs(u) > 1) continue;
                var half = ry * Math.Sqrt(1 - u * u);
                var yy = y + 0.5;
                if (yy >= top - half && yy <= top + half)
                {
                    // The top face, lighter towards its back edge.
                    var t = (yy - (top - half)) / Math.Max(1, 2 * half);
                    p.Set(x, y, Shade(1.35 - 0.35 * t));
                }
                else if (yy > top + half && yy <= top + half + rim)
                    p.Set(x, y, Shade(0.75 - 0.25 * Math.Abs(u)));
            }
        for (var g = 0; g < gems; g++)
        {
            var gx = (int)(cx + (g - (gems - 1) / 2.0) * 28);
            var gy = (int)(top + ry + rim / 2.0);
            for (var dy = -7; dy <= 7; dy++)
                for (var dx = -7; dx <= 7; dx++)
                    if (Math.Abs(dx) + Math.Abs(dy) <= 7)
                        p.Set(gx + dx, gy + dy, Math.Abs(dx) + Math.Abs(dy) <= 3 ? 0xFFF6D0FFu : 0xE8C040FFu);
        }
        return p;
    }

    public static Picture Sheet()
    {
        var p = new Picture(Cell * 2, Cell);
        for (var y = 0; y < Cell; y++)
            for (var x = 0; x < Cell; x++)
            {
                // Rows run from the top; the chart's y runs up.
                var u = (x + 0.5 - Cell / 2.0) / Cell;
                var v = (Cell / 2.0 - y - 0.5) / Cell;
                var r = HexRadius(u, v);
                if (r <= 0.5)
                {
                    var band = r > 0.375 ? 0x8C7358FFu : r > 0.25 ? 0x9E8466FFu : r > 0.125 ? 0xAE9574FFu : 0xBDA584FFu;
                    p.Set(x, y, band);
                }
                var line = Math.Max(Ring(r, 0.5, 0.012), Math.Max(Ring(r, 0.25, 0.006) * 0.8, Ring(r, 0.375, 0.004) * 0.5));
                if (r <= 0.5) line = Math.Max(line, Spokes(u, v) * 0.8);
                if (line > 0) p.Set(Cell + x, y, 0x4A2A1A00 | (uint)Math.Round(Math.Clamp(line, 0, 1) * 255));
            }
        return p;
    }

    // The hexagon "radius" of a point: the value at which a regular hexagon with a vertex straight up passes through it.
    private static double HexRadius(double u, double v)
    {
        var a = Math.Atan2(v, u) - Math.PI / 2;
        var sector = Math.PI / 3;
        var inSector = ((a % sector) + sector) % sector - sector / 2;
        return Math.Sqrt(u * u + v * v) * Math.Cos(inSector) / Math.Cos(sector / 2);
    }

    private static double Ring(double r, double at, double half) => Math.Clamp(1 - Math.Abs(r - at) / half, 0, 1);

    private static double Spokes(double u, double v)
    {
        var best = 0.0;
        for (var i = 0; i < 6; i++)
        {
            var a = Math.PI / 2 - i * Math.PI / 3;
            var (dx, dy) = (Math.Cos(a), Math.Sin(a));
            if (u * dx + v * dy < 0) continue;
            var off = Math.Abs(u * dy - v * dx) * Cell;
            best = Math.Max(best, Math.Clamp(1.2 - off, 0, 1));
        }
        return best;
    }

    // A four-pointed star, white at its heart and gold at its tips.
    private static IconArt.Icon Sparkle() => new("sparkle", 24, 24, (c, w, h) =>
    {
        float cx = w / 2f, cy = h / 2f, r = w / 2f - 1, k = r * 0.22f;
        using var path = IconArt.FourPointStar(cx, cy, r, k);
        using var gold = new SKPaint { Color = new SKColor(0xF8, 0xD0, 0x50), IsAntialias = true };
        using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
        c.DrawPath(path, gold);
        c.DrawCircle(cx, cy, k * 1.2f, white);
    });

    private static byte[] Render(IconArt.Icon icon)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(icon.W, icon.H, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            icon.Draw(canvas, icon.W, icon.H);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
