using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The player's own guild, as far as a profile acts on it: the role list, appointing a role, inviting a player,
/// admitting one who asked to join and expelling a member. A new player masters a small guild (document "guild")
/// with one member and one pending join request; other players come from the profile's users.
/// </summary>
public sealed partial class GuildRoutes : IRouteModule
{
    public const string Document = "guild";
    private const string MasterKey = "master";

    public string Name => "guild";

    private JsonObject _users = [];
    private JsonObject _others = [];
    private GuildBattleDay _battleDay = new([]);

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        // The other players are the profile's, kept with the party module.
        _users = routes.FixturesOf("party").Load("users.json");
        // Scripted guilds the player may view, join or ask to join; their own members are not the player's to change.
        _others = fixtures.Load("others.json");
        _battleDay = new GuildBattleDay(routes.FixturesOf("guild_battle").Load("day.json"), routes.FixturesOf("guild_battle").Load("boss.json"),
            routes.FixturesOf(MonsterRoutes.Document).Load("monsters.json")) { Rankings = routes.FixturesOf("guild_battle").Load("rankings.json") };
        _starterId = fixtures.Load("guild.json")["guild"]?.AsObject().Int("id") ?? 0;
        MapStarter(fixtures);
        routes.View(Document, LoadView, SaveView);
        routes.Seed(Document, account =>
        {
            // A new player has no guild unless the server's development option gives her one to master.
            if (!routes.StarterGuild) return new JsonObject { ["roles"] = fixtures.Load("roles.json")["guild_roles"]?.DeepClone() };
            var doc = fixtures.Load("guild.json");
            doc["roles"] = fixtures.Load("roles.json")["guild_roles"]?.DeepClone();
            ((JsonObject)doc["guild"]!)["master_user_id"] = account.UserId;
            // Founded with her: its age counts from her first day.
            ((JsonObject)doc["guild"]!)["created_time"] = routes.Clock.GetUtcNow().ToUnixTimeSeconds();
            ((JsonArray)doc["members"]!).Insert(0, new JsonObject { ["user_id"] = account.UserId, ["role_id"] = RoleByKey(doc, MasterKey)?.Int("id") ?? 0 });
            // The request she finds in it is no news: she is told of requests that come later.
            doc["join_requests_told"] = doc["join_requests"]?.DeepClone();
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
            var body = r.Text("body") ?? "";
            if (ChatChannelRoutes.BodyRefusal(body) is { } refused) return RouteRequest.Error("Error", refused);
            var messages = doc["messages"] as JsonArray ?? [];
            doc["messages"] = messages;
            // A call to a room names its number (five digits) or none.
            var room = r.Str("room_number") is { Length: > 0 } number ? number : null;
            if (room is not null && !Rooms.IsNumber(room)) return RouteRequest.Error("Error", "ルームが見つかりません");
            messages.Add(new JsonObject { ["user_id"] = s.Account.UserId, ["body"] = body, ["room_number"] = room, ["created_time"] = s.Now.ToUnixTimeSeconds() });
            return new JsonObject { ["message"] = new JsonObject { ["body"] = body } };
        })).PathNumber("id", 1, FieldBounds.Id).Text("body", FieldBounds.TextLength).Text("room_number", FieldBounds.TextLength).Flag("room_invite")
            .Count("user_invite_serial_id", 0, FieldBounds.Id);
        routes.Post("/guilds/{id}/guild_users/update_role", UpdateRole).Count("user_id", 1, FieldBounds.Id).Count("role", 0, FieldBounds.Id);
        routes.Post("/guilds/{id}/guild_invites", Invite).Count("user_id", 1, FieldBounds.Id);
        routes.Post("/guilds/{id}/guild_join_requests/accept", Accept).Count("user_id", 1, FieldBounds.Id);
        routes.Post("/guilds/{id}/guild_users/remove", Remove).Count("user_id", 1, FieldBounds.Id);
        routes.Get("/my/guild", MyGuild);
        routes.Get("/guilds/{id}", Detail);
        routes.Get("/guilds/{id}/guild_join_requests", JoinRequests);
        routes.Post("/guilds/{id}/guild_join_requests/reject", Reject).Count("user_id", 1, FieldBounds.Id);
        routes.Post("/guilds/{id}/join", Join);
        routes.Post("/guilds/{id}/leave", Leave);
        // A name or a description of another kind is a 400, never read as empty.
        routes.Post("/guilds", Create).Text("name", FieldBounds.TextLength).Text("description", FieldBounds.TextLength);
        routes.Put("/guilds/{id}", Update).Text("name", FieldBounds.TextLength).Text("description", FieldBounds.TextLength);
        MapFinding(routes);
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

    /// <summary>Null when the player is her guild's master or sub-master; else why not.</summary>
    private static string? OfficerCheck(JsonObject doc, int playerId) =>
        (string?)RoleOfMember(doc, playerId)?["key"] is MasterKey or "sub_master" ? null : "この操作は役職者のみ行えます";

    /// <summary>The guild of the path when it is the player's and the player is its master or sub-master; else why not.</summary>
    private static string? OfficerCheck(RouteRequest r, JsonObject doc, int playerId)
    {
        if (!int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || (doc["guild"] as JsonObject)?.Int("id") != id
            || Member(doc, playerId) is null)
            return "ギルドが見つかりません";
        return (string?)RoleOfMember(doc, playerId)?["key"] is MasterKey or "sub_master" ? null : "この操作は役職者のみ行えます";
    }

    private JsonObject? User(int id) => (_users["users"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(u => u.Int("id") == id);

    private JsonObject MemberRecord(PlayerState s, JsonObject member, JsonObject? guildDoc = null)
    {
        var id = member.Int("user_id");
        var known = id == s.Account.UserId ? null : Person(guildDoc ?? s.Json(Document), id);
        var user = new JsonObject
        {
            ["id"] = id,
            ["name"] = (id == s.Account.UserId ? s.Player["name"] : known?["name"] ?? member["name"])?.DeepClone(),
            ["rank"] = id == s.Account.UserId ? s.Player.Int("rank") : known?.Int("rank") ?? member.Int("rank"),
            ["title"] = (id == s.Account.UserId ? PartyRoutes.WornTitle(s) : known?["title"])?.DeepClone(),
            ["job_texture_id"] = id == s.Account.UserId ? s.Player.Int("job_texture_id") : known?.Int("current_job_id") ?? 0,
        };
        var self = id == s.Account.UserId;
        var from = self ? s.Player : known;
        Looks(user, from);
        if (self)
        {
            user["pvp_class"] = PartyRoutes.OwnClass;
            user["comment"] = PartyRoutes.OwnComment(s);
        }
        // The player herself is on line now; another member's last login is the board's, else unknown.
        var posted = (_others["board"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(e => e.Int("user_id") == id);
        user["last_login"] = self ? "ログイン中" : posted?["last_login"]?.DeepClone() ?? "";
        // Another real member reads as she is now, as her own row does for her.
        var real = self || User(id) is not null ? null : People.Real(s, id);
        if (real is not null) People.Dress(user, s, real);
        var record = new JsonObject
        {
            ["user_id"] = id, ["user"] = user,
            ["user_weapon_total_battle_power"] = self ? People.Power(s) : real is not null ? People.Power(real)
                : (from?["detail"]?["user_weapon_total_battle_power"] ?? posted?["user_weapon_total_battle_power"])?.GetValue<int>() ?? 0,
            ["belonging_day_count"] = member["joined_time"] is JsonValue joined && joined.TryGetValue<long>(out var since)
                ? 1 + Math.Max(0, (s.Now.ToUnixTimeSeconds() - since) / 86400) : 1,
            ["weekly_guild_score"] = GuildBattleRoutes.WeeklyScore(s, guildDoc ?? s.Json(Document), id),
        };
        if (RoleById(s.Json(Document), member.Int("role_id")) is { } role) record["guild_role"] = role.DeepClone();
        return record;
    }

    /// <summary>Each member's place: one more than the members who gave more.</summary>
    private static void PlaceByContribution(List<JsonObject> users)
    {
        foreach (var u in users) u["contribution_rank"] = 1 + users.Count(o => o.Int("contribution") > u.Int("contribution"));
    }

    /// <summary>What a member card shows of a player: the leader (weapon and picture) and the profile comment.</summary>
    private static JsonObject Looks(JsonObject user, JsonObject? from)
    {
        user["leader_weapon_id"] = from?.Int("leader_weapon_id") ?? 0;
        user["weapon_texture_id"] = from?.Int("weapon_texture_id") ?? 0;
        user["comment"] = from?["comment"]?.DeepClone() ?? "";
        user["pvp_class"] = from?["pvp_class"]?.DeepClone() ?? "";
        return user;
    }

    private JsonObject Members(RouteRequest r) => r.Player(s => MemberList(r, s));

    private JsonObject MemberList(RouteRequest r, PlayerState s)
    {
        var doc = s.Json(Document);
        if (!int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || (doc["guild"] as JsonObject)?.Int("id") != id)
            return Refused("ギルドが見つかりません");
        var list = new JsonArray();
        foreach (var m in (doc["members"] as JsonArray ?? []).OfType<JsonObject>())
        {
            var record = MemberRecord(s, m);
            record["contribution"] = m.Int("contribution");
            list.Add(record);
        }
        PlaceByContribution(list.OfType<JsonObject>().ToList());
        return new JsonObject { ["guild_users"] = list, ["guild_battle_open"] = GuildBattleDay.TimeLeft(r.Server, s) > 0, ["change_role_error_message"] = "" };
    }

    /// <summary>A member's contribution grows by the score of each guild battle she fights.</summary>
    public static void Credit(JsonObject doc, int userId, long score)
    {
        if (Member(doc, userId) is not { } m || score <= 0) return;
        m["contribution"] = (int)Math.Min(int.MaxValue, (long)m.Int("contribution") + score);
    }

    /// <summary>
    /// A role is held by one member at most: appointing takes it from its holder. Only the master hands on the
    /// master role, and with it the guild. Role 0 takes the member's role away (never the master's).
    /// </summary>
    private JsonObject UpdateRole(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Document);
        var me = s.Account.UserId;
        if (OfficerCheck(r, doc, me) is { } why) return Refused(why);
        var target = Member(doc, r.Int("user_id") ?? 0);
        if (target is null) return Refused("ギルドメンバーではありません");
        if ((r.Int("role") ?? 0) == 0)
        {
            if (target.Int("user_id") == ((JsonObject)doc["guild"]!).Int("master_user_id")) return Refused("ギルドマスターの役職は変更できません");
            target["role_id"] = 0;
            Mirror(s);
            return new JsonObject { ["guild_user"] = MemberRecord(s, target) };
        }
        var role = RoleById(doc, r.Int("role") ?? 0);
        if (role is null) return Refused("役職が見つかりません");
        var isMasterRole = (string?)role["key"] == MasterKey;
        if (isMasterRole && (string?)RoleOfMember(doc, me)?["key"] != MasterKey) return Refused("ギルドマスターのみ変更できます");
        var guild = (JsonObject)doc["guild"]!;
        if (target.Int("user_id") == guild.Int("master_user_id") && !isMasterRole) return Refused("ギルドマスターの役職は変更できません");
        foreach (var m in (doc["members"] as JsonArray ?? []).OfType<JsonObject>())
            if (m.Int("role_id") == role.Int("id")) m["role_id"] = 0;
        target["role_id"] = role.Int("id");
        if (isMasterRole) guild["master_user_id"] = target.Int("user_id");
        if (target.Int("user_id") != me) Notify(doc, target.Int("user_id"), "役職任命", $"「{(string?)role["name"]}」に任命されました。");
        Mirror(s);
        return new JsonObject { ["guild_user"] = MemberRecord(s, target) };
    });

    private JsonObject Invite(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Document);
        if (OfficerCheck(r, doc, s.Account.UserId) is { } why) return Refused(why);
        var id = r.Int("user_id") ?? 0;
        var scripted = User(id);
        var real = scripted is null ? People.Real(s, id) : null;
        if (Member(doc, id) is not null) return Refused("すでにギルドに所属しています");
        if (scripted is null && real is null) return Refused("ユーザーが見つかりません");
        if (scripted?["guild"] is JsonObject
            || (real is not null && (HouseOfMember(s, id) is not null || InGuild(real.Json(Document), id))))
            return Refused("すでにギルドに所属しています");
        // A starter guild lies in its master's own records, where no other player can join it.
        if (real is not null && HouseId(doc) == 0) return Refused("このギルドには招待できません");
        if (Ids(doc, "invites").Contains(id)) return Refused("すでに勧誘しています");
        if (((JsonArray)doc["members"]!).Count >= ((JsonObject)doc["guild"]!).Int("max_member_count", MaxMembers)) return Refused("ギルドの人数が上限に達しています");
        if (doc["invites"] is not JsonArray invites) doc["invites"] = invites = [];
        if (doc["invite_times"] is not JsonObject times) doc["invite_times"] = times = [];
        invites.Add(id);
        times[Key(id)] = s.Now.ToUnixTimeSeconds();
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
        if (HouseOfMember(s, id) is { } elsewhere && elsewhere != HouseId(doc)) return Refused("すでに他のギルドに所属しています");
        var members = (JsonArray)doc["members"]!;
        if (members.Count >= ((JsonObject)doc["guild"]!).Int("max_member_count", MaxMembers)) return Refused("ギルドの人数が上限に達しています");
        requests.Remove(entry);
        members.Add(new JsonObject { ["user_id"] = id, ["role_id"] = 0 });
        // In a guild now: her board post and the other guilds' invitations are over.
        TakeOffBoard(s, id);
        ForgetInvitations(s, doc, id);
        // The name is a player's text: its markup brackets are not the popup's to read.
        var name = ((string?)doc["guild"]?["name"] ?? "").Replace('<', '＜').Replace('>', '＞');
        Notify(doc, id, "ギルド加入", $"「{name}」への加入が承認されました。");
        return [];
    });

    /// <summary>A popup a member is shown on her next visit to the lobby (kept with the guild, once each).</summary>
    private static void Notify(JsonObject doc, int userId, string title, string message)
    {
        if (doc["notices"] is not JsonObject notices) doc["notices"] = notices = [];
        var key = userId.ToString(CultureInfo.InvariantCulture);
        if (notices[key] is not JsonArray mine) notices[key] = mine = [];
        mine.Add(new JsonObject { ["title"] = title, ["message"] = message });
        while (mine.Count > 10) mine.RemoveAt(0);
    }

    /// <summary>The member's oldest popup not yet shown, taken from the guild's list; null when none waits.</summary>
    private static JsonObject? TakeNotice(JsonObject doc, int userId)
    {
        if ((doc["notices"] as JsonObject)?[userId.ToString(CultureInfo.InvariantCulture)] is not JsonArray { Count: > 0 } mine) return null;
        var first = (JsonObject)mine[0]!;
        mine.RemoveAt(0);
        return (JsonObject)first.DeepClone();
    }

    /// <summary>Whether ids are waiting that the player has not been told of; what she is told of is remembered under <paramref name="told"/>.</summary>
    private static bool Unheard(JsonObject doc, IEnumerable<int> waiting, string told, bool remember)
    {
        var ids = waiting.ToHashSet();
        var heard = Ids(doc, told);
        var fresh = ids.Any(id => !heard.Contains(id));
        if (remember) doc[told] = new JsonArray([.. ids.Order().Select(id => (JsonNode)id)]);
        return fresh;
    }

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

    // ---- the guild screen: my guild, a guild's detail, joining and leaving ----

    private static bool InGuild(JsonObject doc, int playerId) => doc["guild"] is JsonObject && Member(doc, playerId) is not null;

    private JsonObject? Scripted(int id) => (_others["guilds"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(g => g.Int("id") == id);

    private static int PathId(RouteRequest r) =>
        int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : throw new BadRequestException("guild id");

    private JsonObject GuildRecord(JsonObject guild, int memberCount)
    {
        var copy = (JsonObject)guild.DeepClone();
        copy.Remove("members");
        copy["member_count"] = memberCount;
        // A guild starts at Lv1 and rises by its battles' results.
        copy["level"] = Math.Max(1, guild.Int("level", 1));
        copy["join_type"] = guild.Int("join_type", 2);
        copy["max_member_count"] = guild.Int("max_member_count", MaxMembers);
        return copy;
    }

    /// <summary>A guild as its detail shows it: the player's own from the document, a scripted one from the fixture.</summary>
    private JsonObject? DetailOf(RouteRequest r, PlayerState s, int id)
    {
        var own = false;
        var doc = s.Json(Document);
        var requesting = doc["requesting"] as JsonObject;
        JsonObject detail;
        if (doc["guild"] is JsonObject mine && mine.Int("id") == id && InGuild(doc, s.Account.UserId))
        {
            own = true;
            var members = new JsonArray();
            foreach (var m in (doc["members"] as JsonArray ?? []).OfType<JsonObject>())
            {
                var record = MemberRecord(s, m);
                record["contribution"] = m.Int("contribution");
                members.Add(record);
            }
            detail = new JsonObject
            {
                ["guild"] = GuildRecord(mine, members.Count),
                ["guild_users"] = members,
                ["master_user"] = new JsonObject { ["id"] = mine.Int("master_user_id") },
            };
        }
        else if (House(s, id) is { } house)
        {
            var members = new JsonArray();
            foreach (var m in (house["members"] as JsonArray ?? []).OfType<JsonObject>())
            {
                var record = MemberRecord(s, m, house);
                record["contribution"] = m.Int("contribution");
                members.Add(record);
            }
            detail = new JsonObject
            {
                ["guild"] = HouseRecord(house),
                ["guild_users"] = members,
                ["master_user"] = new JsonObject { ["id"] = ((JsonObject)house["guild"]!).Int("master_user_id") },
            };
        }
        else if (Scripted(id) is { } other)
        {
            var members = new JsonArray();
            foreach (var m in (other["members"] as JsonArray ?? []).OfType<JsonObject>())
            {
                var user = User(m.Int("user_id"));
                members.Add(new JsonObject
                {
                    ["user_id"] = m.Int("user_id"),
                    ["contribution"] = m.Int("contribution"),
                    ["user"] = Looks(new JsonObject
                    {
                        ["id"] = m.Int("user_id"), ["name"] = (user?["name"] ?? m["name"])?.DeepClone(), ["rank"] = user?.Int("rank") ?? m.Int("rank"),
                        ["title"] = user?["title"]?.DeepClone(), ["job_texture_id"] = user?.Int("current_job_id") ?? 0,
                    }, user),
                });
            }
            detail = new JsonObject
            {
                ["guild"] = ScriptedRecord(other),
                ["guild_users"] = members,
                ["master_user"] = new JsonObject { ["id"] = (other["members"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault()?.Int("user_id") ?? 0 },
            };
        }
        else return null;
        PlaceByContribution(((JsonArray)detail["guild_users"]!).OfType<JsonObject>().ToList());
        detail["join_requesting_guild_id"] = requesting?.Int("id") ?? 0;
        detail["join_requesting_guild_name"] = requesting?["name"]?.DeepClone() ?? "";
        detail["leave_limited"] = false;
        detail["leave_limited_message"] = "";
        detail["guild_emblems"] = new JsonArray();
        if (own)
        {
            GuildEmblemRoutes.Decorate(r, s, detail);
            // Its detail reads the place, badge and record its menu shows.
            GuildBattleRoutes.Record(r, s, _battleDay, detail);
        }
        else GuildEmblemRoutes.DecorateOther(s, id, House(s, id) is not null, detail);
        return detail;
    }

    private JsonObject MyGuild(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Document);
        var me = s.Account.UserId;
        var member = InGuild(doc, me);
        var requesting = doc["requesting"] as JsonObject;
        var reply = new JsonObject
        {
            ["status"] = member ? 1 : 0,
            ["can_create_guild"] = !member,
            ["create_guild_error_message"] = member ? "すでにギルドに所属しています" : "",
            ["join_requesting"] = requesting is not null,
            ["join_requesting_guild_id"] = requesting?.Int("id") ?? 0,
            ["has_guild_invites"] = !member && InvitingGuilds(s, doc).Count > 0,
            // The badge stays until the invitations are looked at.
            ["has_new_guild_invites"] = !member && Unheard(doc, InvitingGuilds(s, doc), "invites_seen", remember: false),
            ["guild_invite_waiting_user"] = member ? null : BoardEntry(s),
            ["last_recruiting_time"] = member ? doc.Int("last_recruiting_time") : 0,
            ["tallying"] = false,
            ["has_guild_join_requests"] = member && Ids(doc, "join_requests").Count > 0,
            // An officer is told once of each request that came since her last visit.
            ["has_new_guild_join_requests"] = member && OfficerCheck(doc, me) is null && Unheard(doc, Ids(doc, "join_requests"), "join_requests_told", remember: true),
            ["platinum_amount"] = s.Player.Int("platinum_amount"),
            ["guild_battle_open"] = false,
            ["battle_time_left"] = 0,
            ["time_until_next_battle"] = 0,
            ["locked_role_start_time_left"] = 0,
            ["locked_role_end_time_left"] = 0,
            ["guild_detail"] = member ? DetailOf(r, s, ((JsonObject)doc["guild"]!).Int("id")) : null,
            ["guild_roles"] = member ? doc["roles"]?.DeepClone() : new JsonArray(),
            ["guild_user"] = member ? MemberRecord(s, Member(doc, me)!) : null,
            ["prologue_scenario_sheet_name"] = member ? (string?)doc["prologue"] ?? "" : "",
        };
        // The portal's picture, notice and characters, which a guildless player sees.
        var portal = _others["portal"] as JsonObject ?? [];
        reply["top_background_texture_id"] = portal.Int("top_background_texture_id");
        reply["common_background_texture_id"] = portal.Int("common_background_texture_id");
        reply["leaflet"] = portal["leaflet"]?.DeepClone();
        reply["characters"] = portal["characters"]?.DeepClone() ?? new JsonArray();
        // The portal has its own music; a member's screens the guild room's.
        reply["bgm_id"] = (_others["music"] as JsonObject ?? []).Int(member ? "member" : "portal");
        var notice = member ? TakeNotice(doc, me) : null;
        reply["popup_title"] = notice?["title"]?.DeepClone() ?? "";
        reply["popup_message"] = notice?["message"]?.DeepClone() ?? "";
        GuildEmblemRoutes.DecorateMyGuild(s, reply);
        reply["item_quantities"] = GuildEmblemRoutes.HeaderItems(r.Server.MasterData(), s);
        return GuildBattleRoutes.Describe(r, s, _battleDay, reply);
    });

    private JsonObject Detail(RouteRequest r) => r.Player(s => DetailOf(r, s, PathId(r)) ?? Refused("ギルドが見つかりません"));

    private JsonObject JoinRequests(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Document);
        if (OfficerCheck(r, doc, s.Account.UserId) is { } why) return Refused(why);
        var list = new JsonArray();
        foreach (var id in (doc["join_requests"] as JsonArray ?? []).Select(n => n is JsonValue v && v.TryGetValue<int>(out var i) ? i : 0).Where(i => i > 0))
        {
            var user = Person(doc, id);
            var posted = (_others["board"] as JsonArray ?? []).OfType<JsonObject>().Concat(_starterApplicants).FirstOrDefault(e => e.Int("user_id") == id);
            var card = Looks(new JsonObject
            {
                ["id"] = id, ["name"] = user?["name"]?.DeepClone(), ["rank"] = user?.Int("rank") ?? 0, ["title"] = user?["title"]?.DeepClone(),
                ["job_texture_id"] = user?.Int("current_job_id") ?? 0, ["last_login"] = posted?["last_login"]?.DeepClone() ?? "",
            }, user);
            // A real applicant is read as she is now, as her own profile shows her.
            var real = User(id) is null ? People.Real(s, id) : null;
            if (real is not null) People.Dress(card, s, real);
            list.Add(new JsonObject
            {
                ["user"] = card,
                ["user_weapon_total_battle_power"] = real is not null ? People.Power(real) : posted?.Int("user_weapon_total_battle_power") ?? 0,
            });
        }
        return new JsonObject { ["guild_join_requests"] = list };
    });

    private JsonObject Reject(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Document);
        if (OfficerCheck(r, doc, s.Account.UserId) is { } why) return Refused(why);
        var id = r.Int("user_id") ?? 0;
        var requests = doc["join_requests"] as JsonArray ?? [];
        var entry = requests.FirstOrDefault(n => n is JsonValue v && v.TryGetValue<int>(out var i) && i == id);
        if (entry is null) return Refused("加入申請がありません");
        requests.Remove(entry);
        return [];
    });

    /// <summary>
    /// A guild that joins at once (or invited the player) takes her in as a plain member; one that takes requests keeps
    /// her request in its house for its officers (a scripted guild nobody is in keeps it unanswered). A scripted guild's
    /// first member gives it its house, with its scripted members. A refusal is an <c>error_message</c> in a normal reply,
    /// nothing stored.
    /// </summary>
    private JsonObject Join(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Document);
        var me = s.Account.UserId;
        var id = PathId(r);
        var house = House(s, id);
        if (house is null && Scripted(id) is null) return new JsonObject { ["error_message"] = "ギルドが見つかりません" };
        if (InGuild(doc, me)) return new JsonObject { ["error_message"] = "すでにギルドに所属しています", ["guild"] = null };
        var guild = house is not null ? HouseRecord(house) : ScriptedRecord(Scripted(id)!);
        if (guild.Int("member_count") >= guild.Int("max_member_count")) return new JsonObject { ["error_message"] = "ギルドの人数が上限に達しています", ["guild"] = null };
        var invited = InvitingGuilds(s, doc).Contains(id);
        Withdraw(s, doc);
        if (guild.Int("join_type") == 1 || invited)
        {
            house ??= HouseFromScript(doc, Scripted(id)!);
            foreach (var field in HouseFields)
            {
                if (house[field] is { } value) doc[field] = value.DeepClone();
                else doc.Remove(field);
            }
            ((JsonArray)doc["members"]!).Add(new JsonObject { ["user_id"] = me, ["role_id"] = 0 });
            KeepProfile(s, doc);
            doc[HouseKey] = id;
            doc.Remove("requesting");
            doc.Remove("invited_by");
            doc.Remove("board");
            doc.Remove("prologue");
            TakeOffBoard(s, me);
            ForgetInvitations(s, doc, me);
            guild["member_count"] = guild.Int("member_count") + 1;
            // The reply's join type tells the client it is in: an invitation takes the player in at once whatever the
            // guild's own setting.
            guild["join_type"] = 1;
        }
        else
        {
            if (house is not null)
            {
                if (house["join_requests"] is not JsonArray requests) house["join_requests"] = requests = [];
                requests.Add(me);
                KeepProfile(s, house);
            }
            doc["requesting"] = new JsonObject { ["id"] = id, ["name"] = guild["name"]?.DeepClone() };
        }
        Mirror(s);
        return new JsonObject { ["error_message"] = "", ["guild"] = guild };
    });

    /// <summary>A member leaves; the master may only as the last member, which dissolves the guild.</summary>
    private JsonObject Leave(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Document);
        var me = s.Account.UserId;
        if (doc["guild"] is not JsonObject guild || guild.Int("id") != PathId(r) || Member(doc, me) is not { } member)
            return Refused("ギルドに所属していません");
        var members = (JsonArray)doc["members"]!;
        if (guild.Int("master_user_id") == me && members.Count > 1) return Refused("ギルドマスターはメンバーがいる間は脱退できません");
        members.Remove(member);
        doc.Remove("prologue");
        if (members.Count == 0)
        {
            doc["guild"] = null;
            doc["join_requests"] = new JsonArray();
        }
        Mirror(s);
        return [];
    });

    // ---- founding and settings: the form's values, each bounded; a refusal is an error_message, nothing stored ----

    /// <summary>Whether the player's guild is one other players can be in (a house), so what it owns is shared too.</summary>
    public static bool IsShared(PlayerState s) => HouseId(s.Json(Document)) > 0;

    /// <summary>The scenario sheet a new guild's founder is shown (content/scenario/books/guild.json).</summary>
    public const string PrologueSheet = "guild_prologue";

    /// <summary>A read or log of the guild's prologue (either is reported once it has played) ends its showing.</summary>
    public static void ScenarioPlayed(PlayerState s, string sheet)
    {
        var doc = s.Json(Document);
        if ((string?)doc["prologue"] == sheet) doc.Remove("prologue");
    }

    public const int NameLimit = 12;
    public const int DescriptionLimit = 100;
    private const int ActiveTimeCount = 8;

    private static string? NameFault(string? name) => name is not { Length: > 0 and <= NameLimit } || string.IsNullOrWhiteSpace(name)
        ? "ギルド名は1～12文字で入力してください" : null;

    // Names that differ only in width (「ＰＧ１」 and "PG1") read as one name in a list: compared folded.
    private bool NameTaken(PlayerState s, string? name, int? exceptId = null)
    {
        var key = name?.Normalize(System.Text.NormalizationForm.FormKC);
        return Findable(s).Any(g => g.Guild.Int("id") != exceptId &&
            string.Equals(((string?)g.Guild["name"])?.Normalize(System.Text.NormalizationForm.FormKC), key, StringComparison.Ordinal));
    }

    private static string? DescriptionFault(string? description) => description is { Length: > DescriptionLimit } ? "説明文が長すぎます" : null;

    /// <summary>Active-time ids from the body: none given is none; any id out of 0..7, or too many, is a fault (null).</summary>
    private static JsonArray? ActiveTimes(RouteRequest r)
    {
        if (r.Body is not JsonObject o || o["active_time_ids"] is null) return [];
        if (o["active_time_ids"] is not JsonArray ids) throw new BadRequestException("active_time_ids is not a list");
        if (ids.Count > ActiveTimeCount) return null;
        var kept = new JsonArray();
        foreach (var n in ids)
        {
            if (n is not JsonValue v || !v.TryGetValue<long>(out var id) || id is < 0 or >= ActiveTimeCount) return null;
            kept.Add((int)id);
        }
        return kept;
    }

    private static JsonObject Declined(string message) => new() { ["error_message"] = message, ["guild"] = null };

    private JsonObject Create(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Document);
        var me = s.Account.UserId;
        if (InGuild(doc, me)) return Declined("すでにギルドに所属しています");
        var name = r.Text("name")?.Trim();
        if (NameFault(name) is { } badName) return Declined(badName);
        var description = r.Text("description") ?? "";
        if (DescriptionFault(description) is { } badText) return Declined(badText);
        var plan = r.Int("plan_type") ?? 0;
        var join = r.Int("join_type") ?? 0;
        if (plan is < 1 or > 3 || join is < 0 or > 2) return Declined("設定が正しくありません");
        if (ActiveTimes(r) is not { } times) return Declined("活動時間が正しくありません");
        if (NameTaken(s, name)) return Declined("そのギルド名はすでに使われています");
        var id = NewHouseId(s);
        var guild = new JsonObject
        {
            ["id"] = id,
            ["name"] = name,
            ["description"] = description,
            ["plan_type"] = plan,
            ["join_type"] = join,
            ["active_time_ids"] = times,
            ["level"] = 1,
            ["created_time"] = r.Server.Clock.GetUtcNow().ToUnixTimeSeconds(),
            ["master_user_id"] = me,
        };
        Withdraw(s, doc);
        doc[HouseKey] = id;
        doc["guild"] = guild;
        doc["members"] = new JsonArray { new JsonObject { ["user_id"] = me, ["role_id"] = RoleByKey(doc, MasterKey)?.Int("id") ?? 0 } };
        doc.Remove("shared");
        // Scripted players looking for a guild ask to join a new one at once (the founder finds them, no news).
        doc["join_requests"] = new JsonArray([.. Applicants().Select(id => (JsonNode)id)]);
        doc["join_requests_told"] = doc["join_requests"]!.DeepClone();
        doc["invites"] = new JsonArray();
        doc.Remove("last_recruiting_time");
        doc["profiles"] = new JsonObject();
        KeepProfile(s, doc);
        // A new guild fights its own battle from the start.
        doc.Remove(GuildBattleRoutes.Battle);
        doc.Remove("barrier_schedules");
        doc.Remove("notices");
        doc.Remove("requesting");
        doc.Remove("invited_by");
        doc.Remove("board");
        TakeOffBoard(s, me);
        ForgetInvitations(s, doc, me);
        // The founder sees the guild's prologue once, until its read is reported.
        doc["prologue"] = PrologueSheet;
        Mirror(s);
        return new JsonObject { ["error_message"] = "", ["guild"] = GuildRecord(guild, 1) };
    });

    /// <summary>One setting per request (name, description, plan, join type or active times), by the master or sub-master.</summary>
    private JsonObject Update(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Document);
        if (OfficerCheck(r, doc, s.Account.UserId) is { } why) return Declined(why);
        var guild = (JsonObject)doc["guild"]!;
        var body = r.Body as JsonObject ?? [];
        if (body.ContainsKey("name"))
        {
            var name = r.Text("name")?.Trim();
            if (NameFault(name) is { } bad) return Declined(bad);
            if (NameTaken(s, name, guild.Int("id"))) return Declined("そのギルド名はすでに使われています");
            guild["name"] = name;
        }
        else if (body.ContainsKey("description"))
        {
            var text = r.Text("description") ?? "";
            if (DescriptionFault(text) is { } bad) return Declined(bad);
            guild["description"] = text;
        }
        else if (body.ContainsKey("plan_type"))
        {
            if (r.Int("plan_type") is not { } plan || plan is < 1 or > 3) return Declined("設定が正しくありません");
            guild["plan_type"] = plan;
        }
        else if (body.ContainsKey("join_type"))
        {
            if (r.Int("join_type") is not { } join || join is < 0 or > 2) return Declined("設定が正しくありません");
            guild["join_type"] = join;
        }
        else if (body.ContainsKey("active_time_ids"))
        {
            if (ActiveTimes(r) is not { } times) return Declined("活動時間が正しくありません");
            guild["active_time_ids"] = times;
        }
        else throw new BadRequestException("no guild setting");
        Mirror(s);
        // The client keeps this record as its guild's: it carries what "/my/guild" shows of it (title, place, grade).
        var record = GuildRecord(guild, (doc["members"] as JsonArray)?.Count ?? 0);
        var shown = new JsonObject { ["guild"] = record };
        GuildEmblemRoutes.Decorate(r, s, shown);
        GuildBattleRoutes.Rank(_battleDay, doc, doc[GuildBattleRoutes.Battle] as JsonObject, shown, HomeRoutes.ServerDate(s), OtherGuilds(s, doc));
        shown.Remove("guild");
        return new JsonObject { ["error_message"] = "", ["guild"] = record };
    });
}
