/*
 * Sends pointer events straight to the touch components and moves the host's clock between them,
 * so each hold, drag or pause has a chosen length. Make puts a component on a fresh object and
 * steps once; a test then sets its options, adds listeners that count or list what is raised, and
 * sends down, drag, up or click. The later tests also check a button's scale, graphic, collider
 * and clean-up. No input system sends the usual follow-up events here: a click or a release
 * happens only if the test calls it.
 */
using System.Numerics;
using Global.UI;
using Platform;
using Platform.EventSystems;

namespace Game.Tests.Shell;

/// <summary>The touch components' timings and edge cases, driven by their pointer events on the host's clock.</summary>
public class TouchTests : ShellTest
{
    /// <summary>
    /// Only the movement matters to these tests. Left out, it is zero, which suits a press, release
    /// or click.
    /// </summary>
    private static PointerEventData Event(Vector2 delta = default) => new(EventSystem.Current) { Delta = delta };

    /// <summary>
    /// The step gives the new component a frame before any pointer event. The object holds nothing
    /// else, so tests that need a rectangle or a graphic add it themselves.
    /// </summary>
    private T Make<T>() where T : Behaviour, new()
    {
        var c = new GameObject(typeof(T).Name).AddComponent<T>();
        Host.Step(1);
        return c;
    }

    /// <summary>
    /// Held for 0.75 s with 0.1 s between repeats, the button fires three times, which puts the
    /// first repeat somewhere after 0.45 s and no later than 0.55. With an interval of 0 a long
    /// hold fires once and does not repeat. A press ends as a click or as a late release, not both.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0.1f, 0, true)]
    [InlineData(0.75f, 0.1f, 3, false)]
    [InlineData(0.95f, 0f, 1, false)]
    public void A_push_button_clicks_on_a_short_tap_and_repeats_while_held(float held, float interval, int repeats, bool click)
    {
        var b = Make<PushButton>();
        b.Interval = interval;
        b.Sound = false;
        var autoPress = 0;
        var clicked = false;
        var released = false;
        b.AutoPress.AddListener(() => autoPress++);
        b.ClickRelease.AddListener(() => clicked = true);
        b.AutoRelease.AddListener(() => released = true);
        b.OnPointerDown(Event());
        Host.StepSeconds(held);
        b.OnPointerUp(Event());
        Assert.Equal(repeats, autoPress);
        Assert.Equal(click, clicked);
        Assert.Equal(!click, released);
    }

    [Fact]
    public void A_drag_ends_a_push_buttons_hold_as_a_late_release_and_a_forbidden_one_only_answers_on_release()
    {
        var b = Make<PushButton>();
        b.Sound = false;
        var calls = new List<string>();
        b.AutoRelease.AddListener(() => calls.Add("release"));
        b.ClickRelease.AddListener(() => calls.Add("click"));
        b.OnTaboo.AddListener(() => calls.Add("taboo"));
        b.OnPointerDown(Event());
        // The drag ends the press early, so the release that follows must add neither a click nor
        // a second "release".
        b.OnDrag(Event(new Vector2(3, 0)));
        b.OnPointerUp(Event());
        b.Taboo = true;
        b.OnPointerDown(Event());
        Host.StepSeconds(1);
        b.OnPointerUp(Event());
        // A second release without a press in between must do nothing, so "taboo" appears once.
        // The one-second hold before it raised nothing either.
        b.OnPointerUp(Event());
        Assert.Equal(["release", "taboo"], calls);
    }

    [Fact]
    public void A_long_tap_never_fires_after_a_drag_and_fires_once_without()
    {
        var t = Make<LongTapEvent>();
        var fired = 0;
        t.OnEvent.AddListener(() => fired++);
        t.OnPointerDown(Event());
        // A movement of a single unit is enough to call off the long tap, even though the pointer
        // stays down.
        t.OnDrag(Event(new Vector2(0, 1)));
        Host.StepSeconds(1);
        t.OnPointerDown(Event());
        // No release is sent, so this also shows that holding on does not fire again.
        Host.StepSeconds(1.5);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_long_barrage_counts_from_one_and_a_cancel_stops_it()
    {
        var t = Make<LongBarrageEvent>();
        var counts = new List<int>();
        t.OnEvent += (n, _) => counts.Add(n);
        t.OnPointerDown(Event());
        Host.StepSeconds(0.85);
        t.OnPointerUp(Event());
        Assert.Equal([1, 2, 3, 4], counts);

        counts.Clear();
        // The counting handler was added first and runs first, so 3 is still recorded before this
        // one cancels. Without the cancel, 1.5 s would go past 4, the count already reached in
        // 0.85 s.
        t.OnEvent += (n, b) => { if (n == 3) b.Cancel(); };
        t.OnPointerDown(Event());
        Host.StepSeconds(1.5);
        Assert.Equal([1, 2, 3], counts);
    }

    /// <summary>
    /// With both axes on, 60 and -70 give Down as 70 is longer, and a tie of 60 and 60 goes to the
    /// horizontal. With one axis off the other decides even when shorter: 90 across and 10 up gives
    /// Up. The 30 and 40 row, 50 in a straight line, is too short to count.
    /// </summary>
    [Theory]
    [InlineData(60f, -70f, true, true, FlickEvent.Vector.Down)]
    [InlineData(60f, 60f, true, true, FlickEvent.Vector.Right)]
    [InlineData(30f, 40f, true, true, FlickEvent.Vector.Non)]
    [InlineData(90f, 10f, false, true, FlickEvent.Vector.Up)]
    [InlineData(-90f, 50f, true, false, FlickEvent.Vector.Left)]
    public void A_flick_takes_the_longer_axis_of_the_enabled_ones(float x, float y, bool horizontal, bool vertical, FlickEvent.Vector expected)
    {
        var f = Make<FlickEvent>();
        f.Horizontal = horizontal;
        f.Vertical = vertical;
        // Starts as Non, so the row that expects no flick also passes when the callback is not
        // raised.
        var got = FlickEvent.Vector.Non;
        f.Callback += v => got = v;
        f.OnBeginDrag(Event());
        f.OnDrag(Event(new Vector2(x, y)));
        Host.StepSeconds(0.2);
        f.OnEndDrag(Event());
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_slow_flick_is_none_and_one_with_no_axis_warns()
    {
        var f = Make<FlickEvent>();
        var fired = 0;
        f.Callback += _ => fired++;
        f.OnBeginDrag(Event());
        f.OnDrag(Event(new Vector2(200, 0)));
        // The same gesture held for 0.2 s counts as a flick in the test above; at 0.4 s it is too
        // slow, however far it went.
        Host.StepSeconds(0.4);
        f.OnEndDrag(Event());
        // With both axes off there is no direction to choose from, so the gesture ends in a
        // warning and no callback.
        f.Horizontal = f.Vertical = false;
        f.OnBeginDrag(Event());
        f.OnEndDrag(Event());
        Assert.Equal(0, fired);
        Assert.True(Log.Contains(LogLevel.Warning, "flick check method is undecided."));
    }

    [Fact]
    public void A_tap_with_a_long_press_interval_fires_the_long_press_and_not_the_click()
    {
        var t = Make<TapEvent>();
        // A hold of 1 s is a long press. After 1.2 s the click event still arrives but must be
        // swallowed; the 0.3 s tap that follows shows that the swallowing does not carry over to
        // the next press.
        t.Interval = 1;
        var calls = new List<string>();
        t.OnPress.AddListener(() => calls.Add("press"));
        t.OnClick.AddListener(() => calls.Add("click"));
        t.OnLongPress.AddListener(() => calls.Add("long"));
        t.OnPointerDown(Event());
        Host.StepSeconds(1.2);
        t.OnPointerClick(Event());
        t.OnPointerDown(Event());
        Host.StepSeconds(0.3);
        t.OnPointerClick(Event());
        Assert.Equal(["press", "long", "press", "click"], calls);
    }

    /// <summary>
    /// The first drag goes 20 to the left. A last step of 5 still makes it a swipe to the right
    /// although the sum is -15, so the total does not decide. A step of 1 is too small to turn it.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(5f, true)]
    [InlineData(-5f, false)]
    public void A_swipe_sounds_by_its_last_step(float lastStep, bool right)
    {
        var s = Make<Menu.SwipeSound>();
        s.OnDrag(Event(new Vector2(-20, 0)));
        s.OnDrag(Event(new Vector2(lastStep, 0)));
        Assert.Equal(right, s.IsRight);
        s.OnPointerUp(Event());
        Assert.Equal(0, s.Range);
    }

    [Theory]
    [InlineData(true, 0.3f, 1)]
    [InlineData(true, 0.6f, 2)]
    [InlineData(false, 0.3f, 2)]
    public void A_bouncing_button_ignores_and_says_it_ignores_a_second_tap_while_its_effect_plays_unless_it_does_not_wait(bool wait, float apart, int acted)
    {
        var b = Make<ButtonEvent>();
        b.Sound = ButtonSound.None;
        b.IsWait = wait;
        var clicks = 0;
        var told = 0;
        b.OnClick.AddListener(() => clicks++);
        b.Click += _ => told++;
        Assert.Equal(ButtonEffect.Bounce, b.Effect);
        b.TapAction();
        // Looks early, while the bounce is still growing. The next wait takes these 0.03 s off
        // again, so the two taps are exactly apart seconds from each other.
        Host.StepSeconds(0.03);
        Assert.True(b.Transform.LocalScale.X > 1f, "the bounce grows first");
        Host.StepSeconds(apart - 0.03f);
        // What a walk's tap waits on says whether this tap will act.
        Assert.Equal(acted == 2, b.TakesTapNow);
        b.TapAction();
        // An ignored tap raises neither OnClick nor Click, so both counts stay equal to the taps
        // acted on.
        Assert.Equal((acted, acted), (clicks, told));
        Host.StepSeconds(0.6);
        Assert.Equal(1f, b.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_forbidden_button_plays_no_effect_and_a_press2_button_shrinks_while_held()
    {
        var b = Make<ButtonEvent>();
        b.Sound = ButtonSound.None;
        b.TabooSound = Vorel.Sound.SE.None;
        var calls = new List<string>();
        b.OnClick.AddListener(() => calls.Add("click"));
        b.OnTaboo.AddListener(() => calls.Add("taboo"));
        b.Click += e => calls.Add(e.Taboo ? "told taboo" : "told");
        b.Taboo = true;
        b.TapAction();
        b.TapAction(); // no effect plays, so nothing is waited on
        Assert.False(b.EffectPlaying);
        // The specific event comes before the general one, and Click is raised for a forbidden tap
        // too. Its listeners must look at Taboo before they treat it as a real click.
        Assert.Equal(["taboo", "told taboo", "taboo", "told taboo"], calls);

        b.Taboo = false;
        b.SetClickEffect(ButtonEffect.Press2);
        b.OnPointerDown(Event());
        Host.StepSeconds(0.2);
        Assert.Equal(0.96f, b.Transform.LocalScale.X, 3);
        b.OnPointerUp(Event());
        Host.StepSeconds(0.2);
        Assert.Equal(1f, b.Transform.LocalScale.X, 3);

        // Acting on press: the press down is the tap, the click after it is not another one.
        b.IsPress = true;
        calls.Clear();
        b.OnPointerDown(Event());
        b.OnPointerClick(Event());
        Assert.Equal(["click", "told"], calls);
    }

    /// <summary>
    /// A hold of 0.1 s is short enough to count as a click. On release the scale goes from 0.9 to
    /// beyond 1 before it settles, so the middle check has to fall inside the spring.
    /// </summary>
    [Fact]
    public void A_push_button_shrinks_while_held_and_springs_back_after_a_click()
    {
        var b = Make<PushButton>();
        b.Sound = false;
        b.GameObject.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 50);
        b.OnPointerDown(Event());
        Host.StepSeconds(0.1);
        Assert.Equal(0.9f, b.Transform.LocalScale.X, 3);
        b.OnPointerUp(Event());
        Host.StepSeconds(0.1);
        Assert.True(b.Transform.LocalScale.X > 1f, $"no spring: {b.Transform.LocalScale.X}");
        Host.StepSeconds(0.3);
        Assert.Equal(1f, b.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The collider's centre is measured from the pivot: (0.5 - pivot) * size. A middle pivot gives
    /// 0, 0; a pivot at 0, 0 gives 190 / 2 = 95 and 70 / 2 = 35.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(0f, 0f, 95f, 35f)]
    public void A_button_events_collider_is_fitted_to_the_rectangle_a_row_gave_it(float pivotX, float pivotY, float centreX, float centreY)
    {
        var go = new GameObject("History", typeof(RectTransform));
        var box = go.AddComponent<Platform.Widgets.BoxCollider>();
        var b = go.AddComponent<ButtonEvent>();
        Host.Step(1);
        // The row resized the button after its collider was sized.
        var rt = go.RectTransform!;
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.SizeDelta = new Vector2(190, 70);
        b.RefreshWidgetAndColliderSize();
        Assert.Equal((190f, 70f), (box.Size.X, box.Size.Y));
        Assert.Equal((centreX, centreY), (box.Center.X, box.Center.Y));
    }

    [Fact]
    public void A_buttons_picture_setters_act_on_the_graphic_it_has_and_do_nothing_without_one()
    {
        var go = new GameObject("Button");
        go.AddComponent<RectTransform>();
        var raw = go.AddComponent<Platform.UI.RawImage>();
        var button = go.AddComponent<ButtonEvent>();
        var mask = new GameObject("Mask");
        button.Masks = [mask];
        var texture = new Platform.Rendering.Texture2D(48, 20);
        // Passing true also resizes the rectangle to the picture, here 48 by 20.
        button.SetImage(texture, true);
        Assert.Same(texture, raw.Texture);
        Assert.Equal(new Vector2(48, 20), go.RectTransform!.SizeDelta);
        button.SetColor(new Color(1, 0, 0, 1));
        Assert.Equal(new Color(1, 0, 0, 1), raw.Color);
        var material = new Platform.Rendering.Material(Platform.Rendering.Shader.Find(Platform.Rendering.Shader.Blur)!);
        button.SetMaterial(material);
        Assert.Same(material, raw.Material);
        button.SetMaterial(null);
        Assert.Null(raw.Material);
        // No image on the object: a sprite has nowhere to go.
        button.SetImage(Platform.Rendering.Sprite.Create(texture, new Rect(0, 0, 48, 20), Vector2.Zero), true);
        Assert.Same(texture, raw.Texture);
        button.MaskActive(false);
        Assert.False(mask.ActiveSelf);
        button.SetActive(false);
        Assert.False(button.IsActive);
    }

    /// <summary>
    /// The test still holds the button after the engine has destroyed it, so its lists can be read.
    /// The stored call refers to Target, another object, which would stay referenced by a dead
    /// button if the lists were not emptied.
    /// </summary>
    [Fact]
    public void A_destroyed_button_drops_its_scene_bound_events()
    {
        var go = new GameObject("Button");
        go.AddComponent<RectTransform>();
        go.AddComponent<Platform.UI.RawImage>();
        var button = go.AddComponent<ButtonEvent>();
        var target = new GameObject("Target");
        button.OnClick.Calls.Add(new Platform.UI.PersistentCall { Target = target, Component = "Transform", Method = "SetAsLastSibling" });
        button.OnClick.AddListener(() => { });
        button.OnTaboo.AddListener(() => { });
        button.SetColor(new Color(1, 0, 0, 1));
        EngineObject.Destroy(go);
        Host.Step(1);
        Assert.True(button.IsDestroyed);
        Assert.Equal((0, 0, 0), (button.OnClick.Calls.Count, button.OnClick.ListenerCount, button.OnTaboo.ListenerCount));
    }

    // A stretched axis takes the drawn size, any other its size delta; the widget gets whole units.
    [Theory]
    [InlineData(0.5f, 0.5f, 120.6f, 0, 0, 80.4f, 120, 80)]
    [InlineData(0f, 1f, -40f, 0, 0, 80.4f, 360, 80)]
    [InlineData(0.5f, 0.5f, 120.6f, 0f, 1f, -100f, 120, 300)]
    public void Fitting_the_touch_area_reads_stretched_axes_from_the_drawn_rectangle(
        float minX, float maxX, float width, float minY, float maxY, float height, int widgetWidth, int widgetHeight)
    {
        // The parent's 400 is what stretched axes are measured against: a size delta of -40 gives
        // 360 and -100 gives 300. Whole units come from cutting off the fraction, as 120.6 becomes
        // 120 and not 121.
        var parent = new GameObject("Parent").AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(400, 400);
        var go = new GameObject("Button");
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        // Rows with both vertical anchors at 0 mean an unstretched height, so the anchors are put
        // together in the middle.
        rt.AnchorMin = new Vector2(minX, minY == 0 && maxY == 0 ? 0.5f : minY);
        rt.AnchorMax = new Vector2(maxX, minY == 0 && maxY == 0 ? 0.5f : maxY);
        rt.SizeDelta = new Vector2(width, height);
        var widget = go.AddComponent<Platform.Widgets.UIWidget>();
        var box = go.AddComponent<Platform.Widgets.BoxCollider>();
        var button = go.AddComponent<ButtonEvent>();
        // With delay the fitting is not expected at once, so the sizes are read only after some
        // steps.
        button.RefreshWidgetAndColliderSize(delay: true);
        Host.Step(3);
        Assert.Equal((widgetWidth, widgetHeight), (widget.Width, widget.Height));
        Assert.Equal(1f, box.Size.Z);
    }
}
