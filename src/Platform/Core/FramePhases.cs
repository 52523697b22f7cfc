using System.Diagnostics;

namespace Platform;

/// <summary>The parts of <see cref="Engine.Frame"/>, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Time, frame-start hooks (input) and the main-thread posts (worker results).</summary>
    Posts,

    /// <summary>Pending scene loads and the starts of new behaviours.</summary>
    Scenes,
    Update,
    Routines,

    /// <summary>Tweens and animators.</summary>
    Animation,
    LateUpdate,

    /// <summary>Before-render hooks: layout rebuilds.</summary>
    Layout,
    Draw,

    /// <summary>End-of-frame routines and destroys.</summary>
    EndOfFrame,
}

/// <summary>
/// Where the last frame's time went, phase by phase, in seconds; the engine fills it only while a host has set
/// <see cref="Engine.Phases"/>, so frames not measured pay nothing.
/// </summary>
public sealed class FramePhaseTimes
{
    public static readonly int Count = Enum.GetValues<FramePhase>().Length;

    private readonly double[] _seconds = new double[Count];
    private long _mark;

    public double this[FramePhase phase] => _seconds[(int)phase];

    /// <summary>The behaviour whose update took longest in the frame, and how long.</summary>
    public Behaviour? SlowestUpdate { get; internal set; }
    public double SlowestUpdateSeconds { get; internal set; }

    internal void Begin() => _mark = Stopwatch.GetTimestamp();

    internal void End(FramePhase phase)
    {
        var now = Stopwatch.GetTimestamp();
        _seconds[(int)phase] = Stopwatch.GetElapsedTime(_mark, now).TotalSeconds;
        _mark = now;
    }

    public void CopyTo(Span<double> seconds) => _seconds.CopyTo(seconds);
}
