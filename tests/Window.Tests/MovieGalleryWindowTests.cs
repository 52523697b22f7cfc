/*
 * Runs the sample movie's scene once in the real desktop window and judges playback from the
 * screenshots and log that run leaves behind. The step list drives play, pause, resume and skip in
 * order, and each shot is taken a few frames after the log line that confirms its step. The pixel
 * and log checks come after the window has closed, so they read saved files and the captured
 * output.
 */
namespace Window.Tests;

/// <summary>The movie gallery in a real window: the sample movie streams, stands still with the game's pause, and skips.</summary>
public class MovieGalleryWindowTests
{
    [SkippableFact]
    public void The_movie_plays_holds_its_frame_while_the_game_is_paused_and_skips_to_its_end()
    {
        // Built just to ask whether decoding can work here: Unavailable is null when it can, and
        // otherwise holds the reason, which becomes the skip message.
        var decoder = new Platform.Video.FfmpegDecoder();
        Skip.If(decoder.Unavailable is not null, decoder.Unavailable);
        Directory.CreateDirectory(WindowRoad.Shots);
        string Shot(string name) => Path.Combine(WindowRoad.Shots, $"gallery-movie-{name}.png");
        var (code, output) = DesktopWindowTests.RunDesktop([
            "--scene", "GalleryMovie", "--wait-log", "Movie gallery: playing", "--wait-frames", "4",
            "--screenshot-then", Shot("playing"),
            "--click-when", "/Canvas/Pause", "--wait-log", "Movie gallery: paused at frame", "--wait-frames", "2",
            "--screenshot-then", Shot("paused"), "--wait-frames", "40", "--screenshot-then", Shot("still-paused"),
            "--click-when", "/Canvas/Pause", "--wait-log", "Movie gallery: resumed", "--wait-frames", "6",
            "--screenshot-then", Shot("resumed"),
            "--click-when", "/Canvas/Skip", "--wait-log", Vorel.Debug.MovieGallery.LastFrameLine, "--wait-frames", "2",
            "--screenshot-then", Shot("skipped"), "--then-quit", "--frames", "3000"]);
        Assert.True(code == 0, output);

        // The movie's picture fills 640×360 from y 150; its first scene is #102040.
        var playing = DesktopWindowTests.ReadPng(Shot("playing"));
        Assert.True(WindowRoad.Near(WindowRoad.At(playing, 20, 200), 0x102040, tolerance: 12), "the first scene shows");
        var paused = DesktopWindowTests.ReadPng(Shot("paused"));
        var still = DesktopWindowTests.ReadPng(Shot("still-paused"));
        // The two shots lie 40 frames apart, so a movie still running would differ. Steps of 9
        // give 40 rows by 72 columns inside the picture, compared exactly, without a tolerance.
        for (var y = 150; y < 510; y += 9)
            for (var x = 0; x < 640; x += 9)
                Assert.True(WindowRoad.At(paused, x, y) == WindowRoad.At(still, x, y), $"the paused picture changed at {x},{y}");
        Assert.Contains("Movie gallery: paused at frame", output);

        // Skipped: the picture is the last frame, of the third scene (#4080C0).
        var skipped = DesktopWindowTests.ReadPng(Shot("skipped"));
        Assert.True(WindowRoad.Near(WindowRoad.At(skipped, 20, 200), 0x4080C0, tolerance: 12), "the last frame shows after the skip");
        Assert.Contains("Movie gallery: ended, skipped", output);
        // Proves the end came from the skip button and not from the movie running its length.
        Assert.DoesNotContain("played out", output);
    }
}
