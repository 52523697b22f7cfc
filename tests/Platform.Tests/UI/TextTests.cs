using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

public class TextTests : UiTest
{
    private static readonly Font F = Font.Default;

    public static TheoryData<string, string, string> Markup => new()
    {
        // text, visible characters, what each character's style is: n normal, r red, b bold, s small (50%)
        { "abc", "abc", "nnn" },
        { "a<color=#FF0000>b</color>c", "abc", "nrn" },
        { "<color=red>赤</color>", "赤", "r" },
        { "<b>太</b>字", "太字", "bn" },
        { "<size=50%>小</size>大", "小大", "sn" },
        { "<color=#FF0000><b>x</b></color>", "x", "R" },
        { "a<nope>b", "a<nope>b", "nnnnnnnn" },   // unknown tags stay as text
        { "a</b>b", "a</b>b", "nnnnnn" },         // a closing tag with nothing open stays as text
        { "<color=#ZZZ>x</color>", "<color=#ZZZ>x</color>", "nnnnnnnnnnnnnnnnnnnnn" },
        { "<size=10", "<size=10", "nnnnnnnn" },   // unclosed
        { "🌸<b>花</b>", "🌸花", "nb" },
        { "<COLOR=#f00>x</Color>", "x", "r" },    // tag names in any case, short hex colours
        { "<b=>x</b>", "<b=>x</b>", "nnnnnnnnn" }, // a value on a tag that takes none leaves it as text
        { "<color=\"red\">x</color>", "x", "r" },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Markup_sets_colour_size_and_weight_and_leaves_what_it_does_not_know(string text, string visible, string styles)
    {
        var chars = RichText.Parse(text, Color.White, 20, markup: true);
        Assert.Equal(visible, string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint))));
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            var s = styles[i];
            Assert.Equal(s is 'r' or 'R' ? Color.Red : Color.White, c.Color);
            Assert.Equal(s is 'b' or 'R', c.Bold);
            Assert.Equal(s == 's' ? 10 : 20, c.Size);
        }
        Assert.Equal(text, string.Concat(RichText.Parse(text, Color.White, 20, markup: false).Select(c => char.ConvertFromUtf32(c.Codepoint))));
    }

    public static TheoryData<string, float, bool> Relaid => new()
    {
        // text, box width, wrapping
        { "あいうえおかきくけこさしすせそ", 100, true },
        { "alpha beta\ngamma <size=150%>delta</size>", 60, true },
        { "<color=#FFCC00>★3</color> 武器", 1000, true },
        { "no wrap at all here", 30, false },
        { "", 50, true },
    };

    /// <summary>A layout set again for each text in turn, from whatever it held before, equals one made fresh for it.</summary>
    [Theory]
    [MemberData(nameof(Relaid))]
    public void A_layout_set_again_equals_one_made_fresh(string text, float width, bool wrap)
    {
        var settings = new TextSettings { FontSize = 20, Wrap = wrap, Alignment = TextAnchor.MiddleCenter };
        var box = new Rect(0, 0, width, 200);
        var reused = TextLayout.Build(F, "前のテキスト <b>太字</b> that was longer than this one\nand had lines", new Rect(0, 0, 40, 30), settings);
        _ = reused.InkBounds;
        reused.Rebuild(F, text, box, settings);
        var fresh = TextLayout.Build(F, text, box, settings);
        Assert.Equal(fresh.Glyphs, reused.Glyphs);
        Assert.Equal((fresh.LineCount, fresh.PreferredWidth, fresh.PreferredHeight, fresh.CharacterCount, fresh.InkBounds),
            (reused.LineCount, reused.PreferredWidth, reused.PreferredHeight, reused.CharacterCount, reused.InkBounds));

        // Measured alone (sizes and ink box, no glyphs), then set again with glyphs: the same numbers either way.
        reused.Measure(F, text, box, settings);
        Assert.Empty(reused.Glyphs);
        Assert.Equal((fresh.LineCount, fresh.PreferredWidth, fresh.PreferredHeight, fresh.CharacterCount, fresh.InkBounds),
            (reused.LineCount, reused.PreferredWidth, reused.PreferredHeight, reused.CharacterCount, reused.InkBounds));
        reused.Rebuild(F, text, box, settings);
        Assert.Equal(fresh.Glyphs, reused.Glyphs);
    }

    /// <summary>
    /// A long list whose labels change every frame: those below the screen are only measured, and a label that comes
    /// into view after several changes there (scrolled in, or scrolled in the frame it changes) draws its newest text,
    /// while the list's layout stays what a full rebuild makes.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Labels_changed_below_the_screen_draw_their_newest_texts_once_scrolled_into_view(bool changedAsScrolled)
    {
        var canvas = MakeCanvas();
        var root = Rect(canvas.Transform, "List", default, new Vector2(600, 0));
        root.AnchorMin = new Vector2(0, 1);
        root.AnchorMax = new Vector2(1, 1);
        root.Pivot = new Vector2(0.5f, 1);
        root.AnchoredPosition = Vector2.Zero;
        root.GameObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        root.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var labels = new List<Text>();
        for (var i = 0; i < 60; i++)
        {
            var row = Rect(root, $"Row{i}", default, new Vector2(10, 10));
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 40;
            row.GameObject.AddComponent<HorizontalLayoutGroup>().ChildForceExpandWidth = false;
            var t = Rect(row, "Label", default, new Vector2(10, 10)).GameObject.AddComponent<Text>();
            t.Value = $"武器 {i}";
            t.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
            labels.Add(t);
        }
        HashSet<string> Drawn() => [.. Host.Engine.Renderer.LastFrame.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!)];
        HashSet<string> OnScreen() => [.. labels.Where(t => t.Depth >= 0).Select(t => RichText.Strip(t.Value).Replace(" ", ""))];
        // The glyphs themselves, not only the summaries (those spell from the text): in drawing order, as the labels show them.
        void GlyphsShowNewestTexts()
        {
            var glyphs = string.Concat(Host.Engine.Renderer.LastFrame.Commands.Where(c => c.Kind == DrawKind.Glyph).Select(c => char.ConvertFromUtf32(c.Codepoint)));
            Assert.Equal(string.Concat(labels.Where(t => t.Depth >= 0).OrderBy(t => t.Depth).Select(t => RichText.Strip(t.Value).Replace(" ", ""))), glyphs);
            Assert.Equal(OnScreen(), Drawn());
        }
        void Change(int round)
        {
            for (var i = 0; i < labels.Count; i++) labels[i].Value = $"魔剣 {i * (round + 1)} <color=#FFCC00>★{round}</color>";
        }
        Host.Step(2);
        var bottom = labels[^1];
        Assert.True(bottom.Depth < 0, "the last row starts below the screen");
        for (var round = 1; round <= 3; round++)
        {
            Change(round);
            Host.Step();
            GlyphsShowNewestTexts();
        }
        Assert.True(bottom.Depth < 0);
        Assert.DoesNotContain(bottom.Value, Drawn());
        Assert.False(bottom.GlyphsPlaced, "a label the canvas passes by is measured, not placed");
        Assert.True(labels[0].GlyphsPlaced);

        // Scroll the list up by its height less the screen's, so the last rows come into view.
        if (changedAsScrolled) Change(4);
        root.AnchoredPosition = new Vector2(0, root.Rect.Height - 1136);
        Host.Step();
        Assert.True(bottom.Depth >= 0, "the last row is on the screen");
        Assert.Contains(RichText.Strip(bottom.Value).Replace(" ", ""), Drawn());
        GlyphsShowNewestTexts();
        Assert.True(labels[0].Depth < 0, "the first rows went off the top");
        var kept = labels.Select(t => t.RectTransform.Rect).ToList();
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        Assert.Equal(kept, labels.Select(t => t.RectTransform.Rect));
    }

    /// <summary>A label changed after it was drawn lays out again in place: the frame's draw commands keep what they showed.</summary>
    [Fact]
    public void A_changed_label_leaves_the_drawn_frame_as_it_was()
    {
        var canvas = MakeCanvas();
        var label = Make<Text>(canvas.Transform, "T", new Vector2(320, 568), new Vector2(600, 100));
        label.Value = "一つ目";
        Host.Step();
        string Summary() => Host.Engine.Renderer.LastFrame.Commands.Single(c => c.Kind == DrawKind.Text).Text!;
        var layout = label.Layout;
        label.Value = "二つ目";
        Assert.Equal("二つ目", label.Layout.Shown(-1));
        Assert.Same(layout, label.Layout);
        Assert.Equal("一つ目", Summary());
        Host.Step();
        label.Value = "三つ目";
        label.VisibleCharacters = 1;
        Assert.Equal("三つ目", label.Layout.Shown(-1));
        Assert.Equal("二つ目", Summary());
        Host.Step();
        Assert.Equal("三", Summary());
    }

    /// <summary>
    /// More labels than the frame looks ahead over, all changed at once, some of them then destroyed, hidden or new and
    /// never laid out: each frame draws exactly the labels still shown, with their newest texts, whether the canvas
    /// draws from its flattened plan or walks its tree.
    /// </summary>
    [Fact]
    public void Many_labels_changed_together_draw_their_newest_texts_whatever_left_or_joined()
    {
        var canvas = MakeCanvas();
        var labels = new List<Text>();
        for (var i = 0; i < 40; i++)
        {
            var t = Make<Text>(canvas.Transform, $"Label{i}", new Vector2(80 + i % 4 * 160, 1100 - i / 4 * 100), new Vector2(150, 40));
            t.Value = $"武器 {i}";
            labels.Add(t);
        }
        HashSet<string> Drawn() => [.. Host.Engine.Renderer.LastFrame.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!)];
        HashSet<string> Shown() => [.. labels.Where(t => !t.IsDestroyed && t.IsActiveAndEnabled).Select(t => RichText.Strip(t.Value).Replace(" ", ""))];
        void Change(int round)
        {
            for (var i = 0; i < labels.Count; i++)
                if (!labels[i].IsDestroyed) labels[i].Value = $"魔剣 {i} <color=#FFCC00>★{round}</color>";
        }
        // A canvas walks (and makes its plan) only when something it draws from changed: walk it until it has one.
        for (var k = 0; k < 1000 && canvas.Plan?.Holds(DrawInputs.StructureEpoch) != true; k++)
        {
            DrawInputs.Changed();
            Host.Step();
        }
        Assert.True(canvas.Plan?.Holds(DrawInputs.StructureEpoch), "the canvas draws from its plan");

        Change(1);
        Host.Step();
        Assert.Equal(Shown(), Drawn());
        Assert.Equal(40, Drawn().Count);

        Change(2);
        for (var i = 0; i < labels.Count; i += 3) EngineObject.Destroy(labels[i].GameObject);
        for (var i = 1; i < labels.Count; i += 5) labels[i].GameObject.SetActive(false);
        var joined = Make<Text>(canvas.Transform, "Joined", new Vector2(320, 100), new Vector2(300, 40));
        joined.Value = "新しい 剣";
        labels.Insert(20, joined);
        // Destroyed objects go at the end of the frame they were asked in, after it drew them.
        Host.Step();
        Assert.Contains("新しい剣", Drawn());
        Assert.DoesNotContain(Drawn(), s => s.StartsWith("魔剣1★", StringComparison.Ordinal));
        for (var k = 0; k < 3; k++)
        {
            Change(3 + k);
            Host.Step();
            Assert.Equal(Shown(), Drawn());
        }
        Assert.True(Drawn().Count is > 20 and < 40, $"{Drawn().Count} labels drawn");
    }

    public static TheoryData<string, bool> SizeChanges => new()
    {
        // what changes on the label, whether its asked size moves
        { "same width", false },
        { "same string", false },
        { "wider", true },
        { "font size", true },
        { "unwrapped", true },
        { "hidden row", true },
    };

    /// <summary>
    /// A label set to a text of the size it asked before leaves the layout around it unmarked; one whose size moves is
    /// laid out again before the frame. Either way the layout ends as a full rebuild makes it.
    /// </summary>
    [Theory]
    [MemberData(nameof(SizeChanges))]
    public void A_changed_label_marks_its_layout_only_when_its_asked_size_moves(string change, bool marks)
    {
        var canvas = MakeCanvas();
        var root = Rect(canvas.Transform, "List", new Vector2(320, 600), new Vector2(10, 10));
        root.GameObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        var fitter = root.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = fitter.VerticalFit = FitMode.PreferredSize;
        var row = Rect(root, "Row", default, new Vector2(10, 10));
        row.GameObject.AddComponent<HorizontalLayoutGroup>().ChildForceExpandWidth = false;
        var label = Rect(row, "Label", default, new Vector2(10, 10)).GameObject.AddComponent<Text>();
        label.Value = "武器 1 ★1";
        var other = Rect(root, "Other", default, new Vector2(10, 10)).GameObject.AddComponent<Text>();
        other.Value = "あいうえお かきくけこ";
        Host.Step(2);
        Assert.False(LayoutRebuilder.IsMarked(root));
        switch (change)
        {
            case "same width": label.Value = "武器 2 ★3"; break;
            case "same string": label.Value = "武器 1" + " ★1"; break;
            case "wider": label.Value = "武器 10 ★1"; break;
            case "font size": label.FontSize = 30; break;
            case "unwrapped": other.Wrap = false; other.Value = "あいうえお かきくけこ さしすせそ"; break;
            case "hidden row": label.Value = "武器 2 ★3"; row.GameObject.SetActive(false); break;
        }
        Assert.Equal(marks, LayoutRebuilder.IsMarked(root));
        Host.Step();
        var kept = (root.Rect, row.Rect, label.RectTransform.Rect, other.RectTransform.Rect);
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        Assert.Equal((root.Rect, row.Rect, label.RectTransform.Rect, other.RectTransform.Rect), kept);
        Assert.Equal(label.Value.Replace(" ", ""), label.Layout.Shown(-1));
    }

    /// <summary>
    /// Labels in rows under layout groups, all changed every frame: once the layouts' storage has grown, a frame (layout
    /// rebuilt, texts set again, commands drawn) allocates nothing; a label set to an equal string marks nothing.
    /// </summary>
    [Fact]
    public void Labels_changed_every_frame_allocate_nothing_and_an_equal_string_marks_nothing()
    {
        var canvas = MakeCanvas();
        var root = Rect(canvas.Transform, "List", new Vector2(320, 1000), new Vector2(600, 0));
        root.GameObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        root.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var labels = new List<Text>();
        for (var i = 0; i < 20; i++)
        {
            var row = Rect(root, $"Row{i}", default, new Vector2(10, 10));
            row.GameObject.AddComponent<HorizontalLayoutGroup>().ChildForceExpandWidth = false;
            var t = Rect(row, "Label", default, new Vector2(10, 10)).GameObject.AddComponent<Text>();
            t.Value = $"武器 {i}";
            labels.Add(t);
        }
        // Two sets of texts of different lengths and markup, made before measuring (building them is the caller's).
        string[][] values = [.. Enumerable.Range(0, 2).Select(k => labels.Select((_, i) => k == 0 ? $"武器 {i} <color=#FFCC00>★{i % 5 + 1}</color>" : $"魔剣 {i * 37}").ToArray())];
        void Frame(int k)
        {
            for (var i = 0; i < labels.Count; i++) labels[i].Value = values[k & 1][i];
            Host.Step();
        }
        for (var k = 0; k < 4; k++) Frame(k);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var k = 0; k < 6; k++) Frame(k);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("魔剣37", labels[1].Layout.Shown(-1)); // spaces place no glyph

        var epoch = DrawInputs.Epoch;
        labels[3].Value = new string(labels[3].Value.AsSpan());
        Assert.Equal(epoch, DrawInputs.Epoch);
        Assert.False(LayoutRebuilder.IsMarked(root));
    }

    [Fact]
    public void A_text_in_the_second_font_lays_out_with_its_metrics_and_its_glyphs_name_it()
    {
        var content = ContentLoader.FromRepository();
        var round = content.Load<Font>("fonts/mtlmr3m.ttf")!;
        Assert.NotSame(F, round);
        // One parse per file, whichever loader asks; the default font's path is the default font itself.
        Assert.Same(round, ContentLoader.FromRepository().Load<Font>("fonts/mtlmr3m.ttf"));
        Assert.Same(F, content.Load<Font>(Font.DefaultPath));
        const string line = "Wiki魔剣の少女ABC";
        var settings = new TextSettings { FontSize = 30, Wrap = false, Color = Color.White };
        var plain = TextLayout.Build(F, line, new Platform.Rect(0, 0, 2000, 100), settings);
        var rounded = TextLayout.Build(round, line, new Platform.Rect(0, 0, 2000, 100), settings);
        Assert.NotEqual(plain.Glyphs[^1].Pen.X, rounded.Glyphs[^1].Pen.X);

        var list = new DrawList();
        plain.Emit(list, -1);
        rounded.Emit(list, -1);
        var glyphs = list.Commands.Where(c => c.Kind == DrawKind.Glyph).ToList();
        Assert.Equal(2 * line.Length, glyphs.Count);
        Assert.All(glyphs.Take(line.Length), g => Assert.Same(F, g.Font));
        Assert.All(glyphs.Skip(line.Length), g => Assert.Same(round, g.Font));
        // Other kinds never read a font from the shared slot.
        list.Text(new Platform.Rect(0, 0, 100, 40), "x", 20, Color.White);
        Assert.Null(list.Commands.First(c => c.Kind == DrawKind.Text).Font);
    }

    [Fact]
    public void A_font_file_that_is_missing_or_not_a_font_gives_null_and_texts_keep_the_default()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "fonts"));
            File.WriteAllBytes(Path.Combine(dir.FullName, "fonts", "bad.ttf"), [0, 1, 0, 0, 0, 9, 1, 2, 3]);
            var content = new ContentLoader(dir.FullName);
            var logged = new List<string>();
            using (Log.AddSink(e => logged.Add(e.Message), everyLevel: true))
            {
                Assert.Null(content.Load<Font>("fonts/bad.ttf"));
                Assert.Null(content.Load<Font>("fonts/none.ttf"));
            }
            Assert.Contains(logged, m => m.Contains("fonts/bad.ttf", StringComparison.Ordinal));
            Assert.Contains(logged, m => m.Contains("fonts/none.ttf", StringComparison.Ordinal));
            var text = new GameObject("T").AddComponent<Text>();
            text.Font = content.Load<Font>("fonts/bad.ttf")!;
            Assert.Same(Font.Default, text.Font);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Escaped_player_text_shows_its_tags_literally()
    {
        var shown = RichText.Strip(RichText.Escape("<color=red>x</color>"));
        Assert.Contains("color=red", shown, StringComparison.Ordinal);
    }

    // Format characters take no room and draw nothing: escaped text is as wide as the text shown, with no gap after "<".
    [Theory]
    [InlineData("a<b>c", "a<\u200Bb>c")]
    [InlineData("名前<3", "名前\u200D<\u2060\uFEFF3")]
    [InlineData("ab", "a\u00ADb")]
    public void Zero_width_characters_take_no_room_and_place_no_glyph(string plain, string withFormats)
    {
        var settings = new TextSettings { FontSize = 24, Wrap = false, Alignment = TextAnchor.UpperLeft, RichText = false };
        var box = new Rect(0, 0, 400, 60);
        var text = System.Text.RegularExpressions.Regex.Unescape(withFormats);
        var expected = TextLayout.Build(F, plain, box, settings);
        var shown = TextLayout.Build(F, text, box, settings);
        Assert.Equal(expected.PreferredWidth, shown.PreferredWidth, 3);
        Assert.Equal(plain.Select(c => (int)c), shown.Glyphs.Select(g => g.Codepoint));
        Assert.Equal(expected.Glyphs.Select(g => g.Pen.X), shown.Glyphs.Select(g => g.Pen.X));
        Assert.Equal(0, F.Advance(0x200B, 24));
    }

    [Fact]
    public void Font_metrics_come_from_the_shipped_font()
    {
        Assert.Equal("ipagp", F.Name);
        Assert.True(F.HasGlyph('あ') && F.HasGlyph('A') && !F.HasGlyph(0xE000));
        // Proportional Latin, full-width kana.
        Assert.True(F.Advance('i', 100) < F.Advance('W', 100));
        // A font size is the height from descent to ascent; kanji are one em wide, this font's kana a little less.
        Assert.InRange(F.Advance('漢', 100), 95, 105);
        Assert.InRange(F.Advance('あ', 100), 80, F.Advance('漢', 100));
        Assert.True(F.Ascent > 0 && F.Descent < 0);
        Near(1, F.Ascent - F.Descent, 1e-4f);
    }

    [Fact]
    public void Preferred_width_and_wrapped_height_follow_the_advances()
    {
        const float size = 20;
        var line = F.LineHeight * size;
        var kana = "あいうえおかきくけこ"; // ten full-width characters
        var width = kana.Sum(c => F.Advance(c, size));
        var layout = TextLayout.Build(F, kana, new Rect(0, 0, width * 0.55f, 500), new TextSettings { FontSize = size });
        Near(width, layout.PreferredWidth);
        Assert.Equal(2, layout.LineCount); // Japanese breaks between any two characters
        Near(2 * line, layout.PreferredHeight);

        // Latin breaks at spaces; a word longer than the line breaks inside.
        var words = TextLayout.Build(F, "alpha beta gamma", new Rect(0, 0, F.Advance('a', size) * 11, 500), new TextSettings { FontSize = size });
        Assert.Equal(2, words.LineCount);
        var firstLine = words.Glyphs.Where(g => g.Pen.Y == words.Glyphs[0].Pen.Y).Select(g => (char)g.Codepoint);
        Assert.Equal("alphabeta", string.Concat(firstLine));
    }

    [Fact]
    public void A_closing_mark_never_starts_a_line()
    {
        const float size = 20;
        var text = "あいう。";
        var box = new Rect(0, 0, F.Advance('あ', size) * 3 + 1, 500);
        var layout = TextLayout.Build(F, text, box, new TextSettings { FontSize = size });
        var lines = layout.Glyphs.GroupBy(g => g.Pen.Y).Select(g => string.Concat(g.Select(x => (char)x.Codepoint))).ToList();
        Assert.Equal(["あい", "う。"], lines);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Alignment_places_the_block_in_the_box(TextAnchor anchor, float hx, float vy)
    {
        const float size = 20;
        var box = new Rect(0, 0, 300, 100);
        var layout = TextLayout.Build(F, "AB", box, new TextSettings { FontSize = size, Alignment = anchor });
        var w = F.Advance('A', size) + F.Advance('B', size);
        var lineHeight = F.LineHeight * size;
        Near((300 - w) * hx, layout.Glyphs[0].Pen.X);
        // The line's box sits at the top, middle or bottom; the baseline is inside it.
        var lineTop = vy == 1 ? 100 : vy == 0 ? lineHeight : 50 + lineHeight / 2;
        var baseline = lineTop - (lineHeight - size) / 2 - F.Ascent * size;
        Near(baseline, layout.Glyphs[0].Pen.Y);
    }

    [Fact]
    public void A_text_draws_one_glyph_per_visible_character_up_to_the_typewriter_count()
    {
        var canvas = MakeCanvas();
        var text = Make<Text>(canvas.Transform, "T", new Vector2(320, 568), new Vector2(600, 200));
        text.Value = "<color=#00FF00>緑</color>の字 ok";
        text.Color = Color.White;
        Settle();
        var glyphs = Host.Engine.Renderer.LastFrame.Commands.Where(c => c.Kind == DrawKind.Glyph).ToList();
        Assert.Equal("緑の字ok", string.Concat(glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))));
        Assert.Equal(Color.Green, glyphs[0].Color);
        Assert.Equal(Color.White, glyphs[1].Color);
        Assert.Equal(6, text.CharacterCount);

        text.VisibleCharacters = 2;
        Settle();
        Assert.Equal(2, Host.Engine.Renderer.LastFrame.Commands.Count(c => c.Kind == DrawKind.Glyph));
    }

    [Fact]
    public void Outline_and_shadow_draw_copies_behind_the_text()
    {
        var canvas = MakeCanvas();
        var text = Make<Text>(canvas.Transform, "T", new Vector2(320, 568), new Vector2(600, 200));
        text.Value = "A";
        var outline = text.GameObject.AddComponent<Outline>();
        outline.EffectColor = Color.Black;
        outline.EffectDistance = new Vector2(2, 2);
        Settle();
        var glyphs = Host.Engine.Renderer.LastFrame.Commands.Where(c => c.Kind == DrawKind.Glyph).ToList();
        Assert.Equal(5, glyphs.Count);
        Assert.All(glyphs.Take(4), g => Assert.Equal(Color.Black, g.Color));
        Assert.Equal(Color.White, glyphs[4].Color);
        var offsets = glyphs.Take(4).Select(g => g.P0 - glyphs[4].P0).ToHashSet();
        Assert.Equal(new HashSet<Vector2> { new(2, 2), new(2, -2), new(-2, 2), new(-2, -2) }, offsets);
    }

    [Fact]
    public void A_font_material_draws_underlay_then_outline_then_the_face_and_switching_it_switches_the_look()
    {
        var canvas = MakeCanvas();
        var text = Make<Text>(canvas.Transform, "T", new Vector2(320, 568), new Vector2(600, 200));
        text.Value = "A";
        var face = Color.FromBytes(0xFF, 0xF2, 0xD0);
        var bold = FontMaterial.Create("bold", face, Color.Black, 2, new Color(0, 0, 0, 0.5f), new Vector2(1, -2));
        var plain = FontMaterial.Create("plain", Color.Gray);
        text.Material = bold;
        Settle();
        var glyphs = Host.Engine.Renderer.LastFrame.Commands.Where(c => c.Kind == DrawKind.Glyph).ToList();
        Assert.Equal(10, glyphs.Count);
        Assert.Equal(new Color(0, 0, 0, 0.5f), glyphs[0].Color);
        Assert.All(glyphs.Skip(1).Take(8), g => Assert.Equal(Color.Black, g.Color));
        Assert.Equal(face, glyphs[^1].Color);
        Assert.Equal(new Vector2(1, -2), glyphs[0].P0 - glyphs[^1].P0);

        text.Material = plain;
        Settle();
        glyphs = Host.Engine.Renderer.LastFrame.Commands.Where(c => c.Kind == DrawKind.Glyph).ToList();
        Assert.Equal(Color.Gray, Assert.Single(glyphs).Color);
    }

    [Theory]
    [InlineData("{ \"faceColor\": \"#FF0000FF\", \"outlineWidth\": 1.5, \"underlayOffset\": [1, -1] }", true)]
    [InlineData("{ \"faceColor\": \"red\" }", false)]
    [InlineData("{ \"outlineWidth\": \"wide\" }", false)]
    [InlineData("not json", false)]
    public void A_font_material_file_is_read_or_refused_naming_the_file(string json, bool good)
    {
        if (good)
        {
            var m = FontMaterial.Parse(json, "fonts/materials/x.json");
            Assert.Equal(Color.Red, m.GetColor(FontMaterial.FaceColor));
            Assert.Equal(1.5f, m.GetFloat(FontMaterial.OutlineWidth));
            return;
        }
        var e = Assert.Throws<ContentException>(() => FontMaterial.Parse(json, "fonts/materials/x.json"));
        Assert.Contains("fonts/materials/x.json", e.Message);
    }
}

public class TextSummaryTests : UiTest
{
    [Fact]
    public void Each_text_leaves_a_readable_summary_of_what_it_shows_and_plain_list_text_lands_in_its_box()
    {
        var canvas = MakeCanvas();
        var text = Make<Text>(canvas.Transform, "T", new Vector2(320, 568), new Vector2(600, 100));
        text.Value = "<b>魔剣</b>の少女";
        text.VisibleCharacters = 3;
        Settle();
        var summary = Assert.Single(Host.Engine.Renderer.LastFrame.Commands, c => c.Kind == DrawKind.Text);
        Assert.Equal("魔剣の", summary.Text);
        Assert.Equal(Platform.Rect.MinMax(20, 518, 620, 618), summary.Bounds);

        var list = new DrawList();
        list.Text(new Platform.Rect(100, 200, 300, 50), "AB", 20, Color.White, TextAnchor.MiddleLeft);
        Assert.Equal("AB", list.Commands[0].Text);
        var glyph = list.Commands[1];
        Assert.Equal(DrawKind.Glyph, glyph.Kind);
        Assert.InRange(glyph.P0.X, 100, 101);
        Assert.InRange(glyph.P0.Y, 200, 250);
    }

    [Fact]
    public void Glyph_corners_under_a_matrix_are_the_same_bits_as_projected_points()
    {
        var list = new DrawList
        {
            Matrix = Matrix4x4.CreateScale(0.37f, 1.9f, 1) * Matrix4x4.CreateRotationZ(0.61f) * Matrix4x4.CreateTranslation(123.456f, -78.9f, 5),
        };
        var cell = new Platform.Rect(13.37f, -7.25f, 21.3f, 33.1f);
        list.Glyph('剣', cell, 24, Color.White, false);
        var g = list.Commands[0];
        Assert.Equal(list.Project(new Vector2(cell.XMin, cell.YMin)), g.P0);
        Assert.Equal(list.Project(new Vector2(cell.XMin, cell.YMax)), g.P1);
        Assert.Equal(list.Project(new Vector2(cell.XMax, cell.YMax)), g.P2);
        Assert.Equal(list.Project(new Vector2(cell.XMax, cell.YMin)), g.P3);
        Assert.Equal(24 * (Vector2.Distance(g.P0, g.P1) / cell.Height), g.FontSize);
    }
}
