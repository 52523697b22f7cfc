using System.Numerics;
using Platform;
using Platform.Tweening;

namespace BattleEngine.UI.Guild;

/// <summary>
/// The guild boss's own motions on the field: its fall (it stays on the field for the result), the walk to its place in
/// the guild result drawn just below the overlay, and its level-up there. Enemies without a field figure (headless)
/// have none of these and count as fallen at once.
/// </summary>
public static class GuildBoss
{
    /// <summary>Seconds of the fall.</summary>
    public const float DownSeconds = 1.4f;

    /// <summary>Seconds of the walk to the result place, and of its growth to the result scale.</summary>
    public const float ResultMoveSeconds = 4f, ResultScaleSeconds = 1.17f;

    /// <summary>
    /// Where the boss stands in the result (the figures' layer, feet at the point) when its record names no place:
    /// the left of the overlay's boss plate, which leaves that side open for it.
    /// </summary>
    public static readonly Vector2 DefaultResultPlace = new(-205, 215);

    private static GuildBossMotion? Motion(Enemy enemy, bool make)
    {
        if (enemy.Figure is not Adversarial figure || figure.Spot.IsDestroyed) return null;
        var go = figure.Spot.GameObject;
        var motion = go.GetComponent<GuildBossMotion>();
        if (motion is null && make)
        {
            motion = go.AddComponent<GuildBossMotion>();
            motion.Figure = figure;
        }
        return motion;
    }

    /// <summary>
    /// The fall: the overlay's power-up mark goes to the figure's centre, then the figure shudders and darkens; it stays
    /// dark until its level-up.
    /// </summary>
    public static void Down(Enemy enemy)
    {
        if (Motion(enemy, true) is not { } motion) return;
        PlacePowerUp(motion, CentreHeight * enemy.Data.ScaleSize);
        motion.PlayDown();
    }

    /// <summary>True while the figure's fall plays.</summary>
    public static bool IsFalling(Enemy enemy) => Motion(enemy, false) is { IsFalling: true };

    /// <summary>True once the fall has played (or when there is no figure to play it).</summary>
    public static bool HasFallen(Enemy enemy) => enemy.Figure is not Adversarial || Motion(enemy, false) is { HasFallen: true };

    /// <summary>The walk to the result place, drawn at <paramref name="sortingOrder"/>.</summary>
    public static void ToResult(Enemy enemy, int sortingOrder)
    {
        if (Motion(enemy, true) is not { } motion) return;
        var at = enemy.Data.ResultPosition;
        var place = at.X == 0 && at.Y == 0 ? DefaultResultPlace : new Vector2(at.X, at.Y);
        motion.PlayToResult(place, at.Z > 0 ? at.Z : 1, sortingOrder);
    }

    /// <summary>
    /// The level-up in the result: the power-up mark goes beside the figure where it stands now, and the figure (dark
    /// since its fall) swells in a golden flash and stands restored.
    /// </summary>
    public static void LevelUp(Enemy enemy)
    {
        if (Motion(enemy, true) is not { } motion) return;
        // Centred over its head where it stands now: at its centre, and 60 to the right, the mark would cover the
        // plate beside it.
        PlacePowerUp(motion, HeadHeight * enemy.Data.ScaleSize, -GuildResult.PowerUpShift);
        motion.PlayLevelUp();
    }

    /// <summary>Height of the figure's head above its feet, in the figures' units at scale 1.</summary>
    public const float HeadHeight = 230;

    private const float CentreHeight = 90;

    private static void PlacePowerUp(GuildBossMotion motion, float height, float shift = 0)
    {
        if (GuildResult.Current is not { } overlay) return;
        var at = motion.Figure.Spot.TransformPoint(new Vector3(0, height, 0)) + new Vector3(shift * overlay.Root.LossyScale.X, 0, 0);
        overlay.SetPowerUpPosition(at.X, at.Y, at.Z);
    }

    /// <summary>The sorting order the figure draws at now (-1 without one), for checks.</summary>
    public static int SortingOrder(Enemy enemy) =>
        enemy.Figure is Adversarial { Bone.Renderer: { } renderer } ? renderer.SortingOrder : -1;
}

/// <summary>Runs one guild boss figure's motions; its tint is written after the figure's own each frame.</summary>
public sealed class GuildBossMotion : Behaviour
{
    private static readonly Color Flash = new(1, 1, 1, 1);
    private static readonly Color Fallen = new(0.32f, 0.2f, 0.22f, 1);
    private static readonly Color Gold = new(1, 0.85f, 0.35f, 1);

    private Sequence? _down, _result, _levelUp;
    private Color? _tint;
    private float _baseScale = -1;

    internal Adversarial Figure { get; set; } = null!;

    public bool IsFalling => _down is { IsActive: true, IsComplete: false };
    public bool HasFallen { get; private set; }
    public bool IsLevelUpPlaying => _levelUp is { IsActive: true, IsComplete: false };
    public Color? Tint => _tint;

    private float BaseScale
    {
        get
        {
            if (_baseScale < 0) _baseScale = Figure.Bone?.BoneScale ?? 1;
            return _baseScale;
        }
    }

    public void PlayDown()
    {
        if (_down is not null) return;
        // The shudder moves the figure inside its spot, so the walk to the result place (which moves the spot) goes on.
        var holder = Figure.Bone?.Transform;
        var home = holder?.LocalPosition ?? Vector3.Zero;
        _tint = Flash;
        _down = Tweens.Sequence();
        _down.AppendInterval(0.1f);
        _down.Append(Tweens.Value(0, 1, DownSecondsShake, t =>
        {
            if (holder is not null && !holder.GameObject.IsDestroyed)
                holder.LocalPosition = home + new Vector3(MathF.Sin(t * 40) * 10 * (1 - t), -14 * t, 0);
            _tint = Color.Lerp(Flash, Fallen, t);
        }));
        _down.AppendInterval(GuildBoss.DownSeconds - 0.1f - DownSecondsShake);
        _down.OnComplete(() => HasFallen = true);
        _down.SetUpdate(true);
        _down.Play();
    }

    private const float DownSecondsShake = 0.9f;

    public void PlayToResult(Vector2 place, float scale, int sortingOrder)
    {
        if (Figure.Bone?.Renderer is { } renderer) renderer.SortingOrder = sortingOrder;
        var spot = Figure.Spot;
        var from = spot.AnchoredPosition;
        var baseScale = BaseScale;
        _result?.Kill();
        _result = Tweens.Sequence();
        _result.Append(Tweens.Value(from.X, place.X, GuildBoss.ResultMoveSeconds, x => spot.AnchoredPosition = spot.AnchoredPosition with { X = x }).SetEase(Ease.OutCubic));
        _result.Join(Tweens.Value(from.Y, place.Y, GuildBoss.ResultMoveSeconds, y => spot.AnchoredPosition = spot.AnchoredPosition with { Y = y }).SetEase(Ease.OutQuad));
        _result.Join(Tweens.Value(baseScale, baseScale * scale, GuildBoss.ResultScaleSeconds, s => Figure.Bone?.SetScale(s)));
        _result.Play();
    }

    public void PlayLevelUp()
    {
        var baseScale = Figure.Bone?.BoneScale ?? BaseScale;
        _levelUp?.Kill();
        _levelUp = Tweens.Sequence();
        _levelUp.Append(Tweens.Value(0, 1, 0.25f, t =>
        {
            _tint = Color.Lerp(EnemyBone.NeutralColor, Gold, t);
            Figure.Bone?.SetScale(baseScale * (1 + 0.12f * t));
        }));
        _levelUp.Append(Tweens.Value(1, 0, 0.6f, t =>
        {
            _tint = Color.Lerp(EnemyBone.NeutralColor, Gold, t);
            Figure.Bone?.SetScale(baseScale * (1 + 0.12f * t));
        }).SetEase(Ease.OutCubic));
        _levelUp.OnComplete(() => _tint = null);
        _levelUp.SetUpdate(true);
        _levelUp.Play();
    }

    protected override void LateUpdate()
    {
        if (_tint is { } tint) Figure.Bone?.SetMaterialColor(tint);
    }

    protected override void OnDestroy()
    {
        _down?.Kill();
        _result?.Kill();
        _levelUp?.Kill();
    }
}
