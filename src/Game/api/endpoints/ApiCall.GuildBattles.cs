/*
 * Covers a guild battle from preparation to result, with deck repair, prayers, point recovery,
 * barriers, history and rankings around it. The main path is prepare, start, finish: the prepare
 * reply is a GuildBattleToken, the start request takes a token, and the finish call names the
 * session by id. Nothing is stored here, so the caller carries these values from one reply to the
 * next request. Point recovery also runs in two steps, and its execute step needs a transaction
 * id, whereas a prayer's confirm hands nothing on to PrayGuildBattle.
 */
using Vorel;
using static System.FormattableString;

/// <summary>The guild battle.</summary>
public static partial class ApiCall
{
    public class PrepareGuildBattleRequest : ApiRequest
    {
        public int user_deck_sequence;
        /// <summary>
        /// The start request has this flag as well, so a caller hands the choice over twice:
        /// nothing here remembers it between prepare and start.
        /// </summary>
        public bool training;
    }

    public class StartGuildBattleRequest : ApiRequest
    {
        public int user_deck_sequence;
        public int option_number;
        public string? token;
        public float x;
        public float y;
        public bool training;
        /// <summary>
        /// Filled from the training_shield argument of StartGuildBattle; the key the server sees is
        /// training_barrier.
        /// </summary>
        public bool training_barrier;
    }

    public class RepairUserDeckRequest : ApiRequest
    {
        public int user_deck_sequence;
    }

    public class PrayConfirmGuildBattleRequest : ApiRequest
    {
    }

    public class PrayGuildBattleRequest : ApiRequest
    {
    }

    public class GuildBattlePointRecoveryConfirmRequest : ApiRequest
    {
    }

    public class GuildBattlePointRecoveryRequest : ApiRequest
    {
        public int transaction_id;
    }

    public class InvokeGuildBattleBarrierRequest : ApiRequest
    {
    }

    public class UpdateGuildBattleBarrierSchedulesRequest : ApiRequest
    {
        /// <summary>
        /// The three arrays are parallel columns: the elements at one index describe one schedule.
        /// With ids 4 and 5, counts 1 and 0 and enables true and false, schedule 5 is the disabled
        /// one with count 0. Keep equal lengths and one order.
        /// </summary>
        public int[]? guild_battle_barrier_schedule_ids;
        public int[]? barrier_invoke_counts;
        public bool[]? enables;
    }

    /// <summary>The outcome of a guild battle; the session is named by the path.</summary>
    public class FinishGuildBattleRequest : ApiRequest
    {
        public string? result;
        public int clear_time;
        public bool pyrel_drive_finish;
        public bool no_knock_down;
        public bool no_guard;
        public bool all_guard;
        public bool break_finish;
        public int[]? weapon_hps;
        public int[]? weapon_lps;
        /// <summary>
        /// These elements are long where weapon_hps has int, so a damage past 2,147,483,647 still
        /// fits.
        /// </summary>
        public long[]? given_damages;
        public long[]? quest_wave_enemy_ids;
        public long[]? destructed_quest_wave_enemy_ids;
        public int got_ruby;
        public string? log;
        public bool debug;
    }

    public static void GetGuildBattleTop(ReplyHandler<Model.GuildBattleTop>? callback) =>
        RequestGet(Url("/guild_battle/top"), callback);

    public static void GetGuildBattleStatus(ReplyHandler<Model.GuildBattleStatus>? callback) =>
        RequestGet(Url("/guild_battle/status"), callback);

    /// <summary>
    /// Adds the time query item, for example /guild_battle/status?time=90; the overload without the
    /// argument sends no such item.
    /// </summary>
    public static void GetGuildBattleStatus(int time, ReplyHandler<Model.GuildBattleStatus>? callback) =>
        RequestGet(Url(Invariant($"/guild_battle/status?time={time}")), callback);

    public static void PrepareGuildBattle(int userDeckSequence, bool training, ReplyHandler<Model.GuildBattleToken>? callback) =>
        RequestPost(Url("/guild_battle/battle_sessions/prepare"), new PrepareGuildBattleRequest { user_deck_sequence = userDeckSequence, training = training }, callback);

    /// <summary>
    /// Copies seven arguments into the body one for one. Neighbours such as x and y or the two
    /// flags share a type, so named arguments at the call help avoid a swap.
    /// </summary>
    public static void StartGuildBattle(int userDeckSequence, int optionNumber, string? token, float x, float y, bool training, bool training_shield, ReplyHandler<Model.GuildBattleSession>? callback) =>
        RequestPost(Url("/guild_battle/battle_sessions"), new StartGuildBattleRequest { user_deck_sequence = userDeckSequence, option_number = optionNumber, token = token, x = x, y = y, training = training, training_barrier = training_shield }, callback);

    /// <summary>
    /// A PUT to the session's own path, so the id is not in req. Fill req completely first: fields
    /// left alone keep their 0, false or null.
    /// </summary>
    public static void FinishGuildBattle(int battleSessionId, FinishGuildBattleRequest req, ReplyHandler<Model.GuildBattleResult>? callback) =>
        RequestPut(Url(Invariant($"/guild_battle/battle_sessions/{battleSessionId}")), req, callback);

    /// <summary>
    /// The body holds just the deck sequence, so weapons cannot be picked singly.
    /// </summary>
    public static void RepairUserDeck(int userDeckSequence, ReplyHandler<Model.RepairUserDeckResult>? callback) =>
        RequestPost(Url("/guild_battle/user_decks/repair"), new RepairUserDeckRequest { user_deck_sequence = userDeckSequence }, callback);

    public static void PrayConfirmGuildBattle(ReplyHandler<Model.GuildBattlePrayConfirmResult>? callback) =>
        RequestPost(Url("/guild_battle/prays/confirm"), new PrayConfirmGuildBattleRequest(), callback);

    public static void PrayGuildBattle(ReplyHandler<Model.GuildBattlePrayResult>? callback) =>
        RequestPost(Url("/guild_battle/prays"), new PrayGuildBattleRequest(), callback);

    public static void ConfirmGuildBattlePointRecovery(ReplyHandler<Model.GuildBattlePointRecoveryConfirmResponse>? callback) =>
        RequestPost(Url("/guild_battle_point_recovery/confirm"), new GuildBattlePointRecoveryConfirmRequest(), callback);

    public static void ExecuteGuildBattlePointRecovery(int transactionId, ReplyHandler<Model.GuildBattlePointRecoveryResult>? callback) =>
        RequestPost(Url("/guild_battle_point_recovery/execute"), new GuildBattlePointRecoveryRequest { transaction_id = transactionId }, callback);

    /// <summary>
    /// A GET with no body: it fetches the confirm message for the barrier and yields the same reply
    /// type as the extension variant, while InvokeGuildBattleBarrier does the actual invoking.
    /// </summary>
    public static void ConfirmGuildBattleBarrierMessage(ReplyHandler<Model.GuildBattleConfirmBarrier>? callback) =>
        RequestGet(Url("/guild_battle/barrier/confirm_message"), callback);

    public static void ConfirmGuildBattleBarrierExtensionMessage(ReplyHandler<Model.GuildBattleConfirmBarrier>? callback) =>
        RequestGet(Url("/guild_battle/barrier/confirm_extension_message"), callback);

    public static void InvokeGuildBattleBarrier(ReplyHandler<Model.InvokeBarrierResult>? callback) =>
        RequestPost(Url("/guild_battle/barrier/invoke"), new InvokeGuildBattleBarrierRequest(), callback);

    public static void GetGuildBattleBarrierShcedules(int guildId, ReplyHandler<Model.GuildBattleBarrierScheduleList>? callback) =>
        RequestGet(Url(Invariant($"/guild_battle_barrier_schedules/{guildId}")), callback);

    /// <summary>
    /// GET and PUT share this path, and both answer with the schedule list, so a caller can refresh
    /// from the PUT's reply without a second read.
    /// </summary>
    public static void UpdateGuildBattleBarrierSchedules(int guildId, int[]? guildBattleBarrierScheduleIds, int[]? invokeCounts, bool[]? enables, ReplyHandler<Model.GuildBattleBarrierScheduleList>? callback) =>
        RequestPut(Url(Invariant($"/guild_battle_barrier_schedules/{guildId}")), new UpdateGuildBattleBarrierSchedulesRequest { guild_battle_barrier_schedule_ids = guildBattleBarrierScheduleIds, barrier_invoke_counts = invokeCounts, enables = enables }, callback);

    public static void GetGuildBattleDailyResult(ReplyHandler<Model.GuildBattleDailyResult>? callback) =>
        RequestGet(Url("/guild_battle/daily_result"), callback);

    public static void GetGuildBattleHistories(ReplyHandler<Model.GuildBattleHistoryList>? callback) =>
        RequestGet(Url("/guild_battle_histories"), callback);

    public static void GetGuildBattleHistory(int guildBattleHistoryId, ReplyHandler<Model.GuildBattleHistoryDetail>? callback) =>
        RequestGet(Url(Invariant($"/guild_battle_histories/{guildBattleHistoryId}")), callback);

    public static void GetGuildBattleTopRanking(ReplyHandler<Model.GuildBattleTopRanking>? callback) =>
        RequestGet(Url("/guild_battle/top_ranking"), callback);

    public static void GetGuildBattleNearRanking(ReplyHandler<Model.GuildBattleNearRanking>? callback) =>
        RequestGet(Url("/guild_battle/near_ranking"), callback);

    /// <summary>
    /// No guild id is passed, so the server must tell the guild from the caller's identity.
    /// </summary>
    public static void GetGuildBattleMyGuildRanking(ReplyHandler<Model.GuildBattleMyGuildRanking>? callback) =>
        RequestGet(Url("/guild_battle/my_guild_ranking"), callback);

    public static void GetGuildBattleRankingRewards(ReplyHandler<Model.GuildBattleRankingRewardList>? callback) =>
        RequestGet(Url("/guild_battle/ranking_rewards"), callback);
}
