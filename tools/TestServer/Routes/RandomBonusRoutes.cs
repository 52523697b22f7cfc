using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The random login bonus (document "random_bonus", fixtures/random_bonus/bonus.json): once a server day
/// (<see cref="HomeRoutes.ServerDate"/>) a visitor brings one to three prizes, drawn from the player's id and the day so a
/// repeat answers the same, and paid at once into the player record or <see cref="Inventory"/>. A second claim the same
/// day brings nothing. The player record says whether today's waits and how long until the next
/// (<see cref="Refresh"/>).
/// </summary>
public sealed class RandomBonusRoutes : IRouteModule
{
    public const string Document = "random_bonus";

    private Func<JsonObject> _bonus = () => [];

    public string Name => Document;

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        _bonus = () => fixtures.Load("bonus.json");
        routes.Post("/random_login_bonuses/receive", r => r.Player(Receive));
    }

    private static string Today(PlayerState s) => HomeRoutes.ServerDate(s).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Whether today's bonus is still to be claimed.</summary>
    public static bool Waiting(PlayerState s) => s.Json(Document)["received_day"]?.GetValue<string>() != Today(s);

    /// <summary>Writes the record's flag and the seconds until the next server day once today's is claimed.</summary>
    public static void Refresh(PlayerState s)
    {
        var waiting = Waiting(s);
        s.Player["has_unreceived_random_login_bonus"] = waiting;
        var dayStart = new DateTimeOffset(HomeRoutes.ServerDate(s).AddDays(1) - HomeRoutes.DayStartsAfterUtc, TimeSpan.Zero).ToUnixTimeSeconds();
        s.Player["next_random_login_bonus_time"] = waiting ? 0 : (int)Math.Max(1, dayStart - ShopRoutes.Now(s));
    }

    private JsonObject Receive(PlayerState s)
    {
        var bonus = _bonus();
        var visitors = (bonus["visitors"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        var prizes = (bonus["prizes"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        var day = (int)(HomeRoutes.ServerDate(s) - DateTime.UnixEpoch).TotalDays;
        var draw = new Random(HashCode.Combine(s.Account.UserId, day));
        var visitor = visitors.Count > 0 ? visitors[draw.Next(visitors.Count)] : [];
        var backgrounds = (bonus["background_ids"] as JsonArray ?? []).Select(n => n?.GetValue<int>() ?? 1).ToList();
        var reply = new JsonObject
        {
            ["background_id"] = backgrounds.Count > 0 ? backgrounds[draw.Next(backgrounds.Count)] : 1,
            ["character_id"] = visitor.Int("character_id"),
            ["character_message1"] = visitor["message1"]?.DeepClone() ?? "",
            ["character_message2"] = visitor["message2"]?.DeepClone() ?? "",
            ["davu_character_id"] = bonus.Int("navigator_id", 1),
        };
        var contents = new JsonArray();
        reply["received_contents"] = contents;
        if (!Waiting(s) || prizes.Count == 0)
        {
            Refresh(s);
            return reply;
        }
        s.Json(Document)["received_day"] = Today(s);
        var range = bonus["prize_count"] as JsonArray;
        var count = draw.Next(range?[0]?.GetValue<int>() ?? 1, (range?[1]?.GetValue<int>() ?? 1) + 1);
        foreach (var prize in prizes.OrderBy(_ => draw.Next()).Take(count))
        {
            var quantity = draw.Next(prize.Int("min", 1), prize.Int("max", 1) + 1);
            var itemId = prize.Int("item_id");
            if (ShopRoutes.IsCurrency(itemId)) ShopRoutes.Earn(s, itemId, quantity);
            else Inventory.Add(s, itemId, quantity);
            contents.Add(new JsonObject { ["item_id"] = itemId, ["item_name"] = prize["item_name"]?.DeepClone(), ["quantity"] = quantity });
        }
        Refresh(s);
        return reply;
    }
}
