using System.Globalization;
using Platform;

namespace BattleEngine.UI;

/// <summary>
/// The battle's debug record of the enemies' actions. The desktop has no debug overlay, so each finished action is one
/// Debug line: the console leaves it out, while a developer's log and a window walk's --wait-log hear it.
/// </summary>
public static class BattleDebug
{
    public const string BehaviorLine = "Battle debug: enemy action";

    /// <summary>One line about the enemy's finished action: who, which condition and action, its skill and the wait left.</summary>
    public static void AddBehavior(EnemyState state)
    {
        if (state.Enemy is not { } enemy || state.AttackAction is not { } action) return;
        var condition = state.AttackCondition;
        Log.Debug(string.Format(CultureInfo.InvariantCulture,
            "{0} {1} '{2}' condition {3} ({4}/{5}) action {6} '{7}' skill {8} next {9} hp {10:0.###} wait {11:0.##}/{12:0.##}",
            BehaviorLine, enemy.Data.WaveEnemyId, enemy.Data.Name, condition?.Index ?? -1, condition?.UseCount ?? 0,
            condition?.LimitCount ?? 0, action.Number, action.Name, action.Skill.Type, action.NextNumber, enemy.Data.HpRate,
            state.WaitCounter, enemy.Data.Cycle));
    }
}
