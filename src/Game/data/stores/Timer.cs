using Platform;

namespace Vorel;

/// <summary>A countdown on the device's local clock, made with a number of seconds; a plain value.</summary>
public readonly struct Timer
{
    private readonly DateTime _startTime;
    private readonly int _timeLeft;

    public Timer(int seconds)
    {
        _timeLeft = seconds;
        _startTime = Time.LocalNow;
    }

    public int ElapsedTimeSeconds => (int)MathF.Floor((float)(Time.LocalNow - _startTime).TotalSeconds);

    /// <summary>−1 for a timer made with less than 1 second (or never made); else the seconds left, never below 0.</summary>
    public int TimeLeftSeconds => _timeLeft < 1 ? -1 : Math.Max(0, _timeLeft - ElapsedTimeSeconds);
}
