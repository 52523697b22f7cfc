/*
 * Checks scrolling texts, the icon atlas, keyed sprite sets and an icon that waits for its
 * texture. A ticker takes a text at once but measures it only in the next host step, so tests call
 * SetText, step, and then read Tween, which is null while nothing scrolls. Later steps pass the
 * two-second rest and move the label. The atlas tests turn ids and ranks into sprite names and
 * read the log to tell a quiet miss from a reported one.
 */
using System.Numerics;
using ExternalCommons.Assets;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Game.Tests.CoreUi.Widgets;

public class TickerTests : WidgetTest
{
    /// <summary>
    /// Pivot and anchors sit at the left edge, so a label X of 0 means the text is at home and a
    /// negative X means it has scrolled left. The label starts 50 wide, which lets a test see that
    /// measuring resized it. SetText comes last because the label has to be assigned before there
    /// is a text to show.
    /// </summary>
    private TickerText Ticker(string text, float width = 200)
    {
        var ticker = Make<TickerText>("Ticker", size: new Vector2(width, 40));
        var label = Make<Text>("Label", ticker.RectTransform, new Vector2(50, 40));
        label.Wrap = false;
        label.FontSize = 28;
        label.RectTransform.Pivot = new Vector2(0, 0.5f);
        label.RectTransform.AnchorMin = label.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        label.RectTransform.AnchoredPosition = new Vector2(0, 0);
        ticker.Description = label;
        ticker.SetText(text);
        return ticker;
    }

    [Fact]
    public void A_text_that_fits_stays_still_but_gets_its_box_width()
    {
        var ticker = Ticker("短い");
        Host.Step();
        // No tween is made for a text that fits, yet the label's box is still set to the text's
        // preferred width, compared to two decimals.
        Assert.Null(ticker.Tween);
        Assert.Equal(ticker.Description!.PreferredWidth, ticker.Description.RectTransform.Rect.Width, 2);
        Assert.Equal(200, ticker.RectWidth);
    }

    [Fact]
    public void An_empty_text_hides_the_label_only()
    {
        var ticker = Ticker("");
        Host.Step();
        Assert.False(ticker.Description!.GameObject.ActiveSelf);
        Assert.True(ticker.GameObject.ActiveSelf);
        Assert.Null(ticker.Tween);
    }

    [Fact]
    public void A_long_text_rests_two_seconds_then_scrolls_even_with_time_stopped_and_returns_home_on_disable()
    {
        var ticker = Ticker("とても長い武器精霊の名前がここに入ります");
        var label = ticker.Description!.RectTransform;
        Host.Step();
        Assert.NotNull(ticker.Tween);
        Time.TimeScale = 0;
        try
        {
            // 1.5 seconds is still inside the rest, so X is 0. Another 1.5 makes three seconds,
            // one of them scrolling, and -40 is a loose bound for that distance.
            Host.StepSeconds(1.5);
            Assert.Equal(0, label.AnchoredPosition.X, 2);
            Host.StepSeconds(1.5);
            Assert.True(label.AnchoredPosition.X < -40, $"scrolled to {label.AnchoredPosition.X}");
        }
        finally { Time.TimeScale = 1; }

        // A new text first goes back home, then measures again.
        ticker.SetText("短い");
        Host.Step();
        Assert.Null(ticker.Tween);
        Assert.Equal(0, label.AnchoredPosition.X, 2);

        ticker.SetText("とても長い武器精霊の名前がここに入ります");
        Host.StepSeconds(3);
        // Disabling in the middle of a scroll puts the label home and drops the tween at once; no
        // host step comes before the checks.
        ticker.GameObject.SetActive(false);
        Assert.Equal(0, label.AnchoredPosition.X, 2);
        Assert.Null(ticker.Tween);
    }

    [Fact]
    public void An_overflow_equal_to_the_width_scrolls_a_mirrored_width_keeps_the_loop_and_a_new_width_measures_again()
    {
        // The box is widened to the ticker's whole width, so the text ends exactly at the window's right edge.
        var ticker = Ticker("短い");
        // A minimum equal to the ticker's width of 200 puts the text on the boundary, and the
        // boundary counts as overflow, so a loop starts for a text that stood still before.
        ticker.MinWidth = 200;
        ticker.SetText("短い");
        Host.Step();
        var loop = ticker.Tween;
        Assert.NotNull(loop);

        // A width of -200 has the same magnitude as the current one, so the running loop is kept,
        // the same object. A width of 300 is a real change: the tween is dropped and RectWidth
        // updated before any step.
        ticker.RectTransform.SizeDelta = new Vector2(-200, 40);
        Assert.Same(loop, ticker.Tween);

        ticker.RectTransform.SizeDelta = new Vector2(300, 40);
        Assert.Null(ticker.Tween);
        Assert.Equal(300, ticker.RectWidth);
    }

    [Fact]
    public void Enabling_a_ticker_again_measures_and_starts_its_loop_anew()
    {
        var ticker = Ticker("とても長い武器精霊の名前がここに入ります");
        Host.Step();
        var first = ticker.Tween;
        ticker.GameObject.SetActive(false);
        ticker.GameObject.SetActive(true);
        // Enabling only schedules the measurement; the new tween appears after the next step and
        // is a different object from the first.
        Assert.Null(ticker.Tween);
        Host.Step();
        Assert.NotNull(ticker.Tween);
        Assert.NotSame(first, ticker.Tween);
    }

    [Fact]
    public void A_long_text_on_a_centred_label_rests_with_its_start_at_the_left_edge_then_scrolls_out_and_returns_home()
    {
        // A small card's name: the label fills its box and is centred, so a long name grows past both edges.
        var ticker = Make<TickerText>("Ticker", size: new Vector2(64, 20));
        var label = Make<Text>("Label", ticker.RectTransform, Vector2.Zero);
        (label.Wrap, label.FontSize, label.Alignment) = (false, 12, TextAnchor.MiddleCenter);
        var rect = label.RectTransform;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta) = (Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero);
        ticker.Description = label;
        var own = ticker.RectTransform;
        // Gives the distance from the ticker's left edge to the label's left edge in the ticker's
        // own space. Going through world space makes it independent of the label's pivot and
        // anchors, so 0 means the name starts exactly at the window's edge.
        float Left() => own.InverseTransformPoint(rect.TransformPoint(new Vector3(rect.Rect.X, rect.Rect.Y, 0))).X - own.Rect.X;

        ticker.SetText("雨上がりの街角");
        Host.Step();
        Assert.NotNull(ticker.Tween);
        Assert.True(label.PreferredWidth > 64, $"the name is {label.PreferredWidth} wide");
        // Centred text wider than 64 hangs out on both sides: a name 84 wide would start at -10.
        // The ticker has to shift it so that its first letters are visible during the rest.
        Assert.Equal(0, Left(), 1);
        Host.StepSeconds(2.1);
        Assert.True(Left() < -1, $"still at {Left()}");
        // The wait assumes a scroll of about 100 units a second: a name 84 wide needs 0.84 seconds
        // to leave on the left, and the extra 0.1 allows for the jump to the right side.
        Host.StepSeconds(label.PreferredWidth / 100f + 0.1);
        Assert.True(Left() >= 0, $"the name came back in from the right at {Left()}");

        // A name that fits stays centred where the scene put it.
        ticker.SetText("剣士");
        Host.Step();
        Assert.Null(ticker.Tween);
        Assert.Equal(0, rect.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Several_texts_in_one_frame_are_measured_once_after_the_updates()
    {
        var ticker = Ticker("とても長い武器精霊の名前がここに入ります");
        // Replaces the long text before any step. Had the long one been measured as well, a tween
        // would exist after the step.
        ticker.SetText("短い");
        Assert.Null(ticker.Tween);
        Host.Step();
        Assert.Null(ticker.Tween);
    }
}

public class AtlasTests : WidgetTest
{
    [Fact]
    public void The_icon_atlas_loads_from_content_and_looks_names_up_by_family()
    {
        Assert.NotNull(IconAtlas.Instance);
        Assert.Equal("icon_element_64_3", IconAtlas.ElementIcon(3)?.Name);
        Assert.Equal("rarity_R", IconAtlas.RarityIcon("R")?.Name);
        Assert.Equal("icon_rarity_1", IconAtlas.RarityIcon(1)?.Name);
        Assert.Equal("star_job_status_class_3_s", IconAtlas.JobRarityIcon(3)?.Name);
        Assert.NotNull(IconAtlas.Find("icon_fit_weapontype_good"));
        Assert.Equal("icon_element_84_1", IconAtlas.ElementLargeIcon(1)?.Name);
        Assert.Null(IconAtlas.Find("no_such_icon"));
        Assert.Same(IconAtlas.Instance, IconAtlas.Instance);
        // The size comes from the sprite's rect, not from the number in its name: this "64" icon
        // is 32 wide.
        Assert.Equal(32, IconAtlas.ElementIcon(1)!.Rect.Width);
    }

    // The server writes value ranks in either case and with a plus sign; the atlas has one name for each.
    [Theory]
    [InlineData("B", "parameter_rank_b")]
    [InlineData("b", "parameter_rank_b")]
    [InlineData("S", "parameter_rank_s")]
    [InlineData("A+", "parameter_rank_aplus")]
    [InlineData("aplus", "parameter_rank_aplus")]
    [InlineData("", null)]
    [InlineData("Z", null)]
    public void A_value_rank_finds_its_icon_whatever_the_case_and_plus_sign(string rank, string? icon) =>
        Assert.Equal(icon, IconAtlas.ParameterRank(rank)?.Name);

    // Id 0 is an empty slot (a weapon with no rank, a job with no type): no icon, and no miss logged for a lookup.
    public static TheoryData<Func<int, Platform.Rendering.Sprite?>, string> Numbered => new()
    {
        { IconAtlas.RankIcon, "icon_rank_1" },
        { IconAtlas.WeaponTypeMiniIcon, "icon_weapon_type_42_1" },
        { IconAtlas.WeaponTypeIcon, "icon_weapon_type_1" },
        { IconAtlas.ElementIcon, "icon_element_64_1" },
        { IconAtlas.MateriaRarity, "icon_materia_class_1" },
    };

    [Theory]
    [MemberData(nameof(Numbered))]
    public void An_id_0_icon_is_an_empty_slot_that_asks_the_atlas_for_nothing(Func<int, Platform.Rendering.Sprite?> icon, string first)
    {
        // Id 1 must resolve first, which shows that the family itself works and that the nulls
        // below come from the id.
        Assert.Equal(first, icon(1)?.Name);
        // Counted after the lookup above, so only warnings caused by ids 0 and -1 would change the
        // number.
        var warned = Log.Entries.Count(e => e.Level == LogLevel.Warning);
        Assert.Null(icon(0));
        Assert.Null(icon(-1));
        Assert.Equal(warned, Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    /// <summary>
    /// Three ways to fail: a texture file that does not exist, JSON that is cut off, and an atlas
    /// file that is absent. Each load returns null and logs exactly one error, so a bad atlas does
    /// not stop the caller with an exception.
    /// </summary>
    [Fact]
    public void A_malformed_atlas_is_logged_and_gives_null()
    {
        // The random name keeps runs at the same time out of each other's folder, and the finally
        // block removes it even when a check fails.
        var dir = Path.Combine(Path.GetTempPath(), "vorel-atlas-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.json"), """{ "texture": "missing.png", "sprites": [] }""");
            File.WriteAllText(Path.Combine(dir, "b.json"), """{ "sprites": 3 """);
            var content = new ContentLoader(dir);
            Assert.Null(IconAtlas.Load(content, "a.json"));
            Assert.Null(IconAtlas.Load(content, "b.json"));
            Assert.Null(IconAtlas.Load(content, "c.json"));
            Assert.Equal(3, Log.Entries.Count(e => e.Level == LogLevel.Error));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_sprite_set_gives_exact_keys_or_its_unmatched_sprite()
    {
        var unmatched = new Sprite(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), Vector2.Zero) { Name = "unmatched" };
        var win = new Sprite(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), Vector2.Zero) { Name = "stamp_win" };
        // The second entry has a key but no sprite, which DumpData prints as null. Keys are
        // case-sensitive, so "Win" misses and gets the unmatched sprite.
        var set = new SpriteSet { UnmatchedSprite = unmatched, Datas = [new() { Key = "win", Valiue = win }, new() { Key = "lose" }] };
        Assert.Same(win, set.GetSprite("win"));
        Assert.Same(unmatched, set.GetSprite("Win"));
        Assert.Equal("win : stamp_win\nlose : null\n", set.DumpData());
        // Release empties the entries but keeps the unmatched sprite, so even "win" falls back to
        // it afterwards.
        set.Release();
        Assert.Equal("datas not founds.", set.DumpData());
        Assert.Same(unmatched, set.GetSprite("win"));
    }
}

public class PictureLayoutIconTests : WidgetTest
{
    [Fact]
    public void The_icon_waits_for_its_handle_and_a_null_sprite_cancels_it()
    {
        var icon = Make<PictureLayoutIcon>("Icon");
        icon.IconImage = icon.GameObject.AddComponent<Image>();
        var handle = new VorelTexture();
        handle.LoadStart();
        icon.SetSprite(handle);
        // Steps alone do not show the icon while its handle is loading; it appears in the step
        // after LoadFinish, with a sprite as wide as the texture.
        Host.Step(2);
        Assert.False(icon.IconImage.Enabled);
        handle.texture = new Texture2D(8, 4);
        handle.LoadFinish();
        Host.Step();
        Assert.True(icon.IconImage.Enabled);
        Assert.Equal(8, icon.IconImage.Sprite!.Rect.Width);

        var pending = new VorelTexture();
        pending.LoadStart();
        icon.SetSprite(pending);
        // The cast selects the sprite overload. The null also ends the wait for the pending
        // handle; without that, the late finish below would bring back a picture the caller had
        // cleared.
        icon.SetSprite((Sprite?)null);
        pending.texture = new Texture2D(2, 2);
        pending.LoadFinish();
        Host.Step(2);
        Assert.False(icon.IconImage.Enabled);
    }
}
