using System.Numerics;
using Platform.Rendering;
using Platform.Video;

namespace Platform.Tests.Video;

public class VideoPlayerTests : EngineTest
{
    private static MovieClip Sample() => MovieClip.Parse(ContentLoader.FromRepository().ReadText("movies/sample.movie.json"), "sample");

    [Fact]
    public void The_end_is_reported_once_on_the_fixed_clock_and_frames_follow_the_frame_rate()
    {
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.Clip = Sample();
        Assert.Equal(1.5, player.Length, 6);
        var ends = new List<int>();
        player.LoopPointReached += _ => ends.Add(Time.FrameCount);
        player.Play();
        Assert.False(player.IsPrepared);
        Host.Step(30); // 0.5 s
        Assert.True(player.IsPrepared);
        Assert.Equal(15, player.Frame);
        Assert.Equal(Color.FromBytes(0x20, 0x40, 0x80), player.CurrentFrame!.Value.Color);
        Host.Step(59);
        Assert.Empty(ends);
        Assert.True(player.IsPlaying);
        Host.Step();
        Assert.Equal([90], ends);
        Assert.False(player.IsPlaying);
        Assert.Equal(44, player.Frame);
        Host.Step(30);
        Assert.Single(ends);

        // Seeking: frame 1 is a thirtieth of a second in.
        player.Frame = 1;
        Assert.Equal(1 / 30.0, player.Time, 6);
        player.Play();
        Host.Step(5);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_reports_every_pass_and_plays_on_even_when_the_game_clock_stands_still()
    {
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.Clip = Sample();
        player.IsLooping = true;
        var passes = 0;
        player.LoopPointReached += _ => passes++;
        player.Play();
        Time.TimeScale = 0f;
        Host.StepSeconds(3.1);
        Assert.Equal(2, passes);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void A_missing_clip_reports_an_error_instead_of_playing()
    {
        using var log = new LogCapture();
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.Source = "movies/missing.movie.json";
        string? error = null;
        player.ErrorReceived += (_, message) => error = message;
        player.Prepare();
        Host.Step();
        Assert.Contains("missing.movie.json", error);
        Assert.False(player.IsPrepared);
    }

    [Theory]
    [InlineData("""{ "width": 1, "height": 1, "frameRate": 0, "frames": [ { "count": 1 } ] }""", "frame rate")]
    [InlineData("""{ "width": 1, "height": 1, "frameRate": 30, "frames": [] }""", "no frames")]
    [InlineData("""{ "width": 1, "height": 1, "frameRate": 30, "frames": [ { "count": 0 } ] }""", "frame counts")]
    [InlineData("""{ "width": 1, "height": 1, "frameRate": 30, "frames": [ { "count": 2000000000 } ] }""", "frame counts")]
    [InlineData("""{ "width": 0, "height": 1, "frameRate": 30, "frames": [ { "count": 1 } ] }""", "width")]
    [InlineData("""{ "width": 1, """, "m")]
    public void Malformed_movies_are_refused_with_a_reason(string json, string reason)
    {
        var e = Assert.Throws<ContentException>(() => MovieClip.Parse(json, "m"));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_full_screen_movie_draws_over_black_and_a_tap_stops_it()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vorel-movie-{Guid.NewGuid():N}.movie.json");
        File.WriteAllText(path, ContentLoader.FromRepository().ReadText("movies/sample.movie.json"));
        try
        {
            var movie = new GameObject("Movie").AddComponent<FullScreenMovie>();
            var results = new List<bool>();
            movie.Play(path, results.Add);
            Host.Step(2);
            var frame = Host.Engine.Renderer.LastFrame.Commands;
            var screen = Host.Engine.Screen;
            Assert.Equal(new Rect(0, 0, screen.Width, screen.Height), frame[^2].Bounds);
            Assert.Equal(Color.Black, frame[^2].Color);
            // 16:9 fitted to the screen's width, centred.
            var h = screen.Width * 180f / 320f;
            Assert.Equal(new Rect(0, (screen.Height - h) / 2, screen.Width, h), frame[^1].Bounds);

            Host.Engine.Input.Feed(new Vector2(10, 10), held: true);
            Host.Step();
            Assert.Equal([true], results);
            Assert.False(movie.IsPlaying);
            Host.Step();
            Assert.DoesNotContain(Host.Engine.Renderer.LastFrame.Commands, c => c.Color == Color.Black && c.Kind == DrawKind.Quad);

            movie.Play(path + ".gone", results.Add);
            Host.Step(2);
            Assert.Equal([true, true], results);

            movie.Play(path, results.Add);
            Host.Engine.Input.Feed(new Vector2(10, 10), held: false);
            Host.StepSeconds(1.6);
            Assert.Equal([true, true, false], results);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
