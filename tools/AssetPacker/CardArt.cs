using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The deck editor's picture-card cells, under content/pictures/card: the frame around the card's picture in the colour of
/// each rarity (its middle clear, so the picture shows), and the rarity star. Written with <c>--masks</c>.
/// </summary>
public static class CardArt
{
    public const string Folder = "pictures/card";
    public const int FrameWidth = 140, FrameHeight = 105, StarSize = 22;

    /// <summary>Frame edges by rarity, 1 first: grey, blue, gold, violet, red.</summary>
    public static readonly uint[] FrameColours = [0x8A8A8AFF, 0x3A8AD0FF, 0xD0A030FF, 0xC040B0FF, 0xE05030FF];

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        for (var i = 0; i < FrameColours.Length; i++)
        {
            var edge = FrameColours[i];
            var rarity = i + 1;
            NoteArt.Save(dir, "frame_rarity_" + rarity, FrameWidth, FrameHeight, (c, w, h) => Frame(c, w, h, edge, rarity));
        }
        NoteArt.Save(dir, "star", StarSize, StarSize, Star);
    }

    // A rounded edge with a brighter inner line, and one notch per rarity along the bottom so the rarities differ in shape too.
    private static void Frame(SKCanvas c, int w, int h, uint rgba, int rarity)
    {
        using var edge = new SKPaint { Color = IconArt.Sk(rgba), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
        using var inner = new SKPaint { Color = new SKColor(255, 255, 255, 140), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f };
        c.DrawRoundRect(new SKRect(2.5f, 2.5f, w - 2.5f, h - 2.5f), 8, 8, edge);
        c.DrawRoundRect(new SKRect(6, 6, w - 6, h - 6), 5, 5, inner);
        using var notch = new SKPaint { Color = IconArt.Sk(rgba), IsAntialias = true };
        for (var n = 0; n < rarity; n++) c.DrawCircle(w - 10 - n * 9, h - 10, 3, notch);
    }

    // A five-pointed gold star with a dark rim.
    private static void Star(SKCanvas c, int w, int h)
    {
        using var path = new SKPath();
        var (cx, cy) = (w / 2f, h / 2f + 0.5f);
        for (var k = 0; k < 10; k++)
        {
            var r = k % 2 == 0 ? w * 0.48f : w * 0.2f;
            var a = -MathF.PI / 2 + k * MathF.PI / 5;
            var (x, y) = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (k == 0) path.MoveTo(x, y);
            else path.LineTo(x, y);
        }
        path.Close();
        using var fill = new SKPaint { Color = new SKColor(0xFF, 0xD0, 0x40), IsAntialias = true };
        using var rim = new SKPaint { Color = new SKColor(0x80, 0x50, 0x10), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f };
        c.DrawPath(path, fill);
        c.DrawPath(path, rim);
    }
}
