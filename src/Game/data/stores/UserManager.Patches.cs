/*
 * Applies small server replies to the player record that SetMyData stored, so that amounts on
 * screen stay right between full records. Writes go through RequiredRecord, which throws when no
 * record is stored, while tower points and scenario values live in the run state and need none.
 * Replies that change stamina end in StartMp, which restarts the recovery count and the timer for
 * full stamina. The rest manages the scenario pending around a quest, whose getters depend on
 * ScenarioType, and Clear, which returns the state to its starting values.
 */
using Model;
using Platform;

namespace Vorel;

// Replies that change currencies, stamina or tower points patch the stored record until the next full one.
public static partial class UserManager
{
    /// <summary>
    /// These ids tell SetReceiveMemorySlotResult which record field an item quantity belongs to.
    /// </summary>
    public const int RubyItemId = 2000;
    public const int EmeraldItemId = 2001;
    public const int MedalItemId = 2002;
    public const int DiamondItemId = 2003;
    public const int PlatinumItemId = 2004;

    public static void SetUpdateUserDecksResult(UpdateUserDecksResult r) => RequiredRecord.job_texture_id = r.job_texture_id;

    /// <summary>
    /// Passes the area on for the homebase tint only; the stored record is not changed.
    /// </summary>
    public static void SetMoveAreaResult(MoveAreaResult r) => SetHomebaseColor(r.area);

    public static void SetOpenEventAreaResult(OpenEventAreaResult r) => RequiredRecord.medal_amount = r.medal_amount;

    public static void SetReinforceResult(ReinforceResult r) => RequiredRecord.ruby_amount = r.ruby_amount;

    /// <summary>
    /// With four amounts the platinum stays as it was; replies that also carry platinum use the
    /// overload with five.
    /// </summary>
    public static void SetSlotMachineResult(SlotMachineResult r) =>
        Amounts(r.ruby_amount, r.emerald_amount, r.medal_amount, r.diamond_amount);

    public static void SetReceiveGiftResult(ReceiveGiftResult r) =>
        Amounts(r.ruby_amount, r.emerald_amount, r.medal_amount, r.diamond_amount, r.platinum_amount);

    public static void SetMyGuild(MyGuild r) => RequiredRecord.platinum_amount = r.platinum_amount;

    public static void SetRepairResult(RepairResult r) => RequiredRecord.emerald_amount = r.emerald_amount;

    public static void SetDockOpenResult(DockOpenResult r) => RequiredRecord.diamond_amount = r.diamond_amount;

    public static void SetComposeItemResult(ComposeItemResult r) =>
        Amounts(r.ruby_amount, r.emerald_amount, r.medal_amount, r.diamond_amount);

    public static void SetReceiveLoginBonusResult(ReceiveLoginBonusResult r) =>
        Amounts(r.ruby_amount, r.emerald_amount, r.medal_amount, r.diamond_amount);

    public static void SetMaterialCrushResult(MaterialCrushResult r) =>
        Amounts(r.ruby_amount, r.emerald_amount, r.medal_amount, r.diamond_amount);

    public static void SetMaterialCompositionResult(MaterialCompositionResult r) =>
        Amounts(r.ruby_amount, r.emerald_amount, r.medal_amount, r.diamond_amount);

    public static void SetReceiveMiniMissionRewardResult(ReceiveMiniMissionRewardResult r) =>
        Amounts(r.ruby_amount, r.emerald_amount, r.medal_amount, r.diamond_amount, r.platinum_amount);

    /// <summary>Sets (not adds) each currency the list names; other items are skipped.</summary>
    public static void SetReceiveMemorySlotResult(IEnumerable<ItemQuantity?>? quantities)
    {
        // A null list changes nothing. When one currency is listed twice, the later quantity
        // stands.
        foreach (var q in quantities ?? [])
        {
            // A null entry gives a null id and matches no case. The record is only asked for
            // inside a case, so a list without currencies is accepted even before a record is
            // stored.
            switch (q?.item_id)
            {
                case RubyItemId: RequiredRecord.ruby_amount = q.quantity; break;
                case EmeraldItemId: RequiredRecord.emerald_amount = q.quantity; break;
                case MedalItemId: RequiredRecord.medal_amount = q.quantity; break;
                case DiamondItemId: RequiredRecord.diamond_amount = q.quantity; break;
                case PlatinumItemId: RequiredRecord.platinum_amount = q.quantity; break;
            }
        }
    }

    public static void SetDeckPatternUnlockResult(DeckPatternUnlockResult r) => RequiredRecord.diamond_amount = r.diamond_amount;

    public static void SetMpRecoveryResult(MpRecoveryResult r) => RestartMp(r.mp, r.diamond_amount);

    public static void UpdateFromBattleRematchStatus(RematchStatus r) => RestartMp(r.mp, r.diamond_amount);

    /// <summary>
    /// A finish reply's rubies: the screens a rematch or the next quest opens show the header without a fresh record.
    /// A reply that carries no rubies (neither before nor gained), or one before any record, leaves the amount as it was.
    /// </summary>
    public static void SetBattleResult(BattleResult r)
    {
        // Adds in long because two large ints could overflow: 2147483000 + 1000 gives 2147484000,
        // which is then capped at 2147483647. The Ready test comes first because RequiredRecord
        // would throw.
        if (Ready && (r.before_ruby > 0 || r.ruby > 0)) RequiredRecord.ruby_amount = (int)Math.Min(int.MaxValue, (long)r.before_ruby + r.ruby);
    }

    public static void SetSupplyResult(SupplyResult r)
    {
        // All stamina fields are set before StartMp, which works out the time to full from them.
        // Unlike RestartMp, this keeps the server's own time for the next point.
        RequiredRecord.mp = r.mp;
        RequiredRecord.next_mp_recovery_time = r.next_mp_recovery_time;
        RequiredRecord.mp_recovery_unit_time = r.mp_recovery_unit_time;
        RequiredRecord.mp_recovery_boosted = r.mp_recovery_boosted;
        StartMp();
    }

    public static void SetTowerTopTp(TowerTop r)
    {
        // Tower points sit beside the record, so a new full record does not overwrite them.
        Tp = r.tower_battle_point;
        MaxTp = r.max_tower_battle_point;
    }

    /// <summary>
    /// Only the current points change; the maximum stays as the last TowerTop reply gave it.
    /// </summary>
    public static void SetTpRecoveryResult(TowerBattlePointRecoveryResult r) => Tp = r.tower_battle_point;

    public static void SetBuyResult(BuyResult r) => Amounts(r.ruby_amount, r.emerald_amount, r.medal_amount, r.diamond_amount);

    public static void SetBuyPictureResult(BuyPictureResult r) => RequiredRecord.ruby_amount = r.ruby_amount;

    public static void SetWeaponVoiceUnlockResult(WeaponVoiceUnlockResult r) => RequiredRecord.diamond_amount = r.diamond_amount;

    /// <summary>Marks gifts when any campaign result has one; never clears the mark.</summary>
    public static void SetBulkReceiveLoginBonusCampaignResult(BulkReceiveLoginBonusCampaignResult r)
    {
        // Comparing with true covers a null list, and the pattern skips null entries.
        if (r.receive_login_bonus_campaign_results?.Any(c => c is { has_gift: true }) == true) RequiredRecord.has_gift = true;
    }

    /// <summary>
    /// The or-assignment keeps a mark already set: true with a reply of false stays true.
    /// </summary>
    public static void SetBulkReceiveLoginBonusResult(LoginBonusBulkReceiveResult r) => RequiredRecord.has_gift |= r.has_gift;

    public static void SetDailyLoginBonusGroupList(DailyLoginBonusGroupList r) => RequiredRecord.has_gift |= r.has_gift;

    /// <summary>
    /// Clear stops these timers one by one. A new timer fed from the record belongs here too, or it
    /// would run on into the next session.
    /// </summary>
    private static readonly TimerName[] RecordTimers =
        [TimerName.MpFull, TimerName.SaleEnd, TimerName.LoginBonus, TimerName.PremiumEnd, TimerName.LockedRoleEnd];

    // Stamina counts from the reply that told it, on the server's clock its readers count by; the full timer runs from there.
    private static void StartMp()
    {
        // Set even when no record is stored; the timer for full stamina is then left untouched.
        ThisRun.MpStartTime = ServerClock.UtcNow;
        if (ThisRun.MyData is not { } d) return;
        // With mp 10, max 12, first point in 30 and unit 60, the timer is set to 30 + 60 = 90.
        // Null means stamina does not fill by itself, so a timer left from before is stopped.
        if (MpFullIn(d.mp, d.max_mp, d.next_mp_recovery_time, d.mp_recovery_unit_time) is { } full) ServerTimers.Set(TimerName.MpFull, full);
        else ServerTimers.Stop(TimerName.MpFull);
    }

    // After a recovery the first point comes one whole unit time later.
    private static void RestartMp(int mp, int diamonds)
    {
        RequiredRecord.mp = mp;
        RequiredRecord.diamond_amount = diamonds;
        // With 0 here MpFullIn counts whole units only: 3 missing points at a unit of 60 take 180.
        // The unit time is the one already in the record.
        RequiredRecord.next_mp_recovery_time = 0;
        StartMp();
    }

    /// <summary>
    /// The values are new totals that overwrite the old ones, not gains to add.
    /// </summary>
    private static void Amounts(int ruby, int emerald, int medal, int diamond)
    {
        RequiredRecord.ruby_amount = ruby;
        RequiredRecord.emerald_amount = emerald;
        RequiredRecord.medal_amount = medal;
        RequiredRecord.diamond_amount = diamond;
    }

    private static void Amounts(int ruby, int emerald, int medal, int diamond, int platinum)
    {
        Amounts(ruby, emerald, medal, diamond);
        RequiredRecord.platinum_amount = platinum;
    }

    // ---- the scenario pending around the current quest ----

    public static string? PrologueName
    {
        // The getter answers only while the type is Prologue, but the setter does not change the
        // type. A caller who sets the name must set ScenarioType too, or reads give null.
        get => ScenarioType == ScenarioType.Prologue ? ThisRun.PrologueName : null;
        set => ThisRun.PrologueName = value;
    }

    /// <summary>
    /// The stored name whatever the current type is.
    /// </summary>
    public static string? NoCheckingPrologueName => ThisRun.PrologueName;

    public static string? EpilogueName
    {
        get => ScenarioType == ScenarioType.Epilogue ? ThisRun.EpilogueName : null;
        set => ThisRun.EpilogueName = value;
    }

    public static string? NoCheckingEpilogueName => ThisRun.EpilogueName;
    /// <summary>
    /// Looks at the name alone: the type does not matter, and an epilogue known only by id does not
    /// count.
    /// </summary>
    public static bool HasEpirogue => !string.IsNullOrEmpty(ThisRun.EpilogueName);

    public static int PrologueId
    {
        get => ScenarioType == ScenarioType.Prologue ? ThisRun.PrologueId : 0;
        set => ThisRun.PrologueId = value;
    }

    public static int EpilogueId
    {
        get => ScenarioType == ScenarioType.Epilogue ? ThisRun.EpilogueId : 0;
        set => ThisRun.EpilogueId = value;
    }

    /// <summary>
    /// A type of None also takes the epilogue branch, which gives 0 after ScenarioReset.
    /// </summary>
    public static int ScenarioId => ScenarioType == ScenarioType.Prologue ? ThisRun.PrologueId : ThisRun.EpilogueId;

    public static void ScenarioReset()
    {
        ScenarioType = ScenarioType.None;
        ThisRun.PrologueName = null;
        ThisRun.EpilogueName = null;
        ScenarioOnlyQuestId = 0;
        ThisRun.PrologueId = 0;
        ThisRun.EpilogueId = 0;
    }

    /// <summary>The first of prologue sheet, epilogue sheet, prologue id, epilogue id that the quest has wins.</summary>
    public static void SetScenarioOnlyQuest(UserQuest userQuest)
    {
        // Clears first, so a quest without any scenario ends with type None and no values of the
        // quest before.
        ScenarioReset();
        // Stored before the null check, so the quest id is known even when the quest details are
        // absent.
        ScenarioOnlyQuestId = userQuest.quest_id;
        var quest = userQuest.quest;
        if (quest is null) return;
        // Name or id is set together with its type, and just one branch runs. A quest with an
        // epilogue sheet and prologue id 7 gets the epilogue, and PrologueId stays 0.
        if (!string.IsNullOrEmpty(quest.prologue)) (ThisRun.PrologueName, ScenarioType) = (quest.prologue, ScenarioType.Prologue);
        else if (!string.IsNullOrEmpty(quest.epilogue)) (ThisRun.EpilogueName, ScenarioType) = (quest.epilogue, ScenarioType.Epilogue);
        else if (quest.prologue_scenario_id > 0) (ThisRun.PrologueId, ScenarioType) = (quest.prologue_scenario_id, ScenarioType.Prologue);
        else if (quest.epilogue_scenario_id >= 1) (ThisRun.EpilogueId, ScenarioType) = (quest.epilogue_scenario_id, ScenarioType.Epilogue);
    }

    /// <summary>Stores a record alone, without the steps of <see cref="SetMyData"/> (tools and tests that need only the values).</summary>
    internal static void SetRecord(MyData? record) => ThisRun.MyData = record;

    /// <summary>Forgets everything, as at process start (a new session in the same process).</summary>
    public static void Clear()
    {
        ScenarioReset();
        ThisRun.MyData = null;
        ThisRun.MpStartTime = default;
        ThisRun.PremiumSet = false;
        // Timers are held outside the run state, so dropping the record does not end them.
        foreach (var name in RecordTimers) ServerTimers.Stop(name);
        // The music id becomes 0 here, not the default one; SetMyData picks the default with the
        // next record.
        HomeBgmId = Tp = MaxTp = 0;
        Recommended = ShowSerial = IsLogin = false;
        SupplyMessages.Clear();
        SupplyNotices.Clear();
    }
}
