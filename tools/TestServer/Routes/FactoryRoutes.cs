using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The workshop (fixtures/factory/factory.json): its top (music and the characters one of whom greets the player) and
/// the pots. Each run of a pot takes its cost item once and draws one prize by weight through the draw's own source
/// (<see cref="Draws"/>; under the test option one sequence from the fixture's "seed", or VOREL_GACHA_SEED as the gacha
/// reads it, so a run with the same seed and requests draws the same prizes). Prize ids 2000–2003 are currencies of the player record, the others
/// inventory stacks.
/// </summary>
public sealed class FactoryRoutes : IRouteModule
{
    public const int MaxRuns = 20;
    public const string NotEnough = "素材が不足しています";

    private static readonly Dictionary<int, string> Currencies = new()
    {
        [2000] = "ruby_amount", [2001] = "emerald_amount", [2002] = "medal_amount", [2003] = "diamond_amount",
    };

    private readonly object _gate = new();
    private Random _random = new(48);
    private JsonObject _config = [];

    public string Name => "factory";

    public void Map(RouteTable routes)
    {
        _config = routes.Fixtures.Load("factory.json");
        _random = new Random(GachaRoutes.SeedFrom(Environment.GetEnvironmentVariable("VOREL_GACHA_SEED"), _config.Int("seed", 48)));
        routes.Get("/factory/top", _ => new JsonObject
        {
            ["bgm_id"] = _config.Int("bgm_id"),
            ["factory_top_characters"] = _config["factory_top_characters"]?.DeepClone() ?? new JsonArray(),
        });
        routes.Get("/slot_machines", r => r.Player(List));
        routes.Post("/slot_machines/{id}/draw", Draw).Count("count", 1, MaxRuns);
    }

    private IEnumerable<JsonObject> Pots => (_config["slot_machines"] as JsonArray ?? []).OfType<JsonObject>();

    private static IEnumerable<JsonObject> Prizes(JsonObject pot) => (pot["prizes"] as JsonArray ?? []).OfType<JsonObject>();

    /// <summary>The pots as the client reads them (no prize table), with the player's stack of every cost item.</summary>
    private JsonObject List(PlayerState s)
    {
        var pots = new JsonArray();
        foreach (var pot in Pots)
        {
            var wire = (JsonObject)pot.DeepClone();
            wire.Remove("prizes");
            wire.Remove("result_text");
            pots.Add(wire);
        }
        var stacks = new JsonArray();
        foreach (var id in Pots.Select(p => (p["cost"] as JsonObject)?.Int("item_id") ?? 0).Where(id => id > 0).Distinct())
            stacks.Add(Stack(s, id));
        return new JsonObject { ["slot_machines"] = pots, ["user_items"] = stacks };
    }

    private static JsonObject Stack(PlayerState s, int itemId) =>
        Inventory.Items(s).OfType<JsonObject>().FirstOrDefault(o => o.Int("item_id") == itemId)?.DeepClone().AsObject()
        ?? new JsonObject { ["id"] = 0, ["user_id"] = s.Account.UserId, ["item_id"] = itemId, ["quantity"] = 0 };

    private JsonObject Draw(RouteRequest r)
    {
        if (!int.TryParse(r.Segments["id"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var potId))
            throw new BadRequestException("a pot id is a number");
        var count = r.Int("count") ?? 0;
        var pot = Pots.FirstOrDefault(p => p.Int("id") == potId);
        if (pot is null) return RouteRequest.Error("Error", "このツボは使えません");
        if (count is < 1 or > MaxRuns) return RouteRequest.Error("Error", "実行回数が正しくありません");
        var cost = pot["cost"] as JsonObject;
        var costId = cost?.Int("item_id") ?? 0;
        var costQuantity = cost?.Int("quantity") ?? 0;
        var prizes = Prizes(pot).Where(p => p.Int("weight") > 0).ToArray();
        // A pot that costs nothing or gives nothing is a broken fixture: refused rather than drawn for free.
        if (costId < 1 || costQuantity < 1 || prizes.Length == 0) return RouteRequest.Error("Error", "このツボは使えません");
        // A retry after a lost reply carries the same token and gets the first draw's reply from the request layer.
        return r.Player(s =>
        {
            if (!Inventory.Spend(s, costId, costQuantity * count)) return RouteRequest.Error("Error", NotEnough);
            var changed = new List<int> { costId };
            var results = new JsonArray();
            foreach (var prize in DrawPrizes(Draws.For(s, "factory", _random), prizes, count))
            {
                var itemId = prize.Int("item_id");
                var quantity = Math.Max(1, prize.Int("quantity", 1));
                if (Currencies.TryGetValue(itemId, out var field)) s.Player[field] = s.Player.Int(field) + quantity;
                else
                {
                    Inventory.Add(s, itemId, quantity);
                    changed.Add(itemId);
                }
                results.Add(new JsonObject { ["item_id"] = itemId, ["quantity"] = quantity, ["rarity"] = prize.Int("rarity") });
            }
            var reply = new JsonObject
            {
                ["result_text"] = (pot["name"]?.GetValue<string>() ?? "") + "の結果",
                ["result_items"] = results,
                ["user_items"] = new JsonArray([.. changed.Distinct().Select(id => (JsonNode)Stack(s, id))]),
            };
            foreach (var name in Currencies.Values) reply[name] = s.Player.Int(name);
            return reply;
        });
    }

    private List<JsonObject> DrawPrizes(Random random, JsonObject[] prizes, int count)
    {
        var total = prizes.Sum(p => p.Int("weight"));
        var drawn = new List<JsonObject>(count);
        lock (_gate)
        {
            for (var i = 0; i < count; i++)
            {
                var pick = random.Next(total);
                drawn.Add(prizes.First(p => (pick -= p.Int("weight")) < 0));
            }
        }
        return drawn;
    }
}
