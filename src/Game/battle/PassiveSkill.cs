/*
 * Holds passive skills and works out what they add up to at the moment of asking. AggregateValue
 * puts each skill through Matches and IsActive and folds the surviving values into one number,
 * while ActiveFind returns a skill itself. Queries only read the state that decides activity:
 * Count, ConditionCount and TimeLeft. CountUp, ConditionCountUp and CountTime move that state on,
 * so uses, condition events and elapsed time have to be reported separately from the queries.
 */
using MessagePack;

namespace BattleEngine;

/// <summary>One always-on skill of a job or a weapon; each query decides from its conditions whether it counts now.</summary>
[MessagePackObject(true)]
public sealed class PassiveSkill
{
    public PassiveSkill() { }

    public PassiveSkill(int id, string name, Skill.Range range, Skill.Parameter parameter, Skill.MathType mathType, int elementId,
        int weaponType, int conditionValue, float value, float maxValue, float rate, float time, int limit, bool isOriginalSkill)
    {
        Id = id;
        Name = name;
        Range = range;
        Parameter = parameter;
        MathType = mathType;
        ElementId = elementId;
        WeaponType = weaponType;
        ConditionValue = conditionValue;
        Value = value;
        MaxValue = maxValue;
        Rate = rate;
        Time = time;
        Limit = limit;
        IsOriginalSkill = isOriginalSkill;
        ReviseWaveHealMultiple();
    }

    public int Id { get; set; }
    public string Name { get; set; } = "";
    public Skill.MathType MathType { get; set; }
    public Skill.Parameter Parameter { get; set; }
    public Skill.Range Range { get; set; }
    public int ElementId { get; set; }
    public int WeaponType { get; set; }
    public int ConditionValue { get; set; }
    public float Value { get; set; }
    public float MaxValue { get; set; }
    public float Rate { get; set; }
    public float Time { get; set; }
    public float TimeLeft { get; set; }
    public int Limit { get; set; }
    public int Count { get; set; }
    public bool IsOriginalSkill { get; set; }
    public int ConditionCount { get; set; }

    /// <summary>Whether its activity can change during the battle (uses, timers, just-guard counts), so no lookup may be cached.</summary>
    [IgnoreMember] public bool IsChanging => Limit > 0 || Time > 0 || Parameter.IsConditionCount();

    /// <summary>
    /// Turns a multiplying wave heal from a bonus into a factor: 0.2 becomes 1.2. Each call adds 1
    /// again, so it may run only once per raw value.
    /// </summary>
    public void ReviseWaveHealMultiple()
    {
        if (Parameter == Skill.Parameter.Wave_Heal && MathType == Skill.MathType.Multiply) Value += 1;
    }

    /// <summary>
    /// A skill's element or weapon type of 0 fits any query, but a query's 0 fits only a skill that
    /// also has 0.
    /// </summary>
    public bool Matches(Skill.Range range, Skill.Parameter parameter, Skill.MathType type, int elementId, int weaponType) =>
        MathType == type && Range == range && Parameter == parameter
        && (ElementId == 0 || ElementId == elementId) && (WeaponType == 0 || WeaponType == weaponType);

    public bool IsActive(Skill.Range range, Skill.Parameter parameter, Skill.MathType type, int elementId, int weaponType)
    {
        if (!Matches(range, parameter, type, elementId, weaponType)) return false;
        // A Limit of 0 means unlimited uses; with Limit 2 the skill stops once Count is 2.
        if (Limit != 0 && Count >= Limit) return false;
        if (Time > 0 && TimeLeft <= 0) return false;
        return !Parameter.IsConditionCount() || ConditionCount == ConditionValue;
    }

    public void CountUp() => Count++;

    /// <summary>
    /// True only on the call that completes the count: with ConditionValue 3, the third call
    /// returns true and later ones false until CountTime resets the count.
    /// </summary>
    public bool ConditionCountUp()
    {
        if (!Parameter.IsConditionCount() || ConditionCount == ConditionValue) return false;
        ConditionCount++;
        if (ConditionCount != ConditionValue) return false;
        if (Time > 0) TimeLeft = Time;
        return true;
    }

    public void CountTime(float delta)
    {
        if (Time <= 0 || TimeLeft <= 0) return;
        TimeLeft -= delta;
        if (TimeLeft > 0) return;
        TimeLeft = 0;
        // Without this reset the full count would make ConditionCountUp refuse, and the timer
        // could not start again.
        ConditionCount = 0;
    }
}

/// <summary>The passive skills of one job or one weapon, in the order added.</summary>
[MessagePackObject(true)]
public sealed class PassiveSkillList
{
    public List<PassiveSkill> Skills { get; set; } = [];

    [IgnoreMember] public IReadOnlyList<PassiveSkill> SkillList => Skills;

    public void Add(PassiveSkill skill) => Skills.Add(skill);

    /// <summary>
    /// The combined value of the active matching skills. <paramref name="fluctuate"/> is set when chance entered the value,
    /// <paramref name="changing"/> when a matching skill's activity can change later; either forbids caching the result.
    /// </summary>
    public float AggregateValue(Skill.Range range, Skill.Parameter parameter, Skill.MathType type, int elementId, int weaponType,
        ref bool effect, ref bool fluctuate, ref bool changing, Player.RisePassiveValue? risePassiveValue)
    {
        var sum = type.DefaultValue();
        foreach (var skill in Skills)
        {
            // Tested before IsActive, because a skill that is inactive now may still become active
            // and outdate a cached result.
            if (skill.IsChanging && skill.Matches(range, parameter, type, elementId, weaponType)) changing = true;
            if (!skill.IsActive(range, parameter, type, elementId, weaponType)) continue;
            if (skill.Parameter.IsRandom() && skill.Rate < 1)
            {
                // Set even when the roll fails, since the next query may roll differently.
                fluctuate = true;
                if (!(BattleManager.Random.Value < skill.Rate)) continue;
            }
            var v = skill.Value;
            if (skill.Value < skill.MaxValue)
            {
                v = BattleManager.Random.Range(skill.Value, skill.MaxValue);
                fluctuate = true;
            }
            // The ref flags are only ever raised here, so the caller must initialise them and can
            // pass them through several lists.
            effect = true;
            sum = type.Compute(sum, v);
            // The rise applies to the whole running sum, not just this skill's value, so list
            // order matters: a sum of 1.5 with multiplier 2 and addition 0.1 becomes 3.1.
            if (risePassiveValue is not null && skill.IsOriginalSkill)
                sum = sum * risePassiveValue.MultiplyValue + risePassiveValue.AdditionalValue;
        }
        return sum;
    }

    /// <summary>
    /// The first match in list order wins; Rate is not rolled.
    /// </summary>
    public PassiveSkill? ActiveFind(Skill.Range range, Skill.Parameter parameter, Skill.MathType type, int elementId, int weaponType) =>
        Skills.Find(s => s.IsActive(range, parameter, type, elementId, weaponType));

    public void ConditionCountUp(Skill.Parameter parameter, Action<PassiveSkill>? effective = null)
    {
        foreach (var skill in Skills)
            if (skill.Parameter == parameter && skill.ConditionCountUp()) effective?.Invoke(skill);
    }

    public void CountTime(float delta)
    {
        foreach (var skill in Skills) skill.CountTime(delta);
    }
}
