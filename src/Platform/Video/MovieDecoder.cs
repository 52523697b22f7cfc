using Platform.Audio;

namespace Platform.Video;

/// <summary>The pictures of a movie from some time on, one RGBA frame (rows bottom-up) at a time.</summary>
public interface IMovieFrames : IDisposable
{
    /// <summary>Fills <paramref name="rgba"/> with the next frame; false at the end of the movie or on a fault.</summary>
    bool Read(Span<byte> rgba);
}

/// <summary>What turns a movie's bytes into its facts, its pictures and its sound.</summary>
public interface IMovieDecoder
{
    string Name { get; }

    /// <summary>Why this decoder cannot work here (its program missing), or null when it can.</summary>
    string? Unavailable { get; }

    MovieInfo? Probe(MovieClip clip, out string error);

    /// <summary>The frames from <paramref name="start"/> seconds on.</summary>
    IMovieFrames? OpenVideo(MovieClip clip, MovieInfo info, double start, out string error);

    /// <summary>The whole sound track as one clip; null (no error) when the movie has none.</summary>
    AudioClip? DecodeAudio(MovieClip clip, MovieInfo info, out string error);
}

/// <summary>The decoder the players use: the ffmpeg programs unless a test or host sets another.</summary>
public static class MovieDecoder
{
    // Nothing looks for the programs before the first movie is prepared, so the boot pays nothing for movies.
    private static readonly Lazy<IMovieDecoder> Default = new(() => new FfmpegDecoder());
    private static readonly EngineSlot<IMovieDecoder?> Slot = new(null);

    public static IMovieDecoder Current
    {
        get => Slot.Value ?? Default.Value;
        set => Slot.Value = value;
    }
}

/// <summary>A decoder every movie fails in: what a run shows when no clip can be played.</summary>
public sealed class BrokenMovieDecoder : IMovieDecoder
{
    public const string Error = "every movie is broken in this run";

    public string Name => "broken";
    public string? Unavailable => null;

    public MovieInfo? Probe(MovieClip clip, out string error)
    {
        error = Error;
        return null;
    }

    public IMovieFrames? OpenVideo(MovieClip clip, MovieInfo info, double start, out string error)
    {
        error = Error;
        return null;
    }

    public AudioClip? DecodeAudio(MovieClip clip, MovieInfo info, out string error)
    {
        error = Error;
        return null;
    }
}
