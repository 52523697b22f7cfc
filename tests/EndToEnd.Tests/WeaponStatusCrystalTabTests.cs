/*
 * Drives the crystal tab through the client's own click handlers and compares what the client
 * shows with what the server has stored. OpenTab walks from home through the status to the slot
 * panel, and OpenList goes on from there to the choice list, so OpenTab has to come first.
 * Handlers return before their replies have landed, hence the RunUntil or InState wait after them.
 * Tab and StatusManager give the client's side, Stored and Worn the server's. The last test hands
 * the same steps to ErrorSweep to see that a failed request leaves both sides alone.
 */
using System.Text.Json.Nodes;
using Vorel;
using Vorel.TestServer;
using WeaponStatus;

namespace EndToEnd.Tests;

/// <summary>
/// The status overlay's crystal tab against the local server: her slots, the choice list with her crystals first, the
/// bulk equip in choice order (an empty choice too), her stats with the crystals, protection and remove-all.
/// </summary>
public sealed class WeaponStatusCrystalTabTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Looked up again at each use, so after StartNewRun it gives the new run's tab; a local copy
    /// of it would still be the old one.
    /// </summary>
    private static WeaponStatus.UI.MateriaTab Tab => StatusManager.UI!.MateriaTab;

    /// <summary>
    /// Runs the delegate inside a store transaction on the account of the signed-in UUID, so the
    /// player must have entered home first. It serves for writing too: the scrolling test sets a
    /// slot count through it.
    /// </summary>
    private T Stored<T>(Func<PlayerState, T> read) => Server.Store.Transact(Server.Store.FindAccount(PersonalData.UUID!)!, read);

    /// <summary>
    /// Crystal ids in the stored array's order, which is the slot order. A girl without a
    /// user_materials array counts as wearing nothing, but the girl herself must exist.
    /// </summary>
    private int[] Worn(int girl) => Stored(s => (Armory.Weapon(s, girl)!["user_materials"] as JsonArray ?? []).Select(m => m!["id"]!.GetValue<int>()).ToArray());

    /// <summary>
    /// The name alone is not enough: the state can already be the wanted one while a request is
    /// still loading, so both are awaited.
    /// </summary>
    private void InState(string name) => RunUntil(() => StatusManager.State?.name == name && !SceneFront.Instance!.Loading.IsActive, "the state " + name);

    /// <summary>
    /// Passing the same device key twice leads back to the same account, which a test needs to see
    /// its stored changes after a restart.
    /// </summary>
    private void OpenTab(int girl, string? device = null)
    {
        EnterHome(device);
        StatusManager.ShowUserWeapon(girl, null);
        InState("Status");
        StatusManager.UI!.Parameter.GetComponentInChildren<WeaponStatus.UI.MateriaButton>()!.OnClick();
        InState("MateriaSlot");
    }

    /// <summary>
    /// The slot is counted from 1 and Items from 0, so slot 2 clicks Items[1].
    /// </summary>
    private void OpenList(int slot)
    {
        Tab.Slot.ClickEvent(Tab.Slot.Items[slot - 1]);
        InState("MateriaList");
        // The state may be reached before the scroll has built its rows, and the tests read the
        // list at once, so visible rows are awaited as well.
        RunUntil(() => Tab.List.Scroll.GameObject.ActiveSelf && Tab.List.Scroll.VisibleObjs.Count > 0, "the choice list");
    }

    [Fact]
    public void Her_slots_show_what_she_wears_and_the_choice_goes_on_in_order_with_her_stats_raised()
    {
        OpenTab(11);
        // Taken before anything changes, as the mark her attack must pass once the tab is closed.
        var attack = StatusManager.Data!.UserWeaponDetail!.buffed_attack;
        // 2 slots, 9001 in the first: the second is the marked empty slot; remove-all shows.
        var items = Tab.Slot.Items;
        Assert.Equal(9001, items[0].Id);
        Assert.True(items[1].SelectParts.SelectIconShown);
        Assert.False(items[2].GameObject.ActiveSelf);
        Assert.True(Tab.Slot.RemoveAllShown);

        OpenList(2);
        var list = Tab.List;
        Assert.Equal([9001], list.Choice);
        Assert.Equal(9001, list.Listed[0]);
        Assert.Equal("1/2", list.CountShown);
        // Every crystal is listed.
        Assert.Equal(Stored(s => MateriaRoutes.All(s).Count), list.Listed.Count);
        list.OnSelectMateria(9108);
        // With 9001 worn and 9108 just added both places are full, so this third crystal is turned
        // away and the choice stays [9001, 9108].
        list.OnSelectMateria(9104);
        Assert.Equal([9001, 9108], list.Choice);
        Assert.Equal("2/2", list.CountShown);
        // Removing the first renumbers; the new order is the slot order.
        list.OnSelectMateria(9001);
        // 9108 moved up to first place when 9001 left, so 9101 fills the second.
        list.OnSelectMateria(9101);
        Assert.Equal([9108, 9101], list.Choice);
        list.OnEquip();
        InState("MateriaSlot");
        Assert.Equal(new[] { 9108, 9101 }, Worn(11));
        Assert.Equal(9108, Tab.Slot.Items[0].Id);
        Assert.Equal(9101, Tab.Slot.Items[1].Id);

        // Closing the tab refills the panels: her attack counts the fire crystals now.
        Tab.Slot.CloseEvent();
        InState("Status");
        Assert.True(StatusManager.Data!.UserWeaponDetail!.buffed_attack > attack, "her attack did not rise");
        // Her data part names what she wears, a line a place she has; the line past her places stays hidden.
        var lines = StatusManager.UI!.Parameter.Data.Materias;
        var worn = StatusManager.Data!.UserWeapon!.user_materials!;
        // Names are compared in order, so a swapped pair would fail as well as a wrong one.
        Assert.Equal(worn.Select(m => m.Material()!.name), lines.Take(2).Select(l => l.NameShown));
        Assert.All(lines.Take(2), l => Assert.True(l.GameObject.ActiveSelf));
        Assert.False(lines[2].GameObject.ActiveSelf);
    }

    [Fact]
    public void An_empty_choice_takes_everything_off_and_protection_and_remove_all_are_kept_by_the_server()
    {
        OpenTab(11);
        OpenList(1);
        Tab.List.OnLongTapMateria(9104);
        RunUntil(() => StatusManager.UI!.PopupMessage.GameObject.ActiveSelf && !SceneFront.Instance!.Loading.IsActive, "the protection message");
        Assert.Equal("「水の記憶結晶」を\n保護しました！", StatusManager.UI!.PopupMessage.Message);
        // The message has to be closed before the graph goes on, and it goes on to MateriaShow,
        // not back to MateriaList.
        StatusManager.UI.PopupMessage.Close(true);
        InState("MateriaShow");
        Assert.True(Stored(s => MateriaRoutes.All(s).OfType<JsonObject>().Single(m => m.Int("id") == 9104).Bool("protect")));

        // Empties the choice on the list; what she wears changes with the equip that follows.
        Tab.List.OnRemoveAll();
        Assert.Equal("0/2", Tab.List.CountShown);
        Assert.True(Tab.List.ResetForbidden);
        Tab.List.OnEquip();
        InState("MateriaSlot");
        Assert.Empty(Worn(11));
        Assert.False(Tab.Slot.RemoveAllShown);

        // Remove-all asks first; yes takes hers off.
        OpenList(1);
        // She wears nothing by now, so one crystal goes back on to give the slot panel's
        // remove-all something to take off.
        Tab.List.OnSelectMateria(9108);
        Tab.List.OnEquip();
        InState("MateriaSlot");
        Tab.Slot.OnRemoveAllMaterials();
        RunUntil(() => Dialogs.Current is not null, "the question");
        Dialogs.PressOk();
        // The graph is in MateriaSlot before the request as well as after it, so waiting for the
        // state alone could end too early.
        RunUntil(() => Server.Requests.Any(r => r.Path == "/user_weapons/11/user_weapon_materials/remove_all_among"), "the remove-all request");
        InState("MateriaSlot");
        Assert.Empty(Worn(11));
        Assert.False(Tab.Slot.RemoveAllShown);
    }

    [Fact]
    public void A_slot_list_taller_than_the_screen_scrolls_with_remove_all_last_and_a_short_one_does_not()
    {
        // A key of the test's own, used for both openings, so that the second finds the account
        // whose slot count was changed.
        var device = Guid.NewGuid().ToString("N");
        OpenTab(11, device);
        Assert.False(Tab.Slot.Scrolling);

        // Ten places: taller than the canvas.
        Stored(s => Armory.Weapon(s, 11)!["slot"] = 10);
        // The ten places were written straight into the store, past the running client, so a new
        // run has to load them.
        StartNewRun();
        OpenTab(11, device);
        var slot = Tab.Slot;
        Assert.True(slot.Scrolling);
        var content = slot.Scroll.Content!;
        var rows = content.Children.Select(c => c.GameObject.Name).ToArray();
        // Children are compared in sibling order, S1 to S10 and then RemoveAll, so a missing,
        // extra or misplaced row fails.
        Assert.Equal([.. Enumerable.Range(1, 10).Select(i => "S" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)), "RemoveAll"], rows);
        // A normalized position of 1 is the top of the content: the list opens on its first slot.
        // The 3 is the number of decimals compared.
        Assert.Equal(1f, slot.Scroll.VerticalNormalizedPosition, 3);
        Assert.True(content.Rect.Height > ((Platform.RectTransform)slot.Scroll.Transform).Rect.Height);
        Assert.All(slot.Items, i => Assert.True(i.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_choice_list_sorts_on_its_sheet_with_her_choice_kept_at_the_head_and_a_cancel_changes_nothing()
    {
        OpenTab(11);
        OpenList(2);
        var list = Tab.List;
        list.OnSelectMateria(9108);
        // Presses the sheet's buttons by object name, in the order given. Inactive buttons are
        // searched too, and a name that is not found throws.
        static void Tap(Vorel.Sort.UI.SortFilterPanel sheet, params string[] names)
        {
            foreach (var name in names) sheet.GetComponentsInChildren<Platform.UI.Button>(includeInactive: true).First(b => b.GameObject.Name == name).OnClick.Invoke();
        }
        // By purity, lowest first, her choice at the head in choice order.
        list.SortMenu();
        Assert.True(list.SortPanel.IsOpen);
        Tap(list.SortPanel, "Sort1", "Ascending");
        Assert.Equal(1, StatusManager.Data!.MateriaSort.sort);
        // The chosen sort is kept in two places, the open overlay's data and the GameData default,
        // and both must follow.
        Assert.Equal(1, GameData.MateriaDefaultOrder);
        Assert.Equal([9001, 9108], list.Listed.Take(2));
        // Her two chosen crystals stand outside the sorting, so they are skipped; the others must
        // already equal their own ascending order.
        var rest = list.Listed.Skip(2).Select(id => StatusData.GetUserMaterial(id)!.purity).ToArray();
        Assert.Equal(rest.Order(), rest);
        Assert.Equal([9001, 9108], list.Choice);

        RunUntil(() => !list.SortPanel.IsOpen, "the sheet closed");
        // A copy, so that a later refill of the list cannot change what it is compared with.
        var listed = list.Listed.ToArray();
        list.SortMenu();
        // Another sort is picked and then cancelled: neither the stored sort nor the listed order
        // may move.
        Tap(list.SortPanel, "Sort4", "Cancel");
        Assert.Equal(1, StatusManager.Data!.MateriaSort.sort);
        Assert.Equal(listed, list.Listed);
    }

    [Theory]
    [InlineData("/user_weapons/11/user_weapon_materials/bulk_update")]
    [InlineData("/user_materials/9104/protected")]
    [InlineData("/user_weapons/11/user_weapon_materials/remove_all_among")]
    public void Each_failed_request_of_the_tab_changes_nothing(string path)
    {
        var bulk = path.EndsWith("bulk_update", StringComparison.Ordinal);
        // When neither flag is set, the path is the protection request.
        var removeAll = path.EndsWith("remove_all_among", StringComparison.Ordinal);
        // Counts successive polls in which the tab looks settled; one unsettled poll sets it back
        // to 0, and more than 30 end the case. The request must have been seen too, because the
        // tab looks just as settled before it is sent.
        var quiet = 0;
        string? before = null;
        // Puts id, protection and wearer of her crystals into one string, sorted by id so that the
        // order they are held in does not matter. Comparing it before and after covers equipping
        // and protecting alike.
        string Client() => string.Join(";", UserData.UserMaterials.OfType<global::Model.UserMaterial>().OrderBy(m => m.id)
            .Select(m => $"{m.id}:{m.protect}:{UserData.MaterialEquipWeaponBaseId(m.id)}"));
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                OpenTab(11);
                // Remove-all is started from the slot panel; the other two requests need the
                // choice list.
                if (!removeAll) OpenList(2);
                if (bulk) Tab.List.OnSelectMateria(9108);
                // Taken after the crystal is picked and before the request starts, so only what
                // the request does can make a difference.
                before = Client();
                quiet = 0;
            },
            Start = () =>
            {
                if (removeAll) Tab.Slot.OnRemoveAllMaterials();
                else if (bulk) Tab.List.OnEquip();
                else Tab.List.OnLongTapMateria(9104);
            },
            Include = r => r.Path == path,
            Drive = () =>
            {
                if (StatusManager.UI!.PopupMessage.GameObject.ActiveSelf) StatusManager.UI.PopupMessage.Close(true);
                // Remove-all asks first: the player says yes.
                if (Dialogs.Current?.Text == WeaponStatus.UI.MateriaSlot.RemoveAllQuestion) Dialogs.PressOk();
            },
            Finished = () => (quiet = StatusManager.State?.name is "MateriaSlot" or "MateriaShow" && !SceneFront.Instance!.Loading.IsActive
                && Dialogs.Current is null && Server.Requests.Any(r => r.Path == path) ? quiet + 1 : 0) > 30,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                Assert.Equal(before, Client());
                if (removeAll)
                {
                    // She still wears her crystal, on the slot panel as in the status data.
                    Assert.Equal([9001], StatusManager.Data!.UserWeapon!.user_materials!.Select(m => m.id));
                    Assert.True(Tab.Slot.RemoveAllShown);
                }
                // The server's own record is compared for error replies; for the other kinds of
                // failure the client's side is what is checked here.
                if (c.Kind == ErrorSweep.Kind.ErrorReply) Assert.Equal(new[] { 9001 }, Worn(11));
            },
        };
        // Also fails when the sweep met no request at all, since the list of paths would then be
        // empty.
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct());
    }
}
