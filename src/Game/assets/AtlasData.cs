using Platform.Bundles;
using Platform.Rendering;

namespace Vorel;

/// <summary>A set of sprites stored in a bundle, found by name through an index built on first use.</summary>
public sealed class AtlasData(string name, Sprite[] sprites) : SpriteAtlas(name, sprites)
{
    public Sprite[] sprites => Sprites;
    public Dictionary<string, Sprite>? cash { get; private set; }

    public Sprite? FindSprite(string name)
    {
        if (cash is null)
        {
            cash = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            foreach (var s in Sprites)
                if (s is not null) cash.TryAdd(s.Name, s);
        }
        if (cash.TryGetValue(name, out var found)) return found;
        // A name the atlas lacks draws nothing where a picture belongs.
        if (!string.IsNullOrEmpty(name)) Platform.Diagnostics.ScreenCheck.SpriteMissing(Name, name);
        return null;
    }
}
