using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The collection book's depot move: girls put into and taken out of the storage depot in one request. The whole move
/// is refused when any girl is not the player's, or one going in stands in a deck, lies in the repair dock, has a
/// collapsed core or is the leader; the reads the book shares are the armory's.
/// </summary>
public sealed class CollectionRoutes : IRouteModule
{
    public string Name => "collection";

    public void Map(RouteTable routes) => routes.Post("/user_weapon_depots/bulk_update", Move).Count("in_ids[]", 1, FieldBounds.Id).Count("out_ids[]", 1, FieldBounds.Id);

    private static JsonObject Refused(string message) => RouteRequest.Error("Error", message);

    /// <summary>The ids of a field: none when absent, null when it is not a list of whole numbers.</summary>
    private static List<int>? Ids(RouteRequest r, string name)
    {
        if (r.Body is not JsonObject o || o[name] is not { } node) return [];
        if (node is not JsonArray list) return null;
        var ids = new List<int>();
        foreach (var item in list)
        {
            if (item is not JsonValue v || !v.TryGetValue<long>(out var n) || n is < 1 or > int.MaxValue) return null;
            if (!ids.Contains((int)n)) ids.Add((int)n);
        }
        return ids;
    }

    private static bool InDeck(PlayerState s, int id) =>
        Armory.Decks(s).OfType<JsonObject>().Any(d => (d["user_weapon_ids"] as JsonArray)?.Any(x => x is JsonValue v && v.TryGetValue<int>(out var n) && n == id) == true);

    private static int LeaderId(PlayerState s) => (s.Json(HomeRoutes.Document)["leader"] as JsonObject)?.Int("user_weapon_id") ?? 0;

    private static JsonObject Move(RouteRequest r)
    {
        var ins = Ids(r, "in_ids");
        var outs = Ids(r, "out_ids");
        if (ins is null || outs is null) return Refused("倉庫の指定が正しくありません");
        if (ins.Intersect(outs).Any()) return Refused("倉庫の指定が正しくありません");
        return r.Player(s =>
        {
            var leader = LeaderId(s);
            foreach (var id in ins)
            {
                if (Armory.Weapon(s, id) is not { } girl) return Refused("魔剣が見つかりません");
                if (InDeck(s, id) || girl.Bool("in_dock") || girl.Int("lp") < 1 || id == leader)
                    return Refused("秘書、装備中、魔核崩壊した魔剣は倉庫に入れることはできません");
            }
            foreach (var id in outs)
            {
                if (Armory.Weapon(s, id) is null) return Refused("魔剣が見つかりません");
            }
            foreach (var id in ins) Armory.Weapon(s, id)!["in_depot"] = true;
            foreach (var id in outs) Armory.Weapon(s, id)!["in_depot"] = false;
            return new JsonObject();
        });
    }
}
