using System.Collections;
using Platform;
using Platform.Rendering;

namespace AssetLoad;

/// <summary>The split "detail_weapon" backdrop of a background bundle, which the detail popups stand on.</summary>
public static class DetailBackground
{
    public const string Name = "detail_weapon";

    /// <summary>Opens background bundle <paramref name="id"/>, hands its material to <paramref name="take"/> and lets the bundle go; a missing one is logged.</summary>
    public static IEnumerator Load(int id, Action<Material> take)
    {
        var parts = new BackgroundParts(id);
        try
        {
            yield return parts.LoadBundle();
            var found = Platform.Load.Of<object>(parts.LoadYCgACoAsync(Name));
            yield return found;
            if (found.Value is Material material) take(material);
            else Log.Warning($"{Name} is missing from {parts.FileName}; the plain backdrop stays");
        }
        finally
        {
            parts.Dispose();
        }
    }
}
