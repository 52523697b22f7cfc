using Platform.Rendering;

namespace Platform.Bundles;

/// <summary>A text or byte asset from a bundle.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
    public override string ToString() => Name;
}

/// <summary>A named set of sprites stored in a bundle. Games derive their own atlas data from it.</summary>
public class SpriteAtlas(string name, Sprite[] sprites)
{
    public string Name { get; } = name;
    public Sprite[] Sprites { get; } = sprites;
}
