/*
 * Drives the shared sort sheet as a player would, with named taps, and checks the RecipeSort that
 * comes out. A start sort is turned into the sheet's selection by ToSheet, the taps change it, and
 * on closing Read combines what is shown with the start sort. Each run ends on a direction button
 * or Cancel, which makes the sheet call back.
 */
using Game.Tests.Shell;
using Materia.UI;
using Vorel.Sort;
using Vorel.Sort.UI;

namespace Game.Tests.Screens;

/// <summary>The recipe list on the shared sort sheet: its saved sort primed, taps read back into a recipe sort.</summary>
public sealed class RecipeSortSheetTests : ShellTest
{
    /// <summary>
    /// Returns null after a cancel, and also if no tap made the sheet call back, so the callers
    /// assert non-null before reading the result.
    /// </summary>
    private RecipeSort? Run(RecipeSort start, params string[] taps)
    {
        var panel = ChoicePopupFixture.Build<SortFilterPanel>(Host, "RecipeSort");
        RecipeSort? chosen = null;
        panel.Show(RecipeSortSheet.Layout, menu =>
        {
            menu.SetSelectedContents(RecipeSortSheet.ToSheet(start));
            menu.Show((cancel, _, shown) => chosen = cancel ? null : RecipeSortSheet.Read(shown, start));
        });
        // One frame runs between showing the sheet and the first tap.
        Host.Step(1);
        foreach (var tap in taps) ChoicePopupFixture.Tap(panel, tap);
        return chosen;
    }

    [Fact]
    public void Taps_read_back_kinds_elements_order_and_direction_and_the_condition_is_kept()
    {
        var start = new RecipeSort { condition = MateriaCondition.Yes, order = RecipeSort.Order.Rarity };
        start.types.Add(MateriaType.Defense);

        var sort = Run(start, "Effect1", "Element2", "Sort2", "Ascending");
        Assert.NotNull(sort);
        // Defense came from the start sort and Attack from the tap, so a kind is added to the
        // selection rather than replacing it. Sorting first keeps the check free of the
        // collection's own order.
        Assert.Equal(new[] { MateriaType.Attack, MateriaType.Defense }, sort.types.Order());
        Assert.Equal(new[] { Element.Water }, sort.elements.ToArray());
        Assert.Equal((RecipeSort.Order.Quantity, false, MateriaCondition.Yes), (sort.order, sort.reverse, sort.condition));
    }

    [Fact]
    public void Untouched_it_hands_back_the_saved_sort_and_a_cancel_hands_back_nothing()
    {
        var start = new RecipeSort { order = RecipeSort.Order.Quantity, reverse = false };
        start.elements.Add(Element.Fire);
        // Ascending is tapped only to close the sheet; it matches the saved reverse of false, so
        // nothing should differ.
        var same = Run(start, "Ascending");
        Assert.NotNull(same);
        Assert.Equal((RecipeSort.Order.Quantity, false, 0), (same.order, same.reverse, same.types.Count));
        Assert.Equal([Element.Fire], same.elements);

        Assert.Null(Run(start, "Sort1", "Cancel"));
    }

    /// <summary>
    /// The switch goes round All, Yes, No and back to All, so from No two taps reach Yes.
    /// </summary>
    [Theory]
    [InlineData(MateriaCondition.All, 1, MateriaCondition.Yes)]
    [InlineData(MateriaCondition.Yes, 1, MateriaCondition.No)]
    [InlineData(MateriaCondition.No, 2, MateriaCondition.Yes)]
    public void The_condition_switch_starts_on_the_saved_condition_and_each_tap_steps_it(MateriaCondition saved, int taps, MateriaCondition expected)
    {
        var start = new RecipeSort { condition = saved };
        var sort = Run(start, [.. Enumerable.Repeat("EffectCondition", taps).Append("Descending")]);
        Assert.NotNull(sort);
        Assert.Equal(expected, sort.condition);
    }
}
