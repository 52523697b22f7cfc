namespace Vorel;

/// <summary>
/// The level, the experience still needed and the gauge fill reached from a start level and experience
/// with <see cref="Addition"/> gained on top, over ascending thresholds (a total above t passes t).
/// </summary>
public sealed class ExpManager
{
    private readonly int _level;
    private readonly int _maxLevel;
    private readonly int _current;
    private readonly int[] _next;

    public ExpManager(int level, int maxLevel, int current, int[]? next)
    {
        this._level = level;
        this._maxLevel = maxLevel < 1 ? int.MaxValue : maxLevel;
        this._current = current;
        this._next = next ?? [];
    }

    public int MaxLevel => _maxLevel;
    public int Addition { get; set; }

    public int Level
    {
        get
        {
            var w = Walk();
            return (int)Math.Min((long)_level + w.Gained, _maxLevel);
        }
    }

    public int NextExp
    {
        get
        {
            var w = Walk();
            if (AtCap(w)) return -1;
            return w.Stop is { } t ? (int)(t + 1 - w.Total) : 0;
        }
    }

    public float AddRate
    {
        get
        {
            var w = Walk();
            if (AtCap(w)) return w.Gained;
            return w.Stop is { } t ? w.Gained + (float)(w.Total - w.Previous) / (t - w.Previous + 1) : 0f;
        }
    }

    public int ExpPercent
    {
        get
        {
            var w = Walk();
            if (AtCap(w)) return 100;
            return w.Stop is { } t ? (int)MathF.Floor((float)(w.Total - w.Previous) / (t - w.Previous + 1) * 100f) : 0;
        }
    }

    private bool AtCap(in WalkResult w) => (long)_level + w.Gained >= _maxLevel;

    private readonly record struct WalkResult(int Gained, long Previous, long? Stop, long Total);

    // Thresholds below the start experience are passed without counting a level, but still move the previous mark.
    private WalkResult Walk()
    {
        long total = (long)_current + Addition;
        var gained = 0;
        long previous = 0;
        foreach (var t in _next)
        {
            if (t >= total) return new WalkResult(gained, previous, t, total);
            if (t >= _current) gained++;
            previous = t;
        }
        return new WalkResult(gained, previous, null, total);
    }
}

/// <summary>The four health grades of a girl's hit points and life points.</summary>
public static class WeaponHealth
{
    public enum Status
    {
        Normal = 0,
        Warning = 1,
        Danger = 2,
        Broken = 3,
    }

    public static bool HpWarning(float rate) => rate <= 0.5f;

    public static Status HpCheck(int current, int maximum)
    {
        if (current == 0) return Status.Broken;
        var r = (float)current / maximum;
        if (r <= 0.25f) return Status.Danger;
        return r <= 0.5f ? Status.Warning : Status.Normal;
    }

    public static Status LpCheck(int current, int maximum)
    {
        if (current == 0) return Status.Broken;
        // A girl whose whole life is a few points is not in danger while she has all of them.
        if (current >= maximum) return Status.Normal;
        if (current < 4) return Status.Danger;
        return (float)current / maximum <= 0.5f ? Status.Warning : Status.Normal;
    }
}
