using System.Numerics;
using Platform.Audio;
using Platform.Rendering;

namespace Platform.Video;

/// <summary>
/// Plays a <see cref="MovieClip"/> into <see cref="Texture"/>, frame by frame, with its sound on an audio source
/// beside it: prepare (on a worker; an error is reported, not thrown), play, pause, stop, seek by frame or time, loop,
/// and report the end. Time runs on the unscaled clock, so a fast battle does not hurry a movie, and stands still
/// while the game is paused (time scale 0) or the application is; while the sound plays its position is the clock,
/// so pictures and sound never drift apart.
/// </summary>
public sealed class VideoPlayer : Behaviour
{

    private MovieClip? _clip;
    private Task<(MovieInfo? Info, AudioClip? Sound, string Error)>? _preparing;
    private bool _playAfterPrepare;
    private double _time;
    private long _shown = -1;
    private FrameStream? _stream;
    private AudioClip? _sound;
    private AudioSource? _audio;
    private bool _heldByGame;
    private bool _seeked;
    private int _stalls;
    private const int MaxStalls = 3;

    /// <summary>A content path to read the clip from when none was set.</summary>
    public string Source { get; set; } = string.Empty;
    public bool IsLooping { get; set; }

    /// <summary>Speed of a movie without sound (one with sound follows its sound).</summary>
    public float PlaybackSpeed { get; set; } = 1f;

    /// <summary>How long a frame may keep the decoder waiting (the first, while it starts, five times as long); three such waits in a row end the movie.</summary>
    [NotSerialized] public TimeSpan DecoderPatience { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Plays the sound track (when the movie has one).</summary>
    public bool PlaysSound { get; set; } = true;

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
            Close();
            _clip = value;
            IsPrepared = false;
            IsPlaying = false;
            _preparing = null;
            _sound = null;
            _time = 0;
        }
    }

    [NotSerialized] public bool IsPrepared { get; private set; }
    [NotSerialized] public bool IsPlaying { get; private set; }

    /// <summary>Playing, but held still by the game's pause.</summary>
    [NotSerialized] public bool IsHeldByGame => IsPlaying && _heldByGame;

    public double Length => _clip?.Length ?? 0;
    public long FrameCount => _clip?.FrameCount ?? 0;
    public double FrameRate => _clip?.FrameRate ?? 0;

    /// <summary>The picture of the frame shown now; made when the clip is prepared.</summary>
    [NotSerialized] public Texture2D? Texture { get; private set; }

    /// <summary>The frame whose picture <see cref="Texture"/> holds (-1 before the first).</summary>
    [NotSerialized] public long ShownFrame => _shown;

    /// <summary>The sound track's source, when the movie has sound.</summary>
    public AudioSource? Audio => _audio;

    [NotSerialized]
    public double Time
    {
        get => _time;
        set
        {
            var t = Math.Clamp(double.IsNaN(value) ? 0 : value, 0, Length);
            if (t == _time) return;
            _time = t;
            // A jump back, or past what the stream holds, starts the stream again there.
            CloseStream();
            _seeked = true;
            if (_audio is { } a && _sound is not null) a.Time = (float)t;
        }
    }

    [NotSerialized]
    public long Frame
    {
        get => _clip is null || FrameRate <= 0 ? 0 : Math.Min((long)(_time * FrameRate + 1e-6), Math.Max(0, FrameCount - 1));
        set => Time = FrameRate <= 0 ? 0 : Math.Clamp(value, 0, Math.Max(0, FrameCount - 1)) / FrameRate;
    }

    private static bool GamePaused => Platform.Time.TimeScale == 0 || Engine.Current.App.IsPaused;

    /// <summary>Starts preparing on a worker; the outcome (Prepared or ErrorReceived) comes in a later frame.</summary>
    public void Prepare()
    {
        if (IsPrepared || _preparing is not null) return;
        if (_clip is null && Source.Length > 0) _clip = MovieClip.Load(Engine.Current.Content, Source);
        if (_clip is not { } clip)
        {
            var message = Source.Length > 0 ? $"movie '{Source}' could not be read" : "no movie clip is set";
            _preparing = Task.FromResult<(MovieInfo?, AudioClip?, string)>((null, null, message));
            return;
        }
        var decoder = MovieDecoder.Current;
        var sound = PlaysSound;
        _preparing = Task.Run(() =>
        {
            if (decoder.Unavailable is { } why) return ((MovieInfo?)null, (AudioClip?)null, $"no movie decoder: {why}");
            var info = decoder.Probe(clip, out var error);
            if (info is null) return (null, null, error);
            var audioError = string.Empty;
            var audio = sound ? decoder.DecodeAudio(clip, info, out audioError) : null;
            // A movie whose sound cannot be read still plays its pictures.
            if (sound && info.HasAudio && audio is null) Log.Warning($"Movie '{clip.Name}' plays without sound: {audioError}");
            return (info, audio, string.Empty);
        });
    }

    public void Play()
    {
        if (!IsPrepared)
        {
            _playAfterPrepare = true;
            Prepare();
            return;
        }
        if (IsPlaying) return;
        IsPlaying = true;
        _heldByGame = false;
        StartSound();
    }

    public void Pause()
    {
        IsPlaying = false;
        _playAfterPrepare = false;
        _audio?.Pause();
    }

    public void Stop()
    {
        IsPlaying = false;
        _playAfterPrepare = false;
        _time = 0;
        _shown = -1;
        CloseStream();
        _audio?.Stop();
    }

    protected override void Update()
    {
        if (_preparing is { IsCompleted: true } done) FinishPrepare(done);
        // A seek while stopped or paused still shows the frame it landed on.
        if (_seeked && IsPrepared && !IsPlaying) ShowFrame(Frame);
        _seeked = false;
        if (!IsPlaying || _clip is null) return;
        if (GamePaused)
        {
            if (!_heldByGame) _audio?.Pause();
            _heldByGame = true;
            return;
        }
        if (_heldByGame)
        {
            _heldByGame = false;
            _audio?.UnPause();
        }
        if (_audio is { IsPlaying: true } a && _sound is not null) _time = Math.Max(_time, a.Time);
        else _time += Platform.Time.UnscaledDeltaTime * PlaybackSpeed;
        if (_time >= Length - 1e-9)
        {
            ShowFrame(FrameCount - 1);
            if (IsLooping)
            {
                _time %= Length;
                _shown = -1;
                CloseStream();
                StartSound();
                LoopPointReached?.Invoke(this);
                return;
            }
            _time = Length;
            IsPlaying = false;
            _audio?.Stop();
            LoopPointReached?.Invoke(this);
            return;
        }
        ShowFrame(Frame);
    }

    private void StartSound()
    {
        if (_sound is null || _audio is null) return;
        if (_audio.IsPaused)
        {
            _audio.UnPause();
            return;
        }
        _audio.Time = (float)_time;
        _audio.Play();
    }

    /// <summary>Brings <see cref="Texture"/> to frame <paramref name="target"/>, taking the frames between from the stream.</summary>
    private void ShowFrame(long target)
    {
        if (_clip?.Info is not { } info || Texture is null || target == _shown) return;
        if (_stream is null || target < _stream.NextFrame - 1 || target < _shown)
        {
            CloseStream();
            var first = Math.Max(0, target);
            var frames = MovieDecoder.Current.OpenVideo(_clip, info, first / info.FrameRate, out var error);
            if (frames is null)
            {
                Fail($"the movie's pictures could not be decoded: {error}");
                return;
            }
            _stream = new FrameStream(frames, info.FrameBytes, first);
        }
        byte[]? latest = null;
        while (_stream.NextFrame <= target)
        {
            var frame = _stream.Take(_shown < 0 ? DecoderPatience * 5 : DecoderPatience);
            if (frame is null) break;
            if (latest is not null) _stream.Return(latest);
            latest = frame;
        }
        if (latest is null)
        {
            // A decoder that has ended keeps its last picture up; one that stops answering ends the movie.
            if (!_stream.Ended && ++_stalls >= MaxStalls) Fail("the decoder stopped answering");
            return;
        }
        _stalls = 0;
        latest.AsSpan(0, Texture.Pixels.Length).CopyTo(Texture.Pixels);
        Texture.Apply();
        _shown = _stream.NextFrame - 1;
        _stream.Return(latest);
    }

    private void Fail(string message)
    {
        IsPlaying = false;
        _playAfterPrepare = false;
        CloseStream();
        _audio?.Stop();
        Log.Warning($"Video '{Name}': {message}");
        ErrorReceived?.Invoke(this, message);
    }

    private void FinishPrepare(Task<(MovieInfo? Info, AudioClip? Sound, string Error)> done)
    {
        _preparing = null;
        var (info, sound, error) = done.IsCompletedSuccessfully ? done.Result : (null, null, done.Exception?.GetBaseException().Message ?? "preparing failed");
        if (info is null || _clip is null)
        {
            Fail(error);
            return;
        }
        _clip.Info = info;
        if (Texture is null || Texture.Width != info.Width || Texture.Height != info.Height)
        {
            Texture?.Release();
            Texture = new Texture2D(info.Width, info.Height) { Name = "movie " + _clip.Name };
        }
        _sound = sound;
        if (sound is not null)
        {
            _audio ??= GameObject.GetOrAddComponent<AudioSource>();
            _audio.Loop = false;
            _audio.Clip = sound;
        }
        IsPrepared = true;
        _shown = -1;
        ShowFrame(Frame);
        Prepared?.Invoke(this);
        if (_playAfterPrepare)
        {
            _playAfterPrepare = false;
            IsPlaying = true;
            StartSound();
        }
    }

    private void CloseStream()
    {
        _stream?.Dispose();
        _stream = null;
    }

    private void Close()
    {
        CloseStream();
        _audio?.Stop();
    }

    protected override void OnDisable() => Pause();

    protected override void OnDestroy()
    {
        Close();
        Texture?.Release();
        Texture = null;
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
    private GameObject? _blocker;

    /// <summary>The canvas order of the touch blocker under the movie: above every screen and the front layer.</summary>
    public const int BlockerOrder = short.MaxValue;

    public bool SkipOnTap { get; set; } = true;

    public (int Layer, int Order) SortKey => (int.MaxValue, int.MaxValue);

    [NotSerialized] public bool IsPlaying => _onEnd is not null;

    public VideoPlayer Player => _player ??= GameObject.GetOrAddComponent<VideoPlayer>();

    /// <summary>The one the game plays its movies on (made on first use, kept across scenes).</summary>
    public static FullScreenMovie Shared
    {
        get
        {
            if (SharedSlot.Value is { } m && EngineObject.IsAlive(m)) return m;
            var holder = new GameObject("FullScreenMovie");
            EngineObject.DontDestroyOnLoad(holder);
            return SharedSlot.Value = holder.AddComponent<FullScreenMovie>();
        }
    }

    private static readonly EngineSlot<FullScreenMovie?> SharedSlot = new(null);

    /// <summary>Plays a movie file from the device; one that cannot be read ends at once, as skipped, with the reason logged.</summary>
    public void Play(string path, Action<bool>? onEnd)
    {
        var clip = MovieClip.FromFile(path, out var error);
        if (clip is null) Log.Warning($"Movie not played: {error}");
        Play(clip, onEnd);
    }

    public void Play(MovieClip? clip, Action<bool>? onEnd)
    {
        Finish(skipped: true);
        _onEnd = onEnd ?? (_ => { });
        Blocker().SetActive(true);
        if (clip is null)
        {
            Finish(skipped: true);
            return;
        }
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

    private void OnError(VideoPlayer _, string message)
    {
        Log.Warning($"Movie skipped: {message}");
        Finish(skipped: true);
    }

    private void Finish(bool skipped)
    {
        if (_onEnd is not { } end) return;
        _onEnd = null;
        // The blocker stays until the finger is lifted (see Update), so the tap that skipped presses nothing.
        if (!Input.GetMouseButton(0)) _blocker?.SetActive(false);
        if (_player is not null)
        {
            Player.Stop();
            Player.Clip = null;
        }
        Log.Info($"Movie ended ({(skipped ? "skipped" : "played out")})");
        end(skipped);
    }

    // While a movie plays no tap reaches the screens under it: the tap that skips it presses nothing else.
    private GameObject Blocker()
    {
        if (_blocker is { IsDestroyed: false } b) return b;
        _blocker = new GameObject("TouchBlocker", typeof(RectTransform));
        _blocker.Transform.SetParent(Transform, false);
        var canvas = _blocker.AddComponent<UI.Canvas>();
        canvas.SortingOrder = BlockerOrder;
        _blocker.AddComponent<EventSystems.GraphicRaycaster>();
        var shade = new GameObject("Shade", typeof(RectTransform));
        shade.Transform.SetParent(_blocker.Transform, false);
        var rect = shade.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        // Next to clear, so it is drawn (and hit) under the movie, which covers it.
        shade.AddComponent<UI.Image>().Color = new Color(0, 0, 0, 1 / 255f);
        return _blocker;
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
        else if (!IsPlaying && _blocker is { ActiveSelf: true } b && !Input.GetMouseButton(0)) b.SetActive(false);
    }

    public void Emit(DrawList list)
    {
        if (!IsPlaying) return;
        var screen = Engine.Current.Screen;
        list.Rect(new Rect(0, 0, screen.Width, screen.Height), Color.Black);
        if (Player.Texture is not { } texture || Player.ShownFrame < 0) return;
        // Fit the movie inside the screen, keeping its shape.
        var k = MathF.Min(screen.Width / (float)texture.Width, screen.Height / (float)texture.Height);
        var size = new Vector2(texture.Width * k, texture.Height * k);
        var lo = (new Vector2(screen.Width, screen.Height) - size) * 0.5f;
        var hi = lo + size;
        list.Quad(lo, new Vector2(lo.X, hi.Y), hi, new Vector2(hi.X, lo.Y), Color.White, texture, new Rect(0, 0, 1, 1));
    }
}
