namespace BattleEngine;

/// <summary>The battle scene's flags the rules read, and the battle clock that counts only while the fight runs.</summary>
public sealed class SceneState
{
    public BattleState BattleState { get; set; }
    public BattleType BattleType { get; set; }
    public bool IsFight { get; set; }
    public bool EffectiveTimer { get; set; }
    public bool IsTimeOut { get; set; }
    public int AlertTime { get; set; }
    public float StartTime { get; set; }
    public float StackTime { get; set; }
    public bool IsFinished { get; set; }
    public bool IsNextWave { get; set; }
    public bool IsPyrelDrive { get; set; }
    public bool IsPlayerTheWorld { get; set; }

    public float BattleTime(float now)
    {
        if (StackTime == 0 && StartTime == 0) return 0;
        return StackTime + (StartTime > 0 ? now - StartTime : 0);
    }

    public void StartTimer(float now)
    {
        if (StartTime == 0) StartTime = now;
        EffectiveTimer = true;
    }

    public void StopTimer(float now)
    {
        if (StartTime > 0)
        {
            StackTime += now - StartTime;
            StartTime = 0;
        }
        EffectiveTimer = false;
    }

    public void InitBattleTime()
    {
        AlertTime = -1;
        StackTime = 0;
        StartTime = 0;
        EffectiveTimer = false;
        IsTimeOut = false;
    }
}

/// <summary>One frame of the fight: timed buffs and items count down, then every member runs her step.</summary>
public static class BattleFrame
{
    public static void Step(float delta)
    {
        var data = BattleManager.Data;
        BattleManager.SceneTime += delta;
        data.Players.RealTime += delta;
        data.BuffSkill.TimeCount(delta);
        data.Item.TimeCount(delta);
        data.Scene.IsPlayerTheWorld = data.BuffSkill.IsEffect(Skill.Target.Enemy, Skill.Parameter.TheWorld, Skill.Range.None, Skill.MathType.None);
        foreach (var p in data.Players.List) p.UpdateFight(delta);
        foreach (var p in data.Players.List) p.Update(delta);
    }
}
