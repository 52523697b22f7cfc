using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The gift box in the real window: home's gift button → the box → one gift received → all the rest → the empty
/// bulk button; what each took is read back from the server.
/// </summary>
public sealed class GiftWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    private const string Rows = "/Gift/List/Rows/Content/";
    private const int Ruby = 2000;

    [SkippableFact]
    public Task A_gift_and_then_all_the_rest_are_received_from_home_s_gift_button() => OnNormalServer("vorel-gift", (server, device, account) =>
    {
        var rubies = server.Store.Transact(account, s => s.Player.Int("ruby_amount"), keep: false);
        // A normal run's box holds the day's login bonuses besides the welcome gifts: every one but the important girl
        // is received, one by its button and the rest at once, their rubies with them.
        var (count, gifted) = server.Store.Transact(account, s =>
        {
            var box = ((JsonArray)s.Json(GiftRoutes.Document)["user_gifts"]!).OfType<JsonObject>().ToList();
            return (box.Count, box.Where(g => !g.Bool("important") && g.Int("item_id") == Ruby).Sum(g => g.Int("quantity")));
        }, keep: false);
        Assert.True(count > 5, $"the box holds {count} gifts");
        string Shot(string name) => Path.Combine(Shots, $"gift-{name}.png");
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
            "--click-when", MenuTap,
            "--click-when", "/Home/Page/Main/Menu/Bottom/Gift",
            "--wait-log", "/user_gifts replied", "--wait-for", Rows + "Row4/Receive", "--wait-frames", "20", "--screenshot-then", Shot("box"),
            "--click-when", Rows + "Row1/Receive",
            "--wait-log", "/user_gifts/receive replied", "--wait-for", "/Forefront/Gift/Ok", "--wait-frames", "30", "--screenshot-then", Shot("one"),
            "--click-when", "/Forefront/Gift/Ok",
            "--wait-gone", Rows + $"Row{count - 1}",
            "--click-when", "/Gift/List/Bulk",
            "--wait-log", "/user_gifts/receive_all replied", "--wait-for", "/Forefront/Gift/Ok", "--wait-frames", "30", "--screenshot-then", Shot("all"),
            "--click-when", "/Forefront/Gift/Ok",
            "--wait-gone", Rows + "Row1", "--wait-for", "/Gift/List/Rows/Content/Row0/Receive",
            "--wait-frames", "20", "--screenshot-then", Shot("left"),
            "--then-quit", "--frames", "40000"]);
        Assert.True(code == 0, output);
        var (ruby, left) = server.Store.Transact(account, s => (s.Player.Int("ruby_amount"),
            ((JsonArray)s.Json(GiftRoutes.Document)["user_gifts"]!).OfType<JsonObject>().Select(g => g["name"]!.GetValue<string>()).ToArray()), keep: false);
        Assert.Equal(rubies + gifted, ruby);
        Assert.Equal(["鉄剣アイゼン"], left);
        Assert.Single(server.Requests, r => r.Path == "/user_gifts/receive");
        Assert.Single(server.Requests, r => r.Path == "/user_gifts/receive_all");
    });
}
