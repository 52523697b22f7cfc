using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The gacha result's keys (silver, gold and rainbow: a bow ring, a shaft and teeth on a dark outline) and the glow
/// behind a rare slot (a soft disc with eight rays, white so the scene tints it), and the draw area's plates (the header
/// frame, the draw-limit frame, the daily-sale tag, the draw buttons' plate and its blocked shade); --masks writes them under content/pictures/gacha.
/// </summary>
public static class GachaArt
{
    public const string Folder = "pictures/gacha";

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        foreach (var (name, light, dark) in Keys) File.WriteAllBytes(Path.Combine(dir, name + ".png"), Key(96, light, dark, name == "key_rainbow").EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "back_light.png"), Glow(140).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "cost_diamond.png"), Gem(36).EncodePng());
        foreach (var (name, w, h, rgba, caption) in Plates)
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), StatusArt.Draw("plate", w, h, rgba, caption).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "btn_draw_off.png"), Shade(260, 120, 0x000000A0).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "tutorial_characters.png"), Characters(560, 300).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "tutorial_girl_back.png"), GirlBack(560, 300).EncodePng());
        PanelArt.Write(dir);
    }

    // The ground of one girl's page in the tutorial viewer: a night-violet glow behind where she stands, with a few stars.
    public static Picture GirlBack(int w, int h)
    {
        var p = new Picture(w, h);
        var rnd = new Random(17);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var dx = (x - w * 0.3) / (w * 0.5);
                var dy = (y - h * 0.55) / (h * 0.8);
                var t = Math.Clamp(1 - Math.Sqrt(dx * dx + dy * dy), 0, 1);
                var r = (uint)(0x24 + t * 0x70);
                var g = (uint)(0x16 + t * 0x48);
                var b = (uint)(0x3A + t * 0x80);
                p.Set(x, y, r << 24 | g << 16 | b << 8 | 0xFF);
            }
        for (var i = 0; i < 40; i++)
        {
            int sx = rnd.Next(w), sy = rnd.Next(h);
            p.Set(sx, sy, 0xFFF4D0FF);
            if (i % 4 == 0)
                foreach (var (ox, oy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    if (sx + ox >= 0 && sx + ox < w && sy + oy >= 0 && sy + oy < h) p.Set(sx + ox, sy + oy, 0xFFE8A0C0);
        }
        return p;
    }

    // The tutorial panel's girls: five sword-bearing figures of different hues in a row, the title below.
    public static Picture Characters(int w, int h)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            using (var ground = new SKPaint { IsAntialias = true })
            {
                ground.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                    [new SKColor(0x3A, 0x24, 0x60), new SKColor(0x8A, 0x6A, 0xC0)], [0f, 1f], SKShaderTileMode.Clamp);
                canvas.DrawRect(0, 0, w, h, ground);
            }
            SKColor[] hues = [new(0xE0, 0x50, 0x50), new(0x50, 0x90, 0xE0), new(0xF0, 0xC0, 0x40), new(0x50, 0xC0, 0x70), new(0xC0, 0x60, 0xD0)];
            var step = w / (hues.Length + 1f);
            for (var i = 0; i < hues.Length; i++)
            {
                var cx = step * (i + 1);
                var top = h * (i % 2 == 0 ? 0.14f : 0.2f);
                var r = h * 0.075f;
                using var body = new SKPaint { IsAntialias = true, Color = hues[i] };
                using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = SKColors.White };
                canvas.DrawCircle(cx, top + r, r, body);
                canvas.DrawCircle(cx, top + r, r, line);
                using var dress = new SKPath();
                dress.MoveTo(cx, top + 2 * r);
                dress.LineTo(cx + r * 1.6f, h * 0.72f);
                dress.LineTo(cx - r * 1.6f, h * 0.72f);
                dress.Close();
                canvas.DrawPath(dress, body);
                canvas.DrawPath(dress, line);
                // Each girl holds her sword upright beside her.
                using var blade = new SKPaint { IsAntialias = true, StrokeWidth = 5, Color = new SKColor(0xE8, 0xF0, 0xFF) };
                var sx = cx + r * 1.9f;
                canvas.DrawLine(sx, top, sx, h * 0.66f, blade);
                canvas.DrawLine(sx - r * 0.6f, h * 0.56f, sx + r * 0.6f, h * 0.56f, blade);
            }
            const string title = "魔剣少女たち";
            using var font = new SKFont(LabelArt.Typeface, h * 0.13f) { Embolden = true };
            var baseline = h * 0.9f;
            using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(20, 10, 30) })
                canvas.DrawText(title, w / 2f, baseline, SKTextAlign.Center, font, outline);
            using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
            canvas.DrawText(title, w / 2f, baseline, SKTextAlign.Center, font, fill);
        }
        var p = new Picture(bitmap.Width, bitmap.Height);
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        return p;
    }

    // A blocked draw button's cover: the plate's rounded outline filled with a translucent shade.
    public static Picture Shade(int width, int height, uint rgba)
    {
        var p = new Picture(width, height);
        var r = height * 0.3;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var dx = Math.Max(0, Math.Max(r - (x + 0.5), x + 0.5 - (width - r)));
                var dy = Math.Max(0, Math.Max(r - (y + 0.5), y + 0.5 - (height - r)));
                var edge = Math.Clamp(r - Math.Sqrt(dx * dx + dy * dy) + 0.5, 0, 1);
                if (edge > 0) p.Set(x, y, (rgba & 0xFFFFFF00) | (uint)Math.Round((rgba & 0xFF) * edge));
            }
        return p;
    }

    public static readonly (string Name, int Width, int Height, uint Rgba, string Caption)[] Plates =
    [
        ("frame_header", 560, 52, 0x7A4A26FF, ""),
        ("frame_draw_limit", 300, 32, 0x8A2A2AFF, ""),
        ("mark_daily_sale", 72, 32, 0xE0502AFF, "特価"),
        ("mark_new", 80, 36, 0xD03040FF, "NEW"),
        ("btn_draw", 260, 120, 0xF07850FF, ""),
    ];

    public static readonly (string Name, uint Light, uint Dark)[] Keys =
    [
        ("key_silver", 0xE4E8F0FF, 0x6A7080FF),
        ("key_gold", 0xFFD860FF, 0x8A5A10FF),
        ("key_rainbow", 0xFFFFFFFF, 0x502070FF),
    ];

    // The draw buttons' cost: a cut gem, its upper facets lighter than its point, on a dark rim.
    public static Picture Gem(int size)
    {
        var p = new Picture(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // The same 3 × 3 coverage as the key's, on -1 … 1.
                var (body, rim) = Coverage(x, y, size, (u, v, grow) => GemShape(u * 2 - 1, v * 2 - 1, grow * 2), 0.05);
                if (rim <= 0) continue;
                var v0 = (y + 0.5) / size * 2 - 1;
                var fill = v0 < -0.25 ? 0xC8F4FFFFu : (x + 0.5) / size < 0.5 ? 0x58C8F0FFu : 0x2E90D0FFu;
                var rgb = Mix(0x143A60FF, fill, body);
                p.Set(x, y, (rgb & 0xFFFFFF00) | (uint)Math.Round(rim * 255));
            }
        return p;
    }

    // How much of a pixel a shape covers (u, v in 0 … 1), and how much the shape grown by its rim does.
    private static (double Body, double Rim) Coverage(int x, int y, int size, Func<double, double, double, bool> shape, double rim)
    {
        double body = 0, grown = 0;
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                var u = (x + (i + 0.5) / 3) / size;
                var v = (y + (j + 0.5) / 3) / size;
                if (shape(u, v, 0)) body++;
                if (shape(u, v, rim)) grown++;
            }
        return (body / 9, grown / 9);
    }

    // A crown (a flat top narrowing a little to the girdle) over a point, in -1 … 1.
    private static bool GemShape(double u, double v, double grow)
    {
        if (v < -0.55 - grow || v > 0.85 + grow) return false;
        var half = v < -0.25 ? 0.6 + (v + 0.55) + grow : (0.9 + grow) * (0.85 - v) / 1.1;
        return Math.Abs(u) <= half;
    }

    // The key lies on its diagonal: bow top-left, teeth bottom-right. Coverage from 3 × 3 samples keeps the edge soft.
    public static Picture Key(int size, uint light, uint dark, bool rainbow)
    {
        var p = new Picture(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var (body, rim) = Coverage(x, y, size, KeyShape, 0.035);
                if (rim <= 0) continue;
                var fill = rainbow ? Hue((x + y) / (2.0 * size)) : light;
                // A sheen across the shaft so the metal reads as metal.
                var shine = Math.Clamp(1 - Math.Abs((x - y) / (double)size) * 3, 0, 1) * 0.35;
                var rgb = Mix(Mix(dark, fill, body), 0xFFFFFFFF, shine * body);
                p.Set(x, y, (rgb & 0xFFFFFF00) | (uint)Math.Round(rim * 255));
            }
        return p;
    }

    private static bool KeyShape(double u, double v, double grow)
    {
        // The bow: a ring about (0.3, 0.3).
        var r = Math.Sqrt((u - 0.3) * (u - 0.3) + (v - 0.3) * (v - 0.3));
        if (r < 0.2 + grow && r > 0.09 - grow) return true;
        // The shaft along the diagonal, in the turned frame (a along, b across).
        var a = (u + v) / Math.Sqrt(2);
        var b = (u - v) / Math.Sqrt(2);
        if (a > 0.62 - grow && a < 1.28 + grow && Math.Abs(b) < 0.05 + grow) return true;
        // Two teeth off the shaft's far end.
        foreach (var t in new[] { 1.08, 1.2 })
            if (Math.Abs(a - t) < 0.035 + grow && b > -grow && b < 0.16 + grow) return true;
        return false;
    }

    // A white disc fading out from its centre, brighter along eight rays.
    public static Picture Glow(int size)
    {
        var p = new Picture(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5 - size / 2.0) / (size / 2.0);
                var dy = (y + 0.5 - size / 2.0) / (size / 2.0);
                var r = Math.Sqrt(dx * dx + dy * dy);
                if (r >= 1) continue;
                var disc = Math.Pow(1 - r, 2);
                var rays = Math.Pow(Math.Abs(Math.Cos(Math.Atan2(dy, dx) * 4)), 8) * (1 - r);
                var a = Math.Clamp(disc * 0.8 + rays * 0.6, 0, 1);
                p.Set(x, y, 0xFFFFFF00 | (uint)Math.Round(a * 255));
            }
        return p;
    }

    private static uint Hue(double t)
    {
        var h = (t % 1 + 1) % 1 * 6;
        var f = h - Math.Floor(h);
        var (r, g, b) = ((int)h) switch
        {
            0 => (1.0, f, 0.0),
            1 => (1 - f, 1.0, 0.0),
            2 => (0.0, 1.0, f),
            3 => (0.0, 1 - f, 1.0),
            4 => (f, 0.0, 1.0),
            _ => (1.0, 0.0, 1 - f),
        };
        // Pastel, so the outline and the label stay legible on it.
        static uint C(double c) => (uint)Math.Round((0.45 + 0.55 * c) * 255);
        return C(r) << 24 | C(g) << 16 | C(b) << 8 | 0xFF;
    }

    private static uint Mix(uint a, uint b, double t)
    {
        uint Ch(int shift) => (uint)Math.Round(((a >> shift) & 0xFF) * (1 - t) + ((b >> shift) & 0xFF) * t);
        return Ch(24) << 24 | Ch(16) << 16 | Ch(8) << 8 | 0xFF;
    }
}
