using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// Placeholder pictures a player can read: a hue and frame of the family, a mark, and the family's name and
/// the id as text in the shipped Japanese font. Small pictures (icons) get a bold mark, the id and, from 96 pixels on, the family's name in small type.
/// </summary>
public static class LabelArt
{
    private static readonly Lazy<SKTypeface?> Face = new(LoadFace);

    /// <summary>The content folder whose font is used; set by the packer before drawing.</summary>
    public static string? ContentRoot { get; set; }

    private static SKTypeface? LoadFace()
    {
        var path = ContentRoot is null ? null : Path.Combine(ContentRoot, "fonts", "ipagp.ttf");
        return path is not null && File.Exists(path) ? SKTypeface.FromFile(path) : null;
    }

    /// <summary>The shipped font, or the default face when the content has none.</summary>
    public static SKTypeface Typeface => Face.Value ?? SKTypeface.Default;

    public static Picture Draw(int width, int height, uint rgba, string title, string id, string? silhouette)
    {
        var p = Placeholders.Card("", width, height, rgba, silhouette ?? "circle");
        Over(p, canvas =>
        {
            var small = Math.Min(width, height) <= 128;
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 160), IsAntialias = true };
            var face = Typeface;
            if (small && width != height)
            {
                // A button face or a plate: the screen sets its label across its middle, so the id stands at the foot.
                using var font = new SKFont(face, Math.Max(10, height / 4f));
                Fit(font, id, width * 0.92f);
                Text(canvas, id, width / 2f, height * 0.9f, font, paint, shadow, p);
                if (width >= 96 && height >= 96 && title.Length > 0)
                {
                    using var name = new SKFont(face, height / 7f);
                    Fit(name, title, width * 0.92f);
                    Text(canvas, title, width / 2f, height * 0.06f + name.Size, name, paint, shadow, p);
                }
            }
            else if (small)
            {
                // Screens set a square icon's count, level and marks along its foot, so its own words keep to the top half.
                var top = height * 0.06f;
                // An icon big enough to read says what it is above its id.
                if (width >= 96 && height >= 96 && title.Length > 0)
                {
                    using var name = new SKFont(face, height / 7f);
                    Fit(name, title, width * 0.92f);
                    Text(canvas, title, width / 2f, top + name.Size, name, paint, shadow, p);
                    top += name.Size * 1.25f;
                }
                using var font = new SKFont(face, Math.Max(10, height / 5f));
                // A long name shrinks to the icon's width rather than losing its ends at the edges.
                Fit(font, id, width * 0.92f);
                Text(canvas, id, width / 2f, top + font.Size, font, paint, shadow, p);
            }
            else
            {
                using var big = new SKFont(face, Math.Clamp(Math.Min(width / 9f, height / 6f), 12, 56));
                using var idFont = new SKFont(face, Math.Clamp(Math.Min(width / 6f, height / 4f), 14, 96));
                if (id.Length == 0)
                {
                    // A picture whose words are its own (a menu's banner) prints them alone, across its middle.
                    Fit(idFont, title, width * 0.9f);
                    Text(canvas, title, width / 2f, height / 2f + idFont.Size * 0.36f, idFont, paint, shadow, p);
                    return;
                }
                Fit(big, title, width * 0.9f);
                Text(canvas, title, width / 2f, height * 0.16f + big.Size, big, paint, shadow, p);
                Fit(idFont, id, width * 0.92f);
                Text(canvas, id, width / 2f, height * 0.92f, idFont, paint, shadow, p);
            }
        });
        return p;
    }

    /// <summary>
    /// A face that lists pin marks to the corners of (a rarity, a heart, an element): the family's name and the id in a
    /// band across the middle, no wider than the space between the corners.
    /// </summary>
    public static Picture Middle(int width, int height, uint rgba, string title, string id, string? silhouette)
    {
        var p = Placeholders.Card("", width, height, rgba, silhouette ?? "circle");
        var banner = width > height * 1.5f;
        Over(p, canvas =>
        {
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 160), IsAntialias = true };
            if (banner)
            {
                // A banner's marks run along its top edge, so its words sit a little below the middle.
                var band = width * 0.5f;
                using var name = new SKFont(Typeface, Math.Max(9, height / 9f));
                using var idFont = new SKFont(Typeface, Math.Max(10, height / 6f));
                Fit(name, title, band);
                Fit(idFont, id, band);
                var top = height * 0.58f - (name.Size + idFont.Size * 1.1f) / 2f;
                if (title.Length > 0) Text(canvas, title, width / 2f, top + name.Size, name, paint, shadow, p);
                Text(canvas, id, width / 2f, top + name.Size + idFont.Size * 1.1f, idFont, paint, shadow, p);
                return;
            }
            // A small face: lists set a rarity plate along its top reaching past a third of it, a mark on each side at
            // half height (secretary on the left; equipped, stored on the right), element, kind and heart marks along
            // its foot, whose right corner mark reaches up past half of it (the book sets its foot marks higher still, from
            // four sevenths down). The words keep to the box those leave: just left of the centre, from under the plate to
            // above the foot's marks.
            var x = width * 0.445f;
            var room = width * 0.2f;
            using var small = new SKFont(Typeface, height / 13.5f);
            using var figure = new SKFont(Typeface, height / 14f);
            // A family word too long for the box at a readable size gives way to its last word ("魔剣 破損S" → "破損S").
            var shown = title;
            FitDown(small, shown, room);
            if (small.Size < 8 && shown.LastIndexOf(' ') is var cut and > 0)
            {
                shown = shown[(cut + 1)..];
                small.Size = height / 13.5f;
                FitDown(small, shown, room);
            }
            FitDown(figure, id, room);
            if (shown.Length > 0) Text(canvas, shown, x, height * 0.465f, small, paint, shadow, p);
            Text(canvas, id, x, height * 0.535f, figure, paint, shadow, p);
        });
        return p;
    }

    // Shrinks the font until the text fits the width, to no less than 6 points (a small face's words).
    private static void FitDown(SKFont font, string text, float width)
    {
        while (font.Size > 6 && font.MeasureText(text) > width) font.Size -= 0.5f;
    }

    /// <summary>
    /// A stamp card: its title across the top and one box per day at the day's place (the centre, in the card's pixels
    /// from its top left, and the stamp's scale of 96 points), the day written under it: the stamps land in the boxes.
    /// </summary>
    public static Picture StampCard(int width, int height, uint rgba, string title, IReadOnlyList<(float X, float Y, float Scale, int Day)> days)
    {
        var p = Placeholders.Card("", width, height, rgba, "plain");
        Over(p, canvas =>
        {
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 160), IsAntialias = true };
            using var titleFont = new SKFont(Typeface, Math.Clamp(width / 14f, 14, 44));
            Fit(titleFont, title, width * 0.9f);
            Text(canvas, title, width / 2f, height * 0.02f + titleFont.Size, titleFont, paint, shadow, p);
            using var box = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 0x60), IsAntialias = true };
            using var rim = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 0xE0), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
            using var dayFont = new SKFont(Typeface, 20);
            foreach (var (x, y, scale, day) in days)
            {
                var half = 46 * scale;
                var r = new SKRect(x - half, y - half, x + half, y + half);
                canvas.DrawRoundRect(r, 10, 10, box);
                canvas.DrawRoundRect(r, 10, 10, rim);
                Text(canvas, day.ToString(System.Globalization.CultureInfo.InvariantCulture) + "日目", x, r.Bottom + 6 + dayFont.Size, dayFont, paint, shadow, p);
            }
        });
        return p;
    }

    /// <summary>Text alone on a clear ground, as large as fits, in the colour with a dark rim: digits and words a board sets in a row.</summary>
    public static Picture Glyph(int width, int height, uint rgba, string text)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var font = new SKFont(Typeface, height * 0.9f);
            Fit(font, text, width * 0.94f);
            var baseline = height / 2f + font.Size * 0.36f;
            using var rim = new SKPaint { Color = new SKColor(60, 20, 0), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, height / 12f) };
            using var ink = new SKPaint { Color = new SKColor((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8)), IsAntialias = true };
            canvas.DrawText(text, width / 2f, baseline, SKTextAlign.Center, font, rim);
            canvas.DrawText(text, width / 2f, baseline, SKTextAlign.Center, font, ink);
        }
        var p = new Picture(width, height);
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        return p;
    }

    /// <summary>A small caption in the bottom-right corner, for backgrounds that screens draw their own titles over.</summary>
    public static void Corner(Picture p, string text)
    {
        if (text.Length == 0) return;
        Over(p, canvas =>
        {
            using var font = new SKFont(Typeface, Math.Clamp(p.Height / 40f, 10, 18));
            Fit(font, text, p.Width * 0.45f);
            using var paint = new SKPaint { Color = new SKColor(255, 255, 255, 200), IsAntialias = true };
            using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 140), IsAntialias = true };
            var x = p.Width - 6 - font.MeasureText(text) / 2;
            Text(canvas, text, x, p.Height - 6, font, paint, shadow, p);
        });
    }

    /// <summary>Words centred on (cx, cy), as wide as fits in maxWidth: the pixel font's stand-in for letters it does not draw.</summary>
    public static void Centred(Picture p, string text, int cx, int cy, int maxWidth, uint rgba)
    {
        if (text.Length == 0) return;
        Over(p, canvas =>
        {
            using var font = new SKFont(Typeface, Math.Clamp(p.Height / 24f, 12, 40));
            Fit(font, text, maxWidth);
            using var paint = new SKPaint { Color = IconArt.Sk(rgba), IsAntialias = true };
            using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 140), IsAntialias = true };
            Text(canvas, text, cx, cy + font.Size * 0.35f, font, paint, shadow, p);
        });
    }

    // Draws on a clear layer the picture's size and lays it over the picture by its alpha.
    private static void Over(Picture p, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        var px = bitmap.GetPixelSpan();
        for (var i = 0; i < p.Pixels.Length; i += 4)
        {
            var a = px[i + 3];
            if (a == 0) continue;
            for (var c = 0; c < 3; c++) p.Pixels[i + c] = (byte)((px[i + c] * a + p.Pixels[i + c] * (255 - a)) / 255);
        }
    }

    private static void Fit(SKFont font, string text, float width)
    {
        while (font.Size > 10 && font.MeasureText(text) > width) font.Size -= 1;
    }

    // Centred on x with its baseline at y and a shadow below right; the words' box is recorded on the picture.
    private static void Text(SKCanvas canvas, string text, float x, float y, SKFont font, SKPaint paint, SKPaint shadow, Picture into)
    {
        canvas.DrawText(text, x + 1.5f, y + 1.5f, SKTextAlign.Center, font, shadow);
        canvas.DrawText(text, x, y, SKTextAlign.Center, font, paint);
        if (text.Length == 0) return;
        var advance = font.MeasureText(text, out var ink);
        into.AddCaption(x - advance / 2 + ink.Left - 1, y + ink.Top - 1, ink.Width + 3.5f, ink.Height + 3.5f);
    }
}
