/*
 * Computes battle outcomes from an AttackData: which hits land, how much damage and break they do,
 * and what drops. Most formulas multiply the base by passive, buff and item factors first and add
 * the flat bonuses afterwards, so the order of the lines is part of the rule. Player stats come
 * from the attack, shared state from BattleManager.Data, and chance from BattleManager.Random.
 * PlayerInstantDeath, PlayerRateDamage and PlayerFixedDamage store a forced value in the HitLog,
 * so they have to run before PlayerAttackDamage reads it. Some methods also send cues or switch an
 * enemy skill off, so calling them merely to preview a number changes the battle.
 */
using Platform;
using Vorel;
using P = BattleEngine.Skill.Parameter;
using M = BattleEngine.Skill.MathType;

namespace BattleEngine;

/// <summary>Every battle formula, named from the side that receives.</summary>
public static class BattleMath
{
    /// <summary>
    /// Selects which extra sapphire skills SapphireDropSkill applies; Other gets the general ones
    /// alone.
    /// </summary>
    public enum SapphireDropType { Attack = 0, JustGuard = 1, Other = 2 }

    /// <summary>
    /// The spread only lowers a value, by 5% at most. Repeating an entry would make it more likely,
    /// as each index is drawn alike.
    /// </summary>
    private static readonly float[] Random = [1.0f, 0.99f, 0.98f, 0.97f, 0.96f, 0.95f];
    private static readonly int[] JustGuardSapphire = [2, 4, 6, 8];

    /// <summary>
    /// One source serves all draws here, so adding, removing or reordering a draw shifts every
    /// later result of a battle replayed from its seed.
    /// </summary>
    private static RandomSource Rng => BattleManager.Random;

    // ---- shared factors ----

    public static float RandomRate() => Random[Rng.Range(0, Random.Length)];

    /// <summary>
    /// Scales a skill's strength by a rate from 0 to 1, where 0 gives 1 and 1 gives the full skill.
    /// At rate 0.5 a skill of 1.5 becomes 1.25 and a skill of 0.8 becomes 0.9. A skill of 0 or less
    /// counts as no skill and gives 1.
    /// </summary>
    public static float VariableSkillRate(float rate, float skill)
    {
        var r = Math.Clamp(rate, 0f, 1f);
        if (skill <= 0 || skill == 1) return 1f;
        return skill > 1 ? (skill - 1) * r + 1 : (1 - r) * (1 - skill) + skill;
    }

    /// <summary>
    /// With a rise parameter the value comes from the weapon passive calculation that takes it into
    /// account, with P.None from the plain passive sum.
    /// </summary>
    private static float SkillOf(Player player, P parameter, M type, P rise) =>
        rise != P.None ? player.CalculateRiseWeaponPassiveValue(parameter, type, rise) : player.PassiveSkillValue(parameter, type);

    /// <summary>
    /// Driven by lost HP: no effect at full HP, full strength at 0.
    /// </summary>
    public static float RemHpSkillRate(Player player, P parameter, M type, P riseParameter) =>
        VariableSkillRate(1 - player.Data.Weapon.Data.HpRate, SkillOf(player, parameter, type, riseParameter));

    /// <summary>
    /// The mirror image of RemHpSkillRate: full strength at full HP, fading as HP falls.
    /// </summary>
    public static float VitalitySkillRate(Player player, P parameter, M type, P riseParameter) =>
        VariableSkillRate(player.Data.Weapon.Data.HpRate, SkillOf(player, parameter, type, riseParameter));

    /// <summary>
    /// Grows with the share of the party that has fallen. A player whose own HP is empty gets the
    /// neutral value for the math type instead.
    /// </summary>
    public static float FellDownSkillRate(Player player, P parameter, M type, P riseParameter)
    {
        if (player.Data.Weapon.Data.HpEmpty) return type == M.Multiply ? 1 : 0;
        return VariableSkillRate(BattleManager.Data.Players.FellDownRate, SkillOf(player, parameter, type, riseParameter));
    }

    /// <summary>
    /// Costs nothing down to half MP, then falls steeply at first: 0.25 gives x = 50 and a rate of
    /// about 0.33, and 0 gives x = 100 and about 0.05. The divisor of 10.5 keeps the rate above
    /// zero even at empty MP.
    /// </summary>
    public static float MagicDamageRate(float mpRate)
    {
        var x = mpRate < 0.5f ? (0.5f - mpRate) * 2 * 100 : 0;
        return 1 + MathF.Sqrt(x) / -10.5f;
    }

    /// <summary>
    /// Ranks lost to spent MP, rounded down: a rate of 0.35 gives 6, a full rate gives 0.
    /// </summary>
    public static int MagicHitRank(float mpRate) => (int)MathF.Floor((1 - mpRate) * 10);

    /// <summary>
    /// The integer division grants a step for every second count: 2 and 3 give 1.25, 4 gives 1.5.
    /// It is applied to normal attacks as well as drives.
    /// </summary>
    public static float PyrelRankRate()
    {
        var c = BattleManager.Data.Pyrel.Count;
        if (c < 1) c = 0;
        return 1 + 0.25f * (c / 2);
    }

    /// <summary>
    /// Both limits are strict, so a count equal to the value fails either way. Conditions that are
    /// not about combos pass here and are left to EnemyAIExtensions.Check.
    /// </summary>
    public static bool ComboConditionCheck(EnemyAI.ConditionType condition, int value, int count) => condition switch
    {
        EnemyAI.ConditionType.ComboOver => value < count,
        EnemyAI.ConditionType.ComboUnder => count < value,
        _ => true,
    };

    /// <summary>Fisher–Yates with the battle's own seeded source, so a replay shuffles the same way.</summary>
    public static List<bool> Shuffle(List<bool> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            // Needs a draw that leaves out n; n itself would be past the part still to be
            // shuffled. The list is changed in place and the same instance returned.
            var k = Rng.Range(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
            n--;
        }
        return list;
    }

    /// <summary>
    /// Shares a value out in whole parts that add up to it, with the remainder going to the last
    /// ones: 10 over 4 gives 2, 2, 3, 3. Zero parts give an empty array and avoid the division by
    /// zero.
    /// </summary>
    public static int[] Split(int value, int num)
    {
        if (num == 0) return [];
        var parts = new int[num];
        var each = value / num;
        var rest = value % num;
        for (var i = 0; i < num; i++) parts[i] = each + (i >= num - rest ? 1 : 0);
        return parts;
    }

    // ---- damage to enemies ----

    private static float P1(Player p, P x) => p.PassiveSkillValue(x, M.Multiply);
    /// <summary>
    /// In these helpers the digit tells the math type, 1 for a factor and 0 for a flat bonus. P
    /// reads passives, PE passives against this enemy's element, and B buffs. Mixing up the digits
    /// would add a factor or multiply by a bonus.
    /// </summary>
    private static float P0(Player p, P x) => p.PassiveSkillValue(x, M.Addition);
    private static float PE1(Player p, P x, Enemy e) => p.PassiveSkillValue(x, M.Multiply, e.Data.ElementId, 0);
    private static float PE0(Player p, P x, Enemy e) => p.PassiveSkillValue(x, M.Addition, e.Data.ElementId, 0);
    private static float B1(Player p, P x) => p.BuffSkillValue(x, M.Multiply);
    private static float B0(Player p, P x) => p.BuffSkillValue(x, M.Addition);
    private static float ItemValue(Item.Parameter x, Item.MathType t, int element, Player p, Enemy e) =>
        BattleManager.Data.Item.AggregateValue(x, t, element, p, e);

    /// <summary>
    /// Damage one hit does to an enemy. The total is built in stages: base stat, weapon state,
    /// element and job rates, skill factors, flat bonuses, break and MP, random spread, and finally
    /// the enemy's own skills. Skill bonuses are not scaled by the skill factors before them but
    /// are by the stages after: 1000 × 1.2 + 50 = 1250, and tripled on a break 3750.
    /// </summary>
    public static BattleDamage EnemyAttackDamage(AttackData atkData, bool isBreak)
    {
        var d = new BattleDamage();
        var player = atkData.Player;
        var enemy = atkData.Enemy;
        var w = player.Data.Weapon.Data;
        var drive = player.Data.Pyrel;
        var data = BattleManager.Data;
        var swap = data.Basic.SwapAttackDefense;
        var pyrel = atkData.HitLog.IsPyrel;

        // The damage ceiling has its own bonus and factor, first from passives and then from the
        // weapon's own buff if that is in effect. They are handed to the BattleDamage before any
        // total is set.
        var capA = P0(player, P.DamageLimitBreak);
        var capM = P1(player, P.DamageLimitBreak);
        if (data.BuffSkill.PlayerBuff(w.Id) is { } own && own.IsEffect(P.DamageLimitBreak))
        {
            capM *= own.AggregateValue(P.DamageLimitBreak, M.Multiply, out _);
            capA += own.AggregateValue(P.DamageLimitBreak, M.Addition, out _);
        }
        d.SetMaxDamageLimitOverParam(capA, capM);
        d.IsPyrel = pyrel;
        // With swap on, Defense takes the place of Attack as the base, and the rates and skill
        // parameters below must switch with it.
        d.Total = swap ? w.Defense : w.Attack;
        if (pyrel) d.Total += w.PyrelAttack;
        if (d.IsPyrel)
        {
            // A drive that spends the whole gauge scales with the count held before it was used.
            if (drive.UseAllCost) d.Total *= drive.Additon * data.Pyrel.BeforeUsedCount;
            d.Total *= drive.Boost;
            // The worse the weapon's state, the stronger the hit. Both branches measure Lp against
            // LpMax, but a drive uses LpCheck and gains up to 5 times, a normal attack HpCheck and
            // up to 2 times.
            d.Total *= WeaponHealth.LpCheck(w.Lp, w.LpMax) switch
            {
                WeaponHealth.Status.Warning => 1.3f,
                WeaponHealth.Status.Danger => 2f,
                WeaponHealth.Status.Broken => 5f,
                _ => 1f,
            };
        }
        else
        {
            d.Total *= WeaponHealth.HpCheck(w.Lp, w.LpMax) switch
            {
                WeaponHealth.Status.Warning => 1.1f,
                WeaponHealth.Status.Danger => 1.5f,
                WeaponHealth.Status.Broken => 2f,
                _ => 1f,
            };
        }
        d.Total *= PyrelRankRate();
        var jobs = player.Data.Job.Abilities;
        d.JobElementRate = swap ? jobs.ElementList.DefenseRate(w.ElementId) : jobs.ElementList.AttackRate(w.ElementId);
        d.Total *= d.JobElementRate;
        d.JobWeaponRate = swap ? jobs.WeaponList.DefenseRate(w.WeaponTypeId) : jobs.WeaponList.AttackRate(w.WeaponTypeId);
        d.Total *= d.JobWeaponRate;
        d.EnemyElementRate = enemy.Data.Abilities.ElementList.DefenseRate(w.ElementId);
        d.Total *= d.EnemyElementRate;
        d.EnemyAttackRate = enemy.Data.Abilities.AttackList.DefenseRate(w.WeaponTypeId);
        d.Total *= d.EnemyAttackRate;
        d.Total *= atkData.AllTargetRate;

        // Picks the matching set of skill parameters once, so the chain below reads the same with
        // or without swap.
        var stat = swap ? P.Defense : P.Attack;
        var rise = swap ? P.Rise_DefenseRate : P.Rise_AttackRate;
        var random = swap ? P.Random_Defense : P.Random_Attack;
        var vsElement = swap ? P.Enemy_Defense : P.Enemy_Attack;
        var combo = swap ? P.Condition_Count_JG_Defense : P.Condition_Count_JG_Attack;
        var remHp = swap ? P.RemHP_Defense : P.RemHP_Attack;
        var vitality = swap ? P.Vitality_Defense : P.Vitality_Attack;
        var fellDown = swap ? P.FellDown_Defense : P.FellDown_Attack;
        var broken = swap ? P.Break_Defense : P.Break_Attack;

        // Passed by ref to the random skill's factor and its flat bonus, and copied to the result
        // at the end.
        var critical = false;
        d.Total *= player.CalculateRiseWeaponPassiveValue(stat, M.Multiply, rise);
        d.Total *= player.PassiveSkillValue(random, M.Multiply, ref critical);
        d.Total *= PE1(player, vsElement, enemy);
        d.Total *= P1(player, combo);
        d.Total *= RemHpSkillRate(player, remHp, M.Multiply, rise);
        d.Total *= VitalitySkillRate(player, vitality, M.Multiply, rise);
        d.Total *= FellDownSkillRate(player, fellDown, M.Multiply, rise);
        d.Total *= B1(player, P.Attack);
        d.Total *= ItemValue(Item.Parameter.Attack, Item.MathType.Multiply, w.ElementId, player, enemy);
        // Applies while the player's own weapon is broken; the enemy's broken guard is handled
        // further down.
        if (w.IsBreak) d.Total *= player.CalculateRiseWeaponPassiveValue(broken, M.Multiply, rise);

        var pyrel13 = false;
        // Drive skills come on top of the normal attack skills, not in their place. Their flat
        // bonuses are added after the normal factors and so are not multiplied by them.
        if (pyrel)
        {
            d.Total *= P1(player, P.PyrelAttack);
            d.Total *= player.PassiveSkillValue(P.Pyrel13, M.Multiply, ref pyrel13);
            d.Total *= PE1(player, P.Enemy_PyrelAttack, enemy);
            d.Total *= ItemValue(Item.Parameter.PyrelAttack, Item.MathType.Multiply, w.ElementId, player, enemy);
            d.Total *= RemHpSkillRate(player, P.RemHP_PyrelAttack, M.Multiply, P.None);
            d.Total *= VitalitySkillRate(player, P.Vitality_PyrelAttack, M.Multiply, P.None);
            d.Total *= FellDownSkillRate(player, P.FellDown_PyrelAttack, M.Multiply, P.None);
            if (w.IsBreak)
            {
                d.Total *= P1(player, P.Break_PyrelAttack);
                d.Total += P0(player, P.Break_PyrelAttack);
            }
            d.Total += P0(player, P.PyrelAttack);
            d.Total += PE0(player, P.Enemy_PyrelAttack, enemy);
            d.Total += ItemValue(Item.Parameter.PyrelAttack, Item.MathType.Addition, w.ElementId, player, enemy);
        }

        d.Total += player.CalculateRiseWeaponPassiveValue(stat, M.Addition, rise);
        d.Total += player.PassiveSkillValue(random, M.Addition, ref critical);
        d.Total += PE0(player, vsElement, enemy);
        d.Total += P0(player, combo);
        d.Total += B0(player, P.Attack);
        d.Total += ItemValue(Item.Parameter.Attack, Item.MathType.Addition, w.ElementId, player, enemy);
        if (w.IsBreak) d.Total += player.CalculateRiseWeaponPassiveValue(broken, M.Addition, rise);

        // This asks whether the enemy's guard is broken in its current state, while isBreak below
        // is the caller's word for this hit. Both can apply to the same hit.
        if (enemy.Data.Guard.IsBreak)
        {
            d.Total *= P1(player, P.Enemy_BreakAttack);
            d.Total += P0(player, P.Enemy_BreakAttack);
        }
        if (w.MpRate < 1) d.Total *= MagicDamageRate(w.MpRate);
        // Triples everything gathered so far, flat bonuses included.
        if (isBreak) d.Total *= 3;
        d.IsBreak = isBreak;
        d.Total *= RandomRate();
        // Has to follow the random spread, so that a damage cap set by an enemy skill is the exact
        // value and a cancelled hit stays at 0.
        DefenseDamageSkill(atkData, d);
        d.Critical = critical;
        d.Pyrel13 = pyrel13;
        return d;
    }

    /// <summary>
    /// An enemy skill counts only if it is active and both its conditions hold. Each condition goes
    /// through two checks, one for combo counts and one for the state of player and enemy.
    /// </summary>
    private static bool SkillApplies(EnemySkill s, int count, Player player, Enemy enemy) =>
        s.Active
        && ComboConditionCheck(s.FirstConditionType, s.FirstConditionValue, count)
        && ComboConditionCheck(s.SecondConditionType, s.SecondConditionValue, count)
        && EnemyAIExtensions.Check(s.FirstConditionType, s.FirstConditionValue, player, enemy)
        && EnemyAIExtensions.Check(s.SecondConditionType, s.SecondConditionValue, player, enemy);

    /// <summary>
    /// Applies the enemy's defensive skills in list order, and that order matters: 1000 halved and
    /// then capped at 400 gives 400, but capped first and then halved gives 200.
    /// </summary>
    public static void DefenseDamageSkill(AttackData atkData, BattleDamage damage)
    {
        // The combo count on record plus one, so the attack at hand is judged as part of the
        // combo.
        var count = BattleManager.Data.Logger.GetComboCount(atkData.HitLog.ComboIndex) + 1;
        foreach (var s in atkData.Enemy.Data.Skills.List)
        {
            if (!SkillApplies(s, count, atkData.Player, atkData.Enemy)) continue;
            switch (s.Type)
            {
                // A cancelled hit ends the loop, so skills further down the list neither act nor
                // send their cue.
                case EnemyAI.PassiveSKill.ComboDamageCancel_Over when s.Value < count:
                case EnemyAI.PassiveSKill.ComboDamageCancel_Under when count < s.Value:
                    damage.ComboDamageCancel = true;
                    damage.Total = 0;
                    return;
                case EnemyAI.PassiveSKill.DefenseDamage:
                    damage.Total *= s.Value;
                    break;
                // Caps normal hits only, and sets the flag only when something was cut off; the
                // next case does the same for drives.
                case EnemyAI.PassiveSKill.NormalDamageOver when !atkData.HitLog.IsPyrel && damage.Total > s.Value:
                    damage.Total = s.Value;
                    damage.NormalDamageOver = true;
                    break;
                case EnemyAI.PassiveSKill.PyrelDamageOver when atkData.HitLog.IsPyrel && damage.Total > s.Value:
                    damage.Total = s.Value;
                    damage.PyrelDamageOver = true;
                    break;
                case EnemyAI.PassiveSKill.DefenseChangeBGM:
                    BattleManager.Cue(new BattleCue(BattleCueKind.Music, (int)s.Value, -1));
                    // Switching the skill off makes the music cue fire once, since SkillApplies
                    // demands an active skill.
                    s.Active = false;
                    break;
            }
        }
    }

    // ---- damage to party members ----

    public static BattleDamage PlayerAttackDamage(AttackData atkData, HitLog.HitData hitData)
    {
        var d = new BattleDamage();
        var player = atkData.Player;
        var enemy = atkData.Enemy;
        var action = atkData.Action!;
        var w = player.Data.Weapon.Data;
        var swap = BattleManager.Data.Basic.SwapAttackDefense;
        d.Total = enemy.Data.Attack;
        d.Total *= action.AttackRate;

        // With swap on, the Attack stat and its skills do the defending, the reverse of the choice
        // in EnemyAttackDamage.
        var stat = swap ? P.Attack : P.Defense;
        var rise = swap ? P.Rise_AttackRate : P.Rise_DefenseRate;
        var random = swap ? P.Random_Attack : P.Random_Defense;
        var vsElement = swap ? P.Enemy_Attack : P.Enemy_Defense;
        var combo = swap ? P.Condition_Count_JG_Attack : P.Condition_Count_JG_Defense;
        var remHp = swap ? P.RemHP_Attack : P.RemHP_Defense;
        var vitality = swap ? P.Vitality_Attack : P.Vitality_Defense;
        var fellDown = swap ? P.FellDown_Attack : P.FellDown_Defense;
        var broken = swap ? P.Break_Attack : P.Break_Defense;

        float s = swap ? w.Attack : w.Defense;
        var jobs = player.Data.Job.Abilities;
        d.JobElementRate = swap ? jobs.ElementList.AttackRate(w.ElementId) : jobs.ElementList.DefenseRate(w.ElementId);
        d.JobWeaponRate = swap ? jobs.WeaponList.AttackRate(w.WeaponTypeId) : jobs.WeaponList.DefenseRate(w.WeaponTypeId);
        var deflect = false;
        // Factors first, flat bonuses after. Defense items are matched on the weapon's element,
        // Barrier items on the enemy's.
        var def = d.JobElementRate * s * d.JobWeaponRate
            * player.CalculateRiseWeaponPassiveValue(stat, M.Multiply, rise)
            * player.PassiveSkillValue(random, M.Multiply, ref deflect)
            * PE1(player, vsElement, enemy)
            * P1(player, combo)
            * RemHpSkillRate(player, remHp, M.Multiply, rise)
            * VitalitySkillRate(player, vitality, M.Multiply, rise)
            * FellDownSkillRate(player, fellDown, M.Multiply, rise)
            * B1(player, P.Defense)
            * ItemValue(Item.Parameter.Defense, Item.MathType.Multiply, w.ElementId, player, enemy)
            * ItemValue(Item.Parameter.Barrier, Item.MathType.Multiply, enemy.Data.ElementId, player, enemy);
        if (w.IsBreak) def *= player.CalculateRiseWeaponPassiveValue(broken, M.Multiply, rise);
        def = def + player.CalculateRiseWeaponPassiveValue(stat, M.Addition, rise)
            + player.PassiveSkillValue(random, M.Addition, ref deflect)
            + PE0(player, vsElement, enemy)
            + P0(player, combo)
            + B0(player, P.Defense)
            + ItemValue(Item.Parameter.Defense, Item.MathType.Addition, w.ElementId, player, enemy)
            + ItemValue(Item.Parameter.Barrier, Item.MathType.Addition, enemy.Data.ElementId, player, enemy);
        if (w.IsBreak) def += player.CalculateRiseWeaponPassiveValue(broken, M.Addition, rise);

        // ArmorPierce skips the defence altogether, though element rates and guarding below still
        // reduce the hit.
        if (action.Skill.Type != EnemyAI.SkillType.ArmorPierce)
        {
            var k = w.MinDamageRate;
            // A just guard may change the share that gets through, by passive and buff.
            if (hitData.IsJust) k *= P1(player, P.JustGuard_MinDamage) * B1(player, P.JustGuard_MinDamage);
            // The share k of the attack ignores defence and the rest is reduced by it. With 1000
            // attack and k = 0.1, a defence of 600 leaves 300 + 100 = 400, and a defence of 2000
            // leaves 0 + 100. Without the Max, surplus defence would eat into the guaranteed
            // share.
            d.Total = Math.Max(0, d.Total * (1 - k) - def) + d.Total * k;
        }
        d.EnemyElementRate = enemy.Data.Abilities.ElementList.AttackRate(w.ElementId);
        d.Total *= d.EnemyElementRate;
        d.EnemyAttackRate = enemy.Data.Abilities.AttackList.AttackRate(w.WeaponTypeId);
        d.Total *= d.EnemyAttackRate;
        d.IsGuard = hitData.IsGuard;
        if (hitData.IsGuard)
        {
            // A guard halves the hit and a just guard leaves a fifth; the guard skills then work
            // on that reduced amount.
            d.Total *= hitData.IsJust ? 0.2f : 0.5f;
            d.Total *= P1(player, P.GuardDefense);
            d.Total *= PE1(player, P.Enemy_GuardDefense, enemy);
            d.Total += P0(player, P.GuardDefense);
            d.Total += PE0(player, P.Enemy_GuardDefense, enemy);
        }
        d.Total *= RandomRate();
        // A computed hit does at least 1. The forced value comes after this and may therefore be
        // 0.
        d.Total = Math.Max(d.Total, 1);
        if (atkData.HitLog.ForceDamage >= 0) d.Total = atkData.HitLog.ForceDamage;
        d.Deflect = deflect;
        return d;
    }

    /// <summary>
    /// True when the player's skill repels the effect. If the enemy's skill breaks repelling, a
    /// notice is still shown but the effect goes through; without a repel skill nothing is shown.
    /// </summary>
    private static bool Resisted(AttackData atkData, P parameter)
    {
        if (!atkData.Player.RepelSkill(parameter)) return false;
        if (atkData.Action!.Skill.RepelBreak)
        {
            BattleManager.Cue(new BattleCue(BattleCueKind.Attention, Text: "SkillAntiResist", Player: atkData.Player));
            return false;
        }
        BattleManager.Cue(new BattleCue(BattleCueKind.Attention, Text: "SkillResist", Player: atkData.Player));
        return true;
    }

    /// <summary>
    /// Returns true if the death blow takes hold, having set the damage for the hits.
    /// </summary>
    public static bool PlayerInstantDeath(AttackData atkData)
    {
        var skill = atkData.Action!.Skill;
        if (skill.Type != EnemyAI.SkillType.InstantDeath) return false;
        // The skill value is a chance in percent. The draw comes before the resistance check, so a
        // failed roll shows no resist notice.
        if (Rng.Value * 100 > skill.Value) return false;
        if (Resisted(atkData, P.InstantDeath)) return false;
        // Spreads the current HP over the hits, rounded up so that together they suffice: 100 HP
        // over 3 hits gives 34 each, 102 in all.
        atkData.HitLog.ForceDamage = (int)MathF.Ceiling(atkData.Player.Data.Weapon.Data.Hp / (float)atkData.Action.AttackHit);
        return true;
    }

    public static bool PlayerRateDamage(AttackData atkData)
    {
        var skill = atkData.Action!.Skill;
        if (skill.Type != EnemyAI.SkillType.RateDamage) return false;
        if (Resisted(atkData, P.RateDamage)) return false;
        // The value is a fraction of current HP, shared among the hits and rounded down: 0.5 of
        // 101 HP over 2 hits gives 25 each. The total thus does not exceed the stated share.
        atkData.HitLog.ForceDamage = (int)MathF.Floor(skill.Value * atkData.Player.Data.Weapon.Data.Hp / atkData.Action.AttackHit);
        return true;
    }

    public static bool PlayerFixedDamage(AttackData atkData)
    {
        var skill = atkData.Action!.Skill;
        if (skill.Type != EnemyAI.SkillType.FixedDamage) return false;
        // The amount is not divided by the number of hits, unlike the two methods above.
        atkData.HitLog.ForceDamage = (int)MathF.Floor(skill.Value);
        return true;
    }

    // ---- hits ----

    public static float DamageHitRate(int hitRank, int evadeRank, float skillRate)
    {
        // Rank 100 is a sure hit, tested first so that it beats even an evade rank of -100, and
        // neither rank case heeds the skill rate.
        if (hitRank == 100) return 1;
        if (evadeRank == -100) return 0;
        // The table is read from -6 to 6 only, so a difference of 8 is treated as 6.
        var key = Math.Clamp(hitRank - evadeRank, -6, 6);
        return BattleManager.Data.Basic.HitRates.TryGetValue(key, out var rate) ? rate * skillRate : skillRate;
    }

    /// <summary>
    /// Fixes the number of landed hits instead of rolling each one; chance only decides which they
    /// are. It rounds up, so a rate of 0.5 over 5 hits lands 3, and any rate above 0 lands at least
    /// one.
    /// </summary>
    public static bool[] LandedHits(float rate, int n)
    {
        var h = (int)MathF.Ceiling(rate * n);
        var list = new List<bool>(n);
        for (var i = 0; i < n; i++) list.Add(i < h);
        // When all hits land exactly there is nothing to mix, and no random numbers are used up.
        if (h != n) Shuffle(list);
        return [.. list];
    }

    public static bool[] EnemyDamageImpacts(AttackData atkData, bool isPyrel)
    {
        if (isPyrel) return EnemyPyrelDamageImpacts(atkData);
        var player = atkData.Player;
        var w = player.Data.Weapon.Data;
        // A weapon without attacks yields no hits. Leaving here also keeps Clamp from throwing on
        // a minimum of 1 above a maximum of 0.
        if (w.AttackCount == 0) return [];
        var step = player.Data.Chain.ChainHit;
        var clamped = Math.Clamp(step, 1, w.AttackCount);
        // An out-of-range chain step is logged and the nearest valid one used, so the attack still
        // goes ahead.
        if (clamped != step) Log.Warning($"チェイン数の値が不正です ({step}/{w.AttackCount})");
        // Chain steps count from 1 and the array from 0.
        var n = AttackCountSKill(atkData, w.AttackHits[clamped - 1]);
        var s = P1(player, P.PlayerHit)
            * RemHpSkillRate(player, P.RemHP_PlayerHit, M.Multiply, P.None)
            * VitalitySkillRate(player, P.Vitality_PlayerHit, M.Multiply, P.None)
            * FellDownSkillRate(player, P.FellDown_PlayerHit, M.Multiply, P.None);
        if (w.IsBreak) s *= P1(player, P.Break_PlayerHit);
        return LandedHits(DamageHitRate(w.HitRateRank, atkData.Enemy.Data.EvadeRateRank, s), n);
    }

    /// <summary>
    /// Drives do not roll for hits: every impact lands, and only the number varies with skills.
    /// </summary>
    public static bool[] EnemyPyrelDamageImpacts(AttackData atkData)
    {
        var n = AttackCountSKill(atkData, atkData.Player.Data.Pyrel.Hit);
        var hits = new bool[n];
        Array.Fill(hits, true);
        return hits;
    }

    /// <summary>
    /// Rounds down but grants at least one hit: 3 hits with a factor of 1.5 give 4, and 0 hits
    /// without a bonus give 1.
    /// </summary>
    public static int AttackCountSKill(AttackData atkData, int hit)
    {
        var p = atkData.Player;
        return Math.Max(1, (int)MathF.Floor(P1(p, P.AttackCount) * B1(p, P.AttackCount) * hit + P0(p, P.AttackCount) + B0(p, P.AttackCount)));
    }

    public static bool[] PlayerDamageImpacts(AttackData atkData)
    {
        var n = atkData.Action!.AttackHit;
        if (atkData.AllImpact)
        {
            var all = new bool[n];
            Array.Fill(all, true);
            return all;
        }
        var player = atkData.Player;
        var w = player.Data.Weapon.Data;
        var evade = w.EvadeRateRank;
        // Spent MP makes the player easier to hit: a rate of 0.35 takes 6 off the evade rank.
        if (w.MpRate < 1) evade -= MagicHitRank(w.MpRate);
        // These factors scale the enemy's chance to hit, so values below 1 favour the player.
        var s = P1(player, P.EnemyHit)
            * RemHpSkillRate(player, P.RemHP_EnemyHit, M.Multiply, P.None)
            * VitalitySkillRate(player, P.Vitality_EnemyHit, M.Multiply, P.None)
            * FellDownSkillRate(player, P.FellDown_EnemyHit, M.Multiply, P.None);
        if (w.IsBreak) s *= P1(player, P.Break_EnemyHit);
        return LandedHits(DamageHitRate(atkData.Enemy.Data.HitRateRank, evade, s), n);
    }

    // ---- break ----

    // ×15, ×12 or ×18 and then ×0.1, as two steps (their float rounding is the rule's); a plain hit keeps a tenth.
    private static float ApplyBreakFactor(float value, bool guardBroken, bool weak)
    {
        // 15 is for a weak element alone, 12 for a broken guard alone and 18 for both. A value of
        // 100 ends at 150, 120 or 180, and at 10 with neither.
        if (guardBroken || weak) value *= guardBroken ? weak ? 18f : 12f : 15f;
        return value * 0.1f;
    }

    public static int EnemyBrokenDamage(AttackData atkData, bool isBreak)
    {
        var player = atkData.Player;
        var enemy = atkData.Enemy;
        var w = player.Data.Weapon.Data;
        // The flat bonuses stand outside the product, so the all-target rate scales only the
        // weapon's share.
        var h = atkData.AllTargetRate * w.Destruction * P1(player, P.GuardBreak) * PE1(player, P.Enemy_GuardBreak, enemy)
            * B1(player, P.GuardBreak) + P0(player, P.GuardBreak) + PE0(player, P.Enemy_GuardBreak, enemy) + B0(player, P.GuardBreak);
        if (w.MpRate < 1) h *= MagicDamageRate(w.MpRate);
        // An element counts as weak when the enemy takes more than the normal rate from it.
        var weak = enemy.Data.Abilities.ElementList.DefenseRate(w.ElementId) > 1;
        h = ApplyBreakFactor(h, isBreak, weak);
        h *= RandomRate();
        // The enemy's break skills come last, and rounding up turns any remainder above zero into
        // at least 1.
        return (int)MathF.Ceiling(DefenseBreakSkill(atkData, h));
    }

    /// <summary>
    /// Multiplies in every DefenseBreak skill that applies, judged by the same combo count as
    /// DefenseDamageSkill.
    /// </summary>
    public static float DefenseBreakSkill(AttackData atkData, float broken)
    {
        var count = BattleManager.Data.Logger.GetComboCount(atkData.HitLog.ComboIndex) + 1;
        foreach (var s in atkData.Enemy.Data.Skills.List)
            if (s.Type == EnemyAI.PassiveSKill.DefenseBreak && SkillApplies(s, count, atkData.Player, atkData.Enemy)) broken *= s.Value;
        return broken;
    }

    public static int PlayerBrokenDamage(AttackData atkData, HitLog.HitData hitData)
    {
        var player = atkData.Player;
        var enemy = atkData.Enemy;
        var w = player.Data.Weapon.Data;
        float c = w.Destruction;
        // Guarding raises the break value by half and a just guard doubles it; an unguarded hit
        // still yields the plain amount.
        if (hitData.IsGuard) c *= hitData.IsJust ? 2f : 1.5f;
        var m = c * P1(player, P.GuardBreak) * PE1(player, P.Enemy_GuardBreak, enemy) * B1(player, P.GuardBreak)
            + P0(player, P.GuardBreak) + PE0(player, P.Enemy_GuardBreak, enemy) + B0(player, P.GuardBreak);
        if (w.MpRate < 1) m *= MagicDamageRate(w.MpRate);
        var weak = enemy.Data.Abilities.ElementList.DefenseRate(w.ElementId) > 1;
        // Reads the guard's present state, where EnemyBrokenDamage relies on its caller's flag.
        m = ApplyBreakFactor(m, enemy.Data.Guard.IsBreak, weak);
        m *= RandomRate();
        return (int)MathF.Ceiling(m);
    }

    // ---- drops ----

    public static int SapphireDrop(AttackData atkData, int count)
    {
        var c = count;
        var half = (int)MathF.Ceiling(c * 0.5f);
        // The cast makes this a draw of fractions, rounded up afterwards. A count of 4 draws
        // between 2 and 7.
        return (int)MathF.Ceiling(Rng.Range((float)(c - half), c + half + 1));
    }

    /// <summary>
    /// The two bonuses add up, so a hit that is both gives 0.75.
    /// </summary>
    public static float SapphireBonus(HitLog.HitData hitData) => (hitData.IsOver ? 0.5f : 0) + (hitData.IsBreak ? 0.25f : 0);

    public static int SapphireDropSkill(AttackData atkData, int count, SapphireDropType type)
    {
        var p = atkData.Player;
        var hpRate = p.Data.Weapon.Data.HpRate;
        // Vitality skills weigh in with the HP left, RemHP skills with the HP lost. Factors apply
        // to the count, and the flat bonuses follow below in the same general-then-specific order.
        var a = P1(p, P.SapphireDrop) * count * B1(p, P.SapphireDrop)
            * VariableSkillRate(hpRate, P1(p, P.Vitality_Sapphire)) * VariableSkillRate(1 - hpRate, P1(p, P.RemHP_Sapphire));
        if (type == SapphireDropType.Attack) a *= P1(p, P.Attack_Sapphire) * B1(p, P.Attack_Sapphire);
        else if (type == SapphireDropType.JustGuard) a *= P1(p, P.JustGuard_Sapphire) * B1(p, P.JustGuard_Sapphire);
        a += P0(p, P.SapphireDrop) + B0(p, P.SapphireDrop);
        if (type == SapphireDropType.Attack) a += P0(p, P.Attack_Sapphire) + B0(p, P.Attack_Sapphire);
        else if (type == SapphireDropType.JustGuard) a += P0(p, P.JustGuard_Sapphire) + B0(p, P.JustGuard_Sapphire);
        // The sum may have a fraction; the attack's own method turns it into the whole number
        // returned.
        return atkData.CutSapphireRemainder(a);
    }

    public static int SapphireRandomConvert() => Rng.Range(2, 5);

    /// <summary>
    /// A plain guard gives nothing and draws no random number; a just guard picks one of the four
    /// amounts with equal chance.
    /// </summary>
    public static int GuardSapphireDrop(AttackData atkData, bool isJust) =>
        isJust ? JustGuardSapphire[Rng.Range(0, JustGuardSapphire.Length)] : 0;

    /// <summary>
    /// About 0.3 per count, spread by half either way and rounded down: a count of 10 draws between
    /// 1.5 and 4.5. Small counts often give 0.
    /// </summary>
    public static int RubyDrop(int count)
    {
        var x = count * 0.3f;
        return (int)MathF.Floor(Rng.Range(x - 0.5f * x, x + 0.5f * x));
    }

    public static int RubyDropSkill(AttackData atkData, int count)
    {
        var p = atkData.Player;
        return atkData.CutRubyRemainder(P1(p, P.RubyDrop) * count * B1(p, P.RubyDrop) + P0(p, P.RubyDrop) + B0(p, P.RubyDrop));
    }

    /// <summary>
    /// Paid only for a kill, with no draw otherwise. A drive and a killing hit flagged as a break
    /// add 3 each, so both together add 6 to the amount drawn.
    /// </summary>
    public static int RubyDownBonus(AttackData atkData)
    {
        if (atkData.HitLog.KillHit is not { } kill) return 0;
        var bonus = Rng.Range(4, 7);
        if (atkData.HitLog.IsPyrel) bonus += 3;
        if (kill.IsBreak) bonus += 3;
        return bonus;
    }
}
