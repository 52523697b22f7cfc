using Game.Tests.Data;
using Platform;
using RichLeaflet;

namespace Game.Tests.Screens.RichLeaflet;

/// <summary>The leaflet scene end to end on the fixed clock: open, page, close, reuse, and the fallbacks.</summary>
public sealed class RichLeafletFlowTests : DataTest
{
    private void CopyScene()
    {
        CopyRepositoryContent("scenes/RichLeaflet.json");
        CopyRepositoryContent("graphs/RichLeaflet.json");
        CopyRepositoryContent("rich_leaflet/rich_leaflet_quest_tutorial.json");
    }

    [Fact]
    public void A_tutorial_leaflet_opens_on_its_first_page_closes_once_and_the_scene_is_reused()
    {
        CopyScene();
        var closed = 0;
        Tutorial.TutorialManager.OpenTutorialRichLeaflet("battle", () => closed++);
        Host.StepSeconds(1.5);
        var ui = RichLeafletManager.UI!;
        Assert.Equal("rich_leaflet_quest_tutorial", RichLeafletManager.LoadTarget);
        Assert.True(ui.GameObject.ActiveInHierarchy);
        Assert.Equal("1/3", ui.Showing!.PageText);
        Assert.Equal("クエスト", ui.Showing.TitleText);
        Assert.False(ui.Showing.BackShown);

        for (var i = 0; i < 3; i++)
        {
            ui.Showing!.OnNext();
            Host.StepSeconds(0.2);
        }
        ui.OnSkip();
        Host.StepSeconds(1);
        Assert.Equal(1, closed);
        Assert.False(ui.GameObject.ActiveSelf);
        Assert.Equal(State.Hide, RichLeafletManager.FSM!.Current);

        // A second request reuses the loaded scene and shows the new leaflet from its first page.
        var manager = RichLeafletManager.Instance;
        var second = 0;
        RichLeafletManager.ShowAdditive("rich_leaflet_quest_tutorial", () => second++);
        Host.StepSeconds(1.5);
        Assert.Same(manager, RichLeafletManager.Instance);
        Assert.Equal("1/3", ui.Showing!.PageText);
        Assert.True(ui.GameObject.ActiveSelf);
        ui.OnSkip();
        ui.OnSkip();
        Host.StepSeconds(1);
        Assert.Equal((1, 1), (closed, second));
    }

    [Fact]
    public void A_request_while_a_leaflet_is_shown_only_replaces_the_close_action()
    {
        CopyScene();
        var first = 0;
        var replaced = 0;
        RichLeafletManager.ShowAdditive("rich_leaflet_quest_tutorial", () => first++);
        Host.StepSeconds(1.5);
        var page = RichLeafletManager.UI!.Showing;
        RichLeafletManager.ShowAdditive("other", () => replaced++);
        Host.StepSeconds(0.5);
        Assert.Same(page, RichLeafletManager.UI!.Showing);
        Assert.Equal("1/3", page!.PageText);
        RichLeafletManager.UI.OnSkip();
        Host.StepSeconds(1);
        Assert.Equal((0, 1), (first, replaced));
    }

    [Fact]
    public void A_close_action_that_opens_the_next_leaflet_shows_it()
    {
        CopyScene();
        var closed = 0;
        RichLeafletManager.ShowAdditive("rich_leaflet_quest_tutorial",
            () => RichLeafletManager.ShowAdditive("rich_leaflet_quest_tutorial", () => closed++));
        Host.StepSeconds(1.5);
        RichLeafletManager.UI!.OnSkip();
        Host.StepSeconds(1.5);
        Assert.True(RichLeafletManager.UI.GameObject.ActiveSelf);
        Assert.Equal("1/3", RichLeafletManager.UI.Showing!.PageText);
        RichLeafletManager.UI.OnSkip();
        Host.StepSeconds(1);
        Assert.Equal(1, closed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_missing_leaflet_or_scene_is_logged_and_closes_at_once(bool sceneThere)
    {
        if (sceneThere) CopyScene();
        var closed = 0;
        RichLeafletManager.ShowAdditive("no_such_leaflet", () => closed++);
        Host.StepSeconds(2);
        Assert.Equal(1, closed);
        Assert.True(Log.Contains(LogLevel.Warning, sceneThere ? "no_such_leaflet" : "RichLeaflet"));
    }
}
