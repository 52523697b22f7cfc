namespace Model;

/// <summary>
/// The player record. The counters that end in time_left, and the recovery and bonus timers, are whole
/// seconds from the moment the reply arrived; the player store keeps that moment.
/// </summary>
public class MyData : ApiResponse
{
    public int id; // the player's user id
    public string? name; // the player's name
    public int mp; // stamina at the time of the reply
    public int max_mp; // stamina cap
    public int rank; // player rank
    public int exp; // player experience
    public int weapon_texture_id; // picture id of the leader (assistant) weapon spirit
    public int weapon_voice_id; // voice id of the leader weapon spirit
    public int job_texture_id; // picture id of the leader's job
    public int diamond_amount; // Diamonds held (item 2003)
    public int ruby_amount; // Rubies held (item 2000)
    public int emerald_amount; // Emeralds held (item 2001)
    public int medal_amount; // Medals held (item 2002)
    public int platinum_amount; // Platinum held (item 2004)
    public bool has_gift; // the gift box holds unreceived gifts
    public bool hunting_finished; // a hunt mission has finished and waits for its result
    public double exp_rate; // progress towards the next rank
    public bool has_unread_topics; // unread news exist
    public int leader_touch_count; // how often the leader was touched
    public int mp_recovery_unit_time; // seconds per recovered stamina point
    public int next_mp_recovery_time; // seconds from the reply until the next stamina point
    public bool mp_recovery_boosted; // stamina recovers at a boosted rate
    public bool has_cleared_mini_mission; // a cleared mini mission waits for its reward
    public bool enable_event_quest; // event quests may be entered (else event_quest_error_message explains why)
    public bool enable_multi_quest; // co-op quests may be entered (else multi_quest_error_message)
    public bool enable_tower_battle; // the tower may be entered (else tower_battle_error_message)
    public bool account_resettable; // the account may be reset
    public int master_data_version; // version of the master data; differs from the cached version when the master data must be fetched again
    public int normal_area_id; // area the player stands in
    public int home_background_id; // home background picture id
    public int home_bgm_id; // home music id; below 1 means the default track
    public int chat_reload_interval; // seconds between chat reloads
    public int battle_area_id; // area of the player in the area war
    public bool pvp_open; // the area war is running
    public int pvp_time_left; // seconds left in the area war
    public string? scenario_sheet_name; // scenario sheet to play when home opens (empty for none)
    public int decoration_texture_id; // home decoration picture id
    public int marriage_decoration_texture_id; // decoration picture id used after a marriage
    public bool in_pvp_event; // an area-war event is on
    public bool has_unreceived_daily_login_bonus; // a daily login bonus waits
    public int[]? unreceived_login_bonus_campaign_ids; // login-bonus campaigns to receive at home start
    public int[]? unreceived_login_bonus_ids; // login bonuses to receive at home start
    public int[]? unreceived_renovate_login_bonus_ids; // renewed login bonuses to receive at home start
    public bool is_april_fool; // the April-fool mode is on
    public string? app_version; // newest application version; when the running application is older, the home screen asks for the update (empty for no check)
    public string? recommended_version; // version that an update is recommended to; the player store marks the recommendation when the running application is older (empty for none)
    public string? recommended_message; // text of the update recommendation
    public double event_item_quantities_switch_interval; // seconds between switches of the event item counters
    public bool has_unread_comics; // unread comics exist
    public bool unused; // the account counts as unused; the account-transfer screen then shows no account name
    public int shop_time_left; // seconds left in the shop sale; 0 or less for none
    public bool show_information; // show the information screen when home opens
    public string? last_battle_type; // kind of the last battle, for the home retry button
    public int last_battle_area_id; // area of the last battle
    public string? last_battle_area_name; // name of that area
    public int last_battle_quest_id; // quest of the last battle
    public bool has_unreceived_random_login_bonus; // a random login bonus waits
    public bool has_new_information; // new information exists
    public int veskar3_scenario_version; // version of the scenario packages; kept on the device when above 0
    public int next_random_login_bonus_time; // seconds until the next random login bonus; 0 or less for none
    public string? event_quest_error_message;
    public string? multi_quest_error_message;
    public string? tower_battle_error_message;
    public string[]? supply_floating_messages; // texts floated after supply
    public string? user_weapon_list_error_message; // why the weapon list cannot be opened (empty when it can)
    public bool enable_chat_stamp; // chat stamps may be used
    public bool is_kinemo; // the leader is shown as a deformable 2D model
    public int kinemo_replay_interval_seconds; // seconds between idle motions of that model
    public string? guild_role_key; // the player's role in the guild
    public bool has_guild_battle_daily_result; // a guild-battle daily result waits
    public bool guild_battle_open; // a guild battle is running
    public bool guild_battle_barrier_enabled; // the guild-battle barrier can be set
    public int guild_battle_time_left; // seconds left in the guild battle
    public int locked_role_start_time_left; // seconds until guild roles lock
    public int locked_role_end_time_left; // seconds until guild roles unlock
    public string? locked_role_error_message; // why roles cannot be changed now
    public bool show_guild_attention; // mark the guild button
    public double weapon_pivot_x; // pivot of the leader's stand picture, x
    public double weapon_pivot_y; // pivot, y
    public string? guild_icon_replace_texture_name; // picture that replaces the guild button (empty for none)
    public string? shop_icon_replace_texture_name; // picture that replaces the shop button (empty for none)
    public bool in_tutorial; // the player is in the tutorial
    public int tutorial_progress_stage; // tutorial stage reached
    public bool guild_battle_training_open; // guild-battle training is open
    public bool has_affection_item_only_today; // a today-only affection item is held
    public bool should_check_login_affection; // check the affection of the daily house login
    public bool enable_talking_affection; // talking to the leader raises affection
    public Banner[]? scroll_banners; // home banners
    public Area? current_area; // the area the player stands in; its colour tints the home base
    public UserWeapon? leader_user_weapon; // the leader weapon spirit
    public HouseLoginResult? house_login_result; // affection change of the daily house login
    public Guild? guild; // the player's guild, null when none
    public Notification[]? notifications; // local notifications to schedule
    public HomeIcon[]? home_icons; // event icons of the home screen
    public EvolveCharacter? default_evolve_character; // evolution character shown by default
    public EvolveCharacter? tapped_evolve_character; // evolution character shown when tapped
    public Notice[]? supply_notices; // notices shown after supply
    public Leaflet[]? leaflets; // leaflets to show when home opens
    public bool exists_receving_monthly_diamond; // a monthly Diamond grant waits to be received at home
    public KinemoCostumeMotion? kinemo_costume_motion; // motions of the leader's model
    public UserMonthlyDiamondPack[]? active_user_monthly_diamond_packs; // monthly packs in force; the shortest sets the premium countdown

    /// <summary>Stamina <paramref name="elapsedSeconds"/> after the reply arrived.</summary>
    public int MpAt(long elapsedSeconds)
    {
        if (mp >= max_mp) return mp;
        var e = Math.Max(0, elapsedSeconds);
        long recovered;
        if (next_mp_recovery_time >= 1 && e >= next_mp_recovery_time)
            recovered = 1 + (mp_recovery_unit_time < 1 ? 0 : (e - next_mp_recovery_time) / mp_recovery_unit_time);
        else
            recovered = mp_recovery_unit_time < 1 ? 0 : e / mp_recovery_unit_time;
        return (int)Math.Min(max_mp, mp + recovered);
    }

    /// <summary>A seconds counter of the reply, <paramref name="elapsedSeconds"/> later; never below 0.</summary>
    public static int SecondsLeft(int secondsAtReply, long elapsedSeconds) =>
        (int)Math.Max(0, secondsAtReply - Math.Max(0, elapsedSeconds));
}
