using Game.Tests.Data;
using Global;
using Platform;
using Platform.Graphs;
using Vorel;
using SceneManager = Vorel.SceneManager;

namespace Game.Tests.Shell;

public sealed class LifecycleRoot : SceneRoot
{
    protected override void OnEnableChanged(bool value) { }
}

public sealed class LifecycleCanvas : Behaviour;

public sealed class LifecycleAsset : ScreenAsset
{
    public int Cleared { get; private set; }

    public override void Clear() => Cleared++;
}

/// <summary>A root-graph screen with nothing of its own but counters on its hooks.</summary>
public sealed class LifecycleScreen : ScreenManager<LifecycleScreen, ScreenGraphState, ScreenData, LifecycleAsset, LifecycleCanvas, LifecycleRoot>
{
    public static bool StayInStandby { get; set; }

    public int Standbys { get; private set; }
    public int Prepares { get; private set; }

    protected override ScreenChrome Chrome => new(BackButtonKey.Item, NavigationKey.Item);

    protected override void OnStandby() => Standbys++;

    protected override bool OnPrepare()
    {
        Prepares++;
        return !StayInStandby;
    }
}

/// <summary>The stock standby, prepare and left steps on a small screen whose graph names nothing else.</summary>
public sealed class ScreenLifecycleTests : DataTest
{
    private const string Name = "Lifecycle";

    private const string SceneJson = """
        { "objects": [ { "name": "Lifecycle", "components": [
            { "type": "Game.Tests.Shell.LifecycleRoot", "key": "Item" },
            { "type": "Game.Tests.Shell.LifecycleScreen", "ui": { "$ref": "Lifecycle/Canvas" }, "scene": { "$ref": "Lifecycle" } },
            { "type": "GraphOwner", "graph": "Lifecycle" } ],
          "children": [ { "name": "Canvas", "components": [ { "type": "Game.Tests.Shell.LifecycleCanvas" } ] } ] } ] }
        """;

    // The way back passes a state of its own, as item creation's does: left must not hold in standby, or it would loop.
    private const string GraphJson = """
        { "start": "Standby",
          "states": [
            { "name": "Standby", "actions": [ { "type": "Vorel.ScreenStandby" }, { "type": "Vorel.ScreenPrepare" } ],
              "transitions": [ { "to": "Show", "when": "success" } ] },
            { "name": "Show" },
            { "name": "Leave", "transitions": [ { "to": "Standby" } ] } ],
          "anyState": [ { "to": "Leave", "condition": { "type": "Vorel.ScreenLeft" } } ] }
        """;

    public ScreenLifecycleTests()
    {
        LifecycleScreen.StayInStandby = false;
        Directory.CreateDirectory(Path.Combine(ContentDir, "graphs"));
        File.WriteAllText(Path.Combine(ContentDir, "graphs", Name + ".json"), GraphJson);
        File.WriteAllText(Path.Combine(ContentDir, "scenes", Name + ".json"), SceneJson);
    }

    protected override void OnDispose() => LifecycleScreen.StayInStandby = false;

    private static LifecycleScreen Screen => LifecycleScreen.Instance!;

    private static string GraphState => Screen.GetComponent<GraphOwner>()!.CurrentRootStateName;

    private static bool Marked => SceneManager.UnloadScenes.Contains(Name);

    private static Global.UI.BackButton.ButtonSet? Back => Global.UI.BackButton.buttonSets.SingleOrDefault(s => s.key == BackButtonKey.Item);

    private LifecycleScreen Open()
    {
        // The back button was up from before: standby takes it down.
        Global.Manager.SetBackButton(BackButtonKey.Item, true);
        Host.Engine.Scenes.LoadScene(Name, LoadSceneMode.Additive);
        Host.Step(2);
        return Screen;
    }

    [Fact]
    public void Standby_hides_the_screen_gives_back_its_assets_takes_down_its_back_button_and_marks_its_scene()
    {
        var screen = Open();
        Assert.Equal("Standby", GraphState);
        Assert.Equal(1, screen.Standbys);
        Assert.False(screen.Parts.UI.GameObject.ActiveSelf);
        Assert.Equal(1, screen.Parts.Asset.Cleared);
        Assert.True(Marked);
        Assert.False(Back!.Shown);
        Assert.NotNull(Back.action);
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Prepare_waits_for_the_root_to_load_then_keeps_the_scene_reads_once_and_leaves_standby()
    {
        var screen = Open();
        Host.Step(5);
        Assert.Equal(0, screen.Prepares);
        Assert.Equal("Standby", GraphState);

        screen.Root.LoadStart();
        Host.Step(2);
        Assert.Equal(1, screen.Prepares);
        Assert.False(Marked);
        Assert.Equal("Show", GraphState);
        // Loading but not yet shown is not left.
        Host.Step(3);
        Assert.Equal("Show", GraphState);
        Assert.Equal(1, screen.Standbys);
    }

    [Fact]
    public void A_screen_whose_prepare_says_wait_reads_once_and_stays_in_standby()
    {
        LifecycleScreen.StayInStandby = true;
        var screen = Open();
        screen.Root.LoadStart();
        Host.Step(5);
        Assert.Equal(1, screen.Prepares);
        Assert.Equal("Standby", GraphState);
        Assert.False(Marked);
    }

    [Fact]
    public void Once_left_the_graph_stands_by_again_and_stays_there()
    {
        var screen = Open();
        screen.Root.LoadStart();
        screen.Root.SetEnable(true);
        Host.Step(3);
        Assert.Equal("Show", GraphState);
        Assert.Equal(1, screen.Standbys);

        screen.Root.SetEnable(false);
        Host.Step(2);
        Assert.Equal("Standby", GraphState);
        Assert.Equal(2, screen.Standbys);
        Assert.Equal(2, screen.Parts.Asset.Cleared);
        Assert.True(Marked);
        // Neither shown nor loading in standby too, but that is not left.
        Host.Step(5);
        Assert.Equal(2, screen.Standbys);

        screen.Root.LoadStart();
        Host.Step(2);
        Assert.Equal("Show", GraphState);
        Assert.Equal(2, screen.Prepares);
    }

    [Fact]
    public void A_stock_step_outside_a_root_screen_is_refused_with_a_log_line()
    {
        File.WriteAllText(Path.Combine(ContentDir, "scenes", "Bare.json"),
            """{ "objects": [ { "name": "Bare", "components": [ { "type": "GraphOwner", "graph": "Lifecycle" } ] } ] }""");
        Host.Engine.Scenes.LoadScene("Bare", LoadSceneMode.Additive);
        Host.Step(3);
        Assert.True(Log.Contains(LogLevel.Error, "'Bare' is not part of a root-graph screen"));
        Assert.False(Marked);
    }
}
