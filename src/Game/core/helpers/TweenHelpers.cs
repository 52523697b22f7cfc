using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Vorel;

/// <summary>
/// Guards over tweens and sequences that callers keep in fields: every one accepts a missing tween, so a
/// screen can write <c>seq = seq.TryKill()</c> and <c>seq = seq.TryAppend(...)</c> without checks.
/// </summary>
public static class TweenSafeExtensions
{
    public static bool TryIsPlaying(this Tween? tween) => tween is { IsActive: true, IsPlaying: true };

    /// <summary>Kills the tween only while it plays; a finished or paused tween is left as it is.</summary>
    public static void TryPlayingKill(this Tween? tween, bool complete = false)
    {
        if (tween.TryIsPlaying()) tween!.Kill(complete);
    }

    /// <summary>Kills the sequence; returns null with <paramref name="toNull"/> (write it back to clear the field), else the killed sequence.</summary>
    public static Sequence? TryKill(this Sequence? sequence, bool complete = false, bool toNull = true)
    {
        if (sequence is null) return null;
        sequence.Kill(complete);
        return toNull ? null : sequence;
    }

    public static Sequence TryAppend(this Sequence? sequence, Tween tween) => (sequence ?? Tweens.Sequence()).Append(tween);

    /// <summary>Joins the tween to the last one appended (it runs alongside it).</summary>
    public static Sequence TryJoin(this Sequence? sequence, Tween tween) => (sequence ?? Tweens.Sequence()).Join(tween);
}

/// <summary>A widget the shared sequences move and fade.</summary>
public static partial class CommonTween
{
    public interface ITweenerObject
    {
        RectTransform RectTransform { get; }
        CanvasGroup CanvasGroup { get; }
    }
}

/// <summary>Ready-made sequences shared by several screens; each appends to the sequence given (or a new one) and returns it.</summary>
public static partial class CommonTween
{
    public const float FlashFade = 0.5f;
    public const float FlashHold = 0.8f;

    /// <summary>Jumps to an offset and a scale, then moves back to where it was, then scales back.</summary>
    public static Sequence DOMoveAndScaleFrom(Sequence? sequence, ITweenerObject widget, Vector2 slide, float scaling, float moveDuration, float scaleDuration)
    {
        var rect = widget.RectTransform;
        var scale = rect.LocalScale;
        var position = rect.AnchoredPosition;
        rect.LocalScale = scale * scaling;
        rect.AnchoredPosition = position + slide;
        return (sequence ?? Tweens.Sequence())
            .Append(rect.DOAnchorPos(position, moveDuration))
            .Append(rect.DOScale(scale, scaleDuration));
    }

    /// <summary>Scales to the given factor, then moves to the target.</summary>
    public static Sequence DOScaleAndMoveTo(Sequence? sequence, ITweenerObject widget, Vector2 target, float scaling, float moveDuration, float scaleDuration)
    {
        var rect = widget.RectTransform;
        return (sequence ?? Tweens.Sequence())
            .Append(rect.DOScale(Vector3.One * scaling, scaleDuration))
            .Append(rect.DOAnchorPos(target, moveDuration));
    }

    /// <summary>Fade in, hold, fade out, <paramref name="repeat"/> times (-1: until killed). The target is a widget, a graphic or a canvas group.</summary>
    public static Sequence DoFlashing(Sequence? sequence, object target, int repeat)
    {
        Func<float, Tween>? fade = target switch
        {
            ITweenerObject w => a => w.CanvasGroup.DOFade(a, FlashFade),
            Graphic g => a => g.DOFade(a, FlashFade),
            CanvasGroup c => a => c.DOFade(a, FlashFade),
            _ => null,
        };
        var s = sequence ?? Tweens.Sequence();
        if (fade is null)
        {
            Log.Warning($"Nothing to flash on a {target?.GetType().Name ?? "missing target"}");
            return s;
        }
        return s.Append(fade(1f)).AppendInterval(FlashHold).Append(fade(0f)).SetLoops(repeat);
    }
}

/// <summary>Fades of a canvas group, bound to it so they die with it.</summary>
public static class CanvasGroupTweens
{
    public static Tweener<float> DOFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tweens.To(() => group.Alpha, a => group.Alpha = a, endAlpha, duration).SetTarget(group);
}
