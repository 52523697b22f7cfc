using System.Globalization;

namespace Vorel.Sort.Interfaces;

/// <summary>The daily window in which an effect is in force, from two time-of-day texts.</summary>
public sealed class TimeSpanRange
{
    public readonly bool alwaysEffect;
    public readonly TimeSpan start;
    public readonly TimeSpan end;

    public TimeSpanRange(string? startText, string? endText)
    {
        alwaysEffect = string.IsNullOrEmpty(startText) && string.IsNullOrEmpty(endText);
        start = Parse(startText);
        end = Parse(endText);
        // A window that ends before it starts runs past midnight.
        if (end < start) end += TimeSpan.FromDays(1);
    }

    private static TimeSpan Parse(string? text) =>
        !string.IsNullOrEmpty(text) && TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out var value) ? value : TimeSpan.Zero;
}
