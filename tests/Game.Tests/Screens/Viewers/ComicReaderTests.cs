/*
 * Opens comics through ComicManager.Show and follows them to their finish callback, checking
 * pages, read state and music on the way. Open waits for the "Show" state and for the pages to
 * load; CloseAndWait presses close and waits for the callback count. Several tests open more than
 * one comic on the same manager, so counts and read state carry over from one opening to the next
 * within a test.
 */
using ComicReader;
using Game.Tests.Shell;
using Game.Tests.Support;
using Platform;
using Vorel;

namespace Game.Tests.Screens.Viewers;

/// <summary>The comic reader over the real "ComicReader" scene and the packer's comic bundles: pages, read state, music.</summary>
public sealed class ComicReaderTests : ShellTest
{
    /// <summary>
    /// Running totals of the two callbacks given to Show. xUnit makes a new instance for each test,
    /// so both start at zero.
    /// </summary>
    private int _closed, _finished;

    public ComicReaderTests()
    {
        new FakeServer(Host).EnterAsPlayer();
        LoadFront();
        var scene = Host.Engine.Scenes.CreateScene("Events");
        SceneBuilder.Build(SceneDocument.Parse("""{ "objects": [{ "name": "EventSystem", "components": [{ "type": "EventSystem" }] }] }""", "scenes/Events.json"),
            scene, null, Host.Engine.Content);
    }

    private ComicManager Open(int id)
    {
        ComicManager.Show(id, () => _closed++, () => _finished++);
        // The state alone is not enough, because pages may still be loading when "Show" is
        // reached.
        if (!Host.RunUntilReal(() => ComicManager.State?.StateName == "Show" && !ComicManager.Asset!.Loading, TimeSpan.FromSeconds(20)))
            Assert.Fail("not shown, in " + ComicManager.State?.StateName + "\n" + string.Join("\n", Log.Entries.Select(e => e.ToString())));
        Host.StepSeconds(0.3);
        return ComicManager.Instance!;
    }

    /// <summary>
    /// The expected count is the total for the test, not one more close: a third comic passes 3.
    /// </summary>
    private void CloseAndWait(ComicManager m, int finished)
    {
        m.Parts.UI.OnClose();
        if (!Host.RunUntilReal(() => _finished == finished, TimeSpan.FromSeconds(20))) Assert.Fail("never finished, in " + m.Parts.State.StateName);
        Host.Step(1);
    }

    /// <summary>
    /// The position in this array says nothing about the page shown; callers look for Page.index
    /// instead.
    /// </summary>
    private static ComicReader.UI.Page[] Items(ComicManager m) => [.. m.Parts.UI.PageScroll.Infinite.Items.Select(i => i.GameObject.GetComponent<ComicReader.UI.Page>()!)];

    [Fact]
    public void It_opens_on_the_first_page_at_the_right_end_and_reads_right_to_left()
    {
        var m = Open(1);
        Assert.Equal(["page_01", "page_02", "page_03"], m.Parts.Asset.pageNames);
        // The comic runs from right to left: of three pages the first has number 2 and scroll
        // position 1, and position 0 is the last page.
        Assert.Equal(2, m.Parts.State.PageNumber);
        Assert.Equal(1f, m.Parts.UI.PageScroll.Scroll.NormalizePosition, 2);
        var front = Items(m).Single(p => p.index == 0);
        Assert.NotNull(m.Parts.Asset.GetPage(0));
        Assert.False(front.Loading);
        Assert.True(m.Parts.UI.PageMenu.IsActive);
        Assert.Equal(StoryData.State.Reading, StoryData.GetComicState(1));
        Assert.False(m.Parts.UI.EndMenu.IsActive);
        // Not the last page: the menu button does nothing yet.
        m.Parts.UI.PageScroll.OnMenu();
        Assert.False(m.Parts.UI.EndMenu.IsActive);
    }

    [Fact]
    public void Closing_before_the_end_stays_reading_and_after_it_is_finished_for_good_with_the_music_back()
    {
        // A known track is playing before the comic opens, so its return after the close can be
        // recognised.
        SoundController.PlayBGM(3);
        var m = Open(1);
        CloseAndWait(m, 1);
        Assert.Equal((1, 1), (_closed, _finished));
        Assert.Equal(StoryData.State.Reading, StoryData.GetComicState(1));
        Assert.Equal(3, SoundController.PlayBgmId);
        Assert.False(m.Parts.UI.GameObject.ActiveSelf);
        // The scene stays loaded, which is why the next Open returns the same manager.
        Assert.DoesNotContain(ComicManager.SceneName, Vorel.SceneManager.UnloadScenes);
        // The page entries remain, but their textures are let go.
        Assert.All(m.Parts.Asset.pages.Values, p => Assert.Null(p.texture));

        // A second opening shows no guide, pages to the last page, and the end menu closes it.
        Assert.Same(m, Open(1));
        Assert.False(m.Parts.UI.PageMenu.IsActive);
        // Jumps straight to the last page; the frames after it let the state notice that the end
        // was reached.
        m.Parts.UI.PageScroll.Scroll.FixedScrollPosition = 0;
        Host.Step(3);
        Assert.True(m.Parts.State.PageEnded);
        m.Parts.UI.PageScroll.OnMenu();
        Host.Step(1);
        Assert.True(m.Parts.UI.EndMenu.IsActive);
        m.Parts.UI.EndMenu.CloseComic();
        if (!Host.RunUntilReal(() => _finished == 2, TimeSpan.FromSeconds(20))) Assert.Fail("never finished");
        // The end had been reached before this close, so the comic counts as finished rather than
        // reading.
        Assert.Equal(StoryData.State.Finished, StoryData.GetComicState(1));

        // Finished: the menu opens the end menu on the first page too.
        Open(1);
        Assert.Equal(2, m.Parts.State.PageNumber);
        m.Parts.UI.PageScroll.OnMenu();
        Assert.True(m.Parts.UI.EndMenu.IsActive);
        // Closed from the first page this time, which must not turn a finished comic back to
        // reading.
        CloseAndWait(m, 3);
        Assert.Equal(StoryData.State.Finished, StoryData.GetComicState(1));
    }

    [Fact]
    public void Pulling_beyond_the_last_page_and_letting_go_opens_the_end_menu()
    {
        var m = Open(1);
        m.Parts.UI.PageScroll.Scroll.FixedScrollPosition = 0;
        Host.Step(2);
        // Pulls past the end at position 0. The menu must stay shut just after the pull and open
        // only once the strip has sprung back.
        m.Parts.UI.PageScroll.PullTo(-0.2f);
        Host.Step(1);
        Assert.False(m.Parts.UI.EndMenu.IsActive);
        if (!Host.RunUntilReal(() => m.Parts.UI.EndMenu.IsActive, TimeSpan.FromSeconds(5))) Assert.Fail("no end menu after the spring back");
    }

    [Fact]
    public void With_no_music_at_open_none_starts_at_close_and_a_comic_without_pages_closes_logged()
    {
        SoundController.StopBGM();
        var m = Open(1);
        CloseAndWait(m, 1);
        // -1 means no music is playing.
        Assert.Equal(-1, SoundController.PlayBgmId);

        // A comic without pages closes by itself, with no press, and still runs both callbacks, so
        // a caller waiting on them is not left hanging.
        ComicManager.Show(77, () => _closed++, () => _finished++);
        if (!Host.RunUntilReal(() => _finished == 2, TimeSpan.FromSeconds(20))) Assert.Fail("a comic without pages never closed, in " + m.Parts.State.StateName);
        Assert.Equal(2, _closed);
        Assert.Contains(Log.Entries, e => e.Message.Contains("Comic 77 has no pages", StringComparison.Ordinal));
        // The failed opening must not mark the comic as being read.
        Assert.Equal(StoryData.State.Unread, StoryData.GetComicState(77));
        Assert.False(SceneFront.Instance!.Loading.IsActive);
    }
}
