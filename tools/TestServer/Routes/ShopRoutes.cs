using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The shop (fixtures/shop/catalogue.json): categories, shops and their item sets, answered from the player's "shop"
/// document: how many of each set were bought (its stock), when each timed sale ends (stamped on the server's clock the
/// first time the player sees it) and the diamond purchases confirmed but not yet executed. A set is paid in a currency
/// of the player record (ruby 2000, emerald 2001, medal 2002, diamond 2003) or in an item of <see cref="Inventory"/>,
/// and gives currencies, items, a girl (<see cref="Armory"/>) or the monthly pack (<see cref="HomeRoutes.StartMonthlyPack"/>).
/// Diamond sets are bought in two steps, a confirm that hands out a transaction id and an execute that spends it: this
/// is the stand-in for a payment store, which a local server cannot reach. A refusal is a normal reply with an
/// <c>error_reason</c> and its <c>error_message</c>, and changes nothing.
/// </summary>
public sealed class ShopRoutes : IRouteModule
{
    public const string Document = "shop";

    public const int Ruby = 2000, Emerald = 2001, Medal = 2002, Diamond = 2003, Platinum = 2004;

    private static readonly Dictionary<int, string> Amounts = new()
    {
        [Ruby] = "ruby_amount", [Emerald] = "emerald_amount", [Medal] = "medal_amount", [Diamond] = "diamond_amount",
        [Platinum] = "platinum_amount",
    };

    /// <summary>The refusals' reasons (the client tests the reason, shows the message).</summary>
    public static class Reasons
    {
        public const string Closed = "closed", SoldOut = "sold_out", Held = "possession_limit", Short = "not_enough",
            Quantity = "quantity", NeedsConfirm = "needs_confirm", Transaction = "transaction";
    }

    private Func<JsonObject> _catalogue = () => [];
    private Func<JsonObject> _master = () => [];

    public string Name => Document;

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        _catalogue = () => fixtures.Load("catalogue.json");
        _master = routes.MasterData;

        routes.Get("/shops/top", r => r.Player(Top));
        routes.Get("/shop_categories/{id}/shops", r => r.Player(s => CategoryShops(s, SegmentId(r))));
        routes.Get("/user_shop_item_sets", r => r.Player(s => ItemSets(s, r.Int("shop_id") ?? 0))).Count("shop_id", 1, FieldBounds.Id);
        routes.Post("/shop_item_sets/{id}/buy", r => r.Player(s => Buy(s, SegmentId(r), r.Int("quantity") ?? 1)))
            .Count("quantity", 1, FieldBounds.Quantity);
        routes.Post("/shop_item_sets/{id}/confirm", r => r.Player(s => Confirm(s, SegmentId(r), r.Int("quantity") ?? 1)))
            .Count("quantity", 1, FieldBounds.Quantity);
        routes.Post("/shop_item_sets/{id}/execute", r => r.Player(s => Execute(s, SegmentId(r), r.Int("quantity") ?? 1, r.Int("transaction_id") ?? 0)))
            .Count("quantity", 1, FieldBounds.Quantity).Count("transaction_id", 1, FieldBounds.Id);
    }

    private static int SegmentId(RouteRequest r) =>
        int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;

    /// <summary>The server's "now" for the shop's timers: its clock, moved on with the player's server day.</summary>
    public static long Now(PlayerState s) => HomeRoutes.UnixNow(s);

    /// <summary>How many of a set the player bought so far.</summary>
    public static int Bought(PlayerState s, int setId) => Bag(s, "bought").Int(Key(setId));

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static JsonObject Bag(PlayerState s, string name)
    {
        var doc = s.Json(Document);
        if (doc[name] is JsonObject o) return o;
        o = [];
        doc[name] = o;
        return o;
    }

    private IEnumerable<JsonObject> Rows(string table) => (_catalogue()[table] as JsonArray ?? []).OfType<JsonObject>();

    private JsonObject? ShopOf(int id) => Rows("shops").FirstOrDefault(x => x.Int("id") == id);

    private JsonObject? SetOf(int id) => Rows("item_sets").FirstOrDefault(x => x.Int("id") == id);

    private string ItemName(int id) =>
        (_master()["items"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(i => i.Int("id") == id)?["name"]?.GetValue<string>() ?? "";

    /// <summary>What the player holds of a currency or item.</summary>
    public static int Holding(PlayerState s, int itemId) =>
        Amounts.TryGetValue(itemId, out var field) ? s.Player.Int(field) : Inventory.Count(s, itemId);

    /// <summary>Whether the id is a currency of the player record rather than an item stack.</summary>
    public static bool IsCurrency(int itemId) => Amounts.ContainsKey(itemId);

    /// <summary>Adds to a currency of the player record (a negative amount spends; never below 0).</summary>
    public static void Earn(PlayerState s, int currency, long amount)
    {
        var field = Amounts[currency];
        s.Player[field] = (int)Math.Clamp(s.Player.Int(field) + amount, 0, int.MaxValue);
    }

    private static void Pay(PlayerState s, int itemId, long amount)
    {
        if (IsCurrency(itemId)) Earn(s, itemId, -amount);
        else Inventory.Add(s, itemId, -(int)amount);
    }

    private static int SecondsLeft(PlayerState s, JsonObject catalogue)
    {
        var doc = s.Json(Document);
        if (doc["secret_sale_end"] is null) doc["secret_sale_end"] = Now(s) + catalogue.Int("secret_sale_seconds");
        return (int)Math.Max(0, doc.Int("secret_sale_end") - Now(s));
    }

    private JsonObject Top(PlayerState s)
    {
        var catalogue = _catalogue();
        var left = SecondsLeft(s, catalogue);
        var secret = new JsonArray([.. Rows("shops").Where(x => x.Bool("secret")).Select(x => (JsonNode?)WireShop(s, x))]);
        return new JsonObject
        {
            ["secret_shop_sale"] = left > 0,
            ["secret_shop_sale_time_left"] = left,
            ["entrance_background_name"] = catalogue["entrance_background_name"]?.DeepClone(),
            ["entrance_bgm_id"] = catalogue.Int("entrance_bgm_id"),
            ["secret_shop_background_name"] = catalogue["secret_shop_background_name"]?.DeepClone(),
            ["secret_shop_bgm_id"] = catalogue.Int("secret_shop_bgm_id"),
            ["shop_categories"] = catalogue["shop_categories"]?.DeepClone() ?? new JsonArray(),
            ["secret_shops"] = secret,
            ["entrance_top_characters"] = catalogue["entrance_top_characters"]?.DeepClone() ?? new JsonArray(),
            ["secret_shop_top_characters"] = catalogue["secret_shop_top_characters"]?.DeepClone() ?? new JsonArray(),
            ["entrance_leaflet"] = catalogue["entrance_leaflet"]?.DeepClone(),
            ["secret_shop_leaflet"] = catalogue["secret_shop_leaflet"]?.DeepClone(),
        };
    }

    private JsonObject CategoryShops(PlayerState s, int categoryId)
    {
        var category = Rows("shop_categories").FirstOrDefault(c => c.Int("id") == categoryId);
        if (category is null) return RouteRequest.Error("Error", "ショップが見つかりません");
        var shops = Rows("shops").Where(x => !x.Bool("secret") && x.Int("category_id") == categoryId).ToList();
        return new JsonObject
        {
            ["background_name"] = shops.FirstOrDefault()?["background_name"]?.DeepClone(),
            ["shops"] = new JsonArray([.. shops.Select(x => (JsonNode?)WireShop(s, x))]),
            ["event_item_quantities"] = EventItems(s, shops.SelectMany(ItemIds)),
        };
    }

    private static IEnumerable<int> ItemIds(JsonObject shop) =>
        (shop["item_quantities"] as JsonArray ?? []).Select(n => n is JsonValue v && v.TryGetValue<int>(out var id) ? id : 0).Where(id => id > 0);

    private JsonObject Quantity(PlayerState s, int itemId) =>
        new() { ["item_id"] = itemId, ["item_name"] = ItemName(itemId), ["quantity"] = Holding(s, itemId) };

    private JsonArray EventItems(PlayerState s, IEnumerable<int> ids) =>
        // A set paid for with nothing (a photo's, a voice's) names item 0, which is no item to count.
        [.. ids.Where(id => id > 0 && !Amounts.ContainsKey(id)).Distinct().Select(id => (JsonNode?)Quantity(s, id))];

    private JsonObject WireShop(PlayerState s, JsonObject shop) => new()
    {
        ["id"] = shop.Int("id"),
        ["name"] = shop["name"]?.DeepClone(),
        ["background_name"] = shop["background_name"]?.DeepClone(),
        ["bgm_id"] = shop.Int("bgm_id"),
        ["secret"] = shop.Bool("secret"),
        ["diamond"] = shop.Bool("diamond"),
        ["texture_name"] = shop["texture_name"]?.DeepClone(),
        ["additional_texture_name"] = shop["additional_texture_name"]?.DeepClone() ?? "",
        ["item_quantities"] = new JsonArray([.. ItemIds(shop).Select(id => (JsonNode?)Quantity(s, id))]),
    };

    private JsonObject ItemSets(PlayerState s, int shopId)
    {
        if (ShopOf(shopId) is not { } shop) return RouteRequest.Error("Error", "ショップが見つかりません");
        var sets = Rows("item_sets").Where(x => x.Int("shop_id") == shopId).Select(x => (JsonNode?)WireSet(s, x));
        return new JsonObject
        {
            ["header_image_url"] = shop["header_image_url"]?.DeepClone() ?? "",
            ["link_shop_id"] = shop.Int("link_shop_id", -1),
            ["link_shop_button_texture_name"] = shop["link_shop_button_texture_name"]?.DeepClone() ?? "",
            ["event_item_quantities"] = EventItems(s, ItemIds(shop).Concat(Rows("item_sets").Where(x => x.Int("shop_id") == shopId).Select(x => x.Int("currency_item_id")))),
            ["shop"] = WireShop(s, shop),
            ["user_shop_item_sets"] = new JsonArray([.. sets]),
        };
    }

    /// <summary>Seconds left of a timed set's sale (its end stamped when first asked), or -1 for an untimed one.</summary>
    private static long SaleLeft(PlayerState s, JsonObject set)
    {
        if (!set.Bool("time_limited")) return -1;
        var ends = Bag(s, "sale_ends");
        var key = Key(set.Int("id"));
        if (ends[key] is null) ends[key] = Now(s) + set.Int("sale_seconds");
        return Math.Max(0, ends.Int(key) - Now(s));
    }

    /// <summary>
    /// Sets still in stock, or -1 without a limit. A set whose limit counts per monthly term (the monthly pack's) is
    /// sold out while a term is in force, whichever route bought it, and in stock again once that term has ended.
    /// </summary>
    private static int Rest(PlayerState s, JsonObject set)
    {
        if (!set.Bool("has_buy_limit")) return -1;
        if (PerTerm(set)) return HomeRoutes.HoldsMonthlyPack(s) ? 0 : set.Int("buy_limit");
        return Math.Max(0, set.Int("buy_limit") - Bought(s, set.Int("id")));
    }

    private static bool PerTerm(JsonObject set) => set["buy_limit_per"]?.GetValue<string>() == "monthly_term";

    private static string SoldOutText(JsonObject set) => PerTerm(set) ? "マンスリーパックの期間中です" : "売り切れです";

    /// <summary>How many more the player may hold of what the set gives (its first item), or -1 without a cap.</summary>
    private static int PossessionRest(PlayerState s, JsonObject set)
    {
        if (set["possession_cap"] is null) return -1;
        var item = Gives(set).FirstOrDefault(g => g["type"]?.GetValue<string>() == "item");
        return item is null ? -1 : Math.Max(0, set.Int("possession_cap") - Inventory.Count(s, item.Int("id")) / Math.Max(1, item.Int("quantity")));
    }

    private static IEnumerable<JsonObject> Gives(JsonObject set) => (set["gives"] as JsonArray ?? []).OfType<JsonObject>();

    private static int Mature(PlayerState s, JsonObject set)
    {
        var girl = set.Int("weapon_id");
        if (girl == 0) return 0;
        return Armory.Weapons(s).OfType<JsonObject>().FirstOrDefault(w => w.Int("weapon_base_id") == girl || w.Int("weapon_id") == girl) is { } held
            ? Math.Max(1, held.Int("mature", 1)) : 0;
    }

    private static bool CostumeOpened(PlayerState s, JsonObject set) =>
        Armory.Weapons(s).OfType<JsonObject>().Any(w => (w.Int("weapon_base_id") == set.Int("weapon_id") || w.Int("weapon_id") == set.Int("weapon_id"))
            && w["weapon_costume_ids"] is JsonArray opened && opened.Any(c => c is JsonValue v && v.TryGetValue<int>(out var id) && id == set.Int("costume_id")));

    private JsonObject WireSet(PlayerState s, JsonObject set)
    {
        var left = SaleLeft(s, set);
        var rest = Rest(s, set);
        var held = PossessionRest(s, set);
        var currency = set.Int("currency_item_id");
        var threshold = set.Int("buy_confirm_threshold");
        // A costume's set: the player's count of its item, and whether her girl wears the costume already.
        var costume = set["costume_id"] is null ? null : Gives(set).FirstOrDefault(g => g["type"]?.GetValue<string>() == "item");
        return new JsonObject
        {
            ["is_costume_item"] = costume is not null,
            ["costume_item_quantity"] = costume is null ? 0 : Inventory.Count(s, costume.Int("id")),
            ["is_costume_opened"] = costume is not null && CostumeOpened(s, set),
            ["rest_count"] = Math.Max(0, rest),
            ["posession_rest_count"] = held,
            ["available"] = left != 0 && rest != 0 && held != 0,
            ["user_weapon_mature"] = Mature(s, set),
            ["buy_error_message"] = left == 0 ? "販売期間が終了しました" : rest == 0 ? SoldOutText(set) : held == 0 ? "これ以上所持できません" : "",
            ["buy_confirm_threshold"] = threshold,
            ["need_buy_confirm"] = false,
            ["shop_item_set"] = new JsonObject
            {
                ["id"] = set.Int("id"),
                ["name"] = set["name"]?.DeepClone(),
                ["description"] = set["description"]?.DeepClone(),
                ["price"] = set.Int("price"),
                // 0 unless the set is discounted: the list shows the price before a sale only then.
                ["before_price"] = set.Int("before_price"),
                ["buy_limit"] = set.Int("buy_limit"),
                ["has_buy_limit"] = set.Bool("has_buy_limit"),
                ["sort_order"] = set.Int("sort_order"),
                ["texture_id"] = set.Int("texture_id"),
                ["time_left"] = (int)Math.Max(0, left),
                ["time_limited"] = set.Bool("time_limited"),
                ["sale"] = set.Bool("sale"),
                ["button_type"] = set["button_type"]?.DeepClone() ?? "purchase",
                ["weapon_id"] = set.Int("weapon_id"),
                // A girl's set names its advert picture on the asset host; the list shows such a set by it.
                ["image_url"] = set["advertise"]?.DeepClone() ?? "",
                ["additional_texture_name"] = set["additional_texture_name"]?.DeepClone() ?? "",
                ["popup_message"] = set["popup_message"]?.DeepClone() ?? "",
                ["is_new"] = set.Bool("is_new"),
                ["span_text"] = set["span_text"]?.DeepClone() ?? "",
                ["need_confirm"] = set.Bool("need_confirm"),
                ["currency_item"] = new JsonObject { ["id"] = currency, ["name"] = ItemName(currency) },
            },
        };
    }

    private static JsonObject Refused(string reason, string message) => new() { ["error_reason"] = reason, ["error_message"] = message };

    /// <summary>Null when <paramref name="quantity"/> of the set may be bought now; else the refusal.</summary>
    private static JsonObject? Check(PlayerState s, JsonObject set, int quantity)
    {
        // The photo and voice sets open the girl lists; they are never bought themselves.
        if (set["button_type"]?.GetValue<string>() is "vorel" or "voice") return Refused(Reasons.Closed, "この商品は購入できません");
        if (SaleLeft(s, set) == 0) return Refused(Reasons.Closed, "購入できる時間外です");
        var rest = Rest(s, set);
        if (rest == 0) return Refused(Reasons.SoldOut, SoldOutText(set));
        if (rest > 0 && quantity > rest) return Refused(Reasons.Quantity, "購入できる数を超えています");
        var held = PossessionRest(s, set);
        if (held == 0) return Refused(Reasons.Held, "これ以上所持できません");
        if (held > 0 && quantity > held) return Refused(Reasons.Quantity, "購入できる数を超えています");
        if ((long)set.Int("price") * quantity > Holding(s, set.Int("currency_item_id"))) return Refused(Reasons.Short, "所持数が足りません");
        // A guild's stock goes into the guild's storage: outside a guild, or past its room, there is nowhere to put it.
        foreach (var give in Gives(set).Where(g => g["type"]?.GetValue<string>() == "item" && GuildEmblemRoutes.IsSharedStock(g.Int("id"))))
            if ((long)give.Int("quantity", 1) * quantity > GuildEmblemRoutes.StockRoom(s, give.Int("id")))
                return Refused(Reasons.Held, "ギルドの倉庫に入りきりません");
        return null;
    }

    private JsonObject Buy(PlayerState s, int setId, int quantity)
    {
        if (SetOf(setId) is not { } set) return RouteRequest.Error("Error", "商品が見つかりません");
        if (set.Int("currency_item_id") == Diamond) return Refused(Reasons.NeedsConfirm, "ダイヤでの購入は確認が必要です");
        return Check(s, set, quantity) ?? Grant(s, set, quantity);
    }

    private JsonObject Confirm(PlayerState s, int setId, int quantity)
    {
        if (SetOf(setId) is not { } set) return RouteRequest.Error("Error", "商品が見つかりません");
        if (Check(s, set, quantity) is { } refused) return refused;
        var doc = s.Json(Document);
        var id = doc.Int("next_transaction_id", 1);
        doc["next_transaction_id"] = id + 1;
        Bag(s, "transactions")[Key(id)] = new JsonObject { ["set"] = setId, ["quantity"] = quantity };
        return new JsonObject { ["transaction_id"] = id };
    }

    private JsonObject Execute(PlayerState s, int setId, int quantity, int transactionId)
    {
        if (SetOf(setId) is not { } set) return RouteRequest.Error("Error", "商品が見つかりません");
        var open = Bag(s, "transactions");
        if (open[Key(transactionId)] is not JsonObject t || t.Int("set") != setId || t.Int("quantity") != quantity)
            return Refused(Reasons.Transaction, "購入の確認が見つかりません");
        if (Check(s, set, quantity) is { } refused) return refused;
        open.Remove(Key(transactionId));
        return Grant(s, set, quantity);
    }

    /// <summary>Pays for <paramref name="quantity"/> sets and gives what they hold; the reply carries the new amounts.</summary>
    private JsonObject Grant(PlayerState s, JsonObject set, int quantity)
    {
        Pay(s, set.Int("currency_item_id"), (long)set.Int("price") * quantity);
        var bought = Bag(s, "bought");
        bought[Key(set.Int("id"))] = Bought(s, set.Int("id")) + quantity;
        var weapons = (_master()["weapons"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        var girls = new JsonArray();
        foreach (var give in Gives(set))
        {
            var count = give.Int("quantity", 1) * quantity;
            switch (give["type"]?.GetValue<string>())
            {
                case "ruby": Earn(s, Ruby, count); break;
                case "emerald": Earn(s, Emerald, count); break;
                case "medal": Earn(s, Medal, count); break;
                case "diamond": Earn(s, Diamond, count); break;
                case "item" when GuildEmblemRoutes.IsSharedStock(give.Int("id")): GuildEmblemRoutes.Store(s, give.Int("id"), count); break;
                case "item": Inventory.Add(s, give.Int("id"), count); break;
                case "monthly_pack": HomeRoutes.StartMonthlyPack(s); break;
                case "weapon":
                    if (weapons.FirstOrDefault(w => w.Int("id") == give.Int("id")) is { } master)
                        for (var i = 0; i < Math.Min(count, 10); i++) girls.Add(Armory.DropWeapon(s, master));
                    break;
            }
        }
        var reply = new JsonObject
        {
            ["ruby_amount"] = s.Player.Int("ruby_amount"),
            ["emerald_amount"] = s.Player.Int("emerald_amount"),
            ["medal_amount"] = s.Player.Int("medal_amount"),
            ["diamond_amount"] = s.Player.Int("diamond_amount"),
            // Two sets or more say how many were bought, as the client's own line does.
            ["message"] = set["popup_message"]?.DeepClone()
                ?? (quantity > 1 ? $"{set["name"]?.GetValue<string>()}を{quantity.ToString(CultureInfo.InvariantCulture)}個購入しました" : $"{set["name"]?.GetValue<string>()}を購入しました"),
            ["user_weapons"] = girls,
        };
        // A set with a keeper's cut-in names her pictures, place and voices; the others send no character (0).
        if (set["cutin"] is JsonObject cutin)
            foreach (var field in CutinFields) reply[field] = cutin.Int(field);
        return reply;
    }

    public static readonly string[] CutinFields =
    [
        "character_asset_id", "character_face1_id", "character_face2_id", "character_x", "character_y", "eyeup_y",
        "voice_asset_id", "voice_audio1_id", "voice_audio2_id",
    ];
}
