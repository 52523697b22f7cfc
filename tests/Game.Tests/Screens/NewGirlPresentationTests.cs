/*
 * Drives the static NewGirlManager through a headless host and checks when a presentation appears,
 * when it ends and what it leaves behind. Each test first opens a scene that holds only an
 * EventSystem, then shows a girl and steps frames until her object is active in the hierarchy. The
 * callback passed to Show increments _closed, and the tests compare that counter with an earlier
 * value to detect a close and to prove it ran once. Time passes only when the host is stepped, so
 * waits are counted in frames.
 */
using Game.Tests.Shell;
using NewGirl;
using Platform;
using Platform.Hosting;

namespace Game.Tests.Screens;

/// <summary>
/// The new-girl presentation over any screen, as callers use it: loaded on first show, closed by a tap once the current
/// animation has played long enough or after at least five seconds, its close action run once after she has gone.
/// </summary>
public sealed class NewGirlPresentationTests : ShellTest
{
    private static global::Model.Weapon Girl(string? intro = "よろしくね") =>
        new() { id = 1002, base_id = 1002, voice_id = 1002, name = "テスト魔剣", weapon_type_id = 1, element_id = 2, intro = intro };

    /// <summary>
    /// Counts runs of the close action over the whole test, so a second show in the same test
    /// starts from 1, not 0.
    /// </summary>
    private int _closed;

    /// <summary>
    /// Has to run before a test calls Tap: the fed pointer input needs an EventSystem to reach the
    /// receiver, and this scene supplies it.
    /// </summary>
    private void OpenEvents()
    {
        var scene = Host.Engine.Scenes.CreateScene("Events");
        SceneBuilder.Build(SceneDocument.Parse("""{ "objects": [{ "name": "EventSystem", "components": [{ "type": "EventSystem" }] }] }""", "scenes/Events.json"),
            scene, null, Host.Engine.Content);
    }

    private void ShowAndWaitShown(global::Model.Weapon weapon)
    {
        NewGirlManager.Show(weapon, () => _closed++);
        WaitShown();
    }

    /// <summary>
    /// Gives up after the 1200 passed to RunUntil and then fails with the state machine's current
    /// state and the log, so that a stuck load can be told from a stuck animation.
    /// </summary>
    private void WaitShown()
    {
        if (!Host.RunUntil(() => NewGirlManager.UI is { GirlNew.GameObject.ActiveInHierarchy: true }, 1200))
            Assert.Fail("not shown: " + NewGirlManager.State?.Owner?.CurrentRootStateName + "\n" + string.Join("\n", Log.Entries.Select(e => e.ToString())));
    }

    /// <summary>
    /// Presses and releases at the centre of the receiver, with one step after each so both edges
    /// are seen. A tap therefore costs two frames, which timing checks must add.
    /// </summary>
    private void Tap()
    {
        Assert.True(WidgetLocator.TryScreenCentre(Host.Engine, "/NewGirl/Canvas/Receiver", out var point, out var error), error);
        Host.Engine.Input.Feed(point, true);
        Host.Step(1);
        Host.Engine.Input.Feed(point, false);
        Host.Step(1);
    }

    /// <summary>Frames from the show until the close action has run.</summary>
    private int FramesUntilClosed(int before)
    {
        // The loop stops at 1800 frames so a presentation that never closes fails instead of
        // hanging. If the counter already passed the given value, the result is 0.
        var frames = 0;
        while (_closed == before && frames < 60 * 30)
        {
            Host.Step(1);
            frames++;
        }
        Assert.True(_closed > before, "the close action never ran");
        return frames;
    }

    [Fact]
    public void Without_a_tap_she_stays_five_seconds_then_leaves_hidden_with_her_pictures_released_and_the_close_action_run_once()
    {
        OpenEvents();
        ShowAndWaitShown(Girl());
        Assert.True(NewGirlManager.IsActive);
        // Stays just short of the five-second minimum, so the close action must not have run yet.
        Host.StepSeconds(4.5);
        Assert.Equal(0, _closed);
        Assert.True(NewGirlManager.UI!.GirlNew.GameObject.ActiveInHierarchy);
        FramesUntilClosed(0);
        // A few more frames let a wrongly repeated close action show up in the count below.
        Host.Step(5);
        Assert.Equal(1, _closed);
        Assert.False(NewGirlManager.IsActive);
        Assert.False(NewGirlManager.UI!.GameObject.ActiveSelf);
        Assert.Null(NewGirlManager.Asset!.WeaponImage);
        Assert.Null(NewGirlManager.Data!.Weapon);
        Assert.True(NewGirlManager.State!.IsStandby);

        // The scene is kept: a second show needs no load and closes by a tap.
        ShowAndWaitShown(Girl());
        Host.StepSeconds(0.5);
        Tap();
        // The first show already raised the counter to 1, so this waits for it to pass 1.
        var frames = FramesUntilClosed(1);
        Assert.InRange(frames, 1, 60);
        // Two shows must leave a single loaded copy of the scene.
        Assert.Single(Host.Engine.Scenes.LoadedScenes, s => s.Name == NewGirlManager.SceneName);
    }

    [Theory]
    // A tap too early stays recorded and takes effect once the entrance has played long enough.
    [InlineData(0.05)]
    [InlineData(0.3)]
    [InlineData(1.5)]
    public void A_tap_closes_her_once_the_current_animation_has_played_long_enough(double tapAt)
    {
        OpenEvents();
        ShowAndWaitShown(Girl());
        Host.StepSeconds(tapAt);
        var shownFor = tapAt;
        Tap();
        // Adds the two frames that Tap stepped, so the sum runs from the moment she was seen
        // shown.
        shownFor += 2 * HeadlessHost.FrameSeconds;
        var closedAfter = shownFor + FramesUntilClosed(0) * HeadlessHost.FrameSeconds;
        // For a tap at 0.05 the lower bound proves the close waited for the entrance; for one at
        // 1.5 the upper bound proves it came long before the five seconds.
        Assert.InRange(closedAfter, GirlNewTap, 2.5);
        Assert.Equal(1, _closed);
    }

    /// <summary>
    /// Shortest time in seconds after being shown at which a tapped close is accepted by the range
    /// check above.
    /// </summary>
    private const double GirlNewTap = 0.41666666;

    [Theory]
    [InlineData("よろしくね", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void An_empty_or_absent_message_hides_the_message_panel(string? intro, bool shown)
    {
        OpenEvents();
        ShowAndWaitShown(Girl(intro));
        var girl = NewGirlManager.UI!.GirlNew;
        Assert.Equal(shown, girl.MessageShown);
        if (shown) Assert.Equal(intro, girl.MessageText);
    }

    [Fact]
    public void The_other_show_presents_the_given_picture_and_line_without_a_message()
    {
        OpenEvents();
        NewGirlManager.Show(Girl(), 2001, 28, null, () => _closed++);
        WaitShown();
        Assert.Equal((2001, 28), (NewGirlManager.Data!.WeaponTextureId, NewGirlManager.Data.VoiceId));
        Assert.False(NewGirlManager.UI!.GirlNew.MessageShown);
    }

    [Fact]
    public void A_close_as_soon_as_she_is_handed_over_runs_the_close_action_once()
    {
        OpenEvents();
        NewGirlManager.Show(Girl(), () => _closed++);
        // Waits only for IsActive, not for her to be visible, so Close arrives earlier than in the
        // other tests.
        RunUntil(() => NewGirlManager.IsActive, "the girl handed over");
        NewGirlManager.Close();
        // Runs well past the five-second stay, so a timed close following the explicit one would
        // be counted as a second run.
        Host.StepSeconds(12);
        Assert.Equal(1, _closed);
        Assert.True(NewGirlManager.State!.IsStandby);
        Assert.False(NewGirlManager.UI!.GameObject.ActiveSelf);
    }
}
