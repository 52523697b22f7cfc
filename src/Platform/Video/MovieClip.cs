namespace Platform.Video;

/// <summary>One still of a movie: a picture name for <see cref="Pictures"/>, and the colour drawn while it has none.</summary>
public readonly record struct MovieFrame(string Picture, Color Color);

/// <summary>
/// A movie in the placeholder format the asset packer writes: a frame rate and a sequence of stills.
/// <code>{ "width": 640, "height": 360, "frameRate": 30,
///   "frames": [ { "picture": "movies/op/0001", "color": "#203040", "count": 15 } ] }</code>
/// "count" repeats a still. No real decoder is bundled; see the issue note.
/// </summary>
public sealed class MovieClip
{
    public const int MaxFrames = 1_000_000;
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private MovieClip(string name, int width, int height, float frameRate, IReadOnlyList<MovieFrame> frames)
    {
        Name = name;
        Width = width;
        Height = height;
        FrameRate = frameRate;
        Frames = frames;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public float FrameRate { get; }
    public IReadOnlyList<MovieFrame> Frames { get; }
    public int FrameCount => Frames.Count;
    public double Length => FrameCount / (double)FrameRate;

    public static MovieClip Parse(string json, string name)
    {
        var doc = RuntimeJson.Parse<Document>(json, name);
        if (!(doc.FrameRate > 0f && doc.FrameRate <= 240f)) throw new ContentException($"{name}: frame rate {doc.FrameRate} is not between 0 and 240");
        if (doc.Width <= 0 || doc.Height <= 0) throw new ContentException($"{name}: the movie needs a width and a height");
        var frames = new List<MovieFrame>();
        foreach (var f in doc.Frames)
        {
            if (f.Count < 1 || frames.Count + (long)f.Count > MaxFrames) throw new ContentException($"{name}: frame counts must be 1 or more and {MaxFrames} in all at most");
            var frame = new MovieFrame(f.Picture ?? string.Empty, Color.TryParseHex(f.Color, out var c) ? c : Color.Black);
            for (var i = 0; i < f.Count; i++) frames.Add(frame);
        }
        if (frames.Count == 0) throw new ContentException($"{name}: the movie has no frames");
        return new MovieClip(name, doc.Width, doc.Height, doc.FrameRate, frames);
    }

    /// <summary>Reads a movie file from the device; null with a reason when it is missing, too large or malformed.</summary>
    public static MovieClip? LoadFile(string path, out string error)
    {
        error = string.Empty;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"movie file '{path}' does not exist";
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                error = $"movie file '{path}' is larger than {MaxFileBytes} bytes";
                return null;
            }
            return Parse(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>A movie from the content folder; null (logged) when missing or malformed.</summary>
    public static MovieClip? Load(ContentLoader content, string path)
    {
        if (!content.CanLoad(typeof(MovieClip)))
            content.RegisterLoader((c, p) => c.TryReadText(p) is { } text ? Parse(text, Path.GetFileNameWithoutExtension(p)) : null);
        return content.Load<MovieClip>(path);
    }

    private sealed class Document
    {
        public int Width { get; set; }
        public int Height { get; set; }
        public float FrameRate { get; set; }
        public List<FrameDocument> Frames { get; set; } = [];
    }

    private sealed class FrameDocument
    {
        public string? Picture { get; set; }
        public string? Color { get; set; }
        public int Count { get; set; } = 1;
    }
}
