using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// How guilds and guildless players find each other: the search and the recommended guilds, the invite board (a
/// guildless player's wishes; scripted guilds that fit invite at once), the invitations received, the board's other
/// players a guild may invite, and a guild's recruiting text (a scripted player on the board asks to join after it).
/// Real players' posts are listed in the shared document "guild_board" (who posted and when, newest last); what each
/// wished is read from her own records, so a post is gone once she is in a guild.
/// </summary>
public sealed partial class GuildRoutes
{
    public const int RecruitingLimit = 100;
    public const int MaxMembers = 30;
    private const int PlanTypeMax = 3;
    private const int JoinTypeMax = 2;
    public const string BoardDocument = "guild_board";
    // The newest posts the board keeps and lists; older ones fall off as a busy board's would.
    public const int BoardKept = 100;

    private void MapFinding(RouteTable routes)
    {
        // Searches sent as POST only read: no reply kept for them.
        routes.Post("/guilds/search", Search)
            .Count("plan_type", 0, PlanTypeMax).Count("join_type", 0, JoinTypeMax).Count("active_time_ids[]", 0, ActiveTimeCount - 1).ReadsOnly();
        routes.Post("/guilds/recommend", Recommend).ReadsOnly();
        routes.Get("/guilds/{id}/guild_users_with_roles", MembersWithRoles);
        routes.Get("/guild_invites", Invitations);
        routes.Get("/guild_invite_waiting_users", Board);
        routes.Post("/guild_invite_waiting_users", WriteBoard)
            .Count("plan_type", 0, PlanTypeMax).Count("join_type", 0, JoinTypeMax).Count("active_time_ids[]", 0, ActiveTimeCount - 1);
        routes.Post("/guild_recruitings", Recruit);
    }

    private IEnumerable<JsonObject> ScriptedGuilds => (_others["guilds"] as JsonArray ?? []).OfType<JsonObject>();

    private IEnumerable<int> Applicants() =>
        (_others["applicants"] as JsonArray ?? []).Select(n => n is JsonValue v && v.TryGetValue<int>(out var i) ? i : 0).Where(i => i > 0);

    /// <summary>
    /// The guilds that invited the player, newest first: the houses that did (by when), then the scripted guilds (last
    /// first). None count while she is in a guild.
    /// </summary>
    private static List<int> InvitingGuilds(PlayerState s, JsonObject doc)
    {
        var me = s.Account.UserId;
        var key = Key(me);
        var housed = Houses(s).Where(h => Ids(h, "invites").Contains(me))
            .Select(h => (Id: h["guild"]!.AsObject().Int("id"), At: (h["invite_times"] as JsonObject)?[key] is JsonValue v && v.TryGetValue<long>(out var t) ? t : 0))
            .OrderByDescending(h => h.At).ThenByDescending(h => h.Id).Select(h => h.Id);
        var scripted = (doc["invited_by"] as JsonArray ?? []).Select(n => n is JsonValue v && v.TryGetValue<int>(out var i) ? i : 0).Where(i => i > 0).Reverse();
        return [.. housed.Concat(scripted).Distinct()];
    }

    /// <summary>The invitations to <paramref name="userId"/> are over (she is in a guild now): every house forgets them.</summary>
    private static void ForgetInvitations(PlayerState s, JsonObject doc, int userId)
    {
        var own = HouseId(doc);
        foreach (var holder in Houses(s).Where(h => h["guild"]!.AsObject().Int("id") != own).Append(doc))
        {
            if (holder["invites"] is JsonArray invites)
                foreach (var n in invites.Where(n => n is JsonValue v && v.TryGetValue<int>(out var i) && i == userId).ToList()) invites.Remove(n);
            (holder["invite_times"] as JsonObject)?.Remove(Key(userId));
        }
    }

    private static JsonArray BoardPosts(PlayerState s)
    {
        var board = s.Shared(BoardDocument, () => new JsonObject { ["posts"] = new JsonArray() });
        if (board["posts"] is not JsonArray posts) board["posts"] = posts = [];
        return posts;
    }

    /// <summary>Takes the player's post off the shared board (she posted anew, or is in a guild now).</summary>
    private static void TakeOffBoard(PlayerState s, int userId)
    {
        var posts = BoardPosts(s);
        foreach (var n in posts.Where(n => n is JsonObject o && o.Int("user_id") == userId).ToList()) posts.Remove(n);
    }

    /// <summary>A scripted guild as lists show it: its master (the first member) named, its room counted.</summary>
    private JsonObject ScriptedRecord(JsonObject guild)
    {
        var members = (guild["members"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        var record = GuildRecord(guild, members.Count);
        record["max_member_count"] = guild.Int("max_member_count", MaxMembers);
        record["guild_title"] = GuildEmblemRoutes.ScriptedTitle(guild.Int("id"));
        if (members.FirstOrDefault() is { } first)
        {
            var user = User(first.Int("user_id"));
            record["master_user_id"] = first.Int("user_id");
            record["master_user_name"] = (user?["name"] ?? first["name"])?.DeepClone();
            record["master_user_title_name"] = user?["title"]?["name"]?.DeepClone();
            record["master_weapon_id"] = user?.Int("leader_weapon_id") ?? 0;
            record["master_weapon_texture_id"] = user?.Int("weapon_texture_id") ?? 0;
            record["master_job_id"] = user?.Int("current_job_id") ?? 0;
            record["master_job_texture_id"] = user?.Int("current_job_id") ?? 0;
        }
        return record;
    }

    private static int[] IdList(RouteRequest r)
    {
        if (r.Body is not JsonObject o || o["active_time_ids"] is not JsonArray ids) return [];
        return [.. ids.Select(n => n is JsonValue v && v.TryGetValue<long>(out var id) ? (int)id : -1).Where(id => id >= 0).Distinct()];
    }

    /// <summary>Unset conditions (empty name, 0, no active times) match every guild; active times match on any shared one.</summary>
    private JsonObject Search(RouteRequest r) => r.Player(s =>
    {
        var name = r.Text("name")?.Trim() ?? "";
        var plan = r.Int("plan_type") ?? 0;
        var join = r.Int("join_type") ?? 0;
        var times = IdList(r);
        var found = Findable(s)
            .Where(f => Matches(f.Guild, name, plan, join, times))
            .OrderByDescending(f => f.Guild.Int("created_time"))
            .Select(f => (JsonNode)f.Record);
        return new JsonObject { ["guilds"] = new JsonArray([.. found]) };
    });

    private static bool Matches(JsonObject g, string name, int plan, int join, int[] times) =>
        (name.Length == 0 || ((string?)g["name"] ?? "").Contains(name, StringComparison.OrdinalIgnoreCase))
        && (plan == 0 || g.Int("plan_type") == plan)
        && (join == 0 || g.Int("join_type", 2) == join)
        && (times.Length == 0 || Ints(g["active_time_ids"]).Intersect(times).Any());

    /// <summary>Every guild with room, in the server's own order.</summary>
    private JsonObject Recommend(RouteRequest r) => r.Player(s => new JsonObject
    {
        ["guilds"] = new JsonArray([.. Findable(s).Select(f => f.Record).Where(g => g.Int("member_count") < g.Int("max_member_count")).Select(g => (JsonNode)g)]),
    });

    private static IEnumerable<int> Ints(JsonNode? node) =>
        (node as JsonArray ?? []).Select(n => n is JsonValue v && v.TryGetValue<int>(out var i) ? i : -1).Where(i => i >= 0);

    private JsonObject MembersWithRoles(RouteRequest r) => r.Player(s =>
    {
        var reply = MemberList(r, s);
        if (reply.ContainsKey("guild_users")) reply["guild_roles"] = s.Json(Document)["roles"]?.DeepClone() ?? new JsonArray();
        return reply;
    });

    // ---- the invite board and invitations ----

    private JsonObject? BoardEntry(PlayerState s)
    {
        if (s.Json(Document)["board"] is not JsonObject entry) return null;
        var copy = (JsonObject)entry.DeepClone();
        copy["user"] = new JsonObject { ["id"] = s.Account.UserId, ["name"] = s.Player["name"]?.DeepClone(), ["rank"] = s.Player.Int("rank") };
        // Her figures as they are now, as the guilds reading the board see them.
        copy["user_weapon_total_mature"] = People.Mature(s);
        copy["user_weapon_total_battle_power"] = People.Power(s);
        return copy;
    }

    /// <summary>The guilds that invited the player, newest invitation first.</summary>
    private JsonObject Invitations(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Document);
        var list = new JsonArray();
        var inviting = InvitingGuilds(s, doc);
        // Looked at, the invitations are no longer new.
        Unheard(doc, inviting, "invites_seen", remember: true);
        if (!InGuild(doc, s.Account.UserId))
            foreach (var id in inviting)
            {
                var record = House(s, id) is { } house ? HouseRecord(house) : Scripted(id) is { } guild ? ScriptedRecord(guild) : null;
                if (record is null) continue;
                if (House(s, id) is not null) record["guild_title"] = GuildEmblemRoutes.HouseTitle(s, id);
                list.Add(new JsonObject { ["guild"] = record, ["user"] = new JsonObject { ["id"] = s.Account.UserId } });
            }
        return new JsonObject { ["guild_invites"] = list };
    });

    /// <summary>
    /// The player's wishes replace the last ones; each scripted guild whose plan and join type fit (0 fits all) and that
    /// has room invites the player once.
    /// </summary>
    private JsonObject WriteBoard(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Document);
        if (InGuild(doc, s.Account.UserId)) return Refused("すでにギルドに所属しています");
        var plan = r.Int("plan_type") ?? 0;
        var join = r.Int("join_type") ?? 0;
        var times = IdList(r);
        if (times.Length > ActiveTimeCount) return Refused(MappedRoute.OutOfBounds);
        doc["board"] = new JsonObject
        {
            ["plan_type"] = plan,
            ["join_type"] = join,
            ["active_time_ids"] = new JsonArray([.. times.Select(t => (JsonNode)t)]),
            ["updated_time"] = r.Server.Clock.GetUtcNow().ToUnixTimeSeconds(),
            ["user_weapon_total_mature"] = 0,
            ["user_weapon_total_battle_power"] = 0,
        };
        TakeOffBoard(s, s.Account.UserId);
        var posts = BoardPosts(s);
        posts.Add(new JsonObject { ["user_id"] = s.Account.UserId, ["updated_time"] = doc["board"]!.AsObject().Int("updated_time") });
        while (posts.Count > BoardKept) posts.RemoveAt(0);
        if (doc["invited_by"] is not JsonArray invited) doc["invited_by"] = invited = [];
        var already = Ids(doc, "invited_by");
        foreach (var g in ScriptedGuilds)
        {
            var record = ScriptedRecord(g);
            if (already.Contains(g.Int("id")) || record.Int("member_count") >= record.Int("max_member_count")) continue;
            if ((plan == 0 || g.Int("plan_type") == plan) && (join == 0 || g.Int("join_type", 2) == join)) invited.Add(g.Int("id"));
        }
        return new JsonObject { ["guild_invite_waiting_user"] = BoardEntry(s) };
    });

    /// <summary>The scripted players on the board whom the player's guild may still invite.</summary>
    private IEnumerable<JsonObject> Waiting(JsonObject doc) =>
        (_others["board"] as JsonArray ?? []).OfType<JsonObject>()
            .Where(e => Member(doc, e.Int("user_id")) is null && !Ids(doc, "invites").Contains(e.Int("user_id")) && User(e.Int("user_id")) is not null);

    /// <summary>
    /// The real players on the board whom the player's guild may still invite, newest post first: each still guildless,
    /// with the wishes of her own last post and her figures as they are now.
    /// </summary>
    private static IEnumerable<JsonObject> RealWaiting(PlayerState s, JsonObject doc)
    {
        var invited = Ids(doc, "invites");
        foreach (var post in BoardPosts(s).OfType<JsonObject>().Reverse().ToList())
        {
            var id = post.Int("user_id");
            if (Member(doc, id) is not null || invited.Contains(id) || HouseOfMember(s, id) is not null || People.Real(s, id) is not { } peer) continue;
            var theirs = peer.Json(Document);
            if (InGuild(theirs, id) || theirs["board"] is not JsonObject entry) continue;
            var row = (JsonObject)entry.DeepClone();
            row["user_weapon_total_mature"] = People.Mature(peer);
            row["user_weapon_total_battle_power"] = People.Power(peer);
            row["user"] = People.Dress(new JsonObject(), s, peer);
            yield return row;
        }
    }

    private JsonObject Board(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Document);
        var list = new JsonArray();
        if (!InGuild(doc, s.Account.UserId)) return new JsonObject { ["guild_invite_waiting_users"] = list };
        // A starter guild (its master's own records) can take no real player in: it lists the scripted board only.
        if (HouseId(doc) > 0)
            foreach (var row in RealWaiting(s, doc).Take(BoardKept)) list.Add(row);
        foreach (var entry in Waiting(doc))
        {
            var copy = (JsonObject)entry.DeepClone();
            var user = User(entry.Int("user_id"))!;
            copy.Remove("user_id");
            copy.Remove("last_login");
            copy["user"] = new JsonObject
            {
                ["id"] = user.Int("id"),
                ["name"] = user["name"]?.DeepClone(),
                ["rank"] = user.Int("rank"),
                ["pvp_class"] = user["pvp_class"]?.DeepClone(),
                ["title"] = user["title"]?.DeepClone(),
                ["last_login"] = entry["last_login"]?.DeepClone(),
                ["leader_weapon_id"] = user.Int("leader_weapon_id"),
                ["current_job_id"] = user.Int("current_job_id"),
                ["weapon_texture_id"] = user.Int("weapon_texture_id"),
                ["job_texture_id"] = user.Int("current_job_id"),
            };
            list.Add(copy);
        }
        return new JsonObject { ["guild_invite_waiting_users"] = list };
    });

    /// <summary>
    /// The guild's recruiting text, by its master or sub-master; the first scripted player on the board who is neither a
    /// member nor asking already asks to join.
    /// </summary>
    private JsonObject Recruit(RouteRequest r) => r.Player(s =>
    {
        var doc = s.Json(Document);
        var me = s.Account.UserId;
        if (doc["guild"] is not JsonObject guild || !InGuild(doc, me)) return Refused("ギルドに所属していません");
        if ((string?)RoleOfMember(doc, me)?["key"] is not (MasterKey or "sub_master")) return Refused("この操作は役職者のみ行えます");
        if (r.Text("message")?.Trim() is not { Length: > 0 and <= RecruitingLimit } message) return Refused("勧誘コメントは1～100文字で入力してください");
        guild["recruiting_message"] = message;
        doc["last_recruiting_time"] = r.Server.Clock.GetUtcNow().ToUnixTimeSeconds();
        if (doc["join_requests"] is not JsonArray requests) doc["join_requests"] = requests = [];
        var asking = Ids(doc, "join_requests");
        if (Waiting(doc).Select(e => e.Int("user_id")).FirstOrDefault(id => !asking.Contains(id)) is var next and > 0) requests.Add(next);
        return [];
    });
}
