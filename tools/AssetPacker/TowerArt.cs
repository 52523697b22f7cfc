using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The tower top's monthly-pack badge: a gold ribbon plate without words (the badge prints the server's rate on it);
/// --masks writes it under content/pictures/tower.
/// </summary>
public static class TowerArt
{
    public const string Folder = "pictures/tower";

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        NoteArt.Save(dir, "premium_badge", 200, 40, Badge);
    }

    private static void Badge(SKCanvas c, int w, int h)
    {
        // Notched ends like a ribbon, a darker gold band and a light rim; the middle stays plain for the words.
        using var ribbon = new SKPath();
        var notch = h * 0.35f;
        ribbon.MoveTo(0, 1);
        ribbon.LineTo(w, 1);
        ribbon.LineTo(w - notch, h / 2f);
        ribbon.LineTo(w, h - 1);
        ribbon.LineTo(0, h - 1);
        ribbon.LineTo(notch, h / 2f);
        ribbon.Close();
        using var fill = new SKPaint { IsAntialias = true };
        fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
            [new SKColor(0xE8, 0xC0, 0x50), new SKColor(0xA0, 0x70, 0x18)], SKShaderTileMode.Clamp);
        c.DrawPath(ribbon, fill);
        using var rim = new SKPaint { Color = new SKColor(0xFF, 0xE8, 0xA0), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        c.DrawPath(ribbon, rim);
        using var band = new SKPaint { Color = new SKColor(0x70, 0x48, 0x08, 0x90), IsAntialias = true };
        c.DrawRect(new SKRect(notch + 4, h - 7, w - notch - 4, h - 4), band);
    }
}
