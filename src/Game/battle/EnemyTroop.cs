using System.Runtime.Serialization;

namespace BattleEngine;

/// <summary>Makes an enemy's figure and graph on the field; the battle screen supplies the real one.</summary>
public interface IEnemyMaker
{
    void Make(Enemy enemy);

    /// <summary>Draws the enemy's figure over those made before it (its figure becomes its layer's last child).</summary>
    void BringToFront(Enemy enemy) { }

    /// <summary>Binds the enemy hit-point panel to the party's new target, or clears it for none.</summary>
    void ShowTarget(Enemy? target) { }
}

/// <summary>The troop of one wave: its enemies on the stage, the party's target, and the relays to the enemies' graphs.</summary>
public sealed class EnemyTroop
{
    public EnemyTroop() { }

    public EnemyTroop(TroopData data, List<Enemy> enemies)
    {
        Data = data;
        Enemies = enemies;
    }

    public TroopData Data { get; set; } = new();
    public List<Enemy> Enemies { get; set; } = [];

    [IgnoreDataMember] private readonly List<Enemy> _damageTargets = [];
    [IgnoreDataMember] private readonly List<Enemy> _pyrelTargets = [];

    [IgnoreDataMember] public IReadOnlyList<Enemy> DamageTargets => _damageTargets;
    [IgnoreDataMember] public IReadOnlyList<Enemy> PyrelTargets => _pyrelTargets;

    /// <summary>Seconds before the party may retarget after an enemy fell; the fight's counter runs it down.</summary>
    [IgnoreDataMember] public float SwitchTime { get; set; }

    [IgnoreDataMember] public bool IsAllDead => Enemies.TrueForAll(e => !e.Data.IsGuildMonster && e.Data.HpEmpty);
    [IgnoreDataMember] public int SearchTargetCount => Enemies.Count(e => e.IsTargetAttack());
    [IgnoreDataMember] public int SurvivorCount => Enemies.Count(e => !e.Data.HpEmpty);
    [IgnoreDataMember] public bool IsAllTorpidity => Enemies.TrueForAll(e => e.Data.IsTorpidity);

    public void Make()
    {
        var make = Platform.RoutineSteps.Flat(MakeStepped());
        while (make.MoveNext()) { }
    }

    /// <summary>
    /// The troop made one enemy a frame (a wave change behind the curtain): an enemy's figure and graph take a
    /// frame's worth of work on their own, a whole troop several.
    /// </summary>
    public System.Collections.IEnumerator MakeStepped()
    {
        for (var i = 0; i < Enemies.Count && i < Data.ShowMaximum; i++)
        {
            if (Enemies[i].Data.IsMade) continue;
            MakeOne(Enemies[i]);
            yield return null;
        }
        SortSibling();
    }

    /// <summary>After a fall: brings in the next enemy not yet made while fewer than the maximum can be attacked.</summary>
    public void StockMake()
    {
        if (SearchTargetCount >= Data.ShowMaximum) return;
        var next = Enemies.Find(e => !e.Data.IsMade);
        if (next is null) return;
        MakeOne(next);
        SortSibling();
    }

    /// <summary>The made enemies' drawing order: the highest sort order in front, equal orders as listed.</summary>
    public void SortSibling()
    {
        foreach (var e in Enemies.Where(e => e.Data.IsMade && e.Figure is not null).OrderBy(e => e.Data.SortOrder))
            BattleManager.EnemyMaker.BringToFront(e);
    }

    private static void MakeOne(Enemy enemy)
    {
        if (enemy.Data.IsMade) return;
        BattleManager.EnemyMaker.Make(enemy);
        enemy.Data.IsMade = true;
    }

    public void Clear()
    {
        foreach (var e in Enemies) e.Clear();
    }

    public void Startup()
    {
        foreach (var e in Enemies)
            if (e.Data.IsMade) e.State?.SendEvent(EnemyTask.EventKey.SlideIn);
    }

    public void TimeOver() => Relay(EnemyTask.EventKey.TimeLimit);

    public void GuildResult() => Relay(EnemyTask.EventKey.GuildResult);

    /// <summary>The guild result's level-up: every standing enemy with a graph and a figure plays it.</summary>
    public void PlayLevelup()
    {
        foreach (var e in Enemies)
            if (e.State is not null && !e.Data.IsTorpidity && e.Figure is { } figure) figure.PlayLevelUp();
    }

    private void Relay(EnemyTask.EventKey key)
    {
        foreach (var e in Enemies)
            if (e.State is not null && !e.Data.IsTorpidity) e.State.SendEvent(key);
    }

    public Enemy? FirstTarget(bool random) => Pick(Enemies.FindAll(e => e.Data.IsMade), random);

    public Enemy? SelectTarget(bool random) => Pick(Enemies.FindAll(e => e.IsTargetAttack()), random);

    private static Enemy? Pick(List<Enemy> candidates, bool random)
    {
        if (candidates.Count == 0) return null;
        if (random) return candidates[BattleManager.Random.Range(0, candidates.Count)];
        var best = candidates[0];
        foreach (var c in candidates)
            if (c.Data.Priority > best.Data.Priority) best = c;
        return best;
    }

    public void TopPriority(Enemy target)
    {
        if (Enemies.Count > 0 && Enemies.Contains(target)) target.Data.Priority = Enemies.Max(e => e.Data.Priority) + 1;
        UpdateTarget(false);
    }

    public Enemy? UpdateTarget(bool random)
    {
        foreach (var e in Enemies) e.Figure?.SelectEnable(true);
        _damageTargets.Clear();
        var target = SelectTarget(random);
        BattleManager.EnemyMaker.ShowTarget(target);
        if (target is null) return null;
        _damageTargets.Add(target);
        // The locked-on target refuses a tap; while the party picks its own, every enemy takes one.
        if (!BattleManager.Data.Basic.RandomTarget) target.Figure?.SelectEnable(false);
        return target;
    }

    /// <summary>One hit of a member's attack: her target takes it, or every attackable enemy with an all-target skill.</summary>
    public void DamageImpacts(Player player)
    {
        var logger = BattleManager.Data.Logger;
        logger.LastWave.LastHit.Clear();
        var target = _damageTargets.Count > 0 ? _damageTargets[0] : UpdateTarget(BattleManager.Data.Basic.RandomTarget);
        var all = false;
        var passive = player.PassiveSkillValue(Skill.Parameter.AllTarget, Skill.MathType.Multiply, ref all);
        var buff = player.BuffSkillValue(Skill.Parameter.AllTarget, Skill.MathType.Multiply, ref all);
        var rate = 1f * passive * buff;
        var turn = player.Data.Chain.Turn;
        var combo = logger.ComboIndex;
        if (all)
        {
            foreach (var e in Enemies.FindAll(e => e.IsTargetAttack()))
                e.DamageImpact(new AttackData(player, e, turn, combo, false) { AllTargetRate = rate });
        }
        else if (target is not null) target.DamageImpact(new AttackData(player, target, turn, combo, false));
    }

    public void PyrelDamageImpacts(Player player)
    {
        var logger = BattleManager.Data.Logger;
        logger.LastWave.LastHit.Clear();
        _pyrelTargets.Clear();
        var candidates = Enemies.FindAll(e => e.IsTargetAttack()).OrderByDescending(e => e.Data.Priority).ToList();
        var turn = player.Data.Chain.Turn;
        var combo = logger.ComboIndex;
        foreach (var e in candidates)
        {
            _pyrelTargets.Add(e);
            e.DamageImpact(new AttackData(player, e, turn, combo, true));
            if (player.Data.Pyrel.Range != Skill.Range.All) break;
        }
    }

    public void SkillAction(EnemyAI.PassiveSKill type, int value, Func<Enemy, EnemySkill, bool> action, bool isAny)
    {
        foreach (var e in Enemies.FindAll(e => e.IsTargetAttack()))
            foreach (var s in e.Data.Skills.List)
            {
                if (!s.Active || s.Type != type || (s.Value != 0 && s.Value != value)) continue;
                if (action(e, s) && isAny) return;
            }
    }

    public float SkillValue(EnemyAI.PassiveSKill type, int param, ref bool effect)
    {
        foreach (var e in Enemies)
            if (e.IsTargetAttack()) e.PassiveSkillValue(type, param, ref effect);
        return 0;
    }
}
