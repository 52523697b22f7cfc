/*
 * Runs a party member's fight: her frame update, the blows she deals, the hits she takes, and
 * every change to her HP and LP. Update advances healing, wait, burn-up and guard and then calls
 * the trigger events, which is also how a multi-hit enemy attack is spread over frames:
 * DamageImpact queues DamageDelay, which passes each hit to DamageReflect and on to ApplyDamage.
 * HP is changed through the weapon, and what the screen should show goes out as BattleManager
 * cues. StringCash supplies the number texts those cues carry.
 */
using System.Collections;
using Platform;
using Vorel;

namespace BattleEngine;

public sealed partial class Player
{
    public void Update(float delta)
    {
        // A member without a State is still updated, because the pattern excludes only a State
        // that is down.
        if (BattleManager.Data.Scene.IsFight && State is not { IsDown: true })
        {
            var w = Data.Weapon.Data;
            // A weapon that cannot come back, or one at 0 HP that may not burn, gets the event in
            // place of healing, waiting and burning.
            if (w.Irreversible || (w.PreventBurnup && w.HpEmpty)) State?.SendEvent(PlayerSendKey.Irreversible);
            else
            {
                Data.Heal.AutoHeal(this, delta);
                Data.Wait.Update(this, delta);
                Data.Burnup.Update(this, delta);
                var hpRate = w.HpRate;
                // All speed factors multiply. The last two depend on HP: one is fed the HP ratio
                // and the other the missing part, so at 30% HP they get 0.3 and 0.7.
                var rate = PassiveSkillValue(Skill.Parameter.MotionSpeed, Skill.MathType.Multiply)
                    * BuffSkillValue(Skill.Parameter.MotionSpeed, Skill.MathType.Multiply)
                    * IndividualBuffSkillValue(Skill.Parameter.MotionSpeed, Skill.MathType.Multiply)
                    * BattleMath.VariableSkillRate(hpRate, PassiveSkillValue(Skill.Parameter.Vitality_MotionSpeed, Skill.MathType.Multiply))
                    * BattleMath.VariableSkillRate(1 - hpRate, PassiveSkillValue(Skill.Parameter.RemHP_MotionSpeed, Skill.MathType.Multiply));
                MotionSpeed = rate;
                Fighter.BoostAttackSpeed(rate);
            }
        }
        // Guard time and trigger events run outside fights and while she is down too, so queued
        // hits and motion events still finish.
        Data.Guard.Update(delta);
        _triggerEvent.Call(this);
    }

    /// <summary>The attack motion speed factor last worked out; the fighter plays at it.</summary>
    public float MotionSpeed { get; private set; } = 1;

    internal void PlayVoice(int number) => BattleManager.Cue(new BattleCue(BattleCueKind.Voice, number, Player: this));

    /// <summary>One hit of her attack chain: the strike troop takes it.</summary>
    public void AttackImpact()
    {
        // Counted before the troop is asked, so the blow belongs to the chain even when there is
        // no strike troop.
        Data.Chain.ChainHit++;
        BattleManager.Data.Wave.StrikeTroop?.DamageImpacts(this);
    }

    public void PyrelImpact()
    {
        // Set first, so the drive already counts as landed while the troop takes its damage.
        Data.Pyrel.Impact = true;
        BattleManager.Data.Wave.StrikeTroop?.PyrelDamageImpacts(this);
        BattleManager.Data.Logger.AddPyrelDriveWeapon(Data.Weapon.Data.Id);
    }

    /// <summary>An enemy's attack reaches her: its hits land one step per frame, at least 0.15 s apart.</summary>
    public void DamageImpact(Enemy enemy, EnemyAIAction? action)
    {
        // DamageDelay is an iterator, so none of it runs until the trigger is first called. Each
        // call advances it one step, and the trigger returns true once the routine has run out.
        var routine = RoutineSteps.Flat(DamageDelay(enemy, action));
        AddTriggerEvent(_ => !routine.MoveNext());
    }

    public IEnumerator DamageDelay(Enemy? enemy, EnemyAIAction? action)
    {
        // Nothing is rolled, shown or logged for a member already at 0 HP or for an attack without
        // enemy or action.
        if (Data.Weapon.Data.HpEmpty || enemy is null || action is null) yield break;
        var attack = new AttackData(this, enemy, action);
        // The special outcomes are tried in order: instant death, then rate damage, then fixed
        // damage. The first that applies makes all impacts land.
        if (BattleMath.PlayerInstantDeath(attack))
        {
            attack.AllImpact = true;
            Data.Weapon.Data.InstantDeath = true;
            BattleManager.Cue(new BattleCue(BattleCueKind.Effect, 22, Player: this));
            BattleManager.Cue(new BattleCue(BattleCueKind.Attention, Text: "WeaponBreak", Player: this));
        }
        else if (BattleMath.PlayerRateDamage(attack) || BattleMath.PlayerFixedDamage(attack)) attack.AllImpact = true;
        // The voice is chosen once per attack: 17 for a just guard, 18 for a plain guard, 19 for
        // none. It must come before the loop, because the first hit closes the just window.
        PlayVoice(Data.Guard.CheckJust(attack) ? 17 : Data.Guard.IsGuard ? 18 : 19);
        BattleManager.Cue(new BattleCue(BattleCueKind.Shake));
        // Normally the rest of the hits are lost when the enemy reaches 0 HP. Only a Destruct
        // skill with a forced damage of 0 or more goes on past that.
        var stopAtDeath = !(action.Skill.Type == EnemyAI.SkillType.Destruct && attack.HitLog.ForceDamage >= 0);
        var impacts = BattleMath.PlayerDamageImpacts(attack);
        var scene = BattleManager.Data.Scene;
        // BreakImpact is set inside DamageReflect when a RaiseBreak skill revives her, and it
        // spares her the remaining hits.
        for (var i = 0; i < impacts.Length && !attack.BreakImpact; i++)
        {
            if (i > 0)
            {
                // The first hit lands without delay and later ones wait on scene time, so three
                // hits fall at about 0, 0.15 and 0.30 s.
                var from = BattleManager.SceneTime;
                while (BattleManager.SceneTime - from < 0.15f) yield return null;
            }
            if (scene.IsPyrelDrive) yield return null;
            // Checked again before each hit, since the enemy may fall or time may run out during
            // the wait. The break still reaches the logging below.
            if ((stopAtDeath && enemy.Data.HpEmpty) || scene.IsTimeOut) break;
            var hit = DamageReflect(attack, impacts[i]);
            attack.HitLog.Add(hit);
            if (hit.IsGuard)
            {
                var n = BattleMath.GuardSapphireDrop(attack, hit.IsJust);
                // The enemy drops them as gems, each worth its size × the battle's sapphire rate.
                if (n > 0) enemy.DropSapphire(attack, n, BattleMath.SapphireDropType.JustGuard);
            }
        }
        // Totals are logged once per attack, and hits cut off by a break are not in them.
        var logger = BattleManager.Data.Logger;
        logger.AddMissHit(attack.HitLog.MissCount);
        logger.AddGuardHit(attack.HitLog.GuardCount);
        logger.AddDirectHit(attack.HitLog.DirectCount);
    }

    public HitLog.HitData DamageReflect(AttackData atkData, bool impact)
    {
        // The guard state is captured before QuitJust closes the window; swapping the two would
        // make every just guard a plain one.
        var hit = new HitLog.HitData
        {
            IsMiss = !impact,
            IsGuard = Data.Guard.IsGuard,
            IsJust = Data.Guard.CheckJust(atkData),
        };
        // A miss uses up the window as well, so in a multi-hit attack only the first impact can be
        // a just guard.
        Data.Guard.QuitJust();
        // A miss returns with no damage, before any healing, damage number or LP cost.
        if (hit.IsMiss)
        {
            BattleManager.Cue(new BattleCue(BattleCueKind.SoundEffect, 34));
            BattleManager.Cue(new BattleCue(BattleCueKind.Miss, Player: this));
            return hit;
        }
        var damage = BattleMath.PlayerAttackDamage(atkData, hit);
        // Stored before the broken damage is worked out, because that call receives the same hit.
        hit.Damage = damage.Damage;
        hit.Broken = BattleMath.PlayerBrokenDamage(atkData, hit);
        if (atkData.Action is { } action) BattleManager.Cue(new BattleCue(BattleCueKind.Effect, action.EffectId, Player: this));
        // A girl enemy's blow also throws the built-in spark, in her element's colour.
        if (atkData.Enemy.Data.NpcId > 0)
            BattleManager.Cue(new BattleCue(BattleCueKind.Effect, 0, atkData.Enemy.Data.ElementId, HitSparkTint, this));
        if (hit.IsGuard)
        {
            if (hit.IsJust)
            {
                BattleManager.Cue(new BattleCue(BattleCueKind.Attention, Text: "JustGuard", Player: this));
                // Passive and buff amounts are summed and then rounded down: 2.6 + 1.6 heals 4,
                // not 3.
                hit.SelfHeal += (int)MathF.Floor(PassiveSkillValue(Skill.Parameter.JustGuard_Heal, Skill.MathType.Addition)
                    + BuffSkillValue(Skill.Parameter.JustGuard_Heal, Skill.MathType.Addition));
                PassiveSkillConditionCountUp(Skill.Parameter.Condition_Count_JG_Attack);
                PassiveSkillConditionCountUp(Skill.Parameter.Condition_Count_JG_Defense);
                BattleManager.Cue(new BattleCue(BattleCueKind.Effect, 19, Player: this));
            }
            else BattleManager.Cue(new BattleCue(BattleCueKind.Effect, 18, Player: this));
        }
        // The heal must come before the damage, since Recovery does nothing at 0 HP. With 10 HP, a
        // heal of 5 and a hit of 12, she keeps 3 instead of falling. The view is left to
        // ApplyDamage, which refreshes it anyway.
        if (hit.SelfHeal > 0)
        {
            BattleManager.Cue(new BattleCue(BattleCueKind.HealNumber, hit.SelfHeal, Player: this));
            Recovery(hit.SelfHeal, false);
        }
        SpawnDamage(StringCash.ToStringCash(hit.Damage), hit.IsGuard, damage);
        // raise stays null unless this hit took her to 0 and a revival skill answered.
        ApplyDamage(hit.Damage, out var raise);
        if (raise is { Heal: > 0 })
        {
            BattleManager.Cue(new BattleCue(BattleCueKind.HealNumber, raise.Heal, Player: this));
            PlayVoice(22);
            if (raise.Skill.Parameter == Skill.Parameter.RaiseBreak) atkData.BreakImpact = true;
        }
        if (hit.IsJust) BattleManager.Cue(new BattleCue(BattleCueKind.SoundEffect, 36));
        else if (hit.IsGuard) BattleManager.Cue(new BattleCue(BattleCueKind.SoundEffect, 35));
        PlayDamageSE(atkData.Enemy, damage);
        // Broken damage goes back to the attacker and wears down the enemy's guard.
        if (hit.Broken > 0) atkData.Enemy.Data.Guard.BreakDamage(hit.Broken);
        return hit;
    }

    /// <summary>The text of an effect cue whose <see cref="BattleCue.Value"/> is the element the spark is tinted by.</summary>
    public const string HitSparkTint = "element-tint";

    /// <summary>The spark of a girl enemy's blow, by her element id; alpha stays full.</summary>
    public static Color HitSparkColor(int elementId) => elementId switch
    {
        1 => Color.FromBytes(255, 182, 182),
        2 => Color.FromBytes(182, 182, 255),
        3 => Color.FromBytes(94, 255, 202),
        4 => Color.FromBytes(255, 255, 255),
        5 => Color.FromBytes(0, 0, 0),
        _ => Color.FromBytes(167, 167, 167),
    };

    /// <summary>How a hit on her is numbered: a guarded hit in the guard look, else by the enemy's element rate.</summary>
    public static DamageMarks DamageLook(bool isGuard, BattleDamage damage) =>
        (isGuard ? DamageMarks.Guard : damage.EnemyElementRate > 1 ? DamageMarks.Strong : damage.EnemyElementRate < 1 ? DamageMarks.Weak : 0)
        | (damage.Critical ? DamageMarks.Critical : 0) | (damage.Deflect ? DamageMarks.Deflect : 0) | (damage.Pyrel13 ? DamageMarks.Pyrel13 : 0);

    /// <summary>Her damage number; the cue's id carries its look.</summary>
    public void SpawnDamage(string text, bool isGuard, BattleDamage damage) =>
        BattleManager.Cue(new BattleCue(BattleCueKind.DamageNumber, (int)DamageLook(isGuard, damage), 0, text, this));

    public void PlayDamageSE(Enemy enemy, BattleDamage damage)
    {
        var se = MasterData.GetElement(enemy.Data.ElementId)?.attack_se;
        // An element needs two sounds, the second for a rate above 1; a missing element or a
        // shorter list falls back to sound 5.
        var id = se is { Length: >= 2 } ? damage.EnemyElementRate > 1 ? se[1] : se[0] : 5;
        BattleManager.Cue(new BattleCue(BattleCueKind.SoundEffect, id));
    }

    /// <summary>Takes HP; a fall to 0 looks for a revival skill, else costs an LP unless burn-up is forbidden.</summary>
    public void ApplyDamage(long damage, out RaiseValue? raise)
    {
        raise = null;
        var weapon = Data.Weapon;
        // Only the fall from above 0 to 0 matters. Further damage to an empty weapon neither costs
        // an LP nor uses a revival skill.
        var wasEmpty = weapon.Data.HpEmpty;
        weapon.Damage(damage);
        if (!wasEmpty && weapon.Data.HpEmpty)
        {
            // The first match wins: Raise before RaiseBreak, and within each the multiplying kind
            // before the flat one. The flag remembers which kind it was for the heal below.
            var (skill, multiply) = FindPassiveSkill(Skill.Parameter.Raise, Skill.MathType.Multiply) is { } a ? (a, true)
                : FindPassiveSkill(Skill.Parameter.Raise, Skill.MathType.Addition) is { } b ? (b, false)
                : FindPassiveSkill(Skill.Parameter.RaiseBreak, Skill.MathType.Multiply) is { } c ? (c, true)
                : FindPassiveSkill(Skill.Parameter.RaiseBreak, Skill.MathType.Addition) is { } d ? (d, false)
                : ((PassiveSkill?)null, false);
            if (skill is null)
            {
                // Damage may be applied without a running battle, and then there is no logger to
                // count the fall.
                if (BattleManager.HasBattle) BattleManager.Data.Logger.FallCountUp();
                if (!weapon.Data.PreventBurnup)
                {
                    DownLP();
                    BattleManager.Cue(new BattleCue(BattleCueKind.LpMinus, Player: this));
                }
            }
            else
            {
                // A multiplying skill restores a share of maximum HP and a flat one its own value,
                // both rounded up: 0.3 of 1001 HP gives 301.
                raise = new RaiseValue(skill)
                {
                    Heal = (int)MathF.Ceiling(multiply ? skill.Value * weapon.Data.HpMax : skill.Value),
                };
                skill.CountUp();
                BattleManager.Cue(new BattleCue(BattleCueKind.Attention, Text: "Raise", Player: this));
                // Goes straight to the weapon, because the player's own Recovery refuses to act at
                // 0 HP.
                if (raise.Heal > 0) weapon.Recovery(raise.Heal);
            }
        }
        UpdateHpView();
    }

    public void SuicideAttackDamage(long attack)
    {
        if (Data.Weapon.Data.HpEmpty) return;
        var took = false;
        // took tells whether a skill really contributed. Without it, a product of 1 with no such
        // skill would cost her the full attack value.
        var m = 1f * PassiveSkillValue(Skill.Parameter.SuicideAttack, Skill.MathType.Multiply, ref took)
            * BuffSkillValue(Skill.Parameter.SuicideAttack, Skill.MathType.Multiply, ref took);
        var self = took ? (long)(m * attack) : 0;
        // Cleared so that the additions are judged on their own. A share of 0.25 on an attack of
        // 500 plus a flat 10 costs 135 HP.
        took = false;
        var a = 0 + PassiveSkillValue(Skill.Parameter.SuicideAttack, Skill.MathType.Addition, ref took)
            + BuffSkillValue(Skill.Parameter.SuicideAttack, Skill.MathType.Addition, ref took);
        if (took) self += (long)MathF.Floor(a);
        // A cost below one HP is dropped without a number on screen.
        if (self < 1) return;
        // Takes the normal damage path, so her own attack can cost an LP or trigger a revival.
        ApplyDamage(self, out var raise);
        BattleManager.Cue(new BattleCue(BattleCueKind.DamageNumber, 0, 0, StringCash.ToStringCash(self), this));
        if (raise is { Heal: > 0 })
        {
            BattleManager.Cue(new BattleCue(BattleCueKind.HealNumber, raise.Heal, Player: this));
            PlayVoice(22);
        }
    }

    public void Recovery(int value, bool updateView)
    {
        // Ordinary healing cannot bring back a fallen weapon; only a revival skill or Resurrection
        // does.
        if (Data.Weapon.Data.HpEmpty) return;
        if (value > 0) Data.Weapon.Recovery(value);
        if (updateView) UpdateHpView();
    }

    public void DownLP()
    {
        var w = Data.Weapon.Data;
        w.Lp -= 1;
        BattleManager.Cue(new BattleCue(BattleCueKind.Burnup, w.Lp, Player: this));
        // Warns only on reaching exactly 1, so the warning is not repeated at lower counts.
        if (w.Lp == 1) BattleManager.Cue(new BattleCue(BattleCueKind.LpWarning, Player: this));
        // Each lost LP is saved at once, whether it came from a fall or from burning fuel.
        KeepData.Save();
    }

    public void UpdateHpView() =>
        BattleManager.Cue(new BattleCue(BattleCueKind.HpView, Data.Weapon.Data.Hp, Data.Weapon.Data.IsBreak ? 1 : 0, Player: this));

    /// <summary>
    /// The view is refreshed last, so that it shows the restored weapon.
    /// </summary>
    public void Resurrection()
    {
        Data.Weapon.Resurrection();
        Data.Wait.End();
        UpdateHpView();
    }
}

/// <summary>Number texts made once and handed out again, so counters redrawn every frame allocate nothing.</summary>
public static class StringCash
{
    /// <summary>
    /// Entries are not removed, so the table grows with each distinct number shown.
    /// </summary>
    private static readonly Platform.EngineLocal<Dictionary<long, string>> Cash = new();
    /// <summary>
    /// Kept apart because the same number has another text here: 5 is "05" instead of "5".
    /// </summary>
    private static readonly Platform.EngineLocal<Dictionary<int, string>> D2Cash = new();

    public static string ToStringCash(int value) => ToStringCash((long)value);

    public static string ToStringCash(long value)
    {
        var cash = Cash.Value;
        if (!cash.TryGetValue(value, out var text)) cash[value] = text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text;
    }

    /// <summary>
    /// Pads to at least two digits; 123 stays "123".
    /// </summary>
    public static string ToStringD2Cash(int value)
    {
        var cash = D2Cash.Value;
        if (!cash.TryGetValue(value, out var text)) cash[value] = text = value.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
        return text;
    }
}
