namespace Model;

public class Room : ApiResponse
{
    public int id; // room id
    public int quest_id; // quest played
    public int difficulty; // difficulty
    public bool limited; // entry is limited
    public string? number; // room number that friends type in
    public int member_count; // members
    public string? status; // room state text, such as "Full"
    public int room_reload_interval; // seconds between room polls
    public bool for_senior; // for experienced players
    public bool forbidden; // the viewer may not enter
    public bool guild_member_hosting; // hosted by a guild member
    public int[]? area_tag_ids; // tags of its area
    public string? owner_user_team_asset_name; // team picture of the host
    public Quest? quest;
    public User? owner_user; // the host
    public RoomUser[]? members; // the members
    public Area? area;
}

public class RoomUser : User
{
    public int stamp_texture_id; // stamp the member shows
    public bool is_guild_member; // in the viewer's guild
    public int enable_limited_multi_frame_id; // premium frame shown (0 for none)
    public string? team_asset_name; // team picture
}

public class RoomList : ApiResponse
{
    public bool limited_area_opened; // a limited area is open
    public Room[]? rooms;
    public AreaFilterCategory[]? area_filter_categories;
}

public class RoomCreateResult : ApiResponse
{
    public bool enable_limited_multi_frame_id; // the premium frame is shown
    public Room? room;
    public Stamp[]? stamps; // stamps the player may use in the room
}

public class RoomEnterResult : ApiResponse
{
    public bool enable_limited_multi_frame_id; // the premium frame is shown
    public Room? room;
    public Stamp[]? stamps; // stamps the player may use in the room
}

public class SearchRoomResult : ApiResponse
{
    public string? result; // outcome text of the search
    public Room? room;
}

public class Room_Status : ApiResponse
{
    public string? status; // room state text
}

public class Room_Damage
{
    public int user_id; // member who dealt it
    public long quest_wave_enemy_id; // enemy hit
    public long value; // damage dealt
}

public class Room_DamageList : ApiResponse
{
    public string? room_status; // room state text
    public int[]? member_ids; // members still in the battle
    public Room_Damage[]? room_damages; // damage of all members
    public Room_RoomMember[]? room_members; // member states
    public Room_EnemyRecovery[]? enemy_recoveries; // enemy recoveries to apply
}

public class RoomDamageList : ApiResponse
{
    public Room_Damage[]? room_damages;
}

public class Room_EnemyRecovery
{
    public int user_id; // member whose battle caused it
    public long quest_wave_enemy_id; // enemy
    public int behavior_number; // behaviour that recovered it
    public int recovery_id; // recovery id
}

public class Room_RoomMember
{
    public int user_id; // member
    public int status; // state: 1 normal, 2 paused (the values of ApiCall.RoomMemberStatus)
}

public class Stamp
{
    public int id; // stamp id
    public int texture_id; // picture
}

public class LimitedStamp
{
    public int id;
    public Stamp? stamp;
}

public class PvpUser
{
    public int user_id; // player
    public string? name;
    public string? comment;
    public string? title_name; // title
    public int rank; // player rank
    public long score; // area-war score
    public int area_rank; // rank in the area
    public string? pvp_class; // class name
    public int pvp_class_id; // class
    public int daily_attack_win_count; // attacks won today
    public int daily_attack_lose_count; // lost today
    public int daily_defense_win_count; // defences won today
    public int weapon_id; // leader weapon
    public int weapon_texture_id; // its picture
    public int weapon_voice_id; // its voice
    public int job_id; // job
    public int star_count; // stars
    public int max_star_count; // star cap
}

public class PvpTargetUser : ApiResponse
{
    public int estimated_score; // score a win would give
    public bool emerged; // the target has emerged
    public bool can_battle; // the battle may start
    public PvpUser? pvp_user; // the opponent
}

public class MyRanking : ApiResponse
{
    public bool pvp_open; // the area war is running
    public int pvp_time_left; // seconds left
    public bool can_battle; // the player may fight
    public bool mp_short; // stamina is short
    public bool in_event; // an area-war event is on
    public int rule_image_id; // rule picture
    public bool item_usable; // items may be used
    public int boost_gauge; // boost gauge
    public bool show_boost_gauge; // show it
    public string? condition_error_message; // why the player may not fight
    public bool battle_count_limited; // battles are limited
    public int rest_battle_count; // battles left
    public int event_schedule_id; // event schedule
    public int using_mp; // stamina a battle uses
    public Area? area;
    public PvpUser? pvp_user; // the player's own standing
}

public class Ranking : ApiResponse
{
    public string? date; // date of the ranking
    public RankingUser[]? ranking_users;
    public Area? area;
}

public class RankingUser
{
    public int user_id;
    public string? name;
    public int weapon_id;
    public int weapon_texture_id;
    public int job_id;
    public string? title_name;
    public int rank; // place
    public int score; // score
    public int daily_attack_win_count;
    public int daily_attack_lose_count;
}

public class PvpRankingReward
{
    public int min_rank; // best place of the bracket
    public int max_rank; // worst place
    public long border_score; // score needed
    public bool no_lower_rank_limit; // the bracket has no worst place
    public PvpRankingRewardContent[]? pvp_ranking_reward_contents; // rewards
}

public class PvpRankingRewardContent
{
    public string? content_type; // one of the Model.ContentType texts
    public int content_id; // id of the content
    public int content_texture_id; // its picture
    public int quantity; // count

    public Weapon? ContentWeaponData => RewardContent.Weapon(content_type, content_id, content_texture_id);
}

public class PvpRankingRewardList : ApiResponse
{
    public PvpRankingReward[]? pvp_ranking_rewards;
}
