using System.Numerics;
using BattleEngine;
using BattleEngine.UI;
using Game.Tests.CoreUi;
using Platform;
using Platform.Bones;
using Platform.UI;

namespace Game.Tests.Battle;

/// <summary>
/// A member's attack motions play at her weapon's own speed of each motion, times her motion-speed factor: the clips on
/// her figure, and how long the rules hold the attack, on the stage's figure and the headless one alike.
/// </summary>
public sealed class AttackSpeedTests : WidgetTest, IDisposable
{
    private readonly RecordingSink _sink = new();

    void IDisposable.Dispose()
    {
        BattleManager.End();
        Dispose();
    }

    private Player Member(float speed1, float speed2, float speed3)
    {
        var data = BattleDataSetup.Setup(BattleFixture.Session(), 1, _sink);
        data.Wave.StrikeTroop?.Make();
        BattleFixture.BindStates(data);
        data.Scene.IsFight = true;
        var main = data.Players.List[0];
        var weapon = main.Data.Weapon.Data;
        (weapon.MotionSpeed1, weapon.MotionSpeed2, weapon.MotionSpeed3) = (speed1, speed2, speed3);
        return main;
    }

    // Frames of 1/60 s until the attack no longer plays.
    private static int FramesPlayed(IPlayerFighter fighter, int number)
    {
        fighter.PlayAttack(number, false);
        var frames = 0;
        while (fighter.IsPlayingAttack(number) && frames < 600)
        {
            BattleFrame.Step(1 / 60f);
            frames++;
        }
        return frames;
    }

    [Theory]
    // speeds of attacks 1 to 3, the boost, the attack played, the seconds it lasts (the headless figure's 0.4 s at 1)
    [InlineData(1f, 2f, 0.5f, 1f, 1, 0.4f)]
    [InlineData(1f, 2f, 0.5f, 1f, 2, 0.2f)]
    [InlineData(1f, 2f, 0.5f, 1f, 3, 0.8f)]
    [InlineData(1f, 2f, 0.5f, 2f, 3, 0.4f)]
    // A master record without a second or third speed (0) plays those motions as made.
    [InlineData(0.8f, 0f, 0f, 1f, 1, 0.5f)]
    [InlineData(0.8f, 0f, 0f, 1f, 3, 0.4f)]
    public void A_headless_attack_lasts_its_time_at_the_weapons_speed_of_that_motion(float s1, float s2, float s3, float boost, int number, float seconds)
    {
        var member = Member(s1, s2, s3);
        var fighter = new HeadlessFighter(member, attackSeconds: 0.4f);
        fighter.BoostAttackSpeed(boost);
        Assert.InRange(FramesPlayed(fighter, number), (int)MathF.Round(seconds * 60) - 1, (int)MathF.Round(seconds * 60) + 1);
    }

    [Fact]
    public void The_stage_figure_takes_her_weapons_speeds_and_her_boost_multiplies_them()
    {
        var member = Member(1f, 1.2f, 1.4f);
        var spot = Make<RectTransform>("Fighter0", size: new Vector2(160, 240));
        var fighter = new Fighter(member, spot);
        Assert.Equal([1f, 1.2f, 1.4f], [fighter.AttackSpeed(1), fighter.AttackSpeed(2), fighter.AttackSpeed(3)]);
        // Each attack is held for the figure's time at its clip's speed.
        var frames = FramesPlayed(fighter, 3);
        Assert.InRange(frames, (int)(Fighter.AttackSeconds / 1.4f * 60) - 1, (int)(Fighter.AttackSeconds / 1.4f * 60) + 1);
        fighter.BoostAttackSpeed(1.5f);
        Assert.Equal(1.5f * 1.2f, fighter.AttackSpeed(2), 4);
        Assert.True(FramesPlayed(fighter, 2) < FramesPlayed(fighter, 1), "the faster second motion ends first");
        // Base speeds set after a boost stand unboosted; the same boost again changes nothing.
        fighter.SetAttackSpeed(2f, 2f, 2f);
        fighter.BoostAttackSpeed(1.5f);
        Assert.Equal(2f, fighter.AttackSpeed(1), 4);
        fighter.BoostAttackSpeed(1f);
        Assert.Equal(2f, fighter.AttackSpeed(3), 4);
    }

    [Fact]
    public void A_figures_clips_play_at_the_speeds_set_before_and_after_its_bones_are_built()
    {
        var template = BoneFigure.LoadFigure(ContentLoader.FromRepository(), "bones/fighter.json")!;
        var spot = Make<RectTransform>("Preview", size: new Vector2(160, 240));
        var fighter = Fighter.Preview(spot, template, null, null, null);
        fighter.SetAttackSpeed(1.1f, 0f, 1.3f);
        fighter.BoostAttackSpeed(2f);
        var bones = fighter.Bone!.Animation!;
        Assert.Equal([2.2f, 2f, 2.6f], [bones.GetState("attack1")!.Speed, bones.GetState("attack2")!.Speed, bones.GetState("attack3")!.Speed]);
        // A member's figure built once her pictures have loaded takes the speeds she was given while it loaded.
        var member = Member(0.5f, 1f, 1f);
        var late = new Fighter(member, Make<RectTransform>("Fighter1", size: new Vector2(160, 240)));
        late.BoostAttackSpeed(2f);
        late.Build(template, null, null, null);
        Assert.Equal(1f, late.Bone!.Animation!.GetState("attack1")!.Speed, 4);
    }
}
