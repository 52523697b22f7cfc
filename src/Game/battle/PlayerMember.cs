/*
 * Answers what a battle member's skills are worth and runs the small jobs queued on her. A passive
 * lookup folds the values of her own job and weapon with those the whole party shares, and stores
 * the result only when nothing in it can change; raised lookups first fetch the raising values
 * through the same path. Buff lookups go to the battle's shared buff data instead and bypass that
 * cache. Animation tags become PlayerTrigger values, which PlayerTriggerEvent wraps as jobs beside
 * plain delegates and steps until each reports it is done.
 */
using System.Collections;
using Platform;

namespace BattleEngine;

/// <summary>One party member in battle: her data, her graph's facade, her per-frame triggers and her skill lookups.</summary>
public sealed partial class Player
{
    /// <summary>A cache key of a passive lookup. The rise parameter is part of it: a raised and a plain lookup differ.</summary>
    public readonly record struct PassiveKey(int Parameter, int Type, int Element, int WeaponType, int Rise)
    {
        /// <summary>
        /// Fields are XORed, so swapped values collide: Parameter 3 with Type 1 hashes like
        /// Parameter 1 with Type 3. That costs only time, since record equality still compares all
        /// five fields. The shift keeps Rise from cancelling an equal Parameter.
        /// </summary>
        public override int GetHashCode() => Parameter ^ Type ^ Element ^ WeaponType ^ (Rise << 8);
    }

    /// <summary>
    /// Effect is stored with the value so that a cache hit can report it just as the first
    /// computation did.
    /// </summary>
    public readonly record struct PassiveVale(float Value, bool Effect);

    public sealed class RisePassiveValue
    {
        public float MultiplyValue { get; set; } = 1;
        public float AdditionalValue { get; set; }
    }

    public sealed class RaiseValue(PassiveSkill skill)
    {
        public PassiveSkill Skill { get; } = skill;
        public int Heal { get; set; }
    }

    private readonly Dictionary<PassiveKey, PassiveVale> _passiveCaches = [];
    private readonly PlayerTriggerEvent _triggerEvent = new();

    public Player(PlayerData data) => Data = data;

    public PlayerData Data { get; }

    /// <summary>
    /// Null until BattleFSM.CreatePlayer binds a graph to her; the passive lookups do not need it.
    /// </summary>
    public PlayerState? State { get; set; }

    /// <summary>Her figure on the field; the presentation replaces the stand-in.</summary>
    public IPlayerFighter Fighter { get; set; } = NullFighter.Instance;

    /// <summary>
    /// Counts stored results, not calls: a lookup that may change adds nothing, and a raised one
    /// counts apart from its plain twin.
    /// </summary>
    public int CachedLookups => _passiveCaches.Count;

    /// <summary>
    /// ChainAtk is raised before each motion plays, so with an AttackCount of 3 this holds at 0, 1
    /// and 2 and fails at 3, giving three motions.
    /// </summary>
    public bool IsChainAttack() => Data.Chain.ChainAtk < Data.Weapon.Data.AttackCount;

    public bool IsStrokePyrelPoint() => Data.Pyrel.CheckCost();

    // ---- skill values ----

    public float PassiveSkillValue(Skill.Parameter parameter, Skill.MathType type)
    {
        var effect = false;
        return PassiveSkillValue(parameter, type, ref effect);
    }

    /// <summary>
    /// Filters by the element and type of her own weapon; the effect flag is only ever raised, so
    /// the caller must start it at false.
    /// </summary>
    public float PassiveSkillValue(Skill.Parameter parameter, Skill.MathType type, ref bool effect) =>
        PassiveSkillValue(parameter, type, Data.Weapon.Data.ElementId, Data.Weapon.Data.WeaponTypeId, ref effect, null);

    public float PassiveSkillValue(Skill.Parameter parameter, Skill.MathType type, int elementId, int weaponType)
    {
        var effect = false;
        return PassiveSkillValue(parameter, type, elementId, weaponType, ref effect, null);
    }

    /// <summary>
    /// The rise values reach the weapon skills only; job skills get null. Pass rise together with
    /// its riseParameter: only the parameter enters the key, so a raised result under None would be
    /// served to plain lookups.
    /// </summary>
    public float PassiveSkillValue(Skill.Parameter parameter, Skill.MathType type, int elementId, int weaponType, ref bool effect,
        RisePassiveValue? rise, Skill.Parameter riseParameter = Skill.Parameter.None, bool riseChanging = false)
    {
        var key = new PassiveKey((int)parameter, (int)type, elementId, weaponType, (int)riseParameter);
        if (_passiveCaches.TryGetValue(key, out var cached))
        {
            effect |= cached.Effect;
            return cached.Value;
        }
        // Gathered apart from the caller's effect, which may already be true from an earlier
        // lookup and would otherwise be stored as this key's own.
        var local = false;
        var fluctuate = false;
        // Starts from the caller's flag, so a raise that is itself unstable keeps this result out
        // of the cache.
        var changing = riseChanging;
        var result = type.DefaultValue();
        result = type.Compute(result, Data.Job.Skills.AggregateValue(Skill.Range.Single, parameter, type, elementId, weaponType,
            ref local, ref fluctuate, ref changing, null));
        result = type.Compute(result, Data.Weapon.Skills.AggregateValue(Skill.Range.Single, parameter, type, elementId, weaponType,
            ref local, ref fluctuate, ref changing, rise));
        // Party-wide skills come from each listed member, but are still matched against the
        // element and weapon type asked for, not the provider's.
        foreach (var member in BattleManager.Data.Players.List)
        {
            result = type.Compute(result, member.Data.Job.Skills.AggregateValue(Skill.Range.All, parameter, type, elementId, weaponType,
                ref local, ref fluctuate, ref changing, null));
            result = type.Compute(result, member.Data.Weapon.Skills.AggregateValue(Skill.Range.All, parameter, type, elementId, weaponType,
                ref local, ref fluctuate, ref changing, rise));
        }
        // A value that chance or a skill's uses, timer or just-guard count can change is never frozen.
        if (!fluctuate && !changing) _passiveCaches[key] = new PassiveVale(result, local);
        effect |= local;
        return result;
    }

    /// <summary>
    /// Returns the first match without combining values: her job, her weapon, then the party in
    /// list order, job before weapon. Null when nothing matches.
    /// </summary>
    public PassiveSkill? FindPassiveSkill(Skill.Parameter parameter, Skill.MathType type)
    {
        var e = Data.Weapon.Data.ElementId;
        var t = Data.Weapon.Data.WeaponTypeId;
        var found = Data.Job.Skills.ActiveFind(Skill.Range.Single, parameter, type, e, t)
            ?? Data.Weapon.Skills.ActiveFind(Skill.Range.Single, parameter, type, e, t);
        if (found is not null) return found;
        foreach (var member in BattleManager.Data.Players.List)
        {
            found = member.Data.Job.Skills.ActiveFind(Skill.Range.All, parameter, type, e, t)
                ?? member.Data.Weapon.Skills.ActiveFind(Skill.Range.All, parameter, type, e, t);
            if (found is not null) return found;
        }
        return null;
    }

    public float CalculateRiseWeaponPassiveValue(Skill.Parameter parameter, Skill.MathType type, Skill.Parameter riseParameter)
    {
        var effect = false;
        return CalculateRiseWeaponPassiveValue(parameter, type, riseParameter, ref effect);
    }

    public float CalculateRiseWeaponPassiveValue(Skill.Parameter parameter, Skill.MathType type, Skill.Parameter riseParameter, ref bool effect)
    {
        var e = Data.Weapon.Data.ElementId;
        var t = Data.Weapon.Data.WeaponTypeId;
        // Kept from the caller: effect reports on the raised parameter's own lookup, not on
        // whether a raise was found.
        var riseEffect = false;
        // Both lookups must run before the check below, which reads their stability from the cache
        // entries they leave. Its Rise of 0 has to equal Skill.Parameter.None, under which they
        // are stored.
        var rise = new RisePassiveValue
        {
            MultiplyValue = PassiveSkillValue(riseParameter, Skill.MathType.Multiply, e, t, ref riseEffect, null),
            AdditionalValue = PassiveSkillValue(riseParameter, Skill.MathType.Addition, e, t, ref riseEffect, null),
        };
        // The rise values were cached only when both are stable; otherwise the raised value must not be frozen either.
        var riseChanging = !(_passiveCaches.ContainsKey(new PassiveKey((int)riseParameter, (int)Skill.MathType.Multiply, e, t, 0))
            && _passiveCaches.ContainsKey(new PassiveKey((int)riseParameter, (int)Skill.MathType.Addition, e, t, 0)));
        return PassiveSkillValue(parameter, type, e, t, ref effect, rise, riseParameter, riseChanging);
    }

    public float BuffSkillValue(Skill.Parameter parameter, Skill.MathType type)
    {
        var effect = false;
        return BuffSkillValue(parameter, type, ref effect);
    }

    public float BuffSkillValue(Skill.Parameter parameter, Skill.MathType type, ref bool effect)
    {
        var v = BattleManager.Data.BuffSkill.AggregateValue(Skill.Target.Player, Skill.Range.All, parameter, type, out var found);
        effect |= found;
        return v;
    }

    public float IndividualBuffSkillValue(Skill.Parameter parameter, Skill.MathType type)
    {
        var effect = false;
        return IndividualBuffSkillValue(parameter, type, ref effect);
    }

    public float IndividualBuffSkillValue(Skill.Parameter parameter, Skill.MathType type, ref bool effect)
    {
        // Without a buff under her weapon's id the type's default is returned and effect stays as
        // the caller had it.
        if (BattleManager.Data.BuffSkill.PlayerBuff(Data.Weapon.Data.Id) is not { } buff) return type.DefaultValue();
        var v = buff.AggregateValue(parameter, type, out var found);
        effect |= found;
        return v;
    }

    public void PassiveSkillConditionCountUp(Skill.Parameter parameter, Action<PassiveSkill>? effective = null)
    {
        Data.Job.Skills.ConditionCountUp(parameter, effective);
        Data.Weapon.Skills.ConditionCountUp(parameter, effective);
    }

    /// <summary>Whether she resists an enemy effect: her repel chance against a roll of 0..100.</summary>
    public bool RepelSkill(Skill.Parameter parameter)
    {
        var effect = false;
        var chance = PassiveSkillValue(parameter, Skill.MathType.Repel_Percent, ref effect);
        // Drawn even when she has no repel skill, so each call advances the random source once.
        // With a chance of 30, a roll of 30 repels and 30.5 does not; without an effect nothing
        // repels.
        var roll = BattleManager.Random.Value * 100;
        if (effect) Log.Debug($"RepelSkill {parameter} ({chance}, {roll})");
        return effect && chance >= roll;
    }

    public void UpdateFight(float delta)
    {
        Data.Job.Skills.CountTime(delta);
        Data.Weapon.Skills.CountTime(delta);
    }

    // ---- triggers ----

    public void AddTriggerEvent(PlayerTrigger trigger) => _triggerEvent.Add(trigger);

    /// <summary>
    /// The job returns true when finished; false keeps it for the next call.
    /// </summary>
    public void AddTriggerEvent(Func<Player, bool> job) => _triggerEvent.Add(job);
}

/// <summary>One animation event tag: its comma-separated parts.</summary>
public readonly struct PlayerTrigger(string tag)
{
    /// <summary>
    /// Splitting an empty tag yields one empty part, not an empty array, hence the length check on
    /// the first part in Run.
    /// </summary>
    public string[] Values { get; } = tag.Split(',');

    /// <summary>
    /// Names match in any case. "SM_Voice,7" plays voice 7; with the number missing or unreadable,
    /// SM_Voice and SM_SE do nothing, while an unknown name is logged as an error.
    /// </summary>
    public void Run(Player player)
    {
        if (Values.Length == 0 || Values[0].Length == 0) return;
        var name = Values[0];
        int n;
        if (name.Equals("SM_AtkHit", StringComparison.OrdinalIgnoreCase)) player.AttackImpact();
        else if (name.Equals("SM_PyrelHit", StringComparison.OrdinalIgnoreCase)) player.PyrelImpact();
        else if (name.Equals("SM_Voice", StringComparison.OrdinalIgnoreCase))
        {
            if (Values.Length > 1 && int.TryParse(Values[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out n))
                player.PlayVoice(n);
        }
        else if (name.Equals("SM_SE", StringComparison.OrdinalIgnoreCase))
        {
            if (Values.Length > 1 && int.TryParse(Values[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out n))
                BattleManager.Cue(new BattleCue(BattleCueKind.SoundEffect, n));
        }
        else if (name.Equals("SM_AtkVo1", StringComparison.OrdinalIgnoreCase)) player.PlayVoice(11);
        else if (name.Equals("SM_AtkVo2", StringComparison.OrdinalIgnoreCase)) player.PlayVoice(12);
        else if (name.Equals("SM_AtkVo3", StringComparison.OrdinalIgnoreCase)) player.PlayVoice(13);
        else Log.Error($"Not Player Trigger ({name})");
    }
}

/// <summary>A member's per-frame jobs: each runs until it reports itself finished; one that throws is logged and dropped.</summary>
public sealed class PlayerTriggerEvent
{
    /// <summary>
    /// Replaced, never changed in place, so Call can walk the list it took while jobs add others.
    /// </summary>
    private List<Func<Player, bool>> _handlers = [];

    public int Count => _handlers.Count;

    public void Add(Func<Player, bool> job) => _handlers = [.. _handlers, job];

    public void Add(string tag) => Add(new PlayerTrigger(tag));

    /// <summary>
    /// Wrapped to return true at once, so a trigger runs in a single call and is then dropped.
    /// </summary>
    public void Add(PlayerTrigger trigger) => Add(p =>
    {
        trigger.Run(p);
        return true;
    });

    public void Call(Player player)
    {
        // Jobs added or removed while the list runs take effect from the next call.
        var current = _handlers;
        foreach (var job in current)
        {
            bool done;
            try
            {
                done = job(player);
            }
            catch (Exception e)
            {
                Log.Error("Player Trigger Error : " + e.StackTrace);
                // Counts a throwing job as finished, so it is not retried every call and the jobs
                // after it still run.
                done = true;
            }
            // Filters the current list, not the one being walked, so jobs added meanwhile survive.
            // Matching is by delegate equality: a delegate added twice loses both entries when
            // either finishes.
            if (done) _handlers = [.. _handlers.Where(h => h != job)];
        }
    }

    /// <summary>
    /// Makes a job that advances the routine one step per call. The enumerator is captured once and
    /// keeps its place between calls: with two yields the job returns false, false, then true.
    /// </summary>
    internal static Func<Player, bool> Stepper(IEnumerator routine)
    {
        var steps = RoutineSteps.Flat(routine);
        return _ => !steps.MoveNext();
    }
}
