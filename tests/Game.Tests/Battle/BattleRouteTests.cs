/*
 * Checks the route map's layout and header digits on a real instance of the "BattleRoute" prefab,
 * placed under the canvas that the base class gives. Each widget test feeds a hand-made BattleWave
 * to Init, which builds the steps, lines and wave total. Where the current wave or secret route
 * matters, the test then changes the wave's data and calls Setup, which reads it again. The scroll
 * rule is tested on its own through RouteRoad.ScrollX.
 */
using BattleEngine;
using BattleEngine.UI;
using Game.Tests.CoreUi;
using Platform;
using Platform.UI;

namespace Game.Tests.Battle;

/// <summary>The route map's road and header, built from the authored prefab without a battle.</summary>
public sealed class BattleRouteTests : WidgetTest
{
    private readonly BattleRoute _route;

    public BattleRouteTests()
    {
        var template = Engine.Current.Content.LoadPrefab("BattleRoute")!;
        _route = EngineObject.Instantiate(template, Canvas).GetComponent<BattleRoute>()!;
    }

    /// <summary>
    /// The two empty lists leave the wave without troops; only the wave count and the turn's
    /// sequence matter to the map.
    /// </summary>
    private static BattleWave Wave(int waves, int sequence) =>
        new(new WaveData(waves), new Divergence { Sequence = sequence }, [], []);

    [Theory]
    [InlineData(2, 1, 100)]
    [InlineData(7, 1, 250)]
    [InlineData(7, 4, 450)]
    [InlineData(7, 6, 450)]
    [InlineData(0, 1, 0)]
    public void The_road_is_centred_when_short_and_follows_the_party_when_long(int lines, int cleared, float x) =>
        Assert.Equal(x, RouteRoad.ScrollX(lines, cleared));

    [Fact]
    public void One_wave_builds_one_step_no_line_and_puts_the_boss_on_it_without_an_attention_node()
    {
        _route.Init(Wave(1, 0));
        Assert.Single(_route.Road.Steps);
        Assert.Empty(_route.Road.Lines);
        Assert.Equal(System.Numerics.Vector2.Zero, _route.Road.Boss.RectTransform.AnchoredPosition);
        Assert.False(_route.Road.Attention.GameObject.ActiveSelf);
        // A hidden node's straight pass ends at once.
        Assert.False(_route.StraightRoute().MoveNext());
    }

    [Theory]
    [InlineData(9, -62, false)]
    [InlineData(10, -84, true)]
    [InlineData(99, -84, true)]
    public void The_slash_and_the_tens_digit_follow_the_number_of_waves(int waves, float slashX, bool tens)
    {
        // Nine and ten straddle the digit boundary: the second digit turns on and the slash moves
        // from -62 to -84 to make room.
        _route.Init(Wave(waves, 0));
        Assert.Equal(slashX, _route.Header.Slash.RectTransform.AnchoredPosition.X);
        Assert.Equal(tens, _route.Header.MaximumImages[1].Enabled);
        Assert.Equal(waves, _route.Road.Steps.Count);
        Assert.Equal(waves - 1, _route.Road.Lines.Count);
    }

    [Fact]
    public void Wave_nine_shows_one_digit_and_ten_two_and_a_turn_behind_the_party_is_not_shown()
    {
        var wave = Wave(12, 3);
        _route.Init(wave);
        // Digits are stored units first, so wave 9 reads [9, 0] and the next, 10, reads [0, 1].
        // Wave 9 also lies past the turn at 3, which keeps the attention node hidden.
        wave.Data.WaveCount = 9;
        _route.Setup();
        Assert.Equal([9, 0], _route.Header.Current);
        Assert.Equal([0, 1], _route.Header.Next);
        Assert.False(_route.Header.CurrentImages[1].Enabled);
        Assert.False(_route.Road.Attention.Animator.GetBool("IsShow"));
        // A battle resumed on the secret route shows the secret style at its first set-up, without a turn.
        var resumed = Wave(3, 1);
        _route.Init(resumed);
        resumed.Data.IsSecret = true;
        _route.Setup();
        Assert.True(_route.Header.IsSecret);
        Assert.True(_route.Road.Boss.Animator.GetBool("IsSecret"));
    }
}
