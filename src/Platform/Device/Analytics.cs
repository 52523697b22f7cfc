namespace Platform.Device;

public enum AnalyticsEnvironment
{
    Sandbox = 0,
    Production = 1,
}

/// <summary>How the analytics client starts. The app secret is held for the client and never logged or printed.</summary>
public sealed class AnalyticsConfig(string appToken, AnalyticsEnvironment environment)
{
    private long[]? _secret;

    public string AppToken { get; } = appToken;
    public AnalyticsEnvironment Environment { get; } = environment;
    public LogLevel LogLevel { get; set; } = LogLevel.Error;
    public bool SendInBackground { get; set; }
    public bool EventBuffering { get; set; }
    public bool LaunchDeferredDeeplink { get; set; } = true;
    public bool HasAppSecret => _secret is not null;

    public void SetAppSecret(long secretId, long info1, long info2, long info3, long info4) =>
        _secret = [secretId, info1, info2, info3, info4];

    public override string ToString() => $"{AppToken} ({Environment}{(HasAppSecret ? ", with app secret" : "")})";
}

/// <summary>One event to report: its token and its callback and partner parameters, in the order added.</summary>
public sealed class AnalyticsEvent(string token)
{
    private readonly List<KeyValuePair<string, string>> _callback = [];
    private readonly List<KeyValuePair<string, string>> _partner = [];

    public string Token { get; } = token;
    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => _callback;
    public IReadOnlyList<KeyValuePair<string, string>> PartnerParameters => _partner;

    public void AddCallbackParameter(string key, string value) => _callback.Add(KeyValuePair.Create(key, value));
    public void AddPartnerParameter(string key, string value) => _partner.Add(KeyValuePair.Create(key, value));

    internal AnalyticsEvent Without(Func<string, bool> denied)
    {
        var copy = new AnalyticsEvent(Token);
        copy._callback.AddRange(_callback.Where(p => !denied(p.Key)));
        copy._partner.AddRange(_partner.Where(p => !denied(p.Key)));
        return copy;
    }
}

/// <summary>
/// The install-attribution and event-analytics client of the desktop build: it records what would be sent
/// (<see cref="Events"/>) and logs each event's token. A parameter whose name looks like a login credential
/// (see <see cref="IsCredentialName"/> and <see cref="AlsoDeny"/>) is dropped before recording, with a warning that names the key only.
/// </summary>
public sealed class AnalyticsRecorder
{
    /// <summary>Name fragments (compared without case, '_' and '-') that mark a credential.</summary>
    public static readonly IReadOnlyList<string> DeniedNameFragments =
    [
        "password", "passwd", "passcode", "passphrase", "pwd", "secret", "credential", "session",
        "authtoken", "accesstoken", "refreshtoken", "bearer", "authorization", "apikey", "loginkey", "privatekey",
    ];

    private readonly List<AnalyticsEvent> _events = [];
    private readonly HashSet<string> _alsoDenied = new(StringComparer.OrdinalIgnoreCase);

    public AnalyticsConfig? Config { get; private set; }
    public bool IsStarted => Config is not null;
    public string? PushToken { get; private set; }
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <summary>Names this game also treats as credentials (exact, without case), beyond the built-in fragments.</summary>
    public void AlsoDeny(params string[] names) => _alsoDenied.UnionWith(names);

    public bool IsDenied(string key) => IsCredentialName(key) || _alsoDenied.Contains(key);

    public static bool IsCredentialName(string key)
    {
        var k = key.Replace("_", "", StringComparison.Ordinal).Replace("-", "", StringComparison.Ordinal).ToLowerInvariant();
        return DeniedNameFragments.Any(f => k.Contains(f, StringComparison.Ordinal));
    }

    public void Start(AnalyticsConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Config = config;
        Log.Info($"Analytics started: {config}");
    }

    /// <summary>The device's push token, for uninstall tracking; kept, never logged.</summary>
    public void SetPushToken(string token) => PushToken = token;

    public void TrackEvent(AnalyticsEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!IsStarted)
        {
            Log.Warning($"Analytics event '{e.Token}' before the client started; dropped");
            return;
        }
        foreach (var key in e.CallbackParameters.Concat(e.PartnerParameters).Select(p => p.Key).Where(IsDenied))
            Log.Warning($"Analytics parameter '{key}' of '{e.Token}' looks like a credential and is not recorded");
        _events.Add(e.Without(IsDenied));
        Log.Debug($"Analytics event '{e.Token}' recorded");
    }
}
