using Platform;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The co-op room lobby against the local server: an owner's room, a second device joining it by number, the poll's exits.</summary>
public sealed partial class QuestRoadTests
{
    private const int CoopQuest = 201;
    private const int Stranger = 990001;

    private static Quest.UI.BaseCanvas UI => Quest.QuestManager.UI!;

    private static string StateName => S.Owner?.CurrentRootStateName ?? "";

    /// <summary>From the area list to a room of the co-op quest made by this device (a friend room when asked), waiting in it.</summary>
    private Model.Room OwnRoom(bool friend = false)
    {
        TapArea(2);
        RunUntil(() => StateName is "QuestSelect" or "QuestDifficulty", "the co-op quests");
        if (StateName == "QuestSelect") Tap(Row(UI.QuestList.Rows, $"Quest{CoopQuest}"));
        RunUntil(() => StateName == "QuestDifficulty", "the difficulty page");
        if (friend) UI.QuestDifficulty.BtnFriend();
        else UI.QuestDifficulty.BtnRandom();
        RunUntil(() => StateName == "DeckSelect", "the deck list");
        UI.DeckList.BtnOwner();
        RunUntil(() => StateName == "RoomUpdate", "the room");
        return Quest.QuestManager.Data!.Room!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_room_is_limited_only_for_friends_and_leaving_the_screen_from_it_quits_it_once(bool friend)
    {
        Rooms.Clear();
        LogIn();
        OpenRoot();
        ToQuestScreen();
        var made = OwnRoom(friend);
        var create = Server.Requests.Single(r => r.Method == "POST" && r.Path == "/rooms");
        Assert.Equal(friend, create.Body!["limited"]!.GetValue<bool>());
        ShellEvents.TrySendEvent(SceneSendKey.Home);
        RunUntil(() => Server.Requests.Any(r => r.Path == $"/rooms/{made.id}/quit"), "the room's quit");
        Host.Step(30);
        Assert.Single(Server.Requests, r => r.Path == $"/rooms/{made.id}/quit");
        Assert.Null(Quest.QuestManager.Data?.Room);
    }

    /// <summary>From the quest-type menu's join button to the guest's deck list.</summary>
    private void ToLobby()
    {
        ShellEvents.TrySendEvent(SceneSendKey.QuestMenu);
        RunUntil(() => QuestMenu.QuestMenuManager.Instance is { Root.IsEnable: true } m && m.Parts.State.Owner?.CurrentRootStateName == "QuestMenu", "the quest-type menu");
        QuestMenu.QuestMenuManager.UI!.QuestMenu.BtnMulti();
        RunUntil(() => Quest.QuestManager.Scene is { IsEnable: true } && StateName == "DeckSelect", "the guest's deck list");
    }

    /// <summary>From the quest-type menu's join button to the number pad.</summary>
    private void ToNumberPad()
    {
        ToLobby();
        UI.DeckList.BtnGuestFriend();
        RunUntil(() => StateName == "RoomNumber", "the number pad");
    }

    private void EnterNumber(string number)
    {
        UI.RoomSearch.LastClear();
        foreach (var digit in number) UI.RoomSearch.InputSingleNumber(digit.ToString());
        UI.RoomSearch.BtnSubmit();
    }

    /// <summary>A room held by a player on another device, made straight in the registry.</summary>
    private static Rooms.Room StrangersRoom(int members = 1)
    {
        var room = Rooms.Create(CoopQuest, 1, true, 1, new Rooms.Member { UserId = Stranger, Name = "遠くの魔剣使い", DeckSequence = 1 });
        Rooms.With(room.Id, r =>
        {
            for (var i = 1; i < members; i++) r!.Members.Add(new Rooms.Member { UserId = Stranger + i, Name = $"仲間{i}", DeckSequence = 1 });
            return 0;
        });
        return room;
    }

    [Fact]
    public void A_room_made_from_the_hunt_lobby_opens_on_the_hunt_tab_asks_for_the_deck_once_and_fights_the_chosen_hunt()
    {
        Rooms.Clear();
        LogIn();
        OpenRoot();
        ToLobby();
        // The hunter's deck: the second.
        UI.DeckList.BtnNext();
        RunUntil(() => S.DeckSequence == 2 && !UI.DeckList.Carousel.IsPlaying, "the second deck in front");
        UI.DeckList.BtnGuestRandom();
        RunUntil(() => StateName == "RoomSelect", "the room list");
        var states = new List<string>();
        UI.RoomList.BtnCreate();
        RunUntil(() =>
        {
            if (states.Count == 0 || states[^1] != StateName) states.Add(StateName);
            return StateName == "AreaSelect";
        }, "the hunt's areas");
        var tabs = Quest.QuestManager.Data!.AreaList!.area_filters!;
        Assert.Equal(3, tabs[S.FilterIndex].id);
        Assert.NotNull(Row(UI.AreaList.Rows, "Area2"));

        Tap(Row(UI.AreaList.Rows, "Area2"));
        RunUntil(() =>
        {
            if (states[^1] != StateName) states.Add(StateName);
            if (StateName == "QuestSelect") Tap(Row(UI.QuestList.Rows, $"Quest{CoopQuest}"));
            if (StateName == "QuestDifficulty" && S.SelectEntryType == Quest.EntryType.None) UI.QuestDifficulty.BtnRandom();
            return StateName == "RoomUpdate";
        }, "the made room without a second deck choice");
        var create = Server.Requests.Single(r => r.Path == "/rooms");
        Assert.Equal((CoopQuest, 2L), ((int)(create.Body?["quest_id"]?.GetValue<long>() ?? 0), create.Body?["user_deck_sequence"]?.GetValue<long>() ?? 0));

        UI.Room.BtnStart();
        RunUntil(() => Quest.Task.ActionEntry.Next is not null, "the hand-over to the battle");
        Assert.Equal(("Battle", Quest.QuestManager.Data!.Room?.id ?? GameData.QuestRoom), (Quest.Task.ActionEntry.Next, GameData.QuestRoom));
        Assert.Equal(2, GameData.SelectDeck);
        Assert.Equal(CoopQuest, Rooms.With(GameData.QuestRoom, r => r!.QuestId));
    }

    [Fact]
    public void A_room_made_on_one_device_is_joined_by_number_from_a_second_its_stamps_reach_the_owner_and_the_owners_start_takes_the_guest_to_battle()
    {
        Rooms.Clear();
        var owner = LogIn();
        OpenRoot();
        ToQuestScreen();
        var made = OwnRoom();
        Assert.Equal((1, made.owner_user!.id), (made.members!.Length, owner.user_id));
        Assert.Matches("^[0-9]{5}$", made.number);
        Assert.True(UI.Room.GameObject.ActiveSelf);

        // The owner's program stops; a second device, a new player, joins the room by its number.
        StartNewRun();
        var guest = LogIn();
        OpenRoot();
        ToNumberPad();
        EnterNumber(made.number!);
        RunUntil(() => StateName == "RoomUpdate", "the joined room");
        Assert.Equal([owner.user_id, guest.user_id], Quest.QuestManager.Data!.Room!.members!.Select(m => m.id));
        Assert.Contains(Server.Requests, r => r.Path == "/rooms/search");
        Assert.Contains(Server.Requests, r => r.Path == $"/rooms/{made.id}/enter");

        // A stamp shows at once and is sent once however often the same one is chosen; the server keeps it for the others.
        S.RoomStampId = 2;
        Host.Step(3);
        S.RoomStampId = 2;
        // The room polls only between its own requests, so a poll the server saw after the stamp means the stamp was answered.
        RunUntil(() => Server.Requests.SkipWhile(r => r.Path != $"/rooms/{made.id}/update_stamp").Any(r => r.Path == $"/rooms/{made.id}"), "a poll after the stamp");
        Assert.Single(Server.Requests, r => r.Path == $"/rooms/{made.id}/update_stamp");
        Assert.Equal(2, UI.Room.ShownStamps[guest.user_id]);
        Assert.Equal(2, Rooms.With(made.id, r => r!.Members.Single(m => m.UserId == guest.user_id).StampTextureId));

        // The owner starts (what the owner's start request does on the server): the guest's poll sees it and enters the battle.
        Rooms.With(made.id, r => r!.Status = "LoadStart");
        RunUntil(() => Quest.Task.ActionEntry.Next is not null, "the guest's hand-over");
        Assert.Equal(("Battle", made.id), (Quest.Task.ActionEntry.Next, GameData.QuestRoom));
        Assert.DoesNotContain(Server.Requests, r => r.Path == $"/rooms/{made.id}/quit");
    }

    [Fact]
    public void The_owners_start_marks_the_room_loading_reads_it_back_and_enters_the_battle()
    {
        Rooms.Clear();
        LogIn();
        OpenRoot();
        ToQuestScreen();
        var made = OwnRoom();
        Assert.True(UI.Room.GameObject.ActiveSelf);
        Server.ClearLog();
        UI.Room.BtnStart();
        RunUntil(() => Quest.Task.ActionEntry.Next is not null, "the owner's hand-over");
        // A poll already on its way may reach the server after the log was cleared: the start begins at its PUT.
        var order = Server.Requests.Where(r => r.Path.StartsWith($"/rooms/{made.id}", StringComparison.Ordinal)).Select(r => (r.Method, r.Path))
            .SkipWhile(r => r != ("PUT", $"/rooms/{made.id}/status")).ToList();
        Assert.NotEmpty(order);
        Assert.Equal(("GET", $"/rooms/{made.id}"), order[^1]);
        Assert.Equal(("Battle", made.id), (Quest.Task.ActionEntry.Next, GameData.QuestRoom));
        Assert.Equal("LoadStart", Rooms.With(made.id, r => r!.Status));
    }

    [Fact]
    public void The_number_pad_fills_five_places_in_turn_and_allows_the_submit_only_once_all_are_filled()
    {
        Rooms.Clear();
        LogIn();
        OpenRoot();
        ToNumberPad();
        var pad = UI.RoomSearch;
        void Shows(string?[] places, bool forbidden)
        {
            Assert.Equal(places, pad.PlacesShown);
            Assert.Equal((forbidden, forbidden), (pad.SubmitForbidden, pad.SubmitGrey));
        }
        Shows([null, null, null, null, null], true);
        pad.LastClear();
        Shows([null, null, null, null, null], true);
        foreach (var key in "123") pad.InputSingleNumber(key.ToString());
        Shows(["1", "2", "3", null, null], true);
        pad.LastClear();
        Shows(["1", "2", null, null, null], true);
        // A sixth key on a full pad is ignored.
        foreach (var key in "3456") pad.InputSingleNumber(key.ToString());
        Shows(["1", "2", "3", "4", "5"], false);
        // An invitation's number: short ones end in "0", long ones are cut at five.
        foreach (var (text, places) in new (string, string?[])[] { ("123", ["1", "2", "3", "0", "0"]), ("9876543", ["9", "8", "7", "6", "5"]) })
        {
            pad.InputMultiNumber(text);
            Shows(places, false);
        }
        pad.AllClear();
        Shows([null, null, null, null, null], true);
        // An unfilled pad sends nothing; a second submit while a number is being searched changes nothing.
        pad.BtnSubmit();
        Assert.True(string.IsNullOrEmpty(S.RoomNumber));
        foreach (var key in "11111") pad.InputSingleNumber(key.ToString());
        pad.BtnSubmit();
        pad.AllClear();
        foreach (var key in "22222") pad.InputSingleNumber(key.ToString());
        pad.BtnSubmit();
        Assert.Equal("11111", S.RoomNumber);
        var front = Quest.QuestManager.UIFront!;
        RunUntil(() => front.Accident.IsShown, "no such room");
        front.Accident.Close();
        RunUntil(() => StateName == "RoomNumber", "the number pad again");
    }

    [Theory]
    [InlineData("full", "人数オーバーです")]
    [InlineData("host leaves", "ホストが抜けたためルームから退出します")]
    public void A_full_room_or_a_host_who_leaves_is_said_and_the_player_is_taken_out(string what, string text)
    {
        Rooms.Clear();
        LogIn();
        OpenRoot();
        var room = StrangersRoom(what == "full" ? Rooms.MaxMembers : 1);
        ToNumberPad();
        EnterNumber(room.Number);
        if (what == "host leaves")
        {
            RunUntil(() => StateName == "RoomUpdate", "the joined room");
            Rooms.Quit(room.Id, Stranger);
        }
        var front = Quest.QuestManager.UIFront!;
        RunUntil(() => front.Accident.IsShown, "the popup");
        Assert.Equal(text, front.Accident.MessageText);
        front.Accident.Close();
        RunUntil(() => StateName == "RoomNumber", "the number pad again");
        Assert.Null(Quest.QuestManager.Data!.Room);
        Assert.Equal(0, GameData.QuestRoom);
    }

    [Fact]
    public void Each_room_request_of_the_owner_failed_in_turn_shows_its_dialog_and_no_battle_is_recorded_from_it()
    {
        string[] road = ["/rooms", "/rooms/1", "/rooms/1/status"];
        Model.Room? made = null;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                Rooms.Clear();
                made = null;
                StartNewRun();
                LogIn();
                OpenRoot();
                // The device keeps the last battle's room; each walk starts without one.
                GameData.QuestRoom = 0;
            },
            Start = ToQuestScreen,
            Include = r => road.Contains(r.Path),
            Drive = () =>
            {
                if (Quest.QuestManager.State?.Owner?.CurrentRootStateName is not { } state || Quest.QuestManager.UIFront!.Accident.IsShown) return;
                if (state == "AreaSelect") TapArea(2);
                else if (state == "QuestSelect") Tap(Row(UI.QuestList.Rows, $"Quest{CoopQuest}"));
                else if (state == "QuestDifficulty") UI.QuestDifficulty.BtnRandom();
                else if (state == "DeckSelect" && !S.RoomEntry) UI.DeckList.BtnOwner();
                // The owner starts just after a poll's reply replaced the created room, so no poll is in flight.
                else if (state == "RoomUpdate" && !S.BattleEntry && Quest.QuestManager.Data?.Room is { } room)
                {
                    if (made is null) made = room;
                    else if (!ReferenceEquals(room, made)) UI.Room.BtnStart();
                }
                if (state != "RoomUpdate") made = null;
            },
            Finished = () => Quest.Task.ActionEntry.Next is not null,
            // The battle's entry is the end: the indicator is the battle load's, which the test does not run.
            EndsWhileLoading = true,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                Assert.Null(Quest.QuestManager.Data?.Room?.error_type);
                Assert.Equal(0, GameData.QuestRoom);
            },
        };
        var cases = sweep.Run();
        Assert.Contains(cases, c => c.Path == "/rooms");
        Assert.Contains(cases, c => c.Path == "/rooms/1");
        Assert.Contains(cases, c => c.Path == "/rooms/1/status");
    }

    [Fact]
    public void Each_room_request_of_a_guest_failed_in_turn_shows_its_dialog_and_keeps_no_room_it_was_refused()
    {
        Rooms.Room? room = null;
        var (entered, stamped, left, sawDialog, quiet, logged) = (false, false, false, false, 0, 0);
        bool Guests(string path) => room is not null && (path == "/rooms/search" || path == $"/rooms/{room.Id}/enter"
            || path == $"/rooms/{room.Id}/update_stamp" || path == $"/rooms/{room.Id}/quit");
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                Rooms.Clear();
                StartNewRun();
                LogIn();
                OpenRoot();
                GameData.QuestRoom = 0;
                room = StrangersRoom();
                // Each walk's room has the first id again: only this walk's lines count.
                (entered, stamped, left, sawDialog, quiet, logged) = (false, false, false, false, 0, Log.Entries.Count);
            },
            Start = ToNumberPad,
            Include = r => Guests(r.Path),
            // The number typed once; in the room a stamp, and once the server has answered it (a poll seen after it), home.
            Drive = () =>
            {
                sawDialog |= Shown.Current is not null;
                if (Shown.Current is not null || SceneFront.Instance?.Loading.IsActive == true) return;
                if (StateName == "RoomNumber" && !entered)
                {
                    EnterNumber(room!.Number);
                    entered = true;
                }
                else if (StateName == "RoomUpdate" && !stamped)
                {
                    S.RoomStampId = 2;
                    stamped = true;
                }
                else if (StateName == "RoomUpdate" && !left
                    && Server.Requests.SkipWhile(r => r.Path != $"/rooms/{room!.Id}/update_stamp").Any(r => r.Path == $"/rooms/{room!.Id}"))
                {
                    ShellEvents.TrySendEvent(SceneSendKey.Home);
                    left = true;
                }
            },
            // Home sends the quit as the room's screen stands by; it is over once answered.
            Finished = () => (left && Vorel.SceneManager.Instance?.LastScene?.GetName() == SceneSendKey.Home
                    && Log.Entries.Skip(logged).Any(e => e.Message.EndsWith($"/rooms/{room!.Id}/quit replied 200", StringComparison.Ordinal)))
                || (sawDialog && Shown.Current is null && StateName != "RoomUpdate" && SceneFront.Instance?.Loading.IsActive != true && ++quiet > 90),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                Assert.Null(Quest.QuestManager.Data?.Room?.error_type);
                // A search or an entry refused leaves no room behind; the room she left is forgotten however its quit went.
                if (c.Path.EndsWith("/search", StringComparison.Ordinal) || c.Path.EndsWith("/enter", StringComparison.Ordinal))
                {
                    Assert.Null(Quest.QuestManager.Data?.Room);
                    Assert.Equal(0, GameData.QuestRoom);
                }
            },
        };
        var cases = sweep.Run();
        Assert.Equal(["/rooms/search", $"/rooms/{room!.Id}/enter", $"/rooms/{room.Id}/update_stamp", $"/rooms/{room.Id}/quit"], cases.Select(c => c.Path).Distinct());
    }

    [Fact]
    public void Each_failure_of_the_quest_schedule_shows_its_dialog_and_opens_no_list()
    {
        var quiet = 0;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                LogIn();
                OpenRoot();
                ToQuestScreen();
                quiet = 0;
            },
            Start = () => S.AdventSchedule = true,
            Include = r => r.Path == "/advent_schedules/all",
            // The schedule shown, or after the failure's dialog the area list again, at rest.
            Finished = () => Shown.Current is null && SceneFront.Instance?.Loading.IsActive != true
                && (Quest.QuestManager.Data?.ScheduleList is not null || (!S.AdventSchedule && ++quiet > 60)),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => Assert.Null(Quest.QuestManager.Data?.ScheduleList),
        };
        Assert.Equal(["/advent_schedules/all"], sweep.Run().Select(c => c.Path).Distinct());
    }

    [Fact]
    public void A_room_create_whose_reply_was_cut_is_retried_without_making_a_second_room()
    {
        Rooms.Clear();
        var owner = LogIn();
        OpenRoot();
        ToQuestScreen();
        TapArea(2);
        RunUntil(() => StateName is "QuestSelect" or "QuestDifficulty", "the co-op quests");
        if (StateName == "QuestSelect") Tap(Row(UI.QuestList.Rows, $"Quest{CoopQuest}"));
        RunUntil(() => StateName == "QuestDifficulty", "the difficulty page");
        UI.QuestDifficulty.BtnRandom();
        RunUntil(() => StateName == "DeckSelect", "the deck list");
        // The server makes the room, then the connection drops before its reply arrives.
        Server.Inject("/rooms", new Fault { Truncate = true }, times: 1);
        UI.DeckList.BtnOwner();
        RunUntil(() => Shown.Current is not null, "the retry dialog");
        Assert.Equal(Api.RequestManager.RetryMessage, Shown.Current!.Text);
        Shown.PressOk();
        RunUntil(() => StateName == "RoomUpdate", "the room");
        Assert.Equal(2, Server.Requests.Count(r => r.Path == "/rooms"));
        var owned = Rooms.WithAll(all => all.Where(r => r.OwnerId == owner.user_id).Select(r => r.Id).ToList());
        Assert.Equal([Quest.QuestManager.Data!.Room!.id], owned);

        // A room of another quest replaces the one the player waited in.
        var other = Rooms.Create(CoopQuest, 2, false, 1, new Rooms.Member { UserId = owner.user_id, Name = "x", DeckSequence = 1 });
        Assert.Equal([other.Id], Rooms.WithAll(all => all.Where(r => r.OwnerId == owner.user_id).Select(r => r.Id).ToList()));
    }

    [Fact]
    public void The_rooms_poll_keeps_one_reload_out_at_a_time_and_a_reload_that_fails_leaves_the_room_without_another()
    {
        Rooms.Clear();
        LogIn();
        OpenRoot();
        ToQuestScreen();
        var room = OwnRoom();
        var path = $"/rooms/{room.id}";
        int Reloads() => Server.Requests.Count(r => r.Method == "GET" && r.Path == path);
        RunUntil(() => Reloads() >= 1, "the first reload");
        int held;
        using (Server.HoldRequests())
        {
            held = Reloads() + 1;
            RunUntil(() => Reloads() == held, "a reload held");
            // Many intervals go by, inside the request's own time-out: the held one is the only one out.
            Host.StepSeconds(Rooms.ReloadInterval * 8);
            Assert.Equal(held, Reloads());
        }
        RunUntil(() => Reloads() == held + 1, "the next reload once the held one answered");

        Server.Inject(path, new Fault { ErrorType = "Error", ErrorMessage = "部屋を読めません" }, times: 1);
        RunUntil(() => Shown.Current is not null, "the reload's error dialog");
        var failedAt = Reloads();
        Host.StepSeconds(Rooms.ReloadInterval * 4);
        Assert.Equal(failedAt, Reloads());
        Shown.PressOk();
        RunUntil(() => StateName != "RoomUpdate", "the way out of the room");
        Host.StepSeconds(Rooms.ReloadInterval * 4);
        Assert.Equal(failedAt, Reloads());
    }
}
