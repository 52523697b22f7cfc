/*
 * Opens the overlay over a loaded front layer and lets its graph run against the in-process
 * server. The constructor registers the overlay's types, logs in and replaces the server's tips
 * before the front is loaded; each test then calls Show and steps frames until the awaited state
 * is reached.
 */
using Api;
using Game.Tests.Shell;
using Game.Tests.Support;
using Platform;
using Platform.Graphs;
using Trial.Popup;
using Vorel;
using Vorel.TestServer;

namespace Game.Tests.Screens.Trial.Popup;

/// <summary>The trial overlay's own contents (its closings are in the overlay tables): the tip asked for, a failed request.</summary>
public sealed class PopupTests : ShellTest
{
    private readonly FakeServer _server;

    public PopupTests()
    {
        AuthoredTypes.Register(typeof(PopupManager).Assembly);
        _server = new FakeServer(Host);
        _server.LogIn(Guid.NewGuid().ToString("N"));
        lock (_server.Server.Road)
        {
            _server.Server.Road.Tips.Clear();
            _server.Server.Road.Tips.AddRange(["一", "二"]);
        }
        LoadFront();
    }

    protected override void OnDispose() => _server.Dispose();

    [Fact]
    public void It_shows_the_tip_it_was_shown_with_from_the_reply()
    {
        // Index 1 picks the second tip, so showing the first one by mistake would fail; null means
        // no close action.
        PopupManager.Show(1, null);
        RunUntil(() => Drawn("/TrialPopup/Panel/Box/Close"), "the tip");
        Assert.Equal("二", PopupManager.UI!.Message);
        Assert.True(PopupManager.IsActive);
        Assert.Single(_server.Server.Requests, r => r.Path == "/tips");
    }

    [Fact]
    public void An_error_reply_closes_it_after_its_dialog_runs_the_close_action_once_and_keeps_nothing()
    {
        // The fault must be in place before Show, because opening the overlay sends the request.
        _server.Server.Inject("/tips", new Fault { ErrorType = RequestManager.ErrorType, ErrorMessage = "取得できません" });
        var closed = 0;
        PopupManager.Show(0, () => closed++);
        RunUntil(() => SceneFront.Instance!.Dialogs.Current?.Text == "取得できません", "the error's dialog");
        SceneFront.Instance!.Dialogs.PressOk();
        RunUntil(() => PopupManager.Instance is { IsParked: true } && closed > 0, "parked after the failure");
        // Extra frames give a second run of the close action time to show up in the count.
        Host.Step(3);
        Assert.Equal(1, closed);
        Assert.Null(PopupManager.Data!.Tips);
        Assert.False(Drawn("/TrialPopup/Panel/Box/Message"));
    }
}
