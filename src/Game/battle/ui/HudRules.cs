using System.Globalization;
using System.Numerics;

namespace BattleEngine.UI;

/// <summary>The HUD's small rules, kept apart from the widgets so they can be checked without a screen.</summary>
public static class HudRules
{
    /// <summary>Below this distance between press and release a tap counts (tap mode).</summary>
    public const float TapCancelDelta = 30f;

    /// <summary>Beyond this distance between press and release a flick counts (flick mode).</summary>
    public const float FlipDragDelta = 60f;

    /// <summary>The drive button's round hit area, in its own units.</summary>
    public const float DriveButtonRadius = 70f;

    /// <summary>A damage label's text and whether it carries the limit-break mark.</summary>
    public static (string Text, bool LimitBreak) DamageLabel(string? text, bool useLimitBreakMark)
    {
        if (text is null) return ("", false);
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return (text, false);
        return (string.Format(CultureInfo.InvariantCulture, "{0:#,0}", value), useLimitBreakMark && BattleEngine.BattleDamage.IsDamageLimitBreak(value));
    }

    /// <summary>Whether a release ends a drive request: a short tap in tap mode, a long flick otherwise.</summary>
    public static bool DriveReleased(Vector2 press, Vector2 release, bool tapMode)
    {
        var d = Vector2.Distance(press, release);
        return tapMode ? d < TapCancelDelta : d > FlipDragDelta;
    }

    public static bool InsideDriveButton(Vector2 local) => local.LengthSquared() <= DriveButtonRadius * DriveButtonRadius;

    /// <summary>Seconds of the enemy gauge's run: three per bar, three at most.</summary>
    public static float EnemyGaugeSeconds(double from, double to) => (float)Math.Min(3, Math.Abs(from - to) * 3);

    /// <summary>Seconds of a party HP gauge's run.</summary>
    public static float PartyGaugeSeconds(float fromFill, float toFill) => MathF.Max(0.1f, MathF.Abs(fromFill - toFill) * 3);

    /// <summary>
    /// How many guard-level icons show for a guard rate (1 intact or broken, 0 spent). The step is counted with a small
    /// margin so that exact multiples of a step (0.8 with five icons) do not land one icon high through rounding.
    /// </summary>
    public static int GuardLevel(double rate, int icons)
    {
        if (icons <= 0) return 0;
        var r = Math.Clamp(rate, 0, 1);
        var level = (int)Math.Ceiling((1 - r) * icons - 1e-6);
        return Math.Clamp(level, 0, icons);
    }

    /// <summary>The bar the enemy gauge shows for a value in bars: the fraction, a full bar for a positive whole number.</summary>
    public static float BarFill(double value)
    {
        if (value <= 0) return 0;
        var frac = value - Math.Floor(value);
        return frac < 1e-4 ? 1f : (float)frac;
    }

    /// <summary>Reserve bars shown beside the gauge for a value in bars.</summary>
    /// <summary>A start-up fill's final current bar: the value's fraction above one bar (a whole number a full bar).</summary>
    public static double StartupRate(double value)
    {
        if (value <= 1) return value;
        var frac = Math.Abs(value - Math.Floor(value));
        return frac < 1e-4 ? 1 : frac;
    }

    /// <summary>
    /// What the gauge shows for the tween's value <paramref name="v"/>: during a start-up (rate ≥ 0) the bar grows in
    /// proportion toward its final fill; otherwise the value itself. An empty target leaves the value as it is.
    /// </summary>
    public static double GaugeStepFill(double rate, double v, double current) => rate >= 0 && current > 0 ? rate * v / current : v;

    public static int ReserveBars(double value) => Math.Max(0, (int)Math.Ceiling(value - 1e-9) - 1);

    /// <summary>The header's ruby count: five digits with leading zeros, all digits from 100000.</summary>
    public static string Rubies(int count) => "×" + count.ToString("D5", CultureInfo.InvariantCulture);

    public static string Enemies(int count) => "×" + count.ToString(CultureInfo.InvariantCulture);

    public static string Waves(int current, int max) => string.Create(CultureInfo.InvariantCulture, $"{current}/{max}");

    /// <summary>The burn-up timer: two decimals with the point written as a double quote (12"50).</summary>
    /// <summary>Whether a tap on the drive button asks for a drive: the member in front pays for it and her troop still stands.</summary>
    public static bool DriveAsked(BattleData data) =>
        data.Players.MainPlayer is { } main && main.IsStrokePyrelPoint() && data.Wave.StrikeTroop is { IsAllDead: false };

    public static string BurnupTime(float seconds) => seconds.ToString("0.00", CultureInfo.InvariantCulture).Replace('.', '"');

    /// <summary>Another player's name or title as it must appear: markup shown as typed, controls dropped.</summary>
    public static string Literal(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        Span<char> buffer = text.Length <= 256 ? stackalloc char[text.Length] : new char[text.Length];
        var n = 0;
        foreach (var c in text)
            if (!char.IsControl(c)) buffer[n++] = c;
        return new string(buffer[..n]);
    }

    /// <summary>The retreat notice's text: the owner is named only when it is someone else.</summary>
    public static string RetreatMessage(bool ownerIsMe, string ownerName) => ownerIsMe
        ? "仲間との連絡が途絶えました。\n\nどうやらはぐれてしまったようです。\nクエストから退却します。"
        : string.Format(CultureInfo.InvariantCulture, "本討滅作戦を立案した\n{0}さん\nとの連絡が途絶えました。\n\nクエストより退却します。", Literal(ownerName));

    public const string FirstLpWarning = "残りLPの少ない魔剣があり、このままですと\n魔核停止する恐れがあります。";

    public const string SecondLpWarning = "本当に戦闘を続行しますか？\nLPが0になり魔核停止すると、修理時非常に高い確率で「蓄積された思い出すべて」を失います\n一度失われた思い出は、二度と取り戻すことはできません。\n\nこのまま戦わせて、本当に後悔しませんか？";
}
