using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>The game menu's outside pages and the account check before a reset (the topics page is the gacha routes').</summary>
public sealed class GameMenuRoutes : IRouteModule
{
    public const string PagesBase = "https://www.vorel.example.jp/";

    public string Name => "game_menu";

    public void Map(RouteTable routes)
    {
        routes.Get("/urls/comic", r =>
        {
            r.Player(s => s.Player["has_unread_comics"] = false);
            return Page("comics");
        });
        routes.Get("/urls/help", _ => Page("help"));
        routes.Get("/urls/support", _ => Page("support"));
        routes.Get("/my/account", r => new JsonObject { ["resettable"] = r.Player(s => s.Player.Bool("account_resettable")) });
    }

    private static JsonObject Page(string name) => new() { ["url"] = PagesBase + name };
}
