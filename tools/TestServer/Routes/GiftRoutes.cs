using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The gift box (document "gifts"): presents any route sends (<see cref="Send"/>) wait there, newest first, until the
/// player receives them or they expire on the server's clock (<see cref="ShopRoutes.Now"/>). A new player's box holds the
/// welcome gifts of fixtures/gift/welcome.json. Receiving one takes it by its <c>gid</c>; receiving all takes every gift
/// not marked important, a page of at least <see cref="PageSize"/> at a time (oldest first, whole seconds together), and
/// answers the next page's <c>timestamp</c> while more wait (0 when none), so each page's cursor moves strictly on.
/// The player record's <c>has_gift</c> follows the box. A gift for another player (<see cref="SendTo"/>) waits in the shared
/// post until it is due and her box is next opened, since one request opens only its own player's documents.
/// </summary>
public sealed class GiftRoutes : IRouteModule
{
    public const string Document = "gifts";

    /// <summary>The shared post: gifts on their way to a player, by her user id.</summary>
    public const string PostDocument = "gift_post";

    /// <summary>Gifts received by one receive-all request (more when the last second holds more).</summary>
    public const int PageSize = 20;

    /// <summary>How long a gift waits unless it says otherwise.</summary>
    public const int ExpiryDays = 30;

    public const string Gone = "受け取り期限が過ぎたか、すでに受け取ったプレゼントです";

    private Func<JsonObject> _master = () => [];

    public string Name => Document;

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        _master = routes.MasterData;
        // The welcome gifts wait unsent until the box is first touched, which stamps them on the server's clock.
        routes.Seed(Document, _ => new JsonObject { ["welcome"] = fixtures.Load("welcome.json") });
        routes.View(Document, (s, _) => Deliver(s), (_, _) => { });
        routes.Get("/user_gifts", r => r.Player(s => new JsonObject { ["user_gifts"] = new JsonArray([.. Box(s).Select(g => (JsonNode?)Wire(g))]) }));
        routes.Post("/user_gifts/receive", r => r.Player(s => ReceiveOne(s, r.Str("gid"))));
        routes.Post("/user_gifts/receive_all", r => r.Player(s => ReceiveAll(s, r.Int("timestamp") ?? 0))).Count("timestamp", 0, FieldBounds.Id);
    }

    /// <summary>
    /// Puts a gift in the player's box: <c>type</c> "Weapon" gives the girl of <c>content_id</c>; any other (an item kind:
    /// "item", "ruby", "diamond" …) gives <c>item_id</c>, a currency or an item.
    /// </summary>
    public static JsonObject Send(PlayerState s, string type, int itemId, int contentId, string name, int quantity, string message,
        bool important = false, int expiryDays = ExpiryDays)
    {
        var doc = s.Json(Document);
        var id = doc.Int("next_id", 1);
        doc["next_id"] = id + 1;
        var now = ShopRoutes.Now(s);
        var gift = new JsonObject
        {
            ["id"] = id,
            ["gid"] = "g" + id.ToString("D8", CultureInfo.InvariantCulture),
            ["type"] = type,
            ["content_type"] = type,
            ["item_id"] = itemId,
            ["content_id"] = contentId,
            // The picture of the girl or of the item (a currency is an item too), as the client shows it elsewhere.
            ["texture_id"] = type == "Weapon" ? contentId : itemId,
            ["name"] = ItemName(name, quantity),
            ["content_name"] = ItemName(name, quantity),
            ["quantity"] = quantity,
            ["message"] = message,
            ["important"] = important,
            ["created_time"] = now,
            ["expires_time"] = now + expiryDays * 86400L,
        };
        List(s).Insert(0, gift);
        s.Player["has_gift"] = true;
        return gift;
    }

    /// <summary>
    /// Posts a gift to player <paramref name="userId"/> (any player, the sender too): it reaches her box at
    /// <paramref name="due"/> on the server's clock, or when her box is next opened after that.
    /// </summary>
    public static void SendTo(PlayerState s, int userId, string type, int itemId, string name, int quantity, string message, long due)
    {
        var post = s.Shared(PostDocument, () => new JsonObject());
        var key = userId.ToString(CultureInfo.InvariantCulture);
        if (post[key] is not JsonArray waiting)
        {
            waiting = [];
            post[key] = waiting;
        }
        waiting.Add(new JsonObject
        {
            ["type"] = type, ["item_id"] = itemId, ["name"] = name, ["quantity"] = Math.Clamp(quantity, 1, FieldBounds.Quantity),
            ["message"] = message, ["due"] = due,
        });
    }

    /// <summary>Moves the player's due gifts from the shared post into her box.</summary>
    private static void Deliver(PlayerState s)
    {
        var post = s.Shared(PostDocument, () => new JsonObject());
        if (post[s.Account.UserId.ToString(CultureInfo.InvariantCulture)] is not JsonArray { Count: > 0 } waiting) return;
        var now = ShopRoutes.Now(s);
        foreach (var gift in waiting.OfType<JsonObject>().Where(g => g.Int("due") <= now).ToList())
        {
            waiting.Remove(gift);
            Send(s, gift["type"]?.GetValue<string>() ?? "item", gift.Int("item_id"), 0, gift["name"]?.GetValue<string>() ?? "",
                gift.Int("quantity", 1), gift["message"]?.GetValue<string>() ?? "");
        }
    }

    /// <summary>
    /// A gift's name is what it holds, its count beside it: a reward's display name that already ends in that count
    /// ("魔宝石ダイヤ×100") loses it, or the box would read ×100 twice.
    /// </summary>
    public static string ItemName(string name, int quantity)
    {
        foreach (var count in new[] { quantity.ToString(CultureInfo.InvariantCulture), quantity.ToString("#,0", CultureInfo.InvariantCulture) })
        {
            var suffix = "×" + count;
            if (name.Length > suffix.Length && name.EndsWith(suffix, StringComparison.Ordinal)) return name[..^suffix.Length].TrimEnd();
        }
        return name;
    }

    /// <summary>Drops expired gifts and sets the record's <c>has_gift</c> (the player record runs it).</summary>
    public static void Refresh(PlayerState s) => s.Player["has_gift"] = LiveGifts(s).Count > 0;

    private static JsonArray List(PlayerState s)
    {
        var doc = s.Json(Document);
        if (doc["user_gifts"] is not JsonArray list)
        {
            list = [];
            doc["user_gifts"] = list;
        }
        if (doc["welcome"] is JsonObject welcome)
        {
            doc.Remove("welcome");
            // Sent oldest first, so the box lists the first of the file on top.
            foreach (var g in (welcome["user_gifts"] as JsonArray ?? []).OfType<JsonObject>().Reverse())
                Send(s, g["type"]?.GetValue<string>() ?? "item", g.Int("item_id"), g.Int("content_id"), g["name"]?.GetValue<string>() ?? "",
                    g.Int("quantity", 1), g["message"]?.GetValue<string>() ?? "", g.Bool("important"), g.Int("expiry_days", welcome.Int("expiry_days", ExpiryDays)));
        }
        return list;
    }

    private static List<JsonObject> LiveGifts(PlayerState s)
    {
        var list = List(s);
        var now = ShopRoutes.Now(s);
        foreach (var old in list.OfType<JsonObject>().Where(g => g.Int("expires_time") <= now).ToList()) list.Remove(old);
        return [.. list.OfType<JsonObject>()];
    }

    private static List<JsonObject> Box(PlayerState s)
    {
        var live = LiveGifts(s);
        s.Player["has_gift"] = live.Count > 0;
        return live;
    }

    private static JsonObject Wire(JsonObject gift)
    {
        var wire = (JsonObject)gift.DeepClone();
        wire.Remove("expires_time");
        wire["created_time"] = (int)Math.Clamp(gift.Int("created_time"), 0, int.MaxValue);
        return wire;
    }

    private void Give(PlayerState s, JsonObject gift)
    {
        var quantity = gift.Int("quantity", 1);
        if (gift["type"]?.GetValue<string>() == "Weapon")
        {
            var master = (_master()["weapons"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(w => w.Int("id") == gift.Int("content_id"));
            if (master is not null) Armory.DropWeapon(s, master);
            return;
        }
        var itemId = gift.Int("item_id");
        if (ShopRoutes.IsCurrency(itemId)) ShopRoutes.Earn(s, itemId, quantity);
        else Inventory.Add(s, itemId, quantity);
    }

    private static JsonObject Totals(PlayerState s, JsonObject reply)
    {
        reply["ruby_amount"] = s.Player.Int("ruby_amount");
        reply["emerald_amount"] = s.Player.Int("emerald_amount");
        reply["medal_amount"] = s.Player.Int("medal_amount");
        reply["diamond_amount"] = s.Player.Int("diamond_amount");
        reply["platinum_amount"] = s.Player.Int("platinum_amount");
        return reply;
    }

    private JsonObject ReceiveOne(PlayerState s, string? gid)
    {
        var gift = Box(s).FirstOrDefault(g => g["gid"]?.GetValue<string>() == gid);
        if (gift is null) return Totals(s, new JsonObject { ["received_count"] = 0, ["error_message"] = Gone });
        Give(s, gift);
        List(s).Remove(gift);
        Refresh(s);
        return Totals(s, new JsonObject
        {
            ["received_count"] = 1, ["name"] = gift["name"]?.DeepClone(), ["type"] = gift["type"]?.DeepClone(),
            ["texture_id"] = gift.Int("texture_id"), ["quantity"] = gift.Int("quantity"), ["message"] = gift["message"]?.DeepClone(),
            ["timestamp"] = 0,
        });
    }

    private JsonObject ReceiveAll(PlayerState s, int from)
    {
        var open = Box(s).Where(g => !g.Bool("important") && g.Int("created_time") >= from)
            .OrderBy(g => g.Int("created_time")).ThenBy(g => g.Int("id")).ToList();
        var page = open.Take(PageSize).ToList();
        if (page.Count > 0) page.AddRange(open.Skip(PageSize).TakeWhile(g => g.Int("created_time") == page[^1].Int("created_time")));
        foreach (var gift in page)
        {
            Give(s, gift);
            List(s).Remove(gift);
        }
        Refresh(s);
        var next = open.Skip(page.Count).FirstOrDefault();
        var last = page.LastOrDefault();
        return Totals(s, new JsonObject
        {
            ["received_count"] = page.Count,
            ["name"] = last?["name"]?.DeepClone(), ["type"] = last?["type"]?.DeepClone(), ["texture_id"] = last?.Int("texture_id") ?? 0,
            ["quantity"] = last?.Int("quantity") ?? 0, ["message"] = last?["message"]?.DeepClone(),
            ["timestamp"] = next is null ? 0 : Math.Max(1, next.Int("created_time")),
        });
    }
}
