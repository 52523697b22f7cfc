/*
 * Checks a strip that shows a long or looping list with a fixed set of objects, moving them to new
 * slots as the content scrolls. MakeStrip builds the view and strip and records every item update;
 * the tests then set the content's position directly, step the host and read the updates and
 * objects. The movement type decides the slots outside the list: Unrestricted wraps them into the
 * count, while Elastic hides their objects. Positive content positions scroll forward.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Game.Tests.CoreUi.Scroll;

public class InfiniteScrollTests : ScrollTest
{
    /// <summary>
    /// Each update as list index and object name, in the order raised; the order matters where a
    /// test reads the last entries.
    /// </summary>
    private readonly List<(int Index, string Item)> _updates = [];

    /// <summary>A 640 × 400 view with a vertical strip of 100-unit items (6 objects).</summary>
    protected (Vorel.UI.UIScrollRect Rect, InfiniteScroll Strip) MakeStrip(int count, MovementType movement, float pitch = 100, int objects = 6)
    {
        var view = Rect(Root.Transform, "View", new Vector2(320, 568), new Vector2(640, 400));
        var rect = view.GameObject.AddComponent<Vorel.UI.UIScrollRect>();
        rect.MovementType = movement;
        var content = TopContent(view);
        var proto = Rect(content, "Proto", Vector2.Zero, new Vector2(640, 100));
        proto.AnchorMin = proto.AnchorMax = proto.Pivot = new Vector2(0.5f, 1);
        var strip = content.GameObject.AddComponent<InfiniteScroll>();
        strip.ItemPrototype = proto;
        strip.InstantateItemCount = objects;
        strip.ItemScale = pitch;
        // Must be added before Setup, or the updates raised while the strip is first filled would
        // be missed.
        strip.OnUpdateItem.AddListener(u => _updates.Add((u.Index, u.Item.Name)));
        strip.Setup(count);
        Host.Step();
        return (rect, strip);
    }

    private static List<int> ShownIndices(InfiniteScroll strip, Func<GameObject, int> indexOf) =>
        strip.Items.Where(i => i.GameObject.ActiveSelf).Select(i => indexOf(i.GameObject)).ToList();

    [Fact]
    public void A_bounded_strip_hides_surplus_objects_and_has_a_fixed_length()
    {
        var (_, strip) = MakeStrip(3, MovementType.Elastic);
        Assert.Equal(3, strip.Items.Count(i => i.GameObject.ActiveSelf));
        // The length follows the data, 3 × 100, and not the six objects.
        Assert.Equal(300, strip.GameObject.RectTransform!.SizeDelta.Y);
        Assert.Equal([0, 1, 2], _updates.Select(u => u.Index).Order());
    }

    [Fact]
    public void Scrolling_forward_recycles_the_first_object_to_the_end_with_the_next_index()
    {
        var (_, strip) = MakeStrip(100, MovementType.Elastic);
        _updates.Clear();
        // The view now covers offsets 350 to 750, that is indices 3 to 7. The six objects must
        // have been given 6 and 7 without a seventh being made.
        strip.GameObject.RectTransform!.AnchoredPosition = new Vector2(0, 350); // 3.5 items forward
        Host.Step();
        Assert.Equal(6, strip.Items.Count);
        Assert.Contains(_updates, u => u.Index == 6);
        Assert.Contains(_updates, u => u.Index == 7);
        Assert.DoesNotContain(_updates, u => u.Index < 0);
    }

    [Fact]
    public void A_looping_strip_of_five_shows_index_four_before_index_zero()
    {
        var (_, strip) = MakeStrip(5, MovementType.Unrestricted);
        // At rest one object waits before the start edge: slot −1 wraps to index 4.
        var before = strip.Items.First();
        Assert.Equal(100, before.AnchoredPosition.Y);
        Assert.Equal((4, before.GameObject.Name), _updates[^1]);
        strip.GameObject.RectTransform!.AnchoredPosition = new Vector2(0, -150); // back before the start
        Host.Step();
        // The view now begins 150 units before the start, inside slot -2, with one more object
        // waiting in slot -3. In a list of five these wrap to 3 and 2, in that order.
        Assert.Equal([3, 2], _updates.TakeLast(2).Select(u => u.Index));
        Assert.All(strip.Items, i => Assert.True(i.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_looping_strip_with_no_data_hides_its_objects_and_shows_them_again_for_data()
    {
        var (_, strip) = MakeStrip(0, MovementType.Unrestricted);
        Assert.Empty(_updates);
        Assert.All(strip.Items, i => Assert.False(i.GameObject.ActiveSelf));
        strip.Setup(3);
        Host.Step();
        Assert.All(strip.Items, i => Assert.True(i.GameObject.ActiveSelf));
        Assert.All(_updates, u => Assert.InRange(u.Index, 0, 2));
        // Three entries are spread over six objects, so indices repeat, but each object must have
        // been filled.
        Assert.Equal(6, _updates.Select(u => u.Item).Distinct().Count());
    }

    [Fact]
    public void Scrolling_back_before_a_bounded_start_hides_the_objects_of_negative_slots()
    {
        var (_, strip) = MakeStrip(10, MovementType.Elastic);
        strip.GameObject.RectTransform!.AnchoredPosition = new Vector2(0, -250);
        Host.Step();
        // The highest object lies farthest before the start; its slot is negative, and a bounded
        // strip has no entry to show there.
        var first = strip.Items.OrderByDescending(i => i.AnchoredPosition.Y).First();
        Assert.False(first.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A recycling loop that advances by the pitch would never reach its end with these values. NaN
    /// needs its own case because every ordered comparison with it is false, so a test for &lt;= 0
    /// lets it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void A_pitch_that_is_not_positive_does_not_loop_forever(float pitch)
    {
        var (_, strip) = MakeStrip(10, MovementType.Unrestricted, pitch);
        strip.GameObject.RectTransform!.AnchoredPosition = new Vector2(0, 5000);
        Host.Step(3);
        Assert.Equal(6, strip.Items.Count);
        // Setup and several frames run with the bad pitch, yet the message may appear just once.
        Assert.Single(Log.Entries, e => e.Message.Contains("itemScale must be above 0"));
    }

    /// <summary>
    /// The % operator keeps the sign of its left side, so -6 % 5 is -1 and has to be lifted by the
    /// count to 4. A count of 0 gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 4)]
    [InlineData(-5, 5, 0)]
    [InlineData(-6, 5, 4)]
    [InlineData(7, 5, 2)]
    [InlineData(3, 0, 0)]
    public void Indices_wrap_into_the_count(int index, int count, int expected) =>
        Assert.Equal(expected, InfiniteScroll.Wrap(index, count));

    [Fact]
    public void Find_object_returns_the_holder_of_a_list_index_or_none()
    {
        var (_, strip) = MakeStrip(20, MovementType.Elastic);
        Assert.Equal("item_2", strip.FindObject(2)!.Name);
        // Index 42 is outside the list of 20, so no object holds it and the result is null.
        Assert.Null(strip.FindObject(42));
    }
}
