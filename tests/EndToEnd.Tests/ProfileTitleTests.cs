/*
 * Drives the title list of the player's own profile against the test server and compares what the
 * screen shows, what the shared profile data holds and which requests the server received. A test
 * first brings up the profile with OpenOwn, then the list through OpenTitles or the panel's edit
 * call, and only then sorts or picks. Frames are advanced with RunUntil and Host.Step, so a result
 * that takes time is waited for before it is asserted. The failure test hands the same walk to an
 * ErrorSweep.
 */
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The own title list against the test server: its order and sort sheet, a title changed, and its failures.</summary>
public sealed class ProfileTitleTests : ApiTest
{
    private const string List = "/user_titles";
    private const string Change = "/my/title";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the content is registered before
    /// each one. The failure sweep registers it again after each StartNewRun.
    /// </summary>
    public ProfileTitleTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    /// <summary>
    /// These three accessors look the profile up at each use instead of holding it, since a test
    /// may close the profile and show it again. They throw before PlayerStatusManager.Show has set
    /// it up.
    /// </summary>
    private static PlayerStatus.UI.StatusPanel Panel => PlayerStatus.PlayerStatusManager.Instance!.Panel;
    private static PlayerStatus.StatusData Data => PlayerStatus.PlayerStatusManager.Data!;
    private static PlayerStatus.State State => PlayerStatus.PlayerStatusManager.Status!;

    /// <summary>
    /// The pattern yields false when there is no SceneFront, so waiting for the loading cover to go
    /// does not throw then.
    /// </summary>
    private static bool Loading => SceneFront.Instance is { Loading.IsActive: true };

    /// <summary>
    /// The player record must be with UserManager before Show. The last wait asks for both the
    /// loaded detail and the status state, because either alone could come first.
    /// </summary>
    private void OpenOwn()
    {
        LogIn();
        var my = Replies.Wait<Model.MyData>(ApiCall.GetMyData);
        RunUntil(() => my.IsDone, "the player record");
        UserManager.SetMyData(my.Value!);
        PlayerStatus.PlayerStatusManager.Show();
        RunUntil(() => PlayerStatus.PlayerStatusManager.Data?.UserDetail is not null && PlayerStatus.PlayerStatusManager.Status?.IsStatus == true, "the own profile");
    }

    /// <summary>
    /// Rows holds only the filled cells, so the list is scrolled to its last index and given two
    /// frames before the row is looked up. Single fails if the title is not in view there.
    /// </summary>
    private PlayerStatus.UI.TitleParts RowAtEnd(int titleId)
    {
        Panel.TitleSelect.ScrollRect.GoToListItem(Data.SortUserTitleIds.Length - 1);
        Host.Step(2);
        return Panel.TitleSelect.Rows.Single(r => r.Title!.id == titleId);
    }

    private void OpenTitles()
    {
        Panel.OnEditTitle();
        RunUntil(() => Panel.TitleSelect.IsOpen && Panel.TitleSelect.Rows.Count > 0 && !Loading, "the title list");
    }

    /// <summary>
    /// Presses one order on the sheet and closes it with the direction. The pressed look is checked
    /// before OnClose, and the wait covers the closing animation so that the next opening starts
    /// from a hidden sheet.
    /// </summary>
    private void Sort(Vorel.Sort.TitleSort.Order order, bool descending)
    {
        var sheet = Panel.TitleSortMenu;
        Panel.TitleSelect.OnSort();
        Assert.True(sheet.IsOpen);
        var block = sheet.Blocks.Single(b => b.order == order);
        block.GetComponent<Platform.UI.Button>()!.OnClick.Invoke();
        Assert.True(block.PressShown);
        sheet.Menu.OnClose(descending);
        RunUntil(() => !sheet.IsOpen, "the sort sheet hidden after its closing animation");
    }

    [Fact]
    public void The_title_list_opens_in_the_graph_sorted_by_number_descending_and_its_sheet_sorts_it_again_for_the_next_opening()
    {
        OpenOwn();
        OpenTitles();
        Assert.True(State.IsTitleSelect);
        Assert.Equal(8, Data.SortUserTitleIds.Length);
        // Numbers 8, 7, 6 … 1: the fixture's ids 5, 7, 8, 3, 6, 4, 2, 1.
        Assert.Equal([5, 7, 8, 3, 6, 4, 2, 1], Data.SortUserTitleIds);
        Assert.Equal("ソウルの導き手", Panel.TitleSelect.Rows[0].NameShown);
        Assert.Equal("新米司令", Panel.TitleSelect.CurrentTitle.NameShown);

        // Cancel keeps the order, whatever was pressed on the sheet.
        Panel.TitleSelect.OnSort();
        Panel.TitleSortMenu.Menu.OnTitle(new(Vorel.Sort.TitleSort.Order.Get));
        Panel.TitleSortMenu.Menu.OnCancel();
        RunUntil(() => !Panel.TitleSortMenu.IsOpen, "the sheet cancelled");
        Assert.Equal([5, 7, 8, 3, 6, 4, 2, 1], Data.SortUserTitleIds);

        // Ascending by this order puts id 1 first, which is the title in use, so the first row now
        // bears the name the current title showed above.
        Sort(Vorel.Sort.TitleSort.Order.Get, descending: false);
        Assert.Equal([1, 3, 2, 7, 5, 8, 4, 6], Data.SortUserTitleIds);
        Assert.Equal("新米司令", Panel.TitleSelect.Rows[0].NameShown);

        // Back to the profile, then the list again: the sort chosen holds while the scene stays loaded.
        PlayerStatus.PlayerStatusManager.Instance!.OnBack();
        RunUntil(() => State.IsStatus && !Panel.TitleSelect.IsOpen, "back on the profile");
        OpenTitles();
        // The data keeps the order and the direction (false is ascending), and reopening sorts by
        // them with no use of the sheet.
        Assert.Equal((Vorel.Sort.TitleSort.Order.Get, false), (Data.TitleSort.order, Data.TitleSort.reverse));
        Assert.Equal([1, 3, 2, 7, 5, 8, 4, 6], Data.SortUserTitleIds);
    }

    [Fact]
    public void A_title_picked_is_changed_on_the_server_greyed_in_the_list_and_shown_on_the_profile_and_the_one_in_use_cannot_be_picked()
    {
        OpenOwn();
        OpenTitles();
        var list = Panel.TitleSelect;
        Assert.All(list.Rows, r => Assert.True(r.Choosable));
        // The title in use is last (number 1): greyed at the end of the list.
        Assert.False(RowAtEnd(1).Choosable);
        // Back to the top: id 7 stands at index 1 and has no filled row while the end of the list
        // is in view.
        list.ScrollRect.GoToListItem(0);
        Host.Step(2);

        list.Rows.Single(r => r.Title!.id == 7).OnSelect();
        // Three signs together mean the change is over: the data has the new title, the pending
        // pick is back at 0 and the loading cover is gone.
        RunUntil(() => Data.CurrentTitle?.id == 7 && State.TitleId == 0 && !Loading, "the title changed");
        var put = Assert.Single(Server.Requests, r => r.Path == Change);
        Assert.Equal(7, put.Body!["title_id"]!.GetValue<long>());
        Assert.True(State.IsTitleSelect);
        Assert.Equal("砂漠の旅人", list.CurrentTitle.NameShown);
        Host.Step(2);
        Assert.False(list.Rows.Single(r => r.Title!.id == 7).Choosable);
        Assert.True(RowAtEnd(1).Choosable);

        PlayerStatus.PlayerStatusManager.Instance!.OnBack();
        RunUntil(() => State.IsStatus, "back on the profile");
        // Read before any new profile request, so it proves that the record already held was
        // updated too.
        Assert.Equal(7, Data.UserDetail!.user!.title_id);
        // The next profile request reads the stored title.
        PlayerStatus.PlayerStatusManager.Close();
        RunUntil(() => State.IsStandby, "parked");
        PlayerStatus.PlayerStatusManager.Show();
        RunUntil(() => PlayerStatus.PlayerStatusManager.Data?.UserDetail is not null && PlayerStatus.PlayerStatusManager.Status?.IsStatus == true, "the own profile again");
        Assert.Equal("砂漠の旅人", Data.UserDetail!.user!.title!.name);
    }

    [Fact]
    public void Each_failure_of_the_title_list_or_change_shows_its_dialog_and_keeps_the_title_in_use()
    {
        // Drive is called repeatedly and picks title 5 only while title 1 is in use and no change
        // has been sent, so one run sends one change. Finished accepts three ends: title 5 in use,
        // the profile showing after the list was requested, or a change sent and the pending pick
        // back at 0.
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                GameContent.Register();
            },
            Start = () =>
            {
                OpenOwn();
                Panel.OnEditTitle();
            },
            Drive = () =>
            {
                if (State.IsTitleSelect && Panel.TitleSelect.IsOpen && Data.CurrentTitle?.id == 1 && !Server.Requests.Any(r => r.Path == Change))
                    Panel.TitleSelect.Rows.FirstOrDefault(r => r.Title?.id == 5)?.OnSelect();
            },
            Include = r => r.Path is List or Change,
            Finished = () => !Loading && (Data.CurrentTitle?.id == 5 || State.IsStatus && Server.Requests.Any(r => r.Path == List)
                || Server.Requests.Any(r => r.Path == Change) && State.TitleId == 0),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ =>
            {
                // This also passes when CurrentTitle is null, as it may be when the list itself
                // never arrived.
                Assert.NotEqual(5, Data.CurrentTitle?.id);
                Assert.Equal(1, Data.UserDetail?.user?.title_id);
            },
        };
        // Both requests must have been swept. Ordinal order puts "/my/title" before
        // "/user_titles", whatever order the sweep took them in.
        Assert.Equal([Change, List], sweep.Run().Select(c => c.Path).Distinct().Order(StringComparer.Ordinal));
    }
}
