/*
 * Tests the leaflet popup by loading its real scene layout without the manager and graph, then
 * paging through generated leaflets. Open prepares the canvas, shows the first page and steps the
 * host, after which tests call the canvas or the showing page and read texts, visibility and row
 * positions. Pages come from a pool, so a page object may return later with other content. The
 * last tests leave the canvas aside and check the parsing, naming and bundling of leaflet data.
 */
using Game.Tests.Data;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using RichLeaflet.UI;
using Vorel.External;

namespace Game.Tests.Screens.RichLeaflet;

/// <summary>The leaflet canvas: first or requested page, paging clamps, one close, bad leaflet data.</summary>
public sealed class RichLeafletCanvasTests : DataTest
{
    // The leaflet scene's own canvas and source page, without its manager and graph.
    private UICanvas MakeCanvas()
    {
        // The layout's two button icons are copied into the test's content directory, where the
        // scene loaded below looks for its files.
        foreach (var picture in (string[])["icon_back.png", "icon_next.png"]) CopyRepositoryContent("pictures/leaflet/" + picture);
        var scene = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryRoot(), "content", "scenes", "RichLeaflet.json")))!;
        var components = scene["objects"]![0]!["components"]!.AsArray();
        // The matches are gathered with ToList before removal, because changing the array while
        // enumerating it would throw.
        foreach (var c in components.Where(c => (string?)c!["type"] is "GraphOwner" or "global::RichLeaflet.Manager").ToList()) components.Remove(c);
        return SceneFixture.Load(Host, ContentDir, "LeafletCanvas", scene.ToJsonString()).GetComponentInChildren<UICanvas>(true)!;
    }

    /// <summary>
    /// Page 2 has an empty title and the others T1, T3 and so on, so turning to the second page
    /// also tests the layout without a title.
    /// </summary>
    private static RichLeafletData Leaflet(int count, bool skip = true) => new()
    {
        activeSkip = skip,
        pages = [.. Enumerable.Range(1, count).Select(i => new RichLeafletData.Page { title = i == 2 ? "" : $"T{i}", message = $"M{i}" })],
    };

    private UICanvas Open(RichLeafletData data, int first, Action close)
    {
        var canvas = MakeCanvas();
        // The canvas starts inactive, so its being active in the opening test shows that ShowUI
        // turned it on.
        canvas.SetActive(false);
        canvas.Setup(data, first);
        // Closing cleans the canvas first and then tells the test, which counts how often this
        // runs.
        canvas.CloseCallback += () => { canvas.Clean(); close(); };
        canvas.ShowUI(canvas.ShowPage);
        Host.StepSeconds(0.3);
        return canvas;
    }

    [Theory]
    [InlineData(0, "1/3", "M1")]
    [InlineData(2, "3/3", "M3")]
    public void Opening_shows_the_requested_page(int first, string label, string message)
    {
        var canvas = Open(Leaflet(3), first, () => { });
        Assert.True(canvas.GameObject.ActiveSelf);
        Assert.Equal(label, canvas.Showing!.PageText);
        Assert.Equal(message, canvas.Showing.MessageText);
    }

    [Fact]
    public void Paging_reads_each_page_in_turn_clamps_at_the_start_and_closes_once_after_the_last()
    {
        var closed = 0;
        var canvas = Open(Leaflet(3), 0, () => closed++);
        // Back on the first page neither moves the index nor closes the leaflet.
        canvas.OnBack();
        Assert.Equal(0, canvas.Index);
        Assert.Equal("1/3", canvas.Showing!.PageText);
        var seen = new List<string> { canvas.Showing.PageText };
        for (var i = 0; i < 2; i++)
        {
            // No time is stepped between these turns, so each one comes while the previous page is
            // still sliding.
            canvas.Showing!.OnNext();
            seen.Add(canvas.Showing.PageText);
        }
        Assert.Equal(["1/3", "2/3", "3/3"], seen);
        Assert.True(canvas.Showing!.TitleShown);
        canvas.Showing.OnBack();
        Assert.Equal("2/3", canvas.Showing.PageText);
        Assert.False(canvas.Showing.TitleShown);
        canvas.Showing.OnNext();
        Assert.True(canvas.Showing.TitleShown);
        // Turned faster than the slide: the page still fading out is not reused.
        Assert.True(canvas.Pool.Count >= 2);

        // The third page is the last, so the first call closes. The further next and the skip must
        // not close again, and the index stays at 2 instead of running past the end.
        canvas.OnNext();
        canvas.OnNext();
        canvas.OnSkip();
        Assert.Equal(1, closed);
        Assert.Equal(2, canvas.Index);
    }

    [Fact]
    public void A_one_page_leaflet_closes_on_next_and_ignores_back_and_empty_labels_hide_their_buttons()
    {
        var closed = 0;
        var data = Leaflet(1, skip: false);
        // An empty back label hides the back button, while next keeps its default label and stays
        // visible.
        data.pages[0].back = "";
        var canvas = Open(data, 0, () => closed++);
        Assert.False(canvas.SkipShown);
        Assert.False(canvas.Showing!.BackShown);
        Assert.True(canvas.Showing.NextShown);
        // With a single page, back does nothing and only next closes; the second next must not
        // raise the count to 2.
        canvas.OnBack();
        Assert.Equal(0, closed);
        canvas.OnNext();
        canvas.OnNext();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_button_without_its_icon_gets_equal_side_paddings_and_the_icon_brings_the_authored_ones_back()
    {
        var data = Leaflet(3);
        // Only the first page hides its back icon; the third keeps the default, which lets one
        // pooled page object be seen in both states.
        data.pages[0].backIconActive = false;
        var canvas = Open(data, 0, () => { });
        var first = canvas.Showing!;
        var hidden = first.BackPadding;
        // Without the icon the right padding shrinks to 16 to match the left.
        Assert.Equal((16, 16, 0, 0), (hidden.Left, hidden.Right, hidden.Top, hidden.Bottom));
        canvas.OnNext();
        Host.StepSeconds(1);
        // The first page has finished sliding out, so the pool hands it out again for the third page.
        canvas.OnNext();
        // Same object, new content: the checks below would fail if the padding of 16 set for the
        // first page were left on the reused object.
        Assert.Same(first, canvas.Showing);
        var shown = first.BackPadding;
        // The right side is back at 40 now that the third page shows its icon.
        Assert.Equal((16, 40, 0, 0), (shown.Left, shown.Right, shown.Top, shown.Bottom));
    }

    [Fact]
    public void A_page_stands_in_one_column_its_picture_at_its_size_sets_the_rows_height_and_no_title_moves_the_rest_up()
    {
        var data = Leaflet(2);
        // The picture is taller than wide, 300 by 500, so a row fixed at some other height would
        // show up in the checks below.
        var tall = Sprite.Create(new Texture2D(300, 500), new Rect(0, 0, 300, 500), new Vector2(0.5f, 0.5f), 100f);
        foreach (var page in data.pages) page.Image = tall;
        var canvas = Open(data, 0, () => { });
        var first = canvas.Showing!;
        // The rows' places on the titled page are noted before turning, to be compared with the
        // page that has no title.
        var titled = (Row(first, "ImgRoot"), Row(first, "MessageBox"));
        Assert.Equal(500, first.PictureMinimumHeight);
        Assert.Equal(new Vector2(300, 500), first.PictureRect.SizeDelta);
        Assert.Equal(500, Rows(first)["ImgRoot"].Rect.Height, 1);
        // The rows follow one another down the frame: picture, message, buttons.
        Assert.True(Row(first, "MessageBox") < Row(first, "ImgRoot") && Row(first, "Bottom") < Row(first, "MessageBox"));

        canvas.OnNext();
        var second = canvas.Showing!;
        Assert.False(second.TitleShown);
        // Without its title (80 high, 16 apart) the picture and the message stand that much higher.
        Assert.Equal(titled.Item1 + 96, Row(second, "ImgRoot"), 1);
        Assert.Equal(titled.Item2 + 96, Row(second, "MessageBox"), 1);
        // Once the slide has had time to end, the page must be fully opaque and exactly at its
        // resting place.
        Host.StepSeconds(0.6);
        Assert.Equal((1f, Vector3.Zero), (second.Alpha, second.Transform.LocalPosition));
    }

    // A player who taps 次へ again and again at one spot pages on: the button keeps its place whether 前へ shows or not,
    // and the picture stands under the whole title on every page.
    [Fact]
    public void Next_keeps_its_place_on_every_page_and_the_picture_leaves_the_title_whole()
    {
        var data = Leaflet(3);
        // The tutorial leaflets' pictures: 520 by 360.
        var picture = Sprite.Create(new Texture2D(520, 360), new Rect(0, 0, 520, 360), new Vector2(0.5f, 0.5f), 100f);
        foreach (var page in data.pages) page.Image = picture;
        // As the tutorial's: the first page offers no 前へ.
        data.pages[0].back = "";
        // Leaflet leaves the second title empty, but this test measures the Title row on that
        // page, so it gets a text.
        data.pages[1].title = "T2";
        var canvas = Open(data, 0, () => { });
        // Gives the world position, which can be compared between two different page objects; a
        // missing path fails on the null.
        static Vector3 At(Page page, string path) => page.ContentFrame.Transform.Find(path)!.GameObject.RectTransform!.Position;
        Host.StepSeconds(0.6);
        var first = At(canvas.Showing!, "Bottom/Next");
        canvas.OnNext();
        Host.StepSeconds(0.6);
        var second = canvas.Showing!;
        // Confirms that the back button does show here, since the comparison below means little
        // unless the two pages differ in it.
        Assert.True(second.ContentFrame.Transform.Find("Bottom/Back")!.GameObject.ActiveSelf);
        Assert.Equal(first, At(second, "Bottom/Next"));
        // The title keeps its height above the picture.
        Assert.Equal(80, Rows(second)["Title"].Rect.Height, 1);
        // Y grows upward and both values are top edges, so the picture's top must lie at least 80
        // below the title's top, with half a unit of slack for rounding.
        Assert.True(Row(second, "ImgRoot") <= Row(second, "Title") - 80 + 0.5f, "the picture reaches into the title");
    }

    /// <summary>
    /// Indexes the frame's direct children by name; two rows of the same name would make
    /// ToDictionary throw.
    /// </summary>
    private static Dictionary<string, RectTransform> Rows(Page page) =>
        page.ContentFrame.Transform.Children.Select(t => t.GameObject.RectTransform!).ToDictionary(r => r.GameObject.Name);

    // A row's top edge within the frame.
    private static float Row(Page page, string name)
    {
        // Adding the rect's YMax to the local position gives the top edge wherever the row's pivot
        // lies.
        var r = Rows(page)[name];
        return r.LocalPosition.Y + r.Rect.YMax;
    }

    [Fact]
    public void A_page_number_outside_the_leaflet_is_logged_and_kept()
    {
        var canvas = Open(Leaflet(2), 1, () => { });
        // A two-page leaflet has indexes 0 and 1; asking for 5 writes an error and leaves the
        // canvas on page 1.
        canvas.SetPage(5);
        Assert.True(Log.Contains(LogLevel.Error, "Error SetPage : 5"));
        Assert.Equal(1, canvas.Index);
    }

    /// <summary>
    /// The four cases are JSON cut off midway, a leaflet with no pages, an array where an object is
    /// expected, and a page that is null. Each must give null with a warning instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("broken", "{ \"pages\": [ { \"title\": ")]
    [InlineData("empty", "{ \"pages\": [] }")]
    [InlineData("wrong", "[1, 2]")]
    [InlineData("nullpage", "{ \"pages\": [ null ] }")]
    public void Malformed_leaflet_data_is_logged_and_gives_no_leaflet(string name, string json)
    {
        Assert.Null(RichLeafletData.Parse(json, name));
        // The first letter is left out so that the match holds for either capitalisation of the
        // word.
        Assert.True(Log.Contains(LogLevel.Warning, "eaflet"));
    }

    /// <summary>
    /// A name with a path separator or a parent step, or an empty one, is not plain; letters and
    /// underscores are.
    /// </summary>
    [Theory]
    [InlineData("rich_leaflet_quest_tutorial", true)]
    [InlineData("../escape", false)]
    [InlineData("a/b", false)]
    [InlineData("", false)]
    public void Only_a_plain_bundle_name_is_opened(string name, bool plain) => Assert.Equal(plain, global::RichLeaflet.Asset.IsPlainName(name));

    [Fact]
    public void The_authored_leaflets_read_with_their_defaults_and_name_their_bundles_pictures()
    {
        // Reads the real content, so editing the tutorial leaflet's page count, labels or icons
        // means updating the values below.
        var root = ContentLoader.FindRoot();
        var data = RichLeafletData.Parse(File.ReadAllText(Path.Combine(root, "rich_leaflet", "rich_leaflet_quest_tutorial.json")), "quest");
        Assert.NotNull(data);
        Assert.Equal(3, data.pages.Length);
        // The first page sets an empty back label to hide the button, while the second shows the
        // label 前へ.
        Assert.Equal("", data.pages[0].back);
        Assert.Equal("次へ", data.pages[0].next);
        Assert.Equal("前へ", data.pages[1].back);
        Assert.False(data.pages[2].nextIconActive);
        // Each leaflet's bundle holds its data and every picture it names.
        var bundles = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(root, "assets", "bundles", "rich_leaflet.json")),
            documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!["bundles"]!.AsArray();
        foreach (var bundle in bundles)
        {
            var names = bundle!["assets"]!.AsArray().Select(a => (string)a!["name"]!).ToHashSet();
            // Single throws if a bundle has no data asset or more than one, so this line also
            // checks that each bundle carries exactly one.
            var file = (string)bundle["assets"]!.AsArray().Single(a => (string)a!["name"]! == global::RichLeaflet.Asset.DataName)!["file"]!;
            var leaflet = RichLeafletData.Parse(File.ReadAllText(Path.Combine(root, file)), file)!;
            Assert.NotEqual(0, leaflet.BGM);
            Assert.Contains(leaflet.BG, names);
            // Every page must name a picture from its own bundle; a page with an empty or misspelt
            // picture name fails here.
            Assert.All(leaflet.pages, p => Assert.Contains(p.img, names));
        }
    }
}
