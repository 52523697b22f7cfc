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
