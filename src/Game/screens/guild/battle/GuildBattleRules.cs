using System.Globalization;

namespace Guild;

/// <summary>The small rules the lobby, the battle screen and the entry share, kept apart so they read as a table.</summary>
public static class GuildBattleRules
{
    public const string UntilEndLabel = "ギルドバトル終了まで";
    public const string UntilStartLabel = "ギルドバトル開戦まで";
    public const string EndTitle = "終了";
    public const string StartTitle = "開戦";
    public const string ZeroTime = "00:00:00";
    public const string TallyingText = "集計中";
    public const string GpCostFormat = "<color=#4CFF50>消費GP</color> x{0}";
    public const string GpShort = "GPがたりません";

    public enum Countdown
    {
        None = 0,
        UntilEnd = 1,
        UntilStart = 2,
    }

    /// <summary>Which countdown a reply's seconds ask for: the battle's end while it runs, else the next start.</summary>
    public static Countdown CountdownOf(int battleTimeLeft, int untilNext) =>
        battleTimeLeft >= 1 ? Countdown.UntilEnd : untilNext >= 1 ? Countdown.UntilStart : Countdown.None;

    /// <summary>Hours (whole days counted in), minutes and seconds.</summary>
    public static string Clock(int seconds) => Vorel.TimeSpanExtensions.ToStringView(TimeSpan.FromSeconds(Math.Max(0, seconds)));

    /// <summary>A border text whose "位" stands after its first character names a place still to reach: red. Else green.</summary>
    public static bool BorderIsRed(string? border) => (border?.IndexOf('位', StringComparison.Ordinal) ?? -1) > 0;

    /// <summary>The guild score shown at <paramref name="rate"/> of the way from the shown score to the new one.</summary>
    public static long CountUp(long min, long max, float rate)
    {
        var r = Math.Clamp(rate, 0f, 1f);
        return (long)Math.Floor(min + (double)r * (max - min));
    }

    public static string Points(long value) => string.Format(CultureInfo.InvariantCulture, "{0:#,0}pt", value);

    private static readonly System.Text.CompositeFormat GpCostComposite = System.Text.CompositeFormat.Parse(GpCostFormat);

    public static string GpCost(int cost) => string.Format(CultureInfo.InvariantCulture, GpCostComposite, cost);

    /// <summary>The guardian's gauge; a guardian without a known maximum shows an empty one rather than divide by 0.</summary>
    public static float HpRate(long hp, long max) => max <= 0 ? 0f : (float)Math.Clamp((double)hp / max, 0, 1);

    /// <summary>The cost of an entry option, or null for an option the guild does not offer.</summary>
    public static int? CostOf(Model.MyGuild? guild, int option) =>
        (guild?.guild_battle_costs ?? []).FirstOrDefault(c => c is not null && c.option_number == option)?.guild_battle_point_cost;

    /// <summary>The growth a repair celebrates: the last that rose, or one without a rise when none did.</summary>
    public static Model.AffectionGrowth CelebratedGrowth(Model.AffectionGrowth?[]? growths) =>
        (growths ?? []).LastOrDefault(g => g is { affection_up: true }) ?? new Model.AffectionGrowth();

    /// <summary>The barrier gauge: a full stock shows a full gauge, else the progress toward the next barrier.</summary>
    public static float BarrierGauge(int gauge, int stock, int maxStock) =>
        Math.Clamp((gauge + (stock == maxStock ? 100 : 0)) / 100f, 0f, 1f);
}
