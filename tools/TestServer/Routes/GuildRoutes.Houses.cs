using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// Guilds other players can be in (founded ones, and a scripted guild once a player joins it) live in the shared
/// document "guild_houses", one house per guild id. A member's "guild" document is a view: reading it lays her house's
/// part (the guild, members, requests, invitations, recruiting time and the members' and applicants' profiles) over her
/// own records, and saving takes that part back to the house, so every route reads and changes one document as before.
/// The seeded starter guild stays in the player's own records. A guild of an older store kept in a founder's (or a
/// joiner's) records moves into a house the first time it is read.
/// </summary>
public sealed partial class GuildRoutes
{
    public const string HousesDocument = "guild_houses";
    private const string HouseKey = "house";
    private const int FirstFoundedId = 700;
    // The guild battle's record and barrier plan are the guild's, fought and read by every member; so are its chat's posts.
    private static readonly string[] HouseFields =
        ["guild", "members", "join_requests", "invites", "invite_times", "last_recruiting_time", "profiles", GuildBattleRoutes.Battle, "barrier_schedules", "notices", "messages"];

    // The starter guild's id (fixtures/guild/guild.json): every new player masters her own, so it is never shared.
    private int _starterId;

    private static JsonObject Registry(PlayerState s)
    {
        var registry = s.Shared(HousesDocument, () => new JsonObject { ["next_id"] = FirstFoundedId, ["houses"] = new JsonObject() });
        if (registry["houses"] is not JsonObject) registry["houses"] = new JsonObject();
        return registry;
    }

    private static JsonObject HouseList(PlayerState s) => (JsonObject)Registry(s)["houses"]!;

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The house of guild <paramref name="id"/>, or null.</summary>
    private static JsonObject? House(PlayerState s, int id) => HouseList(s)[Key(id)] as JsonObject;

    private static IEnumerable<JsonObject> Houses(PlayerState s) =>
        HouseList(s).Select(h => h.Value).OfType<JsonObject>().Where(h => h["guild"] is JsonObject);

    private static int? HouseOfMember(PlayerState s, int userId) =>
        Houses(s).FirstOrDefault(h => Member(h, userId) is not null)?["guild"]?.AsObject().Int("id");

    /// <summary>
    /// The guild battle's rows of the other guilds real players are in and have entered the battle with (their house
    /// holds its record, or her own records her starter guild's), with the score their members' fights gave them, for the rankings beside the player's own.
    /// </summary>
    public static List<JsonObject> OtherGuilds(PlayerState s, JsonObject guildDoc) =>
        OtherGuilds(s, guildDoc, battle => battle["score"] is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0);

    /// <summary>The same rows, each with the score <paramref name="score"/> reads from its battle record (a settled day's).</summary>
    public static List<JsonObject> OtherGuilds(PlayerState s, JsonObject guildDoc, Func<JsonObject, long> score)
    {
        ArgumentNullException.ThrowIfNull(score);
        var ownId = (guildDoc["guild"] as JsonObject)?.Int("id") ?? 0;
        return [.. Houses(s)
            .Where(h => h["guild"]!.AsObject().Int("id") != ownId && h[GuildBattleRoutes.Battle] is JsonObject)
            .Select(h => GuildBattleRankings.Row(h, score(h[GuildBattleRoutes.Battle]!.AsObject()), false))
            .Concat(OtherStarters(s, ownId, score))];
    }

    /// <summary>The player's house id while her guild is one; else 0.</summary>
    private static int HouseId(JsonObject doc) => doc[HouseKey] is JsonValue v && v.TryGetValue<int>(out var id) ? id : 0;

    /// <summary>A new guild's id: never one used before (a dissolved guild's shared state stays behind under its id).</summary>
    private int NewHouseId(PlayerState s)
    {
        var registry = Registry(s);
        var id = Math.Max(FirstFoundedId, registry.Int("next_id"));
        while (House(s, id) is not null || Scripted(id) is not null || id == _starterId || Starters(s)[Key(id)] is not null) id++;
        registry["next_id"] = id + 1;
        return id;
    }

    /// <summary>What lists and cards of other players show of the player, kept in her houses as she plays.</summary>
    private static JsonObject Profile(PlayerState s) => new()
    {
        ["id"] = s.Account.UserId,
        ["name"] = s.Player["name"]?.DeepClone(),
        ["rank"] = s.Player.Int("rank"),
        ["title"] = PartyRoutes.WornTitle(s)?.DeepClone(),
        ["leader_weapon_id"] = s.Player.Int("leader_weapon_id"),
        ["weapon_texture_id"] = s.Player.Int("weapon_texture_id"),
        ["current_job_id"] = s.Player.Int("job_texture_id"),
        ["comment"] = s.Player["comment"]?.DeepClone() ?? "",
    };

    private static void KeepProfile(PlayerState s, JsonObject house)
    {
        if (house["profiles"] is not JsonObject profiles) house["profiles"] = profiles = [];
        profiles[Key(s.Account.UserId)] = Profile(s);
    }

    /// <summary>
    /// A real player some guild knows (a member or an applicant of a house), as the users list keeps a scripted one: what
    /// her profile shows of her beyond it is not kept. Null for anyone else.
    /// </summary>
    public static JsonObject? KnownPlayer(PlayerState s, int userId) =>
        Houses(s).Select(h => h["profiles"]?[Key(userId)]).OfType<JsonObject>().FirstOrDefault()?.DeepClone().AsObject();

    /// <summary>A user as the guild knows them: a scripted player from the users list, a real one by her kept profile.</summary>
    private JsonObject? Person(JsonObject guildDoc, int id) => User(id) ?? guildDoc["profiles"]?[Key(id)] as JsonObject;

    private void LoadView(PlayerState s, JsonObject doc)
    {
        var me = s.Account.UserId;
        var id = HouseOfMember(s, me) ?? MoveIntoHouse(s, doc);
        if (id is { } houseId && House(s, houseId) is { } house)
        {
            KeepProfile(s, house);
            foreach (var field in HouseFields)
            {
                if (house[field] is { } value) doc[field] = value.DeepClone();
                else doc.Remove(field);
            }
            doc[HouseKey] = houseId;
            // In a guild, a pending request, invitations and the board's posting are over.
            doc.Remove("requesting");
            doc.Remove("invited_by");
            doc.Remove("board");
            return;
        }
        ClaimStarterId(s, doc);
        StarterApplicantsArrive(s, doc);
        // A request the guild refused, or whose guild is gone, is no longer pending.
        if (doc["requesting"] is JsonObject asked && asked.Int("id") is var askedId
            && (House(s, askedId) is { } target ? !Ids(target, "join_requests").Contains(me) : Scripted(askedId) is null))
            doc.Remove("requesting");
    }

    private static void SaveView(PlayerState s, JsonObject doc)
    {
        var id = HouseId(doc);
        if (id == 0) return;
        var houses = HouseList(s);
        if (doc["guild"] is JsonObject)
        {
            var house = new JsonObject();
            foreach (var field in HouseFields)
                if (doc[field] is { } value) house[field] = value.DeepClone();
            houses[Key(id)] = house;
        }
        // No guild left (the last member's leave): the house goes for everyone.
        else houses.Remove(Key(id));
        foreach (var field in HouseFields) doc.Remove(field);
        doc.Remove(HouseKey);
        doc.Remove("shared");
    }

    /// <summary>
    /// An older store's guild in the player's own records (founded, or a scripted guild joined) becomes a house: a
    /// scripted one already housed takes her in; a founded one keeps its id unless another house has it, and brings its
    /// emblems, title, wallpaper and storage along.
    /// </summary>
    private int? MoveIntoHouse(PlayerState s, JsonObject doc)
    {
        var me = s.Account.UserId;
        if (doc["guild"] is not JsonObject guild || Member(doc, me) is not { } mine) return null;
        var oldId = guild.Int("id");
        if (IsStarter(doc) || oldId <= 0) return null;
        var joined = doc["shared"] is JsonValue v && v.TryGetValue<bool>(out var shared) && shared;
        if (joined && House(s, oldId) is { } existing)
        {
            if (existing["members"] is not JsonArray members) existing["members"] = members = [];
            if (members.Count >= ((existing["guild"] as JsonObject)?.Int("max_member_count", MaxMembers) ?? MaxMembers)) return null;
            members.Add(new JsonObject { ["user_id"] = me, ["role_id"] = 0, ["contribution"] = mine.Int("contribution") });
            return oldId;
        }
        var id = oldId;
        if (House(s, id) is not null || (!joined && Scripted(id) is not null))
        {
            id = NewHouseId(s);
            guild["id"] = id;
            GuildEmblemRoutes.MoveToShared(s, oldId, id);
        }
        else
        {
            if (!joined) GuildEmblemRoutes.MoveToShared(s, oldId, id);
            var registry = Registry(s);
            registry["next_id"] = Math.Max(registry.Int("next_id"), id + 1);
        }
        var house = new JsonObject();
        foreach (var field in HouseFields)
            if (doc[field] is { } value) house[field] = value.DeepClone();
        HouseList(s)[Key(id)] = house;
        return id;
    }

    /// <summary>A pending request to a house is taken back (a new request, a founding).</summary>
    private static void Withdraw(PlayerState s, JsonObject doc)
    {
        if (doc["requesting"] is not JsonObject asked || House(s, asked.Int("id")) is not { } house) return;
        if (house["join_requests"] is JsonArray requests)
            foreach (var n in requests.Where(n => n is JsonValue v && v.TryGetValue<int>(out var i) && i == s.Account.UserId).ToList())
                requests.Remove(n);
        (house["profiles"] as JsonObject)?.Remove(Key(s.Account.UserId));
    }

    /// <summary>A house as lists show it: its master named from the users list or her profile, its room counted.</summary>
    private JsonObject HouseRecord(JsonObject house)
    {
        var guild = (JsonObject)house["guild"]!;
        var record = GuildRecord(guild, (house["members"] as JsonArray)?.Count ?? 0);
        var masterId = guild.Int("master_user_id");
        var master = Person(house, masterId);
        record["master_user_id"] = masterId;
        record["master_user_name"] = master?["name"]?.DeepClone();
        record["master_user_title_name"] = master?["title"]?["name"]?.DeepClone();
        record["master_weapon_id"] = master?.Int("leader_weapon_id") ?? 0;
        record["master_weapon_texture_id"] = master?.Int("weapon_texture_id") ?? 0;
        record["master_job_id"] = master?.Int("current_job_id") ?? 0;
        record["master_job_texture_id"] = master?.Int("current_job_id") ?? 0;
        return record;
    }

    /// <summary>Every guild a search or the recommendations may show: the houses, then the scripted guilds nobody has joined.</summary>
    private IEnumerable<(JsonObject Guild, JsonObject Record)> Findable(PlayerState s)
    {
        var housed = new HashSet<int>();
        foreach (var house in Houses(s))
        {
            var guild = (JsonObject)house["guild"]!;
            housed.Add(guild.Int("id"));
            var record = HouseRecord(house);
            record["guild_title"] = GuildEmblemRoutes.HouseTitle(s, guild.Int("id"));
            yield return (guild, record);
        }
        foreach (var g in ScriptedGuilds)
            if (!housed.Contains(g.Int("id"))) yield return (g, ScriptedRecord(g));
    }

    /// <summary>A scripted guild's first house: its scripted members (the first its master) as the fixture has them.</summary>
    private JsonObject HouseFromScript(JsonObject doc, JsonObject other)
    {
        var members = new JsonArray();
        foreach (var m in (other["members"] as JsonArray ?? []).OfType<JsonObject>())
            members.Add(new JsonObject
            {
                ["user_id"] = m.Int("user_id"), ["role_id"] = 0, ["contribution"] = m.Int("contribution"),
                ["name"] = m["name"]?.DeepClone(), ["rank"] = m.Int("rank"),
            });
        if (RoleByKey(doc, MasterKey)?.Int("id") is { } masterRole && members.OfType<JsonObject>().FirstOrDefault() is { } first) first["role_id"] = masterRole;
        var kept = GuildRecord(other, members.Count);
        kept.Remove("member_count");
        kept["master_user_id"] = members.OfType<JsonObject>().FirstOrDefault()?.Int("user_id") ?? 0;
        return new JsonObject { ["guild"] = kept, ["members"] = members, ["join_requests"] = new JsonArray(), ["invites"] = new JsonArray() };
    }
}
