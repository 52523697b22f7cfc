using Platform;
using Platform.Tweening;
using Platform.UI;

namespace PlayerStatus.UI;

/// <summary>
/// A profile tab's panel coming in from the right and going out to it, fading as it moves. A panel sent away stays
/// drawn until its slide ends; a new slide stops the one running.
/// </summary>
public sealed class PanelSlide
{
    public const float AnimeSpeed = 0.3f;

    private readonly RectTransform _rect;
    private readonly CanvasGroup _group;
    private Sequence? _running;

    public PanelSlide(GameObject panel)
        : this((RectTransform)panel.Transform, panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>())
    {
    }

    public PanelSlide(RectTransform rect, CanvasGroup group)
    {
        _rect = rect;
        _group = group;
    }

    public bool Playing => _running is { IsPlaying: true };

    public void Show(bool animation)
    {
        _running?.Kill();
        _rect.GameObject.SetActive(true);
        var y = _rect.AnchoredPosition.Y;
        if (!animation)
        {
            _group.Alpha = 1;
            _rect.AnchoredPosition = new(0, y);
            return;
        }
        _group.Alpha = 0;
        _rect.AnchoredPosition = new(_rect.Rect.Width, y);
        _running = Tweens.Sequence()
            .Append(Tweens.To(() => _group.Alpha, a => _group.Alpha = a, 1f, AnimeSpeed))
            .Join(_rect.DOAnchorPos(new(0, y), AnimeSpeed));
    }

    /// <summary><paramref name="stayActive"/> keeps a panel put away at once switched on (drawn clear).</summary>
    public void Close(bool animation, bool stayActive = false)
    {
        _running?.Kill();
        var away = new System.Numerics.Vector2(_rect.Rect.Width, _rect.AnchoredPosition.Y);
        if (!animation || !_rect.GameObject.ActiveSelf)
        {
            _group.Alpha = 0;
            _rect.AnchoredPosition = away;
            if (!stayActive) _rect.GameObject.SetActive(false);
            return;
        }
        _running = Tweens.Sequence()
            .Append(Tweens.To(() => _group.Alpha, a => _group.Alpha = a, 0f, AnimeSpeed))
            .Join(_rect.DOAnchorPos(away, AnimeSpeed))
            .OnComplete(() => _rect.GameObject.SetActive(false));
    }
}
