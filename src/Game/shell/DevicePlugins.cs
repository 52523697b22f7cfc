using Platform;

namespace Vorel;

// The front layer's device helpers that the player stores call (stand-ins over the device services).

/// <summary>Free space of the app's files folder.</summary>
public static class Storage
{
    /// <summary>Whole megabytes free, asked of the device on every read; -1 when the device cannot tell (logged).</summary>
    public static int AvailableMb
    {
        get
        {
            try
            {
                return ToMegabytes(Platform.Device.Device.Current.FreeSpaceBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Log.Warning($"Free space could not be read: {e.Message}");
                return -1;
            }
        }
    }

    /// <summary>Whole megabytes, rounded down; -1 stays the device's "cannot tell".</summary>
    public static int ToMegabytes(long bytes) => bytes < 0 ? -1 : (int)Math.Min(int.MaxValue, bytes / 1_048_576);
}

/// <summary>Schedules and withdraws device notifications through the messaging plug-in.</summary>
public static class LocalNotification
{
    /// <summary>The messaging plug-in's activity class on the phone (a build setting, "messagingActivity").</summary>
    public static string JavaObjectName => BuildSettings.Current.MessagingActivity;

    public static void Send(int gcm_id, string? message, string? large_icon, string? title, string? ticker, string? sound,
        string? vibrate, string? summary, string channel, int interval) =>
        MessagingActivity.sendLocalNotification(gcm_id, large_icon, title, message, ticker, sound, vibrate, summary, channel, interval);

    public static void Cancel(int gcm_id) => MessagingActivity.cancelNotification(gcm_id);
}

/// <summary>The phone's status bar; a desktop window has none, so these do nothing.</summary>
public static class StatusBarManager
{
    public static void BarStyle(int style) { }

    public static void BarAnim(int anim) { }

    public static void Show(bool isShow) { }
}
