/*
 * Checks a carousel that comes to rest on whole items, together with the dot bar and swipe sound
 * that follow it, and a separate dot bar addressed by key. MakeCarousel builds the view, its
 * recycled strip and a listener that records reported items; MakeDots adds the dots and SwipeBy
 * plays a finger. Items are 200 units apart and forward is negative, so item 1 rests at -200 and
 * slot -4 means item 4. Changes made from code take effect in a later frame, which is why the
 * tests step the host before they read a result.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Game.Tests.CoreUi.Scroll;

/// <summary>A horizontal carousel of 5 items, 200 units apart, in a view one item wide that takes the widget kit's touch.</summary>
public class FixedScrollRectTests : ScrollTest
{
    /// <summary>
    /// Item indices in the order the carousel reported them. xUnit makes a new instance for each
    /// test, so the list starts empty.
    /// </summary>
    private readonly List<int> _fixed = [];

    /// <summary>
    /// Unrestricted movement gives a looping carousel and Elastic a bounded one. The listener is
    /// added before the first step, so reports raised in that step are recorded too.
    /// </summary>
    private FixedScrollRect MakeCarousel(MovementType movement, int count = 5)
    {
        var view = Rect(Root.Transform, "Carousel", new Vector2(320, 568), new Vector2(200, 300));
        view.GameObject.AddComponent<Platform.Widgets.BoxCollider>().Size = new Vector3(200, 300, 0);
        var rect = view.GameObject.AddComponent<FixedScrollRect>();
        rect.MovementType = movement;
        var content = new GameObject("Strip", typeof(RectTransform)).RectTransform!;
        content.Transform.SetParent(view, false);
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        // The pivot sits on the left edge, so the strip's position reads as the distance scrolled:
        // 0 at the first item, -200 at the second.
        content.Pivot = new Vector2(0, 0.5f);
        var proto = Rect(content, "Proto", Vector2.Zero, new Vector2(200, 300));
        proto.AnchorMin = proto.AnchorMax = proto.Pivot = new Vector2(0, 0.5f);
        var strip = content.GameObject.AddComponent<InfiniteScroll>();
        strip.ItemPrototype = proto;
        strip.ScrollDirection = InfiniteScroll.Direction.Horizontal;
        // Seven objects serve whatever count is asked for; with five looping items some indices
        // can be held by two objects at once.
        strip.InstantateItemCount = 7;
        strip.ItemScale = 200;
        strip.Setup(count);
        rect.OnFixedScroll.AddListener(e => _fixed.Add(e.ItemIndex));
        Host.Step();
        return rect;
    }

    /// <summary>
    /// Spreads dx evenly over the given number of touches, so more frames make a slower swipe. The
    /// 5 units that pass the drag threshold come on top of dx, in the same direction.
    /// </summary>
    private void SwipeBy(float dx, int frames = 30)
    {
        var from = new Vector2(320, 568);
        // The kit starts a drag only past its threshold; press, then leave it behind before the measured swipe.
        Touch(from, true);
        Touch(from + new Vector2(MathF.Sign(dx) * 5, 0), true);
        var start = from + new Vector2(MathF.Sign(dx) * 5, 0);
        for (var i = 1; i <= frames; i++) Touch(start + new Vector2(dx * i / frames, 0), true);
        // The release repeats the last point, so letting go adds no movement of its own.
        Touch(start + new Vector2(dx, 0), false);
    }

    /// <summary>
    /// The limit is strict: -40 returns to item 0, while -41 goes on to slot -1, which rests at
    /// -200. From slot -2 a swipe of +41 goes back one, to -200. Even -150 moves a single item.
    /// </summary>
    [Theory]
    [InlineData(0, -40f, 0)]
    [InlineData(0, -41f, -1)]
    [InlineData(0, -150f, -1)]
    [InlineData(-2, 30f, -2)]
    [InlineData(-2, 41f, -1)]
    public void A_slow_swipe_over_40_units_moves_one_item_and_a_shorter_one_returns(int startItem, float dx, int expectedItem)
    {
        var carousel = MakeCarousel(MovementType.Elastic);
        carousel.FixedScrollPosition = startItem;
        // The starting jump needs this step to land; otherwise the swipe would begin while it is
        // still pending.
        Host.Step();
        SwipeBy(dx, frames: 60);
        Host.StepSeconds(2);
        Assert.False(carousel.IsPlaying);
        Assert.Equal(expectedItem * 200f, carousel.ScrollPosition, 1);
    }

    [Fact]
    public void The_snap_waits_while_the_fling_is_faster_than_380()
    {
        var carousel = MakeCarousel(MovementType.Unrestricted);
        carousel.FixedScrollPosition = 0;
        Host.Step();
        carousel.ScrollVelocity = -2000;
        var sawFast = false;
        // The loop ends at the first frame in which the snap plays. The cap of 120 frames makes a
        // snap that never comes fail the checks below instead of hanging the test.
        for (var i = 0; i < 120; i++)
        {
            Host.Step();
            if (MathF.Abs(carousel.ScrollVelocity) > FixedScrollRect.SnapSpeed)
            {
                sawFast = true;
                Assert.False(carousel.IsPlaying);
            }
            else if (carousel.IsPlaying) break;
        }
        Assert.True(sawFast);
        Assert.True(carousel.IsPlaying);
        Host.StepSeconds(1);
        // Where the fling runs out is not fixed, so the check asks only for a multiple of the 200
        // unit pitch.
        Assert.Equal(0, carousel.ScrollPosition % 200f, 1);
    }

    [Fact]
    public void A_glide_eases_out_over_half_a_second()
    {
        var carousel = MakeCarousel(MovementType.Unrestricted);
        carousel.MoveNext();
        carousel.MoveNext(); // a jump is pending: ignored
        Host.Step();
        Assert.True(carousel.IsPlaying);
        var samples = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            // Thirty frames are sampled for the half second, so index 14 is the fifteenth frame,
            // the middle of the glide.
            Host.Step();
            samples.Add(carousel.ScrollPosition);
        }
        // Ease-out: the first half of the time covers far more than half of the way.
        Assert.True(samples[14] < -150, $"at half time {samples[14]}");
        // Two spare frames let the glide finish and clear IsPlaying, wherever in the first frame
        // it started.
        Host.Step(2);
        Assert.False(carousel.IsPlaying);
        Assert.Equal(-200f, carousel.ScrollPosition, 1);
        // At half time an ease-out cubic has covered 1 - 0.5³ = 0.875 of the way, and 0.875 × -200
        // = -175.
        Assert.Equal(-175f, FixedScrollRect.EaseOutCubic(0, -200, 0.5f), 1);
    }

    [Fact]
    public void A_looping_carousel_takes_the_shorter_way_and_reports_the_item_in_place()
    {
        var carousel = MakeCarousel(MovementType.Unrestricted);
        // Slot -4 rests at -800. Item 0 can be reached at 0, four items back, or at -1000, one
        // item on, because a lap of five items is 1000 units long.
        carousel.FixedScrollPosition = -4; // item 4
        Host.Step();
        Assert.Equal(4, carousel.ScrollItemIndex());
        carousel.JumpIndex(0, 0.5f);
        Host.StepSeconds(1);
        Assert.Equal(-1000f, carousel.ScrollPosition, 1); // one forward, not four back
        Assert.Equal(0, carousel.ScrollItemIndex());
        // Only the last two reports are compared, since building the carousel may have reported
        // items before them.
        Assert.Equal([4, 0], _fixed.Skip(_fixed.Count - 2));
    }

    [Fact]
    public void A_bounded_carousel_at_its_first_item_stops_a_glide_that_leaves_the_strip()
    {
        var carousel = MakeCarousel(MovementType.Elastic);
        // One item before the first would be +200, outside a bounded strip, so the glide has to
        // stop and the position must end within a unit of 0.
        carousel.MovePrev();
        Host.StepSeconds(1);
        Assert.False(carousel.IsPlaying);
        Assert.InRange(carousel.ScrollPosition, -1f, 1f);
    }

    /// <summary>
    /// Sets a private field by name through reflection. The lookup does not find private fields
    /// declared in a base class, and a name that is not found ends in a null reference exception,
    /// so renaming such a field breaks these tests only at run time.
    /// </summary>
    private static void Wire(Component component, string field, object value) =>
        component.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(component, value);

    /// <summary>A dot bar over the carousel, wired as the scenes wire it: one dot placed, the rest copied from it.</summary>
    private FixedScrollPoint MakeDots(FixedScrollRect carousel)
    {
        // The dots' pictures come from the repository's icon atlas.
        var atlas = Path.Combine(ContentDir, "atlases");
        // The atlas is copied into the test's content directory before any dot exists, so that the
        // sprites can be found by name; overwriting lets the copy be repeated.
        Directory.CreateDirectory(atlas);
        foreach (var file in new[] { "IconAtlas.json", "IconAtlas.png" })
            File.Copy(Path.Combine(ContentLoader.FindRoot(), "atlases", file), Path.Combine(atlas, file), true);
        var bar = Rect(Root.Transform, "Dots", new Vector2(320, 300), new Vector2(300, 20));
        // The bar stays inactive until the private fields are wired, so nothing that runs on
        // activation sees them empty.
        bar.GameObject.SetActive(false);
        var dotRect = Rect(bar, "Dot", Vector2.Zero, new Vector2(16, 16));
        var image = dotRect.GameObject.AddComponent<Image>();
        var button = dotRect.GameObject.AddComponent<Button>();
        var dot = dotRect.GameObject.AddComponent<FixedScrollDot>();
        Wire(dot, "_dotImage", image);
        Wire(dot, "_button", button);
        var points = bar.GameObject.AddComponent<FixedScrollPoint>();
        Wire(points, "_scrollRect", carousel);
        Wire(points, "_dotIcons", new List<FixedScrollDot> { dot });
        bar.GameObject.SetActive(true);
        return points;
    }

    /// <summary>
    /// Dots that are not needed stay in the list but inactive, so the active ones stand for the
    /// pages.
    /// </summary>
    private static FixedScrollDot[] Shown(FixedScrollPoint points) => [.. points.Dots.Where(d => d.GameObject.ActiveSelf)];

    /// <summary>
    /// Page p is set as slot -p and wraps into the count: page 6 of 5 lights dot 1. With no pages
    /// there is no dot to light and Lit is -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 1, 1)]
    [InlineData(5, 0, 0)]
    [InlineData(5, 4, 4)]
    [InlineData(5, 6, 1)] // a looping carousel comes round
    public void One_dot_a_page_and_the_page_in_place_lit(int pages, int page, int lit)
    {
        var carousel = MakeCarousel(MovementType.Unrestricted, pages);
        var points = MakeDots(carousel);
        points.Setup(pages);
        carousel.FixedScrollPosition = -page;
        // The dots light on a report from the carousel, so it is made to report its place anew
        // once the bar has been set up.
        carousel.ResetScrollNumber();
        Host.Step();
        var shown = Shown(points);
        Assert.Equal(pages, shown.Length);
        Assert.Equal(lit, points.Lit);
        Assert.Equal(Enumerable.Range(0, pages).Select(i => i == lit), shown.Select(d => d.IsOn));
        Assert.Equal(Enumerable.Range(0, pages), shown.Select(d => d.Index));
        var on = Vorel.UI.IconAtlas.Find(FixedScrollDot.OnSprite);
        var off = Vorel.UI.IconAtlas.Find(FixedScrollDot.OffSprite);
        Assert.NotNull(on);
        Assert.NotNull(off);
        // Compares sprite references: a lit dot must show the very sprite the atlas returns for
        // its name, not merely an equal one.
        Assert.All(shown, d => Assert.Same(d.IsOn ? on : off, d.GetComponent<Image>()!.Sprite));
    }

    [Fact]
    public void The_dots_follow_swipes_and_a_tapped_dot_takes_the_short_way_there()
    {
        var carousel = MakeCarousel(MovementType.Unrestricted);
        var points = MakeDots(carousel);
        points.Setup(5);
        carousel.ResetScrollNumber();
        Host.Step();
        Assert.Equal(0, points.Lit);
        SwipeBy(-150, frames: 60);
        Host.StepSeconds(2);
        Assert.Equal(1, points.Lit);
        // From item 1, item 4 lies two steps back round the loop against three steps forward.
        points.Dots[4].OnClick();
        Host.StepSeconds(1);
        Assert.Equal(4, points.Lit);
        Assert.Equal(4, carousel.ScrollItemIndex());
        // Fewer pages hide the extra dots and light none until the carousel reports again.
        points.Setup(2);
        Assert.Equal(2, Shown(points).Length);
        Assert.DoesNotContain(points.Dots, d => d.IsOn);
    }

    /// <summary>
    /// Only the difference end - start counts, and it must exceed 40 units: -400 to -380 is 20 and
    /// silent, -400 to -300 is +100 and slides out. Exactly 40 is silent as well.
    /// </summary>
    [Theory]
    [InlineData(0f, -40f, null)]
    [InlineData(0f, -41f, Vorel.Sound.SE.SlideIn)]
    [InlineData(0f, 41f, Vorel.Sound.SE.SlideOut)]
    [InlineData(-400f, -380f, null)]
    [InlineData(-400f, -300f, Vorel.Sound.SE.SlideOut)]
    public void A_swipe_past_40_units_slides_in_forward_and_out_back(float start, float end, Vorel.Sound.SE? sound) =>
        Assert.Equal(sound, FixedScrollSound.SlideSound(start, end));

    [Fact]
    public void The_swipe_sound_plays_once_a_real_drag_ends()
    {
        var carousel = MakeCarousel(MovementType.Unrestricted);
        var sound = carousel.GameObject.AddComponent<FixedScrollSound>();
        SwipeBy(30, frames: 30);
        // The short swipe's return has to finish first, so that the second swipe starts from rest.
        Host.StepSeconds(1);
        Assert.Null(sound.LastPlayed);
        SwipeBy(-150, frames: 30);
        Host.Step();
        Assert.Equal(Vorel.Sound.SE.SlideIn, sound.LastPlayed);
    }
    [Fact]
    public void A_keyed_dot_bar_reuses_its_hidden_dots_and_lights_the_key_asked()
    {
        var bar = Rect(Root.Transform, "Keyed", new Vector2(320, 300), new Vector2(300, 20));
        // The template hangs under the root rather than the bar, so the bar's children are the
        // dots alone when they are counted later.
        var template = Rect(Root.Transform, "DotTemplate", Vector2.Zero, new Vector2(16, 16));
        template.GameObject.AddComponent<Image>();
        template.GameObject.AddComponent<Vorel.UI.ScrollDot>();
        bar.GameObject.SetActive(false);
        var keyed = bar.GameObject.AddComponent<Vorel.UI.ScrollPosition>();
        Wire(keyed, "_dotTemplate", new TemplateObject(template.GameObject));
        bar.GameObject.SetActive(true);

        keyed.Setup([3, 7, 9]);
        Assert.Equal(["3", "7", "9"], keyed.Dots.Select(d => d.GameObject.Name));
        Assert.All(keyed.Dots, d => Assert.Same(bar.Transform, d.Transform.Parent));
        // The number is matched as a key, not as a position: 7 lights the second dot, although
        // there are only three.
        keyed.ActiveNumber(7);
        Assert.Equal([false, true, false], keyed.Dots.Select(d => d.IsOn));

        // Set up again with fewer keys: no new objects, the spare dot hidden, names and order the new ones.
        keyed.Setup(["a", "b"]);
        Assert.Equal(3, keyed.Dots.Count);
        // Reads the bar's children in hierarchy order, so the names prove the order on screen as
        // well as the reuse.
        var shown = bar.Transform.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf).Select(g => g.Name);
        Assert.Equal(["a", "b"], shown);
        keyed.ActiveName("b");
        Assert.Equal(["b"], keyed.Dots.Where(d => d.IsOn && d.GameObject.ActiveSelf).Select(d => d.GameObject.Name));
        keyed.AllDisable();
        Assert.DoesNotContain(keyed.Dots, d => d.GameObject.ActiveSelf);
    }
}
