/*
 * Exercises the animator helpers against a small controller written as JSON: callbacks when a
 * state ends, state and parameter queries, setting parameters from text, clip events, and
 * parameters applied by a state's own behaviours. Each test builds a figure through Make, moves
 * the headless host forward frame by frame and then reads the animator's state or parameters.
 * Calls that must happen during a frame's update go through InFrame, and StateListener records the
 * state callbacks for counting. The frame counts rest on 60 frames per second, so a 0.5 s state
 * lasts about 30 steps.
 */
using Platform;
using Platform.Animation;
using Vorel;
using AnimationEvent = Vorel.AnimationEvent;

namespace Game.Tests.Core;

/// <summary>Hears the state callbacks forwarded by <see cref="AnimatorStateEvent"/>.</summary>
public sealed class StateListener : Behaviour, IAnimatorStateEvent
{
    /// <summary>
    /// Callbacks are kept in arrival order as plain words, so a test can count one kind without
    /// caring about the others.
    /// </summary>
    public List<string> Calls { get; } = [];

    public void OnAnimatorStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("enter");
    public void OnAnimatorStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("exit");
    public void OnAnimatorStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("update");
    public void OnAnimatorStateMove(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("move");
    public void OnAnimatorStateIK(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("ik");
}

/// <summary>Runs queued actions inside a frame's update, where game code calls the helpers.</summary>
public sealed class InFrame : Behaviour
{
    private readonly Queue<Action> _queue = new();

    public static InFrame Make() => new GameObject("InFrame").AddComponent<InFrame>();

    public void Run(Action action) => _queue.Enqueue(action);

    /// <summary>
    /// Empties the queue in one update. An action queued by a running action also runs in the same
    /// frame, and one that throws leaves those behind it queued for a later frame.
    /// </summary>
    protected override void Update()
    {
        while (_queue.TryDequeue(out var a)) a();
    }
}

public class AnimatorHelperTests : GameEngineTest
{
    // Idle loops; Pop plays 0.5 s and returns to Idle; Spin loops until "Stop"; Far is never reached.
    private const string Controller = """
        { "parameters": { "Speed": "float", "Count": "int", "Open": "bool", "Go": "trigger", "Stop": "trigger", "Hit": "bool" },
          "layers": [ { "name": "Base Layer", "default": "Idle", "states": [
            { "name": "Idle", "length": 1, "loop": true },
            { "name": "Pop", "length": 0.5, "transitions": [ { "to": "Idle", "exitTime": 1 } ] },
            { "name": "Spin", "length": 1, "loop": true,
              "behaviours": [ { "type": "AnimatorStateEvent" },
                              { "type": "AnimatorStateParameter",
                                "enterParameters": [ { "name": "Count", "value": "7" } ],
                                "exitParameters": [ { "name": "Open", "value": "false" } ],
                                "updateParameters": [ { "name": "Hit", "value": "true", "time": 0.5 },
                                                      { "name": "Speed", "value": "2.5", "time": 0 } ] } ],
              "transitions": [ { "to": "Idle", "hasExitTime": false, "conditions": [ { "parameter": "Stop", "mode": "if" } ] } ] },
            { "name": "Far", "length": 1 } ] } ] }
        """;

    /// <summary>
    /// The controller file must be written before it is loaded by name. The object name matters
    /// only where a test addresses a figure by it, as the animation event test does with "b".
    /// </summary>
    private Animator Make(string name = "Figure")
    {
        WriteContent("animators/Figure.json", Controller);
        var go = new GameObject(name);
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Load(Engine.Content, "Figure");
        Assert.NotNull(animator.RuntimeAnimatorController);
        return animator;
    }

    [Theory]
    [InlineData("Missing", 1)] // not current a frame later: called back after one frame
    [InlineData("Pop", 31)] // 0.5 s at 60 frames per second, then the frame that sees it has ended
    public void PlayAnim_calls_back_once_the_state_stops_playing(string state, int framesToCallback)
    {
        var animator = Make();
        Host.Step();
        var calls = new List<int>();
        var start = 0;
        InFrame.Make().Run(() =>
        {
            // The start frame is taken inside the update that calls PlayAnim, so the difference
            // counts frames from the call itself and not from the test's setup.
            start = Time.FrameCount;
            animator.PlayAnim(state, 0, () => calls.Add(Time.FrameCount - start));
        });
        Host.Step(60);
        Assert.Single(calls);
        // One frame of slack either way: Pop may call back after 30 to 32 frames, a missing state
        // after 0 to 2.
        Assert.InRange(calls[0], framesToCallback - 1, framesToCallback + 1);
    }

    [Fact]
    public void PlayAnim_of_a_looping_state_calls_back_only_when_the_layer_leaves_it()
    {
        var animator = Make();
        Host.Step();
        var called = 0;
        InFrame.Make().Run(() => animator.PlayAnim("Spin", 0, () => called++));
        // 200 frames take the one-second loop past its end three times, so finishing a pass must
        // not count as the state having stopped.
        Host.Step(200);
        Assert.Equal(0, called);
        animator.SetTrigger("Stop");
        Host.Step(3);
        Assert.Equal(1, called);
    }

    [Fact]
    public void WaitAnimation_never_calls_for_a_state_never_reached_and_ends_silently_with_the_animator()
    {
        var animator = Make();
        Host.Step();
        var called = 0;
        var never = animator.WaitAnimation("Far", () => called++);
        Coroutine.Start(never);
        // The enumerator is kept so that the test can step it by hand once its animator is gone.
        var gone = animator.WaitAnimation("Far", () => called++);
        Coroutine.Start(gone);
        Host.Step(120);
        Assert.Equal(0, called);

        EngineObject.Destroy(animator.GameObject);
        Host.Step(2);
        // False means the wait has ended, and the unchanged count below shows that it ended
        // without calling back.
        Assert.False(gone.MoveNext());
        Assert.Equal(0, called);

        // The first figure was destroyed above, so the positive case needs a new one. Here Far is
        // really played, which is what the two earlier waits lacked.
        var pop = Make();
        Host.Step();
        InFrame.Make().Run(() =>
        {
            pop.Play("Far", 0);
            Coroutine.Start(pop.WaitAnimation("Far", () => called++));
        });
        // Far lasts 1 s, or 60 frames. After 59 steps the callback must still be pending, and
        // three more leave room for the frame that notices the end.
        Host.Step(59);
        Assert.Equal(0, called);
        Host.Step(3);
        Assert.Equal(1, called);
    }

    [Fact]
    public void State_tests_follow_what_layer_0_plays()
    {
        var animator = Make();
        Host.Step();
        animator.Play("Pop", 0);
        Host.Step(10);
        // An empty name asks whether anything is playing on the layer, whatever its state is
        // called.
        Assert.True(animator.IsPlayingAnim(""));
        Assert.True(animator.IsPlayingAnim("Pop"));
        Assert.False(animator.IsPlayingAnim("Idle"));
        Assert.True(animator.IsAnimatorStateName("Pop"));
        Assert.False(animator.IsAnimatorStateName("Idle"));
        // A name the controller does not have answers true, so true alone does not prove that such
        // a state exists or is playing.
        Assert.True(animator.IsAnimatorStateName("NoSuchState"));
        Host.Step(20);
        // Pop reached its end and handed over to the looping Idle.
        Assert.True(animator.IsPlayingAnim("Idle"));
        Assert.False(animator.IsPlayingAnim("Pop"));
        // These are extension methods, so they can be called on a null animator, and they answer
        // false instead of throwing.
        Assert.False(((Animator?)null).IsPlayingAnim(""));
        Assert.False(((Animator?)null).IsParameter("Speed"));
        Assert.True(animator.IsParameter("Speed"));
        // Parameter names are matched with their case.
        Assert.False(animator.IsParameter("speed"));
    }

    /// <summary>
    /// Text that does not parse as the parameter's type sets zero or false: "fast" gives 0, and
    /// "3.5" gives 0 for an int instead of being cut to 3. Bools ignore case, but "yes" is not one.
    /// </summary>
    [Theory]
    [InlineData("Speed", "1.5", "Speed=1.5")]
    [InlineData("Speed", "fast", "Speed=0")]
    [InlineData("Count", "3", "Count=3")]
    [InlineData("Count", "3.5", "Count=0")]
    [InlineData("Open", "TRUE", "Open=True")]
    [InlineData("Open", "yes", "Open=False")]
    [InlineData("Nothing", "1", "")]
    public void SetValue_reads_the_text_as_the_parameter_type(string name, string text, string expected)
    {
        var animator = Make();
        animator.SetValue(name, text);
        // The float is printed with the invariant culture so that 1.5 keeps its point on every
        // machine. An unknown name falls to the empty string, so that row only checks that
        // SetValue does not throw.
        var actual = name switch
        {
            "Speed" => $"Speed={animator.GetFloat("Speed").ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            "Count" => $"Count={animator.GetInteger("Count")}",
            "Open" => $"Open={animator.GetBool("Open")}",
            _ => "",
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_trigger_is_set_by_true_and_reset_by_false()
    {
        var animator = Make();
        Host.Step();
        animator.SetValue("Go", "true");
        animator.SetValue("Go", "False");
        animator.SetValue("Stop", "true");
        // A trigger's pending state is read through GetBool. No frame runs after the calls, so no
        // transition can use up Stop before it is read.
        Assert.False(animator.GetBool("Go"));
        Assert.True(animator.GetBool("Stop"));
    }

    /// <summary>
    /// Two parts, "Count,4", set the component's own animator. Three parts, "b,Count,5", name a
    /// target first and leave its own animator alone. Text with one part or four sets nothing.
    /// </summary>
    [Theory]
    [InlineData("Count,4", 4, 0, 0)]
    [InlineData("b,Count,5", 0, 5, 5)]
    [InlineData("c,Count,5", 0, 0, 0)]
    [InlineData("Count", 0, 0, 0)]
    [InlineData("a,b,Count,5", 0, 0, 0)]
    public void Animation_event_text_sets_its_own_or_its_targets_animators(string text, int own, int first, int second)
    {
        var self = Make("Self").GameObject.AddComponent<AnimationEvent>();
        var b1 = Make("b").GameObject.AddComponent<AnimationEvent>();
        var b2 = Make("Other").GameObject.AddComponent<AnimationEvent>();
        // The two targets match "b" in different ways: b1 through its object's name, b2 through
        // its key, since its object is called Other. Both must receive the value.
        b2.key = "b";
        self.targets = [b1, b2];
        Host.Step();
        self.SetAnimatorParameter(text);
        Assert.Equal([own, first, second],
            [self.GetComponent<Animator>()!.GetInteger("Count"), b1.GetComponent<Animator>()!.GetInteger("Count"), b2.GetComponent<Animator>()!.GetInteger("Count")]);
    }

    [Fact]
    public void An_animation_event_from_a_clip_reaches_its_handler_once_per_pass()
    {
        WriteContent("animators/Evented.json", """
            { "parameters": { "Count": "int" },
              "layers": [ { "default": "A", "states": [ { "name": "A", "length": 1,
                "events": [ { "time": 0.5, "function": "SetAnimatorParameter", "string": "Count,9" },
                            { "time": 0.5, "function": "EventParameter", "string": "half" } ] } ] } ] }
            """);
        var go = new GameObject("Evented");
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Load(Engine.Content, "Evented");
        go.AddComponent<AnimationEvent>();
        var texts = new List<string>();
        go.AddComponent<AnimationStringEvent>().eventParameter.AddListener(texts.Add);
        // 90 frames are 1.5 s, past the end of the 1 s clip. Both events sit at 0.5 s and are
        // handled by different components on the same object, and a repeated event would show as a
        // second "half".
        Host.Step(90);
        Assert.Equal(9, animator.GetInteger("Count"));
        Assert.Equal(["half"], texts);
    }

    [Fact]
    public void State_parameters_apply_on_entry_at_their_time_once_per_entry_and_on_exit()
    {
        var animator = Make();
        var listener = animator.GameObject.AddComponent<StateListener>();
        // Open starts as true so that the false written on leaving Spin can be seen.
        animator.SetBool("Open", true);
        Host.Step();
        animator.Play("Spin", 0);
        Host.Step();
        Assert.Equal(7, animator.GetInteger("Count"));
        Assert.Equal(2.5f, animator.GetFloat("Speed")); // time 0: the first update after entry
        Assert.False(animator.GetBool("Hit"));
        // With the step above this makes 31 frames, just past the 0.5 s at which Hit is due.
        Host.Step(30);
        Assert.True(animator.GetBool("Hit"));

        // Looping past 1, 2 and 3 does not apply it again.
        animator.SetBool("Hit", false);
        Host.Step(180);
        Assert.False(animator.GetBool("Hit"));

        animator.SetTrigger("Stop");
        Host.Step(2);
        Assert.False(animator.GetBool("Open"));
        // Exactly one enter and one exit, although Spin looped several times: a new pass of the
        // loop is not a new entry. Updates come about once a frame, over 200 by now, so the bound
        // is loose.
        Assert.Equal(1, listener.Calls.Count(c => c == "enter"));
        Assert.Equal(1, listener.Calls.Count(c => c == "exit"));
        Assert.True(listener.Calls.Count(c => c == "update") > 100);

        // A new entry applies the timed parameter again.
        animator.Play("Spin", 0);
        // 40 frames pass the 0.5 s mark again, which shows that the record of what was applied
        // belongs to the entry and not to the animator's lifetime.
        Host.Step(40);
        Assert.True(animator.GetBool("Hit"));
        Assert.Equal(2, listener.Calls.Count(c => c == "enter"));
    }

    [Fact]
    public void A_float_feed_sets_its_parameter_and_names_a_missing_or_mistyped_one()
    {
        var animator = Make();
        var feed = animator.GameObject.AddComponent<AnimationParameter>();
        feed.animator = animator;
        feed.parameterName = "Speed";
        feed.parameterValue = 0.75f;
        feed.OnDidApplyAnimationProperties();
        Assert.Equal(0.75f, animator.GetFloat("Speed"));

        // Count exists but is an int, while this component feeds floats only. The two log messages
        // differ: the first says the type is not supported, the second that the name was not
        // found.
        feed.parameterName = "Count";
        feed.OnDidApplyAnimationProperties();
        feed.parameterName = "Missing";
        feed.OnDidApplyAnimationProperties();
        Assert.True(Log.Contains(LogLevel.Error, "Count は非対応の型です"));
        Assert.True(Log.Contains(LogLevel.Error, "Missing が見つかりません"));
    }
}
