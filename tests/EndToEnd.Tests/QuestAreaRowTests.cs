using Platform;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The area rows' marks and the filter dialog, against the local server.</summary>
public sealed partial class QuestRoadTests
{
    [Fact]
    public void Area_rows_show_the_servers_marks_and_a_start_in_a_counted_area_spends_an_entry_and_no_mp()
    {
        // 12:00 in Japan: the event area's 26 hours left end at 14:00 the next day.
        Server.Clock = new HeldClock(new DateTimeOffset(2027, 1, 10, 3, 0, 0, TimeSpan.Zero));
        _restoreClock = true;
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        OpenRoot();
        ToQuestScreen();
        var list = Quest.QuestManager.UI!.AreaList;
        // The screen's loaded background picture stands behind the lists.
        Assert.True(Quest.QuestManager.UI.Background.PictureShown, "no background picture");
        // Shown at its own size, it covers the whole screen: no smaller plate floating behind the lists and the pad.
        var ground = Quest.QuestManager.UI.Background;
        Assert.True(ground.PictureSize.X >= ground.ScreenSize.X && ground.PictureSize.Y >= ground.ScreenSize.Y,
            $"the background {ground.PictureSize} is smaller than the screen {ground.ScreenSize}");
        Assert.Equal(["Area3", "Area4"], TabRows(1));
        var items = list.Rows.Rows.Select(r => r.GetComponent<Quest.UI.AreaItem>()!).ToArray();
        RunUntil(() => items.All(i => i.BannerShown) && items.All(i => i.BannerAlpha >= 1), "the banners faded in");
        var (open, locked) = (items[0], items[1]);
        // The event area: a secret wave, its end (its event's last day on the calendar), five entries, no MP and a
        // drop-rate-up; open, so no lock.
        var end = Server.Store.Transact(Server.Store.FindAccount(key)!, s => Server.Calendar.EndText(s, 7));
        Assert.Equal((true, end, "5/5", false, false, ""), (open.SecretShown, open.ScheduleText, open.CountText, open.LockShown, open.Limited, open.PriceText));
        Assert.Equal((true, true), (open.External!.MpZeroShown, open.External.DropUpShown));
        // The medal area: locked under its lock, its price, new, neither mark.
        Assert.Equal((true, "3", 1, false, ""), (locked.LockShown, locked.PriceText, locked.Status, locked.SecretShown, locked.CountText));
        Assert.Equal((false, false), (locked.External!.MpZeroShown, locked.External.DropUpShown));
        // The co-op area's team icon arrives from its bundle.
        TabRows(2);
        var coop = Row(list.Rows, "Area2")!.GetComponent<Quest.UI.AreaItem>()!;
        RunUntil(() => coop.External!.TeamShown, "the team icon");
        Assert.True(coop.External!.DropUpShown);

        var account = Server.Store.FindAccount(key)!;
        var mp = Server.Store.Transact(account, s => s.Player.Int("mp"));
        Ask<Model.BattleSession>(cb => ApiCall.StartBattle(1, 301, 1, 0, 0, cb), "the start");
        var area = QuestProgress.Row(Server.MasterData(), "areas", 3)!;
        Assert.Equal((mp, 4), Server.Store.Transact(account, s => (s.Player.Int("mp"), QuestProgress.RestCount(s, area))));
    }

    [Theory]
    [InlineData(false, false, 0, Quest.UI.AreaList.AreaTap.Select)]
    [InlineData(false, true, 3, Quest.UI.AreaList.AreaTap.Select)]
    [InlineData(true, false, 3, Quest.UI.AreaList.AreaTap.Unlock)]
    [InlineData(true, true, 3, Quest.UI.AreaList.AreaTap.Limited)]
    [InlineData(true, false, 0, Quest.UI.AreaList.AreaTap.LockedOnly)]
    public void A_tapped_area_is_chosen_unlocked_or_only_warned_by_its_lock_entries_and_price(bool locked, bool limited, int medal, Quest.UI.AreaList.AreaTap expected) =>
        Assert.Equal(expected, Quest.UI.AreaList.TapOf(locked, limited, medal));

    [Fact]
    public void The_filter_dialog_edits_a_copy_saves_on_submit_logs_once_and_leaves_the_choice_on_cancel()
    {
        LogIn();
        OpenRoot();
        ToQuestScreen();
        var list = Quest.QuestManager.UI!.AreaList;
        TabRows(1);
        var dialog = Quest.QuestManager.UIFront!.AreaFilter;
        list.BtnAreaFilter();
        var menu = dialog.Menu;
        var category = Assert.Single(menu.Categories, c => c.GameObject.ActiveSelf);
        Assert.Equal("ジャンル", category.CategoryName);
        var buttons = category.Buttons.Where(b => b.GameObject.ActiveSelf).ToArray();
        Assert.Equal([1, 2, 3], buttons.Select(b => b.FilterId));
        // Twice leaves the set as it was; reset empties it and keeps "except".
        menu.BtnFilter(buttons[0]);
        menu.BtnFilter(buttons[0]);
        Assert.Empty(menu.AreaSort.filterIds);
        menu.BtnFilter(buttons[1]);
        menu.BtnExceptFilter();
        menu.BtnReset();
        Assert.Equal((0, true), (menu.AreaSort.filterIds.Count, menu.AreaSort.exceptFilter));
        menu.BtnExceptFilter();
        menu.BtnFilter(buttons[2]);
        Assert.True(buttons[2].Selected);
        menu.BtnCancel();
        RunUntil(() => !dialog.GameObject.ActiveSelf, "the dialog hidden");
        Assert.Empty(Quest.QuestManager.Data!.GetAreaSort(2).filterIds);
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/logs/area_filter");

        // Tab 2 holds areas 3 and 4; choosing filter 1 (which neither carries) except it keeps both, without it none.
        list.BtnAreaFilter();
        var again = dialog.Menu.Categories[0].Buttons.First(b => b.FilterId == 2);
        dialog.Menu.BtnFilter(again);
        dialog.Menu.BtnSubmit();
        dialog.Menu.BtnSubmit();
        RunUntil(() => !dialog.GameObject.ActiveSelf && Server.Requests.Any(r => r.Path == "/logs/area_filter"), "the dialog hidden and the log sent");
        Assert.Equal([2], Quest.QuestManager.Data!.GetAreaSort(2).filterIds);
        Assert.Equal(["Area3", "Area4"], list.Rows.Rows.Select(r => r.Name));
        var log = Assert.Single(Server.Requests, r => r.Path == "/logs/area_filter");
        Assert.Equal(2L, log.Body?["current_filter_id"]?.GetValue<long>());
    }

    [Fact]
    public void Each_failed_filter_log_shows_its_dialog_and_the_submitted_choice_stands()
    {
        var (account, submitted, sawDialog, quiet, logged) = ((Account?)null, false, false, 0, 0);
        var dialog = () => Quest.QuestManager.UIFront!.AreaFilter;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                var key = Guid.NewGuid().ToString("N");
                LogIn(key);
                account = Server.Store.FindAccount(key);
                OpenRoot();
                ToQuestScreen();
                TabRows(1);
                (submitted, sawDialog, quiet, logged) = (false, false, 0, Log.Entries.Count);
            },
            Start = () => Quest.QuestManager.UI!.AreaList.BtnAreaFilter(),
            Include = r => r.Path == "/logs/area_filter",
            // The second genre alone chosen and submitted once the dialog stands open.
            Drive = () =>
            {
                sawDialog |= SceneFront.Instance?.Dialogs.Current is not null;
                if (submitted || !dialog().GameObject.ActiveSelf || dialog().Closing) return;
                // From an empty choice: the run before may have left its own choice in the sort settings.
                dialog().Menu.BtnReset();
                dialog().Menu.BtnFilter(dialog().Menu.Categories[0].Buttons.First(b => b.FilterId == 2));
                dialog().Menu.BtnSubmit();
                submitted = true;
            },
            // The log answered, or its failure told and the list at rest under the closed dialog.
            Finished = () => submitted && !dialog().GameObject.ActiveSelf && SceneFront.Instance?.Dialogs.Current is null
                && (Log.Entries.Skip(logged).Any(e => e.Message.EndsWith("/logs/area_filter replied 200", StringComparison.Ordinal))
                    || (sawDialog && ++quiet > 90)),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The choice is the player's, saved before the log goes; the log is only counted by a server that took it.
                Assert.Equal([2], Quest.QuestManager.Data!.GetAreaSort(2).filterIds);
                if (c.Kind != ErrorSweep.Kind.CutConnection)
                    Assert.Equal(0, Server.Store.Transact(account!, s => QuestProgress.Of(s).Int("filter_logs")));
            },
        };
        Assert.Equal(4, sweep.Run().Count);
    }

    [Fact]
    public void Each_failed_searched_areas_request_shows_its_dialog_and_opens_no_area_list()
    {
        var (sawDialog, quiet) = (false, 0);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                LogIn();
                OpenRoot();
                GameData.RestartRooms = true;
                (sawDialog, quiet) = (false, 0);
            },
            // The areas an event's venue searches for, as it opens the quest screen on them.
            Start = () =>
            {
                var p = SceneParameter.data.quest;
                (p.searchAreaIds, p.searchAreaName, p.previous) = ([1], "検索", SceneSendKey.Home);
                ShellEvents.TrySendEvent(SceneSendKey.Quest);
            },
            Include = r => r.Path == "/user_areas/all",
            Drive = () => sawDialog |= SceneFront.Instance?.Dialogs.Current is not null,
            Describe = () => $"scene {Quest.QuestManager.Scene?.IsEnable}, state {Quest.QuestManager.State?.Owner?.CurrentRootStateName}, loading {SceneFront.Instance?.Loading.IsActive}, quiet {quiet}",
            // The searched area listed, or after the failure the screen stood down, at rest.
            Finished = () => SceneFront.Instance?.Dialogs.Current is null && SceneFront.Instance?.Loading.IsActive != true
                && ((Quest.QuestManager.Scene is { IsEnable: true } && Quest.QuestManager.Data?.AreaList is not null)
                    || (sawDialog && Quest.QuestManager.Scene is not { IsEnable: true } && ++quiet > 60)),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => Assert.Null(Quest.QuestManager.Data?.AreaList),
        };
        var cases = sweep.Run();
        Assert.Equal(4, cases.Count);
        Assert.Equal("POST", Server.Requests.Last(r => r.Path == "/user_areas/all").Method);
    }

    [Fact]
    public void The_quest_list_holds_every_quest_of_a_list_longer_than_its_view_and_recycles_its_cells()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        // Two quests cleared, so the area opens on its quest list rather than going straight to the only quest.
        Server.Store.Transact(Server.Store.FindAccount(key)!, s => QuestProgress.RecordClear(s, 101) && QuestProgress.RecordClear(s, 102));
        OpenRoot();
        ToQuestScreen();
        Tap(Row(Quest.QuestManager.UI!.AreaList.Rows, "Area1"));
        RunUntil(() => S.Owner?.CurrentRootStateName == "QuestSelect", "the quest list");
        // Fourteen quests, the last a story already read; none played, so each battle quest shows three stars.
        var data = Quest.QuestManager.Data!;
        data.QuestList!.user_quests = [.. Enumerable.Range(0, 14).Select(i => new Model.UserQuest
        {
            quest_id = 1000 + i, cleared = i == 13,
            quest = new Model.Quest { id = 1000 + i, name = $"試練{i}", description = "説明", scenario_only = i == 13 },
        })];
        var scroll = Quest.QuestManager.UI!.QuestList.Rows;
        Quest.QuestManager.UI.QuestList.Setup(Quest.QuestManager.State!, data);
        RunUntil(() => scroll.Rows.Count > 0, "the first cells");
        Assert.Equal(14, scroll.ItemCount);
        Assert.InRange(scroll.Rows.Count, 1, 13);
        var first = scroll.Rows[0].GetComponent<Quest.UI.ScrollQuestItem>()!.QuestItem;
        Assert.Equal(("試練0", 3, false), (first.QuestName, first.StarsShown, first.StoryShown));
        var alive = scroll.ScrollRect.Content!.ChildCount;

        scroll.ScrollRect.GoToListItem(13);
        RunUntil(() => scroll.Rows.Any(r => r.Name == "Quest1013"), "the last quest in view");
        Assert.DoesNotContain(scroll.Rows, r => r.Name == "Quest1000");
        var last = Row(scroll, "Quest1013")!.GetComponent<Quest.UI.ScrollQuestItem>()!;
        Assert.Equal(("試練13", true, true, 0), (last.QuestItem.QuestName, last.QuestItem.StoryShown, last.QuestItem.StoryIconShown, last.QuestItem.StarsShown));
        // Cells leaving the view are filled again rather than made anew.
        Assert.InRange(scroll.ScrollRect.Content!.ChildCount, 1, alive + 2);
        last.BtnSelect();
        Assert.Equal((1013, true), (Quest.QuestManager.State!.SelectQuestId, Quest.QuestManager.State.ScenarioEntry));
    }
}
