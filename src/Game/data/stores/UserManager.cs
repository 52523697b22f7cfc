using Model;
using Platform;

namespace Vorel;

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
        public bool PremiumSet;
        public ScenarioType ScenarioType;
        public int ScenarioOnlyQuestId;
        public int HomeBgmId;
        public bool Recommended;
        public bool ShowSerial;
        public int Tp;
        public int MaxTp;
        public bool IsLogin;
        public readonly List<string> SupplyMessages = [];
        public readonly List<Model.Notice> SupplyNotices = [];
    }

    private static readonly EngineLocal<RunState> Run = new();

    private static RunState S => Run.Value;

    public static ScenarioType ScenarioType { get => S.ScenarioType; set => S.ScenarioType = value; }
    public static int ScenarioOnlyQuestId { get => S.ScenarioOnlyQuestId; set => S.ScenarioOnlyQuestId = value; }
    /// <summary>Seconds left of the shortest monthly pack (never below 0); −1 before any record gave one.</summary>
    public static int PremiumSecondsLeft => S.PremiumSet ? ServerTimers.SecondsLeft(TimerName.PremiumEnd) : -1;
    public static int HomeBgmId { get => S.HomeBgmId; set => S.HomeBgmId = value; }
    public static bool Recommended { get => S.Recommended; set => S.Recommended = value; }
    public static bool ShowSerial { get => S.ShowSerial; set => S.ShowSerial = value; }
    public static int Tp { get => S.Tp; set => S.Tp = value; }
    public static int MaxTp { get => S.MaxTp; set => S.MaxTp = value; }
    public static bool IsLogin { get => S.IsLogin; set => S.IsLogin = value; }
    public static List<string> SupplyMessages => S.SupplyMessages;
    public static List<Model.Notice> SupplyNotices => S.SupplyNotices;

    // ---- record access ----

    public static MyData? Data => S.MyData;
    public static bool Ready => S.MyData is not null;

    private static readonly MyData Empty = new();

    // Patches need a stored record; reads before the first one see an empty record (zeros, nulls).
    private static MyData D => S.MyData ?? throw new InvalidOperationException("no player record is stored yet");
    private static MyData R => S.MyData ?? Empty;

    public static int UserId => R.id;
    public static string? PlayerName => R.name;
    public static int Rank => R.rank;
    public static int Exp => R.exp;
    public static float ExpRate => (float)R.exp_rate;
    public static int Mp => R.mp;
    public static int MaxMP => R.max_mp;
    public static int Diamond => R.diamond_amount;
    public static int Ruby => R.ruby_amount;
    public static int Emerald => R.emerald_amount;
    public static int Medal => R.medal_amount;
    public static int Platinum => R.platinum_amount;
    public static bool HasGift => R.has_gift;
    public static bool NewInformation => R.has_new_information;
    public static bool UnreadTopics => R.has_unread_topics;
    public static bool UnreadComics => R.has_unread_comics;
    public static bool ShowResetMarathon => R.account_resettable;
    public static bool UnusedUser => R.unused;
    public static int JobTextureId => R.job_texture_id;
    public static int HomebaseId => R.home_background_id;
    public static int LeaderTouchCount => R.leader_touch_count;
    public static float ItemSwitchInterval => (float)R.event_item_quantities_switch_interval;
    public static bool EnableEventQuest => R.enable_event_quest;
    public static bool EnableMultiQuest => R.enable_multi_quest;
    public static bool EnableTowerBattle => R.enable_tower_battle;
    public static bool EnableChatStamp => R.enable_chat_stamp;
    public static bool InPvPEvent => R.in_pvp_event;
    public static string? GuildRole => R.guild_role_key;
    public static int TutorialProgressStage => R.tutorial_progress_stage;
    public static EvolveCharacter? DefaultEvolveCharacter => R.default_evolve_character;
    public static EvolveCharacter? TappedEvolveCharacter => R.tapped_evolve_character;
    public static KinemoCostumeMotion? AssistantCostumeMotion => R.kinemo_costume_motion;
    public static int MasterDataVersion => R.master_data_version;
    public static string? ArmouryError => R.user_weapon_list_error_message;
    public static bool MpRecoveryBoosted => R.mp_recovery_boosted;
    public static int GuildID => S.MyData?.guild?.id ?? 0;

    public static bool AnimatedModel
    {
        get => R.is_kinemo;
        set => D.is_kinemo = value;
    }

    public static KinemoCostumeMotion? ModelCostumeMotion
    {
        get => R.kinemo_costume_motion;
        set => D.kinemo_costume_motion = value;
    }

    // ---- stamina and countdowns, derived on every read ----

    public static float MpDeltaSecond => (float)(ServerClock.UtcNow - S.MpStartTime).TotalSeconds;

    public static int RecoveryMp
    {
        get
        {
            var e = (int)MathF.Floor(MpDeltaSecond);
            var r = 0;
            if (R.next_mp_recovery_time >= 1 && e >= R.next_mp_recovery_time)
            {
                e -= R.next_mp_recovery_time;
                r = 1;
            }
            if (R.mp_recovery_unit_time >= 1) r += e / R.mp_recovery_unit_time;
            return r;
        }
    }

    public static int RealMp => R.mp >= R.max_mp ? R.mp : Math.Min(R.max_mp, R.mp + RecoveryMp);

    public static float RealMpRate => R.max_mp < 1 ? 0f : (float)RealMp / R.max_mp;

    /// <summary>Seconds until the next stamina point. With no unit time and the first point past, 0 (nothing more comes).</summary>
    public static int RecoveryNextTime
    {
        get
        {
            var d = R.next_mp_recovery_time - (int)MathF.Floor(MpDeltaSecond);
            if (d >= 0) return d;
            var unit = R.mp_recovery_unit_time;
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
        var missing = max - mp;
        if (missing < 1) return 0;
        if (next >= 1)
        {
            if (missing == 1) return next;
            return unit < 1 ? null : next + (missing - 1) * unit;
        }
        return unit < 1 ? null : missing * unit;
    }

    public static bool isPremium =>
        S.MyData?.active_user_monthly_diamond_packs is { Length: > 0 } && ServerTimers.IsRunning(TimerName.PremiumEnd);

    /// <summary>In force only when the last record said the lock had begun and its end countdown still runs.</summary>
    public static bool IsLockedRole => S.MyData is { locked_role_start_time_left: < 1 } && ServerTimers.IsRunning(TimerName.LockedRoleEnd);

    // ---- storing replies ----

    public static void SetMyData(MyData mydata)
    {
        ArgumentNullException.ThrowIfNull(mydata);
        S.MyData = mydata;
        StartMp();
        ServerTimers.Set(TimerName.SaleEnd, mydata.shop_time_left);
        ServerTimers.Set(TimerName.LoginBonus, mydata.next_random_login_bonus_time);
        HomeBgmId = mydata.home_bgm_id < 1 ? DefaultHomeBgmId : mydata.home_bgm_id;

        UserMonthlyDiamondPack? shortest = null;
        foreach (var pack in mydata.active_user_monthly_diamond_packs ?? [])
            if (pack is not null && (shortest is null || pack.remaining_time < shortest.remaining_time)) shortest = pack;
        if (shortest is not null)
        {
            S.PremiumSet = true;
            ServerTimers.Set(TimerName.PremiumEnd, shortest.remaining_time);
        }

        if (mydata.veskar3_scenario_version > 0) GameData.ScenarioVersion = mydata.veskar3_scenario_version;
        GameData.GuildID = mydata.guild?.id ?? 0;
        GameData.BattleArea = mydata.battle_area_id;

        var motion = mydata.kinemo_costume_motion;
        var leaderWeapon = motion is null ? mydata.leader_user_weapon.TryGetWeapon() : null;
        var pivotX = motion?.pivot_x ?? leaderWeapon?.pivot_x ?? 0;
        var pivotY = motion?.pivot_y ?? leaderWeapon?.pivot_y ?? 0;
        GameData.SetAssistantUserWeapon(mydata.leader_user_weapon, mydata.weapon_texture_id, mydata.weapon_voice_id, (float)pivotX, (float)pivotY);

        SetHomebaseColor(mydata.current_area);
        AreaBattle.AreaBattleData.UpdateTimer(mydata.pvp_open, mydata.pvp_time_left);
        LogChatEngine.ChatManager.TryAction(chat => chat.ManualReloadInterval = mydata.chat_reload_interval);
        if (!string.IsNullOrEmpty(mydata.recommended_version)) Recommended = AppVersion.UpdateCheck(mydata.recommended_version);

        foreach (var n in mydata.notifications ?? []) Notification.Add(n);
        if (mydata.supply_floating_messages is { Length: > 0 } messages) SupplyMessages.AddRange(messages);
        if (mydata.supply_notices is { Length: > 0 } notices) SupplyNotices.AddRange(notices);

        ServerTimers.Set(TimerName.LockedRoleEnd, mydata.locked_role_end_time_left);
    }

    public static void SetLoginData(LoginResult login)
    {
        ArgumentNullException.ThrowIfNull(login);
        TutorialLeaflet.SetFlag(login);
        VorelConfig.ExternalLink.Comic = login.comic_url ?? "";
        IsLogin = true;
        ShowSerial = login.show_serial;
    }

    public static void SetMyTopics(MyTopics topics)
    {
        D.has_new_information = topics.has_new_information;
        D.has_unread_topics = topics.has_unread_topics;
        D.has_unread_comics = topics.has_unread_comics;
    }

    public static void ConsumeRuby(int amount) => D.ruby_amount = Math.Max(0, D.ruby_amount - amount);

    public static void ConsumeDiamond(int amount) => D.diamond_amount = Math.Max(0, D.diamond_amount - amount);

    public static void UpdatePlatinumAmount(int amount) => D.platinum_amount = amount;

    /// <summary>Shows the queued supply messages as warnings, then queues the supply notices, then empties both queues.</summary>
    public static void ShowSupplyAttention()
    {
        foreach (var message in SupplyMessages) SceneFront.TryShowWarn(message);
        foreach (var notice in SupplyNotices) Vorel.Notice.Enqueue(notice);
        SupplyMessages.Clear();
        SupplyNotices.Clear();
    }

    // A colour code that does not parse leaves the tint as it was; the record is still stored.
    private static void SetHomebaseColor(Area? area)
    {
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
