/*
 * Runs behaviour trees written as JSON on a headless engine and checks their results, frame timing
 * and load errors. Run writes a tree file, loads it into a BehaviourTreeOwner and steps one frame,
 * so each test starts from the state after the first frame. Probe tasks add their calls to the
 * static Probe.Trace, which the assertions read for order and counts. The malformed trees skip
 * Run, since their load has to fail, and the last test uses a GraphOwner for nested state tags.
 */
using Platform.Graphs;

namespace Platform.Tests.Graphs;

public class BehaviourTreeTests : EngineTest
{
    public BehaviourTreeTests()
    {
        // Makes the task and component types of this assembly, such as Probe and Facade, known by
        // name before a tree that mentions them is loaded.
        AuthoredTypes.Register(typeof(BehaviourTreeTests).Assembly);
        // The trace is static and survives from test to test, so leftovers would break the exact
        // comparisons below.
        Probe.Trace.Clear();
    }

    /// <summary>
    /// The before callback runs between loading and the first frame: the blackboard exists by then,
    /// but no task has started. The Facade is added for trees that point a variable at "$agent".
    /// Two trees in one test need different names, or the second would overwrite the file of the
    /// first.
    /// </summary>
    private BehaviourTreeOwner Run(string json, Action<BehaviourTreeOwner>? before = null, string name = "Tree")
    {
        WriteContent($"trees/{name}.json", json);
        var go = new GameObject("Agent");
        go.AddComponent<Facade>();
        var owner = go.AddComponent<BehaviourTreeOwner>();
        owner.Tree = name;
        Assert.True(owner.Load());
        before?.Invoke(owner);
        Host.Step();
        return owner;
    }

    /// <summary>
    /// Builds the JSON for one Probe node. Here endAfter defaults to 0, so the probe ends as soon
    /// as it is entered, while Probe's own default of -1 never ends.
    /// </summary>
    private static string P(string name, bool succeed = true, int endAfter = 0) =>
        $$"""{ "action": { "type": "Probe", "name": "{{name}}", "succeed": {{(succeed ? "true" : "false")}}, "endAfter": {{endAfter}} } }""";

    /// <summary>
    /// Each row holds a root node, the status it should settle on and the probes that should have
    /// been entered, in order. In the second row "a" fails, so the sequence fails and "b" is absent
    /// from the list.
    /// </summary>
    public static TheoryData<string, TreeStatus, string[]> Composites() => new()
    {
        { $$"""{ "sequence": [ {{P("a")}}, {{P("b")}} ] }""", TreeStatus.Success, ["a", "b"] },
        { $$"""{ "sequence": [ {{P("a", false)}}, {{P("b")}} ] }""", TreeStatus.Failure, ["a"] },
        { $$"""{ "sequence": [ {{P("a")}}, {{P("b", false)}}, {{P("c")}} ] }""", TreeStatus.Failure, ["a", "b"] },
        { $$"""{ "selector": [ {{P("a", false)}}, {{P("b")}}, {{P("c")}} ] }""", TreeStatus.Success, ["a", "b"] },
        { $$"""{ "selector": [ {{P("a", false)}}, {{P("b", false)}} ] }""", TreeStatus.Failure, ["a", "b"] },
        { $$"""{ "selector": [ {{P("a")}}, {{P("b")}} ] }""", TreeStatus.Success, ["a"] },
        // Nested: the selector's success lets the sequence go on.
        { $$"""{ "sequence": [ { "selector": [ {{P("a", false)}}, {{P("b")}} ] }, {{P("c")}} ] }""", TreeStatus.Success, ["a", "b", "c"] },
        { $$"""{ "selector": [ { "sequence": [ {{P("a")}}, {{P("b", false)}} ] }, {{P("c")}} ] }""", TreeStatus.Success, ["a", "b", "c"] },
        // A failing condition stops a sequence before its action.
        { $$"""{ "sequence": [ { "condition": { "type": "CheckBool", "value": false } }, {{P("a")}} ] }""", TreeStatus.Failure, [] },
        { $$"""{ "sequence": [ { "condition": { "type": "CheckBool", "value": false, "invert": true } }, {{P("a")}} ] }""", TreeStatus.Success, ["a"] },
    };

    [Theory]
    [MemberData(nameof(Composites))]
    public void Sequences_go_on_while_children_succeed_and_selectors_while_they_fail(string root, TreeStatus expected, string[] executed)
    {
        var owner = Run($$"""{ "root": {{root}} }""");
        Assert.Equal(expected, owner.Status);
        // Keeps the execute entries and cuts them at the dot, so "a.execute" becomes "a"; a child
        // that was skipped leaves no entry.
        Assert.Equal(executed, Probe.Trace.Where(t => t.EndsWith(".execute", StringComparison.Ordinal)).Select(t => t.Split('.')[0]));
        var settled = Probe.Trace.Count;
        Host.Step(3); // a finished tree is not ticked again
        Assert.Equal(settled, Probe.Trace.Count);
    }

    [Fact]
    public void A_task_that_runs_across_frames_holds_its_sequence_until_it_ends()
    {
        // The probe is updated in the frame that enters it, so its three updates fall in the frame
        // inside Run and the two steps below. The sequence then enters "next" in the same frame in
        // which "slow" stops.
        var owner = Run($$"""{ "root": { "sequence": [ {{P("slow", endAfter: 3)}}, {{P("next")}} ] } }""");
        Assert.Equal(TreeStatus.Running, owner.Status);
        Host.Step();
        Assert.Equal(TreeStatus.Running, owner.Status);
        Assert.DoesNotContain("next.execute", Probe.Trace);
        Host.Step();
        Assert.Equal(TreeStatus.Success, owner.Status);
        // The position of "next.init" shows that a task is initialised when it is first reached,
        // not when the tree loads.
        Assert.Equal(["slow.init", "slow.execute", "slow.update", "slow.update", "slow.update", "slow.stop", "next.init", "next.execute", "next.stop"], Probe.Trace);
    }

    /// <summary>
    /// Each row gives the JSON that limits the repeat, the number of runs expected and the final
    /// status. With "until": "failure" the awaited failure ends the repeat itself with Success.
    /// </summary>
    public static TheoryData<string, int, TreeStatus> Repeats() => new()
    {
        // Three runs of a child that ends at once: one run a frame, then the last run's result.
        { """ "times": 3 """, 3, TreeStatus.Success },
        // Until the count reaches 4: the condition fails the sequence on the fourth pass.
        { """ "until": "failure" """, 4, TreeStatus.Success },
    };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void A_repeat_runs_its_child_again_a_frame_later_for_its_count_or_until_the_result_it_waits_for(string how, int runs, TreeStatus expected)
    {
        // Each pass adds 1 to count and then checks count < 4. Passes one to three succeed with 1,
        // 2 and 3; a fourth would fail because 4 < 4 is false.
        var owner = Run($$"""
            { "variables": { "count": "int" },
              "root": { "repeat": { "sequence": [
                  { "action": { "type": "AddInt", "target": { "$var": "count" } } },
                  { "condition": { "type": "CheckInt", "value": { "$var": "count" }, "compare": "LessThan", "other": 4 } } ] }, {{how}} } }
            """);
        Assert.Equal(1, owner.GetVariableValue<int>("count")); // not spun within the first frame
        // Ten more frames are far more than either case needs, so a repeat that ran past its end
        // would show in the count.
        Host.Step(10);
        Assert.Equal(runs, owner.GetVariableValue<int>("count"));
        Assert.Equal(expected, owner.Status);
    }

    [Fact]
    public void A_repeat_without_end_keeps_going_and_a_looping_owner_starts_a_finished_tree_again()
    {
        const string Add = """{ "action": { "type": "AddInt", "target": { "$var": "count" } } }""";
        var forever = Run($$"""{ "variables": { "count": "int" }, "root": { "repeat": {{Add}} } }""", name: "Forever");
        var looping = Run($$"""{ "variables": { "count": "int" }, "root": {{Add}} }""", o => o.Loop = true, name: "Once");
        // Each Run steps the shared host once. The first tree therefore gets 1 + 1 + 5 = 7 frames
        // and the second 1 + 5 = 6, with one addition per frame in both.
        Host.Step(5);
        Assert.Equal(TreeStatus.Running, forever.Status);
        Assert.Equal(7, forever.GetVariableValue<int>("count"));
        Assert.Equal(6, looping.GetVariableValue<int>("count"));
    }

    [Fact]
    public void Node_parameters_read_and_write_blackboard_variables_by_name_objects_included()
    {
        // The variable "facade" resolves to the Facade component on the owner's object, and
        // HitFacade looks it up on init. The two additions give 5 from "step" plus the constant 2,
        // so 7. The list is set from code before the first frame, as an object variable may hold
        // any reference.
        var owner = Run("""
            { "variables": { "facade": { "type": "Facade", "value": "$agent" }, "step": { "type": "int", "value": 5 }, "total": "int", "thing": "object" },
              "root": { "sequence": [
                  { "action": { "type": "HitFacade" } },
                  { "action": { "type": "AddInt", "target": { "$var": "total" }, "amount": { "$var": "step" } } },
                  { "action": { "type": "AddInt", "target": { "$var": "total" }, "amount": 2 } } ] } }
            """, o => o.Blackboard.SetValue("thing", new List<string> { "kept" }));
        Assert.Equal(TreeStatus.Success, owner.Status);
        Assert.Equal(1, owner.GameObject.GetComponent<Facade>()!.Hits);
        Assert.Equal(7, owner.GetVariableValue<int>("total"));
        Assert.Equal(["kept"], owner.GetVariableValue<List<string>>("thing"));
    }

    [Fact]
    public void Destroying_the_owner_stops_a_running_task_and_disabling_it_pauses_the_tree()
    {
        // With endAfter -1 the probe never ends by itself, so only the owner can pause or stop it.
        var owner = Run($$"""{ "root": {{P("long", endAfter: -1)}} }""");
        owner.Enabled = false;
        Host.Step(2);
        var paused = Probe.Trace.Count(t => t == "long.update");
        Assert.Contains("long.pause", Probe.Trace);
        owner.Enabled = true;
        Host.Step();
        Assert.Equal(paused + 1, Probe.Trace.Count(t => t == "long.update"));
        EngineObject.Destroy(owner.GameObject);
        Host.Step();
        // Destroying the object ends the task as interrupted, not as a normal stop, and nothing
        // may be recorded after that.
        Assert.Equal("long.interrupted", Probe.Trace[^1]);
    }

    /// <summary>
    /// Each row pairs a tree that breaks one rule with a piece of the error it must log. CheckBool
    /// does exist, but as a condition, so naming it as an action gives a different message from an
    /// unknown task.
    /// </summary>
    public static TheoryData<string, string> Broken() => new()
    {
        { """{ "root": { "parallel": [] } }""", "a node has one of" },
        { """{ "root": { "sequence": [] } }""", "non-empty array" },
        { """{ "root": { "sequence": [ { "action": { "type": "NoSuchTask" } } ] } }""", "unknown action task 'NoSuchTask'" },
        { """{ "root": { "action": { "type": "CheckBool" } } }""", "is not an action task" },
        { """{ "root": { "action": { "type": "AddInt", "target": { "$var": "missing" } } } }""", "unknown variable 'missing'" },
        { """{ "root": { "action": { "type": "AddInt", "size": 3 } } }""", "has no field 'size'" },
        { """{ "root": { "repeat": { "action": { "type": "AddInt" } }, "until": "ever" } }""", "\"until\" is" },
        { """{ "root": { "selector": [ { "action": { "type": "AddInt" } } ], "times": 2 } }""", "unknown selector key 'times'" },
        { """{ "nodes": {} }""", "unknown tree key 'nodes'" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_malformed_tree_is_refused_at_load_with_where_it_is_wrong(string json, string message)
    {
        // Capturing starts before the load, because the load reports the fault through the log and
        // a false result instead of throwing.
        using var log = new LogCapture();
        WriteContent("trees/Bad.json", json);
        var owner = new GameObject("Agent").AddComponent<BehaviourTreeOwner>();
        owner.Tree = "Bad";
        Assert.False(owner.Load());
        Assert.True(log.Contains(LogLevel.Error, message), string.Join("\n", log.Entries.Select(e => e.Message)));
        Host.Step(2); // an owner without a tree does nothing
    }

    [Fact]
    public void The_innermost_running_state_tag_is_looked_up_through_nested_graphs()
    {
        // The variable "go" is declared on the outer graph and read by a condition in the inner
        // one. The tag "standby, idle" lists two tags, and either can be asked for alone.
        WriteContent("graphs/Nested.json", """
            { "variables": { "go": "bool" },
              "states": [
                { "name": "Outer", "tag": "screen", "subgraph": {
                    "states": [ { "name": "Inner", "tag": "standby, idle",
                                  "transitions": [ { "to": "Busy", "condition": { "type": "CheckBool", "value": { "$var": "go" } } } ] },
                                { "name": "Busy", "tag": "battle" } ] } } ] }
            """);
        var owner = new GameObject("Agent").AddComponent<GraphOwner>();
        owner.Graph = "Nested";
        Assert.True(owner.Load());
        Assert.False(owner.CurrentDeepStateTagContains("standby")); // no current state before the start
        Host.Step();
        Assert.True(owner.CurrentDeepStateTagContains("standby"));
        // The root state is still Outer, tagged "screen", so the root lookup does not see the tags
        // of the inner state.
        Assert.False(owner.CurrentRootStateTagContains("standby"));
        owner.SetVariableValue("go", true);
        Host.Step();
        Assert.False(owner.CurrentDeepStateTagContains("standby"));
        Assert.True(owner.CurrentDeepStateTagContains("battle"));
        owner.StopGraph();
        Assert.False(owner.CurrentDeepStateTagContains("battle"));
    }
}
