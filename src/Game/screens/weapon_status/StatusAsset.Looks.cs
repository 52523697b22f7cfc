using System.Collections;
using Platform;
using Platform.Rendering;
using Vorel;

namespace WeaponStatus;

/// <summary>The three pictures of a look's face tile: its plate, its frame bar and its category tag.</summary>
public sealed class FaceFrame
{
    public Texture2D? category;
    public Texture2D? background;
    public Texture2D? frame;

    public void Clear()
    {
        AssetLoad.Unloader.Texture(category);
        AssetLoad.Unloader.Texture(background);
        AssetLoad.Unloader.Texture(frame);
        category = background = frame = null;
    }
}

public sealed partial class StatusAsset
{
    /// <summary>The costume panel's button faces, in the parts bundle beside the nine above.</summary>
    public static readonly string[] CostumeButtonFaces = ["btn_costume_submit", "btn_costume_link", "btn_costume_not"];

    /// <summary>The sub menu's on and off faces of its favourite and assistant buttons and the hit counts' arrows, in the same bundle.</summary>
    public static readonly string[] SubMenuFaces =
        [UI.SubMenu.FavoriteOn, UI.SubMenu.FavoriteOff, UI.SubMenu.AssistantOn, UI.SubMenu.AssistantOff, .. UI.DetailParts.MotionHitValueFrame.DefaultBuffIcons];

    private readonly Dictionary<int, FaceFrame> _evolveFrame = [];
    private readonly Dictionary<int, FaceFrame> _costumeFrame = [];
    private readonly Dictionary<int, RVorelTexture> _faces = [];
    private readonly Dictionary<int, RVorelTexture> _costumeGirls = [];
    private readonly Dictionary<string, Texture2D?> _partsFaces = [];

    private readonly MateriaTexture _materials = new();
    private readonly ItemTexture _items = new();

    public RVorelTexture LoadMateriaIcon(int id) => _materials.LoadIcon(id, true, false);

    public RVorelTexture GetItem(int itemId, string? prefix) => _items.LoadIcon(itemId, true, false, prefix);

    public Texture2D? GetCostumeButtonFace(string name) => GetPartsFace(name);

    /// <summary>A face of the parts bundle by name (the costume and sub-menu buttons'), none before it has loaded.</summary>
    public Texture2D? GetPartsFace(string name) => _partsFaces.GetValueOrDefault(name);

    public RVorelTexture LoadWeaponFace(int textureId)
    {
        if (_faces.TryGetValue(textureId, out var held)) return held;
        return _faces[textureId] = Girls.LoadFace(textureId, false, false, false);
    }

    public Texture2D? GetWeaponFace(int textureId) => _faces.TryGetValue(textureId, out var h) && h.complete ? h.texture : null;

    /// <summary>The panel's large picture: each load is one more use, given back by <see cref="UnloadCostumeGirl"/>.</summary>
    public RVorelTexture LoadCostumeGirl(int textureId) => _costumeGirls[textureId] = Girls.LoadStand(textureId, false, true, true);

    public Texture2D? GetCostumeGirl(int textureId) => _costumeGirls.TryGetValue(textureId, out var h) && h.complete ? h.texture : null;

    public void UnloadCostumeGirl(int textureId) => Girls.ReleaseStand(textureId, false);

    public FaceFrame? GetEvolveFaceFrame(int evolve) => _evolveFrame.GetValueOrDefault(evolve);
    public FaceFrame? GetCostumeFaceFrame(int typeId) => _costumeFrame.GetValueOrDefault(typeId);

    /// <summary>One evolution count's frame from "costume-frame-0" (one per count there), once per opening.</summary>
    public IEnumerator LoadEvolveFaceFrame(int evolve)
    {
        if (_evolveFrame.ContainsKey(evolve)) yield break;
        var n = AssetLoad.Id.Plain(evolve);
        yield return LoadFrame(new AssetLoad.CostumeFrame(0), "background_" + n, "bgframe_" + n, "status_" + n, _evolveFrame, evolve);
    }

    /// <summary>A costume group's frame from its own bundle, once per opening.</summary>
    public IEnumerator LoadCostumeFaceFrame(int typeId)
    {
        if (_costumeFrame.ContainsKey(typeId)) yield break;
        var load = LoadFrame(new AssetLoad.CostumeFrame(typeId), "background", "bgframe", "status", _costumeFrame, typeId);
        yield return load;
    }

    // The bundle is let go however the load ends; the pictures stay until the frame is cleared.
    private static IEnumerator LoadFrame(AssetLoad.CostumeFrame parts, string background, string frame, string category, Dictionary<int, FaceFrame> into, int key)
    {
        var face = new FaceFrame();
        into[key] = face;
        try
        {
            yield return parts.LoadBundle();
            foreach (var (name, set) in new (string, Action<Texture2D?>)[] { (background, t => face.background = t), (frame, t => face.frame = t), (category, t => face.category = t) })
            {
                var found = Platform.Load.Of<object>(parts.LoadTextureAsync(name));
                yield return found;
                set(found.Value as Texture2D);
                if (found.Value is null) Log.Warning($"WeaponStatus: '{name}' is missing from {parts.FileName}");
            }
        }
        finally
        {
            parts.Dispose();
        }
    }

    private IEnumerator LoadCostumeButtonFaces(AssetLoad.PartsLoader parts)
    {
        foreach (var name in CostumeButtonFaces.Concat(SubMenuFaces))
        {
            if (_partsFaces.GetValueOrDefault(name) is not null) continue;
            var found = Platform.Load.Of<object>(parts.LoadTextureAsync(name));
            yield return found;
            _partsFaces[name] = found.Value as Texture2D;
            if (found.Value is null) Log.Warning($"WeaponStatus: '{name}' is missing from {ExternalBundle}");
        }
    }

    private void ClearLooks()
    {
        foreach (var f in _evolveFrame.Values) f.Clear();
        foreach (var f in _costumeFrame.Values) f.Clear();
        _evolveFrame.Clear();
        _costumeFrame.Clear();
        // The face and large pictures are handles of the girl cache, which the caller's Clear gives back whole.
        _faces.Clear();
        _costumeGirls.Clear();
        _materials.AllRelease();
        _items.AllRelease();
    }
}
