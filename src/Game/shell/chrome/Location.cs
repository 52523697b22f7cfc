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
    public const int DefaultLevel = 99;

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

    [SerializeField, Required] private RawImage _lower = null!;
    [SerializeField, Required] private RawImage _upper = null!;

    private int _requestId = -1;
    private int _shownId = -1;
    private int _requestLevel = DefaultLevel;
    private int _shownLevel = int.MinValue;
    private IEnumerator? _routine;
    private Texture2D? _newPicture;
    private Tween? _fade;
    private Tweener<float>? _pan;
    private float _panX;
    private Color _tint = Color.White;

    public bool IsLoading => _routine is not null;
    public int ShownId => _shownId;
    public int ShownLevel => _shownLevel;
    public float Pan => _panX;

    protected override void Awake()
    {
        _lower.GameObject.SetActive(false);
        _upper.GameObject.SetActive(false);
    }

    public void SetHomebase(int id)
    {
        _requestId = id;
        if (_routine is null && id != _shownId) Begin();
    }

    /// <summary>A negative level asks for the default one; a level the login did not offer is ignored.</summary>
    public void SetBlurLevel(int level)
    {
        if (level < 0) _requestLevel = DefaultLevel;
        else if (Parameters.ContainsKey(level)) _requestLevel = level;
        if (_routine is null && _requestLevel != _shownLevel && _shownId >= 0) Begin();
    }

    public void SetColor(Color color) => _tint = color;

    public void SetPosition(Position pos) => TweenUVRect(pos switch { Position.Center => 0.45f, Position.Right => 1f, _ => 0f }, PanSeconds);

    public void TweenUVRect(float move, float time)
    {
        _pan?.Kill();
        _pan = null;
        if (time <= 0)
        {
            ApplyPan(move);
            return;
        }
        _pan = Tweens.To(() => _panX, ApplyPan, move, time).SetEase(Ease.OutSine);
    }

    private void ApplyPan(float x)
    {
        _panX = x;
        var rect = new Rect(x * (1 - ViewWidth), 0, ViewWidth, 1);
        _lower.UvRect = rect;
        _upper.UvRect = rect;
    }

    private void Begin()
    {
        _shownId = _requestId;
        _shownLevel = _requestLevel;
        _routine = Load(_shownId, _shownLevel);
    }

    protected override void Update()
    {
        if (_routine is not null && !_routine.MoveNext()) _routine = null;
        if (_routine is null && (_requestId != _shownId || (_requestLevel != _shownLevel && _shownId >= 0))) Begin();
        CrossFade();
        if (_lower.Color != _tint) _lower.Color = _tint;
        if (_upper.Color.R != _tint.R || _upper.Color.G != _tint.G || _upper.Color.B != _tint.B)
            _upper.Color = new Color(_tint.R, _tint.G, _tint.B, _upper.Color.A);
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
        while (_newPicture is not null) yield return null;
        if (picture is null)
        {
            Log.Warning($"Home base {id}: no picture");
            yield break;
        }
        _newPicture = picture;
    }

    private void CrossFade()
    {
        if (_fade is { IsActive: true }) return;
        if (_fade is not null)
        {
            _fade = null;
            Show(_lower, _upper.Texture);
            Show(_upper, null);
        }
        if (_newPicture is null) return;
        Show(_upper, _newPicture);
        _newPicture = null;
        _upper.Color = new Color(_tint.R, _tint.G, _tint.B, 0f);
        _fade = _upper.DOFade(1f, FadeSeconds);
    }

    private void Show(RawImage image, Texture? texture)
    {
        image.Texture = texture;
        image.GameObject.SetActive(texture is not null);
        ApplyPan(_panX);
    }
}
