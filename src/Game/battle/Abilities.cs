/*
 * Keeps pairs of rates looked up by a type or element id, and carries the working state of one
 * attack. Each list type files its entries in a dictionary under their id, then answers an attack
 * rate from the entry's positive rate and a defense rate from its negative one. JobAbilities joins
 * a weapon list and an element list and forwards additions to them. AttackData is built by one of
 * two constructors, depending on which side attacks, and both end in Init; its Cut methods then
 * carry fractions from one call to the next on that instance.
 */
using MessagePack;

namespace BattleEngine;

/// <summary>
/// Passing true makes the property names the serialized keys, so renaming a property stops data
/// already written from filling it.
/// </summary>
[MessagePackObject(true)]
public sealed class AttackAbility
{
    public AttackAbility() { }

    public AttackAbility(int typeId, float positiveRate, float negativeRate)
    {
        TypeId = typeId;
        PositiveRate = positiveRate;
        NegativeRate = negativeRate;
    }

    public int TypeId { get; set; }
    public float PositiveRate { get; set; }
    public float NegativeRate { get; set; }
}

[MessagePackObject(true)]
public sealed class ElementAbility
{
    public ElementAbility() { }

    public ElementAbility(int elementId, float positiveRate, float negativeRate)
    {
        ElementId = elementId;
        PositiveRate = positiveRate;
        NegativeRate = negativeRate;
    }

    public int ElementId { get; set; }
    public float PositiveRate { get; set; }
    public float NegativeRate { get; set; }
}

[MessagePackObject(true)]
public sealed class WeaponAbility
{
    public WeaponAbility() { }

    public WeaponAbility(int typeId, float positiveRate, float negativeRate)
    {
        TypeId = typeId;
        PositiveRate = positiveRate;
        NegativeRate = negativeRate;
    }

    public int TypeId { get; set; }
    public float PositiveRate { get; set; }
    public float NegativeRate { get; set; }
}

/// <summary>An enemy's affinities by the attacking weapon's type.</summary>
[MessagePackObject(true)]
public sealed class AttackAbilityList
{
    public Dictionary<int, AttackAbility> Map { get; set; } = [];

    /// <summary>
    /// The id is read once, here: a second entry with the same id replaces the first, and changing
    /// an entry's id afterwards leaves it under the old key.
    /// </summary>
    public void Add(AttackAbility entry) => Map[entry.TypeId] = entry;

    public AttackAbility? FindAttackTypeId(int id) => Map.GetValueOrDefault(id);

    /// <summary>
    /// A missing entry gives the neutral rate 1, while a stored rate of 0 is returned as 0.
    /// </summary>
    public float AttackRate(int weaponTypeId) => FindAttackTypeId(weaponTypeId)?.PositiveRate ?? 1f;

    public float DefenseRate(int weaponTypeId) => FindAttackTypeId(weaponTypeId)?.NegativeRate ?? 1f;
}

[MessagePackObject(true)]
public sealed class ElementAbilityList
{
    public Dictionary<int, ElementAbility> Map { get; set; } = [];

    public void Add(ElementAbility entry) => Map[entry.ElementId] = entry;

    public ElementAbility? FindElementId(int id) => Map.GetValueOrDefault(id);

    public float AttackRate(int elementId) => FindElementId(elementId)?.PositiveRate ?? 1f;

    public float DefenseRate(int elementId) => FindElementId(elementId)?.NegativeRate ?? 1f;
}

[MessagePackObject(true)]
public sealed class WeaponAbilityList
{
    public Dictionary<int, WeaponAbility> Map { get; set; } = [];

    public void Add(WeaponAbility entry) => Map[entry.TypeId] = entry;

    public WeaponAbility? FindWeaponTypeId(int id) => Map.GetValueOrDefault(id);

    public float AttackRate(int weaponTypeId) => FindWeaponTypeId(weaponTypeId)?.PositiveRate ?? 1f;

    public float DefenseRate(int weaponTypeId) => FindWeaponTypeId(weaponTypeId)?.NegativeRate ?? 1f;
}

[MessagePackObject(true)]
public sealed class JobAbilities
{
    public WeaponAbilityList WeaponList { get; set; } = new();
    public ElementAbilityList ElementList { get; set; } = new();

    /// <summary>
    /// Goes through the list's Add, so a later ability for the same weapon type replaces the
    /// earlier one.
    /// </summary>
    public void AddWeaponAbility(WeaponAbility ability) => WeaponList.Add(ability);

    public void AddElementAbility(ElementAbility ability) => ElementList.Add(ability);
}

/// <summary>The context of one attack between one party member and one enemy.</summary>
public sealed class AttackData
{
    /// <summary>A party member's attack on an enemy.</summary>
    public AttackData(Player player, Enemy enemy, int turn, int combo, bool pyrel)
    {
        Enemy = enemy;
        Player = player;
        Turn = turn;
        HitLog = new HitLog
        {
            WeaponId = player.Data.Weapon.Data.Id,
            EnemyId = enemy.Data.WaveEnemyId,
            IsPyrel = pyrel,
            ComboIndex = combo,
        };
        Init();
    }

    /// <summary>An enemy's attack on a party member.</summary>
    public AttackData(Player player, Enemy enemy, EnemyAIAction action)
    {
        Enemy = enemy;
        Player = player;
        Action = action;
        // This direction fills in no hit details, and Turn keeps its default of 0.
        HitLog = new HitLog();
        Init();
    }

    public HitLog HitLog { get; }
    public Player Player { get; }
    public Enemy Enemy { get; }
    /// <summary>
    /// Null when the party member attacks; only the enemy's constructor sets it.
    /// </summary>
    public EnemyAIAction? Action { get; }
    public int Turn { get; }
    public bool AllImpact { get; set; }
    public bool BreakImpact { get; set; }
    public bool PlayedBreakEffect { get; set; }
    public float AllTargetRate { get; set; }
    public float RubyRemainder { get; set; }
    public float SapphireRemainder { get; set; }

    /// <summary>
    /// Resets the rate and both remainders but leaves the impact and break-effect flags as they
    /// are.
    /// </summary>
    public void Init()
    {
        AllTargetRate = 1;
        RubyRemainder = 0;
        SapphireRemainder = 0;
    }

    /// <summary>
    /// Returns whole units and saves the fraction for the next call, so small amounts are not lost
    /// to rounding. From 0, two calls with 1.5 return 1 (0.5 kept) and then 2 (0 kept).
    /// </summary>
    public int CutRubyRemainder(float value)
    {
        var total = RubyRemainder + value;
        // Floor, unlike a plain cast, rounds negative totals down, which keeps the remainder from
        // going below 0: a total of -0.25 returns -1 and keeps 0.75.
        var n = (int)MathF.Floor(total);
        RubyRemainder = total - n;
        return n;
    }

    /// <summary>
    /// Works as the ruby version does but on its own remainder, so the two fractions never mix.
    /// </summary>
    public int CutSapphireRemainder(float value)
    {
        var total = SapphireRemainder + value;
        var n = (int)MathF.Floor(total);
        SapphireRemainder = total - n;
        return n;
    }
}
