namespace Model;

/// <summary>The device's current Unix time in seconds, as the record functions compare server times with it.</summary>
internal static class ModelClock
{
    public static long UnixNow => new DateTimeOffset(Platform.Time.LocalNow.ToUniversalTime()).ToUnixTimeSeconds();
}
