/*
 * Turns elapsed time into whole points of a member's wait gauge. Update is the per-tick path:
 * DiagnoseMez comes first and can halt it, then UpdateLatestRecover takes the current speed from
 * SpeedSkill and Counter is exchanged for points. Begin, End and both Stun overloads set the gauge
 * directly and clear Counter, so no part of a point carries over. CardWait cues carry the unfilled
 * share, 1 for an empty gauge, with the speed boost in percent as Id.
 */
using MessagePack;

namespace BattleEngine;

/// <summary>The attack wait gauge: 0 to 100 points, filled at the member's speed; 100 means ready.</summary>
[MessagePackObject(true)]
public sealed class PlayerWait
{
    public PlayerWait() { }

    public PlayerWait(float recover)
    {
        Recover = recover;
        LatestRecover = recover;
        Progress = 100;
        MezTimeLeft = 0;
    }

    public float Recover { get; set; }
    public float Progress { get; set; }
    public float Counter { get; set; }
    public float RecoveredTime { get; set; }
    public bool IsMez { get; set; }
    public float LatestRecover { get; set; }
    public float MezTimeLeft { get; set; }

    [IgnoreMember] public bool IsWait => Progress < 100;
    [IgnoreMember] public float ProgressRate => Progress / 100;
    /// <summary>
    /// At Progress 60 and a speed of 20, the missing 40 points take 2, added to what is left of the
    /// mez.
    /// </summary>
    [IgnoreMember] public float TimeLeft => MezTimeLeft + (100 - Progress) * (1 / LatestRecover);

    public static void SpeedSkill(Player player, out float multiply, out float addition)
    {
        var w = player.Data.Weapon.Data;
        multiply = player.PassiveSkillValue(Skill.Parameter.Speed, Skill.MathType.Multiply)
            * player.BuffSkillValue(Skill.Parameter.Speed, Skill.MathType.Multiply);
        addition = player.PassiveSkillValue(Skill.Parameter.Speed, Skill.MathType.Addition)
            + player.BuffSkillValue(Skill.Parameter.Speed, Skill.MathType.Addition);
        if (w.IsBreak)
        {
            multiply *= player.PassiveSkillValue(Skill.Parameter.Break_Speed, Skill.MathType.Multiply);
            addition += player.PassiveSkillValue(Skill.Parameter.Break_Speed, Skill.MathType.Addition);
        }
        var hpRate = w.HpRate;
        // The first factor is given HpRate and the second its complement: at 0.25 they receive
        // 0.25 and 0.75.
        multiply *= BattleMath.VariableSkillRate(hpRate, player.PassiveSkillValue(Skill.Parameter.Vitality_Speed, Skill.MathType.Multiply))
            * BattleMath.VariableSkillRate(1 - hpRate, player.PassiveSkillValue(Skill.Parameter.RemHP_Speed, Skill.MathType.Multiply));
        if (!w.HpEmpty)
            multiply *= BattleMath.VariableSkillRate(BattleManager.Data.Players.FellDownRate,
                player.PassiveSkillValue(Skill.Parameter.FellDown_Speed, Skill.MathType.Multiply));
    }

    public float UpdateLatestRecover(Player player)
    {
        SpeedSkill(player, out var multiply, out var addition);
        // Job level scales the base part but not addition: Recover 10, multiply 1.25, addition 2.5
        // and level 50 give 2.5 + 1.5 * 12.5 = 21.25, while the returned boost is 15 / 10 = 1.5.
        // The floor of 0 keeps slowing skills from draining the gauge.
        LatestRecover = MathF.Max(addition + (1 + player.Data.Job.Level / 100f) * (Recover * multiply), 0);
        return (Recover * multiply + addition) / Recover;
    }

    public bool DiagnoseMez(Player player)
    {
        var w = player.Data.Weapon.Data;
        var buff = BattleManager.Data.BuffSkill.PlayerBuff(w.Id);
        if (buff is not null && !w.IsBurnup && buff.IsEffect(Skill.Parameter.Mez))
        {
            // Only the onset empties the gauge; later ticks just refresh the time left, and
            // filling restarts from 0 once the effect ends.
            if (!IsMez)
            {
                IsMez = true;
                Begin(player);
            }
            MezTimeLeft = buff.TimeLeft(Skill.Parameter.Mez);
        }
        else if (IsMez)
        {
            IsMez = false;
            MezTimeLeft = 0;
        }
        BattleManager.Cue(new BattleCue(BattleCueKind.CardMez, IsMez ? 1 : 0, Player: player));
        return IsMez;
    }

    public void Update(Player player, float delta)
    {
        if (DiagnoseMez(player)) return;
        if (Progress < 100)
        {
            if (player.State is not { } state || !(state.IsWait || state.IsStandby)) return;
            Counter += delta;
            var boost = UpdateLatestRecover(player);
            var step = 1 / LatestRecover;
            // A speed of 0 makes step infinite, so the gauge stands still here. At speed 20 a step
            // is 0.05: a Counter of 0.12 yields 2 points and keeps 0.02.
            if (Counter < step) return;
            var n = MathF.Floor(Counter / step);
            Progress += n;
            Counter -= step * n;
            if (Progress >= 100) RecoveredTime = BattleManager.SceneTime;
            BattleManager.Cue(new BattleCue(BattleCueKind.CardWait, Value: 1 - Progress / 100, Player: player, Id: (int)(boost * 100)));
        }
        else
        {
            // A long tick can carry Progress past 100; the next one brings it back here.
            Progress = 100;
            Counter = 0;
        }
    }

    public void Begin(Player player)
    {
        Progress = 0;
        Counter = 0;
        var boost = UpdateLatestRecover(player);
        BattleManager.Cue(new BattleCue(BattleCueKind.CardWait, Value: 1, Player: player, Id: (int)(boost * 100)));
    }

    public void End()
    {
        Progress = 100;
        Counter = 0;
    }

    /// <summary>
    /// Sets the gauge from rate alone, whatever it held: 0.25 leaves 75. The argument's type picks
    /// the overload, so 1f empties the gauge while 1 takes one point.
    /// </summary>
    public void Stun(Player player, float rate)
    {
        Counter = 0;
        Progress = MathF.Floor((1 - Math.Clamp(rate, 0, 1)) * 100);
        InitWait(player);
    }

    public void Stun(Player player, int value)
    {
        Counter = 0;
        Progress = Math.Clamp(Progress - value, 0, 100);
        InitWait(player);
    }

    /// <summary>The speed boost the card shows beside the gauge: the speed skills without the job level.</summary>
    public float Boost(Player player)
    {
        SpeedSkill(player, out var multiply, out var addition);
        return (Recover * multiply + addition) / Recover;
    }

    /// <summary>Shows the gauge as it stands, with its boost, on her card; nothing changes.</summary>
    public void InitWait(Player player) =>
        BattleManager.Cue(new BattleCue(BattleCueKind.CardWait, Value: 1 - Progress / 100, Player: player, Id: (int)(Boost(player) * 100)));
}
