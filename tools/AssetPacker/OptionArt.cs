using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The options pages' switch plates: a toggle off and on ("OFF", "ON") and a choice button unchosen and chosen, one
/// pair each, the notification sound's marks, the three tabs (left, centre, right; not selected and selected) and the
/// blur buttons' level icon and word, as pictures under content/pictures/option that the pages name by their path. Written with <c>--icons</c>.
/// </summary>
public static class OptionArt
{
    public const string Folder = "pictures/option";

    private static IEnumerable<IconArt.Icon> Plates()
    {
        yield return IconArt.Plate("toggle_0", 120, 46, "OFF", 0x505050FF, small: true);
        yield return IconArt.Plate("toggle_1", 120, 46, "ON", 0xD99A1AFF, small: true);
        yield return IconArt.Plate("button_0", 132, 46, "", 0x505050FF);
        yield return IconArt.Plate("button_1", 132, 46, "", 0xD99A1AFF);
        // The notification sound's marks: the system chime, the navigator's voice, silence.
        yield return IconArt.Plate("sound_system", 32, 32, "音", 0x2F7FBFFF, small: true);
        yield return IconArt.Plate("sound_davu", 32, 32, "ナビ", 0xB0508CFF, small: true);
        yield return IconArt.Plate("sound_none", 32, 32, "無", 0x606060FF, small: true);
        foreach (var (side, name) in new[] { (-1, "left"), (0, "center"), (1, "right") })
        {
            yield return Tab("tab_" + name + "_0", side, 0x3A3A44FF);
            yield return Tab("tab_" + name + "_1", side, 0x784000FF);
        }
        string[] words = ["なし", "弱", "中", "強"];
        for (var level = 0; level < words.Length; level++)
        {
            yield return BlurIcon(level);
            yield return Word("blur_label_" + level, words[level]);
        }
    }

    // A tab rounded on its outer side only, so the three read as one bar.
    private static IconArt.Icon Tab(string name, int side, uint rgba) => new(name, 196, 70, (c, w, h) =>
    {
        using var fill = new SKPaint { Color = IconArt.Sk(rgba), IsAntialias = true };
        using var edge = new SKPaint { Color = SKColors.White.WithAlpha(170), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        var rect = new SKRect(1, 1, w - 1, h - 1);
        var r = h / 3f;
        using var shape = new SKRoundRect();
        shape.SetRectRadii(rect, [new(side <= 0 ? r : 2, side <= 0 ? r : 2), new(side >= 0 ? r : 2, side >= 0 ? r : 2),
            new(side >= 0 ? r : 2, side >= 0 ? r : 2), new(side <= 0 ? r : 2, side <= 0 ? r : 2)]);
        if (side == 0) shape.SetRect(rect);
        c.DrawRoundRect(shape, fill);
        c.DrawRoundRect(shape, edge);
    });

    // A dot that grows softer with the level: how strongly the home base behind the screens is blurred.
    private static IconArt.Icon BlurIcon(int level) => new("blur_icon_" + level, 24, 24, (c, w, h) =>
    {
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        if (level > 0) paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, level * 1.4f);
        c.DrawCircle(w / 2f, h / 2f, 6.5f, paint);
    });

    private static IconArt.Icon Word(string name, string text) => new(name, 24 * text.Length + 6, 30, (c, w, h) => IconArt.Glyph(c, text, w, h, 0.7f));

    public static void Write(string contentRoot)
    {
        LabelArt.ContentRoot ??= contentRoot;
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        foreach (var icon in Plates())
        {
            using var bitmap = new SKBitmap(new SKImageInfo(icon.W, icon.H, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                icon.Draw(canvas, icon.W, icon.H);
            }
            var picture = new Picture(icon.W, icon.H);
            bitmap.GetPixelSpan().CopyTo(picture.Pixels);
            File.WriteAllBytes(Path.Combine(dir, icon.Name + ".png"), picture.EncodePng());
        }
    }
}
