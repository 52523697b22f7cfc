/*
 * Checks how a one-per-type manager is found, registered, kept across scene loads and released.
 * TestManager logs its label when it wakes, EarlyAsker looks it up during scene loading, and the
 * TestScreen types repeat the pattern for a manager that lives with a screen. Make builds managers
 * in code with their fields set before they wake; other tests load scenes from JSON. A duplicate's
 * destruction is deferred, so tests call Host.Step before checking which object is left.
 */
using Platform;
using Vorel;

namespace Game.Tests.Core;

public sealed class TestManager : SingletonBehaviour<TestManager>
{
    /// <summary>
    /// Static, so it outlasts the objects it records; the SingletonTests constructor empties it,
    /// and xUnit runs that before each test.
    /// </summary>
    public static List<string> Woken { get; } = [];

    public string Label { get; set; } = "";

    protected override void Awake()
    {
        base.Awake();
        // Runs on a duplicate too: its object goes only at the end of the frame.
        Woken.Add(Label);
    }
}

/// <summary>Looks up the manager from its own creation hook, before the manager's hook may have run.</summary>
public sealed class EarlyAsker : Behaviour
{
    public static TestManager? Seen { get; set; }

    protected override void Awake() => Seen = TestManager.Instance;
}

public class SingletonTests : GameEngineTest
{
    public SingletonTests() => TestManager.Woken.Clear();

    /// <summary>
    /// Adds the component while the object is inactive, so Awake waits until SetActive(true) and
    /// sees the label and the keep flag already set.
    /// </summary>
    private static TestManager Make(string label, bool keep = false)
    {
        var go = new GameObject(label);
        go.SetActive(false);
        var m = go.AddComponent<TestManager>();
        m.Label = label;
        if (keep) SetKeep(m);
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// Sets the flag through its serialized name, the same one the scene JSON uses, so this helper
    /// and the scenes depend on that name.
    /// </summary>
    private static void SetKeep(TestManager m) =>
        SerializedMembers.Find(typeof(TestManager), "keepAcrossScenes")!.Set(m, true);

    [Fact]
    public void The_first_object_is_the_instance_and_a_duplicate_destroys_its_object_silently()
    {
        var first = Make("first");
        var second = Make("second", keep: true);
        Assert.Same(first, TestManager.Instance);
        Assert.Equal(["first", "second"], TestManager.Woken);
        Host.Step();
        Assert.True(second.GameObject.IsDestroyed);
        // The second manager asked to be kept, yet a duplicate must not move to the persistent
        // scene on its way out.
        Assert.False(second.GameObject.Scene.IsPersistent);
        Assert.Same(first, TestManager.Instance);
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_instance_is_found_by_a_search_and_a_miss_is_not_remembered()
    {
        Assert.False(TestManager.HasInstance);
        var called = false;
        Assert.False(TestManager.TryAction(_ => called = true));
        Assert.False(called);

        var m = Make("late");
        Assert.True(TestManager.TryAction(x => Assert.Same(m, x)));

        EngineObject.Destroy(m.GameObject);
        Host.Step();
        Assert.False(TestManager.HasInstance);

        var hidden = Make("hidden");
        hidden.GameObject.SetActive(false);
        // The hidden one stays registered until it is destroyed; an inactive object is never found by a search.
        EngineObject.Destroy(hidden.GameObject);
        Host.Step();
        // Deactivated before the component is added, so its Awake does not run and it does not
        // register itself.
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        inactive.AddComponent<TestManager>();
        Assert.False(TestManager.HasInstance);
    }

    [Fact]
    public void An_object_found_before_its_own_creation_hook_keeps_itself_and_applies_keep()
    {
        WriteContent("scenes/Asks.json", """
            { "objects": [
              { "name": "Asker", "components": [ { "type": "EarlyAsker" } ] },
              { "name": "Manager", "components": [ { "type": "TestManager", "label": "m", "keepAcrossScenes": true } ] }
            ] }
            """);
        // Asker comes before Manager, so its lookup can find the manager by search before that
        // object's Awake. When that Awake runs it must recognise itself as the instance, not as a
        // duplicate, and still apply the keep flag.
        Engine.Scenes.LoadScene("Asks", LoadSceneMode.Additive);
        var m = EarlyAsker.Seen;
        Assert.NotNull(m);
        Assert.Same(m, TestManager.Instance);
        Assert.True(m!.GameObject.Scene.IsPersistent);
        // Had the manager taken itself for a duplicate, its deferred destruction would show after
        // this step.
        Host.Step();
        Assert.False(m.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_scene_placed_manager_goes_with_its_scene_and_a_kept_one_survives()
    {
        WriteContent("scenes/Screen.json", """
            { "objects": [ { "name": "Manager", "components": [ { "type": "TestManager" } ] } ] }
            """);
        Engine.Scenes.LoadScene("Screen", LoadSceneMode.Single);
        var placed = TestManager.Instance;
        Assert.NotNull(placed);
        // A Single load destroys the previous scene's objects, and a reference to the destroyed
        // manager must not count as an instance.
        Engine.Scenes.LoadScene("Empty", LoadSceneMode.Single);
        Assert.False(TestManager.HasInstance);

        var kept = Make("kept", keep: true);
        Engine.Scenes.LoadScene("Empty", LoadSceneMode.Single);
        Assert.Same(kept, TestManager.Instance);
    }

    [Fact]
    public void EnableKeepAcrossScenes_marks_even_a_duplicate()
    {
        Make("first");
        var dup = Make("dup");
        // The explicit call moves a duplicate too, unlike the flag applied on waking. No step has
        // run, so the duplicate still exists.
        dup.EnableKeepAcrossScenes();
        Assert.True(dup.GameObject.Scene.IsPersistent);
        Assert.True(dup.KeepAcrossScenes);
    }

    [Fact]
    public void DontDestroyObject_keeps_its_object()
    {
        var go = new GameObject("keep", typeof(DontDestroyObject));
        Engine.Scenes.LoadScene("Empty", LoadSceneMode.Single);
        Assert.False(go.IsDestroyed);
        Assert.True(go.Scene.IsPersistent);
    }
}

public sealed class TestScreenRoot : Behaviour, ISceneRootEnable
{
    public bool IsReady { get; private set; }

    public SceneSendKey GetName() => SceneSendKey.None;

    public void LoadStart() => IsReady = true;

    public void SetEnable(bool value) { }
}

public sealed class TestScreenManager : SceneManagerSingletonBehaviour<TestScreenManager>
{
    public TestScreenRoot? Root;

    public override ISceneRootEnable? GetSceneRootEnableInstance() => Root;
}

public class ScreenManagerTests : GameEngineTest
{
    [Fact]
    public void Each_screen_type_has_its_own_instance_that_goes_with_its_scene()
    {
        WriteContent("scenes/Screen.json", """
            { "objects": [
              { "name": "Root", "components": [ { "type": "TestScreenRoot" } ] },
              { "name": "Manager", "components": [ { "type": "TestScreenManager", "root": { "$ref": "Root" } } ] }
            ] }
            """);
        // A manager of another type, present beside the screen manager, shows that the two
        // instances are held separately.
        var first = new GameObject("other", typeof(TestManager));
        Engine.Scenes.LoadScene("Screen", LoadSceneMode.Additive);
        var manager = TestScreenManager.Instance;
        Assert.NotNull(manager);
        Assert.Same(first.GetComponent<TestManager>(), TestManager.Instance);
        var root = manager!.GetSceneRootEnableInstance();
        root!.LoadStart();
        Assert.True(root.IsReady);

        // Brings in a second screen manager, which must give way to the first after the step.
        Engine.Scenes.LoadScene("Screen", LoadSceneMode.Additive);
        Host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<TestScreenManager>());
        Assert.Same(manager, TestScreenManager.Instance);

        Engine.Scenes.LoadScene("Empty", LoadSceneMode.Single);
        Assert.False(TestScreenManager.HasInstance);
    }
}
