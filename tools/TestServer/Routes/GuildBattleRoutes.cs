using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The guild battle's finish and what the guild shows of it afterwards, kept in the guild document's battle part, which a
/// guild of players shares with its house (every member fights one guardian, one score, one barrier and sees the others'
/// prayers): the guardian (level, hit points), the guild's score and each member's own score, each fight and each day's
/// prayers and barriers.
/// The damage of a finish comes off the boss; a boss brought to 0 rises one level with full hit points. A training
/// battle's finish answers the same reckoning as a prediction and changes nothing. Each session is settled once: a
/// later finish of it gets the same reply and changes nothing.
/// </summary>
public sealed partial class GuildBattleRoutes : IRouteModule
{
    /// <summary>The part of the guild document this module keeps.</summary>
    public const string Battle = "battle";

    /// <summary>The part of the guild document that marks open training sessions.</summary>
    public const string Trainings = "battle_trainings";

    /// <summary>The most damage one battle may report.</summary>
    public const long MaxDamage = 99_999_999;

    private static readonly string[] Results = ["win", "lose", "retire", "timeup"];

    public string Name => "guild_battle";

    private JsonObject _boss = [];
    private GuildBattleDay _day = new([]);
    private Func<JsonObject> _master = () => [];

    public void Map(RouteTable routes)
    {
        _boss = routes.Fixtures.Load("boss.json");
        _day = new GuildBattleDay(routes.Fixtures.Load("day.json"), _boss, routes.FixturesOf(MonsterRoutes.Document).Load("monsters.json"));
        _master = routes.MasterData;
        _users = routes.FixturesOf("party").Load("users.json");
        routes.Put("/guild_battle/battle_sessions/{id}", r => r.Player(s => Finish(s, r))).PathNumber("id", 1, FieldBounds.Id).Count("given_damages[]", 0, FieldBounds.Id);
        // Every poll answers the whole status; the "time" of the status the client kept says which news it lacks.
        routes.Get("/guild_battle/status", r => r.Player(s => Guild(s) is null ? NoGuild() : Status(r.Server, s, State(s), r.Int("time"))));
        routes.Get("/guild_battle/top", r => r.Player(s => Guild(s) is null ? NoGuild() : Top(r.Server, s)));
        routes.Post("/guild_battle/battle_sessions/prepare", r => r.Player(s => Prepare(s, r))).Count("user_deck_sequence", 1, FieldBounds.Id).Flag("training");
        routes.Post("/guild_battle_point_recovery/confirm", r => r.Player(s => RecoveryConfirm(s, r)));
        routes.Post("/guild_battle_point_recovery/execute", r => r.Player(s => RecoveryExecute(s, r))).Count("transaction_id", 1, FieldBounds.Id);
        // The confirmation only asks whether a prayer would be taken; the prayer itself spends it.
        routes.Post("/guild_battle/prays/confirm", r => r.Player(s => PrayRefusal(s, r) is { } why ? Refusal(why) : PrayConfirm(s)));
        routes.Post("/guild_battle/prays", r => r.Player(s => Pray(s, r)));
        routes.Post("/guild_battle/user_decks/repair", r => r.Player(s => Repair(s, r))).Count("user_deck_sequence", 1, FieldBounds.Id);
        routes.Get("/guild_battle/barrier/confirm_message", r => r.Player(s => Guild(s) is null ? NoGuild() : new JsonObject
        {
            ["message"] = $"魔剣結界を発動しますか？\n（結界ストック {Barrier(State(s)).Int("stock")}）",
        }));
        routes.Get("/guild_battle/barrier/confirm_extension_message", r => r.Player(s => Guild(s) is null ? NoGuild() : new JsonObject
        {
            ["message"] = $"魔剣結界の発動時間を{_day.BarrierSeconds / 60}分延長しますか？\n（結界ストック {Barrier(State(s)).Int("stock")}）",
        }));
        routes.Post("/guild_battle/barrier/invoke", r => r.Player(s => Invoke(s, r)));
        var master = _master;
        routes.Get("/guild_battle_barrier_schedules/{id}", r => r.Player(s => OwnGuild(s, r) is null ? RouteRequest.Error("Error", "ギルドが見つかりません") : Schedules(s, ""))).PathNumber("id", 1, FieldBounds.Id);
        routes.Put("/guild_battle_barrier_schedules/{id}", r => r.Player(s => SaveSchedules(s, r, master())))
            .PathNumber("id", 1, FieldBounds.Id).Count("guild_battle_barrier_schedule_ids[]", -1, FieldBounds.Id).Count("barrier_invoke_counts[]", 1, 99);

        var rankings = new GuildBattleRankings(routes.Fixtures.Load("rankings.json"), routes.FixturesOf("party").Load("users.json"));
        routes.Get("/guild_battle/top_ranking", r => Ranking(r, (s, doc, score, tallying) => rankings.Top(doc, score, GuildRoutes.OtherGuilds(s, doc), tallying)));
        routes.Get("/guild_battle/near_ranking", r => Ranking(r, (s, doc, score, tallying) => rankings.Near(doc, score, GuildRoutes.OtherGuilds(s, doc), tallying)));
        routes.Get("/guild_battle/my_guild_ranking", r => Ranking(r, (s, doc, score, tallying) =>
            rankings.MyGuild(s, doc, score, GuildRoutes.OtherGuilds(s, doc), id => WeeklyScore(s, doc, id), tallying)));
        var rewards = routes.Fixtures.Load("ranking_rewards.json");
        routes.Get("/guild_battle/ranking_rewards", r => Ranking(r, (s, doc, score, tallying) =>
        {
            // The reward table beside the guild's own place in the top ranking's header.
            var others = GuildRoutes.OtherGuilds(s, doc);
            var reply = rankings.Top(doc, score, others, tallying);
            reply.Remove("ranking_guilds");
            reply.Remove("tallying_message");
            var bands = rewards["ranking_rewards"]?.DeepClone() as JsonArray ?? [];
            // A band's border is the score that holds its lowest place now; an open band has none.
            var table = rankings.Places(doc, score, others);
            foreach (var band in bands.OfType<JsonObject>())
                band["border_score"] = band.Bool("no_lower_rank_limit") ? 0 : table.ElementAtOrDefault(band.Int("max_rank") - 1);
            reply["ranking_rewards"] = bands;
            return reply;
        }));
        // Answering the waiting daily result marks it seen; the results settle on the server's day first.
        var results = GuildBattleResults.FromFixtures(routes.Fixtures);
        Settler = results;
        routes.Get("/guild_battle/daily_result", r => r.Player(s => Guild(s) is null ? NoGuild() : results.Answer(s)));
        routes.Get("/guild_battle_histories", r => r.Player(s => Guild(s) is null ? NoGuild() : new JsonObject { ["guild_battle_histories"] = Histories(s) }));
        routes.Get("/guild_battle_histories/{id}", r => r.Player(s => Guild(s) is null ? NoGuild() : History(s, r))).PathNumber("id", 1, FieldBounds.Id);
        routes.Get("/guild_battle/user_decks/data", r => r.Player(s => new JsonObject
        {
            ["max_deck_count"] = Armory.MaxDeckCount(s),
            ["user_decks"] = MarkRepairs(s, Armory.WireDecks(s)),
            ["user_jobs"] = Armory.Jobs(s).DeepClone(),
            ["user_weapons"] = Armory.Weapons(s).DeepClone(),
            ["user_pictures"] = new JsonArray(),
        }));
    }

    public const string NothingToRepair = "修復が必要な魔剣がいません";

    /// <summary>The girls of a deck that have lost health or lives, as stored.</summary>
    private static List<JsonObject> Damaged(PlayerState s, JsonObject deck) =>
        [.. (deck["user_weapon_ids"] as JsonArray ?? []).Select(n => n is JsonValue v && v.TryGetValue<int>(out var id) && id > 0 ? Armory.Weapon(s, id) : null)
            .OfType<JsonObject>().Where(g => g.Int("hp") < g.Int("max_hp") || g.Int("lp") < g.Int("max_lp"))];

    /// <summary>Each deck says whether a repair would do anything, and why not.</summary>
    private static JsonArray MarkRepairs(PlayerState s, JsonArray decks)
    {
        foreach (var wire in decks.OfType<JsonObject>())
        {
            var can = Armory.Deck(s, wire.Int("sequence")) is { } deck && Damaged(s, deck).Count > 0;
            wire["can_repair"] = can;
            wire["repair_error_message"] = can ? "" : NothingToRepair;
        }
        return decks;
    }

    /// <summary>The guild battle start: whether the session is a training battle, kept until its finish.</summary>
    public static void Open(PlayerState s, int sessionId, bool training)
    {
        var doc = s.Json(GuildRoutes.Document);
        var trainings = doc[Trainings] as JsonObject ?? [];
        doc[Trainings] = trainings;
        var key = sessionId.ToString(CultureInfo.InvariantCulture);
        if (training) trainings[key] = true;
        else trainings.Remove(key);
        var barriers = doc[Barriers] as JsonObject ?? [];
        doc[Barriers] = barriers;
        if (!training && BarrierUp(s)) barriers[key] = true;
        else barriers.Remove(key);
        // The other members see her on the stage while her battle lasts.
        if (!training && doc[Battle] is JsonObject battle)
        {
            var fighting = battle[InBattle] as JsonObject ?? [];
            battle[InBattle] = fighting;
            fighting[s.Account.UserId.ToString(CultureInfo.InvariantCulture)] = s.Now.ToUnixTimeSeconds() + BattleRoutes.GuildSeconds;
        }
    }

    /// <summary>The part of the guild document that marks the sessions started under the guild's raised barrier.</summary>
    public const string Barriers = "battle_barriers";

    /// <summary>The battle record's members in a battle now: user id to the end of her battle (Unix seconds).</summary>
    private const string InBattle = "in_battle";

    private static JsonObject NoGuild() => RouteRequest.Error("Error", "ギルドに所属していません");

    /// <summary>A refusal the screen shows itself (a reply whose <c>error_message</c> it reads); nothing is changed.</summary>
    private static JsonObject Refusal(string why) => new() { ["error_message"] = why };

    public const string Closed = "ギルドバトルは開催されていません";

    /// <summary>The refusal of a training entry while no training is open.</summary>
    public const string TrainingClosed = "トレーニングは開催されていません";

    public const string ShortOfPoints = "GPが不足しています";
    public const string NoPrayerLeft = "本日の祈りは終了しました";
    public const string NoRepairItem = "修復アイテムが不足しています";

    // ---- entry and guild points ----

    /// <summary>The part of the guild document that holds the entry prepare handed out, which a start of that deck spends once.</summary>
    public const string Tokens = "battle_entry";

    private JsonObject Prepare(PlayerState s, RouteRequest r)
    {
        if (Guild(s) is null) return NoGuild();
        var sequence = r.Int("user_deck_sequence") ?? 0;
        if (Armory.Deck(s, sequence) is null) return Refusal("デッキが見つかりません");
        var training = (r.Body as JsonObject)?["training"] is JsonValue t && t.TryGetValue<bool>(out var on) && on;
        if (!training && GuildBattleDay.TimeLeft(r.Server, s) <= 0) return Refusal(Closed);
        if (training && !GuildBattleDay.TrainingOpen(r.Server, s)) return Refusal(TrainingClosed);
        State(s);
        var token = Guid.NewGuid().ToString("N");
        Admit(s, sequence, training, token);
        return new JsonObject { ["token"] = token };
    }

    /// <summary>
    /// Keeps <paramref name="token"/> as the player's prepared entry of that deck, which one start spends. Only the
    /// newest entry is kept: preparing again withdraws an unused one.
    /// </summary>
    public static string Admit(PlayerState s, int deckSequence, bool training, string token)
    {
        s.Json(GuildRoutes.Document)[Tokens] = new JsonObject { [token] = new JsonObject { ["user_deck_sequence"] = deckSequence, ["training"] = training } };
        return token;
    }

    /// <summary>
    /// The guild battle start's entry, in the start's transaction: a battle needs today's battle hours, a token the
    /// prepare handed out for this deck (always sent; it is spent) and the guild points of its option, which are
    /// spent. A training battle costs nothing. Null when the entry holds; else the refusal, which drops the start.
    /// </summary>
    public static JsonObject? Enter(RouteRequest r, PlayerState s, GuildBattleDay day, bool training)
    {
        ArgumentNullException.ThrowIfNull(r);
        ArgumentNullException.ThrowIfNull(day);
        if (Guild(s) is null) return NoGuild();
        // Every start spends the entry its prepare handed out, for this deck and this kind of battle.
        var tokens = s.Json(GuildRoutes.Document)[Tokens] as JsonObject;
        if (r.Str("token") is not { Length: > 0 } token || tokens?[token] is not JsonObject entry
            || entry.Int("user_deck_sequence") != (r.Int("user_deck_sequence") ?? 0) || entry.Bool("training") != training)
            return RouteRequest.Error("Error", "参加受付が見つかりません");
        tokens.Remove(token);
        if (training) return null;
        if (GuildBattleDay.TimeLeft(r.Server, s) <= 0) return RouteRequest.Error("Error", Closed);
        if (day.Cost(r.Int("option_number") ?? 0) is not { } cost) return RouteRequest.Error("Error", "参加方法が正しくありません");
        var today = day.Today(s);
        var points = today.Int("guild_battle_point");
        if (points < cost) return RouteRequest.Error("Error", ShortOfPoints);
        today["guild_battle_point"] = points - cost;
        // An entry that spends points earns one of the day's spending rewards while any are left.
        if (cost > 0 && day.ConsumeRewardsLeft(today) > 0)
        {
            today["consume_rewards"] = today.Int("consume_rewards") + 1;
            var (itemId, quantity) = day.ConsumeReward;
            if (itemId > 0 && quantity > 0)
            {
                if (ShopRoutes.IsCurrency(itemId)) ShopRoutes.Earn(s, itemId, quantity);
                else Inventory.Add(s, itemId, quantity);
            }
        }
        return null;
    }

    /// <summary>A refill's transaction id, offered by the confirm and spent by the execute.</summary>
    private const string PendingRecovery = "recovery_transaction_id";

    private string? RecoveryRefusal(PlayerState s, JsonObject today)
    {
        if (_day.RecoveryLimit <= 0 || today.Int("recoveries") >= _day.RecoveryLimit) return "本日のGP回復回数の上限に達しています";
        if (s.Player.Int("diamond_amount") < _day.RecoveryDiamond) return "魔宝石ダイヤが不足しています";
        return null;
    }

    private JsonObject RecoveryConfirm(PlayerState s, RouteRequest r)
    {
        if (Guild(s) is null) return NoGuild();
        if (GuildBattleDay.TimeLeft(r.Server, s) <= 0) return RouteRequest.Error("Error", Closed);
        var battle = State(s);
        var today = _day.Today(s);
        if (RecoveryRefusal(s, today) is { } why) return RouteRequest.Error("Error", why);
        var id = Math.Max(1, battle.Int("next_transaction_id", 1));
        battle["next_transaction_id"] = id + 1;
        today[PendingRecovery] = id;
        return new JsonObject { ["transaction_id"] = id };
    }

    /// <summary>A refill adds a whole day's allowance on top of what is left, for the price in diamonds.</summary>
    private JsonObject RecoveryExecute(PlayerState s, RouteRequest r)
    {
        if (Guild(s) is null) return NoGuild();
        var battle = State(s);
        var today = _day.Today(s);
        var id = r.Int("transaction_id") ?? 0;
        if (id <= 0 || today.Int(PendingRecovery) != id) return RouteRequest.Error("Error", "GP回復の確認が見つかりません");
        if (GuildBattleDay.TimeLeft(r.Server, s) <= 0) return RouteRequest.Error("Error", Closed);
        if (RecoveryRefusal(s, today) is { } why) return RouteRequest.Error("Error", why);
        s.Player["diamond_amount"] = s.Player.Int("diamond_amount") - _day.RecoveryDiamond;
        today["guild_battle_point"] = today.Int("guild_battle_point") + _day.MaxPoint;
        today["recoveries"] = today.Int("recoveries") + 1;
        today.Remove(PendingRecovery);
        return new JsonObject
        {
            ["guild_battle_point"] = today.Int("guild_battle_point"),
            ["guild_battle_point_recovery_count"] = today.Int("recoveries"),
            ["diamond_amount"] = s.Player.Int("diamond_amount"),
        };
    }

    // ---- the barrier ----

    /// <summary>The guild's barrier: its gauge toward the next stock, the stock, and when a raised one ends (Unix seconds).</summary>
    private JsonObject Barrier(JsonObject battle)
    {
        if (battle["barrier"] is JsonObject barrier) return barrier;
        barrier = new JsonObject { ["gauge"] = 0, ["stock"] = _day.StartingBarrierStock, ["until"] = 0L };
        battle["barrier"] = barrier;
        return barrier;
    }

    private static long Until(JsonObject barrier) => Long(barrier, "until");

    /// <summary>Whether the player's guild has its barrier raised now.</summary>
    public static bool BarrierUp(PlayerState s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return Guild(s) is not null && (s.Json(GuildRoutes.Document)[Battle] as JsonObject)?["barrier"] is JsonObject barrier
            && Until(barrier) > s.Now.ToUnixTimeSeconds();
    }

    /// <summary>Whether the member may raise the barrier: the guild's master and sub-masters may.</summary>
    private static bool MayInvoke(PlayerState s)
    {
        var doc = s.Json(GuildRoutes.Document);
        var me = (doc["members"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(m => m.Int("user_id") == s.Account.UserId);
        var role = (doc["roles"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(r => me is not null && r.Int("id") == me.Int("role_id"));
        return (string?)role?["key"] is "master" or "sub_master";
    }

    /// <summary>Why the member cannot raise (or extend) the barrier now; null when she can.</summary>
    private string? InvokeRefusal(GameServer server, PlayerState s, JsonObject barrier)
    {
        if (GuildBattleDay.TimeLeft(server, s) <= 0) return Closed;
        if (!MayInvoke(s)) return "魔剣結界を発動する権限がありません";
        if (_day.MaxBarrierInvokes - InvokesToday(s) <= 0) return "本日の魔剣結界の発動回数の上限に達しています";
        if (barrier.Int("stock") < 1) return "結界ストックがありません";
        return null;
    }

    /// <summary>A barrier in stock raises the barrier, or lengthens a raised one by its whole duration.</summary>
    private JsonObject Invoke(PlayerState s, RouteRequest r)
    {
        if (Guild(s) is null) return NoGuild();
        var battle = State(s);
        var barrier = Barrier(battle);
        if (InvokeRefusal(r.Server, s, barrier) is { } why) return Refusal(why);
        var now = s.Now.ToUnixTimeSeconds();
        var extended = Until(barrier) > now;
        barrier["stock"] = barrier.Int("stock") - 1;
        barrier["until"] = Math.Max(now, Until(barrier)) + _day.BarrierSeconds;
        var day = DayRecord(s, battle);
        day["barrier_invokes"] = day.Int("barrier_invokes") + 1;
        AddNews(s, battle, extended ? "{0}が魔剣結界の発動時間を延長した" : "{0}が魔剣結界を発動した");
        return new JsonObject { ["bgm_id"] = _day.BgmId, ["guild_battle_top"] = Top(r.Server, s) };
    }

    /// <summary>A fought battle fills the gauge; each full gauge adds a barrier to the stock, up to its most.</summary>
    private void FillGauge(JsonObject battle)
    {
        var barrier = Barrier(battle);
        var gauge = barrier.Int("gauge") + _day.GaugePerBattle;
        var stock = barrier.Int("stock");
        while (gauge >= 100 && stock < _day.MaxBarrierStock)
        {
            gauge -= 100;
            stock++;
        }
        barrier["gauge"] = Math.Clamp(gauge, 0, 99);
        barrier["stock"] = stock;
    }

    private static JsonObject? OwnGuild(PlayerState s, RouteRequest r) =>
        Guild(s) is { } doc && doc["guild"] is JsonObject guild && r.Segments["id"] == guild.Int("id").ToString(CultureInfo.InvariantCulture) ? guild : null;

    private static IEnumerable<JsonObject> ScheduleRows(PlayerState s) => (s.Json(GuildRoutes.Document)["barrier_schedules"] as JsonArray ?? []).OfType<JsonObject>();

    private JsonObject Schedules(PlayerState s, string error)
    {
        var guildId = ((JsonObject)s.Json(GuildRoutes.Document)["guild"]!).Int("id");
        return new JsonObject
        {
            ["barrier_schedule_error_message"] = error.Length > 0 ? error : MayInvoke(s) ? "" : "結界スケジュールを変更する権限がありません",
            ["guild_battle_barrier_schedules"] = new JsonArray([.. ScheduleRows(s).Select((row, i) => (JsonNode)new JsonObject
            {
                ["id"] = i + 1,
                ["guild_id"] = guildId,
                ["guild_battle_barrier_schedule_time_id"] = row.Int("time_id"),
                ["barrier_invoke_count"] = row.Int("count", 1),
                ["enabled"] = row.Bool("enabled"),
            })]),
        };
    }

    /// <summary>
    /// The guild's barrier plan, saved whole by its master or a sub-master: one row per schedule slot, each enabled row at
    /// a time the master data offers, no two at the same time, and an invocation count the labels offer. A refused plan
    /// answers its reason and keeps the plan as it was.
    /// </summary>
    private JsonObject SaveSchedules(PlayerState s, RouteRequest r, JsonObject master)
    {
        if (OwnGuild(s, r) is null) return RouteRequest.Error("Error", "ギルドが見つかりません");
        var body = r.Body as JsonObject ?? [];
        var ids = Wholes(body["guild_battle_barrier_schedule_ids"]);
        var counts = Wholes(body["barrier_invoke_counts"]);
        var enables = Flags(body["enables"]);
        if (!MayInvoke(s)) return Schedules(s, "結界スケジュールを変更する権限がありません");
        if (ids.Count != counts.Count || ids.Count != enables.Count || ids.Count > _day.ScheduleRows) return Schedules(s, "結界スケジュールが正しくありません");
        var times = (master["guild_battle_barrier_schedule_times"] as JsonArray ?? []).OfType<JsonObject>().Select(t => t.Int("id")).ToHashSet();
        var labels = (master["guild_battle_barrier_invoke_count_labels"] as JsonArray)?.Count ?? 0;
        var rows = new JsonArray();
        var taken = new HashSet<long>();
        for (var i = 0; i < ids.Count; i++)
        {
            if (counts[i] < 1 || counts[i] > Math.Max(1, labels)) return Schedules(s, "結界の発動回数が正しくありません");
            if (enables[i] && !times.Contains((int)ids[i])) return Schedules(s, "結界の発動時間が正しくありません");
            if (enables[i] && !taken.Add(ids[i])) return Schedules(s, "同じ時間の結界スケジュールがあります");
            rows.Add(new JsonObject { ["time_id"] = (int)ids[i], ["count"] = (int)counts[i], ["enabled"] = enables[i] });
        }
        s.Json(GuildRoutes.Document)["barrier_schedules"] = rows;
        return Schedules(s, "");
    }

    /// <summary>A list of whole numbers (the layer checked each element's kind and bounds); an absent list is empty.</summary>
    private static List<long> Wholes(JsonNode? node) =>
        node is JsonArray a ? [.. a.Select(n => JsonFields.Whole(n, out var v) ? v : 0)] : [];

    /// <summary>A list of switches; anything but true or false in it is a request this server cannot read.</summary>
    private static List<bool> Flags(JsonNode? node)
    {
        if (node is null) return [];
        if (node is not JsonArray a || a.Count > FieldBounds.ListLength) throw new BadRequestException("enables is not a list");
        return [.. a.Select(n => n is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw new BadRequestException("enables holds something that is not a switch"))];
    }

    /// <summary>The next enabled barrier of today's plan after now: its start and its length; null when none is left.</summary>
    private (string Time, int Seconds)? NextScheduled(PlayerState s, JsonObject master)
    {
        var now = (s.Now.UtcDateTime + HomeRoutes.DayStartsAfterUtc).TimeOfDay.TotalMinutes;
        var times = (master["guild_battle_barrier_schedule_times"] as JsonArray ?? []).OfType<JsonObject>().ToDictionary(t => t.Int("id"));
        var next = ScheduleRows(s).Where(row => row.Bool("enabled") && times.ContainsKey(row.Int("time_id")))
            .Select(row => (Time: times[row.Int("time_id")], Count: row.Int("count", 1)))
            .Where(x => x.Time.Int("minutes_in_a_day") > now)
            .OrderBy(x => x.Time.Int("minutes_in_a_day")).FirstOrDefault();
        return next.Time is null ? null : ((string?)next.Time["start_time"] ?? "", next.Count * _day.BarrierSeconds);
    }

    private JsonObject Top(GameServer server, PlayerState s) => new()
    {
        ["guild_name"] = (s.Json(GuildRoutes.Document)["guild"] as JsonObject)?["name"]?.DeepClone(),
        ["guild_battle_open"] = GuildBattleDay.TimeLeft(server, s) > 0,
        ["reload_interval"] = _day.ReloadInterval,
        ["condition_text"] = _day.Conditions(server),
        ["leaflet"] = _day.Leaflet,
        ["guild_battle_status"] = Status(server, s, State(s)),
    };

    // ---- rankings and histories ----

    /// <summary>A ranking of the player's guild; from the battle's close to the day's end its results are being tallied.</summary>
    private static JsonObject Ranking(RouteRequest r, Func<PlayerState, JsonObject, long, bool, JsonObject> build) => r.Player(s =>
    {
        if (Guild(s) is not { } doc) return NoGuild();
        var score = doc[Battle] is JsonObject battle ? Long(battle, "score") : 0;
        return build(s, doc, score, GuildBattleDay.Tallying(r.Server, s));
    });

    private static IEnumerable<JsonObject> Battles(PlayerState s) =>
        ((s.Json(GuildRoutes.Document)[Battle] as JsonObject)?["histories"] as JsonArray ?? []).OfType<JsonObject>();

    /// <summary>One day's guild battle: its fights, as the record keeps them, numbered from the oldest day kept.</summary>
    private static List<(int Id, string Date, List<JsonObject> Fights)> Days(PlayerState s) =>
        [.. Battles(s).GroupBy(h => (string?)h["date"] ?? "").OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select((g, i) => (i + 1, g.Key, g.ToList()))];

    /// <summary>Who fought a fight: the member the record names (an older record's fights are the player's own).</summary>
    private static int Fighter(PlayerState s, JsonObject fight) => fight.Int("user_id", s.Account.UserId);

    /// <summary>The level the guardian stood at when the day's last fight ended.</summary>
    private static int Reached(List<JsonObject> fights) => fights.Max(h => h.Int("reached_level", h.Int("monster_level")));

    /// <summary>The guild's battles, one a day, newest first, each as the list shows it.</summary>
    private JsonArray Histories(PlayerState s)
    {
        var members = (s.Json(GuildRoutes.Document)["members"] as JsonArray)?.Count ?? 0;
        return new JsonArray([.. Days(s).AsEnumerable().Reverse().Select(d => (JsonNode)new JsonObject
        {
            ["id"] = d.Id,
            ["monster_level"] = Reached(d.Fights),
            ["score"] = d.Fights.Sum(h => Long(h, "score")),
            ["mvp_user_name"] = Mvp(s, d.Fights) is { } mvp ? NameOf(s, mvp.UserId) : "",
            ["participant_count"] = d.Fights.Select(h => Fighter(s, h)).Distinct().Count(),
            ["member_count"] = members,
            ["date"] = d.Date,
            ["monster"] = GuardianOf(s).Shown(),
        })]);
    }

    private JsonObject History(PlayerState s, RouteRequest r)
    {
        if (!int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || Days(s).FirstOrDefault(d => d.Id == id) is not { Fights: not null } day)
            return RouteRequest.Error("Error", "バトル履歴が見つかりません");
        var record = (s.Json(GuildRoutes.Document)[Battle] as JsonObject)?["days"]?[day.Date] as JsonObject;
        return new JsonObject
        {
            ["id"] = id,
            ["score"] = day.Fights.Sum(h => Long(h, "score")),
            ["monster_level"] = Reached(day.Fights),
            ["pray_count"] = (record?["prayers"] as JsonArray)?.Count ?? 0,
            ["participant_count"] = day.Fights.Select(h => Fighter(s, h)).Distinct().Count(),
            ["guild_member_count"] = (s.Json(GuildRoutes.Document)["members"] as JsonArray)?.Count ?? 0,
            ["barrier_invoke_count"] = record?.Int("barrier_invokes") ?? 0,
            ["monster"] = GuardianOf(s).Shown(),
            ["guild_battle_awards"] = Awards(s, day.Fights),
        };
    }

    /// <summary>The day's top scorer and her score; none when nobody scored.</summary>
    private static (int UserId, long Score)? Mvp(PlayerState s, List<JsonObject> fights)
    {
        var best = fights.GroupBy(h => Fighter(s, h)).Select(g => (UserId: g.Key, Score: g.Sum(h => Long(h, "score"))))
            .OrderByDescending(x => x.Score).ThenBy(x => x.UserId).FirstOrDefault();
        return best.Score > 0 ? best : null;
    }

    private string NameOf(PlayerState s, int userId) =>
        (string?)(userId == s.Account.UserId ? s.Player["name"] : (ScriptedUser(userId) ?? GuildRoutes.KnownPlayer(s, userId))?["name"]) ?? "";

    /// <summary>The girl who leads the player: the one her record names, else her first deck's first.</summary>
    private static JsonObject? Leader(PlayerState s)
    {
        if (Armory.Weapon(s, s.Player.Int("leader_weapon_id")) is { } named) return named;
        var first = (Armory.Deck(s, 1)?["user_weapon_ids"] as JsonArray)?.FirstOrDefault();
        return first is JsonValue v && v.TryGetValue<int>(out var id) && id > 0 ? Armory.Weapon(s, id) : null;
    }

    /// <summary>The day's awards: its top scorer is its MVP.</summary>
    private JsonArray Awards(PlayerState s, List<JsonObject> fights)
    {
        if (Mvp(s, fights) is not { } mvp) return [];
        var me = mvp.UserId == s.Account.UserId;
        var other = me ? null : ScriptedUser(mvp.UserId) ?? GuildRoutes.KnownPlayer(s, mvp.UserId);
        var leader = me ? Leader(s) : null;
        return
        [
            new JsonObject
            {
                ["name"] = "MVP",
                ["description"] = "最も多くのスコアを獲得した",
                ["user_name"] = NameOf(s, mvp.UserId),
                ["title_name"] = (me ? (s.Player["title"] as JsonObject)?["name"] : other?["title"]?["name"])?.DeepClone() ?? "",
                ["weapon_texture_id"] = me ? leader?.Int("weapon_texture_id") is > 0 and var t ? t : leader?.Int("weapon_id") ?? 0 : other?.Int("weapon_texture_id") ?? 0,
            },
        ];
    }

    /// <summary>The guardian the player's guild fights.</summary>
    private GuildGuardian GuardianOf(PlayerState s) => _day.GuardianOf(s.Json(GuildRoutes.Document));

    // ---- prayer and repair ----

    private string? PrayRefusal(PlayerState s, RouteRequest r)
    {
        if (Guild(s) is null) return "ギルドに所属していません";
        if (GuildBattleDay.TimeLeft(r.Server, s) <= 0) return Closed;
        var today = _day.Today(s);
        if (today.Int("prayers") >= _day.Prayers) return NoPrayerLeft;
        return today.Int("guild_battle_point") < _day.PrayCost ? ShortOfPoints : null;
    }

    /// <summary>Who prays: the player's job and leader, for the cut-in.</summary>
    private static JsonObject PrayConfirm(PlayerState s)
    {
        var leader = Leader(s);
        return new JsonObject { ["job_id"] = s.Player.Int("current_job_id"), ["user_weapon"] = leader?.DeepClone() };
    }

    private JsonObject Pray(PlayerState s, RouteRequest r)
    {
        if (PrayRefusal(s, r) is { } why) return Refusal(why);
        var today = _day.Today(s);
        // A prayer spends the member's guild points; the guild's day records who prayed, for every member to see.
        today["guild_battle_point"] = today.Int("guild_battle_point") - _day.PrayCost;
        today["prayers"] = today.Int("prayers") + 1;
        var battle = State(s);
        var day = DayRecord(s, battle);
        var prayed = day["prayers"] as JsonArray ?? [];
        day["prayers"] = prayed;
        if (!Ids(prayed).Contains(s.Account.UserId)) prayed.Add(s.Account.UserId);
        AddNews(s, battle, "{0}が祈りを捧げた");
        return new JsonObject
        {
            ["effect_text"] = _day.PrayEffect,
            ["current_guild_battle_point"] = today.Int("guild_battle_point"),
            ["remaining_praying_count"] = Math.Max(0, _day.Prayers - today.Int("prayers")),
        };
    }

    /// <summary>The affection a girl gains from being repaired in a guild battle.</summary>
    public const int RepairAffectionGain = 1;

    /// <summary>
    /// A repair spends one repair item on the chosen deck: its hurt girls are healed whole and each gains a little
    /// affection (up to her most). A deck with nobody hurt spends nothing.
    /// </summary>
    private JsonObject Repair(PlayerState s, RouteRequest r)
    {
        if (Guild(s) is null) return NoGuild();
        State(s);
        var sequence = r.Int("user_deck_sequence") ?? 0;
        if (Armory.Deck(s, sequence) is not { } deck) return Refusal("デッキが見つかりません");
        var hurt = Damaged(s, deck);
        if (hurt.Count == 0) return Refusal(NothingToRepair);
        if (!Inventory.Spend(s, _day.RepairItemId, 1)) return Refusal(NoRepairItem);
        var growths = new JsonArray();
        foreach (var girl in hurt)
        {
            girl["hp"] = girl.Int("max_hp");
            girl["lp"] = girl.Int("max_lp");
            var most = girl.Int("max_affection", 100);
            var was = Math.Clamp(girl.Int("affection"), 0, most);
            var now = Math.Min(most, was + RepairAffectionGain);
            girl["affection"] = now;
            growths.Add(new JsonObject
            {
                ["max_affection"] = most, ["before_affection"] = was, ["after_affection"] = now, ["affection_difference"] = now - was,
                ["before_affection_rank"] = 1, ["after_affection_rank"] = 1, ["affection_up"] = now > was, ["is_small_growth"] = true,
            });
        }
        AddNews(s, State(s), "{0}がデッキを修復した");
        return new JsonObject { ["affection_growths"] = growths };
    }

    /// <summary>
    /// What the player's guild record says of today's battle: its hours, the member's guild points and refills, the
    /// entry options and the scores. Added to the guild record the guild screen reads.
    /// </summary>
    /// <summary>
    /// The settling the guild's record shares with the player's: a day that has turned leaves its result waiting whichever
    /// of the two is asked first (the same fixtures on every server, so one settler serves them all).
    /// </summary>
    private static GuildBattleResults? Settler { get; set; }

    public static JsonObject Describe(RouteRequest r, PlayerState s, GuildBattleDay day, JsonObject myGuild)
    {
        ArgumentNullException.ThrowIfNull(r);
        ArgumentNullException.ThrowIfNull(day);
        ArgumentNullException.ThrowIfNull(myGuild);
        if (Guild(s) is null) return myGuild;
        var battle = s.Json(GuildRoutes.Document)[Battle] as JsonObject ?? [];
        var today = day.Today(s);
        var left = GuildBattleDay.TimeLeft(r.Server, s);
        var me = s.Account.UserId.ToString(CultureInfo.InvariantCulture);
        myGuild["guild_battle_open"] = left > 0;
        myGuild["battle_time_left"] = left;
        myGuild["time_until_next_battle"] = GuildBattleDay.UntilNext(r.Server, s);
        myGuild["battle_start_time"] = GuildBattleDay.UntilNext(r.Server, s);
        myGuild["guild_battle_error_message"] = left > 0 ? "" : Closed;
        myGuild["guild_battle_close_message"] = GuildBattleDay.CloseMessage(r.Server, s);
        var tallying = GuildBattleDay.Tallying(r.Server, s);
        myGuild["tallying"] = tallying;
        myGuild["guild_battle_training_open"] = GuildBattleDay.TrainingOpen(r.Server, s);
        myGuild["guild_battle_point"] = today.Int("guild_battle_point");
        myGuild["max_guild_battle_point"] = day.MaxPoint;
        myGuild["guild_battle_point_recovery_diamond"] = day.RecoveryDiamond;
        myGuild["guild_battle_point_recovery_count"] = today.Int("recoveries");
        myGuild["guild_battle_point_recovery_count_limit"] = day.RecoveryLimit;
        myGuild["gp_consume_reward_limit"] = day.ConsumeRewardLimit;
        myGuild["rest_gp_consume_reward_count"] = day.ConsumeRewardsLeft(today);
        myGuild["guild_battle_costs"] = day.Costs;
        myGuild["score"] = Long(battle, "score");
        myGuild["personal_score"] = battle["personal_scores"] is JsonObject p ? Long(p, me) : 0;
        // The guardian as it stands; a guild that has not fought yet meets it fresh.
        var guardian = day.GuardianOf(s.Json(GuildRoutes.Document));
        var level = battle.Int("level", guardian.FirstLevel);
        myGuild["monster"] = guardian.Shown();
        myGuild["monster_level"] = level;
        myGuild["monster_max_hp"] = guardian.MaxHp(level);
        myGuild["monster_hp"] = battle["hp"] is null ? guardian.MaxHp(level) : Long(battle, "hp");
        myGuild["condition_text"] = day.Conditions(r.Server);
        // The event's leaflet and decoration on its calendar days, while the battle is open.
        var eventRuns = left > 0 && (r.Server.GuildBattleEvent
            ?? (day.EventCalendarId > 0 && r.Server.Calendar.Phase(s, day.EventCalendarId) == EventPhase.Open));
        myGuild["event_leaflet"] = eventRuns ? day.EventLeaflet : null;
        myGuild["texture_name"] = eventRuns ? day.EventTexture : "";
        myGuild["guild_shop_id"] = day.GuildShopId;
        Settler?.Settle(s);
        myGuild["has_guild_battle_daily_result"] = GuildBattleResults.Waiting(s);
        // The barrier as the lobby shows it: a guild that has not fought yet holds its starting stock.
        var barrier = battle["barrier"] as JsonObject;
        var barrierLeft = barrier is null ? 0 : (int)Math.Max(0, Until(barrier) - s.Now.ToUnixTimeSeconds());
        myGuild["barrier_enabled"] = barrierLeft > 0;
        myGuild["barrier_time_left"] = barrierLeft;
        myGuild["barrier_gauge"] = barrier?.Int("gauge") ?? 0;
        myGuild["barrier_stock"] = barrier?.Int("stock") ?? day.StartingBarrierStock;
        myGuild["max_barrier_stock"] = day.MaxBarrierStock;
        myGuild["rest_barrier_invoke_count"] = Math.Max(0, day.MaxBarrierInvokes - InvokesToday(s));
        myGuild["max_barrier_invoke_count"] = day.MaxBarrierInvokes;
        if (myGuild["guild_detail"] is JsonObject detail) Record(r, s, day, detail);
        return myGuild;
    }

    /// <summary>
    /// The own guild's record in its detail: its battles (one a day, won where the guardian fell in it) once each is over,
    /// so a day still open counts for nothing yet; its place, grade and best place.
    /// </summary>
    public static void Record(RouteRequest r, PlayerState s, GuildBattleDay day, JsonObject detail)
    {
        ArgumentNullException.ThrowIfNull(r);
        ArgumentNullException.ThrowIfNull(day);
        ArgumentNullException.ThrowIfNull(detail);
        if (Guild(s) is not { } doc) return;
        var battle = doc[Battle] as JsonObject ?? [];
        var today = DayKey(s);
        var open = GuildBattleDay.TimeLeft(r.Server, s) > 0;
        var days = (battle["histories"] as JsonArray ?? []).OfType<JsonObject>()
            .GroupBy(h => (string?)h["date"] ?? "")
            .Where(g => g.Key.Length > 0 && !(open && g.Key == today))
            .Select(g => g.Any(h => (string?)h["result"] == "win")).ToList();
        detail["win_count"] = days.Count(won => won);
        detail["lose_count"] = days.Count(won => !won);
        detail["tallying"] = GuildBattleDay.Tallying(r.Server, s);
        Rank(day, doc, battle, detail, HomeRoutes.ServerDate(s), GuildRoutes.OtherGuilds(s, doc));
    }

    /// <summary>
    /// Writes the guild's place and grade as the rankings give them (the lobby's 順位), its level progress and its best
    /// place into a guild detail, its age in server days and its level (1 for a guild that never rose) into the guild record.
    /// </summary>
    public static void Rank(GuildBattleDay day, JsonObject guildDoc, JsonObject? battle, JsonObject detail, DateTime serverDate, IReadOnlyList<JsonObject>? others = null)
    {
        ArgumentNullException.ThrowIfNull(day);
        ArgumentNullException.ThrowIfNull(guildDoc);
        ArgumentNullException.ThrowIfNull(detail);
        if (detail["guild"] is not JsonObject record) return;
        var guild = guildDoc["guild"] as JsonObject ?? [];
        var level = Math.Max(1, guild.Int("level", 1));
        record["level"] = level;
        var (into, toNext) = day.LevelProgress(level, guild["exp"] is JsonValue e && e.TryGetValue<long>(out var x) ? x : 0);
        detail["exp"] = into;
        detail["exp_to_next_level"] = toNext;
        if (guild["created_time"] is JsonValue c && c.TryGetValue<long>(out var created) && created > 0)
            detail["elapsed_days_count"] = DaysSince(created, serverDate);
        if (day.Rankings is not { } rankings) return;
        var own = new GuildBattleRankings(rankings, []).Own(guildDoc, battle is null ? 0 : Long(battle, "score"), others);
        record["ranking"] = own.Int("rank");
        record["rank"] = own["guild_rank"]?.DeepClone();
        record["rank_code"] = own["guild_rank_code"]?.DeepClone();
        // The best place wears the grade the guild had when it stood there.
        var best = battle?.Int("highest_ranking") ?? 0;
        var bestNow = best <= 0 || own.Int("rank") < best;
        detail["highest_ranking"] = bestNow ? own.Int("rank") : best;
        detail["highest_rank"] = bestNow || battle?["highest_rank_code"] is not JsonValue then
            ? own["guild_rank"]?.DeepClone() : then.GetValue<string>().ToUpperInvariant();
    }

    /// <summary>
    /// Whole server days from the founding day to today: the day turns at midnight Japan time, so a guild founded late
    /// yesterday is a day old this morning.
    /// </summary>
    public static int DaysSince(long createdUnix, DateTime serverDate) =>
        (int)Math.Max(0, (serverDate - (DateTimeOffset.FromUnixTimeSeconds(createdUnix).UtcDateTime + HomeRoutes.DayStartsAfterUtc).Date).TotalDays);

    /// <summary>The player's guild document when she belongs to its guild.</summary>
    private static JsonObject? Guild(PlayerState s)
    {
        var doc = s.Json(GuildRoutes.Document);
        if (doc["guild"] is not JsonObject) return null;
        var me = s.Account.UserId;
        return (doc["members"] as JsonArray ?? []).Any(m => m is JsonObject o && o.Int("user_id") == me) ? doc : null;
    }

    /// <summary>The guild's battle record, made from the boss fixture on first use.</summary>
    private JsonObject State(PlayerState s)
    {
        var doc = s.Json(GuildRoutes.Document);
        // The guild hands each member a few repair items when she first takes part.
        if (!doc.Bool("battle_joined"))
        {
            doc["battle_joined"] = true;
            if (_day.RepairItemId > 0 && _day.StartingRepairItems > 0) Inventory.Add(s, _day.RepairItemId, _day.StartingRepairItems);
        }
        var guardian = _day.GuardianOf(doc);
        if (doc[Battle] is JsonObject battle)
        {
            // A record from before guilds had guardians of their own names the one it was fighting from now on.
            battle["monster_id"] ??= guardian.MonsterId;
            return battle;
        }
        var level = guardian.FirstLevel;
        battle = new JsonObject
        {
            ["monster_id"] = guardian.MonsterId,
            ["level"] = level,
            ["hp"] = guardian.MaxHp(level),
            ["score"] = 0L,
            ["personal_scores"] = new JsonObject(),
            ["histories"] = new JsonArray(),
            ["settled"] = new JsonObject(),
        };
        doc[Battle] = battle;
        return battle;
    }

    private static long Long(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0;

    private JsonObject Status(GameServer server, PlayerState s, JsonObject battle, int? since = null)
    {
        var level = battle.Int("level", 1);
        var me = s.Account.UserId.ToString(CultureInfo.InvariantCulture);
        var today = _day.Today(s);
        var barrier = Barrier(battle);
        var barrierLeft = (int)Math.Max(0, Until(barrier) - s.Now.ToUnixTimeSeconds());
        var refusal = InvokeRefusal(server, s, barrier);
        var next = barrierLeft > 0 ? null : NextScheduled(s, _master());
        var fighting = Fighting(server, s);
        var prayed = Prayed(DayRecord(s, battle), fighting);
        var (news, stamp) = UnreadNews(s, battle, since);
        return new JsonObject
        {
            ["time"] = stamp,
            ["time_left"] = GuildBattleDay.TimeLeft(server, s),
            ["battle_start_time"] = GuildBattleDay.UntilNext(server, s),
            ["background_id"] = _day.BackgroundId,
            ["bgm_id"] = _day.BgmId,
            ["remaining_praying_count"] = Math.Max(0, _day.Prayers - today.Int("prayers")),
            ["prayers_today"] = new JsonArray([.. prayed.Select(id => (JsonNode)Prayer(s, id))]),
            ["repair_item_quantity"] = new JsonObject
            {
                ["item_id"] = _day.RepairItemId, ["item_name"] = _day.RepairItemName, ["quantity"] = Inventory.Count(s, _day.RepairItemId),
            },
            ["barrier_enabled"] = barrierLeft > 0,
            ["barrier_time_left"] = barrierLeft,
            ["barrier_gauge"] = barrier.Int("gauge"),
            ["barrier_stock"] = barrier.Int("stock"),
            ["max_barrier_stock"] = _day.MaxBarrierStock,
            ["rest_barrier_invoke_count"] = Math.Max(0, _day.MaxBarrierInvokes - InvokesToday(s)),
            ["max_barrier_invoke_count"] = _day.MaxBarrierInvokes,
            ["barrier_invoke_ready"] = barrierLeft <= 0 && refusal is null,
            ["has_barrier_invoke_permission"] = MayInvoke(s),
            ["barrier_invoke_error_message"] = refusal ?? "",
            ["next_barrier_schedule_duration"] = next?.Seconds ?? 0,
            ["next_barrier_schedule_time"] = next?.Time ?? "",
            ["barrier_schedule_error_message"] = MayInvoke(s) ? "" : "結界スケジュールを変更する権限がありません",
            ["guild_battle_notifications"] = news,
            ["guild_battle_members"] = fighting,
            ["guild_battle_emblem_effects"] = GuildEmblemRoutes.BattleEffects(server.MasterData(), s),
            ["monster_level"] = level,
            ["monster_hp"] = Long(battle, "hp"),
            ["monster_max_hp"] = GuardianOf(s).MaxHp(level),
            ["score"] = Long(battle, "score"),
            ["personal_score"] = battle["personal_scores"] is JsonObject p ? Long(p, me) : 0,
            ["barrier_bonus_score_scale"] = BarrierRate,
            ["barrier_bonus_score_base_scale"] = BarrierRate,
            ["activated_barrier_bonus_score_scale"] = BarrierRate + PrayerRate * prayed.Count,
        };
    }

    /// <summary>
    /// Who prayed today: each member who did, and each scripted member as she first comes to fight (she prays before her
    /// bout), kept in the guild's day record in the order they prayed.
    /// </summary>
    private List<int> Prayed(JsonObject day, JsonArray fighting)
    {
        var prayed = day["prayers"] as JsonArray ?? [];
        day["prayers"] = prayed;
        var ids = Ids(prayed);
        foreach (var id in fighting.OfType<JsonObject>().Select(m => m.Int("user_id")).Where(id => id > 0 && !ids.Contains(id) && ScriptedUser(id) is not null).ToList())
        {
            ids.Add(id);
            prayed.Add(id);
        }
        return ids;
    }

    private static List<int> Ids(JsonArray list) => [.. list.Select(n => n is JsonValue v && v.TryGetValue<int>(out var id) ? id : 0).Where(id => id > 0)];

    private JsonObject? ScriptedUser(int id) => (_users["users"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(u => u.Int("id") == id);

    /// <summary>The days the guild's record keeps.</summary>
    private const int KeptDays = 14;

    /// <summary>
    /// A member's score this week (Monday to today, server days): her fights the guild's record keeps, so her member
    /// row reads what her battles added to the guild's score.
    /// </summary>
    public static long WeeklyScore(PlayerState s, JsonObject guildDoc, int userId)
    {
        if (guildDoc[Battle]?["histories"] is not JsonArray histories) return 0;
        var today = HomeRoutes.ServerDate(s).Date;
        var monday = today.AddDays(-(((int)today.DayOfWeek + 6) % 7));
        var (from, to) = (monday.ToString("yyyy/MM/dd", CultureInfo.InvariantCulture), DayKey(s));
        return histories.OfType<JsonObject>()
            .Where(h => h.Int("user_id") == userId && (string?)h["date"] is { } day && string.CompareOrdinal(day, from) >= 0 && string.CompareOrdinal(day, to) <= 0)
            .Sum(h => Math.Max(0, Long(h, "score")));
    }

    private static string DayKey(PlayerState s) => HomeRoutes.ServerDate(s).ToString("yyyy/MM/dd", CultureInfo.InvariantCulture);

    /// <summary>The guild's record of a server day (the histories' date): who prayed, in order, and the barriers raised.</summary>
    private static JsonObject DayRecord(PlayerState s, JsonObject battle, string? date = null)
    {
        var days = battle["days"] as JsonObject ?? [];
        battle["days"] = days;
        var key = date ?? DayKey(s);
        if (days[key] is JsonObject record) return record;
        record = new JsonObject { ["prayers"] = new JsonArray(), ["barrier_invokes"] = 0 };
        days[key] = record;
        while (days.Count > KeptDays) days.Remove(days.First().Key);
        return record;
    }

    /// <summary>The barriers the guild raised today.</summary>
    private static int InvokesToday(PlayerState s) =>
        ((s.Json(GuildRoutes.Document)[Battle] as JsonObject)?["days"]?[DayKey(s)] as JsonObject)?.Int("barrier_invokes") ?? 0;

    /// <summary>A member who prayed today, as the prayer list shows her: name, title and leader weapon.</summary>
    private JsonObject Prayer(PlayerState s, int userId)
    {
        var me = userId == s.Account.UserId;
        var user = me ? s.Player : ScriptedUser(userId) ?? GuildRoutes.KnownPlayer(s, userId);
        return new JsonObject
        {
            ["id"] = userId,
            ["name"] = user?["name"]?.DeepClone(),
            ["title"] = (me ? PartyRoutes.WornTitle(s) : user?["title"])?.DeepClone(),
            ["weapon_texture_id"] = me ? Leader(s)?.Int("weapon_texture_id") is > 0 and var t ? t : s.Player.Int("leader_weapon_id") : user?.Int("weapon_texture_id") ?? 0,
        };
    }

    private double PrayerRate => _boss["prayer_bonus_score_scale"] is JsonValue v && v.TryGetValue<double>(out var d) ? d : 0;

    private double BarrierRate => _boss["barrier_bonus_score_scale"] is JsonValue v && v.TryGetValue<double>(out var d) ? d : 1;

    /// <summary>The score's scale: a battle begun under the guild's barrier takes its bonus, raised by today's prayers.</summary>
    private double ScoreScale(bool barrier, int prayers) => barrier ? BarrierRate + PrayerRate * prayers : 1;

    private JsonObject Finish(PlayerState s, RouteRequest r)
    {
        if (Guild(s) is null) return NoGuild();
        var session = r.Segments["id"];
        // The guild's record is shared: a session is named by its player as well.
        var key = s.Account.UserId.ToString(CultureInfo.InvariantCulture) + ":" + session;
        var battle = State(s);
        var settled = battle["settled"] as JsonObject ?? [];
        battle["settled"] = settled;
        var results = s.Json(ResultRoutes.Document);
        if ((results["open"] as JsonObject)?[session] is null)
            return settled[key] is JsonObject done ? (JsonObject)done.DeepClone() : RouteRequest.Error("Error", "バトルが見つかりません");
        var result = r.Str("result") ?? "";
        if (!Results.Contains(result)) return RouteRequest.Error("Error", "バトル結果が正しくありません");
        var body = r.Body as JsonObject ?? [];

        long dealt = 0;
        foreach (var d in body["given_damages"] as JsonArray ?? [])
            if (d is JsonValue v && v.TryGetValue<long>(out var n) && n > 0) dealt = Math.Min(MaxDamage, dealt + n);
        var members = (body["weapon_hps"] as JsonArray)?.Count ?? 0;
        var level = battle.Int("level", 1);
        var guardian = GuardianOf(s);
        var max = guardian.MaxHp(level);
        var before = Math.Clamp(Long(battle, "hp"), 0, max);
        // The guardian takes what it had left at most: that is the damage the guild is credited with.
        var damage = Math.Min(dealt, before);
        var after = before - damage;
        var afterLevel = after == 0 ? level + 1 : level;
        var difficulty = 1 + (level - 1) / Math.Max(1, _boss.Int("difficulty_levels", 3));
        var basic = Math.Floor(damage * (_boss["score_per_damage"] is JsonValue rate && rate.TryGetValue<double>(out var per) ? per : 0.1));

        var doc = s.Json(GuildRoutes.Document);
        var trainings = doc[Trainings] as JsonObject;
        var training = trainings?[session] is JsonValue tv && tv.TryGetValue<bool>(out var t) && t;
        trainings?.Remove(session);
        var barriers = doc[Barriers] as JsonObject;
        var barrier = barriers?[session] is JsonValue bv && bv.TryGetValue<bool>(out var up) && up;
        barriers?.Remove(session);
        var scale = ScoreScale(barrier, Ids(DayRecord(s, battle)["prayers"] as JsonArray ?? []).Count);
        var score = (long)Math.Floor(basic * difficulty * scale);
        var girls = ResultRoutes.PartyOf(s, session);
        var reply = Reply(guardian, level, afterLevel, max, before, after, score, damage, basic, difficulty, scale, members, Affections(s, results, session, members, store: !training));
        // The girls come back as the battle left them; a training's reply only foretells.
        if (!training) reply["lost_flags"] = ResultRoutes.Wound(girls, body);
        (results["open"] as JsonObject)?.Remove(session);
        settled[key] = reply.DeepClone();
        while (settled.Count > MaxSettled) settled.Remove(settled.First().Key);
        if (training) return reply;

        (battle[InBattle] as JsonObject)?.Remove(s.Account.UserId.ToString(CultureInfo.InvariantCulture));
        FillGauge(battle);
        AddNews(s, battle, "{0}が" + damage.ToString("#,0", CultureInfo.InvariantCulture) + "ダメージを与えた");
        if (afterLevel > level) AddNews(s, battle, "{0}が守護獣を撃破！ Lv" + afterLevel.ToString(CultureInfo.InvariantCulture) + "に上昇した");
        battle["level"] = afterLevel;
        battle["hp"] = after == 0 ? guardian.MaxHp(afterLevel) : after;
        battle["score"] = Long(battle, "score") + score;
        var personal = battle["personal_scores"] as JsonObject ?? [];
        battle["personal_scores"] = personal;
        var me = s.Account.UserId.ToString(CultureInfo.InvariantCulture);
        personal[me] = Long(personal, me) + score;
        GuildRoutes.Credit(doc, s.Account.UserId, score);
        var histories = battle["histories"] as JsonArray ?? [];
        battle["histories"] = histories;
        // A fight is won when the guardian falls in it; the client's own word is kept beside.
        histories.Add(new JsonObject
        {
            ["id"] = battle.Int("next_fight_id", histories.Count + 1), ["user_id"] = s.Account.UserId, ["monster_level"] = level,
            ["reached_level"] = afterLevel, ["score"] = score, ["damage"] = damage, ["result"] = afterLevel > level ? "win" : "lose",
            ["reported"] = result, ["date"] = DayKey(s),
        });
        battle["next_fight_id"] = battle.Int("next_fight_id", histories.Count) + 1;
        while (histories.Count > MaxFights) histories.RemoveAt(0);
        return reply;
    }

    /// <summary>The finished sessions whose reply is kept for a repeat, and the fights the record keeps.</summary>
    private const int MaxSettled = 200;
    private const int MaxFights = 500;

    /// <summary>The affection the battle's leader gains.</summary>
    public const int LeaderAffectionGain = 2;

    /// <summary>
    /// Each member's affection growth, from the stored girl in her place (the start kept the deck): the leader gains
    /// <see cref="LeaderAffectionGain"/>, stored unless the battle was a training (whose reply is only a prediction).
    /// </summary>
    private static JsonArray Affections(PlayerState s, JsonObject results, string key, int members, bool store)
    {
        var decks = results["decks"] as JsonObject;
        var ids = decks?[key] as JsonArray ?? [];
        decks?.Remove(key);
        return AffectionGrowths([.. ids.Select(n => n is JsonValue v && v.TryGetValue<int>(out var id) ? Armory.Weapon(s, id) : null)], members, store);
    }

    /// <summary>Each member's affection growth: the leader gains <see cref="LeaderAffectionGain"/> (up to her most), stored when asked.</summary>
    public static JsonArray AffectionGrowths(IReadOnlyList<JsonObject?> girls, int members, bool store)
    {
        var growths = new JsonArray();
        for (var i = 0; i < members; i++)
        {
            var girl = i < girls.Count ? girls[i] : null;
            var most = girl?.Int("max_affection", 100) ?? 100;
            var was = Math.Clamp(girl?.Int("affection") ?? 0, 0, most);
            var now = Math.Min(most, was + (i == 0 ? LeaderAffectionGain : 0));
            if (store && girl is not null) girl["affection"] = now;
            growths.Add(new JsonObject
            {
                ["max_affection"] = most, ["before_affection"] = was, ["after_affection"] = now, ["affection_difference"] = now - was,
                ["before_affection_rank"] = 1, ["after_affection_rank"] = 1, ["affection_up"] = now > was, ["is_small_growth"] = true,
            });
        }
        return growths;
    }

    private static JsonObject Reply(GuildGuardian guardian, int level, int afterLevel, long max, long before, long after, long score, long damage, double basic, int difficulty, double scale, int members, JsonArray affections) =>
        new()
        {
            ["enemy_name"] = guardian.Name,
            ["enemy_element_id"] = guardian.ElementId,
            ["enemy_before_level"] = level,
            ["enemy_after_level"] = afterLevel,
            ["enemy_max_hp"] = max,
            ["enemy_before_hp"] = before,
            ["enemy_after_hp"] = after,
            ["score"] = score,
            ["damage"] = damage,
            ["basic_score"] = basic,
            ["difficulty_bonus_score_scale"] = difficulty,
            ["barrier_bonus_score_scale"] = scale,
            ["wait_time"] = 0,
            ["lost_flags"] = new JsonArray([.. Enumerable.Range(0, members).Select(_ => (JsonNode?)JsonValue.Create(false))]),
            ["affection_growths"] = affections,
        };
}
