using System.Text.Json.Nodes;
using Api;
using Tribute;
using Tribute.Task;
using Tribute.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The present event against the local server: its top, an item given through the quantity dialog and its reaction,
/// crystals given, the history, the change to the other event and back home; then each request failed in turn.
/// </summary>
public sealed class TributeFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private const int Bouquet = 7;

    private static TributeFSM Fsm => TributeManager.State!;
    private static UICanvas Canvas => TributeManager.UI!;
    private static FrontCanvas Dialog => TributeManager.Front!;

    private T Stored<T>(Func<PlayerState, T> read) => Server.Store.Transact(Server.Store.FindAccount(PersonalData.UUID!)!, read);

    private static bool Idle => SceneFront.Instance?.Loading.IsActive != true;

    private static bool OnTop => TributeManager.State is { } s && s.Owner?.CurrentRootStateName == "TopLoop" && Idle && Canvas.Top.IsActive;

    private static bool OnItems => TributeManager.State is { } s && s.Owner?.CurrentRootStateName == "ItemMenu" && Idle
        && Canvas.ItemList.GameObject.ActiveSelf && TributeManager.Effect?.GameObject.ActiveSelf != true;

    private static bool OnMaterias => TributeManager.State is { } s && s.Owner?.CurrentRootStateName == "MateriaMenu" && Idle
        && Canvas.MateriaList.GameObject.ActiveSelf && TributeManager.Effect?.GameObject.ActiveSelf != true;

    private static bool OnHistory => TributeManager.State is { } s && s.Owner?.CurrentRootStateName == "History" && Idle && Canvas.HistoryList.GameObject.ActiveSelf;

    private static bool Reacting => TributeManager.Effect is { } e && e.GameObject.ActiveSelf && e.Cutin.GameObject.ActiveSelf;

    private long StoredAffection(int eventId) => Stored(s => s.Json(TributeRoutes.Document)["events"]?[eventId.ToString(System.Globalization.CultureInfo.InvariantCulture)]?["affection"]?.GetValue<long>() ?? 0);

    private int StoredItem(int id) => Stored(s => Inventory.Count(s, id));

    private int StoredCrystals => Stored(s => Armory.Materials(s).Count);

    private static void Open(int eventId)
    {
        SceneParameter.data.tribute.eventId = eventId;
        Assert.True(Vorel.SceneManager.TrySendEvent(SceneSendKey.Tribute));
    }

    /// <summary>The reaction counted through and closed by two taps.</summary>
    private void React()
    {
        RunUntil(() => Reacting, "the reaction");
        RunUntil(() => TributeManager.Effect!.Cutin.Counted, "the count");
        TributeManager.Effect!.OnSkip();
        RunUntil(() => !Reacting, "the reaction closed");
    }

    [Fact]
    public void An_item_and_crystals_given_raise_her_affection_once_each_and_show_in_the_history_then_the_other_event_and_home()
    {
        EnterHome();
        Open(1);
        RunUntil(() => OnTop && Shown == SceneSendKey.Tribute, "the event top");
        Assert.Equal(TopTexts.Ranking(0), Canvas.Top.Ranking.Text);
        Assert.Equal(" <size=75%>位</size>", Canvas.Top.Ranking.Text);
        Assert.Equal((false, false), (Canvas.Top.Ranking.TallyingShown, Canvas.Top.Ranking.FixedShown));
        Assert.Equal(3, Canvas.Top.Banners.Count(b => b.GameObject.ActiveSelf));
        Assert.Equal("3", Canvas.Top.Banners[1].QuantityText);
        Assert.Equal("0 <size=80%>pt</size>", Canvas.Menu.Header.ValueText);
        var sprites = TributeManager.Asset!.EventSpriteCount;
        Assert.True(sprites > 0);
        Assert.Equal(1, SceneParameter.data.tribute.eventId);

        // Two bouquets through the quantity dialog.
        var held = StoredItem(Bouquet);
        Canvas.Top.OnPresent();
        RunUntil(() => OnItems && Canvas.ItemList.Count > 0, "the item page");
        var bouquet = TributeManager.Data!.GetUserItem(Bouquet)!;
        Dialog.ItemConfirm.Open(bouquet);
        Dialog.ItemConfirm.OnPlus();
        Assert.Equal("2", Dialog.ItemConfirm.AmountText);
        Dialog.ItemConfirm.OnOk();
        React();
        RunUntil(() => OnItems, "the item page again");
        Assert.Equal((20L, held - 2), (StoredAffection(1), StoredItem(Bouquet)));
        Assert.Equal(held - 2, TributeManager.Data!.GetUserItem(Bouquet)!.quantity);
        Assert.Equal("20 <size=80%>pt</size>", Canvas.Menu.Header.ValueText);

        // Three crystals of rarity 3 (20 points each): the rare tick is needed, then they are gone.
        var crystals = StoredCrystals;
        Fsm.SwitchMenu(MenuType.Materia);
        RunUntil(() => OnMaterias && Canvas.MateriaList.Count > 0, "the crystal page");
        foreach (var id in new[] { 9101, 9102, 9103 }) Canvas.MateriaList.Tap(UserData.FindUserMaterialById(id)!);
        Assert.Equal([9101, 9102, 9103], Canvas.MateriaList.Picks.Ids);
        // A protected crystal is refused.
        Canvas.MateriaList.Tap(UserData.FindUserMaterialById(9110)!);
        Assert.Equal(3, Canvas.MateriaList.Picks.Ids.Count);
        Canvas.MateriaList.OnGive();
        // OK wears its refused plate until the tick, then its own.
        Assert.Equal("btn_tribute_ok_off", Path.GetFileNameWithoutExtension(Dialog.MateriaConfirm.OkPicture));
        // The event's words over one cell a chosen crystal, in the order picked.
        Assert.Equal(("プレゼント", "この贈りものを渡しますか？"), Dialog.MateriaConfirm.Texts);
        Assert.Equal([9101, 9102, 9103], Dialog.MateriaConfirm.Shown.Select(c => c.UserMaterialId));
        Assert.Equal(UserData.FindUserMaterialById(9101)!.level.ToString(System.Globalization.CultureInfo.InvariantCulture), Dialog.MateriaConfirm.Shown[0].Level);
        RunUntil(() => Dialog.MateriaConfirm.Shown.All(c => c.IconShown && c.RarityShown), "the chosen crystals' icons");
        Assert.True(Dialog.MateriaConfirm.OkRefused);
        Dialog.MateriaConfirm.OnOk();
        Assert.True(Dialog.MateriaConfirm.IsOpen);
        Assert.Equal("check_off", Path.GetFileNameWithoutExtension(Dialog.MateriaConfirm.CheckPicture));
        Dialog.MateriaConfirm.OnCheck();
        Assert.Equal("check_on", Path.GetFileNameWithoutExtension(Dialog.MateriaConfirm.CheckPicture));
        Assert.Equal("btn_tribute_ok", Path.GetFileNameWithoutExtension(Dialog.MateriaConfirm.OkPicture));
        Dialog.MateriaConfirm.OnOk();
        React();
        RunUntil(() => OnMaterias, "the crystal page again");
        Assert.Equal((80L, crystals - 3), (StoredAffection(1), StoredCrystals));
        Assert.Null(UserData.FindUserMaterialById(9101));
        // A later question for one crystal shows one cell; the three made before stay for reuse.
        var free = Canvas.MateriaList.Shown.First(m => !m.protect && !MateriaList.Worn(m.id));
        Canvas.MateriaList.Tap(free);
        Canvas.MateriaList.OnGive();
        Assert.Equal([free.id], Dialog.MateriaConfirm.Shown.Select(c => c.UserMaterialId));
        Assert.Equal(3, Dialog.MateriaConfirm.Made);
        Dialog.MateriaConfirm.OnCancel();
        Canvas.MateriaList.Tap(free);

        // The history, newest first.
        Fsm.SwitchMenu(MenuType.History);
        RunUntil(() => OnHistory, "the history");
        var rows = TributeManager.Data!.HistoryList!.user_present_histories!;
        Assert.Equal([("Material", 3), ("Item", 2)], rows.Select(r => (r!.type!, r.quantity)));
        Assert.Equal(2, Canvas.HistoryList.Count);
        // Each row shows its content's picture by kind: the crystals' from the crystal pictures, the bouquet's icon.
        Assert.NotEqual(0, rows[0]!.texture_id);
        var shown = new[] { "History0", "History1" }.Select(n => Platform.GameObject.Find("Tribute/GUI/History/View/Rows/" + n)!.GetComponent<HistoryListParts>()!).ToArray();
        RunUntil(() => shown.All(r => r.IconShown), "both history pictures");

        // Back to the top: its pictures are loaded again, never a second copy.
        Back();
        RunUntil(() => OnTop, "the top again");
        Assert.Equal(sprites, TributeManager.Asset!.EventSpriteCount);

        // The banner to the other event, behind the transition picture.
        Canvas.Top.Banners[0].OnLink();
        RunUntil(() => OnTop && TributeManager.Data!.EventTop?.event_schedule_id == 2 && !Dialog.TransitionImage.Shown, "the other event");
        Assert.Equal((2, 2), (Fsm.EventId, SceneParameter.data.tribute.eventId));
        Back();
        RunUntil(() => Shown == SceneSendKey.Home, "home");
    }

    // The first entry used to ask for the top at once, the player left looking at home under the loading indicator.
    [Fact]
    public void The_top_fades_loading_picture_0_in_before_it_asks_for_the_event_and_out_over_the_top()
    {
        EnterHome();
        Server.ClearLog();
        Open(1);
        var (fullAt, askedAt, frame) = (-1, -1, 0);
        RunUntil(() =>
        {
            frame++;
            if (Dialog is { TransitionImage: { Shown: true, Alpha: >= 1 } } && fullAt < 0) fullAt = frame;
            if (askedAt < 0 && Server.Requests.Any(r => r.Path == "/rider/events/1"))
            {
                askedAt = frame;
                Assert.True(Dialog.TransitionImage.Shown, "the loading picture is up when the top is asked for");
                Assert.NotNull(Dialog.TransitionImage.Picture);
                Assert.Same(TributeManager.Asset!.LoadingMaterial, Dialog.TransitionImage.Picture);
            }
            return askedAt > 0;
        }, "the top asked for");
        Assert.InRange(fullAt, 1, askedAt);
        // Shown over the top as it comes up, then faded away.
        RunUntil(() => OnTop && Canvas.Top.IsActive && Dialog.TransitionImage is { Shown: true, Alpha: < 1 }, "the picture fading over the top");
        RunUntil(() => !Dialog.TransitionImage.Shown, "the picture gone");
    }

    // The panels used to pop away and back in one frame; now each moves as its tween says.
    [Fact]
    public void The_viewer_mode_fades_the_left_panel_and_slides_the_right_and_the_filter_away_and_back_past_their_place()
    {
        EnterHome();
        Open(1);
        RunUntil(() => OnTop && Shown == SceneSendKey.Tribute && !Dialog.TransitionImage.Shown, "the event top");
        var top = Canvas.Top;
        Canvas.Top.OnViewerMode();
        Host.StepSeconds(0.2);
        Assert.InRange(top.LeftAlpha, 0.05f, 0.95f);
        Assert.InRange(top.Right.AnchoredPosition.X, 10f, TributeTop.ViewerSlideX - 10f);
        Assert.Equal(top.Right.AnchoredPosition.X, top.Filter.AnchoredPosition.X, 1f);
        Host.StepSeconds(0.5);
        Assert.False(top.Left.GameObject.ActiveSelf || top.Right.GameObject.ActiveSelf || top.Filter.GameObject.ActiveSelf);
        Assert.Equal(TributeTop.ViewerSlideX, top.Right.AnchoredPosition.X, 0.5f);

        Fsm.ViewerMode = false;
        var (least, filterDone) = (float.MaxValue, -1f);
        for (var t = 0f; t < 0.8f; t += 1 / 60f)
        {
            Host.Step(1);
            Assert.True(top.Right.GameObject.ActiveSelf);
            least = Math.Min(least, top.Right.AnchoredPosition.X);
            if (filterDone < 0 && top.Filter.AnchoredPosition.X <= 0.01f) filterDone = t;
        }
        // The right panel comes back past its place and settles; the filter is home well before it.
        Assert.True(least < -1f, $"the right panel never passed its place (least x {least})");
        Assert.Equal((0f, 0f, 1f), (top.Right.AnchoredPosition.X, top.Filter.AnchoredPosition.X, top.LeftAlpha));
        Assert.InRange(filterDone, 0.3f, 0.5f);
    }

    // The change used to fade its picture out in the 0.3 s of the top, not in its own 0.6 s.
    [Fact]
    public void The_event_change_fades_its_picture_in_then_out_over_the_new_top_more_slowly()
    {
        EnterHome();
        Open(1);
        RunUntil(() => OnTop && Shown == SceneSendKey.Tribute && !Dialog.TransitionImage.Shown, "the event top");
        Canvas.Top.Banners[0].OnLink();
        var (rising, falling, last, full) = (0, 0, 0f, false);
        RunUntil(() =>
        {
            var image = Dialog.TransitionImage;
            if (image.Shown && image.Alpha > 0 && image.Alpha < 1 && image.Alpha > last) rising++;
            if (image.Shown && full && image.Alpha < last) falling++;
            full |= image.Shown && image.Alpha >= 1;
            last = image.Shown ? image.Alpha : 0;
            return full && !image.Shown;
        }, "the change behind its picture");
        Assert.InRange(rising, 14, 19);
        Assert.InRange(falling, 33, 37);
        RunUntil(() => OnTop, "the new top at rest");
        Assert.Equal((2, 2), (Fsm.EventId, TributeManager.Data!.EventTop!.event_schedule_id));
    }

    [Fact]
    public void A_present_asked_for_by_the_graphs_variables_alone_is_sent_played_and_cleared_on_the_top()
    {
        EnterHome();
        Open(1);
        RunUntil(() => OnTop && Shown == SceneSendKey.Tribute, "the event top");
        var (affection, held) = (StoredAffection(1), StoredItem(Bouquet));
        Fsm.ItemId = Bouquet;
        Fsm.ItemAmount = 1;
        RunUntil(() => Fsm.Owner!.CurrentRootStateName == "PresentItem", "the present state");
        React();
        RunUntil(() => OnTop, "the top again");
        Assert.Equal((affection + 10, held - 1), (StoredAffection(1), StoredItem(Bouquet)));
        Assert.Equal((0, 0, false), (Fsm.ItemId, Fsm.ItemAmount, Fsm.MateriaConfirm));
        Assert.Equal("10 <size=80%>pt</size>", Canvas.Menu.Header.ValueText);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_crystal_sort_orders_the_page_keeps_the_picks_and_is_remembered_by_its_order_key(bool reverse)
    {
        EnterHome();
        Open(1);
        RunUntil(() => OnTop, "the event top");
        Fsm.SwitchMenu(MenuType.Materia);
        RunUntil(() => OnMaterias && Canvas.MateriaList.Count > 1, "the crystal page");
        Canvas.MateriaList.Tap(UserData.FindUserMaterialById(9101)!);
        var before = Canvas.MateriaList.Shown.Select(m => m.id).ToArray();

        Platform.GameObject.Find("Tribute/GUI/Materias/Sort")!.GetComponent<Global.UI.ButtonEvent>()!.Press();
        Assert.True(TributeManager.Front!.MateriaSort.IsOpen);
        // A cancel changes nothing.
        Canvas.MateriaList.SortClose(null);
        Assert.Equal(before, Canvas.MateriaList.Shown.Select(m => m.id));

        var sort = TributeManager.Data!.MateriaSort.Copy();
        (sort.order, sort.reverse) = (Vorel.Sort.MateriaSort.Order.Rarity, reverse);
        Canvas.MateriaList.SortClose(sort);
        var rarities = Canvas.MateriaList.Shown.Select(m => MasterData.GetMaterial(m.material_id)!.rarity).ToArray();
        Assert.Equal(reverse ? rarities.OrderDescending() : rarities.Order(), rarities);
        Assert.Equal(before.Order(), Canvas.MateriaList.Shown.Select(m => m.id).Order());
        Assert.Equal([9101], Canvas.MateriaList.Picks.Ids);
        Assert.Equal(Vorel.Sort.MateriaSort.Order.Rarity, GameData.MateriaGrindOrder);
        // The next visit starts from the saved key.
        Assert.Equal(Vorel.Sort.MateriaSort.Order.Rarity, new TributeData().MateriaSort.order);
    }

    private const int Cake = 9, Letter = 4601;

    private static string ShownItems => string.Join(",", Canvas.ItemList.Shown.Select(i => i.item_id));

    /// <summary>The item sort sheet opened by the page's button, edited as the player taps it, then OK or cancel.</summary>
    private void Sort(Func<Vorel.Sort.UI.ItemMenu, bool> edit)
    {
        var button = Platform.GameObject.Find("Tribute/GUI/Items/Sort")!.GetComponent<Global.UI.ButtonEvent>()!;
        // A player taps again once the last tap's bounce has played.
        RunUntil(() => !button.EffectPlaying, "the filter button at rest");
        button.Press();
        var sheet = Dialog.ItemSort.Sheet;
        Assert.True(sheet.Answerable);
        var menu = sheet.Menu;
        if (edit(menu)) menu.OnClose();
        else menu.OnCancel();
        RunUntil(() => !Dialog.ItemSort.IsOpen, "the sort sheet closed");
    }

    private static Vorel.Sort.UI.SelectItem Block(Vorel.Sort.UI.ItemMenu menu, Vorel.Sort.ItemSort.Filter filter) =>
        menu.selectItems.Single(b => b.filter == filter);

    [Fact]
    public void The_item_sort_filters_each_page_apart_shows_empty_stacks_on_its_switch_and_saves_that_switch()
    {
        EnterHome();
        Stored(s => Inventory.Add(s, Cake, -Inventory.Count(s, Cake)));
        Open(1);
        RunUntil(() => OnTop, "the event top");
        Canvas.Top.OnPresent();
        RunUntil(() => OnItems && Canvas.ItemList.Count > 0, "the item page");
        // The server lists the cakes held none times; the saved switch (off) leaves them out.
        Assert.Equal(0, TributeManager.Data!.GetUserItem(Cake)!.quantity);
        Assert.Equal("7", ShownItems);
        // A row names the item and says what it is, from its master record.
        RunUntil(() => Platform.GameObject.Find("Tribute/GUI/Items/View/Rows/Item7") is { ActiveInHierarchy: true }, "the bouquet's row");
        Assert.Equal("魔剣への贈りもの",
            Platform.GameObject.Find("Tribute/GUI/Items/View/Rows/Item7")!.GetComponent<ItemListParts>()!.DescriptionShown);

        // Cancel changes nothing, whatever was tapped.
        Sort(menu => { menu.OnEmpty(); menu.OnFilter(Block(menu, Vorel.Sort.ItemSort.Filter.Key)); return false; });
        Assert.Equal(("7", false), (ShownItems, GameData.ItemSortEmpty));

        // Bouquets (7) and cakes (9) are both of the category "other".
        var cases = new (Vorel.Sort.ItemSort.Filter Filter, bool ToggleEmpty, string Shown, bool EmptyView, bool Saved)[]
        {
            (Vorel.Sort.ItemSort.Filter.None, true, "7,9", false, true),
            (Vorel.Sort.ItemSort.Filter.Key, false, "", true, true),
            (Vorel.Sort.ItemSort.Filter.Etc, true, "7", false, false),
        };
        foreach (var (filter, toggle, shown, emptyView, saved) in cases)
        {
            Sort(menu =>
            {
                menu.OnFilter(Block(menu, filter));
                if (toggle) menu.OnEmpty();
                return true;
            });
            Assert.Equal((shown, emptyView, saved), (ShownItems, Canvas.ItemList.EmptyShown, GameData.ItemSortEmpty));
            Assert.Equal(filter, TributeManager.Data!.ItemSort.filter);
        }

        // The event items keep a sort of their own; the item page finds its own again.
        Fsm.SwitchMenu(MenuType.Event);
        RunUntil(() => OnItems && ShownItems == "4601", "the event-item page");
        Assert.Equal(Vorel.Sort.ItemSort.Filter.None, TributeManager.Data!.EventSort.filter);
        Sort(menu => { menu.OnFilter(Block(menu, Vorel.Sort.ItemSort.Filter.Slate)); return true; });
        Assert.True(Canvas.ItemList.EmptyShown);
        Fsm.SwitchMenu(MenuType.Item);
        RunUntil(() => OnItems && TributeManager.Data!.UserItemList?.rider_user_items?.Any(i => i?.item_id == Cake) == true, "the item page again");
        Assert.Equal("7", ShownItems);

        // A later visit starts both pages from the saved switch.
        Sort(menu => { menu.OnEmpty(); return true; });
        Assert.True(GameData.ItemSortEmpty);
        var next = new TributeData();
        Assert.Equal((true, true, Vorel.Sort.ItemSort.Filter.None), (next.ItemSort.empty, next.EventSort.empty, next.EventSort.filter));
    }

    [Fact]
    public void The_reaction_counts_from_the_top_before_the_present_pops_a_level_gained_and_a_tap_skips_to_the_result()
    {
        EnterHome();
        Stored(s => Inventory.Add(s, Letter, 6 - Inventory.Count(s, Letter)));
        Open(1);
        RunUntil(() => OnTop, "the event top");
        var cutin = TributeManager.Effect!.Cutin;
        // (page, item, quantity, skipped at once, points, level, levels gained, the effect): a bouquet is 10 points and
        // the small reaction; six letters are 300 more, two levels at once (100, 300) and the big reaction, which only
        // a reaction played through shows.
        var cases = new (MenuType Page, int Item, int Quantity, bool Skip, string Points, string Level, string Gained, bool Effect)[]
        {
            (MenuType.Item, Bouquet, 1, true, "10", "1", "0", false),
            (MenuType.Event, Letter, 6, false, "310", "3", "2", true),
        };
        foreach (var (page, item, quantity, skip, points, level, gained, effect) in cases)
        {
            Fsm.SwitchMenu(page);
            RunUntil(() => OnItems && TributeManager.Data!.GetUserItem(item) is not null, "the item page");
            Dialog.ItemConfirm.Open(TributeManager.Data!.GetUserItem(item)!);
            for (var i = 1; i < quantity; i++) Dialog.ItemConfirm.OnPlus();
            Dialog.ItemConfirm.OnOk();
            RunUntil(() => Reacting, "the reaction");
            if (skip)
            {
                Assert.False(cutin.Counted);
                TributeManager.Effect!.OnSkip();
            }
            RunUntil(() => cutin.Counted, "the result");
            Assert.Equal((points, level, gained, gained != "0", effect),
                (cutin.PointShown, cutin.LevelShown, cutin.LevelDiffShown, cutin.LevelUp, cutin.EffectShown));
            TributeManager.Effect!.OnSkip();
            RunUntil(() => !Reacting && OnItems, "the reaction closed onto the page");
        }
    }

    /// <summary>A new player on the first event's crystal page, its grid drawn.</summary>
    private MateriaList OpenCrystalGrid()
    {
        EnterHome();
        Open(1);
        RunUntil(() => OnTop, "the event top");
        Fsm.SwitchMenu(MenuType.Materia);
        RunUntil(() => OnMaterias && Canvas.MateriaList.Rows.Count > 0, "the crystal grid");
        return Canvas.MateriaList;
    }

    [Fact]
    public void The_crystal_page_is_a_grid_of_cells_numbered_as_picked_greyed_when_protected_and_its_label_cycles_and_is_kept()
    {
        var list = OpenCrystalGrid();
        var per = list.Rows[0].IconLength;
        Assert.True(per > 1, "several cells a row");
        Assert.Equal((list.Count + per - 1) / per, list.GetItemCount());
        Materia.UI.MateriaGridParts[] Cells() => [.. list.Rows.SelectMany(r => r.Icons).Where(c => c.GameObject.ActiveSelf)];
        Materia.UI.MateriaGridParts Cell(int id) => Cells().Single(c => c.UserMaterialId == id);
        // Cells in the list's order, the last row's spare cells hidden.
        Assert.Equal(list.Shown.Take(Cells().Length).Select(m => m.id), Cells().Select(c => c.UserMaterialId));
        if (list.Count % per != 0 && list.Rows.Count == list.GetItemCount())
            Assert.Equal(list.Count % per, list.Rows[^1].Icons.Count(c => c.GameObject.ActiveSelf));
        // Each shown cell has its frame behind it; a spare cell's frame goes with it.
        foreach (var row in list.Rows)
            Assert.Equal(row.Icons.Select(c => c.GameObject.ActiveSelf), row.FramesShown);

        // A protected crystal is greyed under its lock and refused; picks are numbered and renumbered.
        var locked = Cell(9110);
        Assert.True(locked.Shadowed && locked.LockShown);
        locked.OnClickAction();
        Assert.Empty(list.Picks.Ids);
        Cell(9101).OnClickAction();
        Cell(9102).OnClickAction();
        RunUntil(() => Cell(9102).NumberShown == "2" && Cell(9101).NumberShown == "1", "two picks numbered");
        Cell(9101).OnClickAction();
        RunUntil(() => Cell(9102).NumberShown == "1" && Cell(9101).NumberShown == "", "the rest renumbered");

        // The figure under the cells goes round; the device keeps it for the next visit.
        var before = list.ViewLabel;
        list.OnChangeLabel();
        Assert.Equal((before.Next(), before.Next()), (list.ViewLabel, GameData.MateriaGrindView));
        RunUntil(() => Cells().All(c => c.LabelShown == list.ViewLabel), "the cells' new label");
        Assert.Equal(before.Next().ImageName(), Path.GetFileNameWithoutExtension(Platform.GameObject.Find("Tribute/GUI/Materias/Label")!.GetComponent<Platform.UI.Image>()!.Sprite!.Name));
    }

    [Fact]
    public void The_crystal_cells_effect_labels_come_from_the_crystal_bundle_by_effect_key_read_once_a_stay()
    {
        var list = OpenCrystalGrid();
        var cells = list.Rows.SelectMany(r => r.Icons).Where(c => c.GameObject.ActiveSelf).ToArray();
        Assert.NotEmpty(cells);
        foreach (var cell in cells)
            Assert.Equal(UserData.FindUserMaterialById(cell.UserMaterialId)!.Material()!.parameter, cell.EffectShown?.Name);
        var asset = TributeManager.Asset!;
        Assert.Equal(
            new[] { "attack", "break", null, null },
            new[] { "ATTACK", "Break", "none", null }.Select(k => asset.GetMateriaLabel(k)?.Name));
        // Another visit of the page in the same stay reads no labels again.
        Fsm.SwitchMenu(MenuType.Top);
        RunUntil(() => OnTop, "the event top again");
        Fsm.SwitchMenu(MenuType.Materia);
        RunUntil(() => OnMaterias && list.Rows.Count > 0, "the crystal grid again");
        Assert.Equal(1, asset.MateriaLabelLoads);
    }

    [Fact]
    public void A_rows_present_button_opens_the_quantity_dialog_with_the_events_texts_and_the_items_icon_and_an_unknown_item_is_refused()
    {
        EnterHome();
        Open(1);
        RunUntil(() => OnTop, "the event top");
        Canvas.Top.OnPresent();
        RunUntil(() => OnItems && Platform.GameObject.Find("Tribute/GUI/Items/View/Rows/Item7") is { ActiveInHierarchy: true }, "the bouquet's row");
        var row = Platform.GameObject.Find("Tribute/GUI/Items/View/Rows/Item7")!.GetComponent<ItemListParts>()!;
        Assert.False(row.PresentButton.Taboo);
        row.OnPresent();
        Assert.True(Dialog.ItemConfirm.IsOpen);
        Assert.Equal(("プレゼント", "この贈りものを渡しますか？"), Dialog.ItemConfirm.Texts);
        RunUntil(() => Dialog.ItemConfirm.IconShown, "the item's icon in the dialog");

        // Held down, plus climbs to the most that can be given and stops there; minus held comes back to one step.
        static void Hold(string button) => Platform.GameObject.Find("Tribute/Front/ItemConfirm/Dialog/" + button)!
            .GetComponent<Global.UI.LongBarrageEvent>()!.OnPointerDown(new Platform.EventSystems.PointerEventData(null));
        static void Release(string button) => Platform.GameObject.Find("Tribute/Front/ItemConfirm/Dialog/" + button)!
            .GetComponent<Global.UI.LongBarrageEvent>()!.OnPointerUp(new Platform.EventSystems.PointerEventData(null));
        var amount = Dialog.ItemConfirm.Amount;
        Assert.True(amount.Maximum > amount.Minimum * 2, $"the bouquet allows {amount.Maximum}");
        Hold("Plus");
        RunUntil(() => amount.PlusForbidden, "the amount held up to the most");
        Host.Step(30);
        Assert.Equal(amount.Maximum, amount.Amount);
        Release("Plus");
        Hold("Minus");
        RunUntil(() => amount.MinusForbidden, "the amount held down to one step");
        Release("Minus");
        Host.Step(30);
        Assert.Equal(amount.Minimum, amount.Amount);
        // Closed, it plays itself out through its animator; an OK tapped meanwhile gives nothing.
        Dialog.ItemConfirm.OnCancel();
        Assert.True(!Dialog.ItemConfirm.IsOpen && Dialog.ItemConfirm.GameObject.ActiveSelf);
        Dialog.ItemConfirm.OnOk();
        Assert.Equal(0, TributeManager.State!.ItemAmount);
        RunUntil(() => !Dialog.ItemConfirm.GameObject.ActiveSelf, "the dialog played out");

        // A row whose item the master data lacks: blank, nothing held, its button refused and greyed.
        row.Setup(new Model.RiderUserItem { item_id = 999_999, quantity = 5, min_unit = 1 });
        Assert.Equal(("", true), (row.DescriptionShown, row.PresentButton.Taboo));
        Assert.NotNull(row.PresentButton.GetComponent<Platform.UI.Image>()!.Material);
        row.OnPresent();
        Assert.False(Dialog.ItemConfirm.IsOpen);
    }

    /// <summary>A voice that plays until the test lets it end.</summary>
    private sealed class HeldVoice(int asset, int clip) : ISoundPlayer
    {
        public bool Playing = true;
        public bool IsPlaying => Playing;
        public bool IsActive => Playing;
        public SoundState State => Playing ? SoundState.Play : SoundState.Free;
        public AssetLoad.AudioType Type => AssetLoad.AudioType.Voice;
        public int BundleId => asset;
        public int AudioId => clip;
        public float ClipLength => 1;
        public void Pause() { }
        public void UnPause() { }
        public void Stop() => Playing = false;
        public void Stop(float time) => Playing = false;
    }

    private sealed record Said(int Asset, int Clip, int Motion, bool InReaction, HeldVoice Voice);

    [Fact]
    public void Her_motions_say_their_voices_in_order_on_the_top_on_a_tap_and_through_the_present_reaction()
    {
        EnterHome();
        var said = new List<Said>();
        Platform.Animation.Animator? Model() => TributeManager.UI?.Character1.ModelAnimator;
        CharacterVoice.Play = (asset, clip, _) =>
        {
            var voice = new HeldVoice(asset, clip);
            said.Add(new Said(asset, clip, Model()?.GetInteger(Character.StateNumber) ?? -1, Reacting, voice));
            return voice;
        };
        Open(1);
        RunUntil(() => OnTop, "the event top");
        Assert.True(Canvas.Character1.HasModel && Canvas.Character2.HasModel);
        Assert.Same(Canvas.Character1.Transform, Canvas.Character1.ModelController!.RectTransform.Parent);

        // The idle line of no wait: its motion (1) starts, and the motion says her voice and shows her line.
        RunUntil(() => said.Count == 1, "her first line");
        Assert.Equal((301, 10, 1, false), (said[0].Asset, said[0].Clip, said[0].Motion, said[0].InReaction));
        Assert.Equal("今日も来てくれたのね。", Canvas.Top.Message.Text);
        Assert.True(Canvas.Character1.IsMotionPlaying);
        // The line comes up empty and is typed out as she says it.
        Assert.True(Canvas.Top.Message.VisibleCharacters < "今日も来てくれたのね。".Length);
        RunUntil(() => Canvas.Top.Message.VisibleCharacters == "今日も来てくれたのね。".Length, "her line typed out");
        said[0].Voice.Playing = false;
        // A tap on her face (position 2) draws the reaction listed for it: motion 5, voice 21.
        var face = Canvas.Character1.ModelController!.Model!.Drawables.Single(d => d.Id == "Face").GetComponent<Platform.Models.ModelUserDataTag>()!;
        Canvas.Character1.ExecuteEvent(face.Value);
        RunUntil(() => said.Count == 2, "the tap reaction");
        Assert.Equal((301, 21, 5), (said[1].Asset, said[1].Clip, said[1].Motion));
        Assert.Equal("もう、くすぐったいわ。", Canvas.Top.Message.Text);
        said[1].Voice.Playing = false;
        // A press on the partner's body, where no panel lies over her (position 1): motion 4, voice 20.
        var body = Canvas.Character2.ModelController!.Model!.Drawables.Single(d => d.Id == "Body").WorldVertices();
        var point = new System.Numerics.Vector2(body.Average(v => v.X), body.Min(v => v.Y) + 40);
        Host.Engine.Input.Feed(point, false);
        Host.Step(1);
        Host.Engine.Input.Feed(point, true);
        Host.Step(1);
        Host.Engine.Input.Feed(point, false);
        RunUntil(() => said.Count == 3, "the partner's tap reaction");
        Assert.Equal((301, 20), (said[2].Asset, said[2].Clip));
        Assert.Equal(4, Canvas.Character2.ModelAnimator!.GetInteger(Character.StateNumber));
        said[2].Voice.Playing = false;

        // A bouquet: she is borrowed into the reaction, says the present voice with the present motion and holds the
        // step while it plays; once it has ended the result motion says the result voice.
        Canvas.Top.OnPresent();
        RunUntil(() => OnItems, "the item page");
        var before = said.Count;
        Dialog.ItemConfirm.Open(TributeManager.Data!.GetUserItem(Bouquet)!);
        Dialog.ItemConfirm.OnOk();
        RunUntil(() => said.Count > before, "the present voice");
        var cutin = TributeManager.Effect!.Cutin;
        var present = said[^1];
        Assert.Equal((301, 1, 1, true), (present.Asset, present.Clip, present.Motion, present.InReaction));
        Assert.Same(cutin.ModelAnimator, Canvas.Character1.ModelAnimator);
        Assert.True(cutin.StageShown);
        var state = () => cutin.Animator.GetCurrentAnimatorStateInfo(cutin.Animator.GetLayerIndex(CutinEffect.LayerName));
        RunUntil(() => state().NormalizedTime > 1.2f, "the present step past its own length");
        Assert.True(state().IsName("Present"));
        Assert.False(cutin.Animator.GetBool(CutinEffect.PresentFinish));
        // Her motion saying it again while it plays says nothing twice.
        cutin.CustomUserDataEvent(["tribute", "play_voice"]);
        Assert.Equal(before + 1, said.Count);
        present.Voice.Playing = false;
        RunUntil(() => said.Count == before + 2, "the result voice");
        var result = said[^1];
        Assert.Equal((301, 2, 2, true), (result.Asset, result.Clip, result.Motion, result.InReaction));
        Assert.True(state().IsName("Count") && cutin.Animator.GetBool(CutinEffect.PresentFinish));
        result.Voice.Playing = false;
        RunUntil(() => cutin.Counted, "the result");
        Assert.True(cutin.Animator.GetBool(CutinEffect.ResultFinish));
        TributeManager.Effect!.OnSkip();
        RunUntil(() => !Reacting && OnItems, "the reaction closed onto the page");

        // The top takes her back.
        Back();
        RunUntil(() => OnTop, "the top again");
        Assert.Same(Canvas.Character1.Transform, Canvas.Character1.ModelController!.RectTransform.Parent);
    }

    [Fact]
    public void The_reaction_shows_her_face_close_up_in_its_window_and_a_top_without_a_camera_size_shows_none()
    {
        EnterHome();
        Open(1);
        RunUntil(() => OnTop, "the event top");
        var render = Canvas.Character1.ModelController!.RenderController!;
        var cutin = TributeManager.Effect!.Cutin;
        Canvas.Top.OnPresent();
        RunUntil(() => OnItems, "the item page");
        Dialog.ItemConfirm.Open(TributeManager.Data!.GetUserItem(Bouquet)!);
        Dialog.ItemConfirm.OnOk();
        RunUntil(() => Reacting && cutin.FaceShown, "her face close up");
        Host.Step(1);

        // The window, 200 pixels square at (185, 235) from the screen's centre, at the top's camera height 235; a camera
        // of size 3.2 (320 pixels) over the whole 1136-pixel height keeps its scale in it, just over her in the effect layer.
        var face = cutin.FaceCamera!;
        var window = face.PixelRect;
        Assert.Equal((405f, 703f, 200f, 200f), (MathF.Round(window.X), MathF.Round(window.Y), MathF.Round(window.Width), MathF.Round(window.Height)));
        Assert.Equal(320f * 200 / 1136, face.OrthographicSize, 3);
        Assert.Equal(CutinEffect.ModelSortingOrder + CutinEffect.CameraStep, face.Depth, 3);
        Assert.NotNull(cutin.FaceBackground!.Sprite);
        Assert.Equal(3.2f, cutin.FaceBackground.Transform.LocalScale.X, 3);

        // That pass draws the face picture first, then her, her face (its placeholder colour) inside the window.
        var frame = Host.Engine.Renderer.LastFrame.Commands;
        var start = frame.ToList().FindIndex(c => c.Kind == Platform.Rendering.DrawKind.BeginPass && c.Bounds == window);
        Assert.True(start >= 0, "no pass for the face camera");
        var pass = frame.Skip(start + 1).TakeWhile(c => c.Kind != Platform.Rendering.DrawKind.BeginPass).Where(c => c.Kind == Platform.Rendering.DrawKind.Quad).ToList();
        Assert.Same(cutin.FaceBackground.Sprite!.Texture, pass[0].Texture);
        var her = pass.Single(c => c.Color.ToHex() == "#F8D8C0FF").Bounds;
        Assert.True(her.Width > 160 * 1.1f, $"her face is not magnified: {her}");
        Assert.InRange(her.Center.X, window.XMin, window.XMax);
        Assert.InRange(her.Center.Y, window.YMin, window.YMax);

        TributeManager.Effect!.OnSkip();
        RunUntil(() => cutin.Counted, "the result");
        TributeManager.Effect!.OnSkip();
        RunUntil(() => !Reacting && OnItems, "the reaction closed onto the page");
        Back();
        RunUntil(() => OnTop, "the top again");
        Assert.Empty(render.AlsoDrawnBy);

        // A top without a camera size: no close-up (a camera of size 0 would show nothing), and the reaction goes on.
        var top = TributeManager.Data!.EventTop!;
        var size = top.camera_scale;
        try
        {
            top.camera_scale = 0;
            Canvas.Top.OnPresent();
            RunUntil(() => OnItems, "the item page");
            Dialog.ItemConfirm.Open(TributeManager.Data!.GetUserItem(Bouquet)!);
            Dialog.ItemConfirm.OnOk();
            RunUntil(() => Reacting, "the reaction");
            Assert.False(cutin.FaceShown);
            Assert.False(face.GameObject.ActiveSelf);
            TributeManager.Effect!.OnSkip();
            RunUntil(() => cutin.Counted, "the result");
        }
        finally
        {
            top.camera_scale = size;
        }
    }

    [Fact]
    public void A_reaction_whose_voices_never_end_still_comes_to_its_result_and_closes()
    {
        EnterHome();
        var voices = new List<HeldVoice>();
        CharacterVoice.Play = (asset, clip, _) => { var v = new HeldVoice(asset, clip); voices.Add(v); return v; };
        Open(1);
        RunUntil(() => OnTop, "the event top");
        Canvas.Top.OnPresent();
        RunUntil(() => OnItems, "the item page");
        Dialog.ItemConfirm.Open(TributeManager.Data!.GetUserItem(Bouquet)!);
        Dialog.ItemConfirm.OnOk();
        var cutin = TributeManager.Effect!.Cutin;
        RunUntil(() => Reacting && cutin.Counted, "the result, each step given up on after its longest wait");
        // The present step moved on without its voice's end and hushed it; the result voice still speaks.
        Assert.False(cutin.Animator.GetBool(CutinEffect.PresentFinish));
        Assert.Equal([(1, false), (2, true)], voices.Select(v => (v.AudioId, v.IsPlaying)));
        TributeManager.Effect!.OnSkip();
        RunUntil(() => !Reacting && OnItems, "the reaction closed onto the page");
        // Closing the reaction stops what she was still saying.
        Assert.DoesNotContain(voices, v => v.IsPlaying && v.AudioId is 1 or 2);
    }

    [Fact]
    public void A_long_press_protects_a_crystal_once_the_server_takes_it_and_a_refusal_changes_nothing()
    {
        EnterHome();
        Open(1);
        RunUntil(() => OnTop, "the event top");
        Fsm.SwitchMenu(MenuType.Materia);
        RunUntil(() => OnMaterias, "the crystal page");
        bool Protected(int id) => Stored(s => Armory.Materials(s).OfType<JsonObject>().Single(m => m.Int("id") == id)["protect"]?.GetValue<bool>() == true);
        var front = SceneFront.Instance!.Dialogs;

        // Refused: the dialog's OK, the server's error, and the crystal is as it was (still free to pick).
        Server.Inject("/user_materials/9101/protected", new Fault { ErrorType = RequestManager.ErrorType, ErrorMessage = "保護できません" });
        Canvas.MateriaList.Hold(UserData.FindUserMaterialById(9101)!);
        RunUntil(() => front.Current?.Title == ActionMateriaMenu.ProtectTitle, "the protection question");
        front.PressOk();
        RunUntil(() => front.Current?.Text == "保護できません", "the refusal");
        front.PressOk();
        RunUntil(() => front.Current is null && Idle, "the refusal closed");
        Assert.False(UserData.FindUserMaterialById(9101)!.protect);
        Assert.False(Protected(9101));
        Canvas.MateriaList.Tap(UserData.FindUserMaterialById(9101)!);
        Assert.Equal([9101], Canvas.MateriaList.Picks.Ids);

        // Taken: protected on both sides and out of the picks.
        Canvas.MateriaList.Hold(UserData.FindUserMaterialById(9101)!);
        RunUntil(() => front.Current?.Title == ActionMateriaMenu.ProtectTitle, "the protection question again");
        front.PressOk();
        RunUntil(() => UserData.FindUserMaterialById(9101)!.protect, "the protection kept");
        Assert.True(Protected(9101));
        Assert.Empty(Canvas.MateriaList.Picks.Ids);
    }

    public static TheoryData<string> SweptPaths() =>
    [
        "/rider/events/1", "/rider/user_items", "/rider/user_items/presents", "/rider/user_present_histories",
        "/rider/user_materials", "/rider/user_materials/presents", "/rider/event_user_items",
    ];

    [Theory]
    [MemberData(nameof(SweptPaths))]
    public void Each_request_failed_in_turn_shows_its_dialog_and_keeps_nothing_of_the_failed_reply(string path)
    {
        var crystals = path.StartsWith("/rider/user_materials", StringComparison.Ordinal);
        var eventItems = path == "/rider/event_user_items";
        var (affection, held, pieces, step, sawDialog, quiet) = (0L, 0, 0, 0, false, 0);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                (affection, held, pieces, step, sawDialog, quiet) = (StoredAffection(1), StoredItem(Bouquet), StoredCrystals, 0, false, 0);
            },
            Start = () => Open(1),
            Include = r => r.Path == path,
            Drive = () =>
            {
                sawDialog |= SceneFront.Instance?.Dialogs.Current is not null;
                if (TributeManager.State is not { } fsm || !Idle) return;
                switch (crystals, step)
                {
                    case (_, 0) when OnTop:
                        step++;
                        fsm.SwitchMenu(eventItems ? MenuType.Event : crystals ? MenuType.Materia : MenuType.Item);
                        break;
                    case (false, 1) when OnItems && !eventItems:
                        step++;
                        Dialog.ItemConfirm.Open(TributeManager.Data!.GetUserItem(Bouquet)!);
                        Dialog.ItemConfirm.OnOk();
                        break;
                    case (true, 1) when OnMaterias:
                        step++;
                        Canvas.MateriaList.Tap(UserData.FindUserMaterialById(9104)!);
                        Canvas.MateriaList.OnGive();
                        Dialog.MateriaConfirm.OnOk();
                        break;
                    case (_, 2) when Reacting && TributeManager.Effect!.Cutin.Counted:
                        step++;
                        TributeManager.Effect!.OnSkip();
                        break;
                    case (false, 2 or 3) when OnItems:
                        step = 4;
                        fsm.SwitchMenu(MenuType.History);
                        break;
                }
            },
            // The history after an item present, the crystal page again after a crystal present; after a failure's
            // dialog, a screen at rest (a page of the event, or home when the top itself failed).
            Finished = () => (eventItems && step == 1 && OnItems && TributeManager.Data!.UserItemList is not null) || (!crystals && OnHistory) || (crystals && step >= 2 && OnMaterias && Canvas.MateriaList.Picks.Ids.Count == 0 && StoredCrystals < pieces)
                || (sawDialog && SceneFront.Instance?.Dialogs.Current is null && Idle && (OnTop || OnItems || OnMaterias || OnHistory || Shown == SceneSendKey.Home) && ++quiet > 120),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The event items' page never opened before: whatever the failure, no list of them is kept.
                if (eventItems) Assert.Null(TributeManager.Data?.UserItemList);
                if (c.Kind == ErrorSweep.Kind.CutConnection) return;
                // A present refused spends nothing and plays no reaction; a fetch refused keeps its page's last reply.
                if (c.Path.EndsWith("/presents", StringComparison.Ordinal))
                {
                    Assert.Equal((affection, held, pieces), (StoredAffection(1), StoredItem(Bouquet), StoredCrystals));
                    Assert.False(Reacting, $"{c}: a reaction played");
                }
                if (c.Path == "/rider/events/1" && c.Occurrence > 0)
                    Assert.Equal(affection, TributeManager.Data?.EventTop?.affection_value ?? affection);
                if (c.Path == "/rider/user_present_histories") Assert.Null(TributeManager.Data?.HistoryList);
            },
        };
        Assert.Equal(SweptCount(path), sweep.Run().Count);
    }

    // The top is asked twice (the visit, then after the present), the lists twice (the page, then after the present);
    // the event items once (their page only).
    private static int SweptCount(string path) =>
        Enum.GetValues<ErrorSweep.Kind>().Length * (path is "/rider/events/1" or "/rider/user_items" or "/rider/user_materials" ? 2 : 1);
}
