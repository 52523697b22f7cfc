using Model;
using Vorel;

namespace Party;

/// <summary>
/// The party screen's pictures: the candidate lists' and deck scroll's (<see cref="ListPair"/>), the deck cards' and the
/// skills popup's (<see cref="DeckPair"/>), the tab and card plates; all go back when the screen is left.
/// </summary>
public sealed class PartyAsset : ScreenAsset
{
    public PairAsset ListPair { get; } = new();

    public PairAsset DeckPair { get; } = new();

    /// <summary>The tab pictures, loaded once per visit by the load task.</summary>
    public TabPictures Tabs { get; } = new();

    /// <summary>The deck buttons' frames and number pictures ("soubi_N", "soubi_N_on"), loaded once per visit by the load task.</summary>
    public BundleSprites Decks { get; } = new("party-deck");

    /// <summary>The candidate lists' button pictures: the equipped-first switch and the job views, shared with the memo.</summary>
    public BundleSprites ListSprites { get; } = new(Note.UI.WeaponList.PictureBundle);

    /// <summary>A blade graph's effect icon, held until the icon loader lets it go.</summary>
    public static RVorelTexture? LoadEffectIcon(string key) => Asset.EffectIconLoader.LoadRetainVorelTexture(key, true);

    /// <summary>The deck cards' frames and backgrounds, loaded once per visit by the load task.</summary>
    public CardPictures Cards { get; } = new();

    /// <summary>Loads the supply effect once per visit (it stays while the screen stands).</summary>
    public System.Collections.IEnumerator LoadSupplyEffect() => DeckPair.LoadSupplyEffect();

    public Platform.Animation.AnimatorController? SupplyEffectObject => DeckPair.SupplyEffectObject;

    public Platform.Rendering.Sprite? SupplyEffectSprite => DeckPair.SupplyEffectSprite;

    public override void Clear()
    {
        Tabs.Release();
        Decks.Release();
        ListSprites.Release();
        Cards.Release();
        ListPair.Clear();
        DeckPair.Clear();
    }
}

/// <summary>
/// One cache each of girls', souls' and pictures' pictures: each key is loaded once however often its pooled row or card
/// is filled again, and <see cref="Clear"/> gives everything back.
/// </summary>
public sealed class PairAsset
{
    private enum Kind { GirlIcon, GirlStand, JobStand, JobMedium, PictureMedium }

    private readonly QuestEngine.DeckAsset _pictures = new();
    private readonly Dictionary<(Kind Kind, int Id, bool Damage), RVorelTexture> _held = [];

    public System.Collections.IEnumerator LoadSupplyEffect() => _pictures.LoadSupplyEffect();

    public Platform.Animation.AnimatorController? SupplyEffectObject => _pictures.SupplyEffectObject;

    public Platform.Rendering.Sprite? SupplyEffectSprite => _pictures.SupplyEffectSprite;

    public RVorelTexture LoadGirlIcon(int textureId, bool damage) => Held(Kind.GirlIcon, textureId, damage, () => _pictures.LoadGirlIcon(textureId, damage));

    public RVorelTexture LoadGirlStand(int textureId, bool damage) => Held(Kind.GirlStand, textureId, damage, () => _pictures.LoadStandGirl(textureId, damage));

    public RVorelTexture LoadJobStand(int textureId) => Held(Kind.JobStand, textureId, false, () => _pictures.LoadStandSoul(textureId));

    /// <summary>The job's medium stand picture, which the candidate list's cells show.</summary>
    public RVorelTexture LoadJobMedium(int textureId) => Held(Kind.JobMedium, textureId, false, () => _pictures.LoadMediumSoul(textureId));

    public RVorelTexture LoadPictureMedium(int pictureId) => Held(Kind.PictureMedium, pictureId, false, () => _pictures.LoadPicture(pictureId));

    /// <summary>Gives back a stand picture (its use is counted once per visit).</summary>
    public void ReleaseGirlStand(int textureId, bool damaged)
    {
        if (_held.Remove((Kind.GirlStand, textureId, damaged))) _pictures.UnloadStandGirl(textureId, damaged);
    }

    // The record's shorthands: her look now (damaged when broken), the job's stand by its master's texture.
    public RVorelTexture LoadGirlIcon(UserWeapon w) => LoadGirlIcon(w.weapon_texture_id, w.IsBreak());

    /// <summary>The candidate list's face: the same picture as the icon, damaged when she is broken.</summary>
    public RVorelTexture LoadGirlFace(UserWeapon w) => LoadGirlIcon(w);

    public RVorelTexture LoadGirlStand(UserWeapon w) => LoadGirlStand(w.weapon_texture_id, w.IsBreak());

    public RVorelTexture LoadJobStand(UserJob j) => LoadJobStand(JobTexture(j));

    public RVorelTexture LoadJobMedium(UserJob j) => LoadJobMedium(JobTexture(j));

    private static int JobTexture(UserJob j) => j.TryGetJob()?.texture_id ?? j.job_id;

    private RVorelTexture Held(Kind kind, int id, bool damage, Func<RVorelTexture> load)
    {
        if (!_held.TryGetValue((kind, id, damage), out var handle)) _held[(kind, id, damage)] = handle = load();
        return handle;
    }

    public void Clear()
    {
        _held.Clear();
        _pictures.Clear();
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
