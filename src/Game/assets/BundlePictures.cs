using Platform;
using Platform.Rendering;

namespace Vorel;

/// <summary>
/// Pictures named in models, bone figures and movies, found in the open bundles: a texture of that name,
/// else a sprite's. Bundles opened first are searched first.
/// </summary>
public sealed class BundlePictures : IPictureResolver
{
    public object? Resolve(string name)
    {
        foreach (var data in AssetManager.Instance.assetMap.Values)
        {
            if (data.bundle is not { } bundle) continue;
            if (bundle.LoadAsset<Texture2D>(name) is { } texture) return texture;
            if (bundle.LoadAsset<Sprite>(name) is { } sprite) return sprite.Texture;
        }
        return null;
    }
}
