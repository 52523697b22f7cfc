using System.Numerics;
using Platform;
using Vorel;
using Vorel.Sort.Extension;
using Vorel.Sort.Interfaces;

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
    public UserJob?[]? user_jobs; // job of each position (index 0 to 2)
    public UserPartner[]? user_partners; // partners
    public UserWeapon?[]? user_weapons; // weapon of each position (index 0 is the leader)
    public UserPicture?[]? user_pictures; // picture of each position

    public const int PairMaximum = 3;

    /// <summary>Makes each position list at least three entries long, keeping what it holds.</summary>
    public void EnlargePairArray()
    {
        user_weapons = DeckSlots.Enlarge(user_weapons);
        user_jobs = DeckSlots.Enlarge(user_jobs);
        user_pictures = DeckSlots.Enlarge(user_pictures);
    }

    /// <summary>Puts a weapon and its job at a position; the position's picture stays.</summary>
    public void SetPair(int index, UserWeapon? uWeapon, UserJob? uJob)
    {
        if (!DeckSlots.IsPosition(index) || uWeapon is null || uJob is null) return;
        EnlargePairArray();
        user_weapons![index] = uWeapon;
        user_jobs![index] = uJob;
    }

    /// <summary>Sets (or with null clears) a position's picture; a position without weapon takes none.</summary>
    public void SetPicture(int index, UserPicture? uPicture)
    {
        if (!DeckSlots.IsPosition(index)) return;
        EnlargePairArray();
        if (user_weapons![index] is not null) user_pictures![index] = uPicture;
    }

    /// <summary>Empties a position; the positions after it move forward, so emptying the leader promotes the next.</summary>
    public void EmptyPair(int index)
    {
        EnlargePairArray();
        if (!DeckSlots.IsPosition(index)) return;
        DeckSlots.RemoveAt(user_weapons!, index);
        DeckSlots.RemoveAt(user_jobs!, index);
        DeckSlots.RemoveAt(user_pictures!, index);
    }

    /// <summary>The leader (may be an empty position); without a weapon list, the placeholder or null.</summary>
    public Interfaces.IWeapon? GetLeaderWeapon(bool errorReturnBroadsword)
    {
        if (user_weapons is { Length: > 0 }) return user_weapons[0];
        Log.Error("[ UserDeck.GetLeaderWeapon ] user_weapons not found.");
        return errorReturnBroadsword ? Weapon.GetBroadsword() : null;
    }
}

public class UserDeckPattern
{
    public int id; // pattern id
    public int sequence; // pattern number
    public string? name; // pattern name
    public UserJob?[]? user_jobs; // job of each position
    public UserWeapon?[]? user_weapons; // weapon of each position

    public void EnlargePairArray()
    {
        user_weapons = DeckSlots.Enlarge(user_weapons);
        user_jobs = DeckSlots.Enlarge(user_jobs);
    }

    public void SetPair(int index, UserWeapon? uWeapon, UserJob? uJob)
    {
        if (!DeckSlots.IsPosition(index) || uWeapon is null || uJob is null) return;
        EnlargePairArray();
        user_weapons![index] = uWeapon;
        user_jobs![index] = uJob;
    }

    public void EmptyPair(int index)
    {
        EnlargePairArray();
        if (!DeckSlots.IsPosition(index)) return;
        DeckSlots.RemoveAt(user_weapons!, index);
        DeckSlots.RemoveAt(user_jobs!, index);
    }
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

public class Job : IHasElementsFilter, IHasWeaponTypesFilter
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

    // A master job offers every affinity it lists, whatever the rank.
    public IEnumerable<int> GetCheckElementIDs() =>
        (job_abilities ?? []).Where(a => a is not null && a.isDataTypeElement).Select(a => a.data_id);

    public IEnumerable<int> GetCheckWeaponTypes() =>
        (job_abilities ?? []).Where(a => a is not null && a.isDataTypeWeapon).Select(a => a.data_id);
}

public class JobAbility
{
    public string? data_type; // "Element" or "WeaponType"
    public int data_id; // the element or weapon type id
    public int ability_rank_id; // rank of the affinity
    public AbilityRank? ability_rank; // the rank record

    public enum DataType
    {
        Element = 0,
        Weapon = 1,
    }

    public bool isDataTypeElement => data_type == "Element";
    public bool isDataTypeWeapon => data_type == "WeaponType";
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

    /// <summary>How a skill's value combines with a stat.</summary>
    public enum MathType
    {
        None = 0,
        Multiply = 1,
        Addition = 2,
        Repel_Percent = 3,
    }

    public enum Range
    {
        None = 0,
        Single = 1,
        All = 2,
    }

    /// <summary>The stats a skill acts on; the job rules read these, the battle rules the rest.</summary>
    public enum Parameter
    {
        None = 0,
        Attack = 1,
        Defense = 2,
        GuardBreak = 4,
        Speed = 7,
        AttackCount = 16,
        RemHP_Attack = 28,
        RemHP_Defense = 29,
        RemHP_Speed = 33,
        Vitality_Attack = 36,
        Vitality_Defense = 37,
        Vitality_Speed = 41,
        Break_Attack = 44,
        Break_Defense = 45,
        Break_Speed = 49,
        FellDown_Attack = 50,
        FellDown_Defense = 51,
        FellDown_Speed = 55,
        Enemy_Attack = 61,
        Enemy_Defense = 62,
        Enemy_GuardBreak = 63,
        HitCount = 75,
        Rise_DefenseRate = 90,
    }
}

public class UserJob : IHasElementsFilter, IHasWeaponTypesFilter
{
    public int id; // owned job id
    public int job_id; // master job id
    public int level;
    public int rest_awakening_count; // awakenings left
    public int remaining_exp; // experience to the next level
    public int max_level; // level cap
    public Job? job; // master record

    public IEnumerable<JobAbility> GetAbilitysForType(JobAbility.DataType type)
    {
        var abilities = (job?.job_abilities ?? []).Where(a => a is not null);
        return type switch
        {
            JobAbility.DataType.Element => abilities.Where(a => a.isDataTypeElement),
            JobAbility.DataType.Weapon => abilities.Where(a => a.isDataTypeWeapon),
            _ => abilities,
        };
    }

    // An owned job offers only the affinities it has a rank in.
    public IEnumerable<int> GetCheckElementIDs() => RankedIds(JobAbility.DataType.Element);

    public IEnumerable<int> GetCheckWeaponTypes() => RankedIds(JobAbility.DataType.Weapon);

    private IEnumerable<int> RankedIds(JobAbility.DataType type) =>
        GetAbilitysForType(type).Where(a => a.ability_rank is { rank: > 0 }).Select(a => a.data_id);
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

public class Picture : IHasEffectTimeRangesFilter, IHasElementsFilter, IHasWeaponTypesFilter, IHasEffectTypesFilter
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

    private IEnumerable<PictureSkill> Skills => (picture_skills ?? []).Where(s => s is not null);

    public IEnumerable<TimeSpanRange> GetCheckTimeRanges() => Skills.Select(s => new TimeSpanRange(s.start_time, s.end_time));
    public IEnumerable<int> GetCheckElementIDs() => Skills.Select(s => s.element_id);
    public IEnumerable<int> GetCheckWeaponTypes() => Skills.Select(s => s.weapon_type_id);
    public IEnumerable<int> GetCheckEffectTypes() => Skills.Select(s => SortExtensions.ToEffectType(s.parameter_type));
    public IEnumerable<bool> GetCheckEffectConditionals() => Skills.Select(_ => false);

    public Vector2 DeckPosition => new(deck_x, deck_y);
    public Vector3 DeckScale => new((float)deck_scale, (float)deck_scale, 1f);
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

    public Picture? TryPicture => MasterData.GetPicture(picture_id);
}

public class UserPictureList : ApiResponse
{
    public UserPicture[]? user_pictures;
}

/// <summary>The position lists of decks and deck patterns: three parallel arrays, index 0 the leader.</summary>
internal static class DeckSlots
{
    public static bool IsPosition(int index) => index >= 0 && index < UserDeck.PairMaximum;

    public static T?[] Enlarge<T>(T?[]? list) where T : class
    {
        if (list is null) return new T?[UserDeck.PairMaximum];
        if (list.Length >= UserDeck.PairMaximum) return list;
        var longer = new T?[UserDeck.PairMaximum];
        Array.Copy(list, longer, list.Length);
        return longer;
    }

    public static void RemoveAt<T>(T?[] list, int index) where T : class
    {
        var last = UserDeck.PairMaximum - 1;
        for (var i = index; i < last; i++) list[i] = list[i + 1];
        list[last] = null;
    }
}
