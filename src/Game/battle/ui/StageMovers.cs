/*
 * Gives the battle stage its movement, shake, curtain and speed lines, and one component through
 * which Stage reaches its layers. Stage reads the references from BattleField and drives the
 * mover, shaker and curtain through them. The mover and the shaker each remember their tween in a
 * field, so a new request first deals with the earlier one, and both kill it when destroyed. The
 * curtain keeps no tween and reports its end through a callback. The speed line uses no tween and
 * advances by each frame's time.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>The stage's own object: the place through which the battle finds the stage's layers.</summary>
public sealed class BattleField : Behaviour
{
    /// <summary>
    /// These references are assigned in the scene; null! only quiets the compiler, and the
    /// properties below hand them out unchecked.
    /// </summary>
    [SerializeField, Required] private RectTransform _selfTrans = null!;
    [SerializeField, Required] private CanvasBG _canvasBG = null!;
    [SerializeField, Required] private RectTransform _figures = null!;
    [SerializeField, Required] private RectTransform _effects = null!;
    [SerializeField, Required] private Text _place = null!;
    [SerializeField, Required] private BattleMover _battleMover = null!;
    [SerializeField, Required] private BattleShaker _battleShaker = null!;
    [SerializeField, Required] private BattleCurtain _battleCurtain = null!;
    [SerializeField, Required] private PyrelEffect _pyrelEffect = null!;
    [SerializeField, Required] private BattleWeaponGirls _weaponGirls = null!;
    [SerializeField, Required] private TargetMarker _targetMarker = null!;

    public RectTransform FieldRect => _selfTrans;
    public CanvasBG CanvasBG => _canvasBG;
    public RectTransform Figures => _figures;
    public RectTransform Effects => _effects;
    public Text Place => _place;
    public BattleMover Mover => _battleMover;
    public BattleShaker Shaker => _battleShaker;
    public BattleCurtain Curtain => _battleCurtain;
    public PyrelEffect PyrelEffect => _pyrelEffect;
    public BattleWeaponGirls WeaponGirls => _weaponGirls;
    public TargetMarker TargetMarker => _targetMarker;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>Zooms the stage toward a point and back; one tween at a time, a new one starts where the old one stood.</summary>
public sealed class BattleMover : Behaviour
{
    /// <summary>The stage's resting height: its rectangle sits this far above the HUD's centre.</summary>
    public const float HomeY = 50;

    private Tween? _tweenBase;

    public new Transform Transform => base.Transform;

    /// <summary>
    /// The field is not cleared when a tween ends by itself, so its activity is checked before it
    /// is handed out.
    /// </summary>
    public Tween? Running => _tweenBase is { IsActive: true } t ? t : null;

    private void KillRunning()
    {
        if (_tweenBase is { IsPlaying: true } t) t.Kill();
        _tweenBase = null;
    }

    /// <summary>
    /// Position is the local x to move to, while y stays at HomeY. The drive's call (0.8, 200, 1.5)
    /// ends at (200, 50, 0) with a scale of 1.5, move and scale running together through Join.
    /// </summary>
    public Sequence FadeAttention(float time, float position, float size)
    {
        KillRunning();
        var sequence = Tweens.Sequence()
            .Append(Transform.DOLocalMove(new Vector3(position, HomeY, 0), time).SetEase(Ease.OutCubic))
            .Join(Transform.DOScale(new Vector3(size, size, 1), time).SetEase(Ease.OutCubic));
        _tweenBase = sequence;
        return sequence;
    }

    /// <summary>
    /// Moves only: the scale stays as it is, even partway if this call cut a zoom short.
    /// </summary>
    public Tween FadeAttention(float time, float position)
    {
        KillRunning();
        var tween = Transform.DOLocalMove(new Vector3(position, HomeY, 0), time);
        _tweenBase = tween;
        return tween;
    }

    public Tween? FadeBack(float time)
    {
        KillRunning();
        var home = new Vector3(0, HomeY, 0);
        // A zero time puts the stage home within the call and returns null, so callers must not
        // expect a tween to wait on.
        if (time == 0)
        {
            Transform.LocalPosition = home;
            Transform.LocalScale = Vector3.One;
            return null;
        }
        var sequence = Tweens.Sequence()
            .Append(Transform.DOLocalMove(home, time))
            .Join(Transform.DOScale(Vector3.One, time));
        _tweenBase = sequence;
        return sequence;
    }

    protected override void OnDestroy() => KillRunning();
}

/// <summary>The stage's shake: one tween made on the first hit and restarted on every later one.</summary>
public sealed class BattleShaker : Behaviour
{
    private RectTransform? _transform;
    private Tween? _tweenShake;

    /// <summary>
    /// The tween outlives its shake, so being active is not enough; it must also be playing.
    /// </summary>
    public bool IsPlaying => _tweenShake is { IsActive: true, IsPlaying: true };

    /// <summary>How far a shake moves the stage at most, in the HUD's units.</summary>
    public const float Strength = 8;

    public void Shake()
    {
        _transform ??= (RectTransform)Transform;
        if (_tweenShake is { IsActive: true } shake)
        {
            // Restarting rewinds to the resting place first, whereas a second tween begun
            // mid-shake would take the displaced position as its rest.
            shake.Restart();
            return;
        }
        // Without SetAutoKill(false) the tween would die after 0.4 s and could not be restarted by
        // the next hit.
        _tweenShake = _transform.DOShakeAnchorPos(0.4f, Strength, 30, 90, fadeOut: true).SetAutoKill(false);
    }

    protected override void OnDestroy()
    {
        _tweenShake?.Kill();
        _tweenShake = null;
    }
}

/// <summary>A full-stage colour curtain; each fade reports its end once.</summary>
public sealed class BattleCurtain : Behaviour
{
    [SerializeField, Required] private Image _curtain = null!;

    public bool IsShown => _curtain.GameObject.ActiveSelf;
    public Color Color => _curtain.Color;

    /// <summary>Shown and opaque: what is behind it can change unseen.</summary>
    public bool IsClosed => IsShown && _curtain.Color.A >= 0.999f;

    public void SetActive(bool value) => _curtain.GameObject.SetActive(value);

    public void SetColor(Color color) => _curtain.Color = color;

    public void Close(float time, Action onComplete)
    {
        _curtain.GameObject.SetActive(true);
        var c = _curtain.Color;
        // The colour is kept but the opacity starts from 0, so closing an already opaque curtain
        // uncovers the stage for a moment.
        _curtain.Color = new Color(c.R, c.G, c.B, 0);
        _curtain.DOFade(1, time).OnComplete(onComplete);
    }

    public void Open(float time, Action onComplete) =>
        _curtain.DOFade(0, time).OnComplete(() =>
        {
            // Hidden before the callback runs, so a callback that closes the curtain again is not
            // undone by this line.
            _curtain.GameObject.SetActive(false);
            onComplete();
        });
}

/// <summary>Cycles a list of speed-line frames at <c>speed</c> frames a second, backwards when <c>reverse</c>.</summary>
public sealed class SpeedLine : Behaviour
{
    [SerializeField, Required] private Image _image = null!;
    [SerializeField] private bool _reverse;
    [SerializeField] private float _speed = 24;
    private Sprite[]? _sprites;
    /// <summary>
    /// Position in frames with its fraction; each step wraps it back into the list's length.
    /// </summary>
    private float _counter;

    public float Speed { get => _speed; set => _speed = value; }
    public bool Reverse { get => _reverse; set => _reverse = value; }
    /// <summary>
    /// The counter advances after the image is set, so this can already be one ahead of the sprite
    /// shown.
    /// </summary>
    public int Frame => (int)MathF.Floor(_counter);
    public Sprite? Shown => _image.Sprite;

    /// <summary>
    /// The counter is not reset; a null or empty list stops the cycling and leaves the last sprite
    /// in place.
    /// </summary>
    public void SetSprites(Sprite[]? sprites) => _sprites = sprites;

    protected override void Update() => Step(Time.DeltaTime);

    internal void Step(float delta)
    {
        if (_sprites is not { Length: > 0 } sprites) return;
        var count = sprites.Length;
        // A shorter list may have replaced the old one: a counter of 8.4 with 5 sprites shows
        // index 4, and the wrap below then brings it into range.
        var index = Math.Clamp((int)MathF.Floor(_counter), 0, count - 1);
        if (!ReferenceEquals(_image.Sprite, sprites[index])) _image.Sprite = sprites[index];
        // At speed 24 and 60 updates a second this adds 0.4. In reverse, 0 becomes -0.4, which
        // wraps to 7.6 with 8 sprites, so frame 7 follows.
        _counter += (_reverse ? -1 : 1) * delta * _speed;
        while (_counter >= count) _counter -= count;
        while (_counter < 0) _counter += count;
    }
}
