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
/// The attack-motion stage: a soul's figure wielding the girl plays her three attacks, a guard and a rest in a loop
/// against a dummy, each clip as long as the bone motion says. Its triggers make the dummy recoil under her hits and
/// play her attack voices.
/// </summary>
public sealed class Motion : Behaviour
{
    public const string HitTag = "SM_AtkHit";
    public const float HitInterval = 0.15f;
    public const float FighterScale = 0.7f;
    public static readonly Vector2 FighterPosition = new(-150, 73);

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RectTransform _stage = null!;
    [SerializeField, Required] private RectTransform _enemy = null!;
    [SerializeField, Required] private MotionEffect _effect = null!;
    [SerializeField, Required] private EnemyMotion _enemyMotion = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _back = null!;

    private readonly List<IEnumerator> _impacts = [];
    private GameObject? _holder;
    private FighterBone? _fighter;
    private Model.Weapon? _weapon;
    private int[] _hits = [];

    /// <summary>The attack playing, 1 to 3, and 4 during the guard.</summary>
    public int AtkCount { get; private set; }
    public FighterBone? Fighter => _fighter;
    public int Impacts => _impacts.Count;
    public bool IsActive => GameObject.ActiveSelf;
    public EnemyMotion Enemy => _enemyMotion;
    public MotionEffect Effect => _effect;

    /// <summary>Audio ids of the attack voices by their trigger, compared without regard to case.</summary>
    public static int? VoiceAudio(string tag) => tag.ToUpperInvariant() switch
    {
        "SM_ATKVO1" => 11,
        "SM_ATKVO2" => 12,
        "SM_ATKVO3" => 13,
        _ => null,
    };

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
        _weapon = weapon;
        _hits = weapon.hit_counts ?? [];
        _holder = new GameObject("Fighter");
        var rect = _holder.AddComponent<RectTransform>();
        rect.SetParent(_stage, false);
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 0);
        rect.AnchoredPosition = FighterPosition;
        // She faces the dummy on her left.
        rect.LocalScale = new Vector3(-1, 1, 1);
        _fighter = _holder.AddComponent<FighterBone>();
        _fighter.Setup(motion, partner, arms, TriggerEvent, null);
        _fighter.SetScale(FighterScale);
        if (_fighter.Renderer is { } renderer && Canvas is { } canvas) renderer.SortingOrder = canvas.SortingOrder + 1;
        SetAttackSpeed(weapon);
        _holder.SetActive(false);
    }

    private Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    private void SetAttackSpeed(Model.Weapon w)
    {
        float[] speeds = [(float)w.motion_speed, (float)w.motion_speed2, (float)w.motion_speed3];
        for (var i = 0; i < 3; i++) _fighter?.Speed("attack" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), speeds[i] > 0 ? speeds[i] : 1f);
    }

    /// <summary>The endless loop: attacks 1 to 3, each until its clip ends, then the guard clip, then one pass of the rest.</summary>
    public IEnumerator Play()
    {
        if (_fighter is null || _holder is null) yield break;
        _holder.SetActive(true);
        _fighter.Play("wait");
        while (!_fighter.IsPlaying("wait")) yield return null;
        while (true)
        {
            for (var n = 1; n <= 3; n++)
            {
                AtkCount = n;
                var clip = "attack" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _fighter.Play(clip);
                while (_fighter.IsPlaying(clip)) yield return null;
            }
            AtkCount = 4;
            _fighter.Play("guard");
            while (_fighter.IsPlaying("guard")) yield return null;
            _fighter.Play("wait");
            // The rest runs on real time, as long as one pass of the wait clip.
            var rest = _fighter.Animation?.ClipLength("wait") ?? 0;
            for (var t = 0f; t < rest; t += Time.UnscaledDeltaTime) yield return null;
        }
    }

    /// <summary>A motion trigger: a hit starts its recoils and sparks, an attack voice plays her line.</summary>
    public void TriggerEvent(BoneTriggerEvent e)
    {
        var parts = e.Tag.Split(',');
        if (parts.Length == 0 || _weapon is null) return;
        var tag = parts[0].Trim();
        if (string.Equals(tag, HitTag, StringComparison.OrdinalIgnoreCase)) _impacts.Add(Impact(AtkCount));
        else if (VoiceAudio(tag) is { } audio) WeaponVoice.PlayVoice(_weapon.voice_id, audio, false, 0);
    }

    /// <summary>How many hits an attack number makes: its entry of the hit counts, none past their end.</summary>
    public static int HitCount(int[] hits, int count) => count > 0 && hits.Length >= count ? hits[count - 1] : 0;

    private IEnumerator Impact(int count)
    {
        var hitCount = HitCount(_hits, count);
        for (var i = 0; i < hitCount; i++)
        {
            _enemyMotion.AttackMotion();
            if (i > 0)
                for (var t = 0f; t < HitInterval; t += Time.DeltaTime) yield return null;
            if (_weapon is not { } w) yield break;
            if (_effect.Spawn(w.attack_effect_id) is not { } spark) continue;
            var zen = _effect.SpawnZen(w.element_id);
            var r = _enemy.Rect;
            var local = new Vector3(r.Center.X + RandomSource.Shared.Range(-0.3f, 0.3f) * r.Width, r.Center.Y + RandomSource.Shared.Range(-0.3f, 0.3f) * r.Height, 0);
            var world = _enemy.TransformPoint(local);
            spark.Transform.Position = world;
            if (zen is not null) zen.Transform.Position = world;
            if (BattleEngine.WeaponData.AttackTypeSE(w.attack_type_id) is var se and not 0) SoundController.PlaySE(se);
            if (MasterData.GetElement(w.element_id)?.attack_se is [var first, ..]) SoundController.PlaySE(first);
        }
    }

    protected override void Update()
    {
        for (var i = _impacts.Count - 1; i >= 0; i--)
            if (!_impacts[i].MoveNext()) _impacts.RemoveAt(i);
        if (!_animator.IsActiveAndEnabled) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsName("Hide") && info.NormalizedTime >= 1) GameObject.SetActive(false);
    }

    /// <summary>The close: back to rest, faded, hits stopped, sparks gone, then "Hide".</summary>
    public void HideFlame()
    {
        if (_fighter is not null)
        {
            _fighter.Play("wait");
            var alpha = 1f;
            Tweens.To(() => alpha, a => { alpha = a; _fighter?.SetMaterialColor(new Color(0.5f, 0.5f, 0.5f, a)); }, 0f, 0.1f);
        }
        _impacts.Clear();
        _effect.Clear();
        _animator.Play("Hide", 0, 0);
    }

    public void Clear()
    {
        if (_holder is not null) Destroy(_holder);
        _holder = null;
        _fighter = null;
        _impacts.Clear();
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

    /// <summary>An effect of the id, reused when one is idle; none when its effect is not loaded (ids 1 and 2 never are).</summary>
    public BattleEngine.UI.EffectController? Spawn(int id)
    {
        if (!_pool.TryGetValue(id, out var list)) _pool[id] = list = [];
        var found = list.LastOrDefault(c => !c.GameObject.ActiveSelf);
        if (found is null)
        {
            if (StatusManager.Asset?.GetEffect(id) is not { } asset) return null;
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
