using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The battle HUD's marks, drawn white and grey so the scene's colour (and the drive button's animator) tints them: the
/// drive button's round plate and its additive glow, the drive gauge's gem, the enemy's guard-level shields and its
/// reserve gems; --masks writes them under content/pictures/battle.
/// </summary>
public static class BattleHudArt
{
    public const string Folder = "pictures/battle";

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "drive_button.png"), DriveButton(140).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "drive_glow.png"), DriveGlow(140).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "drive_gem.png"), Gem(28).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "guard_mark.png"), Shield(40).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "reserve_mark.png"), Orb(20).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "guard_label.png"), GuardLabel("ガード", false).EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "guard_refused.png"), GuardLabel("ガード不可", true).EncodePng());
    }

    /// <summary>
    /// The word shown while the guard is held, in its own colours (the label shows at its native size, untinted): a
    /// blue shield and the word in pale blue; a refused guard, a cracked red shield and the word in red.
    /// </summary>
    public static Picture GuardLabel(string word, bool refused)
    {
        const int h = 76;
        using var font = new SKFont(LabelArt.Typeface, 46) { Embolden = true };
        var textWidth = font.MeasureText(word, out var ink);
        var w = (int)MathF.Ceiling(h + textWidth + 18);
        var tone = refused ? new SKColor(0xFF, 0x5A, 0x5A) : new SKColor(0x8C, 0xD2, 0xFF);
        var deep = refused ? new SKColor(0x78, 0x10, 0x18) : new SKColor(0x10, 0x3C, 0x78);
        var p = Draw(w, h, canvas =>
        {
            var s = h * 0.86f;
            canvas.Save();
            canvas.Translate(h * 0.07f + 4, h * 0.07f);
            using var shield = ShieldPath(s);
            using (var body = new SKPaint { IsAntialias = true })
            {
                body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, s), [tone, deep], [0f, 1f], SKShaderTileMode.Clamp);
                canvas.DrawPath(shield, body);
            }
            using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = SKColors.White })
                canvas.DrawPath(shield, rim);
            if (refused)
            {
                // The crack runs from the top edge to the foot.
                using var crack = new SKPath();
                crack.MoveTo(s * 0.56f, s * 0.06f);
                crack.LineTo(s * 0.42f, s * 0.36f);
                crack.LineTo(s * 0.6f, s * 0.52f);
                crack.LineTo(s * 0.46f, s * 0.92f);
                using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(0x20, 0x04, 0x08), StrokeJoin = SKStrokeJoin.Miter };
                canvas.DrawPath(crack, line);
            }
            canvas.Restore();
            var x = h + 6 - ink.Left;
            var baseline = h / 2f - (ink.Top + ink.Bottom) / 2f;
            using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeJoin = SKStrokeJoin.Round, Color = deep })
                canvas.DrawText(word, x, baseline, SKTextAlign.Left, font, outline);
            using (var fill = new SKPaint { IsAntialias = true, Color = tone })
                canvas.DrawText(word, x, baseline, SKTextAlign.Left, font, fill);
        });
        p.AddCaption(h + 6 - 3, h / 2f - ink.Height / 2f - 3, textWidth + 6, ink.Height + 6);
        return p;
    }

    /// <summary>A round plate: a bright rim, a face lit from above, a thin inner ring; opaque inside its circle.</summary>
    public static Picture DriveButton(int size) => Draw(size, size, canvas =>
    {
        var c = size / 2f;
        var r = size * 0.48f;
        using var rim = new SKPaint { Color = new SKColor(0xE8, 0xE8, 0xE8), IsAntialias = true };
        canvas.DrawCircle(c, c, r, rim);
        using var face = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(c, c - r), new SKPoint(c, c + r),
                [SKColors.White, new SKColor(0xB8, 0xB8, 0xB8)], [0f, 1f], SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(c, c, r * 0.9f, face);
        using var ring = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 0xB0), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, size / 70f) };
        canvas.DrawCircle(c, c, r * 0.78f, ring);
    });

    /// <summary>A soft ring of light around the button, white (drawn additive, its grey set by the glow's pulse).</summary>
    public static Picture DriveGlow(int size) => Draw(size, size, canvas =>
    {
        var c = size / 2f;
        using var glow = new SKPaint
        {
            Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.07f,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.03f),
        };
        canvas.DrawCircle(c, c, size * 0.42f, glow);
    });

    /// <summary>A cut gem: a diamond with a lighter upper facet.</summary>
    public static Picture Gem(int size) => Draw(size, size, canvas =>
    {
        var c = size / 2f;
        var r = size * 0.46f;
        using var body = new SKPath();
        body.MoveTo(c, c - r);
        body.LineTo(c + r, c);
        body.LineTo(c, c + r);
        body.LineTo(c - r, c);
        body.Close();
        using var fill = new SKPaint { Color = new SKColor(0xD0, 0xD0, 0xD0), IsAntialias = true };
        canvas.DrawPath(body, fill);
        using var facet = new SKPath();
        facet.MoveTo(c, c - r);
        facet.LineTo(c + r * 0.5f, c - r * 0.1f);
        facet.LineTo(c - r * 0.5f, c - r * 0.1f);
        facet.Close();
        using var light = new SKPaint { Color = SKColors.White, IsAntialias = true };
        canvas.DrawPath(facet, light);
    });

    /// <summary>A small shield, white with a grey edge.</summary>
    public static Picture Shield(int size) => Draw(size, size, canvas =>
    {
        var w = (float)size;
        using var path = ShieldPath(w);
        using var fill = new SKPaint { Color = SKColors.White, IsAntialias = true };
        canvas.DrawPath(path, fill);
        using var edge = new SKPaint { Color = new SKColor(0x90, 0x90, 0x90), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, w / 16f) };
        canvas.DrawPath(path, edge);
    });

    // A shield's outline filling a square of side w: a flat top with raised shoulders, narrowing to a point.
    private static SKPath ShieldPath(float w)
    {
        var path = new SKPath();
        path.MoveTo(w * 0.5f, w * 0.06f);
        path.LineTo(w * 0.88f, w * 0.2f);
        path.CubicTo(w * 0.88f, w * 0.6f, w * 0.7f, w * 0.82f, w * 0.5f, w * 0.95f);
        path.CubicTo(w * 0.3f, w * 0.82f, w * 0.12f, w * 0.6f, w * 0.12f, w * 0.2f);
        path.Close();
        return path;
    }

    /// <summary>A round bead lit at its upper left.</summary>
    public static Picture Orb(int size) => Draw(size, size, canvas =>
    {
        var c = size / 2f;
        using var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(c * 0.75f, c * 0.7f), size * 0.55f,
                [SKColors.White, new SKColor(0xB0, 0xB0, 0xB0)], [0f, 1f], SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(c, c, size * 0.46f, body);
    });

    internal static Picture Draw(int width, int height, Action<SKCanvas> paint)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }
        var p = new Picture(width, height);
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        return p;
    }
}
