using Platform.Tweening;
using Platform.UI;

namespace Vorel;

public static class FadeSwap
{
    /// <summary>
    /// Appends the swap of what a group shows: a fade out (only when it is shown at all), <paramref name="change"/>, a
    /// fade in. Returns the seconds that adds, for a caller that waits the swap out before the next one.
    /// </summary>
    public static float AppendFadeSwap(this Sequence sequence, CanvasGroup group, float seconds, Action change)
    {
        var total = seconds;
        if (group.Alpha > 0)
        {
            sequence.Append(group.DOFade(0, seconds));
            total += seconds;
        }
        sequence.AppendCallback(change);
        sequence.Append(group.DOFade(1, seconds));
        return total;
    }
}
