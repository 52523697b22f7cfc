using System.Numerics;
using Platform.Rendering;

namespace Platform.Video;

/// <summary>
/// Plays a <see cref="MovieClip"/> on the unscaled clock: prepare (an error is reported, not thrown), play,
/// pause, stop, seek by frame or time, loop, and report the end. <see cref="Texture"/> is the still to draw now.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private MovieClip? _clip;
    private bool _preparing;
    private bool _playAfterPrepare;
    private double _time;

    /// <summary>A content path to read the clip from when none was set.</summary>
    public string Source { get; set; } = string.Empty;
    public bool IsLooping { get; set; }
    public float PlaybackSpeed { get; set; } = 1f;

    public event Action<VideoPlayer>? Prepared;
    public event Action<VideoPlayer, string>? ErrorReceived;
    /// <summary>The clip reached its end (each pass when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    [NotSerialized]
    public MovieClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            IsPrepared = false;
            IsPlaying = false;
            _time = 0;
        }
    }

    [NotSerialized] public bool IsPrepared { get; private set; }
    [NotSerialized] public bool IsPlaying { get; private set; }
    public double Length => _clip?.Length ?? 0;
    public long FrameCount => _clip?.FrameCount ?? 0;

    [NotSerialized]
    public double Time
    {
        get => _time;
        set => _time = Math.Clamp(value, 0, Length);
    }

    [NotSerialized]
    public long Frame
    {
        get => _clip is null ? 0 : Math.Min((long)(_time * _clip.FrameRate + 1e-6), _clip.FrameCount - 1);
        set => Time = _clip is null ? 0 : Math.Clamp(value, 0, _clip.FrameCount - 1) / (double)_clip.FrameRate;
    }

    public MovieFrame? CurrentFrame => _clip is null ? null : _clip.Frames[(int)Frame];

    /// <summary>The picture of the current still, or null while it has none (draw <see cref="CurrentFrame"/>'s colour).</summary>
    public object? Texture => CurrentFrame is { } f ? Pictures.Find(f.Picture) : null;

    /// <summary>Starts preparing; the outcome (Prepared or ErrorReceived) comes in the next frame.</summary>
    public void Prepare()
    {
        if (IsPrepared) return;
        _preparing = true;
    }

    public void Play()
    {
        if (!IsPrepared)
        {
            _playAfterPrepare = true;
            Prepare();
            return;
        }
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        _playAfterPrepare = false;
        _time = 0;
    }

    protected override void Update()
    {
        if (_preparing) FinishPrepare();
        if (!IsPlaying || _clip is null) return;
        _time += Platform.Time.UnscaledDeltaTime * PlaybackSpeed;
        if (_time < _clip.Length - 1e-9) return;
        if (IsLooping)
        {
            _time %= _clip.Length;
            LoopPointReached?.Invoke(this);
            return;
        }
        _time = _clip.Length;
        IsPlaying = false;
        LoopPointReached?.Invoke(this);
    }

    private void FinishPrepare()
    {
        _preparing = false;
        if (_clip is null && Source.Length > 0) _clip = MovieClip.Load(Engine.Current.Content, Source);
        if (_clip is null)
        {
            _playAfterPrepare = false;
            var message = Source.Length > 0 ? $"movie '{Source}' could not be read" : "no movie clip is set";
            Log.Warning($"Video '{Name}': {message}");
            ErrorReceived?.Invoke(this, message);
            return;
        }
        IsPrepared = true;
        Prepared?.Invoke(this);
        if (_playAfterPrepare)
        {
            _playAfterPrepare = false;
            IsPlaying = true;
        }
    }
}

/// <summary>
/// Plays a movie over the whole screen on black, in front of everything, and reports its end once:
/// with false when it played out, true when a tap stopped it (or it could not play).
/// </summary>
public sealed class FullScreenMovie : Behaviour, IDrawSource
{
    private VideoPlayer? _player;
    private Action<bool>? _onEnd;

    public bool SkipOnTap { get; set; } = true;

    public (int Layer, int Order) SortKey => (int.MaxValue, int.MaxValue);

    [NotSerialized] public bool IsPlaying => _onEnd is not null;

    public VideoPlayer Player => _player ??= GameObject.GetOrAddComponent<VideoPlayer>();

    /// <summary>Plays a movie file from the device.</summary>
    public void Play(string path, Action<bool>? onEnd)
    {
        var clip = MovieClip.LoadFile(path, out var error);
        if (clip is null) Log.Warning($"Movie not played: {error}");
        Play(clip, onEnd);
    }

    public void Play(MovieClip? clip, Action<bool>? onEnd)
    {
        Finish(skipped: true);
        _onEnd = onEnd ?? (_ => { });
        Player.LoopPointReached -= OnEnd;
        Player.ErrorReceived -= OnError;
        Player.LoopPointReached += OnEnd;
        Player.ErrorReceived += OnError;
        Player.IsLooping = false;
        Player.Clip = clip;
        Player.Play();
    }

    public void Stop() => Finish(skipped: true);

    private void OnEnd(VideoPlayer _) => Finish(skipped: false);

    private void OnError(VideoPlayer _, string message) => Finish(skipped: true);

    private void Finish(bool skipped)
    {
        if (_onEnd is not { } end) return;
        _onEnd = null;
        Player.Stop();
        end(skipped);
    }

    protected override void OnEnable() => Engine.Current.Renderer.Add(this);

    protected override void OnDisable()
    {
        Engine.Current.Renderer.Remove(this);
        Finish(skipped: true);
    }

    protected override void Update()
    {
        if (IsPlaying && SkipOnTap && Input.GetMouseButtonDown(0)) Finish(skipped: true);
    }

    public void Emit(DrawList list)
    {
        if (!IsPlaying) return;
        var screen = Engine.Current.Screen;
        list.Rect(new Rect(0, 0, screen.Width, screen.Height), Color.Black);
        if (Player.Clip is not { } clip || Player.CurrentFrame is not { } frame) return;
        // Fit the movie inside the screen, keeping its shape.
        var k = MathF.Min(screen.Width / (float)clip.Width, screen.Height / (float)clip.Height);
        var size = new Vector2(clip.Width * k, clip.Height * k);
        var lo = (new Vector2(screen.Width, screen.Height) - size) * 0.5f;
        var hi = lo + size;
        var texture = Player.Texture;
        list.Quad(lo, new Vector2(lo.X, hi.Y), hi, new Vector2(hi.X, lo.Y), texture is null ? frame.Color : Color.White, texture, new Rect(0, 0, 1, 1));
    }
}
