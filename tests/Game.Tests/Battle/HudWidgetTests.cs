/*
 * Runs the HUD's widgets on the canvas and host that WidgetTest provides, stepping whole frames
 * and then reading the sizes, scales, colours and active flags left behind. Some tests build their
 * objects by hand with Make, others load the game's own controllers or prefab, so changed
 * animation timing can fail them too. Waits for an ending have a frame cap, and an assert on the
 * count turns a widget that does not finish into a failure instead of a hang.
 */
using System.Numerics;
using BattleEngine.UI;
using Game.Tests.CoreUi;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Battle;

/// <summary>The battle HUD's small widgets and the weapon-lost cut-in, on a headless canvas.</summary>
public class HudWidgetTests : WidgetTest
{
    /// <summary>
    /// Wrapping is off, so the preferred width is that of the text on one line, which the fitter
    /// and scaler tests measure against.
    /// </summary>
    private Text Label(string text, Vector2 size)
    {
        var label = Make<Text>("Label", size: size);
        label.FontSize = 20;
        label.Wrap = false;
        label.Value = text;
        return label;
    }

    [Fact]
    public void A_fitter_on_its_own_label_waits_for_a_change_then_sizes_the_width_once()
    {
        var label = Label("abc", new Vector2(100, 40));
        var fitter = label.GameObject.AddComponent<TextFitter>();
        Host.Step(2);
        // Two frames with the first text leave the given size alone: the fitter acts on a change,
        // not on being added.
        Assert.Equal(new Vector2(100, 40), label.RectTransform.SizeDelta);
        label.Value = "a much longer text";
        Host.Step(1);
        Assert.Equal(label.PreferredWidth, label.RectTransform.SizeDelta.X, 3);
        // Only the width follows the text; the height keeps its 40.
        Assert.Equal(40, label.RectTransform.SizeDelta.Y);
        Assert.Equal(label.RectTransform.SizeDelta, fitter.Size);
        // The same text again: nothing is done, so a size set meanwhile stays.
        label.RectTransform.SizeDelta = new Vector2(10, 40);
        label.Value = "a much longer text";
        Host.Step(1);
        Assert.Equal(new Vector2(10, 40), label.RectTransform.SizeDelta);
    }

    /// <summary>
    /// The X scale is the room divided by the text's width, kept between MinScale and 1: room for
    /// half gives 0.5, a minimum of 0.6 lifts that to 0.6, and room for twice the text stays at 1.
    /// Y copies X only when the aspect is preserved; otherwise it stays 1, as the height of 200 is
    /// ample.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, true, 0.5f, 0.5f)]
    [InlineData(0.5f, 0f, false, 0.5f, 1f)]
    [InlineData(0.5f, 0.6f, true, 0.6f, 0.6f)]
    [InlineData(2f, 0f, true, 1f, 1f)]
    public void A_scaler_shrinks_a_text_to_its_rectangle(float roomOfText, float min, bool aspect, float x, float y)
    {
        var label = Label("some text to fit", new Vector2(100, 200));
        // The rectangle is derived from the measured width, so the rows hold whatever the font's
        // metrics are.
        var width = label.PreferredWidth * roomOfText;
        label.RectTransform.SizeDelta = new Vector2(width, 200);
        var scaler = label.GameObject.AddComponent<TextScaler>();
        scaler.MinScale = new Vector2(min, min);
        scaler.PreserveAspect = aspect;
        Host.Step(1);
        Assert.Equal(x, label.RectTransform.LocalScale.X, 3);
        Assert.Equal(y, label.RectTransform.LocalScale.Y, 3);
    }

    [Fact]
    public void A_life_mark_hides_by_its_animation_and_showing_clears_it()
    {
        var mark = Make<Image>("Mark");
        var animator = mark.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Load(Host.Engine.Content, Lifestock.ControllerName);
        var stock = mark.GameObject.AddComponent<Lifestock>();
        stock.Animator = animator;
        Host.Step(20);
        stock.SetHide(true);
        Host.Step(40);
        Assert.True(stock.IsHide);
        // Hiding works through the colour's alpha alone; the object stays active, so its animator
        // keeps running.
        Assert.True(mark.GameObject.ActiveSelf);
        Assert.True(mark.Color.A < 0.05f, "the hide animation faded it out");
        // The hide flag has to be cleared by SetActive(true), as the SetHide(false) before it
        // falls on an inactive mark and does nothing.
        stock.SetActive(false);
        stock.SetHide(false); // on a hidden mark: nothing
        stock.SetActive(true);
        Host.Step(30);
        Assert.False(stock.IsHide);
        Assert.True(mark.Color.A > 0.95f);
    }

    /// <summary>
    /// While the voice is unfinished the length is the clip's, but at least 3 s (a clip of 2 gives
    /// 3, one of 5 gives 5); once finished it is 1 s whatever the clip.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, 3f)]
    [InlineData(false, 5f, 5f)]
    [InlineData(true, 5f, 1f)]
    public void The_disintegration_follows_the_farewell_voice(bool finished, float clip, float seconds) =>
        Assert.Equal(seconds, WeaponLost.DisintegrationLength(finished, clip));

    [Fact]
    public void The_weapon_lost_cut_in_plays_to_its_end_and_can_play_again()
    {
        var lost = EngineObject.Instantiate(Host.Engine.Content.LoadPrefab("WeaponLost")!, Canvas).GetComponent<WeaponLost>()!;
        Assert.False(lost.GameObject.ActiveSelf);
        // The second round starts from what the first left behind, so it fails if Farewell does
        // not reset the text, the picture or the girl.
        for (var round = 0; round < 2; round++)
        {
            // The label's picture came from the cut-in bundle, closed since the battle's end: its text stands in for
            // the released picture, which would draw as a blank plate.
            var released = new Texture2D(4, 4);
            // The texture is released before the sprite is made from it, which is the state the
            // cut-in must notice.
            released.Release();
            lost.LostLabel.GameObject.GetComponentsInChildren<CutinPicture>(true)[0].Apply(_ => new Sprite(released, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f)));
            var run = lost.Farewell(1001, 1001, 1001);
            // The routine is driven by hand: this first step runs it to its first yield, by which
            // time the text must already have replaced the picture.
            run.MoveNext();
            Assert.True(lost.LostLabel.Transform.Find("Picture/Text")!.GameObject.ActiveSelf);
            Assert.False(lost.LostLabel.Transform.Find("Picture")!.GameObject.GetComponent<Image>()!.Enabled);
            // One frame passes per yield, whatever was yielded. A natural end leaves the count
            // untouched, while hitting the cap of 1800 leaves it at 1801, so the assert below
            // fails.
            var frames = 0;
            while (run.MoveNext() && frames++ < 60 * 30) Host.Step(1);
            Assert.False(lost.IsPlaying);
            Assert.False(lost.GameObject.ActiveSelf);
            Assert.Equal(1f, lost.Girl.Desintegration, 3);
            Assert.True(frames < 60 * 30, "the farewell ended");
        }
        // The ending keys her Alpha to 0, which the material takes as fully faded; at the default 1 she is whole.
        var material = lost.Girl.GetComponent<RawImage>()!.Material!;
        Assert.True(material.GetFloat("_Alpha") > 0.95f);
        // The cut-in hid itself at its end, so it is shown again for the frame that carries Alpha
        // to the material. The two are inverse: Alpha 1 arrives as 0.
        lost.GameObject.SetActive(true);
        lost.Girl.Alpha = 1;
        Host.Step(1);
        Assert.Equal(0f, material.GetFloat("_Alpha"));
    }

    [Fact]
    public void The_action_name_pops_open_holds_and_hides_itself_and_a_new_name_plays_it_again()
    {
        var root = Make<CanvasGroup>("ActionName", size: new Vector2(380, 52));
        var band = Make<Image>("Band", (RectTransform)root.Transform, new Vector2(380, 52));
        var label = Make<Text>("Label", (RectTransform)root.Transform, new Vector2(360, 48));
        var animator = root.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Load(Host.Engine.Content, "ActionName");
        var banner = root.GameObject.AddComponent<ActionName>();
        banner.Bind(animator, label);
        banner.SetActive(false);
        Assert.Null(banner.Shown);

        banner.Show("強撃");
        Host.Step(3);
        Assert.Equal("強撃", banner.Shown);
        // Three frames in, the band is still opening: its height lies strictly between closed and
        // full.
        Assert.InRange(band.RectTransform.LocalScale.Y, 0.31f, 0.99f);
        Host.Step(60);
        Assert.Equal(1f, band.RectTransform.LocalScale.Y, 3);
        Assert.Equal(1f, root.Alpha, 3);
        // A second name before the first has gone plays the banner from its start.
        banner.Show("大渦の一撃");
        // This checks 153 frames after the first Show. The asserts below put a banner's life at 91
        // to 120 frames, so it would be gone by now had the second name not restarted it.
        Host.Step(90);
        Assert.Equal("大渦の一撃", banner.Shown);
        var frames = 0;
        while (banner.Shown is not null && frames++ < 120) Host.Step(1);
        Assert.InRange(frames, 1, 30);
        Assert.True(root.Alpha < 0.1f, "faded before it hid");
    }

    [Fact]
    public void Attention_labels_are_pooled_stack_upward_and_free_themselves()
    {
        var layer = Make<RectTransform>("Labels", size: new Vector2(640, 1136));
        var spawner = new AttentionSpawner(Make<RectTransform>("Side", layer, new Vector2(360, 40)),
            [Attention.Type.JustGuard, Attention.Type.Raise], Platform.Color.White);
        // The pool's starting size is read, not assumed, so the asserts count only the labels
        // added later.
        var start = spawner.PoolSize;
        spawner.Spawn(Attention.Type.JustGuard, new Vector2(0, 100));
        spawner.Spawn(Attention.Type.JustGuard, new Vector2(0, 100));
        spawner.Spawn(Attention.Type.MezCancel, Vector2.Zero); // no template of that kind on this side: ignored
        Host.Step(1);
        // Two labels of one kind at once cost one extra: the first uses what the pool already
        // held, the second is a new copy.
        Assert.Equal(start + 1, spawner.PoolSize);
        Assert.Equal(["ジャストガード！", "ジャストガード！"], spawner.Shown.ToArray());
        Host.Step(90);
        Assert.Empty(spawner.Shown);
        // Both copies are free again: showing two more adds nothing.
        spawner.Spawn(Attention.Type.JustGuard, Vector2.Zero);
        spawner.Spawn(Attention.Type.JustGuard, Vector2.Zero);
        // A free text also comes out of the labels already pooled, so the size below is still one
        // above the start.
        spawner.SpawnText("強撃", Vector2.Zero);
        Host.Step(1);
        Assert.Equal(start + 1, spawner.PoolSize);
        Assert.Contains("強撃", spawner.Shown);
    }

    [Fact]
    public void Labels_stack_over_their_own_figure_and_leave_the_others_in_place()
    {
        var layer = Make<RectTransform>("Labels", size: new Vector2(640, 1136));
        var side = Make<RectTransform>("Side", layer, new Vector2(360, 40));
        side.AnchoredPosition = new Vector2(10, 20);
        var spawner = new AttentionSpawner(side, [Attention.Type.ComboGuard, Attention.Type.MezCancel], Platform.Color.White);
        // The points differ in X, so sorting by X and then Y gives a fixed order whatever order
        // the spawner lists its labels in.
        Vector2 left = new(-150, 200), right = new(100, 260);
        spawner.Spawn(Attention.Type.ComboGuard, left);
        spawner.Spawn(Attention.Type.MezCancel, right);
        spawner.Spawn(Attention.Type.ComboGuard, left);
        spawner.SpawnText("強撃", right);
        Host.Step(1);
        // The side's own place does not move: each label stands at its point of the layer.
        Assert.Equal(new Vector2(10, 20), side.AnchoredPosition);
        // The step between stacked labels. The newest stands at the point and pushes the older one
        // up: over the right figure the later 強撃 is at Y 260 and the earlier label at 304.
        const float Height = 44;
        Assert.Equal(
            [("コンボガード", left), ("コンボガード", left + new Vector2(0, Height)), ("強撃", right), ("スタン無効", right + new Vector2(0, Height))],
            spawner.ShownAt.OrderBy(l => l.At.X).ThenBy(l => l.At.Y).ToArray());
    }

    /// <summary>
    /// A leading "In" is optional in a cue. The "1" must be refused explicitly, because .NET's enum
    /// parsing would accept a number as a value; other unknown text gives null as well.
    /// </summary>
    [Theory]
    [InlineData("JustGuard", Attention.Type.JustGuard)]
    [InlineData("InSkillResist", Attention.Type.SkillResist)]
    [InlineData("InLoopOnce", Attention.Type.LoopOnce)]
    [InlineData("PyrelDamageOver", Attention.Type.PyrelDamageOver)]
    [InlineData("1", null)]
    [InlineData("強撃", null)]
    public void Attention_cues_name_their_kinds(string cue, Attention.Type? kind) => Assert.Equal(kind, Attention.FromCue(cue));
}
