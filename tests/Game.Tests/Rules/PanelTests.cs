using Platform;
using Vorel.Sort;
using Vorel.Sort.UI;

namespace Game.Tests.Rules;

public class PanelTests
{
    private static SortFilterMenu Menu() => new(
        new SortFilterContent(SortFilterMenu.ContentType.Elements, new MultiToggleState()),
        new SortFilterContent(SortFilterMenu.ContentType.Weapons, new MultiToggleState(), new OnOffStateButton()),
        new SortFilterContent(SortFilterMenu.ContentType.Sort, new ToggleState()));

    private static SortFilterContent Block(SortFilterMenu menu, SortFilterMenu.ContentType type) => menu.GetTargetContent(type)!;

    [Fact]
    public void A_second_show_is_refused_until_the_close_animation_has_ended()
    {
        using var log = new LogCapture();
        var menu = Menu();
        var calls = new List<(bool Cancel, Order Order)>();
        var refusedInside = false;
        menu.Show((cancel, order, m) =>
        {
            calls.Add((cancel, order));
            m.Show(null);
            refusedInside = m.isShowing;
        });
        menu.Show((_, _, _) => calls.Add((false, Order.Ascending)));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("already opened SortFilterMenu.", StringComparison.Ordinal));
        menu.OnAscending();
        menu.OnCancel();
        Assert.Equal([(false, Order.Ascending), (true, Order.Ascending)], calls);
        Assert.True(refusedInside && menu.Canceled);
        menu.OnCloseAnimationEnd();
        Assert.False(menu.isShowing || menu.Active);
    }

    [Fact]
    public void Cancel_before_any_close_reports_descending()
    {
        var menu = Menu();
        Order? seen = null;
        menu.Show((cancel, order, _) => seen = cancel ? order : null);
        menu.OnCancel();
        Assert.Equal(Order.Descending, seen);
    }

    [Fact]
    public void The_element_and_weapon_blocks_follow_each_other()
    {
        var menu = Menu();
        menu.Show(null);
        var elements = Block(menu, SortFilterMenu.ContentType.Elements);
        var weapons = Block(menu, SortFilterMenu.ContentType.Weapons);
        Assert.True(menu.NeedElementWeaponSpecialCheck);

        // A weapon type chosen while elements show their none toggle empties the elements.
        weapons.Click(3);
        Assert.Equal((0, 1 << 3), (elements.SelectedToggle, weapons.SelectedToggle));
        // A specific element is never changed by a weapons change.
        elements.Click(2);
        weapons.Click(4);
        Assert.Equal(1 << 2, elements.SelectedToggle);
        // The none toggle of elements resets the weapons block.
        elements.Click(0);
        Assert.Equal((1, 1), (elements.SelectedToggle, weapons.SelectedToggle));
        // The none toggle of weapons while elements are empty puts elements back to none.
        weapons.Click(5);
        Assert.Equal(0, elements.SelectedToggle);
        weapons.Click(0);
        Assert.Equal((1, 1), (elements.SelectedToggle, weapons.SelectedToggle));
    }

    [Fact]
    public void A_panel_without_both_blocks_ignores_the_coupling_and_reports_missing_blocks()
    {
        using var log = new LogCapture();
        var menu = new SortFilterMenu(new SortFilterContent(SortFilterMenu.ContentType.Weapons, new MultiToggleState()));
        menu.Show(null);
        menu.GetTargetContent(SortFilterMenu.ContentType.Weapons)!.Click(2);
        Assert.False(menu.NeedElementWeaponSpecialCheck);
        Assert.Equal((-1, 0, false), (menu.GetTargetContentSelected(SortFilterMenu.ContentType.Elements),
            menu.GetContentFilterFlag(SortFilterMenu.ContentType.Elements), menu.SetContentSelected(SortFilterMenu.ContentType.Sort, 1, false)));
        Assert.Equal(-1, menu.GetContentUniquePartsState<OnOffStateButton>(SortFilterMenu.ContentType.EffectTimes));
        Assert.True(log.Contains(LogLevel.Error, "target content not found. (EffectTimes)"));
        Assert.Equal(-1, menu.GetContentUniquePartsState<OnOffStateButton>(SortFilterMenu.ContentType.Weapons));
    }

    [Fact]
    public void Headers_are_numbered_with_circled_digits_and_a_number_past_twenty_is_refused()
    {
        using var log = new LogCapture();
        var menu = Menu();
        Assert.Equal(["①", "②", "③"], menu.Contents.Select(c => c.HeaderNumberText));
        var block = menu.Contents[0];
        block.SetHeaderNumber(21);
        Assert.Equal("①", block.HeaderNumberText);
        Assert.True(log.Contains(LogLevel.Error, "over header number char array length. (21)"));
        Assert.Equal("\u3000", SortFilterContent.numberChar[0]);
        Assert.Equal("⑳", SortFilterContent.numberChar[20]);
    }

    [Fact]
    public void State_buttons_step_and_report_changes()
    {
        var onOff = new OnOffStateButton(OnOffStateButton.Step.Undefined);
        var seen = new List<OnOffStateButton.Step>();
        onOff.OnChange += seen.Add;
        onOff.OnSelectThis();
        Assert.Equal([OnOffStateButton.Step.Undefined], seen);
        onOff.SetStatus(1);
        onOff.OnSelectThis();
        Assert.Equal(OnOffStateButton.Step.OFF, onOff.NowStep);
        Assert.Equal(2, seen.Count);

        var three = new ThreeStepStateButton();
        three.SetStatus(2);
        Assert.Equal(ThreeStepStateButton.Step.Non, three.CurrentStep);
        three.SetStatus(-1);
        Assert.Equal(ThreeStepStateButton.Step.OFF, three.CurrentStep);
        three.SetStatus(7);
        Assert.Equal(ThreeStepStateButton.Step.OFF, three.CurrentStep);
        three.OnNextStep();
        three.OnNextStep();
        three.OnNextStep();
        Assert.Equal(ThreeStepStateButton.Step.OFF, three.CurrentStep);
    }

    [Fact]
    public void The_picture_panel_disables_its_time_toggles_while_in_force_now_is_on()
    {
        var button = new OnOffStateButton();
        var menu = new SortFilterMenu(new SortFilterContent(SortFilterMenu.ContentType.EffectTimes, new MultiToggleState(), button));
        var data = default(SortFilterDataPicture);
        data.Clear();
        data.inActiveEffect = 1;
        menu.ShowTypePicture(data, null);
        var times = menu.GetTargetContent(SortFilterMenu.ContentType.EffectTimes)!;
        Assert.False(times.Toggle.Enabled);
        button.OnSelectThis();
        Assert.True(times.Toggle.Enabled);
        var back = default(SortFilterDataPicture);
        menu.GenerateSortFilterDataPicture(ref back);
        Assert.Equal(0, back.inActiveEffect);
    }

    [Fact]
    public void A_menu_edits_a_copy_and_hands_nothing_over_on_cancel()
    {
        SortButton<Element>[] all = [new(Element.None)];
        SortButton<Rank>[] ranks = [new(Rank.A), new(Rank.S)];
        SortButton<Element>[] elements = [new(Element.Fire), new(Element.Water)];
        SortButton<WeaponSort.Order>[] orders = [new(WeaponSort.Order.Level), new(WeaponSort.Order.Get)];
        var categories = new SortFilterContent(SortFilterMenu.ContentType.EffectCategorys, new MultiToggleState());
        var menu = new WeaponMenu(all, ranks, elements, [], orders, [], categories);
        var screen = new WeaponSort { order = WeaponSort.Order.Get };
        screen.skillCategories.UnionWith([SkillCategory.Attack, SkillCategory.HP]);
        WeaponSort? handed = new();
        menu.onClose = s => handed = s;

        menu.Setup(screen, disableRank: true, disableOrders: [WeaponSort.Order.Get]);
        Assert.Equal(0b1010, categories.SelectedToggle);
        Assert.False(orders[1].Active);
        Assert.True(orders[1].Pressed && all[0].Pressed);
        menu.OnRank(ranks[1]);
        menu.OnElement(elements[0]);
        menu.OnSKill();
        Assert.False(all[0].Pressed);
        menu.SelectAll();
        Assert.Single(menu.Model.ranks);
        Assert.True(all[0].Pressed);
        menu.OnCancel();
        Assert.Null(handed);
        Assert.Empty(screen.ranks);
        Assert.Equal(Switch.None, screen.skill);

        menu.Setup(screen);
        categories.Click(2);
        menu.OnWeapon(orders[0]);
        menu.OnClose(false);
        Assert.NotSame(screen, handed);
        Assert.Equal((WeaponSort.Order.Level, false), (handed!.order, handed.reverse));
        Assert.Equal([SkillCategory.Attack, SkillCategory.Defense, SkillCategory.HP], handed.skillCategories.Order());
        Assert.Equal(WeaponSort.Order.Get, screen.order);

        var empty = new WeaponMenu([], [], [], [], [], [], null);
        empty.Setup(new WeaponSort());
        Assert.Equal(1, new SortFilterContent(SortFilterMenu.ContentType.EffectCategorys, new MultiToggleState()).SelectedToggle);
    }

    [Fact]
    public void Job_and_crystal_menus()
    {
        SortButton<Element>[] elements = [new(Element.Fire), new(Element.Water)];
        var all = new SortButton<Element>(Element.None);
        var jobs = new JobMenu(all, elements, [], [new(JobSort.Order.Good)]);
        jobs.Setup(new JobSort());
        jobs.OnElement(elements[0]);
        jobs.OnElement(elements[1]);
        Assert.Equal(Element.Water, jobs.Model.element);
        Assert.False(elements[0].Pressed || all.Pressed);
        jobs.OnLimit();
        Assert.Equal(0, jobs.LimitSprite);

        SortButton<MateriaType>[] types = [new(MateriaType.HP)];
        var typeAll = new SortButton<MateriaType>(MateriaType.None);
        var crystals = new MateriaMenu(typeAll, new SortButton<Element>(Element.None), types, elements, []);
        var source = new MateriaSort();
        source.weaponTypes.Add(Vorel.Sort.WeaponType.Axe);
        crystals.Setup(source);
        crystals.OnType(types[0]);
        Assert.True(types[0].Pressed && !typeAll.Pressed);
        crystals.OnType(types[0]);
        Assert.True(typeAll.Pressed);
        crystals.OnType(types[0]);
        crystals.OnType(typeAll);
        Assert.Empty(crystals.Model.types);
        crystals.OnCondition();
        Assert.Equal(MateriaCondition.Yes, crystals.sortCondition.Shown);
        Assert.Single(crystals.Model.weaponTypes);
    }
}
