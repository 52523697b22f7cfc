/*
 * Carries the player's option settings between the server's record and the device, in both
 * directions. LocalSave pushes a received record into an IDeviceOptions, and the static
 * CreateRequestData reads the device back into an update request without touching any UserOptions
 * instance. The two sides name the same setting differently, so the pairs in both methods must
 * mirror each other; a pair changed in one only would send a setting back under another name.
 * Volumes are whole percentages on the server side and fractions on the device, converted by
 * ToVolume and ToPercent, while the other settings pass unconverted.
 */
using Vorel;

namespace Model;

/// <summary>The player's options as the server stores them (applied to the device by the options service).</summary>
public class UserOptions : ApiResponse
{
    /// <summary>
    /// The four volumes are whole percentages; LocalSave divides them by 100 before the device sees
    /// them.
    /// </summary>
    public int bgm_volume;
    public int voice_volume;
    public int davu_voice_volume;
    public int se_volume;
    /// <summary>
    /// An int rather than a flag, handed unchanged to the device's Notification and read back from
    /// there.
    /// </summary>
    public int push_sound;
    public bool enable_gyro;
    /// <summary>
    /// LocalSave does not copy this to the device, so a value received here has no effect there;
    /// the request carries a fixed false instead.
    /// </summary>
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
    /// <summary>
    /// Paired with the device's ChatLogInfo in both directions, a match the names do not suggest.
    /// </summary>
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
    /// <summary>
    /// Stays in the record: LocalSave does not apply it and the request does not set it. The switch
    /// that travels both ways is enable_limited_multi_frame.
    /// </summary>
    public bool limited_multi_frame_option;
    public bool enable_limited_multi_frame;
    public bool fix_multi_guest_rematch_quest;

    /// <summary>Applies the record to the device: the four volumes (saved), then every switch it carries.</summary>
    public void LocalSave(IDeviceOptions device)
    {
        // Checked before the first setter, so a null device throws with no option applied.
        ArgumentNullException.ThrowIfNull(device);
        // A stored 80 reaches the device as 0.8. The volumes go through setter methods whose
        // second argument asks for saving; the switches below are plain property assignments.
        device.SetVolumeBGM(ToVolume(bgm_volume), true);
        device.SetVolumeVoice(ToVolume(voice_volume), true);
        device.SetVolumeSE(ToVolume(se_volume), true);
        device.SetVolumeDavuVoice(ToVolume(davu_voice_volume), true);
        device.Notification = push_sound;
        device.InputGyro = enable_gyro;
        device.PushAll = enable_all_push;
        device.PushPvP = enable_pvp_push;
        device.PushGuildChat = enable_guild_chat_push;
        device.PushGuildInvite = enable_guild_invite_push;
        device.PushNews = enable_news_push;
        // The hunt settings appear on the device as mission settings: this one as PushMission,
        // hunt_finish_check_at_home as HomeMissionResult.
        device.PushMission = enable_hunt_finish_push;
        device.PushRepair = enable_repair_finish_push;
        device.PushRecovery = enable_mp_recover_push;
        device.PushGuildBattle = enable_guild_battle_push;
        device.FootprintLog = show_footprint_messages;
        device.ChatLogWorld1 = show_world1_messages;
        device.ChatLogWorld2 = show_world2_messages;
        device.ChatLogWorld3 = show_world3_messages;
        device.ChatLogArea = show_area_messages;
        device.ChatLogGuild = show_guild_messages;
        device.ChatLogInfo = show_private_messages;
        device.ChatLogStamp = show_chat_stamp_messages;
        // From here several device names share no word with the record's: CarteConfirm is the
        // repair confirmation and DetailRecord the remembered quest deck. CreateRequestData must
        // read the same pairs.
        device.CarteConfirm = confirm_repair;
        device.DetailRecord = remember_quest_deck;
        device.SupplyRecord = remember_supply_deck;
        device.FormationRecord = remember_formation_deck;
        device.HighFPS = enable_high_fps;
        device.AutoBattleStart = auto_battle_start;
        device.BombedEffect = show_broken_effect;
        device.SimpleBattleEffect = simple_battle_effect;
        device.PyrelDriveTap = enable_tap_pyrel_drive;
        device.RoomAttention = notify_room_join;
        device.HomeMissionResult = hunt_finish_check_at_home;
        device.OpenUrlConfirm = confirm_open_web;
        device.InfoEachTime = show_information_every_time;
        device.BlurLevel = blur_level;
        device.AutoSelectSupply = auto_select_supply_weapons;
        device.AutoQuestSupply = enable_auto_supply;
        device.AutoSupplyNotice = auto_supply_notification;
        // UsePremiumFrame takes the enable switch, not limited_multi_frame_option.
        device.UsePremiumFrame = enable_limited_multi_frame;
        device.RestartRooms = fix_multi_guest_rematch_quest;
    }

    /// <summary>The options request, filled from the device; the world-chat switch is never sent as on.</summary>
    public static ApiCall.UpdateOptionsRequest CreateRequestData(IDeviceOptions device)
    {
        ArgumentNullException.ThrowIfNull(device);
        // Only builds the request; sending it is left to the caller. Volumes lose their fraction
        // of a percent here: a device at 0.557 sends 55, which LocalSave would later set as 0.55,
        // and further round trips stay at 55.
        return new ApiCall.UpdateOptionsRequest
        {
            bgm_volume = ToPercent(device.VolumeBGM),
            voice_volume = ToPercent(device.VolumeVoice),
            davu_voice_volume = ToPercent(device.VolumeDavu),
            se_volume = ToPercent(device.VolumeSE),
            push_sound = device.Notification,
            enable_gyro = device.InputGyro,
            hide_world_messages = false,
            enable_all_push = device.PushAll,
            enable_pvp_push = device.PushPvP,
            enable_guild_chat_push = device.PushGuildChat,
            enable_guild_invite_push = device.PushGuildInvite,
            enable_news_push = device.PushNews,
            enable_hunt_finish_push = device.PushMission,
            enable_repair_finish_push = device.PushRepair,
            enable_mp_recover_push = device.PushRecovery,
            enable_guild_battle_push = device.PushGuildBattle,
            show_footprint_messages = device.FootprintLog,
            show_world1_messages = device.ChatLogWorld1,
            show_world2_messages = device.ChatLogWorld2,
            show_world3_messages = device.ChatLogWorld3,
            show_area_messages = device.ChatLogArea,
            show_guild_messages = device.ChatLogGuild,
            show_chat_stamp_messages = device.ChatLogStamp,
            show_private_messages = device.ChatLogInfo,
            confirm_repair = device.CarteConfirm,
            remember_quest_deck = device.DetailRecord,
            remember_supply_deck = device.SupplyRecord,
            remember_formation_deck = device.FormationRecord,
            enable_high_fps = device.HighFPS,
            auto_battle_start = device.AutoBattleStart,
            show_broken_effect = device.BombedEffect,
            simple_battle_effect = device.SimpleBattleEffect,
            enable_tap_pyrel_drive = device.PyrelDriveTap,
            notify_room_join = device.RoomAttention,
            hunt_finish_check_at_home = device.HomeMissionResult,
            confirm_open_web = device.OpenUrlConfirm,
            show_information_every_time = device.InfoEachTime,
            blur_level = device.BlurLevel,
            auto_select_supply_weapons = device.AutoSelectSupply,
            enable_auto_supply = device.AutoQuestSupply,
            auto_supply_notification = device.AutoSupplyNotice,
            enable_limited_multi_frame = device.UsePremiumFrame,
            fix_multi_guest_rematch_quest = device.RestartRooms,
        };
    }

    /// <summary>A stored percentage as a device volume: 55 becomes 0.55.</summary>
    public static float ToVolume(int percent) => percent / 100f;

    /// <summary>
    /// A device volume as a whole percentage, truncated: 0.557 becomes 55. The volume is a float, and
    /// 0.53f times 100 in float or double lands just below 53; going through its decimal value (the float's
    /// own seven digits) keeps 0.53 at 53. Values outside 0 to 1 are taken as the nearest end, a non-number as 0.
    /// </summary>
    public static int ToPercent(float volume)
    {
        // Must come first: Math.Clamp passes a NaN through, and converting it to decimal would
        // throw an OverflowException.
        if (float.IsNaN(volume)) return 0;
        // Clamping before the conversion keeps huge or infinite floats out of decimal's range
        // check and the result within 0 to 100: 1.2 gives 100, -0.3 gives 0. Each whole percentage
        // from 0 to 100 survives ToVolume and back unchanged.
        return (int)decimal.Truncate((decimal)Math.Clamp(volume, 0f, 1f) * 100m);
    }
}
