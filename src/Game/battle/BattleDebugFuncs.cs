using System.Globalization;
using System.Text;

namespace BattleEngine;

/// <summary>
/// What the developer overlay's shortcuts do to a running battle and the rows it writes, apart from its panel so a
/// battle without a screen can be driven by them too.
/// </summary>
public static class BattleDebugFuncs
{
    public static readonly float[] HpRates = [0.1f, 0.3f, 0.5f, 0.8f, 1.0f];
    public static readonly long[] AttackDamages = [1, 100, 1000, 100000, 2147483647, 4300000000];
    public static readonly float[] DamageRates = [0.5f, 1.0f, 1.5f];

    /// <summary>Labels of the skills whose id is negative (the ones the weapon's own records bring).</summary>
    public static readonly IReadOnlyDictionary<int, string> WeaponSkillIds = new Dictionary<int, string>
    {
        [-1] = "Eblm", [-2] = "Envt", [-3] = "Part", [-4] = "Pict", [-5] = "Pray", [-6] = "Mtrl", [-7] = "WpCs",
    };

    /// <summary>The attack a forced win spreads over the route's troops (ten times the largest 32-bit number).</summary>
    public const long ForceWinAttack = 21474836470;

    public const string NotSetRow = "魔剣{0}はセットされていません";
    private static readonly CompositeFormat NotSet = CompositeFormat.Parse(NotSetRow);

    /// <summary>A rate as the HP drop-downs show it: the percent to a float's seven digits ("30%", never "30.000002%").</summary>
    public static string HpRateLabel(float rate) => (rate * 100f).ToString("G7", CultureInfo.InvariantCulture) + "%";

    public static string RateLabel(float rate) => rate.ToString("G7", CultureInfo.InvariantCulture);

    public static string EnemyActionRow(EnemyState state)
    {
        var enemy = state.Enemy;
        var action = state.AttackAction;
        var c = state.AttackCondition;
        return string.Format(CultureInfo.InvariantCulture, "enemy:{0} num:{1} [{2},{3},{4},{5}{6}/{7}] {8}",
            enemy?.Data.WaveEnemyId ?? 0, action?.Number ?? 0, c?.FirstType.ToString() ?? "", c?.FirstValue ?? 0,
            c?.SecondType.ToString() ?? "", c?.SecondValue ?? 0, c?.UseCount ?? 0, c?.LimitCount ?? 0, action?.Name ?? "");
    }

    public static string EnemySkillRow(EnemySkill skill) =>
        string.Format(CultureInfo.InvariantCulture, "skill:{0} [{1},{2}] action:{3}", skill.Number, skill.Type, skill.Value, skill.ActionNumber);

    /// <summary>Every troop of the route taken is put down with its whole HP as the party's damage; the scene finishes won.</summary>
    public static void ForceWin(BattleData data)
    {
        var logger = data.Logger;
        logger.WaveLogs.Clear();
        var wave = data.Wave;
        var troops = wave.Data.IsSecret ? wave.SecretTroops : wave.NormalTroops;
        var first = data.Players.GetPlayer(0);
        foreach (var troop in troops)
        {
            var log = new WaveLog();
            var weaponLog = log.GetWeapon(first?.Data.Weapon.Data.Id ?? 0);
            foreach (var enemy in troop.Enemies)
            {
                PutDown(enemy);
                weaponLog.BattleCount = 1;
            }
            // With no troops there is nothing to share; the division only runs per troop.
            weaponLog.TurnAttacks = new Dictionary<int, long> { [1] = ForceWinAttack / troops.Count };
            logger.WaveLogs.Add(log);
        }
        if (logger.WaveLogs.Count == 0) logger.CreateNextWaveLog();
        logger.LastWave.RubyCount = logger.RubyTotal;
        data.Scene.IsFinished = true;
        data.Scene.BattleState = BattleState.Win;
        wave.Data.Index = Math.Max(0, troops.Count - 1);
        if (data.Basic.Type == BattleType.Guild) wave.StrikeTroop?.GuildResult();
    }

    public static void ForceLose(BattleData data)
    {
        foreach (var p in data.Players.List) p.Data.Weapon.Data.Hp = 0;
        data.Scene.BattleState = BattleState.Lose;
    }

    public static void FullGauge(BattleData data) => data.Pyrel.AddPoint(data.Pyrel.MaxPoint, true);

    public static void KillEnemy(BattleData data)
    {
        if (data.Wave.StrikeTroop is not { } troop) return;
        foreach (var enemy in troop.Enemies) PutDown(enemy);
        if (data.Basic.Type == BattleType.Guild) troop.GuildResult();
        data.Scene.IsFinished = true;
    }

    private static void PutDown(Enemy enemy)
    {
        var d = enemy.Data;
        d.IsDown = d.IsDead = d.IsMade = d.IsTorpidity = true;
        d.PlayerDamage(d.HpMax);
    }

    public static void SetPlayerHp(BattleData data, float rate)
    {
        foreach (var p in data.Players.List)
        {
            var w = p.Data.Weapon.Data;
            var broken = w.HpStatus == Vorel.WeaponHealth.Status.Broken;
            w.Hp = (int)(rate * w.HpMax);
            if (broken) p.Data.Wait.End();
            p.UpdateHpView();
        }
    }

    /// <summary>Each standing enemy of the troop healed (or hurt) to the rate of its HP, kept within 0 and its maximum.</summary>
    public static void SetEnemyHp(BattleData data, float rate)
    {
        if (data.Wave.StrikeTroop is not { } troop) return;
        foreach (var enemy in troop.Enemies)
        {
            var d = enemy.Data;
            if (d.IsDead || d.HpEmpty) continue;
            // In doubles and 64 bits: an enemy's HP passes what a 32-bit heal can carry.
            d.Hp = (long)Math.Clamp(Math.Truncate((double)rate * d.HpMax), 0, d.HpMax);
        }
    }

    public static string WeaponSkillLine(PassiveSkill s) => SkillLine(
        s.Id < 0 ? WeaponSkillIds.GetValueOrDefault(s.Id, "id:" + s.Id.ToString(CultureInfo.InvariantCulture)) : "id:" + s.Id.ToString(CultureInfo.InvariantCulture), s);

    public static string JobSkillLine(PassiveSkill s) => SkillLine("id:" + s.Id.ToString(CultureInfo.InvariantCulture), s);

    private static string SkillLine(string id, PassiveSkill s) => string.Format(CultureInfo.InvariantCulture,
        "[{0}, parameter:{1}, MathType:{2}, Range:{3}, ElementId:{4}, WeaponType:{5}, ConditionValue:{6}, Value:{7}, MaxValue:{8}, Name:{9}]",
        id, s.Parameter, s.MathType, s.Range, s.ElementId, s.WeaponType, s.ConditionValue, s.Value, s.MaxValue, s.Name);

    /// <summary>The one row of member <paramref name="n"/>'s (1-based) figures and skills, with the others' party-wide ones.</summary>
    public static string SkillReport(PlayerList players, int n)
    {
        if (players.GetPlayer(n - 1) is not { } member) return string.Format(CultureInfo.InvariantCulture, NotSet, n);
        var w = member.Data.Weapon.Data;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"\n魔剣{n}");
        sb.Append(CultureInfo.InvariantCulture, $"\nAtk:{w.Attack} Def:{w.Defense} MaxHp:{w.HpMax} Hp:{w.Hp} Brk:{w.Destruction} Pyr:{w.PyrelAttack}");
        sb.Append("\n\nWEAPON SKILLS ------------------------------------");
        foreach (var s in member.Data.Weapon.Skills.Skills) sb.Append('\n').Append(WeaponSkillLine(s));
        for (var i = 0; i < players.List.Count; i++)
        {
            if (i == n - 1) continue;
            foreach (var s in players.List[i].Data.Weapon.Skills.Skills.Where(s => s.Range == Skill.Range.All))
                sb.Append(CultureInfo.InvariantCulture, $"\n[魔剣{i + 1} {WeaponSkillLine(s)}]");
        }
        sb.Append("\n\nJOB SKILLS ------------------------------------");
        foreach (var s in member.Data.Job.Skills.Skills) sb.Append('\n').Append(JobSkillLine(s));
        for (var i = 0; i < players.List.Count; i++)
        {
            if (i == n - 1) continue;
            foreach (var s in players.List[i].Data.Job.Skills.Skills.Where(s => s.Range == Skill.Range.All))
                sb.Append(CultureInfo.InvariantCulture, $"\n魔剣{i + 1} {JobSkillLine(s)}");
        }
        return sb.ToString();
    }

    /// <summary>The actions the first targetable enemy of the troop can take, each number once, in condition order.</summary>
    public static (Enemy? Enemy, List<(EnemyAIAction Action, string Label)> Actions) EnemyActions(BattleData data)
    {
        var list = new List<(EnemyAIAction, string)>();
        var enemy = data.Wave.StrikeTroop?.Enemies.FirstOrDefault(e => e.IsTargetAttack());
        if (enemy is null) return (null, list);
        foreach (var c in enemy.Data.Behavior.Conditions)
            foreach (var a in c.Actions)
            {
                if (list.Exists(x => x.Item1.Number == a.Number)) continue;
                var name = a.Name.Length > 0 ? a.Name : a.SpecialEffect ? "Special" : "行動名称なし";
                list.Add((a, string.Format(CultureInfo.InvariantCulture, "action number:{0}", a.Number) + "\n" + name));
            }
        return (enemy, list);
    }
}
