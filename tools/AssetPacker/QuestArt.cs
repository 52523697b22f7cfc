using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The quest screen's pictures: the bubble a room member's stamp pops up in (white, a grey rim and a tail towards
/// the member's card); --masks writes them under content/pictures/quest.
/// </summary>
public static class QuestArt
{
    public const string Folder = "pictures/quest";

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "stamp_bubble.png"), StampBubble(96).EncodePng());
    }

    /// <summary>A round-cornered bubble filling most of the square, its tail at the lower left.</summary>
    public static Picture StampBubble(int size)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var rim = Math.Max(2f, size / 32f);
            var body = new SKRect(rim, rim, size - rim, size * 0.84f);
            using var path = new SKPath();
            path.AddRoundRect(body, size * 0.2f, size * 0.2f);
            using var tail = new SKPath();
            tail.MoveTo(size * 0.22f, body.Bottom - size * 0.06f);
            tail.LineTo(size * 0.14f, size - rim);
            tail.LineTo(size * 0.42f, body.Bottom - size * 0.06f);
            tail.Close();
            using var shape = path.Op(tail, SKPathOp.Union);
            using var fill = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var edge = new SKPaint { Color = new SKColor(0x90, 0x98, 0xB0), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = rim };
            canvas.DrawPath(shape, fill);
            canvas.DrawPath(shape, edge);
        }
        var p = new Picture(size, size);
        bitmap.GetPixelSpan().CopyTo(p.Pixels);
        return p;
    }
}
