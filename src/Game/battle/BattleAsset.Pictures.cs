using System.Collections;
using Platform.Bones;
using Vorel;

namespace BattleEngine;

/// <summary>
/// The battle's counted pictures: weapon girls, jobs (and NPC enemies' atlases), fighter motions and drive effects,
/// each through the screen cache of its keyed loader. A load finishes once its handles stop loading, whether they
/// filled or failed (a failed picture stays empty and the figure shows without it).
/// </summary>
public sealed partial class BattleAsset
{
    private readonly GirlsTexture _girls = new();
    private readonly SoulsTexture _souls = new();
    private readonly BattleMotionObject _motions = new();
    private readonly PyrelDriveObject _pdObjects = new();

    private bool Pictures => _bundles.KeyedPictures;

    private static bool Loading(object? handle) => handle switch
    {
        AssetContent<BoneFigure.BoneFigureDocument> c => c.asset is HandleBase { loading: true },
        HandleBase h => h.loading,
        _ => false,
    };

    private static IEnumerator Wait(params object?[] handles)
    {
        while (Array.Exists(handles, Loading)) yield return null;
    }

    // ---- fighters' motions and the drive ----

    // A weapon without a motion of its own (0) has no bundle to wait for: her figure falls back to the first motion.
    public IEnumerator LoadMotionAsset(int id) => Pictures && id >= 1 ? Wait(_motions.LoadPlayerMotion(id, true, false)) : Nothing();

    public BoneFigure.BoneFigureDocument? MotionObject(int id) => _motions.GetPlayerMotion(id)?.content;

    public IEnumerator LoadEnemyMotion(int id) => Pictures && id >= 1 ? Wait(_motions.LoadEnemyMotion(id, true, false)) : Nothing();

    public BoneFigure.BoneFigureDocument? EnemyMotion(int id) => _motions.GetEnemyMotion(id)?.content;

    public IEnumerator LoadPyrelDrive(int id) => Pictures ? Wait(_pdObjects.LoadEffect(id, true, false)) : Nothing();

    public BoneFigure.BoneFigureDocument? GetPyrelDrive(int id) => _pdObjects.GetEffect(id)?.content;

    // ---- partners and NPC enemies ----

    public IEnumerator LoadPlayerAsset(int id) =>
        Pictures ? Wait(_souls.LoadAtlas(id, true, true), _souls.LoadBattle(id, true, true), _souls.LoadStandM(id, true, true)) : Nothing();

    public BoneAtlas? PartnerAtlas(int id) => _souls.GetAtlas(id)?.textureAtlas;
    public RVorelTexture? PartnerBattle(int id) => _souls.GetBattle(id);
    public RVorelTexture? PartnerStand(int id) => _souls.GetStandM(id);

    /// <summary>A partner's standing picture alone (the guild result's cards).</summary>
    public IEnumerator LoadPartnerStand(int id) => Pictures ? Wait(_souls.LoadStandM(id, true, true)) : Nothing();

    public IEnumerator LoadEnemyNPC(int id) => Pictures ? Wait(_souls.LoadEnemyAtlas(id, true, true)) : Nothing();

    public BoneAtlas? EnemyNPC(int id) => _souls.GetEnemyAtlas(id)?.textureAtlas;

    public void UnloadEnemyNPC(int id) => _souls.ReleaseEnemyAtlas(id);

    // ---- weapon girls ----

    public IEnumerator LoadPlayerWeapon(int textureId, int weaponId) => Pictures
        ? Wait(_girls.LoadStand(textureId, false, true, true), _girls.LoadStand(textureId, true, true, true),
            _girls.LoadBattle(textureId, false, true, true), _girls.LoadBattle(textureId, true, true, true), _girls.LoadAtlas(weaponId, true, true))
        : Nothing();

    public IEnumerator LoadEnemyWeapon(int textureId, int weaponId) => Pictures
        ? Wait(_girls.LoadStand(textureId, false, true, true), _girls.LoadStand(textureId, true, true, true), _girls.LoadAtlas(weaponId, true, true))
        : Nothing();

    public RVorelTexture? WeaponStandLL(int id) => _girls.GetStand(id, false);
    public RVorelTexture? WeaponDamageLL(int id) => _girls.GetStand(id, true);
    public RVorelTexture? WeaponCard(int id) => _girls.GetCard(id);

    /// <summary>A lost girl's damaged large picture and her card, for her farewell cut-in.</summary>
    public IEnumerator LoadWeaponLost(int textureId, int weaponId) => Pictures
        ? Wait(_girls.LoadStand(textureId, true, true, true), _girls.LoadCard(weaponId, true, true))
        : Nothing();
    public RVorelTexture? WeaponStandSB(int id) => _girls.GetBattle(id, false);
    public RVorelTexture? WeaponDamageSB(int id) => _girls.GetBattle(id, true);
    public BoneAtlas? WeaponAtlas(int id) => _girls.GetAtlas(id)?.textureAtlas;

    /// <summary>One use of the enemy girl's two large stands goes back; the next frame finishes.</summary>
    public IEnumerator UnloadEnemyWeaponStand(int textureId)
    {
        _girls.ReleaseStand(textureId, false);
        _girls.ReleaseStand(textureId, true);
        yield return null;
    }

    public IEnumerator UnloadEnemyWeaponAtlas(int weaponId)
    {
        _girls.ReleaseAtlas(weaponId);
        yield return null;
    }

    /// <summary>How many uses of an enemy girl's pictures and atlas the battle holds (for checks).</summary>
    public (int Stand, int Atlas) WeaponUses(int textureId, int weaponId) =>
        (_girls.Counter(new Asset.WeaponLoader.Key(Asset.WeaponLoader.Type.StandLL, textureId)), _girls.Counter(new Asset.WeaponLoader.Key(Asset.WeaponLoader.Type.SMAtlas, weaponId)));

    private void ReleasePictures()
    {
        _souls.AllRelease();
        _girls.AllRelease();
        _motions.AllRelease();
        _pdObjects.AllRelease();
        ReleaseResultPictures();
    }

    private static IEnumerator Nothing()
    {
        yield break;
    }
}
