/*
 * Opens the quest_defeat battle, brings in the result and defeat layouts through BattleManager and
 * checks that the gauge, the drive button and both sides' labels are no longer active.
 */
using BattleEngine;
using Platform;

namespace EndToEnd.Tests;

/// <summary>What of the fight stands under the results once the result or defeat layout comes in.</summary>
public sealed class ResultLayoutTests(ServerFixture fixture) : FixtureBattleTest(fixture)
{
    [Fact]
    public void The_result_layout_hides_the_drive_gauge_and_the_labels_still_popping_over_the_field()
    {
        var screen = Open("quest_defeat");
        var view = screen.View;
        view.Attention("PyrelLvUp", System.Numerics.Vector2.Zero, enemy: false);
        view.Attention("MezCancel", System.Numerics.Vector2.Zero, enemy: true);
        // Two live labels and an active gauge are confirmed first, so the checks below cannot pass
        // merely because nothing was up.
        Assert.Equal(2, view.AttentionsShown.Count());
        Assert.True(view.Pyrel.GameObject.ActiveInHierarchy);

        BattleManager.SetResultInActive();
        BattleManager.SetDefeatActive();
        // ActiveInHierarchy is false as well when only a parent is inactive.
        Assert.False(view.Pyrel.GameObject.ActiveInHierarchy, "the drive gauge under the results");
        Assert.False(view.Drive.GameObject.ActiveInHierarchy, "the drive button under the results");
        Assert.False(view.Root.PlayerAttention.GameObject.ActiveInHierarchy, "the party's labels under the results");
        Assert.False(view.Root.EnemyAttention.GameObject.ActiveInHierarchy, "the enemies' labels under the results");
    }
}
