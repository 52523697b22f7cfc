using Game.Tests.Core;
using Global.UI;
using Platform;
using Vorel.UI;

namespace Game.Tests.CoreUi.Widgets;

/// <summary>The count dialogs' stepper buttons: the count kept in its bounds, the buttons that would leave them forbidden.</summary>
public class CountStepperTests : GameEngineTest
{
    [Theory]
    // value, min, max → count, then which of −1, −5, reset, +1, +5, max are forbidden
    [InlineData(3, 1, 10, 3, "------")]
    [InlineData(-4, 1, 10, 1, "xxx---")]
    [InlineData(99, 0, 10, 10, "---xxx")]
    [InlineData(5, 0, 0, 0, "xxxxxx")]
    [InlineData(2, 1, 0, 1, "xxxxxx")]
    public void The_count_stays_in_its_bounds_and_the_buttons_past_them_are_forbidden(int value, int min, int max, int count, string forbidden)
    {
        var buttons = Enumerable.Range(0, 6).Select(i => new GameObject("B" + i).AddComponent<ButtonEvent>()).ToArray();
        var stepper = new CountStepper(buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5]);
        Assert.Equal(count, stepper.Set(value, min, max));
        Assert.Equal(forbidden, string.Concat(buttons.Select(b => b.Taboo ? 'x' : '-')));
        Assert.Same(buttons[1], stepper.Of(-5));
        Assert.Same(buttons[3], stepper.Of(1));

        stepper.Lock(1);
        Assert.All(buttons, b => Assert.True(b.Taboo));
    }
}
