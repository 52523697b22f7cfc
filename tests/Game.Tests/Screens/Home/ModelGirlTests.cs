/*
 * Drives a ModelGirl through a stepped host and checks her motions, tap counting, talk request and
 * idle timer. Girl loads the model and animator, calls Setup and steps once; input then arrives
 * through Press or CustomUserDataEvent. Results are read from the animator's state number and from
 * the requests collected in _sent. ModelGirl.ActionIndex is static and outlives a girl, so the
 * tests that check which tap motion plays set it to 0 first.
 */
using System.Numerics;
using System.Reflection;
using Api;
using Game.Tests.CoreUi;
using HomeEngine.UI;
using Platform;
using Platform.Animation;
using Platform.EventSystems;
using Platform.Models;
using Platform.UI;

namespace Game.Tests.Screens.Home;

/// <summary>The home page's moving girl on the authored weapon-girl model and motions, requests recorded instead of sent.</summary>
public sealed class ModelGirlTests : WidgetTest
{
    private readonly List<RequestManager.SentRequest> _sent = [];

    /// <summary>
    /// xUnit builds a new instance of the class for every test, so the list starts empty and the
    /// recorder points at it before the test body runs.
    /// </summary>
    public ModelGirlTests() => RequestManager.Recorder = _sent.Add;

    /// <summary>
    /// AbsolutePath drops the scheme, host and query, so tests compare just the path, such as
    /// /user_weapons/11/listen_voice.
    /// </summary>
    private IEnumerable<string> Paths => _sent.Select(r => new Uri(r.Url).AbsolutePath);

    /// <summary>
    /// The tap motions 1 to 3 and the bored motion 9 have distinct ids, so the state number alone
    /// tells which one was started.
    /// </summary>
    private static global::Model.MyData Record(bool talk = false) => new()
    {
        is_kinemo = true,
        leader_touch_count = 10,
        enable_talking_affection = talk,
        leader_user_weapon = new global::Model.UserWeapon { id = 11, weapon_id = 1001, hp = 100, max_hp = 100, lp = 3 },
        kinemo_costume_motion = new global::Model.KinemoCostumeMotion
        {
            model_id = 1001, viewer_scale = 1, bored_motion_id = 9,
            kinemo_costume_tap_actions = [new() { motion_id = 1 }, new() { motion_id = 2 }, new() { motion_id = 3 }],
        },
    };

    private ModelGirl Girl(global::Model.MyData record)
    {
        var girl = Make<ModelGirl>("Model Girl", size: new Vector2(400, 600));
        // The private field is filled by reflection; if it were renamed, GetField would return
        // null and this line would throw a NullReferenceException.
        typeof(ModelGirl).GetField("_rectTransform", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(girl, girl.Transform);
        var content = Engine.Current.Content;
        girl.Setup(ModelBuilder.Load(content, "models/weapon_girl.json"), AnimatorController.Load(content, "WeaponGirl"), record);
        Host.Step();
        return girl;
    }

    private static int StateNumber(ModelGirl girl) => girl.ModelAnimator!.GetInteger(ModelGirl.StateNumber);

    /// <summary>
    /// Press and release are each followed by a step, so they fall in different frames.
    /// </summary>
    private void Press(Vector2 at)
    {
        Engine.Current.Input.Feed(at, true);
        Host.Step();
        Engine.Current.Input.Feed(at, false);
        Host.Step();
    }

    private static Vector2 Centre(ModelGirl girl, string drawable)
    {
        // Averages the drawable's world vertices to get a point to tap. The drawable must exist
        // and have at least one vertex, or the division gives NaN.
        var w = girl.ModelController!.Model!.GetDrawable(drawable)!.WorldVertices();
        return w.Aggregate(Vector2.Zero, (a, v) => a + v) / w.Length;
    }

    [Fact]
    public void Setup_builds_her_view_sized_by_the_model_behind_the_page_and_at_rest()
    {
        var girl = Girl(Record());
        var wrapper = girl.ModelController!;
        Assert.Same(girl.Transform, wrapper.RectTransform.Parent);
        Assert.Equal(new Vector2(400, 600), ((RectTransform)girl.Transform).SizeDelta);
        Assert.Equal(-1, wrapper.RenderController!.SortingOrder);
        Assert.Equal(0, StateNumber(girl));
        Assert.False(girl.IsMotionPlaying);
        girl.Clean();
        Assert.Null(girl.ModelController);
        // With the controller gone, a motion request has to be ignored without throwing.
        girl.PlayMotion(1, 0, 0);
        Assert.False(girl.IsMotionPlaying);
    }

    [Fact]
    public void Tap_motions_rotate_through_the_actions_for_the_whole_run_and_commands_follow_their_table()
    {
        // From index 0 the first tap plays motion 2, the second entry; then come 3 and 1, and the
        // new girl goes on with 2.
        ModelGirl.ActionIndex = 0;
        var girl = Girl(Record());
        var played = new List<int>();
        foreach (var _ in Enumerable.Range(0, 3))
        {
            girl.CustomUserDataEvent(["tribute", "tap_motion", "0"]);
            played.Add(StateNumber(girl));
        }
        // A new visit: a new view, the rotation goes on.
        girl.Clean();
        girl = Girl(Record());
        girl.CustomUserDataEvent(["tribute", "tap_motion", "0"]);
        played.Add(StateNumber(girl));
        Assert.Equal([2, 3, 1, 2], played);

        // The rows run in order on one girl, so a refused command shows as an unchanged state. The
        // first row sets 7; a non-numeric id, a missing argument and a first field other than
        // "tribute" all leave it at 7. The last row moves it to 4, which proves she still obeys.
        foreach (var (fields, expected) in new (string[], int)[]
        {
            (["tribute", "play_motion", "7"], 7), (["tribute", "play_motion", "x"], 7), (["tribute", "tap_motion"], 7),
            (["tribute", "play_motion"], 7), (["other", "play_motion", "4"], 7), (["tribute", "play_motion", "4"], 4),
        })
        {
            girl.CustomUserDataEvent(fields);
            Assert.Equal(expected, StateNumber(girl));
        }
    }

    [Fact]
    public void A_tap_on_her_body_plays_the_next_reaction_and_fifty_taps_are_reported_at_once()
    {
        ModelGirl.ActionIndex = 0;
        var girl = Girl(Record());
        var body = Centre(girl, "Body");
        Press(body);
        Assert.Equal(2, StateNumber(girl));
        Assert.True(girl.IsMotionPlaying, "the reaction plays");
        // A press 300 to the right of the body's centre misses her, so the counter stays at the 1
        // from the first press.
        Press(new Vector2(body.X + 300, body.Y));
        Assert.Equal(1, girl.TouchCounter);
        // Starts at 1 because one tap is already counted, so the loop ends exactly on the limit
        // and one report goes out.
        for (var i = 1; i < ModelGirl.ReportTaps; i++) Press(body);
        var report = Assert.Single(_sent, r => r.Url.EndsWith("/user_weapons/touch_leader", StringComparison.Ordinal));
        // The report carries a running total, LeaderTouchCount plus the 50 new taps, and the local
        // counter then returns to 0.
        Assert.Equal((1001, Vorel.UserManager.LeaderTouchCount + 50), (((ApiCall.TouchLeaderRequest)report.Body!).weapon_id, ((ApiCall.TouchLeaderRequest)report.Body!).touch_count));
        Assert.Equal(0, girl.TouchCounter);
        foreach (var _ in Enumerable.Range(0, 7)) Press(body);
        // Seven taps are below the limit, so the remainder is reported by an explicit call.
        girl.SendTouchCount();
        Assert.Equal(Vorel.UserManager.LeaderTouchCount + 7, ((ApiCall.TouchLeaderRequest)_sent.Last().Body!).touch_count);
        // Record() leaves talking off, so none of the 57 counted taps may ask for a talk.
        Assert.DoesNotContain("/house/user_weapons/talk_to_leader", Paths);
    }

    [Fact]
    public void A_button_over_her_takes_the_tap_and_talking_asks_once_while_its_reply_is_awaited()
    {
        // The EventSystem and the canvas's raycaster let the hit test find the button, which is
        // what keeps the tap from her.
        new GameObject("EventSystem", typeof(EventSystem));
        Canvas.GameObject.AddComponent<GraphicRaycaster>();
        var girl = Girl(Record(talk: true));
        var face = Centre(girl, "Face");
        var button = Make<Image>("Button", size: new Vector2(40, 40));
        // The page is an overlay canvas: its world is the screen.
        button.RectTransform.Position = new Vector3(face, 0);
        Host.Step();
        Press(face);
        Press(face);
        Assert.Equal(0, girl.TouchCounter);

        EngineObject.Destroy(button.GameObject);
        // The steps let the destroyed button leave the hit test before the next press.
        Host.Step(2);
        Press(face);
        Press(face);
        Assert.True(2 == girl.TouchCounter, $"over {EventSystem.Current?.HoveredObject?.Name}, destroyed {EventSystem.Current?.HoveredObject?.IsDestroyed}");
        // Both taps count as touches, but no reply arrives between them, so the second sends no
        // further talk request.
        Assert.Single(Paths, p => p == "/house/user_weapons/talk_to_leader");
    }

    [Fact]
    public void Left_alone_past_the_interval_she_plays_the_bored_motion_once_and_reports_it()
    {
        var girl = Girl(Record());
        girl.SetLeaveAloneReplayIntervalSec(2);
        // 1.5 seconds is short of the 2 second interval; one more second makes 2.5 and starts
        // motion 9, the record's bored_motion_id.
        Host.StepSeconds(1.5);
        Assert.Equal(0, StateNumber(girl));
        Host.StepSeconds(1);
        Assert.Equal(9, StateNumber(girl));
        // The path holds 11, the id of the user's weapon, not its weapon_id 1001.
        Assert.Single(Paths, p => p == "/user_weapons/11/listen_voice");
        // While the bored motion plays the clock stands still.
        Host.Step(3);
        Assert.True(girl.IsMotionPlaying);
        Assert.Equal(0f, girl.WaitDelta);
        // Long enough for the bored motion to end; the requests are then counted again and must
        // still be one.
        Host.StepSeconds(3.5);
        Assert.False(girl.IsMotionPlaying);
        Assert.Single(Paths, p => p == "/user_weapons/11/listen_voice");
    }
}
