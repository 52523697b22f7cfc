/*
 * Instantiates a rank widget from its prefab inside a battle result scene and steps the host
 * through its animation, comparing alpha, scale and playing flags with the widget's own timing
 * constants. Make prepares scene and widget for both tests, and Rose supplies the growth record
 * that sets the hearts going.
 */
using BattleEngine.UI;
using Game.Tests.Shell;
using Platform;
using Platform.Hosting;

namespace Game.Tests.Battle;

/// <summary>The affection rank widgets as authored: the rising rank's timings and the rank with its hearts.</summary>
public sealed class MemoryRankTests : ShellTest
{
    private T Make<T>(string prefab) where T : Behaviour
    {
        // The scene comes first because BattleResult.Current is the parent of the copy. The host
        // steps once after the build and once after parenting, so both have run a frame before a
        // test touches the widget.
        var scene = Host.Engine.Scenes.CreateScene("MemoryFixture");
        SceneBuilder.Build(SceneDocument.Parse(BattleResultViewTests.Scene, "scenes/MemoryFixture.json"), scene, null, Host.Engine.Content);
        Host.Step(1);
        var copy = EngineObject.Instantiate(Host.Engine.Content.Load<GameObject>($"prefabs/{prefab}.json")!);
        copy.Transform.SetParent(BattleResult.Current!.Transform, worldPositionStays: false);
        Host.Step(1);
        return copy.GetComponent<T>()!;
    }

    private static global::Model.AffectionGrowth Rose => new() { affection_up = true, is_small_growth = true };

    [Fact]
    public void The_rising_rank_fades_in_then_hearts_play_and_the_upper_rank_swells_off_until_it_is_done()
    {
        var up = Make<DirectionMemoryUp>(DirectionMemoryUp.PrefabName);
        Assert.Equal(0, up.Alpha);
        up.PlayDirection(Rose);
        Assert.True(up.IsPlaying);
        Assert.Equal((Vorel.UI.MemoryIcon.RankType.Rank2, Vorel.UI.MemoryIcon.RankType.Rank2), (up.Icon.Rank, up.Icon2.Rank));
        Assert.Equal(0, up.Icon2.Alpha);
        Assert.NotNull(up.Icon.Icon!.Sprite);

        Host.StepSeconds(DirectionMemoryUp.FadeInSeconds / 2);
        // A wide range at half time checks that the fade is under way without fixing its easing.
        Assert.InRange(up.Alpha, 0.2f, 0.8f);
        Assert.False(up.Effect.IsPlaying);
        Host.StepSeconds(DirectionMemoryUp.FadeInSeconds / 2 + 0.05f);
        Assert.Equal(1, up.Alpha);
        Assert.True(up.Effect.IsPlaying, "the hearts play once the panel is in");
        // The upper rank stays hidden through the delay, then shows at once and swells as it fades.
        Host.StepSeconds(DirectionMemoryUp.RiseDelay - 0.1f);
        Assert.Equal((0f, 1f), (up.Icon2.Alpha, up.Icon2.Scale));
        Host.StepSeconds(0.1f + DirectionMemoryUp.RiseSeconds / 2);
        Assert.InRange(up.Icon2.Alpha, 0.05f, 0.6f);
        Assert.InRange(up.Icon2.Scale, 1.2f, 1.5f);
        Assert.True(up.IsPlaying);
        Host.StepSeconds(DirectionMemoryUp.RiseSeconds / 2 + 0.05f);
        Assert.False(up.IsPlaying);
        // The swollen scale is kept at the end; the icon disappears through its alpha alone.
        Assert.Equal((0f, DirectionMemoryUp.RiseScale), (up.Icon2.Alpha, up.Icon2.Scale));

        up.Hide();
        Host.StepSeconds(DirectionMemoryUp.HideSeconds + 0.05f);
        Assert.Equal(0, up.Alpha);
    }

    [Fact]
    public void The_rank_shows_one_of_the_first_five_and_its_hearts_play_only_for_a_record()
    {
        var level = Make<MemoryLevel>(MemoryLevel.PrefabName);
        level.Setup(null);
        Assert.InRange(level.Rank, 1, 5);
        // Rank counts from 1 and the icon's enum from 0, so rank 3 shows enum value 2.
        Assert.Equal(level.Rank - 1, (int)level.Icon.Rank);
        // Without a record the animation still plays, but the hearts stay off.
        Assert.True(level.PlayMemoryAnim().IsPlaying);
        Assert.False(level.Effect.IsPlaying);

        level.Setup(Rose);
        level.PlayMemoryAnim();
        Host.Step(2);
        Assert.True(level.Effect.IsPlaying);
    }
}
