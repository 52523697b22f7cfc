using System.Globalization;
using Vorel.TestServer;
using static Window.Tests.WholeRoadWindowTests;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// A long walk of a player's girls on the program's own built-in server, by clicks from home: a new secretary, the first
/// girl married (her ring bought over her sheet, the ceremony), then made secretary again, her status, the weapon book
/// and the armory; a restart finds the married girl at home with her mark and the ring's rubies gone. Screenshots are
/// kept as screens/girls-road-*.png.
/// </summary>
public sealed class GirlsRoadWindowTests
{
    private const string Secretary = "/Home/Page/Main/Menu/Mini/Secretary";
    private const string Rows = "/Secretary/Canvas/WeaponList/Rows/";
    private const string Entries = "/Secretary/Front/WeaponSelect/Frame/List/Content/";
    private const string Rubies = "/GlobalMenu/UI/Header/Ruby/Value";
    private const string MarriageMark = "/Home/Page/Main/Marriage Decoration";
    private const string GameMenu = "/Home/Page/Main/Menu/Bottom/Menu";
    // The tutorial's armory: the first party's first girl (base 1001), whom the server's option readies to marry.
    private const int Bride = 11;
    private const int Ring = 9101;
    // The marriage mark's heart, the one colour of its picture that nothing else on home wears.
    private const int MarkHeart = 0xF05A8C;

    private static string Shot(string name) => Path.Combine(Shots, $"girls-road-{name}.png");

    /// <summary>The secretary list's cell at CELL chosen in her first look; home at rest with her, shot.</summary>
    private static string[] NewSecretary(string cell, string shot) =>
    [
        "--click-when", Secretary, "--wait-for", Rows + cell + "/Parts/Face", "--wait-for", Rows + "Row0/Icon",
        "--wait-frames", "20", "--screenshot-then", Shot(shot + "-list"),
        "--click-when", Rows + cell, "--wait-for", Entries + "Entry0/Icon", "--wait-frames", "20", "--screenshot-then", Shot(shot + "-chooser"),
        "--click-when", Entries + "Entry0", "--wait-log", "/my/leader_user_weapon replied 200",
        .. AtHome(), "--wait-for", "/Home/Page/Main/Assistant Girl", "--wait-frames", "60", "--screenshot-then", Shot(shot + "-home"),
    ];

    /// <summary>From home's game menu, a tap on its button and the screen at rest, shot, and back home.</summary>
    private static string[] FromGameMenu(string button, string shot, string until) =>
    [
        "--click-when", GameMenu, "--click-when", "/GameMenu/Canvas/Panel/" + button, "--wait-for", until,
        "--wait-gone", Loading, "--wait-frames", "30", "--screenshot-then", Shot(shot), .. BackHome,
    ];

    /// <summary>How many pixels of the shot are near the colour.</summary>
    internal static int PixelsOf(string shot, int rgb)
    {
        var px = DesktopWindowTests.ReadPng(shot);
        var n = 0;
        for (var x = 0; x < px.GetLength(0); x++)
            for (var y = 0; y < px.GetLength(1); y++)
                if (Near(At(px, x, y), rgb)) n++;
        return n;
    }

    /// <summary>
    /// How much of a content picture's colour <paramref name="rgb"/> a shot shows, against what the picture holds (drawn
    /// at its own size): near 1 when nothing stands over it.
    /// </summary>
    internal static double ShareShown(string shot, string picture, int rgb)
    {
        var art = PixelsOf(Path.Combine(Platform.ContentLoader.FindRoot(), picture), rgb);
        Assert.True(art > 100, $"{picture} holds {art} pixels of {rgb:X6}");
        return (double)PixelsOf(shot, rgb) / art;
    }

    private static (int Rubies, int Rings, bool Married, int Leader) Stored(string data) =>
        WholeRoadWindowTests.Stored(data, s => (s.Player.Int("ruby_amount"), Inventory.Count(s, Ring), Armory.Weapon(s, Bride)!.Bool("married"),
            HomeRoutes.Leader(s)!.Int("id")));

    [SkippableFact]
    public void A_new_player_picks_a_secretary_marries_her_first_girl_looks_at_her_books_and_finds_her_at_home_after_a_restart()
    {
        using var allowed = ScreenChecks.Allow([.. WholeRoadWindowTests.ScreenAllowed, .. WeaponStatusWindowTests.ScreenAllowed]);
        OnFreshDevice("vorel-girls-road", data =>
        {
            Directory.CreateDirectory(Shots);
            // The built-in server's development option: her level 50 and full memories would take days of play.
            string[] device = ["--data", data, "--marriage-ready"];
            ThroughTutorial(device, Shot, "girls-road-tutorial");
            var before = Stored(data);

            Run("girls", device,
                ["--click-when", MenuTap, .. AtHome(), "--screenshot-then", Shot("03-home")],
                // The first UR of the list (base 1004) in place of the first girl.
                NewSecretary("Row1/Cell0", "04-secretary"),
                [.. WeaponStatusWindowTests.OpenFirstDeckGirl[2..], "--wait-frames", "60", "--screenshot-then", Shot("05-status"),
                    "--click-when", WeaponStatusWindowTests.Status + "Panels/SubMenu/Layout/Marriage"],
                // The ring shop's road past her status (its first step, the title's tap, is behind us).
                [.. MarriageWindowTests.ToTheRingShop(n => Shot("06-marriage-" + n), "Row3")[(WeaponStatusWindowTests.OpenFirstDeckGirl.Length + 2)..]],
                ["--click-when", MarriageWindowTests.ShopItems + "Row3/Buy",
                    "--wait-for", "/Shop/View/Confirm/Dialog/Submit", "--click-when", "/Shop/View/Confirm/Dialog/Submit",
                    "--wait-log", "/buy replied", "--wait-for", "/Shop/View/Success/Ok", "--wait-frames", "30", "--screenshot-then", Shot("07-ring-bought"),
                    "--click-when", "/Shop/View/Success/Ok", "--wait-gone", "/Shop/View/Success/Ok", "--wait-for", MarriageWindowTests.ShopItems + "Row3/Buy",
                    "--click-when", "/GlobalMenu/Lift/Back",
                    "--wait-log", $"/user_weapons/{Bride}/marriage_contract replied",
                    "--wait-for", MarriageWindowTests.Sheet + "Contract", "--wait-gone", MarriageWindowTests.ShopItems + "Row3/Buy",
                    "--wait-frames", "40", "--screenshot-then", Shot("08-ringed"),
                    "--click-when", MarriageWindowTests.Sheet + "Contract",
                    "--wait-for", "/Forefront/Box/Yes", "--click-when", "/Forefront/Box/Yes",
                    "--wait-frames", "40", "--wait-for", "/Forefront/Box/Yes", "--screenshot-then", Shot("09-question"),
                    "--click-when", "/Forefront/Box/Yes"],
                MarriageWindowTests.MarriedAndBack(Bride, n => Shot("10-" + n)),
                ["--click-when", WeaponStatusWindowTests.Status + "Panels/Header/Back", "--wait-gone", WeaponStatusWindowTests.Status + "Panels/Header/Back", .. BackHome],
                // The bride made secretary again: home wears her mark.
                NewSecretary("Row3/Cell2", "11-secretary-bride"),
                ["--wait-for", MarriageMark],
                FromGameMenu("Collection", "12-weapon-book", "/WeaponBook/Canvas/List/Rows/Row1/Cell1/Face"),
                FromGameMenu("Armory", "13-armory", "/Collection/Canvas/Lists/WeaponList/Rows/Row1/Cell0/Parts/Face"));
            var after = Stored(data);
            Assert.Equal((before.Rubies - 5000, 0, true, Bride), after);

            // A new start on the same folder: the bride at home with her mark, the header's rubies less the ring's.
            Run("restart", device,
                ["--click-when", MenuTap, "--wait-text", Rubies, after.Rubies.ToString("#,0", CultureInfo.InvariantCulture),
                    .. AtHome(), "--wait-for", MarriageMark, "--wait-for", "/Home/Page/Main/Assistant Girl", "--wait-frames", "60",
                    "--screenshot-then", Shot("14-home-again")]);
            // Her mark stands clear of the girl and the menus: most of its heart shows.
            var mark = ShareShown(Shot("14-home-again"), "pictures/home/marriage_decoration.png", MarkHeart);
            Assert.True(mark > 0.8, $"{mark:P0} of the marriage mark's heart shows");
        });
    }
}
