namespace Vorel.AssetPacker;

/// <summary>
/// The front layer's leaflet viewer: its OK plate (enabled, and grey while the player must read on) and the arrow
/// that invites a swipe to the next page; --masks writes them under content/pictures/leaflet.
/// </summary>
public static class LeafletArt
{
    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, CreationArt.LeafletFolder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "btn_ok_on.png"), StatusArt.Draw("plate", 240, 80, 0x783E00FF, "OK").EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "btn_ok_off.png"), StatusArt.Draw("plate", 240, 80, 0x6A6A72FF, "OK").EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "arrow_swipe.png"), CreationArt.Arrow(40, 64, 0xE8A030FF, 0x5A2A00FF, false).EncodePng());
    }
}
