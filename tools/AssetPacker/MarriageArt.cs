/*
 * Draws the marriage ceremony's pictures with Skia and writes each as a PNG. Write lists the
 * output names, sizes and drawing methods; Save gives a drawing method a clear canvas of that
 * size, then turns the finished pixels into a Picture and encodes it. The drawing methods paint
 * back to front and mostly place things as fractions of the width and height they are given,
 * sharing the rose and gold colours and helpers such as Heart, Glow, Disc and Ring. Those that set
 * words take LabelArt.Typeface, which is loaded once on first use, so LabelArt.ContentRoot has to
 * be set before Write runs or the default face is kept.
 */
using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The marriage ceremony's pictures: the heart and its opened form, the white-out disc, the ring's glow, the ring box
/// closed and open, the question and exclamation marks, the message frame and its next mark, the chapel behind
/// her and its petals, the finish words and the power-up notice, the name plate and ruled line, the tap prompt and its
/// glow, and the balloon; --masks writes them under content/pictures/marriage.
/// </summary>
public static class MarriageArt
{
    public const string Folder = "pictures/marriage";

    /// <summary>
    /// The three colours are shared, so a change here reaches many pictures at once: Rose, for one,
    /// colours the heart, both frames' borders, the ends of the ruled line and the next mark.
    /// </summary>
    private static readonly SKColor Rose = new(0xF0, 0x5A, 0x8C);
    private static readonly SKColor DeepRose = new(0xB8, 0x30, 0x5E);
    private static readonly SKColor Gold = new(0xF4, 0xCC, 0x5A);

    /// <summary>
    /// Creates the folder if it is missing and overwrites files of the same name. The files are
    /// written one by one, so an exception part way leaves the earlier ones already replaced.
    /// </summary>
    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        Save(dir, "heart", 128, 116, (c, w, h) => Heart(c, w / 2f, h * 0.52f, w * 0.46f, Rose, DeepRose));
        Save(dir, "open_heart", 256, 256, OpenHeart);
        Save(dir, "circle", 128, 128, (c, w, h) => Disc(c, w, h, SKColors.White, 0.8f));
        // A solid share of 0 makes the colour fade from the very centre, where the white disc
        // above stays opaque over 0.8 of its radius.
        Save(dir, "glow", 180, 180, (c, w, h) => Disc(c, w, h, new SKColor(0xFF, 0xF0, 0xB0), 0.0f));
        Save(dir, "ring_close", 220, 200, (c, w, h) => RingBox(c, w, h, false));
        Save(dir, "ring_open", 220, 200, (c, w, h) => RingBox(c, w, h, true));
        Save(dir, "marriage_ring", 128, 128, RingIcon);
        Save(dir, "question", 96, 96, (c, w, h) => Mark(c, w, h, "?"));
        Save(dir, "exclamation", 96, 96, (c, w, h) => Mark(c, w, h, "!"));
        Save(dir, "frame", 600, 250, Frame);
        Save(dir, "next", 32, 24, Next);
        Save(dir, "chapel", 640, 1136, Chapel);
        Save(dir, "wedding_frame", 120, 120, WeddingFrame);
        Save(dir, "petal", 32, 32, Petal);
        // The index comes from the word's place in FinishWords, giving finish_word_0 to
        // finish_word_3; reordering the array changes which character each file holds.
        foreach (var (word, i) in FinishWords.Select((w, i) => (w, i)))
            Save(dir, "finish_word_" + i, 120, 120, (c, w, h) => Word(c, w, h, word));
        Save(dir, "power_up", 560, 64, PowerUp);
        Save(dir, "name_plate", 240, 48, NamePlate);
        Save(dir, "name_line", 540, 6, NameLine);
        Save(dir, "tap_prompt", 520, 70, TapPrompt);
        Save(dir, "tap_glow", 560, 110, (c, w, h) => Glow(c, w, h, new SKColor(0xFF, 0xD0, 0xE0)));
        Save(dir, "balloon", 96, 96, Balloon);
    }

    /// <summary>The words that pop in one after the other when the vows are made.</summary>
    public static readonly string[] FinishWords = ["結", "婚", "成", "立"];

    // One finish word: a gold character with a deep rose rim, on a soft pink bloom.
    private static void Word(SKCanvas c, int w, int h, string word)
    {
        // The bloom has to come first, as the rim and the ink are painted over it.
        Glow(c, w, h, new SKColor(0xFF, 0xB8, 0xD0));
        using var font = new SKFont(LabelArt.Typeface, h * 0.78f) { Embolden = true };
        // DrawText takes the baseline, not the middle, so the text is lowered by 0.36 of the font
        // size to look centred: at h = 120 the size is 93.6 and the baseline lies at 60 + 33.7 =
        // 93.7.
        var baseline = h / 2f + font.Size * 0.36f;
        // The stroke straddles the letter's outline. The ink drawn afterwards covers its inner
        // half, which leaves about 4.5 of the 9 pixels as a visible rim; the round join keeps
        // sharp corners from growing spikes.
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, StrokeJoin = SKStrokeJoin.Round, Color = DeepRose };
        c.DrawText(word, w / 2f, baseline, SKTextAlign.Center, font, rim);
        using var ink = new SKPaint { IsAntialias = true };
        // The gradient is fixed to the canvas, not to the glyph: at h = 120 it runs from y = 18 to
        // y = 102, roughly the height the character fills, with plain gold half way.
        ink.Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.15f), new SKPoint(0, h * 0.85f), [new SKColor(0xFF, 0xF6, 0xC8), Gold, new SKColor(0xE0, 0x98, 0x30)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        c.DrawText(word, w / 2f, baseline, SKTextAlign.Center, font, ink);
    }

    // The power-up notice: a dark ribbon with gold edges and its words in warm gold.
    private static void PowerUp(SKCanvas c, int w, int h)
    {
        using var ribbon = new SKPaint { IsAntialias = true };
        // All four stops have the same red, green and blue and differ in alpha alone, so the ends
        // fade without a change of hue. At w = 560 the ribbon is at full strength from about x =
        // 101 to x = 459.
        ribbon.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0),
            [new SKColor(0x30, 0x10, 0x20, 0), new SKColor(0x30, 0x10, 0x20, 0xD8), new SKColor(0x30, 0x10, 0x20, 0xD8), new SKColor(0x30, 0x10, 0x20, 0)], [0f, 0.18f, 0.82f, 1f], SKShaderTileMode.Clamp);
        c.DrawRect(0, 4, w, h - 8, ribbon);
        using var edge = new SKPaint { IsAntialias = true, StrokeWidth = 2 };
        // The edges reach full gold at 0.2 and 0.8 of the width, slightly inside the ribbon's own
        // 0.18 and 0.82, so they fade out no later than the ground beneath them.
        edge.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0), [Gold.WithAlpha(0), Gold, Gold, Gold.WithAlpha(0)], [0f, 0.2f, 0.8f, 1f], SKShaderTileMode.Clamp);
        c.DrawLine(0, 4, w, 4, edge);
        c.DrawLine(0, h - 4, w, h - 4, edge);
        // Nothing shrinks these words to fit. At h = 64 the size is 32, so eleven full-width
        // characters take about 352 pixels, just within the ribbon's solid part of about 358;
        // longer words would run into the faded ends.
        using var font = new SKFont(LabelArt.Typeface, h * 0.5f) { Embolden = true };
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xE0, 0x70) };
        c.DrawText("ステータスが上昇した！", w / 2f, h / 2f + font.Size * 0.36f, SKTextAlign.Center, font, ink);
    }

    // The speaker's plate: a rose ribbon with a lighter top and a gold hairline, wordless (her name is the frame's text).
    private static void NamePlate(SKCanvas c, int w, int h)
    {
        // The corner radius of h / 2 is a little more than half of this inset rectangle's height
        // (24 against 23 at h = 48). Skia scales such radii down to fit, so the ends become full
        // half circles; the gold hairline's radius works the same way.
        var r = new SKRect(1, 1, w - 1, h - 1);
        using var fill = new SKPaint { IsAntialias = true };
        fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [new SKColor(0xD8, 0x68, 0x80), new SKColor(0xA8, 0x38, 0x52)], SKShaderTileMode.Clamp);
        c.DrawRoundRect(r, h / 2f, h / 2f, fill);
        using var gold = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = Gold };
        c.DrawRoundRect(new SKRect(4, 4, w - 4, h - 4), h / 2f - 3, h / 2f - 3, gold);
    }

    // The ruled line under her name: rose, fading out at both ends, with a gold core.
    private static void NameLine(SKCanvas c, int w, int h)
    {
        using var line = new SKPaint { IsAntialias = true };
        // The outer stops are Rose at alpha 0 and the inner ones DeepRose, so the line deepens in
        // hue as it fades in over the first and last tenth of its width.
        line.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0), [Rose.WithAlpha(0), DeepRose, DeepRose, Rose.WithAlpha(0)], [0f, 0.1f, 0.9f, 1f], SKShaderTileMode.Clamp);
        c.DrawRect(0, 1, w, h - 2, line);
        using var core = new SKPaint { IsAntialias = true };
        // With no positions given the three stops are spread evenly, so the gold is full only at
        // the middle of the line and thins out towards both ends.
        core.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0), [Gold.WithAlpha(0), Gold, Gold.WithAlpha(0)], SKShaderTileMode.Clamp);
        c.DrawRect(0, h / 2f - 0.5f, w, 1, core);
    }

    // The prompt to tap the heart: white words with a rose rim on a faint rounded band.
    private static void TapPrompt(SKCanvas c, int w, int h)
    {
        using var band = new SKPaint { IsAntialias = true, Color = new SKColor(0x40, 0x10, 0x28, 0x70) };
        // The radius is half the band's height (29 of 58 at h = 70), which rounds the ends
        // completely; it must follow the 6 pixel insets if those change.
        c.DrawRoundRect(new SKRect(2, 6, w - 2, h - 6), (h - 12) / 2f, (h - 12) / 2f, band);
        using var font = new SKFont(LabelArt.Typeface, h * 0.46f) { Embolden = true };
        var baseline = h / 2f + font.Size * 0.36f;
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeJoin = SKStrokeJoin.Round, Color = DeepRose };
        c.DrawText("タップして想いを注ごう", w / 2f, baseline, SKTextAlign.Center, font, rim);
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // The same words at the same baseline as the rim above: both calls must be changed
        // together, or the white letters part from their outline.
        c.DrawText("タップして想いを注ごう", w / 2f, baseline, SKTextAlign.Center, font, ink);
    }

    // A soft oval bloom, clear at its edges: the prompt's pulsing glow and the finish words' ground.
    private static void Glow(SKCanvas c, int w, int h, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // WithAlpha replaces whatever alpha the caller's colour had, so the bloom peaks at 200 of
        // 255 in its centre and reaches 0 at the rim.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), Math.Max(w, h) / 2f, [color.WithAlpha(200), color.WithAlpha(0)], [0f, 1f], SKShaderTileMode.Clamp);
        c.Save();
        // A circle on the longer side is squeezed about the centre into an oval, and the gradient
        // is squeezed with it. For 560 × 110 the radius is 280 and the vertical scale 110 / 560,
        // which gives a half-height of 55, so the bloom just touches the edges; a square picture
        // keeps a scale of 1.
        c.Scale(w / (float)Math.Max(w, h), h / (float)Math.Max(w, h), w / 2f, h / 2f);
        c.DrawCircle(w / 2f, h / 2f, Math.Max(w, h) / 2f, paint);
        // Without this the squeeze would also apply to what the caller draws next, such as the
        // finish word's letters.
        c.Restore();
    }

    // The balloon behind a "!" or "?": a white bubble with a rose rim and a small tail, wordless (the label is text).
    private static void Balloon(SKCanvas c, int w, int h)
    {
        using var bubble = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = DeepRose };
        using var tail = new SKPath();
        tail.MoveTo(w * 0.3f, h * 0.72f);
        tail.LineTo(w * 0.16f, h * 0.96f);
        tail.LineTo(w * 0.5f, h * 0.8f);
        tail.Close();
        // The tail goes under the oval: two of its corners lie inside the bubble, so the white
        // fill drawn later hides the tail's base and its rim there, and only the tip sticks out as
        // one shape with the bubble.
        c.DrawPath(tail, bubble);
        c.DrawPath(tail, rim);
        c.DrawOval(w / 2f, h * 0.44f, w * 0.44f, h * 0.38f, bubble);
        c.DrawOval(w / 2f, h * 0.44f, w * 0.44f, h * 0.38f, rim);
    }

    // One petal of the chapel's drift: a soft white oval, tinted by the particles' colour.
    private static void Petal(SKCanvas c, int w, int h)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // The gradient's centre lies a little up and left of the oval's, so the fade is lopsided;
        // white holds to 0.4 of the radius and then thins out. The rotation below turns the
        // gradient along with the oval.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.45f, h * 0.45f), w * 0.45f, [SKColors.White, SKColors.White.WithAlpha(0)], [0.4f, 1f], SKShaderTileMode.Clamp);
        c.Save();
        c.RotateDegrees(-30, w / 2f, h / 2f);
        c.DrawOval(w / 2f, h / 2f, w * 0.45f, h * 0.28f, paint);
        c.Restore();
    }

    // A married girl's frame in the book: clear inside, a rose and gold rim with a small heart at each corner.
    private static void WeddingFrame(SKCanvas c, int w, int h)
    {
        // An inset of 3 with a stroke of 6 puts the rose rim exactly on the outermost 6 pixels,
        // uncut by the canvas edge. The gold line, 2 wide at an inset of 8, covers 7 to 9 and
        // leaves one clear pixel between them on the straight sides. Nothing fills the inside, so
        // it stays transparent.
        var outer = new SKRect(3, 3, w - 3, h - 3);
        using var rose = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = Rose };
        c.DrawRoundRect(outer, 12, 12, rose);
        using var gold = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = Gold };
        c.DrawRoundRect(new SKRect(8, 8, w - 8, h - 8), 8, 8, gold);
        foreach (var (x, y) in new[] { (12f, 12f), (w - 12f, 12f), (12f, h - 12f), (w - 12f, h - 12f) })
            Heart(c, x, y, 9, new SKColor(0xFF, 0x9C, 0xC0), DeepRose);
    }

    // The chapel behind her: a dusk-violet nave with pillars and arches, a rose window of coloured glass high up and a
    // pale aisle leading to the altar.
    private static void Chapel(SKCanvas c, int w, int h)
    {
        using (var nave = new SKPaint { IsAntialias = true })
        {
            nave.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [new SKColor(0x2A, 0x1C, 0x40), new SKColor(0x6A, 0x4A, 0x78), new SKColor(0xC8, 0x9C, 0xA0)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, h, nave);
        }
        using (var glow = new SKPaint { IsAntialias = true })
        {
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h * 0.2f), w * 0.6f,
                [new SKColor(0xFF, 0xF0, 0xD0, 0x90), new SKColor(0xFF, 0xF0, 0xD0, 0)], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, h, glow);
        }
        using var stone = new SKPaint { IsAntialias = true, Color = new SKColor(0x3A, 0x28, 0x4C, 0xE0) };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0xE8, 0xC8, 0x90, 0x80) };
        // Two pillars are measured from the left and two from the right, so the pairs mirror each
        // other: at w = 640 their centres are 40, 180, 460 and 600.
        foreach (var x in new[] { 40f, 180f, w - 180f, w - 40f })
        {
            var pillar = new SKRect(x - 22, h * 0.28f, x + 22, h * 0.92f);
            c.DrawRect(pillar, stone);
            c.DrawRect(pillar, edge);
        }
        // Each arch springs from the centre lines of a pair of pillars at their top, so these
        // numbers and 0.28 must move with the pillars above. A quadratic curve rises only half way
        // to its control point, so the arch peaks at 0.21 of the height, not 0.14.
        foreach (var (l, r) in new[] { (40f, 180f), (w - 180f, w - 40f) })
        {
            using var arch = new SKPath();
            arch.MoveTo(l, h * 0.28f);
            arch.QuadTo((l + r) / 2, h * 0.14f, r, h * 0.28f);
            c.DrawPath(arch, edge);
        }
        float cx = w / 2f, cy = h * 0.17f, rr = w * 0.17f;
        using var lead = new SKPaint { IsAntialias = true, Color = new SKColor(0x30, 0x20, 0x38) };
        // This dark disc is 8 wider than the glass and lies behind it; it shows as the window's
        // outer rim and through the gaps between the panes.
        c.DrawCircle(cx, cy, rr + 8, lead);
        SKColor[] glass = [new(0xE0, 0x60, 0x90), new(0x60, 0x90, 0xE0), new(0xF0, 0xC8, 0x50), new(0x70, 0xC8, 0x90)];
        for (var i = 0; i < 12; i++)
        {
            var a0 = (float)(i * Math.PI / 6);
            using var petal = new SKPath();
            petal.MoveTo(cx, cy);
            // ArcTo takes degrees, so the angle is turned back from radians. Panes start every 30
            // degrees but sweep 28, which leaves a 2 degree strip of lead between neighbours.
            // Passing false joins the arc to the centre point by a line, which makes the pane a
            // wedge. Twelve panes over four colours repeat the sequence three times.
            petal.ArcTo(new SKRect(cx - rr, cy - rr, cx + rr, cy + rr), a0 * 180f / MathF.PI, 28f, false);
            petal.Close();
            using var paint = new SKPaint { IsAntialias = true, Color = glass[i % glass.Length].WithAlpha(230) };
            c.DrawPath(petal, paint);
        }
        using var heart = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xF4, 0xE0) };
        // Drawn after the panes, since it covers the point where their tips meet.
        c.DrawCircle(cx, cy, rr * 0.25f, heart);
        using var aisle = new SKPaint { IsAntialias = true };
        aisle.Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.6f), new SKPoint(0, h),
            [new SKColor(0xF6, 0xE6, 0xE8, 0x20), new SKColor(0xF6, 0xE6, 0xE8, 0xB0)], SKShaderTileMode.Clamp);
        using var path = new SKPath();
        // The aisle widens from 80 pixels at 0.6 of the height to 400 at the bottom, in fixed
        // pixels that do not follow w. It is drawn last and see-through, so it lies over the feet
        // of the two inner pillars.
        path.MoveTo(cx - 40, h * 0.6f);
        path.LineTo(cx + 40, h * 0.6f);
        path.LineTo(cx + 200, h);
        path.LineTo(cx - 200, h);
        path.Close();
        c.DrawPath(path, aisle);
    }

    /// <summary>
    /// The one way from a drawing method to a file: draw receives a transparent canvas and the same
    /// w and h as the picture. It must not keep the canvas, which is disposed as soon as it
    /// returns.
    /// </summary>
    private static void Save(string dir, string name, int w, int h, Action<SKCanvas, int, int> draw)
    {
        // Four bytes per pixel in red, green, blue, alpha order, with the colour not multiplied by
        // alpha, is the layout the Picture below takes over byte for byte; another colour type or
        // alpha type would garble the colours or darken the soft edges.
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas, w, h);
        }
        var p = new Picture(w, h);
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), p.EncodePng());
    }

    /// <summary>
    /// Builds a heart from two mirrored curves between the foot, 0.95 r below cy, and the notch,
    /// 0.45 r above it. The curves stay inside their control points: the sides reach about 0.87 r
    /// and the lobes about 0.62 r above cy, so the shape hangs low around its centre. The caller
    /// owns the path and must dispose it.
    /// </summary>
    private static SKPath HeartPath(float cx, float cy, float r)
    {
        var path = new SKPath();
        path.MoveTo(cx, cy + r * 0.95f);
        path.CubicTo(cx - r * 1.35f, cy + r * 0.05f, cx - r * 0.95f, cy - r * 1.05f, cx, cy - r * 0.45f);
        path.CubicTo(cx + r * 0.95f, cy - r * 1.05f, cx + r * 1.35f, cy + r * 0.05f, cx, cy + r * 0.95f);
        path.Close();
        return path;
    }

    /// <summary>
    /// Lit from the upper left: the gradient starts there in the light colour, made opaque whatever
    /// its alpha, and darkens outwards, with a small shine on the same side.
    /// </summary>
    private static void Heart(SKCanvas c, float cx, float cy, float r, SKColor light, SKColor dark)
    {
        using var path = HeartPath(cx, cy, r);
        using var fill = new SKPaint { IsAntialias = true };
        fill.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.3f, cy - r * 0.4f), r * 1.6f, [light.WithAlpha(255), dark], SKShaderTileMode.Clamp);
        c.DrawPath(path, fill);
        // The floor of 2 keeps the rim visible on small hearts: r = 9 would give 0.54 and gets 2,
        // while the large heart's r of about 59 gives 3.5.
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, r * 0.06f), Color = SKColors.White.WithAlpha(200) };
        c.DrawPath(path, rim);
        using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(150) };
        c.DrawOval(cx - r * 0.42f, cy - r * 0.32f, r * 0.16f, r * 0.1f, shine);
    }

    // The opened heart: rays of light around a heart with a keyhole-shaped light in it.
    private static void OpenHeart(SKCanvas c, int w, int h)
    {
        float cx = w / 2f, cy = h / 2f;
        using var ray = new SKPaint { IsAntialias = true, Color = Gold.WithAlpha(120) };
        for (var i = 0; i < 12; i++)
        {
            // Twelve rays stand 30 degrees apart, each a thin triangle 0.16 radians wide at the
            // centre, so the gaps are wider than the rays. Their overlapping tips at the centre
            // are hidden by the heart drawn next.
            var a = i * Math.PI / 6;
            using var p = new SKPath();
            p.MoveTo(cx, cy);
            p.LineTo(cx + (float)Math.Cos(a - 0.08) * w * 0.5f, cy + (float)Math.Sin(a - 0.08) * h * 0.5f);
            p.LineTo(cx + (float)Math.Cos(a + 0.08) * w * 0.5f, cy + (float)Math.Sin(a + 0.08) * h * 0.5f);
            p.Close();
            c.DrawPath(p, ray);
        }
        Heart(c, cx, cy + h * 0.02f, w * 0.3f, new SKColor(0xFF, 0x9C, 0xC0), Rose);
        using var light = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xF6, 0xD8) };
        c.DrawCircle(cx, cy - h * 0.03f, w * 0.07f, light);
    }

    /// <summary>
    /// The colour is flat from the centre to the share solid of the radius (0 to 1) and fades to
    /// clear at the rim: at w = 128 and 0.8 it holds to about 51 of 64 pixels. The radius comes
    /// from w alone, so a picture lower than it is wide would cut the disc.
    /// </summary>
    private static void Disc(SKCanvas c, int w, int h, SKColor color, float solid)
    {
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), w / 2f, [color, color, color.WithAlpha(0)], [0f, solid, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(w / 2f, h / 2f, w / 2f, paint);
    }

    // The ring's box in wine-red velvet; opened, its lid stands up and the ring with its stone sits in the cushion.
    private static void RingBox(SKCanvas c, int w, int h, bool open)
    {
        var velvet = new SKColor(0x9A, 0x1E, 0x3C);
        var edge = new SKColor(0x5A, 0x0E, 0x22);
        using var body = new SKPaint { IsAntialias = true, Color = velvet };
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = edge };
        using var trim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Gold };
        var baseRect = new SKRect(w * 0.12f, h * 0.55f, w * 0.88f, h * 0.92f);
        if (!open)
        {
            var lid = new SKRect(w * 0.1f, h * 0.32f, w * 0.9f, h * 0.6f);
            // The base comes before the lid because the two overlap: at h = 200 the base starts at
            // 110 and the lid ends at 120, and the lid has to lie in front.
            c.DrawRoundRect(baseRect, 10, 10, body);
            c.DrawRoundRect(baseRect, 10, 10, line);
            c.DrawRoundRect(lid, 18, 18, body);
            c.DrawRoundRect(lid, 18, 18, line);
            c.DrawLine(lid.Left + 6, lid.Bottom - 2, lid.Right - 6, lid.Bottom - 2, trim);
            return;
        }
        var openLid = new SKRect(w * 0.1f, h * 0.08f, w * 0.9f, h * 0.5f);
        c.DrawRoundRect(openLid, 18, 18, body);
        c.DrawRoundRect(openLid, 18, 18, line);
        using var satin = new SKPaint { IsAntialias = true, Color = new SKColor(0xF6, 0xE8, 0xEE) };
        c.DrawRoundRect(new SKRect(openLid.Left + 12, openLid.Top + 12, openLid.Right - 12, openLid.Bottom - 8), 12, 12, satin);
        c.DrawRoundRect(baseRect, 10, 10, body);
        c.DrawRoundRect(baseRect, 10, 10, line);
        using var cushion = new SKPaint { IsAntialias = true, Color = new SKColor(0x6A, 0x12, 0x2C) };
        c.DrawRoundRect(new SKRect(baseRect.Left + 12, baseRect.Top + 8, baseRect.Right - 12, baseRect.Top + 40), 14, 14, cushion);
        // The ring goes on last so that it stands before both halves: at h = 200 its band reaches
        // down to about 126, over the cushion that starts at 118, while the stone's top at 70
        // shows against the satin of the lid.
        Ring(c, w / 2f, h * 0.5f, w * 0.13f, h * 0.1f, 1f, outlined: false);
    }

    // A gold band (its half-widths rx, ry about its centre, 6 below the stone's foot at scale 1) with a cut stone on top;
    // outlined, a dark edge keeps it clear on any plate.
    private static void Ring(SKCanvas c, float x, float y, float rx, float ry, float scale, bool outlined)
    {
        // Here scale sets the stroke widths, the stone's width and the band's drop, while rx and
        // ry set the band's size and, through ry, the stone's height. The edge is 4 × scale wider
        // than the band and drawn under it, so 2 × scale shows on either side: 4 pixels in the
        // icon, whose scale is 128 / 64 = 2.
        using var band = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7 * scale, Color = Gold };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 11 * scale, Color = new SKColor(0x6A, 0x48, 0x10) };
        if (outlined) c.DrawOval(x, y + 6 * scale, rx, ry, edge);
        c.DrawOval(x, y + 6 * scale, rx, ry, band);
        using var stone = new SKPaint { IsAntialias = true, Color = new SKColor(0xE8, 0xF6, 0xFF) };
        using var facet = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 * scale, Color = new SKColor(0x80, 0xB0, 0xE0) };
        using var gem = new SKPath();
        // The stone runs from its pointed foot at 0.2 ry above y through its widest line at ry to
        // its flat top at 1.5 ry, so it straddles the top of the band and has to be drawn after
        // it.
        gem.MoveTo(x, y - ry * 0.2f);
        gem.LineTo(x - 14 * scale, y - ry);
        gem.LineTo(x - 8 * scale, y - ry * 1.5f);
        gem.LineTo(x + 8 * scale, y - ry * 1.5f);
        gem.LineTo(x + 14 * scale, y - ry);
        gem.Close();
        c.DrawPath(gem, stone);
        c.DrawPath(gem, facet);
    }

    /// <summary>The held ring's icon: the ring alone, outlined, on a clear ground.</summary>
    private static void RingIcon(SKCanvas c, int w, int h) => Ring(c, w / 2f, h * 0.5f, w * 0.3f, h * 0.26f, w / 64f, outlined: true);

    private static void Mark(SKCanvas c, int w, int h, string mark)
    {
        using var bubble = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = DeepRose };
        c.DrawCircle(w / 2f, h / 2f, w * 0.44f, bubble);
        c.DrawCircle(w / 2f, h / 2f, w * 0.44f, rim);
        using var font = new SKFont(LabelArt.Typeface, h * 0.62f) { Embolden = true };
        using var fill = new SKPaint { IsAntialias = true, Color = DeepRose };
        // The fixed 0.72 is about half the height plus 0.36 of the font size (0.5 + 0.36 × 0.62 =
        // 0.723), so a new font size needs a new baseline to keep the mark centred.
        c.DrawText(mark, w / 2f, h * 0.72f, SKTextAlign.Center, font, fill);
    }

    // The message frame: a cream plate with a rose border and a thin gold line inside it.
    private static void Frame(SKCanvas c, int w, int h)
    {
        var outer = new SKRect(3, 3, w - 3, h - 3);
        using var plate = new SKPaint { IsAntialias = true };
        plate.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [new SKColor(0xFF, 0xFA, 0xF4, 0xF0), new SKColor(0xFB, 0xE8, 0xEE, 0xF0)], SKShaderTileMode.Clamp);
        c.DrawRoundRect(outer, 22, 22, plate);
        // Centred 3 pixels in and 5 wide, the border stays just inside the canvas and covers the
        // edge of the slightly see-through plate, which shares its rectangle and must be drawn
        // first.
        using var border = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = Rose };
        c.DrawRoundRect(outer, 22, 22, border);
        using var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = Gold };
        c.DrawRoundRect(new SKRect(12, 12, w - 12, h - 12), 16, 16, inner);
    }

    /// <summary>
    /// A triangle pointing down, kept 2 pixels off the edges so its smoothed sides are not cut.
    /// </summary>
    private static void Next(SKCanvas c, int w, int h)
    {
        using var p = new SKPath();
        p.MoveTo(2, 2);
        p.LineTo(w - 2, 2);
        p.LineTo(w / 2f, h - 2);
        p.Close();
        using var fill = new SKPaint { IsAntialias = true, Color = Rose };
        c.DrawPath(p, fill);
    }
}
