using Platform;

namespace Vorel;

/// <summary>
/// The analytics front. No analytics client exists in this build, so events and push tokens only reach the
/// debug log; the calls stay where the game makes them, so a client can be plugged in behind them later.
/// </summary>
public static class Analytics
{
    /// <summary>Records a named event; never fails and never waits.</summary>
    public static void TrackEvent(string eventName,
        IEnumerable<KeyValuePair<string, string>>? callbackParameters = null,
        IEnumerable<KeyValuePair<string, string>>? partnerParameters = null)
    {
        _ = callbackParameters;
        _ = partnerParameters;
        Log.Debug("[Analytics] event " + eventName);
    }

    /// <summary>Hands the device's push token on; an empty token is a fault of the caller and is only reported.</summary>
    public static void UpdatePushToken(string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            Log.Warning("[Analytics] empty push token ignored");
            return;
        }
        // The token identifies the device: it is not written to the log.
        Log.Debug("[Analytics] push token updated");
    }
}
