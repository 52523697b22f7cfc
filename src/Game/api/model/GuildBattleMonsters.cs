/*
 * Holds the monster, skill and effect records of the guild battle and turns their raw fields into
 * the texts, flags and colours of a skill display. Monster.GetEnemySkills puts a monster's weather
 * and special-defence skills into one sequence of IGuildBattleEnemySkill. The skill and effect
 * classes that implement IGuildBattleEffectiveSkill also describe themselves as a display row,
 * with SkillRow supplying the colours and number formats. Their properties store nothing: each
 * read works from the current fields or returns a constant, so a changed field shows at the next
 * read. The remaining classes are plain data or ApiResponse wrappers around it.
 */
using Model.Interfaces;
using Platform;

namespace Model;

public class Monster
{
    public int id; // monster id
    public string? name;
    public int rarity; // rarity
    public int element_id; // element
    public int texture_id; // picture
    /// <summary>
    /// A long, so the value may pass 2,147,483,647; keep sums and copies in long, since narrowing
    /// to int would corrupt large values.
    /// </summary>
    public long max_hp; // hit point cap
    public string? max_hp_rank; // rank letter of it
    public int attack; // attack
    public string? attack_rank; // rank letter
    public int guard; // guard
    public string? guard_rank; // rank letter
    public int growth_type; // growth kind
    public string? growth_type_name; // its name
    public string? behavior_pattern_description; // behaviour text
    public int davu_face_id; // navigator expression when it is shown
    public string? description;
    public EnvironmentSkill? environment_skill; // its weather skill, null when none
    public MonsterSkillSet[]? monster_skill_sets; // its special-defence skills

    /// <summary>The weather skill first (when there is one), then the special-defence skills in order.</summary>
    public IEnumerable<IGuildBattleEnemySkill> GetEnemySkills()
    {
        // The iterator runs lazily: this field is read when enumeration starts, not when the
        // method is called, and each new enumeration reads it again.
        if (environment_skill is not null) yield return environment_skill;
        // A null array counts as empty, so a monster without special-defence skills yields just
        // its weather skill, or nothing at all.
        foreach (var set in monster_skill_sets ?? [])
        {
            // Null entries are skipped, so the position of a skill in the result can differ from
            // its index in the array.
            if (set is not null) yield return set;
        }
    }
}

public class MonsterDetail : ApiResponse
{
    public Monster? monster;
}

/// <summary>
/// Implements both interfaces over the same fields: Name and title both return name, so a change to
/// one field reaches the skill list and the row alike.
/// </summary>
public class MonsterSkillSet : IGuildBattleEnemySkill, IGuildBattleEffectiveSkill
{
    public string? name;
    public string? description;
    public string? condition_description; // condition text
    public bool has_condition; // works only under the condition

    public GuildBattleEnemySkillType SkillType => GuildBattleEnemySkillType.Defense;
    public string? Name => name;
    public string? Description => description;
    public bool HasCondition => has_condition;
    public string? ConditionDescription => condition_description;

    /// <summary>
    /// Constant, because this class has no enabled field; the row counts as in force whenever the
    /// skill exists.
    /// </summary>
    public bool isEnable => true;
    public string tag => "特防";
    public string? title => name;
    public Color tagBackground => SkillRow.Blue;
    public bool showEffect => false;
    public string effectName => "";
    public string effectValue => "";
    public string? effectDescription => description;
    /// <summary>
    /// The flag decides, not the text: with has_condition false, condition still returns whatever
    /// condition_description holds, so readers must check showCondition first.
    /// </summary>
    public bool showCondition => has_condition;
    public string conditionTag => "条件";
    public Color conditionTagBackground => SkillRow.Blue;
    public string? condition => condition_description;
    public string imageOnNameLavelValue => "";
    public string imageOnValueLavelValue => "";
}

/// <summary>
/// Implements just the enemy-skill interface, so it cannot be used as an effective-skill row. It
/// reports the same SkillType as MonsterSkillSet, so that value does not tell the two classes
/// apart.
/// </summary>
public class MonsterDefenseSkill : IGuildBattleEnemySkill
{
    public string? name;
    public string? description;
    public string? condition_description; // condition text
    public bool has_condition; // works only under the condition

    public GuildBattleEnemySkillType SkillType => GuildBattleEnemySkillType.Defense;
    public string? Name => name;
    public string? Description => description;
    public bool HasCondition => has_condition;
    public string? ConditionDescription => condition_description;
}

public class EnvironmentSkill : IGuildBattleEnemySkill, IGuildBattleEffectiveSkill
{
    public string? name;
    public string? description;
    public int environment_level; // weather level
    public int environment_texture_id; // weather picture

    public GuildBattleEnemySkillType SkillType => GuildBattleEnemySkillType.Environment;
    public string? Name => name;
    public string? Description => description;
    public bool HasCondition => false;
    /// <summary>
    /// Empty rather than null, whereas the defence skills can return null here; callers going
    /// through the interface have to handle both.
    /// </summary>
    public string? ConditionDescription => "";

    public bool isEnable => true;
    public string tag => "天候";
    public string? title => name;
    public Color tagBackground => SkillRow.Blue;
    public bool showEffect => false;
    public string effectName => "";
    public string effectValue => "";
    public string? effectDescription => description;
    public bool showCondition => false;
    public string conditionTag => "";
    public Color conditionTagBackground => SkillRow.White;
    public string? condition => "";
    public string imageOnNameLavelValue => "";
    /// <summary>
    /// The bare number, so level 3 gives "3"; GuildBattleEnvironmentSkill adds a prefix to the same
    /// value.
    /// </summary>
    public string imageOnValueLavelValue => SkillRow.Decimal(environment_level);
}

/// <summary>
/// Weather as a battle effect with its own on/off state. It does not implement
/// IGuildBattleEnemySkill, so GetEnemySkills cannot return it; GuildBattleMonster carries it in a
/// separate field.
/// </summary>
public class GuildBattleEnvironmentSkill : IGuildBattleEffectiveSkill
{
    public string? owner_name; // whose it is
    public int texture_id; // picture
    public string? name;
    public string? description;
    public int environment_level; // weather level
    public bool enabled; // in force

    public bool isEnable => enabled;
    public string tag => "天候";
    public string? title => name;
    public Color tagBackground => SkillRow.DarkBlue;
    public bool showEffect => false;
    public string effectName => "天候効果";
    public string effectValue => "";
    public string? effectDescription => description;
    public bool showCondition => false;
    public string conditionTag => "";
    public Color conditionTagBackground => SkillRow.White;
    public string? condition => "";
    public string imageOnNameLavelValue => "";
    /// <summary>
    /// Level 3 gives "Lv3".
    /// </summary>
    public string imageOnValueLavelValue => "Lv" + SkillRow.Decimal(environment_level);
}

public class GuildBattleParticipantEffect : IGuildBattleEffectiveSkill
{
    public string? owner_name; // whose it is
    public int texture_id; // picture
    public string? name;
    public double effect_value; // effect in percent
    public string? description;
    public int participant_count; // members who took part
    public int guild_member_count; // members
    public bool enabled; // in force

    public bool isEnable => enabled;
    public string tag => "参加人数";
    public string? title => name;
    public Color tagBackground => SkillRow.DarkBlue;
    public bool showEffect => true;
    public string effectName => "参加人数効果";
    /// <summary>
    /// The value is already in percent and is not multiplied: 10 gives "+10%", while 0.1 would give
    /// "+0.1%". Zero gets no plus sign, and a negative value brings its own minus.
    /// </summary>
    public string effectValue => SkillRow.SignedPercentage(effect_value);
    public string? effectDescription => description;
    public bool showCondition => true;
    public string conditionTag => "参加数";
    public Color conditionTagBackground => SkillRow.Grey;
    /// <summary>
    /// Joins the two counts as text without dividing: 12 of 30 gives "12/30人", and a member count
    /// of zero is harmless.
    /// </summary>
    public string? condition => SkillRow.Decimal(participant_count) + "/" + SkillRow.Decimal(guild_member_count) + "人";
    public string imageOnNameLavelValue => "";
    public string imageOnValueLavelValue => "";
}

public class GuildBattlePrayEffect : IGuildBattleEffectiveSkill
{
    public string? owner_name; // whose it is
    public int texture_id; // picture
    public string? name;
    public double effect_value; // effect in percent
    public string? description;
    public int pray_count; // prayers made
    public bool enabled; // in force

    public bool isEnable => enabled;
    public string tag => "祈り";
    public string? title => name;
    public Color tagBackground => SkillRow.Orchid;
    public bool showEffect => true;
    public string effectName => "祈り効果";
    public string effectValue => SkillRow.SignedPercentage(effect_value);
    public string? effectDescription => description;
    public bool showCondition => true;
    public string conditionTag => "祈り回数";
    public Color conditionTagBackground => SkillRow.Grey;
    /// <summary>
    /// Just the count, so 3 prayers give "3"; the label comes from conditionTag.
    /// </summary>
    public string? condition => SkillRow.Decimal(pray_count);
    public string imageOnNameLavelValue => "";
    public string imageOnValueLavelValue => "";
}

/// <summary>
/// Implements neither skill interface, so code that shows these next to the effect rows has to
/// handle them separately.
/// </summary>
public class GuildBattleEmblemEffect
{
    public string? name;
    public int emblem_level; // emblem level
    public int emblem_position; // emblem slot
    public string? description;
    public int texture_id; // picture
}

public class GuildBattleEnemy
{
    public int id;
    public string? name;
    /// <summary>
    /// Both hit-point fields are long, so a gauge ratio needs a floating-point cast first: 50 / 100
    /// in whole numbers is 0.
    /// </summary>
    public long hp;
    public long max_hp;
    public int image_id; // picture
    public double image_scale; // scale
    public int gauge_count; // hit-point gauges
    public int level;
}

public class GuildMonster
{
    public int id;
    /// <summary>
    /// Convert to long before multiplying by 1000 for milliseconds, because the product does not
    /// fit in an int.
    /// </summary>
    public int created_time; // obtained, Unix time in seconds
    public Monster? monster;
}

public class GuildMonsterList : ApiResponse
{
    public string? select_confirm_message; // question before choosing a monster
    public GuildMonster[]? guild_monsters;
}

public class SelectGuildBattleMonsterResult : ApiResponse
{
    public string? result_message; // text shown
}
