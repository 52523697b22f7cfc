namespace Model;

/// <summary>All master tables in one reply (the tables built so far; the rest arrive with their screens).</summary>
public class MasterDataSet : ApiResponse
{
    public int master_data_version;
    public string[]? guild_multi_message_templates;
    public int[]? downloading_weapon_ids;
    public int[]? guild_battle_barrier_invoke_count_labels;
    public Rarity[]? rarities;
    public WeaponType[]? weapon_types;
    public Element[]? elements;
    public Item[]? items;
    public Weapon[]? weapons;
}

public class Rarity
{
    public int id;
    public string? name;
}

public class WeaponType
{
    public int id;
    public string? name;
}

public class Element
{
    public int id;
    public string? name;
    public int effect_id;
    public int normal_attack_se_id;
    public int weak_point_attack_se_id;
    public int pyrel_drive_se_id;
    public string? pyrel_drive_effect_color;
    public string? attack_effect_color;
    public string? gacha_background_color;
    public string? gacha_font_color;
}

/// <summary>A master item (its first fields; composition and effects come with the item screens).</summary>
public class Item
{
    public int id;
    public string? type;
    public string? category;
    public string? name;
    public string? description;
    public int target_rarity;
    public bool consumable;
    public string? condition_type;
    public double condition_value;
    public int condition_effect_percentage;
    public bool displayable;
    public int max_quantity;
    public string? link_to;
    public bool time_limited;
    public int texture_id;
}

/// <summary>A master weapon spirit (its first fields; the rest come with the weapon screens).</summary>
public class Weapon
{
    public int id;
    public int base_id;
    public string? name;
    public string? base_name;
    public string? costume_name;
    public string? kana;
    public int rarity;
    public int element_id;
    public int weapon_type_id;
    public int attack_motion_id;
    public double motion_speed;
    public double motion_speed2;
    public double motion_speed3;
    public int attack_type_id;
    public int reach_id;
    public int size;
}
