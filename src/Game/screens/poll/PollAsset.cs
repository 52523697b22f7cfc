using Platform;
using Platform.Rendering;
using Vorel;

namespace Poll;

/// <summary>
/// What the poll loads: the candidates' icons and large picture, the ticket icons, and the server's pictures (the
/// ballot banner, the ranking rows), each of those counted by its users and released when the last one lets go.
/// </summary>
public sealed class PollAsset : ScreenAsset
{
    /// <summary>How often a server picture's download is tried again.</summary>
    public const int BannerRetries = 3;

    private readonly Dictionary<string, BannerImage> _bannerImages = new(StringComparer.Ordinal);
    private readonly GirlsTexture _girlsTextures = new();
    private readonly ItemTexture _itemTextures = new();
    private int _waistShotId;

    public ItemTexture Items => _itemTextures;

    /// <summary>The poll's bundle of parts and the pictures the screen takes from it.</summary>
    public const string PartsBundle = "poll";
    public static readonly string[] PartNames =
    [
        "title_character_rank_vote_success", "effect_flare_half", "character_rank_first_schedule", "btn_character_rank_vote",
        "btn_character_rank_rule", "ranking_button", "rank_ss_line", "rank_s_line", "rank_aa_line", "rank_a_line", "label_vote_sum", "btn_vote",
    ];

    private Dictionary<string, Sprite>? _parts;

    /// <summary>Loads the screen's parts once; a missing one is logged and left out (its stand-in shows).</summary>
    public System.Collections.IEnumerator LoadPollParts()
    {
        if (_parts is not null) yield break;
        var found = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var left = PartNames.Length;
        BattleEngine.UI.EffectPool.LoadPictures(PartsBundle, PartNames, (i, sprite) =>
        {
            if (sprite is not null) found[PartNames[i]] = sprite;
            left--;
        });
        while (left > 0) yield return null;
        _parts = found;
    }

    public Sprite? GetPollParts(string name) => _parts?.GetValueOrDefault(name);

    /// <summary>The candidate's large picture, once <see cref="LoadWaistShot"/> has it.</summary>
    public Texture2D? GetWaistShot() => _waistShotId == 0 ? null : _girlsTextures.GetStand(_waistShotId, false)?.texture;

    /// <summary>A candidate's icon by its picture id; icons that share an id share one picture.</summary>
    public RVorelTexture LoadGirlIcon(int imageId) => _girlsTextures.LoadIcon(imageId, false, true, false);

    public Texture2D? GetGirlIcon(int imageId) => _girlsTextures.GetIcon(imageId, false)?.texture;

    /// <summary>Replaces the large picture: the previous candidate's goes first.</summary>
    public System.Collections.IEnumerator LoadWaistShot(int weaponId)
    {
        if (_waistShotId != 0) _girlsTextures.ReleaseStand(_waistShotId, false);
        _waistShotId = weaponId;
        var handle = _girlsTextures.LoadStand(weaponId, false, true, false);
        while (!handle.complete) yield return null;
    }

    /// <summary>One more user of a server picture; the first starts its download.</summary>
    public void LoadBanner(string? image)
    {
        if (string.IsNullOrEmpty(image)) return;
        if (!_bannerImages.TryGetValue(image, out var entry)) _bannerImages[image] = entry = new BannerImage();
        entry.Retain();
        if (entry.Image is not null) return;
        // Only the asset host serves these: any other address resolves to nothing and the row keeps its indicator.
        var url = image.ToAssetHttpsURL();
        if (url.Length == 0) return;
        entry.Image = AssetLoad.Downloader.TextureLoad(url, BannerRetries, null);
    }

    public void ReleaseBanner(string? image)
    {
        if (!string.IsNullOrEmpty(image) && _bannerImages.TryGetValue(image, out var entry)) entry.Release();
    }

    public Texture2D? GetBannerImage(string? image) =>
        !string.IsNullOrEmpty(image) && _bannerImages.TryGetValue(image, out var entry) && entry.Image is { complete: true } picture ? picture.texture : null;

    /// <summary>How many users a server picture has now (0 when none ever asked).</summary>
    public int BannerUsers(string image) => _bannerImages.TryGetValue(image, out var entry) ? entry.Counter : 0;

    public override void Clear()
    {
        foreach (var entry in _bannerImages.Values) entry.Clear();
        _bannerImages.Clear();
        _girlsTextures.AllRelease();
        _itemTextures.AllRelease();
        _waistShotId = 0;
        _parts = null;
    }
}

/// <summary>One downloaded picture and its users: released once when the last leaves, or at once by <see cref="Clear"/>.</summary>
public sealed class BannerImage
{
    public IVorelImage? Image { get; set; }
    public int Counter { get; private set; }

    public void Retain() => Counter++;

    public void Release()
    {
        Counter--;
        if (Counter <= 0) Clear();
    }

    public void Clear()
    {
        Counter = 0;
        Image?.Release();
        Image = null;
    }
}
