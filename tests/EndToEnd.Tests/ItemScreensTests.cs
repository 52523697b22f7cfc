using Creation;
using ItemEngine;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The item list and item creation against the local server's inventory and recipes.</summary>
public sealed class ItemScreensTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private const int Steel = 3101, Drop = 3102, KeyItem = 3201, Plan = 3202, Ticket = 3301, Crystal = 3001, GachaTicket = 4101, FineGachaTicket = 4103;

    private readonly List<string> _warnings = [];

    private void OpenItems()
    {
        Go(SceneSendKey.Item);
        RunUntil(() => ItemManager.State?.CurrentState == "ItemList" && ItemManager.UI!.List.GameObject.ActiveSelf, "the item list");
    }

    private void OpenCreation()
    {
        Go(SceneSendKey.Creation);
        RunUntil(() => CreationManager.State?.CurrentState == "ItemList" && CreationManager.UI!.List.GameObject.ActiveSelf, "the creation list");
    }

    // A tap while the button's press effect still plays is ignored, as on the device: tap, then let it settle.
    private void Tap(Global.UI.ButtonEvent button)
    {
        button.Press();
        RunUntil(() => !button.EffectPlaying, "the button's press effect");
    }

    // The create button counts a release within its click time as a tap.
    private void Tap(Global.UI.PushButton button)
    {
        button.OnPointerDown(new Platform.EventSystems.PointerEventData(null));
        Host.Step(2);
        button.OnPointerUp(new Platform.EventSystems.PointerEventData(null));
        Host.Step(1);
    }

    private Creation.UI.Compose Choose(int itemId)
    {
        CreationManager.UI!.List.Rows.Single(r => r.ItemId == itemId).BtnCompose();
        RunUntil(() => CreationManager.State!.CurrentState == "Compose", "the compose panel");
        return CreationManager.UI.Compose;
    }

    private int Held(Account account, int itemId) => Server.Store.Transact(account, s => Inventory.Count(s, itemId));

    private void PressEscape()
    {
        Host.Engine.Input.Feed(default, false, [Platform.KeyCode.Escape]);
        Host.Step(1);
        Host.Engine.Input.Feed(default, false);
        Host.Step(1);
    }

    // The view-mode button shows the picture of the saved mode on entry and swaps it when tapped.
    [Theory]
    [InlineData(false, "btn_grid_0", "btn_grid_1")]
    [InlineData(true, "btn_grid_1", "btn_grid_0")]
    public void The_view_mode_button_shows_the_picture_of_the_saved_mode(bool grid, string shown, string afterTap)
    {
        EnterHome();
        GameData.ItemGridView = grid;
        try
        {
            OpenItems();
            var list = ItemManager.UI!.List;
            Assert.Contains(shown, list.GridButtonShown?.Name ?? "", StringComparison.Ordinal);
            list.ChangeGrid();
            Assert.Contains(afterTap, list.GridButtonShown?.Name ?? "", StringComparison.Ordinal);
        }
        finally
        {
            GameData.ItemGridView = false;
        }
    }

    [Fact]
    public void Escape_and_back_lead_from_the_creation_list_to_the_item_list_and_from_there_to_the_menu_that_opened_it()
    {
        EnterHome();
        Go(SceneSendKey.GameMenu);
        SceneParameter.data.item.previous = SceneSendKey.GameMenu;
        OpenItems();
        ItemEngine.UI.ItemList.ChangeMake();
        RunUntil(() => CreationManager.State?.CurrentState == "ItemList" && CreationManager.UI!.List.GameObject.ActiveSelf, "the creation list");
        PressEscape();
        RunUntil(() => Shown == SceneSendKey.Item && ItemManager.State?.CurrentState == "ItemList", "the item list by Escape");
        Back();
        RunUntil(() => Shown == SceneSendKey.GameMenu, "the menu again");

        // Opened with no screen to return to, back goes to the workshop, where item creation belongs.
        OpenCreation();
        PressEscape();
        RunUntil(() => Shown == SceneSendKey.Factory, "the workshop by Escape");
    }

    [Fact]
    public void The_list_shows_rows_or_a_grid_with_each_items_action_and_the_filter_narrows_it()
    {
        EnterHome();
        OpenItems();
        var list = ItemManager.UI!.List;
        // The stack at 0 is hidden until the show-empty switch is on; the order is the server's.
        Assert.Equal([Crystal, GachaTicket, FineGachaTicket, Steel, Drop, Ticket], list.Rows.Select(r => r.ItemId));
        var crystal = list.Rows[0];
        Assert.Equal(("経験値の結晶", "12", true, false), (crystal.NameShown, crystal.CountShown, crystal.ButtonShown, crystal.ButtonForbidden));
        Assert.False(list.Rows.Single(r => r.ItemId == Steel).ButtonShown);
        Assert.True(list.Rows.Single(r => r.ItemId == Ticket).ButtonShown);
        Assert.Equal("アイテム一覧", Global.Manager.Lift!.Navigation.Entries[^1].mainText);

        // A consumable item goes to the smithy with this screen to return to; a linked one records the gacha's return.
        crystal.OnButton();
        Assert.Equal((SceneSendKey.Item, Smithy.WorkType.Item, Crystal), (SceneParameter.data.smithy.previous, SceneParameter.data.smithy.contentType, SceneParameter.data.smithy.contentId));
        Assert.True(ItemEngine.UI.ItemStackAction.CustomKeyFunc(SceneSendKey.Radaduzo));
        Assert.Equal(SceneSendKey.Item, SceneParameter.data.gacha.previous);

        // The filter: keys only, empty stacks shown; kept on the device.
        var panel = ItemManager.UI.Sort;
        list.OpenSort();
        Assert.True(panel.IsActive);
        // Its blocks draw the chosen category's plate and label lit; a tap on another moves the light.
        Vorel.Sort.UI.SelectItem Block(Vorel.Sort.ItemSort.Filter f) => panel.SelectItems.Single(b => b.filter == f);
        Assert.Equal((true, "item_filter_1", "item_label_none_1"), (Block(Vorel.Sort.ItemSort.Filter.None).SelectShown,
            Block(Vorel.Sort.ItemSort.Filter.None).buttonSprites[1]?.Name, Block(Vorel.Sort.ItemSort.Filter.None).labelSprites[1]?.Name));
        Assert.Equal("item_empty_0", panel.EmptyShown?.Name);
        Block(Vorel.Sort.ItemSort.Filter.Stone).GetComponent<Platform.UI.Button>()!.OnClick.Invoke();
        Assert.Equal([false, true, false, false, false], panel.SelectItems.Select(b => b.SelectShown));
        panel.Menu.OnFilter(panel.SelectItems.First(b => b.filter == Vorel.Sort.ItemSort.Filter.Key));
        panel.Menu.OnEmpty();
        panel.Menu.OnClose();
        // Applied at once, while the panel plays its hiding (no frame runs here: the smithy's switch is pending).
        Assert.True(GameData.ItemSortEmpty);
        Assert.Equal([KeyItem], list.Rows.Select(r => r.ItemId));
        Assert.Equal("鍵", Global.Manager.Lift.Navigation.Entries[^1].mainText);

        // The grid: one line of icons, counts without separators.
        list.ChangeGrid();
        Assert.True(GameData.ItemGridView);
        Assert.Single(list.Lines);
        Assert.Equal("0", list.Lines[0].Icons[0].CountShown);
        Assert.False(list.Lines[0].Icons[1].GameObject.ActiveSelf);
        list.ChangeGrid();

        // Back without a screen to return to goes home; a link's item ids narrow the next visit.
        Back();
        RunUntil(() => Shown == SceneSendKey.Home, "home");
        SceneParameter.data.item.itemIds = [Steel, Drop];
        OpenItems();
        Assert.Equal([Steel, Drop], list.Rows.Select(r => r.ItemId));
    }

    [Fact]
    public void The_filter_panel_hides_after_its_closing_plays_ignores_a_second_close_meanwhile_and_opens_again()
    {
        EnterHome();
        OpenItems();
        var panel = ItemManager.UI!.Sort;
        var before = ItemManager.Data!.Sort;
        ItemManager.UI.List.OpenSort();
        SortSheetPictures.Assert(panel.Transform, SortSheetPictures.OkAndCancel);
        panel.MenuClose(null);
        Assert.True(panel.IsActive);
        // An OK during the closing is not taken.
        panel.MenuClose(new Vorel.Sort.ItemSort { filter = Vorel.Sort.ItemSort.Filter.Key });
        Assert.Same(before, ItemManager.Data.Sort);
        RunUntil(() => !panel.IsActive, "the panel gone once its closing played");

        // Opened again, it closes on the next OK as before.
        ItemManager.UI.List.OpenSort();
        Assert.True(panel.IsActive);
        panel.Menu.OnFilter(panel.SelectItems.First(b => b.filter == Vorel.Sort.ItemSort.Filter.Key));
        panel.Menu.OnClose();
        Assert.Equal(Vorel.Sort.ItemSort.Filter.Key, ItemManager.Data.Sort.filter);
        RunUntil(() => !panel.IsActive, "the panel gone again");
    }

    [Fact]
    public void A_player_with_more_stacks_than_fit_scrolls_to_the_last_one_and_only_the_rows_in_view_exist()
    {
        var key = Guid.NewGuid().ToString("N");
        EnterHome(key);
        var account = Server.Store.FindAccount(key)!;
        // A stack of every item the server knows, so the list runs past its view.
        int[] extra = [2000, 2001, 2002, 2003, 2004, Plan, 4102];
        Server.Store.Transact(account, s =>
        {
            foreach (var id in extra) Inventory.Add(s, id, 2);
            return 0;
        });
        OpenItems();
        var list = ItemManager.UI!.List;
        var ids = ItemManager.Data!.ItemSortIds;
        Assert.True(ids.Length >= 13, string.Join(",", ids));
        Assert.InRange(list.Rows.Count, 1, ids.Length - 1);
        Assert.Equal(ids.Take(list.Rows.Count), list.Rows.Select(r => r.ItemId));
        Assert.Equal("Row0", list.Rows[0].GameObject.Name);

        // At the far end the last stack is shown, filled in full on a reused row.
        list.Scroll.VerticalNormalizedPosition = 0;
        RunUntil(() => list.Rows.Count > 0 && list.Rows[^1].ItemId == ids[^1], "the last stack");
        var last = list.Rows[^1];
        var held = ItemManager.Data.FindUserItem(ids[^1])!.quantity.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(("Row" + (ids.Length - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), held), (last.GameObject.Name, last.CountShown));
        Assert.InRange(list.Rows.Count, 1, ids.Length - 1);
        Assert.All(list.Rows, r => Assert.Equal(ItemManager.Data.FindUserItem(r.ItemId)!.TryGetItem()!.name, r.NameShown));

        // The grid: the stacks as lines of icons, the last line holding the last stacks.
        list.ChangeGrid();
        var lines = (ids.Length + 4) / 5;
        list.Scroll.VerticalNormalizedPosition = 0;
        RunUntil(() => list.Lines.Count > 0 && list.Lines[^1].GameObject.Name == "Row" + (lines - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "the last line");
        var icons = list.Lines[^1].Icons.Where(i => i.GameObject.ActiveSelf).Select(i => i.ItemId);
        Assert.Equal(ids.Skip((lines - 1) * 5), icons);
        list.ChangeGrid();
    }

    [Fact]
    public void Taps_raise_the_quantity_up_to_the_materials_back_sends_one_request_and_the_list_shows_the_new_counts_after_a_restart()
    {
        var key = Guid.NewGuid().ToString("N");
        EnterHome(key);
        var account = Server.Store.FindAccount(key)!;
        Creation.UI.Compose.Warn = _warnings.Add;
        OpenCreation();
        var list = CreationManager.UI!.List;
        Assert.Equal([KeyItem, Plan], list.Rows.Select(r => r.ItemId));
        Assert.True(list.Rows[1].LimitedShown);

        // The filter panel: the category in force lit, the switches as their plates; a cancel keeps the list.
        var sort = CreationManager.UI.Sort;
        list.BtnSort();
        SortSheetPictures.Assert(sort.Transform, SortSheetPictures.OkAndCancel);
        Assert.Equal([true, false, false, false, false, false, false], sort.SelectCreations.Select(b => b.SelectShown));
        Assert.Equal("creation_label_none_1", sort.SelectCreations[0].labelSprites[1]?.Name);
        Assert.Equal(("creation_toggle_0", "creation_toggle_0"), (sort.TogglesShown.Create?.Name, sort.TogglesShown.Limited?.Name));
        sort.SelectCreations.Single(b => b.filter == Vorel.Sort.CreationSort.Filter.Etc).GetComponent<Platform.UI.Button>()!.OnClick.Invoke();
        Assert.Equal([false, false, false, false, false, false, true], sort.SelectCreations.Select(b => b.SelectShown));
        sort.GameObject.Transform.Find("Frame/Limited")!.GameObject.GetComponent<Platform.UI.Button>()!.OnClick.Invoke();
        Assert.Equal("creation_toggle_1", sort.TogglesShown.Limited?.Name);
        sort.GameObject.Transform.Find("Frame/Cancel")!.GameObject.GetComponent<Platform.UI.Button>()!.OnClick.Invoke();
        Assert.True(sort.IsActive);
        RunUntil(() => !sort.IsActive, "the filter panel hidden");
        Assert.Equal([KeyItem, Plan], list.Rows.Select(r => r.ItemId));

        // Choosing and backing out without a tap sends nothing.
        Choose(KeyItem);
        Back();
        RunUntil(() => CreationManager.State!.CurrentState == "ItemList", "the list again");
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/user_items/compose");

        // 10 steel and 3 drops make 3 keys (2 steel and 1 drop each).
        var compose = Choose(KeyItem);
        Assert.Equal(("0", "1", false, false), (compose.BeforeShown, compose.AfterShown, compose.IsForbidden, compose.ButtonGrey));
        Assert.Equal(["10/2", "3/1"], compose.Recipe.Where(r => !r.IsEmpty).Select(r => r.Shown));
        Assert.True(compose.Recipe[2].IsEmpty);
        Tap(compose.CreateButton);
        Tap(compose.CreateButton);
        Assert.Empty(_warnings);
        Tap(compose.CreateButton);
        // The third leaves no drop for a fourth: the button is forbidden and says why once.
        Assert.Equal(("3", true, true), (compose.BeforeShown, compose.IsForbidden, compose.ButtonGrey));
        Assert.Equal([Creation.UI.Compose.ShortageWarning], _warnings);
        Assert.True(compose.Recipe[1].ShortageShown);
        // A tap while forbidden only says why again.
        Tap(compose.CreateButton);
        Assert.Equal(3, CreationManager.State!.Quantity);
        Assert.Equal(2, _warnings.Count);

        Back();
        RunUntil(() => CreationManager.State!.CurrentState == "ItemList" && Server.Requests.Any(r => r.Path == "/user_items/compose"), "the creation");
        var sent = Server.Requests.Single(r => r.Path == "/user_items/compose").Body!;
        Assert.Equal(((long)KeyItem, 3L), ((long)sent["item_id"]!, (long)sent["quantity"]!));
        Assert.Equal((3, 4, 0), (Held(account, KeyItem), Held(account, Steel), Held(account, Drop)));
        RunUntil(() => list.Rows.Count == 2 && list.Rows[0].QuantityShown == "3", "the new counts");
        Assert.Equal(0, list.FirstShown);

        // A restart of the program and the server's store: the keys are still there.
        StartNewRun();
        EnterHome(key);
        OpenItems();
        Assert.Equal("3", ItemManager.UI!.List.Rows.Single(r => r.ItemId == KeyItem).CountShown);
    }

    [Fact]
    public void Holding_create_beats_the_arrow_faster_and_faster_adding_one_a_beat_until_the_materials_stop_it()
    {
        EnterHome(Guid.NewGuid().ToString("N"));
        Creation.UI.Compose.Warn = _warnings.Add;
        OpenCreation();
        var compose = Choose(KeyItem);
        var arrow = compose.Arrow;
        var button = compose.CreateButton;
        button.OnPointerDown(new Platform.EventSystems.PointerEventData(null));
        // Past the button's click time the hold switches the arrow to its automatic beat; each beat's hit adds one.
        RunUntil(() => arrow.Animator.GetBool(Creation.UI.ComposeArrow.AutoFlag), "the arrow's automatic beat");
        Assert.Equal(0, CreationManager.State!.Quantity);
        RunUntil(() => CreationManager.State!.Quantity == 1, "the first beat's hit");
        Host.Step(1);
        Assert.True(compose.ItemAnimator.GetCurrentAnimatorStateInfo(0).IsName(Creation.UI.Compose.CountState));
        Assert.Contains(compose.Effects, e => e.IsActive);
        RunUntil(() => CreationManager.State!.Quantity == 2, "the second beat's hit");
        // The beats quicken along the speed curve.
        var second = arrow.Animator.GetFloat(Creation.UI.ComposeArrow.SpeedValue);
        Assert.True(second > 1, $"speed {second}");
        // The third leaves no drop: the limit releases the hold at once, the arrow stops, and the warning shows once.
        RunUntil(() => CreationManager.State!.Quantity == 3, "the third beat's hit");
        Assert.False(arrow.Animator.GetBool(Creation.UI.ComposeArrow.AutoFlag));
        Assert.Equal(0, arrow.Counter);
        Host.StepSeconds(2);
        Assert.Equal(3, CreationManager.State!.Quantity);
        Assert.Equal([Creation.UI.Compose.ShortageWarning], _warnings);
        button.OnPointerUp(new Platform.EventSystems.PointerEventData(null));
        Host.Step(2);
        Assert.Equal([Creation.UI.Compose.ShortageWarning], _warnings);
        // Bursts are freed once played; the pool grew only while every one still played.
        RunUntil(() => compose.Effects.All(e => !e.IsActive), "the bursts played out");
        Assert.InRange(compose.Effects.Count, 1, 3);
    }

    [Fact]
    public void Leaving_by_the_footer_with_a_pending_quantity_sends_it_before_the_next_screen_shows()
    {
        var key = Guid.NewGuid().ToString("N");
        EnterHome(key);
        var account = Server.Store.FindAccount(key)!;
        OpenCreation();
        var compose = Choose(Plan);
        Tap(compose.CreateButton);
        Global.UI.FooterButton.Route(Global.FooterMenu.MyPage);
        RunUntil(() => Shown == SceneSendKey.Home, "home");
        Assert.Equal(1, Held(account, Plan));
        Assert.True(CreationManager.Scene is null || CreationManager.Scene.IsTerminated);
    }

    [Fact]
    public void Each_failed_request_of_the_item_screens_shows_its_dialog_and_changes_no_stack()
    {
        string key = "";
        var items = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                key = Guid.NewGuid().ToString("N");
                EnterHome(key);
            },
            Start = () => Vorel.SceneManager.TrySendEvent(SceneSendKey.Item),
            Include = r => r.Path == "/user_items",
            Finished = () => ItemManager.State?.CurrentState == "ItemList" && Shown == SceneSendKey.Item,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => Assert.Empty(ItemManager.Data?.UserItems ?? []),
        };
        Assert.Equal(["/user_items"], items.Run().Select(c => c.Path).Distinct());

        var creation = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                key = Guid.NewGuid().ToString("N");
                EnterHome(key);
                OpenCreation();
                Tap(Choose(KeyItem).CreateButton);
            },
            Start = Back,
            Include = r => r.Path is "/user_items/compose" or "/user_items/composable",
            Finished = () => CreationManager.State?.CurrentState == "ItemList" && Server.Requests.Any(r => r.Path == "/user_items/composable"),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // A server that answered "Error" made nothing; the currencies are not taken from a failed reply.
                if (c.Path == "/user_items/compose" && c.Kind == ErrorSweep.Kind.ErrorReply)
                    Assert.Equal(0, Held(Server.Store.FindAccount(key)!, KeyItem));
            },
        };
        Assert.Equal(["/user_items/compose", "/user_items/composable"], creation.Run().Select(c => c.Path).Distinct());
    }
}
