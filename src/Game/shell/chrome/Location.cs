using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using AssetLoad;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Global.UI;

/// <summary>
/// The home-base background behind every screen: the player's picture ("homebase-NNNN", its "ordinary" texture)
/// blurred to the chosen level, cross-faded over 0.3 s when it changes, tinted with the saved colour and panned
/// sideways by the screens through the two images' UV controllers. Requests made while a picture is being made are
/// taken up when it is done.
/// </summary>
public sealed class Location : Behaviour
{
    public enum Position { Left = 0, Center = 1, Right = 2 }

    public const float FadeSeconds = 0.3f;
    public const float PanSeconds = 0.3f;
    public const int DefaultBlurLevel = 99;
    public const int BlurMaxDepth = 4;

    public readonly record struct Blur(float size, int iteration);

    // The levels the login reply offers; the run keeps them for every chrome scene loaded after it.
    private sealed class RunState { public readonly Dictionary<int, Blur> Parameters = []; }
    private static readonly EngineLocal<RunState> Run = new();

    public static IReadOnlyDictionary<int, Blur> Parameters => Run.Value.Parameters;

    public static void SetBlurLoginParameter(Model.LoginResult? login)
    {
        var table = Run.Value.Parameters;
        table.Clear();
        foreach (var b in login?.blur_settings ?? [])
            if (b is not null) table[b.level] = new Blur((float)b.size, b.iteration);
    }

    [SerializeField, Required] private RawImage _baseImage = null!;
    [SerializeField, Required] private RawImage _swapImage = null!;
    [SerializeField, Required] private Vorel.UVController _baseUV = null!;
    [SerializeField, Required] private Vorel.UVController _swapUV = null!;

    private int _currentLevel = DefaultBlurLevel;
    private int _changeLevel = DefaultBlurLevel;
    private IEnumerator? _loadHomebase;
    private int _currentHomebase = -1;
    private int _changeHomebase = -1;
    private Color _imageColor = Color.White;
    private Material? _material;
    private Texture2D? _current;
    private Texture2D? _change;
    private Tweener<float>? _imageTween;
    private Tween? _changeTween;
    private bool _initialized;
    private bool _pictureMade;

    public bool IsLoading => _loadHomebase is not null;
    public int ShownId => _currentHomebase;
    public int ShownLevel => _currentLevel;
    public float Pan => _baseUV.Position.X;
    public Texture2D? Current => _current;
    public Color ImageColor => _imageColor;

    protected override void Awake() => Init();

    public void Init()
    {
        _imageColor = Vorel.GameData.BGColor;
        _currentLevel = _changeLevel = DefaultBlurLevel;
        if (_material is null && Shader.Find(Shader.Blur) is { IsSupported: true } shader) _material = new Material(shader);
        _initialized = true;
        TintStep();
        RefreshImages();
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void SetHomebase(int id)
    {
        _changeHomebase = id;
        UpdateHomebase();
    }

    /// <summary>Starts the requested picture when none is being made.</summary>
    public void UpdateHomebase()
    {
        if (_loadHomebase is not null || _changeHomebase == _currentHomebase) return;
        _currentHomebase = _changeHomebase;
        Begin();
    }

    /// <summary>Remakes the picture at the requested level when none is being made.</summary>
    public void UpdateBlur()
    {
        if (_loadHomebase is not null || _changeLevel == _currentLevel) return;
        _currentLevel = _changeLevel;
        Begin();
    }

    /// <summary>A negative level asks for the default one; a level the login did not offer is ignored.</summary>
    public void SetBlurLevel(int level)
    {
        if (level < 0) _changeLevel = DefaultBlurLevel;
        else if (Parameters.ContainsKey(level)) _changeLevel = level;
        UpdateBlur();
    }

    /// <summary>Saves the colour as the player's option and tints both images with it.</summary>
    public void SetColor(Color color)
    {
        Vorel.GameData.BGColor = color;
        _imageColor = color;
    }

    public void SetPosition(Position pos) => TweenUVRect(PanTarget(pos), PanSeconds);

    public static float PanTarget(Position pos) => pos switch { Position.Center => 0.45f, Position.Right => 1f, _ => 0f };

    /// <summary>Pans both images to UV position x = <paramref name="move"/>, keeping y and the scale.</summary>
    public void TweenUVRect(float move, float time)
    {
        _imageTween?.Kill();
        _imageTween = null;
        var from = _baseUV.Position;
        var scale = _baseUV.Scale;
        if (time <= 0)
        {
            ApplyUV(move, from.Y, scale);
            return;
        }
        var progress = 0f;
        _imageTween = Tweens.To(() => progress, t =>
        {
            progress = t;
            ApplyUV(from.X + (move - from.X) * t, from.Y, scale);
        }, 1f, time).SetEase(Ease.OutSine);
    }

    private void ApplyUV(float x, float y, float scale)
    {
        _baseUV.SetUvRect(x, y, scale);
        _swapUV.SetUvRect(x, y, scale);
    }

    private void Begin() => _loadHomebase = RoutineSteps.Flat(LoadHomebase(_currentHomebase, _currentLevel));

    protected override void Update()
    {
        if (!_initialized) Init();
        if (_loadHomebase is not null && !_loadHomebase.MoveNext())
        {
            _loadHomebase = null;
            if (_pictureMade) ReleaseAfterPicture();
        }
        UpdateHomebase();
        UpdateBlur();
        CrossFade();
        TintStep();
    }

    private IEnumerator LoadHomebase(int id, int level)
    {
        if (id < 0) yield break;
        Texture2D? picture;
        using (var parts = new HomebaseParts(id))
        {
            // A picture the asset list does not carry would only fail its download.
            if (Vorel.AssetController.LZ4AssetInfo(parts.FileName) is null)
            {
                Log.Warning($"Home base {id}: '{parts.FileName}' is not in the asset list");
                yield break;
            }
            yield return parts.LoadBundle();
            picture = parts.LoadTexture(HomebaseParts.Ordinary);
        }
        if (picture is null)
        {
            Log.Warning($"Home base {id}: no picture");
            yield break;
        }
        while (_change is not null) yield return null;
        // The login table is expected to hold every level asked for; without it the picture stays sharp.
        var blur = Parameters.TryGetValue(level, out var b) ? b : new Blur(0, 0);
        var factor = Vorel.BlurFilter.CameraBlur?.ScreenSize ?? 1f;
        _material?.SetFloat("size", factor * blur.size);
        var (w, h) = (picture.Width, picture.Height);
        // The release leaves this array alone (it drops its reference), and the blur only reads it.
        var pixels = picture.Pixels;
        Unloader.Texture(picture);
        // A full-screen picture takes a while to blur: a worker does it, so no screen change stutters.
        byte[]? blurred = null;
        var work = System.Threading.Tasks.Task.Run(() => blurred = HomebaseBlur.Blur(pixels, w, h, factor * blur.size, blur.iteration));
        while (!work.IsCompleted) yield return null;
        if (!work.IsCompletedSuccessfully || blurred is null)
        {
            Log.Warning($"Home base {id}: the picture could not be blurred ({work.Exception?.GetBaseException().Message})");
            yield break;
        }
        _change = HomebaseBlur.Picture(blurred, w, h);
        _change.Name = $"homebase {id} level {level}";
        _pictureMade = true;
    }

    // The bundle's full-size picture and the blur's levels are the largest garbage since the screen's load, and nothing
    // at home allocates enough to collect them: once the routine (which held them) is gone, the window takes the new
    // picture and they go, so the screen's later growth starts lower.
    private void ReleaseAfterPicture()
    {
        _pictureMade = false;
        MemoryRelease.AfterLoad();
    }

    private void CrossFade()
    {
        if (_changeTween is { IsActive: true }) return;
        if (_changeTween is not null)
        {
            _changeTween = null;
            _current?.Release();
            _current = _change;
            _change = null;
            RefreshImages();
        }
        if (_change is null) return;
        RefreshImages();
        _swapImage.Color = new Color(_imageColor.R, _imageColor.G, _imageColor.B, 0f);
        _changeTween = _swapImage.DOFade(1f, FadeSeconds);
    }

    // The tint leaves each image's alpha alone: the upper one's is the cross-fade's.
    private void TintStep()
    {
        Tint(_baseImage);
        Tint(_swapImage);
    }

    private void Tint(RawImage image)
    {
        var c = image.Color;
        if (c.R != _imageColor.R || c.G != _imageColor.G || c.B != _imageColor.B) image.Color = new Color(_imageColor.R, _imageColor.G, _imageColor.B, c.A);
    }

    private void RefreshImages()
    {
        Show(_baseImage, _baseUV, _current);
        Show(_swapImage, _swapUV, _change);
    }

    private static void Show(RawImage image, Vorel.UVController uv, Texture2D? texture)
    {
        image.Texture = texture;
        image.GameObject.SetActive(texture is not null);
        uv.Reposition();
    }

    protected override void OnDestroy()
    {
        _imageTween?.Kill();
        _changeTween?.Kill();
        _current?.Release();
        _change?.Release();
        (_current, _change, _material, _imageTween, _changeTween, _loadHomebase) = (null, null, null, null, null, null);
        _pictureMade = false;
        _currentLevel = _changeLevel = DefaultBlurLevel;
        _currentHomebase = _changeHomebase = -1;
    }
}

/// <summary>
/// The blurred copy of a home-base picture: one draw into half size (full size without iterations), down to
/// smaller copies and up again, each level a power of two no deeper than <see cref="Location.BlurMaxDepth"/>,
/// then drawn back at full size. Every draw samples four bilinear taps <c>size</c> texels apart.
/// </summary>
public static class HomebaseBlur
{
    /// <summary>The sizes of the draws in order (the last is the full-size one).</summary>
    public static List<(int W, int H)> Passes(int width, int height, int iteration)
    {
        var passes = new List<(int, int)> { iteration > 0 ? Half(width, height, 1) : (width, height) };
        for (var k = 2; k <= iteration; k++) passes.Add(Half(width, height, Math.Min(k, Location.BlurMaxDepth)));
        for (var k = iteration - 1; k >= 1; k--) passes.Add(Half(width, height, Math.Min(k, Location.BlurMaxDepth)));
        passes.Add((width, height));
        return passes;
    }

    private static (int, int) Half(int w, int h, int level) => (Math.Max(1, w >> level), Math.Max(1, h >> level));

    public static Texture2D Make(Texture2D source, float size, int iteration, out List<(int W, int H)> passes)
    {
        passes = Passes(source.Width, source.Height, Math.Max(0, iteration));
        return Picture(Blur(source.Pixels, source.Width, source.Height, size, iteration), source.Width, source.Height);
    }

    /// <summary>The blurred pixels (RGBA) of a picture of that size; touches nothing shared, so a worker may run it.</summary>
    public static byte[] Blur(byte[] pixels, int width, int height, float size, int iteration)
    {
        // Two full-size draws with no offset only copy the picture.
        if (iteration <= 0 && size <= 0) return (byte[])pixels.Clone();
        var (w, h) = (width, height);
        foreach (var (pw, ph) in Passes(width, height, Math.Max(0, iteration)))
        {
            pixels = Draw(pixels, w, h, pw, ph, size);
            (w, h) = (pw, ph);
        }
        return pixels;
    }

    /// <summary>The picture over <paramref name="pixels"/>, which it takes: the window keeps no managed copy once uploaded.</summary>
    public static Texture2D Picture(byte[] pixels, int width, int height)
    {
        var result = new Texture2D(0, 0) { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        if (pixels.Length == width * height * 4) result.LoadPixels(width, height, pixels);
        else
        {
            var copy = new byte[width * height * 4];
            pixels.AsSpan(0, Math.Min(pixels.Length, copy.Length)).CopyTo(copy);
            result.LoadPixels(width, height, copy);
        }
        return result;
    }

    // Below this many destination pixels a draw runs on the calling thread: handing rows out costs more.
    private const int ParallelPixels = 1 << 16;

    // Compiled fully optimised on first use: the precompiled form of these loops runs several times slower, and a
    // start-up blurs once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte[] Draw(byte[] src, int sw, int sh, int dw, int dh, float size)
    {
        var dst = new byte[dw * dh * 4];
        if (sw == 0 || sh == 0) return dst;
        // Every row samples the same columns and every column the same rows: the taps' texels and weights are worked
        // out once per column and once per row, with the same arithmetic a sample makes for itself.
        var columns = new Axis[dw * 2];
        for (var x = 0; x < dw; x++)
        {
            var cx = (x + 0.5f) * sw / dw - 0.5f;
            columns[x * 2] = Axis.Of(cx - size, sw);
            columns[x * 2 + 1] = Axis.Of(cx + size, sw);
        }
        var rows = new Axis[dh * 2];
        for (var y = 0; y < dh; y++)
        {
            var cy = (y + 0.5f) * sh / dh - 0.5f;
            rows[y * 2] = Axis.Of(cy - size, sh);
            rows[y * 2 + 1] = Axis.Of(cy + size, sh);
        }
        if (dw * dh < ParallelPixels)
            for (var y = 0; y < dh; y++) DrawRow(src, sw, dst, dw, y, columns, rows);
        else
            // Rows are independent, so the full-size draws share the cores; the result is the same either way.
            Parallel.For(0, dh, y => DrawRow(src, sw, dst, dw, y, columns, rows));
        return dst;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawRow(byte[] src, int sw, byte[] dst, int dw, int y, Axis[] columns, Axis[] rows)
    {
        var top = rows[y * 2];
        var bottom = rows[y * 2 + 1];
        var o = y * dw * 4;
        for (var x = 0; x < dw; x++, o += 4)
        {
            var left = columns[x * 2];
            var right = columns[x * 2 + 1];
            // The taps in the order the sum has always taken them: (-,-), (+,-), (-,+), (+,+).
            var acc = Tap(src, sw, left, top);
            acc += Tap(src, sw, right, top);
            acc += Tap(src, sw, left, bottom);
            acc += Tap(src, sw, right, bottom);
            dst[o] = Channel(acc.X);
            dst[o + 1] = Channel(acc.Y);
            dst[o + 2] = Channel(acc.Z);
            dst[o + 3] = Channel(acc.W);
        }
    }

    private static byte Channel(float sum) => (byte)Math.Clamp(MathF.Round(sum / 4), 0, 255);

    /// <summary>One tap's position on an axis, clamped to the edges: the two texels it blends and the far one's weight.</summary>
    private readonly record struct Axis(int Near, int Far, float T, float S)
    {
        public static Axis Of(float p, int length)
        {
            p = Math.Clamp(p, 0, length - 1);
            var near = (int)p;
            var t = p - near;
            return new Axis(near, Math.Min(near + 1, length - 1), t, 1 - t);
        }
    }

    // A bilinear sample of the four channels; each lane does what one channel's sum did.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 Tap(byte[] src, int w, Axis x, Axis y)
    {
        var a = Texel(src, (y.Near * w + x.Near) * 4) * x.S + Texel(src, (y.Near * w + x.Far) * 4) * x.T;
        var b = Texel(src, (y.Far * w + x.Near) * 4) * x.S + Texel(src, (y.Far * w + x.Far) * 4) * x.T;
        return a * y.S + b * y.T;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 Texel(byte[] src, int i) => new(src[i], src[i + 1], src[i + 2], src[i + 3]);
}
