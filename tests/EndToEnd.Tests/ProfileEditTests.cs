/*
 * Drives the player's own profile screen through its panel and state graph, and checks the result
 * in the panel, in the loaded data and in the requests the server received. A test first calls
 * OpenOwn, then opens the title list or the text input, acts on it, and steps the host until the
 * graph and the loading display have settled. The failure tests hand the same steps to ErrorSweep
 * as callbacks, which must hold up when a new run starts. Both kinds of edit end in a request, and
 * the profile is expected to change only when that request succeeds.
 */
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The own profile's edits against the test server: name and comment through the input, the title list and its sort.</summary>
public sealed class ProfileEditTests : ApiTest
{
    private const string List = "/user_titles";
    private const string Change = "/my/title";

    /// <summary>
    /// The constructor runs for each test case, so content is registered before any screen opens.
    /// The sweeps register it again after every StartNewRun.
    /// </summary>
    public ProfileEditTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    /// <summary>
    /// Panel, Data and State look up the manager's statics on every access, so sweep callbacks see
    /// the current run's objects rather than those of an earlier run. They can be used only once
    /// the profile has been shown.
    /// </summary>
    private static PlayerStatus.UI.DetailControl Panel => PlayerStatus.Manager.Instance!.Panel;
    private static PlayerStatus.StatusData Data => PlayerStatus.Manager.Data!;
    private static PlayerStatus.State State => PlayerStatus.Manager.Status!;

    /// <summary>
    /// Also false while there is no SceneFront instance, so waits on !Loading need a second
    /// condition that proves the screen is there.
    /// </summary>
    private static bool Loading => SceneFront.Instance is { Loading.IsActive: true };

    /// <summary>
    /// Logs in and stores the player record in UserManager before showing the profile, since the
    /// name tests compare against that record. The last wait needs both the loaded detail and the
    /// graph in its status state, as either one alone does not mean the profile is ready for input.
    /// </summary>
    private void OpenOwn()
    {
        LogIn();
        var my = Replies.Wait<Model.MyData>(ApiCall.GetMyData);
        RunUntil(() => my.IsDone, "the player record");
        UserManager.SetMyData(my.Value!);
        PlayerStatus.Manager.Show();
        RunUntil(() => PlayerStatus.Manager.Data?.UserDetail is not null && PlayerStatus.Manager.Status?.IsStatus == true, "the own profile");
    }

    /// <summary>
    /// Rows covers only the part of the list near the scroll position, so the list is scrolled to
    /// its last index first, which is 7 for eight titles. The two steps let the rows take on their
    /// new titles. Single then fails if the title is not among them.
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
    /// Presses an order on the sheet and closes it with a direction. The press only marks the
    /// choice; the list is sorted by OnClose, which is why a press followed by OnCancel leaves the
    /// order alone.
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
        SortSheetPictures.Assert(Panel.TitleSortMenu.Menu.Transform, ("Sheet", "sort_frame"), ("Sheet/HeaderPlate", "sort_header"),
            ("Sheet/Ascending", "sort_button_order"), ("Sheet/Descending", "sort_button_order"), ("Sheet/Cancel", "sort_button_cancel"));
        // Get differs from the order in use, so the list would visibly change if cancelling
        // applied the pressed choice.
        Panel.TitleSortMenu.Menu.OnTitle(Panel.TitleSortMenu.Blocks.First(b => b.order == Vorel.Sort.TitleSort.Order.Get));
        Panel.TitleSortMenu.Menu.OnCancel();
        RunUntil(() => !Panel.TitleSortMenu.IsOpen, "the sheet cancelled");
        Assert.Equal([5, 7, 8, 3, 6, 4, 2, 1], Data.SortUserTitleIds);

        Sort(Vorel.Sort.TitleSort.Order.Get, descending: false);
        // The same eight ids in ascending Get order. Title 1, the one in use, moves from last
        // place to first.
        Assert.Equal([1, 3, 2, 7, 5, 8, 4, 6], Data.SortUserTitleIds);
        Assert.Equal("新米司令", Panel.TitleSelect.Rows[0].NameShown);

        // Back to the profile, then the list again: the sort chosen holds while the scene stays loaded.
        PlayerStatus.Manager.Instance!.OnBack();
        RunUntil(() => State.IsStatus && !Panel.TitleSelect.IsOpen, "back on the profile");
        OpenTitles();
        // Checks the remembered setting as well as the ids, because the reopened list must have
        // been sorted by it and not merely left over.
        Assert.Equal((Vorel.Sort.TitleSort.Order.Get, false), (Data.TitleSort.order, Data.TitleSort.reverse));
        Assert.Equal([1, 3, 2, 7, 5, 8, 4, 6], Data.SortUserTitleIds);
    }

    [Fact]
    public void A_title_picked_is_changed_on_the_server_greyed_in_the_list_and_shown_on_the_profile_and_the_one_in_use_cannot_be_picked()
    {
        OpenOwn();
        OpenTitles();
        var list = Panel.TitleSelect;
        // Title 1 is in use, yet all rows can be chosen: it lies at index 7, outside the rows
        // present at the top of the list.
        Assert.All(list.Rows, r => Assert.True(r.Choosable));
        // The title in use is last (number 1): greyed at the end of the list.
        Assert.False(RowAtEnd(1).Choosable);
        // RowAtEnd left the list at its end; title 7 is at index 1 and has a row only near the
        // top.
        list.ScrollRect.GoToListItem(0);
        Host.Step(2);

        list.Rows.Single(r => r.Title!.id == 7).OnSelect();
        // TitleId holds the pending choice and returns to 0 when the change is over. Waiting for
        // it along with the new title keeps the checks below from running halfway through.
        RunUntil(() => Data.CurrentTitle?.id == 7 && State.TitleId == 0 && !Loading, "the title changed");
        var put = Assert.Single(Server.Requests, r => r.Path == Change);
        Assert.Equal(7, put.Body!["title_id"]!.GetValue<long>());
        Assert.True(State.IsTitleSelect);
        Assert.Equal("砂漠の旅人", list.CurrentTitle.NameShown);
        Host.Step(2);
        Assert.False(list.Rows.Single(r => r.Title!.id == 7).Choosable);
        // The button label's font material follows: the in-use look for the title set, the choosable one for the rest.
        Assert.Equal("fonts/materials/button-in-use.json", list.Rows.Single(r => r.Title!.id == 7).LabelMaterial?.Name);
        Assert.All(list.Rows.Where(r => r.Title!.id != 7), r => Assert.Equal("fonts/materials/button-selectable.json", r.LabelMaterial?.Name));
        // The former title can be chosen again, so the mark has moved rather than been added.
        Assert.True(RowAtEnd(1).Choosable);

        PlayerStatus.Manager.Instance!.OnBack();
        RunUntil(() => State.IsStatus, "back on the profile");
        Assert.Equal(7, Data.UserDetail!.user!.title_id);
        // The next profile request reads the stored title.
        PlayerStatus.Manager.Close();
        RunUntil(() => State.IsStandby, "parked");
        PlayerStatus.Manager.Show();
        RunUntil(() => PlayerStatus.Manager.Data?.UserDetail is not null && PlayerStatus.Manager.Status?.IsStatus == true, "the own profile again");
        Assert.Equal("砂漠の旅人", Data.UserDetail!.user!.title!.name);
    }

    [Fact]
    public void Each_failure_of_the_title_list_or_change_shows_its_dialog_and_keeps_the_title_in_use()
    {
        // Finished accepts three endings: title 5 is set, the list request failed and the graph is
        // back on the profile, or the change was sent and its pending id is 0 again. NothingStored
        // then demands that title 1 is still in use.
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
                // Drive may run many times in a run, so the pick is made only while title 1 is in
                // use and no change has been sent. FirstOrDefault allows for rows that are not
                // there yet.
                if (State.IsTitleSelect && Panel.TitleSelect.IsOpen && Data.CurrentTitle?.id == 1 && !Server.Requests.Any(r => r.Path == Change))
                    Panel.TitleSelect.Rows.FirstOrDefault(r => r.Title?.id == 5)?.OnSelect();
            },
            Include = r => r.Path is List or Change,
            Finished = () => !Loading && (Data.CurrentTitle?.id == 5 || State.IsStatus && Server.Requests.Any(r => r.Path == List)
                || Server.Requests.Any(r => r.Path == Change) && State.TitleId == 0),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ =>
            {
                Assert.NotEqual(5, Data.CurrentTitle?.id);
                Assert.Equal(1, Data.UserDetail?.user?.title_id);
            },
        };
        // Proves that the sweep reached both requests. Ordinal order puts "/my/title" before
        // "/user_titles".
        Assert.Equal([Change, List], sweep.Run().Select(c => c.Path).Distinct().Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_failure_of_the_name_or_comment_request_shows_its_dialog_and_keeps_the_profile_as_it_was(bool name)
    {
        string? before = null;
        // Set last in Start and cleared for each run, so that Finished cannot mistake the profile
        // before typing for the profile after the request.
        var typed = false;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                GameContent.Register();
                typed = false;
            },
            Start = () =>
            {
                OpenOwn();
                // Taken before the input opens, as the value that every failure must leave in
                // place.
                before = name ? Panel.NameShown : Panel.CommentShown;
                var input = OpenInput(name);
                input.SetText("あたらしい");
                input.OnChange();
                input.Close();
                typed = true;
            },
            Include = r => r.Path == "/my" && r.Method == "PUT",
            Finished = () => typed && !Loading && State.IsStatus,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ =>
            {
                Assert.Equal(before, name ? Panel.NameShown : Panel.CommentShown);
                // The loaded data is checked besides the panel, since a changed record would show
                // up at the next redraw.
                Assert.Equal(before, name ? Data.UserDetail!.user!.name : Data.UserDetail!.user!.comment);
            },
        };
        Assert.Equal(["/my"], sweep.Run().Select(c => c.Path).Distinct());
    }

    /// <summary>
    /// Opens the input for the name or the comment and confirms that the graph entered the matching
    /// state, as both share one input control.
    /// </summary>
    private PlayerStatus.UI.TextInput OpenInput(bool name)
    {
        if (name) Panel.OnEditName();
        else Panel.OnEditComment();
        RunUntil(() => Panel.InputOpen, "the input");
        Assert.True(name ? State.IsUserName : State.IsComment);
        return Panel.Input;
    }

    /// <summary>
    /// Closing the input confirms its text. The wait covers the closed input, the return to the
    /// profile and the end of loading, so the request is finished when this returns.
    /// </summary>
    private void Ok(PlayerStatus.UI.TextInput input)
    {
        input.Close();
        RunUntil(() => !input.IsOpen && State.IsStatus && !Loading, "the text sent and the profile back");
    }

    [Theory]
    [InlineData(true, "ミナ\nト", "ミナト")]
    [InlineData(false, "よろしく\nね", "よろしくね")]
    [InlineData(false, "", "")]
    public void A_name_or_comment_typed_in_the_input_arrives_without_line_breaks_and_shows_on_the_profile(bool name, string typed, string sent)
    {
        OpenOwn();
        var input = OpenInput(name);
        // The limits are 12 characters for a name and 42 for a comment.
        Assert.Equal((name ? 12 : 42, name ? "あなたの名前を入力してください" : "コメントを入力してください"), (input.Limit, input.Message1));
        Assert.Equal(name ? UserManager.Data!.name : Data.UserDetail!.user!.comment, input.Text);
        input.SetText(typed);
        input.OnChange();
        Ok(input);
        // The method is part of the filter so that only the edit is counted, whatever else asks
        // for the same path.
        var put = Assert.Single(Server.Requests, r => r.Path == "/my" && r.Method == "PUT");
        Assert.Equal(sent, put.Body![name ? "name" : "comment"]!.GetValue<string>());
        Assert.Equal(sent, name ? Panel.NameShown : Panel.CommentShown);
        // An empty comment shows the placeholder instead.
        if (!name) Assert.Equal(sent.Length == 0, Panel.Status.EmptyCommentShown);
        // The graph's variable must be empty after sending, or the old text could reach a later
        // edit.
        Assert.Null(State.Owner!.Blackboard.Get(new Platform.Graphs.GraphVar<string>(name ? "input_user_name" : "input_user_comment")));
        if (name) Assert.Equal(sent, UserManager.Data!.name);
    }

    /// <summary>
    /// Typing one character over the limit loses just that one: 13 become 12 for a name, 43 become
    /// 42 for a comment. The row with 0 shows that an empty comment may be confirmed.
    /// </summary>
    [Theory]
    [InlineData(true, 13, 12)]
    [InlineData(false, 43, 42)]
    [InlineData(false, 0, 0)]
    public void The_input_keeps_to_its_limit_and_its_ok_shows_the_forbidden_picture_only_for_an_empty_name(bool name, int typed, int kept)
    {
        OpenOwn();
        var input = OpenInput(name);
        var allowed = input.OkPictureShown;
        Assert.NotNull(allowed);
        input.SetText(new string('あ', typed));
        Assert.Equal(kept, input.Text.Length);
        Assert.False(input.OkForbidden);
        Assert.Same(allowed, input.OkPictureShown);
        if (!name) return;
        input.SetText("");
        Assert.True(input.OkForbidden);
        Assert.NotSame(allowed, input.OkPictureShown);
    }

    [Fact]
    public void An_empty_name_cannot_be_confirmed_the_cancel_sends_nothing_and_a_refused_name_changes_nothing()
    {
        OpenOwn();
        var before = Panel.NameShown;
        var input = OpenInput(true);
        input.SetText("");
        Assert.True(input.OkForbidden);
        input.Close();
        // Nothing is expected to happen, so there is no condition to wait for; a fixed 30 steps
        // gives a wrong closing time to show itself.
        Host.Step(30);
        Assert.True(input.IsOpen);
        Panel.OnInputCancel();
        RunUntil(() => State.IsStatus && !input.IsOpen, "the input cancelled");
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/my" && r.Method == "PUT");

        input = OpenInput(true);
        input.SetText("ばか");
        input.Close();
        RunUntil(() => SceneFront.Instance?.Dialogs.Current is { } d && d.Text == PlayerStatus.ProfileText.RefusedText, "the refusal");
        // The graph stays in its submit state while the refusal is on screen, and returns to the
        // profile only after OK is pressed.
        Assert.True(State.Owner!.CurrentRootStateName == "UserNameSubmit");
        SceneFront.Instance!.Dialogs.PressOk();
        RunUntil(() => State.IsStatus && !Loading, "back on the profile");
        Assert.Equal(before, Panel.NameShown);
    }

    /// <summary>
    /// Feeds text or a key for one step, then empty input for another. The second step releases the
    /// key, so that the next call with the same key counts as a new press.
    /// </summary>
    private void Keys(string typed = "", Platform.KeyCode? key = null)
    {
        Host.Engine.Input.Feed(default, false, key is { } k ? [k] : null, typed);
        Host.Step();
        Host.Engine.Input.Feed(default, false);
        Host.Step();
    }

    [Theory]
    [InlineData(true, "ミナトさんは十三文字の名前です", "ミナトさんは十三文字の名")]
    [InlineData(false, "よろしくね", "よろしくね")]
    public void A_name_or_comment_typed_on_the_keyboard_goes_into_the_field_and_return_sends_it(bool name, string typed, string sent)
    {
        OpenOwn();
        var input = OpenInput(name);
        Assert.True(input.Field.IsSelected);
        // Clear what was there one Backspace at a time, then type: the field stops at its limit.
        for (var i = 0; i < 30 && input.Text.Length > 0; i++) Keys(key: Platform.KeyCode.Backspace);
        Assert.Equal("", input.Text);
        // True for both kinds: empty text forbids OK for a name and allows it for a comment.
        Assert.Equal(!name, !input.OkForbidden);
        // The typed line break must neither enter the field nor send it. The name has 15
        // characters, of which the first 12 are kept; the comment's five all fit.
        Keys(typed + "\n");
        Assert.Equal(sent, input.Text);
        Assert.False(input.OkForbidden);
        Keys(key: Platform.KeyCode.Return);
        RunUntil(() => !input.IsOpen && State.IsStatus && !Loading, "the text sent and the profile back");
        var put = Assert.Single(Server.Requests, r => r.Path == "/my" && r.Method == "PUT");
        Assert.Equal(sent, put.Body![name ? "name" : "comment"]!.GetValue<string>());
        Assert.Equal(sent, name ? Panel.NameShown : Panel.CommentShown);
    }
}
