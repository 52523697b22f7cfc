/*
 * Tests the defeat page and the segment gauge on it by instantiating the real prefab under the
 * test canvas. Setup calls place the segments or show and hide the gauge, and the page's
 * coroutines are then driven by hand through Play, one host step per yield. Assertions read the
 * segments' parents and the animator's current state, so they depend on the state names in the
 * authored controller. The gauge tests also pass a SceneState, whose ResultTapWait flag is how the
 * effect and a tap talk to each other.
 */
using BattleEngine;
using BattleEngine.UI;
using Game.Tests.CoreUi;
using Platform;
using Platform.UI;

namespace Game.Tests.Battle;

/// <summary>The defeat page and its Valtor gauge, built from their authored prefabs without a battle.</summary>
public sealed class BattleDefeatTests : WidgetTest
{
    private readonly BattleDefeat _page;
    private ValtorPyrel Gauge => _page.ValtorGauge;

    public BattleDefeatTests()
    {
        // The page is made anew for each test and given one frame before a test touches it.
        _page = EngineObject.Instantiate(Host.Engine.Content.LoadPrefab(BattleDefeat.PrefabName)!, Canvas).GetComponent<BattleDefeat>()!;
        Host.Step();
    }

    private int Under(RectTransform parent) => Gauge.Gauges.Count(g => g.Parent == parent);

    /// <summary>Runs a page or gauge routine a frame a step; returns the frames it took.</summary>
    private int Play(System.Collections.IEnumerator routine, Action<int>? eachFrame = null)
    {
        var frames = 0;
        while (routine.MoveNext())
        {
            // The cap of 600 frames turns a routine that never finishes into a failure instead of
            // a hang. The count goes up before the callback, so the first frame is reported as 1.
            Assert.True(++frames < 600, "the routine never ended");
            eachFrame?.Invoke(frames);
            Host.Step();
        }
        return frames;
    }

    /// <summary>
    /// The gauge has five segments, and both counts are held to that range. Before 2 and after 9
    /// gives 2 old, 3 gained and 0 empty; before 4 and after 2 takes nothing away and leaves 4, 0
    /// and 1.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1, 2, 2)]
    [InlineData(0, 0, 0, 0, 5)]
    [InlineData(2, 9, 2, 3, 0)]
    [InlineData(4, 2, 4, 0, 1)]
    [InlineData(7, 9, 5, 0, 0)]
    public void The_segments_lie_under_before_gained_and_empty_where_they_stood(int before, int after, int underBefore, int gained, int empty)
    {
        // Positions are noted first because Setup changes parents, and a segment must not move on
        // screen when its parent changes.
        var places = Gauge.Gauges.Select(g => g.Position).ToList();
        Gauge.Setup(new ResultValtor(true, before, after));
        Assert.Equal((underBefore, gained, empty), (Under(Gauge.UiBefore), Under(Gauge.UiAfter), Under(Gauge.UiDisable)));
        Assert.Equal((underBefore, underBefore + gained), (Gauge.Before, Gauge.After));
        Assert.Equal(places, Gauge.Gauges.Select(g => g.Position).ToList());
        // Laid out in filling order: the charged ones first.
        Assert.All(Gauge.Gauges.Take(underBefore), g => Assert.Same(Gauge.UiBefore, g.Parent));
    }

    [Theory]
    [InlineData(1, 3, "Charge")]
    [InlineData(3, 5, "Max")]
    [InlineData(0, 12, "Max")]
    public void The_charge_plays_its_state_past_its_end_and_a_tap_jumps_it_to_ninety_percent_once(int before, int after, string awaited)
    {
        foreach (var tap in new[] { false, true })
        {
            var state = new SceneState();
            Gauge.Setup(new ResultValtor(true, before, after));
            // Both passes use the same gauge, so the animator is put back to Idle; otherwise the
            // second pass would begin in the state the first one ended in.
            Gauge.Animator.Play("Idle", 0, 0);
            Gauge.Animator.SetBool("IsCharge", false);
            Host.Step();
            var frames = Play(Gauge.PlayEffect(state), f =>
            {
                if (f == 1) Assert.True(state.ResultTapWait, "the charge holds the page's tap");
                // A tap is played by clearing the flag the effect has raised. It is done at frames
                // 5 and 10, so the effect also has to cope with a second tap.
                if (tap && f is 5 or 10) state.ResultTapWait = false;
            });
            var info = Gauge.Animator.GetCurrentAnimatorStateInfo(0);
            Assert.True(info.IsName(awaited) && info.NormalizedTime >= 1, $"{awaited}: ended in {info.NormalizedTime} of another state");
            Assert.False(state.ResultTapWait);
            // The state's length is in seconds; times 60 it becomes a number of host steps. For a
            // state of 100 frames, a tapped run must end in under 40 and an untapped one needs at
            // least 98.
            var length = info.Length * 60;
            if (tap) Assert.True(frames < length * 0.4f, $"a tap ends it soon: {frames} frames of {length}");
            else Assert.True(frames >= length - 2, $"untapped it plays whole: {frames} frames of {length}");
        }
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(3, 3)]
    [InlineData(4, 2)]
    public void Nothing_gained_ends_the_charge_at_once_and_a_gauge_full_before_rests_at_the_end_of_max(int before, int after)
    {
        var state = new SceneState();
        Gauge.Setup(new ResultValtor(true, before, after));
        Host.Step();
        // A first MoveNext that returns false means the routine finished without yielding, so the
        // page loses no frame to it.
        Assert.False(Gauge.PlayEffect(state).MoveNext());
        Assert.False(state.ResultTapWait);
        var info = Gauge.Animator.GetCurrentAnimatorStateInfo(0);
        // Only the 5, 5 row fills the gauge beforehand and must rest in Max; the 3, 3 and 4, 2
        // rows must not be there.
        Assert.Equal(before >= Gauge.Gauges.Count, info.IsName("Max") && info.NormalizedTime >= 1);
    }

    [Fact]
    public void The_page_comes_in_to_its_loop_and_the_gauge_shows_only_past_the_end_of_its_entrance()
    {
        _page.SetupValtor(new ResultValtor(false, 1, 2));
        Assert.False(Gauge.GameObject.ActiveSelf);
        Play(_page.ShowDefeat());
        Assert.True(_page.Animator.GetCurrentAnimatorStateInfo(0).IsName("Loop"));
        Assert.Equal(1f, _page.GetComponent<CanvasGroup>()!.Alpha, 2);

        _page.SetupValtor(new ResultValtor(true, 1, 2));
        Assert.True(Gauge.GameObject.ActiveSelf);
        Play(_page.ShowValtor());
        // The gauge's entrance is on animator layer 1, apart from the page's own Loop on layer 0.
        var valtor = _page.Animator.GetCurrentAnimatorStateInfo(1);
        Assert.True(valtor.IsName("ValtorShow") && valtor.NormalizedTime > 1);
    }

    [Fact]
    public void Until_its_pictures_load_the_page_shows_their_captions_and_the_girl_only_with_her_picture()
    {
        var title = _page.Transform.Find("Title")!;
        Assert.False(title.GameObject.GetComponent<Image>()!.Enabled);
        Assert.Equal("DEFEAT", title.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        Assert.True(title.Find("Text")!.GameObject.ActiveSelf);
        _page.SetGirlTexture(null);
        Assert.False(_page.WeaponGirl.Enabled);
        _page.SetGirlTexture(new Platform.Rendering.Texture2D(120, 300));
        Assert.True(_page.WeaponGirl.Enabled);
        // The picture's rectangle takes the size of the texture, here 120 by 300.
        Assert.Equal(new System.Numerics.Vector2(120, 300), _page.WeaponGirl.RectTransform.SizeDelta);
    }
}
