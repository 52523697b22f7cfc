using System.Collections;
using System.Text.RegularExpressions;
using Platform;
using Platform.Rendering;

namespace GiftEngine;

/// <summary>
/// Gift pictures by gift type and texture id, each bundle opened once and its sprite held until cleared: the gift box's
/// own and the home's bonus display's (each holds one).
/// </summary>
public sealed partial class GiftAsset : Vorel.ScreenAsset
{
    private readonly Dictionary<(string type, int id), Sprite?> _sprites = [];

    public int Count => _sprites.Count;

    // The type comes from the server and becomes part of a bundle's name: only plain words may ("Weapon" is "weapon").
    [GeneratedRegex(@"^[a-z0-9_]{1,32}\z")]
    private static partial Regex PlainType();

    private static (string type, int id)? Key(Model.UserGift gift) =>
        gift.type?.ToLowerInvariant() is { } type && PlainType().IsMatch(type) ? (type, gift.texture_id) : null;

    /// <summary>Loads the gift's picture unless one for its type and texture id is held; a bundle that fails leaves no picture.</summary>
    public IEnumerator LoadGift(Model.UserGift gift)
    {
        if (Key(gift) is not { } key)
        {
            Log.Warning($"Gift picture: unusable type \"{gift.type}\"");
            yield break;
        }
        if (_sprites.ContainsKey(key)) yield break;
        _sprites[key] = null;
        var loader = new AssetLoad.GiftIcon(key.type, key.id);
        try
        {
            yield return loader.LoadBundle();
            _sprites[key] = loader.LoadIcon();
        }
        finally
        {
            loader.Dispose();
        }
    }

    public Sprite? GetItemSprite(Model.UserGift gift) => Key(gift) is { } key ? _sprites.GetValueOrDefault(key) : null;

    public override void Clear() => ClearAsset();

    public void ClearAsset()
    {
        AssetLoad.Unloader.Sprites([.. _sprites.Values]);
        _sprites.Clear();
    }
}
