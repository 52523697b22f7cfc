/*
 * Drives the quest screens against the local test server, from the quest-type menu through area,
 * quest, difficulty and deck list to the moment Quest.Task.ActionEntry.Next is set. A test logs
 * in, opens the root, then presses buttons and list rows through the small helpers, with RunUntil
 * stepping until a screen reaches a named state. Where an account needs preparing, Server.Store is
 * changed after LogIn, so the key finds the account, and before the screens load from it. Checks
 * compare the client's static managers with the server's request log and store. The last two tests
 * fail the requests in turn through ErrorSweep.
 */
using System.Text.Json.Nodes;
using Platform;
using Platform.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The road from the quest-type menu through area, quest, difficulty and deck to the battle's hand-over, against the local server.</summary>
public sealed partial class QuestRoadTests : ApiTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the content is registered before any test
    /// body runs.
    /// </summary>
    public QuestRoadTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    /// <summary>
    /// Usable only once the quest screen exists; before that the state is null, which is why the
    /// sweep of the whole road reads QuestManager.State with a null check instead.
    /// </summary>
    private static Quest.QuestFSM S => Quest.QuestManager.State!;

    private static FrontDialogs Shown => SceneFront.Instance!.Dialogs;

    /// <summary>
    /// Invokes the click handler directly, so whatever the handler does at once can be checked on
    /// the next line without stepping a frame. A null row throws here, which makes a missing row
    /// fail the test at the tap.
    /// </summary>
    private static void Tap(GameObject? row) => row!.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// Searches only the rows the list holds now and gives null when none has the name. TapArea
    /// relies on that null to tell that an area is on another filter tab.
    /// </summary>
    private static GameObject? Row(Quest.UI.IRowSource list, string name) => list.Rows.FirstOrDefault(r => r.Name == name);

    private void ToQuestScreen()
    {
        // Needs LogIn and OpenRoot to have run.
        ShellEvents.TrySendEvent(SceneSendKey.QuestMenu);
        // Waits for the state name as well as the enabled root, so that the button is pressed only
        // when the menu's own page is the current one.
        RunUntil(() => QuestMenu.QuestMenuManager.Instance is { Root.IsEnable: true } m && m.Parts.State.Owner?.CurrentRootStateName == "QuestMenu", "the quest-type menu");
        QuestMenu.QuestMenuManager.UI!.QuestMenu.BtnQuest();
        RunUntil(() => Quest.QuestManager.Scene is { IsEnable: true } && Quest.QuestManager.State!.Owner?.CurrentRootStateName == "AreaSelect", "the area list");
    }

    /// <summary>Taps an area's row, first bringing its filter tab to the front when the row is on another tab.</summary>
    private void TapArea(int areaId)
    {
        // Looks at the rows in front before each tap and stops as soon as the area is there. An
        // area on the last tab is found by the final tap below, after the loop has run out. With
        // the filter bar hidden the loop does not run and the single list is used as it stands.
        var list = Quest.QuestManager.UI!.AreaList;
        for (var tab = 0; tab < list.ScrollFilter.Tabs.Count && list.ScrollFilter.GameObject.ActiveSelf; tab++)
        {
            if (Row(list.Rows, $"Area{areaId}") is not null) break;
            TapTab(tab);
        }
        Tap(Row(list.Rows, $"Area{areaId}"));
    }

    /// <summary>Taps a filter tab and waits until the carousel has brought it to the front.</summary>
    private void TapTab(int tab)
    {
        var filter = Quest.QuestManager.UI!.AreaList.ScrollFilter;
        // Picks the tab by its Index, counted from 0, which is not its FilterId: index 0 carries
        // filter id 1.
        Tap(filter.Tabs.First(t => t.GetComponent<Quest.UI.ScrollFilterItem>()!.Index == tab));
        // Both conditions are needed: the chosen index alone would let a test go on while the
        // carousel is still moving.
        RunUntil(() => S.FilterIndex == tab && !filter.Carousel.IsPlaying, $"tab {tab} in front");
    }

    /// <summary>
    /// Reading a tab's rows also changes the screen: the tab stays in front afterwards, so later
    /// row lookups see its areas until another tab is tapped.
    /// </summary>
    private string[] TabRows(int tab)
    {
        var list = Quest.QuestManager.UI!.AreaList;
        TapTab(tab);
        return [.. list.Rows.Rows.Select(r => r.Name)];
    }

    /// <summary>
    /// Starts from the area list and ends on the deck list. The quest id is used only when the
    /// quest list appears; a dungeon that skips to its difficulties ignores it.
    /// </summary>
    private void WalkToSolo(int areaId, int questId)
    {
        TapArea(areaId);
        // Accepts either state, because the number of open quests decides which page follows the
        // area.
        RunUntil(() => S.Owner?.CurrentRootStateName is "QuestSelect" or "QuestDifficulty", "the quest list");
        // A dungeon with one open quest goes straight to its difficulties.
        if (S.Owner?.CurrentRootStateName == "QuestSelect") Tap(Row(Quest.QuestManager.UI!.QuestList.Rows, $"Quest{questId}"));
        RunUntil(() => S.Owner?.CurrentRootStateName == "QuestDifficulty", "the difficulty page");
        Quest.QuestManager.UI!.QuestDifficulty.BtnSingle();
        RunUntil(() => S.Owner?.CurrentRootStateName == "DeckSelect", "the deck list");
    }

    [Fact]
    public void A_quest_alone_records_the_battle_fades_the_music_plays_the_start_sound_and_hands_over_to_the_battle()
    {
        // A fresh key gives the test its own account, and the same key finds that account in the
        // server's store further down.
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        OpenRoot();
        ToQuestScreen();
        // The server's three filters make three tabs; the list rests on the first, the others darkened.
        var list = Quest.QuestManager.UI!.AreaList;
        Assert.True(list.ScrollFilter.GameObject.ActiveSelf);
        Assert.Equal([1, 2, 3], list.ScrollFilter.Tabs.Select(t => t.GetComponent<Quest.UI.ScrollFilterItem>()!.FilterId));
        // Masked is false for the tab in front only, so the single false marks where the list
        // rests.
        Assert.Equal([false, true, true], list.ScrollFilter.Tabs.Select(t => t.GetComponent<Quest.UI.ScrollFilterItem>()!.Masked));
        Assert.Equal(0, S.FilterIndex);
        Assert.Equal(["Area1"], list.Rows.Rows.Select(r => r.Name));
        Assert.Equal(["Area2"], TabRows(2));
        // The server's order within a tab, the open area's countdown in yellow and the locked area's duration in white.
        Assert.Equal(["Area3", "Area4"], TabRows(1));
        // The false has moved to the second tab, since TabRows(1) left it in front.
        Assert.Equal([true, false, true], list.ScrollFilter.Tabs.Select(t => t.GetComponent<Quest.UI.ScrollFilterItem>()!.Masked));
        // Taken while the second tab is in front: rows[0] is Area3, the timed one, and rows[1] is
        // Area4, the locked one. Both are read before the first tab is tapped again.
        var rows = list.Rows.Rows;
        var timed = rows[0].GetComponent<Quest.UI.AreaItem>()!;
        Assert.Equal(Quest.UI.AreaTime.Counting, timed.TimerColor);
        // The event's area counts down to the event's end on the server's calendar.
        var left = Server.Store.Transact(Server.Store.FindAccount(key)!, s => Server.Calendar.SecondsLeft(s, 7)!.Value);
        // Folds the clock text into seconds, multiplying by 60 at each colon: "01:30:00" goes 1,
        // then 90, then 5400. A text with only minutes and seconds folds correctly too.
        var shown = timed.TimerText.Split(':').Select(p => long.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).Aggregate(0L, (sum, p) => sum * 60 + p);
        // The screen counted at its last frame, the store's figure a moment later: seconds apart on a busy machine.
        Assert.InRange(shown, left - 60, left + 60);
        var locked = rows[1].GetComponent<Quest.UI.AreaItem>()!;
        // This is how long an unlock lasts, 90 minutes, not a running countdown, so it can be
        // compared exactly.
        Assert.Equal(("01:30:00", Color.White), (locked.TimerText, locked.TimerColor));
        // Brings Area1's tab back to the front, so the move checked at the end is made from filter
        // id 1.
        TapTab(0);
        Assert.Contains("PlayBGM 1003", Quest.QuestSound.Calls);
        // The area channel of the chat belongs to the area left; other channels stay.
        // The root loads the chat beside the chrome.
        RunUntil(() => LogChatEngine.ChatManager.Instance is not null, "the chat");
        var chat = LogChatEngine.ChatManager.Instance!;
        // One message goes into each of two channels, so the counts after the walk show that the
        // area's channel was emptied and the other left alone.
        chat.Data.AddMessage(LogChatEngine.ChatType.Area, [new Model.Message()]);
        chat.Data.AddMessage(LogChatEngine.ChatType.OneWord, [new Model.Message()]);

        WalkToSolo(1, 101);
        Assert.Equal((0, 1), (chat.Data.GetMessages(LogChatEngine.ChatType.Area).Count, chat.Data.GetMessages(LogChatEngine.ChatType.OneWord).Count));
        Assert.Equal(1, GameData.ChatArea);
        // Only the first quest of the dungeon is open before a clear, so the list was passed through.
        Assert.Equal([101], Quest.QuestManager.Data!.QuestList!.user_quests!.Select(q => q.quest_id));
        Assert.Equal(1, DifficultyData.Get(101));
        Quest.QuestManager.UI!.DeckList.BtnSolo();
        RunUntil(() => Quest.Task.ActionEntry.Next is not null, "the hand-over");
        Assert.Equal("Battle", Quest.Task.ActionEntry.Next);
        Assert.Equal((1, 101, 0), (GameData.SelectDeck, GameData.SelectQuest, GameData.QuestRoom));
        // The whole list is compared, so an extra, missing or reordered sound fails. The music
        // started on the area list and stops before the start sound and the voice.
        Assert.Equal(["PlayBGM 1003", "StopBGM 0.2", "PlaySE 203", "Voice 1001 9"], Quest.QuestSound.Calls);
        Assert.Equal(ScenarioType.Prologue, UserManager.ScenarioType);
        // The move names the tab it was chosen on.
        var move = Server.Requests.Single(r => r.Path == "/areas/1/move");
        // The expected 1 is the first tab's filter id, not its index 0. A body that is no object,
        // or lacks the field, yields -1 and fails as a plain mismatch.
        Assert.Equal(1, move.Body is JsonObject o && o["current_filter_id"] is JsonValue v ? v.GetValue<long>() : -1);
        // The deck list is asked for with the quest it is meant for, so the id must be in the
        // query.
        Assert.Contains(Server.Requests, r => r.Path == "/user_decks/data" && r.Query == "?quest_id=101");
    }

    private static void Back() => Global.UI.BackButton.ExecuteAction();

    [Fact]
    public void Back_walks_the_road_one_step_at_a_time_and_the_first_list_leaves_for_the_screen_it_came_from()
    {
        LogIn();
        OpenRoot();
        ToQuestScreen();
        WalkToSolo(1, 101);
        // The deck list's own fetch may still be on its way when its state is entered.
        RunUntil(() => Server.Requests.Any(r => r.Path == "/user_decks/data"), "the deck list's fetch");
        // The deck cards' pictures may still be downloading under a loaded machine: count the game's own requests.
        int ApiRequests() => Server.Requests.Count(r => !r.Path.StartsWith("/package", StringComparison.Ordinal));
        // Counted only after the deck list's fetch has been seen; otherwise that late request
        // would look as if going back had caused it.
        var requests = ApiRequests();
        // The deck list goes back to the difficulties; a one-quest dungeon's difficulties to the area list.
        Back();
        RunUntil(() => StateName == "QuestDifficulty", "the difficulty page again");
        Assert.Equal(Quest.EntryType.None, S.SelectEntryType);
        Back();
        // The quest list is skipped on the way back just as it was on the way in, because only one
        // quest is open.
        RunUntil(() => StateName == "AreaSelect", "the area list again");
        // The list took the area just left as where to start (and cleared the request).
        Assert.Equal((0, 0, 0), (S.SelectQuestId, S.SelectAreaId, S.ScrollAreaId));
        // The row must be among those in front, so the list came back on the tab that holds the
        // area just left.
        Assert.Contains("Area1", Quest.QuestManager.UI!.AreaList.Rows.Rows.Select(r => r.Name));
        // Going back asks the server nothing.
        Assert.Equal(requests, ApiRequests());
        Back();
        RunUntil(() => QuestMenu.QuestMenuManager.Instance is { Root.IsEnable: true }, "the quest-type menu");
        // Checks the scene manager's own record too, not just that the menu is visible.
        Assert.Equal(SceneSendKey.QuestMenu, Vorel.SceneManager.Instance?.LastScene?.GetName());
    }

    [Fact]
    public void Back_on_the_number_pad_returns_to_the_guests_deck_list_and_back_there_leaves_the_screen()
    {
        LogIn();
        OpenRoot();
        ToNumberPad();
        Back();
        RunUntil(() => StateName == "DeckSelect", "the guest's deck list again");
        // Leaving the number pad must also forget the entry type that led there, or the deck list
        // would come back with a choice already made.
        Assert.Equal(Quest.EntryType.None, S.SelectEntryType);
        Back();
        RunUntil(() => QuestMenu.QuestMenuManager.Instance is { Root.IsEnable: true }, "the quest-type menu");
    }

    [Fact]
    public void Back_on_the_areas_of_a_room_being_made_returns_to_the_room_states_instead_of_leaving()
    {
        LogIn();
        OpenRoot();
        ToLobby();
        UI.DeckList.BtnGuestRandom();
        RunUntil(() => StateName == "RoomSelect", "the room list");
        // Back on the room list only forgets the entry type: the guest's deck list comes again.
        Back();
        RunUntil(() => StateName == "DeckSelect", "the guest's deck list again");
        UI.DeckList.BtnGuestRandom();
        RunUntil(() => StateName == "RoomSelect", "the room list again");
        UI.RoomList.BtnCreate();
        RunUntil(() => StateName == "AreaSelect", "the areas for the new room");
        Back();
        // Any state whose name starts with "Room" is accepted, as is the guest's deck list; what
        // matters is that the area list gave way without closing the screen.
        RunUntil(() => StateName.StartsWith("Room", StringComparison.Ordinal) || StateName == "DeckSelect", "the room states again");
        // The guest flag must survive the step back, since the player is still on the way to a
        // room.
        Assert.True(S.GuestEntry);
        Assert.True(Quest.QuestManager.Scene!.IsEnable, "the screen was left");
    }

    [Theory]
    [InlineData(true, "POST")]
    [InlineData(false, "GET")]
    public void Searched_areas_are_asked_for_alone_only_while_the_restart_option_is_on(bool restart, string method)
    {
        LogIn();
        OpenRoot();
        GameData.RestartRooms = restart;
        // The parameters must be filled before the event is sent, because the quest screen takes
        // them while opening.
        var p = SceneParameter.data.quest;
        (p.searchAreaIds, p.searchAreaName, p.previous) = ([1], "検索", SceneSendKey.Home);
        ShellEvents.TrySendEvent(SceneSendKey.Quest);
        RunUntil(() => Quest.QuestManager.Scene is { IsEnable: true }, "the quest screen");
        // Single shows that the search replaces the usual request for the areas and does not add a
        // second one.
        var ask = Server.Requests.Single(r => r.Path == "/user_areas/all");
        Assert.Equal(method, ask.Method);
        // Only the POST carries the searched ids in its body, so the body is read only with the
        // option on.
        if (restart) Assert.Equal([1L], ask.Body!["area_ids"]!.AsArray().Select(n => n!.GetValue<long>()));
        // The parameters were taken once and reset behind them.
        Assert.Equal([1], Quest.QuestManager.Data!.SearchAreaIds!);
        Assert.Equal("検索", Quest.QuestManager.Data.SearchAreaName);
        // The ids go back to null, but the previous scene goes back to the quest-type menu, so a
        // later opening without parameters has somewhere to return to.
        Assert.Equal((null, SceneSendKey.QuestMenu), (p.searchAreaIds, p.previous));
        GameData.RestartRooms = true;
    }

    [Fact]
    public void The_accident_popup_plays_out_before_it_goes_and_runs_only_the_action_of_its_last_showing_once()
    {
        LogIn();
        OpenRoot();
        ToQuestScreen();
        var popup = Quest.QuestManager.UIFront!.Accident;
        var (first, second) = (0, 0);
        // Each showing gets its own counter, so the final check can tell whose action ran and how
        // often. The popup is shown again without being closed in between.
        popup.Show("一", () => first++);
        popup.Show("二", () => second++);
        Host.Step(2);
        popup.Close();
        // Two frames are too few for the closing to play out, so the popup must still be visible
        // here.
        Host.Step(2);
        Assert.True(popup.IsShown, "the popup went before its closing played");
        RunUntil(() => !popup.IsShown, "the popup closed");
        // Closing a popup that is already gone must not run the action again; the 30 frames give a
        // wrong second run time to show up.
        popup.Close();
        Host.Step(30);
        Assert.Equal((0, 1, "二"), (first, second, popup.MessageText));
    }

    [Theory]
    [InlineData(12, false)]
    [InlineData(0, true)]
    public void A_first_clear_opens_the_next_quest_and_a_special_quest_asks_for_its_item(int stock, bool short_)
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        var account = Server.Store.FindAccount(key)!;
        Server.Store.Transact(account, s =>
        {
            // The first clear returns true and a repeat returns false. Clearing 101 and then 102
            // is what opens quest 103.
            Assert.True(QuestProgress.RecordClear(s, 101));
            Assert.False(QuestProgress.RecordClear(s, 101));
            QuestProgress.RecordClear(s, 102);
            // Spends the surplus so that exactly the wanted stock remains: with 20 held and a
            // stock of 12, it spends 8. For a stock of 0 it spends everything.
            Inventory.Spend(s, 3001, Inventory.Count(s, 3001) - stock);
            return 0;
        });
        // Opened only after the store was changed, so the screens load the cleared quests and the
        // reduced stock.
        OpenRoot();
        ToQuestScreen();
        // Walks step by step instead of calling WalkToSolo, so the quest list can be checked on
        // the way.
        Tap(Row(Quest.QuestManager.UI!.AreaList.Rows, "Area1"));
        RunUntil(() => S.Owner?.CurrentRootStateName == "QuestSelect", "the quest list");
        Assert.Equal(["Quest101", "Quest102", "Quest103"], Quest.QuestManager.UI!.QuestList.Rows.Rows.Select(r => r.Name));
        Tap(Row(Quest.QuestManager.UI!.QuestList.Rows, "Quest103"));
        RunUntil(() => S.Owner?.CurrentRootStateName == "QuestDifficulty", "the difficulty page");
        Quest.QuestManager.UI!.QuestDifficulty.BtnSingle();
        RunUntil(() => S.Owner?.CurrentRootStateName == "DeckSelect", "the deck list");
        var seq = Quest.QuestManager.UI!.DeckList.Sequence;
        // Checks the precondition of the sortie: a deck is selected and its first weapon slot is
        // filled. The message names the deck's sequence when it is not.
        Assert.True(seq > 0 && UserData.FindUserDeckBySequence(seq)?.user_weapons?[0] is not null, $"deck {seq}");
        Quest.QuestManager.UI!.DeckList.BtnSolo();
        var confirm = QuestFront.ItemConfirm;
        RunUntil(() => confirm.GameObject.ActiveSelf, "the item confirm");
        var name = MasterData.GetItem(3001)?.name ?? "アイテム3001";
        Assert.Equal($"このクエストは「{name}」を\n使うことで挑戦できます。\n※魔力は消費しません。", confirm.Message);
        // The need is shown as "1" in both cases; only the stock differs, "12" or "0".
        Assert.Equal((stock.ToString(System.Globalization.CultureInfo.InvariantCulture), "1"), (confirm.Stock, confirm.Require));
        Assert.Equal(short_, confirm.Forbidden);
        RunUntil(() => confirm.IconShown, "the item's icon on both places");
        // The solo button has only opened the confirm so far; the battle must not be entered
        // before the player agrees.
        Assert.False(S.BattleEntry);
        confirm.Transform.Find("Submit")!.GetComponent<Button>()!.Press();
        // With a stock of 0 the submit button only warns: the confirm stays open and nothing is
        // handed over.
        if (short_)
        {
            Host.Step(2);
            Assert.Contains($"<color=yellow>{name}</color>が不足しています", Warnings());
            Assert.True(confirm.GameObject.ActiveSelf);
            Assert.Null(Quest.Task.ActionEntry.Next);
            confirm.OnCancel();
            RunUntil(() => !confirm.GameObject.ActiveSelf, "the confirm's closing");
            // The extra frames after the closing give a wrongly started sortie time to appear.
            Host.Step(5);
            Assert.Null(Quest.Task.ActionEntry.Next);
            return;
        }
        RunUntil(() => Quest.Task.ActionEntry.Next is not null, "the hand-over");
        Assert.Equal((103, "Battle"), (GameData.SelectQuest, Quest.Task.ActionEntry.Next));
    }

    /// <summary>
    /// A quantity of 0 still needs one item, so stock 0 is short and stock 1 is enough. With
    /// quantity 2, stock 1 is short and stock 2 just suffices.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(1, 2, true)]
    [InlineData(2, 2, false)]
    public void An_item_cost_is_short_below_one_or_below_its_quantity(int stock, int quantity, bool short_) =>
        Assert.Equal(short_, Quest.UI.ItemConfirm.IsShort(stock, quantity));

    /// <summary>Opens the quest screen with the player's medals set on the server and taps the locked area 4.</summary>
    private Quest.UI.AreaLock OpenAreaLock(string key, int medals)
    {
        LogIn(key);
        Server.Store.Transact(Server.Store.FindAccount(key)!, s => s.Player["medal_amount"] = medals);
        OpenRoot();
        ToQuestScreen();
        // Besides checking the order, this brings the second tab to the front, without which Area4
        // has no row to tap.
        Assert.Equal(["Area3", "Area4"], TabRows(1));
        Tap(Row(Quest.QuestManager.UI!.AreaList.Rows, "Area4"));
        var dialog = QuestFront.AreaLock;
        // No frame is stepped in between: the tap itself must open the dialog.
        Assert.True(dialog.GameObject.ActiveSelf);
        return dialog;
    }

    /// <summary>
    /// The price is 3 medals: 5 leaves some over, 3 is the exact limit and still enough, and 2 is
    /// one too few.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void A_locked_area_asks_for_its_medals_and_opens_only_when_the_player_has_enough(int medals, bool short_)
    {
        var key = Guid.NewGuid().ToString("N");
        var dialog = OpenAreaLock(key, medals);
        Assert.Equal("<color=#FFEF77FF>3メダル</color>で挑戦しますか?", dialog.Price);
        Assert.Equal("×" + medals, dialog.Stock);
        Assert.Equal("「秘境・霧の谷」を\n1時間30分解放できます。", dialog.Message);
        Assert.Equal(short_, dialog.Forbidden);
        var submit = QuestFront.AreaLock.Transform.Find("Submit")!.GetComponent<Button>()!;
        submit.Press();
        Host.Step(2);
        if (short_)
        {
            // Too few medals: the tap only warns; nothing is asked of the server and the dialog stays.
            Assert.Contains("メダルが不足しています。", Warnings());
            Assert.True(dialog.GameObject.ActiveSelf);
            Assert.DoesNotContain(Server.Requests, r => r.Path == "/areas/4/open");
            return;
        }
        RunUntil(() => !dialog.GameObject.ActiveSelf, "the dialog's closing");
        // The state is AreaSelect before the submit as well, so it proves nothing alone. The
        // request and the unlocked second row, Area4, show that the unlock went through and the
        // list was refreshed.
        RunUntil(() => S.Owner?.CurrentRootStateName == "AreaSelect" && Server.Requests.Any(r => r.Path == "/areas/4/open")
            && !Quest.QuestManager.UI!.AreaList.Rows.Rows[1].GetComponent<Quest.UI.AreaItem>()!.Locked, "the unlock");
        // Client and server must agree on the rest: 5 medals leave 2, and 3 leave 0.
        Assert.Equal(medals - 3, UserManager.Medal);
        Assert.Equal(medals - 3, Server.Store.Transact(Server.Store.FindAccount(key)!, s => s.Player.Int("medal_amount")));
        // The list stays on the tab it rests on; the opened area is on the second, and stays open in the next run.
        Assert.Equal(["Area3", "Area4"], TabRows(1));
        // Logging in again with the same key after a new run makes the client load from the
        // server, so the open area and the medals are shown to be stored there.
        StartNewRun();
        LogIn(key);
        OpenRoot();
        ToQuestScreen();
        Assert.Equal(["Area3", "Area4"], TabRows(1));
        Assert.False(Quest.QuestManager.UI!.AreaList.Rows.Rows[1].GetComponent<Quest.UI.AreaItem>()!.Locked);
        Assert.Equal(medals - 3, UserManager.Medal);
    }

    [Fact]
    public void Cancel_closes_the_unlock_dialog_without_asking_the_server()
    {
        var dialog = OpenAreaLock(Guid.NewGuid().ToString("N"), 5);
        dialog.BtnCancel();
        // Submits straight after the cancel, while the dialog is still closing; the press must be
        // ignored even though there are medals enough.
        dialog.BtnSubmit();
        RunUntil(() => !dialog.GameObject.ActiveSelf, "the dialog's closing");
        Host.Step(5);
        Assert.Equal(0, S.UnlockAreaId);
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/areas/4/open");
    }

    [Fact]
    public void Each_request_of_the_unlock_failed_in_turn_shows_its_dialog_and_spends_nothing()
    {
        // Shared by the callbacks below: each run sets a new key, and the stored medals are then
        // read from the account of that run.
        var key = "";
        // Keeps Finished from ending a run before the submit has been made.
        var asked = false;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                key = Guid.NewGuid().ToString("N");
                // Every case starts again from an open dialog and 5 medals, so spending in one
                // case cannot affect the next.
                OpenAreaLock(key, 5);
                asked = false;
            },
            Start = () =>
            {
                asked = true;
                QuestFront.AreaLock.BtnSubmit();
            },
            Include = r => r.Path is "/areas/4/open" or "/user_areas/all",
            Drive = () => { },
            Finished = () => asked && S.UnlockAreaId == 0 && !QuestFront.AreaLock.GameObject.ActiveSelf && S.Owner?.CurrentRootStateName == "AreaSelect"
                && Server.Requests.Any(r => r.Path == "/areas/4/open"),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // An error reply must not be kept as the area list. The null checks also let a run
                // pass in which no list was loaded.
                Assert.Null(Quest.QuestManager.Data?.AreaList?.error_type);
                // An "Error" reply rolls the spending back; a reply lost on the way (cut, timed out) was spent on the server,
                // and the client, shown no unlock, asks again later without paying twice.
                if (c.Path == "/areas/4/open" && c.Kind is ErrorSweep.Kind.ErrorReply or ErrorSweep.Kind.ServerError)
                    Assert.Equal(5, Server.Store.Transact(Server.Store.FindAccount(key)!, s => s.Player.Int("medal_amount")));
            },
        };
        var cases = sweep.Run();
        // Makes sure the sweep really covered the unlock request; a filter that matched nothing
        // would otherwise let the test pass.
        Assert.Contains(cases, c => c.Path == "/areas/4/open");
    }

    [Fact]
    public void Each_request_of_the_road_failed_in_turn_shows_its_dialog_and_the_battle_is_not_recorded()
    {
        // These flags let Finished tell three endings apart: the hand-over, a menu that appeared
        // but went away before its button was pressed, and a quest screen that gave up after the
        // press and left the menu in front again.
        var menuShown = false;
        var pressed = false;
        // Only these paths are made to fail; other requests, such as pictures, are left out of the
        // sweep.
        string[] road = ["/quests/menu", "/user_areas/all", "/areas/1/move", "/user_dungeons", "/user_quests", "/user_decks/data", "/hints"];
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                LogIn();
                OpenRoot();
                menuShown = false;
                pressed = false;
            },
            Start = () => ShellEvents.TrySendEvent(SceneSendKey.QuestMenu),
            Include = r => road.Contains(r.Path),
            Drive = () =>
            {
                // Once true it stays true for the run, so a menu that has vanished can be told
                // from one that has not come yet.
                menuShown |= QuestMenu.QuestMenuManager.Instance is not null;
                // The button is pressed once per run. Without the flag, a return to the menu after
                // a failure would start the road again and the run would not end.
                if (!pressed && QuestMenu.QuestMenuManager.Instance is { Root.IsEnable: true } menu)
                {
                    pressed = true;
                    menu.Parts.UI.QuestMenu.BtnQuest();
                }
                // There is nothing to press until the quest screen has a current state.
                if (Quest.QuestManager.State?.Owner?.CurrentRootStateName is not { } state) return;
                var ui = Quest.QuestManager.UI!;
                // Chooses the press from the current page, so the same step can be repeated and
                // also carries on when a failure leaves the screen on an earlier page. The deck
                // list is pressed only while no battle entry is under way.
                if (state == "AreaSelect") Tap(Row(ui.AreaList.Rows, "Area1"));
                else if (state == "QuestSelect") Tap(Row(ui.QuestList.Rows, "Quest101"));
                else if (state == "QuestDifficulty") ui.QuestDifficulty.BtnSingle();
                else if (state == "DeckSelect" && !S.BattleEntry) ui.DeckList.BtnSolo();
            },
            Finished = () => Quest.Task.ActionEntry.Next is not null
                || (menuShown && !pressed && QuestMenu.QuestMenuManager.Instance is not { Root.IsLoad: true } && QuestMenu.QuestMenuManager.Instance is not { Root.IsEnable: true })
                || (pressed && QuestMenu.QuestMenuManager.Instance is { Root.IsEnable: true } && Quest.QuestManager.Instance is not null && Quest.QuestManager.Scene is not { IsLoad: true } && Quest.QuestManager.Scene is not { IsEnable: true }),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // No "Error" reply is kept by the screen.
                var data = Quest.QuestManager.Data;
                // A failure early on the road leaves no data at all, which passes here; only a
                // kept reply with an error type fails.
                Assert.Null(data?.AreaList?.error_type);
                Assert.Null(data?.DungeonList?.error_type);
                Assert.Null(data?.QuestList?.error_type);
                // The sortie's tips screen shows none of a failed hint list.
                if (c.Path == "/hints") Assert.Empty(SceneFront.Instance!.TipsLoading.Tips);
            },
        };
        var cases = sweep.Run();
        // The checks that follow prove that the runs got far enough to reach these requests, down
        // to the hints asked for at the sortie.
        Assert.Contains(cases, c => c.Path == "/user_areas/all");
        Assert.Contains(cases, c => c.Path == "/user_quests");
        Assert.Contains(cases, c => c.Path == "/user_decks/data");
        Assert.Contains(cases, c => c.Path == "/hints");
    }
}
