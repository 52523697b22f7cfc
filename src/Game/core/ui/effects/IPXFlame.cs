using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Vorel;

/// <summary>
/// The frame bars shown above and below the safe area on screens taller than it. Screens ask for bars that reach
/// further in under a name; the bars take the largest top, the largest bottom and the smallest opacity of all requests.
/// </summary>
public sealed class IPXFlame : Behaviour
{
    /// <summary>How much taller than the safe area the screen must be before bars show.</summary>
    public const float TallScreenMargin = 30;

    private readonly Dictionary<string, Vector3> _flameData = [];
    private Tweener<Vector3>? _tween;

    public RectTransform? RootCanvas { get; set; }
    public RectBounds? RectBounds { get; set; }
    public RectTransform? TopFlame { get; set; }
    public RectTransform? BottomFlame { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }

    public IReadOnlyDictionary<string, Vector3> FlameData => _flameData;

    public void SetActive(bool value)
    {
        if (!value)
        {
            GameObject.SetActive(false);
            return;
        }
        RectBounds?.UpdateSafeArea();
        var panel = RectBounds?.Panel?.Rect.Height ?? 0;
        var full = RootCanvas?.Rect.Height ?? 0;
        if (full <= panel + TallScreenMargin) return;
        if (!GameObject.ActiveSelf)
        {
            SetTweenData(new Vector3(-100, -100, 0));
            PlayTween(0.3f, () =>
            {
                StatusBarManager.BarStyle(1);
                StatusBarManager.BarAnim(1);
                StatusBarManager.Show(true);
            });
        }
        GameObject.SetActive(true);
    }

    /// <summary>Bars that leave a centre area <paramref name="height"/> units high inside the safe panel.</summary>
    public void SetHeight(string key, float height, float alpha, float time)
    {
        var p = RectBounds?.Panel?.Rect.Height ?? 0;
        var v = Math.Clamp(p - height, 2, MathF.Max(2, p)) * 0.5f;
        SetPosition(key, v, v, alpha, time);
    }

    public void SetPosition(string key, float top, float bottom, float alpha, float time)
    {
        _flameData[key] = new Vector3(top, bottom, alpha);
        PlayTween(time, null);
    }

    public void ResetPosition(string key, float time)
    {
        _flameData.Remove(key);
        PlayTween(time, null);
    }

    /// <summary>The combined target of all requests; (0, 0, 1) without any.</summary>
    public Vector3 Target()
    {
        var target = new Vector3(0, 0, 1);
        if (_flameData.Count == 0) return target;
        target = new Vector3(int.MinValue, int.MinValue, 1);
        foreach (var v in _flameData.Values)
            target = new Vector3(MathF.Max(target.X, v.X), MathF.Max(target.Y, v.Y), MathF.Min(target.Z, v.Z));
        return target;
    }

    public void PlayTween(float time, Action? onComplete)
    {
        var target = Target();
        TweenKill();
        if (time <= 0)
        {
            SetTweenData(target);
            return;
        }
        _tween = Tweens.To(GetTweenData, SetTweenData, target, time).SetEase(Ease.OutSine);
        if (onComplete is not null) _tween.OnComplete(onComplete);
    }

    public Vector3 GetTweenData() => new(
        -(TopFlame?.AnchoredPosition.Y ?? 0),
        BottomFlame?.AnchoredPosition.Y ?? 0,
        CanvasGroup?.Alpha ?? 1);

    public void SetTweenData(Vector3 value)
    {
        if (TopFlame is not null) TopFlame.AnchoredPosition = TopFlame.AnchoredPosition with { Y = -value.X };
        if (BottomFlame is not null) BottomFlame.AnchoredPosition = BottomFlame.AnchoredPosition with { Y = value.Y };
        if (CanvasGroup is not null) CanvasGroup.Alpha = value.Z;
    }

    public void TweenKill()
    {
        if (_tween is null) return;
        if (_tween.IsActive && _tween.IsPlaying) _tween.Kill();
        _tween = null;
    }
}
