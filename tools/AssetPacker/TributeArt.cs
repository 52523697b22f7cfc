using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The present event's button plates: a row's present button, the item and crystal pages' filter and sort buttons and
/// the dialogs' OK (taken and refused), without words (the buttons draw their own labels); the frame behind a crystal
/// cell; the rare-crystal warning's check box, empty and ticked. --masks writes them under content/pictures/tribute.
/// </summary>
public static class TributeArt
{
    public const string Folder = "pictures/tribute";

    public static readonly (string Name, int Width, int Height, uint Rgba)[] Plates =
    [
        ("btn_tribute_present", 140, 64, 0xD04880FF),
        ("btn_tribute_filter", 120, 52, 0x3A5A8AFF),
        ("btn_tribute_sort", 120, 52, 0x6A4A8AFF),
        // The dialogs' OK: as it is taken, and refused.
        ("btn_tribute_ok", 220, 72, 0xD04A88FF),
        ("btn_tribute_ok_off", 220, 72, 0x5A5064FF),
    ];

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        foreach (var (name, w, h, rgba) in Plates)
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), StatusArt.Draw("plate", w, h, rgba, "").EncodePng());
        NoteArt.Save(dir, "materia_cell_frame", 116, 116, CellFrame);
        NoteArt.Save(dir, "check_off", 40, 40, (c, w, h) => CheckBox(c, w, h, false));
        NoteArt.Save(dir, "check_on", 40, 40, (c, w, h) => CheckBox(c, w, h, true));
    }

    // A dark rounded well with a pink rim, a little larger than the cell so its edge shows round it.
    private static void CellFrame(SKCanvas c, int w, int h)
    {
        var box = new SKRect(2, 2, w - 2, h - 2);
        using var well = new SKPaint { Color = new SKColor(0x24, 0x18, 0x2C, 0xE0), IsAntialias = true };
        using var rim = new SKPaint { Color = new SKColor(0xD0, 0x6A, 0x9C), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        using var shine = new SKPaint { Color = new SKColor(0xFF, 0xD0, 0xE8, 0x90), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
        c.DrawRoundRect(box, 12, 12, well);
        c.DrawRoundRect(box, 12, 12, rim);
        c.DrawRoundRect(new SKRect(6, 6, w - 6, h - 6), 9, 9, shine);
    }

    // A white box with a grey rim; ticked, a bold pink check mark runs out over its top right corner.
    private static void CheckBox(SKCanvas c, int w, int h, bool ticked)
    {
        var box = new SKRect(3, 5, w - 7, h - 3);
        using var fill = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var rim = new SKPaint { Color = new SKColor(0x70, 0x68, 0x78), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f };
        c.DrawRoundRect(box, 5, 5, fill);
        c.DrawRoundRect(box, 5, 5, rim);
        if (!ticked) return;
        using var tick = new SKPaint
        {
            Color = new SKColor(0xD0, 0x4A, 0x88), IsAntialias = true, Style = SKPaintStyle.Stroke,
            StrokeWidth = w / 7f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
        };
        using var path = new SKPath();
        path.MoveTo(w * 0.22f, h * 0.55f);
        path.LineTo(w * 0.42f, h * 0.76f);
        path.LineTo(w * 0.88f, h * 0.14f);
        c.DrawPath(path, tick);
    }
}
