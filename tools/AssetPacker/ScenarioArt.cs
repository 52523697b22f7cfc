namespace Vorel.AssetPacker;

/// <summary>
/// The scenario player's skip toggle: its lit plate (skipping) and its resting one; the label lies over them. And the
/// got-content box's header for story and scenario rewards, named by the read report's reply.
/// </summary>
public static class ScenarioArt
{
    public const string Folder = "pictures/scenario";
    public const string HeaderFolder = "pictures/popup_header";

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "btn_skip_on.png"), StatusArt.Draw("plate", 160, 64, 0xE68C1AFF, "").EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "btn_skip_off.png"), StatusArt.Draw("plate", 160, 64, 0x4D4D59FF, "").EncodePng());
        var headers = Path.Combine(contentRoot, HeaderFolder);
        Directory.CreateDirectory(headers);
        File.WriteAllBytes(Path.Combine(headers, "story_reward.png"), StatusArt.Draw("plate", 400, 72, 0x8A5A2EFF, "ストーリー報酬").EncodePng());
    }
}
