using Game.Tests.Shell;
using Platform;
using Platform.Graphs;
using Trial.Popup;

namespace Game.Tests.Screens.Trial.Popup;

/// <summary>The trial overlay's own contents (its closings are in the overlay tables): the id asked for, the tip shown, a failed request.</summary>
public sealed class PopupTests : ShellTest
{
    public PopupTests()
    {
        AuthoredTypes.Register(typeof(PopupManager).Assembly);
        PopupServer.Reset();
        LoadFront();
    }

    private void UntilAsked() => RunUntil(() => PopupServer.Pending is not null, "the popup's request");

    [Fact]
    public void It_asks_for_the_id_it_was_shown_with_and_shows_the_answered_tip()
    {
        PopupManager.Show(42, null);
        UntilAsked();
        Assert.Equal(42, PopupServer.AskedId);
        PopupServer.Pending!.Receive(new global::Model.TipList { tips = [new global::Model.Tip { text = "四十二" }] });
        RunUntil(() => Drawn("/TrialPopup/Panel/Box/Message"), "the tip");
        Assert.Equal("四十二", PopupManager.UI!.Message);
        Assert.True(PopupManager.IsActive);
    }

    [Fact]
    public void A_request_that_ends_without_a_reply_closes_it_runs_the_close_action_once_and_keeps_nothing()
    {
        var closed = 0;
        PopupManager.Show(1, () => closed++);
        UntilAsked();
        PopupServer.Pending!.Fail();
        RunUntil(() => PopupManager.Instance is { IsParked: true } && closed > 0, "parked after the failure");
        Host.Step(3);
        Assert.Equal(1, closed);
        Assert.Null(PopupManager.Data!.Tips);
        Assert.False(Drawn("/TrialPopup/Panel/Box/Message"));
    }
}
