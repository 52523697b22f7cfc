using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The MP and tower battle point recovery dialogs: a confirm hands out a transaction, an execute spends it and one
/// Diamond and fills the points to their maximum in the stored state (MP in the player record, tower points in the
/// document "tower"). An execute retried with its spent transaction gets its kept reply again and pays nothing more.
/// </summary>
public sealed class RecoveryRoutes : IRouteModule
{
    public const string TowerDocument = "tower";
    public const int Price = 1;

    public string Name => "recovery";

    public void Map(RouteTable routes)
    {
        routes.Seed(TowerDocument, _ => new JsonObject { ["tower_battle_point"] = 5, ["max_tower_battle_point"] = 10 });
        foreach (var area in new[] { "/mp_recovery", "/tower_battle_point_recovery" })
        {
            routes.Post(area + "/confirm", Confirm);
            routes.Post(area + "/execute", Execute).Count("transaction_id", 1, FieldBounds.Id);
        }
    }

    private static string Kind(RouteRequest r) => r.Path.StartsWith("/mp", StringComparison.Ordinal) ? "mp" : "tower";

    private JsonObject Confirm(RouteRequest r) => r.Player(s =>
    {
        var id = RandomNumberGenerator.GetInt32(1, int.MaxValue);
        var doc = s.Json(Name);
        doc["transaction"] = id;
        doc["kind"] = Kind(r);
        return new JsonObject { ["transaction_id"] = id };
    });

    private JsonObject Execute(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Name);
        var kind = Kind(r);
        var key = new JsonObject { ["kind"] = kind };
        var sent = r.Long("transaction_id");
        if (KeptReplies.Find(doc, "last", sent, key) is { } again) return again;
        // A transaction is spent once, by the recovery it was confirmed for (one confirmed before kinds were kept fits either).
        var heldKind = doc["kind"] is JsonValue k && k.TryGetValue<string>(out var text) ? text : kind;
        if (sent is not { } id || id == 0 || id != doc.Int("transaction") || heldKind != kind) return RouteRequest.Error("Error", "取引が見つかりません");
        doc["transaction"] = 0;
        doc.Remove("kind");
        // Nothing to recover is refused before anything is paid.
        var full = kind == "mp" ? s.Player.Int("mp") >= s.Player.Int("max_mp")
            : s.Json(TowerDocument) is var held && held.Int("tower_battle_point") >= held.Int("max_tower_battle_point");
        if (full) return RouteRequest.Error("Error", kind == "mp" ? "MPは最大です" : "ポイントは最大です");
        var diamonds = s.Player.Int("diamond_amount");
        if (diamonds < Price) return RouteRequest.Error("Error", "魔宝石ダイヤが不足しています");
        diamonds -= Price;
        s.Player["diamond_amount"] = diamonds;
        JsonObject reply;
        if (kind == "mp")
        {
            // Filled to the maximum; MP already above it (from items) is kept.
            var mp = Math.Max(s.Player.Int("mp"), s.Player.Int("max_mp"));
            s.Player["mp"] = mp;
            reply = new JsonObject { ["mp"] = mp, ["diamond_amount"] = diamonds };
        }
        else
        {
            var tower = s.Json(TowerDocument);
            // The maximum is added on top of what is held, as the dialog promised (TP + maximum).
            var points = (int)Math.Min(int.MaxValue, (long)tower.Int("tower_battle_point") + tower.Int("max_tower_battle_point"));
            tower["tower_battle_point"] = points;
            reply = new JsonObject { ["tower_battle_point"] = points };
        }
        return KeptReplies.Keep(doc, "last", sent, key, reply);
    });
}
