using System.Globalization;
using System.Numerics;
using Platform;
using Vorel;

namespace Model;

public class UserWeapon : Interfaces.IWeapon
{
    public int id; // user weapon id (this copy)
    public int weapon_base_id; // base weapon id
    public int weapon_id; // master weapon id (Model.Weapon.id)
    public int level; // level
    public int max_level; // current level cap
    public int hp; // hit points; the dock repairs them
    public int max_hp; // hit point cap
    public int lp; // life points; hp and lp both 0 means the weapon is lost
    public int max_lp; // life point cap
    public int mp; // stamina (refilled by supply)
    public int max_mp; // stamina cap
    public int attack; // attack with bonuses
    public int raw_attack; // attack without bonuses
    public int break_value; // break power
    public int defense; // defense with bonuses
    public int raw_defense; // defense without bonuses
    public int speed; // speed
    public int pyrel_attack; // attack of the Pyrel drive
    public int slot; // number of memory-crystal places (user_materials holds at most this many)
    public int affection; // affection
    public int max_affection; // affection cap
    public int affection_rank; // affection rank
    public bool over_affection_decrease_threshold; // affection lies above the level at which it starts to fall
    public bool[]? statuses; // unlock flags of her photos, by position; positions 1, 3 and 5 are the photos the secret shop sells for evolution stages 0, 1 and 2
    public int weapon_arts_level; // arts level
    public int max_weapon_arts_level; // arts level cap
    public bool favorite; // marked as favourite
    public bool in_dock; // being repaired in the dock
    public bool hunting; // away on a hunt mission
    public int max_mature; // maturity cap
    public bool new_arrival; // newly obtained (shown with a mark)
    public bool auto_limit_break;
    public bool limit_break_max; // limit breaks are at the maximum
    public string? weapon_arts_name; // name of her arts
    public int mature; // maturity
    public int extra_mature; // maturity beyond the cap (awakening)
    public string? attack_rank; // attack rank letter
    public string? defense_rank; // defense rank letter
    public string? raw_attack_rank; // rank without bonuses
    public string? raw_defense_rank; // rank without bonuses
    public string? break_rank; // break rank letter
    public bool heart; // shows the heart mark
    public bool burning_heart; // shows the burning heart mark
    public int hit_rate_rank; // hit rank
    public int evade_rate_rank; // evasion rank
    public int mature_diff; // maturity gained by the draw that returned her
    public bool in_depot; // stored in the depot
    public int pvp_class_id; // area-war class
    public int weapon_texture_id; // weapon id whose picture is shown (CurrentWeapon looks it up)
    public int weapon_voice_id; // voice id
    public int current_weapon_costume_id; // costume worn; below 1 for none
    public int[]? weapon_costume_ids; // costumes owned
    public bool enable_auto_supply; // supplied automatically before quests
    public int rest_awakening_count; // awakenings left
    public double weapon_arts_value; // power factor of her arts
    public bool married; // married to the player
    public Weapon? weapon; // master record; usually absent on the wire and looked up on first use
    public UserMaterial[]? user_materials; // memory crystals equipped
    public UserWeaponCostume[]? user_weapon_costumes; // costumes owned with their variants

    /// <summary>Where a weapon spirit stands in the deck, stand and marriage views.</summary>
    public struct PositionData
    {
        public Vector2 Pivot;
        public Vector2 Deck;
        public Vector2 MarriageContract;
        public Vector3 MarriageContractScale;
        public Vector2 MarriageAnimation;
    }

    public int BaseID => weapon_base_id;
    public int TextureID => GetDisplayTextureID();
    public int VoiceID => weapon_voice_id;

    /// <summary>The picture to show: the worn costume's, else the record's own.</summary>
    public int GetDisplayTextureID() => CurrentWeaponCostume?.weapon_texture_id ?? weapon_texture_id;

    public bool HasWeapon => weapon is not null;

    /// <summary>The master weapon; looked up once and kept (a miss is looked up again next time).</summary>
    public Weapon? TryWeapon => weapon ??= MasterData.GetWeapon(weapon_id);

    // Without a master weapon there are no hits to count, so the totals read 0.
    private int ComboHits => TryWeapon?.TotalHit ?? 0;

    public int TotalAttack => ComboHits * attack;
    public int TotalBreak => ComboHits * break_value;
    public int Power => ComboHits * (attack + break_value);

    // A cap of 0 from the server gives a rate of 0, not a division fault.
    public float HpRate => max_hp == 0 ? 0f : (float)hp / max_hp;
    public float MpRate => max_mp == 0 ? 0f : (float)mp / max_mp;

    // Whole-number percentages in exact integer arithmetic, so 53 of 100 reads 53, never 52.
    public int HpPercent => FloorPercent(hp, max_hp);
    public int MpPercent => FloorPercent(mp, max_mp);
    public int HpPercentView => CeilingPercent(hp, max_hp);
    public int MpPercentView => CeilingPercent(mp, max_mp);

    /// <summary>A rate shown as a percentage, rounded up into 0 to 100 (any rest shows as 1).</summary>
    public static int GetPercentViewValue(float valueRate)
    {
        var percent = Math.Clamp(valueRate * 100.0, 0.0, 100.0);
        // A float rate carries a rounding error; 0.07f must show 7, not 8.
        var nearest = Math.Round(percent);
        if (Math.Abs(percent - nearest) < 1e-4) percent = nearest;
        return (int)Math.Ceiling(percent);
    }

    public WeaponCostume? CurrentWeaponCostume => MasterData.GetCostume(current_weapon_costume_id);

    /// <summary>The master row of the stage shown, or of the weapon itself while a costume is worn.</summary>
    public Weapon? CurrentWeapon => current_weapon_costume_id < 1 ? MasterData.GetWeapon(weapon_texture_id) : TryWeapon;

    // A costume id the master data lacks falls back to the weapon's own placement.
    public Vector2 DeckPosition => CurrentWeaponCostume?.DeckPosition ?? CurrentWeapon?.DeckPosition ?? Vector2.Zero;
    public Vector2 StandPivot => CurrentWeaponCostume?.StandPivot ?? CurrentWeapon?.StandPivot ?? new Vector2(0.5f, 0.5f);
    public Vector3 DeckScale => CurrentWeaponCostume?.DeckScale ?? CurrentWeapon?.DeckScale ?? Vector3.One;

    public void GetPositionData(out PositionData result)
    {
        result = default;
        var costume = MasterData.GetCostume(current_weapon_costume_id);
        if (costume is not null)
        {
            Log.Debug("GetPositionData result from costume data. (" + costume.id.ToString(CultureInfo.InvariantCulture) + ")");
            result.Pivot = costume.StandPivot;
            result.Deck = costume.DeckPosition;
            result.MarriageContract = costume.MarriageContactPosition;
            result.MarriageContractScale = costume.MarriageContactScale;
            result.MarriageAnimation = costume.MarriageAniamtionPosition;
            return;
        }
        Log.Debug("GetPositionData result from weapon master. (" + weapon_texture_id.ToString(CultureInfo.InvariantCulture) + ")");
        var master = MasterData.GetWeapon(weapon_texture_id);
        if (master is null) return;
        result.Pivot = master.StandPivot;
        result.Deck = master.DeckPosition;
        result.MarriageContract = master.MarriageContactPosition;
        result.MarriageContractScale = master.MarriageContactScale;
        result.MarriageAnimation = master.MarriageAniamtionPosition;
    }

    /// <summary>Equips a crystal when a place is free. An absent list counts as no crystals.</summary>
    public void AddMaterial(UserMaterial? uMaterial)
    {
        if (uMaterial is null) return;
        var present = user_materials ?? [];
        if (present.Length >= slot) return;
        user_materials = [.. present, uMaterial];
    }

    public void RemoveMaterial(UserMaterial? uMaterial)
    {
        if (uMaterial is null) return;
        user_materials = Array.FindAll(user_materials ?? [], m => m is null || m.id != uMaterial.id);
    }

    public void RemoveAllMaterials() => user_materials = [];

    private static int FloorPercent(int value, int max) => max <= 0 ? 0 : (int)((long)value * 100 / max);

    private static int CeilingPercent(int value, int max)
    {
        if (max <= 0 || value <= 0) return 0;
        if (value >= max) return 100;
        return (int)(((long)value * 100 + max - 1) / max);
    }
}

public class UserWeaponCostume
{
    public int weapon_costume_id; // costume id
    public bool damaged; // the damaged variant is owned
    public bool kinemo; // shown as a deformable 2D model
}

public class UserWeaponList : ApiResponse
{
    public UserWeapon[]? user_weapons;
    public UserWeaponErrorMessage[]? user_weapon_error_messages; // why some weapons cannot be chosen on the calling screen
    public WeaponRoom[]? weapon_rooms; // rooms of the weapons
}

public class UserWeaponErrorMessage
{
    public int user_weapon_id; // the weapon concerned
    public string? floating_error_message; // text floated when it is tapped
}

public class UserWeaponDetail : ApiResponse
{
    public int buffed_hp; // hit points with costume and memory bonuses
    public int buffed_attack; // attack with bonuses
    public int buffed_defense; // defense with bonuses
    public int buffed_break; // break with bonuses
    public string? buffed_attack_rank;
    public string? buffed_defense_rank;
    public string? buffed_break_rank;
    public int[]? buffed_hit_counts; // hits per attack with bonuses
    public int hp_ceiling; // highest reachable hit points
    public int attack_ceiling; // highest attack
    public int defense_ceiling; // highest defense
    public int break_ceiling; // highest break
    public int weapon_room_like_count; // likes of her room
    public bool can_marry; // the marriage may be proposed
    public bool has_ring; // a marriage ring is held
    public UserWeapon? user_weapon;
    public UserWeaponSkill[]? user_weapon_skills;
}

public class UserWeaponSkill
{
    public string? name;
    public string? description;
    public int weapon_texture_id; // picture of the source weapon
    public int material_id; // memory crystal that grants it
    public int item_id; // item that grants it
    public string? item_preffix; // prefix shown before the item name
}

public class WeaponRoom
{
    public int id; // room id
    public int comment_count; // comments
    public int like_count; // likes
}
