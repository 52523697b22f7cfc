using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The secret shop's two trades on the player's girls: a photo of one of her forms, paid in rubies (her flags
/// <c>statuses</c>: position 2e + 1 is the photo of form e), and her voices still locked by affection, unlocked all at
/// once for diamonds in two steps (a confirm that hands out a transaction, an execute that spends it). An unknown girl is
/// an "Error"; a trade she cannot make now is refused with an <c>error_reason</c> and changes nothing.
/// </summary>
public sealed class ShopTradeRoutes : IRouteModule
{
    /// <summary>Diamonds per locked voice.</summary>
    public const int VoicePrice = 10;

    /// <summary>The highest form a photo is sold for (three forms, 0 to 2).</summary>
    public const int LastForm = 2;

    public static class Reasons
    {
        public const string Owned = "owned", NotReached = "not_reached", Short = "not_enough", NoVoice = "no_voice",
            Transaction = "transaction";
    }

    private Func<JsonObject> _master = () => [];

    public string Name => "shop_trade";

    public void Map(RouteTable routes)
    {
        _master = routes.MasterData;
        routes.Get("/user_weapons/locked_voice_counts", r => r.Player(LockedCounts));
        routes.Post("/user_weapons/{id}/buy_picture", r => r.Player(s => Girl(r, s) is { } girl
                ? BuyPicture(s, girl, r.Int("evolve_count") ?? -1)
                : RouteRequest.Error("Error", "魔剣が見つかりません")))
            .PathNumber("id", 1, FieldBounds.Id).Count("evolve_count", 0, LastForm);
        routes.Post("/user_weapons/{id}/user_weapon_voice/confirm", r => r.Player(s => Girl(r, s) is { } girl
            ? ConfirmVoices(s, girl)
            : RouteRequest.Error("Error", "魔剣が見つかりません"))).PathNumber("id", 1, FieldBounds.Id);
        routes.Post("/user_weapons/{id}/user_weapon_voice/execute", r => r.Player(s => Girl(r, s) is { } girl
                ? ExecuteVoices(s, girl, r.Int("transaction_id") ?? 0)
                : RouteRequest.Error("Error", "魔剣が見つかりません")))
            .PathNumber("id", 1, FieldBounds.Id).Count("transaction_id", 1, FieldBounds.Id);
    }

    private static JsonObject? Girl(RouteRequest r, PlayerState s) =>
        int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? Armory.Weapon(s, id) : null;

    private static JsonObject Refused(string reason, string message) => new() { ["error_reason"] = reason, ["error_message"] = message };

    private IEnumerable<JsonObject> MasterWeapons() => (_master()["weapons"] as JsonArray ?? []).OfType<JsonObject>();

    private JsonObject? MasterWeapon(int id) => MasterWeapons().FirstOrDefault(w => w.Int("id") == id);

    /// <summary>
    /// Her photo flags as stored, or the ones a girl starts with: a pair per form up to the one her picture names,
    /// the stand (even) set, the photo (odd) not.
    /// </summary>
    public static bool[] Photos(JsonObject girl)
    {
        if (girl["statuses"] is JsonArray stored)
            return [.. stored.Select(n => n is JsonValue v && v.TryGetValue<bool>(out var b) && b)];
        var forms = Math.Max(1, girl.Int("weapon_texture_id") % 100);
        return [.. Enumerable.Range(0, forms * 2).Select(i => i % 2 == 0)];
    }

    /// <summary>A copy of her record as the lists send it: with her photo flags.</summary>
    public static JsonObject WithPhotos(JsonObject girl)
    {
        var wire = (JsonObject)girl.DeepClone();
        if (wire["statuses"] is not JsonArray) wire["statuses"] = new JsonArray([.. Photos(girl).Select(b => (JsonNode?)b)]);
        return wire;
    }

    private JsonObject BuyPicture(PlayerState s, JsonObject girl, int form)
    {
        var current = MasterWeapon(girl.Int("weapon_id"));
        if (current is null) return RouteRequest.Error("Error", "魔剣が見つかりません");
        var baseId = current.Int("base_id", current.Int("id"));
        var master = MasterWeapons().FirstOrDefault(w => w.Int("base_id", w.Int("id")) == baseId && w.Int("evolve_count") == form);
        if (master is null || form > current.Int("evolve_count")) return Refused(Reasons.NotReached, "この姿の写真はまだ購入できません");
        var flags = Photos(girl);
        var at = 2 * form + 1;
        if (at < flags.Length && flags[at]) return Refused(Reasons.Owned, "この写真はすでに持っています");
        var price = Math.Max(0, master.Int("picture_price"));
        if (ShopRoutes.Holding(s, ShopRoutes.Ruby) < price) return Refused(Reasons.Short, "ルビーが足りません");
        ShopRoutes.Earn(s, ShopRoutes.Ruby, -price);
        if (flags.Length <= at) Array.Resize(ref flags, at + 1);
        flags[at] = true;
        girl["statuses"] = new JsonArray([.. flags.Select(b => (JsonNode?)b)]);
        return new JsonObject { ["ruby_amount"] = s.Player.Int("ruby_amount"), ["user_weapon"] = WithPhotos(girl) };
    }

    /// <summary>Her lines still locked by her affection, none once she had them unlocked.</summary>
    private int Locked(JsonObject girl)
    {
        if (girl.Bool("voices_unlocked")) return 0;
        var affection = girl.Int("affection");
        return (_master()["weapon_voices"] as JsonArray ?? []).OfType<JsonObject>().Count(v => affection < v.Int("unlock_affection"));
    }

    private int BaseOf(JsonObject girl) =>
        MasterWeapon(girl.Int("weapon_id"))?.Int("base_id", girl.Int("weapon_id")) ?? girl.Int("weapon_base_id", girl.Int("weapon_id"));

    private JsonObject LockedCounts(PlayerState s) => new()
    {
        ["locked_voice_counts"] = new JsonArray([.. Armory.Weapons(s).OfType<JsonObject>().Select(g => (JsonNode?)new JsonObject
        {
            ["weapon_base_id"] = BaseOf(g),
            ["count"] = Locked(g),
            ["needed_diamond"] = Locked(g) * VoicePrice,
        })]),
    };

    private JsonObject? VoiceRefusal(PlayerState s, JsonObject girl)
    {
        var locked = Locked(girl);
        if (locked == 0) return Refused(Reasons.NoVoice, "解放できる音声がありません");
        if (ShopRoutes.Holding(s, ShopRoutes.Diamond) < locked * VoicePrice) return Refused(Reasons.Short, "ダイヤが足りません");
        return null;
    }

    private static JsonObject Transactions(PlayerState s)
    {
        var doc = s.Json(ShopRoutes.Document);
        if (doc["voice_transactions"] is JsonObject o) return o;
        o = [];
        doc["voice_transactions"] = o;
        return o;
    }

    private JsonObject ConfirmVoices(PlayerState s, JsonObject girl)
    {
        if (VoiceRefusal(s, girl) is { } refused) return refused;
        var doc = s.Json(ShopRoutes.Document);
        var id = doc.Int("next_transaction_id", 1);
        doc["next_transaction_id"] = id + 1;
        Transactions(s)[id.ToString(CultureInfo.InvariantCulture)] = new JsonObject { ["user_weapon_id"] = girl.Int("id"), ["count"] = Locked(girl) };
        return new JsonObject { ["transaction_id"] = id };
    }

    private JsonObject ExecuteVoices(PlayerState s, JsonObject girl, int transactionId)
    {
        var open = Transactions(s);
        var key = transactionId.ToString(CultureInfo.InvariantCulture);
        // The transaction names the girl and the count it was confirmed for: a change since refuses it.
        if (open[key] is not JsonObject t || t.Int("user_weapon_id") != girl.Int("id") || t.Int("count") != Locked(girl))
            return Refused(Reasons.Transaction, "購入の確認が見つかりません");
        if (VoiceRefusal(s, girl) is { } refused) return refused;
        open.Remove(key);
        ShopRoutes.Earn(s, ShopRoutes.Diamond, -(long)Locked(girl) * VoicePrice);
        girl["voices_unlocked"] = true;
        return new JsonObject { ["diamond_amount"] = s.Player.Int("diamond_amount") };
    }
}
