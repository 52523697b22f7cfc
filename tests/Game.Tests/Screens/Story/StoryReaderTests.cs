/*
 * Covers the story reader from its parsed records up to the widgets on screen. The record tests
 * build StoryItem, ItemParam and StoryData directly, while the layout tests load the scene through
 * Layout(), build items with Page() and pass them to PageLayout.Setup. Reset has to come between
 * two Setup calls, because widgets are taken again from a pool. Markers act only when Step is
 * called, and the sounds they ask for are read back from the static StorySound.Requests list.
 */
using Game.Tests.CoreUi;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Story;
using Story.UI;
using Vorel;

namespace Game.Tests.Screens.Story;

/// <summary>The paged story reader's records, reading marks and page layout, over the real "Story" scene.</summary>
public sealed class StoryReaderTests : WidgetTest
{
    [Theory]
    [InlineData("Image", ItemTag.Image)]
    [InlineData("image", ItemTag.Image)]
    [InlineData("IMAGE", ItemTag.Image)]
    [InlineData("endspace", ItemTag.EndSpace)]
    [InlineData("Se", ItemTag.SE)]
    [InlineData("voice", ItemTag.Voice)]
    public void Tags_name_their_kinds_without_regard_to_case(string tag, ItemTag kind) => Assert.Equal(kind, StoryItem.Make(tag, "", "")!.tag);

    /// <summary>
    /// Enum.TryParse accepts digits, so the "3" row holds the parser to names only. Empty and null
    /// tags must give null too, not throw.
    /// </summary>
    [Theory]
    [InlineData("Picture")]
    [InlineData("3")]
    [InlineData("")]
    [InlineData(null)]
    public void A_tag_that_names_no_kind_is_skipped(string? tag)
    {
        Assert.Null(StoryItem.Make(tag, "x", null));
        var page = new StoryPage(1);
        // AddItem passes the null on and adds nothing, so an unknown tag leaves no gap among the
        // page's items.
        Assert.Null(page.AddItem(tag, "x", null));
        Assert.Empty(page.items);
    }

    /// <summary>
    /// These follow ordinary URI resolution. A leading slash drops the host's own path, so "/root"
    /// vanishes in the second row, and ".." climbs out of "/root/" in the third. A text that is
    /// already absolute is kept, with its own scheme and host.
    /// </summary>
    [Theory]
    [InlineData("https://assets.example/", "images/story/a.png", "https://assets.example/images/story/a.png")]
    [InlineData("https://assets.example/root", "/images/a.png", "https://assets.example/images/a.png")]
    [InlineData("https://assets.example/root/", "../b.png", "https://assets.example/b.png")]
    [InlineData("https://assets.example/", "https://other.example/c.png", "https://other.example/c.png")]
    [InlineData("https://assets.example/", "http://other.example/d.png", "http://other.example/d.png")]
    public void Relative_picture_addresses_resolve_against_the_asset_host(string host, string text, string expected)
    {
        // The host is a static setting, so it has to be in place before the picture item is built.
        VorelConfig.Asset.URL = host;
        Assert.Equal(expected, new StoryItem(ItemTag.Image, text, null).text);
        // Only pictures are resolved.
        Assert.Equal(text, new StoryItem(ItemTag.Text, text, null).text);
    }

    [Fact]
    public void Options_are_read_by_name_and_missing_or_broken_ones_give_the_defaults()
    {
        // Names match in any case, as "Text_Alignment" shows, and a number may arrive quoted, as
        // "12.5" does. An outline distance that is not given stays null, which keeps it apart from
        // a real 0.
        var p = ItemParam.Read("""{"font_size": 40, "Text_Alignment": "Center", "space_height": "12.5", "outline_distance_x": 2}""");
        Assert.Equal((40, "Center", 12.5f, 2f, (float?)null), (p.font_size, p.text_alignment, p.space_height, p.outline_distance_x!.Value, p.outline_distance_y));
        Assert.Equal(0, ItemParam.Read("").font_size);
        // Malformed JSON counts as having no options, so one bad item cannot stop a page from
        // being built.
        Assert.Equal(0, ItemParam.Read("{not json").font_size);
    }

    /// <summary>
    /// Builds a server reply whose pages each name a.png twice, under tags of different case, with
    /// one text between. It holds no closing space, so any EndSpace found later was added by
    /// SetPages.
    /// </summary>
    private static global::Model.ScenarioPageList Reply(int pages, int cover = 0) => new()
    {
        cover_image_id = cover,
        scenario_pages = [.. Enumerable.Range(0, pages).Select(i => new global::Model.ScenarioPage
        {
            background_id = i == 0 ? 1 : 0,
            scenario_page_components = [new() { tag = "image", text = "a.png" }, new() { tag = "Text", text = "p" + i }, new() { tag = "Image", text = "a.png" }],
        })],
    };

    [Fact]
    public void Pages_end_with_their_closing_space_and_a_picture_named_twice_is_loaded_once()
    {
        var data = new global::Story.StoryData();
        var images = data.SetPages(Reply(2));
        // Two pages give four components naming a.png, and they must fold into one entry to load.
        Assert.Single(images);
        Assert.All(data.pages, p => Assert.Equal(ItemTag.EndSpace, p.items[^1].tag));
        Assert.Equal(PageLayout.EndSpaceHeight, PageLayout.SpaceHeightOf(data.pages[0].items[^1]));
        Assert.Equal(110f, PageLayout.EndSpaceHeight);
        // A plain space without options falls back to 32, while space_height overrides it, as the
        // 40 below shows. The closing space has its own height of 110.
        Assert.Equal(32f, PageLayout.SpaceHeightOf(new StoryItem(ItemTag.Space, "", "")));
        Assert.Equal(40f, PageLayout.SpaceHeightOf(new StoryItem(ItemTag.Space, "", """{"space_height": 40}""")));
    }

    /// <summary>
    /// Valid indexes run from 0 to pages - 1. With 5 pages, 9 becomes 4 and -2 becomes 0; with a
    /// single page, 1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(5, 9, 4)]
    [InlineData(5, -2, 0)]
    [InlineData(1, 1, 0)]
    public void A_jump_is_kept_inside_the_pages(int pages, int to, int expected)
    {
        var data = new global::Story.StoryData();
        data.SetPages(Reply(pages));
        Assert.Equal(expected, data.Jump(to));
        // IsLast must hold exactly on index pages - 1, so a one-page story is on its last page
        // from the start.
        Assert.Equal(expected == pages - 1, data.IsLast);
    }

    [Fact]
    public void Reading_marks_keep_the_page_for_read_later_and_go_back_to_the_start_once_finished()
    {
        // The device's bookshelf outlives the test: a story id of its own.
        var id = 1 + (int)(uint)(Guid.NewGuid().GetHashCode() & 0x3FFFFFFF);
        // The mask keeps 30 bits and the added 1 lifts the range to 1 through 1073741824, so the
        // id is never zero or negative.
        var data = new global::Story.StoryData { StoryId = id };
        data.SetPages(Reply(5));
        data.Jump(3);
        // IsSkip marks leaving early: Save then stores the current page, 3, and the Reading state.
        data.IsSkip = true;
        data.Save();
        Assert.Equal((Vorel.StoryData.State.Reading, 3), (Vorel.StoryData.GetStoryState(id), Vorel.StoryData.GetStoryPage(id)));
        // Without IsSkip, Save records the story as finished and puts the page back to 0. The
        // second Save checks that repeating it changes nothing.
        data.IsSkip = false;
        data.Save();
        data.Save();
        Assert.Equal((Vorel.StoryData.State.Finished, 0), (Vorel.StoryData.GetStoryState(id), Vorel.StoryData.GetStoryPage(id)));
        // Read later on a finished story keeps it finished and stores the page.
        data.IsSkip = true;
        data.Jump(2);
        data.Save();
        Assert.Equal((Vorel.StoryData.State.Finished, 2), (Vorel.StoryData.GetStoryState(id), Vorel.StoryData.GetStoryPage(id)));
    }

    /// <summary>
    /// "middle" is not a known word, so it takes the same default as null: upper left for a text,
    /// middle centre for a button. Known words set only the horizontal side, and the button flag
    /// decides the vertical one.
    /// </summary>
    [Theory]
    [InlineData("left", false, TextAnchor.UpperLeft)]
    [InlineData("Center", false, TextAnchor.UpperCenter)]
    [InlineData("RIGHT", true, TextAnchor.MiddleRight)]
    [InlineData("middle", false, TextAnchor.UpperLeft)]
    [InlineData("middle", true, TextAnchor.MiddleCenter)]
    [InlineData(null, true, TextAnchor.MiddleCenter)]
    public void Alignment_words_of_any_case_place_texts_at_the_top_and_buttons_in_the_middle(string? word, bool button, TextAnchor expected) =>
        Assert.Equal(expected, ItemStyle.Alignment(word, button));

    /// <summary>
    /// The whole name has to match, not just its beginning: "RocknRoll2" gets the plain ipagp face,
    /// as does an item with no font option.
    /// </summary>
    [Fact]
    public void Items_naming_the_rounded_font_in_any_case_draw_in_it_and_every_other_name_in_the_plain_one()
    {
        var layout = Layout();
        layout.Setup(Page(("Text", "a", """{"font": "RocknRoll"}"""), ("Text", "b", """{"font": "rocknroll"}"""), ("Text", "c", """{"font": "Rodin"}"""),
            ("Text", "d", ""), ("Next", "つぎへ", """{"font": "ROCKNROLL"}"""), ("Close", "とじる", """{"font": "RocknRoll2"}""")), new StoryAsset());
        // Children stand in page order.
        var texts = Shown<ItemText>(layout).Select(t => t.Label.Font.Name);
        var buttons = Shown<ItemButton>(layout).Select(b => b.Label.Font.Name);
        Assert.Equal(["mtlmr3m", "mtlmr3m", "ipagp", "ipagp"], texts);
        Assert.Equal(["mtlmr3m", "ipagp"], buttons);
        // A widget taken again for a plain item leaves the rounded face behind.
        layout.Reset();
        layout.Setup(Page(("Text", "e", ""), ("Next", "つぎへ", "")), new StoryAsset());
        Assert.Equal("ipagp", Assert.Single(Shown<ItemText>(layout)).Label.Font.Name);
        Assert.Equal("ipagp", Assert.Single(Shown<ItemButton>(layout)).Label.Font.Name);
    }

    [Fact]
    public void Texts_and_button_labels_take_the_outline_and_shadow_their_options_give_and_drop_them_when_taken_again()
    {
        var layout = Layout();
        // Colours are read with or without "#", and with six or eight hex digits. The last pair of
        // 00FF0080 is alpha, 0x80 = 128, hence 128 / 255. The outline's y and both shadow
        // distances are left out to exercise their defaults.
        const string styled = """{"outline_color": "#FF0000", "outline_distance_x": 2, "shadow_color": "00FF0080"}""";
        layout.Setup(Page(("Text", "a", styled), ("Next", "つぎへ", styled)), new StoryAsset());
        var labels = new[] { Assert.Single(Shown<ItemText>(layout)).Label, Assert.Single(Shown<ItemButton>(layout)).Label };
        foreach (var label in labels)
        {
            var outline = label.GameObject.GetComponent<Outline>()!;
            // Outline is itself a Shadow here, so the query returns both effects and the outline
            // has to be filtered out.
            var shadow = label.GameObject.GetComponents<Shadow>().Single(e => e is not Outline);
            Assert.True(outline.Enabled);
            Assert.Equal(new Color(1, 0, 0, 1), outline.EffectColor);
            // Only x was given as 2; the missing y falls back to -1.
            Assert.Equal(new System.Numerics.Vector2(2, -1), outline.EffectDistance);
            Assert.True(shadow.Enabled);
            Assert.Equal(new Color(0, 1, 0, 128 / 255f), shadow.EffectColor);
            Assert.Equal(new System.Numerics.Vector2(1, -1), shadow.EffectDistance);
        }
        layout.Reset();
        layout.Setup(Page(("Text", "b", ""), ("Next", "つぎへ", "")), new StoryAsset());
        // Querying Shadow covers the outline as well. The components may stay on a reused label,
        // provided they are switched off.
        Assert.All(new[] { Assert.Single(Shown<ItemText>(layout)).Label, Assert.Single(Shown<ItemButton>(layout)).Label },
            label => Assert.All(label.GameObject.GetComponents<Shadow>(), e => Assert.False(e.Enabled)));
    }

    // The reader's page is off until a story shows; its widgets of the page laid out are the switched-on ones.
    private static List<T> Shown<T>(PageLayout layout) where T : Behaviour =>
        [.. layout.GetComponentsInChildren<T>(includeInactive: true).Where(w => w.GameObject.ActiveSelf)];

    /// <summary>
    /// Loads the scene additively and reads StoryManager.UI straight away, so the load must have
    /// set it by the time it returns.
    /// </summary>
    private PageLayout Layout()
    {
        Host.Engine.Scenes.LoadScene(StoryManager.SceneName, LoadSceneMode.Additive);
        return StoryManager.UI!.Layout;
    }

    /// <summary>
    /// Builds a page straight from tuples through AddItem, without SetPages. An item with a
    /// mistyped tag would be dropped silently, so a test should check what it finds on the page.
    /// </summary>
    private static StoryPage Page(params (string Tag, string Text, string Options)[] items)
    {
        var page = new StoryPage(0);
        foreach (var (tag, text, options) in items) page.AddItem(tag, text, options);
        return page;
    }

    [Fact]
    public void Markers_are_checked_every_half_second_effects_play_once_and_the_lowest_music_above_the_middle_plays()
    {
        var layout = Layout();
        var heights = new Dictionary<ItemSound, float>();
        // The heights are looked up when a marker is checked, so they can be filled in after Setup
        // and changed later. A marker checked without an entry would throw.
        layout.ViewportY = s => heights[s];
        // A sound's id may come from the item's text or from audio_id; the voice also needs
        // asset_id.
        layout.Setup(Page(("SE", "91", ""), ("BGM", "1001", ""), ("BGM", "", """{"audio_id": 1002}"""), ("BGM", "1003", ""), ("Voice", "", """{"asset_id": 3, "audio_id": 12}""")), new StoryAsset());
        var m = layout.ActiveMusics;
        Assert.Equal(5, m.Count);
        (heights[m[0]], heights[m[1]], heights[m[2]], heights[m[3]], heights[m[4]]) = (0.9f, 0.8f, 0.6f, 0.3f, 0.5f);

        // 0.3 + 0.3 passes the half second, but the check itself runs on the following Step. That
        // is why each wait in this test is followed by Step(0f).
        layout.Step(0.3f, coverShown: false);
        Assert.Empty(StorySound.Requests);
        layout.Step(0.3f, coverShown: false);
        Assert.Empty(StorySound.Requests);
        layout.Step(0f, coverShown: false);
        // Music at 0.8 and 0.6 is above the middle and 0.3 is not, so the lower of the two, 1002,
        // plays. The voice at exactly 0.5 counts as reached, and the old voice of its asset is
        // stopped first.
        Assert.Equal(["se 91", "stop-voice 3", "voice 3/12", "bgm 1002"], StorySound.Requests);
        // Half a second later the effect and the voice stay played; the music marker runs again (music already on).
        layout.Step(0.5f, coverShown: false);
        layout.Step(0f, coverShown: false);
        Assert.Equal(4, StorySound.Requests.Count);
        // Scrolled back until the lower music drops under the middle: the earlier one plays again.
        heights[m[2]] = 0.4f;
        // With 1002 now at 0.4, only 1001 at 0.8 is still above the middle.
        layout.Step(0.5f, coverShown: false);
        layout.Step(0f, coverShown: false);
        Assert.Equal("bgm 1001", StorySound.Requests[^1]);
        // Nothing is checked under the cover.
        heights[m[3]] = 0.7f;
        // At 0.7 music 1003 would now be the lowest above the middle, so only the cover keeps it
        // from starting.
        layout.Step(1f, coverShown: true);
        layout.Step(0f, coverShown: true);
        Assert.Equal("bgm 1001", StorySound.Requests[^1]);
    }

    [Fact]
    public void A_music_marker_of_id_0_stops_the_music_and_widgets_are_pooled_across_pages()
    {
        var layout = Layout();
        // A fixed 0.7 keeps the marker above the middle, so its check is sure to act.
        layout.ViewportY = _ => 0.7f;
        layout.Setup(Page(("Text", "a", ""), ("Text", "b", ""), ("Text", "c", ""), ("BGM", "0", "")), new StoryAsset());
        layout.Step(0.5f, false);
        layout.Step(0f, false);
        Assert.Equal("stop-bgm", StorySound.Requests[^1]);
        // The pool's size counts widgets in use as well, since all three texts are on the page
        // here.
        Assert.Equal(3, layout.PoolSize(ItemTag.Text));
        layout.Reset();
        Assert.Empty(layout.ActiveMusics);
        layout.Setup(Page(("Text", "d", ""), ("Text", "e", "")), new StoryAsset());
        // Two texts reuse two of the three pooled widgets, so the size neither grows nor shrinks.
        Assert.Equal(3, layout.PoolSize(ItemTag.Text));
    }
}
