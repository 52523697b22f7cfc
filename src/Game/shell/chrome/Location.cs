using System.Collections;
using AssetLoad;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Global.UI;

/// <summary>
/// The home-base background behind every screen: the player's picture ("homebase-NNNN"), the softened one
/// at a blur level above 0, cross-faded over 0.3 s when it changes, tinted by the current area and panned
/// sideways by the screens. Requests made while a picture loads are taken up when it has.
/// </summary>
public sealed class Location : Behaviour
{
    public enum Position { Left = 0, Center = 1, Right = 2 }

    public const float FadeSeconds = 0.3f;
    public const float PanSeconds = 0.3f;
    public const int DefaultBlurLevel = 99;

    /// <summary>The part of the picture's width one screen shows; the rest is what the pan moves over.</summary>
    public const float ViewWidth = 0.7f;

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

    private int _changeHomebase = -1;
    private int _currentHomebase = -1;
    private int _changeLevel = DefaultBlurLevel;
    private int _currentLevel = int.MinValue;
    private IEnumerator? _loadHomebase;
    private Texture2D? _change;
    private Tween? _changeTween;
    private Tweener<float>? _imageTween;
    private float _panX;
    private Color _imageColor = Color.White;

    public bool IsLoading => _loadHomebase is not null;
    public int ShownId => _currentHomebase;
    public int ShownLevel => _currentLevel;
    public float Pan => _panX;

    protected override void Awake()
    {
        _baseImage.GameObject.SetActive(false);
        _swapImage.GameObject.SetActive(false);
    }

    public void SetHomebase(int id)
    {
        _changeHomebase = id;
        UpdateHomebase();
    }

    /// <summary>Starts the requested picture when none is loading.</summary>
    public void UpdateHomebase()
    {
        if (_loadHomebase is null && _changeHomebase != _currentHomebase) Begin();
    }

    /// <summary>Remakes the picture at the requested level when none is loading and a picture is chosen.</summary>
    public void UpdateBlur()
    {
        if (_loadHomebase is null && _changeLevel != _currentLevel && _currentHomebase >= 0) Begin();
    }

    /// <summary>A negative level asks for the default one; a level the login did not offer is ignored.</summary>
    public void SetBlurLevel(int level)
    {
        if (level < 0) _changeLevel = DefaultBlurLevel;
        else if (Parameters.ContainsKey(level)) _changeLevel = level;
        UpdateBlur();
    }

    public void SetColor(Color color) => _imageColor = color;

    public void SetPosition(Position pos) => TweenUVRect(pos switch { Position.Center => 0.45f, Position.Right => 1f, _ => 0f }, PanSeconds);

    public void TweenUVRect(float move, float time)
    {
        _imageTween?.Kill();
        _imageTween = null;
        if (time <= 0)
        {
            ApplyPan(move);
            return;
        }
        _imageTween = Tweens.To(() => _panX, ApplyPan, move, time).SetEase(Ease.OutSine);
    }

    private void ApplyPan(float x)
    {
        _panX = x;
        var rect = new Rect(x * (1 - ViewWidth), 0, ViewWidth, 1);
        _baseImage.UvRect = rect;
        _swapImage.UvRect = rect;
    }

    private void Begin()
    {
        _currentHomebase = _changeHomebase;
        _currentLevel = _changeLevel;
        _loadHomebase = Load(_currentHomebase, _currentLevel);
    }

    protected override void Update()
    {
        if (_loadHomebase is not null && !_loadHomebase.MoveNext()) _loadHomebase = null;
        UpdateHomebase();
        UpdateBlur();
        CrossFade();
        if (_baseImage.Color != _imageColor) _baseImage.Color = _imageColor;
        if (_swapImage.Color.R != _imageColor.R || _swapImage.Color.G != _imageColor.G || _swapImage.Color.B != _imageColor.B)
            _swapImage.Color = new Color(_imageColor.R, _imageColor.G, _imageColor.B, _swapImage.Color.A);
    }

    private IEnumerator Load(int id, int level)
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
            var open = parts.LoadBundle();
            while (open.MoveNext()) yield return null;
            // A level with some blur shows the softened picture the bundle carries; a level without any, or one
            // the table lacks, the sharp one.
            var soft = Parameters.TryGetValue(level, out var blur) && (blur.size > 0 || blur.iteration > 0);
            picture = (soft ? parts.LoadTexture(HomebaseParts.Blur) : null) ?? parts.LoadTexture(HomebaseParts.Ordinary);
        }
        while (_change is not null) yield return null;
        if (picture is null)
        {
            Log.Warning($"Home base {id}: no picture");
            yield break;
        }
        _change = picture;
    }

    private void CrossFade()
    {
        if (_changeTween is { IsActive: true }) return;
        if (_changeTween is not null)
        {
            _changeTween = null;
            Show(_baseImage, _swapImage.Texture);
            Show(_swapImage, null);
        }
        if (_change is null) return;
        Show(_swapImage, _change);
        _change = null;
        _swapImage.Color = new Color(_imageColor.R, _imageColor.G, _imageColor.B, 0f);
        _changeTween = _swapImage.DOFade(1f, FadeSeconds);
    }

    private void Show(RawImage image, Texture? texture)
    {
        image.Texture = texture;
        image.GameObject.SetActive(texture is not null);
        ApplyPan(_panX);
    }
}
