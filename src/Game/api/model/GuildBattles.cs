namespace Model;

public class GuildBattleTop : ApiResponse
{
    public string? guild_name; // guild name
    public string? guild_rank; // guild-battle rank
    public string? guild_rank_code; // rank code
    public int reload_interval; // seconds between status polls
    [Obsolete("the message now comes from its own endpoint")]
    public string? barrier_confirm_message;
    [Obsolete("the message now comes from its own endpoint")]
    public string? barrier_extension_confirm_message;
    public string? condition_text; // condition text
    public bool guild_battle_open; // the battle is running
    public GuildTitle? guild_title;
    public UserDeck? user_deck; // the player's guild-battle deck
    public GuildBattleStatus? guild_battle_status;
    public Leaflet? leaflet;
}

public class GuildBattleStatus : ApiResponse
{
    public int time_left; // seconds left in the battle
    public int background_id; // background
    public int bgm_id; // music
    public long personal_score; // the player's score
    public long score; // guild score
    public bool barrier_enabled; // the barrier is up
    public int barrier_time_left; // seconds it lasts
    public int barrier_gauge; // barrier gauge
    public int barrier_stock; // barriers in stock
    public int max_barrier_stock; // cap
    public int rest_barrier_invoke_count; // uses left
    public int max_barrier_invoke_count; // uses allowed
    public bool has_barrier_invoke_permission; // the player may raise the barrier
    public bool barrier_invoke_ready; // it can be raised now
    public string? barrier_invoke_error_message; // why not
    [Obsolete("not read")]
    public string? barrier_effect_description;
    public int next_barrier_schedule_duration; // seconds of the next scheduled barrier
    public string? next_barrier_schedule_time; // its start as text
    public string? barrier_schedule_error_message; // why the schedule cannot be changed
    public long monster_hp; // hit points of the guild monster
    public long monster_max_hp; // cap
    public int monster_level; // its level
    public int time; // server time of the status
    public double barrier_bonus_score_scale; // score factor of the barrier
    public double activated_barrier_bonus_score_scale; // factor while it is up
    public double barrier_bonus_score_base_scale; // base factor
    public int remaining_praying_count; // prayers left
    public int battle_start_time; // seconds from the reply until the battle starts
    public ItemQuantity? repair_item_quantity; // repair items held
    public GuildBattleNotification[]? guild_battle_notifications; // news lines of the battle
    public GuildBattleMember[]? guild_battle_members; // members fighting
    public GuildBattleEmblemEffect[]? guild_battle_emblem_effects; // emblem effects in force
    public User[]? prayers_today; // members who prayed today
}

public class GuildBattleStatusBonusValue
{
    public string? label; // label
    public int value; // value
}

public class GuildBattleMember
{
    public int user_id; // member
    public int job_texture_id; // job picture
    public int weapon_id; // leader weapon
    public int weapon_texture_id; // its picture
}

public class GuildBattleNotification
{
    public int job_texture_id; // picture
    public string? body; // text
    public int created_time; // Unix time in seconds
}

public class GuildBattleToken : ApiResponse
{
    public string? token; // one-time battle token issued by the server; the start request returns it
}

public class GuildBattleResult : ApiResponse
{
    public int enemy_before_level; // monster level before
    public int enemy_after_level; // after
    public long enemy_max_hp; // its hit point cap
    public long enemy_before_hp; // hit points before
    public long enemy_after_hp; // after
    public string? enemy_name; // monster name
    public int enemy_element_id; // its element
    public long score; // score gained
    public long damage; // damage dealt
    public bool[]? lost_flags; // per deck weapon: she was lost
    public int wait_time; // seconds until the player may fight again
    public double barrier_bonus_score_scale; // barrier factor applied
    public int difficulty_bonus_score_scale; // difficulty factor applied
    public double basic_score; // score before the factors
    public AffectionGrowth[]? affection_growths;
}

public class GuildBattleResult_UserWeapon
{
    public int hp;
    public int max_hp;
    public int before_hp;
    public int lp;
    public int mp;
    public int max_mp;
    public bool heart;
    public bool burning_heart;
}

public class GuildBattleDailyResult : ApiResponse
{
    public string? guild_rank_code; // rank code now
    public string? guild_rank_change; // change text
    public string? before_guild_rank_code; // rank code before
    public int rank; // place
    public long score; // score
    public long score_difference; // score gained
    public int weekly_rank; // weekly place
    public long weekly_score; // weekly score
    public string? level_up_effect_text; // text of the guild level-up
    public bool show_daily_result; // show the daily page
    public bool show_provisional_rank; // the rank is provisional
    public bool show_weekly_result; // show the weekly page
    public bool show_level_up; // show the level-up
    public GuildTitle? guild_title;
    public ExpGrowth? exp_growth;
    public GuildBattleRankingRewardContent[]? guild_battle_ranking_reward_contents;
}

public class GuildBattleHistory
{
    public int id;
    public int monster_level; // monster level
    public long score;
    public string? mvp_user_name; // best member
    public int participant_count; // members who fought
    public int member_count; // members
    public string? date; // date text
    public Monster? monster;
}

public class GuildBattleHistoryDetail : ApiResponse
{
    public int id;
    public long score;
    public int monster_level;
    public int pray_count; // prayers
    public int participant_count; // members who fought
    public int guild_member_count; // members
    public int barrier_invoke_count; // barriers raised
    public Monster? monster;
    public GuildBattleAward[]? guild_battle_awards; // awards
}

public class GuildBattleHistoryList : ApiResponse
{
    public GuildBattleHistory[]? guild_battle_histories;
}

public class GuildBattleAward : Interfaces.IUserName
{
    public string? name; // award
    public string? description; // its text
    public string? user_name; // member who won it
    public string? title_name; // that member's title
    public int weapon_texture_id; // that member's leader picture

    public string? userTitle => title_name;
    public string? userName => user_name;
}

public class GuildBattleMyGuildRanking : ApiResponse
{
    public int rank; // place
    public long score;
    public string? guild_rank; // rank
    public bool tallying; // results are being tallied
    public string? tallying_message; // text then
    public GuildUser[]? guild_users;
}

public class GuildBattleNearRanking : ApiResponse
{
    public int rank;
    public long score;
    public string? guild_rank;
    public bool tallying;
    public string? tallying_message;
    public int lowest_rank; // lowest place shown
    public GuildBattleRankingGuild[]? ranking_guilds;
}

public class GuildBattleTopRanking : ApiResponse
{
    public int rank;
    public long score;
    public string? guild_rank;
    public bool tallying;
    public string? tallying_message;
    public GuildBattleRankingGuild[]? ranking_guilds;
}

public class GuildBattleRankingGuild
{
    public int rank;
    public long score;
    public string? guild_rank;
    public string? guild_rank_code;
    public string? guild_name;
    public int guild_id;
    public int guild_level;
    public int guild_title_texture_id; // title picture
    public int master_user_weapon_texture_id; // master's leader picture
    public string? rank_change; // change of place: "new", "up", "keep" or "down"
    public int rank_difference; // places moved
    public int before_rank; // place before
    public string? before_guild_rank; // rank before
    public bool is_my_rank; // the player's guild
}

public class GuildBattleRankingReward
{
    public string? guild_rank_code; // rank it applies to
    public int min_rank; // best place of the bracket
    public int max_rank; // worst place
    public long border_score; // score needed
    public bool no_lower_rank_limit; // the bracket has no worst place
    public GuildBattleRankingRewardContent[]? guild_battle_ranking_reward_contents;
}

public class GuildBattleRankingRewardContent
{
    public string? content_type; // one of the Model.ContentType texts
    public int content_texture_id; // picture
    public string? content_name; // name
    public int quantity; // count
}

public class GuildBattleRankingRewardList : ApiResponse
{
    public int rank;
    public long score;
    public string? guild_rank;
    public bool tallying;
    public GuildBattleRankingReward[]? ranking_rewards;
}

public class GuildBattleBarrierSchedule
{
    public int id;
    public int guild_id; // guild
    public int guild_battle_barrier_schedule_time_id; // time slot (Model.GuildBattleBarrierScheduleTime.id)
    public int barrier_invoke_count; // barriers planned
    public bool enabled; // active
}

public class GuildBattleBarrierScheduleList : ApiResponse
{
    public string? barrier_schedule_error_message;
    public GuildBattleBarrierSchedule[]? guild_battle_barrier_schedules;
}

public class GuildBattleBarrierScheduleTime
{
    public int id;
    public string? start_time; // start as text
    public int hour; // hour
    public int minute; // minute
    public int minutes_in_a_day; // minutes since midnight
}

public class GuildBattleBarrierScheduleTimeList : ApiResponse
{
    public GuildBattleBarrierScheduleTime[]? guild_battle_barrier_schedules;
}

public class GuildBattleConfirmBarrier : ApiResponse
{
    public string? message; // question shown before raising or extending the barrier
}

public class InvokeBarrierResult : ApiResponse
{
    public int bgm_id; // music after raising it
    public GuildBattleTop? guild_battle_top; // the refreshed top
}

public class GuildBattlePointRecoveryConfirmResponse : ApiResponse
{
    public int transaction_id; // id to pass to the execute call
}

public class GuildBattlePointRecoveryResult : ApiResponse
{
    public int guild_battle_point; // points after recovery
    public int guild_battle_point_recovery_count; // recoveries used
}

public class GuildBattlePrayConfirmResult : ApiResponse
{
    [Obsolete("not read")]
    public int guild_battle_point_cost;
    [Obsolete("not read")]
    public int current_guild_battle_point;
    public int job_id; // job of the praying member
    public UserWeapon? user_weapon; // leader shown
}

public class GuildBattlePrayResult : ApiResponse
{
    public string? effect_text; // text of the prayer's effect
    public int current_guild_battle_point; // points left
    public int remaining_praying_count; // prayers left
}

public class GuildBattleGroup
{
    public int id;
    public Guild[]? guilds; // guilds of the group
}

public class GuildBattleMonster
{
    public long hp; // hit points
    public long max_hp; // cap
    public int level; // level
    public int participant_count; // members who fought it
    public bool barrier_enabled; // the barrier is up
    public string? barrier_effect_description; // barrier text
    public int barrier_stock; // barriers in stock
    public Guild? guild; // the guild it belongs to
    public Monster? monster;
    public GuildBattlePrayEffect? guild_battle_pray_effect;
    public GuildBattleParticipantEffect? guild_battle_participant_effect;
    public GuildBattleEnvironmentSkill? guild_battle_environment_skill;
    public GuildBattleEmblemEffect[]? guild_battle_emblem_effects;
}

public class GuildBattleMonsterList : ApiResponse
{
    public bool can_change_monster; // the monster may be changed
    public bool guild_battle_open; // a guild battle is running
    public GuildBattleMonster? guild_battle_monster; // the player's guild's monster
    public GuildBattleMonster? rival_guild_battle_monster; // the rival guild's
    public Leaflet? leaflet;
}
