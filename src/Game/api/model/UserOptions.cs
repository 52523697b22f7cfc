namespace Model;

/// <summary>The player's options as the server stores them (applied to the device by the options service).</summary>
public class UserOptions : ApiResponse
{
    public int bgm_volume;
    public int voice_volume;
    public int davu_voice_volume;
    public int se_volume;
    public int push_sound;
    public bool enable_gyro;
    public bool hide_world_messages;
    public bool enable_all_push;
    public bool enable_pvp_push;
    public bool enable_guild_chat_push;
    public bool enable_guild_invite_push;
    public bool enable_news_push;
    public bool enable_hunt_finish_push;
    public bool enable_repair_finish_push;
    public bool enable_mp_recover_push;
    public bool enable_guild_battle_push;
    public bool show_footprint_messages;
    public bool show_world1_messages;
    public bool show_world2_messages;
    public bool show_world3_messages;
    public bool show_area_messages;
    public bool show_guild_messages;
    public bool show_private_messages;
    public bool show_chat_stamp_messages;
    public bool confirm_repair;
    public bool remember_quest_deck;
    public bool remember_supply_deck;
    public bool remember_formation_deck;
    public bool enable_high_fps;
    public bool auto_battle_start;
    public bool show_broken_effect;
    public bool simple_battle_effect;
    public bool enable_tap_pyrel_drive;
    public bool notify_room_join;
    public bool hunt_finish_check_at_home;
    public bool confirm_open_web;
    public bool show_information_every_time;
    public int blur_level;
    public bool auto_select_supply_weapons;
    public bool enable_auto_supply;
    public int auto_supply_notification;
    public bool limited_multi_frame_option;
    public bool enable_limited_multi_frame;
    public bool fix_multi_guest_rematch_quest;
}
