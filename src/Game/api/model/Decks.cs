namespace Model;

public class UserDeck
{
    public int id; // deck id
    public int user_id; // owner
    public int deck_type; // kind of deck
    public int sequence; // deck number as the player sees it (1 upward)
    public string? name; // deck name
    public bool can_quest; // may enter quests (else condition_error_messages say why)
    public bool can_hunt; // may go on hunt missions
    public int mature; // summed maturity
    public string[]? condition_error_messages; // why it cannot be used
    public long deck_power; // battle power of the deck
    public int using_mp; // stamina one battle uses
    public bool can_repair; // may be repaired as a whole
    public string? repair_error_message; // why not
    public UserJob[]? user_jobs; // job of each position (index 0 to 2)
    public UserPartner[]? user_partners; // partners
    public UserWeapon[]? user_weapons; // weapon of each position (index 0 is the leader)
    public UserPicture[]? user_pictures; // picture of each position
}

public class UserDeckPattern
{
    public int id; // pattern id
    public int sequence; // pattern number
    public string? name; // pattern name
    public UserJob[]? user_jobs; // job of each position
    public UserWeapon[]? user_weapons; // weapon of each position
}

public class UserDeckPatternList : ApiResponse
{
    public int max_user_deck_pattern_count; // patterns the player may keep
    public int user_deck_pattern_unlock_diamond_cost; // Diamonds to unlock one more
    public UserDeckPattern[]? user_deck_patterns;
}

public class DeckPatternUnlockResult : ApiResponse
{
    public int diamond_amount; // Diamonds left
}

public class RenameUserDeckPatternResult : ApiResponse
{
}

public class UserDeckList : ApiResponse
{
    public UserDeck[]? user_decks;
}

public class UserDeckData : ApiResponse
{
    public int max_deck_count; // decks the player may have
    public UserDeck[]? user_decks;
    public UserJob[]? user_jobs;
    public UserWeapon[]? user_weapons;
    public UserPicture[]? user_pictures;
}

public class UpdateUserDecksResult : ApiResponse
{
    public int job_texture_id; // picture of the leader's job after the change (copied into Model.MyData.job_texture_id)
    public UserDeck[]? user_decks;
}

public class UserDeckCondition
{
    public int sequence; // deck number
    public bool can_quest; // may enter the quest
    public string[]? condition_error_messages; // why not
}

public class UserDeckConditionList : ApiResponse
{
    public UserDeckCondition[]? user_deck_conditions;
}

public class UserDeckSkill
{
    public string? label_name; // label text
    public string? label_color; // label colour
    public string? owner_type; // what grants it (weapon, job, picture)
    public string? owner_name; // name of that owner
    public string? category; // skill category
    public string? name;
    public string? description;
    public int[]? positions; // deck positions it works on
}

public class UserDeckSkillList : ApiResponse
{
    public UserDeckSkill[]? user_deck_skills;
}

public class DefensePlan
{
    public int id;
    public string? name;
    public string? description;
}

public class DefensePlanList : ApiResponse
{
    public int current_defense_plan_id; // plan in force
    public int[]? current_defense_plan_ids; // plans in force
    public DefensePlan[]? defense_plans;
    public UserDeck? user_deck; // the defending deck
}

public class Partner
{
    public int id;
    public string? name;
    public int job_id; // job of the partner
    public int texture_id; // picture
    public string? description;
    public Job? job;
}

public class UserPartner
{
    public int level;
    public int max_level;
    public int wait_recovery; // wait recovery value
    public int hp_recovery; // hit-point recovery value
    public Partner? partner;
}

public class Job
{
    public int id; // job id
    public string? name;
    public string? kana; // reading
    public int rarity; // rarity
    public string? code; // code name
    public bool only_partner; // only usable as a partner
    public int job_arts_id; // its arts
    public int texture_id; // picture
    public string? description;
    public int max_level; // level cap
    public int sort_order;
    public double pivot_x; // stand pivot, x
    public double pivot_y; // stand pivot, y
    public bool displayable; // shown in lists
    public JobAbility[]? job_abilities; // affinities with elements and weapon types
    public JobArts? job_arts;
    public JobSkill[]? job_skills;
}

public class JobAbility
{
    public string? data_type; // "Element" or "WeaponType"
    public int data_id; // the element or weapon type id
    public int ability_rank_id; // rank of the affinity
    public AbilityRank? ability_rank; // the rank record
}

public class JobArts
{
    public int id;
    public string? name;
    public string? description;
    public int cost;
    public string? range;
    public string? math_type;
    public double value;
}

public class JobSkill
{
    public int id;
    public string? name;
    public string? description;
    public string? parameter;
    public string? range;
    public string? math_type;
    public double value;
    public double max_value;
    public int element_condition; // element it needs (0 for any)
    public int weapon_type_condition; // weapon type it needs (0 for any)
    public int greater_than_bust_condition; // works when the bust value is greater
    public int less_than_bust_condition; // works when it is less
    public int weapon_base_id; // weapon it needs (0 for any)
    public bool displayable;
    public int[]? values; // values by level
    public int limit_count; // uses per battle
    public int enemy_element_id; // enemy element it works against
    public double effective_rate; // chance to trigger
    public int just_guard_threshold; // just-guard threshold
    public double skill_effect_duration; // seconds the effect lasts
}

public class UserJob
{
    public int id; // owned job id
    public int job_id; // master job id
    public int level;
    public int rest_awakening_count; // awakenings left
    public int remaining_exp; // experience to the next level
    public int max_level; // level cap
    public Job? job; // master record
}

public class UserJobList : ApiResponse
{
    public UserJob[]? user_jobs;
    public UserJobErrorMessage[]? user_job_error_messages;
}

public class UserJobErrorMessage
{
    public int user_job_id; // the job
    public string? floating_error_message; // why it cannot be chosen
}

public class UserJobAwakenResult : ApiResponse
{
    public UserWeapon? user_weapon;
    public UserJob? user_job;
}

public class UserJobConfirmAwakenResult : ApiResponse
{
    public int before_extra_mature;
    public int after_extra_mature;
    public int before_max_level;
    public int after_max_level;
    public bool is_max;
    public int rest_awakening_count;
    public string? max_level_effect_label; // label of the level-cap effect
    public string? before_max_level_effect_value; // its value before
    public string? after_max_level_effect_value; // and after
    public string? floating_error_message; // why awakening is refused
    public UserWeapon? user_weapon;
    public UserJob? user_job;
}

public class Picture
{
    public int id;
    public string? name;
    public string? description;
    public int sort_order;
    public int rarity;
    public int[]? element_ids; // elements it affects
    public int[]? weapon_type_ids; // weapon types it affects
    public string? skill_effective_time; // time window text of its skill
    public string? long_skill_effective_time; // long form
    public string[]? skill_parameters; // parameter names
    public string[]? skill_descriptions; // skill texts
    public int deck_x; // position in the deck view, x
    public int deck_y; // y
    public double deck_scale; // scale
    public PictureSkill[]? picture_skills;
}

public class PictureSkill
{
    public int id;
    public string? description;
    public string? parameter;
    public string? parameter_type; // effect kind text (mapped to a filter flag)
    public string? range;
    public string? math_type;
    public double value;
    public bool displayable;
    public int element_id; // element it works for
    public int weapon_type_id; // weapon type it works for
    public string? start_time; // start of its daily time window as text (empty for always)
    public string? end_time; // end of the window
}

public class UserPicture
{
    public int id; // owned picture id
    public int picture_id; // master picture id
    public int created_time; // when obtained, Unix time in seconds
}

public class UserPictureList : ApiResponse
{
    public UserPicture[]? user_pictures;
}
