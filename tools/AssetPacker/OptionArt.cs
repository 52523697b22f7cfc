using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// The options pages' switch plates: a toggle off and on ("OFF", "ON") and a choice button unchosen and chosen, one
/// pair each, and the notification sound's marks, as pictures under content/pictures/option that the pages name by their path. Written with <c>--icons</c>.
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
    }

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
