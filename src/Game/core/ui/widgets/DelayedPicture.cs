using Platform;
using Platform.Rendering;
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

    /// <param name="nativeSize">false keeps the image's authored box (a face on a small button).</param>
    public DelayedPicture(float fadeSeconds = 0.3f, bool nativeSize = true)
    {
        _fadeSeconds = fadeSeconds;
        _nativeSize = nativeSize;
    }

    /// <summary>The fade-in under way, or none once it has run (or the picture showed at once).</summary>
    public Tweener<float>? Fade => _fade is { IsActive: true, IsPlaying: true, IsComplete: false } fade ? fade : null;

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
        if (handle.TryGetTexture() is { } texture) Take(image, loading, texture, fade);
    }

    /// <summary>
    /// Hands a picture in from outside: true when it is shown (or was already), false while there is none yet, so the
    /// owner offers it again next frame.
    /// </summary>
    public bool Take(RawImage? image, GameObject? loading, Texture? texture, bool fade)
    {
        if (image is null || image.Enabled) return true;
        if (texture is null) return false;
        image.Texture = texture;
        image.Enabled = true;
        if (_nativeSize) image.SetNativeSize();
        _fade?.Pause();
        image.Color = image.Color with { A = fade ? 0f : 1f };
        if (fade)
        {
            KeptFade.Play(ref _fade, () => image.Color.A, a => image.Color = image.Color with { A = a }, _fadeSeconds);
        }
        loading?.SetActive(false);
        return true;
    }

    public void Kill() => _fade?.Kill();
}
