using Platform;
using Platform.Rendering;

namespace Vorel;

public static partial class StringExtensions
{
    private static string? _assetBaseUrl;

    /// <summary>
    /// The asset host's base address ("https://host/path/"): the asset address in use (it follows a switch to the
    /// staging host), unless one is set here. Without either, no server path becomes an address.
    /// </summary>
    public static string? AssetBaseUrl
    {
        get => _assetBaseUrl ?? (VorelConfig.Asset.URL is { Length: > 0 } url ? url.TrimEnd('/') + "/" : null);
        set => _assetBaseUrl = value;
    }

    /// <summary>A picture path from the server as an address on the configured asset host.</summary>
    public static string ToAssetHttpsURL(this string? path) => path.ToAssetHttpsURL(AssetBaseUrl);

    /// <summary>
    /// Resolves a path against the asset host by the URI rules ("/x" replaces the base's path). The result
    /// must stay on the asset host: an address elsewhere (another host, "//host/x", another scheme) gives
    /// the empty text, so a reply can never make the client fetch from a host of its choosing.
    /// </summary>
    public static string ToAssetHttpsURL(this string? path, string? baseUrl)
    {
        if (string.IsNullOrEmpty(path)) return string.Empty;
        if (string.IsNullOrEmpty(baseUrl) || !Uri.TryCreate(baseUrl, UriKind.Absolute, out var root))
        {
            Log.Warning($"No asset host is configured for '{path}'");
            return string.Empty;
        }
        if (!Uri.TryCreate(root, path, out var resolved) || !SameOrigin(root, resolved))
        {
            Log.Warning($"Picture address '{path}' is not on the asset host");
            return string.Empty;
        }
        return path.StartsWith(baseUrl, StringComparison.Ordinal) ? path : resolved.AbsoluteUri;
    }

    private static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase) &&
        string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) &&
        a.Port == b.Port && string.IsNullOrEmpty(b.UserInfo);
}

public static partial class VorelUtil
{
    public const string OpenUrlDefaultDescription = "ブラウザを開きます。\nよろしいですか？";

    private static readonly EngineSlot<Func<bool>> OpenUrlConfirmSlot = new(static () => GameData.OpenUrlConfirm);

    /// <summary>Whether to ask before opening a link: the player's saved option, unless a test replaces it.</summary>
    public static Func<bool> OpenUrlConfirm { get => OpenUrlConfirmSlot.Value; set => OpenUrlConfirmSlot.Value = value; }

    /// <summary>
    /// Opens an outside page in the browser, after a yes-or-no question when the player asked for one.
    /// Only http and https addresses are opened.
    /// </summary>
    public static void OpenURL(string? url, string? description = null)
    {
        if (!Browser.TryParseWebAddress(url, out _))
        {
            Log.Warning($"Not opened: '{url}' is not an http or https address");
            return;
        }
        if (!OpenUrlConfirm())
        {
            Browser.Open(url);
            return;
        }
        SceneFront.TryShowSelect(description ?? OpenUrlDefaultDescription, string.Empty, yes =>
        {
            if (yes) Browser.Open(url);
        }, TextAnchor.MiddleCenter);
    }
}

public static partial class IntExtension
{
    /// <summary>The master item of the id; a stand-in carrying the id as its picture id when the master data lacks it.</summary>
    public static Model.Item GetItemFromMaster(this int id)
    {
        if (MasterData.GetItem(id) is { } item) return item;
        Log.Warning("ConvertItemTextureID error. id not found master. (id:" + id + ")");
        return new Model.Item { texture_id = id };
    }
}
