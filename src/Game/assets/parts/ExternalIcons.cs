/*
 * Hands out counted picture handles from two sides. ExternalIconLoader keeps one VorelTexture per
 * icon in its run state: a request retains the handle, and an empty one is filled by a coroutine
 * that takes a per-icon lock, opens the bundle, reads the picture and closes the bundle again.
 * ContentSprite picks a loader by its type string and holds the one handle it got until Unload, so
 * LoadStart and Unload belong in pairs. ContentKey identifies such a sprite by type and id.
 */
using System.Collections;
using Vorel;

// The icon names are the bundle's picture names.
#pragma warning disable CA1707, IDE1006

namespace AssetLoad;

public enum ExternalIconPartsFile
{
    Non = 0,
    marriage_ring = 1,
}

/// <summary>Icons of the "external-icons" bundle, one counted handle per icon; one load per icon at a time.</summary>
public static class ExternalIconLoader
{
    public const string BundleName = "external-icons";

    private sealed class RunState
    {
        /// <summary>
        /// An entry stays after its picture is unloaded, so a later request gets the same handle
        /// and fills it again.
        /// </summary>
        public readonly Dictionary<ExternalIconPartsFile, VorelTexture> Textures = [];
        public readonly HashSet<ExternalIconPartsFile> LockedAssets = [];
    }

    private static readonly Platform.EngineLocal<RunState> Run = new();

    /// <summary>
    /// The caller owes one Release per call. The handle may still be empty on return, even with
    /// async false, because the bundle is opened inside a coroutine.
    /// </summary>
    public static VorelTexture LoadRetainTexture(ExternalIconPartsFile key, bool async)
    {
        var tex = GetTexture(key);
        // Retain comes before the routine starts, since LoadRoutine gives up on a handle whose
        // counter is below 1.
        tex.Retain();
        if (tex.empty) Coroutine.Entry(LoadRoutine(tex, key, async));
        return tex;
    }

    private static VorelTexture GetTexture(ExternalIconPartsFile key)
    {
        var textures = Run.Value.Textures;
        if (!textures.TryGetValue(key, out var tex)) textures[key] = tex = new VorelTexture();
        return tex;
    }

    private static IEnumerator LoadRoutine(VorelTexture tex, ExternalIconPartsFile key, bool async)
    {
        var locked = Run.Value.LockedAssets;
        while (locked.Contains(key)) yield return null;
        // No yield lies between the last check and this Add, so two routines cannot both take the
        // key.
        locked.Add(key);
        try
        {
            while (tex.loading) yield return null;
            // Checked again after the waits: an earlier routine may have filled the handle, or its
            // holders may have let it go.
            if (!tex.empty || tex.counter < 1) yield break;
            tex.LoadStart();
            // Turns true once the load has run to its end, even if no picture was found; an
            // exception or a stopped routine leaves it false.
            var ok = false;
            try
            {
                using var loader = new ImageLoader(BundleName);
                yield return loader.LoadBundle();
                var name = key.ToString();
                if (async)
                {
                    var result = Platform.Load.Of<object>(loader.LoadTextureAsync(name));
                    yield return result;
                    tex.texture = result.Value as Platform.Rendering.Texture2D;
                }
                else tex.texture = loader.LoadTexture(name);
                ok = true;
            }
            finally
            {
                tex.LoadFinish();
                if (ok) tex.SafeUnload();
            }
        }
        finally
        {
            locked.Remove(key);
        }
    }
}

/// <summary>One reward or present content (a weapon spirit, a job, a crystal, a picture or an item) as a picture.</summary>
public sealed class ContentSprite(string type, int id)
{
    public IVorelTexture? VorelTexture { get; private set; }
    /// <summary>
    /// The part choices are read when LoadStart first runs; changing one later has no effect until
    /// Unload.
    /// </summary>
    public Asset.ItemLoader.Type Itemparts { get; set; } = Asset.ItemLoader.Type.Default;
    public Asset.WeaponLoader.Type WeaponParts { get; set; } = Asset.WeaponLoader.Type.StandS;
    public Asset.JobLoader.Type PartnerParts { get; set; } = Asset.JobLoader.Type.Thumbnail;
    public Asset.PictureLoader.Type PictureParts { get; set; } = Asset.PictureLoader.Type.Small;
    public Asset.MateriaLoader.Type Materiaparts { get; set; } = Asset.MateriaLoader.Type.Icon;
    public int id { get; } = id;
    public string type { get; } = type;

    public bool IsItem => type == "Item";
    public bool IsWeapon => type == "Weapon";
    public bool IsJob => type == "Job";
    public bool IsMateria => type == "Material";
    public bool IsPicture => type == "Picture";

    public Platform.Rendering.Sprite? Sprite => VorelTexture.TryGetSprite(false);
    public Platform.Rendering.Texture2D? Texture => VorelTexture.TryGetTexture();

    /// <summary>
    /// A second call returns the held handle without retaining again and ignores async. An unknown
    /// type is loaded as an item, its texture id looked up in the master data.
    /// </summary>
    public IVorelTexture LoadStart(bool async) => VorelTexture ??= type switch
    {
        "Weapon" => Asset.WeaponLoader.LoadRetainVorelTexture(new(WeaponParts, id), async),
        "Job" => Asset.JobLoader.LoadRetainVorelTexture(new(PartnerParts, id), async),
        "Material" => Asset.MateriaLoader.LoadRetainVorelTexture(new(Materiaparts, id), async),
        "Picture" => Asset.PictureLoader.LoadRetainPictureTexture(new(PictureParts, id), async),
        _ => Asset.ItemLoader.LoadRetainVorelTexture(new(Itemparts, id.GetItemFromMaster().LoadTextureID), async),
    };

    /// <summary>
    /// Clearing the handle makes a second Unload harmless to the count and lets LoadStart load
    /// anew.
    /// </summary>
    public void Unload()
    {
        VorelTexture?.Release();
        VorelTexture = null;
    }
}

/// <summary>The key of one content sprite in a screen's map.</summary>
public readonly record struct ContentKey(string type, int id)
{
    public bool Equals(ContentKey other) => string.Equals(type, other.type, StringComparison.Ordinal) && id == other.id;
    /// <summary>
    /// A default key has a null type, which hashes as 0, so its hash is just the id.
    /// </summary>
    public override int GetHashCode() => (type is null ? 0 : StringComparer.Ordinal.GetHashCode(type)) ^ id;
}
