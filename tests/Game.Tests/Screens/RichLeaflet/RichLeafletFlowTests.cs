/*
 * Drives the leaflet scene through the static RichLeaflet.Manager on a stepped host: a test
 * requests a leaflet, runs the host until Shown holds, turns pages or skips, then steps again and
 * counts the close actions that ran. The first class enters a player on a fake server and loads
 * the front before each test; the second does neither and covers a request that finds no leaflet
 * scene. UI, FSM, Instance and CallFromClose are static state of the manager, and requests and
 * skips take effect over later steps, so the host has to run before they are read.
 */
using Game.Tests.Data;
using Game.Tests.Shell;
using Game.Tests.Support;
using Platform;
using RichLeaflet;

namespace Game.Tests.Screens.RichLeaflet;

/// <summary>The leaflet scene on the built-in server's bundles: open, page, close, reuse, the bundle's pictures and music.</summary>
public sealed class RichLeafletFlowTests : ShellTest
{
    private readonly FakeServer _server;

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with its own server, an
    /// entered player and a loaded front.
    /// </summary>
    public RichLeafletFlowTests()
    {
        _server = new FakeServer(Host);
        _server.EnterAsPlayer();
        LoadFront();
    }

    protected override void OnDispose() => _server.Dispose();

    /// <summary>
    /// True only when the UI and its current page are both active and the state machine has reached
    /// Show. It is polled before the scene exists, so a null UI, page or FSM gives false instead of
    /// throwing.
    /// </summary>
    private static bool Shown() =>
        global::RichLeaflet.Manager.UI is { } ui && ui.GameObject.ActiveInHierarchy && ui.Showing is { isShow: true } page && page.GameObject.ActiveInHierarchy && global::RichLeaflet.Manager.FSM?.Current == State.Show;

    [Fact]
    public void A_tutorial_leaflet_opens_on_its_first_page_closes_once_and_the_scene_is_reused()
    {
        var closed = 0;
        Tutorial.TutorialManager.OpenTutorialRichLeaflet("battle", () => closed++);
        RunUntil(Shown, "the quest leaflet");
        var ui = global::RichLeaflet.Manager.UI!;
        Assert.Equal("rich_leaflet_quest_tutorial", global::RichLeaflet.Manager.LoadTarget);
        Assert.True(ui.GameObject.ActiveInHierarchy);
        Assert.Equal("1/3", ui.Showing!.PageText);
        Assert.Equal("クエスト", ui.Showing.TitleText);
        Assert.False(ui.Showing.BackShown);

        // Three presses on a three-page leaflet are one more than it has turns (1/3 to 2/3 to
        // 3/3). The count of 1 below therefore covers the extra press and the skip together: the
        // close action runs once, whichever of them ends the leaflet.
        for (var i = 0; i < 3; i++)
        {
            ui.Showing!.OnNext();
            Host.StepSeconds(0.2);
        }
        ui.OnSkip();
        Host.StepSeconds(1);
        Assert.Equal(1, closed);
        Assert.False(ui.GameObject.ActiveSelf);
        Assert.Equal(State.Hide, global::RichLeaflet.Manager.FSM!.Current);

        // A second request reuses the loaded scene and shows the new leaflet from its first page.
        var manager = global::RichLeaflet.Manager.Instance;
        // A separate counter, so the final (1, 1) also shows that the second close does not run
        // the first request's action again.
        var second = 0;
        global::RichLeaflet.Manager.ShowAdditive("rich_leaflet_quest_tutorial", () => second++);
        RunUntil(Shown, "the leaflet again");
        Assert.Same(manager, global::RichLeaflet.Manager.Instance);
        Assert.Equal("1/3", ui.Showing!.PageText);
        Assert.True(ui.GameObject.ActiveSelf);
        // Two skips with no host step between them: the second must not run the close action a
        // second time.
        ui.OnSkip();
        ui.OnSkip();
        Host.StepSeconds(1);
        Assert.Equal((1, 1), (closed, second));
    }

    /// <summary>Every page of the tutorial's leaflets stands under its title: a page without one puts its picture up there.</summary>
    [Theory]
    [InlineData("rich_leaflet_quest_tutorial", 3)]
    [InlineData("rich_leaflet_home_tutorial", 3)]
    [InlineData("rich_leaflet_radaduzo_tutorial", 2)]
    public void Each_page_of_a_tutorial_leaflet_has_its_title_over_its_picture(string leaflet, int pages)
    {
        global::RichLeaflet.Manager.ShowAdditive(leaflet, () => { });
        RunUntil(Shown, leaflet);
        var ui = global::RichLeaflet.Manager.UI!;
        // Collected over the whole leaflet, so a failure lists each untitled page and not just the
        // first.
        var untitled = new List<string>();
        for (var page = 1; page <= pages; page++)
        {
            var label = $"{page}/{pages}";
            // Waits for the page's own label, such as "2/3", because the turn asked for by OnNext
            // needs host steps before the new page is the one showing.
            RunUntil(() => ui.Showing is { isShow: true } p && p.PageText == label, "page " + label);
            if (!ui.Showing!.TitleShown || ui.Showing.TitleText.Length == 0) untitled.Add(label);
            if (page < pages) ui.Showing.OnNext();
        }
        Assert.Empty(untitled);
        ui.OnSkip();
    }

    [Fact]
    public void A_request_while_a_leaflet_is_shown_only_replaces_the_close_action()
    {
        var first = 0;
        var replaced = 0;
        global::RichLeaflet.Manager.ShowAdditive("rich_leaflet_quest_tutorial", () => first++);
        RunUntil(Shown, "the leaflet");
        var page = global::RichLeaflet.Manager.UI!.Showing;
        // The name "other" is never loaded: the same page object stays up at 1/3, and only the
        // action to run on close changes. The first action is dropped, hence (0, 1) at the end.
        global::RichLeaflet.Manager.ShowAdditive("other", () => replaced++);
        Host.StepSeconds(0.5);
        Assert.Same(page, global::RichLeaflet.Manager.UI!.Showing);
        Assert.Equal("1/3", page!.PageText);
        global::RichLeaflet.Manager.UI.OnSkip();
        Host.StepSeconds(1);
        Assert.Equal((0, 1), (first, replaced));
    }

    [Fact]
    public void A_close_action_that_opens_the_next_leaflet_shows_it()
    {
        // Counted only by the inner request's action, so it reaches 1 only if the leaflet opened
        // from the first one's close action is itself shown and skipped.
        var closed = 0;
        global::RichLeaflet.Manager.ShowAdditive("rich_leaflet_quest_tutorial",
            () => global::RichLeaflet.Manager.ShowAdditive("rich_leaflet_quest_tutorial", () => closed++));
        RunUntil(Shown, "the first leaflet");
        global::RichLeaflet.Manager.UI!.OnSkip();
        // Both leaflets have the same name and Shown cannot tell them apart, so the wait also asks
        // that a close action is held.
        RunUntil(() => Shown() && global::RichLeaflet.Manager.CallFromClose is not null, "the second leaflet");
        Assert.True(global::RichLeaflet.Manager.UI.GameObject.ActiveSelf);
        Assert.Equal("1/3", global::RichLeaflet.Manager.UI.Showing!.PageText);
        global::RichLeaflet.Manager.UI.OnSkip();
        Host.StepSeconds(1);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_leaflet_shows_its_bundles_pictures_background_and_music_and_a_missing_bundle_closes_at_once()
    {
        global::RichLeaflet.Manager.ShowAdditive("rich_leaflet_home_tutorial", () => { });
        RunUntil(Shown, "the home leaflet");
        var ui = global::RichLeaflet.Manager.UI!;
        Assert.Equal("home_01", ui.Showing!.PictureShown?.Name);
        Assert.Equal("background", ui.Background?.Name);
        Assert.Equal(1004, Vorel.SoundController.PlayBgmId);
        ui.Showing.OnNext();
        RunUntil(() => ui.Showing?.PictureShown?.Name == "home_02", "the second page's picture");
        ui.OnSkip();
        var closed = 0;
        // The scene must be fully hidden first: a request made while a leaflet is shown would only
        // replace the close action, and the missing bundle would not be looked for.
        RunUntil(() => global::RichLeaflet.Manager.FSM!.Current == State.Hide && !ui.GameObject.ActiveSelf, "the leaflet closed");
        global::RichLeaflet.Manager.ShowAdditive("no_such_leaflet", () => closed++);
        RunUntil(() => closed == 1, "the missing leaflet's close");
        Assert.True(Log.Contains(LogLevel.Warning, "no_such_leaflet"));
    }
}

/// <summary>Without the leaflet scene a request is logged and closes at once.</summary>
public sealed class RichLeafletMissingSceneTests : DataTest
{
    [Fact]
    public void A_missing_scene_is_logged_and_closes_at_once()
    {
        var closed = 0;
        global::RichLeaflet.Manager.ShowAdditive("no_such_leaflet", () => closed++);
        Host.StepSeconds(2);
        Assert.Equal(1, closed);
        // The warning names the scene here, whereas a missing bundle, with the scene present, is
        // logged under the leaflet's name.
        Assert.True(Log.Contains(LogLevel.Warning, "RichLeaflet"));
    }
}
