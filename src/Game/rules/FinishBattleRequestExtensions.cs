using System.Globalization;
using System.Text;

/// <summary>A readable dump of a battle's outcome for diagnosis.</summary>
public static class FinishBattleRequestExtensions
{
    /// <summary>The outcome, the flags and the per-weapon and per-enemy numbers; the other fields are left out.</summary>
    public static string ToLog(this ApiCall.FinishBattleRequest req)
    {
        ArgumentNullException.ThrowIfNull(req);
        var text = new StringBuilder();
        text.Append("\n result : ").Append(req.result);
        text.Append("\n clear_time : ").Append(req.clear_time.ToString(CultureInfo.InvariantCulture));
        Flag(text, "pyrel_drive_finish", req.pyrel_drive_finish);
        Flag(text, "no_knock_down", req.no_knock_down);
        Flag(text, "no_guard", req.no_guard);
        Flag(text, "all_guard", req.all_guard);
        Flag(text, "break_finish", req.break_finish);
        Numbers(text, "weapon_hps", req.weapon_hps);
        Numbers(text, "weapon_lps", req.weapon_lps);
        Numbers(text, "given_damages", req.given_damages);
        Numbers(text, "quest_wave_enemy_ids", req.quest_wave_enemy_ids);
        return text.ToString();
    }

    private static void Flag(StringBuilder text, string name, bool value) =>
        text.Append("\n ").Append(name).Append(" : ").Append(value ? "True" : "False");

    // A list the request lacks is written as no numbers.
    private static void Numbers<T>(StringBuilder text, string name, T[]? values) where T : IFormattable =>
        text.Append("\n ").Append(name).Append(" : ")
            .AppendJoin(',', (values ?? []).Select(v => v.ToString(null, CultureInfo.InvariantCulture)));
}
