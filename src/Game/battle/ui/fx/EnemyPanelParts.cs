using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The marker on the party's target. While the party picks its targets itself (random targeting) it roams in yellow;
/// once the player has tapped an enemy it locks on in red, and a tap on the locked marker gives the choice back. The
/// enemy HP panel places it (a jump or a 0.1 s slide to a new target); it is shown while its enemy stands on the stage.
/// </summary>
public sealed class TargetMarker : Behaviour, IPointerClickHandler
{
    public const string ControllerName = "TargetMarker";
    public const string SpriteName = "marker_0";
    public static readonly int VisibleParamHash = Animator.StringToHash("visible");

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Image _tap = null!;
    // Over the enemies, under the party (its sorting order is authored).
    [SerializeField, Required] private EffectSprite _renderer = null!;
    private RectTransform? _myRect;
    private Stage _stage = null!;
    private Enemy? _enemy;
    private bool _spriteAsked;

    public RectTransform MyRect => _myRect ??= (RectTransform)Transform;
    public Stage Stage => _stage;
    public Enemy? Enemy => _enemy;
    public bool IsVisible => _animator is { HasController: true } a && a.GetBool(VisibleParamHash);

    /// <summary>The marker's source of its target; the HP panel's enemy by default.</summary>
    public Func<Enemy?> Source { get; set; } = () => BattleScreen.Current?.View?.EnemyPanel.Enemy;

    /// <summary>The stage whose figures it stands on; hidden until its first target.</summary>
    internal void Bind(Stage stage)
    {
        _stage = stage;
        GameObject.SetActive(false);
    }

    public void SetVisible(bool value)
    {
        if (_animator is { IsActiveAndEnabled: true, HasController: true } a) a.SetBool(VisibleParamHash, value);
    }

    public void OnPointerClick(PointerEventData eventData) => EnableRandomTarget();

    /// <summary>The party picks its targets again.</summary>
    public static void EnableRandomTarget()
    {
        if (!BattleManager.HasBattle || BattleManager.IsTouchForbid()) return;
        if (BattleScreen.Current?.View?.EnemyPanel is { } panel) panel.EnableRandomTarget(true);
        else BattleManager.Data.Basic.RandomTarget = true;
        BattleManager.Data.Wave.StrikeTroop?.UpdateTarget(true);
    }

    /// <summary>Shows the marker while its enemy stands on the stage; the stage calls it each frame, hidden or not.</summary>
    internal void Step()
    {
        var enemy = BattleManager.HasBattle ? Source() : null;
        if (enemy is { Data.HpEmpty: true }) enemy = null;
        Adversarial? figure = null;
        // A plain loop: this runs every frame and must not allocate.
        var enemies = _stage.Enemies;
        if (enemy is not null)
            for (var i = 0; i < enemies.Count; i++)
                if (ReferenceEquals(enemies[i].Enemy, enemy)) figure = enemies[i];
        if (figure is null || !figure.Spot.GameObject.ActiveInHierarchy)
        {
            _enemy = null;
            if (GameObject.ActiveSelf) GameObject.SetActive(false);
            return;
        }
        LoadLook();
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
            // Shown again (a new wave's first target): it stands on its enemy at once, roaming or locked as targeting is.
            MyRect.AnchoredPosition = figure.CenterPosition;
            SetVisible(BattleManager.Data.Basic.RandomTarget);
        }
        _enemy = enemy;
        // Only the locked-on marker takes a tap: it gives the choice back to the party.
        _tap.RaycastTarget = !IsVisible;
    }

    private void LoadLook()
    {
        if (_spriteAsked) return;
        _spriteAsked = true;
        var bundles = EffectPool.Bundles;
        bundles.Open(EffectPool.HitBundle, () =>
            bundles.LoadAsync<Sprite>(EffectPool.HitBundle, SpriteName, s =>
            {
                if (s is not null && !_renderer.IsDestroyed) _renderer.Sprites = [s];
            }));
    }

}

/// <summary>
/// The target's status marks beside its name: stunned, time stopped, attack and defence swapped; the newest last.
/// Each is a picture of the "battle-status" bundle; until it has loaded (or when it is missing) a coloured plate with
/// the status's name stands in.
/// </summary>
public sealed class EnemyStatus : Behaviour
{
    public const string Bundle = "battle-status";
    public const float MarkWidth = 84, MarkHeight = 28;

    [SerializeField, Required] private GameObject _mezIcon = null!;
    [SerializeField, Required] private GameObject _theworldIcon = null!;
    [SerializeField, Required] private GameObject _swapIcon = null!;
    private bool _picturesAsked;

    private Transform Row => Transform;

    public GameObject MezIcon => _mezIcon;
    public GameObject TheWorldIcon => _theworldIcon;
    public GameObject SwapIcon => _swapIcon;

    /// <summary>The marks shown, in the order they are drawn.</summary>
    public IEnumerable<string> Shown =>
        Enumerable.Range(0, Row.ChildCount).Select(Row.GetChild).Where(t => t.GameObject.ActiveSelf).Select(t => t.GameObject.Name);

    /// <summary>Whether every mark shows its picture rather than the stand-in plate.</summary>
    public bool PicturesShown => new[] { _mezIcon, _theworldIcon, _swapIcon }.All(i => i.GetComponent<Image>()?.Sprite is not null);

    protected override void Awake() => Reset();

    /// <summary>Asks for the marks' pictures once; each replaces its plate when it arrives.</summary>
    private void LoadPictures()
    {
        if (_picturesAsked) return;
        _picturesAsked = true;
        GameObject[] icons = [_mezIcon, _theworldIcon, _swapIcon];
        EffectPool.LoadPictures(Bundle, ["status_mez", "status_theworld", "status_swap"], (i, s) =>
        {
            if (s is null || IsDestroyed || icons[i].GetComponent<Image>() is not { } image) return;
            image.Sprite = s;
            image.Color = Color.White;
            icons[i].Transform.Find("Label")?.GameObject.SetActive(false);
        });
    }

    public void Reset()
    {
        _mezIcon.SetActive(false);
        _theworldIcon.SetActive(false);
        _swapIcon.SetActive(false);
        Arrange();
    }

    public void ResetEnemy() => Set(_mezIcon, false);

    public void SetMez(bool value) => Set(_mezIcon, value);
    public void SetTheWorld(bool value) => Set(_theworldIcon, value);
    public void SetSwapAtkDef(bool value) => Set(_swapIcon, value);

    private void Set(GameObject icon, bool value)
    {
        if (icon.ActiveSelf == value) return;
        icon.SetActive(value);
        if (value) icon.Transform.SetAsLastSibling();
        Arrange();
    }

    // Shown marks stand side by side from the left, in sibling order.
    private void Arrange()
    {
        var x = -MarkWidth - 2;
        for (var i = 0; i < Row.ChildCount; i++)
        {
            var t = (RectTransform)Row.GetChild(i);
            if (!t.GameObject.ActiveSelf) continue;
            t.AnchoredPosition = new Vector2(x, 0);
            x += MarkWidth + 2;
        }
    }

    /// <summary>The marks of the shown enemy and of the battle, written only on a change.</summary>
    internal void Step(Enemy? enemy)
    {
        if (!BattleManager.HasBattle) return;
        LoadPictures();
        var data = BattleManager.Data;
        SetMez(enemy is { Data.IsMez: true });
        SetTheWorld(data.Scene.IsPlayerTheWorld);
        SetSwapAtkDef(data.Basic.SwapAttackDefense);
    }
}

/// <summary>
/// The guard frame round the target's HP gauge: its halves burst apart and fade when the guard breaks, shaking, and
/// come back together when it holds again. While broken the break timer runs down between them.
/// </summary>
public sealed class GuardFrame : Behaviour
{
    public const float Spread = 20;

    [SerializeField, Required] private RectTransform _guardFlame = null!;
    [SerializeField, Required] private CanvasGroup _guardTop = null!;
    [SerializeField, Required] private CanvasGroup _guardBottom = null!;
    [SerializeField, Required] private Image _guardGauge = null!;
    [SerializeField, Required] private Text _breakLabel = null!;
    private RectTransform? _guardTopTrans, _guardBottomTrans;
    private Vector2 _guardTopPos, _guardBottomPos;
    private Sequence? _flameTween;
    private Tweener<float>? _flameShake;
    private Enemy? _enemy;

    /// <summary>True while the frame stands broken or is breaking.</summary>
    public bool IsPurged => _flameTween is { IsBackwards: false };
    public float TopOffset => _guardTopTrans!.AnchoredPosition.Y - _guardTopPos.Y;
    public float TopAlpha => _guardTop.Alpha;
    public float BreakTimerFill => _guardGauge.FillAmount;

    // The halves' rest places are where the panel authors them.
    protected override void Awake() => Rest();

    private void Rest()
    {
        if (_guardTopTrans is not null) return;
        _guardTopTrans = _guardTop.GameObject.GetComponent<RectTransform>()!;
        _guardBottomTrans = _guardBottom.GameObject.GetComponent<RectTransform>()!;
        _guardTopPos = _guardTopTrans.AnchoredPosition;
        _guardBottomPos = _guardBottomTrans.AnchoredPosition;
        _guardGauge.FillAmount = 0;
        _breakLabel.GameObject.SetActive(false);
    }

    private void Make()
    {
        Rest();
        if (_flameTween is not null) return;
        var curve = Curve.EnemyGuardFlamePurge;
        _flameTween = Tweens.Sequence()
            .Insert(0, _guardTopTrans!.DOAnchorPos(_guardTopPos + new Vector2(0, Spread), 0.8f).SetEase(curve))
            .Insert(0, _guardBottomTrans!.DOAnchorPos(_guardBottomPos - new Vector2(0, Spread), 0.8f).SetEase(curve))
            .Insert(0.4f, Tweens.To(() => _guardTop.Alpha, a => _guardTop.Alpha = _guardBottom.Alpha = a, 0f, 0.4f))
            .SetAutoKill(false);
        // At rest, intact: turned to run backwards and paused, so a break only has to flip and play it.
        _flameTween.Pause();
        _flameTween.Flip();
        _flameShake = _guardFlame.DOShakeAnchorPos(0.2f, 10, 40, 90, true).SetAutoKill(false);
        _flameShake.Complete();
    }

    /// <summary>The guard broke: the frame bursts apart, or stands broken at once when <paramref name="stop"/>.</summary>
    public void Purge(bool stop)
    {
        Make();
        var t = _flameTween!;
        if (t.IsBackwards)
        {
            t.Flip();
            t.Play();
            _flameShake!.Restart();
            _breakLabel.GameObject.SetActive(true);
        }
        if (stop && t.IsPlaying)
        {
            t.Complete();
            _flameShake!.Complete();
        }
    }

    /// <summary>The guard holds: the halves come back, or stand together at once when <paramref name="stop"/>.</summary>
    public void Lock(bool stop)
    {
        Make();
        var t = _flameTween!;
        if (!t.IsBackwards)
        {
            t.Flip();
            t.Play();
            _breakLabel.GameObject.SetActive(false);
        }
        if (stop && t.IsPlaying)
        {
            t.Rewind();
            _guardTopTrans!.AnchoredPosition = _guardTopPos;
            _guardBottomTrans!.AnchoredPosition = _guardBottomPos;
            _guardTop.Alpha = _guardBottom.Alpha = 1;
        }
    }

    /// <summary>Follows the shown enemy's guard; a new enemy's frame is set without playing.</summary>
    internal void Step(Enemy? enemy)
    {
        var changed = !ReferenceEquals(enemy, _enemy);
        _enemy = enemy;
        var broken = enemy is { Data.Guard.IsBreak: true };
        if (broken) Purge(changed);
        else Lock(changed);
        var fill = broken ? Math.Clamp(enemy!.Data.Guard.BreakTimerRate, 0, 1) : 0;
        if (MathF.Abs(fill - _guardGauge.FillAmount) > 1e-4f) _guardGauge.FillAmount = fill;
    }

    protected override void OnDestroy()
    {
        _flameTween?.Kill();
        _flameShake?.Kill();
    }
}
