namespace Platform.Video;

/// <summary>What a decoder found in a movie: picture size, frame rate, length and whether it has sound.</summary>
public sealed record MovieInfo(int Width, int Height, double FrameRate, double Length, bool HasAudio)
{
    public const int MaxSide = 4096;

    public long FrameCount => Math.Max(1, (long)Math.Round(Length * FrameRate));
    public int FrameBytes => Width * Height * 4;

    /// <summary>A reason the values cannot be played, or null.</summary>
    public string? Problem() =>
        Width <= 0 || Height <= 0 || Width > MaxSide || Height > MaxSide ? $"picture size {Width}×{Height} is outside 1..{MaxSide}"
        : !(FrameRate > 0 && FrameRate <= 240) ? $"frame rate {FrameRate} is not between 0 and 240"
        : !(Length > 0 && Length <= MovieClip.MaxSeconds) ? $"length {Length} s is not between 0 and {MovieClip.MaxSeconds} s"
        : null;
}

/// <summary>
/// A movie in a real video format (the packer writes WebM: VP8 pictures, Vorbis sound): a file on the device, or
/// bytes from a bundle. Nothing is read until a <see cref="VideoPlayer"/> prepares it; <see cref="Info"/> is set then.
/// </summary>
public sealed class MovieClip
{
    public const long MaxFileBytes = 256L * 1024 * 1024;
    public const double MaxSeconds = 60 * 60;
    public const string Extension = ".webm";

    private MovieClip(string name, string? path, byte[]? bytes)
    {
        Name = name;
        FilePath = path;
        Bytes = bytes;
    }

    public string Name { get; }

    /// <summary>A full path to a regular file, checked when the clip was made.</summary>
    public string? FilePath { get; }

    public byte[]? Bytes { get; }

    [NotSerialized] public MovieInfo? Info { get; internal set; }

    public int Width => Info?.Width ?? 0;
    public int Height => Info?.Height ?? 0;
    public double FrameRate => Info?.FrameRate ?? 0;
    public double Length => Info?.Length ?? 0;
    public long FrameCount => Info?.FrameCount ?? 0;

    public static MovieClip FromBytes(string name, byte[] bytes) => new(name, null, bytes);

    /// <summary>A movie file on the device; null with a reason when the path is not a regular file or is too large.</summary>
    public static MovieClip? FromFile(string path, out string error)
    {
        error = string.Empty;
        try
        {
            if (path.StartsWith("file://", StringComparison.Ordinal)) path = path["file://".Length..];
            if (path.Length == 0 || path.Contains('\0') || !Path.IsPathFullyQualified(path))
            {
                error = $"movie path '{path}' is not a full path";
                return null;
            }
            var info = new FileInfo(path);
            if (!info.Exists || info.Attributes.HasFlag(FileAttributes.Directory))
            {
                error = $"movie file '{path}' does not exist";
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                error = $"movie file '{path}' is larger than {MaxFileBytes} bytes";
                return null;
            }
            return new MovieClip(Path.GetFileNameWithoutExtension(path), info.FullName, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>A movie from the content folder (movies/NAME.webm); null, logged, when it is not there.</summary>
    public static MovieClip? Load(ContentLoader content, string path)
    {
        if (!content.Exists(path))
        {
            Log.Warning($"Movie '{path}' is not in the content folder");
            return null;
        }
        var clip = FromFile(Path.GetFullPath(content.Resolve(path)), out var error);
        if (clip is null) Log.Warning($"Movie '{path}': {error}");
        return clip;
    }
}
