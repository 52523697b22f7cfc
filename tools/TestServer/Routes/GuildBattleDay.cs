using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The guild battle's day on the server's clock (which turns at midnight Japan time): closed in the night, training in the
/// day (<see cref="GameServer.GuildTrainingHours"/>), the battle in the evening (<see cref="GameServer.GuildBattleHours"/>)
/// and its tally from its close to midnight. Each member's allowances of the day (guild points, refills, prayers) start
/// afresh when it turns. Kept in the player's guild document.
/// </summary>
public sealed class GuildBattleDay
{
    public const int DaySeconds = 24 * 60 * 60;

    private const int Hour = 60 * 60;

    /// <summary>The battle's hours of a normal day: 19:00 to 23:00.</summary>
    public static readonly (int Opens, int Closes) BattleHours = (19 * Hour, 23 * Hour);

    /// <summary>The training's hours of a normal day: 08:00 to 23:00.</summary>
    public static readonly (int Opens, int Closes) TrainingHours = (8 * Hour, 23 * Hour);

    /// <summary>The whole day, for a test or walk that fights at any hour.</summary>
    public static readonly (int Opens, int Closes) AllDay = (0, DaySeconds);

    /// <summary>The part of the guild document that holds the member's allowances of today.</summary>
    public const string Document = "battle_today";

    private readonly JsonObject _rules;
    private readonly JsonObject _boss;
    private readonly List<GuildGuardian> _guardians;

    /// <summary>The scripted guilds the player's guild is placed among, when the guild's record shows its place.</summary>
    public JsonObject? Rankings { get; init; }

    /// <param name="rules">The day's rules (fixtures/guild_battle/day.json).</param>
    /// <param name="boss">The scoring and the guardians' table (fixtures/guild_battle/boss.json).</param>
    /// <param name="monsters">The monster records the guardians are drawn from (fixtures/monsters/monsters.json).</param>
    public GuildBattleDay(JsonObject rules, JsonObject? boss = null, JsonObject? monsters = null)
    {
        _rules = rules;
        _boss = boss ?? [];
        _guardians = GuildGuardian.Table(_boss, monsters ?? []);
    }

    /// <summary>
    /// The guardian a guild fights: the one its battle record names once it has one, else the table's for the guild (a
    /// scripted guild's own, a founded guild's by its id). A record kept from before guilds had guardians of their own
    /// names none: its guild goes on with the one every guild fought then, the table's first.
    /// </summary>
    public GuildGuardian GuardianOf(JsonObject? guildDoc)
    {
        var battle = guildDoc?[GuildBattleRoutes.Battle] as JsonObject;
        if (battle is not null && battle["monster_id"] is null) return _guardians[0];
        if (battle?.Int("monster_id") is > 0 and var kept && _guardians.FirstOrDefault(g => g.MonsterId == kept) is { } named) return named;
        var guildId = (guildDoc?["guild"] as JsonObject)?.Int("id") ?? 0;
        return _guardians.FirstOrDefault(g => g.GuildIds.Contains(guildId)) ?? _guardians[(int)((uint)guildId % (uint)_guardians.Count)];
    }

    /// <summary>Every guardian of the table, in its order.</summary>
    public IReadOnlyList<GuildGuardian> Guardians => _guardians;

    public int ReloadInterval => Math.Max(1, _rules.Int("reload_interval", 10));

    /// <summary>The entry conditions the lobby, the battle top and the guardian's detail show; the server's option first.</summary>
    public string Conditions(GameServer server) => server?.GuildBattleConditions ?? (string?)_rules["condition_text"] ?? "";
    /// <summary>The battle top's leaflet: the guild's guide opened on its battle page.</summary>
    public JsonNode? Leaflet => _rules["leaflet"]?.DeepClone();
    private JsonObject EventRules => _rules["event"] as JsonObject ?? [];
    public JsonNode? EventLeaflet => EventRules["leaflet"]?.DeepClone();
    public string EventTexture => (string?)EventRules["texture_name"] ?? "";

    /// <summary>The event's entry in the events' calendar (fixtures/calendar/events.json); 0 for an event that never runs.</summary>
    public int EventCalendarId => EventRules.Int("calendar_id");

    /// <summary>The shop the lobby's shop button opens (a shop of fixtures/shop/catalogue.json in no category).</summary>
    public int GuildShopId => _rules.Int("guild_shop_id");
    public int BackgroundId => _rules.Int("background_id", 1);
    public int BgmId => _rules.Int("bgm_id");
    public int MaxPoint => Math.Max(0, _rules.Int("max_guild_battle_point", 5));
    public int RecoveryDiamond => Math.Max(0, _rules.Int("guild_battle_point_recovery_diamond"));
    public int RecoveryLimit => _rules.Int("guild_battle_point_recovery_count_limit");
    /// <summary>How many entries a day earn the reward for the guild points they spend; 0 offers none.</summary>
    public int ConsumeRewardLimit => Math.Max(0, _rules.Int("gp_consume_reward_limit"));

    /// <summary>What each of those entries earns: the currency or item and how many (platinum, the emblems' currency).</summary>
    public (int ItemId, int Quantity) ConsumeReward =>
        _rules["gp_consume_reward"] is JsonObject reward ? (reward.Int("item_id"), Math.Clamp(reward.Int("quantity"), 0, FieldBounds.Quantity)) : (0, 0);
    public int Prayers => Math.Max(0, _rules.Int("praying_count", 1));

    /// <summary>The guild points a prayer costs.</summary>
    public int PrayCost => Math.Max(0, _rules.Int("pray_guild_battle_point_cost", 1));
    public string PrayEffect => (string?)_rules["pray_effect_text"] ?? "";
    public int RepairItemId => (_rules["repair_item"] as JsonObject)?.Int("item_id") ?? 0;
    public string RepairItemName => (string?)(_rules["repair_item"] as JsonObject)?["item_name"] ?? "";
    public int StartingRepairItems => Math.Max(0, _rules.Int("starting_repair_items"));

    private JsonObject BarrierRules => _rules["barrier"] as JsonObject ?? [];
    public int MaxBarrierStock => Math.Max(0, BarrierRules.Int("max_stock", 3));
    public int StartingBarrierStock => Math.Clamp(BarrierRules.Int("starting_stock"), 0, MaxBarrierStock);
    public int GaugePerBattle => Math.Max(0, BarrierRules.Int("gauge_per_battle", 25));
    public int BarrierSeconds => Math.Max(1, BarrierRules.Int("seconds", 600));
    public int MaxBarrierInvokes => Math.Max(0, BarrierRules.Int("max_invokes", 5));
    public int ScheduleRows => Math.Max(0, BarrierRules.Int("schedule_rows", 3));

    /// <summary>The entry options: each option number and the guild points it costs.</summary>
    public JsonArray Costs => _rules["guild_battle_costs"]?.DeepClone() as JsonArray ?? [];

    /// <summary>The guild points an entry option costs; null for an option the table does not offer.</summary>
    public int? Cost(int option) =>
        (_rules["guild_battle_costs"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(c => c.Int("option_number") == option) is { } c
            ? Math.Max(0, c.Int("guild_battle_point_cost"))
            : null;

    /// <summary>Seconds since the start of the player's server day.</summary>
    private static int SecondsIntoDay(PlayerState s) => (int)(s.Now.UtcDateTime + HomeRoutes.DayStartsAfterUtc).TimeOfDay.TotalSeconds;

    private static (int Opens, int Closes) Hours(GameServer server) => Bounded(server.GuildBattleHours);

    private static (int Opens, int Closes) Bounded((int Opens, int Closes) hours)
    {
        var opens = Math.Clamp(hours.Opens, 0, DaySeconds);
        return (opens, Math.Clamp(hours.Closes, opens, DaySeconds));
    }

    /// <summary>Whether the guild's training is open now: in its hours, unless the server has it off.</summary>
    public static bool TrainingOpen(GameServer server, PlayerState s)
    {
        if (!server.GuildBattleTraining) return false;
        var (opens, closes) = Bounded(server.GuildTrainingHours);
        var now = SecondsIntoDay(s);
        return now >= opens && now < closes;
    }

    /// <summary>Whether the day's battle is being tallied: from its close until the day turns.</summary>
    public static bool Tallying(GameServer server, PlayerState s) => TimeLeft(server, s) <= 0 && SecondsIntoDay(s) >= Hours(server).Closes;

    /// <summary>The line a closed lobby shows of the next battle: its date and opening time.</summary>
    public static string CloseMessage(GameServer server, PlayerState s)
    {
        var until = UntilNext(server, s);
        if (TimeLeft(server, s) > 0 || until <= 0) return "";
        var opens = s.Now.UtcDateTime + HomeRoutes.DayStartsAfterUtc + TimeSpan.FromSeconds(until);
        return opens.ToString("次回開催 M/d HH:mm～", CultureInfo.InvariantCulture);
    }

    /// <summary>Seconds until the battle of today closes; 0 outside its hours.</summary>
    public static int TimeLeft(GameServer server, PlayerState s)
    {
        var (opens, closes) = Hours(server);
        var now = SecondsIntoDay(s);
        return now >= opens && now < closes ? closes - now : 0;
    }

    /// <summary>Seconds until the next battle opens; 0 while one is open.</summary>
    public static int UntilNext(GameServer server, PlayerState s)
    {
        if (TimeLeft(server, s) > 0) return 0;
        var (opens, closes) = Hours(server);
        if (opens == closes) return 0;
        var now = SecondsIntoDay(s);
        return now < opens ? opens - now : DaySeconds - now + opens;
    }

    /// <summary>
    /// The member's allowances of today, started afresh when the server day has turned since they were last read: full
    /// guild points, no refill, spending reward or prayer used, no refill pending.
    /// </summary>
    public JsonObject Today(PlayerState s)
    {
        var doc = s.Json(GuildRoutes.Document);
        var today = HomeRoutes.ServerDate(s).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (doc[Document] is JsonObject day && (string?)day["date"] == today) return day;
        day = new JsonObject
        {
            ["date"] = today,
            ["guild_battle_point"] = MaxPoint,
            ["recoveries"] = 0,
            ["consume_rewards"] = 0,
            ["prayers"] = 0,
            ["prayed"] = new JsonArray(),
        };
        doc[Document] = day;
        return day;
    }

    /// <summary>The guild experience each level ends at (the total to reach the next), the first level's first.</summary>
    public long[] LevelEnds =>
        [.. ((_rules["guild_levels"] as JsonObject)?["level_up_exps"] as JsonArray ?? []).Select(n => n is JsonValue v && v.TryGetValue<long>(out var x) ? Math.Max(1, x) : 1)];

    /// <summary>A guild's experience into its level and the level's whole span; a span of 0 at the level cap.</summary>
    public (long Into, long Span) LevelProgress(int level, long exp)
    {
        var ends = LevelEnds;
        var start = level >= 2 && level - 2 < ends.Length ? ends[level - 2] : 0;
        if (level - 1 >= ends.Length) return (Math.Max(0, exp - start), 0);
        return (Math.Clamp(exp - start, 0, ends[level - 1] - start), ends[level - 1] - start);
    }

    /// <summary>The spending rewards still to be earned today.</summary>
    public int ConsumeRewardsLeft(JsonObject today) => Math.Max(0, ConsumeRewardLimit - today.Int("consume_rewards"));
}
