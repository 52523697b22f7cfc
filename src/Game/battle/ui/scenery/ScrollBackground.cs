using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>
/// The control panel's endless strip: two copies of one picture side by side drift left at 20 units a second of battle
/// time; the mover wraps by two widths and the second copy swaps sides so one copy always covers the view. Every
/// picture of the strip takes the guard colour while the player guards, grey otherwise.
/// </summary>
public sealed class ScrollBackground : Behaviour
{
    /// <summary>Units a second the strip drifts to the left.</summary>
    public const float Speed = 20;

    /// <summary>The strip's colour when nobody guards.</summary>
    public static readonly Color Idle = new(0.5f, 0.5f, 0.5f, 1);

    [SerializeField, Required] private RectTransform _mover = null!;
    [SerializeField, Required] private RectTransform _image1 = null!;
    [SerializeField, Required] private RectTransform _image2 = null!;
    [SerializeField] private Image[] _images = [];
    [SerializeField] private Color _guardColor = new(0.55f, 0.8f, 1, 1);
    [SerializeField] private Vector2 _imageSize = new(640, 456);
    [SerializeField] private float _total;
    private Vector2 _position;
    private bool _asked, _pictured;

    public Vector2 ImageSize => _imageSize;
    public float Total => _total;
    public RectTransform Mover => _mover;
    public RectTransform Second => _image2;

    protected override void Awake()
    {
        _position = new Vector2(_total, _mover.AnchoredPosition.Y);
        _mover.AnchoredPosition = _position;
        _ = _image1;
    }

    protected override void Update()
    {
        if (!_pictured) TakePicture();
        Step(Time.DeltaTime);
    }

    // The strip's picture comes with the battle's asset cache; until it has loaded the copies show their colour.
    private void TakePicture()
    {
        if (!BattleManager.HasBattle) return;
        var assets = BattleManager.Asset;
        if (!_asked)
        {
            _asked = true;
            StartCoroutine(assets.LoadScenery());
        }
        if (assets.ScrollPicture() is not { } picture) return;
        _pictured = true;
        foreach (var image in _images)
        {
            image.Sprite = picture;
            image.Enabled = true;
        }
    }

    internal void Step(float delta)
    {
        _total -= Speed * delta;
        var w = _imageSize.X;
        if (w <= 0) return;
        // A long frame may carry the strip past several widths: wrap until it is back in range, so no gap shows.
        while (_total < -w)
        {
            _position.X = -w;
            _total += 2 * w;
            _image2.AnchoredPosition = new Vector2(-w, _position.Y);
        }
        if (_total < 0 && _image2.AnchoredPosition.X < 0)
        {
            _position.X = w;
            _image2.AnchoredPosition = new Vector2(w, _position.Y);
        }
        _mover.AnchoredPosition = new Vector2(_total, _position.Y);
        _position.X = _total;
    }

    public void GuardColor(bool isGuard)
    {
        var colour = isGuard ? _guardColor : Idle;
        foreach (var image in _images) image.Color = colour;
    }
}
