using Platform;
using Radaduzo;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The gacha screen against the local server: the top, a paid draw through its presentation and result, what the server kept.</summary>
public sealed class GachaFlowTests : ApiTest
{
    public GachaFlowTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private RadaduzoScene Open()
    {
        Platform.SceneManager.LoadSceneAsync(RadaduzoManager.SceneName, LoadSceneMode.Additive);
        RunUntil(() => RadaduzoManager.Scene is not null, "the gacha scene");
        var root = RadaduzoManager.Scene!;
        root.LoadStart();
        RunUntil(() => root.IsReady, "the gacha top: " + string.Join(" | ", Log.Entries.Select(e => e.ToString())));
        root.SetEnable(true);
        RunUntil(() => RadaduzoManager.State!.ChangeSelect is false && RadaduzoManager.UI!.Element is not null, "the first schedule's page");
        return root;
    }

    [Fact]
    public void The_top_offers_the_first_schedule_and_its_confirm_reserves_a_transaction_and_asks_once()
    {
        LogIn();
        Open();
        var fsm = RadaduzoManager.State!;
        var front = RadaduzoManager.Front!;
        fsm.GachaId = RadaduzoManager.UI!.Element!.single_gacha!.id;
        fsm.DrawConfirm = true;
        RunUntil(() => front.Confirm.IsActive, "the cost dialog");
        Assert.Equal("×150 → 145", front.Confirm.Quantity);
        Assert.EndsWith("×5を消費して\n製造しますか？", front.Confirm.Message);
        front.Confirm.BtnSubmit();
        front.Confirm.BtnCancel();
        RunUntil(() => !front.Confirm.IsActive, "the dialog to close, " + front.GameObject.ActiveInHierarchy + " " + front.Confirm.GameObject.ActiveInHierarchy);
        RunUntil(() => fsm.Owner!.CurrentRootStateName == "Draw", "the draw state");
        Assert.True(fsm.GachaTransaction > 0);
        Assert.False(fsm.DrawApprove);
        var result = RadaduzoManager.Result!;
        for (var frame = 0; frame < 60 * 40 && !result.SubmitShown; frame++)
        {
            RadaduzoManager.Effect!.IsReceived = true;
            Host.Step(1);
        }
        Assert.True(result.SubmitShown, "no result, in " + fsm.Owner!.CurrentRootStateName + " " + string.Join(",", Server.Requests.Select(r => r.Path)) + " E " + string.Join(" | ", Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.ToString())));
        Assert.Single(Server.Requests, r => r.Path == "/gachas/11/draw");
        Assert.True(result.IconShown(0));
        Assert.True(result.RetryShown);
    }
}
