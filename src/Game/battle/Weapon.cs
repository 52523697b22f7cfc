/*
 * Keeps a weapon spirit's battle values and the rules by which her HP, LP and down state change.
 * Weapon pairs the values with a passive skill list, and its methods work by assigning Hp, whose
 * setter holds the result between 0 and HpMax. Being down is a state of its own: the constructor
 * derives it from the starting HP, but a later fall to 0 HP does not set it. Both classes are
 * MessagePack objects, and the rates and states computed from stored values are left out of the
 * serialized data.
 */
using MessagePack;
using Vorel;

namespace BattleEngine;

/// <summary>A party member's weapon spirit in battle: her values; HP and LP change only through these rules.</summary>
[MessagePackObject(true, AllowPrivate = true)]
public sealed partial class WeaponData
{
    private int _hp;
    private int _lp;
    private bool _isDown;

    public WeaponData() { }

    public WeaponData(int id, string name, int baseId, int weaponId, int textureId, int costumeId, int voiceId, int rarityId,
        string rarityCode, int elementId, int weaponTypeId, int[] tagNumbers, int attackMotionId, float motionSpeed1, float motionSpeed2,
        float motionSpeed3, int attackTypeId, int attackEffectId, int level, int hp, int hpMax, int mp, int mpMax, int lp, int lpMax,
        int pdLevel, int pdLevelMax, int attack, int[] attackHits, int destruction, int defense, int hitRateRank, int evadeRateRank,
        float minDamageRate, bool burning, bool preventBurnup, int materiaSlot, int[] materiaIds, bool married, int pyrelAttack)
    {
        Id = id;
        Name = name;
        BaseId = baseId;
        WeaponId = weaponId;
        TextureId = textureId;
        CostumeId = costumeId;
        VoiceId = voiceId;
        RarityId = rarityId;
        RarityCode = rarityCode;
        ElementId = elementId;
        WeaponTypeId = weaponTypeId;
        TagNumbers = tagNumbers;
        AttackMotionId = attackMotionId;
        MotionSpeed1 = motionSpeed1;
        MotionSpeed2 = motionSpeed2;
        MotionSpeed3 = motionSpeed3;
        AttackTypeId = attackTypeId;
        // Ids of 2 and below all become 3, while 4 and above pass unchanged.
        AttackEffectId = attackEffectId <= 2 ? 3 : attackEffectId;
        Level = level;
        // Must come before Hp: the Hp setter clamps to HpMax, so with HpMax still 0 a starting hp
        // of 80 would be stored as 0.
        HpMax = hpMax;
        Hp = hp;
        MpMax = mpMax;
        Mp = mp;
        LpMax = lpMax;
        Lp = lp;
        PDLevel = pdLevel;
        PDLevelMax = pdLevelMax;
        Attack = attack;
        // Taken once from the array's length; assigning AttackHits later does not update it.
        AttackCount = attackHits.Length;
        AttackHits = attackHits;
        Destruction = destruction;
        Defense = defense;
        HitRateRank = hitRateRank;
        EvadeRateRank = evadeRateRank;
        MinDamageRate = minDamageRate;
        PreventBurnup = preventBurnup;
        Burning = burning;
        MateriaSlot = materiaSlot;
        MateriaIds = materiaIds;
        Married = married;
        PyrelAttack = pyrelAttack;
        _isDown = Hp < 1;
        // Starting with 0 LP is already irreversible, whereas during battle the Lp setter sets
        // this only when LP would drop below 0.
        Irreversible = Lp < 1;
        InstantDeath = false;
    }

    /// <summary>
    /// The inner Max keeps the upper bound from going negative, which would make Math.Clamp throw.
    /// Lowering HpMax does not pull Hp down until Hp is next assigned.
    /// </summary>
    public int Hp { get => _hp; set => _hp = Math.Clamp(value, 0, Math.Max(0, HpMax)); }

    public int Lp
    {
        get => _lp;
        set
        {
            // Going from 1 to 0 LP changes nothing else; going from 0 to -1 stores 0 and marks her
            // irreversible. Raising LP again does not clear the mark, and LpMax is not enforced
            // here.
            if (value < 0)
            {
                Irreversible = true;
                value = 0;
            }
            _lp = value;
        }
    }

    /// <summary>
    /// Assigning false brings her back only while Irreversible is false; otherwise this still reads
    /// true.
    /// </summary>
    public bool IsDown { get => _isDown || Irreversible; set => _isDown = value; }
    public int Id { get; set; }
    public string Name { get; set; } = "";
    public int Level { get; set; }
    public int BaseId { get; set; }
    public int WeaponId { get; set; }
    public int TextureId { get; set; }
    public int CostumeId { get; set; }
    public int VoiceId { get; set; }
    public int RarityId { get; set; }
    public string RarityCode { get; set; } = "";
    public int ElementId { get; set; }
    public int WeaponTypeId { get; set; }
    public int[] TagNumbers { get; set; } = [];
    public int AttackMotionId { get; set; }
    public float MotionSpeed1 { get; set; }
    public float MotionSpeed2 { get; set; }
    public float MotionSpeed3 { get; set; }
    public int AttackTypeId { get; set; }
    public int AttackEffectId { get; set; }
    public int Attack { get; set; }
    public int AttackCount { get; set; }
    public int[] AttackHits { get; set; } = [];
    public int Destruction { get; set; }
    public int HpMax { get; set; }
    public int Mp { get; set; }
    public int MpMax { get; set; }
    public int Defense { get; set; }
    public int HitRateRank { get; set; }
    public int EvadeRateRank { get; set; }
    public int LpMax { get; set; }
    public int PDLevel { get; set; }
    public int PDLevelMax { get; set; }
    public float MinDamageRate { get; set; }
    public bool PreventBurnup { get; set; }
    public bool Burning { get; set; }
    public int MateriaSlot { get; set; }
    public int[] MateriaIds { get; set; } = [];
    public bool Married { get; set; }
    public int PyrelAttack { get; set; }
    public bool InstantDeath { get; set; }
    public bool Irreversible { get; set; }

    /// <summary>
    /// The base play speed of attack motion <paramref name="number"/> (1 to 3, clamped); a master record without one
    /// (0 or below) plays it as made.
    /// </summary>
    public float AttackMotionSpeed(int number)
    {
        var speed = Math.Clamp(number, 1, 3) switch { 1 => MotionSpeed1, 2 => MotionSpeed2, _ => MotionSpeed3 };
        return speed > 0 ? speed : 1f;
    }

    /// <summary>
    /// The cast comes before the division, since integer division would give 0 for any Hp below
    /// HpMax. With HpMax 0 the result is NaN, and IsBreak then reads false.
    /// </summary>
    [IgnoreMember] public float HpRate => (float)Hp / HpMax;
    [IgnoreMember] public bool HpEmpty => Hp == 0;
    [IgnoreMember] public bool IsBreak => HpRate <= 0.5f;
    [IgnoreMember] public WeaponHealth.Status HpStatus => WeaponHealth.HpCheck(Hp, HpMax);
    [IgnoreMember] public float MpRate => (float)Mp / MpMax;
    [IgnoreMember] public float LpRate => (float)Lp / LpMax;
    [IgnoreMember] public bool LpEmpty => Lp == 0;
    /// <summary>
    /// At 0 HP and not down, she can still act unless PreventBurnup is set. IsBurnup ignores that
    /// setting and is true in both cases.
    /// </summary>
    [IgnoreMember] public bool IsOperational => !IsDown && (!PreventBurnup || Hp > 0);
    [IgnoreMember] public bool IsBurnup => Hp == 0 && !IsDown;
    [IgnoreMember] public int AttackSE => AttackTypeSE(AttackTypeId);

    /// <summary>
    /// Ids 1 to 6 map to the odd numbers 1 to 11, so 4 gives 7; any other id gives 0.
    /// </summary>
    public static int AttackTypeSE(int id) => id is >= 1 and <= 6 ? 2 * id - 1 : 0;
}

[MessagePackObject(true)]
public sealed class Weapon
{
    public Weapon() { }

    public Weapon(WeaponData data, PassiveSkillList skills)
    {
        Data = data;
        Skills = skills;
    }

    public WeaponData Data { get; set; } = new();
    public PassiveSkillList Skills { get; set; } = new();

    public void Damage(long damage)
    {
        var n = BattleDamage.DamageDownCastToInt(damage);
        Data.Hp -= n;
        // HasBattle is tested first so that Data is not touched without a battle. For a tutee the
        // setter's floor of 0 is raised to 1: a hit of 500 on 80 HP leaves 1.
        if (BattleManager.HasBattle && BattleManager.Data.Basic.IsTutee) Data.Hp = Math.Max(Data.Hp, 1);
    }

    public void Recovery(int heal)
    {
        // Added as long because two large ints could wrap to a negative number, which the setter
        // would turn into 0 HP. The setter then cuts the sum to HpMax; the down flag stays as it
        // was.
        var sum = (long)Data.Hp + heal;
        Data.Hp = sum >= int.MaxValue ? int.MaxValue : (int)sum;
    }

    public void Resurrection()
    {
        // Refills HP only while LP remains; it neither spends LP nor clears the down flag.
        if (Data.Lp != 0) Data.Hp = Data.HpMax;
    }
}
