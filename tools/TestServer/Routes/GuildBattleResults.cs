using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The guild battle's daily results, settled from the guild's stored battles once the server day has turned: each day
/// the guild fought and has not been settled for gives its score, its place among the scripted guilds and the other
/// players' guilds (by what they fought that day), guild experience (the guild's level may rise) and its place's band;
/// a day that closes a week (a Sunday) also settles the week, its place by the week's score and its grade. The guild
/// settles each day once, for all its members (kept in the shared battle part); each member who fought that day is then
/// paid its band's rewards to her gift box, and the newest such day waits as her result "/guild_battle/daily_result"
/// answers (kept in her own records). It counts as seen when first answered, and a repeat within <see
/// cref="RepeatSeconds"/> (a retried request) answers it again.
/// </summary>
public sealed class GuildBattleResults(JsonObject day, JsonObject rankings, JsonObject rewards)
{
    /// <summary>The member's part of the guild document: her newest result (waiting or shown a moment ago) and the last day paid.</summary>
    public const string Member = "battle_result";

    /// <summary>The newest settled result, waiting to be shown or shown a moment ago.</summary>
    public const string Pending = "daily_result";

    /// <summary>The guild's settled days (by their date), which each member is paid from.</summary>
    private const string DayResults = "day_results";

    private const int KeptResults = 14;

    /// <summary>The last server day settled (as the battle histories date it).</summary>
    public const string SettledDay = "settled_day";

    /// <summary>How long a shown result is answered again, for a retried request.</summary>
    public const int RepeatSeconds = 300;

    public const string DailyMessage = "ギルドバトルのデイリー報酬です";
    public const string WeeklyMessage = "ギルドバトルのウィークリー報酬です";

    public static GuildBattleResults FromFixtures(ModuleFixtures fixtures)
    {
        ArgumentNullException.ThrowIfNull(fixtures);
        return new GuildBattleResults(fixtures.Load("day.json"), fixtures.Load("rankings.json"), fixtures.Load("ranking_rewards.json"));
    }

    private JsonObject Levels => day["guild_levels"] as JsonObject ?? [];

    /// <summary>The guild experience each level ends at (the total to reach the next), the first level's first.</summary>
    private long[] LevelEnds => [.. (Levels["level_up_exps"] as JsonArray ?? []).Select(n => n is JsonValue v && v.TryGetValue<long>(out var x) ? Math.Max(1, x) : 1)];

    private int MaxLevel => LevelEnds.Length + 1;

    private static long Long(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0;

    private static string DayKey(DateTime date) => date.ToString("yyyy/MM/dd", CultureInfo.InvariantCulture);

    private static JsonObject? Battle(PlayerState s) =>
        s.Json(GuildRoutes.Document) is { } doc && doc["guild"] is JsonObject && doc[GuildBattleRoutes.Battle] is JsonObject battle ? battle : null;

    private static JsonObject? Mine(PlayerState s) => Battle(s) is null ? null : s.Json(GuildRoutes.Document)[Member] as JsonObject;

    /// <summary>Whether a settled result waits unseen.</summary>
    public static bool Waiting(PlayerState s) => Mine(s)?[Pending] is JsonObject r && r["seen_at"] is null;

    /// <summary>
    /// Settles every day before today the guild fought and has not been settled for, oldest first; the newest becomes the
    /// waiting result. Days already settled are never settled again, so running it twice a day changes nothing.
    /// </summary>
    public void Settle(PlayerState s)
    {
        if (Battle(s) is not { } battle) return;
        var doc = s.Json(GuildRoutes.Document);
        var today = DayKey(HomeRoutes.ServerDate(s));
        var settled = (string?)battle[SettledDay] ?? "";
        var fought = (battle["histories"] as JsonArray ?? []).OfType<JsonObject>()
            .Select(h => (Day: (string?)h["date"] ?? "", Score: Math.Max(0, Long(h, "score")), User: h.Int("user_id", s.Account.UserId))).ToList();
        var days = fought.Select(f => f.Day).Where(d => d.Length > 0 && string.CompareOrdinal(d, today) < 0 && string.CompareOrdinal(d, settled) > 0)
            .Distinct().Order(StringComparer.Ordinal).ToList();
        var results = battle[DayResults] as JsonObject ?? [];
        battle[DayResults] = results;
        foreach (var d in days)
        {
            var score = fought.Where(f => f.Day == d).Sum(f => f.Score);
            results[d] = SettleDay(doc, battle, d, score, [.. fought.Select(f => (f.Day, f.Score))], s);
            battle[SettledDay] = d;
        }
        while (results.Count > KeptResults) results.Remove(results.First().Key);

        // The member is paid for each settled day she fought, once; the newest waits to be shown.
        var mine = doc[Member] as JsonObject ?? [];
        doc[Member] = mine;
        var paid = (string?)mine["paid_day"] ?? "";
        var me = s.Account.UserId;
        foreach (var (d, node) in results.Where(kv => string.CompareOrdinal(kv.Key, paid) > 0).OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList())
        {
            mine["paid_day"] = d;
            if (node is not JsonObject result || !fought.Any(f => f.Day == d && f.User == me)) continue;
            foreach (var c in (result["daily_contents"] as JsonArray ?? []).OfType<JsonObject>()) Send(s, c, DailyMessage);
            foreach (var c in (result["guild_battle_ranking_reward_contents"] as JsonArray ?? []).OfType<JsonObject>()) Send(s, c, WeeklyMessage);
            var shown = (JsonObject)result.DeepClone();
            shown.Remove("daily_contents");
            mine[Pending] = shown;
        }
    }

    /// <summary>A guild's fought score over the days from <paramref name="from"/> to <paramref name="to"/>, as its record holds them.</summary>
    private static long Fought(JsonObject battle, string from, string to) =>
        (battle["histories"] as JsonArray ?? []).OfType<JsonObject>()
            .Where(h => (string?)h["date"] is { Length: > 0 } d && string.CompareOrdinal(d, from) >= 0 && string.CompareOrdinal(d, to) <= 0)
            .Sum(h => Math.Max(0, Long(h, "score")));

    private JsonObject SettleDay(JsonObject doc, JsonObject battle, string dayKey, long score, List<(string Day, long Score)> fought, PlayerState s)
    {
        var places = new GuildBattleRankings(rankings, []);
        // Placed among the rows the live list shows, the other players' guilds by what they fought that day (or week).
        var rank = places.OwnPlace(doc, score, GuildRoutes.OtherGuilds(s, doc, b => Fought(b, dayKey, dayKey)));
        var band = Band(rank);
        var guild = (JsonObject)doc["guild"]!;
        var growth = GainExp(guild, score);
        // Each level gained takes one more member; the text names as many as were added.
        var gained = Math.Max(0, growth.Int("after_level") - growth.Int("before_level"));
        if (gained > 0) guild["max_member_count"] = guild.Int("max_member_count", GuildRoutes.MaxMembers) + gained;

        var date = DateTime.ParseExact(dayKey, "yyyy/MM/dd", CultureInfo.InvariantCulture);
        var weekly = date.DayOfWeek == DayOfWeek.Sunday;
        var weekStart = DayKey(date.AddDays(-6));
        var weeklyScore = fought.Where(f => string.CompareOrdinal(f.Day, weekStart) >= 0 && string.CompareOrdinal(f.Day, dayKey) <= 0).Sum(f => f.Score);
        var weeklyRank = places.OwnPlace(doc, weeklyScore, GuildRoutes.OtherGuilds(s, doc, b => Fought(b, weekStart, dayKey)));
        var weeklyBand = Band(weeklyRank);
        var weeklyContents = weekly ? Contents(weeklyBand) : [];

        var code = (string?)(weekly ? weeklyBand : band)?["guild_rank_code"] ?? "d";
        // A guild that has had no weekly result yet holds the first grade, D.
        var before = GuildBattleRankings.OwnGrade(doc);
        if (rank > 0 && (battle.Int("highest_ranking") <= 0 || rank < battle.Int("highest_ranking")))
        {
            battle["highest_ranking"] = rank;
            battle["highest_rank_code"] = before;
        }
        if (weekly) battle["guild_rank_code"] = code;
        return new JsonObject
        {
            ["date"] = dayKey,
            ["rank"] = rank,
            ["score"] = score,
            ["score_difference"] = score,
            ["weekly_rank"] = weeklyRank,
            ["weekly_score"] = weeklyScore,
            ["show_daily_result"] = true,
            ["show_provisional_rank"] = true,
            ["show_level_up"] = growth.Int("after_level") > growth.Int("before_level"),
            ["show_weekly_result"] = weekly,
            ["level_up_effect_text"] = string.Format(CultureInfo.InvariantCulture, (string?)Levels["level_up_effect_text"] ?? "", gained),
            ["guild_rank_code"] = code,
            ["before_guild_rank_code"] = before,
            ["guild_rank_change"] = Change(before, code),
            ["guild_title"] = new JsonObject { ["id"] = 1, ["texture_id"] = Math.Max(1, guild.Int("title_texture_id", 1)) },
            ["exp_growth"] = growth,
            ["guild_battle_ranking_reward_contents"] = new JsonArray([.. weeklyContents.Select(c => (JsonNode)c.DeepClone())]),
            ["daily_contents"] = new JsonArray([.. Contents(band).Select(c => (JsonNode)c.DeepClone())]),
        };
    }

    // Grades from the lowest: a later letter of the list is a better grade.
    private static readonly string[] Grades = ["d", "c", "b", "a", "s", "ss", "sss"];

    private static string Change(string before, string now)
    {
        var (b, n) = (Array.IndexOf(Grades, before.ToLowerInvariant()), Array.IndexOf(Grades, now.ToLowerInvariant()));
        return n > b ? "up" : n < b ? "down" : "keep";
    }

    private JsonObject? Band(int rank) =>
        (rewards["ranking_rewards"] as JsonArray ?? []).OfType<JsonObject>()
            .FirstOrDefault(b => rank >= b.Int("min_rank") && (b.Bool("no_lower_rank_limit") || rank <= b.Int("max_rank")));

    // Only item rewards go to the gift box: a band's title is the guild's to wear, not a present.
    private static List<JsonObject> Contents(JsonObject? band) =>
        [.. (band?["guild_battle_ranking_reward_contents"] as JsonArray ?? []).OfType<JsonObject>()
            .Where(c => (string?)c["content_type"] == "Item" && c.Int("content_texture_id") > 0 && c.Int("quantity") > 0)];

    private static void Send(PlayerState s, JsonObject content, string message)
    {
        var id = content.Int("content_texture_id");
        var name = (string?)content["content_name"] ?? "";
        GiftRoutes.Send(s, "item", id, 0, name, Math.Clamp(content.Int("quantity"), 1, FieldBounds.Quantity), message);
    }

    /// <summary>The day's score as guild experience; the guild rises through every level it passes, to the table's last.</summary>
    private JsonObject GainExp(JsonObject guild, long score)
    {
        var ends = LevelEnds;
        var beforeLevel = Math.Clamp(guild.Int("level", 1), 1, MaxLevel);
        var beforeExp = Math.Clamp(Long(guild, "exp"), 0, int.MaxValue / 2);
        var cap = ends.Length > 0 ? ends[^1] : 0;
        var afterExp = Math.Min(Math.Min(beforeExp + score, int.MaxValue / 2), Math.Max(beforeExp, cap));
        var afterLevel = beforeLevel;
        while (afterLevel < MaxLevel && afterExp >= ends[afterLevel - 1]) afterLevel++;
        guild["exp"] = afterExp;
        guild["level"] = afterLevel;
        return new JsonObject
        {
            ["before_exp"] = beforeExp,
            ["after_exp"] = afterExp,
            ["exp_difference"] = afterExp - beforeExp,
            ["before_level"] = beforeLevel,
            ["after_level"] = afterLevel,
            ["level_difference"] = afterLevel - beforeLevel,
            ["max_level"] = MaxLevel,
            // Level 1 starts at nothing, each next one at the end of the one before.
            ["level_up_exps"] = ResultRoutes.LevelEnds([0, .. ends], beforeLevel),
        };
    }

    /// <summary>
    /// The waiting result, now seen; a result seen within <see cref="RepeatSeconds"/> again; else a result that shows
    /// nothing (every page's flag down).
    /// </summary>
    public JsonObject Answer(PlayerState s)
    {
        Settle(s);
        var now = s.Now.ToUnixTimeSeconds();
        if (Mine(s)?[Pending] is JsonObject result)
        {
            if (result["seen_at"] is null) result["seen_at"] = now;
            if (now - Long(result, "seen_at") <= RepeatSeconds)
            {
                var reply = (JsonObject)result.DeepClone();
                reply.Remove("seen_at");
                reply.Remove("date");
                return reply;
            }
        }
        return new JsonObject
        {
            ["show_daily_result"] = false, ["show_level_up"] = false, ["show_weekly_result"] = false,
            ["guild_battle_ranking_reward_contents"] = new JsonArray(),
        };
    }
}
