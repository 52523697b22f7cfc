namespace Model;

public class Area
{
    public int id; // area id
    public string? name;
    public string? description;
    public int sequence; // order
    public string? pub_name; // public name
    public int duration_min; // length in minutes
    public int medal_price; // Medals to open it
    public int end_time; // end of the area's period
    public int time_left; // seconds left at the reply
    public int texture_id; // picture
    public string? color_code; // colour as text; tints the home base when it is the current area
    public bool has_count_limit; // entries are limited
    public int background_id; // background
    public double score_scale; // score factor
    public string? battle_rule_description; // rule text
    public int pvp_background_id; // area-war background
    public int pvp_emerged_background_id; // background once the area war emerged
    public string? schedule_type; // kind of schedule
    public bool has_weapon_reward; // rewards include weapons
    public bool has_job_reward; // jobs
    public bool has_item_reward; // items
    public bool has_etc_reward; // other rewards
    public int event_id; // event it belongs to (0 for none)
    public bool is_rider_event; // belongs to the present event
    public bool is_multi; // a co-op area
    public int count_limit; // entries allowed
    public string? end_time_text; // end as text
    public bool show_tags; // show its tags
    public bool has_secret_wave; // has a secret wave
    public bool is_dropup; // drop rates are raised
    public WeaponScoreBonus? weapon_score_bonus; // score bonus for certain weapons
}

public class AreaList : ApiResponse
{
    public Area[]? areas;
}

public class AreaFilter
{
    public int id; // filter id
}

public class AreaFilterCategory
{
    public string? name; // category label
    public AreaFilter[]? area_filters;
}

public class AreaTag
{
    public int id;
    public string? name;
}

public class UserArea
{
    public int id; // owned area id
    public int user_id;
    public int area_id; // master area
    public int expire_time; // when access ends
    public int time_left; // seconds left
    public bool locked; // not yet open
    public bool visited; // already entered
    public int rest_count; // entries left
    public int[]? area_filter_ids; // filters it matches
    public int[]? tag_ids; // its tags
    public int status; // state code
    public bool show_no_mp_consumption_label; // show that it costs no stamina
    public string? team_asset_name; // team picture
    public Area? area; // master record
}

public class UserAreaAllList : ApiResponse
{
    public UserArea[]? user_areas;
    public AreaFilter[]? area_filters;
    public AreaFilterCategory[]? area_filter_categories;
    public AreaTag[]? area_tags;
    public ItemQuantity[]? item_quantities;
    public Leaflet? leaflet;
}

public class UserAreaList : ApiResponse
{
    public UserArea[]? user_areas;
}

public class UserAreaTree
{
    public UserArea? user_area; // the area
    public UserQuest[]? user_quests; // its quests
}

public class MoveAreaResult : ApiResponse
{
    public Area? area;
}

public class OpenEventAreaResult : ApiResponse
{
    public int medal_amount; // Medals left
}

public class Quest
{
    public int id; // quest id
    public string? type; // quest kind; "special" marks a special quest
    public int sequence;
    public string? name;
    public string? description;
    public int wave_count; // waves
    public string? prologue; // prologue scenario sheet
    public int prologue_scenario_id; // prologue scenario
    public string? epilogue; // epilogue scenario sheet
    public int epilogue_scenario_id; // epilogue scenario
    public int time_limit; // seconds allowed
    public int divergent_wave_sequence; // wave after which the route may branch
    public bool divergent; // the route branches
    public bool allow_solo; // may be played alone
    public string? condition_text; // entry condition
    public string? secret_wave_condition_label; // label of the secret-wave condition
    public string? secret_wave_condition_text; // its text
    public bool has_rewrite_volume; // the quest sets its own volumes
    public double bgm_volume; // music volume then
    public double se_volume; // effects volume
    public double voice_volume; // voice volume
    public double davu_voice_volume; // navigator volume
    public bool prohibit_limited; // limited items may not be used
    public bool scenario_only; // a story without battle
    public QuestWave[]? quest_waves; // waves
    public QuestDifficulty[]? quest_difficulties; // difficulties
    public QuestWave[]? secret_quest_waves; // secret waves
    public QuestWaveDivergence[]? quest_wave_divergences; // branch conditions
    public ItemQuantity? cost; // item that entering costs
}

public class QuestDifficulty
{
    public int id;
    public int difficulty; // difficulty step
    public int level; // recommended level
    public bool[]? elements; // which elements appear, indexed by element
}

public class QuestWave
{
    public long id; // wave id
    public int sequence;
    public int max_enemy; // enemies on the field at once
    public int bgm_id; // music
    public int background_id; // background
    public int time_limit; // seconds allowed
    public bool secret; // a secret wave
    public double player_image_scale; // scale of the player pictures
    public Enemy[]? enemies; // its enemies
    public QuestWaveBackground[]? quest_wave_backgrounds; // background changes
}

public class QuestWaveBackground
{
    public long id;
    public string? condition_type; // when the background changes
    public int condition_value; // the condition's value
    public string? animation; // animation name
}

public class QuestWaveDivergence
{
    public int id;
    public string? condition_type; // branch condition
    public int param1; // first parameter
    public int param2; // second parameter
}

public class QuestSelectMenu : ApiResponse
{
    public string? quest_image_name; // picture of the quest button
    public string? multi_join_image_name; // co-op button
    public string? multi_join_error_message; // why co-op is closed (empty when open)
    public string? hunt_image_name; // hunt button
    public string? hunt_error_message; // why hunts are closed
    public string? pvp_image_name; // area-war button
    public string? pvp_error_message; // why it is closed
    public string? tower_image_name; // tower button
    public string? tower_error_message; // why it is closed
    public bool pvp_open; // the area war is running
    public int pvp_time_left; // seconds left in it
    public bool in_pvp_event; // an area-war event is on
    public int pvp_label_texture_id; // label picture
    public bool hunting_finished; // a hunt waits for its result
    public Champion? current_champion; // the reigning area-war champion
}

public class UserQuest
{
    public int id;
    public int user_id;
    public int quest_id; // master quest
    public bool cleared; // cleared once
    public bool is_next; // the next quest to play
    public bool show_prologue; // play the prologue on entry
    public bool show_epilogue; // play the epilogue after clearing
    public bool locked; // not yet open
    public Quest? quest;
    public UserQuestDifficulty[]? user_quest_difficulties; // the player's result per difficulty

    /// <summary>3 when every difficulty is perfect, 2 when every one is won, 1 when any is won; an empty list counts 3.</summary>
    public int StarCount
    {
        get
        {
            var results = user_quest_difficulties ?? [];
            if (results.All(d => d is not null && d.Perfect)) return 3;
            if (results.All(d => d is not null && d.Win)) return 2;
            return results.Any(d => d is not null && d.Win) ? 1 : 0;
        }
    }
}

public class UserQuestDifficulty
{
    public int difficulty; // difficulty step
    public string? result; // best result: "perfect_win", "win" or another text
    public int challenge_count; // tries
    public int clear_count; // clears

    public bool Perfect => result == "perfect_win";
    public bool Win => Perfect || result == "win";
}

public class UserQuestList : ApiResponse
{
    public UserQuest[]? user_quests;
    public ItemQuantity[]? item_quantities;
    public Leaflet? leaflet;
}

public class Dungeon
{
    public int id;
    public int area_id; // area it lies in
    public string? name;
    public string? description;
    public int background_id; // background
    public int sequence; // order
}

public class UserDungeon
{
    public int id;
    public int user_id;
    public int dungeon_id;
    public Dungeon? dungeon;
}

public class UserDungeonList : ApiResponse
{
    public int scenario_version; // scenario data version
    public int veskar3_scenario_version; // version of the scenario packages
    public bool show_map; // show the route map
    public int map_texture_id; // map picture
    public double current_position_scale; // marker scale of the current position
    public double next_positions_scale; // of the next positions
    public UserDungeon[]? user_dungeons;
    public MapPosition? previous_position;
    public MapPosition? current_position;
    public MapPosition[]? next_positions;
}

public class MapPosition
{
    public double x; // map x
    public double y; // map y
}

public class UserWorld
{
    public int id;
    public int user_id;
    public int world_id;
}

public class UserWorldList : ApiResponse
{
    public UserWorld[]? user_worlds;
}

public class UserContinent
{
    public int id;
    public int user_id;
    public int continent_id;
}

public class UserContinentList : ApiResponse
{
    public UserContinent[]? user_continents;
}

public class WeaponScoreBonus
{
    public string? description;
    public string? long_description; // long text
    public string? bonus_type; // how the given conditions combine: "and" (compared ignoring letter case) or another text; the area screen shows a different frame for "and"
    public int weapon_type_id; // weapon type favoured
    public int rarity; // rarity favoured
    public int element_id; // element favoured
}

public class AdventSchedule
{
    public int banner_texture_id; // banner picture
    public string? span; // period text
    public string? status; // state text: "open", "not_open" or "ended"
    public int[]? tag_ids; // tags
    public int rest_count; // entries left
    public Area? area;
}

public class AdventScheduleList : ApiResponse
{
    public AdventSchedule[]? advent_schedules;
    public AreaTag[]? area_tags;
}

public class Champion
{
    public int user_id; // player
    public string? name;
    public int weapon_id; // leader weapon
    public int weapon_texture_id; // its picture
    public int job_id; // job
    public string? title_name; // title
    public int tallied_time; // when tallied
    public int sequence; // order
    public long score; // score
    public int daily_attack_win_count; // attacks won that day
    public int daily_attack_lose_count; // lost
}

public class ChampionList : ApiResponse
{
    public Champion[]? champions;
}

public class Enemy
{
    public int id;
    public string? name;
    public bool boss; // a boss
    public int element_id; // element
    public int attack_effect_id; // hit effect
    public long hp; // hit points at the start
    public long max_hp; // hit point cap
    public int gp; // guard points
    public int attack; // attack
    public int hit_rate_rank; // hit rank
    public int evade_rate_rank; // evasion rank
    public int image_id; // picture
    public double image_scale; // picture scale
    public double attack_interval; // seconds between attacks
    public double guard_recovery_time; // seconds to recover the guard
    public double break_recovery_time; // seconds to recover from a break
    public double[]? break_times; // break durations in seconds, per break
    public int x; // position x
    public int y; // position y
    public int z; // depth
    public int ruby; // Rubies it drops
    public int attack_hit; // hits per attack
    public long quest_wave_enemy_id; // id of this enemy in its wave
    public int gauge_count; // hit-point gauges
    public bool escape; // it may flee
    public string? defeated_message; // line when defeated
    public int motion_id; // motion set
    public int weapon_id; // weapon it is (for weapon-spirit enemies)
    public int weapon_texture_id; // its picture
    public int weapon_voice_id; // its voice
    public int npc_texture_id; // picture of an NPC enemy
    public int battle_result_x; // position on the result screen, x
    public int battle_result_y; // y
    public double battle_result_scale; // scale
    public EnemyAbility[]? enemy_abilities; // affinities
    public HitRate? hit_rate; // hit rate
    public HitRate? evade_rate; // evasion rate
    public EnemyBehavior[]? enemy_behaviors; // behaviour table
    public EnemySkill[]? enemy_skills; // skills
}

public class EnemyAbility
{
    public string? data_type; // "Element" or "WeaponType"
    public int data_id; // element or weapon type
    public AbilityRank? ability_rank; // rank of the affinity
}

public class EnemyBehavior
{
    public int id;
    public int enemy_id;
    public int number; // behaviour number within the enemy
    public string? condition_type; // first condition
    public int condition_param; // its value
    public string? condition_type2; // second condition
    public int condition_param2; // its value
    public int next_enemy_behavior_number; // behaviour that follows
    public int rate; // weight when several apply
    public string? name;
    public double attack_rate; // damage factor
    public int hit_count; // hits
    public int effect_id; // effect
    public string? motion; // motion name
    public string? addition_target; // target of the side effect
    public string? addition_range; // its range
    public string? addition_math_type; // how its value applies
    public string? addition_parameter; // parameter changed
    public double addition_parameter_value; // amount
    public string? addition_duration; // duration kind
    public double addition_duration_value; // duration
    public int addition_effect_id; // its effect
    public bool addition_anti_resist; // ignores resistance
    public string? special_skill_type; // special skill
    public double special_skill_value; // its value
    public bool special_anti_resist; // ignores resistance
    public int limit_count; // uses allowed
    public string? animation_clip_name; // animation clip
    public bool enable_pyrel_drive_effect; // show the Pyrel drive effect
}

public class EnemySkill
{
    public int id;
    public int number; // skill number
    public string? skill_type; // kind
    public int param; // parameter
    public int enemy_behavior_number; // behaviour it triggers
    public bool enabled; // active
    public double skill_param; // value
    public string? condition_type; // first condition
    public int condition_param; // its value
    public string? condition_type2; // second condition
    public int condition_param2; // its value
}
