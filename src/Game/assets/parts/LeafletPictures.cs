using System.Collections;
using Platform;
using Platform.Rendering;

namespace Vorel;

/// <summary>
/// A leaflet's page pictures from its bundle "leaflet-" + id: read once, the bundle detached, the textures
/// kept until the leaflet's pictures are released (or another leaflet of that id is read).
/// </summary>
public static class LeafletPictures
{
    private sealed class RunState
    {
        public readonly Dictionary<int, Texture2D[]> Pages = [];
    }

    private static readonly EngineLocal<RunState> Run = new();

    /// <summary>The page picture of that name, or null while it is not loaded.</summary>
    public static Texture2D? Texture(int assetId, string name) =>
        Run.Value.Pages.TryGetValue(assetId, out var pages) ? pages.FirstOrDefault(t => PageName(t) == name) : null;

    /// <summary>Reads the pages and hands them over, in every case exactly once (none when the bundle failed; logged).</summary>
    public static void Load(int assetId, Action<IReadOnlyList<LeafletPicture>> done) => Coroutine.Entry(LoadRoutine(assetId, done));

    public static void Release(int assetId)
    {
        if (!Run.Value.Pages.Remove(assetId, out var pages)) return;
        foreach (var t in pages) AssetLoad.Unloader.Texture(t);
    }

    private static IEnumerator LoadRoutine(int assetId, Action<IReadOnlyList<LeafletPicture>> done)
    {
        Texture2D[]? textures = null;
        var loader = new AssetLoad.LeafletParts(assetId);
        try
        {
            yield return loader.LoadBundle();
            textures = loader.LoadTextures();
        }
        finally
        {
            loader.Dispose();
            if (textures is null or { Length: 0 }) Log.Warning($"Leaflet {assetId}: no pages in bundle {loader.FileName}");
            Release(assetId);
            if (textures is { Length: > 0 }) Run.Value.Pages[assetId] = textures;
            done([.. (textures ?? []).Select(t => new LeafletPicture(PageName(t), t.Width, t.Height))]);
        }
    }

    private static string PageName(Texture2D t) =>
        t.Name.EndsWith(AssetLoad.Unloader.BytesMark, StringComparison.Ordinal) ? t.Name[..^AssetLoad.Unloader.BytesMark.Length] : t.Name;
}
