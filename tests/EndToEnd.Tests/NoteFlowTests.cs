using Model;
using Note;
using Platform;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The equipment memo screen against the test server: page operations, the detail panel, adding a page, each swept for failures.</summary>
public sealed class NoteFlowTests : ApiTest
{
    private const string PageTwo = "/user_deck_patterns/2";

    public NoteFlowTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private string _key = "";

    private NoteFSM Fsm => NoteManager.State!;
    private Note.UI.UIFront FrontUI => NoteManager.Front!;
    private Note.UI.Page PageUI => NoteManager.Base!.Page;

    private void Start(Action<PlayerState>? player = null)
    {
        SignIn(player);
        Open(1);
    }

    /// <summary>A new player signed in, with her record and the master data in the stores.</summary>
    private void SignIn(Action<PlayerState>? player = null)
    {
        _key = Guid.NewGuid().ToString("N");
        LogIn(_key);
        if (player is not null) Server.Store.Transact(Server.Store.FindAccount(_key)!, s => { player(s); return 0; });
        var my = Replies.Wait<MyData>(ApiCall.GetMyData);
        var master = Replies.Wait<MasterDataSet>(ApiCall.GetMasterData);
        RunUntil(() => my.IsDone && master.IsDone, "the player record and the master data");
        UserManager.SetMyData(my.Value!);
        MasterData.Set(master.Value!);
    }

    private void Open(int sequence)
    {
        var root = LoadStart(sequence);
        RunUntil(() => root.IsReady, "the memo data: " + string.Join(" | ", Log.Entries.Select(e => e.ToString())));
        root.SetEnable(true);
        RunUntil(() => InState("PageList"), "the page list");
    }

    /// <summary>The memo scene loaded (once) and its opening begun on the deck <paramref name="sequence"/>.</summary>
    private Note.NoteScene LoadStart(int sequence)
    {
        if (NoteManager.Scene is null)
        {
            Platform.SceneManager.LoadScene(NoteManager.SceneName, LoadSceneMode.Additive);
            RunUntil(() => NoteManager.Scene is not null, "the memo scene: " + string.Join(" | ", Log.Entries.Select(e => e.ToString())) + " loaded=" + (Host.Engine.Scenes.GetSceneByName("Note") is { IsLoaded: true }));
        }
        SceneParameter.data.note.sequence = sequence;
        SceneParameter.data.note.previousParty = new PartyParameter { sequence = sequence };
        var root = NoteManager.Scene!;
        root.LoadStart();
        return root;
    }

    private bool InState(string name) => Fsm.Owner!.CurrentRootStateName == name;

    private int[] ServerPage(int sequence, string field = "user_weapon_ids") => Server.Store.Transact(Server.Store.FindAccount(_key)!, s =>
        s.Json("party")["user_deck_patterns"]!.AsArray().Single(p => p!["sequence"]!.GetValue<int>() == sequence)![field]!.AsArray()
            .Select(n => n!.GetValue<int>()).ToArray());

    private string ServerPageName(int sequence) => Server.Store.Transact(Server.Store.FindAccount(_key)!, s =>
        s.Json("party")["user_deck_patterns"]!.AsArray().Single(p => p!["sequence"]!.GetValue<int>() == sequence)!["name"]!.GetValue<string>());

    private int[] ServerDeck(int sequence) => Server.Store.Transact(Server.Store.FindAccount(_key)!, s =>
        Armory.Deck(s, sequence)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray());

    private static int[] StorePage(int id) => [.. (UserData.FindUserDeckPatternById(id)!.user_weapons ?? []).Select(w => w?.id ?? 0)];

    private static int[] StoreDeck(int sequence) => [.. (UserData.FindUserDeckBySequence(sequence)!.user_weapons ?? []).Select(w => w?.id ?? 0)];

    /// <summary>The cell showing a page (0: the add cell), once the list has drawn it.</summary>
    private Note.UI.MemoParts Cell(int pageId)
    {
        RunUntil(() => Shown().Any(c => c.Id == pageId), $"the cell of page {pageId}: shown {string.Join(",", Shown().Select(c => c.Id))}");
        return Shown().First(c => c.Id == pageId);
    }

    /// <summary>The bound cells, top to bottom.</summary>
    private Note.UI.MemoParts[] Shown() =>
        [.. PageUI.MemoList.Where(c => c.GameObject.ActiveSelf).OrderByDescending(c => c.GameObject.RectTransform!.AnchoredPosition.Y)];

    private void Answer(bool yes)
    {
        RunUntil(() => FrontUI.Confirm.IsOpen, "the confirm popup");
        if (yes) FrontUI.Confirm.YesBtn();
        else FrontUI.Confirm.NoBtn();
    }

    private bool BackOnList() => InState("PageList") && !FrontUI.Confirm.IsOpen;

    [Fact]
    public void The_page_list_writes_clears_and_equips_pages_with_the_confirm_texts()
    {
        Start();
        // Three pages and the add cell; equip and clear only where the page holds girls.
        Assert.Equal(4, PageUI.Count);
        Assert.Equal([501, 502, 503, 0], Shown().Select(c => c.Id));
        Assert.True(Cell(501).EquipEnabled && Cell(501).ClearEnabled);
        Assert.False(Cell(502).EquipEnabled || Cell(502).ClearEnabled);
        Assert.Equal(4, NoteManager.Data!.NextDeckPatternSequence());

        // "No" sends nothing.
        Cell(502).WriteButton();
        RunUntil(() => FrontUI.Confirm.IsOpen, "the write popup");
        Assert.Equal("装備メモに書き込む", FrontUI.Confirm.TitleShown);
        Assert.Equal("装備リスト1の編成を\n装備メモ2に書き込みますか？", FrontUI.Confirm.MessageShown);
        Answer(false);
        Host.Step(10);
        Assert.DoesNotContain(Server.Requests, r => r.Path == PageTwo);

        Cell(502).WriteButton();
        Answer(true);
        RunUntil(() => BackOnList() && Server.Requests.Any(r => r.Path == PageTwo), "the write");
        Assert.Equal([11, 12, 13], ServerPage(2));
        Assert.Equal([21, 22, 23], ServerPage(2, "user_job_ids"));
        Assert.Equal([11, 12, 13], StorePage(502));
        Assert.True(Cell(502).ClearEnabled);

        // Clearing keeps the name and the number.
        Cell(502).ClearButton();
        RunUntil(() => FrontUI.Confirm.IsOpen, "the clear popup");
        Assert.Equal("「未登録」\nメモ内容を消去し白紙に戻しますか？", FrontUI.Confirm.MessageShown);
        Answer(true);
        RunUntil(() => BackOnList() && Server.Requests.Count(r => r.Path == PageTwo) == 2, "the clear");
        Assert.Equal([0, 0, 0], ServerPage(2));
        Assert.Equal("未登録", ServerPageName(2));
        Assert.False(Cell(502).EquipEnabled);

        // Page 1 onto deck 2: the deck takes the page's girls, on the server and in the store.
        Fsm.DeckSequence = 2;
        PageUI.Refresh();
        Cell(501).EquipButton();
        RunUntil(() => FrontUI.Confirm.IsOpen, "the equip popup");
        Assert.Equal("装備メモ1の内容を\n装備リスト2に装備しますか？", FrontUI.Confirm.MessageShown);
        Answer(true);
        RunUntil(() => BackOnList() && Server.Requests.Any(r => r.Path == "/user_decks/bulk_update"), "the equip");
        Assert.Equal([11, 13], ServerDeck(2).Where(id => id > 0));
        Assert.Equal(ServerDeck(2).Where(id => id > 0), StoreDeck(2).Where(id => id > 0));
        Assert.Equal("装備リスト2", PageUI.DeckEquip.Deck is { } d ? "装備リスト" + d.sequence : "");
    }

    [Fact]
    public void The_detail_fills_only_the_first_incomplete_slot_and_sends_its_changes_with_an_empty_name_as_unnamed()
    {
        Start();
        Cell(502).DetailButton();
        RunUntil(() => InState("DetailShow"), "the detail panel");
        var detail = FrontUI.Detail;
        Assert.False(detail.Partners[0].Pair.WeaponLocked);
        Assert.True(detail.Partners[1].Pair.WeaponLocked && detail.Partners[2].Pair.WeaponLocked);
        Assert.False(detail.EquipEnabled || detail.ClearEnabled);

        // Slot 1: girl 14 (master 1004) from the weapon list; she comes with the best free job.
        Fsm.PageWeaponIndex = 1;
        RunUntil(() => InState("DetailWeapons"), "the weapon list");
        Assert.Contains(1004, FrontUI.Weapons.Ids);
        // Her status overlay pages through the list as sorted: past the last back to the first, never before the first.
        var ids = FrontUI.Weapons.Ids;
        Assert.True(ids.Length >= 2, $"{ids.Length} girls");
        var (first, last) = (NoteData.GetUserWeapon(ids[0])!, NoteData.GetUserWeapon(ids[^1])!);
        Assert.Equal((ids[1], ids[0]), (Note.UI.WeaponList.ChangeWeaponStatus(ids, 1, first)!.weapon_id, Note.UI.WeaponList.ChangeWeaponStatus(ids, 1, last)!.weapon_id));
        Assert.Equal(ids[^2], Note.UI.WeaponList.ChangeWeaponStatus(ids, -1, last)!.weapon_id);
        Assert.Null(Note.UI.WeaponList.ChangeWeaponStatus(ids, -1, first));
        Assert.Null(Note.UI.WeaponList.ChangeWeaponStatus([], 1, first));
        // Equipped-first shows on its button's picture and is kept at once.
        var equip = SortMenuData.NoteWeaponSort.equip;
        Assert.Equal(equip ? "equip_sort_1" : "equip_sort_0", FrontUI.Weapons.EquipSortShown?.Name);
        FrontUI.Weapons.EquipSortButton();
        Assert.Equal((!equip, equip ? "equip_sort_0" : "equip_sort_1"), (SortMenuData.NoteWeaponSort.equip, FrontUI.Weapons.EquipSortShown?.Name));
        FrontUI.Weapons.EquipSortButton();
        Fsm.ChangeWeaponId = 1004;
        RunUntil(() => InState("DetailShow") && Fsm.ChangeWeaponId == 0, "the slot replacement");
        Assert.Equal([14, 0, 0], StorePage(502).Concat([0, 0, 0]).Take(3));
        Assert.False(detail.Partners[1].Pair.WeaponLocked);
        Assert.True(detail.Partners[2].Pair.WeaponLocked);

        // An empty name, typed with a line break, is sent as the unnamed page's name.
        detail.InputText("\n");
        Assert.Equal("", detail.TitleShown);
        detail.CloseButton();
        // The panel plays its hiding while the page is sent; a second tap then sends nothing more.
        Assert.True(detail.GameObject.ActiveSelf);
        detail.CloseButton();
        RunUntil(() => BackOnList() && Fsm.DetailPageId == 0 && !detail.GameObject.ActiveSelf, "the update after closing");
        var sent = Server.Requests.Where(r => r.Path.StartsWith(PageTwo, StringComparison.Ordinal)).Select(r => r.Path).ToArray();
        Assert.Equal([PageTwo, PageTwo + "/name"], sent);
        Assert.Equal(14, ServerPage(2)[0]);
        Assert.Equal("未登録", ServerPageName(2));
        Assert.Equal("未登録", UserData.FindUserDeckPatternById(502)!.name);

        // Closing without a change sends nothing (the girls' pictures may still be fetched).
        var before = Server.Requests.Count(ErrorSweep.IsApiRequest);
        Cell(503).DetailButton();
        RunUntil(() => InState("DetailShow"), "the second detail");
        detail.CloseButton();
        RunUntil(() => BackOnList() && Fsm.DetailPageId == 0, "the second close");
        Assert.Equal(before, Server.Requests.Count(ErrorSweep.IsApiRequest));
    }

    [Fact]
    public void The_memo_holds_each_picture_once_for_the_visit_shows_them_on_its_cards_and_gives_them_back_at_standby()
    {
        Start();
        var sort = NoteManager.Sort!;
        // The sort pop-ups stand on the sort canvas, shown with the screen and its own blocker down.
        Assert.True(sort.GameObject.ActiveSelf && sort.CameraObject.ActiveSelf && !sort.Receiver.ActiveSelf);
        Assert.True(FrontUI.CameraObject.ActiveSelf && NoteManager.Base!.CameraObject.ActiveSelf);
        Assert.Same(sort.Transform, sort.WeaponSort.Transform.Parent);
        Assert.Same(sort.Transform, sort.JobMenu.Transform.Parent);

        // The page cards: the girl's icon and her job's face.
        var pair = Cell(501).Pairs[0];
        RunUntil(() => pair.FaceShown && pair.JobFaceShown, "the page card's pictures");
        // Her type and element marks sit small at the icon's corners, whatever its size, leaving most of her icon in view.
        static System.Drawing.RectangleF Drawn(Platform.RectTransform rt)
        {
            var c = rt.GetWorldCorners();
            return System.Drawing.RectangleF.FromLTRB(Math.Min(c[0].X, c[2].X), Math.Min(c[0].Y, c[2].Y), Math.Max(c[0].X, c[2].X), Math.Max(c[0].Y, c[2].Y));
        }
        var (picture, type, element) = pair.Layout;
        var whole = Drawn(picture);
        var covered = 0f;
        foreach (var mark in new[] { Drawn(type), Drawn(element) })
        {
            Assert.True(whole.Contains(mark), $"{mark} outside {whole}");
            covered += mark.Width * mark.Height;
        }
        Assert.True(covered <= whole.Width * whole.Height / 4, $"the marks cover {covered} of {whole.Width * whole.Height}");
        var page = UserData.FindUserDeckPatternById(501)!;
        var (weapon, job) = (page.user_weapons![0]!, page.user_jobs![0]!);
        var icon = Asset.WeaponLoader.GetVorelTexture(new(Asset.WeaponLoader.Type.StandS, weapon.weapon_texture_id));
        Assert.Equal(1, icon.counter);

        // The detail: every stand and face of the page started at once, handed to the slots as they arrive.
        Cell(501).DetailButton();
        RunUntil(() => InState("DetailShow"), "the detail panel");
        var partner = FrontUI.Detail.Partners[0];
        RunUntil(() => partner.Finished, "the slot's pictures");
        Assert.True(partner.Pair.FaceShown && partner.Pair.StandShown);
        var asset = NoteManager.Asset!;
        Assert.NotNull(asset.GetGirlFace(weapon));
        Assert.NotNull(asset.GetJobStand(job));
        var face = Asset.WeaponLoader.GetVorelTexture(new(Asset.WeaponLoader.Type.StandM, weapon.weapon_texture_id));
        // Opened again, the page takes nothing more.
        FrontUI.Detail.Refresh();
        Assert.Equal((1, 1), (face.counter, icon.counter));

        // Leaving: the screen stands by, every picture goes back and the sort canvas hides.
        NoteManager.Scene!.SetEnable(false);
        RunUntil(() => InState("Standby"), "the standby");
        Assert.Equal((0, 0), (face.counter, icon.counter));
        Assert.Null(asset.GetGirlFace(weapon));
        Assert.Null(asset.GetJobStand(job));
        Assert.False(sort.GameObject.ActiveSelf || sort.CameraObject.ActiveSelf || FrontUI.CameraObject.ActiveSelf);
    }

    /// <summary>
    /// Every memo card that waits for a picture: while it is still loading the card shows its loading mark and is not
    /// finished (offered again later); once it has arrived it is taken at alpha 0 and fades in. The owner's per-frame
    /// offers are held back (its object hidden) so each step is seen.
    /// </summary>
    [Theory]
    [InlineData("slot")]
    [InlineData("page pair")]
    [InlineData("job cell")]
    public void A_picture_arriving_late_shows_the_loading_mark_then_fades_in(string card)
    {
        OpenSlotWeapons();
        Fsm.ChangeWeaponId = FrontUI.Weapons.Ids[0];
        RunUntil(() => InState("DetailShow") && Fsm.ChangeWeaponId == 0, "the slot replacement");
        var asset = NoteManager.Asset!;
        var page = UserData.FindUserDeckPatternById(502)!;
        var (weapon, job) = (page.user_weapons![0]!, page.user_jobs![0]!);

        Func<(bool Finished, bool Loading, bool Shown, float MaxAlpha, float MinAlpha)> offer;
        Func<bool> loaded;
        Platform.GameObject owner;
        switch (card)
        {
            case "slot":
            {
                var partner = FrontUI.Detail.Partners[0];
                owner = FrontUI.Detail.GameObject;
                owner.SetActive(false);
                asset.Clear();
                partner.Setup(job, weapon, null);
                Assert.False(partner.Finished);
                Assert.True(partner.Pair.FaceLoadingShown && partner.Pair.JobLoadingShown);
                asset.LoadDetailPatternQueue(page);
                loaded = () => asset.GetJobStand(job) is not null && asset.GetGirlFace(weapon) is not null;
                offer = () =>
                {
                    partner.UpdateImage(true);
                    return (partner.Finished, partner.Pair.FaceLoadingShown || partner.Pair.JobLoadingShown,
                        partner.Pair.FaceShown && partner.Pair.StandShown, Math.Max(partner.Pair.FaceAlpha, partner.Pair.StandAlpha), Math.Min(partner.Pair.FaceAlpha, partner.Pair.StandAlpha));
                };
                break;
            }
            case "page pair":
            {
                var pair = FrontUI.Detail.DeckScroll!.CenterCard!.Pairs[0];
                owner = pair.GameObject;
                owner.SetActive(false);
                asset.Clear();
                pair.Setup(job, weapon);
                Assert.False(pair.FaceShown || pair.JobFaceShown);
                loaded = () => asset.LoadJobFace(job).complete && asset.LoadWeaponIcon(weapon).complete;
                offer = () =>
                {
                    pair.UpdateJobImage(true);
                    pair.UpdateWeaponImage(true);
                    return (true, false, pair.FaceShown && pair.JobFaceShown && pair.TypeIconShown, Math.Max(pair.JobAlpha, pair.WeaponAlpha), Math.Min(pair.JobAlpha, pair.WeaponAlpha));
                };
                break;
            }
            default:
            {
                Fsm.PageJobIndex = 1;
                RunUntil(() => InState("DetailJobs"), "the job list");
                var jobs = FrontUI.Jobs;
                RunUntil(() => jobs.ReuseScroll.ListItems.Any(i => i.GameObject.ActiveSelf), "the first row");
                var row = jobs.ReuseScroll.ListItems.Select(i => i.GameObject.GetComponent<Note.UI.JobSet>()!).First(r => r.GameObject.ActiveSelf);
                owner = jobs.GameObject;
                owner.SetActive(false);
                asset.Clear();
                row.UpdateItem(0);
                var cells = row.Jobs.Where(c => c.GameObject.ActiveSelf).ToArray();
                Assert.NotEmpty(cells);
                row.UpdateImage(true);
                Assert.False(row.Finished);
                Assert.All(cells, c => Assert.True(c.Cell.StandLoading!.ActiveSelf && !c.Cell.StandImage!.Enabled));
                loaded = () => cells.All(c => asset.GetJobStand(c.Job!) is not null);
                offer = () =>
                {
                    row.UpdateImage(true);
                    return (row.Finished, cells.Any(c => c.Cell.StandLoading!.ActiveSelf), cells.All(c => c.Cell.StandImage!.Enabled),
                        cells.Max(c => c.Cell.StandImage!.Color.A), cells.Min(c => c.Cell.StandImage!.Color.A));
                };
                break;
            }
        }

        RunUntil(loaded, "the late pictures");
        var arrived = offer();
        Assert.Equal((true, false, true, 0f, 0f), arrived);
        owner.SetActive(true);
        RunUntil(() => offer().MinAlpha >= 1f, "the fade to the picture");
    }

    [Fact]
    public void A_page_is_added_for_diamonds_and_too_few_diamonds_send_nothing()
    {
        Start();
        Cell(0).AdditionButton();
        RunUntil(() => FrontUI.Confirm.IsOpen, "the addition popup");
        Assert.Equal("【ダイヤ×50】で4枚目の装備メモを追加しますか？", FrontUI.Confirm.MessageShown);
        Answer(true);
        // The popup plays its closing before the answer goes out; a second tap meanwhile does not change it.
        Assert.True(FrontUI.Confirm.IsOpen);
        FrontUI.Confirm.NoBtn();
        RunUntil(() => BackOnList() && PageUI.Count == 5, "the new page");
        var confirm = Assert.Single(Server.Requests, r => r.Path == "/user_deck_pattern_unlock/confirm");
        Assert.Single(Server.Requests, r => r.Path == "/user_deck_pattern_unlock/execute");
        Assert.Equal(100, UserManager.Diamond);
        Assert.Equal(4, UserData.UserDeckPatterns.Max(p => p!.sequence));

        UserManager.SetDeckPatternUnlockResult(new DeckPatternUnlockResult { diamond_amount = 10 });
        Cell(0).AdditionButton();
        Host.Step(10);
        Assert.False(FrontUI.Confirm.IsOpen);
        Assert.Single(Server.Requests, r => r.Path == "/user_deck_pattern_unlock/confirm");
        _ = confirm;
    }

    /// <summary>The player holds <paramref name="pages"/> empty pages named by their number, of at most <paramref name="maximum"/>.</summary>
    private static Action<PlayerState> Pages(int pages, int maximum) => s => PartyRoutes.SetPatterns(s, pages, maximum);

    private void ScrollToEnd()
    {
        // The list's own start-of-list reset runs on its first frames after a setup.
        Host.Step(2);
        PageUI.ReuseScroll.ScrollView!.SetDragAmount(0, 1);
        Host.Step(3);
    }

    [Theory]
    [InlineData(3, 10, 4, true)]
    [InlineData(3, 3, 3, false)]
    [InlineData(0, 10, 1, true)]
    [InlineData(10, 10, 10, false)]
    [InlineData(14, 20, 15, true)]
    public void The_page_list_holds_a_cell_per_page_and_the_add_cell_below_the_maximum(int pages, int maximum, int cells, bool addCell)
    {
        Start(Pages(pages, maximum));
        Assert.Equal(cells, PageUI.Count);
        Assert.Equal(cells, Note.UI.Page.CellCount(pages, NoteManager.Data!.MaximumDeckPattern));
        var top = Shown();
        Assert.Equal(pages > 0 ? 601 : 0, top[0].Id);
        // The list's end: the last page, then the add cell while more may be held.
        ScrollToEnd();
        var ids = Shown().Select(c => c.Id).ToArray();
        int[] tail = addCell ? (pages > 0 ? [600 + pages, 0] : [0]) : [600 + pages];
        Assert.Equal(tail, ids[^tail.Length..]);
        Assert.DoesNotContain(ids, id => id < 0 || (id > 0 && (id < 601 || id > 600 + pages)));
    }

    [Fact]
    public void A_page_past_the_screen_is_reached_by_scrolling_and_opened_and_the_last_page_bought_closes_the_add_cell()
    {
        Start(Pages(9, 10));
        // Nine pages of 160 points each do not fit: the last ones have no bound cell until the list scrolls.
        Assert.DoesNotContain(Shown(), c => c.Id == 609);
        ScrollToEnd();
        Cell(609).DetailButton();
        RunUntil(() => InState("DetailShow"), "the ninth page's detail");
        Assert.Equal("メモ9", FrontUI.Detail.TitleShown);
        FrontUI.Detail.CloseButton();
        RunUntil(() => BackOnList() && Fsm.DetailPageId == 0, "back on the list");

        // The tenth page is the last allowed: it takes the add cell's place and the list ends with it.
        Cell(0).AdditionButton();
        Answer(true);
        RunUntil(() => BackOnList() && Server.Requests.Any(r => r.Path == "/user_deck_patterns"), "the new page");
        Assert.True(NoteManager.Data!.MaximumDeckPattern);
        Assert.Equal(10, PageUI.Count);
        var added = Cell(610);
        Assert.Equal(("10", "未登録"), (added.NumberShown, added.Title));
        ScrollToEnd();
        Assert.Equal(610, Shown()[^1].Id);
        Assert.DoesNotContain(Shown(), c => c.Id == 0);
        Assert.Equal(10, Server.Store.Transact(Server.Store.FindAccount(_key)!, s => s.Json("party")["user_deck_patterns"]!.AsArray().Count));
    }

    [Fact]
    public void A_finger_drawn_up_the_page_list_brings_the_last_page_into_view()
    {
        Start(Pages(9, 10));
        Host.Step(2);
        Assert.DoesNotContain(Shown(), c => c.Id == 609);
        const string List = "/Note/Base/Page/List";
        var view = PageUI.ReuseScroll.ScrollView!;
        var start = view.Content!.AnchoredPosition.Y;
        var followed = 0f;
        FingerDrag.Across(Host, List, new System.Numerics.Vector2(0, 600), 40, () => followed = view.Content.AnchoredPosition.Y - start);
        Assert.True(followed > 200, $"half-way the list moved {followed} of the finger's 300");
        RunUntil(() => Shown().Any(c => c.Id == 609), "the last page in view: shown " + string.Join(",", Shown().Select(c => c.Id)));
    }

    [Fact]
    public void A_page_bought_whose_list_then_fails_keeps_the_list_as_it_was_and_shows_the_error()
    {
        Start();
        // The screen is filled: the next list request is the one after the purchase.
        Server.Inject("/user_deck_patterns", ErrorSweep.FaultFor(ErrorSweep.Kind.ErrorReply, "/user_deck_patterns"));
        Cell(0).AdditionButton();
        Answer(true);
        RunUntil(() => SceneFront.Instance?.Dialogs?.Current is not null, "the error dialog");
        SceneFront.Instance!.Dialogs!.PressOk();
        RunUntil(BackOnList, "back on the list");
        Host.Step(5);
        // The refused reply is not stored: three pages and the add cell, the diamonds as the purchase left them.
        Assert.Equal((3, 4), (UserData.UserDeckPatterns.Length, PageUI.Count));
        Assert.Equal([501, 502, 503, 0], Shown().Select(c => c.Id));
        Assert.Equal(100, UserManager.Diamond);
    }

    private ErrorSweep Sweep(Action operation, Func<RecordedRequest, bool> include, Action<ErrorSweep.Case> nothingStored) => new(() => Host, Server)
    {
        NewRun = StartNewRun,
        Start = () =>
        {
            Start();
            Server.ClearLog();
            operation();
        },
        Include = include,
        Finished = () => BackOnList() && Fsm.DetailPageId == 0,
        Dialogs = () => SceneFront.Instance?.Dialogs,
        NothingStored = c =>
        {
            Host.Step(5);
            nothingStored(c);
        },
    };

    [Fact]
    public void Each_failure_of_the_opening_page_list_shows_its_dialog_and_goes_back_to_the_party_screen_with_no_pages()
    {
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                SignIn();
            },
            Start = () => LoadStart(1),
            Include = r => r.Path == "/user_deck_patterns",
            // Shown once its data is in, as the party screen does.
            Drive = () =>
            {
                if (NoteManager.Scene is { IsReady: true, IsShown: false } root) root.SetEnable(true);
            },
            Finished = () => (NoteManager.Scene is { IsShown: true } && InState("PageList")) || ShellEvents.SentEvents.Contains(SceneSendKey.Party),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ =>
            {
                Assert.Empty(UserData.UserDeckPatterns);
                Assert.False(NoteManager.Scene?.IsShown == true, "the memo screen shown without its pages");
            },
        };
        Assert.Equal(["/user_deck_patterns"], sweep.Run().Select(c => c.Path).Distinct());
    }

    [Fact]
    public void Each_failure_of_the_skill_categories_the_weapon_sort_asks_for_shows_its_dialog_and_keeps_none()
    {
        var (sawDialog, quiet) = (false, 0);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                OpenSlotWeapons();
                (sawDialog, quiet) = (false, 0);
            },
            // The weapon list's sort sheet: its opening refreshes the categories its skill filter reads.
            Start = () => FrontUI.Weapons.SortButton(),
            Include = r => r.Path.StartsWith("/user_skill_categories/", StringComparison.Ordinal),
            Drive = () => sawDialog |= SceneFront.Instance?.Dialogs.Current is not null,
            // The categories in, or the failure told and nothing more coming (the fetch waits 2 s after the update).
            Finished = () => UserData.UserSkillCategories.Count > 0
                || (sawDialog && SceneFront.Instance?.Dialogs.Current is null && ++quiet > 60 * 3),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => Assert.Empty(UserData.UserSkillCategories),
        };
        Assert.Equal(["/user_skill_categories/update", "/user_skill_categories/"], sweep.Run().Select(c => c.Path).Distinct());
    }

    [Theory]
    [InlineData("write")]
    [InlineData("equip")]
    [InlineData("add")]
    public void Each_failure_of_a_page_operation_shows_its_dialog_and_leaves_pages_and_decks_as_they_were(string operation)
    {
        var cases = operation switch
        {
            "write" => Sweep(() => { Cell(502).WriteButton(); Answer(true); }, r => r.Path == PageTwo,
                _ => Assert.Equal([0, 0, 0], StorePage(502))).Run(),
            "equip" => Sweep(() => { Fsm.DeckSequence = 2; Cell(501).EquipButton(); Answer(true); }, r => r.Path == "/user_decks/bulk_update",
                _ => Assert.Equal([14, 15, 0], StoreDeck(2))).Run(),
            _ => Sweep(() => { Cell(0).AdditionButton(); Answer(true); }, r => r.Path.StartsWith("/user_deck_pattern_unlock/", StringComparison.Ordinal),
                _ => Assert.Equal((3, 4), (UserData.UserDeckPatterns.Length, PageUI.Count))).Run(),
        };
        Assert.NotEmpty(cases);
        if (operation == "add") Assert.Contains(cases, c => c.Path == "/user_deck_pattern_unlock/execute");
    }

    [Fact]
    public void Each_failure_of_the_detail_update_puts_the_page_and_the_decks_back()
    {
        var sweep = Sweep(() =>
        {
            Cell(502).DetailButton();
            RunUntil(() => InState("DetailShow"), "the detail panel");
            Fsm.PageWeaponIndex = 1;
            RunUntil(() => InState("DetailWeapons"), "the weapon list");
            Fsm.ChangeWeaponId = 1004;
            RunUntil(() => InState("DetailShow") && Fsm.ChangeWeaponId == 0, "the replacement");
            FrontUI.Detail.InputText("前衛");
            FrontUI.Detail.CloseButton();
        }, r => r.Path.StartsWith(PageTwo, StringComparison.Ordinal), c =>
        {
            // The slots were accepted before a refused rename, and are kept; the name never is.
            Assert.Equal(c.Path == PageTwo ? [0, 0, 0] : [14, 0, 0], StorePage(502).Concat([0, 0, 0]).Take(3));
            Assert.Equal("未登録", UserData.FindUserDeckPatternById(502)!.name);
        }).Run();
        Assert.Equal([PageTwo, PageTwo + "/name"], sweep.Select(c => c.Path).Distinct());
    }

    // A third, empty deck, so the carousel turns through more than two.
    private static void ThirdDeck(PlayerState s) => Armory.Decks(s).Add(new System.Text.Json.Nodes.JsonObject
    {
        ["id"] = 33, ["sequence"] = 3, ["deck_type"] = 1, ["name"] = "第3部隊",
        ["user_weapon_ids"] = new System.Text.Json.Nodes.JsonArray(0, 0, 0),
        ["user_job_ids"] = new System.Text.Json.Nodes.JsonArray(0, 0, 0),
        ["user_picture_ids"] = new System.Text.Json.Nodes.JsonArray(0, 0, 0),
    });

    private Note.UI.MemoDetail OpenDetail(int pageId)
    {
        Cell(pageId).DetailButton();
        RunUntil(() => InState("DetailShow"), "the detail panel");
        // The panel's opening plays out before a finger meets it.
        Host.StepSeconds(1);
        return FrontUI.Detail;
    }

    // A finger on the deck area: pressed, past the kit's drag threshold, then dragged by dx and lifted.
    private void SwipeDecks(float dx)
    {
        var drag = (RectTransform)FrontUI.Detail.DeckScroll!.Transform.Parent!;
        var from = new System.Numerics.Vector2(drag.Position.X, drag.Position.Y);
        var start = from + new System.Numerics.Vector2(MathF.Sign(dx) * 5, 0);
        Touch(from, true);
        Touch(start, true);
        for (var i = 1; i <= 60; i++) Touch(start + new System.Numerics.Vector2(dx * i / 60, 0), true);
        Touch(start + new System.Numerics.Vector2(dx, 0), false);
    }

    private void Touch(System.Numerics.Vector2 at, bool held)
    {
        Host.Engine.Input.Feed(at, held);
        Host.Step();
    }

    // At rest: a fling has slowed, its glide has ended and nothing moves any more.
    private void Settle(Note.UI.DeckScroll scroll)
    {
        Host.Step(3);
        RunUntil(() => !scroll.ScrollRect.IsPlaying && !scroll.ScrollRect.IsDrag && MathF.Abs(scroll.ScrollRect.ScrollVelocity) < 0.01f, "the carousel at rest");
    }

    [Fact]
    public void The_deck_carousel_rests_on_a_whole_card_after_a_swipe_or_an_arrow_and_that_card_chooses_the_deck()
    {
        Start(ThirdDeck);
        var detail = OpenDetail(501);
        Assert.Equal([1, 2, 3], detail.DeckScroll!.Sequences);
        const float Pitch = 440;
        // Swipe (screen units) → the card it rests on (0 the first, negative forward) and the deck chosen; the carousel
        // turns round, so going back from deck 1 is deck 3. A swipe over 40 units moves on, a shorter one returns, and one
        // past a whole card moves on from the card it passed.
        (float Swipe, int Card, int Deck)[] cases = [(-30, 0, 1), (-38, 0, 1), (-45, -1, 2), (45, 1, 3), (-250, -1, 2), (250, 1, 3), (-460, -2, 3)];
        foreach (var (swipe, card, deck) in cases)
        {
            Fsm.DeckSequence = 1;
            detail.Setup(detail.DeckPattern);
            var scroll = detail.DeckScroll!;
            Host.Step(2);
            SwipeDecks(swipe);
            Settle(scroll);
            Assert.True(MathF.Abs(scroll.ScrollRect.ScrollPosition - card * Pitch) < 0.5f, $"swipe {swipe}: at {scroll.ScrollRect.ScrollPosition}");
            Assert.Equal((swipe, deck), (swipe, Fsm.DeckSequence));
            Assert.Equal(deck, scroll.CenterCard?.Deck?.sequence);
        }

        // The arrows glide one card each way; a second tap in the same frame is not a second card.
        Fsm.DeckSequence = 1;
        detail.Setup(detail.DeckPattern);
        Host.Step(2);
        detail.BtnNextDeck();
        detail.BtnNextDeck();
        Settle(detail.DeckScroll!);
        Assert.Equal(2, Fsm.DeckSequence);
        detail.BtnPrevDeck();
        Settle(detail.DeckScroll!);
        detail.BtnPrevDeck();
        Settle(detail.DeckScroll!);
        Assert.Equal(3, Fsm.DeckSequence);
    }

    [Fact]
    public void Turning_the_carousel_tests_the_equip_button_against_the_deck_at_rest_and_its_pictures_follow()
    {
        Start(ThirdDeck);
        var detail = OpenDetail(501);
        Assert.True(detail.EquipEnabled && detail.ClearEnabled);
        Assert.Equal(("memo_detail_equip_1", "memo_detail_clear_1"), (detail.EquipSpriteShown?.Name, detail.ClearSpriteShown?.Name));
        // A girl of deck 2 out hunting: the page cannot go onto that deck, and can onto the empty deck 3.
        NoteData.GetUserDeck(2)!.user_weapons![0]!.hunting = true;
        detail.BtnNextDeck();
        Settle(detail.DeckScroll!);
        Assert.Equal(2, Fsm.DeckSequence);
        Assert.False(detail.EquipEnabled);
        Assert.Equal("memo_detail_equip_0", detail.EquipSpriteShown?.Name);
        detail.BtnNextDeck();
        Settle(detail.DeckScroll!);
        Assert.Equal(3, Fsm.DeckSequence);
        Assert.True(detail.EquipEnabled);
        Assert.Equal("memo_detail_equip_1", detail.EquipSpriteShown?.Name);
        // The page cells show the same two pictures: page 2 is empty, page 1 is not.
        Assert.Equal(("memo_equip_0", "memo_clear_0"), (Cell(502).EquipSpriteShown?.Name, Cell(502).ClearSpriteShown?.Name));
        Assert.Equal("memo_clear_1", Cell(501).ClearSpriteShown?.Name);
    }

    [Fact]
    public void The_page_is_written_from_and_equipped_onto_the_deck_the_carousel_rests_on_once_the_server_accepts()
    {
        Start(ThirdDeck);
        // Page 1 onto deck 3, turned to backwards from deck 1.
        var detail = OpenDetail(501);
        detail.BtnPrevDeck();
        Settle(detail.DeckScroll!);
        Assert.Equal(3, Fsm.DeckSequence);
        detail.EquipButton();
        RunUntil(() => FrontUI.Confirm.IsOpen, "the equip popup");
        Assert.Equal("装備メモ1の内容を\n装備リスト3に装備しますか？", FrontUI.Confirm.MessageShown);
        Answer(true);
        RunUntil(() => Fsm.ChangeUserDeck && !FrontUI.Confirm.IsOpen, "the equip in the store");
        // The carousel's card shows the deck as it now stands; nothing is sent before the panel closes.
        Assert.Equal([11, 13, 0], detail.DeckScroll!.CenterCard!.Deck!.user_weapons!.Select(w => w?.id ?? 0).Concat([0, 0, 0]).Take(3));
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/user_decks/bulk_update");
        detail.CloseButton();
        RunUntil(() => BackOnList() && Fsm.DetailPageId == 0, "the update after closing");
        Assert.Equal([11, 13], ServerDeck(3).Where(id => id > 0));
        Assert.Equal(ServerDeck(3).Where(id => id > 0), StoreDeck(3).Where(id => id > 0));
        // The list comes back on the deck the carousel chose.
        Assert.Equal(3, PageUI.DeckEquip.Deck?.sequence);

        // Deck 2 written into page 2 from the carousel, sent on closing.
        Fsm.DeckSequence = 1;
        detail = OpenDetail(502);
        detail.BtnNextDeck();
        Settle(detail.DeckScroll!);
        detail.WriteButton();
        RunUntil(() => FrontUI.Confirm.IsOpen, "the write popup");
        Assert.Equal("装備リスト2の編成を\n装備メモ2に書き込みますか？", FrontUI.Confirm.MessageShown);
        Answer(true);
        RunUntil(() => Fsm.UpdatePageId == 502 && !FrontUI.Confirm.IsOpen, "the write in the store");
        detail.CloseButton();
        RunUntil(() => BackOnList() && Fsm.DetailPageId == 0, "the second update");
        Assert.Equal([14, 15, 0], ServerPage(2));
        Assert.Equal([14, 15, 0], StorePage(502).Concat([0, 0, 0]).Take(3));
    }

    [Fact]
    public void A_refused_equip_from_the_carousel_puts_the_decks_back_as_they_were_at_the_opening()
    {
        var cases = Sweep(() =>
        {
            var detail = OpenDetail(501);
            detail.BtnNextDeck();
            Settle(detail.DeckScroll!);
            detail.EquipButton();
            Answer(true);
            RunUntil(() => Fsm.ChangeUserDeck && !FrontUI.Confirm.IsOpen, "the equip in the store");
            detail.CloseButton();
        }, r => r.Path == "/user_decks/bulk_update", _ =>
        {
            Assert.Equal([14, 15, 0], StoreDeck(2));
            Assert.Equal([11, 12, 13], StoreDeck(1));
        }).Run();
        Assert.Equal(["/user_decks/bulk_update"], cases.Select(c => c.Path).Distinct());
    }

    [Fact]
    public void The_slots_page_her_status_through_the_page_girls_and_a_hold_opens_the_girls_status_or_the_jobs_detail()
    {
        Start();
        // An empty page: no frame, the change mark on the first slot only, no girl to page through, and a hold opens nothing.
        var detail = OpenDetail(502);
        Assert.Equal((false, true), (detail.Partners[0].Pair.PartnerShown, detail.Partners[0].Pair.ChangeShown));
        Assert.Equal((false, false), (detail.Partners[1].Pair.PartnerShown, detail.Partners[1].Pair.ChangeShown));
        Assert.Empty(detail.StatusWeapons.OfType<UserWeapon>());
        var before = Server.Requests.Count(ErrorSweep.IsApiRequest);
        detail.Partners[0].Pair.OnWeaponLongPressAction();
        detail.Partners[0].Pair.OnJobLongPressAction();
        Host.Step(30);
        Assert.Equal(before, Server.Requests.Count(ErrorSweep.IsApiRequest));
        Assert.DoesNotContain(Log.Entries, e => e.Message.StartsWith("Job detail: ", StringComparison.Ordinal));

        detail = OpenDetailAfterClose(501);
        // Two complete slots and the third open: its entry is the empty slot the overlay pages over.
        var weapons = detail.StatusWeapons;
        Assert.Equal([11, 13, 0], weapons.Select(w => w?.id ?? 0));
        Assert.Equal([true, true, false], detail.Partners.Select(p => p.Pair.PartnerShown));
        Assert.Equal([false, false, true], detail.Partners.Select(p => p.Pair.ChangeShown));
        var (first, second) = (weapons[0]!, weapons[1]!);
        var stranger = new UserWeapon { id = 99, weapon_base_id = -1 };
        // (list, step, from) → the girl shown next: forward wraps, back from the first keeps her (none), an unknown girl
        // counts from before the first, the empty slot or an empty list gives none.
        (IReadOnlyList<UserWeapon?> List, int Step, UserWeapon From, int Expected)[] cases =
        [
            (weapons, 1, first, 13), (weapons, 1, second, 0), (weapons, 2, second, 11), (weapons, -1, second, 11),
            (weapons, -1, first, 0), (weapons, 1, stranger, 11), ([], 1, first, 0),
        ];
        foreach (var (list, step, from, expected) in cases)
            Assert.Equal((step, from.id, expected), (step, from.id, Note.UI.MemoDetail.ChangeWeaponStatus(list, step, from)?.id ?? 0));
        Assert.Equal(13, detail.Partners[0].StatusChange!(1, first)?.id);

        // A hold on the second slot's girl opens her status overlay; on its job, the job's detail.
        detail.Partners[1].Pair.OnWeaponLongPressAction();
        RunUntil(() => Server.Requests.Any(r => r.Path == "/user_weapons/13/detail"), "her status");
        detail.Partners[1].Pair.OnJobLongPressAction();
        RunUntil(() => Log.Entries.Any(e => e.Message.StartsWith("Job detail: ", StringComparison.Ordinal)), "the job's detail");
    }

    private Note.UI.MemoDetail OpenDetailAfterClose(int pageId)
    {
        FrontUI.Detail.CloseButton();
        RunUntil(() => BackOnList() && Fsm.DetailPageId == 0, "the panel closed");
        return OpenDetail(pageId);
    }

    // The second page's detail, then its first slot's weapon list.
    private void OpenSlotWeapons()
    {
        Start();
        Cell(502).DetailButton();
        RunUntil(() => InState("DetailShow"), "the detail panel");
        Fsm.PageWeaponIndex = 1;
        RunUntil(() => InState("DetailWeapons"), "the weapon list");
    }

    // The sheets' buttons stand in their scroll view, so they are found among all descendants.
    private static void Tap(Platform.Behaviour popup, string name) =>
        popup.GetComponentsInChildren<Platform.UI.Button>(includeInactive: true).First(b => b.GameObject.Name == name).OnClick.Invoke();

    [Fact]
    public void The_weapon_list_holds_a_cell_per_girl_scrolls_to_the_last_and_a_tap_on_her_cell_picks_her()
    {
        OpenSlotWeapons();
        var list = FrontUI.Weapons;
        var ids = list.Ids.ToArray();
        Assert.NotEmpty(ids);
        Assert.Equal(ids.Length, list.ReuseScroll.ListCount);
        Note.UI.WeaponItem? Showing(int weaponId) => list.ReuseScroll.ListItems
            .Select(i => i.GameObject.GetComponent<Note.UI.WeaponItem>()!)
            .FirstOrDefault(i => i.GameObject.ActiveSelf && i.Parts.WeaponShown && i.uWeapon?.weapon_id == weaponId);
        RunUntil(() => Showing(ids[0]) is not null, "the first cell");

        // The last girl is reached by scrolling; the cells are the few recycled ones.
        list.ReuseScroll.ScrollView!.SetDragAmount(0, 1);
        RunUntil(() => Showing(ids[^1]) is not null, "the last cell");
        Assert.True(list.ReuseScroll.ListItems.Count <= list.ReuseScroll.ItemCount);

        // The empty face takes no tap; a girl's face picks her.
        var cell = Showing(ids[^1])!;
        var picked = 0;
        var probe = list.ReuseScroll.ListItems.Select(i => i.GameObject.GetComponent<Note.UI.WeaponItem>()!).First(i => i != cell).Parts;
        var keep = probe.onClick;
        probe.onClick = () => picked++;
        probe.Setup(null, Note.UI.WeaponParts.ItemType.Empty);
        Assert.True(probe.EmptyShown && !probe.WeaponShown && !probe.RemoveShown);
        probe.OnClickAction();
        probe.Setup(null, Note.UI.WeaponParts.ItemType.Vorel);
        Assert.False(probe.EmptyShown || probe.WeaponShown || probe.RemoveShown);
        Assert.Equal(0, picked);
        probe.onClick = keep;

        cell.Parts.OnClickAction();
        RunUntil(() => InState("DetailShow") && Fsm.ChangeWeaponId == 0, "the slot replacement");
        Assert.Equal(ids[^1], UserData.FindUserDeckPatternById(502)!.user_weapons![0]!.weapon_id);
    }

    [Fact]
    public void A_weapon_cell_refilled_hides_the_last_girls_marks_and_takes_her_face_only_once_it_has_a_picture()
    {
        OpenSlotWeapons();
        var list = FrontUI.Weapons;
        RunUntil(() => list.ReuseScroll.ListItems.Any(i => i.GameObject.ActiveSelf), "the cells");
        var parts = list.ReuseScroll.ListItems.First(i => i.GameObject.ActiveSelf).GameObject.GetComponent<Note.UI.WeaponItem>()!.Parts;
        var girl = NoteData.GetUserWeapon(list.Ids[0])!;
        bool Marked(string name) => parts.Transform.Find("Weapon/" + name)!.GameObject.ActiveSelf;

        // Hurt, short of MP: the health marks, the sparks and the MP mark; a full girl after her shows none of them.
        var hurt = Clone(girl, hp: 1, mp: 0, lp: 1);
        parts.Setup(hurt, Note.UI.WeaponParts.ItemType.Vorel);
        Assert.True(Marked("HpDanger") && Marked("Break") && Marked("Effects") && Marked("Status/MpEmpty") && Marked("LpDanger"));
        Assert.Equal(["1", "/" + hurt.max_hp], new[] { "Status/Hp", "Status/HpDenom" }.Select(n => parts.Transform.Find("Weapon/" + n)!.GetComponent<Platform.UI.Text>()!.Value));
        parts.Setup(Clone(girl, hp: girl.max_hp, mp: girl.max_mp, lp: girl.max_lp), Note.UI.WeaponParts.ItemType.Vorel);
        Assert.All(new[] { "HpDanger", "HpWarning", "Break", "Effects", "Status/MpEmpty", "LpDanger", "LpWarning", "Lost", "Down" }, n => Assert.False(Marked(n), n));

        // The face: refused without a picture (offered again), taken once, and kept while it shows.
        Assert.False(parts.FaceShown);
        Assert.False(parts.SetFace(null, tween: true));
        Assert.False(parts.FaceShown);
        var picture = new Platform.Rendering.Texture2D(4, 4);
        Assert.True(parts.SetFace(picture, tween: false));
        Assert.True(parts.FaceShown);
        Assert.True(parts.SetFace(null, tween: true));

        // A face larger than the cell keeps to the cell's frame (96 square), its shape kept.
        parts.Setup(girl, Note.UI.WeaponParts.ItemType.Vorel);
        Assert.True(parts.SetFace(new Platform.Rendering.Texture2D(512, 256), tween: false));
        var size = parts.FaceImage!.RectTransform.SizeDelta;
        Assert.Equal((96f, 48f), (size.X, size.Y));

        // Deck pictures by sequence, clamped at both ends.
        Platform.Rendering.Sprite?[] decks = [null, null, null];
        decks[0] = Platform.Rendering.Sprite.Create(picture, new Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f));
        decks[2] = Platform.Rendering.Sprite.Create(picture, new Rect(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f));
        Assert.Same(decks[0], Note.UI.WeaponParts.DeckPicture(decks, 0));
        Assert.Same(decks[2], Note.UI.WeaponParts.DeckPicture(decks, 9));
        Assert.Null(Note.UI.WeaponParts.DeckPicture([], 1));
    }

    private static Model.UserWeapon Clone(Model.UserWeapon w, int hp, int mp, int lp)
    {
        var copy = (Model.UserWeapon)typeof(object).GetMethod("MemberwiseClone", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(w, null)!;
        (copy.hp, copy.mp, copy.lp, copy.in_dock, copy.hunting) = (hp, mp, lp, false, false);
        return copy;
    }

    [Fact]
    public void The_job_list_recycles_rows_of_three_hides_the_cells_past_the_last_job_and_a_cell_picks_its_job()
    {
        OpenSlotWeapons();
        Fsm.ChangeWeaponId = FrontUI.Weapons.Ids[0];
        RunUntil(() => InState("DetailShow") && Fsm.ChangeWeaponId == 0, "the slot replacement");
        Fsm.PageJobIndex = 1;
        RunUntil(() => InState("DetailJobs"), "the job list");
        var jobs = FrontUI.Jobs;
        Assert.NotEmpty(jobs.Ids);
        Assert.False(jobs.EmptyShown);
        Assert.Equal(Note.UI.JobList.RowCount(jobs.Ids.Length), jobs.ReuseScroll.ListCount);
        Note.UI.JobSet Row(int n) => jobs.ReuseScroll.ListItems.Select(i => i.GameObject.GetComponent<Note.UI.JobSet>()!).First(r => r.GameObject.ActiveSelf && r.Ids.Length == 3 && r.Ids[0] == jobs.Ids[n * 3]);
        RunUntil(() => jobs.ReuseScroll.ListItems.Any(i => i.GameObject.ActiveSelf), "the first row");
        var first = Row(0);
        Assert.Equal(jobs.Ids.Take(3).Concat([0, 0, 0]).Take(3), first.Ids);

        // The last row: its jobs, then hidden cells with no id.
        var last = Note.UI.JobList.RowCount(jobs.Ids.Length) - 1;
        first.UpdateItem(last);
        var tail = jobs.Ids.Skip(last * 3).ToArray();
        Assert.Equal(tail.Concat([0, 0, 0]).Take(3), first.Ids);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < tail.Length), first.Jobs.Select(c => c.GameObject.ActiveSelf));
        first.UpdateItem(0);

        // The view cycles on every cell in view.
        var view = NoteManager.Data!.JobSortView;
        jobs.DisplayButton();
        Assert.Equal(view.Next(), NoteManager.Data!.JobSortView);
        Assert.All(first.Jobs.Where(c => c.GameObject.ActiveSelf), c => Assert.Equal(view.Next(), c.ViewShown));
        // The display button shows the picture named after the view's label.
        Assert.Equal(view.Next().Label(), jobs.DisplaySpriteShown?.Name);
        Assert.Equal("", jobs.DisplayShown);

        var pick = first.Jobs[0];
        pick.OnClickAction();
        RunUntil(() => InState("DetailShow") && Fsm.ChangeJobId == 0, "the job replacement");
        Assert.Equal(pick.Job!.job_id, UserData.FindUserDeckPatternById(502)!.user_jobs![0]!.job_id);
    }

    [Fact]
    public void The_slot_lists_sort_and_filter_through_their_popups_keeping_the_weapon_sort_and_the_job_sort_key()
    {
        OpenSlotWeapons();
        var weapons = FrontUI.Weapons;
        var all = weapons.Ids.ToArray();

        // Cancelled: nothing changes. Confirmed: water girls only, upward.
        // The pop-up opens and closes on its own animator; a second close while "Hide" plays changes nothing.
        var sort = NoteManager.Sort!;
        var popup = sort.WeaponSort;
        var animator = popup.GameObject.GetComponent<Platform.Animation.Animator>()!;
        var reverse = SortMenuData.NoteWeaponSort.reverse;
        weapons.SortButton();
        Assert.True(popup.Menu.IsOpen);
        Assert.False(animator.GetBool(Vorel.Sort.UI.PopupHide.IsHide));
        // The animator alone moves it: the sheet opens at its own place, not slid aside.
        Assert.Equal(0, ((Platform.RectTransform)popup.Menu.Transform).AnchoredPosition.X, 1);
        Tap(popup.Menu, "Element2");
        Tap(popup.Menu, "Cancel");
        Assert.True(popup.IsHiding);
        popup.MenuClose(new Vorel.Sort.WeaponSort { reverse = !reverse });
        Assert.True(popup.Menu.IsOpen);
        RunUntil(() => !popup.Menu.IsOpen, "the pop-up hid");
        Assert.True(popup.Info.IsName(Vorel.Sort.UI.PopupHide.HideState));
        Assert.Equal(reverse, SortMenuData.NoteWeaponSort.reverse);
        Assert.Equal(all, weapons.Ids);
        Assert.Empty(SortMenuData.NoteWeaponSort.elements);

        weapons.SortButton();
        Tap(popup.Menu, "Element2");
        Tap(popup.Menu, "Ascending");
        Tap(popup.Menu, "Ascending");
        Assert.NotEmpty(weapons.Ids);
        Assert.All(weapons.Ids, id => Assert.Equal(2, MasterData.GetWeapon(id)!.element_id));
        // The saved sort keeps its order, view, switch and direction; the element filter lasts for the visit.
        Assert.Equal([Vorel.Sort.Element.Water], NoteManager.Data!.WeaponSort.elements);
        Assert.False(SortMenuData.NoteWeaponSort.reverse);
        Assert.Contains("属性:水", weapons.SortShown, StringComparison.Ordinal);

        // The job panel: its sort key is saved, its element filter is not.
        Fsm.ChangeWeaponId = weapons.Ids[0];
        RunUntil(() => InState("DetailShow") && Fsm.ChangeWeaponId == 0, "the slot replacement");
        Fsm.PageJobIndex = 1;
        RunUntil(() => InState("DetailJobs"), "the job list");
        var jobs = FrontUI.Jobs;
        jobs.FilterButton();
        Tap(sort.JobMenu, "Sort3");
        Tap(sort.JobMenu, "Element1");
        Tap(sort.JobMenu, "Descending");
        Assert.Equal(Vorel.Sort.JobSort.Order.Kana, SortMenuData.NoteJobSort.order);
        Assert.StartsWith("並び:名前", jobs.FilterShown, StringComparison.Ordinal);
        Assert.Contains("属性:火", jobs.FilterShown, StringComparison.Ordinal);
        Assert.Equal(2, NoteManager.Data!.JobSortData.element);
    }
}
