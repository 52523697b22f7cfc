using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Bones;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace WeaponStatus.UI;

/// <summary>
/// The attack-motion stage: the battle's fighter (a soul's figure wielding the girl) plays her three attacks, each as
/// long as its clip, then a second of guard and a second of rest, in a loop against a dummy. Its triggers make the
/// dummy recoil under her hits and play her attack voices.
/// </summary>
public sealed class Motion : Behaviour
{
    public const float FighterScale = 0.7f;
    public static readonly Vector2 FighterPosition = new(-150, 73);
    public static readonly Vector3 CloneAt = new(240, 50, 0);

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RectTransform _stage = null!;
    [SerializeField, Required] private RectTransform _enemy = null!;
    [SerializeField, Required] private MotionEffect _effect = null!;
    [SerializeField, Required] private EnemyMotion _enemyMotion = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _back = null!;

    private GameObject? _holder;
    private BattleEngine.UI.Fighter? _fighter;
    private FighterDemo? _demo;

    private FighterDemo Demo => _demo ??= new FighterDemo(_effect, _enemyMotion, _enemy);

    /// <summary>The attack playing, 1 to 3, and 4 during the guard.</summary>
    public int AtkCount => Demo.AtkCount;
    public BattleEngine.UI.Fighter? Fighter => _fighter;
    public int Impacts => Demo.Impacts;
    public bool IsActive => GameObject.ActiveSelf;
    public EnemyMotion Enemy => _enemyMotion;
    public MotionEffect Effect => _effect;
    public Global.UI.ButtonEvent BackButton => _back;

    public static int? VoiceAudio(string tag) => FighterDemo.VoiceAudio(tag);

    public bool Showed
    {
        get
        {
            if (!_animator.IsActiveAndEnabled) return false;
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            return info.IsName("Show") && info.NormalizedTime >= 1;
        }
    }

    protected override void Awake() => _back.OnClick.AddListener(OnBack);

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value) _animator.Play("Show", 0, 0);
    }

    public static void OnBack()
    {
        if (StatusManager.State is { } state) state.StatusKey = StatusKey.Status;
    }

    /// <summary>Her figure made on the stage: the motion with both atlases, facing the dummy, scaled down, hidden until played.</summary>
    public void Make(Model.Weapon weapon, BoneFigure.BoneFigureDocument motion, BoneAtlas? partner, BoneAtlas? arms)
    {
        Clear();
        Demo.Reset(weapon);
        _holder = new GameObject("Fighter");
        var rect = _holder.AddComponent<RectTransform>();
        rect.SetParent(_stage, false);
        rect.LocalScale = Vector3.One;
        rect.LocalPosition = CloneAt;
        _fighter = BattleEngine.UI.Fighter.Preview(rect, motion, partner, arms, TriggerEvent);
        _holder.SetLayerRecursively(GameObject.Layer);
        if (_fighter.Bone?.Renderer is { } renderer && Canvas is { } canvas) renderer.SortingOrder = canvas.SortingOrder + 1;
        _fighter.SetBoundsSize();
        _fighter.SetAttackSpeed((float)weapon.motion_speed, (float)weapon.motion_speed2, (float)weapon.motion_speed3);
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 0);
        rect.AnchoredPosition = FighterPosition;
        _fighter.SetScale(FighterScale);
        _fighter.SetActive(false);
    }

    private Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The endless loop: attacks 1 to 3, each until its clip ends, then a second of guard and a second of rest.</summary>
    public IEnumerator Play() => Demo.Play(_fighter);

    /// <summary>A motion trigger: a hit starts its recoils and sparks, an attack voice plays her line.</summary>
    public void TriggerEvent(BoneTriggerEvent e)
    {
        var parts = e.Tag.Split(',');
        if (parts.Length == 0 || Demo.Weapon is null) return;
        Demo.Trigger(parts[0].Trim());
    }

    public static int HitCount(int[] hits, int count) => FighterDemo.HitCount(hits, count);

    protected override void Update()
    {
        Demo.Step();
        if (!_animator.IsActiveAndEnabled) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsName("Hide") && info.NormalizedTime >= 1) GameObject.SetActive(false);
    }

    /// <summary>The close: back to rest, faded, hits stopped, sparks gone, then "Hide".</summary>
    public void HideFlame()
    {
        if (_fighter is not null)
        {
            _fighter.PlayWait(queued: false);
            _fighter.HideAlphaTween(0.1f);
        }
        Demo.StopHits();
        _effect.Clear();
        _animator.Play("Hide", 0, 0);
    }

    public void Clear()
    {
        if (_holder is not null) Destroy(_holder);
        _holder = null;
        _fighter = null;
        Demo.StopHits();
        _effect.Clear();
    }
}

/// <summary>
/// The hit effects of the motion preview, pooled per effect id: her attack's effect animation and the element-tinted hit
/// spark (id 0), each played once by its animator and put away when it ends.
/// </summary>
public sealed class MotionEffect : Behaviour
{
    public const float EffectScale = 2f;

    private readonly Dictionary<int, List<BattleEngine.UI.EffectController>> _pool = [];

    public int Live => _pool.Values.Sum(l => l.Count(c => c.GameObject.ActiveSelf));

    /// <summary>Where the loaded effects come from: the status overlay's, unless another holder lends its own.</summary>
    public Func<int, BattleEngine.BattleAsset.EffectAsset?>? EffectSource { get; set; }

    /// <summary>The controllers made for an effect id so far.</summary>
    public IReadOnlyList<BattleEngine.UI.EffectController> Pooled(int id) => _pool.TryGetValue(id, out var list) ? list : [];

    /// <summary>An effect of the id, reused when one is idle; none when its effect is not loaded (ids 1 and 2 never are).</summary>
    public BattleEngine.UI.EffectController? Spawn(int id)
    {
        if (!_pool.TryGetValue(id, out var list)) _pool[id] = list = [];
        var found = list.LastOrDefault(c => !c.GameObject.ActiveSelf);
        if (found is null)
        {
            if ((EffectSource is { } source ? source(id) : StatusManager.Asset?.GetEffect(id)) is not { } asset) return null;
            var go = new GameObject("effect" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            go.Transform.SetParent(Transform, false);
            go.Transform.LocalScale = Vector3.One * EffectScale;
            go.AddComponent<BattleEngine.UI.EffectSprite>().Sprites = asset.Frames ?? [];
            go.AddComponent<Animator>().RuntimeAnimatorController = asset.Controller;
            found = go.AddComponent<BattleEngine.UI.EffectController>();
            found.Init();
            found.EffectId = id;
            if (found.Renderer is not null) found.Renderer.SortingOrder = (GameObject.GetComponentInParent<Canvas>()?.SortingOrder ?? 0) + (id > 0 ? 3 : 2);
            list.Add(found);
        }
        found.GameObject.SetActive(true);
        if (found.Animator is { } animator) animator.Play(0, 0, 0);
        found.EnableAutoDespawn(true);
        // Each effect turned and sized as the battle places it on an enemy.
        var scale = found.Transform.LocalScale;
        var rotation = found.Transform.LocalRotation;
        BattleEngine.UI.EffectSpawner.EnemyEffect(id, ref scale, ref rotation, RandomSource.Shared);
        found.Transform.LocalScale = scale;
        found.Transform.LocalRotation = rotation;
        return found;
    }

    /// <summary>The hit spark in the element's colour.</summary>
    public BattleEngine.UI.EffectController? SpawnZen(int elementId)
    {
        var zen = Spawn(0);
        if (zen?.Renderer is { } renderer) renderer.Color = MasterData.GetElement(elementId)?.attack_effect_color ?? Color.White;
        return zen;
    }

    public void Clear()
    {
        foreach (var list in _pool.Values)
            foreach (var c in list)
            {
                c.Despawn();
                Destroy(c.GameObject);
            }
        _pool.Clear();
    }

    protected override void OnDisable()
    {
        foreach (var list in _pool.Values)
            foreach (var c in list) c.Despawn();
        base.OnDisable();
    }
}

/// <summary>The dummy's recoil: a tilt of 12 degrees over 0.3 s and back from 0.15 s, one sequence restarted on every hit.</summary>
public sealed class EnemyMotion : Behaviour
{
    public const float TiltDegrees = 12f;
    public const float TiltSeconds = 0.3f;
    public const float BackAt = 0.15f;

    private Sequence? _sequence;
    private Quaternion? _start;

    public Sequence? Recoil => _sequence;

    /// <summary>How many recoils were asked for: a test counts the hits of a round by it.</summary>
    public int Recoils { get; private set; }

    public void AttackMotion()
    {
        Recoils++;
        _start ??= Transform.LocalRotation;
        if (_sequence is { IsActive: true })
        {
            _sequence.Restart();
            return;
        }
        var start = _start.Value;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, TiltDegrees * MathF.PI / 180f);
        _sequence = Tweens.Sequence().SetAutoKill(false);
        _sequence.Insert(0, Tweens.To(() => Transform.LocalRotation, q => Transform.LocalRotation = q, tilt, TiltSeconds).SetEase(Ease.OutCubic));
        _sequence.Insert(BackAt, Tweens.To(() => Transform.LocalRotation, q => Transform.LocalRotation = q, start, TiltSeconds).SetEase(Ease.InCubic));
        _sequence.Play();
    }

    protected override void OnDestroy()
    {
        _sequence?.Kill(complete: true);
        base.OnDestroy();
    }
}
