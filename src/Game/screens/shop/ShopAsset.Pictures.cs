using System.Collections;
using Platform;
using Platform.Rendering;
using Vorel;

namespace ShopEngine;

// The portal's and the lists' large pictures: the base shown during a turn, each side's character, the backgrounds
// (the one shown and the one before it, so going back and forth between two levels loads nothing) and a girl's large
// stand picture.
public sealed partial class ShopAsset
{
    private readonly ShopBackgroundTexture _backgrounds = new();

    // [0] the background shown, [1] the one shown before it; a name is the background's, its material named after it.
    private readonly string?[] _backgroundNames = new string?[2];

    private Material? _plainBackground;

    public ShopBackgroundTexture ShopBackgrounds => _backgrounds;

    public string? CurrentBackground => _backgroundNames[0];

    public string? PreviousBackground => _backgroundNames[1];

    /// <summary>The portal's base picture (split luma/chroma), shown behind the menu while it turns; none until loaded.</summary>
    public Material? PortalBase { get; private set; }

    private readonly SideIllustration _entrance = new("front"), _secret = new("secret");

    public Texture2D? EntranceIllustration => _entrance.Texture;

    public Texture2D? SecretIllustration => _secret.Texture;

    public int EntranceIllustrationId => _entrance.Id;

    public int SecretIllustrationId => _secret.Id;

    private IVorelTexture? _newWeapon;

    /// <summary>
    /// Makes <paramref name="name"/> the background shown. The one shown already loads nothing; the one before it swaps
    /// places with it; another is loaded and the older of the two is given back. A background that cannot be read is
    /// logged and the plain one shows instead.
    /// </summary>
    public IEnumerator LoadBackground(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == _backgroundNames[0]) yield break;
        if (name == _backgroundNames[1])
        {
            (_backgroundNames[0], _backgroundNames[1]) = (_backgroundNames[1], _backgroundNames[0]);
            yield break;
        }
        var handle = _backgrounds.LoadImage(name, false, false);
        // A read that ends without its picture stops waiting rather than waiting for ever.
        while (handle is HandleBase { loading: true } && !handle.complete) yield return null;
        if (handle.material is null) Log.Warning($"Shop: background '{name}' is missing; the plain background shows");
        // Two names of one picture share its use: the oldest gives it back only when no name kept still shows it.
        if (_backgroundNames[1] is { } oldest && ShopBackgroundTexture.ConvertNameToId(oldest) is var id
            && id != ShopBackgroundTexture.ConvertNameToId(name) && id != ShopBackgroundTexture.ConvertNameToId(_backgroundNames[0]))
            _backgrounds.Release(oldest);
        _backgroundNames[1] = _backgroundNames[0];
        _backgroundNames[0] = name;
    }

    /// <summary>The held background of that name; a plain material when none is held, so the canvas always has one.</summary>
    public Material GetBackground(string? name)
    {
        if (!string.IsNullOrEmpty(name) && (name == _backgroundNames[0] || name == _backgroundNames[1])
            && _backgrounds.GetImage(name)?.material is { } held)
            return held;
        return _plainBackground ??= new Material(Shader.Find(Shader.UIDefault)!) { Name = "shop plain background" };
    }

    /// <summary>The portal's base picture from the loading screen bundle of id 0, read once until the shop clears.</summary>
    public IEnumerator LoadPortalBase()
    {
        if (PortalBase is not null) yield break;
        var parts = new AssetLoad.LoadingScreen(0);
        try
        {
            yield return parts.LoadBundle();
            var found = new AssetLoad.LoadResult();
            yield return AssetLoad.LoadSteps.Drain(parts.LoadLoadingScreenAsync(), found);
            PortalBase = found.Value as Material;
            if (PortalBase is null) Log.Warning("Shop: the portal's base picture (loading-screen-0) is missing; the turn shows the background");
        }
        finally
        {
            parts.Detach(null);
        }
    }

    public IEnumerator LoadEntranceIllustration(int id) => _entrance.Load(id);

    public IEnumerator LoadSecretIllustration(int id) => _secret.Load(id);

    /// <summary>A girl's large stand picture, the one held before given back; waits until it is read or has failed.</summary>
    public IEnumerator LoadNewWeapon(int weaponId)
    {
        ReleaseNewWeapon();
        var handle = Asset.WeaponLoader.LoadStandLL(weaponId, true);
        _newWeapon = handle;
        while (handle.loading && !handle.complete) yield return null;
        if (!handle.complete) Log.Warning($"Shop: the large picture of weapon {weaponId} is missing");
    }

    public Texture2D? GetNewWeapon() => _newWeapon is { complete: true } held ? held.texture : null;

    public void ReleaseNewWeapon()
    {
        _newWeapon?.Release();
        _newWeapon = null;
    }

    private void UnloadPortalPictures()
    {
        AssetLoad.Unloader.Material(PortalBase);
        PortalBase = null;
        _entrance.Unload();
        _secret.Unload();
    }

    /// <summary>One side's character illustration ("illustration" of character-scenery-ID): one id held at a time.</summary>
    private sealed class SideIllustration(string side)
    {
        public Texture2D? Texture { get; private set; }
        public int Id { get; private set; }

        public IEnumerator Load(int id)
        {
            if (id == Id) yield break;
            Unload();
            Id = id;
            if (id <= 0) yield break;
            var found = new AssetLoad.LoadResult();
            yield return new AssetLoad.CharacterSceneryParts(id).LoadIllustrationOnce(found);
            var texture = found.Value as Texture2D;
            // The shop cleared, or another id was asked for, while this one was read.
            if (Id != id)
            {
                AssetLoad.Unloader.Texture(texture);
                yield break;
            }
            Texture = texture;
            if (texture is null) Log.Warning($"Shop: the {side} side's illustration (character-scenery-{id}) is missing");
        }

        public void Unload()
        {
            AssetLoad.Unloader.Texture(Texture);
            Texture = null;
            Id = 0;
        }
    }
}
