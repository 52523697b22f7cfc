/*
 * Serves the hunt endpoints on top of one JSON document per player, with no timer behind them:
 * whether a hunt is over is worked out by comparing its stored end with the player's shifted clock
 * at each request. Start checks the deck, charges MP and appends a session; ComeBack may shorten
 * it; Confirm pays it out, stores the reply under the session id and removes the session. A
 * session in the list therefore blocks both its deck and its mission until it is confirmed, even
 * after its time has run out. Outcome, GrowRank and GrowJobs do the arithmetic for Confirm, and
 * the two Grow methods also write to the player.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// Hunts: a deck sent away on a hunt mission (master table "hunt_quests" in fixtures/master_data/missions.json) for
/// its duration on this server's clock, for the mission's cost in MP. The player's document "hunts" keeps the counts
/// per mission, the running sessions and the confirmed results. A hunt finishes when the clock passes its end; the outcome is decided at the
/// confirmation from the deck's levels and weapon types against the mission's conditions, and paid once.
/// Tests move a player's clock with <see cref="AdvanceClock"/>.
/// </summary>
public sealed class HuntRoutes : IRouteModule
{
    public const string Document = "hunts";

    /// <summary>A deck called back comes home after this many seconds (or the time left, when less).</summary>
    public const int ReturnSeconds = 60;

    /// <summary>The affection each girl of a deck back from a successful hunt gains.</summary>
    public const int AffectionGain = 5;

    public string Name => "hunts";

    /// <summary>Test-only: moves the player's hunt clock on by <paramref name="seconds"/>.</summary>
    public static void AdvanceClock(PlayerState s, int seconds)
    {
        // Offsets add up over calls: 100 and then 50 leave the clock 150 seconds ahead.
        var doc = s.Json(Document);
        doc["clock_offset"] = doc.Int("clock_offset") + seconds;
    }

    /// <summary>
    /// Ends are stored in this shifted time, so moving the offset also ages the hunts already
    /// running. Comparing an end with the plain server time would ignore the offset.
    /// </summary>
    private static long Now(PlayerState s, JsonObject doc) => s.Now.ToUnixTimeSeconds() + doc.Int("clock_offset");

    /// <summary>Whether a deck (by id) is out on a hunt that has not been confirmed.</summary>
    public static bool IsOut(PlayerState s, int deckId) => Sessions(s.Json(Document)).Any(x => x.Int("user_deck_id") == deckId);

    /// <summary>Marks the decks of a deck reply that are away as unable to go hunting.</summary>
    public static JsonArray MarkBusy(PlayerState s, JsonArray decks)
    {
        // The decks are changed in place and the same array is handed back, so the caller must
        // pass a reply's own nodes if the stored decks are to stay unmarked.
        foreach (var deck in decks.OfType<JsonObject>())
            if (IsOut(s, deck.Int("id")))
            {
                deck["can_hunt"] = false;
                deck["condition_error_messages"] = new JsonArray("この部隊はミッションに出発しています");
            }
        return decks;
    }

    /// <summary>Whether a hunt has finished and waits for its result.</summary>
    public static bool AnyFinished(PlayerState s)
    {
        // An end equal to the current second counts as finished, and the status is not looked at,
        // so a called-back hunt waits for its result too. GetValue<long> does not convert an int
        // put in memory, so whatever writes finish_at must compute it as a long, as Start and
        // ComeBack do.
        var doc = s.Json(Document);
        return Sessions(doc).Any(x => x["finish_at"]!.GetValue<long>() <= Now(s, doc));
    }

    /// <summary>Called before the player record is answered: a finished hunt shows on home.</summary>
    public static void Refresh(PlayerState s)
    {
        // This only ever raises the flag. Confirm is what recomputes it and can set it back to
        // false.
        if (AnyFinished(s)) s.Player["hunting_finished"] = true;
    }

    public void Map(RouteTable routes)
    {
        var master = routes.MasterData;
        // A new player starts with an empty object; the sessions, counters and ids are filled in
        // on first use, so readers must cope with their absence.
        routes.Seed(Document, _ => new JsonObject());
        routes.Get("/user_hunt_quests", r => r.Player(s => UserQuests(s, master())));
        routes.Get("/hunt_sessions", r => r.Player(s => new JsonObject
        {
            ["hunt_sessions"] = new JsonArray([.. Sessions(s.Json(Document)).Select(x => (JsonNode)Wire(s, s.Json(Document), x))]),
        }));
        routes.Post("/hunt_sessions", r => r.Player(s => Start(s, master(), r))).Count("hunt_quest_id", 1, FieldBounds.Id).Count("user_deck_sequence", 1, FieldBounds.Id);
        routes.Post("/hunt_sessions/{id}/come_back", r => r.Player(s => ComeBack(s, r)));
        routes.Post("/hunt_sessions/{id}/confirm_result", r => r.Player(s => Confirm(s, master(), r)));
    }

    /// <summary>
    /// A missing table reads as an empty one, and entries that are not objects are skipped.
    /// </summary>
    private static IEnumerable<JsonObject> Table(JsonObject master) => (master["hunt_quests"] as JsonArray ?? []).OfType<JsonObject>();

    /// <summary>
    /// Returns the live array, first attaching an empty one when the document has none, so that a
    /// session added to the result is really stored.
    /// </summary>
    private static JsonArray SessionList(JsonObject doc)
    {
        if (doc["sessions"] is JsonArray list) return list;
        list = [];
        doc["sessions"] = list;
        return list;
    }

    /// <summary>
    /// This enumerates the live list lazily. Finish the enumeration before adding or removing a
    /// session, or the loop throws.
    /// </summary>
    private static IEnumerable<JsonObject> Sessions(JsonObject doc) => SessionList(doc).OfType<JsonObject>();

    private static JsonObject UserQuests(PlayerState s, JsonObject master)
    {
        var counts = Missions.Obj(s.Json(Document), "counts");
        var list = new JsonArray();
        foreach (var q in Table(master))
        {
            // A mission never started has no entry in the counts, and the empty object stands in
            // so that both counters read as 0.
            var c = counts[Missions.Key(q.Int("id"))] as JsonObject ?? [];
            // The clone keeps the removal below from stripping the rewards out of the master
            // table, and a node can have only one parent anyway.
            var quest = (JsonObject)q.DeepClone();
            foreach (var local in new[] { "exp", "job_exp", "ruby", "emerald", "drops" }) quest.Remove(local);
            // The record id is derived from the mission's, so it stays the same between calls:
            // mission 3 gives 5003.
            list.Add(new JsonObject
            {
                ["id"] = 5000 + q.Int("id"), ["user_id"] = s.Account.UserId, ["hunt_quest_id"] = q.Int("id"),
                ["challenge_count"] = c.Int("challenge"), ["clear_count"] = c.Int("clear"), ["hunt_quest"] = quest,
            });
        }
        return new JsonObject { ["user_hunt_quests"] = list };
    }

    private static JsonObject Wire(PlayerState s, JsonObject doc, JsonObject session)
    {
        // With an end at 1000, a clock at 940 leaves 60 and the hunt is unfinished; at 1005 the
        // difference is clamped to 0 and it is finished. The stored status plays no part, so a
        // finished hunt can still read "start".
        var left = Math.Max(0, session["finish_at"]!.GetValue<long>() - Now(s, doc));
        return new JsonObject
        {
            ["id"] = session.Int("id"), ["user_deck_id"] = session.Int("user_deck_id"), ["hunt_quest_id"] = session.Int("hunt_quest_id"),
            ["status"] = session["status"]?.GetValue<string>(), ["finish_time"] = (int)Math.Min(int.MaxValue, session["finish_at"]!.GetValue<long>()),
            ["finished"] = left == 0, ["time_left"] = (int)Math.Min(int.MaxValue, left), ["notification"] = null,
        };
    }

    /// <summary>
    /// Every refusal comes before the first write, so a refused start costs no MP and leaves no
    /// session. Keep new checks above the payment.
    /// </summary>
    private static JsonObject Start(PlayerState s, JsonObject master, RouteRequest r)
    {
        var doc = s.Json(Document);
        var questId = r.Int("hunt_quest_id") ?? 0;
        var sequence = r.Int("user_deck_sequence") ?? 0;
        if (Table(master).FirstOrDefault(q => q.Int("id") == questId) is not { } quest) return RouteRequest.Error("Error", "ミッションが見つかりません");
        // The first deck can't be sent, and a missing sequence reads as 0 and is refused the same
        // way.
        if (sequence < 2 || Armory.Deck(s, sequence) is not { } deck) return RouteRequest.Error("Error", "この部隊は出発できません");
        if (GirlStates.DeckRefusal(s, deck, GirlUse.Hunt) is { } why) return RouteRequest.Error("Error", why);
        var wire = Armory.WireDeck(s, deck);
        // The flag is taken from the deck as the client sees it, and a missing flag counts as a
        // refusal.
        if (wire["can_hunt"]?.GetValue<bool>() != true) return RouteRequest.Error("Error", "この部隊は出発できません");
        // A start repeated after a lost reply finds its own hunt running and is answered alike.
        if (Sessions(doc).FirstOrDefault(x => x.Int("user_deck_id") == deck.Int("id") && x.Int("hunt_quest_id") == questId && x["status"]?.GetValue<string>() == "start") is { } same)
            return Wire(s, doc, same);
        // This has to follow the check for a repeated start, or a retry would be refused as a busy
        // deck. What is left here is a deck out on another mission or on its way back.
        if (IsOut(s, deck.Int("id"))) return RouteRequest.Error("Error", "この部隊はミッションに出発しています");
        // A mission takes one deck at a time, and a finished hunt keeps it occupied until its
        // result is confirmed.
        if (Sessions(doc).Any(x => x.Int("hunt_quest_id") == questId)) return RouteRequest.Error("Error", "このミッションは実行中です");
        // The mission's cost is paid from the player's MP when the deck leaves; a refusal pays nothing.
        var cost = Math.Max(0, quest.Int("cost"));
        // Exactly enough is enough: 30 MP against a cost of 30 leaves 0. A negative cost was
        // raised to 0 above, so a start can't add MP.
        var mp = s.Player.Int("mp");
        if (mp < cost) return RouteRequest.Error("Error", "MPが不足しています");
        s.Player["mp"] = mp - cost;
        // Ids count up from 1 and must not be reused, because Confirm keeps its results by session
        // id and would answer a reused id with the old result.
        var id = doc.Int("next_session_id", 1);
        doc["next_session_id"] = id + 1;
        var session = new JsonObject
        {
            ["id"] = id, ["hunt_quest_id"] = questId, ["user_deck_id"] = deck.Int("id"), ["user_deck_sequence"] = sequence,
            ["status"] = "start", ["finish_at"] = Now(s, doc) + Math.Max(0, quest.Int("duration")), ["called_back"] = false,
        };
        SessionList(doc).Add(session);
        // Attempts are counted on departure, so hunts that later fail or are called back are
        // included.
        var counts = Missions.Obj(doc, "counts");
        var c = counts[Missions.Key(questId)] as JsonObject ?? [];
        c["challenge"] = c.Int("challenge") + 1;
        // The counter may be a fresh object not yet in the document, so it is set under its key;
        // for one already there this changes nothing.
        counts[Missions.Key(questId)] = c;
        return Wire(s, doc, session);
    }

    /// <summary>
    /// NumberStyles.None accepts digits alone, so an id with a sign or spaces, or one too large for
    /// an int, finds nothing instead of throwing.
    /// </summary>
    private static JsonObject? Find(JsonObject doc, RouteRequest r) =>
        int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            ? Sessions(doc).FirstOrDefault(x => x.Int("id") == id)
            : null;

    private static JsonObject ComeBack(PlayerState s, RouteRequest r)
    {
        var doc = s.Json(Document);
        if (Find(doc, r) is not { } session) return RouteRequest.Error("Error", "ミッションが見つかりません");
        var now = Now(s, doc);
        var finishAt = session["finish_at"]!.GetValue<long>();
        // A hunt already returning or finished is left alone and just reported, so repeating the
        // call can't restart the way home.
        if (session["status"]?.GetValue<string>() == "start" && finishAt > now)
        {
            session["status"] = "returning";
            session["called_back"] = true;
            // With 600 seconds left the deck is home in 60, with 20 left in 20, so calling back
            // never delays the end.
            session["finish_at"] = now + Math.Min(ReturnSeconds, finishAt - now);
        }
        return Wire(s, doc, session);
    }

    private static JsonObject Confirm(PlayerState s, JsonObject master, RouteRequest r)
    {
        var doc = s.Json(Document);
        var confirmed = Missions.Obj(doc, "confirmed");
        // A retry after a lost reply gets the same result and is paid nothing more.
        if (confirmed[r.Segments["id"]] is JsonObject done) return (JsonObject)done.DeepClone();
        // The stored results are searched first because a confirmed session is no longer in the
        // list; the other way round, a retry would be told that the mission is unknown.
        if (Find(doc, r) is not { } session) return RouteRequest.Error("Error", "ミッションが見つかりません");
        if (session["finish_at"]!.GetValue<long>() > Now(s, doc)) return RouteRequest.Error("Error", "ミッションはまだ終了していません");
        // A mission gone from the master table becomes an empty object, which pays nothing but
        // still lets the session be closed.
        var quest = Table(master).FirstOrDefault(q => q.Int("id") == session.Int("hunt_quest_id")) ?? [];
        var deck = Armory.Decks(s).OfType<JsonObject>().FirstOrDefault(d => d.Int("id") == session.Int("user_deck_id"));
        var wire = deck is null ? new JsonObject() : Armory.WireDeck(s, deck);
        // Calling back decides the result by itself, however strong the deck is.
        var result = session.Bool("called_back") ? "cancel" : Outcome(quest, wire, master);
        var scale = result switch { "big_success" => 2, "success" => 1, _ => 0 };
        // A failure still pays half the rubies, rounded down (101 gives 50), while a cancelled
        // hunt pays none because its scale is 0.
        var ruby = result == "failure" ? quest.Int("ruby") / 2 : quest.Int("ruby") * scale;
        var emerald = quest.Int("emerald") * scale;
        // The floor of 1 gives a failed hunt the plain experience. With 50 in the table, failure
        // and success give 50, a great success 100 and a cancelled hunt 0.
        var exp = result == "cancel" ? 0 : quest.Int("exp") * Math.Max(1, scale);
        var jobExp = result == "cancel" ? 0 : quest.Int("job_exp") * Math.Max(1, scale);
        // Both balances are read before they are raised, since the reply reports the amounts from
        // before the payment.
        var beforeRuby = s.Player.Int("ruby_amount");
        var beforeEmerald = s.Player.Int("emerald_amount");
        s.Player["ruby_amount"] = beforeRuby + ruby;
        s.Player["emerald_amount"] = beforeEmerald + emerald;
        var drops = new JsonArray();
        if (scale > 0)
            foreach (var d in (quest["drops"] as JsonArray ?? []).OfType<JsonObject>())
            {
                var quantity = d.Int("quantity", 1) * scale;
                Inventory.Add(s, d.Int("item_id"), quantity);
                drops.Add(new JsonObject { ["item_id"] = d.Int("item_id"), ["quantity"] = quantity });
            }
        var weapons = (wire["user_weapons"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        var affections = new JsonArray();
        for (var i = 0; i < weapons.Count; i++)
        {
            // The growth is the stored girl's: what the result shows is what her card shows next.
            var girl = Armory.Weapon(s, weapons[i].Int("id")) ?? weapons[i];
            var max = girl.Int("max_affection", 100);
            // A stored value outside 0 to the maximum is pulled into range first, and written back
            // below even when nothing is gained.
            var before = Math.Clamp(girl.Int("affection"), 0, max);
            // Growth stops at the maximum: 98 of 100 becomes 100, and the reported difference is
            // 2, not 5.
            var after = scale > 0 ? Math.Min(max, before + AffectionGain) : before;
            girl["affection"] = after;
            affections.Add(new JsonObject
            {
                ["max_affection"] = max, ["before_affection"] = before, ["after_affection"] = after, ["affection_difference"] = after - before,
                ["before_affection_rank"] = 0, ["after_affection_rank"] = 0, ["affection_up"] = scale > 0 && i == 0, ["is_small_growth"] = true,
            });
        }
        // Building the reply is not free of effects: GrowRank and GrowJobs store the new
        // experience and levels as they are called, so each must run just once per confirmation.
        var reply = new JsonObject
        {
            ["id"] = session.Int("id"), ["hunt_quest_id"] = session.Int("hunt_quest_id"), ["result"] = result,
            ["user_deck_sequence"] = session.Int("user_deck_sequence"), ["exp"] = exp, ["job_exp"] = jobExp,
            ["ruby"] = ruby, ["before_ruby"] = beforeRuby, ["emerald"] = emerald, ["before_emerald"] = beforeEmerald,
            ["user_growth"] = GrowRank(s, master, exp),
            ["partner_growths"] = GrowJobs(s, deck, jobExp),
            ["drop_items"] = drops,
            ["affection_growths"] = affections,
        };
        if (scale > 0)
        {
            // A great success counts as one clear, although its rewards are doubled.
            var counts = Missions.Obj(doc, "counts");
            var c = counts[Missions.Key(session.Int("hunt_quest_id"))] as JsonObject ?? [];
            c["clear"] = c.Int("clear") + 1;
            counts[Missions.Key(session.Int("hunt_quest_id"))] = c;
        }
        // Removing the session frees the deck and the mission for the next start.
        SessionList(doc).Remove(session);
        // The stored result is a copy, because the reply itself goes out to the caller and a node
        // can't have two parents.
        confirmed[Missions.Key(session.Int("id"))] = reply.DeepClone();
        // This must follow the removal, or the hunt just confirmed would still count. Another
        // finished hunt keeps the flag up.
        s.Player["hunting_finished"] = AnyFinished(s);
        Missions.Record(s, Missions.HuntConfirm);
        return reply;
    }

    /// <summary>Success when the deck meets the levels and the weapon types; a great success at twice the total level.</summary>
    internal static string Outcome(JsonObject quest, JsonObject deck, JsonObject master)
    {
        // Entries that are not objects stay in the list as null, so positions are kept: an empty
        // first place means a leader of level 0, not the next girl moving up.
        var weapons = (deck["user_weapons"] as JsonArray ?? []).Select(n => n as JsonObject).ToList();
        var leader = weapons.FirstOrDefault()?.Int("level") ?? 0;
        var total = weapons.Sum(w => w?.Int("level") ?? 0);
        if (leader < quest.Int("leader_level") || total < quest.Int("total_level")) return "failure";
        // ToDictionary throws on a repeated key, so weapon ids must be unique in the master table.
        var types = (master["weapons"] as JsonArray ?? []).OfType<JsonObject>().ToDictionary(w => w.Int("id"), w => w.Int("weapon_type_id"));
        // The needed types are ticked off one by one, and Remove takes out a single occurrence. A
        // mission asking for [1, 1, 2] therefore needs two girls of type 1 and one of type 2, in
        // any order.
        var needed = (quest["weapon_types_array"] as JsonArray ?? []).Select(n => n?.GetValue<int>() ?? 0).ToList();
        foreach (var w in weapons)
            if (w is not null && types.TryGetValue(w.Int("weapon_id"), out var type)) needed.Remove(type);
        if (needed.Count > 0) return "failure";
        // With a required total of 100, 199 is a success and 200 a great one. A mission without a
        // required total can't give a great success, since twice 0 would be met by any deck.
        return quest.Int("total_level") > 0 && total >= 2 * quest.Int("total_level") ? "big_success" : "success";
    }

    /// <summary>
    /// The entry at index n is the total experience at which rank n + 1 begins, so the table's
    /// length is the highest rank. With [0, 100, 300], rank 1 and 80 + 50 experience, 130 reaches
    /// 100 but not 300 and the rank becomes 2. One gain can cross several ranks, and experience
    /// keeps adding up at the top.
    /// </summary>
    private static JsonObject GrowRank(PlayerState s, JsonObject master, int exp)
    {
        var steps = (master["rank_exps"] as JsonArray ?? []).Select(n => n?.GetValue<int>() ?? 0).ToArray();
        var beforeExp = s.Player.Int("exp");
        var beforeLevel = s.Player.Int("rank", 1);
        var level = beforeLevel;
        while (level < steps.Length && beforeExp + exp >= steps[level]) level++;
        s.Player["exp"] = beforeExp + exp;
        s.Player["rank"] = level;
        ResultRoutes.SetExpRate(s.Player, steps);
        return Growth(beforeExp, exp, beforeLevel, level, ResultRoutes.LevelEnds([.. steps.Select(n => (long)n)], beforeLevel, level), steps.Length);
    }

    /// <summary>Each partner of the deck gains the job experience; a job's level n starts at (n − 1) × 100.</summary>
    private static JsonArray GrowJobs(PlayerState s, JsonObject? deck, int exp)
    {
        // Without a deck the list stays empty.
        var growths = new JsonArray();
        foreach (var id in (deck?["user_job_ids"] as JsonArray ?? []).Select(n => n?.GetValue<int>() ?? 0))
        {
            // A null entry reads as 0 and is skipped, as is an id with no job record.
            if (id < 1 || Armory.Job(s, id) is not { } job) continue;
            var level = job.Int("level", 1);
            var max = job.Int("max_level", 1);
            // A job without stored experience starts at the floor of its level, so level 3 begins
            // with 200.
            var before = job.Int("exp", (level - 1) * 100);
            // A job at its highest level gains nothing, and the reply then shows a difference of
            // 0.
            var after = level >= max ? before : before + exp;
            // For example, 180 + 50 gives 230, and 230 / 100 + 1 is level 3.
            var reached = Math.Min(max, after / 100 + 1);
            job["exp"] = after;
            // The larger value is kept so that a record whose experience lags behind its level is
            // not set back.
            job["level"] = Math.Max(level, reached);
            growths.Add(Growth(before, after - before, level, Math.Max(level, reached),
                ResultRoutes.LevelEnds([.. Enumerable.Range(0, Math.Max(1, max)).Select(n => n * 100L)], level), max));
        }
        return growths;
    }

    /// <summary>
    /// The values after the growth are computed from those before it, so the reply's numbers always
    /// agree with each other.
    /// </summary>
    private static JsonObject Growth(int before, int gained, int beforeLevel, int afterLevel, JsonArray thresholds, int maxLevel) => new()
    {
        ["before_exp"] = before, ["after_exp"] = before + gained, ["exp_difference"] = gained,
        ["before_level"] = beforeLevel, ["after_level"] = afterLevel, ["level_difference"] = afterLevel - beforeLevel,
        ["level_up_exps"] = thresholds, ["max_level"] = maxLevel,
    };
}
