/*
 * Checks VideoPlayer, FullScreenMovie and the movie decoders against stepped game time.
 * FakeMovieDecoder numbers its frames in the pixels, records where each stream was opened and can
 * hang on purpose, so tests can compare the painted picture with the player's clock. The playback
 * tests put a decoder in MovieDecoder.Current before Play, wait for the worker in real time with
 * UntilPrepared, then step the host at 60 frames a second against a movie of 30. The last class
 * takes a sample file through the ffmpeg decoder and a player.
 */
using System.Diagnostics;
using System.Numerics;
using Platform.Audio;
using Platform.Rendering;
using Platform.Video;

namespace Platform.Tests.Video;

/// <summary>A decoder in memory: frame n's first two bytes hold n, and every start it was asked for is kept.</summary>
public sealed class FakeMovieDecoder(MovieInfo info) : IMovieDecoder
{
    /// <summary>
    /// Holds seconds, not frame numbers, with one entry per opened stream, so its count shows how
    /// often the player started one.
    /// </summary>
    public List<double> Starts { get; } = [];

    /// <summary>Frames from this one on never come (a decoder that hangs).</summary>
    public long HangsAt { get; init; } = long.MaxValue;
    public string Name => "fake";
    public string? Unavailable { get; init; }

    public MovieInfo? Probe(MovieClip clip, out string error)
    {
        error = string.Empty;
        return info;
    }

    public IMovieFrames? OpenVideo(MovieClip clip, MovieInfo i, double start, out string error)
    {
        error = string.Empty;
        lock (Starts) Starts.Add(start);
        // Seconds become a frame number, 1.0 at 30 a second giving 30; rounding keeps a start such
        // as 0.9999999 from landing a frame early.
        return new Frames((long)Math.Round(start * i.FrameRate), i.FrameCount, HangsAt);
    }

    public AudioClip? DecodeAudio(MovieClip clip, MovieInfo i, out string error)
    {
        error = string.Empty;
        // A movie of 1.5 s gets 12000 mono samples. Null with an empty error means the movie has
        // no sound, not that decoding failed.
        return i.HasAudio ? AudioClip.Create("sound", (int)(i.Length * 8000), 1, 8000) : null;
    }

    private sealed class Frames(long next, long count, long hangsAt) : IMovieFrames
    {
        private readonly ManualResetEventSlim _disposed = new();

        public bool Read(Span<byte> rgba)
        {
            // Blocks the reading thread as a stuck decoder would. Only Dispose wakes it, and the
            // next line then returns false, so no frame from hangsAt on is delivered.
            if (next >= hangsAt) _disposed.Wait();
            if (next >= count || _disposed.IsSet) return false;
            // Low byte first, which Painted reads back: frame 300 is stored as 44 and 1. The other
            // bytes are left as they came.
            rgba[0] = (byte)next;
            rgba[1] = (byte)(next >> 8);
            next++;
            return true;
        }

        public void Dispose() => _disposed.Set();
    }
}

public class VideoPlayerTests : EngineTest
{
    /// <summary>
    /// A second and a half at 30 frames a second makes 45 frames, numbered 0 to 44.
    /// </summary>
    private static readonly MovieInfo Info = new(8, 4, 30, 1.5, HasAudio: true);

    private static MovieClip Clip() => MovieClip.FromBytes("m", [1, 2, 3]);

    /// <summary>
    /// Current is static, so the decoder must be in place before a player starts preparing.
    /// </summary>
    private FakeMovieDecoder UseFake(MovieInfo? info = null)
    {
        var fake = new FakeMovieDecoder(info ?? Info);
        MovieDecoder.Current = fake;
        return fake;
    }

    private static long Painted(VideoPlayer p) => p.Texture!.Pixels[0] | (p.Texture.Pixels[1] << 8);

    /// <summary>Steps until preparing on the worker has ended one way or the other (prepared, or an error reported).</summary>
    private void UntilPrepared(VideoPlayer player, Func<bool>? orElse = null)
    {
        // The worker runs in real time, so the limit is measured on a real clock and each round
        // sleeps a millisecond to give it room. The steps let the player take up the result;
        // orElse ends the wait when a failure is expected.
        var clock = Stopwatch.StartNew();
        while (!player.IsPrepared && !(orElse?.Invoke() ?? false))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the movie was never prepared");
            Thread.Sleep(1);
            Host.Step();
        }
    }

    private VideoPlayer Playing(out List<int> ends)
    {
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.Clip = Clip();
        // A lambda cannot capture an out parameter, so it writes to this local list, which ends
        // then shares.
        var seen = new List<int>();
        player.LoopPointReached += _ => seen.Add(Time.FrameCount);
        ends = seen;
        player.Play();
        Assert.False(player.IsPrepared);
        UntilPrepared(player);
        Assert.True(player.IsPlaying);
        return player;
    }

    [Fact]
    public void Frames_follow_the_time_the_end_is_reported_once_and_a_seek_restarts_the_stream_there()
    {
        var fake = UseFake();
        var player = Playing(out var ends);
        Assert.Equal((8, 4), (player.Texture!.Width, player.Texture.Height));
        Assert.Equal(0, Painted(player));

        // Playing returns when the movie is prepared and still shows frame 0, so the end is due 90
        // steps of 1/60 s later. After 30 + 59 = 89 steps nothing may be reported yet.
        var start = Time.FrameCount;
        Host.Step(30); // half a second
        Assert.Equal(15, player.Frame);
        Assert.Equal(15, player.ShownFrame);
        Assert.Equal(15, Painted(player));
        Host.Step(59);
        Assert.Empty(ends);
        Host.Step();
        Assert.Equal([start + 90], ends);
        Assert.False(player.IsPlaying);
        Assert.Equal(44, Painted(player));
        Host.Step(30);
        Assert.Single(ends);
        Assert.Equal([0.0], fake.Starts);

        // Frame 30 is a second in; the stream opens again there and the picture is that frame's.
        player.Frame = 30;
        Assert.Equal(1.0, player.Time, 6);
        player.Play();
        Host.Step();
        Assert.Equal(1.0, fake.Starts[^1], 6);
        Assert.True(Painted(player) >= 30);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void The_game_clocks_pause_holds_picture_and_sound_and_neither_drifts_from_the_other()
    {
        UseFake();
        var player = Playing(out _);
        var audio = player.Audio!;
        for (var i = 0; i < 20; i++)
        {
            Host.Step();
            // Within one frame of each other at every step.
            Assert.True(Math.Abs(player.Frame / 30.0 - audio.Time) < 1 / 30.0, $"picture {player.Frame} against sound {audio.Time:0.000} s");
            Assert.Equal(player.Frame, player.ShownFrame);
        }

        var held = player.Frame;
        Time.TimeScale = 0f;
        Host.Step(40);
        Assert.True(player.IsHeldByGame);
        Assert.Equal(held, player.Frame);
        Assert.True(audio.IsPaused);
        Time.TimeScale = 2f; // a fast battle does not hurry a movie
        Host.Step(15);
        Assert.False(audio.IsPaused);
        // Fifteen steps are a quarter of a second, 7.5 movie frames; had the scale of 2 counted,
        // there would be 15.
        Assert.InRange(player.Frame, held + 6, held + 9);

        held = player.Frame;
        Host.Engine.SendPause(true);
        Host.Step(20);
        Assert.Equal(held, player.Frame);
        Host.Engine.SendPause(false);
        Host.Step(3);
        Assert.True(player.Frame > held);
        Assert.True(Math.Abs(player.Frame / 30.0 - audio.Time) < 1 / 30.0);
    }

    [Fact]
    public void A_looping_movie_reports_every_pass_and_starts_its_stream_again()
    {
        var fake = UseFake(Info with { HasAudio = false });
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.Clip = Clip();
        player.IsLooping = true;
        var passes = 0;
        player.LoopPointReached += _ => passes++;
        player.Play();
        UntilPrepared(player);
        // Passes end at 1.5 and 3.0 s, so 3.1 s holds two; the first start and two restarts make
        // three streams.
        Host.StepSeconds(3.1);
        Assert.Equal(2, passes);
        Assert.True(player.IsPlaying);
        Assert.Null(player.Audio);
        Assert.Equal(3, fake.Starts.Count);
    }

    [Theory]
    [InlineData(true, "not installed")]
    [InlineData(false, "could not be read")]
    public void Without_a_decoder_or_a_file_the_player_reports_an_error_and_a_full_screen_movie_ends_as_skipped(bool noDecoder, string reason)
    {
        using var log = new LogCapture();
        // Without program paths FfmpegDecoder is unavailable and is itself the failure; in the
        // other case the decoder works and the missing source file is what fails.
        MovieDecoder.Current = noDecoder ? new FfmpegDecoder(null, null) : new FakeMovieDecoder(Info);
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        if (noDecoder) player.Clip = Clip();
        else player.Source = "movies/missing.webm";
        string? error = null;
        player.ErrorReceived += (_, message) => error = message;
        player.Play();
        UntilPrepared(player, () => error is not null);
        Assert.Contains(reason, error);
        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);

        var movie = new GameObject("Movie").AddComponent<FullScreenMovie>();
        var results = new List<bool>();
        movie.Play(noDecoder ? Clip() : null, results.Add);
        var clock = Stopwatch.StartNew();
        while (results.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(20)) Host.Step();
        // True means the movie did not play to its end. The caller gets a result even on failure,
        // so a game waiting for the movie can go on.
        Assert.Equal([true], results);
        Assert.True(log.Contains(LogLevel.Warning, noDecoder ? "no movie decoder" : "Movie"));
    }

    [Fact]
    public void A_decoder_that_stops_answering_ends_the_movie_with_an_error_instead_of_freezing_the_game()
    {
        // Frames 0 to 9 arrive, so preparing succeeds and the hang comes in mid-play; 9 is the
        // last picture and stays shown after the error.
        MovieDecoder.Current = new FakeMovieDecoder(Info with { HasAudio = false }) { HangsAt = 10 };
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.DecoderPatience = TimeSpan.FromMilliseconds(20);
        player.Clip = Clip();
        string? error = null;
        player.ErrorReceived += (_, message) => error = message;
        player.Play();
        UntilPrepared(player);
        var clock = Stopwatch.StartNew();
        while (error is null && clock.Elapsed < TimeSpan.FromSeconds(20)) Host.Step();
        Assert.Contains("stopped answering", error);
        Assert.False(player.IsPlaying);
        Assert.Equal(9, player.ShownFrame);
    }

    [Theory]
    [InlineData("relative/movie.webm", "not a full path")]
    [InlineData("", "not a full path")]
    public void Movie_paths_must_be_full_paths_of_regular_files(string path, string reason)
    {
        Assert.Null(MovieClip.FromFile(path, out var error));
        Assert.Contains(reason, error);
        // The temp folder is a full path but a directory, so it passes the first check and fails
        // the one for a file.
        Assert.Null(MovieClip.FromFile(Path.GetTempPath(), out error));
        Assert.Contains("does not exist", error);
    }

    [Fact]
    public void A_full_screen_movie_draws_over_black_a_tap_skips_it_and_one_that_plays_out_says_so()
    {
        UseFake(new MovieInfo(320, 180, 30, 1.5, HasAudio: false));
        // A screen's button under the movie: the tap that skips the movie must not press it.
        new GameObject("EventSystem").AddComponent<Platform.EventSystems.EventSystem>();
        var screenCanvas = new GameObject("Screen", typeof(RectTransform)).AddComponent<Platform.UI.Canvas>();
        screenCanvas.GameObject.AddComponent<Platform.EventSystems.GraphicRaycaster>();
        var under = new GameObject("Under", typeof(RectTransform));
        under.Transform.SetParent(screenCanvas.Transform, false);
        // Anchors at opposite corners with no size added stretch the button over the whole canvas,
        // so the tap at (10, 10) is over it.
        under.RectTransform!.AnchorMin = Vector2.Zero;
        under.RectTransform.AnchorMax = Vector2.One;
        under.RectTransform.SizeDelta = Vector2.Zero;
        under.AddComponent<Platform.UI.Image>();
        var pressed = 0;
        under.AddComponent<Platform.UI.Button>().OnClick.AddListener(() => pressed++);
        var movie = new GameObject("Movie").AddComponent<FullScreenMovie>();
        var results = new List<bool>();
        movie.Play(Clip(), results.Add);
        UntilPrepared(movie.Player);
        Host.Step();
        // Later commands draw over earlier ones, so the last two are the black cover and, on top
        // of it, the movie.
        var frame = Host.Engine.Renderer.LastFrame.Commands;
        var screen = Host.Engine.Screen;
        Assert.Equal(new Rect(0, 0, screen.Width, screen.Height), frame[^2].Bounds);
        Assert.Equal(Color.Black, frame[^2].Color);
        // 16:9 fitted to the screen's width, centred, showing the movie's picture.
        var h = screen.Width * 180f / 320f;
        Assert.Equal(new Rect(0, (screen.Height - h) / 2, screen.Width, h), frame[^1].Bounds);
        Assert.Same(movie.Player.Texture, frame[^1].Texture);

        Host.Engine.Input.Feed(new Vector2(10, 10), held: true);
        Host.Step();
        Assert.Equal([true], results);
        Assert.False(movie.IsPlaying);
        Host.Step();
        Assert.DoesNotContain(Host.Engine.Renderer.LastFrame.Commands, c => c.Color == Color.Black && c.Kind == DrawKind.Quad);

        // The press already ended the movie, so this release comes with nothing over the button.
        // It must not count as a click, since the press was not the button's.
        Host.Engine.Input.Feed(new Vector2(10, 10), held: false);
        Host.Step(2);
        Assert.Equal(0, pressed);
        movie.Play(Clip(), results.Add);
        UntilPrepared(movie.Player);
        Host.StepSeconds(1.6);
        // 1.6 s outlasts the movie, and the second result is false: it ended by itself.
        Assert.Equal([true, false], results);
    }
}

/// <summary>The real decoder on the packer's placeholder movie; skipped where the ffmpeg programs are not installed.</summary>
public class FfmpegDecoderTests : EngineTest
{
    private static readonly string SamplePath = Path.Combine(ContentLoader.FindRoot(), "movies", "sample.webm");

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sample_movie_probes_decodes_and_plays_its_frames_from_a_file_or_from_bytes(bool fromBytes)
    {
        var decoder = new FfmpegDecoder();
        // Comes before any use of the decoder, so a machine without the programs skips the test
        // instead of failing it.
        Skip.If(decoder.Unavailable is not null, decoder.Unavailable);
        var clip = fromBytes ? MovieClip.FromBytes("sample", File.ReadAllBytes(SamplePath)) : MovieClip.FromFile(SamplePath, out _)!;
        var info = decoder.Probe(clip, out var error);
        Assert.True(info is not null, error);
        Assert.Equal((320, 180, 30.0, true), (info.Width, info.Height, info.FrameRate, info.HasAudio));
        // Compared to one decimal, as container and codec can make the real length differ
        // slightly.
        Assert.Equal(1.5, info.Length, 1);
        var sound = decoder.DecodeAudio(clip, info, out error);
        Assert.True(sound is not null, error);
        Assert.Equal(1.5, sound.Length, 1);

        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.Clip = clip;
        player.Play();
        var clock = Stopwatch.StartNew();
        while (!player.IsPrepared && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(1);
            Host.Step();
        }
        Assert.True(player.IsPrepared);
        Host.Step(36); // 0.6 s: the second scene's colour, #204080, away from its label and bar
        Assert.Equal(18, player.ShownFrame);
        var c = player.Texture!.GetPixel(10, 150);
        // Each channel may be off by about 15 of 255, since lossy encoding shifts colours.
        Assert.True(Math.Abs(c.R - 0x20 / 255f) < 0.06f && Math.Abs(c.G - 0x40 / 255f) < 0.06f && Math.Abs(c.B - 0x80 / 255f) < 0.06f, $"frame 18 shows {c}");
    }
}
