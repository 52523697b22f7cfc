using System.Globalization;
using Platform;

namespace Vorel;

/// <summary>Countdown formats; every number has at least two digits.</summary>
public static class TimeSpanExtensions
{
    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static int WholeHours(TimeSpan span) => span.Days * 24 + span.Hours;

    /// <summary>Hours including whole days: 1 day 2 h 3 min 4 s is "26:03:04".</summary>
    public static string ToStringView(this TimeSpan span) =>
        F("{0:D2}:{1:D2}:{2:D2}", WholeHours(span), span.Minutes, span.Seconds);

    /// <summary>"mm:ss" under an hour, else <see cref="ToStringView"/>.</summary>
    public static string ToShortView(this TimeSpan span) =>
        WholeHours(span) > 0 ? span.ToStringView() : F("{0:D2}:{1:D2}", span.Minutes, span.Seconds);

    /// <summary>Hours of the day only (whole days dropped), for offers shorter than a day.</summary>
    public static string ToShortHourView(this TimeSpan span) =>
        F("{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);

    /// <summary>
    /// Days and hours from 100 hours on; hours and minutes from 100 minutes on; else minutes and seconds.
    /// The formats are the caller's.
    /// </summary>
    public static string ToSaleView(this TimeSpan span, string daysFormat, string hoursFormat, string minutesFormat)
    {
        if ((long)span.TotalHours >= 100) return F(daysFormat, span.Days, span.Hours);
        if ((long)span.TotalMinutes >= 100) return F(hoursFormat, (long)span.TotalHours, span.Minutes);
        return F(minutesFormat, (long)span.TotalMinutes, span.Seconds);
    }
}

/// <summary>Unix times from the server and their conversion to the device's local time.</summary>
public static class DateTimeExtensions
{
    public static readonly DateTime unixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // The device's zone, since times on screen are the player's local times; measured once on first use, so a
    // time-zone change later in the run is not followed.
    private static readonly Lazy<TimeSpan> LocalOffset = new(() =>
        TimeZoneInfo.Local.GetUtcOffset(Engine.HasCurrent ? ServerClock.UtcNow : unixEpoch));

    /// <summary>Local time minus UTC on this device.</summary>
    public static TimeSpan utcEnc => LocalOffset.Value;

    /// <summary>Whole seconds since the epoch, truncated toward zero.</summary>
    public static int UnixTime(this DateTime date) => (int)(date.ToUniversalTime() - unixEpoch).TotalSeconds;

    public static DateTime EpochAddSeconds(double seconds) => unixEpoch.AddSeconds(seconds);

    /// <summary>A UTC time from the server shown in the device's local time.</summary>
    public static DateTime ConvertCurrent(this DateTime date) => DateTime.SpecifyKind(date + utcEnc, DateTimeKind.Local);
}

/// <summary>Number helpers for whole numbers; numbers are written in the invariant culture.</summary>
public static partial class IntExtension
{
    /// <summary>Splits seconds into days, hours of the day, minutes and seconds (truncating).</summary>
    public static void TimeValueSplit(this int seconds, out int day, out int hor, out int min, out int sec)
    {
        day = seconds / 86400;
        hor = seconds / 3600 - day * 24;
        min = seconds / 60 - seconds / 3600 * 60;
        sec = seconds % 60;
    }

    public static string To1000Separator(this int value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    public static string To1000Separator(this long value) => value.ToString("#,0", CultureInfo.InvariantCulture);
}

/// <summary>Number helpers for fractional numbers.</summary>
#pragma warning disable IDE1006 // the game's name for these helpers, kept so call sites read as the rest of the game
public static class doubleExtension
#pragma warning restore IDE1006
{
    public static string To1000Separator(this double value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    public static string ToMaterialWeaghtString(this double value) => value.ToString("F1", CultureInfo.InvariantCulture) + " g";

    public static string ToMaterialPurityString(this double value) => value.ToString("F2", CultureInfo.InvariantCulture) + "%";

    /// <summary>The crystal screens' cells write the weight tight to its unit (12.3g), the gacha's detail with a space.</summary>
    public static string ToMaterialWeightCell(this double value) => value.ToString("F1", CultureInfo.InvariantCulture) + "g";
}
