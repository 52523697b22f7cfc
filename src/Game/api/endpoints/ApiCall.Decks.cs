/*
 * Builds the requests for reading and saving decks and for awakening jobs. Each method sends a
 * single request: numbers for the path or query are formatted through Invariant, body values are
 * copied into a request object, and the reply reaches the caller through the ReplyHandler. Two
 * flows take two calls. Unlocking a pattern needs the transaction id from its confirm call, while
 * awakening a job confirms and executes with the same weapon and job ids.
 */
using Vorel;
using static System.FormattableString;

/// <summary>Jobs, decks, deck patterns, skill categories and job awakening.</summary>
public static partial class ApiCall
{
    public class RenameUserDeckPatternRequest : ApiRequest
    {
        public string? name;
    }

    public class ConfirmUnlockDeckPatternRequest : ApiRequest
    {
    }

    public class UnlockDeckPatternRequest : ApiRequest
    {
        public int transaction_id;
    }

    /// <summary>
    /// Carries both ids because the confirm path names neither; AwakenUserJobRequest can drop the
    /// job id, which its path holds.
    /// </summary>
    public class ConfirmAwakenUserJobRequest : ApiRequest
    {
        public int user_weapon_id;
        public int user_job_id;
    }

    public class AwakenUserJobRequest : ApiRequest
    {
        public int user_weapon_id;
    }

    /// <summary>One deck to save; an empty position is id 0, never left out.</summary>
    public class UpdateUserDeckRequest : ApiRequest
    {
        public int deck_type;
        public int sequence;
        public int user_job_id1;
        public int user_job_id2;
        public int user_job_id3;
        public int user_weapon_id1;
        public int user_weapon_id2;
        public int user_weapon_id3;
        public int user_picture_id1;
        public int user_picture_id2;
        public int user_picture_id3;
    }

    /// <summary>The decks to save, one element per deck.</summary>
    public class UpdateUserDecksRequest : ApiRequest
    {
        public UpdateUserDeckRequest[]? user_decks;
    }

    /// <summary>A saved deck pattern; the keys put the number before "_id", unlike the deck record.</summary>
    public class UpdateUserDeckPatternRequest : ApiRequest
    {
        /// <summary>
        /// Jobs and weapons are the whole pattern: there are no picture ids, and the slot is named
        /// by the path's sequence, not by a field.
        /// </summary>
        public int user_job1_id;
        public int user_job2_id;
        public int user_job3_id;
        public int user_weapon1_id;
        public int user_weapon2_id;
        public int user_weapon3_id;
    }

    public static void GetUserJobs(ReplyHandler<Model.UserJobList>? callback) =>
        RequestGet(Url("/user_jobs"), callback);

    public static void GetUserDecks(ReplyHandler<Model.UserDeckList>? callback) =>
        RequestGet(Url("/user_decks"), callback);

    /// <summary>
    /// Asks for deck data with no battle named; the quest, hunt and tower variants hit the same
    /// path and add one query item.
    /// </summary>
    public static void GetUserDeckData(ReplyHandler<Model.UserDeckData>? callback) =>
        RequestGet(Url("/user_decks/data"), callback);

    /// <summary>
    /// For questId 12 the address ends in /user_decks/data?quest_id=12. Invariant keeps the
    /// number's text the same whatever culture the device uses.
    /// </summary>
    public static void GetQuestUserDeckData(int questId, ReplyHandler<Model.UserDeckData>? callback) =>
        RequestGet(Url(Invariant($"/user_decks/data?quest_id={questId}")), callback);

    public static void GetHuntUserDeckData(int huntQuestId, ReplyHandler<Model.UserDeckData>? callback) =>
        RequestGet(Url(Invariant($"/user_decks/data?hunt_quest_id={huntQuestId}")), callback);

    public static void GetTowerUserDeckData(int towerStageId, ReplyHandler<Model.UserDeckData>? callback) =>
        RequestGet(Url(Invariant($"/user_decks/data?tower_stage_id={towerStageId}")), callback);

    /// <summary>
    /// Leaves the training item out altogether, whereas the overload with the flag writes it even
    /// for false.
    /// </summary>
    public static void GetGuildBattleUserDeckData(ReplyHandler<Model.UserDeckData>? callback) =>
        RequestGet(Url("/guild_battle/user_decks/data"), callback);

    /// <summary>The flag goes into the query as "True" or "False".</summary>
    public static void GetGuildBattleUserDeckData(bool training, ReplyHandler<Model.UserDeckData>? callback) =>
        RequestGet(Url(Invariant($"/guild_battle/user_decks/data?training={training}")), callback);

    public static void UpdateUserDecks(UpdateUserDecksRequest req, ReplyHandler<Model.UpdateUserDecksResult>? callback) =>
        RequestPut(Url("/user_decks/bulk_update"), req, callback);

    /// <summary>The trailing slash is part of the server's path.</summary>
    public static void GetUserSkillCategory(ReplyHandler<Model.UserSkillCategoryList>? callback) =>
        RequestGet(Url("/user_skill_categories/"), callback);

    public static void UpdateUserSkillCategory(ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPut(Url("/user_skill_categories/update"), new ApiRequest(), callback);

    public static void GetUserDeckSkills(int userDeckSequence, ReplyHandler<Model.UserDeckSkillList>? callback) =>
        RequestGet(Url(Invariant($"/user_decks/skills?user_deck_sequence={userDeckSequence}")), callback);

    /// <summary>
    /// A deck sequence of 3 gives user_deck_sequence=3&amp;guild_battle=1 for a guild battle;
    /// otherwise the second item is missing, never sent as 0, and the request equals that of the
    /// shorter overload.
    /// </summary>
    public static void GetUserDeckSkills(int userDeckSequence, bool isGuildBattle, ReplyHandler<Model.UserDeckSkillList>? callback) =>
        RequestGet(Url(Invariant($"/user_decks/skills?user_deck_sequence={userDeckSequence}") + (isGuildBattle ? "&guild_battle=1" : "")), callback);

    public static void GetUserDeckPatterns(ReplyHandler<Model.UserDeckPatternList>? callback) =>
        RequestGet(Url("/user_deck_patterns"), callback);

    public static void UpdateUserDeckPattern(int sequence, UpdateUserDeckPatternRequest req, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPut(Url(Invariant($"/user_deck_patterns/{sequence}")), req, callback);

    /// <summary>
    /// Uses its own /name path, so a rename does not resend the pattern's jobs and weapons.
    /// </summary>
    public static void RenameUserDeckPattern(int sequence, string? name, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPut(Url(Invariant($"/user_deck_patterns/{sequence}/name")), new RenameUserDeckPatternRequest { name = name }, callback);

    /// <summary>
    /// Sends no price or slot number: the body is empty, and the reply's transaction_id is what
    /// ties the execute call to this one.
    /// </summary>
    public static void ConfirmUnlockDeckPattern(ReplyHandler<PaymentConfirmResponse>? callback) =>
        RequestPost(Url("/user_deck_pattern_unlock/confirm"), new ConfirmUnlockDeckPatternRequest(), callback);

    public static void ExecuteUnlockDeckPattern(int transactionId, ReplyHandler<Model.DeckPatternUnlockResult>? callback) =>
        RequestPost(Url("/user_deck_pattern_unlock/execute"), new UnlockDeckPatternRequest { transaction_id = transactionId }, callback);

    /// <summary>
    /// Goes from a weapon to the jobs it can awaken; GetJobAwakenableUserWeapons asks the reverse,
    /// from a job to its weapons.
    /// </summary>
    public static void GetAwakenableUserJobs(int userWeaponId, ReplyHandler<Model.UserJobList>? callback) =>
        RequestGet(Url(Invariant($"/user_jobs/awakenable?user_weapon_id={userWeaponId}")), callback);

    public static void GetJobAwakenableUserWeapons(int userJobId, ReplyHandler<Model.UserWeaponList>? callback) =>
        RequestGet(Url(Invariant($"/user_weapons/job_awakenable?user_job_id={userJobId}")), callback);

    public static void ConfirmAwakenUserJob(int userWeaponId, int userJobId, ReplyHandler<Model.UserJobConfirmAwakenResult>? callback) =>
        RequestPost(Url("/user_jobs/awakenings/confirm"), new ConfirmAwakenUserJobRequest { user_weapon_id = userWeaponId, user_job_id = userJobId }, callback);

    /// <summary>
    /// The path holds the job and the body the weapon: for job 5 and weapon 9,
    /// /user_jobs/5/awakenings with user_weapon_id 9. Both are ints, so swapped arguments would go
    /// unnoticed by the compiler.
    /// </summary>
    public static void AwakenUserJob(int userWeaponId, int userJobId, ReplyHandler<Model.UserJobAwakenResult>? callback) =>
        RequestPost(Url(Invariant($"/user_jobs/{userJobId}/awakenings")), new AwakenUserJobRequest { user_weapon_id = userWeaponId }, callback);
}
