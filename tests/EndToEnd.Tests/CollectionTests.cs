/*
 * Drives the collection book through its menu and cells as a player would, and checks both the
 * client's data and the server's stored records. Screen tests enter home, set the book's scene
 * parameters, send the scene key and wait on the name of the book's graph state before touching
 * the UI. Two tests skip the screens and post straight to the server to check its refusals. The
 * failure tests hand callbacks to an ErrorSweep, which starts fresh runs and checks what remains
 * after a failed request. Request counts are running totals within a test, so a later expectation
 * includes the earlier fetches.
 */
using System.Text.Json.Nodes;
using CollectionEngine;
using CollectionEngine.Task;
using Vorel;
using Vorel.TestServer;
using CollectionUI = CollectionEngine.UI;

namespace EndToEnd.Tests;

/// <summary>
/// The collection book against the local server: decks before each list, each list once per visit, the storage view's
/// marks sent in one move that the server keeps, the locks it refuses, and back to where the book was opened from.
/// </summary>
public sealed class CollectionTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Falls back to an empty string while the manager, its graph owner or a current state is
    /// missing, so a wait can compare names without a null check.
    /// </summary>
    private static string BookState => CollectionManager.Instance?.GetComponent<Platform.Graphs.GraphOwner>()?.CurrentRootStateName ?? "";

    /// <summary>Two girls of characters the player has not got, in no deck: free to go into the depot.</summary>
    private (int First, int Second) AddFreeGirls(string key)
    {
        var account = Server.Store.FindAccount(key)!;
        return Server.Store.Transact(account, s =>
        {
            // Base ids are compared rather than weapon ids, so another form of a girl the player
            // already has is not picked. The master's own id stands in where it has no base id.
            var owned = Armory.Weapons(s).OfType<JsonObject>().Select(w => w.Int("weapon_base_id")).ToHashSet();
            var masters = Server.MasterData()["weapons"]!.AsArray().OfType<JsonObject>()
                .Where(w => w.Bool("displayable") && w.Int("evolve_count") == 0 && !owned.Contains(w.Int("base_id", w.Int("id")))).Take(2).ToList();
            // Both girls are added in the same transaction, and the ids returned are those of the
            // player's new records, not of the masters. The indexing needs at least two matching
            // masters.
            return (Armory.AddWeapon(s, masters[0]).Int("id"), Armory.AddWeapon(s, masters[1]).Int("id"));
        });
    }

    /// <summary>
    /// The clone is taken inside the transaction, so the caller holds a snapshot that later moves
    /// do not alter. Call it again after a move to see the new place.
    /// </summary>
    private JsonObject StoredGirl(string key, int id) =>
        Server.Store.Transact(Server.Store.FindAccount(key)!, s => (JsonObject)Armory.Weapon(s, id)!.DeepClone());

    private void Open(SceneSendKey previous, CollectionType type, string state)
    {
        // The parameters go in before the scene is requested, since they tell the book which view
        // to open and where Back leads. The wait then asks for the state, the enabled scene and
        // the visible menu together, because the state name alone does not show that the menu can
        // be pressed.
        SceneParameter.data.collection.previous = previous;
        SceneParameter.data.collection.type = type;
        Go(SceneSendKey.Collection);
        RunUntil(() => BookState == state && CollectionManager.Scene!.IsEnable && CollectionManager.UI!.Menu.GameObject.ActiveSelf, "the book's " + state);
    }

    /// <summary>
    /// Rows without a WeaponUnit add nothing, and inactive items are skipped, so a partly filled
    /// last row yields only its visible cells.
    /// </summary>
    private static IEnumerable<CollectionUI.WeaponUnitItem> Cells =>
        CollectionManager.UI!.WeaponList.Rows.SelectMany(r => r.GetComponent<CollectionUI.WeaponUnit>()?.Items.Where(i => i.GameObject.ActiveSelf) ?? []);

    /// <summary>
    /// Maps a cell to the player's record through its base id. Single makes a missing or doubled
    /// girl fail here, and looking the cell up on each use avoids holding one from before a redraw.
    /// </summary>
    private static CollectionUI.WeaponUnitItem Cell(int userWeaponId) =>
        Cells.Single(c => CollectionManager.Data!.GetUserWeapon(c.BaseId)?.id == userWeaponId);

    private int Count(string path) => Server.Requests.Count(r => r.Path == path);

    [Fact]
    public void The_armory_moves_one_girl_in_and_another_out_in_one_request_the_server_keeps()
    {
        var key = Guid.NewGuid().ToString("N");
        EnterHome(key);
        var (first, second) = AddFreeGirls(key);
        Open(SceneSendKey.GameMenu, CollectionType.Weapon, "Weapon");
        var ui = CollectionManager.UI!;
        var data = CollectionManager.Data!;
        Assert.Equal(ShowAction.WeaponHeader, ui.Menu.Header);
        // The seven include the two girls just added, whose base ids were new to the player.
        Assert.Equal(7, data.UserWeaponBaseIds.Count);
        Assert.Null(ui.Message);
        Assert.Equal(0, ui.WeaponList.Top);
        // The decks come before the list.
        var paths = Server.Requests.Select(r => r.Path).ToList();
        Assert.True(paths.LastIndexOf("/user_decks") < paths.LastIndexOf("/user_weapons/with_depot_stored"));

        // The storage view: the notice moves the lists down; a girl in a deck is refused, a free one marked.
        ui.Menu.StorageButton();
        RunUntil(() => BookState == "Storage" && ui.Message == StorageAction.CautionText, "the storage view");
        Assert.Equal(StorageAction.StorageHeader, ui.Menu.Header);
        Assert.Equal(CollectionUI.UICanvas.MessageMargin, ui.WeaponList.Top);
        Assert.True(ui.BackgroundShown);
        // The backdrop covers the whole canvas, whatever the size of its picture.
        var canvasBox = ((Platform.RectTransform)ui.Background.RectTransform.Parent!).GetWorldCorners();
        var backdrop = ui.Background.RectTransform.GetWorldCorners();
        Assert.True(backdrop.Min(c => c.X) <= canvasBox.Min(c => c.X) + 0.5f && backdrop.Max(c => c.X) >= canvasBox.Max(c => c.X) - 0.5f
            && backdrop.Min(c => c.Y) <= canvasBox.Min(c => c.Y) + 0.5f && backdrop.Max(c => c.Y) >= canvasBox.Max(c => c.Y) - 0.5f,
            $"backdrop {string.Join(" ", backdrop)} inside canvas {string.Join(" ", canvasBox)}");
        // Girl 11 is in a deck: her cell shows the lock and the click leaves the list of marked
        // girls empty.
        Cell(11).OnClick();
        Assert.True(Cell(11).Parts.StorageLock);
        Assert.Empty(data.StorageWeapons);
        // The first girl is clicked once and stays marked. The second is clicked twice, which sets
        // and clears her mark, so the data for the request holds only the first.
        Cell(first).OnClick();
        Cell(second).OnClick();
        Cell(second).OnClick();
        data.GetApiData(out var ins, out var outs);
        Assert.Equal([first], ins);
        Assert.Empty(outs);

        ui.Menu.StorageButton();
        // The second armory fetch is part of the condition because the state can change before the
        // new list has arrived; the non-null list shows that the reply was taken in.
        RunUntil(() => BookState == "Weapon" && data.UserWeapons is not null && Count("/user_weapons/with_depot_stored") == 2, "the armory again");
        Assert.Equal(1, Count("/user_weapon_depots/bulk_update"));
        // The server's record is checked first, then the client's copy, which must come from the
        // refetched list.
        Assert.True(StoredGirl(key, first).Bool("in_depot"));
        Assert.True(data.GetUserWeapon(StoredGirl(key, first).Int("weapon_base_id"))!.in_depot);
        Assert.Null(ui.Message);

        // One out and one in: one request with one id each.
        ui.Menu.StorageButton();
        RunUntil(() => BookState == "Storage" && ui.Message is not null, "the storage view again");
        // The same click means opposite moves here: the first girl is in the depot and is marked
        // to leave, the second is outside and is marked to enter.
        Cell(first).OnClick();
        Cell(second).OnClick();
        ui.Menu.StorageButton();
        RunUntil(() => BookState == "Weapon" && Count("/user_weapons/with_depot_stored") == 3 && data.UserWeapons is not null, "the armory a third time");
        var move = Server.Requests.Last(r => r.Path == "/user_weapon_depots/bulk_update");
        // Comparing the whole array as text also fails on an extra or repeated id, not just on a
        // missing one.
        Assert.Equal($"[{second}]", move.Body!["in_ids"]!.ToJsonString());
        Assert.Equal($"[{first}]", move.Body["out_ids"]!.ToJsonString());
        Assert.False(StoredGirl(key, first).Bool("in_depot"));
        Assert.True(StoredGirl(key, second).Bool("in_depot"));

        // A submit without a changed mark sends nothing and fetches the armory again.
        ui.Menu.StorageButton();
        RunUntil(() => BookState == "Storage" && ui.Message is not null, "the storage view, nothing marked");
        ui.Menu.StorageButton();
        RunUntil(() => BookState == "Weapon" && Count("/user_weapons/with_depot_stored") == 4 && data.UserWeapons is not null, "the armory, nothing sent");
        // The total stays at two from the earlier submits, while the armory's fetch count has gone
        // up to four.
        Assert.Equal(2, Count("/user_weapon_depots/bulk_update"));

        // The soul book and back: the armory is redrawn, not fetched again.
        ui.Menu.JobButton();
        RunUntil(() => BookState == "Job" && CollectionManager.Scene!.IsEnable && ui.JobList.GameObject.ActiveSelf, "the soul book");
        Assert.Equal(ShowAction.JobHeader, ui.Menu.Header);
        Assert.False(ui.Menu.StorageShown);
        var jobs = MasterData.Jobs!.Count(j => j.displayable);
        // Adding four before dividing rounds up to whole rows of five: 11 souls give 15 / 5 = 3
        // rows, and 10 give 14 / 5 = 2.
        Assert.Equal((jobs + 4) / 5, data.SliceJobs.Count);
        ui.Menu.WeaponButton();
        RunUntil(() => BookState == "Weapon" && ui.WeaponList.GameObject.ActiveSelf, "the armory from the soul book");
        Assert.Equal(4, Count("/user_weapons/with_depot_stored"));

        Back();
        RunUntil(() => Shown == SceneSendKey.GameMenu, "the game menu");
        // Reaching the game menu is not the end of the visit; the book must also go to standby and
        // drop its list, so that the next visit fetches anew.
        RunUntil(() => BookState == "Standby" && data.UserWeapons is null, "the book's standby");
    }

    [Fact]
    public async Task The_server_refuses_a_move_of_a_girl_in_a_deck_collapsed_or_not_owned_and_keeps_every_place()
    {
        using var c = ServerClient.NewPlayer(Server);
        var (free, broken) = c.Stored(s =>
        {
            var masters = Server.MasterData()["weapons"]!.AsArray().OfType<JsonObject>().Where(w => w.Int("evolve_count") == 0).Skip(5).Take(2).ToList();
            var a = Armory.AddWeapon(s, masters[0]);
            var b = Armory.AddWeapon(s, masters[1]);
            // Zero lp makes this girl the collapsed one; the other stays free to move.
            b["lp"] = 0;
            return (a.Int("id"), b.Int("id"));
        });
        static JsonArray Ints(params int[] ids) => [.. ids.Select(i => (JsonNode)i)];
        // The cases are a girl in a deck, a collapsed one, a free one together with an unknown id,
        // an unknown id going out, and one girl going both ways. The arrays are built anew for
        // each case, since a JsonNode can have only one parent.
        foreach (var (ins, outs) in new[] { (Ints(11), Ints()), (Ints(broken), Ints()), (Ints(free, 99999), Ints()), (Ints(), Ints(99999)), (Ints(free), Ints(free)) })
        {
            var reply = await c.Post("/user_weapon_depots/bulk_update", new JsonObject { ["in_ids"] = ins, ["out_ids"] = outs });
            Assert.Equal("Error", reply["error_type"]?.GetValue<string>());
        }
        // The free girl is checked too: she was sent beside the unknown id 99999, so a request
        // applied in part would have left her in the depot.
        Assert.All(new[] { 11, free, broken }, id => Assert.False(c.Stored(s => Armory.Weapon(s, id)!.Bool("in_depot"))));
        // The same girl now goes in alone, with no out list at all, which shows that the refusals
        // came from the requests and not from her.
        var ok = await c.Post("/user_weapon_depots/bulk_update", new JsonObject { ["in_ids"] = Ints(free) });
        Assert.Null(ok["error_type"]);
        Assert.True(c.Stored(s => Armory.Weapon(s, free)!.Bool("in_depot")));
    }

    [Fact]
    public async Task A_refused_leader_update_leaves_the_leader_and_the_player_record_as_they_were()
    {
        using var c = ServerClient.NewPlayer(Server);
        // A valid change comes first, so the snapshot below is taken with a leader that this test
        // has set.
        Assert.Null((await c.Put("/my/leader_user_weapon", new JsonObject { ["user_weapon_id"] = 12, ["weapon_id"] = 1002 }))["error_type"]);
        // She owns the animated shrine dress, but it waits for her first evolution.
        c.Stored(s => Armory.Weapon(s, 11)!["weapon_costume_ids"] = new JsonArray(1, 3));
        // Both documents are kept as JSON text, because strings compare by content while JsonNode
        // objects would compare by reference.
        var before = c.Stored(s => (s.Json(HomeRoutes.Document)["leader"]!.ToJsonString(), s.Player.ToJsonString()));
        // In order: a girl not owned, girl 11 with the weapon id that was accepted for girl 12, a
        // costume id she does not hold, and one she holds but may not wear yet.
        foreach (var body in new[]
        {
            new JsonObject { ["user_weapon_id"] = 99999, ["weapon_id"] = 1001 },
            new JsonObject { ["user_weapon_id"] = 11, ["weapon_id"] = 1002 },
            new JsonObject { ["user_weapon_id"] = 11, ["weapon_costume_id"] = 424242 },
            new JsonObject { ["user_weapon_id"] = 11, ["weapon_costume_id"] = 3 },
        })
        {
            Assert.Equal("Error", (await c.Put("/my/leader_user_weapon", body))["error_type"]?.GetValue<string>());
            // Compared after each refusal, so a change is pinned to the body that caused it.
            Assert.Equal(before, c.Stored(s => (s.Json(HomeRoutes.Document)["leader"]!.ToJsonString(), s.Player.ToJsonString())));
        }
    }

    [Fact]
    public void A_drag_on_the_armory_scrolls_its_list_under_the_finger()
    {
        var key = Guid.NewGuid().ToString("N");
        EnterHome(key);
        // Every girl the player has not got: a list longer than the view.
        Server.Store.Transact(Server.Store.FindAccount(key)!, s =>
        {
            var owned = Armory.Weapons(s).OfType<JsonObject>().Select(w => w.Int("weapon_base_id")).ToHashSet();
            // HashSet.Add returns false for a base id already present, so the filter also records
            // what it lets through, and two masters with one base id add a single girl.
            foreach (var w in Server.MasterData()["weapons"]!.AsArray().OfType<JsonObject>()
                .Where(w => w.Bool("displayable") && w.Int("evolve_count") == 0 && owned.Add(w.Int("base_id", w.Int("id")))))
                Armory.AddWeapon(s, w);
            return 0;
        });
        Open(SceneSendKey.GameMenu, CollectionType.Weapon, "Weapon");
        const string List = "/Collection/Canvas/Lists/WeaponList";
        var list = CollectionManager.UI!.WeaponList.GameObject.GetComponent<ListScrollRect>()!;
        // The drag needs content to move, so the rows must exist before the finger goes down.
        RunUntil(() => list.Content!.ChildCount > 2, "the armory's rows");
        FingerDrag.ScrollsAlong(Host, list, List, new System.Numerics.Vector2(0, 200));
    }

    [Fact]
    public void A_link_without_a_view_opens_the_last_and_the_picture_book_goes_back_to_the_game_menu()
    {
        EnterHome();
        Open(SceneSendKey.GameMenu, CollectionType.Picture, "Picture");
        var ui = CollectionManager.UI!;
        Assert.Equal(ShowAction.PictureHeader, ui.Menu.Header);
        // Eight pictures in rows of three: (8 + 2) / 3 = 3, the last row holding two.
        Assert.Equal((8 + 2) / 3, CollectionManager.Data!.SlicePictures.Count);
        // The picture view loads on its own, without fetching the armory.
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/user_weapons/with_depot_stored");
        Back();
        RunUntil(() => Shown == SceneSendKey.GameMenu && BookState == "Standby", "the game menu");

        // The link names only the scene. The armory is expected although the visit before it
        // showed the pictures.
        Vorel.LinkTo.LinkManager.Action("Scene,Collection");
        RunUntil(() => BookState == "Weapon" && CollectionManager.Scene!.IsEnable && CollectionManager.UI!.Menu.GameObject.ActiveSelf, "the armory from a link");

        // The filter panel: a cancel keeps the setting, a confirm rebuilds the armory under kana labels.
        var sort = CollectionManager.Front!.WeaponSort;
        ui.Menu.SortButton();
        sort.Menu.OnSort(WeaponSearch.Order.Name);
        sort.Menu.OnCancel();
        // The panel holds a choice back until it is confirmed: Name was picked, yet after the
        // cancel the search still orders by Rank.
        Assert.Equal(WeaponSearch.Order.Rank, CollectionManager.Data!.WeaponSearch.order);
        RunUntil(() => !sort.GameObject.ActiveSelf, "the panel hidden after its cancel");
        ui.Menu.SortButton();
        sort.Menu.OnSort(WeaponSearch.Order.Name);
        sort.Menu.OnClose(false);
        // Separator rows carry the kana labels, so finding one shows that the list was regrouped
        // by name and not merely reordered.
        Assert.Contains(CollectionManager.Data.SliceWeapons, r => r.ViewKind == UnitData.Kind.Separator);
        RunUntil(() => !sort.GameObject.ActiveSelf, "the panel hidden after its confirm");

        // The soul menu: owned only, then back to all.
        ui.Menu.JobButton();
        RunUntil(() => BookState == "Job" && ui.JobList.GameObject.ActiveSelf, "the soul book");
        // Row lengths are summed because the souls are stored in rows; the sum counts souls
        // however they are split.
        var all = CollectionManager.Data.SliceJobs.Sum(r => r.Length);
        var jobMenu = CollectionManager.Front.JobMenu;
        ui.Menu.SortButton();
        jobMenu.OnPossess();
        jobMenu.OnClose(false);
        Assert.Equal(CollectionManager.Data.UserJobs!.Count, CollectionManager.Data.SliceJobs.Sum(r => r.Length));
        RunUntil(() => !jobMenu.GameObject.ActiveSelf, "the soul menu hidden");
        Assert.True(all >= CollectionManager.Data.UserJobs.Count);
        Back();
        // After entry by link, Back leads home and not to the game menu that opened the first
        // visit.
        RunUntil(() => Shown == SceneSendKey.Home, "home");
    }

    /// <summary>
    /// Pairs a request with the view that sends it. The decks go with the armory, which loads them
    /// before its own list.
    /// </summary>
    public static TheoryData<string, CollectionType> BookRequests => new()
    {
        { "/user_decks", CollectionType.Weapon }, { "/user_weapons/with_depot_stored", CollectionType.Weapon },
        { "/user_jobs", CollectionType.Job }, { "/user_pictures", CollectionType.Picture },
    };

    [Theory]
    [MemberData(nameof(BookRequests))]
    public void Each_failed_list_shows_its_dialog_stores_nothing_and_the_book_goes_back(string path, CollectionType type)
    {
        // A run may end with the book on a view or back at the game menu, so Finished accepts
        // both. There the state may be Standby, or empty when no book graph exists.
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                SceneParameter.data.collection.previous = SceneSendKey.GameMenu;
                SceneParameter.data.collection.type = type;
            },
            Start = () => Vorel.SceneManager.TrySendEvent(SceneSendKey.Collection),
            Include = r => r.Path == path,
            Finished = () => (BookState is "Weapon" or "Job" or "Picture" && CollectionManager.Scene?.IsEnable == true)
                || (Shown == SceneSendKey.GameMenu && BookState is "Standby" or ""),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                var data = CollectionManager.Data;
                // No collection data at all also counts as nothing stored, as the book may never
                // have been set up.
                Assert.True(data is null || (data.UserWeapons is null && data.UserJobs is null && data.UserPictures is null));
            },
        };
        // Expecting exactly this path also fails a sweep that met no matching request, which would
        // otherwise pass without testing anything.
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct());
    }

    [Fact]
    public void A_failed_move_shows_its_dialog_and_the_armory_shows_the_places_the_server_kept()
    {
        string? sweepKey = null;
        // Shared by the callbacks below: Drive sets it once a girl is marked, Finished requires
        // it, and NewRun clears it so that the next run marks again.
        var marked = false;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                sweepKey = Guid.NewGuid().ToString("N");
                EnterHome(sweepKey);
                AddFreeGirls(sweepKey);
                marked = false;
                SceneParameter.data.collection.previous = SceneSendKey.GameMenu;
                SceneParameter.data.collection.type = CollectionType.Weapon;
            },
            Start = () => Vorel.SceneManager.TrySendEvent(SceneSendKey.Collection),
            Include = r => r.Path == "/user_weapon_depots/bulk_update",
            Drive = () =>
            {
                // Drive can be called before the book exists or while its scene is disabled;
                // pressing anything then is skipped until a later call.
                if (CollectionManager.UI is not { } ui || CollectionManager.Scene?.IsEnable != true) return;
                // The flag keeps this from reopening the storage view once the move has been
                // submitted and the book is back on the armory.
                if (BookState == "Weapon" && !marked) ui.Menu.StorageButton();
                if (BookState == "Storage" && !marked && ui.Message is not null)
                {
                    // Takes the first cell without a lock, since a girl in a deck would leave
                    // nothing to send and no request to fail.
                    Cells.First(c => !c.Parts.StorageLock).OnClick();
                    marked = true;
                    ui.Menu.StorageButton();
                }
            },
            Finished = () => marked && BookState == "Weapon" && CollectionManager.Data?.UserWeapons is not null && CollectionManager.Scene?.IsEnable == true,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The girl marked is not stored as moved; the armory is fetched again after the dialog.
                Assert.All(CollectionManager.Data!.UserWeapons?.Values.ToList() ?? [], w => Assert.False(w.in_depot));
            },
        };
        Assert.Equal(["/user_weapon_depots/bulk_update"], sweep.Run().Select(c => c.Path).Distinct());
    }
}
