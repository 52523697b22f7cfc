namespace Vorel.AssetPacker;

/// <summary>
/// The smithy panels' submit pictures (rubies, items, remodel, rebirth: a plate of the work's colour with its word);
/// --masks writes them under content/pictures/smithy.
/// </summary>
public static class SmithyArt
{
    public const string Folder = "pictures/smithy";

    public static readonly (string Name, string Caption, uint Rgba)[] Submits =
    [
        ("btn_reinforce_ruby", "ルビーで強化", 0xB0402AFF),
        ("btn_reinforce_item", "アイテムを使用", 0x3A8A50FF),
        ("btn_remodel", "改造する", 0xA07820FF),
        ("btn_rebirth", "転生する", 0x8040B0FF),
    ];

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        foreach (var (name, caption, rgba) in Submits)
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), StatusArt.Draw("plate", 320, 80, rgba, caption).EncodePng());
    }
}
