using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The area war among the server's real players and its scripted ones (fixtures/area_battle): the player's battle area
/// and standing (fame, today's wins, losses and defences, stars), opponents picked or chosen (another real player's
/// duel deck defends her, and the duel is written into her defences), the overall and area rankings, the first rankers
/// (the days' best real players), defence plans, battle items and the reward bands. The war runs on the server's clock, a day at a time (from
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
            foreach (var n in new[] { "wins", "losses" }) doc[n] = 0;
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
        var real = s.PeersWith(Document).Where(p => p.Json(Document)["day"] is not null).Select(p => Fighter(s, p, day)).Append(Fighter(s, s, day));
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
    /// Her defences that day are read from the shared record <paramref name="reader"/> sees (the attacker writes them).
    /// </summary>
    private static JsonObject Fighter(PlayerState reader, PlayerState p, DateTime day)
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
            ["pvp_class"] = PartyRoutes.OwnClass,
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
            ["daily_defense_win_count"] = DefencesWon(reader, p.Account.UserId, today),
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
        var peers = s.PeersWith(Document).Select(p => (Gain: Long(Fighter(s, p, ended.AddDays(1))["yesterday_score"]), Id: p.Account.UserId));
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
        // Everyone else in the war is an opponent: the other real players whose duel deck has a leader to defend with,
        // and the scripted players.
        var others = Ranked(s, rivals).Where(p => p.Int("user_id") != s.Account.UserId && (!p.Bool("real") || p.Int("weapon_id") > 0)).ToList();
        JsonObject? opponent;
        if (userId > 0)
        {
            opponent = others.FirstOrDefault(p => p.Int("user_id") == userId);
            if (opponent is null) return RouteRequest.Error("Error", "対戦相手が見つかりません");
            if (phase != Phase.Open) return new JsonObject { ["error_message"] = Refusal(s, phase) };
        }
        else
        {
            // The pick goes round the opponents in the player's area (or everyone's when her area has none), one after
            // another, the real players before the scripted ones, who stand in for the players a world this small lacks.
            var pool = others.Where(p => p.Int("area_id") == area.Int("id")).ToList();
            if (pool.Count == 0) pool = others;
            pool = [.. pool.Where(p => p.Bool("real")).OrderBy(p => p.Int("user_id")), .. pool.Where(p => !p.Bool("real"))];
            var next = doc.Int("picks");
            doc["picks"] = next + 1;
            opponent = pool[next % pool.Count];
        }
        var emerged = opponent.Bool("emerged");
        var estimated = Estimated(area, opponent);
        doc["target"] = new JsonObject
        {
            ["user_id"] = opponent.Int("user_id"), ["emerged"] = emerged, ["estimated_score"] = estimated, ["real"] = opponent.Bool("real"),
        };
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

    /// <summary>
    /// The opponent of a duel with her deck and the name of her area, for the duel's battle: a scripted player as the
    /// fixture has her, another real player with her duel deck as she set it (each girl as she holds her, beside the job
    /// of her place); null for one the war does not know or a real player without a leader.
    /// </summary>
    public static (JsonObject Rival, string AreaName)? Opponent(PlayerState s, ModuleFixtures fixtures, int userId, JsonObject master)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(fixtures);
        var areas = fixtures.Load("areas.json");
        string AreaName(int id) => (string?)BattleArea(areas, id)?["name"] ?? "";
        if (Rows(fixtures.Load("rivals.json"), "rivals").FirstOrDefault(r => r.Int("user_id") == userId) is { } rival)
            return (rival, AreaName(rival.Int("area_id")));
        if (s.Peer(userId) is not { } peer || peer.Json(Document)["day"] is null) return null;
        var fighter = Fighter(s, peer, Clock(s.Now).Day);
        if (DefenceDeck(peer, areas, master) is not { Count: > 0 } deck) return null;
        fighter["deck"] = deck;
        return (fighter, AreaName(fighter.Int("area_id")));
    }

    /// <summary>
    /// A real player's duel deck as the battle fights it, her girls in order, each with the battle block of the defence
    /// plan her place holds; null when it has no leader.
    /// </summary>
    private static JsonArray? DefenceDeck(PlayerState p, JsonObject areas, JsonObject master)
    {
        if (Armory.Deck(p, 1) is not { } d) return null;
        var plans = p.Json(Document)["plans"] as JsonArray ?? [];
        var wire = Armory.WireDeck(p, d);
        var girls = wire["user_weapons"] as JsonArray ?? [];
        var jobs = wire["user_jobs"] as JsonArray ?? [];
        if (girls.Count == 0 || girls[0] is not JsonObject) return null;
        var deck = new JsonArray();
        for (var i = 0; i < girls.Count; i++)
        {
            if (girls[i] is not JsonObject girl) continue;
            var record = QuestProgress.Row(master, "weapons", girl.Int("weapon_id"));
            var job = i < jobs.Count && jobs[i] is JsonObject j ? QuestProgress.Row(master, "jobs", j.Int("job_id")) : null;
            var planId = i < plans.Count && JsonFields.Whole(plans[i], out var id) ? id : 0;
            var plan = Rows(areas, "defense_plans").FirstOrDefault(r => r.Int("id") == planId);
            deck.Add(new JsonObject
            {
                [BattleEnemies.BattleBlock] = plan?[BattleEnemies.BattleBlock]?.DeepClone(),
                ["name"] = record?["name"]?.DeepClone() ?? "",
                ["weapon_id"] = girl.Int("weapon_id"),
                ["weapon_texture_id"] = girl.Int("weapon_texture_id", girl.Int("weapon_id")),
                ["weapon_voice_id"] = girl.Int("weapon_voice_id"),
                ["npc_texture_id"] = job?.Int("texture_id") ?? 0,
                ["element_id"] = record?.Int("element_id") ?? 0,
                // A defence is fought at full strength: her hit points then are her whole.
                ["hp"] = Math.Clamp(girl.Int("max_hp", girl.Int("hp")), 1, FieldBounds.Quantity),
                ["attack"] = Math.Clamp(girl.Int("attack"), 0, FieldBounds.Quantity),
            });
        }
        return deck;
    }

    // ---- what the others keep of a duel: defences and the days' gains

    /// <summary>The shared record of real players' defences, by defender: who attacked, when and whether she held.</summary>
    public const string DefencesDocument = "area_battle_defences";

    /// <summary>The shared record of each war day's gains of the real players who fought, for the first rankers.</summary>
    public const string DaysDocument = "area_battle_days";

    /// <summary>How many of her latest defences a player's record keeps, and how many days of gains the war keeps.</summary>
    public const int KeptDefences = 30, KeptDays = 60;

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static JsonObject Defences(PlayerState s) => s.Shared(DefencesDocument, () => new JsonObject());

    /// <summary>A real player's defences of one war day, the latest last.</summary>
    public static IEnumerable<JsonObject> DefencesOf(PlayerState reader, int userId, string day) =>
        (Defences(reader)[Key(userId)] as JsonArray ?? []).OfType<JsonObject>().Where(d => d["day"]?.GetValue<string>() == day);

    private static int DefencesWon(PlayerState reader, int userId, string day) => DefencesOf(reader, userId, day).Count(d => d.Bool("defended"));

    /// <summary>The duel written into the defender's record: she held when the attacker did not win.</summary>
    private static void Defended(PlayerState s, int defenderId, string? result)
    {
        var all = Defences(s);
        if (all[Key(defenderId)] is not JsonArray list) all[Key(defenderId)] = list = [];
        list.Add(new JsonObject
        {
            ["attacker_id"] = s.Account.UserId, ["attacker_name"] = s.Player["name"]?.DeepClone() ?? "",
            ["day"] = DayKey(Clock(s.Now).Day), ["at"] = s.Now.ToUnixTimeSeconds(), ["defended"] = result != "win",
        });
        while (list.Count > KeptDefences) list.RemoveAt(0);
    }

    /// <summary>The player's gain and counts of today kept for the day's first ranker; days past the kept ones dropped.</summary>
    private static void Fought(PlayerState s, JsonObject doc)
    {
        var days = s.Shared(DaysDocument, () => new JsonObject());
        var today = DayKey(Clock(s.Now).Day);
        if (days[today] is not JsonObject fighters) days[today] = fighters = [];
        fighters[Key(s.Account.UserId)] = new JsonObject
        {
            ["gain"] = Long(doc["today_score"]), ["wins"] = doc.Int("wins"), ["losses"] = doc.Int("losses"),
        };
        foreach (var old in days.Select(d => d.Key).Order(StringComparer.Ordinal).SkipLast(KeptDays).ToList()) days.Remove(old);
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
        if (target?.Bool("real") == true) Defended(s, target.Int("user_id"), result);
        Fought(s, doc);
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
        return new JsonObject { ["champions"] = new JsonArray([.. FirstRankers(s, rivals).Select(c => (JsonNode)c)]) };
    }

    /// <summary>The reigning first ranker (the last day's), for the quest menu's page of the war; null when there is none.</summary>
    public static JsonObject? CurrentChampion(PlayerState s, ModuleFixtures fixtures)
    {
        ArgumentNullException.ThrowIfNull(fixtures);
        return FirstRankers(s, fixtures.Load("rivals.json")).LastOrDefault();
    }

    /// <summary>
    /// The first rankers in order: the fixture's (the days before this world opened), then one for each war day of the
    /// world that has ended (the latest <see cref="KeptDays"/>): the real player who gained the most fame that day, ties
    /// to the lower id, or, on a day no real player gained any, the scripted player who leads the scripted days.
    /// </summary>
    private static List<JsonObject> FirstRankers(PlayerState s, JsonObject rivals)
    {
        var list = Rows(rivals, "champions").Select(c => (JsonObject)c.DeepClone()).ToList();
        var today = Clock(s.Now).Day;
        var first = Vorel.TestServer.World.Opened(s);
        if (first < today.AddDays(-KeptDays)) first = today.AddDays(-KeptDays);
        var days = s.Shared(DaysDocument, () => new JsonObject());
        var standIn = Rows(rivals, "rivals").OrderByDescending(r => Long(r["yesterday_score"])).ThenBy(r => r.Int("user_id")).FirstOrDefault();
        var sequence = list.Count == 0 ? 0 : list.Max(c => c.Int("sequence"));
        for (var day = first; day < today; day = day.AddDays(1))
        {
            var winner = (days[DayKey(day)] as JsonObject ?? [])
                .Select(kv => (Id: int.TryParse(kv.Key, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0, Day: kv.Value as JsonObject))
                .Where(f => f.Id > 0 && f.Day is not null && Long(f.Day["gain"]) > 0)
                .OrderByDescending(f => Long(f.Day!["gain"])).ThenBy(f => f.Id)
                .Select(f => (Player: f.Id == s.Account.UserId ? s : s.Peer(f.Id), f.Day))
                .FirstOrDefault(f => f.Player is not null);
            JsonObject? row = null;
            if (winner.Player is { } player)
            {
                var face = Fighter(s, player, today);
                row = new JsonObject
                {
                    ["user_id"] = player.Account.UserId, ["name"] = face["name"]?.DeepClone(), ["weapon_id"] = face.Int("weapon_id"),
                    ["weapon_texture_id"] = face.Int("weapon_texture_id"), ["job_id"] = face.Int("job_id"), ["title_name"] = face["title_name"]?.DeepClone(),
                    ["score"] = Long(winner.Day!["gain"]), ["daily_attack_win_count"] = winner.Day.Int("wins"), ["daily_attack_lose_count"] = winner.Day.Int("losses"),
                };
            }
            else if (standIn is not null)
                row = new JsonObject
                {
                    ["user_id"] = standIn.Int("user_id"), ["name"] = standIn["name"]?.DeepClone(), ["weapon_id"] = standIn.Int("weapon_id"),
                    ["weapon_texture_id"] = standIn.Int("weapon_texture_id"), ["job_id"] = standIn.Int("job_id"), ["title_name"] = standIn["title_name"]?.DeepClone(),
                    ["score"] = Long(standIn["yesterday_score"]), ["daily_attack_win_count"] = standIn.Int("daily_attack_win_count"),
                    ["daily_attack_lose_count"] = standIn.Int("daily_attack_lose_count"),
                };
            if (row is null) continue;
            row["sequence"] = ++sequence;
            // Tallied when the day's tally hour ended.
            row["tallied_time"] = new DateTimeOffset(day.AddHours(DayStartHour + OpenHours + TallyHours), Japan).ToUnixTimeSeconds();
            list.Add(row);
        }
        return list;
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
            ["defense_plans"] = new JsonArray([.. Rows(areas, "defense_plans").Select(p => (JsonNode)WirePlan(p))]),
            ["current_defense_plan_ids"] = plans,
            ["current_defense_plan_id"] = (plans as JsonArray)?.FirstOrDefault()?.DeepClone() ?? 0,
            ["user_deck"] = deck,
        };
    }

    /// <summary>A plan as the list shows it: how it fights (its battle block) stays the server's.</summary>
    private static JsonObject WirePlan(JsonObject plan)
    {
        var wire = (JsonObject)plan.DeepClone();
        wire.Remove(BattleEnemies.BattleBlock);
        return wire;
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
