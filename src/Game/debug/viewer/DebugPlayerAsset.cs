/*
 * Keeps what the debug viewers have loaded, in tables keyed by id, and closes it again. Each load
 * routine is stepped by its caller: it registers the id before its first yield, opens the bundle,
 * drains the asset load into a result holder and stores the typed value, or null. The getters give
 * null for an id still loading as well as for one that failed, so the caller waits for the routine
 * before reading. On close, UnloadMotion runs to its end first, then Clear drops the rest. The
 * enemy store opens its atlases through the fighter store's shared routine.
 */
using System.Collections;
using System.Globalization;
using AssetLoad;
using Platform;
using Platform.Animation;
using Platform.Bones;
using Vorel;

namespace DebugScene;

/// <summary>What the fighter viewer loaded, by id: motions, job and weapon atlases, and hit effects.</summary>
public sealed class DebugPlayerAsset
{
    /// <summary>
    /// Opening and closing both build the bundle name from this prefix and the id, so the two must
    /// agree.
    /// </summary>
    public const string NpcAtlasPrefix = "npc-atlas-";
    public const string WeaponAtlasPrefix = "weapon-atlas-";

    /// <summary>
    /// Holds the loaders, kept so they can be closed; a key here means the motion was requested,
    /// not that it has arrived.
    /// </summary>
    public readonly Dictionary<int, BoneMotion> playerMotionAssets = [];
    /// <summary>
    /// A null value means the load ended without a motion document; a missing key means it has not
    /// ended or was never asked for.
    /// </summary>
    public readonly Dictionary<int, BoneFigure.BoneFigureDocument?> playerMotionObject = [];
    public readonly Dictionary<int, BoneAtlas?> npcAtlases = [];
    public readonly Dictionary<int, BoneAtlas?> weaponAtlases = [];
    public readonly Dictionary<int, EffectAnimation> effectAssets = [];
    public readonly Dictionary<int, BattleEngine.BattleAsset.EffectAsset?> effectObjects = [];

    /// <summary>A bundle's atlas is named after it: "-atlas" dropped, each "-" an "_" ("npc-atlas-5" holds "npc_5").</summary>
    public static string AtlasName(string bundle) => bundle.Replace("-atlas", "", StringComparison.Ordinal).Replace('-', '_');

    public IEnumerator LoadMotion(int motionId)
    {
        if (playerMotionAssets.ContainsKey(motionId)) yield break;
        var loader = new BoneMotion(motionId);
        // Registered before the first yield, so a second request for the same id ends at once
        // instead of opening the bundle twice.
        playerMotionAssets[motionId] = loader;
        var open = loader.LoadBundle();
        yield return open;
        var found = new LoadResult();
        var load = LoadSteps.Drain(loader.LoadMotionAsync(), found);
        yield return load;
        playerMotionObject[motionId] = found.Value as BoneFigure.BoneFigureDocument;
        if (found.Value is null) Log.Warning($"Debug viewer: no motion in {loader.assetName}");
    }

    public IEnumerator OpenNpcAtlas(int id) => OpenAtlas(npcAtlases, NpcAtlasPrefix, id);

    public IEnumerator OpenWeaponAtlas(int id) => OpenAtlas(weaponAtlases, WeaponAtlasPrefix, id);

    /// <summary>
    /// Shared by the npc, weapon and enemy tables. The loader is not kept: the key alone is enough
    /// to rebuild the bundle name for closing.
    /// </summary>
    internal static IEnumerator OpenAtlas(Dictionary<int, BoneAtlas?> table, string prefix, int id)
    {
        if (table.ContainsKey(id)) yield break;
        var bundle = prefix + id.ToString(CultureInfo.InvariantCulture);
        // The null entry claims the id while the load runs and stays if it fails, so the id is not
        // tried again until the table is cleared.
        table[id] = null;
        var loader = new ViewerBundle(bundle);
        var open = loader.LoadBundle();
        yield return open;
        var found = new LoadResult();
        var load = LoadSteps.Drain(loader.LoadAtlasAsync(AtlasName(bundle)), found);
        yield return load;
        table[id] = found.Value as BoneAtlas;
        if (table[id] is null) Log.Warning($"Debug viewer: no atlas {AtlasName(bundle)} in {bundle}");
    }

    /// <summary>An effect's controller and frames; id 0 is the plain hit flash the element colours.</summary>
    public IEnumerator LoadEffect(int id)
    {
        if (effectAssets.ContainsKey(id)) yield break;
        // Id 0 has no numbered effect of its own and takes the shared hit effect; other ids name
        // theirs.
        var loader = id == 0 ? new EffectAnimation(WeaponStatus.StatusAsset.HitEffect) : new EffectAnimation(id);
        effectAssets[id] = loader;
        effectObjects[id] = null;
        var open = loader.LoadBundle();
        yield return open;
        var controller = new LoadResult();
        // Only effect 26 loads the medium controller; the others, 0 included, load the small one.
        var load = LoadSteps.Drain(loader.LoadEffectAsync(id == 26 ? EffectAnimation.Medium : EffectAnimation.Small), controller);
        yield return load;
        // Without a controller the entry stays null, but the loader remains in effectAssets so
        // Clear can still close it.
        if (controller.Value is not AnimatorController c)
        {
            Log.Warning($"Debug viewer: effect {id} has no controller");
            yield break;
        }
        var frames = new LoadResult();
        load = LoadSteps.Drain(loader.LoadAssetAsync<Platform.Bundles.SpriteAtlas>(BattleEngine.BattleAsset.EffectFramesName), frames);
        yield return load;
        // Missing frames do not fail the effect: it is stored with null sprites.
        effectObjects[id] = new BattleEngine.BattleAsset.EffectAsset(loader.FileName, c, (frames.Value as Platform.Bundles.SpriteAtlas)?.Sprites);
    }

    public BoneFigure.BoneFigureDocument? GetMotionObject(int motionId) => playerMotionObject.GetValueOrDefault(motionId);
    public BoneAtlas? GetNpcAtlas(int id) => npcAtlases.GetValueOrDefault(id);
    public BoneAtlas? GetWeaponAtlas(int id) => weaponAtlases.GetValueOrDefault(id);
    public BattleEngine.BattleAsset.EffectAsset? GetEffect(int id) => effectObjects.GetValueOrDefault(id);

    /// <summary>Every motion bundle closed, one after the other, each waited for; then the table emptied.</summary>
    public IEnumerator UnloadMotion()
    {
        // Loops over a copy, because the table could change while the routine is suspended between
        // frames, which would break a live enumeration.
        foreach (var loader in playerMotionAssets.Values.ToList())
        {
            var closed = false;
            // The callback ends the wait below; if it runs inside Close, no frame is spent.
            loader.Close(() => closed = true);
            while (!closed) yield return null;
        }
        playerMotionAssets.Clear();
    }

    /// <summary>
    /// Closes without waiting, unlike UnloadMotion. Atlas bundles are closed by name from the keys,
    /// so each table is emptied only after its loop, and ids whose atlas came out null are closed
    /// too.
    /// </summary>
    public void Clear()
    {
        foreach (var id in weaponAtlases.Keys) AssetController.Close(WeaponAtlasPrefix + id.ToString(CultureInfo.InvariantCulture), null);
        weaponAtlases.Clear();
        foreach (var id in npcAtlases.Keys) AssetController.Close(NpcAtlasPrefix + id.ToString(CultureInfo.InvariantCulture), null);
        npcAtlases.Clear();
        playerMotionObject.Clear();
        // The close routine has given these back already; only a scene left mid-stage still holds one.
        foreach (var loader in playerMotionAssets.Values) loader.Close(null);
        playerMotionAssets.Clear();
        foreach (var loader in effectAssets.Values) loader.Close(null);
        effectAssets.Clear();
        effectObjects.Clear();
    }
}

/// <summary>The enemy viewer's store: enemy motions and enemy character atlases (the weapon atlas lives in the fighter's).</summary>
public sealed class DebugEnemyAsset
{
    public const string EnemyNpcAtlasPrefix = "enemy-npc-atlas-";

    public readonly Dictionary<int, EnemyMotion> enemyMotionAssets = [];
    public readonly Dictionary<int, BoneFigure.BoneFigureDocument?> enemyMotionObject = [];
    public readonly Dictionary<int, BoneAtlas?> enemyNpcAtlases = [];

    public IEnumerator LoadEnemyMotion(int motionId)
    {
        if (enemyMotionAssets.ContainsKey(motionId)) yield break;
        var loader = new EnemyMotion(motionId);
        enemyMotionAssets[motionId] = loader;
        var open = loader.LoadBundle();
        yield return open;
        var found = new LoadResult();
        var load = LoadSteps.Drain(loader.LoadMotionAsync(), found);
        yield return load;
        enemyMotionObject[motionId] = found.Value as BoneFigure.BoneFigureDocument;
        if (found.Value is null) Log.Warning($"Debug viewer: no motion in {loader.assetName}");
    }

    /// <summary>
    /// Id 7 opens "enemy-npc-atlas-7" and looks in it for "enemy_npc_7".
    /// </summary>
    public IEnumerator OpenEnemyNpcAtlas(int id) => DebugPlayerAsset.OpenAtlas(enemyNpcAtlases, EnemyNpcAtlasPrefix, id);

    public BoneFigure.BoneFigureDocument? GetEnemyMotionObject(int motionId) => enemyMotionObject.GetValueOrDefault(motionId);
    public BoneAtlas? GetEnemyNpcAtlas(int id) => enemyNpcAtlases.GetValueOrDefault(id);

    /// <summary>
    /// Waits for each bundle in turn; the motion documents stay readable until Clear.
    /// </summary>
    public IEnumerator UnloadMotion()
    {
        foreach (var loader in enemyMotionAssets.Values.ToList())
        {
            var closed = false;
            loader.Close(() => closed = true);
            while (!closed) yield return null;
        }
        enemyMotionAssets.Clear();
    }

    /// <summary>
    /// Leaves weapon atlases alone, since the enemy viewer opens those in the fighter's store.
    /// </summary>
    public void Clear()
    {
        foreach (var id in enemyNpcAtlases.Keys) AssetController.Close(EnemyNpcAtlasPrefix + id.ToString(CultureInfo.InvariantCulture), null);
        enemyNpcAtlases.Clear();
        foreach (var loader in enemyMotionAssets.Values) loader.Close(null);
        enemyMotionAssets.Clear();
        enemyMotionObject.Clear();
    }
}
