using Platform;
using Platform.Device;

namespace Vorel;

/// <summary>
/// The desktop stand-ins of the app's own phone plug-ins, over the platform's device services: the private
/// preferences, push registration, the messaging activity (channels, local notifications) and the battery.
/// Hosts and tests may replace each service.
/// </summary>
public static class AndroidPlugins
{
    /// <summary>Name of the app's private preferences (a file of that name in the data folder here).</summary>
    public const string PreferencesName = "org.tolvanek.library.config";

    // The services of this run; a new engine makes fresh ones.
    private sealed class RunState
    {
        public PreferencesFile? Preferences;
        public PushClient? Push;
        public LocalNotificationCenter? Notifications;
        public AnalyticsRecorder? Analytics;
    }

    private static readonly EngineLocal<RunState> Run = new();

    private static RunState ThisRun => Run.Value;

    /// <summary>The private preferences of the data folder in use (opened again when the folder changes).</summary>
    public static PreferencesFile Preferences
    {
        get
        {
            var path = Path.Combine(VorelUtil.persistentDataPath, PreferencesName + ".json");
            if (ThisRun.Preferences is null || ThisRun.Preferences.Path != path) ThisRun.Preferences = new PreferencesFile(path);
            return ThisRun.Preferences;
        }
        set => ThisRun.Preferences = value;
    }

    public static PushClient Push
    {
        get => ThisRun.Push ??= new PushClient();
        set => ThisRun.Push = value;
    }

    public static LocalNotificationCenter Notifications
    {
        get => ThisRun.Notifications ??= new LocalNotificationCenter();
        set => ThisRun.Notifications = value;
    }

    public static AnalyticsRecorder Analytics
    {
        get => ThisRun.Analytics ??= new AnalyticsRecorder();
        set => ThisRun.Analytics = value;
    }

    /// <summary>Drops every service, so the next use makes fresh ones (a new run).</summary>
    public static void Reset()
    {
        ThisRun.Preferences = null;
        ThisRun.Push = null;
        ThisRun.Notifications = null;
        ThisRun.Analytics = null;
    }
}

/// <summary>Push registration plug-in: answers by calling <c>OnRegister(token)</c> on the named scene object.</summary>
public static class GcmRegistrar
{
    public static bool checkPlayServices() => AndroidPlugins.Push.IsAvailable;

    public static void registerInBackground(string objectName, string senderId)
    {
        if (senderId.Length == 0) Log.Warning("No push sender number is set in the build settings");
        AndroidPlugins.Push.Register(token =>
        {
            var target = GameObject.Find(objectName)?.GetComponent<AppToken>();
            if (target is null) Log.Warning($"Push registration: no object '{objectName}' to answer");
            else target.OnRegister(token);
        });
    }
}

/// <summary>The app's messaging activity: notification channels and local notifications.</summary>
public static class MessagingActivity
{
    public static void createChannel(string id, string name, string? sound, int importance) =>
        AndroidPlugins.Notifications.CreateChannel(id, name, sound, importance);

    public static void sendLocalNotification(int gcm_id, string? large_icon, string? title, string? message, string? ticker,
        string? sound, string? vibrate, string? summary, string channel, int interval) =>
        AndroidPlugins.Notifications.Send(gcm_id, message ?? "", large_icon, title ?? "", ticker, sound, vibrate, summary, channel, interval);

    public static void cancelNotification(int gcm_id) => AndroidPlugins.Notifications.Cancel(gcm_id);
}

/// <summary>The battery plug-in: level and maximum as whole numbers, and the state as a code.</summary>
public static class GetBattery
{
    public const int Max = 100;

    public static int BatteryLevel => (int)MathF.Round(Platform.Device.Device.Current.BatteryLevel * Max);
    public static int BatteryMax => Max;
    public static int BatteryState => (int)Platform.Device.Device.Current.BatteryStatus;
}
