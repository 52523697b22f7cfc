using Platform;
using Platform.Bundles;
using Platform.Rendering;

namespace Vorel;

/// <summary>
/// Pictures named in models and bone figures, found in the open bundles: a texture of that name,
/// else a sprite's. A name a bundle gave its own model or figure ("bundle|picture") is looked up in that
/// bundle; other names in every open bundle, those opened first first.
/// </summary>
public sealed class BundlePictures : IPictureResolver
{
    public object? Resolve(string name)
    {
        var cut = name.IndexOf(AssetBundle.PictureSeparator, StringComparison.Ordinal);
        if (cut > 0)
        {
            var owner = name[..cut];
            var picture = name[(cut + 1)..];
            return AssetManager.Instance.assetMap.TryGetValue(owner, out var own) && own.bundle is { } b ? b.LoadAsset<Texture2D>(picture) : Resolve(picture);
        }
        foreach (var data in AssetManager.Instance.assetMap.Values)
        {
            if (data.bundle is not { } bundle) continue;
            if (bundle.LoadAsset<Texture2D>(name) is { } texture) return texture;
            if (bundle.LoadAsset<Sprite>(name) is { } sprite) return sprite.Texture;
        }
        return null;
    }
}
