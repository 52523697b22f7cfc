using System.Numerics;

namespace Platform.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>A picture the backend can sample. Pixel sizes; the backend keeps its own copy keyed by this object.</summary>
public abstract class Texture
{
    public string Name { get; set; } = string.Empty;
    public abstract int Width { get; }
    public abstract int Height { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Bumped when the pixels change, so the backend uploads again.</summary>
    public int Version { get; protected set; }

    public bool IsReleased { get; protected set; }

    /// <summary>
    /// Where the picture carries words of its own (pixels from its top left), as its maker recorded them: a text a
    /// screen prints over one of them reads as text over text.
    /// </summary>
    public IReadOnlyList<Rect> Captions { get; set; } = [];

    /// <summary>
    /// Where the packer drew its bare placeholder card (pixels from the top left): art nobody made, standing in with its
    /// asset's name. A screen showing one shows a picture that is missing.
    /// </summary>
    public IReadOnlyList<Rect> Placeholders { get; set; } = [];
}

/// <summary>Hands a texture's pixels to a reader: RGBA, rows from the top down, valid only during the call.</summary>
public delegate void PixelRowsReader(ReadOnlySpan<byte> rgbaTopDown);

/// <summary>
/// A texture with pixels in memory (RGBA, 8 bits per channel, rows from the bottom up). A decoded picture's pixels are
/// let go once the window holds them (<see cref="LetGoOfPixels"/>); asking for them again reads them back from the
/// window, and the opaque-pixel test keeps one bit a pixel.
/// </summary>
public sealed class Texture2D : Texture
{
    private int _width;
    private int _height;
    private byte[] _pixels;
    // A content picture's file until its pixels are first needed (its upload, a pixel read).
    private byte[]? _encoded;
    private bool _decoded;
    private bool _letGo;
    private byte[]? _opaqueBits;

    /// <summary>
    /// The window's read of an uploaded texture's pixels (its own thread only); false when it holds none for it.
    /// Unset headless, where pixels are never let go.
    /// </summary>
    public static Func<Texture2D, PixelRowsReader, bool>? ReadBack { get; set; }

    /// <summary>
    /// The window's upload of one texture now, before it is first drawn (its own thread only); unset headless. A
    /// screen's load hands over what it decoded this way, so the managed copies die before the load's collection
    /// instead of after it, where nothing collects them for the rest of the screen.
    /// </summary>
    public static Action<Texture2D>? UploadNow { get; set; }

    // Decoded pictures the window has not taken yet, held weakly: a picture dropped before it is drawn is not kept.
    private static readonly List<WeakReference<Texture2D>> NotUploaded = [];
    private static readonly Lock NotUploadedGate = new();

    /// <summary>
    /// Hands the decoded pictures the window has not taken yet to <see cref="UploadNow"/>, oldest first, until those
    /// handed hold at least <paramref name="batchBytes"/> of pixels (the rest keep waiting for the next call); the number
    /// handed over. At least one goes while any waits.
    /// </summary>
    public static int UploadWaiting(long batchBytes = long.MaxValue)
    {
        if (UploadNow is not { } upload) return 0;
        var batch = new List<Texture2D>();
        lock (NotUploadedGate)
        {
            long bytes = 0;
            var taken = 0;
            for (; taken < NotUploaded.Count && bytes < batchBytes; taken++)
            {
                if (!NotUploaded[taken].TryGetTarget(out var t) || !t.Uploadable) continue;
                batch.Add(t);
                bytes += (long)t._width * t._height * 4;
            }
            NotUploaded.RemoveRange(0, taken);
        }
        var handed = 0;
        foreach (var t in batch)
        {
            if (!t.Uploadable) continue;
            upload(t);
            handed++;
        }
        return handed;
    }

    private bool Uploadable => _decoded && !_letGo && !IsReleased && _width > 0 && _height > 0;

    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
    }

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>RGBA bytes, row 0 at the bottom (read back from the window, and kept, if they were let go).</summary>
    public byte[] Pixels
    {
        get
        {
            if (_encoded is not null) DecodeNow();
            if (_letGo) TakeBackPixels();
            return _pixels;
        }
        private set => _pixels = value;
    }

    /// <summary>Whether only the window holds the pixels now.</summary>
    public bool PixelsLetGo => _letGo;

    /// <summary>
    /// Whether the window's upload lets go of the managed pixels (<see cref="LetGoOfPixels"/>): a decoded picture, not
    /// drawn into, under a window that can read it back. Only such a picture is kept by the window in a form of its own.
    /// </summary>
    public bool LetsGoOnceUploaded => _decoded && !_letGo && ReadBack is not null && _pixels.Length > 0;

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return Color.Clear;
        var p = Pixels;
        var i = (y * _width + x) * 4;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>Whether the pixel has any alpha; outside is not. Needs no full copy of the pixels once they are let go.</summary>
    public bool IsOpaque(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return false;
        var i = y * _width + x;
        if (_encoded is not null) DecodeNow();
        if (!_letGo) return _pixels[i * 4 + 3] > 0;
        _opaqueBits ??= ReadOpaqueBits();
        return (_opaqueBits[i >> 3] & (1 << (i & 7))) != 0;
    }

    /// <summary>
    /// Drops the managed copy of a decoded picture the window has uploaded (the window calls it). Pictures drawn into
    /// (<see cref="SetPixel"/>, <see cref="Fill"/>, a movie's frames) keep theirs: they are uploaded again.
    /// </summary>
    public void LetGoOfPixels()
    {
        if (!LetsGoOnceUploaded) return;
        _pixels = [];
        _letGo = true;
    }

    private void TakeBackPixels()
    {
        _letGo = false;
        _decoded = false; // asked for: may be drawn into, so it stays in memory from now on
        var w = _width;
        var pixels = new byte[w * _height * 4];
        if (!(ReadBack?.Invoke(this, rows => CopyFlipped(rows, pixels, w)) ?? false))
            Log.Warning($"Texture '{Name}': its pixels could not be read back from the window; they read as clear");
        _pixels = pixels;
    }

    private static void CopyFlipped(ReadOnlySpan<byte> topDown, byte[] bottomUp, int width)
    {
        var row = width * 4;
        var rows = Math.Min(topDown.Length, bottomUp.Length) / Math.Max(1, row);
        for (var r = 0; r < rows; r++)
            topDown.Slice(r * row, row).CopyTo(bottomUp.AsSpan((rows - 1 - r) * row, row));
    }

    private byte[] ReadOpaqueBits()
    {
        var (w, h) = (_width, _height);
        var bits = new byte[(w * h + 7) / 8];
        var read = ReadBack?.Invoke(this, rows =>
        {
            for (var r = 0; r < h && (r + 1) * w * 4 <= rows.Length; r++)
            {
                var row = rows.Slice(r * w * 4, w * 4);
                var first = (h - 1 - r) * w; // top-down to ours
                for (var x = 0; x < w; x++)
                    if (row[x * 4 + 3] != 0) bits[(first + x) >> 3] |= (byte)(1 << ((first + x) & 7));
            }
        }) ?? false;
        if (!read) Log.Warning($"Texture '{Name}': its pixels could not be read back from the window; none counts as opaque");
        return bits;
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        var p = Pixels;
        _decoded = false;
        var i = (y * _width + x) * 4;
        (p[i], p[i + 1], p[i + 2], p[i + 3]) = c.ToBytes();
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var p = Pixels;
        _decoded = false;
        for (var i = 0; i < p.Length; i += 4) (p[i], p[i + 1], p[i + 2], p[i + 3]) = (r, g, b, a);
        Apply();
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Replaces size and pixels by a decoded PNG or JPEG; false (logged, and unchanged) when the bytes are not a
    /// readable picture, or one too large for a texture or for its own data.
    /// </summary>
    public bool LoadImage(ReadOnlySpan<byte> data) => LoadImage(data, CancellationToken.None);

    /// <summary>As <see cref="LoadImage(ReadOnlySpan{byte})"/>; a cancelled token refuses the picture.</summary>
    public bool LoadImage(ReadOnlySpan<byte> data, CancellationToken cancel)
    {
        if (!ImageDecoder.TryDecode(data, cancel, out var w, out var h, out var rgba, out var error))
        {
            Log.Warning($"Texture '{Name}': {error}");
            return false;
        }
        TakePixels(w, h, rgba);
        Captions = PngDecoder.CaptionsOf(data, w, h);
        Placeholders = PngDecoder.PlaceholdersOf(data, w, h);
        return true;
    }

    /// <summary>
    /// Takes <paramref name="rgba"/> (width × height × 4 bytes, row 0 at the bottom; the texture owns it from now on)
    /// as a picture made off the window, such as a worker's filter: like a decoded one, the window lets go of the
    /// managed copy once it has uploaded it.
    /// </summary>
    public void LoadPixels(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}×{height} pixels need {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        TakePixels(width, height, rgba);
    }

    private void TakePixels(int w, int h, byte[] rgba)
    {
        // A sprite's UVs come from the size: canvases that drew it build again.
        if (w != _width || h != _height) DrawInputs.Changed();
        _width = w;
        _height = h;
        _pixels = rgba;
        _letGo = false;
        _opaqueBits = null;
        _decoded = true;
        Apply();
        if (ReadBack is not null) AwaitUpload(this);
    }

    private static int _pruneAt = 64;

    private static void AwaitUpload(Texture2D t)
    {
        lock (NotUploadedGate)
        {
            // Screens that never hand theirs over still leave only the pictures not drawn yet here.
            if (NotUploaded.Count >= _pruneAt)
            {
                NotUploaded.RemoveAll(w => !w.TryGetTarget(out var o) || o._letGo || !o._decoded || o.IsReleased);
                _pruneAt = Math.Max(64, NotUploaded.Count * 2);
            }
            NotUploaded.Add(new WeakReference<Texture2D>(t));
        }
    }

    /// <summary>The pixels of the decoded pictures that wait for the window (RGBA bytes; dropped ones not counted).</summary>
    public static long WaitingBytes
    {
        get
        {
            long bytes = 0;
            lock (NotUploadedGate)
                foreach (var w in NotUploaded)
                    if (w.TryGetTarget(out var t) && t.Uploadable) bytes += (long)t._width * t._height * 4;
            return bytes;
        }
    }

    /// <summary>How many decoded pictures wait for the window (dropped ones until the next prune included).</summary>
    internal static int WaitingCount
    {
        get { lock (NotUploadedGate) return NotUploaded.Count; }
    }

    /// <summary>A new texture from PNG or JPEG bytes, or null (logged) when they cannot be read; never throws for bad bytes.</summary>
    public static Texture2D? FromImageBytes(ReadOnlySpan<byte> data, string name = "") => FromImageBytes(data, name, CancellationToken.None);

    public static Texture2D? FromImageBytes(ReadOnlySpan<byte> data, string name, CancellationToken cancel)
    {
        var t = new Texture2D(0, 0) { Name = name };
        return t.LoadImage(data, cancel) ? t : null;
    }

    /// <summary>
    /// A PNG read only as far as its size (and captions): its pixels are decoded when first needed, its upload or a pixel
    /// read, so a screen's pictures that are never drawn are never held decoded, and its build does not decode them one
    /// after another. Whatever is not a PNG with a sound header is decoded now, as <see cref="FromImageBytes(ReadOnlySpan{byte}, string)"/>.
    /// </summary>
    public static Texture2D? FromImageBytesWhenNeeded(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!PngDecoder.TryReadSize(data, out var w, out var h)) return FromImageBytes(data, name);
        var t = new Texture2D(0, 0) { Name = name };
        t._width = w;
        t._height = h;
        t._encoded = data;
        t.Captions = PngDecoder.CaptionsOf(data, w, h);
        t.Placeholders = PngDecoder.PlaceholdersOf(data, w, h);
        return t;
    }

    private readonly Lock _decodeGate = new();

    private void DecodeNow()
    {
        lock (_decodeGate)
        {
            if (_encoded is not { } data) return;
            _encoded = null;
            if (ImageDecoder.TryDecode(data, out var w, out var h, out var rgba, out var error) && w == _width && h == _height)
            {
                TakePixels(w, h, rgba);
                return;
            }
            // Its header was sound, so its size stands (sprites were cut by it): the picture shows clear.
            Log.Warning($"Texture '{Name}': {(error.Length > 0 ? error : "its pixels do not match its header")}; it shows clear");
            TakePixels(_width, _height, new byte[_width * _height * 4]);
        }
    }

    public void Release()
    {
        _encoded = null;
        _pixels = [];
        _letGo = false;
        _opaqueBits = null;
        _width = _height = 0;
        IsReleased = true;
        DrawInputs.Changed();
        Apply();
    }

    private static Texture2D? _white;

    /// <summary>A 1×1 white texture, for untextured pictures that still go through a material.</summary>
    public static Texture2D WhiteTexture => _white ??= MakeWhite();

    private static Texture2D MakeWhite()
    {
        var t = new Texture2D(1, 1) { Name = "white" };
        t.Fill(Color.White);
        return t;
    }
}

/// <summary>A texture a camera or a blit draws into; its pixels live in the backend.</summary>
public sealed class RenderTexture : Texture
{
    // The free temporaries are the engine's: one run's are never handed to another.
    private sealed class PoolState
    {
        public readonly List<RenderTexture> Free = [];
        public long Frame;
    }

    private static readonly EngineLocal<PoolState> Pool = new();

    /// <summary>
    /// Frames a free temporary waits to be taken again before it is released (about two seconds): an effect that runs
    /// every frame, or every few, keeps its textures, and one that ran once (a blur behind a dialog, computed when it
    /// opened) does not keep screen-sized copies in the backend for the rest of the screen.
    /// </summary>
    public const int UnusedFrames = 120;

    private long _freedAt;

    public RenderTexture(int width, int height, int depth = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        W = width;
        H = height;
        Depth = depth;
    }

    private int W { get; }
    private int H { get; }
    public override int Width => W;
    public override int Height => H;
    public int Depth { get; }
    internal bool InPool { get; set; }

    /// <summary>Frees the backend's copy; drawing into or from it afterwards draws nothing.</summary>
    public void Release()
    {
        IsReleased = true;
        Version++;
    }

    /// <summary>Asks the backend to forget the contents (no-op headless).</summary>
    public void DiscardContents() => Version++;

    /// <summary>A texture of that size from the pool of free ones, or a new one.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var free = Pool.Value.Free;
        for (var i = 0; i < free.Count; i++)
        {
            var t = free[i];
            if (t.Width != width || t.Height != height || t.Depth != depth) continue;
            free.RemoveAt(i);
            t.InPool = false;
            return t;
        }
        return new RenderTexture(width, height, depth) { Name = "temporary" };
    }

    public static void ReleaseTemporary(RenderTexture? t)
    {
        if (t is null || t.InPool || t.IsReleased) return;
        var pool = Pool.Value;
        t.InPool = true;
        t._freedAt = pool.Frame;
        pool.Free.Add(t);
    }

    public static int PooledCount => Pool.Value.Free.Count;

    /// <summary>
    /// Once a drawn frame, before the backend takes it: the free temporaries not taken again for
    /// <see cref="UnusedFrames"/> frames are released (the backend frees them); a later ask makes a new one.
    /// </summary>
    public static void EndFrame()
    {
        var pool = Pool.Value;
        pool.Frame++;
        var free = pool.Free;
        for (var i = free.Count - 1; i >= 0; i--)
        {
            var t = free[i];
            if (pool.Frame - t._freedAt < UnusedFrames) continue;
            free.RemoveAt(i);
            t.InPool = false;
            t.Release();
        }
    }
}

/// <summary>A region of a texture with a pivot and a scale to world units; borders for nine-slicing.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        Border = border;
    }

    /// <summary>A sprite over a region; the pivot is given as a fraction of the region (0.5, 0.5 is the centre).</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(texture, rect, pivot, pixelsPerUnit, border);

    /// <summary>A sprite over the whole of <paramref name="texture"/>, pivoted at its centre.</summary>
    public static Sprite Whole(Texture texture, string name) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f)) { Name = name };

    public string Name { get; set; } = string.Empty;
    public Texture Texture { get; }

    /// <summary>The region in texture pixels.</summary>
    public Rect Rect { get; }

    /// <summary>The pivot as a fraction of the region.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The pivot in pixels from the region's lower-left corner.</summary>
    public Vector2 PivotPixels => Pivot * Rect.Size;

    public float PixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top borders in pixels.</summary>
    public Vector4 Border { get; }

    /// <summary>The region as 0..1 texture coordinates.</summary>
    public Rect Uv => Texture.Width == 0 || Texture.Height == 0 ? new Rect(0, 0, 1, 1) :
        new Rect(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>Size in world units.</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;
}
