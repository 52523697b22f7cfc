/*
 * Plays a sound when a horizontal drag is released: each drag step overwrites the stored distance
 * and direction, and the release reads whichever step came last.
 */
using Platform;
using Platform.EventSystems;

namespace Menu;

/// <summary>A page-swipe sound: the last drag step before the release decides its direction.</summary>
public sealed class SwipeSound : Behaviour, IDragHandler, IPointerUpHandler
{
    public bool IsRight { get; private set; }
    public float Range { get; private set; }

    public void SetEnable(bool value) => Enabled = value;

    public void OnDrag(PointerEventData eventData)
    {
        // A purely vertical last step leaves 0 here, which keeps the release silent.
        Range = MathF.Abs(eventData.Delta.X);
        IsRight = eventData.Delta.X > 1;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Range <= 0 || !Enabled) return;
        Vorel.SoundController.PlaySE(IsRight ? Vorel.Sound.SE.SlideOut : Vorel.Sound.SE.SlideIn);
        Range = 0;
    }
}
