using Model;
using Vorel;

namespace Party;

/// <summary>
/// The party screen's pictures: the candidate cells' faces, job stands and card pictures. Each key is loaded once per
/// visit however often its pooled row is filled again, and all go back when the screen is left.
/// </summary>
public sealed class PartyAsset : ScreenAsset
{
    private readonly QuestEngine.DeckAsset _deck = new();
    private readonly Dictionary<(int Kind, int Id), RVorelTexture> _held = [];

    public QuestEngine.DeckAsset Deck => _deck;

    /// <summary>The tab pictures, loaded once per visit by the load task.</summary>
    public TabPictures Tabs { get; } = new();

    /// <summary>The deck cards' frames and backgrounds, loaded once per visit by the load task.</summary>
    public CardPictures Cards { get; } = new();

    public RVorelTexture GirlIcon(UserWeapon w)
    {
        var damaged = w.IsBreak();
        return Held(damaged ? 1 : 0, w.weapon_texture_id, () => _deck.LoadGirlIcon(w.weapon_texture_id, damaged));
    }

    public RVorelTexture GirlStand(UserWeapon w)
    {
        var damaged = w.IsBreak();
        return Held(damaged ? 5 : 4, w.weapon_texture_id, () => _deck.LoadStandGirl(w.weapon_texture_id, damaged));
    }

    /// <summary>Gives back her stand picture of the look she wears now (its use is counted once per visit).</summary>
    public void ReleaseGirlStand(UserWeapon w)
    {
        var damaged = w.IsBreak();
        if (_held.Remove((damaged ? 5 : 4, w.weapon_texture_id))) _deck.UnloadStandGirl(w.weapon_texture_id, damaged);
    }

    public RVorelTexture SoulStand(UserJob j)
    {
        var textureId = j.TryGetJob()?.texture_id ?? j.job_id;
        return Held(2, textureId, () => _deck.LoadStandSoul(textureId));
    }

    public RVorelTexture Picture(int pictureId) => Held(3, pictureId, () => _deck.LoadPicture(pictureId));

    private RVorelTexture Held(int kind, int id, Func<RVorelTexture> load)
    {
        if (!_held.TryGetValue((kind, id), out var handle)) _held[(kind, id)] = handle = load();
        return handle;
    }

    public override void Clear()
    {
        Tabs.Release();
        Cards.Release();
        _held.Clear();
        _deck.Clear();
    }
}

/// <summary>The party tabs' pictures from one bundle; a missing bundle leaves the tabs their plain colours.</summary>
public sealed class TabPictures
{
    public const string BundleName = "party-tab";

    private readonly BundleSprites _sprites = new(BundleName);

    public bool Loaded => _sprites.Loaded;

    public System.Collections.IEnumerator Load() => _sprites.Load();

    /// <summary>A tab shape ("left", "center", "right"), chosen or not.</summary>
    public Platform.Rendering.Sprite? Get(string shape, bool chosen) => _sprites.Get($"tab_{shape}_{(chosen ? 1 : 0)}");

    public void Release() => _sprites.Release();
}

/// <summary>
/// The deck cards' frames (by rarity) and backgrounds (the weapon card's by element, the soul card's by rarity) from one
/// bundle, numbered from 1, and the skills popup's header plate; a missing bundle leaves them their plain colours.
/// </summary>
public sealed class CardPictures
{
    public const string BundleName = "party-card";

    private readonly BundleSprites _sprites = new(BundleName);
    private readonly Dictionary<string, Platform.Rendering.Sprite[]> _lists = new(StringComparer.Ordinal);

    public bool Loaded => _sprites.Loaded;

    public System.Collections.IEnumerator Load() => _sprites.Load();

    /// <summary>One picture of the set by name (null before the load or when the bundle lacks it).</summary>
    public Platform.Rendering.Sprite? Get(string name) => _sprites.Get(name);

    /// <summary>The pictures "{prefix}_1", "{prefix}_2" … up to the first missing one (empty before the load).</summary>
    public IReadOnlyList<Platform.Rendering.Sprite> List(string prefix)
    {
        if (_lists.TryGetValue(prefix, out var list)) return list;
        var found = new List<Platform.Rendering.Sprite>();
        while (_sprites.Get(prefix + "_" + (found.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } sprite) found.Add(sprite);
        if (!Loaded) return [];
        return _lists[prefix] = [.. found];
    }

    public void Release()
    {
        _sprites.Release();
        _lists.Clear();
    }
}
