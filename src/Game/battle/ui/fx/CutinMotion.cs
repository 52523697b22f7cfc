using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>
/// The battle cut-in's entrance and exit: the band opens from a line, the title sweeps in from the right and settles,
/// the subtitle fades in and the drive girl slides in behind; leaving, the title sweeps on to the left while the band
/// closes and the whole fades. Both run on unscaled time (a finishing slow-down must not stretch them) and are made once.
/// </summary>
public sealed class CutinMotion : Behaviour
{
    public const float ShowSeconds = 0.4f;
    public const float HideSeconds = 0.2f;
    private const float Sweep = 700;

    private RectTransform? _band, _title, _sub, _girl;
    private CanvasGroup _group = null!, _subGroup = null!;
    private Vector2 _titleRest, _girlRest;
    private Tweener<float>? _show, _hide;

    public bool IsShowing => _show is { IsPlaying: true };
    public bool IsHiding => _hide is { IsPlaying: true };

    /// <summary>On the cut-in root whose children are "Band", "Title", "Sub" and "Girl" (any may be missing).</summary>
    public static CutinMotion Attach(RectTransform root)
    {
        var motion = root.GameObject.AddComponent<CutinMotion>();
        motion._group = root.GameObject.AddComponent<CanvasGroup>();
        motion._band = root.Find("Band") as RectTransform;
        motion._title = root.Find("Title") as RectTransform;
        motion._sub = root.Find("Sub") as RectTransform;
        motion._girl = root.Find("Girl") as RectTransform;
        motion._subGroup = motion._sub is null ? motion._group : motion._sub.GameObject.AddComponent<CanvasGroup>();
        motion._titleRest = motion._title?.AnchoredPosition ?? Vector2.Zero;
        motion._girlRest = motion._girl?.AnchoredPosition ?? Vector2.Zero;
        return motion;
    }

    /// <summary>Shows the cut-in and plays its entrance from the start, also over one still showing.</summary>
    public void Play()
    {
        _hide?.Pause();
        GameObject.SetActive(true);
        _show ??= Tweens.Value(0f, 1f, ShowSeconds, Enter).SetEase(Ease.Linear).SetUpdate(true).SetAutoKill(false);
        Enter(0);
        _show.Restart();
    }

    /// <summary>Plays the exit, then hides the cut-in.</summary>
    public void Hide()
    {
        if (!GameObject.ActiveSelf || IsHiding) return;
        _show?.Complete();
        _hide ??= Tweens.Value(0f, 1f, HideSeconds, Leave).SetEase(Ease.Linear).SetUpdate(true).SetAutoKill(false)
            .OnComplete(() => GameObject.SetActive(false));
        _hide.Restart();
    }

    private void Enter(float p)
    {
        _group.Alpha = 1;
        if (_band is not null) _band.LocalScale = new Vector3(1, MathF.Max(0.01f, Easing.Evaluate(Ease.OutBack, Math.Clamp(p / 0.6f, 0, 1))), 1);
        if (_title is not null)
        {
            var t = Easing.Evaluate(Ease.OutCubic, Math.Clamp((p - 0.1f) / 0.6f, 0, 1));
            _title.AnchoredPosition = _titleRest + new Vector2(Sweep * (1 - t), 0);
            var s = 1 + 0.3f * (1 - Easing.Evaluate(Ease.OutQuad, Math.Clamp((p - 0.5f) / 0.5f, 0, 1)));
            _title.LocalScale = new Vector3(s, s, 1);
        }
        _subGroup.Alpha = _sub is null ? 1 : Math.Clamp((p - 0.4f) / 0.5f, 0, 1);
        if (_girl is not null) _girl.AnchoredPosition = _girlRest + new Vector2(420 * (1 - Easing.Evaluate(Ease.OutCubic, p)), 0);
    }

    private void Leave(float q)
    {
        _group.Alpha = 1 - q;
        if (_band is not null) _band.LocalScale = new Vector3(1, MathF.Max(0.01f, 1 - Easing.Evaluate(Ease.InQuad, q)), 1);
        if (_title is not null) _title.AnchoredPosition = _titleRest - new Vector2(Sweep * Easing.Evaluate(Ease.InCubic, q), 0);
    }

    protected override void OnDestroy()
    {
        _show?.Kill();
        _hide?.Kill();
    }
}
