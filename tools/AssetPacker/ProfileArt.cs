namespace Vorel.AssetPacker;

/// <summary>
/// The profile's pictures: the two tabs in their chosen (0) and plain (1) look, the action buttons' plate (a forbidden
/// button greys by its tint), the text input's OK in its allowed and forbidden look, the record's class medals (first,
/// second, third, top 100/200/300) and the figure rows' frame; --masks writes them under content/pictures/profile.
/// </summary>
public static class ProfileArt
{
    public const string Folder = "pictures/profile";

    public static readonly (string Name, int Width, int Height, uint Rgba)[] Plates =
    [
        ("tab_profile_0", 200, 60, 0xD99A30FF),
        ("tab_profile_1", 200, 60, 0x4A4238FF),
        ("tab_record_0", 200, 60, 0xD99A30FF),
        ("tab_record_1", 200, 60, 0x4A4238FF),
        ("btn_action", 190, 60, 0x5A9AE0FF),
        ("btn_edit", 52, 32, 0x5A9AE0FF),
        ("frame_figure", 280, 40, 0x5A6A8AFF),
        // The text input's OK: 0 allowed, 1 forbidden (an empty name).
        ("btn_ok_0", 200, 70, 0xE09A30FF),
        ("btn_ok_1", 200, 70, 0x707070FF),
    ];

    public static readonly (string Name, uint Rgba, string Caption)[] Medals =
    [
        ("medal_1", 0xE8C040FF, "1"),
        ("medal_2", 0xC8C8D8FF, "2"),
        ("medal_3", 0xC07840FF, "3"),
        ("medal_4", 0x5080C0FF, "100"),
        ("medal_5", 0x50A070FF, "200"),
        ("medal_6", 0x8060A0FF, "300"),
    ];

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        foreach (var (name, w, h, rgba) in Plates)
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), StatusArt.Draw("plate", w, h, rgba, "").EncodePng());
        foreach (var (name, rgba, caption) in Medals)
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), StatusArt.Draw("badge", 56, 56, rgba, caption).EncodePng());
    }
}
