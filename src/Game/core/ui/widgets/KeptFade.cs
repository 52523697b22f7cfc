using Platform.Tweening;

namespace Vorel.UI;

/// <summary>A fade to full alpha made once and started again for each new picture, so a recycled cell makes no new tween.</summary>
public static class KeptFade
{
    public static void Play(ref Tweener<float>? kept, Func<float> get, Action<float> set, float seconds)
    {
        if (kept is { IsActive: true }) kept.Restart();
        else kept = Tweens.To(get, set, 1f, seconds).SetAutoKill(false);
    }
}
