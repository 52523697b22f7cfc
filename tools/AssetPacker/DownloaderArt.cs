namespace Vorel.AssetPacker;

/// <summary>
/// The introduction page's state button (the way back to her normal picture, and the way to the damaged one), and the
/// bulk-download dialog's OK plate, usable and greyed while there is no room or nothing to fetch.
/// </summary>
public static class DownloaderArt
{
    public const string Folder = "pictures/downloader";

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "btn_state_normal.png"), StatusArt.Draw("swap", 140, 64, 0x4A8AD0FF, "通常").EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "btn_state_damage.png"), StatusArt.Draw("swap", 140, 64, 0xD04A6AFF, "破損").EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "btn_download_ok_on.png"), StatusArt.Draw("plate", 200, 80, 0x783E00FF, "はい").EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "btn_download_ok_off.png"), StatusArt.Draw("plate", 200, 80, 0x6A6A72FF, "はい").EncodePng());
    }
}
