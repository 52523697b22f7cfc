namespace Model;

public class ReinforceResult : ApiResponse
{
    public int ruby_amount; // Rubies left after paying
    public UserWeapon? user_weapon; // the weapon after reinforcement
    public AffectionGrowth? affection_growth; // affection change
}

public class EvolutionResult : ApiResponse
{
    public UserWeapon? user_weapon; // the weapon after evolution
    public AffectionGrowth? affection_growth;
}

public class SupplyResult : ApiResponse
{
    public int mp; // player stamina after supply
    public int mp_recovery_unit_time; // as in Model.MyData
    public int next_mp_recovery_time; // as in Model.MyData
    public bool mp_recovery_boosted; // as in Model.MyData
    public UserWeapon[]? user_weapons; // the supplied weapons
    public AffectionGrowth[]? affection_growths; // one per supplied weapon
}

public class RepairConfirmResult : ApiResponse
{
    public bool need_repair; // the weapon is damaged
    public int repair_time; // seconds the repair takes
    public int speed_repair_emerald_cost; // Emeralds to finish at once
}

public class RepairResult : ApiResponse
{
    public int emerald_amount; // Emeralds left
    public Dock? dock; // the dock now holding the weapon
    public UserWeapon? user_weapon; // the weapon
    public Notification? notification; // local notification for the end of the repair
    public ItemQuantity[]? item_quantities; // repair items left
    public RepairCharacter? rura_character; // how the character Rura is shown
    public RepairCharacter? davu_character; // how the navigator Davu is shown
    public AffectionGrowth? affection_growth;
}

public class RepairCharacter
{
    public int asset_id; // picture asset
    public int image_id; // picture in it
    public bool reverse; // mirror the picture
}

public class RepairUserDeckResult : ApiResponse
{
    public AffectionGrowth[]? affection_growths;
}

public class Dock
{
    public int id; // dock id
    public int sequence; // dock position
    public int user_weapon_id; // weapon being repaired, 0 for none
    public int finish_time; // end of the repair; above 0 while a repair runs
    public bool locked; // the dock is not open yet
    public int time_left; // seconds of repair left at the reply (the screen counts down from the moment it was fetched)
    public int speed_repair_emerald_cost; // Emeralds to finish at once
    public Point? unlock_cost; // price to open the dock
}

public class DockCharacter
{
    public int asset_id; // picture asset
    public int image_id; // picture in it
}

public class DockData : ApiResponse
{
    public int lost_repair_emerald_cost; // Emeralds to restore a lost weapon
    public string? open_confirm_message; // question before opening a dock
    public Dock[]? docks;
    public UserWeapon[]? user_weapons; // the player's weapons for the dock list
    public ItemQuantity[]? item_quantities; // repair items held
    public UserDeck[]? user_decks; // the decks, for deck repair
    public DockCharacter? default_character; // character shown
    public DockCharacter? tapped_character; // character shown when tapped
}

public class DockOpenResult : ApiResponse
{
    public int diamond_amount; // Diamonds left
}

public class Point
{
    public string? point_type; // currency name
    public int quantity; // amount
}

public class UserWeaponParameterChangeList : ApiResponse
{
    public UserWeaponReinforceParameterChange[]? reinforce_changes;
    public UserWeaponEvolveParameterChange[]? evolve_changes;
    public UserWeaponLimitBreakParameterChange[]? limit_break_changes;
}

public class UserWeaponReinforceParameterChange
{
    public int level; // level reached
    public int attack;
    public int defense;
    public int max_hp;
    public int max_lp;
    public int mature;
}

public class UserWeaponLimitBreakParameterChange
{
    public int mature; // maturity reached
    public int max_level;
    public int max_weapon_arts_level;
}

public class UserWeaponEvolveParameterChange
{
    public int evolve_count; // evolution stage reached
    public int max_level;
    public int attack;
    public int defense;
    public int max_hp;
    public int max_lp;
    public int mature;
}

public class AwakeningTop : ApiResponse
{
    public int image_asset_id; // background picture
    public int bgm_id; // music
}

public class UserWeaponConfirmAwakenResult : ApiResponse
{
    public int before_extra_mature; // maturity beyond the cap before
    public int after_extra_mature; // and after
    public int before_max_level; // level cap before
    public int after_max_level; // and after
    public bool is_max; // awakening is complete after this
    public int rest_awakening_count; // awakenings left
    public string? floating_error_message; // why awakening is refused (empty when allowed)
    public UserWeaponAwakenResultParameter[]? result_parameters; // lines of the preview
}

public class UserWeaponAwakenResult : ApiResponse
{
    public UserWeapon? user_weapon;
}

public class UserWeaponAwakenResultParameter
{
    public string? label; // parameter name
    public string? value; // value text
}

public class UserWeaponConfirmTransmitResult : ApiResponse
{
    public int before_extra_mature;
    public int after_extra_mature;
    public int before_max_level;
    public int after_max_level;
    public bool is_max;
    public int rest_awakening_count;
    public string? bonus_name; // name of the bonus passed on
    public string? floating_error_message; // why transmission is refused (empty when allowed)
    public UserWeaponAwakenResultParameter[]? result_parameters; // lines of the preview
}

public class UserWeaponTransmitResult : ApiResponse
{
    public UserWeapon? from_user_weapon; // the weapon given up
    public UserWeapon? to_user_weapon; // the weapon that received it
}

public class UserWeaponConfirmMaterializeResult : ApiResponse
{
    public int before_extra_mature; // extra maturity before
    public int before_blank_material_quantity; // blank crystals held before
    public Item? blank_material_item; // the blank crystal item
    public UserWeaponMaterializeEstimate[]? user_weapon_materialize_estimates; // one estimate per possible result
}

public class UserWeaponMaterializeEstimate
{
    public int after_extra_mature;
    public int after_blank_material_quantity;
    public string? error_message; // why this one is impossible (empty when possible)
    public Material? material; // the crystal it would make
}

public class UserWeaponMaterializeResult : ApiResponse
{
    public UserWeapon? user_weapon;
}

public class CostumeStatus
{
    public int weapon_id;
    public int weapon_costume_id;
    public bool usable; // the player owns it
    public bool obtainable; // it can be obtained now
    public string[]? obtaining_means; // lines that say how to obtain it
    public string? link_to; // link string of the button
    public string? button_name; // button text
}

public class CostumeStatusList : ApiResponse
{
    public CostumeStatus[]? costume_statuses;
}

public class ChangeUserWeaponCostumeResult : ApiResponse
{
    public UserWeapon? user_weapon;
}

public class OpenUserWeaponCostumeResult : ApiResponse
{
    public UserWeapon? user_weapon;
    public AffectionGrowth? affection_growth;
}

public class BuyPictureResult : ApiResponse
{
    public int ruby_amount; // Rubies left
    public UserWeapon? user_weapon; // the weapon with the photo unlocked
}

public class WeaponVoiceUnlockResult : ApiResponse
{
    public int diamond_amount; // Diamonds left
}

public class LockedVoiceCount
{
    public int weapon_base_id;
    public int count; // voices still locked
    public int needed_diamond; // Diamonds to unlock them
}

public class LockedVoiceCountList : ApiResponse
{
    public LockedVoiceCount[]? locked_voice_counts;
}

public class UserWeaponVoice : ApiResponse
{
    public UserWeaponVoice_VoiceList[]? voice_lists;
}

public class UserWeaponVoice_Voice
{
    public int weapon_voice_id; // voice
    public bool locked; // not yet unlocked
}

public class UserWeaponVoice_VoiceList
{
    public int weapon_id; // weapon stage
    public UserWeaponVoice_Voice[]? voices;
}

public class FactoryTop : ApiResponse
{
    public int bgm_id;
    public FactoryTopCharacter[]? factory_top_characters;
}

public class FactoryTopCharacter
{
    public int image_asset_id; // picture
    public int voice_asset_id; // voice bank
    public int voice_id; // voice
}

public class UseItemResult : ApiResponse
{
    public UserWeapon? user_weapon;
    public AffectionGrowth? affection_growth;
}
