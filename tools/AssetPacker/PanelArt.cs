/*
 * Draws five small pictures with SkiaSharp at fixed sizes and saves them as PNG files in one
 * folder. Write is the entry point: it calls a shape method for each picture, and that method
 * hands its drawing steps as a callback to Draw, which owns the bitmap and canvas and returns the
 * pixels as a Picture. Lettering goes through Word, which shrinks and centres it. Within a shape,
 * later draw calls cover earlier ones, so their order is the layering. No state is kept between
 * calls.
 */
using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The panel sheet's marks, written with the gacha's pictures: the balloons over the sheet in play and the next one
/// (a rounded speech bubble whose tail points down at the sheet, its word drawn in), the complete stamp (a tilted red
/// seal with a double ring) and the completion's caption ribbon.
/// </summary>
public static class PanelArt
{
    /// <summary>
    /// The folder must already exist, since File.WriteAllBytes creates files but not directories.
    /// Existing files of the same names are overwritten, and an exception part-way leaves the
    /// earlier ones written.
    /// </summary>
    public static void Write(string dir)
    {
        File.WriteAllBytes(Path.Combine(dir, "panel_balloon_current.png"), Balloon(130, 56, new SKColor(0xD0, 0x28, 0x30), "いまここ").EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "panel_balloon_next.png"), Balloon(130, 56, new SKColor(0x28, 0x58, 0xC8), "つぎ").EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "panel_complete.png"), Seal(190, 124).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "panel_sheet_complete.png"), Ribbon(380, 80, "シート達成！").EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "panel_scroll_arrow.png"), ScrollArrow(240, 44).EncodePng());
    }

    // The swipe hint under a carousel of several sheets: a dark pill, a gold arrowhead at each end, the word between.
    public static Picture ScrollArrow(int w, int h)
    {
        return Draw(w, h, canvas =>
        {
            using (var pill = new SKPaint { IsAntialias = true, Color = new SKColor(0x40, 0x24, 0x18, 0xC8) })
                canvas.DrawRoundRect(new SKRect(2, 2, w - 2, h - 2), h / 2f - 2, h / 2f - 2, pill);
            using var gold = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xD0, 0x50) };
            foreach (var side in new[] { -1, 1 })
            {
                using var head = new SKPath();
                // The sign of side mirrors the arrowhead: at 240 by 44 the left tip is at x 15.4
                // with its back at 37.4, the right tip at 224.6 with its back at 202.6.
                var tip = side < 0 ? h * 0.35f : w - h * 0.35f;
                var back = tip - side * h * 0.5f;
                head.MoveTo(tip, h / 2f);
                head.LineTo(back, h * 0.2f);
                head.LineTo(back, h * 0.8f);
                head.Close();
                canvas.DrawPath(head, gold);
            }
            // Each head reaches 0.85 h in from its end, so a limit of w - 2.2 h keeps a gap of
            // 0.25 h beside the word, 11 pixels at height 44.
            Word(canvas, "スワイプ", w / 2f, h / 2f, h * 0.5f, w - h * 2.2f, SKColors.White, null);
        });
    }

    // White bubble, coloured rim and word; the tail takes the bottom fifth so the word stays centred in the body.
    public static Picture Balloon(int w, int h, SKColor ink, string word)
    {
        return Draw(w, h, canvas =>
        {
            var tail = h * 0.22f;
            // The rim is stroked centred on the outline, so the 3 pixel inset leaves room for its
            // outer 2 pixels.
            var body = new SKRect(3, 3, w - 3, h - tail);
            using var path = new SKPath();
            path.AddRoundRect(body, body.Height / 2, body.Height / 2);
            using var point = new SKPath();
            // The tail starts 2 pixels inside the body so that the shapes overlap and merge
            // without a gap.
            point.MoveTo(w / 2f - tail, body.Bottom - 2);
            point.LineTo(w / 2f, h - 2);
            point.LineTo(w / 2f + tail, body.Bottom - 2);
            point.Close();
            // One merged outline keeps the rim from being stroked across the joint between body
            // and tail.
            using var shape = path.Op(point, SKPathOp.Union);
            using (var fill = new SKPaint { IsAntialias = true, Color = SKColors.White })
                canvas.DrawPath(shape, fill);
            using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = ink })
                canvas.DrawPath(shape, rim);
            // Taking the height off the width leaves the straight stretch between the round ends:
            // at 130 by 56 that is 124 - 40.68, about 83 pixels.
            Word(canvas, word, w / 2f, body.MidY, body.Height * 0.56f, body.Width - body.Height, ink, null);
        });
    }

    // A seal stamped at a slant: a red double ring round "COMPLETE", the paper showing through its worn middle.
    public static Picture Seal(int w, int h)
    {
        var red = new SKColor(0xD8, 0x20, 0x28, 0xE8);
        return Draw(w, h, canvas =>
        {
            // Moving the origin to the centre before turning makes the seal pivot there, and lets
            // the shapes below use coordinates symmetric about zero. The negative angle lifts the
            // right end.
            canvas.Translate(w / 2f, h / 2f);
            canvas.RotateDegrees(-12);
            // At 190 by 124 the half extents are 79.8 and 37.2, which the turn widens to at most
            // about 86 and 53, inside the 95 and 62 available. Check this again when changing the
            // factors or the angle.
            var outer = new SKRect(-w * 0.42f, -h * 0.3f, w * 0.42f, h * 0.3f);
            using (var ground = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xF4, 0xE0, 0xC0) })
                canvas.DrawRoundRect(outer, h * 0.12f, h * 0.12f, ground);
            using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = red })
                canvas.DrawRoundRect(outer, h * 0.12f, h * 0.12f, ring);
            // SKRect is a struct, so this is a copy and shrinking it leaves outer unchanged.
            var inner = outer;
            inner.Inflate(-9, -9);
            using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = red })
                canvas.DrawRoundRect(inner, h * 0.08f, h * 0.08f, ring);
            Word(canvas, "COMPLETE", 0, 0, h * 0.25f, inner.Width - 16, red, null);
        });
    }

    // A red ribbon with folded ends, the caption in gold on a dark outline.
    public static Picture Ribbon(int w, int h, string caption)
    {
        return Draw(w, h, canvas =>
        {
            var fold = h * 0.35f;
            // The ends are painted first so that the band covers their inner parts and they seem
            // tucked behind it. At 380 by 80 the left end reaches in to x 44.8 while the band
            // starts at 28.
            using (var back = new SKPaint { IsAntialias = true, Color = new SKColor(0x88, 0x10, 0x18) })
            {
                foreach (var side in new[] { -1, 1 })
                {
                    using var end = new SKPath();
                    var x0 = side < 0 ? 2f : w - 2f;
                    var x1 = side < 0 ? fold * 1.6f : w - fold * 1.6f;
                    end.MoveTo(x0, h * 0.3f);
                    end.LineTo(x1, h * 0.3f);
                    end.LineTo(x1, h - 4);
                    end.LineTo(x0, h - 4);
                    // This point cuts the swallowtail notch, halfway down the end and always
                    // towards the middle: at 380 by 80 the left one is at 18.8, 50, between edges
                    // at y 24 and 76.
                    end.LineTo(x0 + side * -fold * 0.6f, h * 0.3f + (h * 0.7f - 4) / 2);
                    end.Close();
                    canvas.DrawPath(end, back);
                }
            }
            var band = new SKRect(fold, 4, w - fold, h - h * 0.22f);
            using (var front = new SKPaint { IsAntialias = true })
            {
                front.Shader = SKShader.CreateLinearGradient(new SKPoint(0, band.Top), new SKPoint(0, band.Bottom),
                    [new SKColor(0xF0, 0x40, 0x40), new SKColor(0xB8, 0x18, 0x20)], [0f, 1f], SKShaderTileMode.Clamp);
                canvas.DrawRect(band, front);
            }
            using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0xFF, 0xD8, 0x60) })
            {
                canvas.DrawLine(band.Left, band.Top + 4, band.Right, band.Top + 4, edge);
                canvas.DrawLine(band.Left, band.Bottom - 4, band.Right, band.Bottom - 4, edge);
            }
            Word(canvas, caption, w / 2f, band.MidY, band.Height * 0.6f, band.Width - 24, new SKColor(0xFF, 0xE0, 0x70), new SKColor(0x50, 0x08, 0x10));
        });
    }

    // The word at its size, or smaller when it would not fit in maxWidth.
    private static void Word(SKCanvas canvas, string text, float cx, float cy, float size, float maxWidth, SKColor fill, SKColor? outline)
    {
        using var font = new SKFont(LabelArt.Typeface, size) { Embolden = true };
        var width = font.MeasureText(text, out var bounds);
        if (width > maxWidth)
        {
            // Text width grows in proportion to font size, so one scaling is enough: 150 wide at
            // size 30 with a limit of 100 gives size 20. The bounds are measured again because the
            // baseline below depends on them.
            font.Size = size * maxWidth / width;
            font.MeasureText(text, out bounds);
        }
        // Bounds are relative to the baseline, with negative values above it. Ink from -20 to 4
        // has its middle at -8, so the baseline goes 8 below cy.
        var baseline = cy - bounds.MidY;
        // The outline goes down before the fill, which then hides the half of the stroke lying
        // inside the letters.
        if (outline is { } dark)
        {
            using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.14f, Color = dark };
            canvas.DrawText(text, cx, baseline, SKTextAlign.Center, font, stroke);
        }
        using var paint = new SKPaint { IsAntialias = true, Color = fill };
        canvas.DrawText(text, cx, baseline, SKTextAlign.Center, font, paint);
    }

    private static Picture Draw(int w, int h, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        var p = new Picture(bitmap.Width, bitmap.Height);
        // The copy is byte for byte, so Pixels has to hold at least width * height * 4 bytes in
        // the bitmap's order of red, green, blue, alpha; CopyTo throws if it is shorter.
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        return p;
    }
}
