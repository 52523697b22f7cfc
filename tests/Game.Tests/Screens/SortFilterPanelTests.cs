/*
 * Drives SortFilterPanel and its SortFilterMenu through simulated taps and checks the settings
 * read back, the blocks' pictures and the slide animation. The usual path is to build the panel
 * with ChoicePopupFixture, Show it with a layout and starting data, tap blocks by object name,
 * then close it with Ascending, Descending or Cancel; the close callback reads the result with a
 * Read method. The callback runs at the closing tap, while the panel stays open until its slide
 * has ended, so a test steps the Host before it opens the panel again. Two tests at the end build
 * sort blocks by hand, without a panel.
 */
using Game.Tests.Shell;
using Model;
using Party.UI;
using Vorel.Sort;
using WeaponSort = Vorel.Sort.WeaponSort;
using JobSort = Vorel.Sort.JobSort;
using Platform;
using Platform.UI;
using Vorel.Sort.UI;

namespace Game.Tests.Screens;

/// <summary>The shared sort and filter sheet on the picture list: taps on its blocks, read back, sort and filter a fixture list.</summary>
public sealed class SortFilterPanelTests : ShellTest
{
    // Ids 1..4: rarity 3, 5, 5 (a tie), 1; skill values 10, 30, 20, 0; fire, water, fire, wind; obtained 40, 10, 30, 20.
    private static readonly Picture[] Masters =
    [
        Master(1, 3, 10, 1), Master(2, 5, 30, 2), Master(3, 5, 20, 1), Master(4, 1, 0, 3),
    ];

    /// <summary>
    /// The owned ids differ from the picture ids, so a mix-up of the two would show in the expected
    /// lists. The created times here are what Sort2 orders by.
    /// </summary>
    private static readonly UserPicture[] Owned =
    [
        new() { id = 11, picture_id = 1, created_time = 40 }, new() { id = 12, picture_id = 2, created_time = 10 },
        new() { id = 13, picture_id = 3, created_time = 30 }, new() { id = 14, picture_id = 4, created_time = 20 },
    ];

    /// <summary>
    /// Weapon type and effect kind are the same for each picture, so only rarity, value and element
    /// vary between the rows.
    /// </summary>
    private static Picture Master(int id, int rarity, double value, int element) => new()
    {
        id = id, rarity = rarity, picture_skills = [new PictureSkill { value = value, element_id = element, weapon_type_id = 1, parameter_type = "Attack" }],
    };

    /// <summary>
    /// The first column is tapped in order, then the second closes the sheet and gives the
    /// direction. Element1 keeps pictures 1 and 3, and with no sort tapped the default rarity order
    /// puts 3 (rarity 5) before 1 (rarity 3). In the tie under Sort0, 2 stays before 3 in both
    /// directions, so ascending is not simply the descending list reversed.
    /// </summary>
    public static TheoryData<string[], string, int[]> Cases => new()
    {
        // Every sort key in both directions; the rarity tie keeps the list's order.
        { ["Sort0"], "Descending", [2, 3, 1, 4] },
        { ["Sort0"], "Ascending", [4, 1, 2, 3] },
        { ["Sort1"], "Descending", [2, 3, 1, 4] },
        { ["Sort1"], "Ascending", [4, 1, 3, 2] },
        { ["Sort2"], "Descending", [1, 3, 4, 2] },
        { ["Sort2"], "Ascending", [2, 4, 3, 1] },
        // One element, two elements, an element nobody has (an empty list), and back to all.
        { ["Element1"], "Descending", [3, 1] },
        { ["Element1", "Element3", "Sort2"], "Ascending", [4, 3, 1] },
        { ["Element5"], "Descending", [] },
        { ["Element5", "Element0"], "Descending", [2, 3, 1, 4] },
        // Every skill is a sword's and an attack: another weapon type or effect kind lets none through.
        { ["Weapon2"], "Descending", [] },
        { ["Weapon1"], "Descending", [2, 3, 1, 4] },
        { ["Effect2"], "Descending", [] },
        { ["Effect1", "Element1"], "Descending", [3, 1] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Taps_on_the_sheet_sort_and_filter_the_pictures(string[] taps, string close, int[] expected)
    {
        var panel = ChoicePopupFixture.Build<SortFilterPanel>(Host, "PictureFilter");
        var start = default(SortFilterDataPicture);
        // Clear fills in the starting choices. The filter fields are bit masks in which bit 0
        // stands for all, so an untouched weapon or effect filter reads back as 1.
        start.Clear();
        SortFilterDataPicture? chosen = null;
        panel.Show(SortFilterPanel.PictureLayout, menu => menu.ShowTypePicture(start, (cancel, _, shown) =>
        {
            // The result stays null on a cancel, so the NotNull check below also proves that the
            // sheet was closed by a sort direction.
            if (!cancel) chosen = SortFilterPanel.ReadPicture(shown, start);
        }));
        Host.Step(1);
        foreach (var tap in taps) ChoicePopupFixture.Tap(panel, tap);
        ChoicePopupFixture.Tap(panel, close);
        var data = Assert.NotNull(chosen);
        // The filter runs over the masters and uses the owned records for the obtained time; the
        // ids compared are master ids.
        Assert.Equal(expected, Masters.ApplySortAndFilterToSourcePictures(Owned, data).Select(p => p.id));
        // The sheet slides out and hides once its close animation ends.
        for (var i = 0; i < 120 && panel.IsOpen; i++) Host.Step(1);
        // The wait is capped at 120 steps, so a sheet that never finishes closing fails here
        // instead of hanging the run.
        Assert.False(panel.IsOpen);
        Assert.False(panel.Menu!.isShowing);
    }

    [Fact]
    public void The_sheet_is_a_menu_of_block_objects_each_with_its_numbered_caption_toggle_group_and_state_buttons()
    {
        var panel = ChoicePopupFixture.Build<SortFilterPanel>(Host, "PictureFilter");
        var start = default(SortFilterDataPicture);
        start.Clear();
        panel.Show(SortFilterPanel.PictureLayout, menu => menu.ShowTypePicture(start, null));
        Host.Step(1);
        var menu = panel.Menu!;
        // The panel and its menu are components of the same object, so code holding either one can
        // reach the other.
        Assert.Same(menu, panel.GameObject.GetComponent<SortFilterMenu>());
        // The blocks are compared in display order, which decides the numbers in their captions;
        // the object names in the next check are shorter than the enum names.
        Assert.Equal([SortFilterMenu.ContentType.Elements, SortFilterMenu.ContentType.Sort, SortFilterMenu.ContentType.EffectTimes, SortFilterMenu.ContentType.Weapons, SortFilterMenu.ContentType.EffectCategorys],
            menu.Contents.Select(c => c.ContentType));
        Assert.Equal(["Element", "Sort", "Time", "Weapon", "Effect"], menu.Contents.Select(c => c.GameObject.Name));
        Assert.All(menu.Contents, c => Assert.Equal("Content", c.Transform.Parent!.GameObject.Name));
        // Titles come from the sort titles table by their keys; numbers follow the display order.
        Assert.Equal(["①", "②", "③", "④", "⑤"], menu.Contents.Select(c => c.headerNumberLabel!.Value));
        Assert.Equal(["属性", "並び順", "効果時間", "武器種", "効果"], menu.Contents.Select(c => c.headerLabel!.Value));
        // These are the toggle counts per block in the same order: elements 7, sort keys 3, effect
        // time 1, weapon types 13 and effect kinds 7.
        Assert.Equal([7, 3, 1, 13, 7], menu.Contents.Select(c => c.toggle!.Events.Length));
        // Elements can be combined, so their group is the multi-select kind, while the sort block
        // must hold a single key and uses the plain group.
        Assert.IsType<Vorel.UI.MultiToggleGroup>(menu.Contents[0].toggle);
        Assert.IsNotType<Vorel.UI.MultiToggleGroup>(menu.Contents[1].toggle);
        // The time block carries one extra part beside its toggles, the on/off switch that a later
        // test taps by this name.
        var timeSwitch = Assert.Single(menu.Contents[2].uniqueParts);
        Assert.Equal("TimeSwitch", Assert.IsType<OnOffStateButton>(timeSwitch).GameObject.Name);
        // The state buttons are wired by code, not by a scene, and still draw their captions as distance-field text.
        Assert.True(((OnOffStateButton)timeSwitch).label!.DistanceField);
        Assert.True(menu.IsContentScroll && menu.isShowing && menu.NeedElementWeaponSpecialCheck);
        Assert.Same(panel.Scroll, menu.scrollRect);
    }

    [Fact]
    public void While_open_a_catcher_behind_the_sheet_takes_taps_beside_it_and_hides_once_closed()
    {
        var panel = ChoicePopupFixture.Build<SortFilterPanel>(Host, "PictureFilter");
        // The raycast in FirstHit goes through the current event system and needs a raycaster on
        // the canvas, so the test adds both itself.
        _ = new GameObject("EventSystem", typeof(Platform.EventSystems.EventSystem));
        panel.Transform.Parent!.GameObject.AddComponent<Platform.EventSystems.GraphicRaycaster>();
        // Something tappable under the sheet, as a screen's list would be.
        var under = new GameObject("Under", typeof(RectTransform));
        under.Transform.SetParent(panel.Transform.Parent, false);
        // The first sibling is drawn lowest, so this object lies under the sheet and also under
        // the catcher.
        under.Transform.SetAsFirstSibling();
        var rt = (RectTransform)under.Transform;
        // Anchors from zero to one with no extra size stretch the object over its whole parent, so
        // it also covers the corner probed below.
        rt.AnchorMin = System.Numerics.Vector2.Zero;
        rt.AnchorMax = System.Numerics.Vector2.One;
        rt.SizeDelta = System.Numerics.Vector2.Zero;
        // The raycaster reports graphics, not bare rectangles; without an Image this object could
        // not be hit.
        under.AddComponent<Image>();
        var start = default(SortFilterDataPicture);
        start.Clear();
        panel.Show(SortFilterPanel.PictureLayout, menu => menu.ShowTypePicture(start, (_, _, _) => { }));
        Host.Step(1);
        // The overlay canvas's world is the screen: a point of the popup's corner lies beside the sheet.
        var corner = new System.Numerics.Vector2(2, 2);
        var receiver = panel.Menu!.receiver!;
        Assert.NotNull(receiver);
        Assert.True(receiver.ActiveSelf);
        // The catcher sits directly below the sheet: above everything else beneath it, so it takes
        // taps beside the sheet, but not over the sheet's own buttons.
        Assert.Equal(panel.Transform.GetSiblingIndex() - 1, receiver.Transform.GetSiblingIndex());
        Assert.Equal(receiver.Name, FirstHit(corner));

        ChoicePopupFixture.Tap(panel, "Cancel");
        for (var i = 0; i < 120 && panel.IsOpen; i++) Host.Step(1);
        Assert.False(receiver.ActiveSelf);
        // Once the catcher is inactive the same point reaches the object underneath, so a closed
        // sheet leaves nothing behind that blocks the screen.
        Assert.Equal("Under", FirstHit(corner));
    }

    /// <summary>
    /// Returns the name of the foremost object at a screen point, taken as the first entry of the
    /// raycast results, or null when nothing is hit.
    /// </summary>
    private static string? FirstHit(System.Numerics.Vector2 point)
    {
        var events = Platform.EventSystems.EventSystem.Current!;
        var hits = new List<Platform.EventSystems.RaycastResult>();
        events.RaycastAll(new Platform.EventSystems.PointerEventData(events) { Position = point }, hits);
        return hits.Count == 0 ? null : hits[0].GameObject?.Name;
    }

    [Fact]
    public void The_sheet_eases_in_from_the_right_and_a_close_mid_way_slides_out_from_where_it_was()
    {
        var panel = ChoicePopupFixture.Build<SortFilterPanel>(Host, "PictureFilter");
        var start = default(SortFilterDataPicture);
        start.Clear();
        // Each close adds the menu's isShowing as it was at the moment of the callback, so the
        // list records both how many callbacks ran and whether they came before the sheet was
        // hidden.
        var calls = new List<bool>();
        void Open() => panel.Show(SortFilterPanel.PictureLayout, menu => menu.ShowTypePicture(start, (cancel, _, shown) => calls.Add(shown.isShowing)));
        Open();
        var rect = (RectTransform)panel.Transform;
        var group = panel.GameObject.GetComponent<CanvasGroup>()!;
        // The sheet rests centred horizontally and shifted vertically by half the difference
        // between its bottom and top chrome.
        var rest = new System.Numerics.Vector2(0, (SortFilterPanel.ChromeBottom - SortFilterPanel.ChromeTop) / 2);
        // No step has run yet, so Show itself must place the sheet at the far right and fully
        // transparent; otherwise it would flash at its resting place for a frame.
        Assert.Equal((rest.X + SortFilterMenu.MoveRange, 0f), (rect.AnchoredPosition.X, group.Alpha));
        // Half-way through its 0.3 s the slide is past half its way: it eases out.
        Host.Step(9);
        // A linear slide would be at exactly half of MoveRange after nine steps; the bound of one
        // unit less proves that the motion is ahead of that, and the lower bound of 1 that it has
        // not arrived.
        Assert.InRange(rect.AnchoredPosition.X, 1, SortFilterMenu.MoveRange / 2 - 1);
        Assert.InRange(group.Alpha, 0.5f, 0.99f);
        for (var i = 0; i < 60 && panel.Sliding; i++) Host.Step(1);
        Assert.Equal((rest, 1f), (rect.AnchoredPosition, group.Alpha));

        ChoicePopupFixture.Tap(panel, "Cancel");
        for (var i = 0; i < 120 && panel.IsOpen; i++) Host.Step(1);
        Open();
        Host.Step(6);
        // Six steps are less than the slide needs, so this is a position part-way in, kept as the
        // lower bound for the closing slide.
        var reached = rect.AnchoredPosition.X;
        ChoicePopupFixture.Tap(panel, "Descending");
        // The callback came at once, while the sheet is still open; the close starts where the opening had got to.
        Assert.Equal([true, true], calls);
        // Opening again while it slides out is refused with a warning; the callback stays the first one.
        Open();
        // Exactly one such warning may be logged: the two earlier opens were accepted, and only
        // the one made during the closing slide is refused.
        Assert.Single(Log.Entries, e => e.Message == "already opened SortFilterMenu.");
        Host.Step(1);
        // The rest position is X 0 and closing moves to the right. A close that restarted from
        // rest would be near 0 after one step, below the position reached.
        Assert.InRange(rect.AnchoredPosition.X, reached, SortFilterMenu.MoveRange);
        Assert.True(panel.IsOpen);
        for (var i = 0; i < 120 && panel.IsOpen; i++) Host.Step(1);
        Assert.False(panel.Menu!.isShowing);
    }

    [Fact]
    public void A_cancel_hands_back_nothing_and_the_switch_locks_the_time_toggles()
    {
        var panel = ChoicePopupFixture.Build<SortFilterPanel>(Host, "PictureFilter");
        var start = default(SortFilterDataPicture);
        start.Clear();
        // A cancel is stored as null instead of being skipped, so the list shows both that the
        // callback ran and that it handed back no data.
        var closes = new List<SortFilterDataPicture?>();
        panel.Show(SortFilterPanel.PictureLayout, menu => menu.ShowTypePicture(start, (cancel, _, shown) => closes.Add(cancel ? null : SortFilterPanel.ReadPicture(shown, start))));
        Host.Step(1);
        ChoicePopupFixture.Tap(panel, "TimeSwitch");
        // The switch disables the whole toggle group of the effect time block, so its toggles
        // cannot be changed while it is on.
        Assert.False(panel.Menu!.GetTargetContent(SortFilterMenu.ContentType.EffectTimes)!.ToggleGroupEnabled);
        ChoicePopupFixture.Tap(panel, "Sort2");
        ChoicePopupFixture.Tap(panel, "Cancel");
        // One entry, and that one null: the Sort2 tap made before the cancel is not handed back.
        Assert.Equal([null], closes);

        for (var i = 0; i < 120 && panel.IsOpen; i++) Host.Step(1);
        closes.Clear();
        // Opening again from the same start must forget the cancelled taps. If the time switch had
        // stayed on, the next tap would turn it off, and inActiveEffect would read 0 below instead
        // of 1; the sort key would likewise still be 2.
        panel.Show(SortFilterPanel.PictureLayout, menu => menu.ShowTypePicture(start, (cancel, _, shown) => closes.Add(cancel ? null : SortFilterPanel.ReadPicture(shown, start))));
        ChoicePopupFixture.Tap(panel, "TimeSwitch");
        ChoicePopupFixture.Tap(panel, "Element1");
        ChoicePopupFixture.Tap(panel, "Ascending");
        var data = Assert.Single(closes)!.Value;
        // Element1 sets bit 1, giving 2, and clears the bit for all. Weapon and effect type were
        // not tapped and keep 1, and the sort key is back at 0.
        Assert.Equal((2, 0, Order.Ascending, 1, 1, 1), (data.element, data.sort, data.order, data.inActiveEffect, data.weapon, data.effectType));
        Assert.Equal("並び:レアリティ 昇順  属性:火  発動中のみ", SortText.Picture(data));
    }

    [Fact]
    public void The_job_sheet_reads_back_its_element_weapon_types_condition_switch_and_every_sort_key()
    {
        var panel = ChoicePopupFixture.Build<SortFilterPanel>(Host, "JobFilter");
        var start = default(SortFilterDataJob);
        start.Clear();
        // The value 8 is bit 3, so the sheet should open with Weapon3 already chosen.
        start.weapon = 8;
        start.effectCondition = 1;
        SortFilterDataJob? chosen = null;
        // The lambda reads the variable start each time it runs, so assigning start later changes
        // what the next Open shows.
        void Open() => panel.Show(SortFilterPanel.JobLayout, menu => menu.ShowTypeJob(start, (cancel, _, shown) => chosen = cancel ? null : SortFilterPanel.ReadJob(shown, start)));
        Open();
        Host.Step(1);
        // The saved weapon type and the switch show as they were kept.
        var menu = panel.Menu!;
        Assert.Equal(8, menu.GetTargetContentSelected(SortFilterMenu.ContentType.Weapons));
        // The saved effectCondition of 1 has to appear as the switch's ON step, which lives among
        // the weapon block's extra parts.
        Assert.Equal((int)OnOffStateButton.Step.ON, menu.GetContentUniquePartsState<OnOffStateButton>(SortFilterMenu.ContentType.Weapons));
        // Sort keys are counted by their object name prefix, so another button whose name begins
        // with Sort would break this count.
        Assert.Equal(12, ChoicePopupFixture.Buttons(panel).Count(b => b.GameObject.Name.StartsWith("Sort", StringComparison.Ordinal)));
        ChoicePopupFixture.Tap(panel, "Sort5");
        ChoicePopupFixture.Tap(panel, "Element4");
        ChoicePopupFixture.Tap(panel, "Ascending");
        var data = Assert.NotNull(chosen);
        // Element4 gives 1 << 4 = 16. Weapon type and condition were not tapped and come back as
        // they were saved.
        Assert.Equal((16, 5, Order.Ascending, 8, 1), (data.element, data.sort, data.order, data.weapon, data.effectCondition));
        Assert.Equal("並び:相性 昇順  属性:光", SortText.Job(data));

        // A second weapon type, the switch off and a deck figure as the key.
        start = data;
        chosen = null;
        for (var i = 0; i < 120 && panel.IsOpen; i++) Host.Step(1);
        Assert.False(panel.IsOpen);
        Open();
        Host.Step(1);
        ChoicePopupFixture.Tap(panel, "Weapon2");
        ChoicePopupFixture.Tap(panel, "WeaponSwitch");
        ChoicePopupFixture.Tap(panel, "Sort6");
        ChoicePopupFixture.Tap(panel, "Descending");
        data = Assert.NotNull(chosen);
        // Weapon2 adds bit 2 to the saved bit 3, 4 + 8 = 12, because weapon types accumulate. The
        // switch goes from 1 to 0, and element 16 carries over untouched.
        Assert.Equal((16, 6, Order.Descending, 12, 0), (data.element, data.sort, data.order, data.weapon, data.effectCondition));
        Assert.Equal("並び:戦力 降順  属性:光", SortText.Job(data));
    }

    [Fact]
    public void The_crystal_sheet_reads_back_effect_kind_and_sort_key_and_keeps_what_it_has_no_block_for()
    {
        var panel = ChoicePopupFixture.Build<SortFilterPanel>(Host, "MateriaSort");
        var start = default(SortFilterDataMateria);
        start.Clear();
        // Weapon and condition are given values other than the defaults and are not tapped, so
        // ReadMateria has to carry them over from the starting data.
        start.weapon = 8;
        start.effectConditional = 2;
        SortFilterDataMateria? chosen = null;
        panel.Show(SortFilterPanel.MateriaLayout, menu =>
        {
            // The selection is applied before Show here, in two calls, where the picture and job
            // sheets do both in one ShowType call.
            menu.SetSelectedContents(start);
            menu.Show((cancel, _, shown) => chosen = cancel ? null : SortFilterPanel.ReadMateria(shown, start));
        });
        Host.Step(1);
        ChoicePopupFixture.Tap(panel, "Effect1");
        ChoicePopupFixture.Tap(panel, "Sort2");
        ChoicePopupFixture.Tap(panel, "Ascending");
        var data = Assert.NotNull(chosen);
        // Effect1 reads back as mask 2, which is 1 << 1, while the sort key is the plain number 2;
        // the untouched element keeps its starting 1.
        Assert.Equal((2, 1, 2, Order.Ascending, 8, 2), (data.effectType, data.element, data.sort, data.order, data.weapon, data.effectConditional));
    }

    [Fact]
    public void The_crystal_sheet_draws_its_kinds_and_keys_as_label_pictures_and_steps_its_condition_switch()
    {
        var panel = ChoicePopupFixture.Build<SortFilterPanel>(Host, "MateriaBlocks");
        var start = default(SortFilterDataMateria);
        start.Clear();
        SortFilterDataMateria? chosen = null;
        panel.Show(SortFilterPanel.MateriaLayout, menu =>
        {
            menu.SetSelectedContents(start);
            menu.Show((cancel, _, shown) => chosen = cancel ? null : SortFilterPanel.ReadMateria(shown, start));
        });
        Host.Step(1);
        // Finds a button by its object name and returns another component of the same object;
        // First throws if no button has that name.
        T Block<T>(string name) where T : Component => ChoicePopupFixture.Buttons(panel).First(b => b.GameObject.Name == name).GameObject.GetComponent<T>()!;
        Image LabelOf(string name) => Block<Button>(name).GameObject.Transform.Find("LabelImage")!.GameObject.GetComponent<Image>()!;

        // Each toggle is its block, holding its value; the label picture replaces the words.
        Assert.Equal([MateriaType.None, MateriaType.Attack, MateriaType.Special], new[] { "Effect0", "Effect1", "Effect6" }.Select(n => Block<SelectMateria>(n).type));
        Assert.Equal(MateriaSort.Order.Level, Block<SortMateria>("Sort2").order);
        // The text label still exists under the button but is disabled, because the picture would
        // otherwise be drawn together with the words.
        Assert.False(Block<Button>("Sort2").GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Enabled);
        // The sprite name ends in the sort key and then the state, 0 for released and 1 for
        // pressed, so key 2 goes from 2_0 to 2_1 after the tap.
        Assert.Equal("sort_label_materia_order_2_0", LabelOf("Sort2").Sprite?.Name);
        ChoicePopupFixture.Tap(panel, "Sort2");
        Host.Step(1);
        Assert.True(Block<SortMateria>("Sort2").PressShown);
        Assert.Equal("sort_label_materia_order_2_1", LabelOf("Sort2").Sprite?.Name);
        // Sort0 must show its released picture now, since only one sort key can be pressed at a
        // time.
        Assert.Equal("sort_label_materia_order_0_0", LabelOf("Sort0").Sprite?.Name);

        // The condition switch steps all, only conditional, only unconditional, each its own picture.
        var step = Block<ThreeStepStateButton>("EffectCondition");
        var image = Block<Image>("EffectCondition");
        // The state before the first tap is recorded too, so three taps give four entries, and the
        // last has to equal the first.
        var seen = new List<(MateriaCondition, string?)> { ((MateriaCondition)step.GetStatus(), image.Sprite?.Name) };
        for (var i = 0; i < 3; i++)
        {
            ChoicePopupFixture.Tap(panel, "EffectCondition");
            Host.Step(1);
            seen.Add(((MateriaCondition)step.GetStatus(), image.Sprite?.Name));
        }
        Assert.Equal([(MateriaCondition.All, "sort_condition_0"), (MateriaCondition.Yes, "sort_condition_1"), (MateriaCondition.No, "sort_condition_2"),
            (MateriaCondition.All, "sort_condition_0")], seen);
        // The loop ended on All, so this further tap moves the switch on to Yes, which is read
        // back as 1.
        ChoicePopupFixture.Tap(panel, "EffectCondition");
        ChoicePopupFixture.Tap(panel, "Descending");
        Assert.Equal((1, 2), (Assert.NotNull(chosen).effectConditional, chosen.Value.sort));
    }

    /// <summary>
    /// The texture's size becomes the sprite's own size, and the name is what the assertions
    /// compare, so no image content is needed.
    /// </summary>
    private static Platform.Rendering.Sprite Art(int w, int h, string name)
    {
        var sprite = Platform.Rendering.Sprite.Create(new Platform.Rendering.Texture2D(w, h), new(0, 0, w, h), new(0.5f, 0.5f));
        sprite.Name = name;
        return sprite;
    }

    [Fact]
    public void A_pressed_period_is_drawn_over_its_neighbours()
    {
        var row = new GameObject("Periods", typeof(RectTransform));
        var periods = Enumerable.Range(0, 3).Select(i =>
        {
            var go = new GameObject("P" + i, typeof(RectTransform));
            go.Transform.SetParent(row.Transform, false);
            return go.AddComponent<SelectPeriod>();
        }).ToArray();
        // Later siblings are drawn on top, so pressing moves the first block to the end of the
        // row. Releasing P1 must leave the order alone; had it moved as well, the row would read
        // P2, P0, P1.
        periods[0].SetPress(true);
        periods[1].SetPress(false);
        Assert.Equal(["P1", "P2", "P0"], Enumerable.Range(0, 3).Select(i => row.Transform.GetChild(i).GameObject.Name));
    }

    [Fact]
    public void Blocks_draw_their_plate_and_label_pictures_and_keep_their_last_picture_on_a_value_they_have_none_for()
    {
        var plateOn = Art(40, 20, "on");
        var plateOff = Art(40, 20, "off");
        var labelOn = Art(70, 24, "label on");
        var labelOff = Art(70, 24, "label off");
        (Image Plate, Image Label) Draw<T>(bool on) where T : LabelledSortBlock, new()
        {
            var go = new GameObject(typeof(T).Name, typeof(RectTransform));
            var plate = go.AddComponent<Image>();
            var label = new GameObject("Label", typeof(RectTransform)).AddComponent<Image>();
            ((RectTransform)label.Transform).SizeDelta = new(100, 40);
            // The label object was laid out at 100 by 40 while its pictures are 70 by 24, so the
            // size left after SetPress tells whether a block resized its label to the picture.
            var block = go.AddComponent<T>();
            block.Bind(plate, plateOn, plateOff);
            block.BindLabel(label, labelOn, labelOff);
            // Pictures are bound first and the state set last, so that this call has the plate and
            // label sprites to draw.
            block.SetPress(on);
            return (plate, label);
        }
        // Sort keys take their label's own size; the event filter's blocks keep the size laid out.
        foreach (var (plate, label, name, size) in new[]
        {
            (Draw<SelectTitle>(true), "label on", new System.Numerics.Vector2(70, 24)),
            (Draw<SelectJob>(false), "label off", new System.Numerics.Vector2(70, 24)),
            (Draw<SelectBonus>(true), "label on", new System.Numerics.Vector2(100, 40)),
            (Draw<SelectPeriod>(false), "label off", new System.Numerics.Vector2(100, 40)),
        }.Select(c => (c.Item1.Plate, c.Item1.Label, c.Item2, c.Item3)))
        {
            Assert.Equal(name, label.Sprite?.Name);
            // Plate and label have to agree on the state, so a pressed label with a released plate
            // would fail.
            Assert.Equal(name == "label on" ? "on" : "off", plate.Sprite?.Name);
            Assert.Equal(size, ((RectTransform)label.Transform).SizeDelta);
        }

        var go2 = new GameObject("Condition", typeof(RectTransform));
        var image = go2.AddComponent<Image>();
        var condition = go2.AddComponent<SwitchCondition>();
        // The sprites are indexed by the condition's value, All, Yes, No, so No picks the third
        // one and the image takes its size of 70 by 24.
        condition.Bind(image, [plateOff, plateOn, labelOn]);
        condition.SetCondition(MateriaCondition.No);
        Assert.Equal(("label on", new System.Numerics.Vector2(70, 24)), (image.Sprite?.Name, ((RectTransform)image.Transform).SizeDelta));
        // The value 7 lies outside the three bound sprites; the block has to keep the picture it
        // shows, without throwing or going blank.
        condition.SetCondition((MateriaCondition)7);
        Assert.Equal("label on", image.Sprite?.Name);
    }
}
