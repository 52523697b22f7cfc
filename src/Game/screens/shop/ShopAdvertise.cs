using System.Numerics;
using Platform;
using Platform.Rendering;
using Vorel;

namespace ShopEngine;

/// <summary>
/// One advert picture of a girl's set, shared by every cell that shows it: the cells count their uses and the picture is
/// let go when the last one stops showing it.
/// </summary>
public sealed class ShopAdvertise
{
    public int counter { get; private set; }
    public IVorelImage? image { get; private set; }
    public Vector2 size { get; set; } = ShopAsset.DefaultAdvertiseSize;

    private int _generation;
    private bool _finished;
    private bool _refused;

    /// <summary>The download ended without a picture (an address refused, a missing file, bytes that are no picture).</summary>
    public bool Failed => _refused || (_finished && image is { texture: null });

    public void retain() => counter++;

    public void release()
    {
        counter--;
        if (counter <= 0) clear();
    }

    public void clear()
    {
        counter = 0;
        _generation++;
        image?.Release();
        image = null;
        (_finished, _refused) = (false, false);
    }

    internal void Download(string name, string url)
    {
        (_finished, _refused) = (false, url.Length == 0);
        if (_refused)
        {
            Log.Warning($"Shop: advert '{name}' has no address it may be fetched from; its cell keeps its placeholder");
            return;
        }
        var generation = ++_generation;
        IVorelImage? loaded = null;
        // A picture held already calls back at once, before the handle is returned.
        loaded = AssetLoad.Downloader.TextureLoad(url, ShopAsset.AdvertiseRetries, () =>
        {
            if (generation != _generation) return;
            _finished = true;
            if (loaded is { texture: null }) Log.Warning($"Shop: advert picture {url} did not arrive; its cell keeps its placeholder");
        });
        image = loaded;
    }
}

public sealed partial class ShopAsset
{
    /// <summary>An advert's size until its picture is known.</summary>
    public static readonly Vector2 DefaultAdvertiseSize = new(549, 290);

    public const int AdvertiseRetries = 3;

    private readonly Dictionary<string, ShopAdvertise> _advertises = new(StringComparer.Ordinal);

    /// <summary>
    /// Where an advert is fetched from: an absolute https address as it stands, or one on the asset host; any other
    /// absolute address none. A plain name is a path on the asset host, each segment escaped, no segment climbing out.
    /// </summary>
    public static string AdvertiseAddress(string? image, string? assetBase)
    {
        if (string.IsNullOrEmpty(image)) return "";
        if (image.Contains("://", StringComparison.Ordinal) || image.StartsWith("//", StringComparison.Ordinal))
        {
            if (Uri.TryCreate(image, UriKind.Absolute, out var absolute) && absolute.Scheme == Uri.UriSchemeHttps && string.IsNullOrEmpty(absolute.UserInfo))
                return absolute.AbsoluteUri;
            var onHost = image.ToAssetHttpsURL(assetBase);
            if (onHost.Length == 0) Log.Warning($"Shop: advert address '{image}' is neither https nor on the asset host");
            return onHost;
        }
        var segments = image.TrimStart('/').Split('/');
        if (segments.Any(s => s.Length == 0 || s is "." or ".." || s.Any(char.IsControl) || s.Contains('\\')))
        {
            Log.Warning($"Shop: advert name '{image}' is not a plain path");
            return "";
        }
        return string.Join('/', segments.Select(Uri.EscapeDataString)).ToAssetHttpsURL(assetBase);
    }

    /// <summary>One more cell shows the advert: its picture is downloaded unless it is held already.</summary>
    public void LoadAdvertiseEnqueue(string image)
    {
        if (!_advertises.TryGetValue(image, out var advertise))
        {
            advertise = new ShopAdvertise();
            _advertises[image] = advertise;
        }
        advertise.retain();
        if (advertise.image is null) advertise.Download(image, AdvertiseAddress(image, StringExtensions.AssetBaseUrl));
    }

    /// <summary>One cell fewer shows the advert; the last one lets its picture go (the entry stays for the next).</summary>
    public void ReleaseAdvertiseEnqueue(string? image)
    {
        if (image is not null && _advertises.TryGetValue(image, out var advertise)) advertise.release();
    }

    public ShopAdvertise? Advertise(string? image) => image is null ? null : _advertises.GetValueOrDefault(image);

    public Texture2D? GetAdvertise(string? image) => Advertise(image)?.image is { complete: true } picture ? picture.texture : null;

    /// <summary>Whether the advert's download ended without a picture.</summary>
    public bool AdvertiseFailed(string? image) => Advertise(image) is { Failed: true };

    /// <summary>The picture's own size once it is in, else what was known of it (549 by 290 at first).</summary>
    public Vector2 GetAdvertiseSize(string? image)
    {
        if (Advertise(image) is not { } advertise) return DefaultAdvertiseSize;
        if (GetAdvertise(image) is { } texture) advertise.size = new Vector2(texture.Width, texture.Height);
        return advertise.size;
    }

    public void UnloadAdvertise()
    {
        foreach (var advertise in _advertises.Values) advertise.clear();
        _advertises.Clear();
    }
}
