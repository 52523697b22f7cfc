using Platform;
using Vorel;

namespace AreaBattle;

/// <summary>The area war's open state and countdown, as the last player record told it (stand-in for the area-battle store).</summary>
public static class AreaBattleData
{
    // The run's values; a new engine starts with none of the last one's.
    private sealed class RunState
    {
        public bool Open;
        public int TimeLeft;
        public View OpenState;
    }

    /// <summary>Which view the area-war screen opens on.</summary>
    public enum View { Top = 0, TotalRanking = 1 }

    /// <summary>Set by whoever sends the player to the area war on a view other than its top.</summary>
    public static View OpenState
    {
        get => S.OpenState;
        set => S.OpenState = value;
    }

    private static readonly EngineLocal<RunState> Run = new();

    private static RunState S => Run.Value;

    public static bool Open
    {
        get => S.Open;
        private set => S.Open = value;
    }

    public static int TimeLeft
    {
        get => S.TimeLeft;
        private set => S.TimeLeft = value;
    }

    /// <summary>What is left now, on the server's clock (<see cref="TimerName.AreaBattleEnd"/>).</summary>
    public static int SecondsLeft => ServerTimers.SecondsLeft(TimerName.AreaBattleEnd);

    public static void UpdateTimer(bool open, int timeLeft)
    {
        Open = open;
        TimeLeft = timeLeft;
        if (Engine.HasCurrent) ServerTimers.Set(TimerName.AreaBattleEnd, timeLeft);
    }
}
