/*
 * Plays the change from battle layout to result layout and checks the panels at chosen frames
 * along the way. Hud builds the panels and hands the party to UseParty, which puts it inside a
 * clipping frame. Play moves the parts one group after another with the clip on, while PlayGuild
 * drops the whole control panel. Both return a sequence that moves forward as the host is stepped.
 */
using System.Numerics;
using BattleEngine.UI;
using Game.Tests.CoreUi;
using Platform;
using Platform.UI;

namespace Game.Tests.Battle;

/// <summary>The switch from the battle's layout to the result's, on a small HUD of the parts it moves.</summary>
public sealed class SwitchResultTests : WidgetTest
{
    private RectTransform Part(string name, RectTransform parent, Vector2 pos, Vector2 size)
    {
        var part = Make<RectTransform>(name, parent, size);
        part.AnchoredPosition = pos;
        return part;
    }

    /// <summary>
    /// Party, enemy, pyrel and buffs are children of the control panel and move along with it; the
    /// header and shade hang on the canvas. UseParty comes last because it reparents the party.
    /// </summary>
    private (SwitchResult Switch, RectTransform Control, RectTransform Party, RectTransform Header, RectTransform Enemy, RectTransform Pyrel) Hud()
    {
        var control = Part("Control", Canvas, new Vector2(0, -340), new Vector2(640, 456));
        var party = Part("Party", control, new Vector2(0, 30), new Vector2(620, 170));
        var header = Part("Header", Canvas, new Vector2(0, 538), new Vector2(640, 60));
        var enemy = Part("EnemyHP", control, new Vector2(0, 190), new Vector2(620, 70));
        var pyrel = Part("Pyrel", control, new Vector2(-90, -90), new Vector2(420, 40));
        var buffs = Part("Buffs", control, new Vector2(0, 135), new Vector2(620, 36));
        var shade = Make<Image>("Shade", Canvas, new Vector2(640, 1136));
        var view = new SwitchResult
        {
            HeaderBase = header, EnemyHp = enemy, EnemyHpGroup = enemy.GameObject.AddComponent<CanvasGroup>(), PyrelBase = pyrel,
            ControlField = control, BuffStatus = buffs.GameObject.AddComponent<CanvasGroup>(), Curtain = shade, CurtainAlpha = 0.6f,
        };
        view.UseParty(party);
        return (view, control, party, header, enemy, pyrel);
    }

    [Fact]
    public void The_result_switch_slides_the_party_out_of_its_clip_then_the_enemy_panel_and_ends_with_the_clip_off()
    {
        var (view, _, party, header, enemy, pyrel) = Hud();
        // The party keeps its place on screen inside a frame of its own size, unclipped until the switch plays.
        var frame = party.Parent!.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0, 30), frame.AnchoredPosition);
        Assert.Equal(new Vector2(620, 170), frame.SizeDelta);
        Assert.Equal(Vector2.Zero, party.AnchoredPosition);
        Assert.False(view.PartyMask);
        // A second call with the same party must keep the existing frame, not nest another one
        // inside it.
        view.UseParty(party);
        Assert.Same(frame, party.Parent!.GetComponent<RectTransform>());

        var sequence = view.Play();
        Host.Step(20);
        Assert.True(view.PartyMask);
        // The ranges lie strictly between start and end, so they prove the slide is under way: the
        // party goes from 0 to 121.
        Assert.InRange(party.AnchoredPosition.Y, 1f, 120f);
        Assert.InRange(header.AnchoredPosition.Y, 538.5f, 587.5f);
        // The enemy panel waits for the others before it leaves to the right.
        Assert.Equal(new Vector2(0, 190), enemy.AnchoredPosition);
        // 50 frames in: the first group has finished and is switched off, with pyrel moved 80 left
        // from -90 to -170, while the enemy panel is still on its way to 650.
        Host.Step(30);
        Assert.False(party.GameObject.ActiveSelf);
        Assert.False(header.GameObject.ActiveSelf);
        Assert.False(pyrel.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(-170, -90), pyrel.AnchoredPosition);
        Assert.InRange(enemy.AnchoredPosition.X, 1f, 649f);
        Host.Step(25);
        Assert.True(sequence.IsComplete);
        Assert.False(view.PartyMask);
        Assert.Equal(new Vector2(0, 121), party.AnchoredPosition);
        Assert.Equal(new Vector2(650, 190), enemy.AnchoredPosition);
        // Unlike the party and header, the enemy panel stays active and is hidden by its group's
        // alpha alone.
        Assert.True(enemy.GameObject.ActiveSelf);
        Assert.Equal(0f, view.EnemyHpGroup!.Alpha, 3);
        Assert.Equal(0f, view.BuffStatus!.Alpha, 3);
        Assert.Equal(0.6f, view.Curtain!.Color.A, 3);
    }

    [Fact]
    public void The_guild_switch_drops_the_control_panel_in_half_a_second_and_leaves_the_clip_alone()
    {
        var (view, control, party, header, _, _) = Hud();
        var sequence = view.PlayGuild();
        Host.Step(32);
        Assert.True(sequence.IsComplete);
        // A drop of 450 from the panel's start at -340.
        Assert.Equal(new Vector2(0, -790), control.AnchoredPosition);
        Assert.False(control.GameObject.ActiveSelf);
        Assert.False(header.GameObject.ActiveSelf);
        Assert.False(view.PartyMask);
        // The party's place inside its frame is untouched, because it leaves the screen with its
        // parent.
        Assert.Equal(Vector2.Zero, party.AnchoredPosition);
    }
}
