/*
 * Loads, hands out and releases the pictures and preview assets of the weapon book detail. The
 * background comes from its own bundle through LoadBackground, girl pictures go through one
 * GirlsTexture, and motion, effects and the navigator's face are passed on to a StatusAsset.
 * ActionLoad, ActionMotion and ActionDavu drive the loading, and ActionStandby calls Clear between
 * openings to give everything back.
 */
using System.Collections;
using Platform;
using Platform.Bones;
using Platform.Rendering;
using Vorel;

namespace WeaponBookDetail;

/// <summary>
/// The detail's pictures: background, stand pictures, cards and icons in one counted cache; the attack preview's figure
/// and effects and the navigator's face are held by the weapon status's asset holder, whose loads they share.
/// </summary>
public sealed class WeaponBookDetailAsset : ScreenAsset
{
    private readonly GirlsTexture _girls = new();
    private readonly WeaponStatus.StatusAsset _preview = new();

    public Texture2D? Background { get; set; }
    public GirlsTexture Girls => _girls;

    public IEnumerator LoadBackground()
    {
        // A background already held is reused without opening the bundle; a failed load leaves
        // null, so the next call tries again.
        if (Background is not null) yield break;
        var parts = new AssetLoad.WeaponBookDetailParts();
        try
        {
            var open = parts.LoadBundle();
            yield return open;
            var found = Platform.Load.Of<object>(parts.LoadTextureAsync("background"));
            yield return found;
            // The cast gives null for a missing asset and for one that is not a texture; either
            // way only a warning follows and the screen goes on without a background.
            Background = found.Value as Texture2D;
            if (Background is null) Log.Warning($"WeaponBookDetail: no background in bundle '{parts.FileName}'");
        }
        finally
        {
            // Reached on success, on a missing texture and on an exception alike.
            parts.Detach(null);
        }
    }

    /// <summary>
    /// The handle may come back before its texture is there; LoadingPicture polls it and shows the
    /// picture once it is complete.
    /// </summary>
    public RVorelTexture LoadWeaponIcon(int textureId, bool damage, bool async) => _girls.LoadIcon(textureId, damage, async, false);

    public RVorelTexture LoadGirlStand(int id, bool damage) => _girls.LoadStand(id, damage, false, false);

    public Texture2D? GetGirlStand(int textureId) => _girls.GetStand(textureId, false)?.texture;

    public RVorelTexture LoadWeaponFace(int textureId) => _girls.LoadFace(textureId, false, false, false);

    public Texture2D? GetWeaponFace(int textureId) => _girls.GetFace(textureId, false)?.texture;

    /// <summary>
    /// Releases a single stand, while UnloadWeapon releases everything held in the girl cache.
    /// </summary>
    public void UnloadCostumeGirl(int textureId) => _girls.ReleaseStand(textureId, false);

    public void UnloadWeapon() => _girls.AllRelease();

    public RVorelTexture LoadWeaponCard(int weaponId) => _girls.LoadCard(weaponId, false, false);

    public RVorelTexture? GetWeaponCard(int weaponId) => _girls.GetCard(weaponId);

    public IEnumerator LoadDavu(int faceId) => _preview.LoadDavu(faceId);

    public Texture2D? Davu() => _preview.Davu();

    public void UnloadDavu() => _preview.UnloadDavu();

    public IEnumerator LoadMotion(Model.Weapon weapon) => _preview.LoadMotion(weapon);

    public IEnumerator UnloadMotion() => _preview.UnloadMotion();

    public BoneFigure.BoneFigureDocument? MotionObject() => _preview.MotionObject();

    public BoneAtlas? PartnerAtlas() => _preview.PartnerAtlas();

    public BoneAtlas? WeaponAtlas() => _preview.WeaponAtlas();

    /// <summary>
    /// ActionMotion loads the weapon's attack effect and effect 0 this way, then gives GetEffect to
    /// the preview as its effect source.
    /// </summary>
    public IEnumerator LoadEffect(int id) => _preview.LoadEffect(id);

    public BattleEngine.BattleAsset.EffectAsset? GetEffect(int id) => _preview.GetEffect(id);

    public IEnumerator UnloadEffect() => _preview.UnloadEffect();

    public override void Clear()
    {
        AssetLoad.Unloader.Texture(Background);
        // Must be nulled after the unload, or the next LoadBackground would return early and keep
        // the unloaded texture.
        Background = null;
        _girls.AllRelease();
        // The preview's own clear closes its effect loaders too, so none stays open past the standby.
        _preview.Clear();
    }
}
