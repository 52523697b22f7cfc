using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The guild battle's rankings: the scripted guilds of the fixture with the player's guild placed among them by its
/// score, the top of that table, the guilds around her own, and her guild's members by their own scores. Outside the
/// battle hours the results are being tallied and no list is given.
/// </summary>
public sealed class GuildBattleRankings(JsonObject fixture, JsonObject users)
{
    private int TopCount => Math.Max(1, fixture.Int("top_count", 10));
    private int NearReach => Math.Max(0, fixture.Int("near_reach", 2));
    private string TallyingMessage => (string?)fixture["tallying_message"] ?? "";

    /// <summary>
    /// Every guild in place order, the player's own marked; ties keep the lower guild id first. The guilds other real
    /// players are in (<paramref name="others"/>, as <see cref="Row"/> makes them) stand with their own scores, in place
    /// of a scripted guild's row when they are in one.
    /// </summary>
    private List<JsonObject> Table(JsonObject guildDoc, long ownScore, IReadOnlyList<JsonObject>? others = null)
    {
        var ownId = (guildDoc["guild"] as JsonObject ?? []).Int("id");
        others ??= [];
        var housed = others.Select(g => g.Int("guild_id")).Append(ownId).ToHashSet();
        var rows = (fixture["guilds"] as JsonArray ?? []).OfType<JsonObject>().Where(g => !housed.Contains(g.Int("guild_id"))).Select(g => (JsonObject)g.DeepClone()).ToList();
        rows.AddRange(others.Where(g => g.Int("guild_id") != ownId).Select(g => (JsonObject)g.DeepClone()));
        rows.Add(Row(guildDoc, ownScore, true));
        var ordered = rows.OrderByDescending(g => Score(g)).ThenBy(g => g.Int("guild_id")).ToList();
        for (var i = 0; i < ordered.Count; i++)
        {
            var row = ordered[i];
            var rank = i + 1;
            var before = row.Int("before_rank");
            row["rank"] = rank;
            row["is_my_rank"] = row.Bool("is_my_rank");
            row["before_guild_rank"] = row["guild_rank"]?.DeepClone();
            row["rank_change"] = before <= 0 ? "new" : before > rank ? "up" : before < rank ? "down" : "keep";
            row["rank_difference"] = before <= 0 ? 0 : Math.Abs(before - rank);
        }
        return ordered;
    }

    /// <summary>A guild's row before its place is given: its name, level, grade and score.</summary>
    public static JsonObject Row(JsonObject guildDoc, long score, bool mine)
    {
        var guild = guildDoc["guild"] as JsonObject ?? [];
        return new JsonObject
        {
            ["guild_id"] = guild.Int("id"),
            ["guild_name"] = guild["name"]?.DeepClone(),
            ["guild_level"] = Math.Max(1, guild.Int("level", 1)),
            ["guild_rank"] = OwnGrade(guildDoc).ToUpperInvariant(),
            ["guild_rank_code"] = OwnGrade(guildDoc),
            ["score"] = score,
            ["before_rank"] = 0,
            ["is_my_rank"] = mine,
        };
    }

    /// <summary>The guild's grade: the last week's settlement gave it; a guild that has had none starts at D.</summary>
    public static string OwnGrade(JsonObject guildDoc) =>
        (string?)(guildDoc[GuildBattleRoutes.Battle] as JsonObject)?["guild_rank_code"] is { Length: > 0 } code ? code : "d";

    private static long Score(JsonObject o) => o["score"] is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0;

    /// <summary>The header every ranking reply carries: the own guild's place, grade and score, and the tally.</summary>
    private JsonObject Header(List<JsonObject> table, bool tallying)
    {
        var own = table.First(g => g.Bool("is_my_rank"));
        return new JsonObject
        {
            ["rank"] = own.Int("rank"),
            ["score"] = Score(own),
            ["guild_rank"] = own["guild_rank"]?.DeepClone(),
            ["tallying"] = tallying,
            ["tallying_message"] = tallying ? TallyingMessage : "",
        };
    }

    /// <summary>The player's guild's place among them.</summary>
    public int OwnPlace(JsonObject guildDoc, long ownScore, IReadOnlyList<JsonObject>? others = null) => Table(guildDoc, ownScore, others).FindIndex(g => g.Bool("is_my_rank")) + 1;

    /// <summary>The player's guild's row: its place, grade and grade code as the rankings show them.</summary>
    public JsonObject Own(JsonObject guildDoc, long ownScore, IReadOnlyList<JsonObject>? others = null) => Table(guildDoc, ownScore, others).First(g => g.Bool("is_my_rank"));

    /// <summary>The scores in place order, the first place's first.</summary>
    public List<long> Places(JsonObject guildDoc, long ownScore, IReadOnlyList<JsonObject> others) => [.. Table(guildDoc, ownScore, others).Select(Score)];

    public JsonObject Top(JsonObject guildDoc, long ownScore, IReadOnlyList<JsonObject> others, bool tallying)
    {
        var table = Table(guildDoc, ownScore, others);
        var reply = Header(table, tallying);
        reply["ranking_guilds"] = tallying ? new JsonArray() : new JsonArray([.. table.Take(TopCount)]);
        return reply;
    }

    public JsonObject Near(JsonObject guildDoc, long ownScore, IReadOnlyList<JsonObject> others, bool tallying)
    {
        var table = Table(guildDoc, ownScore, others);
        var reply = Header(table, tallying);
        var at = table.FindIndex(g => g.Bool("is_my_rank"));
        var from = Math.Max(0, at - NearReach);
        var rows = table.Skip(from).Take(at - from + 1 + NearReach).ToList();
        reply["lowest_rank"] = table.Count;
        reply["ranking_guilds"] = tallying ? new JsonArray() : new JsonArray([.. rows]);
        return reply;
    }

    /// <summary>The guild's members by their scores of this week, highest first, each real member from her own stored state.</summary>
    public JsonObject MyGuild(PlayerState s, JsonObject guildDoc, long ownScore, IReadOnlyList<JsonObject> others, Func<int, long> weekly, bool tallying)
    {
        var table = Table(guildDoc, ownScore, others);
        var reply = Header(table, tallying);
        var members = (guildDoc["members"] as JsonArray ?? []).OfType<JsonObject>().Select(m => m.Int("user_id")).Where(id => id > 0).Distinct().ToList();
        // The week's fights, as the member rows count them: the running total since the guild's first fight is not a week's.
        var scores = members.ToDictionary(id => id, weekly);
        var list = new JsonArray();
        foreach (var id in members.OrderByDescending(id => scores[id]).ThenBy(id => id))
            list.Add(new JsonObject { ["user_id"] = id, ["weekly_guild_score"] = scores[id], ["user"] = User(s, id) });
        reply["guild_users"] = tallying ? new JsonArray() : list;
        return reply;
    }

    private JsonObject User(PlayerState s, int id)
    {
        var real = id == s.Account.UserId ? s : People.Real(s, id);
        if (real is not null)
        {
            var face = PartyRoutes.Face(real);
            return new JsonObject
            {
                ["id"] = id, ["name"] = face["name"]?.DeepClone(), ["rank"] = face.Int("rank"), ["title"] = face["title"]?.DeepClone(),
                ["leader_weapon_id"] = face.Int("leader_weapon_id"), ["weapon_texture_id"] = face.Int("weapon_texture_id"),
                ["current_job_id"] = face.Int("current_job_id"), ["pvp_class"] = face["pvp_class"]?.DeepClone(),
            };
        }
        var known = (users["users"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(u => u.Int("id") == id);
        return known is null ? new JsonObject { ["id"] = id } : (JsonObject)known.DeepClone();
    }
}
