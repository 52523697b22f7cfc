namespace Vorel.AssetPacker;

/// <summary>
/// The loading indicator's mascot: two poses its animation swaps between (the navigator's disc lit in two tints, the
/// second with a raised mark) and the grey resting one it shows before the first swap; --masks writes them under
/// content/pictures/loading.
/// </summary>
public static class LoadingArt
{
    public const string Folder = "pictures/loading";

    public static readonly (string Name, string Mark, string Caption, uint Rgba)[] Mascots =
    [
        ("mascot_0", "badge", "ナビ", 0xE0A040FF),
        ("mascot_1", "badge", "ナビ!", 0x40A0E0FF),
        ("mascot_2", "badge", "ナビ", 0x8A90A8FF),
    ];

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        foreach (var (name, mark, caption, rgba) in Mascots)
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), StatusArt.Draw(mark, 96, 96, rgba, caption).EncodePng());
    }
}
