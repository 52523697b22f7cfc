using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// A new player's road past the tutorial, by clicks on one device: the weapon house and its slots, a draw at the gacha
/// and home again, a hunt sent from the quest menu, and after a restart with the server's clock past its end, the hunt's
/// result from home. Each screen as its own walk allows it.
/// </summary>
public sealed class NewPlayerRoadWindowTests
{
    // What the screen check finds on these screens and lets pass: the house's, the gacha's, the hunt's and home's own.
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. HouseWindowTests.ScreenAllowed, .. GachaWindowTests.ScreenAllowed, .. HuntWindowTests.ScreenAllowed, .. HomeWindowTests.ScreenAllowed,
    ];

    private const string House = "/WeaponHouse/Main/";
    private const string Slots = House + "MemorySlot/Page/List/Viewport/Content/";
    private const string Gacha = "/Radaduzo/UI/Top/";
    private const string Curtain = "/Radaduzo/Effect/Curtain";
    private const string GachaSubmit = "/Radaduzo/Result/Buttons/Submit";
    private const string HomeMission = "/Home/Page/Main/Menu/Bottom/Mission";

    private static string Shot(string name) => Path.Combine(Shots, $"road-{name}.png");

    [SkippableFact]
    public async Task A_new_player_walks_the_house_a_draw_and_a_hunt_by_clicks_and_finds_each_kept_after_a_restart()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-new-player-road", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            int Read(Func<PlayerState, int> read) => server.Store.Transact(account, read);
            var (diamonds, girls) = (Read(s => s.Player.Int("diamond_amount")), Read(s => Armory.Weapons(s).Count));

            // Home, the house with its first-visit leaflet and the memory slots; the gacha from the footer, one draw tapped
            // through its presentation; home from the footer.
            var (code, output) = DesktopWindowTests.RunDesktop([.. device,
                "--click-when", MenuTap, "--wait-for", HomeMission, "--wait-frames", "30", "--screenshot-then", Shot("home"),
                "--click-when", "/Home/Page/Main/Menu/Right/WeaponHouse",
                .. ReadLeaflet(2, Shot("house-leaflet")),
                "--wait-for", House + "Top/Page/TopView/MemorySlot", "--wait-frames", "60", "--screenshot-then", Shot("house-top"),
                "--click-when", House + "Top/Page/TopView/MemorySlot", "--wait-for", Slots + "Row0", "--wait-frames", "60",
                "--screenshot-then", Shot("house-slots"),
                "--click-when", "/GlobalMenu/UI/Footer/Menu/Lot",
                .. ReadLeaflet(2, Shot("gacha-leaflet")),
                "--wait-for", Gacha + "Single", "--screenshot-then", Shot("gacha-top"),
                "--click-when", Gacha + "Single", "--click-when", "/Radaduzo/Front/Confirm/Yes",
                "--wait-for", Curtain, "--wait-gone", Curtain,
                .. Enumerable.Repeat(new[] { "--click-when", "/Radaduzo" }, 33).SelectMany(a => a),
                "--wait-for", GachaSubmit, "--screenshot-then", Shot("gacha-result"),
                "--click-when", GachaSubmit, "--wait-for", Gacha + "Single",
                "--click-when", "/GlobalMenu/UI/Footer/Menu/MyPage", "--wait-for", HomeMission, "--wait-frames", "30",
                "--screenshot-then", Shot("home-after-gacha"),
                "--then-quit", "--frames", "20000"]);
            Assert.True(code == 0, output);
            Assert.Contains(server.Requests, r => r.Path.StartsWith("/house/user_weapons/", StringComparison.Ordinal) && r.Path.EndsWith("/top", StringComparison.Ordinal));
            Assert.Single(server.Requests, r => r.Path == "/gachas/11/draw");
            Assert.True(Read(s => s.Player.Int("diamond_amount")) < diamonds, "the draw spent no diamonds");
            Assert.True(Read(s => Armory.Weapons(s).Count) >= girls, "a girl was lost");

            // A restart: the quest menu's hunt button, the first hunt, its deck and the departure.
            (code, output) = DesktopWindowTests.RunDesktop([.. device, "--scene", "QuestWalk",
                "--click-when", MenuTap,
                "--click-when", "/QuestMenu/Base/QuestMenu/Mission",
                "--wait-for", "/Mission/GUI/List/View/Rows/Mission1", "--wait-frames", "30", "--screenshot-then", Shot("hunt-list"),
                "--click-when", "/Mission/GUI/List/View/Rows/Mission1",
                "--wait-for", "/Mission/GUI/Confirm/Rewards/Item2001/Icon", "--click-when", "/Mission/GUI/Confirm/Entry",
                "--wait-for", "/Mission/GUI/Deck/Decks/Strip/item_0/DeckWeapon/Weapon1/Card", "--wait-frames", "60",
                "--screenshot-then", Shot("hunt-deck"),
                "--click-when", "/Mission/GUI/Deck/Start",
                "--wait-for", "/Forefront/Box/Yes", "--click-when", "/Forefront/Box/Yes",
                "--wait-for", "/Mission/GUI/List/View/Rows/Mission1/Party", "--wait-gone", "/Mission/Effect/Receiver",
                "--screenshot-then", Shot("hunt-running"),
                "--then-quit", "--frames", "8000"]);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path.EndsWith("/hunt_sessions", StringComparison.Ordinal) && r.Method == "POST");

            // The server's clock passes the hunt's end: the next start shows its record from home, and skip goes home.
            Read(s =>
            {
                HuntRoutes.AdvanceClock(s, 3600);
                return 0;
            });
            (code, output) = DesktopWindowTests.RunDesktop([.. device,
                "--click-when", MenuTap,
                "--wait-for", "/Mission/Result/Cutin/Picture", "--wait-for", "/Mission/Result/Skip", "--screenshot-then", Shot("hunt-record"),
                "--click-when", "/Mission/Result/Skip",
                "--wait-for", HomeMission, "--wait-frames", "30", "--screenshot-then", Shot("home-after-hunt"),
                "--then-quit", "--frames", "8000"]);
            Assert.True(code == 0, output);
            Assert.Contains(server.Requests, r => r.Path.EndsWith("/confirm_result", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
