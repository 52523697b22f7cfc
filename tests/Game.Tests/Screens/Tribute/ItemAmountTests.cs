/*
 * Checks the arithmetic behind the quantity dialog with no widgets involved. Opened makes an
 * ItemAmount from the quantity held, the quantity kept and the step size, and State packs the
 * amount, the three refusals and the slider's flag into one tuple. The tests then press, drag and
 * compare the whole tuple, so a flag that changes by mistake also fails.
 */
using Tribute.UI;

namespace Game.Tests.Screens.Tribute;

/// <summary>The present quantity dialog's numbers: whole steps above what the player keeps, the buttons' refusals and the slider.</summary>
public sealed class ItemAmountTests
{
    private static ItemAmount Opened(int quantity, int minQuantity, int minUnit)
    {
        var amount = new ItemAmount();
        amount.Open(quantity, minQuantity, minUnit);
        return amount;
    }

    private static (int Amount, bool Minus, bool Plus, bool Ok, bool Slider) State(ItemAmount a) =>
        (a.Amount, a.MinusForbidden, a.PlusForbidden, a.OkForbidden, a.SliderEnabled);

    /// <summary>
    /// Columns: case name, quantity held, quantity kept, step, expected maximum, then the tuple in
    /// State's order. For 25, 3 and 5, the 22 above the floor hold four whole steps, hence 20.
    /// </summary>
    public static TheoryData<string, int, int, int, int, (int, bool, bool, bool, bool)> Openings() => new()
    {
        // 25 held, 3 kept, steps of 5: at most 20, opening on one step.
        { "steps above the floor", 25, 3, 5, 20, (5, true, false, false, true) },
        { "less than one step", 7, 0, 10, 0, (0, true, true, true, false) },
        { "nothing above the floor", 3, 3, 1, 0, (0, true, true, true, false) },
        { "one step exactly", 10, 0, 10, 10, (10, true, true, false, false) },
        { "no step at all", 50, 0, 0, 0, (0, true, true, true, false) },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void The_dialog_opens_on_one_step_when_one_can_be_given(string name, int quantity, int minQuantity, int minUnit, int maximum, (int, bool, bool, bool, bool) state)
    {
        var a = Opened(quantity, minQuantity, minUnit);
        Assert.True(maximum == a.Maximum, name);
        Assert.Equal(state, State(a));
    }

    [Fact]
    public void Plus_stops_at_the_most_and_minus_at_one_step()
    {
        var a = Opened(25, 3, 5);
        // From 5, three presses reach 20 and the other three must change nothing; the way down
        // mirrors this.
        for (var i = 0; i < 6; i++) a.Plus();
        Assert.Equal((20, false, true, false, true), State(a));
        Assert.Equal(1f, a.SliderValue);
        for (var i = 0; i < 6; i++) a.Minus();
        Assert.Equal((5, true, false, false, true), State(a));
        Assert.Equal(0f, a.SliderValue);
    }

    [Theory]
    [InlineData(0.5f, 10)]   // 2.5 steps, halves to even
    [InlineData(0.75f, 15)]  // 3.25 steps
    [InlineData(1f, 20)]
    [InlineData(0f, 5)]
    public void A_drag_takes_the_nearest_step_and_snaps_when_it_ends(float value, int amount)
    {
        var a = Opened(25, 3, 5);
        a.Drag(value);
        // The slider's 0 to 1 spans 5 to 20, so 0.5 means 12.5, or 2.5 steps, which rounds to 2
        // and gives 10.
        Assert.Equal(amount, a.Amount);
        Assert.Equal(value, a.SliderValue);
        a.FinishDrag();
        // During the drag the slider keeps the raw value; ending it moves the slider to the
        // amount's own place, for 10 at (10 - 5) / 15, a third.
        Assert.Equal((amount - 5) / 15f, a.SliderValue);
    }

    [Fact]
    public void Nothing_to_give_stays_nothing_whatever_is_pressed()
    {
        var a = Opened(50, 0, 0);
        a.Plus();
        a.Drag(1f);
        Assert.Equal((0, true, true, true, false), State(a));
    }
}
