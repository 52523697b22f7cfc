/*
 * Gives typed access to the variables the guild graph and its screens share. Each property reads
 * and writes one graph variable through a static GraphVar key, so values live with the graph and
 * not in fields here. A widget first writes the values a step needs, then Condition, which lets
 * the graph move to the task that reads them. PollBattleNow works beside this with a plain poller
 * reference and one shared variable, and Clear resets most of the variables between uses of the
 * screen.
 */
using Platform.Graphs;
using Vorel;

namespace Guild;

/// <summary>
/// The guild graph's blackboard, typed. Widgets and tasks ask the graph to move by writing <see cref="Condition"/>; the
/// authored transitions take it and the next task reads what it needs.
/// </summary>
public sealed class GuildFSM : ScreenGraphState
{
    /// <summary>The key of the next transition; the graph takes it back to <see cref="None"/> as it moves.</summary>
    public enum ConditionKey
    {
        /// <summary>
        /// The number of each key is written out, so moving or inserting a member does not shift
        /// the others. They run from 0 to 53 without a gap, and a new key can take 54. None is 0,
        /// the enum's default value, and asks for no move.
        /// </summary>
        None = 0,
        Reload = 1,
        Back = 2,
        Lobby = 3,
        Portal = 4,
        Battle = 5,
        Create = 6,
        CreateInput = 7,
        CreateConfirm = 8,
        CreateExecute = 9,
        GuildSearch = 10,
        GuildMenu = 11,
        GuildEmblem = 12,
        GuildEmblemList = 13,
        InviteBoard = 14,
        InviteBoardConfirm = 15,
        InviteBoardWrite = 16,
        RecruitInput = 17,
        RecruitWrite = 18,
        EmblemReinforce = 19,
        Applicant = 20,
        InviteGuild = 21,
        InviteUser = 22,
        MemberList = 23,
        SettingPlan = 24,
        SettingJoin = 25,
        SettingActive = 26,
        SettingName = 27,
        SettingComment = 28,
        RoleList = 29,
        TitleList = 30,
        Ranking = 31,
        RankingTop = 32,
        RankingNear = 33,
        RankingMyGuild = 34,
        RankingReward = 35,
        SearchRecommend = 36,
        SearchCondition = 37,
        WallpaperList = 38,
        StorageList = 39,
        StorageGive = 40,
        PrayConfirm = 41,
        PrayExecute = 42,
        Preparation = 43,
        GuardianList = 44,
        Entry = 45,
        Achievement = 46,
        History = 47,
        ShieldConfirm = 48,
        ShieldInvoke = 49,
        ShieldPreserve = 50,
        RepairConfirm = 51,
        RepairExecute = 52,
        GuildPrayHistory = 53,
    }

    /// <summary>
    /// These keys pair a graph variable's name with its C# type. The string is the name the graph
    /// knows the variable by, so renaming a property is harmless while changing the string points
    /// it at another variable. Two keys with the same string would share one value, so each name
    /// must stay unique.
    /// </summary>
    private static readonly GraphVar<ConditionKey> ConditionVar = new("condition");
    private static readonly GraphVar<ConditionKey> ConditionBackVar = new("condition_back");
    private static readonly GraphVar<bool> MoveToEmblemFromStorageVar = new("move_to_emblem_from_storage");
    private static readonly GraphVar<bool> ReturnBattleVar = new("return_battle");
    private static readonly GraphVar<bool> ReturnStorageVar = new("return_storage");
    private static readonly GraphVar<string> ScenarioNameVar = new("scenario_name");
    private static readonly GraphVar<int> MyGuildIdVar = new("my_guild_id");
    private static readonly GraphVar<bool> GuildPointRecoveryVar = new("guild_point_recovery");
    private static readonly GraphVar<int> GuildPlanTypeVar = new("guild_plan_type");
    private static readonly GraphVar<int> GuildJoinTypeVar = new("guild_join_type");
    /// <summary>
    /// The property reads this one with GetList, not Get, and Clear empties the result without a
    /// null check, so it relies on getting a list even before a form has set one.
    /// </summary>
    private static readonly GraphVar<List<int>> GuildActiveTimesVar = new("guild_active_times");
    private static readonly GraphVar<string> GuildNameVar = new("guild_name");
    private static readonly GraphVar<string> GuildCommentVar = new("guild_comment");
    private static readonly GraphVar<int> GuildEmblemSlotVar = new("guild_emblem_slot");
    private static readonly GraphVar<int> GuildEmblemIdVar = new("guild_emblem_id");
    private static readonly GraphVar<int> ItemIdVar = new("item_id");
    /// <summary>
    /// item_quantity and item_amount are separate variables: writing one leaves the other alone,
    /// and a reader must use the one its caller filled. Clear sets both to 0.
    /// </summary>
    private static readonly GraphVar<int> ItemQuantityVar = new("item_quantity");
    /// <summary>
    /// Kept apart from item_id, and with a different lifetime: Clear zeroes item_id but leaves this
    /// one.
    /// </summary>
    private static readonly GraphVar<int> ReinforceItemIdVar = new("reinforce_item_id");
    private static readonly GraphVar<int> ItemAmountVar = new("item_amount");
    private static readonly GraphVar<int> UserIdVar = new("user_id");
    private static readonly GraphVar<int> GuildRoleIdVar = new("guild_role_id");
    private static readonly GraphVar<int> GuildTitleIdVar = new("guild_title_id");
    private static readonly GraphVar<int> WallpaperIdVar = new("wallpaper_id");
    private static readonly GraphVar<int> BackgroundIdVar = new("background_id");
    private static readonly GraphVar<int> InitDeckSequenceVar = new("init_deck_sequence");
    private static readonly GraphVar<int> DeckSequenceVar = new("deck_sequence");
    private static readonly GraphVar<int> GuildPointVar = new("guild_point");
    private static readonly GraphVar<int> GuildMonsterIdVar = new("guild_monster_id");
    private static readonly GraphVar<int> HistoryIdVar = new("history_id");
    /// <summary>
    /// Doubles as a signal: PollBattleNow writes -1 to ask for a poll as soon as polling starts,
    /// and 0 means no such request is waiting.
    /// </summary>
    private static readonly GraphVar<float> BattleReloadTimeVar = new("battle_reload_time");
    private static readonly GraphVar<bool> BattleRefreshLockVar = new("battle_refresh_lock");
    private static readonly GraphVar<bool> BarrierEnabledVar = new("barrier_enabled");

    /// <summary>
    /// Holds one key, not a queue: a second write before the graph has moved replaces the first.
    /// Write the values the next task reads before this, so they are in place when the transition
    /// is taken.
    /// </summary>
    public ConditionKey Condition { get => Get(ConditionVar); set => Set(ConditionVar, value); }
    /// <summary>
    /// Survives Clear, so it may still hold a key from an earlier visit; set it before any step
    /// that reads it.
    /// </summary>
    public ConditionKey ConditionBack { get => Get(ConditionBackVar); set => Set(ConditionBackVar, value); }
    public bool MoveToEmblemFromStorage { get => Get(MoveToEmblemFromStorageVar); set => Set(MoveToEmblemFromStorageVar, value); }
    public bool ReturnBattle { get => Get(ReturnBattleVar); set => Set(ReturnBattleVar, value); }
    public bool ReturnStorage { get => Get(ReturnStorageVar); set => Set(ReturnStorageVar, value); }
    /// <summary>
    /// Null means no name is set, which is what Clear writes, so readers have to allow for it.
    /// </summary>
    public string? ScenarioName { get => Get(ScenarioNameVar); set => Set(ScenarioNameVar, value); }
    public int MyGuildId { get => Get(MyGuildIdVar); set => Set(MyGuildIdVar, value); }
    public bool GuildPointRecovery { get => Get(GuildPointRecoveryVar); set => Set(GuildPointRecoveryVar, value); }
    public int GuildPlanType { get => Get(GuildPlanTypeVar); set => Set(GuildPlanTypeVar, value); }
    public int GuildJoinType { get => Get(GuildJoinTypeVar); set => Set(GuildJoinTypeVar, value); }
    /// <summary>Replaced as a whole by the form windows; <see cref="Clear"/> empties the same list.</summary>
    public List<int> GuildActiveTimes { get => GetList(GuildActiveTimesVar); set => Set(GuildActiveTimesVar, value); }
    /// <summary>
    /// Like GuildComment, this goes back to null on Clear and not to an empty text.
    /// </summary>
    public string? GuildName { get => Get(GuildNameVar); set => Set(GuildNameVar, value); }
    public string? GuildComment { get => Get(GuildCommentVar); set => Set(GuildCommentVar, value); }
    public int GuildEmblemSlot { get => Get(GuildEmblemSlotVar); set => Set(GuildEmblemSlotVar, value); }
    public int GuildEmblemId { get => Get(GuildEmblemIdVar); set => Set(GuildEmblemIdVar, value); }
    public int ItemId { get => Get(ItemIdVar); set => Set(ItemIdVar, value); }
    public int ItemQuantity { get => Get(ItemQuantityVar); set => Set(ItemQuantityVar, value); }
    /// <summary>
    /// Not reset by Clear, so a caller has to write it each time and cannot take 0 to mean that
    /// nothing was chosen.
    /// </summary>
    public int ReinforceItemId { get => Get(ReinforceItemIdVar); set => Set(ReinforceItemIdVar, value); }
    public int ItemAmount { get => Get(ItemAmountVar); set => Set(ItemAmountVar, value); }
    public int UserId { get => Get(UserIdVar); set => Set(UserIdVar, value); }
    public int GuildRoleId { get => Get(GuildRoleIdVar); set => Set(GuildRoleIdVar, value); }
    public int GuildTitleId { get => Get(GuildTitleIdVar); set => Set(GuildTitleIdVar, value); }
    public int WallpaperId { get => Get(WallpaperIdVar); set => Set(WallpaperIdVar, value); }
    public int BackgroundId { get => Get(BackgroundIdVar); set => Set(BackgroundIdVar, value); }
    public int InitDeckSequence { get => Get(InitDeckSequenceVar); set => Set(InitDeckSequenceVar, value); }
    public int DeckSequence { get => Get(DeckSequenceVar); set => Set(DeckSequenceVar, value); }
    public int GuildPoint { get => Get(GuildPointVar); set => Set(GuildPointVar, value); }
    public int GuildMonsterId { get => Get(GuildMonsterIdVar); set => Set(GuildMonsterIdVar, value); }
    public int HistoryId { get => Get(HistoryIdVar); set => Set(HistoryIdVar, value); }
    public float BattleReloadTime { get => Get(BattleReloadTimeVar); set => Set(BattleReloadTimeVar, value); }
    public bool BattleRefreshLock { get => Get(BattleRefreshLockVar); set => Set(BattleRefreshLockVar, value); }

    /// <summary>The battle status's poller while the battle screen polls (its update state runs).</summary>
    public Vorel.Poller? PollBattle { get; set; }

    /// <summary>
    /// Asks for the battle status at once: through the running poller, or, from a step the poll is not running in, on
    /// the poll's next start ("battle_reload_time" below 0).
    /// </summary>
    public void PollBattleNow()
    {
        // Written first, so the request stands even when no poller is running: the -1 then stays
        // until polling next starts.
        BattleReloadTime = -1;
        if (PollBattle is { } poller)
        {
            poller.PollNow();
            // The running poller has already been asked, so the request is withdrawn; left at -1
            // it would cause one more immediate poll at the next start.
            BattleReloadTime = 0;
        }
    }
    /// <summary>
    /// Outside Clear's reset, so a restarted screen sees the last value until it is written again.
    /// </summary>
    public bool BarrierEnabled { get => Get(BarrierEnabledVar); set => Set(BarrierEnabledVar, value); }

    /// <summary>The innermost running state is tagged "standby" (false with no state).</summary>
    public bool StandbyState => Owner?.CurrentDeepStateTagContains("standby") ?? false;

    /// <summary>The innermost running state is tagged "battle".</summary>
    public bool BattleState => Owner?.CurrentDeepStateTagContains("battle") ?? false;

    /// <summary>What disabling or restarting the screen resets; the condition-back key, reinforce item, history id and barrier flag are written before each read and keep their values.</summary>
    public void Clear()
    {
        // Without an owner there is no graph whose variables could be reset, so the call does
        // nothing and may come before the graph is attached.
        if (Owner is null) return;
        // Drops a move that was asked for but not yet taken, so that it cannot fire when the
        // screen starts again.
        Condition = ConditionKey.None;
        MoveToEmblemFromStorage = ReturnBattle = ReturnStorage = false;
        MyGuildId = 0;
        GuildPointRecovery = false;
        ScenarioName = null;
        GuildPlanType = GuildJoinType = 0;
        // Empties the list in place and does not assign a new one, so anyone still holding that
        // list sees it empty too. A form that wants to keep its choices must hand the setter a
        // copy.
        GuildActiveTimes.Clear();
        GuildName = null;
        GuildComment = null;
        // One chained assignment sets them all to 0. A new int variable that must not outlive the
        // screen has to be added here or in the next line.
        GuildEmblemSlot = GuildEmblemId = ItemId = ItemQuantity = ItemAmount = UserId = GuildRoleId = GuildTitleId = 0;
        BackgroundId = WallpaperId = InitDeckSequence = DeckSequence = GuildPoint = GuildMonsterId = 0;
        // Also discards a -1 left by PollBattleNow when no poller was running, so an old request
        // does not carry over. PollBattle itself is a plain property, not a graph variable, and is
        // left untouched.
        BattleReloadTime = 0;
        BattleRefreshLock = false;
    }
}
