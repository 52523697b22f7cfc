namespace Platform.Rendering;

/// <summary>
/// A stand-in for particle effects: it keeps the timing game code waits on (play, stop, clear, pause, simulate, a
/// duration, looping, particles that outlive the stop by their lifetime, alive-with-children) and draws nothing.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private bool _playing;
    private bool _paused;
    private float _time;

    // Seconds since emission stopped; particles live on for StartLifetime after it.
    private float _sinceStop = float.PositiveInfinity;

    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartLifetime { get; set; } = 5f;

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    public bool IsStopped => !_playing && !_paused && !HasParticles;
    public bool IsEmitting => _playing && !_paused;

    /// <summary>Playback position in seconds within the current loop.</summary>
    public float Time => _time;

    private bool HasParticles => _sinceStop < StartLifetime;

    /// <summary>How many particles would be alive now.</summary>
    public int ParticleCount
    {
        get
        {
            if (_playing) return (int)(EmissionRate * MathF.Min(Loop ? StartLifetime : MathF.Min(_time, StartLifetime), StartLifetime));
            return HasParticles ? (int)(EmissionRate * MathF.Max(0, StartLifetime - _sinceStop)) : 0;
        }
    }

    protected override void Start()
    {
        if (PlayOnAwake && !_playing) Play(false);
    }

    public void Play(bool withChildren = true) => Each(withChildren, p =>
    {
        if (!p._paused) p._time = p._playing ? p._time : 0;
        p._playing = true;
        p._paused = false;
        p._sinceStop = float.PositiveInfinity;
    });

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles go at once, otherwise they live out their lifetime.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => Each(withChildren, p =>
    {
        if (p._playing || p._paused) p._sinceStop = clear ? float.PositiveInfinity : 0;
        p._playing = false;
        p._paused = false;
    });

    public void Pause(bool withChildren = true) => Each(withChildren, p =>
    {
        if (p._playing) p._paused = true;
    });

    public void Clear(bool withChildren = true) => Each(withChildren, p => p._sinceStop = float.PositiveInfinity);

    /// <summary>Moves the effect forward by <paramref name="t"/> seconds at once (from the start with <paramref name="restart"/>) and pauses it there.</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true) => Each(withChildren, p =>
    {
        if (restart)
        {
            p._time = 0;
            p._sinceStop = float.PositiveInfinity;
        }
        p._playing = true;
        p.Advance(t);
        if (p._playing) p._paused = true;
    });

    /// <summary>Whether this effect (and, with <paramref name="withChildren"/>, any effect below it) still emits or shows particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        var alive = false;
        Each(withChildren, p => alive |= p._playing || p._paused || p.HasParticles);
        return alive;
    }

    protected override void Update()
    {
        if (_paused) return;
        var dt = UseUnscaledTime ? Platform.Time.UnscaledDeltaTime : Platform.Time.DeltaTime;
        Advance(dt);
    }

    private void Advance(float dt)
    {
        if (_playing)
        {
            _time += dt;
            if (_time >= Duration)
            {
                if (Loop) _time = Duration > 0 ? _time % Duration : 0;
                else
                {
                    // Emission ends with the duration; what was emitted lives on.
                    _sinceStop = _time - Duration;
                    _time = Duration;
                    _playing = false;
                }
            }
        }
        else if (HasParticles) _sinceStop += dt;
    }

    private void Each(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }
        foreach (var p in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) action(p);
    }
}
