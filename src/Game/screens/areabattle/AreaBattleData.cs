using Platform;

namespace AreaBattle;

/// <summary>The area war's open state and countdown, as the last player record told it (stand-in for the area-battle store).</summary>
public static class AreaBattleData
{
    public static bool Open { get; private set; }
    public static int TimeLeft { get; private set; }

    /// <summary>Engine real time at which <see cref="TimeLeft"/> was told.</summary>
    public static float StampedAt { get; private set; }

    public static void UpdateTimer(bool open, int timeLeft)
    {
        Open = open;
        TimeLeft = timeLeft;
        StampedAt = Engine.HasCurrent ? Time.RealtimeSinceStartup : 0f;
    }
}
