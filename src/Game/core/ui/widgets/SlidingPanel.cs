/*
 * Builds paired fade and slide sequences for a panel, with X = 0 as its resting place and Offset
 * to either side as the hidden place. Show and Hide return the sequence, so the caller can extend
 * it or wait on it. Showing does not switch the object on, whereas hiding ends by calling the
 * virtual SetActive(false).
 */
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Vorel.UI;

/// <summary>A screen panel that slides in or out sideways while it fades; one that slides out is switched off at the end.</summary>
public abstract class SlidingPanel : Behaviour
{
    public const float Offset = 720;

    [SerializeField, Required] private CanvasGroup _moveGroup = null!;
    [SerializeField, Required] private RectTransform _moveRect = null!;

    public float Alpha => _moveGroup.Alpha;
    public float X => _moveRect.AnchoredPosition.X;

    public virtual void SetActive(bool value) => GameObject.SetActive(value);

    public Sequence ShowRightTween(float duration) => Show(Offset, duration);
    public Sequence ShowLeftTween(float duration) => Show(-Offset, duration);
    public Sequence HideRightTween(float duration) => Hide(Offset, duration);
    public Sequence HideLeftTween(float duration) => Hide(-Offset, duration);

    /// <summary>
    /// The start state is applied at once, not when the sequence runs, so the panel does not flash
    /// at its resting place first.
    /// </summary>
    private Sequence Show(float from, float duration)
    {
        _moveGroup.Alpha = 0;
        _moveRect.AnchoredPosition = _moveRect.AnchoredPosition with { X = from };
        return Tweens.Sequence()
            .Append(Tweens.Value(0, 1, duration, a => _moveGroup.Alpha = a))
            .Join(_moveRect.DOAnchorPosX(0, duration));
    }

    /// <summary>
    /// The fade starts from the alpha read when this is called.
    /// </summary>
    private Sequence Hide(float to, float duration) => Tweens.Sequence()
        .Append(Tweens.Value(_moveGroup.Alpha, 0, duration, a => _moveGroup.Alpha = a))
        .Join(_moveRect.DOAnchorPosX(to, duration))
        .AppendCallback(() => SetActive(false));
}
