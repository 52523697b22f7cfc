using Api;
using Game.Tests.Data;
using Game.Tests.Support;
using Platform;
using Platform.Graphs;
using Shelf;
using Vorel.TestServer;
using SceneManager = Vorel.SceneManager;

namespace Game.Tests.Debug;

/// <summary>
/// The sample screen written by "How to add a screen" from its own files only: manager with root, state, data and asset,
/// one load task and its failure, widgets, scene and graph. Its one request is the real tips endpoint, answered in
/// process; the test plays the root graph's part.
/// </summary>
public sealed class ShelfScreenTests : DataTest
{
    private readonly FakeServer _server;

    public ShelfScreenTests()
    {
        _server = new FakeServer(Host);
        _server.LogIn(Guid.NewGuid().ToString("N"));
        foreach (var file in new[] { "graphs/Screen.json", "graphs/Shelf.json", "scenes/Shelf.json" }) CopyRepositoryContent(file);
        Host.Engine.Scenes.LoadScene(ShelfManager.SceneName, LoadSceneMode.Additive);
        RunUntil(() => GraphState == "Standby" && ShelfManager.Asset!.Cleared > 0, "standby");
    }

    protected override void OnDispose() => _server.Dispose();

    private static string GraphState => ShelfManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";

    private void RunUntil(Func<bool> done, string what) =>
        Assert.True(Host.RunUntilReal(done, TimeSpan.FromSeconds(20)), $"never reached: {what}, at {GraphState}");

    // What the root graph does when it opens the screen.
    private void Open()
    {
        Assert.Contains(ShelfManager.SceneName, SceneManager.TakeOutList());
        Assert.False(ShelfManager.UI!.GameObject.ActiveSelf);
        ShelfManager.Scene!.LoadStart();
        RunUntil(() => GraphState == "Load", "the load");
        Assert.True(ShelfManager.UI.GameObject.ActiveSelf);
        Assert.DoesNotContain(ShelfManager.SceneName, SceneManager.TakeOutList());
    }

    [Fact]
    public void The_reply_fills_the_rows_and_leaving_the_screen_stands_it_by_again()
    {
        lock (_server.Server.Road)
        {
            _server.Server.Road.Tips.Clear();
            _server.Server.Road.Tips.AddRange(["一", "二"]);
        }
        // The change puts the loading indicator up; the screen's own tasks never take it down.
        var front = new GameObject("Forefront").AddComponent<Vorel.SceneFront>();
        Vorel.SceneFront.TryShowLoading(true, true);
        Open();
        RunUntil(() => GraphState == "Show", "shown");
        Assert.True(ShelfManager.Scene!.IsReady);
        Assert.Equal(["Row0", "Row1"], ShelfManager.UI!.Rows.Select(r => r.GameObject.Name));
        Assert.Equal("二", ShelfManager.UI.Rows[1].Value);
        ShelfManager.State!.Selected = 1;

        // The root shows it (its indicator goes), then moves on to another screen.
        ShelfManager.Scene.SetEnable(true);
        Host.Step(2);
        Assert.Equal("Show", GraphState);
        Assert.False(front.Loading.IsActive);
        ShelfManager.Scene.SetEnable(false);
        RunUntil(() => GraphState == "Standby" && ShelfManager.Data!.Tips is null, "standby after leaving");
        Assert.Equal(0, ShelfManager.State.Selected);
        Assert.False(ShelfManager.UI.GameObject.ActiveSelf);
        Assert.Contains(ShelfManager.SceneName, SceneManager.TakeOutList());
    }

    [Fact]
    public void A_served_routine_runs_one_at_a_time_waits_out_its_nested_steps_and_goes_with_the_state()
    {
        Open();
        RunUntil(() => GraphState == "Show", "shown");
        var state = ShelfManager.State!;
        var shown = ShelfManager.Data!.Shown;
        state.Opened = 1;
        Host.Step(2);
        // Asked again while the first is open: it waits its turn, its nested wait is not cut to a frame.
        state.Opened = 2;
        Host.Step(2);
        Assert.Empty(shown);
        Assert.Equal(2, state.Opened);
        Host.StepSeconds(global::Shelf.Task.ActionShelfDetail.DetailSeconds);
        Assert.Equal([1], shown);
        RunUntil(() => shown.Count == 2, "the second detail");
        Assert.Equal([1, 2], shown);

        // One still open when the list is left is dropped with its task.
        state.Opened = 3;
        Host.Step(2);
        ShelfManager.Scene!.SetEnable(true);
        ShelfManager.Scene.SetEnable(false);
        RunUntil(() => GraphState == "Standby", "standby after leaving");
        Host.StepSeconds(global::Shelf.Task.ActionShelfDetail.DetailSeconds * 2);
        Assert.Equal([1, 2], shown);
    }

    [Fact]
    public void An_error_reply_gives_the_screen_up_keeping_nothing()
    {
        // An "Error" reply that still carries tips: its dialog (answered at once without a front layer), then the failure.
        _server.Server.Inject("/tips", new Fault { ErrorType = RequestManager.ErrorType, ErrorMessage = "取得できません" });
        Open();
        RunUntil(() => GraphState == "Standby" && ShelfManager.Asset!.Cleared > 1, "standby after the failure");
        Assert.Null(ShelfManager.Data!.Tips);
        Assert.False(ShelfManager.Scene!.IsReady);
        Assert.Empty(ShelfManager.UI!.Rows);
    }
}
