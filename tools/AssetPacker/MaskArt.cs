using System.Globalization;
namespace Vorel.AssetPacker;

/// <summary>
/// Mask pictures: white shapes whose alpha is the mask (soft edges fade it), and noise pictures for dissolves (the
/// noise in alpha, grey to look at). Kind "mask" in a bundle list (its "shape": slit, girl, frame or noise); --masks writes
/// the gallery's copies under content/pictures/masks, and the particles' pictures (white, tinted by each particle's
/// colour) under content/pictures/particles.
/// </summary>
public static class MaskArt
{
    public const string Folder = "pictures/masks";

    public static readonly (string Name, string Shape, int Width, int Height)[] Gallery =
    [
        ("slit", "slit", 200, 60),
        ("girl", "girl", 160, 240),
        ("noise", "noise", 128, 128),
    ];

    public const string ParticleFolder = "pictures/particles";

    public static readonly (string Name, string Shape, int Width, int Height)[] Particles =
    [
        ("heart", "heart", 64, 64),
        ("spark", "spark", 32, 32),
    ];

    public static Picture Draw(string shape, int width, int height, int seed = 1) => shape switch
    {
        "slit" => Shape(width, height, (x, y) => RoundedBox(x, y, width, height, height * 0.4, height * 0.1)),
        "girl" => Shape(width, height, (x, y) => Girl(x, y, width, height)),
        "noise" => Noise(width, height, seed),
        "sparkles" => Sparkles(width, height, seed),
        "heart" => Shape(width, height, (x, y) => Heart(x, y, width, height)),
        // A soft round mote, full at its centre and fading to nothing at its edge.
        "spark" => Shape(width, height, (x, y) => Math.Pow(Math.Clamp(1 - Math.Sqrt(Math.Pow(x / width * 2 - 1, 2) + Math.Pow(y / height * 2 - 1, 2)), 0, 1), 1.5)),
        // A border: inside the outer rounded box and outside an inner one 10 pixels in.
        "frame" => Shape(width, height, (x, y) => Math.Min(RoundedBox(x, y, width, height, 14, 1.5),
            1 - RoundedBox(x - 10, y - 10, width - 20, height - 20, 8, 1.5))),
        _ => throw new InvalidDataException($"unknown mask shape '{shape}'"),
    };

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        foreach (var (name, shape, w, h) in Gallery) File.WriteAllBytes(Path.Combine(dir, name + ".png"), Draw(shape, w, h).EncodePng());
        var particles = Path.Combine(contentRoot, ParticleFolder);
        Directory.CreateDirectory(particles);
        foreach (var (name, shape, w, h) in Particles) File.WriteAllBytes(Path.Combine(particles, name + ".png"), Draw(shape, w, h).EncodePng());
        LabelArt.ContentRoot ??= contentRoot;
        var stamps = Path.Combine(contentRoot, StampFolder);
        Directory.CreateDirectory(stamps);
        foreach (var (name, caption, rgba) in Stamps) File.WriteAllBytes(Path.Combine(stamps, name + ".png"), StatusArt.Draw("plate", 300, 120, rgba, caption).EncodePng());
        foreach (var (name, mark, w, h, caption, rgba) in HuntMarks())
            File.WriteAllBytes(Path.Combine(stamps, name + ".png"), StatusArt.Draw(mark, w, h, rgba, caption).EncodePng());
        GachaArt.Write(contentRoot);
        JobDetailArt.Write(contentRoot);
        SmithyArt.Write(contentRoot);
        GuildArt.Write(contentRoot);
        GuildBattleArt.Write(contentRoot);
        ProfileArt.Write(contentRoot);
        LoadingArt.Write(contentRoot);
        CreationArt.Write(contentRoot);
        LeafletArt.Write(contentRoot);
        RecoveryArt.Write(contentRoot);
        ScenarioArt.Write(contentRoot);
        DownloaderArt.Write(contentRoot);
        NoteArt.Write(contentRoot);
        CardArt.Write(contentRoot);
        TitleArt.Write(contentRoot);
        HouseArt.Write(contentRoot);
        HospitalArt.Write(contentRoot);
        MotionArt.Write(contentRoot);
        QuestArt.Write(contentRoot);
        BattleHudArt.Write(contentRoot);
        HomeArt.Write(contentRoot);
        MarriageArt.Write(contentRoot);
        ChatArt.Write(contentRoot);
        TributeArt.Write(contentRoot);
        TowerArt.Write(contentRoot);
        EventRewardArt.Write(contentRoot);
        ShopArt.Write(contentRoot);
        BadgeArt.Write(contentRoot);
    }

    /// <summary>
    /// The hunt list's and panels' marks: the time labels, lit and unlit stars, the magic-power grades (one gem per grade),
    /// the clear mark and the party marks of each deck that can go (out, and coming home).
    /// </summary>
    public static IEnumerable<(string Name, string Mark, int Width, int Height, string Caption, uint Rgba)> HuntMarks()
    {
        yield return ("label_need_time", "plate", 112, 30, "所要時間", 0x4A5670FF);
        yield return ("label_time_left", "plate", 112, 30, "残り時間", 0xA05A30FF);
        yield return ("star_on", "plate", 28, 28, "★", 0xD0A020FF);
        yield return ("star_off", "plate", 28, 28, "☆", 0x4A5268FF);
        yield return ("clear", "plate", 84, 28, "CLEAR", 0x3A9A5AFF);
        for (var cost = 1; cost <= 5; cost++)
            yield return ("need_mp_" + cost.ToString(CultureInfo.InvariantCulture), "gems", 20 * cost, 20, "", 0x60A8F0FF);
        for (var seq = 1; seq <= MaxHuntDeck; seq++)
        {
            var n = seq.ToString(CultureInfo.InvariantCulture);
            yield return ("party_active_" + n, "plate", 150, 34, "派遣中 第" + n + "部隊", 0xC07830FF);
            yield return ("party_retire_" + n, "plate", 150, 34, "帰還中 第" + n + "部隊", 0x5A6A8AFF);
        }
    }

    /// <summary>The highest deck sequence a hunt's party marks are drawn for.</summary>
    public const int MaxHuntDeck = 10;

    public const string StampFolder = "pictures/hunt";

    /// <summary>The hunt result's stamps: a plate in the result's colour with its word.</summary>
    public static readonly (string Name, string Caption, uint Rgba)[] Stamps =
    [
        ("stamp_success", "成功", 0xC03030FF),
        ("stamp_great", "大成功", 0xD0A020FF),
        ("stamp_failed", "失敗", 0x505868FF),
    ];

    // The share of a pixel inside the heart curve (x² + y² − 1)³ ≤ x²y³, from 4 × 4 samples, so its edge is smooth.
    // Rows run from the top, so the curve's y is turned over and the point stands at the bottom.
    private static double Heart(double x, double y, int w, int h)
    {
        var inside = 0;
        for (var j = 0; j < 4; j++)
            for (var i = 0; i < 4; i++)
            {
                var u = (x - 0.5 + (i + 0.5) / 4 - w / 2.0) / (w * 0.42);
                var v = -(y - 0.5 + (j + 0.5) / 4 - h * 0.52) / (h * 0.42);
                var q = u * u + v * v - 1;
                if (q * q * q - u * u * v * v * v <= 0) inside++;
            }
        return inside / 16.0;
    }

    // Coverage 0 … 1 per pixel centre, as white with that alpha.
    private static Picture Shape(int w, int h, Func<double, double, double> coverage)
    {
        var p = new Picture(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var a = (uint)Math.Round(Math.Clamp(coverage(x + 0.5, y + 0.5), 0, 1) * 255);
                p.Set(x, y, 0xFFFFFF00 | a);
            }
        return p;
    }

    // Inside a box with rounded corners, fading over `soft` pixels inward from its edge.
    private static double RoundedBox(double x, double y, int w, int h, double radius, double soft)
    {
        var qx = Math.Abs(x - w / 2.0) - (w / 2.0 - radius);
        var qy = Math.Abs(y - h / 2.0) - (h / 2.0 - radius);
        var outside = Math.Sqrt(Math.Pow(Math.Max(qx, 0), 2) + Math.Pow(Math.Max(qy, 0), 2)) + Math.Min(Math.Max(qx, qy), 0) - radius;
        return -outside / soft;
    }

    // A standing figure: head, neck and a flaring dress, each a soft-edged disc or trapezium (rows from the top).
    private static double Girl(double x, double y, int w, int h)
    {
        var soft = Math.Max(2.0, w / 24.0);
        var cx = w / 2.0;
        var headR = w * 0.17;
        var headY = h * 0.16;
        var head = (headR - Math.Sqrt((x - cx) * (x - cx) + (y - headY) * (y - headY))) / soft;
        var top = h * 0.3;
        var bottom = h * 0.97;
        double body = -1;
        if (y > top - soft && y < bottom + soft)
        {
            var t = Math.Clamp((y - top) / (bottom - top), 0, 1);
            var half = w * (0.14 + 0.32 * t);
            var side = (half - Math.Abs(x - cx)) / soft;
            var ends = Math.Min((y - top) / soft + 1, (bottom - y) / soft);
            body = Math.Min(side, ends);
        }
        var neck = Math.Min((w * 0.06 - Math.Abs(x - cx)) / soft, Math.Min((y - headY) / soft, (top + soft - y) / soft));
        return Math.Max(head, Math.Max(body, neck));
    }

    // Smooth value noise over a few octaves, stretched to use 0 … 255 fully, so a threshold sweep reaches every pixel.
    // Soft round motes scattered over a clear ground (a screen's drifting light over its backdrop).
    private static Picture Sparkles(int w, int h, int seed)
    {
        var random = new Random(seed);
        var motes = Enumerable.Range(0, Math.Max(1, w * h / 12000))
            .Select(_ => (X: random.NextDouble() * w, Y: random.NextDouble() * h, R: 2 + random.NextDouble() * 6)).ToArray();
        var p = new Picture(w, h);
        foreach (var (mx, my, r) in motes)
        {
            var reach = (int)Math.Ceiling(r * 2);
            for (var y = Math.Max(0, (int)my - reach); y < Math.Min(h, (int)my + reach); y++)
                for (var x = Math.Max(0, (int)mx - reach); x < Math.Min(w, (int)mx + reach); x++)
                {
                    var d = Math.Sqrt((x + 0.5 - mx) * (x + 0.5 - mx) + (y + 0.5 - my) * (y + 0.5 - my)) / r;
                    var a = (uint)Math.Round(Math.Clamp(1 - d * 0.5, 0, 1) * Math.Clamp(1 - d * 0.5, 0, 1) * 255);
                    if (a > p.Pixels[(y * w + x) * 4 + 3]) p.Set(x, y, 0xFFFFFF00 | a);
                }
        }
        return p;
    }

    private static Picture Noise(int w, int h, int seed)
    {
        var values = new double[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                double v = 0, amp = 0.5, total = 0;
                for (var o = 0; o < 4; o++)
                {
                    var cell = 16 >> o;
                    v += amp * Smooth(x / (double)cell, y / (double)cell, seed + o, Math.Max(1, w / cell), Math.Max(1, h / cell));
                    total += amp;
                    amp /= 2;
                }
                values[y * w + x] = v / total;
            }
        var min = values.Min();
        var max = values.Max();
        var p = new Picture(w, h);
        for (var i = 0; i < values.Length; i++)
        {
            var n = (uint)Math.Round((values[i] - min) / Math.Max(1e-9, max - min) * 255);
            p.Set(i % w, i / w, (n << 24) | (n << 16) | (n << 8) | n);
        }
        return p;
    }

    // Value noise that wraps at the picture's edges (periods in cells).
    private static double Smooth(double x, double y, int seed, int px, int py)
    {
        var x0 = (int)Math.Floor(x);
        var y0 = (int)Math.Floor(y);
        double fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        double L(int i, int j) => Lattice(((i % px) + px) % px, ((j % py) + py) % py, seed);
        var a = L(x0, y0) + (L(x0 + 1, y0) - L(x0, y0)) * fx;
        var b = L(x0, y0 + 1) + (L(x0 + 1, y0 + 1) - L(x0, y0 + 1)) * fx;
        return a + (b - a) * fy;
    }

    private static double Lattice(int x, int y, int seed)
    {
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535.0;
    }
}
