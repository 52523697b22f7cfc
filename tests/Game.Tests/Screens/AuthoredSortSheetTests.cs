/*
 * Drives the sort sheets built from their prefabs and checks the sort they hand back.
 * ChoicePopupFixture builds a sheet, and its Tap finds a button by object name, inactive ones
 * included, and invokes its click directly, so these tests depend on the names in the prefabs. The
 * recipe, crystal and job sheets open through a SortFilterPanel method that takes a starting sort
 * and a callback, and a tap on Ascending or Descending sets the direction and closes with the
 * result. The event quest menu is used without the panel and closes with Ok. The starting sort
 * must come out unchanged, because the menus edit a copy.
 */
using Game.Tests.Shell;
using Materia.UI;
using Vorel.Sort;
using Vorel.Sort.UI;

namespace Game.Tests.Screens;

/// <summary>The authored sort sheets: taps on their blocks go to their menus (recipe, crystal, event quest), which hand
/// back an edited copy of the screen's sort.</summary>
public sealed class AuthoredSortSheetTests : ShellTest
{
    /// <summary>
    /// Opens the recipe sheet on the given sort, lets a frame pass so the sheet is ready, then
    /// plays the taps in order. The result stays null until a tap closes the sheet with a sort, so
    /// the last tap has to be a direction for a result to come back.
    /// </summary>
    private RecipeSort? Run(RecipeSort start, params string[] taps)
    {
        var panel = ChoicePopupFixture.Prefab<SortFilterPanel>(Host, "SortRecipeMenu");
        RecipeSort? chosen = null;
        panel.ShowRecipe(start, sort => chosen = sort);
        Host.Step(1);
        foreach (var tap in taps) ChoicePopupFixture.Tap(panel, tap);
        return chosen;
    }

    [Fact]
    public void Taps_read_back_kinds_elements_order_and_direction_and_the_condition_is_kept()
    {
        var start = new RecipeSort { condition = MateriaCondition.Yes, order = RecipeSort.Order.Rarity };
        start.types.Add(MateriaType.Defense);

        // Effect1 adds Attack to the saved Defense, Element2 adds Water, Sort2 picks Quantity, and
        // Ascending closes with reverse false. The condition is not tapped, so Yes must survive.
        var sort = Run(start, "Effect1", "Element2", "Sort2", "Ascending");
        Assert.NotNull(sort);
        // The types are sorted before comparing, so the order in which they were added does not
        // matter.
        Assert.Equal(new[] { MateriaType.Attack, MateriaType.Defense }, sort.types.Order());
        Assert.Equal(new[] { Element.Water }, sort.elements.ToArray());
        Assert.Equal((RecipeSort.Order.Quantity, false, MateriaCondition.Yes), (sort.order, sort.reverse, sort.condition));
        // The screen's own sort is not the one edited.
        Assert.Equal((RecipeSort.Order.Rarity, 1), (start.order, start.types.Count));
    }

    [Fact]
    public void Untouched_it_hands_back_the_saved_sort_and_a_cancel_hands_back_nothing()
    {
        var start = new RecipeSort { order = RecipeSort.Order.Quantity, reverse = false };
        start.elements.Add(Element.Fire);
        // A direction has to be tapped to close the sheet; Ascending matches the saved reverse of
        // false, so nothing differs from the start.
        var same = Run(start, "Ascending");
        Assert.NotNull(same);
        Assert.Equal((RecipeSort.Order.Quantity, false, 0), (same.order, same.reverse, same.types.Count));
        Assert.Equal([Element.Fire], same.elements);

        // Sort1 changes the edited copy first, which shows that Cancel drops a pending edit
        // instead of handing it back.
        Assert.Null(Run(start, "Sort1", "Cancel"));
    }

    /// <summary>
    /// The switch goes round from All to Yes to No and back to All. Starting on No, two taps pass
    /// through All and end on Yes. The closing Descending is appended because the condition is read
    /// from the sort handed back.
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

    [Fact]
    public void The_crystal_sheet_presses_the_all_button_exactly_while_its_row_is_empty()
    {
        var panel = ChoicePopupFixture.Prefab<SortFilterPanel>(Host, "SortMateriaMenu");
        MateriaSort? chosen = null;
        var start = new MateriaSort { order = MateriaSort.Order.Weight };
        start.weaponTypes.Add(WeaponType.Axe);
        panel.ShowMateria(start, sort => chosen = sort);
        Host.Step(1);
        var menu = panel.Materia!;
        // The starting sort has a weapon type but no element and no effect kind, so both all
        // buttons begin pressed: the weapon filter does not count towards either row.
        Assert.True(menu.elementAll!.PressShown && menu.materiaAll!.PressShown);
        Assert.True(menu.sortMaterias.Single(b => b.PressShown).order == MateriaSort.Order.Weight);
        ChoicePopupFixture.Tap(panel, "Element1");
        ChoicePopupFixture.Tap(panel, "Element3");
        Assert.False(menu.elementAll.PressShown);
        // A pressed value is taken out; the all button empties the row.
        ChoicePopupFixture.Tap(panel, "Element1");
        // Element1 and Element3 were added, and the second tap on Element1 took it out again,
        // leaving Wind.
        Assert.Equal([Element.Wind], menu.Model.elements);
        ChoicePopupFixture.Tap(panel, "Element0");
        Assert.True(menu.elementAll.PressShown && menu.Model.elements.Count == 0);
        ChoicePopupFixture.Tap(panel, "Sort2");
        ChoicePopupFixture.Tap(panel, "Descending");
        Assert.Equal((MateriaSort.Order.Level, true), (chosen!.order, chosen.reverse));
        // The sheet was not asked to change the weapon types, so Axe has to travel through the
        // copy to the result.
        Assert.Equal([WeaponType.Axe], chosen.weaponTypes);
    }

    [Fact]
    public void A_crystal_lists_saved_record_round_trips_through_the_crystal_menus_model_keeping_its_weapon_filter()
    {
        // The effect kinds are bits: 1 << 3 | 1 << 5 is 8 + 32 = 40 and reads back as HP and
        // Bonus. An element value of 1 reads as an empty list, effectConditional 2 as No, and sort
        // 4 as Weight.
        var saved = new SortFilterDataMateria { effectType = 1 << 3 | 1 << 5, effectConditional = 2, element = 1, weapon = 1 << 4, sort = 4, order = Order.Ascending };
        var sort = CrystalSort.From(saved);
        Assert.Equal([MateriaType.HP, MateriaType.Bonus], sort.types.Order());
        Assert.Equal((MateriaCondition.No, MateriaSort.Order.Weight, false), (sort.condition, sort.order, sort.reverse));
        Assert.Empty(sort.elements);
        // Into receives the saved record as well as the sort, and the outcome must equal the
        // record, weapon bits included.
        Assert.Equal(saved, CrystalSort.Into(sort, saved));
        // A record out of range (an older file, a missing block's -1) gives the defaults, never a throw.
        var odd = CrystalSort.From(new SortFilterDataMateria { effectType = -1, element = 0, effectConditional = 9, sort = 99 });
        Assert.Equal((0, 0, MateriaCondition.All, MateriaSort.Order.Effect), (odd.types.Count, odd.elements.Count, odd.condition, odd.order));
    }

    [Fact]
    public void The_event_quest_sheet_chooses_one_period_drawn_over_its_neighbours_and_any_bonuses()
    {
        var menu = ChoicePopupFixture.Prefab<EventQuestMenu>(Host, "SortEventQuestMenu");
        // The fixture builds the menu inactive, and there is no panel here to open it, so the test
        // activates it itself.
        menu.GameObject.SetActive(true);
        EventQuestSort? handed = null;
        var start = new EventQuestSort();
        menu.onClose = sort => handed = sort;
        menu.SetUp(start);
        // Bonus0 is tapped twice and so cancels itself out, which leaves Bonus2, the Item bonus,
        // as the one chosen.
        foreach (var tap in new[] { "Period1", "Bonus0", "Bonus2", "Bonus0" }) ChoicePopupFixture.Tap(menu, tap);
        var period = menu.selectPeriod.Single(b => b.PressShown);
        Assert.Equal(EventQuestSort.Order.Limited, period.period);
        // The pressed period must be the last child of its parent, since later siblings are drawn
        // on top and the button overlaps its neighbours.
        Assert.Same(period.Transform, period.Transform.Parent!.GetChild(period.Transform.Parent.ChildCount - 1));
        ChoicePopupFixture.Tap(menu, "Ok");
        Assert.Equal(EventQuestSort.Order.Limited, handed!.order);
        Assert.Equal([Bonus.Item], handed.bonuses);
        Assert.Empty(start.bonuses);
        ChoicePopupFixture.Tap(menu, "Cancel");
        // The variable held a sort after Ok, so null here proves that Cancel calls onClose with
        // null instead of staying silent.
        Assert.Null(handed);
    }

    [Fact]
    public void The_awakening_job_sheet_never_offers_the_affinity_order_and_its_elements_are_one_at_a_time()
    {
        var panel = ChoicePopupFixture.Prefab<SortFilterPanel>(Host, "SortJobMenu");
        JobSort? chosen = null;
        // A stored setting may still name the hidden key: its button hides, the copy keeps it until another is chosen.
        var start = new JobSort { order = JobSort.Order.Good };
        // The last argument names the order to hide, and the panel deactivates that button without
        // touching the order stored in the sort.
        panel.ShowJob(start, sort => chosen = sort, global::Potential.UI.JobSort.Hidden);
        Host.Step(1);
        var menu = panel.Job!;
        var good = menu.selectJobs.Single(b => b.order == JobSort.Order.Good);
        Assert.False(good.GameObject.ActiveSelf);
        Assert.Equal(JobSort.Order.Good, menu.Model.order);
        ChoicePopupFixture.Tap(panel, "Element1");
        ChoicePopupFixture.Tap(panel, "Element2");
        // The job sort holds a single element, not a list, so Element2 replaces the earlier choice
        // of Element1 and exactly one element button stays pressed.
        Assert.Equal(Element.Water, menu.Model.element);
        Assert.Single(menu.selectElements, b => b.PressShown);
        Assert.False(menu.selectAll!.PressShown);
        // One weapon type at a time too; the all button clears both rows.
        Assert.Equal(12, menu.selectTypes.Length);
        ChoicePopupFixture.Tap(panel, "Type1");
        ChoicePopupFixture.Tap(panel, "Type3");
        Assert.Equal(WeaponType.Katana, menu.Model.type);
        Assert.Single(menu.selectTypes, b => b.PressShown);
        // The limit switch, drawn from the sheet's atlas: lit while on.
        var limit = menu.limit!;
        Assert.Equal(("sort_toggle_off", false), (limit.Sprite?.Name, menu.Model.limit));
        ChoicePopupFixture.Tap(panel, "Limit");
        Assert.Equal(("sort_toggle_on", true), (limit.Sprite?.Name, menu.Model.limit));
        ChoicePopupFixture.Tap(panel, "Sort4");
        ChoicePopupFixture.Tap(panel, "Ascending");
        // Everything chosen along the way comes back together: Sort4 replaces the hidden order
        // with Get, and Ascending closes with reverse false. The starting sort still names Good
        // afterwards.
        Assert.Equal((JobSort.Order.Get, Element.Water, WeaponType.Katana, true, false), (chosen!.order, chosen.element, chosen.type, chosen.limit, chosen.reverse));
        Assert.Equal(JobSort.Order.Good, start.order);
    }
}
