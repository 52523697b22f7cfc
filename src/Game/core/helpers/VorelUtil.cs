using System.Net.Sockets;
using Platform;

namespace Vorel;

/// <summary>Small helpers shared by the whole game.</summary>
public static partial class VorelUtil
{
    /// <summary>
    /// Logs an exception as an exception entry. Socket failures (also as an inner exception) are dropped:
    /// a lost connection is reported to the player by the request layer, not by the log.
    /// </summary>
    public static void LogException(Exception? exception)
    {
        if (exception is null || IsSocketFailure(exception)) return;
        Log.Exception(exception);
    }

    internal static bool IsSocketFailure(Exception exception)
    {
        for (var e = exception; e is not null; e = e.InnerException)
        {
            if (e is SocketException) return true;
            if (e is AggregateException agg)
                foreach (var inner in agg.InnerExceptions)
                    if (IsSocketFailure(inner)) return true;
        }
        return false;
    }
}
