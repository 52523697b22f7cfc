/*
 * Drives the weapon house screens frame by frame against a local test server and compares what the
 * pages show with what the client holds and the server stores. A flow starts with EnterHome, then
 * OpenHouse or OpenPresents, then calls button handlers directly or puts a request on the house's
 * state. Work spreads over frames, so RunUntil waits for a visible condition before the next step.
 * Canvas and Data read static house objects and need a house already entered, while Stored looks
 * at the server's side. The closing tests fail chosen requests through ErrorSweep, with a step
 * number marking how far the player has come.
 */
using Vorel;
using Vorel.TestServer;
using WeaponHouse;

namespace EndToEnd.Tests;

/// <summary>
/// The weapon house against the local server: entry with the saved girl, two gifts, memory slots opened and a skill
/// set, each reaching the server's stored state; and every request of those flows failed in turn.
/// </summary>
public sealed class HouseFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Read from the static manager at each use, so it follows the current house after a new run.
    /// The null-forgiving mark makes an entered house a precondition; code that may run before the
    /// house exists, such as the sweeps' drive steps, tests WeaponHouseManager.CanvasMain for null
    /// instead.
    /// </summary>
    private static WeaponHouse.UI.CanvasMain Canvas => WeaponHouseManager.CanvasMain!;
    private static MainData Data => WeaponHouseManager.Data!;

    /// <summary>
    /// Needs home to be up already, which is why the callers run EnterHome first. Waiting for both
    /// the scene key and the top's readiness matters: once this returns, tests read Data.HouseTop
    /// and press the top's buttons without another wait.
    /// </summary>
    private void OpenHouse(int girl)
    {
        // The house takes its girl from this saved id on entry, so it has to be written before the
        // scene switch. With 12 saved, the gift test then finds SelectedUserWeaponId 12 and a
        // request for /house/user_weapons/12/top.
        WeaponHouseData.SetLastSelectedUserWeaponId(girl);
        Go(SceneSendKey.WeaponHouse);
        RunUntil(() => Shown == SceneSendKey.WeaponHouse && Canvas.Top.IsReady, "the house top");
    }

    /// <summary>
    /// Leaves the present view open for the given girl. With roomAbove the stored ceiling is raised
    /// between home and the house: after EnterHome, because Stored looks the account up by
    /// PersonalData.UUID, and before OpenHouse, so the top is fetched with the new ceiling already
    /// in place.
    /// </summary>
    private void OpenPresents(int girl, bool roomAbove = false)
    {
        EnterHome();
        if (roomAbove) RoomAboveTheGifts(girl);
        OpenHouse(girl);
        Canvas.Top.OnBtnGoToMemoryUp();
        RunUntil(() => Canvas.Top.PageView == WeaponHouse.UI.PageView.MemoryUp, "the present view");
    }

    /// <summary>
    /// Runs the delegate inside a store transaction on the current player's state and hands its
    /// number back. The delegate may write as well as read, as the ceiling helper below does. The
    /// result is an int, so a yes or no has to travel as 1 or 0, and the account must exist before
    /// the call.
    /// </summary>
    private int Stored(Func<PlayerState, int> read) =>
        Server.Store.Transact(Server.Store.FindAccount(PersonalData.UUID)!, read);

    /// <summary>Raises her ceiling above what the gifts add, for the flows that count the gifts' values (the ceiling is its own test).</summary>
    private void RoomAboveTheGifts(int girl) => Stored(s => (Armory.Weapon(s, girl)!["max_affection"] = 1000).GetValue<int>());

    /// <summary>
    /// Walks one girl through a whole visit in a fixed order: gifts first, because the 110 memory
    /// they give is what later puts the second slot within reach, then the slots, then a skill,
    /// then back out to home. The ceiling is raised beforehand so that the full 110 counts and is
    /// not cut short.
    /// </summary>
    [Fact]
    public void Two_gifts_raise_her_memory_on_the_server_and_the_page_and_the_slots_open_and_take_a_skill()
    {
        EnterHome();
        RoomAboveTheGifts(12);
        OpenHouse(12);
        Assert.Equal(12, Data.SelectedUserWeaponId);
        Assert.Equal("0", Canvas.Top.MemoryShown);
        Assert.Contains(Server.Requests, r => r.Path == "/house/user_weapons/12/top");
        Assert.True(Canvas.Weapon.PageWeapon.MaskCopyReady);
        // Her name plate: type, rarity and element of her master weapon, and her name.
        var master = MasterData.GetWeapon(Data.HouseTop!.user_weapon!.weapon_id)!;
        var plate = Canvas.Top.WeaponName;
        Assert.Equal((master.name, $"icon_weapon_type_{master.weapon_type_id}", $"rarity_detail_{master.rarity_code}", $"icon_element_64_{master.element_id}"),
            (plate.NameShown, plate.TypeIconName, plate.RarityIconName, plate.ElementIconName));

        Canvas.Top.OnBtnGoToMemoryUp();
        RunUntil(() => Canvas.Top.PageView == WeaponHouse.UI.PageView.MemoryUp, "the present view");
        var view = Canvas.Top.PresentView;
        Assert.Equal(master.name, view.WeaponName.NameShown);
        // Time-limited gifts first, then the server's order.
        Assert.Equal(new[] { 11, 7, 9 }, view.ItemDatas.Select(d => d.ItemId));
        // The today-only gift has its own frame and counts down to the server's delete time; the others do not.
        Assert.Equal(new[] { "house_gift_frame_1", "house_gift_frame_0", "house_gift_frame_0" }, view.Rows.Select(r => r.FrameShown));
        // The expected countdown is worked out from the server's delete time and the same server
        // clock. The two seconds of play on either side cover time passing between the page's last
        // update and this reading.
        var left = view.ItemDatas[0].HouseUserItem.next_delete_time - ServerClock.UnixNow;
        Assert.InRange(view.ItemDatas[0].LeftTime, left - 2, left + 2);
        Assert.Matches(@"^\d\d:\d\d:\d\d$", view.Rows[0].TodayTimeShown);
        Assert.Equal(("", -1), (view.Rows[1].TodayTimeShown, view.ItemDatas[1].LeftTime));
        // A row with nothing chosen has its quantity background at half strength, and the first
        // added gift brings it to full. That is why the alpha is read once before and once after
        // the first tap, ahead of the remaining taps.
        Assert.Equal(0.5f, view.Rows[1].QuantityBgAlpha);
        view.Rows[1].AddSelectNum();
        Assert.Equal(1f, view.Rows[1].QuantityBgAlpha);
        // Row 1 has had one tap and gets two more, making three of gift 7. Row 2 adds one, jumps
        // to its maximum and steps back, which leaves one of gift 9. Row 0, the gift with a time
        // limit, stays untouched, so it must be missing from the confirmation and from the
        // request.
        view.Rows[1].AddSelectNum();
        view.Rows[1].AddSelectNum();
        view.Rows[2].AddSelectNum();
        view.Rows[2].AddMaxSelectNum();
        view.Rows[2].DecreaseSelectNum();
        // The sum on the page runs up over several frames, so reading it straight after the taps
        // could catch a number on the way to +110.
        RunUntil(() => !view.IsCounting, "the added memory counted");
        Assert.Equal("+110", view.AddMemoryShown);
        view.OnBtnConfirmPresent();
        var popup = WeaponHouseManager.CanvasFrontPopup!.PresentConfirm;
        Assert.True(popup.IsShown);
        // One icon cell per chosen gift, in row order, each with its count.
        var cells = popup.Cells.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(new[] { (7, "3"), (9, "1") }, cells.Select(c => (c.Item!.ItemId, c.NumShown)));
        popup.OnBtnSend();
        // The request being logged is not enough, because its reply still has to be handled.
        // Waiting for the touch blocker to lift as well means that the client's side of the send
        // has finished.
        RunUntil(() => Server.Requests.Any(r => r.Path == "/house/user_weapons/12/user_items/presents") && !WeaponHouseManager.Instance!.TouchBlocked, "the present");
        var sent = Server.Requests.Last(r => r.Path == "/house/user_weapons/12/user_items/presents");
        // The two arrays run in parallel: position 0 says three of gift 7 and position 1 says one
        // of gift 9. Gift 11 had no count and is left out of both, not sent with a zero.
        Assert.Equal("[7,9]", sent.Body!["item_ids"]!.ToJsonString());
        Assert.Equal("[3,1]", sent.Body!["quantities"]!.ToJsonString());
        // Checked on the server first, then as the number on the page and in the client's data, so
        // that a page which merely added up its own sum could not pass. She began at 0, so the
        // stored value equals the gain of 110.
        Assert.Equal(110, Stored(s => Armory.Weapon(s, 12)!.Int("affection")));
        RunUntil(() => !view.IsCounting, "the memory counted up");
        Assert.Equal("110", view.MemoryShown);
        Assert.Equal(110, Data.HouseTop!.user_weapon!.affection);
        Assert.Equal((WeaponHouse.UI.ScreenMemoryUp.Type.Present, "house_memory_up_bg_0"), (view.ScreenMemoryUp.ScreenType, view.ScreenMemoryUp.BackgroundShown));

        // The memory slots: 0 open, step 3, so three slots and the next row.
        Data.SelectedUserWeaponId = 12;
        // Pages change by placing a request that the house's state takes up while frames run.
        // Nothing has moved when this line returns, hence the wait for the slot page's own
        // readiness.
        WeaponHouseManager.State!.StateReq = StateRequest.MemorySlot;
        RunUntil(() => Canvas.MemorySlot.IsReady, "the memory slots");
        Assert.Equal(master.name, Canvas.MemorySlot.WeaponName.NameShown);
        var slots = Canvas.MemorySlot.Cells.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(3, slots.Count);
        // The closing row names 200, the threshold of the third and last visible slot, as the one
        // after which further slots can be seen.
        Assert.Equal("200解放で以降の潜在解放詳細が確認できます", Canvas.MemorySlot.NextRowShown);
        // Tapping the second opens both (memory 110: slot 2 by its open item, slot 1 too).
        Canvas.MemorySlot.OnBtnSelectSlot(slots[1]);
        var confirmSkill = WeaponHouseManager.CanvasFrontPopup!.ConfirmSkill;
        RunUntil(() => confirmSkill.IsShown, "the slot's skills");
        confirmSkill.OnBtnOpen();
        var confirmOpen = WeaponHouseManager.CanvasFrontPopup!.ConfirmOpenSlot;
        Assert.True(confirmOpen.IsShown);
        confirmOpen.OnBtnOk();
        // Both cells still look closed as their opening starts and turn open half way through it.
        RunUntil(() => slots[1].IsPlayingUnlockAnim(), "the opening animation");
        // This pins the order of the opening: the animation starts while both cells still look
        // closed, and the look changes while it is still playing. Reading the state as soon as the
        // animation is seen is what catches the first half.
        Assert.Equal((false, false), (slots[0].IsOpenShown, slots[1].IsOpenShown));
        RunUntil(() => slots[1].IsOpenShown, "the open look");
        Assert.True(slots[0].IsOpenShown);
        Assert.True(slots[1].IsPlayingUnlockAnim());
        var select = WeaponHouseManager.CanvasFrontPopup!.SelectSkill;
        RunUntil(() => select.IsShown, "the skill selection after the opening");
        // Single also proves that opening two slots took one request. The body names only slot 2,
        // yet both slots are unlocked afterwards, so the slots before the named one are opened
        // along with it.
        var bulk = Server.Requests.Single(r => r.Path.EndsWith("/bulk_create", StringComparison.Ordinal));
        Assert.Equal(2, bulk.Body!["memory_slot_id"]!.GetValue<long>());
        Assert.True(Data.HouseTop!.user_weapon_memory_slots![0].IsUnLocked());
        Assert.True(Data.HouseTop.user_weapon_memory_slots[1].IsUnLocked());
        select.OnSelectSkill(select.Rows[0]);
        Assert.True(select.OkAllowed);
        select.OnBtnOk();
        // The PUT may be logged before the cell is redrawn, so the wait also asks that the cell's
        // text has left its "not set" wording. Skill 802 is then expected in the client's data,
        // being the first row offered for this slot.
        RunUntil(() => Server.Requests.Any(r => r.Method == "PUT" && r.Path.Contains("/user_weapon_memory_slots/", StringComparison.Ordinal)) && slots[1].SkillShown != "潜在能力未設定", "the skill set");
        Assert.Equal(802, Data.HouseTop.user_weapon_memory_slots[1].weapon_skill!.id);
        Assert.False(WeaponHouseManager.Instance!.TouchBlocked);

        // Back from the slots to the top, then home.
        Back();
        RunUntil(() => WeaponHouseManager.State!.Name == "Top" && Canvas.Top.IsReady, "the top again");
        // Her memory counts up to its value as the top comes back.
        var counting = Canvas.Top.MemoryShown;
        // The text was captured just before this wait, while the count was still running. It must
        // differ from the final 110, otherwise the number was simply set and not counted up.
        RunUntil(() => !Canvas.Top.IsCountingMemory, "the memory counted up");
        Assert.NotEqual("110", counting);
        Assert.Equal("110", Canvas.Top.MemoryShown);
        Back();
        RunUntil(() => Shown == SceneSendKey.Home, "home");
    }

    /// <summary>
    /// The list blocks touches while its rows slide in or out, and the routine doing so dies when
    /// its object is switched off. The test cuts it once in each direction; a blocker released only
    /// at the routine's normal end would stay up and leave the whole house deaf to taps.
    /// </summary>
    [Fact]
    public void The_girl_list_stopped_half_way_in_or_out_leaves_no_blocker_up()
    {
        EnterHome();
        OpenHouse(11);
        var list = Canvas.SelectWeapon;
        var manager = WeaponHouseManager.Instance!;
        WeaponHouseManager.State!.StateReq = StateRequest.WeaponSelect;
        RunUntil(() => list.IsPlayingShowAnim, "the rows coming in");
        // Without this check the test could pass on a blocker that had not gone up at all, and the
        // release afterwards would prove nothing.
        Assert.True(manager.TouchBlocked);
        // Its object hidden mid-way (as standby hides the canvas) stops the routine before it lets go.
        list.GameObject.SetActive(false);
        Host.Step(10);
        list.GameObject.SetActive(true);
        Assert.False(manager.TouchBlocked);

        // Shown again after the cut, the list has to reach its full resting state, with rows in,
        // page opaque and touches free. The second half needs that, since it starts from a tap on
        // a settled row.
        list.Show();
        RunUntil(() => list.IsReady && !list.IsPlayingShowAnim && !manager.TouchBlocked && list.PageAlpha >= 1, "the list");
        list.OnWeaponListBtnClick(list.Rows[0]);
        RunUntil(() => manager.TouchBlocked, "the rows leaving");
        // The page fades out with its rows.
        Host.Step(5);
        Assert.True(list.PageAlpha < 1, $"the page stays at {list.PageAlpha}");
        list.GameObject.SetActive(false);
        Host.Step(10);
        list.GameObject.SetActive(true);
        Assert.False(manager.TouchBlocked);
        // The tap had already chosen a girl, so cutting the leaving animation must not strand the
        // player: the top still has to come up. The sixty frames that follow would show a blocker
        // raised late by something left running.
        RunUntil(() => Canvas.Top.IsReady, "the top");
        Host.Step(60);
        Assert.False(manager.TouchBlocked);
    }

    /// <summary>
    /// Follows crystal 9104 through protection on and off, then checks the sort sheet and the label
    /// button on the same open list. Later parts rely on the earlier ones leaving the crystal
    /// unprotected and no pop-up showing.
    /// </summary>
    [Fact]
    public void The_crystal_list_protects_on_a_long_press_sorts_by_its_sheet_and_cycles_its_label()
    {
        EnterHome();
        OpenHouse(11);
        WeaponHouseManager.State!.StateReq = StateRequest.SelectPresentMaterial;
        var list = Canvas.SelectMaterial;
        // Row() searches anew at each call because the list reuses its row objects; a row kept in
        // a variable could be showing another crystal after a redraw. It stays null until the list
        // is laid out, so it serves as the wait condition too.
        RunUntil(() => Row() is not null, "the crystal list");
        // The page opened the crystal cells' bundle on its way in.
        Assert.True(list.IsReady);
        Assert.NotNull(WeaponHouseManager.Asset!.GetMaterialLabel("influence_attack"));
        var name = Row().Entry!.user_material!.Material()!.name!;
        var popup = WeaponHouseManager.CanvasFrontPopup!.Confirm;

        // The first round protects the crystal and the second releases it with the same long
        // press. Both directions are therefore checked, and the crystal ends as it began.
        foreach (var protect in new[] { true, false })
        {
            // A choice is planted before the press so that the later check for 0 means it was
            // dropped. With nothing chosen beforehand, that check would pass whatever the press
            // did.
            Data.SelectedUserMaterialId = 9104;
            list.OnBtnLongMaterialListItem(Row());
            // A pop-up still counts as shown while its closing animation plays, so IsClosing has
            // to be false as well before its text can be taken as the new message.
            RunUntil(() => popup.IsShown && !popup.IsClosing, "the protection message");
            Assert.Equal(WeaponHouse.Controller.SelectPresentMaterialController.ProtectMessage(name, protect), popup.MessageShown);
            Assert.False(popup.CancelShown);
            // The flag is read from the server's own crystal list, turned into 1 or 0 because
            // Stored returns a number. Single fails if the id is missing or held twice.
            Assert.Equal(protect ? 1 : 0, Stored(s => MateriaRoutes.All(s).OfType<System.Text.Json.Nodes.JsonObject>().Single(m => m.Int("id") == 9104).Bool("protect") ? 1 : 0));
            // The choice made before is gone; a protected crystal cannot be chosen.
            Assert.Equal(0, Data.SelectedUserMaterialId);
            popup.OnBtnOk();
            RunUntil(() => !popup.IsShown, "the message closed");
            Assert.Equal(protect, Row().Entry!.user_material!.protect);
            Assert.Equal(!protect, WeaponHouse.UI.PresentRules.CanPick(Row().Entry!.user_material!));
            // Carried and protected rows keep their button, marked forbidden: a tap chooses nothing.
            Assert.All(list.Rows.Where(r => r.GameObject.ActiveSelf), r => Assert.Equal(!WeaponHouse.UI.PresentRules.CanPick(r.Entry!.user_material!), r.Forbidden));
            // The tap that must choose nothing makes sense only for the protected round; in the
            // release round the row can be picked and the tap would be a real choice.
            if (!protect) continue;
            Row().Button.TapAction();
            Assert.Equal((0, true), (Data.SelectedUserMaterialId, list.IsShowing));
        }
        // One request for each round. The tap on the forbidden row in between is covered as well:
        // it sent no third one.
        Assert.Equal(2, Server.Requests.Count(r => r.Method == "PUT" && r.Path == "/user_materials/9104/protected"));

        // Largest effect first until the sheet says otherwise; a cancelled sheet changes nothing.
        var sortPopup = WeaponHouseManager.CanvasFrontPopup!.SortMaterial;
        // Listed() copies the ids into a new array, so this snapshot keeps the old order even if
        // the list sorts itself again. The next line ties it to the list's own sort rule before
        // the sheet is touched.
        var before = Listed();
        Assert.Equal(list.SortUserMaterial(Data.HouseUserMaterialList!), before);
        list.OnBtnSort();
        RunUntil(() => sortPopup.Menu.Menu is { isShowing: true }, "the sort sheet");
        Host.Step(30);
        sortPopup.Menu.Menu!.OnCancel();
        // The pop-up's own "Hide" plays out before the sheet goes; a second close meanwhile changes nothing.
        Host.Step(2);
        Assert.True(sortPopup.IsOpen && sortPopup.IsHiding && sortPopup.Menu.IsOpen);
        // The cancel has already begun closing the sheet when this second close arrives with a
        // different sort, by level. If it were accepted, the order would change; the checks after
        // the close expect the old ids and still the effect sort, reversed.
        sortPopup.OnClose(new Vorel.Sort.MateriaSort { order = Vorel.Sort.MateriaSort.Order.Level });
        RunUntil(() => !sortPopup.IsOpen, "the sheet closed");
        Assert.False(sortPopup.Menu.IsOpen);
        Assert.Equal(before, Listed());
        Assert.Equal((Vorel.Sort.MateriaSort.Order.Effect, true), (list.MaterialSort.order, list.MaterialSort.reverse));

        // The label moves through its five values and back, the device keeping the last.
        Assert.Equal("btnlabel_display_level", list.ViewLabelShown);
        var labels = new List<string?>();
        // Five taps for five labels make one full turn: level gives way to rarity, influence,
        // karat and weight, and the fifth tap returns to level. The stored device setting is
        // compared after that turn, so it must hold level again.
        for (var i = 0; i < 5; i++)
        {
            list.OnBtnChangeLabel();
            labels.Add(list.ViewLabelShown);
        }
        Assert.Equal(["btnlabel_display_rarity", "btnlabel_display_influence", "btnlabel_display_karat", "btnlabel_display_weight", "btnlabel_display_level"], labels);
        Assert.Equal(Materia.GridViewLabel.Level, GameData.MateriaGrindView);

        int[] Listed() => [.. list.SortedMaterialIds];

        // The null-forgiving mark hides that the search can come back empty. The first wait
        // compares the result with null for that reason; the later uses count on the crystal being
        // in the list.
        WeaponHouse.UI.MaterialListItem Row() => CrystalRow(list, 9104)!;
    }

    /// <summary>
    /// The new order may reach the list only once the pop-up has finished hiding. Two rounds run on
    /// the same list: a null sort, standing for a cancel, and then the current sort with its
    /// direction flipped.
    /// </summary>
    [Fact]
    public void The_girl_sort_pop_up_hands_its_sort_back_only_after_hiding_and_a_cancel_keeps_the_order()
    {
        EnterHome();
        OpenHouse(11);
        var list = Canvas.SelectWeapon;
        WeaponHouseManager.State!.StateReq = StateRequest.WeaponSelect;
        RunUntil(() => list.IsReady && !list.IsPlayingShowAnim, "the girl list");
        var popup = WeaponHouseManager.CanvasFrontPopup!.SortWeapon;
        var before = list.SortedWeaponBaseIds.ToArray();

        // (sort handed back, order expected afterwards)
        var reversed = list.WeaponSort.Copy();
        // The flip is made on a copy. Changing the list's own sort object would alter the current
        // direction before the pop-up had handed anything back, and the cancel round could no
        // longer be told from a change.
        reversed.reverse = !reversed.reverse;
        foreach (var (sort, reverse) in new (Vorel.Sort.WeaponSort?, bool)[] { (null, list.WeaponSort.reverse), (reversed, reversed.reverse) })
        {
            list.OnBtnSort();
            RunUntil(() => popup.Menu.IsOpen, "the sort sheet");
            Host.Step(30);
            popup.OnClose(sort);
            Host.Step(2);
            Assert.True(popup.IsHiding && popup.IsOpen);
            // The original order holds here in both rounds: in the first because nothing is to
            // change, in the second because the pop-up is still hiding and the cancel before it
            // left the list alone.
            Assert.Equal(before, list.SortedWeaponBaseIds);
            RunUntil(() => !popup.IsOpen, "the pop-up hidden");
            Assert.Equal(reverse, list.WeaponSort.reverse);
        }
        Assert.Equal(list.SortUserWeapon(Data.HouseUserWeaponList!), list.SortedWeaponBaseIds);
        Assert.NotEqual(before, list.SortedWeaponBaseIds);
        // Sorting both sides by id removes the order and compares the contents, so the flipped
        // list must hold the same girls with none lost or doubled. The line before it shows that
        // the order itself did change.
        Assert.Equal(before.Order(), list.SortedWeaponBaseIds.Order());
    }

    /// <summary>
    /// The list keeps a small set of row objects and moves them over a longer list of crystals. The
    /// test counts the objects, jumps to the far end and back, and expects the same count with the
    /// right crystal in each row.
    /// </summary>
    [Fact]
    public void The_crystal_list_holds_every_crystal_but_makes_only_the_rows_in_view_and_reuses_them()
    {
        EnterHome();
        OpenHouse(11);
        WeaponHouseManager.State!.StateReq = StateRequest.SelectPresentMaterial;
        var list = Canvas.SelectMaterial;
        RunUntil(() => list.Rows.Count > 0, "the crystal list");
        var ids = list.SortedMaterialIds.ToArray();
        Assert.Equal(list.SortUserMaterial(Data.HouseUserMaterialList!), ids);
        Assert.True(list.Rows.Count < ids.Length, $"{list.Rows.Count} rows made for {ids.Length} crystals");
        // Passing true counts switched-off rows too. A count of the active ones alone would miss
        // spare rows piling up out of sight.
        var made = list.Scroll.GetComponentsInChildren<WeaponHouse.UI.MaterialListItem>(true).Count;

        // Down to the last crystal and back: each row shows the crystal of its place, no new row is made.
        foreach (var index in new[] { ids.Length - 1, 0 })
        {
            list.Scroll.GoToListItem(index);
            Host.Step(2);
            Assert.Contains(list.Rows, r => r.Entry?.user_material?.id == ids[index]);
            // A row object carries its place in its name, so "Row7" must show the crystal at index
            // 7 of the sorted ids. Checking every row, not just the target, catches one that was
            // moved but kept its former crystal.
            foreach (var row in list.Rows)
                Assert.Equal(ids[int.Parse(row.GameObject.Name["Row".Length..], System.Globalization.CultureInfo.InvariantCulture)], row.Entry!.user_material!.id);
            Assert.Equal(made, list.Scroll.GetComponentsInChildren<WeaponHouse.UI.MaterialListItem>(true).Count);
        }
    }

    /// <summary>
    /// Checks the drawing itself and not just the state of objects: the recorded draw commands are
    /// searched for the textures of the effects. Commands later in the list are painted over
    /// earlier ones, so positions in that list stand for what lies on top.
    /// </summary>
    [Fact]
    public void The_house_effects_draw_their_own_pictures_over_the_house_canvas()
    {
        OpenPresents(12);
        var house = WeaponHouseManager.Instance!.GameObject.GetComponent<Platform.UI.Canvas>()!;
        // Kept as a function because the commands belong to the last frame drawn. Each call copies
        // the current list, so it has to be called again after further steps.
        var frame = () => Host.Engine.Renderer.LastFrame.Commands.ToList();

        // The memory-up hearts sort above the canvas they play on, over its blind.
        var memoryUp = Canvas.Top.PresentView.ScreenMemoryUp;
        WeaponHouseManager.CanvasFrontDirection!.MemoryUpBlind.Show();
        memoryUp.Play(WeaponHouse.UI.ScreenMemoryUp.Type.Present);
        var hearts = memoryUp.GetComponentsInChildren<Platform.Rendering.ParticleSystem>().Single();
        RunUntil(() => hearts.ParticleCount > 0 && WeaponHouseManager.CanvasFrontDirection!.MemoryUpBlind.Alpha > 0.9f, "the hearts over the blind");
        // The key is a pair of layer and order, compared by layer first and by order only when the
        // layers are equal. Being greater than the canvas's pair means that the hearts sort above
        // it in either case.
        Assert.True(hearts.SortKey.CompareTo((house.SortingLayerID, house.SortingOrder)) > 0, $"hearts at {hearts.SortKey}, the house at {house.SortingOrder}");
        var drawn = frame();
        // The blind is recognised as an untextured-looking black quad more than half opaque, and
        // the last such one is taken. Comparing it with the first heart is the strict form: if
        // even the earliest heart comes later, all of them lie over the blind.
        var blindAt = drawn.FindLastIndex(c => c.Kind == Platform.Rendering.DrawKind.Quad && c.Color is { R: 0, G: 0, B: 0, A: > 0.5f });
        var heartAt = drawn.FindIndex(c => c.Texture is not null && ReferenceEquals(c.Texture, hearts.Texture));
        Assert.True(blindAt >= 0 && heartAt > blindAt, $"the blind drawn at {blindAt}, the first heart at {heartAt}");
        // The presentation has to end before the next page is asked for, so that its hearts and
        // the blind do not overlap with what is checked on the slot page.
        RunUntil(() => !memoryUp.IsPlaying, "the memory-up's end");

        // On the memory slots, the heart light swells over her from a heart picture, not a plain square.
        Data.SelectedUserWeaponId = 12;
        WeaponHouseManager.State!.StateReq = StateRequest.MemorySlot;
        RunUntil(() => Canvas.MemorySlot.IsReady, "the memory slots");
        Host.Step(60);
        var girl = Canvas.Weapon.PageWeapon;
        girl.PlayHeartLightAnim();
        Host.Step(20);
        Assert.NotNull(girl.HeartLight.Sprite);
        Assert.Contains(frame(), c => ReferenceEquals(c.Texture, girl.HeartLight.Sprite!.Texture));

        // The slot release: rays, ring and ribbon are pictures, and its sparks fly over them.
        var release = Canvas.MemorySlot.PageView.MemorySlotReleaseEffect;
        release.Play();
        RunUntil(() => release.Sparks!.ParticleCount > 0, "the release sparks");
        Host.Step(20);
        var images = release.GetComponentsInChildren<Platform.UI.Image>();
        // The names also fix the order of the three pictures. The lines below depend on it, taking
        // images[1] as the ring.
        Assert.Equal(["Rays", "Ring", "Ribbon"], images.Select(i => i.GameObject.Name));
        Assert.All(images, i => Assert.NotNull(i.Sprite));
        drawn = frame();
        // Same rule as for the hearts: the ring's last command against the sparks' first, so a
        // single spark painted beneath the ring fails the test.
        var ringAt = drawn.FindLastIndex(c => ReferenceEquals(c.Texture, images[1].Sprite!.Texture));
        var sparkAt = drawn.FindIndex(c => c.Texture is not null && ReferenceEquals(c.Texture, release.Sparks!.Texture));
        Assert.True(ringAt >= 0 && sparkAt > ringAt, $"the ring drawn at {ringAt}, the first spark at {sparkAt}");
        RunUntil(() => !release.IsPlaying, "the release's end");
    }

    /// <summary>
    /// Enlarges the gift list until it must scroll, then checks three things that row reuse can
    /// break: the number of row objects, the match of row and gift, and the icons, which arrive
    /// some frames after a row is set up.
    /// </summary>
    [Fact]
    public void The_gift_list_makes_only_the_rows_in_view_reuses_them_and_keeps_its_place_unless_told_to_go_back_up()
    {
        OpenPresents(11);
        var view = Canvas.Top.PresentView;
        var gifts = Data.HouseUserItemList!.house_user_items!;
        // Many held gifts: the fixture's entries over and over.
        Data.SetHouseUserItemList(new Model.HouseUserItemList { house_user_items = [.. Enumerable.Repeat(gifts, 8).SelectMany(g => g)] });
        // Replacing the data does not redraw the view by itself here, so Setup is called to build
        // the list from the longer set. The counts taken below belong to that list.
        view.Setup();
        var scroll = view.GiftScroll;
        RunUntil(() => view.Rows.Count > 0, "the gift rows");
        var count = view.ItemDatas.Count;
        Assert.True(view.Rows.Count < count, $"{view.Rows.Count} rows made for {count} gifts");
        var made = scroll.GetComponentsInChildren<WeaponHouse.UI.PresentItemListItem>(true).Count;

        IconsDrawn(view, "the first rows");

        // A quick scroll there and back: a row set up for another gift and then its own again before the other's icon came.
        scroll.GoToListItem(count - 1);
        // One frame at the far end is meant to be too short for the icons there to settle. The
        // rows then return to their first gifts with loads possibly still under way, and a late
        // icon would show up as a wrong picture.
        Host.Step(1);
        scroll.GoToListItem(0);
        IconsDrawn(view, "the rows scrolled there and back");

        scroll.GoToListItem(count - 1);
        Host.Step(2);
        IconsDrawn(view, "the rows reused at the end");
        // Compared by identity, because the same gifts are repeated eight times and an equal item
        // id would not tell one place from another. The last row must hold the very entry at count
        // - 1.
        Assert.Same(view.ItemDatas[count - 1], view.Rows[^1].ItemData);
        foreach (var row in view.Rows)
            Assert.Same(view.ItemDatas[int.Parse(row.GameObject.Name["Row".Length..], System.Globalization.CultureInfo.InvariantCulture)], row.ItemData);
        Assert.Equal(made, scroll.GetComponentsInChildren<WeaponHouse.UI.PresentItemListItem>(true).Count);

        // After a send the list stays where it was; a clear or a tab change goes back to the top.
        view.Refresh(false);
        // False keeps the scroll position, so the last row must still be the last gift a frame
        // later. The call with true further down sends the list to its first entry, and neither
        // call may add row objects.
        Host.Step(1);
        Assert.Same(view.ItemDatas[count - 1], view.Rows[^1].ItemData);
        view.Refresh(true);
        Host.Step(1);
        Assert.Same(view.ItemDatas[0], view.Rows[0].ItemData);
        Assert.Equal(made, scroll.GetComponentsInChildren<WeaponHouse.UI.PresentItemListItem>(true).Count);
        IconsDrawn(view, "the rows back at the top");

        // Leaving the present view and coming back rebuilds the list as it shows again.
        Canvas.Top.ChangePageView(WeaponHouse.UI.PageView.Top);
        RunUntil(() => Canvas.Top.PageView == WeaponHouse.UI.PageView.Top, "the house top");
        Canvas.Top.OnBtnGoToMemoryUp();
        RunUntil(() => Canvas.Top.PageView == WeaponHouse.UI.PageView.MemoryUp && view.Rows.Count > 0, "the present view again");
        IconsDrawn(view, "the rebuilt rows");
    }

    /// <summary>
    /// The narrowest case of row reuse: two set-ups with no frame between them. The load begun for
    /// the other gift finishes later, and must not put its picture on a row that has gone back to
    /// its own gift.
    /// </summary>
    [Fact]
    public void A_row_set_up_for_another_gift_and_its_own_again_in_one_frame_draws_its_own_icon()
    {
        OpenPresents(11);
        var view = Canvas.Top.PresentView;
        RunUntil(() => view.Rows.Count > 1, "the gift rows");
        IconsDrawn(view, "the first rows");
        var row = view.Rows[0];
        var own = row.ItemData!;
        // A gift no row shows: its icon is not loaded yet, so its load takes frames.
        var other = new WeaponHouse.UI.ItemData(new Model.HouseUserItem
        {
            user_owned_affection_item_quantity = new Model.ItemQuantity { item_id = 22, item_name = "強制解放の鍵", quantity = 1 },
        });
        // This handle gives the test the row's proper texture to compare with at the end. It is
        // loaded to completion first, so the later comparison does not hang on its timing.
        var ownIcon = WeaponHouseManager.Asset!.LoadItemIcon(own.ItemId, true);
        RunUntil(() => ownIcon.complete, "its own icon");

        // The other gift's load starts (its icon hidden or changed) and the row is its own again before it is drawn.
        row.Setup(other);
        // Called straight after the other set-up, with no Host.Step between. A frame in the gap
        // would let the other icon start to show and turn this into an ordinary change of gift.
        row.Setup(own);

        RunUntil(() => row.IconItemId == own.ItemId, "its own icon again");
        // The row may report its own icon before the other gift's load has come in. The extra
        // frames give that late load a chance to overwrite the picture before it is read.
        Host.Step(5);
        var drawn = row.GetComponentsInChildren<Platform.UI.RawImage>(true).Where(i => i.Enabled && i.Texture is not null).ToList();
        Assert.Contains(drawn, i => ReferenceEquals(i.Texture, ownIcon.texture));
    }

    // Every row in view ends up drawing its own item's icon, never a blank or another row's.
    private void IconsDrawn(WeaponHouse.UI.TopPresentView view, string what)
    {
        // Waits for all rows in view to report their own item, lets five more frames pass and asks
        // again. The second look catches a load from an earlier set-up that lands after the right
        // icon and replaces it.
        RunUntil(() => view.Rows.All(r => r.IconItemId == r.ItemData!.ItemId), what + "' icons");
        Host.Step(5);
        Assert.All(view.Rows, r => Assert.Equal(r.ItemData!.ItemId, r.IconItemId));
    }

    // The crystal's row, the list scrolled to it: only the rows in view exist.
    private static WeaponHouse.UI.MaterialListItem? CrystalRow(WeaponHouse.Controller.SelectPresentMaterialController list, int id)
    {
        // Returns null when the crystal is not in the sorted ids, and also while the list has not
        // yet made its row, so callers can poll it. It scrolls only if no row holds the crystal,
        // which keeps repeated polling from moving a list that already shows it.
        var index = list.SortedMaterialIds.ToList().IndexOf(id);
        if (index < 0) return null;
        if (!list.Rows.Any(r => r.Entry?.user_material?.id == id)) list.Scroll.GoToListItem(index);
        return list.Rows.FirstOrDefault(r => r.GameObject.ActiveSelf && r.Entry?.user_material?.id == id);
    }

    // A press and release of the pointer somewhere on the screen.
    private void PressAnywhere()
    {
        // The point itself has no meaning. Press and release are fed in separate frames, since the
        // engine takes its input frame by frame and a press undone within one frame might go
        // unseen.
        var point = new System.Numerics.Vector2(320, 600);
        Host.Engine.Input.Feed(point, true);
        Host.Step(1);
        Host.Engine.Input.Feed(point, false);
        Host.Step(1);
    }

    /// <summary>
    /// Goes through the small things that open from the top page, closing each before the next:
    /// rank tips, record, leaflet, and finally the change of view with its fades.
    /// </summary>
    [Fact]
    public void The_top_page_opens_the_rank_tips_the_record_and_the_leaflet_and_its_views_fade_in()
    {
        EnterHome();
        TutorialLeaflet.ClearDeviceFlag(TutorialLeaflet.Type.WeaponHouse);
        OpenHouse(11);
        var top = Canvas.Top;
        const string view = "/WeaponHouse/Main/Top/Page/TopView/";

        // A rank's tip stays until the next press anywhere, which puts both away.
        top.OnPressMemoryButton();
        // Five frames without input show that the tip does not go away by itself. The drop
        // button's handler is then called directly, so the first real pointer press is the one
        // from PressAnywhere, which has to clear both tips.
        Host.Step(5);
        Assert.Equal((true, false), (top.MemoryBonusTipShown, top.DropBonusTipShown));
        top.OnPressDropButton();
        PressAnywhere();
        Assert.Equal((false, false), (top.MemoryBonusTipShown, top.DropBonusTipShown));

        top.OnBtnRecord();
        var record = WeaponHouseManager.CanvasFrontPopup!.Record;
        Assert.True(record.IsShown);
        record.OnClose();
        RunUntil(() => !record.IsShown, "the record closed");

        // The house's own leaflet from the page the server names, read again without a read check.
        top.OnBtnLeaflet();
        var leaflet = SceneFront.Instance!.Leaflet;
        Assert.Equal((true, (int)TutorialLeaflet.Type.WeaponHouse, "交流"), (leaflet.IsActive, leaflet.AssetId, leaflet.Title));
        RunUntil(() => !leaflet.IsLoading, "the leaflet's pages");
        Assert.Equal(2, leaflet.Images.Count);
        leaflet.Close();
        RunUntil(() => !leaflet.IsActive, "the leaflet closed");

        // The present view fades in as the page changes to it, the top view as it comes back.
        top.OnBtnGoToMemoryUp();
        RunUntil(() => top.PageView == WeaponHouse.UI.PageView.MemoryUp, "the present view");
        var fade = top.PresentView.GetComponent<Platform.UI.CanvasGroup>()!;
        // Looked at in the frame where the page has just changed, the alpha must still be below 1.
        // A view that appeared at full strength at once would pass the later wait for 1 but fail
        // here.
        Assert.True(fade.Alpha < 1, $"the present view starts at {fade.Alpha}");
        RunUntil(() => fade.Alpha >= 1, "the present view faded in");
        top.ChangePageView(WeaponHouse.UI.PageView.Top);
        var topFade = Platform.Hosting.WidgetLocator.Find(Host.Engine, view.TrimEnd('/'))!.GetComponent<Platform.UI.CanvasGroup>()!;
        Host.Step(1);
        Assert.True(topFade.Alpha < 1);
        RunUntil(() => topFade.Alpha >= 1, "the top view faded in");
    }

    /// <summary>
    /// Follows a crystal from the choice to the end of its present. The delicate part is the end:
    /// the page returns to the top while the send is still finishing, so the test waits for touches
    /// and notices separately from the page change.
    /// </summary>
    [Fact]
    public void A_crystal_present_raises_her_memory_takes_the_crystal_and_returns_to_the_top_with_touches_and_notices_back()
    {
        OpenPresents(11, roomAbove: true);
        var view = Canvas.Top.PresentView;
        Assert.True(view.MaterialTabOpen);
        view.ChangeView(WeaponHouse.UI.TopPresentView.ViewType.Material);
        // Read before the send, because the crystal is gone from the client's list afterwards. The
        // same number is later expected in the server's store and on the page.
        var gain = Data.HouseUserMaterialList!.house_user_materials!.Single(m => m.user_material!.id == 9104).fixed_affection;
        var icon = view.SelectIcon;
        Assert.True(icon.SelectMessageShown);
        // The tab's notice stands while there are crystals; with none, only the empty content.
        var held = Data.HouseUserMaterialList!;
        // The empty list goes first and the real one last, so the second round also puts the held
        // crystals back. The rest of the test needs them there to choose 9104.
        foreach (var (list, empty) in new[] { (new Model.HouseUserMaterialList { house_user_materials = [] }, true), (held, false) })
        {
            Data.SetHouseUserMaterialList(list);
            view.Refresh(true);
            Assert.Equal((!empty, empty, !empty), (view.NoticeShown, view.MaterialEmptyShown, icon.GameObject.ActiveSelf));
        }
        Data.SelectedUserMaterialId = 9104;
        // Setting the id alone changes only the data; the refresh makes the tab pick up the chosen
        // crystal. Its icon loads over later frames, hence the wait that follows.
        view.Refresh(true);
        // The chosen crystal stands in the tab by its picture and rarity once its icon has loaded.
        RunUntil(() => icon.IconShown, "the chosen crystal's icon");
        var rarity = Data.GetSelectMaterial()!.user_material!.Material()!.rarity;
        Assert.Equal((false, Vorel.UI.IconAtlas.MateriaRarity(rarity)!.Name), (icon.SelectMessageShown, icon.RarityShown));
        view.OnBtnSendMaterial();
        // The confirmation pictures the crystal with its rarity and her heart.
        var confirm = WeaponHouseManager.CanvasFrontPopup!.ConfirmPresentMaterial;
        RunUntil(() => confirm.MaterialIcon.IconShown, "the confirmation's crystal picture");
        Assert.Equal((9104, Vorel.UI.IconAtlas.MateriaRarity(rarity)!.Name), (confirm.MaterialIcon.UserMaterial!.user_material!.id, confirm.MaterialIcon.RarityShown));
        Assert.Equal(Vorel.UI.IconAtlas.AffectionIcon(Data.HouseTop!.user_weapon!.affection_rank)!.Name, confirm.AffectionIcon.HeartImage!.Sprite!.Name);
        confirm.OnBtnOk();
        RunUntil(() => Canvas.Top.PageView == WeaponHouse.UI.PageView.Top, "the top again");
        // The send goes on after the present view has gone: touches and notices come back.
        RunUntil(() => Notice.IsEnableDisplay && !WeaponHouseManager.Instance!.TouchBlocked, "touches and notices back");
        // Her memory started at 0, so the stored value can be compared directly with the crystal's
        // own gain. The raised ceiling asked for at the start keeps that gain from being cut.
        Assert.Equal(gain, Stored(s => Armory.Weapon(s, 11)!.Int("affection")));
        Assert.DoesNotContain(Data.HouseUserMaterialList!.house_user_materials!, m => m.user_material!.id == 9104);
        Assert.Equal(gain, Data.HouseTop!.user_weapon!.affection);
        // Its presentation stood on the crystal's background.
        var shown = view.ScreenMemoryUp;
        Assert.Equal((WeaponHouse.UI.ScreenMemoryUp.Type.Material, "house_memory_up_bg_1"), (shown.ScreenType, shown.BackgroundShown));
    }

    /// <summary>
    /// The refresh has to come before anything is sent: the client notices the passed delete time,
    /// shows its message, and OK fetches the top again with the chosen gift unsent.
    /// </summary>
    [Fact]
    public void Expired_today_only_gifts_ask_for_a_refresh_and_send_nothing()
    {
        OpenPresents(11);
        Canvas.Top.PresentView.Rows[1].AddSelectNum();
        // One second after the Unix epoch lies far in the past, so the check made on sending sees
        // the day's gifts as expired. Only the client's copy is changed, and the page opened
        // normally before that.
        Data.HouseTop!.affection_item_next_delete_time = 1;
        Canvas.Top.PresentView.OnBtnConfirmPresent();
        WeaponHouseManager.CanvasFrontPopup!.PresentConfirm.OnBtnSend();
        Assert.Equal(WeaponHouse.UI.PresentRules.ExpiredGifts, WaitForDialog());
        Dialogs.PressOk();
        RunUntil(() => Canvas.Top.IsReady && Data.HouseTop is not null, "the top fetched again");
        Assert.DoesNotContain(Server.Requests, r => r.Path.EndsWith("/presents", StringComparison.Ordinal));
        // Two fetches of the top: one on entering the house and one after OK. A count of one would
        // mean that the message closed without refreshing.
        Assert.Equal(2, Server.Requests.Count(r => r.Path == "/house/user_weapons/11/top"));
    }

    /// <summary>
    /// Checks the bar's two resting places, -95 under the gifts and 95 under the crystals, with the
    /// active title at full strength and the other at half. It ends with the crystal tab closed,
    /// which has its own grey and a weaker 0.4.
    /// </summary>
    [Fact]
    public void The_tab_bar_follows_the_tab_fades_the_pages_and_shows_the_crystal_tab_open_or_closed()
    {
        OpenPresents(11);
        var view = Canvas.Top.PresentView;
        var tab = view.PresentTab;
        RunUntil(() => !tab.IsPlaying(), "the bar under the gift tab");
        Assert.Equal((WeaponHouse.UI.PresentTab.Tab.Item, -95f, 1f, 0.5f), (tab.Current, tab.BarPosX, tab.PresentAlpha, tab.MaterialAlpha));

        // A gift is chosen before leaving the tab, so that the counts expected to be 0 afterwards
        // show a reset and not an untouched list.
        view.Rows[1].AddSelectNum();
        view.OnBtnTabMaterial();
        Assert.True(tab.IsPlaying());
        RunUntil(() => !tab.IsPlaying() && view.ItemTabAlpha == 0f, "the crystal tab");
        Assert.Equal((95f, 0.5f, 1f), (tab.BarPosX, tab.PresentAlpha, tab.MaterialAlpha));
        Assert.Equal(1f, view.MaterialTabAlpha);
        // The gift page has to be switched off and not just faded to nothing, as a transparent
        // page left active would still be part of the canvas.
        Assert.False(Canvas.Top.Transform.Find("Page/Present/Items")!.GameObject.ActiveSelf);
        // Switching tabs drops the gift counts.
        Assert.All(view.ItemDatas, d => Assert.Equal(0, d.SelectNum));

        // After this week's crystal the tab closes: grey title at 0.4.
        view.OnBtnTabPresent();
        // A change time one hour ahead of the server clock closes the tab. Refresh then has to
        // work out the tab's state again, as writing the field alone redraws nothing.
        Data.HouseTop!.present_material_change_time = (int)(ServerClock.UnixNow + 3600);
        view.Refresh(false);
        Assert.False(view.MaterialTabOpen);
        Assert.Equal(0.4f, tab.MaterialAlpha);
        Assert.Equal(Platform.Color.TryParseHex("#828282", out var grey) ? grey.WithAlpha(0.4f) : default, tab.MaterialColor);
    }

    /// <summary>
    /// Compares the boxes of the floating squares with those of all visible graphics on three pages
    /// in turn. AssertClear judges what is drawn at that moment, so each page must have settled
    /// before it is called.
    /// </summary>
    [Fact]
    public void The_floating_squares_behind_the_pages_lie_under_nothing_the_top_the_present_and_the_slots_page_draw()
    {
        static (float L, float B, float R, float T) Box(Platform.RectTransform rect, float scale = 1f)
        {
            // Corners 0 and 2 are opposite each other, which gives the centre and half sizes.
            // Scaling works from the centre outwards: a box from 150 to 250 has centre 200 and
            // half width 50, so at 1.3 it spans 135 to 265.
            var c = rect.GetWorldCorners();
            var (cx, cy) = ((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
            var (hw, hh) = ((c[2].X - c[0].X) / 2 * scale, (c[2].Y - c[0].Y) / 2 * scale);
            return (cx - hw, cy - hh, cx + hw, cy + hh);
        }
        void AssertClear(string page)
        {
            // At the size their loop swells them to.
            var squares = Canvas.PageBg.Transform.Children.Select(t => (t.GameObject.Name, Box(t.GameObject.RectTransform!, 1.3f))).ToList();
            Assert.Equal(4, squares.Count);
            // Counts a graphic only if it is enabled, more than barely visible and has a
            // rectangle. The squares' own subtree is left out, otherwise each square would collide
            // with itself.
            var shown = Canvas.GetComponentsInChildren<Platform.UI.Graphic>()
                .Where(g => g.Enabled && g.Color.A > 0.05f && g.GameObject.RectTransform is not null && !g.Transform.IsChildOf(Canvas.PageBg.Transform));
            foreach (var graphic in shown)
            {
                var t = Box(graphic.GameObject.RectTransform!);
                // Two boxes overlap when their spans cross on both axes at once. The comparisons
                // are strict, so sharing an edge is allowed: a square from 0 to 10 and a text from
                // 10 to 20 are clear, because 10 < 10 is false.
                foreach (var (name, m) in squares)
                    Assert.False(m.L < t.R && t.L < m.R && m.B < t.T && t.B < m.T, $"{page}: square {name} {m} lies under {graphic.Transform.Path} {t}");
            }
        }
        EnterHome();
        OpenHouse(11);
        AssertClear("the top page");
        Canvas.Top.OnBtnGoToMemoryUp();
        RunUntil(() => Canvas.Top.PageView == WeaponHouse.UI.PageView.MemoryUp, "the present view");
        AssertClear("the present page");
        Canvas.Top.ChangePageView(WeaponHouse.UI.PageView.Top);
        RunUntil(() => Canvas.Top.PageView == WeaponHouse.UI.PageView.Top, "the top view again");
        Canvas.Top.OnBtnGoToMemorySlot();
        RunUntil(() => Canvas.MemorySlot.IsReady, "the slots page");
        AssertClear("the slots page");
    }

    /// <summary>
    /// Reads the slot cells for a girl whose memory is 0, then tries the reusable parts alone: a
    /// condition line set up twice, the header with one and two stocks, index wrapping, and the
    /// icon names with their fallbacks.
    /// </summary>
    [Fact]
    public void Slot_cells_show_group_and_skill_icons_and_the_condition_lines_with_item_icons()
    {
        EnterHome();
        OpenHouse(11);
        WeaponHouseManager.State!.StateReq = StateRequest.MemorySlot;
        RunUntil(() => Canvas.MemorySlot.IsReady, "the memory slots");
        var cells = Canvas.MemorySlot.Cells.Where(c => c.GameObject.ActiveSelf).ToList();
        // Memory 0: the first slot (threshold 0) is reached and asks for its open item; the third waits for 200 or its force item.
        var first = cells[0];
        Assert.Equal(("house_skill_group_Attack", true), (first.State.GroupIconName, first.State.GroupShown));
        // With the threshold already met, the line asks for the price of one item in the "reached"
        // colour, and there is no second line. The third slot below shows the other case: the
        // memory to wait for, plus a force line costing two items.
        Assert.Equal(("×1", WeaponHouse.UI.MemorySlotListItem.Reached, false), (first.ConditionLine.Shown, first.ConditionLine.ShownColor, first.ForceLineShown));
        var third = cells[2];
        Assert.Equal(("200で解放", true), (third.ConditionLine.Shown, third.ForceLineShown));
        Assert.Equal(("×2", WeaponHouse.UI.MemorySlotListItem.Condition), (third.ForceItemLine.Shown, third.ForceItemLine.ShownColor));
        // Texts and colours stand as soon as the cell is set up, but the icons are loaded. Their
        // item ids are therefore compared only after both lines report an icon.
        RunUntil(() => first.ConditionLine.ItemShown && third.ForceItemLine.ItemShown, "the condition lines' item icons");
        Assert.Equal((21, 22), (first.ConditionLine.IconItemId, third.ForceItemLine.IconItemId));
        Assert.False(third.ConditionLine.ItemShown);

        // A line reused before its icon comes keeps the icon of the slot it shows now.
        var line = cells[1].ConditionLine;
        // The first set-up asks for item 22 and is replaced at once by one for item 21. The thirty
        // frames after the wait leave time for the first load to arrive, and it must not take the
        // line over.
        line.Setup(900, new Model.ItemQuantity { item_id = 22, quantity = 1 }, false);
        line.Setup(901, new Model.ItemQuantity { item_id = 21, quantity = 1 }, true);
        RunUntil(() => line.ItemShown && line.IconItemId == 21, "the reused line's icon");
        Host.Step(30);
        Assert.Equal(21, line.IconItemId);

        // The header shows the force-open stock and stays on it; handed two stocks it shows one at a time, a tap fading on to the next.
        var header = Canvas.MemorySlot.HeaderItem;
        RunUntil(() => header.Shown is not null, "the header's first item");
        Assert.Equal((22, "6"), (header.Shown!.item_id, header.QuantityShown));
        header.OnBtnChange();
        // With a single stock there is nothing to change to, so after forty frames the tap has
        // left the same item in place. This is what separates the real data from the two-stock
        // set-up that follows.
        Host.Step(40);
        Assert.Equal(22, header.Shown!.item_id);
        header.Setup([.. Data.HouseTop!.user_owned_force_item_quantities!, .. Data.HouseTop.user_owned_unforce_item_quantities!]);
        // No tap stands between the set-up and this wait, so the header has to come to item 21 by
        // itself. The tap afterwards leads round to item 22 again.
        RunUntil(() => header.Shown!.item_id == 21 && header.QuantityShown == "10", "the header's next item");
        header.OnBtnChange();
        RunUntil(() => header.Shown!.item_id == 22, "the header's first item again");
        Assert.Equal("0", Canvas.MemorySlot.HeaderMemory.Shown);
        // Pairs of index and count. 3 of 2 wraps to 1, -1 of 3 to 2 and -3 of 3 to 0; C#'s % keeps
        // the sign, so a bare remainder would give -1 for the second. A count of zero answers 0,
        // where a remainder would throw.
        Assert.Equal(new[] { 0, 1, 0, 2, 0 }, new[] { (0, 2), (3, 2), (5, 0), (-1, 3), (-3, 3) }.Select(c => Vorel.GenericExtensions.WrapIndex(c.Item1, c.Item2)));

        // Skill categories: "Skill" dropped (with the star), an unknown name falls back to the first sprite.
        var table = first.GetComponent<WeaponHouse.UI.SkillIcon>()!;
        Assert.Equal(
            new[] { ("house_skill_type_Defense", true), ("house_skill_type_Defense", false), ("house_skill_type_Attack", false) },
            new[] { "DefenseSkill", "Defense", "Unknown" }.Select(n => (table.GetSkillTypeName(n)!, WeaponHouse.UI.SkillIcon.IsSkill(n))));
        Assert.Equal("house_skill_group_Attack", table.GetSkillGroupName("Nothing"));
    }

    /// <summary>
    /// Follows the house's active mark through its life: added beside home, marked inactive, added
    /// again, and finally entered and left by its scene key. One manager object serves the second
    /// adding, and standby is where an inactive house must rest.
    /// </summary>
    [Fact]
    public void The_graph_stands_by_until_the_house_is_marked_active_and_goes_back_when_it_is_switched_away()
    {
        EnterHome();
        Assert.Null(WeaponHouseManager.Instance);
        // Loaded beside home without a switch: the flow still runs to the top, and the indicator comes down.
        WeaponHouseManager.AddScene();
        // IsMade is asked before c.Top because pages are made when first asked for. Reading the
        // page at once could make it from the test and hide that the flow had not got there.
        RunUntil(() => WeaponHouseManager.CanvasMain is { } c && c.IsMade(typeof(WeaponHouse.Controller.TopController)) && c.Top.IsReady, "the added house's top");
        RunUntil(() => SceneFront.Instance is not { Loading.IsActive: true }, "the indicator's end");
        var (manager, state) = (WeaponHouseManager.Instance!, WeaponHouseManager.State!);
        // The shown scene is still home although the house reports itself active with its top
        // running. That sets adding the house apart from switching to it.
        Assert.Equal((SceneSendKey.Home, true, "Top", "Setup"), (Shown, WeaponHouseManager.IsActive, state.Name, state.PrevAction));
        // Her long-tap message: up for a second, then faded out and hidden; a reaction takes it down at once.
        var girl = Canvas.Weapon.PageWeapon;
        girl.ShowMessage();
        Assert.True(girl.MessageShown);
        RunUntil(() => !girl.MessageShown, "the message's fade");
        girl.ShowMessage();
        // The message is put up a second time and read immediately after the tap reaction, with no
        // frame between, so the one-second fade cannot be what took it down.
        girl.ExecuteTapAction();
        Assert.False(girl.MessageShown);

        // Marked inactive while a page runs: back to standby, which stays until the mark comes again.
        manager.SetIsActive(false);
        RunUntil(() => state.Name == ConditionActive.StandbyState, "standby");
        // Three further frames show that standby holds and the flow does not start over while the
        // mark is off. The fetched top is expected to be gone by then, so the next entry has to
        // load it afresh.
        Host.Step(3);
        Assert.Equal((WeaponHouse.Task.ActionStandby.ActionName, false), (state.SaveAction, WeaponHouseManager.IsActive));
        Assert.Null(Data.HouseTop);
        WeaponHouseManager.AddScene();
        RunUntil(() => state.Name == "Top" && Canvas.Top.IsReady, "the top again");
        Assert.Same(manager, WeaponHouseManager.Instance);

        // Entered by its key and left for home: switched away, so inactive, in standby, and its parameter emptied.
        Go(SceneSendKey.Home);
        OpenHouse(11);
        // Planted while the house is open, these values must not survive leaving it. Otherwise the
        // next entry would find this girl and a return to the shop from a visit that is over.
        SceneParameter.data.weaponHouse.UserWeaponId = 12;
        SceneParameter.data.weaponHouse.PreviousScene = WeaponHouseFSM.FromShop;
        Go(SceneSendKey.Home);
        RunUntil(() => Shown == SceneSendKey.Home && state.Name == ConditionActive.StandbyState, "home with the house standing by");
        Assert.Equal((0, "", false), (SceneParameter.data.weaponHouse.UserWeaponId, SceneParameter.data.weaponHouse.PreviousScene, WeaponHouseManager.IsActive));
    }

    /// <summary>
    /// The pop-up canvas makes its pop-ups when first asked and hands out the same object
    /// afterwards. A type it has no entry for, such as a page background, gives null and not a new
    /// object.
    /// </summary>
    [Fact]
    public void The_pop_up_canvas_serves_its_debug_and_item_slots_once_and_nothing_outside_its_table()
    {
        EnterHome();
        OpenHouse(11);
        var popups = WeaponHouseManager.CanvasFrontPopup!;
        var (debug, select) = (popups.DebugMenuTop, popups.SelectItem);
        Assert.Equal(("DebugMenuTop", "SelectItem"), (debug.GameObject.Name, select.GameObject.Name));
        Assert.Equal((popups.Transform, popups.Transform), (debug.Transform.Parent, select.Transform.Parent));
        Assert.Same(debug, popups.DebugMenuTop);
        Assert.Same(select, popups.SelectItem);
        // No page asks for the item one: asking only logs. The debug one opens (a development run's button asks for
        // it), keeps the switch in the house's record, and its OK closes it and answers once.
        select.Show();
        var answered = 0;
        debug.Show(() => answered++);
        Host.Step(2);
        Assert.False(select.GameObject.ActiveSelf);
        Assert.True(debug.GameObject.ActiveSelf);
        debug.ToggleWeaponAdjust.IsOn = true;
        Assert.True(WeaponHouseManager.DebugData!.IsWeaponAdjust);
        debug.OnBtnOk();
        // The second OK arrives while the first is still closing the pop-up. The callback may run
        // only once, which the count after the close confirms.
        debug.OnBtnOk();
        RunUntil(() => !debug.GameObject.ActiveSelf, "the debug pop-up closed");
        Assert.Equal(1, answered);
        Assert.Null(popups.GetPopup<WeaponHouse.UI.PageBg>());
    }

    /// <summary>
    /// Covers two separate things on the debug panel: read-outs that keep going while game time is
    /// stopped, and a pinch that moves the pivot to the fingers but must return it to the middle
    /// without losing the scale.
    /// </summary>
    [Fact]
    public void The_debug_picture_panel_reads_out_in_real_time_and_a_pinch_that_ends_puts_the_pivot_back_in_the_middle()
    {
        EnterHome();
        OpenHouse(11);
        var panel = WeaponHouseManager.CanvasFrontPopup!.DebugTop;
        panel.Execute(null);
        var pinch = panel.WeaponPinch;
        var fingers = new List<System.Numerics.Vector2>();
        // The pinch reads its fingers through this function in place of real input. It returns the
        // same list object each time, so changing the list between steps is enough to move, add or
        // lift fingers.
        pinch.Touches = () => fingers;
        Host.Step(2);
        // The game's time stands still; the read-outs follow the real clock.
        Platform.Time.TimeScale = 0;
        panel.SetWeaponPosAndScale(12.3456f, -7, 1);
        var posX = panel.GameObject.Transform.Find("PosX")!.GameObject.GetComponent<Platform.UI.Text>()!;
        // Waiting here while the time scale is 0 proves that the read-out does not depend on game
        // time. The value 12.3456 has to appear rounded to 12.346.
        RunUntil(() => posX.Value == "PosX. 12.346", "the position read out with three decimals");

        fingers.AddRange([new(300, 500), new(340, 500)]);
        // The first frame with two fingers sets the starting distance, 340 - 300 = 40. The next
        // has 380 - 300 = 80, and 80 / 40 gives the scale of 2. Without a step between the two
        // positions there would be no start to measure from.
        Host.Step(1);
        fingers[1] = new(380, 500);
        Host.Step(1);
        Assert.True(pinch.IsPinch);
        Assert.Equal(2f, pinch.Scale, 3);
        Assert.NotEqual(new System.Numerics.Vector2(0.5f, 0.5f), pinch.SelfRect.Pivot);
        fingers.Clear();
        Host.Step(1);
        Assert.False(pinch.IsPinch);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), pinch.SelfRect.Pivot);
        Assert.Equal(2f, panel.GetWeaponScale(), 3);
        // The time scale is static and outlives this panel, so it is put back before the test goes
        // on.
        Platform.Time.TimeScale = 1;
        panel.OnClose();
        Assert.False(panel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Two rules in one visit: pages and pop-ups come into being on first use and are then kept,
    /// and with stacked pop-ups only the front one may take input. The receiver object marks the
    /// place in the stacking, directly beneath the front pop-up.
    /// </summary>
    [Fact]
    public void Pages_and_pop_ups_are_made_on_first_use_once_and_the_front_pop_up_holds_the_receiver_and_the_colliders()
    {
        EnterHome();
        OpenHouse(11);
        // The top and the girl are up; the slot page and the slot pop-ups wait until asked for.
        Assert.True(Canvas.IsMade(typeof(WeaponHouse.Controller.TopController)));
        Assert.False(Canvas.IsMade(typeof(WeaponHouse.Controller.MemorySlotController)));
        Assert.False(Canvas.IsMade(typeof(WeaponHouse.Controller.SelectWeaponController)));
        Assert.Null(Canvas.GetController<WeaponHouse.UI.PageBg>());
        // This read is what makes the page, so the IsMade checks had to come before it. The second
        // read must give the same object, and so must the one after going home and returning.
        var slots = Canvas.MemorySlot;
        Assert.Equal(("MemorySlot", Canvas.Transform), (slots.GameObject.Name, slots.Transform.Parent));
        Assert.Same(slots, Canvas.MemorySlot);

        var popups = WeaponHouseManager.CanvasFrontPopup!;
        var top = Data.HouseTop!;
        var slot = top.user_weapon_memory_slots![2];
        var skill = popups.ConfirmSkill;
        var open = popups.ConfirmOpenSlot;
        // Plain colliders are added to both pop-ups so that the test can see which are switched
        // on. Opening the second pop-up has to turn off those of the first, and closing it has to
        // turn them on again.
        var (below, front) = (skill.GameObject.AddComponent<Platform.Widgets.BoxCollider>(), open.GameObject.AddComponent<Platform.Widgets.BoxCollider>());
        var receiver = popups.ReceiverObject!.Transform;

        skill.Show(top, slot, (_, _) => { });
        Host.Step(2);
        open.Show(top, slot, _ => { });
        Host.Step(2);
        Assert.Equal(new[] { skill.GameObject, open.GameObject }, popups.OpenPopupList);
        // The highest sibling index is ChildCount - 1 and is drawn last, so the open confirmation
        // is in front. The receiver sits one index below it, above the older pop-up, and moves
        // down again when the front one closes.
        Assert.Equal(popups.Transform.ChildCount - 1, open.Transform.GetSiblingIndex());
        Assert.Equal(open.Transform.GetSiblingIndex() - 1, receiver.GetSiblingIndex());
        Assert.Equal((false, true), (below.Enabled, front.Enabled));

        // Closing the front one hands the colliders and the receiver back to the one below.
        open.Hide();
        RunUntil(() => !open.IsShown, "the open confirmation's close");
        Host.Step(2);
        Assert.Equal(new[] { skill.GameObject }, popups.OpenPopupList);
        Assert.Equal(skill.Transform.GetSiblingIndex() - 1, receiver.GetSiblingIndex());
        Assert.Equal((true, false), (below.Enabled, front.Enabled));
        Assert.True(receiver.GameObject.ActiveSelf);
        skill.Hide();
        // With no pop-up left the receiver has to go as well; left active, it would remain among
        // the canvas's objects with nothing in front of it.
        RunUntil(() => !skill.IsShown && !popups.IsReceiverActive, "the last pop-up's close");

        // Back home and in again without another screen between: the same objects serve.
        Go(SceneSendKey.Home);
        RunUntil(() => Shown == SceneSendKey.Home, "home");
        OpenHouse(11);
        Assert.Same(slots, Canvas.MemorySlot);
        Assert.Same(skill, popups.ConfirmSkill);
    }

    /// <summary>
    /// The label sheet is read from its bundle once and then served from memory; the load counter
    /// makes that visible. A lookup before the bundle is open must not be remembered as an empty
    /// result.
    /// </summary>
    [Fact]
    public void Crystal_labels_are_read_once_from_the_open_crystal_bundle_by_name_in_any_case_until_the_clean()
    {
        EnterHome();
        OpenHouse(11);
        var asset = WeaponHouseManager.Asset!;
        // With the bundle shut nothing is found, and nothing is kept that would hide the labels later.
        Assert.Null(asset.GetMaterialLabel("influence_attack"));
        // Stepped as a runner steps it: the bundle's open is nested.
        var open = Platform.RoutineSteps.Flat(asset.LoadMaterialParts());
        // The condition itself advances the routine: each poll runs one step, and MoveNext turns
        // false when the routine is finished. Frames pass between the polls, which the nested
        // opening of the bundle needs.
        RunUntil(() => !open.MoveNext(), "the crystal bundle");
        // Names match whatever their case and come back in the sheet's own spelling; an unknown
        // name gives null. The three lookups together, and one more after them, still count as a
        // single load.
        Assert.Equal(
            new[] { "influence_attack", "influence_hp", null },
            new[] { "INFLUENCE_Attack", "influence_HP", "influence_none" }.Select(n => asset.GetMaterialLabel(n)?.Name));
        Assert.Equal(1, asset.MaterialLabelLoads);
        Assert.NotNull(asset.GetMaterialLabel("Influence_Speed"));
        Assert.Equal(1, asset.MaterialLabelLoads);
        // The clean forgets them: the next visit reads them again.
        asset.Clear();
        Assert.Equal(0, asset.MaterialLabelLoads);
    }

    /// <summary>
    /// The end must be reported once and the object switched off by then. The ten frames after the
    /// first report are there to catch a second one from a routine that kept running.
    /// </summary>
    [Fact]
    public void The_slot_presentation_shows_her_picture_reports_its_end_once_and_hides()
    {
        EnterHome();
        OpenHouse(11);
        var direction = WeaponHouseManager.CanvasFrontDirection!.MemorySlot;
        var finished = 0;
        direction.Show(Data.HouseTop!.user_weapon!, () => finished++);
        RunUntil(() => finished > 0, "the presentation's end");
        Assert.True(direction.PictureShown);
        Assert.False(direction.GameObject.ActiveSelf);
        Host.Step(10);
        Assert.Equal(1, finished);
    }

    // A girl with many slots, none open: her list is longer than the page and the open confirmation's.
    private static Model.HouseTop ManySlots(int count, int shown)
    {
        // The girl and her item stocks are borrowed from the fetched top, so the house has to be
        // open. The slots are made up: index i has slot id 900 + i and threshold 100 * (i + 1), so
        // index 11 is id 911 at 1,200. Count is how many exist, shown how many the page may
        // display.
        var top = Data.HouseTop!;
        return new Model.HouseTop
        {
            user_weapon = top.user_weapon,
            displayable_memory_slots_quantity = shown,
            user_owned_unforce_item_quantities = top.user_owned_unforce_item_quantities,
            user_owned_force_item_quantities = top.user_owned_force_item_quantities,
            user_weapon_memory_slots = [.. Enumerable.Range(0, count).Select(i => new Model.UserWeaponMemorySlot
            {
                id = 9000 + i,
                memory_slot = new Model.MemorySlot { id = 900 + i, affection_threshold = 100 * (i + 1), skill_group_category = "Attack", weapon_skills = [] },
            })],
        };
    }

    /// <summary>
    /// Feeds the slot page and the open confirmation directly with a made-up girl, leaving the
    /// house's own data alone. Both lists reuse their cells, so names, ids and objects are compared
    /// before and after scrolling.
    /// </summary>
    [Fact]
    public void Long_slot_lists_scroll_through_every_slot_and_give_a_cell_back_its_own_object()
    {
        EnterHome();
        OpenHouse(11);
        WeaponHouseManager.State!.StateReq = StateRequest.MemorySlot;
        RunUntil(() => Canvas.MemorySlot.IsReady, "the memory slots");
        var page = Canvas.MemorySlot.PageView;
        // Twelve visible of fourteen, then the "next" row naming the twelfth threshold.
        var top = ManySlots(14, 12);
        page.Show(top);
        Host.Step(2);
        // Twelve slots and the "next" row make 13 entries, so that row has index 12 and is the one
        // scrolled to below. The two slots beyond the displayable twelve get no entry.
        Assert.Equal(13, page.Scroll.ItemCount);
        Assert.True(page.Cells.Count < 12, $"{page.Cells.Count} cells made for 12 slots");
        var first = page.Cells[0];
        Assert.Equal(("Row0", 900), (first.GameObject.Name, first.UserWeaponMemorySlot!.memory_slot!.id));
        page.Scroll.GoToListItem(12);
        Host.Step(2);
        Assert.Equal("1,200解放で以降の潜在解放詳細が確認できます", page.NextRowShown);
        // A cell's name gives its index, and the slot ids were made as 900 plus the index, so
        // "Row5" must show slot 905. Near the end of the list this shows that reused cells took
        // over their new slots.
        foreach (var cell in page.Cells)
            Assert.Equal(900 + int.Parse(cell.GameObject.Name["Row".Length..], System.Globalization.CultureInfo.InvariantCulture), cell.UserWeaponMemorySlot!.memory_slot!.id);
        page.Scroll.GoToListItem(0);
        Host.Step(2);
        // Back at the top, the first place must be served by the very object it had before, not
        // just by an equal-looking cell.
        Assert.Same(first, page.Cells[0]);
        Assert.Equal((Fmt.Thousands(UserManager.Ruby), Fmt.Thousands(UserManager.Diamond)), (page.RubyShown, page.DiamondShown));

        // Opening the tenth slot opens all ten: the confirmation's list holds each and scrolls to the last.
        var open = WeaponHouseManager.CanvasFrontPopup!.ConfirmOpenSlot;
        open.Show(top, top.user_weapon_memory_slots![9], _ => { });
        Host.Step(2);
        // None of the made-up slots is open, so choosing index 9 means opening ten, from index 0
        // up to it. The list height stays at its limit of 340 and scrolls; a single slot, in the
        // next test, needs only 150.
        Assert.Equal((10, 340f, true), (open.Scroll.ItemCount, open.ListHeight, open.ListScrolls));
        Assert.True(open.Cells.Count < 10, $"{open.Cells.Count} cells made for 10 slots");
        open.Scroll.GoToListItem(9);
        Host.Step(2);
        Assert.Contains(open.Cells, c => c.UserWeaponMemorySlot!.memory_slot!.id == 909);
        open.Hide();
    }

    /// <summary>
    /// Opens the slot pop-ups directly with the fetched data for a girl at memory 0 and reads their
    /// rows and texts. The same pop-up is shown several times with different slots, so leftovers
    /// from the previous showing would be noticed.
    /// </summary>
    [Fact]
    public void Slot_pop_ups_list_skill_rows_the_slots_to_open_with_their_item_lines_and_a_plain_question()
    {
        EnterHome();
        OpenHouse(11);
        var top = Data.HouseTop!;
        var slots = top.user_weapon_memory_slots!;
        var popups = WeaponHouseManager.CanvasFrontPopup!;

        // Memory 0: the third slot (threshold 200) lists its skills for display and notes the force item.
        popups.ConfirmSkill.Show(top, slots[2], (_, _) => { });
        // Rows are kept for later lists, so spare ones may be there but switched off. Filtering
        // for active rows gives what the player sees.
        var rows = popups.ConfirmSkill.Rows.Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.Equal(new[] { 801, 804 }, rows.Select(r => r.WeaponSkill!.id));
        Assert.All(rows, r => Assert.False(r.Interactable));
        Assert.Equal(("house_skill_type_Attack", true), (rows[0].IconName, rows[0].StarShown));
        Assert.True(popups.ConfirmSkill.FooterShown);
        popups.ConfirmSkill.Show(top, slots[0], (_, _) => { });
        Assert.False(popups.ConfirmSkill.FooterShown);
        popups.ConfirmSkill.Hide();

        // Three slots open, the last two above her memory: both item lines, the note, a scrolling list.
        var open = popups.ConfirmOpenSlot;
        open.Show(top, slots[2], _ => { });
        Assert.Equal("アイテムを消費して3枠を潜在解放しますか？", open.Message1Shown);
        Assert.Equal(3, open.Cells.Count(c => c.GameObject.ActiveSelf));
        // The stock before and after is part of the check. One open item for the slot within her
        // memory gives 10 - 1 = 9; the two slots above it take four force items together, so 6 - 4
        // = 2.
        Assert.Equal((21, "×1", "10", "9"), (open.ConsumeItem1.ItemId, open.ConsumeItem1.NumShown, open.ItemChange1.PrevShown, open.ItemChange1.PostShown));
        Assert.Equal((22, "×4", "6", "2"), (open.ConsumeItem2.ItemId, open.ConsumeItem2.NumShown, open.ItemChange2.PrevShown, open.ItemChange2.PostShown));
        Assert.StartsWith("※思い出が200に達すると強制解放の鍵を使わずに", open.Message2Shown, StringComparison.Ordinal);
        Assert.Equal((340f, true), (open.ListHeight, open.ListScrolls));
        // One slot within her memory: only the first line, no note, a short list that does not scroll.
        open.Show(top, slots[0], _ => { });
        Assert.Equal((true, false, ""), (open.ConsumeItem1.GameObject.ActiveSelf, open.ConsumeItem2.GameObject.ActiveSelf, open.Message2Shown));
        Assert.Equal((150f, false), (open.ListHeight, open.ListScrolls));
        Assert.Single(open.Cells, c => c.GameObject.ActiveSelf);
        open.Hide();

        // The skill selection has a remove row only while a skill is set.
        var select = popups.SelectSkill;
        select.Show(top, slots[0], (_, _) => { });
        Assert.Equal(2, select.Rows.Count(r => r.GameObject.ActiveSelf));
        // A separate slot object with its first skill set, so the fetched slot is left as it was.
        // The pop-up then has two skill rows and, third, the row that removes the skill.
        var withSkill = new Model.UserWeaponMemorySlot { id = slots[0].id, is_unlocked = true, is_set_weapon_skill = true, weapon_skill = slots[0].memory_slot!.weapon_skills![0], memory_slot = slots[0].memory_slot };
        select.Show(top, withSkill, (_, _) => { });
        var shown = select.Rows.Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.Equal((3, true), (shown.Count, shown[2].RemoveShown));
        select.OnSelectSkill(shown[2]);
        // The remove row has no skill of its own, so choosing it is recorded as the id -1.
        Assert.Equal((-1, true), (select.SelectSkillId, select.Rows[2].SelectedShown));
        // Rows are reused from list to list: the remove row pictures no skill, every skill row its own.
        Assert.Equal((false, false, null), (select.Rows[2].IconShown, select.Rows[2].StarShown, select.Rows[2].IconName));
        Assert.All(select.Rows.Take(2), r => Assert.True(r.IconShown && r.IconName is not null));
        select.OnBtnCancel();
        select.Hide();

        var answers = new List<bool>();
        popups.Confirm.Show("確認", "よろしいですか？", answers.Add, WeaponHouse.UI.PopupConfirm.YesNo.YesOnly);
        Assert.False(popups.Confirm.CancelShown);
        popups.Confirm.OnBtnOk();
        // The pop-up is still closing from the first OK, and this second one must not call back
        // again: the list of answers holds a single true.
        popups.Confirm.OnBtnOk();
        Assert.Equal([true], answers);
        popups.Confirm.Show("確認", "よろしいですか？", answers.Add);
        Assert.True(popups.Confirm.CancelShown);

        // A close plays out before the pop-up goes; shown anew, it stays up.
        popups.Confirm.Hide();
        Assert.Equal((true, true), (popups.Confirm.IsShown, popups.Confirm.IsClosing));
        Host.Step(2);
        // Two frames into the close the pop-up must still be there, since it may go only when its
        // animation is over. Afterwards it is shown anew and left for sixty frames, which would
        // expose a remainder of the old close hiding it.
        Assert.True(popups.Confirm.IsShown);
        RunUntil(() => !popups.Confirm.IsShown, "the pop-up closed");
        popups.Confirm.Show("確認", "よろしいですか？", answers.Add);
        Host.Step(60);
        Assert.Equal((true, false), (popups.Confirm.IsShown, popups.Confirm.IsClosing));
    }

    /// <summary>
    /// The columns are: changing or acquiring, number owned, number needed, whether OK is allowed,
    /// and the stock shown afterwards. Owning 2 where 3 are needed gives 2 - 3 = -1 and a refusal.
    /// Acquiring has no line for the stock afterwards, so its text is empty.
    /// </summary>
    public static TheoryData<bool, int, int, bool, string> ItemUseCases => new()
    {
        // changing: owned exactly the needed count, one fewer; acquiring never refuses
        { true, 3, 3, true, "0" },
        { true, 2, 3, false, "-1" },
        { false, 0, 3, true, "" },
    };

    /// <summary>
    /// Whether the pop-up speaks of a change or a new skill depends on the slot already holding
    /// one. The theory builds both kinds with the same force item and price, so the outcomes differ
    /// only through the slot and the stock.
    /// </summary>
    [Theory]
    [MemberData(nameof(ItemUseCases))]
    public void The_item_use_confirmation_shows_the_item_lines_and_refuses_a_change_the_stock_cannot_pay(bool change, int owned, int needed, bool ok, string after)
    {
        EnterHome();
        OpenHouse(11);
        var skill = new Model.WeaponSkill { id = 801, name = "潜在A" };
        var slot = new Model.UserWeaponMemorySlot
        {
            weapon_skill = change ? skill : null,
            memory_slot = new Model.MemorySlot
            {
                affection_threshold = 500,
                weapon_skills = [skill, new Model.WeaponSkill { id = 802, name = "潜在B" }],
                memory_slot_items = [new Model.MemorySlotItem { is_force = true, item_quantity = new Model.ItemQuantity { item_id = 21, item_name = "潜在の鍵", quantity = needed } }],
            },
        };
        var top = new Model.HouseTop { user_owned_force_item_quantities = [new Model.ItemQuantity { item_id = 21, item_name = "潜在の鍵", quantity = owned }] };
        var popup = WeaponHouseManager.CanvasFrontPopup!.ConfirmItemUse;
        // Starts as null so that "not answered" differs from "no". The last assertion fails on
        // null, which means that cancel has to call back with false and not simply close.
        bool? answer = null;
        popup.Show(top, slot, 802, yes => answer = yes);
        Assert.Equal(change ? "潜在能力変更" : "潜在能力取得", popup.TitleShown);
        Assert.Equal(change, popup.IsChange);
        Assert.Equal(ok, popup.OkAllowed);
        if (change)
        {
            Assert.Equal((21, "×" + needed), (popup.ItemLine.ItemId, popup.ItemLine.NumShown));
            Assert.Equal((owned.ToString(System.Globalization.CultureInfo.InvariantCulture), after), (popup.ItemChange.PrevShown, popup.ItemChange.PostShown));
            // The number left is coloured by whether the stock covers the price. Owning exactly
            // the needed count leaves 0 and still counts as enough.
            Assert.Equal(owned < needed ? WeaponHouse.UI.ItemChange.ShortColor : WeaponHouse.UI.ItemChange.EnoughColor, popup.ItemChange.PostColor);
        }
        else
        {
            // When acquiring, the pop-up shows the chosen skill 802 and names the price inside its
            // message. The fixed ×3 in that text fits because the acquiring case in the table
            // needs 3.
            Assert.Equal(802, popup.SkillItem.WeaponSkill!.id);
            Assert.Contains("潜在の鍵×3", popup.Message1Shown, StringComparison.Ordinal);
        }
        popup.OnBtnCancel();
        Assert.False(answer);
    }

    /// <summary>
    /// Sweeps one request of a house flow: <paramref name="next"/> takes the player's part one step at a time
    /// (step 0: the top is up); done once <paramref name="done"/> says so, or, after a failure's dialog, once nothing
    /// more happens and no blocker is left up.
    /// </summary>
    private void Sweep(string path, Func<int, WeaponHouse.UI.CanvasMain, int> next, Func<int, bool> done, Action<ErrorSweep.Case> nothingStored)
    {
        // Shared by the closures below and set back for each run. The step moves on through next,
        // and sawDialog stays true once a dialog has been seen. Quiet rises only on polls where a
        // dialog was seen, none is up and no blocker stands, so a failed run ends after more than
        // 120 of them.
        var (step, sawDialog, quiet) = (0, false, 0);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                // Each run starts from home with girl 11 saved, in this order, because the house
                // reads the saved girl when it is entered. The paths given to the sweep contain 11
                // for the same reason.
                StartNewRun();
                EnterHome();
                WeaponHouseData.SetLastSelectedUserWeaponId(11);
                (step, sawDialog, quiet) = (0, false, 0);
            },
            Start = () => ShellEvents.TrySendEvent(SceneSendKey.WeaponHouse),
            Include = r => r.Path == path,
            Drive = () =>
            {
                // The dialog is noted before anything else, as it may be gone by the next poll.
                // The player's part then waits while a dialog is up or the house has no canvas
                // yet, so the next function can rely on having one.
                sawDialog |= Dialogs.Current is not null;
                if (Dialogs.Current is null && WeaponHouseManager.CanvasMain is { } canvas) step = next(step, canvas);
            },
            Finished = () => done(step) || (sawDialog && Dialogs.Current is null && WeaponHouseManager.Instance is not { TouchBlocked: true } && ++quiet > 120),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = nothingStored,
        };
        // Apart from the path being the right one, this demands at least one case. A path that the
        // flow does not request would give an empty list and fail here, where it would otherwise
        // pass with nothing tested.
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct());
    }

    /// <summary>
    /// The first three fetch what the present view needs and the last one sends the gifts. A
    /// failure can therefore strike before the page is up, while its lists load, or after the
    /// player has confirmed.
    /// </summary>
    public static TheoryData<string> PresentRequests => new()
    {
        "/house/user_weapons/11/top", "/house/user_weapons/11/user_items", "/house/user_weapons/11/user_materials", "/house/user_weapons/11/user_items/presents",
    };

    [Theory]
    [MemberData(nameof(PresentRequests))]
    public void Each_failed_request_of_a_present_shows_its_dialog_and_keeps_nothing(string path) => Sweep(path,
        (step, canvas) =>
        {
            // Step 0 waits for the top and opens the presents; step 1 waits for the view and at
            // least two rows, as it uses Rows[1]; step 2 has sent the gift and only waits. An
            // unmet condition returns the same step, so the same part is tried again at the next
            // poll.
            if (step == 0 && canvas.Top.IsReady)
            {
                canvas.Top.OnBtnGoToMemoryUp();
                return 1;
            }
            if (step != 1 || canvas.Top.PageView != WeaponHouse.UI.PageView.MemoryUp || canvas.Top.PresentView.Rows.Count < 2) return step;
            canvas.Top.PresentView.Rows[1].AddSelectNum();
            canvas.Top.PresentView.OnBtnConfirmPresent();
            WeaponHouseManager.CanvasFrontPopup!.PresentConfirm.OnBtnSend();
            return 2;
        },
        step => step == 2 && WeaponHouseManager.Instance is { TouchBlocked: false } && !Canvas.Top.PresentView.ScreenMemoryUp.IsPlaying
            && Server.Requests.Any(r => r.Path.EndsWith("/presents", StringComparison.Ordinal)),
        c =>
        {
            // Depending on which request failed, the house or its lists may not be there. Missing
            // data counts as nothing kept, while data that is there must show memory 0 and the
            // five of gift 7 still held.
            if (WeaponHouseManager.Data is not { } data) return;
            // A failed present changes neither her memory nor the gifts held.
            Assert.Equal(0, data.HouseTop?.user_weapon?.affection ?? 0);
            if (data.HouseUserItemList is { } items)
                Assert.Equal(5, items.house_user_items!.Single(i => i.user_owned_affection_item_quantity!.item_id == 7).user_owned_affection_item_quantity!.quantity);
            // When the top itself failed there must be no top in the data at all, as opposed to
            // one with unchanged values.
            if (c.Path.EndsWith("/top", StringComparison.Ordinal)) Assert.Null(data.HouseTop);
        });

    /// <summary>
    /// The protection request is failed after a crystal was chosen, because a successful press
    /// would change both the flag and the choice. Both must stay as they were after a failure, and
    /// a run without one ends with the protection message.
    /// </summary>
    [Fact]
    public void A_failed_protection_shows_its_dialog_and_keeps_the_crystal_as_it_was() => Sweep("/user_materials/9104/protected",
        (step, canvas) =>
        {
            var list = canvas.SelectMaterial;
            switch (step)
            {
                case 0 when canvas.Top.IsReady:
                    WeaponHouseManager.State!.StateReq = StateRequest.SelectPresentMaterial;
                    return 1;
                case 1 when CrystalRow(list, 9104) is { } row:
                    // Planted just before the long press. If the client dropped the choice before
                    // the server had answered, the check below for 9104 would fail.
                    Data.SelectedUserMaterialId = 9104;
                    list.OnBtnLongMaterialListItem(row);
                    return 2;
                default:
                    return step;
            }
        },
        step => step == 2 && WeaponHouseManager.CanvasFrontPopup!.Confirm.IsShown,
        c =>
        {
            // Passes over runs in which the house or its crystal list is not loaded; there is no
            // flag to compare then.
            if (WeaponHouseManager.Data?.GetUserMaterial(9104) is not { } crystal) return;
            // Neither the flag nor the choice made before it changes without the server's word.
            Assert.False(crystal.protect);
            Assert.Equal(9104, WeaponHouseManager.Data.SelectedUserMaterialId);
        });

    /// <summary>
    /// The first request opens slots and the second sets a skill in the slot opened before. The
    /// failed skill therefore finds a slot that is rightly open already, which the check afterwards
    /// has to allow for.
    /// </summary>
    public static TheoryData<string> SlotRequests => new() { "/house/user_weapons/11/user_weapon_memory_slots/bulk_create", "/house/user_weapons/11/user_weapon_memory_slots/1101" };

    [Theory]
    [MemberData(nameof(SlotRequests))]
    public void Each_failed_request_of_the_memory_slots_shows_its_dialog_leaves_no_blocker_and_keeps_nothing(string path) => Sweep(path,
        (step, canvas) =>
        {
            var popups = WeaponHouseManager.CanvasFrontPopup!;
            switch (step)
            {
                // The cases form a chain in which each waits for the page or pop-up that the one
                // before it opened. In step 2 both confirmations are answered in one go, since the
                // second is up as soon as the first has been accepted.
                case 0 when canvas.Top.IsReady:
                    WeaponHouseManager.State!.StateReq = StateRequest.MemorySlot;
                    return 1;
                case 1 when canvas.MemorySlot.IsReady:
                    canvas.MemorySlot.OnBtnSelectSlot(canvas.MemorySlot.Cells[0]);
                    return 2;
                case 2 when popups.ConfirmSkill.IsShown:
                    popups.ConfirmSkill.OnBtnOpen();
                    popups.ConfirmOpenSlot.OnBtnOk();
                    return 3;
                case 3 when popups.SelectSkill.IsShown && popups.SelectSkill.Rows.Count > 0:
                    popups.SelectSkill.OnSelectSkill(popups.SelectSkill.Rows[0]);
                    popups.SelectSkill.OnBtnOk();
                    return 4;
                default:
                    return step;
            }
        },
        step => step == 4 && Data.HouseTop?.user_weapon_memory_slots?[0].weapon_skill is not null && SceneFront.Instance is { Loading.IsActive: false },
        c =>
        {
            if (WeaponHouseManager.Data?.HouseTop is not { } top) return;
            var first = top.user_weapon_memory_slots![0];
            // Only a failed opening must leave the slot closed and all ten open items in hand. If
            // setting the skill failed, the opening before it had succeeded, so the one thing
            // still required is that no skill is set.
            if (c.Path.EndsWith("/bulk_create", StringComparison.Ordinal))
            {
                Assert.False(first.IsUnLocked());
                Assert.Equal(10, top.GetUserItemForUnlock()!.quantity);
            }
            Assert.Null(first.weapon_skill);
        });

    /// <summary>
    /// The flow asks for the plain weapon list as well as sending the crystal, and a failure of
    /// either has to leave her memory and the crystal alone.
    /// </summary>
    public static TheoryData<string> CrystalPresentRequests => new() { "/user_weapons", "/house/user_weapons/11/user_materials/presents" };

    [Theory]
    [MemberData(nameof(CrystalPresentRequests))]
    public void Each_failed_request_of_a_crystal_present_shows_its_dialog_and_keeps_her_memory_and_the_crystal(string path) => Sweep(path,
        (step, canvas) =>
        {
            var view = canvas.Top.PresentView;
            var confirm = WeaponHouseManager.CanvasFrontPopup!.ConfirmPresentMaterial;
            switch (step)
            {
                // Here the player chooses through the crystal list and not by setting the id, so
                // the flow passes through one more page. Step 3 waits for the list to be gone, the
                // present view to be back and 9104 to be chosen; sending earlier would act on a
                // page still changing.
                case 0 when canvas.Top.IsReady:
                    canvas.Top.OnBtnGoToMemoryUp();
                    return 1;
                case 1 when canvas.Top.PageView == WeaponHouse.UI.PageView.MemoryUp && view.MaterialTabOpen:
                    view.ChangeView(WeaponHouse.UI.TopPresentView.ViewType.Material);
                    view.OnBtnSelectMaterial();
                    return 2;
                case 2 when CrystalRow(canvas.SelectMaterial, 9104) is { } row:
                    canvas.SelectMaterial.OnBtnMaterialListItem(row);
                    return 3;
                case 3 when canvas.Top.PageView == WeaponHouse.UI.PageView.MemoryUp && !canvas.SelectMaterial.IsShowing && Data.SelectedUserMaterialId == 9104:
                    view.OnBtnSendMaterial();
                    return 4;
                case 4 when confirm.IsShown:
                    confirm.OnBtnOk();
                    return 5;
                default:
                    return step;
            }
        },
        step => step == 5 && Canvas.Top.PageView == WeaponHouse.UI.PageView.Top && WeaponHouseManager.Instance is { TouchBlocked: false }
            && Notice.IsEnableDisplay && Server.Requests.Any(r => r.Path.EndsWith("/user_materials/presents", StringComparison.Ordinal)),
        c =>
        {
            // Her memory and the crystal stay as they were, on the page and, for a refusal, on the server.
            if (WeaponHouseManager.Data is { } data)
            {
                Assert.Equal(0, data.HouseTop?.user_weapon?.affection ?? 0);
                if (data.HouseUserMaterialList is { } held) Assert.Contains(held.house_user_materials!, m => m!.user_material!.id == 9104);
            }
            // The server's own store is looked at only when the failure was an error reply. For
            // the other kinds of failure the checks stop at what the page keeps.
            if (c.Kind == ErrorSweep.Kind.ErrorReply)
            {
                Assert.Equal(0, Stored(s => Armory.Weapon(s, 11)!.Int("affection")));
                Assert.Equal(1, Stored(s => MateriaRoutes.All(s).OfType<System.Text.Json.Nodes.JsonObject>().Count(m => m.Int("id") == 9104)));
            }
        });

    /// <summary>The girl list's fetch failed in turn: its dialog, nothing kept, and the house back on its top by itself.</summary>
    [Fact]
    public void A_failed_girl_list_shows_its_dialog_keeps_nothing_and_goes_back_to_the_top()
    {
        // The path is matched exactly, so the longer requests below it, such as a girl's top, are
        // not failed by this sweep.
        const string path = "/house/user_weapons";
        // Reset for each run like the state in Sweep, but quiet works differently here: it goes
        // back to 0 as soon as one of its conditions breaks, so the top has to stay settled for
        // more than 30 polls in a row.
        var (asked, sawDialog, quiet) = (false, false, 0);
        // Looked up at each call because every run builds up the house again. The finishing check
        // asks whether the list was requested before calling this, so the canvas exists by then.
        var list = () => WeaponHouseManager.CanvasMain!.SelectWeapon;
        // Settled means no dialog, no loading indicator and no touch blocker. It guards both the
        // tap on the list button and the finish, so neither happens while something is still on
        // its way.
        bool Settled() => Dialogs.Current is null && SceneFront.Instance is { Loading.IsActive: false } && WeaponHouseManager.Instance is { TouchBlocked: false };
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                WeaponHouseData.SetLastSelectedUserWeaponId(11);
                (asked, sawDialog, quiet) = (false, false, 0);
            },
            Start = () => ShellEvents.TrySendEvent(SceneSendKey.WeaponHouse),
            Include = r => r.Path == path,
            Drive = () =>
            {
                sawDialog |= Dialogs.Current is not null;
                // The button is pressed once in a run. After a failure the test must not tap
                // again, since the house has to find its own way back to the top.
                if (asked || WeaponHouseManager.CanvasMain is not { } canvas || !Settled() || !canvas.Top.IsReady) return;
                canvas.Top.OnBtnChangeWeapon();
                asked = true;
            },
            Describe = () => $"asked {asked}, dialog seen {sawDialog}, list ready {list().IsReady}, action {WeaponHouseManager.State?.SaveAction}, page {Canvas.Top.PageView}",
            // The list, or after the failure's dialog, the top again without a tap (the list was never shown to go back from).
            Finished = () => (asked && list().IsReady && list().Rows.Count > 0 && Settled())
                || (quiet = asked && sawDialog && Settled() && WeaponHouseManager.State?.SaveAction == WeaponHouse.Task.ActionTop.ActionName
                    && Canvas.Top.IsReady && Canvas.Top.PageView == WeaponHouse.UI.PageView.Top && !list().IsReady ? quiet + 1 : 0) > 30,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => Assert.Null(WeaponHouseManager.Data?.HouseUserWeaponList),
        };
        // As in Sweep, an empty result would fail this comparison, so the girl list must really
        // have been requested and failed.
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct());
    }
}
