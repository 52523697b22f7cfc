using MessagePack;
using System.Runtime.Serialization;

namespace BattleEngine;

/// <summary>
/// An enemy's guard gauge: party hits fill it, a full gauge breaks the guard for a while; while broken the same gauge
/// fills toward a renewal that extends the break by a step of the enemy's table, never beyond the first length.
/// Collected points drain one per recovery interval.
/// </summary>
[MessagePackObject(true, AllowPrivate = true)]
public sealed partial class EnemyGuard
{
    public EnemyGuard() { }

    public EnemyGuard(int guardPoint, int breakPoint, float autoRecoverTime, float breakRecoverTime, float[] breakTimes)
    {
        GuardPoint = guardPoint;
        BreakPoint = breakPoint;
        AutoRecoverTime = autoRecoverTime;
        BreakRecoverTime = breakRecoverTime;
        BreakTimes = breakTimes;
    }

    public int GuardPoint { get; private set; }
    public int BreakPoint { get; private set; }
    public float[] BreakTimes { get; private set; } = [];
    public float AutoRecoverTime { get; private set; }
    public float BreakRecoverTime { get; private set; }
    public bool IsBreak { get; private set; }
    public int Point { get; private set; }
    public int Count { get; private set; }
    public float RecoverTimer { get; private set; }
    public float BreakTimer { get; private set; }

    [IgnoreDataMember] public int MaxPoint => IsBreak ? BreakPoint : GuardPoint;
    [IgnoreDataMember] public float GuardRate => IsBreak ? 1 : GuardPoint <= 0 ? 0 : Point / (float)GuardPoint;
    [IgnoreDataMember] public float BreakRate => !IsBreak ? 1 : BreakPoint <= 0 ? 0 : Point / (float)BreakPoint;
    [IgnoreDataMember] public float Rate => IsBreak ? BreakRate : GuardRate;
    /// <summary>The guard gauge left unfilled in whole percent, truncated (as <see cref="EnemyData.HpPercent"/>, without float drift).</summary>
    [IgnoreDataMember] public int GuardUnfilledPercent =>
        GuardPoint <= 0 ? 100 : (int)((GuardPoint - Math.Clamp(Point, 0, GuardPoint)) * 100L / GuardPoint);
    [IgnoreDataMember] public int BreakTimerSec => (int)MathF.Ceiling(BreakTimer);
    [IgnoreDataMember] public float FirstBreakTime => BreakTimes.Length > 0 ? BreakTimes[0] : 0;
    [IgnoreDataMember] public float BreakTimerRate => FirstBreakTime <= 0 ? 0 : BreakTimer / FirstBreakTime;
    [IgnoreDataMember] public float CountBreakTime => BreakTimes.Length == 0 ? 0 : BreakTimes[Math.Clamp(Count, 0, BreakTimes.Length - 1)];

    /// <summary>Break points of one hit; true when the guard broke or a running break was renewed.</summary>
    public bool BreakDamage(int value) => IsBreak ? AddBreakPoint(value) : AddGuardPoint(value);

    public void ForceBreak()
    {
        if (IsBreak) AddBreakPoint(BreakPoint - Point);
        else AddGuardPoint(GuardPoint - Point);
    }

    private bool AddGuardPoint(int value)
    {
        Point = Math.Clamp(Point + value, 0, Math.Max(0, GuardPoint));
        if (Point < GuardPoint) return false;
        IsBreak = true;
        Point = 0;
        Count = 0;
        RecoverTimer = 0;
        BreakTimer = FirstBreakTime;
        return true;
    }

    private bool AddBreakPoint(int value)
    {
        Point = Math.Clamp(Point + value, 0, Math.Max(0, BreakPoint));
        if (Point < BreakPoint) return false;
        Point = 0;
        Count++;
        RecoverTimer = 0;
        BreakTimer = Math.Min(FirstBreakTime, BreakTimer + CountBreakTime);
        return true;
    }

    public void RecoverGuardPoint(float delta) => Drain(delta, AutoRecoverTime);

    public void RecoverBreakPoint(float delta) => Drain(delta, BreakRecoverTime);

    // A recovery time of 0 drains nothing: the record is expected to give positive times.
    private void Drain(float delta, float interval)
    {
        RecoverTimer += delta;
        if (interval <= 0 || RecoverTimer < interval) return;
        var c = (int)MathF.Floor(RecoverTimer / interval);
        RecoverTimer -= interval * c;
        Point = Math.Max(0, Point - c);
    }

    public void TimeoutBreak(float delta)
    {
        BreakTimer -= delta;
        if (BreakTimer <= 0) ResetBreakTimer();
    }

    public void ResetBreakTimer()
    {
        IsBreak = false;
        Point = 0;
        RecoverTimer = 0;
        BreakTimer = 0;
    }
}
