using System.Globalization;
using HomeEngine.Task;
using Vorel;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// One long walk of a newcomer's whole road on the program's own built-in server, by clicks: the terms, the title and
/// the tutorial to home, then the screens home leads to, each shot at rest and left by the footer's home button, a draw
/// among them; a restart that finds the draw's cost on home's header; and the next server day's bonuses. Each segment is
/// a program run of its own on the same data folder. Screenshots are kept as screens/whole-road-*.png.
/// </summary>
public sealed class WholeRoadWindowTests
{
    // What the screen check finds on these screens and lets pass: each screen's own walks say why.
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. TutorialWindowTests.ScreenAllowed, .. HomeWindowTests.ScreenAllowed, .. HomeBonusWindowTests.ScreenAllowed,
        .. PartyWindowTests.ScreenAllowed, .. HouseWindowTests.ScreenAllowed, .. HospitalWindowTests.ScreenAllowed,
        .. FactoryWindowTests.ScreenAllowed, .. GachaWindowTests.ScreenAllowed, .. ChatWindowTests.ScreenAllowed,
        .. GiftWindowTests.ScreenAllowed, .. HuntWindowTests.ScreenAllowed,
        .. MenusWindowTests.ScreenAllowed, .. QuestMenuWindowTests.ScreenAllowed,
    ];

    internal const string HomeMission = "/Home/Page/Main/Menu/Bottom/Mission";
    internal const string Loading = "/Forefront/Loading/Label";
    internal const string Footer = "/GlobalMenu/UI/Footer/Menu/";
    internal const string Diamonds = "/GlobalMenu/UI/Header/Diamond/Value";
    private const string Gacha = "/Radaduzo/UI/Top/";
    private const string Curtain = "/Radaduzo/Effect/Curtain";
    private const string GachaSubmit = "/Radaduzo/Result/Buttons/Submit";
    internal const string BoardClose = "/Front/DailyBonus/Close";

    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(4);

    private static string Shot(string name) => Path.Combine(Shots, $"whole-road-{name}.png");

    /// <summary>Home at rest: its buttons drawn, the start-up's indicator and boards gone.</summary>
    internal static string[] AtHome(string? shot = null) => AtHomeShot(shot is null ? null : Shot(shot));

    /// <summary>Home at rest, shot as FILE when one is given.</summary>
    internal static string[] AtHomeShot(string? file) =>
        ["--wait-for", HomeMission, "--wait-gone", Loading, "--wait-gone", BoardClose, "--wait-frames", "30", .. file is null ? [] : (string[])["--screenshot-then", file]];

    /// <summary>The footer's home button, and home at rest again.</summary>
    internal static readonly string[] BackHome = ["--click-when", Footer + "MyPage", .. AtHome()];

    /// <summary>A tap from home, what shows the screen has come (and settled), its shot, and back home.</summary>
    private static string[] Visit(string tap, string shot, params string[] until) =>
        ["--click-when", tap, .. until, "--wait-gone", Loading, "--wait-frames", "20", "--screenshot-then", Shot(shot), .. BackHome];

    internal static void Run(string part, string[] device, params string[][] steps) => Run(part, device, 20000, steps);

    /// <summary>One program run of the steps, which must end within <paramref name="frames"/> frames.</summary>
    internal static void Run(string part, string[] device, int frames, params string[][] steps)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // The draw fixed to one sequence, so every run meets the same girls on the lists after it.
        var (code, output) = DesktopWindowTests.RunProgram(DesktopWindowTests.DesktopStart(new Dictionary<string, string> { ["VOREL_GACHA_SEED"] = "7" },
            [.. device, .. steps.SelectMany(s => s), "--then-quit", "--frames", frames.ToString(CultureInfo.InvariantCulture)]), Patience);
        Assert.True(code == 0, part + ": " + output);
        var data = device[Array.IndexOf(device, "--data") + 1];
        HoldsNoSecret(part, data, output);
        Outputs.GetOrAdd(data, _ => []).Enqueue(output);
    }

    // Every run's output of a walk, by its data folder, for the checks that need the whole walk.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, System.Collections.Concurrent.ConcurrentQueue<string>> Outputs = new();

    /// <summary>
    /// What a run printed holds none of the session's cipher keys the server handed out (as hex or base64) and names no
    /// address but an https one.
    /// </summary>
    private static void HoldsNoSecret(string part, string data, string output)
    {
        var file = Path.Combine(data, "data", PlayerStore.FileName);
        if (File.Exists(file))
        {
            using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
            db.Open();
            using var keys = db.CreateCommand();
            keys.CommandText = "SELECT cipher_key FROM sessions";
            using var r = keys.ExecuteReader();
            while (r.Read())
            {
                var key = (byte[])r.GetValue(0);
                foreach (var form in new[] { Convert.ToHexStringLower(key), Convert.ToHexString(key), Convert.ToBase64String(key) })
                    Assert.False(output.Contains(form, StringComparison.Ordinal), part + ": a session's cipher key is in the output");
            }
        }
        Assert.False(output.Contains("http://", StringComparison.OrdinalIgnoreCase), part + ": an address that is not https: " + output);
    }

    /// <summary>No run of the walk on <paramref name="data"/> printed the device's own key, which logs its account in.</summary>
    internal static void WalkLoggedNoDeviceKey(string data)
    {
        var key = DeviceKey(data);
        foreach (var output in Outputs.TryGetValue(data, out var all) ? all : [])
            Assert.False(output.Contains(key, StringComparison.OrdinalIgnoreCase), "the device key is in a run's output");
    }

    /// <summary>
    /// A device that has never run, to home: the terms and the frame-rate question, the title, then the tutorial's parts,
    /// each a run from the title (the first goes on from the terms in the same run).
    /// </summary>
    internal static void ThroughTutorial(string[] device, Func<string, string> shot, string tutorialShots)
    {
        var tutorial = new TutorialWindowTests.Road(tutorialShots);
        Run("terms and tutorial scenarios", device, [
            ["--wait-for", AcceptTap, "--wait-frames", "20", "--screenshot-then", shot("01-terms"), "--click-when", AcceptTap],
            ["--click-when", FrameRateNoTap, "--wait-for", MenuTap, "--wait-frames", "20", "--screenshot-then", shot("02-title")],
            ["--click-when", MenuTap], .. tutorial.Scenarios]);
        Run("tutorial quest", device, [["--click-when", MenuTap], .. tutorial.Quest]);
        Run("tutorial gacha", device, [["--click-when", MenuTap], .. tutorial.Gacha]);
        Run("tutorial last download", device, [["--click-when", MenuTap], .. tutorial.LastDownload]);
    }

    private static int StoredDiamonds(string data) => Stored(data, s => s.Player.Int("diamond_amount"));

    /// <summary>What the built-in server's store beside the device's files holds for it, read between runs and left as it was.</summary>
    internal static T Stored<T>(string data, Func<PlayerState, T> read)
    {
        var key = DeviceKey(data);
        using var store = PlayerStore.Open(Path.Combine(data, "data"));
        var account = store.FindAccount(key)!;
        return store.Transact(account, read, keep: false);
    }

    [SkippableFact]
    public void A_fresh_device_walks_the_tutorial_every_screen_home_leads_to_a_restart_and_the_next_day()
    {
        using var allowed = ScreenChecks.Allow(ScreenAllowed);
        OnFreshDevice("vorel-whole-road", data =>
        {
            Directory.CreateDirectory(Shots);
            string[] device = ["--data", data];

            ThroughTutorial(device, Shot, "whole-road-tutorial");

            // Home's screens that need no restart between them, and a draw from the footer's gacha.
            Run("home screens", device,
                ["--click-when", MenuTap, .. AtHome("03-home")],
                Visit(Footer + "Party", "04-party-menu", "--wait-for", "/FormationMenu/UI/Menu/Formation"),
                Visit("/Home/Page/Main/Menu/Right/WeaponHouse", "05-house",
                    [.. ReadLeaflet(2, Shot("05-house-leaflet")), "--wait-for", "/WeaponHouse/Main/Top/Page/TopView/MemorySlot", "--wait-frames", "40"]),
                Visit(Footer + "Repair", "06-hospital",
                    ["--wait-log", "/docks/data replied", .. ReadLeaflet(2, Shot("06-hospital-leaflet")), "--wait-for", "/Hospital/Base/Beds/List/Content/item_0/Empty"]),
                Visit(Footer + "Factory", "07-factory",
                    [.. ReadLeaflet(2, Shot("07-factory-leaflet")), "--wait-for", "/Factory/Canvas/TopMenu/Buttons/Pot"]),
                ["--click-when", Footer + "Lot", .. ReadLeaflet(2, Shot("08-gacha-leaflet")), "--wait-for", Gacha + "Single", "--wait-frames", "20", "--screenshot-then", Shot("08-gacha"),
                    "--click-when", Gacha + "Single", "--click-when", "/Radaduzo/Front/Confirm/Yes",
                    "--wait-for", Curtain, "--wait-gone", Curtain,
                    .. Enumerable.Repeat(new[] { "--click-when", "/Radaduzo" }, 33).SelectMany(a => a),
                    "--wait-for", GachaSubmit, "--screenshot-then", Shot("09-gacha-result"),
                    "--click-when", GachaSubmit, "--wait-for", Gacha + "Single", .. BackHome]);
            var diamonds = StoredDiamonds(data);

            // A restart: home's header shows the diamonds the draw left; then the rest of home's screens.
            Run("home screens after a restart", device,
                ["--click-when", MenuTap, "--wait-text", Diamonds, diamonds.ToString("#,0", CultureInfo.InvariantCulture), .. AtHome("10-home-again")],
                Visit(Footer + "Log", "11-chat", "--wait-log", "/messages", "--wait-for", "/LogChat/Window/Tabs/World"),
                Visit("/Home/Page/Main/Menu/Bottom/Shop", "12-shop", "--wait-log", "/shops/top replied", "--wait-for", "/Shop/View/Portal/Turn/Rows/Content/Row2"),
                Visit("/Home/Page/Main/Menu/Bottom/Gift", "13-gift", "--wait-log", "/user_gifts replied"),
                Visit(HomeMission, "14-missions", "--wait-for", "/MiniMission/UI/Tabs/Tab3"),
                Visit("/Home/Page/Main/Menu/Mini/Secretary", "15-secretary", "--wait-for", "/Secretary/Canvas/WeaponList/Rows/Row0/Icon"),
                Visit("/Home/Page/Main/Menu/Right/Guild", "16-guild-portal",
                    [.. ReadLeaflet(2, Shot("16-guild-leaflet")), "--wait-for", "/Guild/Base/Portal/Plate/Message"]),
                Visit("/Home/Page/Main/Menu/Bottom/Menu", "17-game-menu", "--wait-for", "/GameMenu/Canvas/Panel/Option"),
                ["--click-when", "/Home/Page/Main/Menu/Right/Info", "--wait-for", "/Front/Information/List/Content/MessageRow", "--wait-frames", "30",
                    "--screenshot-then", Shot("18-information"), "--click-when", "/Front/Information/Close", "--wait-gone", "/Front/Information/Close", .. AtHome()]);

            // The next server day: its login boards and the special bonus on the way home.
            Run("next day", [.. device, "--server-clock-days", "1"],
                ["--click-when", MenuTap],
                ["--wait-log", ActionDailyBonus.BoardWaitsLine + "StampBoard", "--screenshot-then", Shot("19-day-campaign"), "--click-when", BoardClose],
                ["--wait-log", ActionDailyBonus.BoardWaitsLine + "ProgressBoard", "--screenshot-then", Shot("20-day-daily"), "--click-when", BoardClose],
                ["--wait-log", ActionDailyBonus.BoardWaitsLine + "CustomBoard", "--screenshot-then", Shot("21-day-renewed"), "--click-when", BoardClose],
                ["--wait-log", ActionSpecialBonus.WaitsLine, "--screenshot-then", Shot("22-day-special"),
                    "--click-when", "/Front/SpecialBonus/Close", "--wait-gone", "/Front/SpecialBonus/Close"],
                AtHome("23-home-next-day"));
            WalkLoggedNoDeviceKey(data);
        });
    }
}
