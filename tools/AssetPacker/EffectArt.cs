/*
 * Renders one effect as a horizontal strip of square frames, drawn in code and returned as raw
 * pixels. Draw turns each frame's index into a progress t from 0 to 1, moves the canvas origin to
 * that frame's middle, and hands t to DrawShape and then Label, which both work around (0, 0).
 * Sizes scale with r, half the frame's side, so a shape keeps its proportions at other frame
 * sizes. The canvas is the shared state: its clip, origin and rotation last from Save to Restore
 * within one frame.
 */
using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// Placeholder battle effects: a strip of frames on a clear ground, one shape per family (spark, ring, slash, shield,
/// cross, charge, burst, twinkle) growing and fading in the family's colour, the effect's name small in the middle
/// frames so a viewer can tell which effect played.
/// </summary>
public static class EffectArt
{
    /// <summary>
    /// Draw accepts only these names, matched case-sensitively. A new one also needs a case in
    /// DrawShape, whose switch has no default and would draw nothing for it.
    /// </summary>
    public static readonly string[] Shapes = ["spark", "ring", "slash", "shield", "cross", "charge", "burst", "twinkle", "target"];

    public static Picture Draw(int frames, int size, uint rgba, string shape, string label)
    {
        if (Array.IndexOf(Shapes, shape) < 0) throw new InvalidDataException($"unknown effect shape '{shape}'");
        // The strip's width follows the clamped count: a request for 20 frames gives 16, so width
        // divided by size tells the real number.
        frames = Math.Clamp(frames, 1, 16);
        using var bitmap = new SKBitmap(new SKImageInfo(size * frames, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // The colour is packed as RRGGBBAA and its low byte is ignored; opacity comes from the
            // frame's progress instead.
            var colour = new SKColor((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8));
            for (var f = 0; f < frames; f++)
            {
                // Five frames give 0, 0.25, 0.5, 0.75 and 1. A lone frame takes the midpoint,
                // which also avoids dividing by zero.
                var t = frames == 1 ? 0.5f : f / (float)(frames - 1);
                canvas.Save();
                // Keeps a frame's drawing out of its neighbours: the last burst frame's star
                // reaches the full half-width, so its stroke crosses the edge.
                canvas.ClipRect(new SKRect(f * size, 0, (f + 1) * size, size));
                canvas.Translate(f * size + size / 2f, size / 2f);
                DrawShape(canvas, shape, t, size / 2f, colour);
                // The first and last frames go unlabelled, so strips of one or two frames carry no
                // text.
                if (label.Length > 0 && f > 0 && f < frames - 1) Label(canvas, label, size, (byte)(255 * (1 - t * 0.6f)));
                canvas.Restore();
            }
        }
        var p = new Picture(size * frames, size);
        var px = bitmap.GetPixelSpan();
        // A plain byte copy, so the bitmap's size and its RGBA, unpremultiplied layout must match
        // the Picture's.
        px.CopyTo(p.Pixels);
        return p;
    }

    private static void DrawShape(SKCanvas c, string shape, float t, float r, SKColor colour)
    {
        // Opaque until t passes 0.15, then fading to about 38 of 255, so the last frame is still
        // faintly visible.
        var alpha = (byte)(255 * Math.Clamp(1.15f - t, 0, 1));
        using var fill = new SKPaint { Color = colour.WithAlpha(alpha), IsAntialias = true, Style = SKPaintStyle.Fill };
        using var core = new SKPaint { Color = SKColors.White.WithAlpha(alpha), IsAntialias = true, Style = SKPaintStyle.Fill };
        using var line = new SKPaint { Color = colour.WithAlpha(alpha), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, r * 0.12f * (1 - t * 0.7f)) };
        // The square root makes growth quick at first: 0.25 at the start, 0.625 by t = 0.25, 1 at
        // the end.
        var grow = 0.25f + 0.75f * MathF.Sqrt(t);
        switch (shape)
        {
            case "spark":
                Star(c, fill, 8, r * 0.95f * grow, r * 0.18f * grow, t * 0.6f);
                c.DrawCircle(0, 0, r * 0.22f * (1 - t * 0.8f), core);
                break;
            case "ring":
                c.DrawCircle(0, 0, r * 0.9f * grow, line);
                c.DrawCircle(0, 0, r * 0.55f * grow, line);
                break;
            case "slash":
                // The rotation holds until Draw restores the canvas, so this frame's label tilts
                // too.
                c.RotateDegrees(-35);
                c.DrawOval(0, 0, r * 0.95f * grow, r * 0.16f * (1 - t * 0.6f), fill);
                c.DrawOval(0, 0, r * 0.7f * grow, r * 0.06f, core);
                break;
            case "shield":
            {
                using var path = new SKPath();
                var s = r * 0.85f * (0.8f + 0.2f * grow);
                path.MoveTo(0, -s);
                path.LineTo(s * 0.8f, -s * 0.6f);
                path.LineTo(s * 0.65f, s * 0.35f);
                path.LineTo(0, s);
                path.LineTo(-s * 0.65f, s * 0.35f);
                path.LineTo(-s * 0.8f, -s * 0.6f);
                path.Close();
                c.DrawPath(path, line);
                using var glass = new SKPaint { Color = colour.WithAlpha((byte)(alpha / 3)), IsAntialias = true };
                c.DrawPath(path, glass);
                break;
            }
            case "cross":
            {
                var a = r * 0.75f * grow;
                var w = r * 0.22f * grow;
                c.DrawRect(-w, -a, 2 * w, 2 * a, fill);
                c.DrawRect(-a, -w, 2 * a, 2 * w, fill);
                for (var i = 0; i < 4; i++)
                {
                    var ang = i * MathF.PI / 2 + t * 2;
                    // The four dots circle the cross and drift up by 0.3 r over the strip, since y
                    // grows downwards.
                    c.DrawCircle(MathF.Cos(ang) * r * 0.8f, MathF.Sin(ang) * r * 0.8f - t * r * 0.3f, r * 0.07f, core);
                }
                break;
            }
            case "charge":
                // Rings closing in on the middle.
                c.DrawCircle(0, 0, r * 0.95f * (1 - t * 0.8f), line);
                c.DrawCircle(0, 0, r * 0.6f * (1 - t * 0.7f), line);
                c.DrawCircle(0, 0, r * 0.25f * t, core);
                break;
            case "burst":
                c.DrawCircle(0, 0, r * 0.9f * grow, fill);
                c.DrawCircle(0, 0, r * 0.6f * grow, core);
                Star(c, line, 12, r * grow, r * 0.5f * grow, 0);
                break;
            case "target":
            {
                // Four corner brackets and a dot: the target marker, tinted by its renderer.
                using var bracket = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(3, r * 0.1f) };
                // Neither t nor the colour is used here, so all frames of this shape look alike.
                var a = r * 0.85f;
                var l = r * 0.35f;
                foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
                {
                    c.DrawLine(sx * a, sy * a, sx * (a - l), sy * a, bracket);
                    c.DrawLine(sx * a, sy * a, sx * a, sy * (a - l), bracket);
                }
                using var dot = new SKPaint { Color = SKColors.White, IsAntialias = true };
                c.DrawCircle(0, 0, r * 0.08f, dot);
                break;
            }
            case "twinkle":
                // Peaks at 0.8 r halfway through and is 0.4 r at both ends.
                Star(c, fill, 4, r * 0.8f * (1 - MathF.Abs(0.5f - t)), r * 0.12f, 0);
                break;
        }
    }

    private static void Star(SKCanvas c, SKPaint paint, int points, float outer, float inner, float turn)
    {
        using var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            // Tips and notches alternate, half a point apart; subtracting a quarter turn puts the
            // first tip straight up when turn is 0.
            var a = turn + i * MathF.PI / points - MathF.PI / 2;
            var rr = i % 2 == 0 ? outer : inner;
            if (i == 0) path.MoveTo(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
            else path.LineTo(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
        }
        path.Close();
        c.DrawPath(path, paint);
    }

    private static void Label(SKCanvas c, string text, int size, byte alpha)
    {
        // The size starts at a sixth of the frame and drops by 1 until the text fits 95% of the
        // width or the size is 8 or less; longer text is then cut by the frame's clip.
        using var font = new SKFont(LabelArt.Typeface, Math.Max(9, size / 6f));
        using var paint = new SKPaint { Color = SKColors.White.WithAlpha(alpha), IsAntialias = true };
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, (byte)(alpha * 2 / 3)), IsAntialias = true };
        while (font.Size > 8 && font.MeasureText(text) > size * 0.95f) font.Size -= 1;
        // The y given is the baseline, so 0.35 of the font size below the middle roughly centres
        // the letters.
        c.DrawText(text, 1, font.Size * 0.35f + 1, SKTextAlign.Center, font, shadow);
        c.DrawText(text, 0, font.Size * 0.35f, SKTextAlign.Center, font, paint);
    }
}
