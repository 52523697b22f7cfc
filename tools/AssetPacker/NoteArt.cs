using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The equipment memo's slot cards, under content/pictures/note: the card frames (complete, empty and changeable, empty
/// and locked with a padlock), the change mark, the first-slot label, the state labels and health marks of the girl's
/// side, and the damage spark, the job cell's remove face; the deck cards' list labels by deck number. Written with <c>--masks</c>.
/// </summary>
public static class NoteArt
{
    public const string Folder = "pictures/note";
    public const int CardWidth = 580, CardHeight = 120;

    /// <summary>The plates: name, size, caption and colour, as the card shows them.</summary>
    public static readonly (string Name, int W, int H, string Text, uint Rgba)[] Plates =
    [
        ("change_icon", 220, 48, "＋ 魔剣を登録", 0x2F7F5FFF),
        ("job_remove", 192, 210, "はずす", 0x5A3030FF),
        ("label_first", 70, 28, "先頭", 0xC04A4AFF),
        ("label_hunt", 74, 24, "出撃中", 0xC05030FF),
        ("label_repair", 74, 24, "修理中", 0x3080A0FF),
        ("label_down", 74, 24, "戦闘不能", 0x802020FF),
        ("label_lost", 74, 24, "消滅", 0x400000FF),
        ("label_storage", 74, 24, "倉庫中", 0x6A5A30FF),
        ("icon_lost", 30, 30, "滅", 0x600000FF),
        ("icon_break", 30, 30, "破", 0xA04010FF),
        ("mark_hp_warning", 64, 20, "HP注意", 0xC0A020FF),
        ("mark_hp_danger", 64, 20, "HP危険", 0xC02020FF),
        ("mark_lp_warning", 64, 20, "LP注意", 0xC0A020FF),
        ("mark_lp_danger", 64, 20, "LP危険", 0xC02020FF),
        ("mark_mp_empty", 64, 20, "MP不足", 0x3050B0FF),
        ("mark_assistant", 56, 22, "秘書", 0xB0508CFF),
    ];

    /// <summary>How many deck numbers the deck cards' list labels cover ("装備リスト1" on).</summary>
    public const int ListLabels = 10;

    /// <summary>Frame colours by picture index: complete, changeable, locked.</summary>
    public static readonly (uint Fill, uint Edge)[] Flames = [(0x22304AFF, 0xD0A040FF), (0x24303CFF, 0x60C090FF), (0x262626FF, 0x606060FF)];

    public static void Write(string contentRoot)
    {
        LabelArt.ContentRoot ??= contentRoot;
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        for (var i = 0; i < Flames.Length; i++) Save(dir, "flame_" + i, CardWidth, CardHeight, (c, w, h) => Flame(c, w, h, Flames[i], locked: i == 2));
        foreach (var (name, w, h, text, rgba) in Plates)
        {
            var icon = IconArt.Plate(name, w, h, text, rgba);
            Save(dir, name, w, h, icon.Draw);
        }
        Save(dir, "spark", 32, 32, Spark);
        for (var n = 1; n <= ListLabels; n++)
        {
            var label = IconArt.Plate("list_label_" + n, 180, 30, "装備リスト" + n, 0x6A4A20FF);
            Save(dir, label.Name, label.W, label.H, label.Draw);
        }
    }

    /// <summary>Draws one picture on a clear canvas and writes it as dir/name.png.</summary>
    internal static void Save(string dir, string name, int w, int h, Action<SKCanvas, int, int> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas, w, h);
        }
        var picture = new Picture(w, h);
        bitmap.GetPixelSpan().CopyTo(picture.Pixels);
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), picture.EncodePng());
    }

    // A rounded card with a coloured edge; the locked one carries a padlock in its middle.
    private static void Flame(SKCanvas c, int w, int h, (uint Fill, uint Edge) colours, bool locked)
    {
        using var fill = new SKPaint { Color = IconArt.Sk(colours.Fill), IsAntialias = true };
        using var edge = new SKPaint { Color = IconArt.Sk(colours.Edge), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        var rect = new SKRect(2, 2, w - 2, h - 2);
        c.DrawRoundRect(rect, 12, 12, fill);
        c.DrawRoundRect(rect, 12, 12, edge);
        if (!locked) return;
        using var metal = new SKPaint { Color = IconArt.Sk(0x909090FF), IsAntialias = true };
        using var shackle = new SKPaint { Color = IconArt.Sk(0x909090FF), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
        float cx = w / 2f, cy = h / 2f + 8;
        c.DrawArc(new SKRect(cx - 13, cy - 36, cx + 13, cy - 8), 180, 180, false, shackle);
        c.DrawLine(cx - 13, cy - 22, cx - 13, cy - 10, shackle);
        c.DrawLine(cx + 13, cy - 22, cx + 13, cy - 10, shackle);
        c.DrawRoundRect(new SKRect(cx - 20, cy - 12, cx + 20, cy + 18), 4, 4, metal);
        using var hole = new SKPaint { Color = IconArt.Sk(colours.Fill), IsAntialias = true };
        c.DrawCircle(cx, cy + 1, 4, hole);
    }

    // A four-pointed star, hot at its middle.
    private static void Spark(SKCanvas c, int w, int h)
    {
        float cx = w / 2f, cy = h / 2f, r = w / 2f - 1, k = r * 0.22f;
        using var path = IconArt.FourPointStar(cx, cy, r, k);
        using var paint = new SKPaint { Color = IconArt.Sk(0xFF8030FF), IsAntialias = true };
        c.DrawPath(path, paint);
        using var core = new SKPaint { Color = IconArt.Sk(0xFFF0A0FF), IsAntialias = true };
        c.DrawCircle(cx, cy, k * 1.2f, core);
    }
}
