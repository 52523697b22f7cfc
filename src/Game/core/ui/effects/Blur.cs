using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;

namespace Vorel;

/// <summary>
/// The one blur camera's controller. Callers push requests under keys of their own; the last one pushed is in force,
/// and every change fades the blur strength to the new request's over half a second.
/// </summary>
public sealed class BlurFilter : Behaviour
{
    public const float FadeSeconds = 0.5f;
    public const string PrefabName = "BlurCamera";

    /// <summary>A caller's own request key.</summary>
    public readonly record struct Key(int Value)
    {
        public static implicit operator Key(int value) => new(value);
    }

    public record struct Setting(Key key, float cameraDepth, float size, int iteration, int downsample, int maxLevel, int updateCycle);

    /// <summary>The size range of one iteration level; its width is the strength that level contributes.</summary>
    public record struct MinMax(float min, float max);

    public static readonly Setting NoneBlur = new(0, -98, 0, 0, 0, 4, 20);

    // The table, the requests, the camera and its tween belong to one run: a new engine starts without the last one's.
    private sealed class RunState
    {
        public readonly List<MinMax> SizeMap = [];
        public readonly List<Setting> Settings = [];
        public CameraBlur? CameraBlur;
        public Tweener<float>? BlurTween;
    }

    private static readonly EngineLocal<RunState> Run = new();

    private static List<MinMax> SizeMap => Run.Value.SizeMap;
    private static List<Setting> Settings => Run.Value.Settings;

    public static IReadOnlyList<MinMax> sizeMap => SizeMap;

    public static IReadOnlyList<Setting> settings => Settings;

    /// <summary>The blur camera when this run has made one, without making it.</summary>
    public static CameraBlur? Made => Run.Value.CameraBlur is { IsDestroyed: false } c ? c : null;

    public static CameraBlur? CameraBlur
    {
        get
        {
            Init();
            return Run.Value.CameraBlur;
        }
    }

    public static void Init()
    {
        var run = Run.Value;
        if (run.CameraBlur is { IsDestroyed: false }) return;
        run.CameraBlur = null;
        var template = Engine.Current.Content.LoadPrefab(PrefabName);
        GameObject copy;
        if (template is null)
        {
            Log.Warning($"The blur camera template '{PrefabName}' is missing; a plain blur camera is made instead.");
            copy = new GameObject("BlurCamera", typeof(Camera), typeof(CameraBlur));
            copy.AddComponent<BlurFilter>();
        }
        else copy = Instantiate(template);
        run.CameraBlur ??= copy.GetComponent<CameraBlur>();
    }

    protected override void Awake()
    {
        var run = Run.Value;
        var own = GetComponent<CameraBlur>();
        if (run.CameraBlur is { IsDestroyed: false } existing && existing != own)
        {
            Destroy(GameObject);
            return;
        }
        if (run.CameraBlur is null or { IsDestroyed: true })
        {
            run.CameraBlur = own;
            Transform.Position = Vector3.Zero;
            Transform.LocalScale = Vector3.One;
            DontDestroyOnLoad(GameObject);
        }
        UpdateSetting();
    }

    public static void SetBlurLoginParameter(Model.LoginResult? login)
    {
        SizeMap.Clear();
        foreach (var b in login?.blur_sizes ?? [])
            if (b is not null) SizeMap.Add(new MinMax((float)b.min, (float)b.max));
    }

    public static void SetBlur(Setting setting)
    {
        var i = Settings.FindIndex(s => s.key == setting.key);
        if (i < 0) Settings.Add(setting);
        else Settings[i] = setting;
        UpdateSetting();
    }

    public static void ResetBlur(Key key)
    {
        Settings.RemoveAll(s => s.key == key);
        UpdateSetting();
    }

    public static void UpdateSetting()
    {
        Init();
        var run = Run.Value;
        if (run.CameraBlur is not { } cam) return;
        if (run.BlurTween is { IsActive: true, IsPlaying: true }) run.BlurTween.Kill();
        run.BlurTween = null;
        var start = cam.GameObject.ActiveSelf ? GetStrength(cam.Size, cam.Iteration) : 0;
        if (Settings.Count > 0)
        {
            cam.GameObject.SetActive(true);
            var s = Settings[^1];
            if (s.size != 0 || s.iteration != 0)
            {
                cam.Enabled = true;
                if (cam.Cam is { } c) c.Depth = s.cameraDepth;
                cam.Downsample = s.downsample;
                cam.MaxDepth = s.maxLevel;
                cam.maxUpdateRate = s.updateCycle;
                run.BlurTween = Fade(start, GetStrength(s.size, s.iteration));
            }
            else run.BlurTween = Fade(start, 0).OnComplete(() => cam.Enabled = false);
        }
        else if (cam.GameObject.ActiveSelf) run.BlurTween = Fade(start, 0).OnComplete(() => cam.GameObject.SetActive(false));
    }

    private static Tweener<float> Fade(float from, float to)
    {
        var v = from;
        return Tweens.To(() => v, x =>
        {
            v = x;
            SetStrength(x);
        }, to, FadeSeconds);
    }

    /// <summary>The strength of a (size, iteration) pair: the widths of the levels below plus how far into its own level the size reaches.</summary>
    public static float GetStrength(float size, int iteration)
    {
        var sum = 0f;
        for (var i = 0; i < SizeMap.Count; i++)
        {
            var m = SizeMap[i];
            if (i < iteration)
            {
                sum += m.max - m.min;
                continue;
            }
            return size >= m.min ? sum + (size - m.min) : sum;
        }
        return sum;
    }

    /// <summary>The (size, iteration) pair of a strength, set on the blur camera.</summary>
    public static void SetStrength(float value)
    {
        var (size, iteration) = PairOf(value);
        if (Run.Value.CameraBlur is not { IsDestroyed: false } cam) return;
        cam.Size = size;
        cam.Iteration = iteration;
    }

    public static (float Size, int Iteration) PairOf(float value)
    {
        var i = 0;
        while (i < SizeMap.Count && value > SizeMap[i].max - SizeMap[i].min)
        {
            value -= SizeMap[i].max - SizeMap[i].min;
            i++;
        }
        return (i < SizeMap.Count ? SizeMap[i].min + value : value, i);
    }
}

/// <summary>
/// The blur camera's image effect: a pyramid of down- and up-sampling passes of one blur shader into a held image,
/// recomputed at most <see cref="maxUpdateRate"/> times per second and shown in place of the camera's picture.
/// </summary>
public sealed class CameraBlur : Behaviour, ICameraImageEffect
{
    public const string ShaderName = "Hidden/EfficientBlur";

    private float _size = 5;
    private int _iteration = 4;
    private int _maxDepth = 4;
    private int _downsample;
    private int _lastDownsample;
    private float _strength;
    private float _lastUpdate;
    private Camera? _camera;
    private Shader? _shader;
    private Material? _material;

    /// <summary>Highest number of recomputations per second; 0 or less never recomputes.</summary>
    public float maxUpdateRate = float.PositiveInfinity;

    public Camera? Cam => _camera ??= GetComponent<Camera>();

    [NotSerialized] public RenderTexture? BlurredScreen { get; set; }

    /// <summary>The passes run by the last recomputation, as (level, width, height); for checks and tools.</summary>
    public List<(int Level, int Width, int Height)> LastPasses { get; } = [];

    public float Size { get => _size; set => _size = MathF.Max(0, value); }
    public int Iteration { get => _iteration; set => _iteration = Math.Max(0, value); }
    public int Downsample { get => _downsample; set => _downsample = Math.Max(0, value); }
    public int MaxDepth { get => _maxDepth; set => _maxDepth = Math.Max(1, value); }

    [NotSerialized]
    public float Strength
    {
        get => _strength = _size * MathF.Pow(2, _downsample + _iteration);
        set
        {
            _strength = MathF.Max(0, value);
            SetAdvancedFieldFromSimple();
        }
    }

    /// <summary>The camera's shorter side over 1,080 pixels.</summary>
    public float ScreenSize => Cam is { } c ? Math.Min(c.PixelWidth, c.PixelHeight) / 1080f : 1;

    public float MinUpdateCycle => maxUpdateRate > 0 ? 1 / maxUpdateRate : float.PositiveInfinity;

    /// <summary>
    /// A zero size at full resolution would blur nothing, so the camera's picture passes as it is and no pass runs;
    /// a held image (no recomputation) still shows.
    /// </summary>
    public bool Idle => _size <= 0 && _iteration == 0 && _downsample == 0 && maxUpdateRate > 0;

    public void SetAdvancedFieldFromSimple()
    {
        Size = _strength / MathF.Pow(2, _downsample + _iteration);
        if (_size < 1)
        {
            if (_downsample >= 1)
            {
                Downsample--;
                Size *= 2;
            }
            else if (_iteration >= 1)
            {
                Iteration--;
                Size *= 2;
            }
        }
        while (_size > 8)
        {
            Size /= 2;
            Iteration++;
        }
    }

    protected override void Start()
    {
        _shader = Shader.Find(ShaderName);
        if (_shader is null || !_shader.IsSupported) Enabled = false;
        if (_shader is not null) _material = new Material(_shader);
        BlurredScreen = MakeScreen();
        _lastDownsample = _downsample;
    }

    private RenderTexture MakeScreen()
    {
        var w = Math.Max(1, (Cam?.PixelWidth ?? 1) >> _downsample);
        var h = Math.Max(1, (Cam?.PixelHeight ?? 1) >> _downsample);
        return new RenderTexture(w, h) { Name = "BlurredScreen" };
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var now = Time.RealtimeSinceStartup;
        if (now - _lastUpdate >= MinUpdateCycle)
        {
            ProgressiveBlur(source);
            _lastUpdate = now;
        }
        if (BlurredScreen is not null) Graphics.Blit(BlurredScreen, destination);
    }

    public void ProgressiveBlur(RenderTexture source)
    {
        if (_material is null) return;
        if (_downsample != _lastDownsample || BlurredScreen is null)
        {
            BlurredScreen?.Release();
            BlurredScreen = MakeScreen();
            _lastDownsample = _downsample;
        }
        BlurredScreen.DiscardContents();
        LastPasses.Clear();
        _material.SetFloat("size", _size * ScreenSize);
        var shift = _iteration >= 1 ? 1 : _downsample;
        var target = RenderTexture.GetTemporary(source.Width >> shift, source.Height >> shift);
        Graphics.Blit(source, target, _material, 0);
        LastPasses.Add((1, target.Width, target.Height));
        for (var level = 2; level <= _iteration; level++) target = ProgressiveResampling(source, level, target);
        for (var level = _iteration - 1; level >= 1; level--) target = ProgressiveResampling(source, level, target);
        Graphics.Blit(target, BlurredScreen, _material, 0);
        RenderTexture.ReleaseTemporary(target);
    }

    public RenderTexture ProgressiveResampling(RenderTexture source, int level, RenderTexture target)
    {
        level = Math.Min(level, _maxDepth);
        var dest = RenderTexture.GetTemporary(source.Width >> (level + _downsample), source.Height >> (level + _downsample));
        Graphics.Blit(target, dest, _material, 0);
        RenderTexture.ReleaseTemporary(target);
        LastPasses.Add((level, dest.Width, dest.Height));
        return dest;
    }

    protected override void OnDestroy()
    {
        BlurredScreen?.Release();
        BlurredScreen = null;
    }
}
