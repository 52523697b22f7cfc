/*
 * Checks the picture leaflet with bundles served from a table in memory. xUnit builds the class
 * anew for each test, so the constructor points the static load and release hooks at that
 * instance's own table and list before a test creates its viewer. Paging is driven by calling
 * OnScrollChange directly with a page index and a page count. The last test goes through
 * TutorialLeaflet, which reaches the same viewer without being handed it.
 */
using Platform;
using Vorel;

namespace Game.Tests.Shell;

public class LeafletTests : ShellTest
{
    /// <summary>
    /// Bundle 3 is out of name order with mixed sizes, so sorting and sizing both show. An id
    /// missing here, such as 99, loads as an empty array.
    /// </summary>
    private readonly Dictionary<int, LeafletPicture[]> _bundles = new()
    {
        [1] = [new("p1", 600, 800)],
        [3] = [new("c", 600, 800), new("a", 620, 790), new("b", 580, 810)],
        [3001] = [new("s1", 600, 800), new("s2", 600, 800)],
    };

    private readonly List<int> _released = [];

    public LeafletTests()
    {
        // The callback runs inside the call, so loading is over when Show returns and no test has
        // to step for it.
        Leaflet.LoadPictures = (id, done) => done(_bundles.GetValueOrDefault(id) ?? []);
        Leaflet.ReleasePictures = _released.Add;
    }

    private static Leaflet NewViewer() => new GameObject("Forefront").AddComponent<SceneFront>().Leaflet;

    [Fact]
    public void Pages_are_sorted_sized_and_the_arrow_hides_on_the_last_page()
    {
        var leaflet = NewViewer();
        var closed = 0;
        leaflet.Show(3, "説明", 2, false, () => closed++);
        Assert.False(leaflet.IsLoading);
        Assert.Equal(["a", "b", "c"], leaflet.Images.Select(p => p.Name));
        // 640 is the widest picture (620) plus 20; 810 is the tallest, taken from another picture.
        Assert.Equal((640, 810), leaflet.ItemSize);
        Assert.Equal(2, leaflet.Page);
        Assert.True(leaflet.ArrowShown && leaflet.DotsShown && leaflet.SubmitEnabled);
        // The index counts from zero: 2 of 3 is the last page, 1 of 3 is not.
        leaflet.OnScrollChange(2, 3);
        Assert.True(leaflet.ArrowHidden);
        leaflet.OnScrollChange(1, 3);
        Assert.False(leaflet.ArrowHidden);

        leaflet.Show(1, "again", 0, false, () => closed += 10); // ignored while open
        leaflet.Close();
        Host.Step(1);
        leaflet.Close();
        Host.Step(1);
        // A second run on the repeated Close would give 2, and the ignored Show's action would add
        // 10.
        Assert.Equal(1, closed);
        Assert.False(leaflet.IsActive);
        // Its pictures are unloaded once, on close.
        Assert.Equal([3], _released);
        Assert.Empty(leaflet.Images);
    }

    [Fact]
    public void One_page_shows_no_arrow_or_dots_and_ok_waits_for_the_page_report()
    {
        var leaflet = NewViewer();
        leaflet.Show(1, "", 0, true, null);
        Assert.False(leaflet.ArrowShown || leaflet.DotsShown);
        Assert.False(leaflet.SubmitEnabled);
        leaflet.OnScrollChange(0, 1);
        Assert.True(leaflet.SubmitEnabled);
    }

    [Fact]
    public void An_id_of_zero_or_an_empty_bundle_never_leaves_the_caller_waiting()
    {
        var leaflet = NewViewer();
        var closed = 0;
        leaflet.Show(0, "", 0, false, () => closed++);
        Assert.False(leaflet.IsActive);
        leaflet.Show(99, "", 0, false, () => closed++);
        Assert.False(leaflet.IsActive);
        // Read after both calls, so exactly one of the two Shows ran its action.
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_first_visit_leaflet_shows_once_and_only_when_the_server_allows()
    {
        var leaflet = NewViewer();
        // Deck is allowed here to prove that Supply obeys its own flag.
        TutorialLeaflet.SetFlag(new global::Model.LoginResult { tutorial_popup_supply = false, tutorial_popup_deck = true });
        TutorialLeaflet.Show(TutorialLeaflet.Type.Supply);
        Assert.False(leaflet.IsActive);

        TutorialLeaflet.SetFlag(new global::Model.LoginResult { tutorial_popup_supply = true });
        TutorialLeaflet.Show(TutorialLeaflet.Type.Supply);
        Assert.True(leaflet.IsActive);
        Assert.Equal("魔剣に魔力を補給せよ", leaflet.Title);
        Assert.False(leaflet.SubmitEnabled);
        leaflet.OnScrollChange(1, 2);
        leaflet.Close();
        Host.Step(1);
        // The server's flag still allows Supply; having been shown once is what stops it.
        TutorialLeaflet.Show(TutorialLeaflet.Type.Supply);
        Assert.False(leaflet.IsActive);
        Assert.True(TutorialLeaflet.IsRead((TutorialLeaflet.Type)1234));
        Assert.Equal("", TutorialLeaflet.TitleText((TutorialLeaflet.Type)1234));
    }
}
