using System.Collections;
using Platform.Bones;
using Platform;
using Vorel;

namespace WeaponStatus;

public sealed partial class StatusAsset
{
    /// <summary>The soul whose figure wields the girl in the motion preview.</summary>
    public const int PartnerSoul = 1001;

    private readonly SoulsTexture _souls = new();
    private RVorelTexture? _partnerAtlas;
    private RVorelTexture? _weaponAtlas;
    private int _weaponAtlasId;
    private AssetLoad.BoneMotion? _boneMotion;
    private BoneFigure.BoneFigureDocument? _motionObject;

    private readonly Dictionary<int, AssetLoad.EffectAnimation> _effectAssets = [];
    private readonly Dictionary<int, BattleEngine.BattleAsset.EffectAsset> _effectObjects = [];

    /// <summary>The bundle of the hit spark, which the preview's element flash plays.</summary>
    public const string HitEffect = "hit";

    public BoneFigure.BoneFigureDocument? MotionObject() => _motionObject;

    /// <summary>The loaded effect of an id (0 the hit spark), none when it is not loaded here.</summary>
    public BattleEngine.BattleAsset.EffectAsset? GetEffect(int id) => _effectObjects.GetValueOrDefault(id);

    /// <summary>
    /// An effect's animator controller (the medium one for 26, else the small one) and its frames, once per opening;
    /// id 0 is the hit spark.
    /// </summary>
    public IEnumerator LoadEffect(int id)
    {
        if (_effectAssets.ContainsKey(id)) yield break;
        var loader = id == 0 ? new AssetLoad.EffectAnimation(HitEffect) : new AssetLoad.EffectAnimation(id);
        _effectAssets[id] = loader;
        yield return loader.LoadBundle();
        var controller = Load.Of<Platform.Animation.AnimatorController>(loader.LoadEffectAsync(id == 26 ? AssetLoad.EffectAnimation.Medium : AssetLoad.EffectAnimation.Small));
        yield return controller;
        if (controller.Value is not { } c)
        {
            Log.Warning($"WeaponStatus: effect {id} has no controller; its hits show none");
            yield break;
        }
        var frames = Load.Of<Platform.Bundles.SpriteAtlas>(loader.LoadAssetAsync<Platform.Bundles.SpriteAtlas>(BattleEngine.BattleAsset.EffectFramesName));
        yield return frames;
        _effectObjects[id] = new BattleEngine.BattleAsset.EffectAsset(loader.FileName, c, frames.Value?.Sprites);
    }

    /// <summary>Every effect bundle closed; ends once all have finished closing.</summary>
    public IEnumerator UnloadEffect()
    {
        var closed = 0;
        var count = _effectAssets.Count;
        foreach (var loader in _effectAssets.Values) loader.Close(() => closed++);
        _effectAssets.Clear();
        _effectObjects.Clear();
        while (closed < count) yield return null;
    }
    public BoneAtlas? PartnerAtlas() => _partnerAtlas?.textureAtlas;
    public BoneAtlas? WeaponAtlas() => _weaponAtlas?.textureAtlas;

    /// <summary>
    /// The partner's and the girl's figure atlases and the bone motion of her attack; a motion bundle that is not there
    /// falls back to the first motion, as the battle does, so the preview still plays.
    /// </summary>
    public IEnumerator LoadMotion(Model.Weapon weapon)
    {
        yield return UnloadMotion();
        _partnerAtlas = _souls.LoadAtlas(PartnerSoul, true, false);
        _weaponAtlas = Girls.LoadAtlas(weapon.id, true, false);
        _weaponAtlasId = weapon.id;
        foreach (var id in weapon.attack_motion_id > 1 ? new[] { weapon.attack_motion_id, 1 } : [1])
        {
            var motion = new AssetLoad.BoneMotion(id);
            var kept = false;
            // Left half-way (the screen goes), a motion bundle not yet kept is closed, not left open for no one.
            try
            {
                yield return motion.LoadBundle();
                var found = Load.Of<BoneFigure.BoneFigureDocument>(motion.LoadMotionAsync());
                yield return found;
                if (found.Value is { } document)
                {
                    _boneMotion = motion;
                    _motionObject = document;
                    kept = true;
                    break;
                }
                Log.Warning($"WeaponStatus: no attack motion {id} for weapon {weapon.id}");
            }
            finally
            {
                if (!kept) motion.Close(null);
            }
        }
        while (!BattleEngine.UI.Fighter.Loaded(_partnerAtlas)) yield return null;
        while (!BattleEngine.UI.Fighter.Loaded(_weaponAtlas)) yield return null;
    }

    /// <summary>The atlases given back and the motion's bundle closed; ends once the close has finished.</summary>
    public IEnumerator UnloadMotion()
    {
        _souls.AllRelease();
        if (_weaponAtlas is not null) Girls.ReleaseAtlas(_weaponAtlasId);
        _partnerAtlas = _weaponAtlas = null;
        _motionObject = null;
        if (_boneMotion is not { } motion) yield break;
        _boneMotion = null;
        var closed = false;
        motion.Close(() => closed = true);
        while (!closed) yield return null;
    }

    private void ClearMotion()
    {
        foreach (var loader in _effectAssets.Values) loader.Close(null);
        _effectAssets.Clear();
        _effectObjects.Clear();
        _souls.AllRelease();
        _partnerAtlas = _weaponAtlas = null;
        _motionObject = null;
        _boneMotion?.Close(null);
        _boneMotion = null;
    }
}
