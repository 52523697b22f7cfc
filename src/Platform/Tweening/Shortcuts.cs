/*
 * Builds tweens for common transform, UI, colour and volume properties. The property methods pass
 * Tweens.To a getter, a setter and an end value, then bind the tween to its object with SetTarget.
 * The shakes instead tween a progress from 0 to 1 and let a ShakePath, generated when the method
 * is called, turn it into an offset from an origin. That origin is read in StartupHook, which
 * Tween.Seek runs once before the first Render, so the offsets are added to where the object
 * stands after any delay.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tweening;

/// <summary>Anything with an opacity in 0..1 (canvas groups implement it and get <see cref="TweenShortcuts.DOFade(IAlphaTarget, float, float)"/>).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Anything with a volume in 0..1 (audio sources).</summary>
public interface IVolumeTarget
{
    float Volume { get; set; }
}

/// <summary>Anything that shows a part of its picture (raw images).</summary>
public interface IUVRectTarget
{
    Rect UVRect { get; set; }
}

/// <summary>Tweens of the usual properties of scene objects; each is bound to its target, so it dies with it.</summary>
public static class TweenShortcuts
{
    /// <summary>
    /// The start is not read here but through the getter when the tween first starts, so a delayed
    /// move sets out from wherever the object is by then.
    /// </summary>
    public static Tweener<Vector3> DOMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    /// <summary>
    /// Rereads the position on each write and replaces only X, so DOMoveY can run alongside.
    /// Writing back a vector captured at the start would undo changes to the other axes.
    /// </summary>
    public static Tweener<float> DOMoveX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.X, x => t.Position = t.Position with { X = x }, end, duration).SetTarget(t);

    public static Tweener<float> DOMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, end, duration).SetTarget(t);

    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, end, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, end, duration).SetTarget(t);

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end), duration);

    public static Tweener<float> DOScaleX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, end, duration).SetTarget(t);

    public static Tweener<float> DOScaleY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalScale.Y, y => t.LocalScale = t.LocalScale with { Y = y }, end, duration).SetTarget(t);

    /// <summary>Turns to Euler angles (degrees) the shortest way round.</summary>
    public static Tweener<Quaternion> DORotate(this Transform t, Vector3 endEuler, float duration) =>
        Tweens.To(() => t.Rotation, q => t.Rotation = q, Mathf.Euler(endEuler), duration).SetTarget(t);

    /// <summary>
    /// The end is an orientation, not an amount of turning, so 360 degrees ends where 0 does and
    /// shows no full spin.
    /// </summary>
    public static Tweener<Quaternion> DOLocalRotate(this Transform t, Vector3 endEuler, float duration) =>
        Tweens.To(() => t.LocalRotation, q => t.LocalRotation = q, Mathf.Euler(endEuler), duration).SetTarget(t);

    public static Tweener<Vector2> DOAnchorPos(this RectTransform t, Vector2 end, float duration) =>
        Tweens.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, end, duration).SetTarget(t);

    public static Tweener<float> DOAnchorPosX(this RectTransform t, float end, float duration) =>
        Tweens.To(() => t.AnchoredPosition.X, x => t.AnchoredPosition = t.AnchoredPosition with { X = x }, end, duration).SetTarget(t);

    public static Tweener<float> DOAnchorPosY(this RectTransform t, float end, float duration) =>
        Tweens.To(() => t.AnchoredPosition.Y, y => t.AnchoredPosition = t.AnchoredPosition with { Y = y }, end, duration).SetTarget(t);

    public static Tweener<Vector2> DOSizeDelta(this RectTransform t, Vector2 end, float duration) =>
        Tweens.To(() => t.SizeDelta, v => t.SizeDelta = v, end, duration).SetTarget(t);

    public static Tweener<Vector2> DOPivot(this RectTransform t, Vector2 end, float duration) =>
        Tweens.To(() => t.Pivot, v => t.Pivot = v, end, duration).SetTarget(t);

    public static Tweener<Color> DOColor(this Graphic g, Color end, float duration) =>
        Tweens.To(() => g.Color, c => g.Color = c, end, duration).SetTarget(g);

    /// <summary>
    /// Red, green and blue are taken from the current colour at each write, so a tint changed
    /// meanwhile survives. DOColor writes the whole colour, so the two compete when run together.
    /// </summary>
    public static Tweener<float> DOFade(this Graphic g, float endAlpha, float duration) =>
        Tweens.To(() => g.Color.A, a => g.Color = g.Color.WithAlpha(a), endAlpha, duration).SetTarget(g);

    public static Tweener<float> DOFade(this IAlphaTarget target, float endAlpha, float duration) =>
        Tweens.To(() => target.Alpha, a => target.Alpha = a, endAlpha, duration).SetTarget(target);

    /// <summary>Fades an audio source's volume.</summary>
    public static Tweener<float> DOFade(this Platform.Audio.AudioSource source, float endVolume, float duration) =>
        Tweens.To(() => source.Volume, v => source.Volume = v, endVolume, duration).SetTarget(source);

    public static Tweener<float> DOFadeVolume(this IVolumeTarget target, float endVolume, float duration) =>
        Tweens.To(() => target.Volume, v => target.Volume = v, endVolume, duration).SetTarget(target);

    public static Tweener<Rect> DOUVRect(this IUVRectTarget target, Rect end, float duration) =>
        Tweens.To(() => target.UVRect, r => target.UVRect = r, end, duration).SetTarget(target);

    /// <summary>
    /// Shakes the local position about where it stood when the shake started and ends there: <paramref name="vibrato"/>
    /// moves per second, each turning up to <paramref name="randomness"/> degrees from the last, shrinking to
    /// nothing with <paramref name="fadeOut"/>. Linear unless another ease is set.
    /// </summary>
    public static Tweener<float> DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DOShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    /// <summary>
    /// The tween carries only progress, and the position is computed afresh from origin and path,
    /// so uneven frames add up no drift. The path is made once here, so a restart repeats the same
    /// shake. Engine.Current must be available at the time of the call.
    /// </summary>
    public static Tweener<float> DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var path = ShakePath.Make(duration, strength, vibrato, randomness, fadeOut, Engine.Current.Random);
        var origin = Vector3.Zero;
        var progress = 0f;
        var tween = Tweens.To(() => progress, p =>
        {
            progress = p;
            // Writes the whole local position, so other moves of it are overwritten while the
            // shake runs; Z stays at the origin's.
            t.LocalPosition = origin + path.At(p);
        }, 1f, duration).SetTarget(t).SetEase(Ease.Linear);
        // Seek runs this before the first Render, so the zero origin above is not applied. If it
        // were read at creation, a move made during the delay would be lost.
        tween.StartupHook = () => origin = t.LocalPosition;
        tween.ChangeStartValue(0f);
        return tween;
    }

    public static Tweener<float> DOShakeAnchorPos(this RectTransform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var path = ShakePath.Make(duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut, Engine.Current.Random);
        var origin = Vector2.Zero;
        var progress = 0f;
        var tween = Tweens.To(() => progress, p =>
        {
            progress = p;
            var o = path.At(p);
            t.AnchoredPosition = origin + new Vector2(o.X, o.Y);
        }, 1f, duration).SetTarget(t).SetEase(Ease.Linear);
        tween.StartupHook = () => origin = t.AnchoredPosition;
        tween.ChangeStartValue(0f);
        return tween;
    }
}

/// <summary>The offsets a shake passes through, made once when the shake is made.</summary>
internal sealed class ShakePath
{
    /// <summary>
    /// Holds at least three points, the first and last of them zero, so At has a segment to blend
    /// and rests at both ends.
    /// </summary>
    private readonly Vector3[] _points;

    private ShakePath(Vector3[] points) => _points = points;

    public static ShakePath Make(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, RandomSource random)
    {
        // The minimum of 2 moves guarantees a point between the two at rest. A duration of 0.5
        // with vibrato 10 gives 5 moves and 6 points; 0.05 would give 1 move and is raised to 2.
        var moves = Math.Max(2, (int)MathF.Ceiling(Math.Max(1, vibrato) * Math.Max(duration, 0.01f)));
        var points = new Vector3[moves + 1];
        var angle = random.Range(0f, 360f);
        // At 0 the shake swings back and forth along one line; at 180 the next heading can be any
        // direction.
        randomness = Math.Clamp(randomness, 0f, 180f);
        for (var i = 1; i < moves; i++)
        {
            // Fades in even steps: with 5 moves the inner points get 0.8, 0.6, 0.4 and 0.2,
            // leading to the zero at the end.
            var scale = fadeOut ? 1f - (float)i / moves : 1f;
            // Each move heads roughly opposite the last, so the shake jitters instead of wandering.
            angle += 180f + random.Range(-randomness, randomness);
            var rad = angle * Mathf.Deg2Rad;
            points[i] = new Vector3(MathF.Cos(rad) * strength.X, MathF.Sin(rad) * strength.Y, 0f) * scale;
        }
        points[0] = Vector3.Zero;
        points[moves] = Vector3.Zero;
        return new ShakePath(points);
    }

    public Vector3 At(float progress)
    {
        // Scales progress to the points: with 6 of them, 0.5 becomes 2.5, halfway from points[2]
        // to points[3]. Clamping keeps an overshooting ease at the resting ends.
        var f = Math.Clamp(progress, 0f, 1f) * (_points.Length - 1);
        // With 6 points, progress 1 gives f = 5, which has no right neighbour, so index 4 with a
        // fraction of 1 is used.
        var i = Math.Min((int)f, _points.Length - 2);
        return Vector3.Lerp(_points[i], _points[i + 1], f - i);
    }
}
