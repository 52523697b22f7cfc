using Platform.Bundles;
using Platform.Rendering;

namespace AssetLoad;

/// <summary>
/// How pictures are freed, decided by the texture's name: "(cache)" is never freed, "(bytes)" was made on the
/// device and is destroyed, anything else came from a bundle and is unloaded as an asset.
/// </summary>
public static class Unloader
{
    public const string CacheMark = "(cache)";
    public const string BytesMark = "(bytes)";

    public static void Texture(Texture? texture)
    {
        if (texture is null) return;
        if (texture.Name.Contains(CacheMark, StringComparison.Ordinal)) return;
        if (texture.Name.Contains(BytesMark, StringComparison.Ordinal)) LoadedObjects.Destroy(texture);
        else LoadedObjects.UnloadAsset(texture);
    }

    public static void Texture(Texture2D? texture) => Texture((Texture?)texture);

    /// <summary>A sprite made at run time: its texture by the rule, then the sprite destroyed.</summary>
    public static void Sprite(Sprite? sprite)
    {
        if (sprite is null) return;
        Texture(sprite.Texture);
        LoadedObjects.Destroy(sprite);
    }

    /// <summary>The sprites of one sheet from a bundle: the sheet's texture once by the rule, then each sprite as an asset.</summary>
    public static void Sprites(Sprite?[]? sprites)
    {
        if (sprites is null || sprites.Length == 0 || sprites[0] is null) return;
        Texture(sprites[0]!.Texture);
        foreach (var s in sprites) LoadedObjects.UnloadAsset(s);
    }

    /// <summary>Only a split luma/chroma material: its two planes by the rule, then the material destroyed.</summary>
    public static void Material(Material? material)
    {
        if (material?.Shader.Name != Shader.LumaChroma) return;
        Texture(material.GetLuminanceTex());
        Texture(material.GetChrominanceTex());
        LoadedObjects.Destroy(material);
    }

    /// <summary>A bone-animation atlas from a bundle: its sheet by the rule, then its material and itself as assets.</summary>
    public static void TextureAtlas(Platform.Bones.BoneAtlas? atlas)
    {
        if (atlas is null) return;
        Texture(atlas.Material.MainTexture as Texture);
        LoadedObjects.UnloadAsset(atlas.Material);
        LoadedObjects.UnloadAsset(atlas);
    }

    /// <summary>An atlas from a bundle: its sprites, their textures (each once) and the atlas itself, all as assets.</summary>
    public static void AtlasData(SpriteAtlas? data)
    {
        if (data is null) return;
        var textures = new Dictionary<string, Texture>(StringComparer.Ordinal);
        foreach (var s in data.Sprites)
        {
            if (s is null) continue;
            textures.TryAdd(s.Texture.Name, s.Texture);
            LoadedObjects.UnloadAsset(s);
        }
        foreach (var t in textures.Values) LoadedObjects.UnloadAsset(t);
        LoadedObjects.UnloadAsset(data);
    }
}

/// <summary>The two planes of a split luma/chroma material.</summary>
public static class MaterialExtensions
{
    public const string LuminanceProperty = "_TexY";
    public const string ChrominanceProperty = "_TexCgACo";

    public static Texture? GetLuminanceTex(this Material? material) => material?.GetTexture(LuminanceProperty);

    public static Texture? GetChrominanceTex(this Material? material) => material?.GetTexture(ChrominanceProperty);
}
