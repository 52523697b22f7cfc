/*
 * Drives the engine one frame at a time through Host.Step and checks which lifecycle hooks run, in
 * what order and in which frame. Make builds an object with a Recorder, whose hooks show up as
 * "name.Hook" strings in the shared Events list. A test compares that list and clears it where the
 * next comparison should cover later hooks only. Hooks caused by AddComponent or SetActive are
 * expected at once, while Start, the updates and the effects of Destroy need a step. The later
 * tests cover hierarchy lookups and messages sent by the engine itself.
 */
using Platform;

namespace Platform.Tests;

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// The parent is set before the Recorder is added, because AddComponent already runs Awake and
    /// OnEnable on an active object; by then the object has its place in the hierarchy.
    /// </summary>
    private static Recorder Make(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void Hooks_run_in_engine_order_across_frames()
    {
        var r = Make("A");
        // No frame has run yet, so these two hooks come from AddComponent itself; Start waits for
        // the first step.
        Assert.Equal(["A.Awake", "A.OnEnable"], Events);
        Host.Step();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"], Events);
        Events.Clear();
        EngineObject.Destroy(r.GameObject);
        Assert.True(r.GameObject);          // still alive until the frame ends
        Host.Step();
        Assert.Equal(["A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy"], Events);
        // Both variables still hold real references, so these comparisons pass only through the
        // engine's own equality operator, which treats a destroyed object as null.
        Assert.True(r.GameObject == null);
        Assert.True(r == null);
    }

    [Fact]
    public void Objects_made_during_a_frame_start_on_the_next_and_destroys_wait_for_the_frame_end()
    {
        var spawner = Make("Spawner");
        Recorder? child = null;
        spawner.OnUpdate = s =>
        {
            // The pattern "is null" tests the bare reference, so a destroyed child would not be
            // made again. In frame 2 neither branch acts, and in frame 3 the child is destroyed.
            if (child is null) child = Make("Child");
            else if (Time.FrameCount == 3) EngineObject.Destroy(child.GameObject);
        };
        Host.Step();   // frame 1: Child is made inside Spawner.Update
        Assert.Contains("Child.Awake", Events);
        Assert.DoesNotContain("Child.Update", Events);
        Events.Clear();
        Host.Step();   // frame 2: Child starts, then updates
        Assert.Equal(["Child.Start", "Spawner.Update", "Child.Update", "Spawner.LateUpdate", "Child.LateUpdate"], Events);
        Events.Clear();
        Host.Step();   // frame 3: destroyed during update, still updated and late-updated this frame
        Assert.Equal(["Spawner.Update", "Child.Update", "Spawner.LateUpdate", "Child.LateUpdate", "Child.OnDisable", "Child.OnDestroy"], Events);
        Assert.True(child == null);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_a_second_awake()
    {
        var parent = Make("P");
        var child = Make("C", parent.Transform);
        Host.Step();
        Events.Clear();

        parent.GameObject.SetActive(false);
        // The hooks run inside SetActive, parent before child, without a step.
        Assert.Equal(["P.OnDisable", "C.OnDisable"], Events);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // The child keeps its own flag while the parent is off, which is why switching the parent
        // on is enough to enable it again.
        Assert.True(child.GameObject.ActiveSelf);
        Events.Clear();

        Host.Step();
        Assert.Empty(Events);

        parent.GameObject.SetActive(true);
        Host.Step();
        Assert.Equal(["P.OnEnable", "C.OnEnable", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate"], Events);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_wakes_when_the_object_activates()
    {
        var go = new GameObject("Off");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        Host.Step();
        Assert.Empty(Events);
        go.SetActive(true);
        // Awake was held back while the object was off and now runs inside SetActive, before any
        // further frame.
        Assert.Equal(["Off.Awake", "Off.OnEnable"], Events);
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_but_not_its_object()
    {
        var r = Make("B");
        Host.Step();
        Events.Clear();
        r.Enabled = false;
        Host.Step(2);
        Assert.Equal(["B.OnDisable"], Events);
        r.Enabled = true;
        Host.Step();
        // The list was not cleared after disabling, so it also shows that the two disabled frames
        // added nothing and that Start does not run again.
        Assert.Equal(["B.OnDisable", "B.OnEnable", "B.Update", "B.LateUpdate"], Events);
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_frame_goes_on()
    {
        var bad = Make("Bad");
        // Bad is made first and so updates before Good; Good.Update in the list then shows that
        // the loop went on after the throw.
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        Make("Good");
        using var log = new LogCapture();
        Host.Step();
        Assert.Contains("Good.Update", Events);
        Assert.Contains("Good.LateUpdate", Events);
        Assert.True(log.Contains(LogLevel.Exception, "Update of Recorder on 'Bad' failed"));
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object_and_delayed_destroy_waits_scaled_time()
    {
        var r = Make("D");
        var owner = r.GameObject;
        Host.Step();
        EngineObject.Destroy(r);
        Host.Step();
        Assert.True(r == null);
        Assert.True(owner);
        Assert.Null(owner.GetComponent<Recorder>());

        var later = new GameObject("Later");
        EngineObject.Destroy(later, 0.5f);
        // With a step of 1/60 s, 29 frames make about 0.483 s, short of the 0.5 s delay; the
        // thirtieth reaches it.
        Host.Step(29);
        Assert.True(later);
        Host.Step(1);
        Assert.False(later);
    }

    [Fact]
    public void Hierarchy_queries_find_children_parents_and_siblings()
    {
        var root = new GameObject("Root");
        var a = new GameObject("A");
        var b = new GameObject("B");
        var deep = new GameObject("Deep");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(root.Transform);
        deep.Transform.SetParent(b.Transform);
        var rec = deep.AddComponent<Recorder>();

        // The path starts below the transform being asked, so "Root" is not part of it, whereas
        // Path includes it.
        Assert.Same(deep.Transform, root.Transform.Find("B/Deep"));
        Assert.Null(root.Transform.Find("A/Deep"));
        Assert.Same(rec, root.GetComponentInChildren<Recorder>());
        Assert.Null(root.GetComponent<Recorder>());
        Assert.Same(b.Transform, rec.Transform.Parent);
        Assert.Equal("Root/B/Deep", deep.Transform.Path);

        b.Transform.SetAsFirstSibling();
        Assert.Equal(0, b.Transform.GetSiblingIndex());
        Assert.Equal(1, a.Transform.GetSiblingIndex());

        // Switching B off also makes Deep inactive in the hierarchy, though Deep's own flag stays
        // on; the default searches below therefore skip its Recorder.
        b.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>(includeInactive: true));
        // Root is active and can be found by name; from there Transform.Find still reaches the
        // inactive Deep.
        Assert.Same(deep, GameObject.Find("Root") is { } r ? r.Transform.Find("B/Deep")!.GameObject : null);
        Assert.Null(GameObject.Find("Deep"));  // inactive objects are not found by name
        Assert.Single(EngineObject.FindObjectsOfType<Recorder>(includeInactive: true));
        Assert.Empty(EngineObject.FindObjectsOfType<Recorder>());
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.Transform.SetParent(a.Transform);
        // B already hangs under A, so this call would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Pause_focus_and_quit_reach_active_behaviours()
    {
        var p = new GameObject("P").AddComponent<PauseListener>();
        Host.Engine.SendPause(true);
        Host.Engine.SendFocus(false);
        Host.Engine.SendQuit();
        Assert.Equal(["pause True", "focus False", "quit"], p.Seen);
    }

    /// <summary>
    /// Keeps its own list with the arguments written in, so the test can check both the order and
    /// the value passed.
    /// </summary>
    private sealed class PauseListener : Behaviour
    {
        public List<string> Seen { get; } = [];
        protected override void OnApplicationPause(bool paused) => Seen.Add($"pause {paused}");
        protected override void OnApplicationFocus(bool focused) => Seen.Add($"focus {focused}");
        protected override void OnApplicationQuit() => Seen.Add("quit");
    }
}
