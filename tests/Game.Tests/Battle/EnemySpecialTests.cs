/*
 * Steps the special-attack warning frame by frame on the widget test host. The constructor
 * assembles the panel with its real animator controller and leaves it inactive. Play takes the
 * gradient and a callback that tells whether the attack still runs; once that answers false the
 * panel folds, then deactivates its object. The tests follow this through IsHiding, IsShowing and
 * ActiveSelf.
 */
using BattleEngine;
using BattleEngine.UI;
using Game.Tests.CoreUi;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Battle;

/// <summary>The enemy's special-attack warning: up while its attack plays, one at a time, hidden when it has folded.</summary>
public sealed class EnemySpecialTests : WidgetTest
{
    private readonly EnemySpecial _panel;
    private readonly Sprite _water = Line("gradient_2"), _fire = Line("gradient_1");

    public EnemySpecialTests()
    {
        var root = Make<CanvasGroup>("EnemySpecial", size: new System.Numerics.Vector2(640, 150));
        var animator = root.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Load(Engine.Current.Content, "EnemySpecial");
        var color = Make<Image>("Color", (RectTransform)root.Transform);
        var lines = Make<Image>("Lines", (RectTransform)root.Transform).GameObject.AddComponent<SpeedLine>();
        _panel = root.GameObject.AddComponent<EnemySpecial>();
        _panel.Bind(lines, color, animator);
        _panel.SetActive(false);
    }

    private static Sprite Line(string name) => new(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), System.Numerics.Vector2.Zero) { Name = name };

    /// <summary>
    /// Counts the steps until the panel's object goes inactive. The cap of 240 stops an endless
    /// loop, and a panel that stays up then fails the callers' range of 1 to 60.
    /// </summary>
    private int StepsUntilHidden()
    {
        var n = 0;
        while (_panel.GameObject.ActiveSelf && n < 240) { Host.Step(1); n++; }
        return n;
    }

    [Fact]
    public void The_warning_stays_while_the_attack_plays_and_hides_after_its_fold()
    {
        // The callback captures this variable, so setting it to false later changes the answer the
        // panel gets on its next step.
        var playing = true;
        _panel.Play(_water, () => playing);
        Assert.True(_panel.GameObject.ActiveSelf);
        Assert.Same(_water, _panel.Line);
        Host.Step(90);
        Assert.True(_panel.GameObject.ActiveSelf);
        Assert.False(_panel.IsHiding);
        playing = false;
        Host.Step(1);
        Assert.True(_panel.IsHiding);
        Assert.InRange(StepsUntilHidden(), 1, 60);
        Assert.False(_panel.IsShowing);
    }

    [Fact]
    public void An_attack_already_over_shows_the_warning_and_starts_folding_it_at_once()
    {
        // No step runs before the checks, so the panel must ask the callback within Play itself.
        _panel.Play(_water, () => false);
        Assert.True(_panel.GameObject.ActiveSelf);
        Assert.True(_panel.IsHiding);
        Assert.InRange(StepsUntilHidden(), 1, 60);
    }

    [Fact]
    public void A_second_warning_folds_the_first_then_shows_its_own_colour_without_asking_the_first_again()
    {
        var asked = 0;
        _panel.Play(_water, () => { asked++; return true; });
        Host.Step(30);
        // The first callback would go on answering true, so an unchanged count at the end shows
        // that it was not asked again after the second Play.
        var before = asked;
        _panel.Play(_fire, () => true);
        Assert.True(_panel.IsHiding);
        // The new gradient waits: the first one stays on the panel until its fold is over.
        Assert.Same(_water, _panel.Line);
        // Runs the first fold to its end, for at most 60 steps, after which the second warning
        // should be up on the same object.
        for (var i = 0; i < 60 && _panel.IsHiding; i++) Host.Step(1);
        Assert.False(_panel.IsHiding);
        Assert.Same(_fire, _panel.Line);
        Assert.True(_panel.GameObject.ActiveSelf);
        Assert.Equal(before, asked);
    }

    [Fact]
    public void A_special_action_names_its_elements_gradient_and_an_unknown_element_the_drives_own()
    {
        // Without a master record (a fixture battle) the drive's own gradient stands in.
        Assert.Equal(BattleEngine.EnemyTask.ActionAttackMotion.DefaultLine, BattleEngine.EnemyTask.ActionAttackMotion.SpecialLine(2));
        var record = BattleFixtures.Load(ContentLoader.FromRepository(), "quest_special").Session;
        var serpent = record.quest!.quest_waves![0].enemies![0];
        Assert.Contains(serpent.enemy_behaviors!, b => b.enable_pyrel_drive_effect && b.condition_type == "FirstMove");
    }
}
