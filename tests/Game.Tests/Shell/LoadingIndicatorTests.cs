using Game.Tests.Data;
using Platform;
using Vorel;

namespace Game.Tests.Shell;

public class PlainIndicatorRoot : SceneRoot
{
    protected override void OnEnableChanged(bool value) { }
}

public sealed class KeepingIndicatorRoot : PlainIndicatorRoot
{
    protected override bool KeepsLoadingIndicator => true;
}

/// <summary>The screen root takes the change's loading indicator down once its load is done and it is shown.</summary>
public sealed class LoadingIndicatorTests : DataTest
{
    public static TheoryData<string, bool> Orders => new()
    {
        { "ready, then shown", false },
        { "shown, then ready", false },
        { "ready, then shown, keeping it", true },
        { "ready but never shown", true },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_finished_load_on_a_shown_screen_takes_the_indicator_down_unless_the_screen_keeps_it(string order, bool stillUp)
    {
        var front = new GameObject("Forefront").AddComponent<SceneFront>();
        SceneRoot root = order.EndsWith("keeping it", StringComparison.Ordinal)
            ? new GameObject("Screen").AddComponent<KeepingIndicatorRoot>()
            : new GameObject("Screen").AddComponent<PlainIndicatorRoot>();
        SceneFront.TryShowLoading(true, true);
        root.LoadStart();
        if (order.StartsWith("shown", StringComparison.Ordinal))
        {
            root.SetEnable(true);
            Assert.True(front.Loading.IsActive);   // shown while it still loads: the indicator stays
            root.LoadFinish();
        }
        else
        {
            root.LoadFinish();
            Assert.True(front.Loading.IsActive);   // ready, the switch not done yet
            if (order != "ready but never shown") root.SetEnable(true);
        }
        Assert.Equal(stillUp, front.Loading.IsActive);
    }

    [Fact]
    public void A_later_showing_is_the_screens_own_until_a_load_of_the_root_ends_it()
    {
        var front = new GameObject("Forefront").AddComponent<SceneFront>();
        var root = new GameObject("Screen").AddComponent<PlainIndicatorRoot>();
        root.LoadStart();
        root.LoadFinish();
        root.SetEnable(true);
        // The shown screen's own request: showing again is not a new load.
        SceneFront.TryShowLoading(true, true);
        root.SetEnable(true);
        Assert.True(front.Loading.IsActive);
        // Its list fetched anew while shown: that load's end takes it down.
        root.LoadFinish();
        Assert.False(front.Loading.IsActive);
        // Left and loaded again: the next load takes it down.
        SceneFront.TryShowLoading(true, true);
        root.SetEnable(false);
        root.LoadStart();
        root.LoadFinish();
        root.SetEnable(true);
        Assert.False(front.Loading.IsActive);
    }
}

/// <summary>The screen check's loading rule reads whether the shade stood over a finished load for longer than a step takes.</summary>
public sealed class LoadingWatchTests
{
    private const double Q = LoadingWatch.QuietSeconds;

    // Each frame: seconds, whether the shade alone holds the screen, whether a load is under way. Then: left up at the end?
    public static TheoryData<string, (double At, bool Shade, bool Load)[], bool> Frames => new()
    {
        { "a shade over a request for long", [(0, true, true), (10 * Q, true, true)], false },
        { "a shade a moment past its load", [(0, true, true), (1, true, false), (1 + Q - 0.5, true, false)], false },
        { "a shade left up past its load", [(0, true, true), (1, true, false), (1 + Q, true, false)], true },
        { "a shade left up over a screen with nothing to load", [(0, true, false), (Q, true, false)], true },
        { "a second load in the quiet starts the count again", [(0, true, false), (Q - 0.5, true, true), (Q, true, false), (2 * Q - 0.1, true, false)], false },
        { "no shade", [(0, false, false), (10 * Q, false, false)], false },
        { "the shade taken down and put up again", [(0, true, false), (Q - 0.5, false, false), (Q, true, false), (2 * Q - 0.5, true, false)], false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_shade_is_left_up_only_once_it_stands_quiet_past_the_load(string name, (double At, bool Shade, bool Load)[] frames, bool leftUp)
    {
        var watch = new LoadingWatch();
        foreach (var (at, shade, load) in frames) watch.Note(shade, load, at);
        Assert.True(leftUp == watch.LeftUp, name);
    }
}
