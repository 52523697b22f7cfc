using System.Text.Json;
using Platform;

namespace Vorel;

/// <summary>
/// The build's settings: server addresses, the login key, file passwords and hosts. Read once at start
/// from content/settings.json, then overridden by environment variables (VOREL_*) and command-line options.
/// Secrets are kept out of <see cref="ToString"/> and never logged.
/// </summary>
public sealed partial class BuildSettings
{
    public const string FileName = "settings.json";
    public const string DevelopOption = "--develop";

    private static BuildSettings? _current;

    public string ApiUrl { get; private set; } = "";
    public string ReviewUrl { get; private set; } = "";
    public string AssetUrl { get; private set; } = "";
    public string AssetStagingUrl { get; private set; } = "";
    public string NtpHost { get; private set; } = "";

    /// <summary>The key that enciphers login and registration; shared with the server.</summary>
    public string LoginKey { get; private set; } = "";

    /// <summary>Passwords of the device save files, by file name.</summary>
    public IReadOnlyDictionary<string, string> FilePasswords { get; private set; } = new Dictionary<string, string>();

    /// <summary>The scenario package cipher's key and initialisation vector, 32 ASCII characters each; never logged.</summary>
    public string ScenarioKey { get; private set; } = "";
    public string ScenarioIv { get; private set; } = "";

    /// <summary>Content folder of the shipped root certificates (DER or PEM files).</summary>
    public string CertificateFolder { get; private set; } = "certificates";

    /// <summary>Extra trusted roots given for this run (a local server's root), as file paths.</summary>
    public IReadOnlyList<string> ExtraRootFiles { get; private set; } = [];

    /// <summary>The largest reply body (after decompression) the client accepts.</summary>
    public int MaxReplyBytes { get; private set; } = 64 * 1024 * 1024;

    /// <summary>The settings of this run; loaded from the repository's content on first use unless set.</summary>
    public static BuildSettings Current
    {
        get => _current ??= Load(ContentLoader.FromRepository(), [], Environment.GetEnvironmentVariables());
        set => _current = value;
    }

    public static BuildSettings Load(ContentLoader content, IReadOnlyList<string> args, System.Collections.IDictionary environment)
    {
        var s = FromJson(content.ReadText(FileName));
        s.ApplyEnvironment(environment);
        s.ApplyArguments(args);
        s.Validate();
        return s;
    }

    public static BuildSettings FromJson(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var s = new BuildSettings();
        if (root.TryGetProperty("api", out var api))
        {
            s.ApiUrl = Str(api, "url");
            s.ReviewUrl = Str(api, "reviewUrl");
            s.LoginKey = Str(api, "loginKey");
        }
        if (root.TryGetProperty("asset", out var asset))
        {
            s.AssetUrl = Str(asset, "url");
            s.AssetStagingUrl = Str(asset, "stagingUrl");
        }
        if (root.TryGetProperty("filePasswords", out var pw) && pw.ValueKind == JsonValueKind.Object)
        {
            // A loop, not ToDictionary: that one over the document's property type is compiled at start-up.
            var passwords = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in pw.EnumerateObject())
                if (!passwords.TryAdd(p.Name, p.Value.GetString() ?? ""))
                    throw new FormatException($"settings: filePasswords names '{p.Name}' twice");
            s.FilePasswords = passwords;
        }
        if (root.TryGetProperty("scenarioPackage", out var scenario))
        {
            s.ScenarioKey = Str(scenario, "key");
            s.ScenarioIv = Str(scenario, "iv");
        }
        s.NtpHost = Str(root, "ntpHost");
        s.ReadDeviceSettings(root);
        var folder = Str(root, "certificateFolder");
        if (folder.Length > 0) s.CertificateFolder = folder;
        if (root.TryGetProperty("maxReplyBytes", out var max) && max.TryGetInt32(out var m) && m > 0) s.MaxReplyBytes = m;
        return s;
    }

    /// <summary>A copy with other addresses or roots, for tests and tools that start their own server.</summary>
    public BuildSettings With(string? apiUrl = null, string? assetUrl = null, string? reviewUrl = null,
        IReadOnlyList<string>? extraRootFiles = null, string? loginKey = null)
    {
        var s = (BuildSettings)MemberwiseClone();
        if (apiUrl is not null) s.ApiUrl = apiUrl;
        if (assetUrl is not null) s.AssetUrl = assetUrl;
        if (reviewUrl is not null) s.ReviewUrl = reviewUrl;
        if (extraRootFiles is not null) s.ExtraRootFiles = extraRootFiles;
        if (loginKey is not null) s.LoginKey = loginKey;
        s.Validate();
        return s;
    }

    /// <summary>
    /// These settings pointed at a server of the run's own, as if "--server URL --assets URL --trust-root ROOT" ended
    /// the options, without reading the file again.
    /// </summary>
    public BuildSettings WithLocalServer(string baseUrl, string rootFile)
    {
        var s = With(apiUrl: baseUrl, assetUrl: baseUrl, extraRootFiles: [.. ExtraRootFiles, rootFile]);
        // The built-in asset host serves the development status file too.
        s.DevelopStatusUrl = baseUrl + DevelopStatusPath;
        return s;
    }

    /// <summary>The status file's path on the built-in asset host.</summary>
    public const string DevelopStatusPath = "/develop/status.txt";

    private void ApplyEnvironment(System.Collections.IDictionary env)
    {
        string? Get(string name) => env.Contains(name) ? env[name] as string : null;
        if (Get("VOREL_SERVER") is { Length: > 0 } server) ApiUrl = server;
        if (Get("VOREL_ASSETS") is { Length: > 0 } assets) AssetUrl = assets;
        if (Get("VOREL_REVIEW_SERVER") is { Length: > 0 } review) ReviewUrl = review;
        if (Get("VOREL_LOGIN_KEY") is { Length: > 0 } key) LoginKey = key;
        if (Get("VOREL_NTP_HOST") is { Length: > 0 } ntp) NtpHost = ntp;
        if (Get("VOREL_TRUST_ROOT") is { Length: > 0 } root) ExtraRootFiles = [.. ExtraRootFiles, root];
        if (Get("VOREL_DEVELOP") is "1") Develop = true;
    }

    /// <summary>Takes the options it knows (--server, --assets, --review-server, --trust-root, --develop) and ignores the rest.</summary>
    private void ApplyArguments(IReadOnlyList<string> args)
    {
        if (args.Contains(DevelopOption)) Develop = true;
        for (var i = 0; i + 1 < args.Count; i++)
        {
            switch (args[i])
            {
                case "--server": ApiUrl = args[++i]; break;
                case "--assets": AssetUrl = args[++i]; break;
                case "--review-server": ReviewUrl = args[++i]; break;
                case "--trust-root": ExtraRootFiles = [.. ExtraRootFiles, args[++i]]; break;
            }
        }
    }

    // Built at compile time: parsing the pattern at run time cost the settings' first read several milliseconds.
    // Each label as DNS has it (no "-" at either end); \z, not "$", which also matches before a final line break.
    [System.Text.RegularExpressions.GeneratedRegex(@"^(\.[a-z0-9](?:[a-z0-9-]{0,61}[a-z0-9])?)*\z")]
    private static partial System.Text.RegularExpressions.Regex HostSuffix();

    private void Validate()
    {
        ApiUrl = BaseAddress(ApiUrl, "api.url");
        ReviewUrl = ReviewUrl.Length == 0 ? "" : BaseAddress(ReviewUrl, "api.reviewUrl");
        AssetUrl = AssetUrl.Length == 0 ? "" : BaseAddress(AssetUrl, "asset.url");
        DevelopStatusUrl = DevelopStatusUrl.Length == 0 ? "" : BaseAddress(DevelopStatusUrl, "device.developStatusUrl");
        LocalApiUrl = LocalApiUrl.Length == 0 ? "" : BaseAddress(LocalApiUrl, "device.localApiUrl");
        // A development run talks to these as it does to the release server: the same rule, or a develop run went plain.
        AssetStagingUrl = AssetStagingUrl.Length == 0 ? "" : BaseAddress(AssetStagingUrl, "asset.stagingUrl");
        DevelopApiUrl = DevelopApiUrl.Length == 0 ? "" : BaseAddress(DevelopApiUrl, "device.developApiUrl");
        Develop2ApiUrl = Develop2ApiUrl.Length == 0 ? "" : BaseAddress(Develop2ApiUrl, "device.develop2ApiUrl");
        StagingApiUrl = StagingApiUrl.Length == 0 ? "" : BaseAddress(StagingApiUrl, "device.stagingApiUrl");
        DevelopAssetUrl = DevelopAssetUrl.Length == 0 ? "" : BaseAddress(DevelopAssetUrl, "device.developAssetUrl");
        if (!HostSuffix().IsMatch(DevelopHostSuffix))
            throw new FormatException($"settings: device.developHostSuffix must be \".\" and host labels, not '{DevelopHostSuffix}'");
        // The key is an AES-256 key as its UTF-8 bytes; the value itself is never put in a message.
        if (System.Text.Encoding.UTF8.GetByteCount(LoginKey) != 32 || !LoginKey.All(char.IsAsciiLetterOrDigit))
            throw new FormatException("settings: api.loginKey must be 32 letters or digits");
        foreach (var (value, name) in new[] { (ScenarioKey, "key"), (ScenarioIv, "iv") })
            if (value.Length > 0 && (value.Length != 32 || !value.All(char.IsAscii)))
                throw new FormatException($"settings: scenarioPackage.{name} must be 32 ASCII characters");
    }

    private static string BaseAddress(string value, string name)
    {
        var trimmed = value.TrimEnd('/');
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
            throw new FormatException($"settings: {name} must be an absolute https address, not '{value}'");
        return trimmed;
    }

    private static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    public override string ToString() => $"api {ApiUrl}, review {ReviewUrl}, assets {AssetUrl}, ntp {NtpHost}";
}
