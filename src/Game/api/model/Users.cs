using Vorel;

namespace Model;

public class User : ApiResponse
{
    public int id; // user id
    public string? name; // player name
    public int rank; // player rank
    public int title_id; // title worn (Model.Title.id)
    public int leader_weapon_id; // master weapon id of the leader
    public int current_job_id; // job of the leader
    public int accessed_time; // time of the last access
    public string? comment; // profile comment
    public string? pvp_class; // area-war class name
    public int pvp_class_id; // area-war class id
    public string? last_login; // last login as text
    public int job_texture_id; // picture of the leader's job
    public int weapon_texture_id; // picture of the leader
    public Title? title; // the title worn
    public Job? current_job; // the leader's job
    public Weapon? leader_weapon; // master record of the leader
    public UserWeapon? leader_user_weapon; // the leader as owned
    public Area? current_area; // area the user stands in
    public Guild? guild; // the user's guild, null when none
    public UserDeck_Member[]? deck_members; // the weapon spirits of the user's first deck
}

public class UserDetail : ApiResponse
{
    public int attack_win_count; // area-war attacks won
    public int attack_lose_count; // attacks lost
    public int defense_win_count; // defences won
    public int defense_lose_count; // defences lost
    public int daily_attack_win_count; // today's attacks won
    public int daily_attack_lose_count; // today's attacks lost
    public int daily_defense_win_count; // today's defences won
    public int daily_defense_lose_count; // today's defences lost
    public int title_count; // titles owned
    public int received_thank_you_count; // thanks received in co-op rooms
    public string? tower; // tower progress text
    public int user_weapon_count; // weapon spirits owned
    public int user_weapon_total_level; // sum of their levels
    public int user_weapon_total_mature; // sum of their maturity
    public int user_weapon_total_battle_power; // sum of their battle power
    public int user_job_count; // jobs owned
    public int user_job_total_level; // sum of job levels
    public int user_picture_count; // pictures owned
    public bool blocking; // the viewer blocks this user
    public int next_chat_stamp_sendable_time; // when the next chat stamp may be sent to this user, Unix time in seconds
    public string? chat_stamp_floating_message; // text floated after sending a stamp
    public bool guild_join_requesting; // the viewer asked to join this user's guild
    public string? guild_role_name; // the user's guild role as text
    public string? current_quest_name; // quest the user is in
    public User? user; // the user
    public UserDetail_PvpRecord[]? pvp_records; // wins per area-war class
    public GuildRole? guild_role; // the user's guild role
}

public class UserDetail_PvpRecord
{
    public int pvp_class_id; // area-war class
    public int count; // how often reached
}

public class UserDeck_Member
{
    public int weapon_id; // master weapon id
    public int weapon_texture_id; // its picture
    public int weapon_voice_id; // its voice
    public int job_texture_id; // picture of the paired job
    public int element_id; // element of the weapon
}

public class UserList : ApiResponse
{
    public User[]? users;
}

public class UpdateUserResult : ApiResponse
{
    public User? user;
}

public class Title
{
    public int id; // title id
    public int number; // display order
    public string? name; // title text
    public string? description; // how it was earned
}

public class UserTitle
{
    public int title_id; // title id
    public int created_time; // when earned, Unix time in seconds
    public Title? title;
}

public class UserTitleList : ApiResponse
{
    public UserTitle[]? user_titles;
}

public class UpdateTitleResult : ApiResponse
{
    public Title? title;
}

public class BlockUserResult : ApiResponse
{
    public string? result_message; // text shown after blocking
}

public class CancelBlockUserResult : ApiResponse
{
    public string? result_message; // text shown after unblocking
}

public class CheeredUser
{
    public string? name;
    public UserWeapon? leader_user_weapon;
    public Job? current_job;
}

public class CheeredUserList : ApiResponse
{
    public CheeredUser[]? cheered_users;
}

public class CheerResult : ApiResponse
{
    public int drop_ruby; // Rubies gained by cheering
    public int ruby_amount; // Rubies held afterwards
    public string? error; // why cheering failed (empty when it worked)
}

public class UpdateLeaderUserWeaponResult : ApiResponse
{
    public bool is_kinemo; // the new leader is shown as a deformable 2D model
    public KinemoCostumeMotion? kinemo_costume_motion; // its motions
}

public class Guild
{
    public int id; // guild id
    public string? name;
    public string? description;
    public int plan_type; // play style (Model.GuildPlanType.id)
    public int join_type; // how players join (Model.GuildJoinType.id; the values of ApiCall.GuildJoinType)
    public int member_count; // members
    public int max_member_count; // member cap
    public string? rank; // guild-battle rank
    public string? rank_code; // rank code
    public int ranking; // place in the guild ranking
    public int master_user_id; // guild master
    public string? master_user_name; // his or her name
    public int master_weapon_id; // the master's leader weapon
    public int master_weapon_texture_id; // its picture
    public int master_job_id; // the master's job
    public int master_job_texture_id; // its picture
    public string? master_user_title_name; // the master's title
    public int level; // guild level
    public int[]? active_time_ids; // active times (Model.GuildActiveTime.id)
    public string? recruiting_message; // recruiting text
    public int created_time; // founded, Unix time in seconds
    public bool can_remove_member; // the viewer may remove members
    public string? remove_member_error_message; // why not
    public GuildTitle? guild_title; // title the guild wears

    public string? PlanTypeName => GetPlanTypeName(plan_type);
    public string? JoinTypeName => GetJoinTypeName(join_type);
    public string ActiveTimeNames => GetActiveTimeNames(active_time_ids);

    public static string? GetPlanTypeName(int type) => MasterData.GetGuildPlanType(type)?.name;

    public static string? GetJoinTypeName(int type) => MasterData.GetGuildJoinType(type)?.name;

    /// <summary>The names of the given active times in master order, or "指定なし" when none is known.</summary>
    public static string GetActiveTimeNames(int[]? ids)
    {
        if (ids is null) return "指定なし";
        var names = (MasterData.GuildActiveTimes ?? []).Where(t => t is not null && Array.IndexOf(ids, t.id) >= 0).Select(t => t.name).ToList();
        return names.Count == 0 ? "指定なし" : string.Join("･", names);
    }
}

public class GuildRole
{
    public int id;
    public int number; // order
    public string? name;
    public string? key; // role key, as in Model.MyData.guild_role_key: "master" for the guild master, "sub_master" for a deputy, other texts for the other roles
    public string? description;
    public int created_time; // Unix time in seconds
}

public class GuildTitle
{
    public int id;
    public string? name;
    public string? description;
    public int texture_id;
}
