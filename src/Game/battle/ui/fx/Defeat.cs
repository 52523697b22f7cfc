using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;

namespace BattleEngine.UI;

/// <summary>
/// An enemy's fall: a squash (0.1 s), then a stretch into a vertical line by 1.6 s, shaking all the while (2 s), its
/// colour greying out between 0.5 and 1.5 s. <paramref name="onComplete"/> runs when the whole 2 s have passed.
/// </summary>
public static class KillFade
{
    public const float Seconds = 2;

    /// <summary>Plays on <paramref name="spot"/> (scaled from its pivot) and shakes <paramref name="shaken"/>.</summary>
    public static Sequence Play(Transform spot, Transform? shaken, Action<Color> setColor, Action? onComplete)
    {
        var seq = Tweens.Sequence()
            .Insert(0, spot.DOScale(new Vector3(1.2f, 0.7f, 1), 0.1f))
            // Not quite 0: a flat scale would leave no inverse for the figure's matrix.
            .Insert(0.1f, spot.DOScale(new Vector3(0.01f, 2, 1), 1.5f))
            .Insert(0.5f, Tweens.To(() => 1f, a => setColor(new Color(0.5f, 0.5f, 0.5f, a)), 0f, 1f))
            .Insert(Seconds, Tweens.Value(0, 0, 0, static _ => { }));
        if (shaken is not null) seq.Insert(0, shaken.DOShakePosition(Seconds, 20, 300, 90, true));
        if (onComplete is not null) seq.OnComplete(onComplete);
        return seq;
    }
}

/// <summary>
/// A party member's collapse when her weapon goes down: a red flash and a knock-back, then she topples and greys; when
/// she is back on her feet (revived, or the next battle state) she stands up again. It watches her weapon every frame.
/// </summary>
public sealed class FighterDefeat : Behaviour
{
    public const float FallSeconds = 0.6f;

    private Fighter _fighter = null!;
    private Sequence? _fall;
    private bool _down;
    private Vector3 _restPosition;

    public bool IsDown => _down;
    public bool IsFalling => _fall is { IsPlaying: true };

    public static FighterDefeat Attach(Fighter fighter)
    {
        var defeat = fighter.Spot.GameObject.AddComponent<FighterDefeat>();
        defeat._fighter = fighter;
        defeat._restPosition = fighter.Spot.LocalPosition;
        return defeat;
    }

    protected override void Update()
    {
        var down = _fighter.Player.Data.Weapon.Data.IsDown;
        if (down == _down) return;
        _down = down;
        if (down) Fall();
        else StandUp();
    }

    private void Fall()
    {
        _fall?.Kill();
        var spot = _fighter.Spot;
        _restPosition = spot.LocalPosition;
        var tint = 1f;
        void Paint(float t)
        {
            tint = t;
            // From a red flash to a dim grey.
            var flash = Math.Clamp(1 - t * 4, 0, 1);
            _fighter.Bone?.SetMaterialColor(new Color(0.5f + 0.5f * flash, 0.5f - 0.25f * t, 0.5f - 0.25f * t, 1 - 0.45f * t));
        }
        _fall = Tweens.Sequence()
            .Insert(0, Tweens.To(() => tint, Paint, 1f, FallSeconds).From(0f))
            .Insert(0, spot.DOLocalMove(_restPosition + new Vector3(36, 10, 0), 0.15f).SetEase(Ease.OutQuad))
            .Insert(0.15f, spot.DOLocalMove(_restPosition + new Vector3(30, -40, 0), FallSeconds - 0.15f).SetEase(Ease.OutBounce))
            // She faces left, so she falls back to the right.
            .Insert(0.15f, spot.DOLocalRotate(new Vector3(0, 0, -80), FallSeconds - 0.15f).SetEase(Ease.OutBounce));
    }

    private void StandUp()
    {
        _fall?.Kill();
        var spot = _fighter.Spot;
        _fall = Tweens.Sequence()
            .Insert(0, spot.DOLocalMove(_restPosition, 0.3f))
            .Insert(0, spot.DOLocalRotate(Vector3.Zero, 0.3f))
            .InsertCallback(0.3f, () => _fighter.Bone?.SetMaterialColor(new Color(0.5f, 0.5f, 0.5f, 1)));
    }

    protected override void OnDestroy() => _fall?.Kill();
}
