/*
 * Steps BattleAsset's load routines to their end, once the asset version list is in, and dresses
 * an EnemyBone from the atlases they leave behind. Loading weapon 2 twice lets its use counts be
 * followed down through one release and the final sweep.
 */
using System.Collections;
using BattleEngine;
using Platform;
using Platform.Bones;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The battle's counted pictures through the keyed loaders against the built-in asset host, dressing an enemy figure.</summary>
public sealed class BattlePictureTests(ServerFixture fixture) : ApiTest(fixture)
{
    /// <summary>
    /// The condition itself advances the routine, one MoveNext per check; yielded values are
    /// ignored, so a nested enumerator would not be stepped.
    /// </summary>
    private void Run(IEnumerator routine, string what) => RunUntil(() => !routine.MoveNext(), what);

    [Fact]
    public void An_enemy_girls_atlases_dress_the_npc_figure_and_the_end_sweep_gives_every_use_back()
    {
        AssetController.VersionUpdate();
        RunUntil(() => !AssetController.UpdateLock(), "the version list");
        var asset = new BattleAsset(AssetControllerBundles.Instance);
        Run(asset.LoadEnemyNPC(2), "the NPC atlas");
        Run(asset.LoadEnemyWeapon(2, 2), "the enemy girl");
        Run(asset.LoadEnemyWeapon(2, 2), "the enemy girl again");
        Assert.Equal("weapon_2", asset.WeaponAtlas(2)?.Name);
        Assert.NotNull(asset.WeaponStandLL(2)?.texture);
        Assert.NotNull(asset.EnemyNPC(2));
        // A picture the host does not have ends its load empty instead of waiting.
        Run(asset.LoadEnemyMotion(987654), "a missing motion");
        Assert.Null(asset.EnemyMotion(987654));

        var doc = BoneFigure.LoadFigure(Host.Engine.Content, "battles/figures/enemy_npc.json")!;
        var bone = new GameObject("Enemy").AddComponent<EnemyBone>();
        bone.Setup(doc, asset.EnemyNPC(2), asset.WeaponAtlas(2), null);
        Assert.Contains(bone.Animation!.Atlases, a => a.Name == "weapon_2");

        // Two loads give (2, 2); releasing one stand lowers only the first count, to (1, 2).
        Assert.Equal((2, 2), asset.WeaponUses(2, 2));
        Run(asset.UnloadEnemyWeaponStand(2), "a stand released");
        Assert.Equal((1, 2), asset.WeaponUses(2, 2));
        // One sweep clears the uneven (1, 2) and drops the NPC atlas too.
        Run(asset.Unload(), "the end sweep");
        Assert.Equal((0, 0), asset.WeaponUses(2, 2));
        Assert.Null(asset.EnemyNPC(2));
    }
}
