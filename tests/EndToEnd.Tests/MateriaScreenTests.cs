/*
 * Plays the memory-crystal screen through its buttons, rows and windows, waits for named states,
 * and compares what is shown with the player the server stores. The Open and Choose helpers build
 * on one another and need EnterHome first; each leaves the screen in the state its test starts
 * from. State, Canvas and Panels reach the manager's current objects, so they are of use once the
 * scene has been entered. The last test repeats the flows with failing requests: Prepare stops
 * just short of a request, Start makes the tap leading to it, Answer closes the windows on the
 * way, and Settled tells when the screen has come to rest.
 */
using System.Text.Json.Nodes;
using Materia;
using Materia.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The memory-crystal screen against the local server: entered from the party on the weapon list and back; the top,
/// the crystal list and protection; equipping a crystal through the weapon list and the slot window; fusing two.
/// Each step is read back from the stored state, and each request failed in turn changes nothing.
/// </summary>
public sealed class MateriaScreenTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Read from the manager at each use and not kept, because a new run builds the screen again.
    /// Before the scene is entered it may be null.
    /// </summary>
    private static MateriaFSM State => MateriaManager.State!;
    private static UICanvas Canvas => MateriaManager.UI!;
    private static UIFront Panels => MateriaManager.Front!;

    /// <summary>
    /// The state's name can be reached while a request is still running, so the loading cover must
    /// be gone as well before the next tap.
    /// </summary>
    private void InState(string name) => RunUntil(() => MateriaManager.State?.CurrentState == name && !SceneFront.Instance!.Loading.IsActive, "the state " + name);

    /// <summary>
    /// Finds the account by the client's own UUID, so the player must have entered first. The work
    /// runs as a transaction and may also change the state, as OpenRecipes does to give items.
    /// </summary>
    private T Stored<T>(Func<PlayerState, T> read) => Server.Store.Transact(Server.Store.FindAccount(PersonalData.UUID!)!, read);

    /// <summary>
    /// The ids come in stored slot order; a girl without the array counts as wearing nothing.
    /// </summary>
    private int[] Worn(int girl) => Stored(s => (Armory.Weapon(s, girl)!["user_materials"] as JsonArray ?? []).Select(m => m!["id"]!.GetValue<int>()).ToArray());

    /// <summary>
    /// Returns a clone that can be read after the transaction, or null when the crystal no longer
    /// exists, which is how the tests see that it was consumed.
    /// </summary>
    private JsonObject? Crystal(int id) => Stored(s => MateriaRoutes.All(s).OfType<JsonObject>().FirstOrDefault(m => m.Int("id") == id)?.DeepClone() as JsonObject);

    private void OpenTop()
    {
        Go(SceneSendKey.Materia);
        InState("TopShow");
    }

    /// <summary>
    /// Finds the row by the crystal's place in the sorted ids of the list now shown, scrolls there
    /// and steps twice so the pool can fill its rows. The shown rows are then searched by id,
    /// because a pooled object stands for whichever crystal it was last given.
    /// </summary>
    private MateriaListParts Row(int id)
    {
        var list = Canvas.List.Scroll;
        // The pooled list holds only the rows in view: scroll to it first.
        var at = Array.IndexOf(MateriaManager.Data!.GetSortMateriaIds(Canvas.List.ListType)!, id);
        Assert.True(at >= 0, $"crystal {id} is not listed");
        list.GoToListItem(at);
        Host.Step(2);
        foreach (var v in list.VisibleObjs)
            if (v.obj?.GetComponent<MateriaListItem>() is { } row && row.Parts.UserMaterialId == id) return row.Parts;
        throw new Xunit.Sdk.XunitException($"crystal {id} is not among the shown rows");
    }

    /// <summary>
    /// Looks through several cells per row and skips the inactive ones, which show no crystal.
    /// Unlike Row it does not scroll, so the crystal must already be in view.
    /// </summary>
    private static MateriaGridParts Cell(MateriaScrollList list, int id)
    {
        foreach (var v in list.VisibleObjs)
            if (v.obj?.GetComponent<MateriaGridItem>() is { } row && row.Icons.FirstOrDefault(c => c.GameObject.ActiveSelf && c.UserMaterialId == id) is { } cell) return cell;
        throw new Xunit.Sdk.XunitException($"crystal {id} is not among the shown cells");
    }

    /// <summary>
    /// The state can be entered before the rows are there, so a test that taps one right away needs
    /// the second wait.
    /// </summary>
    private void OpenList()
    {
        OpenTop();
        Canvas.Top.OnMaterias();
        InState("MateriaShow");
        RunUntil(() => Canvas.List.Scroll.VisibleObjs.Count > 0, "the crystal rows");
    }

    /// <summary>
    /// Leaves the slot window open with both the crystal and the girl chosen.
    /// </summary>
    private void ChooseCrystalAndGirl(int crystal, int girl)
    {
        OpenList();
        Row(crystal).OnClickAction();
        InState("WeaponShow");
        RunUntil(() => Canvas.Weapons.Cells.Count > 0, "the girls");
        // A cell carries the weapon's id, not the player's id for the girl; GetUserWeapon turns
        // one into the other, such as 1001 into girl 11.
        Canvas.Weapons.Cells.First(c => MateriaData.GetUserWeapon(c.WeaponId)?.id == girl).OnClickAction();
        InState("SlotShow");
    }

    /// <summary>
    /// Without picks it stops with the base chosen and nothing to consume, which the sorting test
    /// uses. The closing steps let the purity preview follow the last tap.
    /// </summary>
    private void ChooseFusion(int baseId, params int[] picks)
    {
        OpenTop();
        Canvas.Top.OnFusion();
        InState("FusionMaster");
        RunUntil(() => Canvas.List.Scroll.VisibleObjs.Count > 0, "the bases");
        Row(baseId).OnClickAction();
        InState("FusionSlave");
        RunUntil(() => Canvas.Fusion.Scroll.VisibleObjs.Count > 0, "the crystals to consume");
        foreach (var id in picks) Cell(Canvas.Fusion.Scroll, id).OnClickAction();
        Host.Step(2);
    }

    [Fact]
    public void From_the_party_it_opens_on_the_weapon_list_and_back_returns_there_and_from_home_the_top_leads_to_the_formation_menu()
    {
        EnterHome();
        // Set before the scene is entered, because the screen reads from it where it was opened
        // from. The party as origin makes it start on the weapon list, and deck 2 is what the way
        // back must restore.
        var p = SceneParameter.data.materia;
        p.previous = SceneSendKey.Party;
        p.previousParty = new PartyParameter { sequence = 2 };
        Go(SceneSendKey.Materia);
        // Coming from the party skips the top, which a plain entry shows first.
        InState("WeaponShow");
        // Every girl not in the depot, each a row of the pooled list.
        RunUntil(() => Canvas.Weapons.Ids.Length == UserData.UserWeapons.Count(w => w is { in_depot: false }), "the girls");
        // Each row is the shared weapon cell: her face, name and icons.
        RunUntil(() => Canvas.Weapons.Cells.Count > 0 && Canvas.Weapons.Cells.All(c => c.Parts.FaceShown), "the girls' faces");
        foreach (var cell in Canvas.Weapons.Cells)
        {
            var girl = MateriaData.GetUserWeapon(cell.WeaponId)!;
            Assert.True(cell.Parts.WeaponShown);
            Assert.Equal(girl.TryGetWeapon()!.name, cell.Parts.WeaponName?.Text);
            Assert.NotNull(cell.Parts.TypeIcon?.Sprite);
        }
        // The equipped-first switch is a picture that follows the saved switch.
        var equip = GameData.MateriaWeaponEquip;
        Assert.Equal(equip ? "hospital_equip_on" : "hospital_equip_off", Canvas.Weapons.EquipSortShown?.Name);
        Canvas.Weapons.EquipSortButton();
        // Compared with the value read before the tap, so the check holds whichever way the saved
        // switch stood at the start.
        Assert.Equal((!equip, !equip ? "hospital_equip_on" : "hospital_equip_off"), (GameData.MateriaWeaponEquip, Canvas.Weapons.EquipSortShown?.Name));
        Back();
        RunUntil(() => Shown == SceneSendKey.Party, "the party");
        RunUntil(() => Party.PartyManager.State?.DeckSequence == 2, "the party on the deck it was left on");

        OpenTop();
        Assert.True(Canvas.Top.IllustrationShown);
        // The party origin of the first visit must not carry over; with None here, back leads to
        // the formation menu.
        Assert.Equal(SceneSendKey.None, State.PreviousKey);
        Back();
        RunUntil(() => Shown == SceneSendKey.FormationMenu, "the formation menu");
    }

    [Fact]
    public void The_list_holds_every_crystal_and_a_long_press_protects_one_the_server_keeps()
    {
        EnterHome();
        OpenList();
        // The bundle's backdrop, not the plain colour.
        Assert.True(Canvas.BackgroundShown);
        // The expected count comes from the server's store, so a crystal dropped by the client's
        // sorting or by the list would show as a difference.
        var all = Stored(s => MateriaRoutes.All(s).Count);
        Assert.Equal(all, MateriaManager.Data!.GetSortMateriaIds(MateriaListType.Normal)!.Length);
        Assert.Equal(all, Canvas.List.GetItemCount());

        // Calls the long-press rule directly with the id, so no row has to be in view.
        MateriaRowRules.LongPress(9104);
        InState("MateriaLock");
        RunUntil(() => Panels.Popup.GameObject.ActiveSelf, "the protection message");
        Assert.Equal("「水の記憶結晶」を\n保護しました！", Panels.Popup.Message);
        Panels.Popup.Close(true);
        InState("MateriaShow");
        // The server's record and the client's own copy are kept apart, so both are checked.
        Assert.True(Crystal(9104)!.Bool("protect"));
        Assert.True(MateriaData.GetUserMaterial(9104)!.protect);
    }

    /// <summary>
    /// Two equips in a row on one player: the first fills a free slot, the second moves a crystal
    /// already worn, and the second relies on the first having cleared its choice.
    /// </summary>
    [Fact]
    public void A_crystal_chosen_in_the_list_goes_onto_the_girl_in_the_slot_picked_and_a_worn_one_is_named_first()
    {
        EnterHome();
        // Girl 11 has 2 slots and wears 9001 in the first: the empty second is offered.
        ChooseCrystalAndGirl(9108, 11);
        var slot = Panels.Slot;
        // In this mode a crystal is in hand, and tapping a slot offers to put it there.
        Assert.Equal(EquipItem.Type.Select, slot.Mode);
        Assert.True(slot.Items[1].SelectParts.Clickable);
        // She has two slots, so the third place in the window is hidden.
        Assert.False(slot.Items[2].GameObject.ActiveSelf);
        slot.ClickEvent(slot.Items[1]);
        InState("WeaponEquip");
        RunUntil(() => Panels.EquipMessage.GameObject.ActiveSelf, "the question");
        Assert.Equal("「炎の記憶結晶」を\n装備しますか？", Panels.EquipMessage.Message);
        Panels.EquipMessage.Close(true);
        InState("WeaponShow");
        // 9001 keeps the first slot and the new crystal comes after it.
        Assert.Equal(new[] { 9001, 9108 }, Worn(11));
        // Girl, crystal and slot go back to 0 after equipping, so the next choice starts with
        // nothing left over.
        Assert.Equal((0, 0, 0), (State.WeaponId, State.UserMaterialId, State.SlotNumber));

        // 9001 worn by girl 11 goes onto girl 12: the question names her, and it leaves 11.
        Back();
        InState("TopShow");
        ChooseCrystalAndGirl(9001, 12);
        // Girl 12 has a single slot, which is the one to tap.
        Panels.Slot.ClickEvent(Panels.Slot.Items[0]);
        RunUntil(() => Panels.EquipMessage.GameObject.ActiveSelf, "the question");
        // Weapon 1001 is girl 11's, so the question must open with the name of the girl who loses
        // the crystal.
        Assert.StartsWith(MateriaData.GetUserWeapon(1001)!.TryGetWeapon()!.name + "が\n装備中の\n", Panels.EquipMessage.Message, StringComparison.Ordinal);
        Panels.EquipMessage.Close(true);
        InState("WeaponShow");
        // 9001 left the first slot, and 9108 remains as her one crystal.
        Assert.Equal(new[] { 9108 }, Worn(11));
        Assert.Equal(new[] { 9001 }, Worn(12));
    }

    // Girl 11 chosen for a crystal, then back: her slots in equip mode.
    private MateriaSlot EquipModeOf11()
    {
        ChooseCrystalAndGirl(9108, 11);
        // Going back from the slots drops the crystal but keeps the girl, which leads to her slots
        // instead of the girl list.
        Back();
        InState("ReplaceShow");
        var slot = Panels.Slot;
        // The same slot window was just open in select mode, so seeing it active is not enough:
        // the mode must have changed too.
        RunUntil(() => slot.GameObject.ActiveSelf && slot.Mode == EquipItem.Type.Equip, "the slots in equip mode");
        return slot;
    }

    /// <summary>
    /// Taps the same slot twice with different results: worn, it asks to take the crystal off;
    /// empty, it opens the crystal list.
    /// </summary>
    [Fact]
    public void Back_from_picking_a_slot_keeps_the_girl_in_equip_mode_where_a_worn_crystal_comes_off_and_an_empty_slot_fetches_one()
    {
        EnterHome();
        var slot = EquipModeOf11();
        // The girl is still chosen while the crystal is back to 0, meaning none in hand.
        Assert.Equal((11, 0), (MateriaData.GetUserWeapon(State.WeaponId)!.id, State.UserMaterialId));

        slot.ClickEvent(slot.Items[0]);
        RunUntil(() => Panels.EquipMessage.GameObject.ActiveSelf, "the question");
        Assert.EndsWith("を\n外しますか？", Panels.EquipMessage.Message, StringComparison.Ordinal);
        Panels.EquipMessage.Close(true);
        InState("ReplaceShow");
        Assert.Empty(Worn(11));
        // The later question uses this same window. Waiting for it to close keeps the wait further
        // down from being met by the old question.
        RunUntil(() => !Panels.EquipMessage.GameObject.ActiveSelf, "the question closed");

        slot.ClickEvent(slot.Items[0]);
        InState("SlotPick");
        RunUntil(() => Canvas.List.Scroll.VisibleObjs.Count > 0, "the crystal rows");
        Row(9108).OnClickAction();
        InState("SlotEquip");
        RunUntil(() => Panels.EquipMessage.GameObject.ActiveSelf, "the question");
        Panels.EquipMessage.Close(true);
        InState("ReplaceShow");
        Assert.Equal(new[] { 9108 }, Worn(11));
        // Slot and crystal are cleared once equipped, so the window is ready for another tap.
        Assert.Equal((0, 0), (State.SlotNumber, State.UserMaterialId));
    }

    [Fact]
    public void A_long_press_in_the_list_a_slot_opened_protects_at_once_and_returns_to_that_list()
    {
        EnterHome();
        var slot = EquipModeOf11();
        // Index 1 is the second place in the window; the state numbers slots from 1, so SlotNumber
        // becomes 2, and 0 stands for no slot.
        slot.ClickEvent(slot.Items[1]);
        InState("SlotPick");
        RunUntil(() => Canvas.List.Scroll.VisibleObjs.Count > 0, "the crystal rows");

        MateriaRowRules.LongPress(9104);
        InState("SlotPickLock");
        RunUntil(() => Panels.Popup.GameObject.ActiveSelf, "the protection message");
        Assert.Equal("「水の記憶結晶」を\n保護しました！", Panels.Popup.Message);
        // Checked while the message is still open: the server has stored the protection before the
        // player confirms anything.
        Assert.True(Crystal(9104)!.Bool("protect"));
        Panels.Popup.Close(true);
        // Still picking for the same slot of the same girl.
        InState("SlotPick");
        Assert.Equal((11, 2, 0), (MateriaData.GetUserWeapon(State.WeaponId)!.id, State.SlotNumber, State.LockUserMateriaId));
        Assert.True(Canvas.List.GameObject.ActiveSelf);
    }

    [Fact]
    public void Fusing_two_previews_the_capped_purity_and_the_server_consumes_them()
    {
        EnterHome();
        ChooseFusion(9101, 9102, 9103);
        // 62.50 + 20 + 25 passes 100: capped, and a further pick is refused.
        Assert.Equal("62.50%", Canvas.Fusion.BeforeShown);
        Assert.Equal("100.00%", Canvas.Fusion.AfterShown);
        Assert.True(Canvas.Fusion.HighestKarat);
        Cell(Canvas.Fusion.Scroll, 9108).OnClickAction();
        // 9108 is of the base's kind and listed among its candidates, so it is the full purity
        // that turns the tap away, and the picks stay as they were.
        Assert.Equal([9102, 9103], MateriaManager.Data!.SelectUserMateriaIds);

        Canvas.Fusion.OnFusion();
        RunUntil(() => Panels.FusionConfirm.GameObject.ActiveSelf, "the question");
        // One icon for each crystal about to be consumed.
        Assert.Equal(2, Panels.FusionConfirm.IconsShown);
        Panels.FusionConfirm.Close(true);
        // The result window can be active while the fusion's reply is awaited, hence the wait for
        // the loading cover too.
        RunUntil(() => Panels.FusionResult.GameObject.ActiveSelf && !SceneFront.Instance!.Loading.IsActive, "the result");
        Assert.Equal("100.00%", Panels.FusionResult.AfterShown);
        // The large picture, loaded while the server fused, not the list's small icon.
        Assert.Equal(384, Panels.FusionResult.PictureWidth);
        Panels.FusionResult.Close();
        InState("FusionMaster");
        // Null means the crystal is gone from the server's store; the client's own copy of 9102 is
        // checked at the end.
        Assert.Null(Crystal(9102));
        Assert.Null(Crystal(9103));
        Assert.Equal(100.0, Crystal(9101)!["purity"]!.GetValue<double>());
        // At full purity it is no base any more.
        Assert.DoesNotContain(9101, MateriaManager.Data!.GetSortMateriaIds(MateriaListType.Master)!);
        Assert.Null(MateriaData.GetUserMaterial(9102));
    }

    /// <summary>
    /// Presses the buttons in the order given, found by object name. Inactive ones are searched
    /// too, and an unknown name throws.
    /// </summary>
    private static void TapSheet(Vorel.Sort.UI.SortFilterPanel sheet, params string[] names)
    {
        Assert.True(sheet.IsOpen);
        foreach (var name in names) sheet.GetComponentsInChildren<Platform.UI.Button>(includeInactive: true).First(b => b.GameObject.Name == name).OnClick.Invoke();
    }

    [Fact]
    public void The_fusion_panel_and_the_recipe_list_sort_on_their_own_sheets_and_keep_the_choice()
    {
        EnterHome();
        ChooseFusion(9101);
        // The crystals of its kind by purity, lowest first (9001, which girl 11 wears, listed locked).
        Canvas.Fusion.SortMenu();
        TapSheet(Panels.MateriaSortMenu, "Sort1", "Ascending");
        Host.Step(2);
        // The base, 9101, is not among its own candidates. The worn 9001 is, though it cannot be
        // picked.
        Assert.Equal([9001, 9102, 9103, 9112, 9108], MateriaManager.Data!.GetSortMateriaIds(MateriaListType.Slave)!);
        Assert.Equal(1, MateriaManager.Data.GetMateriaSort(MateriaListType.Slave).sort);
        // Sorting rebuilds the candidates but must not lose the base already chosen.
        Assert.Equal(9101, Canvas.Fusion.Base.UserMaterialId);
        // Back goes one step at a time, from the candidates to the bases and then to the top.
        Back();
        InState("FusionMaster");
        Back();
        InState("TopShow");

        OpenRecipes();
        Canvas.Recipes.SortMenu();
        TapSheet(Panels.RecipeSortMenu, "Sort1", "Ascending");
        RunUntil(() => Canvas.Recipes.Cells.Select(c => c.RecipeId).SequenceEqual([1, 2]), "the recipes by class, lowest first");
        Assert.Equal(Vorel.Sort.RecipeSort.Order.Rarity, GameData.MateriaRecipeOrder);
        // The sheet must be closed before it is opened a second time, or TapSheet could press the
        // buttons of the one on its way out.
        RunUntil(() => !Panels.RecipeSortMenu.IsOpen, "the sheet closed");
        Canvas.Recipes.SortMenu();
        // Taps the direction alone: the sort key chosen the first time must still hold, so the
        // order turns from 1, 2 to 2, 1.
        TapSheet(Panels.RecipeSortMenu, "Descending");
        RunUntil(() => Canvas.Recipes.Cells.Select(c => c.RecipeId).SequenceEqual([2, 1]), "the recipes by class, highest first");
    }

    /// <summary>
    /// Picks by tapping rows, scrolling to each. A tap the screen refuses does not fail here, so a
    /// test must check the selection itself.
    /// </summary>
    private void ChooseGrind(params int[] picks)
    {
        OpenTop();
        Canvas.Top.OnGrind();
        InState("GrindSelect");
        RunUntil(() => Canvas.List.Scroll.VisibleObjs.Count > 0, "the grind list");
        Host.Step(2);
        // Nothing chosen: the grind button only refuses.
        Assert.True(Canvas.List.GrindForbidden);
        foreach (var id in picks) Row(id).OnClickAction();
        Host.Step(2);
    }

    [Fact]
    public void Grinding_previews_the_yield_asks_for_a_tick_on_a_rare_crystal_and_the_items_arrive()
    {
        EnterHome();
        // A worn crystal cannot be picked.
        ChooseGrind(9001, 9104, 9105, 9101);
        // 9001 was tapped first and yet is missing; the others stand in the order they were
        // tapped.
        Assert.Equal([9104, 9105, 9101], MateriaManager.Data!.SelectUserMateriaIds);
        Assert.False(Canvas.List.GrindForbidden);
        Canvas.List.OnGrind();
        RunUntil(() => Panels.GrindConfirm.GameObject.ActiveSelf && !SceneFront.Instance!.Loading.IsActive, "the question");
        // A class-3 crystal among them: the tick comes first.
        Assert.True(Panels.GrindConfirm.AlertShown);
        Assert.True(Panels.GrindConfirm.SubmitForbidden);
        Assert.True(Panels.GrindConfirm.GridShown);
        // 9104 and 9105 give two plain fragments each, making 4, and the class-3 crystal 9101
        // gives one shining fragment.
        Assert.Equal("記憶の欠片×4\n輝く記憶の欠片×1\n", Panels.GrindConfirm.ItemText);
        // The tick releases the submit button that the rare crystal held back.
        Panels.GrindConfirm.SwitchCheck();
        Assert.False(Panels.GrindConfirm.SubmitForbidden);
        Panels.GrindConfirm.Close(true);
        RunUntil(() => Panels.GrindResult.GameObject.ActiveSelf && !SceneFront.Instance!.Loading.IsActive, "the result");
        Assert.Equal(2, Panels.GrindResult.ItemsShown);
        Panels.GrindResult.Close();
        InState("GrindSelect");
        Assert.Null(Crystal(9104));
        Assert.Null(Crystal(9101));
        // What arrives in the store matches the preview: 4 of item 3601 and 1 of item 3602.
        Assert.Equal((4, 1), Stored(s => (Inventory.Count(s, 3601), Inventory.Count(s, 3602))));
        // The spent ids must leave the selection too, or the next grind would name crystals that
        // no longer exist.
        Assert.Empty(MateriaManager.Data!.SelectUserMateriaIds);
        Assert.DoesNotContain(9104, MateriaManager.Data!.GetSortMateriaIds(MateriaListType.Grind)!);
    }

    /// <summary>
    /// Needs the player at home.
    /// </summary>
    private void OpenRecipes()
    {
        // Given on the server before the screen fetches the recipes, so the client sees them. Five
        // cover the 3 that recipe 1 takes; recipe 2 also wants item 3602, which the player lacks.
        Stored(s => Inventory.Add(s, 3601, 5));
        OpenTop();
        Canvas.Top.OnCreation();
        InState("RecipeList");
        RunUntil(() => Canvas.Recipes.Cells.Count == 2, "the recipes");
    }

    [Fact]
    public void A_recipe_short_of_an_item_is_refused_and_one_with_its_items_creates_a_crystal_listed_at_once()
    {
        EnterHome();
        var warned = new List<string>();
        // Sends the warning into a list, so its text can be compared without a window to read.
        RecipeConfirm.Warn = warned.Add;
        OpenRecipes();
        var fire = Canvas.Recipes.Cells.Single(c => c.RecipeId == 2);
        fire.ClickEvent();
        InState("RecipeConfirm");
        var confirm = Panels.RecipeConfirm;
        Assert.Equal("「記憶の欠片」×2個\n「輝く記憶の欠片」×2個\nから生成しますか？", confirm.Question);
        // The player's own counts, not the needed ones: 5 of the first item and none of the
        // second, which is why the second is greyed.
        Assert.Equal(["×5", "×0"], confirm.Items.Where(i => i.GameObject.ActiveSelf).Select(i => i.CountShown));
        Assert.True(confirm.Items[1].Grey);
        Assert.True(confirm.SubmitForbidden);
        confirm.OnTaboo();
        Assert.Equal(["素材が不足しています"], warned);
        // Closing with false declines, and nothing is crafted on the way back to the list.
        confirm.Close(false);
        InState("RecipeList");

        var water = Canvas.Recipes.Cells.Single(c => c.RecipeId == 1);
        // Kept as shown before the crafting, to tell afterwards that the number has changed.
        var owned = water.QuantityShown;
        water.ClickEvent();
        InState("RecipeConfirm");
        Assert.False(Panels.RecipeConfirm.SubmitForbidden);
        Panels.RecipeConfirm.Close(true);
        RunUntil(() => Panels.RecipeCreation.GameObject.ActiveSelf && !SceneFront.Instance!.Loading.IsActive, "the new crystal");
        Assert.Equal("水の記憶結晶", Panels.RecipeCreation.NameShown);
        Panels.RecipeCreation.Close();
        InState("RecipeList");
        // Recipe 1 took 3 of the 5 fragments.
        Assert.Equal(2, Stored(s => Inventory.Count(s, 3601)));
        RunUntil(() => Canvas.Recipes.Cells.Single(c => c.RecipeId == 1).QuantityShown != owned, "the owned count raised");
        // The crafted crystal (numbered like drawn ones, below the starters) is in the player's store at once.
        var made = Stored(s => MateriaRoutes.All(s).OfType<JsonObject>().Single(m => m.Int("id") < 9000).Int("id"));
        // Recipe 1 makes material 3. Finding the new id here shows that the client took the
        // crystal over from the reply.
        Assert.Equal(3, MateriaData.GetUserMaterial(made)?.material_id);
    }

    /// <summary>
    /// The origin decides both ends: it opens on the recipes, and back returns there if that scene
    /// is built.
    /// </summary>
    [Fact]
    public void From_the_workshop_it_opens_on_the_recipes_and_without_a_workshop_back_leads_to_the_formation_menu()
    {
        EnterHome();
        SceneParameter.data.materia.previous = SceneSendKey.Factory;
        Go(SceneSendKey.Materia);
        InState("RecipeList");
        Assert.Null(State.PreviousParty);
        Back();
        // Follows IsBuilt, so the test holds with or without the workshop scene.
        var expected = SceneSendKey.Factory.IsBuilt() ? SceneSendKey.Factory : SceneSendKey.FormationMenu;
        RunUntil(() => Shown == expected, expected.ToString());
    }

    /// <summary>
    /// The third function reports TopLoad under the name Load and passes other state names through.
    /// The last one checks that a failed fetch leaves no top data behind.
    /// </summary>
    [Fact]
    public void Each_failure_of_the_tops_first_fetch_shows_its_dialog_and_gives_the_screen_up() =>
        SweepFirstFetch(SceneSendKey.Materia, "/materials/top", () => MateriaManager.State?.CurrentState == "TopLoad",
            () => MateriaManager.State?.CurrentState == "TopLoad" ? "Load" : MateriaManager.State?.CurrentState,
            () => MateriaManager.State?.CurrentState == "TopShow" && !SceneFront.Instance!.Loading.IsActive, () => Assert.Null(MateriaManager.Data?.Top));

    /// <summary>
    /// The ids in the paths are the ones the helpers choose: crystal 9104, girl 11, base 9101. A
    /// new path needs its own case in both Prepare and Start, because one without falls through to
    /// the fusion flow.
    /// </summary>
    public static TheoryData<string> Requests => new()
    {
        "/user_items/material_compositions",
        "/user_materials/crushes/confirm", "/user_materials/crushes",
        "/user_materials/9104/protected", "/user_weapons/11/user_weapon_materials", "/user_materials/9101/material_purity_ranks",
        "/user_materials/9101/fusions",
        "/user_materials", "/material_recipes", "/user_weapons/11/user_weapon_materials/remove", "/user_weapon_materials/remove_all",
    };

    /// <summary>
    /// Makes the one tap that leads to the request. Where a question comes first, as for equipping
    /// or crafting, the request follows once Answer has said yes.
    /// </summary>
    private void Start(string path)
    {
        switch (path)
        {
            case "/user_materials/9104/protected":
                MateriaRowRules.LongPress(9104);
                break;
            case "/user_weapons/11/user_weapon_materials":
                // Girl 11's second slot, which is empty, so the tap equips. The removal further
                // down taps her first slot, where 9001 is.
                Panels.Slot.ClickEvent(Panels.Slot.Items[1]);
                break;
            case "/user_materials/9101/material_purity_ranks":
                Row(9101).OnClickAction();
                break;
            // Both paths begin with the same tap: it brings the preview, and the grinding itself
            // follows the yes to the question.
            case "/user_materials/crushes/confirm" or "/user_materials/crushes":
                Canvas.List.OnGrind();
                break;
            case "/user_items/material_compositions":
                Canvas.Recipes.Cells.Single(c => c.RecipeId == 1).ClickEvent();
                break;
            case "/user_materials": Canvas.Top.OnMaterias(); break;
            case "/material_recipes": Canvas.Top.OnCreation(); break;
            case "/user_weapons/11/user_weapon_materials/remove": Panels.Slot.ClickEvent(Panels.Slot.Items[0]); break;
            case "/user_weapon_materials/remove_all": Canvas.Top.OnClear(); break;
            default:
                Canvas.Fusion.OnFusion();
                break;
        }
    }

    /// <summary>
    /// Brings a new player to the point just before the request, so the requests made on the way
    /// are over when the failure is set up.
    /// </summary>
    private void Prepare(string path)
    {
        EnterHome();
        switch (path)
        {
            case "/user_materials/9104/protected": OpenList(); break;
            case "/user_weapons/11/user_weapon_materials": ChooseCrystalAndGirl(9108, 11); break;
            // Stops at the list of bases, because choosing the base is what asks for the purity
            // ranks.
            case "/user_materials/9101/material_purity_ranks":
                OpenTop();
                Canvas.Top.OnFusion();
                InState("FusionMaster");
                RunUntil(() => Canvas.List.Scroll.VisibleObjs.Count > 0, "the bases");
                break;
            // Two class-2 crystals, so no tick is required and Answer can submit directly.
            case "/user_materials/crushes/confirm" or "/user_materials/crushes": ChooseGrind(9104, 9105); break;
            case "/user_items/material_compositions": OpenRecipes(); break;
            case "/user_weapons/11/user_weapon_materials/remove": EquipModeOf11(); break;
            // Does not use OpenRecipes, which would already have fetched the recipes this case is
            // to see fail.
            case "/material_recipes":
                Stored(s => Inventory.Add(s, 3601, 5));
                OpenTop();
                break;
            case "/user_materials" or "/user_weapon_materials/remove_all": OpenTop(); break;
            default: ChooseFusion(9101, 9102, 9103); break;
        }
    }

    // The answers the flows give on their way: yes to a question, OK to a message.
    private static void Answer()
    {
        // Separate checks and not a chain: windows that are not open are left alone, and a later
        // one is answered when the sweep calls again.
        if (Panels.EquipMessage.GameObject.ActiveSelf) Panels.EquipMessage.Close(true);
        if (Panels.FusionConfirm.GameObject.ActiveSelf) Panels.FusionConfirm.Close(true);
        if (Panels.Popup.GameObject.ActiveSelf) Panels.Popup.Close(true);
        if (Panels.FusionResult.GameObject.ActiveSelf) Panels.FusionResult.Close();
        if (Panels.GrindConfirm.GameObject.ActiveSelf) Panels.GrindConfirm.Close(true);
        if (Panels.GrindResult.GameObject.ActiveSelf) Panels.GrindResult.Close();
        if (Panels.RecipeConfirm.GameObject.ActiveSelf) Panels.RecipeConfirm.Close(true);
        if (Panels.RecipeCreation.GameObject.ActiveSelf) Panels.RecipeCreation.Close();
    }

    /// <summary>What the client holds of the crystals: each one's protection and wearer, in id order.</summary>
    private static string ClientState() => string.Join(";", UserData.UserMaterials.OfType<global::Model.UserMaterial>().OrderBy(m => m.id)
        .Select(m => $"{m.id}:{m.protect}:{UserData.MaterialEquipWeaponBaseId(m.id)}:{m.purity}"));

    /// <summary>
    /// Names the states where a flow may rest. A state that waits for an answer, such as
    /// WeaponEquip or RecipeConfirm, does not count, nor does a resting state under a loading cover
    /// or an open dialog.
    /// </summary>
    private bool Settled() => MateriaManager.State?.CurrentState is "TopShow" or "MateriaShow" or "WeaponShow" or "ReplaceShow" or "FusionMaster" or "FusionSlave" or "GrindSelect" or "RecipeList"
        && !SceneFront.Instance!.Loading.IsActive && Dialogs.Current is null;

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_failed_request_shows_its_dialog_and_changes_nothing(string path)
    {
        // These are shared by the functions below and set anew for each run, so a run is compared
        // with its own start.
        JsonNode? before = null;
        var clientBefore = "";
        var quiet = 0;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                Prepare(path);
                // Taken after Prepare, so what the preparation did does not count as a change, and
                // cloned so that later changes in the store cannot reach the snapshot.
                before = Stored(s => MateriaRoutes.All(s).DeepClone());
                clientBefore = ClientState();
                // A run ends after more than 30 settled checks in a row. One unsettled check puts
                // the count back to 0, so merely passing through a list state does not end it.
                quiet = 0;
            },
            Start = () => Start(path),
            Include = r => r.Path == path,
            Drive = Answer,
            // Settled: back in a list state with nothing loading.
            Finished = () => (quiet = Settled() ? quiet + 1 : 0) > 30,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The client keeps nothing without a reply; the server, nothing it refused (a cut reply may have been kept).
                Assert.Equal(clientBefore, ClientState());
                if (c.Kind == ErrorSweep.Kind.ErrorReply) Assert.True(JsonNode.DeepEquals(before, Stored(s => MateriaRoutes.All(s))), "the server's crystals changed");
            },
        };
        // Also fails when the sweep met no request at all, which would mean that Start no longer
        // leads to this path.
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct());
    }
}
