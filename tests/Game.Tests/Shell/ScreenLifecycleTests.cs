/*
 * Runs a small graph-driven screen through standby, prepare, show and leave on a headless host,
 * checking what each step does to its widgets, asset, chrome entries and scene mark. The
 * constructor writes one graph and one scene to the content folder; Open loads the scene and waits
 * for the first standby. From there a test calls LoadStart and SetEnable on the root and follows
 * the graph by its state name. The manager's hooks count their calls, which tells a step that ran
 * once from one that repeats. A test needing another scene overwrites the file before Open.
 */
using Game.Tests.Data;
using Global;
using Platform;
using Platform.Graphs;
using Vorel;
using SceneManager = Vorel.SceneManager;

namespace Game.Tests.Shell;

public sealed class LifecycleScene : SceneRoot
{
    /// <summary>
    /// Leaves the widgets alone, so enabling the root does not bring the canvas back; the test of a
    /// second visit activates it by hand.
    /// </summary>
    protected override void OnEnableChanged(bool value) { }
}

public sealed class LifecycleCanvas : Behaviour;

public sealed class LifecycleSort : Behaviour;

public sealed class LifecycleAsset : ScreenAsset
{
    /// <summary>
    /// A count rather than a flag: one standby must give exactly 1 and a second visit 2, so a
    /// double clear would show.
    /// </summary>
    public int Cleared { get; private set; }

    public override void Clear() => Cleared++;
}

/// <summary>A root-graph screen with nothing of its own but counters on its hooks and every chrome entry.</summary>
public sealed class LifecycleManager : ScreenManager<LifecycleManager, ScreenGraphState, ScreenData, LifecycleAsset, LifecycleCanvas, LifecycleScene>
{
    /// <summary>
    /// Makes OnPrepare answer false. It is static so that a test can set it before the scene load
    /// creates the manager, and since it outlives that manager the fixture resets it before and
    /// after each test.
    /// </summary>
    public static bool StayInStandby { get; set; }

    public int Standbys { get; private set; }
    public int Prepares { get; private set; }

    /// <summary>Whether the widgets were still up when the screen's own standby ran (its extras go before them).</summary>
    public bool ShownAtStandby { get; private set; }

    /// <summary>
    /// Filled from the scene's "sort" entry. The flat scene has no such entry, so there SortMenu is
    /// null and standby has to cope with that.
    /// </summary>
    [SerializeField] private LifecycleSort? _sort = null;

    /// <summary>
    /// These four keys must match the ones LoadChromeWithEntries puts up; otherwise standby would
    /// have nothing of this screen's to take down and the chrome checks would fail.
    /// </summary>
    protected override ScreenChrome Chrome => new(BackButtonKey.Item, NavigationKey.Item, HideKey.Quest, LiftDepthKey.Party);

    protected override Behaviour? SortMenu => _sort;

    protected override void OnStandby()
    {
        Standbys++;
        ShownAtStandby = Parts.UI.GameObject.ActiveSelf;
    }

    protected override bool OnPrepare()
    {
        Prepares++;
        // True lets the graph take its "success" transition to Show. False keeps it in Standby,
        // and the hook is not asked again on later frames.
        return !StayInStandby;
    }
}

/// <summary>The stock standby, prepare and left steps on a small screen whose graph names nothing else.</summary>
public sealed class ScreenLifecycleTests : DataTest
{
    /// <summary>
    /// Names the graph file, the scene file and the scene itself. The JSON texts spell the same
    /// word out in their references, so a change here must be made there too.
    /// </summary>
    private const string Name = "Lifecycle";

    // The widgets on a child, as most screens have them.
    private const string SceneJson = """
        { "objects": [ { "name": "Lifecycle", "components": [
            { "type": "Game.Tests.Shell.LifecycleScene", "key": "Item" },
            { "type": "Game.Tests.Shell.LifecycleManager", "ui": { "$ref": "Lifecycle/Canvas" }, "scene": { "$ref": "Lifecycle" },
              "sort": { "$ref": "Lifecycle/Sort" } },
            { "type": "GraphOwner", "graph": "Lifecycle" } ],
          "children": [ { "name": "Canvas", "components": [ { "type": "Game.Tests.Shell.LifecycleCanvas" } ] },
            { "name": "Sort", "components": [ { "type": "Game.Tests.Shell.LifecycleSort" } ] } ] } ] }
        """;

    // The widgets on the manager's own object, as the redirect stopover has them: hiding them would stop the graph.
    private const string FlatSceneJson = """
        { "objects": [ { "name": "Lifecycle", "components": [
            { "type": "Game.Tests.Shell.LifecycleScene", "key": "Item" },
            { "type": "Game.Tests.Shell.LifecycleCanvas" },
            { "type": "Game.Tests.Shell.LifecycleManager", "ui": { "$ref": "Lifecycle" }, "scene": { "$ref": "Lifecycle" } },
            { "type": "GraphOwner", "graph": "Lifecycle" } ] } ] }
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

    /// <summary>
    /// Counts runs of the back action registered before the visit; it must still be 0 when the
    /// button's action is called after standby.
    /// </summary>
    private int _backPresses;

    public ScreenLifecycleTests()
    {
        LifecycleManager.StayInStandby = false;
        // WriteAllText creates no folders, so "graphs" is made here, while "scenes" must already
        // exist when this constructor runs.
        Directory.CreateDirectory(Path.Combine(ContentDir, "graphs"));
        File.WriteAllText(Path.Combine(ContentDir, "graphs", Name + ".json"), GraphJson);
        File.WriteAllText(Path.Combine(ContentDir, "scenes", Name + ".json"), SceneJson);
    }

    protected override void OnDispose() => LifecycleManager.StayInStandby = false;

    /// <summary>
    /// Instance is null until the scene has loaded, so this and GraphState are only for use after
    /// Open.
    /// </summary>
    private static LifecycleManager Screen => LifecycleManager.Instance!;

    private static string GraphState => Screen.GetComponent<GraphOwner>()!.CurrentRootStateName;

    /// <summary>
    /// Standby puts the scene's name on the unload list and prepare takes it off again, so this is
    /// true between visits and false once a visit has been prepared.
    /// </summary>
    private static bool Marked => SceneManager.UnloadScenes.Contains(Name);

    /// <summary>
    /// Single throws unless exactly one set carries the key, so a duplicated set fails the test as
    /// well.
    /// </summary>
    private static Global.UI.BackButton.ButtonSet Back => Global.UI.BackButton.buttonSets.Single(s => s.key == BackButtonKey.Item);

    /// <summary>
    /// The cap counts engine frames, not real time, so a state that never comes fails after the
    /// same 600 steps on any machine.
    /// </summary>
    private void RunUntil(Func<bool> done, string what) => Assert.True(Host.RunUntil(done, maxFrames: 600), $"never reached: {what}");

    /// <summary>Loads the global chrome with the screen's entries up, as the last visit left them.</summary>
    private void LoadChromeWithEntries()
    {
        // The content folder is the test's own, so the chrome's scene file is copied in before it
        // can be loaded.
        CopyRepositoryContent("scenes/GlobalMenu.json");
        Host.Engine.Scenes.LoadSceneAsync(SceneStartAction.GlobalMenuScene, LoadSceneMode.Additive);
        RunUntil(() => Global.Manager.HasInstance, "the chrome");
        Global.Manager.SetBackButton(BackButtonKey.Item, true);
        Global.Manager.SetBackAction(BackButtonKey.Item, () => _backPresses++);
        Global.Manager.SetNavigation(NavigationKey.Item, "アイテム", "");
        Global.Manager.SetHideKey(HideKey.Quest, HideType.Header);
        Global.Manager.SetLiftCameraDepth(LiftDepthKey.Party, 90f);
    }

    private LifecycleManager Open()
    {
        Host.Engine.Scenes.LoadScene(Name, LoadSceneMode.Additive);
        // The standby step belongs to the graph, so the load alone is not waited on but the count
        // its hook raises. The pattern also covers a null Instance, which simply keeps the wait
        // going.
        RunUntil(() => LifecycleManager.Instance is { Standbys: 1 }, "the first standby");
        return Screen;
    }

    [Fact]
    public void Standby_runs_the_screens_own_steps_then_hides_it_gives_back_its_assets_takes_down_its_chrome_and_marks_its_scene()
    {
        // The entries must be up before the screen opens, or its first standby would have none to
        // remove.
        LoadChromeWithEntries();
        // The chrome's own complaints (animators this fixture leaves out) are not the screen's.
        var chromeLines = Log.Entries.Count;
        var screen = Open();

        Assert.Equal("Standby", GraphState);
        Assert.True(screen.ShownAtStandby);
        Assert.False(screen.Parts.UI.GameObject.ActiveSelf);
        Assert.False(screen.Transform.Find("Sort")!.GameObject.ActiveSelf);
        Assert.Equal(1, screen.Parts.Asset.Cleared);
        Assert.True(Marked);
        Assert.False(Back.Shown);
        // The action can still be called after the button is hidden. Calling it shows that the old
        // handler was let go: had it stayed, the count would be 1.
        Back.action!();
        Assert.Equal(0, _backPresses);
        Assert.DoesNotContain(Global.Manager.Lift!.Navigation.Entries, e => e.key == NavigationKey.Item);
        Assert.False(Global.Manager.UI!.IsHidden(HideType.Header));
        Assert.Equal(Global.UI.LiftCanvas.DefaultDepth, Global.Manager.Lift.Depth);
        // The chrome's ticker polls on its own clock and has no server here: a failed fetch of its is the chrome's too.
        Assert.DoesNotContain(Log.Entries.Skip(chromeLines), e => e.Level >= LogLevel.Warning && !e.Message.Contains("/messages/recent", StringComparison.Ordinal));
    }

    [Fact]
    public void Prepare_waits_for_the_root_to_load_then_reads_once_keeps_the_scene_and_leaves_standby()
    {
        var screen = Open();
        // LoadStart has not been called, so the prepare step waits in Standby and these frames
        // must pass without a call to the hook.
        Host.Step(3);
        Assert.Equal((0, "Standby"), (screen.Prepares, GraphState));

        screen.Root.LoadStart();
        RunUntil(() => GraphState == "Show", "the screen past standby");
        Assert.Equal(1, screen.Prepares);
        Assert.False(Marked);
        // Loading but not yet shown is not left.
        Host.Step(3);
        // Had this counted as left, the any-state transition would have gone through Leave to
        // Standby and raised Standbys to 2.
        Assert.Equal(("Show", 1), (GraphState, screen.Standbys));
    }

    [Fact]
    public void A_screen_whose_prepare_says_wait_reads_once_keeps_its_scene_and_stays_in_standby()
    {
        LifecycleManager.StayInStandby = true;
        var screen = Open();
        screen.Root.LoadStart();
        RunUntil(() => screen.Prepares == 1, "the prepare hook");
        Host.Step(3);
        Assert.Equal((1, "Standby"), (screen.Prepares, GraphState));
        // The mark goes once prepare has run, whatever the hook answered; the screen is wanted
        // even while it waits.
        Assert.False(Marked);
    }

    [Fact]
    public void Once_left_the_graph_stands_by_again_stays_there_and_prepares_for_the_next_visit()
    {
        var screen = Open();
        screen.Root.LoadStart();
        screen.Root.SetEnable(true);
        RunUntil(() => GraphState == "Show", "the screen shown");
        // The first standby hid the canvas. Without this line ShownAtStandby would be false at the
        // second standby and the check below would fail.
        screen.Parts.UI.GameObject.SetActive(true);

        // Disabling the root makes the left condition hold, which takes the graph from Show
        // through Leave back to Standby.
        screen.Root.SetEnable(false);
        RunUntil(() => screen.Standbys == 2, "the second standby");
        Assert.Equal("Standby", GraphState);
        Assert.True(screen.ShownAtStandby);
        Assert.False(screen.Parts.UI.GameObject.ActiveSelf);
        Assert.Equal(2, screen.Parts.Asset.Cleared);
        Assert.True(Marked);
        // Neither shown nor loading in standby too, but that is not left.
        Host.Step(3);
        Assert.Equal(("Standby", 2), (GraphState, screen.Standbys));

        screen.Root.LoadStart();
        RunUntil(() => GraphState == "Show", "the second visit");
        // One prepare for each visit: the second waited for its own LoadStart instead of passing
        // on the first one's result.
        Assert.Equal(2, screen.Prepares);
    }

    [Fact]
    public void Widgets_on_the_managers_own_object_stay_up_so_the_graph_runs_on_and_prepares()
    {
        File.WriteAllText(Path.Combine(ContentDir, "scenes", Name + ".json"), FlatSceneJson);
        var screen = Open();
        // Only the hiding is skipped when the widgets share the manager's object; the scene is
        // still marked for unloading.
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.True(Marked);
        screen.Root.LoadStart();
        RunUntil(() => GraphState == "Show", "the screen past standby");
        Assert.False(Marked);
    }

    [Fact]
    public void A_manager_without_its_root_fails_the_scenes_load_naming_the_scene_the_object_and_the_field()
    {
        // The entry is cut out by exact text. If its spacing in SceneJson changes, Replace finds
        // nothing, the scene loads and Throws fails.
        File.WriteAllText(Path.Combine(ContentDir, "scenes", Name + ".json"), SceneJson.Replace(""", "scene": { "$ref": "Lifecycle" }""", "", StringComparison.Ordinal));
        var e = Assert.Throws<ContentException>(() => Host.Engine.Scenes.LoadScene(Name, LoadSceneMode.Additive));
        Assert.Contains($"scenes/{Name}.json", e.Message, StringComparison.Ordinal);
        Assert.Contains("'Lifecycle' LifecycleManager.scene", e.Message, StringComparison.Ordinal);
        Assert.Null(LifecycleManager.Instance);
    }

    [Fact]
    public void A_stock_step_outside_a_root_screen_is_refused_with_a_log_line()
    {
        // The object runs the same graph but has no manager beside it, so the standby step finds
        // no screen to work on.
        File.WriteAllText(Path.Combine(ContentDir, "scenes", "Bare.json"),
            """{ "objects": [ { "name": "Bare", "components": [ { "type": "GraphOwner", "graph": "Lifecycle" } ] } ] }""");
        Host.Engine.Scenes.LoadScene("Bare", LoadSceneMode.Additive);
        RunUntil(() => Log.Contains(LogLevel.Error, "'Bare' is not part of a root-graph screen"), "the refusal");
        Assert.False(Marked);
    }
}
