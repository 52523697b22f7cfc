/*
 * Turns a message's created_time into a rough Japanese age text. The one-argument overload
 * supplies the server clock, and the other tests limits in ascending order, so each branch relies
 * on the earlier ones having failed.
 */
using Vorel;

namespace ModelExtension;

public static class MessageExtension
{
    private const long Minute = 60;
    private const long Hour = 3_600;
    private const long Day = 86_400;

    /// <summary>The age of a message in words, measured against the server's clock.</summary>
    public static string TimeInWords(this Model.Message message) => TimeInWords(message, (int)ServerClock.UnixNow);

    public static string TimeInWords(this Model.Message message, long nowUnixSeconds)
    {
        var age = nowUnixSeconds - message.created_time;
        // A created_time ahead of the clock gives a negative age and lands here too.
        if (age < Minute) return "たった今";
        if (age < Hour) return Whole(age / Minute) + "分前";
        // Integer division drops the remainder: an age of 7,199 seconds gives 1時間前.
        if (age < Day) return Whole(age / Hour) + "時間前";
        if (age < 14 * Day) return Whole(age / Day) + "日前";
        return age < 30 * Day ? "ちょっと前" : "かなり前";
    }

    private static string Whole(long value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
