namespace Vorel.AssetPacker;

/// <summary>
/// Placeholder scenes a player reads as a place rather than a card: a sky, far hills and the ground for a battle
/// background ("scene": "field"), or streaks for the drive's speed lines ("scene": "lines", one frame per cell); the
/// layers an animated background moves over its field ("clouds": soft drifting clouds, "glow": a haze over the
/// horizon), an inside place with a small corner caption ("room": home bases; "warehouse": a store of crates on racks, no window, so
/// a depot never reads as the shop's room), the secret waves' filter mask ("mask": bright wavy bands) and the control panel's strip ("strip": a
/// faint tiled pattern that repeats across the picture's width) and the elements' line gradients ("gradients": one band
/// of 16 rows per element, in <see cref="GradientColours"/> order, strongest in the middle and fainter towards both ends), and the world
/// map's halves ("map": one continent over the sea across both halves, a name with "right" the eastern one, with "blur" softened). Every shape comes from the asset's name, so a
/// picture looks the same on every pack.
/// </summary>
public static class Scenery
{
    public static Picture Draw(string kind, string name, int width, int height, uint rgba, string title, string caption) => kind switch
    {
        "lines" => Lines(name, width, height),
        "clouds" => Clouds(name, width, height),
        "glow" => Glow(width, height, rgba),
        "mask" => Mask(width, height),
        "strip" => Strip(width, height, rgba),
        "gradients" => Gradients(width, height),
        "room" => Room(name, width, height, rgba, title, caption),
        "warehouse" => Warehouse(name, width, height, rgba, title, caption),
        "map" => Map(name, width, height),
        "beast" => GuildBattleArt.Guardian(name, width, height, rgba),
        _ => Field(name, width, height, rgba, title, caption),
    };

    private static Picture Field(string name, int w, int h, uint rgba, string title, string caption)
    {
        var p = new Picture(w, h);
        var seed = Placeholders.StableHash(name + caption);
        var horizon = h * 9 / 20;
        for (var y = 0; y < h; y++)
        {
            // Sky: dark at the top, the family's hue near the horizon; ground: the hue darkened toward the bottom.
            var colour = y < horizon
                ? Mix(Scale(rgba, 0.35), Mix(rgba, 0xFFFFFFFF, 0.25), (double)y / horizon)
                : Mix(Scale(Shift(rgba), 0.8), Scale(Shift(rgba), 0.35), (double)(y - horizon) / (h - horizon));
            p.Fill(0, y, w, 1, colour);
        }
        Ridge(p, horizon, h / 6, seed, Scale(rgba, 0.55));
        Ridge(p, horizon + h / 40, h / 12, seed >> 7, Scale(Shift(rgba), 0.5));
        // A few rocks on the ground so the floor reads as a floor.
        var r = seed;
        for (var i = 0; i < 6; i++)
        {
            r = r * 1664525 + 1013904223;
            var rx = (int)(r % (uint)w);
            var ry = horizon + h / 20 + (int)((r >> 8) % (uint)Math.Max(1, h / 5));
            var rw = w / 20 + (int)((r >> 16) % (uint)Math.Max(1, w / 14));
            // A low mound: narrow at the top, widest where it meets the ground.
            for (var y = 0; y < rw / 4; y++)
                p.Fill(Math.Max(0, rx - 2 * y), ry + y, Math.Max(1, 4 * y + 1), 1, Scale(Shift(rgba), 0.45));
        }
        var label = string.IsNullOrEmpty(caption) ? title : title + " " + caption;
        LabelFont.DrawCentred(p, label, w / 2, h / 14, w - 8, 0xFFFFFFC0);
        return p;
    }

    /// <summary>
    /// An inside place (a home base): a wall in the family's hue with a window, panelling and a floor, named only in a
    /// small corner caption because screens set their own titles and panels over it.
    /// </summary>
    private static Picture Room(string name, int w, int h, uint rgba, string title, string caption)
    {
        var p = new Picture(w, h);
        var floor = h * 7 / 10;
        WallAndFloor(p, rgba, floor, (0.55, 0.85), (0.6, 0.3));
        // Floor boards, a skirting board and wall panels so the picture reads as a room at a glance.
        for (var y = floor + h / 30; y < h; y += h / 30) p.Fill(0, y, w, 1, Scale(Shift(rgba), 0.25));
        p.Fill(0, floor - h / 60, w, h / 60, Scale(rgba, 0.35));
        for (var x = w / 8; x < w; x += w / 4) p.Fill(x, floor - h / 5, 1, h / 5 - h / 60, Scale(rgba, 0.45));
        // A window whose place comes from the name, with a pale sky and its cross bars.
        var seed = Placeholders.StableHash(name + caption);
        var ww = w * 2 / 5;
        var wh = h / 4;
        var wx = (int)(seed % (uint)Math.Max(1, w - ww - w / 10)) + w / 20;
        var wy = h / 5;
        p.Fill(wx - 3, wy - 3, ww + 6, wh + 6, Scale(rgba, 0.3));
        for (var y = 0; y < wh; y++) p.Fill(wx, wy + y, ww, 1, Mix(0x6A88A8FF, 0x9AAEB8FF, (double)y / wh));
        p.Fill(wx + ww / 2 - 1, wy, 3, wh, Scale(rgba, 0.3));
        p.Fill(wx, wy + wh / 2 - 1, ww, 3, Scale(rgba, 0.3));
        LabelArt.Corner(p, string.IsNullOrEmpty(caption) ? title : title + " " + caption);
        return p;
    }

    /// <summary>An inside place's wall in the hue down to <paramref name="floor"/>, then its floor in the hue's brown, each a gradient of shades from top to foot.</summary>
    private static void WallAndFloor(Picture p, uint rgba, int floor, (double Top, double Foot) wall, (double Top, double Foot) ground)
    {
        for (var y = 0; y < p.Height; y++)
        {
            var colour = y < floor
                ? Mix(Scale(rgba, wall.Top), Scale(rgba, wall.Foot), (double)y / floor)
                : Mix(Scale(Shift(rgba), ground.Top), Scale(Shift(rgba), ground.Foot), (double)(y - floor) / (p.Height - floor));
            p.Fill(0, y, p.Width, 1, colour);
        }
    }

    /// <summary>The packer's crates: a wooden brown, whatever the room's hue.</summary>
    public const uint CrateColour = 0x9A7448FF;

    private static Picture Warehouse(string name, int w, int h, uint rgba, string title, string caption)
    {
        var p = new Picture(w, h);
        var floor = h * 4 / 5;
        WallAndFloor(p, rgba, floor, (0.35, 0.6), (0.5, 0.25));
        // Racks from the floor up the wall, four shelves each, crates of sizes the name chooses on every shelf.
        var seed = Placeholders.StableHash(name + caption);
        var post = Math.Max(2, w / 80);
        var shelf = Math.Max(2, h / 160);
        var top = h / 8;
        var rows = 4;
        var step = (floor - top) / rows;
        var racks = 3;
        var span = w / racks;
        for (var r = 0; r < racks; r++)
        {
            var x0 = r * span + span / 12;
            var x1 = (r + 1) * span - span / 12;
            p.Fill(x0, top, post, floor - top, Scale(rgba, 0.2));
            p.Fill(x1 - post, top, post, floor - top, Scale(rgba, 0.2));
            for (var i = 0; i < rows; i++)
            {
                var y = top + (i + 1) * step;
                p.Fill(x0, y - shelf, x1 - x0, shelf, Scale(rgba, 0.2));
                for (var x = x0 + post + 2; ;)
                {
                    seed = seed * 1664525 + 1013904223;
                    var cw = span / 6 + (int)(seed % (uint)Math.Max(1, span / 6));
                    var ch = step / 2 + (int)((seed >> 8) % (uint)Math.Max(1, step / 3));
                    if (x + cw > x1 - post - 2) break;
                    var tone = Scale(CrateColour, 0.75 + (seed >> 20) % 25 / 100.0);
                    p.Fill(x, y - shelf - ch, cw, ch, Scale(tone, 0.55));
                    p.Fill(x + 1, y - shelf - ch + 1, cw - 2, ch - 2, tone);
                    p.Fill(x + 1, y - shelf - ch / 2, cw - 2, 1, Scale(tone, 0.6));
                    x += cw + 2 + (int)((seed >> 16) % 4);
                }
            }
        }
        for (var y = floor + h / 40; y < h; y += h / 40) p.Fill(0, y, w, 1, Scale(Shift(rgba), 0.2));
        LabelArt.Corner(p, string.IsNullOrEmpty(caption) ? title : title + " " + caption);
        return p;
    }

    /// <summary>Hills along a line: a sum of waves, filled down to the line.</summary>
    private static void Ridge(Picture p, int baseline, int height, uint seed, uint rgba)
    {
        var a = 1 + seed % 3;
        var b = 3 + (seed >> 4) % 4;
        var phase = (seed >> 9) % 628 / 100.0;
        for (var x = 0; x < p.Width; x++)
        {
            var t = x * Math.PI * 2 / p.Width;
            var v = 0.55 + 0.3 * Math.Sin(a * t + phase) + 0.15 * Math.Sin(b * t + 2 * phase);
            var top = baseline - (int)(height * Math.Clamp(v, 0, 1));
            for (var y = Math.Max(0, top); y < baseline && y < p.Height; y++) p.Set(x, y, rgba);
        }
    }

    /// <summary>White streaks on transparent, placed afresh in each quarter so the frames flicker as speed lines do.</summary>
    private static Picture Lines(string name, int w, int h)
    {
        var p = new Picture(w, h);
        var r = Placeholders.StableHash(name);
        const int frames = 4;
        var cell = w / frames;
        for (var f = 0; f < frames; f++)
            for (var i = 0; i < h / 6; i++)
            {
                r = r * 1664525 + 1013904223;
                var y = (int)(r % (uint)h);
                var len = cell / 3 + (int)((r >> 12) % (uint)Math.Max(1, cell / 2));
                var x = f * cell + (int)((r >> 20) % (uint)Math.Max(1, cell - len));
                var alpha = 0x60u + (r >> 24) % 0x9Fu;
                p.Fill(x, y, len, 1 + (int)((r >> 4) % 3), 0xFFFFFF00 | alpha);
            }
        return p;
    }

    /// <summary>White clouds on transparent in the upper half: overlapping soft discs, densest at their middles.</summary>
    private static Picture Clouds(string name, int w, int h)
    {
        var p = new Picture(w, h);
        var alpha = new double[w * h];
        var r = Placeholders.StableHash(name);
        for (var c = 0; c < 4; c++)
        {
            r = r * 1664525 + 1013904223;
            var cx = (int)(r % (uint)w);
            var cy = h / 8 + (int)((r >> 8) % (uint)Math.Max(1, h / 6));
            var rx = w / 12 + (int)((r >> 16) % (uint)Math.Max(1, w / 12));
            for (var puff = -2; puff <= 2; puff++)
            {
                var px = cx + puff * rx / 2;
                var pr = rx / 2 + (2 - Math.Abs(puff)) * rx / 6;
                for (var y = Math.Max(0, cy - pr); y < Math.Min(h, cy + pr); y++)
                    for (var x = Math.Max(0, px - pr); x < Math.Min(w, px + pr); x++)
                    {
                        var d = Math.Sqrt((x - px) * (x - px) + (y - cy) * (y - cy) * 2.2) / pr;
                        if (d < 1) alpha[y * w + x] = Math.Max(alpha[y * w + x], (1 - d * d) * 0.42);
                    }
            }
        }
        for (var i = 0; i < alpha.Length; i++)
            if (alpha[i] > 0) p.Set(i % w, i / w, 0xF4F6FF00 | (uint)(alpha[i] * 255));
        return p;
    }

    /// <summary>A haze of the family's hue, strongest on the horizon and fading above and below it.</summary>
    private static Picture Glow(int w, int h, uint rgba)
    {
        var p = new Picture(w, h);
        var horizon = h * 9 / 20;
        var colour = Mix(rgba, 0xFFF0D0FF, 0.5) & 0xFFFFFF00;
        for (var y = 0; y < h; y++)
        {
            var d = Math.Abs(y - horizon) / (h * 0.22);
            if (d >= 1) continue;
            p.Fill(0, y, w, 1, colour | (uint)((1 - d) * (1 - d) * 200));
        }
        return p;
    }

    /// <summary>The line gradients' colours: gradient_0 the drive's own, then fire, water, wind, light, dark and physical.</summary>
    public static readonly uint[] GradientColours = [0xFFC070FF, 0xFF4020FF, 0x2080FFFF, 0x40E060FF, 0xF0D040FF, 0xA050E0FF, 0xB0B0C0FF];

    private static Picture Gradients(int w, int h)
    {
        var p = new Picture(w, h);
        for (var band = 0; band * 16 < h && band < GradientColours.Length; band++)
        {
            var c = GradientColours[band];
            for (var x = 0; x < w; x++)
            {
                // Fainter at the ends, the colour through the middle, whiter at the centre line.
                var across = 1 - Math.Abs(2.0 * x / Math.Max(1, w - 1) - 1);
                for (var y = 0; y < 16; y++)
                {
                    var core = 1 - Math.Abs((y - 7.5) / 8.0);
                    var rgb = Mix(c, 0xFFFFFFFF, core * core * 0.5) & 0xFFFFFF00;
                    var alpha = (uint)Math.Clamp((0.35 + 0.65 * Math.Sqrt(across)) * 255 * (0.7 + 0.3 * core), 0, 255);
                    // Sprite rectangles count from the bottom: gradient_0 is the lowest band.
                    p.Set(x, h - (band + 1) * 16 + y, rgb | alpha);
                }
            }
        }
        return p;
    }

    /// <summary>Grey with bright wavy bands: where the filter's tint is strongest.</summary>
    private static Picture Mask(int w, int h)
    {
        var p = new Picture(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var v = 0.5 + 0.5 * Math.Sin((y + 6 * Math.Sin(x * Math.PI * 2 / w)) * Math.PI * 4 / h);
                var g = (uint)(60 + v * 195);
                p.Set(x, y, (g << 24) | (g << 16) | (g << 8) | 0xFF);
            }
        return p;
    }

    /// <summary>
    /// A dark panel with faint diagonal bars and diamonds of the hue; every shape repeats within the width, so two
    /// copies side by side join without a seam.
    /// </summary>
    private static Picture Strip(int w, int h, uint rgba)
    {
        var p = new Picture(w, h);
        var back = Scale(rgba, 0.28);
        var bar = Scale(rgba, 0.42);
        var mark = Scale(rgba, 0.6);
        const int period = 64;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var along = ((x + y) % period + period) % period;
                p.Set(x, y, along < 10 ? bar : back);
            }
        for (var cx = period / 2; cx < w; cx += period * 2)
            for (var cy = period / 2; cy < h; cy += period * 2)
                for (var dy = -8; dy <= 8; dy++)
                {
                    var half = 8 - Math.Abs(dy);
                    var y = cy + dy;
                    if (y >= 0 && y < h) p.Fill(Math.Max(0, cx - half), y, 2 * half + 1, 1, mark);
                }
        return p;
    }

    /// <summary>
    /// One half of the world map: land where a fixed sum of waves over the whole map's width rises above the sea's
    /// level, shallows along the coasts, hills inland, roads of a faint grid and a few towns. Both halves read the same
    /// field (the eastern one offset by its width), so they meet without a seam; the blurred ones are box-softened.
    /// </summary>
    private static Picture Map(string name, int w, int h)
    {
        var east = name.Contains("right", StringComparison.Ordinal);
        var blur = name.Contains("blur", StringComparison.Ordinal);
        var offset = east ? w : 0;
        // Measured against the whole map, so the shapes keep their place at any size.
        double Height(int x, int y)
        {
            double u = (double)(x + offset) / (2 * w), v = (double)y / h;
            var f = 0.55 * Math.Sin(u * 7.1 + 0.8) * Math.Sin(v * 5.3 + 0.3)
                    + 0.30 * Math.Sin(u * 13.7 + v * 9.1 + 2.0)
                    + 0.18 * Math.Sin(u * 23.3 - v * 17.9 + 4.1)
                    + 0.10 * Math.Sin(u * 41.0 + v * 37.0);
            // The map's rim is sea.
            var edge = Math.Min(Math.Min(u, 1 - u), Math.Min(v, 1 - v));
            return f - Math.Max(0, 0.12 - edge) * 6;
        }
        const double Sea = 0.05;
        var p = new Picture(w, h);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var e = Height(x, y);
            uint colour;
            if (e < Sea - 0.12) colour = Mix(0x16304EFF, 0x1E4466FF, (double)y / h);
            else if (e < Sea) colour = Mix(0x1E4466FF, 0x4F8AA0FF, (e - (Sea - 0.12)) / 0.12);
            else if (e < Sea + 0.03) colour = 0xCDBB84FF;
            else if (e < 0.45) colour = Mix(0x5F8A48FF, 0x7C8A4AFF, (e - Sea) / 0.4);
            else colour = Mix(0x8A7452FF, 0xD8D4CCFF, Math.Min(1, (e - 0.45) / 0.4));
            // Roads: a faint grid over the land only.
            if (e >= Sea + 0.03 && ((x + offset) % Math.Max(8, w / 5) == 0 || y % Math.Max(8, h / 7) == 0)) colour = Mix(colour, 0xE8DCC0FF, 0.25);
            p.Set(x, y, colour);
        }
        // Towns: a dot with a ring where the land is high enough, the same places on every pack.
        var r = 0x5EEDu;
        for (var i = 0; i < 24; i++)
        {
            r = r * 1664525 + 1013904223;
            var tx = (int)(r % (uint)(2 * w)) - offset;
            var ty = (int)((r >> 9) % (uint)h);
            if (tx < 3 || tx >= w - 3 || Height(tx, ty) < Sea + 0.06) continue;
            var size = Math.Max(2, w / 60);
            for (var dy = -size - 1; dy <= size + 1; dy++)
            for (var dx = -size - 1; dx <= size + 1; dx++)
            {
                var d = dx * dx + dy * dy;
                if (d <= size * size) p.Set(tx + dx, ty + dy, 0xB8362EFF);
                else if (d <= (size + 1) * (size + 1)) p.Set(tx + dx, ty + dy, 0xF4EEDCFF);
            }
        }
        return blur ? Soften(p, Math.Max(2, w / 40)) : p;
    }

    // A box blur across then down, each pass reading the last.
    private static Picture Soften(Picture p, int radius)
    {
        var w = p.Width;
        var h = p.Height;
        var src = p.Pixels;
        var tmp = new byte[src.Length];
        for (var pass = 0; pass < 2; pass++)
        {
            var horizontal = pass == 0;
            var from = pass == 0 ? src : tmp;
            var to = pass == 0 ? tmp : src;
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            for (var c = 0; c < 4; c++)
            {
                int sum = 0, n = 0;
                for (var k = -radius; k <= radius; k++)
                {
                    int sx = horizontal ? x + k : x, sy = horizontal ? y : y + k;
                    if ((uint)sx >= (uint)w || (uint)sy >= (uint)h) continue;
                    sum += from[(sy * w + sx) * 4 + c];
                    n++;
                }
                to[(y * w + x) * 4 + c] = (byte)(sum / n);
            }
        }
        return p;
    }

    private static uint Scale(uint rgba, double f) =>
        ((uint)((rgba >> 24) * f) << 24) | ((uint)(((rgba >> 16) & 0xFF) * f) << 16) | ((uint)(((rgba >> 8) & 0xFF) * f) << 8) | 0xFF;

    // The ground takes a warmer turn of the sky's hue.
    private static uint Shift(uint rgba) => Mix(rgba, 0x8A6A48FF, 0.6);

    private static uint Mix(uint a, uint b, double t)
    {
        t = Math.Clamp(t, 0, 1);
        uint C(int shift) => (uint)(((a >> shift) & 0xFF) * (1 - t) + ((b >> shift) & 0xFF) * t) & 0xFF;
        return (C(24) << 24) | (C(16) << 16) | (C(8) << 8) | 0xFF;
    }
}
