using System.Text.Json;

namespace Vorel;

// The "device" section: development servers, web pages and the phone plug-ins' build values.
public sealed partial class BuildSettings
{
    public string LocalApiUrl { get; private set; } = "";
    public string DevelopApiUrl { get; private set; } = "";
    public string Develop2ApiUrl { get; private set; } = "";
    public string StagingApiUrl { get; private set; } = "";
    public string DevelopAssetUrl { get; private set; } = "";

    /// <summary>A development run (`--develop`, VOREL_DEVELOP=1 or "develop": true): the server chooser and the debug scenes.</summary>
    public bool Develop { get; private set; }

    /// <summary>Where a development run reads the environment names it may connect to (a status file).</summary>
    public string DevelopStatusUrl { get; private set; } = "";

    /// <summary>What follows an environment name in its API host ("." and a domain).</summary>
    public string DevelopHostSuffix { get; private set; } = "";
    public string SiteUrl { get; private set; } = "";
    public string SocialUrl { get; private set; } = "";
    public string StoreUrl { get; private set; } = "";

    /// <summary>The 11-digit sender number the push registration names.</summary>
    public string PushSenderId { get; private set; } = "";

    /// <summary>Class name of the app's messaging activity (channels and local notifications).</summary>
    public string MessagingActivity { get; private set; } = "";

    /// <summary>The analytics client's app secret (an id and four parts), for an analytics object that carries none.</summary>
    public IReadOnlyList<long> AnalyticsSecret { get; private set; } = [];

    private void ReadDeviceSettings(JsonElement root)
    {
        if (!root.TryGetProperty("device", out var d) || d.ValueKind != JsonValueKind.Object) return;
        LocalApiUrl = Str(d, "localApiUrl");
        DevelopApiUrl = Str(d, "developApiUrl");
        Develop2ApiUrl = Str(d, "develop2ApiUrl");
        StagingApiUrl = Str(d, "stagingApiUrl");
        DevelopAssetUrl = Str(d, "developAssetUrl");
        Develop = d.TryGetProperty("develop", out var develop) && develop.ValueKind == JsonValueKind.True;
        DevelopStatusUrl = Str(d, "developStatusUrl");
        DevelopHostSuffix = Str(d, "developHostSuffix");
        SiteUrl = Str(d, "siteUrl");
        SocialUrl = Str(d, "socialUrl");
        StoreUrl = Str(d, "storeUrl");
        PushSenderId = Str(d, "pushSenderId");
        MessagingActivity = Str(d, "messagingActivity");
        if (d.TryGetProperty("analyticsSecret", out var secret) && secret.ValueKind == JsonValueKind.Array)
            AnalyticsSecret = [.. secret.EnumerateArray().Select(e => e.TryGetInt64(out var n) ? n : 0)];
    }
}
