using System.Collections;
using Platform;
using Platform.Rendering;
using Vorel;

namespace WeaponStatus;

/// <summary>
/// What the overlay loads for the girl it shows: her pictures through a per-screen cache (each key counted once), the
/// background (the plain one or a married girl's church) and the parts bundle's button faces. Clear gives all of it back.
/// </summary>
public sealed partial class StatusAsset : ScreenAsset
{
    /// <summary>The parts bundle's pictures, by name.</summary>
    public enum ExternalParts
    {
        alpharect = 0,
        plate_1 = 1,
        plate_2 = 2,
        plate_3 = 3,
        plate_bg = 4,
        btn_marriage_on = 5,
        btn_marriage_off = 6,
        btn_supply_on = 7,
        btn_supply_off = 8,
    }

    public const string ExternalBundle = "weapon-status-parts";
    public const string PlainBackground = AssetLoad.BackgroundParts.DetailWeapon;
    public const string ChurchBackground = "church2";

    private readonly Dictionary<(UI.PictureParts.Type, int), RVorelTexture> _pictures = [];
    private readonly Dictionary<ExternalParts, Texture2D?> _external = Enum.GetValues<ExternalParts>().ToDictionary(k => k, _ => (Texture2D?)null);
    private Material? _background;
    private Texture2D? _backgroundTex;
    private AssetLoad.PartsLoader? _churchBundle;

    public GirlsTexture Girls { get; } = new();

    public RVorelTexture LoadWeaponPicture(WeaponPicture picture)
    {
        var key = (picture.type, picture.imageId);
        if (_pictures.TryGetValue(key, out var held)) return held;
        var handle = picture.type switch
        {
            UI.PictureParts.Type.Card => Girls.LoadCard(picture.imageId, true, false),
            _ => Girls.LoadStand(picture.imageId, picture.type == UI.PictureParts.Type.Damage, true, false),
        };
        _pictures[key] = handle;
        return handle;
    }

    public Texture2D? GetWeaponPicture(WeaponPicture picture) =>
        _pictures.TryGetValue((picture.type, picture.imageId), out var h) && h.complete ? h.texture : null;

    public RVorelTexture LoadWeaponIcon(int textureId, bool damage, bool async) => Girls.LoadIcon(textureId, damage, async, false);

    /// <summary>Every girl picture given back (paging to another girl).</summary>
    public void UnloadWeapon()
    {
        Girls.AllRelease();
        _pictures.Clear();
        _faces.Clear();
        _costumeGirls.Clear();
    }

    public Texture2D? GetExternal(ExternalParts target) => _external.GetValueOrDefault(target);

    /// <summary>The nine button faces of the parts bundle, one at a time; the bundle is let go after, however it ends.</summary>
    public IEnumerator LoadExternal()
    {
        var parts = new ExternalLoader();
        try
        {
            var open = parts.LoadBundle();
            yield return open;
            foreach (var key in Enum.GetValues<ExternalParts>())
            {
                var found = Platform.Load.Of<object>(parts.LoadTextureAsync(key.ToString()));
                yield return found;
                _external[key] = found.Value as Texture2D;
                if (_external[key] is null) Log.Warning($"WeaponStatus: '{key}' is missing from {ExternalBundle}");
            }
            yield return LoadCostumeButtonFaces(parts);
        }
        finally
        {
            parts.Dispose();
        }
    }

    /// <summary>The church of a married girl (its bundle kept open) or the plain split background (its bundle let go).</summary>
    public IEnumerator LoadBG(bool married)
    {
        var parts = new AssetLoad.BackgroundParts(married ? 1 : 0);
        var keep = false;
        try
        {
            yield return parts.LoadBundle();
            var found = new AssetLoad.LoadResult();
            if (married)
            {
                yield return AssetLoad.LoadSteps.Drain(parts.LoadTextureAsync(ChurchBackground), found);
                if (found.Value is Texture2D church)
                {
                    ReleaseBackground();
                    _backgroundTex = church;
                    _churchBundle = parts;
                    keep = true;
                }
            }
            else
            {
                yield return AssetLoad.LoadSteps.Drain(parts.LoadYCgACoAsync(PlainBackground), found);
                if (found.Value is Material plain)
                {
                    ReleaseBackground();
                    _background = plain;
                }
            }
            if (found.Value is null) Log.Warning($"WeaponStatus: the background is missing from {parts.FileName}; the last one stays");
        }
        finally
        {
            if (!keep) parts.Dispose();
        }
    }

    public bool HasBackground => _background is not null || _backgroundTex is not null;

    public void SetBackground(UI.Background bg)
    {
        if (_backgroundTex is not null) bg.SetTexture(_backgroundTex);
        else if (_background is not null) bg.SetMaterial(_background);
    }

    private void ReleaseBackground()
    {
        if (_background is not null) AssetLoad.Unloader.Material(_background);
        _background = null;
        _backgroundTex = null;
        // The church texture belongs to its bundle: closing the bundle gives both back.
        _churchBundle?.Close(null);
        _churchBundle = null;
    }

    public override void Clear()
    {
        UnloadDavu();
        ReleaseBackground();
        UnloadWeapon();
        ClearLooks();
        ClearMotion();
    }
}

/// <summary>The overlay's parts bundle.</summary>
public sealed class ExternalLoader : AssetLoad.PartsLoader
{
    public override string FileName => StatusAsset.ExternalBundle;
}
