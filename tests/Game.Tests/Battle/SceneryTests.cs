/*
 * Tests the CanvasBG background layer, the cues that change its clip, the rank girls, the
 * scrolling strip and the guard label. MakeLayer, MakeStrip and MakeGuard build the widgets in
 * code and fill their private fields through Wire, keeping the object inactive until its fields
 * are set. Backgrounds come from FakeBundles through a BattleAsset cache: Bundle registers and
 * loads an id, which must happen before SetBG or ChangeBG shows it. Pending bundle work moves on
 * when Pump is called, so tests that wait for a release alternate Pump with Host.Step.
 */
using System.Numerics;
using System.Reflection;
using BattleEngine;
using BattleEngine.UI;
using Game.Tests.CoreUi;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Battle;

/// <summary>
/// The battle's background layer and the control panel's strip, wired as the battle scene wires them, with the
/// authored layer and background animations and a battle asset cache over bundles in memory.
/// </summary>
public sealed class SceneryTests : WidgetTest
{
    /// <summary>
    /// Holds bundles by name, completes their work on Pump and writes its calls down as text, which
    /// Closes counts.
    /// </summary>
    private readonly FakeBundles _bundles = new();
    private readonly BattleAsset _asset;

    public SceneryTests() => _asset = new BattleAsset(_bundles);

    /// <summary>
    /// Sets a private field by name on the component's own class; private fields of a base class
    /// are not found this way. A renamed field makes GetField return null, and the test stops with
    /// a null reference, so names here must follow the components.
    /// </summary>
    private static void Wire(Component component, string field, object value) =>
        component.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(component, value);

    /// <summary>
    /// Sized 36 × 64, the same proportions as 360 × 640, which the height check of the still
    /// background relies on. The name matters too, since textures are recognised by it.
    /// </summary>
    private static Texture2D Texture(string name) => new(36, 64) { Name = name };

    /// <summary>
    /// Filter is the layer's own SecretMaterial, not the material that was wired in.
    /// </summary>
    private sealed record Layer(CanvasBG Bg, RectTransform Current, RectTransform Previous, FinishGirl[] Girls, Material Filter);

    private Layer MakeLayer()
    {
        var root = Make<RectTransform>("Background", size: new Vector2(640, 1136));
        var animator = root.GameObject.AddComponent<Animator>();
        // Unscaled, so the layer's animations keep their speed whatever the battle does to the
        // time scale.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.RuntimeAnimatorController = AnimatorController.Load(Host.Engine.Content, "CanvasBG");
        var template = Make<RawImage>("Template", root);
        // Serves as the pattern for background pictures, so it stays hidden itself.
        template.GameObject.SetActive(false);
        var previous = Make<RectTransform>("Previous", root, new Vector2(640, 1136));
        previous.GameObject.SetActive(false);
        var current = Make<CanvasGroup>("Current", root, new Vector2(640, 1136));
        Make<Image>("Shade", root);
        var girls = Make<RankGirls>("Girls", root);
        girls.GameObject.AddComponent<CanvasGroup>();
        var row = new FinishGirl[3];
        for (var i = 0; i < row.Length; i++)
        {
            var image = Make<RawImage>("Girl" + i, (RectTransform)girls.Transform);
            image.GameObject.AddComponent<CanvasGroup>();
            row[i] = image.GameObject.AddComponent<FinishGirl>();
            Wire(row[i], "_image", image);
        }
        Wire(girls, "_girls", row);
        var filter = Material.FromShader(Shader.MaskTint)!;
        // The root goes inactive before CanvasBG is added. The component's start-up then waits for
        // the activation further down, when its fields and Assets are in place; without this it
        // would start with empty fields.
        root.GameObject.SetActive(false);
        var bg = root.GameObject.AddComponent<CanvasBG>();
        Wire(bg, "_imagePrefab", template);
        Wire(bg, "_animator", animator);
        Wire(bg, "_rankGirls", girls);
        Wire(bg, "_background", (RectTransform)current.Transform);
        Wire(bg, "_previous", previous);
        Wire(bg, "_secretMaterial", filter);
        bg.Assets = () => _asset;
        root.GameObject.SetActive(true);
        Host.Step(1);
        // The layer works on a copy of the material, so tinting it leaves the wired one untouched.
        // Tests must compare against the copy.
        Assert.NotSame(filter, bg.SecretMaterial);
        return new Layer(bg, (RectTransform)current.Transform, previous, row, bg.SecretMaterial!);
    }

    /// <summary>A still background bundle ("battle" and a picture of another name), or an animated one with its layers.</summary>
    private void Bundle(int id, bool animated)
    {
        var files = new Dictionary<string, object> { ["battle"] = Texture("battle"), ["fog"] = Texture("fog") };
        if (animated)
        {
            // Named as a bundle names it: after its entry, which no content file answers.
            var content = Host.Engine.Content;
            files["battle_animation"] = AnimatorController.Parse(content.ReadText("animators/BackgroundField.json"), "battle_animation", content);
            // Layer 1 is listed before layer 0, while a test expects Layer0 below Layer1, so the
            // order has to come from the number in the name.
            files["battle_layer_1"] = Texture("battle_layer_1");
            files["battle_layer_0"] = Texture("battle_layer_0");
        }
        // Registers the files under the name the cache will ask for, then loads them at once, so a
        // later SetBG finds them ready.
        _bundles.Bundles[BattleAsset.BackgroundBundle(id)] = files;
        Load(_asset.LoadBackground(id));
    }

    private void Load(System.Collections.IEnumerator routine)
    {
        // Alternates the routine with the bundles' progress, because the routine waits on them.
        // After 50 rounds it gives up silently; a load that did not finish then shows in the
        // assertions that follow.
        for (var i = 0; i < 50 && routine.MoveNext(); i++) _bundles.Pump();
    }

    private static string? Playing(Animator animator)
    {
        // The animator reports its state as a hash, so the known names are hashed and compared. A
        // state missing from this list gives null, and a new state must be added here before a
        // test can name it.
        var hash = animator.GetCurrentAnimatorStateInfo(0).ShortNameHash;
        return new[] { "idle", "rage", "hurry", "Battle", "Change", "Idle", "Finish", "GuildFinish" }.FirstOrDefault(n => Animator.StringToHash(n) == hash);
    }

    /// <summary>
    /// Matches the full text of the call, so another bundle's closing is not counted.
    /// </summary>
    private int Closes(int id) => _bundles.Calls.Count(c => c == "close " + BattleAsset.BackgroundBundle(id));

    [Fact]
    public void A_still_background_is_a_picture_at_the_bottom_centre_covering_the_stage_and_runs_no_clip_checks()
    {
        var layer = MakeLayer();
        Bundle(1, animated: false);
        // Counts how often the layer asks for the troop. The 2.5 s that follow would hold at least
        // two of the once-a-second checks, so a count of 0 shows that a still background does not
        // run them.
        var asked = 0;
        layer.Bg.Troop = () => { asked++; return null; };
        layer.Bg.SetBG(1);
        Host.StepSeconds(2.5);

        var picture = Assert.Single(layer.Current.Children).GameObject.GetComponent<RawImage>()!;
        Assert.Equal(new Vector2(0.5f, 0), picture.RectTransform.Pivot);
        Assert.Equal(new Vector2(0.5f, 0), picture.RectTransform.AnchorMin);
        // The stage's width and the spare its zooms move into, at the picture's own proportions (360 × 640).
        Assert.Equal(Stage.BackdropWidth, picture.RectTransform.SizeDelta.X);
        // The height follows from the width and the picture's proportions: a width of 720 would
        // give 720 × 640 / 360 = 1280. One unit of tolerance allows for rounding.
        Assert.InRange(picture.RectTransform.SizeDelta.Y, Stage.BackdropWidth * 640 / 360 - 1, Stage.BackdropWidth * 640 / 360 + 1);
        Assert.Null(layer.Bg.BgAnimator);
        Assert.Equal(0, asked);
    }

    [Fact]
    public void A_change_keeps_the_old_background_until_the_cross_fade_ends_then_releases_its_id_once()
    {
        var layer = MakeLayer();
        Bundle(1, animated: false);
        Bundle(2, animated: true);
        layer.Bg.SetBG(1);
        // Kept to show that ChangeBG moves this very object under Previous and does not build a
        // second one.
        var first = layer.Current.GetChild(0);
        layer.Bg.ChangeBG(2);
        layer.Bg.PlayChange();
        Assert.True(layer.Bg.Changing);
        Assert.Same(first, layer.Previous.GetChild(0));
        Assert.Equal((2, 1), (layer.Bg.BackgroundId, layer.Bg.PreviousId));
        // Inside the fade the new background is partly visible, so alpha lies well between 0 and
        // 1.
        Host.StepSeconds(0.3);
        var fading = layer.Current.GameObject.GetComponent<CanvasGroup>()!.Alpha;
        Assert.InRange(fading, 0.2f, 0.8f);

        // Brings the total to 0.8 s, past the end of the fade. The rounds after it let the release
        // of the old id go through the bundles.
        Host.StepSeconds(0.5);
        for (var i = 0; i < 5; i++)
        {
            _bundles.Pump();
            Host.Step(1);
        }
        Assert.False(layer.Bg.Changing);
        Assert.Equal(0, layer.Previous.ChildCount);
        Assert.Equal(1, layer.Current.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        // The old id is closed once and its texture has left the cache.
        Assert.Equal(1, Closes(1));
        Assert.Null(_asset.BgTexture(1));

        // The clearing asks again for the id the change released: nothing more is closed for it.
        layer.Bg.StartCoroutine(layer.Bg.ClearBG());
        for (var i = 0; i < 8; i++)
        {
            _bundles.Pump();
            Host.Step(1);
        }
        Assert.Equal(1, Closes(1));
        // Clearing closes the background that was still showing and sets both ids to 0.
        Assert.Equal(1, Closes(2));
        Assert.Equal((0, 0), (layer.Bg.BackgroundId, layer.Bg.PreviousId));
        Assert.Equal(0, layer.Current.ChildCount);
    }

    [Fact]
    public void An_animated_background_plays_the_troops_state_checked_once_a_second_and_an_override_holds_until_reset()
    {
        var data = BattleFixture.Build();
        var troop = data.Wave.StrikeTroop!.Data;
        // The wave condition stands before the basic one. At wave 5 it gives "rage"; at another
        // wave count the basic state remains and gives "idle".
        troop.States = [new BGState(BGState.ConditionType.WaveNumber, 5, "rage"), new BGState(BGState.ConditionType.Basic, 0, "idle")];
        var layer = MakeLayer();
        Bundle(4, animated: true);
        layer.Bg.SetBG(4);
        var motion = layer.Bg.BgAnimator!;
        var stands = (RectTransform)motion.Transform;
        Assert.Equal((new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero), (stands.Pivot, stands.AnchorMin, stands.AnchoredPosition));
        Assert.Equal(Stage.BackdropWidth, stands.SizeDelta.X);
        Assert.Equal(["Base", "Layer0", "Layer1"], motion.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal("battle_layer_1", motion.Transform.GetChild(2).GameObject.GetComponent<RawImage>()!.Texture!.Name);
        // The animator needs a frame before its current state can be read.
        Host.Step(1);
        Assert.Equal(("idle", "idle"), (layer.Bg.ClipName, Playing(motion)));

        data.Wave.Data.WaveCount = 5;
        // Half a second after the wave changed the next check has not come, so the old clip stays;
        // after 1.1 s in total one has run and the clip follows.
        Host.StepSeconds(0.5);
        Assert.Equal("idle", layer.Bg.ClipName);
        Host.StepSeconds(0.6);
        Assert.Equal(("rage", "rage"), (layer.Bg.ClipName, Playing(motion)));

        // An override takes effect on ClipName at once, without waiting for a check.
        layer.Bg.SetOverrideClip("hurry");
        Assert.Equal("hurry", layer.Bg.ClipName);
        data.Wave.Data.WaveCount = 1;
        // Long enough for two checks, which must not replace the override although the wave now
        // asks for "idle".
        Host.StepSeconds(2);
        layer.Bg.SetOverrideClip("");
        layer.Bg.SetOverrideClip(null);
        Host.Step(2);
        Assert.Equal(("hurry", "hurry"), (layer.Bg.ClipName, Playing(motion)));

        // "RESET" lifts the override, while null above did not. ClipName returns to the troop's
        // state in the same call, and the wave count of 1 makes that "idle".
        layer.Bg.SetOverrideClip("RESET");
        Assert.Null(layer.Bg.OverrideClipName);
        Assert.Equal("idle", layer.Bg.ClipName);
        Host.Step(2);
        Assert.Equal("idle", Playing(motion));

        // Stopping disables the animator and leaves the background object in place.
        layer.Bg.StopBgEffectAnimation();
        Assert.False(motion.Enabled);
        Assert.False(Log.Contains(LogLevel.Error, ""), "an animated background is made without errors");
    }

    [Fact]
    public void An_enemy_action_naming_a_background_clip_sends_it_as_it_starts_its_motion()
    {
        // Plays a real quest instead of a built layer: the clip name has to travel from the
        // enemy's behaviour to a cue in the sink.
        var (_, session) = BattleFixtures.Load(Host.Engine.Content, "quest101");
        foreach (var wave in session.quest!.quest_waves!)
            foreach (var enemy in wave.enemies!)
            {
                // They stand long enough to attack.
                enemy.hp = enemy.max_hp = 1_000_000_000;
                // Written to each behaviour of each enemy, so it does not matter which action is
                // chosen first.
                foreach (var behaviour in enemy.enemy_behaviors!) behaviour.animation_clip_name = "rage";
            }
        var sink = new RecordingSink();
        var runner = new BattleRunner();
        runner.Start(session, 3, sink);
        // Ends at the first background cue, or after 60 × 90 = 5400 frames if none comes; the
        // assertion on the list then fails.
        for (var frame = 0; frame < 60 * 90 && !sink.Cues.Exists(c => c.Kind == BattleCueKind.BackgroundClip); frame++)
        {
            // The runner takes its turn before the host's frame, in this order on each pass.
            runner.BeforeFrame();
            Host.Step(1);
        }
        var clips = sink.Cues.Where(c => c.Kind == BattleCueKind.BackgroundClip).ToList();
        Assert.NotEmpty(clips);
        Assert.All(clips, c => Assert.Equal("rage", c.Text));
        // The runner stops first, one frame passes, and then End clears the static battle state
        // that other tests share.
        runner.Stop();
        Host.Step(1);
        BattleManager.End();
    }

    [Fact]
    public void The_secret_filter_goes_on_battle_pictures_only_also_on_a_background_made_later()
    {
        var mask = Texture("fillter_wave_ex");
        _bundles.Bundles[BattleAsset.BattleBundle] = new() { ["fillter_wave_ex"] = mask };
        // The mask is taken from the cache, so the battle bundle must be loaded before the filter
        // is switched on.
        Load(_asset.LoadBattleParts());
        var layer = MakeLayer();
        Bundle(1, animated: false);
        Bundle(2, animated: true);
        // A picture in the same parent whose texture is not a battle picture. It is added first,
        // so the background made by SetBG becomes child 1.
        var other = Make<RawImage>("Sky", layer.Current);
        other.Texture = Texture("sky");

        layer.Bg.SetBG(1);
        layer.Bg.SetSecretFilter(true);
        Assert.Same(mask, layer.Filter.GetTexture(CanvasBG.MaskProperty));
        Assert.Equal(CanvasBG.SecretTint, layer.Filter.Color);
        Assert.Same(layer.Filter, layer.Current.GetChild(1).GameObject.GetComponent<RawImage>()!.Material);
        Assert.Null(other.Material);

        // The filter is still on, so the pictures of the new background must get it as they are
        // made.
        layer.Bg.ChangeBG(2);
        // Held in a variable because the next change replaces the layer's animator, while the
        // pictures of this one are checked again at the end.
        var made = layer.Bg.BgAnimator!.Transform;
        Assert.All(made.Children, c => Assert.Same(layer.Filter, c.GameObject.GetComponent<RawImage>()!.Material));

        // Off: what has the filter keeps it, and a new background is made without it.
        layer.Bg.SetSecretFilter(false);
        Bundle(3, animated: false);
        layer.Bg.ChangeBG(3);
        // Switching the filter off affects what is made afterwards; it does not strip the material
        // from existing pictures.
        Assert.Null(layer.Current.GetChild(0).GameObject.GetComponent<RawImage>()!.Material);
        Assert.All(made.Children, c => Assert.Same(layer.Filter, c.GameObject.GetComponent<RawImage>()!.Material));
        Assert.True(Log.Contains(LogLevel.Debug, "SetSecretMaterial Current"));
    }

    [Fact]
    public void The_finish_brings_the_rank_girls_in_and_lets_the_result_go_on_only_at_its_end()
    {
        var layer = MakeLayer();
        var picture = Texture("girl");
        layer.Bg.Girls.Item(0).SetImage(picture);
        // A null picture disables the girl's image, so a rank without a girl draws nothing.
        layer.Bg.Girls.Item(2).SetImage(null);
        Assert.True(layer.Girls[0].Image.Enabled);
        Assert.False(layer.Girls[2].Image.Enabled);
        // Taken before the finish starts, as the base for measuring how far the girl rises.
        var rest = layer.Girls[0].Image.RectTransform.LocalPosition.Y;

        layer.Bg.PlayFinish();
        Host.StepSeconds(0.4);
        // IsNext is what lets the result go on: still false at 0.4 s, true at 1.8 s, by which time
        // the finish has ended.
        Assert.False(layer.Bg.IsNext);
        Host.StepSeconds(1.4);
        Assert.True(layer.Bg.IsNext);
        Host.StepSeconds(1.5);
        var risen = layer.Girls[0].Image.RectTransform.LocalPosition.Y - rest;
        Assert.InRange(risen, 5, 20);

        // Starting the finish again takes IsNext back at once, without a frame in between.
        layer.Bg.PlayFinish();
        Assert.False(layer.Bg.IsNext);
        layer.Bg.Girls.Clear();
        Assert.All(layer.Girls, g => Assert.False(g.Image.Enabled));
    }

    private (ScrollBackground Strip, RectTransform Mover, RectTransform Second, Image[] Images) MakeStrip(float start)
    {
        var panel = Make<RectTransform>("ScrollBG", size: new Vector2(640, 456));
        var mover = Make<RectTransform>("Mover", panel, new Vector2(640, 456));
        var one = Make<Image>("Image1", mover, new Vector2(640, 456));
        var two = Make<Image>("Image2", mover, new Vector2(640, 456));
        // The copies stand side by side, one panel width of 640 apart, so one fills the space the
        // other leaves.
        two.RectTransform.AnchoredPosition = new Vector2(640, 0);
        // Inactive while the component is added and wired, since it places the mover from _total
        // when it starts.
        panel.GameObject.SetActive(false);
        var strip = panel.GameObject.AddComponent<ScrollBackground>();
        Wire(strip, "_mover", mover);
        Wire(strip, "_image1", one.RectTransform);
        Wire(strip, "_image2", two.RectTransform);
        Wire(strip, "_images", new[] { one, two });
        Wire(strip, "_guardColor", new Color(0.5f, 0.8f, 1, 1));
        Wire(strip, "_imageSize", new Vector2(640, 456));
        Wire(strip, "_total", start);
        panel.GameObject.SetActive(true);
        return (strip, mover, two.RectTransform, [one, two]);
    }

    // Where the two copies stand on screen: the mover's place plus each copy's own.
    private static (float, float) Copies(RectTransform mover, RectTransform second) =>
        (mover.AnchoredPosition.X, mover.AnchoredPosition.X + second.AnchoredPosition.X);

    /// <summary>
    /// The strip moves 20 units a second. When it passes -640 it is set 1280, two widths, to the
    /// right, and the second copy changes to the left of the first. From -630 one second leads to
    /// -650, which becomes 630, with the second copy at 630 - 640 = -10. In 200 s it moves 4000;
    /// adding 1280 three times gives -160. In 170 s it moves 3400, which ends at 440 with the
    /// second copy at -200.
    /// </summary>
    [Theory]
    [InlineData(0, 1, -20, 620)]
    [InlineData(-630, 1, 630, -10)]
    [InlineData(0, 200, -160, 480)]
    [InlineData(0, 170, 440, -200)]
    public void The_strip_drifts_left_and_always_covers_the_panel_even_over_a_long_frame(float start, float seconds, float first, float second)
    {
        var (strip, mover, two, _) = MakeStrip(start);
        // Activation alone must put the mover at the wired total, before any step.
        Assert.Equal(start, mover.AnchoredPosition.X);
        strip.Step(seconds);
        var (a, b) = Copies(mover, two);
        Assert.Equal((first, second), (a, b));
        // One copy always covers the middle of the panel.
        Assert.True(Math.Min(Math.Abs(a), Math.Abs(b)) <= 320, $"copies at {a} and {b}");
        // Even 4000 units in one step must be folded back into this range, which a single
        // correction of 1280 could not do.
        Assert.InRange(strip.Total, -640, 640);
    }

    [Fact]
    public void The_strip_moves_with_battle_time_and_stands_while_paused()
    {
        var (_, mover, _, _) = MakeStrip(0);
        Host.StepSeconds(1);
        Assert.InRange(mover.AnchoredPosition.X, -21, -19);
        // A time scale of 0 holds the strip where the first second left it, around -20.
        Time.TimeScale = 0;
        Host.StepSeconds(1);
        Assert.InRange(mover.AnchoredPosition.X, -21, -19);
    }

    /// <summary>
    /// The two pictures differ in width, 215 against 307, and neither matches the label's starting
    /// size of 360 × 60. A label that kept its size or took the wrong picture's is therefore
    /// noticed.
    /// </summary>
    private static readonly Sprite GuardPicture = new(new Texture2D(215, 76) { Name = "guard_label" }, new Rect(0, 0, 215, 76), new Vector2(0.5f, 0.5f)) { Name = "guard_label" };
    private static readonly Sprite RefusedPicture = new(new Texture2D(307, 76) { Name = "guard_refused" }, new Rect(0, 0, 307, 76), new Vector2(0.5f, 0.5f)) { Name = "guard_refused" };

    private (GuardArea Guard, GuardAttention Label) MakeGuard(ScrollBackground strip)
    {
        var image = Make<Image>("Label", size: new Vector2(360, 60));
        // The label is left inactive and so starts hidden; the guard area is activated once its
        // own fields are wired.
        image.GameObject.SetActive(false);
        var label = image.GameObject.AddComponent<GuardAttention>();
        Wire(label, "_attention", image);
        Wire(label, "_guard", GuardPicture);
        Wire(label, "_berserk", RefusedPicture);
        var area = Make<Image>("Area");
        area.GameObject.SetActive(false);
        var guard = area.GameObject.AddComponent<GuardArea>();
        Wire(guard, "_label", label);
        Wire(guard, "_area", area);
        Wire(guard, "_scrollBG", strip);
        area.GameObject.SetActive(true);
        return (guard, label);
    }

    [Fact]
    public void Guarding_tints_the_strip_and_a_refused_guard_does_too_until_release_or_lock()
    {
        var (strip, _, _, images) = MakeStrip(0);
        var (guard, _) = MakeGuard(strip);
        var data = BattleFixture.Build();
        data.Scene.IsFight = true;
        // The same colour that MakeStrip wires as _guardColor; the two must be changed together.
        var tint = new Color(0.5f, 0.8f, 1, 1);

        guard.GuardEnable(true);
        Assert.All(images, i => Assert.Equal(tint, i.Color));
        guard.GuardEnable(false);
        Assert.All(images, i => Assert.Equal(ScrollBackground.Idle, i.Color));

        // With the main weapon at 0 health the guard is refused: IsGuard stays false, yet the
        // strip is tinted as for a real guard.
        data.Players.MainPlayer!.Data.Weapon.Data.Hp = 0;
        guard.GuardEnable(true);
        Assert.False(guard.IsGuard);
        Assert.All(images, i => Assert.Equal(tint, i.Color));
        // The lock clears the tint although the guard was not released first.
        guard.GuardLock(true);
        Assert.All(images, i => Assert.Equal(ScrollBackground.Idle, i.Color));
    }

    // Each step of the guard's states, then what the label shows: hidden, or its picture at that picture's own size.
    [Fact]
    public void The_guard_label_shows_the_guard_or_the_refused_picture_at_its_own_size_and_hides_on_release_and_lock()
    {
        var (strip, _, _, _) = MakeStrip(0);
        var (guard, label) = MakeGuard(strip);
        var data = BattleFixture.Build();
        data.Scene.IsFight = true;
        var weapon = data.Players.MainPlayer!.Data.Weapon.Data;
        // Kept so that a later step can mend the weapon.
        var hp = weapon.Hp;
        (string Step, Action Do, Sprite? Shown)[] steps =
        [
            ("held", () => guard.GuardEnable(true), GuardPicture),
            ("released", () => guard.GuardEnable(false), null),
            ("held with a broken weapon", () => { weapon.Hp = 0; guard.GuardEnable(true); }, RefusedPicture),
            ("locked", () => guard.GuardLock(true), null),
            ("held while locked", () => { weapon.Hp = hp; guard.GuardEnable(true); }, null),
            ("unlocked and held", () => { guard.GuardLock(false); guard.GuardEnable(true); }, GuardPicture),
        ];
        // The steps run on one guard and build on each other, so their order matters. The weapon
        // is mended before "held while locked", which leaves the lock as the sole reason for the
        // hidden label.
        foreach (var (step, action, shown) in steps)
        {
            action();
            // The "is not null" test binds tighter than ==, so this compares "a picture is
            // expected" with "the label is shown". The step's name is the failure message.
            Assert.True(shown is not null == label.IsShown, step);
            if (shown is null) continue;
            Assert.Same(shown, label.Attention.Sprite);
            Assert.Equal(shown.Rect.Size, label.Attention.RectTransform.SizeDelta);
            // IsBerserk must be true for the refused picture and false for the guard picture.
            Assert.Equal(shown == RefusedPicture, label.IsBerserk);
        }
    }
}
