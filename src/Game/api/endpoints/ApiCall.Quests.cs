/*
 * Sends the requests that lead a player from worlds and areas down to dungeons and quests, and
 * those for hunts, mini missions and scenarios. The lists narrow step by step: a world id selects
 * continents, an area id dungeons, and a dungeon id quests. Reads usually put their ids into the
 * path or query, while actions post a request record; replies arrive through the ReplyHandler.
 * Several methods share an address or a record, so the verb, the end of the path or the one filled
 * field tells them apart.
 */
using Vorel;
using static System.FormattableString;

/// <summary>The way to a quest, hunts, mini missions and scenarios.</summary>
public static partial class ApiCall
{
    public class GetUserAreasRequest : ApiRequest
    {
        public int[]? area_ids;
    }

    public class OpenEventAreaRequest : ApiRequest
    {
    }

    public class MoveAreaRequest : ApiRequest
    {
        public int current_filter_id;
        public int[]? customize_filter_ids;
    }

    /// <summary>
    /// Has the same two fields as MoveAreaRequest, but belongs to the log call, which names no
    /// area.
    /// </summary>
    public class SendAreaFilterLogRequest : ApiRequest
    {
        public int current_filter_id;
        public int[]? customize_filter_ids;
    }

    public class StartHuntRequest : ApiRequest
    {
        public int user_deck_sequence;
        public int hunt_quest_id;
    }

    /// <summary>
    /// Sent by both ConfirmHuntResult and CancelHunt, so a field added here would go out with both.
    /// </summary>
    public class ConfirmHuntResultRequest : ApiRequest
    {
    }

    public class ReceiveMiniMissionRewardRequest : ApiRequest
    {
    }

    public class ReceiveMiniMissionRewardsRequest : ApiRequest
    {
        public int[]? ids;
    }

    public class UpdateMiniGameScoreRequest : ApiRequest
    {
        public int score;
    }

    /// <summary>
    /// The three read methods each fill one field and leave the others at null or 0. ReadScenario
    /// with id 7 sets scenario_id 7, quest_id 0 and a null sheet_name, so the filled field shows
    /// how the scenario was named.
    /// </summary>
    public class ReadScenarioRequest : ApiRequest
    {
        public string? sheet_name;
        public int scenario_id;
        public int quest_id;
    }

    /// <summary>
    /// The fields stand in another order than the parameters of PostScenarioLog, where scenario_id
    /// comes before quest_id. The initialiser assigns by name, so only the caller's argument order
    /// matters.
    /// </summary>
    public class PostScenarioLogRequest : ApiRequest
    {
        public string? action_name;
        public string? sheet_name;
        public int quest_id;
        public int scenario_id;
    }

    public static void GetQuestMenu(ReplyHandler<Model.QuestSelectMenu>? callback) =>
        RequestGet(Url("/quests/menu"), callback);

    public static void GetUserWorlds(ReplyHandler<Model.UserWorldList>? callback) =>
        RequestGet(Url("/user_worlds"), callback);

    public static void GetUserContinents(int worldId, ReplyHandler<Model.UserContinentList>? callback) =>
        RequestGet(Url(Invariant($"/user_continents?world_id={worldId}")), callback);

    public static void GetAllUserAreas(ReplyHandler<Model.UserAreaAllList>? callback) =>
        RequestGet(Url("/user_areas/all"), callback);

    /// <summary>
    /// Same address and result type as GetAllUserAreas, but a POST, so the ids can go in the body.
    /// A null array is passed on as null and doesn't fall back to the GET.
    /// </summary>
    public static void GetUserAreas(int[]? areaIds, ReplyHandler<Model.UserAreaAllList>? callback) =>
        RequestPost(Url("/user_areas/all"), new GetUserAreasRequest { area_ids = areaIds }, callback);

    public static void OpenEventArea(int areaId, ReplyHandler<Model.OpenEventAreaResult>? callback) =>
        RequestPost(Url(Invariant($"/areas/{areaId}/open")), new OpenEventAreaRequest(), callback);

    /// <summary>
    /// Leaves the filter fields at their defaults, so MoveArea(5, callback) sends the same values
    /// as MoveArea(5, 0, null, callback): a filter id of 0 and no customize ids.
    /// </summary>
    public static void MoveArea(int areaId, ReplyHandler<Model.MoveAreaResult>? callback) =>
        RequestPost(Url(Invariant($"/areas/{areaId}/move")), new MoveAreaRequest(), callback);

    public static void MoveArea(int areaId, int currentFilterId, int[]? customizeFilterIds, ReplyHandler<Model.MoveAreaResult>? callback) =>
        RequestPost(Url(Invariant($"/areas/{areaId}/move")), new MoveAreaRequest { current_filter_id = currentFilterId, customize_filter_ids = customizeFilterIds }, callback);

    public static void SendAreaFilterLog(int currentFilterId, int[]? customizeFilterIds, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url("/logs/area_filter"), new SendAreaFilterLogRequest { current_filter_id = currentFilterId, customize_filter_ids = customizeFilterIds }, callback);

    public static void GetUserDungeons(int areaId, ReplyHandler<Model.UserDungeonList>? callback) =>
        RequestGet(Url(Invariant($"/user_dungeons?area_id={areaId}")), callback);

    public static void GetUserQuests(int dungeon_id, ReplyHandler<Model.UserQuestList>? callback) =>
        RequestGet(Url(Invariant($"/user_quests?dungeon_id={dungeon_id}")), callback);

    public static void GetAllAdventSchedules(ReplyHandler<Model.AdventScheduleList>? callback) =>
        RequestGet(Url("/advent_schedules/all"), callback);

    public static void GetMonster(int monsterId, ReplyHandler<Model.MonsterDetail>? callback) =>
        RequestGet(Url(Invariant($"/monsters/{monsterId}")), callback);

    public static void GetUserHuntQuests(ReplyHandler<Model.UserHuntQuestList>? callback) =>
        RequestGet(Url("/user_hunt_quests"), callback);

    public static void GetHuntSessions(ReplyHandler<Model.HuntSessionList>? callback) =>
        RequestGet(Url("/hunt_sessions"), callback);

    /// <summary>
    /// Posting to /hunt_sessions starts a hunt, while GetHuntSessions reads the list from the same
    /// address. Both arguments are ints, so a deck sequence and quest id in the wrong order would
    /// still compile.
    /// </summary>
    public static void StartHunt(int userDeckSequence, int huntQuestId, ReplyHandler<Model.HuntSession>? callback) =>
        RequestPost(Url("/hunt_sessions"), new StartHuntRequest { user_deck_sequence = userDeckSequence, hunt_quest_id = huntQuestId }, callback);

    /// <summary>
    /// The come_back ending makes this a cancel, since the empty record is the one
    /// ConfirmHuntResult sends too. The reply is the session, not the HuntHistory that a confirmed
    /// result gives.
    /// </summary>
    public static void CancelHunt(int huntSessionId, ReplyHandler<Model.HuntSession>? callback) =>
        RequestPost(Url(Invariant($"/hunt_sessions/{huntSessionId}/come_back")), new ConfirmHuntResultRequest(), callback);

    public static void ConfirmHuntResult(int huntSessionId, ReplyHandler<Model.HuntHistory>? callback) =>
        RequestPost(Url(Invariant($"/hunt_sessions/{huntSessionId}/confirm_result")), new ConfirmHuntResultRequest(), callback);

    public static void GetUserMiniMissions(ReplyHandler<Model.UserMiniMissionList>? callback) =>
        RequestGet(Url("/user_mini_missions"), callback);

    /// <summary>
    /// One mission is named in the path, so the body is empty; the plural method sends its ids in
    /// the body instead. Both give the same result type, so a caller can handle them with one
    /// callback.
    /// </summary>
    public static void ReceiveMiniMissionReward(int userMiniMissionId, ReplyHandler<Model.ReceiveMiniMissionRewardResult>? callback) =>
        RequestPost(Url(Invariant($"/user_mini_missions/{userMiniMissionId}/receive_reward")), new ReceiveMiniMissionRewardRequest(), callback);

    public static void ReceiveMiniMissionRewards(int[]? userMiniMissionIds, ReplyHandler<Model.ReceiveMiniMissionRewardResult>? callback) =>
        RequestPost(Url("/user_mini_missions/receive_rewards"), new ReceiveMiniMissionRewardsRequest { ids = userMiniMissionIds }, callback);

    public static void UpdateMiniGameScore(int score, ReplyHandler<Model.MiniGameResult>? callback) =>
        RequestPost(Url("/mini_game/update_score"), new UpdateMiniGameScoreRequest { score = score }, callback);

    public static void GetUserScenarioData(ReplyHandler<Model.UserScenarioData>? callback) =>
        RequestGet(Url("/user_scenarios/data"), callback);

    /// <summary>The sheet name is escaped, so it stays one query value.</summary>
    public static void GetScenarioRelationData(string? scenarioName, ReplyHandler<Model.ScenarioSheetRelationList>? callback) =>
        RequestGet(Url(Invariant($"/scenario_sheet_relations?sheet_name={EscapeQuery(scenarioName)}")), callback);

    public static void ReadScenario(string? sheetName, ReplyHandler<Model.ReadScenarioResult>? callback) =>
        RequestPost(Url("/user_scenarios/read"), new ReadScenarioRequest { sheet_name = sheetName }, callback);

    public static void ReadScenario(int scenarioId, ReplyHandler<Model.ReadScenarioResult>? callback) =>
        RequestPost(Url("/user_scenarios/read"), new ReadScenarioRequest { scenario_id = scenarioId }, callback);

    /// <summary>
    /// Needs its own name, because an overload taking a quest id would have the same signature as
    /// the one taking a scenario id.
    /// </summary>
    public static void ReadScenarioByQuestId(int questId, ReplyHandler<Model.ReadScenarioResult>? callback) =>
        RequestPost(Url("/user_scenarios/read"), new ReadScenarioRequest { quest_id = questId }, callback);

    /// <summary>A reading log whose reply nobody waits for; a failure still shows its dialog and offers the retry.</summary>
    public static void PostScenarioLog(string? action_name, string? sheet_name, int scenario_id, int quest_id, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url("/user_scenarios/log"), new PostScenarioLogRequest { action_name = action_name, sheet_name = sheet_name, quest_id = quest_id, scenario_id = scenario_id }, callback);

    /// <summary>
    /// The id is an int, so it needs no escaping in the path, unlike the string key of
    /// GetTutorialScenario.
    /// </summary>
    public static void GetScenarioPages(int scenarioId, ReplyHandler<Model.ScenarioPageList>? callback) =>
        RequestGet(Url(Invariant($"/scenarios/{scenarioId}/scenario_pages")), callback);

    /// <summary>The key is escaped, so it stays one path segment.</summary>
    public static void GetTutorialScenario(string? key, ReplyHandler<Model.TutorialScenario>? callback) =>
        RequestGet(Url(Invariant($"/tutorial_scenarios/{EscapeSegment(key)}")), callback);
}
