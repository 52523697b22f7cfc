using Global.UI;

namespace Vorel.UI;

/// <summary>
/// The −1, −5, reset, +1, +5 and max buttons of a count dialog: the count kept within its bounds, the buttons that would
/// leave them forbidden (through <see cref="Forbid"/>, which may also grey the plate).
/// </summary>
public sealed class CountStepper(ButtonEvent minus1, ButtonEvent minus5, ButtonEvent reset, ButtonEvent plus1, ButtonEvent plus5, ButtonEvent max)
{
    public Action<ButtonEvent, bool> Forbid { get; init; } = (button, forbidden) => button.Taboo = forbidden;

    public int Count { get; private set; }

    /// <summary>The stepper of <paramref name="step"/> (−5, −1, +1 or +5).</summary>
    public ButtonEvent Of(int step) => step switch
    {
        -5 => minus5, -1 => minus1, 1 => plus1, 5 => plus5,
        _ => throw new ArgumentOutOfRangeException(nameof(step)),
    };

    /// <summary>The count within [<paramref name="min"/>, <paramref name="maximum"/>]; at the low bound the down buttons and reset are forbidden, at the high one the up buttons and max.</summary>
    public int Set(int value, int min, int maximum)
    {
        Count = Math.Clamp(value, min, Math.Max(min, maximum));
        foreach (var b in new[] { minus1, minus5, reset }) Forbid(b, Count == min);
        foreach (var b in new[] { plus1, plus5, max }) Forbid(b, Count >= maximum);
        return Count;
    }

    /// <summary>The count at <paramref name="value"/> with every button forbidden (nothing can be chosen).</summary>
    public void Lock(int value)
    {
        Count = value;
        foreach (var b in new[] { minus1, minus5, reset, plus1, plus5, max }) Forbid(b, true);
    }
}
