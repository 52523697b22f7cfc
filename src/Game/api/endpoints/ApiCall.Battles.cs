/*
 * Covers the life of a battle against the server, alone or in a room. A single-player battle is
 * StartBattle followed by FinishBattle with the session id. In co-op a room is created or found
 * and entered, members exchange status and readiness, StartMultiBattle opens the battle,
 * UpdateMultiBattleDamages reports during it, and FinishMultiBattle closes it, after which the
 * result can be read and thanks sent. The room id in the path ties the room calls together, and
 * the caller has to hold it, as nothing is stored here. FinishBattleRequest is also the body of
 * the PvP and tower finishes.
 */
using Vorel;
using static System.FormattableString;

/// <summary>Quest battles and co-op rooms.</summary>
public static partial class ApiCall
{
    /// <summary>
    /// Also the base of StartTowerBattleRequest, so a field added, renamed or removed here changes
    /// the tower's start request as well.
    /// </summary>
    public class StartBattleRequest : ApiRequest
    {
        public int quest_id;
        public int user_deck_sequence;
        public int difficulty;
        public float x;
        public float y;
    }

    public class CreateRoomRequest : ApiRequest
    {
        public int quest_id;
        public int difficulty;
        public bool limited;
        public int user_deck_sequence;
        public int category;
    }

    public class GetFilteredRoomsRequest : ApiRequest
    {
        public int user_deck_sequence;
        public int[]? area_ids;
        public int[]? area_filter_ids;
    }

    public class SearchRoomRequest : ApiRequest
    {
        /// <summary>
        /// Kept as text, so a number such as "0123" is sent with its leading zero; an int would
        /// turn it into 123.
        /// </summary>
        public string? number;
    }

    public class EnterRoomRequest : ApiRequest
    {
        public int user_deck_sequence;
        public int[]? area_filter_ids;
    }

    public class QuitRoomRequest : ApiRequest
    {
    }

    public class UpdateRoomStatusRequest : ApiRequest
    {
        /// <summary>
        /// A string here, while the status in UpdateMultiBattleDamagesRequest is an int; the two
        /// are separate values and cannot be swapped.
        /// </summary>
        public string? status;
    }

    public class UpdateRoomStampRequest : ApiRequest
    {
        public int stamp_id;
    }

    public class ReadyForBattleRequest : ApiRequest
    {
    }

    public class StartMultiBattleRequest : ApiRequest
    {
        public int user_deck_sequence;
        /// <summary>
        /// Both coordinates stay 0 when the battle is started through the overload without a
        /// position.
        /// </summary>
        public float x;
        public float y;
    }

    public class UpdateMultiBattleDamagesRequest : ApiRequest
    {
        /// <summary>
        /// Each element pairs an enemy id with a total, so the array needs one entry per enemy and
        /// not one per hit.
        /// </summary>
        public MultiBattleDamage[]? damages;
        public int status;
        public Model.Room_EnemyRecovery[]? enemy_recoveries;
    }

    public class GetMultiBattleResultRequest : ApiRequest
    {
    }

    public class SayThankYouRequest : ApiRequest
    {
        public int user_id;
    }

    /// <summary>
    /// The empty body of SayThankYouToRoomMemberAll; the path alone says that the whole room is
    /// meant, so no user id is needed.
    /// </summary>
    public class TankAllRequest : ApiRequest
    {
    }

    /// <summary>The outcome of a battle, filled by the battle results.</summary>
    public class FinishBattleRequest : ApiRequest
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
        /// Held as long, as is the damage in MultiBattleDamage, so sums above 2,147,483,647 still
        /// fit.
        /// </summary>
        public long[]? given_damages;
        public long[]? quest_wave_enemy_ids;
        public long[]? destructed_quest_wave_enemy_ids;
        public int got_ruby;
        public bool diverged;
        /// <summary>
        /// Written by FinishBattle just before sending. The PvP, tower and room finishes leave it
        /// alone, so it then holds whatever the caller put there, or 0.
        /// </summary>
        public int battle_session_id;
        /// <summary>
        /// Written by FinishMultiBattle only; it stays 0 in a new record that is finished any other
        /// way.
        /// </summary>
        public int room_id;
        public string? log;
        public bool debug;
    }

    /// <summary>Running damage total against one enemy (an array element, no token of its own).</summary>
    public class MultiBattleDamage
    {
        /// <summary>
        /// Identifies the enemy with the same long type as quest_wave_enemy_ids in the finish
        /// record.
        /// </summary>
        public long quest_wave_enemy_id;
        public long damage;
    }

    /// <summary>
    /// The deck comes first and the quest second in the parameters, both plain ints, so swapped
    /// arguments would compile unnoticed.
    /// </summary>
    public static void StartBattle(int userDeckSequence, int questId, int difficulty, float x, float y, ReplyHandler<Model.BattleSession>? callback) =>
        RequestPost(Url("/battle_sessions"), new StartBattleRequest { quest_id = questId, user_deck_sequence = userDeckSequence, difficulty = difficulty, x = x, y = y }, callback);

    /// <summary>Writes the session id into the caller's record, so a resubmission after an interruption carries the same one.</summary>
    public static void FinishBattle(int id, FinishBattleRequest req, ReplyHandler<Model.BattleResult>? callback)
    {
        // Must come before the request is issued so that the body carries the id. The same id goes
        // into the path: 57 gives battle_session_id 57 and "/battle_sessions/57/finish". A null
        // record throws here, before anything is sent.
        req.battle_session_id = id;
        RequestPost(Url(Invariant($"/battle_sessions/{id}/finish")), req, callback);
    }

    public static void CreateRoom(int questId, int difficulty, bool limited, int userDeckSequence, int category, ReplyHandler<Model.RoomCreateResult>? callback) =>
        RequestPost(Url("/rooms"), new CreateRoomRequest { quest_id = questId, difficulty = difficulty, limited = limited, user_deck_sequence = userDeckSequence, category = category }, callback);

    /// <summary>
    /// A POST, because the two id arrays travel in the body and not in a query string. Either may
    /// be null and is passed on as it is.
    /// </summary>
    public static void GetFilteredRooms(int userDeckSequence, int[]? areaIds, int[]? areaFilterIds, ReplyHandler<Model.RoomList>? callback) =>
        RequestPost(Url("/rooms/filterings"), new GetFilteredRoomsRequest { user_deck_sequence = userDeckSequence, area_ids = areaIds, area_filter_ids = areaFilterIds }, callback);

    /// <summary>
    /// Looks a room up by its number text, whereas GetRoom needs the numeric room id used in the
    /// paths.
    /// </summary>
    public static void SearchRoom(string? number, ReplyHandler<Model.SearchRoomResult>? callback) =>
        RequestPost(Url("/rooms/search"), new SearchRoomRequest { number = number }, callback);

    public static void GetRoom(int roomId, ReplyHandler<Model.Room>? callback) =>
        RequestGet(Url(Invariant($"/rooms/{roomId}")), callback);

    public static void EnterRoom(int roomId, int userDeckSequence, int[]? areaFilterIds, ReplyHandler<Model.RoomEnterResult>? callback) =>
        RequestPost(Url(Invariant($"/rooms/{roomId}/enter")), new EnterRoomRequest { user_deck_sequence = userDeckSequence, area_filter_ids = areaFilterIds }, callback);

    public static void QuitRoom(int roomId, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url(Invariant($"/rooms/{roomId}/quit")), new QuitRoomRequest(), callback);

    /// <summary>
    /// The one room call that uses PUT. It replies with a Room_Status, like GetRoomStatus and
    /// ReadyForBattle, so the same handler can process all three.
    /// </summary>
    public static void UpdateRoomStatus(int roomId, string? status, ReplyHandler<Model.Room_Status>? callback) =>
        RequestPut(Url(Invariant($"/rooms/{roomId}/status")), new UpdateRoomStatusRequest { status = status }, callback);

    public static void UpdateRoomStamp(int roomId, int stampId, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url(Invariant($"/rooms/{roomId}/update_stamp")), new UpdateRoomStampRequest { stamp_id = stampId }, callback);

    public static void ReadyForBattle(int roomId, ReplyHandler<Model.Room_Status>? callback) =>
        RequestPost(Url(Invariant($"/rooms/{roomId}/ready")), new ReadyForBattleRequest(), callback);

    /// <summary>
    /// Sends the position 0, 0, since x and y are left unset; the server gets no sign that a
    /// position was omitted.
    /// </summary>
    public static void StartMultiBattle(int roomId, int userDeckSequence, ReplyHandler<Model.BattleSession>? callback) =>
        RequestPost(Url(Invariant($"/rooms/{roomId}/start_battle")), new StartMultiBattleRequest { user_deck_sequence = userDeckSequence }, callback);

    public static void StartMultiBattle(int roomId, int userDeckSequence, float x, float y, ReplyHandler<Model.BattleSession>? callback) =>
        RequestPost(Url(Invariant($"/rooms/{roomId}/start_battle")), new StartMultiBattleRequest { user_deck_sequence = userDeckSequence, x = x, y = y }, callback);

    public static void GetRoomStatus(int roomId, ReplyHandler<Model.Room_Status>? callback) =>
        RequestGet(Url(Invariant($"/rooms/{roomId}/status")), callback);

    /// <summary>The periodic sync passes both flags off, so a lost report stays silent; the next one carries the running totals again.</summary>
    public static void UpdateMultiBattleDamages(int roomId, MultiBattleDamage[]? damages, int status, Model.Room_EnemyRecovery[]? enemyRecoveries, bool showError, bool enableRetry, ReplyHandler<Model.Room_DamageList>? callback) =>
        RequestPost(Url(Invariant($"/rooms/{roomId}/update_damages")), new UpdateMultiBattleDamagesRequest { damages = damages, status = status, enemy_recoveries = enemyRecoveries }, callback, showError, enableRetry);

    /// <summary>Writes the room id into the caller's record, as the single-player finish does with its session.</summary>
    public static void FinishMultiBattle(int roomId, FinishBattleRequest req, ReplyHandler<Model.BattleResult>? callback)
    {
        // Changes the caller's own object, so a record kept for a later resend already names its
        // room. A battle_session_id set earlier is left in place and sent along.
        req.room_id = roomId;
        RequestPost(Url(Invariant($"/rooms/{roomId}/finish_battle")), req, callback);
    }

    /// <summary>A POST with an empty record, although it only reads.</summary>
    public static void GetMultiBattleResult(int roomId, ReplyHandler<Model.BattleResult>? callback) =>
        RequestPost(Url(Invariant($"/rooms/{roomId}/battle_result")), new GetMultiBattleResultRequest(), callback);

    /// <summary>
    /// Thanks one member, named by user id in the body; the room comes from the path.
    /// </summary>
    public static void SayThankYouToRoomMember(int roomId, int userId, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url(Invariant($"/rooms/{roomId}/thanks")), new SayThankYouRequest { user_id = userId }, callback);

    public static void SayThankYouToRoomMemberAll(int roomId, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url(Invariant($"/rooms/{roomId}/thanks/all")), new TankAllRequest(), callback);
}
