using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The attention mark menus put on a button with something new behind it (a mission to collect, a request waiting):
/// a red disc, white-rimmed, with "!" on it. One picture for every menu, drawn large and shown at each badge's size.
/// </summary>
public static class BadgeArt
{
    public const string Folder = "pictures/common";

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        var mark = IconArt.Disc("attention", 48, "!", 0xE03030FF);
        using var bitmap = new SKBitmap(new SKImageInfo(mark.W, mark.H, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            mark.Draw(canvas, mark.W, mark.H);
        }
        var p = new Picture(mark.W, mark.H);
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        File.WriteAllBytes(Path.Combine(dir, "attention.png"), p.EncodePng());
    }
}
