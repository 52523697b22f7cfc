using System.Collections;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Radaduzo.UI;

/// <summary>
/// The schedule page's catch pictures: the first fades in, then every interval the next one is loaded and the two
/// cross over (the old one out with an in-sine, then the new one in with an out-sine). Stepped by its own update.
/// </summary>
public sealed class Slideshow : Behaviour
{
    public const float FadeIn = 0.2f;
    public const float CrossHalf = 0.4f;

    [SerializeField, Required] private RawImage _catchImage1 = null!;
    [SerializeField, Required] private RawImage _catchImage2 = null!;

    private readonly IVorelImage?[] _textures = new IVorelImage?[2];
    // The routine runs as _slideshow; paused, it waits as _sleepSlideShow and takes up where it stood.
    private IEnumerator? _slideshow;
    private IEnumerator? _sleepSlideShow;
    private bool _playing = true;
    private Tween? _catchFade;

    public bool Playing
    {
        get => _playing;
        set
        {
            _playing = value;
            if (!value && _slideshow is not null) (_sleepSlideShow, _slideshow) = (_slideshow, null);
            else if (value && _sleepSlideShow is not null) (_slideshow, _sleepSlideShow) = (_sleepSlideShow, null);
        }
    }
    public int Index { get; private set; }
    public Tween? Crossfade => _catchFade;
    public RawImage Front => _catchImage2;
    public RawImage Back => _catchImage1;

    /// <summary>Starts the pictures of a schedule (addresses made absolute here); none or null leaves both hidden.</summary>
    public void Begin(Model.GachaImage[]? images, float interval)
    {
        Stop();
        var list = (images ?? []).Where(i => !string.IsNullOrEmpty(i?.url)).ToArray();
        if (list.Length == 0) return;
        var routine = RoutineSteps.Flat(Run(list, interval));
        routine.MoveNext();
        if (_playing) _slideshow = routine;
        else _sleepSlideShow = routine;
    }

    /// <summary>Stops the fades, hides both pictures and releases both handles.</summary>
    public void Stop()
    {
        _slideshow = null;
        _sleepSlideShow = null;
        _catchFade?.Kill();
        _catchFade = null;
        Hide(_catchImage1);
        Hide(_catchImage2);
        for (var i = 0; i < _textures.Length; i++)
        {
            _textures[i]?.Release();
            _textures[i] = null;
        }
    }

    protected override void Update()
    {
        if (_slideshow is not null && !_slideshow.MoveNext()) _slideshow = null;
    }

    protected override void OnDisable() => Stop();

    /// <summary>The old picture fades out (in-sine), then the new one fades in (out-sine), each over <see cref="CrossHalf"/>.</summary>
    public static Sequence Cross(Graphic outgoing, Graphic incoming) => Tweens.Sequence()
        .Append(outgoing.DOFade(0, CrossHalf).SetEase(Ease.InSine))
        .Append(incoming.DOFade(1, CrossHalf).SetEase(Ease.OutSine));

    private static void Hide(RawImage image)
    {
        image.GameObject.SetActive(false);
        image.Texture = null;
    }

    private static IVorelImage Load(Model.GachaImage image) => AssetLoad.Downloader.TextureLoad(image.url.ToAssetHttpsURL(), 3, null);

    private static void Put(RawImage image, Texture2D? texture, Model.GachaImage at, float alpha)
    {
        image.Texture = texture;
        image.RectTransform.Pivot = new Vector2((float)at.pivot_x, (float)at.pivot_y);
        image.SetNativeSize();
        image.Color = image.Color with { A = alpha };
        image.GameObject.SetActive(true);
    }

    private IEnumerator Run(Model.GachaImage[] images, float interval)
    {
        Index = 0;
        _textures[0] = Load(images[0]);
        while (!_textures[0]!.complete) yield return null;
        Put(_catchImage2, _textures[0]!.texture, images[0], 0);
        _catchFade = _catchImage2.DOFade(1, FadeIn);
        if (images.Length == 1) yield break;
        while (true)
        {
            var elapsed = 0f;
            Index = (Index + 1) % images.Length;
            _textures[1] = Load(images[Index]);
            while (elapsed < interval)
            {
                yield return null;
                elapsed += Platform.Time.DeltaTime;
            }
            while (!_textures[1]!.complete) yield return null;
            var pivot = _catchImage2.RectTransform.Pivot;
            Put(_catchImage1, _textures[0]?.texture, images[0], 1);
            _catchImage1.RectTransform.Pivot = pivot;
            Put(_catchImage2, _textures[1]!.texture, images[Index], 0);
            _catchFade?.Kill();
            _catchFade = Cross(_catchImage1, _catchImage2);
            while (_catchFade is { IsActive: true }) yield return null;
            Hide(_catchImage1);
            _textures[0]?.Release();
            _textures[0] = _textures[1];
            _textures[1] = null;
        }
    }
}
