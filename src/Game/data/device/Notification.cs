using System.Globalization;
using Platform;

namespace Vorel;

/// <summary>
/// Collects the server's local-notification records during the run (the last one per id) and hands them to
/// the device's scheduler when the app goes to the background or quits; a record marked cancelled withdraws
/// its id. Also copies the push switch and the notification sound to the preferences the plug-ins read.
/// </summary>
public sealed class Notification : SingletonBehaviour<Notification>
{
    public const string Channel = "channel1";

    // The run's values; a new engine starts with none of the last one's.
    private sealed class RunState
    {
        public readonly Dictionary<int, Model.Notification> Reservations = [];
        public float AddTime = -1f;
        public float SetTime = -1f;
    }

    private static readonly EngineLocal<RunState> Run = new();

    private static RunState ThisRun => Run.Value;

    public static IReadOnlyDictionary<int, Model.Notification> Reservations => ThisRun.Reservations;

    public static void Add(Model.Notification? notification)
    {
        if (notification is null) return;
        ThisRun.Reservations[notification.gcm_id] = notification;
        ThisRun.AddTime = Now;
    }

    public static void OptionCopyPrefs()
    {
        Preferences.SetInt("gcm_enabled", GameData.PushAll ? 1 : 0);
        Preferences.SetInt("notification_sound", GameData.Notification);
    }

    private static float Now => Engine.HasCurrent ? Time.RealtimeSinceStartup : 0f;

    private static bool IsNotificationUpdate => ThisRun.AddTime >= ThisRun.SetTime;

    private static void ClearLocalNotifications() => ThisRun.SetTime = -1f;

    // Records whose time has come are neither sent nor cancelled; a failing plug-in call stops the hand-over.
    private static void SetLocalNotification()
    {
        if (!IsNotificationUpdate) return;
        // The reservations' times are the server's; the device is handed only the seconds until each.
        var now = ServerClock.UtcNow.UnixTime();
        foreach (var n in ThisRun.Reservations.Values)
        {
            var interval = n.timestamp - now;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[Notification] id[{0}] title[{1}] body[{2}], canceled[{3}], interval[{4}], sound[{5}]",
                n.gcm_id, n.title, n.body, n.canceled, interval, n.sound));
            if (interval < 1) continue;
            if (n.canceled) LocalNotification.Cancel(n.gcm_id);
            else LocalNotification.Send(n.gcm_id, n.body, n.large_icon, n.title, n.ticker, n.sound, n.vibrate, n.summary, Channel, interval);
        }
        ThisRun.SetTime = Now;
    }

    protected override void Start() => ClearLocalNotifications();

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info($"[Notification] pause {paused}");
        ClearLocalNotifications();
        if (paused) SetLocalNotification();
    }

    protected override void OnApplicationQuit()
    {
        Log.Info("[Notification] quit");
        if (!IsNotificationUpdate) return;
        ClearLocalNotifications();
        SetLocalNotification();
    }
}
