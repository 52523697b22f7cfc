/*
 * Answers which items a player can compose and carries out a composition, using the recipes that
 * sit inside the master table of items. Compose checks the holding limit and every material before
 * it spends anything, then removes the materials and adds the result. Unknown items get an error
 * reply, while a limit or a shortage is answered as a normal reply with a reason and the current
 * balances.
 */
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>Item creation: the items the player can compose with their materials' stacks, and composing them.</summary>
public sealed class ItemRoutes : IRouteModule
{
    public const string NotEnough = "素材が不足しています";
    public const string OverLimit = "所持限界に達しました";

    public string Name => "item";

    public void Map(RouteTable routes)
    {
        var master = routes.MasterData;
        routes.Get("/user_items/composable", r => r.Player(s => new JsonObject { ["user_items"] = Composable(s, master()) }));
        routes.Post("/user_items/compose", r =>
        {
            var itemId = r.Int("item_id") ?? 0;
            var quantity = r.Int("quantity") ?? 0;
            return r.Player(s => Compose(s, Recipe(master(), itemId), quantity));
        }).Count("item_id", 1, FieldBounds.Id).Count("quantity", 1, FieldBounds.Quantity);
    }

    private static IEnumerable<JsonObject> Items(JsonObject master) => (master["items"] as JsonArray ?? []).OfType<JsonObject>();

    /// <summary>
    /// An item without materials is no recipe, so it comes back as null just like an unknown id.
    /// </summary>
    private static JsonObject? Recipe(JsonObject master, int itemId) =>
        Items(master).FirstOrDefault(i => i.Int("id") == itemId && i["item_materials"] is JsonArray { Count: > 0 });

    private static IEnumerable<JsonObject> Materials(JsonObject recipe) => (recipe["item_materials"] as JsonArray ?? []).OfType<JsonObject>();

    /// <summary>A stack for every composable item (held or not), then the stacks of their materials.</summary>
    private static JsonArray Composable(PlayerState s, JsonObject master)
    {
        var ids = new List<int>();
        foreach (var recipe in Items(master).Where(i => i["item_materials"] is JsonArray { Count: > 0 }))
        {
            ids.Add(recipe.Int("id"));
            ids.AddRange(Materials(recipe).Select(m => m.Int("material_item_id")));
        }
        var list = new JsonArray();
        // A material shared by several recipes is listed once, at the place where it was first
        // met.
        foreach (var id in ids.Distinct())
        {
            var held = Inventory.Items(s).OfType<JsonObject>().FirstOrDefault(o => o.Int("item_id") == id);
            // Stored stacks are cloned because a node can't belong to both the inventory and the
            // reply; an item not held gets a made-up row with id 0.
            list.Add(held?.DeepClone() ?? new JsonObject { ["id"] = 0, ["user_id"] = s.Account.UserId, ["item_id"] = id, ["quantity"] = 0 });
        }
        return list;
    }

    private static JsonObject Compose(PlayerState s, JsonObject? recipe, int quantity)
    {
        if (recipe is null || quantity < 1) return RouteRequest.Error("Error", "生成できないアイテムです");
        var itemId = recipe.Int("id");
        // The sum is made in long so that a large quantity can't overflow past the limit; an item
        // without a limit may go up to int.MaxValue.
        if ((long)Inventory.Count(s, itemId) + quantity > recipe.Int("max_quantity", int.MaxValue)) return Refusal(s, OverLimit);
        // All materials are checked before the first is spent, so a refusal leaves the stacks
        // whole. The product is a long here for the same reason as above.
        foreach (var m in Materials(recipe))
            if (Inventory.Count(s, m.Int("material_item_id")) < (long)m.Int("quantity") * quantity) return Refusal(s, NotEnough);
        foreach (var m in Materials(recipe)) Inventory.Spend(s, m.Int("material_item_id"), m.Int("quantity") * quantity);
        Inventory.Add(s, itemId, quantity);
        return Amounts(s, new JsonObject { ["message"] = "", ["need_reload"] = false });
    }

    private static JsonObject Refusal(PlayerState s, string reason) => Amounts(s, new JsonObject { ["error_reason"] = reason, ["message"] = reason });

    /// <summary>
    /// Writes the four balances into the given reply and returns that same object.
    /// </summary>
    private static JsonObject Amounts(PlayerState s, JsonObject reply)
    {
        foreach (var name in new[] { "ruby_amount", "emerald_amount", "medal_amount", "diamond_amount" }) reply[name] = s.Player.Int(name);
        return reply;
    }
}
