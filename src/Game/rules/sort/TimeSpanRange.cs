using System.Globalization;

namespace Vorel.Sort.Interfaces;

/// <summary>The daily window in which an effect is in force, from two time-of-day texts.</summary>
public sealed class TimeSpanRange
{
    public readonly bool alwaysEffect;
    public readonly TimeSpan start;
    public readonly TimeSpan end;

    /// <summary>The whole hours of the day the window touches; the hour the window ends in is not listed.</summary>
    public readonly int[] RangeInHourNums;

    public TimeSpanRange(string? startText, string? endText)
    {
        alwaysEffect = string.IsNullOrEmpty(startText) && string.IsNullOrEmpty(endText);
        start = Parse(startText);
        end = Parse(endText);
        // A window that ends before it starts runs past midnight.
        if (start > end) end += TimeSpan.FromDays(1);
        var count = Math.Max(0, end.Hours + 24 * end.Days - start.Hours);
        RangeInHourNums = new int[count];
        for (var i = 0; i < count; i++) RangeInHourNums[i] = (start.Hours + i) % 24;
    }

    // The master data hold valid times or empty texts; anything else reads as midnight rather than throwing.
    private static TimeSpan Parse(string? text) =>
        !string.IsNullOrEmpty(text) && TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out var value) ? value : TimeSpan.Zero;
}
