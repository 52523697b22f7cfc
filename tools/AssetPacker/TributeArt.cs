namespace Vorel.AssetPacker;

/// <summary>
/// The present event's button plates: a row's present button, the item and crystal pages' filter and sort buttons and
/// the dialogs' OK (taken and refused), without words (the buttons draw their own labels); --masks writes them under content/pictures/tribute.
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
    }
}
