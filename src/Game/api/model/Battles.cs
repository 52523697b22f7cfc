namespace Model;

public class BattleSession : ApiResponse
{
    public int id; // battle id; the finish request names it
    public double active_valtor_recovery_time; // sent by the server; this client does not read it
    public double standby_valtor_recovery_time; // sent by the server; this client does not read it
    public double sapphire_rate; // multiplier of the random point value of each sapphire that an enemy drops (the product is rounded up)
    public int multi_battle_damages_reload_interval; // seconds between co-op damage reports
    public int room_status_reload_interval; // seconds between co-op room status polls
    public int lp_decrement_time; // limit of the battle's fuel (the battle reads it as its maximum fuel)
    public bool enable_overdrive; // overdrive is allowed
    public int initial_pyrel_gauge;
    public bool boosted; // the Valtor boost is on
    public int boost_background_id; // background during the boost
    public int boost_bgm_id; // music during the boost
    public bool item_using; // battle items may be used
    public double loop_rate; // in area-war battles only: the chance (0 to 1), drawn each time a weapon spirit returns to waiting, that her attack chain starts over as a loop attack; 0 or less never
    public bool swap_attack_defense; // attack and defense trade places
    public int ruby_image_id; // picture of dropped Rubies
    public bool enable_speed_up; // the speed-up button is offered
    public string? dungeon_name; // dungeon name shown
    public string? quest_name; // quest name shown
    public int[]? pyrel_gauge_points; // Pyrel gauge points per step; nine entries of 100 are used when the list is absent or empty
    public UserDeck? user_deck; // the deck that fights
    public Quest? quest; // the quest with its waves and enemies
    public Weapon? drop_weapon; // the weapon that may drop
    public User[]? room_members; // co-op partners
    public HitRate[]? hit_rates; // hit rate by rank
}

public class GuildBattleSession : BattleSession
{
    public int guild_battle_time_left; // seconds left in the guild battle
    public bool barrier_enabled; // the guild barrier is up
}

public class TowerBattleSession : BattleSession
{
}

public class BattleResult : ApiResponse
{
    public string? result; // outcome text
    public int ruby; // Rubies gained
    public int before_ruby; // Rubies before
    public int emerald; // Emeralds gained
    public int before_emerald; // before
    public int exp; // player experience gained
    public int job_exp; // job experience gained
    public bool pyrel_drive_finish; // finished with the Pyrel drive
    public bool no_knock_down; // nobody was knocked down
    public bool no_damage; // no damage taken
    public bool near_death; // won near death
    public bool no_guard; // never guarded
    public bool all_guard; // guarded every attack
    public int[]? ranks;
    public bool[]? lost_flags; // per deck weapon: she was lost
    public bool[]? arts_level_up; // per deck weapon: her arts level rose
    public bool area_opened; // a new area opened
    public long score_diff; // score gained
    public long before_score; // score before
    public long score_bonus; // total bonus
    public long pyrel_drive_finish_score_bonus; // bonus for the Pyrel finish
    public long no_knock_down_score_bonus; // bonus
    public long no_damage_score_bonus; // bonus
    public long near_death_score_bonus; // bonus
    public long no_guard_score_bonus; // bonus
    public long all_guard_score_bonus; // bonus
    public int before_boost_gauge; // boost gauge before
    public int boost_gauge; // boost gauge after
    public bool show_boost_gauge; // show it
    public long weapon_condition_score_bonus; // bonus for favoured weapons
    public long audience_score_bonus; // bonus from spectators
    public ExpGrowth? user_growth; // the player's experience change
    public ExpGrowth[]? partner_growths; // the partners'
    public DropItem[]? drop_items; // items dropped
    public UserWeapon[]? drop_user_weapons; // weapon spirits obtained
    public DropItem? mature_drop1; // first maturity drop
    public DropItem? mature_drop2; // second
    public DropItem? mature_drop3; // third
    public DropItem? mature_drop4; // fourth
    public QuestReward[]? first_time_rewards; // rewards of the first clear
    public User[]? room_members; // co-op partners
    public BattleResult_Message? message1; // first message of the result screen
    public BattleResult_Message? message2; // second
    public BattleResult_Message? message3; // third
    public BattleResult_Message? message4; // fourth
    public MaterialGrowth[]? material_growths; // memory crystal growth
    public AffectionGrowth[]? affection_growths; // affection per weapon
    public UserWeapon[]? user_weapons; // the deck's weapons after the battle
    public RematchStatus? rematch_status; // whether and how the battle can be played again
}

public class BattleResult_Message
{
    public string? body; // text
    public bool show_heart; // show the heart mark
}

public class TowerBattleResult : BattleResult
{
}

public class BattleConfirmResult : ApiResponse
{
}

public class QuestReward
{
    public int item_id; // item given (0 for none)
    public int job_id; // job given
    public int job_texture_id; // its picture
    public int weapon_id; // weapon given
    public int material_id; // crystal given
    public int picture_id; // picture given
    public string? content_name; // name shown
    public int quantity; // count
}

public class DropItem
{
    public int item_id; // item dropped (0 for none)
    public int job_texture_id; // job picture
    public int weapon_id; // weapon dropped
    public int material_id; // crystal dropped
    public int picture_id; // picture dropped
    public int quantity; // count
    public UserWeapon? user_weapon; // the weapon as now owned
}

public class RematchStatus
{
    public bool enable; // the battle can be played again
    public string? error_message; // why not
    public string? mode; // battle mode text (see the constants)
    public int difficulty; // difficulty
    public int battle_quest_id; // quest
    public int multi_battle_area_id; // co-op area
    public bool enable_auto_supply; // auto supply is on
    public int diamond_amount; // Diamonds held
    public bool is_first_clear; // this was the first clear
    public int max_mp; // player stamina cap
    public int mp; // player stamina
    public bool consume_mp; // playing again costs stamina
    public UserDeck? user_deck; // the deck used
    public UserAreaTree[]? next_quests; // quests opened

    private const string ModeNormal = "Normal";
    private const string ModeEvent = "Event";
    private const string ModePvp = "Pvp";
    private const string ModeMulti = "Multi";
    private const string ModeFriend = "Friend";
    private const string ModeGuest = "Guest";

    public bool IsModeSingle => mode == ModeNormal || mode == ModeEvent;
    public bool IsModePvP => mode == ModePvp;
    public bool IsModeMulti => Contains(ModeMulti);
    public bool IsMultiGuest => Contains(ModeGuest);
    public bool IsMultiFriendRoom => Contains(ModeFriend);
    public bool HasDeck => user_deck is not null;

    public global::Quest.EntryType GetQuestEntryType()
    {
        if (IsModeMulti) return IsMultiFriendRoom ? global::Quest.EntryType.Friend : global::Quest.EntryType.Random;
        return IsModeSingle ? global::Quest.EntryType.Single : global::Quest.EntryType.None;
    }

    private bool Contains(string part) => mode is not null && mode.Contains(part, StringComparison.Ordinal);
}
