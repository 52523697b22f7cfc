namespace BattleEngine;

/// <summary>The outcome of one guild battle, made once from the guild finish reply; the guild result overlay reads only this.</summary>
public sealed class ResultGuildBattle
{
    public string Name { get; init; } = "";
    public int ElementId { get; init; }
    public int BeforeLevel { get; init; }
    public int AfterLevel { get; init; }
    public long BeforeHP { get; init; }
    public long AfterHP { get; init; }
    public long MaxHP { get; init; }
    public long Score { get; init; }
    public long Damage { get; init; }
    public double BasicScore { get; init; }
    public int DifficultyBonusScoreRate { get; init; }
    public double BarrierBonusScoreRate { get; init; }
    public List<ResultPlayer> Players { get; init; } = [];

    /// <summary>The boss's HP before and after the battle as parts of its maximum (0 for a boss without one).</summary>
    public double BeforeRate => MaxHP > 0 ? (double)BeforeHP / MaxHP : 0;
    public double AfterRate => MaxHP > 0 ? (double)AfterHP / MaxHP : 0;
}
