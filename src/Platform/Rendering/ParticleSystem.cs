using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Emits, moves and draws particles as its <see cref="Settings"/> say (loaded from content by <see cref="Effect"/>),
/// stepped on the game clock: the same seed and the same frame lengths give the same particles. Keeps the timing game
/// code waits on: play, stop, clear, pause, simulate, a duration, looping, particles that outlive the stop by their
/// lifetime, alive-with-children. Draws as one run of quads of one blend, so the window batches an emitter as one.
/// </summary>
/// <remarks>
/// Positions are in world units; an emitter's rotation and scale do not turn or grow its particles.
/// </remarks>
public sealed class ParticleSystem : Behaviour, ICameraDrawSource
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
    }

    // Large jumps (simulate, prewarm) are cut into steps no longer than this, so gravity and lifetimes stay close
    // to what frame-by-frame play shows.
    private const float MaxStep = 1f / 30f;

    private ParticleEmitter _settings = new();
    private Particle[] _particles = [];
    private int _count;
    private Random _random = new(1);
    private string _effect = string.Empty;
    private bool _effectLoaded = true;
    private bool _playing;
    private bool _paused;
    private bool _wasAlive;
    private float _time;
    private double _owed;
    private int _nextBurst;

    /// <summary>The content name of the emitter ("particles/NAME.json"); a missing or malformed file is logged and the settings stay.</summary>
    public string Effect
    {
        get => _effect;
        set
        {
            _effect = value ?? string.Empty;
            _effectLoaded = _effect.Length == 0;
        }
    }

    /// <summary>A copy of what it emits; changing it takes effect from the next particle.</summary>
    [NotSerialized]
    public ParticleEmitter Settings
    {
        get
        {
            LoadEffect();
            return _settings;
        }
        set => _settings = value?.Copy() ?? new ParticleEmitter();
    }

    public float Duration { get => Settings.Duration; set => Settings.Duration = MathF.Max(1e-3f, value); }
    public bool Loop { get => Settings.Loop; set => Settings.Loop = value; }
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The longest lifetime; setting it gives every particle that lifetime.</summary>
    public float StartLifetime
    {
        get => Settings.LifetimeMax;
        set => Settings.LifetimeMin = Settings.LifetimeMax = MathF.Max(1e-3f, value);
    }

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate { get => Settings.Rate; set => Settings.Rate = MathF.Max(0, value); }

    public bool UseUnscaledTime { get; set; }

    public int SortingLayerID { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>The camera that draws it; none draws it over the screen with world units as pixels.</summary>
    public Camera? Camera { get; set; }

    /// <summary>A picture each particle shows; none draws plain squares.</summary>
    public Texture? Texture { get; set; }

    public (int Layer, int Order) SortKey => (SortingLayerID, SortingOrder);
    public Camera? DrawCamera => Camera;
    public int ObjectLayer => GameObject.Layer;

    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    public bool IsStopped => !_playing && !_paused && _count == 0;
    public bool IsEmitting => _playing && !_paused;

    /// <summary>Playback position in seconds within the current loop.</summary>
    public float Time => _time;

    /// <summary>How many particles are alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>Raised once each time the effect (itself, not its children) has ended: no longer emitting and every particle gone.</summary>
    public event Action? Stopped;

    protected override void Awake() => LoadEffect();

    protected override void OnEnable()
    {
        Engine.Current.Renderer.Add(this);
        // Shown again (a pooled effect): plays again as it did when first shown.
        if (PlayOnAwake && _started && !_playing) Play(false);
    }

    private bool _started;

    protected override void OnDisable()
    {
        if (Engine.HasCurrent) Engine.Current.Renderer.Remove(this);
    }

    protected override void Start()
    {
        _started = true;
        if (PlayOnAwake && !_playing) Play(false);
    }

    public void Play(bool withChildren = true) => Each(withChildren, p => p.PlaySelf());

    private void PlaySelf()
    {
        if (!_playing && !_paused) Restart();
        _playing = true;
        _paused = false;
        if (_time == 0 && _count == 0 && Settings is { Loop: true, Prewarm: true }) Run(Settings.Duration);
    }

    // A fresh pass: the seed again, so every play of one effect looks the same.
    private void Restart()
    {
        _time = 0;
        _owed = 0;
        _nextBurst = 0;
        _random = new Random(Settings.Seed);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles go at once, otherwise they live out their lifetime.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => Each(withChildren, p =>
    {
        p._playing = false;
        p._paused = false;
        if (clear) p._count = 0;
    });

    public void Pause(bool withChildren = true) => Each(withChildren, p =>
    {
        if (p._playing || p._count > 0) p._paused = true;
    });

    public void Clear(bool withChildren = true) => Each(withChildren, p => p._count = 0);

    /// <summary>Moves the effect forward by <paramref name="t"/> seconds at once (from the start with <paramref name="restart"/>) and pauses it there.</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true) => Each(withChildren, p =>
    {
        if (restart)
        {
            p.Restart();
            p._count = 0;
        }
        else if (!p._playing && !p._paused && p._time == 0) p.Restart(); // never played: from its seed
        p._playing = true;
        p._paused = false;
        p.Run(t);
        if (p._playing || p._count > 0) p._paused = true;
    });

    /// <summary>Whether this effect (and, with <paramref name="withChildren"/>, any effect below it) still emits or shows particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        var alive = false;
        Each(withChildren, p => alive |= p._playing || p._paused || p._count > 0);
        return alive;
    }

    protected override void Update()
    {
        if (_paused) return;
        Advance(UseUnscaledTime ? Platform.Time.UnscaledDeltaTime : Platform.Time.DeltaTime);
    }

    private void Run(float seconds)
    {
        if (!(seconds > 0)) return;
        var steps = (int)MathF.Min(MathF.Ceiling(seconds / MaxStep), 10_000);
        var dt = seconds / steps;
        for (var i = 0; i < steps; i++) Advance(dt);
    }

    /// <summary>One step: the living particles age and move, the dead go, then this step's new ones are made.</summary>
    internal void Advance(float dt)
    {
        if (!(dt >= 0)) return;
        var s = Settings;
        Move(dt, s.Gravity);
        if (_playing) EmitFor(dt, s);
        var alive = _playing || _paused || _count > 0;
        if (alive) _wasAlive = true;
        else if (_wasAlive)
        {
            _wasAlive = false;
            Stopped?.Invoke();
        }
    }

    private void Move(float dt, Vector2 gravity)
    {
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[n++] = p;
        }
        _count = n;
    }

    private void EmitFor(float dt, ParticleEmitter s)
    {
        var left = dt;
        while (true)
        {
            var step = MathF.Min(left, s.Duration - _time);
            var end = _time + step;
            while (_nextBurst < s.Bursts.Count && s.Bursts[_nextBurst].Time < end + 1e-5f)
                Spawn(s.Bursts[_nextBurst++].Count, s);
            _owed += s.Rate * step;
            // A hair of slack so that 60 steps of 1/60 s at 60 a second make 60, not 59.
            var due = (int)(_owed + 1e-4);
            _owed -= due;
            Spawn(due, s);
            _time = end;
            left -= step;
            if (_time < s.Duration - 1e-6f) return;
            if (!s.Loop)
            {
                _time = s.Duration;
                _playing = false;
                return;
            }
            _time = 0;
            _nextBurst = 0;
            if (left <= 1e-7f) return;
        }
    }

    private void Spawn(int n, ParticleEmitter s)
    {
        if (n <= 0) return;
        if (_particles.Length < s.MaxParticles && _count + n > _particles.Length)
            Array.Resize(ref _particles, Math.Min(s.MaxParticles, Math.Max(_count + n, _particles.Length * 2)));
        var origin = s.Space == ParticleSpace.World ? new Vector2(Transform.Position.X, Transform.Position.Y) : Vector2.Zero;
        var dir = s.Direction * MathF.PI / 180f;
        var spread = s.Angle * MathF.PI / 180f;
        for (var i = 0; i < n && _count < _particles.Length; i++)
        {
            Vector2 at;
            float angle;
            switch (s.Shape)
            {
                case EmitterShape.Circle:
                    angle = Next() * MathF.Tau;
                    at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (s.Radius * MathF.Sqrt(Next()));
                    break;
                case EmitterShape.Box:
                    at = new Vector2((Next() - 0.5f) * s.Box.X, (Next() - 0.5f) * s.Box.Y);
                    angle = dir + (Next() - 0.5f) * spread;
                    break;
                default:
                    at = Vector2.Zero;
                    angle = dir + (Next() - 0.5f) * spread;
                    break;
            }
            var speed = s.SpeedMin + (s.SpeedMax - s.SpeedMin) * Next();
            _particles[_count++] = new Particle
            {
                Position = origin + at,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = s.LifetimeMin + (s.LifetimeMax - s.LifetimeMin) * Next(),
            };
        }
    }

    private float Next() => (float)_random.NextDouble();

    public void Emit(DrawList list)
    {
        if (_count == 0 || !IsActiveAndEnabled) return;
        var s = Settings;
        var origin = s.Space == ParticleSpace.Local ? new Vector2(Transform.Position.X, Transform.Position.Y) : Vector2.Zero;
        list.Blend = s.Blend;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = p.Age / p.Life;
            var h = ParticleEmitter.Over(s.Sizes, t) * 0.5f;
            var c = ParticleEmitter.Over(s.Colors, t);
            if (h <= 0 || c.A <= 0) continue;
            var at = origin + p.Position;
            list.Quad(new Vector2(at.X - h, at.Y - h), new Vector2(at.X - h, at.Y + h), new Vector2(at.X + h, at.Y + h), new Vector2(at.X + h, at.Y - h), c, Texture);
        }
        list.Blend = BlendMode.Normal;
    }

    private void LoadEffect()
    {
        if (_effectLoaded || !Engine.HasCurrent) return;
        _effectLoaded = true;
        if (ParticleEmitter.Load(Engine.Current.Content, _effect) is { } e) _settings = e.Copy();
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
