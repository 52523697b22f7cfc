namespace Vorel.AssetPacker;

/// <summary>
/// The smithy panels' submit pictures (rubies, items, remodel, rebirth: a plate of the work's colour with its word) and
/// the supply pop-up's supply button (usable, and grey at a total of 0) and the item list's view-mode button; --masks
/// writes them under content/pictures/smithy, content/pictures/supply and content/pictures/item.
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

    /// <summary>The girl list's evolution marks: grey until she has reached the form, coloured after.</summary>
    public static readonly (string Name, string Caption, uint Rgba)[] RemodelMarks =
    [
        ("mark_remodel_1_off", "改", 0x4A4A58FF),
        ("mark_remodel_1_on", "改", 0x40A060FF),
        ("mark_remodel_2_off", "改二", 0x4A4A58FF),
        ("mark_remodel_2_on", "改二", 0x2C7A50FF),
    ];

    public const string SupplyFolder = "pictures/supply";

    public static readonly (string Name, string Caption, uint Rgba)[] SupplyButtons =
    [
        ("btn_supply_on", "補給", 0x2F7F3FFF),
        ("btn_supply_off", "補給", 0x59596AFF),
    ];

    public const string ItemFolder = "pictures/item";

    /// <summary>The item list's view-mode button: index 0 shown in row mode (offers the icons), 1 in grid mode.</summary>
    public static readonly (string Name, string Caption, uint Rgba)[] GridButtons =
    [
        ("btn_grid_0", "アイコン表示", 0x3A4A6AFF),
        ("btn_grid_1", "リスト表示", 0x3A6A5AFF),
    ];

    public static void Write(string contentRoot)
    {
        foreach (var (folder, pictures, w, h) in new[] { (Folder, Submits, 320, 80), (Folder, RemodelMarks, 64, 28), (SupplyFolder, SupplyButtons, 180, 80), (ItemFolder, GridButtons, 190, 64) })
        {
            var dir = Path.Combine(contentRoot, folder);
            Directory.CreateDirectory(dir);
            foreach (var (name, caption, rgba) in pictures)
                File.WriteAllBytes(Path.Combine(dir, name + ".png"), StatusArt.Draw("plate", w, h, rgba, caption).EncodePng());
        }
    }
}
