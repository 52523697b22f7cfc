/*
 * Builds show and hide sequences; the sign of the offset picks the side, and both directions end
 * in one shared slide. Showing never calls SetActive, so activation is left to other code, while
 * hiding calls SetActive(false) after the slide.
 */
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Vorel;

/// <summary>A panel that slides in and out sideways while it fades; the menu deriving from it decides what showing means.</summary>
public abstract class MoveBehaviour : Behaviour
{
    public const float SlideDistance = 720f;

    public CanvasGroup? moveGroup;
    public RectTransform? moveRect;

    public abstract void SetActive(bool value);

    public Sequence ShowRightTween(float duration) => Show(SlideDistance, duration);

    public Sequence ShowLeftTween(float duration) => Show(-SlideDistance, duration);

    public Sequence HideRightTween(float duration) => Hide(SlideDistance, duration);

    public Sequence HideLeftTween(float duration) => Hide(-SlideDistance, duration);

    private Sequence Show(float fromX, float duration)
    {
        // The start pose is written during this call, before the tweens are built: ShowLeftTween
        // puts x at -720, then slides to 0.
        if (moveGroup is not null) moveGroup.Alpha = 0;
        moveRect?.SetAnchoredPositionX(fromX);
        return Slide(1f, 0f, duration);
    }

    private Sequence Hide(float toX, float duration) => Slide(0f, toX, duration).AppendCallback(() => SetActive(false));

    private Sequence Slide(float alpha, float x, float duration)
    {
        Sequence? s = null;
        if (moveGroup is not null) s = s.TryJoin(moveGroup.DOFade(alpha, duration));
        if (moveRect is not null) s = s.TryJoin(moveRect.DOAnchorPosX(x, duration));
        // With neither part set, a plain wait keeps the length, so Hide's callback still comes
        // after duration.
        return s ?? Tweens.Sequence().AppendInterval(duration);
    }
}
