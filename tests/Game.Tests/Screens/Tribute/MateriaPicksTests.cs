/*
 * Checks which crystals MateriaPicks accepts and how it numbers them, then the two static rules
 * behind the OK button. Tap takes an id with its protected and worn flags, and returns whether the
 * tap was accepted. Tapping a picked id takes it out again, and the numbers always follow the
 * order of those left.
 */
using Tribute.UI;

namespace Game.Tests.Screens.Tribute;

/// <summary>The crystals chosen for a present: numbered in the order picked, at most ten, never protected or worn ones.</summary>
public sealed class MateriaPicksTests
{
    [Fact]
    public void Picks_are_numbered_in_order_and_a_removal_renumbers_the_rest()
    {
        var picks = new MateriaPicks();
        foreach (var id in new[] { 1, 2, 3 }) Assert.True(picks.Tap(id, false, false));
        Assert.True(picks.Tap(2, false, false));
        // With 2 taken out, 3 moves up from third to second; 0 means not picked.
        Assert.Equal((1, 0, 2), (picks.NumberOf(1), picks.NumberOf(2), picks.NumberOf(3)));
        // Protecting a crystal already picked drops it, which leaves 3 as number one.
        picks.Protected(1);
        Assert.Equal(new[] { 3 }, picks.Ids);
        Assert.Equal(1, picks.NumberOf(3));
    }

    [Fact]
    public void An_eleventh_a_protected_and_a_worn_pick_are_refused_and_change_nothing()
    {
        var picks = new MateriaPicks();
        for (var id = 1; id <= 10; id++) picks.Tap(id, false, false);
        foreach (var (id, protect, worn) in new[] { (11, false, false), (12, true, false), (13, false, true) })
        {
            Assert.False(picks.Tap(id, protect, worn));
            Assert.Equal(10, picks.Ids.Count);
        }
        // Taking 5 out frees a place, and 11 joins at the end as number 10 rather than in the gap.
        picks.Tap(5, false, false);
        Assert.True(picks.Tap(11, false, false));
        Assert.Equal(10, picks.NumberOf(11));
        // Below ten, protected and worn are still refused.
        picks.Tap(11, false, false);
        // Only nine are picked here, so the refusal must come from the flag and not from the
        // limit.
        Assert.False(picks.Tap(12, true, false));
        Assert.False(picks.Tap(13, false, true));
    }

    [Theory]
    [InlineData(new[] { 1, 2 }, false, 2, false, false)]
    [InlineData(new[] { 1, 3 }, true, 2, false, true)]
    [InlineData(new[] { 4 }, true, 1, true, false)]
    [InlineData(new int[0], false, 0, false, true)]
    public void A_rare_crystal_keeps_the_ok_refused_until_ticked(int[] rarities, bool needsTick, int chosen, bool ticked, bool refused)
    {
        Assert.Equal(needsTick, MateriaPicks.NeedsTick(rarities));
        // OK is refused when nothing is chosen, or when a needed tick is missing.
        Assert.Equal(refused, MateriaPicks.OkForbidden(chosen, needsTick, ticked));
    }
}
