namespace BattleEngine;

/// <summary>What a damage number shows besides its value; an enemy's number cue carries them as its id.</summary>
[Flags]
public enum DamageMarks { None = 0, Break = 1, Strong = 2, Weak = 4, Critical = 8, Deflect = 16, Pyrel13 = 32, Guard = 64 }

/// <summary>The result of one damage computation: the running total and the flags its number shows.</summary>
public sealed class BattleDamage
{
    public const long IntMax = int.MaxValue;

    private long _limitMaxDamage = IntMax;
    private readonly long _limitMinDamage = 0;
    private float _damageMaxAdditionValue;
    private float _damageMaxMultipleValue = 1;

    public double Total { get; set; }
    public bool IsPyrel { get; set; }
    public bool IsGuard { get; set; }
    public bool IsBreak { get; set; }
    public bool Critical { get; set; }
    public bool Deflect { get; set; }
    public bool Pyrel13 { get; set; }
    public float JobElementRate { get; set; }
    public float JobWeaponRate { get; set; }
    public float EnemyElementRate { get; set; }
    public float EnemyAttackRate { get; set; }
    public bool ComboDamageCancel { get; set; }
    public bool NormalDamageOver { get; set; }
    public bool PyrelDamageOver { get; set; }

    public long LimitMaxDamage => _limitMaxDamage;

    /// <summary>How the hit's number looks: on a broken guard or not, strong or weak against the enemy's element, its badges.</summary>
    public DamageMarks Marks =>
        (IsBreak ? DamageMarks.Break : 0)
        | (EnemyElementRate > 1 ? DamageMarks.Strong : EnemyElementRate is > 0 and < 1 ? DamageMarks.Weak : 0)
        | (Critical ? DamageMarks.Critical : 0) | (Deflect ? DamageMarks.Deflect : 0) | (Pyrel13 ? DamageMarks.Pyrel13 : 0);

    /// <summary>The damage as an integer: fractions round up, and a total out of the limits is clamped (and kept clamped).</summary>
    public long Damage
    {
        get
        {
            if (Total < _limitMinDamage)
            {
                Total = _limitMinDamage;
                return _limitMinDamage;
            }
            if (Total > _limitMaxDamage)
            {
                Total = _limitMaxDamage;
                return _limitMaxDamage;
            }
            return (long)Math.Ceiling(Total);
        }
    }

    public int DamageToInt => DamageDownCastToInt(Damage);

    public float JobRate => JobElementRate * JobWeaponRate;

    public float EnemyRate => EnemyElementRate * EnemyAttackRate;

    public bool IsDamageLimitBreak() => IsDamageLimitBreak(Damage);

    public void SetMaxDamageLimitOverParam(float additionVal, float multiplyVal)
    {
        var changed = false;
        if (!Approximately(additionVal, _damageMaxAdditionValue))
        {
            _damageMaxAdditionValue = additionVal;
            changed = true;
        }
        if (!Approximately(multiplyVal, _damageMaxMultipleValue))
        {
            _damageMaxMultipleValue = multiplyVal;
            changed = true;
        }
        if (!changed) return;
        if (Approximately(_damageMaxMultipleValue, 1))
            _limitMaxDamage = IntMax + (long)_damageMaxAdditionValue;
        else
            _limitMaxDamage = (long)decimal.Floor(IntMax * (decimal)_damageMaxMultipleValue + (decimal)_damageMaxAdditionValue);
    }

    public static int DamageDownCastToInt(long damage) => (int)Math.Clamp(damage, 0, IntMax);

    public static bool IsDamageLimitBreak(long damage) => damage > IntMax;

    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
