/*
 * Drives the co-op quest screens through the handlers their buttons would call, then checks both
 * what the client shows and what the local server holds or was asked. The tests that need a screen
 * log in, open the root and navigate from there, with RunUntil waiting for each asynchronous
 * result before anything is asserted. Rooms is the server's room table and outlives a single test,
 * so these tests clear it before they create or list a room. Two tests hand their steps to an
 * ErrorSweep as callbacks, which share state through captured locals.
 */
using Platform;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The room screen's panels, stamp palette and guild call, against the local server.</summary>
public sealed partial class QuestRoadTests
{
    [Fact]
    public void A_random_room_shows_its_area_and_the_owners_panel_and_a_stamp_from_the_palette_shows_over_it()
    {
        Rooms.Clear();
        var me = LogIn();
        OpenRoot();
        ToQuestScreen();
        OwnRoom();
        var room = UI.Room;
        // The banner and the girl arrive some time after the room opens, so the checks below would
        // be too early without this wait.
        RunUntil(() => room.RoomArea.BannerShown && room.Members[0].GirlShown && room.Members[0].JobShown, "the banner, the girl and the job");
        Assert.True(room.RoomArea.External!.DropUpShown);
        Assert.False(room.RoomArea.External.MpZeroShown);
        Assert.Equal((me.user_id, true), (room.Members[0].UserId, room.Members[0].Filled));
        // The owner is alone in the fresh room, so the seats after the first have to read as
        // unfilled.
        Assert.All(room.Members.Skip(1), m => Assert.False(m.Filled));
        Assert.False(room.GuildCallShown);
        // The leader's affection heart (first rank) and the owner's class (bronze) come from the shared atlas.
        Assert.Equal((Vorel.UI.IconAtlas.AffectionIcon(0), Vorel.UI.IconAtlas.RankIcon(1)), (room.Members[0].HeartShown, room.Members[0].ClassShown));
        // The comparison above would also pass with null on both sides; these two checks make sure
        // that the icons were really found.
        Assert.NotNull(room.Members[0].HeartShown);
        Assert.NotNull(room.Members[0].ClassShown);

        room.OnStamp();
        var palette = Quest.QuestManager.UIFront!.StampList;
        Assert.True(palette.GameObject.ActiveSelf);
        // Eight stamps: the recent row of six (none used yet: the server's order), and three rows, the last with two.
        Assert.True(palette.RecentShown);
        // No stamp has a last-use time yet, so the recent row is simply the first six of the eight
        // in server order.
        Assert.Equal([1, 2, 3, 4, 5, 6], palette.Recent.Select(b => b.StampId));
        RunUntil(() => palette.VisibleRows.Count == 3, "the palette's rows");
        // Eight stamps at three to a row need three rows: 1 to 3, 4 to 6, then 7 and 8.
        Assert.Equal(3, palette.Scroll.ContentFillerInterface!.GetItemCount());
        var last = palette.VisibleRows[2];
        // The last row still has three buttons, and the one without a stamp is switched off. Its
        // StampId means nothing here, so the next check takes only the first two.
        Assert.Equal([true, true, false], last.Stamps.Select(b => b.GameObject.ActiveSelf));
        Assert.Equal([7, 8], last.Stamps.Take(2).Select(b => b.StampId));
        var row = palette.VisibleRows[0];
        Assert.Equal([1, 2, 3], row.Stamps.Select(b => b.StampId));
        RunUntil(() => row.Stamps.All(b => b.PictureShown), "the stamp pictures");
        // Two taps follow each other with no wait between them: stamp 2, then stamp 3. Only the
        // first may count, which is why 2 is expected in the saved id, over the panel and on the
        // server.
        palette.OnBtnStampListItem(row.Stamps[1]);
        palette.OnBtnStampListItem(row.Stamps[2]);
        Assert.Equal(2, S.RoomStampId);
        RunUntil(() => !palette.GameObject.ActiveSelf, "the palette closed");
        // The owner's own panel takes the owner's bubble at once.
        RunUntil(() => room.Members[0].ShownStamp is { StampId: 2, PictureShown: true }, "the stamp over the owner's panel");
        // The bubble over the panel is drawn locally, so only the server's own room record proves
        // that the stamp was sent.
        RunUntil(() => Rooms.With(Quest.QuestManager.Data!.Room!.id, r => r!.Members[0].StampTextureId) == 2, "the stamp on the server");
    }

    [Fact]
    public void The_room_areas_marks_tags_and_members_stand_clear_of_its_banner()
    {
        Rooms.Clear();
        LogIn();
        OpenRoot();
        ToQuestScreen();
        OwnRoom();
        var room = UI.Room;
        RunUntil(() => room.RoomArea.BannerShown && room.RoomArea.External!.DropUpShown, "the banner and the drop-up mark");
        // The condition is false for the first two checks and true on the third, which gives the
        // layout time to place the parts before they are measured.
        var frames = 0;
        RunUntil(() => ++frames > 2, "the layout settled");
        const string Area = "Quest/Base/Room/Area";
        var banner = WorldRect(GameObject.Find(Area + "/Fade/Banner")!);
        var parts = new List<GameObject> { GameObject.Find(Area + "/Schedule")! };
        // The "or" patterns belong to the name test and && binds tighter than ||, so a graphic is
        // taken if it is active and either sits directly under Tags or has one of the three names.
        // Hidden marks are left out because they can't cover anything.
        foreach (var part in GameObject.Find(Area)!.GetComponentsInChildren<Platform.UI.Graphic>())
            if (part.GameObject.ActiveInHierarchy && part.Transform.Parent?.GameObject.Name is "Tags" || part.GameObject.Name is "DropUp" or "MpZero" or "Team" && part.GameObject.ActiveInHierarchy)
                parts.Add(part.GameObject);
        // Without a drop-up mark and a tag in the list, the overlap loop could pass while having
        // measured little more than the schedule.
        Assert.Contains(parts, p => p.Name == "DropUp");
        Assert.Contains(parts, p => p.Transform.Parent?.GameObject.Name == "Tags");
        foreach (var part in parts)
            Assert.False(WorldRect(part).Overlaps(banner), $"{part.Name} covers the area's banner");
        // The whole area block is measured now, not just its banner, against each of the four
        // member panels.
        var block = WorldRect(GameObject.Find(Area)!);
        for (var i = 0; i < 4; i++)
            Assert.False(WorldRect(GameObject.Find($"Quest/Base/Room/Members/Member{i}")!).Overlaps(block), $"member {i} covers the area block");
        // The caution shows only for a quest with a hidden wave, so it is looked up while hidden.
        var caution = GameObject.Find("Quest/Base/Room")!.Transform.Find("Caution")!.GameObject;
        Assert.False(WorldRect(caution).Overlaps(WorldRect(GameObject.Find("Quest/Base/Room/Members")!)), "the caution covers the members");
    }

    /// <summary>
    /// Builds the upright box around a RectTransform in world space. Taking the minimum and maximum
    /// of the corners makes the result independent of their order, and world space lets parts with
    /// different parents be compared.
    /// </summary>
    private static Rect WorldRect(GameObject o)
    {
        var corners = ((RectTransform)o.Transform).GetWorldCorners();
        return Rect.MinMax(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
    }

    /// <summary>
    /// Position i in the times belongs to stamp i + 1, and 0 means never used. In the second case
    /// stamps 4, 2 and 7 lead with 90, 50 and 10; then 1, 3 and 5 fill the row in server order, and
    /// 6 drops out as the seventh.
    /// </summary>
    public static TheoryData<long[], int[]> RecentCases() => new()
    {
        // Never used: the server's order. Newest first, the unused after them in the server's order; six at most.
        { new long[] { 0, 0, 0, 0, 0, 0, 0 }, new[] { 1, 2, 3, 4, 5, 6 } },
        { new long[] { 0, 50, 0, 90, 0, 0, 10 }, new[] { 4, 2, 7, 1, 3, 5 } },
    };

    [Theory]
    [MemberData(nameof(RecentCases))]
    public void The_recent_row_orders_stamps_by_last_use_newest_first_keeping_the_servers_order_on_ties(long[] times, int[] expected)
    {
        // Ids start at 1 and follow the list order, so the lookup below can read a stamp's time at
        // id - 1.
        var stamps = times.Select((_, i) => new Model.Stamp { id = i + 1, texture_id = i + 1 }).ToList();
        Assert.Equal(expected, Quest.UI.StampList.RecentOf(stamps, id => times[id - 1]).Select(s => s.id));
    }

    /// <summary>
    /// Counts the messages in the guild document of the account with this key, read inside a store
    /// transaction. A document without a message array counts as 0. The account must exist already,
    /// so call it only after a login with the key.
    /// </summary>
    private static int GuildMessages(GameServer server, string key) =>
        server.Store.Transact(server.Store.FindAccount(key)!, s => s.Json(GuildRoutes.Document)["messages"] is System.Text.Json.Nodes.JsonArray a ? a.Count : 0);

    [Fact]
    public void A_friend_room_calls_the_guild_once_asked_and_confirms_only_what_the_server_took()
    {
        // NewRun sets both locals again for each run: the key lets the server check look up that
        // run's account, and the flag tells whether the call has been made.
        var key = "";
        var called = false;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                Rooms.Clear();
                StartNewRun();
                // A new key gives each run an account of its own, so a message stored in an
                // earlier run can't disturb the expected count of 0.
                key = Guid.NewGuid().ToString("N");
                LogIn(key);
                OpenRoot();
                ToQuestScreen();
                OwnRoom(friend: true);
                Assert.True(UI.Room.GuildCallShown);
                // Finished requires this flag, so a run can't end on a state seen before Start has
                // made the call.
                called = false;
            },
            Start = () =>
            {
                called = true;
                UI.Room.OnGuildMessage();
            },
            Include = r => r.Path.EndsWith("/guild_messages", StringComparison.Ordinal),
            Drive = () => { },
            Finished = () => called && (UI.Room.GuildCall == Quest.UI.Room.CallState.Failed || SceneFront.Instance?.Dialogs.Current?.Text == Quest.UI.Room.GuildCalledText),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The confirming text must not appear after any failure, but the stored count is
                // checked only for an error reply or a server error. The other kinds make no claim
                // about what the server kept.
                Assert.NotEqual(Quest.UI.Room.GuildCalledText, SceneFront.Instance?.Dialogs.Current?.Text);
                if (c.Kind is ErrorSweep.Kind.ErrorReply or ErrorSweep.Kind.ServerError) Assert.Equal(0, GuildMessages(Server, key));
            },
        };
        var cases = sweep.Run();
        // Shows that the sweep really met the guild call; with no such case its checks would have
        // proved nothing.
        Assert.Contains(cases, c => c.Path.EndsWith("/guild_messages", StringComparison.Ordinal));
        // The call names the quest and the room's number, and goes with the number.
        var room = Quest.QuestManager.Data!.Room!;
        // These checks read the room left open by the sweep's last run, and compare its message
        // with the request the server recorded.
        Assert.Contains("火竜討滅", UI.Room.PostMessage, StringComparison.Ordinal);
        Assert.Contains(room.number!, UI.Room.PostMessage, StringComparison.Ordinal);
        Assert.Contains(Server.Requests, r => r.Path.EndsWith("/guild_messages", StringComparison.Ordinal) && r.Body?["room_number"]?.GetValue<string>() == room.number
            && r.Body?["body"]?.GetValue<string>() == UI.Room.PostMessage);
    }

    [Fact]
    public void Each_failed_room_list_shows_its_dialog_and_lists_no_room()
    {
        // sawDialog remembers that an error dialog appeared at some point, since it is closed
        // again by the time Finished can hold. quiet counts the checks at rest on the deck list:
        // && stops early, so it rises only when the conditions before it hold, and the 61st such
        // check ends the run.
        var (sawDialog, quiet) = (false, 0);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                Rooms.Clear();
                // One room exists in every run, so an empty list after a failure can't be mistaken
                // for a server with nothing to offer.
                Rooms.Create(CoopQuest, 1, false, 1, new Rooms.Member { UserId = Stranger, Name = "遠くの魔剣使い", DeckSequence = 1 });
                StartNewRun();
                LogIn();
                OpenRoot();
                GameData.QuestRoom = 0;
                ToLobby();
                (sawDialog, quiet) = (false, 0);
            },
            Start = () => UI.DeckList.BtnGuestRandom(),
            Include = r => r.Path == "/rooms/filterings",
            Drive = () => sawDialog |= SceneFront.Instance?.Dialogs.Current is not null,
            // The stranger's room listed, or after the failure the deck list again, at rest.
            Finished = () => SceneFront.Instance?.Dialogs.Current is null && SceneFront.Instance?.Loading.IsActive != true
                && ((StateName == "RoomSelect" && Quest.QuestManager.Data!.SortRoomIds.Length == 1)
                    || (sawDialog && StateName == "DeckSelect" && ++quiet > 60)),
            Describe = () => $"state {StateName}, dialog {SceneFront.Instance?.Dialogs.Current?.Text}, quiet {quiet}",
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ =>
            {
                Assert.Null(Quest.QuestManager.Data?.RoomList);
                Assert.Empty(Quest.QuestManager.Data?.SortRoomIds ?? []);
            },
        };
        // The exact count fails if the sweep runs fewer or more failure cases for the room list
        // request than expected.
        Assert.Equal(4, sweep.Run().Count);
    }

    [Fact]
    public void The_room_lists_filter_keeps_one_saved_choice_asks_again_with_it_and_logs_nothing()
    {
        Rooms.Clear();
        Rooms.Create(CoopQuest, 1, false, 1, new Rooms.Member { UserId = Stranger, Name = "遠くの魔剣使い", DeckSequence = 1 });
        LogIn();
        OpenRoot();
        ToLobby();
        UI.DeckList.BtnGuestRandom();
        RunUntil(() => StateName == "RoomSelect" && Quest.QuestManager.Data!.SortRoomIds.Length == 1, "the stranger's room listed");
        // Opening the list has already sent a request, so this count is what tells the filter's
        // own request from it.
        var asked = Server.Requests.Count(r => r.Path == "/rooms/filterings");

        UI.RoomList.BtnAreaFilter();
        var dialog = Quest.QuestManager.UIFront!.AreaFilter;
        var story = dialog.Menu.Categories[0].Buttons.Single(b => b.FilterId == 1);
        dialog.Menu.BtnFilter(story);
        dialog.Menu.BtnSubmit();
        // The co-op area carries filter 3 only: with the main story chosen, no room is left.
        RunUntil(() => Server.Requests.Count(r => r.Path == "/rooms/filterings") > asked && StateName == "RoomSelect" && !dialog.GameObject.ActiveSelf, "the list asked again");
        // The earlier wait ends once the request is recorded, which can be before its reply has
        // replaced the listed ids.
        RunUntil(() => Quest.QuestManager.Data!.SortRoomIds.Length == 0, "the filtered list");
        var last = Server.Requests.Last(r => r.Path == "/rooms/filterings");
        // The newest request must carry the chosen filter and no other, and the next check finds
        // the same single choice saved on the client.
        Assert.Equal([1L], (last.Body?["area_filter_ids"] as System.Text.Json.Nodes.JsonArray)!.Select(v => v!.GetValue<long>()));
        Assert.Equal([1], SortMenuData.RoomAreaSort.filterIds);
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/logs/area_filter");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_guests_rematch_searches_the_rooms_of_her_battles_area_only_while_the_restart_option_is_on(bool restart)
    {
        Rooms.Clear();
        // The area comes from the server's master data, so the expected request follows the quest
        // and not a fixed number.
        var area = QuestProgress.AreaOfQuest(Server.MasterData(), CoopQuest)!.Int("id");
        LogIn();
        OpenRoot();
        // The option has to be set before the wake-up and the search that depend on it. It is
        // static game data, so the test sets it back to true at its end.
        GameData.RestartRooms = restart;
        // What the result's restart does for a guest of a room.
        BattleEngine.UI.BattleResult.WakeForRoom(new Model.RematchStatus { mode = "MultiGuest", battle_quest_id = CoopQuest, multi_battle_area_id = area }, "火竜討滅");
        // The searched quest's name and the guest flag are expected with the option on or off;
        // only the request and the area display differ.
        Assert.Equal(("表示中のクエスト：火竜討滅", true), (SceneParameter.data.quest.searchAreaName, SceneParameter.data.quest.guest));
        ShellEvents.TrySendEvent(SceneParameter.data.wakeup.Scene);
        RunUntil(() => Quest.QuestManager.Scene is { IsEnable: true } && StateName is "RoomSelect" or "DeckSelect", "the guest's quest screen");
        // The wake-up may stop at the deck list or go straight to the rooms, so the guest button
        // is pressed only in the first case.
        if (StateName == "DeckSelect") UI.DeckList.BtnGuestRandom();
        RunUntil(() => StateName == "RoomSelect" && Quest.QuestManager.Data!.RoomList is not null, "the room list");
        var asked = Server.Requests.Last(r => r.Path == "/rooms/filterings").Body?["area_ids"] as System.Text.Json.Nodes.JsonArray;
        // With the option on, the request names just the battle's area. With it off there is no
        // area_ids array, so the cast gives null and null is expected.
        Assert.Equal(restart ? [(long)area] : null, asked?.Select(v => v!.GetValue<long>()).ToArray());
        Assert.Equal(restart, UI.RoomList.AreaShown);
        GameData.RestartRooms = true;
    }
}
