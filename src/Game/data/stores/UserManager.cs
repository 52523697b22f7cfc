/*
 * Holds the player's last full record with a few session values and derives from them what changes
 * with time. SetMyData stores a record, starts the countdowns and passes values on to other parts
 * of the game, such as the area tint, chat and notifications. Stamina is not ticked: its
 * properties work it out on each read from the stored amount and the time since the reply. Reads
 * before the first record see an empty one, while writes to the record throw, so a record must be
 * stored before it is patched.
 */
using Model;
using Platform;

namespace Vorel;

/// <summary>
/// Decides which of the stored prologue and epilogue values the checked getters reveal.
/// </summary>
public enum ScenarioType
{
    None = 0,
    Prologue = 1,
    Epilogue = 2,
}

/// <summary>
/// The signed-in player's record for the whole run, with the session values of the login reply, the scenario
/// pending around the current quest, and the countdowns (stamina, sale, bonus, premium, guild-role lock) that
/// run on the device clock from the moment a reply was stored. Every value comes from a server reply.
/// </summary>
public static partial class UserManager
{
    /// <summary>
    /// Used when the record's home_bgm_id is below 1.
    /// </summary>
    public const int DefaultHomeBgmId = 1002;

    // The run's values; a new engine starts with none of the last one's.
    private sealed class RunState
    {
        public string? PrologueName;
        public string? EpilogueName;
        public int PrologueId;
        public int EpilogueId;
        public MyData? MyData;
        public DateTime MpStartTime; // on the server's clock
        /// <summary>
        /// Separates "no pack seen yet", read as -1, from "pack ran out", read as 0. A later record
        /// without packs does not reset it.
        /// </summary>
        public bool PremiumSet;
        public ScenarioType ScenarioType;
        public int ScenarioOnlyQuestId;
        public int HomeBgmId;
        public bool Recommended;
        public bool ShowSerial;
        public int Tp;
        public int MaxTp;
        public bool IsLogin;
        /// <summary>
        /// A queue: SetMyData appends to it and ShowSupplyAttention shows and empties it.
        /// </summary>
        public readonly List<string> SupplyMessages = [];
        public readonly List<Model.Notice> SupplyNotices = [];
    }

    /// <summary>
    /// Holds the state per engine, so the static properties must go through ThisRun and not keep
    /// the object in a static field.
    /// </summary>
    private static readonly EngineLocal<RunState> Run = new();

    private static RunState ThisRun => Run.Value;

    public static ScenarioType ScenarioType { get => ThisRun.ScenarioType; set => ThisRun.ScenarioType = value; }
    public static int ScenarioOnlyQuestId { get => ThisRun.ScenarioOnlyQuestId; set => ThisRun.ScenarioOnlyQuestId = value; }
    /// <summary>Seconds left of the shortest monthly pack (never below 0); −1 before any record gave one.</summary>
    public static int PremiumSecondsLeft => ThisRun.PremiumSet ? ServerTimers.SecondsLeft(TimerName.PremiumEnd) : -1;
    public static int HomeBgmId { get => ThisRun.HomeBgmId; set => ThisRun.HomeBgmId = value; }
    public static bool Recommended { get => ThisRun.Recommended; set => ThisRun.Recommended = value; }
    public static bool ShowSerial { get => ThisRun.ShowSerial; set => ThisRun.ShowSerial = value; }
    public static int Tp { get => ThisRun.Tp; set => ThisRun.Tp = value; }
    public static int MaxTp { get => ThisRun.MaxTp; set => ThisRun.MaxTp = value; }
    public static bool IsLogin { get => ThisRun.IsLogin; set => ThisRun.IsLogin = value; }
    public static List<string> SupplyMessages => ThisRun.SupplyMessages;
    public static List<Model.Notice> SupplyNotices => ThisRun.SupplyNotices;

    // ---- record access ----

    public static MyData? Data => ThisRun.MyData;
    /// <summary>
    /// Check this before patching when a record may not be there yet, as SetBattleResult does.
    /// </summary>
    public static bool Ready => ThisRun.MyData is not null;

    /// <summary>
    /// One shared object for all reads without a record. Writing to it would show up in those
    /// reads, which is why the setters go through RequiredRecord.
    /// </summary>
    private static readonly MyData Empty = new();

    // Patches need a stored record; reads before the first one see an empty record (zeros, nulls).
    private static MyData RequiredRecord => ThisRun.MyData ?? throw new InvalidOperationException("no player record is stored yet");
    private static MyData RecordOrEmpty => ThisRun.MyData ?? Empty;

    public static int UserId => RecordOrEmpty.id;
    public static string? PlayerName => RecordOrEmpty.name;
    public static int Rank => RecordOrEmpty.rank;
    public static int Exp => RecordOrEmpty.exp;
    public static float ExpRate => (float)RecordOrEmpty.exp_rate;
    /// <summary>
    /// The amount as last stored, without what has recovered since; RealMp includes that.
    /// </summary>
    public static int Mp => RecordOrEmpty.mp;
    public static int MaxMP => RecordOrEmpty.max_mp;
    public static int Diamond => RecordOrEmpty.diamond_amount;
    public static int Ruby => RecordOrEmpty.ruby_amount;
    public static int Emerald => RecordOrEmpty.emerald_amount;
    public static int Medal => RecordOrEmpty.medal_amount;
    public static int Platinum => RecordOrEmpty.platinum_amount;
    public static bool HasGift => RecordOrEmpty.has_gift;
    public static bool NewInformation => RecordOrEmpty.has_new_information;
    public static bool UnreadTopics => RecordOrEmpty.has_unread_topics;
    public static bool UnreadComics => RecordOrEmpty.has_unread_comics;
    public static bool ShowResetMarathon => RecordOrEmpty.account_resettable;
    public static bool UnusedUser => RecordOrEmpty.unused;
    public static int JobTextureId => RecordOrEmpty.job_texture_id;
    public static int HomebaseId => RecordOrEmpty.home_background_id;
    public static int LeaderTouchCount => RecordOrEmpty.leader_touch_count;
    public static float ItemSwitchInterval => (float)RecordOrEmpty.event_item_quantities_switch_interval;
    public static bool EnableEventQuest => RecordOrEmpty.enable_event_quest;
    public static bool EnableMultiQuest => RecordOrEmpty.enable_multi_quest;
    public static bool EnableTowerBattle => RecordOrEmpty.enable_tower_battle;
    public static bool EnableChatStamp => RecordOrEmpty.enable_chat_stamp;
    public static bool InPvPEvent => RecordOrEmpty.in_pvp_event;
    public static string? GuildRole => RecordOrEmpty.guild_role_key;
    public static int TutorialProgressStage => RecordOrEmpty.tutorial_progress_stage;
    public static EvolveCharacter? DefaultEvolveCharacter => RecordOrEmpty.default_evolve_character;
    public static EvolveCharacter? TappedEvolveCharacter => RecordOrEmpty.tapped_evolve_character;
    public static KinemoCostumeMotion? AssistantCostumeMotion => RecordOrEmpty.kinemo_costume_motion;
    public static int MasterDataVersion => RecordOrEmpty.master_data_version;
    public static string? ArmouryError => RecordOrEmpty.user_weapon_list_error_message;
    public static bool MpRecoveryBoosted => RecordOrEmpty.mp_recovery_boosted;
    /// <summary>
    /// Gives 0 both without a record and for a player without a guild.
    /// </summary>
    public static int GuildID => ThisRun.MyData?.guild?.id ?? 0;

    public static bool AnimatedModel
    {
        // Reading works before a record is stored and gives false; setting then throws.
        get => RecordOrEmpty.is_kinemo;
        set => RequiredRecord.is_kinemo = value;
    }

    public static KinemoCostumeMotion? ModelCostumeMotion
    {
        get => RecordOrEmpty.kinemo_costume_motion;
        set => RequiredRecord.kinemo_costume_motion = value;
    }

    // ---- stamina and countdowns, derived on every read ----

    public static float MpDeltaSecond => (float)(ServerClock.UtcNow - ThisRun.MpStartTime).TotalSeconds;

    /// <summary>
    /// Points regained since the stamina reply. With the first point due in 30, a unit of 60 and
    /// 150 seconds gone, the first point uses up 30, the remaining 120 give two more, and the
    /// result is 3. The result is not limited to the maximum; RealMp does that.
    /// </summary>
    public static int RecoveryMp
    {
        get
        {
            // Rounds down to whole seconds, so a point counts only once its full time has passed.
            var e = (int)MathF.Floor(MpDeltaSecond);
            var r = 0;
            // A next time of 0 means no separate first point: whole units then count straight from
            // the reply, which RestartMp relies on.
            if (RecordOrEmpty.next_mp_recovery_time >= 1 && e >= RecordOrEmpty.next_mp_recovery_time)
            {
                e -= RecordOrEmpty.next_mp_recovery_time;
                r = 1;
            }
            // The test also guards the division: without a unit time, only the first point can
            // come.
            if (RecordOrEmpty.mp_recovery_unit_time >= 1) r += e / RecordOrEmpty.mp_recovery_unit_time;
            return r;
        }
    }

    /// <summary>
    /// Stamina at or above the maximum is returned unchanged, so a surplus is not cut off. Below
    /// it, recovery stops at the maximum: 8 of 10 with 3 regained gives 10.
    /// </summary>
    public static int RealMp => RecordOrEmpty.mp >= RecordOrEmpty.max_mp ? RecordOrEmpty.mp : Math.Min(RecordOrEmpty.max_mp, RecordOrEmpty.mp + RecoveryMp);

    /// <summary>
    /// A maximum below 1 gives 0 and avoids dividing by zero. With a surplus the rate goes above 1.
    /// </summary>
    public static float RealMpRate => RecordOrEmpty.max_mp < 1 ? 0f : (float)RealMp / RecordOrEmpty.max_mp;

    /// <summary>Seconds until the next stamina point. With no unit time and the first point past, 0 (nothing more comes).</summary>
    public static int RecoveryNextTime
    {
        get
        {
            // Positive while the first point is still to come, negative by the seconds gone since
            // it came.
            var d = RecordOrEmpty.next_mp_recovery_time - (int)MathF.Floor(MpDeltaSecond);
            if (d >= 0) return d;
            var unit = RecordOrEmpty.mp_recovery_unit_time;
            // With 20 seconds gone since the first point and a unit of 60, 40 are left. After
            // exactly 60 the remainder is 0 and a full 60 is returned.
            return unit < 1 ? 0 : unit - (Math.Abs(d) % unit);
        }
    }

    public static int SaleTimeLeft => ServerTimers.SecondsLeft(TimerName.SaleEnd);
    public static int NextRandomBonusTimeLeft => ServerTimers.SecondsLeft(TimerName.LoginBonus);

    /// <summary>
    /// Seconds from a stamina reply until stamina is full: the first point at <paramref name="next"/> (when at least 1),
    /// then one every <paramref name="unit"/>; 0 when full, null when it never fills by itself.
    /// </summary>
    public static int? MpFullIn(int mp, int max, int next, int unit)
    {
        // Negative when stamina is above the maximum, which counts as full like 0 does.
        var missing = max - mp;
        if (missing < 1) return 0;
        if (next >= 1)
        {
            // One missing point needs no unit time, so this comes before the unit test.
            if (missing == 1) return next;
            // With 5 missing, the first in 30 and a unit of 60, this is 30 + 4 * 60 = 270.
            return unit < 1 ? null : next + (missing - 1) * unit;
        }
        // With no separate first point, each missing point takes a whole unit: 5 at 60 make 300.
        return unit < 1 ? null : missing * unit;
    }

    /// <summary>
    /// Needs both: a newer record without packs ends it even if the old countdown still runs, and a
    /// countdown at its end stops it even if the record still lists the pack.
    /// </summary>
    public static bool isPremium =>
        ThisRun.MyData?.active_user_monthly_diamond_packs is { Length: > 0 } && ServerTimers.IsRunning(TimerName.PremiumEnd);

    /// <summary>In force only when the last record said the lock had begun and its end countdown still runs.</summary>
    public static bool IsLockedRole => ThisRun.MyData is { locked_role_start_time_left: < 1 } && ServerTimers.IsRunning(TimerName.LockedRoleEnd);

    // ---- storing replies ----

    public static void SetMyData(MyData mydata)
    {
        ArgumentNullException.ThrowIfNull(mydata);
        // Replaces the whole record, including amounts patched since the last one. It comes before
        // StartMp, which reads the stamina fields from the stored record.
        ThisRun.MyData = mydata;
        StartMp();
        ServerTimers.Set(TimerName.SaleEnd, mydata.shop_time_left);
        ServerTimers.Set(TimerName.LoginBonus, mydata.next_random_login_bonus_time);
        HomeBgmId = mydata.home_bgm_id < 1 ? DefaultHomeBgmId : mydata.home_bgm_id;

        // Finds the pack that ends first, skipping null entries. Of 40, 25 and 30 it takes 25, and
        // on a tie the earlier entry stays.
        UserMonthlyDiamondPack? shortest = null;
        foreach (var pack in mydata.active_user_monthly_diamond_packs ?? [])
            if (pack is not null && (shortest is null || pack.remaining_time < shortest.remaining_time)) shortest = pack;
        // Without a pack the old countdown and mark stay as they are; isPremium still turns false
        // because it checks the packs of the new record.
        if (shortest is not null)
        {
            ThisRun.PremiumSet = true;
            ServerTimers.Set(TimerName.PremiumEnd, shortest.remaining_time);
        }

        // A version of 0 or less keeps the one known before, whereas the guild id is overwritten
        // each time and becomes 0 without a guild.
        if (mydata.veskar3_scenario_version > 0) GameData.ScenarioVersion = mydata.veskar3_scenario_version;
        GameData.GuildID = mydata.guild?.id ?? 0;
        GameData.BattleArea = mydata.battle_area_id;

        var motion = mydata.kinemo_costume_motion;
        // The leader's weapon is looked up only when there is no costume motion, because the
        // motion's pivot goes first. With neither, the pivot is 0.
        var leaderWeapon = motion is null ? mydata.leader_user_weapon.TryGetWeapon() : null;
        var pivotX = motion?.pivot_x ?? leaderWeapon?.pivot_x ?? 0;
        var pivotY = motion?.pivot_y ?? leaderWeapon?.pivot_y ?? 0;
        GameData.SetAssistantUserWeapon(mydata.leader_user_weapon, mydata.weapon_texture_id, mydata.weapon_voice_id, (float)pivotX, (float)pivotY);

        SetHomebaseColor(mydata.current_area);
        AreaBattle.AreaBattleData.UpdateTimer(mydata.pvp_open, mydata.pvp_time_left);
        LogChatEngine.ChatManager.TryAction(chat => chat.ManualReloadInterval = mydata.chat_reload_interval);
        // Without a recommended version the earlier result stays.
        if (!string.IsNullOrEmpty(mydata.recommended_version)) Recommended = AppVersion.UpdateCheck(mydata.recommended_version);

        foreach (var n in mydata.notifications ?? []) Notification.Add(n);
        // Appended, not assigned, so messages from several records wait together until they are
        // shown.
        if (mydata.supply_floating_messages is { Length: > 0 } messages) SupplyMessages.AddRange(messages);
        if (mydata.supply_notices is { Length: > 0 } notices) SupplyNotices.AddRange(notices);

        // Only the end of the lock is counted down; whether it has begun is read from the stored
        // record by IsLockedRole.
        ServerTimers.Set(TimerName.LockedRoleEnd, mydata.locked_role_end_time_left);
    }

    public static void SetLoginData(LoginResult login)
    {
        ArgumentNullException.ThrowIfNull(login);
        TutorialLeaflet.SetFlag(login);
        // A missing address is stored as an empty string, not null.
        VorelConfig.ExternalLink.Comic = login.comic_url ?? "";
        IsLogin = true;
        ShowSerial = login.show_serial;
    }

    public static void SetMyTopics(MyTopics topics)
    {
        // Patches three marks in the stored record and so throws before the first one.
        RequiredRecord.has_new_information = topics.has_new_information;
        RequiredRecord.has_unread_topics = topics.has_unread_topics;
        RequiredRecord.has_unread_comics = topics.has_unread_comics;
    }

    /// <summary>
    /// Takes the cost off locally until a reply brings the server's amount. It stops at 0: 100 less
    /// 150 gives 0, not -50.
    /// </summary>
    public static void ConsumeRuby(int amount) => RequiredRecord.ruby_amount = Math.Max(0, RequiredRecord.ruby_amount - amount);

    public static void ConsumeDiamond(int amount) => RequiredRecord.diamond_amount = Math.Max(0, RequiredRecord.diamond_amount - amount);

    public static void UpdatePlatinumAmount(int amount) => RequiredRecord.platinum_amount = amount;

    /// <summary>Shows the queued supply messages as warnings, then queues the supply notices, then empties both queues.</summary>
    public static void ShowSupplyAttention()
    {
        foreach (var message in SupplyMessages) SceneFront.TryShowWarn(message);
        foreach (var notice in SupplyNotices) Vorel.Notice.Enqueue(notice);
        // Emptied after both loops, since changing a list while foreach walks it throws.
        SupplyMessages.Clear();
        SupplyNotices.Clear();
    }

    // A colour code that does not parse leaves the tint as it was; the record is still stored.
    private static void SetHomebaseColor(Area? area)
    {
        // No area or no colour code keeps the current tint.
        if (string.IsNullOrEmpty(area?.color_code)) return;
        try
        {
            Global.Manager.SetHomebaseColor(area.color_code.ToColor32());
        }
        catch (FormatException)
        {
            Log.Warning($"Area colour '{area.color_code}' is not a hexadecimal colour");
        }
    }
}
