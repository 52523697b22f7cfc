using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The player's item stacks (document "inventory": <c>user_items</c> as the client reads them), shared by every route
/// that spends or grants items: quest entry costs, gacha tickets, item creation, rewards. Currencies stay in the
/// player record (<c>diamond_amount</c> …); this holds everything else.
/// </summary>
public static class Inventory
{
    public const string Document = "inventory";

    public static JsonArray Items(PlayerState s)
    {
        var doc = s.Json(Document);
        if (doc["user_items"] is JsonArray list) return list;
        list = [];
        doc["user_items"] = list;
        return list;
    }

    public static int Count(PlayerState s, int itemId) => Stack(s, itemId)?.Int("quantity") ?? 0;

    /// <summary>Adds (or, with a negative count, removes) items; a stack never goes below 0.</summary>
    public static int Add(PlayerState s, int itemId, int count)
    {
        var stack = Stack(s, itemId);
        if (stack is null)
        {
            var doc = s.Json(Document);
            var id = doc.Int("next_item_id", 500);
            doc["next_item_id"] = id + 1;
            stack = new JsonObject { ["id"] = id, ["user_id"] = s.Account.UserId, ["item_id"] = itemId, ["quantity"] = 0 };
            Items(s).Add(stack);
        }
        // Summed wide: a grant on a full stack stops at the most an int holds rather than wrapping to nothing.
        var quantity = (int)Math.Clamp((long)stack.Int("quantity") + count, 0, int.MaxValue);
        stack["quantity"] = quantity;
        return quantity;
    }

    /// <summary>Takes <paramref name="count"/> items if the player holds that many; false and nothing taken otherwise.</summary>
    public static bool Spend(PlayerState s, int itemId, int count)
    {
        if (count < 0 || Count(s, itemId) < count) return false;
        Add(s, itemId, -count);
        return true;
    }

    private static JsonObject? Stack(PlayerState s, int itemId) =>
        Items(s).OfType<JsonObject>().FirstOrDefault(o => o.Int("item_id") == itemId);
}

/// <summary>Seeds a new player's items and answers their list; using and composing belong to the item screens' routes.</summary>
public sealed class InventoryRoutes : IRouteModule
{
    public string Name => "inventory";

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        routes.Seed(Inventory.Document, _ => fixtures.Load("inventory.json"));
        routes.Get("/user_items", r => r.Player(s => new JsonObject { ["user_items"] = Inventory.Items(s).DeepClone() }));
    }
}
