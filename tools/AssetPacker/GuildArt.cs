namespace Vorel.AssetPacker;

/// <summary>
/// The guild widgets' plates: the tab in its plain (0) and chosen (1) look, the role row's set/change button and the sort panels' keys, all
/// without words (the widgets draw their own labels); --masks writes them under content/pictures/guild.
/// </summary>
public static class GuildArt
{
    public const string Folder = "pictures/guild";

    public static readonly (string Name, int Width, int Height, uint Rgba)[] Plates =
    [
        ("tab_guild_0", 180, 60, 0x3C3428FF),
        ("tab_guild_1", 180, 60, 0xB07A28FF),
        ("btn_guild_role", 130, 60, 0x3A7A4AFF),
        // The guild sort panels' keys: plain, chosen.
        ("toggle_sort_0", 160, 60, 0x3050C0FF),
        ("toggle_sort_1", 160, 60, 0xE04040FF),
    ];

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        foreach (var (name, w, h, rgba) in Plates)
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), StatusArt.Draw("plate", w, h, rgba, "").EncodePng());
    }
}
