using Platform;

namespace Vorel;

/// <summary>The countdowns replies set, each read by name by any widget.</summary>
public enum TimerName
{
    GuildBattleStart,
    GuildBattleEnd,
    EventEnd,
    TowerEnd,
    /// <summary>Until stamina is full again (none while it is full, or when it never fills by itself).</summary>
    MpFull,
    GiftExpiry,
    SaleEnd,
    /// <summary>Until the next random login bonus may be taken.</summary>
    LoginBonus,
    /// <summary>Until the shortest monthly pack runs out.</summary>
    PremiumEnd,
    /// <summary>Until the guild role lock is over.</summary>
    LockedRoleEnd,
    /// <summary>Until the area war's round ends.</summary>
    AreaBattleEnd,
}

/// <summary>
/// Named countdowns on <see cref="ServerClock"/>: a reply sets one with the seconds it gives, any widget reads what is
/// left (never below 0) or listens for its end, which is heard once per setting, at the start of the first frame the
/// server's clock has reached it. Per run, like every store.
/// </summary>
public static class ServerTimers
{
    private sealed class RunState
    {
        public readonly Dictionary<TimerName, DateTime> Ends = [];
        public readonly HashSet<TimerName> Running = [];
        public readonly List<(TimerName Name, Action Ended)> Listeners = [];
        public readonly List<TimerName> Due = [];
        public bool Hooked;
    }

    private static readonly EngineLocal<RunState> Run = new();

    /// <summary>Sets <paramref name="name"/> to end <paramref name="seconds"/> from now; under a second stops it, unheard.</summary>
    public static void Set(TimerName name, double seconds)
    {
        if (double.IsNaN(seconds) || seconds < 1) Stop(name);
        else SetEnd(name, ServerClock.UtcNow.AddSeconds(seconds));
    }

    /// <summary>Sets <paramref name="name"/> to end at a time on the server's clock (UTC); one already past stops it, unheard.</summary>
    public static void SetEnd(TimerName name, DateTime endUtc)
    {
        var run = Run.Value;
        if (endUtc <= ServerClock.UtcNow)
        {
            Stop(name);
            return;
        }
        run.Ends[name] = endUtc;
        run.Running.Add(name);
        Hook(run);
    }

    /// <summary>Takes <paramref name="name"/> away without its end being heard.</summary>
    public static void Stop(TimerName name)
    {
        var run = Run.Value;
        run.Ends.Remove(name);
        run.Running.Remove(name);
    }

    /// <summary>True from a setting until its end.</summary>
    public static bool IsRunning(TimerName name) => Left(name) > TimeSpan.Zero;

    /// <summary>What is left; zero when not set or over.</summary>
    public static TimeSpan Left(TimerName name)
    {
        if (!Run.Value.Ends.TryGetValue(name, out var end)) return TimeSpan.Zero;
        var left = end - ServerClock.UtcNow;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>Whole seconds left, a started second counted whole (what a countdown shows); 0 when not set or over.</summary>
    public static int SecondsLeft(TimerName name)
    {
        var left = Left(name).TotalSeconds;
        return left <= 0 ? 0 : (int)Math.Min(int.MaxValue, Math.Ceiling(left - 1e-9));
    }

    /// <summary>
    /// Whole seconds left as a <see cref="Timer"/> reads them: -1 when stopped (never set, or set from under a second),
    /// otherwise what is left down to 0, which it keeps once over until set again (a countdown that reached its end).
    /// </summary>
    public static int TimeLeftSeconds(TimerName name) => Run.Value.Ends.ContainsKey(name) ? SecondsLeft(name) : -1;

    /// <summary>
    /// Calls <paramref name="ended"/> each time a setting of <paramref name="name"/> ends, until the returned handle is
    /// disposed (a widget listens while enabled).
    /// </summary>
    public static IDisposable OnEnded(TimerName name, Action ended)
    {
        ArgumentNullException.ThrowIfNull(ended);
        var run = Run.Value;
        var entry = (name, ended);
        run.Listeners.Add(entry);
        return new Listening(run, entry);
    }

    private sealed class Listening(RunState run, (TimerName, Action) entry) : IDisposable
    {
        public void Dispose() => run.Listeners.Remove(entry);
    }

    // Ends are checked once a frame, before any behaviour's update: a widget sees the end the frame it comes.
    private static void Hook(RunState run)
    {
        if (run.Hooked || !Engine.HasCurrent) return;
        run.Hooked = true;
        Engine.Current.FrameStarted += () => Tick(run);
    }

    private static void Tick(RunState run)
    {
        if (run.Running.Count == 0) return;
        var now = ServerClock.UtcNow;
        run.Due.Clear();
        foreach (var name in run.Running)
            if (run.Ends[name] <= now) run.Due.Add(name);
        foreach (var name in run.Due)
        {
            run.Running.Remove(name);
            foreach (var (listened, ended) in run.Listeners.ToArray())
            {
                if (listened != name) continue;
                try
                {
                    ended();
                }
                catch (Exception e)
                {
                    Log.Error($"The end of timer {name} failed: {e}");
                }
            }
        }
    }
}

/// <summary>A named countdown read where a <see cref="Timer"/> is (<see cref="TimeLeftSeconds"/>), so one end serves every reader.</summary>
public readonly record struct NamedTimer(TimerName Name)
{
    public int TimeLeftSeconds => ServerTimers.TimeLeftSeconds(Name);
}
