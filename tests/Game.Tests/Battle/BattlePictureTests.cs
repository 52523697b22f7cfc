/*
 * Drives picture loads by hand against NoBattleBundles and checks that they end at once, leaving
 * no atlas, no motion and zero use counts.
 */
using System.Collections;
using BattleEngine;
using Game.Tests.Shell;

namespace Game.Tests.Battle;

/// <summary>The battle's counted pictures when no keyed loaders stand behind its bundles.</summary>
public sealed class BattlePictureTests : ShellTest
{
    /// <summary>
    /// Returns the number of the MoveNext call that ended the routine, so 1 means it never yielded.
    /// Yielded values are ignored, and 600 steps without an end throw.
    /// </summary>
    private int Run(IEnumerator routine)
    {
        for (var steps = 1; steps <= 600; steps++)
        {
            if (!routine.MoveNext()) return steps;
            Host.Step();
        }
        throw new InvalidOperationException("the load did not finish");
    }

    [Fact]
    public void Without_keyed_loaders_every_picture_load_finishes_at_once_with_nothing()
    {
        var asset = new BattleAsset(NoBattleBundles.Instance);
        Assert.Equal(1, Run(asset.LoadEnemyWeapon(1001, 1001)));
        Assert.Equal(1, Run(asset.LoadEnemyMotion(7)));
        Assert.Null(asset.WeaponAtlas(1001));
        Assert.Null(asset.EnemyMotion(7));
        Assert.Equal((0, 0), asset.WeaponUses(1001, 1001));
    }
}
