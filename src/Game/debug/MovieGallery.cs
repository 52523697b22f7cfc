using Platform;
using Platform.UI;
using Platform.Video;

namespace Vorel.Debug;

/// <summary>
/// A movie at work (scene GalleryMovie): the packer's sample movie streamed into a picture with its sound, a button
/// that pauses the game's clock (and with it the movie) and one that skips to its end.
/// </summary>
public sealed class MovieGallery : Behaviour
{
    public const string MoviePath = "movies/sample.webm";
    public const string PauseLabel = "一時停止";
    public const string ResumeLabel = "再開";
    public const string EndedLabel = "終了";
    public const string SkippedLabel = "終了（スキップ）";

    [SerializeField, Required] private VideoPlayer _player = null!;
    [SerializeField, Required] private RawImage _picture = null!;
    [SerializeField, Required] private Button _pause = null!;
    [SerializeField, Required] private Text _pauseLabel = null!;
    [SerializeField, Required] private Button _skip = null!;
    [SerializeField, Required] private Text _status = null!;

    private bool _ended;
    private long _lastShown = -2;

    protected override void Awake()
    {
        _pause.OnClick.AddListener(TogglePause);
        _skip.OnClick.AddListener(Skip);
        _player.LoopPointReached += _ => End(skipped: false);
        _player.ErrorReceived += (_, message) =>
        {
            _status.Value = "再生できません";
            Log.Debug($"Movie gallery: not played ({message})");
        };
        _player.Prepared += _ =>
        {
            _picture.Texture = _player.Texture;
            Log.Debug("Movie gallery: playing");
        };
    }

    protected override void Start()
    {
        _player.Clip = MovieClip.Load(Engine.Current.Content, MoviePath);
        _player.Play();
    }

    protected override void OnDestroy()
    {
        // The game's clock is the gallery's to stop only while the gallery is open.
        if (Time.TimeScale == 0) Time.TimeScale = 1;
    }

    public const string LastFrameLine = "Movie gallery: the last frame shows";
    private bool _lastFrameLogged;

    private void TogglePause()
    {
        var pausing = Time.TimeScale != 0;
        Time.TimeScale = pausing ? 0 : 1;
        _pauseLabel.Value = pausing ? ResumeLabel : PauseLabel;
        Log.Debug(pausing ? $"Movie gallery: paused at frame {_player.ShownFrame}" : "Movie gallery: resumed");
    }

    private void Skip()
    {
        if (_ended) return;
        _player.Frame = _player.FrameCount - 1;
        _player.Pause();
        End(skipped: true);
    }

    private void End(bool skipped)
    {
        if (_ended) return;
        _ended = true;
        _status.Value = skipped ? SkippedLabel : EndedLabel;
        Log.Debug($"Movie gallery: ended, {(skipped ? "skipped" : "played out")}");
    }

    protected override void LateUpdate()
    {
        // The decoder delivers a sought frame when it has it: a walk waits for this line, not for a count of frames.
        if (_ended && !_lastFrameLogged && _player.ShownFrame == _player.FrameCount - 1)
        {
            _lastFrameLogged = true;
            Log.Debug(LastFrameLine);
        }
        if (_ended || _player.ShownFrame == _lastShown) return;
        _lastShown = _player.ShownFrame;
        _status.Value = $"コマ {_player.ShownFrame + 1}/{_player.FrameCount}";
    }
}
