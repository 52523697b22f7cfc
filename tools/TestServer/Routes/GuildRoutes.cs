using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The player's own guild, as far as a profile acts on it: the role list, appointing a role, inviting a player,
/// admitting one who asked to join and expelling a member. A new player masters a small guild (document "guild")
/// with one member and one pending join request; other players come from the profile's users.
/// </summary>
public sealed class GuildRoutes : IRouteModule
{
    public const string Document = "guild";
    private const string MasterKey = "master";

    public string Name => "guild";

    private JsonObject _users = [];

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        // The other players are the profile's, kept with the party module.
        _users = routes.FixturesOf("party").Load("users.json");
        routes.Seed(Document, account =>
        {
            var doc = fixtures.Load("guild.json");
            doc["roles"] = fixtures.Load("roles.json")["guild_roles"]?.DeepClone();
            ((JsonObject)doc["guild"]!)["master_user_id"] = account.UserId;
            ((JsonArray)doc["members"]!).Insert(0, new JsonObject { ["user_id"] = account.UserId, ["role_id"] = RoleByKey(doc, MasterKey)?.Int("id") ?? 0 });
            return doc;
        });

        routes.Get("/guild_roles", r => r.Player(s => new JsonObject { ["guild_roles"] = s.Json(Document)["roles"]?.DeepClone() ?? new JsonArray() }));
        routes.Get("/guilds/{id}/guild_users", Members);
        // A message to the player's own guild (the co-op room's call): kept, newest last.
        routes.Post("/guilds/{id}/guild_messages", r => r.Player(s =>
        {
            var doc = s.Json(Document);
            if (doc["guild"] is not JsonObject guild || r.Segments["id"] != guild.Int("id").ToString(CultureInfo.InvariantCulture))
                return RouteRequest.Error("Error", "ギルドに所属していません");
            if (r.Text("body") is not { Length: > 0 and <= 200 } body) return RouteRequest.Error("Error", "メッセージがありません");
            var messages = doc["messages"] as JsonArray ?? [];
            doc["messages"] = messages;
            messages.Add(new JsonObject { ["user_id"] = s.Account.UserId, ["body"] = body, ["room_number"] = r.Str("room_number") });
            return new JsonObject { ["message"] = new JsonObject { ["body"] = body } };
        }));
        routes.Post("/guilds/{id}/guild_users/update_role", UpdateRole).Count("user_id", 1, FieldBounds.Id).Count("role", 1, FieldBounds.Id);
        routes.Post("/guilds/{id}/guild_invites", Invite).Count("user_id", 1, FieldBounds.Id);
        routes.Post("/guilds/{id}/guild_join_requests/accept", Accept).Count("user_id", 1, FieldBounds.Id);
        routes.Post("/guilds/{id}/guild_users/remove", Remove).Count("user_id", 1, FieldBounds.Id);
    }

    // ---- what other modules show of the guild ----

    /// <summary>Writes the player's guild and role key into the player record, which "/my/data" answers.</summary>
    public static void Mirror(PlayerState s)
    {
        var doc = s.Json(Document);
        s.Player["guild"] = GuildOf(doc, s.Account.UserId, 0);
        s.Player["guild_role_key"] = RoleOfMember(doc, s.Account.UserId)?["key"]?.DeepClone();
    }

    /// <summary>
    /// A viewed user as the player's guild sees them: a member carries the guild and its role, a player who asked to
    /// join is marked; anyone else keeps what the users list says.
    /// </summary>
    public static void Describe(PlayerState s, int userId, JsonObject user, JsonObject detail)
    {
        var doc = s.Json(Document);
        var member = Member(doc, userId) is not null;
        if (member) user["guild"] = GuildOf(doc, s.Account.UserId, userId);
        detail["guild_role"] = member ? RoleOfMember(doc, userId)?.DeepClone() : null;
        detail["guild_join_requesting"] = !member && Ids(doc, "join_requests").Contains(userId);
    }

    /// <summary>The guild a user record carries: the player's own guild for its members, else none.</summary>
    public static JsonObject? GuildFor(PlayerState s, int userId)
    {
        var doc = s.Json(Document);
        return Member(doc, userId) is null ? null : GuildOf(doc, s.Account.UserId, userId);
    }

    private static JsonObject? GuildOf(JsonObject doc, int playerId, int viewedId)
    {
        if (doc["guild"] is not JsonObject guild || Member(doc, playerId) is null) return null;
        var copy = (JsonObject)guild.DeepClone();
        var master = guild.Int("master_user_id");
        var removable = viewedId != 0 && viewedId != master && viewedId != playerId;
        copy["member_count"] = (doc["members"] as JsonArray)?.Count ?? 0;
        copy["can_remove_member"] = removable;
        copy["remove_member_error_message"] = removable ? "" : "このメンバーは除名できません";
        return copy;
    }

    private static JsonObject? Member(JsonObject doc, int userId) =>
        (doc["members"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(m => m.Int("user_id") == userId);

    private static JsonObject? RoleOfMember(JsonObject doc, int userId) => Member(doc, userId) is { } m && m.Int("role_id") is var id and > 0 ? RoleById(doc, id) : null;

    private static HashSet<int> Ids(JsonObject doc, string name) =>
        (doc[name] as JsonArray ?? []).Select(n => n is JsonValue v && v.TryGetValue<int>(out var i) ? i : 0).Where(i => i > 0).ToHashSet();

    private static IEnumerable<JsonObject> Roles(JsonObject doc) => (doc["roles"] as JsonArray ?? []).OfType<JsonObject>();

    private static JsonObject? RoleById(JsonObject doc, int id) => Roles(doc).FirstOrDefault(r => r.Int("id") == id);

    private static JsonObject? RoleByKey(JsonObject doc, string key) => Roles(doc).FirstOrDefault(r => (string?)r["key"] == key);

    // ---- requests ----

    private static JsonObject Refused(string message) => RouteRequest.Error("Error", message);

    /// <summary>The guild of the path when it is the player's and the player is its master or sub-master; else why not.</summary>
    private static string? OfficerCheck(RouteRequest r, JsonObject doc, int playerId)
    {
        if (!int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || (doc["guild"] as JsonObject)?.Int("id") != id
            || Member(doc, playerId) is null)
            return "ギルドが見つかりません";
        return (string?)RoleOfMember(doc, playerId)?["key"] is MasterKey or "sub_master" ? null : "この操作は役職者のみ行えます";
    }

    private JsonObject? User(int id) => (_users["users"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(u => u.Int("id") == id);

    private JsonObject MemberRecord(PlayerState s, JsonObject member)
    {
        var id = member.Int("user_id");
        var known = id == s.Account.UserId ? null : User(id);
        var user = new JsonObject
        {
            ["id"] = id,
            ["name"] = (id == s.Account.UserId ? s.Player["name"] : known?["name"])?.DeepClone(),
            ["rank"] = id == s.Account.UserId ? s.Player.Int("rank") : known?.Int("rank") ?? 0,
            ["title"] = (id == s.Account.UserId ? PartyRoutes.WornTitle(s) : known?["title"])?.DeepClone(),
            ["job_texture_id"] = id == s.Account.UserId ? s.Player.Int("job_texture_id") : known?.Int("current_job_id") ?? 0,
        };
        var record = new JsonObject { ["user_id"] = id, ["user"] = user };
        if (RoleById(s.Json(Document), member.Int("role_id")) is { } role) record["guild_role"] = role.DeepClone();
        return record;
    }

    private JsonObject Members(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Document);
        if (!int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || (doc["guild"] as JsonObject)?.Int("id") != id)
            return Refused("ギルドが見つかりません");
        var list = new JsonArray();
        foreach (var m in (doc["members"] as JsonArray ?? []).OfType<JsonObject>()) list.Add(MemberRecord(s, m));
        return new JsonObject { ["guild_users"] = list, ["guild_battle_open"] = false, ["change_role_error_message"] = "" };
    });

    /// <summary>
    /// A role is held by one member at most: appointing takes it from its holder. Only the master hands on the
    /// master role, and with it the guild.
    /// </summary>
    private JsonObject UpdateRole(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Document);
        var me = s.Account.UserId;
        if (OfficerCheck(r, doc, me) is { } why) return Refused(why);
        var target = Member(doc, r.Int("user_id") ?? 0);
        var role = RoleById(doc, r.Int("role") ?? 0);
        if (target is null) return Refused("ギルドメンバーではありません");
        if (role is null) return Refused("役職が見つかりません");
        var isMasterRole = (string?)role["key"] == MasterKey;
        if (isMasterRole && (string?)RoleOfMember(doc, me)?["key"] != MasterKey) return Refused("ギルドマスターのみ変更できます");
        var guild = (JsonObject)doc["guild"]!;
        if (target.Int("user_id") == guild.Int("master_user_id") && !isMasterRole) return Refused("ギルドマスターの役職は変更できません");
        foreach (var m in (doc["members"] as JsonArray ?? []).OfType<JsonObject>())
            if (m.Int("role_id") == role.Int("id")) m["role_id"] = 0;
        target["role_id"] = role.Int("id");
        if (isMasterRole) guild["master_user_id"] = target.Int("user_id");
        Mirror(s);
        return new JsonObject { ["guild_user"] = MemberRecord(s, target) };
    });

    private JsonObject Invite(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Document);
        if (OfficerCheck(r, doc, s.Account.UserId) is { } why) return Refused(why);
        var id = r.Int("user_id") ?? 0;
        if (User(id) is not { } user) return Refused("ユーザーが見つかりません");
        if (Member(doc, id) is not null || user["guild"] is JsonObject) return Refused("すでにギルドに所属しています");
        if (doc["invites"] is not JsonArray invites) doc["invites"] = invites = [];
        if (Ids(doc, "invites").Contains(id)) return Refused("すでに勧誘しています");
        invites.Add(id);
        return [];
    });

    private JsonObject Accept(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Document);
        if (OfficerCheck(r, doc, s.Account.UserId) is { } why) return Refused(why);
        var id = r.Int("user_id") ?? 0;
        var requests = doc["join_requests"] as JsonArray ?? [];
        var entry = requests.FirstOrDefault(n => n is JsonValue v && v.TryGetValue<int>(out var i) && i == id);
        if (entry is null) return Refused("加入申請がありません");
        requests.Remove(entry);
        ((JsonArray)doc["members"]!).Add(new JsonObject { ["user_id"] = id, ["role_id"] = 0 });
        return [];
    });

    private JsonObject Remove(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Document);
        var me = s.Account.UserId;
        if (OfficerCheck(r, doc, me) is { } why) return Refused(why);
        var id = r.Int("user_id") ?? 0;
        var member = Member(doc, id);
        if (member is null) return Refused("ギルドメンバーではありません");
        if (id == me || id == ((JsonObject)doc["guild"]!).Int("master_user_id")) return Refused("このメンバーは除名できません");
        ((JsonArray)doc["members"]!).Remove(member);
        return [];
    });
}
