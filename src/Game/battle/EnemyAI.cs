/*
 * Holds an enemy's decision rules, skills and co-op action log as MessagePack data, and evaluates
 * the rules against the running battle. An EnemyBehavior owns conditions in order, and each
 * condition owns weighted actions. Satisfactory tells whether a condition applies to a player and
 * enemy, and SelectAction then draws one of its actions. A condition must be added to the behavior
 * before actions are added to it, because its list position is copied down into them. Party
 * counts, the pyrel gauge, random draws and buff registration go through BattleManager, so those
 * paths need a battle set up.
 */
using MessagePack;
using System.Numerics;
using System.Runtime.Serialization;

namespace BattleEngine;

public static class EnemyAI
{
    /// <summary>
    /// The numbers are what MessagePack writes by default for the enum properties below, so
    /// renumbering a member changes the meaning of data already serialized. New members need unused
    /// numbers.
    /// </summary>
    public enum ConditionType
    {
        None = 0, Basic = 1, FirstMove = 2, EnemyHpRate = 3, EnemyLife = 4, EnemyGuardRate = 5, EnemyGuardBreak = 6,
        PlayerAttackType = 7, PlayerElement = 8, WeaponType = 9, WeaponTag = 10, WeaponId = 11, WeaponBaseId = 12, PyrelGauge = 13,
        ActivePlayer = 14, DownPlayer = 15, ComboOver = 16, ComboUnder = 17,
    }

    public enum SkillType
    {
        None = 0, NoWait = 1, HealAddition = 2, HealMultiply = 3, ArmorPierce = 4, BreakRecovery = 5, GuardRecovery = 6,
        InstantDeath = 7, PyrelAbsorb = 8, RateDamage = 9, Destruct = 10, EnableSkill = 11, DisableSkill = 12, FixedDamage = 13,
    }

    /// <summary>
    /// Zero is a real skill here, unlike the two enums above: an EnemySkill whose Type was never
    /// set counts as WeaponBaseHate.
    /// </summary>
    public enum PassiveSKill
    {
        WeaponBaseHate = 0, WeaponTypeHate = 1, ElementHate = 2, PyrelDriveCancel = 3, MezCancel = 4, TheWorldCancel = 5,
        ComboDamageCancel_Over = 6, ComboDamageCancel_Under = 7, DefenseDamage = 8, DefenseBreak = 9, DefenseChangeBGM = 10,
        NormalDamageOver = 11, PyrelDamageOver = 12,
    }
}

public static class EnemyAIExtensions
{
    /// <summary>Whether an enemy condition holds for a party member and an enemy (combo conditions are the damage rules' own).</summary>
    public static bool Check(EnemyAI.ConditionType type, int value, Player player, Enemy enemy)
    {
        // Weapon and enemy data are read before the switch, so even a condition that looks only at
        // the enemy needs a player with a weapon.
        var w = player.Data.Weapon.Data;
        var e = enemy.Data;
        // Enemy HP, life and guard conditions hold at or below the value, gauge and party counts
        // at or above it. With 150 of 200 guard points filled, 25 percent is unfilled, so
        // EnemyGuardRate holds for values from 25 up, and it fails while the guard is broken.
        // EnemyGuardBreak ignores the value. None, Basic, FirstMove and both combo types fall
        // through to true, so a caller that cares about the last three must test them itself.
        return type switch
        {
            EnemyAI.ConditionType.EnemyHpRate => value >= e.HpPercent,
            EnemyAI.ConditionType.EnemyLife => value >= e.Life,
            EnemyAI.ConditionType.EnemyGuardRate => !e.Guard.IsBreak && value >= e.Guard.GuardUnfilledPercent,
            EnemyAI.ConditionType.EnemyGuardBreak => e.Guard.IsBreak,
            EnemyAI.ConditionType.PlayerAttackType => w.AttackTypeId == value,
            EnemyAI.ConditionType.PlayerElement => w.ElementId == value,
            EnemyAI.ConditionType.WeaponType => w.WeaponTypeId == value,
            EnemyAI.ConditionType.WeaponTag => w.TagNumbers.Contains(value),
            EnemyAI.ConditionType.WeaponId => w.WeaponId == value,
            EnemyAI.ConditionType.WeaponBaseId => w.BaseId == value,
            EnemyAI.ConditionType.PyrelGauge => BattleManager.Data.Pyrel.Total >= value,
            EnemyAI.ConditionType.ActivePlayer => BattleManager.Data.Players.ActiveCount >= value,
            EnemyAI.ConditionType.DownPlayer => BattleManager.Data.Players.DownCount >= value,
            _ => true,
        };
    }
}

[MessagePackObject(true)]
public sealed class EnemyAbilities
{
    public AttackAbilityList AttackList { get; set; } = new();
    public ElementAbilityList ElementList { get; set; } = new();

    public void AddAttackAbility(AttackAbility ability) => AttackList.Add(ability);

    public void AddElementAbility(ElementAbility ability) => ElementList.Add(ability);
}

/// <summary>
/// Property names are the serialized keys, so renaming one breaks the match with existing data. The
/// two condition pairs are only stored here; Active is the switch that EnabelSkill flips.
/// </summary>
[MessagePackObject(true)]
public sealed class EnemySkill
{
    public EnemySkill() { }

    public EnemySkill(int number, EnemyAI.PassiveSKill type, float value, int actionNumber, bool active, EnemyAI.ConditionType firstType,
        int firstValue, EnemyAI.ConditionType secondType, int secondValue)
    {
        Number = number;
        Type = type;
        Value = value;
        ActionNumber = actionNumber;
        Active = active;
        FirstConditionType = firstType;
        FirstConditionValue = firstValue;
        SecondConditionType = secondType;
        SecondConditionValue = secondValue;
    }

    public int Number { get; set; }
    public EnemyAI.PassiveSKill Type { get; set; }
    public float Value { get; set; }
    public int ActionNumber { get; set; }
    public bool Active { get; set; }
    public EnemyAI.ConditionType FirstConditionType { get; set; }
    public int FirstConditionValue { get; set; }
    public EnemyAI.ConditionType SecondConditionType { get; set; }
    public int SecondConditionValue { get; set; }
}

[MessagePackObject(true)]
public sealed class EnemySkillList
{
    public List<EnemySkill> List { get; set; } = [];

    public void Add(EnemySkill skill) => List.Add(skill);

    /// <summary>
    /// Sets the flag on all entries sharing the number; an unknown number changes nothing.
    /// </summary>
    public void EnabelSkill(int num, bool flag)
    {
        foreach (var s in List)
            if (s.Number == num) s.Active = flag;
    }

    /// <summary>
    /// Returns the first entry of the type in list order, active or not, so the caller has to look
    /// at Active. Null when the type is absent.
    /// </summary>
    public EnemySkill? GetSkill(EnemyAI.PassiveSKill type) => List.Find(s => s.Type == type);
}

/// <summary>The special skill of an enemy action.</summary>
[MessagePackObject(true)]
public sealed class EnemyAiSkill
{
    public EnemyAiSkill() { }

    public EnemyAiSkill(EnemyAI.SkillType type, float value, bool repelBreak)
    {
        Type = type;
        Value = value;
        RepelBreak = repelBreak;
    }

    public EnemyAI.SkillType Type { get; set; }
    public float Value { get; set; }
    public bool RepelBreak { get; set; }
}

[MessagePackObject(true)]
public sealed class EnemyAIAction
{
    public EnemyAIAction() { }

    public EnemyAIAction(int number, int nextNumber, int probability, string name, float attackRate, int attackHit, int effectId,
        bool specialEffect, string motionName, string bgClipName, BuffSkillData? buff, EnemyAiSkill skill)
    {
        Number = number;
        NextNumber = nextNumber;
        Probability = probability;
        Name = name;
        AttackRate = attackRate;
        AttackHit = attackHit;
        EffectId = effectId;
        SpecialEffect = specialEffect;
        MotionName = motionName;
        BgClipName = bgClipName;
        Skill = skill;
        // Constructing an action with a buff has a side effect: the buff joins the battle's shared
        // list and only its number stays here. Building the same action twice adds the buff twice.
        // -1 means no buff.
        BuffNumber = buff is null ? -1 : BattleManager.Data.BuffSkill.Add(buff);
    }

    public int Number { get; set; }
    public int NextNumber { get; set; }
    public int Probability { get; set; }
    public string Name { get; set; } = "";
    public float AttackRate { get; set; }
    public int AttackHit { get; set; }
    public int EffectId { get; set; }
    public bool SpecialEffect { get; set; }
    public string MotionName { get; set; } = "";
    public string BgClipName { get; set; } = "";
    public int BuffNumber { get; set; } = -1;
    /// <summary>
    /// Position of the owning condition in EnemyBehavior.Conditions. EnemyState.AttackCondition
    /// uses it to get from the running action back to its condition.
    /// </summary>
    public int ConditionIndex { get; set; }
    public EnemyAiSkill Skill { get; set; } = new();
}

[MessagePackObject(true)]
public sealed class EnemyAICondition
{
    public EnemyAICondition() { }

    public EnemyAICondition(EnemyAI.ConditionType firstType, int firstValue, EnemyAI.ConditionType secondType, int secondValue, int limit)
    {
        FirstType = firstType;
        FirstValue = firstValue;
        SecondType = secondType;
        SecondValue = secondValue;
        LimitCount = limit;
    }

    public int Index { get; set; }
    public EnemyAI.ConditionType FirstType { get; set; }
    public int FirstValue { get; set; }
    public EnemyAI.ConditionType SecondType { get; set; }
    public int SecondValue { get; set; }
    public int LimitCount { get; set; }
    public int UseCount { get; set; }
    public List<EnemyAIAction> Actions { get; set; } = [];

    /// <summary>
    /// A limit of 0 or less means unlimited. With a limit of 2, use counts 0 and 1 pass and 2
    /// blocks. Selecting an action does not raise UseCount.
    /// </summary>
    [IgnoreDataMember] public bool IsLimit => LimitCount >= 1 && UseCount >= LimitCount;

    public void AddAction(EnemyAIAction action)
    {
        // Copies the index as it is now; adding the condition to a behavior afterwards would leave
        // this action with the old one.
        action.ConditionIndex = Index;
        Actions.Add(action);
    }

    /// <summary>
    /// FirstMove is answered here because it depends on this condition's own UseCount, which Check
    /// never sees and would pass as true.
    /// </summary>
    private bool TypeCheck(Player player, Enemy enemy, EnemyAI.ConditionType type, int value) =>
        type == EnemyAI.ConditionType.FirstMove ? UseCount == 0 : EnemyAIExtensions.Check(type, value, player, enemy);

    /// <summary>
    /// Both halves must hold; a half left at None passes, which is how a single-test condition is
    /// written.
    /// </summary>
    public bool Satisfactory(Player player, Enemy enemy) =>
        !IsLimit && TypeCheck(player, enemy, FirstType, FirstValue) && TypeCheck(player, enemy, SecondType, SecondValue);

    /// <summary>The weighted pick: one draw d = floor(random × 100); weights are percentages, the first reaching d wins.</summary>
    public EnemyAIAction? SelectAction() => SelectAction((int)MathF.Floor(BattleManager.Random.Value * 100));

    /// <summary>The pick for draw <paramref name="r"/> (0..100): weights short of 100 leave the high draws choosing nothing.</summary>
    public EnemyAIAction? SelectAction(int r)
    {
        foreach (var a in Actions)
        {
            // Without this skip, a weight of 0 would win on a draw of 0, and a negative weight
            // would raise the remaining draw.
            if (a.Probability <= 0) continue;
            if (a.Probability >= r) return a;
            // Moves the draw into the next weight's range. With weights 30 and 50, draw 30 takes
            // the first action, draw 31 becomes 1 and takes the second, and draw 81 becomes 51,
            // passes both and yields null.
            r -= a.Probability;
        }
        return null;
    }
}

/// <summary>One enemy action a co-op room member's copy performed, mirrored on the others.</summary>
[MessagePackObject(true)]
public sealed class EnemySyncAction
{
    public EnemySyncAction() { }

    public EnemySyncAction(int userId, long waveEnemyId, int actionNumber, int sequence, bool performed)
    {
        UserId = userId;
        WaveEnemyId = waveEnemyId;
        ActionNumber = actionNumber;
        Sequence = sequence;
        Performed = performed;
    }

    public int UserId { get; set; }
    public long WaveEnemyId { get; set; }
    public int ActionNumber { get; set; }
    public int Sequence { get; set; }
    public bool Performed { get; set; }

    /// <summary>
    /// Matches on the four fields shared with the room record. Performed is left out, so an entry
    /// still waiting for replay counts as registered too.
    /// </summary>
    public bool IsRegistered(global::Model.Room_EnemyRecovery r) =>
        UserId == r.user_id && WaveEnemyId == r.quest_wave_enemy_id && ActionNumber == r.behavior_number && Sequence == r.recovery_id;

    /// <summary>
    /// Performed is not carried over; AddSyncAction turns such a record back into an entry with
    /// Performed false.
    /// </summary>
    public global::Model.Room_EnemyRecovery ToRoomEnemyRecovery() => new()
    {
        user_id = UserId, quest_wave_enemy_id = WaveEnemyId, behavior_number = ActionNumber, recovery_id = Sequence,
    };
}

[MessagePackObject(true)]
public sealed class EnemyBehavior
{
    public List<EnemyAICondition> Conditions { get; set; } = [];
    /// <summary>
    /// Holds local and mirrored actions together. A local entry takes the list's length as its
    /// Sequence, so removing entries would let numbers repeat.
    /// </summary>
    public List<EnemySyncAction> SyncActions { get; set; } = [];

    public void AddCondition(EnemyAICondition condition)
    {
        // Taken before the add, so it equals the position the condition is about to get.
        // Reordering or removing conditions later would make the stored indexes point elsewhere.
        condition.Index = Conditions.Count;
        Conditions.Add(condition);
    }

    public EnemyAIAction? FindAction(int number)
    {
        // Searches in condition order, then action order; if two actions share a number, the
        // earlier one is returned.
        foreach (var c in Conditions)
            foreach (var a in c.Actions)
                if (a.Number == number) return a;
        return null;
    }

    /// <summary>
    /// The oldest entry not yet replayed, or null. It stays first until its Performed flag is set,
    /// so the replaying code must set it to move on.
    /// </summary>
    public EnemySyncAction? FirstSyncAction() => SyncActions.Find(s => !s.Performed);

    /// <summary>This device's copy performed a mirrored action.</summary>
    public void AddSyncAction(long waveEnemyId, int number) =>
        SyncActions.Add(new EnemySyncAction(BattleManager.Data.Basic.UserId, waveEnemyId, number, SyncActions.Count, true));

    /// <summary>Another member's copy performed it; this copy replays it.</summary>
    public void AddSyncAction(global::Model.Room_EnemyRecovery action) =>
        SyncActions.Add(new EnemySyncAction(action.user_id, action.quest_wave_enemy_id, action.behavior_number, action.recovery_id, false));
}
