using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The area war against scripted players (fixtures/area_battle): the player's battle area and standing (fame, today's
/// wins, losses and defences, stars), opponents picked or chosen, the overall and area rankings, the first rankers,
/// defence plans, battle items and the reward bands. The war runs on the server's clock, a day at a time (from
/// <see cref="DayStartHour"/> Japan time): open for <see cref="OpenHours"/> hours, then tallying for an hour, then closed
/// until the next day opens. When a day the player fought in has ended, the band of the player's final overall rank is
/// paid into the gift box on the first request after it, once.
/// </summary>
public sealed class AreaBattleRoutes : IRouteModule
{
    public const string Document = "area_battle";
    public const int DayStartHour = 5;
    public const int OpenHours = 22;
    public const int TallyHours = 1;
    public const int UsingMp = 10;
    public const string ClosedMessage = "参戦できる時間外です";
    public const string TallyingMessage = "ランキング集計中です";
    public const string RewardMessage = "魔界統一戦ランキング報酬です";

    private static readonly TimeSpan Japan = TimeSpan.FromHours(9);

    public string Name => Document;

    public enum Phase { Open, Tallying, Closed }

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        JsonObject Areas() => fixtures.Load("areas.json");
        JsonObject Rivals() => fixtures.Load("rivals.json");
        routes.Get("/pvp/my_rank", r => r.Player(s => MyRank(s, Areas(), Rivals())));
        routes.Get("/user_areas/battle", r => r.Player(s => UserAreas(s, Areas(), Rivals())));
        routes.Get("/areas/battle", r => r.Player(s => AllAreas(s, Areas(), Rivals())));
        routes.Post("/pvp/confirm_target", r => r.Player(s => ConfirmTarget(s, Areas(), Rivals(), r.Int("user_id") ?? 0))).Count("user_id", 0, FieldBounds.Id);
        routes.Post("/pvp/finish_battle", r => r.Player(s => Finish(s, Areas(), Rivals(), r, routes.MasterData())))
            .Count("battle_session_id", 1, FieldBounds.Id);
        routes.Get("/rankings/world", r => r.Player(s => World(s, Areas(), Rivals())));
        routes.Get("/rankings/area", r => r.Player(s => AreaRanking(s, Areas(), Rivals(), r.Int("area_id") ?? 0))).Count("area_id", 0, FieldBounds.Id);
        routes.Get("/champions", r => r.Player(s => Champions(s, Areas(), Rivals())));
        routes.Get("/pvp_ranking_rewards", r => r.Player(s => Rewards(s, Areas(), Rivals())));
        routes.Get("/defense_plans", r => r.Player(s => DefensePlans(s, Areas(), Rivals())));
        routes.Post("/user_decks/update_defense_plan", r => r.Player(s => UpdatePlans(s, Areas(), Rivals(), r)))
            .Count("user_deck_sequence", 1, FieldBounds.Id).Count("defense_plan_ids[]", 0, FieldBounds.Id);
        routes.Get("/user_items/pvp", r => r.Player(s => Items(s, Areas(), Rivals())));
    }

    // ---- the clock

    /// <summary>The war's day now, its phase and the seconds until the phase ends.</summary>
    public static (DateTime Day, Phase Phase, int SecondsLeft) Clock(DateTimeOffset now)
    {
        var local = now.ToOffset(Japan).DateTime - TimeSpan.FromHours(DayStartHour);
        var day = local.Date;
        var into = local - day;
        var open = TimeSpan.FromHours(OpenHours);
        var tally = open + TimeSpan.FromHours(TallyHours);
        var (phase, end) = into < open ? (Phase.Open, open) : into < tally ? (Phase.Tallying, tally) : (Phase.Closed, TimeSpan.FromDays(1) + TimeSpan.FromHours(0));
        // Closed counts down to the next day's opening.
        var left = (int)Math.Ceiling((end - into).TotalSeconds);
        return (day, phase, Math.Max(0, left));
    }

    /// <summary>What the player record and the quest menu say of the war.</summary>
    /// <summary>Why the quest menu's area-war entry is closed now: the tallying or closed notice, empty while open.</summary>
    public static string MenuRefusal(DateTimeOffset now) => Clock(now).Phase switch
    {
        Phase.Tallying => TallyingMessage,
        Phase.Closed => ClosedMessage,
        _ => "",
    };

    public static (bool Open, int SecondsLeft) Period(DateTimeOffset now)
    {
        var (_, phase, left) = Clock(now);
        return (phase == Phase.Open, phase == Phase.Tallying ? left + (int)TimeSpan.FromHours(24 - OpenHours - TallyHours).TotalSeconds : left);
    }

    private static string DayKey(DateTime day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    // ---- the player's standing

    private static IEnumerable<JsonObject> Rows(JsonObject parent, string name) => (parent[name] as JsonArray ?? []).OfType<JsonObject>();

    private static long Long(JsonNode? n) =>
        n is JsonValue v ? v.TryGetValue<long>(out var l) ? l : v.TryGetValue<int>(out var i) ? i : v.TryGetValue<double>(out var d) ? (long)d : 0 : 0;

    /// <summary>The standing, rolled into today: a finished day's band is paid once and today's counts start again.</summary>
    private static JsonObject Standing(PlayerState s, JsonObject areas, JsonObject rivals)
    {
        var doc = s.Json(Document);
        var (day, _, _) = Clock(s.Now);
        var today = DayKey(day);
        if (doc["day"] is null)
        {
            doc["day"] = today;
            doc["area_id"] = Rows(areas, "areas").First().Int("id");
            doc["score"] = 0L;
            doc["plans"] = new JsonArray(1, 2, 3);
            doc["items"] = new JsonArray([.. Rows(areas, "items").Select(i => (JsonNode)i.DeepClone())]);
        }
        if (doc["day"]?.GetValue<string>() != today)
        {
            // The day's ranking is final: its band goes to the gift box, once per day.
            var ended = doc["day"]!.GetValue<string>();
            var gained = Long(doc["today_score"]);
            if (gained > 0 && doc["paid"]?[ended] is null)
            {
                var rank = GainRank(s, rivals, DateTime.ParseExact(ended, "yyyy-MM-dd", CultureInfo.InvariantCulture), gained);
                if (Band(areas, rank) is { } band)
                    foreach (var c in Rows(band, "contents"))
                        GiftRoutes.Send(s, c["content_type"]?.GetValue<string>() ?? "item", c.Int("content_id"), c.Int("content_id"),
                            c["name"]?.GetValue<string>() ?? "", c.Int("quantity", 1), RewardMessage);
                if (doc["paid"] is not JsonObject paid) doc["paid"] = paid = [];
                paid[ended] = rank;
            }
            doc["day"] = today;
            // The overall ranking is of the day before's gains: a day skipped gained nothing.
            doc["yesterday_score"] = ended == DayKey(day.AddDays(-1)) ? gained : 0L;
            doc["today_score"] = 0L;
            foreach (var n in new[] { "wins", "losses", "defenses" }) doc[n] = 0;
        }
        return doc;
    }

    public static JsonObject? Band(JsonObject areas, int rank) =>
        Rows(areas, "rewards").FirstOrDefault(b => rank >= b.Int("min_rank") && (b.Bool("no_lower_rank_limit") || rank <= b.Int("max_rank")));

    private static JsonObject? BattleArea(JsonObject areas, int id) => Rows(areas, "areas").FirstOrDefault(a => a.Int("id") == id);

    /// <summary>Whether the id is one of the war's areas (the area move shares its path with the quest areas').</summary>
    public static bool IsBattleArea(ModuleFixtures fixtures, int id) => BattleArea(fixtures.Load("areas.json"), id) is not null;

    private static JsonObject WireArea(JsonObject area)
    {
        var wire = (JsonObject)area.DeepClone();
        wire["sequence"] = area.Int("id");
        return wire;
    }

    /// <summary>
    /// The player, the other real players who have stood in the war and the scripted players, best fame first, ties by
    /// the lower id; each real player from her own stored standing.
    /// </summary>
    private static List<JsonObject> Ranked(PlayerState s, JsonObject rivals, int areaId = 0)
    {
        var day = Clock(s.Now).Day;
        var real = s.PeersWith(Document).Where(p => p.Json(Document)["day"] is not null).Select(p => Fighter(p, day)).Append(Fighter(s, day));
        var all = Rows(rivals, "rivals").Select(r => (JsonObject)r.DeepClone()).Concat(real)
            .Where(p => areaId == 0 || p.Int("area_id") == areaId)
            .OrderByDescending(p => Long(p["score"])).ThenBy(p => p.Int("user_id")).ToList();
        for (var i = 0; i < all.Count; i++)
        {
            all[i]["rank"] = i + 1;
            all[i]["area_rank"] = i + 1;
        }
        return all;
    }

    /// <summary>
    /// A real player as the war's lists show her, her standing read as it stands on <paramref name="day"/>: a standing
    /// last played on an earlier day has gained nothing today, and yesterday's gain is that day's own when she played it.
    /// </summary>
    private static JsonObject Fighter(PlayerState p, DateTime day)
    {
        var doc = p.Json(Document);
        var today = DayKey(day);
        var played = doc["day"]?.GetValue<string>();
        var current = played == today;
        var deck = Armory.Deck(p, 1) is { } d ? Armory.WireDeck(p, d) : null;
        var leader = (deck?["user_weapons"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault();
        var job = (deck?["user_jobs"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault();
        return new JsonObject
        {
            ["user_id"] = p.Account.UserId,
            ["real"] = true,
            ["name"] = p.Player["name"]?.DeepClone() ?? "",
            ["comment"] = PartyRoutes.Face(p)["comment"]?.DeepClone() ?? "",
            ["title_name"] = PartyRoutes.WornTitle(p)?["name"]?.DeepClone() ?? "見習い",
            ["pvp_class"] = "兵士",
            ["pvp_class_id"] = 1,
            ["weapon_id"] = leader?.Int("weapon_id") ?? 0,
            ["weapon_texture_id"] = leader?.Int("weapon_texture_id") ?? 0,
            ["weapon_voice_id"] = leader?.Int("weapon_voice_id", leader?.Int("weapon_id") ?? 0) ?? 0,
            ["job_id"] = job?.Int("job_id") ?? 0,
            ["score"] = Long(doc["score"]),
            ["yesterday_score"] = current ? Long(doc["yesterday_score"]) : played == DayKey(day.AddDays(-1)) ? Long(doc["today_score"]) : 0L,
            ["area_id"] = doc.Int("area_id"),
            ["star_count"] = doc.Int("stars"),
            ["max_star_count"] = 5,
            ["daily_attack_win_count"] = current ? doc.Int("wins") : 0,
            ["daily_attack_lose_count"] = current ? doc.Int("losses") : 0,
            ["daily_defense_win_count"] = current ? doc.Int("defenses") : 0,
        };
    }

    /// <summary>
    /// The overall ranking: the fame gained the day before, best first (the area ranking and the match read the fame
    /// itself); each row's score is that day's gain.
    /// </summary>
    private static List<JsonObject> WorldRanked(PlayerState s, JsonObject rivals)
    {
        var all = Ranked(s, rivals);
        foreach (var p in all) p["score"] = Long(p["yesterday_score"]);
        all = [.. all.OrderByDescending(p => Long(p["score"])).ThenBy(p => p.Int("user_id"))];
        for (var i = 0; i < all.Count; i++) all[i]["rank"] = i + 1;
        return all;
    }

    private static int WorldRank(PlayerState s, JsonObject rivals, int userId) => WorldRanked(s, rivals).First(p => p.Int("user_id") == userId).Int("rank");

    /// <summary>
    /// Where a day's gain places among the scripted players' (whose days all gain alike) and the other real players'
    /// gains of that day, as the overall ranking showed them.
    /// </summary>
    private static int GainRank(PlayerState s, JsonObject rivals, DateTime ended, long gained)
    {
        bool Ahead(long g, int id) => g > gained || (g == gained && id < s.Account.UserId);
        var peers = s.PeersWith(Document).Select(p => (Gain: Long(Fighter(p, ended.AddDays(1))["yesterday_score"]), Id: p.Account.UserId));
        return 1 + Rows(rivals, "rivals").Count(r => Ahead(Long(r["yesterday_score"]), r.Int("user_id"))) + peers.Count(p => Ahead(p.Gain, p.Id));
    }

    private static JsonObject PvpUser(JsonObject p, int areaRank) => new()
    {
        ["user_id"] = p.Int("user_id"),
        ["name"] = p["name"]?.DeepClone(),
        ["comment"] = p["comment"]?.DeepClone(),
        ["title_name"] = p["title_name"]?.DeepClone(),
        ["rank"] = p.Int("rank"),
        ["score"] = Long(p["score"]),
        ["area_rank"] = areaRank,
        ["pvp_class"] = p["pvp_class"]?.DeepClone(),
        ["pvp_class_id"] = p.Int("pvp_class_id"),
        ["daily_attack_win_count"] = p.Int("daily_attack_win_count"),
        ["daily_attack_lose_count"] = p.Int("daily_attack_lose_count"),
        ["daily_defense_win_count"] = p.Int("daily_defense_win_count"),
        ["weapon_id"] = p.Int("weapon_id"),
        ["weapon_texture_id"] = p.Int("weapon_texture_id"),
        ["weapon_voice_id"] = p.Int("weapon_voice_id"),
        ["job_id"] = p.Int("job_id"),
        ["star_count"] = p.Int("star_count"),
        ["max_star_count"] = p.Int("max_star_count", 5),
    };

    /// <summary>Why the player cannot fight now (empty when the player can).</summary>
    private static string Refusal(PlayerState s, Phase phase)
    {
        if (phase == Phase.Tallying) return TallyingMessage;
        if (phase == Phase.Closed) return ClosedMessage;
        if (Armory.Deck(s, 1) is not { } deck) return "デッキが見つかりません";
        // The duel's deck as the battle start would refuse it (a leader in repair, in the depot, away or lost), so the
        // match view offers the refusal on its button instead of after the loading screen.
        return GirlStates.DeckRefusal(s, deck, GirlUse.Battle) ?? "";
    }

    /// <summary>The leaflet of the war's rules (packer art).</summary>
    public const int RuleLeaflet = 3200;

    private static JsonObject MyRank(PlayerState s, JsonObject areas, JsonObject rivals)
    {
        var doc = Standing(s, areas, rivals);
        var (_, phase, _) = Clock(s.Now);
        var (open, left) = Period(s.Now);
        var area = BattleArea(areas, doc.Int("area_id")) ?? Rows(areas, "areas").First();
        var me = Ranked(s, rivals).First(p => p.Int("user_id") == s.Account.UserId);
        me["rank"] = WorldRank(s, rivals, s.Account.UserId);
        var areaRank = Ranked(s, rivals, area.Int("id")).First(p => p.Int("user_id") == s.Account.UserId).Int("rank");
        var refusal = Refusal(s, phase);
        var mp = s.Player.Int("mp");
        return new JsonObject
        {
            ["pvp_open"] = open,
            ["pvp_time_left"] = left,
            ["in_event"] = false,
            ["rule_image_id"] = RuleLeaflet,
            ["battle_count_limited"] = false,
            ["rest_battle_count"] = 0,
            // An area may announce the event held in it; its rule button then opens that event's venue.
            ["event_schedule_id"] = area.Int("event_schedule_id"),
            ["can_battle"] = refusal.Length == 0,
            ["condition_error_message"] = refusal,
            ["mp_short"] = mp < UsingMp,
            ["using_mp"] = UsingMp,
            ["item_usable"] = true,
            ["show_boost_gauge"] = true,
            ["boost_gauge"] = Math.Min(5, doc.Int("wins")),
            ["area"] = WireArea(area),
            ["pvp_user"] = PvpUser(me, areaRank),
        };
    }

    private static JsonObject UserAreas(PlayerState s, JsonObject areas, JsonObject rivals)
    {
        Standing(s, areas, rivals);
        return new JsonObject
        {
            ["user_areas"] = new JsonArray([.. Rows(areas, "areas").Select(a => (JsonNode)new JsonObject
            {
                ["id"] = a.Int("id"), ["user_id"] = s.Account.UserId, ["area_id"] = a.Int("id"), ["area"] = WireArea(a),
            })]),
        };
    }

    private static JsonObject AllAreas(PlayerState s, JsonObject areas, JsonObject rivals)
    {
        Standing(s, areas, rivals);
        return new JsonObject { ["areas"] = new JsonArray([.. Rows(areas, "areas").Select(a => (JsonNode)WireArea(a))]) };
    }

    /// <summary>The move to a battle area (the quest areas' move route hands the war's ids here).</summary>
    public static JsonObject Move(PlayerState s, ModuleFixtures fixtures, int areaId)
    {
        var areas = fixtures.Load("areas.json");
        var doc = Standing(s, areas, fixtures.Load("rivals.json"));
        if (BattleArea(areas, areaId) is not { } area) return RouteRequest.Error("Error", "エリアが見つかりません");
        doc["area_id"] = areaId;
        doc.Remove("target");
        return new JsonObject { ["area"] = WireArea(area) };
    }

    /// <summary>Fame a win over the opponent would bring, by the area's rate.</summary>
    private static long Estimated(JsonObject area, JsonObject opponent) =>
        (long)Math.Round((100 + 20 * opponent.Int("pvp_class_id")) * (area["score_scale"] is JsonValue v && v.TryGetValue<double>(out var k) ? k : 1.0));

    private static JsonObject ConfirmTarget(PlayerState s, JsonObject areas, JsonObject rivals, int userId)
    {
        var doc = Standing(s, areas, rivals);
        var (_, phase, _) = Clock(s.Now);
        var area = BattleArea(areas, doc.Int("area_id")) ?? Rows(areas, "areas").First();
        // Opponents are the scripted players: a real player's defence is not fought yet.
        var others = Ranked(s, rivals).Where(p => !p.Bool("real")).ToList();
        JsonObject? opponent;
        if (userId > 0)
        {
            opponent = others.FirstOrDefault(p => p.Int("user_id") == userId);
            if (opponent is null) return RouteRequest.Error("Error", "対戦相手が見つかりません");
            if (phase != Phase.Open) return new JsonObject { ["error_message"] = Refusal(s, phase) };
        }
        else
        {
            // The pick goes round the opponents in the player's area, then everyone's, one after another.
            var pool = others.Where(p => p.Int("area_id") == area.Int("id")).ToList();
            if (pool.Count == 0) pool = others;
            var next = doc.Int("picks");
            doc["picks"] = next + 1;
            opponent = pool[next % pool.Count];
        }
        var emerged = opponent.Bool("emerged");
        var estimated = Estimated(area, opponent);
        doc["target"] = new JsonObject { ["user_id"] = opponent.Int("user_id"), ["emerged"] = emerged, ["estimated_score"] = estimated };
        var areaRank = Ranked(s, rivals, opponent.Int("area_id")).First(p => p.Int("user_id") == opponent.Int("user_id")).Int("rank");
        opponent["rank"] = WorldRank(s, rivals, opponent.Int("user_id"));
        return new JsonObject
        {
            ["estimated_score"] = estimated,
            ["emerged"] = emerged,
            ["can_battle"] = phase == Phase.Open,
            ["pvp_user"] = PvpUser(opponent, areaRank),
        };
    }

    /// <summary>Why a duel start is refused: outside the open period, or an opponent other than the one confirmed.</summary>
    public static string? EntryRefusal(PlayerState s, ModuleFixtures fixtures, int userId)
    {
        var doc = Standing(s, fixtures.Load("areas.json"), fixtures.Load("rivals.json"));
        var (_, phase, _) = Clock(s.Now);
        if (Refusal(s, phase) is { Length: > 0 } why) return why;
        if (doc["target"] is not JsonObject target || target.Int("user_id") != userId) return "対戦相手が見つかりません";
        return null;
    }

    /// <summary>A scripted opponent with her deck and the name of her area, for the duel's battle; null for one the war does not know.</summary>
    public static (JsonObject Rival, string AreaName)? Opponent(ModuleFixtures fixtures, int userId)
    {
        ArgumentNullException.ThrowIfNull(fixtures);
        if (Rows(fixtures.Load("rivals.json"), "rivals").FirstOrDefault(r => r.Int("user_id") == userId) is not { } rival) return null;
        var area = Rows(fixtures.Load("areas.json"), "areas").FirstOrDefault(a => a.Int("id") == rival.Int("area_id"));
        return (rival, (string?)area?["name"] ?? "");
    }

    private static JsonObject Finish(PlayerState s, JsonObject areas, JsonObject rivals, RouteRequest r, JsonObject master)
    {
        var doc = Standing(s, areas, rivals);
        var body = r.Body as JsonObject ?? [];
        var key = (r.Long("battle_session_id") ?? 0).ToString(CultureInfo.InvariantCulture);
        var before = Long(doc["score"]);
        var settledBefore = s.Json(ResultRoutes.Document)["settled"]?[key] is not null;
        var reply = ResultRoutes.Finish(s, master, key, r.Str("result"), body);
        if (reply["error_type"] is not null || settledBefore) return reply;
        var result = reply["result"]?.GetValue<string>();
        var target = doc["target"] as JsonObject;
        long gained = 0;
        if (result == "win")
        {
            gained = target is null ? 0 : Long(target["estimated_score"]);
            doc["wins"] = doc.Int("wins") + 1;
            doc["stars"] = Math.Min(9, doc.Int("stars") + 1);
        }
        else if (result == "lose") doc["losses"] = doc.Int("losses") + 1;
        var bonuses = result == "win" ? FameBonuses(s, r.Server.Calendar, areas, BattleArea(areas, doc.Int("area_id")), target, reply, gained, master) : [];
        foreach (var (field, points) in bonuses) reply[field] = points;
        var earned = gained + bonuses.Sum(b => b.Points);
        doc["score"] = before + earned;
        doc["today_score"] = Long(doc["today_score"]) + earned;
        doc.Remove("target");
        reply["before_score"] = before;
        reply["score_diff"] = gained;
        reply["rematch_status"] = new JsonObject { ["enable"] = Clock(s.Now).Phase == Phase.Open, ["mode"] = "Pvp", ["mp"] = s.Player.Int("mp"), ["max_mp"] = s.Player.Int("max_mp"),
            ["diamond_amount"] = s.Player.Int("diamond_amount") };
        // Kept as settled, so a repeat of the report gets the same answer.
        if (s.Json(ResultRoutes.Document)["settled"] is JsonObject settled) settled[key] = reply.DeepClone();
        return reply;
    }

    /// <summary>The result's fields of the conditions a won duel may meet, each with the condition it rewards.</summary>
    private static readonly (string Field, string Condition)[] ConditionBonuses =
    [
        ("pyrel_drive_finish_score_bonus", "pyrel_drive_finish"), ("no_knock_down_score_bonus", "no_knock_down"), ("no_damage_score_bonus", "no_damage"),
        ("near_death_score_bonus", "near_death"), ("no_guard_score_bonus", "no_guard"), ("all_guard_score_bonus", "all_guard"),
    ];

    /// <summary>
    /// A win's fame bonuses by the rules of the area it was fought in (areas.json "fame_bonuses"): a share of the win's
    /// fame while the area's event runs, a share for each girl of the duel's deck the area favours (its
    /// <c>weapon_score_bonus</c>: "and" asks every condition it names, another type any of them), a share before the
    /// audience of an emerged opponent, and fixed points for each condition the win met.
    /// </summary>
    private static List<(string Field, long Points)> FameBonuses(PlayerState s, EventCalendar calendar, JsonObject areas, JsonObject? area,
        JsonObject? target, JsonObject reply, long gained, JsonObject master)
    {
        var rules = areas["fame_bonuses"] as JsonObject ?? [];
        long Share(string rule, long times = 1) => gained * Math.Clamp(rules.Int(rule), 0, 1000) * times / 100;
        var eventId = area?.Int("event_schedule_id") ?? 0;
        var bonuses = new List<(string, long)>
        {
            ("score_bonus", eventId > 0 && calendar.Phase(s, eventId) == EventPhase.Open ? Share("event_percent") : 0),
            ("weapon_condition_score_bonus", Share("weapon_percent", Favoured(s, area?["weapon_score_bonus"] as JsonObject, master))),
            ("audience_score_bonus", target?.Bool("emerged") == true ? Share("audience_percent") : 0),
        };
        var conditions = rules["conditions"] as JsonObject ?? [];
        foreach (var (field, condition) in ConditionBonuses)
            bonuses.Add((field, reply.Bool(condition) ? Math.Clamp(conditions.Int(condition), 0, FieldBounds.Quantity) : 0));
        return bonuses;
    }

    /// <summary>How many girls of the duel's deck meet the area's favour; none without one.</summary>
    private static int Favoured(PlayerState s, JsonObject? favour, JsonObject master)
    {
        if (favour is null || Armory.Deck(s, 1) is not { } deck) return 0;
        var asked = new[] { ("element_id", favour.Int("element_id")), ("weapon_type_id", favour.Int("weapon_type_id")), ("rarity", favour.Int("rarity")) }
            .Where(c => c.Item2 > 0).ToList();
        if (asked.Count == 0) return 0;
        var all = string.Equals((string?)favour["bonus_type"], "and", StringComparison.OrdinalIgnoreCase);
        var girls = (Armory.WireDeck(s, deck)["user_weapons"] as JsonArray ?? []).OfType<JsonObject>();
        return girls.Count(g => QuestProgress.Row(master, "weapons", g.Int("weapon_id")) is { } w
            && (all ? asked.All(c => w.Int(c.Item1) == c.Item2) : asked.Any(c => w.Int(c.Item1) == c.Item2)));
    }

    private static JsonArray Users(IEnumerable<JsonObject> ranked) => new([.. ranked.Select(p => (JsonNode)new JsonObject
    {
        ["user_id"] = p.Int("user_id"),
        ["name"] = p["name"]?.DeepClone(),
        ["weapon_id"] = p.Int("weapon_id"),
        ["weapon_texture_id"] = p.Int("weapon_texture_id"),
        ["job_id"] = p.Int("job_id"),
        ["title_name"] = p["title_name"]?.DeepClone(),
        ["rank"] = p.Int("rank"),
        ["score"] = (int)Math.Min(int.MaxValue, Long(p["score"])),
        ["daily_attack_win_count"] = p.Int("daily_attack_win_count"),
        ["daily_attack_lose_count"] = p.Int("daily_attack_lose_count"),
    })]);

    private static string DateText(PlayerState s) => Clock(s.Now).Day.ToString("M/d", CultureInfo.InvariantCulture);

    private static JsonObject World(PlayerState s, JsonObject areas, JsonObject rivals)
    {
        Standing(s, areas, rivals);
        return new JsonObject { ["date"] = DateText(s), ["ranking_users"] = Users(WorldRanked(s, rivals)) };
    }

    private static JsonObject AreaRanking(PlayerState s, JsonObject areas, JsonObject rivals, int areaId)
    {
        Standing(s, areas, rivals);
        if (BattleArea(areas, areaId) is not { } area) return RouteRequest.Error("Error", "エリアが見つかりません");
        return new JsonObject { ["date"] = DateText(s), ["area"] = WireArea(area), ["ranking_users"] = Users(Ranked(s, rivals, areaId)) };
    }

    private static JsonObject Champions(PlayerState s, JsonObject areas, JsonObject rivals)
    {
        Standing(s, areas, rivals);
        return new JsonObject { ["champions"] = new JsonArray([.. Rows(rivals, "champions").Select(c => (JsonNode)c.DeepClone())]) };
    }

    private static JsonObject Rewards(PlayerState s, JsonObject areas, JsonObject rivals)
    {
        Standing(s, areas, rivals);
        return new JsonObject
        {
            ["pvp_ranking_rewards"] = new JsonArray([.. Rows(areas, "rewards").Select(b => (JsonNode)new JsonObject
            {
                ["min_rank"] = b.Int("min_rank"),
                ["max_rank"] = b.Int("max_rank"),
                ["border_score"] = Long(b["border_score"]),
                ["no_lower_rank_limit"] = b.Bool("no_lower_rank_limit"),
                ["pvp_ranking_reward_contents"] = new JsonArray([.. Rows(b, "contents").Select(c => (JsonNode)new JsonObject
                {
                    ["content_type"] = c["content_type"]?.DeepClone(), ["content_id"] = c.Int("content_id"),
                    ["content_texture_id"] = c.Int("content_texture_id"), ["quantity"] = c.Int("quantity"),
                })]),
            })]),
        };
    }

    private static JsonObject DefensePlans(PlayerState s, JsonObject areas, JsonObject rivals)
    {
        var doc = Standing(s, areas, rivals);
        var deck = Armory.Deck(s, 1) is { } d ? Armory.WireDeck(s, d) : null;
        var plans = (doc["plans"] as JsonArray ?? []).DeepClone();
        return new JsonObject
        {
            ["defense_plans"] = new JsonArray([.. Rows(areas, "defense_plans").Select(p => (JsonNode)p.DeepClone())]),
            ["current_defense_plan_ids"] = plans,
            ["current_defense_plan_id"] = (plans as JsonArray)?.FirstOrDefault()?.DeepClone() ?? 0,
            ["user_deck"] = deck,
        };
    }

    /// <summary>One plan for each of the three positions, each a plan on offer, none twice.</summary>
    private static JsonObject UpdatePlans(PlayerState s, JsonObject areas, JsonObject rivals, RouteRequest r)
    {
        var doc = Standing(s, areas, rivals);
        if ((r.Int("user_deck_sequence") ?? 0) != 1) return RouteRequest.Error("Error", "デッキが見つかりません");
        var ids = ((r.Body as JsonObject)?["defense_plan_ids"] as JsonArray ?? []).Select(n => JsonFields.Whole(n, out var v) ? v : -1).ToList();
        var offered = Rows(areas, "defense_plans").Select(p => (long)p.Int("id")).ToHashSet();
        if (ids.Count != 3 || ids.Any(id => !offered.Contains(id)) || ids.Distinct().Count() != ids.Count)
            return RouteRequest.Error("Error", "防衛方針が正しくありません");
        doc["plans"] = new JsonArray([.. ids.Select(id => (JsonNode)(int)id)]);
        return [];
    }

    private static JsonObject Items(PlayerState s, JsonObject areas, JsonObject rivals)
    {
        var doc = Standing(s, areas, rivals);
        // The war's items are the player's own stock of them (the battle start spends from the same stock).
        foreach (var seed in doc["items"] as JsonArray ?? [])
            if (seed is JsonObject i && doc["items_given"] is null) Inventory.Add(s, i.Int("item_id"), i.Int("quantity"));
        doc["items_given"] = true;
        return new JsonObject
        {
            ["user_items"] = new JsonArray([.. Rows(areas, "items").Select(i => (JsonNode)new JsonObject
            {
                ["item_id"] = i.Int("item_id"), ["quantity"] = Inventory.Count(s, i.Int("item_id")),
            })]),
            ["item_not_usable_error_message"] = "",
            ["limit_over_error_message"] = "",
        };
    }
}
