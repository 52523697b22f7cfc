using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Vorel.UI;

/// <summary>A list cell's picture that arrives through a loading handle and fades in once it is complete.</summary>
internal sealed class DelayedPicture
{
    private readonly float _fadeSeconds;
    private readonly bool _nativeSize;
    private RVorelTexture? _handle;
    private Tweener<float>? _fade;

    public RVorelTexture? Handle => _handle;
    public Tweener<float>? Fade => _fade;

    /// <param name="nativeSize">false keeps the image's authored box (a face on a small button).</param>
    public DelayedPicture(float fadeSeconds = 0.3f, bool nativeSize = true)
    {
        _fadeSeconds = fadeSeconds;
        _nativeSize = nativeSize;
    }

    /// <summary>Disables the image, shows the loading mark and takes the handle; a complete one shows at once.</summary>
    public void Start(RawImage? image, GameObject? loading, RVorelTexture? handle)
    {
        if (image is not null) image.Enabled = false;
        loading?.SetActive(true);
        _handle = handle;
        Step(image, loading, fade: false);
    }

    public void Step(RawImage? image, GameObject? loading, bool fade)
    {
        if (image is null || image.Enabled || _handle is not { complete: true } handle) return;
        if (handle.TryGetTexture() is not { } texture) return;
        image.Texture = texture;
        image.Enabled = true;
        if (_nativeSize) image.SetNativeSize();
        if (_fade is { IsComplete: false }) _fade.Kill(false);
        image.Color = image.Color with { A = fade ? 0f : 1f };
        if (fade) _fade = Tweens.To(() => image.Color.A, a => image.Color = image.Color with { A = a }, 1f, _fadeSeconds);
        loading?.SetActive(false);
    }
}
