/*
 * Holds the waves of a battle, moves from one troop to the next and decides when the normal route
 * gives way to the secret one. BattleWave keeps both troop lists and a WaveData cursor, whose
 * Index picks a troop from the list that IsSecret selects. NextUp asks Divergence whether the wave
 * just fought meets the route rule, then moves the cursor. TroopData picks a background state in a
 * similar way, by testing conditions against the live battle in BattleManager.Data, which must be
 * in place first. The data classes are packed by member name, so renaming a member breaks reading
 * of files already written.
 */
using MessagePack;
using System.Runtime.Serialization;

namespace BattleEngine;

/// <summary>One background animation state of a wave and the condition under which it applies.</summary>
[MessagePackObject(true)]
public sealed class BGState
{
    public enum ConditionType { Basic = 0, WaveNumber = 1, BattleSecret = 2, EnemyHpRate = 3, EnemyLife = 4, EnemyBreak = 5, EnemyCount = 6, TimeCount = 7, TimeLeft = 8 }

    public BGState() { }

    public BGState(ConditionType condition, int conditionValue, string clipName)
    {
        Condition = condition;
        ConditionValue = conditionValue;
        ClipName = clipName;
    }

    public ConditionType Condition { get; set; }
    public int ConditionValue { get; set; }
    public string ClipName { get; set; } = "";
}

[MessagePackObject(true, AllowPrivate = true)]
public sealed partial class TroopData
{
    /// <summary>
    /// Packed along with the property because AllowPrivate is set; the initial value covers a troop
    /// whose scale is never assigned.
    /// </summary>
    private float _fighterScale = 0.7f;

    public int Sequence { get; set; }
    public int Background { get; set; }
    public int Music { get; set; }
    public int ShowMaximum { get; set; }
    public int LimitTime { get; set; }
    /// <summary>
    /// Zero or a negative scale falls back to 0.7, so a figure is never shrunk to nothing or
    /// mirrored.
    /// </summary>
    public float FighterScale { get => _fighterScale; set => _fighterScale = value <= 0 ? 0.7f : value; }
    public List<BGState> States { get; set; } = [];

    /// <summary>The first background state whose condition holds; list order is the priority.</summary>
    public BGState? PlayState() => States.Find(ConditionCheck);

    /// <summary>
    /// Tests the state against the troop being fought, which need not be this one. Basic holds at
    /// all times, so any state listed after it is never reached by PlayState.
    /// </summary>
    public bool ConditionCheck(BGState state)
    {
        var v = state.ConditionValue;
        var data = BattleManager.Data;
        var troop = data.Wave.StrikeTroop;
        // The enemy conditions look at the first damage target alone and fail when there is none.
        var shown = troop is { DamageTargets.Count: > 0 } ? troop.DamageTargets[0] : null;
        var time = (int)MathF.Floor(data.Scene.BattleTime());
        return state.Condition switch
        {
            BGState.ConditionType.Basic => true,
            BGState.ConditionType.WaveNumber => data.Wave.Data.WaveCount == v,
            BGState.ConditionType.BattleSecret => data.Wave.Data.IsSecret,
            BGState.ConditionType.EnemyHpRate => shown is not null && v >= (int)MathF.Ceiling(shown.Data.HpRate * 100),
            BGState.ConditionType.EnemyLife => shown is not null && v >= shown.Data.Life,
            BGState.ConditionType.EnemyCount => troop is not null && v >= troop.SurvivorCount,
            BGState.ConditionType.TimeCount => time >= v,
            BGState.ConditionType.TimeLeft => troop is { Data.LimitTime: >= 1 } && v >= troop.Data.LimitTime - time,
            _ => false,
        };
    }

    public byte[] ToMsgPac() => BattlePack.Pack(this);
}

public enum DivergenceType
{
    Absolute = 0, NoPyrelDrive = 1, WithPyrelDrive = 2, NoBreak = 3, WithBreak = 4, TimeLimit = 5, NoGuard = 6, AllGuard = 7,
    PyrelDriveFinish = 8, BreakFinish = 9, AllLiving = 10, Prayed = 11,
}

[MessagePackObject(true)]
public sealed class DivergenceCondition
{
    public DivergenceType Type { get; set; }
    /// <summary>
    /// Read for TimeLimit only, as the lower bound in battle time; Param2 is the upper one, and
    /// both ends count as inside.
    /// </summary>
    public int Param1 { get; set; }
    public int Param2 { get; set; }
}

/// <summary>The route rule: after the wave of <see cref="Sequence"/> the battle turns to the secret waves when every condition holds.</summary>
[MessagePackObject(true)]
public sealed class Divergence
{
    public int Sequence { get; set; }
    public List<DivergenceCondition> Conditions { get; set; } = [];

    public bool ConditionCheck()
    {
        // One Absolute entry decides the turn alone, whatever the other conditions say.
        if (Conditions.Exists(c => c.Type == DivergenceType.Absolute)) return true;
        // Without this the loop would have nothing to fail on and an empty rule would turn the
        // route.
        if (Conditions.Count == 0) return false;
        var data = BattleManager.Data;
        var wave = data.Logger.LastWave;
        foreach (var c in Conditions)
        {
            var holds = c.Type switch
            {
                DivergenceType.NoPyrelDrive => wave.PyrelDriveCount < 1,
                DivergenceType.WithPyrelDrive => wave.PyrelDriveCount != 0,
                DivergenceType.NoBreak => wave.EnemyBreakCount < 1,
                DivergenceType.WithBreak => wave.EnemyBreakCount != 0,
                DivergenceType.TimeLimit => wave.BattleTime >= c.Param1 && wave.BattleTime <= c.Param2,
                DivergenceType.NoGuard => wave.GuardHitCount < 1,
                DivergenceType.AllGuard => wave.DirectHitCount < 1,
                DivergenceType.PyrelDriveFinish => wave.LastHit.Exists(h => h.IsPyrel),
                DivergenceType.BreakFinish => wave.LastHit.Exists(h => h.IsBreakDamage),
                DivergenceType.AllLiving => data.Players.List.All(p => !p.Data.Weapon.Data.HpEmpty),
                DivergenceType.Prayed => wave.CheerCount != 0,
                _ => true,
            };
            if (!holds) return false;
        }
        return true;
    }

    public byte[] ToMsgPac() => BattlePack.Pack(this);
}

/// <summary>The wave cursor: which route and which troop of it is being fought, and what the last advance did.</summary>
[MessagePackObject(true)]
public sealed class WaveData
{
    public WaveData() { }

    public WaveData(int maxCount)
    {
        Index = 0;
        WaveCount = 1;
        MaxCount = maxCount;
    }

    /// <summary>
    /// Until a cursor is set up, -1 makes StrikeTroop null.
    /// </summary>
    public int Index { get; set; } = -1;
    public int WaveCount { get; set; }
    public bool IsSecret { get; set; }
    public int MaxCount { get; set; }
    public bool TurningStep { get; set; }
    public bool ChangeRoute { get; set; }

    [IgnoreDataMember] public bool IsLastWave => WaveCount == MaxCount;

    public byte[] ToMsgPac() => BattlePack.Pack(this);
}

public sealed class BattleWave
{
    private Dictionary<long, Enemy>? _enemyCash;

    public BattleWave() { }

    public BattleWave(Divergence divergence, List<EnemyTroop> normal, List<EnemyTroop> secret)
        : this(new WaveData(normal.Count), divergence, normal, secret)
    {
    }

    /// <summary>
    /// Takes the cursor as it stands, so a battle can continue partway along a route; the shorter
    /// constructor starts a new one at the first normal troop.
    /// </summary>
    public BattleWave(WaveData data, Divergence divergence, List<EnemyTroop> normal, List<EnemyTroop> secret)
    {
        Data = data;
        Divergence = divergence;
        NormalTroops = normal;
        SecretTroops = secret;
    }

    public WaveData Data { get; set; } = new();
    public Divergence Divergence { get; set; } = new();
    public List<EnemyTroop> NormalTroops { get; set; } = [];
    public List<EnemyTroop> SecretTroops { get; set; } = [];

    private List<EnemyTroop> Route => Data.IsSecret ? SecretTroops : NormalTroops;

    public EnemyTroop? StrikeTroop => Data.Index >= 0 && Data.Index < Route.Count ? Route[Data.Index] : null;

    /// <summary>
    /// Matches the troop's Sequence, not its position in the list.
    /// </summary>
    public bool IsTurningStep => Data.Index >= 0 && StrikeTroop is { } t && t.Data.Sequence == Divergence.Sequence;

    /// <summary>
    /// Looks at the current route only; a turn to the secret troops is decided in NextUp.
    /// </summary>
    public bool IsNext() => Data.Index + 1 < GetTroopCount();

    public int GetTroopCount() => Route.Count;

    /// <summary>
    /// Advances one wave; after the divergence wave the route turns when the rule holds. A route that would turn to
    /// an empty secret list goes straight on instead, so the battle never runs out of troops mid-quest.
    /// </summary>
    public void NextUp()
    {
        // Taken before Index moves, while StrikeTroop is still the wave just fought.
        Data.TurningStep = IsTurningStep;
        Data.ChangeRoute = false;
        if (!Data.IsSecret && Data.TurningStep && SecretTroops.Count > 0 && Divergence.ConditionCheck())
        {
            Data.ChangeRoute = true;
            Data.IsSecret = true;
            // The step below then lands on the first secret troop. Turning after the second of
            // three normal waves gives Index 0 and WaveCount 3, as the count runs on across
            // routes.
            Data.Index = -1;
        }
        // At the end of a route Index stays on the last troop, though WaveCount still rises.
        Data.Index = Math.Min(Data.Index + 1, GetTroopCount() - 1);
        Data.WaveCount++;
        // Comes last because the route rule reads the log of the wave just fought.
        BattleManager.Data.Logger.CreateNextWaveLog();
    }

    /// <summary>
    /// Built on first use from both routes and then kept, so call ClearEnemyCash after changing the
    /// troops. When an id repeats, the later enemy wins, secret troops coming after normal ones.
    /// </summary>
    public IReadOnlyDictionary<long, Enemy> EnemyCash
    {
        get
        {
            if (_enemyCash is not null) return _enemyCash;
            _enemyCash = [];
            foreach (var t in NormalTroops.Concat(SecretTroops))
                foreach (var e in t.Enemies) _enemyCash[e.Data.WaveEnemyId] = e;
            return _enemyCash;
        }
    }

    public void ClearEnemyCash() => _enemyCash = null;

    public void ClearAdversarial()
    {
        foreach (var e in EnemyCash.Values) e.Clear();
    }
}
