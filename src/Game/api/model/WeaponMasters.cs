using System.Numerics;

namespace Model;

public class Weapon : Interfaces.IWeapon
{
    public int id; // weapon id (one per costume-independent evolution stage); also its picture id
    public int base_id; // base weapon id shared by all evolution stages
    public string? name; // full name
    public string? base_name; // name without evolution suffix
    public string? costume_name; // name of the default costume
    public string? kana; // reading of the name
    public int rarity; // rarity 1 to 4
    public int element_id; // element (Model.Element.id)
    public int weapon_type_id; // weapon type (Model.WeaponType.id)
    public int attack_motion_id; // attack motion (Model.AttackMotion.id)
    public double motion_speed; // speed of the first attack motion
    public double motion_speed2; // speed of the second
    public double motion_speed3; // speed of the third
    public int attack_type_id; // attack type
    public int reach_id; // reach class
    public int size; // body size class
    public string? flavor_text; // flavour text
    public string? description; // description
    public int mp; // stamina capacity
    public int mp_cost; // stamina used per battle
    public int valtor_cost; // Valtor gauge cost
    public int guard_cost; // guard cost
    public int initial_hp; // hit points at level 1
    public int max_hp; // hit point cap
    public int max_lp; // life point cap
    public int initial_attack; // attack at level 1
    public int max_attack; // attack at the cap
    public int initial_break; // break at level 1
    public int max_break; // break at the cap
    public int initial_defense; // defense at level 1
    public int max_defense; // defense at the cap
    public int initial_speed; // speed at level 1
    public int max_speed; // speed at the cap
    public int hit_rate_rank; // hit rate rank (Model.HitRate.rank)
    public int evade_rate_rank; // evasion rank
    public string? height; // height text
    public int height_value; // height for sorting
    public string? weight; // weight text
    public string? three_size; // measurements text
    public int bust; // for sorting
    public int weapon_group_id; // weapon group
    public int weapon_arts_id; // arts (Model.WeaponArts.id)
    public string? weapon_arts_suffix; // suffix of the arts name
    public int initial_slot; // memory-crystal slots at first
    public int initial_max_level; // level cap at first
    public int max_max_level; // highest level cap after limit breaks
    public int attack_count; // attacks per combo
    public string? attack_hits; // hits per attack as text
    public int[]? hit_counts; // hits of each attack of the combo
    public string? cv; // voice actress
    public string? cv_kana; // her name's reading
    public string? age; // age text
    public string? like; // likes
    public string? dislike; // dislikes
    public int davu_face_id; // navigator expression when introducing her
    public int evolve_count; // evolution stage (0 for the base)
    public string? intro; // introduction line
    public string? marriage_message; // line at the marriage
    public int sort_order; // order in lists
    public int picture_price; // price of her photo in the secret shop
    public double min_damage_rate; // lowest damage factor in battle
    public string? weapon_tag_ids; // tag ids as text
    public int voice_id; // voice id
    public bool item_usable; // items may be used on her
    public string? rarity_code; // rarity as text
    public int max_mature; // maturity cap
    public bool displayable; // shown in the book
    public string? max_attack_rank; // attack rank letter at the cap
    public string? max_defense_rank; // defense rank letter at the cap
    public bool has_event_weapon_skills; // carries event skills
    public int attack_effect_id; // hit effect
    public string? gacha_silhouette_color; // silhouette colour in the gacha presentation
    public double pivot_x; // pivot of the stand picture, x
    public double pivot_y; // pivot, y
    public int deck_x; // position in the deck view, x
    public int deck_y; // position, y
    public double deck_scale; // scale in the deck view
    public string? evolve_name; // name of the evolution
    public bool has_kinemo; // a deformable 2D model exists
    public bool need_limit_break_item_use_confirm; // confirm before using a limit-break item on her
    public int marriage_contract_x; // position on the marriage contract, x
    public int marriage_contract_y; // position, y
    public double marriage_contract_scale; // scale on the contract
    public int marriage_animation_x; // position in the marriage animation, x
    public int marriage_animation_y; // position, y
    public WeaponArts? weapon_arts; // her arts
    public WeaponSkill[]? weapon_skills; // her skills

    public int BaseID => base_id;
    public int TextureID => id;
    public int VoiceID => voice_id;

    /// <summary>Hits of one whole combo.</summary>
    public int TotalHit => hit_counts is null ? 0 : hit_counts.Sum();

    public int MaxPower => TotalHit * (max_attack + max_break);

    public Vector2 DeckPosition => new(deck_x, deck_y);
    public Vector2 StandPivot => new((float)pivot_x, (float)pivot_y);
    public Vector3 DeckScale => new((float)deck_scale, (float)deck_scale, 1f);
    public Vector2 MarriageContactPosition => new(marriage_contract_x, marriage_contract_y);
    public Vector3 MarriageContactScale => new((float)marriage_contract_scale, (float)marriage_contract_scale, 1f);
    public Vector2 MarriageAniamtionPosition => new(marriage_animation_x, marriage_animation_y);

    /// <summary>The placeholder a deck without weapons shows; it has no name.</summary>
    public static Weapon GetBroadsword() => new() { id = 105201, base_id = 1052, voice_id = 1052 };
}

public class WeaponArts
{
    public int id;
    public string? name;
    public string? description;
    public int cost; // gauge cost
    public string? range; // target range
    public int hit_count; // hits
    public double value; // power factor
    public double additional_value; // extra factor
    public bool use_all; // uses the whole gauge
    public int clip_id; // cut-in clip
    public WeaponArtsEffect[]? weapon_arts_effects; // side effects
}

public class WeaponArtsEffect
{
    public int id;
    public string? target; // who is affected
    public string? parameter; // parameter changed
    public double parameter_value; // amount
    public double additional_parameter_value; // extra amount
    public string? range; // range
    public string? math_type; // how the amount applies
    public string? duration; // duration kind
    public double duration_value; // duration
    public int effect_id; // visual effect
}

public class WeaponSkill
{
    public int id;
    public string? name;
    public int target_element_id; // element it works for (0 for all)
    public string? description;
    public string? parameter; // parameter changed
    public string? range; // range
    public string? math_type; // how the value applies
    public double value; // value at the start
    public double max_value; // value at the cap
    public int limit_count; // uses per battle
    public double effective_rate; // chance to trigger
    public int just_guard_threshold; // just-guard threshold
    public double skill_effect_duration; // seconds the effect lasts
    public int weapon_type_id; // weapon type it works for
    public bool is_original_skill; // the weapon's own skill
    public int category_id; // skill category (Model.UserSkillCategory)
    public string? category_for_memory_slot; // category name shown on memory slots
}

public class WeaponType
{
    public int id;
    public string? name;
}

public class WeaponVoice
{
    public int id;
    public string? name;
}

public class Element
{
    public int id;
    public string? name;
    public int effect_id; // hit effect
    public int normal_attack_se_id; // sound of a normal hit
    public int weak_point_attack_se_id; // sound of a weak-point hit
    public int pyrel_drive_se_id;
    public string? pyrel_drive_effect_color;
    public string? attack_effect_color; // colour of hits
    public string? gacha_background_color; // background colour in the gacha
    public string? gacha_font_color; // text colour in the gacha
}

public class Rarity
{
    public int id;
    public string? name;
}

public class AttackMotion
{
    public int id;
    public string? name;
}

public class HitRate
{
    public int rank; // rank
    public double rate; // hit (or evasion) rate at that rank
}

public class WeaponCostume
{
    public int id;
    public string? name;
    public int weapon_base_id; // base weapon it dresses
    public int weapon_texture_id; // picture id used while worn
    public int sort_order;
    public int weapon_costume_group_id; // costume group
    public double pivot_x;
    public double pivot_y;
    public int deck_x;
    public int deck_y;
    public double deck_scale;
    public bool displayable; // shown in lists
    public int need_evolve_count; // evolution stage needed
    public bool kinemo; // has a deformable 2D model
    public bool show_on_smithy; // offered in the smithy
    public bool show_kinemo_label; // label it as animated
    public int marriage_contract_x;
    public int marriage_contract_y;
    public double marriage_contract_scale;
    public int marriage_animation_x;
    public int marriage_animation_y;
    public WeaponCostumeEffect[]? weapon_costume_effects;
    public WeaponCostumeItem[]? weapon_costume_items;

    public Vector2 DeckPosition => new(deck_x, deck_y);
    public Vector2 StandPivot => new((float)pivot_x, (float)pivot_y);
    public Vector3 DeckScale => new((float)deck_scale, (float)deck_scale, 1f);
    public Vector2 MarriageContactPosition => new(marriage_contract_x, marriage_contract_y);
    public Vector3 MarriageContactScale => new((float)marriage_contract_scale, (float)marriage_contract_scale, 1f);
    public Vector2 MarriageAniamtionPosition => new(marriage_animation_x, marriage_animation_y);
}

public class WeaponCostumeEffect
{
    public string? parameter; // parameter raised
    public string? math_type; // how the value applies
    public double value;
    public string? effect_text; // text shown
}

public class WeaponCostumeItem
{
    public int item_id; // item needed to open the costume
    public int quantity; // how many
}

public class WeaponParameterRank
{
    public string? category; // which parameter
    public string? rank; // rank letter
    public int min; // lowest value of the rank
    public int max; // highest value
}

public class AbilityRank
{
    public string? name;
    public double positive_value; // factor when favourable
    public double negative_value; // factor when unfavourable
    public int rank;
    public string? rank_string; // rank letter
}

public class ReinforceCost
{
    public int level; // level
    public int value1; // cost for rarity 1
    public int value2; // for rarity 2
    public int value3; // for rarity 3
    public int value4; // for rarity 4
}

public class EvolutionRecipe
{
    public int before_weapon_id; // weapon before
    public int after_weapon_id; // weapon after
    public int required_level; // level needed
    public int required_mature; // maturity needed
    public EvolutionRecipe_ItemQuantity[]? item_quantities; // items consumed
}

public class EvolutionRecipe_ItemQuantity
{
    public int item_id;
    public int quantity;
}

public class PlayVoice
{
    public string? category; // when it plays
    public int voice_asset_id;
    public int voice_id;
    public bool bgm_volume_down; // lower the music while it plays
}

public class WeaponDetail : ApiResponse
{
    public int buffed_hp; // hit points with costume and memory bonuses
    public int buffed_attack;
    public int buffed_defense;
    public int buffed_break;
    public string? buffed_attack_rank;
    public string? buffed_defense_rank;
    public string? buffed_break_rank;
    public int[]? buffed_hit_counts; // hits per attack with bonuses
    public int hp_ceiling; // highest reachable hit points
    public int attack_ceiling;
    public int defense_ceiling;
    public int break_ceiling;
    public int like_count; // likes of her room
    public int user_weapon_id;
    public WeaponSkill[]? weapon_skills;
}

public class RecoveryRank
{
    public int id;
    public int star; // stars shown
    public int value; // amount
}
