/*
 * Follows reward drops from spawn to counter on a small layout built by hand: a ground, a counter
 * and one ruby template. The constructor runs before each test and binds the template's list to
 * the spawner, which then takes its drops from it. Tests spawn through the spawner, step the host
 * frame by frame and watch the callback count, the drop's position and its animator state. The
 * landing range is checked separately as a plain calculation.
 */
using System.Numerics;
using BattleEngine.UI;
using Game.Tests.CoreUi;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Battle;

/// <summary>The drops' flight: land within reach, shine, home in on the counter, call back once.</summary>
public sealed class DropTests : WidgetTest
{
    private readonly DropSpawner _spawner;
    private readonly RectTransform _ground, _counter;

    public DropTests()
    {
        var layer = Make<CanvasGroup>("Drops", size: new Vector2(640, 960));
        _ground = Make<RectTransform>("Ground", (RectTransform)layer.Transform, new Vector2(600, 700));
        // A pivot at the bottom centre puts local y = 0 on the ground line, which the flight test
        // relies on when it looks for a landed drop.
        _ground.Pivot = new Vector2(0.5f, 0);
        _counter = Make<RectTransform>("Counter", (RectTransform)layer.Transform, new Vector2(30, 30));
        _counter.AnchoredPosition = new Vector2(-40, 400);
        var template = Make<Image>("Ruby", _ground, new Vector2(40, 40));
        var animator = template.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Load(Engine.Current.Content, "BattleDrop");
        Make<Image>("Shine", (RectTransform)template.Transform, new Vector2(60, 60));
        var drop = template.GameObject.AddComponent<DropItem>();
        drop.Bind(animator, template);
        // The template waits inactive in the list and is itself the first drop to fly.
        drop.SetActive(false);
        _spawner = layer.GameObject.AddComponent<DropSpawner>();
        var rubies = new DropSpawner.Item { list = [drop], parent = _ground, absorber = _counter, absorbSpeed = 900 };
        _spawner.Bind(layer, rubies, new DropSpawner.Item());
    }

    [Theory]
    [InlineData(0, 300, -300, 300)]
    [InlineData(250, 300, -50, 300)]
    [InlineData(40, 0, 40, 40)]
    public void A_drop_lands_no_farther_sideways_than_its_height_and_inside_the_layer(float x, float y, float low, float high)
    {
        var rect = new Rect(-300, 0, 600, 700);
        var start = new Vector3(x, y, 0);
        // The last argument runs from 0 to 1 across the allowed range, which is x ± y cut to the
        // rect. From (250, 300) that is -50 to 550, cut to 300; at height 0 the drop stays at x =
        // 40.
        Assert.Equal(low, DropItem.LandingX(start, rect, 0));
        Assert.Equal(high, DropItem.LandingX(start, rect, 1));
    }

    [Fact]
    public void A_drop_falls_shines_flies_to_its_counter_and_calls_back_once_then_is_idle()
    {
        var credited = 0;
        _spawner.SpawnRuby(_ground.TransformPoint(new Vector3(0, 200, 0)), 1, () => credited++);
        Assert.Equal(1, _spawner.Count);
        var drop = _spawner.Rubies.list[0];
        var shone = false;
        var landed = false;
        for (var i = 0; i < 600 && credited == 0; i++)
        {
            Host.Step(1);
            shone |= drop.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Shine");
            // Being near the ground counts only once the shine has been seen. Both flags latch,
            // because the drop moves on before the loop ends.
            landed |= shone && MathF.Abs(drop.Transform.LocalPosition.Y) < 1;
        }
        Assert.True(shone, "the drop shines once it has landed");
        Assert.True(landed, "it shines on the ground line");
        Assert.Equal(1, credited);
        // Two more frames would expose a second callback from a flight that did not stop.
        Host.Step(2);
        Assert.Equal(1, credited);
        Assert.Equal(0, _spawner.Count);
        Assert.False(drop.IsActive);
        Assert.False(drop.GameObject.ActiveSelf);
    }

    [Fact]
    public void Drops_in_flight_each_take_a_drop_of_their_own_and_a_busy_drop_refuses_a_second_flight_calling_back_at_once()
    {
        var credited = 0;
        // No frame passes between the spawns, so all three are in flight together and the list
        // must grow from one drop to three.
        for (var i = 0; i < 3; i++) _spawner.SpawnRuby(_ground.TransformPoint(new Vector3(0, 100, 0)), 1, () => credited++);
        Assert.Equal(3, _spawner.Rubies.list.Count);
        Assert.Equal(3, _spawner.Count);
        var refused = false;
        // A refusal returns false and still runs the callback before returning, so whoever waits
        // for it is not left hanging.
        Assert.False(_spawner.Rubies.list[0].SetTween(Vector3.Zero, 1, 900, new Rect(-300, 0, 600, 700), Vector3.Zero, () => refused = true));
        Assert.True(refused);
        // The refused call must not disturb the flight under way: all three drops still credit.
        for (var i = 0; i < 600 && credited < 3; i++) Host.Step(1);
        Assert.Equal(3, credited);
    }
}
