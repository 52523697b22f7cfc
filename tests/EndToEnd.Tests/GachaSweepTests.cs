/*
 * Drives the gacha scene through each of its flows while an ErrorSweep fails that flow's requests
 * one case at a time. Sweep wires a test into the harness: NewRun builds a fresh player, Start
 * loads the scene, Drive shows it and advances a Road of scripted moves, and Finished says when
 * the screen has settled. NothingStored then compares client data and the server's store with the
 * baselines NewPlayer recorded, so NewPlayer has to run before any server read. One test injects
 * its single fault by hand instead, to follow a draw through its retry.
 */
using Platform;
using Platform.UI;
using Radaduzo;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// Every request of the gacha failed in turn (the top, the confirm, the draw, the refresh after it, the ticket list and
/// ticket draw, the spell and its list, both histories): the dialog shows, the screen settles, and neither side keeps
/// what the failed request would have given (no diamonds or tickets spent, no girl added, no reply stored).
/// </summary>
public sealed class GachaSweepTests : ApiTest
{
    /// <summary>
    /// The balance a new player is expected to hold after login. NewPlayer never sets it, so this
    /// number has to agree with what the server gives a new account; a draw in these tests costs 5
    /// and leaves 145.
    /// </summary>
    private const int Diamonds = 150;
    private const int TicketItem = 4101;

    /// <summary>
    /// Names the account that OnServer looks up. It is empty until NewPlayer fills it, and each run
    /// replaces it, so server reads always concern the latest player.
    /// </summary>
    private string _key = "";
    /// <summary>
    /// Weapon and ticket counts taken at the end of a player's setup. Checks compare against these
    /// rather than fixed numbers, so whatever a new account starts with does not matter.
    /// </summary>
    private int _weapons;
    private int _tickets;

    public GachaSweepTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    /// <summary>
    /// Asserts that the state exists, so use it only after NewPlayer has waited for standby. The
    /// two properties below tolerate a missing scene and can be polled at any time.
    /// </summary>
    private static RadaduzoFSM Fsm => RadaduzoManager.State!;
    private static string? StateName => RadaduzoManager.State?.Owner?.CurrentRootStateName;
    private static bool LoadingShown => SceneFront.Instance?.Loading.IsActive ?? false;

    /// <summary>
    /// Runs the delegate inside a store transaction on the current account, going to the store
    /// directly and not through a request. The delegate may write as well as read: NewPlayer grants
    /// its tickets through it.
    /// </summary>
    private T OnServer<T>(Func<PlayerState, T> read) => Server.Store.Transact(Server.Store.FindAccount(_key)!, read);

    private int ServerDiamonds => OnServer(s => s.Player.Int("diamond_amount"));
    private int ServerWeapons => OnServer(s => Armory.Weapons(s).Count);
    private int ServerTickets => OnServer(s => Inventory.Count(s, TicketItem));

    /// <summary>A fresh device and player with the gacha scene loaded and standing by.</summary>
    private void NewPlayer(int tickets = 0)
    {
        // The order matters: the old run is dropped first, the key exists before the login that
        // uses it, and tickets are granted before the baselines are read. With 10 tickets granted,
        // _tickets already includes them, so a refused draw must leave exactly _tickets.
        StartNewRun();
        _key = Guid.NewGuid().ToString("N");
        LogIn(_key);
        if (tickets > 0) OnServer(s => Inventory.Add(s, TicketItem, tickets));
        _weapons = ServerWeapons;
        _tickets = ServerTickets;
        // The scene is only loaded here, next to what is already open; callers still have to call
        // LoadStart. Waiting for standby guarantees that RadaduzoManager.State is set for them.
        Platform.SceneManager.LoadSceneAsync(RadaduzoManager.SceneName, LoadSceneMode.Additive);
        RunUntil(() => RadaduzoManager.State?.IsStandby == true, "the gacha standing by");
    }

    /// <summary>What the root scene does for the gacha: asks it to come up, then switches it in once it is ready.</summary>
    private static void ShowWhenReady()
    {
        // Called every frame. The pattern fails while the scene is missing, not ready or already
        // shown, so SetEnable is not repeated on a shown scene.
        if (RadaduzoManager.Scene is { IsReady: true, IsShown: false } root) root.SetEnable(true);
    }

    private static void Tap(string path)
    {
        // Finding nothing, or an object without a Button, ends in the same failure with the path
        // in its message. OnClick is invoked directly rather than through pointer input, so a
        // blocked button has to be caught by the Taboo check here.
        var button = GameObject.Find(path)?.GetComponent<Button>();
        Assert.True(button is not null, "nothing to tap at " + path);
        Assert.False(button!.Taboo, path + " is blocked");
        button.OnClick.Invoke();
    }

    /// <summary>Answers the cost dialog and taps through the presentation.</summary>
    private static void AnswerDraw()
    {
        // Both steps are repeated each frame and do nothing until their object exists, so the
        // caller need not know which stage the draw has reached. Without them the walk would wait
        // at the cost dialog or in the presentation.
        if (RadaduzoManager.Front is { Confirm.IsActive: true } front) front.Confirm.BtnSubmit();
        if (RadaduzoManager.Effect is { } effect) effect.IsReceived = true;
    }

    /// <summary>One move of a player's road: taken once, when the screen stands in <paramref name="State"/> and <paramref name="When"/> holds.</summary>
    private sealed record Move(string State, Action Act, Func<bool>? When = null);

    /// <summary>The player's road through a flow, a move a frame in order; <see cref="At"/> counts the moves taken.</summary>
    private sealed class Road(params Move[] moves)
    {
        public int At { get; private set; }

        /// <summary>
        /// True as soon as the last move has been taken, which says nothing about its effects
        /// having arrived. Finished conditions therefore also check the state, the loading shade or
        /// the recorded requests.
        /// </summary>
        public bool Done => At == moves.Length;

        public void Reset() => At = 0;

        public void Drive()
        {
            // The length test comes first so that a finished road never indexes past its end. A
            // move without a When needs only its state; a move whose condition fails is tried
            // again next frame, and later moves wait behind it.
            if (At < moves.Length && moves[At] is var move && StateName == move.State && (move.When?.Invoke() ?? true))
            {
                // Counted before the action runs, so a move is never taken twice, even if its
                // action throws.
                At++;
                move.Act();
            }
        }
    }

    /// <summary>A draw's walk has settled: the result with its buttons; or back on the top after a refused confirm or draw; or the gacha given back.</summary>
    private bool DrawSettled(string resultState, Road road) =>
        (StateName == resultState && RadaduzoManager.Result!.SubmitShown)
        || (road.Done && StateName == "WeaponTop" && !Fsm.DrawConfirm && !LoadingShown)
        || (Server.Requests.Any(r => r.Path == "/gachas/top") && Fsm.IsStandby && !RadaduzoManager.Scene!.Loading);

    /// <summary>
    /// Rebuilds the banners with the given schedule chosen. The next move must wait for the change
    /// to land, either by naming the new state, such as TicketTop, or through Selected when the
    /// state stays WeaponTop.
    /// </summary>
    private static Move ShowSchedule(int id) => new("WeaponTop", () => RadaduzoManager.UI!.SetupBanners(id));

    /// <summary>
    /// Returns a condition to be evaluated each frame, not a value. The shown element must carry
    /// the id and ChangeSelect must be cleared, otherwise a tap could reach the top while the
    /// selection is still changing.
    /// </summary>
    private static Func<bool> Selected(int id) => () => RadaduzoManager.UI!.RadaduzoTop.Element?.gacha_schedule_id == id && !Fsm.ChangeSelect;

    private ErrorSweep Sweep(Road road, Func<bool> finished, Action<ErrorSweep.Case> nothingStored, Func<RecordedRequest, bool> include,
        int tickets = 0, Action? everyFrame = null, Action? reset = null) =>
        new(() => Host, Server)
        {
            NewRun = () =>
            {
                NewPlayer(tickets);
                // One Road serves all the runs of a sweep. Without the reset, At would still stand
                // at the end of the previous run and the new player would tap nothing. State
                // captured by a test's own lambdas is cleared by reset for the same reason.
                road.Reset();
                reset?.Invoke();
            },
            Start = () => RadaduzoManager.Scene!.LoadStart(),
            Drive = () =>
            {
                ShowWhenReady();
                road.Drive();
                // Runs after the road, so it already sees what this frame's move changed.
                everyFrame?.Invoke();
            },
            Finished = finished,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = nothingStored,
            Include = r => ErrorSweep.IsApiRequest(r) && include(r),
        };

    /// <summary>
    /// Walks top, confirm, draw and the refresh of the top. The include filter accepts every API
    /// request, so a request the flow newly makes lands in the default case and fails the test
    /// until its expectations are written.
    /// </summary>
    [Fact]
    public void Each_request_of_a_paid_draw_failed_in_turn_shows_its_dialog_and_spends_nothing_it_did_not_draw()
    {
        var road = new Road(new Move("WeaponTop", () => Tap("Radaduzo/UI/Top/Single")));
        var sweep = Sweep(road,
            finished: () => DrawSettled("EffectResult", road),
            nothingStored: c =>
            {
                var data = RadaduzoManager.Data!;
                // Separates a fault where the server did its work and only the reply was lost from
                // one where the request was refused. Server-side expectations differ between the
                // two; client-side ones do not.
                var cut = c.Kind == ErrorSweep.Kind.CutConnection;
                switch (c.Path)
                {
                    // Occurrence tells apart the two requests to the same path: 0 is the first
                    // load, when the client has no top at all, and a later one is the refresh
                    // after the draw.
                    case "/gachas/top" when c.Occurrence == 0:
                        Assert.Null(data.GachaTop);
                        Assert.Equal(Diamonds, ServerDiamonds);
                        break;
                    case "/gachas/top":
                        // The draw went through before the refresh failed: the old top stays, spent once.
                        Assert.Equal(Diamonds, data.GachaTop!.diamond_amount);
                        Assert.Equal(Diamonds - 5, ServerDiamonds);
                        break;
                    case "/gachas/11/confirm":
                        Assert.Equal(0, Fsm.GachaTransaction);
                        Assert.False(RadaduzoManager.Front!.Confirm.IsActive, "the cost dialog opened without a transaction");
                        Assert.Equal(Diamonds, ServerDiamonds);
                        Assert.Equal(_weapons, ServerWeapons);
                        break;
                    case "/gachas/11/draw":
                        Assert.Null(data.GachaResult);
                        Assert.Equal(DrawEffect.None, Fsm.DrawEffect);
                        // A cut reply was drawn and charged on the server; the retry is answered with the same draw.
                        Assert.Equal(cut ? Diamonds - 5 : Diamonds, ServerDiamonds);
                        // After a cut the server has already carried out the draw, so its weapon
                        // count is not held to the baseline.
                        if (!cut) Assert.Equal(_weapons, ServerWeapons);
                        break;
                    default:
                        Assert.Fail("an unexpected request " + c);
                        break;
                }
            },
            include: _ => true,
            everyFrame: AnswerDraw);
        var cases = sweep.Run();
        // Distinct folds the several fault kinds and the second top request into one entry per
        // path, which leaves the order in which the flow first asked for them.
        Assert.Equal(["/gachas/top", "/gachas/11/confirm", "/gachas/11/draw"], cases.Select(c => c.Path).Distinct());
        // One error reply for the first load and one for the refresh after the draw. This proves
        // that the refresh was reached and failed too.
        Assert.Equal(2, cases.Count(c => c.Path == "/gachas/top" && c.Kind == ErrorSweep.Kind.ErrorReply));
    }

    [Fact]
    public void A_draw_whose_reply_is_cut_is_answered_again_on_its_retry_and_charged_once()
    {
        NewPlayer();
        // Injected after the player is set up and limited to one use, so the first draw request
        // loses its reply and the retry gets through.
        Server.Inject("/gachas/11/draw", ErrorSweep.FaultFor(ErrorSweep.Kind.CutConnection, "/gachas/11/draw"), times: 1);
        RadaduzoManager.Scene!.LoadStart();
        var asked = false;
        var dialogs = 0;
        RunUntil(() =>
        {
            ShowWhenReady();
            // The flag keeps the tap to one. A second tap on returning to the top would start
            // another draw and spoil the counts of requests and diamonds below.
            if (!asked && StateName == "WeaponTop") { asked = true; Tap("Radaduzo/UI/Top/Single"); }
            AnswerDraw();
            if (Dialogs.Current is not null) { dialogs++; Dialogs.PressOk(); }
            return StateName == "EffectResult" && RadaduzoManager.Result!.SubmitShown;
        }, "the result after the retried draw");
        Assert.Equal(1, dialogs);
        // Two requests but one charge: the balance goes from 150 to 145, not 140, and the history
        // holds one entry. Together they show that the retry was not treated as a new draw.
        Assert.Equal(2, Server.Requests.Count(r => r.Path == "/gachas/11/draw"));
        Assert.Equal(Diamonds - 5, ServerDiamonds);
        Assert.Equal(1, OnServer(s => s.Json(GachaRoutes.Document)["weapon_history"]!.AsArray().Count));
        Assert.NotEmpty(RadaduzoManager.Data!.GachaResult!.user_weapons!);
    }

    [Fact]
    public void Each_request_of_a_crystal_draw_failed_in_turn_shows_its_dialog_and_spends_nothing_it_did_not_draw()
    {
        // Schedule 5 is on the same WeaponTop state as the opening banner, so the tap waits on
        // Selected(5). Tapping earlier could draw from the wrong schedule.
        var road = new Road(ShowSchedule(5), new Move("WeaponTop", () => Tap("Radaduzo/UI/Top/Single"), Selected(5)));
        var sweep = Sweep(road,
            finished: () => DrawSettled("MateriaResult", road),
            nothingStored: c =>
            {
                var data = RadaduzoManager.Data!;
                var cut = c.Kind == ErrorSweep.Kind.CutConnection;
                switch (c.Path)
                {
                    case "/gachas/top" when c.Occurrence == 0:
                        Assert.Null(data.GachaTop);
                        break;
                    case "/gachas/top":
                        // The crystals were drawn before the refresh failed: spent once, only the way back offered.
                        Assert.Equal(Diamonds - 5, ServerDiamonds);
                        Assert.False(RadaduzoManager.Result!.RetryShown);
                        break;
                    case "/material_gachas/51/confirm":
                        Assert.Equal(0, Fsm.MateriaTransaction);
                        Assert.False(RadaduzoManager.Front!.Confirm.IsActive, "the cost dialog opened without a transaction");
                        Assert.Equal(Diamonds, ServerDiamonds);
                        break;
                    case "/material_gachas/51/execute":
                        Assert.Null(data.MaterialResult);
                        Assert.Equal(DrawEffect.None, Fsm.DrawEffect);
                        Assert.Equal(cut ? Diamonds - 5 : Diamonds, ServerDiamonds);
                        break;
                    default:
                        Assert.Fail("an unexpected request " + c);
                        break;
                }
            },
            include: r => r.Path is "/gachas/top" or "/material_gachas/51/confirm" or "/material_gachas/51/execute",
            everyFrame: AnswerDraw);
        var cases = sweep.Run();
        Assert.Equal(["/gachas/top", "/material_gachas/51/confirm", "/material_gachas/51/execute"], cases.Select(c => c.Path).Distinct());
        // The refresh after the draw shares its path with the first load and vanishes in Distinct,
        // so its occurrence is checked separately.
        Assert.Contains(cases, c => c.Path == "/gachas/top" && c.Occurrence == 1);
    }

    [Fact]
    public void Each_request_of_the_panel_sheets_failed_in_turn_shows_its_dialog_and_opens_no_sheet()
    {
        // Two moves in all, since both taps belong to the second. Finished therefore waits for At
        // to be 2, and then for both panel requests in the state to return to 0.
        var road = new Road(ShowSchedule(6), new Move("WeaponTop", () =>
        {
            // Both asked in one frame: the catalogue first, then the open sheets.
            Tap("Radaduzo/UI/Top/LowerLine/PanelCurrent");
            Tap("Radaduzo/UI/Top/LowerLine/PanelList");
        }, Selected(6)));
        var sweep = Sweep(road,
            finished: () => road.At == 2 && Fsm.GachaPanelCurrent == 0 && Fsm.GachaPanelList == 0 && !LoadingShown && SceneFront.Instance?.Dialogs?.Current is null
                && Server.Requests.Any(r => r.Path == "/user_open_gacha_panel_sheet") && RadaduzoManager.Front?.Sheet.IsOpen == false,
            nothingStored: c =>
            {
                Assert.Contains(c.Path, new[] { "/gacha_schedules/6/gacha_panel_sheets", "/user_open_gacha_panel_sheet" });
                Assert.False(RadaduzoManager.Front!.Sheet.IsOpen, "a sheet opened from a failed request");
            },
            include: r => r.Path is "/gacha_schedules/6/gacha_panel_sheets" or "/user_open_gacha_panel_sheet",
            everyFrame: () =>
            {
                // When only one of the two requests fails, the other can still open its sheet. It
                // is closed here because Finished waits until no sheet is open.
                if (RadaduzoManager.Front?.Sheet is { IsOpen: true } sheet) sheet.Close();
            });
        var cases = sweep.Run();
        Assert.Equal(["/gacha_schedules/6/gacha_panel_sheets", "/user_open_gacha_panel_sheet"], cases.Select(c => c.Path).Distinct());
    }

    [Fact]
    public void Each_request_of_a_ticket_draw_failed_in_turn_shows_its_dialog_and_spends_no_ticket()
    {
        // Four moves, and At tells Finished where a failure happened: At 2 back on TicketTop means
        // the list failed, At 4 back on a top page means the draw did. The row is tapped only once
        // the window is open and the row exists.
        var road = new Road(
            ShowSchedule(3),
            new Move("TicketTop", () => Tap("Radaduzo/UI/Top/Ticket")),
            new Move("TicketList", () => Tap("Radaduzo/Front/Window/List/Rows/Row0"),
                () => RadaduzoManager.Front!.WindowOpen && GameObject.Find("Radaduzo/Front/Window/List/Rows/Row0") is not null),
            new Move("TicketShow", () => Tap("Radaduzo/UI/TicketShow/Single")));
        var sweep = Sweep(road,
            finished: () =>
                (StateName == "EffectResult" && RadaduzoManager.Result!.SubmitShown)
                // A failed list goes back to the ticket page; a failed draw back to the top.
                || (road.At == 2 && StateName == "TicketTop" && Server.Requests.Any(r => r.Path == "/user_items/ticket"))
                || (road.At == 4 && StateName is "WeaponTop" or "TicketTop" && !LoadingShown),
            nothingStored: c =>
            {
                var cut = c.Kind == ErrorSweep.Kind.CutConnection;
                if (c.Path == "/user_items/ticket")
                {
                    Assert.Null(RadaduzoManager.Data!.UserTicketItemList);
                    Assert.Equal(_tickets, ServerTickets);
                    return;
                }
                Assert.Equal("/gachas/draw_by_ticket", c.Path);
                Assert.Null(RadaduzoManager.Data!.GachaResult);
                // The client's own list keeps its old quantity after either kind of fault. With a
                // baseline of 10, a cut reply leaves 10 on the client and 9 on the server.
                Assert.Equal(_tickets, RadaduzoManager.Data.FindUserTicketItem(TicketItem)!.quantity);
                // A ticket draw carries no transaction: a cut reply was already spent on the server.
                Assert.Equal(cut ? _tickets - 1 : _tickets, ServerTickets);
                if (!cut) Assert.Equal(_weapons, ServerWeapons);
            },
            include: r => r.Path is "/user_items/ticket" or "/gachas/draw_by_ticket",
            tickets: 10,
            everyFrame: AnswerDraw);
        var cases = sweep.Run();
        Assert.Equal(["/user_items/ticket", "/gachas/draw_by_ticket"], cases.Select(c => c.Path).Distinct());
    }

    [Fact]
    public void Each_request_of_a_spell_and_its_list_failed_in_turn_shows_its_dialog_and_gives_nothing()
    {
        // The submit and the list tap both happen in SpellInput, so the list tap also waits until
        // the code is cleared and the reward or refusal window is gone. The last move does nothing
        // but record that SpellList was reached, which lets Finished tell a return to SpellInput
        // from the earlier stay there.
        var road = new Road(
            ShowSchedule(4),
            new Move("SpellTop", () => Tap("Radaduzo/UI/Top/Spell")),
            new Move("SpellInput", () =>
            {
                GameObject.Find("Radaduzo/UI/SpellInput/Field")!.GetComponent<Platform.Widgets.UIInput>()!.Value = "VOREL2024";
                Tap("Radaduzo/UI/SpellInput/Submit");
            }),
            new Move("SpellInput", () => Tap("Radaduzo/UI/SpellInput/List"),
                () => Fsm.SerialCode is null && RadaduzoManager.Front! is { SpellSuccess.IsActive: false, SpellFailure.IsActive: false } && !LoadingShown),
            new Move("SpellList", () => { }));
        // The && binds tighter than the ||: after all five moves, either the list page holds its
        // data, or the failed list has led back to SpellInput.
        var sweep = Sweep(road,
            finished: () => road.At == 5 && !LoadingShown && (StateName == "SpellList" && RadaduzoManager.Data!.InviteSerialList is not null || StateName == "SpellInput"),
            nothingStored: c =>
            {
                if (c.Path == "/used_user_invite_serials")
                {
                    Assert.Null(RadaduzoManager.Data!.InviteSerialList);
                    return;
                }
                Assert.Equal("/serial_codes/use", c.Path);
                var cut = c.Kind == ErrorSweep.Kind.CutConnection;
                // A cut reply was chanted on the server; its retry is then refused as already used.
                Assert.Equal(cut ? _tickets + 3 : _tickets, ServerTickets);
            },
            include: r => r.Path is "/serial_codes/use" or "/used_user_invite_serials",
            everyFrame: () =>
            {
                // The spell's own windows (its reward or its refusal) are answered like a player would.
                if (road.At != 3 || RadaduzoManager.Front is not { } front) return;
                // Reached only while At is 3, that is after the submit and before the list tap.
                // Closing the window is what lets the list tap's condition hold.
                if (front.SpellSuccess.IsActive) front.SpellSuccess.BtnClose();
                if (front.SpellFailure.IsActive) front.SpellFailure.BtnClose();
            });
        var cases = sweep.Run();
        Assert.Equal(["/serial_codes/use", "/used_user_invite_serials"], cases.Select(c => c.Path).Distinct());
    }

    [Fact]
    public void Each_history_failed_in_turn_shows_its_dialog_and_leaves_no_loading_shade()
    {
        // Remembers that a dialog appeared at some point in the run, because Finished is only met
        // once the dialog is gone again. It stands in for the open history window that a failed
        // request never brings.
        var told = false;
        var road = new Road(
            new Move("WeaponTop", () => Tap("Radaduzo/UI/Top/MiddleLine/ModelHistory")),
            new Move("WeaponTop", () =>
            {
                // The first history is put away before the second is asked for. Left open, it
                // would make the check for the second one's failure find a window that belongs to
                // the first.
                RadaduzoManager.Front!.History.SetActive(false);
                RadaduzoManager.UI!.SetupBanners(5);
            }, () => !LoadingShown && Server.Requests.Any(r => r.Path == "/gachas/history")),
            new Move("WeaponTop", () => Tap("Radaduzo/UI/Top/MiddleLine/History"), () => RadaduzoManager.UI!.RadaduzoTop.Element?.gacha_schedule_id == 5));
        var sweep = Sweep(road,
            finished: () => road.At == 3 && !LoadingShown && Dialogs.Current is null && (told || RadaduzoManager.Front!.History.IsOpen)
                && Server.Requests.Any(r => r.Path == "/material_gachas/history"),
            nothingStored: c =>
            {
                Assert.Contains(c.Path, new[] { "/gachas/history", "/material_gachas/history" });
                Assert.False(RadaduzoManager.Front!.History.IsOpen, "a history window opened without its reply");
            },
            include: r => r.Path is "/gachas/history" or "/material_gachas/history",
            everyFrame: () => told |= Dialogs.Current is not null,
            reset: () => told = false);
        var cases = sweep.Run();
        Assert.Equal(["/gachas/history", "/material_gachas/history"], cases.Select(c => c.Path).Distinct());
    }

    [Fact]
    public void Each_failure_of_the_rates_shows_its_dialog_and_opens_no_box()
    {
        var told = false;
        // Matches on both ends and leaves the id open, because the road asks for whichever
        // schedule the top is showing. "/gacha_schedules/6/detail" matches, while
        // "/gacha_schedules/6/gacha_panel_sheets" does not.
        static bool Detail(string path) => path.StartsWith("/gacha_schedules/", StringComparison.Ordinal) && path.EndsWith("/detail", StringComparison.Ordinal);
        // Asks for the rates by setting the schedule id on the state rather than by tapping a
        // button.
        var road = new Road(new Move("WeaponTop", () => RadaduzoManager.State!.GachaDetail = RadaduzoManager.UI!.RadaduzoTop.Element!.gacha_schedule_id));
        // The run ends when the shade and dialog are gone and either a dialog was seen or the box
        // opened. The recorded request is required as well, so the run cannot end before the rates
        // were asked for.
        var sweep = Sweep(road,
            finished: () => road.Done && !LoadingShown && Dialogs.Current is null && (told || RadaduzoManager.Front!.Info.IsActive)
                && Server.Requests.Any(r => Detail(r.Path)),
            nothingStored: _ => Assert.False(RadaduzoManager.Front!.Info.IsActive, "the rates box opened without its reply"),
            include: r => Detail(r.Path),
            everyFrame: () => told |= Dialogs.Current is not null,
            reset: () => told = false);
        Assert.All(sweep.Run(), c => Assert.True(Detail(c.Path), c.Path));
    }
}
