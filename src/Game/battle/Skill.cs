namespace BattleEngine;

/// <summary>The vocabulary every battle skill is described in: who, how many, what, how values combine, how long.</summary>
public static class Skill
{
    public enum Target { None = 0, Player = 1, Enemy = 2 }

    public enum Range { None = 0, Single = 1, All = 2 }

    public enum MathType { None = 0, Addition = 1, Multiply = 2, Repel_Percent = 3 }

    public enum Duration { None = 0, Instant = 1, Wave = 2, Timer = 3 }

    public enum Parameter
    {
        None = 0, Attack = 1, Defense = 2, Heal = 3, GuardBreak = 4, GuardDefense = 5, PyrelAttack = 6, Speed = 7, MotionSpeed = 8,
        PlayerHit = 9, EnemyHit = 10, SapphireDrop = 11, Attack_Sapphire = 12, RubyDrop = 13, TimeHeal = 14, TimeHeal_Main = 15,
        AttackCount = 16, Raise = 17, RaiseBreak = 18, Mez = 19, Stun = 20, TheWorld = 21, ForceBreak = 22, DamageHeal = 23,
        DamageLimitBreak = 24, PyrelLock = 25, AllTarget = 26, SuicideAttack = 27, JustGuardTime = 28, Pyrel13 = 29, CancelDebuff = 30,
        Rise_AttackRate = 31, Rise_DefenseRate = 32,
        RemHP_Attack = 33, RemHP_Defense = 34, RemHP_PyrelAttack = 35, RemHP_PlayerHit = 36, RemHP_EnemyHit = 37, RemHP_Speed = 38,
        RemHP_MotionSpeed = 39, RemHP_Sapphire = 40,
        Vitality_Attack = 41, Vitality_Defense = 42, Vitality_PyrelAttack = 43, Vitality_PlayerHit = 44, Vitality_EnemyHit = 45,
        Vitality_Speed = 46, Vitality_MotionSpeed = 47, Vitality_Sapphire = 48,
        Break_Attack = 49, Break_Defense = 50, Break_PyrelAttack = 51, Break_PlayerHit = 52, Break_EnemyHit = 53, Break_Speed = 54,
        FellDown_Attack = 55, FellDown_Defense = 56, FellDown_PyrelAttack = 57, FellDown_PlayerHit = 58, FellDown_EnemyHit = 59,
        FellDown_Speed = 60,
        JustGuard_Sapphire = 61, JustGuard_MinDamage = 62, JustGuard_Heal = 63, Wave_Heal = 64, Wave_PyrelUP = 65,
        Enemy_Attack = 66, Enemy_Defense = 67, Enemy_GuardBreak = 68, Enemy_GuardDefense = 69, Enemy_PyrelAttack = 70,
        Enemy_BreakAttack = 71, InstantDeath = 72, PyrelAbsorb = 73, RateDamage = 74, PyrelLockPurge = 75,
        Random_Begin = 76, Random_Attack = 77, Random_Defense = 78, Random_End = 79, Condition_Begin = 80, Condition_End = 81,
        Condition_Count_Begin = 82, Condition_Count_JG_Attack = 83, Condition_Count_JG_Defense = 84, Condition_Count_End = 85,
        Prayer = 86,
    }
}

public static class SkillMathTypeExtension
{
    /// <summary>Folds one more skill value into an accumulated one.</summary>
    public static float Compute(this Skill.MathType type, float value1, float value2)
    {
        switch (type)
        {
            case Skill.MathType.Addition: return value1 + value2;
            case Skill.MathType.Multiply: return value1 * value2;
            case Skill.MathType.Repel_Percent:
                var a = Math.Clamp(value1, 0f, 100f);
                var b = Math.Clamp(value2, 0f, 100f);
                // Independent chances: the chance that at least one of them succeeds.
                return 100f * (1f - (100f - a) / 100f * ((100f - b) / 100f));
            default: return value1;
        }
    }

    public static float DefaultValue(this Skill.MathType type) => type == Skill.MathType.Multiply ? 1f : 0f;
}

public static class SkillParameterExtension
{
    public static bool IsRandom(this Skill.Parameter param) => param is Skill.Parameter.Random_Attack or Skill.Parameter.Random_Defense;

    public static bool IsConditionCount(this Skill.Parameter param) =>
        param is Skill.Parameter.Condition_Count_JG_Attack or Skill.Parameter.Condition_Count_JG_Defense;
}

/// <summary>A battle record the battle cannot be built from; nothing of it has been kept.</summary>
public sealed class BattleRecordException(string message) : Exception(message);

/// <summary>Enumeration names from the battle record: a member name, case ignored; numbers and unknown names are refused.</summary>
public static class BattleNames
{
    public static T Parse<T>(string? value, string field) where T : struct, Enum
    {
        if (TryParse(value, out T result)) return result;
        throw new BattleRecordException($"battle record: {field} '{value ?? "(missing)"}' is not a {typeof(T).Name} name");
    }

    public static bool TryParse<T>(string? value, out T result) where T : struct, Enum
    {
        result = default;
        if (string.IsNullOrEmpty(value)) return false;
        // The enumeration's calls by its type, not by a type argument: those are compiled ahead, the generic ones at
        // run time for each enumeration the record names.
#pragma warning disable CA2263
        foreach (var name in Enum.GetNames(typeof(T)))
        {
            if (!string.Equals(name, value, StringComparison.OrdinalIgnoreCase)) continue;
            result = (T)Enum.Parse(typeof(T), name);
            return true;
        }
#pragma warning restore CA2263
        return false;
    }

    /// <summary>A condition name that is not a member reads as the zero member.</summary>
    public static T Lenient<T>(string? value) where T : struct, Enum => TryParse(value, out T result) ? result : default;
}
