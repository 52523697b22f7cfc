/*
 * Runs a battle's timed and wave-counted skills and answers what they add up to. BuffSkill numbers
 * each BuffSkillData by its place in one list; a side-wide skill keeps its running state in the
 * record itself, while a skill on one fighter runs as an IndividualEffect with its own counter and
 * reads the rest from the record through BattleManager.Data. StatusSpawn starts or refreshes a
 * skill, TimeCount and WaveCount advance and end them, and the queries read only what is running.
 * A record has to go through Add before StatusSpawn, since Add sets the number that effects look
 * it up by.
 */
using MessagePack;

namespace BattleEngine;

/// <summary>The read-only view of a buff that status icons and the gauge lock hold.</summary>
public interface IBuffSkillData
{
    Skill.Target Target { get; }
    Skill.Parameter Parameter { get; }
    Skill.MathType MathType { get; }
    Skill.Duration Duration { get; }
    float ParameterValue { get; }
    bool IsEffect { get; }
    /// <summary>
    /// True from StopBuffSkill until the next EffectStart. A skill that simply runs out leaves it
    /// false, which is how a cancel is told apart from an expiry.
    /// </summary>
    bool IsCancelDebuff { get; }
    /// <summary>
    /// Amount counted since the start or the last refresh, in time or in waves according to
    /// Duration.
    /// </summary>
    float Counter { get; }
    int TimeLeft { get; }
    float ParameterAdditionalValue { get; }
}

/// <summary>One skill record of the battle-wide list: a drive skill or an enemy action's skill.</summary>
[MessagePackObject(true, AllowPrivate = true)]
public sealed partial class BuffSkillData : IBuffSkillData
{
    /// <summary>
    /// These private fields are packed too, through AllowPrivate, so a running skill keeps its
    /// progress in the packed form. With name keys, renaming one changes the key that stored data
    /// is read by.
    /// </summary>
    private bool _isEffect;
    private bool _isCancelDebuff;
    private float _counter;

    public BuffSkillData() { }

    public BuffSkillData(Skill.Target target, Skill.Range range, Skill.MathType mathType, Skill.Parameter parameter, float parameterValue,
        Skill.Duration duration, float durationValue, int effectId, bool repelBreak, float additionalValue)
    {
        Target = target;
        Range = range;
        MathType = mathType;
        Parameter = parameter;
        ParameterValue = parameterValue;
        Duration = duration;
        DurationValue = durationValue;
        EffectID = effectId;
        RepelBreak = repelBreak;
        AdditionalValue = additionalValue;
        // One by default, so ParameterAdditionalValue includes the additional value once until
        // SetBeforePyrelCount says otherwise.
        BeforePyrelCount = 1;
    }

    public int Number { get; set; }
    public Skill.Target Target { get; set; }
    public Skill.Range Range { get; set; }
    public Skill.MathType MathType { get; set; }
    public Skill.Parameter Parameter { get; set; }
    public Skill.Duration Duration { get; set; }
    public float ParameterValue { get; set; }
    public float DurationValue { get; set; }
    public int EffectID { get; set; }
    public bool RepelBreak { get; set; }
    public float AdditionalValue { get; set; }
    public int BeforePyrelCount { get; set; }

    [IgnoreMember] public bool IsEffect => _isEffect;
    [IgnoreMember] public bool IsCancelDebuff => _isCancelDebuff;
    [IgnoreMember] public float Counter => _counter;
    /// <summary>
    /// The additional value grows with the count: 1.5 with 0.25 extra at count 2 gives 1.5 + 0.25 ×
    /// 2 = 2.0. Effects on single fighters read this same property, so a change of the count
    /// reaches them while they run.
    /// </summary>
    [IgnoreMember] public float ParameterAdditionalValue => ParameterValue + AdditionalValue * BeforePyrelCount;
    /// <summary>
    /// Rounded up so that a running skill doesn't show 0 early: duration 10 with 3.2 counted leaves
    /// 6.8, shown as 7.
    /// </summary>
    [IgnoreMember] public int TimeLeft => _isEffect ? (int)MathF.Ceiling(DurationValue - _counter) : 0;
    [IgnoreMember] public bool IsCountType => Duration is Skill.Duration.Wave or Skill.Duration.Timer;
    [IgnoreMember] public bool IsInstantType => Duration == Skill.Duration.Instant;

    /// <summary>
    /// Instant skills have nothing to count down, so they are ignored and IsEffect stays false for
    /// them.
    /// </summary>
    public void EffectStart()
    {
        if (!IsCountType) return;
        _isEffect = true;
        _isCancelDebuff = false;
        _counter = 0;
    }

    public void StopBuffSkill()
    {
        _isEffect = false;
        _isCancelDebuff = true;
        _counter = 0;
    }

    public void CounterReset() => _counter = 0;

    public void SetBeforePyrelCount(int count) => BeforePyrelCount = count;

    public void TimeCountUp(float delta)
    {
        if (Duration == Skill.Duration.Timer) CountUp(delta);
    }

    public void WaveCountUp(int num)
    {
        if (Duration == Skill.Duration.Wave) CountUp(num);
    }

    /// <summary>
    /// Ends the skill when the count reaches the duration, not when it passes it: a duration of 2
    /// waves survives the first count (1) and stops on the second (2). The counter keeps its last
    /// value, so a new run relies on EffectStart to zero it.
    /// </summary>
    private void CountUp(float delta)
    {
        if (!_isEffect) return;
        _counter += delta;
        if (DurationValue <= _counter) _isEffect = false;
    }
}

/// <summary>One skill running on one fighter; the same record can run separately on several.</summary>
[MessagePackObject(true, AllowPrivate = true)]
public sealed partial class IndividualEffect : IBuffSkillData
{
    private bool _isEffect;
    private bool _isCancellDebuff;
    private float _counter;

    public IndividualEffect() { }

    public IndividualEffect(int id) => SkillId = id;

    /// <summary>
    /// Position of the record in BuffSkill.Skills, not an id from elsewhere. Removing or reordering
    /// records would point running effects at the wrong skill.
    /// </summary>
    public int SkillId { get; set; }

    /// <summary>
    /// Looked up on each read, so a battle must be loaded before any property that goes through it
    /// is used. IgnoreMember keeps the whole record out of the packed effect, which AllowPrivate
    /// would otherwise let in.
    /// </summary>
    [IgnoreMember] private BuffSkillData Data => BattleManager.Data.BuffSkill.Item(SkillId);

    [IgnoreMember] public Skill.Target Target => Data.Target;
    [IgnoreMember] public Skill.Parameter Parameter => Data.Parameter;
    [IgnoreMember] public Skill.MathType MathType => Data.MathType;
    [IgnoreMember] public Skill.Duration Duration => Data.Duration;
    [IgnoreMember] public float ParameterValue => Data.ParameterValue;
    [IgnoreMember] public float ParameterAdditionalValue => Data.ParameterAdditionalValue;
    [IgnoreMember] public bool IsEffect => _isEffect;
    [IgnoreMember] public bool IsCancelDebuff => _isCancellDebuff;
    [IgnoreMember] public float Counter => _counter;
    [IgnoreMember] public int TimeLeft => _isEffect ? (int)MathF.Ceiling(Data.DurationValue - _counter) : 0;

    /// <summary>
    /// Doesn't test the duration type itself; the StatusSpawn overloads turn away skills that don't
    /// count before they get here.
    /// </summary>
    public void EffectStart()
    {
        _isEffect = true;
        _isCancellDebuff = false;
        _counter = 0;
    }

    public void StopBuffSkill()
    {
        _isEffect = false;
        _isCancellDebuff = true;
        _counter = 0;
    }

    public void CounterReset() => _counter = 0;

    public void TimeCountUp(float delta)
    {
        if (Data.Duration == Skill.Duration.Timer) CountUp(delta);
    }

    public void WaveCountUp(int num)
    {
        if (Data.Duration == Skill.Duration.Wave) CountUp(num);
    }

    private void CountUp(float delta)
    {
        if (!_isEffect) return;
        _counter += delta;
        if (Data.DurationValue <= _counter) _isEffect = false;
    }
}

/// <summary>The buffs on one fighter: a party member by user-weapon id, an enemy by wave-enemy id.</summary>
[MessagePackObject(true)]
public sealed class IndividualBuff
{
    public IndividualBuff() { }

    public IndividualBuff(long id) => Id = id;

    public long Id { get; set; }
    /// <summary>
    /// Finished effects stay in the list, switched off, and are restarted in place, so Effect keeps
    /// one entry per skill.
    /// </summary>
    public List<IndividualEffect> Effects { get; set; } = [];

    /// <summary>
    /// Adds a stopped entry when the skill is new to this fighter, so even a lookup can grow the
    /// list. Don't call it while looping over Effects.
    /// </summary>
    public IndividualEffect Effect(int id)
    {
        foreach (var e in Effects)
            if (e.SkillId == id) return e;
        var made = new IndividualEffect(id);
        Effects.Add(made);
        return made;
    }

    public bool IsEffect(Skill.Parameter parameter)
    {
        foreach (var e in Effects)
            if (e.IsEffect && e.Parameter == parameter) return true;
        return false;
    }

    /// <summary>
    /// The longest remaining count among the running effects on this parameter, or 0 when none
    /// runs.
    /// </summary>
    public float TimeLeft(Skill.Parameter parameter)
    {
        var left = 0;
        foreach (var e in Effects)
            if (e.IsEffect && e.Parameter == parameter) left = Math.Max(left, e.TimeLeft);
        return left;
    }

    /// <summary>
    /// Folds each matching running effect into the math type's starting value. With no match the
    /// result is that starting value, so read the out flag to tell "no buff" from buffs that happen
    /// to cancel out.
    /// </summary>
    public float AggregateValue(Skill.Parameter parameter, Skill.MathType type, out bool effect)
    {
        effect = false;
        var v = type.DefaultValue();
        foreach (var e in Effects)
        {
            if (!e.IsEffect || e.MathType != type || e.Parameter != parameter) continue;
            effect = true;
            v = type.Compute(v, e.ParameterAdditionalValue);
        }
        return v;
    }

    public void TimeCountUp(float delta)
    {
        foreach (var e in Effects) e.TimeCountUp(delta);
    }

    public void WaveCountUp(int num)
    {
        foreach (var e in Effects) e.WaveCountUp(num);
    }
}

/// <summary>The battle-wide store of timed skills: every record, the side-wide ones in effect and the per-fighter ones.</summary>
[MessagePackObject(true)]
public sealed class BuffSkill
{
    public List<BuffSkillData> Skills { get; set; } = [];
    public List<IndividualBuff> Players { get; set; } = [];
    public List<IndividualBuff> Enemies { get; set; } = [];

    [IgnoreMember] public IReadOnlyList<BuffSkillData> List => Skills;

    public int Add(BuffSkillData data)
    {
        // The count before the insert is the index the record is about to get: the third record
        // added gets number 2. Item depends on this match.
        data.Number = Skills.Count;
        Skills.Add(data);
        return data.Number;
    }

    /// <summary>
    /// Indexes directly, so a number outside the list throws instead of returning null.
    /// </summary>
    public BuffSkillData Item(int num) => Skills[num];

    // Asked for every member and enemy each frame: loops, not capturing predicates.
    public IndividualBuff? PlayerBuff(int id)
    {
        foreach (var b in Players)
            if (b.Id == id) return b;
        return null;
    }

    public IndividualBuff? EnemyBuff(long id)
    {
        foreach (var b in Enemies)
            if (b.Id == id) return b;
        return null;
    }

    /// <summary>
    /// Side-wide start. Casting a skill that already runs only restarts its count, and no second
    /// icon is cued for it.
    /// </summary>
    public void StatusSpawn(BuffSkillData skill)
    {
        if (!skill.IsCountType) return;
        if (skill.IsEffect) skill.CounterReset();
        else
        {
            skill.EffectStart();
            BattleManager.Cue(new BattleCue(BattleCueKind.BuffIcon, skill.Number));
        }
        UpdateStatus();
    }

    /// <summary>
    /// Starts the skill on one party member, creating that member's entry on first use. The shared
    /// record's own running state isn't touched, so the same skill can be at different counts on
    /// different members.
    /// </summary>
    public void StatusSpawn(BuffSkillData skill, Player player)
    {
        if (!skill.IsCountType) return;
        var id = player.Data.Weapon.Data.Id;
        var buff = PlayerBuff(id);
        if (buff is null) Players.Add(buff = new IndividualBuff(id));
        var effect = buff.Effect(skill.Number);
        if (effect.IsEffect)
        {
            effect.CounterReset();
            return;
        }
        effect.EffectStart();
        BattleManager.Cue(new BattleCue(BattleCueKind.BuffIcon, skill.Number, Player: player));
    }

    /// <summary>
    /// Works as the member version does but sends no icon cue, for a new start or for a refresh.
    /// </summary>
    public void StatusSpawn(BuffSkillData skill, Enemy enemy)
    {
        if (!skill.IsCountType) return;
        var id = enemy.Data.WaveEnemyId;
        var buff = EnemyBuff(id);
        if (buff is null) Enemies.Add(buff = new IndividualBuff(id));
        var effect = buff.Effect(skill.Number);
        if (effect.IsEffect) effect.CounterReset();
        else effect.EffectStart();
    }

    /// <summary>
    /// Cues the icons of running side-wide and member skills again without touching a counter. It
    /// fits a screen that has to be rebuilt while the skills go on.
    /// </summary>
    public void StatusReSpawn()
    {
        foreach (var s in Skills)
            if (s.IsEffect) BattleManager.Cue(new BattleCue(BattleCueKind.BuffIcon, s.Number));
        foreach (var p in BattleManager.Data.Players.List)
        {
            if (PlayerBuff(p.Data.Weapon.Data.Id) is not { } buff) continue;
            foreach (var e in buff.Effects)
                if (e.IsEffect) BattleManager.Cue(new BattleCue(BattleCueKind.BuffIcon, e.SkillId, Player: p));
        }
    }

    public void TimeCount(float delta)
    {
        foreach (var s in Skills) s.TimeCountUp(delta);
        foreach (var b in Players) b.TimeCountUp(delta);
        foreach (var b in Enemies) b.TimeCountUp(delta);
        UpdateStatus();
    }

    public void WaveCount(int count)
    {
        foreach (var s in Skills) s.WaveCountUp(count);
        foreach (var b in Players) b.WaveCountUp(count);
        foreach (var b in Enemies) b.WaveCountUp(count);
        UpdateStatus();
    }

    /// <summary>
    /// Passes the records that target the player side to the pyrel whether they run or not, so it
    /// also gets to see the ones that have just ended.
    /// </summary>
    private void UpdateStatus()
    {
        if (!BattleManager.HasBattle) return;
        var pyrel = BattleManager.Data.Pyrel;
        foreach (var s in Skills)
            if (s.Target == Skill.Target.Player) pyrel.SetBuff(s);
    }

    /// <summary>
    /// The range must match exactly here; Skill.Range.None isn't a wildcard as it is in IsEffect.
    /// Only side-wide records count, and those on single fighters are summed by
    /// IndividualBuff.AggregateValue.
    /// </summary>
    public float AggregateValue(Skill.Target target, Skill.Range range, Skill.Parameter parameter, Skill.MathType type, out bool effect)
    {
        effect = false;
        var v = type.DefaultValue();
        foreach (var s in Skills)
        {
            if (!s.IsEffect || s.Target != target || s.MathType != type || s.Range != range || s.Parameter != parameter) continue;
            effect = true;
            v = type.Compute(v, s.ParameterAdditionalValue);
        }
        return v;
    }

    /// <summary>
    /// None for the range or the math type means "any"; target and parameter have to match.
    /// </summary>
    public bool IsEffect(Skill.Target target, Skill.Parameter parameter, Skill.Range range, Skill.MathType type)
    {
        foreach (var s in Skills)
        {
            if (!s.IsEffect || s.Target != target || s.Parameter != parameter) continue;
            if (range != Skill.Range.None && s.Range != range) continue;
            if (type != Skill.MathType.None && s.MathType != type) continue;
            return true;
        }
        return false;
    }

    /// <summary>
    /// A skill counts as a debuff when its plain ParameterValue, without the additional part, is
    /// below the starting value of its math type. Skills at or above that value keep running.
    /// </summary>
    public void CancelDebuffSkill(Skill.Target target, Skill.Parameter parameter)
    {
        foreach (var s in Skills)
            if (s.IsEffect && s.Target == target && s.Parameter == parameter && s.ParameterValue < s.MathType.DefaultValue())
                s.StopBuffSkill();
    }

    public byte[] ToMsgPac() => BattlePack.Pack(this);
}
