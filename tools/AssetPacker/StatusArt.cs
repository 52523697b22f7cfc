using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// Status marks a player tells apart at a glance: a rounded plate in the status's colour, a symbol on its left
/// ("stun": circling stars, "clock": a stopped clock, "swap": crossed arrows) and the status's name on its right.
/// "gem" is a cut stone in the colour on a clear ground, for the drops that fly to their counters ("gems": one per
/// square cell of a sheet; "shine": the twinkle of one that has landed). The buff row's
/// small round marks: "badge" (the caption on a disc in the colour: a parameter), "up" and "down" (an arrow: buff,
/// debuff), "heal" (a cross with the caption: whom a timed heal heals), "timer" (a stopwatch) and "wave" (waves).
/// "plate" is the plate with its caption across it and no symbol (badges and labels).
/// The route map's parts are white or light so its animators can tint them: "node" (a ringed disc: a step), "bar" (a
/// rounded bar: a line piece), "pin" (a map pin: the party), "digit" (the caption in bold outlined type on a clear
/// ground: digits, the wave label, the slash) and "frame" (a dark rounded plate with a rim: the counter's border).
/// "banner" is the frame filled opaque with its caption large and bold: a title laid over other texts hides them.
/// "border" is a hollow rim with the caption on a tab in its lower corner, laid over a card's picture (a card frame).
/// "stamp" is a tilted double ring round its caption on a dim plate (over a card); "seal" the same ring and caption on a
/// clear ground, as a stamp pressed on a paper.
/// "window" is a dialog's frame: an opaque plate, a little rounded, with a double rim and a lighter band along its top.
/// The device's status: "signal" (three rising bars on a dark plate, as many lit in the colour as the caption's first
/// digit, the rest of the caption beside them: "2 LAN") and "battery" (a battery's outline filled in the colour by as
/// many thirds as the caption's digit, or holding a bolt for "+": charging).
/// </summary>
public static class StatusArt
{
    public static readonly string[] Marks = ["stun", "clock", "swap", "gem", "badge", "up", "down", "heal", "timer", "wave", "plate", "node", "bar", "pin", "digit", "frame", "banner", "gems", "shine", "border", "window", "stamp", "seal", "veil", "signal", "battery"];

    public static Picture Draw(string mark, int width, int height, uint rgba, string caption)
    {
        if (Array.IndexOf(Marks, mark) < 0) throw new InvalidDataException($"unknown status mark '{mark}'");
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var words = PrintedWords.Collect();
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var colour = new SKColor((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8));
            if (mark == "gem") Gem(canvas, width, height, colour);
            else if (mark == "shine") Shine(canvas, width, height, colour);
            else if (mark == "gems")
                for (var x = 0; x + height <= width; x += height)
                {
                    canvas.Save();
                    canvas.Translate(x, 0);
                    Gem(canvas, height, height, colour);
                    canvas.Restore();
                }
            else if (mark is "badge" or "up" or "down" or "heal" or "timer" or "wave") Round(canvas, mark, width, height, colour, caption);
            else if (mark == "border") Border(canvas, width, height, colour, caption);
            else if (mark == "window") Window(canvas, width, height, colour);
            else if (mark == "signal") Signal(canvas, width, height, colour, caption);
            else if (mark == "battery") Battery(canvas, width, height, colour, caption);
            else if (mark is "stamp" or "seal") Stamp(canvas, width, height, colour, caption, backdrop: mark == "stamp");
            else if (mark == "veil") Veil(canvas, width, height, colour);
            else if (mark is "node" or "bar" or "pin" or "digit" or "frame" or "banner") RoutePart(canvas, mark, width, height, colour, caption);
            else Plate(canvas, mark, width, height, rgba, caption);
        }
        var p = new Picture(width, height);
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        words.WriteTo(p);
        return p;
    }

    private static void Plate(SKCanvas canvas, string mark, int width, int height, uint rgba, string caption)
    {
        var colour = new SKColor((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8));
        var radius = height * 0.3f;
        using var plate = new SKPaint { Color = Darker(colour, 0.55f), IsAntialias = true };
        using var rim = new SKPaint { Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, height / 14f) };
        // The rim's stroke straddles its line: inset by half of it, it stays whole inside the picture on every side.
        var inset = rim.StrokeWidth / 2 + 0.5f;
        var box = new SKRect(inset, inset, width - inset, height - inset);
        canvas.DrawRoundRect(box, radius, radius, plate);
        canvas.DrawRoundRect(box, radius, radius, rim);
        var side = height * 0.8f;
        var centre = new SKPoint(height * 0.55f, height / 2f);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, height / 12f), StrokeCap = SKStrokeCap.Round };
        using var fill = new SKPaint { Color = colour, IsAntialias = true };
        // A bare "plate" is a caption across the whole plate (a badge or a label), with no symbol.
        var bare = mark == "plate";
        if (!bare) Symbol(canvas, mark, centre, side / 2, ink, fill);
        if (caption.Length > 0)
        {
            using var font = new SKFont(LabelArt.Typeface, height * 0.5f);
            // A bare plate's words keep off its rounded ends, where the rim would cut them.
            var room = bare ? width - 2 * radius - 8 : width - height * 1.15f - 4;
            while (font.Size > 8 && font.MeasureText(caption) > room) font.Size -= 1;
            using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
            var x = bare ? width / 2f : height * 1.1f + room / 2;
            var y = height / 2f + font.Size * 0.36f;
            PrintedWords.Print(canvas, caption, x, y, SKTextAlign.Center, font, text);
        }
    }

    private static void Symbol(SKCanvas c, string mark, SKPoint at, float r, SKPaint ink, SKPaint fill)
    {
        switch (mark)
        {
            case "stun":
                // Three small stars circling over a head.
                using (var orbit = new SKPaint { Color = ink.Color.WithAlpha(170), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = ink.StrokeWidth * 0.6f })
                    c.DrawOval(at.X, at.Y, r * 0.9f, r * 0.38f, orbit);
                using (var star = new SKPaint { Color = new SKColor(255, 240, 120), IsAntialias = true })
                    for (var i = 0; i < 3; i++)
                    {
                        var a = MathF.PI * (0.2f + i * 2f / 3);
                        Star(c, star, at.X + MathF.Cos(a) * r * 0.9f, at.Y + MathF.Sin(a) * r * 0.38f, r * 0.42f);
                    }
                break;
            case "clock":
                c.DrawCircle(at, r * 0.85f, fill);
                c.DrawCircle(at, r * 0.85f, ink);
                c.DrawLine(at.X, at.Y, at.X, at.Y - r * 0.6f, ink);
                c.DrawLine(at.X, at.Y, at.X + r * 0.45f, at.Y + r * 0.1f, ink);
                // Two pause bars: the clock stands still.
                using (var bars = new SKPaint { Color = SKColors.White, IsAntialias = true })
                {
                    c.DrawRect(at.X + r * 0.55f, at.Y + r * 0.35f, r * 0.16f, r * 0.55f, bars);
                    c.DrawRect(at.X + r * 0.8f, at.Y + r * 0.35f, r * 0.16f, r * 0.55f, bars);
                }
                break;
            case "swap":
                // Two arrows turning into each other: attack and defence change places.
                c.DrawLine(at.X - r * 0.8f, at.Y - r * 0.35f, at.X + r * 0.7f, at.Y - r * 0.35f, ink);
                c.DrawLine(at.X + r * 0.7f, at.Y - r * 0.35f, at.X + r * 0.35f, at.Y - r * 0.7f, ink);
                c.DrawLine(at.X + r * 0.8f, at.Y + r * 0.35f, at.X - r * 0.7f, at.Y + r * 0.35f, ink);
                c.DrawLine(at.X - r * 0.7f, at.Y + r * 0.35f, at.X - r * 0.35f, at.Y + r * 0.7f, ink);
                break;
        }
    }

    // A disc with a light rim and one symbol or a short caption, legible at the row's 20 to 46 pixels.
    private static void Round(SKCanvas c, string mark, int w, int h, SKColor colour, string caption)
    {
        var r = Math.Min(w, h) / 2f - 1;
        var at = new SKPoint(w / 2f, h / 2f);
        using var disc = new SKPaint { Color = mark is "badge" or "heal" ? Darker(colour, 0.6f) : new SKColor(20, 20, 30, 220), IsAntialias = true };
        using var rim = new SKPaint { Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, r / 7) };
        c.DrawCircle(at, r, disc);
        c.DrawCircle(at, r - rim.StrokeWidth / 2, rim);
        using var fill = new SKPaint { Color = colour, IsAntialias = true };
        using var ink = new SKPaint { Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, r / 5), StrokeCap = SKStrokeCap.Round };
        switch (mark)
        {
            case "up":
                using (var p = Path((at.X, at.Y - r * 0.65f), (at.X + r * 0.6f, at.Y + r * 0.1f), (at.X + r * 0.22f, at.Y + r * 0.1f),
                    (at.X + r * 0.22f, at.Y + r * 0.6f), (at.X - r * 0.22f, at.Y + r * 0.6f), (at.X - r * 0.22f, at.Y + r * 0.1f), (at.X - r * 0.6f, at.Y + r * 0.1f)))
                    c.DrawPath(p, fill);
                break;
            case "down":
                using (var p = Path((at.X, at.Y + r * 0.65f), (at.X + r * 0.6f, at.Y - r * 0.1f), (at.X + r * 0.22f, at.Y - r * 0.1f),
                    (at.X + r * 0.22f, at.Y - r * 0.6f), (at.X - r * 0.22f, at.Y - r * 0.6f), (at.X - r * 0.22f, at.Y - r * 0.1f), (at.X - r * 0.6f, at.Y - r * 0.1f)))
                    c.DrawPath(p, fill);
                break;
            case "timer":
                c.DrawCircle(at.X, at.Y + r * 0.08f, r * 0.55f, ink);
                c.DrawLine(at.X, at.Y + r * 0.08f, at.X, at.Y - r * 0.3f, ink);
                c.DrawLine(at.X - r * 0.2f, at.Y - r * 0.72f, at.X + r * 0.2f, at.Y - r * 0.72f, ink);
                break;
            case "wave":
                for (var i = -1; i <= 1; i++)
                {
                    using var path = new SKPath();
                    var y = at.Y + i * r * 0.38f;
                    path.MoveTo(at.X - r * 0.6f, y);
                    path.QuadTo(at.X - r * 0.3f, y - r * 0.25f, at.X, y);
                    path.QuadTo(at.X + r * 0.3f, y + r * 0.25f, at.X + r * 0.6f, y);
                    c.DrawPath(path, ink);
                }
                break;
            case "heal":
                using (var white = new SKPaint { Color = SKColors.White, IsAntialias = true })
                {
                    c.DrawRect(at.X - r * 0.5f, at.Y - r * 0.16f, r, r * 0.32f, white);
                    c.DrawRect(at.X - r * 0.16f, at.Y - r * 0.5f, r * 0.32f, r, white);
                }
                break;
        }
        if (caption.Length == 0 || mark is not ("badge" or "heal")) return;
        using var font = new SKFont(LabelArt.Typeface, mark == "heal" ? r * 0.9f : r * 0.95f);
        while (font.Size > 6 && font.MeasureText(caption) > r * 1.7f) font.Size -= 1;
        using var text = new SKPaint { Color = mark == "heal" ? colour : SKColors.White, IsAntialias = true };
        using var edge = new SKPaint { Color = SKColors.Black, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1, font.Size / 8) };
        // A heal's caption sits low on the cross, a badge's in the middle.
        var y0 = mark == "heal" ? at.Y + r * 0.78f : at.Y + font.Size * 0.36f;
        PrintedWords.Print(c, caption, at.X, y0, SKTextAlign.Center, font, edge);
        c.DrawText(caption, at.X, y0, SKTextAlign.Center, font, text);
    }

    private static void RoutePart(SKCanvas c, string mark, int w, int h, SKColor colour, string caption)
    {
        using var fill = new SKPaint { Color = colour, IsAntialias = true };
        using var dark = new SKPaint { Color = new SKColor(20, 24, 40, 230), IsAntialias = true };
        using var rim = new SKPaint { Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, Math.Min(w, h) / 10f) };
        switch (mark)
        {
            case "node":
                {
                    var r = Math.Min(w, h) / 2f - 1;
                    c.DrawCircle(w / 2f, h / 2f, r, dark);
                    c.DrawCircle(w / 2f, h / 2f, r - rim.StrokeWidth / 2, rim);
                    c.DrawCircle(w / 2f, h / 2f, r * 0.5f, fill);
                    break;
                }
            case "bar":
                c.DrawRoundRect(new SKRect(0, 0, w, h), h / 2f, h / 2f, fill);
                break;
            case "pin":
                {
                    var r = w * 0.42f;
                    using (var p = Path((w / 2f - r * 0.75f, r * 1.5f), (w / 2f + r * 0.75f, r * 1.5f), (w / 2f, h - 1))) c.DrawPath(p, fill);
                    c.DrawCircle(w / 2f, r + 1, r, fill);
                    c.DrawCircle(w / 2f, r + 1, r * 0.45f, dark);
                    break;
                }
            case "frame" or "banner":
                {
                    var box = new SKRect(1, 1, w - 1, h - 1);
                    if (mark == "banner") dark.Color = dark.Color.WithAlpha(255);
                    c.DrawRoundRect(box, h * 0.25f, h * 0.25f, dark);
                    c.DrawRoundRect(box, h * 0.25f, h * 0.25f, rim);
                    break;
                }
            case "digit":
                {
                    using var font = new SKFont(LabelArt.Typeface, h * 0.9f) { Embolden = true };
                    while (font.Size > 6 && font.MeasureText(caption) > w - 4) font.Size -= 1;
                    using var edge = new SKPaint { Color = new SKColor(10, 10, 20), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, font.Size / 7), StrokeJoin = SKStrokeJoin.Round };
                    var y = h / 2f + font.Size * 0.36f;
                    PrintedWords.Print(c, caption, w / 2f, y, SKTextAlign.Center, font, edge);
                    c.DrawText(caption, w / 2f, y, SKTextAlign.Center, font, fill);
                    break;
                }
        }
        if (mark is "node" or "frame" or "banner" && caption.Length > 0)
        {
            using var font = new SKFont(LabelArt.Typeface, mark == "banner" ? h * 0.56f : h * 0.32f) { Embolden = mark == "banner" };
            while (font.Size > 6 && font.MeasureText(caption) > w * 0.9f) font.Size -= 1;
            using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
            PrintedWords.Print(c, caption, w / 2f, h / 2f + font.Size * 0.36f, SKTextAlign.Center, font, text);
        }
    }

    /// <summary>An earned mark over a reward: the reward dimmed under a round stamp in the colour, its word turned a little.</summary>
    // A "stamp" lies on a dim plate (over a card's picture); a "seal" is the ring and its word alone, pressed on paper.
    private static void Stamp(SKCanvas c, int w, int h, SKColor colour, string caption, bool backdrop)
    {
        var radius = Math.Min(w, h) * 0.12f;
        if (backdrop)
        {
            using var dim = new SKPaint { Color = new SKColor(10, 8, 16, 150), IsAntialias = true };
            c.DrawRoundRect(new SKRect(0, 0, w, h), radius, radius, dim);
        }
        var r = Math.Min(w, h) * 0.4f;
        var stroke = Math.Max(2, r / 9f);
        c.Save();
        c.RotateDegrees(-14, w / 2f, h / 2f);
        using (var ring = new SKPaint { Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke })
        {
            c.DrawCircle(w / 2f, h / 2f, r, ring);
            ring.StrokeWidth = Math.Max(1, stroke / 2);
            c.DrawCircle(w / 2f, h / 2f, r - stroke * 1.8f, ring);
        }
        if (caption.Length > 0)
        {
            using var font = new SKFont(LabelArt.Typeface, r * 0.62f) { Embolden = true };
            while (font.Size > 8 && font.MeasureText(caption) > r * 1.5f) font.Size -= 1;
            using var ink = new SKPaint { Color = colour, IsAntialias = true };
            c.DrawText(caption, w / 2f, h / 2f + font.Size * 0.36f, SKTextAlign.Center, font, ink);
        }
        c.Restore();
    }

    /// <summary>A see-through grey veil over a finished row, hatched so it reads as "done" rather than as a dark plate.</summary>
    private static void Veil(SKCanvas c, int w, int h, SKColor colour)
    {
        var radius = Math.Min(w, h) * 0.08f;
        var box = new SKRect(0, 0, w, h);
        using (var veil = new SKPaint { Color = colour.WithAlpha(170), IsAntialias = true })
            c.DrawRoundRect(box, radius, radius, veil);
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(box, radius, radius);
            c.ClipPath(clip, antialias: true);
        }
        using (var hatch = new SKPaint { Color = new SKColor(255, 255, 255, 26), IsAntialias = true, StrokeWidth = 6 })
            for (var x = -h; x < w; x += 22) c.DrawLine(x, h, x + h, 0, hatch);
        c.Restore();
    }

    // The device status marks' dark rounded ground.
    private static void DevicePlate(SKCanvas c, int w, int h)
    {
        using var plate = new SKPaint { Color = new SKColor(0x20, 0x24, 0x30, 0xE0), IsAntialias = true };
        c.DrawRoundRect(new SKRect(0.5f, 0.5f, w - 0.5f, h - 0.5f), h * 0.3f, h * 0.3f, plate);
    }

    private static void Signal(SKCanvas c, int w, int h, SKColor colour, string caption)
    {
        var lit = caption.Length > 0 && char.IsAsciiDigit(caption[0]) ? caption[0] - '0' : 0;
        var word = caption.Length > 1 ? caption[1..].Trim() : "";
        DevicePlate(c, w, h);
        using var on = new SKPaint { Color = colour, IsAntialias = true };
        using var off = new SKPaint { Color = new SKColor(0x70, 0x74, 0x80), IsAntialias = true };
        var bar = h * 0.16f;
        for (var i = 0; i < 3; i++)
        {
            var top = h * (0.62f - 0.2f * i);
            var x = h * 0.3f + i * bar * 1.6f;
            c.DrawRoundRect(new SKRect(x, top, x + bar, h * 0.8f), 1.5f, 1.5f, i < lit ? on : off);
        }
        if (word.Length == 0) return;
        using var font = new SKFont(LabelArt.Typeface, h * 0.5f) { Embolden = true };
        var left = h * 0.3f + 3 * bar * 1.6f + 2;
        var room = w - left - h * 0.25f;
        while (font.Size > 8 && font.MeasureText(word) > room) font.Size -= 1;
        using var text = new SKPaint { Color = lit > 0 ? SKColors.White : new SKColor(0xA0, 0xA4, 0xB0), IsAntialias = true };
        PrintedWords.Print(c, word, left + room / 2, h / 2f + font.Size * 0.36f, SKTextAlign.Center, font, text);
    }

    private static void Battery(SKCanvas c, int w, int h, SKColor colour, string caption)
    {
        DevicePlate(c, w, h);
        var body = new SKRect(w * 0.2f, h * 0.22f, w * 0.74f, h * 0.78f);
        using var rim = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, h / 14f) };
        using var fill = new SKPaint { Color = colour, IsAntialias = true };
        c.DrawRoundRect(body, 2, 2, rim);
        using var tip = new SKPaint { Color = SKColors.White, IsAntialias = true };
        c.DrawRect(new SKRect(body.Right + 1, h * 0.38f, body.Right + w * 0.05f + 1, h * 0.62f), tip);
        var inner = new SKRect(body.Left + 3, body.Top + 3, body.Right - 3, body.Bottom - 3);
        if (caption == "+")
        {
            c.DrawRoundRect(inner, 1, 1, fill);
            using var bolt = new SKPath();
            var (cx, cy, r) = (inner.MidX, inner.MidY, inner.Height * 0.5f);
            bolt.MoveTo(cx + r * 0.2f, cy - r);
            bolt.LineTo(cx - r * 0.5f, cy + r * 0.15f);
            bolt.LineTo(cx, cy + r * 0.15f);
            bolt.LineTo(cx - r * 0.2f, cy + r);
            bolt.LineTo(cx + r * 0.5f, cy - r * 0.15f);
            bolt.LineTo(cx, cy - r * 0.15f);
            bolt.Close();
            using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
            c.DrawPath(bolt, ink);
            return;
        }
        var thirds = caption.Length > 0 && char.IsAsciiDigit(caption[0]) ? Math.Clamp(caption[0] - '0', 0, 3) : 0;
        var cell = (inner.Width - 2 * 1.5f) / 3;
        for (var i = 0; i < thirds; i++)
        {
            var x = inner.Left + i * (cell + 1.5f);
            c.DrawRect(new SKRect(x, inner.Top, x + cell, inner.Bottom), fill);
        }
    }

    private static void Window(SKCanvas c, int w, int h, SKColor colour)
    {
        var radius = Math.Min(w, h) * 0.05f;
        var stroke = Math.Max(3, Math.Min(w, h) / 90f);
        var box = new SKRect(stroke, stroke, w - stroke, h - stroke);
        // Opaque throughout: a dialog hides what lies under it.
        using (var plate = new SKPaint { Color = Darker(colour, 0.6f).WithAlpha(255), IsAntialias = true })
            c.DrawRoundRect(box, radius, radius, plate);
        using (var band = new SKPaint { Color = colour, IsAntialias = true })
        {
            c.Save();
            c.ClipRect(new SKRect(0, 0, w, h * 0.12f));
            c.DrawRoundRect(box, radius, radius, band);
            c.Restore();
        }
        var light = new SKColor((byte)((colour.Red + 255) / 2), (byte)((colour.Green + 255) / 2), (byte)((colour.Blue + 255) / 2));
        using (var rim = new SKPaint { Color = light, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke })
            c.DrawRoundRect(box, radius, radius, rim);
        var inset = stroke * 3;
        using var inner = new SKPaint { Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1, stroke / 2) };
        c.DrawRoundRect(new SKRect(inset, inset, w - inset, h - inset), radius * 0.7f, radius * 0.7f, inner);
    }

    private static void Border(SKCanvas c, int w, int h, SKColor colour, string caption)
    {
        var stroke = Math.Max(3, Math.Min(w, h) / 22f);
        using var rim = new SKPaint { Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke };
        using var inner = new SKPaint { Color = Darker(colour, 0.5f), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1, stroke / 3) };
        var box = new SKRect(stroke / 2, stroke / 2, w - stroke / 2, h - stroke / 2);
        c.DrawRoundRect(box, stroke * 2, stroke * 2, rim);
        box.Inflate(-stroke, -stroke);
        c.DrawRoundRect(box, stroke, stroke, inner);
        if (caption.Length == 0) return;
        using var font = new SKFont(LabelArt.Typeface, Math.Max(9, h * 0.09f)) { Embolden = true };
        var tw = font.MeasureText(caption) + 10;
        using var tab = new SKPaint { Color = colour, IsAntialias = true };
        var tabBox = new SKRect(w - tw - stroke, h - font.Size * 1.3f - stroke, w - stroke, h - stroke);
        c.DrawRoundRect(tabBox, 4, 4, tab);
        using var text = new SKPaint { Color = new SKColor(20, 20, 30), IsAntialias = true };
        PrintedWords.Print(c, caption, tabBox.MidX, tabBox.MidY + font.Size * 0.36f, SKTextAlign.Center, font, text);
    }

    // A four-pointed twinkle with a soft halo, for a gem that has landed.
    private static void Shine(SKCanvas c, int w, int h, SKColor colour)
    {
        float cx = w / 2f, cy = h / 2f, r = Math.Min(w, h) / 2f - 1, k = r * 0.16f;
        using var halo = new SKPaint { Color = colour.WithAlpha(70), IsAntialias = true };
        c.DrawCircle(cx, cy, r * 0.45f, halo);
        using var fill = new SKPaint { Color = colour, IsAntialias = true };
        using (var p = Path((cx, cy - r), (cx + k, cy - k), (cx + r, cy), (cx + k, cy + k), (cx, cy + r), (cx - k, cy + k), (cx - r, cy), (cx - k, cy - k)))
            c.DrawPath(p, fill);
    }

    // A brilliant seen from the side: a flat table, a crown of light facets and a dark pointed pavilion.
    private static void Gem(SKCanvas c, int w, int h, SKColor colour)
    {
        float l = w * 0.06f, r = w * 0.94f, top = h * 0.16f, girdle = h * 0.4f, tip = h * 0.94f;
        float tl = w * 0.3f, tr = w * 0.7f, mid = w / 2f;
        using var pavilion = new SKPaint { Color = Darker(colour, 0.7f).WithAlpha(255), IsAntialias = true };
        using var crown = new SKPaint { Color = colour, IsAntialias = true };
        using var light = new SKPaint { Color = SKColors.White.WithAlpha(150), IsAntialias = true };
        using var edge = new SKPaint { Color = SKColors.White.WithAlpha(220), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, w / 32f), StrokeJoin = SKStrokeJoin.Round };
        using (var p = Path((l, girdle), (r, girdle), (mid, tip))) c.DrawPath(p, pavilion);
        using (var p = Path((tl, top), (tr, top), (r, girdle), (l, girdle))) c.DrawPath(p, crown);
        using (var p = Path((tl, top), (mid, girdle), (l, girdle))) c.DrawPath(p, light);
        using (var p = Path((l, girdle), (tl, top), (tr, top), (r, girdle), (mid, tip))) c.DrawPath(p, edge);
        c.DrawLine(l, girdle, r, girdle, edge);
        c.DrawLine(mid, girdle, mid, tip, edge);
    }

    private static SKPath Path(params (float X, float Y)[] points)
    {
        var path = new SKPath();
        path.MoveTo(points[0].X, points[0].Y);
        foreach (var (x, y) in points.Skip(1)) path.LineTo(x, y);
        path.Close();
        return path;
    }

    private static void Star(SKCanvas c, SKPaint paint, float x, float y, float r)
    {
        using var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var d = i % 2 == 0 ? r : r * 0.45f;
            var p = new SKPoint(x + MathF.Cos(a) * d, y + MathF.Sin(a) * d);
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        c.DrawPath(path, paint);
    }

    private static SKColor Darker(SKColor c, float f) => new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), 235);
}
