namespace Vorel.AssetPacker;

/// <summary>
/// The attention mark menus put on a button with something new behind it (a mission to collect, a request waiting):
/// a red disc, white-rimmed, with "!" on it. One picture for every menu, drawn large and shown at each badge's size.
/// </summary>
public static class BadgeArt
{
    public const string Folder = "pictures/common";

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        var mark = IconArt.Disc("attention", 48, "!", 0xE03030FF);
        NoteArt.Save(dir, mark.Name, mark.W, mark.H, mark.Draw);
    }
}
