using Platform;
using Platform.Device;

namespace Vorel;

/// <summary>
/// Starts the install-attribution and event-analytics client once at boot and reports player actions to it,
/// each named by a fixed event name that the text table "AnalyticsEvent" turns into the service's token.
/// Events carry the player's user code; the device id is the login credential and is never sent.
/// </summary>
public sealed class Analytics : SingletonBehaviour<Analytics>
{
    [SerializeField] private string _token = "";
    [SerializeField] private long[]? _androidSplitSecret;
    [SerializeField] private long[]? _iosSplitSecret;

    public string Token
    {
        get => _token;
        set => _token = value;
    }

    public long[]? AndroidSplitSecret
    {
        get => _androidSplitSecret;
        set => _androidSplitSecret = value;
    }

    public long[]? IosSplitSecret
    {
        get => _iosSplitSecret;
        set => _iosSplitSecret = value;
    }

    // Without a running engine there are no scene objects, so no analytics object either.
    public static bool NotingInstanse => !Engine.HasCurrent || !HasInstance;

    public static void Init()
    {
        var self = NotingInstanse ? null : Instance;
        if (self is null) return;
        Log.Info("Analytics start-up");
        var config = new AnalyticsConfig(self._token, AnalyticsEnvironment.Production)
        {
            LogLevel = LogLevel.Error,
            SendInBackground = false,
            EventBuffering = false,
            LaunchDeferredDeeplink = true,
        };
        // The secret is a build setting; a secret on the object itself (a test's) wins.
        var secret = self._androidSplitSecret ?? [.. BuildSettings.Current.AnalyticsSecret];
        if (secret is null || secret.Length <= 4) Log.Error("Analytics: the app secret is missing or too short; starting without it");
        else config.SetAppSecret(secret[0], secret[1], secret[2], secret[3], secret[4]);
        AndroidPlugins.Analytics.Start(config);
    }

    /// <summary>The push token for the analytics client; the token itself is never logged.</summary>
    public static void UpdatePushToken(string? pushToken)
    {
        if (string.IsNullOrEmpty(pushToken))
        {
            Log.Warning("[Analytics] empty push token ignored");
            return;
        }
        Log.Info("[Analytics] push token updated");
        AndroidPlugins.Analytics.SetPushToken(pushToken);
    }

    public static void TrackEvent(string eventName, IEnumerable<KeyValuePair<string, string>>? paramCallback = null,
        IEnumerable<KeyValuePair<string, string>>? paramPartner = null, Action<AnalyticsEvent>? otherSetting = null)
    {
        // Every call is traced, so a missing analytics object does not hide where the game reports.
        Log.Debug("[Analytics] event " + eventName);
        if (NotingInstanse) return;
        var eventToken = Message.AnalyticsEvent(eventName);
        Log.Info($"Analytics event {eventToken}({eventName})");
        if (string.IsNullOrEmpty(eventToken)) return;
        var e = new AnalyticsEvent(eventToken);
        e.AddCallbackParameter("user_code", PersonalData.UserCode ?? "empty");
        foreach (var (key, value) in paramCallback ?? [])
        {
            if (string.IsNullOrEmpty(key)) Log.Error($"Analytics event {eventName}: a callback parameter has no key");
            else e.AddCallbackParameter(key, value ?? "null");
        }
        foreach (var (key, value) in paramPartner ?? [])
        {
            if (string.IsNullOrEmpty(key)) Log.Error($"Analytics event {eventName}: a partner parameter has no key");
            else e.AddPartnerParameter(key, value ?? "null");
        }
        otherSetting?.Invoke(e);
        AndroidPlugins.Analytics.TrackEvent(e);
    }
}
