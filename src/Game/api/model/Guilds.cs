using Vorel;

namespace Model;

public class GuildActiveTime
{
    public int id;
    public string? name;
}

public class GuildBackground
{
    public int id;
    public string? name;
    public string? description;
    public int texture_id;
}

public class GuildBackgroundList : ApiResponse
{
    public GuildBackground[]? guild_backgrounds;
}

public class GuildCharacter
{
    public int id;
    public int character_id; // character
    public string? category; // where it appears ("Lobby" for the guild-battle lobby)
    public string? name;
    public string? texture_name; // picture
    public string? message; // line
    public int voice_id; // voice
}

public class GuildCreateResult : ApiResponse
{
    public Guild? guild;
}

public class GuildDetail : ApiResponse
{
    public int win_count; // guild battles won
    public int lose_count; // lost
    public int guild_background_texture_id; // background
    public int guild_training_background_texture_id; // training background
    public string? highest_rank; // best rank
    public int highest_ranking; // best place
    public int elapsed_days_count; // days since founding
    public int join_requesting_guild_id; // guild the viewer asked to join
    public string? join_requesting_guild_name; // its name
    public int exp; // guild experience
    public int exp_to_next_level; // experience needed for the next level; below 1 at the level cap
    public bool tallying; // results are being tallied
    public bool leave_limited; // leaving is not allowed now
    public string? leave_limited_message; // why
    public Guild? guild; // the guild
    public User? master_user; // the guild master
    public GuildUser[]? guild_users; // members
    public GuildEmblem[]? guild_emblems; // emblems

    /// <summary>Progress to the next level; -1 at the level cap.</summary>
    public float ExpRate => exp_to_next_level < 1 ? -1f : (float)exp / exp_to_next_level;
}

public class GuildEmblem
{
    public int id; // owned emblem id
    public int emblem_id; // master emblem
    public int level; // level
    public int exp; // experience
    public int exp_to_next_level; // experience to the next level
    public bool selected; // in use
    public int max_level; // level cap
    public int created_time; // obtained, Unix time in seconds
    public Emblem? emblem; // master record

    public EmblemLevel? EmblemLevel => MasterData.GetEmblemLevel(emblem_id, level);

    // The last level has no next row.
    public EmblemLevel? NextEmblemLevel => MasterData.GetEmblemLevel(emblem_id, level + 1);
}

public class GuildEmblemList : ApiResponse
{
    public GuildEmblem[]? guild_emblems;
}

public class GuildEmblemParameterChange
{
    public int level; // level
    public int min_exp; // experience where it starts
    public int max_exp; // where it ends
    public string[]? effect_texts; // effects at that level
}

public class GuildEmblemParameterChangeList : ApiResponse
{
    public GuildEmblemParameterChange[]? guild_emblem_parameter_changes;
    public GuildEmblem? guild_emblem;
}

public class Emblem
{
    public int id;
    public string? name;
    public string? description;
    public double max_effect_scale; // largest effect factor
    public int position; // slot position
    public int texture_id; // picture
    public string? condition_text; // condition text
    public string? condition_color; // its colour
    public string? battle_type; // battle kind it works in
    public EmblemEffect[]? emblem_effects; // effects
}

public class EmblemEffect
{
    public string? parameter_type; // effect kind text (mapped to a filter flag)
    public int element_id; // element it works for
    public int weapon_type_id; // weapon type it works for
}

public class EmblemLevel
{
    public int emblem_id; // emblem
    public int level; // level
    public int min_exp; // experience where the level starts
    public int max_exp; // where it ends
    public double effect_scale; // effect factor
    public double effect_percentage; // effect in percent
}

public class GuildInvestResult : ApiResponse
{
    public int platinum_amount; // Platinum left
    public int remaining_amount; // items left
    public GuildEmblem[]? guild_emblems; // emblems after the investment
    public ExpGrowth? exp_growth; // the emblem's growth
    public Item? item; // item invested
}

public class GuildInvite
{
    public User? user;
    public Guild? guild;
}

public class GuildInviteList : ApiResponse
{
    public GuildInvite[]? guild_invites;
}

public class GuildInviteWaitingUser
{
    public int plan_type; // preferred play style
    public int join_type; // preferred join type
    public int[]? active_time_ids; // active times
    public int updated_time; // last update, Unix time in seconds
    public int user_weapon_total_mature; // summed maturity
    public int user_weapon_total_battle_power; // summed battle power
    public User? user;
}

public class GuildInviteWaitingUserList : ApiResponse
{
    public GuildInviteWaitingUser[]? guild_invite_waiting_users;
}

public class GuildJoinRequest
{
    public int user_weapon_total_battle_power; // summed battle power of the applicant
    public Guild? guild;
    public User? user;
}

public class GuildJoinRequestList : ApiResponse
{
    public GuildJoinRequest[]? guild_join_requests;
}

public class GuildJoinResult : ApiResponse
{
    public string? message; // text shown
    public Guild? guild;
}

public class GuildJoinType
{
    public int id;
    public string? name;
}

public class GuildMember
{
    public int user_id;
    public string? name;
    public string? title_name;
    public string? comment;
    public int job_id;
    public int weapon_id;
    public int weapon_texture_id;
}

public class GuildPlanType
{
    public int id;
    public string? name;
}

public class GuildResult : ApiResponse
{
}

public class GuildRoleList : ApiResponse
{
    public GuildRole[]? guild_roles;
}

public class GuildSearchResult : ApiResponse
{
    public Guild[]? guilds;
}

public class GuildSharedItem
{
    public int item_id;
    public string? name;
    public string? description;
    public string? link_to; // link string; empty offers the item to the guild, "disable" shows the button disabled
    public int quantity; // held by the guild
    public int give_item_id; // item given when taken
    public int cost; // cost
    public int max_quantity; // cap
}

public class GuildSharedItemList : ApiResponse
{
    public GuildSharedItem[]? guild_shared_items;
    public ItemQuantity[]? item_quantities;
}

public class GuildTitleList : ApiResponse
{
    public GuildTitle[]? guild_titles;
}

public class GuildUpdateResult : ApiResponse
{
    public Guild? guild;
}

public class GuildUpdateRoleResult : ApiResponse
{
    public GuildUser? guild_user;
}

public class GuildUser
{
    public int user_id;
    public int contribution; // contribution points
    public int contribution_rank; // place by contribution
    public int belonging_day_count; // days in the guild
    public int user_weapon_total_battle_power; // summed battle power
    public long weekly_guild_score; // score this week
    public User? user;
    public GuildRole? guild_role; // role
}

public class GuildUserList : ApiResponse
{
    public bool guild_battle_open; // a guild battle is running
    public string? change_role_error_message; // why roles cannot be changed now
    public GuildUser[]? guild_users;
}

public class GuildUserListWithRoles : GuildUserList
{
    public GuildRole[]? guild_roles;
}

public class GuildWaitForInviteResult : ApiResponse
{
    public GuildInviteWaitingUser? guild_invite_waiting_user;
}

public class MyGuild : ApiResponse
{
    public int status; // the player's guild state
    public int battle_time_left; // seconds left in the guild battle
    public int time_until_next_battle; // seconds until the next one
    public bool join_requesting; // the player asked to join a guild
    public bool can_create_guild; // the player may found a guild
    public string? prologue_scenario_sheet_name; // scenario played on first entry
    public int platinum_amount; // Platinum held
    public int guild_battle_point; // guild-battle points
    public int max_guild_battle_point; // cap
    public int guild_battle_point_recovery_diamond; // Diamonds per point recovery
    public int guild_battle_point_recovery_count; // recoveries used
    public int guild_battle_point_recovery_count_limit; // recoveries allowed
    public string? create_guild_error_message; // why the player may not found a guild
    public int join_requesting_guild_id;
    public bool has_guild_invites; // invitations exist
    public bool has_new_guild_invites; // new ones
    public bool guild_battle_open; // a guild battle is running
    public string? guild_battle_error_message; // why it cannot be entered
    public string? guild_battle_close_message; // text when it is closed
    public long score; // guild score
    public long personal_score; // the player's score
    public int monster_level; // level of the guild monster
    public long monster_hp; // its hit points
    public long monster_max_hp; // cap
    public int guild_shop_id; // guild shop
    public bool barrier_enabled; // the barrier is up
    public int barrier_time_left; // seconds it lasts
    public int barrier_gauge; // barrier gauge
    public int barrier_stock; // barriers in stock
    public int max_barrier_stock; // cap
    public int rest_barrier_invoke_count; // barrier uses left
    public int max_barrier_invoke_count; // allowed
    public int top_background_texture_id; // top background
    public int common_background_texture_id; // common background
    public int last_recruiting_time; // last recruiting post, Unix time in seconds
    public bool has_guild_battle_daily_result; // a daily result waits
    public int bgm_id; // music
    public bool has_guild_join_requests; // join requests exist
    public bool has_new_guild_join_requests; // new ones
    public string? popup_title; // title of a pop-up to show
    public string? popup_message; // its text
    public bool tallying; // results are being tallied
    public string? texture_name; // picture
    public string? border_text; // border text of the ranking
    public int rest_gp_consume_reward_count; // point-spending rewards left
    public int gp_consume_reward_limit; // allowed
    public int next_barrier_schedule_duration; // seconds of the next scheduled barrier
    public string? next_barrier_schedule_time; // its start as text
    public string? barrier_schedule_error_message; // why the schedule cannot be changed
    public string? condition_text; // condition text
    public bool guild_battle_training_open; // training is open
    public int guild_reinforce_item_id; // item used to reinforce emblems
    public int battle_start_time; // seconds from the reply until the guild battle starts
    public int locked_role_start_time_left; // seconds until roles lock
    public int locked_role_end_time_left; // seconds until they unlock
    public GuildDetail? guild_detail; // the guild with members and emblems
    public GuildPlanType[]? guild_plan_types; // play styles
    public GuildRole[]? guild_roles; // roles
    public GuildInviteWaitingUser? guild_invite_waiting_user; // the player's own waiting entry
    public GuildUser? guild_user; // the player as a member
    public GuildCharacter[]? characters; // guild characters
    public Monster? monster; // the guild monster
    public ItemQuantity[]? item_quantities; // guild items held
    public GuildBattleCost[]? guild_battle_costs; // costs of guild-battle actions
    public Leaflet? leaflet; // guild leaflet
    public Leaflet? emblem_leaflet; // emblem leaflet
    public Leaflet? event_leaflet; // event leaflet
    public Leaflet? training_leaflet; // training leaflet
}

public class GuildBattleCost
{
    public int option_number; // which action
    public int guild_battle_point_cost; // points it costs
    public string? texture_name; // button picture

    public GuildBattleCost Clone() => (GuildBattleCost)MemberwiseClone();
}
