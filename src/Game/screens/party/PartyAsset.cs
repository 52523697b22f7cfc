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
