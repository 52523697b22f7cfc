using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// Battle starts and the co-op damage exchange of a room. A start's party is the chosen deck as the player has it (each
/// girl with her levels, parameters, crystals and life, her master record, and her job beside her); a quest's waves and
/// enemies are its own, from the battle fixtures of content/battles (quest NNN is quest{NNN}.json), and a tower stage,
/// a duel and a guild battle fight the enemies of what was chosen (<see cref="BattleEnemies"/>: the stage's enemy, the
/// opponent's deck, the guild's guardian) on the first fixture's stage. A quest the master data or the fixtures lack,
/// a stage the tower lacks and an opponent the war does not know are refused. Every start
/// has a session id of its own. A start checks the deck (and for a co-op start the room), spends the deck's mp (quest,
/// co-op room and player versus player; a quest with an entry item takes the item instead), a tower stage's chosen
/// cost in tower points, and the request's battle items; a refused start spends nothing.
/// </summary>
public sealed class BattleRoutes : IRouteModule
{
    public const int CoopQuest = 201;

    /// <summary>Seconds a guild battle allows; a training's barrier follows the request's switch, a battle's the guild's.</summary>
    public const int GuildSeconds = 180;

    /// <summary>The tower points a stage's entry may cost: the entry buttons offer 1, 2 and 3.</summary>
    public const int MinTowerCost = 1, MaxTowerCost = 3;

    public string Name => "battle";

    private enum Kind { Quest, Room, Tower, Pvp, Guild }

    public void Map(RouteTable routes)
    {
        var master = routes.MasterData;
        var guildFixtures = routes.FixturesOf("guild_battle");
        var monsters = routes.FixturesOf(MonsterRoutes.Document);
        var guildDay = new GuildBattleDay(guildFixtures.Load("day.json"), guildFixtures.Load("boss.json"), monsters.Load("monsters.json"));
        var tower = routes.FixturesOf("tower");
        routes.Post("/battle_sessions", r => Start(r, Kind.Quest, r.Int("quest_id") ?? 0, master()))
            .Count("quest_id", 0, FieldBounds.Id).Count("user_deck_sequence", 1, FieldBounds.Id).Count("item_ids[]", 1, FieldBounds.Id);
        routes.Post("/rooms/{id}/start_battle", r => StartInRoom(r, master())).Count("user_deck_sequence", 1, FieldBounds.Id).Count("item_ids[]", 1, FieldBounds.Id);
        // A cost the entry buttons do not offer (none, 0, 4, below zero) is refused in the tower's own words.
        routes.Post("/tower/battle_sessions", r => Start(r, Kind.Tower, 0, master(), enemies: (s, session) => TowerEnemy(s, session, tower.Load("tower.json"), r.Int("tower_stage_id") ?? 0)))
            .Count("user_deck_sequence", 1, FieldBounds.Id).Count("item_ids[]", 1, FieldBounds.Id).Count("cost", int.MinValue, FieldBounds.Id)
            .Count("tower_stage_id", 0, FieldBounds.Id);
        var war = routes.FixturesOf(AreaBattleRoutes.Document);
        routes.Post("/pvp/start_battle", r => Start(r, Kind.Pvp, 0, master(), war: war, enemies: (s, session) => DuelEnemies(s, session, war, r.Int("user_id") ?? 0, master()))).Count("user_id", 0, FieldBounds.Id).Count("user_deck_sequence", 1, FieldBounds.Id).Count("item_ids[]", 1, FieldBounds.Id);
        routes.Post("/guild_battle/battle_sessions", r => Start(r, Kind.Guild, 0, master(), guildDay: guildDay,
                enemies: (s, session) => GuardianEnemy(s, session, guildDay, monsters.Load("monsters.json"), master())))
            .Count("user_deck_sequence", 1, FieldBounds.Id).Count("item_ids[]", 1, FieldBounds.Id).Count("option_number", 0, FieldBounds.Id);
        routes.Post("/rooms/{id}/update_damages", UpdateDamages)
            .Count("status", 0, FieldBounds.Id).Count("damages[].quest_wave_enemy_id", 1, FieldBounds.Id).Count("damages[].damage", 0, FieldBounds.Id);
    }

    /// <summary>The quest's battle fixture; kinds without a quest of their own take the first, whose enemies they replace.</summary>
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
        var room = Rooms.With<(int QuestId, (int, string, JsonArray)[] Members)?>(id, room => room is null || room.Members.TrueForAll(m => m.UserId != me)
            ? null
            : (room.QuestId, room.Members.Select(m => (m.UserId, m.Name, (JsonArray)m.DeckMembers.DeepClone())).ToArray()));
        if (room is not { } found) return RouteRequest.Error("Error", "ルームが見つかりません");
        var reply = Start(r, Kind.Room, found.QuestId, master, found.Members);
        // The room keeps its battle's enemies, which the server's own players in it attack.
        if (reply["error_type"] is null && r.Fault?.ErrorType is null)
        {
            var enemies = new HashSet<long>();
            EnemyIds(reply, enemies);
            Rooms.With(id, held => { held?.Enemies.UnionWith(enemies); return 0; });
        }
        return reply;
    }

    private static void EnemyIds(JsonNode? node, HashSet<long> into)
    {
        if (node is JsonObject o)
            foreach (var (key, value) in o)
            {
                if (key == "quest_wave_enemy_id" && Whole(value) is { } id) into.Add(id);
                else EnemyIds(value, into);
            }
        else if (node is JsonArray a)
            foreach (var item in a) EnemyIds(item, into);
    }

    /// <summary>The tower stage's enemy as the player's battles left it; null for a stage the tower lacks.</summary>
    private static JsonObject? TowerEnemy(PlayerState s, JsonObject session, JsonObject tower, int stageId) =>
        TowerRoutes.StageEnemy(s, tower, stageId) is var (stage, hp) ? BattleEnemies.TowerStage(session, stage, hp, (string?)tower["leaflet_title"] ?? "") : null;

    /// <summary>The opponent's deck; null for an opponent the war does not know.</summary>
    private static JsonObject? DuelEnemies(PlayerState s, JsonObject session, ModuleFixtures war, int userId, JsonObject master) =>
        AreaBattleRoutes.Opponent(s, war, userId, master) is var (rival, area) ? BattleEnemies.Duel(session, rival, area) : null;

    /// <summary>The guild's guardian as it stands now.</summary>
    private static JsonObject GuardianEnemy(PlayerState s, JsonObject session, GuildBattleDay day, JsonObject monsters, JsonObject master)
    {
        var (monster, level, hp, max) = GuildBattleRoutes.Guardian(s, day, monsters);
        var guild = (string?)(s.Json(GuildRoutes.Document)["guild"] as JsonObject)?["name"] ?? "";
        return BattleEnemies.Guardian(session, monster, level, hp, max, master, guild);
    }

    private static JsonObject Start(RouteRequest r, Kind kind, int questId, JsonObject master, (int UserId, string Name, JsonArray DeckMembers)[]? members = null,
        GuildBattleDay? guildDay = null, ModuleFixtures? war = null, Func<PlayerState, JsonObject, JsonObject?>? enemies = null) => r.Player(s =>
    {
        if (war is not null && AreaBattleRoutes.EntryRefusal(s, war, r.Int("user_id") ?? 0) is { } notNow) return RouteRequest.Error("Error", notNow);
        var sequence = r.Int("user_deck_sequence", 1) ?? 0;
        if (Armory.Deck(s, sequence) is not { } deck) return RouteRequest.Error("Error", "デッキが見つかりません");
        if (GirlStates.DeckRefusal(s, deck, GirlUse.Battle) is { } why) return RouteRequest.Error("Error", why);
        var wire = Armory.WireDeck(s, deck);
        if (wire["user_weapons"] is not JsonArray { Count: > 0 } girls || girls[0] is null)
            return RouteRequest.Error("Error", "リーダーのいないデッキでは出撃できません");
        if (Fixture(kind, questId, master) is not { } session) return RouteRequest.Error("Error", "クエストが見つかりません");
        // A battle without a quest of its own fights the enemies of what the player chose.
        if (enemies is not null && enemies(s, session) is null) return RouteRequest.Error("Error", kind == Kind.Pvp ? "対戦相手が見つかりません" : "クエストが見つかりません");

        // An area marked as using no MP costs none; a count-limited one refuses once its entries are used up.
        var area = kind is Kind.Quest or Kind.Room ? QuestProgress.AreaOfQuest(master, questId) : null;
        if (area?["has_count_limit"]?.GetValue<bool>() == true && QuestProgress.RestCount(s, area) < 1)
            return RouteRequest.Error("Error", "挑戦回数の上限に達しています");
        // A quest paid with an item takes no MP; a tower stage is paid in the tower's points (the cost the player chose).
        var entry = kind == Kind.Quest && QuestProgress.Row(master, "quests", questId)?["cost"] is JsonObject c && c.Int("item_id") > 0 ? c : null;
        var cost = (kind is Kind.Quest or Kind.Room or Kind.Pvp) && entry is null && area?["no_mp"]?.GetValue<bool>() != true ? wire.Int("using_mp") : 0;
        var mp = s.Player.Int("mp");
        if (mp < cost) return RouteRequest.Error("Error", "MPが不足しています");
        var tower = kind == Kind.Tower ? s.Json(RecoveryRoutes.TowerDocument) : null;
        var points = kind == Kind.Tower ? r.Int("cost") ?? 0 : 0;
        if (kind == Kind.Tower && points is < MinTowerCost or > MaxTowerCost) return RouteRequest.Error("Error", "コストが正しくありません");
        if (tower is not null && tower.Int("tower_battle_point") < points) return RouteRequest.Error("Error", "ポイントが不足しています");
        var stage = r.Int("tower_stage_id") ?? 0;
        if (tower is not null && TowerRoutes.EntryRefusal(s, stage, sequence, r.Str("token")) is { } refused) return RouteRequest.Error("Error", refused);
        // Every item is counted before any is spent, so a refusal spends none.
        var spend = new Dictionary<int, int>();
        if (entry is not null) spend[entry.Int("item_id")] = Math.Max(1, entry.Int("quantity", 1));
        foreach (var id in (r.Body as JsonObject)?["item_ids"] as JsonArray ?? [])
        {
            if (WholeNumber(id) is not { } itemId) return RouteRequest.Error("Error", "アイテムが不足しています");
            spend[itemId] = spend.GetValueOrDefault(itemId) + 1;
        }
        if (spend.Any(kv => Inventory.Count(s, kv.Key) < kv.Value)) return RouteRequest.Error("Error", "アイテムが不足しています");
        foreach (var (itemId, count) in spend) Inventory.Spend(s, itemId, count);
        s.Player["mp"] = mp - cost;
        if (tower is not null) tower["tower_battle_point"] = tower.Int("tower_battle_point") - points;
        if (area is not null) QuestProgress.CountEntry(s, area);

        session["user_deck"] = FightingDeck(wire, session["user_deck"] as JsonObject ?? [], master);
        var sessionId = NewSessionId(s);
        session["id"] = sessionId;
        ResultRoutes.Open(s, sessionId, questId, wire);
        if (tower is not null) TowerRoutes.Entered(s, sessionId, stage);
        if (members is not null) session["room_members"] = RoomMembers(session["room_members"] as JsonArray, members);
        if (kind == Kind.Guild)
        {
            session["guild_battle_time_left"] = r.Server.GuildBattleSeconds;
            var training = (r.Body as JsonObject)?["training"] is JsonValue t && t.TryGetValue<bool>(out var trains) && trains;
            // The player's barrier switch is a training's alone; a guild battle fights under the guild's own barrier.
            var switched = (r.Body as JsonObject)?["training_barrier"] is JsonValue b && b.TryGetValue<bool>(out var on) && on;
            session["barrier_enabled"] = training ? switched : GuildBattleRoutes.BarrierUp(s);
            // A refused entry drops the whole start: nothing above is kept.
            if (guildDay is not null && GuildBattleRoutes.Enter(r, s, guildDay, training) is { } turnedAway) return turnedAway;
            GuildBattleRoutes.Open(s, sessionId, training);
        }
        return session;
    });

    /// <summary>
    /// The id the player's next battle start hands out. Every battle has its own, so a late or repeated report of one
    /// never settles another (a fixture's own id is the same for every battle of its quest).
    /// </summary>
    public static int NextSessionId(PlayerState s) => Math.Max(1, s.Json(ResultRoutes.Document).Int("next_session_id", 1));

    private static int NewSessionId(PlayerState s)
    {
        var id = NextSessionId(s);
        s.Json(ResultRoutes.Document)["next_session_id"] = id + 1;
        return id;
    }

    /// <summary>
    /// The deck as the battle reads it: the deck's girls in order with no empty places (as the finish reads them back),
    /// each as the player has her, wearing her master record; her job stands beside her. What neither the player's girl
    /// nor the master carries (the drive's arts, rank letters) comes from the fixture's first girl and partner.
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
        // The job fights with its master's affinities (each rank's factors); the master's skills are the job screen's
        // descriptions, not battle skills, so it fights without them.
        inner["job"] = new JsonObject
        {
            ["id"] = jobId, ["name"] = record?["name"]?.DeepClone() ?? "",
            ["job_abilities"] = record?["job_abilities"]?.DeepClone() ?? new JsonArray(),
            ["job_skills"] = new JsonArray(),
        };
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

    /// <summary>
    /// The room's members in the fixture's member shape (its first entry is the pattern), each with her own deck's girls
    /// and jobs when the room knows them.
    /// </summary>
    private static JsonArray RoomMembers(JsonArray? pattern, (int UserId, string Name, JsonArray DeckMembers)[] members)
    {
        var list = new JsonArray();
        for (var i = 0; i < members.Length; i++)
        {
            var entry = (pattern is { Count: > 0 } ? pattern[Math.Min(i, pattern.Count - 1)]?.DeepClone() as JsonObject : null) ?? [];
            entry["id"] = members[i].UserId;
            entry["name"] = members[i].Name;
            if (members[i].DeckMembers.Count > 0) entry["deck_members"] = members[i].DeckMembers.DeepClone();
            list.Add(entry);
        }
        return list;
    }

    /// <summary>
    /// A member's running totals per enemy, kept with the room (and dropped with it); the reply carries every member's.
    /// A path or field that is not a whole number is a 400; a room that is gone answers "NoOwner" (its owner left and
    /// closed it), and only a member of the room writes to it.
    /// </summary>
    private static JsonObject UpdateDamages(RouteRequest r)
    {
        if (!int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var roomId))
            throw new BadRequestException("a room id is a whole number");
        var reported = new List<(long Enemy, long Damage)>();
        var body = r.Body as JsonObject;
        if (body?["damages"] is { } list && list is not JsonArray) throw new BadRequestException("damages is a list");
        foreach (var d in body?["damages"] as JsonArray ?? [])
        {
            if (d is not JsonObject o || Whole(o["quest_wave_enemy_id"]) is not { } enemy || Whole(o["damage"]) is not { } damage)
                throw new BadRequestException("a damage is a whole enemy id and a whole damage");
            reported.Add((enemy, damage));
        }
        if (r.Int("status", 1) is not { } status) throw new BadRequestException("status is a whole number");
        var me = r.Account?.UserId ?? 0;
        return Rooms.With(roomId, room =>
        {
            if (room is null) return new JsonObject { ["room_status"] = "NoOwner", ["room_damages"] = new JsonArray(), ["room_members"] = new JsonArray(), ["enemy_recoveries"] = new JsonArray() };
            if (room.Members.TrueForAll(m => m.UserId != me)) return RouteRequest.Error("Error", "ルームが見つかりません");
            // A reply replaced by an injected error did no work: the totals live outside the player's transaction.
            if (r.Fault?.ErrorType is null)
                foreach (var (enemy, damage) in reported)
                    room.Damages[(me, enemy)] = Math.Max(room.Damages.GetValueOrDefault((me, enemy)), damage);
            RoomHelpers.Attack(room, RoomRoutes.Now(r));
            var damages = new JsonArray();
            foreach (var ((user, enemy), value) in room.Damages.OrderBy(kv => kv.Key))
                damages.Add(new JsonObject { ["user_id"] = user, ["quest_wave_enemy_id"] = enemy, ["value"] = value });
            // Everyone still seated, whether she has hit yet or not: a member missing here is one who left, and her
            // device's partners count her retreated for the rest of the fight.
            var members = new JsonArray(new JsonObject { ["user_id"] = me, ["status"] = status });
            foreach (var user in room.Members.Select(m => (long)m.UserId).Where(u => u != me).Distinct().Order())
                members.Add(new JsonObject { ["user_id"] = user, ["status"] = 1 });
            return new JsonObject { ["room_status"] = "Battle", ["room_damages"] = damages, ["room_members"] = members, ["enemy_recoveries"] = new JsonArray() };
        });
    }

    private static long? Whole(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? n : null;

    /// <summary>Another member's reported total, as a second device in the room would send it; nothing when the room is gone.</summary>
    public static void Report(int room, long userId, long enemy, long total) =>
        Rooms.With(room, found => found is null ? 0 : found.Damages[(userId, enemy)] = total);

}
