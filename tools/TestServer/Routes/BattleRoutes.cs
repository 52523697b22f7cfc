using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// Battle starts and the co-op damage exchange of a room. A start's party is the chosen deck as the player has it (each
/// girl with her levels, parameters, crystals and life, her master record, and her job beside her); its waves and
/// enemies are the quest's, from the battle fixtures of content/battles (quest NNN is quest{NNN}.json; a tower stage,
/// an opponent and a guild battle use the first). A quest the master data or the fixtures lack is refused. A start
/// checks the deck (and for a co-op start the room), spends the deck's mp (quest, co-op room and tower), the quest's
/// entry item and the request's battle items; a refused start spends nothing.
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

    /// <summary>The quest's battle fixture; kinds without a quest of their own take the first.</summary>
    private static JsonObject? Fixture(Kind kind, int questId, JsonObject master)
    {
        if (AssetHost.FindContent() is not { } content) return null;
        var folder = Path.Combine(content, "battles");
        if (!Directory.Exists(folder)) return null;
        var ownQuest = kind is Kind.Quest or Kind.Room;
        if (ownQuest && QuestProgress.Row(master, "quests", questId) is null) return null;
        var path = Path.Combine(folder, $"quest{questId.ToString(CultureInfo.InvariantCulture)}.json");
        if (!ownQuest) path = Directory.GetFiles(folder, "quest*.json").Order(StringComparer.Ordinal).FirstOrDefault() ?? path;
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
        if (Fixture(kind, questId, master) is not { } session) return RouteRequest.Error("Error", "クエストが見つかりません");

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

        session["user_deck"] = FightingDeck(wire, session["user_deck"] as JsonObject ?? [], master);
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
    /// The deck as the battle reads it: the deck's girls in order with no empty places (as the finish reads them back),
    /// each as the player has her, wearing her master record; her job stands beside her. What neither the player's girl
    /// nor the master carries (hit counts, the drive's arts, rank letters) comes from the fixture's first girl and partner.
    /// </summary>
    private static JsonObject FightingDeck(JsonObject wire, JsonObject fixture, JsonObject master)
    {
        var template = (fixture["user_weapons"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault() ?? [];
        var partnerTemplate = (fixture["user_partners"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault() ?? [];
        var girls = wire["user_weapons"] as JsonArray ?? [];
        var jobs = wire["user_jobs"] as JsonArray ?? [];
        var weapons = new JsonArray();
        var partners = new JsonArray();
        for (var i = 0; i < girls.Count; i++)
        {
            if (girls[i] is not JsonObject girl) continue;
            weapons.Add(FightingGirl(girl, template, master));
            partners.Add(Partner(i < jobs.Count ? jobs[i] as JsonObject : null, partnerTemplate, master));
        }
        var deck = (JsonObject)wire.DeepClone();
        foreach (var wireOnly in new[] { "user_jobs", "user_pictures", "using_mp", "can_quest", "can_hunt" }) deck.Remove(wireOnly);
        deck["user_weapons"] = weapons;
        deck["user_partners"] = partners;
        return deck;
    }

    private static JsonObject FightingGirl(JsonObject girl, JsonObject template, JsonObject master)
    {
        var fighting = Overlay((JsonObject)template.DeepClone(), girl);
        var baseWeapon = template["weapon"] as JsonObject ?? [];
        var record = QuestProgress.Row(master, "weapons", girl.Int("weapon_id"));
        var weapon = Overlay((JsonObject)baseWeapon.DeepClone(), record ?? new JsonObject { ["id"] = girl.Int("weapon_id") });
        // Her skills are her own master record's, never the template girl's.
        weapon["weapon_skills"] = record?["weapon_skills"]?.DeepClone() ?? new JsonArray();
        fighting["weapon"] = weapon;
        return fighting;
    }

    private static JsonObject Partner(JsonObject? job, JsonObject template, JsonObject master)
    {
        var partner = (JsonObject)template.DeepClone();
        if (job is null) return partner;
        var jobId = job.Int("job_id");
        var record = QuestProgress.Row(master, "jobs", jobId);
        partner["level"] = job.Int("level", 1);
        partner["max_level"] = job.Int("max_level", record?.Int("max_level") ?? 1);
        var inner = partner["partner"] as JsonObject ?? [];
        partner["partner"] = inner;
        inner["job_id"] = jobId;
        if (record?.Int("texture_id") is > 0 and var texture) inner["texture_id"] = texture;
        // The master's affinities carry ranks only, not the factors a battle multiplies by: the job fights without them.
        inner["job"] = new JsonObject { ["id"] = jobId, ["name"] = record?["name"]?.DeepClone() ?? "", ["job_abilities"] = new JsonArray(), ["job_skills"] = new JsonArray() };
        return partner;
    }

    /// <summary><paramref name="over"/>'s fields written over <paramref name="target"/>'s.</summary>
    private static JsonObject Overlay(JsonObject target, JsonObject over)
    {
        foreach (var (name, value) in over) target[name] = value?.DeepClone();
        return target;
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
