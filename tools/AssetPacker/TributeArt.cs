namespace Vorel.AssetPacker;

/// <summary>
/// The present event's button plates: a row's present button and the item and crystal pages' filter and sort buttons,
/// without words (the buttons draw their own labels); --masks writes them under content/pictures/tribute.
/// </summary>
public static class TributeArt
{
    public const string Folder = "pictures/tribute";

    public static readonly (string Name, int Width, int Height, uint Rgba)[] Plates =
    [
        ("btn_tribute_present", 140, 64, 0xD04880FF),
        ("btn_tribute_filter", 120, 52, 0x3A5A8AFF),
        ("btn_tribute_sort", 120, 52, 0x6A4A8AFF),
    ];

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        foreach (var (name, w, h, rgba) in Plates)
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), StatusArt.Draw("plate", w, h, rgba, "").EncodePng());
    }
}
