using Platform;
using Platform.UI;
using Platform.Tweening;
using Vorel;

namespace MissionEngine.UI;

/// <summary>
/// A raw image that shows a loaded picture once its load completes; hidden while it has none, so a missing picture
/// leaves the caption beside it readable.
/// </summary>
public sealed class PictureSlot : Behaviour
{
    [SerializeField, Required] private RawImage _image = null!;

    private RVorelTexture? _handle;
    private Platform.Rendering.Texture? _fixed;

    /// <summary>Above 0, a picture that arrives fades in over this many seconds.</summary>
    public float FadeSeconds { get; set; }

    public bool Shown => _image.Enabled && _image.Texture is not null;
    public Platform.Rendering.Texture? Texture => _image.Texture;

    /// <summary>Shows the handle's picture as soon as it is loaded; null clears the slot.</summary>
    public void Show(RVorelTexture? handle)
    {
        _handle = handle;
        _fixed = null;
        _image.Texture = null;
        _image.Enabled = false;
        Refresh();
    }

    /// <summary>Shows a picture already in memory.</summary>
    public void Show(Platform.Rendering.Texture? texture)
    {
        _handle = null;
        _fixed = texture;
        _image.Texture = texture;
        _image.Enabled = texture is not null;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected override void Awake()
    {
        // An empty raw image would draw a white box.
        if (_image.Texture is null) _image.Enabled = false;
    }

    private void Refresh()
    {
        if (_handle is not { complete: true } h || _fixed is not null) return;
        if (h.texture is { } texture)
        {
            _image.Texture = texture;
            _image.Enabled = true;
            if (FadeSeconds > 0)
            {
                var c = _image.Color;
                _image.Color = new Color(c.R, c.G, c.B, 0f);
                _image.DOFade(1f, FadeSeconds);
            }
        }
        _handle = null;
    }

    protected override void Update() => Refresh();
}
