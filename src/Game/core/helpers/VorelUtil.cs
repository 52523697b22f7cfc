using System.Net.Sockets;
using Platform;

namespace Vorel;

/// <summary>The game's small utility class: device paths, named game-speed factors, exception logging, the screen area.</summary>
public static partial class VorelUtil
{
    // The run's values; a new engine starts with none of the last one's.
    private sealed class RunState
    {
        public readonly Dictionary<string, float> TimeScaleHash = [];
    }

    private static readonly EngineLocal<RunState> Run = new();

    private static RunState ThisRun => Run.Value;

    private static int _safeAreaFlame = -1;
    private static Engine? _safeAreaEngine;
    private static Rect _safeAreaRect;

    /// <summary>The app's files folder; the empty text when the device cannot tell.</summary>
    public static string persistentDataPath => ReadPath(static () => Application.PersistentDataPath);

    /// <summary>The app's cache folder; the empty text when the device cannot tell.</summary>
    public static string temporaryCachePath => ReadPath(static () => Application.TemporaryCachePath);

    private static string ReadPath(Func<string> read)
    {
        try
        {
            return read() ?? string.Empty;
        }
        catch (InvalidOperationException)
        {
            return string.Empty;
        }
    }

    /// <summary>The screen's safe area (the whole screen on desktop), read at most once per frame.</summary>
    public static Rect safeArea
    {
        get
        {
            // Keyed by engine too: a new engine starts again at frame 0 and may have another screen.
            var engine = Engine.Current;
            var frame = Time.FrameCount;
            if (frame == _safeAreaFlame && ReferenceEquals(engine, _safeAreaEngine)) return _safeAreaRect;
            _safeAreaFlame = frame;
            _safeAreaEngine = engine;
            _safeAreaRect = Screen.SafeArea;
            return _safeAreaRect;
        }
    }

    /// <summary>Sets the caller's own speed factor; the game speed is the product of all factors.</summary>
    public static void SetTimeScale(string name, float value)
    {
        ThisRun.TimeScaleHash[name] = value;
        UpdateTimeScale();
    }

    public static void ResetTimeScale(string name)
    {
        ThisRun.TimeScaleHash.Remove(name);
        UpdateTimeScale();
    }

    public static float GetTimeScale(string name) => ThisRun.TimeScaleHash.TryGetValue(name, out var v) ? v : 1f;

    public static void UpdateTimeScale()
    {
        var scale = 1f;
        foreach (var v in ThisRun.TimeScaleHash.Values) scale *= v;
        if (Engine.HasCurrent) Time.TimeScale = scale;
    }

    /// <summary>
    /// Logs an exception as an exception entry. Socket failures (also as an inner exception) are dropped:
    /// a lost connection is the request layer's to report, not the log's.
    /// </summary>
    public static void LogException(Exception? exception)
    {
        if (exception is null || ProductionFilter(exception)) return;
        Log.Exception(exception);
    }

    /// <summary>True for the failures the log leaves out: a socket failure anywhere in the chain.</summary>
    public static bool ProductionFilter(Exception exception) => IsException<SocketException>(exception);

    /// <summary>True when the exception or one of its inner exceptions is a TException.</summary>
    public static bool IsException<TException>(Exception? exception) where TException : Exception
    {
        for (var e = exception; e is not null; e = e.InnerException)
        {
            if (e is TException) return true;
            if (e is AggregateException agg)
                foreach (var inner in agg.InnerExceptions)
                    if (IsException<TException>(inner)) return true;
        }
        return false;
    }
}
