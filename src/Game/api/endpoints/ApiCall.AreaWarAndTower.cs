/*
 * Sends the PvP and tower requests to the server: each method builds a path with Url, puts its
 * arguments into a request record where there is a body, and hands both to RequestGet, RequestPost
 * or RequestPut with the caller's callback. The methods keep no state between calls, so ids and
 * tokens from one reply must be carried to the next call by the caller. A tower battle goes
 * through PrepareTowerBattle, StartTowerBattle and FinishTowerBattle, linked by a token and then a
 * session id. Point recovery and enemy reset come as a confirm call and an execute call that takes
 * a transaction id.
 */
using Vorel;
using static System.FormattableString;

/// <summary>The area war and the tower.</summary>
public static partial class ApiCall
{
    /// <summary>
    /// Has no fields on purpose: it goes to the same path as ConfirmBattleTargetRequest, and the
    /// missing user_id is what sets the two requests apart.
    /// </summary>
    public class PickUpBattleTargetRequest : ApiRequest
    {
    }

    public class ConfirmBattleTargetRequest : ApiRequest
    {
        public int user_id;
    }

    public class StartPvpBattleRequest : ApiRequest
    {
        public int user_id;
        public int user_deck_sequence;
        public bool random_matching;
        /// <summary>
        /// Stays null when the battle is started through the overload without items.
        /// </summary>
        public int[]? item_ids;
        public float x;
        public float y;
    }

    public class UpdateUserDeckDefensePlanRequest : ApiRequest
    {
        /// <summary>
        /// Filled with the constant 1 by UpdateUserDeckDefensePlan, not from a parameter.
        /// </summary>
        public int user_deck_sequence;
        public int[]? defense_plan_ids;
    }

    public class PrepareTowerBattleRequest : ApiRequest
    {
        public int tower_stage_id;
        public int timestamp;
        public int user_deck_sequence;
    }

    /// <summary>The inherited quest, difficulty and tap position stay 0.</summary>
    public class StartTowerBattleRequest : StartBattleRequest
    {
        public int tower_stage_id;
        public int cost;
        /// <summary>
        /// Passed through unchanged from the caller; PrepareTowerBattle is the call that replies
        /// with a TowerBattleToken.
        /// </summary>
        public string? token;
    }

    public class TowerBattlePointRecoveryConfirmRequest : ApiRequest
    {
    }

    public class TowerBattlePointRecoveryRequest : ApiRequest
    {
        /// <summary>
        /// Supplied by the caller of the execute step; the confirm request has no field for it.
        /// </summary>
        public int transaction_id;
    }

    public class TowerStageEnemyResetConfirmRequest : ApiRequest
    {
    }

    public class TowerStageEnemyResetRequest : ApiRequest
    {
        public int transaction_id;
    }

    public static void GetBattleAreas(ReplyHandler<Model.AreaList>? callback) =>
        RequestGet(Url("/areas/battle"), callback);

    public static void GetBattleUserAreas(ReplyHandler<Model.UserAreaList>? callback) =>
        RequestGet(Url("/user_areas/battle"), callback);

    public static void GetMyRanking(ReplyHandler<Model.MyRanking>? callback) =>
        RequestGet(Url("/pvp/my_rank"), callback);

    /// <summary>
    /// Names no opponent, so the choice is left to the server. The reply has the same type as that
    /// of ConfirmBattleTarget, so one handler can serve both.
    /// </summary>
    public static void PickUpBattleTarget(ReplyHandler<Model.PvpTargetUser>? callback) =>
        RequestPost(Url("/pvp/confirm_target"), new PickUpBattleTargetRequest(), callback);

    public static void ConfirmBattleTarget(int userId, ReplyHandler<Model.PvpTargetUser>? callback) =>
        RequestPost(Url("/pvp/confirm_target"), new ConfirmBattleTargetRequest { user_id = userId }, callback);

    public static void GetPvpUserItems(ReplyHandler<Model.UserItemList>? callback) =>
        RequestGet(Url("/user_items/pvp"), callback);

    /// <summary>
    /// Leaves item_ids null instead of sending an empty array; use the other overload to bring
    /// items.
    /// </summary>
    public static void StartPvpBattle(int userId, int userDeckSequence, bool randomMatching, float x, float y, ReplyHandler<Model.BattleSession>? callback) =>
        RequestPost(Url("/pvp/start_battle"), new StartPvpBattleRequest { user_id = userId, user_deck_sequence = userDeckSequence, random_matching = randomMatching, x = x, y = y }, callback);

    /// <summary>
    /// Differs from the shorter overload only in item_ids. Passing null here builds the same record
    /// as that overload does.
    /// </summary>
    public static void StartPvpBattle(int userId, int userDeckSequence, bool randomMatching, int[]? item_ids, float x, float y, ReplyHandler<Model.BattleSession>? callback) =>
        RequestPost(Url("/pvp/start_battle"), new StartPvpBattleRequest { user_id = userId, user_deck_sequence = userDeckSequence, random_matching = randomMatching, item_ids = item_ids, x = x, y = y }, callback);

    /// <summary>
    /// Sends the record just as the caller filled it. The path holds no id and, unlike
    /// FinishBattle, nothing is written into battle_session_id, so any id the request needs must be
    /// set beforehand.
    /// </summary>
    public static void FinishPvpBattle(FinishBattleRequest req, ReplyHandler<Model.BattleResult>? callback) =>
        RequestPost(Url("/pvp/finish_battle"), req, callback);

    public static void GetRanking(ReplyHandler<Model.Ranking>? callback) =>
        RequestGet(Url("/rankings/world"), callback);

    /// <summary>
    /// Invariant formats the id independently of the device's culture, so area 12 gives
    /// "/rankings/area?area_id=12" everywhere.
    /// </summary>
    public static void GetAreaRanking(int areaId, ReplyHandler<Model.Ranking>? callback) =>
        RequestGet(Url(Invariant($"/rankings/area?area_id={areaId}")), callback);

    public static void GetChampions(ReplyHandler<Model.ChampionList>? callback) =>
        RequestGet(Url("/champions"), callback);

    public static void GetPvpRankingRewards(ReplyHandler<Model.PvpRankingRewardList>? callback) =>
        RequestGet(Url("/pvp_ranking_rewards"), callback);

    public static void GetDefensePlans(ReplyHandler<Model.DefensePlanList>? callback) =>
        RequestGet(Url("/defense_plans"), callback);

    /// <summary>
    /// Works on deck sequence 1 only; supporting another deck means adding a parameter here. The
    /// array goes out as given, null included.
    /// </summary>
    public static void UpdateUserDeckDefensePlan(int[]? defensePlanIds, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url("/user_decks/update_defense_plan"), new UpdateUserDeckDefensePlanRequest { user_deck_sequence = 1, defense_plan_ids = defensePlanIds }, callback);

    public static void GetTowerTop(ReplyHandler<Model.TowerTop>? callback) =>
        RequestGet(Url("/tower/top"), callback);

    /// <summary>
    /// The timestamp comes from the caller and is not read from a clock here, so the caller decides
    /// which moment is sent.
    /// </summary>
    public static void PrepareTowerBattle(int towerStageId, int timestamp, int userDeckSequence, ReplyHandler<Model.TowerBattleToken>? callback) =>
        RequestPost(Url("/tower/battle_sessions/prepare"), new PrepareTowerBattleRequest { tower_stage_id = towerStageId, timestamp = timestamp, user_deck_sequence = userDeckSequence }, callback);

    /// <summary>
    /// Sets user_deck_sequence through the field inherited from StartBattleRequest; the other
    /// fields it fills are the tower's own.
    /// </summary>
    public static void StartTowerBattle(int userDeckSequence, int towerStageId, int cost, string? token, ReplyHandler<Model.TowerBattleSession>? callback) =>
        RequestPost(Url("/tower/battle_sessions"), new StartTowerBattleRequest { user_deck_sequence = userDeckSequence, tower_stage_id = towerStageId, cost = cost, token = token }, callback);

    /// <summary>
    /// The session is identified by the path alone: id 57 is put to "/tower/battle_sessions/57".
    /// The record's battle_session_id is not touched, so it stays 0 unless the caller has set it.
    /// </summary>
    public static void FinishTowerBattle(int battleSessionId, FinishBattleRequest req, ReplyHandler<Model.TowerBattleResult>? callback) =>
        RequestPut(Url(Invariant($"/tower/battle_sessions/{battleSessionId}")), req, callback);

    public static void ConfirmTowerBattlePointRecovery(ReplyHandler<Model.TowerBattlePointRecoveryConfirmResponse>? callback) =>
        RequestPost(Url("/tower_battle_point_recovery/confirm"), new TowerBattlePointRecoveryConfirmRequest(), callback);

    /// <summary>
    /// Needs a transaction id obtained before this call; nothing here checks it or runs the confirm
    /// step first.
    /// </summary>
    public static void ExecuteTowerBattlePointRecovery(int transactionId, ReplyHandler<Model.TowerBattlePointRecoveryResult>? callback) =>
        RequestPost(Url("/tower_battle_point_recovery/execute"), new TowerBattlePointRecoveryRequest { transaction_id = transactionId }, callback);

    public static void ConfirmTowerStageEnemyReset(ReplyHandler<Model.TowerStageEnemyResetConfirmResponse>? callback) =>
        RequestPost(Url("/tower_stage_enemy_reset/confirm"), new TowerStageEnemyResetConfirmRequest(), callback);

    /// <summary>
    /// Same two-step pattern as point recovery, but with its own paths and result type, so the
    /// transaction ids of the two flows should be kept apart.
    /// </summary>
    public static void ExecuteTowerStageEnemyReset(int transactionId, ReplyHandler<Model.TowerStageEnemyResetResult>? callback) =>
        RequestPost(Url("/tower_stage_enemy_reset/execute"), new TowerStageEnemyResetRequest { transaction_id = transactionId }, callback);
}
