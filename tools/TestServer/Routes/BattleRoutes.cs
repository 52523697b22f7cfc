using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// Battle starts answered from the battle fixtures of content/battles (quest NNN is quest{NNN}.json; an unknown quest,
/// a tower stage, an opponent and a guild battle use the first), and the co-op damage exchange of a room. A start checks
/// the deck (and for a co-op start the room), spends the deck's mp (quest, co-op room and tower), the quest's entry
/// item and the request's battle items; a refused start spends nothing.
/// </summary>
public sealed class BattleRoutes : IRouteModule
{
    public const int CoopQuest = 201;

    /// <summary>Seconds a guild battle allows; its barrier follows the request's training switch.</summary>
    public const int GuildSeconds = 180;

    /// <summary>Per room: every member's reported total per enemy (the room registry itself is the lobby's).</summary>
    private static readonly ConcurrentDictionary<long, ConcurrentDictionary<(long User, long Enemy), long>> Damages = new();

    public string Name => "battle";

    private enum Kind { Quest, Room, Tower, Pvp, Guild }

    public void Map(RouteTable routes)
    {
        var master = routes.MasterData;
        routes.Post("/battle_sessions", r => Start(r, Kind.Quest, (int)(r.Long("quest_id") ?? 0), master()));
        routes.Post("/rooms/{id}/start_battle", r => StartInRoom(r, master()));
        routes.Post("/tower/battle_sessions", r => Start(r, Kind.Tower, 0, master()));
        routes.Post("/pvp/start_battle", r => Start(r, Kind.Pvp, 0, master()));
        routes.Post("/guild_battle/battle_sessions", r => Start(r, Kind.Guild, 0, master()));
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

    private static JsonObject StartInRoom(RouteRequest r, JsonObject master)
    {
        var id = int.TryParse(r.Segments["id"], CultureInfo.InvariantCulture, out var n) ? n : 0;
        var me = r.Account?.UserId ?? 0;
        // The room's quest and members as they stand now; the room itself stays the lobby's.
        var room = Rooms.With<(int QuestId, (int, string)[] Members)?>(id, room => room is null || room.Members.TrueForAll(m => m.UserId != me)
            ? null
            : (room.QuestId, room.Members.Select(m => (m.UserId, m.Name)).ToArray()));
        if (room is not { } found) return RouteRequest.Error("Error", "ルームが見つかりません");
        return Start(r, Kind.Room, found.QuestId, master, found.Members);
    }

    private static JsonObject Start(RouteRequest r, Kind kind, int questId, JsonObject master, (int UserId, string Name)[]? members = null) => r.Player(s =>
    {
        var sequence = (int)(r.Long("user_deck_sequence") ?? 1);
        if (Armory.Deck(s, sequence) is not { } deck) return RouteRequest.Error("Error", "デッキが見つかりません");
        var wire = Armory.WireDeck(s, deck);
        if (wire["user_weapons"] is not JsonArray { Count: > 0 } girls || girls[0] is null)
            return RouteRequest.Error("Error", "リーダーのいないデッキでは出撃できません");
        if (Fixture(questId) is not { } session) return RouteRequest.Error("Error", "クエストが見つかりません");

        var cost = kind is Kind.Quest or Kind.Room or Kind.Tower ? wire.Int("using_mp") : 0;
        var mp = s.Player.Int("mp");
        if (mp < cost) return RouteRequest.Error("Error", "MPが不足しています");
        // Every item is counted before any is spent, so a refusal spends none.
        var spend = new Dictionary<int, int>();
        if (kind == Kind.Quest && QuestProgress.Row(master, "quests", questId)?["cost"] is JsonObject entry && entry.Int("item_id") > 0)
            spend[entry.Int("item_id")] = Math.Max(1, entry.Int("quantity", 1));
        foreach (var id in (r.Body as JsonObject)?["item_ids"] as JsonArray ?? [])
        {
            if (WholeNumber(id) is not { } itemId) return RouteRequest.Error("Error", "アイテムが不足しています");
            spend[itemId] = spend.GetValueOrDefault(itemId) + 1;
        }
        if (spend.Any(kv => Inventory.Count(s, kv.Key) < kv.Value)) return RouteRequest.Error("Error", "アイテムが不足しています");
        foreach (var (itemId, count) in spend) Inventory.Spend(s, itemId, count);
        s.Player["mp"] = mp - cost;

        if (session["user_deck"] is JsonObject fighting)
        {
            fighting["user_id"] = s.Account.UserId;
            CarryLife(fighting, wire["user_weapons"] as JsonArray);
        }
        ResultRoutes.Open(s, session["id"]?.GetValue<int>() ?? 0, questId, wire);
        if (members is not null) session["room_members"] = RoomMembers(session["room_members"] as JsonArray, members);
        if (kind == Kind.Guild)
        {
            session["guild_battle_time_left"] = r.Server.GuildBattleSeconds;
            session["barrier_enabled"] = (r.Body as JsonObject)?["training_barrier"] is JsonValue b && b.TryGetValue<bool>(out var on) && on;
            GuildBattleRoutes.Open(s, session["id"]?.GetValue<int>() ?? 0, (r.Body as JsonObject)?["training"] is JsonValue t && t.TryGetValue<bool>(out var training) && training);
        }
        return session;
    });

    /// <summary>
    /// The battle's girls enter with the life points the player's girls in the same places have left, and wounded
    /// (the same share of health) when those are. A girl already lost is left as the fixture has her.
    /// </summary>
    private static void CarryLife(JsonObject fighting, JsonArray? girls)
    {
        if (fighting["user_weapons"] is not JsonArray party || girls is null) return;
        // The battle's party has no empty places: the deck's girls in order, as the finish reads them back.
        var mine = girls.OfType<JsonObject>().ToList();
        for (var i = 0; i < party.Count && i < mine.Count; i++)
        {
            if (party[i] is not JsonObject girl || mine[i].Int("lp") is not (> 0 and var lp)) continue;
            girl["lp"] = Math.Min(girl.Int("lp"), lp);
            var (hp, max) = (mine[i].Int("hp"), mine[i].Int("max_hp"));
            if (max > 0 && hp < max) girl["hp"] = Math.Max(1, (int)Math.Ceiling(girl.Int("max_hp") * (double)Math.Max(0, hp) / max));
        }
    }

    // The wire's integers arrive as whichever width the codec read.
    private static int? WholeNumber(JsonNode? node) =>
        node is not JsonValue v ? null
        : v.TryGetValue<int>(out var i) ? i
        : v.TryGetValue<long>(out var l) && l is >= int.MinValue and <= int.MaxValue ? (int)l
        : null;

    /// <summary>The room's members in the fixture's member shape (its first entry is the pattern).</summary>
    private static JsonArray RoomMembers(JsonArray? pattern, (int UserId, string Name)[] members)
    {
        var list = new JsonArray();
        for (var i = 0; i < members.Length; i++)
        {
            var entry = (pattern is { Count: > 0 } ? pattern[Math.Min(i, pattern.Count - 1)]?.DeepClone() as JsonObject : null) ?? [];
            entry["id"] = members[i].UserId;
            entry["name"] = members[i].Name;
            list.Add(entry);
        }
        return list;
    }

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
