namespace Vorel.AssetPacker;

/// <summary>The front layer's recovery dialog: its accept plate; --masks writes it under content/pictures/recovery.</summary>
public static class RecoveryArt
{
    public const string Folder = "pictures/recovery";

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "btn_yes.png"), StatusArt.Draw("plate", 220, 80, 0x783E00FF, "回復する").EncodePng());
    }
}
