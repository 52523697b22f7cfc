/*
 * Keeps a point total and derives from it the current level, that level's size and its fill. Setup
 * must supply the level sizes first. Gains and spending go through AddPoint to SetPoint, which
 * clamps the total and calls CalcCount; assigning Total directly leaves the derived values stale.
 * Spending passes a negative change, which a lock buff does not stop. Buffs are held as numbers
 * into the battle-wide BuffSkill list, here and in PyrelSkill, so they have meaning only beside
 * that list.
 */
using MessagePack;

namespace BattleEngine;

/// <summary>The party's shared Pyrel gauge: points in levels of unequal size; drives cost whole levels.</summary>
[MessagePackObject(true, AllowPrivate = true)]
public sealed partial class PyrelPoint
{
    private float _rateValue;

    public int[] GaugePointTable { get; set; } = [];
    public int MaxPoint { get; set; }
    public int Total { get; set; }
    /// <summary>
    /// Index of the current level, so a full first level still reads 0 here while Rate reads 1.
    /// </summary>
    public int Count { get; set; }
    public int CountPoint { get; set; }
    public int BeforeUsedCount { get; set; }

    /// <summary>The number of the lock buff in the battle-wide list; -1 when none.</summary>
    public int LockSkillNumber { get; set; } = -1;

    [IgnoreMember] public float RateValue => _rateValue;
    [IgnoreMember] public float Rate => Count + _rateValue;
    [IgnoreMember] public float MaxRate => GaugePointTable.Length;
    [IgnoreMember] public bool CountZero => Count == 0;

    [IgnoreMember] public IBuffSkillData? LockSkill =>
        LockSkillNumber >= 0 && BattleManager.HasBattle && LockSkillNumber < BattleManager.Data.BuffSkill.Skills.Count
            ? BattleManager.Data.BuffSkill.Item(LockSkillNumber) : null;

    [IgnoreMember] public bool IsLock => LockSkill is { IsEffect: true };

    public void Setup(int[] needGaugeTable)
    {
        GaugePointTable = [.. needGaugeTable];
        MaxPoint = GaugePointTable.Sum();
        CalcCount();
        BeforeUsedCount = 1;
    }

    public void SetPoint(int point)
    {
        Total = Math.Clamp(point, 0, MaxPoint);
        CalcCount();
    }

    // A total on a level boundary belongs to the lower level, full.
    private void CalcCount()
    {
        if (GaugePointTable.Length == 0) return;
        var before = 0;
        for (var i = 0; i < GaugePointTable.Length; i++)
        {
            var after = before + GaugePointTable[i];
            // With levels of 100, 150 and 200, a total of 175 gives Count 1 and fill 0.5, while
            // 100 gives Count 0 and fill 1.
            if (after >= Total)
            {
                Count = i;
                CountPoint = GaugePointTable[i];
                _rateValue = (Total - before) / (float)GaugePointTable[i];
                return;
            }
            before = after;
        }
    }

    public bool AddPoint(int point, bool updateView)
    {
        if (point > 0 && IsLock) return false;
        if (point != 0)
        {
            SetPoint(Total + point);
            if (BattleManager.HasBattle)
            {
                // The logger gets the requested amount, even where SetPoint clamped it.
                BattleManager.Data.Logger.AddSapphire(point);
                BattleManager.Data.Logger.UpdatePyrelLevelMax(Count);
            }
        }
        if (updateView) BattleManager.Cue(new BattleCue(BattleCueKind.PyrelGauge, Value: Rate));
        return true;
    }

    public void UsePoint(int point) => AddPoint(-point, true);

    public void UseCount(PlayerPyrel drive)
    {
        int cost;
        if (drive.UseAllCost)
        {
            // A Rate of 2.5 costs 2 levels; below 1 the cost is 0 and nothing is spent.
            cost = (int)MathF.Floor(Rate);
            BeforeUsedCount = cost;
        }
        else cost = drive.Cost;
        UseCount(cost);
    }

    public void UseCount(int count)
    {
        if (count < 1) return;
        var index = Count - count;
        int change;
        // A cost above Count empties the gauge, which is also how a lone full first level pays for
        // one.
        if (index < 0) change = -Total;
        else
        {
            var below = LevelStart(index);
            // The fill share moves down with the level, not the points: with levels of 100 and
            // 150, spending one level from 175 (half of the second) leaves 50, half of the first.
            change = (int)Math.Floor(ExactRate() * GaugePointTable[index] + below) - Total;
        }
        AddPoint(change, true);
    }

    /// <summary>Spends a cost in hundredths of a level (enemy drains).</summary>
    public void UseCountForOldStyle(int count)
    {
        var whole = count / 100;
        var fraction = count % 100 / 100.0;
        UseCount(whole);
        if (fraction <= 0 || Total < 1) return;
        var rate = ExactRate();
        // When the current level can't cover the fraction, it is emptied and the rest is taken
        // from the level below at that level's size. With levels of 100 and 150, a cost of 75 at
        // total 175 takes 75 points, then 0.25 of 100, leaving 75.
        if (rate < fraction)
        {
            AddPoint(-(int)Math.Floor(rate * CountPoint), true);
            fraction -= rate;
        }
        AddPoint(-(int)Math.Floor(fraction * GaugePointTable[Count]), true);
    }

    private int LevelStart(int level)
    {
        var sum = 0;
        for (var i = 0; i < level; i++) sum += GaugePointTable[i];
        return sum;
    }

    // The fill of the current level from the integers, so spending keeps whole points (0.3 of 100 is 30, not 29).
    private double ExactRate() => CountPoint == 0 ? 0 : (Total - LevelStart(Count)) / (double)CountPoint;

    public void SetBeforeUsedCount(int cost) => BeforeUsedCount = cost;

    public void SetBuff(BuffSkillData data)
    {
        if (data.Parameter != Skill.Parameter.PyrelLock || !data.IsEffect) return;
        if (LockSkill is { IsEffect: true } old)
        {
            // Against a lock still in effect, one of another duration kind wins only if it is a
            // Timer; within the same kind the longer time left wins and a tie keeps the old one.
            if (old.Duration != data.Duration && data.Duration != Skill.Duration.Timer) return;
            if (old.Duration == data.Duration && old.TimeLeft >= data.TimeLeft) return;
        }
        LockSkillNumber = data.Number;
    }

    public byte[] ToMsgPac() => BattlePack.Pack(this);
}

/// <summary>The skills one member's drive carries, as numbers of the battle-wide buff list.</summary>
[MessagePackObject(true)]
public sealed class PyrelSkill
{
    public List<int> Numbers { get; set; } = [];

    public void Add(BuffSkillData skill) => Numbers.Add(BattleManager.Data.BuffSkill.Add(skill));

    /// <summary>
    /// Evaluated lazily, so each enumeration looks the numbers up again and sees the buffs' current
    /// state.
    /// </summary>
    [IgnoreMember] public IEnumerable<BuffSkillData> SelectList => Numbers.Select(BattleManager.Data.BuffSkill.Item);

    public IEnumerable<BuffSkillData> InstantSkill(Skill.Target target, Skill.Parameter parameter) =>
        SelectList.Where(s => s.Target == target && s.Parameter == parameter && s.Duration == Skill.Duration.Instant);
}
