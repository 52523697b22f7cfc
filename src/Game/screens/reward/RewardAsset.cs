using System.Collections;
using Platform;
using Platform.Rendering;
using Vorel;
using Material = Platform.Rendering.Material;

namespace Reward;

/// <summary>One event's picture set as far as this visit has loaded it.</summary>
public sealed class EventAsset
{
    public Material? background;
    public readonly List<Sprite> sprites = [];
}

/// <summary>The small figure that speaks while the ranking is tallied.</summary>
public sealed class ChibiTexture
{
    public int assetId;
    public int imageId;
    public Texture2D? texture;

    public void Clear()
    {
        assetId = 0;
        imageId = 0;
        AssetLoad.Unloader.Texture(texture);
        texture = null;
    }
}

/// <summary>
/// Every picture of the reward screen, each loaded once per visit: the contents' and ranked players' icons, the event's
/// picture sets (background and the labels' named pictures; the common set of id 0 stands in for a name the event's own
/// lacks) and the tallying figure. All of it goes when the screen stands by.
/// </summary>
public sealed class RewardAsset : ScreenAsset
{
    private readonly Dictionary<AssetLoad.ContentKey, AssetLoad.ContentSprite> _contentSprites = [];
    private readonly Dictionary<int, EventAsset> _eventAssets = [];
    private readonly ChibiTexture _chibiTexture = new();

    public Texture2D? ChibiImage => _chibiTexture.texture;

    /// <summary>How many picture sets and content pictures this visit holds (a second load of one adds nothing).</summary>
    public int EventSetCount => _eventAssets.Count;
    public int ContentCount => _contentSprites.Count;
    public int ChibiLoads { get; private set; }

    public AssetLoad.ContentSprite LoadGirlIcon(int id) => LoadContent("Weapon", id, false);

    public AssetLoad.ContentSprite LoadContent(string? type, int id, bool async)
    {
        var key = new AssetLoad.ContentKey(type ?? "", id);
        if (_contentSprites.TryGetValue(key, out var held)) return held;
        var made = new AssetLoad.ContentSprite(key.type, id) { WeaponParts = Asset.WeaponLoader.Type.StandS };
        made.LoadStart(async);
        _contentSprites[key] = made;
        return made;
    }

    public IEnumerator LoadEventAsset(Model.EventListHead list, IReadOnlyList<string> names) => LoadEventAsset(list.asset_id, list.background_image_name, names);

    public IEnumerator LoadEventAsset(Model.EventRankingUserList list, IReadOnlyList<string> names)
    {
        yield return LoadEventAsset(list.asset_id, list.background_image_name, names);
        if (list.tallying) yield return LoadChibiCharacter(list.tallying_character_asset_id, list.tallying_character_image_id);
    }

    /// <summary>
    /// The set of <paramref name="id"/>: its background the first time (a later reply's name is not taken), then each name
    /// not found yet, from the event's own bundle, else from the common one.
    /// </summary>
    public IEnumerator LoadEventAsset(int id, string? bgName, IReadOnlyList<string> names)
    {
        if (!_eventAssets.TryGetValue(id, out var set)) _eventAssets[id] = set = new EventAsset();
        var common = new AssetLoad.EventParts(0);
        var own = new AssetLoad.EventParts(id);
        try
        {
            var open = common.LoadBundle();
            yield return open;
            open = own.LoadBundle();
            yield return open;
            if (set.background is null && !string.IsNullOrEmpty(bgName))
            {
                var found = Platform.Load.Of<object>(own.LoadYCgACoAsync(bgName));
                yield return found;
                set.background = found.Value as Material;
                if (set.background is null) Log.Warning($"Reward: the background '{bgName}' is missing from {own.FileName}");
            }
            foreach (var name in names)
            {
                if (set.sprites.Exists(s => s.Name == name)) continue;
                if ((own.FindSubAsset<Sprite>(name) ?? common.FindSubAsset<Sprite>(name)) is { } sprite) set.sprites.Add(sprite);
            }
        }
        finally
        {
            common.Detach(null);
            own.Detach(null);
        }
    }

    /// <summary>The tallying figure; the one held already is not loaded again.</summary>
    public IEnumerator LoadChibiCharacter(int assetId, int imageId)
    {
        if (assetId == _chibiTexture.assetId && imageId == _chibiTexture.imageId && _chibiTexture.texture is not null) yield break;
        var parts = new AssetLoad.ChibiCharacterParts(assetId);
        try
        {
            yield return parts.LoadBundle();
            var texture = parts.LoadChibiTexture(imageId);
            ChibiLoads++;
            _chibiTexture.Clear();
            (_chibiTexture.assetId, _chibiTexture.imageId, _chibiTexture.texture) = (assetId, imageId, texture);
        }
        finally
        {
            parts.Detach(null);
        }
    }

    public Sprite? GetEventSprite(int id, string name) =>
        _eventAssets.TryGetValue(id, out var set) ? set.sprites.Find(s => s.Name == name) : null;

    public Material? GetBackground(int id, string? name) => _eventAssets.TryGetValue(id, out var set) ? set.background : null;

    public override void Clear()
    {
        foreach (var c in _contentSprites.Values) c.Unload();
        _contentSprites.Clear();
        foreach (var set in _eventAssets.Values)
        {
            foreach (var s in set.sprites) AssetLoad.Unloader.Sprites([s]);
            set.sprites.Clear();
            AssetLoad.Unloader.Material(set.background);
            set.background = null;
        }
        _eventAssets.Clear();
        _chibiTexture.Clear();
    }
}
