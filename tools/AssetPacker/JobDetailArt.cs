namespace Vorel.AssetPacker;

/// <summary>
/// The job detail's element chart as one sheet of two 200 × 200 cells: the base (a hexagon in warm bands, a vertex
/// straight up, its radius half the cell as the popup's chart draws it) and the lines (the outline, the half and quarter
/// rings and the six spokes) that stand over the drawn values; --masks writes it under content/pictures/job_detail.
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
}
