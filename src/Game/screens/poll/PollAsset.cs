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

    /// <summary>The poll's bundle: one atlas of its parts, the screen's backdrop and the ballot's character.</summary>
    public const string PartsBundle = "poll";
    public const string PartsAtlas = "PollAtlas", BackgroundName = "bg_vote", CharacterName = "chara_rura";

    private Sprite[]? _pollAtlas;
    private Material? _background;
    private Texture2D? _characterRura;

    /// <summary>
    /// Loads the atlas, the backdrop and the character picture once a stay; a missing one is logged and left out (the
    /// widget then shows its stand-in). The bundle is let go at the end, also when the load is abandoned.
    /// </summary>
    public System.Collections.IEnumerator LoadPollAtlas()
    {
        if (_pollAtlas is not null) yield break;
        var parts = new AssetLoad.PollParts();
        try
        {
            yield return parts.LoadBundle();
            var found = new AssetLoad.LoadResult();
            var load = AssetLoad.LoadSteps.Drain(parts.LoadSubAssetAsync<Sprite>(PartsAtlas), found);
            yield return load;
            var sprites = (found.Value as Sprite[])?.Where(s => s is not null).ToArray() ?? [];
            if (sprites.Length == 0) Log.Warning($"Poll: no atlas '{PartsAtlas}' in bundle '{PartsBundle}'");
            load = AssetLoad.LoadSteps.Drain(parts.LoadYCgACoAsync(BackgroundName), found);
            yield return load;
            _background = found.Value as Material;
            if (_background is null) Log.Warning($"Poll: no backdrop '{BackgroundName}' in bundle '{PartsBundle}'");
            load = AssetLoad.LoadSteps.Drain(parts.LoadTextureAsync(CharacterName), found);
            yield return load;
            _characterRura = found.Value as Texture2D;
            if (_characterRura is null) Log.Warning($"Poll: no picture '{CharacterName}' in bundle '{PartsBundle}'");
            _pollAtlas = sprites;
        }
        finally
        {
            parts.Dispose();
        }
    }

    public Sprite? GetPollParts(string name) => _pollAtlas?.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.Ordinal));

    public Material? GetBackground() => _background;

    public Texture2D? GetCharaRura() => _characterRura;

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
        AssetLoad.Unloader.Material(_background);
        AssetLoad.Unloader.Texture(_characterRura);
        AssetLoad.Unloader.Sprites(_pollAtlas);
        (_background, _characterRura, _pollAtlas) = (null, null, null);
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
