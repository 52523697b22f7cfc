/*
 * Runs state graphs written as JSON on a headless engine, and checks how definitions load and how
 * one extends another. In GraphTests, Run writes the file, loads it into a GraphOwner and steps
 * one frame; tests then send events, set variables or step further, and read the current state,
 * the blackboard and Probe.Trace. Faulty graphs go straight to GraphDefinition.Load, which returns
 * null and logs the reason. GraphBaseTests only loads definitions and inspects the merged result,
 * without running it.
 */
using Platform.Graphs;

namespace Platform.Tests.Graphs;

public class GraphTests : EngineTest
{
    public GraphTests()
    {
        // Has to come before any load, since graphs name Probe, AddInt, KeyEvent and TestKey from
        // this assembly.
        AuthoredTypes.Register(typeof(GraphTests).Assembly);
        // The trace is static, so entries of an earlier test would otherwise spoil the exact lists
        // and counts.
        Probe.Trace.Clear();
    }

    /// <summary>
    /// Asserts that the load succeeds, so only valid graphs can go through here. The single step
    /// enters the start state and may already follow several transitions, which is why many tests
    /// assert right after this call.
    /// </summary>
    private GraphOwner Run(string json, string name = "Test", Action<GraphOwner>? before = null)
    {
        WriteContent($"graphs/{name}.json", json);
        var go = new GameObject("Agent");
        go.AddComponent<Facade>();
        var owner = go.AddComponent<GraphOwner>();
        owner.Graph = name;
        Assert.True(owner.Load());
        before?.Invoke(owner);
        Host.Step();
        return owner;
    }

    /// <summary>
    /// Each row sets one field on the same probe, then gives the state it should lead to and
    /// whether an exception is logged. A task that throws counts as failed and takes the "failure"
    /// branch. One that refuses in OnInit returns a reason instead of throwing, so it fails without
    /// that log entry.
    /// </summary>
    [Theory]
    [InlineData("\"succeed\": true", "Won", false)]
    [InlineData("\"succeed\": false", "Lost", false)]
    [InlineData("\"throwIn\": \"update\"", "Lost", true)]
    [InlineData("\"throwIn\": \"execute\"", "Lost", true)]
    [InlineData("\"throwIn\": \"init\"", "Lost", true)]
    [InlineData("\"refuse\": true", "Lost", false)]
    public void A_finished_task_takes_its_success_or_failure_branch_and_a_throwing_task_is_logged_and_dropped(string field, string expected, bool logged)
    {
        using var log = new LogCapture();
        var owner = Run($$"""
            { "states": [
                { "name": "Try", "actions": [ { "type": "Probe", "endAfter": 2, {{field}} } ],
                  "transitions": [ { "to": "Won", "when": "success" }, { "to": "Lost", "when": "failure" } ] },
                { "name": "Won" }, { "name": "Lost" } ] }
            """);
        // With endAfter 2 the probe needs a second update to end, so the frame in Run is not
        // enough for the first two rows.
        Host.Step(3);
        Assert.Equal(expected, owner.CurrentRootStateName);
        Assert.Equal(logged, log.Contains(LogLevel.Exception, "the task is dropped"));
        var settled = Probe.Trace.Count;
        Host.Step(2); // the frame goes on
        // A stopped task gets no update after its stop, and a finished or dropped one nothing at all in later frames.
        var stop = Probe.Trace.IndexOf("probe.stop");
        // IndexOf gives -1 when no stop was recorded, as for a probe that never got past init, and
        // then there is nothing to check.
        if (stop >= 0) Assert.DoesNotContain("probe.update", Probe.Trace.Skip(stop + 1));
        Assert.Equal(settled, Probe.Trace.Count);
    }

    /// <summary>
    /// Hit needs both of its conditions in the same check. Its action ends at once and its
    /// transition has no condition, so the graph falls back to Idle immediately and "hits" counts
    /// the entries. Named holds a probe that never ends and has no way out, so the graph stays
    /// there.
    /// </summary>
    private const string EventGraph = """
        { "variables": { "armed": { "type": "bool", "value": true }, "hits": "int" },
          "states": [
            { "name": "Idle", "tag": "standby",
              "transitions": [
                { "to": "Hit", "conditions": [ { "type": "KeyEvent", "sendKey": "Attack" }, { "type": "CheckBool", "value": { "$var": "armed" } } ] },
                { "to": "Named", "condition": { "type": "CheckEvent", "eventName": "Go" } } ] },
            { "name": "Hit", "actions": [ { "type": "AddInt", "target": { "$var": "hits" } } ], "transitions": [ { "to": "Idle" } ] },
            { "name": "Named", "actions": [ { "type": "Probe", "name": "named" } ] } ] }
        """;

    [Fact]
    public void An_event_condition_holds_for_exactly_one_check_after_its_event()
    {
        var owner = Run(EventGraph);
        Assert.Equal("Idle", owner.CurrentRootStateName);
        Assert.True(owner.CurrentRootStateTagContains("standby"));

        // The condition waits for Attack, so Guard must leave the graph in Idle; only the second
        // call counts.
        owner.SendEvent("", TestKey.Guard);
        owner.SendEvent("", TestKey.Attack);
        Assert.Equal(1, owner.GetVariableValue<int>("hits")); // went to Hit and back in the same call
        // An event that stayed pending would send the graph back to Hit during these frames and
        // raise the count.
        Host.Step(5);
        Assert.Equal(1, owner.GetVariableValue<int>("hits"));

        // The event is used up by the check that found "armed" false; arming later does not revive it.
        owner.SetVariableValue("armed", false);
        // The key matches but "armed" is false, so the transition fails as a whole while the event
        // is still consumed.
        owner.SendEvent("", TestKey.Attack);
        owner.SetVariableValue("armed", true);
        Host.Step(3);
        Assert.Equal(1, owner.GetVariableValue<int>("hits"));
        Assert.Equal("Idle", owner.CurrentRootStateName);

        // Sent by name alone, this goes to CheckEvent and switches the state within the call, with
        // no frame needed.
        owner.SendEvent("Go");
        Assert.Equal("Named", owner.CurrentRootStateName);
        // Events reach only the listening states: "Attack" does nothing now.
        owner.SendEvent("", TestKey.Attack);
        Host.Step();
        Assert.Equal("Named", owner.CurrentRootStateName);
    }

    [Fact]
    public void An_event_sent_from_inside_a_task_is_taken_in_the_same_frame()
    {
        var owner = Run("""
            { "states": [
                { "name": "A", "actions": [ { "type": "SendGraphEvent", "eventName": "Next" }, { "type": "Probe", "name": "a" } ],
                  "transitions": [ { "to": "B", "condition": { "type": "CheckEvent", "eventName": "Next" } } ] },
                { "name": "B", "actions": [ { "type": "Probe", "name": "b" } ] } ] }
            """);
        Assert.Equal("B", owner.CurrentRootStateName);
        // The single frame inside Run covers the whole list. Probe "a" is still executed although
        // its state has sent the event, then it is interrupted before any update, and "b" gets its
        // first update in the same frame.
        Assert.Equal(["a.init", "a.execute", "a.interrupted", "b.init", "b.execute", "b.update"], Probe.Trace);
    }

    [Fact]
    public void Concurrent_states_run_beside_the_current_state_whatever_it_does()
    {
        // Ticker is listed first but is concurrent, so it never becomes the current state; One and
        // Two hand over to each other each time their short wait ends.
        var owner = Run("""
            { "start": "One",
              "states": [
                { "name": "Ticker", "concurrent": true, "actions": [ { "type": "Probe", "name": "tick" } ] },
                { "name": "One", "actions": [ { "type": "Wait", "time": 0.05 } ], "transitions": [ { "to": "Two" } ] },
                { "name": "Two", "actions": [ { "type": "Wait", "time": 0.05 } ], "transitions": [ { "to": "One" } ] } ] }
            """);
        var seen = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            Host.Step();
            seen.Add(owner.CurrentRootStateName);
        }
        // Sorted because a HashSet promises no order. Ticker must be missing from the names, as it
        // only runs beside the current state.
        Assert.Equal(["One", "Two"], seen.Order());
        // One update from the frame in Run plus twelve from the loop make 13, so the changes
        // between One and Two neither skip nor restart the probe.
        Assert.Equal(13, Probe.Trace.Count(t => t == "tick.update"));
        Assert.Single(Probe.Trace, "tick.execute");
    }

    [Fact]
    public void Parameters_read_constants_or_variables_and_write_back_to_the_blackboard()
    {
        // Add raises count by 2 and tries its transitions in order, so the one without a condition
        // is the fallback. Count goes 2, 4, 6 with a zero wait in Pause between, then 6 >= 6 leads
        // to Done, which adds 100 for 106. All of it happens in the one frame of Run.
        var owner = Run("""
            { "variables": { "count": "int", "step": { "type": "int", "value": 2 }, "limit": { "type": "int", "value": 6 },
                             "mode": { "type": "TestKey", "value": "Guard" }, "ids": { "type": "intList", "value": [1, 2] } },
              "states": [
                { "name": "Add", "actions": [ { "type": "AddInt", "target": { "$var": "count" }, "amount": { "$var": "step" } } ],
                  "transitions": [ { "to": "Done", "condition": { "type": "CheckInt", "value": { "$var": "count" }, "compare": "GreaterOrEqualTo", "other": { "$var": "limit" } } },
                                   { "to": "Pause" } ] },
                { "name": "Pause", "actions": [ { "type": "Wait", "time": 0 } ], "transitions": [ { "to": "Add", "when": "success" } ] },
                { "name": "Done", "actions": [ { "type": "AddInt", "target": { "$var": "count" }, "amount": 100 } ] } ] }
            """);
        Assert.Equal(106, owner.GetVariableValue<int>("count"));
        Assert.Equal("Done", owner.CurrentRootStateName);
        Assert.Equal(TestKey.Guard, owner.GetVariableValue<TestKey>("mode"));
        // An int is converted to the variable's enum type: 1 is Attack, since None is 0 and Guard
        // is 2.
        owner.SetVariableValue("mode", 1);
        Assert.Equal(TestKey.Attack, owner.GetVariableValue<TestKey>("mode"));
        Assert.Equal([1, 2], owner.GetVariableValue<List<int>>("ids"));
    }

    [Fact]
    public void A_template_cloned_per_agent_gives_each_clone_its_own_graph_and_blackboard()
    {
        // Both the Facade and the blackboard count hits, so the test can tell whether "$agent"
        // points at the clone's own component and whether "hits" is its own variable.
        WriteContent("graphs/Member.json", """
            { "variables": { "facade": { "type": "Facade", "value": "$agent" }, "hits": "int" },
              "states": [
                { "name": "Wait", "transitions": [ { "to": "Hit", "condition": { "type": "KeyEvent", "sendKey": "Attack" } } ] },
                { "name": "Hit", "actions": [ { "type": "HitFacade" }, { "type": "AddInt", "target": { "$var": "hits" } } ],
                  "transitions": [ { "to": "Wait" } ] } ] }
            """);
        WriteContent("prefabs/Member.json", """
            { "objects": [ { "name": "Member", "components": [ { "type": "Facade" }, { "type": "GraphOwner", "graph": "Member" } ] } ] }
            """);
        var template = Host.Engine.Content.LoadPrefab("Member")!;
        var a = EngineObject.Instantiate(template).GetComponent<GraphOwner>()!;
        var b = EngineObject.Instantiate(template).GetComponent<GraphOwner>()!;
        // The graphs must have started before the events are sent, because only a current state
        // listens for them.
        Host.Step();
        // Two events in a row without a step both count, because each call goes to Hit and returns
        // to Wait before it ends.
        a.SendEvent("", TestKey.Attack);
        a.SendEvent("", TestKey.Attack);
        b.SendEvent("", TestKey.Attack);
        Assert.Equal(2, a.GetVariableValue<int>("hits"));
        Assert.Equal(1, b.GetVariableValue<int>("hits"));
        Assert.Equal(2, a.GetComponent<Facade>()!.Hits);
        Assert.Equal(1, b.GetComponent<Facade>()!.Hits);
        Assert.NotSame(a.Blackboard, b.Blackboard);
    }

    [Fact]
    public void A_nested_graph_runs_inside_its_state_and_its_end_finishes_the_state()
    {
        // The inner graph declares no variables and writes to "n" of the outer one. InnerB has no
        // transitions, so the nested graph is over when its action ends; that finishes Outer with
        // success and leads to After.
        var owner = Run("""
            { "variables": { "n": "int" },
              "states": [
                { "name": "Outer", "subgraph": {
                    "states": [
                      { "name": "InnerA", "transitions": [ { "to": "InnerB", "condition": { "type": "CheckEvent", "eventName": "Step" } } ] },
                      { "name": "InnerB", "actions": [ { "type": "AddInt", "target": { "$var": "n" } } ] } ] },
                  "transitions": [ { "to": "After", "when": "success" } ] },
                { "name": "After" } ] }
            """);
        Assert.Equal("Outer", owner.CurrentRootStateName);
        Assert.Equal("InnerA", owner.CurrentDeepState!.Name);
        // Without the event the nested graph has to stay in InnerA through these frames, so "n"
        // can only be raised once, later.
        Host.Step(3);
        owner.SendEvent("Step");
        Host.Step();
        Assert.Equal("After", owner.CurrentRootStateName);
        Assert.Equal(1, owner.GetVariableValue<int>("n"));
    }

    [Fact]
    public void Any_state_transitions_win_and_do_not_reenter_their_own_target()
    {
        // The probe in Run never ends and its state has no transitions, so only the anyState entry
        // can leave it.
        var owner = Run("""
            { "variables": { "stop": "bool", "entries": "int" },
              "anyState": [ { "to": "Stopped", "condition": { "type": "CheckBool", "value": { "$var": "stop" } } } ],
              "states": [
                { "name": "Run", "actions": [ { "type": "Probe" } ] },
                { "name": "Stopped", "actions": [ { "type": "AddInt", "target": { "$var": "entries" } } ] } ] }
            """);
        Host.Step(2);
        owner.SetVariableValue("stop", true);
        // "stop" stays true for all five frames. If the transition could enter its own target
        // again, "entries" would grow with each frame instead of staying at 1.
        Host.Step(5);
        Assert.Equal("Stopped", owner.CurrentRootStateName);
        Assert.Equal(1, owner.GetVariableValue<int>("entries"));
        Assert.Contains("probe.interrupted", Probe.Trace);
    }

    [Fact]
    public void A_throwing_condition_is_dropped_as_false_and_a_disabled_owner_pauses()
    {
        using var log = new LogCapture();
        var owner = Run("""
            { "states": [
                { "name": "Run", "actions": [ { "type": "Probe" } ], "transitions": [ { "to": "Never", "condition": { "type": "Broken" } } ] },
                { "name": "Never" } ] }
            """);
        Host.Step(3);
        Assert.Equal("Run", owner.CurrentRootStateName);
        // The condition was due for a check in each of four frames, yet only one exception is
        // logged: after its first throw it is not called again.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Exception);

        owner.Enabled = false;
        // Counted right after disabling, so any update during the three paused frames would break
        // the comparison.
        var updates = Probe.Trace.Count(t => t == "probe.update");
        Host.Step(3);
        Assert.Equal(updates, Probe.Trace.Count(t => t == "probe.update"));
        Assert.Contains("probe.pause", Probe.Trace);
        owner.Enabled = true;
        Host.Step();
        Assert.Equal(updates + 1, Probe.Trace.Count(t => t == "probe.update"));
        EngineObject.Destroy(owner.GameObject);
        Host.Step();
        Assert.Equal("probe.interrupted", Probe.Trace[^1]);
    }

    /// <summary>
    /// Each row pairs a graph that breaks one rule with a piece of the expected error. The "Loop"
    /// row refers to a file that the test writes itself, a graph whose only state nests that same
    /// graph.
    /// </summary>
    public static TheoryData<string, string> BadGraphs => new()
    {
        { """{ "states": [ { "name": "A", "actions": [ { "type": "NoSuchTask" } ] } ] }""", "unknown action task 'NoSuchTask'" },
        { """{ "states": [ { "name": "A", "actions": [ { "type": "CheckBool" } ] } ] }""", "'CheckBool' is not an action task" },
        { """{ "states": [ { "name": "A", "actions": [ { "type": "Probe", "speed": 3 } ] } ] }""", "Probe has no field 'speed'" },
        { """{ "states": [ { "name": "A", "transitions": [ { "to": "B" } ] } ] }""", "unknown target state 'B'" },
        { """{ "start": "Z", "states": [ { "name": "A" } ] }""", "unknown start state 'Z'" },
        { """{ "states": [ { "name": "A" }, { "name": "A" } ] }""", "two states are named 'A'" },
        { """{ "states": [ { "name": "A", "actions": [ { "type": "AddInt", "target": { "$var": "nope" } } ] } ] }""", "unknown variable 'nope'" },
        { """{ "variables": { "s": "string" }, "states": [ { "name": "A", "actions": [ { "type": "AddInt", "target": { "$var": "s" } } ] } ] }""", "variable 's' is String, not Int32" },
        { """{ "variables": { "x": "vector9" }, "states": [ { "name": "A" } ] }""", "unknown variable type 'vector9'" },
        { """{ "states": [ { "name": "A", "graph": "Nowhere" } ] }""", "no graph 'Nowhere'" },
        { """{ "states": [ { "name": "A", "graph": "Loop" } ] }""", "contains itself" },
        { """{ "states": [ { "name": "A", "transitions": [ { "to": "A", "when": "sometimes" } ] } ] }""", "unknown \"when\"" },
        { """{ "states": [ { "name": "A", "actions": [ { "type": "Probe", "endAfter": "soon" } ] } ] }""", "endAfter" },
    };

    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void A_graph_with_an_unknown_task_field_state_or_variable_is_refused_with_its_place(string json, string message)
    {
        WriteContent("graphs/Loop.json", """{ "states": [ { "name": "A", "graph": "Loop" } ] }""");
        WriteContent("graphs/Bad.json", json);
        using var log = new LogCapture();
        Assert.Null(GraphDefinition.Load(Host.Engine.Content, "Bad"));
        // Exactly one error may be logged, so a single fault must not set off a series of further
        // messages.
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(message, error.Message);
        // The message also has to name the file, so that an author can find the fault.
        Assert.Contains("graphs/", error.Message);
    }
}

/// <summary>A graph that extends a base: what every graph of a kind repeats, written once.</summary>
public class GraphBaseTests : EngineTest
{
    /// <summary>
    /// The comment line inside the JSON is intended: the graph loader has to accept it.
    /// </summary>
    private const string Base = """
        // Rests in "Wait" (its probe), and any state goes back there on "Reset".
        { "start": "Wait", "variables": { "count": "int", "armed": "bool" },
          "states": [ { "name": "Wait", "actions": [ { "type": "Probe", "name": "base" } ], "transitions": [] } ],
          "anyState": [ { "to": "Wait", "condition": { "type": "CheckEvent", "eventName": "Reset" } } ] }
        """;

    /// <summary>
    /// Registers the task types only. No graph is run here, so Probe.Trace stays untouched and
    /// needs no clearing.
    /// </summary>
    public GraphBaseTests() => AuthoredTypes.Register(typeof(GraphBaseTests).Assembly);

    /// <summary>
    /// Writes the base next to the graph on each call and loads only "Own"; the base is reached
    /// through its "extends" key. Returns null when either of them is at fault.
    /// </summary>
    private GraphDefinition? Load(string json)
    {
        WriteContent("graphs/Base.json", Base);
        WriteContent("graphs/Own.json", json);
        return GraphDefinition.Load(Host.Engine.Content, "Own");
    }

    [Fact]
    public void The_base_comes_first_and_a_state_of_the_same_name_keeps_its_actions_and_takes_its_own_transitions()
    {
        // Names no start state, so "Wait" must come from the base. "Wait" is declared in both
        // graphs and has to be merged into one state, not rejected as a duplicate name.
        var def = Load("""
            { "extends": "Base", "variables": { "armed": { "type": "bool", "value": true }, "left": "int" },
              "states": [
                { "name": "Wait", "actions": [ { "type": "Probe", "name": "own" } ], "transitions": [ { "to": "Go", "when": "success" } ] },
                { "name": "Go" } ],
              "anyState": [ { "to": "Go", "condition": { "type": "CheckEvent", "eventName": "Go" } } ] }
            """)!;
        Assert.Equal("Wait", def.StartState);
        Assert.Equal(["Wait", "Go"], def.StateNames);
        // Sorted before comparing, so the test fixes which variables exist but not their order.
        // "count" comes from the base, "left" from the graph, and "armed" from both, only once.
        Assert.Equal(["armed", "count", "left"], def.Variables.Variables.Select(v => v.Name).Order(StringComparer.Ordinal));
        // The graph's own declaration of a base variable wins.
        Assert.True(def.Variables.GetValue<bool>("armed"));
        // Reads the name from the JSON node kept for each action, so no task has to be created.
        // The base's probe comes before the graph's own.
        Assert.Equal(["base", "own"], def.States[0].Actions.Select(a => a.Node.GetProperty("name").GetString()));
        Assert.Equal(["Go"], def.States[0].Transitions.Select(t => t.To));
        // Order matters here: the entries of the base stand before those of the graph.
        Assert.Equal(["Wait", "Go"], def.AnyState.Select(t => t.To));
    }

    /// <summary>
    /// Load saves the JSON as "Own", so extending "Own" is the shortest possible circle. The last
    /// row has a sound base and a wrong target in the state it overrides, which shows that the
    /// merged graph is checked as well.
    /// </summary>
    [Theory]
    [InlineData("""{ "extends": "Missing", "states": [ { "name": "A" } ] }""", "no base graph 'Missing'")]
    [InlineData("""{ "extends": "Own", "states": [ { "name": "A" } ] }""", "extends itself")]
    [InlineData("""{ "extends": "Base", "stats": [], "states": [ { "name": "A" } ] }""", "unknown graph key 'stats'")]
    [InlineData("""{ "extends": "Base", "states": [ { "name": "Wait", "transitions": [ { "to": "Nowhere" } ] } ] }""", "Nowhere")]
    public void A_missing_or_circular_base_and_a_fault_in_the_graph_fail_its_load_naming_it(string json, string named)
    {
        using var log = new LogCapture();
        Assert.Null(Load(json));
        Assert.True(log.Contains(LogLevel.Error, named), string.Join("\n", log.Entries));
    }
}
