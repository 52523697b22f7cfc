/*
 * Drives the root graph frame by frame through the stopover screen, which runs a deferred action
 * or, without one, leads on to home. Each test calls `LoadRoot` first, then sets the action in the
 * shared `SceneParameter.data` before sending the Redirect key. Progress is read from the
 * manager's `LastScene`, the loaded scenes and the static set of scenes waiting to be unloaded.
 */
using Platform;
using Redirect;
using Vorel;
using SceneManager = Vorel.SceneManager;

namespace Game.Tests.Shell;

/// <summary>The stopover screen through the real root graph.</summary>
public class RedirectTests : ShellTest
{
    private SceneManager LoadRoot()
    {
        Platform.SceneManager.LoadSceneAsync("Root", LoadSceneMode.Single);
        RunUntil(() => ScreenSceneAction.FindRoot("Home") is { IsReady: true }, "the home screen");
        Host.Step(2);
        return SceneManager.Instance!;
    }

    private static bool Loaded(string scene) => Platform.SceneManager.GetSceneByName(scene) is { IsLoaded: true };

    [Fact]
    public void A_deferred_action_runs_once_after_the_old_screen_is_unloaded_and_the_stopover_goes_with_the_next_change()
    {
        var manager = LoadRoot();
        var runs = 0;
        SceneParameter.data.redirect.action = () =>
        {
            runs++;
            SceneManager.TrySendEvent(SceneSendKey.Option);
        };
        SceneManager.TrySendEvent(SceneSendKey.Redirect);
        // Checked every frame: the option scene never loads beside the home scene.
        RunUntil(() => (Loaded("Option") && Loaded("Home")) || manager.LastScene?.GetName() == SceneSendKey.Option, "the option screen");
        // The wait above also ends if both scenes are loaded at once, so this line is what turns
        // such an overlap into a failure.
        Assert.False(Loaded("Home"));
        Host.Step(5);
        Assert.Equal(1, runs);
        Assert.Null(SceneParameter.data.redirect.action);
        // Left, not unloaded: queued for the next change.
        Assert.True(Loaded(RedirectScene.SceneName));
        Assert.False(RedirectManager.Scene!.IsShown);
        Assert.Contains(RedirectScene.SceneName, SceneManager.UnloadScenes);

        SceneManager.TrySendEvent(SceneSendKey.Home);
        RunUntil(() => manager.LastScene?.GetName() == SceneSendKey.Home, "home");
        Host.Step(3);
        Assert.False(Loaded(RedirectScene.SceneName));
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Without_an_action_home_follows_and_a_second_visit_while_queued_shows_the_same_scene_again()
    {
        var manager = LoadRoot();
        SceneManager.TrySendEvent(SceneSendKey.Redirect);
        // Home is already the last scene after `LoadRoot`, so the stopover must be seen first;
        // waiting for home straight away would pass at once.
        RunUntil(() => manager.LastScene?.GetName() == SceneSendKey.Redirect, "the stopover");
        var first = RedirectManager.Instance;
        RunUntil(() => manager.LastScene?.GetName() == SceneSendKey.Home, "home");
        Host.Step(3);
        Assert.Contains(RedirectScene.SceneName, SceneManager.UnloadScenes);

        var homes = 0;
        // Added after the first visit's return, so only the second counts: Redirect adds 0, Home
        // adds 1.
        manager.AddChangeSceneEvent(k => homes += k == SceneSendKey.Home ? 1 : 0);
        SceneManager.TrySendEvent(SceneSendKey.Redirect);
        RunUntil(() => manager.LastScene?.GetName() == SceneSendKey.Redirect, "the stopover again");
        Assert.Same(first, RedirectManager.Instance);
        RunUntil(() => manager.LastScene?.GetName() == SceneSendKey.Home, "home again");
        Assert.Equal(1, homes);
    }

    [Fact]
    public void An_action_that_throws_is_logged_and_home_follows_rather_than_an_empty_stopover()
    {
        var manager = LoadRoot();
        SceneParameter.data.redirect.action = () => throw new InvalidOperationException("link gone");
        SceneManager.TrySendEvent(SceneSendKey.Redirect);
        RunUntil(() => manager.LastScene?.GetName() == SceneSendKey.Redirect, "the stopover");
        // Waits for the stopover's state to be idle as well as for home to be shown.
        RunUntil(() => manager.LastScene?.GetName() == SceneSendKey.Home && RedirectManager.State!.IsStandby, "home, the stopover idle");
        Assert.True(Log.Contains(LogLevel.Error, "link gone"));
        // The action is cleared even though it threw, so a later visit cannot run it again.
        Assert.Null(SceneParameter.data.redirect.action);
    }
}
