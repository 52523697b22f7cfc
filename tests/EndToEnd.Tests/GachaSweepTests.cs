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
    private const int Diamonds = 150;
    private const int TicketItem = 4101;

    private string _key = "";
    private int _weapons;
    private int _tickets;

    public GachaSweepTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private static RadaduzoFSM Fsm => RadaduzoManager.State!;
    private static string? StateName => RadaduzoManager.State?.Owner?.CurrentRootStateName;
    private static bool LoadingShown => SceneFront.Instance?.Loading.IsActive ?? false;

    private T OnServer<T>(Func<PlayerState, T> read) => Server.Store.Transact(Server.Store.FindAccount(_key)!, read);

    private int ServerDiamonds => OnServer(s => s.Player.Int("diamond_amount"));
    private int ServerWeapons => OnServer(s => Armory.Weapons(s).Count);
    private int ServerTickets => OnServer(s => Inventory.Count(s, TicketItem));

    /// <summary>A fresh device and player with the gacha scene loaded and standing by.</summary>
    private void NewPlayer(int tickets = 0)
    {
        StartNewRun();
        _key = Guid.NewGuid().ToString("N");
        LogIn(_key);
        if (tickets > 0) OnServer(s => Inventory.Add(s, TicketItem, tickets));
        _weapons = ServerWeapons;
        _tickets = ServerTickets;
        Platform.SceneManager.LoadSceneAsync(RadaduzoManager.SceneName, LoadSceneMode.Additive);
        RunUntil(() => RadaduzoManager.State?.IsStandby == true, "the gacha standing by");
    }

    /// <summary>What the root scene does for the gacha: asks it to come up, then switches it in once it is ready.</summary>
    private static void ShowWhenReady()
    {
        if (RadaduzoManager.Scene is { IsReady: true, IsShown: false } root) root.SetEnable(true);
    }

    private static void Tap(string path)
    {
        var button = GameObject.Find(path)?.GetComponent<Button>();
        Assert.True(button is not null, "nothing to tap at " + path);
        Assert.False(button!.Taboo, path + " is blocked");
        button.OnClick.Invoke();
    }

    private ErrorSweep Sweep(Action reset, Action drive, Func<bool> finished, Action<ErrorSweep.Case> nothingStored, Func<RecordedRequest, bool> include, int tickets = 0) =>
        new(() => Host, Server)
        {
            NewRun = () =>
            {
                NewPlayer(tickets);
                reset();
            },
            Start = () => RadaduzoManager.Scene!.LoadStart(),
            Drive = () =>
            {
                ShowWhenReady();
                drive();
            },
            Finished = finished,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = nothingStored,
            Include = r => ErrorSweep.IsApiRequest(r) && include(r),
        };

    [Fact]
    public void Each_request_of_a_paid_draw_failed_in_turn_shows_its_dialog_and_spends_nothing_it_did_not_draw()
    {
        var asked = false;
        var drive = () =>
        {
            if (!asked && StateName == "WeaponTop")
            {
                asked = true;
                Tap("Radaduzo/UI/Top/Single");
            }
            if (RadaduzoManager.Front is { Confirm.IsActive: true } front) front.Confirm.BtnSubmit();
            if (RadaduzoManager.Effect is { } effect) effect.IsReceived = true;
        };
        var sweep = Sweep(() => asked = false, drive,
            finished: () =>
                // The result with its buttons; or back on the top after a refused confirm or draw; or the gacha given back.
                (StateName == "EffectResult" && RadaduzoManager.Result!.SubmitShown)
                || (asked && StateName == "WeaponTop" && !Fsm.DrawConfirm && !LoadingShown)
                || (Server.Requests.Any(r => r.Path == "/gachas/top") && Fsm.IsStandby && !RadaduzoManager.Scene!.Loading),
            nothingStored: c =>
            {
                var data = RadaduzoManager.Data!;
                var cut = c.Kind == ErrorSweep.Kind.CutConnection;
                switch (c.Path)
                {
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
                        if (!cut) Assert.Equal(_weapons, ServerWeapons);
                        break;
                    default:
                        Assert.Fail("an unexpected request " + c);
                        break;
                }
            },
            include: _ => true);
        var cases = sweep.Run();
        Assert.Equal(["/gachas/top", "/gachas/11/confirm", "/gachas/11/draw"], cases.Select(c => c.Path).Distinct());
        Assert.Equal(2, cases.Count(c => c.Path == "/gachas/top" && c.Kind == ErrorSweep.Kind.ErrorReply));
    }

    [Fact]
    public void A_draw_whose_reply_is_cut_is_answered_again_on_its_retry_and_charged_once()
    {
        NewPlayer();
        Server.Inject("/gachas/11/draw", ErrorSweep.FaultFor(ErrorSweep.Kind.CutConnection, "/gachas/11/draw"), times: 1);
        RadaduzoManager.Scene!.LoadStart();
        var asked = false;
        var dialogs = 0;
        RunUntil(() =>
        {
            ShowWhenReady();
            if (!asked && StateName == "WeaponTop") { asked = true; Tap("Radaduzo/UI/Top/Single"); }
            if (RadaduzoManager.Front is { Confirm.IsActive: true } front) front.Confirm.BtnSubmit();
            if (Dialogs.Current is not null) { dialogs++; Dialogs.PressOk(); }
            RadaduzoManager.Effect!.IsReceived = true;
            return StateName == "EffectResult" && RadaduzoManager.Result!.SubmitShown;
        }, "the result after the retried draw");
        Assert.Equal(1, dialogs);
        Assert.Equal(2, Server.Requests.Count(r => r.Path == "/gachas/11/draw"));
        Assert.Equal(Diamonds - 5, ServerDiamonds);
        Assert.Equal(1, OnServer(s => s.Json(GachaRoutes.Document)["weapon_history"]!.AsArray().Count));
        Assert.NotEmpty(RadaduzoManager.Data!.GachaResult!.user_weapons!);
    }

    [Fact]
    public void Each_request_of_a_ticket_draw_failed_in_turn_shows_its_dialog_and_spends_no_ticket()
    {
        var step = 0;
        var drive = () =>
        {
            switch (StateName)
            {
                case "WeaponTop" when step == 0:
                    step = 1;
                    RadaduzoManager.UI!.SetupBanners(3);
                    break;
                case "TicketTop" when step == 1:
                    step = 2;
                    Tap("Radaduzo/UI/Top/Ticket");
                    break;
                case "TicketList" when step == 2 && RadaduzoManager.Front!.WindowOpen && GameObject.Find("Radaduzo/Front/Window/TicketRow") is not null:
                    step = 3;
                    Tap("Radaduzo/Front/Window/TicketRow");
                    break;
                case "TicketShow" when step == 3:
                    step = 4;
                    Tap("Radaduzo/UI/TicketShow/Single");
                    break;
            }
            if (RadaduzoManager.Front is { Confirm.IsActive: true } front) front.Confirm.BtnSubmit();
            if (RadaduzoManager.Effect is { } effect) effect.IsReceived = true;
        };
        var sweep = Sweep(() => step = 0, drive,
            finished: () =>
                (StateName == "EffectResult" && RadaduzoManager.Result!.SubmitShown)
                // A failed list goes back to the ticket page; a failed draw back to the top.
                || (step == 2 && StateName == "TicketTop" && Server.Requests.Any(r => r.Path == "/user_items/ticket"))
                || (step == 4 && StateName is "WeaponTop" or "TicketTop" && !LoadingShown),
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
                Assert.Equal(_tickets, RadaduzoManager.Data.FindUserTicketItem(TicketItem)!.quantity);
                // A ticket draw carries no transaction: a cut reply was already spent on the server.
                Assert.Equal(cut ? _tickets - 1 : _tickets, ServerTickets);
                if (!cut) Assert.Equal(_weapons, ServerWeapons);
            },
            include: r => r.Path is "/user_items/ticket" or "/gachas/draw_by_ticket",
            tickets: 10);
        var cases = sweep.Run();
        Assert.Equal(["/user_items/ticket", "/gachas/draw_by_ticket"], cases.Select(c => c.Path).Distinct());
    }

    [Fact]
    public void Each_request_of_a_spell_and_its_list_failed_in_turn_shows_its_dialog_and_gives_nothing()
    {
        var step = 0;
        var drive = () =>
        {
            switch (StateName)
            {
                case "WeaponTop" when step == 0:
                    step = 1;
                    RadaduzoManager.UI!.SetupBanners(4);
                    break;
                case "SpellTop" when step == 1:
                    step = 2;
                    Tap("Radaduzo/UI/Top/Spell");
                    break;
                case "SpellInput" when step == 2:
                    step = 3;
                    GameObject.Find("Radaduzo/UI/SpellInput/Field")!.GetComponent<InputField>()!.Text = "VOREL2024";
                    Tap("Radaduzo/UI/SpellInput/Submit");
                    break;
                case "SpellInput" when step == 3 && Fsm.SerialCode is null && !RadaduzoManager.Front!.WindowOpen && !LoadingShown:
                    step = 4;
                    Tap("Radaduzo/UI/SpellInput/List");
                    break;
                case "SpellList" when step == 4:
                    step = 5;
                    break;
            }
            // The spell's own windows (its reward or its refusal) are answered like a player would.
            if (step == 3 && RadaduzoManager.Front is { WindowOpen: true } front) front.CloseWindow();
        };
        var sweep = Sweep(() => step = 0, drive,
            finished: () => step == 5 && !LoadingShown && (StateName == "SpellList" && RadaduzoManager.Data!.InviteSerialList is not null || StateName == "SpellInput"),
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
            include: r => r.Path is "/serial_codes/use" or "/used_user_invite_serials");
        var cases = sweep.Run();
        Assert.Equal(["/serial_codes/use", "/used_user_invite_serials"], cases.Select(c => c.Path).Distinct());
    }

    [Fact]
    public void Each_history_failed_in_turn_shows_its_dialog_and_leaves_no_loading_shade()
    {
        var step = 0;
        var told = false;
        var drive = () =>
        {
            var front = RadaduzoManager.Front;
            told |= Dialogs.Current is not null;
            switch (StateName)
            {
                case "WeaponTop" when step == 0:
                    step = 1;
                    Tap("Radaduzo/UI/Top/History");
                    break;
                case "WeaponTop" when step == 1 && !LoadingShown && Server.Requests.Any(r => r.Path == "/gachas/history"):
                    step = 2;
                    front!.CloseWindow();
                    RadaduzoManager.UI!.SetupBanners(5);
                    break;
                case "WeaponTop" when step == 2 && RadaduzoManager.UI!.Element?.gacha_schedule_id == 5:
                    step = 3;
                    Tap("Radaduzo/UI/Top/History");
                    break;
            }
        };
        var sweep = Sweep(() => (step, told) = (0, false), drive,
            finished: () => step == 3 && !LoadingShown && Dialogs.Current is null && (told || RadaduzoManager.Front!.WindowOpen)
                && Server.Requests.Any(r => r.Path == "/material_gachas/history"),
            nothingStored: c =>
            {
                Assert.Contains(c.Path, new[] { "/gachas/history", "/material_gachas/history" });
                Assert.False(RadaduzoManager.Front!.WindowOpen, "a history window opened without its reply");
            },
            include: r => r.Path is "/gachas/history" or "/material_gachas/history");
        var cases = sweep.Run();
        Assert.Equal(["/gachas/history", "/material_gachas/history"], cases.Select(c => c.Path).Distinct());
    }
}
