using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// An event's reward lists (fixtures/event_reward/events.json): the score rewards, the ranking rewards by band and the
/// ranking of scripted rankers with the player among them. A present event's score is its affection and its list head
/// (music, pictures, affection, rewards left) is the present event's own; another event keeps the player's score in the
/// document "event_reward", started at the fixture's <c>start_score</c>. A score reward reached is paid into the gift box
/// the first time the list is read after it; the player's band is paid once the ranking is final. Each event's ranking
/// follows its days on the calendar (<see cref="EventCalendar"/>): open while it runs, tallied the day after (the places
/// not shown), then fixed.
/// </summary>
public sealed class EventRewardRoutes : IRouteModule
{
    public const string Document = "event_reward";
    public const string Missing = "イベントが見つかりません";

    public string Name => Document;

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        var tribute = routes.FixturesOf(TributeRoutes.Document);
        JsonObject Config() => fixtures.Load("events.json");
        JsonObject Tribute() => tribute.Load("tribute.json");
        var calendar = new EventCalendar(routes.FixturesOf(EventCalendar.Module));
        routes.Get("/events/{id}/event_score_rewards", r => r.Player(s => ScoreRewards(s, Config(), Tribute(), EventOf(r)))).PathNumber("id", 1, FieldBounds.Id);
        routes.Get("/events/{id}/event_ranking_rewards", r => r.Player(s => RankingRewards(s, calendar, Config(), Tribute(), EventOf(r)))).PathNumber("id", 1, FieldBounds.Id);
        routes.Get("/events/{id}/event_ranking_users", r => r.Player(s => RankingUsers(s, calendar, Config(), Tribute(), EventOf(r)))).PathNumber("id", 1, FieldBounds.Id);
    }

    private static int EventOf(RouteRequest r) =>
        int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    internal static JsonObject? Event(JsonObject config, int id) =>
        (config["events"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(e => e.Int("id") == id);

    internal static IEnumerable<JsonObject> Rows(JsonObject parent, string name) => (parent[name] as JsonArray ?? []).OfType<JsonObject>();

    /// <summary>A stored number, whether it was written as an int in this request or read back from the store.</summary>
    internal static long Long(JsonNode? n) =>
        n is JsonValue v ? v.TryGetValue<long>(out var l) ? l : v.TryGetValue<int>(out var i) ? i : v.TryGetValue<double>(out var d) ? (long)d : 0 : 0;

    internal static JsonObject Progress(PlayerState s, JsonObject ev)
    {
        var doc = s.Json(Document);
        if (doc["events"] is not JsonObject all) doc["events"] = all = [];
        var key = Key(ev.Int("id"));
        if (all[key] is JsonObject held) return held;
        var made = new JsonObject { ["score"] = ev.Int("start_score"), ["paid_scores"] = new JsonArray(), ["ranking_paid"] = false };
        all[key] = made;
        return made;
    }

    /// <summary>The head every list leads with; a present event's from its own state, or the refusal when it has none.</summary>
    private static JsonObject Head(PlayerState s, JsonObject ev, JsonObject tribute, out long score)
    {
        if (ev.Bool("tribute"))
        {
            var contents = TributeRoutes.RewardContents(s, tribute, ev.Int("id"));
            score = Long(contents["affection_value"]);
            contents.Remove("rider_reward_contents");
            contents.Remove("show_ranking");
            return contents;
        }
        score = Long(Progress(s, ev)["score"]);
        return new JsonObject
        {
            ["bgm_id"] = ev.Int("bgm_id"),
            ["asset_id"] = ev.Int("asset_id"),
            ["background_image_name"] = ev["background_image_name"]?.DeepClone(),
            ["rider_reward_content_quantity"] = 0,
            ["affection_value"] = 0,
            ["affection_level"] = 0,
            ["affection_level_max"] = false,
            ["affection_gauge"] = 0.0,
        };
    }

    private static JsonObject Content(JsonObject row, bool description)
    {
        var c = new JsonObject
        {
            ["type"] = row["type"]?.DeepClone(),
            ["texture_id"] = row.Int("texture_id"),
            ["content_id"] = row.Int("content_id"),
            ["content_name"] = row["content_name"]?.DeepClone(),
            ["quantity"] = row.Int("quantity"),
        };
        if (description) c["description"] = row["description"]?.DeepClone();
        return c;
    }

    private static void Pay(PlayerState s, JsonObject row, string message) =>
        GiftRoutes.Send(s, row["gift"]?.GetValue<string>() ?? "item", row.Int("item_id"), row.Int("content_id"),
            row["content_name"]?.GetValue<string>() ?? "", Math.Clamp(row.Int("quantity"), 1, FieldBounds.Quantity), message);

    private static JsonObject ScoreRewards(PlayerState s, JsonObject config, JsonObject tribute, int id)
    {
        if (Event(config, id) is not { } ev) return RouteRequest.Error("Error", Missing);
        var reply = Head(s, ev, tribute, out var score);
        if (reply["error_type"] is not null) return reply;
        var progress = Progress(s, ev);
        var paid = progress["paid_scores"] as JsonArray ?? [];
        var list = new JsonArray();
        foreach (var row in Rows(ev, "score_rewards"))
        {
            var at = (long)row.Int("score");
            var received = paid.Any(n => Long(n) == at);
            if (!received && score >= at)
            {
                Pay(s, row, config["gift_message_score"]?.GetValue<string>() ?? "");
                paid.Add(at);
                received = true;
            }
            var c = Content(row, false);
            c["score"] = at;
            c["received"] = received;
            list.Add(c);
        }
        progress["paid_scores"] = paid.DeepClone();
        reply["score_item_quantity"] = score;
        if (ev["score_item"] is JsonObject item) reply["score_item"] = new JsonObject { ["id"] = item.Int("id"), ["name"] = item["name"]?.DeepClone() };
        reply["event_score_rewards"] = list;
        return reply;
    }

    /// <summary>
    /// The other real players who have a score in the event, read from their own stored state: a present event's
    /// affection, another event's score once she has played it (never one seeded for her by reading it here).
    /// </summary>
    internal static List<(PlayerState Peer, long Score)> PeerScores(PlayerState s, JsonObject ev)
    {
        var id = ev.Int("id");
        if (ev.Bool("tribute")) return TributeRoutes.PeerAffections(s, id);
        return [.. s.PeersWith(Document)
            .Select(p => (Peer: p, Score: p.Json(Document)["events"]?[Key(id)] is JsonObject held ? Long(held["score"]) : 0))
            .Where(p => p.Score > 0)];
    }

    /// <summary>
    /// Whether a real player stands ahead of one with <paramref name="score"/> and <paramref name="userId"/>: a higher
    /// score, or the same and the lower id, so every player reads the same order.
    /// </summary>
    internal static bool Ahead(long otherScore, int otherId, long score, int userId) =>
        otherScore > score || (otherScore == score && otherId < userId);

    /// <summary>A real player's row as every ranking shows her: her name, worn title and leader from her own state.</summary>
    internal static JsonObject RealRanker(PlayerState p, long score, bool me) => new()
    {
        ["user_id"] = p.Account.UserId, ["user_name"] = p.Player["name"]?.DeepClone() ?? "",
        ["title_name"] = PartyRoutes.WornTitle(p)?["name"]?.DeepClone() ?? "",
        ["weapon_id"] = HomeRoutes.Leader(p)?.Int("weapon_id") ?? 0,
        ["weapon_texture_id"] = p.Player.Int("weapon_texture_id"), ["score"] = score, ["is_my_rank"] = me,
    };

    /// <summary>The player's place among the rankers (0 before any score), the phase and, once final, the band paid.</summary>
    private static (int Rank, bool Tallying, bool Fixed) Place(PlayerState s, EventCalendar calendar, JsonObject config, JsonObject ev, long score)
    {
        var me = s.Account.UserId;
        var rank = score <= 0 ? 0 : 1 + Rows(ev, "rankers").Count(r => r.Int("score") > score)
            + PeerScores(s, ev).Count(p => Ahead(p.Score, p.Peer.Account.UserId, score, me));
        var phase = calendar.Ranking(s, ev.Int("id"));
        var final = phase == "fixed";
        var progress = Progress(s, ev);
        if (final && rank > 0 && !progress.Bool("ranking_paid")
            && Rows(ev, "ranking_rewards").FirstOrDefault(b => b.Int("min_rank") <= rank && rank <= b.Int("max_rank")) is { } band)
        {
            foreach (var c in Rows(band, "contents")) Pay(s, c, config["gift_message_ranking"]?.GetValue<string>() ?? "");
            progress["ranking_paid"] = true;
        }
        return (rank, phase == "tallying", final);
    }

    private static JsonObject RankingRewards(PlayerState s, EventCalendar calendar, JsonObject config, JsonObject tribute, int id)
    {
        if (Event(config, id) is not { } ev) return RouteRequest.Error("Error", Missing);
        var reply = Head(s, ev, tribute, out var score);
        if (reply["error_type"] is not null) return reply;
        var (rank, tallying, final) = Place(s, calendar, config, ev, score);
        var bands = new JsonArray();
        foreach (var band in Rows(ev, "ranking_rewards"))
            bands.Add(new JsonObject
            {
                ["min_rank"] = band.Int("min_rank"),
                ["max_rank"] = band.Int("max_rank"),
                ["border_score"] = band.Int("border_score"),
                ["event_ranking_reward_contents"] = new JsonArray([.. Rows(band, "contents").Select(c => (JsonNode?)Content(c, true))]),
            });
        reply["rank"] = rank;
        reply["rank_fixed"] = final;
        reply["tallying"] = tallying;
        reply["event_ranking_rewards"] = bands;
        return reply;
    }

    private static JsonObject RankingUsers(PlayerState s, EventCalendar calendar, JsonObject config, JsonObject tribute, int id)
    {
        if (Event(config, id) is not { } ev) return RouteRequest.Error("Error", Missing);
        var reply = Head(s, ev, tribute, out var score);
        if (reply["error_type"] is not null) return reply;
        var (rank, tallying, final) = Place(s, calendar, config, ev, score);
        // Real players stand among the scripted rankers by score, ahead of those with the same score, and among each
        // other by score, then id.
        var real = PeerScores(s, ev).Select(p => (p.Score, Id: p.Peer.Account.UserId, Row: RealRanker(p.Peer, p.Score, false))).ToList();
        if (score > 0) real.Add((score, s.Account.UserId, RealRanker(s, score, true)));
        var rows = Rows(ev, "rankers").Select(r => (Score: (long)r.Int("score"), Real: false, Id: r.Int("user_id"), Row: new JsonObject
            {
                ["user_id"] = r.Int("user_id"), ["user_name"] = r["user_name"]?.DeepClone(), ["title_name"] = r["title_name"]?.DeepClone(),
                ["weapon_id"] = r.Int("weapon_id"), ["weapon_texture_id"] = r.Int("weapon_texture_id"), ["score"] = r.Int("score"), ["is_my_rank"] = false,
            }))
            .Concat(real.Select(r => (r.Score, Real: true, r.Id, r.Row)))
            .OrderByDescending(r => r.Score).ThenByDescending(r => r.Real).ThenBy(r => r.Id).ToList();
        var all = new List<JsonObject>();
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i].Row;
            row["rank"] = i + 1;
            all.Add(row);
        }
        var mine = all.FindIndex(r => r.Bool("is_my_rank"));
        var near = mine < 0 ? [] : all.Skip(Math.Max(0, mine - 2)).Take(5);
        reply["rank"] = rank;
        reply["rank_fixed"] = final;
        reply["tallying"] = tallying;
        reply["event_ranking_users"] = new JsonArray([.. all.Take(100).Select(r => (JsonNode?)r.DeepClone())]);
        reply["near_event_ranking_users"] = new JsonArray([.. near.Select(r => (JsonNode?)r.DeepClone())]);
        foreach (var name in new[] { "tallying_message", "tallying_voice_asset_id", "tallying_voice_id", "tallying_character_asset_id", "tallying_character_image_id" })
            reply[name] = ev[name]?.DeepClone();
        return reply;
    }
}
