using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// Battle starts answered from the battle fixtures of content/battles (quest NNN is quest{NNN}.json; an unknown quest
/// uses the first), and the co-op damage exchange of a room. A start checks the deck, spends the quest's mp and the
/// request's items; a refused start spends nothing.
/// </summary>
public sealed class BattleRoutes : IRouteModule
{
    public const int CoopQuest = 201;

    /// <summary>Per room: every member's reported total per enemy (the room registry itself is the lobby's).</summary>
    private static readonly ConcurrentDictionary<long, ConcurrentDictionary<(long User, long Enemy), long>> Damages = new();

    public string Name => "battle";

    public void Map(RouteTable routes)
    {
        routes.Post("/battle_sessions", r => Start(r, (int)(r.Long("quest_id") ?? 0)));
        routes.Post("/rooms/{id}/start_battle", r => Start(r, CoopQuest));
        routes.Post("/rooms/{id}/update_damages", UpdateDamages);
    }

    private static JsonObject? Fixture(int questId)
    {
        if (AssetHost.FindContent() is not { } content) return null;
        var folder = Path.Combine(content, "battles");
        if (!Directory.Exists(folder)) return null;
        var path = Path.Combine(folder, $"quest{questId.ToString(CultureInfo.InvariantCulture)}.json");
        if (!File.Exists(path)) path = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).FirstOrDefault() ?? path;
        if (!File.Exists(path)) return null;
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        return JsonNode.Parse(File.ReadAllText(path), null, options)?["session"] as JsonObject;
    }

    private static JsonObject Start(RouteRequest r, int questId) => r.Player(s =>
    {
        var sequence = (int)(r.Long("user_deck_sequence") ?? 1);
        if (Armory.Deck(s, sequence) is null) return RouteRequest.Error("Error", "デッキが見つかりません");
        if (Fixture(questId) is not { } session) return RouteRequest.Error("Error", "クエストが見つかりません");
        var cost = session["quest"]?["using_mp"]?.GetValue<int>() ?? 0;
        var mp = s.Player.Int("mp");
        if (mp < cost) return RouteRequest.Error("Error", "MPが不足しています");
        var items = (r.Body as JsonObject)?["item_ids"] as JsonArray ?? [];
        foreach (var id in items)
            if (id is null || !Inventory.Spend(s, id.GetValue<int>(), 1)) return RouteRequest.Error("Error", "アイテムが不足しています");
        s.Player["mp"] = mp - cost;
        if (session["user_deck"] is JsonObject deck) deck["user_id"] = s.Account.UserId;
        ResultRoutes.Open(s, session["id"]?.GetValue<int>() ?? 0, questId);
        return session;
    });

    private static JsonObject UpdateDamages(RouteRequest r) => r.Player(s =>
    {
        var room = long.Parse(r.Segments["id"], CultureInfo.InvariantCulture);
        var totals = Damages.GetOrAdd(room, _ => new());
        foreach (var d in (r.Body as JsonObject)?["damages"] as JsonArray ?? [])
        {
            if (d is not JsonObject o) continue;
            var key = ((long)s.Account.UserId, o["quest_wave_enemy_id"]?.GetValue<long>() ?? 0);
            var value = o["damage"]?.GetValue<long>() ?? 0;
            totals.AddOrUpdate(key, value, (_, old) => Math.Max(old, value));
        }
        var damages = new JsonArray();
        foreach (var ((user, enemy), value) in totals.OrderBy(kv => kv.Key))
            damages.Add(new JsonObject { ["user_id"] = user, ["quest_wave_enemy_id"] = enemy, ["value"] = value });
        var members = new JsonArray(new JsonObject { ["user_id"] = s.Account.UserId, ["status"] = (int)(r.Long("status") ?? 1) });
        foreach (var user in totals.Keys.Select(k => k.User).Distinct().Where(u => u != s.Account.UserId).Order())
            members.Add(new JsonObject { ["user_id"] = user, ["status"] = 1 });
        return new JsonObject { ["room_status"] = "Battle", ["room_damages"] = damages, ["room_members"] = members, ["enemy_recoveries"] = new JsonArray() };
    });

    /// <summary>Another member's reported total, as a second device in the room would send it.</summary>
    public static void Report(long room, long userId, long enemy, long total) =>
        Damages.GetOrAdd(room, _ => new())[(userId, enemy)] = total;
}
