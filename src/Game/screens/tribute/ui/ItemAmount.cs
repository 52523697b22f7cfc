namespace Tribute.UI;

/// <summary>
/// The numbers of the present quantity dialog: a present is always whole steps of the item's <c>min_unit</c>, never
/// touching the <c>min_quantity</c> the player keeps. A step below 1 (a broken record) leaves nothing to give rather
/// than dividing by it.
/// </summary>
public sealed class ItemAmount
{
    /// <summary>The step.</summary>
    public int Minimum { get; private set; }

    /// <summary>The most that can be given, a whole number of steps.</summary>
    public int Maximum { get; private set; }

    /// <summary>The steps chosen.</summary>
    public int Unit { get; private set; }

    /// <summary>The quantity shown and confirmed.</summary>
    public int Amount { get; private set; }

    public float SliderValue { get; private set; }
    public bool SliderEnabled { get; private set; }

    private bool NoStep => Minimum < 1;

    public bool MinusForbidden => Amount <= Minimum;
    public bool PlusForbidden => NoStep || (long)Minimum * (Unit + 1) > Maximum;
    public bool OkForbidden => Unit == 0;

    /// <summary>Opens on one step when at least one can be given, else on none.</summary>
    public void Open(int quantity, int minQuantity, int minUnit)
    {
        var above = Math.Max(0, quantity - minQuantity);
        Minimum = Math.Max(0, minUnit);
        Maximum = NoStep ? 0 : above / Minimum * Minimum;
        Unit = !NoStep && Maximum >= Minimum ? 1 : 0;
        Refresh(sliderChange: true);
    }

    /// <summary>One step less; a refused button takes no tap.</summary>
    public void Minus()
    {
        if (MinusForbidden) return;
        Unit--;
        Refresh(sliderChange: true);
    }

    /// <summary>One step more; a refused button takes no tap.</summary>
    public void Plus()
    {
        if (PlusForbidden) return;
        Unit++;
        Refresh(sliderChange: true);
    }

    /// <summary>The player drags to <paramref name="value"/> (0 to 1): the nearest step, halves to even; the slider stays where it was dragged.</summary>
    public void Drag(float value)
    {
        SliderValue = value;
        Unit = NoStep ? 0 : (int)MathF.Round((value * (Maximum - Minimum) + Minimum) / Minimum, MidpointRounding.ToEven);
        Refresh(sliderChange: false);
    }

    /// <summary>The drag ends: the slider snaps to the chosen step.</summary>
    public void FinishDrag() => Refresh(sliderChange: true);

    private void Refresh(bool sliderChange)
    {
        Unit = NoStep ? 0 : Math.Max(0, Unit);
        Amount = Unit * Minimum;
        if (Amount > Maximum)
        {
            Unit = Maximum / Minimum;
            Amount = Unit * Minimum;
        }
        if (!sliderChange) return;
        if (Amount >= Minimum && Amount > 0 && Minimum != Maximum) (SliderValue, SliderEnabled) = ((float)(Amount - Minimum) / (Maximum - Minimum), true);
        else if (Amount >= Minimum && Amount > 0) (SliderValue, SliderEnabled) = (1f, false);
        else (SliderValue, SliderEnabled) = (0f, false);
    }
}
