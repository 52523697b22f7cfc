using System.Collections;
using Platform;
using Platform.UI;

namespace MissionEngine.UI;

/// <summary>
/// An image's alpha faded linearly over a time, stepped from its owner's Update: the callback comes on the frame the
/// fade ends, and a new fade or a stop drops the running one with its callback.
/// </summary>
internal sealed class AlphaFade(Image image)
{
    private IEnumerator? _tween;
    private Action? _onComplete;

    public float Alpha => image.Color.A;

    public void Stop()
    {
        _tween = null;
        _onComplete = null;
    }

    public void Start(float to, float time, Action? onComplete)
    {
        _onComplete = onComplete;
        _tween = RoutineSteps.Flat(Fade(Alpha, to, time));
    }

    public void Set(float a)
    {
        var c = image.Color;
        image.Color = new Color(c.R, c.G, c.B, a);
    }

    public void Step()
    {
        if (_tween is null || _tween.MoveNext()) return;
        _tween = null;
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }

    private IEnumerator Fade(float from, float to, float time)
    {
        var t = 0f;
        while (t < time)
        {
            t += Platform.Time.DeltaTime;
            Set(from + (to - from) * Math.Min(1f, t / time));
            yield return null;
        }
    }
}
