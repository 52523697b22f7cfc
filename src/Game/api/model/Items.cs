using Vorel.Sort.Extension;
using Vorel.Sort.Interfaces;

namespace Model;

public class Item : Interfaces.IItem
{
    public int id; // item id (the constants below name fixed ones)
    public string? type; // item kind text such as "Item::Ruby", "Item::LimitBreak", "Item::ArtsLevelUp", "Item::LevelUp", "Item::Evolve", "Item::Plate", "Item::Blueprint"
    public string? category; // category label
    public string? name;
    public string? description;
    public int target_rarity; // weapon rarity it works on (0 for any)
    public bool consumable; // used up when used
    public string? condition_type; // battle condition under which its effect works
    public double condition_value; // the condition's value
    public int condition_effect_percentage; // effect strength in percent
    public bool displayable; // shown in lists
    public int max_quantity; // most the player may hold
    public string? link_to; // link string to where it is obtained
    public bool time_limited; // expires
    public int texture_id; // icon id; below 1 means the item id is the icon
    public ItemMaterial[]? item_materials; // what composing it takes
    public ItemBattleEffect[]? effects; // its battle effects
    public ItemBattleEffect[]? expired_effects; // effects once expired

    public const int Ruby = 2000;
    public const int Emerald = 2001;
    public const int Medal = 2002;
    public const int Diamond = 2003;
    public const int Platinum = 2004;
    public const int LimitBreakA = 1000;
    public const int LimitBreakAA = 1001;
    public const int LimitBreakS = 1002;
    public const int LimitBreakSS = 1003;
    public const int ArtsLevelUpA = 1004;
    public const int ArtsLevelUpAA = 1005;
    public const int ArtsLevelUpS = 1006;
    public const int ArtsLevelUpSS = 1007;
    public const int LevelUpA = 1008;
    public const int LevelUpAA = 1009;
    public const int LevelUpS = 1010;
    public const int LevelUpSS = 1011;

    public bool IsRuby => type == "Item::Ruby";
    public bool IsLimitBreak => type == "Item::LimitBreak";
    public bool IsArtsLevelUp => type == "Item::ArtsLevelUp";
    public bool IsLevelUp => type == "Item::LevelUp";

    /// <summary>The icon to load: below 1, the item id is the icon.</summary>
    public int LoadTextureID => texture_id < 1 ? id : texture_id;

    public int ID => id;

    // A master item has no amount; the member serves owned-item views.
    public int Amount => 0;
}

public class ItemBattleEffect
{
    public string? math_type; // how the value applies
    public string? parameter_type; // parameter changed
    public double parameter_value; // amount
    public int target_element_id; // element it works for (0 for all)
}

public class ItemMaterial
{
    public int item_id; // the item made
    public int material_item_id; // an item consumed
    public int quantity; // how many
}

public class UserItem
{
    public int id; // owned stack id
    public int user_id; // owner
    public int item_id; // master item id
    public int quantity; // count held
    public Item? item; // master record
}

public class UserItemList : ApiResponse
{
    public string? item_not_usable_error_message; // text when an item cannot be used here
    public string? limit_over_error_message; // text when a limit would be exceeded
    public UserItem[]? user_items;
}

public class ComposeItemResult : ApiResponse
{
    public string? message; // text shown
    public bool need_reload; // the item list must be fetched again
    public int ruby_amount; // currencies held afterwards
    public int emerald_amount; // Emeralds held
    public int medal_amount; // Medals held
    public int diamond_amount; // Diamonds held
}

public class Material
{
    public int id; // master memory-crystal (materia) id
    public string? name;
    public string? description;
    public int rarity;
    public string? parameter; // parameter it raises
    public string? parameter_type; // effect kind text such as "ParameterUp" or "Special" (mapped to a filter flag)
    public bool conditional_parameter; // its effect works only under a condition
    public int max_level; // level cap
    public int element_id; // element it works for
    public int weapon_type_id; // weapon type it works for
    public double initial_value; // value at level 1
    public string? initial_value_rank; // rank letter of that value
}

public class UserMaterial : IHasEffectTypeFilter, IHasElementFilter, IHasWeaponTypeFilter
{
    public int id; // owned crystal id
    public int material_id; // master crystal id
    public double weight; // weight (carat)
    public double purity; // purity
    public int level; // level
    public double value; // current effect value
    public string? value_rank; // rank letter of the value
    public bool protect; // protected from crushing and fusion
    public bool is_new; // newly obtained
    public bool new_weight_record; // heaviest of its kind so far
    public bool need_fusion_confirm; // ask before using it in a fusion
    public string? fusion_confirm_warn_message; // warning text of that question
    public string? fusion_confirm_checkbox_message; // text of its check box

    // Each answer comes from the master crystal; without one the filters see zeros.
    public int GetCheckEffectType() => this.Material() is { } m ? SortExtensions.ToEffectType(m.parameter_type) : 0;
    public int GetCheckElementID() => this.Material()?.element_id ?? 0;
    public int GetCheckWeaponType() => this.Material()?.weapon_type_id ?? 0;
    public bool GetCheckEffectConditional() => this.Material()?.conditional_parameter ?? false;
}

public class UserMaterialList : ApiResponse
{
    public int max_quantity; // crystals the player may hold
    public UserMaterial[]? user_materials;
}

public class MaterialGrowth
{
    public int exp; // experience given to each equipped crystal
    public ExpGrowth[]? growths; // one growth per crystal
}

public class MaterialParameterRank
{
    public string? parameter; // parameter
    public int rank; // rank
    public double min_value; // lowest value of the rank
    public double max_value; // highest
}

public class MaterialPurityRank
{
    public string? rank; // rank letter
    public double min_purity; // lowest purity of the rank
    public double max_purity; // highest
}

public class MaterialPurityRankList : ApiResponse
{
    public MaterialPurityRank[]? material_purity_ranks;
}

public class MaterialRecipe
{
    public int id;
    public int material_id; // crystal made
    public int user_owned_quantity; // how many of it the player holds
    public bool is_new; // newly available
    public MaterialRecipeContent[]? material_recipe_contents;
}

public class MaterialRecipeContent
{
    public int item_id; // item consumed
    public int item_quantity; // how many
}

public class MaterialRecipeList : ApiResponse
{
    public MaterialRecipe[]? material_recipes;
    public UserItem[]? user_items;
}

public class MaterialTop : ApiResponse
{
    public int bgm_id;
    public MaterialTopChara[]? material_top_charas;
}

public class MaterialTopChara
{
    public int image_asset_id; // picture
    public int voice_asset_id; // voice bank
    public int voice_id; // voice
}

public class MaterialTopCharacter
{
    public int character_id; // character
    public string? texture_name; // picture name
    public int voice_id; // voice
}

public class MaterialCompositionResult : ApiResponse
{
    public int ruby_amount;
    public int emerald_amount;
    public int medal_amount;
    public int diamond_amount;
    public UserMaterial? user_material; // the crystal made
}

public class MaterialCrushConfirmResult : ApiResponse
{
    public bool can_crush; // crushing is allowed
    public ItemQuantity[]? item_quantities; // items the crush would give
}

public class MaterialCrushResult : ApiResponse
{
    public int ruby_amount;
    public int emerald_amount;
    public int medal_amount;
    public int diamond_amount;
    public ItemQuantity[]? item_quantities; // items gained
}

public class MaterialFusionResult : ApiResponse
{
    public UserMaterial? user_material; // the crystal after fusion
}
