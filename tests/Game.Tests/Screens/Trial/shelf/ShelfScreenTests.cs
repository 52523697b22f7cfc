using Game.Tests.Data;
using Platform;
using Platform.Graphs;
using Trial.Shelf;
using SceneManager = Vorel.SceneManager;

namespace Game.Tests.Screens.Trial.Shelf;

/// <summary>
/// A root-graph screen written by "How to add a screen" from its own files only: manager with root, state, data and asset,
/// one load task and its failure, widgets, scene and graph (content/ beside the trial). The test plays the root graph.
/// </summary>
public sealed class ShelfScreenTests : DataTest
{
    public ShelfScreenTests()
    {
        AuthoredTypes.Register(typeof(ShelfManager).Assembly);
        ShelfServer.Pending = null;
        TrialContent.CopyInto(ContentDir);
        Host.Engine.Scenes.LoadScene(ShelfManager.SceneName, LoadSceneMode.Additive);
        RunUntil(() => GraphState == "Standby" && ShelfManager.Asset!.Cleared > 0, "standby");
    }

    protected override void OnDispose() => ShelfServer.Pending = null;

    private static string GraphState => ShelfManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";

    private void RunUntil(Func<bool> done, string what) => Assert.True(Host.RunUntil(done, maxFrames: 600), $"never reached: {what}");

    // What the root graph does when it opens the screen.
    private void Open()
    {
        Assert.Contains(ShelfManager.SceneName, SceneManager.TakeOutList());
        Assert.False(ShelfManager.UI!.GameObject.ActiveSelf);
        ShelfManager.Scene!.LoadStart();
        RunUntil(() => ShelfServer.Pending is not null, "the shelf's request");
        Assert.Equal("Load", GraphState);
        Assert.True(ShelfManager.UI.GameObject.ActiveSelf);
        Assert.DoesNotContain(ShelfManager.SceneName, SceneManager.TakeOutList());
    }

    [Fact]
    public void The_reply_fills_the_rows_and_leaving_the_screen_stands_it_by_again()
    {
        Open();
        ShelfServer.Pending!.Receive(new global::Model.TipList { tips = [new() { text = "一" }, new() { text = "二" }] });
        RunUntil(() => GraphState == "Show", "shown");
        Assert.True(ShelfManager.Scene!.IsReady);
        Assert.Equal(["Row0", "Row1"], ShelfManager.UI!.Rows.Select(r => r.GameObject.Name));
        Assert.Equal("二", ShelfManager.UI.Rows[1].Value);
        ShelfManager.State!.Selected = 1;

        // The root shows it, then moves on to another screen.
        ShelfManager.Scene.SetEnable(true);
        Host.Step(2);
        Assert.Equal("Show", GraphState);
        ShelfManager.Scene.SetEnable(false);
        RunUntil(() => GraphState == "Standby" && ShelfManager.Data!.Tips is null, "standby after leaving");
        Assert.Equal(0, ShelfManager.State.Selected);
        Assert.False(ShelfManager.UI.GameObject.ActiveSelf);
        Assert.Contains(ShelfManager.SceneName, SceneManager.TakeOutList());
    }

    [Fact]
    public void A_request_that_ends_without_a_reply_gives_the_screen_up_keeping_nothing()
    {
        Open();
        ShelfServer.Pending!.Fail();
        RunUntil(() => GraphState == "Standby" && ShelfManager.Asset!.Cleared > 1, "standby after the failure");
        Assert.Null(ShelfManager.Data!.Tips);
        Assert.False(ShelfManager.Scene!.IsReady);
        Assert.Empty(ShelfManager.UI!.Rows);
    }
}
