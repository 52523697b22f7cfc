/*
 * Drives animators built from small inline JSON controllers, one frame at a time, and checks the
 * state, clock, curves, events and callbacks that result. Most tests write a controller as
 * content, load it onto an object that also carries an EventSink, step the host and then read the
 * animator back. Events and state callbacks all land in one static list, which the constructor
 * empties before each test. The last tests cover swapping controllers at run time and refusing
 * malformed ones.
 */
using Platform.Animation;
using Platform.Graphs;

namespace Platform.Tests.Animation;

/// <summary>Receives animation events and curve values.</summary>
public sealed class EventSink : Behaviour, IAnimatedComponent
{
    /// <summary>
    /// Static because state behaviours write here too and hold no reference to the sink; one list
    /// also keeps the order between events and state callbacks.
    /// </summary>
    public static List<string> Calls { get; } = [];

    public float Level { get; set; }
    public System.Numerics.Vector2 Offset { get; set; }
    /// <summary>
    /// Counts the notifications that animated properties were written, so a test can tell that the
    /// callback ran at all.
    /// </summary>
    public int Applied { get; private set; }

    /// <summary>
    /// Records the frame number, so a test can check when an event fired and not just how often.
    /// </summary>
    public void Ping() => Calls.Add($"Ping@{Time.FrameCount}");
    public void Say(string text) => Calls.Add($"Say:{text}");
    public void Count(int n) => Calls.Add($"Count:{n}");
    public void Weigh(float f) => Calls.Add($"Weigh:{f.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    /// <summary>
    /// Throws on purpose, to show that a failing event handler ends up in the log and does not
    /// break the step.
    /// </summary>
    public void Explode() => throw new InvalidOperationException("event failed");

    public void OnDidApplyAnimationProperties() => Applied++;
}

/// <summary>Writes its state callbacks into <see cref="EventSink.Calls"/>.</summary>
public sealed class StateTracer : StateMachineBehaviour
{
    /// <summary>
    /// Filled from the "label" field of a behaviour entry in the controller JSON; it tells the
    /// tracers of different states apart in the shared list.
    /// </summary>
    public string Label { get; set; } = "";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => EventSink.Calls.Add($"{Label}.enter");
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => EventSink.Calls.Add($"{Label}.update");
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => EventSink.Calls.Add($"{Label}.exit");
}

/// <summary>
/// The expected numbers rest on a step of 1/60 s: 30 steps are half a second, which is 0.5 of a
/// one-second state and a full pass of a half-second one.
/// </summary>
public class AnimatorTests : EngineTest
{
    public AnimatorTests()
    {
        // Lets controller JSON refer to EventSink and StateTracer by name. The list is cleared
        // here because xUnit builds a new instance for each test case while the static list lives
        // on.
        AuthoredTypes.Register(typeof(AnimatorTests).Assembly);
        EventSink.Calls.Clear();
    }

    /// <summary>
    /// The file has to be written before the load, which finds it by name under animators/. The
    /// sink sits on the animator's own object, where the curves and events in these controllers
    /// look for it. A test that needs a second controller writes it under another name.
    /// </summary>
    private Animator Make(string json, string name = "Test")
    {
        WriteContent($"animators/{name}.json", json);
        var go = new GameObject("Animated");
        go.AddComponent<EventSink>();
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Load(Host.Engine.Content, name)!;
        Assert.NotNull(animator.RuntimeAnimatorController);
        return animator;
    }

    /// <summary>
    /// The state info can only be asked whether it matches a name, so this tries each state of the
    /// layer and returns the first match. "?" means that none matched, which makes a comparison
    /// fail with a readable value.
    /// </summary>
    private static string State(Animator a, int layer = 0)
    {
        var info = a.GetCurrentAnimatorStateInfo(layer);
        foreach (var s in a.RuntimeAnimatorController!.Layers[layer].States)
            if (info.IsName(s.Name)) return s.Name;
        return "?";
    }

    [Fact]
    public void A_clone_keeps_a_controller_that_came_from_no_content_file()
    {
        var go = new GameObject("Template");
        var animator = go.AddComponent<Animator>();
        // Parsed straight from text, with no file written under animators/, so a clone that tried
        // to load its controller again by name would find nothing. Hence the check below that both
        // animators hold the same instance.
        animator.RuntimeAnimatorController = AnimatorController.Parse(
            """{ "layers": [ { "name": "Base Layer", "default": "Wait", "states": [ { "name": "Wait", "length": 1 } ] } ] }""",
            "FromBundle", Host.Engine.Content);
        var clone = EngineObject.Instantiate(go).GetComponent<Animator>()!;
        Host.Step();
        Assert.Same(animator.RuntimeAnimatorController, clone.RuntimeAnimatorController);
        Assert.True(clone.GetCurrentAnimatorStateInfo(0).IsName("Wait"));
    }

    [Fact]
    public void Exit_times_move_on_when_the_state_has_played_that_far()
    {
        var a = Make("""
            { "layers": [ { "states": [
                { "name": "A", "length": 1, "transitions": [ { "to": "B", "exitTime": 0.5 } ] },
                { "name": "B", "length": 0.5, "loop": true, "transitions": [ { "to": "C", "exitTime": 0.5, "hasExitTime": true } ] },
                { "name": "C", "length": 1 } ] } ] }
            """);
        // Each row steps on from the one before. A leaves at 0.5 of 1 s, which is frame 30: still
        // A after 29 steps, B after one more. B leaves at 0.5 of its 0.5 s, which is 15 frames
        // later: still B after 14, C after the 15th.
        var rows = new (int Frames, string State)[] { (29, "A"), (1, "B"), (14, "B"), (1, "C") };
        foreach (var (frames, state) in rows)
        {
            Host.Step(frames);
            Assert.Equal(state, State(a));
        }
    }

    [Fact]
    public void A_states_speed_parameter_scales_its_clock_and_an_unknown_or_non_float_one_is_refused()
    {
        var a = Make("""
            { "parameters": { "speed": { "type": "float", "value": 1 } },
              "layers": [ { "states": [ { "name": "Beat", "length": 1, "loop": true, "speedParameter": "speed" } ] } ] }
            """);
        Host.StepSeconds(0.5);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.05f);
        a.SetFloat("speed", 3);
        Host.StepSeconds(0.5);
        // Half a second at speed 1 gave 0.5; half a second at speed 3 adds 1.5, making 2. The
        // normalised time of a looping state keeps counting whole passes and does not wrap at 1.
        Assert.Equal(2f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.1f);
        // One name is not declared and the other is declared as a bool; both are refused with the
        // same message while parsing, before any animator uses the controller.
        foreach (var bad in new[] { "\"missing\"", "\"flag\"" })
        {
            var json = "{ \"parameters\": { \"flag\": \"bool\" }, \"layers\": [ { \"states\": [ { \"name\": \"A\", \"speedParameter\": " + bad + " } ] } ] }";
            var e = Assert.Throws<ContentException>(() => AnimatorController.Parse(json, "Bad", Host.Engine.Content));
            Assert.Contains("not a float parameter", e.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The values set below are true, 3 or 1, so each Hide row is met only after the set: 3 equals
    /// 3, 3 differs from 0, 1 is greater than 0.5. The last row is the counter-case: 1 is not less
    /// than -1, so the animator stays in Show.
    /// </summary>
    [Theory]
    [InlineData("IsClose", "bool", "if", 0f, "Hide")]
    [InlineData("Go", "trigger", "if", 0f, "Hide")]
    [InlineData("Count", "int", "equals", 3f, "Hide")]
    [InlineData("Count", "int", "notEqual", 0f, "Hide")]
    [InlineData("Level", "float", "greater", 0.5f, "Hide")]
    [InlineData("Level", "float", "less", -1f, "Show")]
    public void Conditions_on_each_parameter_type_lead_to_their_state(string parameter, string type, string mode, float threshold, string expected)
    {
        var a = Make($$"""
            { "parameters": { "{{parameter}}": "{{type}}" },
              "layers": [ { "default": "Show", "states": [
                { "name": "Show", "length": 1, "loop": true, "transitions": [ { "to": "Hide", "conditions": [ { "parameter": "{{parameter}}", "mode": "{{mode}}", "threshold": {{threshold}} } ] } ] },
                { "name": "Hide", "length": 0.5, "transitions": [ { "to": "Show", "exitTime": 1 } ] } ] } ] }
            """);
        // Parameters start at false or 0, which must not meet any row's condition; without this
        // check a transition taken too early could pass for the expected one.
        Host.Step(3);
        Assert.Equal("Show", State(a));
        switch (type)
        {
            case "bool": a.SetBool(parameter, true); break;
            case "trigger": a.SetTrigger(parameter); break;
            case "int": a.SetInteger(Animator.StringToHash(parameter), 3); break;
            default: a.SetFloat(parameter, 1f); break;
        }
        Host.Step();
        Assert.Equal(expected, State(a));
        if (type == "trigger")
        {
            Assert.False(a.GetBool(parameter)); // used up by the transition
            // Hide lasts 30 frames and returns to Show at its end, so 40 steps go past that point.
            // A trigger that was still set would send the animator straight back to Hide.
            Host.Step(40);
            Assert.Equal("Show", State(a));
        }
    }

    /// <summary>
    /// Shared by the two fade tests. Level is held at 0 in A and at 10 in B, so its value during a
    /// fade shows B's weight directly. Offset.y exists only in B and rises by 2 per second, so it
    /// shows how long B has played. The fade lasts half a second, and the offset of 0.25 is a share
    /// of B's two seconds, so B starts half a second in.
    /// </summary>
    private const string FadeController = """
        { "parameters": { "Next": "trigger" },
          "layers": [ { "states": [
            { "name": "A", "length": 1, "loop": true, "curves": [ { "component": "EventSink", "field": "Level", "keys": [[0, 0], [1, 0]] } ],
              "behaviours": [ { "type": "StateTracer", "label": "A" } ],
              "transitions": [ { "to": "B", "conditions": [ { "parameter": "Next" } ], "duration": 0.5, "fixedDuration": true, "offset": 0.25 } ] },
            { "name": "B", "length": 2, "curves": [ { "component": "EventSink", "field": "Level", "keys": [[0, 10], [2, 10]] },
                                                   { "component": "EventSink", "field": "Offset.y", "keys": [[0, 0], [2, 4]] } ],
              "behaviours": [ { "type": "StateTracer", "label": "B" } ] } ] } ] }
        """;

    [Fact]
    public void A_cross_fade_reports_both_states_blends_their_curves_and_then_hands_over()
    {
        var a = Make(FadeController);
        var sink = a.GetComponent<EventSink>()!;
        Host.Step(6);
        a.SetTrigger("Next");
        Host.Step();
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Base Layer.B"));
        Assert.Equal(0.25f, a.GetNextAnimatorStateInfo(0).NormalizedTime, 1e-4f); // starts at its offset

        Host.Step(15); // a quarter second into the half-second fade
        Assert.True(a.IsInTransition(0));
        // Halfway through the fade each state weighs one half: 0 * 0.5 + 10 * 0.5 = 5. A single
        // frame moves the level by about 0.33, so the tolerance catches a fade that is one frame
        // off.
        Assert.Equal(5f, sink.Level, 0.2f);
        Host.Step(15);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("B", State(a));
        Assert.Equal(10f, sink.Level);
        Assert.True(sink.Applied > 0);
        // B began at 0.5 s and ran through the half-second fade, so it stands at 1 s, where the
        // curve reads 2.
        Assert.Equal(2f, sink.Offset.Y, 0.05f); // B has played 1 s of its 0..4 over 2 s
        // Updates are dropped because they come every frame. What matters is that B enters when
        // the fade starts while A exits only once it is over.
        var order = EventSink.Calls.Where(c => !c.EndsWith(".update", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["A.enter", "B.enter", "A.exit"], order);
    }

    /// <summary>
    /// A normalised duration is a share of the state being left and a normalised offset a share of
    /// the state being entered; the fixed call takes both in seconds.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 0.5f)]
    [InlineData(true, 0.5f, 0.25f)]
    public void CrossFade_takes_a_normalised_or_fixed_duration_and_offset(bool fixedTime, float duration, float offset)
    {
        var a = Make(FadeController);
        Host.Step(2);
        if (fixedTime) a.CrossFadeInFixedTime("B", duration, 0, offset);
        else a.CrossFade("B", duration, 0, offset);
        Host.Step();
        // The fade starts at the step after the call and that step already moves it on.
        var startNorm = (fixedTime ? offset : offset * 2f) / 2f + 1f / 120f;
        // One frame is 1/120 of B's two seconds. The normalised row expects 0.5 + 1/120, about
        // 0.508; the fixed row expects 0.25 / 2 + 1/120, about 0.133.
        Assert.Equal(startNorm, a.GetNextAnimatorStateInfo(0).NormalizedTime, 1e-3f);
        Host.Step(14); // 0.25 s in: a normalised 0.25 of A's 1 s ends here, a fixed 0.5 s does not
        Assert.Equal(fixedTime, a.IsInTransition(0));
    }

    [Fact]
    public void Events_fire_once_per_pass_with_their_argument()
    {
        var a = Make("""
            { "layers": [ { "states": [
                { "name": "Loop", "length": 0.5, "loop": true,
                  "events": [ { "time": 0, "function": "Ping" }, { "time": 0.5, "function": "Say", "string": "half" } ] },
                { "name": "Once", "length": 0.5,
                  "events": [ { "time": 0.5, "function": "Count", "int": 7 }, { "time": 1, "function": "Weigh", "float": 1.5 },
                              { "time": 1, "function": "Missing" }, { "time": 1, "function": "Explode" } ] } ] } ] }
            """);
        Host.Step(60); // two passes of half a second
        // Three calls for two passes: the event at time 0 fires on the first frame and again on
        // each frame that completes a pass, since that frame also begins the next one.
        Assert.Equal(["Ping@1", "Ping@30", "Ping@60"], EventSink.Calls.Where(c => c.StartsWith("Ping", StringComparison.Ordinal)));
        Assert.Equal(2, EventSink.Calls.Count(c => c == "Say:half"));

        using var log = new LogCapture();
        // Play takes effect at the next step, so clearing now leaves only the events of Once in
        // the list.
        EventSink.Calls.Clear();
        a.Play("Once", 0, 0f);
        Host.Step(90);
        // The state ends after 30 of the 90 frames, yet each event appears once: a state that does
        // not loop does not fire again while it rests at its end.
        Assert.Equal(["Count:7", "Weigh:1.5"], EventSink.Calls);
        // EventSink has no method called Missing, which gives a warning; the exception thrown by
        // Explode is logged instead of leaving the step.
        Assert.True(log.Contains(LogLevel.Warning, "'Missing'"));
        Assert.True(log.Contains(LogLevel.Exception, "'Explode'"));
    }

    /// <summary>
    /// Thirty frames are half of the one-second state. With the time scale at zero the normal clock
    /// stays at 0, while the unscaled one still reaches 0.5.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void Unscaled_animators_play_while_the_time_scale_is_zero(AnimatorUpdateMode mode, float expected)
    {
        var a = Make("""{ "layers": [ { "states": [ { "name": "A", "length": 1 } ] } ] }""");
        a.UpdateMode = mode;
        Time.TimeScale = 0f;
        Host.Step(30);
        Assert.Equal(expected, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1e-4f);
    }

    [Fact]
    public void Play_names_states_by_short_name_full_path_or_hash_and_reports_them()
    {
        var a = Make("""
            { "layers": [ { "name": "Base Layer", "states": [ { "name": "Idle", "loop": true }, { "name": "Hide", "length": 0.5, "tag": "closing" } ] },
                          { "name": "Face", "states": [ { "name": "Blink", "length": 0.25, "loop": true } ] } ] }
            """);
        Host.Step(10);
        a.Play("Hide", 0, 0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle")); // takes effect at the next step
        Host.Step();
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Hide") && info.IsName("Base Layer.Hide") && info.IsTag("closing"));
        Assert.False(info.Loop);
        Assert.Equal(0.5f, info.Length);
        // Starts at the requested 0.5 and is moved on by the same step: one frame is 1/30 of a
        // half-second state.
        Assert.Equal(0.5f + 1f / 30f, info.NormalizedTime, 1e-4f);
        a.Play(Animator.StringToHash("Hide")); // already playing: keeps its time
        Host.Step();
        // A restart would read 1/30 here; two frames past 0.5 shows that the second Play left the
        // clock alone.
        Assert.Equal(0.5f + 2f / 30f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1e-4f);
        // State lookup is per layer: the same hash is found in Face and not in the base layer.
        Assert.True(a.HasState(1, Animator.StringToHash("Blink")));
        Assert.False(a.HasState(0, Animator.StringToHash("Blink")));
        Assert.Equal(1, a.GetLayerIndex("Face"));
        Assert.True(a.GetCurrentAnimatorStateInfo(1).IsName("Face.Blink"));
    }

    [Fact]
    public void Enabling_again_starts_from_the_defaults_unless_told_to_keep_the_state()
    {
        var a = Make("""
            { "parameters": { "IsHide": "bool" },
              "layers": [ { "states": [ { "name": "Show", "loop": true, "transitions": [ { "to": "Hide", "conditions": [ { "parameter": "IsHide" } ] } ] },
                                        { "name": "Hide", "length": 0.2 } ] } ] }
            """);
        a.SetBool("IsHide", true);
        // Hide lasts 12 frames, so 20 steps take it past its end.
        Host.Step(20);
        Assert.Equal("Hide", State(a));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 1f);
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        // Read without a step in between: switching the object on again has already reset both the
        // parameter and the state.
        Assert.False(a.GetBool("IsHide"));
        Assert.Equal("Show", State(a));

        // The flag must be set before the object is switched off. With it the animator is still in
        // Hide afterwards, without any step.
        a.KeepStateOnDisable = true;
        a.SetBool("IsHide", true);
        Host.Step(2);
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Assert.Equal("Hide", State(a));
    }

    [Fact]
    public void A_controller_swapped_at_run_time_plays_its_own_default()
    {
        var a = Make("""{ "layers": [ { "states": [ { "name": "One", "loop": true } ] } ] }""");
        WriteContent("animators/Other.json", """{ "parameters": { "P": "int" }, "layers": [ { "states": [ { "name": "Two", "length": 1 } ] } ] }""");
        Host.Step(5);
        a.RuntimeAnimatorController = AnimatorController.Load(Host.Engine.Content, "Other");
        Host.Step(30);
        Assert.Equal("Two", State(a));
        // All 30 steps count towards the new state's one second, so the swap costs no frame and
        // nothing carries over from the old clock.
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1e-4f);
        Assert.Equal(1, a.ParameterCount);
        using var log = new LogCapture();
        // Setting an undeclared parameter, or one of another type, logs a warning and does not
        // throw.
        a.SetBool("Nope", true);
        a.SetBool("P", true);
        Assert.True(log.Contains(LogLevel.Warning, "'Nope' does not exist"));
        Assert.True(log.Contains(LogLevel.Warning, "is a Int, not a Bool"));
    }

    /// <summary>
    /// Each row pairs a controller holding a single mistake with a fragment of the message it must
    /// cause. A new row should be valid in all other respects, or a different error may be reported
    /// in place of the expected one.
    /// </summary>
    public static TheoryData<string, string> BadControllers => new()
    {
        { """{ "layers": [ { "states": [ { "name": "A", "transitions": [ { "to": "B" } ] } ] } ] }""", "unknown state 'B'" },
        { """{ "layers": [ { "default": "Z", "states": [ { "name": "A" } ] } ] }""", "unknown default state 'Z'" },
        { """{ "layers": [ { "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "X" } ] } ] } ] } ] }""", "unknown parameter 'X'" },
        { """{ "parameters": { "N": "int" }, "layers": [ { "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "N", "mode": "if" } ] } ] } ] } ] }""", "does not apply to the Int parameter 'N'" },
        { """{ "layers": [ { "states": [ { "name": "A", "transitions": [ { "to": "A", "hasExitTime": false } ] } ] } ] }""", "needs a condition" },
        { """{ "layers": [ { "states": [ { "name": "A", "behaviours": [ { "type": "NoSuch" } ] } ] } ] }""", "unknown state-machine behaviour 'NoSuch'" },
        { """{ "layers": [ { "states": [ { "name": "A", "behaviours": [ { "type": "StateTracer", "colour": 1 } ] } ] } ] }""", "StateTracer has no field 'colour'" },
        { """{ "layers": [ { "states": [ { "name": "A", "curves": [ { "component": "EventSink", "field": "Depth", "keys": [[0, 1]] } ] } ] } ] }""", "EventSink has no field 'Depth'" },
        { """{ "layers": [ { "states": [ { "name": "A", "curves": [ { "component": "EventSink", "field": "Offset.z", "keys": [[0, 1]] } ] } ] } ] }""", "not a part of a Vector2" },
        { """{ "layers": [ { "states": [ { "name": "A", "events": [ { "time": 1, "function": "Say", "string": "a", "int": 1 } ] } ] } ] }""", "one argument at most" },
        { """{ "parameters": { "P": "colour" }, "layers": [ { "states": [ { "name": "A" } ] } ] }""", "unknown parameter type 'colour'" },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void A_controller_with_an_unknown_state_parameter_behaviour_or_field_is_refused(string json, string message)
    {
        WriteContent("animators/Bad.json", json);
        using var log = new LogCapture();
        // Load reports a bad controller by returning null and logging a single error that names
        // the file, whereas Parse throws a ContentException.
        Assert.Null(AnimatorController.Load(Host.Engine.Content, "Bad"));
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(message, error.Message);
        Assert.Contains("animators/Bad.json", error.Message);
    }
}
