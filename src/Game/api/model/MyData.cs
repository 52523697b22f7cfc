namespace Model;

/// <summary>The player record (the fields the session and title flow read so far).</summary>
public class MyData : ApiResponse
{
    public int id;
    public string? name;
    public int mp;
    public int max_mp;
    public int rank;
    public int exp;
    public int weapon_texture_id;
    public int weapon_voice_id;
    public int job_texture_id;
    public int diamond_amount;
    public int ruby_amount;
    public int emerald_amount;
    public int medal_amount;
    public int platinum_amount;
    public bool has_gift;
    public bool hunting_finished;
    public double exp_rate;
    public bool has_unread_topics;
    public int leader_touch_count;
    public int mp_recovery_unit_time;
    public int next_mp_recovery_time;
    public bool mp_recovery_boosted;
    public bool has_cleared_mini_mission;
    public bool enable_event_quest;
    public bool enable_multi_quest;
    public bool enable_tower_battle;
    public bool account_resettable;
    public int master_data_version;
    public int normal_area_id;
    public int home_background_id;
    public int home_bgm_id;
    public int chat_reload_interval;
    public int battle_area_id;
    public bool pvp_open;
    public int pvp_time_left;
    public Notice[]? supply_notices;
}
