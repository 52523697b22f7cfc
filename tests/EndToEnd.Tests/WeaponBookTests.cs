using CollectionEngine;
using Vorel;
using WeaponBook;
using WeaponBookDetail;
using BookUI = WeaponBook.UI;
using DetailUI = WeaponBookDetail.UI;

namespace EndToEnd.Tests;

/// <summary>
/// The picture book and its detail against the local server: every displayable character once, the player's girls and
/// room likes from the stored state, the filter menu, a cell's detail with her own girl, and back to the game menu.
/// </summary>
public sealed class WeaponBookTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private static string BookState => WeaponBookManager.Instance?.GetComponent<Platform.Graphs.GraphOwner>()?.CurrentRootStateName ?? "";
    private static string DetailState => WeaponBookDetailManager.State?.name ?? "";

    private void OpenBook()
    {
        SceneParameter.data.weaponBook.previous = SceneSendKey.GameMenu;
        Go(SceneSendKey.WeaponBook);
        RunUntil(() => BookState == "Show" && WeaponBookManager.UI!.List.Rows.Count > 0, "the book");
    }

    private static IEnumerable<BookUI.WeaponUnitItem> Cells =>
        WeaponBookManager.UI!.List.Rows.SelectMany(r => r.GetComponent<BookUI.WeaponUnit>()?.Items.Where(i => i.GameObject.ActiveSelf) ?? []);

    private static BookUI.WeaponUnitItem Cell(int weaponId) => Cells.Single(c => c.WeaponId == weaponId);

    [Fact]
    public void Her_room_opened_from_the_detail_takes_every_tap_on_its_widgets_before_the_detail_under_it()
    {
        EnterHome();
        OpenBook();
        Cell(1001).OnClick();
        RunUntil(() => DetailState == "Show", "the detail");
        WeaponBookDetailManager.UI!.OnWeaponRoomButton();
        RunUntil(() => WeaponRoomEngine.WeaponRoomManager.State?.name == "Show" && SceneFront.Instance?.Loading.IsActive != true, "her room");
        Host.Step(30);
        var events = Platform.EventSystems.EventSystem.Current
            ?? new Platform.GameObject("EventSystem", typeof(Platform.EventSystems.EventSystem)).GetComponent<Platform.EventSystems.EventSystem>()!;
        foreach (var widget in new[] { "/WeaponRoom/UI/Header/Favorite", "/WeaponRoom/UI/Girl", "/WeaponRoom/UI/Comment/Under/Input" })
        {
            Assert.True(Platform.Hosting.WidgetLocator.TryScreenCentre(Host.Engine, widget, out var at, out var why), why);
            var hits = new List<Platform.EventSystems.RaycastResult>();
            events.RaycastAll(new Platform.EventSystems.PointerEventData(events) { Position = at }, hits);
            Assert.NotEmpty(hits);
            Assert.True(hits[0].GameObject!.Transform.Root.GameObject.Name == "WeaponRoom", $"a tap on {widget} reaches {hits[0].GameObject!.Name} of {hits[0].GameObject!.Transform.Root.GameObject.Name}");
        }
    }

    [Fact]
    public void The_book_lists_every_character_with_her_likes_opens_her_detail_and_goes_back_to_the_menu()
    {
        EnterHome();
        OpenBook();
        var rows = WeaponBookManager.Data!.SliceWeapons;
        // Rank order, descending: a header per rarity, UR first; one entry per displayable character.
        Assert.Equal(UnitData.Kind.RankBar, rows[0].ViewKind);
        Assert.Equal(4, rows[0].Rarity);
        Assert.Equal(MasterData.Weapons!.Where(w => w.displayable).Select(w => w.base_id).Distinct().Count(), rows.Sum(r => r.Index));
        Assert.Equal([4, 3, 2, 1], rows.Where(r => r.ViewKind == UnitData.Kind.RankBar).Select(r => r.Rarity));
        Assert.All(rows, r => Assert.True(r.Index <= UnitData.Columns));

        // Likes from the stored rooms: 300 shows 255 with the mark, 255 without; the player's girls are owned.
        Assert.Equal(("255", true, true), (Cell(1001).LikeText, Cell(1001).Plus, Cell(1001).Owned));
        Assert.Equal(("255", false), (Cell(1005).LikeText, Cell(1005).Plus));
        // A room not stored yet counts its comments' likes, as the room itself does.
        Assert.Equal(("70", false), (Cell(1006).LikeText, Cell(1006).Owned));

        // Her detail: her own girl fetched, the room's likes capped, power with separators.
        Cell(1001).OnClick();
        RunUntil(() => DetailState == "Show", "the detail");
        Assert.Equal(11, WeaponBookDetailManager.State!.UserWeaponId);
        Assert.Contains(Server.Requests, r => r.Path == "/user_weapons/11/detail");
        var canvas = WeaponBookDetailManager.UI!;
        Assert.Equal("255+", canvas.LikeText);
        Assert.False(canvas.ArsenalForbidden);
        var weapon = MasterData.GetWeapon(1001)!;
        Assert.Equal(weapon.MaxPower.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), canvas.Description.Profile.Power.Text);
        Assert.Equal([1001], WeaponBookDetailManager.Data!.ShowList);
        canvas.Description.OnInfoButton();
        Assert.True(canvas.Description.Info.GameObject.ActiveSelf);
        Assert.False(canvas.Description.Profile.GameObject.ActiveSelf);

        // Another form: the one shown and a second choice while the first is pending change nothing; the page stays.
        var state = WeaponBookDetailManager.State;
        Assert.False(DetailUI.WeaponVisual.Switch(state, 1001));
        Assert.True(DetailUI.WeaponVisual.Switch(state, 1004));
        Assert.False(DetailUI.WeaponVisual.Switch(state, 1002));
        RunUntil(() => DetailState == "Show" && state.DetailKey == DetailKey.Top && state.UnloadWeaponId == 0
            && WeaponBookDetailManager.Data.CurrentWeaponId == 1004, "the other form shown");
        Assert.Equal(1, Server.Requests.Count(r => r.Path == "/weapons/1004/detail"));
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/weapons/1002/detail");
        Assert.Equal(DetailUI.ChangePageButton.PageType.Info, state.PageType);
        Assert.True(canvas.Description.Info.GameObject.ActiveSelf);
        Assert.Equal("255+", canvas.LikeText);

        // The zoom hides the pages and both header buttons; a second tap brings them back.
        canvas.OnZoomButton();
        Assert.True(state.IsZoom);
        RunUntil(() => !canvas.Description.GameObject.ActiveSelf, "the pages faded out");
        canvas.OnZoomButton();
        Assert.False(state.IsZoom);
        Assert.True(canvas.Description.GameObject.ActiveSelf);

        // A like given meanwhile (the room's own screen): closing the detail refreshes the cells.
        UserData.FindWeaponRoomById(1003)!.like_count = 40;
        Back();
        RunUntil(() => DetailState == "Standby", "the detail closed");
        RunUntil(() => Cell(1003).LikeText == "40", "the refreshed cell");

        // Name order through the menu; cancel first keeps the setting.
        var menu = WeaponBookManager.Front!.WeaponSort.Menu;
        WeaponBookManager.UI!.OnSortButton();
        menu.OnSort(WeaponNarrow.Order.Name);
        menu.OnCancel();
        Assert.Equal(WeaponNarrow.Order.Rank, WeaponBookManager.Data.WeaponNarrow.order);
        RunUntil(() => !WeaponBookManager.Front.WeaponSort.GameObject.ActiveSelf, "the menu hidden after its cancel");
        WeaponBookManager.UI.OnSortButton();
        menu.OnSort(WeaponNarrow.Order.Name);
        menu.OnClose(false);
        Assert.Equal(["あ行", "か行", "さ行", "た行", "な行", "は行", "ら行"],
            WeaponBookManager.Data.SliceWeapons.Where(r => r.ViewKind == UnitData.Kind.Separator).Select(r => r.Name));

        Back();
        RunUntil(() => Shown == SceneSendKey.GameMenu, "the game menu");
        RunUntil(() => BookState == "Standby" && WeaponBookManager.Data!.SliceWeapons.Count == 0, "the book's standby");
        Assert.Equal(WeaponNarrow.Order.Rank, WeaponBookManager.Data!.WeaponNarrow.order);
    }

    [Fact]
    public void An_unowned_character_opens_her_first_form_without_her_girl_and_a_forbidden_status_button()
    {
        EnterHome();
        OpenBook();
        Cell(1006).OnClick();
        RunUntil(() => DetailState == "Show", "the detail");
        Assert.Equal(0, WeaponBookDetailManager.State!.UserWeaponId);
        Assert.DoesNotContain(Server.Requests, r => r.Path.StartsWith("/user_weapons/", StringComparison.Ordinal) && r.Path.EndsWith("/detail", StringComparison.Ordinal));
        Assert.True(WeaponBookDetailManager.UI!.ArsenalForbidden);
        // No stored room: her room's likes are what its comments hold, as the room itself counts them.
        Assert.Equal(Cell(1006).LikeText, WeaponBookDetailManager.UI.LikeText);
        Assert.NotEqual("0", WeaponBookDetailManager.UI.LikeText);
    }

    [Fact]
    public void The_status_books_button_opens_her_page_and_the_pages_status_button_goes_there_and_back()
    {
        EnterHome();
        var closes = 0;
        WeaponStatus.StatusManager.ShowUserWeapon(11, () => closes++);
        RunUntil(() => WeaponStatus.StatusManager.State?.name == "Status", "her status");
        WeaponStatus.StatusManager.UI!.Menu.OnGoToLibrary();
        RunUntil(() => DetailState == "Show" && WeaponBookDetailManager.Data!.CurrentWeaponId == 1001, "her page over the status");
        Assert.Equal(11, WeaponBookDetailManager.State!.UserWeaponId);

        // Closing the page leaves the status as it was.
        Back();
        RunUntil(() => DetailState == "Standby", "the page closed");
        Assert.Equal("Status", WeaponStatus.StatusManager.State?.name);
        Assert.Equal(0, closes);
        WeaponStatus.StatusManager.Close();
        RunUntil(() => WeaponStatus.StatusManager.State?.name == "Standby" && closes == 1, "the status closed");

        // From the page, the status button: the page closes once her status is open (its caller told once); the
        // status's back reopens the page for the same form.
        var pageCloses = 0;
        WeaponBookDetailManager.ShowWeapon(1001, () => pageCloses++);
        RunUntil(() => DetailState == "Show", "her page");
        WeaponBookDetailManager.UI!.OnArsenalButton();
        RunUntil(() => WeaponStatus.StatusManager.State?.name == "Status" && DetailState == "Standby", "her status, the page closed");
        Assert.Equal(1, pageCloses);
        WeaponStatus.StatusManager.Back();
        RunUntil(() => DetailState == "Show" && WeaponBookDetailManager.Data!.CurrentWeaponId == 1001, "her page again");
        RunUntil(() => WeaponStatus.StatusManager.State?.name == "Standby", "the status closed by its back");
        Assert.Equal(1, pageCloses);
    }

    public static TheoryData<string> BookRequests => new() { "/user_decks", "/user_weapons/with_depot_stored", "/weapons/1001/detail", "/user_weapons/11/detail" };

    [Theory]
    [MemberData(nameof(BookRequests))]
    public void Each_failed_request_of_the_book_shows_its_dialog_and_keeps_nothing_of_its_reply(string path)
    {
        var tapped = false;
        var closes = 0;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                (tapped, closes) = (false, 0);
                SceneParameter.data.weaponBook.previous = SceneSendKey.GameMenu;
            },
            Start = () => Vorel.SceneManager.TrySendEvent(SceneSendKey.WeaponBook),
            Include = r => r.Path == path,
            Drive = () =>
            {
                if (tapped || BookState != "Show" || WeaponBookManager.UI?.List.Rows.Count is not > 0) return;
                tapped = true;
                WeaponBookDetailManager.ShowWeapon(1001, () => closes++);
            },
            // The book reached and her detail shown; a failed load has sent the player home, a failed detail closed it.
            Finished = () => DetailState == "Show" || (Shown == SceneSendKey.Home && BookState == "Standby")
                || (tapped && closes == 1 && DetailState is "Standby" or ""),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                Assert.NotEqual("Show", DetailState);
                if (c.Path == "/user_weapons/with_depot_stored") Assert.Empty(UserData.WeaponRooms);
                if (c.Path.StartsWith("/user_weapons/11", StringComparison.Ordinal)) Assert.Null(WeaponBookDetailManager.Data?.UserWeapon);
                if (c.Path.StartsWith("/weapons/", StringComparison.Ordinal)) Assert.Null(WeaponBookDetailManager.Data?.Weapon);
                Assert.True(closes <= 1, "the caller's close action ran twice");
            },
        };
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct());
    }
}
