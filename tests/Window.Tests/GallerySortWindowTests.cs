namespace Window.Tests;

/// <summary>The sort panels' page in a real window: taps choose, confirm saves, cancel puts the saved choice back.</summary>
public class GallerySortWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    // Taps by object path; screenshot pixels (origin upper left) are sampled beside the labels.
    private const string GuildRankTap = "/Canvas/GuildMember/ランク";
    private const string GuildConfirmTap = "/Canvas/GuildMember/Descending";
    private const string JobLevelTap = "/Canvas/JobMenu/レベル";
    private const string JobCancelTap = "/Canvas/JobMenu/キャンセル";

    // Without taps the shot waits for the panels to be up; after taps it is of the frame the last one is handled in.
    private static Raylib_cs.Color[,] Shot(params string[] taps) =>
        WindowRoad.ShotAfter(["--scene", "GallerySort", .. (taps.Length > 0 ? taps.SelectMany(t => new[] { "--click-when", t }).ToArray() : ["--wait-for", GuildRankTap, "--wait-for", JobLevelTap])]).Pixels;

    private static bool Reddish(Raylib_cs.Color c) => c.R > 0xC0 && c.G < 0x70 && c.B < 0x70;
    private static bool Bluish(Raylib_cs.Color c) => c.B > 0xA0 && c.R < 0x70;

    // The guild panel's keys are packer plates, darker inside than their rim: told apart by hue.
    private static bool ChosenPlate(Raylib_cs.Color c) => c.R > 2 * c.G && c.R > 2 * c.B;
    private static bool PlainPlate(Raylib_cs.Color c) => c.B > 2 * c.R && c.B > 2 * c.G;

    private static int Differing(Raylib_cs.Color[,] a, Raylib_cs.Color[,] b, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (a[x, y].R != b[x, y].R || a[x, y].G != b[x, y].G) n++;
        return n;
    }

    [SkippableFact]
    public void A_tapped_choice_and_confirm_change_the_panel_and_its_saved_line()
    {
        var before = Shot();
        Assert.True(ChosenPlate(before[40, 870]) && PlainPlate(before[590, 870]), "guild panel starts on its first key");

        // ランク is the third of the panel's five keys.
        var after = Shot(GuildRankTap, GuildConfirmTap);
        Assert.True(ChosenPlate(after[275, 870]) && PlainPlate(after[40, 870]) && PlainPlate(after[590, 870]), "the tapped key shows chosen");
        var saved = Differing(before, after, 200, 980, 440, 1020);
        Assert.True(saved > 50, $"the saved line changed in only {saved} pixels");
    }

    [SkippableFact]
    public void Cancel_puts_the_menu_back_on_the_saved_sort()
    {
        var tapped = Shot(JobLevelTap);
        Assert.True(Reddish(tapped[60, 560]) && Bluish(tapped[580, 560]), "the tapped order shows chosen on the copy");

        var px = Shot(JobLevelTap, JobCancelTap);
        Assert.True(Reddish(px[580, 560]) && Bluish(px[60, 560]), "the job menu shows the saved order again");
    }
}
