using System.Collections;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace QuestEngine.UI;

/// <summary>
/// The world map behind the event screens, drawn in two halves, plain or blurred. The four looks are shared by
/// every map of the run: loaded once, kept until any map is destroyed.
/// </summary>
public sealed class WorldMap : Behaviour
{
    public const float ScreenHeight = 1136f;

    [SerializeField, Required] private RectTransform _mapMover = null!;
    [SerializeField, Required] private RawImage _leftMap = null!;
    [SerializeField, Required] private RawImage _rightMap = null!;

    private sealed class Looks
    {
        public Material? NormalMapL, NormalMapR, BlurMapL, BlurMapR;

        public bool Complete => NormalMapL is not null && NormalMapR is not null && BlurMapL is not null && BlurMapR is not null;
    }

    private static readonly EngineLocal<Looks> Shared = new();

    private static readonly EngineSlot<Func<AssetLoad.PartsLoader>> OpenPartsSlot = new(() => new AssetLoad.BackgroundParts(0));

    /// <summary>Opens the background bundle the looks come from (tests count the opens).</summary>
    public static Func<AssetLoad.PartsLoader> OpenParts { get => OpenPartsSlot.Value; set => OpenPartsSlot.Value = value; }

    public RectTransform MapMover => _mapMover;
    public RawImage LeftMap => _leftMap;
    public RawImage RightMap => _rightMap;
    public static bool Loaded => Shared.Value.Complete;

    /// <summary>Loads the looks still missing; the caller steps it once a frame.</summary>
    public IEnumerator LoadMap()
    {
        var looks = Shared.Value;
        if (looks.Complete) yield break;
        var parts = OpenParts();
        try
        {
            yield return parts.LoadBundle();
            foreach (var (name, get, set) in new (string, Func<Material?>, Action<Material?>)[]
            {
                (AssetLoad.BackgroundParts.WorldmapL, () => looks.NormalMapL, m => looks.NormalMapL = m),
                (AssetLoad.BackgroundParts.WorldmapR, () => looks.NormalMapR, m => looks.NormalMapR = m),
                (AssetLoad.BackgroundParts.WorldmapBlurL, () => looks.BlurMapL, m => looks.BlurMapL = m),
                (AssetLoad.BackgroundParts.WorldmapBlurR, () => looks.BlurMapR, m => looks.BlurMapR = m),
            })
            {
                if (get() is not null) continue;
                var found = Platform.Load.Of<object>(parts.LoadYCgACoAsync(name));
                yield return found;
                if (found.Value is Material m) set(m);
                else Log.Warning($"World map look '{name}' is missing from {parts.FileName}");
            }
        }
        finally
        {
            parts.Dispose();
        }
    }

    /// <summary>Shown, the map fits its scale to its own height against the design screen.</summary>
    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value && GameObject.RectTransform is { } rt) Transform.LocalScale = Vector3.One * (rt.Rect.Height / ScreenHeight);
    }

    public void SetBlur(bool value)
    {
        var looks = Shared.Value;
        Assign(_leftMap, value ? looks.BlurMapL : looks.NormalMapL);
        Assign(_rightMap, value ? looks.BlurMapR : looks.NormalMapR);
    }

    private static void Assign(RawImage image, Material? look)
    {
        if (ReferenceEquals(image.Material, look)) return;
        image.Material = look;
        // The split look draws through its own shader; its luma plane is the picture the image is sized by.
        image.Texture = look?.GetTexture(AssetLoad.MaterialExtensions.LuminanceProperty);
    }

    protected override void OnDestroy()
    {
        var looks = Shared.Value;
        foreach (var m in new[] { looks.NormalMapL, looks.NormalMapR, looks.BlurMapL, looks.BlurMapR })
            if (m is not null) AssetLoad.Unloader.Material(m);
        looks.NormalMapL = looks.NormalMapR = looks.BlurMapL = looks.BlurMapR = null;
    }
}

/// <summary>
/// The area-select animation: the area panel slides off and fades, the chosen area flies away turning, the map
/// zooms and turns, and the screen turns white, all on one 1.4 s time line.
/// </summary>
public sealed class SelectArea : Behaviour
{
    public const float Length = 1.4f;
    public const float FirstMove = 16f / 30f;
    public const float SecondMove = 26f / 30f;
    public const float MaskDelay = 17f / 30f;
    public const float MaskFade = 0.3f;

    [SerializeField, Required] private RectTransform _mapMover = null!;
    [SerializeField, Required] private RectTransform _areaFade = null!;
    [SerializeField, Required] private RectTransform _selectArea = null!;
    [SerializeField, Required] private Image _whiteMask = null!;

    private CanvasGroup FadeGroup => _areaFade.GameObject.GetComponent<CanvasGroup>() ?? _areaFade.GameObject.AddComponent<CanvasGroup>();

    public Sequence Play()
    {
        var group = FadeGroup;
        var first = Tweens.Sequence()
            .Append(_areaFade.DOAnchorPos(new Vector2(-150, 0), 0.9f).SetEase(Ease.OutQuad))
            .Join(_areaFade.DOScale(0.8f, 0.9f).SetEase(Ease.OutQuad))
            .Join(Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.9f));
        var map = Tweens.Sequence()
            .Append(_mapMover.DOScale(2f, SecondMove).SetEase(Ease.InOutQuad))
            .Join(_mapMover.DORotate(new Vector3(0, 0, -30), SecondMove).SetEase(Ease.InOutQuad));
        var second = Tweens.Sequence()
            .Append(_selectArea.DOAnchorPos(Vector2.Zero, FirstMove).SetEase(Ease.OutCubic))
            .Append(_selectArea.DOAnchorPos(new Vector2(200, -100), SecondMove).SetEase(Ease.InSine))
            .Join(_selectArea.DOScale(0f, SecondMove).SetEase(Ease.InOutQuad))
            .Join(_selectArea.DORotate(new Vector3(0, 0, -30), SecondMove).SetEase(Ease.InQuad))
            .Join(map)
            .Join(_whiteMask.DOFade(1f, MaskFade).SetDelay(MaskDelay));
        return first.Insert(0, second);
    }

    /// <summary>The map and the area panel back in place; the chosen panel and the mask stay as they are.</summary>
    public void Reset()
    {
        _mapMover.LocalScale = Vector3.One;
        _mapMover.LocalRotation = Quaternion.Identity;
        FadeGroup.Alpha = 1f;
        _areaFade.AnchoredPosition = Vector2.Zero;
        _areaFade.LocalScale = Vector3.One;
    }
}

/// <summary>A full-screen white image whose alpha is set or faded; a new fade replaces the running one.</summary>
public sealed class WhiteMask : Behaviour
{
    [SerializeField, Required] private Image _image = null!;

    private Tween? _tweenBase;

    public float Alpha => _image.Color.A;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetAlpha(float value)
    {
        var c = _image.Color;
        _image.Color = new Color(c.R, c.G, c.B, value);
    }

    public void FadeOut(float time, Action? onComplete) => Fade(0f, time, onComplete);

    public void FadeIn(float time, Action? onComplete) => Fade(1f, time, onComplete);

    private void Fade(float to, float time, Action? onComplete)
    {
        _tweenBase?.Kill();
        Tween? fade = null;
        fade = _tweenBase = _image.DOFade(to, time).OnComplete(() =>
        {
            if (ReferenceEquals(_tweenBase, fade)) _tweenBase = null;
            onComplete?.Invoke();
        });
    }

    protected override void OnDestroy() => _tweenBase?.Kill();
}
