/*
 * Draws the home page's garland, the marriage ribbon and a set of round menu icons as vector
 * shapes, and saves each as a PNG. Write is the entry point: it makes the folder, calls the
 * picture methods and encodes what they return. Each picture method passes a drawing callback to
 * BattleHudArt.Draw, which supplies the canvas and hands back the finished Picture. The Icons
 * table ties the icon side together, since Write loops over its names and Icon looks up the plate
 * colour and emblem by the same name. Within a callback order matters, because later shapes cover
 * earlier ones.
 */
using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The home page's decorations, drawn on a clear ground so the page shows round them: the page's garland of pennants and
/// the marriage's ribbon with its heart; --masks writes them under content/pictures/home.
/// </summary>
public static class HomeArt
{
    public const string Folder = "pictures/home";

    /// <summary>
    /// Pictures already in the folder under these names are overwritten, so running it again is
    /// harmless to the set.
    /// </summary>
    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        // Must come before the writes, as File.WriteAllBytes does not create folders; an existing
        // folder is left as it is.
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "decoration.png"), Garland(160, 64).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "marriage_decoration.png"), MarriageRibbon(160, 64).EncodePng());
        // The table's name doubles as the file name, so renaming an entry in Icons also renames
        // its PNG and leaves the earlier file behind.
        foreach (var (name, _, _) in Icons) File.WriteAllBytes(Path.Combine(dir, name + ".png"), Icon(name, 128).EncodePng());
    }

    /// <summary>The menu's round icons: each its plate's colour and the emblem on it.</summary>
    public static readonly (string Name, SKColor Plate, string Emblem)[] Icons =
    [
        ("icon_quest", new SKColor(0xD8, 0x70, 0x4A), "sword"),
        ("icon_gacha", new SKColor(0x4A, 0x8A, 0xD8), "gem"),
        ("icon_guild", new SKColor(0x5A, 0xA8, 0x60), "flag"),
        ("icon_guild_open", new SKColor(0xE0, 0x50, 0x40), "swords"),
        ("icon_guild_barrier", new SKColor(0x40, 0xB8, 0xD0), "shield"),
    ];

    /// <summary>A round plate with a darker rim and a white emblem on it (a sword, a gem, a flag, crossed swords, a shield), on a clear ground.</summary>
    public static Picture Icon(string name, int size)
    {
        // Single throws when the name is missing from Icons or stands there twice, so names in the
        // table must stay unique.
        var (_, plate, emblem) = Icons.Single(i => i.Name == name);
        return BattleHudArt.Draw(size, size, canvas =>
        {
            var c = size / 2f;
            using (var fill = new SKPaint { IsAntialias = true, Color = plate })
                canvas.DrawCircle(c, c, c - 3, fill);
            // The stroke is centred on its circle, so the radius is pulled in by half the stroke's
            // width to make its outer edge meet the plate's. At size 128 the plate's radius is 61
            // and the rim, 6.4 wide at radius 57.8, covers 54.6 to 61.
            using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size / 20f, Color = Darker(plate) })
                canvas.DrawCircle(c, c, c - 3 - size / 40f, rim);
            using var white = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xFA, 0xF0) };
            using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size / 32f, Color = Darker(plate), StrokeJoin = SKStrokeJoin.Round };
            // Emblem coordinates are offsets from the centre on a 128-pixel grid, scaled by u: 1
            // at size 128, 0.5 at size 64.
            var u = size / 128f;
            // Fills first and outlines second, so the fill does not hide the inner half of the
            // outline.
            void Draw(SKPath path)
            {
                canvas.DrawPath(path, white);
                canvas.DrawPath(path, line);
            }
            // The sword is built upright and the canvas is turned about the centre, clockwise for
            // a positive angle. Save and Restore keep the turn from leaking: without them the
            // second of the crossed swords would be drawn at 40 - 40 = 0 degrees.
            void Sword(float angle)
            {
                canvas.Save();
                canvas.RotateDegrees(angle, c, c);
                using var blade = new SKPath();
                blade.MoveTo(c, c - 46 * u);
                blade.LineTo(c + 7 * u, c - 36 * u);
                blade.LineTo(c + 7 * u, c + 16 * u);
                blade.LineTo(c - 7 * u, c + 16 * u);
                blade.LineTo(c - 7 * u, c - 36 * u);
                blade.Close();
                Draw(blade);
                using var guard = new SKPath();
                guard.AddRoundRect(new SKRect(c - 22 * u, c + 16 * u, c + 22 * u, c + 24 * u), 3 * u, 3 * u);
                Draw(guard);
                // Grip and pommel share one path; the circle spans 38 to 50 below the centre and
                // so overlaps the grip's end at 40.
                using var grip = new SKPath();
                grip.AddRect(new SKRect(c - 4 * u, c + 24 * u, c + 4 * u, c + 40 * u));
                grip.AddCircle(c, c + 44 * u, 6 * u);
                Draw(grip);
                canvas.Restore();
            }
            // There is no default case: an emblem string not listed here leaves a bare plate, so a
            // new kind of emblem in Icons needs its own case.
            switch (emblem)
            {
                case "sword":
                    Sword(45);
                    break;
                case "swords":
                    Sword(40);
                    Sword(-40);
                    break;
                case "gem":
                {
                    using var gem = new SKPath();
                    gem.MoveTo(c - 34 * u, c - 12 * u);
                    gem.LineTo(c - 18 * u, c - 30 * u);
                    gem.LineTo(c + 18 * u, c - 30 * u);
                    gem.LineTo(c + 34 * u, c - 12 * u);
                    gem.LineTo(c, c + 36 * u);
                    gem.Close();
                    Draw(gem);
                    // Cut lines over the filled gem: one across its widest part and a V down to
                    // its tip. They are only stroked, since Draw would also fill the V.
                    using var facets = new SKPath();
                    facets.MoveTo(c - 34 * u, c - 12 * u);
                    facets.LineTo(c + 34 * u, c - 12 * u);
                    facets.MoveTo(c - 12 * u, c - 12 * u);
                    facets.LineTo(c, c + 36 * u);
                    facets.LineTo(c + 12 * u, c - 12 * u);
                    canvas.DrawPath(facets, line);
                    break;
                }
                case "flag":
                {
                    using var pole = new SKPath();
                    pole.AddRect(new SKRect(c - 28 * u, c - 40 * u, c - 21 * u, c + 42 * u));
                    Draw(pole);
                    // The top edge runs out from the pole and the bottom edge runs back, both
                    // starting and ending at -21, the pole's right side, so the cloth joins it
                    // without a gap.
                    using var cloth = new SKPath();
                    cloth.MoveTo(c - 21 * u, c - 38 * u);
                    cloth.CubicTo(c, c - 46 * u, c + 14 * u, c - 28 * u, c + 34 * u, c - 34 * u);
                    cloth.LineTo(c + 34 * u, c + 2 * u);
                    cloth.CubicTo(c + 14 * u, c + 8 * u, c, c - 10 * u, c - 21 * u, c - 2 * u);
                    cloth.Close();
                    Draw(cloth);
                    break;
                }
                case "shield":
                {
                    // The last two curves mirror the first two in reverse order; a change to one
                    // side needs the same change on the other.
                    using var shield = new SKPath();
                    shield.MoveTo(c, c - 40 * u);
                    shield.CubicTo(c + 16 * u, c - 30 * u, c + 28 * u, c - 30 * u, c + 34 * u, c - 30 * u);
                    shield.CubicTo(c + 34 * u, c + 6 * u, c + 20 * u, c + 30 * u, c, c + 42 * u);
                    shield.CubicTo(c - 20 * u, c + 30 * u, c - 34 * u, c + 6 * u, c - 34 * u, c - 30 * u);
                    shield.CubicTo(c - 28 * u, c - 30 * u, c - 16 * u, c - 30 * u, c, c - 40 * u);
                    shield.Close();
                    Draw(shield);
                    using var cross = new SKPath();
                    cross.MoveTo(c, c - 26 * u);
                    cross.LineTo(c, c + 28 * u);
                    cross.MoveTo(c - 22 * u, c - 8 * u);
                    cross.LineTo(c + 22 * u, c - 8 * u);
                    canvas.DrawPath(cross, line);
                    break;
                }
            }
        });
    }

    /// <summary>
    /// Takes 60% of each channel, cutting off the fraction, so 0xD8 (216) gives 129. The result is
    /// opaque whatever the input's alpha.
    /// </summary>
    private static SKColor Darker(SKColor c) => new((byte)(c.Red * 0.6f), (byte)(c.Green * 0.6f), (byte)(c.Blue * 0.6f));

    /// <summary>A cord sagging across the picture with pennants of three colours hung from it, a bead at each end.</summary>
    public static Picture Garland(int w, int h) => BattleHudArt.Draw(w, h, canvas =>
    {
        // A parabola: x from 0 to w maps to -1 … 1, giving 0.14h at the ends and 0.36h in the
        // middle. With h = 64 that is about 9 and 23, lower on the picture since y grows
        // downwards.
        float Cord(float x) => h * 0.14f + h * 0.22f * (1 - MathF.Pow(2 * x / w - 1, 2));
        using var cord = new SKPath();
        cord.MoveTo(4, Cord(4));
        for (var x = 8; x <= w - 4; x += 4) cord.LineTo(x, Cord(x));
        using (var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = new SKColor(0xF4, 0xE6, 0xC8) })
            canvas.DrawPath(cord, line);
        SKColor[] colours = [new(0xF0, 0x6C, 0x8C), new(0xF6, 0xC8, 0x4C), new(0x6C, 0xB8, 0xF0)];
        const int flags = 6;
        // Leaves 8 pixels free at each side. For w = 160 a step is 24; each pennant is 20 wide
        // with a gap of 4 to the next, the first from 10 to 30 and the last from 130 to 150.
        var step = (w - 16f) / flags;
        for (var i = 0; i < flags; i++)
        {
            var left = 8 + i * step + 2;
            var right = left + step - 4;
            var mid = (left + right) / 2;
            using var flag = new SKPath();
            flag.MoveTo(left, Cord(left));
            flag.LineTo(right, Cord(right));
            // The tip hangs from the cord's height at the pennant's middle, so it is at most 0.36h
            // + 0.46h = 0.82h down and stays inside the picture.
            flag.LineTo(mid, Cord(mid) + h * 0.46f);
            flag.Close();
            using (var fill = new SKPaint { IsAntialias = true, Color = colours[i % colours.Length] })
                canvas.DrawPath(flag, fill);
            using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = new SKColor(0xFF, 0xFF, 0xFF, 0xC0) })
                canvas.DrawPath(flag, edge);
        }
        // Drawn last so the beads cover the cord's ends.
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
        // The sign flips every horizontal offset, so one set of numbers gives both mirrored
        // halves.
        foreach (var side in new[] { -1f, 1f })
        {
            // A loop of the bow, then the tail below it, cut in a notch at its end.
            using var loop = new SKPath();
            loop.MoveTo(c.X, c.Y);
            // The curve returns to the knot's height at 0.22w, and Close draws the flat lower edge
            // back to the knot.
            loop.CubicTo(c.X + side * w * 0.12f, c.Y - h * 0.5f, c.X + side * w * 0.3f, c.Y - h * 0.3f, c.X + side * w * 0.22f, c.Y);
            loop.Close();
            canvas.DrawPath(loop, ribbon);
            canvas.DrawPath(loop, shade);
            using var tail = new SKPath();
            tail.MoveTo(c.X, c.Y);
            tail.LineTo(c.X + side * w * 0.46f, c.Y + h * 0.12f);
            // This point makes the notch: at w = 160 it lies 64 from the centre, between corners
            // at 73.6 and 76.8, which still fit in the half width of 80.
            tail.LineTo(c.X + side * w * 0.4f, c.Y + h * 0.26f);
            tail.LineTo(c.X + side * w * 0.48f, c.Y + h * 0.4f);
            tail.LineTo(c.X + side * w * 0.06f, c.Y + h * 0.2f);
            tail.Close();
            canvas.DrawPath(tail, ribbon);
            canvas.DrawPath(tail, shade);
        }
        // The heart scales with the height alone. It comes after both halves so that it covers the
        // place where loops and tails meet.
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
