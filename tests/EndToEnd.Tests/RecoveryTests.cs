using TestServerFault = Vorel.TestServer.Fault;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The MP and TP recovery dialogs against the local server: two-step transaction, one execute per tap, and the blocker on failure.</summary>
public sealed class RecoveryTests : ApiTest
{
    // The error display loads the title scene, whose components must be known.
    public RecoveryTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private sealed class FakePlayer(int diamonds) : IRecoveryPlayer
    {
        public int Diamond { get; set; } = diamonds;
        public int RealMp { get; set; } = 10;
        public int MaxMP => 100;
        public float RealMpRate => RealMp / 100f;
        public int Tp { get; set; } = 3;
        public int MaxTp => 10;
        public void SetMpRecoveryResult(Model.MpRecoveryResult result)
        {
            RealMp = result.mp;
            Diamond = result.diamond_amount;
        }
        public void ConsumeDiamond(int count) => Diamond -= count;
        public void SetTpRecoveryResult(Model.TowerBattlePointRecoveryResult result) => Tp = result.tower_battle_point;
    }

    [Fact]
    public void Mp_recovery_confirms_then_executes_once_however_often_accept_is_tapped()
    {
        LogIn();
        var player = new FakePlayer(1);
        RecoveryConfirm.Player = player;
        var box = Front.RecoveryBox;
        var events = new List<SupplyRecoveryConfirm.EventType>();
        box.Events += events.Add;
        box.Show(SupplyRecoveryConfirm.PopupType.Root);
        Assert.True(box.Receiver.IsActive);
        RunUntil(() => box.IsActive, "the confirm reply");
        Assert.Equal(SupplyRecoveryConfirm.RootMessage, box.Message);
        Assert.Equal(("×1", "10/100"), (box.DiamondText, box.MpText));
        box.Submit();
        box.Submit();
        RunUntil(() => events.Contains(SupplyRecoveryConfirm.EventType.Submit), "the execute reply");
        RunUntil(() => events.Contains(SupplyRecoveryConfirm.EventType.Close), "the end of the closing");
        Host.Step(2);
        Assert.Equal(1, Server.Requests.Count(r => r.Path == "/mp_recovery/execute"));
        var sent = Server.Requests.Single(r => r.Path == "/mp_recovery/execute").Body!["transaction_id"]!.ToString();
        Assert.Equal(box.TransactionId.ToString(System.Globalization.CultureInfo.InvariantCulture), sent);
        // The server counts the Diamonds and fills the stored MP to the record's max_mp (60).
        Assert.Equal((60, 149), (player.RealMp, player.Diamond));
        // The window pops out while the execute request runs: its close and the reply come in either order.
        Assert.Equal(SupplyRecoveryConfirm.EventType.Show, events[0]);
        Assert.Equal([SupplyRecoveryConfirm.EventType.Close, SupplyRecoveryConfirm.EventType.Submit], events.Skip(1).Order());
        Assert.False(box.Receiver.IsActive);
        Assert.False(Front.Loading.IsActive);
    }

    [Fact]
    public void Without_a_diamond_only_the_warning_shows()
    {
        LogIn();
        Server.ClearLog();
        RecoveryConfirm.Player = new FakePlayer(0);
        Front.TpRecovery.Show();
        Host.Step(3);
        Assert.Empty(Server.Requests);
        Assert.False(Front.TpRecovery.Receiver.IsActive);
        Assert.Contains(TowerRecoveryConfirm.LackMessage, Front.Warn.Pool.Select(t => t.Text).Concat(Front.Warn.Queued));
    }

    [Fact]
    public void Tp_recovery_shows_costs_and_stores_the_result()
    {
        LogIn();
        var player = new FakePlayer(1);
        RecoveryConfirm.Player = player;
        var box = Front.TpRecovery;
        box.Show();
        RunUntil(() => box.IsActive, "the confirm reply");
        Assert.Equal((3, 13, 1, 0), (box.TpBefore, box.TpAfter, box.ItemBefore, box.ItemAfter));
        Assert.Contains("<color=green>10</color>", box.Message, StringComparison.Ordinal);
        box.BtnSubmit();
        // The server held 5 of 10: the maximum comes on top of them.
        RunUntil(() => player.Tp == 15, "the execute reply");
        Assert.Equal(0, player.Diamond);
    }

    [Fact]
    public void A_tp_confirm_without_a_transaction_opens_nothing_and_executes_nothing()
    {
        LogIn();
        var player = new FakePlayer(1);
        RecoveryConfirm.Player = player;
        var box = Front.TpRecovery;
        box.ConfirmRequest = _ => { };
        // Seen at the seam: a request sent would only reach the server's log some frames later.
        var executes = new List<int>();
        box.ExecuteRequest = (id, _) => executes.Add(id);
        box.Show();
        box.SetupConfirm(new Model.TowerBattlePointRecoveryConfirmResponse { transaction_id = 0 });
        Host.Step(2);
        Assert.Equal((false, false, false), (box.IsActive, box.Receiver.IsActive, Front.Loading.IsActive));
        // A tap that reaches the abandoned dialog (its button's last frame) sends nothing.
        box.BtnSubmit();
        box.BtnCancel();
        Host.Step(3);
        Assert.Empty(executes);
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/tower_battle_point_recovery/execute");
        Assert.Equal((1, 3), (player.Diamond, player.Tp));
    }

    // The dialogs put the blocker up before they send; a failing request used to leave it up for good.
    [Fact]
    public void The_blocker_comes_down_when_the_confirm_request_fails()
    {
        LogIn();
        RecoveryConfirm.Player = new FakePlayer(1);
        var box = Front.RecoveryBox;

        Server.Inject("/mp_recovery/confirm", new TestServerFault { ErrorType = "Error", ErrorMessage = "だめです" });
        box.Show(SupplyRecoveryConfirm.PopupType.Standard);
        Assert.Equal("だめです", WaitForDialog());
        Dialogs.PressOk();
        Assert.False(box.Receiver.IsActive);
        Assert.False(box.IsActive);

        Server.Inject("/mp_recovery/confirm", new TestServerFault { ErrorType = "SessionExpired", ErrorMessage = "期限切れ" });
        box.Show(SupplyRecoveryConfirm.PopupType.Standard);
        Assert.Equal("期限切れ", WaitForDialog());
        Assert.True(box.Receiver.IsActive);
        Dialogs.PressOk(); // the error display leads back to the title
        Host.Step(3);
        Assert.NotNull(Platform.SceneManager.GetSceneByName("Title"));
        Assert.Equal(["Title"], ShellEvents.SceneLoads);
        Assert.False(box.Receiver.IsActive);
        Assert.False(box.IsActive);
    }

    // A refused recovery changes nothing on the server: no Diamond, no MP, and its transaction still good for a later try.
    [Theory]
    [InlineData(60, 150, "MPは最大です")]
    [InlineData(10, 0, "魔宝石ダイヤが不足しています")]
    public void A_recovery_at_full_mp_or_without_a_diamond_is_refused_and_the_server_keeps_everything(int mp, int diamonds, string refusal)
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        var account = Server.Store.FindAccount(key)!;
        Server.Store.Transact(account, s =>
        {
            s.Player["mp"] = mp;
            s.Player["diamond_amount"] = diamonds;
            return 0;
        });
        var confirm = Ask<ApiCall.MpRecoveryConfirmResponse>(ApiCall.ConfirmMpRecovery, "the confirm");
        string Stored() => Server.Store.Transact(account, s => $"{s.Player.Int("mp")} {s.Player.Int("diamond_amount")} {s.Json("recovery")["transaction"]}");
        var before = Stored();
        var wait = Replies.WaitIncludingErrors<Model.MpRecoveryResult>(h => ApiCall.ExecuteMpRecovery(confirm.transaction_id, h));
        RunUntil(() => wait.IsDone || Dialogs.Current is not null, "the refusal");
        Assert.Equal(refusal, Dialogs.Current?.Text);
        Assert.Equal(before, Stored());
        Assert.Equal($"{mp} {diamonds} {confirm.transaction_id}", before);
    }
}
