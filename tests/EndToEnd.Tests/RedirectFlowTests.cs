using Redirect;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The redirect stopover between two screens of a logged-in player: the screen left is unloaded before the next one
/// loads, and the stopover itself goes with the change after.
/// </summary>
public sealed class RedirectFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private static string StopoverState => RedirectManager.State?.Owner?.CurrentRootStateName ?? "";

    private static bool Queued => Vorel.SceneManager.UnloadScenes.Contains(RedirectScene.SceneName);

    /// <summary>
    /// Sends Redirect and steps until <paramref name="target"/> shows, checking every frame on the way whether the
    /// target's scene, once not loaded (a screen left before may still be), loads while <paramref name="left"/> is.
    /// </summary>
    private (bool Overlapped, List<string> States, bool TargetUnloaded) Redirect(SceneSendKey target, string left)
    {
        var (overlapped, states, targetGone) = (false, new List<string>(), false);
        var scene = target.SceneName()!;
        Assert.True(Vorel.SceneManager.TrySendEvent(SceneSendKey.Redirect));
        RunUntil(() =>
        {
            targetGone |= !Loaded(scene);
            overlapped |= targetGone && Loaded(scene) && Loaded(left);
            if (StopoverState is { Length: > 0 } s && (states.Count == 0 || states[^1] != s)) states.Add(s);
            return Shown == target && RedirectManager.State?.IsStandby == true;
        }, $"{target} through the stopover, which then idles");
        return (overlapped, states, targetGone);
    }

    [Fact]
    public void An_action_sending_quest_runs_once_after_home_is_unloaded_and_the_stopover_goes_with_the_change_after()
    {
        EnterHome();
        var runs = 0;
        SceneParameter.data.redirect.action = () =>
        {
            runs++;
            Vorel.SceneManager.TrySendEvent(SceneSendKey.Quest);
        };
        var (overlapped, states, _) = Redirect(SceneSendKey.Quest, "Home");

        Assert.False(overlapped, "the quest screen loaded while home was still loaded");
        Assert.False(Loaded("Home"));
        // Its first standby may pass within the frame its scene loads in.
        Assert.Equal(["Load", "Show", "Standby"], states.SkipWhile(s => s == "Standby"));
        Assert.Equal(1, runs);
        Assert.Null(SceneParameter.data.redirect.action);
        // Left by the quest screen: still loaded, idle and disabled, queued for the next change.
        var root = RedirectManager.Scene!;
        Assert.True(Loaded(RedirectScene.SceneName));
        Assert.Equal((false, false, false), (root.IsLoad, root.IsReady, root.IsEnable));
        Assert.True(Queued);

        Go(SceneSendKey.Home);
        RunUntil(() => !Loaded(RedirectScene.SceneName), "the stopover unloaded by the change after");
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Without_an_action_home_follows_and_a_visit_while_the_stopover_is_still_queued_shows_it_again_unreloaded()
    {
        EnterHome();
        Go(SceneSendKey.Quest);
        // Home, left but still loaded, goes with the change to the stopover and loads again once the quest screen has gone.
        var (overlapped, _, homeWent) = Redirect(SceneSendKey.Home, "Quest");
        Assert.True(homeWent, "home was never unloaded");
        Assert.False(overlapped, "home loaded while the quest screen was still loaded");
        Assert.False(Loaded("Quest"));
        Assert.True(Queued);

        var first = RedirectManager.Instance;
        var (unloaded, shown) = (false, false);
        var homes = 0;
        Vorel.SceneManager.Instance!.AddChangeSceneEvent(k => homes += k == SceneSendKey.Home ? 1 : 0);
        Assert.True(Vorel.SceneManager.TrySendEvent(SceneSendKey.Redirect));
        RunUntil(() =>
        {
            unloaded |= !Loaded(RedirectScene.SceneName) || !ReferenceEquals(first, RedirectManager.Instance);
            // Taken off the queue while it is shown, so the change it makes keeps it.
            shown |= Shown == SceneSendKey.Redirect && !Queued;
            return shown && Shown == SceneSendKey.Home && RedirectManager.State?.IsStandby == true;
        }, "the stopover shown again, then home");
        Assert.False(unloaded, "the queued stopover was unloaded or loaded again");
        // Still without an action: home once more, and the stopover queued again.
        Assert.Equal(1, homes);
        Assert.True(Queued);
    }
}
