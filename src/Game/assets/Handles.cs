using Platform.Bones;
using Platform.Rendering;

// The handle contract keeps its read-only views as R... beside the releasing I... form.
#pragma warning disable CA1715

namespace Vorel;

/// <summary>A picture that may still be loading: read its parts once <see cref="complete"/> is true.</summary>
public interface RVorelTexture
{
    Texture2D? texture { get; }
    BoneAtlas? textureAtlas { get; }
    Sprite? sprite { get; }
    Material? material { get; }
    bool complete { get; }

    /// <summary>Makes (once) and returns a sprite over the texture.</summary>
    Sprite? CreateSprite(bool isTight);
}

public interface IVorelTexture : RVorelTexture
{
    void Release();
}

public static class IVorelTextureExtension
{
    public static Texture2D? TryGetTexture(this RVorelTexture? tex) => tex?.texture;
    public static BoneAtlas? TryGetTextureAtlas(this RVorelTexture? tex) => tex?.textureAtlas;
    public static Sprite? TryGetSprite(this RVorelTexture? tex, bool isTight) => tex?.CreateSprite(isTight);
}
