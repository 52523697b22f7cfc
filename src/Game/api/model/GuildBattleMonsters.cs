namespace Model;

public class Monster
{
    public int id; // monster id
    public string? name;
    public int rarity; // rarity
    public int element_id; // element
    public int texture_id; // picture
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
}

public class MonsterDetail : ApiResponse
{
    public Monster? monster;
}

public class MonsterSkillSet
{
    public string? name;
    public string? description;
    public string? condition_description; // condition text
    public bool has_condition; // works only under the condition
}

public class MonsterDefenseSkill
{
    public string? name;
    public string? description;
    public string? condition_description; // condition text
    public bool has_condition; // works only under the condition
}

public class EnvironmentSkill
{
    public string? name;
    public string? description;
    public int environment_level; // weather level
    public int environment_texture_id; // weather picture
}

public class GuildBattleEnvironmentSkill
{
    public string? owner_name; // whose it is
    public int texture_id; // picture
    public string? name;
    public string? description;
    public int environment_level; // weather level
    public bool enabled; // in force
}

public class GuildBattleParticipantEffect
{
    public string? owner_name; // whose it is
    public int texture_id; // picture
    public string? name;
    public double effect_value; // effect in percent
    public string? description;
    public int participant_count; // members who took part
    public int guild_member_count; // members
    public bool enabled; // in force
}

public class GuildBattlePrayEffect
{
    public string? owner_name; // whose it is
    public int texture_id; // picture
    public string? name;
    public double effect_value; // effect in percent
    public string? description;
    public int pray_count; // prayers made
    public bool enabled; // in force
}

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
