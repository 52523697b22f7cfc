using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The shop in the real window: home's shop button → the portal → the item shop → the ruby exchange → a set bought
/// with rubies, the header showing the new amount; then the secret shop's emerald set with its keeper's cut-in. The
/// amounts are read back from the server.
/// </summary>
public sealed class ShopWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    private const string Portal = "/Shop/View/Portal/Turn/Rows/Content/";
    private const string Shops = "/Shop/View/Shops/Rows/Content/";
    private const string Items = "/Shop/View/Items/Rows/Content/";
    private const string Dialog = "/Shop/View/Confirm/Dialog/";
    private const string Popup = "/Shop/View/Success/Ok";

    [SkippableFact]
    public async Task A_ruby_set_and_an_emerald_set_are_bought_from_home_s_shop_button()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-shop", Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = Path.Combine(data, "server") });
            var (device, account) = NewPlayer(server, data);
            var (rubies, emeralds) = server.Store.Transact(account, s => (s.Player.Int("ruby_amount"), s.Player.Int("emerald_amount")));
            string Shot(string name) => Path.Combine(Shots, $"shop-{name}.png");
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
                "--click-when", MenuTap,
                "--click-when", "/Home/Page/Main/Menu/Bottom/Shop",
                "--wait-log", "/shops/top replied", "--wait-for", Portal + "Row2", "--wait-frames", "20", "--screenshot-then", Shot("portal"),
                "--click-when", Portal + "Row0",
                "--wait-log", "/shops replied", "--wait-for", Shops + "Row1", "--wait-frames", "20", "--screenshot-then", Shot("shops"),
                "--click-when", Shops + "Row0",
                "--wait-log", "/user_shop_item_sets?shop_id=101 replied", "--wait-for", Items + "Row2/Buy",
                "--wait-for", Items + "Row0/IconFrame/Icon", "--wait-for", Items + "Row2/IconFrame/Icon", "--wait-frames", "20", "--screenshot-then", Shot("items"),
                "--click-when", Items + "Row0/Buy",
                "--wait-for", Dialog + "Submit", "--click-when", Dialog + "Plus1", "--wait-frames", "20", "--screenshot-then", Shot("quantity"),
                "--click-when", Dialog + "Submit",
                "--wait-log", "/buy replied", "--wait-for", Popup, "--wait-frames", "30", "--screenshot-then", Shot("bought"),
                "--click-when", Popup,
                "--wait-gone", Popup, "--wait-for", Items + "Row0/Buy", "--wait-frames", "30", "--screenshot-then", Shot("after"),
                "--click-when", "/GlobalMenu/Lift/Back",
                "--wait-for", Shops + "Row0", "--click-when", "/GlobalMenu/Lift/Back",
                "--wait-for", Portal + "Row2", "--click-when", "/Shop/View/Portal/Switch",
                "--wait-frames", "4", "--screenshot-then", Shot("turning"),
                "--wait-log", "Shop portal turned to the secret side", "--wait-for", Portal + "Row0", "--wait-frames", "10", "--screenshot-then", Shot("secret-side"),
                "--click-when", Portal + "Row0",
                "--wait-log", "/user_shop_item_sets?shop_id=301 replied", "--wait-for", Items + "Row0/Buy", "--click-when", Items + "Row0/Buy",
                "--wait-for", Dialog + "Submit", "--click-when", Dialog + "Submit",
                "--wait-log", "/buy replied", "--wait-log", "Shop cut-in: her eyes close up", "--wait-frames", "8", "--screenshot-then", Shot("cutin"),
                "--wait-for", Popup, "--click-when", Popup,
                "--wait-gone", Popup, "--wait-for", Items + "Row0/Buy", "--wait-frames", "30", "--screenshot-then", Shot("secret"),
                "--then-quit", "--frames", "40000"]);
            Assert.True(code == 0, output);
            var (ruby, emerald) = server.Store.Transact(account, s => (s.Player.Int("ruby_amount"), s.Player.Int("emerald_amount")));
            Assert.Equal(rubies - 200, ruby);
            Assert.Equal(emeralds - 10, emerald);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
