namespace Vorel.AssetPacker;

/// <summary>
/// The score reward popup's marks: the received stamp, the plate standing for a title reward and the plate a row shows
/// while its picture loads; --masks writes them under content/pictures/event_reward.
/// </summary>
public static class EventRewardArt
{
    public const string Folder = "pictures/event_reward";

    public static readonly (string Name, string Mark, int Width, int Height, string Caption, uint Rgba)[] Marks =
    [
        ("stamp_received", "banner", 130, 50, "受取済", 0xB03030F0),
        ("icon_title_reward", "badge", 90, 90, "称号", 0xC89B2EFF),
        ("icon_loading", "clock", 90, 90, "", 0x8A7A6AFF),
    ];

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        foreach (var (name, mark, w, h, caption, rgba) in Marks)
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), StatusArt.Draw(mark, w, h, rgba, caption).EncodePng());
    }
}
